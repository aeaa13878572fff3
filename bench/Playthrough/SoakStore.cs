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
        m_dir = Path.Combine(BenchGame.MemoryRoot, "meridax-soak-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));
        DataDirectory.Override = m_dir;
        BenchGame.UseContent();
        Prefs.Use(new PreferenceStore(Path.Combine(m_dir, "prefs.json")));
        // level 0 is played past its tutorial
        Bench.Stores.BoughtStore.Seed(levelId, levelId == 0 ? 3 : levelId);

        Rt = Runtime.Create(seed);
        BenchGame.StartLevel(Rt, maxSeconds: 10f, Frame, $"level {levelId}");
    }

    public Runtime Rt { get; }

    public GameManager Game => GameManager.Instance;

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
