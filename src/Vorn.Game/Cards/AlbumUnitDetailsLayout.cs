/*
 * Builds the scene tree of the album's unit details in code and wires it to the components that
 * run it. Build makes the panel, then hands its page area to BuildVoicePage and BuildCostumePage,
 * and the root to BuildPullDown; these return their component so that Build can store it. No texts
 * or rows from master data are filled in here: labels start empty, and one template cell per list
 * is left for the page components to copy. Build order matters, since later siblings stand over
 * earlier ones and the voice page needs the pull-down before it is initialized.
 */
using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The album's unit viewer: a panel on the left (name, role, the voice and costume tabs, the viewer button and the
/// two pages), the models on the right in the host's world, the touch guard and the voice-set pull-down over the
/// panel, and the full-screen viewer.
/// </summary>
public static class AlbumUnitDetailsLayout
{
    public const string VOICE_TAB_TEXT = "語音";
    public const string COSTUME_TAB_TEXT = "服裝";
    public const string VOICE_SET_CAPTION = "語音組合";
    public const string VOICE_SET_CHANGE_TEXT = "變更";
    public const string INTRODUCTION_PLAY_TEXT = "自我介紹";
    public const string DECIDE_TEXT = "決定";
    public const string CANCEL_TEXT = "取消";
    public const string LOCKED_TEXT = "未擁有";
    public const string SELECTED_TEXT = "顯示中";

    private const float PanelWidth = 900;
    private const float PanelHeight = 860;
    private const float PanelInset = 80;
    /// <summary>
    /// Leaves 30 on both sides of the 900-wide panel, the same margin as the role image and the
    /// first tab. The pull-down's offset counts on that 30.
    /// </summary>
    private const float PageWidth = 840;
    private static readonly Vector2 VoiceCellSize = new(260, 70);
    private static readonly Vector2 CostumeCellSize = new(260, 300);
    /// <summary>
    /// The parts inside step down from this width: mask 540, row plates 520, row name 500.
    /// </summary>
    private const float PullDownWidth = 560;

    // Narrow, the panel stands at the foot across the width and the model above it.
    private const float NarrowPanelBottom = 60;

    /// <summary>How far the panel moves down and right in the narrow form: what stands over it moves with it.</summary>
    private static readonly Vector2 NarrowPanelShift = new((UiNode.NarrowReference.X - PanelWidth) / 2 - PanelInset,
        UiNode.NarrowReference.Y - NarrowPanelBottom - PanelHeight - (1080 / 2f + 40 - PanelHeight / 2));

    /// <summary>The models' stage while the screen is narrow: smaller, in the middle, above the panel.</summary>
    public static readonly Vector3 NARROW_STAGE_POSITION = new(-1.925f, 2.45f, 0);
    public const float NARROW_STAGE_SCALE = 0.55f;

