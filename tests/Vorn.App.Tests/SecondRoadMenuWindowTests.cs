/*
 * Walks the "menu" segment; the base runs its stages in order and then checks the screens looked
 * at.
 */
namespace Vorn.App.Tests;

[Collection("Window")]
public sealed class SecondRoadMenuWindowTests(Xunit.Abstractions.ITestOutputHelper output) : SecondRoadWindowSegment("menu", output)
{
    [WindowFact]
    public Task The_seasoned_player_sets_each_menu_page_and_finds_it_kept_and_writes_the_profiles_comment_in_the_window() => WalkSegment();
}
