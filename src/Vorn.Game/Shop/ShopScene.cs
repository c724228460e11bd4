/*
 * Builds the shop screen's object tree in code and hands the finished pieces to the behaviours
 * that run it; it holds layout and wiring, not shop logic. Build, tied to the shop's scene path,
 * makes the stage, the main panel and its header, then the dialog layer, and only then the tab
 * panels, because the panel builders take both header and layer. Goods rows and reward rows are
 * built once as hidden templates to be copied at run time. Taps travel through bindings that name
 * a handler and may carry a number, so names, signatures and numbers must stay in step with the
 * behaviours.
 */
using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The shop screen: the host unit in the world on the left, the four tab toggles, the header with the orbs above
/// the goods list, the restore and trade buttons, and the shop's dialogs, hidden until opened.
/// </summary>
public static class ShopScene
{
    public const string ORB_TAB_TEXT = "神結晶商品";
    public const string VALUE_PACK_TAB_TEXT = "超值禮包";
    public const string PAY_TAB_TEXT = "儲值";
    public const string COSTUME_TAB_TEXT = "服裝";
    public const string RESTORE_TEXT = "恢復購買";
    public const string TRADE_TEXT = "交換所";
    public const string ORB_CAPTION = "持有神結晶";
    public const string ORB_INFO_TEXT = "詳細";
    /// <summary>
    /// Both the orb cell and the pay cell start with this text on their cover.
    /// ShopPayCell.UpdateCell replaces it only when a running pass blocks the sale, so a pack with
    /// no stock left keeps it.
    /// </summary>
    public const string SOLD_OUT_TEXT = "SOLD OUT";
    public const string LEFT_CAPTION = "剩餘";
    public const string YES_TEXT = "確定";
    public const string NO_TEXT = "取消";
    public const string CLOSE_TEXT = "關閉";
    public const string COST_CAPTION = "消費";
    public const string WALLET_CAPTION = "持有";
    public const string REMAIN_CAPTION = "購買後";
    public const string FREE_CAPTION = "免費神結晶";
    public const string PAID_CAPTION = "付費神結晶";
    public const string AGE_TEXT = "年齡設定";
    public const string LAW_TEXT = "特定商取引法";
    public const string AGE_HEAD = "請選擇您的年齡";
    public const string LAW_HEAD = "法律聲明";
    public const string BUY_TEXT = "購買";
    public const string DELIVERY_TODAY_CAPTION = "購買時獲得";
    public const string DELIVERY_DAILY_CAPTION = "每日獲得";
    /// <summary>
    /// Entry i belongs to band i + 1: AgeDialog reads AGE_BAND_TEXTS[band - 1] for the bands 1 to 3
    /// and sends the band to the header. Reordering the texts would make a button send another band
    /// than it shows, and with fewer than three the build would fail on the index.
    /// </summary>
    public static readonly string[] AGE_BAND_TEXTS = ["未滿16歲", "16~19歲", "20歲以上"];
    /// <summary>
    /// The main panel, the tabs, the header and the lists share this width. NarrowList divides by
    /// it as well, scaling the panel by (reference width - 40) / 1240 so that it ends up 40 units
    /// short of the narrow reference width.
    /// </summary>
    public const float LIST_WIDTH = 1240;
    /// <summary>
    /// The main panel is 840 high: the tabs take the top 90, the header runs from 100 to 190, and a
    /// list of 620 at the bottom begins at 220. That leaves 30 units, so a list higher than 650
    /// would run into the header.
    /// </summary>
    public const float LIST_HEIGHT = 620;
    /// <summary>
    /// With 20 of padding and 12 between cells, the cells begin at 20, 182, 344 and 506, so a list
    /// of 620 shows three whole cells and 114 units of the fourth.
    /// </summary>
    public const float CELL_HEIGHT = 150;
    public const float REWARD_COLUMN_WIDTH = 500;

    /// <summary>Where the host's node stands on a wide screen: the host in the free space left of the list, under the speech bubble.</summary>
    public static readonly Vector3 UNIT_NODE_POSITION = new(-10.3f, -0.2f, 0);

    /// <summary>Where the host stands on a screen taller than wide: at the foot, right of the buttons, below the list.</summary>
    public static readonly Vector3 NARROW_UNIT_NODE_POSITION = new(-0.9f, -10.1f, 0);
    /// <summary>
    /// Takes the place of QuestScene.UNIT_NODE_SCALE, which HostStage gives the same node for the
    /// wide form.
    /// </summary>
    public const float NARROW_UNIT_NODE_SCALE = 1.3f;

