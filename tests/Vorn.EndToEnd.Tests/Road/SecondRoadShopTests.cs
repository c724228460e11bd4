/*
 * Walks the "shop" segment through the inherited Walk, which deletes its data folder even when a
 * stage fails.
 */
namespace Vorn.EndToEnd.Tests.Road;

[Collection("Engine")]
public sealed class SecondRoadShopTests(Xunit.Abstractions.ITestOutputHelper output) : SecondRoadSegmentTests(output)
{
    [Fact]
    public Task An_orb_good_is_exchanged_the_held_pass_refused_and_an_orb_pack_paid_through_the_publisher_sdk() => Walk("shop");
}
