/*
 * Checks path finding on the navigation map from two sides. The scene tests build a small world,
 * which publishes its map as NavMesh.grid, then ask NavMesh.CalculatePath for a route and check
 * its status, corners and length. The world has to be built before the path is asked for, because
 * the helpers read that shared map. The last test fills grids by hand and compares NavMeshQuery
 * with a plain Dijkstra search over the same cells, so the expected costs come from separate code.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Navigation;

public class NavMeshPathTests
{
    /// <summary>
    /// The assertion also holds for a partial path, since CalculatePath returns true for one, so
    /// callers check the status themselves.
    /// </summary>
    private static NavMeshPath Path(Vector3 from, Vector3 to)
    {
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(from, to, path));
        return path;
    }

    /// <summary>
    /// Samples are at most about 2 to 4 cm apart, finer than the 10 cm cells of these worlds. A
    /// path with a single corner yields no samples and passes.
    /// </summary>
    private static void AllWalkable(NavMeshPath path)
    {
        var grid = NavMesh.grid!;
        foreach (var p in NavWorld.Along(path)) Assert.True(grid.IsWalkableAt(p), $"{p} is not walkable");
    }

    [Fact]
    public void On_open_floor_the_path_is_the_straight_line()
    {
        var w = new NavWorld();
        w.Floor(0, 0, 10, 10);
        w.Build();
        var path = Path(new Vector3(1, 0, 1.3f), new Vector3(8.7f, 0, 6.1f));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.Equal(2, path.cornerCount);
        Assert.Equal(new Vector3(8.7f, 0, 6.1f), path.GetCorner(1));
    }

    [Fact]
    public void A_path_goes_round_an_obstacle_close_to_the_shortest_way()
    {
        var w = new NavWorld();
        w.Floor(0, 0, 10, 10);
        w.Block(4, 2, 6, 8);
        w.Build();
        var path = Path(new Vector3(2, 0, 5), new Vector3(8, 0, 5));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        AllWalkable(path);
        // the taut way passes the grown corners at z 8.3 (or 1.7): about 10.0 m
        float taut = 2 * MathF.Sqrt(1.7f * 1.7f + 3.3f * 3.3f) + 2.6f;
        // The grown corners are round, so a path may be slightly shorter than one through the
        // square corners (3.7, 8.3) and (6.3, 8.3); hence the small allowance below. The 3% above
        // leaves room for turning at cell positions.
        Assert.InRange(path.length, taut - 0.05f, taut * 1.03f);
        Assert.InRange(path.cornerCount, 3, 5);
    }

    // a wall across the floor at x 5 with one gap; the agent is 0.6 wide
    [Theory]
    [InlineData(0.8f, true)]
    [InlineData(0.55f, false)]
    public void A_gap_just_wider_than_the_agent_lets_the_path_through(float gap, bool through)
    {
        var w = new NavWorld();
        w.Floor(0, 0, 10, 10);
        // Both wall pieces run 1 m past the floor, so the gap is the only way across. Growing each
        // side by 0.3 leaves 0.8 - 0.6 = 0.2 m, two cells, while 0.55 closes completely.
        w.Block(4.5f, -1, 5.5f, 5 - gap / 2);
        w.Block(4.5f, 5 + gap / 2, 5.5f, 11);
        w.Build();
        var path = Path(new Vector3(2, 0, 3), new Vector3(8, 0, 7));

        AllWalkable(path);
        if (through)
        {
            Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
            // the corridor through the gap is 1.6 m long (wall plus margins): about 2 x 2.94 + 1.6 taut
            Assert.InRange(path.length, 7.45f, 7.7f);
        }
        else
        {
            Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
            // The partial path has to end on the start's side of the wall.
            Assert.True(path.GetCorner(path.cornerCount - 1).X < 4.5f);
        }
    }

    /// <summary>
    /// The end is the nearest point that the start can reach, not merely the nearest walkable one:
    /// (15, 5) is walkable itself, but the 2 m between the floors cuts it off, so the path stops at
    /// x 9.7.
    /// </summary>
    [Theory]
    [InlineData(5f, 5.5f, 5f, 6.3f)]     // inside an obstacle: the nearest point outside its margin
    [InlineData(15f, 5f, 9.7f, 5f)]      // on another floor that no path reaches: the near edge
    [InlineData(5f, 30f, 5f, 9.7f)]      // off every floor
    public void An_unreachable_destination_gives_a_partial_path_to_the_nearest_reachable_point(float x, float z, float endX, float endZ)
    {
        var w = new NavWorld();
        w.Floor(0, 0, 10, 10);
        w.Floor(12, 0, 20, 10);
        w.Block(4, 4, 6, 6);
        w.Build();
        var path = Path(new Vector3(2, 0, 2), new Vector3(x, 0, z));

        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        var end = path.GetCorner(path.cornerCount - 1);
        Assert.Equal(endX, end.X, 1);
        Assert.Equal(endZ, end.Z, 1);
        AllWalkable(path);
    }

    [Fact]
    public void A_start_off_the_walkable_ground_is_moved_onto_it_first()
    {
        var w = new NavWorld();
        w.Floor(0, 0, 10, 10);
        w.Block(4, 4, 6, 6);
        w.Build();
        // The start is inside the block, 0.2 m from its side at z 6, so it moves out to z 6.3.
        // Moving the start doesn't make the path partial; only the destination decides that.
        var path = Path(new Vector3(5, 0, 5.8f), new Vector3(5, 0, 9));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.Equal(6.3f, path.GetCorner(0).Z, 1);

        // Called directly because the Path helper asserts success, and a start 40 m off the floor
        // on both axes gives none.
        Assert.False(NavMesh.CalculatePath(new Vector3(50, 0, 50), new Vector3(5, 0, 9), new NavMeshPath()));
    }

    [Fact]
    public void Grid_paths_are_as_short_as_a_plain_search_finds_and_corner_cutting_only_shortens_them()
    {
        // The fixed seed repeats the same maps and pairs on each run, so a failing map and pair
        // number can be reproduced.
        var rnd = new Random(5);
        for (int map = 0; map < 12; map++)
        {
            const int size = 48;
            var grid = new NavMeshGrid(size, size, 0.1f, Vector2.Zero, map + 1);
            // The outermost ring of cells stays unwalkable, so a walkable cell has all eight
            // neighbours inside the grid.
            for (int z = 1; z < size - 1; z++)
                for (int x = 1; x < size - 1; x++)
                    grid.m_walkable[z * size + x] = true;
            for (int b = 0; b < 25; b++)
            {
                int bx = rnd.Next(1, size - 1), bz = rnd.Next(1, size - 1);
                int bw = rnd.Next(1, 9), bd = rnd.Next(1, 4);
                if (rnd.Next(2) == 0) (bw, bd) = (bd, bw);
                for (int z = bz; z < Math.Min(size - 1, bz + bd); z++)
                    for (int x = bx; x < Math.Min(size - 1, bx + bw); x++)
                        grid.m_walkable[z * size + x] = false;
            }
            // The cells were written directly, so the regions and packed bits are derived from
            // them here, after the last change and before a query uses the grid.
            NavMeshBuilder.LabelRegions(grid);
            grid.PackBits();
            var query = new NavMeshQuery(grid);
            var corners = new List<Vector3>();

            for (int pair = 0; pair < 40; pair++)
            {
                int a = RandomWalkable(grid, rnd), b = RandomWalkable(grid, rnd);
                var from = grid.CellCenter(a % size, a / size);
                var to = grid.CellCenter(b % size, b / size);
                var status = query.FindPath(from, to, corners);
                float expected = Dijkstra(grid, a, b);
                if (float.IsPositiveInfinity(expected))
                {
                    Assert.Equal(NavMeshPathStatus.PathPartial, status);
                    continue;
                }
                Assert.Equal(NavMeshPathStatus.PathComplete, status);
                // A pair with equal cells costs 0 and only its status and corners are checked.
                if (a != b) Assert.Equal(expected, query.LastCost, 3);
                float smoothed = 0f;
                for (int i = 1; i < corners.Count; i++)
                {
                    smoothed += Vector3.Distance(corners[i - 1], corners[i]);
                    // Smoothing may skip cells only where the straight line between the remaining
                    // corners is clear.
                    Assert.True(query.LineOfSight(grid.GridX(corners[i - 1].X), grid.GridZ(corners[i - 1].Z), grid.GridX(corners[i].X), grid.GridZ(corners[i].Z)));
                }
                Assert.True(smoothed <= expected + 1e-3f, $"map {map} pair {pair}: {smoothed} > {expected}");
            }
        }
    }

    private static int RandomWalkable(NavMeshGrid grid, Random rnd)
    {
        // Draws until a walkable cell comes up, so at least one must exist. The 25 blocks cover at
        // most 25 x 24 = 600 of the 46 x 46 = 2116 inner cells.
        while (true)
        {
            int i = rnd.Next(grid.cellCount);
            if (grid.walkable[i]) return i;
        }
    }

    /// <summary>Shortest 8-connected path cost in metres; diagonal steps need both side cells walkable.</summary>
    private static float Dijkstra(NavMeshGrid grid, int from, int to)
    {
        int w = grid.width;
        var dist = new float[grid.cellCount];
        Array.Fill(dist, float.PositiveInfinity);
        var queue = new PriorityQueue<int, float>();
        dist[from] = 0;
        queue.Enqueue(from, 0);
        while (queue.TryDequeue(out int i, out float d))
        {
            // The queue can't lower a cell's priority, so a cheaper route adds a second entry and
            // the dearer one is dropped here.
            if (d > dist[i]) continue;
            // Step costs are positive, so the target's distance is final once dequeued. It is
            // counted in cells: one diagonal step on 0.1 m cells gives 1.414 x 0.1 = 0.141 m.
            if (i == to) return d * grid.cellSize;
            int x = i % w, z = i / w;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    if (!grid.IsWalkable(x + dx, z + dz)) continue;
                    if (dx != 0 && dz != 0 && (!grid.IsWalkable(x + dx, z) || !grid.IsWalkable(x, z + dz))) continue;
                    int j = (z + dz) * w + x + dx;
                    float nd = d + (dx != 0 && dz != 0 ? MathF.Sqrt(2) : 1f);
                    if (nd < dist[j]) { dist[j] = nd; queue.Enqueue(j, nd); }
                }
        }
        return float.PositiveInfinity;
    }
}
