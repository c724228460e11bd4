using System.Text.Json.Nodes;
using Applet;
using StandIn.State;
using Vorn.EndToEnd.Tests.Api;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.EndToEnd.Tests.Quest;
using Vorn.EndToEnd.Tests.Story;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Home;

/// <summary>
/// The facility popup against the stand-in: gathering both boxes, a renovation from its start to its end, the
/// phantasm point shop and its orb shortage, and the rooms' gates.
/// </summary>
[Collection("Engine")]
public sealed class FacilityTests
{
    /// <summary>
    /// The instant the stepped clock begins at. Seeded times are offsets from it, so the expected
    /// amounts don't depend on the real date.
    /// </summary>
    private static readonly DateTime Start = new(2026, 6, 15, 10, 0, 0);

    /// <summary>
    /// Formats a moment relative to Start as the text stored in the player's data. A negative span
    /// lies in the past: one hour before gives "2026-06-15 09:00:00".
    /// </summary>
    private static string At(TimeSpan after) => (Start + after).ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The facility world: the gold box at level 3 has filled for an hour (30 a minute, 1800), the phantasm box at
    /// level 2 is full (2000); the player has made 3 phantasm point purchases today.
    /// </summary>
    private static void World(PlayerState p)
    {
        p.Root["server"]!["gold_box_gathered_at"] = At(TimeSpan.FromHours(-1));
        p.Root["server"]!["phantasm_box_gathered_at"] = At(TimeSpan.FromDays(-2));
        // Three purchases already made turn the next one into the day's fourth, which the shop
        // test prices; the 120 points are the base for the totals after gathering and buying.
        p.User["phantasm_point"] = new JsonObject { ["points"] = 120, ["purchase_count"] = 3 };
    }

    /// <summary>
    /// Logs in and returns once the home is usable. World is applied first and the test's own
    /// change second, so a test can override any seeded value; both run before the home is reached.
    /// </summary>
    private static async Task<(BootRig Rig, SteppedClock Clock)> AtHome(Action<PlayerState>? player = null)
    {
        var clock = new SteppedClock(Start);
        var rig = await LoginRig.AtHomeAsync(options: o => o.Time = clock, player: p =>
        {
            World(p);
            player?.Invoke(p);
        });
        // Being ready is not enough: a scene load or a screen fade still under way also holds the
        // tests back, so that the first tap lands on the home.
        rig.WaitForInput(() => HomeBehaviour.This is { IsReady: true } && !SceneManager.IsLoading && !SceneSystem.This().IsScreenOut());
        rig.Host.RunFrames(20);
        return (rig, clock);
    }

    /// <summary>
    /// Valid only once the home has created the popup. It is read anew on every use, so no test
    /// keeps an instance from an earlier scene.
    /// </summary>
    private static FacilityBehaviour Popup => FacilityBehaviour.This!;

    /// <summary>
    /// Paths are relative to the popup's "Frame" child. A wrong path isn't reported here; the null
    /// surfaces where the result is used.
    /// </summary>
    private static SceneObject InPopup(string path) => Popup.Owner.Find("Frame/" + path)!;

    /// <summary>
    /// Taps the parent of the badge, which is the button itself, then waits out the opening clip,
    /// because positions and taps are only dependable once the popup has stopped moving.
    /// </summary>
    private static void OpenPopup(BootRig rig)
    {
        rig.Host.Tap(HomeBehaviour.This!.m_facilityBadge.Parent!);
        rig.WaitForInput(() => Popup.Owner.ActiveInHierarchy && !Popup.Owner.GetComponent<ClipPlayer>()!.IsPlaying);
    }

