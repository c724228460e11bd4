/*
 * Checks the quest graph that opens episodes, sections and chapters from a player's progress.
 * QuestTables makes small master tables and a user with given statuses; the tests then ask
 * playdata for the state, stars or drop rate of a node. Tables must be published before the user
 * is built, because Initialize links the graph from them and then applies the progress. The master
 * store and game clock are shared, so the constructor resets both for each test.
 */
using Vorn.Game.Tests.Master;
using D = PlayData.Difficulty;
using S = PlayData.State;

namespace Vorn.Game.Tests.UserModel;

/// <summary>Quest graphs built from small master tables.</summary>
internal static class QuestTables
{
    /// <summary>
    /// A nonzero event id takes the chapter out of the main story and into a line of its own.
    /// </summary>
    public static object Chapter(int id, int number, int openType, int eventId = 0) => new
    {
        id, title = "c" + id, number, costume_id = 0, unit_speech_group_id = 0, extra_costume_id = 0,
        extra_unit_speech_group_id = 0, open_type = openType, event_id = eventId,
    };

    /// <summary>
    /// Mode 0 makes a normal section and mode 1 an extra one; the number orders sections within
    /// their chapter and mode.
    /// </summary>
    public static object Section(int id, int chapter, int mode, int number) => new
    {
        id, chapter_id = chapter, mode, title = "s", sub_title = "", number, costume_id = 0, unit_speech_group_id = 0, open_type = 0,
    };

    /// <summary>A battle episode has battles id*10+1..3 at the three difficulties; a story episode has none.</summary>
    public static object Episode(int id, int chapter, int section, int number, bool story = false) => new
    {
        id, chapter_id = chapter, section_id = section, title = "e", sub_title = "", number, type = story ? 1 : 0,
        normal_battle_id = story ? 0 : id * 10 + 1, hard_battle_id = story ? 0 : id * 10 + 2,
        lunatic_battle_id = story ? 0 : id * 10 + 3, comic_filepath = "", open_type = 0,
    };

    /// <summary>
    /// The default window contains the tests' fixed clock of 2026-06-01, so an event counts as
    /// running unless a test says otherwise. The param is JSON text whose fields depend on the
    /// event type.
    /// </summary>
    public static object Event(int id, int type, string param, string start = "2026-01-01 00:00:00", string end = "2030-01-01 00:00:00") => new
    {
        id, summary = "", event_type = type, param, start_at = start, end_at = end, point_exchange_end_at = "",
        event_effect_group = 0, event_button_image = "", exchange_button_image = "", point_image_id = 0,
        point_description = "", priority = 0,
    };

    /// <summary>A user whose quest progress is given as (episode, normal, hard, lunatic, scenario) statuses.</summary>
    public static User UserWith(params (int Episode, int N, int H, int L, int Scenario)[] progress)
    {
        // Status 1 reads as played, 2 as cleared and 3 as complete. A stored -2 does not hold a
        // node shut: it still turns New once the node before it is cleared.
        var user = User.Create();
        foreach (var p in progress)
        {
            var entry = new UserData.QuestPlayData { episode_id = p.Episode, scenario_status = p.Scenario };
            entry.normal.status = p.N;
            entry.hard.status = p.H;
            entry.lunatic.status = p.L;
            user.quest_playdata.Add(entry);
        }
        // Comes after all entries are added, so that the states are worked out from the whole
        // progress.
        user.playdata.Initialize();
        return user;
    }

    /// <summary>
    /// Builds the table in memory with the named key columns and puts it in the shared store under
    /// its own table name, where the code under test looks it up.
    /// </summary>
    public static void Publish<T>(string[] key, IEnumerable<object> records) where T : MasterTable, new()
    {
        var table = MasterTestFiles.Table<T>(key, records.ToArray());
        MasterDB.This().Publish(table.TableName, table);
    }

    public static void Publish(IEnumerable<object> chapters, IEnumerable<object> sections, IEnumerable<object> episodes, IEnumerable<object>? events = null)
    {
        Publish<ChapterTable>(["id"], chapters);
        Publish<SectionTable>(["id"], sections);
        Publish<EpisodeTable>(["id"], episodes);
        // The event table is published even when empty, so that code asking for running events
        // finds a table with no rows.
        Publish<EventTable>(["id"], events ?? []);
    }
}

