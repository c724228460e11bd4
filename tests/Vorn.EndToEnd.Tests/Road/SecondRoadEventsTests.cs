/*
 * Walks the "events" segment through the inherited Walk, which holds the assertions.
 */
namespace Vorn.EndToEnd.Tests.Road;

[Collection("Engine")]
public sealed class SecondRoadEventsTests(Xunit.Abstractions.ITestOutputHelper output) : SecondRoadSegmentTests(output)
{
    [Fact]
    public Task A_page_of_each_kind_does_its_main_action() => Walk("events");
}
