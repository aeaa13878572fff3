namespace MERIDAX;

/// <summary>An upgrade level was stored in the player record.</summary>
public class UpgradePurchasedEvent : BaseEvent
{
    public int Level;
    public EUpgradeType Type;
}
