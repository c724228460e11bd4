/*
 * Builds in code the object trees for the picture details screen and for the strengthening result
 * with its two effects. Each builder makes nodes, adds the components that drive them and stores
 * the nodes those components need in their fields, so no lookup is needed for these later.
 * BuildDetails is the root of the screen and calls one builder per page, then those of the viewer
 * and the result popup. BuildEffect serves both effects and leaves its nodes to be found by name,
 * with its clips addressing them by path. Positions are fixed numbers, and Narrow gives the second
 * placement for narrow screens.
 */
using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The picture details' templates: the card with its art, stars, corrections and lock; the page tabs over the
/// information, reinforcement and limit-break pages; the full-screen viewer; the limit break's message popup;
/// the result dialog and its two card effects, whose parts play clips named base + "_in", "_loop", "_out" and
/// send their steps as integer events.
/// </summary>
public static class PictureDetailsLayout
{
    public static readonly string[] TYPE_CAPTIONS = ["梅", "蘭", "菊", "竹"];
    /// <summary>
    /// Index 0 is the unprotected caption and index 1 the protected one; BuildDetails hands the
    /// array to the details component, so the order matters.
    /// </summary>
    public static readonly string[] PROTECTION_CAPTIONS = ["未保護", "保護中"];
    public const string VIEWER_TEXT = "檢視";
    public const string EXECUTE_TEXT = "執行";
    public const string MATERIAL_TEXT = "選擇素材";
    public const string GOLD_CAPTION = "賽錢";
    public const string ITEM_CAPTION = "道具";
    public const string CAP_CAPTION = "強化上限";
    public const string ARROW_TEXT = "→";
    public const string CLOSE_TEXT = "關閉";
    public const string TOUCH_HINT_TEXT = "輕觸畫面繼續";

    /// <summary>
    /// Length of the fade-in of both the card and the panel in the effects. The step events run on
    /// to 0.55, past this.
    /// </summary>
    public const float IN_TIME = 0.4f;
    public const float OUT_TIME = 0.3f;

    private static readonly Color Shade = new(0, 0, 0, 0.55f);

    // Narrow, the details stand in one column: the card below the headers, smaller, with its lock button under its
    // left edge as on a wide screen, then the pages across the width and their tabs at the foot.
    private const float NARROW_TOP = HeaderTemplates.NARROW_HEADERS_HEIGHT + 20;
    /// <summary>
    /// Turns the 620 by 780 card into 496 by 624. The lock button's narrow position is computed
    /// from the same value, and the effects' card uses it too.
    /// </summary>
    public const float NARROW_CARD_SCALE = 0.8f;
    /// <summary>
    /// The pages and the tab footer share this scale and the width of 1080, about 1037 after
    /// scaling, so their edges stay in line.
    /// </summary>
    public const float NARROW_PAGES_SCALE = 0.96f;

