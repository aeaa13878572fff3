/*
 * Exercises a store shelf, a RayonComponent, through its stock: sales, reservations, refills, the
 * saved record, the counter and tint, and the animations that go with them. xUnit builds a new
 * instance of the class for each test case, so each one gets its own StoreWorld, which is disposed
 * afterwards. A test creates a shelf, calls Initialize to load or create its record, then drives
 * it with Buy and FillAnyProduct. Nothing animated moves until the test advances the engine with
 * RunFor or Step, so the lengths of those runs are part of what is checked. Results are read from
 * the scene and from the stored record, which can differ.
 */
using System.Numerics;
using Engine;
using MERIDAX;

namespace Game.Tests.Store;

public class RayonTests : IDisposable
{
    private readonly StoreWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// Looks among inactive objects too, because the text sits under Bought, which can be switched
    /// off while the shelf is still for sale.
    /// </summary>
    private static string Counter(RayonComponent shelf) => shelf.transform.Find("Bought/Counter")!.gameObject.GetComponentInChildren<Text>(includeInactive: true)!.text;

    private static Color Tint(RayonComponent shelf) => shelf.transform.Find("Bought/Background")!.gameObject.GetComponent<Image>()!.color;

    /// <summary>
    /// Reads the record under the shelf's storage key instead of asking the component, so a test
    /// can tell what was saved from what the shelf shows. The order of the pairs is the stored
    /// order, and the assertions compare it too.
    /// </summary>
    private static (int Id, bool State)[] Stored(int id)
        => DataService.LoadObjectWithKey<Rayon>($"rayon_data_0_{id}").Shelfs.Select(p => (p.Id, p.State)).ToArray();

    /// <summary>
    /// A price of 0 makes Initialize buy the shelf at once, so callers get a stocked shelf without
    /// paying for it.
    /// </summary>
    private RayonComponent BoughtShelf(int id = 1, int places = 4)
    {
        var shelf = m_world.Shelf(id, price: 0, places: places);
        shelf.Initialize();
        return shelf;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(25)]
    public void A_new_shelf_starts_full_bought_or_not(int price)
    {
        var shelf = m_world.Shelf(id: 1, price: price);

        shelf.Initialize();

        Assert.Equal("4/4", Counter(shelf));
        Assert.Equal(StoreWorld.DefaultColor, Tint(shelf));
        Assert.Equal([(0, true), (1, true), (2, true), (3, true)], Stored(1));
        Assert.Equal(4, shelf.GetAvaliableProductCount());
        // activeSelf ignores the parents, so the check also holds for the shelf priced 25, whose
        // products sit under a part that is not for show until it is bought.
        Assert.All(shelf.GetProducts(), p => Assert.True(p.gameObject.activeSelf));
        Assert.Equal($"${price}", shelf.transform.Find("Sell/Price")!.gameObject.GetComponent<TextLabel>()!.text);
    }

    [Fact]
    public void The_last_sale_tints_the_shelf_out_of_stock_and_the_first_refill_turns_it_back()
    {
        // Sales made early in the tutorial are not stored, so the tutorial must be completed for
        // the stored record below to show them.
        m_world.Tutorial(ETutorialState.COMPLETED);
        var shelf = BoughtShelf(places: 2);

        // GetAnyAvaliableProduct reserves what it returns, so the second call yields the other
        // place and the two sales empty the shelf.
        shelf.GetAnyAvaliableProduct()!.Buy();
        shelf.GetAnyAvaliableProduct()!.Buy();
        Assert.Equal("0/2", Counter(shelf));
        Assert.Equal(StoreWorld.OutOfStockColor, Tint(shelf));
        Assert.Equal([(0, false), (1, false)], Stored(1));

        Assert.True(shelf.FillAnyProduct(m_world.Box(Vector3.Zero), feedback: false));
        Assert.Equal("1/2", Counter(shelf));
        Assert.Equal(StoreWorld.DefaultColor, Tint(shelf));
        // One box refills one place, the first empty one: place 0 is full again while place 1
        // stays sold.
        Assert.Equal([(0, true), (1, false)], Stored(1));
    }

    [Fact]
    public void The_one_available_product_goes_to_the_first_customer_only()
    {
        var shelf = BoughtShelf(places: 2);
        // With place 0 sold, place 1 is the last one that can be handed out.
        shelf.GetAnyAvaliableProduct()!.Buy();

        var first = shelf.GetAnyAvaliableProduct();
        var second = shelf.GetAnyAvaliableProduct();

        Assert.Same(shelf.GetProducts()[1], first);
        Assert.True(first!.IsReserved());
        Assert.Null(second);
        Assert.Equal(0, shelf.GetAvaliableProductCount());
        Assert.Equal("1/2", Counter(shelf)); // the reserved product still shows
    }

