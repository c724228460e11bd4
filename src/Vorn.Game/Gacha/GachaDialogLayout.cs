/*
 * Builds the gacha dialogs' node trees in code and connects their labels, buttons and panels to
 * the components that run them. The three draw confirmations share one path: Frame makes a hidden
 * root under the scene's dialogs node, the dialog component is added to that root, Wire fills the
 * fields and buttons common to GachaDrawDialog, and the row helpers add the amounts. The component
 * has to exist before Wire runs, because the buttons bind to it. Detail instead fills a banner
 * panel it is given, and the two template builders return a hidden root without giving it a
 * parent. The class keeps no state between calls.
 */
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The gacha screen's dialogs: the three draw confirmations and the detail pages live in the scene; the
/// box-full dialog and the exchange list page are templates made for one use.
/// </summary>
public static class GachaDialogLayout
{
    public const string YES_TEXT = "召喚";
    public const string NO_TEXT = "取消";
    public const string COST_TEXT = "消費";
    public const string OWNED_TEXT = "持有";
    public const string ARROW = "→";
    public const string ORB_TEXT = "靈珠";
    public const string GOLD_TEXT = "賽錢";
    public const string CRYSTAL_TEXT = "結晶";
    public const string TICKET_TEXT = "召喚券";
    public const string CONFIRM_HEAD = "確認";
    public const string CLOSE_TEXT = "關閉";
    public const string FAREWELL_TEXT = "告別";
    public const string EXPAND_TEXT = "擴展";
    /// <summary>
    /// Order matters: entry i labels the tab that sends i + 1 to the banner, and Detail reads
    /// exactly entries 0 to 2.
    /// </summary>
    public static readonly string[] DETAIL_TABS = ["召喚說明", "注意事項", "提供比例"];

    private const float WIDTH = 1100, HEIGHT = 760;

    public static GachaOrbDialog Orb(UiNode dialogs, GachaMoneyPanel money, GachaAnimation stage, SceneObject gachaPanel)
    {
        var (root, frame) = Frame(dialogs, "OrbDialog");
        var dialog = root.Add<GachaOrbDialog>();
        Wire(dialog, root, frame, stage, gachaPanel);
        dialog.moneyPanel = money;
        dialog.costOrbCount = CostRow(frame, 0, ORB_TEXT);
        (dialog.consumeOrbCount, dialog.consumeOrbRemain) = OwnedRow(frame, 1, ORB_TEXT);
        return dialog;
    }

    public static GachaGoldDialog Gold(UiNode dialogs, GachaMoneyPanel money, GachaAnimation stage, SceneObject gachaPanel)
    {
        var (root, frame) = Frame(dialogs, "GoldDialog");
        var dialog = root.Add<GachaGoldDialog>();
        Wire(dialog, root, frame, stage, gachaPanel);
        dialog.moneyPanel = money;
        // Both prices share row 0, so each is shifted sideways: the gold caption and count land at
        // x -450 and -210, the crystal ones at 0 and 240. The owned amounts need the full width
        // and take a row each.
        dialog.costGoldCount = CostRow(frame, 0, GOLD_TEXT, -200);
        dialog.costCrystalCount = CostRow(frame, 0, CRYSTAL_TEXT, 250);
        (dialog.consumeGoldCount, dialog.consumeGoldRemain) = OwnedRow(frame, 1, GOLD_TEXT);
        (dialog.consumeCrystalCount, dialog.consumeCrystalRemain) = OwnedRow(frame, 2, CRYSTAL_TEXT);
        return dialog;
    }

    public static GachaTicketDialog Ticket(UiNode dialogs, GachaTicketPanel ticket, GachaAnimation stage, SceneObject gachaPanel)
    {
        var (root, frame) = Frame(dialogs, "TicketDialog");
        var dialog = root.Add<GachaTicketDialog>();
        Wire(dialog, root, frame, stage, gachaPanel);
        dialog.ticketPanel = ticket;
        dialog.costTicketCount = CostRow(frame, 0, TICKET_TEXT);
        (dialog.haveTicketCount, dialog.haveTicketRemain) = OwnedRow(frame, 1, TICKET_TEXT);
        // Index 0 stands beside the cost row and index 1 beside the owned row. No sprite is set
        // here.
        dialog.ticketIcons =
        [
            frame.Box("CostIcon", Place.Center.By(-420, RowY(0)), 64, 64).Image(Color.White, raycast: false),
            frame.Box("OwnedIcon", Place.Center.By(-420, RowY(1)), 64, 64).Image(Color.White, raycast: false),
        ];
        return dialog;
    }

