using System.Numerics;

namespace Engine;

/// <summary>
/// Builds the meshes of <see cref="PrimitiveType"/> once; hosts upload them and reuse them for every renderer.
/// The round ones come in <see cref="DetailLevels"/> levels of detail, from 24 segments round (level 0) down
/// to 8, so that a host can draw a small or far one with as few corners as its size on screen needs.
/// </summary>
public static class PrimitiveMeshes
{
    /// <summary>Segments round a sphere, capsule or cylinder at each level of detail (fours, so the mesh reaches its full width on both axes); rings follow at two thirds.</summary>
    private static readonly int[] s_segments = { 24, 16, 12, 8 };

    public static int DetailLevels => s_segments.Length;

    private static readonly Lazy<MeshData>[,] s_meshes = Levels();

    private static Lazy<MeshData>[,] Levels()
    {
        var types = Enum.GetValues<PrimitiveType>();
        var meshes = new Lazy<MeshData>[types.Length, s_segments.Length];
        foreach (var t in types)
            for (int level = 0; level < s_segments.Length; level++)
            {
                // a flat one is the same at every level
                int built = IsRound(t) ? level : 0;
                meshes[(int)t, level] = built == level ? new Lazy<MeshData>(() => Build(t, s_segments[built])) : meshes[(int)t, 0];
            }
        return meshes;
    }

    /// <summary>The full-detail mesh.</summary>
    public static MeshData Get(PrimitiveType type) => s_meshes[(int)type, 0].Value;

    /// <summary>The mesh at a level of detail, 0 (full) to <see cref="DetailLevels"/> - 1 (coarsest).</summary>
    public static MeshData Get(PrimitiveType type, int level) => s_meshes[(int)type, Math.Clamp(level, 0, s_segments.Length - 1)].Value;

    public static bool IsRound(PrimitiveType type) => type is PrimitiveType.Sphere or PrimitiveType.Capsule or PrimitiveType.Cylinder;

    /// <summary>
    /// The coarsest level whose segments are no longer than about <paramref name="edgePixels"/> on screen for a
    /// round mesh whose girth is <paramref name="radiusPixels"/> in radius there.
    /// </summary>
    public static int LevelFor(float radiusPixels, float edgePixels = 6f)
    {
        float needed = 2f * MathF.PI * radiusPixels / edgePixels;
        for (int level = s_segments.Length - 1; level > 0; level--)
            if (s_segments[level] >= needed) return level;
        return 0;
    }

    private static MeshData Build(PrimitiveType type, int segments)
    {
        int rings = Math.Max(4, segments * 2 / 3 & ~1); // even, so the equator is a ring
        var b = new Builder(segments);
        switch (type)
        {
            case PrimitiveType.Cube:
                b.Face(Vector3.UnitX, Vector3.UnitY, new Vector3(0.5f, 0, 0), 1f);
                b.Face(-Vector3.UnitX, Vector3.UnitY, new Vector3(-0.5f, 0, 0), 1f);
                b.Face(Vector3.UnitY, Vector3.UnitZ, new Vector3(0, 0.5f, 0), 1f);
                b.Face(-Vector3.UnitY, Vector3.UnitZ, new Vector3(0, -0.5f, 0), 1f);
                b.Face(Vector3.UnitZ, Vector3.UnitY, new Vector3(0, 0, 0.5f), 1f);
                b.Face(-Vector3.UnitZ, Vector3.UnitY, new Vector3(0, 0, -0.5f), 1f);
                break;
            case PrimitiveType.Sphere:
                b.LatLong(0.5f, 0f, rings);
                break;
            case PrimitiveType.Capsule:
                b.LatLong(0.5f, 0.5f, rings);
                break;
            case PrimitiveType.Cylinder:
                b.Cylinder(0.5f, 1f);
                break;
            case PrimitiveType.Plane:
                b.Face(Vector3.UnitY, Vector3.UnitZ, Vector3.Zero, 10f);
                break;
            case PrimitiveType.Quad:
                b.Face(-Vector3.UnitZ, Vector3.UnitY, Vector3.Zero, 1f);
                break;
        }
        return b.Finish();
    }

    /// <summary>
    /// Collects vertices and triangles in any winding; <see cref="Finish"/> turns every triangle so its
    /// front faces along its vertex normals, which is all a closed convex primitive needs.
    /// </summary>
    private sealed class Builder
    {
        private readonly int m_segments;
        private readonly List<Vector3> m_vertices = new();
        private readonly List<Vector3> m_normals = new();
        private readonly List<ushort> m_indices = new();

