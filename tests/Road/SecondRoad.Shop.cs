using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Applet;
using Vorn.Engine;

namespace Vorn.Road;

/// <summary>
/// The shop from home's button: an orb good exchanged on the orb tab, and on the real-money tab the held delivery
/// pass refused and an orb pack paid through the publisher's SDK stand-in; each checked against what the stand-in
/// holds afterwards, then back home.
/// </summary>
public sealed partial class SecondRoad
{
    private static ShopBehaviour ShopScreen => ShopBehaviour.This!;

    private IEnumerator Shop()
    {
        yield return Tap("home: the shop", Find("ShopButton", HomeBehaviour.This!.Owner));
        yield return Arrive("shop", () => ShopBehaviour.This is { IsReady: true } && OnScene("ShopScene") &&
            ShopScreen.orbPanel.Owner.ActiveInHierarchy && ShopScreen.orbPanel.Cells.Any() && ShopBehaviour.loadCount == 0);
        yield return ShopOrbGood();
        yield return ShopValuePack();
        yield return ShopPayTab();
        yield return ShopCostume();
        yield return HeaderBack("shop: back home");
    }

    /// <summary>An item bought for orbs: its dialog, the confirmation of the wallet, the reward; the wallet and the item as the stand-in holds them.</summary>
    private IEnumerator ShopOrbGood()
    {
        var shop = ShopScreen;
        Assert.Equal(Digits(HeldOrbs()), shop.scrollHeader.orbCount.Text);
        var cell = shop.orbPanel.Cells.First(c => c.m_orbexcrec!.object_type == ObjectMaster.TYPE_ITEM && c.cellButton.Interactable);
        var good = cell.m_orbexcrec!;
        int orbs = HeldOrbs(), items = HeldItem(good.object_id), exchanges = Calls("exchange");

        yield return Tap("shop: an orb good", cell.Owner);
        yield return UntilSettled("the good's dialog", shop.orbPanel.orbItemDialog.Owner);
        yield return Tap("shop: the good's dialog: yes", shop.orbPanel.orbItemDialog.Owner.Find("Frame/YesButton"));
        var confirm = shop.orbPanel.orbExchangeDialog;
        yield return UntilSettled("the exchange's confirmation", confirm.Owner);
        Assert.Equal((Digits(good.consume_orb), Digits(orbs), Digits(orbs - good.consume_orb)),
            (confirm.consumeOrbCount.Text, confirm.walletOrbCount.Text, confirm.walletOrbRemain.Text));
        yield return Look("shop-orb-confirmation");
        yield return Tap("shop: the confirmation: yes", confirm.Owner.Find("Frame/YesButton"));
        yield return CloseReward("shop: the good's reward", "shop-orb-reward", [(Vorn.Item.GetName(good.object_type, good.object_id), Digits(good.object_value))]);

        Assert.Equal(exchanges + 1, Calls("exchange"));
        Assert.Equal((orbs - good.consume_orb, items + good.object_value), (HeldOrbs(), HeldItem(good.object_id)));
        Assert.Equal((HeldOrbs(), HeldItem(good.object_id)), (User.This()!.orb!.Total, User.This()!.item!.Num(good.object_id)));
        Assert.Equal(Digits(HeldOrbs()), shop.scrollHeader.orbCount.Text);
    }

