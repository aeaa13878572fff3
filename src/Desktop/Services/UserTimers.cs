using System.Diagnostics;
using System.Globalization;

namespace Desktop;

/// <summary>
/// Hands a reminder that falls due while the game is closed to the user's service manager (systemd --user)
/// as a transient timer that runs notify-send. Every value goes to the command as an argument of its own;
/// nothing passes through a shell. A transient timer lives as long as the user's manager: one that a logout
/// or a reboot ended is set again at the next start of the game.
/// </summary>
public sealed class UserTimers
{
    /// <summary>Runs a program with its arguments; gives its exit code and what it wrote to standard error.</summary>
    public delegate (int ExitCode, string Error) CommandRunner(string program, IReadOnlyList<string> arguments);

    private readonly string? m_systemdRun;
    private readonly string? m_systemctl;
    private readonly string? m_notifySend;
    private readonly CommandRunner m_run;

    public UserTimers(string? systemdRun, string? systemctl, string? notifySend, bool managerRunning, CommandRunner? run = null)
    {
        m_systemdRun = systemdRun;
        m_systemctl = systemctl;
        m_notifySend = notifySend;
        Available = managerRunning && systemdRun != null && systemctl != null && notifySend != null;
        m_run = run ?? RunProcess;
    }

    /// <summary>The timers of this session: the programs on PATH, and a user manager listening in the runtime folder.</summary>
    public static UserTimers Detect()
    {
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        bool running = !string.IsNullOrEmpty(runtimeDir) && File.Exists(Path.Combine(runtimeDir, "systemd", "private"));
        return new UserTimers(FindOnPath("systemd-run"), FindOnPath("systemctl"), FindOnPath("notify-send"), running);
    }

    /// <summary>True when a user service manager can take timers.</summary>
    public bool Available { get; }

    public static string UnitName(int id) => string.Format(CultureInfo.InvariantCulture, "meridax-reminder-{0}", id);

    /// <summary>Starts the timer of reminder <paramref name="id"/>, replacing an earlier one; false when the manager refused it.</summary>
    public bool Start(int id, DesktopNotice notice, DateTimeOffset fireTimeUtc, TimeSpan repeat)
    {
        if (!Available) return false;
        Stop(id);
        var (code, error) = m_run(m_systemdRun!, StartArguments(id, notice, fireTimeUtc, repeat));
        if (code != 0) Engine.Debug.LogWarning($"The reminder timer {UnitName(id)} could not be set ({code}): {error.Trim()}");
        return code == 0;
    }

    /// <summary>Stops the timer of reminder <paramref name="id"/>; one that is not there is no fault.</summary>
    public void Stop(int id)
    {
        if (!Available) return;
        m_run(m_systemctl!, ["--user", "stop", UnitName(id) + ".timer", UnitName(id) + ".service"]);
    }

    /// <summary>The arguments of systemd-run for the timer of reminder <paramref name="id"/>.</summary>
    public IReadOnlyList<string> StartArguments(int id, DesktopNotice notice, DateTimeOffset fireTimeUtc, TimeSpan repeat)
    {
        var args = new List<string>
        {
            "--user",
            "--unit=" + UnitName(id),
            "--description=" + DesktopNotice.AppName + " reminder",
            "--on-calendar=" + fireTimeUtc.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC",
        };
        if (repeat > TimeSpan.Zero)
            args.Add("--on-unit-active=" + ((long)Math.Ceiling(repeat.TotalSeconds)).ToString(CultureInfo.InvariantCulture) + "s");
        args.Add("--collect");
        args.Add("--quiet");
        args.Add("--");
        // the service manager expands $NAME in a command's arguments; "$$" keeps a plain '$'
        args.AddRange(NotifyCommand(notice).Select(a => a.Replace("$", "$$", StringComparison.Ordinal)));
        return args;
    }

    /// <summary>The notify-send command line that shows <paramref name="notice"/>, the program first.</summary>
    public IReadOnlyList<string> NotifyCommand(DesktopNotice notice)
    {
        var command = new List<string> { m_notifySend ?? "notify-send", "--app-name=" + DesktopNotice.AppName, "--urgency=" + UrgencyName(notice.Urgency) };
        if (notice.Category.Length > 0) command.Add("--category=" + notice.Category);
        if (notice.Icon.Length > 0) command.Add("--icon=" + notice.Icon);
        // after "--" a title or text that starts with '-' is not taken for an option
        command.Add("--");
        command.Add(notice.Summary);
        // notify-send reads C escapes in the text (not in the title): a backslash stays one only when doubled
        command.Add(notice.Body.Replace("\\", "\\\\", StringComparison.Ordinal));
        return command;
    }

    private static string UrgencyName(byte urgency) => urgency switch
    {
        0 => "low",
        2 => "critical",
        _ => "normal",
    };

    private static string? FindOnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static (int, string) RunProcess(string program, IReadOnlyList<string> arguments)
    {
        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(psi);
            if (process is null) return (-1, "it did not start");
            _ = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(5000))
            {
                process.Kill(entireProcessTree: true);
                return (-1, "no answer within 5 s");
            }
            return (process.ExitCode, error.Result);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return (-1, e.Message);
        }
    }
}
