using System.Text.Json.Nodes;
using Applet;
using StandIn.Faults;
using StandIn.State;
using Vorn.EndToEnd.Tests.Api;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.EndToEnd.Tests.Gacha;
using Vorn.Engine;
using VornEvent;

namespace Vorn.EndToEnd.Tests.Events;

/// <summary>
/// The event scene's front pages, total-point ladder and prize campaign against the stand-in, on the fixture world's
/// events (fixtures/EVENTS.md) at its fixed clock: each jump of the front pages, two ladder claims with their
/// refusals and repeats, and the address form from the first tap to the stored address, which no log line or
/// file of the client holds.
/// </summary>
[Collection("Engine")]
public sealed class EventPageTests
{
    /// <summary>
    /// These four values are typed into the form, compared with the server's record and finally
    /// searched for in the client's logs and files, so they must be strings that would not turn up
    /// there by chance.
    /// </summary>
    private const string Name = "霧雨花子";
    private const string Zip = "100-0001";
    private const string Address = "幻想鄉人間之里三丁目七番";
    private const string Phone = "0912-345-678";

    /// <summary>
    /// Starts at the fixed time the event tests share, so which events are open does not depend on
    /// the day of the run. The default progress of 8 lies before the tutorial's end, which the
    /// campaign page test relies on; a test that needs the address form passes a higher one.
    /// </summary>
    private static async Task<BootRig> AtHomeAsync(int progress = 8, Action<PlayerState>? player = null)
    {
        var rig = await LoginRig.AtHomeAsync(progress, o => o.Time = new SteppedClock(EventSceneTests.Now), player);
        WaitForHome(rig);
        return rig;
    }

    /// <summary>
    /// Waits for the behaviour, the scene load and the screen fade together, then runs 20 more
    /// frames, since a tap during the fade could be lost.
    /// </summary>
    private static void WaitForHome(BootRig rig)
    {
        rig.WaitForInput(() => HomeBehaviour.This is { IsReady: true } && !SceneManager.IsLoading && !SceneSystem.This().IsScreenOut());
        rig.Host.RunFrames(20);
    }

    /// <summary>
    /// Needs the home screen to be showing, as it starts from the home screen's event button.
    /// </summary>
    private static void OpenEvents(BootRig rig, string page)
    {
        rig.Host.Tap(HomeBehaviour.This!.Owner.Find("EventButton")!);
        rig.WaitForInput(() => EventBehaviour.This is { IsReady: true } && !SceneManager.IsLoading && !SceneSystem.This().IsScreenOut());
        ShowPage(rig, page);
    }

    private static EventBehaviour Screen => EventBehaviour.This!;

    private static void ShowPage(BootRig rig, string caption)
    {
        EventSceneTests.TapMenu(rig, caption);
        Settle(rig);
    }

    /// <summary>
    /// The condition is true at once, so each wait is only for input to be accepted. It is repeated
    /// after the 30 frames because something begun during them may have blocked input again.
    /// </summary>
    private static void Settle(BootRig rig)
    {
        rig.WaitForInput(() => true);
        rig.Host.RunFrames(30);
        rig.WaitForInput(() => true);
    }

    /// <summary>
    /// Single throws unless exactly one menu button carries the caption. The result is null when
    /// that button has no badge object, and a badge that exists may still be inactive.
    /// </summary>
    private static SceneObject? Badge(string caption) =>
        Screen.menuBtnList.Single(t => t.Owner.Find("Text")!.GetComponent<Label>()!.Text == caption).Owner.Find("Badge");

    /// <summary>
    /// Closes the reward dialog with a tap at the middle of the screen and waits until the dialog
    /// is destroyed, not just hidden, so that a later search cannot find the old one.
    /// </summary>
    private static void CloseRewards(BootRig rig)
    {
        RewardDialogBehaviour? dialog = null;
        rig.WaitForInput(() => (dialog = GachaRig.Live<RewardDialogBehaviour>()) != null);
        rig.Host.RunFrames(30);
        rig.WaitForInput(() => true);
        rig.Host.TapAt(rig.Host.ScreenSize / 2);
        rig.WaitForInput(() => !dialog!.Owner.IsAlive);
        Settle(rig);
    }