    /// <summary>
    /// The panel comes as a function because its instance may not exist before the tap; the wait
    /// asks for it again on each check and the last answer is returned.
    /// </summary>
    private static ResourceBoxBehaviour OpenBox(BootRig rig, string button, Func<ResourceBoxBehaviour?> panel)
    {
        rig.Host.Tap(InPopup(button));
        rig.WaitForInput(() => panel() is { IsShown: true } p && p.Owner.ActiveInHierarchy && !p.Owner.GetComponent<ClipPlayer>()!.IsPlaying);
        return panel()!;
    }

    /// <summary>
    /// Counts the requests of one name since the server began recording, so zero means the client
    /// never sent it and one rules out a duplicate.
    /// </summary>
    private static int Calls(BootRig rig, string api) => rig.Server.Received.Count(c => c.Api == api);

    /// <summary>The popup's controls and captions on show stand below its title's rule and clear of one another.</summary>
    private static void AssertControlsApart()
    {
        var rule = InPopup("Rule").RectTransform!.WorldRect;
        var boxes = new[]
        {
            "PhantasmBoxButton", "GoldBoxButton", "PhantasmGatherButton", "PhantasmGatherButton/Amount", "GoldGatherButton",
            "GoldGatherButton/Amount", "LectureRoomButton", "LectureRoomButton/ExpUp", "TrainingRoomButton", "BackButton",
        }.Select(InPopup).Where(o => o.ActiveInHierarchy).Select(o => (o.Name, Object: o, Rect: o.RectTransform!.WorldRect)).ToList();
        // Inactive controls were filtered out above, so this makes sure the caption is really on
        // show; otherwise the checks below could pass without covering it.
        Assert.Contains(boxes, b => b.Name == "ExpUp");
        // Y grows upwards here: a control is below the rule when its top edge is no higher than
        // the rule's bottom edge.
        foreach (var (name, _, rect) in boxes)
            Assert.True(rect.YMax <= rule.YMin, $"{name} at {rect} reaches over the title's rule at {rule}");
        // A caption may touch its own button; it keeps off the others.
        foreach (var (a, b) in boxes.SelectMany((a, i) => boxes.Skip(i + 1).Select(b => (a, b))))
            Assert.True(a.Object.IsDescendantOf(b.Object) || b.Object.IsDescendantOf(a.Object) || !a.Rect.Overlaps(b.Rect),
                $"{a.Name} at {a.Rect} overlaps {b.Name} at {b.Rect}");
    }

    /// <summary>
    /// Polls for the toast up to a limit of 20. On failure the message lists the toasts seen, the
    /// requests received and the recent log, which tells a refused action from one never sent.
    /// </summary>
    private static void WaitForToast(BootRig rig, string text) =>
        Assert.True(rig.Host.RunUntilReal(() => QuestRig.Toasts().Contains(text), 20),
            string.Join("|", QuestRig.Toasts()) + " / " + string.Join(",", rig.Server.Received.Select(c => c.Api)) + " / " + LoginRig.RecentLog());

    [Fact]
    public async Task Gathering_both_boxes_fills_the_wallets_as_the_server_does_and_a_double_tap_sends_one_request()
    {
        var (rig, _) = await AtHome();
        // The rig arrives inside a tuple, which can't be declared with await using, so a second
        // variable takes over disposing it when the test ends.
        await using var _rig = rig;
        OpenPopup(rig);
        AssertControlsApart();
        Assert.Equal("1800", Popup.m_goldGather.m_amountText.Text);
        Assert.True(Popup.m_goldGather.m_amountObject.ActiveInHierarchy);
        Assert.True(Popup.m_phantasmGather.m_badge.ActiveInHierarchy, "the full phantasm box shows its badge");
        Assert.False(Popup.m_goldGather.m_badge.ActiveInHierarchy);
        int gold = User.This()!.gold;

        rig.DoubleTapDuringCall(InPopup("GoldGatherButton"), "gather_gold");
        WaitForToast(rig, "取得：賽錢 × 1800");
        rig.DoubleTapDuringCall(InPopup("PhantasmGatherButton"), "gather_phantasm_point");
        WaitForToast(rig, "取得：靈P × 2000");
        // The condition already holds, so only the rig's own wait for input remains before the
        // requests are counted.
        rig.WaitForInput(() => true);

        Assert.Equal(1, Calls(rig, "gather_gold"));
        Assert.Equal(1, Calls(rig, "gather_phantasm_point"));
        // The client's wallet is checked against the known gain and then against the server's
        // figure, so neither side can drift unnoticed. For points, 120 + 2000 gives 2120.
        Assert.Equal(gold + 1800, User.This()!.gold);
        Assert.Equal(PlayerBook.Num(rig.Server.Player.User["gold"]), User.This()!.gold);
        Assert.Equal(PlayerBook.Num(rig.Server.Player.User["phantasm_point"]!["points"]), User.This()!.phantasm_point!.points);
        Assert.Equal(2120, User.This()!.phantasm_point!.points);
        Assert.False(Popup.m_goldGather.m_amountObject.ActiveSelf);
        Assert.False(Popup.m_phantasmGather.m_amountObject.ActiveSelf);
        Assert.False(Popup.m_phantasmGather.m_badge.ActiveInHierarchy);
    }

