namespace Vorn.Engine;

public enum NotificationImportance { Low, Default, High }

public sealed record NotificationChannel(string Id, string Name, string Description, NotificationImportance Importance);

/// <summary>One local notification: shown at <see cref="FireTime"/> (local time) on a channel.</summary>
public sealed record LocalNotification(string ChannelId, int Number, string Title, string Text, DateTime FireTime,
    string SmallIcon = "", string LargeIcon = "");

/// <summary>The device's local notification service.</summary>
public interface ILocalNotifications
{
    void RegisterChannel(NotificationChannel channel);
    void Schedule(LocalNotification notification);
    void CancelAll();
}

/// <summary>
/// Desktop notifications: each scheduled one waits on a timer and is then shown through the desktop's notification
/// service on the session bus when one runs there, else written to the log.
/// </summary>
public sealed class DesktopNotifications : ILocalNotifications, IDisposable
{
    private readonly Dictionary<string, NotificationChannel> _channels = new();
    private readonly List<ITimer> _timers = new();
    private readonly object _lock = new();
    private readonly TimeProvider _time;
    private readonly Func<FreedesktopNotifier?> _connect;
    private FreedesktopNotifier? _notifier;

    // The longest a timer can wait.
    private static readonly TimeSpan MaxDelay = TimeSpan.FromMilliseconds(uint.MaxValue - 1);

    /// <summary>
    /// Notifications on the session bus of <paramref name="busAddress"/> (the session's own when none is given),
    /// timed by <paramref name="time"/> (the system's clock when none is given).
    /// </summary>
    public DesktopNotifications(string? busAddress = null, TimeProvider? time = null)
    {
        _time = time ?? TimeProvider.System;
        _connect = () => FreedesktopNotifier.Connect(busAddress ?? Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"));
    }

    public void RegisterChannel(NotificationChannel channel)
    {
        lock (_lock) _channels[channel.Id] = channel;
    }

    public void Schedule(LocalNotification notification)
    {
        lock (_lock)
        {
            if (!_channels.ContainsKey(notification.ChannelId))
                Log.Warning($"notification {notification.Number} uses the unregistered channel {notification.ChannelId}");
            var due = notification.FireTime - DateTime.Now;
            if (due < TimeSpan.Zero) due = TimeSpan.Zero;
            if (due > MaxDelay)
            {
                Log.Warning($"notification {notification.Number} is due too far ahead to wait for; not scheduled");
                return;
            }
            ITimer? timer = null;
            timer = _time.CreateTimer(_ =>
            {
                lock (_lock)
                {
                    // A timer cancelled while its callback was on its way shows nothing.
                    if (!_timers.Remove(timer!)) return;
                }
                timer!.Dispose();
                Show(notification);
            }, null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            _timers.Add(timer);
            timer.Change(due, Timeout.InfiniteTimeSpan);
        }
    }

    public void CancelAll()
    {
        lock (_lock)
        {
            foreach (var t in _timers) t.Dispose();
            _timers.Clear();
        }
    }

    public void Dispose()
    {
        CancelAll();
        lock (_lock)
        {
            _notifier?.Dispose();
            _notifier = null;
        }
    }

    /// <summary>Shows a notification now: on the desktop when its notification service answers, else in the log.</summary>
    public void Show(LocalNotification n)
    {
        FreedesktopNotifier? notifier;
        lock (_lock)
        {
            if (_notifier is { IsConnected: false })
            {
                _notifier.Dispose();
                _notifier = null;
            }
            notifier = _notifier ??= _connect();
        }
        if (notifier == null || !notifier.Notify(Application.ProductName, n.Title, n.Text, n.LargeIcon, n.Number))
            Log.Info($"notification {n.Number}: {n.Title} - {n.Text}");
    }
}

/// <summary>Keeps what was registered and scheduled, for tests to read; shows nothing.</summary>
public sealed class FakeNotifications : ILocalNotifications
{
    public List<NotificationChannel> Channels { get; } = new();
    public List<LocalNotification> Scheduled { get; } = new();
    public int CancelCount { get; private set; }

    public void RegisterChannel(NotificationChannel channel)
    {
        Channels.RemoveAll(c => c.Id == channel.Id);
        Channels.Add(channel);
    }

    public void Schedule(LocalNotification notification) => Scheduled.Add(notification);

    public void CancelAll()
    {
        CancelCount++;
        Scheduled.Clear();
    }
}
