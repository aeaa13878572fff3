/*
 * Follows money through the cash box: Pay adds a payment to the stored record and flies piles onto
 * the counter, and a worker in the area moves the sum into the wallet. Start boots the level, from
 * a given record if a test needs one, and only then attaches the sound recorder and the currency
 * listener, so their counts leave out the boot. Several tests read the record both from the
 * component and from storage, because the two must agree.
 */
using System.Numerics;
using Engine;
using Game.Tests.Store;
using Game.Tests.Worker;
using MERIDAX;

namespace Game.Tests.Agents;

/// <summary>Level 0's manned cash box: payments, their cash, the collection, its record and the cashier.</summary>
public class CashBoxTests : StoreRun
{
    private readonly RecordingAudio m_audio = new();
    /// <summary>
    /// Counts the announced currency changes since Start; zero means that the money is still at the
    /// counter.
    /// </summary>
    private int m_currencyUpdates;

    private void Start(string? storedRecord = null)
    {
        // Must be written before Boot, because the cash box reads its record while the level
        // starts. The zeros in the key are the level id and the cash box id.
        if (storedRecord != null) Prefs.SetString("cash_box_data_0_0", storedRecord);
        Boot(counter: 3);
        // Stops the spawner, so that the only payments are those a test makes itself; the cashier
        // test starts it again.
        Fields.Get<CancellationTokenSource>(Spawner, "cancellationTokenSource").Cancel();
        Rt.GetService<AudioSystem>().Backend = m_audio;
        EventService.AddListener<CurrencyUpdatedEvent>(_ => m_currencyUpdates++);
        Step();
    }

    private int CurrencyFlySounds => m_audio.Played.Count(n => n.StartsWith("CurrencyFly"));

    private CashBox Record => CashBox.GetCashBox()!;

    /// <summary>
    /// A pile hangs under a place and the places under "Cash Places", hence the look two levels up.
    /// The name alone would also match "Cash Places" itself.
    /// </summary>
    private int Piles => CashBox.GetComponentsInChildren<Transform>().Count(t => t.name.StartsWith("Cash") && t.parent!.parent!.name == "Cash Places");

    /// <summary>A customer standing at the front place, as the cash box sees it when it pays.</summary>
    private CustomerComponent Payer()
    {
        var go = new GameObject("Payer");
        go.transform.position = CashBox.GetCustomerSlots()[0].transform.position;
        return go.AddComponent<CustomerComponent>();
    }

    /// <summary>
    /// lowest and highest are the ends of the draw before the multiplier. In the first row, 15 to
    /// 30 times 1.25 pays from 18 (18.75 cut) to 37 (37.5 cut).
    /// </summary>
    [Theory]
    [InlineData(1.5f, 10, 21, 1.25f, 15, 30)] // lo 15, hi 31 (31.5 cut), the upper bound left out
    [InlineData(1f, 8, 13, 1f, 8, 12)]        // level 0 without extra cash
    [InlineData(1.15f, 8, 13, 1.6f, 9, 13)]   // lo 9 (9.2 cut), hi 14 (14.95 cut)
    public void A_payment_is_the_multiplier_times_a_draw_between_the_scaled_bounds_each_cut_toward_zero(
        float extraCash, int min, int max, float multiplier, int lowest, int highest)
    {
        Start();
        // A set rather than a range, because a multiplier above 1 leaves gaps: at 1.25 a draw of
        // 15 pays 18 and one of 16 pays 20, so 19 must not turn up.
        var expected = Enumerable.Range(lowest, highest - lowest + 1).Select(r => (int)(multiplier * r)).ToHashSet();
        // There are at most 16 different draws, so with an even spread 600 of them all but surely
        // include both ends, which the minimum and maximum checks rely on.
        var drawn = Enumerable.Range(0, 600).Select(_ => CashBoxComponent.DrawPayment(extraCash, min, max, multiplier)).ToList();
        Assert.Subset(expected, drawn.ToHashSet());
        Assert.Equal(expected.Min(), drawn.Min());
        Assert.Equal(expected.Max(), drawn.Max());
    }

