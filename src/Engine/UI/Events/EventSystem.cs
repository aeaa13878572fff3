using System.Numerics;

namespace Engine;

/// <summary>
/// Routes the primary pointer to the interface, once a frame right after the input snapshot (so frame hooks
/// see this frame's clicks and stick). A press goes to the top-most graphic under the pointer: the first
/// <see cref="IPointerDownHandler"/>, <see cref="IDragHandler"/> and <see cref="IPointerClickHandler"/> on its
/// object or above it receive the press, the drags while it is held and the click. A click happens when the
/// release's top-most graphic leads to the same click handler as the press's; released elsewhere, nothing.
/// The press handler always hears the release, also when its object was switched off mid-press (then at once,
/// and no click follows). Presses that hit no graphic are left to the game.
/// Only a press and a release look for the graphic under the pointer; other frames lay out only what changed
/// (<see cref="CanvasSystem.UpdateLayoutIfChanged"/>), so a frame without input costs next to nothing.
/// </summary>
public sealed class EventSystem : IRuntimeService
{
    private readonly PointerEventData m_data;
    private Runtime m_runtime = null!;
    private InputSystem m_input = null!;
    private CanvasSystem m_canvases = null!;

    private Component? m_downHandler, m_dragHandler, m_clickHandler;

    // made once: a drag is sent every frame the pointer is held, and a lambda there would be a new delegate each time
    private readonly Action<IPointerDownHandler> m_sendDown;
    private readonly Action<IDragHandler> m_sendDrag;
    private readonly Action<IPointerUpHandler> m_sendUp;
    private readonly Action<IPointerClickHandler> m_sendClick;
    private bool m_pressing;
    private Vector2 m_lastPosition;
    private UiRaycastResult? m_hovered;
    private bool m_hoverKnown;

    /// <summary>
    /// The top-most graphic under the pointer of this frame's snapshot, if any: looked up at a press or a release,
    /// otherwise at the first read in the frame.
    /// </summary>
    public UiRaycastResult? Hovered
    {
        get
        {
            if (!m_hoverKnown)
            {
                m_canvases.UpdateLayoutIfChanged(m_input.Current.ScreenSize);
                m_hovered = m_canvases.RaycastTop(m_data.position);
                m_hoverKnown = true;
            }
            return m_hovered;
        }
    }

    /// <summary>The pointer is over a graphic that catches it.</summary>
    public bool IsPointerOverUi => Hovered != null;

    /// <summary>The running press began over a graphic (the game should not treat it as a world touch).</summary>
    public bool IsPressOnUi => m_pressing;

    public PointerEventData Pointer => m_data;

    public EventSystem()
    {
        m_data = new PointerEventData(this);
        m_sendDown = h => h.OnPointerDown(m_data);
        m_sendDrag = h => h.OnDrag(m_data);
        m_sendUp = h => h.OnPointerUp(m_data);
        m_sendClick = h => h.OnPointerClick(m_data);
    }

    public void Attach(Runtime runtime)
    {
        m_runtime = runtime;
        m_input = runtime.GetService<InputSystem>(); // its snapshot runs before this (PhaseOrder)
        m_canvases = runtime.GetService<CanvasSystem>();
        runtime.AddSystemHandler(FramePhase.Input, this, Process);
    }

    private void Process()
    {
        var now = m_input.Current;
        var before = m_input.Previous;
        var position = new Vector2(now.PointerPosition.X, now.ScreenSize.Y - now.PointerPosition.Y);
        bool held = now.PointerButtons[0], wasHeld = before.PointerButtons[0];

        m_data.delta = position - m_lastPosition;
        m_data.position = position;
        m_lastPosition = position;
        m_hoverKnown = false;
        if (held != wasHeld)
        {
            // a press or a release hits what was drawn
            m_canvases.UpdateLayout(now.ScreenSize);
            _ = Hovered;
        }
        else m_canvases.UpdateLayoutIfChanged(now.ScreenSize);

        if (m_pressing && m_downHandler != null && !m_downHandler.isActiveAndEnabled)
        {
            // switched off mid-press: let it reset, no click
            var gone = m_downHandler;
            EndPress();
            if (!gone.IsDestroyed) Send(gone, m_sendUp);
            return;
        }

        if (held && !wasHeld) BeginPress(position);
        else if (held && m_pressing)
        {
            if (m_dragHandler != null && m_dragHandler.isActiveAndEnabled) Send(m_dragHandler, m_sendDrag);
        }
        else if (!held && wasHeld && m_pressing) Release();
    }

    private void BeginPress(Vector2 position)
    {
        if (m_pressing) Release(); // a release the snapshot missed
        m_data.pressPosition = position;
        if (Hovered is not { } hit) return;
        var go = hit.gameObject;
        m_pressing = true;
        m_data.pressedObject = go;
        m_downHandler = FindHandler<IPointerDownHandler>(go);
        m_dragHandler = FindHandler<IDragHandler>(go);
        m_clickHandler = FindHandler<IPointerClickHandler>(go);
        if (m_downHandler != null) Send(m_downHandler, m_sendDown);
    }

    private void Release()
    {
        var down = m_downHandler;
        var click = m_clickHandler;
        EndPress();
        if (down != null && !down.IsDestroyed) Send(down, m_sendUp);
        if (click == null || click.IsDestroyed || !click.isActiveAndEnabled || Hovered is not { } hit) return;
        if (ReferenceEquals(FindHandler<IPointerClickHandler>(hit.gameObject), click))
            Send(click, m_sendClick);
    }

    private void EndPress()
    {
        m_pressing = false;
        m_downHandler = m_dragHandler = m_clickHandler = null;
        m_data.pressedObject = null;
    }

    /// <summary>The first active, enabled component of type T on <paramref name="go"/> or above it.</summary>
    private static Component? FindHandler<T>(GameObject go) where T : class
    {
        for (var t = go.TransformUnchecked; t != null; t = t.parent)
        {
            var comps = t.gameObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].isActiveAndEnabled) return comps[i];
        }
        return null;
    }

    private void Send<T>(Component target, Action<T> call) where T : class
    {
        if (target is not T handler) return;
        try
        {
            call(handler);
        }
        catch (Exception e) when (e is not HookException) // already reported where it was thrown
        {
            m_runtime.ReportHookException(target, typeof(T).Name, e);
        }
    }
}
