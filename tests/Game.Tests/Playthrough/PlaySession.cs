using Engine;
using MERIDAX;

namespace Game.Tests.Playthrough;

/// <summary>
/// One run of the game as the desktop starts it, headless: a fresh engine on a store file (empty, or saved by
/// an earlier run), the boot scene loaded, the player's driver at the joystick and the watch over its shoulder.
/// Frames are of a fixed length; nothing of an earlier run carries over but the file.
/// </summary>
internal sealed class PlaySession : IDisposable
{
    /// <summary>
    /// Frames of a tenth of a second: five physics steps each (the most a frame runs), a worker's step of
    /// half a metre (taken in pieces), an agent's of 0.24 m.
    /// </summary>
    public const float DefaultFrame = 0.1f;

    public PlaySession(string prefsFile, int seed, ShoppingList list, float frame = DefaultFrame)
    {
        Frame = frame;
        Rt = Runtime.Create(seed);
        Rt.RethrowHookExceptions = true;
        EventService.RemoveAllListener();
        LevelCache.Reset();
        Prefs.Use(new PreferenceStore(prefsFile));
        Debug.AddSink(Log);
        ContentDatabase.Initialize(ContentDatabase.FindDefaultRoot() ?? throw new DirectoryNotFoundException("no content folder above the test assembly"));
        Driver = new PlayDriver(Rt.GetService<InputSystem>().Manual, list);
        Watch = new PlayWatch(Rt, Driver, Log);
        SceneManager.LoadScene("boot");
    }

    public float Frame { get; }

    public Runtime Rt { get; }
    public PlayDriver Driver { get; }
    public PlayWatch Watch { get; }
    public MemoryLogSink Log { get; } = new();

    /// <summary>The progress counter as stored.</summary>
    public int Counter => Prefs.GetInt(CommonTypes.LEVEL_ID_DATA_KEY, 0);

    /// <summary>When set, the length of each next frame (a probe of uneven frames); otherwise <see cref="Frame"/>.</summary>
    public Func<float>? Frames { get; set; }

    public void Step()
    {
        float dt = Frames?.Invoke() ?? Frame;
        Driver.Tick(dt);
        Rt.Step(dt);
        Watch.AfterFrame(dt);
    }

    /// <summary>Plays until <paramref name="done"/> holds after a frame; false when <paramref name="maxSeconds"/> ran out first.</summary>
    public bool PlayUntil(Func<bool> done, float maxSeconds, Action? afterFrame = null)
    {
        for (float start = Watch.Time; Watch.Time - start < maxSeconds;)
        {
            Step();
            afterFrame?.Invoke();
            if (done()) return true;
        }
        return false;
    }

    public void Dispose()
    {
        Debug.RemoveSink(Log);
        Rt.Quit();
        EventService.RemoveAllListener();
    }
}
