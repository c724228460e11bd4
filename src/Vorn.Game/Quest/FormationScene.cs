using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The formation scene's layout: a world camera with six pedestals and unit stands, and over them the touch
/// layer with the six slots (drag field, status plate, join button), the team arrows, pages and name, power
/// and cost, and the quest panel on the right in quest mode.
/// </summary>
public static class FormationScene
{
    public const string JOIN_TEXT = "＋ 加入";
    public const string POWER_CAPTION = "戰力";
    public const string COST_CAPTION = "消耗靈P";
    public const string EDIT_TEXT = "編成";
    public const string START_TEXT = "出發";
    public const string NPC_TEXT = "支援";
    public const string LEVEL_CAPTION = "Lv.";
    public const string EXTRA_TEXT = "EXTRA";

    public const float SLOT_WIDTH = 260;
    public const float SLOT_HEIGHT = 300;
    /// <summary>The scale of a slot's stand: field models are about a third of the battle field high, formation shows them at half that.</summary>
    public const float UNIT_NODE_SCALE = 0.5f;

    // Front slots 0 to 2 stand in the upper row, their partners 3 to 5 below them.
    private static Vector2 SlotPlace(int index) => new((index % 3 - 1) * 330, index < 3 ? 110 : -230);

    [Scene(FormationBehaviour.SCENE_PATH)]
    private static void Build(Scene scene)
    {
        var root = new SceneObject("FormationObject");
        scene.AddRoot(root);
        var camera = new SceneObject("FormationCamera");
        camera.SetParent(root);
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        var cam = camera.AddComponent<Camera>();
        cam.OrthographicSize = CameraArea.BASE_SIZE;
        cam.BackgroundColor = Color.FromHex("#16202B");
        camera.AddComponent<CameraArea>();
        var world = new SceneObject("TouchLayer3D");
        world.SetParent(root);

        var canvas = UiNode.Canvas("FormationCanvas", 0, root);
        var screen = canvas.Add<FormationBehaviour>();
        screen.m_camera = cam;
        screen.m_touchLayer3D = world.Transform;
        // The backdrop is the camera's own colour, so the units in the world show through the screen's canvas.
        screen.m_uiPanel = canvas.Fill("UIPanel").Rect;

        var formationRoot = canvas.Fill("Root");
        screen.m_rootGO = formationRoot.Object;
        var touch = formationRoot.Fill("TouchLayer2D");
        screen.m_touchLayer2D = touch.Rect;

        screen.m_pedestalFull = Pedestal(world, "PedestalFull", Color.FromHex("#D9A441"));
        screen.m_pedestalEmpty = Pedestal(world, "PedestalEmpty", Color.FromHex("#3C4A5C"));
        screen.m_pedestalFull.Enabled = false;
        screen.m_pedestalEmpty.Enabled = false;
        for (int i = 0; i < FormationBehaviour.UNIT_COUNT; i++)
            BuildSlot(touch, world, screen, i);

        BuildTeamBar(formationRoot, screen);
        BuildMenu(formationRoot, screen);
        BuildQuestPanel(canvas, screen);
        screen.m_headerPanel = canvas.Fill("HeaderPanel").Rect;
    }

