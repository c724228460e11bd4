namespace Vorn.Road;

/// <summary>
/// The stand-in's clock on a road: still until the road moves it on, so that time passes only where a step says so.
/// Timers made on it (the desktop notices' waits) fall due as the road moves it past their time; each then runs on
/// a worker thread, as a system timer's callback does.
/// </summary>
public sealed class RoadClock(DateTime start) : TimeProvider
{
    private readonly object _lock = new();
    private readonly List<RoadTimer> _timers = [];
    private DateTimeOffset m_now = new(start, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow()
    {
        lock (_lock) return m_now;
    }

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public DateTime Now => GetUtcNow().UtcDateTime;

    /// <summary>The timers that wait on the clock.</summary>
    public int Waiting
    {
        get
        {
            lock (_lock) return _timers.Count;
        }
    }

    /// <summary>Moves the clock on; every timer due by then is started on its way, in the order they fall due.</summary>
    public void Advance(TimeSpan by)
    {
        List<RoadTimer> due;
        lock (_lock)
        {
            m_now += by;
            due = _timers.Where(t => t.DueAt <= m_now).OrderBy(t => t.DueAt).ToList();
            foreach (var t in due)
                t.Due();
        }
        foreach (var t in due)
            ThreadPool.QueueUserWorkItem(_ => t.Fire());
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new RoadTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    private sealed class RoadTimer(RoadClock clock, TimerCallback callback, object? state) : ITimer
    {
        public DateTimeOffset? DueAt;
        private TimeSpan _period = Timeout.InfiniteTimeSpan;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (clock._lock)
            {
                _period = period;
                DueAt = dueTime == Timeout.InfiniteTimeSpan ? null : clock.m_now + dueTime;
                clock._timers.Remove(this);
                if (DueAt != null)
                    clock._timers.Add(this);
            }
            return true;
        }

        /// <summary>Under the clock's lock: off the waiting list, or on again a period later.</summary>
        public void Due()
        {
            clock._timers.Remove(this);
            DueAt = _period == Timeout.InfiniteTimeSpan ? null : DueAt + _period;
            if (DueAt != null)
                clock._timers.Add(this);
        }

        public void Fire() => callback(state);

        public void Dispose()
        {
            lock (clock._lock)
            {
                DueAt = null;
                clock._timers.Remove(this);
            }
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return default;
        }
    }
}
