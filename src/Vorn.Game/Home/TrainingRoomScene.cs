/*
 * Assembles the training room's tree of objects in code and fills in the fields that its
 * behaviours read while running. Build makes the camera, the backdrop, the host's stand and the
 * main canvas, then calls one helper for the board and one for each popup, storing what they
 * return on the TrainingRoomBehaviour. The helpers share SkillPanel, Mark, Buttons and Popup, so a
 * change to one of those shows in several places. Slots, skill cells and textbooks are built once
 * each as templates. Parts meant to appear later are hidden at the end of their helper, after
 * their fields are set.
 */
using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The training room scene: the host unit on the left of the world, the board of slots on the right, the headers
/// and the unit list over it, and the three popups parked under the popup parent until they open.
/// </summary>
public static class TrainingRoomScene
{
    /// <summary>The textbook popup's frame on a screen taller than wide.</summary>
    private static readonly Vector2 TEXTBOOK_NARROW_SIZE = new(1040, 1680);

    /// <summary>A textbook's cell in the textbook popup.</summary>
    public static readonly Vector2 TEXTBOOK_CELL = new(200, 270);

    /// <summary>
    /// Texts the player reads. EXPANSION_TEXT labels both the locked slot's button and the
    /// expansion popup's, and BACK_TEXT the back button of all three popups, so a change to either
    /// shows in each of those places.
    /// </summary>
    public const string JOIN_TEXT = "特訓";
    public const string EMPTY_TEXT = "空位";
    public const string LOCKED_TEXT = "未開放";
    public const string EXPANSION_TEXT = "擴張";
    public const string CANCEL_TEXT = "中斷";
    public const string TIME_CAPTION = "剩餘時間";
    public const string LEVEL_CAPTION = "Lv";
    public const string TURN_CAPTION = "回合";
    public const string SKILL_HEAD_TEXT = "選擇技能";
    public const string TEXTBOOK_HEAD_TEXT = "選擇指南書";
    public const string EXPANSION_HEAD_TEXT = "道場擴張";
    public const string DECIDE_TEXT = "決定";
    public const string START_TEXT = "開始特訓";
    public const string BACK_TEXT = "返回";
    public const string LEVEL_MAX_TEXT = "已達最大值";
    public const string EXP_CAPTION = "經驗值";
    public const string TRAINING_TIME_CAPTION = "所需時間";
    public const string SLOT_NOW_CAPTION = "目前欄位";
    public const string SLOT_NEXT_CAPTION = "擴張後";
    public const string PRICE_CAPTION = "消耗神結晶";
    public const string OWNED_CAPTION = "持有神結晶";
    public const string AFTER_CAPTION = "剩餘神結晶";
    public const string ARROW_TEXT = "→";

    /// <summary>
    /// Passed to MotionClips.Attach for the host's stand as well as the board, so the in and out
    /// clips of both belong under this one name.
    /// </summary>
    private const string CLIPS = "TrainingRoom";

    /// <summary>Half the world's visible height: a hundred reference pixels a world unit.</summary>
    public const float CAMERA_SIZE = 5.4f;

    /// <summary>Where the host unit stands: the left third of the world.</summary>
    public static readonly Vector3 UNIT_PARENT_POSITION = new(-6.4f, 0, 0);

    /// <summary>
    /// Where the host stands on a screen taller than wide, whose world is as high but far narrower: between the speech
    /// bubble below the headers and the board at the foot, right of the bubble.
    /// </summary>
    public static readonly Vector3 NARROW_UNIT_PARENT_POSITION = new(1.19f, 2.19f, 0);
    /// <summary>
    /// Goes to NarrowStand.Set together with the narrow position. The two are tuned as a pair: a
    /// larger host needs its place checked again against the bubble and the board.
    /// </summary>
    public const float NARROW_UNIT_PARENT_SCALE = 0.8f;
    /// <summary>
    /// Used twice in Build, to shrink the speech bubble and to shrink the allowance for its name
    /// plate, so that the offset stays right when the scale changes.
    /// </summary>
    private const float NARROW_SPEECH_SCALE = 0.7f;

