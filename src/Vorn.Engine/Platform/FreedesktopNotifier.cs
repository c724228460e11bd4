using Tmds.DBus.Protocol;

namespace Vorn.Engine;

/// <summary>
/// The desktop's notification service, reached over a session bus through its standard interface: a notification is
/// one call with the app's name, a title, a text, an icon name and the notification's number, which the service shows
/// at once. The standard has no field for a number, so it travels as a hint of the app's own (<see cref="NumberHint"/>),
/// which services that do not know it leave aside.
/// </summary>
public sealed class FreedesktopNotifier : IDisposable
{
    public const string ServiceName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string NumberHint = "x-vorn-number";

    // A bus that does not answer in this time is taken for none.
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(2);

    private readonly DBusConnection _connection;
    private bool _broken;

    private FreedesktopNotifier(DBusConnection connection) => _connection = connection;

    public bool IsConnected => !_broken;

    /// <summary>
    /// The notification service on the bus at that address, or none: no address, no bus there, or no service on it
    /// (each said in the log, once per try).
    /// </summary>
    public static FreedesktopNotifier? Connect(string? address)
    {
        if (string.IsNullOrEmpty(address))
        {
            Log.Info("notifications: no session bus; they go to the log");
            return null;
        }
        var connection = new DBusConnection(address);
        try
        {
            if (!connection.ConnectAsync().AsTask().Wait(Timeout))
                throw new TimeoutException("the bus did not answer");
            var names = connection.ListServicesAsync();
            if (!names.Wait(Timeout))
                throw new TimeoutException("the bus did not list its services");
            if (!names.Result.Contains(ServiceName))
            {
                Log.Info("notifications: no notification service on the session bus; they go to the log");
                connection.Dispose();
                return null;
            }
            return new FreedesktopNotifier(connection);
        }
        catch (Exception e) when (e is AggregateException or DBusErrorReplyException or TimeoutException or IOException or DBusConnectionException)
        {
            Log.Warning("notifications: the session bus cannot be used (" + (e.InnerException ?? e).Message + "); they go to the log");
            connection.Dispose();
            return null;
        }
    }

    /// <summary>Asks the service to show a notification; false when it did not take it.</summary>
    public bool Notify(string appName, string title, string text, string icon, int number)
    {
        try
        {
            MessageBuffer message;
            using (var writer = _connection.GetMessageWriter())
            {
                writer.WriteMethodCallHeader(ServiceName, ObjectPath, ServiceName, "Notify", "susssasa{sv}i", MessageFlags.None);
                writer.WriteString(appName);
                writer.WriteUInt32(0);
                writer.WriteString(icon);
                writer.WriteString(title);
                writer.WriteString(text);
                writer.WriteArray(Array.Empty<string>());
                writer.WriteDictionary(new Dictionary<string, VariantValue> { [NumberHint] = VariantValue.Int32(number) });
                writer.WriteInt32(-1);
                message = writer.CreateMessage();
            }
            var call = _connection.CallMethodAsync(message, static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null);
            if (!call.Wait(Timeout))
                throw new TimeoutException("the notification service did not answer");
            return true;
        }
        catch (Exception e) when (e is AggregateException or DBusErrorReplyException or TimeoutException or IOException or DBusConnectionException
            or ObjectDisposedException)
        {
            _broken = true;
            Log.Warning("notifications: the notification service refused one (" + (e.InnerException ?? e).Message + ")");
            return false;
        }
    }

    public void Dispose() => _connection.Dispose();
}
