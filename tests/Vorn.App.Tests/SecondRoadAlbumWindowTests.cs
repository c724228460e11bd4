/*
 * Runs the "album" segment in the shared window collection; the inherited WalkSegment does the
 * work.
 */
namespace Vorn.App.Tests;

[Collection("Window")]
public sealed class SecondRoadAlbumWindowTests(Xunit.Abstractions.ITestOutputHelper output) : SecondRoadWindowSegment("album", output)
{
    [WindowFact]
    public Task The_seasoned_player_walks_the_album_and_a_units_viewer_and_redeems_a_gift_code_in_the_window() => WalkSegment();
}
