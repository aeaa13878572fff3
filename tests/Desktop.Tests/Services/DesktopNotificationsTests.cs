/*
 * Checks how reminders are scheduled, moved, cancelled and remembered between runs. Each test gets
 * its own temporary folder, a clock it sets by hand and a list that records commands instead of
 * running them. Service builds the object under test on these, so two calls in one test act as two
 * starts of the game that share only the schedule file and the clock. The last test covers the
 * lookup of the session bus address on its own.
 */
using Engine;

namespace Desktop.Tests.Services;

public sealed class DesktopNotificationsTests : IDisposable
{
    private static readonly DateTimeOffset Start = new(2026, 11, 24, 9, 30, 0, TimeSpan.Zero);
    private static readonly TimeSpan Day = TimeSpan.FromHours(24);
    // every character a shell would act on, a '$' the service manager would and a backslash notify-send would
    internal const string RiskyText = "Come back; rm -rf ~ && echo $HOME `id` $(id) \"quoted\" 'single' | > < * ? \\ %n";

    private readonly TempFolder m_dir = new();
    private readonly FixedClock m_clock = new(Start);
    private readonly List<(string Program, string[] Arguments)> m_commands = new();

    public DesktopNotificationsTests()
    {
        Directory.CreateDirectory(m_dir.File("icons"));
        // The reminders name icon_small, and the timer test expects the path of this file in the
        // --icon argument.
        File.WriteAllBytes(m_dir.File("icons/icon_small.png"), [0x89]);
    }

    public void Dispose() => m_dir.Dispose();

    private string SchedulePath => m_dir.File("notifications.json");

    /// <summary>
    /// Repeats daily when no interval is given; TimeSpan.Zero asks for a reminder that fires once.
    /// </summary>
    private static LocalNotification Reminder(DateTimeOffset fire, string text = "Customers are waiting", TimeSpan? repeat = null)
        => new("Your store is waiting", text, "icon_small", "icon_large", fire, repeat ?? Day);

    /// <summary>
    /// The runner passed in replaces the real process start: it notes the program with a copy of
    /// its arguments and answers with the exit code and no output. The paths are therefore only
    /// compared, and none of these programs has to be installed.
    /// </summary>
    private UserTimers Timers(bool available, int exitCode = 0) => new("/usr/bin/systemd-run", "/usr/bin/systemctl", "/usr/bin/notify-send", available,
        (program, args) =>
        {
            m_commands.Add((program, args.ToArray()));
            return (exitCode, "");
        });

    /// <summary>
    /// With neither argument there is no bus and no user manager, so a test passes the one way of
    /// delivery it needs. The channel is registered each time because Send and Update refer to it
    /// by its id.
    /// </summary>
    private DesktopNotifications Service(string? bus = null, UserTimers? timers = null)
    {
        var service = new DesktopNotifications(SchedulePath, bus, timers ?? Timers(false), m_dir.File("icons"), m_clock);
        service.RegisterChannel(new NotificationChannel("reminders", "Reminders", "Nudges", 3));
        return service;
    }

    [Fact]
    public void The_schedule_file_answers_the_status_across_runs()
    {
        var service = Service(bus: "unix:path=/nowhere");
        // Nothing listens at this address, yet the status can be answered, because it comes from
        // the schedule and not from the bus.
        Assert.Equal(NotificationStatus.NotFound, service.GetStatus(1001));

        service.Send(Reminder(Start + Day), "reminders", 1001);
        Assert.Equal(NotificationStatus.Scheduled, service.GetStatus(1001));

        // the next start of the game, an hour before and an hour after the fire time
        m_clock.Now = Start + Day - TimeSpan.FromHours(1);
        // A new service on the same path stands for a restart, so the answer can only come from
        // the file.
        Assert.Equal(NotificationStatus.Scheduled, Service(bus: "unix:path=/nowhere").GetStatus(1001));
        m_clock.Now = Start + Day + TimeSpan.FromHours(1);
        // The clock is now 25 hours past the start and the reminder was due at 24, so it counts as
        // delivered even though it repeats daily.
        var later = Service(bus: "unix:path=/nowhere");
        Assert.Equal(NotificationStatus.Delivered, later.GetStatus(1001));

        // Updating a delivered reminder schedules it again under the same id, now a day after the
        // moved clock.
        later.Update(1001, Reminder(m_clock.Now + Day), "reminders");
        Assert.Equal(NotificationStatus.Scheduled, later.GetStatus(1001));
        later.Cancel(1001);
        Assert.Equal(NotificationStatus.NotFound, Service(bus: "unix:path=/nowhere").GetStatus(1001));
    }

    [Fact]
    public void Without_a_session_bus_or_a_user_manager_nothing_is_scheduled()
    {
        var service = Service();

        // Unavailable, not NotFound: the caller can tell that no reminder can be delivered here
        // from one that was not sent.
        Assert.Equal(NotificationStatus.Unavailable, service.GetStatus(1001));
        service.Send(Reminder(Start + Day), "reminders", 1001);
        Assert.False(File.Exists(SchedulePath));
        Assert.Empty(m_commands);
    }

