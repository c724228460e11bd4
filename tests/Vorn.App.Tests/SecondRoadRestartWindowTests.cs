/*
 * Walks the "restart" segment; between stages the base boots the game again on the same data
 * folder.
 */
namespace Vorn.App.Tests;

[Collection("Window")]
public sealed class SecondRoadRestartWindowTests(Xunit.Abstractions.ITestOutputHelper output) : SecondRoadWindowSegment("restart", output)
{
    [WindowFact]
    public Task A_claim_a_purchase_and_a_change_confirmed_before_the_window_closes_are_there_when_the_game_opens_again() => WalkSegment();
}
