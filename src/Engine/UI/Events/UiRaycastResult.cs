namespace Engine;

/// <summary>A graphic under the pointer and the root canvas it belongs to.</summary>
public readonly record struct UiRaycastResult(Graphic graphic, Canvas canvas)
{
    public GameObject gameObject => graphic.gameObject;
}
