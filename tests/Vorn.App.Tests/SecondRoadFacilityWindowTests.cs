namespace Vorn.App.Tests;

[Collection("Window")]
public sealed class SecondRoadFacilityWindowTests(Xunit.Abstractions.ITestOutputHelper output) : SecondRoadWindowSegment("facility", output)
{
    [WindowFact]
    public Task The_seasoned_player_gathers_both_boxes_renovates_each_and_buys_phantasm_points_in_the_window() => WalkSegment();
}
