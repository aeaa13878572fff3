namespace Engine;

/// <summary>The directions particles leave their emitter in.</summary>
public enum ParticleShape
{
    /// <summary>Within <see cref="ParticleSystem.shapeAngle"/> degrees of the object's up axis.</summary>
    Cone,
    /// <summary>Any direction.</summary>
    Sphere,
    /// <summary>Any direction on the side of the object's up axis.</summary>
    Hemisphere,
}
