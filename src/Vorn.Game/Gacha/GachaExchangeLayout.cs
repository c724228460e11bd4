/*
 * Builds the object trees of two gacha dialogs in code: the exchange list and its yes/no
 * confirmation. Nothing here calls the two builders; the Template attribute ties them to the path
 * constants of their dialog classes. Both take a shared popup frame, attach the dialog component,
 * then store labels, panels and buttons in its fields as they are created, so the component has
 * its references before it runs. Texts that depend on data start empty, presses are bound by
 * method name, and both roots are returned hidden.
 */
using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>The point exchange's list with its two tabs, and its confirmation, as templates the gacha loads.</summary>
public static class GachaExchangeLayout
{
    public const string HEAD = "交換P";
    public const string LIST_TAB_TEXT = "交換列表";
    public const string CAUTION_TAB_TEXT = "注意事項";
    public const string EXCHANGE_TEXT = "交換";
    public const string INFO_TEXT = "詳細";
    public const string CLOSE_TEXT = "關閉";
    public const string YES_TEXT = "確定";
    public const string NO_TEXT = "取消";
    public const string COST_CAPTION = "消費";
    public const string HAVE_CAPTION = "持有";
    public const string REST_CAPTION = "交換後";
    public const float CELL_HEIGHT = 130;

    [Template(GachaExchangeDialog.DIALOG_PATH)]
    private static SceneObject BuildList()
    {
        var (root, frame, head, body) = PopupTemplates.DialogFrame("GachaExchangeDialog", 1500, 960);
        head.Text = HEAD;
        var dialog = root.Add<GachaExchangeDialog>();
        // The frame's stock body label is reused for the point line, so it is resized and moved up
        // to make room for the tabs and panels below.
        dialog.exchangePoint = body;
        body.Owner.RectTransform!.SizeDelta = new Vector2(1300, 110);
        body.Owner.RectTransform!.AnchoredPosition = new Vector2(0, 300);
        dialog.exchangeSpan = frame.Box("ExchangeSpan", Place.Center.By(0, 220), 1300, 50).Label("", TextSize.Info);

        var tabs = frame.Box("Tabs", Place.Center.By(0, 150), 1300, 80);
        var group = tabs.Add<ToggleGroup>();
        // The toggle is already bound to OnTabToggle here, so it is switched on silently; a
        // notifying set would call the handler while the panels are still unbuilt.
        Tab(tabs, "ListToggle", LIST_TAB_TEXT, Place.Left, group, dialog, GachaExchangeDialog.c_tab_left).SetIsOnWithoutNotify(true);
        Tab(tabs, "CautionToggle", CAUTION_TAB_TEXT, Place.Right, group, dialog, GachaExchangeDialog.c_tab_right);

        // Measured from the frame's middle, the span line covers 195 to 245, the tabs 110 to 190
        // and this panel -340 to 100, so a taller part must push its neighbours.
        var left = frame.Box("LeftPanel", Place.Center.By(0, -120), 1300, 440);
        var content = ShopScene.GoodsList(left);
        dialog.contentNode = content.Rect;
        dialog.exchangeCell = Cell(content);
        dialog.leftPanel = left.Object;

        var right = frame.Box("RightPanel", Place.Center.By(0, -120), 1300, 440);
        right.Image(UIColor.Dimmed(UIColor.Panel), raycast: false);
        dialog.exchangeCaution = right.Box("Caution", Place.Center, 1240, 400).Label("", TextSize.Info, TextAlignment.UpperLeft);
        // Shares the left panel's rectangle, so it starts hidden to match the list tab being on.
        dialog.rightPanel = right.Hidden().Object;

        var close = frame.Box("CloseButton", Place.Bottom.By(0, 30), UiSize.Button);
        close.Button(CLOSE_TEXT, dialog, nameof(GachaExchangeDialog.OnNoButton));
        close.Object.AddComponent<BackKeyBehavior>();
        root.Hidden();
        return root.Object;
    }

