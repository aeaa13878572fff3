using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Fills the view with the sky: the sky material's colour, or its gradient from the horizon colour to the
/// top colour by the height of each screen row's view direction. Without a sky, the camera's background.
/// </summary>
public sealed class SkyPainter
{
    private const int Bands = 24;

    public void Draw(RenderWorld world, Engine.Camera? camera, int width, int height)
    {
        var sky = world.Skybox;
        if (sky is null || sky.IsDestroyed)
        {
            Raylib.ClearBackground(RaylibSpace.Color(camera?.backgroundColor ?? new Engine.Color(0.1f, 0.1f, 0.12f)));
            return;
        }
        Raylib.ClearBackground(RaylibSpace.Color(sky.color));
        if (!sky.gradient) return;

        Engine.Color At(float viewportY)
        {
            // a view without a camera reads as looking at the horizon from the middle of the screen
            float up = camera != null ? camera.ViewportPointToRay(new System.Numerics.Vector3(0.5f, viewportY, 0f)).direction.Y : viewportY - 0.5f;
            float t = MathEx.Clamp01(up);
            t = 1f - (1f - t) * (1f - t);
            return Engine.Color.Lerp(sky.color, sky.topColor, t);
        }

        for (int i = 0; i < Bands; i++)
        {
            int y0 = height * i / Bands;
            int y1 = height * (i + 1) / Bands;
            var top = At(1f - (float)y0 / height);
            var bottom = At(1f - (float)y1 / height);
            Raylib.DrawRectangleGradientV(0, y0, width, y1 - y0, RaylibSpace.Color(top.WithAlpha(1f)), RaylibSpace.Color(bottom.WithAlpha(1f)));
        }
    }
}
