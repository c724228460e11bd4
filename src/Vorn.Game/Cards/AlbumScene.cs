using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The album scene: the background, the page toggles over the unit, picture and story pages, the panel that
/// holds the headers and the detail panels, and the card details' template.
/// </summary>
public static class AlbumScene
{
    public const string CLIPS = "Album";
    public static readonly string[] PAGE_CAPTIONS = ["角色", "繪卷", "故事"];
    public static readonly string[] FILTER_CAPTIONS = ["全部", "主線", "活動", "角色"];
    public static readonly int[] FILTER_VALUES = [AlbumGrandStories.FILTER_ALL, 1, 2, 4];
    public const string CLOSED_TEXT = "未解放";
    public const string INFORMATION_SHOW_TEXT = "解說";
    public const string INFORMATION_HIDE_TEXT = "收起";

    private static readonly Vector2 ListSize = new(1680, 760);
    private const float CELL_SPACING = 16;
    /// <summary>Wide, the unit and card grids' five columns take the list's width, with no strip left beside the last.</summary>
    private const int WIDE_COLUMNS = 5;
    private static readonly float GridCellWidth = MathF.Floor((ListSize.X - (WIDE_COLUMNS - 1) * CELL_SPACING) / WIDE_COLUMNS);
    private static readonly Vector2 UnitCellSize = new(GridCellWidth, 330);
    private static readonly Vector2 PictureCellSize = new(GridCellWidth, 380);
    private static readonly Vector2 GroupCellSize = new(1600, 150);
    private static readonly Vector2 ComicCellSize = new(1600, 110);

    [Scene(AlbumBehaviour.SCENE_PATH)]
    private static void Build(Scene scene)
    {
        StoryScene.AddCamera(scene);
        // The battle background of a replayed story is a world object, drawn under the camera like a battle's own.
        var battleBG = new SceneObject("BattleBG");
        scene.AddRoot(battleBG);
        // No backdrop of its own: the general-purpose background is the ground, behind the world, and while a story
        // is replayed it hides, so that the story's own background and the battle's show through the canvas.
        var back = UiNode.Canvas("AlbumBGCanvas", -100);
        back.Object.GetComponent<Canvas>()!.RenderMode = CanvasRenderMode.Camera;
        var bg = back.Fill("BG");
        scene.AddRoot(back.Object);
        // Narrow, the page toggles stand below the headers and the unit and card lists below them with the columns
        // that fit; the stories' filters below the toggles and their lists, of one wide column, fitted to the width;
        // a unit's viewer stands its panel at the foot and its models above it.
        var canvas = UiNode.Canvas("AlbumCanvas").NarrowForm();
        // The unit viewer's models stand in the world, between the background and the panels.
        var unitParent = new SceneObject("UnitObject");
        unitParent.AddComponent<UnitScaler>().m_canvas = canvas.Object.GetComponent<Canvas>();
        scene.AddRoot(unitParent);
        var ui = canvas.Fill("UI");
        var album = canvas.Add<AlbumBehaviour>();
        album.m_bgTR = bg.Object.Transform;
        album.m_battleBgTR = battleBG.Transform;
        album.m_unitParentTR = unitParent.Transform;
        album.m_uiGO = ui.Object;

        var root = ui.Fill("Root");
        root.Add<CanvasGroup>();
        MotionClips.Attach(root, CLIPS, AlbumBehaviour.ROOT_IN_ANIMATION);
        album.m_rootGO = root.Object;
        var bar = root.Box("PageToggles", Place.Center.By(-300, 390), 1080, 60).Narrow(Place.TopLeft.By(20, -HeaderTemplates.NARROW_HEADERS_HEIGHT - 20));
        album.m_pageToggle = new Toggle[PAGE_CAPTIONS.Length];
        for (int i = 0; i < PAGE_CAPTIONS.Length; i++)
            album.m_pageToggle[i] = ListLayout.Choice(bar, "PageToggle" + i, PAGE_CAPTIONS[i], Place.Left.By(i * 260, 0), 240,
                album, nameof(AlbumBehaviour.OnPageChange), i);

        album.m_unit = BuildUnitPage(root);
        album.m_picture = BuildPicturePage(root);
        album.m_grandStories = BuildStoriesPage(root);

        album.m_uiPanelRT = ui.Fill("UIPanel").Rect;
        scene.AddRoot(canvas.Object);
    }

    private static UiNode Page(UiNode root, string name)
    {
        var page = root.Fill(name);
        page.Hidden();
        return page;
    }

    /// <summary>Narrow, where the lists begin below the headers, the page toggles and the stories' filters.</summary>
    private const float NARROW_LISTS_TOP = HeaderTemplates.NARROW_HEADERS_HEIGHT + 180;

    /// <summary>Narrow, a list of one wide column keeps its width, fitted to the screen's, and is as tall as the screen leaves it.</summary>
    private static void NarrowFitted(TableViewController view)
    {
        float scale = (UiNode.NarrowReference.X - 40) / ListSize.X;
        UiNode.Of(view.Owner).Narrow(Place.Bottom.By(0, 40), new Vector2(ListSize.X, (UiNode.NarrowReference.Y - NARROW_LISTS_TOP - 120) / scale), scale);
    }

