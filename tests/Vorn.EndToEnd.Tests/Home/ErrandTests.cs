using System.Text.Json.Nodes;
using Applet;
using StandIn.State;
using Vorn.EndToEnd.Tests.Api;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.EndToEnd.Tests.Quest;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Home;

/// <summary>
/// The errand scene against the stand-in, entered from home: the list and its pages, a party picked by the
/// recommendation and by hand, the start with its checks, the end by the stand-in's clock, the claim with its
/// popup, result screen and reward dialog, and cancelling.
/// </summary>
[Collection("Engine")]
public sealed class ErrandTests
{
    private static readonly DateTime Start = new(2026, 6, 15, 10, 0, 0);

    private static string At(TimeSpan after) => (Start + after).ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The errand world: errands are open (the seasoned player has cleared their episode), nothing is under way, 500 phantasm points; on offer
    /// the four daily errands and an emergency one withdrawn in ten minutes.
    /// </summary>
    private static void World(PlayerState p)
    {
        p.User["dispatch"] = new JsonObject { ["deperture_rank"] = 1, ["dispatch_list"] = new JsonArray() };
        p.User["phantasm_point"] = new JsonObject { ["points"] = 500, ["purchase_count"] = 0 };
        p.Root["server"]!["dispatch_offers"] = new JsonArray(
            Offer(3001, 1, ""), Offer(3002, 2, ""), Offer(3003, 3, ""), Offer(3004, 4, ""), Offer(3005, 5, At(TimeSpan.FromMinutes(10))));
    }

    private static JsonObject Offer(long id, int dispatch, string until) =>
        new() { ["user_dispatch_id"] = id, ["dispatch_id"] = dispatch, ["appearance_finish_time"] = until };

    private static async Task<(BootRig Rig, SteppedClock Clock)> AtErrands(Action<PlayerState>? player = null, System.Numerics.Vector2? screen = null)
    {
        var clock = new SteppedClock(Start);
        var rig = await LoginRig.AtHomeAsync(progress: 25, options: o => o.Time = clock, player: p =>
        {
            World(p);
            player?.Invoke(p);
        });
        rig.WaitForInput(() => HomeBehaviour.This is { IsReady: true } && !SceneManager.IsLoading && !SceneSystem.This().IsScreenOut());
        rig.Host.RunFrames(10);
        if (screen is { } size)
            rig.Host.ScreenSize = size;
        EnterFromHome(rig);
        return (rig, clock);
    }

    private static void EnterFromHome(BootRig rig)
    {
        var home = HomeBehaviour.This!;
        rig.Host.Tap(home.m_errandButton.ActiveInHierarchy ? home.m_errandButton : home.m_errandExButton);
        rig.WaitForInput(() => Errands is { IsReady: true } && !SceneManager.IsLoading && !SceneSystem.This().IsScreenOut());
        rig.Host.RunFrames(10);
    }

    private static ErrandBehaviour Errands => ErrandBehaviour.This!;

    private static ErrandCell CellOf(int page, long userDispatchId) =>
        Errands.m_page[page].m_cellList.First(c => c.m_info!.user_dispatch_id == userDispatchId);

    private static int Calls(BootRig rig, string api) => rig.Server.Received.Count(c => c.Api == api);

    private static void WaitForToast(BootRig rig, string text) =>
        Assert.True(rig.Host.RunUntilReal(() => QuestRig.Toasts().Contains(text), 20),
            string.Join("|", QuestRig.Toasts()) + " / " + string.Join(",", rig.Server.Received.Select(c => c.Api)) + " / " + LoginRig.RecentLog());

    private static void OpenCell(BootRig rig, ErrandCell cell)
    {
        rig.Host.Tap(cell.m_frame.Owner);
        Assert.True(rig.Host.RunUntilReal(() => cell.m_isOpen && !cell.m_isMoving && EventSystem.Enabled, 5),
            $"open {cell.m_isOpen} moving {cell.m_isMoving} state {cell.m_state} input {EventSystem.Enabled} hit {EventSystem.RaycastTop(ScreenPoints.CenterOf(cell.m_frame.Owner)!.Value)?.Path} at {ScreenPoints.CenterOf(cell.m_frame.Owner)} cell {ScreenPoints.CenterOf(cell.Owner)} page {ScreenPoints.CenterOf(Errands.m_page[0].Owner)} content {Errands.m_page[0].m_scroll.Content!.AnchoredPosition} {Errands.m_page[0].m_scroll.Content!.SizeDelta} cellpos {cell.Owner.RectTransform!.AnchoredPosition} {cell.Owner.RectTransform!.SizeDelta}\n" + LoginRig.RecentLog());
    }

