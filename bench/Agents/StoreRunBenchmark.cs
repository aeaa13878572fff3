using System.Diagnostics;
using Engine;
using MERIDAX;

namespace Bench.Agents;

/// <summary>
/// Level 0 played headless in frames of 1/60 s with customers at their limit (the spawn interval cut to
/// 0.4-0.8 s, so a new one comes as soon as one leaves) and the worker at the counter taking every payment:
/// once with the shelves refilled between frames, once with three assistants restocking them. Reports
/// simulated seconds per wall second of the whole frame loop (goal: at least 500x real time), against the same
/// level without customers, and the managed bytes a frame allocates: the typical frame (goal 0), and apart the
/// frames in which the game makes something on purpose (a customer comes in: a copy of its template and its
/// visit; a payment: its cash piles, floating text and tweens and the cash box's record; a write of the
/// preference store), with their size.
/// </summary>
public sealed class StoreRunBenchmark : IBenchmark
{
    private const int Rounds = 3;
    private const float WarmSeconds = 30f;
    private const float MeasuredSeconds = 120f;
    private const double SpeedGoal = 500;
    private static readonly EUpgradeType[] Assistants = { EUpgradeType.Asistant1, EUpgradeType.Asistant2, EUpgradeType.Asistant3 };

    public string Name => "store-run";
    public string Description => "level 0 headless with customers at the limit and the worker at the counter, then with three assistants (goal: >= 500x real time)";

    private sealed class Round
    {
        public double Speed;
        public double TypicalBytes, MeanBytes;
        public int Frames, AtLimit, Spawns, Payments, Refills;
        public bool InMemory;
        /// <summary>The bytes of the frames of each kind, and how many there were.</summary>
        public readonly double[] KindBytes = new double[Kinds.Length];
        public readonly int[] KindFrames = new int[Kinds.Length];
        public int QuietAllocating;

        public double Mean(int kind) => KindFrames[kind] > 0 ? KindBytes[kind] / KindFrames[kind] : 0;
    }

    // a frame counts as the first kind it is of
    private static readonly string[] Kinds = { "a customer comes in", "a customer pays", "the store is written", "none of these" };
    private const int Spawn = 0, Payment = 1, Write = 2, Quiet = 3;

    public bool Run(TextWriter output)
    {
        var empty = new List<double>();
        var refilled = new List<Round>();
        var assisted = new List<Round>();
        for (int r = 0; r < Rounds; r++)
        {
            empty.Add(EmptyLevelSpeed(r + 1));
            refilled.Add(Play(r + 1, inMemory: true, withAssistants: false));
            assisted.Add(Play(r + 1, inMemory: true, withAssistants: true));
        }
        var onDisk = Play(Rounds + 1, inMemory: false, withAssistants: false);
        double waiting = WaitingBytes();
        var (writeBytes, writeMicros, storeBytes) = StoreWrite();

        string Spread(List<Round> rounds, Func<Round, double> figure) => Measure.Spread(rounds.Select(figure).ToList(), "F0");
        output.WriteLine($"simulated seconds per wall second (median, min to max of {Rounds} runs of {MeasuredSeconds:0} s; goal >= {SpeedGoal:0}):");
        output.WriteLine($"  customers, shelves refilled between frames: {Spread(refilled, x => x.Speed)}");
        output.WriteLine($"  customers and three assistants restocking:  {Spread(assisted, x => x.Speed)}");
        output.WriteLine($"  the same level without customers:           {Measure.Spread(empty, "F0")} (the ceiling of the frame loop here)");
        output.WriteLine($"  preference file {(refilled[0].InMemory ? "in a memory-backed folder" : "on the disk (no memory-backed folder here)")}; one run with it on the disk: {onDisk.Speed:F0}");
        output.WriteLine($"customers at the limit in {100.0 * refilled.Sum(x => x.AtLimit) / refilled.Sum(x => x.Frames):0}% of the frames with refills and "
            + $"{100.0 * assisted.Sum(x => x.AtLimit) / assisted.Sum(x => x.Frames):0}% with assistants; {assisted.Sum(x => x.Payments)} payments and "
            + $"{assisted.Sum(x => x.Refills)} assistant refills in the assisted runs");
        output.WriteLine($"bytes a frame, typical (median):             {Spread(refilled, x => x.TypicalBytes)} ({Spread(assisted, x => x.TypicalBytes)} with assistants; goal 0)");
        output.WriteLine($"bytes a frame, mean:                         {Spread(refilled, x => x.MeanBytes)} ({Spread(assisted, x => x.MeanBytes)} with assistants)");
        output.WriteLine("bytes of the frames in which (frames a minute, with refills / with assistants):");
        for (int k = 0; k < Kinds.Length; k++)
        {
            int kind = k;
            double PerMinute(List<Round> rounds) => rounds.Average(x => x.KindFrames[kind]) * 60 / MeasuredSeconds;
            output.WriteLine($"  {Kinds[k],-22} {Spread(refilled, x => x.Mean(kind)),-22} {Spread(assisted, x => x.Mean(kind)),-22} ({PerMinute(refilled):F0} / {PerMinute(assisted):F0} a minute)");
        }
        output.WriteLine($"  of the last, allocating: {Spread(refilled, x => x.QuietAllocating)} / {Spread(assisted, x => x.QuietAllocating)} frames of {refilled[0].Frames}"
            + " (what the game starts on purpose between those: a product taken and its tweens, a queue moving up, the door's"
            + " tweens, cash flights ending, an assistant's box and load timer)");
        output.WriteLine($"bytes a frame while eight customers wait in the queue: {waiting:F0}");
        output.WriteLine($"a store write itself (the level's store, {storeBytes} bytes, encoded and written through a temporary file): {writeBytes:F0} B, {writeMicros:F0} us (median)");
        bool ok = refilled.Min(x => x.Speed) >= SpeedGoal && assisted.Min(x => x.Speed) >= SpeedGoal;
        output.WriteLine(ok ? "  goal met" : "  GOAL MISSED: slower than 500x real time");
        return ok;
    }

