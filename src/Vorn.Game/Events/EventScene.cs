using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

namespace VornEvent;

/// <summary>
/// The event scene: the page's picture behind everything, the menu of pages on the left, the pages on the right,
/// and the headers above them.
/// </summary>
public static class EventScene
{
    public const string ONCE_TEXT = "抽1次";
    public const string TEN_TEXT = "抽10次";
    public const string HUNDRED_TEXT = "抽100次";
    public const string ALL_TEXT = "全部抽";
    public const string STOCK_TEXT = "剩餘獎品";
    public const string POINT_TEXT = "持有點數";
    public const string PRIZE_LIST_TEXT = "獎品一覽";
    public const string TIP_TEXT = "抽出所有大獎即可開放下一階段";
    public const string CLOSE_TEXT = "關閉";
    public const float MENU_WIDTH = 380;
    public const float PAGE_VIEW_WIDTH = 1000;
    public const float PAGE_VIEW_HEIGHT = 260;

    // Narrow, the page menu stands across the width below the headers and the pages below it; each page's parts
    // stand one below another (see EventPageLayouts).
    private const float NARROW_MENU_HEIGHT = 360;
    private const float NARROW_MENU_TOP = HeaderTemplates.NARROW_HEADERS_HEIGHT + 20;
    private const float NARROW_MARGIN = 20;
    public static readonly Vector2 NarrowPagesSize = new(UiNode.NarrowReference.X - 2 * NARROW_MARGIN,
        UiNode.NarrowReference.Y - NARROW_MENU_TOP - NARROW_MENU_HEIGHT - 3 * NARROW_MARGIN);
    private const float NARROW_BOARD_WIDTH = 1020;
    private const float NARROW_PANEL_WIDTH = 500;

    /// <summary>The login bonus page's event board: how far below the page's top it begins, and the space between its rows.</summary>
    private const float EVENT_BOARD_TOP = 40, EVENT_ROW_SPACING = 16;

    [Scene(EventBehaviour.SCENE_PATH)]
    private static void Build(Scene scene)
    {
        var root = UiNode.Canvas("EventObject").NarrowForm();
        // Sorted with the world, so that the login bonus page's unit, made after the canvas, is drawn over the page
        // it stands on; an overlay canvas would cover every model with its backdrop.
        root.Object.GetComponent<Canvas>()!.RenderMode = CanvasRenderMode.Camera;
        root.Fill("Back").Image(UIColor.Dimmed(UIColor.Panel), raycast: false);
        var screen = root.Add<EventBehaviour>();
        var background = root.Box("EventBackground", Place.Center, EventBehaviour.BACKGROUND_WIDTH, EventBehaviour.BACKGROUND_HEIGHT).Add<RawImage>();
        background.RaycastTarget = false;
        background.Owner.SetActive(false);
        screen.eventBackgroundImage = background;

        var pages = root.Box("Pages", Place.BottomRight.By(-30, 30), 1460, 880).Narrow(Place.Bottom.By(0, NARROW_MARGIN), NarrowPagesSize);
        screen.eventTopPage = EventPageLayouts.TopPage(pages);
        screen.eventPreTopPage = EventPageLayouts.PreTopPage(pages);
        screen.eventPointChangePage = EventPageLayouts.PointChangePage(pages);
        screen.eventCountdownApplicationPage = EventPageLayouts.CountdownPage(pages);
        screen.loginbonusPage = LoginbonusPage(pages.Fill("LoginbonusPage"));
        screen.eventGachaPage = GachaPage(pages.Fill("EventGachaPage"));

        BuildMenu(root, screen);
        screen.m_uiPanelRT = root.Fill("HeaderParent").Rect;
        scene.AddRoot(root.Object);
    }