    /// <summary>
    /// Head and body labels are dropped from the result because Wire looks them up again by name.
    /// The root is hidden before its rows are added, so callers get a dialog that stays closed
    /// while it is filled.
    /// </summary>
    private static (UiNode Root, UiNode Frame) Frame(UiNode dialogs, string name)
    {
        var (root, frame, _, _) = PopupTemplates.DialogFrame(name, WIDTH, HEIGHT);
        root.Object.SetParent(dialogs.Object);
        root.Hidden();
        return (root, frame);
    }

    /// <summary>
    /// Relies on DialogFrame naming its labels "HeadText" and "BodyText"; if either is renamed, the
    /// lookup yields null and building the scene throws here.
    /// </summary>
    private static void Wire(GachaDrawDialog dialog, UiNode root, UiNode frame, GachaAnimation stage, SceneObject gachaPanel)
    {
        dialog.headerText = frame.Object.Find("HeadText")!.GetComponent<Label>();
        var inner = frame.Object.Find("BodyText")!.RectTransform!;
        // The body text moves up to y 170 and becomes 980 wide (1100 - 120), which leaves the
        // space from y 60 down to the amount rows.
        inner.AnchoredPosition = new System.Numerics.Vector2(0, 170);
        inner.SizeDelta = new System.Numerics.Vector2(WIDTH - 120, 90);
        dialog.innerText = inner.Owner.GetComponent<Label>();
        dialog.gachaAnimation = stage;
        dialog.gachaPanel = gachaPanel;
        frame.Box("YesButton", Place.Center.By(220, -280), UiSize.Button).Button(YES_TEXT, dialog, nameof(GachaDrawDialog.OnYesButton));
        var no = frame.Box("NoButton", Place.Center.By(-220, -280), UiSize.Button).Button(NO_TEXT, dialog, nameof(GachaDrawDialog.OnNoButton));
        // The back-key component goes on the declining button, as it goes on the close buttons of
        // the other dialogs, never on the one that draws.
        no.Owner.AddComponent<BackKeyBehavior>();
    }

    /// <summary>
    /// Rows 0, 1 and 2 sit at y 60, -40 and -140. A row 3 would fall at -240, only 40 above the
    /// centre of the yes and no buttons.
    /// </summary>
    private static float RowY(int row) => 60 - row * 100;

    /// <summary>
    /// Returns only the count, since the caption never changes; x shifts the two together. The
    /// displayed word is also part of the node names, so editing a text constant renames those
    /// nodes.
    /// </summary>
    private static Label CostRow(UiNode frame, int row, string what, float x = 0)
    {
        frame.Box("Cost" + what, Place.Center.By(x - 250, RowY(row)), 300, 70).Label(COST_TEXT + what, TextSize.Body, TextAlignment.MiddleRight);
        return frame.Box("Cost" + what + "Count", Place.Center.By(x - 10, RowY(row)), 170, 70).Label("0", TextSize.Strong, TextAlignment.MiddleLeft);
    }

    /// <summary>
    /// Reads left to right as caption, owned, arrow, remainder. Callers unpack the pair by position
    /// and both halves are labels, so swapping them would still compile but show the amounts the
    /// wrong way round.
    /// </summary>
    private static (Label Owned, Label Remain) OwnedRow(UiNode frame, int row, string what)
    {
        frame.Box("Owned" + what, Place.Center.By(-250, RowY(row)), 300, 70).Label(OWNED_TEXT + what, TextSize.Body, TextAlignment.MiddleRight);
        var owned = frame.Box("Owned" + what + "Count", Place.Center.By(0, RowY(row)), 200, 70).Label("0", TextSize.Strong, TextAlignment.MiddleRight);
        frame.Box("Arrow" + what, Place.Center.By(140, RowY(row)), 80, 70).Label(ARROW, TextSize.Strong);
        var remain = frame.Box("Remain" + what + "Count", Place.Center.By(290, RowY(row)), 220, 70).Label("0", TextSize.Strong, TextAlignment.MiddleLeft);
        remain.Color = UIColor.Accent;
        return (owned, remain);
    }

