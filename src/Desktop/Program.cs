using Engine;

namespace Desktop;

/// <summary>The game's executable: it names the game for the engine, then opens the window on the game's boot scene.</summary>
public static class Program
{
    /// <summary>The game this executable is.</summary>
    public static GameDefinition Game { get; } = new()
    {
        Name = "Meridax Market",
        DataFolderName = "meridax",
        DataDirectoryVariable = "MERIDAX_DATA_DIR",
        BootScene = "boot",
        ContentAssemblies = [typeof(MERIDAX.GameManager).Assembly],
        ContentRules = [new MERIDAX.ConfigurationCheck()],
    };

    public static int Main(string[] args)
    {
        Application.Define(Game);
        // the content check takes an optional folder, so it reads the raw arguments
        if (args.Contains(ContentCheck.Option)) return ContentCheck.RunCommandLine(args, Console.Out);
        string? checkImage = null;
        var table = HostOptions.Table(
            HostOption.OptionalValue(ContentCheck.Option, "[DIR]", "check the content files (of DIR, by default the game's) and exit"),
            HostOption.Text("--check-image", "PATH", "a file path", "exit 0 when PATH is a PNG that is not one flat colour", (_, v) => checkImage = v));
        var options = HostOptions.Read("Meridax", args, table, out int exitCode);
        if (options is null) return exitCode;
        if (checkImage != null) return ImageCheck.Run(checkImage);
        CodeWarmUp.Start(Game, typeof(Program).Assembly);
        return DesktopHost.Launch(options, SceneCatalog.Built());
    }
}
