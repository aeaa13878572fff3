using System.Diagnostics;
using Engine;
using MERIDAX;

namespace Bench.Game;

/// <summary>
/// An hour of level 2 of the game's content, headless at 60 frames a second, with every store area, shelf,
/// automatic cash box and delivery point bought from a saved store. A stand-in for the player serves each
/// courier from the warehouse as soon as it waits, picks up each bundle once it has landed and empties the
/// cash box once a minute. Goals: at least 500 simulated seconds per wall second, and the objects alive
/// bounded (no growth once every box is full). The baseline is the same hour of the same level with the same
/// store areas and shelves bought but its automatic cash box and delivery point for sale, so the ratio between
/// the two is what those fixtures cost.
/// The fixtures save their records as they produce and pay, and every frame with a change writes the store to
/// disk with a flush: on a slow disk that wait, not the game, sets the pace. So the hour is played twice, with
/// the store in memory-backed storage (the game's own cost, which the goal is judged on, by the median of the
/// runs) and on the disk.
/// </summary>
public sealed class FixturesBenchmark : IBenchmark
{
    private const float Frame = 1f / 60f;
    private const int FramesPerMinute = 3600;
    private const int Minutes = 60;
    private const int Runs = 3;
    internal const int LevelId = 2;

    public string Name => "fixtures";
    public string Description => "an hour of level 2 with every fixture bought and producing: speed against real time and without its cash box and delivery point, objects alive (goal 500x, bounded)";

    public bool Run(TextWriter output)
    {
        bool ok = true;
        // /dev/shm is memory-backed where it exists; elsewhere both figures are on the disk
        string memory = BenchGame.MemoryRoot;
        foreach (var (storage, root) in new[] { ("in memory", memory), ("on the disk", Path.GetTempPath()) })
        {
            var bought = new List<double>();
            var unbought = new List<double>();
            var ratios = new List<double>();
            Hour hour = default;
            for (int run = 0; run < Runs; run++)
            {
                // alternated, so drift over the runs hits both sides alike
                double baseline = Play(root, withFixtures: false).SimulatedPerWallSecond;
                hour = Play(root, withFixtures: true);
                bought.Add(hour.SimulatedPerWallSecond);
                unbought.Add(baseline);
                ratios.Add(baseline / hour.SimulatedPerWallSecond);
            }

            output.WriteLine($"  store {storage}:");
            output.WriteLine($"    every fixture bought: {Measure.Spread(bought, "F0")} simulated seconds per wall second ({Runs} runs)");
            output.WriteLine($"    the cash box and delivery point for sale (baseline): {Measure.Spread(unbought, "F0")}");
            output.WriteLine($"    cost of the fixtures: the bought level runs {Measure.Spread(ratios)} times slower than the baseline");
            output.WriteLine($"    in the hour: {hour.Served} couriers served, {hour.Collected} cash box collections, {hour.Writes / (double)Minutes:F1} store writes a minute");
            output.WriteLine($"    bytes a frame: {hour.MeanBytes:F0} on average; {hour.AllocatingFrames} of {Minutes * FramesPerMinute} frames allocate (the cash box's and the couriers' cycles, the store's writes)");
            var counts = hour.Objects;
            output.WriteLine($"    objects alive at minutes 1, 5, 15, 30, 60: {counts[0]}, {counts[4]}, {counts[14]}, {counts[29]}, {counts[59]} (most {counts.Max()})");
            if (storage != "in memory") continue;

            // what is alive at a sample varies with the trips and flights under way; growth would lift the later half
            bool bounded = counts.Skip(Minutes / 2).Max() <= counts.Take(Minutes / 2).Max();
            bool fast = Measure.Median(bought.ToArray()) >= 500;
            output.WriteLine(fast ? "    goal met: at least 500x real time" : "    GOAL MISSED: slower than 500x real time");
            output.WriteLine(bounded ? "    goal met: the objects alive stay bounded" : "    GOAL MISSED: the objects alive keep growing");
            ok &= fast && bounded && hour.Served > 0 && hour.Collected > 0;
        }
        return ok;
    }

    private readonly record struct Hour(double SimulatedPerWallSecond, int[] Objects, int Served, int Collected, int Writes, double MeanBytes, int AllocatingFrames);

