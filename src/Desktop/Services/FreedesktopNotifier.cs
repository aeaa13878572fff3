using Tmds.DBus.Protocol;

namespace Desktop;

/// <summary>
/// Posts notifications to the session's notification service (org.freedesktop.Notifications) over D-Bus.
/// Each call opens its own connection: reminders are a few a day, and a bus that restarted in between
/// needs no reconnecting logic.
/// </summary>
public sealed class FreedesktopNotifier
{
    private const string Service = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";

    private readonly string m_address;

    public FreedesktopNotifier(string busAddress) => m_address = busAddress;

    /// <summary>Shows <paramref name="notice"/>; the service's id of the shown notification.</summary>
    public async Task<uint> NotifyAsync(DesktopNotice notice)
    {
        using var connection = new DBusConnection(m_address);
        await connection.ConnectAsync();
        return await connection.CallMethodAsync(NotifyMessage(connection, notice), static (Message m, object? _) => m.GetBodyReader().ReadUInt32());
    }

    /// <summary>Takes a shown notification away; the service ignores an id it no longer shows.</summary>
    public async Task CloseAsync(uint id)
    {
        using var connection = new DBusConnection(m_address);
        await connection.ConnectAsync();
        await connection.CallMethodAsync(CloseMessage(connection, id));
    }

    private static MessageBuffer CloseMessage(DBusConnection connection, uint id)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, ObjectPath, Service, "CloseNotification", "u", MessageFlags.None);
        writer.WriteUInt32(id);
        return writer.CreateMessage();
    }

    private static MessageBuffer NotifyMessage(DBusConnection connection, DesktopNotice notice)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, ObjectPath, Service, "Notify", "susssasa{sv}i", MessageFlags.None);
        writer.WriteString(DesktopNotice.AppName);
        writer.WriteUInt32(0); // a new notification, replacing none
        writer.WriteString(notice.Icon);
        writer.WriteString(notice.Summary);
        writer.WriteString(notice.Body);
        writer.WriteArray(Array.Empty<string>()); // no actions
        var hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("urgency");
        writer.WriteVariantByte(notice.Urgency);
        if (notice.Category.Length > 0)
        {
            writer.WriteDictionaryEntryStart();
            writer.WriteString("category");
            writer.WriteVariantString(notice.Category);
        }
        if (notice.ImagePath.Length > 0)
        {
            writer.WriteDictionaryEntryStart();
            writer.WriteString("image-path");
            writer.WriteVariantString(notice.ImagePath);
        }
        writer.WriteDictionaryEnd(hints);
        writer.WriteInt32(-1); // the service's own display time
        return writer.CreateMessage();
    }
}
