/*
 * Puts the worker in the warehouse, shelf and pad areas of a running level and checks what it
 * takes, fills and pays. StandIn and StandAside move it in and out of an area, Step, PhysicsStep
 * and RunFor let time pass, and the results are read from the box stack, the HUD timer, the shelf
 * and the wallet. The constructor boots the level before each test and then counts collected boxes
 * in m_collected, so a box that is taken but not announced shows up as a difference between stack
 * and count.
 */
using System.Numerics;
using Engine;
using MERIDAX;

namespace Game.Tests.Worker;

/// <summary>What the worker does in the fixtures' areas on a level played again (every tutorial gate open).</summary>
public class InteractionTests : WorkerWorld
{
    private int m_collected;

    public InteractionTests()
    {
        Boot(counter: 3); // the fourth level played is level 0 again, past the tutorial
        EventService.AddListener<PlayerCollectStockEvent>(_ => m_collected++);
    }

    [Fact]
    public void Standing_at_the_warehouse_takes_a_box_per_take_time_against_the_timer_up_to_the_cap()
    {
        // The timings below are built from these two upgrade values: a box every 0.5 s, up to
        // three boxes.
        float take = Wallet.GetUpgradeItem(EUpgradeType.PlayerStockSpeed)!.Value;
        int cap = (int)Wallet.GetUpgradeItem(EUpgradeType.PlayerMaxStock)!.Value;
        Assert.Equal((0.5f, 3), (take, cap));

        StandIn(AreaOf(Warehouse, "Warehouse"));
        Step();
        Assert.Equal(1f, TimerGroup.alpha);
        Rt.RunFor(take / 2);
        Assert.InRange(TimerImage.fillAmount, 0.4f, 0.6f); // linear, from empty
        Assert.Empty(View.GetBoxes());

        // About 0.57 s have passed in all, so one take is complete and the next is roughly a tenth
        // full.
        Rt.RunFor(take / 2 + 0.05f);
        Assert.Single(View.GetBoxes());
        Assert.Equal(1, m_collected);
        Assert.InRange(TimerImage.fillAmount, 0f, 0.2f); // the next take started from empty

        // Another 1.1 s brings the total to about 1.67 s, past the 1.5 s that three takes need.
        Rt.RunFor(2 * take + 0.1f);
        var boxes = View.GetBoxes();
        Assert.Equal(cap, boxes.Count);
        Assert.Equal(cap, m_collected);
        var places = View.GetBoxSlots();
        // Box and place must point at each other, and the list order must match the place index
        // from the bottom up.
        for (int k = 0; k < cap; k++)
        {
            Assert.Same(places[k], boxes[k].GetSlot());
            Assert.Same(boxes[k], places[k]!.GetBox());
            Assert.Equal(k, places[k]!.GetIndex());
        }
        // full: no further take, the timer stays hidden
        Rt.RunFor(2 * take);
        Assert.Equal(cap, View.GetBoxes().Count);
        Assert.Equal((0f, 0f), (TimerImage.fillAmount, TimerGroup.alpha));
    }

    [Theory]
    [InlineData(false)] // stepping out of the area
    [InlineData(true)]  // walking inside it
    public void Leaving_or_walking_in_the_warehouse_area_loses_the_box_in_progress(bool walk)
    {
        var touch = ScriptTouch();
        StandIn(AreaOf(Warehouse, "Warehouse"));
        // 0.3 s of a 0.5 s take gives a fill of about 0.6.
        Rt.RunFor(0.3f);
        Assert.InRange(TimerImage.fillAmount, 0.4f, 0.8f);

        if (walk)
        {
            touch.Direction = new Vector2(0f, 0.3f);
            touch.Touching = true;
        }
        else StandAside();
        Step(3);
        Assert.Equal((0f, 0f), (TimerImage.fillAmount, TimerGroup.alpha));
        // The take had only 0.2 s left, so a box would have arrived by now had it survived. The
        // scene is searched too, in case one was made without reaching the stack.
        Rt.RunFor(0.5f);
        Assert.Empty(View.GetBoxes());
        Assert.Equal(0, m_collected);
        Assert.Empty(EngineObject.FindObjectsOfType<BoxComponent>());

        if (walk) touch.Touching = false;
        else StandIn(AreaOf(Warehouse, "Warehouse"));
        Step(3); // the walk ends in the frame update, after that frame's physics
        Assert.Equal(1f, TimerGroup.alpha);
        // Three frames are 0.05 s, a tenth of a take; a fill that resumed would stand above 0.6.
        Assert.InRange(TimerImage.fillAmount, 0f, 0.15f); // a new take, from empty
    }

