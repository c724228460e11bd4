/*
 * Walks the "notices" segment through the inherited Walk, which installs any notices for the
 * segment before the title appears.
 */
namespace Vorn.EndToEnd.Tests.Road;

[Collection("Engine")]
public sealed class SecondRoadNoticesTests(Xunit.Abstractions.ITestOutputHelper output) : SecondRoadSegmentTests(output)
{
    [Fact]
    public Task Minimised_the_game_leaves_the_desktop_a_notice_of_each_timer_set_going_withdrawn_on_restore_and_none_with_the_switches_off() => Walk("notices");
}
