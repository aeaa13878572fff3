using Engine;
using Game.Tests.Worker;
using MERIDAX;

namespace Game.Tests.Store;

/// <summary>The delivery point of the game's levels with its courier and cash bundles, and the worker serving them.</summary>
public class DeliveryTests : WorkerWorld
{
    private readonly List<CourierComponent> m_reached = new();

    public DeliveryTests() => EventService.AddListener<CourierReachedEvent>(e => m_reached.Add(e.Courier!));

    private static DeliveryComponent Point => GameManager.Instance.GetDelíverys()[0];

    private static CourierComponent Courier => Point.GetCouriers()[0];

    private static int Demand(CourierComponent courier) => Fields.Get<int>(courier, "targetAmount");

    private static TextLabel DemandText(CourierComponent courier) => Fields.Get<TextLabel>(courier, "m_amountText");

    private static Transform Marker(CourierComponent courier) => Fields.Get<Transform>(courier, "m_readyForTake");

    private static CashBundleComponent[] Bundles => EngineObject.FindObjectsOfType<CashBundleComponent>();

    private int Currency => Wallet.GetPlayer().Currency;

    /// <summary>Boots a level with the right store area bought, so the delivery point stands in the open.</summary>
    private void BootWithArea(int counter = 3, Action? beforeBoot = null)
    {
        beforeBoot?.Invoke();
        Boot(counter);
        var area = Point.transform.parent!.parent!.GetComponent<StageComponent>()!;
        if (!area.GetState()) Assert.True(area.Pay(area.GetStage()!.LeftPrice));
        Rt.RunFor(1.2f);
    }

    private static void BuyPoint() => Assert.True(Point.Pay(Point.GetDelivery()!.LeftPrice));

    /// <summary>Runs until the courier waits at the bay.</summary>
    private void AwaitCourier(CourierComponent courier, float maxSeconds = 6f)
        => Assert.True(Rt.RunUntil(() => courier.GetState() == ECourierState.WAITING_FOR_STOCK, maxSeconds), "no courier came");

    [Fact]
    public void A_courier_drives_in_takes_the_workers_boxes_one_by_one_throws_a_bundle_that_pays_by_the_formula_and_leaves()
    {
        BootWithArea(counter: 1); // level 1: multiplier 1.6, courier payment 8
        Wallet.GetPlayer().UpdateUpgradeLevel(EUpgradeType.ExtraCash, 1); // 1.15
        BuyPoint();
        var courier = Courier;
        Rt.RunFor(0.9f);
        Assert.Equal(ECourierState.NONE, courier.GetState());
        Assert.False(courier.gameObject.activeSelf);
        Rt.RunFor(0.2f);
        Assert.Equal(ECourierState.ENTER, courier.GetState());
        Assert.True(courier.gameObject.activeSelf);
        Assert.Empty(m_reached);
        int demand = Demand(courier);
        Assert.Equal(2, demand); // the carry capacity 3 allows 2 only
        Assert.Equal("0/2", DemandText(courier).text);

        AwaitCourier(courier);
        Assert.Equal([courier], m_reached);
        Rt.RunFor(0.6f);
        Assert.True(Marker(courier).gameObject.activeSelf);
        Assert.Equal(System.Numerics.Vector3.One, Marker(courier).localScale);

        Carry(3);
        StandIn(AreaOf(courier, CommonTypes.COURIER_TAG));
        Rt.RunFor(0.15f);
        Assert.Equal((1, 2), (courier.GetBoxes().Count, View.GetBoxes().Count));
        Assert.Equal("1/2", DemandText(courier).text);
        Assert.Same(courier.GetBoxSlots()[0], courier.GetBoxes()[0].GetSlot());
        Rt.RunFor(0.12f);
        // the demand is met: off it goes with its load, the bundle thrown and the marker hidden in the same call
        Assert.Equal(ECourierState.EXIT, courier.GetState());
        Assert.Equal("2/2", DemandText(courier).text);
        Assert.False(Marker(courier).gameObject.activeSelf);
        Assert.Single(View.GetBoxes());
        var bundle = Assert.Single(Bundles);
        int bundleAmount = (int)(2 * 8 * 1.15f); // 18
        Assert.Equal(bundleAmount, bundle.amount);
        Assert.Equal([bundleAmount], DataService.LoadObjectWithKey<Delivery>("delivery_data_1_0").CashBundles);

        // it lands on the bay at the worker's feet: taken once the throw is over, at the level multiplier
        int before = Currency;
        PhysicsStep(5);
        Assert.Equal(before, Currency);
        Rt.RunFor(0.3f);
        Assert.Equal(before + (int)(1.6f * bundleAmount), Currency); // 28
        Assert.Empty(Bundles);
        Assert.Empty(DataService.LoadObjectWithKey<Delivery>("delivery_data_1_0").CashBundles);
        Assert.Single(View.GetBoxes()); // a courier on its way out takes nothing

        var boxes = courier.GetBoxes().ToArray();
        Rt.RunFor(2.3f);
        Assert.Equal(ECourierState.NONE, courier.GetState());
        Assert.False(courier.gameObject.activeSelf);
        Assert.Empty(courier.GetBoxes());
        Assert.All(boxes, b => Assert.True(b == null));
    }