    /// <summary>
    /// Serves as the template's size, the grid's cell size and the base of the board's size.
    /// SkillPanel and the rows inside a slot are placed by fixed numbers, so they must be checked
    /// when this changes.
    /// </summary>
    public static readonly Vector2 SLOT_SIZE = new(540, 380);

    /// <summary>
    /// The attribute ties this builder to the scene path; nothing in this class calls it. The order
    /// matters: the main canvas comes before the host's stand, which needs it, and each root is
    /// added to the scene once its content is complete.
    /// </summary>
    [Scene(TrainingRoomBehaviour.SCENE_PATH)]
    private static void Build(Scene scene)
    {
        // The camera stands 10 units in front of the plane where z is 0, on which the host stands.
        // An orthographic size of 5.4 shows 10.8 units of height, which is 1080 reference pixels
        // at a hundred a unit.
        var camera = new SceneObject("TrainingRoomCamera");
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        var cam = camera.AddComponent<Camera>();
        cam.OrthographicSize = CAMERA_SIZE;
        cam.BackgroundColor = UIColor.BackdropCool;
        scene.AddRoot(camera);

        // Drawn through the camera with a low order, the backdrop stays behind the host; a canvas
        // laid over the screen would cover it. It takes no raycasts, so it can't catch a press.
        var back = UiNode.Canvas("TrainingRoomBGCanvas", -100);
        back.Object.GetComponent<Canvas>()!.RenderMode = CanvasRenderMode.Camera;
        back.Fill("Back").Image(UIColor.BackdropCool, raycast: false);
        scene.AddRoot(back.Object);

        // Created before the host's stand although it joins the scene last, because UnitScaler
        // takes its Canvas and NarrowStand its object.
        var root = UiNode.Canvas("TrainingRoomCanvas").NarrowForm();
        var units = new SceneObject("UnitObject");
        units.AddComponent<UnitScaler>().m_canvas = root.Object.GetComponent<Canvas>();
        var unitParent = new SceneObject("UnitParent");
        // Parented before it is placed, so that the position counts from UnitObject, the node
        // carrying the UnitScaler.
        unitParent.SetParent(units);
        unitParent.Transform.LocalPosition = UNIT_PARENT_POSITION;
        var position = unitParent.AddComponent<UnitPositionBehaviour>();
        MotionClips.Attach(unitParent, CLIPS, TrainingRoomBehaviour.UNIT_IN, TrainingRoomBehaviour.UNIT_OUT);
        // UNIT_PARENT_POSITION, set above, holds for wide screens; this adds the place and scale
        // for tall ones.
        NarrowStand.Set(unitParent, root.Object, NARROW_UNIT_PARENT_POSITION, NARROW_UNIT_PARENT_SCALE);
        scene.AddRoot(units);

        // TrainingRoomRoot uses this behaviour's speech and its skill and textbook popups without
        // a null check, so those fields must be filled here before the room is shown.
        var room = root.Add<TrainingRoomBehaviour>();
        room.m_unitParent = unitParent.Transform;
        room.m_unitPosition = position;
        // Between the title header, which would hide the name plate rising above the bubble, and the host's head.
        room.m_unitSpeech = UnitSpeechLayout.Add(root, Place.Left.By(10, 260), Place.Left.By(330, -120));
        // The touch area gets a place and size of its own on a tall screen, apart from the
        // bubble's, because the host stands elsewhere there.
        UiNode.Of(room.m_unitSpeech.m_touchAreaGO!).Narrow(Place.TopLeft.By(580, -370), new Vector2(480, 760));
        // The bubble's top lies below the headers by a gap of 10 plus the name plate's rise at the
        // bubble's scale: a rise of 50 would take 35. Without that term the plate would reach up
        // into the headers.
        UiNode.Of(room.m_unitSpeech.m_rootGO!).Narrow(Place.TopLeft.By(20,
            -HeaderTemplates.NARROW_HEADERS_HEIGHT - 10 - UnitSpeechLayout.NAME_PLATE_RISE * NARROW_SPEECH_SCALE), NARROW_SPEECH_SCALE);

        var panel = root.Fill("UIPanel");
        room.m_uiPanel = panel.Rect;
        room.m_root = Board(panel);

        // Added after UIPanel, so that as the later sibling it is drawn over the board and an open
        // popup covers the slots.
        var popups = root.Fill("PopupParent");
        room.m_popupParent = popups.Object;
        room.m_skillPopup = SkillPopup(popups);
        room.m_textbookPopup = TextbookPopup(popups);
        room.m_expansionPopup = ExpansionPopup(popups);
        scene.AddRoot(root.Object);
    }