    [Template(PictureDetails.PREFAB_PATH)]
    private static SceneObject BuildDetails()
    {
        var owner = UiNode.Root("PictureDetails");
        var details = owner.Add<PictureDetails>();
        details.m_protectionCaptions = PROTECTION_CAPTIONS;

        var root = owner.Fill("Root");
        details.m_rootGO = root.Object;

        // The card on the left.
        var card = root.Box("Card", Place.Left.Inset(80, 0).By(0, 10), 620, 780).Narrow(Place.Top.Inset(0, NARROW_TOP), NARROW_CARD_SCALE);
        // Purely decorative images pass raycast: false, so they do not take touches meant for the
        // controls.
        card.Image(UIColor.Panel, raycast: false);
        // The card is laid out by hand from the top: art from 20 to 500, type and name row from
        // 520 to 584, stars from 590 to 634, illustrator from 640 to 684. The corrections hang
        // from the bottom edge and take 700 to 760, so a taller row above needs the others moved.
        var art = card.Box("Art", Place.Top.Inset(0, 20), 480, 480);
        details.m_pictureImage = art.Image(Color.White, raycast: false);
        card.Box("ViewerButton", Place.TopRight.Inset(10, 10), 140, 70)
            .Button(VIEWER_TEXT, details, nameof(PictureDetails.OnViewerClick));
        details.m_typeImage = card.Box("Type", Place.TopLeft.Inset(30, 520), 64, 64).Image(Color.White, raycast: false);
        details.m_nameText = card.Box("Name", Place.TopLeft.Inset(110, 520), 380, 64).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        details.m_specActualizeText = card.Box("SpecActualize", Place.TopRight.Inset(30, 520), 110, 64).Label("", TextSize.Strong, TextAlignment.MiddleRight);
        details.m_specActualizeText.Color = UIColor.Accent;
        details.m_rare = ListLayout.Stars(card.Box("Rare", Place.TopLeft.Inset(30, 590), 260, 44), 5, 44, 44);
        details.m_limitbreakRare = ListLayout.Stars(card.Box("Limitbreak", Place.TopRight.Inset(30, 590), 220, 44), PictureDetails.POTENTIAL_LIMTBREAK_MAX, 44, 44);
        details.m_illustratorNameText = card.Box("Illustrator", Place.TopLeft.Inset(30, 640), 560, 44).Label("", TextSize.Small, TextAlignment.MiddleLeft);
        details.m_corrections = new PictureDetails.CorrectionInfo[2];
        // Each row is 270 wide and the step is 290, so they cover 30 to 300 and 320 to 590,
        // leaving the same margin of 30 on both sides of the 620 wide card.
        for (int i = 0; i < 2; i++)
            details.m_corrections[i] = CorrectionRow<PictureDetails.CorrectionInfo>(card.Box("Correction" + (i + 1), Place.BottomLeft.Inset(30, 20).By(i * 290, 0), 270, 60));
        // The narrow offset puts the button 10 below the scaled card, at NARROW_TOP + 624 + 10.
        // Sideways it moves from the centre by (496 - 200) / 2 = 148 to the left, which brings its
        // left edge under the card's.
        var protection = root.Box("ProtectionButton", Place.BottomLeft.Inset(80, 40), 200, 80)
            .Narrow(Place.Top.Inset(0, NARROW_TOP + 780 * NARROW_CARD_SCALE + 10).By(-(620 * NARROW_CARD_SCALE - 200) / 2, 0));
        details.m_protectionButtonImage = protection.Image(Color.White);
        // The lock picture is round: shown whole in the wide button, not stretched across it.
        details.m_protectionButtonImage.PreserveAspect = true;
        // The handler is bound by its name; nameof makes the compiler catch a renamed or removed
        // method.
        protection.Add<Button>().OnClick.AddBinding(new Binding(details, nameof(PictureDetails.OnProtectionClick)));

        // The pages on the right, their tabs in the footer.
        var pages = root.Box("Pages", Place.Right.Inset(80, 0).By(0, 10), 1080, 780).Narrow(Place.Bottom.Inset(0, 130), NARROW_PAGES_SCALE);
        pages.Image(UIColor.Panel, raycast: false);
        // On a narrow screen the footer starts 30 above the bottom and is about 77 high when
        // scaled, so it ends near 107, clear of the pages, which start at 130.
        var footer = root.Box("Footer", Place.BottomRight.Inset(80, 40), 1080, 80).Narrow(Place.Bottom.Inset(0, 30), NARROW_PAGES_SCALE);
        details.m_footerGO = footer.Object;
        // The number of titles decides how many pages and tabs are made. The three builders below
        // take nodes 0, 1 and 2, so fewer than three titles would fail with an index out of range.
        details.m_pages = new PictureDetails.PageInfo[PictureDetails.TITLE_NAME.Length];
        var pageNodes = new UiNode[details.m_pages.Length];
        for (int i = 0; i < details.m_pages.Length; i++)
        {
            pageNodes[i] = pages.Fill("Page" + i);
            var info = details.m_pages[i] = pageNodes[i].Add<PictureDetails.PageInfo>();
            info.pageGO = pageNodes[i].Object;
            // The page's index goes along with the handler's name, so one method serves all the
            // tabs. Tabs are 340 wide at steps of 355; three end at 10 + 710 + 340 = 1060 of the
            // footer's 1080, so a fourth would not fit.
            info.toggle = ListLayout.Choice(footer, "Tab" + i, PictureDetails.TITLE_NAME[i], Place.Left.By(10 + i * 355, 0), 340,
                details, nameof(PictureDetails.OnPageChange), i);
        }
        // Which page stands behind which tab is fixed here by index. Reordering TITLE_NAME alone
        // would put captions over the wrong pages.
        details.Information = BuildInformation(pageNodes[0]);
        details.SpecActualize = BuildSpecActualize(pageNodes[1]);
        details.PotentialLimitbreak = BuildPotentialLimitbreak(pageNodes[2]);

        // The viewer, popup and result dialog hang from the owner and not from Root, so switching
        // m_rootGO off does not take them with it.
        details.Viewer = BuildViewer(owner);
        details.m_popupGO = owner.Box("Popup", Place.Center, 10, 10).Hidden().Object;
        details.StrengtheningResultPopup = BuildResultPopup(owner);
        return owner.Object;
    }

