/*
 * Builds the lecture room's object tree once, in code, and hands the made parts to the behaviours
 * that run the room. Build goes first: it sets up the world root, the host's node and the canvas,
 * then calls Board, Result and one builder for each popup, storing what they return in the fields
 * of LectureRoomBehaviour. The builders share small helpers (Popup, Figure, Close, GaugeBox,
 * Currency) and follow one pattern: add a node, add its component, fill the component's fields,
 * bind clicks by method name. Labels and images start empty or white, since their values come from
 * the behaviours. Nearly every place is given twice, once for the wide form and once through
 * Narrow.
 */
using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The lecture room: the host unit in the world on the left, the board of five slots with the food gauge and the
/// running food bonuses, the settlement's result in the board's place, the headers and the unit list, and the
/// room's popups, hidden until opened.
/// </summary>
public static class LectureRoomScene
{
    public const string FOOD_TEXT = "食物";
    public const string EXPANSION_TEXT = "擴充席位";
    public const string JOIN_TEXT = "＋";
    public const string LOCKED_TEXT = "未開放";
    public const string NEXT_CAPTION = "距下一級";
    public const string FIGURE_CAPTION = "經驗值/時";
    public const string TRUST_TEXT = "信賴";
    public const string CLOSE_TEXT = "關閉";
    public const string FOOD_GAUGE_CAPTION = "食物條";
    public const string DISTRIBUTION_HEAD = "分配食物";
    public const string FOOD_EXPANSION_TEXT = "擴充食物條";
    /// <summary>
    /// The same words as EXPANSION_TEXT, but kept apart: this one heads the popup, the other labels
    /// the button on the board, so either can change alone.
    /// </summary>
    public const string UNIT_EXPANSION_HEAD = "擴充席位";
    public const string FOOD_EXPANSION_HEAD = "擴充食物條";
    public const string BUY_TEXT = "購買";
    public const string USE_TEXT = "使用";
    public const string EXPAND_TEXT = "擴充";
    public const string ADDITION_HEAD = "購買食物";
    public const string DETAILS_HEAD = "食物";
    public const string LIMIT_OVER_HEAD = "確認";
    public const string DONT_DISPLAY_TODAY_TEXT = "今天不再顯示";
    public const string OWNED_CAPTION = "持有";
    public const string PRICE_CAPTION = "消費";
    public const string AFTER_CAPTION = "購買後";
    public const string CURRENT_CAPTION = "目前";
    public const string NEXT_RANK_CAPTION = "擴充後";
    public const string PHANTASM_CAPTION = "靈P";
    public const string ORB_CAPTION = "神結晶";
    /// <summary>
    /// The clip group handed to every MotionClips.Attach here, for the host, the board, the result
    /// and the added-food figure alike.
    /// </summary>
    public const string CLIPS = "LectureRoom";
    /// <summary>
    /// Sizes the popup's button array and also divides the dialog's width, so a higher count makes
    /// each button narrower rather than the row longer.
    /// </summary>
    public const int FOOD_BUTTON_COUNT = 4;
    /// <summary>
    /// The bonus boxes stand 250 apart from x 30 and are 230 wide, so three end at 760, within the
    /// gauge's right edge at 790. A fourth would reach 1010.
    /// </summary>
    public const int FOOD_EFFECT_COUNT = 3;
    /// <summary>
    /// Slots stand 20 apart, so the wide board is 5 * 270 = 1350 across. That 5 is written out in
    /// the sizes, while the loops run to LectureRoomRoot.UNIT_COUNT; a change in the number of
    /// slots must touch both, and the two-row sums of the narrow form as well.
    /// </summary>
    public const float SLOT_WIDTH = 250;
    public const float SLOT_HEIGHT = 470;

    /// <summary>Where the host stands: in the strip left of the board, below the speech bubble.</summary>
    public static readonly Vector3 UNIT_NODE_POSITION = new(-9.95f, -0.35f, 0);

    /// <summary>
    /// Where the host stands on a screen taller than wide: at the right, beside the speech bubble, from the headers
    /// down to the report's top, its feet beside the board's first row of slots, which stands at the left.
    /// </summary>
    public static readonly Vector3 NARROW_UNIT_NODE_POSITION = new(2.89f, 9.8f, 0);
    public const float NARROW_UNIT_NODE_SCALE = 1.3f;

