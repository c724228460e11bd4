using Vorn.Engine;
using Vorn.Engine.Tests.Support;

namespace Vorn.Road;

/// <summary>
/// The desktop's notices on a road: a private session bus whose notification service keeps every notice it is sent,
/// and the game's desktop notices sent there, their waits timed by the road's clock, so that a notice falls due
/// where the road moves the clock past its time. Installed on the fresh engine before the game starts, as the app installs the desktop's.
/// </summary>
public sealed class RoadNotices : IDisposable
{
    private readonly TestNotificationDaemon _bus;
    private readonly DesktopNotifications _notices;

    private RoadNotices(RoadClock clock)
    {
        _bus = TestNotificationDaemon.Start();
        _notices = new DesktopNotifications(_bus.Address, clock);
    }

    /// <summary>Makes them the game's notices; on the fresh engine, before the game starts.</summary>
    public void Install() => PlatformServices.Notifications = _notices;

    /// <summary>The notices of a segment that walks them, or none.</summary>
    public static RoadNotices? For(string segment, RoadClock clock) => segment == "notices" ? new RoadNotices(clock) : null;

    /// <summary>What the desktop was sent, in order: the app's name, the title and the text.</summary>
    public List<(string App, string Title, string Text)> Delivered() => _bus.Received.Select(s => (s.AppName, s.Title, s.Text)).ToList();

    public void Dispose()
    {
        _notices.Dispose();
        _bus.Dispose();
    }
}
