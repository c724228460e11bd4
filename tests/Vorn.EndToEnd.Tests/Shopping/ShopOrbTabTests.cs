using System.Globalization;
using System.Text.Json.Nodes;
using Applet;
using StandIn;
using StandIn.Faults;
using StandIn.State;
using Vorn.EndToEnd.Tests.Api;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.EndToEnd.Tests.Quest;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Shopping;

/// <summary>The shop from home against the stand-in: its tabs and the orb goods bought through the item dialog and the confirmation.</summary>
[Collection("Engine")]
public sealed class ShopOrbTabTests
{
    /// <summary>
    /// The hooks act at different moments: options and player go into the login, while before runs
    /// once home has settled and the shop is still closed. The caller owns the returned rig and
    /// disposes it.
    /// </summary>
    internal static async Task<BootRig> AtShopAsync(int preset = 0, Action<PlayerState>? player = null, Action<BootRig>? before = null,
        Action<StandInOptions>? options = null)
    {
        var rig = await LoginRig.AtHomeAsync(8, options, player: player);
        rig.WaitForInput(() => HomeBehaviour.This is { IsReady: true } && !SceneManager.IsLoading && !SceneSystem.This().IsScreenOut());
        rig.Host.RunFrames(20);
        before?.Invoke(rig);
        // Written before the tap because the opening shop takes its tab from this static, and
        // written even for 0 so that a value left by an earlier test cannot choose the tab.
        ShopBehaviour.tabID = preset;
        rig.Host.Tap(HomeBehaviour.This!.Owner.Find("ShopButton")!);
        rig.WaitForInput(() => ShopBehaviour.This is { IsReady: true } && !SceneManager.IsLoading && !SceneSystem.This().IsScreenOut());
        rig.Host.RunFrames(3);
        return rig;
    }

    private static ShopBehaviour Screen => ShopBehaviour.This!;

    /// <summary>
    /// Evaluated afresh at each use, leaving out destroyed and inactive cells. The order is the
    /// list's own, which ScrollTo relies on.
    /// </summary>
    private static List<ShopOrbCell> Cells => Screen.orbPanel.Cells.Where(c => c.Owner.IsAlive && c.Owner.ActiveSelf).ToList();

    private static int Num(JsonNode? node) => Vorn.EndToEnd.Tests.Gacha.GachaRig.Num(node);

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static int ServerOrbs(BootRig rig) => Num(rig.Server.Player.User["orb"]!["free"]) + Num(rig.Server.Player.User["orb"]!["purchased"]);

    /// <summary>
    /// Replaces the whole wallet; with no purchased orbs, the total equals the free amount given.
    /// </summary>
    private static void Orbs(PlayerState p, int free) => p.User["orb"] = new JsonObject { ["free"] = free, ["purchased"] = 0 };

    /// <summary>
    /// A dialog counts as shown only when it is active in the hierarchy and the popup system also
    /// knows it as a dialog.
    /// </summary>
    internal static bool Shown(SceneDialog dialog) => dialog.Owner.ActiveInHierarchy && PopupSystem.This().IsDialog(dialog.Owner);

    /// <summary>
    /// Taps a button under the dialog's Frame. With twice, the second tap follows with no frames
    /// run by this method in between, as a double click would. The 40 frames and the wait
    /// afterwards let the dialogs settle before the next step.
    /// </summary>
    internal static void Press(BootRig rig, SceneDialog dialog, string button, bool twice = false)
    {
        var target = dialog.Owner.Find("Frame/" + button)!;
        rig.Host.QuickTap(target);
        if (twice)
            rig.Host.QuickTap(target);
        rig.Host.RunFrames(40);
        rig.WaitForInput(() => true);
    }