    /// <summary>
    /// Fills the fields common to every correction row. The type parameter lets the reinforcement
    /// page attach its own subclass, to which it then adds the next value. Everything is placed
    /// from the left edge, so the same code works in a row 270 wide and in one 760 wide.
    /// </summary>
    internal static T CorrectionRow<T>(UiNode row) where T : PictureDetails.CorrectionInfo, new()
    {
        var info = row.Add<T>();
        row.Image(Shade, raycast: false);
        info.image = row.Box("Icon", Place.Left.Inset(6, 0), 48, 48).Image(Color.White, raycast: false);
        info.text = row.Box("Name", Place.Left.Inset(60, 0), 110, 56).Label("", TextSize.Small, TextAlignment.MiddleLeft);
        info.valueText = row.Box("Value", Place.Left.Inset(170, 0), 110, 56).Label("", TextSize.Small, TextAlignment.MiddleLeft);
        return info;
    }

    // ---- information ----

    private static PictureDetailsInformation BuildInformation(UiNode page)
    {
        var info = page.Add<PictureDetailsInformation>();
        // The two tabs sit 240 apart and are 220 wide. Each has its own handler without an
        // argument, unlike the page tabs in the footer.
        info.m_flavorToggle = ListLayout.Toggle(page, "FlavorTab", CommonStrings.FLAVOR, Place.TopLeft.Inset(20, 16).By(110, 0), 220,
            info, nameof(PictureDetailsInformation.OnChangeFlavorPage));
        info.m_characteristicToggle = ListLayout.Toggle(page, "CharacteristicTab", CommonStrings.CHARACTERISTIC, Place.TopLeft.Inset(260, 16).By(110, 0), 220,
            info, nameof(PictureDetailsInformation.OnChangeCharacteristicPage));
        info.m_flavorPage = BuildInformationPage(page, "FlavorPage");
        info.m_characteristicPage = BuildInformationPage(page, "CharacteristicPage");
        return info;
    }

    internal static PictureDetailsInformationPage BuildInformationPage(UiNode page, string name)
    {
        var view = page.Fill(name);
        // Pulls the top edge down by 90, keeping that strip free for the two tabs above the list.
        view.Rect.OffsetMax = new Vector2(0, -90);
        var sub = view.Add<PictureDetailsInformationPage>();
        var (_, content) = UnitDetailsInformationLayout.ScrollColumn(view, 12, new RectOffset(20, 20, 10, 20));
        // The template must be a child of this same rect: the page adds its clones here, and when
        // clearing it destroys every child except the template.
        sub.m_contents = content.Rect;
        sub.m_templateCell = BuildCell(content.Strip("Cell", 0));
        return sub;
    }

    /// <summary>
    /// The cell has no height of its own. The column adds up its parts, so a cell grows with its
    /// text, while a locked one with its text block off comes to 8 + 48 + 6 + 56 + 12 = 130.
    /// </summary>
    private static PictureDetailsCell BuildCell(UiNode node)
    {
        var cell = node.Add<PictureDetailsCell>();
        node.Image(Shade, raycast: false);
        var column = node.Add<VerticalLayoutGroup>();
        column.ChildControlHeight = true;
        column.ChildControlWidth = true;
        column.ChildForceExpandWidth = true;
        column.Padding = new RectOffset(16, 16, 8, 12);
        column.Spacing = 6;
        var tag = node.Strip("Tag", 48);
        // The column controls its children's heights, so a fixed height has to be given as a
        // preferred height; the one passed to Strip would not hold by itself.
        tag.Add<LayoutElement>().PreferredHeightValue = 48;
        cell.m_tagText = tag.Label("", TextSize.Info, TextAlignment.MiddleLeft);
        cell.m_tagText.Color = UIColor.Accent;
        var active = node.Strip("Active", 0);
        cell.m_activeGO = active.Object;
        // A group of its own passes the description's height up to the cell's column, and lets
        // text and lock be switched as whole blocks.
        var activeColumn = active.Add<VerticalLayoutGroup>();
        activeColumn.ChildControlHeight = activeColumn.ChildControlWidth = activeColumn.ChildForceExpandWidth = true;
        cell.m_descriptionText = active.Strip("Description", 0).Label("", TextSize.Body, TextAlignment.UpperLeft);
        // Wrapping is what makes long text add lines, and so height, instead of running past the
        // cell's side.
        cell.m_descriptionText.HorizontalOverflow = HorizontalOverflow.Wrap;
        var locked = node.Strip("Lock", 56);
        locked.Add<LayoutElement>().PreferredHeightValue = 56;
        cell.m_lockGO = locked.Object;
        cell.m_rare = ListLayout.Stars(locked.Box("Stars", Place.Left, 190, 44), PictureDetails.POTENTIAL_LIMTBREAK_MAX, 44, 44);
        cell.m_unlockText = locked.Box("Unlock", Place.Left.Inset(220, 0), 760, 52).Label("", TextSize.Info, TextAlignment.MiddleLeft);
        return cell;
    }

