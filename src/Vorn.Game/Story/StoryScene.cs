using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The story scene and the story object it plays on: a world stage under the scene's camera (background, actors,
/// items, effects, solid layer) and the story UI (a full-screen tap area, the message window with its name plate,
/// the choice buttons, the page mark, the skip and log buttons, the log, the rule image and the introduction panel).
/// </summary>
public static class StoryScene
{
    public const string LAYER_BG = "ComicBG";
    public const string LAYER_UNIT = "ComicUnit";
    public const string LAYER_INFO = "InfoLayer";
    public const string SKIP_TEXT = "跳過";
    public const string LOG_TEXT = "紀錄";
    public const string CLOSE_TEXT = "關閉";
    public const string AUTO_TEXT = "自動";

    /// <summary>Height of one log entry.</summary>
    public const float LOG_ENTRY_HEIGHT = 150;

    [Scene(AppLogin.STORY_SCENE)]
    private static void Build(Scene scene)
    {
        AddCamera(scene);
        var root = new SceneObject("StoryObject");
        root.AddComponent<StoryBehaviour>();
        scene.AddRoot(root);
    }

    /// <summary>The stage's camera with its post effects, as every scene that plays stories has it.</summary>
    public static void AddCamera(Scene scene)
    {
        var camera = new SceneObject("Main Camera");
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        var cam = camera.AddComponent<Camera>();
        cam.OrthographicSize = CameraArea.BASE_SIZE;
        cam.BackgroundColor = UIColor.Backdrop;
        camera.AddComponent<CameraArea>();
        camera.AddComponent<ComicPostEffect>();
        scene.AddRoot(camera);
    }

    [Template(StoryBehaviour.COMIC_OBJECT_PATH)]
    private static SceneObject BuildComicObject()
    {
        SortingLayers.Define(LAYER_BG, -200);
        SortingLayers.Define(LAYER_UNIT, 50);
        SortingLayers.Define(LAYER_INFO, 150);
        var root = new SceneObject("ComicObject");
        var comic = root.AddComponent<ComicBehaviour>();
        // On a screen taller than wide the background covers it, cropped at the sides; the orders move and scale it within.
        var cover = Node("BGCover", root);
        comic.bgSprite = Node("BG", cover).AddComponent<SpriteRenderer>();
        cover.AddComponent<CoverScreen>().m_picture = comic.bgSprite;
        comic.bgSprite.SortingLayer = LAYER_BG;
        // Items and effects grow with the background, so that they lie as large on it and on the same spots of it; the
        // actors grow as far as the middle half of the stage, where they stand, spans the screen. The view's shake moves
        // the actors' node within their stage.
        comic.backEffectNode = CoverNode("BackEffect", root, comic.bgSprite);
        var stage = CoverNode("Stage", root, comic.bgSprite);
        stage.GetComponent<CoverScreen>()!.m_keptWidth = CameraArea.BASE_SIZE / CameraArea.WIDE_RATIO;
        comic.unitNode = Node("Units", stage);
        comic.itemNode = CoverNode("Items", root, comic.bgSprite);
        comic.effectNode = CoverNode("Effect", root, comic.bgSprite);
        // A plain square that the orders tint: four wide worlds across, it covers any screen from wide to four times
        // taller than wide, and stays under the camera's moves, zooms and shakes.
        var solid = Node("Solid", root);
        float side = 4 * 2 * CameraArea.BASE_SIZE / CameraArea.WIDE_RATIO;
        solid.Transform.LocalScale = new Vector3(side, side, 1);
        comic.solidSprite = solid.AddComponent<SpriteRenderer>();
        comic.solidSprite.Sprite = BattleScene.WhiteUnit();
        comic.solidSprite.SortingLayer = LAYER_INFO;
        comic.solidSprite.SortingOrder = 1000;
        comic.solidSprite.Color = Color.Clear;
        solid.SetActive(false);

        var canvas = UiNode.Canvas("UICanvas", 5, root);
        var tap = canvas.Fill("TapArea");
        tap.Image(Color.Clear);
        tap.Add<Button>().OnClick.AddBinding(new Binding(comic, nameof(ComicBehaviour.OnClickButton)));
        comic.ruleImage = canvas.Fill("RuleImage").Image(Color.White, raycast: false);
        comic.ruleImage.Owner.SetActive(false);

        var ui = canvas.Fill("UIPanel");
        comic.uiPanel = ui.Object;
        comic.messagePanel = MessagePanel(ui, comic);
        comic.selectPanel = SelectPanel(ui, comic);
        var window = UiNode.Of(comic.messagePanel.Owner);
        comic.promptPanel = window.Add<ComicPromptPanel>();
        var mark = window.Box("PromptMark", Place.Center.By(ComicPromptPanel.c_prompt_pos.X, ComicPromptPanel.c_prompt_pos.Y), 60, 44);
        mark.Label("▼", TextSize.Strong).Color = UIColor.Accent;
        comic.promptPanel.mark = mark.Object;
        mark.Object.SetActive(false);

        var skip = ui.Box("SkipButton", Place.TopRight.Inset(40), UiSize.CornerButton);
        var skipButton = skip.Add<ComicSkipButton>();
        skipButton.comicBehavior = comic;
        skipButton.button = skip.Button(SKIP_TEXT, skipButton, nameof(ComicSkipButton.OnSkipButton));
        comic.skipButton = skipButton;

        comic.logPanel = LogPanel(canvas);
        comic.messagePanel.logPanel = comic.logPanel;
        ui.Box("LogButton", Place.TopRight.Inset(40).By(-280, 0), UiSize.CornerButton)
            .Button(LOG_TEXT, comic.messagePanel, nameof(ComicMessagePanel.OnLogButton));
        comic.messagePanel.autoToggle = AutoToggle(ui, comic.messagePanel);

        var intro = canvas.Fill("IntroPanel");
        comic.introPanel = intro.Add<ComicIntroPanel>();
        intro.Object.SetActive(false);
        root.SetActive(false);
        return root;
    }

