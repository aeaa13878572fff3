using System.Numerics;

namespace Engine;

/// <summary>
/// Triangles in the engine's left-handed space: a triangle's front is the side from which its corners run
/// clockwise, so <c>Cross(b - a, c - a)</c> points into the surface. Hosts with a right-handed space mirror
/// Z, which turns the winding counter-clockwise and keeps the same faces in front.
/// </summary>
public sealed class MeshData
{
    public MeshData(Vector3[] vertices, Vector3[] normals, ushort[] indices)
    {
        if (normals.Length != vertices.Length) throw new ArgumentException("One normal per vertex is needed.", nameof(normals));
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices come in threes.", nameof(indices));
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = vertices.Length == 0 ? default : new Bounds(min, max);
    }

    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public ushort[] Indices { get; }
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Local-space bounds of the vertices.</summary>
    public Bounds Bounds { get; }
}
