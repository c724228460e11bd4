namespace Vorn.App.Tests;

/// <summary>A stand-in clock that stays at one moment, so a window test plays on a known day.</summary>
public sealed class FixedClock(DateTime at) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => new(at, TimeSpan.Zero);

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}