    private static Round Play(int seed, bool inMemory, bool withAssistants)
    {
        using var store = new BenchStore(seed, inMemory, withAssistants ? Assistants : Array.Empty<EUpgradeType>());
        var settings = store.Settings;
        settings.CustomerBaseMinPopulation = 0.4f;
        settings.CustomerBaseMaxPopulation = 0.8f;
        var round = new Round { InMemory = store.IsInMemory };
        EventService.AddListener<CustomerSpawnedEvent>(_ => round.Spawns++);
        EventService.AddListener<CustomerPaidEvent>(_ => round.Payments++);
        bool writes = false;
        store.Rt.AddPhaseHandler(FramePhase.Render, () => writes = Prefs.Store.IsDirty);

        for (float t = 0f; t < WarmSeconds; t += 1f)
        {
            if (!withAssistants) store.Restock();
            store.Rt.RunFor(1f, BenchStore.Frame);
        }

        int count = (int)(MeasuredSeconds / BenchStore.Frame);
        int emptyBefore = EmptyPlaces();
        var bytes = new double[count];
        long wall = 0;
        for (int i = 0; i < count; i++)
        {
            if (!withAssistants && i % 60 == 0) store.Restock();
            int spawns = round.Spawns, payments = round.Payments;
            int emptyPlaces = EmptyPlaces();
            long start = Stopwatch.GetTimestamp();
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            store.Rt.Step(BenchStore.Frame);
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - allocated;
            wall += Stopwatch.GetTimestamp() - start;
            int kind = round.Spawns != spawns ? Spawn : round.Payments != payments ? Payment : writes ? Write : Quiet;
            round.KindBytes[kind] += bytes[i];
            round.KindFrames[kind]++;
            if (kind == Quiet && bytes[i] > 0) round.QuietAllocating++;
            if (withAssistants) round.Refills += Math.Max(0, emptyPlaces - EmptyPlaces());
            if (store.Customers >= settings.MaxCustomerCount) round.AtLimit++;
        }
        round.Frames = count;
        round.Speed = MeasuredSeconds / (wall / (double)Stopwatch.Frequency);
        round.TypicalBytes = Measure.Median(bytes);
        round.MeanBytes = bytes.Average();
        return round;
    }

    private static int EmptyPlaces() => GameManager.Instance.GetRayons().Sum(r => r.GetEmptyProductCount());

    /// <summary>The frame loop of the same level, stocked and with the worker at the counter, but nobody coming in.</summary>
    private static double EmptyLevelSpeed(int seed)
    {
        using var store = new BenchStore(seed, inMemory: true);
        BenchGame.StopSpawner();
        store.Rt.RunFor(WarmSeconds, BenchStore.Frame);
        int count = (int)(MeasuredSeconds / BenchStore.Frame);
        long start = Stopwatch.GetTimestamp();
        store.Rt.RunFrames(count, BenchStore.Frame);
        return MeasuredSeconds / Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    /// <summary>One write of the level's whole store after a change, as the end of a frame that changed it does: its bytes, its time and the file's size.</summary>
    private static (double Bytes, double Micros, long FileBytes) StoreWrite()
    {
        using var store = new BenchStore(seed: 1, inMemory: true);
        store.Rt.RunFor(5f, BenchStore.Frame);
        int n = 0;
        void Write()
        {
            Prefs.SetInt("bench_write", ++n);
            Prefs.Flush();
        }
        double bytes = Measure.AllocatedBytesPerCall(Write, calls: 200, warmup: 50);
        double micros = Measure.MedianMicros(Write, calls: 20, rounds: 15, warmup: 20);
        return (bytes, micros, new FileInfo(Prefs.Store.Path).Length);
    }

    /// <summary>The worker steps away: every customer waits in the queue, each polling its place once a frame.</summary>
    private static double WaitingBytes()
    {
        using var store = new BenchStore(seed: 1, inMemory: true);
        store.Settings.CustomerBaseMinPopulation = 0.4f;
        store.Settings.CustomerBaseMaxPopulation = 0.8f;
        store.Worker.transform.position = new System.Numerics.Vector3(0f, 0f, -6.5f);
        for (int t = 0; t < 30; t++)
        {
            store.Restock();
            store.Rt.RunFor(1f, BenchStore.Frame);
        }
        return Measure.AllocatedBytesPerCall(() => store.Rt.Step(BenchStore.Frame), calls: 600, warmup: 60);
    }
}
