namespace Game.Tests.Robustness;

/// <summary>
/// A short mutation run on every test run, so the tool keeps working and a regression shows at once; the full
/// run of a few hundred of each is started on demand (see <see cref="MutationRun"/>).
/// </summary>
public class MutationRunTests
{
    [Fact]
    public void Damaged_stores_and_content_neither_crash_nor_stick_nor_lose_what_was_not_damaged()
    {
        var saves = MutationRun.Saves(30, seed: 11);
        var content = MutationRun.Content(15, seed: 11);

        var said = new StringWriter();
        MutationRun.Print("saves", saves, said);
        MutationRun.Print("content folders", content, said);
        Assert.True(saves.Crashed + saves.Stuck + saves.Lost + content.Crashed + content.Stuck + content.Missed == 0, said.ToString());
        Assert.Equal((30, 15), (saves.Runs, content.Runs));
    }
}
