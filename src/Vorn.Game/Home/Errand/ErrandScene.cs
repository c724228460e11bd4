/*
 * Builds the errand screen's object tree in code and hands the parts that change at run time to
 * ErrandBehaviour, ErrandPage, ErrandCell, ErrandUnitDetails and the result classes through their
 * m_ fields. Build calls the list, popup and result builders in turn; BuildList goes down through
 * BuildPage, BuildCell, BuildParty and BuildSlot, and BuildPopup through BuildMemo. Many boxes
 * carry a wide place and, through Narrow, a second one for the narrow form, so a change to one
 * needs a look at the other. The page, cell, slot and memo are each built once, and labels that
 * show data start empty.
 */
using System.Globalization;
using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The errand scene's layout: the background, the list UI (page tabs, the started count, the page with its cell
/// template), the panel for the headers and the unit list, the result popup with its memo cards, and the parent of
/// the result screen with the tap that plays it out.
/// </summary>
public static class ErrandScene
{
    public const string DAILY_TAB_TEXT = "每日";
    public const string EMERGENCY_TAB_TEXT = "緊急";
    public const string COUNT_CAPTION_TEXT = "派遣中";
    public const string EMPTY_TEXT = "目前沒有可派遣的任務";
    public const string NEED_TIME_TEXT = "時間";
    public const string PHANTASM_TEXT = "靈P";
    public const string APPEAR_TIME_TEXT = "剩餘";
    /// <summary>
    /// Same words as COUNT_CAPTION_TEXT, but for the badge on a single cell, so rewording one
    /// leaves the other as it was.
    /// </summary>
    public const string DOING_TEXT = "派遣中";
    public const string END_TEXT = "派遣完成";
    public const string START_TEXT = "出發";
    public const string CANCEL_TEXT = "中斷";
    public const string RECOMMENDED_TEXT = "推薦";
    public const string ADD_TEXT = "＋";
    public const string CLOSE_TEXT = "關閉";
    public const string RESULT_TAP_TEXT = "點擊畫面繼續";

    public const float LIST_WIDTH = 1640;
    /// <summary>
    /// The page box starts 10 units below this and is 1080 - 300 - 40 = 740 high, so it ends at
    /// 1050. The tabs run from 220 to 300, so a value under 290 would push the page up into them.
    /// </summary>
    public const float LIST_TOP = 300;
    /// <summary>
    /// Leaves 40 units of the list free on each side, as the cells are centred; the layout's own
    /// padding of 20 fits inside that.
    /// </summary>
    public const float CELL_WIDTH = 1560;
    /// <summary>
    /// Both forms depend on it: the wide cell for its height, the narrow one to keep its icon and
    /// figures at the wide distance from the top.
    /// </summary>
    public const float HEADER_HEIGHT = 190;
    public const float DETAILS_HEIGHT = 400;
    public const float SLOT_SIZE = 140;
    public const float CARD_WIDTH = 560;
    public const float CARD_HEIGHT = 300;

    // Narrow, the tabs and the count stand below the headers and the page across the width below them; a cell's
    // header takes a third row for its rewards and time left, its panel puts the conditions below the party, and
    // the result's memo cards stand two a row.
    private const float NARROW_TABS_TOP = HeaderTemplates.NARROW_HEADERS_HEIGHT + 20;
    /// <summary>
    /// The tabs are 80 high, and 20 more keep the page clear of them.
    /// </summary>
    private const float NARROW_LIST_TOP = NARROW_TABS_TOP + 100;
    /// <summary>
    /// Static fields are set in the order they are written, so this must stay above
    /// NarrowCellWidth, and that above NarrowDetailsWidth. Moved below, it would still be zero when
    /// read and the cell width would come out as -40.
    /// </summary>
    private static readonly float NarrowListWidth = UiNode.NarrowReference.X - 40;
    private static readonly float NarrowCellWidth = NarrowListWidth - 40;
    /// <summary>
    /// The wide header's 190 plus 120 for the third row: icons 96 high standing 24 above the bottom
    /// edge.
    /// </summary>
    private const float NARROW_HEADER_HEIGHT = 310;
    private static readonly float NarrowDetailsWidth = NarrowCellWidth - 40;
    /// <summary>
    /// The slots end 170 units down and the conditions run from 190 to 420; the rest is for the
    /// buttons, which stand 24 above the bottom.
    /// </summary>
    private const float NARROW_DETAILS_HEIGHT = 600;
    private const float NARROW_REWARD_PITCH = 104;
    private const int NARROW_CARD_COLUMNS = 2;
    /// <summary>
    /// Two cards and their gap are 2 * 590 - 30 = 1150 units wide; at this scale they take 989.
    /// </summary>
    private const float NARROW_CARDS_SCALE = 0.86f;
    private static readonly Vector2 NarrowResultSize = new(UiNode.NarrowReference.X - 40, 1250);

