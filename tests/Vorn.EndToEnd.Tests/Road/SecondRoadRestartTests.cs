/*
 * Walks the "restart" segment through the inherited Walk, which keeps one data folder across the
 * game's restarts.
 */
namespace Vorn.EndToEnd.Tests.Road;

[Collection("Engine")]
public sealed class SecondRoadRestartTests(Xunit.Abstractions.ITestOutputHelper output) : SecondRoadSegmentTests(output)
{
    [Fact]
    public Task A_claim_a_purchase_and_a_change_confirmed_before_the_game_closes_are_there_when_it_opens_again() => Walk("restart");
}
