using System.Numerics;

namespace Engine;

/// <summary>
/// Where a camera of a given turn and lens must stand to frame a ground rectangle. The ground it sees is a
/// four-cornered patch that grows with its distance from the point it looks at, so the patch's shape is
/// worked out once for a unit distance and then scaled. A tilted view shows the least ground across its
/// bottom edge, so a width fitted there is in view at every height of the view (and more beside it higher up).
/// </summary>
public readonly struct CameraFraming
{
    // a ray that goes down less steeply than this never meets the ground within sight
    private const float MinDownward = 0.05f;

    private readonly Vector3 m_forward;
    private readonly float m_nearLeft, m_nearRight, m_near, m_far;
    private readonly bool m_farSeen;

    /// <summary>The ground patch, per metre of distance, of a camera turned by <paramref name="rotation"/>.</summary>
    public CameraFraming(Quaternion rotation, float verticalFieldOfView, float aspect)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        float tan = MathF.Tan(Math.Clamp(verticalFieldOfView, 1f, 170f) * 0.5f * MathEx.Deg2Rad);
        float wide = tan * MathF.Max(aspect, 1e-3f);
        m_forward = forward;
        IsValid = forward.Y < -MinDownward;

        var nearLeft = Corner(forward, forward - right * wide - up * tan, out _);
        var nearRight = Corner(forward, forward + right * wide - up * tan, out _);
        var farLeft = Corner(forward, forward - right * wide + up * tan, out bool farLeftSeen);
        var farRight = Corner(forward, forward + right * wide + up * tan, out bool farRightSeen);
        m_nearLeft = MathF.Min(nearLeft.X, nearRight.X);
        m_nearRight = MathF.Max(nearLeft.X, nearRight.X);
        m_near = MathF.Min(nearLeft.Z, nearRight.Z);
        m_farSeen = farLeftSeen && farRightSeen;
        m_far = m_farSeen ? MathF.Max(farLeft.Z, farRight.Z) : m_near;
    }

    /// <summary>False when the camera looks too little downward to see the ground it is meant to frame.</summary>
    public bool IsValid { get; }

    /// <summary>The ground width across the bottom of the view at one metre from the point looked at.</summary>
    public float NearWidth => m_nearRight - m_nearLeft;

    /// <summary>The distance at which the bottom of the view spans <paramref name="width"/> of ground.</summary>
    public float DistanceToFit(float width) => NearWidth > 1e-6f ? width / NearWidth : 0f;

    /// <summary>The ground depth in view along its middle, bottom to top, at one metre from the point looked at; 0 when the top of the view misses the ground.</summary>
    public float Depth => m_farSeen ? m_far - m_near : 0f;

    /// <summary>The distance at which the view spans <paramref name="depth"/> of ground, bottom to top; infinite when its top misses the ground.</summary>
    public float DistanceToFitDepth(float depth) => Depth > 1e-6f ? depth / Depth : float.PositiveInfinity;

    /// <summary>
    /// The ground point to look at from <paramref name="distance"/>: <paramref name="target"/> moved as little as
    /// it takes for the ground in view to stay inside <paramref name="min"/> to <paramref name="max"/> (x, z), across
    /// by the bottom of the view, the narrowest part; along an axis where the view is larger than the rectangle,
    /// the view looks at the rectangle's middle.
    /// </summary>
    public Vector3 Focus(Vector3 target, float distance, Vector2 min, Vector2 max)
    {
        float x = Clamp(target.X, min.X - distance * m_nearLeft, max.X - distance * m_nearRight, (min.X + max.X) * 0.5f);
        float z = m_farSeen
            ? Clamp(target.Z, min.Y - distance * m_near, max.Y - distance * m_far, (min.Y + max.Y) * 0.5f)
            : MathF.Max(target.Z, min.Y - distance * m_near);
        return new Vector3(x, target.Y, z);
    }

    /// <summary>Where the camera stands to look at <paramref name="focus"/> from <paramref name="distance"/>.</summary>
    public Vector3 Position(Vector3 focus, float distance) => focus - m_forward * distance;

    // a view fitted to the rectangle's size can come out a rounding error larger than it: that one keeps to its edges
    private const float FitTolerance = 1e-3f;

    private static float Clamp(float value, float lo, float hi, float middle)
    {
        if (lo <= hi) return Math.Clamp(value, lo, hi);
        return lo - hi <= FitTolerance ? (lo + hi) * 0.5f : middle;
    }

    /// <summary>Where a ray meets the ground, relative to the point looked at, per metre of distance.</summary>
    private static Vector3 Corner(Vector3 forward, Vector3 ray, out bool seen)
    {
        seen = ray.Y < -MinDownward;
        if (!seen) return Vector3.Zero;
        return -forward + ray * (forward.Y / ray.Y);
    }
}