    private static void BuildMenu(UiNode root, EventBehaviour screen)
    {
        var menu = root.Box("Menu", Place.BottomLeft.By(30, 30), MENU_WIDTH, 880)
            .Narrow(Place.Top.By(0, -NARROW_MENU_TOP), new Vector2(NarrowPagesSize.X, NARROW_MENU_HEIGHT));
        menu.Image(UIColor.Panel);
        var list = menu.VerticalScroll();
        var group = list.Add<ToggleGroup>();
        var layout = list.Add<VerticalLayoutGroup>();
        layout.Spacing = 16;
        layout.Padding = new RectOffset(20, 20, 20, 20);
        layout.ChildAlignment = TextAlignment.UpperCenter;
        screen.menuBtnContent = list.Rect;

        var button = list.Box("MenuButton", Place.Top, MENU_WIDTH - 40, 96);
        button.Add<LayoutElement>().PreferredHeightValue = 96;
        var back = button.Image(UIColor.Dimmed(UIColor.Accent));
        var on = button.Fill("On").Image(UIColor.Accent, raycast: false);
        var toggle = button.Add<VornToggle>();
        toggle.TargetGraphic = back;
        toggle.Graphic = on;
        toggle.Group = group;
        button.Box("Text", Place.Center, MENU_WIDTH - 60, 90).Label("", TextSize.Strong).Color = UIColor.ButtonText;
        var badge = button.Box("Badge", Place.TopRight.By(10, 10), 44, 44);
        badge.Image(HomeScene.BADGE_COLOR, raycast: false);
        badge.Hidden();
        screen.eventTopBtnBase = toggle;
        button.Hidden();
    }

    public const int MONTHLY_COLUMNS = 8;
    public const int MONTHLY_ROWS = 4;
    public const float MONTHLY_SPACING = 8;
    // Room above the first row for its day badges, which stand out of the cells' tops.
    public const float MONTHLY_TOP = 16;

    /// <summary>The login bonus page: the monthly board, the event board's rows, the front picture and the unit.</summary>
    private static EventLoginbonus LoginbonusPage(UiNode node)
    {
        node.Image(UIColor.Panel, raycast: false);
        var page = node.Add<EventLoginbonus>();
        // Narrow, the front picture stands centred below the event's board, as tall as the board's fullest rows
        // leave room for.
        var frontSize = new Vector2(440, 880);
        float boardHeight = LoginBonusScene.EVENT_ROWS * LoginBonusScene.DayCellSize.Y + (LoginBonusScene.EVENT_ROWS - 1) * EVENT_ROW_SPACING;
        float narrowFrontScale = (NarrowPagesSize.Y - EVENT_BOARD_TOP - boardHeight - 2 * NARROW_MARGIN) / frontSize.Y;
        var front = node.Box("FrontImage", Place.Right, frontSize).Narrow(Place.Bottom.By(0, NARROW_MARGIN), narrowFrontScale).Add<RawImage>();
        front.RaycastTarget = false;
        page.backgroundImage = front;
        front.Owner.SetActive(false);

        // The unit hangs from its stage as it does from the home's unit node: the stage stands high enough for its
        // feet to stay on the page, wide in front of the front picture, narrow beside it.
        var stage = node.Box("UnitStage", Place.BottomRight.By(-270, 400), 10, 10).Narrow(Place.Bottom.By(0, 400));
        page.m_unitGO = stage.Object;
        var parent = new SceneObject("UnitParent");
        parent.SetParent(stage.Object);
        parent.Transform.LocalScale = new Vector3(HomeScene.UNIT_NODE_SCALE, HomeScene.UNIT_NODE_SCALE, 1);
        parent.SetActive(false);
        page.m_unitParentTR = parent.Transform;

        // A month of up to 31 days in four rows of eight whole day cells: a cell squeezed any shorter lays its
        // count, its name and its next mark over one another. The board shows without the front picture and the
        // unit, so it may take the page's width.
        var monthlySize = new Vector2(MONTHLY_COLUMNS * LoginBonusScene.DayCellSize.X + (MONTHLY_COLUMNS - 1) * MONTHLY_SPACING,
            MONTHLY_ROWS * LoginBonusScene.DayCellSize.Y + (MONTHLY_ROWS - 1) * MONTHLY_SPACING);
        // Narrow, the board is shrunk to the page's width, no further than its smallest names still read.
        var monthly = node.Box("MonthlyBoard", Place.TopLeft.By(30, -MONTHLY_TOP), monthlySize)
            .Narrow(Place.Top.By(0, -MONTHLY_TOP - 40), NARROW_BOARD_WIDTH / monthlySize.X);
        var grid = monthly.Add<GridLayoutGroup>();
        grid.CellSize = LoginBonusScene.DayCellSize;
        grid.Spacing = new Vector2(MONTHLY_SPACING, MONTHLY_SPACING);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = MONTHLY_COLUMNS;
        page.bonusItemsContent = monthly.Rect;

        // The rows in use stand in the middle of the board, each centred across it: a short event's two rows of three
        // kept to the top left, and left the rest of the page bare. Narrow, the board is as tall as its fullest rows,
        // so that the front picture below stays clear of them.
        var board = node.Box("EventBoard", Place.TopLeft.By(30, -EVENT_BOARD_TOP), 1000, 800).Narrow(Place.Top.By(0, -EVENT_BOARD_TOP), new Vector2(NARROW_BOARD_WIDTH, boardHeight));
        var rows = board.Add<VerticalLayoutGroup>();
        rows.Spacing = EVENT_ROW_SPACING;
        rows.ChildAlignment = TextAlignment.MiddleCenter;
        var parents = new Transform[LoginBonusScene.EVENT_ROWS];
        for (int r = 0; r < parents.Length; r++)
        {
            var row = board.Strip("Row" + r, LoginBonusScene.DayCellSize.Y);
            row.Add<LayoutElement>().PreferredHeightValue = LoginBonusScene.DayCellSize.Y;
            var cells = row.Add<HorizontalLayoutGroup>();
            cells.Spacing = 10;
            cells.ChildAlignment = TextAlignment.MiddleCenter;
            parents[r] = row.Rect;
            row.Hidden();
        }
        page.eventBonusItemsContent = parents;
        page.bonusItemBaseObject = LoginBonusScene.DayCell(node, "DayCell", hold: true).Owner;
        page.bonusItemBaseObject.SetActive(false);
        node.Hidden();
        return page;
    }

