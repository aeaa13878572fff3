/*
 * Proves that the content check catches single faults in otherwise valid game content. The
 * constructor copies the content folder to a temporary one, a test edits one file there and runs
 * ContentCheck.Check on the copy, and Dispose deletes it. The source content is only read. The
 * theory takes its edits and expected reports from Faults, while the last test covers the unedited
 * content and a fault in a shared template.
 */
using Engine;

namespace Game.Tests.Flow;

/// <summary>
/// The game's content with one fault put in: the content check fails, naming the file and the field. Each of
/// these passed the check before, and left the game stuck at boot, unplayable or free.
/// </summary>
public sealed class ContentRuleTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives each case its own
    /// copy and no edit carries over to the next.
    /// </summary>
    private readonly string m_root = Path.Combine(Path.GetTempPath(), "meridax-content-" + Guid.NewGuid().ToString("N"));

    public ContentRuleTests()
    {
        var source = ContentDatabase.FindDefaultRoot() ?? throw new DirectoryNotFoundException("no content folder above the test assembly");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(m_root, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    public void Dispose()
    {
        // A file still held open must not fail a test that has passed; the temporary folder then
        // stays behind.
        try { Directory.Delete(m_root, recursive: true); } catch (IOException) { }
    }

    private const string Settings = "assets/settings/GameSettings.json";
    private const string Level1 = "assets/levels/Level_1.json";
    private const string Stock = "assets/upgrades/PlayerMaxStock.json";

    /// <summary>
    /// The report names the place where the rule breaks, which may not be the edited file. Dropping
    /// Level_1 from the settings moves Level_2 to index 1, where its Id 2 no longer fits, so
    /// Level_2.json is named. Likewise, turning upgrade level 2 into 7 leaves a gap and is reported
    /// on the whole list, while turning it into 1 makes a repeat and is reported at Items[2].
    /// </summary>
    public static TheoryData<string, string, string, string> Faults => new()
    {
        // file, text replaced ("/..." a pattern), replaced with, the fault it must give ("file: path")
        { Settings, "\"assets/levels/Level_1.json\",\n", "", "assets/levels/Level_2.json: $.Id" },
        { Settings, "/\"Levels\": \\[[^\\]]*\\]", "\"Levels\": []", $"{Settings}: $.Levels" },
        { Settings, "\"assets/levels/Level_1.json\",", "\"assets/levels/Level_0.json\",", $"{Settings}: $.Levels[1]" },
        { Level1, "\"Id\": 1,", "\"Id\": 5,", $"{Level1}: $.Id" },
        { Level1, "\"Id\": 1,", "", $"{Level1}: $.Id" },
        { Level1, "\"SceneName\": \"Level_1\"", "\"SceneName\": null", $"{Level1}: $.SceneName" },
        { Level1, "\"SceneName\": \"Level_1\"", "\"SceneName\": \"boot\"", $"{Level1}: $.SceneName" },
        { Level1, "\"SceneName\": \"Level_1\"", "\"SceneName\": \"Level_9\"", $"{Level1}: $.SceneName" },
        { Level1, "\"Multiplier\": 1.6", "\"Multiplier\": 0", $"{Level1}: $.Multiplier" },
        { Level1, "\"Multiplier\": 1.6", "\"Multiplier\": -2", $"{Level1}: $.Multiplier" },
        { Settings, "\"BootstrapDelay\": 0.5", "\"BootstrapDelay\": 1e9", $"{Settings}: $.BootstrapDelay" },
        { Settings, "\"PlayerPaySpeed\": 2", "\"PlayerPaySpeed\": 0", $"{Settings}: $.PlayerPaySpeed" },
        { Settings, "\"PlayerPaySpeed\": 2", "\"PlayerPaySpeed\": -5", $"{Settings}: $.PlayerPaySpeed" },
        { Settings, "\"PlayerSpeed\": 5", "\"PlayerSpeed\": 0", $"{Settings}: $.PlayerSpeed" },
        { Settings, "\"PlayerSpeed\": 5", "\"PlayerSpeed\": 5000", $"{Settings}: $.PlayerSpeed" },
        { Settings, "/\"Upgrades\": \\[[^\\]]*\\]", "\"Upgrades\": []", $"{Settings}: $.Upgrades" },
        { Stock, "{ \"Level\": 2,", "{ \"Level\": 7,", $"{Stock}: $.Items" },
        { Stock, "{ \"Level\": 2,", "{ \"Level\": 1,", $"{Stock}: $.Items[2].Level" },
        { Stock, "\"Value\": 3 }", "\"Value\": 0 }", $"{Stock}: $.Items[0].Value" },
        { "assets/upgrades/ExtraCash.json", "\"Type\": \"ExtraCash\"", "\"Type\": \"PlayerMaxStock\"", "assets/upgrades/ExtraCash.json: $.Type" },
        { "templates/player/Worker.json", "\"radius\": 0.35", "\"radius\": -0.35", "templates/player/Worker.json: Worker#CapsuleCollider.radius" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_the_game_relies_on_not_having_fails_the_check_naming_the_file_and_the_field(string file, string find, string replace, string fault)
    {
        var path = Path.Combine(m_root, file);
        var text = File.ReadAllText(path);
        // "/..." is a pattern, for a whole list
        var changed = find.StartsWith('/') ? System.Text.RegularExpressions.Regex.Replace(text, find[1..], replace) : text.Replace(find, replace);
        // Guards the row itself: if the content is reworded and the search text no longer matches,
        // the case fails here instead of checking unchanged content.
        Assert.NotEqual(text, changed);
        File.WriteAllText(path, changed);

        var errors = ContentCheck.Check(m_root, out _);

        // The added colon ends the path, so an expected "$.Items" is not met by a report on
        // "$.Items[2].Level". Further errors from the same edit are allowed.
        Assert.Contains(errors, e => e.ToString().StartsWith(fault + ": ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_game_content_passes_and_a_fault_in_a_template_is_said_once_however_often_it_is_used()
    {
        // The baseline: with no errors before the edit, the one found below must come from it.
        Assert.Empty(ContentCheck.Check(m_root, out _));

        var shelf = Path.Combine(m_root, "templates/store/Shelf.json");
        var text = File.ReadAllText(shelf);
        File.WriteAllText(shelf, text.Replace("\"type\": \"BoxCollider\"", "\"type\": \"BoxCollider\", \"size\": [1, -1, 1]"));
        var errors = ContentCheck.Check(m_root, out _);
        Assert.Single(errors, e => e.JsonPath.EndsWith("#BoxCollider.size", StringComparison.Ordinal));
    }
}
