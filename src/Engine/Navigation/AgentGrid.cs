using System.Numerics;

namespace Engine;

/// <summary>
/// The agents of one navigation step bucketed in a uniform grid on the ground plane, so that each agent meets
/// only those in its own and the eight cells round it instead of every other agent. The cell is at least the
/// widest reach asked of it, so nothing within reach lies further than one cell away. Each cell lists its
/// agents in index order, and <see cref="Neighbours"/> hands them out in index order, so a pass over pairs
/// meets them in the same order as a loop over all of them would.
/// </summary>
internal sealed class AgentGrid
{
    // a crowd spread far apart gets bigger cells rather than a grid mostly empty
    private const int CellsPerAgent = 4;

    private float m_originX, m_originZ, m_inverseCell;
    private int m_width, m_depth;
    private int[] m_cellStart = new int[2];
    private int[] m_items = Array.Empty<int>();
    private int[] m_cellOf = Array.Empty<int>();

    /// <summary>Buckets the first <paramref name="count"/> positions in cells of at least <paramref name="reach"/>.</summary>
    public void Build(Vector3[] positions, int count, float reach)
    {
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        for (int i = 0; i < count; i++)
        {
            var p = positions[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Z)) continue;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z);
            maxZ = MathF.Max(maxZ, p.Z);
        }
        if (minX > maxX) minX = maxX = minZ = maxZ = 0f;
        float cell = MathF.Max(reach, 1e-3f);
        int limit = CellsPerAgent * count + 64;
        while (true)
        {
            double w = Math.Floor((maxX - minX) / cell) + 1, d = Math.Floor((maxZ - minZ) / cell) + 1;
            if (w * d <= limit) break;
            cell *= 2f;
        }
        m_originX = minX;
        m_originZ = minZ;
        m_inverseCell = 1f / cell;
        m_width = (int)((maxX - minX) * m_inverseCell) + 1;
        m_depth = (int)((maxZ - minZ) * m_inverseCell) + 1;

        int cells = m_width * m_depth;
        if (m_cellStart.Length < cells + 1) m_cellStart = new int[Math.Max(cells + 1, m_cellStart.Length * 2)];
        if (m_items.Length < count)
        {
            m_items = new int[Math.Max(count, m_items.Length * 2)];
            m_cellOf = new int[m_items.Length];
        }
        // a counting sort: stable, so every cell keeps its agents in index order
        Array.Clear(m_cellStart, 0, cells + 1);
        for (int i = 0; i < count; i++)
        {
            int c = CellIndex(positions[i]);
            m_cellOf[i] = c;
            m_cellStart[c + 1]++;
        }
        for (int c = 0; c < cells; c++) m_cellStart[c + 1] += m_cellStart[c];
        for (int i = 0; i < count; i++) m_items[m_cellStart[m_cellOf[i]]++] = i;
        // the fill moved each start to the next cell's: shift back
        for (int c = cells; c > 0; c--) m_cellStart[c] = m_cellStart[c - 1];
        m_cellStart[0] = 0;
    }

    /// <summary>
    /// The agents after <paramref name="after"/> (by index) in the cells round agent <paramref name="agent"/>'s
    /// cell at the time of the build, written to <paramref name="into"/> (in index order when
    /// <paramref name="ordered"/>); returns how many. Pass -1 as <paramref name="after"/> for all of them but the
    /// agent itself.
    /// </summary>
    public int Neighbours(int agent, int after, bool ordered, ref int[] into)
    {
        int cell = m_cellOf[agent];
        int cx = cell % m_width, cz = cell / m_width;
        int x0 = Math.Max(cx - 1, 0), x1 = Math.Min(cx + 1, m_width - 1);
        if (into.Length < m_items.Length) into = new int[m_items.Length];
        var items = m_items;
        var starts = m_cellStart;
        int n = 0;
        for (int z = Math.Max(cz - 1, 0); z <= Math.Min(cz + 1, m_depth - 1); z++)
        {
            // the three cells of a row lie side by side in the item list
            int row = z * m_width;
            for (int k = starts[row + x0], end = starts[row + x1 + 1]; k < end; k++)
            {
                int j = items[k];
                if (j > after && j != agent) into[n++] = j;
            }
        }
        // nine short runs, each in order: an insertion sort is all it takes
        for (int a = 1; ordered && a < n; a++)
        {
            int v = into[a], b = a - 1;
            while (b >= 0 && into[b] > v)
            {
                into[b + 1] = into[b];
                b--;
            }
            into[b + 1] = v;
        }
        return n;
    }

    private int CellIndex(Vector3 p)
    {
        // NaN and far-off points land in an edge cell; the distance tests decide anyway
        int x = (int)Math.Clamp((p.X - m_originX) * m_inverseCell, 0f, m_width - 1);
        int z = (int)Math.Clamp((p.Z - m_originZ) * m_inverseCell, 0f, m_depth - 1);
        return z * m_width + x;
    }
}
