using System.Globalization;
using System.Text.Json.Nodes;
using Applet;
using StandIn.Faults;
using StandIn.State;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.EndToEnd.Tests.Quest;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Shopping;

/// <summary>Orb packs bought for real money from the shop's real-money tab, through the local SDK and its payment provider on the stand-in.</summary>
[Collection("Engine")]
public sealed class ShopPurchaseTests
{
    private static ScriptedPrompt Prompt => (ScriptedPrompt)PlatformServices.Prompt;

    private static LocalPublisherSdk Sdk => (LocalPublisherSdk)PlatformServices.PublisherSdk;

    private static Task<BootRig> AtPayTabAsync(Action<PlayerState>? player = null) => ShopOrbTabTests.AtShopAsync(2, player);

    private static ShopBehaviour Screen => ShopBehaviour.This!;

    private static int Num(JsonNode? node) => Vorn.EndToEnd.Tests.Gacha.GachaRig.Num(node);

    private static int ServerOrbs(BootRig rig) => Num(rig.Server.Player.User["orb"]!["free"]) + Num(rig.Server.Player.User["orb"]!["purchased"]);

    private static double ServerSpent(BootRig rig) => rig.Server.Player.User["purchased_price"]!.GetValue<double>();

    private static int Calls(BootRig rig, string api) => rig.Server.Received.Count(c => c.Api == api);

    /// <summary>Taps the pack's cell and, when its confirmation opens, its buy button; then waits until input is back.</summary>
    private static void Buy(BootRig rig, int payShopId, bool twice = false) =>
        Buy(rig, Screen.payPanel.Cells.Single(c => c.m_record?.id == payShopId), twice);

    private static void Buy(BootRig rig, ShopPayCell cell, bool twice = false)
    {
        rig.Host.Tap(cell.Owner);
        rig.Host.RunFrames(30);
        ShopPriceDialog dialog = cell.m_delivery != null ? Screen.payPanel.deliveryDialog : Screen.payPanel.payOrbDialog;
        if (!dialog.Owner.ActiveInHierarchy)
            return;
        var yes = dialog.Owner.Find("Frame/YesButton")!;
        rig.Host.QuickTap(yes);
        if (twice)
            rig.Host.QuickTap(yes);
        Settle(rig);
    }

    private static ShopPayCell PassCell => Screen.payPanel.Cells.Single(c => c.m_delivery != null);

    private static JsonArray ServerPasses(BootRig rig) => rig.Server.Player.User["delivery_list"]!.AsArray();

    private static void PassDays(PlayerState p, int? days) =>
        p.User["delivery_list"] = days is { } d ? new JsonArray(new JsonObject { ["delivery_id"] = 1, ["rest_days"] = d }) : new JsonArray();

    private static IEnumerable<string> Intentions() =>
        PlatformServices.PublisherSdk.Events.Where(e => e.Kind == AnalyticsKind.AppAnalytics && e.Name == "purchase_intention").Select(e => e.Parameters["product_id"]);

    internal static void Settle(BootRig rig)
    {
        Assert.True(rig.Host.RunUntilReal(() => PentopSystem.This().IsEnabled() && !SceneManager.IsLoading, 20), LoginRig.RecentLog());
        rig.Host.RunFrames(10);
    }