    /// <summary>
    /// Returns from whichever scene a jump opened, using the title header's back button, and ends
    /// with the home screen ready for the next OpenEvents.
    /// </summary>
    private static void Back(BootRig rig)
    {
        rig.WaitForInput(() => TitleHeaderBehaviour.This() != null);
        rig.Host.RunFrames(10);
        rig.Host.Tap(TitleHeaderBehaviour.This()!.Owner.Find("BackButton")!);
        Assert.True(rig.RunToScene("HomeScene"), LoginRig.RecentLog());
        WaitForHome(rig);
    }

    [Fact]
    public async Task The_front_pages_show_the_events_points_and_each_jump_leaves_its_preset()
    {
        // Gives the player a pending exchange badge, which the first pass of the loop expects to
        // see on the point exchange button.
        await using var rig = await AtHomeAsync(player: p => p.User["put_exchange_badge"] = 2);
        (string Page, Func<VornButton> Button, string Scene, Func<string> Preset, string Expected)[] jumps =
        [
            ("活動首頁", () => Screen.eventTopPage.questButton, "QuestScene", () => $"{QuestBehavior.tabID}/{QuestBehavior.episodeID}", "1/0"),
            ("星祭首頁", () => Screen.eventTopPage.pointChangeButton, "TradeScene", () => $"{TradeScrollPanel.tabID}", "3"),
            ("活動首頁", () => Screen.eventTopPage.gachaButton, "GachaScene", () => "", ""),
            ("活動預告", () => Screen.eventPreTopPage.missionButton, "MissionScene", () => "", ""),
            ("活動預告", () => Screen.eventPreTopPage.questButton, "QuestScene", () => $"{QuestBehavior.tabID}/{QuestBehavior.episodeID}", "3/0"),
        ];
        bool first = true;
        foreach (var (page, button, scene, preset, expected) in jumps)
        {
            OpenEvents(rig, page);
            if (first)
            {
                // The player's points of the page's own event, its point picture, and the exchange's badge.
                var top = Screen.eventTopPage;
                Assert.Equal("350", top.pointCountLabel.Text);
                Assert.NotNull(top.pointImage.Texture);
                Assert.True(top.pointChangeButton.Owner.Find("Badge")!.ActiveSelf);
                // One page object serves both captions: top is kept while the menu changes, and
                // its points go from 350 to 2500 as it takes on event 5. The page is then switched
                // back so that the jump starts from the right event.
                ShowPage(rig, "星祭首頁");
                Assert.Equal("2500", top.pointCountLabel.Text);
                Assert.Equal(5, top.data!.eventId);
                ShowPage(rig, page);
                first = false;
            }
            // Puts values into the static presets that no jump expects. A jump that failed to
            // write its own would leave episode 77 or trade tab 0 where 0 and 3 are expected.
            QuestBehavior.tabID = QuestBehavior.TabDaily;
            QuestBehavior.episodeID = 77;
            TradeScrollPanel.tabID = 0;
            // Asks whether the button can be tapped at all, so a covered or disabled one fails
            // here and not as a missing scene change.
            Assert.Contains(button(), rig.Host.TappableButtons());
            rig.Host.Tap(button().Owner);
            // Read as the scene change starts: the next screen takes its preset when it opens.
            Assert.Equal(expected, expected == "" ? "" : preset());
            Assert.True(rig.RunToScene(scene), page + " → " + scene + "\n" + LoginRig.RecentLog());
            rig.WaitForInput(() => !SceneManager.IsLoading && !SceneSystem.This().IsScreenOut());
            rig.Host.RunFrames(30);
            // Each round must end at home, because the next one begins with the home screen's
            // event button.
            Back(rig);
        }
    }

    private static EventPointChangePageController Ladder => Screen.eventPointChangePage;

    /// <summary>
    /// The step the server holds for event 5. A player without an entry has claimed nothing yet and
    /// counts as being on step 1.
    /// </summary>
    private static int ServerStep(BootRig rig) => GachaRig.Num(rig.Server.Player.Root["server"]!["event_total_point"]!["5"]?["step_number"] ?? 1);

