using System.Globalization;
using System.Text.Json.Nodes;
using Applet;
using StandIn.Faults;
using StandIn.State;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.EndToEnd.Tests.Quest;
using Vorn.Engine;
using static Vorn.EndToEnd.Tests.Shopping.ShopOrbTabTests;
using static Vorn.EndToEnd.Tests.Shopping.ShopPurchaseTests;

namespace Vorn.EndToEnd.Tests.Shopping;

/// <summary>
/// The shop's value packs against the stand-in: the fixture world holds a paid step pack (one in all), an orb pack of
/// three a day, a paid pack of two a month, an unlimited orb pack and an orb pack already bought out.
/// </summary>
[Collection("Engine")]
public sealed class ShopValuePackTests
{
    private const int StepPack = 1, DailyPack = 2, MonthlyPack = 3, DangoPack = 4, BeginnerPack = 5;

    private static ShopBehaviour Screen => ShopBehaviour.This!;

    private static ShopValuePackDialog PackDialog => Screen.valuePackPanel.valuePackDialog;

    private static ShopValuePackExchangeDialog Confirm => Screen.valuePackPanel.exchangeDialog;

    private static List<ShopValuePackCell> Cells => Screen.valuePackPanel.Cells.Where(c => c.Owner.IsAlive && c.Owner.ActiveSelf).ToList();

    private static ShopValuePackCell CellOf(int pack) => Cells.Single(c => c.m_record!.id == pack);

    private static int Num(JsonNode? node) => Vorn.EndToEnd.Tests.Gacha.GachaRig.Num(node);

    private static int ServerOrbs(BootRig rig) => Num(rig.Server.Player.User["orb"]!["free"]) + Num(rig.Server.Player.User["orb"]!["purchased"]);

    private static int ServerItem(BootRig rig, int id) =>
        rig.Server.Player.User["item"]!["item_list"]!.AsArray().Where(i => Num(i!["item_id"]) == id).Select(i => Num(i!["num"])).SingleOrDefault();

    private static int Calls(BootRig rig, string api) => rig.Server.Received.Count(c => c.Api == api);

    private static Task<BootRig> AtPacksAsync(Action<PlayerState>? player = null) => AtShopAsync(ShopBehaviour.c_tab_valuepack, player);

    /// <summary>Scrolls the list as a finger does, to its top for the first three cells and to its end for the rest, and taps the cell.</summary>
    private static void TapCell(BootRig rig, int pack)
    {
        var cell = CellOf(pack);
        rig.Host.Drag(Screen.valuePackPanel.Owner, new System.Numerics.Vector2(0, Cells.IndexOf(cell) >= 3 ? 700 : -700), 10);
        rig.Host.RunFrames(40);
        rig.Host.Tap(CellOf(pack).Owner);
        rig.Host.RunFrames(40);
        rig.WaitForInput(() => true);
    }

    /// <summary>What a cell shows: its price or its orbs, its purchase count, and whether it is sold out.</summary>
    private static (string? Price, string? Orbs, string? Count, bool SoldOut) Shows(ShopValuePackCell cell) => (
        cell.priceCount.Owner.ActiveSelf ? cell.priceCount.Text : null,
        cell.orbCount.Owner.ActiveSelf ? cell.orbCount.Text : null,
        cell.buyCount.Owner.ActiveSelf ? cell.buyCount.Text : null,
        cell.soldoutImage.ActiveSelf);

