using System.Text.Json.Nodes;
using Applet;
using StandIn.Faults;
using StandIn.State;
using Vorn.EndToEnd.Tests.Api;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.EndToEnd.Tests.Gacha;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Events;

/// <summary>
/// The mission screen from home against the stand-in, on the missions world (fixtures/standin/missions.json) at the
/// events' fixed clock: the menus and their badges, the cells, receiving one and all, refusals and repeats, and the
/// jumps to a quest, to formation and to other screens.
/// </summary>
[Collection("Engine")]
public sealed class MissionTests
{
    private static async Task<BootRig> AtMissionsAsync(Action<PlayerState>? player = null, Action<BootRig>? beforeTap = null)
    {
        var rig = await LoginRig.AtHomeAsync(8, o => o.Time = new SteppedClock(EventSceneTests.Now), p =>
        {
            // A JsonNode can have only one parent, so the missions are cloned out of the parsed
            // file before they are attached to the player; assigning the node itself would throw.
            var world = JsonNode.Parse(File.ReadAllText(BootRig.RepoFile("fixtures/standin/missions.json")))!;
            p.Root["server"]!["missions"] = world["missions"]!.DeepClone();
            // Comes after the missions are in place, so a test can change them, for example by
            // presetting the received list.
            player?.Invoke(p);
        });
        // Being ready is not enough: a scene load or a blacked-out screen would still stand
        // between the tap and the button.
        rig.WaitForInput(() => HomeBehaviour.This is { IsReady: true } && !SceneManager.IsLoading && !SceneSystem.This().IsScreenOut());
        rig.Host.RunFrames(20);
        beforeTap?.Invoke(rig);
        rig.Host.Tap(HomeBehaviour.This!.Owner.Find("MissionButton")!);
        rig.WaitForInput(() => MissionBehavior.This is { IsReady: true } && !SceneManager.IsLoading && !SceneSystem.This().IsScreenOut());
        Settle(rig);
        return rig;
    }

    private static MissionBehavior Screen => MissionBehavior.This!;

    /// <summary>
    /// The order is that of the content's children, which the tests take as the order of the list.
    /// Inactive and destroyed children are left out, so cells from an earlier list do not count.
    /// </summary>
    private static List<MissionCellBehavior> Cells =>
        [.. Screen.missionContent.Owner.Children.Where(c => c.ActiveSelf && c.IsAlive).Select(c => c.GetComponent<MissionCellBehavior>()!)];

    /// <summary>
    /// Single throws when the current menu shows no cell with this id, or more than one, so the
    /// right menu has to be open first.
    /// </summary>
    private static MissionCellBehavior Cell(int id) => Cells.Single(c => c.m_tag!.id == id);

    private static int[] Listed => [.. Cells.Select(c => c.m_tag!.id)];

    /// <summary>
    /// Indexed by menu number, like menuToggles: receiving everything in the daily menu, number 3,
    /// turns off the entry at index 3.
    /// </summary>
    private static bool[] Badges => [.. Screen.badgeIcons.Select(b => b.ActiveSelf)];

    /// <summary>
    /// The first wait adds no condition of its own and just lets input come back. The 30 frames
    /// give a load time to start, since loadCount could still be 0 right after a tap, and the last
    /// wait sees that load finish.
    /// </summary>
    private static void Settle(BootRig rig)
    {
        rig.WaitForInput(() => true);
        rig.Host.RunFrames(30);
        rig.WaitForInput(() => MissionBehavior.loadCount == 0);
    }

    private static void Menu(BootRig rig, int menu)
    {
        rig.Host.Tap(Screen.menuToggles[menu].Owner);
        Settle(rig);
    }

    private static string? Toast() => LoginRig.LastToast();

    private static RewardDialogBehaviour? RewardDialog() => GachaRig.Live<RewardDialogBehaviour>();

