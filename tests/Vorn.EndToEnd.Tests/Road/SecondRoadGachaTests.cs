/*
 * Walks the "gacha" segment through the inherited Walk, on a fresh temporary data folder.
 */
namespace Vorn.EndToEnd.Tests.Road;

[Collection("Engine")]
public sealed class SecondRoadGachaTests(Xunit.Abstractions.ITestOutputHelper output) : SecondRoadSegmentTests(output)
{
    [Fact]
    public Task An_orb_draw_is_played_through_and_the_gachas_points_exchanged() => Walk("gacha");
}