    [Fact]
    public async Task The_tab_lists_packs_by_stock_then_order_and_an_orb_pack_is_bought_once_through_its_confirmation()
    {
        await using var rig = await AtPacksAsync();
        // The bought-out pack sinks below the rest, though it comes first by order.
        Assert.Equal(["階段禮包 第1階", "每日禮包", "月度禮包", "糰子禮包", "新手禮包"], Cells.Select(c => c.nameText.Text));
        Assert.Equal(
            [("$9.99", null, "購買次數1/1", false), (null, "50", "購買次數3/3", false), ("$2.99", null, "購買次數2/2", false),
                (null, "80", null, false), (null, "30", "購買次數0/1", true)],
            Cells.Select(Shows));
        Assert.Equal([true, true, true, true, false], Cells.Select(c => c.cellButton.Interactable));
        TapCell(rig, BeginnerPack);
        Assert.False(Shown(PackDialog));
        Assert.Contains(CommonStrings.SHOP_CAN_NOT_BUY_ANY_MORE_MESSAGE, QuestRig.Toasts());

        // The pack's contents and its orbs; the buy button is white whatever the money limit.
        TapCell(rig, DailyPack);
        Assert.True(Shown(PackDialog));
        Assert.Equal([("糰子", "10", false), ("賽錢", "50000", false)], PackDialog.Rows.Select(r => (r.nameText.Text, r.itemCount.Text, r.orbPanel.ActiveSelf)));
        Assert.Equal(("每日禮包", true, false, "50", false), (PackDialog.itemName.Text, PackDialog.orbPanel.ActiveSelf, PackDialog.pricePanel.ActiveSelf,
            PackDialog.orbCount.Text, PackDialog.stepBanner.Owner.ActiveSelf));
        Assert.Equal(UIColor.Accent, PackDialog.buyButton.TargetGraphic!.Color);

        // The confirmation; cancelling it steps back to the pack.
        Press(rig, PackDialog, "YesButton");
        Assert.True(Shown(Confirm));
        Assert.Equal(("您是否想花費50神結晶\n來購買 每日禮包？", "50", "300", "250"),
            (Confirm.bodyText.Text, Confirm.consumeOrbCount.Text, Confirm.walletOrbCount.Text, Confirm.walletOrbRemain.Text));
        Assert.Same(PackDialog.itemIcon.Sprite, Confirm.itemIcon.Sprite);
        Press(rig, Confirm, "NoButton");
        Assert.True(Shown(PackDialog));
        Assert.False(Shown(Confirm));

        // A double click while the stand-in takes 2 s: one exchange, one delivery, the contents shown.
        int dango = ServerItem(rig, 601);
        rig.Server.Faults.ForApi("exchange", Fault.Delayed(TimeSpan.FromSeconds(2)).FirstOnly(1));
        Press(rig, PackDialog, "YesButton");
        var yes = Confirm.Owner.Find("Frame/YesButton")!;
        rig.Host.QuickTap(yes);
        rig.Host.QuickTap(yes);
        rig.WaitForInput(() => SceneObject.FindAllOfType<RewardDialogBehaviour>().Any(d => d.Owner.IsAlive && d.Owner.ActiveInHierarchy));
        rig.Host.RunFrames(30);
        var reward = SceneObject.FindAllOfType<RewardDialogBehaviour>().Single(d => d.Owner.IsAlive);
        Assert.Equal(["10", "50000"], reward.Cells.Select(c => c.itemCount!.Text));
        CloseReward(rig);
        var sent = rig.Server.Received.Where(c => c.Api == "exchange").Select(c => JsonNode.Parse(c.BodyJson!)!).ToList();
        Assert.Equal([(1, DailyPack, 1)], sent.Select(b => (Num(b["type"]), Num(b["shop_item_id"]), Num(b["count"]))));
        Assert.Equal((250, "250", dango + 10), (ServerOrbs(rig), Screen.scrollHeader.orbCount.Text, ServerItem(rig, 601)));
        Assert.Equal((null, "50", "購買次數2/3", false), Shows(CellOf(DailyPack)));
        Assert.True(PentopSystem.This().IsEnabled());
    }

    [Fact]
    public async Task A_paid_step_pack_is_paid_through_the_sdk_once_and_then_shows_sold_out()
    {
        await using var rig = await AtPacksAsync();
        int orbs = ServerOrbs(rig), tickets = ServerItem(rig, 302);
        double spent = rig.Server.Player.User["purchased_price"]!.GetValue<double>();
        TapCell(rig, StepPack);
        Assert.True(Shown(PackDialog));
        // The step banner is the banner's stem with "_step.png", drawn in the built-in art.
        Assert.True(PackDialog.stepBanner.Owner.ActiveSelf && PackDialog.stepBanner.Enabled);
        Assert.Equal("valuepack_stepup_step", PackDialog.stepBanner.Sprite!.Name);
        Assert.Equal(("$9.99", true, false), (PackDialog.priceCount.Text, PackDialog.pricePanel.ActiveSelf, PackDialog.orbPanel.ActiveSelf));
        Assert.Equal([("500", true, "免費"), ("5", false, "")], PackDialog.Rows.Select(r => (r.itemCount.Text, r.orbPanel.ActiveSelf, r.orbPanel.ActiveSelf ? r.orbType.Text : "")));

        rig.Server.Faults.ForApi("get_goods", Fault.Delayed(TimeSpan.FromSeconds(2)).FirstOnly(1));
        var yes = PackDialog.Owner.Find("Frame/YesButton")!;
        rig.Host.QuickTap(yes);
        rig.Host.QuickTap(yes);
        Assert.True(rig.Host.RunUntilReal(() => Calls(rig, "get_goods") == 1, 20), LoginRig.RecentLog());
        Settle(rig);
        Assert.Contains(ShopScrollHeader.PURCHASE_SUCCEEDED_MESSAGE, QuestRig.Toasts());
        Assert.Equal((1, 1), (Calls(rig, "order_gene"), Calls(rig, "get_goods")));
        var order = ((LocalPublisherSdk)PlatformServices.PublisherSdk).LastOrder!;
        Assert.Equal(("usd.orb.6", "階段禮包 第1階", "", "9.99"), (order.ProductId, order.ProductName, order.ProductDesc, order.Price));
        Assert.Equal((orbs + 500, tickets + 5, 9.99), (ServerOrbs(rig), ServerItem(rig, 302),
            Math.Round(rig.Server.Player.User["purchased_price"]!.GetValue<double>() - spent, 2)));

        // The rebuilt tab: the pack is bought out and sinks to the end.
        Assert.Equal(StepPack, Cells[^1].m_record!.id);
        Assert.Equal(("$9.99", null, "購買次數0/1", true), Shows(Cells[^1]));
        Assert.False(Cells[^1].cellButton.Interactable);
    }