/// <summary>
/// Classes in the same xUnit collection do not run in parallel, which these need because they all
/// replace the one master store and clock.
/// </summary>
[Collection("Engine")]
public sealed class PlayDataTests : HostedTest
{
    // Main story: chapter 1 (free) with normal sections 11 (E1 battle, E2 story) and 12 (E3), extra section
    // 13 (E4); chapter 2 (chained) with section 21 (E5). An event line: chapter 101 with 1011 (E6) and extra 1012 (E7).
    private const int E1 = 1101, E2 = 1102, E3 = 1201, E4 = 1301, E5 = 2101, E6 = 10101, E7 = 10201;

    public PlayDataTests()
    {
        // Must run before a test publishes its tables, or it would wipe them. The clock decides
        // which events are running.
        MasterDB.Reset();
        Applet.GameSystem.This().Time.Reset(new DateTime(2026, 6, 1, 12, 0, 0));
    }

    /// <summary>
    /// E2 is listed before E1 although its number is higher, so the graph has to order episodes by
    /// number and not by row. Chapter 101 points at event 9, which has a row only when a test
    /// passes one.
    /// </summary>
    private static void MainStory(IEnumerable<object>? events = null) => QuestTables.Publish(
        [QuestTables.Chapter(1, 1, PlayData.OPENTYPE_FREE), QuestTables.Chapter(2, 2, PlayData.OPENTYPE_CHAIN_NUMBER),
         QuestTables.Chapter(101, 1, PlayData.OPENTYPE_FREE, eventId: 9)],
        [QuestTables.Section(11, 1, 0, 1), QuestTables.Section(12, 1, 0, 2), QuestTables.Section(13, 1, 1, 1), QuestTables.Section(21, 2, 0, 1),
         QuestTables.Section(1011, 101, 0, 1), QuestTables.Section(1012, 101, 1, 1)],
        [QuestTables.Episode(E2, 1, 11, 2, story: true), QuestTables.Episode(E1, 1, 11, 1), QuestTables.Episode(E3, 1, 12, 1),
         QuestTables.Episode(E4, 1, 13, 1), QuestTables.Episode(E5, 2, 21, 1), QuestTables.Episode(E6, 101, 1011, 1),
         QuestTables.Episode(E7, 101, 1012, 1)],
        events);

    private static User UserWith(params (int Episode, int N, int H, int L, int Scenario)[] progress) => QuestTables.UserWith(progress);

    /// <summary>
    /// Each case gives a name, the progress as (episode, normal, hard, lunatic, scenario) and the
    /// nodes to check; nodes left out are not checked. The cases follow the unlock order step by
    /// step, so a failing one shows which link broke.
    /// </summary>
    public static TheoryData<string, (int, int, int, int, int)[], (int, D, S)[]> GraphCases => new()
    {
        {
            "no progress: only each line's first Normal node is open", [],
            [(E1, D.Normal, S.New), (E2, D.Normal, S.NotReleased), (E1, D.Hard, S.NotReleased), (E4, D.Normal, S.NotReleased),
             (E5, D.Normal, S.NotReleased), (E6, D.Normal, S.New), (E7, D.Normal, S.NotReleased)]
        },
        {
            "a played but not cleared first node keeps the rest closed", [(E1, 1, -2, -2, 0)],
            [(E1, D.Normal, S.NotCleared), (E2, D.Normal, S.NotReleased), (E3, D.Normal, S.NotReleased)]
        },
        {
            "a cleared node opens the next Normal node, a story one too", [(E1, 2, -2, -2, 0)],
            [(E2, D.Normal, S.New), (E3, D.Normal, S.NotReleased)]
        },
        {
            "a read story episode is complete and opens what follows", [(E1, 2, -2, -2, 0), (E2, -2, -2, -2, 1)],
            [(E2, D.Normal, S.Complete), (E3, D.Normal, S.New), (E1, D.Hard, S.NotReleased)]
        },
        {
            "the chapter's last normal Normal node opens its Hard chain, its extra section and the next chapter",
            [(E1, 2, -2, -2, 0), (E2, -2, -2, -2, 1), (E3, 3, -2, -2, 0)],
            [(E1, D.Hard, S.New), (E4, D.Normal, S.New), (E5, D.Normal, S.New), (E3, D.Hard, S.NotReleased), (E4, D.Hard, S.NotReleased)]
        },
        {
            "the Hard chain skips story episodes and the Lunatic chain follows the last Hard node",
            [(E1, 2, 2, -2, 0), (E2, -2, -2, -2, 1), (E3, 2, 2, -2, 0)],
            [(E3, D.Hard, S.Cleared), (E1, D.Lunatic, S.New), (E2, D.Hard, S.NotReleased), (E2, D.Lunatic, S.NotReleased)]
        },
        {
            "the extra branch runs Normal, Hard, Lunatic of the extra sections",
            [(E1, 2, -2, -2, 0), (E2, -2, -2, -2, 1), (E3, 2, -2, -2, 0), (E4, 2, -2, -2, 0)],
            [(E4, D.Hard, S.New), (E4, D.Lunatic, S.NotReleased), (E1, D.Hard, S.New)]
        },
        {
            "progress of an episode outside the graph is skipped", [(9999, 2, 2, 2, 1)],
            [(E1, D.Normal, S.New)]
        },
    };

