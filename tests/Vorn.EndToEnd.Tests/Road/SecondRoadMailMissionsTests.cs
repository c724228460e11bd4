/*
 * Passes the "mail-missions" key to the inherited Walk, which prepares the player, walks the
 * stages and asserts.
 */
namespace Vorn.EndToEnd.Tests.Road;

[Collection("Engine")]
public sealed class SecondRoadMailMissionsTests(Xunit.Abstractions.ITestOutputHelper output) : SecondRoadSegmentTests(output)
{
    [Fact]
    public Task The_seasoned_player_receives_a_mail_and_a_missions_reward_as_the_stand_in_hands_them_over() => Walk("mail-missions");
}
