using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine;

namespace Bench.Headless;

/// <summary>
/// The game simulated without a window in fresh processes, as the tests and replays run it: each run starts a
/// new process that boots the game into level 2 from a saved store and plays five minutes of frames of 1/60 s
/// as fast as it can once the level runs, the worker walking round the store by a replayed script. Reported:
/// simulated seconds per second of the wall clock in the first minute of play, its first 10 s and the fifth
/// minute, the time the boot takes until the level runs and the time the main thread spends in the JIT; once
/// with the code warm-up the desktop host starts (<see cref="CodeWarmUp"/>) and once without it. Goal: at
/// least 500x from the first minute.
/// </summary>
public sealed class HeadlessBenchmark : IBenchmark
{
    /// <summary>The argument that makes the bench executable one such run.</summary>
    public const string ChildArgument = "--headless-run";

    private const int Runs = 5;
    private const float Frame = 1f / 60f;
    private const int FramesPerMinute = 3600, Minutes = 5;

    public string Name => "headless";
    public string Description => "the game headless in fresh processes: times real time in the first and the fifth simulated minute (goal: >= 500x from the first)";

    public bool Run(TextWriter output)
    {
        var warm = new Dictionary<string, List<double>>();
        var cold = new Dictionary<string, List<double>>();
        // the two kinds take turns, so a machine that gets busier meanwhile weighs on both alike
        for (int run = 0; run < Runs; run++)
        {
            if (!RunChild(output, warmUp: true, warm) || !RunChild(output, warmUp: false, cold)) return false;
        }
        output.WriteLine($"{Runs} fresh processes of each kind, level 2 from a saved store, the worker walking; median (min to max),");
        output.WriteLine("  with the code warm-up the host starts at boot | without it:");
        void Line(string what, string key, string unit)
            => output.WriteLine($"  {what,-32}: {Measure.Spread(warm[key], "F0"),-18} | {Measure.Spread(cold[key], "F0")} {unit}");
        Line("first minute of play", "minute1", "x real time (goal >= 500)");
        Line("its first 10 s", "first10s", "x");
        Line("fifth minute", $"minute{Minutes}", "x");
        Line("boot until the level runs", "bootMs", "ms");
        Line("process start to the boot", "startupMs", "ms");
        Line("JIT on the main thread: boot", "jitBoot", "ms");
        Line("JIT on the main thread: minute 1", "jit1", "ms");
        return warm["minute1"].Order().ElementAt(Runs / 2) >= 500;
    }

    /// <summary>One fresh process; its figures are added to <paramref name="into"/> by name. False when it failed.</summary>
    private static bool RunChild(TextWriter output, bool warmUp, Dictionary<string, List<double>> into)
    {
        var figures = ChildRun.Run(output, ChildArgument, warmUp ? "warm" : "cold")?.Figures;
        if (figures == null) return false;
        foreach (var (name, value) in figures)
        {
            if (!into.TryGetValue(name, out var list)) into[name] = list = new List<double>();
            list.Add(value);
        }
        return true;
    }

    /// <summary>One run, in this fresh process: prints a line "figures name=value ...".</summary>
    public static int RunHere(bool warmUp)
    {
        double startupMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        var dir = Path.Combine(Path.GetTempPath(), "meridax-headless-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            Application.Define(new GameDefinition
            {
                Name = "Meridax Market headless",
                DataFolderName = "meridax-headless",
                DataDirectoryVariable = "MERIDAX_HEADLESS_DATA_DIR",
                BootScene = "boot",
                ContentAssemblies = [typeof(MERIDAX.GameManager).Assembly],
            });
            // as the desktop host does once it has read its options
            if (warmUp) CodeWarmUp.Start(Application.Game);
            DataDirectory.Override = dir;
            File.WriteAllText(DataDirectory.PreferencesFile, """{ "version": 1, "values": { "level_data": { "int": 2 } } }""");
            var rt = Runtime.Create(1);
            rt.GetService<InputSystem>().Source = new ScriptedInputSource(InputScript.Parse(WalkScript(Minutes * 60), "walk round the store"));

            var figures = new StringBuilder("figures");
            figures.Append(CultureInfo.InvariantCulture, $" startupMs={startupMs:F1}");
            long begin = Stopwatch.GetTimestamp();
            SceneManager.LoadScene(Application.Game.BootScene);
            int boot = 0;
            while (MERIDAX.GameManager.Instance.GetGameState() != MERIDAX.EGameState.STARTED)
            {
                if (++boot > 600) throw new InvalidOperationException("the level did not start within 10 s");
                rt.Step(Frame);
            }
            figures.Append(CultureInfo.InvariantCulture, $" bootMs={Stopwatch.GetElapsedTime(begin).TotalMilliseconds:F1} bootFrames={boot}");
            double jitBoot = MainThreadJitMs();
            figures.Append(CultureInfo.InvariantCulture, $" jitBoot={jitBoot:F1}");
            long minuteStart = Stopwatch.GetTimestamp(), playStart = minuteStart;
            for (int f = 1; f <= Minutes * FramesPerMinute; f++)
            {
                rt.Step(Frame);
                if (f == 600) figures.Append(CultureInfo.InvariantCulture, $" first10s={10 / Stopwatch.GetElapsedTime(playStart).TotalSeconds:F1}");
                if (f % FramesPerMinute != 0) continue;
                long now = Stopwatch.GetTimestamp();
                figures.Append(CultureInfo.InvariantCulture, $" minute{f / FramesPerMinute}={60 / Stopwatch.GetElapsedTime(minuteStart, now).TotalSeconds:F1}");
                if (f == FramesPerMinute) figures.Append(CultureInfo.InvariantCulture, $" jit1={MainThreadJitMs() - jitBoot:F1}");
                minuteStart = now;
            }
            if (MERIDAX.GameManager.Instance.GetGameState() != MERIDAX.EGameState.STARTED)
                throw new InvalidOperationException("the level never started");
            rt.Quit();
            Console.WriteLine(figures);
            return 0;
        }
        finally
        {
            Prefs.Flush();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The time this thread has spent compiling methods so far.</summary>
    private static double MainThreadJitMs() => System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds;

    /// <summary>The worker walks a square round the store, over and over.</summary>
    private static string WalkScript(int seconds)
    {
        var sb = new StringBuilder();
        var keys = new[] { "W", "D", "S", "A" };
        for (int t = 2, k = 0; t < seconds; t += 2, k++)
            sb.Append(CultureInfo.InvariantCulture, $"{t} key {keys[k % 4]} down\n{t + 1.5} key {keys[k % 4]} up\n");
        return sb.ToString();
    }
}
