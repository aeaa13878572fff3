/*
 * Plays the desktop's notification service on the bus at a given address, and records the Notify
 * and CloseNotification calls it gets. StartAsync connects, adds the handler and then claims the
 * service name; from then on calls reach HandleMethodAsync. The connection delivers them
 * independently of the test's own thread, which takes the records from Notified and Closed, hence
 * the blocking collections. Dispose closes the connection, and the bus then releases the name.
 */
using System.Collections.Concurrent;
using Tmds.DBus.Protocol;

namespace Desktop.Tests.Services;

/// <summary>A notification service of the test's own on a private bus: it records what it is asked to show and close.</summary>
internal sealed class TestNotificationServer : IPathMethodHandler, IDisposable
{
    public sealed record Shown(string AppName, uint ReplacesId, string Icon, string Summary, string Body, string[] Actions, Dictionary<string, VariantValue> Hints, int Timeout);

    private readonly DBusConnection m_connection;
    /// <summary>
    /// Increment returns the new value, so the first id is 1. Zero is never given out at the start,
    /// as it means "replaces nothing" in a Notify call.
    /// </summary>
    private uint m_lastId;

    private TestNotificationServer(DBusConnection connection) => m_connection = connection;

    public static async Task<TestNotificationServer> StartAsync(string address)
    {
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        var server = new TestNotificationServer(connection);
        connection.AddMethodHandler(server);
        // The name is claimed last, so a client that finds the service also finds its handler in
        // place.
        await connection.RequestNameAsync("org.freedesktop.Notifications", RequestNameOptions.Default);
        return server;
    }

    public BlockingCollection<Shown> Notified { get; } = new();

    public BlockingCollection<uint> Closed { get; } = new();

    public string Path => "/org/freedesktop/Notifications";

    public bool HandlesChildPaths => false;

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        // A call that names no interface is refused here too.
        if (request.InterfaceAsString != "org.freedesktop.Notifications")
        {
            context.ReplyUnknownMethodError();
            return default;
        }
        switch (request.MemberAsString)
        {
            // The signature is part of the match: a Notify with other argument types gets an error
            // reply instead of being misread.
            case "Notify" when request.SignatureAsString == "susssasa{sv}i":
            {
                var r = request.GetBodyReader();
                // Arguments are evaluated left to right, so the reads follow the signature and the
                // order of Shown's fields must stay that of the message. The record is added
                // before the reply, so a caller that has its answer can rely on it being there.
                Notified.Add(new Shown(r.ReadString(), r.ReadUInt32(), r.ReadString(), r.ReadString(), r.ReadString(),
                    r.ReadArrayOfString(), r.ReadDictionaryOfStringToVariantValue(), r.ReadInt32()));
                using var writer = context.CreateReplyWriter("u");
                writer.WriteUInt32(Interlocked.Increment(ref m_lastId));
                context.Reply(writer.CreateMessage());
                break;
            }
            case "CloseNotification" when request.SignatureAsString == "u":
            {
                Closed.Add(request.GetBodyReader().ReadUInt32());
                // The reply has no body, but it is still sent, because the caller may be waiting
                // for it.
                using var writer = context.CreateReplyWriter(null);
                context.Reply(writer.CreateMessage());
                break;
            }
            case "GetServerInformation":
            {
                // notify-send asks for it before it posts
                using var writer = context.CreateReplyWriter("ssss");
                foreach (var field in new[] { "test server", "meridax tests", "1", "1.2" }) writer.WriteString(field);
                context.Reply(writer.CreateMessage());
                break;
            }
            case "GetCapabilities":
            {
                using var writer = context.CreateReplyWriter("as");
                // Plain body text is the one capability announced, with no markup or actions.
                writer.WriteArray(new[] { "body" });
                context.Reply(writer.CreateMessage());
                break;
            }
            default:
                context.ReplyUnknownMethodError();
                break;
        }
        // The replies are sent synchronously above, so a completed task is enough.
        return default;
    }

    public void Dispose() => m_connection.Dispose();
}
