using System.Globalization;

namespace Desktop;

/// <summary>The command line of the desktop executable.</summary>
public sealed class HostOptions
{
    public const string Usage = """
        Usage: Meridax [options]

          --frames N          run N frames, then quit
          --screenshot PATH   save the last frame as a PNG
          --data-dir DIR      keep the saved game and the log in DIR
          --seed N            seed of the game's random numbers (default 0)
          --scene NAME        scene to start in (default: boot, the game; "demo" shows the engine demo,
                              "widgets" a gallery of the interface)
          --input FILE        replay the timed key and pointer events of FILE instead of the
                              window's input; frames then advance 1/60 s each, so a replay repeats
                              exactly (the file format is described in src/Engine/Input/InputScript.cs)
          --check-content     check the content files and exit
          --check-image PATH  exit 0 when PATH is a PNG that is not one flat colour
          --bench-render      measure the renderer against a bare drawing loop (needs a display)
          --help              show this text
        """;

    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? DataDir { get; private set; }
    public int Seed { get; private set; }
    public string Scene { get; private set; } = SceneCatalog.DefaultScene;
    public string? InputPath { get; private set; }
    public bool CheckContent { get; private set; }
    public string? CheckImagePath { get; private set; }
    public bool BenchRender { get; private set; }
    public bool Help { get; private set; }

    /// <summary>Parses <paramref name="args"/>; on a bad command line returns null and says why in <paramref name="error"/>.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new HostOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (arg)
            {
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--frames":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                    {
                        error = $"--frames needs a whole number of frames above 0, got '{v ?? ""}'.";
                        return null;
                    }
                    o.Frames = n;
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
                    {
                        error = $"--seed needs a whole number, got '{v ?? ""}'.";
                        return null;
                    }
                    o.Seed = n;
                    break;
                }
                case "--screenshot":
                    o.ScreenshotPath = Value() ?? Missing(arg, "a file path", out error);
                    if (error != null) return null;
                    break;
                case "--data-dir":
                    o.DataDir = Value() ?? Missing(arg, "a folder", out error);
                    if (error != null) return null;
                    break;
                case "--scene":
                    o.Scene = Value() ?? Missing(arg, "a scene name", out error) ?? "";
                    if (error != null) return null;
                    break;
                case "--input":
                    o.InputPath = Value() ?? Missing(arg, "an input script file", out error);
                    if (error != null) return null;
                    break;
                case "--check-image":
                    o.CheckImagePath = Value() ?? Missing(arg, "a file path", out error);
                    if (error != null) return null;
                    break;
                case "--check-content":
                    o.CheckContent = true;
                    break;
                case "--bench-render":
                    o.BenchRender = true;
                    break;
                default:
                    error = $"Unknown option '{arg}'.";
                    return null;
            }
        }
        return o;
    }

    private static string? Missing(string option, string what, out string? error)
    {
        error = $"{option} needs {what}.";
        return null;
    }
}
