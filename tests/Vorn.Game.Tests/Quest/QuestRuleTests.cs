/*
 * Sets up master tables and a player's progress, then asks the quest classes' rules for their
 * answers. Most rules take no user and read static state, namely the current user, the difficulty,
 * the tab and the extra mode, so a test has to set these before it calls a rule. Some tests
 * publish small tables of their own in place of fixture rows. The drop panel and picture tests
 * also install a PictureCatalogue as the asset source and run frames so that loads can answer.
 */
using System.Collections;
using Vorn.Engine;
using Vorn.Game.Tests.UserModel;
using D = PlayData.Difficulty;

namespace Vorn.Game.Tests.Quest;

/// <summary>
/// The rules the quest screen decides with, on the fixture world: where a returning player is taken, which
/// difficulty a chapter shows, what follows a difficulty, whether an extra run is left, and list orders.
/// Sections 11 and 12 of chapter 1 hold a story episode (number 1) and two battles (2 and 3); 13 is its extra section.
/// </summary>
[Collection("Engine")]
public sealed class QuestRuleTests : HostedTest
{
    /// <summary>
    /// The tables have to be loaded before any test builds a user, since TutorialCleared reads the
    /// episodes from them. The clock is fixed at a time inside the extra-run window of the event
    /// published further down, so the results do not depend on the day of the run.
    /// </summary>
    public QuestRuleTests()
    {
        FixtureMaster.Load();
        Applet.GameSystem.This().Time.Reset(new DateTime(2026, 12, 28, 12, 0, 0));
    }

    // The fixture's main story opens with the tutorial chapter: every player here has cleared it.
    private static User UserWith(params (int Episode, int N, int H, int L, int Scenario)[] progress) =>
        QuestTables.UserWith([.. TutorialCleared(), .. progress]);

    /// <summary>
    /// Each tuple holds episode, Normal, Hard, Lunatic and scenario progress. A story episode is
    /// marked only in the last column, a battle only in the Normal one, where 2 counts as cleared.
    /// The rows come from the tables, so they follow the tutorial chapter as it is published at the
    /// time of the call.
    /// </summary>
    private static IEnumerable<(int, int, int, int, int)> TutorialCleared() =>
        MasterDB.This().Episode!.FindAll(e => e.chapter_id == TutorialChapter)
            .Select(e => e.type == EpisodeMaster.TYPE_SCENARIO ? (e.id, -2, -2, -2, 1) : (e.id, 2, -2, -2, 0));

    private const int TutorialChapter = 1001;

    private static EpisodeRecord Episode(int id) => MasterDB.This().Episode!.Find(id)!;

    [Fact]
    public void Every_battle_of_a_quest_episode_has_three_challenges_with_texts()
    {
        // Gathers the battles of all three difficulties. An id of 0 means the episode has no
        // battle there and is dropped, and a battle shared by several episodes is checked once.
        var db = MasterDB.This();
        // The prologue's battle stands outside every section and sends no battle end: it has no stars to earn.
        var battles = db.Episode!.FindAll(e => e.section_id > 0 && e.type == EpisodeMaster.TYPE_BATTLE)
            .SelectMany(e => new[] { e.normal_battle_id, e.hard_battle_id, e.lunatic_battle_id }).Where(id => id > 0).Distinct().ToList();
        // With an empty list the loop below would pass without checking anything.
        Assert.NotEmpty(battles);
        foreach (var id in battles)
        {
            // The challenge set is reached through the battle's own challenge_id, not through the
            // battle's id.
            var challenge = db.BattleChallenge!.Find(db.Battle!.Find(id)!.challenge_id);
            Assert.True(challenge != null, $"battle {id} has no challenge set");
            Assert.All(new[] { challenge.challenge1_text, challenge.challenge2_text, challenge.challenge3_text },
                text => Assert.False(string.IsNullOrEmpty(text), $"battle {id} has a challenge without a text"));
        }
    }

    // Chapter 1 fully cleared on Normal (Hard opens), the first Hard battle played but not cleared.
    private static readonly (int, int, int, int, int)[] NormalCleared =
        [(1101, -2, -2, -2, 1), (1102, 2, 1, -2, 0), (1103, 2, -2, -2, 0), (1201, -2, -2, -2, 1), (1202, 2, -2, -2, 0), (1203, 3, -2, -2, 0)];

