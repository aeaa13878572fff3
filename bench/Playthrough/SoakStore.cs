using Engine;
using MERIDAX;

namespace Bench.Playthrough;

/// <summary>
/// A level of the game's own content booted headless from a store saved late in the game: every store area,
/// shelf, automatic cash box, delivery point and the gate bought, every upgrade at its top level (the cashier
/// and the three assistants among them). The level is played past its tutorial (level 0 with the counter at 3).
/// The store file lives in a memory-backed folder where there is one, so the disk's flushes stay out of the
/// figures of the game's own work.
/// </summary>
internal sealed class SoakStore : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly string m_dir;

    public SoakStore(int levelId, int seed)
    {
        string root = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        m_dir = Path.Combine(root, "meridax-soak-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));
        DataDirectory.Override = m_dir;
        ContentDatabase.Initialize(ContentDatabase.FindDefaultRoot() ?? throw new DirectoryNotFoundException("no content folder above the benchmark"));
        Prefs.Use(new PreferenceStore(Path.Combine(m_dir, "prefs.json")));
        // level 0 is played past its tutorial
        Bench.Stores.BoughtStore.Seed(levelId, levelId == 0 ? 3 : levelId);

        Rt = Runtime.Create(seed);
        SceneManager.LoadScene("boot");
        if (!Rt.RunUntil(() => EngineObject.FindObjectOfType<GameManager>() is { } g && g.GetGameState() == EGameState.STARTED, maxSeconds: 10f, Frame))
            throw new InvalidOperationException($"level {levelId} did not start");
    }

    public Runtime Rt { get; }

    public GameManager Game => GameManager.Instance;

    /// <summary>Ends the customer spawner's loop: the store stands at rest but for its couriers and cash boxes.</summary>
    public static void StopCustomers()
        => ((CancellationTokenSource)typeof(CustomerManager)
            .GetField("cancellationTokenSource", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .GetValue(CustomerManager.Instance)!).Cancel();

    /// <summary>Every engine object made so far in this process (scene objects, components, transforms, assets).</summary>
    public static int ObjectsMade
        => (int)typeof(EngineObject).GetField("s_nextId", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.GetValue(null)!;

    public void Dispose()
    {
        Rt.Quit();
        EventService.RemoveAllListener();
        try { Directory.Delete(m_dir, recursive: true); } catch (IOException) { }
    }
}
