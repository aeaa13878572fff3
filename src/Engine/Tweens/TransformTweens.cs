using System.Numerics;

namespace Engine;

/// <summary>
/// Tween shortcuts on a transform. Each one targets the transform's object (destroying it kills the tween) and
/// reads its start value when it starts. Rotations go to Euler angles along the shorter arc.
/// </summary>
public static class TransformTweens
{
    public static ValueTween<Vector3> MoveTo(this Transform t, Vector3 position, float duration)
        => Tweens.To(() => t.position, v => t.position = v, position, duration).WithTarget(t.gameObject);

    public static ValueTween<Vector3> LocalMoveTo(this Transform t, Vector3 localPosition, float duration)
        => Tweens.To(() => t.localPosition, v => t.localPosition = v, localPosition, duration).WithTarget(t.gameObject);

    public static ValueTween<float> LocalMoveXTo(this Transform t, float x, float duration) => LocalMoveAxis(t, 0, x, duration);
    public static ValueTween<float> LocalMoveYTo(this Transform t, float y, float duration) => LocalMoveAxis(t, 1, y, duration);
    public static ValueTween<float> LocalMoveZTo(this Transform t, float z, float duration) => LocalMoveAxis(t, 2, z, duration);

    public static ValueTween<Quaternion> RotateTo(this Transform t, Vector3 eulerAngles, float duration)
        => Tweens.To(() => t.rotation, v => t.rotation = v, MathEx.Euler(eulerAngles), duration).WithTarget(t.gameObject);

    public static ValueTween<Quaternion> LocalRotateTo(this Transform t, Vector3 localEulerAngles, float duration)
        => Tweens.To(() => t.localRotation, v => t.localRotation = v, MathEx.Euler(localEulerAngles), duration).WithTarget(t.gameObject);

    /// <summary>Tweens the local scale.</summary>
    public static ValueTween<Vector3> ScaleTo(this Transform t, Vector3 scale, float duration)
        => Tweens.To(() => t.localScale, v => t.localScale = v, scale, duration).WithTarget(t.gameObject);

    public static ValueTween<float> ScaleXTo(this Transform t, float x, float duration) => ScaleAxis(t, 0, x, duration);
    public static ValueTween<float> ScaleYTo(this Transform t, float y, float duration) => ScaleAxis(t, 1, y, duration);
    public static ValueTween<float> ScaleZTo(this Transform t, float z, float duration) => ScaleAxis(t, 2, z, duration);

    /// <summary>Swings the local rotation by up to <paramref name="punch"/> degrees and back to where it was.</summary>
    public static PunchRotationTween PunchRotation(this Transform t, Vector3 punch, float duration, int vibrato, float elasticity)
        => new(t, punch, duration, vibrato, elasticity);

    private static ValueTween<float> LocalMoveAxis(Transform t, int axis, float value, float duration)
        => Tweens.To(() => Get(t.localPosition, axis), v => t.localPosition = With(t.localPosition, axis, v), value, duration).WithTarget(t.gameObject);

    private static ValueTween<float> ScaleAxis(Transform t, int axis, float value, float duration)
        => Tweens.To(() => Get(t.localScale, axis), v => t.localScale = With(t.localScale, axis, v), value, duration).WithTarget(t.gameObject);

    private static float Get(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static Vector3 With(Vector3 v, int axis, float value)
    {
        switch (axis)
        {
            case 0: v.X = value; break;
            case 1: v.Y = value; break;
            default: v.Z = value; break;
        }
        return v;
    }
}
