/*
 * Plays the quest scene as a player would: each test boots its own rig through QuestRig, taps
 * cells, tabs and buttons, and then reads the live cells and the values left for the next scene.
 * Chapters, sections and episodes sit at Depth 0, 1 and 2, while a daily quest's stages or an
 * event chapter's episodes open at Depth 1. The choice travels between scenes in static fields of
 * QuestBehavior, FormationArgs, BattleBehaviour and QuestScrollView, so tests may set these before
 * a scene opens. That shared state is why the class belongs to the "Engine" collection, whose
 * tests xUnit runs one after another. Cells and panels must be fetched anew after each scene load
 * or list change.
 */
using System.Globalization;
using Applet;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.Engine;
using static Vorn.EndToEnd.Tests.Quest.QuestRig;
using BattleEpisodeCell = Quest.BattleEpisodeCell;
using ComicEpisodeCell = Quest.ComicEpisodeCell;
using DailyChapterCell = Quest.DailyChapterCell;
using DailyEpisodeCell = Quest.DailyEpisodeCell;
using EventChapterCell = Quest.EventChapterCell;
using MainChapterCell = Quest.MainChapterCell;
using MainSectionCell = Quest.MainSectionCell;

namespace Vorn.EndToEnd.Tests.Quest;

/// <summary>The quest scene played with taps against the stand-in, from the home screen.</summary>
[Collection("Engine")]
public sealed class QuestSceneTests
{
    private static List<string> ChapterTitles() => Cells<MainChapterCell>().Select(c => c.titleText!.Text).ToList();

    private static List<string> SectionTitles() => Cells<MainSectionCell>().Select(c => c.mainTitle!.Text).ToList();

    /// <summary>
    /// Battle and story cells share one list, so Cells of a single kind would leave gaps. This
    /// walks the active children top to bottom and takes whichever title exists. A child of neither
    /// kind gives "?", so it shows up in a comparison instead of silently shortening the list.
    /// </summary>
    private static List<string> EpisodeTitles() =>
        Lists.episodeContent!.Owner.Children.Where(c => c.ActiveSelf).OrderByDescending(c => c.RectTransform!.WorldRect.YMax).Select(c =>
            c.GetComponent<BattleEpisodeCell>()?.mainTitle?.Text ?? c.GetComponent<ComicEpisodeCell>()?.mainTitle?.Text ?? "?").ToList();

    /// <summary>
    /// Joins the names of the label objects switched on, so one string checks both what shows and
    /// what does not: "CLEAR" means that label alone, and an empty string means no label at all.
    /// </summary>
    private static string Label(QuestLabelPanel? panel) =>
        string.Join(",", panel!.labelObjects.Where(l => l!.ActiveSelf).Select(l => l!.Name));

    /// <summary>
    /// Counts the lit icons only; it does not tell which challenges they belong to.
    /// </summary>
    private static int Stars(QuestStarPanel? panel) => panel!.starIcons.Count(s => s!.ActiveSelf);

    /// <summary>
    /// Works out the expected model path from the master data, going from scene unit to unit
    /// position to costume, so the tests hold no path of their own. An id without a row ends in a
    /// null reference exception here.
    /// </summary>
    private static string ModelOfSceneUnit(int sceneUnit)
    {
        var db = MasterDB.This();
        var position = db.UnitPosition!.Find(db.SceneUnit!.Find(sceneUnit)!.unit_position_id)!;
        var costume = db.Costume!.Find(position.costume_id)!;
        return UnitPositionBehaviour.TemplatePath(costume.unit_id, costume.file_id, position.place);
    }

    /// <summary>
    /// The single frame after the press lets it take effect before the wait begins. The condition
    /// is constantly true, so the wait asks for nothing beyond what WaitForInput itself requires.
    /// </summary>
    private static void Back(BootRig rig)
    {
        rig.Host.PressBack();
        rig.Host.RunFrames(1);
        rig.WaitForInput(() => true);
        rig.Host.RunFrames(2);
    }

