/*
 * Builds the trade screen's object tree in code and fills the component fields that the running
 * screen relies on. Build sets up the host stage and puts TradeBehavior on its canvas, then makes
 * the header, the goods list and the footer, handing each finished part to the next. Buttons and
 * toggles are tied to their handlers by method name through bindings, so taps reach TradeBehavior,
 * TradeScrollPanel, the header, the cells and the dialogs without further setup. No shop data is
 * read here: labels start empty or with placeholder text, and the goods row is a hidden template
 * that TradeScrollPanel copies once the shop list has come.
 */
using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The trade screen: the host unit in the world on the left, the currency header with the countdown above the
/// goods list, the three tab toggles under it, the shop button, and the exchange and refresh dialogs.
/// </summary>
public static class TradeScene
{
    public const string GOLD_TAB_TEXT = "賽錢交換";
    public const string PIECE_TAB_TEXT = "割符交換";
    public const string EVENT_TAB_TEXT = "活動交換";
    public const string SHOP_TEXT = "商店";

    /// <summary>
    /// Where the host's node stands on a wide screen: the trade's host is placed nearer its node than the shop's
    /// (its own position record), so the node stands further right for the host to stand where the shop's does.
    /// </summary>
    public static readonly Vector3 UNIT_NODE_POSITION = new(-6.8f, -0.2f, 0);
    /// <summary>
    /// Labels both the button in the gold header and the confirm button of the refresh dialog, so a
    /// change shows in both places.
    /// </summary>
    public const string UPDATE_TEXT = "更新清單";
    public const string NEXT_UPDATE_CAPTION = "下次更新";
    public const string EVENT_END_CAPTION = "交換期限";
    public const string PRICE_CAPTION = "消費";
    public const string WALLET_CAPTION = "持有";
    /// <summary>
    /// Used by the exchange dialogs only; the refresh dialog takes ShopScene.REMAIN_CAPTION for its
    /// own row.
    /// </summary>
    public const string REMAIN_CAPTION = "交換後";
    public const string EXCHANGE_TEXT = "交換";
    public const string ATLAS_PATH = "Graphics/Trade/UI/Sprite.spriteatlas";
    /// <summary>
    /// The rows and the exchange dialogs take their icons from this atlas, the tabs take their art
    /// from the one above. A sprite name looked up in the wrong atlas gives a placeholder.
    /// </summary>
    public const string ICON_ATLAS_PATH = "Graphics/Trade/UI/Icon.spriteatlas";
    public const string GOLD_ICON = "Trade_Icon_Gold";
    public const string PIECE_ICON = "Trade_Icon_Piece";
    public const string TAB_BACK = "Trade_Tab_Back";
    public const string TAB_FORE = "Trade_Tab_Fore";
    /// <summary>
    /// The end-of-row art has two users: the event tab wears it from the start, and the piece tab
    /// gets it from TradeFooterPanel.StartToggle when there is no event shop.
    /// </summary>
    public const string LAST_TAB_BACK = "Trade_Tab_Last_Back";
    public const string LAST_TAB_FORE = "Trade_Tab_Last_Fore";
    public const float LIST_WIDTH = ShopScene.LIST_WIDTH;
    /// <summary>
    /// Fits between header and footer in the 880-high main panel: the list starts 110 down and ends
    /// at 770, while the 90-high footer starts at 790. A change to any of these heights has to keep
    /// that sum.
    /// </summary>
    public const float LIST_HEIGHT = 660;
    public const float CELL_HEIGHT = ShopScene.CELL_HEIGHT;