    /// <summary>
    /// Builds the board with one slot. TrainingRoomRoot.Initialize later copies that slot under the
    /// same parent until there is one for each slot of the highest rank, and the grid places the
    /// copies.
    /// </summary>
    private static TrainingRoomRoot Board(UiNode panel)
    {
        // Narrow, the four slots stand at the foot, fitted to the width, and the unit and its speech above them.
        var size = new Vector2(SLOT_SIZE.X * 2 + 30, SLOT_SIZE.Y * 2 + 30);
        // The size is two slots and a gap each way: 2 * 540 + 30 = 1110 by 2 * 380 + 30 = 790. The
        // narrow scale leaves 20 at each side; a reference width of 1150, for example, would give
        // 1110 / 1110 = 1.
        var node = panel.Box("Board", Place.Right.By(-40, -50), size).Narrow(Place.Bottom.By(0, 40), (UiNode.NarrowReference.X - 40) / size.X);
        var board = node.Add<TrainingRoomRoot>();
        // The player must be kept in m_animation: TrainingRoomRoot holds its update passes back
        // while the clip plays, and runs none at all when the field is null.
        board.m_animation = MotionClips.Attach(node, CLIPS, TrainingRoomRoot.BOARD_IN, TrainingRoomRoot.BOARD_OUT);
        // Two fixed columns put slots 1 and 2 above 3 and 4. The board's height is worked out for
        // two rows, so a rank with more than four slots would need a new size.
        var grid = node.Add<GridLayoutGroup>();
        grid.CellSize = SLOT_SIZE;
        grid.Spacing = new Vector2(30, 30);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        board.m_slotTemplate = Slot(node, board);
        return board;
    }

    /// <summary>
    /// Builds three panels over the same area, for a running training, a free slot and a locked
    /// one. TrainingRoomRoot chooses between them through SetSlot, Empty and Lock.
    /// </summary>
    private static TrainingRoomSlot Slot(UiNode board, TrainingRoomRoot root)
    {
        var node = board.Box("Slot1", Place.TopLeft, SLOT_SIZE);
        var slot = node.Add<TrainingRoomSlot>();
        slot.m_root = root;

        var active = node.Fill("Active");
        active.Panel();
        slot.m_activeGO = active.Object;
        var thumb = active.Box("Thumbnail", Place.TopLeft.Inset(16, 20), 130, 130);
        thumb.Frame("well", raycast: false);
        slot.m_thumbnail = thumb.Fill("Face").Image(Color.White, raycast: false);
        // The offset runs left and up, so the icon juts 6 out of the portrait's corner. It is
        // added after the face and is therefore drawn over it.
        slot.m_roleIcon = thumb.Box("Role", Place.TopLeft.By(-6, 6), 52, 52).Image(Color.White, raycast: false);
        slot.m_level = active.Box("Level", Place.TopLeft.Inset(16, 156), 130, 44).Label("", TextSize.Body);
        slot.m_name = active.Box("Name", Place.TopLeft.Inset(162, 16), 360, 50).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        // The panel ends at 162 + 362 = 524 of 540, keeping the margin of 16, and at 70 + 210 =
        // 280 of 380. The 100 left below hold the time, whose caption reaches 62 + 34 = 96 up from
        // the foot, and the cancel button.
        slot.m_skill = SkillPanel(active, "Skill", Place.TopLeft.Inset(162, 70), 362, 210);
        active.Box("TimeCaption", Place.BottomLeft.Inset(16, 62), 200, 34).Label(TIME_CAPTION, TextSize.Caption, TextAlignment.MiddleLeft);
        slot.m_lateTime = active.Box("LateTime", Place.BottomLeft.Inset(16, 12), 280, 50).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        active.Box("CancelButton", Place.BottomRight.Inset(16, 16), UiSize.SmallButton)
            .Button(CANCEL_TEXT, slot, nameof(TrainingRoomSlot.OnCancelClick), "secondary");

        var empty = node.Fill("Empty");
        empty.Frame("well");
        slot.m_emptyGO = empty.Object;
        empty.Box("Caption", Place.Center.By(0, 70), 400, 60).Label(EMPTY_TEXT, TextSize.Body);
        empty.Box("JoinButton", Place.Center.By(0, -40), UiSize.Button).Button(JOIN_TEXT, slot, nameof(TrainingRoomSlot.OnJoinClick));

        var locked = node.Fill("Locked");
        locked.Image(UIColor.Shade);
        slot.m_lockedGO = locked.Object;
        locked.Box("Caption", Place.Center.By(0, 70), 400, 60).Label(LOCKED_TEXT, TextSize.Body);
        locked.Box("ExpansionButton", Place.Center.By(0, -40), UiSize.Button)
            .Button(EXPANSION_TEXT, slot, nameof(TrainingRoomSlot.OnExpansionClick), "secondary");

        // All three start hidden, so a slot shows nothing until TrainingRoomRoot.DisplayUpdate has
        // drawn it.
        active.Hidden();
        empty.Hidden();
        locked.Hidden();
        return slot;
    }

