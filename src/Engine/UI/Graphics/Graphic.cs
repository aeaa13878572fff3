namespace Engine;

/// <summary>
/// Base of everything an interface element draws: a colour (multiplied by the inherited canvas-group alpha and,
/// for a button's target, by the button's state tint) and whether it catches the pointer. A disabled graphic
/// is neither drawn nor hit. <see cref="color"/> and <see cref="alpha"/> are plain properties so tweens can
/// drive them.
/// </summary>
public abstract class Graphic : Component
{
    [SerializeField] private Color m_color = Color.white;
    [SerializeField] private bool m_raycastTarget = true;

    private RectTransform? m_rectTransform;
    internal Button? m_tintSource;

    public Color color
    {
        get => m_color;
        set => m_color = value;
    }

    /// <summary>The colour's alpha alone.</summary>
    public float alpha
    {
        get => m_color.a;
        set => m_color = m_color with { a = MathEx.Clamp01(value) };
    }

    /// <summary>Whether the pointer can hit this graphic (a transparent one still can).</summary>
    public bool raycastTarget
    {
        get => m_raycastTarget;
        set => m_raycastTarget = value;
    }

    public RectTransform rectTransform
    {
        get
        {
            if (m_rectTransform is null || m_rectTransform.IsDestroyed)
                m_rectTransform = GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
            return m_rectTransform;
        }
    }

    /// <summary>The canvas this graphic belongs to, or null outside any canvas.</summary>
    public Canvas? canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = transform; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { enabled: true } c) found = c;
            return found;
        }
    }

    /// <summary>The colour as drawn before group alpha: a button's state tint applied.</summary>
    internal Color TintedColor
    {
        get
        {
            var b = m_tintSource;
            if (b is null || b.IsDestroyed || !b.isActiveAndEnabled || !ReferenceEquals(b.targetGraphic, this)) return m_color;
            return m_color * b.CurrentTint;
        }
    }

    protected internal override void Awake() => _ = rectTransform;
}