    /// <summary>
    /// The attribute ties this builder to the scene path; no method of the class calls it. It adds
    /// three roots: the camera, the backdrop canvas and the main canvas.
    /// </summary>
    [Scene(ErrandBehaviour.SCENE_PATH)]
    private static void Build(Scene scene)
    {
        var camera = new SceneObject("ErrandCamera");
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        var cam = camera.AddComponent<Camera>();
        cam.OrthographicSize = CameraArea.BASE_SIZE;
        cam.BackgroundColor = UIColor.BackdropCool;
        scene.AddRoot(camera);

        var back = UiNode.Canvas("ErrandBGCanvas", -100);
        back.Fill("Back").Image(UIColor.BackdropCool, raycast: false);
        // BG gets no picture here, only its transform is handed on as m_bgTR. Until something is
        // put there, the plain colour of Back shows.
        var bg = back.Fill("BG");
        scene.AddRoot(back.Object);

        var canvas = UiNode.Canvas("ErrandCanvas").NarrowForm();
        var errand = canvas.Add<ErrandBehaviour>();
        errand.m_bgTR = bg.Object.Transform;
        // Later children lie over earlier ones, so this order puts the result popup over the list
        // and the header panel, and the result screen over them all.
        BuildList(canvas, errand);
        errand.m_uiPanelRT = canvas.Fill("UIPanel").Rect;
        BuildPopup(canvas, errand);
        BuildResultParent(canvas, errand);
        scene.AddRoot(canvas.Object);
    }

    // ---- the list ----

    private static void BuildList(UiNode canvas, ErrandBehaviour errand)
    {
        // Tabs, count and page share this root so that one pair of clips, ROOT_IN and ROOT_OUT,
        // can move them together and m_rootGO can switch them together.
        var root = canvas.Fill("ListRoot");
        root.Add<CanvasGroup>();
        errand.m_rootGO = root.Object;

        var tabs = root.Box("Tabs", Place.TopLeft.Inset(60, 220), 520, 80).Narrow(Place.TopLeft.Inset(20, NARROW_TABS_TOP));
        var group = tabs.Add<ToggleGroup>();
        // The position in the array equals the index passed to Tab: 0 is daily, 1 is emergency.
        // Code that picks a toggle by number relies on this order.
        errand.m_pageToggle =
        [
            Tab(tabs, "DailyToggle", DAILY_TAB_TEXT, 0, group, errand, nameof(ErrandBehaviour.OnDailyToggle)),
            Tab(tabs, "EmergencyToggle", EMERGENCY_TAB_TEXT, 1, group, errand, nameof(ErrandBehaviour.OnEmergencyToggle)),
        ];
        var count = root.Box("Count", Place.TopRight.Inset(60, 220), 420, 80).Narrow(Place.TopRight.Inset(20, NARROW_TABS_TOP));
        count.Frame("plate", raycast: false);
        count.Box("Caption", Place.Left.By(20, 0), 180, 70).Label(COUNT_CAPTION_TEXT, TextSize.Body, TextAlignment.MiddleLeft);
        errand.m_countText = count.Box("Text", Place.Right.By(-20, 0), 200, 70).Label("", TextSize.Strong, TextAlignment.MiddleRight);

        // Wide, the size is fixed. Narrow, the height is what the reference leaves below
        // NARROW_LIST_TOP, less 40 units at the foot.
        var pages = root.Box("Pages", Place.Top.By(0, -LIST_TOP - 10), LIST_WIDTH, 1080 - LIST_TOP - 40)
            .Narrow(Place.Top.By(0, -NARROW_LIST_TOP), new Vector2(NarrowListWidth, UiNode.NarrowReference.Y - NARROW_LIST_TOP - 40));
        // Two tabs but one page: it is handed over as a template, and its object name, Daily, does
        // not tie it to the first tab.
        errand.m_pageTemplate = BuildPage(pages);
        // Bound once the list is built: the slides move its parts from where they rest.
        errand.m_rootAnimation = MotionClips.Attach(root, "Errand", ErrandBehaviour.ROOT_IN, ErrandBehaviour.ROOT_OUT);
    }

