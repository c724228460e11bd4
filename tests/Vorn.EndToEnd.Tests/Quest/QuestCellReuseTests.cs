/*
 * Checks that a quest list cell keeps nothing of its previous entry when it is filled again. A
 * cell's visible state is written out as lines of text, and the look of a reused cell is compared
 * with that of a new copy filled once for the same entry. One test refills copies of the templates
 * with chosen pairs of entries; the other scrolls a long episode list and compares every live
 * cell, then checks that the list made no more cells than it needed. Both read the master data,
 * the player's data and the templates of the quest scene the rig has opened.
 */
using Applet;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.Engine;
using static Vorn.EndToEnd.Tests.Quest.QuestRig;
using BattleEpisodeCell = Quest.BattleEpisodeCell;
using ComicEpisodeCell = Quest.ComicEpisodeCell;
using DailyChapterCell = Quest.DailyChapterCell;
using DailyEpisodeCell = Quest.DailyEpisodeCell;
using MainSectionCell = Quest.MainSectionCell;

namespace Vorn.EndToEnd.Tests.Quest;

/// <summary>
/// Quest list cells reused as a list scrolls: a cell filled for one entry and then for another must show exactly
/// what a cell made afresh for the second shows.
/// </summary>
[Collection("Engine")]
public sealed class QuestCellReuseTests
{
    /// <summary>What a cell shows: each object's place, whether it is on, and the text, picture and colours of those on.</summary>
    private static List<string> Look(SceneObject cell)
    {
        // The lines come out in tree order, parent before children, so two looks can be compared
        // line by line.
        var look = new List<string>();
        // Adds one line for an object and then goes into its children, with the names joined as
        // the path. A switched-off object ends its branch in a single line, so stale content below
        // it makes no difference.
        void Walk(SceneObject o, string path)
        {
            // what is switched off shows nothing, whatever it holds
            if (!o.ActiveSelf)
            {
                look.Add(path + " off");
                return;
            }
            var line = path;
            if (o.GetComponent<Label>() is { } label)
                line += $" text={label.Text} colour={label.Color}";
            // The path of a missing picture comes before its name, so that two pictures without an
            // asset can still be told apart.
            if (o.GetComponent<UIImage>() is { } image)
                line += $" sprite={image.Sprite?.MissingPath ?? image.Sprite?.Name} colour={image.Color} shown={image.Enabled}";
            if (o.GetComponent<RawImage>() is { } raw)
                line += $" texture={raw.Texture?.Name}";
            if (o.GetComponent<Vorn.Engine.Button>() is { } button)
                line += $" disabled={button.Colors.Disabled}";
            // where the cell itself stands is the list's business
            if (o != cell && o.RectTransform is { } rt)
                line += $" at={rt.AnchoredPosition}";
            look.Add(line);
            foreach (var child in o.Children)
                Walk(child, path + "/" + child.Name);
        }
        Walk(cell, cell.Name);
        return look;
    }

    /// <summary>
    /// For the failure message: lines with a minus are only in the expected look, those with a plus
    /// only in the actual one. The comparison is by set, so the pass or fail itself is decided by
    /// SequenceEqual.
    /// </summary>
    private static string Differences(List<string> expected, List<string> actual) =>
        string.Join("\n", expected.Except(actual).Select(l => "- " + l).Concat(actual.Except(expected).Select(l => "+ " + l)));

    /// <summary>A cell made afresh from a template beside the lists, filled once for each fill in turn, and the look it settles on.</summary>
    private static List<string> LookAfter<T>(BootRig rig, T template, params Action<T>[] fills) where T : Component
    {
        // The copy hangs under the quest screen and not in a list, so no list lays it out or
        // refills it. It is switched on in case the template is kept inactive.
        var copy = SceneObject.Instantiate(template.Owner, Screen.Owner);
        copy.SetActive(true);
        // The frames after each fill let its changes take effect, so the second fill meets a cell
        // that has really shown the first entry.
        foreach (var fill in fills)
        {
            fill(copy.GetComponent<T>()!);
            rig.Host.RunFrames(3);
        }
        var look = Look(copy);
        // Removed at once, so that the copy can't be found or drawn while the next look is taken.
        SceneObject.DestroyImmediate(copy);
        return look;
    }