    /// <summary>
    /// On a screen taller than wide a cell's header takes a third row and its panel stands taller: opened, the cell
    /// reaches as far as its panel, so the next cell starts below the panel's buttons, which start the errand;
    /// closed, it is its header again.
    /// </summary>
    [Fact]
    public async Task On_a_tall_screen_an_opened_cell_holds_its_whole_panel_and_its_buttons_start_the_errand()
    {
        var (rig, _) = await AtErrands(screen: new System.Numerics.Vector2(720, 1280));
        await using var _rig = rig;
        var (cell, next) = (CellOf(0, 3001), CellOf(0, 3002));
        float closed = cell.Owner.RectTransform!.WorldRect.Height;
        Assert.Equal(cell.m_frame.WorldRect.Height, closed, 0.5f);

        OpenCell(rig, cell);
        rig.Host.RunFrames(5);
        var panel = cell.m_details.WorldRect;
        Assert.Equal(cell.m_frame.WorldRect.Height + panel.Height, cell.Owner.RectTransform!.WorldRect.Height, 0.5f);
        Assert.False(next.m_frame.WorldRect.Overlaps(panel), $"the next cell {next.m_frame.WorldRect} lies over the open panel {panel}");
        Assert.True(new Rect(0, 0, 720, 1280).Contains(ScreenPoints.CenterOf(cell.m_startButton)!.Value), "the start button is off the screen");

        rig.Host.Tap(cell.m_recommendedButton.Owner);
        rig.Host.RunFrames(3);
        rig.Host.Tap(cell.m_startButton);
        WaitForToast(rig, CommonStrings.ERRAND_MESSAGE_DEPERTURE);
        Assert.Equal(1, Calls(rig, "dispatch_start"));

        rig.WaitForInput(() => true);
        rig.Host.Tap(cell.m_frame.Owner);
        Assert.True(rig.Host.RunUntilReal(() => !cell.m_isOpen && !cell.m_isMoving, 5), "the cell did not close");
        rig.Host.RunFrames(5);
        Assert.Equal(closed, cell.Owner.RectTransform!.WorldRect.Height, 0.5f);
    }