    /// <summary>
    /// Builds one tab and binds its change event to a method of ErrandBehaviour by name. The
    /// callers pass nameof, so renaming a handler without its tab fails to compile. The shared
    /// group links the two toggles.
    /// </summary>
    private static Vorn.Engine.Toggle Tab(UiNode tabs, string name, string caption, int index, ToggleGroup group, ErrandBehaviour errand, string method)
    {
        // Two tabs and their gap fill the 520 units of the row; a full-width tab would lie over its neighbour.
        var box = tabs.Box(name, Place.Left.By(index * 270, 0), UiSize.Tab with { X = 250 });
        var toggle = box.Add<VornToggle>();
        // Face returns the ink that Caption needs, so the face has to be made first.
        var ink = box.Face(toggle, "tab");
        box.Caption(caption, ink, TextSize.Button);
        toggle.Group = group;
        toggle.OnValueChanged.AddBinding(new Binding(errand, method));
        return toggle;
    }

    private static ErrandPage BuildPage(UiNode pages)
    {
        // The view holds the frame, the page and the scroll; the viewport inside clips; the
        // content inside that grows with its cells and is what the scroll moves.
        var view = pages.Fill("Daily");
        view.Frame("well", raycast: false);
        var page = view.Add<ErrandPage>();
        var viewport = view.Fill("Viewport");
        // Nearly clear, yet not marked raycast: false like the decorative images, so a drag that
        // starts in a gap between cells still has something to land on.
        viewport.Image(UIColor.Clear with { A = 0.01f });
        viewport.Add<RectMask>();
        viewport.Add<GraphicRaycaster>();
        var scroll = view.Add<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Viewport = viewport.Rect;
        // The strip starts with no height. The layout group adds up cells, spacing and padding,
        // and the fitter below sets the height from that sum; without the fitter there would be
        // nothing to scroll.
        var content = viewport.Strip("Content", 0);
        var layout = content.Add<VerticalLayoutGroup>();
        layout.Spacing = 16;
        layout.Padding = new RectOffset(20, 20, 20, 20);
        layout.ChildAlignment = TextAlignment.UpperCenter;
        content.Add<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content.Rect;
        page.m_scroll = scroll;
        page.m_layout = layout;
        page.m_cellTemplate = BuildCell(content);
        // A child of the view, not of the content, so the message neither scrolls nor takes a row
        // in the layout.
        var empty = view.Box("Empty", Place.Center, 1000, 100).Narrow(Place.Center, new Vector2(NarrowCellWidth, 100));
        empty.Label(EMPTY_TEXT, TextSize.Body).Color = UIColor.InkMuted;
        page.m_emptyGO = empty.Object;
        return page;
    }

    // ---- a cell ----

