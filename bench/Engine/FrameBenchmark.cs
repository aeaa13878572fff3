using System.Diagnostics;
using Engine;

namespace Bench.Engine;

/// <summary>
/// One engine frame of 2,000 objects with frame hooks, 1,000 of them moving sphere colliders with kinematic
/// rigidbodies among 100 trigger areas nested four levels deep, with the fixtures' 200 static colliders and
/// the walls, against the struct-array baseline (<see cref="StructWorld"/>) built from the same layout. The
/// physics step and the frame hooks are timed apart on both sides; both sides must count the same contacts.
/// Goals: the frame at most 2x the baseline, no allocation.
/// </summary>
public sealed class FrameBenchmark : IBenchmark
{
    public const int Objects = 2000, Movers = 1000, Zones = 100;
    private const int Runs = 5, FramesPerRun = 1001;

    public string Name => "engine";
    public string Description => $"frame of {Objects} hooked objects, {Movers} moving colliders, {Zones} nested triggers and static colliders vs struct arrays";

    private readonly record struct Sample(double Engine, double Physics, double Hooks, double Flat, double FlatPhysics, double FlatHooks);

    public bool Run(TextWriter output)
    {
        var layout = new BenchLayout(Objects, Movers, Zones, BenchLayout.SideFor(Movers));
        bool same = true;
        var frame = new List<double>();
        var physics = new List<double>();
        var hooks = new List<double>();
        double engineUs = 0, flatUs = 0, bytes = 0;
        int contacts = 0, statics = 0;
        for (int run = -1; run < Runs; run++)
        {
            // a fresh pair of worlds per run; the first run only warms up
            var world = new BenchWorld(layout);
            var flat = new StructWorld(layout);
            statics = world.StaticColliders;
            var samples = MeasureRun(world, flat, run < 0 ? 200 : FramesPerRun, out bool matched);
            same &= matched;
            contacts = world.Runtime.GetService<PhysicsWorld>().ContactCount;
            if (run < 0)
            {
                Measure.WarmUp(() => { world.Runtime.Step(BenchLayout.StepLength); flat.Frame(BenchLayout.StepLength); }, seconds: 1.0);
                continue;
            }
            frame.Add(Measure.Median(samples.Select(s => s.Engine / s.Flat).ToArray()));
            physics.Add(Measure.Median(samples.Select(s => s.Physics / s.FlatPhysics).ToArray()));
            hooks.Add(Measure.Median(samples.Select(s => s.Hooks / s.FlatHooks).ToArray()));
            engineUs = Measure.Median(samples.Select(s => s.Engine).ToArray());
            flatUs = Measure.Median(samples.Select(s => s.Flat).ToArray());
            if (run == Runs - 1)
            {
                output.WriteLine($"engine frame          {engineUs,9:F1} us  (physics step {Measure.Median(samples.Select(s => s.Physics).ToArray()):F1}, frame hooks {Measure.Median(samples.Select(s => s.Hooks).ToArray()):F1}; last run)");
                output.WriteLine($"struct arrays         {flatUs,9:F1} us  (contact step {Measure.Median(samples.Select(s => s.FlatPhysics).ToArray()):F1}, hook bodies {Measure.Median(samples.Select(s => s.FlatHooks).ToArray()):F1})");
                bytes = Measure.AllocatedBytesPerCall(() => world.Runtime.Step(BenchLayout.StepLength), calls: 2000);
            }
        }
        double ratio = frame.Order().ElementAt(frame.Count / 2);
        output.WriteLine($"ratio engine/struct   {Measure.Spread(frame)} x  (goal <= 2; median of {Runs} runs of {FramesPerRun} frame pairs, min to max)");
        output.WriteLine($"  physics step        {Measure.Spread(physics)} x  of the struct contact step");
        output.WriteLine($"  frame hooks         {Measure.Spread(hooks)} x  of the struct hook loop");
        output.WriteLine($"contacts per step     {contacts,9}     ({statics} static colliders; both sides counted the same contacts: {(same ? "yes" : "NO")})");
        output.WriteLine($"allocated per frame   {bytes,9:F1} B   (goal 0)");
        return ratio <= 2.0 && bytes == 0 && same && contacts > 0;
    }

    /// <summary>Engine and baseline frames in turns, one by one, so that each pair sees the same machine.</summary>
    private static Sample[] MeasureRun(BenchWorld world, StructWorld flat, int frames, out bool matched)
    {
        var rt = world.Runtime;
        // marks inside the engine frame: the physics world registered its step first, so the fixed-step mark
        // comes after it; the frame hooks run between it and navigation
        long begin = 0, afterPhysics = 0, afterHooks = 0;
        rt.AddPhaseHandler(FramePhase.Input, () => begin = Stopwatch.GetTimestamp());
        rt.AddPhaseHandler(FramePhase.FixedStep, () => afterPhysics = Stopwatch.GetTimestamp());
        rt.AddPhaseHandler(FramePhase.Navigation, () => afterHooks = Stopwatch.GetTimestamp());
        var physicsWorld = rt.GetService<PhysicsWorld>();
        var samples = new Sample[frames];
        matched = true;
        const float dt = BenchLayout.StepLength;
        for (int f = 0; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            rt.Step(dt);
            long t1 = Stopwatch.GetTimestamp();
            flat.ContactStep();
            long t2 = Stopwatch.GetTimestamp();
            flat.Hooks(dt);
            long t3 = Stopwatch.GetTimestamp();
            samples[f] = new Sample(
                Stopwatch.GetElapsedTime(t0, t1).TotalMicroseconds,
                Stopwatch.GetElapsedTime(begin, afterPhysics).TotalMicroseconds,
                Stopwatch.GetElapsedTime(afterPhysics, afterHooks).TotalMicroseconds,
                Stopwatch.GetElapsedTime(t1, t3).TotalMicroseconds,
                Stopwatch.GetElapsedTime(t1, t2).TotalMicroseconds,
                Stopwatch.GetElapsedTime(t2, t3).TotalMicroseconds);
            matched &= physicsWorld.ContactCount == flat.ContactCount;
        }
        matched &= world.Touches == flat.Touches && world.Exits == flat.Exits && world.Exits > 0;
        return samples;
    }
}