    [Scene(TradeBehavior.SCENE_PATH)]
    private static void Build(Scene scene)
    {
        // Either atlas may be null. The build still goes through, because Find passes a null atlas
        // on as a null sprite.
        var atlas = BuiltInResources.LoadIfPresent<SpriteAtlas>(ATLAS_PATH);
        var icons = BuiltInResources.LoadIfPresent<SpriteAtlas>(ICON_ATLAS_PATH);
        // The stage is shared with the shop screen; only the name and the node position are the
        // trade's own. TradeBehavior.Load later puts the host unit on this node and starts its
        // speech.
        var (canvas, unitNode, position, speech) = ShopScene.HostStage(scene, "Trade", UNIT_NODE_POSITION);
        var trade = canvas.Add<TradeBehavior>();
        trade.unitNode = unitNode;
        trade.unitPosition = position;
        trade.unitSpeech = speech;

        var main = ShopScene.NarrowList(canvas.Box("MainPanel", Place.BottomRight.By(-40, 40), LIST_WIDTH, 880));
        var dialogs = canvas.Fill("Dialogs");
        // The order matters from here: the list keeps a reference to the header, and the footer's
        // toggles bind to the list, so neither can be built before the part it needs.
        var header = BuildHeader(main, trade, dialogs);
        trade.scrollHeader = header;
        trade.scrollPanel = BuildList(main, trade, header, dialogs, icons);
        trade.footerPanel = BuildFooter(main, trade.scrollPanel, atlas);

        canvas.Box("ShopButton", Place.BottomLeft.By(40, 40), UiSize.SmallButton).Button(SHOP_TEXT, trade, nameof(TradeBehavior.OnShopButton));
        // Hidden only after the dialogs have been built into it, so the screen opens with none of
        // them on show.
        dialogs.Hidden();
        // TradeBehavior.Load passes this node to LoadHeaders, so it must be set before the screen
        // starts loading.
        trade.headerParent = canvas.Fill("HeaderParent").Rect;
    }

    /// <summary>
    /// A null atlas gives null, while a name missing from a loaded atlas gives a placeholder.
    /// StartToggle depends on the difference: it swaps the piece tab's art only for sprites that
    /// are not null.
    /// </summary>
    private static Sprite? Find(SpriteAtlas? atlas, string name) => atlas?.FindOrPlaceholder(name);

    private static TradeFooterPanel BuildFooter(UiNode main, TradeScrollPanel list, SpriteAtlas? atlas)
    {
        var row = main.Box("Footer", Place.Bottom, LIST_WIDTH, 90);
        var footer = row.Add<TradeFooterPanel>();
        footer.scrollPanel = list;
        var group = row.Add<ToggleGroup>();
        // Always a third of the list, even when the event tab is later switched off; the other two
        // tabs are not widened to fill its place.
        float width = LIST_WIDTH / 3;
        footer.goldToggle = Tab(row, "GoldToggle", GOLD_TAB_TEXT, TradeScrollPanel.c_tab_gold, width, group, list, atlas, false, out _, out _);
        // Only the piece tab's two images are kept, since it is the one tab whose art can change,
        // when it becomes the last in the row.
        footer.pieceToggle = Tab(row, "PieceToggle", PIECE_TAB_TEXT, TradeScrollPanel.c_tab_piece, width, group, list, atlas, false,
            out footer.pieceBackImage, out footer.pieceForeImage);
        footer.eventToggle = Tab(row, "EventToggle", EVENT_TAB_TEXT, TradeScrollPanel.c_tab_event, width, group, list, atlas, true, out _, out _);
        footer.pieceBackSprite = Find(atlas, LAST_TAB_BACK);
        footer.pieceForeSprite = Find(atlas, LAST_TAB_FORE);
        return footer;
    }

    private static Toggle Tab(UiNode row, string name, string caption, int tab, float width, ToggleGroup group, TradeScrollPanel list,
        SpriteAtlas? atlas, bool last, out UIImage back, out UIImage fore)
    {
        // The tab id doubles as the column: ids 1, 2 and 3 start at 0, one width and two widths,
        // with a gap of 10 after each. Renumbering the c_tab constants would therefore move the
        // tabs.
        var node = row.Box(name, Place.Left.By((tab - 1) * width, 0), width - 10, 90);
        back = node.Image(UIColor.Panel);
        back.Sprite = Find(atlas, last ? LAST_TAB_BACK : TAB_BACK);
        back.Type = ImageType.Sliced;
        fore = node.Fill("On").Image(UIColor.Accent, raycast: false);
        fore.Sprite = Find(atlas, last ? LAST_TAB_FORE : TAB_FORE);
        fore.Type = ImageType.Sliced;
        var toggle = node.Add<VornToggle>();
        toggle.TargetGraphic = back;
        toggle.Graphic = fore;
        toggle.Group = group;
        // The binding passes the tab id, not whether the toggle went on or off. OnTabToggle is
        // called for both changes and has to read the toggle's state itself before it builds a
        // list.
        toggle.ValueChangedBindings.Add(new Binding(list, nameof(TradeScrollPanel.OnTabToggle), tab));
        node.Box("Label", Place.Center, width - 20, 80).Label(caption, TextSize.Strong);
        return toggle;
    }

