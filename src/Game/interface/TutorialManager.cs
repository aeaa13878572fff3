using MERIDAX;

public class TutorialManager : Singleton<TutorialManager>
{
    private ETutorialState state = ETutorialState.NONE;

    public ETutorialState GetState() => state;

    public bool IsPlayerCanInteractWithRayons() => state > ETutorialState.FIRST_STOCK;

    public bool IsPlayerCanInteractWithStages() => state > ETutorialState.FIRST_STOCK;

    public bool IsPlayerCanInteractWithWarehouse() => state > ETutorialState.FIRST_CASH_BOX;
}
