namespace Engine;

/// <summary>
/// A tween of any value through a getter and a setter: the getter is read once, when the tween starts (unless a
/// start value was given), and the setter gets the interpolated value on every update and the exact end value last.
/// </summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> m_getter;
    private readonly Action<T> m_setter;
    private readonly Interpolator<T> m_interpolator;
    private readonly T m_to;
    private T m_from = default!;
    private bool m_hasFrom;

    public ValueTween(Func<T> getter, Action<T> setter, T to, float duration, Interpolator<T> interpolator) : base(Ease.OutQuad)
    {
        m_getter = getter ?? throw new ArgumentNullException(nameof(getter));
        m_setter = setter ?? throw new ArgumentNullException(nameof(setter));
        m_interpolator = interpolator ?? throw new ArgumentNullException(nameof(interpolator));
        m_to = to;
        m_duration = duration > 0f ? duration : 0.0;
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

    // the hot path: one call per playing tween and frame
    internal override void Evaluate(double local)
    {
        if (!m_started && !Begin()) return;
        if (local >= m_finishAt)
        {
            Finish();
            return;
        }
        float p = m_loops == 1 ? (float)(local * m_inverseDuration) : Progress(local);
        m_setter(m_interpolator(m_from, m_to, Easing.Evaluate(m_ease, p)));
        m_onUpdate?.Invoke();
    }

    private protected override void Capture()
    {
        if (!m_hasFrom) m_from = m_getter();
    }

    private protected override void Apply(float eased) => m_setter(m_interpolator(m_from, m_to, eased));

    private protected override void ApplyEnd() => m_setter(m_to);
}
