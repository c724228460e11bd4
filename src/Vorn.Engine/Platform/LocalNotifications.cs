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
/// Desktop notifications: each scheduled one waits on a timer and is then shown through the desktop's
/// notifier (notify-send) where there is one, else written to the log.
/// </summary>
public sealed class DesktopNotifications : ILocalNotifications, IDisposable
{
    private readonly Dictionary<string, NotificationChannel> _channels = new();
    private readonly List<Timer> _timers = new();
    private readonly object _lock = new();

    // The longest a timer can wait.
    private static readonly TimeSpan MaxDelay = TimeSpan.FromMilliseconds(uint.MaxValue - 1);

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
            Timer? timer = null;
            timer = new Timer(_ =>
            {
                lock (_lock) _timers.Remove(timer!);
                timer!.Dispose();
                Show(notification);
            });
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

    public void Dispose() => CancelAll();

    internal static void Show(LocalNotification n)
    {
        if (!ExternalProgram.Start("notify-send", "--app-name=" + Application.ProductName, n.Title, n.Text))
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
