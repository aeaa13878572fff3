using System.Runtime.InteropServices;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>Opening the native window, or telling why there is none.</summary>
public static class DesktopWindow
{
    public const string NoDisplayMessage = "no display: set DISPLAY or run under xvfb-run";
    public const int NoDisplayExitCode = 2;
    public const int MinWidth = 480, MinHeight = 270;

    /// <summary>
    /// On Linux the window library talks X11 only (a Wayland desktop serves it through its X server), and it
    /// crashes instead of failing when no X server answers, so one is asked first. Elsewhere assume a desktop.
    /// </summary>
    public static bool DisplayAvailable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return false;
        return XServerAnswers();
    }

    private static unsafe bool XServerAnswers()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return false;
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
                return false;
            var display = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            ((delegate* unmanaged<IntPtr, int>)close)(display);
            return true;
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }

    /// <summary>Opens the window, titled with the game's name; false when the platform refused (no usable display).</summary>
    public static bool Open(int width, int height, bool resizable)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.Msaa4xHint;
        if (resizable) flags |= ConfigFlags.ResizableWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, Application.Game.Name);
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game; closing the window quits
        if (resizable) Raylib.SetWindowMinSize(MinWidth, MinHeight);
        return true;
    }
}