    /// <summary>
    /// The component fields assigned below are declared as null!, so one left unset here compiles
    /// without a warning and shows only as a null when it is first used.
    /// </summary>
    [Template(AlbumUnitDetails.PREFAB_PATH)]
    private static SceneObject Build()
    {
        var owner = UiNode.Root("AlbumUnitDetails");
        owner.Add<CanvasGroup>();
        MotionClips.Attach(owner, AlbumScene.CLIPS, AlbumUnitDetails.SHOW_ANIMATION, AlbumUnitDetails.HIDE_ANIMATION);
        var details = owner.Add<AlbumUnitDetails>();
        var root = owner.Fill("Root");
        details.m_rootGO = root.Object;

        var panel = root.Box("Panel", Place.Left.Inset(PanelInset, 0).By(0, -40), PanelWidth, PanelHeight).Narrow(Place.Bottom.Inset(0, NarrowPanelBottom));
        panel.Panel();
        details.m_roleImage = panel.Box("Role", Place.TopLeft.Inset(30, 24), 96, 96).Image(Color.White, raycast: false);
        details.m_nameText = panel.Box("Name", Place.TopLeft.Inset(146, 30), 500, 84).Label("", TextSize.Large, TextAlignment.MiddleLeft);
        panel.Box("ViewerButton", Place.TopRight.Inset(30, 32), UiSize.SmallButton)
            .Button(UnitDetailsLayout.VIEWER_TEXT, details, nameof(AlbumUnitDetails.OnViewerClick));
        details.m_voiceTab = panel.Box("VoiceTab", Place.TopLeft.Inset(30, 136), 260, 76)
            .Button(VOICE_TAB_TEXT, details, nameof(AlbumUnitDetails.OnChangeVoicePage), "tab");
        details.m_costumeTab = panel.Box("CostumeTab", Place.TopLeft.Inset(306, 136), 260, 76)
            .Button(COSTUME_TAB_TEXT, details, nameof(AlbumUnitDetails.OnChangeCostumePage), "tab");

        // Starts under the tabs, which end at 136 + 76 = 212, and ends at 230 + 600 = 830, leaving
        // 30 of the panel's 860 at the foot. Both pages fill this same box, so only one should be
        // shown at a time.
        var pages = panel.Box("Pages", Place.Top.Inset(0, 230), PageWidth, 600);
        details.m_voicePage = BuildVoicePage(pages);
        details.m_costumePage = BuildCostumePage(pages);

        // Over the panel while the pull-down is open: taps elsewhere end here.
        var guard = root.Fill("TouchGuard");
        guard.Image(UIColor.Scrim);
        // No handler is bound: the button is there to take the tap, not to close the pull-down,
        // which only its own two buttons do.
        guard.Add<Vorn.Engine.Button>();
        details.m_touchGuardGO = guard.Object;
        // The pull-down hangs from the root, not from the voice page, and is built after the guard
        // so that it stays above it and can still be tapped. The page's Initialize and
        // OnVoiceSetChange both call it through this field.
        details.m_voicePage.m_voiceSetView = BuildPullDown(root);

        // A sibling of Root rather than a child, so switching m_rootGO off leaves the viewer
        // alone; being later, it also covers the panel.
        var viewer = owner.Fill("Viewer");
        var drag = viewer.Fill("DragArea");
        drag.Image(Color.Clear);
        var view = viewer.Add<AlbumUnitDetailsViewer>();
        view.m_dragButton = drag.Add<VornDragButton>();
        details.m_viewer = view;
        viewer.Hidden();
        return owner.Object;
    }

    /// <summary>
    /// The three blocks use up the page's 600: the set's name to 80, the introduction from 100 to
    /// 270, the list from 290 to 600. Making one taller means moving those below it.
    /// </summary>
    private static AlbumUnitDetailsVoice BuildVoicePage(UiNode pages)
    {
        var page = pages.Fill("VoicePage");
        var voice = page.Add<AlbumUnitDetailsVoice>();

        var set = page.Box("VoiceSet", Place.Top, PageWidth, 80);
        set.Box("Caption", Place.Left, 200, 80).Label(VOICE_SET_CAPTION, TextSize.Body, TextAlignment.MiddleLeft);
        var name = set.Box("Name", Place.Left.Inset(210, 0), 400, 70);
        name.Frame("field", raycast: false);
        voice.m_voiseSetText = name.Box("Text", Place.Center, 380, 70).Label("", TextSize.Strong);
        set.Box("ChangeButton", Place.Right, UiSize.SmallButton).Button(VOICE_SET_CHANGE_TEXT, voice, nameof(AlbumUnitDetailsVoice.OnVoiceSetChange), "secondary");

        // The introduction has its own button because AlbumUnitDetailsVoice.Rows leaves its voice
        // type out of the list below.
        var introduction = page.Box("Introduction", Place.Top.Inset(0, 100), PageWidth, 170);
        introduction.Frame("well", raycast: false);
        introduction.Box("PlayButton", Place.Left.Inset(16, 0), 220, 90)
            .Button(INTRODUCTION_PLAY_TEXT, voice, nameof(AlbumUnitDetailsVoice.OnPlayIntroductionVoice));
        var scroll = introduction.Box("Scroll", Place.Right.Inset(16, 0), 570, 150);
        var content = scroll.VerticalScroll();
        voice.m_introductionSR = scroll.Object.GetComponent<ScrollRect>()!;
        var layout = content.Add<VerticalLayoutGroup>();
        layout.ChildAlignment = TextAlignment.UpperLeft;
        var text = content.Strip("Text", 150).Label("", TextSize.Body, TextAlignment.UpperLeft);
        text.HorizontalOverflow = HorizontalOverflow.Wrap;
        // The label takes the height of its wrapped text, so a long introduction grows past the
        // 150 of the viewport and can be scrolled.
        text.Owner.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        voice.m_introductionText = text;

        var list = page.Box("Voices", Place.Top.Inset(0, 290), PageWidth, 310);
        list.Frame("well", raycast: false);
        var voices = list.VerticalScroll();
        voice.m_voiseSR = list.Object.GetComponent<ScrollRect>()!;
        Grid(voices, VoiceCellSize);
        var cellNode = voices.Box("Voice", Place.TopLeft, VoiceCellSize);
        var cell = cellNode.Add<AlbumUnitDetailsVoiceCell>();
        cellNode.Button("", cell, nameof(AlbumUnitDetailsVoiceCell.OnClick), "secondary");
        // The button makes its caption as a child named "Text"; SetVoiceType writes the voice
        // type's name there in place of the empty caption.
        cell.m_nameText = cellNode.Object.Find("Text")!.GetComponent<Label>()!;
        // CreateVoiceList hides this template and copies it per voice type. Clearing the list
        // destroys all the template's siblings, so nothing else may be put in the same scroll
        // content.
        voice.m_voiceCellGO = cellNode.Object;
        return voice;
    }

