using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The home scene's layout: the favourite unit in the world behind the canvas, the name header, the menu panel
/// on the right, the footer along the bottom, the delivery panel, the news and view buttons, the banner strip,
/// the speech bubble, the view panel and the place where the facility popup and mail box go.
/// </summary>
public static class HomeScene
{
    public const string QUEST_TEXT = "出擊";
    public const string FORMATION_TEXT = "編成";
    public const string MEMBER_TEXT = "角色";
    public const string PICTURE_TEXT = "繪札";
    public const string GACHA_TEXT = "召喚";
    public const string SHOP_TEXT = "商店";
    public const string ITEM_TEXT = "道具";
    public const string MENU_TEXT = "選單";
    public const string MISSION_TEXT = "課題";
    public const string ALBUM_TEXT = "圖鑑";
    public const string TRADE_TEXT = "交換所";
    public const string PROFILE_TEXT = "個人資料";
    public const string MAIL_TEXT = "信箱";
    public const string FACILITY_TEXT = "設施";
    public const string ERRAND_TEXT = "派遣";
    public const string ERRAND_EX_TEXT = "派遣！";
    public const string EVENT_TEXT = "活動";
    public const string EXCHANGE_TEXT = "活動交換";
    public const string NEWS_TEXT = "公告";
    public const string VIEW_TEXT = "鑑賞";
    public const string DELIVERY_TEXT = "月卡";
    public const string DAYS_TEXT = "天";
    public const string BACK_TEXT = "返回";
    public const string CLOSED_TEXT = "未開放";

    /// <summary>The world's scale: one world unit is one reference pixel, as the backdrop is drawn.</summary>
    public const float CAMERA_SIZE = 540;

    /// <summary>
    /// The unit node's scale: a model is sized in the world units of the other screens' cameras (5.4 up from the
    /// centre), so under this pixel camera the node makes one of them a hundred reference pixels.
    /// </summary>
    public const float UNIT_NODE_SCALE = CAMERA_SIZE / CameraArea.BASE_SIZE;

    /// <summary>The backdrop sorts behind the unit model.</summary>
    public const int BACKDROP_ORDER = -100;

    public static readonly Vector3 UNIT_NODE_POSITION = new(-350, 0, 0);

    /// <summary>On a narrow screen the camera sees a narrower world: the unit stands nearer the middle, left of the menu.</summary>
    public static readonly Vector3 NARROW_UNIT_NODE_POSITION = new(-100, 0, 0);

    public static Vector3 UnitNodePosition(bool narrow) => narrow ? NARROW_UNIT_NODE_POSITION : UNIT_NODE_POSITION;

    /// <summary>The footer's scale in a narrow canvas: its width, with a margin, in the canvas's.</summary>
    public const float NARROW_FOOTER_SCALE = 0.75f;
    private const float NARROW_SPEECH_TOP = 1335;
    private const float MISSION_BALLOON_WIDTH = 1100;
    private const float NARROW_SPEECH_SCALE = 0.72f;

    /// <summary>Narrow, the event buttons' row: its bottom this far below the menu panel's, its middle this far left of the panel's.</summary>
    private const float NARROW_EVENT_BELOW_MENU = 365;
    private const float NARROW_EVENT_X = -60;

    public static readonly Color BADGE_COLOR = UIColor.Alert;