    /// <summary>
    /// Waits for the reward dialog, closes it with a tap in the middle of the screen and returns
    /// once the list has settled again. It fails if no dialog appears, so it also proves that a
    /// receipt succeeded.
    /// </summary>
    private static void CloseRewards(BootRig rig)
    {
        // Kept outside the lambda so that the later wait watches this same dialog until it is
        // destroyed.
        RewardDialogBehaviour? dialog = null;
        rig.WaitForInput(() => (dialog = RewardDialog()) != null);
        rig.Host.RunFrames(30);
        rig.WaitForInput(() => true);
        rig.Host.TapAt(rig.Host.ScreenSize / 2);
        rig.WaitForInput(() => !dialog!.Owner.IsAlive);
        Settle(rig);
    }

    private static List<(int Id, int All, int Type)> Ends(BootRig rig) =>
        [.. rig.Server.Received.Where(c => c.Api == "mission_end").Select(c => JsonNode.Parse(c.BodyJson!)!)
            .Select(b => (GachaRig.Num(b["mission_id"]), GachaRig.Num(b["is_all"]), GachaRig.Num(b["mission_type"])))];

    /// <summary>
    /// Sorted by id, so the order of receipt does not matter: 4 and 9 followed by 5 reads as 4, 5,
    /// 9.
    /// </summary>
    private static int[] ServerReceived(BootRig rig) =>
        [.. rig.Server.Player.Root["server"]!["missions"]!["received"]!.AsArray().Select(GachaRig.Num).Order()];

    [Fact]
    public async Task The_menus_list_cleared_missions_first_with_their_badges_and_receiving_all_then_one_sends_the_menu_and_the_id()
    {
        await using var rig = await AtMissionsAsync();
        // Cleared first (by display order), then open; badges on the all menu and on each cleared mission's kind.
        Assert.Equal([1, 3, 4, 5, 6, 9, 13, 2, 7, 8, 10, 11, 12], Listed);
        Assert.Equal([true, true, true, true, true, true], Badges);
        Assert.False(Screen.emptyLabel.ActiveSelf);
        Assert.True(Screen.receiveAllButton.Interactable);

        // The cells: title, progress, the button of each state, the reward slots.
        var sub = Cell(7);
        // Mission 7 is still open at 0 of 1, so its button offers the jump; cleared mission 3
        // below offers the receipt instead.
        Assert.Equal(("以困難難度通關第一章第二話", "0/1", MissionScene.GO_TEXT), (sub.titleLabel.Text, sub.progressLabel.Text, sub.buttonLabel.Text));
        // Same compares references: the cell must use the very sprite object from its own list,
        // not one that merely looks alike.
        Assert.Same(sub.categorySprites[1], sub.categoryImage.Sprite);
        Assert.Same(Screen.missionCell.categoryImage.Sprite, Cell(2).categoryImage.Sprite);
        Assert.Equal(MissionScene.RECEIVE_TEXT, Cell(3).buttonLabel.Text);
        Assert.Same(Cell(3).receiveSprite, ((UIImage)Cell(3).cellButton.TargetGraphic!).Sprite);
        // The group picture for a group that names one, the first reward's icon otherwise, and nothing for a group with neither.
        Assert.Equal([true, true, false, false], sub.rewardImages.Select(i => i.Owner.ActiveSelf));
        Assert.Equal(["x1", "x1"], sub.rewardLabels.Take(2).Select(l => l.Text));
        // Asks for the path directly: the argument 5 leads to picture 3, so the number in the path
        // comes from the reward rows and not from the argument.
        Assert.Equal("Assets/Vorn/Graphics/Thumbnail/GroupIcons/3.png", MissionCellBehavior.RewardIconPath(5, MasterDB.This().MissionReward!.ToList()));
        Assert.Equal([false, true, false, false], Cell(10).rewardImages.Select(i => i.Owner.ActiveSelf));
        // No jump for a condition without a place; an unknown one can be tapped and does nothing.
        Assert.False(Cell(2).cellButton.Interactable);
        Assert.True(Cell(10).cellButton.Interactable);
        Menu(rig, MissionBehavior.c_menu_weekly);
        Assert.Equal([5, 10], Listed);
        rig.Host.Tap(Cell(10).cellButton.Owner);
        // A jump would need some frames to begin, so the two checks below would prove little
        // straight after the tap.
        rig.Host.RunFrames(30);
        Assert.False(SceneManager.IsLoading);
        Assert.NotNull(MissionBehavior.This);

        // The daily menu: its cleared missions first; receive all sends 0, 1 and the menu.
        Menu(rig, MissionBehavior.c_menu_daily);
        Assert.Equal([4, 9, 8], Listed);
        rig.Host.Tap(Screen.receiveAllButton.Owner);
        rig.WaitForInput(() => RewardDialog() != null);
        Assert.Equal("尚有未領取的任務獎勵。", Toast());
        CloseRewards(rig);
        Assert.Equal([(0, 1, 3)], Ends(rig));
        Assert.Equal([4, 9], ServerReceived(rig));
        Assert.Equal([8], Listed);
        // Mission 8 is the only one left here and is still open, so there is nothing to receive.
        Assert.False(Screen.receiveAllButton.Interactable);
        Assert.Equal([true, true, true, false, true, true], Badges);

        // One from the all menu sends its id with the all menu's number; the weekly badge goes with it.
        Menu(rig, MissionBehavior.c_menu_all);
        rig.Host.Tap(Cell(5).cellButton.Owner);
        CloseRewards(rig);
        // Index 1 is the second call, after the daily one. The last number is 0, the menu the tap
        // came from, although mission 5 is also listed under weekly.
        Assert.Equal((5, 0, 0), Ends(rig)[1]);
        Assert.Equal([4, 5, 9], ServerReceived(rig));
        Assert.Equal([true, true, true, false, false, true], Badges);
        Assert.Equal([1, 3, 6, 13, 2, 7, 8, 10, 11, 12], Listed);
    }

