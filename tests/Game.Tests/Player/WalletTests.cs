/*
 * Covers the player's wallet and upgrade levels, kept as one JSON record per level under a key
 * that carries the level's id. The constructor boots with three levels and records each currency
 * and upgrade event together with the text stored at that moment, which makes the order of saving
 * and announcing visible. Enter selects a level through the stored counter and returns an
 * initialised controller, so a test that needs a prepared record writes it to Prefs before calling
 * Enter.
 */
using Engine;
using MERIDAX;

namespace Game.Tests.Player;

public class WalletTests : GameFixture
{
    /// <summary>
    /// Upgrade types are stored as numbers in list order and not in numeric order: ExtraCash (3)
    /// stands before CustomerPopulation (2).
    /// </summary>
    private const string FreshRecord = "{\"Currency\":0,\"UpgradeDatas\":[{\"Level\":0,\"Type\":0},{\"Level\":0,\"Type\":1},{\"Level\":0,\"Type\":3},{\"Level\":0,\"Type\":2},{\"Level\":0,\"Type\":4},{\"Level\":0,\"Type\":5},{\"Level\":0,\"Type\":6},{\"Level\":0,\"Type\":7}]}";

    private readonly List<string> m_events = new();
    private readonly GameSettings m_settings = Settings(0, 1, 2);

    public WalletTests()
    {
        m_settings.BootstrapDelay = BootstrapManager.MaxBootstrapDelay; // the test enters its levels itself
        // Deliberately small: stock has levels 0 and 1, extra cash only level 0, and the other
        // types have no asset. The mending and lookup tests below depend on these limits.
        m_settings.Upgrades =
        [
            new Upgrade { name = "Stock", Type = EUpgradeType.PlayerMaxStock, Items = [new() { Level = 0, Value = 3 }, new() { Level = 1, Cost = 50, Value = 4 }] },
            new Upgrade { name = "Cash", Type = EUpgradeType.ExtraCash, Items = [new() { Level = 0, Value = 1 }] },
        ];
        Boot(m_settings);
        // The stored text is read inside the listener, so each line shows what had been saved when
        // the event arrived.
        EventService.AddListener<CurrencyUpdatedEvent>(e => m_events.Add($"currency {e.Currency} {e.UIDelay} {e.UIDuration} stored {Prefs.GetString(Key)}"));
        EventService.AddListener<UpgradePurchasedEvent>(e => m_events.Add($"upgrade {e.Type} {e.Level} stored {Prefs.GetString(Key)}"));
    }

    /// <summary>
    /// Worked out on each use, because entering another level changes the cached id.
    /// </summary>
    private static string Key => $"player_data_{LevelService.CACHED_LEVEL_ID}";

    /// <summary>Plays the level that <paramref name="counter"/> selects and gives its initialised controller.</summary>
    private PlayerController Enter(int counter)
    {
        // The counter has to be stored before InitializeLevel, which picks the level from it.
        Prefs.SetInt("level_data", counter);
        LevelService.InitializeLevel();
        Settle();
        var controller = new GameObject("PlayerController").AddComponent<PlayerController>();
        controller.Initialize([]);
        return controller;
    }

    [Fact]
    public void A_first_play_gets_an_empty_wallet_and_the_eight_upgrades_in_their_stored_order_without_writing()
    {
        var controller = Enter(0);

        var player = controller.GetPlayer();
        Assert.Equal(0, player.Currency);
        Assert.Equal(
            [EUpgradeType.PlayerMaxStock, EUpgradeType.PlayerStockSpeed, EUpgradeType.ExtraCash, EUpgradeType.CustomerPopulation,
             EUpgradeType.Cashier, EUpgradeType.Asistant1, EUpgradeType.Asistant2, EUpgradeType.Asistant3],
            player.UpgradeDatas.Select(u => u.Type));
        Assert.All(player.UpgradeDatas, u => Assert.Equal(0, u.Level));
        // Initialising announces the balance once; nothing follows "stored" because no record has
        // been written yet.
        Assert.Equal(["currency 0 0 0 stored "], m_events);
        Assert.False(Store.HasKey("player_data_0"));
        Assert.Contains("Data Not Found. Type : MERIDAX.Player", Log.Messages);

        // Even a change of 0 saves the record, which exposes the complete default form.
        controller.IncreaseCurrency(0, 0f, -1f);
        Assert.Equal(FreshRecord, Prefs.GetString("player_data_0"));
    }