    private static ErrandCell BuildCell(UiNode content)
    {
        // The node is what the list lays out, and the Frame inside it is the visible bar. Both
        // take the same size in each form, so change them together.
        var narrowHeader = new Vector2(NarrowCellWidth, NARROW_HEADER_HEIGHT);
        var node = content.Box("CellTemplate", Place.Top, CELL_WIDTH, HEADER_HEIGHT).Narrow(Place.Top, narrowHeader);
        var cell = node.Add<ErrandCell>();

        var header = node.Box("Frame", Place.Top, CELL_WIDTH, HEADER_HEIGHT).Narrow(Place.Top, narrowHeader);
        header.Panel();
        // The whole bar is the button that opens the cell. The images on it are marked raycast:
        // false so that they do not take the tap.
        header.Add<VornButton>().OnClick.AddBinding(new Binding(cell, nameof(ErrandCell.OnOpenClick)));
        cell.m_frame = header.Rect;
        // Wide, the 140-unit icon is centred in 190, which leaves 25 above it. The narrow place
        // works out the same 25 from the top, so the taller header does not pull the icon down.
        var icon = header.Box("Icon", Place.Left.By(30, 0), 140, 140).Narrow(Place.TopLeft.By(30, -(HEADER_HEIGHT - 140) / 2));
        cell.m_icon = icon.Image(Color.White, raycast: false);
        cell.m_levelText = header.Box("Level", Place.TopLeft.By(200, -24), 160, 56).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        cell.m_levelText.Color = UIColor.Accent;
        cell.m_nameText = header.Box("Name", Place.TopLeft.By(360, -24), 560, 56).Label("", TextSize.Heading, TextAlignment.MiddleLeft);

        // Narrow, the figures keep their height from the top; the third row is the rewards and the time left.
        var figuresTop = -(HEADER_HEIGHT - 24 - 60);
        // figuresTop is -(190 - 24 - 60) = -106, just where a box 60 high and 24 above the bottom
        // of the wide header has its top edge. Both forms thus show the figures at the same
        // height.
        var needTime = header.Box("NeedTime", Place.BottomLeft.By(200, 24), 380, 60).Narrow(Place.TopLeft.By(200, figuresTop));
        needTime.Frame("field", raycast: false);
        needTime.Box("Caption", Place.Left.By(16, 0), 100, 56).Label(NEED_TIME_TEXT, TextSize.Info, TextAlignment.MiddleLeft).Color = UIColor.InkMuted;
        cell.m_needTimeText = needTime.Box("Text", Place.Right.By(-16, 0), 250, 56).Label("", TextSize.Strong, TextAlignment.MiddleRight);
        cell.m_needTimeGO = needTime.Object;

        // Unlike the time box, this one is not kept in a field; the cell gets the value label
        // alone.
        var cost = header.Box("Phantasm", Place.BottomLeft.By(600, 24), 300, 60).Narrow(Place.TopLeft.By(600, figuresTop));
        cost.Box("Caption", Place.Left.By(16, 0), 100, 56).Label(PHANTASM_TEXT, TextSize.Info, TextAlignment.MiddleLeft).Color = UIColor.InkMuted;
        cell.m_phantasmText = cost.Box("Text", Place.Right.By(-16, 0), 180, 56).Label("", TextSize.Strong, TextAlignment.MiddleRight);

        // Icons and rates share an index: entry i of both arrays belongs to the same reward box.
        cell.m_rewardIcons = new UIImage[ErrandCell.REWARD_ICON_COUNT];
        cell.m_rewardRates = new Label[ErrandCell.REWARD_ICON_COUNT];
        for (int i = 0; i < ErrandCell.REWARD_ICON_COUNT; i++)
        {
            // Wide, the boxes are counted from the right: index 4 ends 60 units from the edge and
            // index 0 ends 60 + 4 * 108 = 492 from it, with gaps of 12. The 4 is written out, so a
            // new REWARD_ICON_COUNT needs a new figure here. Narrow, they run from the left with
            // gaps of 8.
            var at = header.Box("Reward" + i.ToString(CultureInfo.InvariantCulture), Place.Right.By(-60 - (4 - i) * 108, -10), 96, 96)
                .Narrow(Place.BottomLeft.By(30 + i * NARROW_REWARD_PITCH, 24));
            cell.m_rewardIcons[i] = at.Box("Icon", Place.Center, 96, 96).Image(Color.White, raycast: false);
            // Added after the icon so that the rate is drawn over its corner, sticking out by 6
            // units.
            var rate = at.Box("Rate", Place.BottomRight.By(6, -6), 80, 40);
            cell.m_rewardRates[i] = rate.Label("", TextSize.Caption, TextAlignment.LowerRight);
            cell.m_rewardRates[i].Color = UIColor.Highlight;
        }

        // An offer may stay for years: its hours are counted in full, so the time left keeps to one line and
        // gives up type size rather than digits.
        var appear = header.Box("AppearTime", Place.TopRight.By(-40, -20), 420, 50).Narrow(Place.BottomRight.By(-30, 46));
        appear.Frame("badge", raycast: false);
        appear.Box("Caption", Place.Left.By(14, 0), 80, 46).Label(APPEAR_TIME_TEXT, TextSize.Caption, TextAlignment.MiddleLeft);
        var appearTime = appear.Box("Text", Place.Right.By(-14, 0), 310, 46).Label("", TextSize.Info, TextAlignment.MiddleRight);
        appearTime.HorizontalOverflow = HorizontalOverflow.Overflow;
        appearTime.BestFit = true;
        appearTime.MinSize = TextSize.Caption;
        appearTime.MaxSize = TextSize.Info;
        cell.m_appearTimeText = appearTime;
        cell.m_appearTimeGO = appear.Object;

        // Takes the same corner as the time left, in both forms, so the two badges are meant to be
        // shown one at a time; that is why each object is kept in its own field.
        var doing = header.Box("Doing", Place.TopRight.By(-40, -20), 220, 50).Narrow(Place.BottomRight.By(-30, 46));
        doing.Frame("badge", raycast: false);
        doing.Box("Text", Place.Center, 210, 46).Label(DOING_TEXT, TextSize.Info);
        cell.m_doingGO = doing.Object;
        // Wide, it runs from 590 to 1220 and so spans the whole cost box at 600 to 900. It has to
        // be added after the figures and rewards to lie over them.
        var end = header.Box("End", Place.Left.By(590, 0), 630, 140).Narrow(Place.Center, new Vector2(520, 120));
        // Opaque: the cost and rewards it lies over hide under it rather than showing through its words, the cost
        // whole, not its caption beside a hidden value.
        end.Image(UIColor.Good, raycast: false);
        end.Box("Text", Place.Center, 500, 110).Label(END_TEXT, TextSize.Heading);
        cell.m_endGO = end.Object;

        var narrowDetails = new Vector2(NarrowDetailsWidth, NARROW_DETAILS_HEIGHT);
        // Hangs below the header, outside the node's own height. The mask and the details start at
        // equal size and are kept apart, so the panel can be moved or cut off without touching its
        // contents.
        var mask = node.Box("Mask", Place.Top.By(0, -HEADER_HEIGHT), CELL_WIDTH - 40, DETAILS_HEIGHT).Narrow(Place.Top.By(0, -NARROW_HEADER_HEIGHT), narrowDetails);
        mask.Add<RectMask>();
        cell.m_mask = mask.Rect;
        var details = mask.Box("Details", Place.Top, CELL_WIDTH - 40, DETAILS_HEIGHT).Narrow(Place.Top, narrowDetails);
        details.Frame("well", raycast: false);
        cell.m_details = details.Rect;
        BuildParty(details, cell);
        return cell;
    }

