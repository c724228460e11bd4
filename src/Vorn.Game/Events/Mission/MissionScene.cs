/*
 * Builds the mission screen's node tree in code and wires it to MissionBehavior, which runs it.
 * Build lays out the menu tabs, the scrolling list and the receive-all button, giving the main
 * boxes a second placement for narrow screens, and fills the behaviour's fields that its Load and
 * Open then use. Cell makes a single template row, which MissionBehavior copies once per listed
 * mission and MissionCellBehavior.UpdateTag fills in. Taps come back through bindings that name
 * the behaviours' methods, so tab positions, menu numbers and badge indexes have to agree.
 */
using System.Globalization;
using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The mission screen: the six menus on the left with their badges, the missions of the chosen menu on the right
/// with the receive-all button under them, and the headers above.
/// </summary>
public static class MissionScene
{
    public const string RECEIVE_TEXT = "領取";
    public const string GO_TEXT = "前往";
    public const string RECEIVE_ALL_TEXT = "全部領取";
    public const string EMPTY_TEXT = "目前沒有課題";
    public const string CATEGORY_ATLAS_PATH = "Graphics/Mission/UI/Category.spriteatlas";
    public const string CLIPS = "Mission";
    public const float LIST_WIDTH = 1400;
    public const float LIST_HEIGHT = 720;
    public const float CELL_HEIGHT = 190;

    private const float VIEW_HEIGHT = 880;

    // On a screen taller than wide: the menu's tabs three a row, and the list across the width below them, as tall as
    // the screen leaves it.
    private const int NARROW_MENU_COLUMNS = 3;
    private const float NARROW_TAB_WIDTH = 320;
    /// <summary>
    /// The integer division rounds the row count up: six menus at three a row give (6 + 3 - 1) / 3
    /// = 2 rows, each a tab's height plus a 20 gap, under a top margin of 20.
    /// </summary>
    private static readonly float NARROW_MENU_HEIGHT = 20 + (MissionBehavior.MENU_COUNT + NARROW_MENU_COLUMNS - 1) / NARROW_MENU_COLUMNS * (UiSize.Tab.Y + 20);
    /// <summary>
    /// The list keeps its 1400 layout width on a narrow screen and is scaled to fit, so the cell's
    /// fixed offsets hold in both forms.
    /// </summary>
    private static readonly float NARROW_LIST_SCALE = (UiNode.NarrowReference.X - 40) / LIST_WIDTH;
    /// <summary>
    /// The space left on screen is divided by the scale because the view's height is given before
    /// scaling. Static fields initialise in textual order, so this one must stay below the two it
    /// reads.
    /// </summary>
    private static readonly float NARROW_VIEW_HEIGHT =
        (UiNode.NarrowReference.Y - HeaderTemplates.NARROW_HEADERS_HEIGHT - 20 - NARROW_MENU_HEIGHT - 20 - 40) / NARROW_LIST_SCALE;

    // A cell's row, left to right: the category, the title over the progress (bar and count), the four reward slots,
    // and the button; each keeps clear of the next, so that the fourth reward never lies under the button.
    private const float TEXT_WIDTH = 530;
    private const float PROGRESS_TEXT_WIDTH = 160;
    /// <summary>
    /// 170 + 530 + 15 = 715. With a step of 105 the slots start at 715, 820, 925 and 1030, and the
    /// last ends at 1130. In a 1360 wide cell whose button sits 20 from the right edge, that leaves
    /// 210 for the button.
    /// </summary>
    private const float REWARDS_LEFT = 170 + TEXT_WIDTH + 15;
    private const float REWARD_SIZE = 100;
    private const float REWARD_STEP = 105;

    /// <summary>
    /// Indexed by menu number, so the order must follow MissionBehavior's c_menu constants, with an
    /// entry for every menu up to MENU_COUNT.
    /// </summary>
    public static readonly string[] MenuTexts = ["全部", "主線", "支線", "每日", "每週", "活動"];