    [Fact]
    public async Task An_orb_pack_is_paid_through_the_sdk_and_granted_once_for_its_order()
    {
        await using var rig = await AtPayTabAsync();
        // The pass comes first whatever its order; the packs follow by theirs.
        Assert.Equal(["月卡", "靈玉 60個", "靈玉 300個", "靈玉 980個", "靈玉 3280個"], Screen.payPanel.Cells.Select(c => c.nameText.Text));
        Assert.Equal("$4.99", Screen.payPanel.Cells.Single(c => c.m_record?.id == 2).priceCount.Text);
        int orbs = ServerOrbs(rig);
        Buy(rig, 2, twice: true);

        Assert.True(QuestRig.Toasts().Contains(ShopScrollHeader.PURCHASE_SUCCEEDED_MESSAGE), string.Join("|", QuestRig.Toasts()) + " " + Sdk.LastProviderError);
        Assert.Equal((orbs + 320, 4.99), (ServerOrbs(rig), Math.Round(ServerSpent(rig), 2)));
        Assert.Equal(VornUI.OrbClamp(orbs + 320).ToString(CultureInfo.InvariantCulture), Screen.scrollHeader.orbCount.Text);
        Assert.Equal((1, 1), (Calls(rig, "order_gene"), Calls(rig, "get_goods")));
        var purchase = Prompt.Asked.Single(a => a.Kind == "purchase");
        Assert.Contains("4.99", purchase.Message);
        // The goods are asked for by the server's order number, which the SDK carried in the bind message.
        var orderNo = JsonNode.Parse(rig.Server.Received.Last(c => c.Api == "get_goods").BodyJson!)!["order_id"]!.GetValue<string>();
        Assert.StartsWith("SO", orderNo);
        // The order the SDK got: the store product of the first Price row of the pack's product id (a later row
        // shares it), the paid and free orbs in the description, the price as shown.
        var sent = Sdk.LastOrder!;
        Assert.Equal(("usd.orb.2", "靈玉 300個", "您總共可以獲得320個神結晶", "4.99", ZqSDKMgr.DEFAULT_REGION_KEY, 1),
            (sent.ProductId, sent.ProductName, sent.ProductDesc, sent.Price, sent.RegionKey, sent.Count));
        Assert.Equal(orderNo, JsonNode.Parse(sent.ClientBindMsg)!["order_no"]!.GetValue<string>());
        Assert.True(Sdk.Catalogue.ContainsKey("usd.orb.2.b"));
        Assert.False(Screen.resumeButton.Interactable);

        // The same order again, or one never paid: 1002 and nothing granted.
        var statuses = new List<int>();
        foreach (var order in new[] { orderNo, "SO-never-paid" })
            NetworkSystem.This().CallQuietly(new PaymentEndNewRequest(order), r => statuses.Add(r.Status));
        Assert.True(rig.Host.RunUntilReal(() => statuses.Count == 2, 20));
        Assert.Equal([1002, 1002], statuses);
        Assert.Equal(orbs + 320, ServerOrbs(rig));
    }

