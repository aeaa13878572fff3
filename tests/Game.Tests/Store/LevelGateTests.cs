/*
 * Plays the level gates with the worker standing in their trigger areas: when the next-level gate
 * appears, how it is paid, and what passing it does to the progress counter, the saved data and
 * `LevelDoneEvent`. A test boots at a counter, buys fixtures directly through `Buy` or `BuyOut`,
 * then moves the worker and runs physics steps, which drive the gate. Level changes finish later,
 * so tests wait on `Started` before reading the next level's state. `m_done` gathers the event ids
 * over the whole test.
 */
using Engine;
using Game.Tests.Worker;
using MERIDAX;

namespace Game.Tests.Store;

/// <summary>The next-level gate and the previous-level gate on the game's own levels, with the worker standing in them.</summary>
public class LevelGateTests : WorkerWorld
{
    private readonly List<int> m_done = new();

    public LevelGateTests() => EventService.AddListener<LevelDoneEvent>(e => m_done.Add(e.Id));

    /// <summary>
    /// Looked up afresh on each use, because a level change replaces the gate. A reference kept
    /// across levels would point at the old one.
    /// </summary>
    private static NextLevelComponent Gate => GameManager.Instance.GetNextLevel()!;

    private bool Started(string scene) => LoadedScene == scene && GameManager.Instance.GetGameState() == EGameState.STARTED;

    /// <summary>Every shelf, automatic cash box and delivery point of the level, in the order the gate counts them.</summary>
    private static List<SellableComponent> Counted()
    {
        var manager = GameManager.Instance;
        return [.. manager.GetRayons(), .. manager.GetAutoCashBoxes(), .. manager.GetDelíverys()];
    }

    /// <summary>
    /// Skips what is already owned and pays the rest in full. `Pay` lowers the fixture's price
    /// without touching the wallet, which is why the balances checked later ignore these purchases.
    /// </summary>
    private static void Buy(SellableComponent fixture)
    {
        if (!fixture.GetState()) Assert.True(fixture.Pay(fixture.GetSellable()!.LeftPrice));
    }

    /// <summary>The store areas, grown and walkable, then everything the gate counts.</summary>
    private void BuyOut()
    {
        // Areas come first, since shelves and other fixtures can stand inside them. The run
        // afterwards gives the floors time to grow.
        foreach (var stage in GameManager.Instance.GetStages()) Buy(stage);
        foreach (var fixture in Counted()) Buy(fixture);
        Rt.RunFor(1.5f);
    }

    [Fact]
    public void The_gate_shows_the_moment_the_last_counted_fixture_is_bought_and_only_then_takes_instalments()
    {
        // Counter 3 is the first level played again, which is why the gate's saved record below
        // has level id 0.
        Boot(counter: 3);
        Wallet.IncreaseCurrency(1000, 0f, 0f);
        foreach (var stage in GameManager.Instance.GetStages()) Buy(stage);
        Rt.RunFor(1.5f);
        var gate = Gate;
        var area = AreaOf(gate, CommonTypes.NEXT_LEVEL_TAG);
        int price = gate.GetNextLevel()!.LeftPrice;
        Assert.Equal(150, price);

        // hidden, its area still overlaps the worker: nothing is paid and no level changes
        StandIn(area);
        PhysicsStep(5);
        Assert.False(gate.IsShown());
        Assert.Equal((1000, price), (Wallet.GetPlayer().Currency, gate.GetNextLevel()!.LeftPrice));
        Assert.True(View.IsCanInteract());
        StandAside();
        PhysicsStep();

        // `ToList` fixes the set now. A lazy query would be filtered again after each purchase and
        // lose the fixtures just bought.
        var counted = Counted().Where(f => !f.GetState()).ToList();
        Assert.True(counted.Count > 1);
        foreach (var fixture in counted.SkipLast(1))
        {
            Buy(fixture);
            Assert.False(gate.IsShown());
        }
        Buy(counted[^1]);
        Assert.True(gate.IsShown()); // at once, within the purchase
        Rt.RunFor(1f);

        int paySpeed = Tuning.PlayerPaySpeed;
        StandIn(area);
        PhysicsStep(3);
        // Each physics step pays one instalment. With a pay speed of 5, three steps would take the
        // price from 150 to 135 and the wallet from 1000 to 985.
        Assert.Equal(price - 3 * paySpeed, gate.GetNextLevel()!.LeftPrice);
        Assert.Equal(1000 - 3 * paySpeed, Wallet.GetPlayer().Currency);
        Assert.Equal(price - 3 * paySpeed, DataService.LoadObjectWithKey<NextLevel>("next_level_data_0").LeftPrice);
        // A partly paid gate must not let the worker through, so the scene stays and no event is
        // raised.
        Assert.Equal("Level_0", LoadedScene);
        Assert.Empty(m_done);
    }

