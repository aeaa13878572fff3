namespace MERIDAX;

/// <summary>A courier arrived at its delivery point and waits for stock.</summary>
public class CourierReachedEvent : BaseEvent
{
    public CourierComponent? Courier;
}
