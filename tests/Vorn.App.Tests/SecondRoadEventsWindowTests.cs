namespace Vorn.App.Tests;

[Collection("Window")]
public sealed class SecondRoadEventsWindowTests(Xunit.Abstractions.ITestOutputHelper output) : SecondRoadWindowSegment("events", output)
{
    [WindowFact]
    public Task A_page_of_each_kind_does_its_main_action_in_the_window() => WalkSegment();
}
