using System.Diagnostics;

namespace Bench;

/// <summary>Stopwatch timing shared by the benchmarks.</summary>
public static class Measure
{
    /// <summary>
    /// Runs the body at least <paramref name="calls"/> times and for at least <paramref name="seconds"/>: the
    /// runtime recompiles hot methods with full optimisation only after a while, and timing before that
    /// measures the first, quick compilation.
    /// </summary>
    public static void WarmUp(Action body, int calls = 100, double seconds = 0.5)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < calls || Stopwatch.GetElapsedTime(start).TotalSeconds < seconds; i++) body();
    }

    /// <summary>
    /// Median time of one call in microseconds: <paramref name="rounds"/> rounds of <paramref name="calls"/>
    /// calls each, after <paramref name="warmup"/> untimed calls.
    /// </summary>
    public static double MedianMicros(Action body, int calls, int rounds = 15, int warmup = 100)
    {
        WarmUp(body, warmup);
        var samples = new double[rounds];
        for (int r = 0; r < rounds; r++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < calls; i++) body();
            samples[r] = Stopwatch.GetElapsedTime(start).TotalMicroseconds / calls;
        }
        Array.Sort(samples);
        return samples[rounds / 2];
    }

    /// <summary>
    /// Interleaves two measurements round by round, so that drift (clock, heat, other load) hits both alike.
    /// Returns the median microseconds per call of each and the median of the rounds' ratios a/b.
    /// </summary>
    public static (double A, double B, double Ratio) Paired(Action a, Action b, int calls, int rounds = 41, int warmup = 100, double warmupSeconds = 0.5)
    {
        WarmUp(() => { a(); b(); }, warmup, warmupSeconds);
        var sa = new double[rounds];
        var sb = new double[rounds];
        var ratios = new double[rounds];
        for (int r = 0; r < rounds; r++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < calls; i++) a();
            sa[r] = Stopwatch.GetElapsedTime(start).TotalMicroseconds / calls;
            start = Stopwatch.GetTimestamp();
            for (int i = 0; i < calls; i++) b();
            sb[r] = Stopwatch.GetElapsedTime(start).TotalMicroseconds / calls;
            ratios[r] = sa[r] / sb[r];
        }
        return (Median(sa), Median(sb), Median(ratios));
    }

    public static double Median(double[] samples)
    {
        var sorted = (double[])samples.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    /// <summary>Bytes allocated on this thread per call, over <paramref name="calls"/> calls after a warm-up.</summary>
    public static double AllocatedBytesPerCall(Action body, int calls, int warmup = 200)
    {
        WarmUp(body, warmup);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < calls; i++) body();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)calls;
    }

    /// <summary>"median (min to max)" of a few runs' figures, with the given format.</summary>
    public static string Spread(IReadOnlyList<double> runs, string format = "F2")
    {
        var sorted = runs.Order().ToArray();
        return $"{sorted[sorted.Length / 2].ToString(format)} ({sorted[0].ToString(format)} to {sorted[^1].ToString(format)})";
    }
}
