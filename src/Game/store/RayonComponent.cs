public class RayonComponent : SellableComponent
{
    public Rayon? GetRayon() => (Rayon?)sellable;

    public bool IsHasEmptyProductSlot() => false;

    public bool FillAnyProduct(BoxComponent box, bool feedback) => false;
}
