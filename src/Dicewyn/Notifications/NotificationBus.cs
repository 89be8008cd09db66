using Tmds.DBus.Protocol;

namespace Dicewyn.Notifications;

/// <summary>The two calls of the desktop notification service (org.freedesktop.Notifications) that the game needs.</summary>
public sealed class NotificationBus : IDisposable
{
    private const string Service = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";
    private const string Interface = "org.freedesktop.Notifications";

    private readonly DBusConnection connection;

    private NotificationBus(DBusConnection connection) => this.connection = connection;

    /// <summary>Connects to the bus at <paramref name="address"/>.</summary>
    public static async Task<NotificationBus> ConnectAsync(string address)
    {
        var connection = new DBusConnection(address);
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
            return new NotificationBus(connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Shows a notification (replacing <paramref name="replaces"/> when not 0) and returns the service's id for it.</summary>
    public Task<uint> NotifyAsync(string appName, uint replaces, string appIcon, string summary, string body, Dictionary<string, VariantValue> hints)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, ObjectPath, Interface, "Notify", "susssasa{sv}i");
        writer.WriteString(appName);
        writer.WriteUInt32(replaces);
        writer.WriteString(appIcon);
        writer.WriteString(summary);
        writer.WriteString(body);
        writer.WriteArray(Array.Empty<string>());
        writer.WriteDictionary(hints);
        writer.WriteInt32(-1);
        return connection.CallMethodAsync(writer.CreateMessage(), static (message, _) => message.GetBodyReader().ReadUInt32(), null);
    }

    /// <summary>Closes a shown notification by the service's id.</summary>
    public Task CloseAsync(uint serviceId)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, ObjectPath, Interface, "CloseNotification", "u");
        writer.WriteUInt32(serviceId);
        return connection.CallMethodAsync(writer.CreateMessage());
    }

    public void Dispose() => connection.Dispose();
}
