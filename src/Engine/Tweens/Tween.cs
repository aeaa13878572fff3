using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Something that changes over time and then ends: a value tween, a punch, or a <see cref="Sequence"/> of them.
///
/// A tween plays from the moment it is built: it is advanced in the Tweens phase on scaled time, counting from
/// the clock time it was built at (built before this frame's Tweens phase, it starts there without advancing).
/// It takes its start value when it starts (after its delay, or at its place in a sequence) and its end value
/// when it is built. Start callbacks run before the start value is read, so they may prepare it.
/// A tween whose target object is destroyed is killed silently. Settings are made with the fluent methods of
/// <see cref="TweenSettings"/>.
/// </summary>
public abstract class Tween
{
    // "has reached" with room for summed float frame times
    internal const double TimeEpsilon = 1e-6;

    internal enum State : byte
    {
        Active,
        Completed,
        Killed,
    }

    internal Sequence? m_parent;
    internal State m_state;
    internal bool m_started;
    internal bool m_paused;
    // the clock time it was built at; the runner keeps its elapsed time from then on
    internal double m_builtAt;
    internal double m_duration;
    // set when it starts: where it finishes (local time) and 1 / duration
    internal double m_finishAt;
    internal double m_inverseDuration;
    // true for sequences: their nested targets are checked too
    internal bool m_composite;
    internal TweenKind m_kind;
    internal float m_delay;
    internal Ease m_ease;
    internal int m_loops = 1;
    internal LoopType m_loopType;
    internal EngineObject? m_target;
    internal Action? m_onUpdate;
    // what no frame touches lives apart, so the playing loop reads fewer bytes per tween
    internal TweenExtras? m_extras;

    private protected Tween(Ease ease)
    {
        m_ease = ease;
        TweenManager.Current.Add(this);
    }

    public object? Id => m_extras?.Id;
    public EngineObject? Target => m_target;
    public Ease Ease => m_ease;
    public float Delay => m_delay;
    /// <summary>-1 loops for ever.</summary>
    public int Loops => m_loops;

    /// <summary>Seconds of one cycle, delay not included.</summary>
    public float Duration => (float)m_duration;

    /// <summary>Seconds of every cycle together, delay not included; infinite when it loops for ever.</summary>
    public float TotalDuration => (float)TotalSeconds;

    internal double TotalSeconds => m_loops < 0 && m_duration > 0 ? double.PositiveInfinity : m_duration * Math.Max(1, m_loops);

    /// <summary>Neither completed nor killed (it may still be waiting for its delay, or paused).</summary>
    public bool IsActive => m_state == State.Active;
    public bool IsComplete => m_state == State.Completed;
    public bool IsKilled => m_state == State.Killed;
    public bool HasStarted => m_started;
    public bool IsPaused => m_paused;
    /// <summary>The sequence this tween was put into, if any; then the sequence drives it.</summary>
    public Sequence? Parent => m_parent;

    /// <summary>Stops it where it is; no completion callback runs. Works on nested tweens too (the sequence skips them).</summary>
    public void Kill()
    {
        if (m_state == State.Active) MarkKilled();
    }

    /// <summary>
    /// Jumps to the end inside this call: a tween that had not started runs its start callbacks first, then every
    /// nested tween starts and ends in timeline order, then the completion callbacks run. Does nothing on a tween
    /// that has ended or sits in a sequence (complete the sequence). Safe to call again from its own callbacks.
    /// A tween that loops for ever ends at the end of its cycle.
    /// </summary>
    public void Complete()
    {
        if (m_state != State.Active || m_parent != null) return;
        if (m_loops < 0)
        {
            if (!Begin()) return;
            Finish();
            return;
        }
        Evaluate(TotalSeconds);
    }

    internal void SetPaused(bool paused) => m_paused = paused;

    internal TweenExtras Extras => m_extras ??= new TweenExtras();

    internal void ThrowIfNested(string setting)
    {
        if (m_parent != null) throw new InvalidOperationException($"A tween inside a sequence cannot change its {setting}; set it before adding the tween.");
    }

    internal void ThrowIfStarted(string setting)
    {
        if (m_started) throw new InvalidOperationException($"A tween that has started cannot change its {setting}.");
    }

    // ---- evaluation ------------------------------------------------------------------------

    /// <summary>Its target, or a nested tween's that has not ended, has been destroyed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool HasDeadTarget() => (m_target is { } target && target.m_destroyed) || (m_composite && Unsafe.As<Sequence>(this).HasDeadNestedTarget());

    internal virtual void MarkKilled() => m_state = State.Killed;

    /// <summary>Runs the start callbacks and reads the start value once; false when a callback ended the tween.</summary>
    private protected bool Begin()
    {
        if (m_started) return true;
        m_started = true;
        double total = TotalSeconds;
        m_finishAt = m_duration <= 0 ? 0.0 : total - TimeEpsilon;
        m_inverseDuration = m_duration > 0 ? 1.0 / m_duration : 0.0;
        m_extras?.OnStart?.Invoke();
        if (m_state != State.Active) return false;
        Capture();
        return true;
    }

    /// <summary>
    /// Moves to <paramref name="local"/> seconds after the start (delay excluded), running start, update and
    /// completion as they come.
    /// </summary>
    internal virtual void Evaluate(double local)
    {
        if (!m_started && !Begin()) return;
        if (local >= m_finishAt)
        {
            Finish();
            return;
        }
        Apply(Easing.Evaluate(m_ease, Progress(local)));
        m_onUpdate?.Invoke();
    }

    /// <summary>Evaluates <paramref name="t"/>; the common kinds are sealed, so called by their type the calls are direct.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void EvaluateByKind(Tween t, double local)
    {
        switch (t.m_kind)
        {
            case TweenKind.Float: Unsafe.As<ValueTween<float>>(t).Step(local); break;
            case TweenKind.Vector3: Unsafe.As<ValueTween<Vector3>>(t).Step(local); break;
            case TweenKind.Quaternion: Unsafe.As<ValueTween<Quaternion>>(t).Step(local); break;
            case TweenKind.Sequence: Unsafe.As<Sequence>(t).Evaluate(local); break;
            default: t.Evaluate(local); break;
        }
    }

    /// <summary>Progress in the current cycle, 0 to 1 (backwards on odd yoyo cycles).</summary>
    private protected float Progress(double local)
    {
        double cycles = local * m_inverseDuration;
        if (m_loops == 1) return (float)cycles;
        double whole = Math.Floor(cycles);
        float p = (float)(cycles - whole);
        return m_loopType == LoopType.Yoyo && ((long)whole & 1) == 1 ? 1f - p : p;
    }

    private protected void Finish()
    {
        if (m_loopType == LoopType.Yoyo && m_loops > 0 && (m_loops & 1) == 0) Apply(0f);
        else ApplyEnd();
        m_onUpdate?.Invoke();
        if (m_state != State.Active) return;
        m_state = State.Completed;
        m_extras?.OnComplete?.Invoke();
    }

    /// <summary>Reads the start value.</summary>
    private protected virtual void Capture() { }

    /// <summary>Writes the value at eased progress <paramref name="eased"/>.</summary>
    private protected virtual void Apply(float eased) { }

    /// <summary>Writes the exact end value.</summary>
    private protected virtual void ApplyEnd() { }
}