    [Scene(MissionBehavior.SCENE_PATH)]
    private static void Build(Scene scene)
    {
        // Narrow, the menu's tabs stand in two rows below the headers and the list across the width below them.
        var root = UiNode.Canvas("MissionCanvas").NarrowForm();
        root.Fill("Back").Image(UIColor.Backdrop, raycast: false);
        var screen = root.Add<MissionBehavior>();

        var menu = root.Box("MenuPanel", Place.BottomLeft.By(30, 40), 380, 880)
            .Narrow(Place.Top.By(0, -HeaderTemplates.NARROW_HEADERS_HEIGHT - 20), new Vector2(UiNode.NarrowReference.X - 40, NARROW_MENU_HEIGHT));
        menu.Panel(raycast: false);
        var group = menu.Add<ToggleGroup>();
        screen.menuToggles = new Vorn.Engine.Toggle[MissionBehavior.MENU_COUNT];
        screen.badgeIcons = new SceneObject[MissionBehavior.MENU_COUNT];
        for (int i = 0; i < MissionBehavior.MENU_COUNT; i++)
        {
            var toggle = VornToggle.Tab(menu, "MenuToggle" + i.ToString(CultureInfo.InvariantCulture), Place.Top.By(0, -30 - 130 * i),
                UiSize.Tab with { X = 320 }, MenuTexts[i], TextSize.Strong, group);
            // Column is i % 3 and row is i / 3: menu 4 lands in the second column of the second
            // row, at x = 20 + 340 = 360.
            UiNode.Of(toggle.Owner).Narrow(Place.TopLeft.By(20 + i % NARROW_MENU_COLUMNS * (NARROW_TAB_WIDTH + 20), -20 - i / NARROW_MENU_COLUMNS * (UiSize.Tab.Y + 20)),
                UiSize.Tab with { X = NARROW_TAB_WIDTH });
            // The index travels as OnMenuToggle's argument and is compared there with a mission's
            // type, so a tab's place in this loop decides which missions it lists.
            toggle.ValueChangedBindings.Add(new Binding(screen, nameof(MissionBehavior.OnMenuToggle), i));
            screen.menuToggles[i] = toggle;
            screen.badgeIcons[i] = HomeScene.Badge(UiNode.Of(toggle.Owner));
        }
        screen.menuPanel = MotionClips.Attach(menu, CLIPS, MissionBehavior.MENU_PANEL_CLIP + "In", MissionBehavior.MENU_PANEL_CLIP + "Out").Owner;

        var view = root.Box("MissionScrollView", Place.BottomRight.By(-30, 40), LIST_WIDTH, VIEW_HEIGHT)
            .Narrow(Place.Bottom.By(0, 40), new Vector2(LIST_WIDTH, NARROW_VIEW_HEIGHT), NARROW_LIST_SCALE);
        view.Panel(raycast: false);
        // The list is 160 shorter than its view: 20 above it and 140 below for the receive-all
        // button. The narrow height keeps the same difference.
        var list = view.Box("List", Place.Top.By(0, -20), LIST_WIDTH - 40, LIST_HEIGHT)
            .Narrow(Place.Top.By(0, -20), new Vector2(LIST_WIDTH - 40, LIST_HEIGHT + NARROW_VIEW_HEIGHT - VIEW_HEIGHT));
        var content = list.VerticalScroll();
        var rows = content.Add<VerticalLayoutGroup>();
        rows.Spacing = 12;
        rows.Padding = new RectOffset(0, 0, 0, 0);
        rows.ChildAlignment = TextAlignment.UpperCenter;
        screen.missionContent = content.Rect;
        screen.emptyLabel = view.Box("EmptyLabel", Place.Center.By(0, 60), 900, 100).Label(EMPTY_TEXT, TextSize.Heading).Owner;
        // Hidden until CreateMissionCells has counted the chosen menu's missions, so the empty
        // text does not show while the reply is awaited.
        screen.emptyLabel.SetActive(false);
        screen.receiveAllButton = VornButton.Build(view.Box("ReceiveAllButton", Place.Bottom.By(0, 20), UiSize.Button), RECEIVE_ALL_TEXT);
        // Zero stands for no single mission: OnReceiveButton(0) asks the server for every cleared
        // one of the menu on show.
        screen.receiveAllButton.ClickBindings.Add(new Binding(screen, nameof(MissionBehavior.OnReceiveButton), 0));
        screen.missionScrollView = MotionClips.Attach(view, CLIPS, MissionBehavior.SCROLL_VIEW_CLIP + "In", MissionBehavior.SCROLL_VIEW_CLIP + "Out").Owner;

        // The template lives beside the list: emptying the list leaves it.
        var templates = root.Box("Templates", Place.Center, LIST_WIDTH - 40, CELL_HEIGHT);
        screen.missionCell = Cell(templates);
        templates.Hidden();

        screen.headerParent = root.Fill("HeaderParent").Rect;
        scene.AddRoot(root.Object);
    }

