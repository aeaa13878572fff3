using Engine;

namespace MERIDAX;

/// <summary>
/// The level cycle: the progress counter "level_data", the level it selects (counter modulo the number of
/// levels, so the levels repeat), the id of the level being played and the loading of its scene.
/// </summary>
/// <remarks>
/// A level change takes effect when the new level's scene has been built and is put in place: only then
/// are the advanced counter stored, the tutorial step forgotten, the level id changed and the records of
/// the level being left stopped from saving. Until that moment the level being left plays and saves as
/// before, so a scene that fails to load costs nothing: the game stays where it was, with its progress.
/// </remarks>
public static class LevelService
{
    private static int s_badCounterSaid = -1;

    /// <summary>The Id of the level whose scene was last put in place; the level part of every per-level data key.</summary>
    /// <remarks>Set by tests that build a level without loading it.</remarks>
    public static int CACHED_LEVEL_ID { get; internal set; }

    /// <summary>Chooses the level of the stored counter and starts loading its scene.</summary>
    public static void InitializeLevel() => InitializeLevel(StoredCounter(), advancing: false);

    /// <summary>Loads the level that the next counter value selects; the counter is stored once its scene is in place.</summary>
    public static void NextLevel(int score, bool fireEvent)
    {
        var settings = BootstrapManager.Instance.GetGameSettings();
        int counter = StoredCounter();
        int next = Next(counter, settings);
        var nextLevel = FindLevel(settings, next);
        var previousLevel = FindLevel(settings, counter);
        if (nextLevel is null)
        {
            ErrorService.DispatchError(string.Format("Target Level is null! ID: {0}", next), false, NoLevel(settings, next));
            return;
        }
        if (previousLevel is null)
        {
            ErrorService.DispatchError(string.Format("Previous Level is null! ID: {0}", counter), false, NoLevel(settings, counter));
            return;
        }
        var done = new LevelDoneEvent { Id = Number(counter), Score = score };
        if (fireEvent) EventService.DispatchEvent(done);
        InitializeLevel(next, advancing: true);
    }

    /// <summary>Loads the current level again.</summary>
    public static void RetryLevel(int score)
    {
        var settings = BootstrapManager.Instance.GetGameSettings();
        int counter = StoredCounter();
        if (FindLevel(settings, counter) is null)
        {
            ErrorService.DispatchError(string.Format("Target Level is null! ID: {0}", counter), false, NoLevel(settings, counter));
            return;
        }
        EventService.DispatchEvent(new LevelFailedEvent { Id = Number(counter), Score = score });
        InitializeLevel();
    }

    /// <summary>Loads a scene, announcing its progress every 100 ms of real time; a failure is reported, not thrown.</summary>
    public static Task LoadLevel(string name, LoadSceneMode loadSceneMode)
        => PollLoad(name, () => Request(name, loadSceneMode, null), unloading: false);

    /// <summary>
    /// The load with the unload events: it asks for a plain load of the named scene (single mode) and
    /// unloads nothing itself. Nothing in the game calls it.
    /// </summary>
    public static Task UnLoadLevel(string name)
        => PollLoad(name, () => Request(name, LoadSceneMode.Single, null), unloading: true);

    /// <summary>The level of the stored counter, or null.</summary>
    public static Level? GetCurrentLevel() => FindLevel(BootstrapManager.Instance.GetGameSettings(), StoredCounter());

    public static bool IsLevelLoaded(string name) => SceneManager.IsSceneLoaded(name);

    /// <summary>The stored counter plus <paramref name="offset"/>: 1 gives the level number the player sees.</summary>
    public static int GetCachedLevel(int offset) => (int)Math.Clamp((long)offset + StoredCounter(), int.MinValue, int.MaxValue);

    public static int GetCachedLevelId() => CACHED_LEVEL_ID;

