namespace Engine;

/// <summary>A component told when a press starts on its object or a child that catches the pointer.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