    /// <summary>A skill's panel: icon, name, level, turns, its effects at that level, and its experience with a gauge.</summary>
    internal static TrainingRoomSkill SkillPanel(UiNode parent, string name, Place place, float w, float h)
    {
        // Widths and heights follow from w and h because the panel is used at 362 by 210 in a
        // slot, 1000 by 176 in a skill cell and 700 by 200 in the textbook popup. Offsets from the
        // corners are fixed.
        var node = parent.Box(name, place, w, h);
        node.Frame("plate", raycast: false);
        var skill = node.Add<TrainingRoomSkill>();
        skill.m_icon = node.Box("Icon", Place.TopLeft.Inset(10, 10), 64, 64).Image(Color.White, raycast: false);
        // The name's line is taller than its box: the row below keeps clear of it.
        skill.m_name = node.Box("Name", Place.TopLeft.Inset(84, 4), w - 94, 40).Label("", TextSize.Body, TextAlignment.MiddleLeft);
        node.Box("LevelCaption", Place.TopLeft.Inset(84, 54), 44, 32).Label(LEVEL_CAPTION, TextSize.Caption, TextAlignment.MiddleLeft);
        skill.m_level = node.Box("Level", Place.TopLeft.Inset(128, 52), 60, 36).Label("", TextSize.Body, TextAlignment.MiddleLeft);
        node.Box("TurnCaption", Place.TopLeft.Inset(196, 54), 80, 32).Label(TURN_CAPTION, TextSize.Caption, TextAlignment.MiddleLeft);
        skill.m_turn = node.Box("Turn", Place.TopLeft.Inset(270, 52), 60, 36).Label("", TextSize.Body, TextAlignment.MiddleLeft);
        // Keeps 94 free above for the name and level rows and 54 below for the experience and
        // gauge. A height of 210 leaves 62 for the text and 176 leaves 28, so h must stay well
        // above 148.
        skill.m_description = node.Box("Description", Place.TopLeft.Inset(10, 94), w - 20, h - 148).Label("", TextSize.Caption, TextAlignment.UpperLeft);
        // Effects can be longer than the panel is wide; without wrapping they would run out at its
        // side.
        skill.m_description.HorizontalOverflow = HorizontalOverflow.Wrap;
        // Right-aligned and ending 110 from the edge, exactly where ExpSpan begins with its 100 of
        // width and 10 of margin, so the two labels read as one line.
        skill.m_exp = node.Box("Exp", Place.BottomRight.Inset(110, 30), 120, 32).Label("", TextSize.Caption, TextAlignment.MiddleRight);
        skill.m_expSpan = node.Box("ExpSpan", Place.BottomRight.Inset(10, 30), 100, 32).Label("", TextSize.Caption, TextAlignment.MiddleLeft);
        var gauge = node.Box("Gauge", Place.Bottom.By(0, 10), w - 20, 14);
        gauge.Frame("gaugeTrack", raycast: false);
        var fill = gauge.Fill("Fill").Image(Color.White, raycast: false);
        // The fill covers the whole track and shows a share of its solid sprite from the side, so
        // the gauge moves by its fill amount and not by resizing the node.
        fill.Sprite = HudArt.Solid("Exp");
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        skill.m_gauge = fill;
        return skill;
    }

