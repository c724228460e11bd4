using System.Numerics;
using Applet;
using Quest;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The quest scene's layout: the world camera with the scene unit, and over it the tabs on the left, the two
/// sliding list views in the middle (the episode view with its caption), the difficulty and event panel under
/// them, the extra panel, the speech bubble, and the inactive cell templates the lists are built from.
/// </summary>
public static class QuestScene
{
    public const string EVENT_TAB_TEXT = "活動";
    public const string DAILY_TAB_TEXT = "每日";
    public const string MAIN_TAB_TEXT = "主線";
    public const string EXTRA_TEXT = "EXTRA";
    public const string LEVEL_TEXT = "推薦等級";
    public const string RELEASE_FORMAT = "等級{0}開放";
    public const string EVENT_BUTTON_TEXT = "活動";
    public const string TRADE_BUTTON_TEXT = "交換所";
    public const string DROP_BONUS_TEXT = "掉落加倍";
    public const string EVENT_POINT_TEXT = "活動點數";
    public const string EVENT_TOTAL_POINT_TEXT = "累計點數";

    public static readonly string[] DIFFICULTY_NAMES = ["NORMAL", "HARD", "LUNATIC"];
    public static readonly string[] WEEKDAY_NAMES = ["日", "一", "二", "三", "四", "五", "六"];
    public static readonly string[] LABEL_NAMES = ["NEW", "CLEAR", "COMPLETE"];
    private static readonly Color[] LabelColours = [UIColor.Good, UIColor.Info, UIColor.Accent];

    public const float LIST_WIDTH = 1000;
    public const float LIST_HEIGHT = 740;
    public const float CELL_WIDTH = 960;
    /// <summary>The lists' own canvases, over the screen's (at 0) and under every popup layer.</summary>
    public const int LIST_SORTING_ORDER = 1;
    public const float BATTLE_EPISODE_CELL_HEIGHT = 240;

    /// <summary>The unit's speech bubble: its margin from the screen's edge, its scale, and its width, which leaves it clear of the list beside it.</summary>
    private const float SPEECH_MARGIN = 40, SPEECH_SCALE = 0.7f, SPEECH_WIDTH = 680;

    /// <summary>In a narrow canvas the lists stand centred, this far above the foot, with the buttons below them.</summary>
    public const float NARROW_LIST_BOTTOM = 190;

    /// <summary>
    /// Where the scene unit stands in the world, right of the lists, its feet near the bottom. A model is sized in
    /// world units, as on every screen whose camera sees 5.4 units up from the centre, so the node keeps it at its
    /// size; its placement moves it around this point.
    /// </summary>
    public static readonly Vector3 UNIT_NODE_POSITION = new(4.5f, -0.5f, 0);
    public const float UNIT_NODE_SCALE = 1f;

    /// <summary>
    /// Where the unit stands on a screen taller than wide, for a camera that sees 5.4 units up from the centre: the
    /// world is a band across the middle there, which the list covers, so the unit stands above the list, right of
    /// the tabs and below its speech, as large as on a wide screen.
    /// </summary>
    public static readonly Vector3 NARROW_UNIT_NODE_POSITION = new(0.06f, 2.03f, 0);
    public const float NARROW_UNIT_NODE_SCALE = 0.32f;

    /// <summary>The world area the backdrop covers, in units.</summary>
    public static readonly Vector2 BACKDROP_SIZE = new(24f, 12f);

    /// <summary>The backdrop's drawn depth layers in the built-in folder, back to front, each stretched over it.</summary>
    public static readonly string[] BACKDROP_LAYERS = ["Graphics/Quest/BG/Sky", "Graphics/Quest/BG/Far", "Graphics/Quest/BG/Near"];

    // A missing layer leaves the plain backdrop showing through.
    private static void BackdropLayers(SceneObject backdrop)
    {
        for (int i = 0; i < BACKDROP_LAYERS.Length; i++)
        {
            if (BuiltInResources.LoadIfPresent<Sprite>(BACKDROP_LAYERS[i]) is not { } sprite)
                continue;
            var layer = new SceneObject(BACKDROP_LAYERS[i][(BACKDROP_LAYERS[i].LastIndexOf('/') + 1)..]);
            layer.SetParent(backdrop);
            // The parent is scaled to the area; a layer's picture fills one unit of it.
            layer.Transform.LocalScale = new Vector3(sprite.PixelsPerUnit / sprite.Rect.Width, sprite.PixelsPerUnit / sprite.Rect.Height, 1);
            var renderer = layer.AddComponent<SpriteRenderer>();
            renderer.Sprite = sprite;
            renderer.SortingOrder = -999 + i;
        }
    }