    /// <summary>
    /// Scales the bubble in both forms, and NarrowList derives the list's top from it: 40 + 230 *
    /// 0.7 = 201 units under the headers. The bubble begins 20 under them, which leaves it 181; a
    /// larger scale pushes the list further down.
    /// </summary>
    public const float SPEECH_SCALE = 0.7f;

    /// <summary>
    /// Where the shop's and the trade's list stands on a screen taller than wide: below the speech bubble, across the
    /// width, the host standing below it beside the buttons at the foot.
    /// </summary>
    internal static UiNode NarrowList(UiNode main) =>
        main.Narrow(Place.Top.By(0, -HeaderTemplates.NARROW_HEADERS_HEIGHT - 40 - 230 * SPEECH_SCALE), (UiNode.NarrowReference.X - 40) / LIST_WIDTH);

    /// <summary>
    /// What the shop and the trade screen share: the world with its camera and the host unit's node on the left,
    /// the canvas, and the host's model placement and speech bubble on it.
    /// </summary>
    internal static (UiNode Canvas, Transform UnitNode, UnitPositionBehaviour Position, UnitSpeechBehaviour Speech) HostStage(Scene scene, string name, Vector3 unitNodePosition)
    {
        var root = WorldStage.Root(scene, name, UIColor.Dimmed(UIColor.Panel));
        var unitNode = new SceneObject("UnitNode");
        unitNode.SetParent(root);
        unitNode.Transform.LocalPosition = unitNodePosition;
        unitNode.Transform.LocalScale = new Vector3(QuestScene.UNIT_NODE_SCALE, QuestScene.UNIT_NODE_SCALE, 1);

        // Narrow, the speech bubble stands below the headers, and the screen's list below it (see NarrowList).
        var canvas = UiNode.Canvas(name + "Canvas", 0, root).NarrowForm();
        // The node already has its wide position and scale; this call gives it the narrow pair. It
        // needs the canvas object, so it cannot move above the canvas.
        NarrowStand.Set(unitNode, canvas.Object, NARROW_UNIT_NODE_POSITION, NARROW_UNIT_NODE_SCALE);
        var position = canvas.Add<UnitPositionBehaviour>();
        var speech = UnitSpeechLayout.Add(canvas, Place.TopLeft.Inset(40, 180), Place.Left.By(200, -60));
        speech.m_rootGO!.Transform.LocalScale = new Vector3(SPEECH_SCALE, SPEECH_SCALE, 1);
        UiNode.Of(speech.m_rootGO).Narrow(Place.TopLeft.By(40, -HeaderTemplates.NARROW_HEADERS_HEIGHT - 20), SPEECH_SCALE);
        // The area a tap on the host speaks from lies over the host at the foot, as on the wide screen over it on the left.
        UiNode.Of(speech.m_touchAreaGO!).Narrow(Place.BottomLeft.By(610, 40), new Vector2(340, 520));
        return (canvas, unitNode.Transform, position, speech);
    }

    [Scene(ShopBehaviour.SCENE_PATH)]
    private static void Build(Scene scene)
    {
        // The stage comes first: its canvas is the parent of the whole interface below, and its
        // host parts are copied into the fields of the shop behaviour.
        var (canvas, unitNode, position, speech) = HostStage(scene, "Shop", UNIT_NODE_POSITION);
        var shop = canvas.Add<ShopBehaviour>();
        shop.unitNode = unitNode;
        shop.unitPosition = position;
        shop.unitSpeech = speech;

        var main = NarrowList(canvas.Box("MainPanel", Place.BottomRight.By(-40, 40), LIST_WIDTH, 840));
        // BuildScrollHeader also sets shop.scrollHeader. The returned header goes to all four
        // panel builders and gets its own dialogs further down.
        var header = BuildScrollHeader(main, shop);
        // One full-size layer for the confirmations of the tabs and the shared dialogs. It has to
        // exist before the panels, whose builders are handed it.
        var dialogs = canvas.Fill("Dialogs");
        shop.orbPanel = BuildOrbPanel(main, shop, header, dialogs);
        shop.valuePackPanel = ShopValuePackLayout.Panel(main, shop, header, dialogs);
        shop.payPanel = BuildPayPanel(main, shop, header, dialogs);
        shop.costumePanel = ShopCostumeLayout.Panel(main, shop, header, dialogs);
        BuildTabs(main, shop);

        var restore = canvas.Box("RestoreButton", Place.BottomLeft.By(40, 40), UiSize.SmallButton);
        shop.resumeButton = restore.Button(RESTORE_TEXT, shop, nameof(ShopBehaviour.OnRestoreButton));
        // The offset is the margin of 40, the restore button's width and a gap of 20, so the trade
        // button follows if the button size changes.
        var trade = canvas.Box("TradeButton", Place.BottomLeft.By(60 + UiSize.SmallButton.X, 40), UiSize.SmallButton);
        trade.Button(TRADE_TEXT, shop, nameof(ShopBehaviour.OnTradeButton));

        shop.orbLackDialog = LackDialog(dialogs);
        header.orbInfoDialog = InfoDialog(dialogs);
        // Not built together with the header: the age buttons are bound to the finished header,
        // and the dialog belongs in the layer that is made after it.
        header.ageDialog = AgeDialog(dialogs, header);
        header.shopBehavior = shop;
        // Frame and AgeDialog hide each dialog's root, and this switches off the layer above them
        // as well, so a dialog is seen only when both its root and the layer are active.
        dialogs.Hidden();
        shop.headerParent = canvas.Fill("HeaderParent").Rect;
        // Runs last because it is handed parts of the finished screen. It reads shop.headerParent,
        // which the line before has just set; swapping the two would end in a null reference.
        ShopCostumeLayout.Presentation(canvas, shop, dialogs, unitNode, main.Object, restore.Object, trade.Object, shop.headerParent.Owner, speech.m_rootGO!);
    }

