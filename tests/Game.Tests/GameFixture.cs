using Engine;
using MERIDAX;

namespace Game.Tests;

/// <summary>
/// A fresh engine, preference store, event bus and log for one test, with a small content folder whose
/// manifest builds three empty level scenes ("Level_A", "Level_B", "Level_C").
/// </summary>
public class GameFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "meridax-game-" + Guid.NewGuid().ToString("N"));

    public GameFixture()
    {
        Rt = Runtime.Create(7);
        Rt.RethrowHookExceptions = true;
        EventService.RemoveAllListener();
        LevelCache.Reset();
        Store = new PreferenceStore(Path.Combine(m_dir, "prefs.json"));
        Prefs.Use(Store);
        LevelService.CACHED_LEVEL_ID = 0; // the level id outlives a test, like a run
        Debug.AddSink(Log);
        Directory.CreateDirectory(Path.Combine(m_dir, "content", "scenes"));
        File.WriteAllText(Path.Combine(m_dir, "content", "manifest.json"),
            "{ \"scenes\": [\"scenes/Level_A.json\", \"scenes/Level_B.json\", \"scenes/Level_C.json\"] }");
        foreach (var scene in new[] { "Level_A", "Level_B", "Level_C" })
            File.WriteAllText(Path.Combine(m_dir, "content", "scenes", scene + ".json"), $"{{ \"objects\": [ {{ \"name\": \"{scene} root\" }} ] }}");
        ContentDatabase.Initialize(Path.Combine(m_dir, "content"));
    }

    public Runtime Rt { get; }
    public PreferenceStore Store { get; }
    public MemoryLogSink Log { get; } = new();

    public virtual void Dispose()
    {
        Debug.RemoveSink(Log);
        Rt.Quit();
        EventService.RemoveAllListener();
        try { Directory.Delete(m_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Levels with the given ids, each with its own scene, in that order.</summary>
    public static GameSettings Settings(params int[] ids)
    {
        var scenes = new[] { "Level_A", "Level_B", "Level_C" };
        var settings = new GameSettings { name = "Test settings" };
        settings.Levels = ids.Select((id, i) => new Level { name = $"Level {id}", Id = id, SceneName = scenes[i % scenes.Length] }).ToArray();
        return settings;
    }

    /// <summary>A persistent bootstrap manager holding <paramref name="settings"/>; its boot runs on the first frame.</summary>
    public BootstrapManager Boot(GameSettings? settings)
    {
        var go = GameObject.CreateDetached("Bootstrap");
        var boot = go.AddComponent<BootstrapManager>();
        Authored.Set(boot, "m_gameSettings", settings);
        Authored.Set(boot, "m_isPersistant", true);
        Rt.Adopt(go, Rt.ActiveScene);
        Rt.WakeTree(go);
        return boot;
    }

    /// <summary>Half a second of frames: enough for a started load to finish and its last poll to see it.</summary>
    public void Settle() => Rt.RunFor(0.5f);

    /// <summary>The loaded level scene's name (not the persistent one).</summary>
    public string LoadedScene => string.Join(",", Rt.Scenes.Where(s => !s.IsPersistent).Select(s => s.name));
}