    private static SpriteRenderer Pedestal(SceneObject world, string name, Color colour)
    {
        var obj = new SceneObject(name);
        obj.SetParent(world);
        obj.Transform.LocalScale = new Vector3(2.2f, 0.5f, 1);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite(Texture.White, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f), default, "white", 1);
        renderer.Color = colour;
        renderer.SortingOrder = 10;
        return renderer;
    }

    private static void BuildSlot(UiNode touch, SceneObject world, FormationBehaviour screen, int index)
    {
        var f = screen.m_formations[index];
        var n = index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        f.pedestalTR = Pedestal(world, "Pedestal" + n, Color.FromHex("#3C4A5C"));
        f.pedestalTR.SortingOrder = 10 + index * 2;
        var unitTR = new SceneObject("Unit" + n);
        unitTR.SetParent(world);
        unitTR.Transform.LocalScale = new Vector3(FormationScene.UNIT_NODE_SCALE, FormationScene.UNIT_NODE_SCALE, 1);
        unitTR.AddComponent<ClipPlayer>();
        f.unitTR = unitTR.Transform;

        var place = SlotPlace(index);
        var slot = touch.Box("Slot" + n, Place.Center.By(place.X, place.Y), SLOT_WIDTH, SLOT_HEIGHT);
        var field = slot.Fill("DragField");
        var cast = field.Image(new Color(0, 0, 0, 0));
        var dd = field.Add<FormationUnitDragAndDrop>();
        dd.m_index = index;
        dd.m_cast = cast;
        f.ddField = dd;

        var join = slot.Box("JoinButton", Place.Center, 220, 90);
        join.Image(Color.FromHex("#2E5E8C"));
        join.Add<VornButton>().OnClick.AddBinding(new Binding(screen, nameof(FormationBehaviour.OnJoinClick), index));
        join.Box("Text", Place.Center, 210, 80).Label(JOIN_TEXT, TextSize.Info);
        f.joinButtonGO = join.Object;

        var offset = slot.Box("Offset", Place.Bottom.By(0, -40), SLOT_WIDTH, 70);
        f.offsetTR = offset.Rect;
        var plate = offset.Fill("Plate");
        // A light plate, so that the level's blue and orange read on it.
        plate.Image(Color.FromHex("#E8EEF3"), raycast: false);
        var status = offset.Add<FormationUnitStatus>();
        status.m_plateGO = plate.Object;
        status.m_role = plate.Box("Role", Place.TopLeft.Inset(8, 4), 110, 30).Label("", TextSize.Caption, TextAlignment.MiddleLeft);
        status.m_rare = plate.Box("Rare", Place.TopRight.Inset(8, 4), 130, 30).Label("", TextSize.Caption, TextAlignment.MiddleRight);
        status.m_level = plate.Box("Level", Place.BottomLeft.Inset(8, 4), 50, 32).Label(LEVEL_CAPTION, TextSize.Caption, TextAlignment.MiddleLeft);
        status.m_levelValue = plate.Box("LevelValue", Place.BottomLeft.Inset(58, 4), 70, 32).Label("", TextSize.Caption, TextAlignment.MiddleLeft);
        status.m_motivation = plate.Box("Motivation", Place.BottomRight.Inset(8, 4), 110, 32).Label("", TextSize.Caption, TextAlignment.MiddleRight);
        var npc = plate.Box("Npc", Place.BottomRight.Inset(8, 4), 110, 32);
        npc.Image(Color.FromHex("#8C3A5E"), raycast: false);
        npc.Box("Text", Place.Center, 100, 30).Label(NPC_TEXT, TextSize.Caption);
        npc.Hidden();
        status.m_npcGO = npc.Object;
        foreach (var label in new[] { status.m_role, status.m_rare, status.m_motivation })
            label.Color = UIColor.ButtonText;
        plate.Hidden();
        f.status = status;
    }

    private static void BuildTeamBar(UiNode root, FormationBehaviour screen)
    {
        var arrows = root.Box("TeamArrows", Place.Center.By(0, 0), 1220, 120);
        var left = arrows.Box("LeftArrow", Place.Left, 110, 110);
        left.Image(UIColor.Accent);
        left.Add<VornButton>().OnClick.AddBinding(new Binding(screen, nameof(FormationBehaviour.OnTeamArrowClick), -1));
        left.Box("Text", Place.Center, 100, 100).Label("◀", TextSize.Heading).Color = UIColor.ButtonText;
        var right = arrows.Box("RightArrow", Place.Right, 110, 110);
        right.Image(UIColor.Accent);
        right.Add<VornButton>().OnClick.AddBinding(new Binding(screen, nameof(FormationBehaviour.OnTeamArrowClick), 1));
        right.Box("Text", Place.Center, 100, 100).Label("▶", TextSize.Heading).Color = UIColor.ButtonText;
        screen.m_teamArrowsGO = arrows.Object;

        var name = root.Box("TeamName", Place.Top.By(-200, -170), 620, 80);
        name.Image(UIColor.Panel);
        name.Add<VornButton>().OnClick.AddBinding(new Binding(screen, nameof(FormationBehaviour.OnTeamNameEditClick)));
        screen.m_teamNameText = name.Box("Text", Place.Center, 600, 80).Label("", TextSize.Strong);
        screen.m_teamNameGO = name.Object;

        var pages = root.Box("Pagination", Place.Top.By(-200, -235), 400, 40);
        var layout = pages.Add<HorizontalLayoutGroup>();
        layout.Spacing = 12;
        layout.ChildAlignment = TextAlignment.MiddleCenter;
        var page = pages.Box("Page1", Place.Left, 56, 36);
        page.Image(UIColor.Panel, raycast: false);
        page.Box("Text", Place.Center, 50, 34).Label("1", TextSize.Caption);
        screen.m_paginationRT = pages.Rect;

        var info = root.Box("TeamInfo", Place.Bottom.By(-200, 10), 900, 66);
        info.Image(UIColor.Panel, raycast: false);
        info.Box("PowerCaption", Place.Left.Inset(20, 0), 120, 60).Label(POWER_CAPTION, TextSize.Body, TextAlignment.MiddleLeft);
        screen.m_powerText = info.Box("Power", Place.Left.Inset(150, 0), 250, 60).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        info.Box("CostCaption", Place.Right.Inset(220, 0), 220, 60).Label(COST_CAPTION, TextSize.Body, TextAlignment.MiddleRight);
        screen.m_costText = info.Box("Cost", Place.Right.Inset(20, 0), 180, 60).Label("", TextSize.Strong, TextAlignment.MiddleRight);
    }

    private static void BuildMenu(UiNode root, FormationBehaviour screen)
    {
        var menu = root.Box("Menu", Place.BottomRight.Inset(40, 30), 300, 80);
        menu.Box("Hint", Place.Center, 300, 80).Label("", TextSize.Caption);
        menu.Hidden();
        screen.m_menuGO = menu.Object;
    }

    private static void BuildQuestPanel(UiNode canvas, FormationBehaviour screen)
    {
        var holder = canvas.Box("QuestPanelHolder", Place.Right.Inset(40, 0), 560, 760);
        var quest = holder.Add<FormationQuest>();
        screen.m_quest = quest;
        var panel = holder.Fill("QuestPanel");
        panel.Image(UIColor.Panel, raycast: false);
        quest.m_panelGO = panel.Object;
        quest.m_titleText = panel.Box("Title", Place.Top.Inset(20, 30), 520, 80).Label("", TextSize.Heading);
        var difficulty = panel.Box("Difficulty", Place.Top.By(-110, -130), 260, 60);
        difficulty.Image(Color.FromHex("#6B2E3E"), raycast: false);
        quest.m_difficultyText = difficulty.Box("Text", Place.Center, 250, 56).Label("", TextSize.Body);
        quest.m_difficultyGO = difficulty.Object;
        var extra = panel.Box("Extra", Place.Top.By(140, -130), 200, 60);
        extra.Image(Color.FromHex("#5E3A8C"), raycast: false);
        extra.Box("Text", Place.Center, 190, 56).Label(EXTRA_TEXT, TextSize.Body);
        quest.m_extraGO = extra.Object;
        panel.Box("EditButton", Place.Bottom.By(0, 170), UiSize.Button).Button(EDIT_TEXT, quest, nameof(FormationQuest.OnEditMode));
        panel.Box("StartButton", Place.Bottom.By(0, 40), 420, 110).Button(START_TEXT, quest, nameof(FormationQuest.OnStartClick));
        panel.Hidden();
    }
}
