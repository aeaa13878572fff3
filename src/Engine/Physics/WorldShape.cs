using System.Numerics;

namespace Engine;

internal enum ShapeKind : byte { Sphere, Box, Capsule }

/// <summary>A collider's shape in world space for one physics step.</summary>
internal readonly struct WorldShape
{
    public readonly ShapeKind Kind;
    public readonly Vector3 A;          // sphere/box centre, capsule segment start
    public readonly Vector3 B;          // capsule segment end
    public readonly Quaternion Rotation; // box
    public readonly Vector3 Half;       // box half extents
    public readonly float Radius;
    public readonly Bounds Bounds;
    /// <summary>A box without rotation, which is what its bounds are: most trigger areas of a store.</summary>
    public readonly bool AxisAligned;

    private WorldShape(ShapeKind kind, Vector3 a, Vector3 b, Quaternion rot, Vector3 half, float radius, Bounds bounds, bool axisAligned = false)
    {
        Kind = kind; A = a; B = b; Rotation = rot; Half = half; Radius = radius; Bounds = bounds; AxisAligned = axisAligned;
    }

    public static WorldShape Sphere(Vector3 c, float r)
        => new(ShapeKind.Sphere, c, c, Quaternion.Identity, default, r, new Bounds(c - new Vector3(r), c + new Vector3(r)));

    public static WorldShape Capsule(Vector3 a, Vector3 b, float r)
        => new(ShapeKind.Capsule, a, b, Quaternion.Identity, default, r,
            new Bounds(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r)));

    public static WorldShape Box(Vector3 c, Quaternion rot, Vector3 half)
    {
        // extents of the rotated box along the world axes
        var m = Matrix4x4.CreateFromQuaternion(rot);
        var e = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        bool aligned = MathF.Abs(rot.W) >= 1f - 1e-7f;
        return new(ShapeKind.Box, c, c, rot, half, 0f, aligned ? new Bounds(c - half, c + half) : new Bounds(c - e, c + e), aligned);
    }

    public Vector3 AxisX => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 AxisY => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 AxisZ => Vector3.Transform(Vector3.UnitZ, Rotation);
}