    /// <summary>
    /// The three wallets fill the same node, one over another, so only one should be active at a
    /// time. TradeScrollPanel calls the header's update method for its tab when it builds that
    /// tab's list.
    /// </summary>
    private static TradeScrollHeader BuildHeader(UiNode main, TradeBehavior trade, UiNode dialogs)
    {
        var node = main.Box("ScrollHeader", Place.Top, LIST_WIDTH, 100);
        var header = node.Add<TradeScrollHeader>();
        header.tradeBehavior = trade;

        var gold = Wallet(node, "GoldHeader", CommonStrings.GOLD, out header.goldCount);
        // Set 340 in from the right edge, to leave room for the update button that only the gold
        // wallet has; the other two put their time at 20.
        Time(gold, NEXT_UPDATE_CAPTION, -340, out header.goldTime);
        gold.Box("UpdateButton", Place.Right.By(-20, 0), UiSize.SmallButton).Button(UPDATE_TEXT, header, nameof(TradeScrollHeader.OnUpdateButton));
        header.goldHeader = gold.Object;
        var piece = Wallet(node, "PieceHeader", CommonStrings.CONSUME_PIECE, out header.pieceCount);
        Time(piece, NEXT_UPDATE_CAPTION, -20, out header.pieceTime);
        header.pieceHeader = piece.Hidden().Object;
        var ev = Wallet(node, "EventHeader", CommonStrings.POINT, out header.eventCount);
        header.eventIcon = ev.Box("EventIcon", Place.Left.By(140, 0), 64, 64).Image(Color.White, raycast: false);
        // An event's end is a date and a time: its value takes the room the other wallets give their update button.
        Time(ev, EVENT_END_CAPTION, -20, out header.eventTime, 620);
        header.eventHeader = ev.Hidden().Object;
        // Gold joins the other two in starting hidden, so no wallet shows before a tab has been
        // chosen.
        header.goldHeader.SetActive(false);

        header.updateDialog = UpdateDialog(dialogs, trade);
        return header;
    }

    /// <summary>
    /// The count starts at 220 although the caption ends at 140. The gap holds the event wallet's
    /// icon, which is 64 wide and ends at 204.
    /// </summary>
    private static UiNode Wallet(UiNode node, string name, string caption, out Label count)
    {
        var wallet = node.Fill(name);
        wallet.Image(UIColor.Panel, raycast: false);
        wallet.Box("Caption", Place.Left.By(20, 0), 120, 80).Label(caption, TextSize.Info, TextAlignment.MiddleLeft);
        count = wallet.Box("Count", Place.Left.By(220, 0), 260, 80).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        return wallet;
    }

    /// <summary>
    /// The offset is counted from the wallet's right edge, so a negative one moves the box left.
    /// The caption takes 160 and the value the rest: 260 at the default width, 460 for the event's
    /// 620.
    /// </summary>
    private static void Time(UiNode wallet, string caption, float right, out Label time, float width = 420)
    {
        var box = wallet.Box("Time", Place.Right.By(right, 0), width, 80);
        box.Box("Caption", Place.Left, 160, 80).Label(caption, TextSize.Info, TextAlignment.MiddleLeft);
        // Holds NO_TIME until a time is written. For the event wallet TradeBehavior.UpdateShopTime
        // writes this label directly; for gold and pieces it only hands the time to the header.
        time = box.Box("Value", Place.Right, width - 160, 80).Label(TradeScrollHeader.NO_TIME, TextSize.Strong, TextAlignment.MiddleRight)
            .ShrinkToFit(TextSize.Small);
    }

