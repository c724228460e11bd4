/*
 * Builds the node tree of the equipment page in code and writes the finished nodes and components
 * into the fields that the page, its slot cards and its confirmation read later. AddPage runs
 * first and calls SpellCard for the first slot and ConfirmPopup for the dialog, which in turn
 * calls PicturePanel. Only one slot card and one confirmation panel are built here, because the
 * Initialize steps of the page and the popup clone them into the boxes left empty. Texts and
 * sprites that depend on the unit stay blank until the DisplayUpdate methods fill them.
 */
using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The equipment page of the details screen: five slot cards across the screen (the model is hidden on this
/// page), the view, recommend and remove-all buttons under them, and the before-and-after confirmation in a
/// hidden holder from which the dialog stack takes it.
/// </summary>
public static class UnitDetailsEquipmentLayout
{
    public const string PAGE_NAME = "UnitDetailsEquipment";
    public const string SET_TEXT = "裝備";
    public const string SWITCH_TEXT = "切換顯示";
    public const string RECOMMEND_TEXT = "推薦裝備";
    public const string ALL_REMOVE_TEXT = "全部解除";
    public const string EMPTY_TEXT = "未裝備";
    public const string ARROW = "→";
    public const float CARD_WIDTH = 330;
    public const float CARD_HEIGHT = 610;
    /// <summary>
    /// Distance between the centres of neighbouring slots. With cards 330 wide it leaves a gap of
    /// 30, and five slots span 4 * 360 + 330 = 1770.
    /// </summary>
    public const float CARD_PITCH = 360;
    /// <summary>
    /// Read from the current style once, when this class is initialised, so a style set afterwards
    /// does not change it.
    /// </summary>
    public static readonly Color PageColor = UiStyle.Current.Color("pageEquipment");

    /// <summary>Narrow, the row of buttons below the slots is fitted to the width.</summary>
    public const float NARROW_BUTTONS_SCALE = 0.75f;

    /// <summary>Adds the page to the details screen's template.</summary>
    public static UnitDetailsEquipment AddPage(UiNode parent)
    {
        var (page, node, root) = UnitDetailsGrowthLayout.BarePage<UnitDetailsEquipment>(parent, PAGE_NAME, PageColor);

        // The array order is the slot order: the page gives the card in element i the index i, and
        // requests send it as spell card number i + 1. Wide, the centres lie at -720, -360, 0, 360
        // and 720. Narrow, the first three lie at -360, 0 and 360, and the last two at -180 and
        // 180, one card height plus 20 lower.
        var slots = new SceneObject[UnitDetailsEquipment.SPELLCARD_COUNT];
        for (int i = 0; i < slots.Length; i++)
        {
            // Narrow, three slots above two, below the headers.
            slots[i] = root.Box("Equip" + (i + 1), Place.Center.By((i - 2) * CARD_PITCH, 50), CARD_WIDTH, CARD_HEIGHT)
                .Narrow(Place.Top.Inset(0, UnitDetailsLayout.NARROW_TOP + (i < 3 ? 0 : CARD_HEIGHT + 20)).By(i < 3 ? (i - 1) * CARD_PITCH : (i - 3.5f) * CARD_PITCH, 0)).Object;
        }
        page.m_equipGO = slots;
        // The template has to stand in the first slot, since the page uses it directly as card 0
        // and instantiates copies only for slots 1 to 4.
        page.m_spellCardGO = SpellCard(UiNode.Of(slots[0])).Owner;

        // Narrow, two rows of cards with their gap of 20 end 1240 below NARROW_TOP, so an offset
        // of 1270 leaves 30 above the buttons. At the scale of 0.75 the row is 1050 wide.
        var buttons = root.Box("Buttons", Place.Center.By(0, -322), 1400, 96)
            .Narrow(Place.Top.Inset(0, UnitDetailsLayout.NARROW_TOP + 2 * CARD_HEIGHT + 50), NARROW_BUTTONS_SCALE);
        // Only this button is kept in a field, because SwitchUpdate enables it when at least one
        // slot holds a card. The click handlers are bound by name, and nameof makes a renamed
        // handler fail at compile time instead of at the click.
        page.m_switchButtonGO = buttons.Box("SwitchButton", Place.Left, UiSize.Button)
            .Button(SWITCH_TEXT, page, nameof(UnitDetailsEquipment.OnStatusClick)).Owner;
        buttons.Box("RecommendButton", Place.Center, UiSize.Button).Button(RECOMMEND_TEXT, page, nameof(UnitDetailsEquipment.OnRecommendClick));
        buttons.Box("AllRemoveButton", Place.Right, UiSize.Button).Button(ALL_REMOVE_TEXT, page, nameof(UnitDetailsEquipment.OnAllRemoveClick), "secondary");

        // The page switches this holder off when it initialises, so the dialog stays hidden in it
        // until Show hands the dialog to PopupSystem.
        var holder = node.Fill("Popups");
        page.m_popupGO = holder.Object;
        page.ConfirmPopup = ConfirmPopup(holder);
        return page;
    }

    /// <summary>A slot card; it fills the slot it is built in, so that its copies fill theirs.</summary>
    private static UnitDetailsEquipmentSpellCard SpellCard(UiNode slot)
    {
        var node = slot.Fill("SpellCard");
        node.Panel(raycast: false);
        var card = node.Add<UnitDetailsEquipmentSpellCard>();
        card.m_spellCardImage = node.Box("SpellCardImage", Place.Top.By(0, -12), 300, 84).Image(Color.White, raycast: false);
        card.m_spellCardImage.PreserveAspect = true;

        var area = node.Box("PictureArea", Place.Top.By(0, -108), 240, 330);
        area.Frame("well", raycast: false);
        var picture = area.Fill("Picture");
        // This image keeps its raycast, unlike the decoration around it, because the button on the
        // same node needs it to receive clicks.
        card.m_pictureImage = picture.Image(Color.White);
        card.m_pictureImage.PreserveAspect = true;
        picture.Add<Button>().OnClick.AddBinding(new Binding(card, nameof(UnitDetailsEquipmentSpellCard.OnEquipClick)));
        card.m_pictureGO = picture.Object;
        // The set button and the picture both lead to OnEquipClick, but serve different states:
        // UpdatePicture shows the button for an empty slot, and the picture only once its sprite
        // has loaded. A locked slot has both hidden, so it cannot open the list.
        card.m_setButtonGO = area.Box("SetButton", Place.Center, 200, 96)
            .Button(SET_TEXT, card, nameof(UnitDetailsEquipmentSpellCard.OnEquipClick)).Owner;
        card.m_pictureNameText = node.Box("Name", Place.Top.By(0, -446), 316, 48).Label("", TextSize.Small);

        // Base, Status and Characteristic fill this same box, and ChangeStatusView keeps one of
        // them active. From the card's top, the name ends at 494 and this box starts at 610 - 10 -
        // 104 = 496, so a taller box would run into the name.
        var views = node.Box("Views", Place.Bottom.By(0, 10), 316, 104);
        var off = views.Fill("Base");
        card.m_pictureBaseGO = off.Object;
        card.m_pictureRare = ListLayout.Stars(off.Box("Rare", Place.Top.By(-40, -4), 220, 44), 5, 40, 44);
        card.m_picturePotentialLimitbreak = ListLayout.Stars(off.Box("Limitbreak", Place.Bottom.By(-58, 4), 184, 44), PictureDetails.POTENTIAL_LIMTBREAK_MAX, 40, 44);
        foreach (var star in card.m_picturePotentialLimitbreak.m_rareGO)
            star.GetComponent<Label>()!.Color = UIColor.Highlight;
        card.m_pictureSpecActualizeText = off.Box("SpecActualize", Place.BottomRight.By(-6, 4), 110, 44).Label("", TextSize.Strong, TextAlignment.MiddleRight);

        var status = views.Fill("Status");
        card.m_pictureStatusGO = status.Object;
        // Two rows match the two corrections of a picture record; UpdatePicture would leave a
        // further row blank. They start at 2 and 54, and the second ends at 104, exactly the
        // height of the views box.
        card.m_correction = new UnitDetailsEquipmentSpellCard.StatusInfo[2];
        for (int i = 0; i < card.m_correction.Length; i++)
        {
            var row = status.Box("Correction" + (i + 1), Place.Top.By(0, -2 - i * 52), 316, 50);
            var info = row.Add<UnitDetailsEquipmentSpellCard.StatusInfo>();
            info.iconImage = row.Box("Icon", Place.Left.By(4, 0), 44, 44).Image(Color.White, raycast: false);
            info.nameText = row.Box("Name", Place.Left.By(56, 0), 140, 48).Label("", TextSize.Small, TextAlignment.MiddleLeft);
            var value = row.Box("Value", Place.Right.By(-6, 0), 110, 48).Label("", TextSize.Small, TextAlignment.MiddleRight);
            value.Color = UnitDetailsInformationLayout.BonusColor;
            info.addValueText = value;
            card.m_correction[i] = info;
        }

        var characteristic = views.Fill("Characteristic");
        card.m_pictureCharacteristicGO = characteristic.Object;
        // UpdatePicture splits the characteristic text at its line breaks and puts one line into
        // each label, so a fourth line would not be shown. Three labels of 34 after a margin of 2
        // fill the 104 of the box.
        card.m_characteristicText = new Label[3];
        for (int i = 0; i < card.m_characteristicText.Length; i++)
            card.m_characteristicText[i] = characteristic.Box("Line" + (i + 1), Place.Top.By(0, -2 - i * 34), 316, 34)
                .Label("", TextSize.Caption, TextAlignment.MiddleLeft);

        // The lock covers the whole card and starts hidden. DisplayUpdate shows it when the slot's
        // index is at or above the number of open slots: with 3 open, indices 3 and 4 are locked.
        var locked = node.Fill("Lock");
        locked.Image(UIColor.Scrim);
        card.m_lockText = locked.Box("Text", Place.Center, 300, 120).Label("", TextSize.Small);
        card.m_lockText.HorizontalOverflow = HorizontalOverflow.Wrap;
        card.m_lockGO = locked.Object;
        locked.Hidden();
        return card;
    }

    /// <summary>
    /// Builds the dialog with the panel for the worn card and an empty box for the chosen one,
    /// which the popup's Initialize fills with a copy of that panel.
    /// </summary>
    private static UnitDetailsEquipmentConfirmPopup ConfirmPopup(UiNode holder)
    {
        var (root, frame, head, body) = PopupTemplates.DialogFrame("EquipmentConfirmPopup", 1500, 900);
        // Narrow, the frame stands as wide as the screen and taller, the card worn now above the one to be worn.
        PopupTemplates.NarrowFrame(frame, head, new Vector2(1040, 140 + 2 * 600 + 90 + 180));
        root.Object.SetParent(holder.Object);
        head.Text = CommonStrings.CONFIRM;
        // The panels take the place of the frame's own body, so it is switched off.
        body.Owner.SetActive(false);
        var popup = root.Add<UnitDetailsEquipmentConfirmPopup>();
        var before = frame.Box("Before", Place.Center.By(-370, 10), 640, 600).Narrow(Place.Top.By(0, -140));
        popup.m_pictureGO = PicturePanel(before).Owner;
        frame.Box("Arrow", Place.Center.By(0, 10), 90, 90).Narrow(Place.Top.By(0, -140 - 600)).Label(ARROW, TextSize.Large);
        // Must have the same size as Before, since the copied panel fills whatever box it is put
        // in.
        popup.m_afterTR = frame.Box("After", Place.Center.By(370, 10), 640, 600).Narrow(Place.Top.By(0, -140 - 600 - 90)).Rect;
        frame.Box("CancelButton", Place.Bottom.By(-230, 40), UiSize.Button)
            .Button(UnitDetailsGrowthLayout.CANCEL_TEXT, popup, nameof(UnitDetailsEquipmentConfirmPopup.OnCancelClick), "secondary")
            .Owner.AddComponent<BackKeyBehavior>();
        frame.Box("DecideButton", Place.Bottom.By(230, 40), UiSize.Button)
            .Button(UnitDetailsGrowthLayout.DECIDE_TEXT, popup, nameof(UnitDetailsEquipmentConfirmPopup.OnDecideClick));
        // IsOpen reads the active state, so the dialog has to start inactive to count as closed.
        root.Object.SetActive(false);
        return popup;
    }

    /// <summary>One card of the confirmation; it fills its box, so that the copy fills the other.</summary>
    private static UnitDetailsEquipmentPicture PicturePanel(UiNode box)
    {
        var node = box.Fill("Picture");
        node.Frame("well", raycast: false);
        var panel = node.Add<UnitDetailsEquipmentPicture>();
        // Empty and Equip overlap, and DisplayUpdate activates one by whether the card id is above
        // 0. The before/after label lies inside Equip, so an empty side shows only the text for no
        // card.
        var empty = node.Fill("Empty");
        empty.Box("Text", Place.Center, 400, 60).Label(EMPTY_TEXT, TextSize.Strong).Color = UIColor.InkMuted;
        panel.m_emptyGO = empty.Object;

        var equip = node.Fill("Equip");
        panel.m_equipGO = equip.Object;
        var label = equip.Box("Label", Place.TopLeft.Inset(20, 12), 300, 50).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        label.Color = UIColor.Accent;
        panel.m_labelText = label;
        panel.m_pictureImage = equip.Box("Image", Place.TopLeft.Inset(20, 72), 250, 330).Image(Color.White, raycast: false);
        panel.m_pictureImage.PreserveAspect = true;
        panel.m_typeImage = equip.Box("Type", Place.TopLeft.Inset(290, 72), 56, 56).Image(Color.White, raycast: false);
        panel.m_nameText = equip.Box("Name", Place.TopLeft.Inset(356, 72), 270, 56).Label("", TextSize.Small, TextAlignment.MiddleLeft);
        panel.m_rare = ListLayout.Stars(equip.Box("Rare", Place.TopLeft.Inset(290, 140), 220, 44), 5, 40, 44);
        panel.m_specActualizeText = equip.Box("SpecActualize", Place.TopRight.Inset(20, 140), 100, 44).Label("", TextSize.Strong, TextAlignment.MiddleRight);
        panel.m_potentialLimitbreak = ListLayout.Stars(equip.Box("Limitbreak", Place.TopLeft.Inset(290, 192), 184, 44), PictureDetails.POTENTIAL_LIMTBREAK_MAX, 40, 44);
        foreach (var star in panel.m_potentialLimitbreak.m_rareGO)
            star.GetComponent<Label>()!.Color = UIColor.Highlight;
        // Two rows for the record's two corrections, at 250 and 318 from the top. The second ends
        // at 378, above the characteristic box, which starts at 600 - 16 - 160 = 424.
        panel.m_correction = new PictureDetails.CorrectionInfo[2];
        for (int i = 0; i < panel.m_correction.Length; i++)
            panel.m_correction[i] = PictureDetailsLayout.CorrectionRow<PictureDetails.CorrectionInfo>(
                equip.Box("Correction" + (i + 1), Place.TopLeft.Inset(290, 250 + i * 68), 330, 60));

        var view = equip.Box("Characteristic", Place.Bottom.By(0, 16), 600, 160);
        view.Image(UIColor.Shade, raycast: false);
        var content = view.VerticalScroll();
        var layout = content.Add<VerticalLayoutGroup>();
        layout.Padding = new RectOffset(12, 12, 8, 8);
        layout.ChildAlignment = TextAlignment.UpperLeft;
        var text = content.Strip("Text", 150).Label("", TextSize.Caption, TextAlignment.UpperLeft);
        text.HorizontalOverflow = HorizontalOverflow.Wrap;
        // Lets the label grow to the height of its wrapped text, so that a long text can be
        // scrolled. That height settles only after the text is set, which is why the panel's
        // Update rebuilds the scroll content one step later.
        text.Owner.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        panel.m_characteristicText = text;
        // The scroll component is expected on the view node itself, not on the content node that
        // VerticalScroll returns.
        panel.m_characteristicScroll = view.Object.GetComponent<ScrollRect>()!;
        return panel;
    }
}
