/*
 * Opens the album from the home scene and walks its pages of units, pictures and stories. AtAlbum
 * hands back the number of requests sent before the album opened, and both tests compare it again
 * near their end. Cells are picked by the item they show, not by their position. Each test is one
 * long chain in which a step starts from the page or panel the step before left open, so moving a
 * step means redoing the taps that lead to it. StoryDrive plays the replays, and ReplayOver
 * decides when the list can be used again.
 */
using System.Text.Json.Nodes;
using Applet;
using StandIn.State;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.EndToEnd.Tests.Story;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Cards;

/// <summary>
/// The album, played with taps against the stand-in: its pages, the card and unit panels that come back to the
/// list's place, the story groups and the replays that come back to the story list with the home music. The album
/// sends nothing.
/// </summary>
[Collection("Engine")]
public sealed class AlbumSceneTests
{
    /// <summary>
    /// Read anew at each use and valid once AtAlbum has waited for the scene; before that it may be
    /// null.
    /// </summary>
    private static AlbumBehaviour Album => AlbumBehaviour.This!;

    /// <summary>
    /// Hands the rig over with the album ready and its input open. The caller disposes the rig, and
    /// the player action is passed on to LoginRig to shape the server's player.
    /// </summary>
    private static async Task<(BootRig Rig, int Sent)> AtAlbum(Action<PlayerState>? player = null)
    {
        var rig = await LoginRig.AtHomeAsync(player: player);
        rig.WaitForTouches();
        rig.Host.RunFrames(10);
        // Counted just before the tap, so a request made while the album opens is held against the
        // album too.
        int sent = rig.Server.Received.Count;
        rig.Host.Tap(rig.Host.Get("HomeCanvas/UIPanel/FooterPanel/Layout/PictureBookButton"));
        rig.WaitForInput(() => AlbumBehaviour.This is { IsReady: true } && !SceneManager.IsLoading);
        rig.WaitForTouches();
        rig.Host.RunFrames(5);
        return (rig, sent);
    }

    private static string Title => TitleHeaderBehaviour.This()!.m_titleText!.Text;

    /// <summary>
    /// One header button serves each level: it closes a panel, leaves a story list for the groups,
    /// or leaves the album. What it does depends on what is open, so the number of calls matters.
    /// </summary>
    private static void Back(BootRig rig)
    {
        rig.Host.Tap(TitleHeaderBehaviour.This()!.Owner.Find("BackButton")!);
        rig.Host.RunFrames(2);
    }

    /// <summary>
    /// Looks only at cells active in the scene, so the wanted one has to be scrolled into view
    /// first. The first match is taken, and no match throws with the cell's type instead of passing
    /// null on to a tap.
    /// </summary>
    private static T CellWhere<T>(Func<T, bool> match) where T : TableViewCell =>
        SceneObject.FindAllOfType<T>().FirstOrDefault(c => c.Owner.ActiveInHierarchy && match(c))
        ?? throw new InvalidOperationException("no " + typeof(T).Name + " on show matches");

    private static T[] Cells<T>() where T : TableViewCell =>
        SceneObject.FindAllOfType<T>().Where(c => c.Owner.ActiveInHierarchy).ToArray();

    /// <summary>
    /// Reads the ids from the server's side in stored order; callers sort them before comparing
    /// them with a list.
    /// </summary>
    private static int[] AlbumIds(BootRig rig, string list, string key) =>
        rig.Server.Player.User["album"]![list]!.AsArray().Select(e => (int)e![key]!).ToArray();

