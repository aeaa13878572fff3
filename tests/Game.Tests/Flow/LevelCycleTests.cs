/*
 * Checks how the stored counter "level_data" selects, announces and loads levels, and what happens
 * when that goes wrong. Most tests store a counter, call Boot with made-up settings, let the load
 * finish with Settle, and then compare the event lines, the loaded scene and the stored values. A
 * counter must be stored before the boot reads it. Events and stored values are checked apart
 * because a move to another level announces first and stores only once the new scene is in place.
 */
using Engine;
using MERIDAX;

namespace Game.Tests.Flow;

/// <summary>
/// In these tests ids 0, 1 and 2 belong to the scenes Level_A, Level_B and Level_C. Events announce
/// the counter plus one, so counter 4 loads id 1 and is announced as 5.
/// </summary>
public class LevelCycleTests : GameFixture
{
    private readonly EventLog m_events;

    // after the fixture has cleared the event bus
    public LevelCycleTests() => m_events = new EventLog();

    /// <summary>
    /// With three levels, 4 % 3 = 1, 5 % 3 = 2 and 6 % 3 = 0; a missing counter counts as 0. The
    /// announced number keeps growing while the levels repeat.
    /// </summary>
    [Theory]
    [InlineData(null, 0, "Level_A", 1)] // first launch: no counter stored
    [InlineData(4, 1, "Level_B", 5)]
    [InlineData(5, 2, "Level_C", 6)]
    [InlineData(6, 0, "Level_A", 7)]
    public void The_stored_counter_picks_the_level_modulo_the_level_count(int? counter, int id, string scene, int announced)
    {
        if (counter is int c) Prefs.SetInt("level_data", c);
        Boot(Settings(0, 1, 2));

        Rt.Step(Frame); // a boot delay of 0 initialises within the start hook
        Assert.Equal([$"start {announced}", $"progress {scene} 0"], m_events.Lines);
        Assert.Equal(id, LevelService.GetCurrentLevel()!.Id);
        Assert.Equal(announced, LevelService.GetCachedLevel(1));

        Settle();
        Assert.Equal(id, LevelService.GetCachedLevelId()); // set once the level's scene is in place
        Assert.Equal($"loaded {scene}", m_events.Lines[^1]);
        Assert.Equal(scene, LoadedScene);
        Assert.True(LevelService.IsLevelLoaded(scene));
        Assert.Equal(counter is not null, Store.HasKey("level_data")); // booting never writes the counter
    }

    /// <summary>
    /// Counter 5 selects level id 5 % 3 = 2, which becomes the first number of each key. The 4 is
    /// the record's own id, and the player record has none. Instance keys and static keys must
    /// agree, or a record would be saved under one name and looked up under another.
    /// </summary>
    [Fact]
    public void Records_are_keyed_with_the_id_of_the_level_the_counter_selected()
    {
        Prefs.SetInt("level_data", 5);
        Boot(Settings(0, 1, 2));
        Settle();

        Assert.Equal(
            ["player_data_2", "stage_data_2_4", "rayon_data_2_4", "sellabe_data_2_4"],
            [new MERIDAX.Player().GetDataKey, new Stage { Id = 4 }.GetDataKey, new Rayon { Id = 4 }.GetDataKey, new Sellable { Id = 4 }.GetDataKey]);
        Assert.Equal((MERIDAX.Player.Key, Stage.KeyOf(4), Rayon.KeyOf(4)), ("player_data_2", "stage_data_2_4", "rayon_data_2_4"));
    }

    [Fact]
    public void The_boot_waits_its_delay_in_real_time_and_keeps_the_bootstrap_manager_through_the_load()
    {
        var settings = Settings(0, 1, 2);
        settings.BootstrapDelay = 0.5f;
        var boot = Boot(settings);
        // Stops game time, so a delay counted in scaled time would never end and the level would
        // not start.
        Rt.Clock.TimeScale = 0f;

        // 0.45 s is still short of the 0.5 s delay; the 0.1 s run below takes it past.
        Rt.RunFor(0.45f);
        Assert.Empty(m_events.Lines);
        Assert.Equal(60, Application.targetFrameRate);

        Rt.RunFor(0.1f);
        Assert.Equal("start 1", m_events.Lines[0]);
        Settle();
        Assert.Equal("Level_A", LoadedScene);
        Assert.True(boot, "the bootstrap manager outlives the level load");
        Assert.Same(boot, BootstrapManager.Instance);
    }