    /// <summary>Scrolls the list as a finger does: to its top for the first four cells, to its end for the rest.</summary>
    private static void ScrollTo(BootRig rig, ShopOrbCell cell)
    {
        // The index in the list decides, not the goods' id: with goods 1 to 7 listed, goods 4 has
        // index 3 and scrolls to the top, goods 5 has index 4 and scrolls to the end.
        bool end = Cells.IndexOf(cell) >= 4;
        rig.Host.Drag(Screen.orbPanel.Owner, new System.Numerics.Vector2(0, end ? 700 : -700), 10);
        rig.Host.RunFrames(40);
    }

    /// <summary>
    /// Opens the item dialog of the goods and waits for it, so it suits only goods that can be
    /// bought: a sold-out cell opens no dialog. Goods missing from the list make Single throw.
    /// </summary>
    private static ShopOrbCell Cell(BootRig rig, int id)
    {
        var cell = Cells.Single(c => c.m_orbexcrec!.id == id);
        ScrollTo(rig, cell);
        rig.Host.Tap(cell.Owner);
        rig.WaitForInput(() => Shown(Screen.orbPanel.orbItemDialog));
        rig.Host.RunFrames(20);
        return cell;
    }

    /// <summary>
    /// Needs a reward to be on its way. The first wait asks for an active dialog, the second for
    /// none left alive, so hiding the dialog would not be enough.
    /// </summary>
    internal static void CloseReward(BootRig rig)
    {
        rig.WaitForInput(() => SceneObject.FindAllOfType<RewardDialogBehaviour>().Any(d => d.Owner.IsAlive && d.Owner.ActiveInHierarchy));
        rig.Host.RunFrames(30);
        rig.Host.TapAt(rig.Host.ScreenSize / 2);
        rig.WaitForInput(() => !SceneObject.FindAllOfType<RewardDialogBehaviour>().Any(d => d.Owner.IsAlive));
    }

    /// <summary>
    /// Presets 1 to 3 open the tab of the same number; 0, 4 and 7 all open the orb tab.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 0)]
    [InlineData(7, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    public async Task The_preset_opens_its_tab_and_is_cleared_when_the_shop_goes(int preset, int tab)
    {
        await using var rig = await AtShopAsync(preset);
        Assert.Equal(tab, Screen.m_tabid);
        var panels = new SceneObject[] { Screen.orbPanel.Owner, Screen.valuePackPanel.Owner, Screen.payPanel.Owner, Screen.costumePanel.Owner };
        // The array follows the tab numbers, so exactly one panel may be active: tab 2 expects
        // false, false, true, false.
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == tab), panels.Select(p => p.ActiveSelf));
        // The orb goods and the costumes are sold for orbs: their tabs show the orbs held.
        Assert.Equal(tab is 0 or 3, Screen.scrollHeader.orbHeader.ActiveSelf);
        // The headers came in at the opening's pace; from then on they slide at the quicker one.
        Assert.Equal(ShopBehaviour.HEADER_CHANGE_TIME, VornHeader.m_chgtime);
        rig.Host.Tap(Screen.Owner.Find("MainPanel/Tabs/OrbToggle")!);
        rig.Host.RunFrames(5);
        Assert.True(Screen.orbPanel.Owner.ActiveSelf);
        Screen.OnBackButton();
        Assert.True(rig.RunToScene("HomeScene", 30));
        Assert.Equal(0, ShopBehaviour.tabID);
    }

