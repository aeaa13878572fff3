using System.Numerics;
using Engine;
using Game.Tests.Worker;
using MERIDAX;

namespace Game.Tests.Tutorial;

/// <summary>The camera tours of the game's own level scenes, with the worker pushed by a scripted joystick.</summary>
public class CameraTourTests : WorkerWorld
{
    /// <summary>A tour's two seconds of real time, in frames.</summary>
    private const int TourFrames = 120;

    /// <summary>Each announced step and the camera field its tour shows.</summary>
    public static readonly TheoryData<ETutorialState, string> Steps = new()
    {
        { ETutorialState.FIRST_CUSTOMER, "m_doorCamera" },
        { ETutorialState.FIRST_CASH_BOX, "m_cashboxCamera" },
        { ETutorialState.FIRST_STOCK, "m_warehouseCamera" },
        { ETutorialState.FIRST_RAYON, "m_rayonCamera" },
        { ETutorialState.FIRST_NEW_RAYON, "m_newRayonCamera" },
        { ETutorialState.FIRST_UPGRADE, "m_upgradeCamera" },
        { ETutorialState.FIRST_DELIVERY, "m_deliveryCamera" },
    };

    private static CameraManager Cameras => CameraManager.Instance;

    /// <summary>The level as world assembly leaves it, without customers, whose arrival would announce steps of its own.</summary>
    private void Boot(int counter = 0)
    {
        base.Boot(counter);
        StopCustomers();
    }

    private static VirtualCamera Cam(string field) => Fields.Get<VirtualCamera>(Cameras, field);

    private static VirtualCamera Main => Cam("m_mainCamera");

    private CameraBrain Brain => Rt.GetService<CameraBrain>();

    private static void Announce(ETutorialState step) => EventService.DispatchEvent(new TutorialStateChangedEvent { State = step });

    /// <summary>Boots the first level at its last step, which nothing in play moves on from, so only the test announces steps.</summary>
    private void BootQuiet()
    {
        Prefs.SetInt(CommonTypes.TUTORIAL_DATA_KEY, (int)ETutorialState.FIRST_DELIVERY);
        Boot();
    }

    private ScriptedTouch Push()
    {
        var touch = ScriptTouch();
        touch.Direction = new Vector2(0f, 1f);
        touch.Touching = true;
        return touch;
    }