    /// <summary>
    /// Counter 2 plays Level_C and is announced as 3, so the move reports "done 3", then "start 4",
    /// and loads id 3 % 3 = 0. The flag affects only the "done" event; storing and loading go the
    /// same way in both cases.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void NextLevel_stores_the_next_counter_forgets_the_tutorial_and_loads_the_level_it_selects(bool fireEvent)
    {
        Prefs.SetInt("level_data", 2);
        Boot(Settings(0, 1, 2));
        Settle();
        Assert.Equal("Level_C", LoadedScene);
        Prefs.SetInt("tutorial", 8);
        m_events.Clear();

        LevelService.NextLevel(0, fireEvent);

        var expected = new List<string> { "start 4", "progress Level_A 0" };
        if (fireEvent) expected.Insert(0, "done 3 0");
        Assert.Equal(expected, m_events.Lines);
        // the level being left plays on until the next one is in place
        Assert.Equal((2, true, 2), (Prefs.GetInt("level_data"), Store.HasKey("tutorial"), LevelService.GetCachedLevelId()));
        Settle();
        Assert.Equal("Level_A", LoadedScene);
        // Only now do the counter, the tutorial and the cached id change, all three after the
        // scene has been replaced.
        Assert.Equal((3, false, 0), (Prefs.GetInt("level_data"), Store.HasKey("tutorial"), LevelService.GetCachedLevelId()));
    }

