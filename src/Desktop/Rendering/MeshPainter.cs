using System.Numerics;
using Engine;

namespace Desktop;

/// <summary>
/// Draws every active mesh renderer: opaque lit ones, opaque unlit ones, then the transparent ones far
/// to near, each with the cached mesh of its primitive.
/// </summary>
public sealed class MeshPainter
{
    private static readonly Engine.Material s_default = new(new Engine.Color(0.8f, 0.8f, 0.8f)) { name = "Default" };

    private readonly PrimitiveMeshCache m_meshes;
    private readonly SurfaceShader m_shader;
    private readonly List<(float Distance, MeshRenderer Renderer)> m_transparent = new();

    public MeshPainter(PrimitiveMeshCache meshes, SurfaceShader shader)
    {
        m_meshes = meshes;
        m_shader = shader;
    }

    public int DrawnLastFrame { get; private set; }

    public void Draw(RenderWorld world, Vector3 cameraPosition)
    {
        var sun = world.ActiveSun;
        var lightDir = sun != null ? sun.transform.forward : new Vector3(0f, -1f, 0f);
        var lightColor = sun != null ? RaylibSpace.Rgb(sun.color) * sun.intensity : Vector3.Zero;
        m_shader.SetLighting(RaylibSpace.Point(lightDir), lightColor, RaylibSpace.Rgb(world.AmbientLight));

        int drawn = 0;
        m_transparent.Clear();
        var renderers = world.Renderers;
        for (int pass = 0; pass < 2; pass++)
        {
            bool lit = pass == 0;
            m_shader.SetLit(lit);
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (!r.isActiveAndEnabled) continue;
                var material = Resolve(r);
                if (material.lit != lit) continue;
                if (material.IsTransparent)
                {
                    m_transparent.Add((Vector3.DistanceSquared(r.transform.position, cameraPosition), r));
                    continue;
                }
                DrawOne(r, material);
                drawn++;
            }
        }

        if (m_transparent.Count > 0)
        {
            m_transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            bool? currentLit = null;
            foreach (var (_, r) in m_transparent)
            {
                var material = Resolve(r);
                if (currentLit != material.lit) m_shader.SetLit((currentLit = material.lit).Value);
                DrawOne(r, material);
                drawn++;
            }
        }
        DrawnLastFrame = drawn;
    }

    private static Engine.Material Resolve(MeshRenderer r)
    {
        var m = r.sharedMaterial;
        return m is null || m.IsDestroyed ? s_default : m;
    }

    private void DrawOne(MeshRenderer r, Engine.Material material)
    {
        var model = RaylibSpace.Model(r.transform.localToWorldMatrix);
        m_shader.Draw(m_meshes[r.primitive], RaylibSpace.Color(material.color), model);
    }
}
