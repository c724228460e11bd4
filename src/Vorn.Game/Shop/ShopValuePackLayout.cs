/*
 * Builds the node tree of the value-pack tab in code and hands the finished parts to the
 * components that run it. Panel is the entry point: it makes the goods list, then calls the
 * builders of the cell, the pack dialog and the orb confirmation, and stores each result in a
 * field of the panel it returns. The class keeps no state, so those fields are how the running
 * code reaches the nodes. Texts start empty and pictures plain white, to be filled in later.
 */
using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;
using static ShopScene;

/// <summary>
/// The value-pack tab's layout: the list of pack cells (banner, price or orbs, purchase count, the sold-out mark),
/// the pack's dialog and the orb confirmation, hidden until opened.
/// </summary>
public static class ShopValuePackLayout
{
    /// <summary>
    /// Shared by the row area and the row template, so a row stays exactly as wide as the area that
    /// holds it.
    /// </summary>
    public const float CONTENT_WIDTH = 900;
    public const float CONTENT_HEIGHT = 320;

    internal static ShopValuePackPanel Panel(UiNode main, ShopBehaviour shop, ShopScrollHeader header, UiNode dialogs)
    {
        var node = main.Box("ValuePackPanel", Place.Bottom, LIST_WIDTH, LIST_HEIGHT);
        var panel = node.Add<ShopValuePackPanel>();
        panel.scrollHeader = header;
        panel.shopBehavior = shop;
        var content = GoodsList(node);
        panel.contentNode = content.Rect;
        // This cell is built under the list content itself and left hidden, so code that clears
        // the content's children has to spare it.
        panel.cellObject = Cell(content);
        panel.valuePackDialog = PackDialog(dialogs);
        panel.exchangeDialog = ExchangeDialog(dialogs);
        node.Hidden();
        return panel;
    }

    private static ShopValuePackCell Cell(UiNode content)
    {
        // The static lambda captures nothing: the cell comes in as c and receives its button b
        // there.
        var (node, cell) = GoodsCell<ShopValuePackCell>(content, "ValuePackCell", nameof(ShopValuePackCell.OnCellButton), static (c, b) => c.cellButton = b);
        var banner = node.Box("BannerImage", Place.Left.By(10, 0), 820, CELL_HEIGHT - 20);
        cell.bannerImage = banner.Image(Color.White, raycast: false);
        cell.nameText = banner.Box("NameText", Place.Left.By(30, 0), 700, 80).Label("", TextSize.Strong, TextAlignment.MiddleLeft);

        // The money price and the orb price share this box and overlap: the icon covers 20 to 80
        // from the left, the orb count 90 to 280. Neither is hidden here, so the cell has to show
        // one and hide the other.
        var price = node.Box("Price", Place.Right.By(-30, 18), 300, 80);
        price.Image(UIColor.Accent, raycast: false);
        cell.priceCount = price.Box("PriceCount", Place.Center, 280, 70).Label("", TextSize.Strong);
        cell.priceCount.Color = UIColor.ButtonText;
        cell.orbIcon = price.Box("OrbIcon", Place.Left.By(20, 0), 60, 60).Image(Color.White, raycast: false);
        cell.orbCount = price.Box("OrbCount", Place.Left.By(90, 0), 190, 70).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        cell.orbCount.Color = UIColor.ButtonText;
        cell.buyCount = node.Box("BuyCount", Place.Right.By(-30, -45), 300, 44).Label("", TextSize.Info);

        // Added after the banner and price so that it covers them. Its own button takes the tap
        // while the mark is shown, which leads to OnSoldout instead of OnCellButton.
        var soldout = node.Fill("SoldoutImage");
        soldout.Image(UIColor.Dimmed(UIColor.Panel) with { A = 0.85f });
        soldout.Box("Text", Place.Center, 600, 100).Label(SOLD_OUT_TEXT, TextSize.Large);
        soldout.Add<VornButton>().ClickBindings.Add(new Binding(cell, nameof(ShopValuePackCell.OnSoldout)));
        cell.soldoutImage = soldout.Hidden().Object;
        node.Hidden();
        return cell;
    }