    /// <summary>
    /// The reference look: a single fill on a new copy.
    /// </summary>
    private static List<string> FreshLook<T>(BootRig rig, T template, Action<T> fill) where T : Component => LookAfter(rig, template, fill);

    /// <summary>
    /// The look under test: the same copy filled for one entry and then for the other.
    /// </summary>
    private static List<string> RefilledLook<T>(BootRig rig, T template, Action<T> first, Action<T> second) where T : Component =>
        LookAfter(rig, template, first, second);

    [Fact]
    public async Task A_cell_filled_again_for_another_entry_shows_what_a_fresh_cell_of_it_shows()
    {
        // Level 10, and the picture trial's runs spent: closed days, locked and spent stages, cleared and new episodes.
        await using var rig = await AtQuestSceneAsync(progress: 6, player: user =>
        {
            // Level 10 splits the daily stages into open and locked ones; the three runs added for
            // quest 3 use it up. Together they give a stage that is both locked and spent.
            user["level"] = 10;
            user["daily_quest_count_list"]!.AsArray().Add(new System.Text.Json.Nodes.JsonObject { ["daily_quest_id"] = 3, ["count"] = 3 });
        });
        var db = MasterDB.This();
        var playdata = User.This()!.playdata!;
        var episodes = db.Episode!.FindAll(e => e.type == EpisodeMaster.TYPE_BATTLE);
        // Takes the first battle in the given Normal state whose player has, or hasn't, met a
        // challenge on it. A battle without play data counts as having no stars. First throws if
        // the fixture has no such battle, so a missing case can't pass unnoticed.
        EpisodeRecord Battle(PlayData.State state, bool stars) => episodes.First(e =>
            playdata.GetEpisodeInfo(e, PlayData.Difficulty.Normal).state == state
            && (User.This()!.FindQuestPlayData(e.id) is { } p && QuestChallengeDialog.Met(p, 0).Count > 0) == stars);
        var comics = db.Episode.FindAll(e => e.type != EpisodeMaster.TYPE_BATTLE);
        var completeComic = comics.First(e => playdata.GetEpisodeInfo(e, PlayData.Difficulty.Normal).state == PlayData.State.Complete);
        var otherComic = comics.First(e => playdata.GetEpisodeInfo(e, PlayData.Difficulty.Normal).state != PlayData.State.Complete);
        var sections = db.Section!.FindAll(_ => true);
        // A section has stars when it has battle challenges to earn at all, whether or not they
        // have been earned.
        var starred = sections.First(s => playdata.GetSectionInfo(s, PlayData.Difficulty.Normal).battle_challenge_max_count > 0);
        var unstarred = sections.First(s => playdata.GetSectionInfo(s, PlayData.Difficulty.Normal).battle_challenge_max_count == 0);
        var quests = db.DailyQuest!.FindAll(_ => true);
        var closed = quests.First(q => !DailyChapterCell.IsOpenOn(q, 1));
        var open = quests.First(q => DailyChapterCell.IsOpenOn(q, 1));
        var stages = db.DailyQuestStage!.FindAll(_ => true);
        var spentQuest = quests.Single(q => q.id == 3);
        var openQuest = quests.First(q => q.id != 3);
        // A stage opens at its level, so those above the player's 10 are locked.
        var locked = stages.Where(s => s.open_level > 10).ToList();
        var lockedSpent = locked.First(s => s.daily_quest_id == 3);
        // a stage of the same quest that opens at another level
        var lockedOther = new DailyQuestStageRecord
        {
            id = lockedSpent.id + 1000, daily_quest_id = lockedSpent.daily_quest_id, title = "Later", open_level = lockedSpent.open_level + 10,
            battle_id = lockedSpent.battle_id,
        };
        // Differs from the locked stage in both respects: its level is reached and its quest isn't
        // the spent one.
        var openStage = stages.First(s => s.open_level <= 10 && s.daily_quest_id != 3);

        var lists = Lists;
        var battle = lists.battleEpisodeCell!;
        var comic = lists.comicEpisodeCell!;
        var section = lists.mainSectionCell!;
        var daily = lists.dailyChapterCell!;
        var stage = lists.dailyEpisodeCell!;
        DailyQuestRecord QuestOf(DailyQuestStageRecord s) => quests.Single(q => q.id == s.daily_quest_id);
        // Each case holds a name for the failure message and two functions, so its cells are only
        // made when the loop reaches it. The first entry of a pair shows parts that the second
        // must switch off or change, such as stars, a lock or a level.
        var cases = new (string What, Func<List<string>> Refilled, Func<List<string>> Fresh)[]
        {
            ("a cleared battle with stars, then a new one", () => RefilledLook(rig, battle,
                c => c.UpdateRecord(Screen, Battle(PlayData.State.Cleared, true)), c => c.UpdateRecord(Screen, Battle(PlayData.State.New, false))),
                () => FreshLook(rig, battle, c => c.UpdateRecord(Screen, Battle(PlayData.State.New, false)))),
            ("a complete story, then another", () => RefilledLook(rig, comic,
                c => c.UpdateRecord(Screen, completeComic), c => c.UpdateRecord(Screen, otherComic)),
                () => FreshLook(rig, comic, c => c.UpdateRecord(Screen, otherComic))),
            ("a section with stars, then one without", () => RefilledLook(rig, section,
                c => c.UpdateRecord(Screen, starred), c => c.UpdateRecord(Screen, unstarred)),
                () => FreshLook(rig, section, c => c.UpdateRecord(Screen, unstarred))),
            ("a daily quest closed today, then an open one", () => RefilledLook(rig, daily,
                c => c.UpdateRecord(Screen, closed), c => c.UpdateRecord(Screen, open)),
                () => FreshLook(rig, daily, c => c.UpdateRecord(Screen, open))),
            ("a locked and spent stage, then an open one", () => RefilledLook(rig, stage,
                c => c.UpdateRecord(spentQuest, lockedSpent), c => c.UpdateRecord(openQuest, openStage)),
                () => FreshLook(rig, stage, c => c.UpdateRecord(openQuest, openStage))),
            ("a locked stage, then one locked below another level", () => RefilledLook(rig, stage,
                c => c.UpdateRecord(spentQuest, lockedSpent), c => c.UpdateRecord(QuestOf(lockedOther), lockedOther)),
                () => FreshLook(rig, stage, c => c.UpdateRecord(QuestOf(lockedOther), lockedOther))),
        };
        foreach (var (what, refilled, fresh) in cases)
        {
            // The fresh look is taken first; both copies are gone before the comparison.
            var (expected, actual) = (fresh(), refilled());
            Assert.True(expected.SequenceEqual(actual), $"{what}:\n{Differences(expected, actual)}");
        }
    }

