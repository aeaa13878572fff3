using Bench.Engine;
using Engine;

namespace Bench;

public static class Program
{
    /// <summary>Every benchmark, in the order `all` runs them.</summary>
    public static readonly IBenchmark[] All =
    {
        new FrameBenchmark(),
        new ContactScalingBenchmark(),
        new Navigation.NavigationBenchmark(),
        new Content.ContentLoadBenchmark(),
        new Tweens.TweenBenchmark(),
        new Tasks.DelayBenchmark(),
        new Interface.UpgradePanelBenchmark(),
        new Game.WorkerFrameBenchmark(),
        new Headless.HeadlessBenchmark(),
        new Game.FixturesBenchmark(),
        new Agents.StoreRunBenchmark(),
        new Agents.CustomerFloodBenchmark(),
        new Devices.PrefsWriteBenchmark(),
        new Playthrough.PlaythroughBenchmark(),
        new Playthrough.SoakBenchmark(),
    };

    /// <summary>The benchmarks' own game: their content names their own components, and their data stays apart.</summary>
    public static readonly GameDefinition Game = new()
    {
        Name = "Engine Benchmarks",
        DataFolderName = "engine-bench",
        DataDirectoryVariable = "ENGINE_BENCH_DATA_DIR",
        BootScene = "level",
        ContentAssemblies = [typeof(Program).Assembly, typeof(MERIDAX.GameManager).Assembly],
    };

    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == Headless.HeadlessBenchmark.ChildArgument) return Headless.HeadlessBenchmark.RunHere(warmUp: args[1] == "warm");
        if (args.Length == 5 && args[0] == Playthrough.SoakBenchmark.ChildArgument) return Playthrough.SoakBenchmark.RunHere(args[1..]);
        Application.Define(Game);
        if (args.Length == 0 || args[0] is "-h" or "--help" or "list")
        {
            Console.WriteLine("Usage: dotnet run -c Release --project bench -- NAME [NAME...] | all | list");
            foreach (var b in All) Console.WriteLine($"  {b.Name,-12} {b.Description}");
            return args.Length == 0 ? 1 : 0;
        }
#if DEBUG
        Console.WriteLine("warning: a Debug build; figures need -c Release");
#endif
        var chosen = new List<IBenchmark>();
        foreach (var arg in args)
        {
            if (arg == "all") { chosen.AddRange(All); continue; }
            var b = All.FirstOrDefault(x => string.Equals(x.Name, arg, StringComparison.OrdinalIgnoreCase));
            if (b == null)
            {
                Console.Error.WriteLine($"unknown benchmark '{arg}'; known: {string.Join(", ", All.Select(x => x.Name))}");
                return 2;
            }
            chosen.Add(b);
        }
        bool ok = true;
        foreach (var b in chosen)
        {
            Console.WriteLine($"== {b.Name}: {b.Description}");
            ok &= b.Run(Console.Out);
            Console.WriteLine();
        }
        return ok ? 0 : 1;
    }
}
