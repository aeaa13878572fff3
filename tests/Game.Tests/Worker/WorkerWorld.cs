using System.Numerics;
using Engine;
using MERIDAX;

namespace Game.Tests.Worker;

/// <summary>
/// The game's own content booted headless into a level, as the desktop host starts it, with the worker
/// found in the level scene.
/// </summary>
public class WorkerWorld : GameFixture
{
    public WorkerWorld()
    {
        ContentDatabase.Initialize(ContentDatabase.FindDefaultRoot() ?? throw new DirectoryNotFoundException("no content folder above the test assembly"));
    }

    private PlayerView? m_view;

    /// <summary>The level's worker; after a level change, the new level's.</summary>
    public PlayerView View
    {
        get => m_view != null ? m_view : m_view = EngineObject.FindObjectOfType<PlayerView>()!;
        private set => m_view = value;
    }

    public InputState Input => Rt.GetService<InputSystem>().Manual;

    public GameSettings Tuning => BootstrapManager.Instance.GetGameSettings();

    /// <summary>
    /// Boots with the progress counter at <paramref name="counter"/> (0: the first launch, with the tutorial)
    /// and runs until the game has started. <paramref name="beforeStart"/> runs once the worker exists,
    /// before world assembly ends.
    /// </summary>
    public PlayerView Boot(int counter = 0, Action<PlayerView>? beforeStart = null)
    {
        if (counter != 0) Prefs.SetInt(CommonTypes.LEVEL_ID_DATA_KEY, counter);
        SceneManager.LoadScene("boot");
        Assert.True(Rt.RunUntil(() => EngineObject.FindObjectOfType<PlayerView>() != null, maxSeconds: 3f), "no worker in the level scene");
        View = EngineObject.FindObjectOfType<PlayerView>()!;
        Assert.NotEqual(EGameState.STARTED, GameManager.Instance.GetGameState());
        beforeStart?.Invoke(View);
        Assert.True(Rt.RunUntil(() => GameManager.Instance.GetGameState() == EGameState.STARTED, maxSeconds: 3f), "the level did not start");
        m_start = View.transform.position;
        return View;
    }

    public void Step(int frames = 1) => Rt.RunFrames(frames, Frame);

    /// <summary>Ends the customer spawner's loop before its first customer, for tests of a store without customers.</summary>
    public static void StopCustomers() => Fields.Get<CancellationTokenSource>(CustomerManager.Instance, "cancellationTokenSource").Cancel();

    public Vector3 Position => View.transform.position;

    public Animator Animator => View.GetComponent<Animator>()!;

    /// <summary>Puts a touch manager whose joystick and touch state the test sets in place of the level's own.</summary>
    public ScriptedTouch ScriptTouch()
    {
        EngineObject.Destroy(EngineObject.FindObjectOfType<TouchManager>()!.gameObject);
        Rt.FlushDestroys();
        return new GameObject("Scripted Touch").AddComponent<ScriptedTouch>();
    }

    /// <summary>One physics step per frame, so instalments can be counted frame by frame.</summary>
    public void PhysicsStep(int steps = 1)
    {
        for (int i = 0; i < steps; i++) Rt.Step(0.02f);
    }

    public PlayerController Wallet => GameManager.Instance.GetPlayerController()!;

    public WarehouseComponent Warehouse => GameManager.Instance.GetWarehouse()!;

    public StageComponent Stage(int id) => GameManager.Instance.GetStages().Single(s => s.GetId() == id);

    public RayonComponent Shelf(int id) => GameManager.Instance.GetRayons().Single(r => r.GetId() == id);

    /// <summary>The fixture's trigger area that the worker acts in.</summary>
    public static Collider AreaOf(Component fixture, string tag)
        => fixture.GetComponentsInChildren<Collider>(includeInactive: true).Single(c => c.isTrigger && c.CompareTag(tag));

    /// <summary>Puts the worker, standing, in the middle of an area.</summary>
    public void StandIn(Collider area)
    {
        var c = area.bounds.center;
        View.transform.position = new Vector3(c.X, 0f, c.Z);
    }

    /// <summary>Puts the worker back where it started, outside every area.</summary>
    public void StandAside() => View.transform.position = m_start;

    private Vector3 m_start;

    /// <summary>Boxes straight from the warehouse onto the worker's stack.</summary>
    public void Carry(int count)
    {
        for (int i = 0; i < count; i++) View.AddBox(Warehouse.CreateBox());
    }

    /// <summary>Customers' purchases, so the shelf has empty places.</summary>
    public void Empty(RayonComponent shelf, int count)
    {
        for (int i = 0; i < count; i++) shelf.GetAnyAvaliableProduct()!.Buy();
    }

    public Image TimerImage => Fields.Get<Image>(View, "m_timerImage");

    public CanvasGroup TimerGroup => Fields.Get<CanvasGroup>(View, "m_timerCanvasGroup");

    /// <summary>Holds a camera tour's moving flag, which freezes the worker.</summary>
    public void SetCameraMoving(bool moving) => Fields.Set(CameraManager.Instance, "isCameraMoving", moving);
}

/// <summary>A touch manager that reports what the test sets.</summary>
public class ScriptedTouch : TouchManager
{
    public Vector2 Direction;
    public bool Touching;

    public override Vector2 GetJoystickDirection() => Direction;

    public override bool IsTouching() => Touching;
}
