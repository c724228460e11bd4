/*
 * Walks the "gacha" segment, leaving the steps and checks to the base's WalkSegment.
 */
namespace Vorn.App.Tests;

[Collection("Window")]
public sealed class SecondRoadGachaWindowTests(Xunit.Abstractions.ITestOutputHelper output) : SecondRoadWindowSegment("gacha", output)
{
    [WindowFact]
    public Task An_orb_draw_is_played_through_and_the_gachas_points_exchanged_in_the_window() => WalkSegment();
}
