using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The sky: the view is cleared to the sky material's colour (without a sky, to the camera's background), and a
/// gradient sky is then drawn from the horizon colour to the top colour, by the height of each screen row's view
/// direction, as bands just inside the far plane after the opaque meshes: only the pixels nothing covers are
/// filled, which saves a renderer on the processor a whole screen of pixels when the store fills the view.
/// </summary>
public sealed class SkyPainter
{
    private const int Bands = 24;

    public void Clear(RenderWorld world, Engine.Camera? camera)
    {
        var sky = world.Skybox;
        bool none = sky is null || sky.IsDestroyed;
        Raylib.ClearBackground(RaylibSpace.Color(none ? camera?.backgroundColor ?? new Engine.Color(0.1f, 0.1f, 0.12f) : sky!.color));
    }

    /// <summary>The gradient behind what is drawn so far; call inside the 3D view, after the opaque meshes.</summary>
    public void DrawGradient(RenderWorld world, Engine.Camera camera)
    {
        var sky = world.Skybox;
        if (sky is null || sky.IsDestroyed || !sky.gradient) return;

        float depth = camera.farClipPlane * 0.98f;
        System.Numerics.Vector3 Corner(float x, float y) => RaylibSpace.Point(camera.ViewportToWorldPoint(new System.Numerics.Vector3(x, y, depth)));

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < Bands; i++)
        {
            float y0 = (float)i / Bands, y1 = (float)(i + 1) / Bands;
            var bottom = RaylibSpace.Color(At(sky, camera, y0));
            var top = RaylibSpace.Color(At(sky, camera, y1));
            Vertex(Corner(0f, y0), bottom);
            Vertex(Corner(1f, y0), bottom);
            Vertex(Corner(1f, y1), top);
            Vertex(Corner(0f, y1), top);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The gradient over the whole view, under everything drawn after it: without a camera, or without
    /// <see cref="RenderOptions.SkyBehind"/>.
    /// </summary>
    public void DrawGradientOnScreen(RenderWorld world, Engine.Camera? camera, int width, int height)
    {
        var sky = world.Skybox;
        if (sky is null || sky.IsDestroyed || !sky.gradient) return;
        for (int i = 0; i < Bands; i++)
        {
            int y0 = height * i / Bands;
            int y1 = height * (i + 1) / Bands;
            var top = RaylibSpace.Color(At(sky, camera, 1f - (float)y0 / height));
            var bottom = RaylibSpace.Color(At(sky, camera, 1f - (float)y1 / height));
            Raylib.DrawRectangleGradientV(0, y0, width, y1 - y0, top, bottom);
        }
    }

    /// <summary>The sky's colour at a height of the view (0 bottom, 1 top), by the height of the view direction there.</summary>
    private static Engine.Color At(Engine.Material sky, Engine.Camera? camera, float viewportY)
    {
        // a view without a camera reads as looking at the horizon from the middle of the screen
        float up = camera != null ? camera.ViewportPointToRay(new System.Numerics.Vector3(0.5f, viewportY, 0f)).direction.Y : viewportY - 0.5f;
        float t = MathEx.Clamp01(up);
        t = 1f - (1f - t) * (1f - t);
        return Engine.Color.Lerp(sky.color, sky.topColor, t).WithAlpha(1f);
    }

    private static void Vertex(System.Numerics.Vector3 p, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
