using System.Numerics;

namespace Bench.Engine;

/// <summary>
/// The frame benchmarks' baseline: what a hand-written, scene-specific loop over struct arrays does for the
/// same <see cref="BenchLayout"/>, with state of its own. The hook bodies advance the walkers and write their
/// places; the contact step tests each mover's sphere against the trigger areas of its grid cell and keeps the
/// same bookkeeping as the engine (this step's sorted pair list merged with the last one's: exits, then
/// enter and stay, stay for lasting pairs), calling the same counting bodies on both sides of a pair.
/// What it knows that an engine must find out: nothing but the movers moves, so the static colliders' and the
/// areas' world bounds are worked out once, through the same nested offsets, and the areas' grid is built once.
/// </summary>
public sealed class StructWorld
{
    private struct WalkerState
    {
        public BenchLayout.WalkerSpec Spec;
        public float Angle;
        public int Touches, Exits;
    }

    private struct Area
    {
        public Vector3 Min, Max;
        public int Touches, Exits;
    }

    private readonly WalkerState[] m_walkers;
    private readonly Vector3[] m_places; // the walkers' local places; the movers are roots, so also their world places
    private readonly int m_movers;
    private readonly Area[] m_areas;
    private readonly (Vector3 Min, Vector3 Max)[] m_statics;

    private readonly float m_cell, m_originX, m_originZ;
    private readonly int m_cellsX, m_cellsZ;
    private readonly int[] m_cellStart;
    private readonly int[] m_cellItems = Array.Empty<int>();

    private long[] m_pairs;
    private long[] m_previous;
    private int m_pairCount, m_previousCount;

    public StructWorld(BenchLayout layout, bool frameHooks = true)
    {
        int count = frameHooks ? layout.Walkers.Length : layout.Movers;
        m_movers = layout.Movers;
        m_walkers = new WalkerState[count];
        m_places = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            var spec = layout.Walkers[i];
            m_walkers[i] = new WalkerState { Spec = spec, Angle = spec.Angle };
            m_places[i] = BenchLayout.PlaceOn(spec, spec.Angle);
        }

        var half = new Vector3(BenchLayout.ZoneSize, 1f, BenchLayout.ZoneSize) * 0.5f;
        m_areas = new Area[layout.Zones];
        var statics = new List<(Vector3, Vector3)>();
        for (int i = 0; i < layout.Zones; i++)
        {
            var fixture = layout.Fixtures[i];
            var centre = BenchLayout.AreaOffset + fixture;
            m_areas[i] = new Area { Min = centre - half, Max = centre + half };
            for (int k = 0; k < layout.StaticsPerFixture; k++)
            {
                var (place, size) = BenchLayout.StaticPart(k);
                statics.Add((place + fixture - size * 0.5f, place + fixture + size * 0.5f));
            }
        }
        foreach (var (_, centre, size) in layout.Walls) statics.Add((centre - size * 0.5f, centre + size * 0.5f));
        m_statics = statics.ToArray();

