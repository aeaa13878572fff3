using System.Numerics;

namespace Engine;

/// <summary>
/// The ground-plane outline of one source shape with its height span: an oriented rectangle, or a
/// capsule outline (a segment and a radius; a sphere is a capsule of zero length).
/// </summary>
internal readonly struct NavMeshFootprint
{
    public readonly bool IsRect;
    public readonly Vector2 A;      // rectangle centre, or capsule segment start
    public readonly Vector2 B;      // rectangle unit axis along its half width hx, or capsule segment end
    public readonly float HalfX, HalfZ, Radius;
    public readonly float MinY, MaxY;
    public readonly Vector2 Min, Max; // ground-plane bounds

    private NavMeshFootprint(bool isRect, Vector2 a, Vector2 b, float hx, float hz, float r, float minY, float maxY, Vector2 min, Vector2 max)
    {
        IsRect = isRect; A = a; B = b; HalfX = hx; HalfZ = hz; Radius = r; MinY = minY; MaxY = maxY; Min = min; Max = max;
    }

    public static NavMeshFootprint Rect(Vector2 center, Vector2 axis, float hx, float hz, float minY, float maxY)
    {
        // ground-plane extents of the turned rectangle
        float ex = MathF.Abs(axis.X) * hx + MathF.Abs(axis.Y) * hz;
        float ez = MathF.Abs(axis.Y) * hx + MathF.Abs(axis.X) * hz;
        return new(true, center, axis, hx, hz, 0f, minY, maxY, center - new Vector2(ex, ez), center + new Vector2(ex, ez));
    }

    public static NavMeshFootprint Capsule(Vector2 a, Vector2 b, float radius, float minY, float maxY)
        => new(false, a, b, 0f, 0f, radius, minY, maxY, Vector2.Min(a, b) - new Vector2(radius), Vector2.Max(a, b) + new Vector2(radius));

    /// <summary>From a collider's world shape.</summary>
    public static NavMeshFootprint FromShape(in WorldShape s)
    {
        var b = s.Bounds;
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                return Capsule(Flat(s.A), Flat(s.A), s.Radius, b.min.Y, b.max.Y);
            case ShapeKind.Capsule:
                return Capsule(Flat(s.A), Flat(s.B), s.Radius, b.min.Y, b.max.Y);
            default:
                {
                    // a box standing on one of its faces projects to a rectangle; a tilted one falls back to its bounds
                    Vector3 ax = s.AxisX, ay = s.AxisY, az = s.AxisZ;
                    // u: the rectangle's first ground axis (half size hu); the second is perpendicular to it (hv)
                    Vector3 u;
                    float hu, hv;
                    if (MathF.Abs(ay.Y) > 0.999f) { u = ax; hu = s.Half.X; hv = s.Half.Z; }
                    else if (MathF.Abs(ax.Y) > 0.999f) { u = ay; hu = s.Half.Y; hv = s.Half.Z; }
                    else if (MathF.Abs(az.Y) > 0.999f) { u = ax; hu = s.Half.X; hv = s.Half.Y; }
                    else
                    {
                        var c = b.center;
                        return Rect(new Vector2(c.X, c.Z), Vector2.UnitX, b.extents.X, b.extents.Z, b.min.Y, b.max.Y);
                    }
                    var axis = new Vector2(u.X, u.Z);
                    float len = axis.Length();
                    axis = len > 1e-6f ? axis / len : Vector2.UnitX;
                    return Rect(Flat(s.A), axis, hu, hv, b.min.Y, b.max.Y);
                }
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>Squared ground-plane distance from a point to the outline (0 inside).</summary>
    public float DistanceSquared(float x, float z)
    {
        if (IsRect)
        {
            float dx = x - A.X, dz = z - A.Y;
            float lx = dx * B.X + dz * B.Y;
            float lz = -dx * B.Y + dz * B.X;
            float ex = MathF.Abs(lx) - HalfX, ez = MathF.Abs(lz) - HalfZ;
            if (ex < 0f) ex = 0f;
            if (ez < 0f) ez = 0f;
            return ex * ex + ez * ez;
        }
        var ab = B - A;
        var ap = new Vector2(x - A.X, z - A.Y);
        float l2 = ab.LengthSquared();
        float t = l2 > 1e-12f ? Math.Clamp(Vector2.Dot(ap, ab) / l2, 0f, 1f) : 0f;
        float d = (ap - ab * t).Length() - Radius;
        return d <= 0f ? 0f : d * d;
    }
}
