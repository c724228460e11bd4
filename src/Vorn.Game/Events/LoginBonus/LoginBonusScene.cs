using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;
using VornEvent;

/// <summary>
/// The layouts of the login bonuses: the daily bonus scene (calendar, unit, bubble, reward panels), the event bonus
/// scene (pictures, rows of day cells, unit, panels), the day cell both boards share, the stamp effect and the bubble.
/// </summary>
public static class LoginBonusScene
{
    public const string GET_TEXT = "本日獎勵";
    public const string NEXT_TEXT = "明日獎勵";
    public const string STAMP_TEXT = "GET";
    public const string NEXT_MARK_TEXT = "NEXT";
    public const string TAP_TEXT = "點擊畫面繼續";
    public const string CALENDAR_TEXT = "每日登入獎勵";

    /// <summary>Half the world's visible height: a hundred reference pixels a world unit.</summary>
    public const float CAMERA_SIZE = 5.4f;
    public const int BACK_ORDER = -100;
    /// <summary>
    /// Where the unit stands on a wide screen: right of the calendar, between the speech above and the reward panels
    /// below, which cover no more than its feet.
    /// </summary>
    public static readonly Vector3 UNIT_STAGE_POSITION = new(5.2f, 0.4f, 0);

    /// <summary>
    /// Where the unit stands on a screen taller than wide, whose camera sees the same height and a narrower world: in
    /// the middle, smaller, its head just below the speech under the board, with the reward panels over its feet, as
    /// the wide screen has them.
    /// </summary>
    public static readonly Vector3 NARROW_UNIT_STAGE_POSITION = new(-0.3f, -1.96f, 0);
    public const float NARROW_UNIT_STAGE_SCALE = 0.62f;
    /// <summary>Where the unit stands on the event bonus's tall screen: as on the daily one's, below the speech under the board.</summary>
    public static readonly Vector3 NARROW_EVENT_UNIT_STAGE_POSITION = new(-0.3f, -1.66f, 0);
    public const float NARROW_EVENT_UNIT_STAGE_SCALE = 0.68f;
    public static readonly Vector2 DayCellSize = new(160, 210);
    public static readonly Vector2 CalendarCellSize = new(164, 138);
    public const int EVENT_CELLS = 16;
    public const int EVENT_ROWS = 3;

    /// <summary>The file of the login bonuses' clips.</summary>
    public const string CLIPS = "LoginBonus";

    /// <summary>
    /// The daily bubble's width: wide, it stands right of the calendar, which leaves it this much of the screen;
    /// narrow, under the calendar.
    /// </summary>
    private const float DAILY_SPEECH_WIDTH = 560;

    [Template(LoginBonusBehaviour.UNIT_SPEECH_PATH)]
    private static SceneObject BuildSpeech()
    {
        var owner = UiNode.Root("UnitSpeech");
        UnitSpeechLayout.Add(owner, Place.Center, Place.Center.By(0, -300), width: DAILY_SPEECH_WIDTH);
        return owner.Object;
    }

    /// <summary>The stamp played over today's icon: it drops onto the cell with its sound.</summary>
    [Template(LoginBonusCell.STAMP_EFFECT_PATH)]
    private static SceneObject BuildStampEffect()
    {
        var root = UiNode.Root("EventLogInItemGet", Place.Center, 130, 130);
        Stamp(root);
        root.Add<EventLoginItemGet>();
        MotionClips.Attach(root, CLIPS, LoginBonusCell.STAMP_CLIP);
        return root.Hidden().Object;
    }

    private static UIImage Stamp(UiNode node)
    {
        var image = node.Image(UIColor.Alert with { A = 0.7f }, raycast: false);
        node.Fill("Text").Label(STAMP_TEXT, TextSize.Strong);
        return image;
    }

    /// <summary>A world with the unit stage on the right and a backdrop canvas drawn behind it; returns the stage.</summary>
    private static (SceneObject Stage, Transform Parent, UnitPositionBehaviour Position, UiNode Back) World(Scene scene, string name)
    {
        var camera = new SceneObject(name + "Camera");
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        var cam = camera.AddComponent<Camera>();
        cam.OrthographicSize = CAMERA_SIZE;
        cam.BackgroundColor = UIColor.Backdrop;
        scene.AddRoot(camera);
        var back = UiNode.Canvas(name + "BGCanvas", BACK_ORDER);
        back.Object.GetComponent<Canvas>()!.RenderMode = CanvasRenderMode.Camera;
        back.Fill("Back").Image(UIColor.Backdrop, raycast: false);
        scene.AddRoot(back.Object);

        var stage = new SceneObject("UnitStage");
        stage.Transform.LocalPosition = UNIT_STAGE_POSITION;
        var parent = new SceneObject("UnitParent");
        parent.SetParent(stage);
        var position = stage.AddComponent<UnitPositionBehaviour>();
        MotionClips.Attach(stage, CLIPS, LoginBonusBehaviour.UNIT_IN_CLIP);
        scene.AddRoot(stage);
        return (stage, parent.Transform, position, back);
    }