    [Fact]
    public async Task A_full_wallet_toasts_the_cap_and_sends_nothing()
    {
        var (rig, _) = await AtHome(p => p.User["gold"] = 370000);
        await using var _rig = rig;
        OpenPopup(rig);

        rig.Host.Tap(InPopup("GoldGatherButton"));
        WaitForToast(rig, "無法再領取更多賽錢了");
        // The refusal comes from the client alone: no request goes out, and the box still offers
        // its 1800 afterwards.
        Assert.Equal(0, Calls(rig, "gather_gold"));
        Assert.Equal("1800", Popup.m_goldGather.m_amountText.Text);
    }

    [Fact]
    public async Task A_renovation_starts_once_for_a_double_tap_and_counts_down_from_the_next_levels_time()
    {
        var (rig, _) = await AtHome();
        await using var _rig = rig;
        OpenPopup(rig);
        var panel = OpenBox(rig, "GoldBoxButton", () => GoldBoxBehaviour.This);
        Assert.Equal("賽錢箱 Lv.3", panel.m_caption.Text);
        // Level 3 to 4 needs player level 9, costs 20000 gold and takes 40 minutes.
        Assert.Equal(("3", "4", "Lv.9", "20000", "00:40:00"),
            (panel.m_levelBefore.Text, panel.m_levelAfter.Text, panel.m_needLevel.Text, panel.m_cost.Text, panel.m_time.Text));
        // The yield is per hour: 30 a minute is 1800, and the next level's +600 means 10 more a
        // minute.
        Assert.Equal(("+5000", "15000", "+600", "1800"),
            (panel.m_capacityIncrease.Text, panel.m_capacityNow.Text, panel.m_yieldIncrease.Text, panel.m_yieldNow.Text));
        int gold = User.This()!.gold;

        var button = panel.m_renovationButton;
        rig.DoubleTapDuringCall(button, "gold_box_renovation_start");
        WaitForToast(rig, "裝修已開始");
        rig.WaitForInput(() => true);

        Assert.Equal(1, Calls(rig, "gold_box_renovation_start"));
        Assert.Equal(gold - 20000, User.This()!.gold);
        Assert.Equal(PlayerBook.Num(rig.Server.Player.User["gold"]), User.This()!.gold);
        Assert.False(panel.m_renovationButton.ActiveSelf);
        Assert.True(panel.m_underRenovation.ActiveSelf);
        rig.Host.RunSeconds(2);
        // The prefix accepts 00:39:50 to 00:39:59, so the frames spent on the toast and the waits
        // don't upset the check, while a countdown that never started would fail.
        Assert.StartsWith("00:39:5", panel.m_time.Text);
        Assert.Equal(0, Calls(rig, "gold_box_renovation_end"));
    }

