/*
 * Walks the "facility" segment; the steps come from the road's stages, looked up by that name.
 */
namespace Vorn.App.Tests;

[Collection("Window")]
public sealed class SecondRoadFacilityWindowTests(Xunit.Abstractions.ITestOutputHelper output) : SecondRoadWindowSegment("facility", output)
{
    [WindowFact]
    public Task The_seasoned_player_gathers_both_boxes_from_the_facility_popup_in_the_window() => WalkSegment();
}
