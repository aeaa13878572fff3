/// <summary>
/// An automatic cash box. For now it is only the sellable base, so world assembly and the bought-out test can
/// count it; its production, cash objects and record come with its own code.
/// </summary>
public class AutoCashBoxComponent : SellableComponent
{
}
