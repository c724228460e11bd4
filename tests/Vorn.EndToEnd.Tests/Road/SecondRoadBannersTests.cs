/*
 * Hands the "banners" segment to the inherited Walk, which must end on the home scene without
 * layout faults.
 */
namespace Vorn.EndToEnd.Tests.Road;

[Collection("Engine")]
public sealed class SecondRoadBannersTests(Xunit.Abstractions.ITestOutputHelper output) : SecondRoadSegmentTests(output)
{
    [Fact]
    public Task The_campaign_counts_the_day_s_login_and_each_home_banner_leads_where_its_jump_says_and_back_home() => Walk("banners");
}