    // ---- reinforcement ----

    private static PictureDetailsSpecActualize BuildSpecActualize(UiNode page)
    {
        var spec = page.Add<PictureDetailsSpecActualize>();
        spec.m_nowLevelText = page.Box("NowLevel", Place.Top.Inset(0, 40).By(-200, 0), 200, 90).Label("", TextSize.Large);
        page.Box("Arrow", Place.Top.Inset(0, 40), 120, 90).Label(ARROW_TEXT, TextSize.Large);
        spec.m_nextLevelText = page.Box("NextLevel", Place.Top.Inset(0, 40).By(200, 0), 200, 90).Label("", TextSize.Large);
        spec.m_nextLevelText.Color = UIColor.Accent;
        // Must match the loop below, which creates and stores one row for each slot.
        spec.m_corrections = new PictureDetailsSpecActualize.SpecActualizeCorrectionInfo[2];
        for (int i = 0; i < 2; i++)
        {
            // Rows are 70 high at steps of 90, so they start at 170 and 260. The arrow is a child
            // of the page and not of the row, so its position repeats the same formula and has to
            // change with it.
            var row = page.Box("Correction" + (i + 1), Place.Top.Inset(0, 170 + i * 90), 760, 70);
            var info = CorrectionRow<PictureDetailsSpecActualize.SpecActualizeCorrectionInfo>(row);
            page.Box("Arrow" + (i + 1), Place.Top.Inset(0, 170 + i * 90).By(100, 0), 80, 70).Label(ARROW_TEXT, TextSize.Info);
            info.nextValueText = row.Box("NextValue", Place.Right.Inset(20, 0), 200, 56).Label("", TextSize.Info, TextAlignment.MiddleRight);
            info.nextValueText.Color = UIColor.Accent;
            spec.m_corrections[i] = info;
        }
        // A light panel: the owned count's reached and short colours are chosen to read on one, as on a unit's
        // growth pages; its plain texts take the same ink.
        var cost = page.Box("Cost", Place.Bottom.Inset(0, 170), 900, 250);
        cost.Image(UIColor.Paper, raycast: false);
        spec.m_costGO = cost.Object;
        cost.Box("ItemCaption", Place.TopLeft.Inset(30, 20), 200, 60).Label(ITEM_CAPTION, TextSize.Info, TextAlignment.MiddleLeft);
        var icon = cost.Box("ItemIcon", Place.TopLeft.Inset(240, 10), 120, 120);
        spec.m_itemImage = icon.Image(Color.White);
        spec.m_itemHold = icon.Add<VornButtonHold>();
        // The owned count is right-aligned and ends at 580, where the left-aligned needed count
        // begins, so the two read as one figure whatever their digits.
        spec.m_itemHaveText = cost.Box("ItemHave", Place.TopLeft.Inset(380, 40), 200, 60).Label("", TextSize.Strong, TextAlignment.MiddleRight);
        spec.m_itemNeedText = cost.Box("ItemNeed", Place.TopLeft.Inset(580, 40), 200, 60).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        cost.Box("GoldCaption", Place.BottomLeft.Inset(30, 30), 200, 60).Label(GOLD_CAPTION, TextSize.Info, TextAlignment.MiddleLeft);
        spec.m_goldText = cost.Box("Gold", Place.BottomLeft.Inset(240, 30), 400, 60).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        // Runs after all the panel's labels exist, captions included. A label added to the panel
        // below this loop would keep its default colour.
        foreach (var label in cost.Object.GetComponentsInChildren<Label>(includeInactive: true))
            label.Color = PictureDetails.NEED_REACHED_COLOR;
        // Stores the button's own object, so the caption goes with it when the button is shown or
        // hidden.
        spec.m_executeButtonGO = page.Box("ExecuteButton", Place.Bottom.Inset(0, 40), UiSize.Button)
            .Button(EXECUTE_TEXT, spec, nameof(PictureDetailsSpecActualize.OnSpecActualizeClick)).Owner;
        return spec;
    }