    [Fact]
    public async Task A_renovation_that_finishes_while_the_panel_is_closed_ends_once_when_it_opens_again()
    {
        // Finishing 40 seconds after Start leaves the renovation still running when the panel is
        // first opened.
        var (rig, clock) = await AtHome(p => p.User["phantasm_box"]!["renovation_finish_time"] = At(TimeSpan.FromSeconds(40)));
        await using var _rig = rig;
        OpenPopup(rig);
        var panel = OpenBox(rig, "PhantasmBoxButton", () => PhantasmBoxBehaviour.This);
        Assert.True(panel.m_underRenovation.ActiveSelf);
        rig.Host.Tap(panel.Owner.Find("Frame/BackButton")!);
        rig.WaitForInput(() => !panel.IsShown && Popup.Owner.ActiveInHierarchy);

        // Moves time 20 seconds past the finish with the panel closed. No end request may follow,
        // since reopening the panel is what sends it.
        clock.Advance(TimeSpan.FromSeconds(60));
        rig.Host.RunSeconds(60);
        Assert.Equal(0, Calls(rig, "phantasm_box_renovation_end"));

        OpenBox(rig, "PhantasmBoxButton", () => PhantasmBoxBehaviour.This);
        WaitForToast(rig, "神社建築改裝已完成");
        // Leaves time for a repeated end request to show up before the count is taken.
        rig.Host.RunSeconds(2);

        Assert.Equal(1, Calls(rig, "phantasm_box_renovation_end"));
        Assert.Equal(3, PlayerBook.Int(rig.Server.Player.User["phantasm_box"]!["level"]));
        Assert.Equal(3, User.This()!.phantasm_box!.level);
        Assert.Equal("神社建築 Lv.3", panel.m_caption.Text);
        Assert.True(panel.m_renovationButton.ActiveSelf);
    }

    [Fact]
    public async Task The_point_shop_prices_todays_fourth_purchase_and_buys_once_for_a_double_tap()
    {
        var (rig, _) = await AtHome();
        await using var _rig = rig;
        rig.Host.Tap(ItemHeaderBehaviour.This()!.spiritPanel!.Find("Button")!);
        rig.WaitForInput(() => SceneObject.FindAllOfType<PhantasmPointShopDialogBehaviour>().Any(d => d.Owner.ActiveInHierarchy));
        var shop = SceneObject.FindAllOfType<PhantasmPointShopDialogBehaviour>().First(d => d.Owner.ActiveInHierarchy);
        // The fourth purchase costs 40 orbs, so 300 falls to 260, and it adds 581 points, taking
        // 120 to 701.
        Assert.Equal(("40", "300", "260", "120", "701", "※本日已購買次數3次"),
            (shop.m_price.Text, shop.m_orbsNow.Text, shop.m_orbsAfter.Text, shop.m_pointsNow.Text, shop.m_pointsAfter.Text, shop.m_purchaseCount.Text));

        rig.DoubleTapDuringCall(shop.m_buyButton, "phantasm_point_buy");
        WaitForToast(rig, "購買成功");
        // The closed dialog may be destroyed or merely hidden; whether it is alive is asked first,
        // so a destroyed one isn't queried further.
        rig.WaitForInput(() => !shop.Owner.IsAlive || !shop.Owner.ActiveInHierarchy);

        Assert.Equal(1, Calls(rig, "phantasm_point_buy"));
        Assert.Equal(701, User.This()!.phantasm_point!.points);
        Assert.Equal(PlayerBook.Num(rig.Server.Player.User["phantasm_point"]!["points"]), User.This()!.phantasm_point!.points);
        Assert.Equal(4, User.This()!.phantasm_point!.purchase_count);
        Assert.Equal(260, User.This()!.orb!.Total);
    }

