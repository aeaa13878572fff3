/*
 * Measures the navigation code in four ways: how long a map takes to build, how long path and
 * sampling queries take, how long a frame with 50 moving agents takes, and how much longer paths
 * on an empty floor are than the straight line. Run leads to a muted warm-up, then the three timed
 * measurements at three cell sizes, then the open floor once. Each measurement creates its own
 * runtime before making objects, builds its surface and only then reads the grid. Fixed seeds
 * repeat the same layout and random points from run to run, so figures can be compared.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;

namespace Bench;

/// <summary>
/// Walkable-map figures on a 40 x 40 m store with 60 shelves: rebuild time, path query time,
/// 50 agents stepping, and path length against the straight line on open floor.
/// Run: dotnet run -c Release --project bench -- navigation
/// </summary>
public sealed class NavigationBenchmark : IBenchmark
{
    public string Name => "navigation";
    public string Description => "walkable map: rebuild, path queries, 50 agents, path length (40 x 40 m, 60 obstacles)";

    public bool Run(TextWriter output)
    {
        RunAll();
        // The goals appear only in the printed text; no figure is compared with them, so a slow
        // result still returns true.
        return true;
    }

    /// <summary>
    /// Side in metres of the square that random points are drawn from and that the open floor
    /// covers. BuildStore reaches the same 40 m with its own numbers, two floors of 20 m each way,
    /// so the two must change together.
    /// </summary>
    private const float StoreSize = 40f;

    private static void RunAll()
    {
        Console.WriteLine("navigation: 40 x 40 m store, 60 obstacles");
        // one quiet round first so that every figure is taken on optimised code
        var quiet = Console.Out;
        // The measurements print through Console, so swapping its writer silences the warm-up
        // without a flag in each method.
        Console.SetOut(TextWriter.Null);
        Rebuild(0.15f);
        Paths(0.15f);
        Agents(0.15f);
        Console.SetOut(quiet);
        foreach (float cell in new[] { 0.1f, 0.15f, 0.2f })
        {
            Console.WriteLine($"-- cell size {cell} m, agent radius 0.35 m");
            Rebuild(cell);
            Paths(cell);
            Agents(cell);
        }
        // Reports lengths rather than times, so it takes no part in the warm-up.
        OpenFloor();
    }

    /// <summary>Four 20 x 20 m floors and 60 shelves in rows, a few of them turned.</summary>
    internal static NavMeshSurface BuildStore(float cellSize, int seed = 1)
    {
        // Each shelf draws its x offset first, then its z; another draw added in between would
        // shift every later shelf and make the figures incomparable.
        var rnd = new Random(seed);
        var root = new GameObject("Store");
        var surface = root.AddComponent<NavMeshSurface>();
        surface.cellSize = cellSize;
        surface.agentRadius = 0.35f;
        for (int fx = 0; fx < 2; fx++)
            for (int fz = 0; fz < 2; fz++)
            {
                var floor = new GameObject($"Floor{fx}{fz}");
                floor.transform.SetParent(root.transform);
                floor.transform.position = new Vector3(fx * 20f + 10f, -0.05f, fz * 20f + 10f);
                floor.AddComponent<BoxCollider>().size = new Vector3(20f, 0.1f, 20f);
                floor.AddComponent<NavMeshModifier>();
            }
        for (int i = 0; i < 60; i++)
        {
            // Ten columns by six rows: shelf 37 is column 7, row 3, so x starts at 28.9 and z at
            // 22.9, each plus up to 0.4 m.
            int col = i % 10, row = i / 10;
            var shelf = new GameObject($"Shelf{i}");
            shelf.transform.SetParent(root.transform);
            float x = 3f + col * 3.7f + (float)rnd.NextDouble() * 0.4f;
            float z = 4f + row * 6.3f + (float)rnd.NextDouble() * 0.4f;
            shelf.transform.position = new Vector3(x, 1f, z);
            // The first test wins: shelf 38 meets both (38 % 7 = 3, 38 % 11 = 5) and turns by 90
            // degrees.
            float yaw = i % 7 == 3 ? 90f : i % 11 == 5 ? 30f : 0f;
            shelf.transform.rotation = MathEx.Euler(0f, yaw, 0f);
            shelf.AddComponent<BoxCollider>().size = new Vector3(2.2f, 2f, 0.8f);
            shelf.AddComponent<NavMeshModifier>().kind = NavMeshModifierKind.Obstacle;
        }
        surface.BuildNavMesh();
        return surface;
    }

    private static void Rebuild(float cell)
    {
        Runtime.Create(1);
        var surface = BuildStore(cell);
        // With the build inside BuildStore, 21 builds run on this surface before the first timed
        // one.
        for (int i = 0; i < 20; i++) surface.BuildNavMesh();
        const int runs = 200;
        var times = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            surface.BuildNavMesh();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        // Sorting ascending puts the median at index 100 of 200 and the slowest run last.
        Array.Sort(times);
        var g = surface.navMeshData!;
        Console.WriteLine($"rebuild: median {times[runs / 2]:0.000} ms, mean {times.Average():0.000} ms, worst {times[^1]:0.000} ms " +
            $"({g.width}x{g.depth} cells, {g.walkableCount} walkable, {g.regionCount} regions; goal <= 5 ms)");
    }

    private static List<Vector3> RandomWalkable(NavMeshGrid g, int count, int seed)
    {
        var rnd = new Random(seed);
        var list = new List<Vector3>(count);
        // Draws again until enough points land on walkable cells, so the grid must have walkable
        // ground inside the square or the loop does not end.
        while (list.Count < count)
        {
            var p = new Vector3((float)rnd.NextDouble() * StoreSize, 0f, (float)rnd.NextDouble() * StoreSize);
            if (g.IsWalkableAt(p)) list.Add(p);
        }
        return list;
    }

    private static void Paths(float cell)
    {
        var rt = Runtime.Create(1);
        var surface = BuildStore(cell);
        var g = surface.navMeshData!;
        var pts = RandomWalkable(g, 2000, 7);
        var path = new NavMeshPath();
        // Untimed queries pair points from the front with points from the back, 0 with 1999,
        // unlike the neighbouring pairs timed below.
        for (int i = 0; i < 200; i++) NavMesh.CalculatePath(pts[i], pts[^(i + 1)], path);

        const int queries = 1000;
        int found = 0;
        double worst = 0;
        long start = Stopwatch.GetTimestamp();
        // Query i takes points 2i and 2i + 1, so 1000 queries use up exactly the 2000 points.
        // Queries that find no path still count in the average and the worst time.
        for (int i = 0; i < queries; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            if (NavMesh.CalculatePath(pts[2 * i], pts[2 * i + 1], path)) found++;
            worst = Math.Max(worst, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        double total = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        var sample = new List<Vector3>(pts.Count);
        // The shift is about 0.037 m long, so the walkable point it started from stays within the
        // 0.05 m search radius.
        foreach (var p in pts) sample.Add(p + new Vector3(0.02f, 0.01f, -0.03f));
        long s0 = Stopwatch.GetTimestamp();
        int hits = 0;
        for (int k = 0; k < 50; k++)
            foreach (var p in sample)
                if (NavMesh.SamplePosition(p, out _, 0.05f)) hits++;
        // Milliseconds become microseconds, spread over 50 x 2000 calls: 20 ms in total would be
        // 0.2 us per call.
        double perSample = Stopwatch.GetElapsedTime(s0).TotalMilliseconds * 1000.0 / (50 * sample.Count);
        Console.WriteLine($"sampling within 0.05 m: {perSample:0.000} us per call ({hits} hits)");
        Console.WriteLine($"paths: {total / queries:0.0000} ms per query on average, worst {worst:0.000} ms, " +
            $"{found}/{queries} found (goal <= 0.1 ms)");
    }

    private static void Agents(float cell)
    {
        var rt = Runtime.Create(1);
        var surface = BuildStore(cell);
        var g = surface.navMeshData!;
        var spots = RandomWalkable(g, 4000, 11);
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 50; i++)
        {
            var go = new GameObject($"Agent{i}");
            go.transform.position = spots[i];
            var a = go.AddComponent<NavMeshAgent>();
            a.radius = 0.3f;
            a.speed = 2.5f;
            agents.Add(a);
        }
        // The first 50 spots are starting positions, so destinations begin at index 50; past the
        // last spot the modulo wraps round to the first.
        int next = 50;
        void Retarget()
        {
            foreach (var a in agents)
                if (!a.hasPath) a.SetDestination(spots[next++ % spots.Count]);
        }
        // Two simulated seconds untimed, so that the burst of 50 first destinations stays out of
        // the frame times.
        for (int f = 0; f < 120; f++) { Retarget(); rt.Step(1f / 60f); }

        const int frames = 3000;
        var times = new double[frames];
        for (int f = 0; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Retarget();
            rt.Step(1f / 60f);
            times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        int arrivals = next - 50;
        var rebuilds = new double[20];
        // Build and step are timed as one figure, so work that the agents put off until the next
        // frame is included. Retarget is not called here, which keeps new destinations out of it.
        for (int r = 0; r < rebuilds.Length; r++)
        {
            long r0 = Stopwatch.GetTimestamp();
            surface.BuildNavMesh();
            rt.Step(1f / 60f);
            rebuilds[r] = Stopwatch.GetElapsedTime(r0).TotalMilliseconds;
        }
        Array.Sort(rebuilds);
        double afterRebuild = rebuilds[rebuilds.Length / 2];
        Array.Sort(times);
        Console.WriteLine($"agents: 50 stepping {times.Average():0.0000} ms per frame on average, median {times[frames / 2]:0.0000} ms, " +
            $"worst {times[^1]:0.000} ms ({arrivals} new destinations in {frames} frames; goal <= 0.2 ms); " +
            $"a rebuild plus the frame that re-plans all 50: median {afterRebuild:0.000} ms");
    }

    private static void OpenFloor()
    {
        Runtime.Create(1);
        var root = new GameObject("Open");
        var surface = root.AddComponent<NavMeshSurface>();
        surface.cellSize = 0.1f;
        surface.agentRadius = 0.35f;
        var floor = new GameObject("Floor");
        floor.transform.SetParent(root.transform);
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
            // The lower bound prevents a division by zero when both points coincide. A path of
            // 10.3 m between points 10 m apart gives 1.03.
            double ratio = path.length / Math.Max(1e-6, MathEx.FlatDistance(a, b));
            sum += ratio;
            worst = Math.Max(worst, ratio);
        }
        Console.WriteLine($"open floor: path length / straight line {sum / 1000:0.0000} on average, worst {worst:0.0000} (goal <= 1.05)");
    }
}