    /// <summary>
    /// One wallet runs through three purchases, so each step depends on the one before: 300 orbs
    /// less 100 leaves 200, less 50 for the unit box leaves 150, less 30 for the picture box leaves
    /// 120.
    /// </summary>
    [Fact]
    public async Task Goods_and_a_unit_box_expansion_are_bought_once_each_and_the_screen_matches_the_server()
    {
        await using var rig = await AtShopAsync();
        Assert.Equal("300", Screen.scrollHeader.orbCount.Text);
        // The good out of its period is not on sale.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], Cells.Select(c => c.m_orbexcrec!.id));
        var box = Cells.Single(c => c.m_orbexcrec!.id == 4);
        // The stock of an expansion is the ranks still to go, the last rank in the master data
        // less the player's own. Both are read here, so the check does not depend on fixed
        // numbers.
        int rank = Num(rig.Server.Player.User["unit"]!["expansion_rank"]);
        int last = MasterDB.This().UnitExpansion!.Last()!.expansion_rank;
        Assert.Equal((Text(last - rank), true, false),
            (box.stockCount.Text, box.stockPanel.ActiveSelf, box.itemCount.Owner.ActiveSelf));

        // Goods: item dialog, confirmation (a double click confirms once), reward.
        Cell(rig, 1);
        Press(rig, Screen.orbPanel.orbItemDialog, "YesButton");
        var confirm = Screen.orbPanel.orbExchangeDialog;
        Assert.True(Shown(confirm));
        Assert.Equal(("100", "300", "200"), (confirm.consumeOrbCount.Text, confirm.walletOrbCount.Text, confirm.walletOrbRemain.Text));
        Press(rig, confirm, "YesButton", twice: true);
        CloseReward(rig);
        Assert.Single(rig.Server.Received, c => c.Api == "exchange");
        Assert.Equal((200, "200"), (ServerOrbs(rig), Screen.scrollHeader.orbCount.Text));

        // Cancelling the confirmation steps back to the item dialog of the same goods.
        Cell(rig, 4);
        Press(rig, Screen.orbPanel.orbItemDialog, "YesButton");
        Assert.True(confirm.expandPanel.ActiveSelf);
        // The confirmation shows the capacity at the present rank beside that of the next one,
        // since one purchase raises the rank by one.
        Assert.Equal((Text(ShopOrbCell.Capacity(13, rank)), Text(ShopOrbCell.Capacity(13, rank + 1))), (confirm.nowExpand.Text, confirm.newExpand.Text));
        Press(rig, confirm, "NoButton");
        Assert.True(Shown(Screen.orbPanel.orbItemDialog));
        Press(rig, Screen.orbPanel.orbItemDialog, "YesButton");
        Press(rig, confirm, "YesButton");
        Assert.Contains(string.Format(CultureInfo.InvariantCulture, CommonStrings.SHOP_EXPANDED_UNIT_FORMAT, ShopOrbCell.Capacity(13, rank + 1)), QuestRig.Toasts());
        Assert.Equal((rank + 1, 150), (Num(rig.Server.Player.User["unit"]!["expansion_rank"]), ServerOrbs(rig)));
        Assert.Equal(Text(last - rank - 1), Cells.Single(c => c.m_orbexcrec!.id == 4).stockCount.Text);

        // The picture box is one rank below its last: its last expansion leaves it sold out.
        var pictures = Cells.Single(c => c.m_orbexcrec!.id == 3);
        Assert.Equal(("1", false), (pictures.stockCount.Text, pictures.soldoutObject.ActiveSelf));
        Cell(rig, 3);
        Press(rig, Screen.orbPanel.orbItemDialog, "YesButton");
        Press(rig, confirm, "YesButton");
        Assert.Contains(string.Format(CultureInfo.InvariantCulture, CommonStrings.SHOP_EXPANDED_PICTURE_FORMAT, ShopOrbCell.Capacity(14, 5)), QuestRig.Toasts());
        // Looked up again so that the check reads the cell now in the list, even if the purchase
        // rebuilt it.
        pictures = Cells.Single(c => c.m_orbexcrec!.id == 3);
        Assert.Equal(("0", true), (pictures.stockCount.Text, pictures.soldoutObject.ActiveSelf));
        Assert.Equal((5, 120, "120"), (Num(rig.Server.Player.User["picture"]!["expansion_rank"]), ServerOrbs(rig), Screen.scrollHeader.orbCount.Text));
        var exchanges = rig.Server.Received.Where(c => c.Api == "exchange").Select(c => JsonNode.Parse(c.BodyJson!)!).ToList();
        // One request per purchase, in the order bought. Neither the double click on goods 1 nor
        // the cancelled confirmation of goods 4 adds another.
        Assert.Equal([(0, 1, 1), (0, 4, 1), (0, 3, 1)], exchanges.Select(b => (Num(b["type"]), Num(b["shop_item_id"]), Num(b["count"]))));
        Assert.True(PentopSystem.This().IsEnabled());
    }

