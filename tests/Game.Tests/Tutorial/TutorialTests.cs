/*
 * Checks how TutorialManager moves from step to step by dispatching game events by hand and then
 * letting simulated time pass in a StoreWorld. Each move is watched in three places: the manager's
 * own state, which changes as the event is dispatched, the step stored in Prefs, and the
 * announcements gathered in m_announced. The last two follow after a wait, so the tests look just
 * before and just after it ends. Tests that start part-way put the tutorial at a step through the
 * world's Tutorial helper; the others call Run themselves.
 */
using Engine;
using Game.Tests.Store;
using MERIDAX;

namespace Game.Tests.Tutorial;

public class TutorialTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world already exists when the
    /// listener is added. xUnit builds a new instance for each test and theory row, so neither the
    /// world nor the list carries over.
    /// </summary>
    private readonly StoreWorld m_world = new();
    private readonly List<ETutorialState> m_announced = new();

    public TutorialTests() => EventService.AddListener<TutorialStateChangedEvent>(OnAnnounced);

    private void OnAnnounced(TutorialStateChangedEvent e) => m_announced.Add(e.State);

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// Null means that nothing has been stored, which a default number could not tell apart from a
    /// stored step.
    /// </summary>
    private static int? StoredStep => Prefs.HasKey(CommonTypes.TUTORIAL_DATA_KEY) ? Prefs.GetInt(CommonTypes.TUTORIAL_DATA_KEY) : null;

    /// <summary>
    /// Attribute arguments must be constants, so theory rows name an event by its key here. The
    /// values are factories, giving each dispatch a fresh event.
    /// </summary>
    private static readonly Dictionary<string, Func<BaseEvent>> s_events = new()
    {
        ["spawned"] = () => new CustomerSpawnedEvent(),
        ["bought"] = () => new CustomerBoughtProductEvent(),
        ["paid"] = () => new CustomerPaidEvent { Amount = 12 },
        ["stock"] = () => new PlayerCollectStockEvent(),
        ["courier"] = () => new CourierReachedEvent(),
        ["purchase"] = () => new SellablePurchasedEvent { Sellable = new Stage() },
        ["wallet"] = () => new CurrencyUpdatedEvent { Currency = 1000 },
    };

    [Fact]
    public void A_first_launch_starts_at_NONE_and_the_first_spawn_moves_on_at_once_but_stores_and_announces_1_5_s_later()
    {
        var tutorial = TutorialManager.Instance;
        tutorial.Run();
        Assert.Equal(ETutorialState.NONE, tutorial.GetState());

        EventService.DispatchEvent(new CustomerSpawnedEvent());
        Assert.Equal(ETutorialState.FIRST_CUSTOMER, tutorial.GetState());
        Assert.True(tutorial.IsAsyncProgress());

        m_world.Rt.RunFor(0.5f);
        EventService.DispatchEvent(new CustomerSpawnedEvent()); // the rest of the opening burst
        // The clock now reaches 1.4 s, just short of the 1.5 s wait. The second spawn came at 0.5
        // s; had it restarted the wait, the step would be due at 2 s and the check at 1.55 s below
        // would fail.
        m_world.Rt.RunFor(0.9f);
        Assert.Null(StoredStep);
        Assert.Empty(m_announced);

        m_world.Rt.RunFor(0.15f);
        Assert.Equal((int)ETutorialState.FIRST_CUSTOMER, StoredStep);
        Assert.Equal([ETutorialState.FIRST_CUSTOMER], m_announced);
        Assert.False(tutorial.IsAsyncProgress());

        // The step is settled now, so a further spawn must leave it where it is.
        EventService.DispatchEvent(new CustomerSpawnedEvent());
        Assert.Equal(ETutorialState.FIRST_CUSTOMER, tutorial.GetState());
    }

    /// <summary>
    /// FIRST_RAYON and FIRST_NEW_RAYON have no row as a starting step, because leaving them also
    /// depends on the shelves; they have theories of their own below.
    /// </summary>
    [Theory]
    [InlineData(ETutorialState.NONE, "spawned", ETutorialState.FIRST_CUSTOMER, 1.5f)]
    [InlineData(ETutorialState.FIRST_CUSTOMER, "bought", ETutorialState.FIRST_CASH_BOX, 1f)]
    [InlineData(ETutorialState.FIRST_CASH_BOX, "paid", ETutorialState.FIRST_STOCK, 1f)]
    [InlineData(ETutorialState.FIRST_STOCK, "stock", ETutorialState.FIRST_RAYON, 1f)]
    [InlineData(ETutorialState.FIRST_UPGRADE, "courier", ETutorialState.FIRST_DELIVERY, 1f)]
    public void Each_step_waits_for_its_own_event_only(ETutorialState from, string trigger, ETutorialState to, float delay)
    {
        var tutorial = m_world.Tutorial(from);

        // The wrong events go first, while the tutorial is still at the starting step, so one that
        // moved it would show before the right event is sent.
        foreach (var (name, make) in s_events)
            if (name != trigger) EventService.DispatchEvent(make());
        Assert.Equal(from, tutorial.GetState());

        EventService.DispatchEvent(s_events[trigger]());
        Assert.Equal(to, tutorial.GetState());
        // The two runs bracket the wait: for a delay of 1.5 s the store is read at 1.45 s, still
        // holding the old step, and again at 1.55 s.
        m_world.Rt.RunFor(delay - 0.05f);
        Assert.Equal((int)from, StoredStep);

        m_world.Rt.RunFor(0.1f);
        Assert.Equal((int)to, StoredStep);
        Assert.Equal([to], m_announced);
    }

    [Theory]
    [InlineData(ETutorialState.NONE, false, false)]
    [InlineData(ETutorialState.FIRST_CUSTOMER, false, false)]
    [InlineData(ETutorialState.FIRST_CASH_BOX, false, false)]
    [InlineData(ETutorialState.FIRST_STOCK, false, true)]
    [InlineData(ETutorialState.FIRST_RAYON, true, true)]
    [InlineData(ETutorialState.FIRST_DELIVERY, true, true)]
    [InlineData(ETutorialState.COMPLETED, true, true)]
    public void The_gates_open_by_step(ETutorialState step, bool fixtures, bool warehouse)
    {
        var tutorial = m_world.Tutorial(step);

        // The warehouse gate and the saving of shelves open together at FIRST_STOCK; shelves and
        // stages follow one step later, at FIRST_RAYON.
        Assert.Equal((fixtures, fixtures), (tutorial.IsPlayerCanInteractWithRayons(), tutorial.IsPlayerCanInteractWithStages()));
        Assert.Equal((warehouse, warehouse), (tutorial.IsPlayerCanInteractWithWarehouse(), tutorial.IsRayonsCanSaveData()));
    }

    [Fact]
    public void The_warehouse_opens_the_moment_the_first_payment_is_reported_before_the_step_is_stored()
    {
        var tutorial = m_world.Tutorial(ETutorialState.FIRST_CASH_BOX);
        Assert.False(tutorial.IsPlayerCanInteractWithWarehouse());

        EventService.DispatchEvent(new CustomerPaidEvent());

        // No time has run since the event, so the gate must follow the manager's state and not the
        // stored step, which is still the old one.
        Assert.True(tutorial.IsPlayerCanInteractWithWarehouse());
        Assert.Equal((int)ETutorialState.FIRST_CASH_BOX, StoredStep);
    }

    [Theory]
    [InlineData(29, ETutorialState.FIRST_RAYON)]
    [InlineData(30, ETutorialState.FIRST_NEW_RAYON)]
    [InlineData(31, ETutorialState.FIRST_NEW_RAYON)]
    public void At_the_first_shelf_step_the_wallet_must_cover_shelf_1(int currency, ETutorialState expected)
    {
        // Shelf 0 costs 5, which every row could pay. The row with 29 therefore stays put only if
        // the price of shelf 1, 30, is the one compared.
        var other = m_world.Shelf(0, price: 5);
        var first = m_world.Shelf(1, price: 30);
        other.Initialize();
        first.Initialize();
        m_world.Register(other, first);
        var tutorial = m_world.Tutorial(ETutorialState.FIRST_RAYON);

        EventService.DispatchEvent(new CurrencyUpdatedEvent { Currency = currency });
        m_world.Rt.RunFor(1.1f);

        Assert.Equal(expected, tutorial.GetState());
        Assert.Equal(expected == ETutorialState.FIRST_RAYON ? [] : [expected], m_announced);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_shelf_1_bought_or_missing_the_next_wallet_change_moves_on_silently(bool present)
    {
        // In the false row the only shelf has id 2, so shelf 1 is missing altogether. In the true
        // row its price of 0 makes it count as bought.
        var shelf = m_world.Shelf(present ? 1 : 2, price: 0);
        shelf.Initialize();
        m_world.Register(shelf);
        var tutorial = m_world.Tutorial(ETutorialState.FIRST_RAYON);

        EventService.DispatchEvent(new CurrencyUpdatedEvent { Currency = 0 });
        // A tenth of a second is enough because this move skips the usual wait of a second or
        // more: the step is already stored, with no announcement.
        m_world.Rt.RunFor(0.1f);

        Assert.Equal(ETutorialState.FIRST_NEW_RAYON, tutorial.GetState());
        Assert.Equal((int)ETutorialState.FIRST_NEW_RAYON, StoredStep);
        Assert.Empty(m_announced);
    }

    [Theory]
    [InlineData(2, ETutorialState.FIRST_NEW_RAYON)]
    [InlineData(3, ETutorialState.FIRST_UPGRADE)]
    [InlineData(4, ETutorialState.FIRST_UPGRADE)] // past the threshold unseen: the step must not stall there
    [InlineData(5, ETutorialState.FIRST_UPGRADE)]
    public void The_upgrade_step_needs_at_least_the_configured_number_of_bought_shelves(int bought, ETutorialState expected)
    {
        // A price of 0 stands for a bought shelf: with bought at 3, shelves 0 to 2 cost nothing
        // and shelves 3 and 4 cost 10.
        var shelves = Enumerable.Range(0, 5).Select(i => m_world.Shelf(i, price: i < bought ? 0 : 10)).ToArray();
        foreach (var shelf in shelves) shelf.Initialize();
        m_world.Register(shelves);
        var tutorial = m_world.Tutorial(ETutorialState.FIRST_NEW_RAYON);

        EventService.DispatchEvent(new SellablePurchasedEvent { Sellable = new Stage() }); // any fixture
        m_world.Rt.RunFor(0.3f);

        Assert.Equal(expected, tutorial.GetState());
        Assert.Equal(expected == ETutorialState.FIRST_UPGRADE ? [expected] : [], m_announced);
    }

    [Fact]
    public void A_level_played_with_a_non_zero_counter_starts_completed_and_never_announces()
    {
        // The level counter has to be set before the tutorial starts, since it decides the
        // starting state.
        Prefs.SetInt(CommonTypes.LEVEL_ID_DATA_KEY, 1);
        m_world.Register(m_world.Shelf(1, price: 30));
        var tutorial = m_world.Tutorial(ETutorialState.FIRST_CUSTOMER);
        Assert.Equal(ETutorialState.COMPLETED, tutorial.GetState());

        foreach (var make in s_events.Values) EventService.DispatchEvent(make());
        m_world.Rt.RunFor(2f);

        Assert.Equal(ETutorialState.COMPLETED, tutorial.GetState());
        Assert.Empty(m_announced);
        // Being completed by the counter is not written back: the stored step stays as it was.
        Assert.Equal((int)ETutorialState.FIRST_CUSTOMER, StoredStep);
    }

    [Theory]
    [InlineData(9)]
    [InlineData(-1)]
    [InlineData(1234)]
    public void A_stored_step_outside_the_steps_reads_as_NONE_on_the_first_level(int stored)
    {
        // The raw number is written before Run, which reads it.
        Prefs.SetInt(CommonTypes.TUTORIAL_DATA_KEY, stored);
        var tutorial = TutorialManager.Instance;

        tutorial.Run();

        Assert.Equal(ETutorialState.NONE, tutorial.GetState());
        Assert.False(tutorial.IsPlayerCanInteractWithWarehouse());
    }

    [Fact]
    public void A_quit_during_a_step_wait_resumes_at_the_step_stored_before()
    {
        var tutorial = m_world.Tutorial(ETutorialState.FIRST_STOCK);
        EventService.DispatchEvent(new PlayerCollectStockEvent());
        // Half of the one-second wait has passed, so the state has moved on while the store still
        // holds FIRST_STOCK.
        m_world.Rt.RunFor(0.5f);
        Assert.Equal(ETutorialState.FIRST_RAYON, tutorial.GetState());

        m_world.Rt.Quit();
        m_world.Store.Flush();
        Assert.Empty(m_announced);

        // The second world opens the same store directory, so it sees just what the first one had
        // written by the quit. It is disposed when the method ends, before Dispose releases the
        // first.
        using var relaunch = new StoreWorld(storeDir: m_world.StoreDir);
        var resumed = TutorialManager.Instance;
        resumed.Run();
        Assert.Equal(ETutorialState.FIRST_STOCK, resumed.GetState());
        // The interrupted wait must not carry on after the relaunch; a full second would be long
        // enough for it to store FIRST_RAYON.
        relaunch.Rt.RunFor(1f);
        Assert.Equal((int)ETutorialState.FIRST_STOCK, StoredStep);
    }
}