    /// <summary>
    /// The section flag counts a later battle even if it is cleared, while the chapter flag needs
    /// one still to clear: 1102 on Normal gives true and false because 1103 follows it and sections
    /// 11 and 12 are done. The last flag is true for 1103 although section 12 follows, so it speaks
    /// of the section's end and not the chapter's.
    /// </summary>
    public static TheoryData<string, (int, int, int, int, int)[], D, int, bool, bool, bool> ReturnCases => new()
    {
        // name, progress, difficulty, episode: later in section, later in chapter, last of section
        { "a cleared battle with a later one in its section", NormalCleared, D.Normal, 1102, true, false, false },
        { "the last battle of a section with an uncleared section after it", [(1101, -2, -2, -2, 1), (1102, 2, -2, -2, 0), (1103, 2, -2, -2, 0)], D.Normal, 1103, false, true, true },
        { "the chapter's last battle", NormalCleared, D.Normal, 1203, false, false, true },
        { "an open battle not cleared yet is still to play", NormalCleared, D.Hard, 1102, true, true, false },
        { "a Hard battle not open yet", NormalCleared, D.Hard, 1103, false, true, true },
        { "on Hard a later battle of the section follows a cleared one", NormalCleared.Select(p => p.Item1 == 1102 ? (1102, 2, 2, -2, 0) : p).ToArray(), D.Hard, 1102, true, true, false },
        { "a closed episode", [], D.Normal, 1103, false, true, true },
    };

    [Theory]
    [MemberData(nameof(ReturnCases))]
    public void Where_a_returning_player_is_taken(string name, (int, int, int, int, int)[] progress, D difficulty, int episode,
        bool inSection, bool inChapter, bool last)
    {
        // The returned user is not needed: the rules below take only an episode and read the user
        // that this call puts in place.
        UserWith(progress);
        QuestBehavior.difficulty = difficulty;
        var e = Episode(episode);
        // Compared inside Assert.True so that a failure can name the case and the flag, which
        // Assert.Equal would not do.
        Assert.True(inSection == QuestBehavior.ExistEpisodeInSection(e), name + ": in section");
        Assert.True(inChapter == QuestBehavior.ExistEpisodeInChapter(e), name + ": in chapter");
        Assert.True(last == QuestBehavior.IsChapterLastEpisode(e), name + ": last");
    }

    [Fact]
    public void A_chapter_that_just_opened_Hard_offers_Hard_and_its_first_extra_episode()
    {
        // Takes back the one Hard result in NormalCleared, 1102 played but not cleared, so that
        // nothing on Hard has been touched yet.
        UserWith(NormalCleared.Select(p => p.Item1 == 1102 ? (1102, 2, -2, -2, 0) : p).ToArray());
        var last = Episode(1203);
        Assert.True(QuestBehavior.IsNewFirstEpisode(last, D.Hard));
        Assert.False(QuestBehavior.IsNewFirstEpisode(last, D.Lunatic));
        Assert.True(QuestBehavior.ExistNewFirstExtraEpisode(last));
        // From an extra episode there is nothing more to announce.
        Assert.False(QuestBehavior.ExistNewFirstExtraEpisode(Episode(1302)));
        // Once Hard has been played it is no longer new.
        UserWith(NormalCleared);
        // The uncleared try at 1102 on Hard is enough to end the announcement; a clear is not
        // needed.
        Assert.False(QuestBehavior.IsNewFirstEpisode(last, D.Hard));
    }

    public static TheoryData<D, int, D> DifficultyCases => new()
    {
        // Chapter 1 has Hard open, not Lunatic; chapter 2 has only Normal.
        { D.Lunatic, 1, D.Hard },
        { D.Hard, 1, D.Hard },
        { D.Normal, 1, D.Normal },
        { D.Hard, 2, D.Normal },
    };

