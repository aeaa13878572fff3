using System.Diagnostics;
using Engine;
using MERIDAX;

namespace Bench.Agents;

/// <summary>
/// Level 0 played headless in frames of 1/60 s with customers at their limit (the spawn interval cut to
/// 0.4-0.8 s, so a new one comes as soon as one leaves) and the worker at the counter taking every payment;
/// the shelves are refilled between frames. Reports simulated seconds per wall second of the whole frame loop
/// (goal: at least 500x real time) and the managed bytes each frame allocates in steady state. Customers are
/// not pooled (each is made from its template and destroyed at the exit), so the goal of 0 bytes does not
/// apply; the figures say what allocates: the typical frame while customers walk and wait, and the frames in
/// which one comes in or pays.
/// </summary>
public sealed class StoreRunBenchmark : IBenchmark
{
    private const int Rounds = 3;
    private const float WarmSeconds = 30f;
    private const float MeasuredSeconds = 120f;
    private const double SpeedGoal = 500;

    public string Name => "store-run";
    public string Description => "level 0 headless with customers at the limit and the worker at the counter (goal: >= 500x real time)";

    public bool Run(TextWriter output)
    {
        var speeds = new List<double>();
        var typical = new List<double>();
        var means = new List<double>();
        var eventMeans = new List<double>();
        var waiting = new List<double>();
        int atLimit = 0, frames = 0, payments = 0, spawns = 0;
        var empty = new List<double>();
        double onDisk = 0;
        bool inMemory = false;
        for (int round = 0; round <= Rounds; round++)
        {
            // the last round keeps the preference file on the disk, as a player's machine does
            bool disk = round == Rounds;
            if (!disk) empty.Add(EmptyLevelSpeed(round + 1));
            using var store = new BenchStore(seed: round + 1, inMemory: !disk);
            if (!disk) inMemory = store.IsInMemory;
            var settings = store.Settings;
            settings.CustomerBaseMinPopulation = 0.4f;
            settings.CustomerBaseMaxPopulation = 0.8f;
            int events = 0;
            EventService.AddListener<CustomerSpawnedEvent>(_ => { events++; spawns++; });
            EventService.AddListener<CustomerPaidEvent>(_ => { events++; payments++; });

            for (float t = 0f; t < WarmSeconds; t += 1f)
            {
                store.Restock();
                store.Rt.RunFor(1f, BenchStore.Frame);
            }

            int count = (int)(MeasuredSeconds / BenchStore.Frame);
            var bytes = new double[count];
            var quiet = new List<double>();
            var busy = new List<double>();
            long wall = 0;
            for (int i = 0; i < count; i++)
            {
                if (i % 60 == 0) store.Restock();
                int before = events;
                long start = Stopwatch.GetTimestamp();
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                store.Rt.Step(BenchStore.Frame);
                bytes[i] = GC.GetAllocatedBytesForCurrentThread() - allocated;
                wall += Stopwatch.GetTimestamp() - start;
                (events == before ? quiet : busy).Add(bytes[i]);
                if (store.Customers >= settings.MaxCustomerCount) atLimit++;
                frames++;
            }
            double speed = MeasuredSeconds / (wall / (double)Stopwatch.Frequency);
            if (disk)
            {
                onDisk = speed;
                break;
            }
            speeds.Add(speed);
            typical.Add(Measure.Median(bytes));
            means.Add(bytes.Average());
            eventMeans.Add(busy.Count > 0 ? busy.Average() : 0);

            // the worker steps away: every customer waits in the queue, each polling its place once a frame
            store.Worker.transform.position = new System.Numerics.Vector3(0f, 0f, -6.5f);
            store.Rt.RunFor(20f, BenchStore.Frame);
            waiting.Add(Measure.AllocatedBytesPerCall(() => store.Rt.Step(BenchStore.Frame), calls: 600, warmup: 60));
            if (round == Rounds - 1)
                output.WriteLine($"  waiting: {store.Customers} customers in the store, {CountQueued(store)} of them in the queue");
        }

        output.WriteLine($"simulated seconds per wall second: {Measure.Spread(speeds, "F0")} (median, min to max of {Rounds} runs of {MeasuredSeconds:0} s; goal >= {SpeedGoal:0})");
        output.WriteLine($"  the same level without customers (the spawner stopped): {Measure.Spread(empty, "F0")}, the ceiling of the frame loop here");
        output.WriteLine($"  with the preference file {(inMemory ? "in a memory-backed folder" : "on the disk (no memory-backed folder here)")}; one more run with it on the disk: {onDisk:F0}");
        output.WriteLine($"customers at the limit in {100.0 * atLimit / frames:0}% of the frames; {spawns} came in and {payments} paid over the runs");
        output.WriteLine($"bytes a frame, typical (median):            {Measure.Spread(typical, "F0")}");
        output.WriteLine($"bytes a frame, mean:                        {Measure.Spread(means, "F0")}");
        output.WriteLine($"bytes a frame in which one comes in or pays: {Measure.Spread(eventMeans, "F0")}");
        output.WriteLine($"bytes a frame while the queue waits:        {Measure.Spread(waiting, "F0")}");
        output.WriteLine("  what allocates: every pass of a walk and every frame of a queue or shelf wait awaits a new");
        output.WriteLine("  task (the walk's one-frame delay, the end-of-frame wait) and its continuation; a customer");
        output.WriteLine("  coming in copies its template and starts its visit; a payment makes its cash piles, its");
        output.WriteLine("  floating text and their tweens; the refills between frames start the products' tweens.");
        bool ok = speeds.Min() >= SpeedGoal;
        output.WriteLine(ok ? "  goal met" : "  GOAL MISSED: slower than 500x real time");
        return ok;
    }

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

    private static int CountQueued(BenchStore store) => store.CashBox.GetCustomerSlots().Count(s => !s.IsEmpty());
}
