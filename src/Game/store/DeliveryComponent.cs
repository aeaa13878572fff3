/// <summary>A delivery point where couriers wait for boxes and pay for them.</summary>
public class DeliveryComponent : SellableComponent
{
}