    [Fact]
    public async Task Too_few_orbs_open_the_shortage_dialog_with_the_missing_count_and_it_leads_to_the_orb_shop()
    {
        // With 10 orbs against a price of 40, the shortage is 30, which the next dialog must
        // repeat.
        var (rig, _) = await AtHome(p => p.User["orb"] = new JsonObject { ["free"] = 10, ["purchased"] = 0 });
        await using var _rig = rig;
        rig.Host.Tap(ItemHeaderBehaviour.This()!.spiritPanel!.Find("Button")!);
        rig.WaitForInput(() => SceneObject.FindAllOfType<PhantasmPointShopDialogBehaviour>().Any(d => d.Owner.ActiveInHierarchy));
        var shop = SceneObject.FindAllOfType<PhantasmPointShopDialogBehaviour>().First(d => d.Owner.ActiveInHierarchy);
        Assert.Equal(30, shop.m_lack_orb);

        rig.Host.Tap(shop.m_buyButton);
        rig.WaitForInput(() => SceneObject.FindAllOfType<ShopOrbLackDialog>().Any(d => d.Owner.ActiveInHierarchy));
        var lack = SceneObject.FindAllOfType<ShopOrbLackDialog>().First(d => d.Owner.ActiveInHierarchy);
        Assert.StartsWith("30個", lack.bodyText.Text);
        Assert.Equal(0, Calls(rig, "phantasm_point_buy"));

        // The tab is static and could hold a value from before; clearing it proves that the
        // dialog's button is what selects tab 2.
        ShopBehaviour.tabID = 0;
        rig.Host.Tap(lack.Owner.Find("Frame/ShopButton")!);
        Assert.True(rig.RunToScene("ShopScene"), LoginRig.RecentLog());
        Assert.Equal(2, ShopBehaviour.tabID);
    }

    [Fact]
    public async Task A_closed_room_toasts_its_text_and_an_open_one_loads_its_scene()
    {
        // The seasoned player has opened both rooms; this one has not cleared the training room's episode yet.
        var (rig, _) = await AtHome(p => GuideSceneChangeTests.Unplayed(p, FacilityBehaviour.TRAINING_RELEASE_EPISODE));
        await using var _rig = rig;
        OpenPopup(rig);
        Assert.True(Popup.m_trainingRoomClosePanel.ActiveSelf);
        Assert.False(Popup.m_lectureRoomClosePanel.ActiveSelf);

        rig.Host.Tap(InPopup("TrainingRoomButton"));
        WaitForToast(rig, "「道場」在主線劇情 1-3-3 通關後便會解放");
        // Gives a wrongly started scene change time to happen before the home is confirmed as
        // still active.
        rig.Host.RunFrames(30);
        Assert.Equal("HomeScene", SceneManager.ActiveScene.Name);

        rig.Host.Tap(InPopup("LectureRoomButton"));
        Assert.True(rig.RunToScene("LectureRoomScene"), LoginRig.RecentLog());
    }

    [Fact]
    public async Task Showing_the_popup_at_progress_19_sends_the_training_step_and_the_next_showing_the_lecture_step()
    {
        var (rig, _) = await AtHome(p => p.User["progress_value"] = 19);
        await using var _rig = rig;
        // Fresh hooks go in before the popup opens, because showing it is what triggers the
        // tutorial step.
        TutorialGuide.Guide = new TutorialGuideHooks();
        int Progress() => PlayerBook.Int(rig.Server.Player.User["progress_value"]);

        OpenPopup(rig);
        Assert.Equal(20, Progress());
        Assert.Equal(1, Calls(rig, "tutorial_update"));
        // The popup has to be hidden completely, so that the next opening counts as a new showing.
        rig.Host.Tap(InPopup("BackButton"));
        rig.WaitForInput(() => !Popup.Owner.ActiveInHierarchy);

        OpenPopup(rig);
        // The second showing moves progress from 20 straight to 22 with a single request, hence
        // two in total.
        Assert.Equal(22, Progress());
        Assert.Equal(2, Calls(rig, "tutorial_update"));
    }
}
