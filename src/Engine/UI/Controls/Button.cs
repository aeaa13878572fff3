namespace Engine;

/// <summary>
/// A clickable element. A click is a press that starts and ends over the button (its graphic, or a child's,
/// the top-most under the pointer) while it is interactable: its own flag and every canvas group above it
/// (<see cref="IsInteractable"/>). A non-interactable button still catches the pointer, so a press on it never
/// reaches what lies below. The target graphic is tinted (colour multiplied) by the state colours: normal,
/// pressed while a press on it is held, disabled while not interactable.
/// </summary>
public class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    [SerializeField] private bool m_interactable = true;
    [SerializeField] private Graphic? m_targetGraphic;
    [SerializeField] private Color m_normalColor = Color.white;
    [SerializeField] private Color m_pressedColor = new(0.78f, 0.78f, 0.78f);
    [SerializeField] private Color m_disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    [SerializeField] private UiEvent m_onClick = new();

    private bool m_pressed;

    /// <summary>Authored bindings, then listeners added in code (see <see cref="UiEvent"/>).</summary>
    public UiEvent onClick => m_onClick;

    public bool interactable
    {
        get => m_interactable;
        set => m_interactable = value;
    }

    /// <summary>The graphic the state colours tint; the first graphic on the button's object when none is set.</summary>
    public Graphic? targetGraphic
    {
        get => m_targetGraphic;
        set
        {
            m_targetGraphic = value;
            if (value is not null) value.m_tintSource = this;
        }
    }

    public Color normalColor
    {
        get => m_normalColor;
        set => m_normalColor = value;
    }

    public Color pressedColor
    {
        get => m_pressedColor;
        set => m_pressedColor = value;
    }

    public Color disabledColor
    {
        get => m_disabledColor;
        set => m_disabledColor = value;
    }

    /// <summary>A press that began on this button is held.</summary>
    public bool isPressed => m_pressed && isActiveAndEnabled;

    /// <summary>Its own flag and every canvas group above it allow interaction, and it is active and enabled.</summary>
    public bool IsInteractable() => m_interactable && isActiveAndEnabled && GroupState.At(gameObject).Interactable;

    internal Color CurrentTint => !IsInteractable() ? m_disabledColor : m_pressed ? m_pressedColor : m_normalColor;

    protected internal override void Awake()
    {
        if (m_targetGraphic is null) m_targetGraphic = GetComponent<Graphic>();
        if (m_targetGraphic is not null) m_targetGraphic.m_tintSource = this;
        foreach (var problem in m_onClick.Check())
            Debug.LogError($"Button '{gameObject.name}': onClick {problem}.");
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) m_pressed = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => m_pressed = false;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) m_onClick.Invoke(this);
    }
}
