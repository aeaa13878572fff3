using System.Numerics;

namespace Engine;

/// <summary>A camera pose and lens: what a virtual camera asks for and what a blend yields.</summary>
public readonly record struct CameraState(Vector3 position, Quaternion rotation, float fieldOfView)
{
    /// <summary>Positions and lens blend linearly, rotations along the shortest arc.</summary>
    public static CameraState Lerp(in CameraState a, in CameraState b, float t)
    {
        t = MathEx.Clamp01(t);
        return new CameraState(Vector3.Lerp(a.position, b.position, t), MathEx.Slerp(a.rotation, b.rotation, t), MathEx.LerpUnclamped(a.fieldOfView, b.fieldOfView, t));
    }
}