    [Fact]
    public void A_fill_takes_the_first_empty_place_even_when_it_is_still_reserved_and_clears_the_reservation()
    {
        var shelf = BoughtShelf(places: 3);
        // Getting the product reserves place 0, and Buy leaves that reservation standing. Place 2
        // is bought directly, without one, so the row is now empty, full, empty.
        var taken = shelf.GetAnyAvaliableProduct()!;
        taken.Buy();
        shelf.GetProducts()[2].Buy();
        Assert.True(taken.IsReserved());
        Assert.Equal(2, shelf.GetEmptyProductCount());

        var box = m_world.Box(new Vector3(0f, 1f, -2f));
        Assert.True(shelf.FillAnyProduct(box, feedback: false));

        Assert.False(taken.IsReserved());
        Assert.True(taken.GetProduct()!.State);
        Assert.Equal(1, shelf.GetEmptyProductCount());
        // Places 0 and 1 count as available: the fill restored the first and also dropped its
        // reservation, without which the count would be 1.
        Assert.Equal(2, shelf.GetAvaliableProductCount());

        // the box fades out and is gone; a full shelf leaves the next box alone
        m_world.Rt.RunFor(0.3f);
        // The variable still holds a reference, so this relies on the engine's own equality, which
        // treats a destroyed object as null. Assert.Null would not see that.
        Assert.True(box == null);
        // Fills place 2, the last empty one, so the next box meets a full shelf.
        shelf.FillAnyProduct(m_world.Box(Vector3.Zero), false);
        var spare = m_world.Box(Vector3.Zero);
        Assert.False(shelf.FillAnyProduct(spare, false));
        // Waits as long as the first box needed to vanish. A spare box that had wrongly begun to
        // fade would no longer be at scale 1.
        m_world.Rt.RunFor(0.3f);
        Assert.Equal(Vector3.One, spare.transform.localScale);
    }

    [Fact]
    public void A_refill_within_0_25_s_of_a_sale_cancels_the_shrink_and_flies_the_packs_in_from_the_box()
    {
        m_world.Tutorial(ETutorialState.COMPLETED);
        var shelf = BoughtShelf(places: 1);
        var place = shelf.GetProducts()[0];
        var pack = place.transform.Find("Pack A")!;
        var packHome = pack.localPosition;

        place.Buy();
        m_world.Rt.RunFor(0.1f);
        // 0.1 s into a shrink of 0.25 s the scale is strictly between 1 and 0, which proves the
        // refill below interrupts a running animation.
        Assert.InRange(place.transform.localScale.X, 0.05f, 0.95f); // shrinking

        var boxAt = new Vector3(3f, 1f, -2f);
        Assert.True(shelf.FillAnyProduct(m_world.Box(boxAt), feedback: true));
        // The place itself jumps back to full size at once; from here its packs carry the
        // animation, starting at the box with scale 0.
        Assert.Equal(Vector3.One, place.transform.localScale);
        Assert.Equal(boxAt, pack.position);
        Assert.Equal(Vector3.Zero, pack.localScale);

        m_world.Rt.RunFor(0.1f); // the packs wait 0.125 s at the box, unseen
        Assert.Equal(boxAt, pack.position);
        Assert.Equal(0, m_world.Plays(CommonTypes.SFX_PUT));

        // Brings the time to 0.5 s after the refill and 0.6 s after the sale. Had the shrink
        // survived, its end would have hidden the place and failed the next check.
        m_world.Rt.RunFor(0.4f); // long past the end of the cancelled shrink
        Assert.True(place.gameObject.activeSelf);
        Assert.Equal(Vector3.One, place.transform.localScale);
        Assert.Equal(packHome, pack.localPosition);
        Assert.Equal(Vector3.One, pack.localScale);
        Assert.Equal(2, m_world.Plays(CommonTypes.SFX_PUT)); // one per pack, with the worker's feedback
    }

    [Fact]
    public void A_sale_hides_the_product_over_0_25_s()
    {
        var shelf = BoughtShelf(places: 1);
        var place = shelf.GetProducts()[0];

        place.Buy();
        // The product stays active straight after the sale, since it has to be visible while it
        // shrinks; it is switched off when the 0.25 s are over.
        Assert.True(place.gameObject.activeSelf);
        m_world.Rt.RunFor(0.3f);

        Assert.False(place.gameObject.activeSelf);
        // The scale is restored once the product is hidden, so a later refill does not start from
        // a shrunken place.
        Assert.Equal(Vector3.One, place.transform.localScale);
    }