    [Theory]
    [InlineData(0, true)]  // the first pass through the first level
    [InlineData(3, false)] // the first level played again
    public void Standing_still_in_the_bought_gate_starts_the_next_level_with_LevelDoneEvent_only_on_the_first_counter(int counter, bool done)
    {
        Boot(counter);
        BuyOut();
        Buy(Gate);
        // Plants a tutorial step so that its removal during the level change can be seen below.
        Prefs.SetInt(CommonTypes.TUTORIAL_DATA_KEY, (int)ETutorialState.FIRST_STOCK);

        StandIn(AreaOf(Gate, CommonTypes.NEXT_LEVEL_TAG));
        PhysicsStep();
        // The event carries the counter's new value, so a pass from counter 0 reports 1. It is
        // raised within this physics step, before the next scene has loaded.
        Assert.Equal(done ? [counter + 1] : [], m_done);
        Assert.False(View.IsCanInteract());
        PhysicsStep(3); // still in the gate: no second pass

        Assert.True(Rt.RunUntil(() => Started("Level_1"), maxSeconds: 3f));
        // the counter moves on, and the tutorial step goes, once the next level is in place
        Assert.Equal(counter + 1, Prefs.GetInt(CommonTypes.LEVEL_ID_DATA_KEY));
        Assert.False(Prefs.HasKey(CommonTypes.TUTORIAL_DATA_KEY));
        Assert.Equal(done ? [counter + 1] : [], m_done);
        Assert.Equal(ETutorialState.COMPLETED, TutorialManager.Instance.GetState());
    }

    [Fact]
    public void A_full_cycle_through_the_three_gates_comes_back_to_the_first_level_as_it_was_left()
    {
        Boot(counter: 0);
        var wallets = new Dictionary<string, int>();
        foreach (var scene in new[] { "Level_0", "Level_1", "Level_2" })
        {
            Assert.True(Rt.RunUntil(() => Started(scene), maxSeconds: 3f), scene);
            // each level starts with its own empty wallet and its own unbought shelf 1
            Assert.Equal(0, Wallet.GetPlayer().Currency);
            Assert.False(Shelf(1).GetState());
            // Gives each level a different balance from its name's length and last character code:
            // 100 + 7 × 48 = 436 for Level_0, then 443 and 450. A wallet loaded under the wrong
            // level would show at once.
            wallets[scene] = 100 + scene.Length * scene[^1];
            Wallet.IncreaseCurrency(wallets[scene], 0f, 0f);
            BuyOut();
            Buy(Gate);
            StandIn(AreaOf(Gate, CommonTypes.NEXT_LEVEL_TAG));
            PhysicsStep();
        }

        Assert.True(Rt.RunUntil(() => Started("Level_0"), maxSeconds: 3f));
        // Three passes raise the counter from 0 to 3. The counter keeps growing while the scene
        // wraps round to Level_0.
        Assert.Equal(3, LevelService.GetCachedLevel(0));
        // Only the pass from counter 0 raises the event. Those from 1 and 2 add nothing.
        Assert.Equal([1], m_done);
        Assert.Equal(wallets["Level_0"], Wallet.GetPlayer().Currency);
        Assert.All(Counted(), f => Assert.True(f.GetState()));
        Assert.True(Gate.IsShown() && Gate.GetState());
        Assert.All(GameManager.Instance.GetStages(), s => Assert.True(s.GetState()));
        // the other levels' wallets are theirs
        Assert.Equal(wallets["Level_1"], DataService.LoadObjectWithKey<MERIDAX.Player>("player_data_1").Currency);
        Assert.Equal(wallets["Level_2"], DataService.LoadObjectWithKey<MERIDAX.Player>("player_data_2").Currency);
    }

    [Fact]
    public void Standing_still_in_a_previous_level_gate_moves_the_counter_on_without_LevelDoneEvent_or_price()
    {
        Boot(counter: 0);
        // The levels hold no gate of this kind, so one is built by hand. The trigger sits two
        // levels below the component, the same shape as the other fixtures' areas.
        var exit = new GameObject("Previous Level Gate");
        exit.transform.position = new System.Numerics.Vector3(0f, 0f, -5f);
        var pad = new GameObject("Background");
        pad.transform.SetParent(exit.transform, false);
        var background = pad.AddComponent<Image>();
        var gate = exit.AddComponent<PreviousLevelComponent>().With("m_sellBackground", background);
        var areaParent = new GameObject("Area");
        areaParent.transform.SetParent(exit.transform, false);
        var trigger = new GameObject("Trigger") { tag = CommonTypes.PREVIOUS_LEVEL_TAG };
        trigger.transform.SetParent(areaParent.transform, false);
        var collider = trigger.AddComponent<BoxCollider>();
        collider.isTrigger = true;
        collider.size = new System.Numerics.Vector3(1.5f, 2f, 1.5f);
        Step();

        StandIn(collider);
        PhysicsStep();
        Assert.True(Tweens.IsTweening(background.GetInstanceID())); // the pad grows under the worker
        Assert.False(View.IsCanInteract());
        Assert.Equal(0, Wallet.GetPlayer().Currency);
        Assert.True(Rt.RunUntil(() => Started("Level_1"), maxSeconds: 3f));
        // Despite its name the gate moves the counter up, from 0 to 1, and Level_1 is what loads.
        Assert.Equal(1, Prefs.GetInt(CommonTypes.LEVEL_ID_DATA_KEY));
        Assert.Empty(m_done);
    }
}
