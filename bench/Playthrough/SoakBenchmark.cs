using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine;
using Game.Tests.Playthrough;
using MERIDAX;

namespace Bench.Playthrough;

/// <summary>
/// Four simulated hours on each level, in frames of 1/60 s, with everything bought and the three assistants
/// owned, played by the same player as the playthrough test (serving couriers, emptying the cash boxes,
/// picking up bundles, restocking): each hour in a fresh process, so its working set is its own. Reported per
/// level over three runs: simulated seconds per wall second (the game's frames alone, and with the player),
/// managed bytes the game's frames allocate per simulated minute after a warm-up of 10 minutes, the frames that
/// allocate nothing, the most objects alive, and the working set and the managed heap at the start and the end
/// of the four hours; then what allocates, by type (sampled by the runtime) and by frame phase, with the
/// objects the game made and the customers, payments and boxes of a minute. A second, shorter run per level
/// has the customer spawner stopped: the store at rest, where only couriers and the automatic cash boxes still
/// make anything.
/// Goals: the working set grows by less than 5 % over the four hours; at rest, a typical frame allocates
/// nothing (whatever allocates comes from what the game creates and destroys).
/// </summary>
public sealed class SoakBenchmark : IBenchmark
{
    public const string ChildArgument = "--soak-run";

    private const int Runs = 3;
    private const int Minutes = 240;
    private const int RestMinutes = 30;
    private const int WarmMinutes = 10;
    private const int FramesPerMinute = 3600;
    private const int SeriesMinutes = 30;
    private const double GrowthGoal = 0.05;
    private static readonly int[] Levels = [0, 1, 2];

    public string Name => "soak";
    public string Description => "four simulated hours on each level, everything bought, three assistants: speed, bytes a minute, objects, working set (goals: growth < 5 %, nothing allocated at rest)";

    public bool Run(TextWriter output)
    {
        bool ok = true;
        foreach (int level in Levels)
        {
            var runs = new List<Dictionary<string, double>>();
            string[] lines = [];
            for (int run = 0; run < Runs; run++)
            {
                var child = ChildRun.Run(output, ChildArgument, level.ToString(CultureInfo.InvariantCulture), (run + 1).ToString(CultureInfo.InvariantCulture), Minutes.ToString(CultureInfo.InvariantCulture), "1");
                if (child == null) return false;
                runs.Add(child.Value.Figures);
                if (run == 0) lines = child.Value.Lines;
            }
            var rest = ChildRun.Run(output, ChildArgument, level.ToString(CultureInfo.InvariantCulture), "1", RestMinutes.ToString(CultureInfo.InvariantCulture), "0");
            if (rest == null) return false;
            ok &= Report(output, level, runs, lines, rest.Value.Figures);
        }
        return ok;
    }

