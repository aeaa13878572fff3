using System.Numerics;

namespace Engine;

/// <summary>One live particle, in world space, with its colour and size for the current frame.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public Color color;
    public float size;
    /// <summary>Seconds since it was emitted.</summary>
    public float age;
    public float lifetime;

    internal Color m_startColor;
    internal float m_startSize;

    /// <summary>0 when emitted, 1 when it dies.</summary>
    public readonly float NormalizedAge => lifetime > 0f ? MathEx.Clamp01(age / lifetime) : 1f;
}
