namespace Engine;

/// <summary>
/// Fluent settings of a tween; each returns the tween itself with its own type, so calls chain:
/// <c>Tweens.Sequence().Join(t.ScaleTo(Vector3.One, 0.25f)).WithId(id).OnComplete(Done).Play()</c>.
/// Callbacks add to the ones already set.
/// </summary>
public static class TweenSettings
{
    /// <summary>Waits this long before starting (inside a sequence: shifts its place; set it before adding).</summary>
    public static T WithDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.ThrowIfNested("delay");
        tween.ThrowIfStarted("delay");
        tween.m_delay = seconds > 0f ? seconds : 0f;
        return tween;
    }

    public static T WithEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.m_ease = ease;
        return tween;
    }

    /// <summary>Any key for <see cref="Tweens.IsTweening"/>, <see cref="Tweens.Kill"/> and <see cref="Tweens.Complete"/>; compared with Equals.</summary>
    public static T WithId<T>(this T tween, object? id) where T : Tween
    {
        tween.Extras.Id = id;
        return tween;
    }

    /// <summary>The object this tween animates: once it is destroyed the tween is killed silently.</summary>
    public static T WithTarget<T>(this T tween, EngineObject? target) where T : Tween
    {
        tween.m_target = target;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> cycles (-1: for ever). Sequences do not loop.</summary>
    public static T WithLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        if (tween is Sequence) throw new NotSupportedException("A sequence cannot loop.");
        tween.ThrowIfNested("loops");
        tween.ThrowIfStarted("loops");
        tween.m_loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.m_loopType = type;
        return tween;
    }

    /// <summary>Runs when it starts (after its delay, or at its place in a sequence), before the start value is read.</summary>
    public static T OnStart<T>(this T tween, Action callback) where T : Tween
    {
        tween.Extras.OnStart += callback;
        return tween;
    }

    /// <summary>Runs after every update of the value, the last one included.</summary>
    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween
    {
        tween.m_onUpdate += callback;
        return tween;
    }

    /// <summary>Runs when it reaches its end or is completed; never when it is killed.</summary>
    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.Extras.OnComplete += callback;
        return tween;
    }

    /// <summary>Tweens play from the moment they are built; this resumes a paused one.</summary>
    public static T Play<T>(this T tween) where T : Tween
    {
        tween.SetPaused(false);
        return tween;
    }

    /// <summary>Holds it where it is (top-level tweens); <see cref="Play{T}"/> goes on.</summary>
    public static T Pause<T>(this T tween) where T : Tween
    {
        tween.SetPaused(true);
        return tween;
    }
}
