/*
 * Checks what AnalyticsManager reports for game events and how it keeps the play time in the
 * store. Each test creates a manager, dispatches events or lets time run, then reads the records
 * in m_analytics or the stored "play_time". The analytics service is static, so it is set before a
 * manager exists and cleared afterwards. The last test runs the game in a child process on the
 * same store file, because a kill cannot be shown from inside.
 */
using Engine;
using MERIDAX;

namespace Game.Tests.Services;

public class AnalyticsTests : GameFixture
{
    private readonly MemoryAnalytics m_analytics = new();

    public AnalyticsTests() => Analytics.Service = m_analytics;

    public override void Dispose()
    {
        // Cleared so that a later test does not report into this test's list.
        Analytics.Service = null!;
        base.Dispose();
    }

    private static AnalyticsManager Manager() => new GameObject("AnalyticsManager").AddComponent<AnalyticsManager>();

    /// <summary>
    /// The default of -1 tells "never stored" apart from a stored zero.
    /// </summary>
    private float StoredPlayTime => Store.GetFloat("play_time", -1f);

    [Fact]
    public void A_first_launch_starts_at_zero_and_reports_the_first_level()
    {
        var manager = Manager();
        Assert.Equal(0f, manager.GetPlayTime());

        EventService.DispatchEvent(new LevelStartEvent { Id = 1 });

        // Compares the whole list, so a record sent merely by creating the manager would fail here
        // too.
        Assert.Equal([new AnalyticsRecord(AnalyticsKind.GameStarted, "level_1")], m_analytics.Events);
        Assert.Contains("Level Started. ID : 1", Log.Messages);
    }

    [Theory]
    [InlineData(true, "Level Done. ID : 2")]
    [InlineData(false, "Level Failed. ID : 2")]
    public void Leaving_or_retrying_a_level_finishes_it_with_its_score(bool done, string logLine)
    {
        Manager();
        EventService.DispatchEvent(done ? new LevelDoneEvent { Id = 2, Score = 0 } : new LevelFailedEvent { Id = 2, Score = 0 });

        Assert.Equal([new AnalyticsRecord(AnalyticsKind.GameFinished, "level_2", LevelComplete: done, Score: 0f)], m_analytics.Events);
        Assert.Equal(1, Log.Count(logLine));
    }

    [Fact]
    public void Purchases_carry_their_name_and_the_play_time_in_order()
    {
        // Must be stored before the manager is created for the events to carry it; no time runs in
        // between, so both show exactly 42.5.
        Prefs.SetFloat("play_time", 42.5f);
        Manager();

        EventService.DispatchEvent(new UpgradePurchasedEvent { Type = EUpgradeType.ExtraCash, Level = 3 });
        EventService.DispatchEvent(new SellablePurchasedEvent { Sellable = new Sellable { Id = 4 } });

        Assert.Equal(2, m_analytics.Events.Count);
        var upgrade = m_analytics.Events[0];
        Assert.Equal((AnalyticsKind.Custom, "upgrade_purchased"), (upgrade.Kind, upgrade.Name));
        Assert.Equal([new("name", "ExtraCash"), new("level", 3), new("time", 42.5f)], upgrade.Properties!);
        var sellable = m_analytics.Events[1];
        Assert.Equal("sellable_purchased", sellable.Name);
        Assert.Equal([new("name", "sellabe_data_0_4"), new("time", 42.5f)], sellable.Properties!);
    }

    [Fact]
    public void The_play_time_is_stored_on_events_every_30_seconds_and_at_the_end()
    {
        var manager = Manager();
        Rt.RunFor(10f, 0.5f);
        Assert.Equal(-1f, StoredPlayTime); // not yet: nothing asked for it

        EventService.DispatchEvent(new LevelStartEvent { Id = 1 });
        Assert.Equal(manager.GetPlayTime(), StoredPlayTime);
        // The half second of slack allows for one step of 0.5 s not being counted.
        Assert.InRange(StoredPlayTime, 9.5f, 10f);

        Rt.RunFor(30f, 0.5f);
        Assert.InRange(StoredPlayTime, 39.5f, 40f); // the 30 s store, counted from the event's

        Rt.RunFor(5f, 0.5f);
        Rt.Quit();
        // Five seconds is too short for another periodic store, so without a store on quitting the
        // value would still be about 40.
        Assert.Equal(manager.GetPlayTime(), StoredPlayTime);
        Assert.InRange(StoredPlayTime, 44.5f, 45f);
    }

    [Fact]
    public void The_play_time_adds_up_across_runs()
    {
        Manager();
        Rt.RunFor(12f, 0.5f);
        Rt.Quit();
        float first = StoredPlayTime;

        // a second run of the game on the same saved store
        Runtime.Create(8);
        // Opened afresh from the file, so the second run sees only what the first one really
        // saved.
        Prefs.Use(new PreferenceStore(Store.Path));
        var second = Manager();
        Assert.Equal(first, second.GetPlayTime());
        Runtime.Current.RunFor(8f, 0.5f);
        Runtime.Current.Quit();

        Assert.InRange(new PreferenceStore(Store.Path).GetFloat("play_time"), first + 7.5f, first + 8f);
    }

    [Fact]
    public void The_play_time_survives_a_kill()
    {
        using (var game = PlayTimeProcess.Start(Store.Path))
        {
            try
            {
                // the child reports its play time every 5 s of it; past 35 s the 30 s store has been written
                string? line;
                // A null line means the child's output has ended; stopping on it makes the assert
                // fail instead of looping forever.
                do line = game.StandardOutput.ReadLine();
                while (line != null && line != "played 35");
                Assert.Equal("played 35", line);
            }
            finally
            {
                // In a finally block so that a failed assert leaves no child running; the wait
                // ensures it has ended before its file is read.
                game.Kill(entireProcessTree: true);
                game.WaitForExit();
            }
        }

        // A killed process has no orderly quit, so the value must come from the periodic store at
        // about 30 s; -1 would mean nothing was written.
        Assert.InRange(new PreferenceStore(Store.Path).GetFloat("play_time", -1f), 30f, 35f);
    }
}
