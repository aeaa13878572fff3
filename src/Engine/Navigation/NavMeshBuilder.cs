using System.Numerics;

namespace Engine;

/// <summary>
/// Rasterises floors and obstacles into a <see cref="NavMeshGrid"/>. A cell is walkable when its centre
/// lies on a floor, at least the agent radius from the floor's outer edge, and not within the agent
/// radius of an obstacle that stands in the agent's height above that floor.
/// </summary>
internal static class NavMeshBuilder
{
    /// <summary>Floors that meet with a hairline gap still join into one.</summary>
    public const float FloorTolerance = 0.02f;

    /// <summary>An obstacle whose top is at most this far above a floor (a mat, a price pad) does not block it.</summary>
    public const float StepHeight = 0.05f;

    public const float MinCellSize = 0.05f;

    public const long MaxCells = 16_000_000;

    public static NavMeshGrid Build(List<NavMeshFootprint> floors, List<NavMeshFootprint> obstacles,
        float cellSize, float agentRadius, float agentHeight, int buildId, NavMeshGrid? recycle = null)
    {
        if (floors.Count == 0) return new NavMeshGrid(0, 0, cellSize, Vector2.Zero, buildId);

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var f in floors)
        {
            min = Vector2.Min(min, f.Min);
            max = Vector2.Max(max, f.Max);
        }

        float cs = cellSize;
        int pad = (int)MathF.Ceiling(agentRadius / cs) + 2;
        // the origin sits on a multiple of the cell size so that cells line up from one build to the next
        var origin = new Vector2(MathF.Floor(min.X / cs) * cs - pad * cs, MathF.Floor(min.Y / cs) * cs - pad * cs);
        long w = (long)MathF.Ceiling((max.X - origin.X) / cs) + pad;
        long d = (long)MathF.Ceiling((max.Y - origin.Y) / cs) + pad;
        if (w * d > MaxCells)
            throw new InvalidOperationException(
                $"the floors span {max.X - min.X:0.##} x {max.Y - min.Y:0.##} m, {w * d} cells of {cs} m (at most {MaxCells}); use a larger cell size");

        int width = (int)w, depth = (int)d;
        var grid = new NavMeshGrid(width, depth, cs, origin, buildId, recycle);
        var walk = grid.m_walkable;
        var floor = grid.m_floor;
        var heights = grid.m_heights;

        RasteriseFloors(floors, grid, origin, cs);
        Array.Copy(floor, walk, grid.cellCount);
        if (agentRadius > 0f) ErodeEdges(grid, cs, agentRadius);
        CarveObstacles(obstacles, grid, origin, cs, agentRadius, agentHeight);

        for (int i = 0; i < grid.cellCount; i++)
            if (!floor[i]) heights[i] = 0f;

