/*
 * Fills a table of uploaded meshes, by primitive type and detail level, once in the constructor,
 * so that the indexers only read an array. A shape that is not round has a single upload: its
 * other levels are copies of the level 0 struct and refer to the same buffers. Dispose applies the
 * same test, so shared buffers are freed once.
 */
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>The engine's primitive meshes at every level of detail, uploaded once, mirrored into Raylib's space.</summary>
public sealed unsafe class PrimitiveMeshCache : IDisposable
{
    /// <summary>
    /// Rows are indexed by the enum's numeric value, so the values of PrimitiveType must run from 0
    /// without gaps.
    /// </summary>
    private readonly Mesh[,] m_meshes;

    public PrimitiveMeshCache()
    {
        var types = Enum.GetValues<PrimitiveType>();
        m_meshes = new Mesh[types.Length, PrimitiveMeshes.DetailLevels];
        // Level 0 comes first for each type, because the later levels of a flat shape copy that
        // slot.
        foreach (var t in types)
            for (int level = 0; level < PrimitiveMeshes.DetailLevels; level++)
                m_meshes[(int)t, level] = level > 0 && !PrimitiveMeshes.IsRound(t) ? m_meshes[(int)t, 0] : Upload(PrimitiveMeshes.Get(t, level));
    }

    /// <summary>The full-detail mesh.</summary>
    public Mesh this[PrimitiveType type] => m_meshes[(int)type, 0];

    public Mesh this[PrimitiveType type, int level] => m_meshes[(int)type, level];

    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh
        {
            VertexCount = data.Vertices.Length,
            TriangleCount = data.TriangleCount,
        };
        // Raylib frees these with the mesh, so they come from its allocator
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(data.Vertices.Length * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(data.Vertices.Length * 3 * sizeof(float)));
        // Indices are 16 bits wide, so a mesh can address only vertices 0 to 65535.
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(data.Indices.Length * sizeof(ushort)));
        // Raylib takes flat x, y, z floats: vertex 2 lands in slots 6, 7 and 8. Normals are read
        // with the same index, so there must be one for each vertex.
        for (int i = 0; i < data.Vertices.Length; i++)
        {
            var v = RaylibSpace.Point(data.Vertices[i]);
            var n = RaylibSpace.Point(data.Normals[i]);
            mesh.Vertices[i * 3] = v.X;
            mesh.Vertices[i * 3 + 1] = v.Y;
            mesh.Vertices[i * 3 + 2] = v.Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[i * 3 + 1] = n.Y;
            mesh.Normals[i * 3 + 2] = n.Z;
        }
        // the mirror already turned the clockwise triangles counter-clockwise: indices stay as they are
        for (int i = 0; i < data.Indices.Length; i++) mesh.Indices[i] = data.Indices[i];
        // The upload writes the GPU handles into the struct, so it has to happen before the struct
        // is returned and copied into the table.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        var types = Enum.GetValues<PrimitiveType>();
        foreach (var t in types)
            for (int level = 0; level < PrimitiveMeshes.DetailLevels; level++)
                if (level == 0 || PrimitiveMeshes.IsRound(t)) Raylib.UnloadMesh(m_meshes[(int)t, level]);
    }
}
