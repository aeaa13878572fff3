using System.Text;

namespace Desktop;

/// <summary>
/// The command line of a window executable. Each option is a row of a table (<see cref="Common"/>, plus the
/// rows an executable adds); parsing and the usage text both read the table.
/// </summary>
public sealed class HostOptions
{
    public int? Frames { get; set; }
    public string? ScreenshotPath { get; set; }
    public string? DataDir { get; set; }
    public int Seed { get; set; }
    /// <summary>The scene to start in; null starts in the game's boot scene.</summary>
    public string? Scene { get; set; }
    public string? InputPath { get; set; }
    public bool ForceMultisampling { get; set; }
    public bool FrameTimes { get; set; }
    /// <summary>The window's size in pixels when it opens.</summary>
    public (int Width, int Height) WindowSize { get; set; } = (1280, 720);
    public bool Help { get; set; }

    /// <summary>The options every window executable takes.</summary>
    public static readonly IReadOnlyList<HostOption> Common =
    [
        HostOption.Whole("--frames", "N", "a whole number of frames above 0", "run N frames, then quit", 1, (o, n) => o.Frames = n),
        HostOption.Text("--screenshot", "PATH", "a file path", "save the last frame as a PNG", (o, v) => o.ScreenshotPath = v),
        HostOption.Text("--data-dir", "DIR", "a folder", "keep the saved game and the log in DIR", (o, v) => o.DataDir = v),
        HostOption.Whole("--seed", "N", "a whole number", "seed of the game's random numbers (default 0)", int.MinValue, (o, n) => o.Seed = n),
        HostOption.Text("--scene", "NAME", "a scene name", "scene to start in (default: the game's boot scene)", (o, v) => o.Scene = v),
        HostOption.Text("--input", "FILE", "an input script file",
            "replay the timed key and pointer events of FILE instead of the\n" +
            "window's input; frames then advance 1/60 s each, so a replay repeats\n" +
            "exactly (the file format is described in src/Engine/Input/InputScript.cs)",
            (o, v) => o.InputPath = v),
        HostOption.Flag("--msaa", "smooth edges by multisampling even on a renderer without a graphics\ncard (by default only with one: it costs such a renderer half its frame)",
            o => o.ForceMultisampling = true),
        HostOption.Flag("--frame-times", "write the frames a second and how long a frame's parts take (the\nengine, the drawing, the swap) to the log, once a second",
            o => o.FrameTimes = true),
        new HostOption("--window", "WxH", "a size in pixels such as 720x1280", "open the window at this size (default 1280x720)", (o, v) =>
        {
            var parts = v?.Split('x');
            if (parts is not [var w, var h] || !int.TryParse(w, out int width) || !int.TryParse(h, out int height)
                || width < DesktopWindow.MinWidth || height < DesktopWindow.MinHeight || width > 16384 || height > 16384)
                return false;
            o.WindowSize = (width, height);
            return true;
        }),
    ];

    private static readonly HostOption s_help = HostOption.Flag("--help", "show this text", o => o.Help = true);

    /// <summary>The whole table of an executable: the common rows, its own, and --help.</summary>
    public static IReadOnlyList<HostOption> Table(params HostOption[] own) => [.. Common, .. own, s_help];

    /// <summary>
    /// Parses the command line by <paramref name="table"/>. Null when the run ends here: after the usage for
    /// --help (<paramref name="exitCode"/> 0), or a bad command line with its reason and the usage (64).
    /// </summary>
    public static HostOptions? Read(string program, IReadOnlyList<string> args, IReadOnlyList<HostOption> table, out int exitCode)
    {
        exitCode = 0;
        var options = Parse(args, table, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(Usage(program, table));
            exitCode = 64;
            return null;
        }
        if (!options.Help) return options;
        Console.WriteLine(Usage(program, table));
        return null;
    }

    /// <summary>Parses <paramref name="args"/> by <paramref name="table"/>; on a bad command line returns null and says why in <paramref name="error"/>.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, IReadOnlyList<HostOption> table, out string? error)
    {
        var o = new HostOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i] == "-h" ? "--help" : args[i];
            var row = table.FirstOrDefault(r => r.Name == arg);
            if (row == null)
            {
                error = $"Unknown option '{args[i]}'.";
                return null;
            }
            string? value = null;
            if (row.TakesValue && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
            if (row.Apply(o, value)) continue;
            error = value == null ? $"{row.Name} needs {row.Needs}." : $"{row.Name} needs {row.Needs}, got '{value}'.";
            return null;
        }
        return o;
    }

    /// <summary>The help text of <paramref name="table"/>, one option a line (continued lines indented).</summary>
    public static string Usage(string program, IReadOnlyList<HostOption> table)
    {
        const int column = 24;
        var text = new StringBuilder($"Usage: {program} [options]\n\n");
        foreach (var row in table)
        {
            string head = row.Placeholder == null ? row.Name : $"{row.Name} {row.Placeholder}";
            var lines = row.Help.Split('\n');
            text.Append("  ").Append(head.PadRight(column - 3)).Append(' ').Append(lines[0]).Append('\n');
            for (int k = 1; k < lines.Length; k++) text.Append(' ', column).Append(lines[k]).Append('\n');
        }
        return text.ToString().TrimEnd('\n');
    }
}