    private static EventGachaPageController GachaPage(UiNode node)
    {
        node.Image(UIColor.Panel, raycast: false);
        var page = node.Add<EventGachaPageController>();
        // Narrow: the step beside the prize list's button, the jackpots, the arrows either side of the tip, the stock
        // and the points side by side, and the draw buttons two a row.
        page.stepText = node.Box("StepText", Place.Top.By(0, -20), 800, 80).Narrow(Place.TopLeft.By(30, -20), new Vector2(700, 80))
            .Label("", TextSize.Heading);
        page.jackpotItemIconScroll = Carousel(node);
        page.moveBackStepButton = Arrow(node, "MoveBackStepButton", "<", -620, Place.TopLeft.By(NARROW_MARGIN, -400));
        page.moveNextStepButton = Arrow(node, "MoveNextStepButton", ">", 620, Place.TopRight.By(-NARROW_MARGIN, -400));
        var tip = node.Box("GachaTip", Place.Top.By(0, -400), 1200, 50).Narrow(Place.Top.By(0, -455), new Vector2(760, 50)).Label(TIP_TEXT, TextSize.Small);
        tip.HorizontalOverflow = HorizontalOverflow.Wrap;
        page.gachaTip = tip.Owner;

        var panel = new Vector2(NARROW_PANEL_WIDTH, 110);
        var stock = node.Box("StockPanel", Place.Center.By(-330, -60), 560, 110).Narrow(Place.Top.By(-NARROW_PANEL_WIDTH / 2 - 10, -590), panel);
        stock.Image(UIColor.Dimmed(UIColor.Panel), raycast: false);
        stock.Box("Caption", Place.Left.By(20, 0), 220, 80).Label(STOCK_TEXT, TextSize.Info, TextAlignment.MiddleLeft);
        page.gachaStockLabel = stock.Box("GachaStock", Place.Right.By(-20, 0), 300, 100).Label("", TextSize.Info, TextAlignment.MiddleRight);

        var point = node.Box("PointPanel", Place.Center.By(330, -60), 560, 110).Narrow(Place.Top.By(NARROW_PANEL_WIDTH / 2 + 10, -590), panel);
        point.Image(UIColor.Dimmed(UIColor.Panel), raycast: false);
        point.Box("Caption", Place.Left.By(20, 0), 220, 80).Label(POINT_TEXT, TextSize.Info, TextAlignment.MiddleLeft);
        page.titleGroup = new EventGachaPageController.GachaButtonGroup
        {
            targetGachaCount = 0,
            icon = PointIcon(point, Place.Right.By(-230, 0)),
            label = point.Box("Point", Place.Right.By(-20, 0), 200, 100).Label("", TextSize.Strong, TextAlignment.MiddleRight),
        };

        var list = node.Box("RewardListButton", Place.TopRight.By(-30, -20), UiSize.CornerButton);
        list.Image(UIColor.Accent);
        page.rewardListButton = list.Add<VornButton>();
        list.Box("Text", Place.Center, UiSize.CornerButton - new Vector2(20, 10)).Label(PRIZE_LIST_TEXT, TextSize.Button).Color = UIColor.ButtonText;

        var buttons = node.Box("DrawButtons", Place.Bottom.By(0, 40), 1400, 200).Narrow(Place.Bottom.By(0, 40), new Vector2(2 * DRAW_BUTTON_WIDTH + 40, 420));
        page.onceGachaButton = DrawButton(buttons, "OnceGachaButton", ONCE_TEXT, 1, -525, 0);
        page.tenGachaButton = DrawButton(buttons, "TenGachaButton", TEN_TEXT, 10, -175, 1);
        page.hundredGachaButton = DrawButton(buttons, "HundredGachaButton", HUNDRED_TEXT, 100, 175, 2);
        page.allGachaButton = DrawButton(buttons, "AllGachaButton", ALL_TEXT, 0, 525, 3);
        page.dropDetailDialogBase = PrizeDialog(node);
        node.Hidden();
        return page;
    }

