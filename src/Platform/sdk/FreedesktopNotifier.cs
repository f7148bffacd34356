namespace HazardRide.Platform.Sdk;

using Tmds.DBus.Protocol;

/// <summary>
/// The freedesktop notification service on the session bus (org.freedesktop.Notifications):
/// Notify and CloseNotification. It connects on first use; without a session bus, or when
/// nobody owns the service, its calls fail with the reason.
/// </summary>
public sealed class FreedesktopNotifier : IDesktopNotifier, IDisposable
{
    private const string Service = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";
    private static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(5);

    private readonly string? address;
    private readonly object gate = new();
    private Task<DBusConnection>? connecting;

    /// <param name="address">The bus address; by default the session bus of the environment (DBUS_SESSION_BUS_ADDRESS).</param>
    public FreedesktopNotifier(string? address = null) =>
        this.address = address ?? Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");

    public async Task<uint> ShowAsync(string appName, string title, string body, NotificationImportance importance)
    {
        var connection = await Connection().ConfigureAwait(false);
        return await connection.CallMethodAsync(NotifyMessage(connection, appName, title, body, importance), static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null)
            .WaitAsync(CallTimeout).ConfigureAwait(false);
    }

    private static MessageBuffer NotifyMessage(DBusConnection connection, string appName, string title, string body, NotificationImportance importance)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, ObjectPath, Service, "Notify", "susssasa{sv}i", MessageFlags.None);
        writer.WriteString(appName);
        writer.WriteUInt32(0);                    // a new notification, replacing none
        writer.WriteString("");                   // the service's own icon
        writer.WriteString(title);
        writer.WriteString(body);
        writer.WriteArray(Array.Empty<string>()); // no actions
        writer.WriteDictionary(new Dictionary<string, VariantValue> { ["urgency"] = VariantValue.Byte(Urgency(importance)) });
        writer.WriteInt32(-1);                    // the service's own display time
        return writer.CreateMessage();
    }

    public async Task CloseAsync(uint id)
    {
        var connection = await Connection().ConfigureAwait(false);
        await connection.CallMethodAsync(CloseMessage(connection, id)).WaitAsync(CallTimeout).ConfigureAwait(false);
    }

    private static MessageBuffer CloseMessage(DBusConnection connection, uint id)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, ObjectPath, Service, "CloseNotification", "u", MessageFlags.None);
        writer.WriteUInt32(id);
        return writer.CreateMessage();
    }

    // Urgency 2 is for emergencies and never expires, so even a high-importance channel is "normal".
    private static byte Urgency(NotificationImportance importance) => importance >= NotificationImportance.Default ? (byte)1 : (byte)0;

    private Task<DBusConnection> Connection()
    {
        lock (gate)
        {
            if (connecting is null || connecting.IsFaulted || connecting.IsCanceled) connecting = Connect();
            return connecting;
        }
    }

    private async Task<DBusConnection> Connect()
    {
        if (string.IsNullOrWhiteSpace(address)) throw new InvalidOperationException("no session bus (DBUS_SESSION_BUS_ADDRESS is not set)");
        var connection = new DBusConnection(address);
        try
        {
            await connection.ConnectAsync().AsTask().WaitAsync(CallTimeout).ConfigureAwait(false);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        Task<DBusConnection>? c;
        lock (gate) { c = connecting; connecting = null; }
        if (c is { IsCompletedSuccessfully: true }) c.Result.Dispose();
    }
}
