/*
 * Builds tweens that identify a transform property by a TransformChannel value, and turns such a
 * value back into a property access. The public shortcuts pair a channel with an end value and the
 * matching interpolator; the single-axis ones go through Axis, and PunchRotation builds its own
 * tween class instead. Read and Write are the generic accessors, and they must agree on which
 * property each channel means. Both pick a branch by the value type first and by the channel
 * second, and the single-axis branch relies on the declaration order of TransformChannel.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Tween shortcuts on a transform. Each one targets the transform's object (destroying it kills the tween) and
/// reads its start value when it starts. Rotations go to Euler angles along the shorter arc. They read and write
/// the transform directly, so building one makes no getter or setter.
/// </summary>
public static class TransformTweens
{
    public static ValueTween<Vector3> MoveTo(this Transform t, Vector3 position, float duration)
        => new(t, TransformChannel.Position, position, duration, Interpolators.Vector3);

    public static ValueTween<Vector3> LocalMoveTo(this Transform t, Vector3 localPosition, float duration)
        => new(t, TransformChannel.LocalPosition, localPosition, duration, Interpolators.Vector3);

    public static ValueTween<float> LocalMoveXTo(this Transform t, float x, float duration) => Axis(t, TransformChannel.LocalPositionX, x, duration);
    public static ValueTween<float> LocalMoveYTo(this Transform t, float y, float duration) => Axis(t, TransformChannel.LocalPositionY, y, duration);
    public static ValueTween<float> LocalMoveZTo(this Transform t, float z, float duration) => Axis(t, TransformChannel.LocalPositionZ, z, duration);

    /// <summary>
    /// The angles become a quaternion here, so whole turns are lost: from no rotation, 270 degrees
    /// about one axis plays as 90 degrees the other way.
    /// </summary>
    public static ValueTween<Quaternion> RotateTo(this Transform t, Vector3 eulerAngles, float duration)
        => new(t, TransformChannel.Rotation, MathEx.Euler(eulerAngles), duration, Interpolators.Quaternion);

    public static ValueTween<Quaternion> LocalRotateTo(this Transform t, Vector3 localEulerAngles, float duration)
        => new(t, TransformChannel.LocalRotation, MathEx.Euler(localEulerAngles), duration, Interpolators.Quaternion);

    /// <summary>Tweens the local scale.</summary>
    public static ValueTween<Vector3> ScaleTo(this Transform t, Vector3 scale, float duration)
        => new(t, TransformChannel.LocalScale, scale, duration, Interpolators.Vector3);

    public static ValueTween<float> ScaleXTo(this Transform t, float x, float duration) => Axis(t, TransformChannel.LocalScaleX, x, duration);
    public static ValueTween<float> ScaleYTo(this Transform t, float y, float duration) => Axis(t, TransformChannel.LocalScaleY, y, duration);
    public static ValueTween<float> ScaleZTo(this Transform t, float z, float duration) => Axis(t, TransformChannel.LocalScaleZ, z, duration);

    /// <summary>Swings the local rotation by up to <paramref name="punch"/> degrees and back to where it was.</summary>
    public static PunchRotationTween PunchRotation(this Transform t, Vector3 punch, float duration, int vibrato, float elasticity)
        => new(t, punch, duration, vibrato, elasticity);

    /// <summary>
    /// The channel has to be one of the six single-axis ones, since Read and Write treat a float
    /// tween's channel as an axis of the local position or scale.
    /// </summary>
    private static ValueTween<float> Axis(Transform t, TransformChannel channel, float value, float duration)
        => new(t, channel, value, duration, Interpolators.Float);

    /// <summary>Reads the channel's value; <typeparamref name="T"/> is the channel's value kind.</summary>
    internal static T Read<T>(Transform t, TransformChannel channel)
    {
        // T is a value type here, so the JIT settles these type tests per instantiation and keeps
        // just the matching branch. Unsafe.As then reinterprets the local without boxing or
        // checking, which is sound only because the test has proved T.
        if (typeof(T) == typeof(Vector3))
        {
            var v = channel switch
            {
                TransformChannel.Position => t.position,
                TransformChannel.LocalPosition => t.localPosition,
                _ => t.localScale,
            };
            return Unsafe.As<Vector3, T>(ref v);
        }
        if (typeof(T) == typeof(Quaternion))
        {
            var q = channel == TransformChannel.Rotation ? t.rotation : t.localRotation;
            return Unsafe.As<Quaternion, T>(ref q);
        }
        // Reached for float, the remaining value kind. Channels up to LocalPositionZ read the
        // position, the later ones the scale.
        float f = Get(channel <= TransformChannel.LocalPositionZ ? t.localPosition : t.localScale, AxisOf(channel));
        return Unsafe.As<float, T>(ref f);
    }

    /// <summary>Writes the channel's value; <typeparamref name="T"/> is the channel's value kind.</summary>
    internal static void Write<T>(Transform t, TransformChannel channel, T value)
    {
        if (typeof(T) == typeof(Vector3))
        {
            var v = Unsafe.As<T, Vector3>(ref value);
            switch (channel)
            {
                case TransformChannel.Position: t.position = v; break;
                case TransformChannel.LocalPosition: t.localPosition = v; break;
                default: t.localScale = v; break;
            }
            return;
        }
        if (typeof(T) == typeof(Quaternion))
        {
            var q = Unsafe.As<T, Quaternion>(ref value);
            if (channel == TransformChannel.Rotation) t.rotation = q;
            else t.localRotation = q;
            return;
        }
        float f = Unsafe.As<T, float>(ref value);
        // The vector is read again at each write and one component replaced, so tweens on X and Y
        // of the same transform can run together without undoing each other.
        if (channel <= TransformChannel.LocalPositionZ) t.localPosition = With(t.localPosition, AxisOf(channel), f);
        else t.localScale = With(t.localScale, AxisOf(channel), f);
    }

    /// <summary>
    /// Gives 0, 1 or 2 for X, Y or Z by subtracting the group's first channel, so each X, Y, Z trio
    /// must stay consecutive and the position trio before the scale one. LocalScaleY is 10 and
    /// LocalScaleX is 9, which gives 1.
    /// </summary>
    private static int AxisOf(TransformChannel channel)
        => channel <= TransformChannel.LocalPositionZ ? channel - TransformChannel.LocalPositionX : channel - TransformChannel.LocalScaleX;

    private static float Get(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    /// <summary>
    /// Changes its own copy of the vector, so the caller has to assign the result back to the
    /// transform.
    /// </summary>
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