    // On a screen taller than wide: the calendar or board below the title, the speech just below it, the reward
    // panels above the foot.
    private const float NARROW_BOARD_TOP = 140;
    private const float CALENDAR_WIDTH = 1240, CALENDAR_HEIGHT = 880;
    private static readonly float NARROW_CALENDAR_SCALE = (UiNode.NarrowReference.X - 40) / CALENDAR_WIDTH;
    private const float EVENT_BOARD_HEIGHT = 700, NARROW_SPEECH_GAP = 12;
    // The calendar ends at its frame, so the daily bubble's name plate, which rises above the bubble, keeps the gap.
    private static readonly Place NARROW_DAILY_SPEECH = Place.Top.By(0, -(NARROW_BOARD_TOP + CALENDAR_HEIGHT * NARROW_CALENDAR_SCALE + NARROW_SPEECH_GAP + UnitSpeechLayout.NAME_PLATE_RISE));
    private static readonly Place NARROW_EVENT_SPEECH = Place.Top.By(0, -(NARROW_BOARD_TOP + EVENT_BOARD_HEIGHT + NARROW_SPEECH_GAP));

    /// <summary>A reward panel: the title, the icon, the name and the count, fading in and out by its clips.</summary>
    private static (SceneObject Panel, UIImage Image, Label Name, Label Num) RewardPanel(UiNode parent, string name, string title, Place place, string inClip, string outClip)
    {
        var panel = parent.Box(name, place, 620, 220).Narrow(Place.Bottom.By(0, 100));
        panel.Add<CanvasGroup>();
        panel.Panel(raycast: false);
        panel.Box("Title", Place.TopLeft.By(30, -16), 400, 56).Label(title, TextSize.Strong, TextAlignment.MiddleLeft).Color = UIColor.Highlight;
        var image = panel.Box("Icon", Place.Left.By(30, -24), 130, 130).Image(Color.White, raycast: false);
        var label = panel.Box("Name", Place.Left.By(190, -4), 400, 60).Label("", TextSize.Heading, TextAlignment.MiddleLeft);
        var num = panel.Box("Num", Place.BottomRight.By(-30, 20), 300, 56).Label("", TextSize.Heading, TextAlignment.MiddleRight);
        MotionClips.Attach(panel, CLIPS, inClip, outClip);
        panel.Hidden();
        return (panel.Object, image, label, num);
    }

