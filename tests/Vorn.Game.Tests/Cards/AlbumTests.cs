/*
 * Drives the album scene and its story-group logic with master tables and users built by the
 * tests. `Publish` puts altered tables into `MasterDB`, `UserWithAlbum` makes the player, and only
 * then does `OpenAlbum` load the scene, whose lists are read as soon as it is ready. The group
 * tests mostly call `AlbumGrandStories` directly with a fixed time from `At`. The replay tests put
 * `FakeReplay` in place of the story runner and compare the steps it noted.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using Applet;
using Pack.Master;
using Vorn.Engine;
using Vorn.Game.Tests.Master;
using Vorn.Game.Tests.Platform;
using Vorn.Game.Tests.UserModel;
using T = AlbumGrandStories.StoryType;

namespace Vorn.Game.Tests.Cards;

/// <summary>
/// The album on the fixture masters with small additions of its own: which rows its lists keep and in what
/// order, the pages and the back action, the story groups at several server times, and the replay's course over
/// a fake story runner.
/// </summary>
[Collection("Engine")]
public sealed class AlbumTests : HostedTest, IDisposable
{
    /// <summary>
    /// The class lists `IDisposable` again, so a call through the interface lands here. The static
    /// marketing settings and the master database outlive a test and are reset first; the plain
    /// `Dispose()` call then runs the inherited clean-up.
    /// </summary>
    void IDisposable.Dispose()
    {
        Vorn.MarketingConfig.SDK_TOKEN = "";
        VornMarketing.Adapter = null;
        MasterDB.Reset();
        Dispose();
    }

    // ---- master tables extended by rows of the test ----

    private static List<KeyValuePair<string, object?>> FieldsOf(object record) =>
        record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken)
            .Select(f => new KeyValuePair<string, object?>(f.Name, f.GetValue(record) switch
            {
                int i => (long)i,
                null when f.FieldType == typeof(string) => "",
                var v => v,
            })).ToList();

    /// <summary>Publishes the table of the records: the fixture's rows (unless replaced) followed by the added ones.</summary>
    private static void Publish<TTable>(IEnumerable<object> fixtureRows, params object[] added) where TTable : MasterTable, new()
    {
        // Fixture rows are turned into name and value pairs by reflection, in metadata order, with
        // `int` widened to `long` and a null string written as empty text. The added rows come
        // last, which matters to the tests that check table order.
        var records = fixtureRows.Select(FieldsOf).Concat(added.Select(MasterTestFiles.Fields)).ToList();
        var table = new TTable();
        // The rows are written out as a master file and read back by the table's own `Initialize`,
        // so they pass through the same parsing as a real table before `Publish` replaces the one
        // in the database.
        table.Initialize(new MasterFileWriter().File(new MasterFixture { Table = table.TableName, Key = ["id"], Records = records }));
        MasterDB.This().Publish(table.TableName, table);
    }

    private static object Unit(int id, int albumId) => new { id, name = "u" + id, album_id = albumId };

    private static object Picture(int id, int albumId, int type = 1) => new { id, name = "p" + id, album_id = albumId, type, rare = 3 };

    /// <summary>
    /// Builds the player from quest progress and then gives it an album with exactly the listed
    /// units and pictures. Unit 101 gets talk rank 1 and other units rank 0, and the talk tests
    /// depend on that difference.
    /// </summary>
    private static User UserWithAlbum(int[] units, (int Id, int Limitbreak)[] pictures, params (int Episode, int N, int H, int L, int Scenario)[] progress)
    {
        var user = QuestTables.UserWith(progress);
        user.album = new UserData.Album();
        foreach (var id in units)
            user.album.unit_list.Add(new UserData.AlbumUnit { unit_id = id, talk_rank = id == 101 ? 1 : 0 });
        foreach (var (id, lb) in pictures)
            user.album.picture_list.Add(new UserData.AlbumPicture { picture_id = id, potential_limitbreak = lb });
        return user;
    }

    /// <summary>
    /// Waits up to 10 seconds for the scene to report itself ready, then runs three more frames
    /// before handing it over. Masters, user and game time must be set before the call, since the
    /// scene works from them.
    /// </summary>
    private AlbumBehaviour OpenAlbum()
    {
        SceneSystem.This().LoadScene(AlbumBehaviour.SCENE_PATH, null);
        Assert.True(Host.RunUntil(() => AlbumBehaviour.This is { IsReady: true }, 10f), "the album never opened");
        Host.RunFrames(3);
        return AlbumBehaviour.This!;
    }

    // ---- the lists ----

    public static TheoryData<string, (int Id, int Album)[], int[], int[]> ListCases => new()
    {
        { "equal numbers keep the table's order", [(201, 3), (202, 1), (203, 3), (204, 2)], [201, 202, 203, 204], [202, 204, 201, 203] },
        { "a number of 0 or less is left out, entry or not", [(201, 0), (202, -1), (203, 1)], [201, 202, 203], [203] },
        { "a row without an album entry is left out", [(201, 1), (202, 2), (203, 3)], [202], [202] },
        { "an empty album lists nothing", [(201, 1)], [], [] },
    };

    /// <summary>
    /// In the first case the album numbers are 3, 1, 3 and 2 for ids 201 to 204. Sorting gives 202,
    /// 204, then 201 before 203, because those two tie on 3 and stay in table order.
    /// </summary>
    [Theory]
    [MemberData(nameof(ListCases))]
    public void Both_pages_list_the_album_entries_by_album_number(string name, (int Id, int Album)[] rows, int[] album, int[] listed)
    {
        FixtureMaster.Load();
        // The empty first argument drops the fixture's rows, so the case's rows are the whole
        // table. Units and pictures get the same ids and numbers, which lets one expected list
        // serve both pages.
        Publish<UnitTable>([], rows.Select(r => Unit(r.Id, r.Album)).ToArray());
        Publish<PictureTable>([], rows.Select(r => Picture(r.Id, r.Album)).ToArray());
        UserWithAlbum(album, album.Select(id => (id, 0)).ToArray());
        var scene = OpenAlbum();
        // Compared inside `Assert.True` so that a failure shows the case's name.
        Assert.True(listed.SequenceEqual(scene.m_unit.m_datas.Select(u => u.unit_id)), name);
        Assert.Equal(listed, scene.m_picture.m_datas.Select(p => p.picture_id));
        Assert.Equal(listed, scene.m_unit.m_tvc.Data.Cast<AlbumUnitItem>().Select(u => u.unit_id));
        // The shown number is padded to three digits, so album number 3 reads `003`. In the paths
        // below, a unit id is padded to four digits while a picture id is used as it is.
        Assert.All(scene.m_unit.m_datas, u => Assert.Equal(string.Format(CultureInfo.InvariantCulture, "{0:000}", rows.First(r => r.Id == u.unit_id).Album), u.number));
        Assert.All(scene.m_unit.m_datas, u => Assert.Equal($"Assets/Vorn/Units/{u.unit_id:0000}/01/Thumbnail/Large.png", u.path));
        Assert.All(scene.m_picture.m_datas, p => Assert.Equal($"Assets/Vorn/Pictures/{p.picture_id}/ThumbLarge.png", p.path));
    }

    [Fact]
    public void A_picture_type_of_1_to_4_shows_its_icon_and_any_other_none()
    {
        FixtureMaster.Load();
        int[] types = [0, 1, 2, 3, 4, 5, -1];
        // The album numbers start at 1, since a picture numbered 0 would be left out of the list
        // and its icon never checked.
        Publish<PictureTable>([], types.Select((t, i) => Picture(301 + i, i + 1, t)).ToArray());
        UserWithAlbum([], types.Select((_, i) => (301 + i, 0)).ToArray());
        var scene = OpenAlbum();
        scene.OnPageChange(1);
        Host.RunFrames(5);
        // Cells that are not on show are skipped, and the rest are sorted by picture id so that
        // the result lines up with `types` whatever order the search returns.
        var icons = SceneObject.FindAllOfType<AlbumPictureCell>().Where(c => c.Owner.ActiveInHierarchy).OrderBy(c => c.Item!.picture_id)
            .Select(c => c.m_type.Owner.ActiveSelf ? c.m_type.Sprite?.Name : null).ToArray();
        // A hidden icon object gives null and is compared as empty text, so types 0, 5 and -1 must
        // give an empty entry.
        Assert.Equal(["", "icon_prunus", "icon_orchid", "icon_chrysanthemum", "icon_bamboo", "", ""], icons.Select(i => i ?? ""));
    }

    // ---- the pages and the back action ----

    private AlbumBehaviour FixtureAlbum()
    {
        // The shared starting point of the page, back, card and replay tests. Picture 3 has limit
        // break 4, picture 5 has 0 and picture 2 has 2; `LockCases` repeats these numbers, so the
        // two must change together.
        FixtureMaster.Load();
        UserWithAlbum([101, 102, 103], [(3, 4), (5, 0), (2, 2)], (1102, 2, -2, -2, 0));
        return OpenAlbum();
    }

    [Fact]
    public void The_album_opens_on_the_units_and_choosing_the_page_on_show_changes_nothing()
    {
        var scene = FixtureAlbum();
        Assert.Equal(AlbumBehaviour.AlbumPage.Unit, scene.m_activePage);
        Assert.Equal("角色圖鑑", TitleHeaderBehaviour.This()!.m_titleText!.Text);
        Assert.Equal([true, false, false], new[] { scene.m_unit.IsActive, scene.m_picture.IsActive, scene.m_grandStories.IsActive });

        // A copy of the rows taken before page 0 is chosen again; the list must hold equal rows in
        // the same order afterwards.
        var rows = scene.m_unit.m_tvc.Rows.ToList();
        scene.OnPageChange(0);
        Host.RunFrames(2);
        Assert.Equal(rows, scene.m_unit.m_tvc.Rows);
        Assert.True(scene.m_pageToggle[0].IsOn);

        // The order 2, 1, 0 makes each step a real change of page and ends on the page the album
        // opened with. The same index serves as the `AlbumPage` value and as the toggle's
        // position.
        foreach (var (page, title) in new[] { (2, "主線故事"), (1, "繪卷圖鑑"), (0, "角色圖鑑") })
        {
            scene.OnPageChange(page);
            Host.RunFrames(2);
            Assert.Equal((AlbumBehaviour.AlbumPage)page, scene.m_activePage);
            Assert.Equal(title, TitleHeaderBehaviour.This()!.m_titleText!.Text);
            Assert.Equal([page == 0, page == 1, page == 2], new[] { scene.m_unit.IsActive, scene.m_picture.IsActive, scene.m_grandStories.IsActive });
            Assert.Equal([page == 0, page == 1, page == 2], scene.m_pageToggle.Select(t => t.IsOn));
        }
    }

    /// <summary>
    /// The first text names the level to open, the second what must be on show after one press of
    /// back. The `top` case opens nothing, so back has to leave the album.
    /// </summary>
    public static TheoryData<string, string> BackCases => new()
    {
        { "unit panel", "the unit list" },
        { "unit viewer", "the unit panel" },
        { "voice-set pull-down", "the unit panel" },
        { "card viewer", "the card details" },
        { "card details", "the card list" },
        { "story list", "the group list" },
        { "top", "home" },
    };

    [Theory]
    [MemberData(nameof(BackCases))]
    public void Back_closes_the_innermost_open_level(string open, string after)
    {
        var scene = FixtureAlbum();
        switch (open)
        {
            case "unit panel":
            case "unit viewer":
            case "voice-set pull-down":
                scene.m_unit.ShowDetails(101);
                // The panel must be open and input back on before the viewer or the pull-down is
                // opened over it.
                Assert.True(Host.RunUntil(() => scene.m_unit.IsDetailsActive && PentopSystem.This().IsEnabled(), 5));
                if (open == "unit viewer")
                    AlbumUnitDetails.This!.OnViewerClick();
                if (open == "voice-set pull-down")
                    AlbumUnitDetails.This!.m_voicePage.OnVoiceSetChange();
                Assert.True(Host.RunUntil(() => PentopSystem.This().IsEnabled(), 5));
                break;
            case "card viewer":
            case "card details":
                scene.OnPageChange(1);
                scene.m_picture.ShowDetails(3);
                Assert.True(Host.RunUntil(() => scene.m_picture.IsDetailsActive && PentopSystem.This().IsEnabled(), 5));
                if (open == "card viewer")
                    AlbumPictureDetails.This!.OnViewerClick();
                break;
            case "story list":
                scene.OnPageChange(2);
                Host.RunFrames(2);
                scene.m_grandStories.ShowComics(scene.m_grandStories.m_datas[0]);
                break;
        }
        Host.RunFrames(2);
        // Taps the header's button instead of calling a method, so the press takes the path of a
        // player's input and needs input to be enabled.
        Host.Tap(TitleHeaderBehaviour.This()!.Owner.Find("BackButton")!);
        Host.RunUntil(() => PentopSystem.This().IsEnabled(), 5);
        Host.RunFrames(2);
        // Apart from `home`, the levels are tested from the innermost outwards, so a level left
        // open hides those beneath it. If the unit viewer failed to close, the result would be
        // `the unit viewer` and not the expected `the unit panel`. For `home`, a scene change
        // still under way counts as well.
        string shown = after switch
        {
            "home" => SceneManager.IsLoading || SceneManager.ActiveScene.Name == "HomeScene" ? "home" : "album",
            _ => AlbumUnitDetails.This!.m_viewer.IsOpen ? "the unit viewer"
                : AlbumUnitDetails.This.m_voicePage.m_voiceSetView.IsOpen ? "the voice-set pull-down"
                : scene.m_unit.IsDetailsActive ? "the unit panel"
                : AlbumPictureDetails.This!.m_viewer.IsOpen ? "the card viewer"
                : scene.m_picture.IsDetailsActive ? "the card details"
                : scene.m_grandStories.IsComicsActive ? "the story list"
                : scene.m_rootGO.ActiveSelf && scene.m_grandStories.IsActive ? "the group list"
                : scene.m_rootGO.ActiveSelf && scene.m_picture.IsActive ? "the card list"
                : scene.m_rootGO.ActiveSelf && scene.m_unit.IsActive ? "the unit list" : "nothing",
        };
        Assert.Equal(after, shown);
    }

    // ---- the card details ----

    public static TheoryData<int, int, bool[]> LockCases => new()
    {
        { 5, 0, [true, false, false, false, false] },
        { 2, 2, [true, true, true, false, false] },
        { 3, 4, [true, true, true, true, true] },
    };

    /// <summary>
    /// The first text is open from the start and each limit break opens one more: 0 opens one, 2
    /// opens three and 4 opens all five.
    /// </summary>
    [Theory]
    [MemberData(nameof(LockCases))]
    public void A_cards_flavour_texts_open_by_its_album_entrys_limit_break_and_its_information_page_opens_closed(int card, int limitbreak, bool[] open)
    {
        var scene = FixtureAlbum();
        scene.OnPageChange(1);
        // The page left open on another card does not carry over.
        scene.m_picture.ShowDetails(card == 3 ? 5 : 3);
        var details = AlbumPictureDetails.This!;
        Assert.True(Host.RunUntil(() => details.IsActive && PentopSystem.This().IsEnabled(), 5));
        // The information page is opened on the first card on purpose. Without this step, the
        // later check that it is closed would pass even if its state were kept between cards.
        details.OnInformationShowClick();
        Assert.True(Host.RunUntil(() => PentopSystem.This().IsEnabled(), 5));
        Assert.True(details.m_informationPage.Owner.ActiveSelf);
        scene.m_picture.HideDetails();
        // The next card is opened only when the list is back on show and input is on, so the two
        // transitions do not overlap.
        Assert.True(Host.RunUntil(() => scene.m_rootGO.ActiveSelf && PentopSystem.This().IsEnabled(), 5));
        Assert.Equal("繪卷圖鑑", TitleHeaderBehaviour.This()!.m_titleText!.Text);

        scene.m_picture.ShowDetails(card);
        // Input is already off when `ShowDetails` returns, before a frame has run, so a second tap
        // cannot slip in during the transition.
        Assert.False(PentopSystem.This().IsEnabled());
        Assert.True(Host.RunUntil(() => details.IsActive && PentopSystem.This().IsEnabled(), 5));
        var record = MasterDB.This().Picture!.Find(card)!;
        // Checks the fixture itself: the limit break named by the case has to be the one in the
        // user's album, or the expected open texts would mean nothing.
        Assert.Equal(limitbreak, User.This()!.album!.FindPicture(card)!.potential_limitbreak);
        Assert.Equal(record.name, TitleHeaderBehaviour.This()!.m_titleText!.Text);
        Assert.Equal(record.illustrator_name, details.m_illustratorText.Text);
        Assert.False(details.m_informationPage.Owner.ActiveSelf);
        Assert.True(details.m_informationShowButtonGO.ActiveSelf);
        Assert.False(details.m_informationHideButtonGO.ActiveSelf);
        Assert.Equal(open, details.m_informationPage.Cells.Select(c => c.IsOpen));
        Assert.Equal(["解說1", "解說2", "解說3", "解說4", "解說5"], details.m_informationPage.Cells.Select(c => c.m_tagText.Text));
        Assert.Equal([record.flavor_text1, record.flavor_text2, record.flavor_text3, record.flavor_text4, record.flavor_text5],
            details.m_informationPage.Cells.Select(c => c.m_descriptionText.Text));
    }

    // ---- the story groups ----

    private static readonly DateTime BeforeExtra = new(2026, 6, 1, 0, 0, 0);
    /// <summary>
    /// Lies after the start of event 4's extra period and before the start of event 5, so it tells
    /// the two conditions apart.
    /// </summary>
    private static readonly DateTime InExtra = new(2026, 12, 15, 0, 0, 0);
    private static readonly DateTime EventFiveOn = new(2027, 1, 2, 0, 0, 0);

    /// <summary>
    /// The clock function returns 0 on each call, so no running time is added to `now` and the
    /// results do not depend on how long a test takes.
    /// </summary>
    private static GameTime At(DateTime now)
    {
        var time = new GameTime(() => 0f);
        time.Reset(now);
        return time;
    }

    /// <summary>
    /// The fixture masters and three chapters more: one of daily and empty scripts only, one of event 5 (it starts
    /// 2027-01-01 and has no extra period), one of event 4 (its extra period starts 2026-12-01) whose sections lie
    /// out of order in the table; and a talk of rank 0 for unit 107, whom the player never had.
    /// </summary>
    private static User Stories()
    {
        var db = FixtureMaster.Load();
        Publish<ChapterTable>(db.Chapter!.ToList(),
            QuestTables.Chapter(901, 9, 0), QuestTables.Chapter(902, 2, 0, 5), QuestTables.Chapter(903, 0, 0, 4));
        // The last two arguments are the mode and the section number. Sections 9022 and 9032 have
        // mode 1, the extra mode; 9031 is section 1 of its chapter but stands last in the table,
        // so table order alone would give the wrong sequence.
        Publish<SectionTable>(db.Section!.ToList(),
            QuestTables.Section(9011, 901, 0, 1), QuestTables.Section(9021, 902, 0, 1), QuestTables.Section(9022, 902, 1, 1),
            QuestTables.Section(9032, 903, 1, 1), QuestTables.Section(9033, 903, 0, 2), QuestTables.Section(9031, 903, 0, 1));
        // Episode 903101 has number 2 and 903102 number 1, so sorting by id and sorting by number
        // give different results. Chapter 901 gets only a daily path and an empty one.
        Publish<EpisodeTable>(db.Episode!.ToList(),
            Episode(901101, 901, 9011, 1, "Daily/Wave1.asset"), Episode(901102, 901, 9011, 2, ""),
            Episode(902101, 902, 9021, 1, "e/902/1.asset"), Episode(902201, 902, 9022, 1, "e/902/x1.asset"),
            Episode(903101, 903, 9031, 2, "e/903/2.asset"), Episode(903102, 903, 9031, 1, "e/903/1.asset"),
            Episode(903201, 903, 9032, 1, "e/903/x1.asset"), Episode(903301, 903, 9033, 1, "e/903/s2.asset"));
        Publish<UnitTalkTable>(db.UnitTalk!.ToList(),
            new { id = 901, unit_id = 107, talk_rank = 0, trust = 0, title = "白露的故事0", comic_filepath = "Talk/107/1.asset" });
        // Progress is also given to the daily story 901101 and to 902101 of the event that starts
        // later. Both chapters must still be missing when their conditions fail, which shows that
        // a cleared story alone does not list a chapter.
        return UserWithAlbum([101, 102], [],
            (1102, 2, -2, -2, 0), (1301, 2, -2, -2, 0), (101102, 2, -2, -2, 0), (901101, 2, -2, -2, 1), (902101, 2, -2, -2, 1), (903101, 2, -2, -2, 1), (903201, 2, -2, -2, 1));
    }

    private static object Episode(int id, int chapter, int section, int number, string path) => new
    {
        id, chapter_id = chapter, section_id = section, title = "e" + id, sub_title = "", number, type = 1,
        normal_battle_id = 0, hard_battle_id = 0, lunatic_battle_id = 0, comic_filepath = path, open_type = 0,
    };

    /// <summary>
    /// Puts a letter for the kind before the id, as in `M1`, `E903` or `U107`, so groups of
    /// different kinds cannot be confused when their ids are equal.
    /// </summary>
    private static string Key(AlbumGrandStoriesItem g) => g.type switch { T.Main => "M", T.Event => "E", _ => "U" } + g.id;

    public static TheoryData<DateTime, string[]> GroupCases => new()
    {
        // Chapter 1 and event chapter 101 have a cleared story; 901 only cleared daily scripts; 2 and 1002 none.
        { BeforeExtra, ["M1", "E101", "E903"] },
        { InExtra, ["M1", "E101", "E903"] },
        { EventFiveOn, ["M1", "E101", "E902", "E903"] },
    };

    /// <summary>
    /// The first two times expect the same chapters: the extra period changes which stories chapter
    /// 903 holds, not whether it is listed. Chapter 902 appears only at the third time, once its
    /// event has started.
    /// </summary>
    [Theory]
    [MemberData(nameof(GroupCases))]
    public void Chapters_are_listed_once_started_and_with_a_cleared_story_then_every_unit_with_talks(DateTime now, string[] chapters)
    {
        var user = Stories();
        var groups = AlbumGrandStories.GetGrandStoriesList(MasterDB.This(), user, At(now));
        Assert.Equal(chapters, groups.Where(g => g.type != T.UnitTalk).Select(Key));
        // Every unit with talk scripts, in the Unit table's order, whether the player had it or not.
        Assert.Equal(Enumerable.Range(101, 12).Select(id => "U" + id), groups.Where(g => g.type == T.UnitTalk).Select(Key));
        // The full sequence is compared too, so a unit group standing among the chapters would
        // fail although both filtered checks pass.
        Assert.Equal(chapters.Concat(Enumerable.Range(101, 12).Select(id => "U" + id)), groups.Select(Key));

        // The main chapter never lists its extra section, cleared or not.
        var main = groups.Single(g => Key(g) == "M1");
        Assert.Equal([1101, 1102, 1103, 1201, 1202, 1203], main.comics.Select(c => c.id));
        Assert.Equal(main.comics.Count(c => c.is_complete), main.complete_count);
        Assert.False(main.comics.Single(c => c.id == 1202).is_complete);

        var extra = groups.Single(g => Key(g) == "E903").comics.Where(c => c.mode == SectionMaster.MODE_EXTRA).Select(c => c.id);
        // Story 903201 is cleared in the user's progress at all three times, so only the time
        // decides whether it is listed.
        Assert.Equal(now >= InExtra ? [903201] : [], extra);
        // Group E902 exists only in the last case, and the pattern skips the check in the others.
        // Its extra section's story 902201 must be missing, as its event has no extra period.
        if (groups.SingleOrDefault(g => Key(g) == "E902") is { } five)
            Assert.Equal([902101], five.comics.Select(c => c.id));
    }

    /// <summary>
    /// Unit 101 has album talk rank 1, so its first talk is complete and its second is not. Unit
    /// 102 has rank 0 and completes neither. Unit 107 has no album entry at all, yet its rank 0
    /// talk 901 counts as complete.
    /// </summary>
    [Fact]
    public void A_units_talks_are_complete_up_to_its_album_talk_rank_and_a_talk_of_rank_0_always()
    {
        var user = Stories();
        var groups = AlbumGrandStories.GetGrandStoriesList(MasterDB.This(), user, At(InExtra));
        (int Id, bool Complete)[] Talks(int unit) => groups.Single(g => Key(g) == "U" + unit).comics.Select(c => (c.id, c.is_complete)).ToArray();
        Assert.Equal([(1, true), (2, false)], Talks(101));
        Assert.Equal([(3, false), (4, false)], Talks(102));
        Assert.Equal([(13, false), (14, false), (901, true)], Talks(107));
        var unit = groups.Single(g => Key(g) == "U107");
        Assert.Equal((1, 7, "白露"), (unit.complete_count, unit.number, unit.title));
        Assert.All(unit.comics, c => Assert.Equal((0, 0), (c.mode, c.section_number)));
        // A talk's number here is its rank. The rank 0 talk comes last because its row was
        // appended to the table: the group keeps table order and is not sorted at this point.
        Assert.Equal([1, 2, 0], unit.comics.Select(c => c.number));
    }

    [Fact]
    public void The_groups_sort_by_kind_then_number_and_a_groups_stories_by_mode_section_and_number()
    {
        var user = Stories();
        var groups = AlbumGrandStories.GetGrandStoriesList(MasterDB.This(), user, At(EventFiveOn));
        // The filter is a set of bits: 1 for main chapters, 2 for events and 4 for units. So 7
        // shows all three kinds, 5 shows main chapters and units, and 0 shows nothing.
        Assert.Equal(["M1", "E903", "E101", "E902", "U101", "U102"], AlbumGrandStories.Filtered(groups, 7).Select(Key).Take(6));
        Assert.Equal(["E903", "E101", "E902"], AlbumGrandStories.Filtered(groups, 2).Select(Key));
        Assert.Equal(["M1", "U101"], AlbumGrandStories.Filtered(groups, 5).Select(Key).Take(2));
        Assert.Empty(AlbumGrandStories.Filtered(groups, 0));
        var stories = AlbumGrandStories.Ordered(groups.Single(g => Key(g) == "E903").comics);
        // Mode decides first, then section, then number. Within section 1, story 903102 has number
        // 1 and precedes 903101; 903301 follows from section 2; 903201 is last because it is an
        // extra story, although its section number is 1.
        Assert.Equal([903102, 903101, 903301, 903201], stories.Select(c => c.id));
    }

    [Fact]
    public void The_events_only_filter_hides_main_chapters_and_units_and_the_same_choice_again_does_nothing()
    {
        Stories();
        // Set before the scene opens, as the scene takes no time argument. At this time event 5
        // has not started, so the filtered list below holds two events and not three.
        GameSystem.This().Time = At(InExtra);
        var scene = OpenAlbum();
        var stories = scene.m_grandStories;
        scene.OnPageChange(2);
        Host.RunFrames(3);
        Assert.Equal(AlbumGrandStories.FILTER_ALL, stories.m_filter);
        Assert.True(stories.m_firstFilterToggle.IsOn);
        Host.Tap(stories.m_filterToggles[2].Owner);
        Host.RunFrames(3);
        Assert.Equal(["E903", "E101"], stories.m_rootTvc.Data.Cast<AlbumGrandStoriesItem>().Select(Key));
        // The rows are copied before filter 2 is chosen a second time, and must be equal
        // afterwards.
        var rows = stories.m_rootTvc.Rows.ToList();
        stories.OnFilter(2);
        Host.RunFrames(2);
        Assert.Equal(rows, stories.m_rootTvc.Rows);
        Assert.Equal([false, false, true, false], stories.m_filterToggles.Select(t => t.IsOn));
    }

    // ---- the replay ----

    /// <summary>A story runner that notes each step with what the album shows at that moment.</summary>
    private sealed class FakeReplay(AlbumBehaviour album, bool makes) : IStoryReplay
    {
        public readonly List<string> Steps = [];

        /// <summary>
        /// Describes the album at the moment of the call as one line of text, so a step and the
        /// state around it are compared together. Only living children of the battle background are
        /// counted, as a destroyed one may still be in the list.
        /// </summary>
        private string State() =>
            $"ui {(album.m_uiGO.ActiveSelf ? "on" : "off")}, bg {(album.m_bgGO!.ActiveSelf ? "on" : "off")}, " +
            $"battle bg {album.m_battleBgTR.Owner.Children.Count(c => c.IsAlive)}, input {(PentopSystem.This().IsEnabled() ? "on" : "off")}, " +
            $"screen {(SceneSystem.This().IsScreenOut() ? "out" : "in")}";

        public IEnumerator Make(SceneObject host, Action<bool> made)
        {
            Steps.Add("make: " + State());
            // Reports whether the story object could be made. With false, the album must skip
            // loading and playing but still call `Destroy`, as the last replay case expects.
            made(makes);
            yield break;
        }

        public IEnumerator Load(string path)
        {
            // Notes the static episode id as well, which must therefore be set before loading
            // begins; for a unit talk it has to be 0.
            Steps.Add($"load {path} episode {ComicBehaviour.episodeID}");
            yield break;
        }

        public IEnumerator Play()
        {
            Steps.Add("play: " + State());
            // Lasts one frame, so the album really has to wait for the story before it restores
            // itself.
            yield return null;
        }

        public void Destroy() => Steps.Add("destroy");
    }

    /// <summary>
    /// The columns are the case's name, the story's id, whether it is a unit talk, whether the
    /// story object can be made, the expected steps and the title the marketing event must contain.
    /// Input is off while the story is made and on while it plays.
    /// </summary>
    public static TheoryData<string, int, bool, bool, string[], string> ReplayCases => new()
    {
        {
            "an episode with a normal battle", 1102, false, true,
            [
                "make: ui off, bg off, battle bg 1, input off, screen out",
                "load Assets/Vorn/Comics/uo/01/01/02.asset episode 1102",
                "play: ui off, bg off, battle bg 1, input on, screen out",
                "destroy",
            ],
            "第2話"
        },
        {
            "an episode without a battle", 1101, false, true,
            [
                "make: ui off, bg off, battle bg 0, input off, screen out",
                "load Assets/Vorn/Comics/uo/01/01/01.asset episode 1101",
                "play: ui off, bg off, battle bg 0, input on, screen out",
                "destroy",
            ],
            "第1話"
        },
        {
            // Talk 1102 does not exist; the talk's own row names it, and no episode's battle is looked up.
            "a unit talk", 1, true, true,
            [
                "make: ui off, bg off, battle bg 0, input off, screen out",
                "load Assets/Vorn/Comics/uo/Talk/101/1.asset episode 0",
                "play: ui off, bg off, battle bg 0, input on, screen out",
                "destroy",
            ],
            "雪凜的故事1"
        },
        {
            "a story object that cannot be had", 1102, false, false,
            ["make: ui off, bg off, battle bg 1, input off, screen out", "destroy"],
            "第2話"
        },
    };

    [Theory]
    [MemberData(nameof(ReplayCases))]
    public void A_replay_hides_the_album_plays_the_story_and_comes_back_to_the_story_list_with_the_home_music(
        string name, int id, bool talk, bool makes, string[] steps, string title)
    {
        var scene = FixtureAlbum();
        // Recording starts before the replay, so the event sent for it is caught.
        var marketing = MarketingRecording.Start();
        var fake = new FakeReplay(scene, makes);
        // The fake has to be in place before `PlayComic`, which takes no runner as an argument.
        AlbumBehaviour.StoryReplaySeam = fake;
        scene.OnPageChange(2);
        Host.RunFrames(2);
        var group = scene.m_grandStories.m_datas.First(g => g.type == (talk ? T.UnitTalk : T.Main));
        scene.m_grandStories.ShowComics(group);
        Host.RunFrames(3);
        // Starts other music first, so that finding 1002 at the end shows the replay's return put
        // the home music on.
        SoundSystem.This().PlayBGM(2001);
        // Only the id and the script path are filled in. The title expected in the marketing event
        // is therefore not supplied by this item and has to be looked up from the id.
        var comic = new AlbumGrandStoriesComicItem { id = id, comic_filepath = talk ? "Talk/101/1.asset" : MasterDB.This().Episode!.Find(id)!.comic_filepath! };
        scene.m_grandStories.PlayComic(comic);
        Assert.False(PentopSystem.This().IsEnabled());
        // Waiting for `destroy` alone would be too early, since the album still has to bring the
        // screen and input back after it.
        Assert.True(Host.RunUntil(() => fake.Steps.Contains("destroy") && PentopSystem.This().IsEnabled() && !SceneSystem.This().IsScreenOut(), 10), name);
        Host.RunFrames(2);

        Assert.Equal(steps, fake.Steps);
        Assert.Equal(1002, SoundSystem.This().m_bgmno);
        Assert.True(scene.m_uiGO.ActiveSelf);
        Assert.True(scene.m_bgGO!.ActiveSelf);
        Assert.DoesNotContain(scene.m_battleBgTR.Owner.Children, c => c.IsAlive);
        // The player must return to the stories of the chosen group, not to the list of groups.
        Assert.True(scene.m_grandStories.IsComicsActive);
        Assert.Contains(marketing.Calls, c => c.Contains("[Display]play_story", StringComparison.Ordinal) && c.Contains(title, StringComparison.Ordinal));
    }
}
