/*
 * Reads the command line and either opens a window on one of the coded scenes or runs a single
 * benchmark. The option callbacks only record what was asked for in locals; Main chooses after
 * parsing has succeeded. A benchmark's result becomes the process's exit code.
 */
using Desktop;
using Engine;

namespace Showcase;

/// <summary>
/// The engine's showcase, apart from the game: a demo scene, a gallery of the interface widgets and the
/// renderer's benchmark, drawn by the game's own window and renderer.
/// </summary>
public static class Program
{
    public static GameDefinition Showcase { get; } = new()
    {
        Name = "Engine Showcase",
        DataFolderName = "engine-showcase",
        DataDirectoryVariable = "ENGINE_SHOWCASE_DATA_DIR",
        BootScene = "demo",
        ContentAssemblies = [typeof(Program).Assembly],
    };

    /// <summary>
    /// Names are matched by exact case, and BootScene must be one of these keys for the default
    /// start to find its scene.
    /// </summary>
    private static readonly Dictionary<string, Action<Runtime>> s_scenes = new(StringComparer.Ordinal)
    {
        ["demo"] = DemoScene.Build,
        ["widgets"] = WidgetGallery.Build,
    };

    public static int Main(string[] args)
    {
        Application.Define(Showcase);
        bool bench = false;
        bool store = false;
        // Null means the option was not given, so a request for 0 figures still runs the level
        // benchmark.
        int? level = null;
        var table = HostOptions.Table(
            HostOption.Flag("--bench-render", "measure the renderer against a bare drawing loop (needs a display)", _ => bench = true),
            HostOption.Whole("--bench-level", "N", "a whole number of figures",
                "measure the game's level 2 with N walking figures besides the worker (the\n" +
                "customers' limit of 8 and three assistants: 11) as fast as it draws (needs a display)",
                0, (_, n) => level = n),
            HostOption.Flag("--bench-store", "measure the game's level 2 with everything bought, its customers at the\n" +
                "limit and three assistants, as fast as it draws and at the game's cap (needs a display)", _ => store = true));
        var options = HostOptions.Read("Showcase", args, table, out int exitCode);
        // No options means reading already settled the outcome, and its exit code is passed on.
        if (options is null) return exitCode;
        if (!bench && !store && level == null) return DesktopHost.Launch(options, SceneCatalog.Coded(s_scenes));
        if (!DesktopWindow.DisplayAvailable())
        {
            Console.Error.WriteLine(DesktopWindow.NoDisplayMessage);
            return DesktopWindow.NoDisplayExitCode;
        }
        // When several benchmarks are asked for only one runs: the store first, then the level,
        // then the renderer.
        if (store) return StoreBenchmark.Run(options);
        return level is { } figures ? LevelBenchmark.Run(options, figures) : RenderBenchmark.Run(options);
    }
}