    private static AlbumUnitDetailsCostume BuildCostumePage(UiNode pages)
    {
        var page = pages.Fill("CostumePage");
        // The voice page is the one shown first.
        page.Hidden();
        var costume = page.Add<AlbumUnitDetailsCostume>();

        var list = page.Box("Costumes", Place.Top, PageWidth, 440);
        list.Frame("well", raycast: false);
        var costumes = list.VerticalScroll();
        Grid(costumes, CostumeCellSize);
        var node = costumes.Box("Costume", Place.TopLeft, CostumeCellSize);
        var cell = node.Add<AlbumUnitDetailsCostumeCell>();
        ListLayout.CellButton(node, cell);
        cell.m_thumbnail = node.Box("Thumbnail", Place.Top.Inset(0, 12), 220, 220).Image(Color.White, raycast: false);
        cell.m_nameText = node.Box("Name", Place.Bottom.Inset(0, 8), CostumeCellSize.X - 20, 56).Label("", TextSize.Info);
        // Built after the thumbnail and the name so that it dims both. Its scrim takes no
        // raycasts: a tap on a locked cell must still reach the cell, whose OnClick then says that
        // the costume is not owned.
        var locked = node.Fill("Locked");
        locked.Image(UIColor.Scrim, raycast: false);
        locked.Box("Text", Place.Center, 220, 60).Label(LOCKED_TEXT, TextSize.Strong).Color = UIColor.InkMuted;
        cell.m_lockedGO = locked.Object;
        var selected = node.Box("Selected", Place.TopRight.Inset(8, 8), 120, 44);
        selected.Badge(SELECTED_TEXT, "badgeCalm");
        cell.m_selectedGO = selected.Object;
        costume.m_costumeCellGO = node.Object;

        var description = page.Box("Description", Place.Bottom, PageWidth, 140);
        description.Frame("well", raycast: false);
        var text = description.Box("Text", Place.Center, PageWidth - 40, 120).Label("", TextSize.Body, TextAlignment.UpperLeft);
        text.HorizontalOverflow = HorizontalOverflow.Wrap;
        costume.m_descriptionText = text;
        return costume;
    }

    /// <summary>
    /// Both lists use cells 260 wide, which gives three columns: 12 + 3 × 260 + 2 × 12 + 12 = 828
    /// of the page's 840. A cell more than 4 wider would drop a column.
    /// </summary>
    private static void Grid(UiNode content, Vector2 cellSize)
    {
        var grid = content.Add<GridLayoutGroup>();
        grid.CellSize = cellSize;
        grid.Spacing = new Vector2(12, 12);
        grid.Padding = new RectOffset(12, 12, 12, 12);
    }