    /// <summary>
    /// The counter and the tutorial are written only after a successful load, so a failed one
    /// leaves nothing to undo. The old player must also still save under its own level's key: 40 +
    /// 7 gives the 47 checked below.
    /// </summary>
    [Fact]
    public void A_level_whose_scene_fails_to_load_costs_nothing_the_old_level_plays_and_saves_on_and_the_failure_is_shown()
    {
        Boot(Settings(0, 1, 2));
        Settle();
        var player = new GameObject("Player").AddComponent<PlayerController>();
        player.Initialize([]);
        player.IncreaseCurrency(40, 0f, -1f);
        Prefs.SetInt("tutorial", 8);
        // The JSON breaks off in the middle of an object, so the scene is found but cannot be
        // parsed.
        File.WriteAllText(Path.Combine(ContentDatabase.RootPath, "scenes", "Level_B.json"), "{ \"objects\": [ { \"name\": ");

        LevelService.NextLevel(0, false);
        Settle();

        Assert.Equal("Level_A", LoadedScene);
        Assert.Equal((0, 8, 0), (Prefs.GetInt("level_data"), Prefs.GetInt("tutorial"), LevelService.GetCachedLevelId()));
        player.IncreaseCurrency(7, 0f, -1f);
        Assert.StartsWith("{\"Currency\":47,", Prefs.GetString("player_data_0"));
        var shown = Assert.Single(MessageBoard.Current!.Errors);
        Assert.Contains("scenes/Level_B.json", shown);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Message == shown);
    }

    [Fact]
    public void RetryLevel_reloads_the_current_level_without_touching_the_counter()
    {
        Prefs.SetInt("level_data", 4);
        Boot(Settings(0, 1, 2));
        Settle();
        // Keeps the scene object, since the name alone cannot tell a reloaded Level_B from one
        // that was left in place.
        var first = Rt.Scenes.Single(s => s.name == "Level_B");
        m_events.Clear();

        LevelService.RetryLevel(0);

        // Both events carry 5, the unchanged counter 4 plus one.
        Assert.Equal(["failed 5 0", "start 5", "progress Level_B 0"], m_events.Lines);
        Assert.Equal(4, Prefs.GetInt("level_data"));
        Settle();
        Assert.Equal("Level_B", LoadedScene);
        Assert.NotSame(first, Rt.Scenes.Single(s => s.name == "Level_B"));
    }

    /// <summary>
    /// The reported ID is the counter, not the level id after the modulo. With ids 0 and 5, counter
    /// 3 looks for id 3 % 2 = 1, finds none and reports 3. For "next" from counter 0 the target is
    /// counter 1, while from counter 1 the level being left is already missing, so that is reported
    /// first.
    /// </summary>
    public static TheoryData<int[], int, string, string> Faults => new()
    {
        // level ids, stored counter, operation, the one report
        { [], 0, "init", "Target Level is null! ID: 0" },
        { [0, 5], 0, "next", "Target Level is null! ID: 1" },
        { [0, 5], 1, "next", "Previous Level is null! ID: 1" },
        { [0, 5], 3, "retry", "Target Level is null! ID: 3" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_counter_without_its_level_is_reported_and_nothing_is_stored_announced_or_loaded(int[] ids, int counter, string operation, string report)
    {
        Prefs.SetInt("level_data", counter);
        Prefs.SetInt("tutorial", 3);
        Boot(Settings(ids));
        Settle();
        string before = LoadedScene;
        // Booting with a faulty counter may already have reported an error; clearing leaves only
        // what the operation below does. The message board is not cleared, which is why its last
        // entry is read further down.
        m_events.Clear();

        switch (operation)
        {
            case "init": LevelService.InitializeLevel(); break;
            case "next": LevelService.NextLevel(0, true); break;
            default: LevelService.RetryLevel(0); break;
        }
        Settle();

        // An exact list: no start, done or progress line may appear beside the error.
        Assert.Equal([$"error {report}"], m_events.Lines);
        Assert.Equal(counter, Prefs.GetInt("level_data"));
        Assert.Equal(3, Prefs.GetInt("tutorial"));
        Assert.Equal(before, LoadedScene);
        // told to the player and the log, with where the fault is
        var shown = MessageBoard.Current!.Errors[^1];
        Assert.StartsWith(report + "\nGameSettings 'Test settings': field Levels", shown);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Message == shown);
    }

    [Theory]
    [InlineData(null, "names no scene (field SceneName)")]
    [InlineData("", "names no scene (field SceneName)")]
    [InlineData("Nowhere", "the scene 'Nowhere' (field SceneName) is not a built scene")]
    [InlineData("Untitled", "field SceneName names the boot scene 'Untitled'")]
    public void A_level_naming_no_scene_its_boot_scene_or_a_scene_that_is_not_built_is_reported_and_the_current_scene_stays(string? scene, string said)
    {
        var settings = Settings(0);
        settings.Levels[0].SceneName = scene!;
        Boot(settings);
        Settle();

        // The prefix "error " is six characters long; cutting it off below leaves the text that
        // the message board must show unchanged.
        var error = Assert.Single(m_events.Lines, l => l.StartsWith("error "));
        Assert.Contains("Level 'Level 0'", error);
        Assert.Contains(said, error);
        Assert.Equal("Untitled", LoadedScene);
        Assert.Equal(error[6..], Assert.Single(MessageBoard.Current!.Errors));
    }

    /// <summary>
    /// In C# -5 % 3 is -2, which matches no level, so negative counters have to count as 0. At the
    /// other end 2147483647 % 3 = 1 selects Level_B, and the announced number stays at the maximum,
    /// since adding one would overflow.
    /// </summary>
    [Theory]
    [InlineData(-5, 0, "Level_A", 1)]
    [InlineData(int.MinValue, 0, "Level_A", 1)]
    [InlineData(int.MaxValue, 1, "Level_B", int.MaxValue)]
    public void A_stored_counter_the_game_cannot_have_written_still_boots_a_level(int counter, int id, string scene, int announced)
    {
        Prefs.SetInt("level_data", counter);
        Boot(Settings(0, 1, 2));
        Settle();

        Assert.Equal(scene, LoadedScene);
        Assert.Equal(id, LevelService.GetCachedLevelId());
        Assert.Equal($"start {announced}", m_events.Lines[0]);
        Assert.Empty(MessageBoard.Current!.Errors);

        // the counter goes on to the next level without wrapping below 0
        LevelService.NextLevel(0, false);
        Settle();
        // Holds for the largest counter too: from id 1 the next must be id 2, although the counter
        // cannot simply grow by one.
        Assert.Equal((id + 1) % 3, LevelService.GetCachedLevelId());
        Assert.True(Prefs.GetInt("level_data") >= 0);
    }

    [Fact]
    public void An_absurd_boot_delay_is_reported_and_cut_to_the_longest_one()
    {
        var settings = Settings(0);
        settings.BootstrapDelay = 1e9f;
        Boot(settings);
        Rt.Step(Frame);
        // The report is there after the first frame, long before the shortened delay has run out.
        Assert.Contains("BootstrapDelay 1E+09 is not a delay from 0 to 10 seconds", Assert.Single(MessageBoard.Current!.Errors));

        // Running just past the maximum shows that the delay was cut and not dropped into an
        // endless wait.
        Rt.RunFor(BootstrapManager.MaxBootstrapDelay + 0.2f);
        Assert.Equal("Level_A", LoadedScene);
    }

    /// <summary>
    /// Without settings there is no level to fall back on, so the call throws; the error event goes
    /// out first and carries the same message.
    /// </summary>
    [Fact]
    public void A_missing_configuration_throws_after_its_report()
    {
        Boot(null);

        var e = Assert.Throws<GameErrorException>(() => LevelService.InitializeLevel());
        Assert.Equal("Game Settings is null!", e.Message);
        Assert.Equal(["error Game Settings is null!"], m_events.Lines);
    }

    /// <summary>
    /// Counter 1 gives 1 % 3 = 1, an id that two entries share. The lookup refuses to choose
    /// between them.
    /// </summary>
    [Fact]
    public void Two_levels_with_one_id_make_the_lookup_fail()
    {
        Boot(Settings(0, 1, 1));
        Prefs.SetInt("level_data", 1);

        var e = Assert.Throws<GameErrorException>(() => LevelService.GetCurrentLevel());
        Assert.Equal("GameSettings 'Test settings': more than one level has Id 1 (field Levels).", e.Message);
        Assert.Equal([$"error {e.Message}"], m_events.Lines);
    }

    /// <summary>
    /// The fake load reports 0.25, 0.5 and 0.75 and is finished at the fourth poll, which gives the
    /// done event in place of a progress event. At a time scale of 0.25, a wait in game time would
    /// take 400 ms of real time and miss the upper bound below.
    /// </summary>
    [Fact]
    public void A_load_is_polled_every_100_ms_of_real_time_with_a_first_report_before_any_wait()
    {
        Rt.Clock.TimeScale = 0.25f;
        int polls = 0;
        var seen = new List<(string Line, double At)>();
        EventService.AddListener<LoadLevelProgressEvent>(e => seen.Add(($"{e.Progress:0.##}", Rt.Clock.RealTime)));
        EventService.AddListener<LoadLevelEvent>(e => seen.Add(("done", Rt.Clock.RealTime)));

        var task = LevelService.PollLoad("Slow", () => () => (++polls > 3, polls / 4f), unloading: false);
        // No frame has run yet, so the first poll happens within the call itself.
        Assert.Equal([("0.25", 0.0)], seen);

        // Enough for three waits of 100 ms, each of which may run over by up to a frame.
        Rt.RunFor(0.5f);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(["0.25", "0.5", "0.75", "done"], seen.Select(s => s.Line));
        // each wait resumes in the first frame at or after 100 ms of real time
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.InRange(p.Second.At - p.First.At, 0.1 - 1e-6, 0.1 + Frame + 1e-6));
    }

    /// <summary>
    /// The task is complete without a single frame being run, so a finished load costs no wait and
    /// gives no progress line.
    /// </summary>
    [Fact]
    public void A_scene_already_loaded_at_the_first_poll_gives_only_the_done_event()
    {
        var task = LevelService.PollLoad("Level_A", () => () => (true, 1f), unloading: false);

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(["loaded Level_A"], m_events.Lines);
    }

    /// <summary>
    /// A record's key follows the current level id, so a late save from the old player would land
    /// in the new level's record. Until the scene changes it still saves under id 0 (40, then 47);
    /// afterwards its save is refused with a log message.
    /// </summary>
    [Fact]
    public void Records_of_the_level_being_left_save_under_its_id_until_the_next_scene_is_in_place_and_never_after()
    {
        Boot(Settings(0, 1, 2));
        Settle();
        var leaving = new GameObject("Player").AddComponent<PlayerController>();
        leaving.Initialize([]);
        leaving.IncreaseCurrency(40, 0f, -1f);
        Assert.StartsWith("{\"Currency\":40,", Prefs.GetString("player_data_0"));

        LevelService.NextLevel(0, false);
        // the old scene still runs while the next one loads, and keeps its progress
        leaving.IncreaseCurrency(7, 0f, -1f);
        Assert.StartsWith("{\"Currency\":47,", Prefs.GetString("player_data_0"));

        Settle();
        // Kept by reference beyond its scene: this would make 48, but neither level's record may
        // change.
        leaving.IncreaseCurrency(1, 0f, -1f);
        Assert.False(Store.HasKey("player_data_1"));
        Assert.StartsWith("{\"Currency\":47,", Prefs.GetString("player_data_0"));
        Assert.Contains("Player not saved under 'player_data_1': it belongs to the level being left.", Log.Messages);

        var arriving = new GameObject("Player").AddComponent<PlayerController>();
        arriving.Initialize([]);
        arriving.IncreaseCurrency(3, 0f, -1f);
        // The new player starts from nothing: 3 shows that none of the old player's money came
        // across.
        Assert.StartsWith("{\"Currency\":3,", Prefs.GetString("player_data_1"));
    }
}
