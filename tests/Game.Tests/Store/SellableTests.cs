/*
 * Covers what fixtures for sale have in common, using a shelf as the example: the first price,
 * payments, the purchase event, the sounds and the highlighted pad. Initialize has to come first,
 * as it fixes the price and saves it; Pay then lowers LeftPrice until it reaches 0 and the fixture
 * is bought. The class listens for SellablePurchasedEvent from its constructor on and gathers the
 * events in m_purchases. Tests about timing hook into the fixed step, so that they call the
 * fixture at the same rhythm as physics would.
 */
using System.Numerics;
using Engine;
using MERIDAX;

namespace Game.Tests.Store;

public class SellableTests : IDisposable
{
    private readonly StoreWorld m_world = new();
    private readonly List<SellablePurchasedEvent> m_purchases = new();

    /// <summary>
    /// Field initializers run before the constructor body, so the world and the list both exist by
    /// the time the listener is added.
    /// </summary>
    public SellableTests() => EventService.AddListener<SellablePurchasedEvent>(OnPurchased);

    private void OnPurchased(SellablePurchasedEvent e) => m_purchases.Add(e);

    public void Dispose() => m_world.Dispose();

    private static Transform Part(Component fixture, string name) => fixture.transform.Find(name)!;

    [Fact]
    public void A_fixture_priced_0_is_bought_at_its_first_load_at_once_and_without_an_event()
    {
        var shelf = m_world.Shelf(id: 3, price: 0);

        shelf.Initialize();

        Assert.True(shelf.GetState());
        Assert.False(Part(shelf, "Sell").gameObject.activeSelf);
        Assert.True(Part(shelf, "Bought").gameObject.activeSelf);
        Assert.Equal(Vector3.One, Part(shelf, "Bought").localScale);
        // Being free is not treated as a purchase: the state changes, but no event is raised and
        // no sound is played.
        Assert.Empty(m_purchases);
        Assert.Empty(m_world.Audio.Played);
        Assert.Contains("\"LeftPrice\":0,\"IsInitialized\":true", Prefs.GetString("rayon_data_0_3"));
    }

    [Theory]
    [InlineData(1.5f, 7, 10)]   // 10.5 cut toward zero
    [InlineData(0.7f, 10, 7)]   // single precision: 6.99999988 rounds to 7 in a float
    [InlineData(2f, 0, 0)]
    public void The_first_price_is_the_single_precision_product_cut_toward_zero_and_then_stands(float multiplier, int authored, int expected)
    {
        // The multiplier must be in place before Initialize, which turns the authored price into
        // the stored one at the first load. For 7 at 1.5 that is 10.5, stored as 10.
        m_world.Level.Multiplier = multiplier;
        var shelf = m_world.Shelf(id: 1, price: authored);
        shelf.Initialize();
        Assert.Equal(expected, shelf.GetSellable()!.LeftPrice);

        // the next load of the same fixture keeps the stored price whatever the authored values are now
        m_world.Level.Multiplier = 3f;
        var reloaded = m_world.Shelf(id: 1, price: 1000);
        reloaded.Initialize();
        Assert.Equal(expected, reloaded.GetSellable()!.LeftPrice);
    }

    [Fact]
    public void An_overpayment_ends_at_0_with_one_event_and_UPGRADE_without_PUT()
    {
        var shelf = m_world.Shelf(id: 2, price: 10);
        shelf.Initialize();
        // Pay returns true just for the payment that completes the purchase; 4 of 10 leaves 6, so
        // this one returns false.
        Assert.False(shelf.Pay(4));
        Assert.Contains("\"LeftPrice\":6", Prefs.GetString("rayon_data_0_2")); // a partial payment is saved at once
        // Drops the sounds of the partial payment, so the list below holds those of the final one
        // alone.
        m_world.Audio.Played.Clear();

        Assert.True(shelf.Pay(25));

        // 25 against the 6 left would give -19; the price stops at 0 instead.
        Assert.Equal(0, shelf.GetSellable()!.LeftPrice);
        Assert.Same(shelf.GetSellable(), Assert.Single(m_purchases).Sellable);
        Assert.Equal([CommonTypes.SFX_UPGRADE], m_world.Audio.Played);
        Assert.Contains("\"LeftPrice\":0", Prefs.GetString("rayon_data_0_2"));

        // Paying for a fixture that is already bought is refused and changes nothing, so the event
        // cannot be raised twice.
        Assert.False(shelf.Pay(1));
        Assert.Single(m_purchases);
        Assert.Equal(0, shelf.GetSellable()!.LeftPrice);
    }

    [Fact]
    public void Payments_on_every_physics_step_play_feedback_on_the_first_and_then_once_more_than_0_1_s_has_gathered()
    {
        var shelf = m_world.Shelf(id: 2, price: 1000);
        shelf.Initialize();
        var withFeedback = new List<int>();
        int payments = 0;
        void PayOnce()
        {
            // Comparing the number of plays before and after the call ties a sound to the payment
            // that caused it. The list collects the running numbers of those payments.
            int before = m_world.Plays(CommonTypes.SFX_PUT);
            shelf.Pay(1);
            payments++;
            if (m_world.Plays(CommonTypes.SFX_PUT) > before) withFeedback.Add(payments);
        }
        m_world.Rt.AddPhaseHandler(FramePhase.FixedStep, PayOnce);

        m_world.Rt.RunFrames(14, 0.02f);
        // 0.02 s a step: after the first, five steps gather 0.0999999 s (not more than 0.1), six gather 0.12
        Assert.Equal([1, 7, 13], withFeedback);

        // leaving the pad resets the throttle: coming back plays at once
        shelf.UpdateHighlightState(false);
        // This is payment 15. Without the reset the next sound would be due at 19, six steps after
        // 13.
        m_world.Rt.RunFrames(1, 0.02f);
        Assert.Equal([1, 7, 13, 15], withFeedback);
        m_world.Rt.RemovePhaseHandler(FramePhase.FixedStep, PayOnce);
    }

    [Fact]
    public void A_pad_held_highlighted_every_step_grows_to_1_125_and_shrinks_back_when_left()
    {
        var shelf = m_world.Shelf(id: 2, price: 10);
        shelf.Initialize();
        var pad = Part(shelf, "Sell/Background");
        // The highlight is renewed on each fixed step, the way a worker standing on the pad would
        // do it.
        void Hold() => shelf.UpdateHighlightState(true);
        m_world.Rt.AddPhaseHandler(FramePhase.FixedStep, Hold);

        m_world.Rt.RunFor(0.2f);
        Assert.InRange(pad.localScale.X, 1.001f, 1.124f);
        m_world.Rt.RunFor(3f);
        // The upper bound is 1.125 itself and the lower one just below it, since the pad may
        // approach its full size without hitting it exactly.
        Assert.InRange(pad.localScale.X, 1.12f, 1.125f);

        m_world.Rt.RemovePhaseHandler(FramePhase.FixedStep, Hold);
        shelf.UpdateHighlightState(false);
        m_world.Rt.RunFor(0.1f);
        Assert.InRange(pad.localScale.X, 1.001f, 1.124f);
        m_world.Rt.RunFor(0.2f);
        // 0.3 s after the pad is left, its scale is exactly 1 again, not merely close.
        Assert.Equal(Vector3.One, pad.localScale);
    }
}
