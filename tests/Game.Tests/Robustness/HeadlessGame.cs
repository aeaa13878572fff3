using Engine;
using MERIDAX;

namespace Game.Tests.Robustness;

/// <summary>
/// One start of the game without a window, the way the desktop host starts it: a content folder, a store
/// file, the boot scene, frames until the level has started or a time limit passes. What a player would
/// have seen and what the store holds at the end are kept.
/// </summary>
internal sealed class HeadlessGame
{
    /// <summary>Past the boot delay, the level load and the navigation build with room to spare.</summary>
    public const float TimeLimit = 6f;

    public bool Started { get; private set; }

    /// <summary>The errors on the message screen, as the window would show them.</summary>
    public IReadOnlyList<string> Errors { get; private set; } = [];

    /// <summary>Why the run counts as a crash (an exception nothing reported escaped), or null.</summary>
    public string? Crash { get; private set; }

    public List<(LogLevel Level, string Message)> Log { get; } = new();

    public static HeadlessGame Run(string contentRoot, string storePath, int seed = 1)
    {
        var game = new HeadlessGame();
        var log = new MemoryLogSink();
        Debug.AddSink(log);
        var rt = Runtime.Create(seed);
        try
        {
            EventService.RemoveAllListener();
            LevelService.CACHED_LEVEL_ID = 0;
            Prefs.Use(new PreferenceStore(storePath));
            var board = rt.GetService<MessageBoard>();
            try
            {
                // as the host does: a first scene that does not load is a reported error
                ContentDatabase.Initialize(contentRoot);
                SceneManager.LoadScene(Application.Game.BootScene);
            }
            catch (Exception e) when (e is ContentException or ArgumentException or IOException)
            {
                MessageBoard.Report($"The game could not start: {e.Message}");
            }
            game.Started = rt.RunUntil(() => IsStarted() || board.Errors.Count > 0, TimeLimit, 1f / 30f);
            rt.RunFrames(3, 1f / 30f);
            game.Started = IsStarted();
            game.Errors = board.Errors.ToArray();
            // the wallet is saved with its next change; a mended one is written now so the store shows what play keeps
            if (game.Started) GameManager.Instance.GetPlayerController()?.GetPlayer().SaveData();
            rt.Quit();
            game.Crash = CrashIn(rt, log);
        }
        catch (Exception e)
        {
            game.Crash = $"escaped the frame loop: {e.GetType().Name}: {e.Message}";
            try { rt.Quit(); } catch (Exception) { }
        }
        finally
        {
            Debug.RemoveSink(log);
            game.Log.AddRange(log.Lines);
            EventService.RemoveAllListener();
        }
        return game;
    }

    private static bool IsStarted()
    {
        var manager = EngineObject.FindObjectOfType<GameManager>();
        return manager != null && manager.GetGameState() == EGameState.STARTED;
    }

    /// <summary>An exception that reached the engine's last-resort handlers, not one the game reported.</summary>
    private static string? CrashIn(Runtime rt, MemoryLogSink log)
    {
        if (rt.HookExceptions.Count > 0) return $"a hook threw: {rt.HookExceptions[0].GetType().Name}: {rt.HookExceptions[0].Message}";
        foreach (var (level, message) in log.Lines)
        {
            if (message.StartsWith("A forgotten task failed", StringComparison.Ordinal)
                || message.Contains(" handler threw", StringComparison.Ordinal)
                || message.StartsWith("A continuation on the main thread threw", StringComparison.Ordinal))
                return message.Split('\n')[0];
        }
        return null;
    }
}
