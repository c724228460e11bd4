namespace Vorn.EndToEnd.Tests.Road;

[Collection("Engine")]
public sealed class SecondRoadFacilityTests(Xunit.Abstractions.ITestOutputHelper output) : SecondRoadSegmentTests(output)
{
    [Fact]
    public Task The_seasoned_player_gathers_both_boxes_renovates_each_and_buys_phantasm_points_while_the_renovations_run() => Walk("facility");
}