    [Theory]
    [MemberData(nameof(GraphCases))]
    public void Progress_opens_the_graph_as_the_unlock_order_says(string name, (int, int, int, int, int)[] progress, (int, D, S)[] expected)
    {
        // The tables go first, since UserWith builds the graph from them.
        MainStory();
        var user = UserWith(progress);
        foreach (var (episode, difficulty, state) in expected)
            Assert.True(state == user.playdata.GetEpisodeInfo(episode, difficulty).state, $"{name}: {episode} {difficulty} should be {state}, is {user.playdata.GetEpisodeInfo(episode, difficulty).state}");
    }

    [Fact]
    public void The_last_normal_node_of_a_chapter_lists_its_Hard_chain_then_the_extra_branch_then_the_next_chapter()
    {
        MainStory();
        var user = UserWith();
        // Sections are indexed by mode and then by position, so [0][1] is the second normal
        // section, 12, whose only episode is E3.
        var e3 = user.playdata.Roots[0].chapters[0].sections[0][1].episodes[D.Normal][0];
        Assert.Equal(E3, e3.episode.id);
        // The order matters as well as the content: the chapter's first Hard node, then the extra
        // section's first node, then the next chapter's.
        Assert.Equal([(E1, D.Hard), (E4, D.Normal), (E5, D.Normal)], e3.next.Select(n => (n.episode.id, n.difficulty)));
        // The main story is one root and the event chapter's line the other; chapter 2 hangs under
        // the main root.
        Assert.Equal(2, user.playdata.Roots.Count);
    }

    /// <summary>
    /// Section 11 holds E1 and the story episode E2. It is as far along as its weakest node: a
    /// cleared E1 with a read E2 gives Cleared, and only an E1 at 3 gives Complete. With E1 cleared
    /// and E2 still unread the section is NotCleared, though neither node is in that state.
    /// </summary>
    public static TheoryData<(int, int, int, int, int)[], D, S> SectionCases => new()
    {
        { [(E1, 2, -2, -2, 0), (E2, -2, -2, -2, 1)], D.Normal, S.Cleared },
        { [(E1, 3, -2, -2, 0), (E2, -2, -2, -2, 1)], D.Normal, S.Complete },
        { [(E1, 2, -2, -2, 0)], D.Normal, S.NotCleared },
        { [], D.Normal, S.New },
        { [], D.Hard, S.NotReleased },
    };

    [Theory]
    [MemberData(nameof(SectionCases))]
    public void A_section_reports_the_fold_of_its_nodes((int, int, int, int, int)[] progress, D difficulty, S expected)
    {
        MainStory();
        var user = UserWith(progress);
        var info = user.playdata.GetSectionInfo(MasterDB.This().Section!.Find(11), difficulty);
        Assert.Equal(expected, info.state);
        // With no drop event running, the rate is the neutral 1.
        Assert.Equal(1, info.drop_rate);
    }

    /// <summary>
    /// Two of the battle's three challenges are done. The section shows the same 2 of 3, so the
    /// story episode beside it adds nothing to either count.
    /// </summary>
    [Fact]
    public void Challenge_stars_are_counted_per_node_and_summed_per_section()
    {
        MainStory();
        var user = User.Create();
        var entry = new UserData.QuestPlayData { episode_id = E1 };
        entry.normal.status = 2;
        entry.normal.battle_challenge = [1, 3];
        user.quest_playdata.Add(entry);
        user.playdata.Initialize();
        var node = user.playdata.GetEpisodeInfo(E1, D.Normal);
        Assert.Equal((2, 3), (node.battle_challenge_complete_count, node.battle_challenge_max_count));
        var section = user.playdata.GetSectionInfo(MasterDB.This().Section!.Find(11), D.Normal);
        Assert.Equal((2, 3), (section.battle_challenge_complete_count, section.battle_challenge_max_count));
    }

