using System.Numerics;

namespace Engine;

/// <summary>A moving capsule's world segment and radius for one physics step: all its shape tests need.</summary>
internal struct CapsuleSegment
{
    /// <summary>The segment's start (x, y, z) and the radius (w).</summary>
    public Vector4 StartRadius;
    /// <summary>The segment's end (x, y, z).</summary>
    public Vector4 End;

    public readonly WorldShape Shape() =>
        WorldShape.Capsule(new Vector3(StartRadius.X, StartRadius.Y, StartRadius.Z), new Vector3(End.X, End.Y, End.Z), StartRadius.W);
}
