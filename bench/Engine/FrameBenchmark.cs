using System.Diagnostics;
using Engine;

namespace Bench.Engine;

/// <summary>
/// One engine frame of 2,000 objects with frame hooks, 1,000 of them moving sphere colliders with kinematic
/// rigidbodies among 100 trigger areas, against the flat baseline: the same hook bodies called from an array
/// and the same overlaps found by a hand-written grid over struct arrays. Goals: at most 2x, no allocation.
/// </summary>
public sealed class FrameBenchmark : IBenchmark
{
    public const int Objects = 2000, Movers = 1000, Zones = 100;

    public string Name => "engine";
    public string Description => $"frame of {Objects} hooked objects, {Movers} moving colliders, {Zones} triggers vs flat array + grid";

    public bool Run(TextWriter output)
    {
        var world = new BenchWorld(Objects, Movers, Zones, BenchWorld.SideFor(Movers));
        var grid = new TriggerGrid(world);
        var rt = world.Runtime;
        var walkers = world.Walkers;

        // marks inside the engine frame: the physics world registered its step first, so the fixed-step
        // mark comes after it; the frame hooks run between it and navigation
        long begin = 0, afterPhysics = 0, afterHooks = 0;
        rt.AddPhaseHandler(FramePhase.Input, () => begin = Stopwatch.GetTimestamp());
        rt.AddPhaseHandler(FramePhase.FixedStep, () => afterPhysics = Stopwatch.GetTimestamp());
        rt.AddPhaseHandler(FramePhase.Navigation, () => afterHooks = Stopwatch.GetTimestamp());
        var parts = new List<(double Physics, double Hooks, double FlatHooks, double Grid)>();
        bool recording = false;
        long flatMiddle = 0, flatStart = 0, flatEnd = 0;

        void EngineFrame() => rt.Step(BenchWorld.StepLength); // one physics step per frame
        void FlatFrame()
        {
            flatStart = Stopwatch.GetTimestamp();
            for (int i = 0; i < walkers.Length; i++) walkers[i].Tick();
            flatMiddle = Stopwatch.GetTimestamp();
            grid.Step();
            flatEnd = Stopwatch.GetTimestamp();
            if (recording)
                parts.Add((Stopwatch.GetElapsedTime(begin, afterPhysics).TotalMicroseconds, Stopwatch.GetElapsedTime(afterPhysics, afterHooks).TotalMicroseconds,
                    Stopwatch.GetElapsedTime(flatStart, flatMiddle).TotalMicroseconds, Stopwatch.GetElapsedTime(flatMiddle, flatEnd).TotalMicroseconds));
        }

        // the same overlaps: the engine's next step sees the positions the grid saw
        EngineFrame();
        grid.Step();
        EngineFrame();
        var physics = rt.GetService<PhysicsWorld>();
        int enginePairs = physics.ContactCount, gridPairs = grid.Pairs;

        Measure.WarmUp(() => { EngineFrame(); FlatFrame(); }, seconds: 1.0);
        recording = true;
        // frames alternate one by one, so each engine frame and the flat frame after it see the same machine
        var (engine, flat, ratio) = Measure.Paired(EngineFrame, FlatFrame, calls: 1, rounds: 4001, warmup: 0, warmupSeconds: 0);
        recording = false;
        double bytes = Measure.AllocatedBytesPerCall(EngineFrame, calls: 2000);

        double Med(Func<(double Physics, double Hooks, double FlatHooks, double Grid), double> f) => Measure.Median(parts.Select(f).ToArray());
        output.WriteLine($"engine frame          {engine,9:F1} us  (physics step {Med(p => p.Physics):F1}, frame hooks {Med(p => p.Hooks):F1})");
        output.WriteLine($"flat baseline         {flat,9:F1} us  (hook bodies {Med(p => p.FlatHooks):F1}, grid {Med(p => p.Grid):F1})");
        output.WriteLine($"ratio engine/flat     {ratio,9:F2} x   (goal <= 2; median of {parts.Count} frame pairs)");
        output.WriteLine($"  frame hooks         {Measure.Median(parts.Select(p => p.Hooks / p.FlatHooks).ToArray()),9:F2} x   of the flat hook loop");
        output.WriteLine($"  physics step        {Measure.Median(parts.Select(p => p.Physics / p.Grid).ToArray()),9:F2} x   of the hand-written grid");
        output.WriteLine($"contacts per step     {enginePairs,9}     (grid finds {gridPairs})");
        output.WriteLine($"allocated per frame   {bytes,9:F1} B   (goal 0)");
        return ratio <= 2.0 && bytes == 0 && enginePairs == gridPairs && enginePairs > 0;
    }
}