    [Fact]
    public void Sales_and_fills_restart_the_shelf_animation_only_once_it_has_ended()
    {
        var shelf = BoughtShelf(places: 3);
        var wobble = shelf.transform.Find("Bought/Body")!.gameObject.GetComponent<TweenAnimation>()!;
        Assert.False(wobble.IsPlaying);

        shelf.GetProducts()[0].Buy();
        var first = wobble.CurrentTween;
        Assert.True(wobble.IsPlaying);
        m_world.Rt.RunFor(0.1f);
        shelf.GetProducts()[1].Buy();
        // The second sale comes 0.1 s into the animation. Finding the same tween object shows that
        // it was left to run on, not replaced.
        Assert.Same(first, wobble.CurrentTween);

        m_world.Rt.RunFor(0.5f);
        Assert.False(wobble.IsPlaying);
        shelf.FillAnyProduct(m_world.Box(Vector3.Zero), false);
        Assert.True(wobble.IsPlaying);
        Assert.NotSame(first, wobble.CurrentTween);
    }

    [Fact]
    public void A_sale_early_in_the_tutorial_is_not_stored_until_the_shelf_saves_again()
    {
        var events = new List<CustomerBoughtProductEvent>();
        void Heard(CustomerBoughtProductEvent e) => events.Add(e);
        EventService.AddListener<CustomerBoughtProductEvent>(Heard);
        // Set before the sales, because the tutorial state decides whether a sale is written to
        // storage.
        m_world.Tutorial(ETutorialState.FIRST_CUSTOMER);
        var shelf = BoughtShelf(places: 2);

        shelf.GetAnyAvaliableProduct()!.Buy();
        shelf.GetAnyAvaliableProduct()!.Buy();

        Assert.Equal("0/2", Counter(shelf));
        // The counter already reads 0/2 while the record still says full. The sales are announced
        // all the same, once each.
        Assert.Equal([(0, true), (1, true)], Stored(1));
        Assert.Equal(2, events.Count);
        Assert.Same(shelf.GetRayon(), events[0].Rayon);

        // the next save of the shelf writes the sales with everything else
        shelf.FillAnyProduct(m_world.Box(Vector3.Zero), false);
        Assert.Equal([(0, true), (1, false)], Stored(1));
    }

    [Fact]
    public void A_stored_record_shorter_than_the_row_gets_full_entries_for_the_new_places_and_a_place_named_twice_keeps_its_first()
    {
        // The record names places 0, 1, 7 and 0 again for a row of four. It is written before
        // Initialize, which reads it.
        Prefs.SetString("rayon_data_0_1", "{\"Id\":1,\"LeftPrice\":0,\"IsInitialized\":true,\"Shelfs\":[{\"Id\":0,\"State\":false},{\"Id\":1,\"State\":true},{\"Id\":7,\"State\":false},{\"Id\":0,\"State\":true}]}");
        var shelf = m_world.Shelf(id: 1, price: 0, places: 4);

        shelf.Initialize();

        Assert.Equal("3/4", Counter(shelf));
        Assert.Equal(1, shelf.GetEmptyProductCount());
        Assert.Equal(3, shelf.GetAvaliableProductCount());
        // The first entry for place 0 wins, so it stays empty, and the repeat is dropped. Entry 7
        // is kept although the row has no such place, and full entries for the missing 2 and 3 are
        // appended. Places 1, 2 and 3 being full gives the 3/4 above.
        Assert.Equal([(0, false), (1, true), (7, false), (2, true), (3, true)], Stored(1));
        Assert.False(shelf.GetProducts()[0].gameObject.activeSelf);
    }

    [Fact]
    public void The_B_key_takes_one_product_from_every_active_shelf_in_the_same_frame()
    {
        var keys = m_world.Rt.GetService<InputSystem>().Manual;
        var shelves = new[] { BoughtShelf(1), BoughtShelf(2), BoughtShelf(3) };
        int sales = 0;
        void Count(CustomerBoughtProductEvent e) => sales++;
        EventService.AddListener<CustomerBoughtProductEvent>(Count);
        // Runs a frame with the key up, so that the next one sees it go down.
        m_world.Rt.Step(1f / 60f);

        keys[KeyCode.B] = true;
        m_world.Rt.Step(1f / 60f);
        m_world.Rt.Step(1f / 60f); // held, not pressed again

        // Two frames pass with the key held. Reacting to the held key would give 6 sales and
        // counters of 2/4.
        Assert.Equal(3, sales);
        Assert.All(shelves, s => Assert.Equal("3/4", Counter(s)));
    }
}
