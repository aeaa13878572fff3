namespace Engine.Tests.Content;

public class ContentCheckTests
{
    [Fact]
    public void The_fixture_content_is_clean()
    {
        var output = new StringWriter();
        Assert.Equal(0, ContentCheck.Run(TempContent.Fixture(), output));
        Assert.EndsWith(", 0 errors", output.ToString().Trim());
    }

    [Fact]
    public void The_broken_copy_fails_with_every_fault_once()
    {
        var output = new StringWriter();
        int count = ContentCheck.Run(TempContent.Fixture("broken-content"), output);
        var lines = output.ToString().Trim().Split('\n');
        Assert.Equal(count, lines.Length - 1);
        Assert.Equal(lines.Length, lines.Distinct().Count());
        Assert.Contains("manifest.json: $.scenes[1]: the scene file 'scenes/missing.json' does not exist", lines);
        Assert.Contains("scenes/level.json: $.objects[0].components[0].type: unknown component type 'BoxColider' (did you mean 'BoxCollider'?)", lines);
        Assert.Contains("scenes/level.json: $.objects[0].components[1].size: expected [x, y, z], got a list of 2", lines);
        Assert.Contains("scenes/level.json: $.objects[0].components[1].isTrigger: expected true or false, got the string \"yes\"", lines);
        Assert.Contains("templates/loop-b.json: $.children[0].template: template cycle: templates/loop-a.json -> templates/loop-b.json -> templates/loop-a.json", lines);
        Assert.Contains("templates/broken.json: malformed JSON at line 4, column 3: '\"' is invalid after a value. Expected either ',', '}', or ']'.", lines);
        Assert.StartsWith("content check: 5 files in ", lines[^1]);
        Assert.EndsWith($", {count} errors", lines[^1]);

        Assert.Equal(1, ContentCheck.RunCommandLine(new[] { "--check-content", TempContent.Fixture("broken-content") }, TextWriter.Null));
        Assert.Equal(0, ContentCheck.RunCommandLine(new[] { "--check-content", TempContent.Fixture() }, TextWriter.Null));
    }
}
