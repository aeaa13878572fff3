using MERIDAX;

public class SellableComponent : BaseComponent
{
    protected Sellable? sellable;

    public virtual void UpdateHighlightState(bool state)
    {
    }

    public bool Pay(int cash)
    {
        if (sellable == null || sellable.LeftPrice <= 0) return false;
        sellable.LeftPrice = Math.Max(sellable.LeftPrice - cash, 0);
        return sellable.LeftPrice <= 0;
    }

    public Sellable? GetSellable() => sellable;

    public bool GetState() => sellable != null && sellable.LeftPrice <= 0;
}
