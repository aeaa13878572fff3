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
        var upgrade = SingleOrNone(Upgrades, u => u is not null && u.Type == upgradeType,
            () => $"GameSettings '{path ?? name}': more than one Upgrade of type {upgradeType} (field Upgrades).");
        if (upgrade is null) return null;
        return SingleOrNone(upgrade.Items, i => i is not null && i.Level == level,
            () => $"Upgrade '{upgrade.path ?? upgrade.name}' ({upgradeType}): more than one item of Level {level} (field Items).");
    }

    private static T? SingleOrNone<T>(T[]? items, Func<T, bool> match, Func<string> duplicate) where T : class
    {
        T? found = null;
        if (items is null) return null;
        foreach (var item in items)
        {
            if (!match(item)) continue;
            if (found is not null) throw new InvalidOperationException(duplicate());
            found = item;
        }
        return found;
    }
}