    /// <summary>Every unit and card of the masters but card 7 in the album, so that both lists scroll.</summary>
    private static void FullAlbum(PlayerState player)
    {
        var album = (JsonObject)player.User["album"]!;
        var units = album["unit_list"]!.AsArray();
        // Units 107 to 112 are added without a look at what is there, so the fixture must not hold
        // them already or they would be listed twice. The voice set follows from the id: 107 gives
        // 107001.
        for (int id = 107; id <= 112; id++)
            units.Add(new JsonObject { ["unit_id"] = id, ["talk_rank"] = 0, ["voice_set_id"] = id * 1000 + 1 });
        var pictures = album["picture_list"]!.AsArray();
        // Collects the ids before the loop adds to the same array. Cards already held are kept
        // with their own limit break and are not added a second time.
        var held = pictures.Select(p => (int)p!["picture_id"]!).ToHashSet();
        foreach (int id in Enumerable.Range(1, 12).Where(i => i != 7 && !held.Contains(i)))
            pictures.Add(new JsonObject { ["picture_id"] = id, ["potential_limitbreak"] = 0 });
    }

    /// <summary>
    /// Drags by 1500 and leaves 30 frames for the movement to end. The position falls towards 0 at
    /// the bottom, and the check makes sure that the list really moved, without which a later
    /// return to its place would prove nothing.
    /// </summary>
    private static void ScrollToBottom(BootRig rig, TableViewController list)
    {
        rig.Host.Drag(list.Owner, new System.Numerics.Vector2(0, 1500));
        rig.Host.RunFrames(30);
        Assert.True(list.GetContentPosition() < 0.5f, "the list did not scroll: " + list.GetContentPosition());
    }

