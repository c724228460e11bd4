/*
 * Walks the "trade" segment through the inherited Walk, without a screen size of its own.
 */
namespace Vorn.EndToEnd.Tests.Road;

[Collection("Engine")]
public sealed class SecondRoadTradeTests(Xunit.Abstractions.ITestOutputHelper output) : SecondRoadSegmentTests(output)
{
    [Fact]
    public Task Event_goods_are_exchanged_for_the_events_points() => Walk("trade");
}
