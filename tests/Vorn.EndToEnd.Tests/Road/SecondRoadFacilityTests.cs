/*
 * Walks the "facility" segment through the inherited Walk, failing on layout faults or another
 * final scene.
 */
namespace Vorn.EndToEnd.Tests.Road;

[Collection("Engine")]
public sealed class SecondRoadFacilityTests(Xunit.Abstractions.ITestOutputHelper output) : SecondRoadSegmentTests(output)
{
    [Fact]
    public Task The_seasoned_player_gathers_both_boxes_from_the_facility_popup() => Walk("facility");
}
