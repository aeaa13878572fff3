using Engine;

namespace MERIDAX;

/// <summary>
/// Registers the configured notification channels and schedules the loop notification when it is created:
/// sent when the device has none of its id, moved to one delay from now while it waits, and sent afresh
/// once it has fired; nothing happens when the device cannot tell.
/// </summary>
public class NotificationManager : Singleton<NotificationManager>
{
    protected override void Awake()
    {
        var settings = BootstrapManager.Instance.GetGameSettings();
        foreach (var channel in settings.NotificationChannels ?? [])
        {
            if (channel is null) continue;
            Notifications.Service.RegisterChannel(new NotificationChannel(channel.Id, channel.Name, channel.Description, channel.Importance));
        }
        ScheduleNotification(settings.LoopNotification);
        base.Awake();
    }

    public void ScheduleNotification(Notification? notification)
    {
        if (notification is null) return;
        var built = notification.GetAndroidNotification();
        var service = Notifications.Service;
        switch (service.GetStatus(notification.Id))
        {
            case NotificationStatus.NotFound:
                service.Send(built, notification.Channel, notification.Id);
                break;
            case NotificationStatus.Scheduled:
                service.Update(notification.Id, built, notification.Channel);
                break;
            case NotificationStatus.Delivered:
                // a reminder that has fired is replaced, so a returning player gets the next one too
                service.Cancel(notification.Id);
                service.Send(built, notification.Channel, notification.Id);
                break;
        }
    }

    public void CancelNotification(int id) => Notifications.Service.Cancel(id);

    public void CancelAllNotificationAND() => Notifications.Service.CancelAll();
}