    private static TradeScrollPanel BuildList(UiNode main, TradeBehavior trade, TradeScrollHeader header, UiNode dialogs, SpriteAtlas? atlas)
    {
        var node = main.Box("ListPanel", Place.Top.By(0, -110), LIST_WIDTH, LIST_HEIGHT);
        var panel = node.Add<TradeScrollPanel>();
        panel.tradeBehavior = trade;
        panel.scrollHeader = header;
        var content = ShopScene.GoodsList(node);
        // Must come after GoodsList, which is what puts the ScrollRect on this node; before it the
        // lookup would find nothing.
        panel.scrollRect = node.Object.GetComponent<ScrollRect>()!;
        panel.contentNode = content.Rect;
        // The template lives inside the content it is copied into. TradeScrollPanel therefore
        // skips it both when it clears the rows and when it lists them.
        panel.cellObject = Cell(content, atlas);
        panel.exchangeDialog = ExchangeDialog(dialogs, "ExchangeDialog", atlas, false);
        panel.multiExchangeDialog = ExchangeDialog(dialogs, "MultiExchangeDialog", atlas, true);
        return panel;
    }

    /// <summary>
    /// Builds the one template row, left hidden; CreateCell switches each copy on. The atlas passed
    /// in is the icon atlas, which the cell also keeps for itself.
    /// </summary>
    private static TradeScrollCell Cell(UiNode content, SpriteAtlas? atlas)
    {
        var node = content.Box("TradeCell", Place.Top, LIST_WIDTH - 40, CELL_HEIGHT);
        node.Add<LayoutElement>().PreferredHeightValue = CELL_HEIGHT;
        var cell = node.Add<TradeScrollCell>();
        var face = node.Image(UIColor.Panel);
        var button = node.Add<VornButton>();
        button.TargetGraphic = face;
        button.ClickBindings.Add(new Binding(cell, nameof(TradeScrollCell.OnCellButton)));
        cell.cellButton = button;
        cell.spriteAtlas = atlas;
        cell.goldIcon = Find(atlas, GOLD_ICON);
        cell.pieceIcon = Find(atlas, PIECE_ICON);
        cell.itemIcon = node.Box("ItemIcon", Place.Left.By(20, 0), 120, 120).Image(Color.White, raycast: false);
        cell.itemName = node.Box("ItemName", Place.Left.By(170, 20), 560, 60).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        cell.itemCount = node.Box("ItemCount", Place.Left.By(170, -35), 200, 50).Label("", TextSize.Info, TextAlignment.MiddleLeft);
        var stock = node.Box("StockPanel", Place.Left.By(420, -35), 300, 50);
        stock.Box("Caption", Place.Left, 120, 50).Label(ShopScene.LEFT_CAPTION, TextSize.Info, TextAlignment.MiddleLeft);
        cell.stockCount = stock.Box("StockCount", Place.Left.By(130, 0), 160, 50).Label("", TextSize.Info, TextAlignment.MiddleLeft);
        cell.stockPanel = stock.Hidden().Object;
        (cell.discountIcon, cell.discountText) = Discount(node, Place.Right.By(-360, 0));
        var price = node.Box("Price", Place.Right.By(-30, 0), 320, 90);
        price.Image(UIColor.Accent, raycast: false);
        cell.consumeIcon = price.Box("ConsumeIcon", Place.Left.By(10, 0), 70, 70).Image(Color.White, raycast: false);
        cell.consumeCount = price.Box("ConsumeCount", Place.Right.By(-10, 0), 220, 80).Label("", TextSize.Strong, TextAlignment.MiddleRight);
        cell.consumeCount.Color = UIColor.ButtonText;
        // Covers the whole row and, unlike the icons, does not turn raycasts off, so a tap on a
        // sold-out row reaches OnSoldout instead of OnCellButton. The slight transparency leaves
        // the goods readable underneath.
        var soldout = node.Fill("SoldoutObject");
        soldout.Image(UIColor.Dimmed(UIColor.Panel) with { A = 0.85f });
        soldout.Box("Text", Place.Center, 600, 100).Label(ShopScene.SOLD_OUT_TEXT, TextSize.Large);
        soldout.Add<VornButton>().ClickBindings.Add(new Binding(cell, nameof(TradeScrollCell.OnSoldout)));
        cell.soldoutObject = soldout.Hidden().Object;
        node.Hidden();
        return cell;
    }

