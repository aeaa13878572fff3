using System.Numerics;

namespace Engine;

/// <summary>
/// The on-screen stick. Its object is the touch area: give it a graphic that catches the pointer (a transparent
/// image stretched over the play area for a floating stick). A press that lands on the area, not on an element
/// drawn above it, steers: the input is the pointer's offset from the base's centre divided by the base's radius
/// (half its size, per axis), cut to length 1; an input shorter than <see cref="deadZone"/> (a fraction of the
/// radius) reads as zero, a longer one is kept as it is (not rescaled). The handle is drawn at input × radius ×
/// <see cref="handleRange"/>. On the desktop WASD and the arrow keys give the same direction (unit length,
/// diagonals included) while no press steers. An inactive stick reads zero and drops its press.
/// </summary>
public sealed class Joystick : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    [SerializeField] private JoystickMode m_mode = JoystickMode.Floating;
    [SerializeField] private float m_deadZone = 0.1f;
    [SerializeField] private float m_handleRange = 1f;
    [SerializeField] private RectTransform? m_background;
    [SerializeField] private RectTransform? m_handle;
    [SerializeField] private bool m_keyboard = true;

    private bool m_pressed;
    private Vector2 m_pointerInput;
    // the handle this stick put back at the centre last and has not moved since: an idle stick leaves it there
    private RectTransform? m_centredHandle;

    public JoystickMode mode
    {
        get => m_mode;
        set => m_mode = value;
    }

    public float deadZone
    {
        get => m_deadZone;
        set => m_deadZone = MathEx.Clamp01(value);
    }

    public float handleRange
    {
        get => m_handleRange;
        set => m_handleRange = MathF.Max(0f, value);
    }

    /// <summary>The base whose centre and radius the input is measured from.</summary>
    public RectTransform? background
    {
        get => m_background;
        set => m_background = value;
    }

    public RectTransform? handle
    {
        get => m_handle;
        set => m_handle = value;
    }

    /// <summary>Whether WASD and the arrow keys steer.</summary>
    public bool keyboard
    {
        get => m_keyboard;
        set => m_keyboard = value;
    }

    public float Horizontal => Direction.X;
    public float Vertical => Direction.Y;

    /// <summary>The steering input: x right, y up, length at most 1.</summary>
    public Vector2 Direction
    {
        get
        {
            if (!isActiveAndEnabled) return Vector2.Zero;
            if (m_pressed) return m_pointerInput;
            return m_keyboard ? KeyDirection() : Vector2.Zero;
        }
    }

    /// <summary>A press on the stick is held.</summary>
    public bool IsPressed => m_pressed && isActiveAndEnabled;

    /// <summary>Something steers: a press on the stick, or a steering key.</summary>
    public bool IsHeld => IsPressed || (isActiveAndEnabled && m_keyboard && KeyDirection() != Vector2.Zero);

    private static Vector2 KeyDirection()
    {
        float x = 0f, y = 0f;
        if (Input.GetKey(KeyCode.D) || Input.GetKey(KeyCode.RightArrow)) x += 1f;
        if (Input.GetKey(KeyCode.A) || Input.GetKey(KeyCode.LeftArrow)) x -= 1f;
        if (Input.GetKey(KeyCode.W) || Input.GetKey(KeyCode.UpArrow)) y += 1f;
        if (Input.GetKey(KeyCode.S) || Input.GetKey(KeyCode.DownArrow)) y -= 1f;
        var v = new Vector2(x, y);
        return v == Vector2.Zero ? v : Vector2.Normalize(v);
    }

    protected internal override void Start()
    {
        if (m_mode == JoystickMode.Floating && m_background != null) m_background.gameObject.SetActive(false);
    }

    protected internal override void Update()
    {
        // keys move the handle too, so a fixed stick shows where it steers
        if (!m_pressed) PlaceHandle(m_keyboard ? KeyDirection() : Vector2.Zero);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        m_pressed = true;
        if (m_mode == JoystickMode.Floating && m_background != null)
        {
            // move the base so its centre lies under the press
            var t = m_background.transform;
            var local = t.InverseTransformPoint(new Vector3(eventData.position, 0f));
            var offset = new Vector2(local.X, local.Y) - m_background.rect.center;
            var s = t.localScale;
            m_background.anchoredPosition += new Vector2(offset.X * s.X, offset.Y * s.Y);
            m_background.gameObject.SetActive(true);
        }
        Steer(eventData.position);
    }

    public void OnDrag(PointerEventData eventData) => Steer(eventData.position);

    public void OnPointerUp(PointerEventData eventData)
    {
        m_pressed = false;
        m_pointerInput = Vector2.Zero;
        PlaceHandle(Vector2.Zero);
        if (m_mode == JoystickMode.Floating && m_background != null && !m_background.IsDestroyed) m_background.gameObject.SetActive(false);
    }

    private void Steer(Vector2 screenPoint)
    {
        var bg = m_background != null && !m_background.IsDestroyed ? m_background : GetComponent<RectTransform>();
        if (bg == null) return;
        var t = bg.transform;
        var r = bg.rect;
        // the pointer in the base's own space: its pivot is the origin
        var local = t.InverseTransformPoint(new Vector3(screenPoint, 0f));
        var centre = r.center;
        var radius = r.size * 0.5f;
        var input = new Vector2(
            radius.X > 0f ? (local.X - centre.X) / radius.X : 0f,
            radius.Y > 0f ? (local.Y - centre.Y) / radius.Y : 0f);
        float length = input.Length();
        if (length > 1f) input /= length;
        else if (length <= m_deadZone) input = Vector2.Zero;
        m_pointerInput = input;
        PlaceHandle(input);
    }

    private void PlaceHandle(Vector2 input)
    {
        if (m_handle == null || m_handle.IsDestroyed) return;
        bool centre = input == Vector2.Zero;
        if (centre && ReferenceEquals(m_centredHandle, m_handle)) return;
        m_centredHandle = centre ? m_handle : null;
        var bg = m_background != null && !m_background.IsDestroyed ? m_background : null;
        var radius = bg != null ? bg.rect.size * 0.5f : Vector2.Zero;
        var target = input * radius * m_handleRange;
        if (m_handle.anchoredPosition != target) m_handle.anchoredPosition = target;
    }
}