    private static TableViewController List<TCell>(UiNode page, string name, Vector2 cellSize, float y = -50) where TCell : TableViewCell, new()
    {
        var view = TableViewLayout.Build<TCell>(page, name, ListSize, cellSize, CELL_SPACING, CELL_SPACING, screenList: true);
        view.RectTransform.AnchoredPosition = new Vector2(0, y);
        return view;
    }

    private static AlbumUnit BuildUnitPage(UiNode root)
    {
        var page = Page(root, "UnitPage");
        var unit = page.Add<AlbumUnit>();
        var entry = EntryList<AlbumUnitCell>(page, UnitCellSize, new Vector2(240, 240));
        unit.m_tvc = entry.View;
        entry.Cell.m_unit = unit;
        (entry.Cell.m_button, entry.Cell.m_thumbnail, entry.Cell.m_name) = (entry.Button, entry.Thumbnail, entry.Name);
        return unit;
    }

    private static AlbumPicture BuildPicturePage(UiNode root)
    {
        var page = Page(root, "PicturePage");
        var picture = page.Add<AlbumPicture>();
        var entry = EntryList<AlbumPictureCell>(page, PictureCellSize, new Vector2(210, 294));
        picture.m_tvc = entry.View;
        entry.Cell.m_picture = picture;
        (entry.Cell.m_button, entry.Cell.m_thumbnail, entry.Cell.m_name) = (entry.Button, entry.Thumbnail, entry.Name);
        entry.Cell.m_type = entry.Node.Box("Type", Place.TopLeft.Inset(12, 12), 60, 60).Image(Color.White, raycast: false);
        return picture;
    }

    /// <summary>A grid of entries, each cell a button with its thumbnail over its name.</summary>
    private static (TableViewController View, TCell Cell, UiNode Node, Button Button, UIImage Thumbnail, Label Name) EntryList<TCell>(
        UiNode page, Vector2 cellSize, Vector2 thumbnailSize) where TCell : TableViewCell, new()
    {
        var view = List<TCell>(page, "TableView", cellSize);
        TableViewLayout.NarrowFitted(view, Place.Bottom.By(0, 40), UiNode.NarrowReference - new Vector2(40, NARROW_LISTS_TOP + 40));
        var cell = (TCell)view.m_rowBase!.m_cellBase!;
        var node = UiNode.Of(cell.Owner);
        var button = CellButton(node, cell);
        var thumbnail = node.Box("Thumbnail", Place.Top.Inset(0, 12), thumbnailSize).Image(Color.White, raycast: false);
        var name = node.Box("Name", Place.Bottom.Inset(0, 8), cellSize.X - 20, 56).Label("", TextSize.Info);
        return (view, cell, node, button, thumbnail, name);
    }

    private static Button CellButton(UiNode node, Component cell)
    {
        ListLayout.CellButton(node, cell);
        return node.Object.GetComponent<ItemButton>()!;
    }

    private static AlbumGrandStories BuildStoriesPage(UiNode root)
    {
        var page = Page(root, "GrandStoriesPage");
        page.Add<CanvasGroup>();
        MotionClips.Attach(page, CLIPS, AlbumGrandStories.GRANDSTORIES_IN_ANIMATION, AlbumGrandStories.GRANDSTORIES_OUT_ANIMATION);
        var stories = page.Add<AlbumGrandStories>();

        var header = page.Box("Header", Place.Center.By(520, 390), 1000, 60).Narrow(Place.TopRight.By(-20, -HeaderTemplates.NARROW_HEADERS_HEIGHT - 100));
        stories.m_headerGO = header.Object;
        stories.m_filterToggles = new Toggle[FILTER_CAPTIONS.Length];
        stories.m_filterValues = FILTER_VALUES;
        for (int i = 0; i < FILTER_CAPTIONS.Length; i++)
            stories.m_filterToggles[i] = ListLayout.Choice(header, "Filter" + i, FILTER_CAPTIONS[i], Place.Right.By(-(FILTER_CAPTIONS.Length - 1 - i) * 220, 0), 200,
                stories, nameof(AlbumGrandStories.OnFilterToggle), i);
        stories.m_firstFilterToggle = stories.m_filterToggles[0];

        var groups = page.Fill("Root");
        stories.m_rootGO = groups.Object;
        stories.m_rootTvc = List<AlbumGrandStoriesCell>(groups, "TableView", GroupCellSize);
        NarrowFitted(stories.m_rootTvc);
        var groupCell = (AlbumGrandStoriesCell)stories.m_rootTvc.m_rowBase!.m_cellBase!;
        var g = UiNode.Of(groupCell.Owner);
        groupCell.m_grandStories = stories;
        ListLayout.CellButton(g, groupCell);
        groupCell.m_thumbnail = g.Box("Thumbnail", Place.Left.Inset(16, 0), 240, 120).Image(Color.White, raycast: false);
        groupCell.m_title = g.Box("Title", Place.Left.Inset(290, 0), 900, 80).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        groupCell.m_complete_count = g.Box("CompleteCount", Place.Right.Inset(180, 0), 140, 80).Label("", TextSize.Large, TextAlignment.MiddleRight);
        groupCell.m_complete_count.Color = UIColor.Accent;
        groupCell.m_total_count = g.Box("TotalCount", Place.Right.Inset(30, 0), 150, 80).Label("", TextSize.Large, TextAlignment.MiddleLeft);

        var comics = page.Fill("Comic");
        comics.Hidden();
        stories.m_comicGO = comics.Object;
        stories.m_comicTvc = List<AlbumGrandStoriesComicCell>(comics, "TableView", ComicCellSize, 0);
        NarrowFitted(stories.m_comicTvc);
        var comicCell = (AlbumGrandStoriesComicCell)stories.m_comicTvc.m_rowBase!.m_cellBase!;
        var c = UiNode.Of(comicCell.Owner);
        comicCell.m_grandStories = stories;
        ListLayout.CellButton(c, comicCell);
        var open = c.Box("Open", Place.Left, 16, ComicCellSize.Y);
        open.Image(UIColor.Accent, raycast: false);
        comicCell.m_openGO = open.Object;
        comicCell.m_title = c.Box("Title", Place.Left.Inset(40, 0), 1200, 80).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        // The closed look lies over the cell and takes its taps: a story not yet read does not replay.
        var close = c.Fill("Close");
        close.Image(UIColor.Scrim);
        // A control of its own, bound to nothing, so the tap ends here and does not reach the cell's button.
        close.Add<Button>();
        close.Box("Text", Place.Right.Inset(40, 0), 300, 80).Label(CLOSED_TEXT, TextSize.Strong, TextAlignment.MiddleRight).Color = UIColor.InkMuted;
        comicCell.m_closeGO = close.Object;
        return stories;
    }