    [Scene(HomeRoutes.HOME)]
    private static void Build(Scene scene)
    {
        var world = new SceneObject("HomeWorld");
        var camera = new SceneObject("HomeCamera");
        camera.SetParent(world);
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        var cam = camera.AddComponent<Camera>();
        cam.OrthographicSize = CAMERA_SIZE;
        Backdrop(world);
        var unitNode = new SceneObject("UnitNode");
        unitNode.SetParent(world);
        unitNode.Transform.LocalPosition = UNIT_NODE_POSITION;
        unitNode.Transform.LocalScale = new Vector3(UNIT_NODE_SCALE, UNIT_NODE_SCALE, 1);
        var position = unitNode.AddComponent<UnitPositionBehaviour>();
        scene.AddRoot(world);

        // The world shows through: the canvas has no ground of its own.
        var root = UiNode.Canvas("HomeCanvas").NarrowForm();
        var home = root.Add<HomeBehaviour>();
        home.m_unitNode = unitNode.Transform;
        home.m_unitPosition = position;
        home.m_unitSpeech = UnitSpeechLayout.Add(root, Place.Center.By(160, 200), Place.Center.By(-350, -180));
        // Narrow, the bubble speaks from the free corner below the menu's column, which would otherwise stand over its
        // words, and beside the banners.
        UiNode.Of(home.m_unitSpeech.m_rootGO!).Narrow(Place.TopRight.By(-20, -NARROW_SPEECH_TOP), NARROW_SPEECH_SCALE);

        var panel = root.Fill("UIPanel");
        home.m_uiPanel = panel.Rect;
        NameHeader(panel, home);
        DeliveryPanel(panel, home);
        MenuPanel(panel, home);
        FooterPanel(panel, home);

        var news = panel.Box("NewsButton", Place.Left.By(20, 60), 220, 90);
        home.m_newsButton = news.Button(NEWS_TEXT, home, nameof(HomeBehaviour.OnNewsClicked));
        home.m_newsBadge = Badge(news);
        panel.Box("ViewButton", Place.Left.By(20, -50), 220, 90).Button(VIEW_TEXT, home, nameof(HomeBehaviour.OnViewClicked));
        home.m_bannerController = HomeBannerLayout.Build(panel);

        // In view mode a tap anywhere brings the home back, as its button does.
        var view = root.Fill("ViewPanel");
        view.Image(Color.Clear);
        view.Add<VornButton>().OnClick.AddBinding(new Binding(home, nameof(HomeBehaviour.OnHomeClicked)));
        view.Box("HomeButton", Place.BottomRight.Inset(40), UiSize.CornerButton).Button(BACK_TEXT, home, nameof(HomeBehaviour.OnHomeClicked));
        home.m_viewPanel = view.Hidden().Object;

        // The facility and mail popups have no narrow form: over a narrow screen they keep their wide look.
        home.m_popupParent = root.Fill("PopupParent").KeepWide().Object.Transform;

        scene.AddRoot(root.Object);
    }

    /// <summary>The drawn room behind the unit, in the built-in folder.</summary>
    public const string ROOM_PICTURE = "Graphics/Home/BG/Room";