    [Fact]
    public async Task Chapter_section_and_episode_lists_follow_the_progress_the_difficulty_switch_and_back_goes_level_by_level()
    {
        await using var rig = await AtQuestSceneAsync(progress: 6);
        // Before the tutorial reaches the event, no event chapter is offered: its tab is hidden and the main tab opens.
        Assert.Equal(QuestBehavior.TabMain, QuestBehavior.tabID);
        Assert.False(Screen.eventToggle!.Owner.ActiveSelf);
        Assert.Equal(["第二章　紅色的霧", "第一章　幻想的入口", "序章　異變的開始"], ChapterTitles());
        Assert.Same(Lists.chapterScrollView, Lists.Current);

        // Lists run from the newest chapter down: index 0 is the second chapter, 1 the first and 2
        // the prologue.
        rig.TapAndSettle(Cells<MainChapterCell>()[1].Owner);
        Assert.Equal(1, Screen.Depth);
        Assert.Same(Lists.episodeScrollView, Lists.Current);
        Assert.Equal("第一章　幻想的入口", Lists.captionTitle!.Text);
        Assert.True(Lists.difficultyIcon!.Owner.ActiveSelf, "Hard is open for the chapter, so the caption shows the difficulty");
        Assert.False(Lists.extraIcon!.ActiveSelf);
        Assert.Equal(["森林", "神社"], SectionTitles());
        // Each section has two battles of three stars. One battle has 1 star and the other 3,
        // hence 4 of 6 in both; for the forest these are the stars QuestRig writes for episodes
        // 1202 and 1203.
        Assert.All(Cells<MainSectionCell>(), c => Assert.Equal("4/6", c.starCount!.Text));
        Assert.All(Cells<MainSectionCell>(), c => Assert.Equal("CLEAR", Label(c.questLabelPanel)));
        Assert.True(Screen.questTabPanel!.difficultyButton!.Owner.ActiveSelf);

        rig.TapAndSettle(Cells<MainSectionCell>()[1].Owner);
        Assert.Equal(2, Screen.Depth);
        Assert.Equal(["第3話", "第2話", "第1話"], EpisodeTitles());
        var battles = Cells<BattleEpisodeCell>();
        // Two levels stand against three titles, because the story episode has no battle cell and
        // Cells filters it out. The order is still top to bottom, so the third episode comes
        // first.
        Assert.Equal(["16", "15"], battles.Select(c => c.levelText!.Text));
        Assert.Equal([1, 3], battles.Select(c => Stars(c.questStarPanel)));
        Assert.Equal(["CLEAR", "CLEAR"], battles.Select(c => Label(c.questLabelPanel)));
        Assert.Equal("COMPLETE", Label(Cells<ComicEpisodeCell>().Single().questLabelPanel));

        // Hard from inside a section's episodes goes back to the chapter's sections at Hard.
        rig.TapAndSettle(Screen.questTabPanel.difficultyButton.Owner);
        Assert.Equal(PlayData.Difficulty.Hard, QuestBehavior.difficulty);
        Assert.Equal(1, Screen.Depth);
        // At Hard the list shrinks from two sections to one, so index 0 now means the shrine,
        // where at Normal it meant the forest. Tests that switch difficulty must choose their
        // index accordingly.
        Assert.Equal(["神社"], SectionTitles());
        rig.TapAndSettle(Cells<MainSectionCell>()[0].Owner);
        Assert.Equal(["第2話"], EpisodeTitles());
        var hard = Cells<BattleEpisodeCell>().Single();
        Assert.Equal("25", hard.levelText!.Text);
        Assert.Equal(0, Stars(hard.questStarPanel));
        // The Normal clear of this same episode must not leak into its Hard cell: no star and no
        // label.
        Assert.Equal("", Label(hard.questLabelPanel));

        Back(rig);
        Assert.Equal(1, Screen.Depth);
        Assert.Equal(["神社"], SectionTitles());
        Back(rig);
        Assert.Equal(0, Screen.Depth);
        Assert.Null(Screen.chapterRecord);
        Assert.Same(Lists.chapterScrollView, Lists.Current);
        Assert.Equal(["第二章　紅色的霧", "第一章　幻想的入口", "序章　異變的開始"], ChapterTitles());
        // The first two presses went from depth 2 to 1 and from 1 to 0. At depth 0 there is no
        // list left to close, so this one leaves the scene for home.
        Back(rig);
        Assert.True(rig.RunToScene("HomeScene"), LoginRig.RecentLog());
    }

