namespace Engine;

/// <summary>Local notifications scheduled by id. Calls are made on the main thread and return at once.</summary>
public interface INotificationService
{
    /// <summary>Registers or re-registers a channel; the game does it at every start.</summary>
    void RegisterChannel(NotificationChannel channel);

    NotificationStatus GetStatus(int id);

    void Send(LocalNotification notification, string channelId, int id);

    /// <summary>Replaces the notification of <paramref name="id"/>, its fire time included.</summary>
    void Update(int id, LocalNotification notification, string channelId);

    /// <summary>Cancels the notification of <paramref name="id"/>, scheduled or shown.</summary>
    void Cancel(int id);

    void CancelAll();
}
