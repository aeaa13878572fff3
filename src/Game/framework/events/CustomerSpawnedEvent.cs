namespace MERIDAX;

/// <summary>The spawner sent a new customer into the store.</summary>
public class CustomerSpawnedEvent : BaseEvent
{
    public CustomerComponent? Customer;
}
