using System.Diagnostics;
using Desktop;
using Engine;
using Raylib_cs;

namespace Showcase;

/// <summary>
/// The frame measurements of a level running in the window, shared by the level benchmarks. Per frame it times
/// the engine's frame without the drawing, the drawing (the renderer's calls) and the buffer swap, where a
/// software renderer does most of its pixel work. Rounds report their median; the spread is over rounds. The
/// level is first drawn as fast as the machine allows (the game's cap lifted), then with the game's cap of 60
/// frames a second, as a player sees it. Then each of the renderer's savings is switched off in every other
/// round, and what it saves is the median of the differences between neighbouring rounds (multisampling is a
/// window's setting: compare a run with --msaa).
/// </summary>
public sealed class LevelRounds
{
    private const int Rounds = 5, FramesPerRound = 300, WarmUpFrames = 120, CappedRounds = 3, CappedFrames = 300,
        LeverPairs = 5, FramesPerLeverRound = 150;
    private const int Cap = 60;

    private readonly Runtime m_runtime;
    private readonly SceneRenderer m_renderer;
    private readonly Action m_beforeFrame;
    private long m_drawn, m_swapped;

    /// <param name="beforeFrame">runs before every measured frame, outside its time (a benchmark's own steering)</param>
    public LevelRounds(Runtime runtime, SceneRenderer renderer, Action beforeFrame)
    {
        m_runtime = runtime;
        m_renderer = renderer;
        m_beforeFrame = beforeFrame;
        var world = runtime.GetService<RenderWorld>();
        runtime.AddPhaseHandler(FramePhase.Render, () =>
        {
            if (!Drawing) return;
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            renderer.Draw(world, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            long t1 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            long t2 = Stopwatch.GetTimestamp();
            m_drawn = t1 - t0;
            m_swapped = t2 - t1;
        });
    }

    /// <summary>Whether frames are drawn; off, a benchmark can bring its level to where it measures at the engine's speed.</summary>
    public bool Drawing { get; set; } = true;

    /// <summary>Measures and writes the figures under <paramref name="title"/>; true when the level keeps 60 frames a second uncapped.</summary>
    public bool Run(string title, Func<string>? state = null)
    {
        Raylib.SetTargetFPS(0);
        var frame = new List<double>();
        var engine = new List<double>();
        var draw = new List<double>();
        var swap = new List<double>();
        var roundFrame = new List<double>();
        var roundEngine = new List<double>();
        var roundDraw = new List<double>();
        var roundSwap = new List<double>();
        var roundCpu = new List<double>();
        var process = Process.GetCurrentProcess();
        for (int round = -1; round < Rounds; round++)
        {
            process.Refresh();
            var cpu0 = process.TotalProcessorTime;
            frame.Clear();
            engine.Clear();
            draw.Clear();
            swap.Clear();
            int frames = round < 0 ? WarmUpFrames : FramesPerRound;
            for (int f = 0; f < frames; f++)
            {
                long total = Frame();
                frame.Add(Ms(total));
                engine.Add(Ms(total - m_drawn - m_swapped));
                draw.Add(Ms(m_drawn));
                swap.Add(Ms(m_swapped));
            }
            if (round < 0) continue;
            process.Refresh();
            roundCpu.Add((process.TotalProcessorTime - cpu0).TotalMilliseconds / frames);
            roundFrame.Add(Median(frame));
            roundEngine.Add(Median(engine));
            roundDraw.Add(Median(draw));
            roundSwap.Add(Median(swap));
        }

        double ms = Median(roundFrame);
        Console.WriteLine($"{title} at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, " +
            $"{m_renderer.MeshesDrawnLastFrame} meshes drawn ({m_renderer.MeshesCulledLastFrame} out of view), renderer \"{DesktopWindow.RendererName}\" (MSAA {(DesktopWindow.Multisampled ? "on" : "off")}, light {(m_renderer.Shader.PerCorner ? "per corner" : "per pixel")}); " +
            $"load average {LoadAverage()}");
        if (state != null) Console.WriteLine($"  {state()}");
        Console.WriteLine($"  uncapped: {Rounds} rounds of {FramesPerRound} frames, medians (spread over rounds)");
        Console.WriteLine($"  frame   {Spread(roundFrame)} ms  {1000 / ms:0.0} fps (goal >= 60)");
        Console.WriteLine($"  engine  {Spread(roundEngine)} ms  (the frame without drawing: {Median(roundEngine) / ms:P0})");
        Console.WriteLine($"  drawing {Spread(roundDraw)} ms  ({Median(roundDraw) / ms:P0})");
        Console.WriteLine($"  swap    {Spread(roundSwap)} ms  ({Median(roundSwap) / ms:P0})");
        Console.WriteLine($"  processor time of all threads {Spread(roundCpu)} ms a frame");

        Capped();
        if (state != null) Console.WriteLine($"  {state()}");
        Levers();
        Console.WriteLine($"  load average at the end {LoadAverage()}");
        return 1000 / ms >= 60;
    }

    /// <summary>One frame with its steering; the frame's ticks.</summary>
    private long Frame()
    {
        m_beforeFrame();
        long t0 = Stopwatch.GetTimestamp();
        m_runtime.Step(1f / 60f);
        return Stopwatch.GetTimestamp() - t0;
    }

    /// <summary>
    /// The game's cap: frames a second as drawn, and how a frame's time splits; the swap holds the wait for the
    /// cap, so a frame that keeps it has that much to spare.
    /// </summary>
    private void Capped()
    {
        Raylib.SetTargetFPS(Cap);
        var fps = new List<double>();
        var engine = new List<double>();
        var draw = new List<double>();
        var swapAndWait = new List<double>();
        var worst = new List<double>();
        for (int round = -1; round < CappedRounds; round++)
        {
            long e = 0, d = 0, s = 0, longest = 0;
            int frames = round < 0 ? 30 : CappedFrames;
            long t0 = Stopwatch.GetTimestamp();
            for (int f = 0; f < frames; f++)
            {
                long total = Frame();
                e += total - m_drawn - m_swapped;
                d += m_drawn;
                s += m_swapped;
                longest = Math.Max(longest, total);
            }
            double seconds = (double)(Stopwatch.GetTimestamp() - t0) / Stopwatch.Frequency;
            if (round < 0) continue;
            fps.Add(frames / seconds);
            engine.Add(Ms(e) / frames);
            draw.Add(Ms(d) / frames);
            swapAndWait.Add(Ms(s) / frames);
            worst.Add(Ms(longest));
        }
        Raylib.SetTargetFPS(0);
        Console.WriteLine($"  with the game's cap of {Cap}: {CappedRounds} rounds of {CappedFrames} frames, means (spread over rounds)");
        Console.WriteLine($"  frames a second {Spread(fps)}; worst frame {Spread(worst)} ms");
        Console.WriteLine($"  engine {Spread(engine)} ms, drawing {Spread(draw)} ms, swap and wait {Spread(swapAndWait)} ms");
    }

    private void Levers()
    {
        var settings = m_renderer.Options;
        bool corners = settings.LightPerCorner;
        var levers = new (string Name, Action<bool> Set)[]
        {
            ("levels of detail", on => settings.LevelOfDetail = on),
            ("culling", on => settings.Culling = on),
            ("near to far", on => settings.NearToFar = on),
            ("sky behind", on => settings.SkyBehind = on),
            ("direct draws", on => settings.DirectDraws = on),
            // off: the other way of lighting
            (corners ? "light per corner" : "light per pixel", on => settings.LightPerCorner = on == corners),
        };
        var each = levers;
        levers = [.. each, ("all of them", on => { foreach (var (_, set) in each) set(on); })];
        Console.WriteLine($"  what each saving saves, without it minus with it ({LeverPairs} pairs of {FramesPerLeverRound}-frame rounds, uncapped): frame, processor time; " +
            "and the pixels of one frame that it changes");
        foreach (var (name, set) in levers)
        {
            var wall = new List<double>();
            var cpu = new List<double>();
            for (int pair = 0; pair < LeverPairs; pair++)
            {
                var with = LeverRound();
                set(false);
                var without = LeverRound();
                set(true);
                wall.Add(without.Wall - with.Wall);
                cpu.Add(without.Cpu - with.Cpu);
            }
            Console.WriteLine($"    {name,-18} {Spread(wall)} ms   {Spread(cpu)} ms   {PictureChange(set):P2}");
        }
    }

    /// <summary>
    /// The share of the view's pixels a saving changes by more than a shade: the same moment drawn with it and
    /// without it, off screen.
    /// </summary>
    private unsafe double PictureChange(Action<bool> set)
    {
        const int Shade = 8;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var with = Raylib.LoadRenderTexture(w, h);
        var without = Raylib.LoadRenderTexture(w, h);
        var world = m_runtime.GetService<RenderWorld>();
        void Draw(RenderTexture2D target)
        {
            Raylib.BeginTextureMode(target);
            m_renderer.Draw(world, w, h);
            Raylib.EndTextureMode();
        }
        Draw(with);
        set(false);
        Draw(without);
        set(true);
        var a = Raylib.LoadImageFromTexture(with.Texture);
        var b = Raylib.LoadImageFromTexture(without.Texture);
        byte* pa = (byte*)a.Data, pb = (byte*)b.Data;
        long changed = 0, pixels = (long)w * h;
        for (long i = 0; i < pixels; i++)
        {
            for (int c = 0; c < 3; c++)
            {
                if (Math.Abs(pa[i * 4 + c] - pb[i * 4 + c]) <= Shade) continue;
                changed++;
                break;
            }
        }
        Raylib.UnloadImage(a);
        Raylib.UnloadImage(b);
        Raylib.UnloadRenderTexture(with);
        Raylib.UnloadRenderTexture(without);
        return (double)changed / pixels;
    }

    // a lever's round: the median frame, and the processor time of all the process's threads a frame
    private (double Wall, double Cpu) LeverRound()
    {
        var frame = new List<double>(FramesPerLeverRound);
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpu0 = process.TotalProcessorTime;
        for (int f = 0; f < FramesPerLeverRound; f++) frame.Add(Ms(Frame()));
        process.Refresh();
        return (Median(frame), (process.TotalProcessorTime - cpu0).TotalMilliseconds / FramesPerLeverRound);
    }

    /// <summary>Whether the game's level has started.</summary>
    public static bool GameStarted() => EngineObject.FindObjectOfType<MERIDAX.GameManager>() is { } gm && gm.GetGameState() == MERIDAX.EGameState.STARTED;

    /// <summary>The machine's load over the last 1, 5 and 15 minutes, where the system tells it: other work shares the processor renderer's cores.</summary>
    public static string LoadAverage()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return $"{parts[0]} {parts[1]} {parts[2]}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "unknown";
        }
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static double Median(List<double> values) => Figures.Median(values);

    private static string Spread(List<double> rounds) => Figures.Spread(rounds, "0.00", 6);
}