    /// <summary>
    /// The value-pack tab: the first pack sold for orbs, through its contents and the confirmation of the wallet, to
    /// the reward of its contents; the wallet, the items and the pack's purchase count as the stand-in holds them.
    /// </summary>
    private IEnumerator ShopValuePack()
    {
        var shop = ShopScreen;
        var panel = shop.valuePackPanel;
        yield return Tap("shop: the value-pack tab", shop.valuePackToggle.Owner);
        On("shop: the value packs");
        yield return UntilReady("the value packs", () => panel.Owner.ActiveInHierarchy && panel.Cells.Any() && ShopBehaviour.loadCount == 0);
        yield return Look("shop-value-packs");
        var cell = panel.Cells.First(c => c.m_record!.price_id == 0 && c.cellButton.Interactable);
        var pack = cell.m_record!;
        var contents = cell.m_contents;
        string? bought = cell.buyCount.Owner.ActiveSelf ? cell.buyCount.Text : null;
        var items = contents.Where(g => g.object_type == ObjectMaster.TYPE_ITEM).Select(g => (g.object_id, Held: HeldItem(g.object_id), g.object_value)).ToList();
        int orbs = HeldOrbs(), exchanges = Calls("exchange");

        yield return Tap("shop: an orb value pack", cell.Owner);
        yield return UntilSettled("the pack's contents", panel.valuePackDialog.Owner);
        Assert.Equal(contents.Select(g => Digits(g.object_value)), panel.valuePackDialog.Rows.Select(r => r.itemCount.Text));
        yield return Look("shop-value-pack");
        yield return Tap("shop: the pack: buy", panel.valuePackDialog.Owner.Find("Frame/YesButton"));
        yield return UntilSettled("the pack's confirmation", panel.exchangeDialog.Owner);
        Assert.Equal((Digits(pack.consume_orb), Digits(orbs), Digits(orbs - pack.consume_orb)),
            (panel.exchangeDialog.consumeOrbCount.Text, panel.exchangeDialog.walletOrbCount.Text, panel.exchangeDialog.walletOrbRemain.Text));
        yield return Tap("shop: the pack's confirmation: yes", panel.exchangeDialog.Owner.Find("Frame/YesButton"));
        yield return CloseReward("shop: the pack's contents", "shop-value-pack-reward",
            contents.Select(g => (Vorn.Item.GetName(g.object_type, g.object_id), Digits(g.object_value))).ToList());
        yield return UntilReady("the value packs after the purchase", () => panel.Cells.Any() && ShopBehaviour.loadCount == 0);

        Assert.Equal((exchanges + 1, orbs - pack.consume_orb), (Calls("exchange"), HeldOrbs()));
        Assert.Equal(items.Select(i => i.Held + i.object_value), items.Select(i => HeldItem(i.object_id)));
        Assert.Equal(items.Select(i => HeldItem(i.object_id)), items.Select(i => User.This()!.item!.Num(i.object_id)));
        Assert.Equal(Digits(HeldOrbs()), shop.scrollHeader.orbCount.Text);
        // A pack of limited purchases counts one more bought.
        if (bought != null)
            Assert.NotEqual(bought, panel.Cells.Single(c => c.m_record!.id == pack.id).buyCount.Text);
    }

