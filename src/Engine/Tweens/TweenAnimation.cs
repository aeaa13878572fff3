using System.Numerics;

namespace Engine;

/// <summary>
/// An authored tween on this object's transform. It remembers where the transform was when it first played, so
/// every <see cref="Restart"/> plays the same motion from the beginning (the delay included). With
/// <see cref="autoPlay"/> it first plays in its start hook.
/// </summary>
public sealed class TweenAnimation : Component
{
    public TweenAnimationKind kind = TweenAnimationKind.Scale;
    /// <summary>Where it goes: a position, Euler angles, a scale, or the punch in degrees.</summary>
    public Vector3 endValue = Vector3.One;
    /// <summary>The end value is added to the start (rotations: turned by it) instead of being absolute.</summary>
    public bool isRelative;
    public float duration = 1f;
    public float delay;
    public Ease ease = Ease.OutQuad;
    /// <summary>Cycles to play; -1 for ever.</summary>
    public int loops = 1;
    public LoopType loopType = LoopType.Restart;
    public bool autoPlay = true;
    /// <summary>Punch only: swings to and fro.</summary>
    public int vibrato = 10;
    /// <summary>Punch only: 0 to 1, how far back-swings go.</summary>
    public float elasticity = 1f;
    /// <summary>When set, the tween carries this id.</summary>
    public string id = "";

    private Tween? m_tween;
    private bool m_hasOrigin;
    private Vector3 m_originVector;
    private Quaternion m_originRotation;

    /// <summary>From a restart until the tween ends (its delay included); always while it loops for ever.</summary>
    public bool IsPlaying => m_tween is { IsActive: true, IsPaused: false };

    /// <summary>The tween of the latest play, if any.</summary>
    public Tween? CurrentTween => m_tween;

    /// <summary>Puts the transform back where the animation begins and plays it again from the beginning.</summary>
    public void Restart()
    {
        m_tween?.Kill();
        var t = transform;
        if (!m_hasOrigin) CaptureOrigin(t);
        Rewind(t);
        m_tween = Build(t);
    }

    /// <summary>Stops the animation where it is; no completion.</summary>
    public void Stop()
    {
        m_tween?.Kill();
        m_tween = null;
    }

    protected internal override void Start()
    {
        if (autoPlay) Restart();
    }

    protected internal override void OnDestroy() => m_tween?.Kill();

    private void CaptureOrigin(Transform t)
    {
        m_hasOrigin = true;
        switch (kind)
        {
            case TweenAnimationKind.Move: m_originVector = t.position; break;
            case TweenAnimationKind.LocalMove: m_originVector = t.localPosition; break;
            case TweenAnimationKind.Scale: m_originVector = t.localScale; break;
            case TweenAnimationKind.Rotate: m_originRotation = t.rotation; break;
            default: m_originRotation = t.localRotation; break;
        }
    }

    private void Rewind(Transform t)
    {
        switch (kind)
        {
            case TweenAnimationKind.Move: t.position = m_originVector; break;
            case TweenAnimationKind.LocalMove: t.localPosition = m_originVector; break;
            case TweenAnimationKind.Scale: t.localScale = m_originVector; break;
            case TweenAnimationKind.Rotate: t.rotation = m_originRotation; break;
            default: t.localRotation = m_originRotation; break;
        }
    }

    private Tween Build(Transform t)
    {
        var endVector = isRelative ? m_originVector + endValue : endValue;
        var endRotation = isRelative ? m_originRotation * MathEx.Euler(endValue) : MathEx.Euler(endValue);
        Tween tween = kind switch
        {
            TweenAnimationKind.Move => Vector(t, TransformChannel.Position, endVector),
            TweenAnimationKind.LocalMove => Vector(t, TransformChannel.LocalPosition, endVector),
            TweenAnimationKind.Scale => Vector(t, TransformChannel.LocalScale, endVector),
            TweenAnimationKind.Rotate => Rotation(t, TransformChannel.Rotation, endRotation),
            TweenAnimationKind.LocalRotate => Rotation(t, TransformChannel.LocalRotation, endRotation),
            _ => t.PunchRotation(endValue, duration, vibrato, elasticity).WithFrom(m_originRotation),
        };
        tween.WithTarget(t.gameObject).WithDelay(delay).WithEase(ease).WithLoops(loops, loopType);
        if (!string.IsNullOrEmpty(id)) tween.WithId(id);
        return tween;
    }

    private Tween Vector(Transform t, TransformChannel channel, Vector3 end)
        => new ValueTween<Vector3>(t, channel, end, duration, Interpolators.Vector3).WithFrom(m_originVector);

    private Tween Rotation(Transform t, TransformChannel channel, Quaternion end)
        => new ValueTween<Quaternion>(t, channel, end, duration, Interpolators.Quaternion).WithFrom(m_originRotation);
}
