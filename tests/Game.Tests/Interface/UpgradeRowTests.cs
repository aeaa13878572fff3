/*
 * Drives single upgrade rows and a small panel without loading a level. Play must come first: it
 * fills the settings, boots, creates the wallet and starts recording purchases in m_events.
 * SetWallet then fixes the balance and MakeRow builds a row with its fields wired, which shows
 * nothing meaningful until Initialize or the panel's UpdateContent fills it. Shown reads the
 * result back as one tuple, and purchases go through the row's Upgrade method.
 */
using System.Numerics;
using Engine;
using Game.Tests.Store;
using MERIDAX;

namespace Game.Tests.Interface;

/// <summary>Upgrade rows built as the layout builds them, over a level whose multiplier and upgrades each case sets.</summary>
public class UpgradeRowTests : GameFixture
{
    /// <summary>
    /// Play hands both colours to the settings, and the tests expect them back on the row's
    /// background; they only need to differ from each other.
    /// </summary>
    private static readonly Color Buyable = new(0.3f, 0.75f, 0.4f);
    private static readonly Color Grey = new(0.6f, 0.6f, 0.6f);

    private readonly GameSettings m_settings = Settings(0);
    private readonly List<string> m_events = new();
    private PlayerController m_wallet = null!;

    private sealed class Row
    {
        public required UIUpgradeButton Button;
        public required Image Cash, Background;
        public required Text Cost;
        public required EButton Buy;
    }

    /// <summary>
    /// Prepares everything a row looks up: the multiplier, the upgrades, the colours and a player
    /// controller. The settings are filled before Boot receives them.
    /// </summary>
    private void Play(float multiplier, params Upgrade[] upgrades)
    {
        m_settings.BootstrapDelay = 1000f; // the settings only: no level is loaded
        m_settings.Levels[0].Multiplier = multiplier;
        m_settings.Upgrades = upgrades;
        m_settings.DefaultButtonColor = Buyable;
        m_settings.NoInteractableButtonColor = Grey;
        Boot(m_settings);
        GameManager.Instance.enabled = false;
        m_wallet = new GameObject("PlayerController").AddComponent<PlayerController>();
        // No level load supplies the controller here, so it is put into the manager's field by
        // hand.
        Wiring.With(GameManager.Instance, "m_playerController", m_wallet);
        m_wallet.Initialize([]);
        // Registered before any listener a test adds itself, so the failing-listener test can
        // still find the purchase recorded.
        EventService.AddListener<UpgradePurchasedEvent>(e => m_events.Add($"bought {e.Type} {e.Level}"));
    }

    /// <summary>
    /// The position of a cost is its level: costs 0, 60, 120 make level 0 the free starting state,
    /// level 1 cost 60 and level 2 cost 120.
    /// </summary>
    private static Upgrade Upgrade(EUpgradeType type, bool forOnce, params int[] costs)
        => new() { name = type.ToString(), Type = type, ForOnce = forOnce, Items = costs.Select((c, i) => new UpgradeItem { Level = i, Cost = c }).ToArray() };

    /// <summary>
    /// Zeroes the balance first because IncreaseCurrency adds to it. Going through the controller
    /// also saves the player and announces the change, so listeners already registered hear this
    /// call too.
    /// </summary>
    private void SetWallet(int amount)
    {
        m_wallet.GetPlayer().Currency = 0;
        m_wallet.IncreaseCurrency(amount, 0f, 0f);
    }

