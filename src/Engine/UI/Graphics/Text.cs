using System.Numerics;

namespace Engine;

/// <summary>
/// A text label drawn in its rectangle, inset by <see cref="margin"/> (left, top, right, bottom, canvas units),
/// at <see cref="fontSize"/> canvas units a line, placed by <see cref="alignment"/>. Lines break at '\n' only.
/// With <see cref="autoSize"/> the size is the largest whole size from <see cref="fontSizeMin"/> to
/// <see cref="fontSizeMax"/> at which the text fits (the smallest when none does). Labels do not catch the
/// pointer unless <see cref="Graphic.raycastTarget"/> is turned on, so a caption over the play area never
/// stops the joystick.
/// </summary>
public class Text : Graphic
{
    [SerializeField] private string m_text = "";
    [SerializeField] private float m_fontSize = 36f;
    [SerializeField] private TextAlignment m_alignment = TextAlignment.Center;
    [SerializeField] private Vector4 m_margin;
    [SerializeField] private bool m_autoSize;
    [SerializeField] private float m_fontSizeMin = 12f;
    [SerializeField] private float m_fontSizeMax = 72f;

    // the last auto-size answer and what it was computed for
    private string? m_fitText;
    private Vector2 m_fitBox;
    private float m_fitMin, m_fitMax, m_fitSize;
    private ITextMeasurer? m_fitMeasurer;

    public Text()
    {
        color = new Color(0.1f, 0.1f, 0.1f);
        raycastTarget = false;
    }

    public string text
    {
        get => m_text;
        set => m_text = value ?? "";
    }

    public float fontSize
    {
        get => m_fontSize;
        set => m_fontSize = MathF.Max(0f, value);
    }

    public TextAlignment alignment
    {
        get => m_alignment;
        set => m_alignment = value;
    }

    /// <summary>Insets from the rectangle: x left, y top, z right, w bottom.</summary>
    public Vector4 margin
    {
        get => m_margin;
        set => m_margin = value;
    }

    public bool autoSize
    {
        get => m_autoSize;
        set => m_autoSize = value;
    }

    public float fontSizeMin
    {
        get => m_fontSizeMin;
        set => m_fontSizeMin = MathF.Max(1f, value);
    }

    public float fontSizeMax
    {
        get => m_fontSizeMax;
        set => m_fontSizeMax = MathF.Max(1f, value);
    }

    /// <summary>The rectangle the text is placed in: the element's rectangle less the margins.</summary>
    internal static Rect Inset(Rect r, Vector4 m) => Rect.MinMax(r.xMin + m.X, r.yMin + m.W, r.xMax - m.Z, r.yMax - m.Y);

    /// <summary>The size the text is drawn at for a box of <paramref name="box"/> canvas units.</summary>
    internal float SizeFor(Vector2 box, ITextMeasurer measurer)
    {
        if (!m_autoSize) return m_fontSize;
        float lo = MathF.Min(m_fontSizeMin, m_fontSizeMax), hi = MathF.Max(m_fontSizeMin, m_fontSizeMax);
        if (m_fitText == m_text && m_fitBox == box && m_fitMin == lo && m_fitMax == hi && ReferenceEquals(m_fitMeasurer, measurer))
            return m_fitSize;

        // whole sizes only: the largest that fits, found by halving
        int best = (int)MathF.Ceiling(lo), top = (int)MathF.Floor(hi);
        int a = best, b = top;
        while (a <= b)
        {
            int mid = (a + b) / 2;
            var s = measurer.Measure(m_text, mid);
            if (s.X <= box.X && s.Y <= box.Y)
            {
                best = mid;
                a = mid + 1;
            }
            else b = mid - 1;
        }
        m_fitText = m_text;
        m_fitBox = box;
        m_fitMin = lo;
        m_fitMax = hi;
        m_fitMeasurer = measurer;
        m_fitSize = best;
        return best;
    }
}
