/*
 * Walks the loaded configuration assets and the boot scene, and reports each broken rule to the
 * context it is given, without changing an asset or stopping at the first fault. Rules about an
 * asset's own values are checked once per level or upgrade, while rules that compare assets with
 * each other, such as unique ids and one upgrade per type, are checked from the settings that list
 * them. Scene rules count the managers found under a scene's root objects. The passes share
 * nothing but the context, so none depends on another having run or passed.
 */
using Engine;

namespace MERIDAX;

/// <summary>
/// The content check's rules for the game's configuration: the values the game relies on without testing
/// them at run time (ranges, one entry per id or type, the references between assets and scenes). Each
/// fault names the file and the field. A configuration that passes boots, plays and cannot be had for free.
/// </summary>
public sealed class ConfigurationCheck : IContentRule
{
    /// <summary>Far above the worker's walking speed in the shipped levels; beyond it the worker leaves the store in a frame.</summary>
    public const float MaxPlayerSpeed = 30f;

    public void Check(ContentCheckContext content)
    {
        // Levels and upgrades are fetched by type, not through the settings' lists. An Id is the
        // exception among a level's fields: its valid range depends on the length of the list, so
        // CheckSettings tests it.
        foreach (var settings in content.AssetsOf<GameSettings>()) CheckSettings(content, settings);
        foreach (var level in content.AssetsOf<Level>()) CheckLevel(content, level);
        foreach (var upgrade in content.AssetsOf<Upgrade>()) CheckUpgrade(content, upgrade);
        CheckBootScene(content);
    }

    private static void CheckSettings(ContentCheckContext content, GameSettings s)
    {
        // Ties a fault to these settings. Faults that belong to a listed level or upgrade go to
        // content.Error with that asset instead, so the report names the file to edit.
        void Fault(string field, string message) => content.Error(s, field, message);

        // The range is written as a negated "inside" test because comparisons with NaN are false:
        // NaN fails it and is reported, while a test for "below 0 or above the maximum" would let
        // it through.
        if (!(s.BootstrapDelay >= 0f && s.BootstrapDelay <= BootstrapManager.MaxBootstrapDelay))
            Fault("BootstrapDelay", $"{s.BootstrapDelay} is not a delay from 0 to {BootstrapManager.MaxBootstrapDelay} seconds");
        if (!(s.PlayerSpeed > 0f && s.PlayerSpeed <= MaxPlayerSpeed))
            Fault("PlayerSpeed", $"{s.PlayerSpeed} is not a walking speed above 0 and up to {MaxPlayerSpeed} m/s");
        AtLeast(content, s, "PlayerPaySpeed", s.PlayerPaySpeed, 1, "a fixture would never be paid");
        // Zero passes here, unlike the counts around it that need at least 1.
        AtLeast(content, s, "RayonCountForUpgrade", s.RayonCountForUpgrade, 0, "a count of shelves");
        AtLeast(content, s, "AssistantMaxStockCount", s.AssistantMaxStockCount, 1, "an assistant would carry nothing");
        Positive(content, s, "AssistantStockChargeSpeed", s.AssistantStockChargeSpeed);
        Positive(content, s, "CustomerBaseMinPopulation", s.CustomerBaseMinPopulation);
        // Equal bounds pass and give a fixed interval. CustomerManager multiplies both by the
        // upgrade's value: bounds of 4 and 8 with a value of 0.5 give a wait between 2 and 4
        // seconds.
        if (!(s.CustomerBaseMaxPopulation >= s.CustomerBaseMinPopulation) || !float.IsFinite(s.CustomerBaseMaxPopulation))
            Fault("CustomerBaseMaxPopulation", $"{s.CustomerBaseMaxPopulation} is below CustomerBaseMinPopulation ({s.CustomerBaseMinPopulation})");
        AtLeast(content, s, "CustomerCashVisualThreshold", s.CustomerCashVisualThreshold, 1, "an amount of cash per flying cash object");
        AtLeast(content, s, "MaxCustomerCount", s.MaxCustomerCount, 1, "no customer would ever come");
        Positive(content, s, "BoxPositionLerpSpeed", s.BoxPositionLerpSpeed);
        Positive(content, s, "BoxRotationLerpSpeed", s.BoxRotationLerpSpeed);
        if (s.CashPrefab is null) Fault("CashPrefab", "no template: the cash boxes have nothing to pile");

        // A null list is treated as empty, so it gets the same fault and the loop below has
        // nothing to visit.
        var levels = s.Levels ?? [];
        if (levels.Length == 0) Fault("Levels", "no level: the game has nothing to load");
        var byId = new Dictionary<int, Level>();
        for (int i = 0; i < levels.Length; i++)
        {
            var level = levels[i];
            if (level is null)
            {
                Fault($"Levels[{i}]", "no level");
                continue;
            }
            // IndexOf gives the first position, so a smaller index than i means a repeat. Repeats
            // are tested before ids, or the same asset would be judged twice. With n entries, all
            // distinct and with unique ids from 0 to n-1, no id can be missing; that is why gaps
            // need no test of their own: in a list of three, ids 0, 2, 2 leave out 1 and are
            // caught as a duplicate.
            if (Array.IndexOf(levels, level) < i)
                Fault($"Levels[{i}]", $"'{Where(level)}' is listed again (first at Levels[{Array.IndexOf(levels, level)}])");
            else if (level.Id < 0 || level.Id >= levels.Length)
                content.Error(level, "Id", $"{level.Id} is not one of 0 to {levels.Length - 1}: the {levels.Length} levels of '{Where(s)}' are numbered from 0, each once");
            else if (byId.TryGetValue(level.Id, out var first) && first != level)
                content.Error(level, "Id", $"{level.Id} is also the Id of '{Where(first)}' in '{Where(s)}' (field Levels)");
            else byId[level.Id] = level;
        }

        var upgrades = s.Upgrades ?? [];
        var byType = new Dictionary<EUpgradeType, Upgrade>();
        for (int i = 0; i < upgrades.Length; i++)
        {
            var upgrade = upgrades[i];
            if (upgrade is null) Fault($"Upgrades[{i}]", "no upgrade");
            else if (Array.IndexOf(upgrades, upgrade) < i)
                Fault($"Upgrades[{i}]", $"'{Where(upgrade)}' is listed again (first at Upgrades[{Array.IndexOf(upgrades, upgrade)}])");
            else if (byType.TryGetValue(upgrade.Type, out var first) && first != upgrade)
                content.Error(upgrade, "Type", $"{upgrade.Type} is also the type of '{Where(first)}' in '{Where(s)}' (field Upgrades): one upgrade per type");
            else byType[upgrade.Type] = upgrade;
        }
        // Walks the enum itself, so a newly added type needs an upgrade asset before the check
        // passes. Null and repeated entries do not fill a type.
        foreach (var type in Enum.GetValues<EUpgradeType>())
            if (!byType.ContainsKey(type)) Fault("Upgrades", $"no upgrade of type {type}");
    }