    private static void BuildTabs(UiNode main, ShopBehaviour shop)
    {
        var row = main.Box("Tabs", Place.Top, LIST_WIDTH, 90);
        var group = row.Add<ToggleGroup>();
        // 1240 / 4 gives 310 per tab, of which Tab uses 300, so the tabs begin at 0, 310, 620 and
        // 930 with gaps of 10. A fifth tab needs another divisor, or it would stand outside the
        // row.
        float width = LIST_WIDTH / 4;
        // The number is both the tab's place in the row and the value its toggle hands to
        // OnFooterToggle. It follows ShopBehaviour.tabID (0 orb goods, 1 value packs, 2 real
        // money, 3 costumes), so renumbering a tab to move it would also change what it selects.
        shop.orbToggle = Tab(row, "OrbToggle", ORB_TAB_TEXT, 0, width, group, shop);
        shop.valuePackToggle = Tab(row, "ValuePackToggle", VALUE_PACK_TAB_TEXT, 1, width, group, shop);
        shop.payShopToggle = Tab(row, "PayShopToggle", PAY_TAB_TEXT, 2, width, group, shop);
        shop.costumeToggle = Tab(row, "CostumeToggle", COSTUME_TAB_TEXT, 3, width, group, shop);
        // The orb tab is on when the shop opens; the code never switches it on itself.
        shop.orbToggle.SetIsOnWithoutNotify(true);
    }

    private static Toggle Tab(UiNode row, string name, string caption, int tab, float width, ToggleGroup group, ShopBehaviour shop)
    {
        var node = row.Box(name, Place.Left.By(tab * width, 0), width - 10, 90);
        var back = node.Image(UIColor.Panel);
        var on = node.Fill("On").Image(UIColor.Accent, raycast: false);
        var toggle = node.Add<VornToggle>();
        toggle.TargetGraphic = back;
        // The accent fill comes and goes with the toggle's on state, while the panel face behind
        // it stays. The shared group keeps the tabs exclusive.
        toggle.Graphic = on;
        toggle.Group = group;
        toggle.ValueChangedBindings.Add(new Binding(shop, nameof(ShopBehaviour.OnFooterToggle), tab));
        node.Box("Label", Place.Center, width - 20, 80).Label(caption, TextSize.Strong);
        return toggle;
    }

    /// <summary>
    /// Makes two headers that fill the same area: the orb header starts on display, the pay header
    /// hidden. ShopPayPanel.CreateContent asks for the second through ShowPayHeader, so both
    /// objects are stored in the header's fields.
    /// </summary>
    private static ShopScrollHeader BuildScrollHeader(UiNode main, ShopBehaviour shop)
    {
        var node = main.Box("ScrollHeader", Place.Top.By(0, -100), LIST_WIDTH, 90);
        var header = node.Add<ShopScrollHeader>();
        shop.scrollHeader = header;
        var orb = node.Fill("OrbHeader");
        orb.Image(UIColor.Panel, raycast: false);
        orb.Box("Caption", Place.Left.By(20, 0), 300, 80).Label(ORB_CAPTION, TextSize.Info, TextAlignment.MiddleLeft);
        header.orbCount = orb.Box("OrbCount", Place.Left.By(330, 0), 300, 80).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        orb.Box("OrbInfoButton", Place.Right.By(-20, 0), UiSize.SmallButton).Button(ORB_INFO_TEXT, header, nameof(ShopScrollHeader.OnOrbInfoButton));
        header.orbHeader = orb.Object;
        var pay = node.Fill("PayHeader");
        pay.Image(UIColor.Panel, raycast: false);
        // Placed from the right edge: the law button's margin of 20, its width, then a gap of 40.
        pay.Box("AgeButton", Place.Right.By(-60 - UiSize.SmallButton.X, 0), UiSize.SmallButton).Button(AGE_TEXT, header, nameof(ShopScrollHeader.OnAgeButton));
        // The caption's label is looked up as a child named "Text", which Button has to create;
        // under another name the build would stop on a null reference. The caption is then shrunk
        // to fit the small button.
        pay.Box("LawButton", Place.Right.By(-20, 0), UiSize.SmallButton).Button(LAW_TEXT, header, nameof(ShopScrollHeader.OnLawButton))
            .Owner.Find("Text")!.GetComponent<Label>()!.ShrinkToFit(TextSize.Caption);
        header.payHeader = pay.Hidden().Object;
        return header;
    }

