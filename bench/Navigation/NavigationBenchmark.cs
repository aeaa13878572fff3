/*
 * Measures the engine's walkable map in four sections: rebuilds, path queries with position
 * sampling, walking agents and detours on open floor. Each section calls Runtime.Create before it
 * makes its own objects, builds its surface, and reads the grid from navMeshData only after
 * BuildNavMesh. RandomWalkable then draws points from that grid, which serve as path ends, agent
 * starts and destinations. Layouts and points come from fixed seeds, so every run measures the
 * same work. A section prints its figures and returns whether its goal held, and Run combines
 * those results into the benchmark's own.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;

namespace Bench.Navigation;

/// <summary>
/// Walkable-map figures on a 40 x 40 m store with 60 shelves: rebuild time; path queries against a plain grid
/// A* (<see cref="GridAStar"/>) on the same map and the same point pairs, in turns; agents stepping: 50 in the
/// store, crowds of 250 a store on floors of one and four stores (the cost must grow with the agents, not their
/// pairs), and 1,000 packed into one store; path length against the straight line on open floor.
/// Goals: rebuild at most 5 ms, a path at most 0.1 ms, 50 agents at most 0.2 ms and 1,000 at most 1 ms a frame.
/// </summary>
public sealed class NavigationBenchmark : IBenchmark
{
    public string Name => "navigation";
    public string Description => "walkable map: rebuild, paths vs plain grid A*, 50 to 1,000 agents, path length (40 x 40 m, 60 obstacles)";

    /// <summary>
    /// Side of one store in metres. It has to agree with BuildStore, which lays two 20 m floors a
    /// side, because RandomWalkable draws its points from a square of this size.
    /// </summary>
    private const float StoreSize = 40f;

    public bool Run(TextWriter output)
    {
        output.WriteLine("navigation: 40 x 40 m store, 60 obstacles");
        // one quiet round first so that every figure is taken on optimised code
        Rebuild(TextWriter.Null, 0.15f);
        Paths(TextWriter.Null, 0.15f);
        Agents(TextWriter.Null, 0.15f, 1000, stores: 2, frames: 600);
        // Results are joined with &=, which does not short-circuit, so a missed goal still lets
        // the later sections run and print.
        bool ok = true;
        foreach (float cell in new[] { 0.1f, 0.15f, 0.2f })
        {
            output.WriteLine($"-- cell size {cell} m, agent radius 0.35 m");
            ok &= Rebuild(output, cell);
            ok &= Paths(output, cell);
        }
        output.WriteLine("-- agents of radius 0.3 m walking to random places, cell size 0.15 m");
        ok &= Agents(output, 0.15f, 50, stores: 1, frames: 3000, goal: 0.2);
        // No goal is passed here, so the call only prints its figures and its result is dropped.
        Agents(output, 0.15f, 250, stores: 1, frames: 3000);
        ok &= Agents(output, 0.15f, 1000, stores: 2, frames: 3000, goal: 1.0);
        Agents(output, 0.15f, 1000, stores: 1, frames: 3000);
        ok &= OpenFloor(output);
        return ok;
    }

    /// <summary>
    /// Four 20 x 20 m floors and 60 shelves in rows, a few of them turned; with <paramref name="stores"/> above 1,
    /// that many stores a side, their floors touching.
    /// </summary>
    internal static NavMeshSurface BuildStore(float cellSize, int seed = 1, int stores = 1)
    {
        var rnd = new Random(seed);
        var root = new GameObject("Store");
        var surface = root.AddComponent<NavMeshSurface>();
        surface.cellSize = cellSize;
        surface.agentRadius = 0.35f;
        for (int fx = 0; fx < 2 * stores; fx++)
            for (int fz = 0; fz < 2 * stores; fz++)
            {
                var floor = new GameObject($"Floor{fx}{fz}");
                floor.transform.SetParent(root.transform);
                // The floor is 0.1 m thick and centred at -0.05, which puts its top at y = 0, the
                // height RandomWalkable uses for its points.
                floor.transform.position = new Vector3(fx * 20f + 10f, -0.05f, fz * 20f + 10f);
                floor.AddComponent<BoxCollider>().size = new Vector3(20f, 0.1f, 20f);
                floor.AddComponent<NavMeshModifier>();
            }
        for (int i = 0; i < 60 * stores * stores; i++)
        {
            // Splits the index into store, column and row, ten shelves to a row and six rows to a
            // store. With stores = 2, shelf 75 gets store 1, column 5, row 1, so it stands near x
            // = 40 + 3 + 18.5 = 61.5 and z = 4 + 6.3 = 10.3, plus up to 0.4 m of jitter each way.
            int store = i / 60, col = i % 10, row = i % 60 / 10;
            var shelf = new GameObject($"Shelf{i}");
            shelf.transform.SetParent(root.transform);
            float x = store % stores * StoreSize + 3f + col * 3.7f + (float)rnd.NextDouble() * 0.4f;
            float z = store / stores * StoreSize + 4f + row * 6.3f + (float)rnd.NextDouble() * 0.4f;
            shelf.transform.position = new Vector3(x, 1f, z);
            // The quarter turn is tested first and wins where both conditions hold: shelf 3 gets
            // 90 degrees, shelf 5 gets 30, and shelf 38, which fits both, gets 90.
            float yaw = i % 7 == 3 ? 90f : i % 11 == 5 ? 30f : 0f;
            shelf.transform.rotation = MathEx.Euler(0f, yaw, 0f);
            shelf.AddComponent<BoxCollider>().size = new Vector3(2.2f, 2f, 0.8f);
            shelf.AddComponent<NavMeshModifier>().kind = NavMeshModifierKind.Obstacle;
        }
        surface.BuildNavMesh();
        return surface;
    }

    /// <summary>
    /// Rebuilds one unchanged store 20 times untimed, then 200 times timed. The goal is held
    /// against the median, so a few slow outliers show up in the worst figure without failing the
    /// run.
    /// </summary>
    private static bool Rebuild(TextWriter output, float cell)
    {
        Runtime.Create(1);
        var surface = BuildStore(cell);
        for (int i = 0; i < 20; i++) surface.BuildNavMesh();
        const int runs = 200;
        var times = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            surface.BuildNavMesh();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        // Sorting has to come before the report, which reads the median from the middle of the
        // array and the worst time from its end.
        Array.Sort(times);
        var g = surface.navMeshData!;
        output.WriteLine($"rebuild: median {times[runs / 2]:0.000} ms, mean {times.Average():0.000} ms, worst {times[^1]:0.000} ms " +
            $"({g.width}x{g.depth} cells, {g.walkableCount} walkable, {g.regionCount} regions; goal <= 5 ms)");
        return times[runs / 2] <= 5.0;
    }

    /// <summary>
    /// Draws points over the whole square and keeps the walkable ones until there are enough. The
    /// grid must have walkable ground between 0 and side, or the loop does not end; stores must
    /// match the value given to BuildStore.
    /// </summary>
    private static List<Vector3> RandomWalkable(NavMeshGrid g, int count, int seed, int stores = 1)
    {
        var rnd = new Random(seed);
        var list = new List<Vector3>(count);
        float side = StoreSize * stores;
        while (list.Count < count)
        {
            var p = new Vector3((float)rnd.NextDouble() * side, 0f, (float)rnd.NextDouble() * side);
            if (g.IsWalkableAt(p)) list.Add(p);
        }
        return list;
    }

    private static bool Paths(TextWriter output, float cell)
    {
        Runtime.Create(1);
        var surface = BuildStore(cell);
        var g = surface.navMeshData!;
        // Two points for each of the 1,000 queries: query i runs from point 2i to point 2i + 1.
        var pts = RandomWalkable(g, 2000, 7);
        var path = new NavMeshPath();
        var plain = new GridAStar(g);
        var corners = new List<Vector3>();
        const int queries = 1000, blocks = 20, perBlock = queries / blocks;
        // Untimed warm-up pairing points from both ends of the list, 0 with 1999, 1 with 1998, so
        // none of the timed pairs is used here.
        for (int i = 0; i < 200; i++)
        {
            NavMesh.CalculatePath(pts[i], pts[^(i + 1)], path);
            plain.FindPath(pts[i], pts[^(i + 1)], corners);
        }

        // the same pairs in blocks, engine then plain A*, so that drift hits both alike
        var engine = new double[blocks];
        var baseline = new double[blocks];
        var ratios = new double[blocks];
        int found = 0, plainFound = 0;
        double lengthRatio = 0, worstLength = 0;
        for (int b = 0; b < blocks; b++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int k = 0; k < perBlock; k++)
            {
                // Numbers the queries across blocks: block 3, k = 7 is query 157, from point 314
                // to point 315.
                int i = b * perBlock + k;
                if (NavMesh.CalculatePath(pts[2 * i], pts[2 * i + 1], path)) found++;
            }
            long t1 = Stopwatch.GetTimestamp();
            for (int k = 0; k < perBlock; k++)
            {
                int i = b * perBlock + k;
                if (plain.FindPath(pts[2 * i], pts[2 * i + 1], corners)) plainFound++;
            }
            long t2 = Stopwatch.GetTimestamp();
            engine[b] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds / perBlock;
            baseline[b] = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds / perBlock;
            // The ratio is taken within a block, from two neighbouring timings, and its median
            // reported; that can differ from the ratio of the two medians.
            ratios[b] = engine[b] / baseline[b];
        }
        // Lengths are compared in a pass of their own, so summing the corners does not enter the
        // timings. A ratio below 1 means the engine's path is the shorter one.
        for (int i = 0; i < queries; i++)
        {
            NavMesh.CalculatePath(pts[2 * i], pts[2 * i + 1], path);
            plain.FindPath(pts[2 * i], pts[2 * i + 1], corners);
            float plainLength = 0f;
            for (int c = 1; c < corners.Count; c++) plainLength += MathEx.FlatDistance(corners[c - 1], corners[c]);
            // The lower bound avoids a division by zero when the plain path has no length, as when
            // both points coincide.
            double r = path.length / Math.Max(1e-6, plainLength);
            lengthRatio += r / queries;
            worstLength = Math.Max(worstLength, r);
        }

        // Moves each point about 3.7 cm off its known walkable spot, inside the 5 cm search radius
        // used below.
        var sample = pts.Select(p => p + new Vector3(0.02f, 0.01f, -0.03f)).ToList();
        long s0 = Stopwatch.GetTimestamp();
        int hits = 0;
        for (int k = 0; k < 50; k++)
            foreach (var p in sample)
                if (NavMesh.SamplePosition(p, out _, 0.05f)) hits++;
        double perSample = Stopwatch.GetElapsedTime(s0).TotalMilliseconds * 1000.0 / (50 * sample.Count);
        double median = Measure.Median(engine);
        output.WriteLine($"sampling within 0.05 m: {perSample:0.000} us per call ({hits} hits)");
        output.WriteLine($"paths: {median:0.0000} ms per query (median of {blocks} blocks), plain grid A* {Measure.Median(baseline):0.0000} ms, " +
            $"ratio {Measure.Median(ratios):0.00}x; {found}/{queries} found (plain {plainFound}); " +
            $"length vs plain A* {lengthRatio:0.000} on average, worst {worstLength:0.000} (goal <= 0.1 ms)");
        // Speed alone does not pass: both searches must also find a path for all 1,000 pairs.
        return median <= 0.1 && found == queries && plainFound == queries;
    }

    /// <summary>
    /// Steps a crowd that keeps getting new destinations and holds the mean frame time against the
    /// goal, so frames with costly planning count in full. Without a goal the limit is infinite and
    /// the figures are only printed.
    /// </summary>
    private static bool Agents(TextWriter output, float cell, int count, int stores, int frames, double goal = double.PositiveInfinity)
    {
        var rt = Runtime.Create(1);
        var surface = BuildStore(cell, stores: stores);
        var g = surface.navMeshData!;
        // The first count spots are the agents' starts and the other 4,000 their destinations,
        // which is why next begins at count. Once the list is used up the modulo wraps round, and
        // the starting spots serve as destinations too.
        var spots = RandomWalkable(g, 4000 + count, 11, stores);
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject($"Agent{i}");
            go.transform.position = spots[i];
            var a = go.AddComponent<NavMeshAgent>();
            a.radius = 0.3f;
            a.speed = 2.5f;
            agents.Add(a);
        }
        int next = count;
        void Retarget()
        {
            foreach (var a in agents)
                if (!a.hasPath) a.SetDestination(spots[next++ % spots.Count]);
        }
        // Two simulated seconds untimed, so the first round of destinations, handed to the whole
        // crowd at once, stays out of the figures.
        for (int f = 0; f < 120; f++) { Retarget(); rt.Step(1f / 60f); }

        var times = new double[frames];
        int first = next;
        for (int f = 0; f < frames; f++)
        {
            // The clock covers Retarget as well as the step, so setting destinations is part of
            // the frame cost.
            long t0 = Stopwatch.GetTimestamp();
            Retarget();
            rt.Step(1f / 60f);
            times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        int arrivals = next - first;
        // A warmup of 0 only drops the minimum number of calls; Measure.WarmUp still steps for
        // half a second of real time before counting. Retarget is not called, so the figure covers
        // steps alone.
        double bytes = Measure.AllocatedBytesPerCall(() => rt.Step(1f / 60f), calls: 200, warmup: 0);
        var rebuilds = new double[20];
        for (int r = 0; r < rebuilds.Length; r++)
        {
            long r0 = Stopwatch.GetTimestamp();
            surface.BuildNavMesh();
            rt.Step(1f / 60f);
            rebuilds[r] = Stopwatch.GetElapsedTime(r0).TotalMilliseconds;
        }
        double mean = times.Average();
        output.WriteLine($"agents: {count,4} in {stores * stores} store{(stores > 1 ? "s" : " ")} stepping {mean:0.0000} ms per frame on average ({mean * 1000 / count:0.00} us an agent), " +
            $"median {Measure.Median(times):0.0000} ms, worst {times.Max():0.000} ms; {arrivals} new destinations in {frames} frames; " +
            $"{bytes:F0} B a frame; a rebuild plus the frame that re-plans them all: median {Measure.Median(rebuilds):0.000} ms" +
            (double.IsFinite(goal) ? $" (goal <= {goal} ms)" : ""));
        return mean <= goal;
    }

    /// <summary>
    /// With no obstacles the straight line is the shortest path, so the ratio shows how far the
    /// engine's paths stray from it. The goal is held against the worst of 1,000 pairs, not the
    /// average.
    /// </summary>
    private static bool OpenFloor(TextWriter output)
    {
        Runtime.Create(1);
        var root = new GameObject("Open");
        var surface = root.AddComponent<NavMeshSurface>();
        surface.cellSize = 0.1f;
        surface.agentRadius = 0.35f;
        var floor = new GameObject("Floor");
        floor.transform.SetParent(root.transform);
        // Centred at 20, the single 40 m floor covers 0 to 40 on both axes, the square
        // RandomWalkable draws from.
        floor.transform.position = new Vector3(20f, -0.05f, 20f);
        floor.AddComponent<BoxCollider>().size = new Vector3(StoreSize, 0.1f, StoreSize);
        floor.AddComponent<NavMeshModifier>();
        surface.BuildNavMesh();
        var pts = RandomWalkable(surface.navMeshData!, 2000, 3);
        var path = new NavMeshPath();
        double worst = 1, sum = 0;
        for (int i = 0; i < 1000; i++)
        {
            var a = pts[2 * i];
            var b = pts[2 * i + 1];
            NavMesh.CalculatePath(a, b, path);
            double ratio = path.length / Math.Max(1e-6, MathEx.FlatDistance(a, b));
            sum += ratio;
            worst = Math.Max(worst, ratio);
        }
        output.WriteLine($"open floor: path length / straight line {sum / 1000:0.0000} on average, worst {worst:0.0000} (goal <= 1.05)");
        return worst <= 1.05;
    }
}
