using System.Numerics;

namespace Engine;

/// <summary>
/// Searches on one <see cref="NavMeshGrid"/>: nearest walkable points, line of sight, and paths
/// (A* over the 8-connected cells with the octile heuristic and jump-point pruning, then line-of-sight corner cutting).
/// Scratch arrays are kept between queries and between maps of the same size, so a query allocates nothing.
/// </summary>
internal sealed class NavMeshQuery
{
    private const float Sqrt2 = 1.41421356f;

    // keeps points picked on a cell's edge inside that cell, in cells
    private const float Inset = 1e-3f;

    /// <summary>How far a start off the walkable ground is moved onto it, in metres.</summary>
    public const float StartSnapDistance = 2f;

    private NavMeshGrid m_grid;

    // A* state by cell: a cell's g and parent are valid when its stamp equals the search's
    private float[] m_g = Array.Empty<float>();
    private int[] m_parent = Array.Empty<int>();
    private int[] m_seen = Array.Empty<int>();
    private int[] m_closed = Array.Empty<int>();
    private int m_stamp;
    private readonly NavMeshOpenList m_open = new();

    private readonly List<int> m_cells = new();
    private readonly List<Vector2> m_points = new();

    public NavMeshQuery(NavMeshGrid grid)
    {
        m_grid = grid;
        Resize(grid.cellCount);
    }

    public NavMeshGrid grid => m_grid;

    /// <summary>Cells expanded by the last path search (benchmarks read it).</summary>
    public int lastExpanded { get; private set; }

    public void SetGrid(NavMeshGrid grid)
    {
        m_grid = grid;
        if (m_g.Length < grid.cellCount) Resize(grid.cellCount);
    }

    private void Resize(int n)
    {
        m_g = new float[n];
        m_parent = new int[n];
        m_seen = new int[n];
        m_closed = new int[n];
        m_stamp = 0;
    }

    // ---- nearest points ---------------------------------------------------------------------

    /// <summary>
    /// The nearest point of the walkable cells (as closed squares) to a point, within a distance.
    /// With <paramref name="useHeight"/> the distance is measured in 3D to the floor's height;
    /// with <paramref name="region"/> above 0 only cells of that region count.
    /// </summary>
    public bool FindNearest(Vector3 p, float maxDistance, bool useHeight, int region, out Vector3 point, out float distance, out int cell)
    {
        var g = m_grid;
        point = default;
        distance = 0f;
        cell = -1;
        int w = g.width, d = g.depth;
        if (w == 0 || !(maxDistance >= 0f) || !float.IsFinite(p.X) || !float.IsFinite(p.Z)) return false;

        float cs = g.cellSize;
        float gx = g.GridX(p.X), gz = g.GridZ(p.Z);
        int cx = Math.Clamp((int)MathF.Floor(gx), 0, w - 1);
        int cz = Math.Clamp((int)MathF.Floor(gz), 0, d - 1);
        float limit2 = maxDistance * maxDistance;
        float best2 = float.PositiveInfinity;
        float bqx = 0f, bqz = 0f;
        var walk = g.m_walkable;
        var regions = g.m_regions;
        var heights = g.m_heights;
        int maxRing = Math.Max(Math.Max(cx, w - 1 - cx), Math.Max(cz, d - 1 - cz));

        for (int k = 0; k <= maxRing; k++)
        {
            // every cell of ring k is at least k-1 cells from the point's (clamped) cell
            float lower = MathF.Max(0f, k - 1) * cs;
            float lower2 = lower * lower;
            if (lower2 > limit2 || lower2 > best2) break;
            int zlo = Math.Max(cz - k, 0), zhi = Math.Min(cz + k, d - 1);
            for (int z = zlo; z <= zhi; z++)
            {
                bool edgeRow = z == cz - k || z == cz + k;
                int step = edgeRow || k == 0 ? 1 : 2 * k;
                for (int x = cx - k; x <= cx + k; x += step)
                {
                    if ((uint)x >= (uint)w) continue;
                    int i = z * w + x;
                    if (!walk[i] || (region > 0 && regions[i] != region)) continue;
                    float qx = Math.Clamp(gx, x + Inset, x + 1 - Inset);
                    float qz = Math.Clamp(gz, z + Inset, z + 1 - Inset);
                    float dx = (qx - gx) * cs, dz = (qz - gz) * cs;
                    float d2 = dx * dx + dz * dz;
                    if (useHeight)
                    {
                        float dy = heights[i] - p.Y;
                        d2 += dy * dy;
                    }
                    if (d2 < best2)
                    {
                        best2 = d2;
                        cell = i;
                        bqx = qx;
                        bqz = qz;
                    }
                }
            }
        }

        if (cell < 0 || best2 > limit2)
        {
            cell = -1;
            return false;
        }
        point = new Vector3(g.WorldX(bqx), heights[cell], g.WorldZ(bqz));
        distance = MathF.Sqrt(best2);
        return true;
    }

