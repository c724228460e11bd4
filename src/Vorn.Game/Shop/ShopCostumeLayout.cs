using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The costume tab of the shop: its list of costume cells, the preview with its alert, the dialog that offers to
/// put a bought costume on, and the presentation over the whole screen with the model's stage in the world.
/// </summary>
internal static class ShopCostumeLayout
{
    public const string PREVIEW_HEAD = "服裝預覽";
    public const string ALERT_HEAD = "注意";
    public const string ALERT_TEXT = "目前沒有能穿上這件服裝的夥伴。\n仍要購買嗎？";
    public const string OK_TEXT = "更換";
    public const string NG_TEXT = "之後再說";
    public const string VIEW_TEXT = "放大檢視";
    public const string PRICE_CAPTION = "價格";
    public const string COVER_TEXT = "已購買";
    public const float PREVIEW_WIDTH = 1700;
    public const float PREVIEW_HEIGHT = 920;
    public const float THUMBNAIL_SIZE = 130;
    public const float FIGURE_PANEL_WIDTH = 1200;
    public const float INFO_WIDTH = 400;

    /// <summary>The preview's frame on a screen taller than wide, and the height its figures take there.</summary>
    public static readonly Vector2 NarrowPreviewSize = new(PopupTemplates.NarrowDialogRoom.X, 1500);
    public const float NARROW_FIGURE_HEIGHT = 820;
    private const float NARROW_PAIR_ANCHOR = 0.35f;

    /// <summary>World units of one reference pixel, so that the stage's children are placed in pixels.</summary>
    public const float STAGE_PIXEL = 0.01f;

    /// <summary>The tab's panel and its cells, with the preview and the alert among the shop's dialogs.</summary>
    public static ShopCostumePanel Panel(UiNode main, ShopBehaviour shop, ShopScrollHeader header, UiNode dialogs)
    {
        var node = main.Box("CostumePanel", Place.Bottom, ShopScene.LIST_WIDTH, ShopScene.LIST_HEIGHT);
        var panel = node.Add<ShopCostumePanel>();
        panel.scrollHeader = header;
        var content = ShopScene.GoodsList(node);
        panel.contentNode = content.Rect;
        panel.cellObject = Cell(content);
        panel.costumeDialog = Preview(dialogs, shop);
        node.Hidden();
        return panel;
    }

    private static ShopCostumeCell Cell(UiNode content)
    {
        var node = content.Box("CostumeCell", Place.Top, ShopScene.LIST_WIDTH - 40, ShopScene.CELL_HEIGHT);
        node.Add<LayoutElement>().PreferredHeightValue = ShopScene.CELL_HEIGHT;
        var cell = node.Add<ShopCostumeCell>();
        var face = node.Image(UIColor.Panel);
        var button = node.Add<VornButton>();
        button.TargetGraphic = face;
        button.ClickBindings.Add(new Binding(cell, nameof(ShopCostumeCell.OnCellButton)));
        cell.costumeImage = node.Box("CostumeImage", Place.Left.By(15, 0), THUMBNAIL_SIZE, THUMBNAIL_SIZE).Image(Color.White, raycast: false);
        cell.costumeName = node.Box("CostumeName", Place.Left.By(170, 25), 560, 60).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        cell.unitName = node.Box("UnitName", Place.Left.By(170, -30), 300, 50).Label("", TextSize.Info, TextAlignment.MiddleLeft);
        var sale = node.Box("SaleTime", Place.Left.By(480, -30), 340, 50);
        cell.saleTime = sale.Label("", TextSize.Info, TextAlignment.MiddleLeft);
        cell.saleTime.Color = UIColor.Accent;
        sale.Hidden();
        var price = node.Box("Price", Place.Right.By(-30, 0), 300, 90);
        price.Image(UIColor.Accent, raycast: false);
        cell.orbCount = price.Box("OrbCount", Place.Center, 280, 80).Label("", TextSize.Strong);
        cell.orbCount.Color = UIColor.ButtonText;
        // The cover lets the tap through to the cell, which tells why it cannot be bought.
        var cover = node.Fill("CellCover");
        cover.Image(UIColor.Dimmed(UIColor.Panel) with { A = 0.85f }, raycast: false);
        cover.Box("Text", Place.Center, 600, 100).Label(COVER_TEXT, TextSize.Large);
        cell.cellCover = cover.Hidden().Object;
        node.Hidden();
        return cell;
    }