    /// <summary>
    /// The difficulty falls as far as it must and no further: Lunatic drops one step to Hard in
    /// chapter 1, Hard drops to Normal in chapter 2, and a difficulty that is open stays as it is.
    /// </summary>
    [Theory]
    [MemberData(nameof(DifficultyCases))]
    public void Opening_a_chapter_lowers_the_difficulty_to_the_highest_one_open(D from, int chapter, D expected)
    {
        UserWith(NormalCleared);
        QuestBehavior.difficulty = from;
        // Static like the difficulty, so it is set here and not taken from whatever ran before.
        QuestBehavior.extraMode = 0;
        QuestBehavior.CheckDifficulty(MasterDB.This().Chapter!.Find(chapter)!);
        Assert.Equal(expected, QuestBehavior.difficulty);
    }

    /// <summary>
    /// With Lunatic closed the button only swaps Normal and Hard; a player who stands on Lunatic
    /// goes back to Normal.
    /// </summary>
    [Fact]
    public void The_difficulty_button_goes_Normal_Hard_and_Lunatic_only_when_it_is_open()
    {
        var chapter = MasterDB.This().Chapter!.Find(1)!;
        UserWith(NormalCleared);
        Assert.Equal(D.Hard, QuestTabPanel.NextDifficulty(D.Normal, chapter));
        Assert.Equal(D.Normal, QuestTabPanel.NextDifficulty(D.Hard, chapter));
        Assert.Equal(D.Normal, QuestTabPanel.NextDifficulty(D.Lunatic, chapter));
        // Hard cleared to the end of the chapter opens Lunatic.
        UserWith(NormalCleared.Select(p => (p.Item1, p.Item2, p.Item1 is 1102 or 1103 or 1202 or 1203 ? 2 : p.Item3, p.Item4, p.Item5)).ToArray());
        // Raising the Hard result of the four battles to 2 changes the answer for Hard from Normal
        // to Lunatic; the two story episodes keep their rows.
        Assert.Equal(D.Lunatic, QuestTabPanel.NextDifficulty(D.Hard, chapter));
    }

    /// <summary>
    /// With a limit of 5, four used runs leave one and five leave none. Episode 1202 lies outside
    /// the extra section, so nine used runs do not hold it back.
    /// </summary>
    public static TheoryData<int, int, int, bool> ExtraRunCases => new()
    {
        // episode, runs used, (the fixture's extra-quest event allows 5 a day), may fight
        { 1302, 4, 5, true },
        { 1302, 5, 5, false },
        { 1202, 9, 5, true },
    };

    [Theory]
    [MemberData(nameof(ExtraRunCases))]
    public void An_extra_episode_can_be_fought_while_extra_runs_are_left(int episode, int used, int max, bool allowed)
    {
        var user = UserWith(NormalCleared);
        user.extra_quest_count = used;
        // Checks the limit itself first, so a changed fixture event fails here and not as a
        // puzzling answer from the cell.
        Assert.Equal(max, user.extra_quest_count_max);
        Assert.Equal(allowed, global::Quest.BattleEpisodeCell.CheckExtraCount(Episode(episode)));
    }

    /// <summary>
    /// The limit of 2 comes from ex_count in the event's own settings, so one used run leaves 2 - 1
    /// = 1 and two leave 0.
    /// </summary>
    [Theory]
    [InlineData(1, true, 1)]
    [InlineData(2, false, 0)]
    public void An_event_chapter_counts_its_extra_runs_against_the_event_limit(int used, bool allowed, int left)
    {
        QuestTables.Publish(
            [QuestTables.Chapter(101, 1, PlayData.OPENTYPE_FREE, eventId: 9)],
            [QuestTables.Section(1011, 101, 0, 1), QuestTables.Section(1012, 101, 1, 1)],
            [QuestTables.Episode(10101, 101, 1011, 1), QuestTables.Episode(10201, 101, 1012, 1)],
            [QuestTables.Event(9, 1, """{"ex_count": 2, "ex_start_at": "2026-12-01 00:00:00", "ex_end_at": "2027-01-31 23:59:59"}""")]);
        var user = UserWith();
        user.event_extra_quest_count = used;
        // The everyday counter stays at 0, so the refusal after two runs can only come from the
        // event's counter.
        user.extra_quest_count = 0;
        Assert.Equal(allowed, global::Quest.BattleEpisodeCell.CheckExtraCount(MasterDB.This().Episode!.Find(10201)!));
        // ExtraRuns and the button's sprite are asked with the event tab and extra mode set, since
        // both are static inputs of the panel.
        QuestBehavior.tabID = QuestBehavior.TabEvent;
        QuestBehavior.extraMode = 1;
        Assert.Equal((left, 2), QuestExtraPanel.ExtraRuns(MasterDB.This().Chapter!.Find(101)!, user));
        // Both cases reach this line, so the sprite keeps this name even when no run is left.
        Assert.Equal("Search_btn_Event_Extra_Active", QuestExtraPanel.ExtraButtonSpriteName());
    }

