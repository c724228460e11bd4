/*
 * Walks the "trade" segment; timings and screenshot paths are written out even when it fails.
 */
namespace Vorn.App.Tests;

[Collection("Window")]
public sealed class SecondRoadTradeWindowTests(Xunit.Abstractions.ITestOutputHelper output) : SecondRoadWindowSegment("trade", output)
{
    [WindowFact]
    public Task Event_goods_are_exchanged_for_the_events_points_in_the_window() => WalkSegment();
}