    private static ShopOrbPanel BuildOrbPanel(UiNode main, ShopBehaviour shop, ShopScrollHeader header, UiNode dialogs)
    {
        var node = main.Box("OrbPanel", Place.Bottom, LIST_WIDTH, LIST_HEIGHT);
        var panel = node.Add<ShopOrbPanel>();
        panel.shopBehavior = shop;
        panel.scrollHeader = header;
        var content = GoodsList(node);
        panel.contentNode = content.Rect;
        panel.cellObject = Cell(content);
        panel.orbItemDialog = ItemDialog(dialogs);
        panel.orbExchangeDialog = ExchangeDialog(dialogs);
        // The panel starts hidden although its toggle starts on, so it has to be activated at run
        // time before its goods are seen.
        node.Hidden();
        return panel;
    }

    private static ShopOrbCell Cell(UiNode content)
    {
        var (node, cell) = GoodsCell<ShopOrbCell>(content, "OrbCell", nameof(ShopOrbCell.OnCellButton), static (c, b) => c.cellButton = b);
        cell.itemIcon = node.Box("ItemIcon", Place.Left.By(20, 0), 120, 120).Image(Color.White, raycast: false);
        cell.nameText = node.Box("NameText", Place.Left.By(170, 20), 600, 60).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        cell.itemCount = node.Box("ItemCount", Place.Left.By(170, -35), 300, 50).Label("", TextSize.Info, TextAlignment.MiddleLeft);
        // Stands at the same spot as the item count, so the two would overlap if both were on
        // display; this one starts hidden.
        var stock = node.Box("StockPanel", Place.Left.By(170, -35), 400, 50);
        stock.Box("Caption", Place.Left, 120, 50).Label(LEFT_CAPTION, TextSize.Info, TextAlignment.MiddleLeft);
        cell.stockCount = stock.Box("StockCount", Place.Left.By(130, 0), 200, 50).Label("", TextSize.Info, TextAlignment.MiddleLeft);
        cell.stockPanel = stock.Hidden().Object;
        var price = node.Box("Price", Place.Right.By(-30, 0), 300, 90);
        price.Image(UIColor.Accent, raycast: false);
        cell.orbCount = price.Box("OrbCount", Place.Center, 280, 80).Label("", TextSize.Strong);
        cell.orbCount.Color = UIColor.ButtonText;
        var soldout = node.Fill("SoldoutObject");
        soldout.Image(UIColor.Dimmed(UIColor.Panel) with { A = 0.85f });
        soldout.Box("Text", Place.Center, 600, 100).Label(SOLD_OUT_TEXT, TextSize.Large);
        // The cover has a button of its own, so a tap on a sold-out row goes to OnSoldout and not
        // to the cell's purchase handler.
        soldout.Add<VornButton>().ClickBindings.Add(new Binding(cell, nameof(ShopOrbCell.OnSoldout)));
        cell.soldoutObject = soldout.Hidden().Object;
        node.Hidden();
        return cell;
    }

    /// <summary>
    /// The ids are what the dialog's OnButton receives: 0 for cancel or close, 1 for yes. The back
    /// key behaviour sits on the button with id 0, so going back is tied to declining and not to
    /// confirming.
    /// </summary>
    internal static void Buttons(UiNode frame, ShopDialog dialog, bool withCancel)
    {
        if (withCancel)
        {
            DialogButton(frame, "NoButton", NO_TEXT, Place.Bottom.By(-220, 40), dialog, 0).Owner.AddComponent<BackKeyBehavior>();
            DialogButton(frame, "YesButton", YES_TEXT, Place.Bottom.By(220, 40), dialog, 1);
        }
        else
        {
            DialogButton(frame, "CloseButton", CLOSE_TEXT, Place.Bottom.By(0, 40), dialog, 0).Owner.AddComponent<BackKeyBehavior>();
        }
    }