    [Fact]
    public async Task A_recommended_party_starts_once_ends_by_the_server_clock_and_its_claim_shows_popup_result_and_rewards()
    {
        var (rig, clock) = await AtErrands();
        await using var _rig = rig;
        // The daily page lists the daily errands in their order; the emergency one is on the other page.
        Assert.Equal([3001L, 3002, 3003, 3004], Errands.m_page[0].m_cellList.Select(c => c.m_info!.user_dispatch_id));
        Assert.Equal([3005L], Errands.m_page[1].m_cellList.Select(c => c.m_info!.user_dispatch_id));
        Assert.Equal("0/2", Errands.m_countText.Text);
        var cell = CellOf(0, 3001);
        Assert.Equal(("Lv.1", "山菜採集", "00:30:00", "50"), (cell.m_levelText.Text, cell.m_nameText.Text, cell.m_needTimeText.Text, cell.m_phantasmText.Text));

        OpenCell(rig, cell);
        Assert.False(Errands.m_page[0].m_scroll.Vertical);
        // The start refuses an empty party with its toast and sends nothing.
        rig.Host.Tap(cell.m_startButton);
        WaitForToast(rig, CommonStrings.ERRAND_ERROR_MESSAGE_UNIT_EMPTY);
        Assert.Equal(0, Calls(rig, "dispatch_start"));

        rig.Host.Tap(cell.m_recommendedButton.Owner);
        rig.Host.RunFrames(3);
        // Levelled units first, one per character, up to six; a unit that can still grow comes before one at its cap,
        // so the level-35 unit leads the level-50 ones.
        Assert.Equal(6, cell.m_user_unit_id_list.Count);
        Assert.Equal(1003L, cell.m_user_unit_id_list[0]);
        Assert.Equal(cell.m_user_unit_id_list.Count, cell.m_user_unit_id_list.Select(id => User.This()!.unit!.Find(id)!.unit_id).Distinct().Count());
        Assert.True(cell.m_isConditionOK);
        var party = cell.m_user_unit_id_list.ToArray();
        int points = User.This()!.phantasm_point!.points;

        rig.DoubleTapDuringCall(cell.m_startButton, "dispatch_start");
        WaitForToast(rig, CommonStrings.ERRAND_MESSAGE_DEPERTURE);
        rig.WaitForInput(() => true);
        Assert.Equal(1, Calls(rig, "dispatch_start"));
        Assert.Equal(ErrandCell.DispatchState.Doing, cell.m_state);
        Assert.Equal(points - 50, User.This()!.phantasm_point!.points);
        Assert.Equal(PlayerBook.Num(rig.Server.Player.User["phantasm_point"]!["points"]), User.This()!.phantasm_point!.points);
        Assert.Equal("1/2", Errands.m_countText.Text);
        Assert.StartsWith("00:", cell.m_needTimeText.Text);

        // Home counts the running errand down; half an hour later on the server it has ended.
        rig.Host.Tap(TitleHeaderBehaviour.This()!.Owner.Find("BackButton")!);
        rig.WaitForInput(() => HomeBehaviour.This is { IsReady: true } && !SceneManager.IsLoading);
        rig.Host.RunFrames(5);
        Assert.True(HomeBehaviour.This!.m_errandCountdown.ActiveInHierarchy);
        Assert.StartsWith("00:", HomeBehaviour.This.m_errandCountdownText.Text);
        clock.Advance(TimeSpan.FromMinutes(31));
        EnterFromHome(rig);
        WaitForToast(rig, CommonStrings.ERRAND_FINISHED_MESSAGE);
        var ended = CellOf(0, 3001);
        Assert.Same(ended, Errands.m_page[0].m_cellList[0]);
        Assert.Equal(ErrandCell.DispatchState.End, ended.m_state);
        int gold = User.This()!.gold;
        int sent = rig.Server.Received.Count;

        rig.DoubleTapDuringCall(ended.m_frame.Owner, "dispatch_end");
        var popup = Errands.m_resultPopup;
        rig.WaitForInput(() => popup.Owner.ActiveInHierarchy && !popup.Owner.GetComponent<ClipPlayer>()!.IsPlaying);
        Assert.Equal(1, Calls(rig, "dispatch_end"));
        Assert.Equal("山菜採集", popup.m_dispatch_name.Text);
        Assert.Equal(party.Length, popup.m_cells.Count(c => c.ActiveSelf));
        Assert.All(popup.m_memoList.Take(party.Length), m => Assert.Equal("山菜採集順利完成了。", m.m_memoText.Text));
        // The level-50 units did best (five or six slots), and gold fills slots of every card.
        Assert.InRange(popup.m_memoList[0].RewardCount, 5, 6);
        Assert.Equal(0, popup.m_memoList[0].Performance);
        Assert.True(popup.m_memoList[0].m_stamp.Owner.ActiveSelf);
        Assert.Contains(popup.m_memoList[0].m_rewardIcons, i => i.Owner.ActiveSelf);

        rig.Host.Tap(popup.Owner.Find("Frame/CloseButton")!);
        var animation = Errands.m_resultAnimation!;
        rig.WaitForInput(() => animation.IsShowing);
        Assert.Equal(party.Length, animation.m_resultUnits.Count);
        rig.Host.RunFrames(30);
        rig.Host.Tap(Errands.m_resultParent.Find("TapArea")!);
        rig.WaitForInput(() => SceneObject.FindAllOfType<RewardDialogBehaviour>().Any(d => d.Owner.ActiveInHierarchy));
        Assert.Equal(sent + 1, rig.Server.Received.Count);
        var dialog = SceneObject.FindAllOfType<RewardDialogBehaviour>().First(d => d.Owner.ActiveInHierarchy);
        Assert.Equal(gold + 1000, User.This()!.gold);
        Assert.Equal(PlayerBook.Num(rig.Server.Player.User["gold"]), User.This()!.gold);
        rig.Host.Tap(dialog.Owner.Find("TouchButton")!);
        rig.WaitForInput(() => Calls(rig, "get_dispatch_list") >= 3 && Errands.m_doUpdate);
        var order = rig.Server.Received.Skip(sent).Select(c => c.Api).ToList();
        Assert.Equal(["dispatch_end", "get_dispatch_list"], order);
        Assert.Equal("0/2", Errands.m_countText.Text);
        Assert.DoesNotContain(Errands.m_page[0].m_cellList, c => c.m_state != ErrandCell.DispatchState.Idle);
    }