    [Scene(QuestBehavior.SCENE_PATH)]
    private static void Build(Scene scene)
    {
        var root = WorldStage.Root(scene, "Quest", UIColor.BackdropCool);
        // The backdrop is in the world, under the scene unit; the lists and panels are drawn over both. It grows to
        // cover a screen that sees more of the world than its area (a tall one sees a band across the middle).
        var cover = new SceneObject("BackdropCover");
        cover.SetParent(root);
        cover.AddComponent<CoverScreen>().m_area = BACKDROP_SIZE;
        var backdrop = new SceneObject("Backdrop");
        backdrop.SetParent(cover);
        backdrop.Transform.LocalScale = new Vector3(BACKDROP_SIZE, 1);
        var ground = backdrop.AddComponent<SpriteRenderer>();
        ground.Sprite = new Sprite(Texture.White, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f), default, "white", 1);
        ground.Color = UIColor.BackdropCool;
        ground.SortingOrder = -1000;
        BackdropLayers(backdrop);
        var unitNode = new SceneObject("UnitNode");
        unitNode.SetParent(root);
        unitNode.Transform.LocalPosition = UNIT_NODE_POSITION;
        unitNode.Transform.LocalScale = new Vector3(UNIT_NODE_SCALE, UNIT_NODE_SCALE, 1);

        var canvas = UiNode.Canvas("QuestCanvas", 0, root).NarrowForm();
        // The unit's speech bubble fades in and out over a screen that otherwise stands: the canvas draws the bubble
        // again alone rather than walk all it holds at each step of the fade.
        canvas.Object.GetComponent<Canvas>()!.KeepsStillSubtrees = true;
        NarrowStand.Set(unitNode, canvas.Object, NARROW_UNIT_NODE_POSITION, NARROW_UNIT_NODE_SCALE).m_cameraSize = CameraArea.BASE_SIZE;
        var quest = canvas.Add<QuestBehavior>();
        quest.unitNode = unitNode.Transform;
        quest.unitPosition = canvas.Add<UnitPositionBehaviour>();

        // Narrow, the bubble goes below the header row, which would hide its name plate and its line. Wide, it keeps
        // the margin the other screens' bubbles keep from the edge, and is narrower so that it stays clear of the list.
        var speech = UnitSpeechLayout.Add(canvas, Place.TopRight.Inset(SPEECH_MARGIN, 150), Place.Right.By(-270, -60), SPEECH_SCALE,
            Place.TopRight.Inset(SPEECH_MARGIN, 280), SPEECH_WIDTH);
        UiNode.Of(speech.m_touchAreaGO!).Narrow(Place.TopLeft.By(560, -470), new Vector2(260, 400));
        quest.unitSpeech = speech;

