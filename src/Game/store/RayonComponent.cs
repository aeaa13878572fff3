/// <summary>A shelf whose product places the worker fills and customers empty.</summary>
public class RayonComponent : SellableComponent
{
}