    /// <summary>Plays the hour with the store under <paramref name="root"/>; the objects alive are counted after each minute.</summary>
    private static Hour Play(string root, bool withFixtures)
    {
        var objects = new int[Minutes];
        int served = 0, collected = 0, writes = 0, allocating = 0;
        long bytes = 0;
        var dir = Path.Combine(root, "meridax-bench-" + Guid.NewGuid().ToString("N"));
        var rt = Runtime.Create(7);
        try
        {
            var store = new PreferenceStore(Path.Combine(dir, "prefs.json"));
            Prefs.Use(store);
            Prefs.SetInt(CommonTypes.LEVEL_ID_DATA_KEY, LevelId); // level 2, past the tutorial
            SeedBought(withFixtures);
            BenchGame.UseContent();
            BenchGame.StartLevel(rt);
            // the frames whose changes the end of the frame writes out
            rt.AddPhaseHandler(FramePhase.Render, () => { if (store.IsDirty) writes++; });

            var manager = GameManager.Instance;
            var boxes = manager.GetAutoCashBoxes();
            var couriers = manager.GetDelíverys().SelectMany(d => d.GetCouriers()).ToArray();
            var warehouse = manager.GetWarehouse()!;
            var thrown = new List<CashBundleComponent>();
            rt.RunFor(10f); // past the first courier and the first cycles
            writes = 0;

            long start = Stopwatch.GetTimestamp();
            for (int minute = 0; minute < Minutes; minute++)
            {
                for (int f = 0; f < FramesPerMinute; f++)
                {
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    rt.Step(Frame);
                    long used = GC.GetAllocatedBytesForCurrentThread() - before;
                    bytes += used;
                    if (used > 0) allocating++;
                    served += Serve(couriers, warehouse, thrown);
                    // a bundle can be taken once its throw has landed
                    if (thrown.Count > 0 && f % 30 == 0)
                    {
                        foreach (var bundle in thrown) bundle.Take();
                        thrown.RemoveAll(b => b == null);
                    }
                }
                foreach (var box in boxes)
                {
                    if (box.GetAutoCashBox()!.Amount <= 0) continue;
                    box.CollectAllCash();
                    collected++;
                }
                objects[minute] = rt.AllObjects(includeInactive: true).Count();
            }
            double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
            return new Hour(Minutes * 60 / wall, objects, served, collected, writes, bytes / (double)(Minutes * FramesPerMinute), allocating);
        }
        finally
        {
            rt.Quit();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The courier's whole demand from the warehouse the moment it waits; its bundle is kept for the taking.</summary>
    private static int Serve(CourierComponent[] couriers, WarehouseComponent warehouse, List<CashBundleComponent> thrown)
    {
        int served = 0;
        foreach (var courier in couriers)
        {
            if (courier.GetState() != ECourierState.WAITING_FOR_STOCK) continue;
            while (courier.GetState() == ECourierState.WAITING_FOR_STOCK) courier.FillStack(warehouse.CreateBox());
            thrown.AddRange(EngineObject.FindObjectsOfType<CashBundleComponent>());
            served++;
        }
        return served;
    }

    /// <summary>A store saved late in the level: every store area and shelf bought, and with the fixtures their automatic cash box and delivery point.</summary>
    internal static void SeedBought(bool withFixtures)
    {
        const string bought = "\"LeftPrice\":0,\"IsInitialized\":true";
        for (int id = 0; id < 20; id++)
        {
            Prefs.SetString($"{CommonTypes.STAGE_DATA_KEY}_{LevelId}_{id}", $"{{\"Id\":{id},{bought}}}");
            Prefs.SetString($"{CommonTypes.RAYON_DATA_KEY}_{LevelId}_{id}", $"{{\"Id\":{id},{bought},\"Shelfs\":[]}}");
            if (!withFixtures) continue;
            Prefs.SetString($"{CommonTypes.AUTO_CASH_BOX_DATA_KEY}_{LevelId}_{id}", $"{{\"Id\":{id},{bought}}}");
            Prefs.SetString($"{CommonTypes.DELIVERY_DATA_KEY}_{LevelId}_{id}", $"{{\"Id\":{id},{bought}}}");
        }
    }
}