    /// <summary>The detail pages' dialog, shared by both lists' banners.</summary>
    public static GachaBannerPanel Detail(UiNode dialogs, GachaBannerPanel banner)
    {
        var (root, frame, head, web) = WebViewDialogLayout.Frame("GachaDetailDialog", 1800, 1000);
        root.Object.SetParent(dialogs.Object);
        head.Text = DETAIL_TABS[0];
        banner.gachaDetailWebview = web;
        SceneObject?[] markers = new SceneObject?[3];
        for (var i = 0; i < 3; i++)
        {
            var tab = frame.Box("Tab" + i, Place.Bottom.By(-620 + i * 420, 40), 380, 90);
            tab.Button(DETAIL_TABS[i], banner, nameof(GachaBannerPanel.OnGachaDetailDialogButton));
            // The binding made by Button carries no argument, so entry 0 is replaced by one that
            // passes the tab's number: 1, 2 or 3. Replacing it, not adding a second, keeps one
            // press to one call.
            tab.Object.GetComponent<Button>()!.OnClick.Persistent[0] = new Binding(banner, nameof(GachaBannerPanel.OnGachaDetailDialogButton), i + 1);
            var marker = tab.Box("Marker", Place.Bottom, 380, 10).Image(UIColor.Ink, raycast: false);
            markers[i] = marker.Owner;
            marker.Owner.SetActive(false);
        }
        var close = frame.Box("CloseButton", Place.BottomRight.By(-40, 40), 240, 90);
        close.Button(CLOSE_TEXT, banner, nameof(GachaBannerPanel.OnGachaDetailDialogButton));
        // Closing goes through the same handler as the tabs, so c_tab_close has to differ from 1,
        // 2 and 3.
        close.Object.GetComponent<Button>()!.OnClick.Persistent[0] = new Binding(banner, nameof(GachaBannerPanel.OnGachaDetailDialogButton), GachaBannerPanel.c_tab_close);
        close.Object.AddComponent<BackKeyBehavior>();
        banner.gachaDetailDialog = root.Object;
        // Markers follow the loop's positions: tabs 0, 1 and 2 were placed at x -620, -200 and
        // 220, hence left, center, right.
        banner.gachaDetailLeftTab = markers[0];
        banner.gachaDetailCenterTab = markers[1];
        banner.gachaDetailRightTab = markers[2];
        root.Hidden();
        return banner;
    }

    /// <summary>
    /// One handler serves the three buttons and tells them apart by the id in each binding. The
    /// array order is the screen order, at x -360, 0 and 360, so a fourth entry would land at 720.
    /// </summary>
    [Template(GachaExpansionDialog.c_dialog_path)]
    private static SceneObject BuildExpansion()
    {
        var (root, frame, head, body) = PopupTemplates.DialogFrame("ExpansionDialog", UiSize.Dialog.X, UiSize.Dialog.Y);
        head.Text = CONFIRM_HEAD;
        var dialog = root.Add<GachaExpansionDialog>();
        dialog.bodyText = body;
        (string Name, string Text, int Id)[] buttons = [("CloseButton", CLOSE_TEXT, GachaExpansionDialog.BUTTON_CLOSE),
            ("FarewellButton", FAREWELL_TEXT, GachaExpansionDialog.BUTTON_FAREWELL), ("ExpandButton", EXPAND_TEXT, GachaExpansionDialog.BUTTON_EXPAND)];
        for (var i = 0; i < buttons.Length; i++)
        {
            var node = frame.Box(buttons[i].Name, Place.Center.By(-360 + i * 360, -220), 320, 100);
            var button = node.Button(buttons[i].Text, dialog, nameof(GachaExpansionDialog.OnButton));
            button.OnClick.Persistent[0] = new Binding(dialog, nameof(GachaExpansionDialog.OnButton), buttons[i].Id);
            if (buttons[i].Id == GachaExpansionDialog.BUTTON_CLOSE)
                node.Object.AddComponent<BackKeyBehavior>();
        }
        root.Hidden();
        return root.Object;
    }

    /// <summary>
    /// Adds no dialog component of its own, unlike the expansion dialog: the shared web-view layout
    /// makes the close button from the frame and its web view.
    /// </summary>
    [Template(GachaBannerPanel.MEMBER_DETAIL_DIALOG_PATH)]
    private static SceneObject BuildMemberDetail()
    {
        var (root, frame, head, web) = WebViewDialogLayout.Frame("MemberDetailDialog", 1800, 1000, narrow: true);
        head.Text = GachaScene.MEMBER_DETAIL_TEXT;
        WebViewDialogLayout.NarrowButton(WebViewDialogLayout.CloseButton(frame, web, Place.Center.By(0, -430)), 0);
        root.Hidden();
        return root.Object;
    }
}
