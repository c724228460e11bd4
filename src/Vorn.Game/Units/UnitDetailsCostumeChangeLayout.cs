/*
 * Builds the node tree of the costume change once, as part of the details template, and stores the
 * nodes its behaviour drives in that behaviour's fields. Add lays out the panel, buttons and the
 * two clips; Cell makes a single list entry, which UnitDetailsCostumeChange.DisplayUpdate reuses
 * for the first costume and clones for the rest. Texts, thumbnails and lock states are filled in
 * at run time.
 */
using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The costume change over the details screen: on the left the list of the unit's costumes, the selected
/// one's description and the back, wear and buy buttons; the model and its battle figure show on the right.
/// </summary>
public static class UnitDetailsCostumeChangeLayout
{
    public const string COSTUME_BUTTON_TEXT = "更衣";
    public const string CHANGE_TEXT = "更換";
    public const string BUY_TEXT = "購買";
    public const string BACK_TEXT = "返回";
    public const string DONT_HAVE_TEXT = "未持有";
    public const string SHOP_TEXT = "販售中";
    public const string EQUIPED_TEXT = "穿著中";
    /// <summary>
    /// Serves as both the strip's height and the preferred height given to the list's layout.
    /// </summary>
    public const float CELL_HEIGHT = 130;

    /// <summary>Adds the overlay to the details screen's template.</summary>
    public static UnitDetailsCostumeChange Add(UiNode parent)
    {
        // Narrow, the details' tabs are hidden under the change: the panel takes their room too, and its list the height.
        const float narrowGrowth = UnitDetailsLayout.NARROW_PANEL_BOTTOM - 20;
        // In the narrow layout the same growth goes to the panel, to the list and to the
        // description's offset; changing one alone would make them overlap or leave a gap.
        var owner = parent.Box("UnitDetailsCostumeChange", Place.TopLeft.Inset(40, 140), UnitDetailsInformationLayout.PAGE_WIDTH,
            UnitDetailsInformationLayout.PAGE_HEIGHT).Narrow(Place.Bottom.Inset(0, 20),
            new Vector2(UnitDetailsInformationLayout.PAGE_WIDTH, UnitDetailsInformationLayout.PAGE_HEIGHT + narrowGrowth));
        // The behaviour and the clip player sit on the owner, while Root below holds the visuals.
        // Root can thus be switched off with the owner still active to play clips.
        var overlay = owner.Add<UnitDetailsCostumeChange>();
        var root = owner.Fill("Root");
        root.Add<CanvasGroup>();
        root.Panel();
        overlay.m_rootGO = root.Object;

        var view = root.Box("List", Place.Top.By(0, -20), 760, 470).Narrow(Place.Top.By(0, -20), new Vector2(760, 470 + narrowGrowth));
        view.Frame("well", raycast: false);
        var content = view.VerticalScroll();
        // Three cells need 10 + 3 × 130 + 2 × 10 + 10 = 430 and fit the height of 470; a fourth
        // makes 570 and scrolls.
        var layout = content.Add<VerticalLayoutGroup>();
        layout.Spacing = 10;
        layout.Padding = new RectOffset(10, 10, 10, 10);
        layout.ChildAlignment = TextAlignment.UpperCenter;
        // Rebuilding the list destroys each sibling of this cell, so the content node must hold
        // nothing else.
        overlay.m_costumeGO = Cell(content).Owner;

        // The list ends at 20 + 470 = 490, so 504 leaves a gap of 14; narrow, both move down by
        // the same growth.
        var description = root.Box("Description", Place.Top.By(0, -504), 740, 130).Narrow(Place.Top.By(0, -504 - narrowGrowth))
            .Label("", TextSize.Body, TextAlignment.UpperLeft);
        description.HorizontalOverflow = HorizontalOverflow.Wrap;
        overlay.m_descriptionText = description;

        var buttons = root.Box("Buttons", Place.Bottom.By(0, 24), 740, 96);
        buttons.Box("BackButton", Place.Left, 220, 96).Button(BACK_TEXT, overlay, nameof(UnitDetailsCostumeChange.OnBackClick), "secondary");
        // Wear and buy share one place, and ButtonUpdate shows one of the two by the selected
        // costume's lock.
        overlay.m_changeButtonGO = buttons.Box("ChangeButton", Place.Right, 300, 96)
            .Button(CHANGE_TEXT, overlay, nameof(UnitDetailsCostumeChange.OnChangeClick)).Owner;
        overlay.m_buyButtonGO = buttons.Box("BuyButton", Place.Right, 300, 96)
            .Button(BUY_TEXT, overlay, nameof(UnitDetailsCostumeChange.OnBuyClick)).Owner;
        overlay.m_buyButtonGO.SetActive(false);

        // Show and Hide start the clips themselves and wait for their end, so enabling the owner
        // must not play one.
        var player = owner.Add<ClipPlayer>();
        player.PlayOnEnable = false;
        const float time = UnitDetailsLayout.FADE_TIME;
        // The clips find their target by the name given to Root above. Opening fades and slides it
        // in from the left; closing only fades, and the next opening sets the position from its
        // first key.
        player.AddClip(new AnimationClip(UnitDetailsCostumeChange.ANIMATION_IN)
            .Add("Root", ClipProperty.Alpha, ClipKey.Number(0, 0), ClipKey.Number(time, 1))
            .Add("Root", ClipProperty.AnchoredPosition, ClipKey.Vector(0, new Vector2(-UnitDetailsLayout.SLIDE, 0)),
                ClipKey.Vector(time, Vector2.Zero, ease: Ease.OutQuad)));
        player.AddClip(new AnimationClip(UnitDetailsCostumeChange.ANIMATION_OUT)
            .Add("Root", ClipProperty.Alpha, ClipKey.Number(0, 1), ClipKey.Number(time, 0)));
        return overlay;
    }

