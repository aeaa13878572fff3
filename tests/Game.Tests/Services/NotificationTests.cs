/*
 * Checks which channels and which reminder NotificationManager hands to the device when it is
 * created. The constructor installs a fixed clock, an in-memory device and the settings before
 * Boot; a test then adjusts any of these and calls Manager(), which does the work under test.
 * Results are read from the device: its channels, the notifications it holds and the log of calls.
 * Time stands still unless a test sets the clock.
 */
using Engine;
using MERIDAX;

namespace Game.Tests.Services;

public class NotificationTests : GameFixture
{
    // the day before the clocks go forward in much of Europe: a local-time fire time would be an hour off
    private static readonly DateTimeOffset Start = new(2026, 3, 28, 12, 0, 0, TimeSpan.Zero);
    private static readonly TimeSpan Day = TimeSpan.FromHours(24);

    private readonly FixedClock m_clock = new(Start);
    private readonly MemoryNotifications m_device;
    private readonly GameSettings m_settings = Settings(0);

    public NotificationTests()
    {
        Notifications.Clock = m_clock;
        // Field initialisers run before this body, so a device made in one would exist before the
        // test's clock is set.
        m_device = new MemoryNotifications();
        Notifications.Service = m_device;
        m_settings.LoopNotification = Reminder();
        m_settings.NotificationChannels =
        [
            new CustomAndroidNotificationChannel { Id = "reminders", Name = "Reminders", Description = "Nudges", Importance = 3 },
            new CustomAndroidNotificationChannel { Id = "news", Name = "News", Description = "What is new", Importance = 2 },
        ];
        // The settings are complete by now, but the object stays shared: a test that changes
        // m_settings later still reaches a manager created after the change.
        Boot(m_settings);
    }

    public override void Dispose()
    {
        // Both are static and would otherwise carry over into the next test.
        Notifications.Service = null!;
        Notifications.Clock = null!;
        base.Dispose();
    }

    private static Notification Reminder(int hour = 24, int minute = 0, bool repeat = true) => new()
    {
        Id = 1001, Title = "Your store is waiting", Text = "Come back!", Channel = "reminders",
        SmallIcon = "icon_small", LargeIcon = "icon_large", IsRepeat = repeat, Hour = hour, Minute = minute,
    };

    private static NotificationManager Manager() => new GameObject("NotificationManager").AddComponent<NotificationManager>();

    /// <summary>
    /// Read anew on each use, so it shows the reminder as the latest call left it.
    /// </summary>
    private LocalNotification Held => m_device.Held[1001].Notification;

    [Fact]
    public void A_first_start_registers_the_channels_and_sends_the_reminder_one_day_out_in_utc()
    {
        Manager();

        Assert.Equal(
            [new NotificationChannel("reminders", "Reminders", "Nudges", 3), new NotificationChannel("news", "News", "What is new", 2)],
            m_device.Channels);
        // Registering channels is not logged as a call, so a single send is all that may appear.
        Assert.Equal(["send 1001"], m_device.Calls);
        Assert.Equal("reminders", m_device.Held[1001].ChannelId);
        Assert.Equal(new LocalNotification("Your store is waiting", "Come back!", "icon_small", "icon_large", Start + Day, Day), Held);
        // Needed besides the comparison above, because two DateTimeOffset values are equal when
        // they name the same instant, whatever their offsets.
        Assert.Equal(TimeSpan.Zero, Held.FireTimeUtc.Offset);
    }

    [Theory]
    [InlineData(NotificationStatus.Scheduled, new[] { "update 1001" })]
    // a delivered reminder is replaced by a fresh one, so a returning player is reminded again
    [InlineData(NotificationStatus.Delivered, new[] { "cancel 1001", "send 1001" })]
    public void A_later_start_moves_the_reminder_to_one_day_from_now(NotificationStatus status, string[] calls)
    {
        // Stands in for an earlier start of the game; its own send is then cleared so that only
        // the manager's calls are compared.
        m_device.Send(Reminder().GetAndroidNotification(), "reminders", 1001);
        m_device.Calls.Clear();
        // The reminder is due after 24 h: at 3 h it is still waiting, at 30 h it has been
        // delivered.
        m_clock.Now = Start + (status == NotificationStatus.Scheduled ? TimeSpan.FromHours(3) : TimeSpan.FromHours(30));
        Assert.Equal(status, m_device.GetStatus(1001));

        Manager();

        Assert.Equal(calls, m_device.Calls);
        // Counted from the new start and not the first: 27 h after Start in one case, 54 h in the
        // other.
        Assert.Equal(m_clock.Now + Day, Held.FireTimeUtc);
        Assert.Equal(NotificationStatus.Scheduled, m_device.GetStatus(1001));
    }

    [Fact]
    public void A_device_that_cannot_tell_gets_the_channels_and_nothing_else()
    {
        m_device.Available = false;

        Manager();

        Assert.Equal(2, m_device.Channels.Count);
        Assert.Empty(m_device.Calls);
        Assert.Empty(m_device.Held);
    }

    [Theory]
    [InlineData(0, 90, false, 90, 0)] // 0 h 90 min is 1 h 30 min, once
    [InlineData(24, 0, true, 24 * 60, 24 * 60)]
    public void The_delay_is_a_span_from_now_and_the_repeat_follows_the_flag(int hour, int minute, bool repeat, int fireMinutes, int repeatMinutes)
    {
        var built = Reminder(hour, minute, repeat).GetAndroidNotification();

        Assert.Equal(Start + TimeSpan.FromMinutes(fireMinutes), built.FireTimeUtc);
        // A reminder that does not repeat has an interval of zero; one that does repeats at its
        // own delay, here 1440 minutes for both.
        Assert.Equal(TimeSpan.FromMinutes(repeatMinutes), built.RepeatInterval);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Without_channels_or_a_loop_notification_the_other_part_still_runs(bool channels, bool loop)
    {
        if (!channels) m_settings.NotificationChannels = [];
        if (!loop) m_settings.LoopNotification = null;

        Manager();

        Assert.Equal(channels ? 2 : 0, m_device.Channels.Count);
        // With no loop notification there must be no call at all, not even a cancel.
        Assert.Equal(loop ? ["send 1001"] : [], m_device.Calls);
    }

    [Fact]
    public void Cancelling_reaches_the_device()
    {
        var manager = Manager();
        manager.CancelNotification(1001);
        Assert.Empty(m_device.Held);
        Assert.Equal(NotificationStatus.NotFound, m_device.GetStatus(1001));

        manager.CancelAllNotificationAND();
        // The log runs from the manager's start, hence the leading send. Cancelling everything
        // must reach the device even though it holds nothing by then.
        Assert.Equal(["send 1001", "cancel 1001", "cancel all"], m_device.Calls);
    }
}