        public Builder(int segments) => m_segments = segments;

        private int Add(Vector3 position, Vector3 normal)
        {
            m_vertices.Add(position);
            m_normals.Add(Vector3.Normalize(normal));
            return m_vertices.Count - 1;
        }

        private void Triangle(int a, int b, int c)
        {
            var cross = Vector3.Cross(m_vertices[b] - m_vertices[a], m_vertices[c] - m_vertices[a]);
            if (cross.LengthSquared() < 1e-12f) return; // pole slivers
            m_indices.Add((ushort)a);
            m_indices.Add((ushort)b);
            m_indices.Add((ushort)c);
        }

        /// <summary>A square of side <paramref name="size"/> centred on <paramref name="center"/>, facing <paramref name="normal"/>.</summary>
        public void Face(Vector3 normal, Vector3 up, Vector3 center, float size)
        {
            var right = Vector3.Cross(up, normal) * (size * 0.5f);
            var u = up * (size * 0.5f);
            int a = Add(center - right - u, normal);
            int b = Add(center + right - u, normal);
            int c = Add(center + right + u, normal);
            int d = Add(center - right + u, normal);
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>
        /// A sphere of <paramref name="radius"/>; with <paramref name="halfHeight"/> above 0 its two halves are
        /// pushed apart along Y into a capsule, the equator ring doubled so the wall between them is straight.
        /// </summary>
        public void LatLong(float radius, float halfHeight, int rings)
        {
            var ringStarts = new List<int>();
            for (int i = 0; i <= rings; i++)
            {
                float theta = MathF.PI * i / rings;
                bool equator = halfHeight > 0f && i == rings / 2;
                foreach (float offset in equator ? new[] { halfHeight, -halfHeight } : new[] { i < rings / 2 ? halfHeight : -halfHeight })
                {
                    ringStarts.Add(m_vertices.Count);
                    for (int j = 0; j <= m_segments; j++)
                    {
                        float phi = 2f * MathF.PI * j / m_segments;
                        var dir = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                        Add(dir * radius + new Vector3(0, offset, 0), dir);
                    }
                }
            }
            for (int r = 0; r + 1 < ringStarts.Count; r++)
            {
                int s0 = ringStarts[r], s1 = ringStarts[r + 1];
                for (int j = 0; j < m_segments; j++)
                {
                    Triangle(s0 + j, s1 + j, s1 + j + 1);
                    Triangle(s0 + j, s1 + j + 1, s0 + j + 1);
                }
            }
        }

        public void Cylinder(float radius, float halfHeight)
        {
            int side = m_vertices.Count;
            for (int j = 0; j <= m_segments; j++)
            {
                float phi = 2f * MathF.PI * j / m_segments;
                var dir = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
                Add(dir * radius + new Vector3(0, halfHeight, 0), dir);
                Add(dir * radius - new Vector3(0, halfHeight, 0), dir);
            }
            for (int j = 0; j < m_segments; j++)
            {
                int t0 = side + j * 2, b0 = t0 + 1, t1 = t0 + 2, b1 = t0 + 3;
                Triangle(t0, b0, b1);
                Triangle(t0, b1, t1);
            }
            foreach (float y in new[] { halfHeight, -halfHeight })
            {
                var n = new Vector3(0, MathF.Sign(y), 0);
                int center = Add(new Vector3(0, y, 0), n);
                int rim = m_vertices.Count;
                for (int j = 0; j <= m_segments; j++)
                {
                    float phi = 2f * MathF.PI * j / m_segments;
                    Add(new Vector3(MathF.Cos(phi) * radius, y, MathF.Sin(phi) * radius), n);
                }
                for (int j = 0; j < m_segments; j++) Triangle(center, rim + j, rim + j + 1);
            }
        }

        public MeshData Finish()
        {
            var indices = m_indices.ToArray();
            for (int i = 0; i < indices.Length; i += 3)
            {
                int a = indices[i], b = indices[i + 1], c = indices[i + 2];
                var cross = Vector3.Cross(m_vertices[b] - m_vertices[a], m_vertices[c] - m_vertices[a]);
                var normal = m_normals[a] + m_normals[b] + m_normals[c];
                // front = clockwise seen from outside: the cross product has to point inward
                if (Vector3.Dot(cross, normal) > 0f) (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
            }
            return new MeshData(m_vertices.ToArray(), m_normals.ToArray(), indices);
        }
    }
}
