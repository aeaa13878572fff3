using System.Numerics;

namespace Engine;

/// <summary>The primary pointer as the event system hands it to handlers. Positions are screen pixels, origin bottom-left.</summary>
public sealed class PointerEventData
{
    private readonly EventSystem? m_events;

    internal PointerEventData(EventSystem events) => m_events = events;

    public Vector2 position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>Where the running press began.</summary>
    public Vector2 pressPosition { get; internal set; }

    /// <summary>The object whose graphic the press hit, or null outside a press.</summary>
    public GameObject? pressedObject { get; internal set; }

    /// <summary>The top-most interface object under the pointer this frame, or null.</summary>
    public GameObject? hoveredObject => m_events?.Hovered?.gameObject;
}