    private static RawImage PointIcon(UiNode parent, Place place)
    {
        var icon = parent.Box("PointIcon", place, 70, 70).Add<RawImage>();
        icon.RaycastTarget = false;
        return icon;
    }

    private static VornButton Arrow(UiNode page, string name, string caption, float x, Place narrow)
    {
        var node = page.Box(name, Place.Top.By(x, -250), 100, 160).Narrow(narrow);
        node.Image(UIColor.Accent);
        node.Box("Text", Place.Center, 90, 150).Label(caption, TextSize.Large).Color = UIColor.ButtonText;
        return node.Add<VornButton>();
    }

    /// <summary>The jackpots of a step, one page per step: three page views under a scroll view in step mode.</summary>
    private static EventGachaJackpotItemIconScroll Carousel(UiNode page)
    {
        var view = page.Box("JackpotItemIconScroll", Place.Top.By(0, -120), PAGE_VIEW_WIDTH, PAGE_VIEW_HEIGHT);
        view.Image(UIColor.Dimmed(UIColor.Panel));
        view.Add<RectMask>();
        var scroll = view.Add<ScrollRect>();
        scroll.Vertical = false;
        scroll.Inertia = false;
        scroll.MovementType = MovementType.Elastic;
        var content = view.Box("Content", Place.Left, PAGE_VIEW_WIDTH, PAGE_VIEW_HEIGHT);
        scroll.Content = content.Rect;
        var carousel = view.Add<EventGachaJackpotItemIconScroll>();
        var items = new List<EventGachaJackpotItemIconScroll.ScrollContentItem>();
        for (int i = 0; i < 3; i++)
        {
            var item = content.Box("Page" + i, Place.Left, PAGE_VIEW_WIDTH, PAGE_VIEW_HEIGHT);
            item.Add<CanvasGroup>();
            var row = item.Add<HorizontalLayoutGroup>();
            row.Spacing = 40;
            row.ChildAlignment = TextAlignment.MiddleCenter;
            // The count stands under the icon, right-aligned with it, rather than on the icon's frame.
            var icon = item.Box("IconBase", Place.Center.By(0, 20), 160, 160);
            var image = icon.Image(Color.White, raycast: false);
            icon.Box("Eff", Place.Center, 190, 190).Image(UIColor.Accent with { A = 0.35f }, raycast: false).Owner.SetActive(false);
            var got = icon.Box("GotIcon", Place.Top.By(0, 10), 150, 50);
            got.Image(HomeScene.BADGE_COLOR, raycast: false);
            got.Box("Text", Place.Center, 150, 50).Label("GET", TextSize.Small);
            got.Hidden();
            icon.Box("ItemNum", Place.BottomRight.By(0, -42), 120, 38).Label("", TextSize.Small, TextAlignment.MiddleRight);
            icon.Hidden();
            items.Add(new EventGachaJackpotItemIconScroll.ScrollContentItem { root = item.Rect, iconBase = image });
        }
        carousel.contentItems = items.ToArray();
        carousel.isLoop = false;
        return carousel;
    }