    private static void BuildParty(UiNode details, ErrandCell cell)
    {
        cell.m_slotParents = new Transform[ErrandCell.UNIT_COUNT];
        for (int i = 0; i < ErrandCell.UNIT_COUNT; i++)
        {
            // Slots stand 150 units apart: the first at 30, the second at 180. They have no narrow
            // place and stay as they are in both forms.
            var parent = details.Box("Slot" + i.ToString(CultureInfo.InvariantCulture), Place.TopLeft.By(30 + i * (SLOT_SIZE + 10), -30), SLOT_SIZE, SLOT_SIZE);
            cell.m_slotParents[i] = parent.Object.Transform;
            // Only the first parent gets a slot, which serves as the template; the others are left
            // as empty places.
            if (i == 0)
                cell.m_slotTemplate = BuildSlot(parent);
        }

        cell.m_conditionTexts = new Label[3];
        // Narrow, the conditions stand below the party, as wide as it.
        float narrowLine = NarrowDetailsWidth - 100;
        // Narrow, the box starts at 50 + 140 = 190, which is 20 below the slots' lower edge at
        // 170.
        var conditions = details.Box("Conditions", Place.TopRight.By(-30, -24), 520, 230)
            .Narrow(Place.Top.By(0, -50 - SLOT_SIZE), new Vector2(narrowLine + 40, 230));
        conditions.Frame("plate", raycast: false);
        // One height per condition line; the third has room for more text. The array, the loop and
        // m_conditionTexts must keep the same count of three. The lines start at -10, -76 and
        // -142, each the height before it plus 6 further down.
        float[] heights = [60, 60, 100];
        float y = -10;
        for (int i = 0; i < 3; i++)
        {
            var line = conditions.Box("Condition" + i.ToString(CultureInfo.InvariantCulture), Place.Top.By(0, y), 480, heights[i])
                .Narrow(Place.Top.By(0, y), new Vector2(narrowLine, heights[i]));
            cell.m_conditionTexts[i] = line.Label("", TextSize.Info, TextAlignment.MiddleLeft);
            y -= heights[i] + 6;
        }

        var buttons = details.Box("Buttons", Place.Bottom.By(0, 24), CELL_WIDTH - 100, UiSize.Button.Y)
            .Narrow(Place.Bottom.By(0, 24), new Vector2(narrowLine, UiSize.Button.Y));
        var recommended = buttons.Box("RecommendedButton", Place.Left.By(20, 0), UiSize.Button);
        cell.m_recommendedButton = recommended.Button(RECOMMENDED_TEXT, cell, nameof(ErrandCell.OnRecommendedClick), "secondary");
        // Start and cancel take the same place on the right, so one must be off while the other
        // shows. For that their objects are kept, while the recommended button is kept as a
        // component.
        var start = buttons.Box("StartButton", Place.Right.By(-20, 0), UiSize.Button);
        start.Button(START_TEXT, cell, nameof(ErrandCell.OnStartClick));
        cell.m_startButton = start.Object;
        var cancel = buttons.Box("CancelButton", Place.Right.By(-20, 0), UiSize.Button);
        cancel.Button(CANCEL_TEXT, cell, nameof(ErrandCell.OnCancelClick), "secondary");
        cell.m_cancelButton = cancel.Object;
    }