    /// <summary>A cell's selection mark, behind what the cell shows: its picture shows while the toggle is on.</summary>
    private static Toggle Mark(UiNode cell)
    {
        // Callers add the mark before the cell's other content, which keeps it behind. The toggle
        // isn't interactable: the press belongs to the cell's own button, and the toggle just
        // carries the selected state.
        var node = cell.Fill("Toggle");
        var toggle = node.Add<Toggle>();
        toggle.Interactable = false;
        var on = node.Fill("On");
        on.Frame("tabSelected", raycast: false);
        // Frame has to run first, since it puts the image on the node that is fetched here.
        toggle.Graphic = on.Object.GetComponent<UIImage>();
        return toggle;
    }

    /// <summary>
    /// Adds the decide and back buttons at the frame's foot and binds them to the target's methods
    /// by name. SkillPopup finds the first one again as "DecideButton", so that name must stay.
    /// </summary>
    private static void Buttons(UiNode frame, Component target, string decideText, string decide, string back)
    {
        // The buttons stand a quarter of the frame's width either side of the middle: 325 for a
        // width of 1300. On a tall screen it is half a button plus 20, which leaves a gap of 40
        // between them.
        var size = frame.Rect.SizeDelta;
        // Narrow, the two stand side by side in the middle, within a frame as wide as the screen.
        float narrow = UiSize.Button.X / 2 + 20;
        frame.Box("DecideButton", Place.Bottom.By(size.X / 4, 40), UiSize.Button).Narrow(Place.Bottom.By(narrow, 40)).Button(decideText, target, decide);
        frame.Box("BackButton", Place.Bottom.By(-size.X / 4, 40), UiSize.Button).Narrow(Place.Bottom.By(-narrow, 40))
            .Button(BACK_TEXT, target, back, "secondary").Owner.AddComponent<BackKeyBehavior>();
    }

    /// <summary>
    /// A popup parked under the popup parent: the dialog frame with its head, no body text, and its controller; with
    /// <paramref name="narrow"/>, the frame's size on a screen taller than wide (see <see cref="PopupTemplates.NarrowFrame"/>).
    /// </summary>
    private static (UiNode Root, UiNode Frame, T Popup) Popup<T>(UiNode parent, string name, float w, float h, string headText, Vector2? narrow = null)
        where T : Component, new()
    {
        // The popup comes back still visible, so that each caller can fill the frame and then hide
        // the root as its last step. The controller sits on the root, not on the frame.
        var (root, frame, head, body) = PopupTemplates.DialogFrame(name, w, h);
        if (narrow is { } size)
            PopupTemplates.NarrowFrame(frame, head, size);
        root.Object.SetParent(parent.Object);
        head.Text = headText;
        body.Owner.SetActive(false);
        return (root, frame, root.Add<T>());
    }

    private static TrainingRoomSkillSelectPopup SkillPopup(UiNode parent)
    {
        var (root, frame, popup) = Popup<TrainingRoomSkillSelectPopup>(parent, "SkillSelectPopup", 1300, 960, SKILL_HEAD_TEXT);
        // Runs from 140 to 770 below the frame's top, leaving 190 of the 960 for the buttons.
        var content = frame.Box("Content", Place.Top.By(0, -140), 1200, 630);
        var list = content.Add<VerticalLayoutGroup>();
        list.Spacing = 16;
        // The one cell built here is the template handed to the popup in m_cellTemplate; the
        // layout group stacks the cells with a gap of 16.
        var cellNode = content.Box("SkillCell1", Place.Top, 1200, 200);
        cellNode.Frame("well");
        var cell = cellNode.Add<TrainingRoomSkillCell>();
        cell.m_popup = popup;
        cell.m_toggle = Mark(cellNode);
        cellNode.Add<VornButton>().OnClick.AddBinding(new Binding(cell, nameof(TrainingRoomSkillCell.OnSelectClick)));
        // The skill ends at 16 + 1000 = 1016 of 1200 and the badge begins at 1200 - 20 - 150 =
        // 1030, so the two stay apart.
        cell.m_skill = SkillPanel(cellNode, "Skill", Place.Left.By(16, 0), 1000, 176);
        var max = cellNode.Box("LevelMax", Place.Right.By(-20, 0), 150, 60);
        max.Badge(LEVEL_MAX_TEXT, "badgeCalm");
        cell.m_levelMaxPanel = max.Hidden().Object;
        popup.m_cellTemplate = cell;
        Buttons(frame, popup, DECIDE_TEXT, nameof(TrainingRoomSkillSelectPopup.OnDecideClick), nameof(TrainingRoomSkillSelectPopup.OnBackClick));
        // Looked up by name, so it must follow the Buttons call.
        popup.m_decideButton = frame.Object.Find("DecideButton")!;
        root.Hidden();
        return popup;
    }

