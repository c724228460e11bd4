/*
 * Walks the "menu" segment through the inherited Walk, restarting the game between stages if
 * several.
 */
namespace Vorn.EndToEnd.Tests.Road;

[Collection("Engine")]
public sealed class SecondRoadMenuTests(Xunit.Abstractions.ITestOutputHelper output) : SecondRoadSegmentTests(output)
{
    [Fact]
    public Task The_seasoned_player_sets_each_menu_page_and_finds_it_kept_and_writes_the_profiles_comment() => Walk("menu");
}