    // Goods 1 has no limit, goods 7 is bought out; goods 4 is the unit box, whose last rank is 5.
    [Theory]
    [InlineData(1, 0, false, true, null)]
    [InlineData(7, 0, true, false, null)]
    [InlineData(4, 3, false, true, "2")]
    [InlineData(4, 5, true, true, "0")]
    public async Task A_cell_shows_its_stock_and_a_sold_out_cover_tells_why_it_cannot_be_bought(int goods, int unitRank, bool cover, bool tappable, string? left)
    {
        await using var rig = await AtShopAsync(player: p =>
        {
            // A rank of 0 leaves the player's own rank alone. With rank 3 of 5 the cell must show
            // 2 left, with rank 5 it shows 0 and is covered.
            if (unitRank > 0)
                p.User["unit"]!["expansion_rank"] = unitRank;
        });
        var cell = Cells.Single(c => c.m_orbexcrec!.id == goods);
        Assert.Equal((cover, tappable), (cell.soldoutObject.ActiveSelf, cell.cellButton.Interactable));
        // A null left means that the stock panel itself must be hidden, which holds for the
        // unlimited goods 1 and also for the sold-out goods 7.
        Assert.Equal(left != null, cell.stockPanel.ActiveSelf);
        if (left != null)
            Assert.Equal(left, cell.stockCount.Text);
        ScrollTo(rig, cell);
        // Tapped directly and not through Cell, which would wait for an item dialog that a
        // sold-out cell never opens. The covered cell's button is not interactable, yet the tap
        // must still bring the toast.
        rig.Host.Tap(cell.Owner);
        rig.Host.RunFrames(30);
        Assert.Equal(!cover, Shown(Screen.orbPanel.orbItemDialog));
        Assert.Equal(cover, QuestRig.Toasts().Contains(CommonStrings.SHOP_CAN_NOT_BUY_ANY_MORE_MESSAGE));
    }

