/// <summary>
/// A delivery point. For now it is only the sellable base, so world assembly and the bought-out test can count
/// it; its couriers, record and look come with its own code.
/// </summary>
public class DeliveryComponent : SellableComponent
{
}
