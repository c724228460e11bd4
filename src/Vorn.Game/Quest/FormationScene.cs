/*
 * Builds the formation scene's object tree in code and hands the pieces to the components that run
 * it. Build makes the world root, the canvas and the FormationBehaviour first, because the helper
 * methods called after that write into that screen. Each slot's objects go into its entry of
 * m_formations, filled by BuildSlot for the pedestal view and by BuildCard for the details view.
 * The quest panel's parts go into a FormationQuest. Nothing is kept here: most labels start empty,
 * occupied-slot parts start hidden, and buttons are bound by method name to the component that
 * answers them.
 */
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
    public const string FORMATION_VIEW_TEXT = "編成";
    public const string DETAILS_VIEW_TEXT = "詳細";

    /// <summary>
    /// The slots' columns are 330 apart and their rows 340 apart (95 to -245), so this size leaves
    /// gaps of 70 across and 40 down. A larger size must stay under those steps, or neighbouring
    /// drag fields overlap and a drag would enter two slots at once.
    /// </summary>
    public const float SLOT_WIDTH = 260;
    public const float SLOT_HEIGHT = 300;
    /// <summary>The scale of a slot's stand: field models are about a third of the battle field high, formation shows them at half that.</summary>
    public const float UNIT_NODE_SCALE = 0.5f;

    /// <summary>
    /// With columns 460 apart and rows 340 apart, cards of this size leave 20 across and 10 down.
    /// </summary>
    public const float CARD_WIDTH = 440;
    public const float CARD_HEIGHT = 330;

    // In a narrow canvas the quest panel stands below the team, so the team's rows (slots or cards, and the arrows
    // between them) move up by this and shrink to the width.
    public const float NARROW_TEAM_RISE = 300;
    /// <summary>
    /// These scales are each used twice for the team and the cards: once as the scale itself and
    /// once in NarrowFill, which enlarges the box to make up for it. Both uses must take the same
    /// constant.
    /// </summary>
    public const float NARROW_TEAM_SCALE = 0.9f;
    public const float NARROW_CARDS_SCALE = 0.75f;
    public const float NARROW_QUEST_PANEL_SCALE = 0.8f;

    /// <summary>
    /// Dividing by the scale makes a layer that is then shrunk still cover the whole narrow
    /// reference. At 0.75 a reference width w becomes w / 0.75, and w again once scaled.
    /// </summary>
    private static Vector2 NarrowFill(float scale) => UiNode.NarrowReference / scale;

    // Front slots 0 to 2 stand in the upper row, their partners 3 to 5 below them; the rows leave the team's
    // name and pages room above them.
    private static Vector2 SlotPlace(int index) => new((index % 3 - 1) * 330, index < 3 ? 95 : -245);

    // The details view's cards stand in the same rows, wider apart.
    private static Vector2 CardPlace(int index) => new((index % 3 - 1) * 460, index < 3 ? 95 : -245);

    /// <summary>
    /// No code calls this by name; the Scene attribute ties it to the path that FormationBehaviour
    /// declares.
    /// </summary>
    [Scene(FormationBehaviour.SCENE_PATH)]
    private static void Build(Scene scene)
    {
        var root = WorldStage.Root(scene, "Formation", UIColor.BackdropCool);
        var world = new SceneObject("TouchLayer3D");
        world.SetParent(root);
        // A unit's details show its model here, in front of the world the formation view uses.
        var detailsUnits = new SceneObject("UnitObject");
        detailsUnits.SetParent(root);

        var canvas = UiNode.Canvas("FormationCanvas", 0, root).NarrowForm();
        var screen = canvas.Add<FormationBehaviour>();
        // The camera is found by its name under the root, and the null-forgiving marks mean a
        // renamed or absent camera fails here, while building, and not later in a drag.
        screen.m_camera = root.Find("FormationCamera")!.GetComponent<Camera>()!;
        screen.m_touchLayer3D = world.Transform;
        detailsUnits.AddComponent<UnitScaler>().m_canvas = canvas.Object.GetComponent<Canvas>();
        screen.m_unitParentTR = detailsUnits.Transform;
        // The backdrop is the camera's own colour, so the units in the world show through the screen's canvas.
        screen.m_uiPanel = canvas.Fill("UIPanel").Rect;

        var formationRoot = canvas.Fill("Root");
        screen.m_rootGO = formationRoot.Object;
        // The slots and their drag fields live in this layer, so the narrow form moves and shrinks
        // them together. The pedestals and unit stands are in the world and are not touched by
        // this call.
        var touch = formationRoot.Fill("TouchLayer2D").Narrow(Place.Center.By(0, NARROW_TEAM_RISE), NarrowFill(NARROW_TEAM_SCALE), NARROW_TEAM_SCALE);
        screen.m_touchLayer2D = touch.Rect;
        // The screen and its team fade in and out as wholes.
        formationRoot.Add<CanvasGroup>();
        touch.Add<CanvasGroup>();

        screen.m_pedestalFull = Pedestal(world, "PedestalFull", UIColor.Accent);
        screen.m_pedestalEmpty = Pedestal(world, "PedestalEmpty", UIColor.SlotEmpty);
        // Only the renderers are switched off. The two objects stay in the world and carry the
        // full and the empty colour for the screen, while every slot gets a pedestal of its own in
        // BuildSlot.
        screen.m_pedestalFull.Enabled = false;
        screen.m_pedestalEmpty.Enabled = false;
        // The places are laid out for two rows of three. An index of 6 would give column (6 % 3 -
        // 1) = -1 in the lower row and land exactly on slot 3, so a higher UNIT_COUNT needs new
        // places too.
        for (int i = 0; i < FormationBehaviour.UNIT_COUNT; i++)
            BuildSlot(touch, world, screen, i);

        BuildDetailsView(formationRoot, screen);
        BuildTeamBar(formationRoot, screen);
        BuildMenu(formationRoot, screen);
        // The quest panel and the header panel hang on the canvas and not on Root, so the canvas
        // group and the clips of Root do not reach them. The quest panel plays clips of its own.
        BuildQuestPanel(canvas, screen);
        screen.m_headerPanel = canvas.Fill("HeaderPanel").Rect;
        // Clips are played by name on the object they are attached to, so these names must match
        // both the clip file and the names used when playing them. The team's clips sit on the
        // canvas, the screen's on Root.
        MotionClips.Attach(formationRoot, CLIPS, "FormationIn", "FormationOut", "FormationQuestToEdit", "FormationQuestFromEdit");
        MotionClips.Attach(canvas, CLIPS, "FormationTeamIn", "FormationTeamOut");
    }

    /// <summary>The file of the screen's clips: its entrances, the team's, the slots', the quest panel's and the details view's.</summary>
    private const string CLIPS = "Formation";

    /// <summary>
    /// Makes a flat shape by stretching a plain white sprite and tinting it, so pedestals need no
    /// art and differ only in colour. It sets no position.
    /// </summary>
    private static SpriteRenderer Pedestal(SceneObject world, string name, Color colour)
    {
        var obj = new SceneObject(name);
        obj.SetParent(world);
        obj.Transform.LocalScale = new Vector3(2.2f, 0.5f, 1);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite(Texture.White, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f), default, "white", 1);
        renderer.Color = colour;
        // This is the order for the two shared pedestals. BuildSlot replaces it with 10 + index *
        // 2, which gives 10, 12 and so on up to 20: the lower row draws over the upper one, and
        // one free order is left between neighbours.
        renderer.SortingOrder = 10;
        return renderer;
    }

    /// <summary>
    /// Fills the pedestal-view half of one m_formations entry: the world pedestal and stand, then
    /// the drag field, join button and status plate over them. As built, the slot looks empty, with
    /// the join button showing and the plate hidden.
    /// </summary>
    private static void BuildSlot(UiNode touch, SceneObject world, FormationBehaviour screen, int index)
    {
        var f = screen.m_formations[index];
        // The number goes into object names, so it is written with the invariant culture and the
        // names come out the same on every system.
        var n = index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        f.pedestalTR = Pedestal(world, "Pedestal" + n, UIColor.SlotEmpty);
        f.pedestalTR.SortingOrder = 10 + index * 2;
        // The stand is a sibling of the pedestal, not its child; under the pedestal the unit would
        // be squashed by that scale of 2.2 by 0.5.
        var unitTR = new SceneObject("Unit" + n);
        unitTR.SetParent(world);
        unitTR.Transform.LocalScale = new Vector3(FormationScene.UNIT_NODE_SCALE, FormationScene.UNIT_NODE_SCALE, 1);
        MotionClips.Attach(unitTR, CLIPS, "FormationUnitIn", "FormationUnitOut");
        f.unitTR = unitTR.Transform;

        var place = SlotPlace(index);
        var slot = touch.Box("Slot" + n, Place.Center.By(place.X, place.Y), SLOT_WIDTH, SLOT_HEIGHT);
        var field = slot.Fill("DragField");
        // The image is fully transparent but still takes pointer hits, as raycasts are left on
        // here. It is kept in m_cast so that SetEnable can turn those hits off.
        var cast = field.Image(UIColor.Clear);
        var dd = field.Add<FormationUnitDragAndDrop>();
        dd.m_index = index;
        dd.m_cast = cast;
        // Holding a unit still opens its details; a drag cancels the hold.
        dd.onHold.AddBinding(new Binding(screen, nameof(FormationBehaviour.OnUnitDetailsClick), index));
        f.ddField = dd;

        // The button passes the slot's index to OnJoinClick, the same handler and number that the
        // join button on this slot's card uses.
        var join = slot.Box("JoinButton", Place.Center, 220, 90);
        join.Image(UIColor.Join);
        join.Add<VornButton>().OnClick.AddBinding(new Binding(screen, nameof(FormationBehaviour.OnJoinClick), index));
        join.Box("Text", Place.Center, 210, 80).Label(JOIN_TEXT, TextSize.Info);
        f.joinButtonGO = join.Object;

        var offset = slot.Box("Offset", Place.Bottom.By(0, -48), SLOT_WIDTH, 86);
        f.offsetTR = offset.Rect;
        var plate = offset.Fill("Plate");
        // A light plate, so that the level's blue and orange read on it.
        plate.Image(UIColor.Paper, raycast: false);
        // The status component sits on Offset and the plate is a child of it, so hiding the plate
        // does not deactivate the component that must show it again.
        var status = offset.Add<FormationUnitStatus>();
        status.m_plateGO = plate.Object;
        status.m_role = plate.Box("Role", Place.TopLeft.Inset(8, 4), 110, 38).Label("", TextSize.Caption, TextAlignment.MiddleLeft);
        status.m_rare = plate.Box("Rare", Place.TopRight.Inset(8, 4), 130, 38).Label("", TextSize.Caption, TextAlignment.MiddleRight);
        status.m_level = plate.Box("Level", Place.BottomLeft.Inset(8, 4), 50, 38).Label(LEVEL_CAPTION, TextSize.Caption, TextAlignment.MiddleLeft);
        status.m_levelValue = plate.Box("LevelValue", Place.BottomLeft.Inset(58, 4), 70, 38).Label("", TextSize.Caption, TextAlignment.MiddleLeft);
        status.m_motivation = plate.Box("Motivation", Place.BottomRight.Inset(8, 4), 110, 38).Label("", TextSize.Caption, TextAlignment.MiddleRight);
        // The support marker takes the very same place as the motivation label. SetUnit shows one
        // or the other according to is_npc, so the two must not be visible together.
        var npc = plate.Box("Npc", Place.BottomRight.Inset(8, 4), 110, 38);
        npc.Image(UIColor.Guest, raycast: false);
        npc.Box("Text", Place.Center, 100, 36).Label(NPC_TEXT, TextSize.Caption);
        npc.Hidden();
        status.m_npcGO = npc.Object;
        // The level and its caption are left out, since SetUnit colours them itself by whether the
        // unit is at the top of its curve.
        foreach (var label in new[] { status.m_role, status.m_rare, status.m_motivation })
            label.Color = UIColor.ButtonText;
        plate.Hidden();
        f.status = status;
    }

    private static void BuildTeamBar(UiNode root, FormationBehaviour screen)
    {
        // The outer slots reach 330 + 130 = 460 from the centre. The box's edges are at 610 and
        // each arrow is 110 wide, so the arrows' inner sides stand at 500, 40 clear of the slots.
        var arrows = root.Box("TeamArrows", Place.Center.By(0, 0), 1220, 120)
            .Narrow(Place.Center.By(0, NARROW_TEAM_RISE), new Vector2(UiNode.NarrowReference.X, 120));
        var left = arrows.Box("LeftArrow", Place.Left, 110, 110);
        var leftButton = left.Add<VornButton>();
        // Face also returns the text colour that goes with the button's face. The right arrow
        // reuses this value, so both arrows must keep the same kind of face.
        var ink = left.Face(leftButton);
        // One handler serves both arrows; the bound argument is the step, -1 here and 1 for the
        // right arrow.
        leftButton.OnClick.AddBinding(new Binding(screen, nameof(FormationBehaviour.OnTeamArrowClick), -1));
        left.Box("Text", Place.Center, 100, 100).Label("◀", TextSize.Heading).Color = ink;
        var right = arrows.Box("RightArrow", Place.Right, 110, 110);
        var rightButton = right.Add<VornButton>();
        right.Face(rightButton);
        rightButton.OnClick.AddBinding(new Binding(screen, nameof(FormationBehaviour.OnTeamArrowClick), 1));
        right.Box("Text", Place.Center, 100, 100).Label("▶", TextSize.Heading).Color = ink;
        screen.m_teamArrowsGO = arrows.Object;

        // The name and the pages below it stay 80 apart in both forms: -150 and -230 in the wide
        // one, -20 and -100 under the headers in the narrow one. Move them together, or the two
        // boxes overlap.
        var name = root.Box("TeamName", Place.Top.By(-200, -150), 620, 70).Narrow(Place.Top.By(0, -HeaderTemplates.NARROW_HEADERS_HEIGHT - 20));
        name.Panel();
        name.Add<VornButton>().OnClick.AddBinding(new Binding(screen, nameof(FormationBehaviour.OnTeamNameEditClick)));
        screen.m_teamNameText = name.Box("Text", Place.Center, 600, 70).Label("", TextSize.Strong);
        screen.m_teamNameGO = name.Object;

        var pages = root.Box("Pagination", Place.Top.By(-200, -230), 400, 40).Narrow(Place.Top.By(0, -HeaderTemplates.NARROW_HEADERS_HEIGHT - 100));
        // The layout group places the page copies, so they need no positions. Six pages of 56 with
        // gaps of 12 take 396 of the 400 wide box; a seventh would run over.
        var layout = pages.Add<HorizontalLayoutGroup>();
        layout.Spacing = 12;
        layout.ChildAlignment = TextAlignment.MiddleCenter;
        // A tap on a team's page shows that team (its copies call with their own number).
        var page = pages.Box("Page1", Place.Left, 56, 36);
        // A plain shape: the screen colours the current team's page.
        page.Image(UIColor.Panel);
        page.Add<VornButton>().OnClick.AddBinding(new Binding(screen, nameof(FormationBehaviour.OnTeamPageClick), 1));
        page.Box("Text", Place.Center, 50, 34).Label("1", TextSize.Caption);
        screen.m_paginationRT = pages.Rect;

        var info = root.Box("TeamInfo", Place.Bottom.By(-200, 10), 900, 66).Narrow(Place.Bottom.By(0, 10));
        info.Panel(raycast: false);
        info.Box("PowerCaption", Place.Left.Inset(20, 0), 120, 60).Label(POWER_CAPTION, TextSize.Body, TextAlignment.MiddleLeft);
        screen.m_powerText = info.Box("Power", Place.Left.Inset(150, 0), 250, 60).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        info.Box("CostCaption", Place.Right.Inset(220, 0), 220, 60).Label(COST_CAPTION, TextSize.Body, TextAlignment.MiddleRight);
        screen.m_costText = info.Box("Cost", Place.Right.Inset(20, 0), 180, 60).Label("", TextSize.Strong, TextAlignment.MiddleRight);
        // Despite its name, m_costGO is the whole box, so hiding it takes the power caption and
        // value away as well as the cost.
        screen.m_costGO = info.Object;
    }

    /// <summary>The two view toggles: the models on their pedestals, or the six cards.</summary>
    private static void BuildMenu(UiNode root, FormationBehaviour screen)
    {
        var menu = root.Box("Menu", Place.BottomRight.Inset(40, 20), 420, 90).Narrow(Place.BottomRight.By(-40, 100));
        // The shared group is what makes the two toggles exclude each other; each then calls its
        // own method on the screen.
        var group = menu.Add<ToggleGroup>();
        var size = new Vector2(200, 90);
        screen.m_formationToggle = VornToggle.Tab(menu, "FormationToggle", Place.Left, size, FORMATION_VIEW_TEXT, TextSize.Strong, group, screen,
            nameof(FormationBehaviour.OnFormation));
        screen.m_detailsToggle = VornToggle.Tab(menu, "DetailsToggle", Place.Right, size, DETAILS_VIEW_TEXT, TextSize.Strong, group, screen,
            nameof(FormationBehaviour.OnDetails));
        // Setting the toggle without notice marks the formation view as current without running
        // OnFormation while the scene is still being built. It agrees with the details view, which
        // starts hidden.
        screen.m_formationToggle.SetIsOnWithoutNotify(true);
        menu.Hidden();
        screen.m_menuGO = menu.Object;
    }

    /// <summary>The details view: one card per slot with its join button for an empty slot.</summary>
    private static void BuildDetailsView(UiNode root, FormationBehaviour screen)
    {
        // The cards use a smaller narrow scale than the slots because their rows are wider: 2 *
        // 460 + 440 = 1360 across, against 2 * 330 + 260 = 920.
        var view = root.Fill("DetailsView").Narrow(Place.Center.By(0, NARROW_TEAM_RISE), NarrowFill(NARROW_CARDS_SCALE), NARROW_CARDS_SCALE);
        view.Add<CanvasGroup>();
        for (int i = 0; i < FormationBehaviour.UNIT_COUNT; i++)
            BuildCard(view, screen, i);
        MotionClips.Attach(view, CLIPS, "FormationDetailsIn", "FormationDetailsOut");
        view.Hidden();
        screen.m_detailsGO = view.Object;
    }

    private static void BuildCard(UiNode view, FormationBehaviour screen, int index)
    {
        // This is the same entry that BuildSlot filled. Both views of a slot therefore share one
        // index, and BuildCard adds only the details half.
        var f = screen.m_formations[index];
        var place = CardPlace(index);
        var frame = view.Box("DetailsFrame" + index.ToString(System.Globalization.CultureInfo.InvariantCulture),
            Place.Center.By(place.X, place.Y), CARD_WIDTH, CARD_HEIGHT);
        f.detailsFrameTR = frame.Rect;

        // The join button is a child of the frame and not of the card, so it can show while the
        // card of an empty slot is hidden.
        var join = frame.Box("JoinButton", Place.Center, 260, 100);
        join.Image(UIColor.Join);
        join.Add<VornButton>().OnClick.AddBinding(new Binding(screen, nameof(FormationBehaviour.OnJoinClick), index));
        join.Box("Text", Place.Center, 250, 90).Label(JOIN_TEXT, TextSize.Body);
        f.detailsJoinButtonGO = join.Object;

        var card = frame.Fill("Card");
        card.Image(UIColor.Paper);
        // The component sits on the frame, so RemoveUnit can hide the card without deactivating
        // the component that fills it again.
        var details = frame.Add<FormationUnitDetails>();
        details.m_index = index;
        details.m_cardGO = card.Object;
        // Tap and hold go to the card's own component, which adds its m_index before calling the
        // screen; m_index must therefore be set for the card to act on the right slot.
        var press = card.Add<VornButtonHold>();
        press.OnClick.AddBinding(new Binding(details, nameof(FormationUnitDetails.OnClick)));
        press.onHold.AddBinding(new Binding(details, nameof(FormationUnitDetails.OnHold)));

        details.m_thumbnail = card.Box("Thumbnail", Place.TopLeft.Inset(16, 16), 170, 170).Image(Color.White, raycast: false);
        details.m_name = card.Box("Name", Place.TopLeft.Inset(200, 14), 224, 50).Label("", TextSize.Body, TextAlignment.MiddleLeft);
        details.m_role = card.Box("Role", Place.TopLeft.Inset(200, 68), 100, 40).Label("", TextSize.Caption, TextAlignment.MiddleLeft);
        details.m_rare = card.Box("Rare", Place.TopLeft.Inset(300, 68), 124, 40).Label("", TextSize.Caption, TextAlignment.MiddleLeft);
        details.m_level = card.Box("Level", Place.TopLeft.Inset(200, 112), 224, 44).Label("", TextSize.Body, TextAlignment.MiddleLeft);
        var costCaption = card.Box("CostCaption", Place.BottomLeft.Inset(16, 74), 130, 44).Label(COST_CAPTION, TextSize.Caption, TextAlignment.MiddleLeft);
        details.m_cost = card.Box("Cost", Place.BottomLeft.Inset(146, 74), 130, 44).Label("", TextSize.Body, TextAlignment.MiddleRight);
        var powerCaption = card.Box("PowerCaption", Place.BottomLeft.Inset(16, 20), 130, 44).Label(POWER_CAPTION, TextSize.Caption, TextAlignment.MiddleLeft);
        details.m_power = card.Box("Power", Place.BottomLeft.Inset(146, 20), 130, 44).Label("", TextSize.Body, TextAlignment.MiddleRight);
        foreach (var label in new[] { details.m_name, details.m_role, details.m_rare, details.m_level, details.m_cost, details.m_power, costCaption, powerCaption })
            label.Color = UIColor.ButtonText;

        // The picture area has a button of its own inside the card's, so a tap here opens the
        // equipment page and not the change list.
        var picture = card.Box("Picture", Place.BottomRight.Inset(16, 16), 124, 160);
        picture.Image(UIColor.Well with { A = 0.12f });
        picture.Add<VornButton>().OnClick.AddBinding(new Binding(details, nameof(FormationUnitDetails.OnPictureClick)));
        // Only this inner group fades as the pictures take turns. The well and the tap area belong
        // to its parent and stay visible, even for a unit with no pictures.
        var shown = picture.Fill("Shown");
        details.m_pictureCG = shown.Add<CanvasGroup>();
        details.m_pictureCG.Alpha = 0;
        details.m_picture = shown.Box("Image", Place.Top.By(0, -4), 116, 116).Image(Color.White, raycast: false);
        details.m_pictureRare = shown.Box("PictureRare", Place.Bottom.By(0, 2), 120, 36).Label("", TextSize.Caption);
        details.m_pictureRare.Color = UIColor.ButtonText;
        card.Hidden();
        f.details = details;
    }

    public const string STAGE_PAGE_TEXT = "關卡";
    public const string STRATEGY_PAGE_TEXT = "攻略";
    public const string CHALLENGE_CAPTION = "挑戰任務";
    public const string DROP_CAPTION = "掉落物品";
    /// <summary>
    /// The order must match the rows array in BuildStrategyPage (roles, elements, skills), as both
    /// are read with the same row number.
    /// </summary>
    public static readonly string[] STRATEGY_CAPTIONS = ["有利角色", "有利屬性", "有利技能"];

    private static void BuildQuestPanel(UiNode canvas, FormationBehaviour screen)
    {
        // The quest component goes on this holder, and the panel it shows and hides is a child, so
        // the component stays active while the panel is away.
        var holder = canvas.Box("QuestPanelHolder", Place.Right.Inset(40, 0).By(0, -40), 560, 840)
            .Narrow(Place.Bottom.By(0, 90), NARROW_QUEST_PANEL_SCALE);
        var quest = holder.Add<FormationQuest>();
        screen.m_quest = quest;
        var panel = holder.Fill("QuestPanel");
        panel.Panel(raycast: false);
        quest.m_panelGO = panel.Object;
        quest.m_titleText = panel.Box("Title", Place.Top.Inset(20, 20), 520, 70).Label("", TextSize.Heading);
        // The two labels share a line without touching: difficulty spans -240 to 20 and extra
        // spans 40 to 240. Each is shown or hidden by itself in LoadBattle.
        var difficulty = panel.Box("Difficulty", Place.Top.By(-110, -100), 260, 56);
        difficulty.Image(UIColor.Danger, raycast: false);
        quest.m_difficultyText = difficulty.Box("Text", Place.Center, 250, 52).Label("", TextSize.Body);
        quest.m_difficultyGO = difficulty.Object;
        var extra = panel.Box("Extra", Place.Top.By(140, -100), 200, 56);
        extra.Image(UIColor.Special, raycast: false);
        extra.Box("Text", Place.Center, 190, 52).Label(EXTRA_TEXT, TextSize.Body);
        quest.m_extraGO = extra.Object;

        var tabs = panel.Box("PageTabs", Place.Top.By(0, -170), 520, 64);
        var group = tabs.Add<ToggleGroup>();
        var size = new Vector2(254, 64);
        var stageTab = VornToggle.Tab(tabs, "StageTab", Place.Left, size, STAGE_PAGE_TEXT, TextSize.Body, group, quest, nameof(FormationQuest.OnChangeStagePage));
        VornToggle.Tab(tabs, "StrategyTab", Place.Right, size, STRATEGY_PAGE_TEXT, TextSize.Body, group, quest, nameof(FormationQuest.OnChangeStrategyPage));
        // The stage tab is marked without notice, so no page change runs here. BuildStrategyPage
        // hides its page to agree with this, and LoadBattle later opens the stage page properly.
        stageTab.SetIsOnWithoutNotify(true);

        // Both pages fill this one box and only one is active at a time. The stage page needs 124
        // + 206 = 330, the whole height; the strategy page needs 2 * 110 + 104 = 324.
        var pages = panel.Box("Pages", Place.Top.By(0, -246), 520, 330);
        BuildStagePage(pages, quest);
        BuildStrategyPage(pages, quest);

        panel.Box("EditButton", Place.Bottom.By(0, 170), UiSize.Button).Button(EDIT_TEXT, quest, nameof(FormationQuest.OnEditMode));
        panel.Box("StartButton", Place.Bottom.By(0, 40), 420, 110).Button(START_TEXT, quest, nameof(FormationQuest.OnStartClick));
        // FormationQuest plays these three by the same names from its own constants, so a rename
        // has to be made in both places.
        MotionClips.Attach(panel, CLIPS, "FormationQuestFirstIn", "FormationQuestIn", "FormationQuestOut");
        panel.Hidden();
    }

    /// <summary>The stage page: the challenge stars (a tap lists the challenges), then the drops in rows of five.</summary>
    private static void BuildStagePage(UiNode pages, FormationQuest quest)
    {
        var page = pages.Fill("StagePage");
        quest.m_stagePageGO = page.Object;
        quest.m_stageContentsRT = page.Rect;
        var challenge = page.Box("Challenge", Place.Top, 520, 70);
        challenge.Frame("well");
        challenge.Add<VornButton>().OnClick.AddBinding(new Binding(quest, nameof(FormationQuest.OnQuestChallengeDialogOpen)));
        challenge.Box("Caption", Place.Left.Inset(16, 0), 220, 60).Label(CHALLENGE_CAPTION, TextSize.Body, TextAlignment.MiddleLeft);
        for (int i = 0; i < 3; i++)
        {
            // The inset counts from the right, so the order is turned round to number the stars
            // from left to right: star 1 gets 20 + 2 * 76 = 172 and star 3 gets 20. Earned and
            // empty stars share an index.
            var slot = challenge.Box("Star" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Place.Right.Inset(20 + (2 - i) * 76, 0), 66, 66);
            (quest.m_starGOs[i], quest.m_emptyStarGOs[i]) = ChallengeStars.Build(slot, TextSize.Heading);
        }
        quest.m_challengeGO = challenge.Object;

        page.Box("DropCaption", Place.Top.By(0, -80), 520, 40).Label(DROP_CAPTION, TextSize.Body, TextAlignment.MiddleLeft);
        // Five cells of 96 with gaps of 10 fill the width of 520 exactly, which is what makes the
        // rows of five. Two rows take 202 of the 206, so ten drops fit.
        var drops = page.Box("Drops", Place.Top.By(0, -124), 520, 206);
        var grid = drops.Add<GridLayoutGroup>();
        grid.CellSize = new Vector2(96, 96);
        grid.Spacing = new Vector2(10, 10);
        // This one cell is both the template and the first drop: LoadBattle fills it for drop 0
        // and copies it for the others. It stays hidden when there are no drops.
        var cell = drops.Box("DropCell", Place.TopLeft, 96, 96);
        cell.Frame("well");
        var drop = cell.Add<FormationQuestDropCell>();
        cell.Add<VornButton>().OnClick.AddBinding(new Binding(drop, nameof(FormationQuestDropCell.OnClick)));
        drop.m_image = cell.Box("Icon", Place.Center, 88, 88).Image(Color.White, raycast: false);
        quest.m_dropCellGO = cell.Hidden().Object;
    }

    /// <summary>The strategy page: a row each of roles, elements and skills that do well in the battle.</summary>
    private static void BuildStrategyPage(UiNode pages, FormationQuest quest)
    {
        var page = pages.Fill("StrategyPage");
        quest.m_strategyPageGO = page.Object;
        quest.m_strategyContentsRT = page.Rect;
        // These are the quest's own arrays and not copies, so storing an item in rows[r][i] below
        // fills m_roles, m_elements or m_skills directly.
        var rows = new[] { quest.m_roles, quest.m_elements, quest.m_skills };
        for (int r = 0; r < rows.Length; r++)
        {
            var row = page.Box("Row" + (r + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Place.Top.By(0, -r * 110), 520, 104);
            row.Box("Caption", Place.TopLeft, 520, 40).Label(STRATEGY_CAPTIONS[r], TextSize.Body, TextAlignment.MiddleLeft);
            for (int i = 0; i < 3; i++)
            {
                // Items are 174 apart and 168 wide, so three of them end at 516 inside the row of
                // 520.
                var box = row.Box("Item" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Place.BottomLeft.By(i * 174, 0), 168, 58);
                box.Frame("well", raycast: false);
                var item = box.Add<FormationQuestStrategyItem>();
                item.m_iconImage = box.Box("Icon", Place.Left.Inset(4, 0), 50, 50).Image(Color.White, raycast: false);
                item.m_nameText = box.Box("Name", Place.Left.Inset(58, 0), 106, 54).Label("", TextSize.Caption, TextAlignment.MiddleLeft);
                rows[r][i] = item;
            }
        }
        page.Hidden();
    }
}