    private static bool Report(TextWriter output, int level, List<Dictionary<string, double>> runs, string[] lines, Dictionary<string, double> rest)
    {
        List<double> Of(string name) => runs.Select(r => r[name]).ToList();
        var growth = runs.Select(r => r["wsEnd"] / r["wsStart"] - 1).ToList();
        output.WriteLine($"level {level}: {Minutes / 60} simulated hours, {Runs} runs, median (min to max)");
        output.WriteLine($"  simulated s per wall s: {Measure.Spread(Of("speed"), "F0")} the game's frames; {Measure.Spread(Of("speedWithPlayer"), "F0")} with the player");
        output.WriteLine($"  bytes the frames allocate per simulated minute: {Measure.Spread(Of("bytesPerMinute"), "N0")}; the player's own: {Measure.Spread(Of("playerBytesPerMinute"), "N0")}");
        output.WriteLine($"  frames that allocate nothing: {Measure.Spread(Of("quietFrames"), "P1")}; bytes of a typical (median) frame: {Measure.Spread(Of("medianFrameBytes"), "N0")}");
        output.WriteLine($"  most objects alive: {Measure.Spread(Of("peakObjects"), "F0")}; objects the game made per minute: {Measure.Spread(Of("madePerMinute"), "F0")}");
        output.WriteLine($"  a minute: {Measure.Spread(Of("customersPerMinute"), "F1")} customers, {Measure.Spread(Of("paymentsPerMinute"), "F1")} payments, {Measure.Spread(Of("boxesPerMinute"), "F1")} boxes taken by the worker, {Measure.Spread(Of("couriersPerMinute"), "F2")} couriers");
        output.WriteLine($"  working set: {Measure.Spread(Of("wsStart"), "F1")} MB at the start, {Measure.Spread(Of("wsEnd"), "F1")} MB at the end: growth {Measure.Spread(growth, "P1")} (goal < {GrowthGoal:P0})");
        var series = lines.FirstOrDefault(l => l.StartsWith("series ", StringComparison.Ordinal));
        if (series != null) output.WriteLine($"  working set every {SeriesMinutes} simulated minutes (first run), MB: {series[7..]}");
        output.WriteLine($"  working set once a collection gave back what it could: {Measure.Spread(Of("compactStart"), "F1")} MB at the start, {Measure.Spread(Of("compactEnd"), "F1")} MB at the end");
        output.WriteLine($"  managed heap after a full collection: {Measure.Spread(Of("heapStart"), "F1")} MB at the start, {Measure.Spread(Of("heapEnd"), "F1")} MB at the end");
        output.WriteLine($"  the store's file written {Measure.Spread(Of("writesPerMinute"), "F0")} times a minute (end of frame: {Measure.Spread(runs.Select(r => r["phaseEndOfFrame"] / Math.Max(1, r["writesPerMinute"])).ToList(), "N0")} bytes a write)");
        output.WriteLine("  bytes per simulated minute by frame phase (first run): " + string.Join(", ",
            runs[0].Where(p => p.Key.StartsWith("phase", StringComparison.Ordinal) && p.Value > 0).OrderByDescending(p => p.Value).Select(p => $"{p.Key[5..]} {p.Value:N0}")));
        var types = lines.Where(l => l.StartsWith("type ", StringComparison.Ordinal))
            .Select(l => l[5..].Trim().Split("  ", 2, StringSplitOptions.TrimEntries))
            .Select(p => (Bytes: double.Parse(p[0], NumberStyles.AllowThousands, CultureInfo.InvariantCulture), Type: p[1])).ToList();
        output.WriteLine("  what allocates (the runtime's samples over the first run), bytes per simulated minute: " + string.Join(", ",
            types.GroupBy(t => Kind(t.Type)).Select(g => (Kind: g.Key, Bytes: g.Sum(t => t.Bytes))).OrderByDescending(g => g.Bytes).Select(g => $"{g.Kind} {g.Bytes:N0}")));
        output.WriteLine("  the types that allocate most:");
        foreach (var (bytes, type) in types.Take(12)) output.WriteLine($"    {bytes,12:N0}  {type}");
        output.WriteLine($"  at rest (no customers, {RestMinutes} minutes): {rest["bytesPerMinute"]:N0} bytes a minute, {rest["quietFrames"]:P1} of the frames allocate nothing, a typical frame {rest["medianFrameBytes"]:N0} bytes; {rest["couriersPerMinute"]:F2} couriers a minute");

        bool grew = growth.Max() >= GrowthGoal;
        bool restless = rest["medianFrameBytes"] > 0;
        output.WriteLine(grew ? "  GOAL MISSED: the working set grew by 5 % or more" : "  goal met: the working set grew by less than 5 %");
        output.WriteLine(restless ? "  GOAL MISSED: a typical frame of the store at rest allocates" : "  goal met: a typical frame of the store at rest allocates nothing");
        return !grew && !restless;
    }

