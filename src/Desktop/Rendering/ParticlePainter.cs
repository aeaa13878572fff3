/*
 * Makes one small white dot texture in the constructor, draws it as a camera-facing billboard for
 * each particle of the active systems, tinted and sized by that particle, and frees it in Dispose.
 * Draw takes the same camera the surrounding 3D view was begun with.
 */
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>Draws particles as soft round billboards, blended over the scene without writing depth.</summary>
public sealed class ParticlePainter : IDisposable
{
    private readonly Texture2D m_dot;

    public ParticlePainter()
    {
        var image = Raylib.GenImageGradientRadial(32, 32, 0.35f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        m_dot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(m_dot, TextureFilter.Bilinear);
    }

    public void Draw(RenderWorld world, Camera3D camera)
    {
        var systems = world.ParticleSystems;
        if (systems.Count == 0) return;
        // The depth mask applies when a batch is sent, not when a quad is queued, so earlier draws
        // go out while they can still write depth.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (!ps.isActiveAndEnabled) continue;
            foreach (ref readonly var p in ps.particles)
                Raylib.DrawBillboard(camera, m_dot, RaylibSpace.Point(p.position), p.size, RaylibSpace.Color(p.color));
        }
        // The queued billboards must be sent before depth writes come back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    public void Dispose() => Raylib.UnloadTexture(m_dot);
}
