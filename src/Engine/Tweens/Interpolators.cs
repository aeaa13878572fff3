using System.Numerics;

namespace Engine;

/// <summary>The interpolators of the built-in value tweens. Other value kinds bring their own.</summary>
public static class Interpolators
{
    public static readonly Interpolator<float> Float = static (a, b, t) => a + (b - a) * t;

    /// <summary>Rounds to the nearest whole number, halves away from zero; computed in double so large amounts stay exact.</summary>
    public static readonly Interpolator<int> Int = static (a, b, t) =>
        (int)Math.Clamp(Math.Round(a + ((double)b - a) * t, MidpointRounding.AwayFromZero), int.MinValue, int.MaxValue);

    public static readonly Interpolator<Vector2> Vector2 = static (a, b, t) => a + (b - a) * t;

    public static readonly Interpolator<Vector3> Vector3 = static (a, b, t) => a + (b - a) * t;

    /// <summary>Spherical, along the shorter arc.</summary>
    public static readonly Interpolator<Quaternion> Quaternion = static (a, b, t) =>
        System.Numerics.Quaternion.Normalize(System.Numerics.Quaternion.Slerp(a, b, t));

    public static readonly Interpolator<Color> Color = static (a, b, t) =>
        new Color(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
}
