/*
 * Runs GameManager's assembly of a level through the engine loop and checks what is created, in
 * which order, and when play starts. The Test* subclasses log their initialisation to the static
 * Order list, while a listener collects announced game states in m_states. Level() boots the game,
 * fills a store template and wakes hand-built scene roots, but assembles nothing itself. The
 * assembly runs in the first Rt.Step(Frame) after it, so a test can take away a reference between
 * the two calls and watch how the assembly stops.
 */
using System.Numerics;
using Engine;
using MERIDAX;

namespace Game.Tests.Flow;

public class WorldAssemblyTests : GameFixture
{
    /// <summary>Initialisations in the order world assembly made them.</summary>
    private static readonly List<string> Order = new();

    /// <summary>
    /// Replaces Initialize without calling the base, so the sellable comes straight from the id and
    /// price that Fixture set. The other sellable test types below work the same way and differ in
    /// the kind they log.
    /// </summary>
    public class TestStage : StageComponent
    {
        /// <summary>
        /// Fixture writes this field through the string "Price", so renaming it here means changing
        /// that string too.
        /// </summary>
        public int Price;
        /// <summary>
        /// The entry holds kind, id and object name, as in "stage 2 S2". The name is needed because
        /// two shelves share id 1 and could not be told apart otherwise.
        /// </summary>
        public override void Initialize() { Order.Add($"stage {m_id} {gameObject.name}"); sellable = new Sellable { Id = m_id, LeftPrice = Price }; }
    }

    public class TestRayon : RayonComponent
    {
        public int Price;
        public override void Initialize() { Order.Add($"rayon {m_id} {gameObject.name}"); sellable = new Sellable { Id = m_id, LeftPrice = Price }; }
    }

    public class TestAutoCashBox : AutoCashBoxComponent
    {
        public int Price;
        public override void Initialize() { Order.Add($"auto {m_id} {gameObject.name}"); sellable = new Sellable { Id = m_id, LeftPrice = Price }; }
    }

    public class TestDelivery : DeliveryComponent
    {
        public int Price;
        public override void Initialize() { Order.Add($"delivery {m_id} {gameObject.name}"); sellable = new Sellable { Id = m_id, LeftPrice = Price }; }
    }

    /// <summary>
    /// Unlike the fixtures, it logs and then runs the real Initialize, because the tests go on to
    /// check the controller's own behaviour through IsCanMove.
    /// </summary>
    public class TestPlayerController : PlayerController
    {
        public override bool Initialize(object[] parameters)
        {
            Order.Add("player");
            return base.Initialize(parameters);
        }
    }

    /// <summary>
    /// Filled by the listener from the constructor, one entry per announcement, so a state
    /// announced twice appears twice.
    /// </summary>
    private readonly List<EGameState> m_states = new();
    /// <summary>
    /// Level() hands this instance to level 0, which lets the test compare theme and skybox by
    /// reference.
    /// </summary>
    private readonly Theme m_theme = new() { name = "Theme", SkyBox = new Material(Color.white) { name = "Sky" } };
    private GameObject m_template = null!;
    private NavMeshSurface m_surface = null!;
    private TestPlayerController m_player = null!;

    public WorldAssemblyTests()
    {
        // xUnit creates a new instance per test, but Order is static and would still hold the
        // previous test's entries.
        Order.Clear();
        EventService.AddListener<GameStateChangedEvent>(e => m_states.Add(e.GameState));
    }

    /// <summary>
    /// Builds a detached child of parent and sets its id and price before the tree enters a scene,
    /// so both are there when the assembly initialises it. T must declare a field named Price; the
    /// type constraint does not check that.
    /// </summary>
    private static T Fixture<T>(GameObject parent, string name, int id, int price = 0, bool active = true) where T : SellableComponent, new()
    {
        var go = GameObject.CreateDetached(name, active);
        go.transform.SetParent(parent.transform, false);
        var fixture = go.AddComponent<T>();
        Authored.Set(fixture, "m_id", id);
        Authored.Set(fixture, "Price", price);
        return fixture;
    }

