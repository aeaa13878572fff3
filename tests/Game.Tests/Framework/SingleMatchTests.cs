/*
 * Checks the lookup of an upgrade item by type and level on settings built in memory: a single
 * match is returned, no match gives null, and a duplicate throws an error that names the field
 * holding it.
 */
using MERIDAX;

namespace Game.Tests.Framework;

public class SingleMatchTests
{
    private static GameSettings WithUpgrades(params Upgrade?[] upgrades) => new() { name = "Tuning", Upgrades = upgrades! };

    /// <summary>
    /// Cost is ten times the level, so the cost of a returned item tells which level was found.
    /// </summary>
    private static Upgrade Speed(params int[] levels)
        => new() { name = "Speed", Type = EUpgradeType.PlayerStockSpeed, Items = levels.Select(l => new UpgradeItem { Level = l, Cost = 10 * l }).ToArray() };

    [Fact]
    public void A_lookup_finds_the_one_match_skips_absent_entries_and_finds_nothing_in_no_list()
    {
        var settings = WithUpgrades(null, Speed(0, 1, 2));

        Assert.Equal(10, settings.GetUpgradeItem(EUpgradeType.PlayerStockSpeed, 1)!.Cost);
        Assert.Null(settings.GetUpgradeItem(EUpgradeType.PlayerStockSpeed, 3));
        Assert.Null(settings.GetUpgradeItem(EUpgradeType.Cashier, 0));
        Assert.Null(SingleMatch.Find<Upgrade, int>(null, 0, static (_, _) => true, static _ => "none"));
    }

    [Theory]
    [InlineData(true, "GameSettings 'Tuning': more than one Upgrade of type PlayerStockSpeed (field Upgrades).")]
    [InlineData(false, "Upgrade 'Speed' (PlayerStockSpeed): more than one item of Level 1 (field Items).")]
    public void A_duplicate_in_the_data_throws_and_names_the_field(bool twoUpgrades, string message)
    {
        // The first case repeats the type across two upgrades, and it throws although just one of
        // them holds level 1. The second repeats level 1 inside a single upgrade.
        var settings = twoUpgrades ? WithUpgrades(Speed(0), Speed(1)) : WithUpgrades(Speed(0, 1, 1));

        var e = Assert.Throws<InvalidOperationException>(() => settings.GetUpgradeItem(EUpgradeType.PlayerStockSpeed, 1));
        Assert.Equal(message, e.Message);
    }
}
