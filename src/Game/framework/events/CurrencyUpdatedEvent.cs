namespace MERIDAX;

/// <summary>The wallet changed.</summary>
public class CurrencyUpdatedEvent : BaseEvent
{
    /// <summary>Wallet total after the change.</summary>
    public int Currency;
    /// <summary>Seconds before the money display starts counting.</summary>
    public float UIDelay;
    /// <summary>Seconds the count takes; -1 means CommonTypes.UI_DEFAULT_FLY_CURRENCY_DURATION.</summary>
    public float UIDuration;
}
