using System.Diagnostics;
using Engine;

namespace Bench.Engine;

/// <summary>
/// Cost of one physics step with 250 to 4,000 moving colliders among nested triggers and static colliders,
/// the movers (contact hooks only) moved between steps outside the timing, against the struct-array contact
/// step (<see cref="StructWorld"/>) on the same layout, stepped in turns. Three series: the density of the
/// frame benchmark's scene (floor and triggers grow with the movers, a tenth as many triggers), that scene's
/// floor with its 100 triggers (the crowd grows denser), and that scene with more and more static colliders.
/// Goals: cost per mover about flat (near-linear), 1,000 static colliders add under 50 us a step, no allocation.
/// </summary>
public sealed class ContactScalingBenchmark : IBenchmark
{
    private static readonly int[] Counts = { 250, 500, 1000, 2000, 4000 };
    private static readonly int[] StaticsPerFixture = { 0, 10, 20, 40 };

    public string Name => "contacts";
    public string Description => "physics step at 250..4000 colliders and with 0..4000 static colliders vs struct arrays (near-linear, statics cheap)";

    private readonly record struct Row(int Colliders, int Movers, int Statics, double Engine, double Flat, double Ratio, int Contacts, double Bytes, bool Same);

    public bool Run(TextWriter output)
    {
        // one discarded row first, so that every figure is taken on fully optimised code
        Measure1(new BenchLayout(1000, 1000, 100, BenchLayout.SideFor(1000), staticsPerFixture: 10), warmUpSeconds: 2.0);
        bool ok = true;
        ok &= Series(output, "same density (floor and triggers grow)", Counts.Select(n => new BenchLayout(n, n, Math.Max(1, n / 10), BenchLayout.SideFor(n))));
        ok &= Series(output, "fixed floor, 100 triggers (denser crowd)", Counts.Select(n => new BenchLayout(n, n, 100, BenchLayout.SideFor(1000))));
        var rows = Table(output, "1,000 movers and 100 triggers, static colliders added",
            StaticsPerFixture.Select(k => new BenchLayout(1000, 1000, 100, BenchLayout.SideFor(1000), staticsPerFixture: k)));
        double per1000 = (rows[^1].Engine - rows[0].Engine) * 1000.0 / (rows[^1].Statics - rows[0].Statics);
        output.WriteLine($"  static colliders add {per1000:F1} us a step per 1,000 (goal < 50)");
        return ok && per1000 < 50 && rows.All(r => r.Bytes == 0 && r.Same);
    }

    private static bool Series(TextWriter output, string title, IEnumerable<BenchLayout> layouts)
    {
        var rows = Table(output, title, layouts);
        // per mover, the count that grows: the fixed floor's triggers and static colliders cost the same in every row
        double first = rows[0].Engine / rows[0].Movers, last = rows[^1].Engine / rows[^1].Movers;
        output.WriteLine($"  cost per mover at {Counts[^1]} vs {Counts[0]} movers: {last / first:F2}x (linear = 1)");
        return rows.All(r => r.Bytes == 0 && r.Same) && last / first <= 2.0;
    }

    private static List<Row> Table(TextWriter output, string title, IEnumerable<BenchLayout> layouts)
    {
        output.WriteLine(title);
        output.WriteLine("  colliders  statics   step us  struct us   ratio  ns/collider  contacts  B/step");
        var rows = new List<Row>();
        foreach (var layout in layouts)
        {
            var row = Measure1(layout);
            rows.Add(row);
            output.WriteLine($"  {row.Colliders,9} {row.Statics,8} {row.Engine,9:F1} {row.Flat,10:F1} {row.Ratio,7:F2} {row.Engine * 1000 / row.Colliders,12:F1} {row.Contacts,9}{(row.Same ? " " : "!")} {row.Bytes,6:F1}");
        }
        return rows;
    }

    private static Row Measure1(BenchLayout layout, double warmUpSeconds = 0.3)
    {
        var world = new BenchWorld(layout, frameHooks: false);
        var flat = new StructWorld(layout, frameHooks: false);
        var rt = world.Runtime;
        var physics = rt.GetService<PhysicsWorld>();
        const float dt = BenchLayout.StepLength;
        Measure.WarmUp(() => { world.MoveMovers(dt); rt.Step(dt); flat.MoveMovers(dt); flat.ContactStep(); }, seconds: warmUpSeconds);
        const int rounds = 21, steps = 100;
        var engine = new double[rounds];
        var baseline = new double[rounds];
        var ratios = new double[rounds];
        bool same = true;
        for (int r = 0; r < rounds; r++)
        {
            double e = 0, b = 0;
            for (int i = 0; i < steps; i++)
            {
                world.MoveMovers(dt);
                long t = Stopwatch.GetTimestamp();
                rt.Step(dt);
                e += Stopwatch.GetElapsedTime(t).TotalMicroseconds;
                flat.MoveMovers(dt);
                t = Stopwatch.GetTimestamp();
                flat.ContactStep();
                b += Stopwatch.GetElapsedTime(t).TotalMicroseconds;
                same &= physics.ContactCount == flat.ContactCount;
            }
            (engine[r], baseline[r], ratios[r]) = (e / steps, b / steps, e / b);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++) { world.MoveMovers(dt); rt.Step(dt); }
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / 500.0;
        int colliders = layout.Movers + layout.Zones + world.StaticColliders;
        return new Row(colliders, layout.Movers, world.StaticColliders, Measure.Median(engine), Measure.Median(baseline), Measure.Median(ratios), physics.ContactCount, bytes, same);
    }
}
