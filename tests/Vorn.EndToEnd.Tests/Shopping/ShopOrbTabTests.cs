using System.Text.Json.Nodes;
using Applet;
using StandIn.Faults;
using StandIn.State;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.EndToEnd.Tests.Quest;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Shopping;

/// <summary>The shop from home against the stand-in: its tabs and the orb goods bought through the item dialog and the confirmation.</summary>
[Collection("Engine")]
public sealed class ShopOrbTabTests
{
    internal static async Task<BootRig> AtShopAsync(int preset = 0, Action<PlayerState>? player = null, Action<BootRig>? before = null)
    {
        var rig = await LoginRig.AtHomeAsync(8, player: player);
        rig.WaitForInput(() => HomeBehaviour.This is { IsReady: true } && !SceneManager.IsLoading && !SceneSystem.This().IsScreenOut());
        rig.Host.RunFrames(20);
        before?.Invoke(rig);
        ShopBehaviour.tabID = preset;
        rig.Host.Tap(HomeBehaviour.This!.Owner.Find("ShopButton")!);
        rig.WaitForInput(() => ShopBehaviour.This is { IsReady: true } && !SceneManager.IsLoading && !SceneSystem.This().IsScreenOut());
        rig.Host.RunFrames(3);
        return rig;
    }

    private static ShopBehaviour Screen => ShopBehaviour.This!;

    private static List<ShopOrbCell> Cells => Screen.orbPanel.Cells.Where(c => c.Owner.IsAlive && c.Owner.ActiveSelf).ToList();

    private static int Num(JsonNode? node) => Vorn.EndToEnd.Tests.Gacha.GachaRig.Num(node);

    private static int ServerOrbs(BootRig rig) => Num(rig.Server.Player.User["orb"]!["free"]) + Num(rig.Server.Player.User["orb"]!["purchased"]);

    private static void Orbs(PlayerState p, int free) => p.User["orb"] = new JsonObject { ["free"] = free, ["purchased"] = 0 };

    private static bool Shown(SceneDialog dialog) => dialog.Owner.ActiveInHierarchy && PopupSystem.This().IsDialog(dialog.Owner);

    private static void Press(BootRig rig, SceneDialog dialog, string button, bool twice = false)
    {
        var target = dialog.Owner.Find("Frame/" + button)!;
        rig.Host.QuickTap(target);
        if (twice)
            rig.Host.QuickTap(target);
        rig.Host.RunFrames(40);
        rig.WaitForInput(() => true);
    }

    private static ShopOrbCell Cell(BootRig rig, int id)
    {
        var cell = Cells.Single(c => c.m_orbexcrec!.id == id);
        rig.Host.Tap(cell.Owner);
        rig.WaitForInput(() => Shown(Screen.orbPanel.orbItemDialog));
        rig.Host.RunFrames(20);
        return cell;
    }

