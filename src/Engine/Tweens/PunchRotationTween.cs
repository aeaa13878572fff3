using System.Numerics;

namespace Engine;

/// <summary>
/// Swings a transform's local rotation away from where it was and back: the offset (in Euler degrees, added to the
/// start angles) follows <see cref="Shape"/>, and the tween ends exactly on the start rotation.
/// </summary>
public sealed class PunchRotationTween : Tween
{
    private readonly Transform m_transform;
    private readonly Vector3 m_punch;
    private readonly int m_vibrato;
    private readonly float m_elasticity;
    private Quaternion m_origin;
    private Vector3 m_originEuler;
    private bool m_hasOrigin;

    /// <param name="punch">The largest swing, in degrees per axis.</param>
    /// <param name="vibrato">How many times it swings to and fro (at least once).</param>
    /// <param name="elasticity">0 to 1: how far the back-swings go past the start, relative to the forward ones.</param>
    public PunchRotationTween(Transform transform, Vector3 punch, float duration, int vibrato, float elasticity) : base(Ease.OutQuad)
    {
        m_transform = transform ?? throw new ArgumentNullException(nameof(transform));
        m_punch = punch;
        m_vibrato = Math.Max(1, vibrato);
        m_elasticity = MathEx.Clamp01(elasticity);
        m_duration = duration > 0f ? duration : 0.0;
        m_target = transform.gameObject;
    }

    public Vector3 Punch => m_punch;

    /// <summary>Swings around <paramref name="origin"/> instead of the rotation the transform has when it starts.</summary>
    public PunchRotationTween WithFrom(Quaternion origin)
    {
        ThrowIfStarted("start value");
        SetOrigin(origin);
        return this;
    }

    /// <summary>
    /// The punch curve: <paramref name="vibrato"/> full waves whose size falls linearly to 0 at the end; the
    /// backward half of each wave is scaled by <paramref name="elasticity"/>. 0 at both ends.
    /// </summary>
    public static float Shape(float progress, int vibrato, float elasticity)
    {
        if (progress <= 0f || progress >= 1f) return 0f;
        float wave = MathF.Sin(2f * MathF.PI * Math.Max(1, vibrato) * progress);
        if (wave < 0f) wave *= MathEx.Clamp01(elasticity);
        return wave * (1f - progress);
    }

    private void SetOrigin(Quaternion origin)
    {
        m_origin = origin;
        m_originEuler = MathEx.ToEuler(origin);
        m_hasOrigin = true;
    }

    private protected override void Capture()
    {
        if (!m_hasOrigin) SetOrigin(m_transform.localRotation);
    }

    private protected override void Apply(float eased)
        => m_transform.localRotation = MathEx.Euler(m_originEuler + m_punch * Shape(eased, m_vibrato, m_elasticity));

    private protected override void ApplyEnd() => m_transform.localRotation = m_origin;
}