    /// <summary>The start's checks in their order, each with its toast and no request: points, then the started count.</summary>
    [Theory]
    [InlineData(49, 0, "霊P不足，無法派遣了")]
    [InlineData(50, 2, "無法再進行派遣了")]
    public async Task The_start_refuses_too_few_points_and_a_full_set_of_errands_with_their_toasts(int points, int running, string toast)
    {
        var (rig, _) = await AtErrands(p =>
        {
            p.User["phantasm_point"]!["points"] = points;
            for (int i = 0; i < running; i++)
                p.User["dispatch"]!["dispatch_list"]!.AsArray().Add(new JsonObject
                {
                    ["user_dispatch_id"] = 4001 + i, ["dispatch_id"] = 4, ["end_time"] = At(TimeSpan.FromHours(3)),
                    ["user_unit_id_list"] = new JsonArray(1009 - i),
                });
        });
        await using var _rig = rig;
        var cell = CellOf(0, 3001);
        OpenCell(rig, cell);
        rig.Host.Tap(cell.m_recommendedButton.Owner);
        rig.Host.RunFrames(2);
        Assert.True(cell.m_isConditionOK);
        rig.Host.Tap(cell.m_startButton);
        WaitForToast(rig, toast);
        Assert.Equal(0, Calls(rig, "dispatch_start"));
    }

    /// <summary>
    /// A finished errand's stamp lies over its cost: it hides what it covers rather than letting it show through its
    /// words, on a wide screen and on a tall one.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public async Task A_finished_errand_s_stamp_hides_the_cost_it_lies_over(int width, int height)
    {
        var (rig, _) = await AtErrands(p => p.User["dispatch"]!["dispatch_list"]!.AsArray().Add(new JsonObject
        {
            ["user_dispatch_id"] = 4001, ["dispatch_id"] = 2, ["end_time"] = At(TimeSpan.FromMinutes(-1)), ["user_unit_id_list"] = new JsonArray(1003, 1010, 1011),
        }), new System.Numerics.Vector2(width, height));
        await using var _rig = rig;
        var cell = CellOf(0, 4001);
        Assert.True(cell.m_endGO.ActiveInHierarchy, "the errand is not shown finished");

        var drawn = DrawnGraphics.All();
        var stamp = drawn.Single(d => d.Graphic.Owner == cell.m_endGO);
        var under = drawn.Where(d => d.Order < stamp.Order && d.Graphic is Label { PlainText: var text } && !string.IsNullOrWhiteSpace(text)
            && d.Graphic.Owner.IsDescendantOf(cell.m_frame.Owner) && d.Bounds.Overlaps(stamp.Bounds)).ToList();
        Assert.NotEmpty(under);
        Assert.Equal(1f, stamp.GroupAlpha * stamp.Graphic.Color.A * stamp.Graphic.StateTint.A, 3);
        // The cost goes under it whole: no caption is left beside a hidden value.
        var cost = cell.m_phantasmText.Owner.Parent!;
        Assert.Empty(Vorn.Road.LayoutCheck.Seen().Where(t => t.Label.Owner.IsDescendantOf(cost)).Select(t => t.Text));
    }

    /// <summary>The two page tabs stand side by side, neither over the other nor over the errand count beside them.</summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public async Task The_page_tabs_lie_side_by_side(int width, int height)
    {
        var (rig, _) = await AtErrands(screen: new System.Numerics.Vector2(width, height));
        await using var _rig = rig;
        var (daily, emergency) = (Errands.m_pageToggle[0].Owner.RectTransform!.WorldRect, Errands.m_pageToggle[1].Owner.RectTransform!.WorldRect);
        var count = Errands.m_countText.Owner.Parent!.RectTransform!.WorldRect;
        Assert.True(daily.XMax <= emergency.XMin, $"the daily tab {daily} lies over the emergency tab {emergency}");
        Assert.False(emergency.Overlaps(count), $"the emergency tab {emergency} lies over the count {count}");
    }

