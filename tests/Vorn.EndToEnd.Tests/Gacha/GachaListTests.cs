/*
 * Opens the gacha screen from home and checks what its money and ticket lists show and where taps
 * lead. Most tests start from AtGachaAsync, which logs in and opens the screen; those that must
 * set a fault or a preset gacha first start from GachaRig.AtHomeAsync and open it themselves. The
 * helpers here turn a list into plain values (tab names, chosen tab, shown slots), so that a whole
 * list is compared at once and an extra slot fails as a missing one does. Money and Ticket read
 * the current screen, so they hold while it is open.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Applet;
using StandIn.Faults;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.Engine;
using static Vorn.EndToEnd.Tests.Gacha.GachaRig;

namespace Vorn.EndToEnd.Tests.Gacha;

/// <summary>The gacha lists from home: tabs, draw-button slots, their rules and the way back.</summary>
[Collection("Engine")]
public sealed class GachaListTests
{
    /// <summary>
    /// Names of the active toggles in toggle order. A position here equals the tab number that
    /// TapTab takes as long as hidden toggles come last.
    /// </summary>
    private static string[] TabNames(GachaListPanel list) =>
        list.footerPanel!.footerToggles.Where(t => t!.Owner.ActiveSelf).Select(t => t!.Owner.Find("Label")!.GetComponent<Label>()!.Text).ToArray();

    /// <summary>
    /// Index into the full toggle array, hidden ones included; -1 when none is on.
    /// </summary>
    private static int ChosenTab(GachaListPanel list) => Array.FindIndex(list.footerPanel!.footerToggles, t => t!.IsOn);

    /// <summary>Each shown slot: its button id, where it stands and whether its button takes taps.</summary>
    private static (int Slot, int Button, Vector2 At, bool Enabled)[] Slots(GachaListPanel list) =>
        Enumerable.Range(0, GachaListPanel.SLOTS)
            .Where(i => list.gachaButtons[i] is { ActiveSelf: true })
            .Select(i => (i, list.m_btnids[i], list.gachaButtons[i]!.RectTransform!.AnchoredPosition,
                list.gachaButtons[i]!.Find("GachaButton")!.GetComponent<Vorn.Engine.Button>()!.Interactable))
            .ToArray();

    /// <summary>
    /// A bare name is sought among the slot's direct children, because ItemPanel holds labels of
    /// the same name: OrbCount is the price, 250 on the new-year gacha, and ItemPanel/OrbCount the
    /// amount held, 300.
    /// </summary>
    private static string Text(SceneObject? slot, string path) =>
        (path.Contains('/') ? slot!.Find(path) : slot!.Children.First(c => c.Name == path))!.GetComponent<Label>()!.Text;

    [Fact]
    public async Task The_money_list_opens_on_its_last_tab_and_each_gachas_buttons_stand_by_field_and_take_taps_by_balance_and_stock()
    {
        await using var rig = await AtGachaAsync();
        Assert.Single(rig.Server.Received, c => c.Api == "gacha_top");
        Assert.True(Money.Owner.ActiveInHierarchy);
        Assert.False(Ticket.Owner.ActiveInHierarchy);
        // By display order; the gacha whose period is over is left out.
        Assert.Equal(["常駐召喚", "十連召喚", "繪札召喚", "新年祭召喚"], TabNames(Money));
        Assert.Equal(3, ChosenTab(Money));
        Assert.Equal("新年祭召喚", Money.bannerPanel!.bannerName!.Text);
        // Its one button, in the third field: the orb slot, used once of three.
        Assert.Equal([(GachaMoneyPanel.SLOT_ORB, 7, new Vector2(664, 8), true)], Slots(Money));
        Assert.Equal("250", Text(Money.gachaButtons[2], "OrbCount"));
        Assert.Equal("300", Text(Money.gachaButtons[2], "ItemPanel/OrbCount"));
        Assert.True(Money.pointPanel!.ActiveSelf);
        Assert.Equal("40", Money.pointCount!.Text);
        Assert.True(Money.bannerPanel.memberDetailButton!.ActiveSelf);

        rig.TapTab(Money, 0);
        // Gold ten in the first field, gold one in the second, orbs in the third.
        Assert.Equal([(GachaMoneyPanel.SLOT_GOLD_MULTI, 5, new Vector2(664, -211), true), (GachaMoneyPanel.SLOT_GOLD_SINGLE, 4, new Vector2(252, -211), true),
            (GachaMoneyPanel.SLOT_ORB, 1, new Vector2(664, 8), true)], Slots(Money));
        // The price of the ten draws; the 48250 and 25 held, read below, cover it.
        Assert.Equal(("30000", "10"), (Text(Money.gachaButtons[0], "GoldCount"), Text(Money.gachaButtons[0], "CrystalCount")));
        Assert.Equal(("48250", "25"), (Text(Money.gachaButtons[1], "ItemPanel/GoldCount"), Text(Money.gachaButtons[1], "ItemPanel/CrystalCount")));
        // the ten draws' owned row is filled as the single draw's
        Assert.Equal(("48250", "25"), (Text(Money.gachaButtons[0], "ItemPanel/GoldCount"), Text(Money.gachaButtons[0], "ItemPanel/CrystalCount")));
        // The label follows the chosen gacha: 40 on the tab the list opened on, 150 on this one.
        Assert.Equal("150", Money.pointCount.Text);

        rig.TapTab(Money, 2);
        // A button of stock 1, used once: greyed.
        Assert.Equal([(GachaMoneyPanel.SLOT_ORB, 3, new Vector2(664, 8), false)], Slots(Money));
        Assert.False(Money.pointPanel.ActiveSelf);
        Assert.False(Money.bannerPanel.memberDetailButton.ActiveSelf);
        // Taps the greyed button all the same and gives a dialog five frames to appear, which
        // tests the tap itself and not just the flag.
        rig.Host.Tap(Money.gachaButtons[2]!.Find("GachaButton")!);
        rig.Host.RunFrames(5);
        Assert.Null(Live<GachaOrbDialog>());
    }

    [Fact]
    public async Task The_ticket_list_counts_draws_by_the_tickets_held_and_shows_the_fixed_draw_only_when_they_pay_for_two()
    {
        await using var rig = await AtGachaAsync();
        Assert.True(Screen.ticketToggle!.ActiveSelf);
        rig.Host.Tap(Screen.ticketToggle);
        rig.WaitForInput(() => Ticket.Owner.ActiveInHierarchy);
        Assert.False(Money.Owner.ActiveInHierarchy);
        Assert.Equal(["夥伴券召喚", "繪札券召喚"], TabNames(Ticket));
        Assert.Equal(1, ChosenTab(Ticket));
        // Three picture tickets of one each: three draws.
        Assert.Equal([(GachaTicketPanel.SLOT_ALL, 9, new Vector2(664, -211), true)], Slots(Ticket));
        // In order: tickets to be spent, draws they give, tickets held. The comparison of all
        // slots above also shows that no fixed draw stands on this tab.
        Assert.Equal(("3", "3", "3"), (Text(Ticket.gachaButtons[0], "TicketCount"), Text(Ticket.gachaButtons[0], "GachaCount"),
            Text(Ticket.gachaButtons[0], "ItemPanel/TicketCount")));

        rig.TapTab(Ticket, 0);
        // 25 unit tickets: ten draws at most, and the ten-ticket draw twice over.
        Assert.Equal([(GachaTicketPanel.SLOT_ALL, 6, new Vector2(664, -211), true), (GachaTicketPanel.SLOT_FIXED, 8, new Vector2(252, -211), true)], Slots(Ticket));
        Assert.Equal(("10", "10", "25"), (Text(Ticket.gachaButtons[0], "TicketCount"), Text(Ticket.gachaButtons[0], "GachaCount"),
            Text(Ticket.gachaButtons[0], "ItemPanel/TicketCount")));
        Assert.Equal("10", Text(Ticket.gachaButtons[1], "TicketCount"));

        rig.Host.Tap(Screen.moneyToggle!.Owner);
        rig.WaitForInput(() => Money.Owner.ActiveInHierarchy);
        // Each list keeps its own choice: moving the ticket list to tab 0 leaves the money list on
        // 3.
        Assert.Equal(3, ChosenTab(Money));
    }

    [Fact]
    public async Task A_player_in_the_tutorial_gets_the_first_money_gacha_alone_and_the_single_gold_draw_greyed()
    {
        await using var rig = await AtGachaAsync(progress: 6);
        Assert.Equal(0, ChosenTab(Money));
        Assert.All(Money.footerPanel!.footerToggles.Skip(1), t => Assert.False(t!.Interactable));
        Assert.False(Screen.ticketToggle!.GetComponent<Vorn.Engine.Toggle>()!.Interactable);
        // Contains, so other slots may stand beside these two. Button 4 takes taps at progress 8
        // and is off at 6, while the ten draws stay open.
        Assert.Contains((GachaMoneyPanel.SLOT_GOLD_SINGLE, 4, new Vector2(252, -211), false), Slots(Money));
        Assert.Contains((GachaMoneyPanel.SLOT_GOLD_MULTI, 5, new Vector2(664, -211), true), Slots(Money));
        // The cast fails unless the recording guide is installed. Other calls are filtered out,
        // and the order counts: GachaStart comes before ScreenIn.
        var calls = ((RecordingTutorialGuide)TutorialGuide.Guide).Calls;
        Assert.Equal(["GachaStart()", "ScreenIn()"], calls.Where(c => c.StartsWith("Gacha") || c.StartsWith("Screen")));

        rig.Host.Tap(Money.footerPanel.footerToggles[2]!.Owner);
        rig.Host.RunFrames(3);
        Assert.Equal(0, ChosenTab(Money));
    }

    [Fact]
    public async Task Without_tickets_the_ticket_list_cannot_be_opened()
    {
        await using var rig = await AtGachaAsync(user: u =>
        {
            var items = u["item"]!["item_list"]!.AsArray();
            // ToList copies the matches first, since removing from the array while enumerating it
            // would throw.
            foreach (var ticket in items.Where(i => Num(i!["item_id"]) is 701 or 702).ToList())
                items.Remove(ticket);
        });
        Assert.False(Screen.ticketToggle!.ActiveSelf);
    }

    [Fact]
    public async Task A_refused_gacha_top_shows_the_refusal_and_its_close_goes_home()
    {
        await using var rig = await GachaRig.AtHomeAsync();
        // Set before the tap, because opening the screen sends gacha_top. AtGachaAsync does not
        // suit this test: it waits for a ready gacha screen, while here a refusal dialog comes up.
        rig.Server.Faults.ForApi("gacha_top", Fault.WithStatus(1099, "gacha closed by the test").FirstOnly(1));
        rig.Host.Tap(HomeBehaviour.This!.Owner.Find("GachaButton")!);
        var refusal = rig.WaitFor<YesDialogBehaviour>();
        Assert.Equal("gacha closed by the test", refusal.bodyText!.Text);
        // The dialog can be found while the fader still covers the screen, so the tap waits until
        // it has cleared.
        rig.WaitForInput(() => !SceneSystem.This().IsScreenOut());
        rig.Host.Tap(refusal.yesButton!.Owner);
        Assert.True(rig.RunToScene("HomeScene"), LoginRig.RecentLog());
    }

    [Fact]
    public async Task The_back_button_goes_home()
    {
        await using var rig = await AtGachaAsync();
        rig.Host.Tap(TitleHeaderBehaviour.This()!.Owner.Find("BackButton")!);
        Assert.True(rig.RunToScene("HomeScene"), LoginRig.RecentLog());
        // The id is static and outlives the screen, so a value left behind would choose the tab at
        // the next opening.
        Assert.Equal(0, GachaBehavior.gachaID);
    }

    [Fact]
    public async Task A_preset_ticket_gacha_starts_its_list_on_that_tab_but_the_screen_opens_on_the_money_list()
    {
        await using var rig = await GachaRig.AtHomeAsync();
        // Must be set before the screen opens, as the lists choose their tabs on opening. Gacha 3
        // is on the ticket list's first tab, hence 0 where an unset id gives 1; the money list
        // keeps its usual 3.
        GachaBehavior.gachaID = 3;
        OpenFromHome(rig);
        Assert.True(Money.Owner.ActiveInHierarchy);
        Assert.Equal(0, ChosenTab(Ticket));
        Assert.Equal(3, ChosenTab(Money));
    }

    [Fact]
    public async Task The_detail_button_opens_the_gachas_pages_from_the_server_and_its_tabs_switch_them()
    {
        await using var rig = await AtGachaAsync();
        var banner = Money.bannerPanel!;
        rig.Host.Tap(banner.Owner.Find("DetailButton")!);
        // Waits for the page as well as the dialog, so that the comparison below does not read an
        // empty LastPage.
        rig.WaitForInput(() => banner.gachaDetailDialog!.ActiveInHierarchy && banner.LastPage.Length > 0);
        Assert.Equal(rig.Server.BaseUrl + "webview/gacha_info/description/4", banner.LastPage);
        Assert.True(banner.gachaDetailLeftTab!.ActiveSelf);
        rig.Host.RunFrames(20);
        rig.Host.Tap(banner.gachaDetailDialog!.Find("Frame/Tab2")!);
        rig.Host.RunFrames(3);
        // Switching tabs changes the kind of page and keeps the gacha's id, 4, at the end.
        Assert.Equal(rig.Server.BaseUrl + "webview/gacha_info/rate_info/4", banner.LastPage);
        Assert.True(banner.gachaDetailRightTab!.ActiveSelf);
        Assert.False(banner.gachaDetailLeftTab.ActiveSelf);
        rig.Host.Tap(banner.gachaDetailDialog.Find("Frame/CloseButton")!);
        rig.WaitForInput(() => !banner.gachaDetailDialog.ActiveInHierarchy);
    }
}
