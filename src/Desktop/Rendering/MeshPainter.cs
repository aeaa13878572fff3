using System.Numerics;
using Engine;

namespace Desktop;

/// <summary>
/// Draws every active mesh renderer: the opaque ones near to far, so that a renderer drawing on the processor
/// skips the hidden parts of what lies behind (the floors), then the transparent ones far to near. A mesh
/// wholly outside the camera's view is skipped, and a round one is drawn at the level of detail its size on
/// screen needs: a software renderer pays for every corner.
/// </summary>
public sealed class MeshPainter
{
    private static readonly Engine.Material s_default = new(new Engine.Color(0.8f, 0.8f, 0.8f)) { name = "Default" };

    private readonly struct Item
    {
        public readonly float Depth;
        public readonly PrimitiveType Primitive;
        public readonly int Level;
        public readonly Matrix4x4 World;
        public readonly Engine.Material Material;

        public Item(float depth, PrimitiveType primitive, int level, in Matrix4x4 world, Engine.Material material)
        {
            Depth = depth;
            Primitive = primitive;
            Level = level;
            World = world;
            Material = material;
        }
    }

    private readonly PrimitiveMeshCache m_meshes;
    private SurfaceShader m_shader = null!;
    private RenderOptions m_options = null!;
    private readonly List<Item> m_opaque = new();
    private readonly List<Item> m_transparent = new();
    // the order each list is drawn in, as sort keys that end in the item's place in its list
    private ulong[] m_opaqueOrder = new ulong[64];
    private ulong[] m_transparentOrder = new ulong[64];
    private readonly float[] m_extent;

    public MeshPainter(PrimitiveMeshCache meshes)
    {
        m_meshes = meshes;
        var types = Enum.GetValues<PrimitiveType>();
        m_extent = new float[types.Length];
        foreach (var t in types) m_extent[(int)t] = PrimitiveMeshes.Get(t).Bounds.extents.Length();
    }

    public int DrawnLastFrame { get; private set; }
    public int CulledLastFrame { get; private set; }

