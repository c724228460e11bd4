/*
 * Walks the "notices" segment, for which the base asks RoadNotices by name and installs what it
 * gets.
 */
namespace Vorn.App.Tests;

[Collection("Window")]
public sealed class SecondRoadNoticesWindowTests(Xunit.Abstractions.ITestOutputHelper output) : SecondRoadWindowSegment("notices", output)
{
    [WindowFact]
    public Task The_minimised_window_leaves_the_desktop_its_notices_withdrawn_when_restored_and_none_with_the_switches_off() => WalkSegment();
}
