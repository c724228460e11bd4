/*
 * Walks the "banners" segment through the base class, whose WalkSegment boots, drives and checks
 * it.
 */
namespace Vorn.App.Tests;

[Collection("Window")]
public sealed class SecondRoadBannersWindowTests(Xunit.Abstractions.ITestOutputHelper output) : SecondRoadWindowSegment("banners", output)
{
    [WindowFact]
    public Task The_campaign_counts_the_day_s_login_and_each_home_banner_leads_where_its_jump_says_in_the_window() => WalkSegment();
}
