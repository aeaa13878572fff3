using System.Numerics;

namespace Engine;

/// <summary>
/// Building tweens and finding them by id, on the current runtime's <see cref="TweenManager"/>.
/// Value tweens go through a getter and a setter; transform shortcuts are in <see cref="TransformTweens"/>.
/// </summary>
public static class Tweens
{
    public static TweenManager Manager => TweenManager.Current;

    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float to, float duration)
        => new(getter, setter, to, duration, Interpolators.Float);

    /// <summary>Rounds to the nearest whole number on every update.</summary>
    public static ValueTween<int> To(Func<int> getter, Action<int> setter, int to, float duration)
        => new(getter, setter, to, duration, Interpolators.Int);

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration)
        => new(getter, setter, to, duration, Interpolators.Vector2);

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
        => new(getter, setter, to, duration, Interpolators.Vector3);

    /// <summary>Turns along the shorter arc.</summary>
    public static ValueTween<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion to, float duration)
        => new(getter, setter, to, duration, Interpolators.Quaternion);

    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color to, float duration)
        => new(getter, setter, to, duration, Interpolators.Color);

    /// <summary>A tween of any value kind with its own interpolator.</summary>
    public static ValueTween<T> To<T>(Func<T> getter, Action<T> setter, T to, float duration, Interpolator<T> interpolator)
        => new(getter, setter, to, duration, interpolator);

    /// <summary>An empty sequence, already playing; fill it before the frame's Tweens phase.</summary>
    public static Sequence Sequence() => new();

    /// <summary>True while a tween with this id has not ended.</summary>
    public static bool IsTweening(object id) => Manager.IsTweening(id);

    /// <summary>Kills the tweens with this id without completing them; returns how many.</summary>
    public static int Kill(object id) => Manager.Kill(id);

    /// <summary>Jumps the tweens with this id to their end, completion callbacks inside the call; returns how many.</summary>
    public static int Complete(object id) => Manager.Complete(id);
}