    [Fact]
    public async Task The_unit_and_picture_pages_list_the_players_album_and_their_panels_close_back_to_the_lists_place()
    {
        var (rig, sent) = await AtAlbum(FullAlbum);
        // The deconstruction above cannot be an await using itself, so this second variable is
        // what disposes the rig at the end of the test.
        await using var _ = rig;
        Assert.Equal("角色圖鑑", Title);
        Assert.True(Album.m_unit.IsActive);
        Assert.False(Album.m_picture.IsActive);
        Assert.False(ItemHeaderBehaviour.This()!.goldPanel!.ActiveSelf);
        // The album numbers of the fixture units follow their ids.
        Assert.Equal(AlbumIds(rig, "unit_list", "unit_id").Order(), Album.m_unit.m_datas.Select(u => u.unit_id));
        // Unit 112 has the highest id and so comes last, with its number padded to three digits.
        Assert.Equal("012", Album.m_unit.m_datas[^1].number);

        // A unit's panel replaces the album and back brings the list back where it was.
        var units = Album.m_unit.m_tvc;
        ScrollToBottom(rig, units);
        // Taken at the bottom and compared to three decimals after the panel closes, so a list
        // that starts over from the top would fail.
        float unitPlace = units.GetContentPosition();
        var unitCell = CellWhere<AlbumUnitCell>(c => c.Item?.unit_id == 112);
        Assert.Equal("金盞", unitCell.m_name.Text);
        Assert.NotNull(unitCell.m_thumbnail.Sprite);
        rig.Host.Tap(unitCell.Owner);
        rig.WaitForInput(() => Album.m_unit.IsDetailsActive);
        Assert.False(Album.m_rootGO.ActiveSelf);
        Assert.Equal("金盞", AlbumUnitDetails.This!.m_nameText.Text);
        Back(rig);
        rig.WaitForInput(() => Album.m_rootGO.ActiveSelf);
        rig.Host.RunFrames(5);
        Assert.False(Album.m_unit.IsDetailsActive);
        Assert.Equal(unitPlace, units.GetContentPosition(), 3);

        // The picture page: the album's cards by album number, each with its type's icon.
        rig.Host.Tap(Album.m_pageToggle[1].Owner);
        rig.Host.RunFrames(5);
        Assert.Equal("繪卷圖鑑", Title);
        Assert.False(Album.m_unit.IsActive);
        Assert.True(Album.m_picture.IsActive);
        Assert.Equal(AlbumIds(rig, "picture_list", "picture_id").Order(), Album.m_picture.m_datas.Select(p => p.picture_id));
        // Card 7 is the one FullAlbum leaves out, so the page follows the player's album and not
        // the whole master.
        Assert.DoesNotContain(7, Album.m_picture.m_datas.Select(p => p.picture_id));
        Assert.All(Cells<AlbumPictureCell>(), c =>
        {
            Assert.True(c.m_type.Owner.ActiveSelf);
            // Types count from 1 and the sprites from 0, so type 1 shows the first sprite.
            Assert.Same(Album.PictureTypeSprites[c.Item!.type - 1], c.m_type.Sprite);
        });
        // The page on show chosen again changes nothing.
        var data = Album.m_picture.m_tvc.Data.ToList();
        // The rows were copied just before this tap, so the comparison below notices a list that
        // was emptied or put in another order.
        rig.Host.Tap(Album.m_pageToggle[1].Owner);
        rig.Host.RunFrames(3);
        Assert.True(Album.m_picture.IsActive);
        Assert.True(Album.m_pageToggle[1].IsOn);
        Assert.Equal(data, Album.m_picture.m_tvc.Data);

        var pictures = Album.m_picture.m_tvc;
        ScrollToBottom(rig, pictures);
        float picturePlace = pictures.GetContentPosition();
        var card = CellWhere<AlbumPictureCell>(c => c.Item?.picture_id == 12);
        rig.Host.Tap(card.Owner);
        // Fetched once and used for both cards, which is why the second card is checked for state
        // left over from the first.
        var details = AlbumPictureDetails.This!;
        rig.WaitForInput(() => details.IsActive);
        Assert.Equal("竹影", Title);
        Assert.False(details.m_informationPage.Owner.ActiveSelf);
        Assert.True(details.m_pictureImage.Owner.ActiveSelf);
        Assert.NotNull(details.m_pictureImage.Sprite);
        rig.Host.Tap(details.m_informationShowButtonGO);
        rig.WaitForInput(() => details.m_informationHideButtonGO.ActiveSelf);
        Assert.True(details.m_informationPage.Owner.ActiveSelf);
        // Once the page is shown, the first of its five sections is open and the others are
        // folded.
        Assert.Equal([true, false, false, false, false], details.m_informationPage.Cells.Select(c => c.IsOpen));

        // The viewer shows the art alone; its tap brings the details back.
        rig.Host.Tap(details.m_rootGO.Find("Side/ViewerButton")!);
        rig.Host.RunFrames(30);
        Assert.True(details.m_viewer.IsOpen);
        Assert.False(details.m_rootGO.ActiveSelf);
        rig.Host.Tap(details.m_viewer.m_dragButton.Owner);
        rig.Host.RunFrames(30);
        Assert.True(details.m_rootGO.ActiveSelf);

        Back(rig);
        rig.WaitForInput(() => Album.m_rootGO.ActiveSelf);
        rig.Host.RunFrames(5);
        Assert.Equal("繪卷圖鑑", Title);
        Assert.Equal(picturePlace, pictures.GetContentPosition(), 3);

        // Another card opens with its information page closed, with its own album entry's limit break.
        rig.Host.Drag(pictures.Owner, new System.Numerics.Vector2(0, -1500));
        rig.Host.RunFrames(30);
        // Card 3 stands near the top, so the list had to be dragged back before its cell could be
        // found.
        var other = CellWhere<AlbumPictureCell>(c => c.Item?.picture_id == 3);
        rig.Host.Tap(other.Owner);
        rig.WaitForInput(() => details.IsActive);
        Assert.False(details.m_informationPage.Owner.ActiveSelf);
        Assert.True(details.m_informationShowButtonGO.ActiveSelf);
        // The folding seen on the first card belongs to a page that has been shown. Here the page
        // is still closed and its sections all read open, so nothing of that folding is left.
        Assert.All(details.m_informationPage.Cells, c => Assert.True(c.IsOpen));
        Back(rig);
        rig.WaitForInput(() => Album.m_rootGO.ActiveSelf);

        Assert.Equal(sent, rig.Server.Received.Count);
        Back(rig);
        Assert.True(rig.RunToScene("HomeScene"), LoginRig.RecentLog());
    }

    /// <summary>
    /// The end of the runner alone is not enough: the album's own UI has to be back, input enabled
    /// and the screen no longer faded out before the list can be tapped.
    /// </summary>
    private static bool ReplayOver() =>
        StoryDrive.Runner == null && Album.m_uiGO.ActiveSelf && EventSystem.Enabled && !SceneSystem.This().IsScreenOut();

