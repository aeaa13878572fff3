using System.Numerics;
using Engine;
using Game.Tests.Worker;
using MERIDAX;

namespace Game.Tests.Agents;

/// <summary>One customer's visit on level 0 past the tutorial, with the spawner stopped so the test sends them.</summary>
public class CustomerVisitTests : StoreRun
{
    public CustomerVisitTests()
    {
        Boot(counter: 3);
        Fields.Get<CancellationTokenSource>(Spawner, "cancellationTokenSource").Cancel();
        Step();
    }

    private RayonComponent Shelf0 => Shelf(0);

    /// <summary>A customer sent in at the entrance with a shelf and the cash box, as the spawner sends one.</summary>
    private CustomerComponent Send(RayonComponent? shelf)
    {
        var template = Fields.Get<CustomerComponent[]>(Spawner, "m_customerPrefabs")[0];
        var customer = EngineObject.Instantiate(template, Spawner.GetEnterSlot()!.position, Quaternion.Identity);
        customer.Initialize(new object[] { shelf!, CashBox }).Forget();
        return customer;
    }

    /// <summary>An agent that only holds a place.</summary>
    private static AIComponent Hold(AISlotComponent slot)
    {
        var holder = new GameObject("Holder").AddComponent<AIComponent>();
        slot.UpdateAI(holder);
        return holder;
    }

    private static bool Gone(CustomerComponent c) => c == null;

    public enum ShelfEnd { NoFreePlace, Destroyed }

    [Theory]
    [InlineData(ShelfEnd.NoFreePlace)] // every customer place of the shelf is held
    [InlineData(ShelfEnd.Destroyed)]   // the customer goes while walking to the shelf
    public void A_shelf_step_that_ends_without_a_purchase_gives_its_product_back(ShelfEnd end)
    {
        if (end == ShelfEnd.NoFreePlace) foreach (var slot in Shelf0.GetAISlots()) Hold(slot);
        var customer = Send(Shelf0);
        var product = Shelf0.GetProducts()[0];
        if (end == ShelfEnd.Destroyed)
        {
            Play(0.5f);
            Assert.True(product.IsReserved());
            EngineObject.Destroy(customer.gameObject);
        }
        Step(2);
        Assert.False(product.IsReserved());
        Assert.Equal(4, Shelf0.GetAvaliableProductCount());
        Assert.Null(customer ? customer.GetReservedProduct() : null);
        if (end == ShelfEnd.NoFreePlace)
        {
            // it went straight to the queue, bought nothing and still pays once served
            ServeAtCounter();
            Assert.True(PlayUntil(() => Payments.Count == 1, maxSeconds: 20f));
            Assert.False(customer.HasBought());
        }
    }

    [Fact]
    public void A_customer_whose_shelf_had_no_product_frees_its_shelf_place_and_shows_no_bag()
    {
        Empty(Shelf0, 4);
        var customer = Send(Shelf0);
        var place = Shelf0.GetAISlots()[0];
        Assert.True(PlayUntil(() => place.GetAI() == customer, maxSeconds: 1f));
        // it walks there, plays its take and waits; then the place is free again for the next one
        Assert.True(PlayUntil(() => place.IsEmpty(), maxSeconds: 10f));
        Assert.False(customer.HasBought());
        Assert.False(customer.transform.Find("Body/RightArm/Bag")!.gameObject.activeSelf);
        Assert.Contains(customer, CashBox.GetCustomerSlots().Select(s => s.GetAI()));
    }

    [Fact]
    public void The_queue_closes_up_after_every_payment_and_the_front_customer_waits_for_the_worker()
    {
        int wallet = Wallet.GetPlayer().Currency;
        var customers = Enumerable.Range(0, 4).Select(_ => Send(Shelf0)).ToList();
        var slots = CashBox.GetCustomerSlots();
        Assert.True(PlayUntil(() => slots.Take(4).All(s => !s.IsEmpty()), maxSeconds: 30f), "four customers queue");
        Play(3f);
        Assert.Empty(Payments); // nobody serves yet

        ServeAtCounter();
        int queued = 4;
        Assert.True(PlayUntil(() =>
        {
            // at every frame the held places are the first ones, and each payment takes one customer off the queue
            int held = slots.Count(s => !s.IsEmpty());
            Assert.All(slots.Take(held), s => Assert.False(s.IsEmpty()));
            Assert.Equal(queued, held + Payments.Count);
            return Payments.Count == 4;
        }, maxSeconds: 30f));
        Assert.True(PlayUntil(() => customers.All(Gone), maxSeconds: 20f), "every customer leaves");
        Assert.Equal(Payments.Sum(), Wallet.GetPlayer().Currency - wallet + CashBox.GetCashBox()!.Amount);
    }

    [Fact]
    public void Compaction_moves_the_waiting_customers_up_in_order_and_frees_the_places_behind()
    {
        var slots = CashBox.GetCustomerSlots();
        var a = Hold(slots[1]);
        var b = Hold(slots[3]);
        CashBox.ReorderCustomers();
        Assert.Same(a, slots[0].GetAI());
        Assert.Same(b, slots[1].GetAI());
        Assert.All(slots.Skip(2), s => Assert.True(s.IsEmpty()));
    }

    [Fact]
    public void A_payment_that_fails_still_lets_the_queue_move_up()
    {
        // a stored extra-cash level without a configured item makes every payment fail
        Wallet.GetPlayer().UpgradeDatas.Single(u => u.Type == EUpgradeType.ExtraCash).Level = 99;
        var customers = Enumerable.Range(0, 2).Select(_ => Send(Shelf0)).ToList();
        var slots = CashBox.GetCustomerSlots();
        Assert.True(PlayUntil(() => !slots[1].IsEmpty(), maxSeconds: 30f));

        ServeAtCounter();
        Assert.True(PlayUntil(() => customers.All(Gone), maxSeconds: 30f), "both reach the front in turn and leave");
        Assert.Empty(Payments);
        Assert.Equal(0, CashBox.GetCashBox()!.Amount);
    }
}
