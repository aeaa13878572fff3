public class StageComponent : SellableComponent
{
    public Stage? GetStage() => (Stage?)sellable;
}
