using System.Text.RegularExpressions;
using MERIDAX;
using Xunit.Abstractions;

namespace Game.Tests.Playthrough;

/// <summary>
/// The whole game played through by its own input, headless: from an empty data directory, level 0 with its
/// tutorial, then levels 1 and 2, then level 0 again as it was left, and on into level 1 again. The watch checks
/// the money, the places, the agents, the log and the objects alive all the way; the same run started again
/// from its saved store at random moments (as a killed game would be started) must come to the same end.
/// </summary>
public class PlaythroughTests : IDisposable
{
    /// <summary>The simulated seconds each visit may take, by progress counter: the first three buy their level out.</summary>
    private static readonly float[] VisitBounds = [1500f, 1500f, 1500f, 120f];
    private const float SessionBound = 5000f;
    private const int Seed = 21;
    /// <summary>Where in the first run (simulated seconds) the stores to start again from are taken.</summary>
    private static readonly (float From, float To)[] Moments = [(20f, 780f), (850f, 2500f)];

    private readonly ITestOutputHelper m_out;
    private readonly string m_dir;

    public PlaythroughTests(ITestOutputHelper output)
    {
        m_out = output;
        // the game writes its store at the end of every frame that changed it; a memory-backed folder keeps
        // the disk's flushes out of the run's time
        string root = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        m_dir = Path.Combine(root, "meridax-playthrough-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(m_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_game_plays_from_an_empty_store_through_every_level_and_back_and_again_from_any_saved_moment()
    {
        var random = new Random(Seed);
        // one moment while the first level and its tutorial are played, one in the rest of the run
        var moments = Moments.Select(span => span.From + (float)random.NextDouble() * (span.To - span.From)).ToList();
        var saved = new List<(float At, string File)>();
        string prefs = Path.Combine(m_dir, "run", "prefs.json");

        List<Visit> visits;
        using (var run = new PlaySession(prefs, Seed, ShoppingList.FirstUpgrades()))
        {
            PlayToTheEnd(run, "the first run", () =>
            {
                if (saved.Count >= moments.Count || run.Watch.Time < moments[saved.Count] || !File.Exists(prefs)) return;
                string copy = Path.Combine(m_dir, $"saved-{saved.Count}", "prefs.json");
                Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
                File.Copy(prefs, copy);
                saved.Add((run.Watch.Time, copy));
            });
            visits = run.Watch.Visits;

            Assert.Equal([0, 1, 2, 3, 4], visits.Select(v => v.Counter));
            Assert.Equal([0, 1, 2, 0, 1], visits.Select(v => v.LevelId));
            Assert.True(run.Driver.UpgradeClicks > 0, "no upgrade was bought at the panel");
        }
        AssertTheEnd(prefs, visits, "the first run");

        Assert.Equal(Moments.Length, saved.Count);
        foreach (var (at, file) in saved)
        {
            using var again = new PlaySession(file, Seed + 1, ShoppingList.FirstUpgrades());
            PlayToTheEnd(again, $"the run started again from the store saved at {at:0} s");
            AssertTheEnd(file, visits, $"the run started again from {at:0} s");
        }
    }

    /// <summary>Plays until level 1 has started for the second time, with the watch's checks all the way.</summary>
    private void PlayToTheEnd(PlaySession session, string name, Action? afterFrame = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        bool ended = session.PlayUntil(() => session.Watch.Visits.Count > 0 && session.Watch.Visits[^1].Counter == 4, SessionBound, afterFrame);
        session.Watch.CloseVisit();
        m_out.WriteLine($"{name}: {session.Watch.Time:0} simulated s in {clock.Elapsed.TotalSeconds:0.0} s");
        foreach (var visit in session.Watch.Visits) m_out.WriteLine("  " + visit);
        Assert.True(ended, $"{name} did not come to the end in {SessionBound} s; the player was: {session.Driver.Doing}\n  {string.Join("\n  ", session.Driver.RecentErrands)}");
        Assert.True(session.Driver.Faults.Count == 0, $"{name}: the player could not get somewhere:\n  {string.Join("\n  ", session.Driver.Faults)}");
        // the first level's tutorial went through every step it has, also when play started again during it
        if (session.Watch.Visits is [{ Counter: 0 } first, ..])
            Assert.True(first.TutorialAtEnd == ETutorialState.FIRST_DELIVERY, $"{name}: the first level was left with its tutorial at {first.TutorialAtEnd}");
        // every visit but the last, which has only begun, within its bound (a visit started again takes the rest of it)
        foreach (var visit in session.Watch.Visits.SkipLast(1))
            Assert.True(visit.Duration <= VisitBounds[visit.Counter], $"{name}: {visit}: longer than {VisitBounds[visit.Counter]} s");
    }

    /// <summary>The end: the counter at 4, and every level's fixtures and gate bought in the store on disk.</summary>
    private static void AssertTheEnd(string file, List<Visit> visits, string name)
    {
        var store = new Engine.PreferenceStore(file);
        Assert.Equal(4, store.GetInt(CommonTypes.LEVEL_ID_DATA_KEY));
        Assert.False(store.HasKey(CommonTypes.TUTORIAL_DATA_KEY), $"{name}: a tutorial step is stored after the first level");
        var leftPrice = new Regex("\"LeftPrice\":(-?[0-9]+)");
        foreach (var visit in visits.Take(3))
            foreach (var key in visit.Keys)
            {
                var m = leftPrice.Match(store.GetString(key));
                if (m.Success) Assert.True(m.Groups[1].Value == "0", $"{name}: {key} is not bought: {store.GetString(key)}");
            }
    }
}
