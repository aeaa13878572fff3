using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// A tween of any value through a getter and a setter: the getter is read once, when the tween starts (unless a
/// start value was given), and the setter gets the interpolated value on every update and the exact end value last.
/// The transform shortcuts read and write their part of the transform in the same way, without the delegates.
/// </summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T>? m_getter;
    private readonly Action<T>? m_setter;
    private readonly Transform? m_transform;
    private readonly TransformChannel m_channel;
    private readonly Interpolator<T> m_interpolator;
    private readonly T m_to;
    private T m_from = default!;
    private bool m_hasFrom;

    public ValueTween(Func<T> getter, Action<T> setter, T to, float duration, Interpolator<T> interpolator) : this(to, duration, interpolator)
    {
        m_getter = getter ?? throw new ArgumentNullException(nameof(getter));
        m_setter = setter ?? throw new ArgumentNullException(nameof(setter));
    }

    /// <summary>A transform shortcut: <typeparamref name="T"/> is the channel's value kind; it targets the transform's object.</summary>
    internal ValueTween(Transform transform, TransformChannel channel, T to, float duration, Interpolator<T> interpolator) : this(to, duration, interpolator)
    {
        m_transform = transform ?? throw new ArgumentNullException(nameof(transform));
        m_channel = channel;
        m_target = transform.gameObject;
    }

    private ValueTween(T to, float duration, Interpolator<T> interpolator) : base(Ease.OutQuad)
    {
        m_interpolator = interpolator ?? throw new ArgumentNullException(nameof(interpolator));
        m_to = to;
        m_duration = duration > 0f ? duration : 0.0;
        m_kind = KindOf(interpolator);
    }

    private static TweenKind KindOf(Interpolator<T> interpolator)
    {
        if (typeof(T) == typeof(float) && ReferenceEquals(interpolator, Interpolators.Float)) return TweenKind.Float;
        if (typeof(T) == typeof(Vector3) && ReferenceEquals(interpolator, Interpolators.Vector3)) return TweenKind.Vector3;
        if (typeof(T) == typeof(Quaternion) && ReferenceEquals(interpolator, Interpolators.Quaternion)) return TweenKind.Quaternion;
        return TweenKind.Other;
    }

    /// <summary>The start value: read when the tween starts, or the one given to <see cref="WithFrom"/>.</summary>
    public T StartValue => m_from;

    public T EndValue => m_to;

    /// <summary>Starts from <paramref name="from"/> instead of reading the getter.</summary>
    public ValueTween<T> WithFrom(T from)
    {
        ThrowIfStarted("start value");
        m_from = from;
        m_hasFrom = true;
        return this;
    }

    internal override void Evaluate(double local) => Step(local);

    // the hot path, one call per playing tween and frame: a started single cycle short of its end
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Step(double local)
    {
        if (m_started && local < m_finishAt && m_loops == 1)
        {
            Write(Interpolate(Easing.Evaluate(m_ease, (float)(local * m_inverseDuration))));
            m_onUpdate?.Invoke();
        }
        else StepSlow(local);
    }

    private void StepSlow(double local)
    {
        if (!m_started && !Begin()) return;
        if (local >= m_finishAt)
        {
            Finish();
            return;
        }
        Write(Interpolate(Easing.Evaluate(m_ease, Progress(local))));
        m_onUpdate?.Invoke();
    }

    // the same arithmetic as the built-in interpolators; the type tests fold away when the code is compiled for T
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private T Interpolate(float t)
    {
        // one of the built-in interpolators: computed here, without the delegate call
        if (m_kind != TweenKind.Other)
        {
            if (typeof(T) == typeof(float))
            {
                float a = Unsafe.As<T, float>(ref Unsafe.AsRef(in m_from)), b = Unsafe.As<T, float>(ref Unsafe.AsRef(in m_to));
                float v = a + (b - a) * t;
                return Unsafe.As<float, T>(ref v);
            }
            if (typeof(T) == typeof(Vector3))
            {
                Vector3 a = Unsafe.As<T, Vector3>(ref Unsafe.AsRef(in m_from)), b = Unsafe.As<T, Vector3>(ref Unsafe.AsRef(in m_to));
                Vector3 v = a + (b - a) * t;
                return Unsafe.As<Vector3, T>(ref v);
            }
            if (typeof(T) == typeof(Quaternion))
            {
                Quaternion a = Unsafe.As<T, Quaternion>(ref Unsafe.AsRef(in m_from)), b = Unsafe.As<T, Quaternion>(ref Unsafe.AsRef(in m_to));
                Quaternion v = Quaternion.Normalize(Quaternion.Slerp(a, b, t));
                return Unsafe.As<Quaternion, T>(ref v);
            }
        }
        return m_interpolator(m_from, m_to, t);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Write(T value)
    {
        if (m_channel == TransformChannel.None) m_setter!(value);
        else TransformTweens.Write(m_transform!, m_channel, value);
    }

    private protected override void Capture()
    {
        if (!m_hasFrom) m_from = m_channel == TransformChannel.None ? m_getter!() : TransformTweens.Read<T>(m_transform!, m_channel);
    }

    private protected override void Apply(float eased) => Write(Interpolate(eased));

    private protected override void ApplyEnd() => Write(m_to);
}
