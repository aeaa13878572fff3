/*
 * Runs DesktopNotifications and the notify-send command against a real dbus-daemon, with
 * TestNotificationServer in the place of the desktop's service. Each test starts the bus first,
 * then the server on its address, then the client; the using declarations take them down in
 * reverse. Time moves only when a test sets m_clock.Now, and a reminder is looked at when the test
 * calls Poll. Posts arrive asynchronously, so the tests wait on the server's collections: up to
 * ten seconds for what must come, 200 ms to see that nothing does.
 */
using Engine;

namespace Desktop.Tests.Services;

public sealed class NotificationBusTests : IDisposable
{
    private static readonly DateTimeOffset Start = new(2026, 11, 24, 9, 30, 0, TimeSpan.Zero);
    /// <summary>
    /// An upper limit only: TryTake returns as soon as an item is there, so a passing test does not
    /// sit it out.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);
    private const string RiskyText = DesktopNotificationsTests.RiskyText;

    private readonly TempFolder m_dir = new();
    private readonly FixedClock m_clock = new(Start);

    public void Dispose() => m_dir.Dispose();

    [BusFact]
    public async Task A_due_reminder_is_posted_once_with_its_exact_text_and_taken_away_on_cancel()
    {
        using var bus = new PrivateBus();
        using var server = await TestNotificationServer.StartAsync(bus.Address);
        Directory.CreateDirectory(m_dir.File("icons"));
        // The test compares the icon's path and not its picture, so one byte of content is enough.
        File.WriteAllBytes(m_dir.File("icons/icon_small.png"), [0x89]);
        var service = new DesktopNotifications(m_dir.File("notifications.json"), bus.Address,
            new UserTimers(null, null, null, managerRunning: false), m_dir.File("icons"), m_clock);
        service.RegisterChannel(new NotificationChannel("reminders", "Reminders", "Nudges", 4));

        // a start of the game schedules and shows nothing
        service.Send(new LocalNotification("Your store's waiting -- \"now\"", RiskyText, "icon_small", "icon_large", Start + TimeSpan.FromMinutes(1), TimeSpan.Zero), "reminders", 1001);
        // The reminder is due one minute after Start and the clock still stands at Start, so this
        // Poll has nothing to post.
        service.Poll();
        Assert.False(server.Notified.TryTake(out _, TimeSpan.FromMilliseconds(200)));

        // The clock jumps to a minute past the due time: a late reminder is still posted.
        m_clock.Now = Start + TimeSpan.FromMinutes(2);
        service.Poll();
        Assert.True(server.Notified.TryTake(out var shown, Wait), "nothing reached the notification service");
        Assert.Equal("Meridax Market", shown!.AppName);
        Assert.Equal("Your store's waiting -- \"now\"", shown.Summary);
        Assert.Equal(RiskyText, shown.Body);
        Assert.Equal(m_dir.File("icons/icon_small.png"), shown.Icon);
        // The channel was registered with 4, and the notice goes out with urgency 2, sent as a
        // D-Bus byte.
        Assert.Equal((byte)2, shown.Hints["urgency"].GetByte());
        Assert.Equal("Reminders", shown.Hints["category"].GetString());
        Assert.False(shown.Hints.ContainsKey("image-path")); // no large icon shipped in this folder
        // In the notification protocol 0 replaces nothing and -1 leaves the display time to the
        // server.
        Assert.Equal((0u, -1), (shown.ReplacesId, shown.Timeout));

        // shown once, though it stays due
        Assert.True(SpinWait.SpinUntil(() => service.PendingCalls == 0, Wait));
        // No call is pending by now, so the next Poll meets a finished delivery and not one under
        // way.
        m_clock.Now += TimeSpan.FromSeconds(5);
        service.Poll();
        Assert.False(server.Notified.TryTake(out _, TimeSpan.FromMilliseconds(200)));
        Assert.Equal(NotificationStatus.Delivered, service.GetStatus(1001));

        service.Cancel(1001);
        Assert.True(server.Closed.TryTake(out var closed, Wait), "the shown reminder was not taken away");
        // 1 is the id the server gave to its first notification, not the game's 1001, so the
        // service must have kept the id from the reply.
        Assert.Equal(1u, closed);
    }

    [BusFact]
    public async Task A_repeating_reminder_is_shown_at_each_occurrence_while_the_game_runs()
    {
        using var bus = new PrivateBus();
        using var server = await TestNotificationServer.StartAsync(bus.Address);
        var service = new DesktopNotifications(m_dir.File("notifications.json"), bus.Address,
            new UserTimers(null, null, null, managerRunning: false), null, m_clock);
        // The channel was not registered here, and the reminder is shown all the same.
        service.Send(new LocalNotification("t", "b", "", "", Start, TimeSpan.FromHours(1)), "unregistered", 7);

        // At 0 h the first occurrence is posted, at 0.5 h nothing, at 1 h the second, at 1.2 h
        // nothing, and at 3.5 h a single post stands for both 2 h and 3 h.
        foreach (var hours in new[] { 0.0, 0.5, 1.0, 1.2, 3.5 })
        {
            // The extra second puts the clock just past an occurrence instead of exactly on it.
            m_clock.Now = Start + TimeSpan.FromHours(hours) + TimeSpan.FromSeconds(1);
            service.Poll();
        }

        // 0 h, 1 h and one for the missed 2 h and 3 h
        for (int i = 0; i < 3; i++) Assert.True(server.Notified.TryTake(out var n, Wait), $"post {i + 1} did not arrive");
        Assert.False(server.Notified.TryTake(out _, TimeSpan.FromMilliseconds(200)));
    }

    [BusFact(needsNotifySend: true)]
    public async Task The_timer_s_notify_send_command_shows_the_exact_title_and_text()
    {
        using var bus = new PrivateBus();
        using var server = await TestNotificationServer.StartAsync(bus.Address);
        var timers = new UserTimers("systemd-run", "systemctl", PrivateBus.NotifySend, managerRunning: true);
        // A leading dash could be taken for an option and the backslashes for escapes, so the
        // command has to guard both for the title to arrive unchanged.
        var notice = new DesktopNotice("-t starts like an option \\n \\", RiskyText, 0, "Reminders");

        // The command is run directly on the private bus, so no timer has to be set up or waited
        // for.
        var (code, error) = bus.Run(timers.NotifyCommand(notice));

        Assert.True(code == 0, error);
        Assert.True(server.Notified.TryTake(out var shown, Wait));
        Assert.Equal(("Meridax Market", "-t starts like an option \\n \\"), (shown!.AppName, shown.Summary));
        Assert.Equal(RiskyText, shown.Body);
        Assert.Equal((byte)0, shown.Hints["urgency"].GetByte());
        Assert.Equal("Reminders", shown.Hints["category"].GetString());
    }
}
