/*
 * Checks which analytics events the ZqEvent calls send. Each test calls ZqEvent, then reads the
 * event list that the publisher SDK behind PlatformServices has recorded. That list grows over a
 * whole test, so later assertions count earlier events too. Several calls are repeated with the
 * same arguments to show that the repeat adds nothing.
 */
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Boot;

[Collection("Engine")]
public sealed class AnalyticsEventTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Looked up again on each use, so it shows what has been recorded up to that moment.
    /// </summary>
    private static IReadOnlyList<AnalyticsEvent> Events => PlatformServices.PublisherSdk.Events;

    private static List<string> Names(AnalyticsKind kind) => Events.Where(e => e.Kind == kind).Select(e => e.Name).ToList();

    [Fact]
    public void Every_event_goes_to_the_three_services_in_order_and_activation_only_once()
    {
        ZqEvent.Activation();
        ZqEvent.Activation();
        // Three events after two calls: the second activation added none. The order also fixes the
        // indexes below, with attribution at 0 and app analytics at 1.
        Assert.Equal([AnalyticsKind.Attribution, AnalyticsKind.AppAnalytics, AnalyticsKind.SocialAppEvent], Events.Select(e => e.Kind));
        Assert.Equal(AnalyticsTokens.Of("activation"), Events[0].Name);
        Assert.Matches("^[a-z0-9]{6}$", Events[0].Name);
        Assert.Equal("10017", Events[1].Parameters["AppId"]);
    }

    /// <summary>
    /// Each row is the stored level, the new level and the events expected. At 10 to 10 the level
    /// has not changed, so only the milestone goes out; 1 to 30 passes 10 as well but sends only
    /// levelup_30.
    /// </summary>
    public static TheoryData<int, int, string[]> LevelUps => new()
    {
        { 1, 2, ["role_levelup"] },
        { 2, 12, ["role_levelup", "levelup_10"] },
        { 10, 10, ["levelup_10"] },
        { 1, 30, ["role_levelup", "levelup_30"] },
    };

    [Theory]
    [MemberData(nameof(LevelUps))]
    public void Level_ups_send_the_level_change_and_only_the_highest_milestone(int stored, int level, string[] sent)
    {
        // The stored level is kept per device, so the key must end in the same device id that
        // ZqEvent uses.
        RegistrySystem.This().SetValue("Role_levelup_" + ZqSDKMgr.DeviceId(), stored);
        ZqEvent.Role_levelup(level);
        Assert.Equal(sent, Names(AnalyticsKind.AppAnalytics));
        // The list must stay as it was: both the level and the milestone now count as sent.
        ZqEvent.Role_levelup(level);
        Assert.Equal(sent, Names(AnalyticsKind.AppAnalytics));
    }

    [Fact]
    public void A_first_purchase_of_a_tier_sends_three_attribution_purchases()
    {
        ZqEvent.Purchase("p1", "4.99", "USD", "t", first: true, price_id: 20);
        var attributions = Events.Where(e => e.Kind == AnalyticsKind.AttributionPurchase).ToList();
        Assert.Equal(["t_first", "t", "t_HK38"], attributions.Select(e => e.TransactionId));
        // The price goes in as text and must arrive as the number 4.99 on all three events.
        Assert.All(attributions, e => Assert.Equal((4.99, "USD"), (e.Price, e.Currency)));
        Assert.Equal(["purchase_first", "purchase", "purchase_HK38"], Names(AnalyticsKind.AppAnalytics));

        // Neither a first purchase nor a price id with an event of its own, so just the plain
        // purchase is added: 3 + 1 = 4.
        ZqEvent.Purchase("p1", "4.99", "USD", "u", first: false, price_id: 99);
        Assert.Equal("purchase", Names(AnalyticsKind.AppAnalytics)[^1]);
        Assert.Equal(4, Names(AnalyticsKind.AppAnalytics).Count);
    }

    [Fact]
    public void Draws_chapters_and_sections_send_only_what_they_name_once()
    {
        ZqEvent.normal_pray(7, consumeType: 3, dropCount: 5);
        ZqEvent.Chapter(123);
        // A draw of 5 and chapter id 123 name no event, so both are dropped without an error.
        Assert.Empty(Events);
        ZqEvent.normal_pray(7, consumeType: 3, dropCount: 10);
        ZqEvent.Chapter(100100103);
        ZqEvent.Chapter(100100103);
        ZqEvent.Chapter_complete(5);
        ZqEvent.Chapter_complete(5);
        Assert.Equal(["normal_pray_10", "chapter_0_1", "chapter_complete"], Names(AnalyticsKind.AppAnalytics));
        Assert.Equal("100100103", Events.First(e => e.Name == "chapter_0_1").Parameters["sectrecId"]);
        // A missing open id is sent as the four-letter text "null", not as a null reference.
        Assert.Equal("null", Events.First(e => e.Name == "chapter_0_1").Parameters["open_id"]);
    }
}