    [Fact]
    public void A_payment_adds_to_the_record_flies_a_pile_per_threshold_and_lands_them_in_a_quarter_second()
    {
        Start();
        var paid = new List<CustomerPaidEvent>();
        EventService.AddListener<CustomerPaidEvent>(paid.Add);
        var customer = Payer();
        CashBox.Pay(customer);

        var e = Assert.Single(paid);
        Assert.Same(customer, e.Customer);
        Assert.InRange(e.Amount, 8, 12);
        Assert.Equal(e.Amount, Record.Amount);
        int count = e.Amount / Tuning.CustomerCashVisualThreshold + 1; // 8 to 12 by 5: two or three piles
        Assert.Equal(count, Record.FilledSlot);
        // Read back before any frame is played: the payment is saved at once, not when its piles
        // land.
        Assert.Equal((e.Amount, count), (DataService.LoadObjectWithKey<CashBox>("cash_box_data_0_0").Amount, DataService.LoadObjectWithKey<CashBox>("cash_box_data_0_0").FilledSlot));
        Assert.Equal(1, m_audio.Played.Count(n => n.StartsWith("Cash")));

        var places = Fields.Get<Transform[]>(CashBox, "m_cashSlots");
        // Slightly longer than the quarter second of flight, so that every pile has landed before
        // its position is checked.
        Rt.RunFor(0.3f);
        for (int i = 0; i < count; i++)
        {
            var pile = Assert.Single(places[i]);
            Assert.True(Flat(pile.position, places[i].position) < 1e-3f, $"pile {i} landed on its place");
        }
        Assert.Equal(0, m_currencyUpdates); // nobody at the counter: the money waits there
    }

    [Fact]
    public void The_worker_walking_in_collects_a_stored_amount_once_with_one_sound()
    {
        Start("{\"Id\":0,\"Amount\":120,\"FilledSlot\":3,\"IsInitialized\":true}");
        Assert.Equal(3, Piles);
        int wallet = Wallet.GetPlayer().Currency;

        ServeAtCounter();
        Rt.RunFor(0.2f);
        Assert.Equal(wallet + 120, Wallet.GetPlayer().Currency);
        Assert.Equal((0, 0), (Record.Amount, Record.FilledSlot));
        // The stored copy must be emptied too, or the same 120 would be there to collect after the
        // next load.
        Assert.Equal(0, DataService.LoadObjectWithKey<CashBox>("cash_box_data_0_0").Amount);
        Assert.Equal(0, Piles);
        Assert.Equal(1, CurrencyFlySounds);
        Assert.Equal(1, m_currencyUpdates);
        // an icon flies from each pile, each with its success haptic, and each pile gives a light one
        Assert.Equal(3, Log.Count("Haptic Success (no haptics on this device)"));
        Assert.Equal(3, Log.Count("Haptic LightImpact (no haptics on this device)"));

        // standing on: nothing more to collect, nothing plays
        Rt.RunFor(0.5f);
        Assert.Equal(1, CurrencyFlySounds);
    }

    [Fact]
    public void A_collection_whose_completed_payment_effect_took_everything_pays_nothing_more_and_plays_nothing_more()
    {
        Start();
        ServeAtCounter();
        Rt.RunFor(0.1f);
        Assert.True(CashBox.IsPlayerInArea());
        int wallet = Wallet.GetPlayer().Currency;

        // With the worker in the area, the effect that Pay starts ends in a collection of its own.
        // The direct call below comes before any frame, so two collections meet over one amount
        // and the wallet may grow by it only once.
        CashBox.Pay(Payer());
        int amount = Record.Amount;
        CashBox.CollectAllCash(); // completes the running effect, whose own collection runs first
        Assert.Equal(wallet + amount, Wallet.GetPlayer().Currency);
        Assert.Equal(1, m_currencyUpdates);
        Assert.Equal(1, CurrencyFlySounds);
        Assert.Equal(0, Record.Amount);
    }