    // ---- line of sight ----------------------------------------------------------------------

    /// <summary>
    /// Whether the segment between two points (in cells) crosses walkable cells only. Where it passes
    /// exactly through a cell corner both side cells must be walkable, as for a diagonal step.
    /// </summary>
    public bool LineOfSight(float x0, float z0, float x1, float z1)
    {
        var g = m_grid;
        int w = g.width;
        var walk = g.m_walkable;
        int cx = (int)MathF.Floor(x0), cz = (int)MathF.Floor(z0);
        int ex = (int)MathF.Floor(x1), ez = (int)MathF.Floor(z1);
        if (!g.IsWalkable(cx, cz) || !g.IsWalkable(ex, ez)) return false;

        float dx = x1 - x0, dz = z1 - z0;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        int sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tdx = sx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tdz = sz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tx = sx > 0 ? (cx + 1 - x0) * tdx : sx < 0 ? (x0 - cx) * tdx : float.PositiveInfinity;
        float tz = sz > 0 ? (cz + 1 - z0) * tdz : sz < 0 ? (z0 - cz) * tdz : float.PositiveInfinity;

        int steps = Math.Abs(ex - cx) + Math.Abs(ez - cz);
        for (int s = 0; s < steps && (cx != ex || cz != ez); s++)
        {
            float diff = tx - tz;
            if (MathF.Abs(diff) <= 1e-5f * MathF.Max(1f, MathF.Min(tx, tz)))
            {
                // through a corner: both side cells, then the diagonal one
                if (!walk[cz * w + cx + sx] || !walk[(cz + sz) * w + cx]) return false;
                cx += sx;
                cz += sz;
                tx += tdx;
                tz += tdz;
                s++;
            }
            else if (diff < 0f)
            {
                cx += sx;
                tx += tdx;
            }
            else
            {
                cz += sz;
                tz += tdz;
            }
            if ((uint)cx >= (uint)w || (uint)cz >= (uint)g.depth || !walk[cz * w + cx]) return false;
        }
        return true;
    }

    // ---- paths ------------------------------------------------------------------------------

    /// <summary>
    /// A path from <paramref name="from"/> to <paramref name="to"/> as corners at floor height.
    /// A start off the walkable ground is moved onto it (within <see cref="StartSnapDistance"/>);
    /// a destination that is not walkable or lies in another region gives a partial path to the
    /// nearest point that can be reached.
    /// </summary>
    public NavMeshPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        var g = m_grid;
        if (g.width == 0 || !float.IsFinite(to.X) || !float.IsFinite(to.Z)) return NavMeshPathStatus.PathInvalid;

        int w = g.width;
        Vector3 start = from;
        if (!g.TryGetCell(from, out int sx, out int sz) || !g.m_walkable[sz * w + sx])
        {
            if (!FindNearest(from, StartSnapDistance, false, 0, out start, out _, out int snapped)) return NavMeshPathStatus.PathInvalid;
            sx = snapped % w;
            sz = snapped / w;
        }
        int startCell = sz * w + sx;
        int region = g.m_regions[startCell];

        var status = NavMeshPathStatus.PathComplete;
        Vector3 end = to;
        if (!g.TryGetCell(to, out int tx, out int tz) || g.m_regions[tz * w + tx] != region)
        {
            FindNearest(to, float.PositiveInfinity, false, region, out end, out _, out int near);
            tx = near % w;
            tz = near / w;
            status = NavMeshPathStatus.PathPartial;
        }
        int goalCell = tz * w + tx;

        float px0 = g.GridX(start.X), pz0 = g.GridZ(start.Z);
        float px1 = g.GridX(end.X), pz1 = g.GridZ(end.Z);
        var pts = m_points;
        pts.Clear();
        pts.Add(new Vector2(px0, pz0));
        if (startCell != goalCell)
        {
            Search(startCell, goalCell);
            CollectTurns(goalCell);
        }
        pts.Add(new Vector2(px1, pz1));