    [Fact]
    public async Task Refusals_keep_the_list_and_a_double_click_or_taps_during_a_slow_reply_receive_once()
    {
        // This JsonArray constructor takes elements, so the player starts with mission 10 already
        // received. That is why the weekly menu lists only 5 below.
        await using var rig = await AtMissionsAsync(p => p.Root["server"]!["missions"]!["received"] = new JsonArray(10));
        // A menu without missions says so and offers nothing to receive.
        Menu(rig, MissionBehavior.c_menu_weekly);
        Assert.Equal([5], Listed);
        Menu(rig, MissionBehavior.c_menu_main);
        Assert.Equal([1, 2], Listed);

        // FirstOnly(1) limits the refusal to one call, so the next tap on the same cell goes
        // through.
        rig.Server.Faults.ForApi("mission_end", Fault.WithStatus(1099, "refused by the test").FirstOnly(1));
        rig.Host.Tap(Cell(1).cellButton.Owner);
        var refusal = rig.WaitFor<YesDialogBehaviour>();
        Assert.Equal("refused by the test", refusal.bodyText!.Text);
        // The flag must be down again after a refusal, because the same cell is received further
        // on.
        Assert.False(Screen.m_rcvflg);
        rig.Host.Tap(refusal.yesButton!.Owner);
        Settle(rig);
        Assert.Equal([1, 2], Listed);
        Assert.True(Badges[1]);
        Assert.Null(RewardDialog());
        Assert.Equal([10], ServerReceived(rig));

        // A double click on a cleared cell receives once.
        rig.Host.QuickTap(Cell(1).cellButton.Owner);
        rig.Host.QuickTap(Cell(1).cellButton.Owner);
        CloseRewards(rig);
        // Two calls in all: the refused one and a single one from the double click.
        Assert.Equal(2, Ends(rig).Count);
        Assert.Equal([1, 10], ServerReceived(rig));
        Assert.Equal([2], Listed);
        Assert.False(Badges[1]);

        // Taps while a slow reply is on its way send nothing more.
        Menu(rig, MissionBehavior.c_menu_weekly);
        rig.Server.Faults.ForApi("mission_end", Fault.Delayed(TimeSpan.FromSeconds(2)).FirstOnly(1));
        // Held in a variable so that each tap in the loop hits the same cell while its reply is
        // pending.
        var weekly = Cell(5).cellButton.Owner;
        rig.Host.Tap(weekly);
        // Five rounds, ten frames apart, try both ways to receive: the cell again and the
        // receive-all button.
        for (int i = 0; i < 5; i++)
        {
            rig.Host.RunFrames(10);
            rig.Host.Tap(weekly);
            rig.Host.Tap(Screen.receiveAllButton.Owner);
        }
        CloseRewards(rig);
        // Three calls: the refusal, mission 1 and mission 5.
        Assert.Equal(3, Ends(rig).Count);
        Assert.Equal([1, 5, 10], ServerReceived(rig));
        // The weekly menu held 5 and 10; 10 was preset as received and 5 has just followed.
        Assert.Empty(Listed);
        Assert.True(Screen.emptyLabel.ActiveSelf);
        Assert.False(Screen.receiveAllButton.Interactable);
    }