    private static UnitDetailsCostumeCell Cell(UiNode content)
    {
        var node = content.Strip("Costume", CELL_HEIGHT);
        node.Add<LayoutElement>().PreferredHeightValue = CELL_HEIGHT;
        node.Image(UIColor.PanelRaised);
        var cell = node.Add<UnitDetailsCostumeCell>();
        // The whole strip is the button, so the images laid over it have raycast off.
        node.Add<Button>().OnClick.AddBinding(new Binding(cell, nameof(UnitDetailsCostumeCell.OnClick)));
        var frame = node.Box("Thumbnail", Place.Left.By(10, 0), 110, 110);
        frame.Frame("well", raycast: false);
        cell.m_thumbnail = frame.Box("Image", Place.Center, 104, 104).Image(Color.White, raycast: false);
        cell.m_thumbnail.PreserveAspect = true;
        // The name starts at 140: a margin of 10, the frame of 110 and a gap of 20.
        cell.m_nameText = node.Box("Name", Place.Left.By(140, 0), 420, 60).Label("", TextSize.Strong, TextAlignment.MiddleLeft);

        var equiped = node.Box("Equiped", Place.BottomLeft.By(140, 8), 150, 40);
        equiped.Badge(EQUIPED_TEXT);
        cell.m_equipedGO = equiped.Object;
        equiped.Hidden();

        var locked = node.Fill("Lock");
        // Covers the whole cell but lets taps through, as a costume not owned must still be
        // selectable for preview or purchase.
        locked.Image(UIColor.Shade, raycast: false);
        var dontHave = locked.Box("DontHave", Place.TopRight.By(-20, -8), 180, 56);
        dontHave.Label(DONT_HAVE_TEXT, TextSize.Small).Color = UIColor.InkMuted;
        cell.m_dontHaveGO = dontHave.Object;
        // Same place as the label above: LockUpdate activates one of them at a time.
        var shop = locked.Box("Shop", Place.TopRight.By(-20, -8), 180, 56);
        shop.Label(SHOP_TEXT, TextSize.Small).Color = UIColor.Accent;
        cell.m_shopGO = shop.Object;
        cell.m_lockGO = locked.Object;
        locked.Hidden();

        // Sits below the lock labels so both can show: 8 + 56 from the top and 8 + 52 from the
        // bottom leave 6 of the 130 between them.
        cell.m_selectedGO = ListLayout.Selected(node, Place.BottomRight.By(-20, 8), 170, 52);
        cell.m_selectedGO.SetActive(false);
        return cell;
    }
}
