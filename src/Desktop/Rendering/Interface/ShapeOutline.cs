using System.Numerics;

namespace Desktop;

/// <summary>
/// Outlines of the interface's shapes as convex polygons (screen space, y down, angles clockwise from +x),
/// written into caller buffers. Curves take more corners the larger they are, so they stay round on screen
/// without wasting vertices on small ones.
/// </summary>
public static class ShapeOutline
{
    /// <summary>The most corners any outline here produces.</summary>
    public const int MaxCorners = 136;

    /// <summary>Corners for <paramref name="sweepDegrees"/> of a circle of <paramref name="radius"/> pixels.</summary>
    public static int ArcSegments(float radius, float sweepDegrees)
    {
        float full = Math.Clamp(MathF.Sqrt(MathF.Max(radius, 0f)) * 7f, 12f, 128f);
        return Math.Clamp((int)MathF.Ceiling(full * MathF.Abs(sweepDegrees) / 360f), 1, 128);
    }

    public static int Rectangle(Vector2 min, Vector2 max, Span<Vector2> into)
    {
        into[0] = min;
        into[1] = new Vector2(max.X, min.Y);
        into[2] = max;
        into[3] = new Vector2(min.X, max.Y);
        return 4;
    }

    /// <summary>A rectangle with corners of <paramref name="radius"/> (cut to half the smaller side).</summary>
    public static int RoundedRectangle(Vector2 min, Vector2 max, float radius, Span<Vector2> into)
    {
        float r = MathF.Min(radius, MathF.Min(max.X - min.X, max.Y - min.Y) * 0.5f);
        if (r < 0.25f) return Rectangle(min, max, into);
        int per = Math.Clamp(ArcSegments(r, 90f), 1, 32);
        int n = 0;
        // clockwise on screen from the top-right corner: right-top, bottom-right, bottom-left, top-left
        n += Arc(new Vector2(max.X - r, min.Y + r), r, 270f, 360f, per, into[n..]);
        n += Arc(new Vector2(max.X - r, max.Y - r), r, 0f, 90f, per, into[n..]);
        n += Arc(new Vector2(min.X + r, max.Y - r), r, 90f, 180f, per, into[n..]);
        n += Arc(new Vector2(min.X + r, min.Y + r), r, 180f, 270f, per, into[n..]);
        return n;
    }

    public static int Circle(Vector2 centre, float radius, Span<Vector2> into)
    {
        int n = ArcSegments(radius, 360f);
        for (int i = 0; i < n; i++)
        {
            float a = i * (MathF.Tau / n);
            into[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        return n;
    }

    /// <summary>The points of an arc from <paramref name="from"/> to <paramref name="to"/> degrees, both ends included.</summary>
    public static int Arc(Vector2 centre, float radius, float from, float to, int segments, Span<Vector2> into)
    {
        for (int i = 0; i <= segments; i++)
            into[i] = centre + HalfPlane.Direction(from + (to - from) * i / segments) * radius;
        return segments + 1;
    }

    /// <summary>Piece <paramref name="index"/> of <paramref name="segments"/> of a ring between two radii: a convex quad.</summary>
    public static int RingPiece(Vector2 centre, float outer, float inner, float from, float to, int index, int segments, Span<Vector2> into)
    {
        var a = HalfPlane.Direction(from + (to - from) * index / segments);
        var b = HalfPlane.Direction(from + (to - from) * (index + 1) / segments);
        into[0] = centre + a * outer;
        into[1] = centre + b * outer;
        into[2] = centre + b * inner;
        into[3] = centre + a * inner;
        return 4;
    }

    /// <summary>A straight stroke of <paramref name="width"/> from <paramref name="a"/> to <paramref name="b"/>, square ends.</summary>
    public static int Stroke(Vector2 a, Vector2 b, float width, Span<Vector2> into)
    {
        var d = b - a;
        float len = d.Length();
        if (len <= 0f) return 0;
        var n = new Vector2(-d.Y, d.X) / len * (width * 0.5f);
        into[0] = a + n;
        into[1] = b + n;
        into[2] = b - n;
        into[3] = a - n;
        return 4;
    }
}
