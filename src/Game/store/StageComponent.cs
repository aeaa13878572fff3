/// <summary>A store area: its floor and walls, bought to open more of the store.</summary>
public class StageComponent : SellableComponent
{
    public Stage? GetStage() => sellable as Stage;
}
