using System.Numerics;

namespace Bench.Engine;

/// <summary>
/// The contact baseline: what a hand-written, scene-specific search would do. Positions are copied into
/// struct arrays, the square areas are bucketed in a uniform grid on the floor (grown by the sphere radius,
/// so a sphere only needs the cell of its centre), and each mover's sphere is tested against the areas of
/// its cell; for each overlap both sides' contact bodies are called.
/// </summary>
public sealed class TriggerGrid
{
    private struct Sphere { public Vector3 Centre; public float Radius; }
    private struct Box { public Vector3 Min, Max; }

    private const float Margin = 8f;

    private readonly BenchWorld m_world;
    private readonly Sphere[] m_spheres;
    private readonly Box[] m_boxes;
    private readonly float m_cell;
    private readonly int m_cellsPerSide;
    private readonly int[] m_cellStart;
    private readonly int[] m_cellFill;
    private int[] m_cellItems;

    public TriggerGrid(BenchWorld world)
    {
        m_world = world;
        m_spheres = new Sphere[world.Movers.Length];
        m_boxes = new Box[world.Zones.Length];
        m_cell = BenchWorld.ZoneSize + 2 * BenchWorld.MoverRadius;
        m_cellsPerSide = (int)MathF.Ceiling((world.Side + 2 * Margin) / m_cell) + 1;
        m_cellStart = new int[m_cellsPerSide * m_cellsPerSide + 1];
        m_cellFill = new int[m_cellsPerSide * m_cellsPerSide];
        m_cellItems = new int[world.Zones.Length * 4];
    }

    /// <summary>Pairs found in the last <see cref="Step"/>.</summary>
    public int Pairs { get; private set; }

    public void Step()
    {
        var movers = m_world.MoverColliders;
        var zones = m_world.ZoneColliders;
        for (int i = 0; i < movers.Length; i++)
            m_spheres[i] = new Sphere { Centre = movers[i].transform.position, Radius = movers[i].radius };
        for (int i = 0; i < zones.Length; i++)
        {
            var c = zones[i].transform.position;
            var half = zones[i].size * 0.5f;
            m_boxes[i] = new Box { Min = c - half, Max = c + half };
        }

        // counting sort of the areas into the cells they cover
        float r = BenchWorld.MoverRadius;
        Array.Clear(m_cellStart);
        for (int i = 0; i < m_boxes.Length; i++)
        {
            var b = m_boxes[i];
            for (int z = CellOf(b.Min.Z - r); z <= CellOf(b.Max.Z + r); z++)
                for (int x = CellOf(b.Min.X - r); x <= CellOf(b.Max.X + r); x++)
                    m_cellStart[z * m_cellsPerSide + x + 1]++;
        }
        for (int c = 0; c < m_cellFill.Length; c++) m_cellStart[c + 1] += m_cellStart[c];
        if (m_cellItems.Length < m_cellStart[^1]) m_cellItems = new int[m_cellStart[^1]];
        Array.Copy(m_cellStart, m_cellFill, m_cellFill.Length);
        for (int i = 0; i < m_boxes.Length; i++)
        {
            var b = m_boxes[i];
            for (int z = CellOf(b.Min.Z - r); z <= CellOf(b.Max.Z + r); z++)
                for (int x = CellOf(b.Min.X - r); x <= CellOf(b.Max.X + r); x++)
                    m_cellItems[m_cellFill[z * m_cellsPerSide + x]++] = i;
        }

        int pairs = 0;
        var walkers = m_world.Movers;
        var areas = m_world.Zones;
        for (int i = 0; i < m_spheres.Length; i++)
        {
            var s = m_spheres[i];
            int cell = CellOf(s.Centre.Z) * m_cellsPerSide + CellOf(s.Centre.X);
            for (int k = m_cellStart[cell]; k < m_cellStart[cell + 1]; k++)
            {
                int j = m_cellItems[k];
                var b = m_boxes[j];
                var closest = Vector3.Clamp(s.Centre, b.Min, b.Max);
                if (Vector3.DistanceSquared(closest, s.Centre) > s.Radius * s.Radius) continue;
                pairs++;
                walkers[i].Touch(zones[j]);
                areas[j].Touch(movers[i]);
            }
        }
        Pairs = pairs;
    }

    private int CellOf(float v) => Math.Clamp((int)((v + Margin) / m_cell), 0, m_cellsPerSide - 1);
}