    [Fact]
    public async Task A_refused_mission_top_is_told_and_leaves_an_empty_list_that_still_takes_taps()
    {
        // The fault is set in beforeTap because the tap on the mission button leads to the
        // mission_top call.
        await using var rig = await AtMissionsAsync(beforeTap: r => r.Server.Faults.ForApi("mission_top", Fault.WithStatus(1099, "no missions now").FirstOnly(1)));
        var refusal = rig.WaitFor<YesDialogBehaviour>();
        Assert.Equal("no missions now", refusal.bodyText!.Text);
        rig.Host.Tap(refusal.yesButton!.Owner);
        Settle(rig);
        Assert.Empty(Listed);
        Assert.True(Screen.emptyLabel.ActiveSelf);
        Assert.All(Badges, Assert.False);
        // Changing menus after the failed load must neither throw nor bring up cells.
        Menu(rig, MissionBehavior.c_menu_daily);
        Assert.Empty(Listed);
        rig.Host.Tap(TitleHeaderBehaviour.This()!.Owner.Find("BackButton")!);
        Assert.True(rig.RunToScene("HomeScene"), LoginRig.RecentLog());
    }

    /// <summary>
    /// Each row holds the menu to open, the mission to tap, the scene expected and a reason that
    /// appears only in the failure message. The mission has to be listed in that menu, or Cell
    /// throws.
    /// </summary>
    public static TheoryData<int, int, string, string> Jumps => new()
    {
        { MissionBehavior.c_menu_sub, 7, "FormationScene", "hard battle of an open episode" },
        { MissionBehavior.c_menu_daily, 8, "QuestScene", "closed episode" },
        { MissionBehavior.c_menu_event, 11, "GachaScene", "a scene by the condition" },
        { MissionBehavior.c_menu_sub, 12, "PictureScene", "a scene by the condition" },
    };

    [Theory]
    [MemberData(nameof(Jumps))]
    public async Task An_open_missions_cell_jumps_to_where_it_is_played(int menu, int mission, string scene, string why)
    {
        await using var rig = await AtMissionsAsync();
        // The mode is static and may hold a value from earlier. Starting from Edit means that
        // Quest below can only come from the jump.
        FormationArgs.mode = FormationArgs.Mode.Edit;
        Menu(rig, menu);
        rig.Host.Tap(Cell(mission).cellButton.Owner);
        Assert.True(rig.RunToScene(scene), why + "\n" + LoginRig.RecentLog());
        if (scene != "FormationScene")
            return;
        // The hand-over names the hard battle of episode 1102 at difficulty 1, as formation's battle start will send it.
        Assert.Equal((FormationArgs.Mode.Quest, 1102, 1, 211022, 0), (FormationArgs.mode, FormationArgs.episodeID, FormationArgs.difficulty, FormationArgs.battleID, FormationArgs.dailyQuestStageID));
        Assert.Equal((1102, PlayData.Difficulty.Hard, QuestBehavior.TabMain, 0), (QuestBehavior.episodeID, QuestBehavior.difficulty, QuestBehavior.tabID, QuestBehavior.extraMode));
        Assert.Equal(211022, BattleBehaviour.battleRecord!.id);
        rig.WaitForInput(() => FormationBehaviour.This is { IsReady: true });
    }
}
