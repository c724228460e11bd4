using System.Diagnostics;
using Tmds.DBus.Protocol;

namespace Vorn.Engine.Tests.Support;

/// <summary>
/// A private session bus (a bus daemon of its own, on a socket in the temporary folder) with a notification service on
/// it that keeps every notification it is sent; the desktop's own bus and notifier are never touched.
/// </summary>
public sealed class TestNotificationDaemon : IDisposable
{
    /// <summary>A notification as the service took it; its number is the app's number hint, when one came.</summary>
    public sealed record Sent(string AppName, string Icon, string Title, string Text, int Timeout, int? Number);

    private readonly Process _bus;
    private readonly DBusConnection _service;
    private readonly List<Sent> _sent = [];

    /// <summary>The address of the private bus.</summary>
    public string Address { get; }

    public IReadOnlyList<Sent> Received
    {
        get
        {
            lock (_sent) return _sent.ToList();
        }
    }

    private TestNotificationDaemon(Process bus, string address, DBusConnection service)
    {
        (_bus, Address, _service) = (bus, address, service);
    }

    /// <summary>A bus without the notification service, or with it.</summary>
    public static TestNotificationDaemon Start(bool withService = true)
    {
        var bus = Process.Start(new ProcessStartInfo("dbus-daemon", "--session --nofork --nopidfile --print-address=1")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        }) ?? throw new InvalidOperationException("no bus daemon");
        var address = bus.StandardOutput.ReadLine()?.Trim();
        if (string.IsNullOrEmpty(address))
        {
            bus.Kill();
            throw new InvalidOperationException("the bus daemon gave no address: " + bus.StandardError.ReadToEnd());
        }
        var connection = new DBusConnection(address);
        connection.ConnectAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
        var daemon = new TestNotificationDaemon(bus, address, connection);
        if (withService)
        {
            connection.AddMethodHandler(new Handler(daemon));
            connection.RequestNameAsync(FreedesktopNotifier.ServiceName).Wait(TimeSpan.FromSeconds(5));
        }
        return daemon;
    }

    /// <summary>Waits (a few seconds at most) until that many notifications have come.</summary>
    public bool WaitFor(int count)
    {
        var until = DateTime.UtcNow.AddSeconds(5);
        while (DateTime.UtcNow < until)
        {
            if (Received.Count >= count)
                return true;
            Thread.Sleep(10);
        }
        return Received.Count >= count;
    }

    public void Dispose()
    {
        _service.Dispose();
        try
        {
            _bus.Kill();
            _bus.WaitForExit(2000);
        }
        catch (InvalidOperationException)
        {
        }
        _bus.Dispose();
    }

    private sealed class Handler(TestNotificationDaemon daemon) : IPathMethodHandler
    {
        private uint _next;

        public string Path => FreedesktopNotifier.ObjectPath;

        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            if (request.InterfaceAsString != FreedesktopNotifier.ServiceName || request.MemberAsString != "Notify")
            {
                context.ReplyUnknownMethodError();
                return default;
            }
            var reader = request.GetBodyReader();
            var app = reader.ReadString();
            reader.ReadUInt32();
            var icon = reader.ReadString();
            var title = reader.ReadString();
            var text = reader.ReadString();
            reader.ReadArrayOfString();
            var hints = reader.ReadDictionaryOfStringToVariantValue();
            var timeout = reader.ReadInt32();
            int? number = hints.TryGetValue(FreedesktopNotifier.NumberHint, out var hint) ? hint.GetInt32() : null;
            lock (daemon._sent) daemon._sent.Add(new Sent(app, icon, title, text, timeout, number));
            using var writer = context.CreateReplyWriter("u");
            writer.WriteUInt32(++_next);
            context.Reply(writer.CreateMessage());
            return default;
        }
    }
}