    private static ErrandUnitDetails BuildSlot(UiNode parent)
    {
        var node = parent.Fill("UnitDetails");
        var slot = node.Add<ErrandUnitDetails>();
        var filled = node.Fill("Filled");
        slot.m_thumbnail = filled.Image(Color.White);
        filled.Add<VornButton>().OnClick.AddBinding(new Binding(slot, nameof(ErrandUnitDetails.OnRemoveUnitClick)));
        // Starts hidden with Empty showing, the same state that ErrandUnitDetails.RemoveUnit goes
        // back to.
        slot.m_filledGO = filled.Hidden().Object;
        var empty = node.Fill("Empty");
        empty.Frame("field");
        empty.Add<VornButton>().OnClick.AddBinding(new Binding(slot, nameof(ErrandUnitDetails.OnAddUnitClick)));
        empty.Box("Text", Place.Center, SLOT_SIZE, SLOT_SIZE).Label(ADD_TEXT, TextSize.Title).Color = UIColor.InkMuted;
        slot.m_emptyGO = empty.Object;
        return slot;
    }

    // ---- the result popup ----

    private static void BuildPopup(UiNode canvas, ErrandBehaviour errand)
    {
        var parent = canvas.Fill("PopupParent");
        errand.m_popupParent = parent.Object;
        var (root, frame, head, _) = PopupTemplates.DialogFrame("ErrandResultPopup", 1800, 1000);
        PopupTemplates.NarrowFrame(frame, head, NarrowResultSize);
        root.Object.SetParent(parent.Object);
        // With the anchors at the parent's corners and no extra size, the popup fills the parent
        // whatever its size. Set after SetParent, as anchors are relative to the parent.
        root.Rect.AnchorMin = Vector2.Zero;
        root.Rect.AnchorMax = Vector2.One;
        root.Rect.SizeDelta = Vector2.Zero;
        // The cards take the place of the frame's body text. A frame without that object is
        // accepted.
        frame.Object.Find("BodyText")?.SetActive(false);
        var popup = root.Add<ErrandResultPopup>();
        errand.m_resultPopup = popup;
        popup.m_dispatch_name = head;

        // Division rounded up: five cards in two columns would give (5 + 2 - 1) / 2 = 3 rows, the
        // last one half full. The wide box is fixed at three columns and two rows, room for six.
        int narrowRows = (ErrandCell.UNIT_COUNT + NARROW_CARD_COLUMNS - 1) / NARROW_CARD_COLUMNS;
        var cards = frame.Box("Cards", Place.Center.By(0, -20), 3 * CARD_WIDTH + 60, 2 * CARD_HEIGHT + 30)
            .Narrow(Place.Center.By(0, -10), new Vector2(NARROW_CARD_COLUMNS * (CARD_WIDTH + 30) - 30, narrowRows * (CARD_HEIGHT + 30) - 30), NARROW_CARDS_SCALE);
        popup.m_cells = new SceneObject[ErrandCell.UNIT_COUNT];
        for (int i = 0; i < ErrandCell.UNIT_COUNT; i++)
        {
            // Whole-number division gives the row and the remainder the column. Index 4 stands
            // wide in column 1, row 1, at (590, -330), and narrow in column 0, row 2, at (0,
            // -660).
            var cell = cards.Box("Cell" + i.ToString(CultureInfo.InvariantCulture),
                Place.TopLeft.By(i % 3 * (CARD_WIDTH + 30), -(i / 3) * (CARD_HEIGHT + 30)), CARD_WIDTH, CARD_HEIGHT)
                .Narrow(Place.TopLeft.By(i % NARROW_CARD_COLUMNS * (CARD_WIDTH + 30), -(i / NARROW_CARD_COLUMNS) * (CARD_HEIGHT + 30)));
            // Hidden inside each cell, so the cards' places exist before any card is seen. In the
            // first one the memo is hidden as well, so both must be switched on for it to show.
            var anim = cell.Fill("Anim");
            anim.Hidden();
            popup.m_cells[i] = cell.Object;
            if (i == 0)
                popup.m_memoGO = BuildMemo(anim);
        }
        var close = frame.Box("CloseButton", Place.Bottom.By(0, 40), UiSize.Button);
        close.Button(CLOSE_TEXT, popup, nameof(ErrandResultPopup.OnCloseClick));
        close.Add<BackKeyBehavior>();
        // Attached after the frame and cards are placed, as with the list, and before the popup is
        // hidden.
        MotionClips.Attach(root, "Errand", ErrandResultPopup.RESULT_ANIMATION);
        root.Hidden();
    }