    /// <summary>The single level whose Id is the counter modulo the level count; two of them are an authoring fault, reported and thrown.</summary>
    internal static Level? FindLevel(GameSettings settings, int counter)
    {
        var levels = settings.Levels;
        if (levels is null || levels.Length == 0) return null;
        int id = counter % levels.Length;
        try
        {
            return SingleMatch.Find(levels, (Settings: settings, Id: id), static (l, s) => l.Id == s.Id,
                static s => $"GameSettings '{s.Settings.path ?? s.Settings.name}': more than one level has Id {s.Id} (field Levels).");
        }
        catch (InvalidOperationException e)
        {
            ErrorService.DispatchError(e.Message, true);
            throw;
        }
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

    private static void InitializeLevel(int counter, bool advancing)
    {
        var settings = BootstrapManager.Instance.GetGameSettings();
        var level = FindLevel(settings, counter);
        if (level is null)
        {
            ErrorService.DispatchError(string.Format("Target Level is null! ID: {0}", counter), false, NoLevel(settings, counter));
            return;
        }
        EventService.DispatchEvent(new LevelStartEvent { Id = Number(counter) });
        LoadLevelOf(level, counter, advancing).Forget();
    }

    private static async Task LoadLevelOf(Level level, int counter, bool advancing)
    {
        string name = level.SceneName;
        await PollLoad(name ?? "", () =>
        {
            CheckSceneName(level);
            return Request(name!, LoadSceneMode.Single, () => Arrive(level, counter, advancing));
        }, unloading: false);
    }

    /// <summary>The level's scene is built and about to replace the loaded ones: the level change happens now.</summary>
    private static void Arrive(Level level, int counter, bool advancing)
    {
        if (advancing)
        {
            Prefs.SetInt(CommonTypes.LEVEL_ID_DATA_KEY, counter);
            Prefs.DeleteKey(CommonTypes.TUTORIAL_DATA_KEY);
        }
        CACHED_LEVEL_ID = level.Id;
        // the records of the scene being replaced would now be written under the new level's id
        DataService.RetireLoadedRecords();
    }

    private static void CheckSceneName(Level level)
    {
        if (string.IsNullOrWhiteSpace(level.SceneName))
            throw new InvalidOperationException($"Level '{Where(level)}' names no scene (field SceneName).");
        if (BootstrapManager.BootSceneName is string boot && level.SceneName == boot)
            throw new InvalidOperationException($"Level '{Where(level)}': field SceneName names the boot scene '{boot}', not a level scene.");
        if (!SceneManager.BuiltSceneNames.Contains(level.SceneName))
            throw new InvalidOperationException($"Level '{Where(level)}': the scene '{level.SceneName}' (field SceneName) is not a built scene of the content manifest.");
    }

    private static Func<(bool, float)>? Request(string name, LoadSceneMode mode, Action? activating)
    {
        var operation = SceneManager.LoadSceneAsync(name, mode);
        if (operation is null) return null;
        if (activating != null) operation.activating += _ => activating();
        return () => operation.isDone ? (true, 1f) : (false, operation.progress);
    }

    /// <summary>The stored counter; one below 0 was never written by the game, so it counts as a first launch.</summary>
    private static int StoredCounter()
    {
        int counter = Prefs.GetInt(CommonTypes.LEVEL_ID_DATA_KEY, 0);
        if (counter >= 0) return counter;
        if (s_badCounterSaid != counter) Debug.LogWarning($"Stored progress under key '{CommonTypes.LEVEL_ID_DATA_KEY}' is {counter}, below 0; it counts as 0.");
        s_badCounterSaid = counter;
        return 0;
    }

    /// <summary>The counter after <paramref name="counter"/>; at the end of the int range it goes round to the same level the next value would select.</summary>
    private static int Next(int counter, GameSettings settings)
        => counter < int.MaxValue ? counter + 1 : (int)(((long)counter + 1) % Math.Max(1, settings.Levels?.Length ?? 1));

    /// <summary>The 1-based level number of a counter.</summary>
    private static int Number(int counter) => counter < int.MaxValue ? counter + 1 : counter;

    private static string NoLevel(GameSettings settings, int counter)
    {
        var levels = settings.Levels ?? [];
        if (levels.Length == 0) return $"GameSettings '{Where(settings)}': field Levels holds no level.";
        var ids = string.Join(", ", levels.Select(l => l is null ? "none" : l.Id.ToString()));
        return $"GameSettings '{Where(settings)}': field Levels has no level with Id {counter % levels.Length} (the levels' Ids are {ids}; they must be 0 to {levels.Length - 1}).";
    }

    private static string Where(BaseScriptableObject asset) => asset.path ?? asset.name;
}
