using Vorn.Engine.Tests.Support;

namespace Vorn.Road;

/// <summary>
/// The stand-in's clock on a road: still until the road moves it on, so that time passes only where a step says so.
/// Timers made on it (the desktop notices' waits) fall due as the road moves it past their time; each then runs on
/// a worker thread, as a system timer's callback does.
/// </summary>
public sealed class RoadClock(DateTime start) : TimeProvider
{
    private readonly object _lock = new();
    private readonly ManualTime _timers = new();
    private DateTimeOffset m_now = new(start, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow()
    {
        lock (_lock) return m_now;
    }

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public DateTime Now => GetUtcNow().UtcDateTime;

    /// <summary>The timers that wait on the clock.</summary>
    public int Waiting => _timers.Waiting;

    /// <summary>Moves the clock on; every timer due by then is started on its way, in the order they fall due.</summary>
    public void Advance(TimeSpan by)
    {
        lock (_lock) m_now += by;
        _timers.Advance(by);
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period) =>
        _timers.CreateTimer(s => ThreadPool.QueueUserWorkItem(_ => callback(s)), state, dueTime, period);
}