    /// <summary>
    /// Counts requests, not successful claims, so a refused one is included.
    /// </summary>
    private static int Claims(BootRig rig) => rig.Server.Received.Count(c => c.Api == "get_event_total_point_reward");

    [Fact]
    public async Task Two_ladder_steps_are_claimed_once_each_and_a_refusal_leaves_the_step_as_it_was()
    {
        await using var rig = await AtHomeAsync();
        OpenEvents(rig, "星祭累積點數");
        Assert.True(Ladder.Owner.ActiveSelf);
        // With 2500 points against the 100 that step 1 needs, the bar stops at 1 and does not go
        // to 25.
        Assert.Equal(("<size=36>1</size>/5", "<size=55>2500</size>/100", 1f), (Ladder.stepTotalLabel.Text, Ladder.nowStepPointLabel.Text, Ladder.progressBar.FillAmount));
        Assert.True(Ladder.rewardItemButton.Interactable && Ladder.rewardItemIconEffect.ActiveSelf && Ladder.rewardItemIconAnimation.IsPlaying);
        Assert.True(Badge("星祭累積點數")!.ActiveSelf);

        // A refused claim: nothing moves, no reward dialog, and the page still takes the claim.
        rig.Server.Faults.ForApi("get_event_total_point_reward", Fault.WithStatus(1099, "not now").FirstOnly(1));
        rig.Host.Tap(Ladder.rewardItemButton.Owner);
        var refusal = rig.WaitFor<YesDialogBehaviour>();
        rig.Host.Tap(refusal.yesButton!.Owner);
        Settle(rig);
        // The client's record, the label and the server must agree that the step is still 1.
        Assert.Equal((1u, "<size=36>1</size>/5", 1), (Ladder.serverData!.step_number, Ladder.stepTotalLabel.Text, ServerStep(rig)));
        Assert.Null(GachaRig.Live<RewardDialogBehaviour>());

        // A double click claims step 1 once: its orbs reach the wallet.
        int Orbs() => GachaRig.Num(rig.Server.Player.User["orb"]!["free"]) + GachaRig.Num(rig.Server.Player.User["orb"]!["purchased"]);
        int orb = Orbs();
        rig.Host.QuickTap(Ladder.rewardItemButton.Owner);
        rig.Host.QuickTap(Ladder.rewardItemButton.Owner);
        CloseRewards(rig);
        // Two requests in all: the refused one and one for the double click. A second click that
        // got through would make it three.
        Assert.Equal((2, 2), (Claims(rig), ServerStep(rig)));
        Assert.Equal(orb + 30, Orbs());
        Assert.Equal(("<size=36>2</size>/5", "<size=55>2500</size>/250"), (Ladder.stepTotalLabel.Text, Ladder.nowStepPointLabel.Text));

        // Taps during a slow claim send nothing more; step 2's gold arrives.
        int gold = GachaRig.Num(rig.Server.Player.User["gold"]);
        // Stretches the claim so that the five taps below fall while the answer is still awaited.
        rig.Server.Faults.ForApi("get_event_total_point_reward", Fault.Delayed(TimeSpan.FromSeconds(2)).FirstOnly(1));
        rig.Host.Tap(Ladder.rewardItemButton.Owner);
        for (int i = 0; i < 5; i++)
        {
            rig.Host.RunFrames(10);
            rig.Host.Tap(Ladder.rewardItemButton.Owner);
        }
        CloseRewards(rig);
        // The third request is the slow claim itself; the taps made during it added none, and the
        // server moved exactly one step.
        Assert.Equal((3, 3), (Claims(rig), ServerStep(rig)));
        Assert.Equal(gold + 5000, GachaRig.Num(rig.Server.Player.User["gold"]));
        // The scene's own record moved with the claims; step 4 is reached too, so the badge stays.
        var record = (EventTopResponse.EventTotalpointReward)Screen.currentEventData!.responseData!;
        // The page and the scene hold the same object, not equal copies, so a claim made on the
        // page is at once visible to the code that reads the scene's record.
        Assert.Same(Ladder.serverData, record);
        Assert.Equal((3u, 53u), (record.step_number, record.next_reward_group_id));
        Assert.True(Badge("星祭累積點數")!.ActiveSelf);

        // The ladder: steps below the current one claimed, the content one banner down (step 3 − 2).
        rig.Host.Tap(Ladder.rewardListButton.Owner);
        EventPointRewardDialogController? dialog = null;
        rig.WaitForInput(() => (dialog = GachaRig.Live<EventPointRewardDialogController>()) != null);
        rig.Host.RunFrames(20);
        // The player is on step 3, so the banners of steps 1 and 2 are marked as taken. Steps 3
        // and 4 are within the 2500 points but not yet claimed, and so stay unmarked.
        Assert.Equal([true, true, false, false, false], dialog!.banners.Select(b => b.isTakenGroup.ActiveSelf));
        Assert.Equal(["100", "250", "500", "1000", "3000"], dialog.banners.Select(b => b.pointLabel.Text));
        // A group picture's step shows its reward row's count on the banner.
        Assert.Equal("5", dialog.banners[4].itemNumLabel.Text);
        Assert.Equal("<size=49>2500</size>/500", dialog.totalPointNumLaebel.Text);
        Assert.Equal(EventPointRewardDialogController.BANNER_PITCH, dialog.bannerContent.AnchoredPosition.Y, 1f);
        rig.Host.Tap(dialog.closeButton.Owner);
        rig.WaitForInput(() => !dialog.Owner.IsAlive);
    }

