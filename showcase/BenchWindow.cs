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

    /// <summary>Ends a benchmark's run: the game quits, the renderer and window close, and a data folder made for this run only goes with it.</summary>
    public static void Close(Runtime runtime, SceneRenderer renderer, HostFont font, HostOptions options, string dir)
    {
        runtime.Quit();
        renderer.Dispose();
        font.Dispose();
        Raylib.CloseWindow();
        if (options.DataDir != null) return;
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
