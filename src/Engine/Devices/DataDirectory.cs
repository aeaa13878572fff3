namespace Engine;

/// <summary>
/// Where the game keeps what outlives a run: the preference store and the log file.
/// The host's command-line option wins over the game's environment variable, which wins over the game's
/// folder in the user's data directory (XDG_DATA_HOME or ~/.local/share on Linux, the application-data
/// folder elsewhere). The variable and the folder are the ones the host's <see cref="GameDefinition"/> names.
/// </summary>
public static class DataDirectory
{
    public const string PreferencesFileName = "prefs.json";

    /// <summary>Set by the host from its command line (--data-dir); null leaves the choice to the environment.</summary>
    public static string? Override { get; set; }

    public static string Path => Resolve(Override, Application.IsDefined ? Application.Game : null, Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());

    public static string PreferencesFile => System.IO.Path.Combine(Path, PreferencesFileName);

    public static string LogFile => System.IO.Path.Combine(Path, Application.Game.LogFileName);

    /// <summary>The folder; without an override only a defined game knows where its data goes.</summary>
    internal static string Resolve(string? overridePath, GameDefinition? game, Func<string, string?> getEnv, bool xdg)
    {
        if (!string.IsNullOrWhiteSpace(overridePath)) return System.IO.Path.GetFullPath(overridePath);
        if (game == null) throw new InvalidOperationException("No data directory: no game is defined (Application.Define) and no override is set.");
        var fromEnv = getEnv(game.DataDirectoryVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return System.IO.Path.GetFullPath(fromEnv);
        return System.IO.Path.Combine(UserDataRoot(getEnv, xdg), game.DataFolderName);
    }

    private static string UserDataRoot(Func<string, string?> getEnv, bool xdg)
    {
        if (xdg)
        {
            // the XDG rules ignore a relative XDG_DATA_HOME
            var dataHome = getEnv("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(dataHome) && System.IO.Path.IsPathRooted(dataHome)) return dataHome;
            var home = getEnv("HOME");
            if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home)) return AppContext.BaseDirectory;
            return System.IO.Path.Combine(home, ".local", "share");
        }
        var folder = OperatingSystem.IsMacOS() ? Environment.SpecialFolder.LocalApplicationData : Environment.SpecialFolder.ApplicationData;
        var root = Environment.GetFolderPath(folder);
        return string.IsNullOrEmpty(root) ? AppContext.BaseDirectory : root;
    }

    /// <summary>
    /// Null when the game can keep its files in <paramref name="folder"/> (made when missing), else why not: a
    /// file in the way, a read-only or full file system. Probed with a small file, removed again.
    /// </summary>
    public static string? WriteProblem(string folder)
    {
        try
        {
            for (var dir = System.IO.Path.GetFullPath(folder); !string.IsNullOrEmpty(dir); dir = System.IO.Path.GetDirectoryName(dir))
            {
                if (Directory.Exists(dir)) break;
                if (File.Exists(dir)) return $"'{dir}' is a file, not a folder";
            }
            Directory.CreateDirectory(folder);
            var probe = System.IO.Path.Combine(folder, $".write-test-{Environment.ProcessId}");
            using (var fs = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
                fs.Write(new byte[512]);
                fs.Flush(flushToDisk: true);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
    }
}