    // ---- limit break ----

    private static PictureDetailsPotentialLimitbreak BuildPotentialLimitbreak(UiNode page)
    {
        // From top to bottom: the cap before and after, the stars before and after, what the next
        // limit break opens, then the cost and the button. The component itself sits on the page
        // node and receives both button clicks.
        var lb = page.Add<PictureDetailsPotentialLimitbreak>();
        page.Box("CapCaption", Place.TopLeft.Inset(40, 30), 260, 70).Label(CAP_CAPTION, TextSize.Info, TextAlignment.MiddleLeft);
        lb.m_nowLimitText = page.Box("NowLimit", Place.Top.Inset(0, 30).By(-160, 0), 160, 70).Label("", TextSize.Strong);
        page.Box("Arrow", Place.Top.Inset(0, 30), 100, 70).Label(ARROW_TEXT, TextSize.Strong);
        lb.m_nextLimitText = page.Box("NextLimit", Place.Top.Inset(0, 30).By(160, 0), 160, 70).Label("", TextSize.Strong);
        lb.m_nextLimitText.Color = UIColor.Accent;
        lb.m_nowRare = ListLayout.Stars(page.Box("NowStars", Place.Top.Inset(0, 110).By(-200, 0), 220, 44), PictureDetails.POTENTIAL_LIMTBREAK_MAX, 44, 44);
        lb.m_nextRare = ListLayout.Stars(page.Box("NextStars", Place.Top.Inset(0, 110).By(200, 0), 220, 44), PictureDetails.POTENTIAL_LIMTBREAK_MAX, 44, 44);

        // Two strips of 110 with a gap of 8 take 228 of the 260. The column does the placing, so
        // the strips need no positions of their own.
        var contents = page.Box("Contents", Place.Top.Inset(0, 170), 1000, 260);
        var column = contents.Add<VerticalLayoutGroup>();
        column.ChildControlHeight = column.ChildControlWidth = column.ChildForceExpandWidth = true;
        column.Spacing = 8;
        lb.m_contents = contents.Rect;
        var flavor = contents.Strip("Flavor", 110);
        flavor.Add<LayoutElement>().PreferredHeightValue = 110;
        flavor.Image(Shade, raycast: false);
        lb.m_flavorGO = flavor.Object;
        // The tag keeps to the upper half of the strip, 6 to 54, and the stars and lock text to
        // the lower half, from 56 down, so both lines can show together.
        lb.m_flavorTagText = flavor.Box("Tag", Place.TopLeft.Inset(16, 6), 300, 48).Label("", TextSize.Info, TextAlignment.MiddleLeft);
        lb.m_flavorTagText.Color = UIColor.Accent;
        lb.m_lockRare = ListLayout.Stars(flavor.Box("Stars", Place.BottomLeft.Inset(16, 6), 190, 44), PictureDetails.POTENTIAL_LIMTBREAK_MAX, 44, 44);
        lb.m_lockText = flavor.Box("Lock", Place.BottomLeft.Inset(230, 4), 740, 50).Label("", TextSize.Info, TextAlignment.MiddleLeft);
        var characteristic = contents.Strip("Characteristic", 110);
        characteristic.Add<LayoutElement>().PreferredHeightValue = 110;
        characteristic.Image(Shade, raycast: false);
        lb.m_characteristicGO = characteristic.Object;
        // The strip's height is fixed at 110, so this text wraps inside its 960 by 100 box but
        // does not make the strip grow.
        lb.m_characteristicText = characteristic.Box("Text", Place.Center, 960, 100).Label("", TextSize.Info, TextAlignment.MiddleLeft);
        lb.m_characteristicText.HorizontalOverflow = HorizontalOverflow.Wrap;

        var cost = page.Box("Cost", Place.Bottom.Inset(0, 170), 900, 200);
        cost.Image(Shade, raycast: false);
        lb.m_costGO = cost.Object;
        // The material's picture is itself the button. The Add overlay covers it with a shade and
        // the prompt to choose; its shade takes no touches, so they still reach the button below.
        var material = cost.Box("Material", Place.Left.Inset(30, 0), 170, 170);
        lb.m_materialImage = material.Image(Color.White);
        material.Add<Button>().OnClick.AddBinding(new Binding(lb, nameof(PictureDetailsPotentialLimitbreak.OnMaterialClick)));
        var add = material.Fill("Add");
        add.Image(Shade, raycast: false);
        add.Box("Text", Place.Center, 170, 60).Label(MATERIAL_TEXT, TextSize.Small);
        lb.m_addGO = add.Object;
        cost.Box("GoldCaption", Place.Left.Inset(260, 0), 160, 60).Label(GOLD_CAPTION, TextSize.Info, TextAlignment.MiddleLeft);
        lb.m_goldText = cost.Box("Gold", Place.Left.Inset(420, 0), 300, 60).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        lb.m_executeButtonGO = page.Box("ExecuteButton", Place.Bottom.Inset(0, 40), UiSize.Button)
            .Button(EXECUTE_TEXT, lb, nameof(PictureDetailsPotentialLimitbreak.OnPotentialLimitbreakClick)).Owner;
        var flash = page.Box("Flash", Place.Center, 56, 56);
        flash.Image(new Color(1, 1, 1, 0.45f), raycast: false);
        // Starts hidden; only the object is stored, for the page's component to switch on.
        lb.m_flashGO = flash.Hidden().Object;
        return lb;
    }