    /// <summary>
    /// A level scene as a loader builds it: the manager, the theme manager, the player controller, the
    /// navigation surface with a floor and a shelf of its own; the level's template holds the other fixtures.
    /// </summary>
    private GameManager Level(int rayonPrice = 0, int autoPrice = 0, int deliveryPrice = 0, int stagePrice = 10, bool withDeliveries = true)
    {
        var settings = Settings(0);
        settings.BootstrapDelay = BootstrapManager.MaxBootstrapDelay; // the test builds the level scene itself
        // The template is stored in the settings while still empty. The fixtures added below go
        // into the same object, so they are part of it by the time the assembly clones it.
        settings.Levels[0].Prefab = m_template = GameObject.CreateDetached("Store");
        settings.Levels[0].Theme = m_theme;
        Boot(settings);

        // Fixtures are added out of id order: S2 before S1, R3 before R1a. An ordered log
        // therefore cannot come from creation order alone.
        Fixture<TestStage>(m_template, "S2", 2, stagePrice);
        Fixture<TestRayon>(m_template, "R3", 3, rayonPrice);
        Fixture<TestRayon>(m_template, "R1a", 1, rayonPrice);
        Fixture<TestStage>(m_template, "S1", 1, 0);
        Fixture<TestRayon>(m_template, "R1b", 1, rayonPrice, active: false);
        Fixture<TestAutoCashBox>(m_template, "A1", 1, autoPrice);
        if (withDeliveries) Fixture<TestDelivery>(m_template, "D4", 4, deliveryPrice);

        var roots = new List<GameObject>();
        var managers = GameObject.CreateDetached("Managers");
        var gameManager = managers.AddComponent<GameManager>();
        managers.AddComponent<ThemeManager>();
        roots.Add(managers);

        var player = GameObject.CreateDetached("PlayerController");
        m_player = player.AddComponent<TestPlayerController>();
        roots.Add(player);

        var navigation = GameObject.CreateDetached("Navigation");
        m_surface = navigation.AddComponent<NavMeshSurface>();
        var floor = GameObject.CreateDetached("Floor");
        floor.transform.SetParent(navigation.transform, false);
        floor.AddComponent<NavMeshModifier>().size = new Vector3(10f, 0.1f, 10f);
        // This shelf stands in the scene outside the template, so finding "rayon 0 R0" in the log
        // shows that the assembly gathers fixtures from the scene as well as from the clone.
        Fixture<TestRayon>(navigation, "R0", 0, rayonPrice);
        roots.Add(navigation);

        // Both references are set before the roots wake, and the assembly reports an error if
        // either is null when it runs.
        Authored.Set(gameManager, "m_playerController", m_player);
        Authored.Set(gameManager, "m_navMeshSurface", m_surface);
        // Every root joins the scene before the first one wakes, so code that runs on waking can
        // already find the others there.
        foreach (var root in roots) Rt.Adopt(root, Rt.ActiveScene);
        foreach (var root in roots) Rt.WakeTree(root);
        return gameManager;
    }

    [Fact]
    public void Assembly_initialises_the_fixtures_kind_by_kind_in_id_order_then_the_player_and_starts_after_the_navigation_build()
    {
        var currency = new List<int>();
        EventService.AddListener<CurrencyUpdatedEvent>(e => currency.Add(e.Currency));
        var manager = Level();
        Assert.Empty(Order);

        // This one frame does all the initialising: Order was empty before it and is complete
        // after it.
        Rt.Step(Frame);

        // equal ids keep the search's order; the inactive shelf is registered too
        Assert.Equal(
            ["stage 1 S1", "stage 2 S2", "rayon 0 R0", "rayon 1 R1a", "rayon 1 R1b", "rayon 3 R3", "auto 1 A1", "delivery 4 D4", "player"],
            Order);
        Assert.Equal([0], currency);
        // Exactly one clone may stand as a root outside the persistent scenes; a second would mean
        // the template was instantiated twice.
        Assert.Single(Rt.Scenes.Where(s => !s.IsPersistent).SelectMany(s => s.GetRootGameObjects()), r => r.name == "Store(Clone)");
        Assert.Same(m_theme, ThemeManager.Instance.GetTheme());
        Assert.Same(m_theme.SkyBox, RenderSettings.skybox);
        Assert.Equal([0, 1, 1, 3], manager.GetRayons().Select(r => r.GetId()));
        Assert.Equal([1, 2], manager.GetStages().Select(s => s.GetId()));
        Assert.Equal(["D4"], manager.GetDelíverys().Select(d => d.gameObject.name));
        Assert.Same(m_player, manager.GetPlayerController());

        // the navigation mesh is built after 0.1 s of real time; until then the state is NONE
        Assert.Equal(EGameState.NONE, manager.GetGameState());
        Assert.False(m_player.IsCanMove());
        Assert.Null(m_surface.navMeshData);
        // With the time scale at 0, scaled time stands still, so a wait that still ends must count
        // real time. The 0.08 s run stays under the 0.1 s delay; the further 0.05 s makes 0.13 s
        // and passes it.
        Rt.Clock.TimeScale = 0f;
        Rt.RunFor(0.08f);
        Assert.Empty(m_states);
        Rt.RunFor(0.05f);
        Assert.NotNull(m_surface.navMeshData);
        Assert.Equal([EGameState.STARTED], m_states);
        Assert.True(m_player.IsCanMove());
        Assert.Equal(60, Application.targetFrameRate);
    }

