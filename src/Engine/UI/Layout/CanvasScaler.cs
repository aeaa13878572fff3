using System.Numerics;

namespace Engine;

/// <summary>
/// Scales a screen-space canvas from the resolution its layout was authored for, so the interface keeps its
/// proportions in any window. The scale blends the width and height ratios geometrically:
/// scale = 2^lerp(log2(screen.x / ref.x), log2(screen.y / ref.y), matchWidthOrHeight), so 0 follows the width,
/// 1 the height and 0.5 keeps the area ratio balanced. Without a scaler a canvas uses one unit per pixel.
/// </summary>
public sealed class CanvasScaler : Component
{
    /// <summary>Landscape full HD: the desktop window's shape.</summary>
    [SerializeField] private Vector2 m_referenceResolution = new(1920f, 1080f);
    [SerializeField] private float m_matchWidthOrHeight = 0.5f;

    public Vector2 referenceResolution
    {
        get => m_referenceResolution;
        set
        {
            m_referenceResolution = value;
            CanvasSystem.NoteLayoutChange();
        }
    }

    public float matchWidthOrHeight
    {
        get => m_matchWidthOrHeight;
        set
        {
            m_matchWidthOrHeight = MathEx.Clamp01(value);
            CanvasSystem.NoteLayoutChange();
        }
    }

    /// <summary>Canvas units to screen pixels for a window of <paramref name="screenSize"/> pixels.</summary>
    public float ScaleFor(Vector2 screenSize)
    {
        var r = m_referenceResolution;
        if (r.X <= 0f || r.Y <= 0f || screenSize.X <= 0f || screenSize.Y <= 0f) return 1f;
        float logW = MathF.Log2(screenSize.X / r.X);
        float logH = MathF.Log2(screenSize.Y / r.Y);
        return MathF.Pow(2f, MathEx.LerpUnclamped(logW, logH, MathEx.Clamp01(m_matchWidthOrHeight)));
    }
}
