/*
 * Walks the "rooms" segment, with the player prepared on the server before the first stage runs.
 */
namespace Vorn.App.Tests;

[Collection("Window")]
public sealed class SecondRoadRoomsWindowTests(Xunit.Abstractions.ITestOutputHelper output) : SecondRoadWindowSegment("rooms", output)
{
    [WindowFact]
    public Task The_seasoned_player_seats_a_unit_trains_again_and_claims_an_errand_in_the_window() => WalkSegment();
}
