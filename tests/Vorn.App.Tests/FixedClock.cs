namespace Vorn.App.Tests;

/// <summary>A clock that stands still, for a stand-in whose fixture world holds at one time (fixtures/EVENTS.md).</summary>
internal sealed class FixedClock(DateTime at) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => new(at, TimeSpan.Zero);

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}
