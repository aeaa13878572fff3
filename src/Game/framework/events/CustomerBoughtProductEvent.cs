namespace MERIDAX;

/// <summary>A product was taken from a shelf.</summary>
public class CustomerBoughtProductEvent : BaseEvent
{
    /// <summary>The record of the shelf the product came from.</summary>
    public Rayon? Rayon;
}