    /// <summary>Sorts this frame's meshes and draws the opaque ones; <see cref="DrawTransparent"/> draws the rest.</summary>
    public void DrawOpaque(RenderWorld world, in ViewVolume view, RenderOptions options, SurfaceShader shader)
    {
        m_options = options;
        m_shader = shader;
        var sun = world.ActiveSun;
        var lightDir = sun != null ? sun.transform.forward : new Vector3(0f, -1f, 0f);
        var lightColor = sun != null ? RaylibSpace.Rgb(sun.color) * sun.intensity : Vector3.Zero;
        m_shader.SetLighting(RaylibSpace.Point(lightDir), lightColor, RaylibSpace.Rgb(world.AmbientLight));

        int culled = 0;
        m_opaque.Clear();
        m_transparent.Clear();
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.isActiveAndEnabled) continue;
            var m = r.transform.localToWorldMatrix;
            if (!Visible(view, r.primitive, m, out float depth, out int level))
            {
                culled++;
                continue;
            }
            var material = Resolve(r);
            (material.IsTransparent ? m_transparent : m_opaque).Add(new Item(depth, r.primitive, level, m, material));
        }
        Order(m_opaque, ref m_opaqueOrder, options.NearToFar, nearFirst: true);
        Order(m_transparent, ref m_transparentOrder, true, nearFirst: false);
        bool? lit = null;
        DrawAll(m_opaque, m_opaqueOrder, ref lit);
        DrawnLastFrame = m_opaque.Count + m_transparent.Count;
        CulledLastFrame = culled;
    }

    /// <summary>
    /// What the last frame drew, in order: mesh, colour, Raylib's model matrix, lit. A benchmark draws the same
    /// list from Raylib alone to tell the engine's own cost apart.
    /// </summary>
    public List<(Raylib_cs.Mesh Mesh, Raylib_cs.Color Color, Matrix4x4 Model, bool Lit)> LastDrawList()
    {
        var list = new List<(Raylib_cs.Mesh, Raylib_cs.Color, Matrix4x4, bool)>(m_opaque.Count + m_transparent.Count);
        foreach (var (items, order) in new[] { (m_opaque, m_opaqueOrder), (m_transparent, m_transparentOrder) })
            for (int k = 0; k < items.Count; k++)
            {
                var item = items[DepthOrder.Place(order[k])];
                list.Add((m_meshes[item.Primitive, item.Level], RaylibSpace.Color(item.Material.color), RaylibSpace.Model(item.World), item.Material.lit));
            }
        return list;
    }

    /// <summary>The transparent meshes of the frame <see cref="DrawOpaque"/> sorted, far to near.</summary>
    public void DrawTransparent()
    {
        bool? lit = null;
        DrawAll(m_transparent, m_transparentOrder, ref lit);
    }

    /// <summary>The order to draw <paramref name="items"/> in: by depth (near to far or far to near), or as they came.</summary>
    private static void Order(List<Item> items, ref ulong[] order, bool byDepth, bool nearFirst)
    {
        int n = items.Count;
        if (order.Length < n) order = new ulong[Math.Max(n, order.Length * 2)];
        if (!byDepth)
        {
            DepthOrder.AsTheyCame(order.AsSpan(0, n));
            return;
        }
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items);
        for (int k = 0; k < n; k++) order[k] = DepthOrder.Key(span[k].Depth, k, nearFirst);
        Array.Sort(order, 0, n);
    }

    private void DrawAll(List<Item> items, ulong[] order, ref bool? lit)
    {
        if (items.Count == 0) return;
        m_shader.Begin(m_options.DirectDraws);
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items);
        for (int k = 0; k < span.Length; k++)
        {
            ref readonly var item = ref span[DepthOrder.Place(order[k])];
            if (lit != item.Material.lit) m_shader.SetLit((lit = item.Material.lit).Value);
            m_shader.Draw(m_meshes[item.Primitive, item.Level], RaylibSpace.Color(item.Material.color), RaylibSpace.Model(item.World));
        }
        m_shader.End();
    }

    private static float MaxAxis(in Matrix4x4 m) => MathF.Max(
        new Vector3(m.M11, m.M12, m.M13).Length(),
        MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));

    /// <summary>The level of detail of a round mesh for its girth on screen at a depth; 0 for the flat ones.</summary>
    private int LevelOf(in ViewVolume view, PrimitiveType type, in Matrix4x4 m, float depth, float maxAxis)
    {
        if (!PrimitiveMeshes.IsRound(type) || !m_options.LevelOfDetail) return 0;
        float sx = new Vector3(m.M11, m.M12, m.M13).Length();
        float sz = new Vector3(m.M31, m.M32, m.M33).Length();
        float girth = 0.5f * (type == PrimitiveType.Sphere ? maxAxis : MathF.Max(sx, sz));
        return PrimitiveMeshes.LevelFor(view.Pixels(girth, depth));
    }

    /// <summary>
    /// Whether the mesh's bounding sphere meets the view, and the level of detail for its girth on screen.
    /// The world matrix's rows are the object's axes, scaled.
    /// </summary>
    private bool Visible(in ViewVolume view, PrimitiveType type, in Matrix4x4 m, out float depth, out int level)
    {
        level = 0;
        // the largest axis bounds any corner, however a parent's scale skews the axes
        float maxAxis = MaxAxis(m);
        if (!view.Sees(m.Translation, m_extent[(int)type] * maxAxis * 1.7321f, out depth) && m_options.Culling) return false;
        level = LevelOf(view, type, m, depth, maxAxis);
        return true;
    }

    private static Engine.Material Resolve(MeshRenderer r)
    {
        var m = r.sharedMaterial;
        return m is null || m.IsDestroyed ? s_default : m;
    }
}
