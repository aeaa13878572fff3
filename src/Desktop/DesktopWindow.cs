using Raylib_cs;

namespace Desktop;

/// <summary>Opening the native window, or telling why there is none.</summary>
public static class DesktopWindow
{
    public const string Title = "Meridax Market";
    public const string NoDisplayMessage = "no display: set DISPLAY or run under xvfb-run";
    public const int NoDisplayExitCode = 2;

    /// <summary>On X11 and Wayland systems a window needs one of their variables; elsewhere assume a desktop.</summary>
    public static bool DisplayAvailable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>Opens the window; false when the platform refused (no usable display).</summary>
    public static bool Open(int width, int height, bool resizable)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.Msaa4xHint;
        if (resizable) flags |= ConfigFlags.ResizableWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game; closing the window quits
        if (resizable) Raylib.SetWindowMinSize(480, 270);
        return true;
    }
}
