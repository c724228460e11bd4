/*
 * Walks the "day" segment, whose name also sets the moment the base's clock starts at.
 */
namespace Vorn.App.Tests;

[Collection("Window")]
public sealed class SecondRoadDayWindowTests(Xunit.Abstractions.ITestOutputHelper output) : SecondRoadWindowSegment("day", output)
{
    [WindowFact]
    public Task The_news_rewards_its_page_request_and_the_next_day_s_login_plays_the_bonuses_in_the_window() => WalkSegment();
}
