/*
 * Walks the "album" segment on the host's default screen through the inherited Walk, which makes
 * the checks.
 */
namespace Vorn.EndToEnd.Tests.Road;

[Collection("Engine")]
public sealed class SecondRoadAlbumTests(Xunit.Abstractions.ITestOutputHelper output) : SecondRoadSegmentTests(output)
{
    [Fact]
    public Task The_seasoned_player_walks_the_albums_lists_and_a_units_viewer_and_redeems_a_gift_code_that_the_items_then_count() => Walk("album");
}