    private static MissionCellBehavior Cell(UiNode parent)
    {
        var node = parent.Box("MissionCell", Place.Top, LIST_WIDTH - 40, CELL_HEIGHT);
        node.Add<LayoutElement>().PreferredHeightValue = CELL_HEIGHT;
        node.Frame("plate", raycast: false);
        var cell = node.Add<MissionCellBehavior>();
        var atlas = BuiltInResources.LoadIfPresent<SpriteAtlas>(CATEGORY_ATLAS_PATH);
        // Sprites named 1 to 5 land at indexes 0 to 4, matching UpdateTag's lookup at type - 1.
        // Without the atlas the entries are null, and UpdateTag then leaves the picture alone.
        cell.categorySprites = Enumerable.Range(1, 5).Select(t => atlas?.FindOrPlaceholder(t.ToString(CultureInfo.InvariantCulture))).ToArray();
        cell.categoryImage = node.Box("Category", Place.Left.By(20, 0), 130, 130).Image(Color.White, raycast: false);
        // UpdateTag only swaps the picture for kinds from 2 up, so the template itself must carry
        // the first kind's.
        if (cell.categorySprites[0] is { } main)
            cell.categoryImage.Sprite = main;
        cell.titleLabel = node.Box("Title", Place.TopLeft.By(170, -20), TEXT_WIDTH, 60).Label("", TextSize.Strong, TextAlignment.MiddleLeft);

        // The bar is 530 - 160 - 15 = 355 wide and ends at 525; the count starts at 540 and ends
        // at 700, level with the title's right edge.
        var track = node.Box("Progress", Place.BottomLeft.By(170, 30), TEXT_WIDTH - PROGRESS_TEXT_WIDTH - 15, 32);
        var fill = track.Gauge();
        var slider = track.Add<Slider>();
        slider.FillRect = fill.Rect;
        slider.Interactable = false;
        cell.progressSlider = slider;
        cell.progressLabel = node.Box("ProgressText", Place.BottomLeft.By(170 + TEXT_WIDTH - PROGRESS_TEXT_WIDTH, 22), PROGRESS_TEXT_WIDTH, 50).Label("", TextSize.Info, TextAlignment.MiddleLeft);

        cell.rewardImages = new UIImage[MissionCellBehavior.REWARD_SLOTS];
        cell.rewardLabels = new Label[MissionCellBehavior.REWARD_SLOTS];
        for (int i = 0; i < MissionCellBehavior.REWARD_SLOTS; i++)
        {
            var slot = node.Box("Reward" + (i + 1).ToString(CultureInfo.InvariantCulture), Place.Left.By(REWARDS_LEFT + REWARD_STEP * i, 10), REWARD_SIZE, REWARD_SIZE);
            cell.rewardImages[i] = slot.Box("Icon", Place.Center, REWARD_SIZE - 10, REWARD_SIZE - 10).Image(Color.White, raycast: false);
            cell.rewardLabels[i] = slot.Box("Count", Place.Bottom.By(0, -50), REWARD_STEP, 44).Label("", TextSize.Small);
        }

        // The template wears the open mission's look. UpdateTag changes text and sprites only for
        // a cleared mission, which works because each refresh makes new copies instead of reusing
        // cells.
        cell.cellButton = VornButton.Build(node.Box("CellButton", Place.Right.By(-20, 0), UiSize.SmallButton), GO_TEXT, "secondary", out cell.buttonLabel);
        cell.cellButton.ClickBindings.Add(new Binding(cell, nameof(MissionCellBehavior.OnCellButton)));
        // The primary button's faces are kept on the cell for UpdateTag to put on when a reward is
        // waiting.
        var primary = UiStyle.Current.Button("primary");
        cell.receiveSprite = UiStyle.Current.Picture(primary.Normal, primary.Border);
        cell.receivePressed = UiStyle.Current.Picture(primary.Pressed, primary.Border);
        return cell;
    }
}
