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

    private static bool XServerAnswers()
    {
        var display = XDisplay.Open();
        if (display == null) return false;
        display.Dispose();
        return true;
    }

    /// <summary>A connection of our own to the X server.</summary>
    private sealed unsafe class XDisplay : IDisposable
    {
        private readonly IntPtr m_lib, m_display, m_close;

        private XDisplay(IntPtr lib, IntPtr display, IntPtr close) => (m_lib, m_display, m_close) = (lib, display, close);

        /// <summary>Null without an X11 library or when no X server answers.</summary>
        public static XDisplay? Open()
        {
            if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return null;
            if (NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) && NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            {
                var display = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
                if (display != IntPtr.Zero) return new XDisplay(lib, display, close);
            }
            NativeLibrary.Free(lib);
            return null;
        }

        public void Dispose()
        {
            ((delegate* unmanaged<IntPtr, int>)m_close)(m_display);
            NativeLibrary.Free(m_lib);
        }
    }

    /// <summary>The OpenGL renderer of the open window, as the driver names it.</summary>
    public static string RendererName { get; private set; } = "";

    /// <summary>Whether the open window's renderer draws on the processor rather than a graphics card.</summary>
    public static bool SoftwareRenderer => IsSoftware(RendererName);

    /// <summary>Whether the open window draws with 4x multisampling.</summary>
    public static bool Multisampled { get; private set; }

    /// <summary>
    /// Opens the window, titled with the game's name; false when the platform refused (no usable display).
    /// Edges are smoothed by 4x multisampling where it is cheap, on a graphics card; a renderer that draws on
    /// the processor pays about half its frame for it, so there the window has none, unless
    /// <paramref name="forceMultisampling"/>. Multisampling is chosen before a window opens and stays for the
    /// run, so on Linux, where a desktop without a graphics card draws through such a renderer, a hidden window
    /// asks which renderer serves it first.
    /// </summary>
    public static bool Open(int width, int height, bool resizable, bool forceMultisampling = false)
    {
        // an X server resets when its last client leaves, and would refuse the next window meanwhile
        using var hold = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? XDisplay.Open() : null;
        bool multisampled = forceMultisampling || hold == null || !IsSoftware(ProbeRenderer());
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = multisampled ? ConfigFlags.Msaa4xHint : 0;
        if (resizable) flags |= ConfigFlags.ResizableWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, Application.Game.Name);
        if (!Raylib.IsWindowReady()) return false;
        // the window library keeps the flags of the probe's window too
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        RendererName = QueryRenderer();
        Multisampled = multisampled;
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game; closing the window quits
        if (resizable) Raylib.SetWindowMinSize(MinWidth, MinHeight);
        return true;
    }

    /// <summary>The renderer a window gets, asked of a small hidden one.</summary>
    private static string ProbeRenderer()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, Application.Game.Name);
        if (!Raylib.IsWindowReady()) return "";
        string name = QueryRenderer();
        Raylib.CloseWindow();
        return name;
    }

    /// <summary>Names of renderers that draw on the processor (Mesa's, Windows' and macOS's fallbacks).</summary>
    public static bool IsSoftware(string renderer)
    {
        foreach (var name in (ReadOnlySpan<string>)["llvmpipe", "softpipe", "swrast", "software", "gdi generic", "basic render"])
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>glGetString(GL_RENDERER) of the current context, or "" when the library or the call is not there.</summary>
    private static unsafe string QueryRenderer()
    {
        const uint GlRenderer = 0x1F01;
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var lib)) return "";
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "glGetString", out var get)) return "";
            var text = ((delegate* unmanaged<uint, byte*>)get)(GlRenderer);
            return text == null ? "" : Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
