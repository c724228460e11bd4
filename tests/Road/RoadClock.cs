namespace Vorn.Road;

/// <summary>The stand-in's clock on a road: still until the road moves it on, so that time passes only where a step says so.</summary>
public sealed class RoadClock(DateTime start) : TimeProvider
{
    private DateTimeOffset m_now = new(start, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => m_now;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public DateTime Now => m_now.UtcDateTime;

    public void Advance(TimeSpan by) => m_now += by;
}
