using MERIDAX;

/// <summary>A courier of a delivery point; its visit comes with the delivery points.</summary>
public class CourierComponent : BaseComponent
{
}
