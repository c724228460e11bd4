/*
 * Walks the "rooms" segment through the inherited Walk, which ends on the home scene.
 */
namespace Vorn.EndToEnd.Tests.Road;

[Collection("Engine")]
public sealed class SecondRoadRoomsTests(Xunit.Abstractions.ITestOutputHelper output) : SecondRoadSegmentTests(output)
{
    [Fact]
    public Task The_seasoned_player_seats_a_unit_trains_again_and_claims_an_errand() => Walk("rooms");
}