    private static void CheckLevel(ContentCheckContext content, Level level)
    {
        if (!(level.Multiplier > 0f) || !float.IsFinite(level.Multiplier))
            content.Error(level, "Multiplier", $"{level.Multiplier} is not a factor above 0: prices and payments would be nothing");
        CheckSceneName(content, level);
        // GameManager's world assembly throws when the template or the theme is missing, and the
        // level then never reaches STARTED.
        if (level.Prefab is null) content.Error(level, "Prefab", "no content template: the level has no store");
        if (level.Theme is null) content.Error(level, "Theme", "no theme");
        AtLeast(content, level, "CustomerBaseMinPayment", level.CustomerBaseMinPayment, 1, "a customer would pay nothing");
        // Equal values are a fault too: with an excluded maximum, 5 and 5 would leave no amount to
        // choose.
        if (level.CustomerBaseMaxPayment <= level.CustomerBaseMinPayment)
            content.Error(level, "CustomerBaseMaxPayment", $"{level.CustomerBaseMaxPayment} is not above CustomerBaseMinPayment ({level.CustomerBaseMinPayment}); the maximum is not included in a payment");
        AtLeast(content, level, "CourierBasePayment", level.CourierBasePayment, 0, "an amount of cash");
        AtLeast(content, level, "EndGameBonusCurrency", level.EndGameBonusCurrency, 0, "an amount of cash");
    }

    /// <summary>
    /// Tests run from the name to the scene's contents, and each failure returns, so a level gets
    /// at most one fault for its SceneName.
    /// </summary>
    private static void CheckSceneName(ContentCheckContext content, Level level)
    {
        string? name = level.SceneName;
        if (string.IsNullOrWhiteSpace(name))
        {
            content.Error(level, "SceneName", "no scene");
            return;
        }
        if (name == content.BootScene)
        {
            content.Error(level, "SceneName", $"'{name}' is the boot scene, not a level scene");
            return;
        }
        if (!content.SceneNames.Contains(name))
        {
            content.Error(level, "SceneName", $"'{name}' is not a built scene (the manifest builds {string.Join(", ", content.SceneNames)})");
            return;
        }
        var roots = content.SceneRoots(name);
        if (roots == null) return; // the scene's own faults are said with it
        // Searches whole hierarchies, inactive objects included, so a disabled second manager
        // still counts.
        int managers = roots.Sum(r => r.GetComponentsInChildren<GameManager>(includeInactive: true).Length);
        if (managers != 1)
            content.Error(level, "SceneName", $"the scene '{name}' holds {managers} GameManagers; a level scene holds one, which builds the level");
    }

