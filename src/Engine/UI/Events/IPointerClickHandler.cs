namespace Engine;

/// <summary>Told when a press that began over it also ends over it.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
