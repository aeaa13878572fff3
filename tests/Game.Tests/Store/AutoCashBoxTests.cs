using System.Numerics;
using Engine;
using Game.Tests.Worker;
using MERIDAX;

namespace Game.Tests.Store;

/// <summary>The automatic cash box of the game's first level, played again (every tutorial gate open).</summary>
public class AutoCashBoxTests : WorkerWorld
{
    private AutoCashBoxComponent Box => GameManager.Instance.GetAutoCashBoxes()[0];

    private AutoCashBox Record => Box.GetAutoCashBox()!;

    private static AutoCashBox Stored => DataService.LoadObjectWithKey<AutoCashBox>("auto_cash_box_data_0_0");

    private TextLabel AmountText => Fields.Get<TextLabel>(Box, "m_amountText");

    private Transform[] Places => Fields.Get<Transform[]>(Box, "m_cashSlots");

    private int CashOnPlaces => Places.Sum(p => p.childCount);

    private int Currency => Wallet.GetPlayer().Currency;

    /// <summary>Boots the first level with its left store area bought, so the box stands in the open.</summary>
    private void BootWithArea(Action? beforeBoot = null)
    {
        beforeBoot?.Invoke();
        Boot(counter: 3);
        var area = Box.transform.parent!.parent!.GetComponent<StageComponent>()!;
        if (!area.GetState()) Assert.True(area.Pay(area.GetStage()!.LeftPrice));
        Rt.RunFor(1.2f);
    }

    /// <summary>The Part's worked figures: 5 every 2 s up to 12.</summary>
    private void Tune(int per = 5, int max = 12, float duration = 2f)
        => Box.With("m_perAmount", per).With("m_maxAmount", max).With("m_duration", duration);

    private void BuyBox() => Assert.True(Box.Pay(Record.LeftPrice));

    private string[] FloatingTexts()
        => Fields.Get<Transform>(Box, "m_floatingTextSlot").GetComponentsInChildren<TextLabel>().Select(t => t.text).ToArray();

    [Fact]
    public void A_bought_box_produces_every_cycle_up_to_its_cap_then_reads_MAX_and_stops()
    {
        BootWithArea();
        Tune();
        Rt.RunFor(5f);
        Assert.Equal(0, Record.Amount); // an unbought box never produces

        BuyBox();
        var expected = new[] { (1.9f, 0, 0, "$0"), (2.2f, 5, 1, "$5"), (4.2f, 10, 2, "$10"), (6.2f, 12, 3, "MAX") };
        float elapsed = 0f;
        foreach (var (at, amount, filled, label) in expected)
        {
            Rt.RunFor(at - elapsed);
            elapsed = at;
            Assert.Equal((amount, filled, label), (Record.Amount, Record.FilledSlot, AmountText.text));
            // the floating text of the latest launch; the capped gain still shows the full amount
            if (amount > 0) Assert.Equal(["$5"], FloatingTexts());
        }
        Assert.True(Box.IsFull());

        Rt.RunFor(4f);
        Assert.Equal((12, 3, 3), (Record.Amount, Record.FilledSlot, CashOnPlaces));
        Assert.Equal((12, 3), (Stored.Amount, Stored.FilledSlot));
        Assert.Empty(FloatingTexts());
        Assert.False(Box.IsRunning());
    }

    [Fact]
    public void More_launches_than_places_destroy_their_cash_on_landing_while_the_amount_grows_to_the_cap()
    {
        BootWithArea();
        Tune(per: 5, max: 100, duration: 1f);
        BuyBox();
        Rt.RunFor(8.3f);
        Assert.Equal((40, Places.Length), (Record.Amount, Record.FilledSlot));
        Rt.RunFor(0.65f); // the last flight lands
        Assert.Equal(Places.Length, CashOnPlaces);
        Assert.All(Places, p => Assert.Equal(1, p.childCount));
        Assert.Equal(0, Fields.Get<Transform>(Box, "m_cashSpawnPoint").childCount); // the extra flights left nothing behind
    }

