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
}
