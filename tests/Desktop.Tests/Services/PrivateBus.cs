using System.Diagnostics;

namespace Desktop.Tests.Services;

/// <summary>
/// A session bus of the test's own: dbus-daemon listening in a temporary folder, stopped with the test.
/// The machine's own session bus is never used.
/// </summary>
internal sealed class PrivateBus : IDisposable
{
    private readonly Process m_daemon;
    private readonly TempFolder m_dir = new();

    public PrivateBus()
    {
        var psi = new ProcessStartInfo(Daemon ?? throw new InvalidOperationException("dbus-daemon is not installed"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "--session", "--nofork", "--nopidfile", "--print-address", "--address=unix:dir=" + m_dir.Path }) psi.ArgumentList.Add(a);
        m_daemon = Process.Start(psi) ?? throw new InvalidOperationException("dbus-daemon did not start");
        var read = m_daemon.StandardOutput.ReadLineAsync();
        if (!read.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrWhiteSpace(read.Result))
        {
            Dispose();
            throw new InvalidOperationException("dbus-daemon printed no address");
        }
        Address = read.Result.Trim();
    }

    /// <summary>The dbus-daemon program on PATH, or null.</summary>
    public static string? Daemon { get; } = FindOnPath("dbus-daemon");

    /// <summary>The notify-send program on PATH, or null.</summary>
    public static string? NotifySend { get; } = FindOnPath("notify-send");

    public string Address { get; }

    /// <summary>Runs a program as a client of this bus only; gives its exit code and standard error.</summary>
    public (int ExitCode, string Error) Run(IReadOnlyList<string> command)
    {
        var psi = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        psi.Environment["DBUS_SESSION_BUS_ADDRESS"] = Address;
        using var process = Process.Start(psi) ?? throw new InvalidOperationException($"{command[0]} did not start");
        var error = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(10_000)) process.Kill();
        return (process.ExitCode, error.Result);
    }

    public void Dispose()
    {
        try
        {
            if (!m_daemon.HasExited) m_daemon.Kill();
            m_daemon.WaitForExit();
        }
        catch (InvalidOperationException) { }
        m_daemon.Dispose();
        m_dir.Dispose();
    }

    private static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, program)).FirstOrDefault(File.Exists);
}