    [Scene(LoginBonusBehaviour.SCENE_PATH)]
    private static void BuildDaily(Scene scene)
    {
        var (stage, unitParent, position, _) = World(scene, "LoginBonus");
        // Narrow, the title, the calendar, the speech and the reward panels stand one below another.
        var root = UiNode.Canvas("LoginBonusCanvas").NarrowForm();
        NarrowStand.Set(stage, root.Object, NARROW_UNIT_STAGE_POSITION, NARROW_UNIT_STAGE_SCALE);
        var screen = root.Add<LoginBonusBehaviour>();
        MotionClips.Attach(root, CLIPS, LoginBonusBehaviour.OPEN_CLIP);
        screen.m_unitGO = stage;
        screen.m_unitParentTR = unitParent;
        screen.m_unitPosition = position;

        root.Box("Title", Place.TopLeft.By(60, -30), 800, 80).Narrow(Place.TopLeft.By(40, -30))
            .Label(CALENDAR_TEXT, TextSize.Title, TextAlignment.MiddleLeft);
        var calendar = root.Box("Calendar", Place.Left.By(50, -30), CALENDAR_WIDTH, CALENDAR_HEIGHT)
            .Narrow(Place.Top.By(0, -NARROW_BOARD_TOP), NARROW_CALENDAR_SCALE);
        calendar.Panel(raycast: false);
        var tvc = TableViewLayout.Build<LoginBonusCell>(calendar, "TableView", new Vector2(1200, 840), CalendarCellSize, 6, 6);
        tvc.m_padding = new RectOffset(6, 6, 6, 6);
        screen.m_tvc = tvc;
        var cell = (LoginBonusCell)tvc.m_rowBase!.m_cellBase!;
        var c = UiNode.Of(cell.Owner);
        c.Frame("plate", raycast: false);
        // The reward's name and its count each take a line of their own under the picture: side by side, a long
        // name ran into a five-figure count.
        cell.m_thumbnail = c.Box("Thumbnail", Place.Top.By(0, -6), 58, 58).Image(Color.White, raycast: false);
        cell.m_name = c.Box("Name", Place.Top.By(0, -66), 150, 34).Label("", TextSize.Caption, TextAlignment.MiddleCenter);
        cell.m_num = c.Box("Num", Place.Top.By(0, -100), 150, 34).Label("", TextSize.Caption, TextAlignment.MiddleCenter);
        var stamp = c.Box("Stamp", Place.Top.By(0, -2), 110, 62);
        Stamp(stamp);
        cell.m_stampGO = stamp.Hidden().Object;

        // The holder has no fade of its own: showing it zeroes the first fade below it, the bubble's, which its
        // line then fades in. One on the holder would stay at nothing and hide every line.
        var speech = root.Box("Speech", Place.Right.By(-40, 330), DAILY_SPEECH_WIDTH, 230).Narrow(NARROW_DAILY_SPEECH);
        screen.m_speechGO = speech.Object;
        var white = root.Fill("White");
        white.Add<CanvasGroup>();
        white.Image(Color.White, raycast: false);
        MotionClips.Attach(white, CLIPS, LoginBonusBehaviour.UNIT_IN_WITH_WHITE_CLIP);
        screen.m_whiteGO = white.Hidden().Object;

        (screen.m_getGO, screen.m_getThumbnail, screen.m_getName, screen.m_getNum) =
            RewardPanel(root, "GetPanel", GET_TEXT, Place.BottomRight.By(-40, 60), LoginBonusBehaviour.GET_IN_CLIP, LoginBonusBehaviour.GET_OUT_CLIP);
        (screen.m_nextGO, screen.m_nextThumbnail, screen.m_nextName, screen.m_nextNum) =
            RewardPanel(root, "NextPanel", NEXT_TEXT, Place.BottomRight.By(-40, 60), LoginBonusBehaviour.NEXT_IN_CLIP, LoginBonusBehaviour.NEXT_OUT_CLIP);

        var touch = root.Fill("TouchField");
        touch.Image(Color.Clear);
        touch.Add<Button>().OnClick.AddBinding(new Binding(screen, nameof(LoginBonusBehaviour.OnTouch)));
        touch.Box("Hint", Place.Bottom.By(0, 10), 600, 44).Label(TAP_TEXT, TextSize.Small).Color = UIColor.InkMuted;
        screen.m_touchFieldGO = touch.Hidden().Object;
        scene.AddRoot(root.Object);
    }

    /// <summary>
    /// A day cell of the login bonus boards: the day badge, the icon with its count and name, the stamp, the next
    /// mark and the stamp effect; holding it opens the reward's details.
    /// </summary>
    public static EventLoginbonusCell DayCell(UiNode parent, string name, bool hold)
    {
        var node = parent.Box(name, Place.TopLeft, DayCellSize);
        var cell = node.Add<EventLoginbonusCell>();
        node.Frame("plate", raycast: hold);
        if (hold)
            cell.itemButton = node.Add<VornButtonHold>();
        var badge = node.Box("DayBadge", Place.Top.By(0, 14), 120, 40);
        badge.Frame("badge", raycast: false);
        cell.dailyLabel = badge.Fill("Text").Label("", TextSize.Caption);
        // The count stands under the icon, right-aligned clear of the frame, so that one of five digits keeps off
        // the icon's corner and the cell's edge.
        cell.itemIcon = node.Box("Icon", Place.Top.By(0, -28), 88, 88).Image(Color.White, raycast: false);
        cell.itemNumLabel = node.Box("Num", Place.Top.By(0, -120), 136, 36).Label("", TextSize.Small, TextAlignment.MiddleRight);
        cell.itemNameLabel = node.Box("Name", Place.Bottom.By(0, 6), 150, 38).Label<VornNameText>("", TextSize.Caption);
        var stamp = node.Box("Stamp", Place.Top.By(0, -28), 88, 88);
        cell.stampIcon = Stamp(stamp);
        stamp.Hidden();
        // Over the icon's lower half, clear of the count under it.
        var next = node.Box("Next", Place.Top.By(0, -66), 130, 40);
        cell.nextIcon = next.Image(UIColor.Highlight, raycast: false);
        next.Fill("Text").Label(NEXT_MARK_TEXT, TextSize.Small).Color = UIColor.ButtonText;
        next.Hidden();
        var effect = node.Box("StampEffect", Place.Top.By(0, -28), 88, 88);
        Stamp(effect);
        effect.Add<EventLoginItemGet>();
        MotionClips.Attach(effect, CLIPS, EventLoginbonusCell.STAMP_CLIP);
        cell.stampEffectObj = effect.Hidden().Object;
        return cell;
    }

