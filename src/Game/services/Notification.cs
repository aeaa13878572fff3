using Engine;

namespace MERIDAX;

/// <summary>The local reminder scheduled at every launch.</summary>
public class Notification : BaseScriptableObject
{
    public int Id;
    public string Title = "";
    public string Text = "";
    public string Channel = "";
    public string SmallIcon = "";
    public string LargeIcon = "";
    public bool IsRepeat;
    // a delay from the moment the notification is built, and the repeat interval; not a time of day
    public int Hour;
    public int Minute;
    public int Second;

    /// <summary>The notification handed to the device, firing one delay from now and repeating at it when <see cref="IsRepeat"/>.</summary>
    public LocalNotification GetAndroidNotification()
    {
        var delay = new TimeSpan(Hour, Minute, Second);
        // counted on the UTC clock: a daylight-saving change inside the delay must not move the reminder by an hour
        return new LocalNotification(Title ?? "", Text ?? "", SmallIcon ?? "", LargeIcon ?? "",
            Notifications.UtcNow + delay, IsRepeat ? delay : TimeSpan.Zero);
    }
}