    [Fact]
    public void Walking_through_collects_a_flight_in_progress_and_a_collection_during_the_wait_leaves_the_cycle_running()
    {
        BootWithArea();
        Tune();
        BuyBox();
        Rt.RunFor(4.2f); // two launches, the second still flying
        Assert.Equal(10, Record.Amount);
        int before = Currency;

        StandIn(WorkerWorld.AreaOf(Box, CommonTypes.AUTO_CASH_BOX_TAG));
        PhysicsStep();
        Assert.Equal(before + 10, Currency);
        Assert.Equal((0, 0), (Record.Amount, Record.FilledSlot));
        Assert.Equal((0, 0), (Stored.Amount, Stored.FilledSlot));
        Assert.Equal("$0", AmountText.text);
        Step(2);
        Assert.Equal(0, CashOnPlaces); // the flying object landed and went with the others
        Assert.True(Box.IsRunning()); // the next cycle waits on

        // standing there: each launch is collected at the first physics step after it
        Rt.RunFor(2f);
        Assert.Equal(before + 15, Currency);
        Assert.Equal(0, Record.Amount);

        // a collection in the middle of a wait: the cycle goes on and launches into the emptied record
        StandAside();
        Rt.RunFor(2f);
        Assert.Equal(5, Record.Amount);
        StandIn(WorkerWorld.AreaOf(Box, CommonTypes.AUTO_CASH_BOX_TAG));
        PhysicsStep();
        StandAside();
        PhysicsStep();
        Assert.Equal(before + 20, Currency);
        Rt.RunFor(1.9f);
        Assert.Equal((5, 1), (Record.Amount, Record.FilledSlot));
    }

    [Fact]
    public void Leaving_the_level_in_a_wait_adds_nothing_and_the_next_load_starts_a_fresh_wait_with_its_cash_back()
    {
        BootWithArea();
        float duration = Fields.Get<float>(Box, "m_duration");
        int per = Fields.Get<int>(Box, "m_perAmount");
        BuyBox();
        Rt.RunFor(1.5f * duration); // one launch, half of the next wait
        Assert.Equal((per, 1), (Stored.Amount, Stored.FilledSlot));

        var old = Box;
        LevelService.InitializeLevel();
        Assert.True(Rt.RunUntil(() => GameManager.Instance.GetGameState() == EGameState.STARTED && Box != old, maxSeconds: 3f));
        Assert.Equal((per, 1), (Record.Amount, Record.FilledSlot));
        Assert.Equal(1, CashOnPlaces);
        Assert.Equal("$" + per, AmountText.text);
        Rt.RunFor(duration - 0.2f);
        Assert.Equal(per, Record.Amount); // the old wait did not carry over
        Rt.RunFor(0.4f);
        Assert.Equal((2 * per, 2), (Record.Amount, Record.FilledSlot));
    }

    [Theory]
    [InlineData(9, 30, 6, 30)]  // more places filled than the box has
    [InlineData(-2, -7, 0, 0)]  // a damaged record
    public void A_stored_record_out_of_range_is_brought_into_range_and_saved_so(int filled, int amount, int keptFilled, int keptAmount)
    {
        BootWithArea(() => Prefs.SetString("auto_cash_box_data_0_0",
            $"{{\"Id\":0,\"LeftPrice\":0,\"IsInitialized\":true,\"Amount\":{amount},\"FilledSlot\":{filled}}}"));
        Assert.Equal(6, Places.Length);
        Assert.Equal((keptAmount, keptFilled), (Record.Amount, Record.FilledSlot));
        Assert.Equal((keptAmount, keptFilled), (Stored.Amount, Stored.FilledSlot));
        Assert.Equal(keptFilled, CashOnPlaces);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("auto_cash_box_data_0_0"));
    }

    [Fact]
    public void A_failing_cycle_ends_cleanly_and_the_next_one_produces()
    {
        BootWithArea();
        Tune();
        var cash = Tuning.CashPrefab;
        Tuning.CashPrefab = null;
        BuyBox();
        Rt.RunFor(2.2f);
        Assert.Equal(0, Record.Amount);
        Assert.True(Box.IsRunning()); // failed, and already waiting again
        Assert.Single(Log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("A production cycle (it starts again) of AutoCashBoxComponent"));

        Tuning.CashPrefab = cash;
        Rt.RunFor(2.1f);
        Assert.Equal((5, 1), (Record.Amount, Record.FilledSlot));
    }

    [Fact]
    public void An_unset_cash_place_makes_no_cash_object_and_adds_nothing()
    {
        BootWithArea();
        Tune();
        var places = Places.ToArray();
        places[0] = null!;
        Box.With("m_cashSlots", places);
        BuyBox();
        Rt.RunFor(6.2f);
        Assert.Equal(0, Record.Amount);
        Assert.Equal(0, Fields.Get<Transform>(Box, "m_cashSpawnPoint").childCount);
        Assert.Single(Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("no cash place at index 0"));
    }
}
