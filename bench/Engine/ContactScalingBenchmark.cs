using System.Diagnostics;
using Engine;

namespace Bench.Engine;

/// <summary>
/// Cost of one physics step with 250 to 4,000 moving colliders among triggers, the movers (contact hooks only)
/// moved between steps outside the timing. Two series: the density of the frame benchmark's scene (floor and
/// triggers grow with the movers, a tenth as many triggers), and that scene's floor with its 100 triggers
/// (the crowd grows denser). Goal: cost per collider about flat (near-linear), no allocation.
/// </summary>
public sealed class ContactScalingBenchmark : IBenchmark
{
    private static readonly int[] Counts = { 250, 500, 1000, 2000, 4000 };

    public string Name => "contacts";
    public string Description => "physics step cost at 250..4000 colliders (near-linear), allocation per step";

    public bool Run(TextWriter output)
    {
        bool ok = true;
        ok &= Series(output, "same density (floor and triggers grow)", n => BenchWorld.SideFor(n), n => Math.Max(1, n / 10));
        ok &= Series(output, "fixed floor, 100 triggers (denser crowd)", _ => BenchWorld.SideFor(1000), _ => 100);
        return ok;
    }

    private static bool Series(TextWriter output, string title, Func<int, float> side, Func<int, int> triggers)
    {
        output.WriteLine(title);
        output.WriteLine("  colliders   step us   ns/collider   contacts   B/step");
        double first = 0, last = 0;
        bool noAlloc = true;
        foreach (int n in Counts)
        {
            int zones = triggers(n);
            var world = new BenchWorld(n, n, zones, side(n), frameHooks: false);
            var rt = world.Runtime;
            Measure.WarmUp(() => { world.MoveMovers(BenchWorld.StepLength); rt.Step(BenchWorld.StepLength); });
            const int rounds = 15, steps = 100;
            var samples = new double[rounds];
            for (int r = 0; r < rounds; r++)
            {
                double total = 0;
                for (int i = 0; i < steps; i++)
                {
                    world.MoveMovers(BenchWorld.StepLength);
                    long t = Stopwatch.GetTimestamp();
                    rt.Step(BenchWorld.StepLength);
                    total += Stopwatch.GetElapsedTime(t).TotalMicroseconds;
                }
                samples[r] = total / steps;
            }
            Array.Sort(samples);
            double us = samples[rounds / 2];
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 500; i++) { world.MoveMovers(BenchWorld.StepLength); rt.Step(BenchWorld.StepLength); }
            double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / 500.0;
            noAlloc &= bytes == 0;
            int colliders = n + zones;
            double perCollider = us * 1000 / colliders;
            if (n == Counts[0]) first = perCollider;
            last = perCollider;
            output.WriteLine($"  {colliders,9} {us,9:F1} {perCollider,13:F1} {rt.GetService<PhysicsWorld>().ContactCount,10} {bytes,8:F1}");
        }
        double growth = last / first;
        output.WriteLine($"  cost per collider at {Counts[^1]} vs {Counts[0]}: {growth:F2}x (linear = 1)");
        return noAlloc && growth <= 2.0;
    }
}