    private static void CloseReward(BootRig rig)
    {
        rig.WaitForInput(() => SceneObject.FindAllOfType<RewardDialogBehaviour>().Any(d => d.Owner.IsAlive && d.Owner.ActiveInHierarchy));
        rig.Host.RunFrames(30);
        rig.Host.TapAt(rig.Host.ScreenSize / 2);
        rig.WaitForInput(() => !SceneObject.FindAllOfType<RewardDialogBehaviour>().Any(d => d.Owner.IsAlive));
    }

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
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == tab), panels.Select(p => p.ActiveSelf));
        Assert.Equal(tab == 0, Screen.scrollHeader.orbHeader.ActiveSelf);
        rig.Host.Tap(Screen.Owner.Find("MainPanel/Tabs/OrbToggle")!);
        rig.Host.RunFrames(5);
        Assert.True(Screen.orbPanel.Owner.ActiveSelf);
        Screen.OnBackButton();
        Assert.True(rig.RunToScene("HomeScene", 30));
        Assert.Equal(0, ShopBehaviour.tabID);
    }

    [Fact]
    public async Task Goods_and_a_unit_box_expansion_are_bought_once_each_and_the_screen_matches_the_server()
    {
        await using var rig = await AtShopAsync();
        Assert.Equal("300", Screen.scrollHeader.orbCount.Text);
        Assert.Equal([1, 2, 3, 4], Cells.Select(c => c.m_orbexcrec!.id));
        var box = Cells.Single(c => c.m_orbexcrec!.id == 4);
        int rank = Num(rig.Server.Player.User["unit"]!["expansion_rank"]);
        int last = MasterDB.This().UnitExpansion!.Last()!.expansion_rank;
        Assert.Equal(((last - rank).ToString(System.Globalization.CultureInfo.InvariantCulture), true, false),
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
        Assert.Equal((ShopOrbCell.Capacity(13, rank).ToString(System.Globalization.CultureInfo.InvariantCulture), ShopOrbCell.Capacity(13, rank + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)),
            (confirm.nowExpand.Text, confirm.newExpand.Text));
        Press(rig, confirm, "NoButton");
        Assert.True(Shown(Screen.orbPanel.orbItemDialog));
        Press(rig, Screen.orbPanel.orbItemDialog, "YesButton");
        Press(rig, confirm, "YesButton");
        Assert.Contains(string.Format(System.Globalization.CultureInfo.InvariantCulture, CommonStrings.SHOP_EXPANDED_UNIT_FORMAT, ShopOrbCell.Capacity(13, rank + 1)), QuestRig.Toasts());
        Assert.Equal((rank + 1, 150), (Num(rig.Server.Player.User["unit"]!["expansion_rank"]), ServerOrbs(rig)));
        Assert.Equal((last - rank - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Cells.Single(c => c.m_orbexcrec!.id == 4).stockCount.Text);
        var exchanges = rig.Server.Received.Where(c => c.Api == "exchange").Select(c => JsonNode.Parse(c.BodyJson!)!).ToList();
        Assert.Equal([(0, 1, 1), (0, 4, 1)], exchanges.Select(b => (Num(b["type"]), Num(b["shop_item_id"]), Num(b["count"]))));
        Assert.True(PentopSystem.This().IsEnabled());
    }

    [Fact]
    public async Task Too_few_orbs_show_a_negative_remainder_and_the_shortage_leads_to_the_real_money_tab()
    {
        await using var rig = await AtShopAsync(player: p => Orbs(p, 30));
        Cell(rig, 1);
        Press(rig, Screen.orbPanel.orbItemDialog, "YesButton");
        Assert.Equal("-70", Screen.orbPanel.orbExchangeDialog.walletOrbRemain.Text);
        Press(rig, Screen.orbPanel.orbExchangeDialog, "YesButton");
        var lack = Screen.orbLackDialog;
        Assert.True(Shown(lack));
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, CommonStrings.SHOP_ORB_SHORTAGE_FORMAT, 70), lack.bodyText.Text);
        Press(rig, lack, "YesButton");
        Assert.Equal((2, true, false), (Screen.m_tabid, Screen.payPanel.Owner.ActiveSelf, Screen.orbPanel.Owner.ActiveSelf));
        Assert.Equal("ShopScene", SceneManager.ActiveScene.Name);
        Assert.DoesNotContain(rig.Server.Received, c => c.Api == "exchange");
    }

    [Fact]
    public async Task A_refused_exchange_changes_nothing_and_a_slow_one_spends_once()
    {
        await using var rig = await AtShopAsync();
        rig.Server.Faults.ForApi("exchange", Fault.WithStatus(1005).FirstOnly(1));
        Cell(rig, 2);
        Press(rig, Screen.orbPanel.orbItemDialog, "YesButton");
        Press(rig, Screen.orbPanel.orbExchangeDialog, "YesButton");
        Assert.True(rig.Host.RunUntilReal(() => QuestRig.Toasts().Contains(CommonStrings.SHOP_FAILED_BUY_MESSAGE), 10));
        Assert.DoesNotContain(SceneObject.FindAllOfType<RewardDialogBehaviour>(), d => d.Owner.IsAlive);
        Assert.Equal((300, "300"), (ServerOrbs(rig), Screen.scrollHeader.orbCount.Text));
        Assert.True(PentopSystem.This().IsEnabled());

        rig.Server.Faults.ForApi("exchange", Fault.Delayed(TimeSpan.FromSeconds(2)).FirstOnly(1));
        Cell(rig, 2);
        Press(rig, Screen.orbPanel.orbItemDialog, "YesButton");
        var yes = Screen.orbPanel.orbExchangeDialog.Owner.Find("Frame/YesButton")!;
        rig.Host.QuickTap(yes);
        rig.Host.QuickTap(yes);
        CloseReward(rig);
        rig.Host.RunFrames(30);
        Assert.Equal(250, ServerOrbs(rig));
        Assert.Equal(2, rig.Server.Received.Count(c => c.Api == "exchange"));
    }

    [Fact]
    public async Task A_refused_shop_list_shows_empty_tabs()
    {
        await using var rig = await AtShopAsync(before: r => r.Server.Faults.ForApi("get_shop_list", Fault.WithStatus(1099).FirstOnly(1)));
        // The refusal's dialog is answered; the shop stays with nothing to sell.
        rig.Host.RunFrames(10);
        Assert.Empty(Screen.shopList);
        Assert.Empty(Cells);
    }

    [Fact]
    public async Task The_orb_information_caps_free_and_paid_orbs_apart_and_the_wallet_caps_the_total()
    {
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
        Assert.Equal(("999999", "999999"), (Screen.orbPanel.orbExchangeDialog.walletOrbCount.Text, Screen.orbPanel.orbExchangeDialog.walletOrbRemain.Text));
    }
}