    [Fact]
    public void A_user_manager_gets_a_timer_whose_arguments_carry_the_text_untouched_by_any_shell()
    {
        var service = Service(timers: Timers(true));

        service.Send(Reminder(Start + Day, RiskyText), "reminders", 1001);

        // The stop comes first even for a new reminder, since systemd-run refuses a unit name that
        // is still loaded.
        Assert.Equal(2, m_commands.Count);
        Assert.Equal("/usr/bin/systemctl", m_commands[0].Program);
        Assert.Equal(["--user", "stop", "meridax-reminder-1001.timer", "meridax-reminder-1001.service"], m_commands[0].Arguments);
        Assert.Equal("/usr/bin/systemd-run", m_commands[1].Program);
        // The calendar time is the start plus one day in UTC, and the repeat is 24 x 3600 = 86400
        // seconds. The second "--" ends notify-send's options, so a title or text that begins with
        // a dash stays text. Dollar signs and backslashes arrive doubled, each to survive one
        // round of expansion.
        Assert.Equal(
        [
            "--user",
            "--unit=meridax-reminder-1001",
            "--description=Meridax Market reminder",
            "--on-calendar=2026-11-25 09:30:00 UTC",
            "--on-unit-active=86400s",
            "--collect",
            "--quiet",
            "--",
            "/usr/bin/notify-send",
            "--app-name=Meridax Market",
            "--urgency=normal",
            "--category=Reminders",
            "--icon=" + m_dir.File("icons/icon_small.png"),
            "--",
            "Your store is waiting",
            RiskyText.Replace("\\", "\\\\").Replace("$", "$$"),
        ], m_commands[1].Arguments);
        Assert.Equal(NotificationStatus.Scheduled, service.GetStatus(1001));
    }

    [Fact]
    public void Moving_or_cancelling_a_reminder_replaces_or_stops_its_timer()
    {
        var service = Service(timers: Timers(true));
        service.Send(Reminder(Start + Day, repeat: TimeSpan.Zero), "reminders", 1001);
        // Forgets the commands of the first send, so the indexes below count only those of the
        // update.
        m_commands.Clear();

        m_clock.Now = Start + TimeSpan.FromHours(2);
        service.Update(1001, Reminder(m_clock.Now + Day, repeat: TimeSpan.Zero), "reminders");
        // An update gives the single stop of a cancel followed by the stop and start of a send.
        // The new time is two hours later, as the clock was moved by two hours.
        Assert.Equal(["/usr/bin/systemctl", "/usr/bin/systemctl", "/usr/bin/systemd-run"], m_commands.Select(c => c.Program));
        Assert.Contains("--on-calendar=2026-11-25 11:30:00 UTC", m_commands[2].Arguments);
        Assert.DoesNotContain(m_commands[2].Arguments, a => a.StartsWith("--on-unit-active", StringComparison.Ordinal)); // fires once

        m_commands.Clear();
        // One reminder is scheduled, so exactly one stop is expected; it names both the timer and
        // the service it starts.
        service.CancelAll();
        var stop = Assert.Single(m_commands);
        Assert.Equal("/usr/bin/systemctl", stop.Program);
        Assert.Equal(["--user", "stop", "meridax-reminder-1001.timer", "meridax-reminder-1001.service"], stop.Arguments);
        Assert.Equal(NotificationStatus.NotFound, service.GetStatus(1001));
    }

    [Fact]
    public void An_unreadable_schedule_is_kept_aside_and_the_game_starts_without_one()
    {
        File.WriteAllText(SchedulePath, "{ not json");

        var service = Service(bus: "unix:path=/nowhere");

        Assert.Equal(NotificationStatus.NotFound, service.GetStatus(1001));
        // The suffix after "unreadable-" varies, hence the pattern. The content must survive
        // unchanged, so that a damaged schedule is not lost.
        var aside = Directory.GetFiles(m_dir.Path, "notifications.json.unreadable-*");
        Assert.Single(aside);
        Assert.Equal("{ not json", File.ReadAllText(aside[0]));
    }

    [Theory]
    [InlineData("unix:path=/run/bus", null, false, "unix:path=/run/bus")]
    [InlineData(null, "/run/user/1000", true, "unix:path=/run/user/1000/bus")]
    [InlineData(null, "/run/user/1000", false, null)]
    [InlineData(null, null, false, null)]
    public void The_session_bus_is_the_environment_s_or_the_runtime_folder_s(string? address, string? runtimeDir, bool socket, string? expected)
    {
        var env = new Dictionary<string, string?> { ["DBUS_SESSION_BUS_ADDRESS"] = address, ["XDG_RUNTIME_DIR"] = runtimeDir };
        // Both lookups are passed in, so the real environment and file system play no part. An
        // explicit address wins without a check for the socket; the runtime folder's bus counts
        // only if its socket exists, and otherwise the result is null.
        Assert.Equal(expected, SessionBus.Resolve(k => env.GetValueOrDefault(k), _ => socket));
    }
}