    /// <summary>
    /// The pull-down below the voice set's name: a frame whose height the rows set, a mask over the sliding list of
    /// rows (the first row is the template of the others), and the decide and cancel buttons at its foot.
    /// </summary>
    private static AlbumUnitDetailsVoiceSet BuildPullDown(UiNode root)
    {
        // Narrow, the pull-down moves with the panel. Its frame's height is set as it opens, so the box around it moves.
        var view = root.Fill("VoiceSetView").Narrow(Place.Center.By(NarrowPanelShift.X, -NarrowPanelShift.Y), UiNode.NarrowReference);
        // The component sits on the outer view while opening and closing switch only the canvas
        // inside it, which is also what IsOpen reads.
        var set = view.Add<AlbumUnitDetailsVoiceSet>();
        var canvas = view.Fill("Canvas");
        set.m_canvasGO = canvas.Object;
        // Under the voice set's name on the panel.
        var pullDown = new Vector2(PanelInset + 30 + 210, 540 - 40 - PanelHeight / 2 + 230 + 80 + 10);
        // Left edge: 80 panel inset + 30 page margin + 210 name inset = 320, in line with the
        // set's name. The height here is for one row, 79 + 91 = 170; CreateVoiceSetList sets it
        // again from the row count, so four rows give 79 × 4 + 91 = 407.
        var frame = canvas.Box("PullDown", Place.TopLeft.Inset(pullDown.X, pullDown.Y),
            PullDownWidth, AlbumUnitDetailsVoiceSet.VOICE_SET_CELL_HEIGHT + AlbumUnitDetailsVoiceSet.VOICE_SET_PULLDOWN_HEIGHT);
        frame.Panel();
        set.m_voiseSetPullDownRT = frame.Rect;
        var mask = frame.Box("Mask", Place.Top, PullDownWidth - 20,
            AlbumUnitDetailsVoiceSet.VOICE_SET_CELL_HEIGHT + AlbumUnitDetailsVoiceSet.VOICE_SET_PULLDOWN_MASK_HEIGHT);
        mask.Add<RectMask>();
        set.m_voiseSetPullDownMaskRT = mask.Rect;
        // Starts at height 0 and is sized by its fitter to the rows. Slide moves it between zero,
        // its open position, and one mask height away, where the mask hides it.
        var list = mask.Strip("List", 0);
        list.Add<VerticalLayoutGroup>().ChildAlignment = TextAlignment.UpperCenter;
        list.Add<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        set.m_voiseSetListTR = list.Rect;

        var row = list.Strip("Row", AlbumUnitDetailsVoiceSet.VOICE_SET_CELL_HEIGHT);
        var cell = row.Add<AlbumUnitDetailsVoiceSetCell>();
        cell.m_voice_set = set;
        row.Add<ItemButton>().OnClick.AddBinding(new Binding(cell, nameof(AlbumUnitDetailsVoiceSetCell.OnClick)));
        var off = row.Box("Off", Place.Center, PullDownWidth - 40, AlbumUnitDetailsVoiceSet.VOICE_SET_CELL_HEIGHT - 8);
        off.Frame("plate");
        cell.m_offGO = off.Object;
        // Same size and place as the plate under it; SelectUpdate shows one of the two, depending
        // on whether the row's id is the chosen one. The name is added after both so that it stays
        // readable over either.
        var on = row.Box("On", Place.Center, PullDownWidth - 40, AlbumUnitDetailsVoiceSet.VOICE_SET_CELL_HEIGHT - 8);
        on.Frame("tabSelected");
        on.Hidden();
        cell.m_onGO = on.Object;
        cell.m_nameText = row.Box("Name", Place.Center, PullDownWidth - 60, 60).Label("", TextSize.Strong);
        // Unlike the other two templates this row stays in use: CreateVoiceSetList makes it the
        // no-voice row, with id 0, and puts the copies after it.
        set.m_voiseSetCellGO = row.Object;

        // The buttons belong to the frame, not the mask, so they neither slide nor get clipped
        // with the rows. The frame is always 91 - 20 = 71 taller than the mask, which holds their
        // 58 plus the inset of 8.
        var cancel = frame.Box("CancelButton", Place.BottomLeft.Inset(20, 8), 200, 58);
        cancel.Button(CANCEL_TEXT, set, nameof(AlbumUnitDetailsVoiceSet.OnVoiceSetCancel), "secondary");
        var decide = frame.Box("DecideButton", Place.BottomRight.Inset(20, 8), 200, 58);
        decide.Button(DECIDE_TEXT, set, nameof(AlbumUnitDetailsVoiceSet.OnVoiceSetDecide));
        // The foot under the rows is low: a button's caption a size down stays inside its face.
        foreach (var button in new[] { cancel, decide })
            button.Object.Find("Text")!.GetComponent<Label>()!.FontSize = TextSize.Small;
        canvas.Hidden();
        return set;
    }
}