    /// <summary>The discount mark: its badge, the rate written beside it.</summary>
    private static (UIImage Icon, Label Text) Discount(UiNode parent, Place place)
    {
        // The rate is a child of the badge, so hiding or showing the badge takes the rate with it.
        // At -110 and 110 wide, it ends exactly at the badge's left edge.
        var node = parent.Box("DiscountIcon", place, 80, 80);
        var icon = node.Image(Color.White, raycast: false);
        var text = node.Box("Rate", Place.Left.By(-110, 0), 110, 60).Label("", TextSize.Strong, TextAlignment.MiddleRight);
        text.Color = UIColor.Accent;
        node.Hidden();
        return (icon, text);
    }

    /// <summary>
    /// Builds both exchange dialogs from one layout. The counted one is taller, sits its content
    /// higher and adds the row of count buttons; otherwise the two have the same fields filled.
    /// </summary>
    private static TradeExchangeDialog ExchangeDialog(UiNode dialogs, string name, SpriteAtlas? atlas, bool counted)
    {
        var (frame, body) = ShopScene.Frame(dialogs, name, counted ? 900 : 820);
        // The component goes on the frame's parent, not on the frame itself.
        var dialog = frame.Object.Parent!.AddComponent<TradeExchangeDialog>();
        dialog.spriteAtlas = atlas;
        dialog.goldSprite = Find(atlas, GOLD_ICON);
        dialog.pieceSprite = Find(atlas, PIECE_ICON);
        body.Owner.RectTransform!.SizeDelta = new Vector2(UiSize.Dialog.X - 120, 100);
        body.Owner.RectTransform!.AnchoredPosition = new Vector2(0, counted ? 230 : 190);
        dialog.bodyText = body;
        // The rows hang from this height in steps of 60, so moving it moves them together. With a
        // count, the four rows stand at 60, 0, -60 and -120 and the buttons at -200; without, the
        // rows stand at 30, -30, -90 and -150.
        float top = counted ? 120 : 90;
        dialog.itemIcon = frame.Box("ItemIcon", Place.Center.By(-420, top - 50), 110, 110).Image(Color.White, raycast: false);
        (dialog.discountIcon, dialog.discountText) = Discount(frame, Place.Center.By(370, top));
        dialog.itemName = frame.Box("ItemName", Place.Center.By(60, top), 700, 56).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        dialog.itemCount = frame.Box("ItemCount", Place.Center.By(-420, top - 130), 160, 50).Label("", TextSize.Info);
        var have = ShopScene.Row(frame, "Have", TradeExchangeDialogHave, top - 60, out dialog.haveCount);
        // Depends on ShopScene.Row naming its caption child "Caption"; under another name this
        // lookup fails while the scene is being built.
        dialog.haveText = have.Object.Find("Caption")!.GetComponent<Label>()!;
        var consume = ShopScene.Row(frame, "Consume", PRICE_CAPTION, top - 120, out dialog.consumeCount);
        dialog.consumeIcon = consume.Box("Icon", Place.Left.By(200, 0), 50, 50).Image(Color.White, raycast: false);
        var wallet = ShopScene.Row(frame, "Wallet", WALLET_CAPTION, top - 180, out dialog.walletCount);
        dialog.walletIcon = wallet.Box("Icon", Place.Left.By(200, 0), 50, 50).Image(Color.White, raycast: false);
        ShopScene.Row(frame, "Remain", REMAIN_CAPTION, top - 240, out dialog.walletRemain);
        // The plain dialog gets no exchangeCount label here, so code shared by both dialogs cannot
        // count on having one.
        if (counted)
        {
            var row = frame.Box("Count", Place.Center.By(0, top - 320), 700, 80);
            // Unlike the plus buttons it passes no step, so OnMinusButton itself decides how far
            // to go down; the object's name says 10 but the caption is a bare minus.
            CountButton(row, "Minus10Button", "-", Place.Center.By(-200, 0), dialog, nameof(TradeExchangeDialog.OnMinusButton), null);
            dialog.exchangeCount = row.Box("ExchangeCount", Place.Center, 160, 80).Label("1", TextSize.Heading);
            CountButton(row, "PlusButton", "+", Place.Center.By(200, 0), dialog, nameof(TradeExchangeDialog.OnPlusButton), 1);
            CountButton(row, "Plus10Button", "+10", Place.Center.By(330, 0), dialog, nameof(TradeExchangeDialog.OnPlusButton), 10);
        }
        // No answers 0 and Yes answers 1. The BackKeyBehavior belongs on the No button, so that it
        // is tied to the answer that exchanges nothing.
        ShopScene.DialogButton(frame, "NoButton", ShopScene.NO_TEXT, Place.Bottom.By(-220, 40), dialog, 0).Owner.AddComponent<BackKeyBehavior>();
        var ok = ShopScene.DialogButton(frame, "YesButton", EXCHANGE_TEXT, Place.Bottom.By(220, 40), dialog, 1);
        // The cast requires the button's target graphic to be a UIImage; another kind of graphic
        // would throw here, as in the refresh dialog below.
        dialog.okButton = (UIImage)ok.TargetGraphic!;
        return dialog;
    }