    public static TheoryData<string, int> Refusals() => new()
    {
        { "exchange 1005", DailyPack },
        { "exchange 1099", DailyPack },
        { "get_goods 1001", MonthlyPack },
        { "over the month's limit", MonthlyPack },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refusal_leaves_the_model_and_the_tab_as_they_were(string refusal, int pack)
    {
        bool limit = refusal == "over the month's limit";
        await using var rig = await AtPacksAsync(p =>
        {
            if (limit)
                p.User["purchased_price"] = 4998.0;
        });
        if (limit)
            ChooseAge(rig, 1);
        int orbs = ServerOrbs(rig);
        var before = Cells.Select(Shows).ToList();
        switch (refusal)
        {
            case "exchange 1005":
                rig.Server.Faults.ForApi("exchange", Fault.WithStatus(1005).FirstOnly(1));
                break;
            case "exchange 1099":
                rig.Server.Faults.ForApi("exchange", Fault.WithStatus(1099).FirstOnly(1));
                break;
            case "get_goods 1001":
                rig.Server.Faults.ForApi("get_goods", Fault.WithStatus(1001).FirstOnly(1));
                break;
        }
        TapCell(rig, pack);
        Press(rig, PackDialog, "YesButton");
        if (pack == DailyPack)
            Press(rig, Confirm, "YesButton");
        Settle(rig);

        switch (refusal)
        {
            case "exchange 1005":
                Assert.Contains(CommonStrings.SHOP_FAILED_BUY_MESSAGE, QuestRig.Toasts());
                break;
            case "exchange 1099":
                var dialog = SceneObject.FindAllOfType<YesDialogBehaviour>().Single(d => d.Owner.IsAlive && d.Owner.ActiveInHierarchy);
                rig.Host.Tap(dialog.yesButton!.Owner);
                Settle(rig);
                break;
            case "get_goods 1001":
                Assert.Contains(ShopScrollHeader.GET_GOODS_1001_MESSAGE, QuestRig.Toasts());
                break;
            default:
                // The buy button is grey and only says why; the dialog stays and nothing is ordered.
                Assert.Equal(UIColor.Disable, PackDialog.buyButton.TargetGraphic!.Color);
                Assert.Contains(CommonStrings.SHOP_PURCHASES_LIMIT_OVER_MESSAGE, QuestRig.Toasts());
                Assert.True(Shown(PackDialog));
                Assert.Equal(0, Calls(rig, "order_gene"));
                break;
        }
        Assert.DoesNotContain(SceneObject.FindAllOfType<RewardDialogBehaviour>(), d => d.Owner.IsAlive);
        Assert.DoesNotContain(ShopScrollHeader.PURCHASE_SUCCEEDED_MESSAGE, QuestRig.Toasts());
        Assert.Equal((orbs, orbs.ToString(CultureInfo.InvariantCulture)), (ServerOrbs(rig), Screen.scrollHeader.orbCount.Text));
        Assert.Equal(before, Cells.Select(Shows));
        Assert.True(PentopSystem.This().IsEnabled());
    }

    [Theory]
    [InlineData(50, "-30", 30)]
    [InlineData(1_200_000, "999999", null)]
    public async Task An_orb_pack_skips_the_age_guard_caps_the_wallet_and_a_shortage_leads_to_the_real_money_tab(int wallet, string remainder, int? missing)
    {
        await using var rig = await AtPacksAsync(p => p.User["orb"] = new JsonObject { ["free"] = wallet, ["purchased"] = 0 });
        // The login sets the band of every player; one who never had it set asks for it before paying, not before orbs.
        User.This()!.age_limit_type = 0;
        TapCell(rig, StepPack);
        Assert.True(Screen.scrollHeader.ageDialog.ActiveInHierarchy);
        Assert.False(Shown(PackDialog));
        rig.Host.Tap(Screen.scrollHeader.ageDialog.Find("Frame/CloseButton")!);
        Settle(rig);

        TapCell(rig, DangoPack);
        Press(rig, PackDialog, "YesButton");
        Assert.Equal(("80", wallet >= 999999 ? "999999" : "50", remainder),
            (Confirm.consumeOrbCount.Text, Confirm.walletOrbCount.Text, Confirm.walletOrbRemain.Text));
        Press(rig, Confirm, "YesButton");
        if (missing is not { } lack)
        {
            CloseReward(rig);
            Assert.Equal(wallet - 80, ServerOrbs(rig));
            return;
        }
        Assert.True(Shown(Screen.orbLackDialog));
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, CommonStrings.SHOP_ORB_SHORTAGE_FORMAT, lack), Screen.orbLackDialog.bodyText.Text);
        Press(rig, Screen.orbLackDialog, "YesButton");
        Assert.Equal((ShopBehaviour.c_tab_payshop, true, false), (Screen.m_tabid, Screen.payPanel.Owner.ActiveSelf, Screen.valuePackPanel.Owner.ActiveSelf));
        Assert.Equal(0, Calls(rig, "exchange"));
    }
}