    private static EventCountDownApplicationPage Campaign => Screen.eventCountdownApplicationPage;

    /// <summary>
    /// Null while no such dialog is live, which lets the tests wait for it to open and to close.
    /// </summary>
    private static EventSetAdressDialogController? Form() => GachaRig.Live<EventSetAdressDialogController>();

    private static EventSetAdressConfirmDialogController? Confirmation() => GachaRig.Live<EventSetAdressConfirmDialogController>();

    /// <summary>
    /// Replaces the content of the four fields. The caret goes to the end first, so that as many
    /// backspaces as the field has characters empty it; without this, typing would add to the old
    /// text. An empty string leaves the field cleared.
    /// </summary>
    private static void Fill(BootRig rig, EventSetAdressDialogController form, string name, string zip, string address, string phone)
    {
        foreach (var (field, text) in new[] { (form.userName, name), (form.adressNumber, zip), (form.adress, address), (form.cellphoneNumber, phone) })
        {
            rig.Host.Tap(field.Owner);
            rig.Host.PressKey(EditKey.End);
            rig.Host.PressBackspace(field.Text.Length);
            if (text.Length > 0)
                rig.Host.Type(text);
        }
    }

    [Fact]
    public async Task The_address_form_lists_its_errors_sends_once_and_the_address_is_neither_logged_nor_stored()
    {
        // Progress 22 is far enough for the form to open; with the default of 8 the application
        // button only shows a message.
        await using var rig = await AtHomeAsync(progress: 22);
        OpenEvents(rig, "星祭抽獎活動");
        Assert.True(Campaign.applicationButton.Owner.ActiveSelf);
        Assert.False(Campaign.countdownDayLabel.Owner.ActiveSelf || Campaign.clearTip.Owner.ActiveSelf);

        rig.Host.Tap(Campaign.applicationButton.Owner);
        rig.WaitForInput(() => Form() != null);
        Settle(rig);
        var form = Form()!;
        // Every failure at once, in the order name, postal code, address, phone; the form stays.
        rig.Host.Tap(form.OkButton.Owner);
        var errors = rig.WaitFor<YesDialogBehaviour>();
        Assert.Equal("\n請輸入你的名字\n請輸入郵遞區號\n請輸入地址\n請輸入電話號碼", errors.bodyText!.Text);
        rig.Host.Tap(errors.yesButton!.Owner);
        Settle(rig);
        // A postal code of six characters is too short.
        Fill(rig, form, Name, "100-00", Address, Phone);
        rig.Host.Tap(form.OkButton.Owner);
        errors = rig.WaitFor<YesDialogBehaviour>();
        Assert.Equal(CommonStrings.EVENT_ADRESS_ERROR_ADRESS_NUMBER, errors.bodyText!.Text);
        rig.Host.Tap(errors.yesButton!.Owner);
        Settle(rig);
        // Enters all four values again; only the postal code differs from the refused attempt, now
        // eight characters instead of six.
        Fill(rig, form, Name, Zip, Address, Phone);
        rig.Host.Tap(form.OkButton.Owner);
        rig.WaitForInput(() => Confirmation() != null);
        Settle(rig);
        var confirmation = Confirmation()!;
        Assert.Equal([Name, Zip, Address, Phone], new[] { confirmation.userNameLabel, confirmation.adressNumberLabel, confirmation.adressLabel, confirmation.cellphoneLabel }.Select(l => l.Text));
        // The same dialog serves two purposes. Before sending it has no caption and offers yes;
        // when it shows a registered address it has the caption, a fix button and its own height,
        // as checked further down.
        Assert.False(confirmation.caption.ActiveSelf);
        // Two quick taps on yes must lead to the single personal_info_update counted below.
        rig.Host.QuickTap(confirmation.yesButton.Owner);
        rig.Host.QuickTap(confirmation.yesButton.Owner);
        // Sending is finished only when both dialogs are gone and the page shows the applied
        // group, so the server's record is read after that.
        rig.WaitForInput(() => Form() == null && Confirmation() == null && Campaign.appliedGroup!.ActiveSelf);
        Settle(rig);
        Assert.Single(rig.Server.Received, c => c.Api == "personal_info_update");
        var stored = rig.Server.Player.Root["server"]!["personal_info"]!;
        Assert.Equal([Name, Zip, Address, Phone], new[] { "user_name", "zip_code", "address", "phone_number" }.Select(k => (string)stored[k]!));
        Assert.False(Campaign.applicationButton.Owner.ActiveSelf);

        // The registered address, and its fix opens the form filled in.
        rig.Host.Tap(Campaign.checkAddressButton.Owner);
        rig.WaitForInput(() => Confirmation() != null);
        Settle(rig);
        confirmation = Confirmation()!;
        Assert.True(confirmation.caption.ActiveSelf && confirmation.fixButton.Owner.ActiveSelf && !confirmation.yesButton.Owner.ActiveSelf);
        Assert.Equal(EventSetAdressConfirmDialogController.FIX_WINDOW_HEIGHT, confirmation.frame.SizeDelta.Y);
        Assert.Equal(Address, confirmation.adressLabel.Text);
        rig.Host.Tap(confirmation.fixButton.Owner);
        rig.WaitForInput(() => Form() != null && Confirmation() == null);
        Settle(rig);
        // The form opened through the fix button carries the registered values, so the player
        // corrects them and does not start from empty fields.
        Assert.Equal([Name, Zip, Address, Phone], new[] { Form()!.userName, Form()!.adressNumber, Form()!.adress, Form()!.cellphoneNumber }.Select(f => f.Text));
        rig.Host.Tap(Form()!.noButton.Owner);
        rig.WaitForInput(() => Form() == null);

        // A refused read is told, not shown as an empty address.
        rig.Server.Faults.ForApi("personal_info_get", Fault.WithStatus(1099, "no address").FirstOnly(1));
        rig.Host.Tap(Campaign.checkAddressButton.Owner);
        var refusal = rig.WaitFor<YesDialogBehaviour>();
        Assert.Equal("no address", refusal.bodyText!.Text);
        Assert.Null(Confirmation());
        rig.Host.Tap(refusal.yesButton!.Owner);
        Settle(rig);

        // None of the four reaches a log line or a file of the client.
        string[] secrets = [Name, Zip, Address, Phone];
        // Comes last so that it covers the refused form, the sending, the reading back and the
        // refused read.
        Assert.DoesNotContain(Log.Captured, line => secrets.Any(s => line.Message.Contains(s, StringComparison.Ordinal)));
        foreach (var file in Directory.EnumerateFiles(rig.Host.DataFolder, "*", SearchOption.AllDirectories))
        {
            // Reads bytes and decodes them as UTF-8, which replaces invalid sequences instead of
            // throwing, so binary files are searched too.
            var bytes = File.ReadAllBytes(file);
            var text = System.Text.Encoding.UTF8.GetString(bytes);
            Assert.DoesNotContain(secrets, s => text.Contains(s, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Each row's last value is the text the test assembles from the visible parts, so its words
    /// must keep the order in which the test looks at them. The winter page appears twice: with
    /// three rest days it shows the end group, with none the period group and the application
    /// button.
    /// </summary>
    public static TheoryData<string, int, int, string> Campaigns => new()
    {
        // page, rest days, applied, what shows: groups (period, end, applied), bottom, application button, countdown
        { "星祭抽獎活動", 3, 0, "period bottom countdown:參加還需<size=70>3</size>日" },
        { "冬之祭典抽獎", 3, 0, "end bottom countdown:參加還需<size=70>3</size>日" },
        { "冬之祭典抽獎", 0, 0, "period bottom apply" },
        { "星祭抽獎活動", 0, 1, "applied bottom" },
    };

    [Theory]
    [MemberData(nameof(Campaigns))]
    public async Task The_campaign_page_follows_the_countdown_the_application_and_the_events_end(string page, int days, int applied, string shows)
    {
        // Rest days and applied state are seeded into the player before login; progress stays at
        // the default.
        await using var rig = await AtHomeAsync(player: p => p.User["figure_present"] = new JsonObject { ["rest_days"] = days, ["applied"] = applied });
        OpenEvents(rig, page);
        // Collects the visible parts in a fixed order. As the joined text is compared as a whole,
        // a part that shows without being listed fails as surely as one that is missing.
        var parts = new List<string>();
        if (Campaign.recruitmentPeriodGroup!.ActiveSelf)
            parts.Add("period");
        if (Campaign.recruitmentEndGroup!.ActiveSelf)
            parts.Add("end");
        if (Campaign.appliedGroup!.ActiveSelf)
            parts.Add("applied");
        if (Campaign.buttomGroup.ActiveSelf)
            parts.Add("bottom");
        if (Campaign.applicationButton.Owner.ActiveSelf)
            parts.Add("apply");
        if (Campaign.countdownDayLabel.Owner.ActiveSelf)
            parts.Add("countdown:" + Campaign.countdownDayLabel.Text);
        Assert.Equal(shows, string.Join(" ", parts));
        Assert.Equal(days > 0, Campaign.clearTip.Owner.ActiveSelf);
        if (days > 0)
        {
            // The tip swings between 0 and 20 degrees.
            var angles = Enumerable.Range(0, 40).Select(_ => { rig.Host.RunFrames(3); return Campaign.clearTip.LocalRotation; }).ToList();
            Assert.InRange(angles.Min(), 0f, 5f);
            Assert.InRange(angles.Max(), 15f, 20f);
        }
        // Only the row with no rest days and no application gets here, the one case in which the
        // application button shows.
        if (applied == 0 && days == 0)
        {
            // Before the tutorial's end the application and the fix only say why not.
            rig.Host.Tap(Campaign.applicationButton.Owner);
            rig.Host.RunFrames(5);
            Assert.Equal(CommonStrings.EVENT_COUNTDOWN_UNACHIEVED_MESSAGE, LoginRig.LastToast());
            Assert.Null(Form());
            rig.Host.Tap(Campaign.checkAddressButton.Owner);
            rig.WaitForInput(() => Confirmation() != null);
            Settle(rig);
            // The registered address can still be viewed at this progress, but its fix button only
            // closes the dialog: no form follows, and the same message is the last toast.
            rig.Host.Tap(Confirmation()!.fixButton.Owner);
            rig.WaitForInput(() => Confirmation() == null);
            rig.Host.RunFrames(5);
            Assert.Null(Form());
            Assert.Equal(CommonStrings.EVENT_COUNTDOWN_UNACHIEVED_MESSAGE, LoginRig.LastToast());
        }
    }
}
