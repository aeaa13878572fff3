using Desktop;
using Engine;
using Raylib_cs;

namespace Showcase;

/// <summary>The window and renderer the showcase's benchmarks draw with: 1280x720, drawing as fast as it can.</summary>
public static class BenchWindow
{
    /// <summary>Opens the window; false (with the reason on the error stream) when there is no display.</summary>
    public static bool Open(HostOptions options)
    {
        if (!DesktopWindow.Open(1280, 720, resizable: false, options.ForceMultisampling))
        {
            Console.Error.WriteLine(DesktopWindow.NoDisplayMessage);
            return false;
        }
        Raylib.SetTargetFPS(0);
        return true;
    }

    /// <summary>The host's renderer with its font, the interface measuring text by it.</summary>
    public static SceneRenderer Renderer(Runtime runtime, out HostFont font)
    {
        font = HostFont.Load();
        runtime.GetService<CanvasSystem>().TextMeasurer = new FontTextMeasurer(font.Font);
        return new SceneRenderer(font);
    }
}