        // the areas, grown by the movers' radius, bucketed once in a uniform grid
        float r = BenchLayout.MoverRadius;
        m_cell = BenchLayout.ZoneSize + 2 * r;
        float minX = 0, minZ = 0, maxX = 1, maxZ = 1;
        if (m_areas.Length > 0)
        {
            minX = m_areas.Min(a => a.Min.X) - r;
            minZ = m_areas.Min(a => a.Min.Z) - r;
            maxX = m_areas.Max(a => a.Max.X) + r;
            maxZ = m_areas.Max(a => a.Max.Z) + r;
        }
        (m_originX, m_originZ) = (minX, minZ);
        m_cellsX = (int)((maxX - minX) / m_cell) + 1;
        m_cellsZ = (int)((maxZ - minZ) / m_cell) + 1;
        m_cellStart = new int[m_cellsX * m_cellsZ + 1];
        for (int pass = 0; pass < 2; pass++)
        {
            var fill = pass == 0 ? null : m_cellStart[..^1];
            for (int i = 0; i < m_areas.Length; i++)
                for (int z = CellZ(m_areas[i].Min.Z - r); z <= CellZ(m_areas[i].Max.Z + r); z++)
                    for (int x = CellX(m_areas[i].Min.X - r); x <= CellX(m_areas[i].Max.X + r); x++)
                    {
                        int c = z * m_cellsX + x;
                        if (fill == null) m_cellStart[c + 1]++;
                        else m_cellItems[fill[c]++] = i;
                    }
            if (pass == 0)
            {
                for (int c = 0; c < m_cellStart.Length - 1; c++) m_cellStart[c + 1] += m_cellStart[c];
                m_cellItems = new int[m_cellStart[^1]];
            }
        }
        m_pairs = new long[64];
        m_previous = new long[64];
    }


    public int StaticColliders => m_statics.Length;

    /// <summary>Pairs touching after the last step.</summary>
    public int ContactCount => m_previousCount;

    public long Touches => m_walkers.Sum(w => (long)w.Touches) + m_areas.Sum(a => (long)a.Touches);
    public long Exits => m_walkers.Sum(w => (long)w.Exits) + m_areas.Sum(a => (long)a.Exits);

    /// <summary>One frame as the engine orders it: the contact step on the current places, then the frame hooks.</summary>
    public void Frame(float dt)
    {
        ContactStep();
        Hooks(dt);
    }

    /// <summary>The frame hooks' bodies: every walker one step round its circle.</summary>
    public void Hooks(float dt)
    {
        var walkers = m_walkers;
        var places = m_places;
        for (int i = 0; i < walkers.Length; i++)
        {
            ref var w = ref walkers[i];
            w.Angle += w.Spec.Speed * dt;
            places[i] = BenchLayout.PlaceOn(w.Spec, w.Angle);
        }
    }

    /// <summary>The movers one step, from outside the timed step (the contact scaling benchmark).</summary>
    public void MoveMovers(float dt) => Hooks(dt);

    public void ContactStep()
    {
        float r = BenchLayout.MoverRadius, r2 = r * r;
        var areas = m_areas;
        var items = m_cellItems;
        int n = 0;
        for (int i = 0; i < m_movers; i++)
        {
            var p = m_places[i];
            int cell = CellZ(p.Z) * m_cellsX + CellX(p.X);
            for (int k = m_cellStart[cell]; k < m_cellStart[cell + 1]; k++)
            {
                int j = items[k];
                var closest = Vector3.Clamp(p, areas[j].Min, areas[j].Max);
                if (Vector3.DistanceSquared(closest, p) > r2) continue;
                if (n == m_pairs.Length) Array.Resize(ref m_pairs, n * 2);
                m_pairs[n++] = ((long)i << 32) | (uint)j; // movers in order and each cell's areas in order: already sorted
            }
        }
        m_pairCount = n;

        var now = m_pairs;
        var before = m_previous;
        var walkers = m_walkers;
        for (int a = 0, b = 0; a < m_previousCount; a++)
        {
            long key = before[a];
            while (b < n && now[b] < key) b++;
            if (b < n && now[b] == key) continue;
            walkers[(int)(key >> 32)].Exits++;
            areas[(int)key].Exits++;
        }
        for (int a = 0, b = 0; a < n; a++)
        {
            long key = now[a];
            while (b < m_previousCount && before[b] < key) b++;
            int i = (int)(key >> 32), j = (int)key;
            if (b >= m_previousCount || before[b] != key)
            {
                walkers[i].Touches++;
                areas[j].Touches++;
            }
            walkers[i].Touches++;
            areas[j].Touches++;
        }
        (m_previous, m_pairs) = (m_pairs, m_previous);
        m_previousCount = n;
    }

    private int CellX(float x) => Math.Clamp((int)((x - m_originX) / m_cell), 0, m_cellsX - 1);
    private int CellZ(float z) => Math.Clamp((int)((z - m_originZ) / m_cell), 0, m_cellsZ - 1);
}
