using System.Diagnostics;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Runs the engine in the window: the frame loop on the real clock at the game's target frame rate,
/// input from the window, sound through the device, and the world drawn in the render phase. Closing the
/// window (or --frames running out, or the game asking to quit) ends the run through the runtime's quit,
/// so every destruction hook runs. With --input the run replays a script with a fixed frame time.
/// </summary>
public sealed class DesktopHost
{
    /// <summary>Longest frame the loop hands to the engine, so a stall does not fling everything forward.</summary>
    public const float MaxFrameSeconds = 1f / 3f;

    private readonly HostOptions m_options;
    private Runtime m_runtime = null!;
    private RenderWorld m_world = null!;
    private SceneRenderer m_renderer = null!;
    private RenderTexture2D m_capture;
    private bool m_capturing;
    private bool m_fixedStep;
    private FrameTimeLog? m_frameTimes;
    private MessageBoard m_board = null!;
    private MessageScreen m_messages = null!;
    private string? m_dataProblem;


    private readonly InputScript? m_script;

    /// <param name="script">When given, the run replays it instead of the window's input.</param>
    public DesktopHost(HostOptions options, InputScript? script = null)
    {
        m_options = options;
        m_script = script;
    }

    /// <summary>
    /// Starts a run of <paramref name="options"/>: its scene from <paramref name="scenes"/> (the game's boot scene
    /// by default), its input script, the window. Exit codes: 64 for a bad scene or script, 2 without a display.
    /// </summary>
    public static int Launch(HostOptions options, SceneCatalog scenes)
    {
        string scene = options.Scene ?? Application.Game.BootScene;
        if (!scenes.TryGet(scene, out var build))
        {
            Console.Error.WriteLine($"--scene: no scene named '{scene}'. Scenes: {string.Join(", ", scenes.Names)}.");
            return 64;
        }
        if (scenes.IsBuilt && scene != Application.Game.BootScene)
        {
            Console.Error.WriteLine($"--scene: '{scene}' needs the managers of the boot scene '{Application.Game.BootScene}', which loads the level the saved progress picks; start without --scene.");
            return 64;
        }
        if (options.ScreenshotPath != null && ScreenshotProblem(options.ScreenshotPath) is string shot)
        {
            Console.Error.WriteLine($"--screenshot: {shot}");
            return 64;
        }
        InputScript? script = null;
        if (options.InputPath != null)
        {
            try
            {
                script = InputScript.Load(options.InputPath);
            }
            catch (InputScriptException e)
            {
                Console.Error.WriteLine($"--input: {e.Message}");
                return 64;
            }
        }
        if (!DesktopWindow.DisplayAvailable())
        {
            Console.Error.WriteLine(DesktopWindow.NoDisplayMessage);
            return DesktopWindow.NoDisplayExitCode;
        }
        return new DesktopHost(options, script).Run(build);
    }

    public int Run(Action<Runtime> buildScene)
    {
        m_runtime = Runtime.Create(m_options.Seed);
        m_board = m_runtime.GetService<MessageBoard>();
        AttachLog();
        var script = m_script;
        m_fixedStep = script != null;
        if (!DesktopWindow.Open(m_options.WindowSize.Width, m_options.WindowSize.Height, resizable: true, m_options.ForceMultisampling))
        {
            Console.Error.WriteLine(DesktopWindow.NoDisplayMessage);
            return DesktopWindow.NoDisplayExitCode;
        }

        var font = HostFont.Load();
        m_renderer = new SceneRenderer(font);
        m_messages = new MessageScreen(font);
        var audio = SoundDevice.Open();
        m_runtime.GetService<AudioSystem>().Backend = audio;
        IInputSource window = new RaylibInputSource();
        // a replayed run takes only the window's size from the window
        m_runtime.GetService<InputSystem>().Source = script != null ? new ScriptedInputSource(script, window) : window;
        m_runtime.GetService<CanvasSystem>().TextMeasurer = new FontTextMeasurer(font.Font);
        // the world poses figures and moves particles in the render phase before this draws
        m_world = m_runtime.GetService<RenderWorld>();
        m_runtime.AddPhaseHandler(FramePhase.Render, DrawFrame);
        m_capturing = m_options.ScreenshotPath != null;
        // to the log file, and to the terminal, which shows only warnings and errors of the log
        if (m_options.FrameTimes) m_frameTimes = new FrameTimeLog(line => { Engine.Debug.Log(line); Console.WriteLine(line); });

        int exitCode = 0;
        using var services = DesktopServices.Plug(m_runtime);
        try
        {
            try
            {
                buildScene(m_runtime);
            }
            catch (Exception e) when (e is ContentException or ArgumentException or IOException)
            {
                // a first scene that does not load is shown like any reported error, not a window that closes at once
                MessageBoard.Report($"The game could not start: {e.Message}");
            }
            Loop();
        }
        catch (Exception e)
        {
            Engine.Debug.LogError($"The game stopped: {e}");
            exitCode = 1;
        }

        // the services outlive the quit, whose destruction hooks still store and report
        m_runtime.Quit();
        if (m_capturing && !SaveScreenshot(m_options.ScreenshotPath!)) exitCode = exitCode == 0 ? 1 : exitCode;
        if (EndProblem() is string problem)
        {
            Console.Error.WriteLine(problem);
            if (exitCode == 0) exitCode = 1;
        }
        if (m_capture.Id != 0) Raylib.UnloadRenderTexture(m_capture);
        SoundDevice.Close(audio);
        m_renderer.Dispose();
        font.Dispose();
        Raylib.CloseWindow();
        return exitCode;
    }

