/*
 * Walks the "cards" segment; the name handed to the base picks the stages to run.
 */
namespace Vorn.App.Tests;

[Collection("Window")]
public sealed class SecondRoadCardsWindowTests(Xunit.Abstractions.ITestOutputHelper output) : SecondRoadWindowSegment("cards", output)
{
    [WindowFact]
    public Task The_seasoned_player_reinforces_a_card_and_equips_and_dresses_a_unit_in_the_window() => WalkSegment();
}
