using System.Numerics;

namespace Engine;

/// <summary>
/// One built walkable map: a grid of square cells on the ground plane. Cell (x, z) covers
/// [origin.X + x·cellSize, +cellSize) × [origin.Z + z·cellSize, +cellSize); its index is z·width + x.
/// A build makes a new grid and leaves the current one untouched, so the grid in use can be read (or drawn)
/// at any time; the storage of a replaced grid is reused by the build after the one that replaced it, so
/// read <see cref="NavMesh.grid"/> afresh instead of keeping an old grid. The outermost ring of cells is never walkable.
/// </summary>
public sealed class NavMeshGrid
{
    internal readonly bool[] m_walkable;
    internal readonly bool[] m_floor;
    internal readonly float[] m_heights;
    // connected region of each walkable cell (0 for none): paths exist only inside one region
    internal readonly int[] m_regions;
    // walkable flags as bits, by row (bit x of row z) and by column (bit z of column x), for scans a word at a time
    internal ulong[] m_rowBits = Array.Empty<ulong>();
    internal ulong[] m_colBits = Array.Empty<ulong>();
    internal int m_rowWords, m_colWords;

    internal NavMeshGrid(int width, int depth, float cellSize, Vector2 origin, int buildId, NavMeshGrid? recycle = null)
    {
        this.width = width;
        this.depth = depth;
        this.cellSize = cellSize;
        m_origin = origin;
        this.buildId = buildId;
        int n = width * depth;
        cellCount = n;
        if (recycle != null && recycle.m_walkable.Length >= n)
        {
            // fresh large arrays cost more (first touch of new memory) than clearing old ones
            m_walkable = recycle.m_walkable;
            m_floor = recycle.m_floor;
            m_heights = recycle.m_heights;
            m_regions = recycle.m_regions;
            Array.Clear(m_walkable, 0, n);
            Array.Clear(m_floor, 0, n);
            Array.Clear(m_heights, 0, n);
            Array.Clear(m_regions, 0, n);
        }
        else
        {
            m_walkable = new bool[n];
            m_floor = new bool[n];
            m_heights = new float[n];
            m_regions = new int[n];
        }
    }

    private readonly Vector2 m_origin;

    public int width { get; }
    public int depth { get; }
    public float cellSize { get; }

    /// <summary>The corner of cell (0, 0) on the ground plane (y is 0).</summary>
    public Vector3 origin => new(m_origin.X, 0f, m_origin.Y);

    /// <summary>Counts the builds of a runtime; a new map has a higher id.</summary>
    public int buildId { get; }

    public int cellCount { get; }

    public int walkableCount { get; internal set; }

    public int regionCount { get; internal set; }

    /// <summary>Walkable flags by cell index.</summary>
    public ReadOnlySpan<bool> walkable => m_walkable.AsSpan(0, cellCount);

    /// <summary>Cells covered by a floor, walkable or not (the debug view shades the difference).</summary>
    public ReadOnlySpan<bool> floor => m_floor.AsSpan(0, cellCount);

    /// <summary>Floor heights by cell index (0 where there is no floor).</summary>
    public ReadOnlySpan<float> heights => m_heights.AsSpan(0, cellCount);

    public bool IsWalkable(int x, int z) => (uint)x < (uint)width && (uint)z < (uint)depth && m_walkable[z * width + x];

    public float GetHeight(int x, int z) => (uint)x < (uint)width && (uint)z < (uint)depth ? m_heights[z * width + x] : 0f;

    /// <summary>The centre of a cell at its floor height.</summary>
    public Vector3 CellCenter(int x, int z)
        => new(m_origin.X + (x + 0.5f) * cellSize, GetHeight(x, z), m_origin.Y + (z + 0.5f) * cellSize);

    /// <summary>The cell holding a world point; false when it lies outside the grid.</summary>
    public bool TryGetCell(Vector3 world, out int x, out int z)
    {
        x = (int)MathF.Floor((world.X - m_origin.X) / cellSize);
        z = (int)MathF.Floor((world.Z - m_origin.Y) / cellSize);
        return (uint)x < (uint)width && (uint)z < (uint)depth;
    }

    /// <summary>Whether the ground-plane position of a world point is on walkable ground.</summary>
    public bool IsWalkableAt(Vector3 world) => TryGetCell(world, out int x, out int z) && m_walkable[z * width + x];

    /// <summary>Fills the bit rows and columns from the walkable flags once they are final.</summary>
    internal void PackBits()
    {
        m_rowWords = (width + 63) >> 6;
        m_colWords = (depth + 63) >> 6;
        m_rowBits = new ulong[m_rowWords * depth];
        m_colBits = new ulong[m_colWords * width];
        for (int z = 0; z < depth; z++)
        {
            int row = z * width;
            int rowBase = z * m_rowWords;
            ulong colBit = 1UL << (z & 63);
            int colWord = z >> 6;
            for (int x = 0; x < width; x++)
            {
                if (!m_walkable[row + x]) continue;
                m_rowBits[rowBase + (x >> 6)] |= 1UL << (x & 63);
                m_colBits[x * m_colWords + colWord] |= colBit;
            }
        }
    }

    internal float GridX(float worldX) => (worldX - m_origin.X) / cellSize;
    internal float GridZ(float worldZ) => (worldZ - m_origin.Y) / cellSize;
    internal float WorldX(float gridX) => m_origin.X + gridX * cellSize;
    internal float WorldZ(float gridZ) => m_origin.Y + gridZ * cellSize;
}