        LabelRegions(grid);
        grid.PackBits();
        return grid;
    }

    private static void CellRange(float lo, float hi, float org, float cs, int count, out int i0, out int i1)
    {
        // cells whose centres lie in [lo, hi]
        i0 = Math.Max(0, (int)MathF.Ceiling((lo - org) / cs - 0.5f));
        i1 = Math.Min(count - 1, (int)MathF.Floor((hi - org) / cs - 0.5f));
    }

    private static bool IsAxisAligned(in NavMeshFootprint f)
        => f.IsRect && (MathF.Abs(f.B.X) > 0.99999f || MathF.Abs(f.B.Y) > 0.99999f);

    private static void RasteriseFloors(List<NavMeshFootprint> floors, NavMeshGrid grid, Vector2 origin, float cs)
    {
        int width = grid.width;
        var floor = grid.m_floor;
        var heights = grid.m_heights;
        const float tol = FloorTolerance;
        foreach (var f in floors)
        {
            CellRange(f.Min.X - tol, f.Max.X + tol, origin.X, cs, width, out int x0, out int x1);
            CellRange(f.Min.Y - tol, f.Max.Y + tol, origin.Y, cs, grid.depth, out int z0, out int z1);
            bool aligned = IsAxisAligned(f);
            float top = f.MaxY;
            for (int z = z0; z <= z1; z++)
            {
                float cz = origin.Y + (z + 0.5f) * cs;
                int row = z * width;
                for (int x = x0; x <= x1; x++)
                {
                    int i = row + x;
                    if (!aligned && f.DistanceSquared(origin.X + (x + 0.5f) * cs, cz) > tol * tol) continue;
                    if (!floor[i] || top > heights[i]) heights[i] = top;
                    floor[i] = true;
                }
            }
        }
    }

    /// <summary>Removes every cell that lies within the agent radius of ground that is not floor.</summary>
    private static void ErodeEdges(NavMeshGrid grid, float cs, float radius)
    {
        int width = grid.width, depth = grid.depth;
        var floor = grid.m_floor;
        var walk = grid.m_walkable;

        // offsets of the cells whose centres lie within the radius of a cell's square
        int k = (int)MathF.Ceiling(radius / cs) + 1;
        var offsets = new List<(int dx, int dz)>();
        float r2 = radius * radius / (cs * cs);
        for (int dz = -k; dz <= k; dz++)
            for (int dx = -k; dx <= k; dx++)
            {
                float ex = MathF.Max(MathF.Abs(dx) - 0.5f, 0f), ez = MathF.Max(MathF.Abs(dz) - 0.5f, 0f);
                if (ex * ex + ez * ez < r2) offsets.Add((dx, dz));
            }

        // the outer two rings are never floor, so neighbours of inner cells are in range
        for (int z = 1; z < depth - 1; z++)
        {
            int row = z * width;
            for (int x = 1; x < width - 1; x++)
            {
                int i = row + x;
                if (floor[i]) continue;
                if (!(floor[i - 1] || floor[i + 1] || floor[i - width] || floor[i + width]
                    || floor[i - width - 1] || floor[i - width + 1] || floor[i + width - 1] || floor[i + width + 1])) continue;
                foreach (var (dx, dz) in offsets)
                {
                    int nx = x + dx, nz = z + dz;
                    if ((uint)nx < (uint)width && (uint)nz < (uint)depth) walk[nz * width + nx] = false;
                }
            }
        }
    }

    private static void CarveObstacles(List<NavMeshFootprint> obstacles, NavMeshGrid grid, Vector2 origin, float cs, float radius, float agentHeight)
    {
        int width = grid.width;
        var walk = grid.m_walkable;
        var heights = grid.m_heights;
        float r2 = radius * radius;
        foreach (var o in obstacles)
        {
            CellRange(o.Min.X - radius, o.Max.X + radius, origin.X, cs, width, out int x0, out int x1);
            CellRange(o.Min.Y - radius, o.Max.Y + radius, origin.Y, cs, grid.depth, out int z0, out int z1);
            for (int z = z0; z <= z1; z++)
            {
                float cz = origin.Y + (z + 0.5f) * cs;
                int row = z * width;
                for (int x = x0; x <= x1; x++)
                {
                    int i = row + x;
                    if (!walk[i]) continue;
                    float h = heights[i];
                    if (o.MaxY <= h + StepHeight || o.MinY >= h + agentHeight) continue;
                    if (o.DistanceSquared(origin.X + (x + 0.5f) * cs, cz) <= r2) walk[i] = false;
                }
            }
        }
    }

    /// <summary>
    /// Numbers the 4-connected walkable regions from 1 (diagonal steps need both side cells, so they never
    /// join two regions). Works on runs of walkable cells along the rows: a run joins the runs of the row
    /// below that it overlaps, through a union-find over runs.
    /// </summary>
    internal static void LabelRegions(NavMeshGrid grid)
    {
        int width = grid.width, depth = grid.depth;
        var walk = grid.m_walkable;
        var regions = grid.m_regions;
        var s = s_runs ??= new RunScratch();
        s.Count = 0;
        int walkable = 0;
        int prevFirst = 0, prevEnd = 0;
        for (int z = 0; z < depth; z++)
        {
            int row = z * width;
            int first = s.Count;
            int p = prevFirst;
            for (int x = 0; x < width; x++)
            {
                if (!walk[row + x]) continue;
                int x0 = x;
                while (x + 1 < width && walk[row + x + 1]) x++;
                int r = s.Add(z, x0, x);
                walkable += x - x0 + 1;
                // runs of the row below are in x order: skip those that end before this one starts
                while (p < prevEnd && s.End[p] < x0) p++;
                for (int q = p; q < prevEnd && s.Start[q] <= x; q++) s.Union(r, q);
            }
            prevFirst = first;
            prevEnd = s.Count;
        }

        int region = 0;
        var label = s.Label;
        for (int r = 0; r < s.Count; r++) label[r] = 0;
        for (int r = 0; r < s.Count; r++)
        {
            int root = s.Find(r);
            if (label[root] == 0) label[root] = ++region;
            int id = label[root];
            int row = s.Row[r] * width;
            Array.Fill(regions, id, row + s.Start[r], s.End[r] - s.Start[r] + 1);
        }
        grid.regionCount = region;
        grid.walkableCount = walkable;
    }

    [ThreadStatic] private static RunScratch? s_runs;

    /// <summary>Runs of walkable cells with a union-find over them, kept between builds.</summary>
    private sealed class RunScratch
    {
        public int Count;
        public int[] Row = new int[1024], Start = new int[1024], End = new int[1024], Parent = new int[1024], Label = new int[1024];

        public int Add(int row, int start, int end)
        {
            if (Count == Row.Length)
            {
                int n = Count * 2;
                Array.Resize(ref Row, n);
                Array.Resize(ref Start, n);
                Array.Resize(ref End, n);
                Array.Resize(ref Parent, n);
                Array.Resize(ref Label, n);
            }
            Row[Count] = row;
            Start[Count] = start;
            End[Count] = end;
            Parent[Count] = Count;
            return Count++;
        }

        public int Find(int r)
        {
            while (Parent[r] != r)
            {
                Parent[r] = Parent[Parent[r]];
                r = Parent[r];
            }
            return r;
        }

        public void Union(int a, int b)
        {
            a = Find(a);
            b = Find(b);
            if (a == b) return;
            // the older run stays the root, so regions are numbered in scan order
            if (a < b) Parent[b] = a;
            else Parent[a] = b;
        }
    }
}
