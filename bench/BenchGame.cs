using Engine;
using MERIDAX;

namespace Bench;

/// <summary>The steps every benchmark of the game's own content takes to get a level running headless.</summary>
internal static class BenchGame
{
    /// <summary>A memory-backed folder where the machine has one (/dev/shm), else the temporary folder.</summary>
    public static string MemoryRoot => Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();

    /// <summary>The game's own content, found above the benchmark.</summary>
    public static void UseContent()
        => ContentDatabase.Initialize(ContentDatabase.FindDefaultRoot() ?? throw new DirectoryNotFoundException("no content folder above the benchmark"));

    /// <summary>Loads the boot scene and plays until the level has started; false when it has not in <paramref name="maxSeconds"/>.</summary>
    public static bool TryStartLevel(Runtime rt, float maxSeconds = 5f, float dt = 1f / 60f)
    {
        SceneManager.LoadScene("boot");
        return rt.RunUntil(() => EngineObject.FindObjectOfType<GameManager>() is { } g && g.GetGameState() == EGameState.STARTED, maxSeconds, dt);
    }

    /// <summary>The same, throwing when the level has not started.</summary>
    public static void StartLevel(Runtime rt, float maxSeconds = 5f, float dt = 1f / 60f, string level = "the level")
    {
        if (!TryStartLevel(rt, maxSeconds, dt)) throw new InvalidOperationException($"{level} did not start");
    }

    /// <summary>Ends the customer spawner's loop: only the customers a benchmark sends in come.</summary>
    public static void StopSpawner()
        => ((CancellationTokenSource)SpawnerField("cancellationTokenSource")).Cancel();

    /// <summary>A private field of the running customer spawner.</summary>
    public static object SpawnerField(string name)
        => typeof(CustomerManager).GetField(name, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .GetValue(CustomerManager.Instance)!;
}