    /// <summary>
    /// The counter has 8 places. Each value is corrected on its own: the first row keeps 8 piles
    /// without money, the second keeps its 40 without a pile.
    /// </summary>
    [Theory]
    [InlineData(12, -5, 8, 0)]   // more filled places than the counter has, negative money
    [InlineData(-2, 40, 0, 40)]
    [InlineData(3, 120, 3, 120)] // a sound record is left as it is
    public void A_stored_record_out_of_range_is_brought_into_range_and_saved(int filled, int amount, int expectFilled, int expectAmount)
    {
        Start($"{{\"Id\":0,\"Amount\":{amount},\"FilledSlot\":{filled},\"IsInitialized\":true}}");
        Assert.Equal(EGameState.STARTED, GameManager.Instance.GetGameState());
        Assert.Equal((expectFilled, expectAmount), (Record.FilledSlot, Record.Amount));
        var stored = DataService.LoadObjectWithKey<CashBox>("cash_box_data_0_0");
        Assert.Equal((expectFilled, expectAmount), (stored.FilledSlot, stored.Amount));
        Assert.Equal(expectFilled, Piles);
        // A warning naming the key is expected exactly when a value had to change, so the sound
        // record must load without one.
        Assert.Equal(filled != expectFilled || amount != expectAmount,
            Log.Lines.Any(l => l.Level == LogLevel.Warning && l.Message.Contains("cash_box_data_0_0")));
    }

    [Fact]
    public void A_first_record_is_saved_at_once_under_the_level_and_cash_box_ids()
    {
        // No record is passed in, so the one read back was written during the boot, before any
        // payment.
        Start();
        var stored = DataService.LoadObjectWithKey<CashBox>("cash_box_data_0_0");
        Assert.Equal((0, 0, 0, true), (stored.Id, stored.Amount, stored.FilledSlot, stored.IsInitialized));
    }

    [Fact]
    public void The_cashier_shows_once_bought_and_takes_payments_with_the_worker_away()
    {
        Start();
        var cashier = CashBox.transform.Find("Cashier")!.gameObject;
        var mat = CashBox.transform.Find("Worker Mat")!.gameObject;
        // The cashier and the worker's mat trade places: the mat shows while the worker has to
        // serve, and buying the upgrade hides it.
        Assert.Equal((false, true), (cashier.activeSelf, mat.activeSelf));
        Assert.False(CashBox.IsAvailableForPayment());

        Wallet.GetPlayer().UpdateUpgradeLevel(EUpgradeType.Cashier, 1);
        Assert.Equal((true, false), (cashier.activeSelf, mat.activeSelf));
        Assert.True(CashBox.IsAvailableForPayment());

        // customers come again, and pay while the worker stays where it started
        Fields.Set(Spawner, "cancellationTokenSource", new CancellationTokenSource());
        // The run needs the fresh token source, as the one cancelled in Start would end it at
        // once. It goes on in the background while the frames are played.
        Spawner.Run().Forget();
        Play(40f, Restock);
        Assert.True(Payments.Count >= 5, $"{Payments.Count} payments");
        // Nobody has collected yet, so the record must hold every payment so far and the wallet
        // must have heard of none.
        Assert.Equal(Payments.Sum(), Record.Amount);
        Assert.Equal(0, m_currencyUpdates);

        ServeAtCounter();
        Rt.RunFor(0.2f);
        // Customers keep paying during and after the collection, so whatever lies in the record
        // again is taken off before comparing.
        Assert.True(Wallet.GetPlayer().Currency >= Payments.Sum() - Record.Amount);
    }

    [Fact]
    public void The_arrow_blinks_once_when_the_tutorial_points_at_the_cash_box()
    {
        Start();
        var arrow = Fields.Get<Image>(CashBox, "m_cashBoxArrow");
        Assert.Equal(0f, arrow.alpha);
        // Another tutorial state must leave the arrow hidden, which shows that the state counts
        // and not just the event.
        EventService.DispatchEvent(new TutorialStateChangedEvent { State = ETutorialState.FIRST_STOCK });
        Rt.RunFor(1f);
        Assert.Equal(0f, arrow.alpha);

        // The checks fall 0.6, 1.9 and 2.4 seconds after this event: the arrow is fully shown at
        // the first two and gone at the last.
        EventService.DispatchEvent(new TutorialStateChangedEvent { State = ETutorialState.FIRST_CASH_BOX });
        Rt.RunFor(0.6f);
        Assert.Equal(1f, arrow.alpha, 3);
        Rt.RunFor(1.3f);
        Assert.Equal(1f, arrow.alpha, 3);
        Rt.RunFor(0.5f);
        Assert.Equal(0f, arrow.alpha, 3);
    }
}
