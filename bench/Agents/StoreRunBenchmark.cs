using System.Diagnostics;
using Engine;
using MERIDAX;

namespace Bench.Agents;

/// <summary>
/// Level 0 played headless in frames of 1/60 s with customers at their limit (the spawn interval cut to
/// 0.4-0.8 s, so a new one comes as soon as one leaves) and the worker at the counter taking every payment:
/// once with the shelves refilled between frames, once with three assistants restocking them. Reports
/// simulated seconds per wall second of the whole frame loop (goal: at least 500x real time), against the same
/// level without customers, and the managed bytes a frame allocates in steady state. Customers are not
/// pooled (each is made from its template and destroyed at the exit), so the goal of 0 bytes does not apply;
/// the figures say what allocates: the typical frame while customers walk and wait, and the frames in which one
/// comes in or pays.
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
        public double TypicalBytes, MeanBytes, EventBytes;
        public int Frames, AtLimit, Spawns, Payments, Refills;
        public bool InMemory;
    }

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

        string Spread(List<Round> rounds, Func<Round, double> figure) => Measure.Spread(rounds.Select(figure).ToList(), "F0");
        output.WriteLine($"simulated seconds per wall second (median, min to max of {Rounds} runs of {MeasuredSeconds:0} s; goal >= {SpeedGoal:0}):");
        output.WriteLine($"  customers, shelves refilled between frames: {Spread(refilled, x => x.Speed)}");
        output.WriteLine($"  customers and three assistants restocking:  {Spread(assisted, x => x.Speed)}");
        output.WriteLine($"  the same level without customers:           {Measure.Spread(empty, "F0")} (the ceiling of the frame loop here)");
        output.WriteLine($"  preference file {(refilled[0].InMemory ? "in a memory-backed folder" : "on the disk (no memory-backed folder here)")}; one run with it on the disk: {onDisk.Speed:F0}");
        output.WriteLine($"customers at the limit in {100.0 * refilled.Sum(x => x.AtLimit) / refilled.Sum(x => x.Frames):0}% of the frames with refills and "
            + $"{100.0 * assisted.Sum(x => x.AtLimit) / assisted.Sum(x => x.Frames):0}% with assistants; {assisted.Sum(x => x.Payments)} payments and "
            + $"{assisted.Sum(x => x.Refills)} assistant refills in the assisted runs");
        output.WriteLine($"bytes a frame, typical (median):             {Spread(refilled, x => x.TypicalBytes)} ({Spread(assisted, x => x.TypicalBytes)} with assistants)");
        output.WriteLine($"bytes a frame, mean:                         {Spread(refilled, x => x.MeanBytes)} ({Spread(assisted, x => x.MeanBytes)} with assistants)");
        output.WriteLine($"bytes a frame in which one comes in or pays: {Spread(refilled, x => x.EventBytes)}");
        output.WriteLine($"bytes a frame while eight customers wait in the queue: {waiting:F0}");
        output.WriteLine("  what allocates: every pass of a walk and every frame of a queue or shelf wait awaits a new");
        output.WriteLine("  task (the walk's one-frame wait, the end-of-frame wait) and its continuation; a customer");
        output.WriteLine("  coming in copies its template and starts its visit; a payment makes its cash piles, its");
        output.WriteLine("  floating text and their tweens; a refill starts the product's tweens, and an assistant's");
        output.WriteLine("  load makes its box.");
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
        int events = 0;
        EventService.AddListener<CustomerSpawnedEvent>(_ => { events++; round.Spawns++; });
        EventService.AddListener<CustomerPaidEvent>(_ => { events++; round.Payments++; });

        for (float t = 0f; t < WarmSeconds; t += 1f)
        {
            if (!withAssistants) store.Restock();
            store.Rt.RunFor(1f, BenchStore.Frame);
        }

        int count = (int)(MeasuredSeconds / BenchStore.Frame);
        int emptyBefore = EmptyPlaces();
        var bytes = new double[count];
        var busy = new List<double>();
        long wall = 0;
        for (int i = 0; i < count; i++)
        {
            if (!withAssistants && i % 60 == 0) store.Restock();
            int before = events;
            int emptyPlaces = EmptyPlaces();
            long start = Stopwatch.GetTimestamp();
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            store.Rt.Step(BenchStore.Frame);
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - allocated;
            wall += Stopwatch.GetTimestamp() - start;
            if (events != before) busy.Add(bytes[i]);
            if (withAssistants) round.Refills += Math.Max(0, emptyPlaces - EmptyPlaces());
            if (store.Customers >= settings.MaxCustomerCount) round.AtLimit++;
        }
        round.Frames = count;
        round.Speed = MeasuredSeconds / (wall / (double)Stopwatch.Frequency);
        round.TypicalBytes = Measure.Median(bytes);
        round.MeanBytes = bytes.Average();
        round.EventBytes = busy.Count > 0 ? busy.Average() : 0;
        return round;
    }

    private static int EmptyPlaces() => GameManager.Instance.GetRayons().Sum(r => r.GetEmptyProductCount());

    /// <summary>The frame loop of the same level, stocked and with the worker at the counter, but nobody coming in.</summary>
    private static double EmptyLevelSpeed(int seed)
    {
        using var store = new BenchStore(seed, inMemory: true);
        store.StopSpawner();
        store.Rt.RunFor(WarmSeconds, BenchStore.Frame);
        int count = (int)(MeasuredSeconds / BenchStore.Frame);
        long start = Stopwatch.GetTimestamp();
        store.Rt.RunFrames(count, BenchStore.Frame);
        return MeasuredSeconds / Stopwatch.GetElapsedTime(start).TotalSeconds;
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