    private static void CheckUpgrade(ContentCheckContext content, Upgrade upgrade)
    {
        var items = upgrade.Items ?? [];
        if (items.Length == 0)
        {
            content.Error(upgrade, "Items", "no item: every upgrade has a level 0, where each player starts");
            return;
        }
        // Maps an item's level to the index where it first appears, for naming the earlier item in
        // a duplicate fault.
        var levels = new Dictionary<int, int>();
        for (int i = 0; i < items.Length; i++)
        {
            var item = items[i];
            if (item is null)
            {
                content.Error(upgrade, $"Items[{i}]", "no item");
                continue;
            }
            if (levels.TryGetValue(item.Level, out int first))
                content.Error(upgrade, $"Items[{i}].Level", $"{item.Level} is also the level of Items[{first}]: one item per level");
            else levels[item.Level] = i;
            // Level 0 may be free because players start there and do not buy it; a negative cost
            // is a fault at any level.
            if (item.Level >= 1 && item.Cost < 1)
                content.Error(upgrade, $"Items[{i}].Cost", $"{item.Cost}: a level above 0 costs at least 1, or it can never be bought");
            else if (item.Cost < 0) content.Error(upgrade, $"Items[{i}].Cost", $"{item.Cost} is below 0");
            // The finite test comes first and covers all types, so even a cashier item with NaN is
            // reported; the limits that follow apply to particular types.
            string? value = ValueFault(upgrade.Type, item.Value);
            if (value != null) content.Error(upgrade, $"Items[{i}].Value", value);
        }
        // Count holds distinct levels, so finding each number from 0 to Count-1 proves there are
        // no gaps or negative levels. Levels 0, 1 and 3 give a count of 3, and 2 is reported
        // missing. The loop stops at the first gap, since the message already lists the levels
        // present.
        for (int level = 0; level < levels.Count; level++)
            if (!levels.ContainsKey(level))
            {
                content.Error(upgrade, "Items", $"no item of level {level}: the levels run from 0, each once, without gaps (they are {string.Join(", ", levels.Keys.Order())})");
                break;
            }
    }

    /// <summary>What is wrong with an item's value for its type, or null; the cashier and the assistants do not use it.</summary>
    private static string? ValueFault(EUpgradeType type, float value) => type switch
    {
        _ when !float.IsFinite(value) => $"{value} is not a number",
        EUpgradeType.PlayerMaxStock when value < 1f => $"{value}: the worker would carry no box (at least 1)",
        EUpgradeType.PlayerStockSpeed or EUpgradeType.CustomerPopulation or EUpgradeType.ExtraCash when value <= 0f
            => $"{value} is not above 0 ({(type == EUpgradeType.PlayerStockSpeed ? "seconds to take a box" : "a factor")})",
        _ => null,
    };

    private static void CheckBootScene(ContentCheckContext content)
    {
        // Without a boot scene name or its root objects there is nothing to count, so no fault is
        // added here.
        if (content.BootScene is not string boot || content.SceneRoots(boot) is not { } roots) return;
        var managers = roots.SelectMany(r => r.GetComponentsInChildren<BootstrapManager>(includeInactive: true)).ToArray();
        // These faults lie in a scene, not an asset, so they are filed under the scene's path from
        // the manifest. HasGameSettings is asked because GetGameSettings would raise the fatal
        // error during the check.
        if (managers.Length != 1)
            content.Error(content.Library.Manifest.Scenes.First(s => s.Name == boot).Path, "$.objects",
                $"the boot scene holds {managers.Length} BootstrapManagers; it holds one, which keeps the configuration");
        else if (!managers[0].HasGameSettings)
            content.Error(content.Library.Manifest.Scenes.First(s => s.Name == boot).Path, "$.objects", "the BootstrapManager has no configuration (field m_gameSettings)");
    }

    /// <summary>
    /// The minimum itself passes. The last argument ends the message with the consequence: 0
    /// against 1 reads "0 is below 1: no customer would ever come".
    /// </summary>
    private static void AtLeast(ContentCheckContext content, Asset asset, string field, int value, int min, string meaning)
    {
        if (value < min) content.Error(asset, field, $"{value} is below {min}: {meaning}");
    }

    /// <summary>
    /// The negated comparison catches NaN, zero and negatives; positive infinity is above 0 and
    /// needs the second test.
    /// </summary>
    private static void Positive(ContentCheckContext content, Asset asset, string field, float value)
    {
        if (!(value > 0f) || !float.IsFinite(value)) content.Error(asset, field, $"{value} is not a finite number above 0");
    }

    /// <summary>
    /// Names the other asset inside a message, by its name when it has no path.
    /// </summary>
    private static string Where(Asset asset) => asset.path ?? asset.name;
}
