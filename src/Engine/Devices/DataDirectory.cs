namespace Engine;

/// <summary>
/// Where the game keeps what outlives a run: the preference store and the log file.
/// The host's command-line option wins over the environment variable, which wins over the
/// user's data directory (XDG_DATA_HOME or ~/.local/share on Linux, the application-data folder elsewhere).
/// </summary>
public static class DataDirectory
{
    public const string EnvironmentVariable = "MERIDAX_DATA_DIR";
    public const string FolderName = "meridax";
    public const string PreferencesFileName = "prefs.json";
    public const string LogFileName = "meridax.log";

    /// <summary>Set by the host from its command line (--data-dir); null leaves the choice to the environment.</summary>
    public static string? Override { get; set; }

    public static string Path => Resolve(Override, Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());

    public static string PreferencesFile => System.IO.Path.Combine(Path, PreferencesFileName);

    public static string LogFile => System.IO.Path.Combine(Path, LogFileName);

    internal static string Resolve(string? overridePath, Func<string, string?> getEnv, bool xdg)
    {
        if (!string.IsNullOrWhiteSpace(overridePath)) return System.IO.Path.GetFullPath(overridePath);
        var fromEnv = getEnv(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return System.IO.Path.GetFullPath(fromEnv);
        return System.IO.Path.Combine(UserDataRoot(getEnv, xdg), FolderName);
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
}