    [Fact]
    public void Starting_the_take_timer_again_carries_its_fill_on_from_where_it_stands()
    {
        // A quarter of this 2 s fill has run when the second one starts.
        View.StartHUDTimer(2f);
        Rt.RunFor(0.5f);
        float start = TimerImage.fillAmount;
        Assert.InRange(start, 0.2f, 0.3f);

        // a shorter fill over the longer one: the earlier must not carry on once the new one is full
        View.StartHUDTimer(0.5f);
        var fills = new List<float>();
        // 90 frames are 1.5 s, which reaches the moment the first fill would have ended. If it
        // were still writing, its lower values would show as a drop.
        for (int frame = 0; frame < 90; frame++)
        {
            Step();
            fills.Add(TimerImage.fillAmount);
        }
        for (int i = 1; i < fills.Count; i++) Assert.True(fills[i] >= fills[i - 1], $"the fill fell from {fills[i - 1]:0.000} to {fills[i]:0.000}");
        // Entry 14 is taken after 15 frames, or 0.25 s, half of the new fill: from 0.25 it should
        // have covered half of the remaining 0.75, giving about 0.625.
        Assert.InRange(fills[14], start + (1f - start) * 0.45f, start + (1f - start) * 0.55f);
        Assert.Equal(1f, fills[30]);
        Assert.Equal(1f, fills[^1]);
    }