    private void Loop()
    {
        int limit = m_options.Frames ?? int.MaxValue;
        int appliedRate = int.MinValue;
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        for (int frame = 0; frame < limit; frame++)
        {
            if (Raylib.WindowShouldClose()) break;
            int rate = m_runtime.TargetFrameRate;
            if (rate != appliedRate)
            {
                Raylib.SetTargetFPS(rate > 0 ? rate : 0);
                appliedRate = rate;
            }
            double now = clock.Elapsed.TotalSeconds;
            float dt = frame == 0 || m_fixedStep ? 1f / 60f : (float)Math.Min(now - last, MaxFrameSeconds);
            last = now;
            m_frameTimes?.BeginFrame();
            m_runtime.Step(dt);
            m_frameTimes?.EndFrame();
            if (m_runtime.QuitRequested) break;
            if (!m_fixedStep) MessageScreen.HandleInput(m_board);
        }
    }

    private void DrawFrame()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        m_frameTimes?.BeginDraw();
        if (!m_capturing)
        {
            Raylib.BeginDrawing();
            try { DrawAll(w, h); }
            finally { Swap(); }
            return;
        }

        // the screenshot is read from a render texture holding the frame, which is then shown
        if (m_capture.Id == 0 || m_capture.Texture.Width != w || m_capture.Texture.Height != h)
        {
            if (m_capture.Id != 0) Raylib.UnloadRenderTexture(m_capture);
            m_capture = Raylib.LoadRenderTexture(w, h);
        }
        Raylib.BeginTextureMode(m_capture);
        try { DrawAll(w, h); }
        finally { Raylib.EndTextureMode(); }
        Raylib.BeginDrawing();
        Raylib.DrawTextureRec(m_capture.Texture, new Rectangle(0, 0, w, -h), System.Numerics.Vector2.Zero, Raylib_cs.Color.White);
        Swap();
    }

    private void Swap()
    {
        m_frameTimes?.BeginSwap();
        Raylib.EndDrawing();
        m_frameTimes?.EndSwap();
    }

    // the world, then what the player must be told over it
    private void DrawAll(int w, int h)
    {
        m_renderer.Draw(m_world, w, h);
        m_messages.Draw(m_board, w, h);
    }

    /// <summary>Why a screenshot could not be written at <paramref name="path"/>, found before the run rather than after it.</summary>
    internal static string? ScreenshotProblem(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{path}' is not a file path ({e.Message}).";
        }
        if (Directory.Exists(full)) return $"'{full}' is a folder; give the file to write.";
        for (var dir = Path.GetDirectoryName(full); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
        {
            if (Directory.Exists(dir)) return null;
            if (File.Exists(dir)) return $"'{full}' cannot be written: '{dir}' is a file, not a folder.";
        }
        return null;
    }

    private bool SaveScreenshot(string path)
    {
        if (m_capture.Id == 0)
        {
            Console.Error.WriteLine($"screenshot: no frame was drawn, nothing written to {path}.");
            return false;
        }
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        try
        {
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"screenshot: could not write {full}: {e.Message}");
            return false;
        }
        var image = Raylib.LoadImageFromTexture(m_capture.Texture);
        Raylib.ImageFlipVertical(ref image);
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) Console.WriteLine($"screenshot: {full} ({m_capture.Texture.Width}x{m_capture.Texture.Height})");
        else Console.Error.WriteLine($"screenshot: could not write {full}.");
        return ok;
    }

    /// <summary>
    /// The log goes to the console (warnings and errors) and to the log file beside the saved data (every line).
    /// A data folder that cannot be written is said at once, on screen and in the log: the whole run would
    /// otherwise be played for nothing.
    /// </summary>
    private void AttachLog()
    {
        Engine.Debug.AddSink(new ConsoleLogSink());
        if (m_options.DataDir != null) DataDirectory.Override = m_options.DataDir;
        string folder = DataDirectory.Path;
        m_dataProblem = DataDirectory.WriteProblem(folder);
        if (m_dataProblem != null)
        {
            m_board.SetNotice(PreferenceService.SaveNotice, $"Progress will not be saved: the data folder '{folder}' cannot be written ({m_dataProblem}).", LogLevel.Error);
            return;
        }
        Engine.Debug.AddSink(new FileLogSink(DataDirectory.LogFile));
    }

    /// <summary>Why the run ends badly though it ran to its end: an error on the message screen, or progress that was not saved.</summary>
    private string? EndProblem()
    {
        if (m_board.Errors.Count > 0)
            return $"The run ended on {(m_board.Errors.Count == 1 ? "an error" : $"{m_board.Errors.Count} errors")} the game reported: {m_board.Errors[^1].Split('\n')[0]}";
        if (m_dataProblem != null) return $"Nothing was saved: the data folder '{DataDirectory.Path}' cannot be written ({m_dataProblem}).";
        if (Prefs.OpenStore?.SaveProblem is string save) return $"The last progress was not saved: {save}";
        return null;
    }
}