    private static TrainingRoomTextbookSelectPopup TextbookPopup(UiNode parent)
    {
        // Narrow, the frame stands as wide as the screen and taller: the skill, the textbooks and their details one
        // below another.
        var (root, frame, popup) = Popup<TrainingRoomTextbookSelectPopup>(parent, "TextbookSelectPopup", 1600, 980, TEXTBOOK_HEAD_TEXT, TEXTBOOK_NARROW_SIZE);
        // Wide, the skill and the list share the left column, from 50 to 750, and the details
        // start at 1600 - 50 - 740 = 810. Narrow, they stack: skill 140 to 340, list 360 to 800,
        // details 820 to 1480, which leaves 200 of the 1680 for the buttons.
        popup.m_skill = SkillPanel(frame, "Skill", Place.TopLeft.Inset(50, 140), 700, 200);
        UiNode.Of(popup.m_skill.Owner).Narrow(Place.Top.By(0, -140));

        var view = frame.Box("ScrollView", Place.TopLeft.Inset(50, 360), 700, 440).Narrow(Place.Top.By(0, -360));
        view.Frame("well", raycast: false);
        var content = view.VerticalScroll();
        var grid = content.Add<GridLayoutGroup>();
        // No column count is set, so the width decides: three cells need 3 * 200 + 2 * 16 + 40 =
        // 672 of the view's 700, and a fourth would need 888. A wider cell could cost a column.
        grid.CellSize = new Vector2(TEXTBOOK_CELL.X, TEXTBOOK_CELL.Y);
        grid.Spacing = new Vector2(16, 16);
        grid.Padding = new RectOffset(20, 20, 20, 20);
        popup.m_content = content.Rect;

        // The template lies inside the scrolled content, so that the grid sizes and places it
        // there.
        var entryNode = content.Box("Textbook1", Place.TopLeft, TEXTBOOK_CELL);
        entryNode.Panel();
        var entry = entryNode.Add<TrainingRoomTextbook>();
        entry.m_popup = popup;
        entry.m_toggle = Mark(entryNode);
        var press = entryNode.Add<ItemButton>();
        press.OnClick.AddBinding(new Binding(entry, nameof(TrainingRoomTextbook.OnSelectClick)));
        // The count and the bonus stand above the selection mark's lower edge, which would cross their feet.
        entry.m_thumbnail = entryNode.Box("Thumbnail", Place.Top.By(0, -14), 150, 150).Image(Color.White, raycast: false);
        // Counted from the foot, the bonus takes 30 to 64 and the count 64 to 104, while the
        // picture ends at 270 - 14 - 150 = 106. There is no room to enlarge one without moving the
        // others.
        entry.m_count = entryNode.Box("Count", Place.Bottom.By(0, 64), 190, 40).Label("", TextSize.Body);
        entry.m_bonus = entryNode.Box("Bonus", Place.Bottom.By(0, 30), 190, 34).Label("", TextSize.Caption);
        popup.m_entryTemplate = entry;

        var detailsNode = frame.Box("Details", Place.TopRight.Inset(50, 140), 740, 660).Narrow(Place.Top.By(0, -820));
        detailsNode.Frame("plate", raycast: false);
        var details = detailsNode.Add<TrainingRoomTextbookDetails>();
        details.m_thumbnail = detailsNode.Box("Thumbnail", Place.TopLeft.Inset(24, 24), 180, 180).Image(Color.White, raycast: false);
        details.m_name = detailsNode.Box("Name", Place.TopLeft.Inset(230, 24), 490, 56).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        details.m_bonus = detailsNode.Box("Bonus", Place.TopLeft.Inset(230, 84), 490, 44).Label("", TextSize.Body, TextAlignment.MiddleLeft);
        detailsNode.Box("ExpCaption", Place.TopLeft.Inset(230, 136), 200, 44).Label(EXP_CAPTION, TextSize.Small, TextAlignment.MiddleLeft);
        details.m_exp = detailsNode.Box("Exp", Place.TopLeft.Inset(430, 132), 290, 50).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        detailsNode.Box("TimeCaption", Place.TopLeft.Inset(24, 230), 200, 44).Label(TRAINING_TIME_CAPTION, TextSize.Small, TextAlignment.MiddleLeft);
        details.m_time = detailsNode.Box("Time", Place.TopLeft.Inset(230, 226), 490, 50).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        details.m_description = detailsNode.Box("Description", Place.TopLeft.Inset(24, 300), 692, 330).Label("", TextSize.Body, TextAlignment.UpperLeft);
        details.m_description.HorizontalOverflow = HorizontalOverflow.Wrap;
        popup.m_details = details;

        Buttons(frame, popup, START_TEXT, nameof(TrainingRoomTextbookSelectPopup.OnStartClick), nameof(TrainingRoomTextbookSelectPopup.OnBackClick));
        root.Hidden();
        return popup;
    }

