using Engine;
using MERIDAX;

namespace Game.Tests.Playthrough;

/// <summary>
/// The watch stops a session at the fault it is there to see: the first level is played until it runs, one
/// fault is made by hand, and the next seconds of play must end in a fault naming it. Played on without a
/// fault made, the same seconds pass quietly.
/// </summary>
public class PlayWatchTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "meridax-watch-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(m_dir, recursive: true); } catch (IOException) { }
    }

    public static TheoryData<string, string> Faults => new()
    {
        { "none", "" },
        { "coins out of nowhere", "money does not add up" },
        { "an error logged", "an error was logged: the test's error" },
        { "an error reported", "an error was reported: the test's report" },
        { "a task failed", "a task failed: A forgotten task failed: System.InvalidOperationException: the test's task" },
        { "too many objects", "objects alive, more than" },
        { "a product promised to nobody", "is reserved by no customer that is still there" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_watch_stops_play_at_the_fault_made(string fault, string expected)
    {
        using var session = new PlaySession(Path.Combine(m_dir, "prefs.json"), seed: 3, ShoppingList.FirstUpgrades());
        Assert.True(session.PlayUntil(() => session.Watch.Current != null, maxSeconds: 60f), "the first level did not start");
        session.PlayUntil(() => false, maxSeconds: 2f);

        switch (fault)
        {
            case "coins out of nowhere": GameManager.Instance.GetPlayerController()!.GetPlayer().Currency += 7; break;
            case "an error logged": Debug.LogError("the test's error"); break;
            case "an error reported": EventService.DispatchEvent(new ErrorEvent { Message = "the test's report" }); break;
            case "a task failed": FailLater().Forget(); break;
            case "a product promised to nobody":
                GameManager.Instance.GetRayons().SelectMany(r => r.GetProducts()).First(p => p != null && !p.IsReserved() && p.GetProduct() is { State: true }).Reserve();
                break;
            case "too many objects":
                for (int i = 0; i <= PlayWatch.ObjectBound; i++) _ = new GameObject("Clutter");
                break;
        }

        void PlayOn() => session.PlayUntil(() => false, maxSeconds: 10f);
        if (expected.Length == 0)
        {
            PlayOn();
            return;
        }
        var caught = Assert.Throws<PlaythroughFault>(PlayOn);
        Assert.Contains(expected, caught.Message);
    }

    private static async Task FailLater()
    {
        await GameTask.Delay(0.5f);
        throw new InvalidOperationException("the test's task");
    }
}