    private const float DRAW_BUTTON_WIDTH = 320;

    /// <summary>A draw button with its price under it; narrow, the <paramref name="index"/>th of two a row.</summary>
    private static EventGachaPageController.GachaButtonGroup DrawButton(UiNode parent, string name, string caption, int count, float x, int index)
    {
        var node = parent.Box(name, Place.Center.By(x, 0), DRAW_BUTTON_WIDTH, 190)
            .Narrow(Place.Center.By((index % 2 - 0.5f) * (DRAW_BUTTON_WIDTH + 40), (0.5f - index / 2) * 220));
        var face = node.Box("Face", Place.Top, 320, 110);
        var button = node.Add<VornButton>();
        button.TargetGraphic = face.Image(UIColor.Accent);
        face.Box("Text", Place.Center, 300, 100).Label(caption, TextSize.Button).Color = UIColor.ButtonText;
        var price = node.Box("Price", Place.Bottom, 320, 70);
        price.Image(UIColor.Dimmed(UIColor.Panel), raycast: false);
        return new EventGachaPageController.GachaButtonGroup
        {
            targetGachaCount = count,
            button = button,
            icon = PointIcon(price, Place.Left.By(20, 0)),
            label = price.Box("Price", Place.Right.By(-20, 0), 210, 64).Label("", TextSize.Strong, TextAlignment.MiddleRight),
        };
    }

    /// <summary>The prize list: a copy is filled and put on the dialog layer for each tap of the list button.</summary>
    private static SceneObject PrizeDialog(UiNode page)
    {
        var (root, frame, head, body) = PopupTemplates.DialogFrame("EventGachaRewardDialog", 1300, 900);
        head.Text = PRIZE_LIST_TEXT;
        body.Owner.SetActive(false);
        var dialog = root.Add<EventGachaRewardDialogController>();
        var view = frame.Box("ScrollView", Place.Center.By(0, -20), 1220, 600);
        view.Image(UIColor.Dimmed(UIColor.Panel), raycast: true);
        view.Add<RectMask>();
        var scroll = view.Add<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        var content = view.Strip("Content", 0);
        var rows = content.Add<VerticalLayoutGroup>();
        rows.Spacing = 10;
        rows.Padding = new RectOffset(10, 10, 10, 10);
        content.Add<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content.Rect;
        dialog.jackpotListItemBase = PrizeRow(content, "JackpotRow", UIColor.Accent with { A = 0.45f });
        dialog.normalListItemBase = PrizeRow(content, "NormalRow", UIColor.Panel);
        var close = frame.Box("CloseButton", Place.Bottom.By(0, 30), UiSize.Button);
        close.Image(UIColor.Accent);
        dialog.closeButton = close.Add<VornButton>();
        close.Box("Text", Place.Center, UiSize.Button - new Vector2(20, 10)).Label(CLOSE_TEXT, TextSize.Button).Color = UIColor.ButtonText;
        close.Object.AddComponent<BackKeyBehavior>();
        root.Object.SetParent(page.Object);
        return root.Hidden().Object;
    }

    private static EventGachaRewardDialogItemIconController PrizeRow(UiNode content, string name, Color ground)
    {
        var node = content.Box(name, Place.Top, 1200, 110);
        node.Image(ground, raycast: false);
        node.Add<LayoutElement>().PreferredHeightValue = 110;
        var row = node.Add<EventGachaRewardDialogItemIconController>();
        row.icon = node.Box("Icon", Place.Left.By(20, 0), 96, 96).Image(Color.White, raycast: false);
        row.itemNameLabel = node.Box("Name", Place.Left.By(140, 0), 620, 90).Label<VornNameText>("", TextSize.Body, TextAlignment.MiddleLeft);
        row.itemNumLabel = node.Box("Count", Place.Right.By(-240, 0), 220, 90).Label("", TextSize.Body, TextAlignment.MiddleRight);
        row.dropItemNumLabel = node.Box("Amount", Place.Right.By(-20, 0), 180, 90).Label("", TextSize.Body, TextAlignment.MiddleRight);
        node.Hidden();
        return row;
    }
}