    /// <summary>
    /// The time left on offers withdrawn hours, months and years ahead: hours counted in full, minutes and seconds,
    /// every digit on one line inside its badge.
    /// </summary>
    [Fact]
    public async Task An_offer_far_off_shows_its_time_left_whole_on_one_line()
    {
        (long Id, int Hours)[] offers = [(3101, 5), (3102, 120 * 24), (3103, 1451 * 24), (3104, 99999)];
        var (rig, _) = await AtErrands(p =>
        {
            foreach (var (id, hours) in offers)
                p.Root["server"]!["dispatch_offers"]!.AsArray().Add(Offer(id, 5, At(TimeSpan.FromHours(hours) + TimeSpan.FromSeconds(40))));
        });
        await using var _rig = rig;
        rig.Host.Tap(Errands.m_pageToggle[1].Owner);
        rig.Host.RunFrames(3);
        foreach (var (id, hours) in offers)
        {
            var cell = CellOf(1, id);
            Assert.True(cell.m_appearTimeGO.ActiveInHierarchy, $"offer {id}: no time left shown");
            var label = cell.m_appearTimeText;
            Assert.Matches($"^{hours:00}:00:[0-5][0-9]$", label.Text);
            var box = label.RectTransform!.Rect;
            var layout = label.LayoutIn(box);
            Assert.False(layout.Truncated, $"offer {id}: \"{label.Text}\" cut short");
            Assert.Equal([label.Text], layout.LineTexts());
            Assert.True(layout.Width <= box.Width + 0.01f, $"offer {id}: \"{label.Text}\" is {layout.Width} wide in {box.Width}");
        }
    }

    [Fact]
    public async Task A_hand_picked_party_clears_the_other_parties_starts_and_its_cancel_confirms_once()
    {
        var (rig, _) = await AtErrands();
        await using var _rig = rig;
        var first = CellOf(0, 3001);
        OpenCell(rig, first);
        rig.Host.Tap(first.m_recommendedButton.Owner);
        rig.Host.RunFrames(3);
        Assert.NotEmpty(first.m_user_unit_id_list);

        // Opening the unit list for another errand empties the first one's unsent party.
        var second = CellOf(0, 3002);
        OpenCell(rig, second);
        Assert.False(first.m_isOpen);
        rig.Host.Tap(second.m_units[0].m_emptyGO);
        rig.WaitForInput(() => UnitList.This is { IsActive: true });
        rig.Host.RunFrames(5);
        Assert.Empty(first.m_user_unit_id_list);
        Assert.False(Errands.m_rootGO.ActiveSelf);
        foreach (var id in new long[] { 1003, 1010, 1011 })
            rig.Host.Tap(Units.MemberRig.CellOf(id).Owner);
        rig.Host.Tap(UnitList.This!.m_decideButtonGO!);
        rig.WaitForInput(() => UnitList.This is { IsActive: false } && Errands.m_rootGO.ActiveSelf);
        Assert.Equal([1003L, 1010, 1011], second.m_user_unit_id_list.Order());
        Assert.True(second.m_isConditionOK);
        Assert.All(second.m_units.Take(3), u => Assert.True(u.m_filledGO.ActiveSelf));
        Assert.All(second.m_units.Skip(3), u => Assert.True(u.m_emptyGO.ActiveSelf));
        // A tap on a filled slot takes the unit out, and the count condition turns unmet.
        rig.Host.Tap(second.m_units[2].m_filledGO);
        rig.Host.RunFrames(2);
        Assert.Equal(2, second.m_user_unit_id_list.Count);
        Assert.False(second.m_isConditionOK);
        rig.Host.Tap(second.m_startButton);
        WaitForToast(rig, CommonStrings.ERRAND_ERROR_MESSAGE_DEPERTURE_CONDITION);
        Assert.Equal(0, Calls(rig, "dispatch_start"));

        rig.Host.Tap(second.m_recommendedButton.Owner);
        rig.Host.RunFrames(2);
        rig.Host.Tap(second.m_startButton);
        WaitForToast(rig, CommonStrings.ERRAND_MESSAGE_DEPERTURE);
        rig.WaitForInput(() => second.m_state == ErrandCell.DispatchState.Doing);
        int points = User.This()!.phantasm_point!.points;

        rig.Host.QuickTap(second.m_cancelButton);
        rig.Host.QuickTap(second.m_cancelButton);
        rig.WaitForInput(() => SceneObject.FindAllOfType<YesNoDialogBehaviour>().Any(d => d.Owner.ActiveInHierarchy));
        var dialog = Assert.Single(SceneObject.FindAllOfType<YesNoDialogBehaviour>(), d => d.Owner.ActiveInHierarchy);
        Assert.NotNull(rig.Host.FindByText(CommonStrings.ERRAND_CANCEL_CONFIRM_CONSUME_PHANTASM_POINT_MESSAGE));
        var yes = dialog.Owner.Find("Frame/YesButton")!;
        rig.DoubleTapDuringCall(yes, "dispatch_cancel");
        rig.WaitForInput(() => second.m_state == ErrandCell.DispatchState.Idle);
        Assert.Equal(1, Calls(rig, "dispatch_cancel"));
        Assert.Equal(points, User.This()!.phantasm_point!.points);
        Assert.Null(User.This()!.dispatch!.Find(3002));
    }

