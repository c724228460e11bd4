/*
 * Checks where a mission's condition leads, how a menu is sorted, and how an episode mission
 * passes its battle on. The first two call static methods of the mission classes and compare the
 * results with tables. The hand-over leaves its result in static fields of FormationArgs,
 * QuestBehavior and BattleBehaviour, so that test first sets known values, then reads those fields
 * back. The constructor loads the masters and the fixture player, whose cleared and open episodes
 * decide the hand-over cases.
 */
using Applet;
using Vorn.Game.Tests.Master;
using Vorn.Game.Tests.UserModel;

namespace Vorn.Game.Tests.Events;

/// <summary>
/// The mission screen's rules over the fixture masters and the fixture player: the order of a menu, where a
/// condition jumps, and the quest hand-over of an episode mission.
/// </summary>
[Collection("Engine")]
public sealed class MissionRuleTests : HostedTest
{
    public MissionRuleTests()
    {
        FixtureMaster.Load();
        var user = EventFixture.Player();
        user.playdata.Initialize();
        user.playdata.Update();
    }

    public static TheoryData<int, string?, bool> Conditions => new()
    {
        { 2, HomeRoutes.QUEST, false },
        { 105, HomeRoutes.QUEST, false },
        { 4, MissionCellBehavior.QUEST_HAND_OVER, false },
        { 6, MissionCellBehavior.QUEST_HAND_OVER, false },
        { 10, HomeRoutes.HOME, false },
        { 102, HomeRoutes.MEMBER, false },
        { 26, HomeRoutes.PICTURE, false },
        { 14, HomeRoutes.ERRAND, false },
        { 16, HomeRoutes.LECTURE_ROOM, false },
        { 17, HomeRoutes.TRAINING_ROOM, false },
        { 18, HomeRoutes.GACHA, false },
        { 32, HomeRoutes.MENU, false },
        { 33, HomeRoutes.ALBUM, false },
        { 101, HomeRoutes.FORMATION, false },
        { 1, null, true },
        { 11, null, true },
        { 21, null, true },
        { 27, null, true },
        { 30, null, true },
        // Unknown: the button can be pressed and nothing happens.
        { 34, null, false },
        { 200, null, false },
    };

    /// <summary>
    /// The target and the grey button are separate answers. Type 1 has no target and is greyed,
    /// while type 34 has no target and stays enabled, so a new condition type needs a decision in
    /// both methods.
    /// </summary>
    [Theory]
    [MemberData(nameof(Conditions))]
    public void A_condition_jumps_to_its_place_and_only_the_kinds_without_one_grey_the_button(int completeType, string? target, bool disabled)
    {
        Assert.Equal(target, MissionCellBehavior.JumpTarget(completeType));
        Assert.Equal(disabled, MissionCellBehavior.IsConfirmButtonDisabled(completeType));
    }

    [Fact]
    public void A_menu_lists_its_kind_with_waiting_rewards_first_each_part_by_display_order()
    {
        MissionTag Tag(int id, int type, int order, int status) => new(new Mission { id = id, type = type, display_order = order }, status);
        // Status 1 is a waiting reward. Those come first by display order: ids 5, 4, 3 with orders
        // 2, 7, 9. Then come ids 2 and 1 with orders 1 and 5. The daily menu drops id 3, the only
        // tag of another type.
        MissionTag[] tags = [Tag(1, 3, 5, 0), Tag(2, 3, 1, 0), Tag(3, 1, 9, 1), Tag(4, 3, 7, 1), Tag(5, 3, 2, 1)];
        Assert.Equal([5, 4, 3, 2, 1], MissionBehavior.MenuTags(tags, MissionBehavior.c_menu_all).Select(t => t.id));
        Assert.Equal([5, 4, 2, 1], MissionBehavior.MenuTags(tags, MissionBehavior.c_menu_daily).Select(t => t.id));
        Assert.Empty(MissionBehavior.MenuTags(tags, MissionBehavior.c_menu_event));
    }

    // The fixture player: episode 1102 cleared on Normal and open on Hard; 1203 not released; event episode 101102 cleared.
    public static TheoryData<string, string> HandOvers => new()
    {
        { "{\"episode_id\": 1102, \"difficulty\": 1}", "1102 Hard battle 211022 tab 3 extra 0 retry False skip True" },
        { "{\"episode_id\": \"101102\", \"difficulty\": \"0\"}", "101102 Normal battle 1011021 tab 1 extra 0 retry True skip True" },
        { "{\"episode_id\": 1203, \"difficulty\": 1}", "quest scene" },
        { "{\"episode_id\": 1102, \"difficulty\": 2}", "quest scene" },
        { "{\"episode_id\": 1102, \"difficulty\": 7}", "quest scene" },
        { "{\"episode_id\": 9999, \"difficulty\": 0}", "quest scene" },
        { "", "quest scene" },
    };

    /// <summary>
    /// The parameter is JSON whose numbers may also be quoted. Retry follows whether the episode is
    /// cleared at that difficulty: 101102 is cleared on Normal and gives True, while 1102 is only
    /// open on Hard and gives False. An empty parameter, an unknown episode or a difficulty that is
    /// not open falls back to the quest scene.
    /// </summary>
    [Theory]
    [MemberData(nameof(HandOvers))]
    public void An_episode_mission_hands_its_battle_over_only_while_the_episode_is_open_at_its_difficulty(string param, string expected)
    {
        // These statics outlive a test case, so they are set to a known tab and mode first. The
        // refused cases then compare against exactly these values.
        QuestBehavior.tabID = QuestBehavior.TabDaily;
        FormationArgs.ForEdit();
        var mission = MasterTestFiles.Table<MissionTable>(["id"], new { id = 1, type = MissionMaster.TYPE_DAILY, complete_type = 4, param }).Find(1);
        bool handed = MissionCellBehavior.HandOverQuest(mission);
        string seen = handed
            ? $"{FormationArgs.episodeID} {QuestBehavior.difficulty} battle {FormationArgs.battleID} tab {QuestBehavior.tabID} extra {QuestBehavior.extraMode} " +
              $"retry {QuestBehavior.retryMode} skip {BattleBehaviour.comicSkip}"
            : "quest scene";
        Assert.Equal(expected, seen);
        if (handed)
        {
            // The parts of the hand-over must agree with each other: the formation's difficulty is
            // the quest's as a number, no daily stage is left set, and the loaded battle record is
            // the one named by battleID.
            Assert.Equal((FormationArgs.Mode.Quest, (int)QuestBehavior.difficulty, 0, FormationArgs.battleID),
                (FormationArgs.mode, FormationArgs.difficulty, FormationArgs.dailyQuestStageID, BattleBehaviour.battleRecord!.id));
            Assert.Equal(QuestBehavior.episodeID, FormationArgs.episodeID);
        }
        else
        {
            // Nothing of the hand-over is written for the quest scene.
            Assert.Equal((QuestBehavior.TabDaily, FormationArgs.Mode.Edit), (QuestBehavior.tabID, FormationArgs.mode));
        }
    }
}
