namespace Engine;

/// <summary>
/// A coloured shape or icon filling the element's rectangle, optionally shown only in part
/// (<see cref="fillAmount"/> with a <see cref="fillMethod"/>: a take timer is a radial fill rising to 1).
/// </summary>
public class Image : Graphic
{
    [SerializeField] private ImageShape m_shape = ImageShape.Rectangle;
    [SerializeField] private string m_icon = "";
    [SerializeField] private float m_cornerRadius = 12f;
    [SerializeField] private float m_ringThickness = 0.2f;
    [SerializeField] private FillMethod m_fillMethod = FillMethod.None;
    [SerializeField] private FillOrigin m_fillOrigin = FillOrigin.Bottom;
    [SerializeField] private bool m_fillClockwise = true;
    [SerializeField] private float m_fillAmount = 1f;

    public ImageShape shape
    {
        get => m_shape;
        set => m_shape = value;
    }

    /// <summary>One of <see cref="UiIcons"/>; setting a name also makes the shape <see cref="ImageShape.Icon"/>.</summary>
    public string icon
    {
        get => m_icon;
        set
        {
            m_icon = value ?? "";
            if (m_icon.Length > 0) m_shape = ImageShape.Icon;
        }
    }

    /// <summary>Corner radius of a rounded rectangle, in canvas units.</summary>
    public float cornerRadius
    {
        get => m_cornerRadius;
        set => m_cornerRadius = MathF.Max(0f, value);
    }

    /// <summary>Thickness of a ring as a fraction of its radius (0 to 1).</summary>
    public float ringThickness
    {
        get => m_ringThickness;
        set => m_ringThickness = MathEx.Clamp01(value);
    }

    public FillMethod fillMethod
    {
        get => m_fillMethod;
        set => m_fillMethod = value;
    }

    public FillOrigin fillOrigin
    {
        get => m_fillOrigin;
        set => m_fillOrigin = value;
    }

    /// <summary>Radial fills only: grows clockwise on screen when set.</summary>
    public bool fillClockwise
    {
        get => m_fillClockwise;
        set => m_fillClockwise = value;
    }

    /// <summary>The shown part, 0 to 1; only read when <see cref="fillMethod"/> is not None.</summary>
    public float fillAmount
    {
        get => m_fillAmount;
        set => m_fillAmount = MathEx.Clamp01(value);
    }
}