    private static ShopCostumeDialog Preview(UiNode dialogs, ShopBehaviour shop)
    {
        var (root, frame, head, body) = PopupTemplates.DialogFrame("CostumeDialog", PREVIEW_WIDTH, PREVIEW_HEIGHT);
        head.Text = PREVIEW_HEAD;
        body.Owner.SetActive(false);
        root.Object.SetParent(dialogs.Object);
        root.Hidden();
        var dialog = root.Add<ShopCostumeDialog>();
        dialog.shopBehavior = shop;

        // The two figures share one middle: the picture in its holder, the battle figure beside it. On a screen taller
        // than wide the dialog stands taller across the width at full size, its figures above the texts, the buttons
        // at its foot, instead of the wide dialog fitted to the width at little more than a third of its size.
        PopupTemplates.NarrowFrame(frame, head, NarrowPreviewSize);
        var figures = frame.Box("FigurePanel", Place.Left.By(40, 20), FIGURE_PANEL_WIDTH, PREVIEW_HEIGHT - 280)
            .Narrow(Place.Top.By(0, -140), new Vector2(NarrowPreviewSize.X - 40, NARROW_FIGURE_HEIGHT));
        figures.Add<RectMask>();
        // Narrow, the pair's middle stands left of the panel's, so that the battle figure beside the picture stays
        // inside it: by its anchor, as a box of no size has no pivot to move it by.
        var pair = figures.Box("Figures", Place.Center, 0, 0).Narrow(new Place(new Vector2(NARROW_PAIR_ANCHOR, 0.5f), Vector2.Zero));
        dialog.unitPanel = pair.Box("UnitPanel", Place.Center, 0, 0).Rect;
        dialog.battleFigure = pair.Box("BattleFigure", Place.Center, 100, 100).Image(Color.White, raycast: false);
        dialog.battleFigure.Owner.SetActive(false);

        // The texts in the column right of the figures; the buttons below them and the battle figure.
        float x = PREVIEW_WIDTH / 2 - 40 - INFO_WIDTH / 2;
        float narrowWidth = NarrowPreviewSize.X - 80, narrowTop = 160 + NARROW_FIGURE_HEIGHT;
        dialog.costumeName = frame.Box("CostumeName", Place.Center.By(x, 240), INFO_WIDTH, 70)
            .Narrow(Place.Top.By(0, -narrowTop), new Vector2(narrowWidth, 70)).Label("", TextSize.Heading);
        dialog.reportText = frame.Box("ReportText", Place.Center.By(x, 60), INFO_WIDTH, 240)
            .Narrow(Place.Top.By(0, -narrowTop - 90), new Vector2(narrowWidth, 150)).Label("", TextSize.Body, TextAlignment.UpperLeft);
        dialog.reportText.HorizontalOverflow = HorizontalOverflow.Wrap;
        var price = frame.Box("Price", Place.Center.By(x, -200), INFO_WIDTH, 70).Narrow(Place.Top.By(0, -narrowTop - 260), new Vector2(narrowWidth, 70));
        price.Box("Caption", Place.Left, 160, 70).Label(PRICE_CAPTION, TextSize.Info, TextAlignment.MiddleLeft);
        dialog.orbCount = price.Box("OrbCount", Place.Right, INFO_WIDTH - 160, 70).Label("", TextSize.Heading, TextAlignment.MiddleRight);
        float right = PREVIEW_WIDTH / 2 - 40 - UiSize.Button.X / 2;
        var no = ShopScene.DialogButton(frame, "NoButton", ShopScene.CLOSE_TEXT, Place.Bottom.By(right - UiSize.Button.X - 40, 40), dialog, 0);
        no.Owner.AddComponent<BackKeyBehavior>();
        UiNode.Of(no.Owner).Narrow(Place.Bottom.By(-UiSize.Button.X / 2 - 40, 40));
        var yes = ShopScene.DialogButton(frame, "YesButton", ShopScene.BUY_TEXT, Place.Bottom.By(right, 40), dialog, 1);
        UiNode.Of(yes.Owner).Narrow(Place.Bottom.By(UiSize.Button.X / 2 + 40, 40));

        dialog.costumeAlertDialog = Alert(dialogs);
        dialog.costumeExchangeDialog = shop.orbPanel.orbExchangeDialog;
        return dialog;
    }