    private const string TradeExchangeDialogHave = TradeExchangeDialog.HAVE_TEXT;

    private static void CountButton(UiNode row, string name, string caption, Place place, TradeExchangeDialog dialog, string method, int? steps)
    {
        var node = row.Box(name, place, 110, 80);
        var face = node.Image(UIColor.Accent);
        var button = node.Add<VornButton>();
        button.TargetGraphic = face;
        // A step count becomes the handler's argument, and null binds a handler without one, so
        // the choice has to match the signature of the named method.
        button.ClickBindings.Add(steps is { } n ? new Binding(dialog, method, n) : new Binding(dialog, method));
        node.Box("Text", Place.Center, 100, 70).Label(caption, TextSize.Button).Color = UIColor.ButtonText;
    }

    private static TradeUpdateDialog UpdateDialog(UiNode dialogs, TradeBehavior trade)
    {
        var (frame, body) = ShopScene.Frame(dialogs, "UpdateDialog", 760);
        var dialog = frame.Object.Parent!.AddComponent<TradeUpdateDialog>();
        dialog.tradeBehavior = trade;
        body.Owner.RectTransform!.SizeDelta = new Vector2(UiSize.Dialog.X - 120, 120);
        body.Owner.RectTransform!.AnchoredPosition = new Vector2(0, 170);
        dialog.bodyText = body;
        ShopScene.Row(frame, "Consume", PRICE_CAPTION, 40, out dialog.consumeCount);
        ShopScene.Row(frame, "Wallet", WALLET_CAPTION, -20, out dialog.walletCount);
        ShopScene.Row(frame, "Remain", ShopScene.REMAIN_CAPTION, -80, out dialog.walletRemain);
        ShopScene.DialogButton(frame, "NoButton", ShopScene.NO_TEXT, Place.Bottom.By(-220, 40), dialog, 0).Owner.AddComponent<BackKeyBehavior>();
        var update = ShopScene.DialogButton(frame, "YesButton", UPDATE_TEXT, Place.Bottom.By(220, 40), dialog, 1);
        dialog.updateButton = (UIImage)update.TargetGraphic!;
        // Built in the dialog layer beside the refresh dialog rather than inside it, so it does
        // not depend on that dialog being on show.
        dialog.orbLackDialog = ShopScene.LackDialog(dialogs);
        return dialog;
    }
}
