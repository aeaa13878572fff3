using System.Diagnostics;
using System.Numerics;
using Desktop;
using Engine;
using Raylib_cs;

namespace Showcase;

/// <summary>
/// Frame time of the game's own level 2 in a real 1280x720 window, drawn as fast as the machine allows (the
/// game's 60 a second cap lifted). It boots the game from a saved store whose progress selects level 2, then
/// adds walking figures for the store's customers at their limit and three assistants, each a figure of the
/// engine's primitives on a navigation agent going from one random place to the next. Per frame it times the
/// engine's frame without the drawing, the drawing (the renderer's calls) and the buffer swap, where a
/// software renderer does most of its pixel work. Rounds report their median; the spread is over rounds. Then
/// each of the renderer's savings is switched off in every other round, and what it saves is the median of
/// the differences between neighbouring rounds (multisampling is a window's setting: compare a run with --msaa).
/// </summary>
public static class LevelBenchmark
{
    private const int Rounds = 5, FramesPerRound = 300, WarmUpFrames = 120, LeverPairs = 5, FramesPerLeverRound = 150;

    public static int Run(HostOptions options, int figures)
    {
        Application.Define(Desktop.Program.Game);
        var dir = options.DataDir ?? Path.Combine(Path.GetTempPath(), "meridax-level-bench-" + Environment.ProcessId);
        DataDirectory.Override = dir;
        if (!File.Exists(DataDirectory.PreferencesFile))
        {
            Directory.CreateDirectory(dir);
            File.WriteAllText(DataDirectory.PreferencesFile, """{ "version": 1, "values": { "level_data": { "int": 2 } } }""");
        }
        if (!BenchWindow.Open(options)) return DesktopWindow.NoDisplayExitCode;

        var runtime = Runtime.Create(options.Seed);
        var world = runtime.GetService<RenderWorld>();
        var renderer = BenchWindow.Renderer(runtime, out var font);
        long drawn = 0, swapped = 0;
        runtime.AddPhaseHandler(FramePhase.Render, () =>
        {
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            renderer.Draw(world, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            long t1 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            long t2 = Stopwatch.GetTimestamp();
            drawn = t1 - t0;
            swapped = t2 - t1;
        });

        SceneManager.LoadScene(Application.Game.BootScene);
        for (int i = 0; i < 600 && !Started(); i++) runtime.Step(1f / 60f);
        if (!Started())
        {
            Console.Error.WriteLine("level benchmark: the level did not start");
            return 1;
        }
        Raylib.SetTargetFPS(0); // the game asked for its 60 a second; the benchmark draws as fast as it can
        var walkers = AddFigures(figures, options.Seed);

        var frame = new List<double>();
        var engine = new List<double>();
        var process = Process.GetCurrentProcess();
        // a lever's round: the median frame, and the processor time of all the process's threads a frame
        (double Wall, double Cpu) Round(int frames)
        {
            frame.Clear();
            process.Refresh();
            var cpu0 = process.TotalProcessorTime;
            for (int f = 0; f < frames; f++)
            {
                walkers.Retarget();
                long t0 = Stopwatch.GetTimestamp();
                runtime.Step(1f / 60f);
                frame.Add(Ms(Stopwatch.GetTimestamp() - t0));
            }
            process.Refresh();
            return (Median(frame), (process.TotalProcessorTime - cpu0).TotalMilliseconds / frames);
        }
        var draw = new List<double>();
        var swap = new List<double>();
        var roundFrame = new List<double>();
        var roundEngine = new List<double>();
        var roundDraw = new List<double>();
        var roundSwap = new List<double>();
        var roundCpu = new List<double>();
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
                walkers.Retarget();
                long t0 = Stopwatch.GetTimestamp();
                runtime.Step(1f / 60f);
                long total = Stopwatch.GetTimestamp() - t0;
                frame.Add(Ms(total));
                engine.Add(Ms(total - drawn - swapped));
                draw.Add(Ms(drawn));
                swap.Add(Ms(swapped));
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
        Console.WriteLine($"level benchmark: level 2 at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, the worker and {figures} walking figures, " +
            $"{renderer.MeshesDrawnLastFrame} meshes drawn ({renderer.MeshesCulledLastFrame} out of view), renderer \"{DesktopWindow.RendererName}\" (MSAA {(DesktopWindow.Multisampled ? "on" : "off")}, light {(renderer.Shader.PerCorner ? "per corner" : "per pixel")}); " +
            $"{Rounds} rounds of {FramesPerRound} frames, medians (spread over rounds)");
        Console.WriteLine($"  frame   {Spread(roundFrame)} ms  {1000 / ms:0.0} fps (goal >= 60)");
        Console.WriteLine($"  engine  {Spread(roundEngine)} ms  (the frame without drawing: {Median(roundEngine) / ms:P0})");
        Console.WriteLine($"  drawing {Spread(roundDraw)} ms  ({Median(roundDraw) / ms:P0})");
        Console.WriteLine($"  swap    {Spread(roundSwap)} ms  ({Median(roundSwap) / ms:P0})");
        Console.WriteLine($"  processor time of all threads {Spread(roundCpu)} ms a frame");

        var settings = renderer.Options;
        bool corners = settings.LightPerCorner;
        var levers = new (string Name, Action<bool> Set)[]
        {
            ("levels of detail", on => settings.LevelOfDetail = on),
            ("culling", on => settings.Culling = on),
            ("near to far", on => settings.NearToFar = on),
            ("sky behind", on => settings.SkyBehind = on),
            // off: the other way of lighting
            (corners ? "light per corner" : "light per pixel", on => settings.LightPerCorner = on == corners),
        };
        var each = levers;
        levers = [.. each, ("all of them", on => { foreach (var (_, set) in each) set(on); })];
        Console.WriteLine($"  what each saving saves, without it minus with it ({LeverPairs} pairs of {FramesPerLeverRound}-frame rounds): frame, processor time");
        foreach (var (name, set) in levers)
        {
            var wall = new List<double>();
            var cpu = new List<double>();
            for (int pair = 0; pair < LeverPairs; pair++)
            {
                var with = Round(FramesPerLeverRound);
                set(false);
                var without = Round(FramesPerLeverRound);
                set(true);
                wall.Add(without.Wall - with.Wall);
                cpu.Add(without.Cpu - with.Cpu);
            }
            Console.WriteLine($"    {name,-18} {Spread(wall)} ms   {Spread(cpu)} ms");
        }

        runtime.Quit();
        renderer.Dispose();
        font.Dispose();
        Raylib.CloseWindow();
        return 1000 / ms >= 60 ? 0 : 1;
    }

    private static bool Started() => EngineObject.FindObjectOfType<MERIDAX.GameManager>() is { } gm && gm.GetGameState() == MERIDAX.EGameState.STARTED;

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    private static string Spread(List<double> rounds)
    {
        var sorted = rounds.Order().ToArray();
        return $"{sorted[sorted.Length / 2],6:0.00} ({sorted[0]:0.00} to {sorted[^1]:0.00})";
    }

    /// <summary>Figures that walk from one random walkable place of the store to the next.</summary>
    private sealed class Walkers
    {
        private readonly List<(NavMeshAgent Agent, Animator Animator)> m_figures = new();
        private readonly Random m_random;

        public Walkers(int seed) => m_random = new Random(seed);

        public void Add(NavMeshAgent agent, Animator animator) => m_figures.Add((agent, animator));

        public Vector3 RandomPlace()
        {
            var grid = NavMesh.grid!;
            var origin = grid.origin;
            while (true)
            {
                var p = origin + new Vector3((float)m_random.NextDouble() * grid.width * grid.cellSize, 0f, (float)m_random.NextDouble() * grid.depth * grid.cellSize);
                if (grid.IsWalkableAt(p)) return p;
            }
        }

        public void Retarget()
        {
            foreach (var (agent, animator) in m_figures)
            {
                if (!agent.hasPath) agent.SetDestination(RandomPlace());
                animator.SetFloat(HumanoidRig.SpeedParameter, agent.velocity.Length());
            }
        }
    }

    private static Walkers AddFigures(int count, int seed)
    {
        var walkers = new Walkers(seed);
        var shirts = new[] { new Engine.Color(0.85f, 0.3f, 0.3f), new Engine.Color(0.3f, 0.55f, 0.85f), new Engine.Color(0.35f, 0.7f, 0.4f), new Engine.Color(0.9f, 0.75f, 0.3f) };
        var skin = new Engine.Material(new Engine.Color(0.93f, 0.76f, 0.62f)) { name = "Figure skin" };
        var trousers = new Engine.Material(new Engine.Color(0.2f, 0.22f, 0.3f)) { name = "Figure trousers" };
        for (int i = 0; i < count; i++)
        {
            var shirt = new Engine.Material(shirts[i % shirts.Length]) { name = $"Figure shirt {i}" };
            var figure = HumanoidBuilder.Create($"Figure {i}", shirt, skin, trousers);
            figure.transform.position = walkers.RandomPlace();
            var agent = figure.AddComponent<NavMeshAgent>();
            agent.radius = 0.3f;
            agent.speed = 2f;
            walkers.Add(agent, figure.GetComponent<Animator>()!);
        }
        return walkers;
    }
}