    private static ErrandResultMemo BuildMemo(UiNode anim)
    {
        var node = anim.Fill("Memo");
        node.Image(UIColor.Paper, raycast: false);
        var memo = node.Add<ErrandResultMemo>();
        memo.m_thumbnail = node.Box("Thumbnail", Place.TopLeft.By(20, -20), 150, 150).Image(Color.White, raycast: false);
        // Between the thumbnail on the left and the stamp on the right the text gets 560 - 330 =
        // 230 units, so it wraps instead of running on.
        var text = node.Box("Memo", Place.TopLeft.By(190, -20), CARD_WIDTH - 330, 150).Label("", TextSize.Info, TextAlignment.UpperLeft);
        text.HorizontalOverflow = HorizontalOverflow.Wrap;
        text.Color = UIColor.ButtonText;
        memo.m_memoText = text;
        memo.m_stamp = node.Box("Stamp", Place.TopRight.By(-14, -14), 130, 130).Image(Color.White, raycast: false);
        memo.m_rewardIcons = new UIImage[ErrandResultMemo.REWARD_COUNT_MAX];
        // Icons of 80 units, 88 apart, along the foot of the card, built up to the largest count;
        // a memo with fewer rewards has to leave the rest unseen.
        for (int i = 0; i < ErrandResultMemo.REWARD_COUNT_MAX; i++)
            memo.m_rewardIcons[i] = node.Box("Reward" + i.ToString(CultureInfo.InvariantCulture), Place.BottomLeft.By(20 + i * 88, 20), 80, 80)
                .Image(Color.White, raycast: false);
        node.Hidden();
        return memo;
    }

    // ---- the result screen ----

    private static void BuildResultParent(UiNode canvas, ErrandBehaviour errand)
    {
        var parent = canvas.Fill("ResultParent");
        errand.m_resultParent = parent.Object;
        parent.Fill("Screen");
        // Added after the empty Screen, so it lies over whatever is put there and gets the taps
        // first.
        var tap = parent.Fill("TapArea");
        // Invisible, but there to give the button a surface as large as the screen.
        tap.Image(Color.Clear);
        tap.Add<VornButton>().OnClick.AddBinding(new Binding(errand, nameof(ErrandBehaviour.OnResultClick)));
        tap.Box("Text", Place.Bottom.By(0, 30), 800, 60).Label(RESULT_TAP_TEXT, TextSize.Body).Color = UIColor.InkMuted;
    }
}