    [Fact]
    public async Task A_battle_episode_hands_its_battle_at_the_difficulty_to_formation_and_a_cleared_one_reopens_its_list_on_return()
    {
        await using var rig = await AtQuestSceneAsync(progress: 6);
        rig.TapAndSettle(Cells<MainChapterCell>()[1].Owner);
        rig.TapAndSettle(Cells<MainSectionCell>()[1].Owner);
        // The switch is made inside the episode list, which drops back to the sections, so a
        // section has to be tapped again before a Hard episode can be.
        rig.TapAndSettle(Screen.questTabPanel!.difficultyButton!.Owner);
        rig.TapAndSettle(Cells<MainSectionCell>()[0].Owner);

        // A plain Tap is used where the scene is about to change; RunToScene does the running,
        // while TapAndSettle would wait for input on a list that is going away.
        rig.Host.Tap(Cells<BattleEpisodeCell>().Single().Owner);
        Assert.True(rig.RunToScene("FormationScene"), LoginRig.RecentLog());
        // Difficulty 1 is Hard; the hand-over at Normal further down carries 0. The daily stage id
        // stays 0 because this battle comes from a chapter.
        Assert.Equal((FormationArgs.Mode.Quest, 1102, 1, 0, 211022),
            (FormationArgs.mode, FormationArgs.episodeID, FormationArgs.difficulty, FormationArgs.dailyQuestStageID, FormationArgs.battleID));
        Assert.Equal("第2話", BattleBehaviour.episodeTitle);
        Assert.Equal(211022, BattleBehaviour.battleRecord!.id);
        Assert.Equal("01/01/02.asset", BattleBehaviour.comicFilePath);
        Assert.True(BattleBehaviour.comicSkip, "the episode is cleared on Normal, so its story may be skipped");
        Assert.Equal(1102, QuestBehavior.episodeID);
        Assert.False(QuestBehavior.retryMode, "not cleared on Hard yet");
        // Formation opens on the hand-over: its quest panel shows the episode at its difficulty.
        rig.WaitForInput(() => FormationBehaviour.This is { IsReady: true });
        var panel = FormationBehaviour.This!.m_quest!;
        Assert.Equal(("第2話", "HARD"), (panel.m_titleText!.Text, panel.m_difficultyText!.Text));

        // A cleared episode chosen at Normal is a retry: coming back opens its section's episodes at once.
        rig.OpenQuestScene();
        // The Hard battle was no retry, yet the return still lands at depth 2 in its episode list.
        // The difficulty survives the scene change because it is static.
        Assert.Equal(PlayData.Difficulty.Hard, QuestBehavior.difficulty);
        Assert.Equal(2, Screen.Depth);
        Assert.Equal(["第2話"], EpisodeTitles());
        Back(rig);
        rig.TapAndSettle(Screen.questTabPanel!.difficultyButton!.Owner);
        // Lunatic is not open for the chapter, so after Hard comes Normal again.
        Assert.Equal(1, Screen.Depth);
        Assert.Equal(PlayData.Difficulty.Normal, QuestBehavior.difficulty);
        rig.TapAndSettle(Cells<MainSectionCell>()[1].Owner);
        // Index 0 is the topmost cell, the third episode, which is why 1103 is handed over below.
        rig.Host.Tap(Cells<BattleEpisodeCell>()[0].Owner);
        Assert.True(rig.RunToScene("FormationScene"), LoginRig.RecentLog());
        Assert.Equal((1103, 0, 0, 211031), (FormationArgs.episodeID, FormationArgs.difficulty, FormationArgs.dailyQuestStageID, FormationArgs.battleID));
        Assert.True(QuestBehavior.retryMode);

        rig.OpenQuestScene();
        Assert.Equal(QuestBehavior.TabMain, QuestBehavior.tabID);
        Assert.Equal(2, Screen.Depth);
        Assert.Equal(1, Screen.chapterRecord!.id);
        Assert.Equal(["第3話", "第2話", "第1話"], EpisodeTitles());
    }

    [Fact]
    public async Task A_story_episode_goes_to_the_story_scene_with_its_script()
    {
        await using var rig = await AtQuestSceneAsync(progress: 6);
        rig.TapAndSettle(Cells<MainChapterCell>()[1].Owner);
        rig.TapAndSettle(Cells<MainSectionCell>()[1].Owner);

        rig.Host.Tap(Cells<ComicEpisodeCell>().Single().Owner);
        Assert.True(rig.RunToScene("StoryScene"), LoginRig.RecentLog());
        Assert.Equal(("01/01/01.asset", 1101), (StoryBehaviour.comicPath, StoryBehaviour.episodeID));
        Assert.Equal(1101, QuestBehavior.episodeID);
        Assert.True(QuestBehavior.retryMode);
        // Opening a story must not start a battle on the server, so no such call may be among
        // those received.
        Assert.DoesNotContain(rig.Server.Received, c => c.Api == "battle_start");
    }

    [Fact]
    public async Task The_episode_list_comes_back_scrolled_where_it_was_while_it_has_as_many_cells()
    {
        await using var rig = await AtQuestSceneAsync(progress: 6);
        rig.TapAndSettle(Cells<MainChapterCell>()[1].Owner);
        rig.TapAndSettle(Cells<MainSectionCell>()[1].Owner);
        // A normalized position of 1 is the top of the list and smaller values lie further down.
        // This reference is good only until the scene is left; after each return the scroll rect
        // is read from Lists again.
        var scroll = Lists.episodeScrollRect!;
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 2);
        rig.Host.Drag(Cells<BattleEpisodeCell>()[1].Owner, new System.Numerics.Vector2(0, 400), 20);
        // The extra second lets any leftover scrolling run out, so the position read next is the
        // one still in force when the scene is left.
        rig.Host.RunSeconds(1);
        float left = scroll.VerticalNormalizedPosition;
        Assert.True(left < 0.5f, "the drag did not scroll the list: " + left);

        rig.Host.Tap(Cells<BattleEpisodeCell>()[0].Owner);
        Assert.True(rig.RunToScene("FormationScene"), LoginRig.RecentLog());
        // Leaving the scene stores both the position and the number of cells. The return applies
        // the position only when the count matches the list it has just built.
        Assert.Equal(left, QuestScrollView.episodeScrollPosition, 2);
        Assert.Equal(3, QuestScrollView.episodeCellCount);
        rig.OpenQuestScene();
        Assert.Equal(left, Lists.episodeScrollRect!.VerticalNormalizedPosition, 2);