    public static TheoryData<string, string> Failures() => new()
    {
        { "cancel", string.Format(CultureInfo.InvariantCulture, ShopScrollHeader.PAY_FAILED_CODE_FORMAT, SdkCode.Cancel, SdkCode.Cancel) },
        { "fail 42", "購買失敗：E100342E100342" },
        { "order refused", CommonStrings.SHOP_FAILED_BUY_MESSAGE },
        { "get_goods 1001", ShopScrollHeader.GET_GOODS_1001_MESSAGE },
        { "get_goods 1002", ShopScrollHeader.GET_GOODS_1002_MESSAGE },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_failed_purchase_tells_why_grants_nothing_and_gives_input_back(string failure, string toast)
    {
        await using var rig = await AtPayTabAsync();
        int orbs = ServerOrbs(rig);
        switch (failure)
        {
            case "cancel":
                Prompt.Enqueue(1);
                break;
            case "fail 42":
                Sdk.FailNextPurchase = (42, "declined");
                break;
            case "order refused":
                rig.Server.Faults.ForApi("order_gene", Fault.WithEditedReply(body => body["status"] = 7).FirstOnly(1));
                break;
            case "get_goods 1001":
                rig.Server.Faults.ForApi("get_goods", Fault.WithStatus(1001).FirstOnly(1));
                break;
            case "get_goods 1002":
                rig.Server.Faults.ForApi("get_goods", Fault.WithStatus(1002).FirstOnly(1));
                break;
        }
        Buy(rig, 1);
        Assert.Contains(toast, QuestRig.Toasts());
        Assert.DoesNotContain(ShopScrollHeader.PURCHASE_SUCCEEDED_MESSAGE, QuestRig.Toasts());
        Assert.Equal(orbs, ServerOrbs(rig));
        Assert.True(PentopSystem.This().IsEnabled());
    }

    [Fact]
    public async Task A_guest_account_is_offered_the_binding_of_the_menu()
    {
        await using var rig = await AtPayTabAsync();
        Sdk.FailNextPurchase = (ShopScrollHeader.GUEST_ERROR, "guest");
        Buy(rig, 1);
        var dialog = SceneObject.FindAllOfType<YesNoDialogBehaviour>().Single(d => d.Owner.IsAlive && d.Owner.ActiveInHierarchy);
        Assert.Contains(ShopScrollHeader.GUEST_PAY_BODY, dialog.Owner.GetComponentsInChildren<Label>().Select(l => l.Text));
        dialog.OnYesButton();
        Assert.True(rig.RunToScene("MenuScene", 30));
    }

    internal static void ChooseAge(BootRig rig, int band)
    {
        rig.Host.Tap(Screen.Owner.Find("MainPanel/ScrollHeader/PayHeader/AgeButton")!);
        rig.Host.RunFrames(30);
        rig.Host.Tap(Screen.scrollHeader.ageDialog.Find("Frame/AgeButton" + band.ToString(CultureInfo.InvariantCulture))!);
        Settle(rig);
    }

    public static TheoryData<int, string> AgeBands() => new()
    {
        { 1, CommonStrings.SHOP_UNDER_AGE_16_MESSAGE },
        { 2, CommonStrings.SHOP_UNDER_AGE_20_MESSAGE },
        { 3, CommonStrings.SHOP_OVER_AGE_20_MESSAGE },
    };

    [Theory]
    [MemberData(nameof(AgeBands))]
    public async Task The_age_dialog_sets_the_band_and_names_it_and_a_refusal_names_none(int band, string toast)
    {
        await using var rig = await AtPayTabAsync();
        rig.Server.Faults.ForApi("set_age", Fault.WithStatus(1099).FirstOnly(1));
        ChooseAge(rig, band);
        var refusal = SceneObject.FindAllOfType<YesDialogBehaviour>().Single(d => d.Owner.IsAlive && d.Owner.ActiveInHierarchy);
        rig.Host.Tap(refusal.yesButton!.Owner);
        Settle(rig);
        Assert.DoesNotContain(toast, QuestRig.Toasts());
        Assert.False(Screen.scrollHeader.ageDialog.ActiveInHierarchy);

        ChooseAge(rig, band);
        Assert.Contains(toast, QuestRig.Toasts());
        Assert.Equal((band, band), (User.This()!.age_limit_type, Num(rig.Server.Player.User["age_limit_type"])));
        Assert.False(Screen.scrollHeader.ageDialog.ActiveInHierarchy);
    }

    [Fact]
    public async Task The_restore_button_is_blocked_five_seconds_and_a_second_block_starts_them_again()
    {
        await using var rig = await AtPayTabAsync();
        var restore = Screen.resumeButton;
        rig.Host.Tap(restore.Owner);
        Settle(rig);
        Assert.Contains(CommonStrings.SHOP_NO_OUTSTANDING_PURCHASES_MESSAGE, QuestRig.Toasts());
        Assert.Equal(1, Calls(rig, "payment_resume"));
        Assert.False(restore.Interactable);
        rig.Host.Tap(restore.Owner);
        rig.Host.RunFrames(10);
        Assert.Equal(1, Calls(rig, "payment_resume"));

        // A purchase that ends blocks it again: the five seconds start from then.
        rig.Host.RunSeconds(3f);
        Screen.BlockResumeButton();
        rig.Host.RunSeconds(3f);
        Assert.False(restore.Interactable);
        rig.Host.RunSeconds(2.5f);
        Assert.True(restore.Interactable);
    }

    [Fact]
    public async Task Under_16_a_pack_past_5000_this_month_is_refused()
    {
        await using var rig = await AtPayTabAsync(p => p.User["purchased_price"] = 4990.0);
        ChooseAge(rig, 1);

        Buy(rig, 3);
        Assert.True(Screen.payPanel.payOrbDialog.Owner.ActiveInHierarchy);
        Assert.Contains(CommonStrings.SHOP_PURCHASES_LIMIT_OVER_MESSAGE, QuestRig.Toasts());
        Assert.Equal(0, Calls(rig, "order_gene"));
        rig.Host.Tap(Screen.payPanel.payOrbDialog.Owner.Find("Frame/NoButton")!);
        rig.Host.RunFrames(30);
        Buy(rig, 1);
        Assert.Contains(ShopScrollHeader.PURCHASE_SUCCEEDED_MESSAGE, QuestRig.Toasts());
    }

    [Fact]
    public async Task A_delivery_pass_shows_what_it_gives_and_is_paid_once_for_its_days()
    {
        await using var rig = await AtPayTabAsync(p => PassDays(p, null));
        int orbs = ServerOrbs(rig);
        var dataLog = new RecordingDataLog();
        ZvEvent.Sender = dataLog;
        Assert.False(PassCell.soldoutText.Owner.ActiveInHierarchy);
        rig.Host.Tap(PassCell.Owner);
        rig.Host.RunFrames(30);
        var dialog = Screen.payPanel.deliveryDialog;
        Assert.True(dialog.Owner.ActiveInHierarchy);
        Assert.Equal(("月卡", "購買後每天可領取獎勵。", "$4.99"), (dialog.itemName.Text, dialog.attentionText.Text, dialog.priceCount.Text));
        // The rewards of the day of purchase apart from the daily ones, each with its amount, orbs with their kind.
        Assert.Equal([("300", true, "免費")], dialog.Rows(dialog.todayNode).Select(r => (r.itemCount.Text, r.orbPanel.ActiveSelf, r.orbType.Text)));
        Assert.Equal([("100", true), ("500", false)], dialog.Rows(dialog.dailyNode).Select(r => (r.itemCount.Text, r.orbPanel.ActiveSelf)));
        Assert.Equal("android.orb.5", Intentions().Last());
        Assert.Equal(["TradeIntention(usd.orb.5, 4.99)"], dataLog.Calls.Where(c => c.StartsWith("TradeIntention", StringComparison.Ordinal)));

        rig.Host.Tap(dialog.Rows(dialog.todayNode).Single().Owner);
        rig.Host.RunFrames(30);
        var details = SceneObject.FindAllOfType<ItemDetails>().Single(d => d.Owner.IsAlive && d.Owner.ActiveInHierarchy);
        rig.Host.Tap(details.Owner.GetComponentsInChildren<VornButton>().Single(b => b.Owner.Name == "CloseButton").Owner);
        rig.Host.RunFrames(30);

        // A double click, and taps while the server takes 2 s over the goods: one order, one delivery.
        rig.Server.Faults.ForApi("get_goods", Fault.Delayed(TimeSpan.FromSeconds(2)).FirstOnly(1));
        var yes = dialog.Owner.Find("Frame/YesButton")!;
        rig.Host.QuickTap(yes);
        rig.Host.QuickTap(yes);
        Assert.True(rig.Host.RunUntilReal(() => Calls(rig, "get_goods") == 1, 20));
        rig.Host.Tap(PassCell.Owner);
        rig.Host.RunFrames(10);
        Assert.False(dialog.Owner.ActiveInHierarchy);
        Settle(rig);
        Assert.Contains(ShopScrollHeader.PURCHASE_SUCCEEDED_MESSAGE, QuestRig.Toasts());
        Assert.Equal((1, 1), (Calls(rig, "order_gene"), Calls(rig, "get_goods")));
        Assert.Equal(30, Num(ServerPasses(rig).Single()!["rest_days"]));
        Assert.Equal(orbs + 300, ServerOrbs(rig));
        Assert.Equal(30, User.This()!.delivery_list.Single().rest_days);

        // The rebuilt tab shows the pass bought, and refuses it.
        Assert.Equal(("已購買\n有效期30天", true), (PassCell.soldoutText.Text, PassCell.soldoutText.Owner.ActiveInHierarchy));
        rig.Host.Tap(PassCell.Owner);
        rig.Host.RunFrames(30);
        Assert.False(dialog.Owner.ActiveInHierarchy);
        Assert.Contains(CommonStrings.SHOP_CAN_NOT_BUY_ANY_MORE_MESSAGE, QuestRig.Toasts());
    }

    [Theory]
    [InlineData(10, false)]
    [InlineData(3, true)]
    public async Task A_held_pass_sells_again_only_at_the_warning_days(int days, bool opens)
    {
        await using var rig = await AtPayTabAsync(p => PassDays(p, days));
        // Held, so grey either way; the packs beside it are not.
        Assert.NotEqual(Color.White, PassCell.bannerImage.Color);
        Assert.Equal(Color.White, Screen.payPanel.Cells.First(c => c.m_record != null).bannerImage.Color);
        Assert.Equal(!opens, PassCell.soldoutText.Owner.ActiveInHierarchy);
        if (!opens)
            Assert.Equal($"已購買\n有效期{days}天", PassCell.soldoutText.Text);
        rig.Host.Tap(PassCell.Owner);
        rig.Host.RunFrames(30);
        Assert.Equal(opens, Screen.payPanel.deliveryDialog.Owner.ActiveInHierarchy);
        Assert.Equal(!opens, QuestRig.Toasts().Contains(CommonStrings.SHOP_CAN_NOT_BUY_ANY_MORE_MESSAGE));
        if (!opens)
            return;
        rig.Host.QuickTap(Screen.payPanel.deliveryDialog.Owner.Find("Frame/YesButton")!);
        Settle(rig);
        Assert.Equal(days + 30, Num(ServerPasses(rig).Single()!["rest_days"]));
    }

    [Theory]
    [InlineData(4985.01, true)]
    [InlineData(4990.0, false)]
    public async Task The_buy_button_is_grey_only_past_the_allowance_and_the_intention_is_told_either_way(double spent, bool buyable)
    {
        await using var rig = await AtPayTabAsync(p => p.User["purchased_price"] = spent);
        ChooseAge(rig, 1);
        rig.Host.Tap(Screen.payPanel.Cells.Single(c => c.m_record?.id == 3).Owner);
        rig.Host.RunFrames(30);
        var dialog = Screen.payPanel.payOrbDialog;
        Assert.Equal(("您總共可以獲得1080神水晶", "100", "980"), (dialog.bodyText.Text, dialog.freeOrbCount.Text, dialog.payOrbCount.Text));
        Assert.Equal(buyable ? UIColor.Accent : UIColor.Disable, dialog.buyButton.TargetGraphic!.Color);
        Assert.Equal("android.orb.3", Intentions().Last());
    }
}
