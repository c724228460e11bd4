using System.Numerics;

namespace Vorn.EndToEnd.Tests.Road;

/// <summary>
/// Segments of the second road on a screen taller than wide, whose screens take their narrow forms: each screen
/// looked at reads as on a wide one, and every control the road taps lies on the screen.
/// </summary>
[Collection("Engine")]
public sealed class SecondRoadTallTests(Xunit.Abstractions.ITestOutputHelper output) : SecondRoadSegmentTests(output)
{
    [Theory]
    [InlineData("facility")]
    [InlineData("rooms")]
    [InlineData("restart")]
    [InlineData("day")]
    [InlineData("shop")]
    [InlineData("trade")]
    [InlineData("gacha")]
    [InlineData("events")]
    [InlineData("menu")]
    [InlineData("mail-missions")]
    [InlineData("banners")]
    [InlineData("notices")]
    [InlineData("album")]
    [InlineData("cards")]
    public Task A_segment_reads_as_well_on_a_tall_screen(string segment) => Walk(segment, screen: new Vector2(720, 1280));
}
