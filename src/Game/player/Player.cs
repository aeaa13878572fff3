namespace MERIDAX;

/// <summary>
/// The wallet and the upgrade levels of one level definition, stored under "player_data_{level id}".
/// A new record holds the eight upgrades at level 0 in the stored order, which is not the enum's order.
/// </summary>
[Serializable]
public class Player : BaseModel
{
    public int Currency;
    public List<UpgradeData> UpgradeDatas =
    [
        new() { Type = EUpgradeType.PlayerMaxStock },
        new() { Type = EUpgradeType.PlayerStockSpeed },
        new() { Type = EUpgradeType.ExtraCash },
        new() { Type = EUpgradeType.CustomerPopulation },
        new() { Type = EUpgradeType.Cashier },
        new() { Type = EUpgradeType.Asistant1 },
        new() { Type = EUpgradeType.Asistant2 },
        new() { Type = EUpgradeType.Asistant3 },
    ];

    /// <summary>The key of the current level's record.</summary>
    public static string Key => DataKeys.OfLevel(CommonTypes.PLAYER_DATA_KEY);

    public override string GetDataKey => Key;

    /// <summary>The level of that upgrade, or -1 when the record has no entry of it.</summary>
    public int GetUpgradeLevel(EUpgradeType type) => Find(type)?.Level ?? -1;

    /// <summary>Sets (or appends) the entry, saves the record, then announces the purchase.</summary>
    public void UpdateUpgradeLevel(EUpgradeType type, int level)
    {
        SetUpgradeLevel(type, level);
        SaveData();
        EventService.DispatchEvent(new UpgradePurchasedEvent { Level = level, Type = type });
    }

    /// <summary>Sets (or appends) the entry in memory only: the caller saves and announces.</summary>
    internal void SetUpgradeLevel(EUpgradeType type, int level)
    {
        var entry = Find(type);
        if (entry is null) (UpgradeDatas ??= []).Add(new UpgradeData { Level = level, Type = type });
        else entry.Level = level;
    }

    // a stored record edited by hand may hold no list at all: it has no entries then
    private UpgradeData? Find(EUpgradeType type)
        => SingleMatch.Find(UpgradeDatas, (Record: this, Type: type), static (e, s) => e.Type == s.Type,
            static s => $"Player record '{s.Record.GetDataKey}': more than one entry of {s.Type} in UpgradeDatas.");
}