    // Narrow, the board and the result stand across the width below the speech, their slots three above two and the
    // food row's parts one below another; a little shrunk, so that the speech keeps its place under the headers.
    private const float NARROW_SCALE = 0.9f;
    /// <summary>
    /// The width before shrinking. Divided by the scale here and multiplied by it when the node is
    /// scaled, it comes out at the reference width less 40, which leaves 20 free on each side of a
    /// centred node.
    /// </summary>
    private static readonly float NarrowWidth = (UiNode.NarrowReference.X - 40) / NARROW_SCALE;
    /// <summary>
    /// Holds three layers: the gauge from 30 to 160 below the top, the two buttons from 190, and
    /// the bonuses in the last 180 (150 high, 30 above the edge). The buttons therefore have the
    /// 130 between 190 and 320 to fit in.
    /// </summary>
    private const float NARROW_FOOD_HEIGHT = 500;
    /// <summary>
    /// Used in both forms, unlike the names beside it that begin with NARROW. The rows of
    /// ResultPanel are counted against this height.
    /// </summary>
    private const float RESULT_SLOT_HEIGHT = 380;
    /// <summary>
    /// Also the message's height in the wide form, where it stands 150 above the bottom: its top is
    /// then 450 below the result's top, and the slots end at 400.
    /// </summary>
    private const float NARROW_MESSAGE_HEIGHT = 300;
    /// <summary>
    /// The strip kept free under the narrow message for the close button, which stands 30 above the
    /// bottom in both forms.
    /// </summary>
    private const float NARROW_CLOSE_HEIGHT = 150;

    /// <summary>
    /// The slot's place on the narrow board: three in the first row from the left edge, leaving the host the
    /// right, two in the second, under the gaps of the first.
    /// </summary>
    private static Place NarrowSlot(int index, float height)
    {
        // With a pitch of 270, indexes 0 to 2 stand at x 30, 300 and 570. Index 3 gives row 1,
        // column 0, so x is 30 + 135 = 165, and index 4 stands at 435. For a height of 470 the
        // second row starts at -20 - 490 = -510. Y runs negative downwards from the top left
        // corner.
        const int perRow = 3;
        float pitch = SLOT_WIDTH + 20;
        const float left = 30;
        int row = index / perRow, column = index % perRow;
        return Place.TopLeft.By(left + column * pitch + (row == 0 ? 0 : pitch / 2), -20 - row * (height + 20));
    }

    /// <summary>
    /// Tied to the scene's path by the attribute; nothing in this class calls it. The steps depend
    /// on each other: the host's node and the canvas must exist before NarrowStand and the
    /// behaviours can refer to them, and the popups' parent before any popup.
    /// </summary>
    [Scene(LectureRoomBehaviour.SCENE_PATH)]
    private static void Build(Scene scene)
    {
        var root = WorldStage.Root(scene, "LectureRoom", UIColor.BackdropCool);
        var unitNode = new SceneObject("UnitNode");
        unitNode.SetParent(root);
        // The wide form's position and scale are set directly on the node; the narrow pair goes to
        // NarrowStand below, together with the canvas. A change to the host's stand usually needs
        // a look at both.
        unitNode.Transform.LocalPosition = UNIT_NODE_POSITION;
        unitNode.Transform.LocalScale = new Vector3(QuestScene.UNIT_NODE_SCALE, QuestScene.UNIT_NODE_SCALE, 1);

        var canvas = UiNode.Canvas("LectureRoomCanvas", 0, root).NarrowForm();
        MotionClips.Attach(unitNode, CLIPS, LectureRoomBehaviour.UNIT_IN, LectureRoomBehaviour.UNIT_OUT);
        NarrowStand.Set(unitNode, canvas.Object, NARROW_UNIT_NODE_POSITION, NARROW_UNIT_NODE_SCALE);
        // The behaviour sits on the canvas node itself, so the fields filled from here to the end
        // of the method are its only links to the board, the result, the speech and the popups.
        var room = canvas.Add<LectureRoomBehaviour>();
        room.m_unitParent = unitNode.Transform;
        room.m_unitPosition = canvas.Add<UnitPositionBehaviour>();
        // The area that a tap on the host speaks from lies over the host, in both forms.
        var speech = UnitSpeechLayout.Add(canvas, Place.TopLeft.Inset(40, 180), Place.Left.By(50, -160));
        // The null-forgiving marks only quiet the compiler: this code counts on
        // UnitSpeechLayout.Add having filled both the touch area and the root.
        UiNode.Of(speech.m_touchAreaGO!).Narrow(Place.TopRight.By(-10, -255), new Vector2(220, 480));
        speech.m_rootGO!.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1);
        // The speech is drawn at 0.7, so its name plate rises above it by only 0.7 of
        // NAME_PLATE_RISE; adding that much below the headers, and 10 more, keeps the plate clear
        // of them. The 0.7 stands here twice and once in the line above for the wide form, and the
        // two on this line must change together.
        UiNode.Of(speech.m_rootGO).Narrow(Place.TopLeft.By(20, -HeaderTemplates.NARROW_HEADERS_HEIGHT - 10 - UnitSpeechLayout.NAME_PLATE_RISE * 0.7f), 0.7f);
        room.UnitSpeech = speech;

        room.m_root = Board(canvas, room);
        room.m_result = Result(canvas);
        room.m_uiPanel = canvas.Fill("UiPanel").Rect;