    internal static VornButton DialogButton(UiNode frame, string name, string caption, Place place, ShopDialog dialog, int id)
    {
        var node = frame.Box(name, place, UiSize.Button);
        var face = node.Image(UIColor.Accent);
        var button = node.Add<VornButton>();
        button.TargetGraphic = face;
        // The orb info dialog's handler is bound without an argument, so the id is dropped for it;
        // the other dialogs get the id through ShopDialog.OnButton.
        button.ClickBindings.Add(dialog is ShopOrbInfoDialog
            ? new Binding(dialog, nameof(ShopOrbInfoDialog.OnButton))
            : new Binding(dialog, nameof(ShopDialog.OnButton), id));
        node.Box("Text", Place.Center, UiSize.Button - new Vector2(20, 10)).Label(caption, TextSize.Button).Color = UIColor.ButtonText;
        return button;
    }

    /// <summary>
    /// Makes a hidden dialog under the dialog layer, headed with the common confirm text. The root
    /// is not returned: callers reach it as frame.Object.Parent and add their dialog component
    /// there, so the frame must stay a direct child of the root.
    /// </summary>
    internal static (UiNode Frame, Label Body) Frame(UiNode dialogs, string name, float height)
    {
        var (root, frame, head, body) = PopupTemplates.DialogFrame(name, UiSize.Dialog.X, height);
        head.Text = CommonStrings.CONFIRM;
        root.Object.SetParent(dialogs.Object);
        root.Hidden();
        return (frame, body);
    }

    /// <summary>
    /// A caption of 300 on the left and a value of 380 on the right leave 20 free in a row of 700.
    /// The value label starts empty and goes straight into the caller's field through the out
    /// parameter.
    /// </summary>
    internal static UiNode Row(UiNode frame, string name, string caption, float y, out Label value)
    {
        var row = frame.Box(name, Place.Center.By(0, y), 700, 56);
        row.Box("Caption", Place.Left, 300, 56).Label(caption, TextSize.Info, TextAlignment.MiddleLeft);
        value = row.Box("Value", Place.Right, 380, 56).Label("", TextSize.Strong, TextAlignment.MiddleRight);
        return row;
    }

    private static ShopOrbItemDialog ItemDialog(UiNode dialogs)
    {
        var (frame, body) = Frame(dialogs, "OrbItemDialog", 700);
        var dialog = frame.Object.Parent!.AddComponent<ShopOrbItemDialog>();
        body.Owner.RectTransform!.AnchoredPosition = new Vector2(0, -40);
        dialog.bodyText = body;
        dialog.itemIcon = frame.Box("ItemIcon", Place.Top.By(-300, -150), 120, 120).Image(Color.White, raycast: false);
        dialog.itemText = frame.Box("ItemText", Place.Top.By(60, -150), 560, 60).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        dialog.itemCount = frame.Box("ItemCount", Place.Top.By(60, -210), 560, 50).Label("", TextSize.Info, TextAlignment.MiddleLeft);
        Buttons(frame, dialog, true);
        return dialog;
    }

    private static ShopOrbExchangeDialog ExchangeDialog(UiNode dialogs)
    {
        var (frame, body) = Frame(dialogs, "OrbExchangeDialog", 860);
        var dialog = frame.Object.Parent!.AddComponent<ShopOrbExchangeDialog>();
        // The body is made 120 high and moved up to 200 so that it ends above the cost row, whose
        // centre is at 80.
        body.Owner.RectTransform!.SizeDelta = new Vector2(UiSize.Dialog.X - 120, 120);
        body.Owner.RectTransform!.AnchoredPosition = new Vector2(0, 200);
        dialog.bodyText = body;
        dialog.itemIcon = frame.Box("ItemIcon", Place.Center.By(-420, 40), 110, 110).Image(Color.White, raycast: false);
        dialog.itemCount = frame.Box("ItemCount", Place.Center.By(-420, -40), 160, 50).Label("", TextSize.Info);
        // Rows are 56 high and 60 apart, which leaves 4 units between them. The expand row at -110
        // keeps 14 from the last one and starts hidden.
        Row(frame, "Consume", COST_CAPTION, 80, out dialog.consumeOrbCount);
        Row(frame, "Wallet", WALLET_CAPTION, 20, out dialog.walletOrbCount);
        Row(frame, "Remain", REMAIN_CAPTION, -40, out dialog.walletOrbRemain);
        var expand = frame.Box("ExpandPanel", Place.Center.By(0, -110), 700, 56);
        dialog.nowExpand = expand.Box("NowExpand", Place.Left, 300, 56).Label("", TextSize.Strong, TextAlignment.MiddleRight);
        expand.Box("Arrow", Place.Center, 80, 56).Label("→", TextSize.Strong);
        dialog.newExpand = expand.Box("NewExpand", Place.Right, 300, 56).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        dialog.expandPanel = expand.Hidden().Object;
        Buttons(frame, dialog, true);
        return dialog;
    }