    [Fact]
    public void A_bundle_touched_during_its_throw_stays_and_two_of_its_areas_in_one_step_pay_once()
    {
        BootWithArea();
        BuyPoint();
        var courier = Courier;
        AwaitCourier(courier);
        // the courier's whole demand in one go, the way the worker hands boxes over
        for (int i = Demand(courier); i > 0; i--) courier.FillStack(Warehouse.CreateBox());
        var bundle = Assert.Single(Bundles);
        var area = bundle.GetComponentInChildren<Collider>()!;
        EngineObject.Instantiate(area.gameObject, bundle.transform); // a second area, as a bigger bundle might have
        int before = Currency;

        Step(); // still flying: touching it does nothing
        bundle.Take();
        Assert.Equal(before, Currency);
        Rt.RunFor(0.3f);
        StandIn(area);
        PhysicsStep();
        Assert.Equal(before + bundle.amount, Currency);
        Step();
        Assert.Empty(Bundles);
    }

    [Fact]
    public void Bundles_nobody_took_lie_on_the_bay_again_after_a_reload_and_still_pay()
    {
        BootWithArea();
        BuyPoint();
        var courier = Courier;
        AwaitCourier(courier);
        int demand = Demand(courier);
        for (int i = 0; i < demand; i++) courier.FillStack(Warehouse.CreateBox());
        int amount = Assert.Single(Bundles).amount;
        Assert.Equal(demand * 6, amount);

        LevelService.InitializeLevel();
        Assert.True(Rt.RunUntil(() => GameManager.Instance.GetGameState() == EGameState.STARTED && Point != null && Point.GetCouriers()[0] != courier, maxSeconds: 3f));
        // the trip in progress is gone, the money is not
        Assert.Equal(ECourierState.NONE, Courier.GetState());
        var kept = Assert.Single(Bundles);
        Assert.Equal(amount, kept.amount);
        Step();
        int before = Currency;
        StandIn(kept.GetComponentInChildren<Collider>()!);
        PhysicsStep();
        Assert.Equal(before + amount, Currency);
        Assert.Empty(DataService.LoadObjectWithKey<Delivery>("delivery_data_0_0").CashBundles);
    }

    [Fact]
    public void A_save_without_kept_bundles_loads_as_none()
    {
        BootWithArea(beforeBoot: () => Prefs.SetString("delivery_data_0_0", "{\"Id\":0,\"LeftPrice\":0,\"IsInitialized\":true}"));
        Assert.Empty(Bundles);
        Assert.Empty(Point.GetDelivery()!.CashBundles);
        Assert.True(Point.GetState());
    }

    [Theory]
    [InlineData(5f, 2, 4)]
    [InlineData(3f, 2, 2)]
    [InlineData(2f, 2, 2)] // the range 2 to capacity - 1 is empty: the capacity itself, one trip
    [InlineData(1f, 1, 1)]
    public void The_demand_is_always_one_the_worker_can_carry_to_the_courier(float capacity, int least, int most)
    {
        BootWithArea(beforeBoot: () => { });
        Tuning.GetUpgradeItem(EUpgradeType.PlayerMaxStock, 0)!.Value = capacity;
        BuyPoint();
        var courier = Courier;
        AwaitCourier(courier);
        int demand = Demand(courier);
        Assert.InRange(demand, least, most);

        // one warehouse load is enough
        StandIn(AreaOf(Warehouse, CommonTypes.WAREHOUSE_TAG));
        Assert.True(Rt.RunUntil(() => View.GetBoxes().Count == (int)capacity, maxSeconds: 6f));
        StandIn(AreaOf(courier, CommonTypes.COURIER_TAG));
        Assert.True(Rt.RunUntil(() => courier.GetState() == ECourierState.EXIT, maxSeconds: 2f));
    }

    [Fact]
    public void The_dispatcher_waits_in_real_time_whatever_the_time_scale()
    {
        BootWithArea();
        Time.timeScale = 0.5f;
        BuyPoint();
        var courier = Courier;
        double bought = Time.realtimeSinceStartupAsDouble;
        Assert.True(Rt.RunUntil(() => courier.GetState() == ECourierState.ENTER, maxSeconds: 3f));
        double first = Time.realtimeSinceStartupAsDouble - bought;
        Assert.InRange(first, 0.98, 1.05); // 1 s of real time, not of game time

        // the trip runs in game time: 3 s of driving and turning take 6 s here
        Rt.RunFor(5.8f);
        Assert.Equal(ECourierState.ENTER, courier.GetState());
        AwaitCourier(courier, 0.5f);
        for (int i = Demand(courier); i > 0; i--) courier.FillStack(Warehouse.CreateBox());

        // the next courier comes a whole number of real seconds after the first, at least 10
        double dispatched = bought + first;
        Assert.True(Rt.RunUntil(() => courier.GetState() == ECourierState.ENTER, maxSeconds: 70f, dt: 0.05f));
        double gap = Time.realtimeSinceStartupAsDouble - dispatched;
        Assert.InRange(gap, 10.0, 70.0);
        Assert.InRange(gap - Math.Round(gap), -0.01, 0.06);
    }
}