    private static Row MakeRow(EUpgradeType type)
    {
        var root = new GameObject($"Row {type}");
        var cash = Child(root, "Cash").AddComponent<Image>();
        var buy = Child(root, "Buy");
        var background = buy.AddComponent<Image>();
        var button = buy.AddComponent<EButton>();
        var cost = Child(buy, "Cost").AddComponent<Text>();
        // A margin that is not zero from the start lets a test see whether the top state cleared
        // it.
        cost.margin = new Vector4(90f, 0f, 16f, 0f);
        var row = root.AddComponent<UIUpgradeButton>().With("m_type", type).With("m_cash", cash)
            .With("m_background", background).With("m_costText", cost).With("m_button", button);
        return new Row { Button = row, Cash = cash, Background = background, Cost = cost, Buy = button };
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    private static (string Text, bool Interactable, bool Cash, Color Background) Shown(Row row)
        => (row.Cost.text, row.Buy.interactable, row.Cash.enabled, row.Background.color);

    /// <summary>
    /// The price shown is that of the stored level plus one, times the multiplier, cut to a whole
    /// number. Stored 0 with costs 0, 60, 120 looks up level 1 and gives 60; stored 2 looks up
    /// level 3, finds none and reads MAX, or OWNED for an upgrade bought once. A missing entry
    /// counts as level -1, so the lookup lands on level 0.
    /// </summary>
    public static TheoryData<float, int[], bool, int?, int, string, bool> Rows() => new()
    {
        // multiplier, costs by level, for once, stored level (null: no entry), wallet -> text, buyable
        { 1f, [0, 60, 120], false, 0, 100, "60", true },
        { 1f, [0, 60, 120], false, 0, 59, "60", false },
        { 1f, [0, 60, 120], false, 0, 60, "60", true },          // exactly the price
        { 1.5f, [0, 75], false, 0, 1000, "112", true },          // 112.5 cut toward zero
        { 1f, [40, 60], false, null, 100, "40", true },          // no entry: level 0's item
        { 0.5f, [0, 1], false, 0, 100, "0", false },             // a price cut to 0 is never buyable
        { 1f, [0, 2500], false, 0, 5000, "2.5K", true },
        { 1f, [0, 60, 120], false, 2, 1000, "MAX", false },
        { 1f, [0, 350], true, 1, 1000, "OWNED", false },
        { 1f, [0, 60, 120], false, 7, 1000, "MAX", false },      // a stored level past the top
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_row_shows_the_next_price_buyable_only_while_the_wallet_holds_it_or_its_top_state(
        float multiplier, int[] costs, bool forOnce, int? stored, int wallet, string text, bool buyable)
    {
        Play(multiplier, Upgrade(EUpgradeType.PlayerMaxStock, forOnce, costs));
        var player = m_wallet.GetPlayer();
        // A fresh wallet has an entry for the type at level 0, so the null case has to remove it;
        // stored 0 and no entry are different cases.
        if (stored is { } level) player.UpdateUpgradeLevel(EUpgradeType.PlayerMaxStock, level);
        else player.UpgradeDatas.RemoveAll(d => d.Type == EUpgradeType.PlayerMaxStock);
        SetWallet(wallet);
        var row = MakeRow(EUpgradeType.PlayerMaxStock);

        row.Button.Initialize();

        // The expected text decides the rest: only the top states hide the cash image and clear
        // the cost's margin.
        bool top = text is "MAX" or "OWNED";
        Assert.Equal((text, buyable, !top, buyable ? Buyable : Grey), Shown(row));
        Assert.Equal(top ? Vector4.Zero : new Vector4(90f, 0f, 16f, 0f), row.Cost.margin);
    }

    [Fact]
    public void A_level_without_an_item_and_a_type_without_an_upgrade_read_null_and_cannot_be_bought()
    {
        // The stored level 0 asks for level 1, which lies in the gap. Items are matched by their
        // Level and not by position, otherwise the second item would be offered for 10.
        var gap = new Upgrade { name = "gap", Type = EUpgradeType.ExtraCash, Items = [new() { Level = 0 }, new() { Level = 2, Cost = 10 }] };
        Play(1f, gap);
        SetWallet(1000);
        var withGap = MakeRow(EUpgradeType.ExtraCash);
        var missing = MakeRow(EUpgradeType.Cashier);

        withGap.Button.Initialize();
        missing.Button.Initialize();
        // Upgrade is called directly, past the disabled button, so the refusal has to come from
        // the method itself.
        withGap.Button.Upgrade();
        missing.Button.Upgrade();

        Assert.Equal(("NULL", false, true, Grey), Shown(withGap));
        Assert.Equal(("NULL", false, true, Grey), Shown(missing));
        Assert.Equal(1000, m_wallet.GetPlayer().Currency);
        Assert.Empty(m_events);
    }

    [Fact]
    public void A_purchase_takes_the_price_raises_the_level_saves_both_and_refreshes_every_row()
    {
        // With 100 in the wallet either first price, 60 or 50, can be paid, but not both; buying
        // one must therefore change the other row.
        Play(1f, Upgrade(EUpgradeType.PlayerMaxStock, false, 0, 60, 120), Upgrade(EUpgradeType.Cashier, true, 0, 50));
        SetWallet(100);
        var panel = new GameObject("Panel").AddComponent<UIUpgradePanel>();
        var stock = MakeRow(EUpgradeType.PlayerMaxStock);
        var cashier = MakeRow(EUpgradeType.Cashier);
        panel.With("m_upgradeButtons", new[] { stock.Button, cashier.Button });
        Rt.RunFrames(1); // the panel listens from its start
        panel.UpdateContent();
        Assert.True(cashier.Buy.interactable);

        stock.Button.Upgrade();

        // 100 - 60 = 40, which no longer covers the 120 of the next stock level or the 50 of the
        // cashier.
        Assert.Equal(40, m_wallet.GetPlayer().Currency);
        Assert.Equal(1, m_wallet.GetPlayer().GetUpgradeLevel(EUpgradeType.PlayerMaxStock));
        var saved = DataService.LoadObjectWithKey<MERIDAX.Player>("player_data_0");
        Assert.Equal((40, 1), (saved.Currency, saved.GetUpgradeLevel(EUpgradeType.PlayerMaxStock)));
        Assert.Equal(["bought PlayerMaxStock 1"], m_events);
        Assert.Equal(("120", false, true, Grey), Shown(stock));
        Assert.Equal(("50", false, true, Grey), Shown(cashier)); // no longer affordable

        stock.Button.Upgrade(); // 120 > 40: nothing happens
        Assert.Equal(40, m_wallet.GetPlayer().Currency);
        Assert.Single(m_events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_listener_that_fails_during_a_purchase_leaves_the_money_and_the_level_changed_together(bool walletListenerFails)
    {
        Play(1f, Upgrade(EUpgradeType.Asistant1, true, 0, 300));
        SetWallet(500);
        var row = MakeRow(EUpgradeType.Asistant1);
        row.Button.Initialize();
        // Added only after SetWallet, whose own currency event would otherwise trip the failing
        // listener during the setup.
        if (walletListenerFails) EventService.AddListener<CurrencyUpdatedEvent>(_ => throw new InvalidOperationException("display broke"));
        else EventService.AddListener<UpgradePurchasedEvent>(_ => throw new InvalidOperationException("roster broke"));

        // The listener's exception still reaches the caller; the checks below show that it
        // interrupts neither the payment nor the level change.
        Assert.Throws<InvalidOperationException>(row.Button.Upgrade);

        var saved = DataService.LoadObjectWithKey<MERIDAX.Player>("player_data_0");
        // 500 - 300 = 200 with level 1, in the stored record as well as in the live player: no
        // state with only one of the two changed is left behind.
        Assert.Equal((200, 1), (saved.Currency, saved.GetUpgradeLevel(EUpgradeType.Asistant1)));
        Assert.Equal((200, 1), (m_wallet.GetPlayer().Currency, m_wallet.GetPlayer().GetUpgradeLevel(EUpgradeType.Asistant1)));
        // the purchase is still announced when the wallet's listener failed
        Assert.Equal(["bought Asistant1 1"], m_events);
    }
}
