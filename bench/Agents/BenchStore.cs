using System.Diagnostics;
using System.Numerics;
using Engine;
using MERIDAX;

namespace Bench.Agents;

/// <summary>
/// Level 0 of the game's own content booted headless past the tutorial, every shelf and store area bought so
/// the customers spread over the whole store, the worker standing at the cash box. Marks the frame's phases so
/// the agents' share of a frame can be read: the frame hooks, the navigation step and the tasks phase, where
/// the agents' walks and waits resume.
/// </summary>
internal sealed class BenchStore : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly string m_dir;
    private long m_start, m_afterPhysics, m_afterHooks, m_afterNavigation, m_afterTasks;

    public Runtime Rt { get; }

    /// <summary>
    /// The preference file goes to a memory-backed folder when <paramref name="inMemory"/> and the machine has
    /// one (/dev/shm): the game rewrites it at the end of every frame that changed it, and a disk's latency
    /// would swamp the figures of the game's own work.
    /// </summary>
    public BenchStore(int seed, bool inMemory, params EUpgradeType[] owned)
    {
        string root = inMemory ? BenchGame.MemoryRoot : Path.GetTempPath();
        m_dir = Path.Combine(root, "meridax-bench-agents-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));
        IsInMemory = root == "/dev/shm";
        Rt = Runtime.Create(seed);
        BenchGame.UseContent();
        DataDirectory.Override = m_dir;
        Prefs.Use(new PreferenceStore(Path.Combine(m_dir, "prefs.json")));
        Prefs.SetInt(CommonTypes.LEVEL_ID_DATA_KEY, 3); // level 0 again, past the tutorial
        for (int id = 0; id < 3; id++) Prefs.SetString($"stage_data_0_{id}", $"{{\"Id\":{id},\"LeftPrice\":0,\"IsInitialized\":true}}");
        for (int id = 0; id < 6; id++) Prefs.SetString($"rayon_data_0_{id}", $"{{\"Id\":{id},\"LeftPrice\":0,\"IsInitialized\":true,\"Shelfs\":[]}}");
        var player = new Player();
        foreach (var type in owned) player.UpgradeDatas.Single(u => u.Type == type).Level = 1;
        Prefs.SetString("player_data_0", DataService.ObjectToJson(player));

        BenchGame.StartLevel(Rt, dt: Frame);

        var area = CashBox.GetComponents<Collider>().Single(c => c.isTrigger).bounds.center;
        Worker.transform.position = new Vector3(area.X, 0f, area.Z);

        Rt.AddPhaseHandler(FramePhase.Start, () => m_start = m_afterPhysics = Stopwatch.GetTimestamp());
        Rt.AddPhaseHandler(FramePhase.FixedStep, () => m_afterPhysics = Stopwatch.GetTimestamp());
        Rt.AddPhaseHandler(FramePhase.Update, () => m_afterHooks = Stopwatch.GetTimestamp());
        Rt.AddPhaseHandler(FramePhase.Navigation, () => m_afterNavigation = Stopwatch.GetTimestamp());
        Rt.AddPhaseHandler(FramePhase.Tasks, () => m_afterTasks = Stopwatch.GetTimestamp());
    }

    public bool IsInMemory { get; }

    public GameSettings Settings => BootstrapManager.Instance.GetGameSettings();

    public CashBoxComponent CashBox => GameManager.Instance.GetCashBox()!;

    public PlayerView Worker => GameManager.Instance.GetPlayerView()!;

    public int Customers => CustomerManager.Instance.GetCustomers().Count(c => c != null);

    /// <summary>Of the last frame: the frame hooks, the navigation step and the tasks phase, in microseconds.</summary>
    public (double Hooks, double Navigation, double Tasks) LastFrame
        => (Stopwatch.GetElapsedTime(m_afterPhysics, m_afterHooks).TotalMicroseconds,
            Stopwatch.GetElapsedTime(m_afterHooks, m_afterNavigation).TotalMicroseconds,
            Stopwatch.GetElapsedTime(m_afterNavigation, m_afterTasks).TotalMicroseconds);

    /// <summary>The spawner's first customer template.</summary>
    public CustomerComponent CustomerTemplate => ((CustomerComponent[])BenchGame.SpawnerField("m_customerPrefabs"))[0];

    /// <summary>Every empty place of every shelf filled, as the worker's refills would: the customers never run out.</summary>
    public void Restock()
    {
        var warehouse = GameManager.Instance.GetWarehouse()!;
        foreach (var rayon in GameManager.Instance.GetRayons())
            while (rayon.IsHasEmptyProductSlot()) rayon.FillAnyProduct(warehouse.CreateBox(), false);
    }

    public void Dispose()
    {
        Rt.Quit();
        EventService.RemoveAllListener();
        try { Directory.Delete(m_dir, recursive: true); } catch (IOException) { }
    }
}
