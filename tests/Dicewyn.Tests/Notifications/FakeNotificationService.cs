/*
 * Plays the desktop's side of the notification protocol on a test bus. StartAsync connects,
 * registers the handler and claims the service name; HandleMethodAsync then records each known
 * call and answers it. Calls may arrive while a test reads, so they go through a concurrent queue,
 * and Calls returns a copy of it.
 */
using System.Collections.Concurrent;
using Tmds.DBus.Protocol;

namespace Dicewyn.Tests.Notifications;

/// <summary>
/// A small org.freedesktop.Notifications on a test bus that records every Notify and
/// CloseNotification call and answers Notify with fresh ids, as a desktop's service does.
/// </summary>
public sealed class FakeNotificationService : IPathMethodHandler, IDisposable
{
    private readonly DBusConnection connection;
    private readonly ConcurrentQueue<NotificationServiceCall> calls = new();
    private uint lastId;

    private FakeNotificationService(DBusConnection connection) => this.connection = connection;

    public string Path => "/org/freedesktop/Notifications";

    public bool HandlesChildPaths => false;

    /// <summary>Every call received so far, in order.</summary>
    public IReadOnlyList<NotificationServiceCall> Calls => [.. calls];

    public static async Task<FakeNotificationService> StartAsync(string address)
    {
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        var service = new FakeNotificationService(connection);
        connection.AddMethodHandler(service);
        // The name is claimed last, so a client that finds it also finds the handler in place.
        await connection.RequestNameAsync("org.freedesktop.Notifications");
        return service;
    }

    /// <summary>
    /// Empties the recording but leaves lastId alone, so ids are not handed out again to a later
    /// test on the same service.
    /// </summary>
    public void Forget() => calls.Clear();

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        if (!string.Equals(request.InterfaceAsString, "org.freedesktop.Notifications", StringComparison.Ordinal))
        {
            context.ReplyUnknownMethodError();
            return ValueTask.CompletedTask;
        }
        var reader = request.GetBodyReader();
        switch (request.MemberAsString)
        {
            case "Notify":
                {
                    var appName = reader.ReadString();
                    var replaces = reader.ReadUInt32();
                    var icon = reader.ReadString();
                    var summary = reader.ReadString();
                    var body = reader.ReadString();
                    // The reader only moves forward, so the actions are read and dropped to reach
                    // the hints behind them.
                    reader.ReadArrayOfString();
                    var hints = reader.ReadDictionaryOfStringToVariantValue();
                    // A replacement keeps its id, while a new notification gets the next one. The
                    // first gets 1, as 0 means "replaces nothing" in the protocol.
                    var id = replaces != 0 ? replaces : Interlocked.Increment(ref lastId);
                    // Recorded before the reply, so a sender that has its answer can rely on the
                    // call being in Calls.
                    calls.Enqueue(new NotificationServiceCall("Notify", id, replaces, appName, icon, summary, body, hints));
                    using var writer = context.CreateReplyWriter("u");
                    writer.WriteUInt32(id);
                    context.Reply(writer.CreateMessage());
                    break;
                }
            case "CloseNotification":
                {
                    calls.Enqueue(new NotificationServiceCall("CloseNotification", reader.ReadUInt32()));
                    // CloseNotification returns no values, so the reply has no signature, but it
                    // is still sent for a caller that waits.
                    using var writer = context.CreateReplyWriter(null);
                    context.Reply(writer.CreateMessage());
                    break;
                }
            default:
                context.ReplyUnknownMethodError();
                break;
        }
        return ValueTask.CompletedTask;
    }

    public void Dispose() => connection.Dispose();
}