    internal static ShopOrbLackDialog LackDialog(UiNode dialogs)
    {
        var (frame, body) = Frame(dialogs, "OrbLackDialog", UiSize.Dialog.Y);
        var dialog = frame.Object.Parent!.AddComponent<ShopOrbLackDialog>();
        dialog.bodyText = body;
        Buttons(frame, dialog, true);
        return dialog;
    }

    private static ShopOrbInfoDialog InfoDialog(UiNode dialogs)
    {
        var (frame, _) = Frame(dialogs, "OrbInfoDialog", UiSize.Dialog.Y);
        var dialog = frame.Object.Parent!.AddComponent<ShopOrbInfoDialog>();
        Row(frame, "Free", FREE_CAPTION, 60, out dialog.freeOrbCount);
        Row(frame, "Paid", PAID_CAPTION, -20, out dialog.payOrbCount);
        // Without a cancel choice the dialog gets a single close button, which also carries the
        // back key.
        Buttons(frame, dialog, false);
        return dialog;
    }

    private static ShopPayPanel BuildPayPanel(UiNode main, ShopBehaviour shop, ShopScrollHeader header, UiNode dialogs)
    {
        var node = main.Box("PayPanel", Place.Bottom, LIST_WIDTH, LIST_HEIGHT);
        var panel = node.Add<ShopPayPanel>();
        panel.scrollHeader = header;
        panel.shopBehavior = shop;
        var content = GoodsList(node);
        panel.contentNode = content.Rect;

        var (cellNode, cell) = GoodsCell<ShopPayCell>(content, "PayCell", nameof(ShopPayCell.OnCellButton), static (c, b) => c.cellButton = b);
        // In a cell of 1200 the banner runs from 10 to 830 and the price box from 870 to 1170, so
        // 40 units part them.
        var banner = cellNode.Box("BannerImage", Place.Left.By(10, 0), 820, CELL_HEIGHT - 20);
        cell.bannerImage = banner.Image(Color.White, raycast: false);
        cell.nameText = banner.Box("NameText", Place.Left.By(30, 0), 700, 80).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        // Beside the banner, not on it: a row that cannot be bought greys its banner, and the price must stay legible.
        var price = cellNode.Box("Price", Place.Right.By(-30, 0), 300, 90);
        price.Image(UIColor.Accent, raycast: false);
        cell.priceCount = price.Box("PriceCount", Place.Center, 280, 80).Label("", TextSize.Strong);
        cell.priceCount.Color = UIColor.ButtonText;
        // Unlike the orb cell's cover, this one takes no raycasts and has no button. The tap
        // reaches the cell, where OnCellButton runs the age and restore guards first and then
        // tells that the row cannot be bought.
        var soldout = cellNode.Box("SoldoutText", Place.Center, LIST_WIDTH - 40, CELL_HEIGHT);
        soldout.Image(UIColor.Dimmed(UIColor.Panel) with { A = 0.7f }, raycast: false);
        // Two lines for a held pass: what it is and the days it still runs.
        cell.soldoutText = soldout.Box("Text", Place.Center, 800, CELL_HEIGHT).Label(SOLD_OUT_TEXT, TextSize.Strong);
        cell.soldoutObject = soldout.Hidden().Object;
        // Hidden because it is the template: it lives in the same content as the copies
        // ShopPayPanel makes of it, and on display it would stand in the list as an empty row.
        cellNode.Hidden();
        panel.cellObject = cell;
        // The confirmations belong to the panel by reference only. They sit in the shared dialog
        // layer, so hiding the tab does not hide an open dialog.
        panel.payOrbDialog = PayOrbDialog(dialogs);
        panel.deliveryDialog = DeliveryDialog(dialogs);
        node.Hidden();
        return panel;
    }

    /// <summary>The cancel (0) and buy (1) buttons of a real-money confirmation.</summary>
    private static void PriceButtons(UiNode frame, ShopPriceDialog dialog, float priceY)
    {
        dialog.priceCount = frame.Box("PriceCount", Place.Center.By(0, priceY), 600, 70).Label("", TextSize.Heading);
        DialogButton(frame, "NoButton", NO_TEXT, Place.Bottom.By(-220, 40), dialog, 0).Owner.AddComponent<BackKeyBehavior>();
        // Kept in a field because Present tints this button's TargetGraphic by the spending limit.
        // DialogButton sets that graphic; without one the tint is skipped.
        dialog.buyButton = DialogButton(frame, "YesButton", BUY_TEXT, Place.Bottom.By(220, 40), dialog, 1);
    }

