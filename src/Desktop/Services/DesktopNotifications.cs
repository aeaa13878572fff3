using System.Collections.Concurrent;
using Engine;

namespace Desktop;

/// <summary>
/// Local notifications on a Linux desktop. The schedule lives in notifications.json and answers the status
/// query: a notification whose fire time has passed counts as delivered. A reminder is handed to the user's
/// service manager as a timer where there is one, so it shows while the game is closed; otherwise the game
/// itself posts it on the session's notification service when it falls due during play. With neither a
/// session bus nor a user manager the status is unavailable and nothing is scheduled.
/// </summary>
public sealed class DesktopNotifications : INotificationService
{
    /// <summary>Real seconds between two looks for due reminders.</summary>
    private static readonly TimeSpan s_pollInterval = TimeSpan.FromSeconds(1);

    private readonly ReminderSchedule m_schedule;
    private readonly FreedesktopNotifier? m_notifier;
    private readonly UserTimers m_timers;
    private readonly string? m_iconFolder;
    private readonly TimeProvider m_clock;
    private readonly Dictionary<string, NotificationChannel> m_channels = new(StringComparer.Ordinal);
    // what the posting tasks report, applied on the main thread by the next poll
    private readonly ConcurrentQueue<Action> m_results = new();
    private DateTimeOffset m_nextPoll = DateTimeOffset.MinValue;
    private int m_pending;

    /// <param name="busAddress">The session bus, or null when there is none.</param>
    /// <param name="iconFolder">Where the icons named by notifications are, as NAME.png.</param>
    public DesktopNotifications(string schedulePath, string? busAddress, UserTimers timers, string? iconFolder, TimeProvider? clock = null)
    {
        m_schedule = new ReminderSchedule(schedulePath);
        m_notifier = busAddress != null ? new FreedesktopNotifier(busAddress) : null;
        m_timers = timers;
        m_iconFolder = iconFolder;
        m_clock = clock ?? TimeProvider.System;
    }

    public bool Available => m_notifier != null || m_timers.Available;

    /// <summary>Bus calls that have not finished yet.</summary>
    public int PendingCalls => Volatile.Read(ref m_pending);

    public string Describe() => !Available
        ? "no session bus and no user service manager: reminders are off"
        : m_timers.Available ? "reminders are handed to the user service manager" : "reminders are shown while the game runs";

    public void RegisterChannel(NotificationChannel channel) => m_channels[channel.Id] = channel;

    public NotificationStatus GetStatus(int id)
    {
        if (!Available) return NotificationStatus.Unavailable;
        var reminder = m_schedule.Find(id);
        if (reminder is null) return NotificationStatus.NotFound;
        return m_clock.GetUtcNow() < reminder.FireTimeUtc ? NotificationStatus.Scheduled : NotificationStatus.Delivered;
    }

    public void Send(LocalNotification notification, string channelId, int id) => Put(id, notification, channelId);

    public void Update(int id, LocalNotification notification, string channelId) => Put(id, notification, channelId);

    public void Cancel(int id)
    {
        var reminder = m_schedule.Find(id);
        if (reminder is null) return;
        Withdraw(reminder);
        m_schedule.Remove(id);
    }

    public void CancelAll()
    {
        foreach (var reminder in m_schedule.All.ToArray()) Cancel(reminder.Id);
    }

    /// <summary>Posts the reminders that fell due while the game runs; the host calls it every frame.</summary>
    public void Poll()
    {
        while (m_results.TryDequeue(out var apply)) apply();
        var now = m_clock.GetUtcNow();
        if (now < m_nextPoll || m_notifier is null) return;
        m_nextPoll = now + s_pollInterval;
        foreach (var reminder in m_schedule.All.ToArray())
        {
            if (reminder.TimerUnit != null) continue;
            var due = reminder.LatestOccurrence(now);
            if (due is null || reminder.LastShownUtc >= due) continue;
            reminder.LastShownUtc = now;
            m_schedule.Save();
            if (Notice(reminder) is { } notice) Post(reminder.Id, notice);
        }
    }

    private void Put(int id, LocalNotification notification, string channelId)
    {
        if (!Available) return;
        if (m_schedule.Find(id) is { } old) Withdraw(old);
        var reminder = new ScheduledReminder
        {
            Id = id,
            Channel = channelId ?? "",
            Title = notification.Title,
            Text = notification.Text,
            SmallIcon = notification.SmallIcon,
            LargeIcon = notification.LargeIcon,
            FireTimeUtc = notification.FireTimeUtc.ToUniversalTime(),
            RepeatSeconds = (long)Math.Ceiling(Math.Max(0, notification.RepeatInterval.TotalSeconds)),
        };
        if (m_timers.Available && Notice(reminder) is { } notice
            && m_timers.Start(id, notice, reminder.FireTimeUtc, TimeSpan.FromSeconds(reminder.RepeatSeconds)))
            reminder.TimerUnit = UserTimers.UnitName(id);
        m_schedule.Put(reminder);
    }

    /// <summary>Stops a reminder's timer and takes away what the game showed of it.</summary>
    private void Withdraw(ScheduledReminder reminder)
    {
        if (reminder.TimerUnit != null) m_timers.Stop(reminder.Id);
        if (reminder.ShownId is uint shown && m_notifier is { } notifier) Background("take away reminder", () => notifier.CloseAsync(shown));
    }

    /// <summary>How the desktop shows a reminder, or null when its channel's importance is none (a channel whose notifications are not shown).</summary>
    private DesktopNotice? Notice(ScheduledReminder reminder)
    {
        var channel = m_channels.GetValueOrDefault(reminder.Channel);
        int importance = channel?.Importance ?? 3;
        if (importance <= 0) return null;
        byte urgency = importance switch { <= 2 => 0, 3 => 1, _ => 2 };
        return new DesktopNotice(reminder.Title, reminder.Text, urgency, channel?.Name ?? "", Icon(reminder.SmallIcon), Icon(reminder.LargeIcon));
    }

    private string Icon(string name)
    {
        if (m_iconFolder is null || string.IsNullOrEmpty(name) || name.IndexOfAny(['/', '\\']) >= 0) return "";
        var path = Path.Combine(m_iconFolder, name + ".png");
        return File.Exists(path) ? path : "";
    }

    private void Post(int id, DesktopNotice notice)
    {
        var notifier = m_notifier!;
        Background("show reminder", async () =>
        {
            uint shown = await notifier.NotifyAsync(notice);
            m_results.Enqueue(() =>
            {
                if (m_schedule.Find(id) is not { } reminder) return;
                reminder.ShownId = shown;
                m_schedule.Save();
            });
        });
    }

    /// <summary>Bus calls run off the main thread; their outcome is applied by the next poll.</summary>
    private void Background(string what, Func<Task> work)
    {
        Interlocked.Increment(ref m_pending);
        Task.Run(async () =>
        {
            try
            {
                await work();
            }
            catch (Exception e)
            {
                // a missing or broken notification service must never reach the game
                m_results.Enqueue(() => Engine.Debug.LogWarning($"Could not {what} on the session bus: {e.Message}"));
            }
            finally
            {
                Interlocked.Decrement(ref m_pending);
            }
        });
    }
}
