namespace MERIDAX;

/// <summary>A customer paid at the manned cash box.</summary>
public class CustomerPaidEvent : BaseEvent
{
    /// <summary>Cash added to the cash box.</summary>
    public int Amount;
    public CustomerComponent? Customer;
}
