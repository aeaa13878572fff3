/*
 * Run repeats the engine, object-array and bare-array measurements until two seconds have passed
 * and drops those results, then takes interleaved rounds and compares medians. Each of the three
 * builds fresh data, steps untimed frames, times a fixed number of frames, and throws if its work
 * ended early or did not happen. They share EndOf, DurationOf and the time step, so a change to
 * one of these reaches all three sides alike. MeasureChurn runs once afterwards and its figures
 * are only printed. The verdict rests on the engine's ratio to the object array and on the
 * engine's allocated bytes.
 */
using System.Diagnostics;
using Engine;

namespace Bench;

/// <summary>
/// 10,000 running tweens and 10,000 pending delays (each with a cancellable token, as game code passes them),
/// advanced frame after frame, against a flat array doing the same interpolations (same ease function, same
/// targets) and the same timer checks. Reports time per frame, the ratio and the bytes allocated per frame in
/// steady state. Also reported: the tightest loop there is (bare float arrays, no target objects, the ease a
/// constant the compiler folds away), and a churn run where delays keep resuming and tweens keep being rebuilt.
/// </summary>
public sealed class TweenTaskBenchmark : IBenchmark
{
    public string Name => "tweens";
    public string Description => "10,000 running tweens and 10,000 pending delays per frame against flat arrays (goal: within 3x, no allocation)";

    private const int Count = 10_000;
    private const int WarmupFrames = 300;
    private const int Frames = 1_000;
    private const int Rounds = 7;
    private const float Dt = 1f / 60f;

    /// <summary>What a tween animates: a field on an object, as a component's or a widget's value.</summary>
    private sealed class Dial
    {
        public float Value;
    }

    /// <summary>
    /// A struct, so the items lie side by side in one array; only the write to Target follows a
    /// reference, which is the cost the bare arrays leave out.
    /// </summary>
    private struct Item
    {
        public Dial Target;
        public float From, To;
        public double Elapsed, Duration;
        public Ease Ease; // each item has its own, as each tween has
    }

    public bool Run(TextWriter output)
    {
        output.WriteLine($"tweens+tasks: {Count} running tweens and {Count} pending delays, {Frames} frames, median of {Rounds} rounds");
        var engine = new List<double>();
        var baseline = new List<double>();
        var bare = new List<double>();
        long engineBytes = 0, baselineBytes = 0;
        // one discarded round first: frames repeat the same code, which the runtime only optimises fully
        // after it has run for a while
        var warm = Stopwatch.StartNew();
        // The clock is checked between whole passes, so at least one pass runs and the last may
        // end well after the two seconds.
        while (warm.Elapsed.TotalSeconds < 2)
        {
            MeasureEngine();
            MeasureBaseline();
            MeasureBareArrays();
        }
        for (int r = 0; r < Rounds; r++)
        {
            // interleaved, so drift on a busy machine hits all three alike
            var (e, eb) = MeasureEngine();
            var (b, bb) = MeasureBaseline();
            engine.Add(e);
            baseline.Add(b);
            bare.Add(MeasureBareArrays());
            // The worst round is kept rather than the median, so a single allocating round is
            // enough to fail the zero-byte goal.
            engineBytes = Math.Max(engineBytes, eb);
            baselineBytes = Math.Max(baselineBytes, bb);
        }
        double em = Median(engine), bm = Median(baseline), am = Median(bare);
        output.WriteLine($"  engine             : {em * 1e6,7:F1} us/frame, {engineBytes / (double)Frames:F2} bytes/frame allocated (worst round)");
        output.WriteLine($"  baseline           : {bm * 1e6,7:F1} us/frame, {baselineBytes / (double)Frames:F2} bytes/frame allocated");
        output.WriteLine($"  ratio              : {em / bm,7:F2}x (goal: within 3x, 0 bytes/frame)");
        output.WriteLine($"  bare float arrays  : {am * 1e6,7:F1} us/frame (ratio {em / am:F2}x; no target objects, the ease fixed at OutQuad so it folds away)");

        var (churnTime, churnBytes, resumed, rebuilt) = MeasureChurn();
        output.WriteLine($"  churn              : {churnTime * 1e6,7:F1} us/frame, {resumed / (double)Frames:F0} delays resumed and {rebuilt / (double)Frames:F0} tweens rebuilt per frame, " +
                          $"{churnBytes / (double)Math.Max(1, resumed + rebuilt):F0} bytes per resumed delay or rebuilt tween");
        // Neither the bare-array ratio nor the baseline's own bytes count here.
        return em / bm <= 3.0 && engineBytes == 0;
    }