    [Fact]
    public void Destroying_the_worker_view_ends_its_take_quietly()
    {
        StandIn(AreaOf(Warehouse, "Warehouse"));
        Rt.RunFor(0.3f);
        Assert.Equal(1f, TimerGroup.alpha);
        EngineObject.Destroy(View); // its stack places stay
        // Well past the 0.2 s the take still needed, so a take that outlived the view would have
        // produced a box or an exception.
        Rt.RunFor(1f);
        Assert.Empty(EngineObject.FindObjectsOfType<BoxComponent>());
        Assert.Equal(0, m_collected);
        Assert.Empty(Rt.HookExceptions);
        Assert.DoesNotContain(Log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void A_take_step_that_fails_ends_and_is_logged_as_an_error_once_however_often_it_is_tried()
    {
        // content without a carrying upgrade: every physics step in the area tries a take that cannot work
        Tuning.Upgrades = Tuning.Upgrades.Where(u => u.Type != EUpgradeType.PlayerMaxStock).ToArray();
        StandIn(AreaOf(Warehouse, "Warehouse"));
        Rt.RunFor(1f);

        Assert.Empty(View.GetBoxes());
        // Assert.Single fails on no match and on a second one, so the repeated tries during that
        // second must add up to exactly one error.
        var error = Assert.Single(Log.Lines, l => l.Level == LogLevel.Error);
        Assert.StartsWith("Taking a box of PlayerView on ", error.Message);
    }

    [Fact]
    public void A_box_taken_without_a_free_stack_place_is_destroyed_and_not_announced()
    {
        var places = View.GetBoxSlots();
        Authored.Set(View, "m_boxSlots", places.Take(2).ToArray()); // fewer places than the cap of 3
        StandIn(AreaOf(Warehouse, "Warehouse"));
        // Long enough for three takes of 0.5 s, so the third box is really tried with both places
        // full.
        Rt.RunFor(1.6f);

        Assert.Equal(2, View.GetBoxes().Count);
        Assert.Equal(2, m_collected);
        // Counts the box objects in the scene, which shows that the third was destroyed and not
        // left loose.
        Assert.Equal(2, EngineObject.FindObjectsOfType<BoxComponent>().Length);
    }

    [Fact]
    public void A_full_stack_destroys_a_further_box_and_stays_as_it_was()
    {
        // Fills every place there is, so the next box meets a full stack whatever the carrying
        // cap.
        int places = View.GetBoxSlots().Length;
        Carry(places);
        var before = View.GetBoxes().ToArray();
        var extra = Warehouse.CreateBox();
        View.AddBox(extra);
        Step();
        // The variable still holds its reference; the engine's own equality operator makes a
        // destroyed object compare equal to null.
        Assert.True(extra == null);
        Assert.Equal(before, View.GetBoxes());
    }

    [Fact]
    public void The_stack_shifts_aside_from_the_second_box_and_a_change_during_the_shift_waits_for_its_end()
    {
        var first = View.GetBoxSlots()[0]!.transform;
        Carry(1);
        Step();
        Assert.Equal(0f, first.localPosition.X);

        Carry(1);
        Step(7); // 0.117 s of the 0.25 s shift
        Assert.InRange(first.localPosition.X, -0.19f, -0.05f);
        // Taken straight out of the list, so the stack has to notice the new count by itself.
        View.GetBoxes().RemoveAt(1); // back to one box while the shift runs
        // Fifteen frames make up the full 0.25 s. The shift must still end at -0.2, although a
        // single box belongs at 0.
        Step(8);
        Assert.Equal(-0.2f, first.localPosition.X);
        Step(2);
        Assert.True(first.localPosition.X > -0.2f); // on its way back once the shift has ended
        Rt.RunFor(0.3f);
        Assert.Equal(0f, first.localPosition.X);
    }

    [Fact]
    public void A_bought_shelf_is_filled_box_by_box_with_the_fill_delay_while_it_has_empty_places()
    {
        var shelf = Shelf(0);
        Assert.True(shelf.GetState());
        // Two empty places for three boxes, so one box must be left over.
        Empty(shelf, 2);
        Carry(3);
        var boxes = View.GetBoxes().ToArray();
        StandIn(AreaOf(shelf, "Rayon"));

        var times = new List<float>();
        int count = 3;
        for (int frame = 0; frame < 60; frame++)
        {
            Step();
            // One entry is recorded per frame in which the stack shrinks, so two boxes leaving in
            // the same frame would fail the count of two below.
            if (View.GetBoxes().Count < count)
            {
                count = View.GetBoxes().Count;
                times.Add(frame * Frame);
            }
        }
        Assert.Equal(2, times.Count);
        // Frames are counted from 0, so a recorded time is one frame short of the time that has
        // run; the lower bound allows for it.
        Assert.InRange(times[0], CommonTypes.PLAYER_FILL_DELAY - Frame, CommonTypes.PLAYER_FILL_DELAY + 0.05f);
        Assert.InRange(times[1] - times[0], CommonTypes.PLAYER_FILL_DELAY - Frame, CommonTypes.PLAYER_FILL_DELAY + 0.05f);
        // the top box goes first; the bottom one stays, the shelf being full
        Assert.Equal(new[] { boxes[0] }, View.GetBoxes());
        Assert.False(shelf.IsHasEmptyProductSlot());
        Assert.True(boxes[2] == null && boxes[1] == null);
    }

    [Fact]
    public void A_box_destroyed_on_top_of_the_stack_is_dropped_and_does_not_block_filling()
    {
        var shelf = Shelf(0);
        Empty(shelf, 1);
        Carry(2);
        var boxes = View.GetBoxes().ToArray();
        EngineObject.Destroy(boxes[1].gameObject);
        // Carries out the destruction now, so the stack still lists a dead box on top when the
        // fill begins.
        Rt.FlushDestroys();
        StandIn(AreaOf(shelf, "Rayon"));

        Rt.RunFor(0.5f);
        // One place takes one box, so an empty stack means that the dead box was dropped and the
        // one beneath it was used.
        Assert.Empty(View.GetBoxes());
        Assert.False(shelf.IsHasEmptyProductSlot());
    }

    [Fact]
    public void Leaving_a_shelf_within_the_fill_delay_keeps_the_box()
    {
        var shelf = Shelf(0);
        Empty(shelf, 1);
        Carry(1);
        StandIn(AreaOf(shelf, "Rayon"));
        Step(3); // 0.05 s
        StandAside();
        // Waits well beyond the fill delay, so that a fill left running would show.
        Rt.RunFor(0.5f);
        Assert.Single(View.GetBoxes());
        Assert.True(shelf.IsHasEmptyProductSlot());
    }

    [Fact]
    public void Leaving_one_of_two_overlapping_shelf_areas_keeps_the_fill_of_the_other()
    {
        var first = Shelf(0);
        var second = Shelf(1);
        // The second shelf has to be bought as well, so that both areas are those of shelves that
        // can be filled.
        Assert.True(second.Pay(second.GetRayon()!.LeftPrice));
        Rt.RunFor(0.6f);
        // the second shelf's area over the first one's right part; only the first has an empty place
        second.transform.position = first.transform.position + new Vector3(1f, 0f, 0f);
        Empty(first, 1);
        Carry(1);
        var both = AreaOf(first, "Rayon").bounds;
        // Just inside the first area's right edge, which the second area, moved 1 to the right,
        // also covers. The later spot near the left edge lies in the first alone.
        View.transform.position = new Vector3(both.max.X - 0.4f, 0f, both.center.Z);
        Step(2); // the first shelf's fill has started
        View.transform.position = new Vector3(both.min.X + 0.4f, 0f, both.center.Z); // out of the second's area only

        // the box goes in after one fill delay, not after a fill cancelled and started again
        Rt.RunFor(CommonTypes.PLAYER_FILL_DELAY);
        // Two frames had run before the move. A fill started again on leaving would need a whole
        // delay from then and would still be unfinished here.
        Assert.Empty(View.GetBoxes());
        Assert.False(first.IsHasEmptyProductSlot());
    }

    [Fact]
    public void Standing_still_on_a_pad_pays_the_stage_in_instalments_to_its_end()
    {
        Tuning.PlayerPaySpeed = 5;
        var stage = Stage(1);
        int price = stage.GetStage()!.LeftPrice;
        Assert.Equal(150, price);
        // The 12 on top of the price shows later that the payment stops at the price.
        Wallet.IncreaseCurrency(price + 12, 0f, 0f);

        StandIn(AreaOf(stage, "Stage"));
        PhysicsStep();
        Assert.Equal(price - 5, stage.GetStage()!.LeftPrice);
        Assert.Equal(price + 12 - 5, Wallet.GetPlayer().Currency);

        // 150 in instalments of 5 takes 30 physics steps; one is done, so 29 remain and the last
        // one completes the purchase.
        PhysicsStep(price / 5 - 1);
        Assert.True(stage.GetState());
        Assert.Equal(12, Wallet.GetPlayer().Currency);
        // Standing on the paid pad must cost nothing more.
        PhysicsStep(5);
        Assert.Equal(12, Wallet.GetPlayer().Currency);
        // the purchase is in the store
        Assert.Contains("\"LeftPrice\":0", Prefs.GetString("stage_data_0_1"));
    }

    [Fact]
    public void An_instalment_never_takes_more_than_the_wallet_holds()
    {
        Tuning.PlayerPaySpeed = 5;
        var stage = Stage(1);
        Wallet.IncreaseCurrency(12, 0f, 0f);
        StandIn(AreaOf(stage, "Stage"));
        var paid = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            int before = Wallet.GetPlayer().Currency;
            PhysicsStep();
            paid.Add(before - Wallet.GetPlayer().Currency);
        }
        // The wallet of 12 gives two full instalments and a last one of 2, then nothing; 150 less
        // 12 leaves 138.
        Assert.Equal(new[] { 5, 5, 2, 0, 0 }, paid);
        Assert.Equal(138, stage.GetStage()!.LeftPrice);
    }

    [Fact]
    public void Walking_across_a_pad_highlights_it_but_pays_nothing_and_leaving_restores_it()
    {
        var touch = ScriptTouch();
        var shelf = Shelf(1);
        Assert.False(shelf.GetState());
        int price = shelf.GetRayon()!.LeftPrice;
        Wallet.IncreaseCurrency(1000, 0f, 0f);
        // The highlight is read from the scale of this background image, which is 1 at rest.
        var pad = Fields.Get<Image>(shelf, "m_sellBackground").transform;

        // already walking when it reaches the pad
        touch.Direction = new Vector2(0.3f, 0f);
        touch.Touching = true;
        // The worker has to be moving before it is put on the pad, or the first physics step there
        // could find it standing still and take a payment.
        PhysicsStep();
        StandIn(AreaOf(shelf, "Rayon"));
        PhysicsStep(12);
        Assert.True(View.IsMoving());
        Assert.Equal(price, shelf.GetRayon()!.LeftPrice);
        Assert.Equal(1000, Wallet.GetPlayer().Currency);
        Assert.True(pad.localScale.X > 1.05f);

        touch.Touching = false;
        PhysicsStep(2);
        Assert.True(shelf.GetRayon()!.LeftPrice < price); // standing still it pays

        StandAside();
        // Leaves time for the scale to ease back before it is compared to three decimals.
        Rt.RunFor(0.4f);
        Assert.Equal(1f, pad.localScale.X, 3);
    }
}
