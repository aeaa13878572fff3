/*
 * Runs the content checker over whole folders: the good fixture, its broken copy, and temporary
 * folders with awkward files or bad component values. Run writes one line for each error and then
 * a summary line, and returns the number of errors; Check returns the errors themselves and the
 * number of files. RunCommandLine turns the result into an exit code of 0 or 1.
 */
namespace Engine.Tests.Content;

public class ContentCheckTests
{
    [Fact]
    public void The_fixture_content_is_clean()
    {
        var output = new StringWriter();
        Assert.Equal(0, ContentCheck.Run(TempContent.Fixture(), output));
        // The summary is the last line of the output; Trim removes the line end after it so that
        // the suffix can match.
        Assert.EndsWith(", 0 errors", output.ToString().Trim());
    }

    [Fact]
    public void The_broken_copy_fails_with_every_fault_once()
    {
        var output = new StringWriter();
        int count = ContentCheck.Run(TempContent.Fixture("broken-content"), output);
        var lines = output.ToString().Trim().Split('\n');
        // The line left out of the count is the summary at the end.
        Assert.Equal(count, lines.Length - 1);
        // A fault met by more than one route, such as a template that others include, must still
        // be printed once.
        Assert.Equal(lines.Length, lines.Distinct().Count());
        Assert.Contains("manifest.json: $.scenes[1]: the scene file 'scenes/missing.json' does not exist", lines);
        Assert.Contains("scenes/level.json: $.objects[0].components[0].type: unknown component type 'BoxColider' (did you mean 'BoxCollider'?)", lines);
        Assert.Contains("scenes/level.json: $.objects[0].components[1].size: expected [x, y, z], got a list of 2", lines);
        Assert.Contains("scenes/level.json: $.objects[0].components[1].isTrigger: expected true or false, got the string \"yes\"", lines);
        Assert.Contains("templates/loop-b.json: $.children[0].template: template cycle: templates/loop-a.json -> templates/loop-b.json -> templates/loop-a.json", lines);
        Assert.Contains("templates/broken.json: malformed JSON at line 4, column 3: '\"' is invalid after a value. Expected either ',', '}', or ']'.", lines);
        Assert.StartsWith("content check: 5 files in ", lines[^1]);
        Assert.EndsWith($", {count} errors", lines[^1]);

        // The exit code is 1 and not the number of errors, which the lines above show to be
        // larger.
        Assert.Equal(1, ContentCheck.RunCommandLine(new[] { "--check-content", TempContent.Fixture("broken-content") }, TextWriter.Null));
        Assert.Equal(0, ContentCheck.RunCommandLine(new[] { "--check-content", TempContent.Fixture() }, TextWriter.Null));
    }

    [Fact]
    public void Folders_and_files_that_cannot_be_read_are_faults_and_the_check_ends()
    {
        // Elsewhere than on Linux the test passes without checking anything, as it needs mkfifo
        // and a FIFO to be recognised.
        if (!OperatingSystem.IsLinux()) return;
        using var content = new TempContent(("templates/box.json", """{ "name": "Box" }"""));
        var fifo = Path.Combine(content.Root, "templates", "pipe.json");
        // Opening a FIFO that has no writer blocks, so the checker must refuse it by its kind
        // before reading, or this test would hang.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", fifo)) mk.WaitForExit();
        // This link points at itself and so resolves to nothing, while the next one leads back to
        // its own parent and would make a simple walk endless.
        Directory.CreateSymbolicLink(Path.Combine(content.Root, "loop"), Path.Combine(content.Root, "loop"));
        Directory.CreateSymbolicLink(Path.Combine(content.Root, "templates", "again"), Path.Combine(content.Root, "templates"));
        // Valid JSON of MaxBytes + 2 bytes, so its size is the one thing wrong with it.
        content.Write("big.json", "[" + new string(' ', (int)ContentFile.MaxBytes) + "]");

        var errors = ContentCheck.Check(content.Root, out int files);

        Assert.Contains(errors, e => e.File == "templates/pipe.json" && e.Message.Contains("it is a FIFO, not a regular file"));
        Assert.Contains(errors, e => e.File == "big.json" && e.Message.Contains("larger than 32 MiB"));
        // a link that leads nowhere is passed by, and the folder linked into itself is walked once
        Assert.Equal(4, files);
        // A second walk through the link would report the FIFO again as templates/again/pipe.json.
        Assert.DoesNotContain(errors, e => e.File.Contains("again"));
    }

    [Fact]
    public void Sizes_and_speeds_of_the_engine_components_below_0_are_faults_named_by_object_and_field()
    {
        // The scene uses the faulty ball twice, yet one error is expected, charged to the template
        // file that holds the value.
        using var content = new TempContent(
            ("manifest.json", """{ "scenes": [ "scenes/s.json" ] }"""),
            ("templates/ball.json", """{ "name": "Ball", "components": [ { "type": "SphereCollider", "radius": -1 } ] }"""),
            ("scenes/s.json", """{ "objects": [ { "template": "templates/ball.json" }, { "template": "templates/ball.json" }, { "name": "Walker", "children": [ { "name": "Legs", "components": [ { "type": "NavMeshAgent", "speed": -3 }, { "type": "BoxCollider", "size": [1, -2, 1] } ] } ] } ] }"""));

        var errors = ContentCheck.Check(content.Root, out _).Select(e => e.ToString()).ToArray();

        // The order is part of the check: BoxCollider comes before NavMeshAgent although the scene
        // writes them the other way round. These errors name the object path, component and field
        // in place of a JSON path.
        Assert.Equal(
        [
            "scenes/s.json: Walker/Legs#BoxCollider.size: [1, -2, 1] is not a size: every side is a finite number of at least 0",
            "scenes/s.json: Walker/Legs#NavMeshAgent.speed: -3 is not a finite number of at least 0",
            "templates/ball.json: Ball#SphereCollider.radius: -1 is not a finite number of at least 0",
        ], errors);
    }
}