    [Scene(EventLoginBonusManager.SCENE_PATH)]
    private static void BuildEvent(Scene scene)
    {
        var (stage, unitParent, position, back) = World(scene, "EventLoginBonus");
        // Narrow, as the daily one's: the board, the speech and the reward panels one below another.
        var root = UiNode.Canvas("EventLoginBonusCanvas").NarrowForm();
        NarrowStand.Set(stage, root.Object, NARROW_EVENT_UNIT_STAGE_POSITION, NARROW_EVENT_UNIT_STAGE_SCALE);
        var manager = root.Add<EventLoginBonusManager>();
        var page = root.Add<EventLoginBonusDirectingController>();
        manager.frontPage = page;

        var bg = back.Fill("BGImage").Add<RawImage>();
        bg.RaycastTarget = false;
        page.bgImage = bg;
        var front = back.Box("FrontImage", Place.Right, 900, 1080).Add<RawImage>();
        front.RaycastTarget = false;
        page.frontImage = front;

        var tap = root.Fill("BGButton");
        tap.Image(Color.Clear);
        page.bgButton = tap.Add<Button>();

        var board = root.Box("Board", Place.Left.By(50, 40), 1040, EVENT_BOARD_HEIGHT).Narrow(Place.Top.By(0, -NARROW_BOARD_TOP));
        // The rows in use stand in the board's middle: an event of two rows left the lower third of the screen bare.
        var rows = board.Add<VerticalLayoutGroup>();
        rows.Spacing = 16;
        rows.ChildAlignment = TextAlignment.MiddleLeft;
        var parents = new Transform[EVENT_ROWS];
        for (int r = 0; r < EVENT_ROWS; r++)
        {
            var row = board.Strip("Row" + r, DayCellSize.Y);
            row.Add<LayoutElement>().PreferredHeightValue = DayCellSize.Y;
            var cells = row.Add<HorizontalLayoutGroup>();
            cells.Spacing = 10;
            cells.ChildAlignment = TextAlignment.MiddleLeft;
            parents[r] = row.Rect;
        }
        page.iconParents = parents;
        var items = new EventLoginbonusCell[EVENT_CELLS];
        for (int i = 0; i < EVENT_CELLS; i++)
        {
            // The page's own taps step the presentation on: its cells open no details.
            items[i] = DayCell(UiNode.Of(parents[0].Owner), "Day" + (i + 1), hold: false);
        }
        page.iconItems = items;

        page.m_unitGO = stage;
        page.unitAnimation = stage;
        page.m_unitParentTR = unitParent;
        page.m_unitPosition = position;
        var speech = root.Box("Speech", Place.Right.By(-40, 330), 760, 230).Narrow(NARROW_EVENT_SPEECH);
        page.speechRoot = speech.Rect;
        var bubble = speech.Fill("BubbleTemplate");
        UnitSpeechLayout.Add(bubble, Place.Center, Place.Center.By(0, -300));
        page.bubbleTemplate = bubble.Hidden().Object;
        speech.Hidden();

        var forward = root.Fill("ForwardRoot");
        page.forwardRoot = forward.Object;
        UIImage getImage, nextImage;
        (page.forwardGetAnimation, getImage, page.getName, page.getNum) =
            RewardPanel(forward, "GetPanel", GET_TEXT, Place.BottomRight.By(-40, 60), EventLoginBonusDirectingController.GET_IN_CLIP, EventLoginBonusDirectingController.GET_OUT_CLIP);
        (page.forwardNextAnimation, nextImage, page.nextName, page.nextNum) =
            RewardPanel(forward, "NextPanel", NEXT_TEXT, Place.BottomRight.By(-40, 60), EventLoginBonusDirectingController.NEXT_IN_CLIP, EventLoginBonusDirectingController.NEXT_OUT_CLIP);
        page.getImage = getImage;
        page.nextImage = nextImage;
        var next = forward.Box("NextButton", Place.Bottom.By(0, 10), 600, 44);
        next.Image(Color.Clear);
        next.Fill("Text").Label(TAP_TEXT, TextSize.Small).Color = UIColor.InkMuted;
        page.nextButton = next.Add<Button>();
        forward.Hidden();

        var cover = root.Fill("Cover");
        manager.coverImage = cover.Image(Color.Black, raycast: false);
        cover.Hidden();
        scene.AddRoot(root.Object);
    }
}