    /// <summary>
    /// Sorts a copy and takes the middle element, index 3 of 7 rounds. With an even count it would
    /// be the upper of the two middle values, and an empty list would throw.
    /// </summary>
    private static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToArray();
        return s[s.Length / 2];
    }

    private static Dial[] MakeDials()
    {
        var dials = new Dial[Count];
        for (int i = 0; i < Count; i++) dials[i] = new Dial();
        return dials;
    }

    /// <summary>
    /// End values run from 1.00 to 1.96 and repeat every 97 items. None is zero, so a dial that
    /// starts at 0 must move once its tween advances.
    /// </summary>
    private static float EndOf(int i) => 1f + (i % 97) * 0.01f;

    // long enough never to end while measured
    private static float DurationOf(int i) => 10_000f + i;

    private static (double SecondsPerFrame, long Bytes) MeasureEngine()
    {
        // Created before the tweens and delays, since those calls name no runtime and the steps
        // below must advance them.
        var rt = Runtime.Create(7);
        var dials = MakeDials();
        var pending = new Task[Count];
        // Ten delays share each source: delays 0 to 9 use owner 0, and delay 9,999 uses owner 999.
        // The tokens are never cancelled during the run.
        var owners = new CancellationTokenSource[Count / 10];
        for (int i = 0; i < owners.Length; i++) owners[i] = new CancellationTokenSource();
        for (int i = 0; i < Count; i++)
        {
            var d = dials[i];
            Tweens.To(() => d.Value, v => d.Value = v, EndOf(i), DurationOf(i));
            pending[i] = GameTask.Delay(DurationOf(i), owners[i / 10].Token);
        }
        for (int f = 0; f < WarmupFrames; f++) rt.Step(Dt);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < Frames; f++) rt.Step(Dt);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Both counts must still be exact, and IsCompleted would also reveal a delay that was
        // cancelled or had failed. Dial 0 heads for 1, so a value of exactly 0 means the tweens
        // were not advanced.
        if (Tweens.Manager.ActiveCount != Count || rt.GetService<TaskLoop>().PendingCount != Count || pending.Any(t => t.IsCompleted) || dials[0].Value == 0f)
            throw new InvalidOperationException("the engine run did not stay in steady state");
        foreach (var o in owners) o.Dispose();
        return (sw.Elapsed.TotalSeconds / Frames, bytes);
    }

    private static (double SecondsPerFrame, long Bytes) MeasureBaseline()
    {
        var dials = MakeDials();
        var items = new Item[Count];
        var due = new double[Count];
        for (int i = 0; i < Count; i++)
        {
            // From and Elapsed keep their default of 0, which matches the value a new dial starts
            // with.
            items[i] = new Item { Target = dials[i], To = EndOf(i), Duration = DurationOf(i), Ease = Ease.OutQuad };
            due[i] = DurationOf(i);
        }
        double time = 0;
        int fired = 0;
        for (int f = 0; f < WarmupFrames; f++) BaselineFrame(items, due, ref time, ref fired);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < Frames; f++) BaselineFrame(items, due, ref time, ref fired);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (fired != 0 || dials[0].Value == 0f) throw new InvalidOperationException("the baseline did not run");
        return (sw.Elapsed.TotalSeconds / Frames, bytes);
    }

    // time and count as locals: by ref they could alias the arrays and be reloaded on every element
    private static void BaselineFrame(Item[] items, double[] due, ref double clock, ref int firedSoFar)
    {
        double time = clock += Dt;
        int fired = 0;
        for (int i = 0; i < items.Length; i++)
        {
            // Taken by ref so the added time lands in the array; a plain local would be a copy and
            // Elapsed would never advance.
            ref var it = ref items[i];
            it.Elapsed += Dt;
            float p = (float)(it.Elapsed / it.Duration);
            if (p > 1f) p = 1f;
            it.Target.Value = it.From + (it.To - it.From) * Easing.Evaluate(it.Ease, p);
        }
        for (int i = 0; i < due.Length; i++)
            if (time >= due[i]) fired++;
        firedSoFar += fired;
    }

    private static double MeasureBareArrays()
    {
        var values = new float[Count];
        var from = new float[Count];
        var to = new float[Count];
        var elapsed = new double[Count];
        var duration = new double[Count];
        var due = new double[Count];
        for (int i = 0; i < Count; i++)
        {
            to[i] = EndOf(i);
            duration[i] = DurationOf(i);
            due[i] = DurationOf(i);
        }
        double time = 0;
        int fired = 0;
        for (int f = 0; f < WarmupFrames; f++) BareFrame(values, from, to, elapsed, duration, due, ref time, ref fired);
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < Frames; f++) BareFrame(values, from, to, elapsed, duration, due, ref time, ref fired);
        sw.Stop();
        if (fired != 0 || values[0] == 0f) throw new InvalidOperationException("the bare baseline did not run");
        return sw.Elapsed.TotalSeconds / Frames;
    }

    /// <summary>
    /// The same arithmetic as BaselineFrame with each field in an array of its own. The from, to,
    /// elapsed and duration arrays must be at least as long as values, or AsSpan throws.
    /// </summary>
    private static void BareFrame(float[] values, float[] from, float[] to, double[] elapsed, double[] duration, double[] due, ref double clock, ref int firedSoFar)
    {
        double time = clock += Dt;
        int fired = 0;
        int n = values.Length;
        // spans of one length let the JIT drop the bounds checks
        var f = from.AsSpan(0, n);
        var t = to.AsSpan(0, n);
        var e = elapsed.AsSpan(0, n);
        var d = duration.AsSpan(0, n);
        for (int i = 0; i < n; i++)
        {
            e[i] += Dt;
            float p = (float)(e[i] / d[i]);
            if (p > 1f) p = 1f;
            values[i] = f[i] + (t[i] - f[i]) * Easing.Evaluate(Ease.OutQuad, p);
        }
        for (int i = 0; i < due.Length; i++)
            if (time >= due[i]) fired++;
        firedSoFar += fired;
    }

    /// <summary>
    /// Delays last 0.5 to 1.5 s and tweens 0.5 to 1.49 s, so each averages about 60 frames and
    /// 10,000 of them give roughly 167 endings of each kind per frame.
    /// </summary>
    private static (double SecondsPerFrame, long Bytes, long Resumed, long Rebuilt) MeasureChurn()
    {
        var rt = Runtime.Create(7);
        var dials = MakeDials();
        using var owner = new CancellationTokenSource();
        long resumed = 0, rebuilt = 0;
        bool counting = false;

        async Task Loop(int k, CancellationToken token)
        {
            // Seeded by the loop's index, so every run draws the same waits.
            var random = new Random(k);
            while (true)
            {
                await GameTask.Delay(0.5f + random.NextSingle(), token);
                if (counting) resumed++;
            }
        }

        void Build(Dial d, int k)
        {
            // A dial that ended at 1 heads for 0 and one at 0 heads for 1, so each rebuilt tween
            // has a distance to cover. The next tween is built only in the completion of the last,
            // which keeps one per dial.
            Tweens.To(() => d.Value, v => d.Value = v, d.Value > 0.5f ? 0f : 1f, 0.5f + (k % 100) * 0.01f)
                .OnComplete(() =>
                {
                    if (counting) rebuilt++;
                    Build(d, k);
                });
        }

        for (int i = 0; i < Count; i++)
        {
            Loop(i, owner.Token).Forget();
            Build(dials[i], i);
        }
        // Five seconds of game time, longer than the longest wait or tween, so every loop has
        // resumed and every tween has been rebuilt before counting starts.
        for (int f = 0; f < WarmupFrames; f++) rt.Step(Dt);

        counting = true;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < Frames; f++) rt.Step(Dt);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Cancelled and stepped once more after the time and bytes have been read, so ending the
        // loops stays out of both figures and comes before the source is disposed.
        owner.Cancel();
        rt.Step(Dt);
        return (sw.Elapsed.TotalSeconds / Frames, bytes, resumed, rebuilt);
    }
}
