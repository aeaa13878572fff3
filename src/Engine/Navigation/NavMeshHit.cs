using System.Numerics;

namespace Engine;

/// <summary>The result of a position sample.</summary>
public struct NavMeshHit
{
    /// <summary>The walkable point found, at the floor's height.</summary>
    public Vector3 position;

    /// <summary>Distance from the sampled point to <see cref="position"/>.</summary>
    public float distance;

    /// <summary>Whether a walkable point was found within the radius.</summary>
    public bool hit;
}
