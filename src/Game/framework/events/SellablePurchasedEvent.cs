namespace MERIDAX;

/// <summary>A fixture's remaining price just reached 0.</summary>
public class SellablePurchasedEvent : BaseEvent
{
    /// <summary>The fixture's own record; listeners only read it.</summary>
    public Sellable? Sellable;
}