    [Fact]
    public void A_chained_chapter_opens_at_a_difficulty_when_its_predecessor_ends_cleared_there()
    {
        MainStory();
        // Chapter 1 is cleared to its end on Normal only. That opens chapter 2 on Normal, and Hard
        // and the extra section within chapter 1, but not chapter 2 on Hard, which waits for
        // chapter 1's Hard chain.
        var user = UserWith((E1, 2, -2, -2, 0), (E2, -2, -2, -2, 1), (E3, 2, -2, -2, 0));
        Assert.Equal(S.ChapterOpen, user.playdata.GetChapterInfo(2, D.Normal).state);
        Assert.Equal(S.NotReleased, user.playdata.GetChapterInfo(2, D.Hard).state);
        Assert.Equal(S.ChapterOpen, user.playdata.GetChapterInfo(1, D.Hard).state);
        Assert.True(user.playdata.IsDifficultyOpen(2, D.Normal, 0));
        Assert.True(user.playdata.IsDifficultyOpen(1, D.Hard, 0));
        Assert.False(user.playdata.IsDifficultyOpen(1, D.Lunatic, 0));
        Assert.True(user.playdata.IsExtraOpen(1));
        // Chapter 2 has no extra section and its own normal chain is not finished.
        Assert.False(user.playdata.IsExtraOpen(2));
    }

    /// <summary>
    /// A null record must not throw. The chapter case reports through the event sender and the
    /// episode case through the engine log, and both answer NotReleased.
    /// </summary>
    [Fact]
    public void A_missing_chapter_is_reported_and_answers_closed()
    {
        MainStory();
        var user = UserWith();
        Assert.Equal(S.NotReleased, user.playdata.GetChapterInfo(null, D.Normal).state);
        // The cast holds only while the test host's recording sender is installed, so this check
        // relies on the base class.
        Assert.Contains("AppError(指定された章レコードはnullです, 1000)", ((RecordingDataLog)ZvEvent.Sender).Calls);
        Assert.Equal(S.NotReleased, user.playdata.GetEpisodeInfo(null, D.Normal).state);
        Assert.Contains(Vorn.Engine.Log.Captured, l => l.Message == "指定された話レコードはnullです");
    }

    /// <summary>
    /// The clock stands at 2026-06-01, inside the first window and before the second. Event 9
    /// itself runs in both cases, so only ex_start_at and ex_end_at make the difference.
    /// </summary>
    [Theory]
    [InlineData("2026-05-01 00:00:00", "2026-07-01 00:00:00", true)]
    [InlineData("2026-07-01 00:00:00", "2026-08-01 00:00:00", false)]
    public void An_event_chapter_has_its_extra_sections_only_inside_the_event_extra_window(string from, string to, bool open)
    {
        MainStory([QuestTables.Event(9, 0, "{\"ex_count\":1,\"ex_start_at\":\"" + from + "\",\"ex_end_at\":\"" + to + "\"}")]);
        // E6 is the event chapter's only normal episode, so clearing it meets the progress
        // condition; Hard opens either way.
        var user = UserWith((E6, 2, -2, -2, 0));
        Assert.True(user.playdata.IsDifficultyOpen(101, D.Hard, 0));
        Assert.Equal(open, user.playdata.IsExtraOpen(101));
    }

    /// <summary>
    /// A section rate of 0 counts as not set and lets the chapter rate through. A set one wins even
    /// when lower: 3 beats the chapter's 5. With neither, the rate is 1.
    /// </summary>
    [Theory]
    [InlineData("{\"section_list\":{\"11\":0},\"chapter_list\":{\"1\":1}}", 1)]
    [InlineData("{\"section_list\":{\"11\":3},\"chapter_list\":{\"1\":5}}", 3)]
    [InlineData("{\"section_list\":{\"11\":0},\"chapter_list\":{\"1\":2}}", 2)]
    [InlineData("{}", 1)]
    public void The_Normal_drop_rate_comes_from_the_section_rate_else_the_chapter_rate(string param, int rate)
    {
        MainStory([QuestTables.Event(50, EventMaster.EVENT_TYPE_LOTTERY_COUNT, param)]);
        var user = UserWith((E1, 1, 1, 1, 0));
        Assert.Equal(rate, user.playdata.GetEpisodeInfo(E1, D.Normal).drop_rate);
        // Section and chapter rates apply to Normal alone.
        Assert.Equal(1, user.playdata.GetEpisodeInfo(E1, D.Hard).drop_rate);
    }