    private static ShopValuePackDialog PackDialog(UiNode dialogs)
    {
        var (frame, body) = Frame(dialogs, "ValuePackDialog", 960);
        var dialog = frame.Object.Parent!.AddComponent<ShopValuePackDialog>();
        // This dialog lists its contents as rows, so the frame's body text is switched off.
        body.Owner.SetActive(false);
        dialog.itemIcon = frame.Box("ItemIcon", Place.Top.By(-380, -130), 110, 110).Image(Color.White, raycast: false);
        dialog.itemName = frame.Box("ItemName", Place.Top.By(80, -130), 700, 60).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        dialog.stepBanner = frame.Box("StepBanner", Place.Top.By(0, -250), 800, 90).Image(Color.White, raycast: false);
        dialog.stepBanner.Owner.SetActive(false);

        var rows = frame.Box("Content", Place.Center.By(0, -40), CONTENT_WIDTH, CONTENT_HEIGHT);
        var layout = rows.Add<VerticalLayoutGroup>();
        layout.Spacing = 8;
        layout.ChildAlignment = TextAlignment.UpperCenter;
        dialog.content = rows.Rect;
        // The row template sits beside the rows, so clearing them keeps it.
        dialog.itemObject = ValueItemRow(frame, CONTENT_WIDTH);

        // The price and orb panels have the same place and size, so only one may be visible; the
        // price is the one shown at first.
        var pricePanel = frame.Box("PricePanel", Place.Bottom.By(0, 170), 600, 70);
        dialog.priceCount = pricePanel.Box("PriceCount", Place.Center, 600, 70).Label("", TextSize.Heading);
        dialog.pricePanel = pricePanel.Object;
        var orbPanel = frame.Box("OrbPanel", Place.Bottom.By(0, 170), 600, 70);
        dialog.orbIcon = orbPanel.Box("OrbIcon", Place.Center.By(-120, 0), 60, 60).Image(Color.White, raycast: false);
        dialog.orbCount = orbPanel.Box("OrbCount", Place.Center.By(40, 0), 240, 70).Label("", TextSize.Heading, TextAlignment.MiddleLeft);
        dialog.orbPanel = orbPanel.Hidden().Object;

        // The last argument tells the answers apart: 0 for no, 1 for buy.
        DialogButton(frame, "NoButton", NO_TEXT, Place.Bottom.By(-220, 40), dialog, 0).Owner.AddComponent<BackKeyBehavior>();
        dialog.buyButton = DialogButton(frame, "YesButton", BUY_TEXT, Place.Bottom.By(220, 40), dialog, 1);
        return dialog;
    }

    private static ShopValuePackExchangeDialog ExchangeDialog(UiNode dialogs)
    {
        var (frame, body) = Frame(dialogs, "ValuePackExchangeDialog", 760);
        var dialog = frame.Object.Parent!.AddComponent<ShopValuePackExchangeDialog>();
        // Here the body text is kept, 120 narrower than the dialog, and moved up to leave the
        // middle to the icon and the three amounts.
        body.Owner.RectTransform!.SizeDelta = new Vector2(UiSize.Dialog.X - 120, 120);
        body.Owner.RectTransform!.AnchoredPosition = new Vector2(0, 170);
        dialog.bodyText = body;
        dialog.itemIcon = frame.Box("ItemIcon", Place.Center.By(-420, 0), 110, 110).Image(Color.White, raycast: false);
        // The rows sit 60 apart, at 60, 0 and -60, and each hands its amount label to the dialog
        // through the out argument.
        Row(frame, "Consume", COST_CAPTION, 60, out dialog.consumeOrbCount);
        Row(frame, "Wallet", WALLET_CAPTION, 0, out dialog.walletOrbCount);
        Row(frame, "Remain", REMAIN_CAPTION, -60, out dialog.walletOrbRemain);
        Buttons(frame, dialog, true);
        return dialog;
    }
}