    /// <summary>
    /// Frames until the tour lets the worker go, checking that the worker stays put and the camera stays live
    /// meanwhile; also the frames in which the render camera stood at the step's view.
    /// </summary>
    private (int Held, int AtView) HeldFrames(VirtualCamera target)
    {
        var held = Position;
        int frames = 0, atView = 0;
        while (Cameras.IsCameraMoving() && frames < 1000)
        {
            Step();
            frames++;
            Assert.Equal(held, Position);
            if (!Cameras.IsCameraMoving()) break;
            Assert.True(target.IsLive, $"{target.name} is live through its tour");
            if (Vector3.Distance(Camera.main!.transform.position, target.State.position) < 1e-3f) atView++;
        }
        return (frames, atView);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void Each_announced_step_on_the_first_level_glides_to_its_camera_and_holds_the_worker_two_real_seconds(float timeScale)
    {
        BootQuiet();
        var touch = Push();
        Time.timeScale = timeScale;
        Assert.True(Main.IsLive);

        foreach (var row in Steps)
        {
            var (step, field) = ((ETutorialState)row[0], (string)row[1]);
            var target = Cam(field);
            touch.Touching = true;
            touch.Direction = -touch.Direction; // to and fro, clear of the fixtures
            Announce(step);
            Assert.True(Cameras.IsCameraMoving(), $"{step} starts a tour");
            Assert.False(GameManager.Instance.GetPlayerController()!.IsCanMove());

            var (frames, atView) = HeldFrames(target);
            Assert.InRange(frames, TourFrames, TourFrames + 1);

            // the render camera glided to the step's view and held it a while, then glides back to the play view
            Assert.InRange(atView, TourFrames / 2, TourFrames - 30);
            Assert.True(Main.IsLive, $"the play camera is live again after {step}");
            Assert.True(Brain.IsBlending, $"the view glides back after {step}");
            Assert.Equal((0, 10), (target.Priority, Main.Priority));

            var free = Position;
            Step();
            Assert.NotEqual(free, Position);
            touch.Touching = false;
            Rt.RunFor(1f); // the glide back ends before the next step
        }
    }

    [Fact]
    public void A_tour_glides_to_the_view_before_holding_it()
    {
        BootQuiet();
        var target = Cam("m_warehouseCamera");
        var start = Camera.main!.transform.position;
        Announce(ETutorialState.FIRST_STOCK);
        Step();
        Assert.True(Brain.IsBlending);
        var early = Camera.main.transform.position;
        Assert.True(Vector3.Distance(early, target.State.position) > 1f, "the first frame of a tour is not a cut");
        Assert.True(Vector3.Distance(early, start) < Vector3.Distance(start, target.State.position) / 2f);

        Rt.RunFor(1.2f);
        Assert.False(Brain.IsBlending);
        Assert.Equal(target.State.position, Camera.main.transform.position);
    }

    /// <summary>What a step's tour is about, as the first level holds it when the step is reached.</summary>
    private IEnumerable<GameObject> Subject(ETutorialState step)
    {
        switch (step)
        {
            case ETutorialState.FIRST_CUSTOMER: return [EngineObject.FindObjectOfType<DoorComponent>()!.gameObject];
            case ETutorialState.FIRST_CASH_BOX: return [GameManager.Instance.GetCashBox()!.gameObject];
            case ETutorialState.FIRST_STOCK: return [Warehouse.gameObject];
            case ETutorialState.FIRST_RAYON: return [Shelf(0).gameObject]; // the bought shelf the first stack goes to
            case ETutorialState.FIRST_NEW_RAYON: return [Shelf(1).gameObject];
            case ETutorialState.FIRST_UPGRADE: return [GameManager.Instance.GetUpgrade()!.gameObject];
            case ETutorialState.FIRST_DELIVERY:
                // the bay and the courier that has just driven in, not the whole road
                var point = GameManager.Instance.GetDelíverys()[0];
                return [point.transform.Find("Bought")!.gameObject, point.transform.Find("Couriers")!.gameObject];
            default: throw new ArgumentOutOfRangeException(nameof(step));
        }
    }

    /// <summary>The box around what is drawn of some objects.</summary>
    private static Bounds Body(IEnumerable<GameObject> parts)
    {
        var shown = parts.SelectMany(p => p.GetComponentsInChildren<MeshRenderer>()).Where(r => r.isActiveAndEnabled).ToList();
        Assert.NotEmpty(shown);
        return shown.Skip(1).Aggregate(shown[0].bounds, (b, r) => b.Encapsulate(r.bounds));
    }

    /// <summary>
    /// A store as an earlier session left it at the last step: shelves 1 and 2, store area 2 and its delivery
    /// point bought, so the upgrade zone is shown and a courier is on its way.
    /// </summary>
    private static void StoreAtTheLastStep()
    {
        foreach (var (prefix, id) in new[] { (CommonTypes.RAYON_DATA_KEY, 1), (CommonTypes.RAYON_DATA_KEY, 2), (CommonTypes.STAGE_DATA_KEY, 2), (CommonTypes.DELIVERY_DATA_KEY, 0) })
            DataService.SaveDataAsJson($"{prefix}_0_{id}", new Sellable { Id = id, IsInitialized = true });
        Prefs.SetInt(CommonTypes.TUTORIAL_DATA_KEY, (int)ETutorialState.FIRST_DELIVERY);
    }

    [Theory]
    [InlineData(ETutorialState.FIRST_CUSTOMER, 1280, 720)]
    [InlineData(ETutorialState.FIRST_CUSTOMER, 880, 720)]
    [InlineData(ETutorialState.FIRST_CASH_BOX, 1280, 720)]
    [InlineData(ETutorialState.FIRST_CASH_BOX, 880, 720)]
    [InlineData(ETutorialState.FIRST_STOCK, 1280, 720)]
    [InlineData(ETutorialState.FIRST_STOCK, 880, 720)]
    [InlineData(ETutorialState.FIRST_RAYON, 1280, 720)]
    [InlineData(ETutorialState.FIRST_RAYON, 880, 720)]
    [InlineData(ETutorialState.FIRST_NEW_RAYON, 1280, 720)]
    [InlineData(ETutorialState.FIRST_NEW_RAYON, 880, 720)]
    [InlineData(ETutorialState.FIRST_UPGRADE, 1280, 720)]
    [InlineData(ETutorialState.FIRST_UPGRADE, 880, 720)]
    [InlineData(ETutorialState.FIRST_DELIVERY, 1280, 720)]
    [InlineData(ETutorialState.FIRST_DELIVERY, 880, 720)]
    public void Each_tour_frames_its_fixture_whole_and_large(ETutorialState step, int width, int height)
    {
        if (step >= ETutorialState.FIRST_UPGRADE) StoreAtTheLastStep();
        else Prefs.SetInt(CommonTypes.TUTORIAL_DATA_KEY, (int)ETutorialState.FIRST_DELIVERY);
        bool reached = false;
        EventService.AddListener<CourierReachedEvent>(_ => reached = true);
        Boot();
        if (step == ETutorialState.FIRST_DELIVERY) Assert.True(Rt.RunUntil(() => reached, maxSeconds: 8f), "the first courier drives in");
        Input.ScreenSize = new Vector2(width, height);
        Announce(step);
        Rt.RunFor(1.2f); // past the glide
        Assert.Equal((float)width / height, Camera.main!.aspect, 3);

        var body = Body(Subject(step));
        float top = 1f, bottom = 0f;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? body.min.X : body.max.X, (i & 2) == 0 ? body.min.Y : body.max.Y, (i & 4) == 0 ? body.min.Z : body.max.Z);
            var v = Camera.main.WorldToViewportPoint(corner);
            Assert.True(v.Z > 0f && v.X is > 0.03f and < 0.97f && v.Y is > 0.03f and < 0.97f, $"{step}: corner {corner} of the fixture is out of view at {v}");
            top = MathF.Min(top, v.Y);
            bottom = MathF.Max(bottom, v.Y);
        }
        Assert.True(bottom - top > 0.2f, $"{step}: the fixture fills only {bottom - top:P0} of the view's height");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void No_tour_plays_on_the_later_levels(int counter)
    {
        Boot(counter);
        var live = Brain.ActiveVirtualCamera;
        Assert.NotNull(live);

        foreach (var row in Steps)
        {
            Announce((ETutorialState)row[0]);
            Assert.False(Cameras.IsCameraMoving());
            Step();
        }
        Assert.False(Rt.RunUntil(Cameras.IsCameraMoving, maxSeconds: 2.5f));
        Assert.Same(live, Brain.ActiveVirtualCamera);
        Assert.DoesNotContain(Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_step_resumed_from_the_store_plays_no_tour_and_the_next_step_reached_in_play_does()
    {
        Prefs.SetInt(CommonTypes.TUTORIAL_DATA_KEY, (int)ETutorialState.FIRST_STOCK);
        Boot();
        Assert.Equal(ETutorialState.FIRST_STOCK, TutorialManager.Instance.GetState());
        Assert.False(Rt.RunUntil(Cameras.IsCameraMoving, maxSeconds: 3f));
        Assert.True(Main.IsLive);

        EventService.DispatchEvent(new PlayerCollectStockEvent());
        Assert.True(Rt.RunUntil(Cameras.IsCameraMoving, maxSeconds: 1.1f));
        Step();
        Assert.True(Cam("m_rayonCamera").IsLive);
    }

    [Fact]
    public void A_step_announced_during_a_tour_replaces_it_and_the_worker_waits_for_the_last()
    {
        BootQuiet();
        Push();
        var first = Cam("m_newRayonCamera");
        var second = Cam("m_upgradeCamera");
        Announce(ETutorialState.FIRST_NEW_RAYON);
        Step(60);
        Assert.True(first.IsLive);

        Announce(ETutorialState.FIRST_UPGRADE);
        Step();
        Assert.True(second.IsLive);
        Assert.Equal((0, 10, 0), (first.Priority, second.Priority, Main.Priority));

        // the first tour's two seconds pass without freeing the worker or bringing the play view back
        Assert.InRange(HeldFrames(second).Held, TourFrames - 1, TourFrames);
        Assert.True(Main.IsLive);
        Assert.Equal((0, 0, 10), (first.Priority, second.Priority, Main.Priority));
    }

    [Fact]
    public void Leaving_the_level_during_a_tour_ends_it_quietly()
    {
        BootQuiet();
        Announce(ETutorialState.FIRST_CASH_BOX);
        Step(30);
        LevelService.NextLevel(0, false);
        Assert.True(Rt.RunUntil(() => LevelService.GetCurrentLevel()!.Id == 1 && GameManager.Instance.GetGameState() == EGameState.STARTED, maxSeconds: 5f));

        Rt.RunFor(2.5f);
        Announce(ETutorialState.FIRST_STOCK);
        Step();
        Assert.False(Cameras.IsCameraMoving());
        Assert.True(GameManager.Instance.GetPlayerController()!.IsCanMove());
        Assert.DoesNotContain(Log.Lines, l => l.Level >= LogLevel.Warning);
    }
}