    [Fact]
    public void A_battle_rate_reaches_its_own_Hard_node_and_chapter_rates_never_do()
    {
        // Follows the id rule of QuestTables.Episode, where the Hard battle is id * 10 + 2: 11012
        // for E1.
        int hardBattle = E1 * 10 + 2;
        // The battle rate is given as the text "6" and the chapter rate as a number, so the reader
        // has to accept both forms.
        MainStory([QuestTables.Event(50, EventMaster.EVENT_TYPE_LOTTERY_COUNT, "{\"chapter_list\":{\"1\":4},\"battle_list\":{\"" + hardBattle + "\":\"6\"}}")]);
        var user = UserWith((E1, 2, 1, 1, 0));
        Assert.Equal(4, user.playdata.GetEpisodeInfo(E1, D.Normal).drop_rate);
        Assert.Equal(6, user.playdata.GetEpisodeInfo(E1, D.Hard).drop_rate);
        // Lunatic has its own battle id with no entry, so neither rate reaches it.
        Assert.Equal(1, user.playdata.GetEpisodeInfo(E1, D.Lunatic).drop_rate);
    }

    [Fact]
    public void A_reply_with_quest_progress_refreshes_the_graph()
    {
        MainStory();
        var user = UserWith();
        Assert.Equal(S.NotReleased, user.playdata.GetEpisodeInfo(E2, D.Normal).state);
        // Episode 1101 is E1. The test calls neither Initialize nor Update after this, so taking
        // in the reply must itself refresh the states, including that of E2, which the reply does
        // not mention.
        user.FromJsonOverwrite("""{"user_update":{"quest_playdata":[{"episode_id":1101,"normal":{"status":2,"battle_challenge":[1]}}]}}""");
        Assert.Equal(S.Cleared, user.playdata.GetEpisodeInfo(E1, D.Normal).state);
        Assert.Equal(S.New, user.playdata.GetEpisodeInfo(E2, D.Normal).state);
        Assert.Equal(1, user.playdata.GetEpisodeInfo(E1, D.Normal).battle_challenge_complete_count);
    }

    /// <summary>
    /// Without Initialize there are no nodes to refresh: Update must return quietly, and even the
    /// first episode, New in a built graph, reads as NotReleased.
    /// </summary>
    [Fact]
    public void Update_before_the_graph_is_built_changes_nothing()
    {
        MainStory();
        var user = User.Create();
        user.playdata.Update();
        Assert.Equal(S.NotReleased, user.playdata.GetEpisodeInfo(E1, D.Normal).state);
    }

    /// <summary>
    /// All the episodes form one chain, so a walk that called itself once per node would go 5000
    /// calls deep. Progress must travel the whole way, since only the last Normal node opens Hard.
    /// </summary>
    [Fact]
    public void A_five_thousand_episode_chain_cleared_to_its_end_opens_the_Hard_chain()
    {
        const int count = 5000;
        QuestTables.Publish(
            [QuestTables.Chapter(1, 1, PlayData.OPENTYPE_FREE)],
            [QuestTables.Section(11, 1, 0, 1)],
            Enumerable.Range(1, count).Select(n => QuestTables.Episode(100000 + n, 1, 11, n)));
        var user = User.Create();
        for (int n = 1; n <= count; n++)
        {
            var entry = new UserData.QuestPlayData { episode_id = 100000 + n };
            entry.normal.status = 2;
            user.quest_playdata.Add(entry);
        }
        user.playdata.Initialize();
        Assert.Equal(S.Cleared, user.playdata.GetEpisodeInfo(100000 + count, D.Normal).state);
        Assert.Equal(S.New, user.playdata.GetEpisodeInfo(100001, D.Hard).state);
        // Just the first Hard node opens; the second waits for the first to be cleared.
        Assert.Equal(S.NotReleased, user.playdata.GetEpisodeInfo(100002, D.Hard).state);
        Assert.Equal(S.Cleared, user.playdata.GetSectionInfo(MasterDB.This().Section!.Find(11), D.Normal).state);
    }
}