    /// <summary>What a type the runtime sampled is made for, by its name.</summary>
    private static string Kind(string type)
    {
        if (type.StartsWith("<Walk>", StringComparison.Ordinal)) return "the benchmark's own count of the objects alive";
        if (type.Contains("Sequence", StringComparison.Ordinal) || type.Contains("Tween", StringComparison.Ordinal) || type == "Item[]"
            || type.StartsWith("System.Func", StringComparison.Ordinal) || type.StartsWith("System.Action", StringComparison.Ordinal)
            || type.StartsWith("<>c__DisplayClass", StringComparison.Ordinal))
            return "tweens and their callbacks";
        if (type.StartsWith("System.String", StringComparison.Ordinal) || type == "System.Char[]") return "texts";
        if (type.Contains("Engine.", StringComparison.Ordinal) || type.Contains("Component", StringComparison.Ordinal)) return "objects made from templates";
        if (type.Contains("Task", StringComparison.Ordinal) || type.Contains("AsyncStateMachine", StringComparison.Ordinal)) return "tasks";
        return "the rest";
    }

    /// <summary>One soak in this fresh process: level, seed, minutes, customers (1) or not (0); prints its figures.</summary>
    public static int RunHere(string[] args)
    {
        int level = int.Parse(args[0], CultureInfo.InvariantCulture);
        int seed = int.Parse(args[1], CultureInfo.InvariantCulture);
        int minutes = int.Parse(args[2], CultureInfo.InvariantCulture);
        bool customers = args[3] == "1";
        Application.Define(new GameDefinition
        {
            Name = "Meridax Market soak",
            DataFolderName = "meridax-soak",
            DataDirectoryVariable = "MERIDAX_SOAK_DATA_DIR",
            BootScene = "boot",
            ContentAssemblies = [typeof(GameManager).Assembly],
        });

        using var sampler = new AllocationSampler();
        using var store = new SoakStore(level, seed);
        var rt = store.Rt;
        // the store at rest but for its couriers and cash boxes
        if (!customers) BenchGame.StopSpawner();
        var player = new PlayDriver(rt.GetService<InputSystem>().Manual, ShoppingList.Everything()) { LeaveLevels = false };
        int spawned = 0, paid = 0, taken = 0, couriers = 0;
        EventService.AddListener<CustomerSpawnedEvent>(_ => spawned++);
        EventService.AddListener<CustomerPaidEvent>(_ => paid++);
        EventService.AddListener<PlayerCollectStockEvent>(_ => taken++);
        EventService.AddListener<CourierReachedEvent>(_ => couriers++);

        var phases = Enum.GetValues<FramePhase>();
        var phaseBytes = new long[phases.Length];
        long mark = 0;
        bool measuring = false;
        foreach (var phase in phases)
        {
            var p = phase;
            rt.AddPhaseHandler(p, () =>
            {
                long now = GC.GetAllocatedBytesForCurrentThread();
                if (measuring && p != FramePhase.Input) phaseBytes[(int)p] += now - mark;
                mark = now;
            });
        }

        // the frames whose changes the end of the frame writes out to the store's file
        int writes = 0;
        rt.AddPhaseHandler(FramePhase.Render, () => { if (measuring && Prefs.OpenStore is { IsDirty: true }) writes++; });

        for (int f = 0; f < WarmMinutes * FramesPerMinute; f++)
        {
            player.Tick(SoakStore.Frame);
            rt.Step(SoakStore.Frame);
        }
        spawned = paid = taken = couriers = 0;
        // made and written before the working set is read, so that its pages are counted at the start too
        var frameBytes = new long[minutes * FramesPerMinute];
        Array.Fill(frameBytes, -1L);
        var (wsStart, heapStart, compactStart) = Memory();
        int madeStart = SoakStore.ObjectsMade;

        sampler.Counting = true;
        measuring = true;
        long stepTicks = 0, playerTicks = 0, stepBytes = 0, playerBytes = 0;
        int peak = 0;
        var series = new StringBuilder("series");
        series.Append(CultureInfo.InvariantCulture, $" {wsStart:F1}");
        using var self = Process.GetCurrentProcess();
        for (int minute = 0; minute < minutes; minute++)
        {
            if (minute > 0 && minute % SeriesMinutes == 0)
            {
                self.Refresh();
                series.Append(CultureInfo.InvariantCulture, $" {self.WorkingSet64 / 1048576.0:F1}");
            }
            for (int f = 0; f < FramesPerMinute; f++)
            {
                long t0 = Stopwatch.GetTimestamp();
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                player.Tick(SoakStore.Frame);
                long t1 = Stopwatch.GetTimestamp();
                long a1 = GC.GetAllocatedBytesForCurrentThread();
                rt.Step(SoakStore.Frame);
                long a2 = GC.GetAllocatedBytesForCurrentThread();
                long t2 = Stopwatch.GetTimestamp();
                playerTicks += t1 - t0;
                stepTicks += t2 - t1;
                playerBytes += a1 - a0;
                stepBytes += a2 - a1;
                frameBytes[minute * FramesPerMinute + f] = a2 - a1;
            }
            peak = Math.Max(peak, rt.AllObjects(includeInactive: true).Count());
        }
        measuring = false;
        sampler.Counting = false;
        int made = SoakStore.ObjectsMade - madeStart;
        var (wsEnd, heapEnd, compactEnd) = Memory();
        if (player.Faults.Count > 0) throw new InvalidOperationException("the player could not get somewhere: " + string.Join("; ", player.Faults));

        double simulated = minutes * 60.0;
        double f2 = Stopwatch.Frequency;
        Array.Sort(frameBytes);
        var figures = new StringBuilder("figures");
        void Put(string name, double value) => figures.Append(CultureInfo.InvariantCulture, $" {name}={value:R}");
        Put("speed", simulated / (stepTicks / f2));
        Put("speedWithPlayer", simulated / ((stepTicks + playerTicks) / f2));
        Put("bytesPerMinute", stepBytes / (double)minutes);
        Put("playerBytesPerMinute", playerBytes / (double)minutes);
        Put("quietFrames", frameBytes.Count(b => b == 0) / (double)frameBytes.Length);
        Put("medianFrameBytes", frameBytes[frameBytes.Length / 2]);
        Put("peakObjects", peak);
        Put("madePerMinute", made / (double)minutes);
        Put("customersPerMinute", spawned / (double)minutes);
        Put("paymentsPerMinute", paid / (double)minutes);
        Put("boxesPerMinute", taken / (double)minutes);
        Put("couriersPerMinute", couriers / (double)minutes);
        Put("writesPerMinute", writes / (double)minutes);
        Put("wsStart", wsStart);
        Put("wsEnd", wsEnd);
        Put("heapStart", heapStart);
        Put("heapEnd", heapEnd);
        Put("compactStart", compactStart);
        Put("compactEnd", compactEnd);
        foreach (var phase in phases) Put("phase" + phase, phaseBytes[(int)phase] / (double)minutes);
        Console.WriteLine(figures);
        series.Append(CultureInfo.InvariantCulture, $" {wsEnd:F1}");
        Console.WriteLine(series);
        foreach (var (type, bytes) in sampler.ByType())
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"type {bytes / (double)minutes,12:N0}  {type}"));
        return 0;
    }

    /// <summary>
    /// The process's working set as it stands, the managed heap after a full collection, and the working set
    /// once a collection has given back all the memory it can: in MB.
    /// </summary>
    private static (double WorkingSet, double Heap, double Compacted) Memory()
    {
        using var self = Process.GetCurrentProcess();
        double raw = self.WorkingSet64 / 1048576.0;
        double heap = GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        self.Refresh();
        return (raw, heap, self.WorkingSet64 / 1048576.0);
    }
}