    // ---- viewer and popup ----

    internal static PictureDetailsViewer BuildViewer(UiNode owner)
    {
        // Three layers over the whole owner: an opaque black back, the picture as a centred square
        // of 1080, and the drag surface.
        var node = owner.Fill("Viewer");
        var viewer = node.Add<PictureDetailsViewer>();
        node.Fill("Back").Image(Color.FromHex("#000000"), raycast: false);
        viewer.m_image = node.Box("Image", Place.Center, 1080, 1080).Image(Color.White, raycast: false);
        var drag = node.Fill("DragButton");
        // Fully transparent, yet needed: the image is what takes the touch, so a drag can start
        // anywhere on the screen and not just on the picture.
        drag.Image(Color.Clear);
        viewer.m_dragButton = drag.Add<VornDragButton>();
        return viewer;
    }

    /// <summary>
    /// Fills the shared dialog frame in two ways: the frame's body serves as a plain message, and a
    /// hidden group holds the characteristic with a message under it. The group is switched
    /// separately from the dialog, so either form can be shown.
    /// </summary>
    private static PictureStrengtheningResultPopup BuildResultPopup(UiNode owner)
    {
        var (root, frame, head, body) = PopupTemplates.DialogFrame("StrengtheningResultPopup", 1100, 560);
        // The frame comes with a root of its own, so it has to be attached to the details by hand.
        root.Object.SetParent(owner.Object);
        var popup = root.Add<PictureStrengtheningResultPopup>();
        head.Text = CommonStrings.LIMITBREAK;
        popup.m_messageText = body;
        var group = frame.Box("Characteristic", Place.Center.By(0, 10), 1000, 320);
        var column = group.Add<VerticalLayoutGroup>();
        column.ChildControlHeight = column.ChildControlWidth = column.ChildForceExpandWidth = true;
        column.Spacing = 12;
        popup.m_characteristicGO = group.Object;
        // The zero height is only a start. The column sizes the text from its wrapped lines and
        // the message follows below it.
        popup.m_characteristicText = group.Strip("Text", 0).Label("", TextSize.Body, TextAlignment.UpperLeft);
        popup.m_characteristicText.HorizontalOverflow = HorizontalOverflow.Wrap;
        popup.m_bottomMessageText = group.Strip("Message", 60).Label("", TextSize.Body);
        group.Hidden();
        frame.Box("CloseButton", Place.Bottom.Inset(0, 30), UiSize.Button).Button(CLOSE_TEXT, popup, nameof(PictureStrengtheningResultPopup.OnCloseClick));
        // The dialog is built hidden, as is the group inside it, so both must be switched on
        // before the characteristic can be seen.
        root.Hidden();
        return popup;
    }

    // ---- the result ----

    [Template(PictureStrengtheningResult.PREFAB_PATH)]
    private static SceneObject BuildResult()
    {
        var root = UiNode.Root("PictureStrengtheningResult");
        var result = root.Add<PictureStrengtheningResult>();
        root.Fill("Back").Image(Color.FromHex("#0E1220"), raycast: false);
        // An empty rect between the back and the touch area, handed to the component as its parent
        // for content.
        result.m_parent = root.Fill("Parent").Rect;
        var touch = root.Fill("TouchArea");
        // A clear image over the whole screen gives the button its touch area, so a touch anywhere
        // reaches OnTouch.
        touch.Image(Color.Clear);
        touch.Add<Button>().OnClick.AddBinding(new Binding(result, nameof(PictureStrengtheningResult.OnTouch)));
        touch.Box("Hint", Place.BottomRight.Inset(80, 30), 960, 50).Narrow(Place.Bottom.Inset(0, 60))
            .Label(TOUCH_HINT_TEXT, TextSize.Small).Color = UIColor.Disable;
        return root.Object;
    }

