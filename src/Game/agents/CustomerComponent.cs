/// <summary>A customer walking the store; its visit comes with the customer spawner.</summary>
public class CustomerComponent : AIComponent
{
}
