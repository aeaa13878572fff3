namespace Engine;

/// <summary>Told on every frame of a press it received, after the press frame, with the pointer's position.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
