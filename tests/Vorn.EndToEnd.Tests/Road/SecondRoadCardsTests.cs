/*
 * Runs the "cards" segment through the inherited Walk, whose player state Prepare sets before the
 * first stage.
 */
namespace Vorn.EndToEnd.Tests.Road;

[Collection("Engine")]
public sealed class SecondRoadCardsTests(Xunit.Abstractions.ITestOutputHelper output) : SecondRoadSegmentTests(output)
{
    [Fact]
    public Task The_seasoned_player_reinforces_a_card_and_equips_and_dresses_a_unit_as_the_stand_in_then_holds_them() => Walk("cards");
}