    [Fact]
    public void The_extra_counter_puts_the_runs_left_first()
    {
        // The pair is runs left, then the limit: three of five used gives (2, 5), not (3, 5).
        var user = UserWith(NormalCleared);
        user.extra_quest_count = 3;
        QuestBehavior.tabID = QuestBehavior.TabMain;
        Assert.Equal((2, 5), QuestExtraPanel.ExtraRuns(MasterDB.This().Chapter!.Find(1)!, user));
    }

    /// <summary>
    /// OnRetryMode takes its inputs from the static episode, tab and difficulty and writes its
    /// answer to retryMode.
    /// </summary>
    [Fact]
    public void Retry_mode_marks_a_cleared_episode_at_the_chosen_difficulty_and_never_a_daily_quest()
    {
        UserWith(NormalCleared);
        QuestBehavior.episodeID = 1102;
        QuestBehavior.tabID = QuestBehavior.TabMain;
        QuestBehavior.difficulty = D.Normal;
        QuestBehavior.OnRetryMode();
        Assert.True(QuestBehavior.retryMode);
        // 1102 was played on Hard but not cleared, so the call has to turn the true from the step
        // before back into false.
        QuestBehavior.difficulty = D.Hard;
        QuestBehavior.OnRetryMode();
        Assert.False(QuestBehavior.retryMode);
        // Back to the difficulty that gave true on the main tab, so the daily tab alone explains
        // the false that follows.
        QuestBehavior.difficulty = D.Normal;
        QuestBehavior.tabID = QuestBehavior.TabDaily;
        QuestBehavior.OnRetryMode();
        Assert.False(QuestBehavior.retryMode);
    }

    [Fact]
    public void Chapters_of_equal_number_are_listed_by_id_whatever_the_table_order()
    {
        // Chapters 7 and 3 share number 2 and stand in the table with the higher id first. The
        // expected 5, 3, 7 puts the higher number first and then the lower id, so table order
        // cannot pass by luck.
        QuestTables.Publish(
            [QuestTables.Chapter(7, 2, PlayData.OPENTYPE_FREE), QuestTables.Chapter(3, 2, PlayData.OPENTYPE_FREE), QuestTables.Chapter(5, 4, PlayData.OPENTYPE_FREE)],
            [QuestTables.Section(71, 7, 0, 1), QuestTables.Section(31, 3, 0, 1), QuestTables.Section(51, 5, 0, 1)],
            [QuestTables.Episode(710, 7, 71, 1), QuestTables.Episode(310, 3, 31, 1), QuestTables.Episode(510, 5, 51, 1)]);
        UserWith();
        var screen = new SceneObject("Quest").AddComponent<QuestBehavior>();
        screen.BuildChapterLists();
        Assert.Equal([5, 3, 7], screen.MainChapters.Select(c => c.id));
        Assert.Empty(screen.EventChapters);
    }

    [Fact]
    public void The_drop_list_keeps_the_first_drop_of_each_object_and_orders_by_kind_then_album_or_item_order()
    {
        // Battle 212021: gold, petals (201, 202), and a group holding a card, petals again, a unit and another card.
        var drops = global::Quest.DropInfoDialog.DropsOf(212021);
        // Pairs are object type and object id, with types rising from 3 to 12 and the order inside
        // a type decided by its own table.
        Assert.Equal([(3, 0), (9, 101), (10, 1), (10, 3), (12, 201), (12, 202)], drops.Select(d => (d.object_type, d.object_id)));
        // Single fails if 202 is listed twice, and the value 1 shows that the first drop's amount
        // is kept and not added to.
        Assert.Equal(1, drops.Single(d => d.object_id == 202).object_value);
        // Battle id 0 gives an empty list and no error.
        Assert.Empty(global::Quest.DropInfoDialog.DropsOf(0));
    }