    /// <summary>
    /// Both effects come from the same builder. The mode only decides the panel's caption and
    /// whether correction rows or limit-break stars stand below the numbers.
    /// </summary>
    [Template(PictureStrengtheningResult.SPEC_ACTUALIZE_EFFECT_PATH)]
    private static SceneObject BuildReinforced() => BuildEffect("FudaReinforced", PictureStrengtheningResult.ShowMode.SpecActualize);

    [Template(PictureStrengtheningResult.POTENTIAL_LIMITBREAK_EFFECT_PATH)]
    private static SceneObject BuildBreakthrough() => BuildEffect("FudaBreakthroughLimit", PictureStrengtheningResult.ShowMode.PotentialLimitbreak);

    /// <summary>The steps the effect's clips send, in time: the card lands (1), the panel opens (2), the values (3 on).</summary>
    public static readonly float[] STEP_TIMES = [0.1f, 0.25f, 0.35f, 0.4f, 0.45f, 0.5f, 0.55f];

    /// <summary>
    /// Makes two separately animated parts, the card on the root and the panel on detail, each with
    /// an in, a loop and an out clip. Clip paths are relative to the part they are given to, so
    /// renaming Fuda_ct, Fuda or detail_ct means changing the paths too.
    /// </summary>
    private static SceneObject BuildEffect(string name, PictureStrengtheningResult.ShowMode mode)
    {
        var root = UiNode.Root(name);
        // Receives the integer events of the card's clip, so it sits on the node that the clips
        // are given to.
        root.Add<AnimationEvent>();
        // Narrow, the card stands above the values, smaller.
        var fuda = root.Box("Fuda_ct", Place.Left.Inset(160, 0), 620, 860).Narrow(Place.Top.Inset(0, NARROW_TOP), NARROW_CARD_SCALE)
            .Box("Fuda", Place.Center, 620, 860);
        // One group lets a single alpha fade back and picture together. The clips scale this inner
        // node while the outer one holds the place and the narrow scale, so the two multiply: on a
        // narrow screen the card goes from 0.8 x 1.2 = 0.96 to 0.8.
        fuda.Add<CanvasGroup>();
        fuda.Box("ImageBack", Place.Center, 620, 860).Image(Shade, raycast: false);
        fuda.Box("Image", Place.Center, 560, 800).Image(Color.White, raycast: false);
        var fudaIn = new AnimationClip("Fuda" + UnitStrengtheningResult.AnimationInfo.IN_SUFFIX)
            .Add("Fuda_ct/Fuda", ClipProperty.Alpha, ClipKey.Number(0, 0), ClipKey.Number(IN_TIME, 1))
            .Add("Fuda_ct/Fuda", ClipProperty.Scale, ClipKey.Vector(0, new Vector3(1.2f, 1.2f, 1)), ClipKey.Vector(IN_TIME, Vector3.One, ease: Ease.OutQuad));
        // Steps count from 1 and the array from 0: step 1 is sent at 0.1 and step 7 at 0.55.
        // Adding a time to the array adds a step.
        for (int step = 1; step <= STEP_TIMES.Length; step++)
            fudaIn.AddEvent(STEP_TIMES[step - 1], nameof(AnimationEvent.OnAnimationEventInt), step);
        // The loop holds the alpha at 1, the value where the in clip ends and the out clip starts,
        // so passing from one to the next shows no jump.
        UnitStrengtheningLayout.PartClips(root, fudaIn, new AnimationClip("Fuda" + UnitStrengtheningResult.AnimationInfo.LOOP_SUFFIX, loop: true)
                .Add("Fuda_ct/Fuda", ClipProperty.Alpha, ClipKey.Number(0, 1), ClipKey.Number(1, 1)),
            FadeOut("Fuda", "Fuda_ct/Fuda"));

        var detail = root.Box("detail", Place.Right.Inset(160, 0), 900, 700).Narrow(Place.Bottom.Inset(0, 180));
        detail.Add<AnimationEvent>();
        var ct = detail.Fill("detail_ct");
        ct.Add<CanvasGroup>();
        // No reference to the nodes from here down is stored, so code that fills them has to find
        // them in the tree. Treat their names and nesting as part of the contract.
        var info = ct.Fill("detail1").Fill("info_bg");
        info.Image(UIColor.Panel, raycast: false);
        var status = info.Box("status", Place.Top.Inset(0, 40), 800, 120);
        status.Box("caption", Place.Left, 300, 120).Label(mode == PictureStrengtheningResult.ShowMode.SpecActualize ? CommonStrings.STRENGTHEN : CAP_CAPTION,
            TextSize.Strong, TextAlignment.MiddleLeft);
        // Across the 800 wide row the old number takes 360 to 520, the arrow 520 to 620 and the
        // new number 640 to 800. The correction rows reuse the same two offsets, so their columns
        // line up with this one.
        status.Box("num_old", Place.Center.By(40, 0), 160, 120).Label("", TextSize.Large);
        status.Box("arrow", Place.Center.By(170, 0), 100, 120).Label(ARROW_TEXT, TextSize.Large);
        status.Box("num_new", Place.Right, 160, 120).Label("", TextSize.Large).Color = UIColor.Accent;
        if (mode == PictureStrengtheningResult.ShowMode.SpecActualize)
        {
            // Counts from 1 because the number goes into the node's name, correction_1 and
            // correction_2. The rows start at 200 and 310 and are 90 high, leaving a gap of 20.
            for (int i = 1; i <= 2; i++)
            {
                var row = info.Box("correction_" + i, Place.Top.Inset(0, 200 + (i - 1) * 110), 800, 90);
                row.Image(Shade, raycast: false);
                row.Box("icon", Place.Left.Inset(10, 0), 64, 64).Image(Color.White, raycast: false);
                row.Box("text", Place.Left.Inset(90, 0), 200, 80).Label("", TextSize.Info, TextAlignment.MiddleLeft);
                row.Box("num_old", Place.Center.By(40, 0), 200, 80).Label("", TextSize.Strong);
                row.Box("arrow", Place.Center.By(170, 0), 100, 80).Label(ARROW_TEXT, TextSize.Strong);
                row.Box("num_new", Place.Right.Inset(10, 0), 200, 80).Label("", TextSize.Strong).Color = UIColor.Accent;
            }
        }
        else
        {
            // The stars before and after stand 120 in from either side, with the arrow in the
            // middle. Each set has room for the highest limit break.
            var limitbreak = info.Box("limit_break", Place.Top.Inset(0, 220), 800, 90);
            ListLayout.Stars(limitbreak.Box("lb_old", Place.Left.By(120, 0), 240, 60), PictureDetails.POTENTIAL_LIMTBREAK_MAX, 56, 56);
            limitbreak.Box("arrow", Place.Center, 100, 80).Label(ARROW_TEXT, TextSize.Strong);
            ListLayout.Stars(limitbreak.Box("lb_new", Place.Right.By(-120, 0), 240, 60), PictureDetails.POTENTIAL_LIMTBREAK_MAX, 56, 56);
        }
        // The panel has its own clips because it opens later than the card, so it needs to be
        // started on its own. Its clips send no step events; those come from the card's in clip
        // alone.
        UnitStrengtheningLayout.PartClips(detail,
            new AnimationClip("Detail1" + UnitStrengtheningResult.AnimationInfo.IN_SUFFIX)
                .Add("detail_ct", ClipProperty.Alpha, ClipKey.Number(0, 0), ClipKey.Number(IN_TIME, 1)),
            new AnimationClip("Detail1" + UnitStrengtheningResult.AnimationInfo.LOOP_SUFFIX, loop: true)
                .Add("detail_ct", ClipProperty.Alpha, ClipKey.Number(0, 1), ClipKey.Number(1, 1)),
            FadeOut("Detail1", "detail_ct"));
        return root.Object;
    }

    /// <summary>
    /// Takes the base name and adds the out suffix itself, so callers pass "Fuda" and not the full
    /// clip name. The path must lead to a node with a CanvasGroup, as the fade works on alpha
    /// alone.
    /// </summary>
    private static AnimationClip FadeOut(string name, string path) =>
        new AnimationClip(name + UnitStrengtheningResult.AnimationInfo.OUT_SUFFIX)
            .Add(path, ClipProperty.Alpha, ClipKey.Number(0, 1), ClipKey.Number(OUT_TIME, 0));
}