    [Fact]
    public void Each_level_definition_keeps_its_own_wallet_and_finds_it_again_when_the_cycle_returns()
    {
        var first = Enter(0);
        first.IncreaseCurrency(120, 0.25f, 1f);
        // The event already carries the stored 120, so the save comes before the announcement.
        Assert.Equal($"currency 120 0.25 1 stored {FreshRecord.Replace("\"Currency\":0", "\"Currency\":120")}", m_events[^1]);

        var second = Enter(1);
        Assert.Equal(0, second.GetPlayer().Currency);
        second.IncreaseCurrency(5, 0f, -1f);

        var again = Enter(3); // 3 modulo 3 levels: the level with Id 0 again
        Assert.Equal(120, again.GetPlayer().Currency);
        Assert.StartsWith("{\"Currency\":5,", Prefs.GetString("player_data_1"));
    }

    /// <summary>
    /// The columns are wallet, amount, whether to take it, the answer and the balance afterwards.
    /// An amount of 0 is answered with false even though the wallet covers it, and an exact match
    /// of 10 and 10 succeeds and leaves 0.
    /// </summary>
    [Theory]
    [InlineData(10, 0, true, false, 10)]
    [InlineData(10, 10, true, true, 0)]
    [InlineData(9, 10, true, false, 9)]
    [InlineData(10, 5, false, true, 10)]
    [InlineData(10, 4, true, true, 6)]
    public void CheckCurrency_answers_affordability_and_takes_the_amount_only_when_asked(int wallet, int amount, bool take, bool result, int after)
    {
        var controller = Enter(0);
        controller.IncreaseCurrency(wallet, 0f, -1f);
        // Drops the events of the setup, so the counts below belong to CheckCurrency alone.
        m_events.Clear();

        Assert.Equal(result, controller.CheckCurrency(amount, take));

        Assert.Equal(after, controller.GetPlayer().Currency);
        // One event for a changed balance and none otherwise: a refusal or a mere question stays
        // silent.
        Assert.Equal(after != wallet ? 1 : 0, m_events.Count);
        if (after != wallet) Assert.StartsWith($"currency {after} 0 -1", m_events[0]);
    }

    [Fact]
    public void The_wallet_goes_below_zero_when_told_but_stops_at_the_bounds_of_its_stored_form()
    {
        var controller = Enter(0);
        controller.DecreaseCurrency(30, 0f, -1f);
        Assert.Equal(-30, controller.GetPlayer().Currency);

        // From -30 the first addition gives 2147483617, still in range; the second would pass the
        // largest int and stops there instead of wrapping to a negative balance.
        controller.IncreaseCurrency(int.MaxValue, 0f, -1f);
        controller.IncreaseCurrency(int.MaxValue, 0f, -1f);
        Assert.Equal(int.MaxValue, controller.GetPlayer().Currency);
        Assert.StartsWith($"{{\"Currency\":{int.MaxValue},", Prefs.GetString("player_data_0"));

        // Three steps are needed to reach the lower bound: the first gives 0, the second
        // -2147483647, and the third would go beyond int.MinValue and stops at it.
        controller.DecreaseCurrency(int.MaxValue, 0f, -1f);
        controller.DecreaseCurrency(int.MaxValue, 0f, -1f);
        controller.DecreaseCurrency(int.MaxValue, 0f, -1f);
        Assert.Equal(int.MinValue, controller.GetPlayer().Currency);
    }

    [Fact]
    public void An_upgrade_a_record_lacks_reads_minus_one_and_is_appended_saved_then_announced()
    {
        // Entering only fixes which key is written; the player under test is built by hand and is
        // separate from the controller's own.
        Enter(0);
        var player = new MERIDAX.Player { Currency = 7, UpgradeDatas = [new() { Level = 1, Type = EUpgradeType.PlayerMaxStock }, new() { Level = 1, Type = EUpgradeType.ExtraCash }] };
        m_events.Clear();

        Assert.Equal(-1, player.GetUpgradeLevel(EUpgradeType.Cashier));
        player.UpdateUpgradeLevel(EUpgradeType.Cashier, 1);
        // Level 3 lies above the highest stock level in the settings, yet it is stored as given:
        // updating does not limit the level.
        player.UpdateUpgradeLevel(EUpgradeType.PlayerMaxStock, 3);

        // The existing stock entry is changed in place, while the missing cashier entry went to
        // the end of the list.
        const string stored = "{\"Currency\":7,\"UpgradeDatas\":[{\"Level\":3,\"Type\":0},{\"Level\":1,\"Type\":3},{\"Level\":1,\"Type\":4}]}";
        Assert.Equal(stored, Prefs.GetString("player_data_0"));
        // The first event's record holds the new cashier entry but still stock level 1, so each
        // update saves and announces by itself before the next one begins.
        Assert.Equal(
            ["upgrade Cashier 1 stored {\"Currency\":7,\"UpgradeDatas\":[{\"Level\":1,\"Type\":0},{\"Level\":1,\"Type\":3},{\"Level\":1,\"Type\":4}]}", $"upgrade PlayerMaxStock 3 stored {stored}"],
            m_events);

        // two entries of one type make the lookups fail instead of picking one
        player.UpgradeDatas.Add(new() { Level = 0, Type = EUpgradeType.Cashier });
        Assert.Throws<InvalidOperationException>(() => player.GetUpgradeLevel(EUpgradeType.Cashier));
        Assert.Throws<InvalidOperationException>(() => player.UpdateUpgradeLevel(EUpgradeType.Cashier, 2));
    }

    // the test settings hold PlayerMaxStock levels 0 and 1 and ExtraCash level 0
    private static string Levels(int stock = 0, int speed = 0, int cash = 0, int population = 0)
        => $"[{{\"Level\":{stock},\"Type\":0}},{{\"Level\":{speed},\"Type\":1}},{{\"Level\":{cash},\"Type\":3}},{{\"Level\":{population},\"Type\":2}}," +
           "{\"Level\":0,\"Type\":4},{\"Level\":0,\"Type\":5},{\"Level\":0,\"Type\":6},{\"Level\":0,\"Type\":7}]";

    /// <summary>
    /// Each readable part survives on its own: a currency stored as a string reads 0 while its
    /// upgrade list is kept. Stock level 9 drops to 1, the highest in the settings, and -3 rises to
    /// 0, but speed 5 stays because no speed asset limits it. Of two entries for one type the first
    /// is kept, null entries go, and missing types are appended at level 0 in the default order.
    /// </summary>
    public static TheoryData<string, int, string> DamagedPlayers => new()
    {
        // stored record, the wallet read, the upgrade list the game plays with
        { "{\"Currency\":40,\"UpgradeDatas\":null}", 40, Levels() },
        { "{\"Currency\":40,\"UpgradeDatas\":[]}", 40, Levels() },
        { "{\"Currency\":40,\"UpgradeDatas\":{\"Level\":1}}", 40, Levels() },
        { "{\"Currency\":\"400\",\"UpgradeDatas\":" + Levels(stock: 1) + "}", 0, Levels(stock: 1) },
        { "{\"Currency\":40,\"UpgradeDatas\":" + Levels(stock: 9, speed: 5) + "}", 40, Levels(stock: 1, speed: 5) },
        { "{\"Currency\":40,\"UpgradeDatas\":" + Levels(stock: -3) + "}", 40, Levels() },
        { "{\"Currency\":40,\"UpgradeDatas\":[{\"Level\":1,\"Type\":0},{\"Level\":0,\"Type\":0},null,{\"Level\":2,\"Type\":2}]}", 40,
            "[{\"Level\":1,\"Type\":0},{\"Level\":2,\"Type\":2},{\"Level\":0,\"Type\":1},{\"Level\":0,\"Type\":3},{\"Level\":0,\"Type\":4},{\"Level\":0,\"Type\":5},{\"Level\":0,\"Type\":6},{\"Level\":0,\"Type\":7}]" },
        // an entry of no known type is dropped; its upgrade comes back at level 0 after the others
        { "{\"Currency\":40,\"UpgradeDatas\":" + Levels(stock: 1, population: 3).Replace("\"Type\":1}", "\"Type\":99}") + "}", 40,
            "[{\"Level\":1,\"Type\":0},{\"Level\":0,\"Type\":3},{\"Level\":3,\"Type\":2},{\"Level\":0,\"Type\":4},{\"Level\":0,\"Type\":5},{\"Level\":0,\"Type\":6},{\"Level\":0,\"Type\":7},{\"Level\":0,\"Type\":1}]" },
    };

    [Theory]
    [MemberData(nameof(DamagedPlayers))]
    public void A_damaged_player_record_keeps_what_reads_and_is_mended_to_one_usable_entry_per_upgrade(string stored, int wallet, string upgrades)
    {
        // Stored before the level is entered, because the controller reads the record while
        // initialising.
        Prefs.SetString("player_data_0", stored);
        var controller = Enter(0);

        var player = controller.GetPlayer();
        Assert.Equal(wallet, player.Currency);
        // Comparing the serialised list checks the order of the entries as well as their levels.
        Assert.Equal(upgrades, JsonRecords.Serialize(player.UpgradeDatas));
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("'player_data_0'") && l.Message.Contains("$.UpgradeDatas") || l.Message.Contains("$.Currency"));
        // the worker can take boxes again: its carrying and taking items exist
        Assert.NotNull(controller.GetUpgradeItem(EUpgradeType.PlayerMaxStock));
        Assert.Equal(stored, Prefs.GetString("player_data_0")); // mended in play, saved with the next change
    }

    [Fact]
    public void Upgrade_items_come_from_the_player_level_with_the_single_match_rule()
    {
        var controller = Enter(0);
        Assert.Equal(3f, controller.GetUpgradeItem(EUpgradeType.PlayerMaxStock)!.Value);
        // The same call now finds the item of level 1, with value 4 instead of 3: the controller
        // goes by the player's current level on each lookup.
        controller.GetPlayer().UpdateUpgradeLevel(EUpgradeType.PlayerMaxStock, 1);
        Assert.Equal(4f, controller.GetUpgradeItem(EUpgradeType.PlayerMaxStock)!.Value);

        Assert.Null(m_settings.GetUpgradeItem(EUpgradeType.PlayerMaxStock, 2)); // past the last level
        Assert.Null(controller.GetUpgradeItem(EUpgradeType.CustomerPopulation)); // no asset of that type

        // A second asset of the same type makes the lookup ambiguous, so it throws, even though
        // the added asset brings no items of its own.
        m_settings.Upgrades = [.. m_settings.Upgrades, new Upgrade { name = "Stock again", Type = EUpgradeType.PlayerMaxStock }];
        Assert.Throws<InvalidOperationException>(() => controller.GetUpgradeItem(EUpgradeType.PlayerMaxStock));
        // The same rule holds one step deeper, for two items of one level. Index 1 is still the
        // extra cash asset, since the duplicate above was appended at the end.
        m_settings.Upgrades[1].Items = [new() { Level = 0 }, new() { Level = 0 }];
        Assert.Throws<InvalidOperationException>(() => m_settings.GetUpgradeItem(EUpgradeType.ExtraCash, 0));
    }
}
