namespace Engine;

/// <summary>
/// Notifications kept in memory, with the statuses a device reports: a notification whose fire time has
/// passed counts as delivered. The service of headless runs and tests; <see cref="Available"/> false makes
/// it a device that cannot report anything.
/// </summary>
public sealed class MemoryNotifications : INotificationService
{
    private readonly TimeProvider? m_clock;

    /// <param name="clock">The wall clock; by default <see cref="Notifications.Clock"/> at each call.</param>
    public MemoryNotifications(TimeProvider? clock = null) => m_clock = clock;

    public bool Available { get; set; } = true;

    public List<NotificationChannel> Channels { get; } = new();

    /// <summary>The notifications held, by id, with the channel each was posted on.</summary>
    public Dictionary<int, (LocalNotification Notification, string ChannelId)> Held { get; } = new();

    /// <summary>Every call that changed something: "send 5", "update 5", "cancel 5", "cancel all".</summary>
    public List<string> Calls { get; } = new();

    private DateTimeOffset Now => (m_clock ?? Notifications.Clock).GetUtcNow();

    public void RegisterChannel(NotificationChannel channel)
    {
        Channels.RemoveAll(c => c.Id == channel.Id);
        Channels.Add(channel);
    }

    public NotificationStatus GetStatus(int id)
    {
        if (!Available) return NotificationStatus.Unavailable;
        if (!Held.TryGetValue(id, out var held)) return NotificationStatus.NotFound;
        return held.Notification.FireTimeUtc > Now ? NotificationStatus.Scheduled : NotificationStatus.Delivered;
    }

    public void Send(LocalNotification notification, string channelId, int id)
    {
        Held[id] = (notification, channelId);
        Calls.Add($"send {id}");
    }

    public void Update(int id, LocalNotification notification, string channelId)
    {
        Held[id] = (notification, channelId);
        Calls.Add($"update {id}");
    }

    public void Cancel(int id)
    {
        Held.Remove(id);
        Calls.Add($"cancel {id}");
    }

    public void CancelAll()
    {
        Held.Clear();
        Calls.Add("cancel all");
    }
}
