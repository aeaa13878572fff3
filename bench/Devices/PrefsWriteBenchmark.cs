using System.Diagnostics;
using Engine;
using MERIDAX;

namespace Bench.Devices;

/// <summary>
/// One write of the preference store as the end of a frame does it, on the store an hour of level 2 leaves
/// (every store area, shelf, automatic cash box and delivery point bought and saved), in a memory-backed folder
/// and on the disk. The store's write (encode, temporary file, flush to disk, rename) is set against two
/// baselines of the same bytes: the atomic write alone (what the write costs less its encoding) and the same
/// write without the flush to disk (what it costs less the flush). Reports the microseconds and the managed
/// bytes of each, median and min to max of the runs.
/// </summary>
public sealed class PrefsWriteBenchmark : IBenchmark
{
    private const int Runs = 5;
    private const int Writes = 200;
    private const int LevelId = Game.FixturesBenchmark.LevelId; // its saved store

    public string Name => "prefs-write";
    public string Description => "one write of the level-2 preference store: encoding, atomic write, the flush to disk (memory-backed folder and disk)";

    public bool Run(TextWriter output)
    {
        string memory = BenchGame.MemoryRoot;
        var dir = Path.Combine(Path.GetTempPath(), "meridax-bench-prefs-" + Guid.NewGuid().ToString("N"));
        Dictionary<string, object?> values;
        try
        {
            values = PlayedStore(Path.Combine(dir, "prefs.json"), out int bytes);
            output.WriteLine($"the store: {values.Count} keys, {bytes} bytes on disk");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }

        foreach (var (storage, root) in new[] { ("memory-backed folder", memory), ("disk", Path.GetTempPath()) })
        {
            var folder = Path.Combine(root, "meridax-bench-prefs-" + Guid.NewGuid().ToString("N"));
            try
            {
                var store = new PreferenceStore(Path.Combine(folder, "prefs.json"));
                foreach (var (key, value) in values)
                {
                    switch (value)
                    {
                        case int i: store.SetInt(key, i); break;
                        case float f: store.SetFloat(key, f); break;
                        default: store.SetString(key, (string)value!); break;
                    }
                }
                store.Save();
                byte[] encoded = File.ReadAllBytes(store.Path);
                string bare = Path.Combine(folder, "bare.json"), bareTemp = AtomicFile.TempPathOf(bare);

                var save = new List<double>();
                var atomic = new List<double>();
                var unflushed = new List<double>();
                double saveBytes = 0, atomicBytes = 0;
                for (int run = 0; run < Runs; run++)
                {
                    // in turns, so drift over the runs hits every side alike
                    save.Add(Time(() => store.Save()));
                    atomic.Add(Time(() => AtomicFile.WriteAllBytes(bare, bareTemp, encoded)));
                    unflushed.Add(Time(() => WriteUnflushed(bare, bareTemp, encoded)));
                }
                saveBytes = Bytes(() => store.Save());
                atomicBytes = Bytes(() => AtomicFile.WriteAllBytes(bare, bareTemp, encoded));

                output.WriteLine($"  {storage}:");
                output.WriteLine($"    the store's write:                 {Measure.Spread(save, "F1")} us, {saveBytes:F0} B allocated");
                output.WriteLine($"    atomic write of the same bytes:    {Measure.Spread(atomic, "F1")} us, {atomicBytes:F0} B allocated (baseline: no encoding)");
                output.WriteLine($"    the same without the flush:        {Measure.Spread(unflushed, "F1")} us (baseline: no flush to disk)");
                output.WriteLine($"    so encoding costs {Measure.Median(save.ToArray()) - Measure.Median(atomic.ToArray()):F1} us and {saveBytes - atomicBytes:F0} B, the flush {Measure.Median(atomic.ToArray()) - Measure.Median(unflushed.ToArray()):F1} us");
            }
            finally
            {
                try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
            }
        }
        return true;
    }

    /// <summary>Median microseconds of one call over a run of writes.</summary>
    private static double Time(Action write)
    {
        var samples = new double[Writes];
        write();
        for (int i = 0; i < Writes; i++)
        {
            long start = Stopwatch.GetTimestamp();
            write();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        return Measure.Median(samples);
    }

    private static double Bytes(Action write)
    {
        write();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Writes; i++) write();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Writes;
    }

    /// <summary>The atomic write less its flush to disk: temporary file, write, rename.</summary>
    private static void WriteUnflushed(string path, string temp, byte[] bytes)
    {
        using (var handle = File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None)) RandomAccess.Write(handle, bytes, 0);
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>The preferences after a minute of level 2 bought out, as key and value.</summary>
    private static Dictionary<string, object?> PlayedStore(string path, out int bytes)
    {
        var rt = Runtime.Create(7);
        try
        {
            var store = new PreferenceStore(path);
            Prefs.Use(store);
            Prefs.SetInt(CommonTypes.LEVEL_ID_DATA_KEY, LevelId);
            Game.FixturesBenchmark.SeedBought(withFixtures: true);
            BenchGame.UseContent();
            BenchGame.StartLevel(rt);
            rt.RunFor(60f);
            rt.Step(1f / 60f);
            var values = new Dictionary<string, object?>();
            foreach (var key in store.Keys) values[key] = store.GetValue(key);
            bytes = (int)new FileInfo(store.Path).Length;
            return values;
        }
        finally
        {
            rt.Quit();
        }
    }
}