        var popups = canvas.Fill("Popups");
        room.m_popupParent = popups.Object;
        room.UnitExpansionPopup = Expansion<LectureRoomUnitExpansionPopup>(popups, "UnitExpansionPopup", UNIT_EXPANSION_HEAD);
        room.FoodExpansionPopup = Expansion<LectureRoomFoodExpansionPopup>(popups, "FoodExpansionPopup", FOOD_EXPANSION_HEAD);
        room.FoodDistributionPopup = Distribution(popups);
        room.FoodAdditionPopup = Addition(popups);
        room.FoodDetailsPopup = Details(popups);
        room.FoodDistributionLimitOverPopup = LimitOver(popups);
    }

    // ---- the board ----

    private static LectureRoomRoot Board(UiNode canvas, LectureRoomBehaviour room)
    {
        // Wide, the 900 of height hold the slots from 20 to 490 below the top and the food row in
        // the lowest 380, 30 apart. Narrow, the height is 20 + 2 * 490 + 500 = 1500, in which the
        // second row of slots ends at 980 and the food row begins at 1000.
        var board = canvas.Box("Board", Place.Right.By(-40, -40), 5 * (SLOT_WIDTH + 20), 900)
            .Narrow(Place.Bottom.By(0, 30), new Vector2(NarrowWidth, 20 + 2 * (SLOT_HEIGHT + 20) + NARROW_FOOD_HEIGHT), NARROW_SCALE);
        var root = board.Add<LectureRoomRoot>();
        root.m_board = board.Object;
        // The three arrays run in parallel: the same index means the same slot in each, counted
        // from the left and, when narrow, row by row.
        root.m_slotTR = new Transform[LectureRoomRoot.UNIT_COUNT];
        root.m_joinGO = new SceneObject[LectureRoomRoot.UNIT_COUNT];
        root.m_lockedGO = new SceneObject[LectureRoomRoot.UNIT_COUNT];
        for (int i = 0; i < LectureRoomRoot.UNIT_COUNT; i++)
        {
            var slot = board.Box("Slot" + (i + 1), Place.TopLeft.By(i * (SLOT_WIDTH + 20), -20), SLOT_WIDTH, SLOT_HEIGHT)
                .Narrow(NarrowSlot(i, SLOT_HEIGHT));
            root.m_slotTR[i] = slot.Rect;
            var join = slot.Fill("Join");
            join.Image(UIColor.Join);
            // The binding carries no slot number, so a tap on any slot's join face reaches the
            // same handler.
            join.Add<Button>().OnClick.AddBinding(new Binding(root, nameof(LectureRoomRoot.OnJoinClick)));
            join.Box("Mark", Place.Center, SLOT_WIDTH, 120).Label(JOIN_TEXT, TextSize.Large);
            root.m_joinGO[i] = join.Hidden().Object;
            var locked = slot.Fill("Locked");
            locked.Image(UIColor.Dimmed(UIColor.SlotEmpty));
            // A locked slot opens the same way as the expansion button in the food row: both are
            // bound to OnUnitExpansionClick.
            locked.Add<Button>().OnClick.AddBinding(new Binding(root, nameof(LectureRoomRoot.OnUnitExpansionClick)));
            locked.Box("Text", Place.Center, SLOT_WIDTH, 80).Label(LOCKED_TEXT, TextSize.Info);
            // Both faces of a slot start hidden, so a slot shows neither until LectureRoomRoot has
            // its state and switches one on.
            root.m_lockedGO[i] = locked.Hidden().Object;
            // Only one unit panel is built, inside the first slot, and it is handed over hidden.
            // The other slots get none here, just their transform in m_slotTR.
            if (i == 0)
                root.m_unitDetailsGO = UnitPanel(slot);
        }

        var foodRow = board.Box("FoodRow", Place.BottomLeft.By(0, 20), 5 * (SLOT_WIDTH + 20) - 20, 360)
            .Narrow(Place.Bottom, new Vector2(NarrowWidth, NARROW_FOOD_HEIGHT));
        foodRow.Panel(raycast: false);
        // Narrow, the gauge, the two buttons side by side and the running bonuses stand one below another.
        root.m_foodGauge = GaugeBox(foodRow, "FoodGauge", Place.TopLeft.By(30, -30), 760);
        root.m_foodEffect = new LectureRoomFoodEffect[FOOD_EFFECT_COUNT];
        for (int i = 0; i < FOOD_EFFECT_COUNT; i++)
        {
            var effect = foodRow.Box("FoodEffect" + (i + 1), Place.BottomLeft.By(30 + i * 250, 30), 230, 150);
            var fx = effect.Add<LectureRoomFoodEffect>();
            effect.Frame("well");
            // Bound to the box's own component and not to the root, so the component that receives
            // the tap is the one that holds this bonus's icon and countdown.
            effect.Add<Button>().OnClick.AddBinding(new Binding(fx, nameof(LectureRoomFoodEffect.OnClick)));
            fx.m_icon = effect.Box("Icon", Place.Top.By(0, -10), 90, 90).Image(Color.White, raycast: false);
            fx.m_countdownText = effect.Box("Countdown", Place.Bottom.By(0, 8), 226, 44).Label("", TextSize.Small);
            effect.Hidden();
            root.m_foodEffect[i] = fx;
        }
        foodRow.Box("FoodButton", Place.Right.By(-30, 60), UiSize.Button).Narrow(Place.TopLeft.By(30, -190))
            .Button(FOOD_TEXT, root, nameof(LectureRoomRoot.OnFoodDistributionClick));
        // Narrow, the x is the first button's left edge (30), its width and a gap of 30, which
        // puts the two side by side whatever UiSize.Button is.
        foodRow.Box("UnitExpansionButton", Place.Right.By(-30, -80), UiSize.Button).Narrow(Place.TopLeft.By(60 + UiSize.Button.X, -190))
            .Button(EXPANSION_TEXT, root, nameof(LectureRoomRoot.OnUnitExpansionClick), "secondary");
        MotionClips.Attach(board, CLIPS, "LectureRoomIn", "LectureRoomOut");
        board.Hidden();
        return root;
    }

    /// <summary>A slot's unit panel: tapping it changes the unit; the trust icon raises its trust.</summary>
    private static LectureRoomUnitDetails UnitPanel(UiNode slot)
    {
        var panel = slot.Fill("UnitDetails");
        var details = panel.Add<LectureRoomUnitDetails>();
        panel.Panel();
        panel.Add<Button>().OnClick.AddBinding(new Binding(details, nameof(LectureRoomUnitDetails.OnUnitChange)));
        // Each row is as tall as its line, so that no text stands on the next.
        details.m_thumbnail = panel.Box("Thumbnail", Place.Top.By(0, -12), 150, 150).Image(Color.White, raycast: false);
        details.m_level = panel.Box("Level", Place.Top.By(0, -164), SLOT_WIDTH - 20, 48).Label("", TextSize.Strong);
        details.m_motivation = panel.Box("Motivation", Place.TopRight.By(-10, -10), 64, 64).Image(Color.White, raycast: false);
        var trust = panel.Box("TrustUp", Place.TopLeft.By(10, -10), 90, 64);
        // The button's template makes its own label, which is looked up by the child name "Text"
        // and shrunk to fit a box only 90 wide. If the template named that child otherwise, the
        // lookup would give null and the scene's build would fail here.
        trust.Button(TRUST_TEXT, details, nameof(LectureRoomUnitDetails.OnTrustUp)).Owner.Find("Text")!.GetComponent<Label>()!.ShrinkToFit(TextSize.Caption);
        details.m_trust = trust.Hidden().Object;
        details.m_name = panel.Box("Name", Place.Top.By(0, -213), SLOT_WIDTH - 20, 44).Label("", TextSize.Info);
        details.m_rare = ListLayout.Stars(panel.Box("Rare", Place.Top.By(0, -257), 200, 36), 5, 36, 36);
        panel.Box("NextCaption", Place.Top.By(0, -294), SLOT_WIDTH - 20, 34).Label(NEXT_CAPTION, TextSize.Caption);
        // The experience to the next level is written in a blue-grey that reads on a light plate; on the dark panel
        // it was faint.
        panel.Box("NextPlate", Place.Top.By(0, -329), SLOT_WIDTH - 40, 48).Image(UIColor.Paper, raycast: false);
        details.m_nextExp = panel.Box("NextExp", Place.Top.By(0, -329), SLOT_WIDTH - 20, 48).Label("", TextSize.Strong);
        panel.Box("FigureCaption", Place.Top.By(0, -378), SLOT_WIDTH - 20, 34).Label(FIGURE_CAPTION, TextSize.Caption);
        details.m_getExp = panel.Box("GetExp", Place.Top.By(0, -412), SLOT_WIDTH - 20, 48).Label("", TextSize.Strong);
        details.m_getExp.Color = UIColor.Reached;
        panel.Hidden();
        return details;
    }

    /// <summary>A food gauge: its bar, "value/limit" and the time until the food runs out.</summary>
    private static LectureRoomFoodGauge GaugeBox(UiNode parent, string name, Place place, float width)
    {
        // The top line needs 732 of width: the caption takes 0 to 200, the value 210 to 370, the
        // limit 372 to 532 and the countdown the last 200. The board passes 760; a narrower gauge
        // would let the countdown run into the limit.
        var box = parent.Box(name, place, width, 130);
        var gauge = box.Add<LectureRoomFoodGauge>();
        box.Box("Caption", Place.TopLeft, 200, 44).Label(FOOD_GAUGE_CAPTION, TextSize.Info, TextAlignment.MiddleLeft);
        var bar = box.Box("Bar", Place.BottomLeft, width, 40);
        var fill = bar.Gauge();
        gauge.m_gauge = fill.Object.GetComponent<UIImage>()!;
        // Filled horizontally, the bar shows a share of its width according to the image's fill
        // amount, so the gauge's component can set a ratio without resizing the node.
        gauge.m_gauge.Type = ImageType.Filled;
        gauge.m_gauge.FillMethod = FillMethod.Horizontal;
        // Aligned right, against a limit aligned left that starts 2 further on, so the two read as
        // one figure however many digits each has.
        gauge.m_value = box.Box("Value", Place.TopLeft.By(210, 0), 160, 44).Label("", TextSize.Strong, TextAlignment.MiddleRight);
        gauge.m_limit = box.Box("Limit", Place.TopLeft.By(372, 0), 160, 44).Label("", TextSize.Info, TextAlignment.MiddleLeft);
        var countdown = box.Box("Countdown", Place.TopRight, 200, 44);
        gauge.m_countdownText = countdown.Label("", TextSize.Info, TextAlignment.MiddleRight);
        gauge.m_countdown = countdown.Hidden().Object;
        return gauge;
    }

    // ---- the result ----

    private static LectureRoomResult Result(UiNode canvas)
    {
        // Takes the board's place: the same anchor, offset and width in both forms. Narrow, the
        // height is 20 + 2 * 400 + 300 + 150 = 1270, lower than the board's 1500, because the
        // slots are shorter and there is no food row.
        var node = canvas.Box("Result", Place.Right.By(-40, -40), 5 * (SLOT_WIDTH + 20), 900)
            .Narrow(Place.Bottom.By(0, 30), new Vector2(NarrowWidth,
                20 + 2 * (RESULT_SLOT_HEIGHT + 20) + NARROW_MESSAGE_HEIGHT + NARROW_CLOSE_HEIGHT), NARROW_SCALE);
        var result = node.Add<LectureRoomResult>();
        node.Panel();
        result.m_slotTR = new Transform[LectureRoomRoot.UNIT_COUNT];
        for (int i = 0; i < LectureRoomRoot.UNIT_COUNT; i++)
        {
            // Starts at 10 where the board's slots start at 0, so the five are centred: the last
            // ends at 10 + 1080 + 250 = 1340 of 1350.
            var slot = node.Box("ResultSlot" + (i + 1), Place.TopLeft.By(10 + i * (SLOT_WIDTH + 20), -20), SLOT_WIDTH, RESULT_SLOT_HEIGHT)
                .Narrow(NarrowSlot(i, RESULT_SLOT_HEIGHT));
            result.m_slotTR[i] = slot.Rect;
            // As on the board, one panel is built in the first slot and handed over hidden.
            if (i == 0)
                result.m_unitResultGO = ResultPanel(slot);
        }
        var message = node.Box("Message", Place.Bottom.By(0, 150), 5 * (SLOT_WIDTH + 20) - 80, NARROW_MESSAGE_HEIGHT)
            .Narrow(Place.Bottom.By(0, NARROW_CLOSE_HEIGHT), new Vector2(NarrowWidth - 80, NARROW_MESSAGE_HEIGHT));
        result.m_messageText = message.Label("", TextSize.Body);
        result.m_messageText.HorizontalOverflow = HorizontalOverflow.Wrap;
        node.Box("CloseButton", Place.Bottom.By(0, 30), UiSize.Button).Button(CLOSE_TEXT, result, nameof(LectureRoomResult.OnClose));
        MotionClips.Attach(node, CLIPS, "LectureRoomResultIn", "LectureRoomResultOut");
        node.Hidden();
        return result;
    }

    /// <summary>
    /// A slot's panel in the result, with no buttons. The rows end with the gained experience at
    /// 324 below the top, and the gauge, placed from the bottom, begins at 380 - 48 = 332; a lower
    /// RESULT_SLOT_HEIGHT would push the gauge up into the text.
    /// </summary>
    private static LectureRoomUnitResult ResultPanel(UiNode slot)
    {
        var panel = slot.Fill("UnitResult");
        var unit = panel.Add<LectureRoomUnitResult>();
        panel.Frame("well", raycast: false);
        unit.m_thumbnail = panel.Box("Thumbnail", Place.Top.By(0, -20), 160, 160).Image(Color.White, raycast: false);
        unit.m_motivation = panel.Box("Motivation", Place.TopRight.By(-10, -10), 56, 56).Image(Color.White, raycast: false);
        unit.m_name = panel.Box("Name", Place.Top.By(0, -190), SLOT_WIDTH - 20, 44).Label("", TextSize.Info);
        unit.m_level = panel.Box("Level", Place.Top.By(0, -234), SLOT_WIDTH - 20, 44).Label("", TextSize.Strong);
        unit.m_getExp = panel.Box("GetExp", Place.Top.By(0, -280), SLOT_WIDTH - 20, 44).Label("", TextSize.Strong);
        unit.m_getExp.Color = UIColor.Reached;
        var bar = panel.Box("Gauge", Place.Bottom.By(0, 24), SLOT_WIDTH - 40, 24);
        unit.m_gauge = bar.Gauge().Object.GetComponent<UIImage>()!;
        unit.m_gauge.Type = ImageType.Filled;
        unit.m_gauge.FillMethod = FillMethod.Horizontal;
        panel.Hidden();
        return unit;
    }

    // ---- popups ----

    private static (UiNode Root, UiNode Frame) Popup(UiNode parent, string name, string head, float height)
    {
        // Each popup starts from the shared dialog: the width is fixed and only the height is the
        // caller's. The template's body text is switched off because the callers lay out their own
        // contents in the frame. The root comes back hidden and is where the caller adds the
        // popup's component; the frame is where its contents go.
        var size = UiSize.Dialog;
        var (root, frame, headText, body) = PopupTemplates.DialogFrame(name, size.X, height);
        headText.Text = head;
        body.Owner.SetActive(false);
        root.Object.SetParent(parent.Object);
        root.Hidden();
        return (root, frame);
    }

    /// <summary>
    /// A row with a fixed caption at the left and a value at the right, 200 each with 20 between.
    /// Only the value's label is returned, since the caption does not change after the build.
    /// </summary>
    private static Label Figure(UiNode frame, string name, string caption, Place place)
    {
        var row = frame.Box(name, place, 420, 50);
        row.Box("Caption", Place.Left, 200, 50).Label(caption, TextSize.Info, TextAlignment.MiddleLeft);
        return row.Box("Value", Place.Right, 200, 50).Label("", TextSize.Strong, TextAlignment.MiddleRight);
    }

    /// <summary>
    /// The close button in the middle of the dialog's left half, a quarter of the width from the
    /// centre; the confirming button of each caller stands at the same distance on the right. The
    /// method's name arrives as a string, so callers pass it with nameof to have the compiler check
    /// it.
    /// </summary>
    private static void Close(UiNode frame, Component popup, string method)
    {
        var back = frame.Box("BackButton", Place.Bottom.By(-UiSize.Dialog.X / 4, 40), UiSize.Button);
        back.Button(CLOSE_TEXT, popup, method, "secondary");
        back.Add<BackKeyBehavior>();
    }

    /// <summary>
    /// Builds both expansion popups. The fields and the click handlers belong to the base class, so
    /// one layout serves the two, and a type derived from it needs no more than a parameterless
    /// constructor.
    /// </summary>
    private static T Expansion<T>(UiNode parent, string name, string head) where T : LectureRoomExpansionPopupBase, new()
    {
        var (root, frame) = Popup(parent, name, head, UiSize.Dialog.Y);
        var popup = root.Add<T>();
        popup.m_current = Figure(frame, "Current", CURRENT_CAPTION, Place.Center.By(0, 150));
        // The next rank, the price and the orbs share this node, while the current figure stays
        // outside it, so switching m_contents off leaves the current figure in view.
        var contents = frame.Box("Contents", Place.Center.By(0, -40), 460, 260);
        popup.m_next = Figure(contents, "Next", NEXT_RANK_CAPTION, Place.Top);
        popup.m_price = Figure(contents, "Price", PRICE_CAPTION, Place.Top.By(0, -60));
        popup.m_orbsNow = Figure(contents, "OrbsNow", OWNED_CAPTION, Place.Top.By(0, -120));
        popup.m_orbsAfter = Figure(contents, "OrbsAfter", AFTER_CAPTION, Place.Top.By(0, -180));
        popup.m_contents = contents.Object;
        var buy = frame.Box("ExpansionButton", Place.Bottom.By(UiSize.Dialog.X / 4, 40), UiSize.Button);
        buy.Button(EXPAND_TEXT, popup, nameof(LectureRoomExpansionPopupBase.OnExpansionClick));
        popup.m_expansionButton = buy.Object;
        Close(frame, popup, nameof(LectureRoomExpansionPopupBase.OnBackClick));
        return popup;
    }

    private static LectureRoomFoodDistributionPopup Distribution(UiNode parent)
    {
        var (root, frame) = Popup(parent, "FoodDistributionPopup", DISTRIBUTION_HEAD, UiSize.Dialog.Y * 1.3f);
        var popup = root.Add<LectureRoomFoodDistributionPopup>();
        float width = UiSize.Dialog.X;
        popup.m_foodGauge = GaugeBox(frame, "FoodGauge", Place.Top.By(0, -150), width - 120);
        popup.m_foodButton = new LectureRoomFoodDistributionButton[FOOD_BUTTON_COUNT];
        // The row keeps 40 free at each side and 5 on both sides of each button. In a dialog 1000
        // wide the pitch would be 230 and a button 220, with the first at x 45 and the second at
        // 275.
        float pitch = (width - 80) / FOOD_BUTTON_COUNT;
        for (int i = 0; i < FOOD_BUTTON_COUNT; i++)
        {
            var node = frame.Box("FoodButton" + (i + 1), Place.Left.By(40 + i * pitch + 5, 0), pitch - 10, 240);
            var button = node.Add<LectureRoomFoodDistributionButton>();
            // The button's index equals its place in m_foodButton, so the two must be filled from
            // the same counter.
            button.m_index = i;
            node.Frame("well");
            var click = node.Add<Button>();
            click.OnClick.AddBinding(new Binding(button, nameof(LectureRoomFoodDistributionButton.OnDistributionClick)));
            node.Add<CounterButtonIntervalBehaviour>();
            button.m_image = node.Box("Image", Place.Top.By(0, -10), 100, 100).Image(Color.White, raycast: false);
            button.m_name = node.Box("Name", Place.Top.By(0, -114), pitch - 20, 40).Label("", TextSize.Info);
            button.m_valueText = node.Box("Value", Place.Top.By(0, -156), pitch - 20, 34).Label("", TextSize.Caption);
            button.m_count = node.Box("Count", Place.Top.By(0, -192), pitch - 20, 40).Label("", TextSize.Strong);
            popup.m_foodButton[i] = button;
        }
        var shot = frame.Box("AddValue", Place.Top.By(0, -230), 200, 60);
        var oneShot = shot.Add<LectureRoomFoodAddValueOneShot>();
        oneShot.textMesh = shot.Label("", TextSize.Large);
        oneShot.textMesh.Color = UIColor.Reached;
        // The clip's name is read from the component just added rather than repeated here, so it
        // must already have its value when the component is made.
        MotionClips.Attach(shot, CLIPS, oneShot.clipName);
        popup.m_addFoodValOneShot = oneShot;
        shot.Hidden();
        var expansion = frame.Box("ExpansionButton", Place.Bottom.By(UiSize.Dialog.X / 4, 40), UiSize.Button);
        expansion.Button(FOOD_EXPANSION_TEXT, popup, nameof(LectureRoomFoodDistributionPopup.OnExpansionClick));
        popup.m_expansionButtonGO = expansion.Object;
        Close(frame, popup, nameof(LectureRoomFoodDistributionPopup.OnBackClick));
        return popup;
    }

    /// <summary>
    /// One way of paying, with its caption and three figures. The labels go out through the out
    /// parameters straight into the popup's fields; the returned object lets the popup show or hide
    /// the whole block at once.
    /// </summary>
    private static SceneObject Currency(UiNode frame, string name, string caption, Place place, out Label price, out Label owned, out Label after)
    {
        var block = frame.Box(name, place, 420, 170);
        block.Box("Caption", Place.Top, 420, 40).Label(caption, TextSize.Info);
        price = Figure(block, "Price", PRICE_CAPTION, Place.Top.By(0, -44));
        owned = Figure(block, "Owned", OWNED_CAPTION, Place.Top.By(0, -86));
        after = Figure(block, "After", AFTER_CAPTION, Place.Top.By(0, -128));
        return block.Object;
    }

    private static LectureRoomFoodAdditionPopup Addition(UiNode parent)
    {
        var (root, frame) = Popup(parent, "FoodAdditionPopup", ADDITION_HEAD, UiSize.Dialog.Y * 1.4f);
        var popup = root.Add<LectureRoomFoodAdditionPopup>();
        // Looked up by name in what the dialog template built. A missing "BackPanel" would not
        // fail here but leave null in the field, to show only when the popup uses it.
        popup.m_backPanel = root.Object.Find("BackPanel")!;
        popup.m_image = frame.Box("Image", Place.TopLeft.By(60, -150), 140, 140).Image(Color.White, raycast: false);
        popup.m_name = frame.Box("Name", Place.TopLeft.By(220, -150), 400, 50).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        popup.m_owned = Figure(frame, "Owned", OWNED_CAPTION, Place.TopRight.By(-60, -150));
        var description = frame.Box("Description", Place.TopLeft.By(220, -205), 700, 50);
        popup.m_description = description.Label("", TextSize.Info, TextAlignment.MiddleLeft);
        var bonus = frame.Box("Bonus", Place.TopLeft.By(220, -260), 700, 90);
        popup.m_bonus = bonus.Label("", TextSize.Info, TextAlignment.MiddleLeft);
        popup.m_bonus.HorizontalOverflow = HorizontalOverflow.Wrap;
        // The object that holds the bonus label itself, so hiding it hides the text and nothing
        // else.
        popup.m_bonusParent = bonus.Object;
        // The blocks are 420 wide and stand 230 to either side of the centre, which leaves 40
        // between them.
        popup.m_phantasmBlock = Currency(frame, "PhantasmBlock", PHANTASM_CAPTION, Place.Center.By(-230, -60),
            out popup.m_phantasmPrice, out popup.m_phantasmOwned, out popup.m_phantasmAfter);
        popup.m_orbBlock = Currency(frame, "OrbBlock", ORB_CAPTION, Place.Center.By(230, -60),
            out popup.m_orbPrice, out popup.m_orbOwned, out popup.m_orbAfter);
        var counter = frame.Box("Counter", Place.Bottom.By(0, 150), 700, 70);
        counter.Box("MinusButton", Place.Left, 120, 70).Button("－", popup, nameof(LectureRoomFoodAdditionPopup.OnMinusClick), "secondary");
        popup.m_count = counter.Box("Count", Place.Center, 200, 70).Label("", TextSize.Large);
        counter.Box("PlusButton", Place.Right.By(-140, 0), 120, 70).Button("＋", popup, nameof(LectureRoomFoodAdditionPopup.OnPlusClick), "secondary");
        counter.Box("PlusTenButton", Place.Right, 120, 70).Button("+10", popup, nameof(LectureRoomFoodAdditionPopup.OnPlusTenClick), "secondary");
        var buy = frame.Box("BuyButton", Place.Bottom.By(UiSize.Dialog.X / 4, 40), UiSize.Button);
        buy.Button(BUY_TEXT, popup, nameof(LectureRoomFoodAdditionPopup.OnAdditionClick));
        popup.m_buyButton = buy.Object;
        Close(frame, popup, nameof(LectureRoomFoodAdditionPopup.OnBackClick));
        return popup;
    }

    private static LectureRoomFoodDetailsPopup Details(UiNode parent)
    {
        var (root, frame) = Popup(parent, "FoodDetailsPopup", DETAILS_HEAD, UiSize.Dialog.Y);
        var popup = root.Add<LectureRoomFoodDetailsPopup>();
        popup.m_image = frame.Box("Image", Place.TopLeft.By(60, -150), 140, 140).Image(Color.White, raycast: false);
        popup.m_name = frame.Box("Name", Place.TopLeft.By(220, -150), 600, 50).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        popup.m_description = frame.Box("Description", Place.TopLeft.By(220, -210), 700, 50).Label("", TextSize.Info, TextAlignment.MiddleLeft);
        popup.m_bonus = frame.Box("Bonus", Place.Center.By(0, -60), 800, 100).Label("", TextSize.Info);
        popup.m_bonus.HorizontalOverflow = HorizontalOverflow.Wrap;
        // This popup has nothing to confirm, so its only button stands in the middle and is built
        // here, not by Close, which would put it in the left half.
        var back = frame.Box("BackButton", Place.Bottom.By(0, 40), UiSize.Button);
        back.Button(CLOSE_TEXT, popup, nameof(LectureRoomFoodDetailsPopup.OnBackClick), "secondary");
        back.Add<BackKeyBehavior>();
        return popup;
    }

    private static LectureRoomFoodDistributionLimitOverPopup LimitOver(UiNode parent)
    {
        var (root, frame) = Popup(parent, "FoodLimitOverPopup", LIMIT_OVER_HEAD, UiSize.Dialog.Y * 1.2f);
        var popup = root.Add<LectureRoomFoodDistributionLimitOverPopup>();
        popup.m_backPanel = root.Object.Find("BackPanel")!;
        // A second gauge, apart from the one in the distribution popup; each popup fills its own.
        popup.m_foodGauge = GaugeBox(frame, "FoodGauge", Place.Top.By(0, -150), UiSize.Dialog.X - 120);
        popup.m_image = frame.Box("Image", Place.Left.By(60, 0), 120, 120).Image(Color.White, raycast: false);
        popup.m_message = frame.Box("Message", Place.Center.By(70, 0), UiSize.Dialog.X - 280, 150).Label("", TextSize.Body);
        popup.m_message.HorizontalOverflow = HorizontalOverflow.Wrap;
        var check = frame.Box("DontDisplayToday", Place.Bottom.By(0, 150), 420, 60);
        var box = check.Box("Box", Place.Left, 60, 60);
        box.Frame("field");
        var mark = box.Box("Mark", Place.Center, 40, 40).Image(UIColor.Accent, raycast: false);
        // The toggle sits on the whole row, not on the small box, so the row of 420 by 60 with its
        // text belongs to it. The mark is its graphic, which the toggle shows or hides with its
        // value.
        var toggle = check.Add<Toggle>();
        toggle.Graphic = mark;
        toggle.ValueChangedBindings.Add(new Binding(popup, nameof(LectureRoomFoodDistributionLimitOverPopup.OnDontDisplayTodayClick)));
        check.Box("Text", Place.Left.By(80, 0), 340, 60).Label(DONT_DISPLAY_TODAY_TEXT, TextSize.Info, TextAlignment.MiddleLeft);
        popup.m_dontDisplayToday = toggle;
        frame.Box("UseButton", Place.Bottom.By(UiSize.Dialog.X / 4, 40), UiSize.Button)
            .Button(USE_TEXT, popup, nameof(LectureRoomFoodDistributionLimitOverPopup.OnDistributionClick));
        Close(frame, popup, nameof(LectureRoomFoodDistributionLimitOverPopup.OnBackClick));
        return popup;
    }
}