    /// <summary>
    /// The room behind the unit, drawn in the world so that the model stands in front of it and stretched over the
    /// 1920 x 1080 reference; without its picture, a plain wall and floor.
    /// </summary>
    private static void Backdrop(SceneObject world)
    {
        if (BuiltInResources.LoadIfPresent<Sprite>(ROOM_PICTURE) is { } room)
        {
            var obj = new SceneObject("Room");
            obj.SetParent(world);
            obj.Transform.LocalPosition = new Vector3(0, 0, 1);
            obj.Transform.LocalScale = new Vector3(1920f * room.PixelsPerUnit / room.Rect.Width, 1080f * room.PixelsPerUnit / room.Rect.Height, 1);
            var renderer = obj.AddComponent<SpriteRenderer>();
            renderer.Sprite = room;
            renderer.SortingOrder = BACKDROP_ORDER;
            return;
        }
        var pixels = new byte[4 * 4 * 4];
        Array.Fill(pixels, (byte)255);
        var white = new Sprite(Texture.FromPixels(4, 4, pixels, "white"), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), default, "white", 4);
        (string Name, Vector2 At, Vector2 Size, string Colour)[] parts =
        [
            ("Wall", new Vector2(0, 100), new Vector2(1920, 880), "#27304A"),
            ("Floor", new Vector2(0, -440), new Vector2(1920, 200), "#3B3247"),
        ];
        foreach (var (name, at, size, colour) in parts)
        {
            var part = new SceneObject(name);
            part.SetParent(world);
            part.Transform.LocalPosition = new Vector3(at, 1);
            part.Transform.LocalScale = new Vector3(size, 1);
            var sprite = part.AddComponent<SpriteRenderer>();
            sprite.Sprite = white;
            sprite.Color = Color.FromHex(colour);
            sprite.SortingOrder = BACKDROP_ORDER;
        }
    }

    private static void NameHeader(UiNode panel, HomeBehaviour home)
    {
        // The player panel opens the profile, as its footer button does.
        // Narrow, the currency header has the top row to itself.
        var header = panel.Box("NameHeader", Place.TopLeft.Inset(20), 760, 170)
            .Narrow(Place.TopLeft.By(20, -130 * HeaderTemplates.NARROW_ITEM_HEADER_SCALE - 20));
        header.Panel();
        header.Add<VornButton>().OnClick.AddBinding(new Binding(home, nameof(HomeBehaviour.OnProfileClicked)));
        var icon = header.Box("PlayerIcon", Place.Left.By(15, 0), 140, 140);
        home.m_playerIcon = icon.Image(Color.White, raycast: false);
        icon.Hidden();
        home.m_playerName = header.Box("PlayerName", Place.TopLeft.By(175, -12), 560, 64).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        home.m_playerLevel = header.Box("PlayerLV", Place.TopLeft.By(175, -76), 300, 50).Label("", TextSize.Info, TextAlignment.MiddleLeft);
        var exp = header.Box("ExpGauge", Place.BottomLeft.By(175, 18), HomeBehaviour.EXP_BAR_WIDTH, 22);
        exp.Frame("gaugeTrack", raycast: false);
        var bar = exp.Box("ExpBar", Place.Left, 0, 22);
        bar.Frame("gaugeFill", raycast: false);
        home.m_expBar = bar.Rect;
        home.m_nameHeader = header.Object;
        SlideClips(header, "NameHeader");
    }

    private static void DeliveryPanel(UiNode panel, HomeBehaviour home)
    {
        var delivery = panel.Box("DeliveryPanel", Place.TopLeft.Inset(20, 210), 380, 100)
            .Narrow(Place.TopLeft.By(20, -130 * HeaderTemplates.NARROW_ITEM_HEADER_SCALE - 210));
        delivery.Box("DeliveryButton", Place.Left, 200, 100).Button(DELIVERY_TEXT, home, nameof(HomeBehaviour.OnDeliveryClicked));
        var days = delivery.Box("Days", Place.Right, 170, 100);
        days.Panel(raycast: false);
        home.m_deliveryDays = days.Box("DeliveryDays", Place.Center.By(-20, 0), 100, 90).Label("", TextSize.Heading, TextAlignment.MiddleRight);
        days.Box("Unit", Place.Center.By(55, -10), 50, 60).Label(DAYS_TEXT, TextSize.Small);
        home.m_deliveryPanel = delivery.Object;
        SlideClips(delivery, "DeliveryPanel");
    }

    private static void MenuPanel(UiNode panel, HomeBehaviour home)
    {
        var menu = panel.Box("MenuPanel", Place.Right.By(-20, -20), 400, 700);
        var layout = menu.Fill("Layout");
        (string Name, string Text, string Method)[] buttons =
        [
            ("QuestButton", QUEST_TEXT, nameof(HomeBehaviour.OnQuestClicked)),
            ("FormationButton", FORMATION_TEXT, nameof(HomeBehaviour.OnFormationClicked)),
            ("MemberButton", MEMBER_TEXT, nameof(HomeBehaviour.OnMemberClicked)),
            ("PictureButton", PICTURE_TEXT, nameof(HomeBehaviour.OnPictureClicked)),
            ("GachaButton", GACHA_TEXT, nameof(HomeBehaviour.OnGachaClicked)),
            ("ShopButton", SHOP_TEXT, nameof(HomeBehaviour.OnShopClicked)),
            ("ItemButton", ITEM_TEXT, nameof(HomeBehaviour.OnItemClicked)),
            ("SettingButton", MENU_TEXT, nameof(HomeBehaviour.OnMenuClicked)),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, text, method) = buttons[i];
            var box = layout.Box(name, Place.Top.By(0, -10 - 86 * i), 380, 76);
            box.Button(text, home, method);
            if (name == "SettingButton")
                home.m_settingBadge = Badge(box);
        }

        // Narrow, left of the menu's column they would stand over the unit: they take a row of their own below the
        // unit's speech, above the mission balloon.
        var events = menu.Box("Event", Place.BottomLeft.By(-250, 60), 240, 250)
            .Narrow(Place.Bottom.By(NARROW_EVENT_X, -NARROW_EVENT_BELOW_MENU), new Vector2(500, 115));
        home.m_eventButton = EventButton(events, "EventButton", Place.Top, Place.Left, EVENT_TEXT, home, nameof(HomeBehaviour.OnEventClicked));
        home.m_exchangeButton = EventButton(events, "ExchangeButton", Place.Bottom, Place.Right, EXCHANGE_TEXT, home, nameof(HomeBehaviour.OnTradeClick));
        home.m_menuPanel = menu.Object;
        SlideClips(menu, "MenuPanel");
    }

    private static UIImage EventButton(UiNode parent, string name, Place place, Place narrow, string text, HomeBehaviour home, string method)
    {
        var box = parent.Box(name, place, 240, 115).Narrow(narrow, new Vector2(240, 115));
        box.Button(text, home, method);
        Badge(box);
        box.Hidden();
        return box.Object.GetComponent<UIImage>()!;
    }

    private static void FooterPanel(UiNode panel, HomeBehaviour home)
    {
        // Narrow, the footer's seven buttons keep one row, shrunk to the width.
        var footer = panel.Box("FooterPanel", Place.Bottom.By(-110, 20), 1400, 130).Narrow(Place.Bottom.By(0, 20), NARROW_FOOTER_SCALE);
        footer.Panel(raycast: false);
        var layout = footer.Fill("Layout");
        UiNode Slot(int index, string name, string text, string method)
        {
            var box = layout.Box(name, Place.Left.By(10 + 198 * index, 0), 180, 110);
            box.Button(text, home, method);
            return box;
        }

        var mission = Slot(0, "MissionButton", MISSION_TEXT, nameof(HomeBehaviour.OnMissionClicked));
        home.m_missionBadge = Badge(mission);
        home.m_missionClosePanel = ClosePanel(mission);
        Slot(1, "PictureBookButton", ALBUM_TEXT, nameof(HomeBehaviour.OnPictureBookClicked));
        Slot(2, "TradeButton", TRADE_TEXT, nameof(HomeBehaviour.OnTradeClick));
        Slot(3, "ProfileButton", PROFILE_TEXT, nameof(HomeBehaviour.OnProfileClicked));
        var mail = Slot(4, "MessageButton", MAIL_TEXT, nameof(HomeBehaviour.OnMessageClicked));
        home.m_mailBadge = Badge(mail);
        home.m_mailCount = home.m_mailBadge.Find("Count")!.GetComponent<Label>()!;
        var facility = Slot(5, "FacilityButton", FACILITY_TEXT, nameof(HomeBehaviour.OnFacilityClicked));
        home.m_facilityBadge = Badge(facility);

        var errand = Slot(6, "ErrandButton", ERRAND_TEXT, nameof(HomeBehaviour.OnErrandClicked));
        home.m_errandButton = errand.Object;
        var errandEx = Slot(6, "ErrandExButton", ERRAND_EX_TEXT, nameof(HomeBehaviour.OnErrandClicked));
        home.m_errandExButton = errandEx.Hidden().Object;
        home.m_errandBadge = Badge(layout.Box("ErrandBadgeAnchor", Place.Left.By(10 + 198 * 6, 0), 180, 110), "ErrandBadge");
        home.m_errandClosePanel = ClosePanel(layout.Box("ErrandClose", Place.Left.By(10 + 198 * 6, 0), 180, 110));
        var countdown = layout.Box("ErrandCountdown", Place.TopLeft.By(10 + 198 * 6, 52), 180, 50);
        countdown.Frame("plate", raycast: false);
        home.m_errandCountdownText = countdown.Box("Time", Place.Center, 170, 46).Label("", TextSize.Small);
        home.m_errandCountdown = countdown.Hidden().Object;

        // Open missions' names run on: the balloon holds two lines, down to the footer's top, a size down if need be.
        // Its line keeps the unit's speech bubble's margin from either edge.
        var balloon = footer.Box("MissionBalloon", Place.TopLeft.By(0, 80), MISSION_BALLOON_WIDTH, 80);
        balloon.Image(UIColor.Ink, raycast: false);
        home.m_missionBalloonText = balloon.Box("Text", Place.Center, MISSION_BALLOON_WIDTH - 2 * UnitSpeechLayout.TEXT_MARGIN, 76)
            .Label("", TextSize.Small, TextAlignment.MiddleLeft)
            .ShrinkToFit(TextSize.Caption);
        home.m_missionBalloonText.Color = UIColor.ButtonText;
        home.m_missionBalloon = balloon.Hidden().Object;

        home.m_footerPanel = footer.Object;
        SlideClips(footer, "FooterPanel");
    }

    /// <summary>A red dot at the top-right corner of a button, with a count label for badges that count.</summary>
    internal static SceneObject Badge(UiNode button, string name = "Badge")
    {
        var badge = button.Box(name, Place.TopRight.By(12, 12), 44, 44);
        badge.Image(BADGE_COLOR, raycast: false);
        badge.Box("Count", Place.Center, 44, 40).Label("", TextSize.Caption);
        return badge.Hidden().Object;
    }

    /// <summary>The shade over a feature that is not open yet; taps go through to the button, which answers with a toast.</summary>
    internal static SceneObject ClosePanel(UiNode button)
    {
        // Dark enough to hide the button's own caption, which the shade's word would otherwise lie across.
        var shade = button.Fill("ClosePanel");
        shade.Image(UIColor.Veil, raycast: false);
        shade.Box("Text", Place.Center, 170, 50).Label(CLOSED_TEXT, TextSize.Caption);
        return shade.Hidden().Object;
    }

    /// <summary>The in and out clips of a panel: it slides in from off the screen to where the layout put it, and back out.</summary>
    private static void SlideClips(UiNode panel, string name) => MotionClips.Attach(panel, CLIPS, name + "In", name + "Out");

    /// <summary>The file of the home's clips: its panels' slides.</summary>
    private const string CLIPS = "Home";
}
