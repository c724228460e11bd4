/*
 * Opens the drop-source search for one item on the home scene and checks which quests it lists, in
 * what order and state, and what a tapped row hands on. The helpers open the dialog, find the
 * visible cells and scroll to a row; the expected lists are compared as short texts made from the
 * row data. Tapping an open row loads the formation scene, and the tests then read the static
 * fields of the formation arguments, the quest screen and the battle. Those statics outlive a
 * screen, so two tests plant wrong values first to show that they are overwritten.
 */
using System.Numerics;
using Applet;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.Engine;
using static Vorn.EndToEnd.Tests.Quest.QuestRig;

namespace Vorn.EndToEnd.Tests.Quest;

/// <summary>
/// The drop-source search against the stand-in, on a Monday: the fixture's scroll 2 drops in the Normal and
/// Lunatic battles of main episode 1-1-2, the Hard battle of the event's second episode and both stages of the
/// material daily quest (open on Mondays).
/// </summary>
[Collection("Engine")]
public sealed class ItemSearchTests
{
    private const int ScrollTwo = 2;

    /// <summary>
    /// Null when no dialog is open, which is also how a test waits for it to close.
    /// </summary>
    private static ItemSearchDialogBehaviour? Dialog() =>
        SceneObject.FindAllOfType<ItemSearchDialogBehaviour>().FirstOrDefault(d => d.Owner.IsAlive && d.Owner.ActiveInHierarchy);

    private static ItemSearchDialogBehaviour Open(BootRig rig)
    {
        // Show only starts the opening, so the wait looks for the dialog, its filled list and a
        // canvas group that accepts touches.
        ItemSearchDialogBehaviour.Show(ObjectMaster.TYPE_ITEM, ScrollTwo);
        // The dialog takes touches once its pop-in has ended.
        rig.WaitForInput(() => Dialog() is { IsListed: true } dialog && dialog.Owner.GetComponent<CanvasGroup>()!.BlocksRaycasts);
        rig.Host.RunFrames(3);
        return Dialog()!;
    }

    /// <summary>
    /// The cells in view that hold a row, sorted by data index, since the order of the search
    /// needn't be that of the list. A position in this result equals the data index only while the
    /// list is at its top.
    /// </summary>
    private static List<ItemSearchQuestCell> ShownCells() =>
        SceneObject.FindAllOfType<ItemSearchQuestCell>().Where(c => c.Owner.ActiveInHierarchy && c.Item != null).OrderBy(c => c.Index).ToList();

    /// <summary>Scrolls the list until the row of a data index is shown, and returns its cell.</summary>
    private static ItemSearchQuestCell ScrollTo(BootRig rig, ItemSearchDialogBehaviour dialog, int index)
    {
        // At most ten drags, each followed by 20 frames for the list to come to rest. If the row
        // still isn't in view, Single below fails the test.
        for (int i = 0; i < 10 && ShownCells().All(c => c.Index != index); i++)
        {
            rig.Host.Drag(dialog.m_tvc!.Owner, new Vector2(0, 200), 10);
            rig.Host.RunFrames(20);
        }
        return ShownCells().Single(c => c.Index == index);
    }

    /// <summary>
    /// Writes a row as title or episode id, difficulty and state, so that a whole list can be
    /// compared at once. A closed row without a message ends in a bare colon, as in "1102 Lunatic
    /// closed:".
    /// </summary>
    private static string Row(ItemSearchQuestListItem item) =>
        (item.dailyQuestStage?.title ?? item.episode!.id.ToString(System.Globalization.CultureInfo.InvariantCulture)) + " " + item.difficulty +
        (item.isOpen ? " open" : " closed:" + (item.message ?? ""));