    [Fact]
    public async Task The_emergency_page_reloads_once_at_its_deadline_and_refusals_leave_no_departure_and_no_result()
    {
        var (rig, clock) = await AtErrands(p =>
        {
            // An errand of three units already ended, to be claimed under a refusal.
            p.User["dispatch"]!["dispatch_list"]!.AsArray().Add(new JsonObject
            {
                ["user_dispatch_id"] = 4001, ["dispatch_id"] = 1, ["end_time"] = At(TimeSpan.FromMinutes(-1)),
                ["user_unit_id_list"] = new JsonArray(1003, 1010, 1011),
            });
            p.Root["server"]!["dispatch_offers"]!.AsArray().Add(Offer(3006, 5, At(TimeSpan.FromSeconds(20))));
        });
        await using var _rig = rig;
        WaitForToast(rig, CommonStrings.ERRAND_FINISHED_MESSAGE);
        Assert.Equal(4001L, Errands.m_page[0].m_cellList[0].m_info!.user_dispatch_id);

        // A refused claim toasts and reloads: no popup.
        rig.Server.Faults.ForApi("dispatch_end", StandIn.Faults.Fault.WithStatus(1099, "refused by the test").FirstOnly(1));
        int lists = Calls(rig, "get_dispatch_list");
        rig.Host.Tap(Errands.m_page[0].m_cellList[0].m_frame.Owner);
        WaitForToast(rig, "refused by the test");
        rig.WaitForInput(() => Calls(rig, "get_dispatch_list") == lists + 1 && Errands.m_doUpdate);
        Assert.False(Errands.m_resultPopup.Owner.ActiveSelf);
        Assert.NotNull(User.This()!.dispatch!.Find(4001));

        // The emergency page: its offers count down; the one that runs out reloads the list once and is gone.
        rig.Host.Tap(Errands.m_pageToggle[1].Owner);
        rig.Host.RunFrames(3);
        Assert.Same(Errands.m_page[1], Errands.m_activePage);
        var soon = CellOf(1, 3006);
        Assert.True(soon.m_appearTimeGO.ActiveSelf);
        lists = Calls(rig, "get_dispatch_list");
        clock.Advance(TimeSpan.FromSeconds(30));
        rig.Host.RunSeconds(22);
        rig.WaitForInput(() => Errands.m_doUpdate);
        rig.Host.RunSeconds(2);
        Assert.Equal(lists + 1, Calls(rig, "get_dispatch_list"));
        Assert.DoesNotContain(Errands.m_page[1].m_cellList, c => c.m_info!.user_dispatch_id == 3006);

        // A start the server refuses with another status shows the refusal, not the departure.
        var cell = CellOf(1, 3005);
        OpenCell(rig, cell);
        rig.Host.Tap(cell.m_recommendedButton.Owner);
        rig.Host.RunFrames(2);
        rig.Server.Faults.ForApi("dispatch_start", StandIn.Faults.Fault.WithStatus(1099, "start refused by the test").FirstOnly(1));
        rig.Host.Tap(cell.m_startButton);
        rig.WaitForInput(() => rig.Host.FindByText("start refused by the test") != null);
        Assert.DoesNotContain(CommonStrings.ERRAND_MESSAGE_DEPERTURE, QuestRig.Toasts());
        Assert.Equal(ErrandCell.DispatchState.Idle, cell.m_state);

        // Past its deadline on the server the start is refused with 1003: a toast and a fresh list without it.
        var yes = SceneObject.FindAllOfType<YesDialogBehaviour>().First(d => d.Owner.ActiveInHierarchy);
        rig.Host.Tap(yes.Owner.Find("Frame/YesButton")!);
        rig.WaitForInput(() => !SceneObject.FindAllOfType<YesDialogBehaviour>().Any(d => d.Owner.ActiveInHierarchy));
        clock.Advance(TimeSpan.FromMinutes(10));
        lists = Calls(rig, "get_dispatch_list");
        rig.Host.Tap(cell.m_startButton);
        WaitForToast(rig, CommonStrings.ERRAND_ERROR_MESSAGE_OUT_OF_TERM);
        rig.WaitForInput(() => Calls(rig, "get_dispatch_list") == lists + 1 && Errands.m_doUpdate);
        Assert.Empty(Errands.m_page[1].m_cellList);
    }
}
