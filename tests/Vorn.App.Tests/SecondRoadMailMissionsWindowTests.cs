/*
 * Walks the "mail-missions" segment, a name that also marks the session and the screenshots.
 */
namespace Vorn.App.Tests;

[Collection("Window")]
public sealed class SecondRoadMailMissionsWindowTests(Xunit.Abstractions.ITestOutputHelper output) : SecondRoadWindowSegment("mail-missions", output)
{
    [WindowFact]
    public Task The_seasoned_player_receives_a_mail_and_a_missions_reward_in_the_window() => WalkSegment();
}
