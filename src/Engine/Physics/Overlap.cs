using System.Numerics;

namespace Engine;

/// <summary>Exact overlap tests between world shapes (touching counts as overlapping).</summary>
internal static class Overlap
{
    public static bool Test(in WorldShape a, in WorldShape b)
    {
        if (a.Kind > b.Kind) return Test(b, a);
        switch (a.Kind, b.Kind)
        {
            case (ShapeKind.Sphere, _):
                return Sphere(a.A, a.Radius, b);
            case (ShapeKind.Box, ShapeKind.Box):
                return BoxBox(a, b);
            case (ShapeKind.Box, ShapeKind.Capsule):
                return SegmentBoxDistanceSq(b.A, b.B, a) <= Sq(b.Radius);
            default:
                return SegmentSegmentDistanceSq(a.A, a.B, b.A, b.B) <= Sq(a.Radius + b.Radius);
        }
    }

    /// <summary>A sphere of centre <paramref name="c"/> and radius <paramref name="r"/> against a shape.</summary>
    public static bool Sphere(Vector3 c, float r, in WorldShape b) => b.Kind switch
    {
        ShapeKind.Sphere => Vector3.DistanceSquared(c, b.A) <= Sq(r + b.Radius),
        ShapeKind.Box => Vector3.DistanceSquared(ClosestOnBox(b, c), c) <= Sq(r),
        _ => Vector3.DistanceSquared(ClosestOnSegment(b.A, b.B, c), c) <= Sq(r + b.Radius),
    };

    /// <summary>Two spheres (touching counts).</summary>
    public static bool Spheres(Vector4 a, Vector4 b) => Vector3.DistanceSquared(new Vector3(a.X, a.Y, a.Z), new Vector3(b.X, b.Y, b.Z)) <= Sq(a.W + b.W);

    private static float Sq(float x) => x * x;

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    public static Vector3 ClosestOnBox(in WorldShape box, Vector3 p)
    {
        if (box.AxisAligned) return Vector3.Clamp(p, box.Bounds.min, box.Bounds.max);
        var local = Vector3.Transform(p - box.A, Quaternion.Conjugate(box.Rotation));
        var clamped = Vector3.Clamp(local, -box.Half, box.Half);
        return box.A + Vector3.Transform(clamped, box.Rotation);
    }

    private static float SegmentBoxDistanceSq(Vector3 a, Vector3 b, in WorldShape box)
    {
        // the distance to a convex box along a segment is convex in t: golden-section search
        float lo = 0f, hi = 1f;
        const float g = 0.618034f;
        float x1 = hi - g * (hi - lo), x2 = lo + g * (hi - lo);
        float f1 = DistSq(a, b, x1, box), f2 = DistSq(a, b, x2, box);
        for (int i = 0; i < 24; i++)
        {
            if (f1 < f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - g * (hi - lo); f1 = DistSq(a, b, x1, box); }
            else { lo = x1; x1 = x2; f1 = f2; x2 = lo + g * (hi - lo); f2 = DistSq(a, b, x2, box); }
        }
        return MathF.Min(MathF.Min(f1, f2), MathF.Min(DistSq(a, b, 0f, box), DistSq(a, b, 1f, box)));
    }

    private static float DistSq(Vector3 a, Vector3 b, float t, in WorldShape box)
    {
        var p = a + (b - a) * t;
        return Vector3.DistanceSquared(ClosestOnBox(box, p), p);
    }

    private static float SegmentSegmentDistanceSq(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f) return r.LengthSquared();
        if (a <= 1e-12f) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float bb = Vector3.Dot(d1, d2);
                float denom = a * e - bb * bb;
                s = denom > 1e-12f ? Math.Clamp((bb * f - c * e) / denom, 0f, 1f) : 0f;
                t = (bb * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((bb - c) / a, 0f, 1f); }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        if (a.AxisAligned && b.AxisAligned) return a.Bounds.Intersects(b.Bounds);
        Span<Vector3> axesA = stackalloc Vector3[3] { a.AxisX, a.AxisY, a.AxisZ };
        Span<Vector3> axesB = stackalloc Vector3[3] { b.AxisX, b.AxisY, b.AxisZ };
        var d = b.A - a.A;
        for (int i = 0; i < 3; i++)
        {
            if (Separated(axesA[i], d, a, b, axesA, axesB)) return false;
            if (Separated(axesB[i], d, a, b, axesA, axesB)) return false;
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(axesA[i], axesB[j]);
                if (axis.LengthSquared() < 1e-8f) continue;
                if (Separated(axis, d, a, b, axesA, axesB)) return false;
            }
        return true;
    }

    private static bool Separated(Vector3 axis, Vector3 d, in WorldShape a, in WorldShape b, ReadOnlySpan<Vector3> axesA, ReadOnlySpan<Vector3> axesB)
    {
        float ra = a.Half.X * MathF.Abs(Vector3.Dot(axesA[0], axis)) + a.Half.Y * MathF.Abs(Vector3.Dot(axesA[1], axis)) + a.Half.Z * MathF.Abs(Vector3.Dot(axesA[2], axis));
        float rb = b.Half.X * MathF.Abs(Vector3.Dot(axesB[0], axis)) + b.Half.Y * MathF.Abs(Vector3.Dot(axesB[1], axis)) + b.Half.Z * MathF.Abs(Vector3.Dot(axesB[2], axis));
        return MathF.Abs(Vector3.Dot(d, axis)) > ra + rb + 1e-6f;
    }
}