    [Fact]
    public async Task The_quests_that_drop_an_item_are_listed_daily_first_then_by_difficulty_with_their_state()
    {
        await using var rig = await AtHomeAsync();
        var dialog = Open(rig);

        Assert.Equal("卷軸・貳", dialog.m_nameText!.Text);
        Assert.Equal("卷軸・貳的說明。", dialog.m_descriptionText!.Text);
        Assert.Equal(
            ["素材試煉・初級 Normal open", "素材試煉・中級 Normal open", "1102 Normal open", "101103 Hard closed:", "1102 Lunatic closed:"],
            dialog.m_tvc!.Data.Cast<ItemSearchQuestListItem>().Select(Row));

        var cells = ShownCells();
        // A daily row has no challenge stars and no difficulty picture, so those parts must be
        // off.
        Assert.Equal(("素材試煉・初級", CommonStrings.ITEM_DAILY_QUEST_SUB_TITLE), (cells[0].m_titleText!.Text, cells[0].m_subTitleText!.Text));
        Assert.False(cells[0].m_questStar!.Owner.ActiveSelf);
        Assert.All(cells[0].m_difficultyImage, i => Assert.False(i!.Owner.ActiveSelf));
        var episode = cells[2];
        Assert.Equal(("第2話", "15"), (episode.m_titleText!.Text, episode.m_difficultyText!.Text));
        Assert.Equal([true, false, false], episode.m_difficultyImage.Select(i => i!.Owner.ActiveSelf));
        Assert.False(episode.m_lockGO!.ActiveSelf);
        // The drop group that gives scroll 2 shows its first drop's icon beside the gold and the petals.
        Assert.True(episode.m_questDrop!.iconImage3!.Owner.ActiveSelf);

        // Index 4 is the Lunatic battle, the last of the five rows. Its data carries no message,
        // so the cell shows the general text for a quest that isn't open.
        var closed = ScrollTo(rig, dialog, 4);
        Assert.True(closed.m_lockGO!.ActiveSelf);
        Assert.Equal(CommonStrings.ITEM_ERROR_NOT_OPENED_MESSAGE, closed.m_lockText!.Text);
        Assert.Equal(ItemSearchQuestCell.GRAY_COLOR.R, closed.m_images[0].Color.R);
        // A closed row still takes the tap, but answers with a toast and stays on the home scene.
        rig.Host.Tap(closed.m_cellGO!);
        rig.Host.RunFrames(5);
        Assert.Contains(CommonStrings.ITEM_ERROR_NOT_OPENED_MESSAGE, Toasts());
        Assert.Equal("HomeScene", SceneManager.ActiveScene.Name);

        rig.Host.Tap(dialog.Owner.Find("Frame/CloseButton")!);
        rig.WaitForInput(() => Dialog() == null);
        Assert.Equal("HomeScene", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public async Task Used_up_runs_close_daily_and_extra_rows_with_their_own_reason()
    {
        await using var rig = await AtHomeAsync(player: user =>
        {
            // Three runs of daily quest 2 are used up. The count belongs to the quest and not to a
            // stage, so both of its stages close, while the other rows keep their state.
            user["daily_quest_count_list"] = System.Text.Json.Nodes.JsonNode.Parse("""[{"daily_quest_id": 2, "count": 3}]""");
        });
        var dialog = Open(rig);
        Assert.Equal(
            ["素材試煉・初級 Normal closed:剩餘次數不足", "素材試煉・中級 Normal closed:剩餘次數不足", "1102 Normal open", "101103 Hard closed:", "1102 Lunatic closed:"],
            dialog.m_tvc!.Data.Cast<ItemSearchQuestListItem>().Select(Row));
        Assert.Equal(CommonStrings.NOT_ENOUGH_REMAINING, ShownCells()[0].m_lockText!.Text);
    }

    [Fact]
    public async Task A_hard_row_hands_its_battle_to_formation_with_the_difficulty_and_retry_mode_of_that_battle()
    {
        // The Normal clear opens the Hard battle of episode 101103, which is closed for the player
        // of the first test.
        await using var rig = await AtHomeAsync(player: user => SetProgress(user, 101103, normal: (2, []), hard: (0, [])));
        var dialog = Open(rig);
        // Whatever the quest screen showed last must not leak into the battle chosen here.
        QuestBehavior.difficulty = PlayData.Difficulty.Lunatic;
        QuestBehavior.retryMode = true;

        // Index 3 is the Hard row, after two daily stages and the Normal battle.
        var hard = ScrollTo(rig, dialog, 3);
        Assert.False(hard.m_lockGO!.ActiveSelf);
        Assert.Equal([false, true, false], hard.m_difficultyImage.Select(i => i!.Owner.ActiveSelf));
        rig.Host.Tap(hard.m_cellGO!);
        Assert.True(rig.RunToScene("FormationScene"), LoginRig.RecentLog());
        rig.WaitForInput(() => !SceneManager.IsLoading);

        // Difficulty 1 is Hard, and the daily stage stays 0 because the battle belongs to an
        // episode.
        Assert.Equal((FormationArgs.Mode.Quest, 101103, 1, 0, 1011032),
            (FormationArgs.mode, FormationArgs.episodeID, FormationArgs.difficulty, FormationArgs.dailyQuestStageID, FormationArgs.battleID));
        Assert.Equal((PlayData.Difficulty.Hard, false, QuestBehavior.TabEvent, 101103, 0),
            (QuestBehavior.difficulty, QuestBehavior.retryMode, QuestBehavior.tabID, QuestBehavior.episodeID, QuestBehavior.extraMode));
        // The story skip follows the Normal clear, whatever the difficulty.
        Assert.Equal((1011032, true), (BattleBehaviour.battleRecord!.id, BattleBehaviour.comicSkip));
        Assert.Null(Dialog());
    }

    [Fact]
    public async Task A_daily_row_hands_its_stage_to_formation_with_the_daily_story_of_its_waves()
    {
        await using var rig = await AtHomeAsync();
        var dialog = Open(rig);
        // Planted so that the Normal difficulty expected below can only come from the row itself.
        QuestBehavior.difficulty = PlayData.Difficulty.Hard;
        // The list hasn't been scrolled, so cell 1 is the second row, the middle stage of the
        // daily quest.
        rig.Host.Tap(ShownCells()[1].m_cellGO!);
        Assert.True(rig.RunToScene("FormationScene"), LoginRig.RecentLog());

        // The reverse of an episode's hand-over: episode and difficulty are 0 and stage 4 names
        // the battle.
        Assert.Equal((FormationArgs.Mode.Quest, 0, 0, 4, 200904),
            (FormationArgs.mode, FormationArgs.episodeID, FormationArgs.difficulty, FormationArgs.dailyQuestStageID, FormationArgs.battleID));
        Assert.Equal((PlayData.Difficulty.Normal, false, QuestBehavior.TabDaily, 2),
            (QuestBehavior.difficulty, QuestBehavior.retryMode, QuestBehavior.tabID, QuestBehavior.episodeID));
        Assert.Equal(("素材試煉・中級", "Daily/Wave1.asset", false), (BattleBehaviour.episodeTitle, BattleBehaviour.comicFilePath, BattleBehaviour.comicSkip));
    }
}
