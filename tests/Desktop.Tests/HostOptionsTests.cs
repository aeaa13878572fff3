/*
 * Checks how the command line is parsed, refused and described in the usage text. The tests share
 * one static table, made of the rows HostOptions.Table supplies plus the two passed in here. Parse
 * hands back an options object and a null error, or null and a one-line reason through its out
 * parameter.
 */
using Desktop;

namespace Desktop.Tests;

public class HostOptionsTests
{
    private static readonly IReadOnlyList<HostOption> s_table = HostOptions.Table(
        HostOption.OptionalValue("--check-content", "[DIR]", "check the content"),
        HostOption.Flag("--extra", "an executable's own flag", _ => { }));

    /// <summary>
    /// A following token that starts with two dashes counts as a missing value, so the message has
    /// no "got" part. A single dash does not: "-3" is read as the value and refused for its range.
    /// </summary>
    [Theory]
    [InlineData("--frames 0", "--frames needs a whole number of frames above 0, got '0'.")]
    [InlineData("--frames -3", "--frames needs a whole number of frames above 0, got '-3'.")]
    [InlineData("--frames", "--frames needs a whole number of frames above 0.")]
    [InlineData("--frames --seed 2", "--frames needs a whole number of frames above 0.")]
    [InlineData("--seed x", "--seed needs a whole number, got 'x'.")]
    [InlineData("--screenshot", "--screenshot needs a file path.")]
    [InlineData("--scene --frames 3", "--scene needs a scene name.")]
    [InlineData("--bench-render", "Unknown option '--bench-render'.")]
    [InlineData("frames", "Unknown option 'frames'.")]
    public void A_bad_command_line_says_which_option_and_why(string line, string expected)
    {
        Assert.Null(HostOptions.Parse(line.Split(' '), s_table, out var error));
        Assert.Equal(expected, error);
    }

    [Fact]
    public void Every_option_sets_its_value_and_the_scene_defaults_to_the_boot_scene()
    {
        // The seed may be negative, unlike the frame count, and -h sets Help just as the parse
        // ends without an error.
        var o = HostOptions.Parse("--frames 12 --seed -4 --screenshot a.png --data-dir d --input i.txt --extra -h".Split(' '), s_table, out var error)!;
        Assert.Null(error);
        Assert.Equal((12, -4, "a.png", "d", "i.txt", true), (o.Frames, o.Seed, o.ScreenshotPath, o.DataDir, o.InputPath, o.Help));
        Assert.Null(o.Scene);
        Assert.Equal("Level_0", HostOptions.Parse(["--scene", "Level_0"], s_table, out _)!.Scene);
    }

    [Fact]
    public void The_usage_lists_every_row_of_the_table_with_its_placeholder()
    {
        var lines = HostOptions.Usage("Meridax", s_table).Split('\n');
        Assert.Equal("Usage: Meridax [options]", lines[0]);
        // The space after the name or placeholder is part of the match, so a row cannot pass on a
        // longer option's line.
        foreach (var row in s_table)
            Assert.Contains(lines, l => l.StartsWith($"  {row.Name}{(row.Placeholder is null ? "" : " " + row.Placeholder)} ", StringComparison.Ordinal));
        // The help row must be the very last line, so the text may not end in a line break.
        Assert.StartsWith("  --help", lines[^1]);
    }
}
