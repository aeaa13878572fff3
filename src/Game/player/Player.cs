namespace MERIDAX;

/// <summary>
/// The wallet and the upgrade levels of one level definition, stored under "player_data_{level id}".
/// A new record holds the eight upgrades at level 0 in the stored order, which is not the enum's order.
/// </summary>
[Serializable]
public class Player : BaseModel
{
    public int Currency;
    public List<UpgradeData> UpgradeDatas = StoredOrder.Select(type => new UpgradeData { Type = type }).ToList();

    // the order of a new record's entries
    private static readonly EUpgradeType[] StoredOrder =
    [
        EUpgradeType.PlayerMaxStock, EUpgradeType.PlayerStockSpeed, EUpgradeType.ExtraCash, EUpgradeType.CustomerPopulation,
        EUpgradeType.Cashier, EUpgradeType.Asistant1, EUpgradeType.Asistant2, EUpgradeType.Asistant3,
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

    /// <summary>
    /// Mends a stored record that a damaged or hand-edited store left unusable: every upgrade type gets exactly
    /// one entry (the first of several is kept, a missing one comes back at level 0), and each level is held to
    /// the levels its upgrade asset defines. Says each change; nothing is saved here.
    /// </summary>
    public void Repair(Upgrade[]? upgrades, Action<string> report)
    {
        var kept = new List<UpgradeData>();
        var list = UpgradeDatas ?? [];
        for (int i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            if (entry is null) report($"$.UpgradeDatas[{i}] is null; dropped");
            else if (kept.Exists(k => k.Type == entry.Type)) report($"$.UpgradeDatas[{i}] is a second entry of {entry.Type}; dropped (the first is kept)");
            else kept.Add(entry);
        }
        foreach (var type in StoredOrder)
        {
            if (kept.Exists(k => k.Type == type)) continue;
            report($"$.UpgradeDatas has no entry of {type}; it starts again at level 0");
            kept.Add(new UpgradeData { Type = type });
        }
        foreach (var entry in kept)
        {
            var (min, max) = LevelRange(upgrades, entry.Type);
            int level = Math.Clamp(entry.Level, min, max);
            if (level == entry.Level) continue;
            report($"$.UpgradeDatas: level {entry.Level} of {entry.Type} is outside its upgrade's levels {min} to {max}; {level} is kept");
            entry.Level = level;
        }
        UpgradeDatas = kept;
    }

    /// <summary>From level 0, where every player starts, to the highest item level of the type's upgrade (any level without one).</summary>
    private static (int Min, int Max) LevelRange(Upgrade[]? upgrades, EUpgradeType type)
    {
        var items = upgrades?.FirstOrDefault(u => u is not null && u.Type == type)?.Items?.Where(i => i is not null).ToArray();
        if (items is null || items.Length == 0) return (0, int.MaxValue);
        return (0, Math.Max(0, items.Max(i => i.Level)));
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