    private static Toggle Tab(UiNode row, string name, string caption, Place place, ToggleGroup group, GachaExchangeDialog dialog, int tab)
    {
        var node = row.Box(name, place, 640, 80);
        var back = node.Image(UIColor.Panel);
        var on = node.Fill("On").Image(UIColor.Accent, raycast: false);
        var toggle = node.Add<VornToggle>();
        toggle.TargetGraphic = back;
        toggle.Graphic = on;
        toggle.Group = group;
        // Both tabs share one handler, and the bound number tells it which tab changed.
        toggle.ValueChangedBindings.Add(new Binding(dialog, nameof(GachaExchangeDialog.OnTabToggle), tab));
        node.Box("Label", Place.Center, 620, 70).Label(caption, TextSize.Strong);
        return toggle;
    }

    private static GachaExchangeCell Cell(UiNode content)
    {
        var node = content.Box("ExchangeCell", Place.Top, 1260, CELL_HEIGHT);
        // The preferred height repeats the box height, so a layout that sizes rows by preference
        // keeps the same 130.
        node.Add<LayoutElement>().PreferredHeightValue = CELL_HEIGHT;
        node.Image(UIColor.Panel, raycast: false);
        var cell = node.Add<GachaExchangeCell>();
        cell.unitIcon = node.Box("UnitIcon", Place.Left.By(20, 0), 110, 110).Image(Color.White, raycast: false);
        cell.unitName = node.Box("UnitName", Place.Left.By(160, 0), 600, 80).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        node.Box("InfoButton", Place.Right.By(-300, 0), UiSize.SmallButton).Button(INFO_TEXT, cell, nameof(GachaExchangeCell.OnInfoButton));
        cell.exchangeButton = node.Box("ExchangeButton", Place.Right.By(-20, 0), UiSize.SmallButton)
            .Button(EXCHANGE_TEXT, cell, nameof(GachaExchangeCell.OnExchangeButton));
        // The row is kept hidden as the dialog's exchangeCell, with its name still blank.
        node.Hidden();
        return cell;
    }

    [Template(GachaExchangeVerifyDialog.DIALOG_PATH)]
    private static SceneObject BuildVerify()
    {
        var (root, frame, head, body) = PopupTemplates.DialogFrame("GachaExchangeVerifyDialog", UiSize.Dialog.X, 760);
        head.Text = CommonStrings.CONFIRM;
        var dialog = root.Add<GachaExchangeVerifyDialog>();
        dialog.bodyText = body;
        body.Owner.RectTransform!.SizeDelta = new Vector2(UiSize.Dialog.X - 120, 110);
        body.Owner.RectTransform!.AnchoredPosition = new Vector2(0, 190);
        dialog.unitIcon = frame.Box("UnitIcon", Place.Center.By(-420, 20), 120, 120).Image(Color.White, raycast: false);
        ShopScene.Row(frame, "Cost", COST_CAPTION, 80, out dialog.costPoint);
        ShopScene.Row(frame, "Have", HAVE_CAPTION, 20, out dialog.havePoint);
        ShopScene.Row(frame, "Rest", REST_CAPTION, -40, out dialog.restPoint);
        var no = frame.Box("NoButton", Place.Bottom.By(-220, 40), UiSize.Button).Button(NO_TEXT, dialog, nameof(GachaExchangeVerifyDialog.OnButton));
        // Button has already put a binding without an argument at index 0; it is replaced, not
        // added to, so a press calls OnButton once, with 0 for no and 1 for yes.
        no.OnClick.Persistent[0] = new Binding(dialog, nameof(GachaExchangeVerifyDialog.OnButton), 0);
        no.Owner.AddComponent<BackKeyBehavior>();
        var yes = frame.Box("YesButton", Place.Bottom.By(220, 40), UiSize.Button).Button(YES_TEXT, dialog, nameof(GachaExchangeVerifyDialog.OnButton));
        yes.OnClick.Persistent[0] = new Binding(dialog, nameof(GachaExchangeVerifyDialog.OnButton), 1);
        root.Hidden();
        return root.Object;
    }
}