    private static SceneObject Node(string name, SceneObject parent)
    {
        var obj = new SceneObject(name);
        obj.SetParent(parent);
        return obj;
    }

    private static SceneObject CoverNode(string name, SceneObject parent, SpriteRenderer picture)
    {
        var obj = Node(name, parent);
        obj.AddComponent<CoverScreen>().m_picture = picture;
        return obj;
    }

    private static ComicMessagePanel MessagePanel(UiNode ui, ComicBehaviour comic)
    {
        var window = ui.Box("MessagePanel", Place.Bottom.By(0, 30), 1760, 300);
        window.Image(UIColor.Panel with { A = 0.92f }, raycast: false);
        var panel = window.Add<ComicMessagePanel>();
        var plate = window.Box("NamePanel", Place.TopLeft.By(40, 50), 420, 80);
        plate.Image(UIColor.Accent, raycast: false);
        panel.namePanel = plate.Object;
        panel.nameText = plate.Box("NameText", Place.Center, 400, 70).Label("", TextSize.Strong);
        panel.nameText.Color = UIColor.ButtonText;
        panel.bodyText = window.Box("BodyText", Place.Center.By(0, -20), 1640, 200).Label("", TextSize.Heading, TextAlignment.UpperLeft);
        panel.bodyText.HorizontalOverflow = HorizontalOverflow.Wrap;
        return panel;
    }

    private static ComicSelectPanel SelectPanel(UiNode ui, ComicBehaviour comic)
    {
        var node = ui.Fill("SelectPanel");
        node.Rect.AnchorMin = node.Rect.AnchorMax = new Vector2(0.5f, 0.5f);
        node.Rect.SizeDelta = Vector2.Zero;
        var panel = node.Add<ComicSelectPanel>();
        panel.comicBehavior = comic;
        (panel.select1st, panel.firstText) = Choice(node, panel, "Select1st", "SelectFirstText", 1);
        (panel.select2nd, panel.secondText) = Choice(node, panel, "Select2nd", "SelectSecondText", 2);
        return panel;
    }

    private static (SceneObject, Label) Choice(UiNode node, ComicSelectPanel panel, string name, string label, int number)
    {
        var box = node.Box(name, Place.Center.By(0, number == 1 ? 300 : 120), 1000, 120);
        box.Panel();
        box.Add<Button>().OnClick.AddBinding(new Binding(panel, nameof(ComicSelectPanel.OnSelectButton), number));
        var text = box.Box(label, Place.Center, 960, 100).Label("", TextSize.Heading);
        box.Object.SetActive(false);
        return (box.Object, text);
    }

    private static Toggle AutoToggle(UiNode ui, ComicMessagePanel panel)
    {
        var box = ui.Box("AutoToggle", Place.TopRight.Inset(40).By(-560, 0), UiSize.CornerButton);
        box.Panel();
        var toggle = box.Add<Toggle>();
        toggle.Graphic = box.Fill("On").Image(UIColor.Accent, raycast: false);
        toggle.Graphic.Enabled = false;
        box.Fill("Text").Label(AUTO_TEXT, TextSize.Button).Color = UIColor.Ink;
        toggle.ValueChangedBindings.Add(new Binding(panel, nameof(ComicMessagePanel.OnAutoToggle), toggle));
        return toggle;
    }

    private static ComicLogPanel LogPanel(UiNode canvas)
    {
        var window = canvas.Fill("LogPanel");
        window.Frame("plate");
        var panel = window.Add<ComicLogPanel>();
        panel.logPanel = window.Object;
        var view = window.Box("LogScrollView", Place.Top.By(0, -160), 1640, 880);
        var viewport = view.Fill("Viewport");
        viewport.Image(UIColor.Clear with { A = 0.01f });
        viewport.Add<RectMask>();
        var scroll = view.Add<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        scroll.Viewport = viewport.Rect;
        var content = viewport.Strip("LogContent", 0);
        var layout = content.Add<VerticalLayoutGroup>();
        layout.Spacing = 24;
        layout.Padding = new RectOffset(20, 20, 16, 16);
        layout.ChildAlignment = TextAlignment.UpperLeft;
        content.Add<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content.Rect;
        panel.logScrollRect = scroll;
        panel.logContent = content.Object;
        var entry = content.Box("LogText", Place.TopLeft, 1600, LOG_ENTRY_HEIGHT);
        entry.Label("", TextSize.Body, TextAlignment.UpperLeft);
        panel.logText = entry.Hidden().Object;
        window.Box("LogEndButton", Place.TopRight.Inset(40), UiSize.CornerButton)
            .Button(CLOSE_TEXT, panel, nameof(ComicLogPanel.OnLogEndButton));
        window.Object.SetActive(false);
        return panel;
    }
}
