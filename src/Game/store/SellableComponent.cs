using Engine;
using MERIDAX;

/// <summary>Base of the fixtures bought in instalments.</summary>
public class SellableComponent : BaseComponent
{
    /// <summary>Unique among the fixtures of one kind in a level; world assembly orders each kind by it.</summary>
    [SerializeField] protected int m_id;
    [SerializeField] protected int m_initialPrice;

    protected Sellable sellable = new();

    public virtual void Initialize()
    {
    }

    public virtual void UpdateHighlightState(bool state)
    {
    }

    public bool Pay(int cash)
    {
        if (sellable.LeftPrice <= 0) return false;
        sellable.LeftPrice = Math.Max(sellable.LeftPrice - cash, 0);
        return sellable.LeftPrice <= 0;
    }

    /// <summary>True once the remaining price is 0 or less.</summary>
    public bool GetState() => sellable.LeftPrice <= 0;

    public Sellable GetSellable() => sellable;

    public int GetId() => m_id;

    public int GetInitialPrice() => m_initialPrice;
}