    // Goods 5 costs 150 orbs, goods 6 costs 500: more than the 300 the player holds.
    [Theory]
    [InlineData(100, 5, "-50", 50)]
    [InlineData(null, 6, "-200", 200)]
    public async Task Too_few_orbs_show_a_negative_remainder_and_the_shortage_leads_to_the_real_money_tab(int? wallet, int goods, string remainder, int missing)
    {
        await using var rig = await AtShopAsync(player: p =>
        {
            // A null wallet keeps the 300 orbs of the login: 300 less 500 gives -200. The other
            // row sets 100, and 100 less 150 gives -50.
            if (wallet is { } orbs)
                Orbs(p, orbs);
        });
        Cell(rig, goods);
        Press(rig, Screen.orbPanel.orbItemDialog, "YesButton");
        Assert.Equal(remainder, Screen.orbPanel.orbExchangeDialog.walletOrbRemain.Text);
        Press(rig, Screen.orbPanel.orbExchangeDialog, "YesButton");
        var lack = Screen.orbLackDialog;
        Assert.True(Shown(lack));
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, CommonStrings.SHOP_ORB_SHORTAGE_FORMAT, missing), lack.bodyText.Text);
        Press(rig, lack, "YesButton");
        Assert.Equal((2, true, false), (Screen.m_tabid, Screen.payPanel.Owner.ActiveSelf, Screen.orbPanel.Owner.ActiveSelf));
        Assert.Equal("ShopScene", SceneManager.ActiveScene.Name);
        Assert.DoesNotContain(rig.Server.Received, c => c.Api == "exchange");
    }

    [Fact]
    public async Task A_good_whose_period_ended_meanwhile_is_refused_and_a_slow_exchange_spends_once()
    {
        // Goods 8 is on sale until the end of this day only.
        var clock = new SteppedClock(new DateTime(2020, 1, 31, 23, 0, 0));
        await using var rig = await AtShopAsync(options: o => o.Time = clock);
        Cell(rig, 8);
        Press(rig, Screen.orbPanel.orbItemDialog, "YesButton");
        // The time moves only after the item dialog has been confirmed, so the goods are listed at
        // 23:00 and already over at 01:00 when the exchange is confirmed.
        clock.Advance(TimeSpan.FromHours(2));
        Press(rig, Screen.orbPanel.orbExchangeDialog, "YesButton");
        Assert.True(rig.Host.RunUntilReal(() => QuestRig.Toasts().Contains(CommonStrings.SHOP_FAILED_BUY_MESSAGE), 10));
        Assert.DoesNotContain(SceneObject.FindAllOfType<RewardDialogBehaviour>(), d => d.Owner.IsAlive);
        Assert.Equal((300, "300"), (ServerOrbs(rig), Screen.scrollHeader.orbCount.Text));
        Assert.True(PentopSystem.This().IsEnabled());

        // Set only after the refused exchange, which would otherwise use up the single delay. The
        // two seconds hold the answer back while the second tap arrives.
        rig.Server.Faults.ForApi("exchange", Fault.Delayed(TimeSpan.FromSeconds(2)).FirstOnly(1));
        Cell(rig, 2);
        Press(rig, Screen.orbPanel.orbItemDialog, "YesButton");
        var yes = Screen.orbPanel.orbExchangeDialog.Owner.Find("Frame/YesButton")!;
        rig.Host.QuickTap(yes);
        rig.Host.QuickTap(yes);
        CloseReward(rig);
        rig.Host.RunFrames(30);
        // Goods 2 costs 50, so 300 becomes 250; a second spending would leave 200.
        Assert.Equal(250, ServerOrbs(rig));
        // The two requests are the refused one for goods 8 and a single one for the double tap on
        // goods 2.
        Assert.Equal(2, rig.Server.Received.Count(c => c.Api == "exchange"));
    }

    [Fact]
    public async Task A_refused_shop_list_shows_empty_tabs()
    {
        // The fault is set at home, before the shop is opened, so that it meets the shop's own
        // list request. The shop must still become ready after the refusal, or AtShopAsync would
        // not return.
        await using var rig = await AtShopAsync(before: r => r.Server.Faults.ForApi("get_shop_list", Fault.WithStatus(1099).FirstOnly(1)));
        // The refusal's dialog is answered; the shop stays with nothing to sell.
        rig.Host.RunFrames(10);
        Assert.Empty(Screen.shopList);
        Assert.Empty(Cells);
    }

    [Fact]
    public async Task The_orb_information_caps_free_and_paid_orbs_apart_and_the_wallet_caps_the_total()
    {
        // The player holds 1,200,005 orbs in all, above the 999,999 that the displays stop at.
        await using var rig = await AtShopAsync(player: p => p.User["orb"] = new JsonObject { ["free"] = 1_200_000, ["purchased"] = 5 });
        Assert.Equal("999999", Screen.scrollHeader.orbCount.Text);
        rig.Host.Tap(Screen.Owner.Find("MainPanel/ScrollHeader/OrbHeader/OrbInfoButton")!);
        rig.Host.RunFrames(30);
        var info = Screen.scrollHeader.orbInfoDialog;
        Assert.Equal(("999999", "5"), (info.freeOrbCount.Text, info.payOrbCount.Text));
        Press(rig, info, "CloseButton");
        Assert.False(Shown(info));
        Cell(rig, 1);
        Press(rig, Screen.orbPanel.orbItemDialog, "YesButton");
        // The remainder is capped after the subtraction: 1,200,005 less 100 is still over the
        // limit. Taking the price from the capped wallet would show 999899.
        Assert.Equal(("999999", "999999"), (Screen.orbPanel.orbExchangeDialog.walletOrbCount.Text, Screen.orbPanel.orbExchangeDialog.walletOrbRemain.Text));
    }
}