        // keep a point only where the one after it cannot be seen from the last kept point
        corners.Add(Corner(pts[0]));
        int anchor = 0;
        for (int i = 1; i < pts.Count - 1; i++)
        {
            var a = pts[anchor];
            var next = pts[i + 1];
            if (LineOfSight(a.X, a.Y, next.X, next.Y)) continue;
            corners.Add(Corner(pts[i]));
            anchor = i;
        }
        corners.Add(Corner(pts[^1]));
        return status;
    }

    private Vector3 Corner(Vector2 p)
    {
        var g = m_grid;
        int x = Math.Clamp((int)MathF.Floor(p.X), 0, g.width - 1);
        int z = Math.Clamp((int)MathF.Floor(p.Y), 0, g.depth - 1);
        return new Vector3(g.WorldX(p.X), g.m_heights[z * g.width + x], g.WorldZ(p.Y));
    }

    /// <summary>Adds the centres of the path's jump points, start cell first; between two of them the path runs straight.</summary>
    private void CollectTurns(int goalCell)
    {
        var cells = m_cells;
        cells.Clear();
        for (int c = goalCell; c >= 0; c = m_parent[c]) cells.Add(c);
        int w = m_grid.width;
        for (int k = cells.Count - 1; k >= 0; k--)
        {
            int c = cells[k];
            m_points.Add(new Vector2(c % w + 0.5f, c / w + 0.5f));
        }
    }

    private void NextStamp()
    {
        if (++m_stamp == int.MaxValue)
        {
            Array.Clear(m_seen);
            Array.Clear(m_closed);
            m_stamp = 1;
        }
    }

    /// <summary>
    /// A* from one cell to another of the same region, with jump-point pruning: runs of cells that an
    /// optimal path crosses without a choice are scanned instead of pushed, so only turning points enter
    /// the open list. Diagonal steps need both side cells walkable. Fills the parent links between the
    /// jump points; every link is a straight or diagonal run.
    /// </summary>
    private void Search(int start, int goal)
    {
        var g = m_grid;
        int w = g.width;
        var gs = m_g;
        var parent = m_parent;
        var seen = m_seen;
        var closed = m_closed;
        var open = m_open;
        NextStamp();
        int stamp = m_stamp;
        m_goal = goal;
        m_goalX = goal % w;
        m_goalZ = goal / w;
        open.Clear();

        gs[start] = 0f;
        parent[start] = -1;
        seen[start] = stamp;
        float h0 = Octile(start % w - m_goalX, start / w - m_goalZ);
        open.Push(start, h0, h0);
        int expanded = 0;

        while (open.Count > 0)
        {
            int i = open.Pop();
            if (closed[i] == stamp) continue;
            closed[i] = stamp;
            expanded++;
            if (i == goal) break;

            int x = i % w, z = i / w;
            int p = parent[i];
            if (p < 0)
            {
                for (int dz = -1; dz <= 1; dz++)
                    for (int dx = -1; dx <= 1; dx++)
                        if (dx != 0 || dz != 0) TryJump(i, x, z, dx, dz, stamp);
                continue;
            }
            int ddx = Math.Sign(x - p % w), ddz = Math.Sign(z - p / w);
            if (ddx != 0 && ddz != 0)
            {
                TryJump(i, x, z, ddx, 0, stamp);
                TryJump(i, x, z, 0, ddz, stamp);
                TryJump(i, x, z, ddx, ddz, stamp);
            }
            else if (ddx != 0)
            {
                TryJump(i, x, z, ddx, 0, stamp);
                TryJump(i, x, z, 0, 1, stamp);
                TryJump(i, x, z, 0, -1, stamp);
                TryJump(i, x, z, ddx, 1, stamp);
                TryJump(i, x, z, ddx, -1, stamp);
            }
            else
            {
                TryJump(i, x, z, 0, ddz, stamp);
                TryJump(i, x, z, 1, 0, stamp);
                TryJump(i, x, z, -1, 0, stamp);
                TryJump(i, x, z, 1, ddz, stamp);
                TryJump(i, x, z, -1, ddz, stamp);
            }
        }
        lastExpanded = expanded;
        LastCost = closed[goal] == stamp ? gs[goal] * g.cellSize : float.PositiveInfinity;
    }

    private int m_goal, m_goalX, m_goalZ;

    /// <summary>Length in metres of the last searched grid path, before corner cutting (tests compare it).</summary>
    internal float LastCost { get; private set; }

    private void TryJump(int i, int x, int z, int dx, int dz, int stamp)
    {
        int w = m_grid.width;
        int j = dx != 0 && dz != 0 ? JumpDiagonal(i, dx, dz * w) : JumpStraight(i, dx + dz * w, dz != 0 ? 1 : w);
        if (j < 0 || m_closed[j] == stamp) return;
        int jx = j % w, jz = j / w;
        float gj = m_g[i] + Octile(jx - x, jz - z);
        if (m_seen[j] == stamp && m_g[j] <= gj) return;
        m_seen[j] = stamp;
        m_g[j] = gj;
        m_parent[j] = i;
        float h = Octile(jx - m_goalX, jz - m_goalZ);
        m_open.Push(j, gj + h, h);
    }

    /// <summary>
    /// Scans from cell i by <paramref name="step"/> (±1 or ±width); <paramref name="side"/> is the index
    /// offset across the run. Stops at the goal or where a side cell opens up behind a wall (a forced
    /// turn); -1 when a wall comes first.
    /// </summary>
    private int JumpStraight(int i, int step, int side)
    {
        var g = m_grid;
        int w = g.width;
        int x = i % w, z = i / w;
        int e;
        if (side == w)
        {
            e = Scan(g.m_rowBits, g.m_rowWords, z, x, step);
            if (z == m_goalZ && (step > 0 ? m_goalX > x && m_goalX <= e : m_goalX < x && m_goalX >= e)) return m_goal;
            return g.m_walkable[z * w + e] ? z * w + e : -1;
        }
        int dir = step > 0 ? 1 : -1;
        e = Scan(g.m_colBits, g.m_colWords, x, z, dir);
        if (x == m_goalX && (dir > 0 ? m_goalZ > z && m_goalZ <= e : m_goalZ < z && m_goalZ >= e)) return m_goal;
        return g.m_walkable[e * w + x] ? e * w + x : -1;
    }

    /// <summary>
    /// Along one bit line (a row or a column) from <paramref name="pos"/> in direction <paramref name="dir"/>:
    /// the first position after it that is blocked, or walkable with a neighbour line's cell walkable while the
    /// cell before that one is not. The scanned line always has blocked cells before its ends.
    /// </summary>
    private static int Scan(ulong[] bits, int words, int line, int pos, int dir)
    {
        int c = line * words, up = (line + 1) * words, dn = (line - 1) * words;
        if (dir > 0)
        {
            int start = pos + 1;
            int k = start >> 6;
            ulong mask = ~0UL << (start & 63);
            while (true)
            {
                ulong u = bits[up + k], d = bits[dn + k];
                ulong pu = (u << 1) | (k > 0 ? bits[up + k - 1] >> 63 : 0UL);
                ulong pd = (d << 1) | (k > 0 ? bits[dn + k - 1] >> 63 : 0UL);
                ulong events = (~bits[c + k] | (u & ~pu) | (d & ~pd)) & mask;
                if (events != 0) return (k << 6) + System.Numerics.BitOperations.TrailingZeroCount(events);
                mask = ~0UL;
                k++;
            }
        }
        else
        {
            int start = pos - 1;
            int k = start >> 6;
            int b = start & 63;
            ulong mask = b == 63 ? ~0UL : (1UL << (b + 1)) - 1;
            while (true)
            {
                ulong u = bits[up + k], d = bits[dn + k];
                ulong nu = (u >> 1) | (k + 1 < words ? bits[up + k + 1] << 63 : 0UL);
                ulong nd = (d >> 1) | (k + 1 < words ? bits[dn + k + 1] << 63 : 0UL);
                ulong events = (~bits[c + k] | (u & ~nu) | (d & ~nd)) & mask;
                if (events != 0) return (k << 6) + 63 - System.Numerics.BitOperations.LeadingZeroCount(events);
                mask = ~0UL;
                k--;
            }
        }
    }

    private int JumpDiagonal(int i, int dx, int dzw)
    {
        var walk = m_grid.m_walkable;
        int goal = m_goal;
        int w = m_grid.width;
        while (true)
        {
            if (!walk[i + dx] || !walk[i + dzw] || !walk[i + dx + dzw]) return -1;
            i += dx + dzw;
            if (i == goal) return i;
            if (JumpStraight(i, dx, w) >= 0 || JumpStraight(i, dzw, 1) >= 0) return i;
        }
    }

    private static float Octile(int dx, int dz)
    {
        if (dx < 0) dx = -dx;
        if (dz < 0) dz = -dz;
        return dx > dz ? dx - dz + Sqrt2 * dz : dz - dx + Sqrt2 * dx;
    }
}
