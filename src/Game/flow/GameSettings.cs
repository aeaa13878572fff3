using Engine;

namespace MERIDAX;

/// <summary>The global tuning values with the lists of levels and upgrades, reached through BootstrapManager.</summary>
public class GameSettings : BaseScriptableObject
{
    /// <summary>Real-time seconds between the boot scene's start and the first level load.</summary>
    public float BootstrapDelay;
    public Notification? LoopNotification;
    public int RayonCountForUpgrade;
    public float PlayerSpeed;
    /// <summary>Most cash paid into a fixture per physics step.</summary>
    public int PlayerPaySpeed;
    public int AssistantMaxStockCount;
    public float AssistantStockChargeSpeed;
    public float CustomerBaseMinPopulation;
    public float CustomerBaseMaxPopulation;
    public int CustomerCashVisualThreshold;
    public int MaxCustomerCount;
    public float BoxPositionLerpSpeed;
    public float BoxRotationLerpSpeed;
    public GameObject? CashPrefab;
    public Level[] Levels = [];
    public Upgrade[] Upgrades = [];
    public Color DefaultRayonColor;
    public Color OutOfStockRayonColor;
    public Color DefaultButtonColor;
    public Color NoInteractableButtonColor;
    public CustomAndroidNotificationChannel[] NotificationChannels = [];

    /// <summary>
    /// The item of one upgrade at one level, or null when there is none. Duplicate upgrade types or item
    /// levels are authoring faults and throw rather than pick one.
    /// </summary>
    public UpgradeItem? GetUpgradeItem(EUpgradeType upgradeType, int level)
    {
        var upgrade = SingleMatch.Find(Upgrades, (Settings: this, Type: upgradeType), static (u, s) => u.Type == s.Type,
            static s => $"GameSettings '{s.Settings.path ?? s.Settings.name}': more than one Upgrade of type {s.Type} (field Upgrades).");
        if (upgrade is null) return null;
        return SingleMatch.Find(upgrade.Items, (Upgrade: upgrade, Level: level), static (i, s) => i.Level == s.Level,
            static s => $"Upgrade '{s.Upgrade.path ?? s.Upgrade.name}' ({s.Upgrade.Type}): more than one item of Level {s.Level} (field Items).");
    }
}