    [Fact]
    public void A_drop_panel_shows_each_groups_first_drop_as_the_master_tables_have_it_now()
    {
        // A group's icon is worked out once while the tables stand, not at each fill of a cell; tables published
        // anew (new master files downloaded) are read again rather than the icon worked out before.
        var catalogue = new PictureCatalogue([]);
        // Knows no picture, so each load answers null; only the paths asked for matter here.
        AssetLoader.Catalogue = catalogue;
        var screen = Canvas.CreateRoot("Screen");
        SceneManager.ActiveScene.AddRoot(screen);
        var drops = SceneObject.CreateUI("Drops");
        drops.SetParent(screen);
        var panel = drops.AddComponent<QuestDropPanel>();
        UIImage Icon(string name)
        {
            var icon = SceneObject.CreateUI(name);
            icon.SetParent(drops);
            return icon.AddComponent<UIImage>();
        }
        (panel.iconImage1, panel.iconImage2, panel.iconImage3, panel.iconImage4) = (Icon("1"), Icon("2"), Icon("3"), Icon("4"));
        // battle 200001 drops from group 1 alone, whose first drop in the fixture is gold
        var steps = new (string What, Action? Change, int Type, int Id)[]
        {
            ("the fixture's first drop", null, ObjectMaster.TYPE_GOLD, 0),
            ("the panel filled again", null, ObjectMaster.TYPE_GOLD, 0),
            ("the group given another first drop", () => QuestTables.Publish<BattleDropTable>(["id"],
                [new { id = 1, battle_drop_group_id = 1, object_type = ObjectMaster.TYPE_ITEM, object_id = 201, object_value = 1 }]), ObjectMaster.TYPE_ITEM, 201),
        };
        // The steps run in order on the same panel, so the third one finds an icon already worked
        // out for group 1 and must not use it.
        foreach (var (what, change, type, id) in steps)
        {
            change?.Invoke();
            // Emptied before each fill, so the list holds the loads of this step alone.
            catalogue.Loads.Clear();
            panel.UpdateID(200001, true, 0);
            Host.RunFrames(2);
            // Compares the whole sequence, so an extra load for the same fill fails just as a
            // wrong path does.
            Assert.True(catalogue.Loads.SequenceEqual([Vorn.Item.GetIconPath(type, id)!]), $"{what}: loaded {string.Join(", ", catalogue.Loads)}");
        }
    }