    [Fact]
    public async Task A_long_episode_list_scrolled_to_its_end_and_back_shows_each_entry_in_its_place_with_cells_reused()
    {
        await using var rig = await AtQuestSceneAsync(progress: 6);
        var playdata = User.This()!.playdata!;
        // Every open episode of the fixture world, of every state, over and over.
        var open = MasterDB.This().Episode!.FindAll(e => PlayData.IsQuestOpen(playdata.GetEpisodeInfo(e, PlayData.Difficulty.Normal).state));
        // 240 entries made by repeating the open episodes, far more than fit on screen. Entry i is
        // episode i modulo their count, which the order check below relies on.
        var entries = Enumerable.Range(0, 240).Select(i => open[i % open.Count]).ToList();
        var lists = Lists;
        // the episode list on screen, the chapter list parked off it
        lists.chapterScrollView!.Owner.RectTransform!.AnchoredPosition = QuestScrollView.c_scv_los;
        lists.episodeScrollView!.Owner.RectTransform!.AnchoredPosition = QuestScrollView.c_scv_lis;
        // Fills the list directly, without going through a chapter; the frames after it let the
        // first cells appear.
        lists.CreateEpisodeCells(entries);
        rig.Host.RunFrames(30);
        var view = lists.episodeScrollRect!;
        var content = lists.episodeContent!.Owner;
        var fresh = new Dictionary<int, List<string>>();
        // Gives the fresh look of an episode from the cache, or makes and keeps it, choosing the
        // template by the episode's type. Each episode is built once although it recurs in the
        // list.
        List<string> FreshOf(EpisodeRecord e) => fresh.TryGetValue(e.id, out var look) ? look
            : fresh[e.id] = e.type == EpisodeMaster.TYPE_BATTLE
                ? FreshLook(rig, lists.battleEpisodeCell!, c => c.UpdateRecord(Screen, e))
                : FreshLook(rig, lists.comicEpisodeCell!, c => c.UpdateRecord(Screen, e));
        // The most battle and story cells seen live at one position. The two maxima may come from
        // different positions, and their sum is the limit for the cells made.
        int mostBattles = 0, mostStories = 0;
        // Scrolls to a position, where 1 is the top and 0 the bottom, and compares every live cell
        // with the fresh look of its record.
        void Check(float position)
        {
            view.VerticalNormalizedPosition = position;
            rig.Host.RunFrames(3);
            // Sorted from the top down by the upper edge, because a reused cell can stand anywhere
            // among the children.
            var live = content.Children.Where(c => c.ActiveSelf).OrderByDescending(c => c.RectTransform!.WorldRect.YMax).ToList();
            Assert.NotEmpty(live);
            var battles = live.Count(c => c.GetComponent<BattleEpisodeCell>() != null);
            (mostBattles, mostStories) = (Math.Max(mostBattles, battles), Math.Max(mostStories, live.Count - battles));
            // A live cell is either a battle or a story cell, and the record it holds says which
            // entry it should show.
            var records = live.Select(c => c.GetComponent<BattleEpisodeCell>()?.m_epsdrec ?? c.GetComponent<ComicEpisodeCell>()!.m_epsdrec!).ToList();
            // Neighbours must follow each other in the repeated episodes: with 8 of them, index 7
            // is followed by 0. A gap or a cell in the wrong place breaks this even when its look
            // is right.
            for (var i = 0; i < live.Count; i++)
            {
                // the live cells are a run of the list, in its order
                if (i > 0)
                    Assert.Equal((open.IndexOf(records[i - 1]) + 1) % open.Count, open.IndexOf(records[i]));
                var (expected, actual) = (FreshOf(records[i]), Look(live[i]));
                Assert.True(expected.SequenceEqual(actual), $"cell {i} at {position} does not show its entry {records[i].id} alone:\n{Differences(expected, actual)}");
            }
        }
        // Down in steps of a sixteenth, which a float holds exactly, so the loop visits 17
        // positions and ends on 0.
        for (var p = 1f; p >= 0; p -= 0.0625f)
            Check(p);
        Check(0);
        // Back up in steps of 0.15, from 0 to about 0.9, so the cells are refilled from the other
        // direction and at other positions than on the way down.
        for (var p = 0f; p <= 1; p += 0.15f)
            Check(p);
        // the cells that left the band were used again, not made anew
        Assert.True(content.Children.Count <= mostBattles + mostStories,
            $"{content.Children.Count} cells made for at most {mostBattles} battles and {mostStories} stories shown at once");
    }
}
