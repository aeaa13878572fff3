namespace Engine;

/// <summary>Told when a press it received ends, wherever the pointer is (also when its object is switched off mid-press).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
