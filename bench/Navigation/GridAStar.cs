using System.Numerics;
using Engine;

namespace Bench.Navigation;

/// <summary>
/// The path baseline: a plain A* over the same walkable grid, as one would write it by hand. Eight-connected
/// cells, the octile distance as heuristic, a diagonal step only between two walkable side cells, a binary
/// heap (ties to the entry nearer the goal) with stale entries skipped; then the same corner cutting as the engine's paths (from the start, the
/// cells where the path turns and the end, keep a point only where the next one cannot be seen from the last
/// kept one). No jump points and no bit rows.
/// </summary>
public sealed class GridAStar
{
    private const float Sqrt2 = 1.41421356f;

    private readonly NavMeshGrid m_grid;
    private readonly bool[] m_walkable;
    private readonly float[] m_g;
    private readonly int[] m_parent;
    private readonly int[] m_stamp;
    private readonly bool[] m_closed;
    private int m_search;

    private readonly BinaryHeap<OpenCell> m_open = new();

    private readonly List<Vector2> m_points = new();
    private readonly List<int> m_cells = new();

    public GridAStar(NavMeshGrid grid)
    {
        m_grid = grid;
        m_walkable = grid.walkable.ToArray();
        int n = grid.cellCount;
        m_g = new float[n];
        m_parent = new int[n];
        m_stamp = new int[n];
        m_closed = new bool[n];
    }

    /// <summary>Cells expanded by the last search.</summary>
    public int Expanded { get; private set; }

    /// <summary>Fills <paramref name="corners"/> with a path between two walkable points; false when there is none.</summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        var g = m_grid;
        int w = g.width;
        if (!g.TryGetCell(from, out int sx, out int sz) || !g.TryGetCell(to, out int tx, out int tz)) return false;
        int start = sz * w + sx, goal = tz * w + tx;
        if (!m_walkable[start] || !m_walkable[goal]) return false;
        float cs = g.cellSize;
        var origin = g.origin;
        m_points.Clear();
        m_points.Add(new Vector2((from.X - origin.X) / cs, (from.Z - origin.Z) / cs));
        if (start != goal)
        {
            if (!Search(start, goal, tx, tz)) return false;
            AddTurns(goal);
        }
        m_points.Add(new Vector2((to.X - origin.X) / cs, (to.Z - origin.Z) / cs));

        corners.Add(Corner(m_points[0]));
        int anchor = 0;
        for (int i = 1; i < m_points.Count - 1; i++)
        {
            if (Visible(m_points[anchor], m_points[i + 1])) continue;
            corners.Add(Corner(m_points[i]));
            anchor = i;
        }
        corners.Add(Corner(m_points[^1]));
        return true;
    }

    private bool Search(int start, int goal, int goalX, int goalZ)
    {
        int w = m_grid.width;
        int stamp = ++m_search;
        m_open.Clear();
        m_g[start] = 0f;
        m_parent[start] = -1;
        m_stamp[start] = stamp;
        m_closed[start] = false;
        float h0 = Octile(start % w - goalX, start / w - goalZ);
        m_open.Push(new OpenCell(start, h0, h0));
        int expanded = 0;
        while (m_open.Count > 0)
        {
            int i = m_open.Pop().Cell;
            if (m_closed[i]) continue;
            m_closed[i] = true;
            expanded++;
            if (i == goal)
            {
                Expanded = expanded;
                return true;
            }
            int x = i % w, z = i / w;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int j = i + dz * w + dx;
                    if (!m_walkable[j]) continue; // the outer ring is never walkable, so j stays inside
                    bool diagonal = dx != 0 && dz != 0;
                    if (diagonal && (!m_walkable[i + dx] || !m_walkable[i + dz * w])) continue;
                    float gj = m_g[i] + (diagonal ? Sqrt2 : 1f);
                    if (m_stamp[j] == stamp && (m_closed[j] || m_g[j] <= gj)) continue;
                    m_stamp[j] = stamp;
                    m_closed[j] = false;
                    m_g[j] = gj;
                    m_parent[j] = i;
                    float h = Octile(x + dx - goalX, z + dz - goalZ);
                    m_open.Push(new OpenCell(j, gj + h, h));
                }
        }
        Expanded = expanded;
        return false;
    }

    /// <summary>The start cell's centre, then every cell where the path changes direction.</summary>
    private void AddTurns(int goal)
    {
        int w = m_grid.width;
        m_cells.Clear();
        for (int c = goal; c >= 0; c = m_parent[c]) m_cells.Add(c);
        for (int k = m_cells.Count - 1; k >= 0; k--)
        {
            int c = m_cells[k];
            if (k > 0 && k < m_cells.Count - 1 && m_cells[k + 1] - c == c - m_cells[k - 1]) continue; // straight on
            m_points.Add(new Vector2(c % w + 0.5f, c / w + 0.5f));
        }
    }

    /// <summary>
    /// Walks the cells a segment crosses (grid units); all must be walkable, and where it passes exactly
    /// through a cell corner, both cells beside the corner too.
    /// </summary>
    private bool Visible(Vector2 a, Vector2 b)
    {
        int w = m_grid.width;
        int x = (int)MathF.Floor(a.X), z = (int)MathF.Floor(a.Y);
        int ex = (int)MathF.Floor(b.X), ez = (int)MathF.Floor(b.Y);
        if (!m_walkable[z * w + x]) return false;
        var d = b - a;
        int stepX = Math.Sign(d.X), stepZ = Math.Sign(d.Y);
        float deltaX = stepX != 0 ? MathF.Abs(1f / d.X) : float.PositiveInfinity;
        float deltaZ = stepZ != 0 ? MathF.Abs(1f / d.Y) : float.PositiveInfinity;
        float nextX = stepX > 0 ? (x + 1 - a.X) * deltaX : stepX < 0 ? (a.X - x) * deltaX : float.PositiveInfinity;
        float nextZ = stepZ > 0 ? (z + 1 - a.Y) * deltaZ : stepZ < 0 ? (a.Y - z) * deltaZ : float.PositiveInfinity;
        while (x != ex || z != ez)
        {
            if (MathF.Abs(nextX - nextZ) <= 1e-5f * MathF.Max(1f, MathF.Min(nextX, nextZ)))
            {
                if (!m_walkable[z * w + x + stepX] || !m_walkable[(z + stepZ) * w + x]) return false;
                x += stepX;
                z += stepZ;
                nextX += deltaX;
                nextZ += deltaZ;
            }
            else if (nextX < nextZ)
            {
                x += stepX;
                nextX += deltaX;
            }
            else
            {
                z += stepZ;
                nextZ += deltaZ;
            }
            if ((uint)x >= (uint)w || (uint)z >= (uint)m_grid.depth || !m_walkable[z * w + x]) return false;
        }
        return true;
    }

    private Vector3 Corner(Vector2 p)
    {
        var g = m_grid;
        int x = Math.Clamp((int)MathF.Floor(p.X), 0, g.width - 1);
        int z = Math.Clamp((int)MathF.Floor(p.Y), 0, g.depth - 1);
        var o = g.origin;
        return new Vector3(o.X + p.X * g.cellSize, g.GetHeight(x, z), o.Z + p.Y * g.cellSize);
    }

    private static float Octile(int dx, int dz)
    {
        dx = Math.Abs(dx);
        dz = Math.Abs(dz);
        return dx > dz ? dx - dz + Sqrt2 * dz : dz - dx + Sqrt2 * dx;
    }
}
