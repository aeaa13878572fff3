/// <summary>A shelf whose product places the worker fills and customers empty.</summary>
public class RayonComponent : SellableComponent
{
    public Rayon? GetRayon() => sellable as Rayon;

    public bool IsHasEmptyProductSlot() => false;

    public bool FillAnyProduct(BoxComponent box, bool feedback) => false;
}
