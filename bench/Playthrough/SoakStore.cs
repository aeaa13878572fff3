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
        SeedEverythingBought(levelId);

        Rt = Runtime.Create(seed);
        BenchGame.StartLevel(Rt, maxSeconds: 10f, Frame, $"level {levelId}");
    }

    public Runtime Rt { get; }

    public GameManager Game => GameManager.Instance;

    /// <summary>Every engine object made so far in this process (scene objects, components, transforms, assets).</summary>
    public static int ObjectsMade
        => (int)typeof(EngineObject).GetField("s_nextId", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.GetValue(null)!;

    private static void SeedEverythingBought(int levelId)
    {
        Prefs.SetInt(CommonTypes.LEVEL_ID_DATA_KEY, levelId == 0 ? 3 : levelId);
        const string bought = "\"LeftPrice\":0,\"IsInitialized\":true";
        for (int id = 0; id < 20; id++)
        {
            Prefs.SetString($"{CommonTypes.STAGE_DATA_KEY}_{levelId}_{id}", $"{{\"Id\":{id},{bought}}}");
            Prefs.SetString($"{CommonTypes.RAYON_DATA_KEY}_{levelId}_{id}", $"{{\"Id\":{id},{bought},\"Shelfs\":[]}}");
            Prefs.SetString($"{CommonTypes.AUTO_CASH_BOX_DATA_KEY}_{levelId}_{id}", $"{{\"Id\":{id},{bought}}}");
            Prefs.SetString($"{CommonTypes.DELIVERY_DATA_KEY}_{levelId}_{id}", $"{{\"Id\":{id},{bought}}}");
        }
        Prefs.SetString($"{CommonTypes.NEXT_LEVEL_DATA_KEY}_{levelId}", $"{{\"Id\":0,{bought}}}");

        var player = new Player();
        foreach (var upgrade in ContentDatabase.LoadAll<Upgrade>())
        {
            var entry = player.UpgradeDatas.SingleOrDefault(u => u.Type == upgrade.Type);
            if (entry != null) entry.Level = upgrade.Items.Max(i => i.Level);
        }
        Prefs.SetString($"{CommonTypes.PLAYER_DATA_KEY}_{levelId}", DataService.ObjectToJson(player));
    }

    public void Dispose()
    {
        Rt.Quit();
        EventService.RemoveAllListener();
        try { Directory.Delete(m_dir, recursive: true); } catch (IOException) { }
    }
}