    [Fact]
    public void A_drop_panel_filled_again_shows_what_a_panel_filled_once_shows_before_and_after_its_loads_answer()
    {
        // Battles of four, one and two groups: pictured groups, groups shown by their first drop (gold, an item, event
        // points), and a group with neither, which shows nothing.
        QuestTables.Publish<BattleTable>(["id"],
        [
            new { id = 9001, drop_group1_id = 1, drop_group2_id = 2, drop_group3_id = 3, drop_group4_id = 4 },
            new { id = 9002, drop_group1_id = 5 },
            new { id = 9003, drop_group1_id = 6, drop_group2_id = 7 },
            new { id = 9004, drop_group1_id = 99, drop_group2_id = 1 },
        ]);
        // Groups 1, 2 and 7 get a picture here, groups 3 to 6 get only a first drop below, and 99
        // gets neither. Battle 9001 therefore shows four icons, and 9004, with groups 99 and 1,
        // shows one.
        QuestTables.Publish<BattleDropGroupTable>(["id"], [new { id = 1, icon_type = 1 }, new { id = 2, icon_type = 2 }, new { id = 7, icon_type = 3 }]);
        QuestTables.Publish<BattleDropTable>(["id"],
        [
            new { id = 1, battle_drop_group_id = 3, object_type = ObjectMaster.TYPE_GOLD, object_id = 0, object_value = 1 },
            new { id = 2, battle_drop_group_id = 4, object_type = ObjectMaster.TYPE_ITEM, object_id = 201, object_value = 1 },
            new { id = 3, battle_drop_group_id = 5, object_type = ObjectMaster.TYPE_ITEM, object_id = 202, object_value = 1 },
            new { id = 4, battle_drop_group_id = 6, object_type = ObjectMaster.TYPE_EVENT_POINT, object_id = 1, object_value = 1 },
        ]);
        var screen = Canvas.CreateRoot("Screen");
        SceneManager.ActiveScene.AddRoot(screen);
        // Builds a panel whose images all start switched on or all off, since a fill must set each
        // one itself whatever it finds.
        QuestDropPanel Panel(bool shown)
        {
            var drops = SceneObject.CreateUI("Drops");
            drops.SetParent(screen);
            var panel = drops.AddComponent<QuestDropPanel>();
            UIImage Image(string name, float x)
            {
                var o = SceneObject.CreateUI(name);
                o.SetParent(drops);
                // Each icon has its own x, so the position of the bonus icon tells which icon it
                // was placed by.
                o.RectTransform!.AnchoredPosition = new System.Numerics.Vector2(x, 0);
                o.SetActive(shown);
                return o.AddComponent<UIImage>();
            }
            (panel.iconImage1, panel.iconImage2, panel.iconImage3, panel.iconImage4) = (Image("1", 100), Image("2", 200), Image("3", 300), Image("4", 400));
            panel.eventBonusIcon = Image("Bonus", 0).Owner;
            panel.eventBonusCount = Image("Count", 0);
            return panel;
        }
        // Writes the visible state as text: sprite name and colour for each active icon, "-" for a
        // hidden one, then the bonus icon with its x. Two panels look alike when their texts are
        // equal.
        string Shows(QuestDropPanel p) => string.Join(" ", new[] { p.iconImage1, p.iconImage2, p.iconImage3, p.iconImage4 }
            .Select(i => i!.Owner.ActiveSelf ? $"{i.Sprite?.Name}/{i.Color}" : "-")
            .Append(p.eventBonusIcon!.ActiveSelf ? $"bonus@{p.eventBonusIcon.RectTransform!.AnchoredPosition.X}" : "-"));
        // Neither catalogue knows a picture, so both answer null; they differ only in when, one
        // frame later or inside the starting call.
        var held = new PictureCatalogue([]);
        var atOnce = new PictureCatalogue([]) { AtOnce = true };
        // Filled again at each step and never rebuilt, so anything left over from an earlier
        // battle, rate or late load shows up against the fresh panels.
        var reused = Panel(true);
        // Where the pictures come from (at hand; a routine that answers a frame later, or within the call that starts
        // it), the battle, open, bonus rate, and the icons shown once the loads answered.
        var steps = new (PictureCatalogue? From, int Battle, bool Open, int Rate, int Icons)[]
        {
            (null, 9001, true, 0, 4),
            (held, 9002, true, 0, 1),
            (null, 9003, true, 2, 2),
            (null, 9001, false, 2, 4),
            (held, 9003, true, 2, 2),
            (held, 9001, true, 0, 4),
            (atOnce, 9001, true, 0, 4),
            (null, 0, true, 0, 0),
            (atOnce, 9003, false, 2, 2),
            (null, 9004, true, 0, 1),
            (null, 9002, false, 0, 1),
        };
        foreach (var (from, battle, open, rate, shown) in steps)
        {
            // Set before the fills, because they start their loads from the catalogue in place at
            // that moment.
            AssetLoader.Catalogue = from;
            var fresh = new[] { Panel(true), Panel(false) };
            foreach (var p in fresh.Prepend(reused))
                p.UpdateID(battle, open, rate);
            var what = $"battle {battle}, open {open}, rate {rate}, {(from == null ? "at hand" : from.AtOnce ? "answered at once" : "answered later")}";
            // Compared before any frame runs, while the loads of the slower catalogue are still
            // waiting for their answer.
            foreach (var p in fresh)
                Assert.True(Shows(p) == Shows(reused), $"{what}: {Shows(reused)} against a fresh fill's {Shows(p)}");
            // Gives the waiting loads time to answer, so the second comparison sees the settled
            // panels.
            Host.RunFrames(2);
            // Counts the icons as well, since panels that are all wrong in the same way would
            // still agree with each other.
            Assert.True(shown == new[] { reused.iconImage1, reused.iconImage2, reused.iconImage3, reused.iconImage4 }.Count(i => i!.Owner.ActiveSelf),
                $"{what}, loaded: {Shows(reused)} shows not {shown} icons");
            foreach (var p in fresh)
            {
                Assert.True(Shows(p) == Shows(reused), $"{what}, loaded: {Shows(reused)} against a fresh fill's {Shows(p)}");
                // Removed at once, so the next step starts with only the reused panel on the
                // screen.
                SceneObject.DestroyImmediate(p.Owner);
            }
        }
    }