    private static ShopPayOrbDialog PayOrbDialog(UiNode dialogs)
    {
        var (frame, body) = Frame(dialogs, "PayOrbDialog", 800);
        var dialog = frame.Object.Parent!.AddComponent<ShopPayOrbDialog>();
        body.Owner.RectTransform!.AnchoredPosition = new Vector2(0, 170);
        dialog.bodyText = body;
        dialog.itemIcon = frame.Box("ItemIcon", Place.Top.By(-300, -150), 120, 120).Image(Color.White, raycast: false);
        dialog.itemText = frame.Box("ItemText", Place.Top.By(60, -150), 560, 60).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        // The paid row at 0, the free row at -60 and the price at -140 must stay clear of each
        // other: the free row ends at -88 and the price box, 70 high, begins at -105.
        Row(frame, "Paid", PAID_CAPTION, 0, out dialog.payOrbCount);
        Row(frame, "Free", FREE_CAPTION, -60, out dialog.freeOrbCount);
        PriceButtons(frame, dialog, -140);
        return dialog;
    }

    private static ShopDeliveryDialog DeliveryDialog(UiNode dialogs)
    {
        var (frame, body) = Frame(dialogs, "DeliveryDialog", 960);
        var dialog = frame.Object.Parent!.AddComponent<ShopDeliveryDialog>();
        // This confirmation shows reward columns in place of a body text, so the frame's label is
        // switched off.
        body.Owner.SetActive(false);
        dialog.itemIcon = frame.Box("ItemIcon", Place.Top.By(-300, -130), 110, 110).Image(Color.White, raycast: false);
        dialog.itemName = frame.Box("ItemName", Place.Top.By(60, -130), 560, 60).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        // The columns are centred at -260 and 260 and span -510 to -10 and 10 to 510, a gap of 20.
        // StartDialog puts rewards with add_type 0 in this one and the others in the daily one.
        dialog.todayNode = RewardColumn(frame, "TodayNode", DELIVERY_TODAY_CAPTION, -REWARD_COLUMN_WIDTH / 2 - 10);
        dialog.dailyNode = RewardColumn(frame, "DailyNode", DELIVERY_DAILY_CAPTION, REWARD_COLUMN_WIDTH / 2 + 10);
        dialog.attentionText = frame.Box("AttentionText", Place.Center.By(0, -200), 1000, 60).Label("", TextSize.Info);
        PriceButtons(frame, dialog, -270);

        // The template hangs on the frame and not in a column, because StartDialog deletes the
        // children of both columns at each opening and would delete the template with them.
        var cell = ValueItemRow(frame, REWARD_COLUMN_WIDTH - 20);
        dialog.itemCell = cell;
        return dialog;
    }

    /// <summary>The hidden template of a reward row: icon, name, for orbs their kind, and the amount; a tap shows its details.</summary>
    internal static ShopValueItemCell ValueItemRow(UiNode parent, float width)
    {
        var row = parent.Box("ItemCell", Place.Top, width, 70);
        row.Add<LayoutElement>().PreferredHeightValue = 70;
        var cell = row.Add<ShopValueItemCell>();
        var face = row.Image(UIColor.Panel);
        var button = row.Add<VornButton>();
        button.TargetGraphic = face;
        button.ClickBindings.Add(new Binding(cell, nameof(ShopValueItemCell.OnCellButton)));
        cell.itemIcon = row.Box("ItemIcon", Place.Left.By(10, 0), 60, 60).Image(Color.White, raycast: false);
        // The parts are laid edge to edge. For a width of 480 the name runs from 80 to 270, the
        // orb kind from 270 to 360 and the amount from 360 to 470. UpdateCell shows the orb kind
        // only for orbs; the name does not widen without it.
        cell.nameText = row.Box("NameText", Place.Left.By(80, 0), width - 290, 60).Label("", TextSize.Info, TextAlignment.MiddleLeft);
        var orb = row.Box("OrbPanel", Place.Left.By(width - 210, 0), 90, 60);
        cell.orbType = orb.Label("", TextSize.Info);
        cell.orbPanel = orb.Hidden().Object;
        cell.itemCount = row.Box("ItemCount", Place.Right.By(-10, 0), 110, 60).Label("", TextSize.Strong, TextAlignment.MiddleRight).ShrinkToFit(TextSize.Small);
        row.Hidden();
        return cell;
    }

    /// <summary>A captioned column of reward rows.</summary>
    private static Transform RewardColumn(UiNode frame, string name, string caption, float x)
    {
        var column = frame.Box(name + "Column", Place.Center.By(x, 20), REWARD_COLUMN_WIDTH, 380);
        column.Box("Caption", Place.Top, REWARD_COLUMN_WIDTH, 60).Label(caption, TextSize.Strong);
        // The caption and its gap take 70 of the column's 380, which leaves 310. Four rows of 70
        // with 8 between them need 304; a fifth would need 382 and run past the column, which does
        // not scroll.
        var rows = column.Box(name, Place.Top.By(0, -70), REWARD_COLUMN_WIDTH, 310);
        var layout = rows.Add<VerticalLayoutGroup>();
        layout.Spacing = 8;
        layout.ChildAlignment = TextAlignment.UpperCenter;
        return rows.Rect;
    }