        // A list that has gained a cell since starts at the top.
        rig.Host.Tap(Cells<BattleEpisodeCell>()[0].Owner);
        Assert.True(rig.RunToScene("FormationScene"), LoginRig.RecentLog());
        // Leaving has just stored 3, so the count has to be changed here, after the departure and
        // before the return. With 2 stored against 3 cells on show, the saved position is dropped.
        QuestScrollView.episodeCellCount = 2;
        rig.OpenQuestScene();
        Assert.Equal(1f, Lists.episodeScrollRect!.VerticalNormalizedPosition, 2);
    }

    [Fact]
    public async Task A_list_change_keeps_input_off_from_the_slide_out_to_the_end_of_the_slide_in()
    {
        await using var rig = await AtQuestSceneAsync(progress: 6);
        var chapter = Cells<MainChapterCell>()[1];
        // TapAndSettle would run past the very movement to be observed, so the tap is made alone
        // and the frames are stepped by hand.
        rig.Host.Tap(chapter.Owner);
        var samples = new List<(bool input, float x)>();
        var view = Lists.episodeScrollView!.Owner.RectTransform!;
        for (int i = 0; i < 40; i++)
        {
            // The sample is taken before the frame runs, so entry 0 is the state straight after
            // the tap and entry 1 the state one frame later.
            samples.Add((EventSystem.Enabled, view.AnchoredPosition.X));
            rig.Host.RunFrames(1);
        }
        // Off while the lists move, on again exactly when the episode view stands in place.
        Assert.False(samples[1].input);
        var firstOn = samples.FindIndex(s => s.input);
        // FindIndex gives -1 if input never returned and 0 if it was still on right after the tap,
        // so being above 0 rules out both.
        Assert.True(firstOn > 0, "input never came back");
        // At least one sample must lie strictly between the two end positions, which shows that
        // the view slides and does not jump into place.
        Assert.Contains(samples, s => s.x > QuestScrollView.c_scv_lis.X && s.x < QuestScrollView.c_scv_los.X);
        Assert.All(samples.Where(s => s.x != QuestScrollView.c_scv_lis.X), s => Assert.False(s.input));
        // The comparison is exact, so the slide has to finish on the end value itself; stopping a
        // fraction short would fail here and in the check above.
        Assert.Equal(QuestScrollView.c_scv_lis.X, samples[firstOn].x);
        Assert.Equal(1, Screen.Depth);

        // A second tap while the list moves does nothing.
        rig.Host.Tap(Cells<MainSectionCell>()[0].Owner);
        rig.Host.Tap(Cells<MainSectionCell>()[1].Owner);
        rig.WaitForInput(() => true);
        rig.Host.RunFrames(2);
        Assert.Equal(2, Screen.Depth);
        // The two taps aimed at different sections. All cells belonging to section 12 shows that
        // the first tap won and the second did not replace its list.
        Assert.All(Cells<BattleEpisodeCell>(), c => Assert.Equal(12, c.m_epsdrec!.section_id));
    }

    [Fact]
    public async Task Daily_quests_show_their_weekdays_and_runs_a_closed_day_is_grey_and_a_stage_goes_to_formation()
    {
        await using var rig = await AtQuestSceneAsync(progress: 6);
        // The quest scene's own model stands here until the daily tab is chosen; it is checked
        // first so that the change to Monday's guide is seen to happen.
        Assert.Equal(ModelOfSceneUnit(SceneUnitMaster.QUEST), Screen.unitPosition!.ModelPath);
        rig.TapAndSettle(Screen.dailyToggle!.Owner);
        Assert.Equal(QuestBehavior.TabDaily, QuestBehavior.tabID);
        // Monday's guide of the daily quests stands beside them, with its help pages.
        Assert.Equal(ModelOfSceneUnit(SceneUnitMaster.DAILY_QUEST_WEEK_1), Screen.unitPosition!.ModelPath);
        Assert.Equal(QuestBehavior.DailySubTutorialPages, TitleHeaderBehaviour.This()!.SubTutorialPages);
        var daily = Cells<DailyChapterCell>();
        Assert.Equal(["賽錢試煉", "素材試煉", "繪卷試煉"], daily.Select(c => c.mainTitle!.Text));
        // The figures are runs left over the day's allowance, so the first quest has two of its
        // three runs behind it.
        Assert.Equal(["1/3", "3/3", "3/3"], daily.Select(c => c.countText!.Text));
        Assert.Equal([4, 4, 7], daily.Select(c => c.dowImages.Count(i => i!.Owner.ActiveSelf)));
        // The active weekday pictures fill the first slots in week order. The gold trial's four
        // days do not include Monday, so with the rig's clock its cell is the closed one.
        Assert.Equal(["Week_Sun", "Week_Tue", "Week_Thu", "Week_Sat"], daily[0].dowImages.Take(4).Select(i => i!.Sprite!.Name));
        Assert.All(daily[0].dowImages.Take(4), i => Assert.False(i!.Sprite!.IsPlaceholder));
        // Monday: the gold trial is closed and greyed, still tappable; it answers with a toast.
        Assert.Equal([true, false, false], daily.Select(c => c.m_closed));
        Assert.Equal(DailyChapterCell.CLOSED_COLOR, daily[0].cellButton!.Colors.Disabled);
        Assert.Equal(DailyChapterCell.CLOSED_COLOR, daily[0].Owner.GetComponent<UIImage>()!.Color);
        // The closed cell's title is ink at 0.65 of its brightness, compared to three decimals,
        // while the open cell beside it keeps the full ink colour.
        Assert.Equal(UIColor.Ink.R * 0.65f, daily[0].mainTitle!.Color.R, 3);
        Assert.Equal(UIColor.Ink, daily[1].mainTitle!.Color);
        rig.Host.Tap(daily[0].Owner);
        rig.Host.RunFrames(3);
        Assert.Contains(CommonStrings.QUEST_STAGE_LOCK, Toasts());
        Assert.Equal(0, Screen.Depth);

        rig.TapAndSettle(daily[1].Owner);
        Assert.Equal(1, Screen.Depth);
        Assert.Equal("素材試煉", Lists.captionTitle!.Text);
        Assert.Equal("今日剩餘次數  3/3", Lists.dailyCount!.Text);
        Assert.False(Lists.difficultyIcon!.Owner.ActiveSelf);
        var stages = Cells<DailyEpisodeCell>();
        Assert.Equal(["素材試煉・初級", "素材試煉・中級"], stages.Select(c => c.mainTitle!.Text));
        Assert.Equal(["10", "20"], stages.Select(c => c.levelText!.Text));
        Assert.All(stages, s => Assert.True(s.m_open));

        rig.Host.Tap(stages[0].Owner);
        Assert.True(rig.RunToScene("FormationScene"), LoginRig.RecentLog());
        // A daily battle is named by its stage id, here 3; episode and difficulty both stay 0.
        Assert.Equal((FormationArgs.Mode.Quest, 0, 0, 3, 200903),
            (FormationArgs.mode, FormationArgs.episodeID, FormationArgs.difficulty, FormationArgs.dailyQuestStageID, FormationArgs.battleID));
        Assert.Equal(("素材試煉・初級", 200903, "Daily/Wave1.asset", false),
            (BattleBehaviour.episodeTitle, BattleBehaviour.battleRecord!.id, BattleBehaviour.comicFilePath, BattleBehaviour.comicSkip));
        // On the daily tab QuestBehavior.episodeID holds 2 while FormationArgs.episodeID is 0, so
        // the two fields cannot stand in for each other. The return below reopens the stages even
        // though this is no retry.
        Assert.Equal((2, false), (QuestBehavior.episodeID, QuestBehavior.retryMode));

        // Back from the stage's battle, the daily tab opens that quest's stages again.
        rig.OpenQuestScene();
        Assert.Equal(1, Screen.Depth);
        Assert.Equal("素材試煉", Lists.captionTitle!.Text);
        Back(rig);
        Assert.Equal(3, Cells<DailyChapterCell>().Count);
    }

    [Fact]
    public async Task A_stage_above_the_player_level_is_locked_and_a_quest_without_runs_left_answers_with_its_toast()
    {
        await using var rig = await AtQuestSceneAsync(progress: 6, player: user =>
        {
            // Level 10 satisfies the first stage but not the second, which opens at 15. The three
            // runs recorded for quest 3 use up its allowance, so both stages are closed, each for
            // a different leading reason.
            user["level"] = 10;
            user["daily_quest_count_list"]!.AsArray().Add(new System.Text.Json.Nodes.JsonObject { ["daily_quest_id"] = 3, ["count"] = 3 });
        });
        rig.TapAndSettle(Screen.dailyToggle!.Owner);
        rig.TapAndSettle(Cells<DailyChapterCell>()[2].Owner);
        var stages = Cells<DailyEpisodeCell>();
        Assert.Equal("今日剩餘次數  0/3", Lists.dailyCount!.Text);
        Assert.All(stages, s => Assert.False(s.m_open));
        // The lock cover and the block over the drops answer to the level alone. The first stage
        // is closed only by its spent runs, so it shows neither.
        Assert.Equal([false, true], stages.Select(s => s.lockCover!.ActiveSelf));
        Assert.Equal("等級15開放", stages[1].releaseText!.Text);
        Assert.Equal([false, true], stages.Select(s => s.questDropPanel!.blockPanel!.ActiveSelf));
        // Both closed stages take the disabled look: the panel (its white-tinted picture, or its colour without one)
        // darker still under dimmed text, the lock's words clear.
        Assert.All(stages, s => Assert.Equal(Vorn.UIColor.Dimmed(s.Owner.GetComponent<UIImage>()!.Sprite != null ? Color.White : Vorn.UIColor.Panel),
            s.Owner.GetComponent<UIImage>()!.Color));
        Assert.All(stages, s => Assert.Equal(Vorn.UIColor.Dimmed(Vorn.UIColor.Ink), s.mainTitle!.Color));
        Assert.Equal(Vorn.UIColor.Ink, stages[1].releaseText!.Color);
        // The drop icons appear some time after the cells, so their colour is read only once both
        // stages show the first one.
        Assert.True(rig.Host.RunUntil(() => stages.All(s => s.questDropPanel!.iconImage1!.Owner.ActiveSelf), 5));
        Assert.All(stages, s => Assert.Equal(QuestDropPanel.CLOSED_COLOR, s.questDropPanel!.iconImage1!.Color));

        rig.Host.Tap(stages[1].Owner);
        rig.Host.RunFrames(3);
        // This stage fails on level and on runs alike, yet exactly one toast appears: the level is
        // answered first. The next check uses Contains because this toast may still be on show.
        Assert.Equal([CommonStrings.QUEST_STAGE_LOCK], Toasts());
        rig.Host.Tap(stages[0].Owner);
        rig.Host.RunFrames(3);
        Assert.Contains(CommonStrings.NOT_ENOUGH_REMAINING, Toasts());
        Assert.Equal("QuestScene", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public async Task With_an_event_running_the_event_tab_opens_first_with_its_points_and_the_bonus_of_an_unspent_battle()
    {
        // The default progress of 18 has the tutorial at the event episode, so the event is
        // offered and its tab takes precedence over the main one.
        await using var rig = await AtQuestSceneAsync();
        Assert.Equal(QuestBehavior.TabEvent, QuestBehavior.tabID);
        Assert.True(Screen.eventToggle!.IsOn);
        var chapter = Cells<EventChapterCell>().Single();
        Assert.Equal("活動　新年祭", chapter.titleText!.Text);
        Assert.False(chapter.bannerImage!.Owner.ActiveSelf, "no banner picture in the catalogue, so none shows");

        rig.TapAndSettle(chapter.Owner);
        Assert.Equal(1, Screen.Depth);
        Assert.Equal(["第3話", "第2話", "第1話"], EpisodeTitles());
        var panel = Screen.questTabPanel!;
        Assert.True(panel.eventPanel!.ActiveSelf);
        Assert.Equal(("350", "1200"), (panel.eventPoint!.Text, panel.eventTotalPoint!.Text));
        var battles = Cells<BattleEpisodeCell>();
        // The second episode's battle has been played once of its five bonus runs; the third not at all.
        Assert.All(battles, c => Assert.True(c.eventBonusPanel!.ActiveSelf));
        Assert.Equal(["Search_Label_Bonus_150", "Search_Label_Bonus_150"], battles.Select(c => c.eventBonusCount!.Sprite!.Name));
        var drops = battles[1].questDropPanel!;
        Assert.True(drops.eventBonusIcon!.ActiveSelf);
        // The bonus badge must line up with the third drop icon, so their horizontal positions are
        // compared.
        Assert.Equal(drops.iconImage3!.Owner.RectTransform!.AnchoredPosition.X, drops.eventBonusIcon.RectTransform!.AnchoredPosition.X);
        // The badges are drawn, for every rate the master data gives a bonus.
        Assert.All(battles.Select(c => c.eventBonusCount!.Sprite!).Append(drops.eventBonusCount!.Sprite!), s => Assert.False(s.IsPlaceholder, s.Name));
        var atlas = battles[0].questAtlas!;
        // Each distinct rate in the master data is turned into a sprite name such as
        // Search_Label_Bonus_150 and looked up in the atlas. The invariant culture keeps that name
        // the same on every machine. A new rate without a picture fails here with its number.
        Assert.All(MasterDB.This().EventPointBonus!.ToList().Select(b => b.bonus_rate).Distinct(),
            rate => Assert.True(atlas.Has(string.Format(CultureInfo.InvariantCulture, BattleEpisodeCell.BONUS_SPRITE_FORMAT, rate)), $"no badge for the rate {rate}"));

        rig.Host.Tap(battles[0].Owner);
        Assert.True(rig.RunToScene("FormationScene"), LoginRig.RecentLog());
        Assert.Equal((101103, 0, 0, 1011031), (FormationArgs.episodeID, FormationArgs.difficulty, FormationArgs.dailyQuestStageID, FormationArgs.battleID));
        Assert.False(BattleBehaviour.comicSkip);
    }

    [Fact]
    public async Task An_event_chapter_listed_before_its_event_ended_no_longer_opens()
    {
        await using var rig = await AtQuestSceneAsync();
        var chapter = Cells<EventChapterCell>().Single();
        // The clock moves on only after the list was built, so the cell is still there to tap. The
        // tap itself has to check the event's time again.
        GameSystem.This().Time.Reset(new DateTime(2031, 1, 1, 12, 0, 0));
        rig.Host.Tap(chapter.Owner);
        // Nothing is expected to happen, so there is no change to wait for. A full second gives a
        // wrongly opened list time to show itself before the checks.
        rig.Host.RunSeconds(1);
        Assert.Equal(0, Screen.Depth);
        Assert.Null(Screen.chapterRecord);
        Assert.Same(Lists.chapterScrollView, Lists.Current);
        Assert.True(EventSystem.Enabled);
    }

    [Fact]
    public async Task The_event_shortcuts_lead_to_the_event_and_to_its_exchange_tab()
    {
        await using var rig = await AtQuestSceneAsync();
        rig.TapAndSettle(Cells<EventChapterCell>().Single().Owner);
        var panel = Screen.questTabPanel!;
        // The button pictures named by the event are not in the catalogue: the captioned buttons show alone.
        Assert.False(panel.eventButton!.Owner.ActiveSelf);
        Assert.False(panel.tradeButton!.Owner.ActiveSelf);
        // The picture button is switched off, so the tap goes to its parent, the captioned button
        // that is on show.
        rig.Host.Tap(panel.tradeButton.Owner.Parent!);
        Assert.True(rig.RunToScene("TradeScene"), LoginRig.RecentLog());
        Assert.Equal(TradeScrollPanel.c_tab_event, TradeScrollPanel.tabID);

        rig.OpenQuestScene();
        // The return from the exchange starts at the chapter list, so the event chapter is opened
        // again, and the panel is then read afresh from Screen because the earlier one belonged to
        // the scene that was left.
        rig.TapAndSettle(Cells<EventChapterCell>().Single().Owner);
        rig.Host.Tap(Screen.questTabPanel!.eventButton!.Owner.Parent!);
        Assert.True(rig.RunToScene("EventScene"), LoginRig.RecentLog());
    }

    [Fact]
    public async Task A_battle_whose_bonus_runs_are_spent_shows_no_bonus_and_passes_no_rate_to_its_drops()
    {
        // The first record belongs to the second episode's battle. Raising its count from 1 to 5
        // uses up all the bonus runs of that battle and leaves the third episode's untouched.
        await using var rig = await AtQuestSceneAsync(player: user =>
            user["event_quest_count_list"]!.AsArray()[0]!["count"] = 5);
        rig.TapAndSettle(Cells<EventChapterCell>().Single().Owner);
        var battles = Cells<BattleEpisodeCell>();
        // The list runs top to bottom, so the third episode is first and keeps its bonus; the
        // second episode follows without one.
        Assert.Equal([true, false], battles.Select(c => c.eventBonusPanel!.ActiveSelf));
        Assert.False(battles[1].questDropPanel!.eventBonusIcon!.ActiveSelf);
    }

    [Fact]
    public async Task The_extra_panel_counts_the_runs_left_switches_to_the_extra_sections_and_refuses_a_run_too_many()
    {
        await using var rig = await AtQuestSceneAsync(progress: 6, player: user =>
        {
            // Only the story status of episode 1301 is written. Together with five extra runs
            // already made, it leaves the extra battle on show but with 0 of 5 runs left.
            SetProgress(user, 1301, scenario: 1);
            user["extra_quest_count"] = 5;
        });
        rig.TapAndSettle(Cells<MainChapterCell>()[1].Owner);
        var extra = Screen.questExtraPanel!;
        Assert.True(extra.Owner.ActiveSelf);
        Assert.Equal("0/5", extra.challengeCount!.Text);
        Assert.Equal("Search_btn_Extra_Inactive", extra.extraImage!.Sprite!.Name);

        Assert.Equal(QuestBehavior.SubTutorialPages, TitleHeaderBehaviour.This()!.SubTutorialPages);
        rig.TapAndSettle(extra.extraButton!.Owner);
        Assert.Equal(1, QuestBehavior.extraMode);
        Assert.Equal(QuestBehavior.ExtraSubTutorialPages, TitleHeaderBehaviour.This()!.SubTutorialPages);
        // The chapter names no extra costume: no model stands beside its extra sections.
        Assert.Null(Screen.unitPosition!.UnitGO);
        Assert.Equal("Search_btn_Extra_Active", extra.extraImage.Sprite!.Name);
        Assert.Equal(["番外・神社"], SectionTitles());
        Assert.True(Cells<MainSectionCell>().Single().extraIcon!.ActiveSelf);
        rig.TapAndSettle(Cells<MainSectionCell>().Single().Owner);
        Assert.True(Lists.extraIcon!.ActiveSelf);
        Assert.Equal(["第2話", "第1話"], EpisodeTitles());

        rig.Host.Tap(Cells<BattleEpisodeCell>().Single().Owner);
        rig.Host.RunFrames(3);
        // The refusal comes as a toast on the spot, before any scene change, so the quest scene is
        // still the active one.
        Assert.Equal([CommonStrings.QUEST_TODAY_LIMIT], Toasts());
        Assert.Equal("QuestScene", SceneManager.ActiveScene.Name);

        // Back to the sections and out: the chapter list again, the extra panel hidden.
        Back(rig);
        Back(rig);
        Assert.False(extra.Owner.ActiveSelf);
    }

    [Fact]
    public async Task Returning_from_the_last_battle_of_a_chapter_that_opened_Hard_tells_what_opened()
    {
        await using var rig = await AtQuestSceneAsync(progress: 6,
            player: user => SetProgress(user, 1102, hard: (-2, [])),
            before: () =>
            {
                // These run at home, just before the scene opens, and make it look as if episode
                // 1203 on the main tab had been the last one played. Set any later, they would
                // come after the scene has decided what to announce.
                QuestBehavior.tabID = QuestBehavior.TabMain;
                QuestBehavior.episodeID = 1203;
            });
        Assert.Equal(0, Screen.Depth);
        // The order counts too: the difficulty is announced before the extra sections.
        Assert.Equal([CommonStrings.QUEST_CAN_SELECT_DIFFICULTY, CommonStrings.QUEST_CAN_SELECT_EXTRA], Toasts());
    }

    /// <summary>
    /// Both cases start with chapter 2 and episode 2101 set. Without a retry the jump opens the
    /// chapter's sections at depth 1 and is used up, leaving chapterID at 0. With a retry the
    /// episode list wins at depth 2, and chapterID keeps its 2 for a later visit.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 0)]
    [InlineData(true, 2, 2)]
    public async Task A_home_banner_chapter_jump_opens_the_chapter_once_unless_a_retry_is_still_pending(bool retry, int depth, int chapterLeft)
    {
        await using var rig = await AtQuestSceneAsync(progress: 6, before: () =>
        {
            QuestBehavior.tabID = QuestBehavior.TabMain;
            QuestBehavior.chapterID = 2;
            QuestBehavior.episodeID = 2101;
            QuestBehavior.retryMode = retry;
        });
        Assert.Equal(depth, Screen.Depth);
        Assert.Equal(2, Screen.chapterRecord!.id);
        Assert.Equal(chapterLeft, QuestBehavior.chapterID);
        if (retry)
            Assert.Equal(["第1話"], EpisodeTitles());
        else
            Assert.Equal(["湖畔"], SectionTitles());
    }

    [Fact]
    public async Task The_drop_list_shows_each_object_once_by_kind_and_a_drop_tells_what_it_is()
    {
        await using var rig = await AtQuestSceneAsync(progress: 6);
        rig.TapAndSettle(Cells<MainChapterCell>()[1].Owner);
        rig.TapAndSettle(Cells<MainSectionCell>()[0].Owner);
        // The cell is picked by its battle id because the section holds more than one battle.
        var cell = Cells<BattleEpisodeCell>().Single(c => c.m_btlid == 212021);
        var panel = cell.questDropPanel!;
        // Icons appear with a delay, so the third is awaited first; only then does an absent
        // fourth mean that the panel stops at three.
        Assert.True(rig.Host.RunUntil(() => panel.iconImage3!.Owner.ActiveSelf, 5));
        Assert.False(panel.iconImage4!.Owner.ActiveSelf);

        rig.Host.Tap(panel.Owner);
        // Looks the dialog up on each call and counts only one that is alive and visible, so the
        // same function serves to wait for its opening and for its closing.
        global::Quest.DropInfoDialog? Dialog() =>
            SceneObject.FindAllOfType<global::Quest.DropInfoDialog>().FirstOrDefault(d => d.Owner.IsAlive && d.Owner.ActiveInHierarchy);
        rig.WaitForInput(() => Dialog() != null);
        var dialog = Dialog()!;
        // The dialog lists six objects where the panel had room for three icons.
        Assert.Equal(["賽錢", "雪凜", "春之庭", "秋之月", "櫻花瓣", "金色花瓣"], dialog.Cells.Select(c => c.nameText!.Text));

        rig.Host.Tap(dialog.Cells[4].Owner);
        ItemDetails? Details() => SceneObject.FindAllOfType<ItemDetails>().FirstOrDefault(d => d.Owner.IsAlive && d.Owner.ActiveInHierarchy);
        rig.WaitForInput(() => Details() != null);
        Assert.Equal("櫻花瓣", Details()!.m_name!.Text);
        Assert.False(Details()!.m_num!.Owner.ActiveSelf);
        // The details lie over the drop list and are closed first, so the back press that follows
        // reaches the drop list. The final depth of 2 shows that the press closed the dialog only
        // and did not also leave the episode list.
        rig.Host.Tap(Details()!.Owner.Find("Frame/CloseButton")!);
        rig.WaitForInput(() => Details() == null);
        rig.Host.PressBack();
        rig.WaitForInput(() => Dialog() == null);
        Assert.Equal(2, Screen.Depth);
    }

    [Fact]
    public async Task The_challenge_dialog_lists_the_battle_challenges_with_the_stars_of_the_difficulty()
    {
        await using var rig = await AtQuestSceneAsync(progress: 6);
        rig.TapAndSettle(Cells<MainChapterCell>()[1].Owner);
        rig.TapAndSettle(Cells<MainSectionCell>()[1].Owner);
        // Index 1 is the second episode, which has all three stars on Normal, so every icon in the
        // dialog should be lit.
        var stars = Cells<BattleEpisodeCell>()[1].questStarPanel!;

        rig.Host.Tap(stars.Owner);
        QuestChallengeDialog? Dialog() =>
            SceneObject.FindAllOfType<QuestChallengeDialog>().FirstOrDefault(d => d.Owner.IsAlive && d.Owner.ActiveInHierarchy);
        rig.WaitForInput(() => Dialog() != null);
        var dialog = Dialog()!;
        Assert.Equal([true, true, true], dialog.starIcons.Select(s => s!.ActiveSelf));
        Assert.Equal(["戰鬥勝利", "倒下的夥伴在2名以內並獲勝", "無人倒下並獲勝"], dialog.missionTexts.Select(t => t!.Text));
        rig.Host.Tap(dialog.Owner.Find("Frame/CloseButton")!);
        rig.WaitForInput(() => Dialog() == null);

        // GetStarIconList works from the static episode and difficulty, so these are set directly,
        // without touching the screen. Episode 1102 gives 1, 2 and 3 on Normal and nothing on
        // Hard, and an episode without any progress gives an empty list, not an exception.
        QuestBehavior.episodeID = 1102;
        Assert.Equal([1, 2, 3], QuestChallengeDialog.GetStarIconList());
        QuestBehavior.difficulty = PlayData.Difficulty.Hard;
        Assert.Empty(QuestChallengeDialog.GetStarIconList());
        QuestBehavior.episodeID = 9999;
        Assert.Empty(QuestChallengeDialog.GetStarIconList());
    }
}