    /// <summary>
    /// The real-money tab: the pass the player holds shows its days as the stand-in counts them and is not sold
    /// again; an orb pack's confirmation, the payment prompt (on screen in the window), and the orbs paid and given.
    /// </summary>
    private IEnumerator ShopPayTab()
    {
        var shop = ShopScreen;
        yield return Tap("shop: the real-money tab", shop.payShopToggle.Owner);
        On("shop: the real-money tab");
        yield return UntilReady("the real-money tab's banners", () => shop.payPanel.Owner.ActiveInHierarchy && shop.payPanel.Cells.Any() && ShopBehaviour.loadCount == 0);
        yield return Look("shop-pay");

        var pass = shop.payPanel.Cells.Single(c => c.m_delivery != null);
        int days = HeldPassDays(pass.m_delivery!.id);
        Assert.True(days > MasterDB.This().Setting!.DELIVERY_WARNING_REST_DAYS, $"the road's player holds the pass for {days} days, within its warning days");
        Assert.Equal((true, string.Format(CultureInfo.InvariantCulture, CommonStrings.SHOP_VALID_FOR_DAYS_FORMAT, days)),
            (pass.soldoutText.Owner.ActiveInHierarchy, pass.soldoutText.Text));
        yield return Tap("shop: the held pass", pass.Owner);
        yield return UntilToast(CommonStrings.SHOP_CAN_NOT_BUY_ANY_MORE_MESSAGE);
        Assert.False(shop.payPanel.deliveryDialog.Owner.ActiveInHierarchy);

        // Orbs enough for a costume after.
        var cell = shop.payPanel.Cells.First(c => c.m_record is { } r && r.purchase_orb_value + r.free_orb_value >= COSTUME_ORBS && c.m_buyable);
        yield return SwipeIntoView("the pack", cell.Owner, shop.payPanel.contentNode.Owner.Parent!);
        var pack = cell.m_record!;
        var price = MasterDB.This().Price!.Find(pack.price_id)!;
        int orbs = HeldOrbs(), orders = Calls("order_gene");
        double spent = Server.Player.User["purchased_price"]!.GetValue<double>();
        yield return Tap("shop: an orb pack", cell.Owner);
        var dialog = shop.payPanel.payOrbDialog;
        yield return UntilSettled("the pack's confirmation", dialog.Owner);
        Assert.Equal((Digits(pack.free_orb_value), Digits(pack.purchase_orb_value), cell.priceCount.Text),
            (dialog.freeOrbCount.Text, dialog.payOrbCount.Text, dialog.priceCount.Text));
        yield return Tap("shop: the pack's confirmation: buy", dialog.Owner.Find("Frame/YesButton"));
        On("shop: the payment");
        // The window's publisher stand-in asks on screen; the headless one answers its script at once.
        yield return Until("the payment prompt or the purchase's end", () => Live<ConfirmationDialog>() != null || Toasts().Contains(ShopScrollHeader.PURCHASE_SUCCEEDED_MESSAGE), 30);
        if (Live<ConfirmationDialog>() is { } prompt)
        {
            yield return Frames(10);
            yield return Look("shop-payment-prompt");
            yield return Tap("shop: the payment prompt: pay", prompt.Owner.Find("Panel/Choice0"));
        }
        yield return UntilToast(ShopScrollHeader.PURCHASE_SUCCEEDED_MESSAGE);
        yield return UntilReady("the tab after the purchase", () => !dialog.Owner.ActiveInHierarchy);

        Assert.Equal((orders + 1, orbs + pack.purchase_orb_value + pack.free_orb_value), (Calls("order_gene"), HeldOrbs()));
        Assert.Equal(Math.Round(spent + price.price, 2), Math.Round(Server.Player.User["purchased_price"]!.GetValue<double>(), 2));
        Assert.Equal(HeldOrbs(), User.This()!.orb!.Total);
        // The payment's two toasts stand one above the other; the road moves on once they have gone.
        yield return Until("the payment's toasts to go", () => Toasts().Count == 0, 20, () => "toasts: " + string.Join(" | ", Toasts()));
    }

    // The dearest costume on sale is dearer than the orbs the road's player holds when it comes to the shop.
    private const int COSTUME_ORBS = 1000;