    /// <summary>The three age bands and a close button; the buttons pass 1 to 3, close 0.</summary>
    private static SceneObject AgeDialog(UiNode dialogs, ShopScrollHeader header)
    {
        // Built without Frame, since it has its own heading and no dialog component: the root
        // itself is returned, and the header handles the taps.
        var (root, frame, head, body) = PopupTemplates.DialogFrame("AgeDialog", UiSize.Dialog.X, 760);
        head.Text = AGE_HEAD;
        body.Owner.SetActive(false);
        // The bands stand at 80, -40 and -160, from the first down to the third.
        for (int band = 1; band <= 3; band++)
            AgeButton(frame, "AgeButton" + band, AGE_BAND_TEXTS[band - 1], Place.Center.By(0, 200 - band * 120), header, band);
        AgeButton(frame, "CloseButton", CLOSE_TEXT, Place.Bottom.By(0, 40), header, 0).Owner.AddComponent<BackKeyBehavior>();
        root.Object.SetParent(dialogs.Object);
        return root.Hidden().Object;
    }

    private static VornButton AgeButton(UiNode frame, string name, string caption, Place place, ShopScrollHeader header, int value)
    {
        var node = frame.Box(name, place, UiSize.MenuButton);
        var face = node.Image(UIColor.Accent);
        var button = node.Add<VornButton>();
        button.TargetGraphic = face;
        // The counterpart of DialogButton for the age dialog: the value goes to the header's
        // handler, as 1 to 3 for a band or 0 for close.
        button.ClickBindings.Add(new Binding(header, nameof(ShopScrollHeader.OnAgeDialogButton), value));
        node.Box("Text", Place.Center, UiSize.MenuButton - new Vector2(20, 10)).Label(caption, TextSize.Button).Color = UIColor.ButtonText;
        return button;
    }

    /// <summary>The legal terms: a web view of the terms page.</summary>
    [Template(ShopScrollHeader.LAW_DIALOG_PATH)]
    private static SceneObject BuildLawDialog()
    {
        // This dialog is a template under its own path, not part of the scene's dialog layer, so
        // it is returned neither hidden nor attached to a parent.
        var (root, frame, head, web) = WebViewDialogLayout.Frame("LawDialog", 1800, 1000, narrow: true);
        head.Text = LAW_HEAD;
        WebViewDialogLayout.NarrowButton(WebViewDialogLayout.CloseButton(frame, web, Place.Center.By(0, -430)), 0);
        return root.Object;
    }

    /// <summary>A tab's goods list: a clipped vertical scroll view whose content grows with its cells.</summary>
    internal static UiNode GoodsList(UiNode node)
    {
        node.Image(UIColor.Dimmed(UIColor.Panel));
        // The returned node is the scroll view's content, not the view. Callers put their cell
        // template into it and keep its Rect as the parent for the copies.
        var content = node.VerticalScroll();
        var layout = content.Add<VerticalLayoutGroup>();
        layout.Spacing = 12;
        // The 20 on either side match the cell width of LIST_WIDTH - 40 in GoodsCell; change the
        // two together.
        layout.Padding = new RectOffset(20, 20, 20, 20);
        layout.ChildAlignment = TextAlignment.UpperCenter;
        return content;
    }

    /// <summary>
    /// A goods list's cell of one row: a panel-faced button whose taps go to the cell's handler. Returns the cell's node
    /// and the cell, its button set.
    /// </summary>
    internal static (UiNode Node, TCell Cell) GoodsCell<TCell>(UiNode content, string name, string onClick, Action<TCell, Button> setButton)
        where TCell : Behaviour, new()
    {
        var node = content.Box(name, Place.Top, LIST_WIDTH - 40, CELL_HEIGHT);
        // The list's layout group reads the height from here, so it repeats the height of the box.
        node.Add<LayoutElement>().PreferredHeightValue = CELL_HEIGHT;
        var cell = node.Add<TCell>();
        var face = node.Image(UIColor.Panel);
        var button = node.Add<VornButton>();
        button.TargetGraphic = face;
        button.ClickBindings.Add(new Binding(cell, onClick));
        // TCell is known here only as a Behaviour, which has no button field to set, so the caller
        // passes the assignment for its own cell type.
        setButton(cell, button);
        return (node, cell);
    }
}
