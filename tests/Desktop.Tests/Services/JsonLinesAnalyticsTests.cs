/*
 * Exercises JsonLinesAnalytics on real files: the exact JSON of each kind of event, rotation by
 * size, and a path that cannot be written. xUnit builds a new instance of the class for each test,
 * so each has its own folder and its own clock, and Dispose removes the folder afterwards. The
 * clock stands still at 09:30 UTC, which lets whole lines be compared as text.
 */
using System.Text.Json;

namespace Desktop.Tests.Services;

public sealed class JsonLinesAnalyticsTests : IDisposable
{
    private readonly TempFolder m_dir = new();
    private readonly FixedClock m_clock = new(new DateTimeOffset(2026, 11, 24, 9, 30, 0, TimeSpan.Zero));

    public void Dispose() => m_dir.Dispose();

    /// <summary>
    /// A missing file reads as no lines, so a test then fails on the count and not on an exception.
    /// </summary>
    private string[] Lines(string path) => File.Exists(path) ? File.ReadAllLines(path) : [];

    [Fact]
    public void Each_event_is_one_line_on_disk_as_soon_as_it_is_sent()
    {
        using var analytics = new JsonLinesAnalytics(m_dir.File("analytics.jsonl"), m_clock);

        analytics.GameStarted("level_1");
        Assert.Single(Lines(analytics.Path)); // read while the writer still holds the file

        analytics.CustomEvent("sellable_purchased", [new("name", "sellabe_data_0_4"), new("time", 42.5f)]);
        analytics.CustomEvent("upgrade_purchased", [new("name", "ExtraCash"), new("level", 3), new("time", 42.5f)]);
        // The line lists level, complete and score in an order unlike the arguments, and 0f is
        // written as a plain 0.
        analytics.GameFinished(false, 0f, "level_2");

        Assert.Equal(
        [
            """{"time":"2026-11-24T09:30:00.000Z","kind":"game_started","level":"level_1"}""",
            """{"time":"2026-11-24T09:30:00.000Z","kind":"custom","event":"sellable_purchased","properties":{"name":"sellabe_data_0_4","time":42.5}}""",
            """{"time":"2026-11-24T09:30:00.000Z","kind":"custom","event":"upgrade_purchased","properties":{"name":"ExtraCash","level":3,"time":42.5}}""",
            """{"time":"2026-11-24T09:30:00.000Z","kind":"game_finished","level":"level_2","complete":false,"score":0}""",
        ], Lines(analytics.Path));
    }

    [Fact]
    public void A_second_run_appends_and_a_full_file_is_rotated_once()
    {
        var path = m_dir.File("analytics.jsonl");
        // The first writer is disposed when this statement ends, before the second opens the same
        // path, so two lines later on show that opening appends.
        using (var first = new JsonLinesAnalytics(path, m_clock)) first.GameStarted("level_1");
        using var analytics = new JsonLinesAnalytics(path, m_clock, rotateBytes: 1000);
        analytics.GameStarted("level_2");
        Assert.Equal(2, Lines(path).Length);

        // Each of these lines takes about 120 bytes, so forty of them pass the 1000-byte limit
        // several times over.
        for (int i = 0; i < 40; i++) analytics.CustomEvent("upgrade_purchased", [new("name", "Cashier"), new("level", i)]);

        Assert.True(new FileInfo(path).Length <= 1000);
        Assert.True(new FileInfo(analytics.RotatedPath).Length <= 1000);
        Assert.False(File.Exists(path + ".2"));
        // the newest lines are all there, whole, in order
        var kept = Lines(analytics.RotatedPath).Concat(Lines(path)).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        // The filter has to come first: game_started lines have no properties, and GetProperty
        // throws on a missing name.
        var levels = kept.Where(e => e.GetProperty("kind").GetString() == "custom")
            .Select(e => e.GetProperty("properties").GetProperty("level").GetInt32()).ToArray();
        // If 14 lines are left they must be levels 26 to 39; a gap, a repeat or a wrong order
        // fails.
        Assert.Equal(Enumerable.Range(40 - levels.Length, levels.Length), levels);
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_logged_once_and_costs_only_the_event()
    {
        var log = new Engine.MemoryLogSink();
        Engine.Debug.AddSink(log);
        try
        {
            // the file's place is taken by a folder
            var path = m_dir.File("analytics.jsonl");
            Directory.CreateDirectory(path);
            using var analytics = new JsonLinesAnalytics(path, m_clock);
            analytics.GameStarted("level_1");
            analytics.GameStarted("level_1");
            Assert.Single(log.Lines, l => l.Message.Contains("Analytics could not be written"));

            // Once the folder is gone the same instance writes again. One line in the file means
            // that the two failed events were dropped and not kept for later.
            Directory.Delete(path);
            analytics.GameStarted("level_3");
            Assert.Single(Lines(path));
        }
        finally
        {
            // Debug is static, so without this the sink would go on collecting after a failed
            // assertion.
            Engine.Debug.RemoveSink(log);
        }
    }
}