    // ---- the card details ----

    public const float NARROW_CARD_SCALE = 0.75f;

    [Template(AlbumPictureDetails.PREFAB_PATH)]
    private static SceneObject BuildPictureDetails()
    {
        var owner = UiNode.Root("AlbumPictureDetails");
        owner.Add<CanvasGroup>();
        MotionClips.Attach(owner, CLIPS, AlbumPictureDetails.SHOW_ANIMATION, AlbumPictureDetails.HIDE_ANIMATION);
        var details = owner.Add<AlbumPictureDetails>();
        var root = owner.Fill("Root");
        details.m_rootGO = root.Object;

        // Narrow, the card stands below the headers, smaller, and its side panel at the foot.
        var card = root.Box("Card", Place.Left.Inset(120, 0).By(0, -20), 620, 840)
            .Narrow(Place.Top.Inset(0, HeaderTemplates.NARROW_HEADERS_HEIGHT + 20), NARROW_CARD_SCALE);
        card.Image(UIColor.Panel, raycast: false);
        details.m_pictureImage = card.Box("Picture", Place.Center, 580, 800).Image(Color.White, raycast: false);

        var side = root.Box("Side", Place.Right.Inset(120, 0).By(0, -20), 1000, 840).Narrow(Place.Bottom.Inset(0, 60));
        side.Panel(raycast: false);
        details.m_rare = ListLayout.Stars(side.Box("Rare", Place.TopLeft.Inset(40, 40), 300, 56), 5, 56, 56);
        details.m_illustratorText = side.Box("Illustrator", Place.TopLeft.Inset(40, 110), 920, 60).Label("", TextSize.Body, TextAlignment.MiddleLeft);
        side.Box("ViewerButton", Place.TopRight.Inset(40, 40), UiSize.SmallButton)
            .Button(PictureDetailsLayout.VIEWER_TEXT, details, nameof(AlbumPictureDetails.OnViewerClick));
        details.m_informationShowButtonGO = side.Box("InformationShowButton", Place.Bottom.Inset(0, 40), UiSize.Button)
            .Button(INFORMATION_SHOW_TEXT, details, nameof(AlbumPictureDetails.OnInformationShowClick)).Owner;
        details.m_informationHideButtonGO = side.Box("InformationHideButton", Place.Bottom.Inset(0, 40), UiSize.Button)
            .Button(INFORMATION_HIDE_TEXT, details, nameof(AlbumPictureDetails.OnInformationHideClick), "secondary").Owner;

        var information = side.Box("Information", Place.Top.Inset(0, 190), 960, 500);
        var page = PictureDetailsLayout.BuildInformationPage(information, "InformationPage");
        var pageNode = UiNode.Of(page.Owner);
        pageNode.Rect.OffsetMax = Vector2.Zero;
        pageNode.Image(UIColor.Well, raycast: false);
        pageNode.Add<CanvasGroup>();
        MotionClips.Attach(page.Owner, CLIPS, AlbumPictureDetails.INFORMATION_SHOW_ANIMATION, AlbumPictureDetails.INFORMATION_HIDE_ANIMATION);
        details.m_informationPage = page;

        details.m_viewer = PictureDetailsLayout.BuildViewer(owner);
        return owner.Object;
    }
}
