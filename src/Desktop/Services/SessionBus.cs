namespace Desktop;

/// <summary>Finds the session bus the way desktop programs do: the environment's address, else the user's runtime folder.</summary>
public static class SessionBus
{
    /// <summary>The session bus address, or null when this session has none.</summary>
    public static string? Address() => Resolve(Environment.GetEnvironmentVariable, File.Exists);

    public static string? Resolve(Func<string, string?> getEnv, Func<string, bool> socketExists)
    {
        var address = getEnv("DBUS_SESSION_BUS_ADDRESS");
        if (!string.IsNullOrWhiteSpace(address)) return address;
        var runtimeDir = getEnv("XDG_RUNTIME_DIR");
        if (string.IsNullOrEmpty(runtimeDir)) return null;
        var socket = Path.Combine(runtimeDir, "bus");
        return socketExists(socket) ? "unix:path=" + socket : null;
    }
}