    private static ShopCostumeAlertDialog Alert(UiNode dialogs)
    {
        var (frame, body) = ShopScene.Frame(dialogs, "CostumeAlertDialog", UiSize.Dialog.Y);
        var dialog = frame.Object.Parent!.AddComponent<ShopCostumeAlertDialog>();
        frame.Object.Find("HeadText")!.GetComponent<Label>()!.Text = ALERT_HEAD;
        body.Text = ALERT_TEXT;
        ShopScene.Buttons(frame, dialog, true);
        return dialog;
    }

    private static ShopCostumeEquipDialog EquipDialog(UiNode dialogs)
    {
        var (frame, body) = ShopScene.Frame(dialogs, "CostumeEquipDialog", UiSize.Dialog.Y);
        var dialog = frame.Object.Parent!.AddComponent<ShopCostumeEquipDialog>();
        dialog.bodyText = body;
        var ng = ShopScene.DialogButton(frame, "NgButton", NG_TEXT, Place.Bottom.By(-220, 40), dialog, 0);
        ng.Owner.AddComponent<BackKeyBehavior>();
        dialog.ngButton = ng.Owner;
        dialog.okButton = ShopScene.DialogButton(frame, "OkButton", OK_TEXT, Place.Bottom.By(220, 40), dialog, 1).Owner;
        var close = ShopScene.DialogButton(frame, "CloseButton", ShopScene.CLOSE_TEXT, Place.Bottom.By(0, 40), dialog, 0);
        close.Owner.AddComponent<BackKeyBehavior>();
        dialog.closeButton = close.Owner;
        return dialog;
    }

    /// <summary>
    /// The presentation: over the whole canvas, above the shop's own UI, with the drag area, its own controls and
    /// the picker's parent; the model stands on a stage of the shop's world, placed in reference pixels.
    /// </summary>
    public static void Presentation(UiNode canvas, ShopBehaviour shop, UiNode dialogs, Transform unitNode, params SceneObject[] shopUi)
    {
        var node = canvas.Fill("CostumeWearDialog");
        var wear = node.Add<ShopCostumeWearDialog>();
        shop.costumePanel.costumeDialog.wearDialog = wear;
        wear.shopBehavior = shop;
        wear.unitNode = unitNode;
        wear.uiPanel = shopUi;
        wear.titleHeader = shop.headerParent.Owner;
        wear.equipDialog = EquipDialog(dialogs);

        var stage = new SceneObject("CostumeStage");
        stage.SetParent(unitNode.Owner.Parent);
        stage.Transform.LocalScale = new Vector3(STAGE_PIXEL, STAGE_PIXEL, 1);
        var holder = new SceneObject("UnitPanel");
        holder.SetParent(stage);
        holder.Transform.LocalScale = ShopCostumeWearDialog.REST_SCALE;
        wear.unitPanel = holder.Transform;

        var drag = node.Fill("DragArea");
        drag.Image(Color.Clear);
        wear.dragButton = drag.Add<VornDragButton>();
        var fore = node.Fill("ForePanel");
        var plate = fore.Box("NamePlate", Place.TopLeft.Inset(60, 60), 760, 110);
        plate.Frame("plate", raycast: false);
        wear.costumeName = plate.Box("CostumeName", Place.Center, 700, 90).Label("", TextSize.Heading);
        fore.Box("ViewButton", Place.BottomRight.By(-80 - UiSize.Button.X - 40, 60), UiSize.Button)
            .Button(VIEW_TEXT, wear, nameof(ShopCostumeWearDialog.OnViewButton), "secondary");
        fore.Box("CloseButton", Place.BottomRight.By(-80, 60), UiSize.Button)
            .Button(ShopScene.CLOSE_TEXT, wear, nameof(ShopCostumeWearDialog.OnEndDialog)).Owner.AddComponent<BackKeyBehavior>();
        wear.forePanel = fore.Object;
        wear.foreUIPanel = node.Fill("ForeUIPanel").Rect;
        node.Hidden();
    }
}
