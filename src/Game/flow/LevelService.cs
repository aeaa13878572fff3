using Engine;

namespace MERIDAX;

/// <summary>
/// The level cycle: the progress counter "level_data", the level it selects (counter modulo the number of
/// levels, so the levels repeat), the id of the level being played and the loading of its scene.
/// </summary>
public static class LevelService
{
    /// <summary>The Id of the level chosen by the last successful <see cref="InitializeLevel"/>; the level part of every per-level data key.</summary>
    public static int CACHED_LEVEL_ID { get; private set; }

    /// <summary>Chooses the level of the stored counter and starts loading its scene.</summary>
    public static void InitializeLevel()
    {
        var settings = BootstrapManager.Instance.GetGameSettings();
        int counter = GetCachedLevel(0);
        var level = FindLevel(settings, counter);
        if (level is null)
        {
            ErrorService.DispatchError(string.Format("Target Level is null! ID: {0}", counter), false);
            return;
        }
        CACHED_LEVEL_ID = level.Id;
        // the scene being left keeps running until the new one replaces it: none of its records may now
        // be written, or they would land under the new level id
        DataService.RetireLoadedRecords();
        EventService.DispatchEvent(new LevelStartEvent { Id = counter + 1 });
        LoadLevel(level.SceneName, LoadSceneMode.Single).Forget();
    }

    /// <summary>Stores the next counter value, forgets the tutorial step and loads the level it selects.</summary>
    public static void NextLevel(int score, bool fireEvent)
    {
        var settings = BootstrapManager.Instance.GetGameSettings();
        int counter = GetCachedLevel(0);
        int next = counter + 1;
        var nextLevel = FindLevel(settings, next);
        var previousLevel = FindLevel(settings, counter);
        if (nextLevel is null)
        {
            ErrorService.DispatchError(string.Format("Target Level is null! ID: {0}", next), false);
            return;
        }
        if (previousLevel is null)
        {
            ErrorService.DispatchError(string.Format("Previous Level is null! ID: {0}", counter), false);
            return;
        }
        var done = new LevelDoneEvent { Id = counter + 1, Score = score };
        Prefs.SetInt(CommonTypes.LEVEL_ID_DATA_KEY, next);
        Prefs.DeleteKey(CommonTypes.TUTORIAL_DATA_KEY);
        if (fireEvent) EventService.DispatchEvent(done);
        InitializeLevel();
    }

    /// <summary>Loads the current level again.</summary>
    public static void RetryLevel(int score)
    {
        var settings = BootstrapManager.Instance.GetGameSettings();
        int counter = GetCachedLevel(0);
        if (FindLevel(settings, counter) is null)
        {
            ErrorService.DispatchError(string.Format("Target Level is null! ID: {0}", counter), false);
            return;
        }
        EventService.DispatchEvent(new LevelFailedEvent { Id = counter + 1, Score = score });
        InitializeLevel();
    }

    /// <summary>Loads a scene, announcing its progress every 100 ms of real time; a failure is reported, not thrown.</summary>
    public static Task LoadLevel(string name, LoadSceneMode loadSceneMode)
        => PollLoad(name, () => Request(name, loadSceneMode), unloading: false);

    /// <summary>
    /// The load with the unload events: it asks for a plain load of the named scene (single mode) and
    /// unloads nothing itself. Nothing in the game calls it.
    /// </summary>
    public static Task UnLoadLevel(string name)
        => PollLoad(name, () => Request(name, LoadSceneMode.Single), unloading: true);

    /// <summary>The level of the stored counter, or null.</summary>
    public static Level? GetCurrentLevel() => FindLevel(BootstrapManager.Instance.GetGameSettings(), GetCachedLevel(0));

    public static bool IsLevelLoaded(string name) => SceneManager.IsSceneLoaded(name);

    /// <summary>The stored counter plus <paramref name="offset"/>: 1 gives the level number the player sees.</summary>
    public static int GetCachedLevel(int offset) => offset + Prefs.GetInt(CommonTypes.LEVEL_ID_DATA_KEY, 0);

    public static int GetCachedLevelId() => CACHED_LEVEL_ID;

    /// <summary>The single level whose Id is the counter modulo the level count; two of them are an authoring fault.</summary>
    internal static Level? FindLevel(GameSettings settings, int counter)
    {
        var levels = settings.Levels;
        if (levels is null || levels.Length == 0) return null;
        int id = counter % levels.Length;
        return SingleMatch.Find(levels, (Settings: settings, Id: id), static (l, s) => l.Id == s.Id,
            static s => $"GameSettings '{s.Settings.path ?? s.Settings.name}': more than one level has Id {s.Id} (field Levels).");
    }

    /// <summary>
    /// Polls a started load until it reports done: a progress event right after the request and after every
    /// 100 ms of real time, then the done event. <paramref name="request"/> starts the load and gives its poll
    /// (done flag, progress), or null when there is nothing to poll.
    /// </summary>
    internal static async Task PollLoad(string name, Func<Func<(bool IsDone, float Progress)>?> request, bool unloading)
    {
        try
        {
            var poll = request() ?? throw new InvalidOperationException($"Scene '{name}' cannot be loaded: it is not a built scene.");
            while (true)
            {
                var (isDone, progress) = poll();
                if (isDone) break;
                EventService.DispatchEvent(unloading
                    ? new UnLoadLevelProgressEvent { Name = name, Progress = progress }
                    : new LoadLevelProgressEvent { Name = name, Progress = progress });
                await GameTask.DelayRealtime(CommonTypes.DEFAULT_THREAD_SLEEP_MS / 1000f);
            }
            EventService.DispatchEvent(unloading ? new UnLoadLevelEvent { Name = name } : new LoadLevelEvent { Name = name });
        }
        catch (Exception e)
        {
            ErrorService.DispatchError(e.Message, false);
        }
    }

    private static Func<(bool, float)>? Request(string name, LoadSceneMode mode)
    {
        var operation = SceneManager.LoadSceneAsync(name, mode);
        if (operation is null) return null;
        return () => operation.isDone ? (true, 1f) : (false, operation.progress);
    }
}
