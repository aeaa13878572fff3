using System.Diagnostics;
using Engine;

namespace Bench.Tweens;

/// <summary>
/// 10,000 running value tweens, advanced frame after frame, against a struct array doing the same
/// interpolations: the same ease function per item, the same clamped progress, and the value handed to a setter
/// of the same shape as the tween's (a closure writing a field of its own object), since that call is the only
/// way a value tween can write its value. Each side has its own objects.
/// Frames of the two sides alternate in blocks. Goals: at most 3x, no allocation in steady state.
/// </summary>
public sealed class TweenBenchmark : IBenchmark
{
    public string Name => "tweens";
    public string Description => "10,000 running tweens per frame against a struct array (goal: within 3x, no allocation)";

    private const int Count = 10_000;
    private const int Runs = 5, Blocks = 41, FramesPerBlock = 20;
    private const float Dt = 1f / 60f;

    /// <summary>What a tween animates: a field on an object, as a component's or a widget's value.</summary>
    private sealed class Dial
    {
        public float Value;
    }

    private struct Item
    {
        public Action<float> Setter;
        public float From, To;
        public double Elapsed, InverseDuration;
        public Ease Ease; // each item has its own, as each tween has
    }

    public bool Run(TextWriter output)
    {
        output.WriteLine($"{Count} running tweens; {Runs} runs of {Blocks} blocks of {FramesPerBlock} frames, engine and baseline in turns");
        var ratios = new List<double>();
        double engineUs = 0, baselineUs = 0, bytes = 0;
        for (int run = -1; run < Runs; run++)
        {
            var (rt, dials) = BuildEngine();
            var (items, baseDials) = Baseline();
            var e = new double[Blocks];
            var b = new double[Blocks];
            var r = new double[Blocks];
            if (run < 0)
            {
                // discarded: frames repeat the same code, which the runtime optimises fully only after a while
                Measure.WarmUp(() => { rt.Step(Dt); BaselineFrame(items); }, calls: 300, seconds: 2.0);
                continue;
            }
            for (int k = 0; k < Blocks; k++)
            {
                long t0 = Stopwatch.GetTimestamp();
                for (int f = 0; f < FramesPerBlock; f++) rt.Step(Dt);
                long t1 = Stopwatch.GetTimestamp();
                for (int f = 0; f < FramesPerBlock; f++) BaselineFrame(items);
                long t2 = Stopwatch.GetTimestamp();
                e[k] = Stopwatch.GetElapsedTime(t0, t1).TotalMicroseconds / FramesPerBlock;
                b[k] = Stopwatch.GetElapsedTime(t1, t2).TotalMicroseconds / FramesPerBlock;
                r[k] = e[k] / b[k];
            }
            ratios.Add(Measure.Median(r));
            engineUs = Measure.Median(e);
            baselineUs = Measure.Median(b);
            if (global::Engine.Tweens.Manager.ActiveCount != Count || dials[0].Value == 0f || dials[0].Value != baseDials[0].Value)
                throw new InvalidOperationException("the engine's tweens did not stay in step with the baseline");
            bytes = Math.Max(bytes, Measure.AllocatedBytesPerCall(() => rt.Step(Dt), calls: 200));
        }
        double ratio = ratios.Order().ElementAt(ratios.Count / 2);
        output.WriteLine($"  engine      : {engineUs,7:F1} us/frame (last run), {bytes:F2} bytes/frame allocated (worst run)");
        output.WriteLine($"  struct array: {baselineUs,7:F1} us/frame");
        output.WriteLine($"  ratio       : {Measure.Spread(ratios)} x, median of {Runs} runs (min to max); goal within 3x, 0 bytes/frame");
        return ratio <= 3.0 && bytes == 0;
    }

    private static float EndOf(int i) => 1f + (i % 97) * 0.01f;

    // long enough never to end while measured
    private static float DurationOf(int i) => 10_000f + i;

    private static Ease EaseOf(int i) => i % 3 == 0 ? Ease.Linear : i % 3 == 1 ? Ease.OutQuad : Ease.InOutSine;

    private static (Runtime, Dial[]) BuildEngine()
    {
        var rt = Runtime.Create(7);
        var dials = new Dial[Count];
        for (int i = 0; i < Count; i++)
        {
            var d = dials[i] = new Dial();
            global::Engine.Tweens.To(() => d.Value, v => d.Value = v, EndOf(i), DurationOf(i)).WithEase(EaseOf(i));
        }
        return (rt, dials);
    }

    private static (Item[], Dial[]) Baseline()
    {
        var items = new Item[Count];
        var dials = new Dial[Count];
        for (int i = 0; i < Count; i++)
        {
            var d = dials[i] = new Dial();
            items[i] = new Item { Setter = v => d.Value = v, To = EndOf(i), InverseDuration = 1.0 / DurationOf(i), Ease = EaseOf(i) };
        }
        return (items, dials);
    }

    private static void BaselineFrame(Item[] items)
    {
        for (int i = 0; i < items.Length; i++)
        {
            ref var it = ref items[i];
            it.Elapsed += Dt;
            float p = (float)(it.Elapsed * it.InverseDuration);
            if (p > 1f) p = 1f;
            it.Setter(it.From + (it.To - it.From) * Easing.Evaluate(it.Ease, p));
        }
    }
}
