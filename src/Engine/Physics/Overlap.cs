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

    /// <summary>
    /// The squared distance from segment a-b to a box, exactly. In the box's own frame the distance along the
    /// segment is a sum of one convex quadratic piece per axis, which changes only where the segment crosses one
    /// of the box's face planes: between two such crossings it is one quadratic, whose least value is found
    /// directly. At most six crossings, so at most seven pieces.
    /// </summary>
    internal static float SegmentBoxDistanceSq(Vector3 a, Vector3 b, in WorldShape box)
    {
        Vector3 p, q;
        if (box.AxisAligned)
        {
            p = a - box.A;
            q = b - box.A;
        }
        else
        {
            var toBox = Quaternion.Conjugate(box.Rotation);
            p = Vector3.Transform(a - box.A, toBox);
            q = Vector3.Transform(b - box.A, toBox);
        }
        // a broken transform's segment touches nothing
        if (!(IsFinite(p) && IsFinite(q))) return float.NaN;
        var h = box.Half;
        var d = q - p;

        Span<float> cuts = stackalloc float[8];
        int n = 0;
        cuts[n++] = 0f;
        cuts[n++] = 1f;
        AddCrossings(p.X, d.X, h.X, cuts, ref n);
        AddCrossings(p.Y, d.Y, h.Y, cuts, ref n);
        AddCrossings(p.Z, d.Z, h.Z, cuts, ref n);
        for (int i = 1; i < n; i++)
        {
            float v = cuts[i];
            int j = i - 1;
            for (; j >= 0 && cuts[j] > v; j--) cuts[j + 1] = cuts[j];
            cuts[j + 1] = v;
        }

        float best = float.PositiveInfinity;
        for (int i = 0; i + 1 < n; i++)
        {
            float t0 = cuts[i], t1 = cuts[i + 1];
            // on this piece each axis lies below, inside or above the box throughout: the piece's midpoint tells
            float mid = 0.5f * (t0 + t1), slope = 0f, rise = 0f;
            Piece(p.X, d.X, h.X, mid, ref slope, ref rise);
            Piece(p.Y, d.Y, h.Y, mid, ref slope, ref rise);
            Piece(p.Z, d.Z, h.Z, mid, ref slope, ref rise);
            // the quadratic's least value on [t0, t1]: where its slope is nought, or at an end; level when no axis is out
            float t = rise > 0f ? Math.Clamp(slope / rise, t0, t1) : t0;
            best = MathF.Min(best, OutsideSq(p + d * t, h));
        }
        return best;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>The parameters in (0, 1) where the coordinate p + t d meets a face plane at -h or h.</summary>
    private static void AddCrossings(float p, float d, float h, Span<float> cuts, ref int n)
    {
        if (d == 0f) return;
        float t = (-h - p) / d;
        if (t > 0f && t < 1f) cuts[n++] = t;
        t = (h - p) / d;
        if (t > 0f && t < 1f) cuts[n++] = t;
    }

    /// <summary>
    /// One axis's share of the quadratic on a piece: the face it lies beyond at <paramref name="mid"/>, if any,
    /// adds d(face - p) to the slope's numerator and d^2 to its denominator.
    /// </summary>
    private static void Piece(float p, float d, float h, float mid, ref float slope, ref float rise)
    {
        float x = p + d * mid;
        float face = x < -h ? -h : x > h ? h : float.NaN;
        if (float.IsNaN(face)) return;
        slope += d * (face - p);
        rise += d * d;
    }

    /// <summary>The squared distance from a point to the box [-h, h].</summary>
    private static float OutsideSq(Vector3 x, Vector3 h)
    {
        var outside = Vector3.Max(Vector3.Abs(x) - h, Vector3.Zero);
        return outside.LengthSquared();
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