    /// <summary>A catalogue that knows a few pictures, serves a texture for some of them, and notes every load.</summary>
    private sealed class PictureCatalogue(Dictionary<string, Texture?> known) : IAssetCatalogue
    {
        /// <summary>
        /// Keeps order and repeats, so tests can compare exact sequences of loads.
        /// </summary>
        public readonly List<string> Loads = [];

        public AssetLoaderManifest? Manifest => null;

        /// <summary>A load answers within the call that starts it, as a routine whose first step finds the picture does.</summary>
        public bool AtOnce;

        /// <summary>
        /// An iterator, so the path is noted when the routine takes its first step and not when the
        /// method is called. The callback gets null for an unknown path, for a known one stored as
        /// null and for a picture of another type.
        /// </summary>
        public IEnumerator LoadAsync<T>(string path, Action<T?>? callback) where T : class
        {
            Loads.Add(path);
            if (!AtOnce)
                yield return null;
            callback?.Invoke(known.GetValueOrDefault(path) as T);
        }

        public IEnumerator LoadSceneAsync(string path, Action? callback)
        {
            callback?.Invoke();
            yield break;
        }

        /// <summary>
        /// True for a path stored with null as well, so a picture can exist here and still fail to
        /// load.
        /// </summary>
        public bool IsAssetExists(string path) => known.ContainsKey(path);

        public void ReleaseTexture2D()
        {
        }

        public IEnumerator Initialize(Action? callback)
        {
            callback?.Invoke();
            yield break;
        }
    }

    /// <summary>
    /// The last path starts in the right folder but climbs out of it with "..", and must be turned
    /// down before the catalogue is asked. The broken one is asked for and answers null.
    /// </summary>
    public static TheoryData<string, bool, bool> PictureCases => new()
    {
        // path, asked of the catalogue, shown
        { "Assets/Vorn/Graphics/Event/Button/event_button_1", true, true },
        { "Assets/Vorn/Graphics/Event/Button/broken", true, false },
        { "Assets/Vorn/Graphics/Event/Button/../../../../../etc/passwd", false, false },
    };

    [Theory]
    [MemberData(nameof(PictureCases))]
    public void A_picture_named_by_master_text_comes_only_from_the_catalogue_and_shows_only_when_it_loads(string path, bool asked, bool shown)
    {
        var catalogue = new PictureCatalogue(new()
        {
            ["Assets/Vorn/Graphics/Event/Button/event_button_1"] = Texture.White,
            ["Assets/Vorn/Graphics/Event/Button/broken"] = null,
        });
        AssetLoader.Catalogue = catalogue;
        var screen = Canvas.CreateRoot("Screen");
        SceneManager.ActiveScene.AddRoot(screen);
        RawImage Image(string name)
        {
            var obj = SceneObject.CreateUI(name);
            obj.SetParent(screen);
            return obj.AddComponent<RawImage>();
        }
        var first = Image("First");
        var second = Image("Second");

        // One path serves two images, so a result has to reach both of them.
        QuestImages.LoadTexture(path, first, second);
        Host.RunFrames(3);

        Assert.Equal(asked, catalogue.Loads.Contains(path));
        // When nothing loads, both images end switched off, whether the catalogue answered null or
        // was not asked.
        Assert.Equal(shown, first.Owner.ActiveSelf);
        Assert.Equal(shown, second.Owner.ActiveSelf);
        Assert.Equal(shown ? Texture.White : null, second.Texture);
    }
}
