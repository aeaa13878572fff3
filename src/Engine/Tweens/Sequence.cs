namespace Engine;

/// <summary>
/// A timeline of tweens played as one. Placement rules:
/// <list type="bullet">
/// <item><see cref="Append"/>: the tween starts when everything before it has ended, plus its own delay.</item>
/// <item><see cref="Join"/>: the tween starts where the tween joined or appended just before it started, plus its
///   own delay; that start becomes the reference for the next join.</item>
/// <item>The sequence's own delay shifts the whole timeline.</item>
/// </list>
/// So joining a 0.2 s move with a 0.2 s delay after a 0.2 s scale runs it from 0.2 to 0.4 s, and appending a fade
/// with a 1.5 s delay after a tween that ends at 0.5 s runs it from 2 s on.
/// A sequence's ease (Linear by default) reshapes its whole timeline; its nested tweens keep their own eases.
/// The start callbacks of the sequence run before any nested tween starts. A sequence is built before it starts:
/// adding to one that has started throws. It cannot loop.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly struct Item
    {
        public readonly Tween Tween;
        public readonly double Start;

        public Item(Tween tween, double start)
        {
            Tween = tween;
            Start = start;
        }
    }

    private readonly List<Item> m_items = new();
    private double m_lastStart;

    public Sequence() : base(Ease.Linear)
    {
        m_composite = true;
        m_kind = TweenKind.Sequence;
    }

    public int Count => m_items.Count;

    /// <summary>Where a nested tween starts on this timeline, in seconds after the sequence's own delay.</summary>
    public float StartOf(Tween tween)
    {
        foreach (var item in m_items)
            if (ReferenceEquals(item.Tween, tween)) return (float)item.Start;
        throw new ArgumentException("The tween is not in this sequence.", nameof(tween));
    }

    /// <summary>Puts <paramref name="tween"/> after everything so far, plus its own delay.</summary>
    public Sequence Append(Tween tween)
    {
        Adopt(tween);
        Place(tween, m_duration + tween.m_delay);
        return this;
    }

    /// <summary>Puts <paramref name="tween"/> where the previous tween started, plus its own delay.</summary>
    public Sequence Join(Tween tween)
    {
        Adopt(tween);
        Place(tween, m_lastStart + tween.m_delay);
        return this;
    }

    /// <summary>Leaves <paramref name="seconds"/> empty after everything so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        ThrowIfNotEditable();
        m_lastStart = m_duration;
        if (seconds > 0f) m_duration += seconds;
        return this;
    }

    private void Place(Tween tween, double start)
    {
        m_items.Add(new Item(tween, start));
        m_lastStart = start;
        double end = start + tween.TotalSeconds;
        if (end > m_duration) m_duration = end;
    }

    private void ThrowIfNotEditable()
    {
        if (m_started || m_state != State.Active) throw new InvalidOperationException("A sequence can only be added to before it starts.");
    }

    private void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfNotEditable();
        if (tween.m_parent != null) throw new InvalidOperationException("The tween is already in a sequence.");
        if (tween.m_started || tween.m_state != State.Active) throw new InvalidOperationException("Only a tween that has not started can be put into a sequence.");
        if (double.IsPositiveInfinity(tween.TotalSeconds)) throw new ArgumentException("A tween that loops for ever cannot be put into a sequence.", nameof(tween));
        for (Tween? t = this; t != null; t = t.m_parent)
            if (ReferenceEquals(t, tween)) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        tween.m_parent = this;
    }

    internal bool HasDeadNestedTarget()
    {
        var items = m_items;
        for (int i = 0; i < items.Count; i++)
        {
            var child = items[i].Tween;
            if (child.m_state == State.Active && child.HasDeadTarget()) return true;
        }
        return false;
    }

    internal override void MarkKilled()
    {
        base.MarkKilled();
        foreach (var item in m_items)
            if (item.Tween.m_state == State.Active) item.Tween.MarkKilled();
    }

    internal override void Evaluate(double local)
    {
        if (!m_started && !Begin()) return;
        double duration = m_duration;
        bool done = local >= duration - TimeEpsilon;
        double t = done ? duration : local;
        if (!done && m_ease != Ease.Linear && duration > 0)
            t = Math.Clamp(Easing.Evaluate(m_ease, (float)(t / duration)) * duration, 0.0, duration);

        // starts never decrease along the list, so the first one ahead of t ends the pass
        var items = m_items;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (t < item.Start - TimeEpsilon) break;
            var child = item.Tween;
            if (child.m_state != State.Active) continue;
            double childLocal = Math.Max(0.0, t - item.Start);
            if (done) childLocal = Math.Max(childLocal, child.TotalSeconds);
            EvaluateByKind(child, childLocal);
            if (m_state != State.Active) return; // a callback killed or completed the sequence
        }

        m_onUpdate?.Invoke();
        if (!done || m_state != State.Active) return;
        m_state = State.Completed;
        m_extras?.OnComplete?.Invoke();
    }
}