    /// <summary>
    /// In a refused row the state after equals the current one and nothing is announced. STARTED to
    /// STARTED looks alike but is accepted, so it is announced again; this is why the last column
    /// cannot be derived from the states.
    /// </summary>
    public static TheoryData<EGameState, EGameState, EGameState, bool> Transitions => new()
    {
        // current, request, state after, announced
        { EGameState.NONE, EGameState.WIN, EGameState.WIN, true },
        { EGameState.STAND_BY, EGameState.LOSE, EGameState.STAND_BY, false },
        { EGameState.STAND_BY, EGameState.WIN, EGameState.STAND_BY, false },
        { EGameState.STAND_BY, EGameState.STARTED, EGameState.STARTED, true },
        { EGameState.STARTED, EGameState.STARTED, EGameState.STARTED, true },
        { EGameState.STARTED, EGameState.LOSE, EGameState.LOSE, true },
        { EGameState.WIN, EGameState.STARTED, EGameState.WIN, false },
        { EGameState.LOSE, EGameState.WIN, EGameState.LOSE, false },
        { EGameState.LOSE, EGameState.NONE, EGameState.LOSE, false },
        { EGameState.GAME_STATE_03, EGameState.STAND_BY, EGameState.STAND_BY, true },
        { EGameState.GAME_STATE_05, EGameState.WIN, EGameState.WIN, true },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void ChangeGameState_follows_the_transition_table(EGameState current, EGameState request, EGameState after, bool announced)
    {
        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        // A fresh manager is already in NONE. The other starting states are reached by a request
        // from NONE, which must be accepted for the row to mean anything.
        if (current != EGameState.NONE) manager.ChangeGameState(current);
        // Drops the announcement made while reaching the starting state, leaving only what the
        // tested request causes.
        m_states.Clear();

        manager.ChangeGameState(request);

        Assert.Equal(after, manager.GetGameState());
        Assert.Equal(announced ? [after] : [], m_states);
    }

    [Theory]
    [InlineData(0, 0, 0, true, true)] // store areas are not counted
    [InlineData(0, 0, 0, false, true)] // a kind without fixtures counts as bought out
    [InlineData(5, 0, 0, true, false)]
    [InlineData(0, 5, 0, true, false)]
    [InlineData(0, 0, 5, true, false)]
    [InlineData(-3, 0, 0, true, true)]
    public void A_level_is_bought_out_when_every_shelf_cash_box_and_delivery_point_is(int rayonPrice, int autoPrice, int deliveryPrice, bool withDeliveries, bool skip)
    {
        // Stages cost 50 in every row, yet some rows still expect true. The row with -3 shows that
        // a price below zero counts as paid, not just exactly zero.
        var manager = Level(rayonPrice, autoPrice, deliveryPrice, stagePrice: 50, withDeliveries);
        // The sellables holding the prices are created in Initialize, so the assembly has to run
        // before the question is asked.
        Rt.Step(Frame);

        Assert.Equal(skip, manager.IsPlayerSkipLevel());
    }

    [Fact]
    public void A_failing_step_ends_the_assembly_and_the_state_stays_none()
    {
        var manager = Level();
        // Cleared after the scene woke but before the first frame, so the assembly itself meets
        // the missing reference.
        Authored.Set(manager, "m_playerController", null);

        Rt.Step(Frame);
        // Three times the 0.1 s build delay, so a navigation build that had been scheduled in
        // spite of the failure would show up in the asserts.
        Rt.RunFor(0.3f);

        Assert.Equal(EGameState.NONE, manager.GetGameState());
        Assert.Null(m_surface.navMeshData);
        Assert.DoesNotContain("player", Order);
        // the player is told, not left before a level that never starts
        Assert.StartsWith("The world assembly of 'Untitled' stopped: GameManager on 'Managers': no player controller", Assert.Single(MessageBoard.Current!.Errors));
    }

    [Theory]
    [InlineData("m_playerController", "GameManager on 'Managers': no player controller (field m_playerController).")]
    [InlineData("m_navMeshSurface", "GameManager on 'Managers': no navigation-mesh surface (field m_navMeshSurface).")]
    [InlineData("Prefab", "Level 'Level 0': no content template (field Prefab).")]
    [InlineData("Theme", "Level 'Level 0': no theme (field Theme).")]
    public void A_missing_authored_reference_stops_the_assembly_with_a_message_naming_the_field(string field, string message)
    {
        var manager = Level();
        var level = BootstrapManager.Instance.GetGameSettings().Levels[0];
        // Prefab and Theme belong to the level's settings, the other two fields to the manager, so
        // the name decides which object loses its reference.
        if (field is "Prefab") level.Prefab = null;
        else if (field is "Theme") level.Theme = null;
        else Authored.Set(manager, field, null);

        Rt.Step(Frame);
        Rt.RunFor(0.3f);

        Assert.Equal(EGameState.NONE, manager.GetGameState());
        // The message must reach both the log and the message board. The log may hold other lines,
        // but the board must show exactly one error.
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(message));
        Assert.Contains(message, Assert.Single(MessageBoard.Current!.Errors));
    }
}
