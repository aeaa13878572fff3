namespace Desktop.Tests.Services;

/// <summary>A test that needs dbus-daemon to start a bus of its own; skipped where it is not installed.</summary>
internal sealed class BusFactAttribute : FactAttribute
{
    public BusFactAttribute(bool needsNotifySend = false)
    {
        if (PrivateBus.Daemon is null) Skip = "dbus-daemon is not installed (Debian package dbus-daemon)";
        else if (needsNotifySend && PrivateBus.NotifySend is null) Skip = "notify-send is not installed (Debian package libnotify-bin)";
    }
}
