using System.Numerics;

namespace Desktop;

/// <summary>The points p with Normal · p ≥ Offset; convex clip regions are a few of these.</summary>
public readonly record struct HalfPlane(Vector2 Normal, float Offset)
{
    public float Distance(Vector2 p) => Vector2.Dot(Normal, p) - Offset;

    /// <summary>x ≥ min.X, x ≤ max.X, y ≥ min.Y, y ≤ max.Y, written into the four entries of <paramref name="into"/>.</summary>
    public static void Box(Vector2 min, Vector2 max, Span<HalfPlane> into)
    {
        into[0] = new HalfPlane(new Vector2(1f, 0f), min.X);
        into[1] = new HalfPlane(new Vector2(-1f, 0f), -max.X);
        into[2] = new HalfPlane(new Vector2(0f, 1f), min.Y);
        into[3] = new HalfPlane(new Vector2(0f, -1f), -max.Y);
    }

    /// <summary>
    /// The wedge about <paramref name="centre"/> from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/>
    /// (screen angles, clockwise from +x with y down; at most 180 degrees apart), as two half-planes.
    /// </summary>
    public static void Wedge(Vector2 centre, float fromDegrees, float toDegrees, Span<HalfPlane> into)
    {
        var a = Direction(fromDegrees);
        var b = Direction(toDegrees);
        // past the first ray going clockwise, and not yet past the second
        var na = new Vector2(-a.Y, a.X);
        var nb = new Vector2(b.Y, -b.X);
        into[0] = new HalfPlane(na, Vector2.Dot(na, centre));
        into[1] = new HalfPlane(nb, Vector2.Dot(nb, centre));
    }

    public static Vector2 Direction(float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }
}