        BuildTabs(canvas, quest);
        var templates = canvas.Fill("Templates");
        var scroll = canvas.Add<QuestScrollView>();
        scroll.cellSpacing = 14;
        scroll.cellPadding = new RectOffset(20, 20, 16, 16);
        BuildChapterView(canvas, scroll);
        BuildEpisodeView(canvas, scroll);
        quest.questScrollView = scroll;
        BuildTabPanel(canvas, quest);
        BuildExtraPanel(canvas, quest);
        BuildCells(templates, scroll);
        templates.Hidden();
        quest.headerPanel = canvas.Fill("HeaderPanel").Rect;
    }

    // ---- tabs ----

    private static void BuildTabs(UiNode canvas, QuestBehavior quest)
    {
        var column = canvas.Box("Tabs", Place.TopLeft.Inset(30, 230), 240, 480)
            .Narrow(Place.TopLeft.By(30, -HeaderTemplates.NARROW_HEADERS_HEIGHT - 30));
        // The music title slides in below the tabs, not over them.
        var band = canvas.Add<MusicBand>();
        band.top = 230 + 480 + 20;
        band.narrowTop = HeaderTemplates.NARROW_HEADERS_HEIGHT + 30 + 480 + 20;
        var layout = column.Add<VerticalLayoutGroup>();
        layout.Spacing = 20;
        layout.ChildAlignment = TextAlignment.UpperCenter;
        var group = column.Add<ToggleGroup>();
        quest.eventToggle = Tab(column, "EventToggle", EVENT_TAB_TEXT, group, quest, nameof(QuestBehavior.OnEventToggleChanged), out _, out _);
        quest.dailyToggle = Tab(column, "DailyToggle", DAILY_TAB_TEXT, group, quest, nameof(QuestBehavior.OnDailyToggleChanged), out var back, out var fore);
        quest.mainToggle = Tab(column, "MainToggle", MAIN_TAB_TEXT, group, quest, nameof(QuestBehavior.OnMainToggleChanged), out _, out _);
        // One tab is on from the start, so the group never switches one on by itself.
        quest.mainToggle.SetIsOnWithoutNotify(true);
        quest.questTabPanel = canvas.Add<QuestTabPanel>();
        quest.questTabPanel.eventToggle = quest.eventToggle;
        quest.questTabPanel.dailyBackImage = back;
        quest.questTabPanel.dailyForeImage = fore;
    }

    private static Toggle Tab(UiNode column, string name, string caption, ToggleGroup group, QuestBehavior quest, string method,
        out UIImage back, out UIImage fore)
    {
        var box = column.Box(name, Place.Top, 220, 140);
        // Not a frame of the style: the daily tab takes its pictures from the quest's tab sprites.
        back = box.Image(UIColor.Panel);
        var on = box.Fill("On");
        fore = on.Image(UIColor.Accent, raycast: false);
        box.Box("Text", Place.Center, 200, 120).Label(caption, TextSize.Heading).Color = UIColor.Ink;
        var toggle = box.Add<VornToggle>();
        toggle.TargetGraphic = back;
        toggle.Graphic = fore;
        toggle.Group = group;
        toggle.OnValueChanged.AddBinding(new Binding(quest, method));
        fore.Enabled = false;
        return toggle;
    }

    // ---- list views ----

    private static UiNode ListView(UiNode canvas, string name, float height, out ScrollRect scroll, out RectTransform content, bool withCaption)
    {
        var view = canvas.Box(name, Place.Bottom.By(QuestScrollView.c_scv_lis.X, QuestScrollView.c_scv_lis.Y), LIST_WIDTH, height)
            .Narrow(Place.Bottom.By(0, NARROW_LIST_BOTTOM));
        view.Frame("well", raycast: false);
        var viewport = withCaption ? view.Box("Viewport", Place.Bottom, LIST_WIDTH, height - 100) : view.Fill("Viewport");
        viewport.Image(UIColor.Clear with { A = 0.01f });
        viewport.Add<RectMask>();
        // The list is a layer of its own, just over the screen's: as it scrolls, the screen around it stays as drawn.
        var layer = viewport.Add<Vorn.Engine.Canvas>();
        layer.OverrideSorting = true;
        layer.SortingOrder = LIST_SORTING_ORDER;
        // and its cells, standing still as it scrolls, are drawn again where they moved to rather than walked
        layer.KeepsStillSubtrees = true;
        viewport.Add<GraphicRaycaster>();
        scroll = view.Add<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        scroll.Viewport = viewport.Rect;
        // its cells are placed, and its height set, by the list's cell column
        var c = viewport.Strip("Content", 0);
        scroll.Content = c.Rect;
        content = c.Rect;
        view.Rect.AnchoredPosition = QuestScrollView.c_scv_los;
        return view;
    }

    private static void BuildChapterView(UiNode canvas, QuestScrollView scroll)
    {
        ListView(canvas, "ChapterScrollView", LIST_HEIGHT, out var view, out var content, false);
        scroll.chapterScrollView = view;
        scroll.chapterContent = content;
    }

    private static void BuildEpisodeView(UiNode canvas, QuestScrollView scroll)
    {
        var node = ListView(canvas, "EpisodeScrollView", LIST_HEIGHT, out var view, out var content, true);
        scroll.episodeScrollView = view;
        scroll.episodeScrollRect = view;
        scroll.episodeContent = content;
        var caption = node.Box("Caption", Place.Top, LIST_WIDTH, 100);
        caption.Panel(raycast: false);
        scroll.captionTitle = caption.Box("CaptionTitle", Place.Left.By(30, 0), 560, 90).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        scroll.dailyCount = caption.Box("DailyCount", Place.Right.By(-30, 0), 420, 90).Label("", TextSize.Body, TextAlignment.MiddleRight);
        var difficulty = caption.Box("DifficultyIcon", Place.Right.By(-30, 0), 220, 70);
        scroll.difficultyIcon = difficulty.Image(Color.White, raycast: false);
        scroll.difficultySprites = DifficultySprites();
        var extra = caption.Box("ExtraIcon", Place.Right.By(-270, 0), 160, 60);
        extra.Image(UIColor.Special, raycast: false);
        extra.Box("Text", Place.Center, 150, 56).Label(EXTRA_TEXT, TextSize.Small);
        scroll.extraIcon = extra.Hidden().Object;
    }

    /// <summary>
    /// The built-in atlas of the drawn difficulty and weekday marks ("Difficulty_NORMAL", "Week_Sun"...) and of the
    /// event point bonus badges, one a rate ("Search_Label_Bonus_150").
    /// </summary>
    public const string MARK_ATLAS = "Graphics/Quest/Marks";

    /// <summary>The atlas the quest cells take their bonus badges from: the drawn marks, or an empty one that names what is missing.</summary>
    private static SpriteAtlas CellAtlas() => BuiltInResources.LoadIfPresent<SpriteAtlas>(MARK_ATLAS) ?? new SpriteAtlas("Quest");

    private static readonly string[] WEEKDAY_MARKS = ["Sun", "Mon", "Tue", "Wed", "Thu", "Fri", "Sat"];

    /// <summary>A drawn mark, or until it is drawn a placeholder that names it.</summary>
    private static Sprite Mark(string name, string placeholder) =>
        BuiltInResources.LoadIfPresent<SpriteAtlas>(MARK_ATLAS)?.Find(name) ?? Sprite.Placeholder(placeholder);

    public static Sprite?[] DifficultySprites() =>
        DIFFICULTY_NAMES.Select(n => (Sprite?)Mark("Difficulty_" + n, "Quest/Difficulty/" + n)).ToArray();

    // ---- the panels under the lists ----

    private static void BuildTabPanel(UiNode canvas, QuestBehavior quest)
    {
        var panel = quest.questTabPanel!;
        var difficulty = canvas.Box("DifficultyButton", Place.Bottom.By(QuestScrollView.c_scv_lis.X - 360, 30), 260, 100)
            .Narrow(Place.BottomLeft.By(40, 50));
        var icon = difficulty.Image(Color.White);
        panel.difficultyIcon = icon;
        panel.difficultySprites = DifficultySprites();
        var button = difficulty.Add<VornButton>();
        button.OnClick.AddBinding(new Binding(panel, nameof(QuestTabPanel.OnDifficultyButton)));
        panel.difficultyButton = button;
        difficulty.Hidden();

        // Narrow, the event's points go above the list, whose foot the difficulty and extra buttons share.
        var ev = canvas.Box("EventPanel", Place.Bottom.By(QuestScrollView.c_scv_lis.X + 160, 20), 680, 120)
            .Narrow(Place.Bottom.By(0, NARROW_LIST_BOTTOM + LIST_HEIGHT + 20));
        ev.Panel(raycast: false);
        panel.eventIcon = PointIcon(ev, "EventIcon", -300);
        ev.Box("EventPointName", Place.Center.By(-190, 30), 160, 40).Label(EVENT_POINT_TEXT, TextSize.Caption);
        panel.eventPoint = ev.Box("EventPoint", Place.Center.By(-190, -20), 160, 50).Label("0", TextSize.Strong);
        panel.eventTotalIcon = PointIcon(ev, "EventTotalIcon", -80);
        ev.Box("EventTotalPointName", Place.Center.By(30, 30), 160, 40).Label(EVENT_TOTAL_POINT_TEXT, TextSize.Caption);
        panel.eventTotalPoint = ev.Box("EventTotalPoint", Place.Center.By(30, -20), 160, 50).Label("0", TextSize.Strong);
        panel.eventButton = ShortcutButton(ev, "EventButton", EVENT_BUTTON_TEXT, 180, panel, nameof(QuestTabPanel.OnEventButton), out var eventBadge);
        panel.tradeButton = ShortcutButton(ev, "TradeButton", TRADE_BUTTON_TEXT, 280, panel, nameof(QuestTabPanel.OnTradeButton), out var tradeBadge);
        panel.eventBadgeIcon = eventBadge;
        panel.tradeBadgeIcon = tradeBadge;
        panel.eventPanel = ev.Hidden().Object;
    }

    private static RawImage PointIcon(UiNode panel, string name, float x)
    {
        var icon = panel.Box(name, Place.Center.By(x, 0), 80, 80);
        var image = icon.Add<RawImage>();
        image.RaycastTarget = false;
        icon.Hidden();
        return image;
    }

    /// <summary>A shortcut with its caption; the event's own button picture covers it once it arrives.</summary>
    private static RawImage ShortcutButton(UiNode panel, string name, string caption, float x, QuestTabPanel target, string method, out SceneObject badge)
    {
        var box = panel.Box(name, Place.Center.By(x, 0), 96, 96);
        box.Image(UIColor.Accent);
        box.Add<VornButton>().OnClick.AddBinding(new Binding(target, method));
        box.Box("Caption", Place.Center, 92, 60).Label(caption, TextSize.Caption).Color = UIColor.ButtonText;
        var picture = box.Fill("Picture");
        var image = picture.Add<RawImage>();
        image.RaycastTarget = false;
        picture.Hidden();
        var b = box.Box("Badge", Place.TopRight.By(10, 10), 30, 30);
        b.Frame("badge", raycast: false);
        badge = b.Hidden().Object;
        return image;
    }

    private static void BuildExtraPanel(UiNode canvas, QuestBehavior quest)
    {
        var box = canvas.Box("ExtraPanel", Place.BottomRight.By(-60, 30), 400, 120).Narrow(Place.BottomRight.By(-40, 40));
        box.Panel(raycast: false);
        var panel = box.Add<QuestExtraPanel>();
        panel.questBehavior = quest;
        box.Box("CountName", Place.Left.By(20, 25), 160, 40).Label("今日次數", TextSize.Caption);
        panel.challengeCount = box.Box("ChallengeCount", Place.Left.By(20, -25), 160, 50).Label("", TextSize.Strong);
        var button = box.Box("ExtraButton", Place.Right.By(-15, 0), 200, 96);
        panel.extraImage = button.Image(Color.White);
        panel.extraButton = button.Add<VornButton>();
        panel.extraButton.OnClick.AddBinding(new Binding(panel, nameof(QuestExtraPanel.OnExtraButton)));
        button.Box("Caption", Place.Center, 190, 50).Label(EXTRA_TEXT, TextSize.Small).Color = UIColor.Ink;
        panel.uiAtlas = new SpriteAtlas("QuestUI");
        quest.questExtraPanel = panel;
    }

    // ---- cell templates ----
    // Cells take their taps with list buttons, so that a drag that starts on a cell scrolls the list.

    private static void BuildCells(UiNode templates, QuestScrollView scroll)
    {
        var atlas = CellAtlas();
        scroll.mainChapterCell = MainChapter(templates);
        scroll.eventChapterCell = EventChapter(templates);
        scroll.dailyChapterCell = DailyChapter(templates);
        scroll.mainSectionCell = MainSection(templates);
        scroll.battleEpisodeCell = BattleEpisode(templates, atlas);
        scroll.comicEpisodeCell = ComicEpisode(templates);
        scroll.dailyEpisodeCell = DailyEpisode(templates, atlas);
    }

    private static MainChapterCell MainChapter(UiNode templates)
    {
        var cell = templates.Box("MainChapterCell", Place.Top, CELL_WIDTH, 150);
        cell.Panel();
        var c = cell.Add<MainChapterCell>();
        cell.Add<ItemButton>().OnClick.AddBinding(new Binding(c, nameof(MainChapterCell.OnCellButton)));
        c.titleText = cell.Box("TitleText", Place.Left.By(40, 0), 880, 120).Label("", TextSize.Heading, TextAlignment.MiddleLeft);
        return c;
    }

    private static EventChapterCell EventChapter(UiNode templates)
    {
        var cell = templates.Box("EventChapterCell", Place.Top, CELL_WIDTH, 200);
        cell.Frame("panel");
        var c = cell.Add<EventChapterCell>();
        cell.Add<ItemButton>().OnClick.AddBinding(new Binding(c, nameof(EventChapterCell.OnCellButton)));
        c.titleText = cell.Box("TitleText", Place.Left.By(40, 0), 880, 160).Label("", TextSize.Heading, TextAlignment.MiddleLeft);
        var banner = cell.Fill("BannerImage");
        c.bannerImage = banner.Add<RawImage>();
        c.bannerImage.RaycastTarget = false;
        banner.Hidden();
        return c;
    }

    private static DailyChapterCell DailyChapter(UiNode templates)
    {
        var cell = templates.Box("DailyChapterCell", Place.Top, CELL_WIDTH, 170);
        cell.Panel();
        var c = cell.Add<DailyChapterCell>();
        c.cellButton = cell.Add<ItemButton>();
        c.cellButton.OnClick.AddBinding(new Binding(c, nameof(DailyChapterCell.OnCellButton)));
        c.mainTitle = cell.Box("MainTitle", Place.TopLeft.By(40, -15), 640, 80).Label("", TextSize.Heading, TextAlignment.MiddleLeft);
        c.countText = cell.Box("CountText", Place.Right.By(-40, 0), 200, 80).Label("", TextSize.Heading, TextAlignment.MiddleRight);
        var week = cell.Box("Weekdays", Place.BottomLeft.By(40, 15), 560, 60);
        var row = week.Add<HorizontalLayoutGroup>();
        row.Spacing = 12;
        row.ChildAlignment = TextAlignment.MiddleLeft;
        c.dowImages = Enumerable.Range(0, 7).Select(i =>
        {
            var day = week.Box("Day" + i, Place.Left, 60, 60);
            var image = day.Image(Color.White, raycast: false);
            day.Hidden();
            return (UIImage?)image;
        }).ToArray();
        c.dowSprites = WEEKDAY_NAMES.Select((n, i) => (Sprite?)Mark("Week_" + WEEKDAY_MARKS[i], "Quest/Week/" + n)).ToArray();
        return c;
    }

    private static QuestLabelPanel LabelPanel(UiNode cell, Place place)
    {
        var box = cell.Box("QuestLabelPanel", place, 200, 56);
        var panel = box.Add<QuestLabelPanel>();
        for (int i = 0; i < LABEL_NAMES.Length; i++)
        {
            var label = box.Fill(LABEL_NAMES[i]);
            label.Image(LabelColours[i], raycast: false);
            label.Box("Text", Place.Center, 196, 52).Label(LABEL_NAMES[i], TextSize.Small).Color = UIColor.ButtonText;
            panel.labelObjects[i] = label.Hidden().Object;
        }
        return panel;
    }

    private static MainSectionCell MainSection(UiNode templates)
    {
        var cell = templates.Box("MainSectionCell", Place.Top, CELL_WIDTH, 170);
        cell.Panel();
        var c = cell.Add<MainSectionCell>();
        cell.Add<ItemButton>().OnClick.AddBinding(new Binding(c, nameof(MainSectionCell.OnCellButton)));
        c.mainTitle = cell.Box("MainTitle", Place.TopLeft.By(40, -15), 600, 80).Label("", TextSize.Heading, TextAlignment.MiddleLeft);
        c.subTitle = cell.Box("SubTitle", Place.BottomLeft.By(40, 15), 600, 56).Label("", TextSize.Body, TextAlignment.MiddleLeft);
        var stars = cell.Box("StarPanel", Place.Right.By(-40, -30), 220, 60);
        stars.Box("Star", Place.Left, 60, 60).Label("★", TextSize.Strong).Color = UIColor.Accent;
        c.starCount = stars.Box("StarCount", Place.Right, 150, 60).Label("", TextSize.Strong, TextAlignment.MiddleRight);
        c.starPanel = stars.Hidden().Object;
        c.questLabelPanel = LabelPanel(cell, Place.TopRight.By(-40, -20));
        var extra = cell.Box("ExtraIcon", Place.TopRight.By(-260, -20), 150, 56);
        extra.Image(UIColor.Special, raycast: false);
        extra.Box("Text", Place.Center, 146, 52).Label(EXTRA_TEXT, TextSize.Caption);
        c.extraIcon = extra.Hidden().Object;
        return c;
    }

    private static QuestStarPanel StarPanel(UiNode cell, Place place)
    {
        var box = cell.Box("QuestStarPanel", place, 206, 70);
        box.Frame("well");
        var panel = box.Add<QuestStarPanel>();
        box.Add<ItemButton>().OnClick.AddBinding(new Binding(panel, nameof(QuestStarPanel.OnButton)));
        for (int i = 0; i < 3; i++)
        {
            var slot = box.Box("Star" + (i + 1), Place.Left.By(10 + i * 66, 0), 60, 60);
            (panel.starIcons[i], panel.emptyIcons[i]) = ChallengeStars.Build(slot, TextSize.Strong);
        }
        return panel;
    }

    private static QuestDropPanel DropPanel(UiNode cell, Place place, SpriteAtlas atlas)
    {
        var box = cell.Box("QuestDropPanel", place, 440, 110);
        box.Frame("well");
        var panel = box.Add<QuestDropPanel>();
        box.Add<ItemButton>().OnClick.AddBinding(new Binding(panel, nameof(QuestDropPanel.OnDropButton)));
        var icons = new UIImage[4];
        for (int i = 0; i < 4; i++)
        {
            var icon = box.Box("IconImage" + (i + 1), Place.Left.By(10 + i * 106, 0), 96, 96);
            icons[i] = icon.Image(Color.White, raycast: false);
            icon.Hidden();
        }
        (panel.iconImage1, panel.iconImage2, panel.iconImage3, panel.iconImage4) = (icons[0], icons[1], icons[2], icons[3]);
        var bonus = box.Box("EventBonusIcon", Place.Left.By(10, 58), 96, 40);
        bonus.Frame("badge", raycast: false);
        // The badge is drawn for the cell's wider frame; here it keeps its shape.
        panel.eventBonusCount = bonus.Box("EventBonusCount", Place.Center, 92, 36).Image(Color.White, raycast: false);
        panel.eventBonusCount.PreserveAspect = true;
        panel.eventBonusIcon = bonus.Hidden().Object;
        var block = box.Fill("BlockPanel");
        block.Image(UIColor.Shade, raycast: false);
        panel.blockPanel = block.Hidden().Object;
        panel.questAtlas = atlas;
        return panel;
    }

    /// <summary>The recommended level of a quest cell, bottom left: its name and the number.</summary>
    private static Label LevelLine(UiNode cell)
    {
        cell.Box("LevelName", Place.BottomLeft.By(40, 20), 140, 50).Label(LEVEL_TEXT, TextSize.Small, TextAlignment.MiddleLeft);
        return cell.Box("LevelText", Place.BottomLeft.By(185, 20), 80, 50).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
    }

    private static BattleEpisodeCell BattleEpisode(UiNode templates, SpriteAtlas atlas) =>
        BattleEpisodeContent(templates.Box("BattleEpisodeCell", Place.Top, CELL_WIDTH, BATTLE_EPISODE_CELL_HEIGHT), atlas);

    /// <summary>The battle episode cell on its own, for the lists of other screens (the drop-source search).</summary>
    [Template(ItemSearchQuestCell.BATTLE_EPISODE_CELL_PATH)]
    private static SceneObject BuildBattleEpisodeCell()
    {
        var cell = UiNode.Root("BattleEpisodeCell", CELL_WIDTH, BATTLE_EPISODE_CELL_HEIGHT);
        BattleEpisodeContent(cell, CellAtlas());
        return cell.Hidden().Object;
    }

    private static BattleEpisodeCell BattleEpisodeContent(UiNode cell, SpriteAtlas atlas)
    {
        cell.Panel();
        var c = cell.Add<BattleEpisodeCell>();
        cell.Add<ItemButton>().OnClick.AddBinding(new Binding(c, nameof(BattleEpisodeCell.OnCellButton)));
        c.mainTitle = cell.Box("MainTitle", Place.TopLeft.By(40, -15), 460, 70).Label("", TextSize.Heading, TextAlignment.MiddleLeft);
        c.subTitle = cell.Box("SubTitle", Place.TopLeft.By(40, -90), 460, 56).Label("", TextSize.Body, TextAlignment.MiddleLeft);
        c.levelText = LevelLine(cell);
        c.questStarPanel = StarPanel(cell, Place.BottomLeft.By(270, 12));
        c.questLabelPanel = LabelPanel(cell, Place.TopRight.By(-40, -15));
        c.questDropPanel = DropPanel(cell, Place.BottomRight.By(-30, 15), atlas);
        var bonus = cell.Box("EventBonusPanel", Place.TopRight.By(-260, -15), 180, 56);
        bonus.Frame("badge", raycast: false);
        c.eventBonusCount = bonus.Box("EventBonusCount", Place.Center, 176, 52).Image(Color.White, raycast: false);
        c.eventBonusPanel = bonus.Hidden().Object;
        var extra = cell.Box("EventExtraIcon", Place.TopRight.By(-460, -15), 150, 56);
        extra.Image(UIColor.Special, raycast: false);
        extra.Box("Text", Place.Center, 146, 52).Label(EXTRA_TEXT, TextSize.Caption);
        c.eventExtraIcon = extra.Hidden().Object;
        // Over the drop panel, clear of the stars and of the badges along the top.
        var drop = cell.Box("DropBonusIcon", Place.BottomRight.By(-300, 127), 150, 40);
        drop.Image(UIColor.Good, raycast: false);
        drop.Box("Text", Place.Center, 146, 38).Label(DROP_BONUS_TEXT, TextSize.Caption);
        c.dropBonusIcon = drop.Hidden().Object;
        c.questAtlas = atlas;
        return c;
    }

    private static ComicEpisodeCell ComicEpisode(UiNode templates)
    {
        var cell = templates.Box("ComicEpisodeCell", Place.Top, CELL_WIDTH, 160);
        cell.Frame("panel");
        var c = cell.Add<ComicEpisodeCell>();
        cell.Add<ItemButton>().OnClick.AddBinding(new Binding(c, nameof(ComicEpisodeCell.OnCellButton)));
        c.mainTitle = cell.Box("MainTitle", Place.TopLeft.By(40, -15), 600, 70).Label("", TextSize.Heading, TextAlignment.MiddleLeft);
        c.subTitle = cell.Box("SubTitle", Place.BottomLeft.By(40, 15), 600, 56).Label("", TextSize.Body, TextAlignment.MiddleLeft);
        c.questLabelPanel = LabelPanel(cell, Place.TopRight.By(-40, -15));
        return c;
    }

    private static DailyEpisodeCell DailyEpisode(UiNode templates, SpriteAtlas atlas)
    {
        var cell = templates.Box("DailyEpisodeCell", Place.Top, CELL_WIDTH, 200);
        cell.Panel();
        var c = cell.Add<DailyEpisodeCell>();
        c.cellButton = cell.Add<ItemButton>();
        c.cellButton.OnClick.AddBinding(new Binding(c, nameof(DailyEpisodeCell.OnCellButton)));
        c.mainTitle = cell.Box("MainTitle", Place.TopLeft.By(40, -15), 460, 70).Label("", TextSize.Heading, TextAlignment.MiddleLeft);
        c.levelText = LevelLine(cell);
        c.questDropPanel = DropPanel(cell, Place.Right.By(-30, 0), atlas);
        var cover = cell.Box("LockCover", Place.Left, 500, 200);
        cover.Image(UIColor.Scrim, raycast: false);
        c.releaseText = cover.Box("ReleaseText", Place.Center, 480, 80).Label(RELEASE_FORMAT, TextSize.Strong);
        c.lockCover = cover.Hidden().Object;
        return c;
    }
}
