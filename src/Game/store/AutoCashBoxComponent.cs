/// <summary>A cash box that produces cash on its own once bought.</summary>
public class AutoCashBoxComponent : SellableComponent
{
}