    /// <summary>
    /// Doesn't use Buttons, because its expand button must vanish with the contents while the back
    /// button stays.
    /// </summary>
    private static TrainingRoomExpansionPopup ExpansionPopup(UiNode parent)
    {
        var (root, frame, popup) = Popup<TrainingRoomExpansionPopup>(parent, "ExpansionPopup", 1100, 780, EXPANSION_HEAD_TEXT);
        const float row = 70, w = 900;
        // Adds a line with its caption at the left and returns the empty value label at the right
        // for the popup to fill. Line i starts i * 70 down and is 60 high, which leaves a gap of
        // 10.
        Label Row(UiNode under, int i, string caption)
        {
            var r = under.Box("Row" + i, Place.Top.By(0, -i * row), w, row - 10);
            r.Box("Caption", Place.Left, 360, row - 10).Label(caption, TextSize.Body, TextAlignment.MiddleLeft);
            return r.Box("Value", Place.Right, 300, row - 10).Label("", TextSize.Strong, TextAlignment.MiddleRight);
        }
        var slots = frame.Box("Slots", Place.Top.By(0, -150), w, row);
        popup.m_slotNow = Row(slots, 0, SLOT_NOW_CAPTION);
        // Starts one row below the current slot count. The height of 4 * 70 + 130 = 410 holds four
        // rows and the expand button, and ends at 630 of the frame's 780, above the back button.
        var contents = frame.Box("Contents", Place.Top.By(0, -150 - row), w, row * 4 + 130);
        popup.m_contents = contents.Object;
        popup.m_slotNext = Row(contents, 0, SLOT_NEXT_CAPTION);
        popup.m_price = Row(contents, 1, PRICE_CAPTION);
        popup.m_orbOwned = Row(contents, 2, OWNED_CAPTION);
        popup.m_orbAfter = Row(contents, 3, AFTER_CAPTION);
        // The expand button belongs to the contents: at the top rank it goes with them.
        contents.Box("ExpansionButton", Place.Bottom.By(0, 0), UiSize.Button)
            .Button(EXPANSION_TEXT, popup, nameof(TrainingRoomExpansionPopup.OnExpansionClick));
        // Stands on the frame and not in the contents, so the popup can still be closed when those
        // are hidden.
        frame.Box("BackButton", Place.Bottom.By(0, 40), UiSize.Button)
            .Button(BACK_TEXT, popup, nameof(TrainingRoomExpansionPopup.OnBackClick), "secondary")
            .Owner.AddComponent<BackKeyBehavior>();
        root.Hidden();
        return popup;
    }
}