    /// <summary>
    /// The costume tab: the first costume on sale that the player can pay for and has a unit to wear, through its
    /// preview and the confirmation of the wallet, into its presentation, which the player leaves without putting it
    /// on; the costume and the wallet as the stand-in holds them.
    /// </summary>
    private IEnumerator ShopCostume()
    {
        var shop = ShopScreen;
        var panel = shop.costumePanel;
        yield return Tap("shop: the costume tab", shop.costumeToggle.Owner);
        On("shop: the costumes");
        yield return UntilReady("the costumes", () => panel.Owner.ActiveInHierarchy && panel.Cells.Any() && ShopBehaviour.loadCount == 0);
        Assert.Equal(Digits(HeldOrbs()), shop.scrollHeader.orbCount.Text);
        yield return Look("shop-costumes");
        int orbs = HeldOrbs(), exchanges = Calls("exchange");
        var cell = panel.Cells.First(c => !c.cellCover.ActiveSelf && c.m_cstmshprec!.consume_orb <= orbs &&
            ShopCostumeDialog.ExistUnit(MasterDB.This().Costume!.Find(c.m_cstmshprec.costume_id)!.unit_id));
        var sale = cell.m_cstmshprec!;
        yield return SwipeIntoView("the costume", cell.Owner, panel.contentNode.Owner.Parent!);

        yield return Tap("shop: a costume", cell.Owner);
        var preview = panel.costumeDialog;
        yield return UntilSettled("the costume's preview", preview.Owner);
        Assert.Equal((cell.costumeName.Text, Digits(sale.consume_orb)), (preview.costumeName.Text, preview.orbCount.Text));
        yield return Look("shop-costume-preview");
        yield return Tap("shop: the preview: buy", preview.Owner.Find("Frame/YesButton"));
        var confirm = preview.costumeExchangeDialog;
        yield return UntilSettled("the costume's confirmation", confirm.Owner);
        Assert.Equal((Digits(sale.consume_orb), Digits(orbs), Digits(orbs - sale.consume_orb)),
            (confirm.consumeOrbCount.Text, confirm.walletOrbCount.Text, confirm.walletOrbRemain.Text));
        yield return Tap("shop: the confirmation: yes", confirm.Owner.Find("Frame/YesButton"));
        var wear = preview.wearDialog;
        On("shop: the costume's presentation");
        yield return UntilReady("the presentation", () => wear.IsShowing && !SceneSystem.This().IsScreenOut());
        yield return Frames(20);
        Assert.Equal(preview.costumeName.Text, wear.costumeName.Text);
        yield return Look("shop-costume-presentation");

        Assert.Equal((exchanges + 1, orbs - sale.consume_orb), (Calls("exchange"), HeldOrbs()));
        bool held = Server.Player.User["costume"]!["costume_id_list"]!.AsArray().Any(n => Number(n) == sale.costume_id);
        Assert.True(held, $"the stand-in holds no costume {sale.costume_id}");
        Assert.Contains(sale.costume_id, User.This()!.costume!.costume_id_list);

        // A tap on the presentation offers to put it on; the player declines, and the tab is back, the costume covered.
        yield return Tap("shop: the presentation", wear.dragButton.Owner);
        yield return UntilSettled("the offer to put it on", wear.equipDialog.Owner);
        yield return Tap("shop: not now", wear.equipDialog.Owner.Find("Frame/NgButton"));
        yield return UntilReady("the costume tab again", () => !wear.IsShowing && panel.Owner.ActiveInHierarchy);
        Assert.True(panel.Cells.Single(c => c.m_cstmshprec!.id == sale.id).cellCover.ActiveSelf, "the costume bought is not covered");
        Assert.Equal(Digits(HeldOrbs()), shop.scrollHeader.orbCount.Text);
    }

    // ---- what the stand-in holds ----

    private int HeldOrbs() => (int)(Held("orb/free") + Held("orb/purchased"));

    /// <summary>How many of an item the stand-in's player holds.</summary>
    private int HeldItem(int itemId) => (int)Number(Server.Player.User["item"]!["item_list"]!.AsArray().FirstOrDefault(i => Number(i!["item_id"]) == itemId)?["num"]);

    private int HeldPassDays(int deliveryId) =>
        (int)Number(Server.Player.User["delivery_list"]!.AsArray().FirstOrDefault(d => Number(d!["delivery_id"]) == deliveryId)?["rest_days"]);

    /// <summary>A number of the stand-in's records; 0 where there is none.</summary>
    private static long Number(JsonNode? node) =>
        node is null ? 0 : (long)double.Parse(node.ToJsonString(), CultureInfo.InvariantCulture);

    // ---- dialogs ----

    /// <summary>Waits for a dialog to be on show with its opening played, taking touches.</summary>
    private IEnumerator UntilSettled(string what, SceneObject dialog, double seconds = 20) =>
        UntilReady(what, () => dialog.ActiveInHierarchy && dialog.GetComponent<ClipPlayer>() is not { IsPlaying: true }, seconds);

    /// <summary>Waits for the reward dialog, checks its rows (name and amount) and touches it away.</summary>
    private IEnumerator CloseReward(string step, string look, IReadOnlyList<(string Name, string Count)> rows)
    {
        On(step);
        yield return UntilReady("the reward dialog", () => Live<RewardDialogBehaviour>() is { } d && d.Owner.GetComponent<ClipPlayer>() is not { IsPlaying: true });
        var dialog = Live<RewardDialogBehaviour>()!;
        List<(string, string)> shown() => dialog.Cells.Select(c => (c.itemName!.Text, c.itemCount!.Text)).ToList();
        // The rows fill in as the dialog opens.
        yield return Until("the reward's rows", () => shown().SequenceEqual(rows), 10, () => "the dialog shows " + string.Join(", ", shown()));
        yield return Look(look);
        yield return Tap(step + ": touch it away", dialog.Owner.Find("TouchButton"));
        yield return UntilReady("the reward dialog to close", () => !dialog.Owner.IsAlive);
    }
}