    [Fact]
    public async Task Stories_replay_from_their_list_and_come_back_to_its_place_with_the_home_music_and_a_closed_story_does_not_play()
    {
        var (rig, sent) = await AtAlbum();
        await using var _ = rig;
        var stories = Album.m_grandStories;
        rig.Host.Tap(Album.m_pageToggle[2].Owner);
        rig.Host.RunFrames(5);
        Assert.Equal("主線故事", Title);
        // Built with the album's own functions, so this part checks that the table shows what they
        // return. The fixed values further down, the main story first and 12 unit talks, do not
        // depend on them.
        var expected = AlbumGrandStories.Filtered(AlbumGrandStories.GetGrandStoriesList(), AlbumGrandStories.FILTER_ALL);
        var groups = stories.m_rootTvc.Data.Cast<AlbumGrandStoriesItem>().ToList();
        Assert.Equal(expected.Select(g => (g.type, g.id)), groups.Select(g => (g.type, g.id)));
        Assert.Equal(AlbumGrandStories.StoryType.Main, groups[0].type);
        Assert.Equal(12, groups.Count(g => g.type == AlbumGrandStories.StoryType.UnitTalk));

        // The units only; the same filter again changes nothing; then all again.
        rig.Host.Tap(stories.m_filterToggles[3].Owner);
        rig.Host.RunFrames(3);
        Assert.All(stories.m_rootTvc.Data.Cast<AlbumGrandStoriesItem>(), g => Assert.Equal(AlbumGrandStories.StoryType.UnitTalk, g.type));
        rig.Host.Tap(stories.m_filterToggles[3].Owner);
        rig.Host.RunFrames(3);
        // Filter values are one higher than the toggle's index: toggle 3 stands for filter 4.
        Assert.Equal(4, stories.m_filter);
        Assert.True(stories.m_filterToggles[3].IsOn);
        rig.Host.Tap(stories.m_filterToggles[0].Owner);
        rig.Host.RunFrames(3);
        Assert.Equal(groups.Count, stories.m_rootTvc.Data.Count);

        // The prologue chapter: its cell counts its complete stories.
        var chapter = CellWhere<AlbumGrandStoriesCell>(c => c.Item?.id == 1001);
        // Keeps the item so that the cell's two labels can be checked against its own counts.
        var group = chapter.Item!;
        Assert.Equal(group.complete_count.ToString(System.Globalization.CultureInfo.InvariantCulture), chapter.m_complete_count.Text);
        Assert.Equal("/" + group.comics.Count, chapter.m_total_count.Text);
        rig.Host.Tap(chapter.Owner);
        rig.Host.RunFrames(5);
        Assert.True(stories.IsComicsActive);
        Assert.False(stories.m_rootGO.ActiveSelf);

        var comics = stories.m_comicTvc;
        ScrollToBottom(rig, comics);
        // An open story with a battle replays over its battle's background, and the list comes back where it was.
        float place = comics.GetContentPosition();
        var db = MasterDB.This();
        // Needs a story that is complete and has a battle, so that it can play and has a
        // background to show. The pattern drops cells without an item before the master is asked
        // for the id.
        var open = CellWhere<AlbumGrandStoriesComicCell>(c => c.Item is { is_complete: true } item && db.Episode!.Find(item.id)!.normal_battle_id > 0);
        int episode = open.Item!.id;
        rig.Host.Tap(open.Owner);
        Assert.True(rig.Host.RunUntilReal(() => StoryDrive.Runner != null, 20), LoginRig.RecentLog());
        Assert.False(Album.m_uiGO.ActiveSelf);
        // The replay is told its episode through this static field; the unit talk further down has
        // 0 there.
        Assert.Equal(episode, ComicBehaviour.episodeID);
        // Single also makes sure that just one background hangs under the node.
        var battleBG = Album.m_battleBgTR.Owner.Children.Single();
        Assert.Equal(new System.Numerics.Vector3(1.589f, 1.542f, 1), battleBG.Transform.LocalScale);
        StoryDrive.PlayThrough(rig, ReplayOver);
        rig.Host.RunFrames(10);
        Assert.True(stories.IsComicsActive);
        Assert.Equal(place, comics.GetContentPosition(), 3);
        // The replay has to give way to track 1002, the home music, again.
        Assert.Equal(1002, SoundSystem.This().m_bgmno);
        Assert.True(Album.m_bgGO!.ActiveSelf);
        Assert.DoesNotContain(Album.m_battleBgTR.Owner.Children, c => c.IsAlive);

        // The first chapter: a story not yet cleared is closed, and its closed look takes the tap, so nothing plays.
        Back(rig);
        // Groups are told apart by type and id together, so the id alone is not relied on.
        rig.Host.Tap(CellWhere<AlbumGrandStoriesCell>(c => c.Item?.id == 1 && c.Item.type == AlbumGrandStories.StoryType.Main).Owner);
        rig.Host.RunFrames(5);
        // The titles start over after the third, so a title does not name one story, and the cell
        // below is picked by id.
        Assert.Equal(["第1話", "第2話", "第3話", "第1話", "第2話", "第3話"], comics.Data.Cast<AlbumGrandStoriesComicItem>().Select(c => c.title));
        var closed = CellWhere<AlbumGrandStoriesComicCell>(c => c.Item?.id == 1202);
        Assert.True(closed.m_closeGO.ActiveSelf);
        Assert.False(closed.m_openGO.ActiveSelf);
        rig.Host.Tap(closed.Owner);
        // Leaves time for a replay that would start with a delay, so that its absence means
        // something.
        rig.Host.RunSeconds(1.5f);
        Assert.True(Album.m_uiGO.ActiveSelf);
        Assert.Null(StoryDrive.Runner);

        // A unit's talk: the player's talk rank 1 opens the first; it plays without a battle background.
        Back(rig);
        Assert.False(stories.IsComicsActive);
        // Switches to another track first, so the 1002 expected after the talk must have been set
        // by the return and cannot be left over from before.
        SoundSystem.This().PlayBGM(2001);
        var unit = CellWhere<AlbumGrandStoriesCell>(c => c.Item?.id == 101 && c.Item.type == AlbumGrandStories.StoryType.UnitTalk);
        // One of two talks is complete, which matches the cells below: talk 1 is open and talk 2
        // is closed.
        Assert.Equal("1", unit.m_complete_count.Text);
        Assert.Equal("/2", unit.m_total_count.Text);
        rig.Host.Tap(unit.Owner);
        rig.Host.RunFrames(5);
        var talk = CellWhere<AlbumGrandStoriesComicCell>(c => c.Item?.id == 1);
        Assert.True(talk.m_openGO.ActiveSelf);
        Assert.True(CellWhere<AlbumGrandStoriesComicCell>(c => c.Item?.id == 2).m_closeGO.ActiveSelf);
        rig.Host.Tap(talk.Owner);
        Assert.True(rig.Host.RunUntilReal(() => StoryDrive.Runner != null, 20), LoginRig.RecentLog());
        Assert.Equal(0, ComicBehaviour.episodeID);
        Assert.DoesNotContain(Album.m_battleBgTR.Owner.Children, c => c.IsAlive);
        var log = StoryDrive.PlayThrough(rig, ReplayOver);
        // The log of the replay shows that the talk which played is the one belonging to the unit
        // tapped.
        Assert.Contains(log, l => l.Contains("雪凜的故事1", StringComparison.Ordinal));
        rig.Host.RunFrames(10);
        Assert.True(stories.IsComicsActive);
        Assert.Equal(1002, SoundSystem.This().m_bgmno);

        // Nothing was sent: the replays record no progress.
        Assert.Equal(sent, rig.Server.Received.Count);
        // The first back goes from the unit's talks to the groups, the second from the album to
        // the home scene.
        Back(rig);
        Back(rig);
        Assert.True(rig.RunToScene("HomeScene"), LoginRig.RecentLog());
    }
}
