/*
 * Walks the "day" segment through the inherited Walk, on a clock started at that segment's own
 * time.
 */
namespace Vorn.EndToEnd.Tests.Road;

[Collection("Engine")]
public sealed class SecondRoadDayTests(Xunit.Abstractions.ITestOutputHelper output) : SecondRoadSegmentTests(output)
{
    [Fact]
    public Task The_news_rewards_its_page_request_and_the_next_day_s_login_plays_the_bonuses_the_stand_in_grants() => Walk("day");
}
