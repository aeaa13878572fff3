using Engine;
using MERIDAX;

namespace Game.Tests.Flow;

public class LevelCycleTests : GameFixture
{
    private readonly EventLog m_events;

    // after the fixture has cleared the event bus
    public LevelCycleTests() => m_events = new EventLog();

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
        Assert.Equal(id, LevelService.GetCachedLevelId());
        Assert.Equal(id, LevelService.GetCurrentLevel()!.Id);
        Assert.Equal(announced, LevelService.GetCachedLevel(1));

        Settle();
        Assert.Equal($"loaded {scene}", m_events.Lines[^1]);
        Assert.Equal(scene, LoadedScene);
        Assert.True(LevelService.IsLevelLoaded(scene));
        Assert.Equal(counter is not null, Store.HasKey("level_data")); // booting never writes the counter
    }

    [Fact]
    public void Records_are_keyed_with_the_id_of_the_level_the_counter_selected()
    {
        Prefs.SetInt("level_data", 5);
        Boot(Settings(0, 1, 2));
        Rt.Step(Frame);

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
        Rt.Clock.TimeScale = 0f;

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

        Assert.Equal(3, Prefs.GetInt("level_data"));
        Assert.False(Store.HasKey("tutorial"));
        var expected = new List<string> { "start 4", "progress Level_A 0" };
        if (fireEvent) expected.Insert(0, "done 3 0");
        Assert.Equal(expected, m_events.Lines);
        Assert.Equal(0, LevelService.GetCachedLevelId());
        Settle();
        Assert.Equal("Level_A", LoadedScene);
    }

    [Fact]
    public void RetryLevel_reloads_the_current_level_without_touching_the_counter()
    {
        Prefs.SetInt("level_data", 4);
        Boot(Settings(0, 1, 2));
        Settle();
        var first = Rt.Scenes.Single(s => s.name == "Level_B");
        m_events.Clear();

        LevelService.RetryLevel(0);

        Assert.Equal(["failed 5 0", "start 5", "progress Level_B 0"], m_events.Lines);
        Assert.Equal(4, Prefs.GetInt("level_data"));
        Settle();
        Assert.Equal("Level_B", LoadedScene);
        Assert.NotSame(first, Rt.Scenes.Single(s => s.name == "Level_B"));
    }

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
        m_events.Clear();

        switch (operation)
        {
            case "init": LevelService.InitializeLevel(); break;
            case "next": LevelService.NextLevel(0, true); break;
            default: LevelService.RetryLevel(0); break;
        }
        Settle();

        Assert.Equal([$"error {report}"], m_events.Lines);
        Assert.Equal(counter, Prefs.GetInt("level_data"));
        Assert.Equal(3, Prefs.GetInt("tutorial"));
        Assert.Equal(before, LoadedScene);
    }

    [Fact]
    public void A_missing_configuration_throws_after_its_report()
    {
        Boot(null);

        var e = Assert.Throws<GameErrorException>(() => LevelService.InitializeLevel());
        Assert.Equal("Game Settings is null!", e.Message);
        Assert.Equal(["error Game Settings is null!"], m_events.Lines);
    }

    [Fact]
    public void Two_levels_with_one_id_make_the_lookup_fail()
    {
        Boot(Settings(0, 1, 1));
        Prefs.SetInt("level_data", 1);

        var e = Assert.Throws<InvalidOperationException>(() => LevelService.GetCurrentLevel());
        Assert.Contains("more than one level has Id 1", e.Message);
    }

    [Fact]
    public void A_scene_that_is_not_built_is_reported_with_the_failure_and_the_current_scene_stays()
    {
        var settings = Settings(0);
        settings.Levels[0].SceneName = "Nowhere";
        Boot(settings);
        Settle();

        Assert.Equal(["start 1", "error Scene 'Nowhere' cannot be loaded: it is not a built scene."], m_events.Lines);
        Assert.Equal("Untitled", LoadedScene);
    }

    [Fact]
    public void A_load_is_polled_every_100_ms_of_real_time_with_a_first_report_before_any_wait()
    {
        Rt.Clock.TimeScale = 0.25f;
        int polls = 0;
        var seen = new List<(string Line, double At)>();
        EventService.AddListener<LoadLevelProgressEvent>(e => seen.Add(($"{e.Progress:0.##}", Rt.Clock.RealTime)));
        EventService.AddListener<LoadLevelEvent>(e => seen.Add(("done", Rt.Clock.RealTime)));

        var task = LevelService.PollLoad("Slow", () => () => (++polls > 3, polls / 4f), unloading: false);
        Assert.Equal([("0.25", 0.0)], seen);

        Rt.RunFor(0.5f);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(["0.25", "0.5", "0.75", "done"], seen.Select(s => s.Line));
        // each wait resumes in the first frame at or after 100 ms of real time
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.InRange(p.Second.At - p.First.At, 0.1 - 1e-6, 0.1 + Frame + 1e-6));
    }

    [Fact]
    public void A_scene_already_loaded_at_the_first_poll_gives_only_the_done_event()
    {
        var task = LevelService.PollLoad("Level_A", () => () => (true, 1f), unloading: false);

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(["loaded Level_A"], m_events.Lines);
    }

    [Fact]
    public void Records_of_the_level_being_left_are_not_written_under_the_new_level_id()
    {
        Boot(Settings(0, 1, 2));
        Settle();
        var leaving = new GameObject("Player").AddComponent<PlayerController>();
        leaving.Initialize([]);
        leaving.IncreaseCurrency(40, 0f, -1f);
        Assert.StartsWith("{\"Currency\":40,", Prefs.GetString("player_data_0"));

        LevelService.NextLevel(0, false);
        // the old scene still runs while the next one loads
        leaving.IncreaseCurrency(7, 0f, -1f);
        Assert.False(Store.HasKey("player_data_1"));
        Assert.StartsWith("{\"Currency\":40,", Prefs.GetString("player_data_0"));
        Assert.Contains("Player not saved under 'player_data_1': it belongs to the level being left.", Log.Messages);

        Settle();
        var arriving = new GameObject("Player").AddComponent<PlayerController>();
        arriving.Initialize([]);
        arriving.IncreaseCurrency(3, 0f, -1f);
        Assert.StartsWith("{\"Currency\":3,", Prefs.GetString("player_data_1"));
    }
}
