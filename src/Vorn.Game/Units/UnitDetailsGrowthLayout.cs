/*
 * Builds the node trees of the four growth pages in code and stores the parts a page must update
 * later in that page's fields. AddPages runs one builder per page; a builder gets the page, its
 * root and its panel from Page, fills the panel with rows and buttons, then builds what stands on
 * the right. Three builders go on to make popups under a holder; the stat reinforcement page has
 * none. Arrays such as m_status come sized by the page, so their length decides how many rows are
 * built. Ink recolours labels that already exist, so it must follow the last text put on the
 * panel.
 */
using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The growth pages of the details screen: each page's panel on the left (before-and-after rows, requirements,
/// materials, the execute button), its stage rewards on the right under the name plate, and its popups in a
/// hidden holder from which the dialog stack takes them.
/// </summary>
public static class UnitDetailsGrowthLayout
{
    public const string LEVEL_CAPTION = "等級";
    public const string GOLD_CAPTION = "賽錢";
    public const string MATERIAL_CAPTION = "素材";
    public const string MATERIAL_BUTTON_TEXT = "選擇素材";
    public const string EXECUTE_TEXT = "執行";
    public const string DECIDE_TEXT = "決定";
    public const string CANCEL_TEXT = "取消";
    public const string CONSUME_CAPTION = "消耗";
    public const string HAVE_CAPTION = "持有";
    public const string AFTER_CAPTION = "剩餘";
    public const string CAUTION_TEXT = "※被選為素材的夥伴將會消失";
    public const string ARROW = "→";
    /// <summary>
    /// The order is a contract: status rows, promotion slots and reinforcement items take the
    /// caption at their own index, and the limit break confirmation looks one up by
    /// UnitDetails.STATUS_LEVEL_MAX. A page with more than these eight rows would fail with an
    /// index error while it is built.
    /// </summary>
    public static readonly string[] STAT_CAPTIONS = ["體力", "陽攻", "陽防", "陰攻", "陰防", "速力", "Cost", "等級上限"];
    /// <summary>
    /// Like the other page colours, read from UiStyle.Current once, when the class is initialised.
    /// A style put in place after that does not change it.
    /// </summary>
    public static readonly Color LimitbreakColor = UiStyle.Current.Color("pageLimitbreak");
    public static readonly Color RankPromoteColor = UiStyle.Current.Color("pageRankPromote");
    public const string SET_TEXT = "設置";
    public const string SET_MARK_TEXT = "已設置";
    public const string USE_TEXT = "使用";
    public const string BONUS_CAPTION = "加成";
    public static readonly Color RareAwakenColor = UiStyle.Current.Color("pageRareAwaken");
    public static readonly Color SpecActualizeColor = UiStyle.Current.Color("pageSpecActualize");
    public const string RESET_TEXT = "重置";
    public const string MAX_TEXT = "MAX";
    public const string PIECE_CAPTION = "割符";
    public const string LACK_HEAD_TEXT = "割符不足";
    public const string MEMBER_RECYCLE_TEXT = "夥伴送別";
    public const string PICTURE_RECYCLE_TEXT = "繪札送別";
    public const string CLOSE_TEXT = "關閉";
    /// <summary>
    /// Sizes the image arrays of both the limit break page and its confirmation, so index i means
    /// the same material in each. Raising it needs a new layout: a sixth slot would start at 100 +
    /// 5 * 96 = 580, where the material button begins.
    /// </summary>
    public const int MATERIAL_SLOTS = 5;

    /// <summary>Adds the growth pages to the details screen's template.</summary>
    public static void AddPages(UiNode root, UnitDetails details)
    {
        // Each builder returns its page component already wired, and the details screen reaches
        // the page through the property set here.
        details.SpecActualize = SpecActualize(root);
        details.RankPromote = RankPromote(root);
        details.LevelLimitbreak = LevelLimitbreak(root);
        details.RareAwaken = RareAwaken(root);
    }

    /// <summary>
    /// Gives a page its fade in and fade out, named by the prefix and the suffixes UnitDetailsPage
    /// defines. The prefix is the page's node name, so renaming a page renames its clips too.
    /// </summary>
    private static ClipPlayer Clips(UiNode node, string prefix)
    {
        var player = node.Add<ClipPlayer>();
        // The page's node is not the part that is shown and hidden, so its being enabled must not
        // start a fade; a clip has to be played on request.
        player.PlayOnEnable = false;
        const float time = UnitDetailsLayout.FADE_TIME;
        // Both clips address the child by the name "Root", which BarePage gives it, and run its
        // alpha between 0 and 1 over FADE_TIME.
        player.AddClip(new AnimationClip(prefix + UnitDetailsPage.ANIMATION_IN_SUFFIX)
            .Add("Root", ClipProperty.Alpha, ClipKey.Number(0, 0), ClipKey.Number(time, 1)));
        player.AddClip(new AnimationClip(prefix + UnitDetailsPage.ANIMATION_OUT_SUFFIX)
            .Add("Root", ClipProperty.Alpha, ClipKey.Number(0, 1), ClipKey.Number(time, 0)));
        return player;
    }

    /// <summary>
    /// A page: its object (always active) with its clips and background colour, its root (shown while the page
    /// is) and the light panel on the left.
    /// </summary>
    private static (T Page, UiNode Node, UiNode Root, UiNode Panel) Page<T>(UiNode parent, string name, Color color) where T : UnitDetailsPage, new()
    {
        // Everything but the panel comes from BarePage, so a page that wants no panel can call
        // that directly and still fade and toggle the same way.
        var (page, node, root) = BarePage<T>(parent, name, color);
        return (page, node, root, Panel(root, "Panel"));
    }

    /// <summary>A page without the light panel: its object with its clips and background colour, and its root.</summary>
    internal static (T Page, UiNode Node, UiNode Root) BarePage<T>(UiNode parent, string name, Color color) where T : UnitDetailsPage, new()
    {
        var node = parent.Fill(name);
        // The name is the target of the clips made in Clips; with another name here the fades
        // would no longer find the node.
        var root = node.Fill("Root");
        // Carries the alpha that the clips animate, so the whole content fades as one instead of
        // image by image.
        root.Add<CanvasGroup>();
        var page = node.Add<T>();
        page.m_bgColor = color;
        page.m_rootGO = root.Object;
        Clips(node, name);
        return (page, node, root);
    }

    public static readonly Color PanelColor = UIColor.Paper;

    /// <summary>Narrow, what a page shows beside its panel stands on the right of the model, below the name plate.</summary>
    private static readonly Place NarrowSide = Place.TopRight.Inset(20, UnitDetailsLayout.NARROW_TOP + 200 * UnitDetailsLayout.NARROW_SIDE_SCALE + 20);

    /// <summary>A page's light panel: the requirement and bonus colours are chosen to read on it.</summary>
    private static UiNode Panel(UiNode root, string name)
    {
        // Square, 760 by 760, and the vertical offsets in the page builders count down from its
        // top edge. Narrow passes a new place but no scale, so those offsets hold in both
        // arrangements.
        var panel = root.Box(name, Place.Left.Inset(60, 0), 760, 760).Narrow(Place.Bottom.Inset(0, UnitDetailsLayout.NARROW_PANEL_BOTTOM));
        panel.Image(PanelColor);
        return panel;
    }

    /// <summary>Writes the panel's plain texts in the pages' ink; texts given a colour of their own keep it.</summary>
    private static void Ink(UiNode panel)
    {
        // Inactive labels are included because parts may already be hidden when this runs. Labels
        // added to the panel afterwards are missed.
        foreach (var label in panel.Object.GetComponentsInChildren<Label>(includeInactive: true))
        {
            // A label is rewritten only while it still has the default ink, which is how the green
            // "after" values and the accent stars keep theirs. The parent test spares button
            // captions, whose label sits on a child of the button's own object.
            if (label.Color == UIColor.Ink && label.Owner.Parent?.GetComponent<Vorn.Engine.Button>() == null)
                label.Color = UnitDetails.NORMAL_TEXT_COLOR;
        }
    }

    /// <summary>A before-and-after row: caption, value, arrow, value after.</summary>
    internal static UnitDetailsStatusGrow GrowRow(UiNode parent, string name, string caption, Place place, float width)
    {
        // Fixed columns from the left: caption 20 to 220, value 230 to 410, arrow 420 to 480,
        // value after 490 to 670. The width passed in must therefore be at least 670; callers give
        // 720. Both values stay empty until DisplayUpdate writes them.
        var row = parent.Box(name, place, width, 52);
        var grow = row.Add<UnitDetailsStatusGrow>();
        row.Box("Caption", Place.Left.By(20, 0), 200, 50).Label(caption, TextSize.Body, TextAlignment.MiddleLeft);
        grow.m_valueText = row.Box("Value", Place.Left.By(230, 0), 180, 50).Label("", TextSize.Body, TextAlignment.MiddleRight);
        row.Box("Arrow", Place.Left.By(420, 0), 60, 50).Label(ARROW, TextSize.Body);
        var after = row.Box("After", Place.Left.By(490, 0), 180, 50).Label("", TextSize.Body, TextAlignment.MiddleRight);
        // Set before the page calls Ink, which then leaves this label alone because it is no
        // longer in the default ink.
        after.Color = UnitDetailsGrowth.BONUS_COLOR;
        grow.m_afterValueText = after;
        return grow;
    }

    /// <summary>The stage rewards: a column of cells under the name plate, the first being the template of the others.</summary>
    internal static (SceneObject Area, SceneObject FirstCell) BonusArea(UiNode root)
    {
        var area = root.Box("BonusArea", Place.TopRight.Inset(60, 400), 720, 480).Narrow(NarrowSide, UnitDetailsLayout.NARROW_SIDE_SCALE);
        area.Frame("well", raycast: false);
        // Stacks the cells. Inside the padding 460 of the 480 remain, so four cells of 100 with
        // gaps of 8 fit (424), while a fifth would need 532.
        var layout = area.Add<VerticalLayoutGroup>();
        layout.Spacing = 8;
        layout.Padding = new RectOffset(10, 10, 10, 10);
        layout.ChildAlignment = TextAlignment.UpperCenter;
        var cell = BonusCell(area, "BonusCell", Place.Top, 700);
        return (area.Object, cell.Owner);
    }

    /// <summary>
    /// Builds one reward cell for the page column or for a confirmation. The icon and texts go
    /// inside Frame and the lock mark beside it, because UpdateBonus recolours the images and
    /// labels it finds under the frame.
    /// </summary>
    internal static UnitDetailsBonusCell BonusCell(UiNode parent, string name, Place place, float width)
    {
        var node = parent.Box(name, place, width, 100);
        var cell = node.Add<UnitDetailsBonusCell>();
        var frame = node.Fill("Frame");
        frame.Image(Color.White, raycast: false);
        cell.m_frameGO = frame.Object;
        // SetBonus switches this object off when it is given no sprite, so an empty icon does not
        // show as a white square.
        cell.m_image = frame.Box("Image", Place.Left.By(10, 0), 80, 80).Image(Color.White, raycast: false);
        cell.m_titleText = frame.Box("Title", Place.TopLeft.By(110, -6), 300, 44).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        cell.m_descriptionText = frame.Box("Description", Place.BottomLeft.By(110, 6), 420, 44).Label("", TextSize.Body, TextAlignment.MiddleLeft)
            .ShrinkToFit(TextSize.Small);
        // Filled only by SetRareAwakenBonus, which wraps the text in a colour tag; SetBonus leaves
        // it empty.
        cell.m_description2Text = frame.Box("Description2", Place.BottomLeft.By(440, 6), 240, 44).Label("", TextSize.Body, TextAlignment.MiddleLeft);
        // A sibling of Frame, not a child: UpdateBonus can then toggle it as a whole, and its own
        // colour is not overwritten when the frame's labels are restyled.
        var locked = node.Box("Locked", Place.Right.By(-14, 0), 120, 44);
        locked.Label(UnitDetailsLayout.LOCK_TEXT, TextSize.Small).Color = UnitDetails.LOCKED_TEXT_COLOR;
        cell.m_lockedGO = locked.Object;
        return cell;
    }

    /// <summary>A requirement line: caption, the value the player has (or the cost) and what is asked.</summary>
    private static (Label Now, Label Need) NeedLine(UiNode parent, string name, string caption, Place place)
    {
        // Three columns: caption 10 to 120, first value 120 to 250, second value 250 to 380. The
        // first is aligned right and the second left, so they meet at 250 and read as one figure.
        var line = parent.Box(name, place, 380, 52);
        line.Box("Caption", Place.Left.By(10, 0), 110, 50).Label(caption, TextSize.Body, TextAlignment.MiddleLeft);
        var now = line.Box("Now", Place.Left.By(120, 0), 130, 50).Label("", TextSize.Strong, TextAlignment.MiddleRight);
        var need = line.Box("Need", Place.Left.By(250, 0), 130, 50).Label("", TextSize.Body, TextAlignment.MiddleLeft);
        return (now, need);
    }

    /// <summary>
    /// The handler is bound by its name on the given component, so callers pass nameof, which stops
    /// compiling if the method is renamed or removed. The object is returned rather than the
    /// button, for the page to show or hide.
    /// </summary>
    private static SceneObject ExecuteButton(UiNode panel, Component page, string method) =>
        panel.Box("ExecuteButton", Place.Bottom.By(0, 24), UiSize.Button).Button(EXECUTE_TEXT, page, method).Owner;

    /// <summary>The holder of a page's popups: hidden, so that each shows only on the dialog stack.</summary>
    private static UiNode PopupHolder(UiNode page) => page.Fill("Popups");

    /// <summary>A confirmation popup in a holder: frame, heading, decide and cancel.</summary>
    internal static (UiNode Root, UiNode Frame, T Popup) ConfirmPopup<T>(UiNode holder, string name, float height, string decideMethod)
        where T : UnitDetailsGrowthConfirmPopup, new()
    {
        // DialogFrame makes a root of its own, which is then moved under the holder. Its standard
        // body text is switched off because each confirmation adds its own message to the frame.
        var (root, frame, head, body) = PopupTemplates.DialogFrame(name, 1200, height);
        root.Object.SetParent(holder.Object);
        head.Text = CommonStrings.CONFIRM;
        body.Owner.SetActive(false);
        // Has to exist before the buttons, since both bind to this instance. Cancel is handled by
        // the base class, while the decide method is named by the caller because each confirmation
        // sends its own request.
        var popup = root.Add<T>();
        // The back key component sits on this button, so going back takes the cancel path and not
        // the deciding one.
        frame.Box("CancelButton", Place.Bottom.By(-230, 40), UiSize.Button).Button(CANCEL_TEXT, popup, nameof(UnitDetailsGrowthConfirmPopup.OnCancelClick))
            .Owner.AddComponent<BackKeyBehavior>();
        frame.Box("DecideButton", Place.Bottom.By(230, 40), UiSize.Button).Button(DECIDE_TEXT, popup, decideMethod);
        // Stays off until Open passes it to the dialog stack. Callers keep adding parts to the
        // returned frame after this, which does not depend on the popup being active.
        root.Object.SetActive(false);
        return (root, frame, popup);
    }

    /// <summary>Consumed, held and remaining gold (or pieces) in a confirmation.</summary>
    internal static (Label Consume, Label Have, Label After) CostLines(UiNode frame, float y)
    {
        // Lines are 320 wide and centred at -360, 0 and 360, so they span -520 to 520 with gaps of
        // 40 and fit the 1200 wide frame. The y is measured from the frame's centre, negative
        // being lower.
        Label Line(string name, string caption, float at)
        {
            var line = frame.Box(name, Place.Center.By(at, y), 320, 60);
            line.Box("Caption", Place.Left, 110, 56).Label(caption, TextSize.Body, TextAlignment.MiddleLeft);
            return line.Box("Value", Place.Right, 200, 56).Label("", TextSize.Strong, TextAlignment.MiddleRight);
        }
        return (Line("Consume", CONSUME_CAPTION, -360), Line("Have", HAVE_CAPTION, 0), Line("After", AFTER_CAPTION, 360));
    }

    // ---- limit break ----

    private static UnitDetailsLevelLimitbreak LevelLimitbreak(UiNode parent)
    {
        var (page, pageNode, root, panel) = Page<UnitDetailsLevelLimitbreak>(parent, "UnitDetailsLevelLimitbreak", LimitbreakColor);
        // Row i starts at 16 + 50 * i below the panel's top. With all eight captions used, the
        // last starts at 366 and ends at 418, just above the requirement lines at 430.
        for (int i = 0; i < page.m_status.Length; i++)
            page.m_status[i] = GrowRow(panel, "Status" + i, STAT_CAPTIONS[i], Place.Top.By(0, -16 - i * 50), 720);

        var need = panel.Box("NeedInfo", Place.Top.By(0, -430), 720, 60);
        (page.m_nowLevelText, page.m_needLevelText) = NeedLine(need, "Level", LEVEL_CAPTION, Place.Left);
        // Gold shows only its cost, so the second label is dropped here and remains in the tree
        // with empty text.
        var (gold, _) = NeedLine(need, "Gold", GOLD_CAPTION, Place.Right);
        page.m_needGoldText = gold;
        // The parent of both requirement lines, so the page can show or hide them together.
        page.m_needInfoGO = need.Object;

        var materials = panel.Box("Materials", Place.Top.By(0, -510), 720, 100);
        materials.Box("Caption", Place.Left, 100, 50).Label(MATERIAL_CAPTION, TextSize.Body, TextAlignment.MiddleLeft);
        page.MaterialImage = new UIImage?[MATERIAL_SLOTS];
        for (int i = 0; i < MATERIAL_SLOTS; i++)
        {
            // Slots are 88 wide at a step of 96: the first starts at 100, the last at 484 and ends
            // at 572. The 140 wide button at the right edge of the 720 row starts at 580, which
            // leaves a gap of 8.
            var frame = materials.Box("Slot" + i, Place.Left.By(100 + i * 96, 0), 88, 88);
            frame.Frame("well", raycast: false);
            page.MaterialImage[i] = frame.Box("Image", Place.Center, 80, 80).Image(Color.White, raycast: false);
        }
        // Right of the last slot, as wide as the row leaves it; its caption a size down rather than cut.
        page.m_materialButton = materials.Box("MaterialButton", Place.Right, 140, 80)
            .Button(MATERIAL_BUTTON_TEXT, page, nameof(UnitDetailsLevelLimitbreak.OnMaterialButtonClick));
        // Relies on the button helper naming its caption child "Text". Were that to change, this
        // would throw while the screen is being built.
        page.m_materialButton.Owner.Find("Text")!.GetComponent<Label>()!.ShrinkToFit(TextSize.Caption);
        page.m_executeButtonGO = ExecuteButton(panel, page, nameof(UnitDetailsLevelLimitbreak.OnExecuteClick));
        // Comes after the last panel text. The reward cells below hang from the root, not the
        // panel, and get their colours from UpdateBonus instead.
        Ink(panel);

        (page.m_bonusGO, page.m_bonusCellGO) = BonusArea(root);

        var holder = PopupHolder(pageNode);
        page.m_popupGO = holder.Object;
        var (_, confirmFrame, confirm) = ConfirmPopup<UnitDetailsLevelLimitbreakConfirmPopup>(holder, "LevelLimitbreakConfirmPopup", 900,
            nameof(UnitDetailsLevelLimitbreakConfirmPopup.OnExecuteClick));
        // This confirmation holds a reference to its page, and it must be set here; the rank and
        // rarity confirmations are built without one.
        confirm.m_page = page;
        confirm.m_messageText = confirmFrame.Box("Message", Place.Top.By(0, -140), 1100, 70).Label("", TextSize.Body);
        confirm.m_materialImage = new UIImage?[MATERIAL_SLOTS];
        // Centres run from -240 to 240 in steps of 120, which keeps the row of five symmetrical;
        // another slot count needs another start.
        for (int i = 0; i < MATERIAL_SLOTS; i++)
            confirm.m_materialImage[i] = confirmFrame.Box("Material" + i, Place.Top.By(-240 + i * 120, -230), 100, 100).Image(Color.White, raycast: false);
        // Of the stat rows only the level cap is repeated here. STATUS_LEVEL_MAX must keep
        // pointing at its caption in STAT_CAPTIONS.
        confirm.LevelMax = GrowRow(confirmFrame, "LevelMax", STAT_CAPTIONS[UnitDetails.STATUS_LEVEL_MAX], Place.Top.By(0, -360), 720);
        confirm.Bonus = BonusCell(confirmFrame, "Bonus", Place.Top.By(0, -430), 720);
        (confirm.m_consumeGoldText, confirm.m_haveGoldText, confirm.m_afterGoldText) = CostLines(confirmFrame, -150);
        var caution = confirmFrame.Box("Caution", Place.Bottom.By(0, 150), 1000, 56);
        caution.Label(CAUTION_TEXT, TextSize.Body).Color = UnitDetails.NEED_SHORTAGE_COLOR;
        confirm.m_cautionGO = caution.Object;
        page.m_confirmPopup = confirm;
        // Kept on the page. The confirmation receives a result popup only as an argument of Open,
        // and Execute passes it on to the result screen once the server has replied.
        page.m_resultPopup = UnitStrengtheningLayout.AddResultPopup(holder);
        return page;
    }

    // ---- rank promotion ----

    private static UnitDetailsRankPromote RankPromote(UiNode parent)
    {
        var (page, pageNode, root, panel) = Page<UnitDetailsRankPromote>(parent, "UnitDetailsRankPromote", RankPromoteColor);
        // Three slots to a row: index 4 is column 1, row 1, at x 20 + 244 = 264 and y -20 - 270 =
        // -290. Two rows end at 540, above the requirement lines at 560; a seventh slot would
        // start a third row on top of them.
        for (int i = 0; i < page.m_slot.Length; i++)
            page.m_slot[i] = PromoteSlot(panel, i, Place.TopLeft.By(20 + (i % 3) * 244, -20 - (i / 3) * 270));

        var need = panel.Box("NeedInfo", Place.Top.By(0, -560), 720, 60);
        (page.m_nowLevelText, page.m_needLevelText) = NeedLine(need, "Level", LEVEL_CAPTION, Place.Left);
        var (gold, _) = NeedLine(need, "Gold", GOLD_CAPTION, Place.Right);
        page.m_needGoldText = gold;
        page.m_needInfoGO = need.Object;
        page.m_executeButtonGO = ExecuteButton(panel, page, nameof(UnitDetailsRankPromote.OnExecuteClick));
        Ink(panel);

        (page.m_bonusGO, page.m_bonusCellGO) = BonusArea(root);

        var holder = PopupHolder(pageNode);
        page.m_popupGO = holder.Object;
        var (_, frame, confirm) = ConfirmPopup<UnitDetailsRankPromoteConfirmPopup>(holder, "RankPromoteConfirmPopup", 820,
            nameof(UnitDetailsRankPromoteConfirmPopup.OnExecuteClick));
        var message = frame.Box("Message", Place.Top.By(0, -140), 1100, 120).Label("", TextSize.Body);
        // Wrapping goes with the box height of 120, which leaves room for more than one line; the
        // limit break message has only 70 and is not set to wrap.
        message.HorizontalOverflow = HorizontalOverflow.Wrap;
        confirm.m_messageText = message;
        confirm.m_rankText = frame.Box("Rank", Place.Top.By(-200, -280), 300, 60).Label("", TextSize.Heading);
        frame.Box("Arrow", Place.Top.By(0, -280), 80, 60).Label(ARROW, TextSize.Heading);
        confirm.m_nextRankText = frame.Box("NextRank", Place.Top.By(200, -280), 300, 60).Label("", TextSize.Heading);
        confirm.Bonus = BonusCell(frame, "Bonus", Place.Top.By(0, -360), 720);
        (confirm.m_consumeGoldText, confirm.m_haveGoldText, confirm.m_afterGoldText) = CostLines(frame, -120);
        page.m_confirmPopup = confirm;

        // One item popup is built for the page, not one per slot. The dialog comes with its own
        // side column, into which the counts, status and gain are placed.
        var (itemRoot, side, itemSet) = ItemSearchDialog.Build<UnitDetailsRankPromoteItemSetPopup>("RankPromoteItemSetPopup");
        itemRoot.Object.SetParent(holder.Object);
        // The dialog builder has already made this description label; it is switched off because
        // this popup shows counts and the gain instead.
        itemSet.m_descriptionText!.Owner.SetActive(false);
        (itemSet.m_haveValueText, itemSet.m_useValueText) = CountLine(side, Place.Top.By(0, -320));
        // Spans -230 to 30 around the column's centre, and the gain beside it 30 to 230, so the
        // two meet without overlapping.
        itemSet.m_statusText = side.Box("Status", Place.Top.By(-100, -400), 260, 60).Label("", TextSize.Body, TextAlignment.MiddleLeft);
        var add = side.Box("AddValue", Place.Top.By(130, -400), 200, 60).Label("", TextSize.Strong, TextAlignment.MiddleRight);
        add.Color = UnitDetailsGrowth.BONUS_COLOR;
        itemSet.m_addValueText = add;
        itemSet.m_useButtonGO = side.Box("UseButton", Place.Bottom.By(0, 30), UiSize.Button)
            .Button(USE_TEXT, itemSet, nameof(UnitDetailsRankPromoteItemSetPopup.OnUseClick)).Owner;
        itemRoot.Object.SetActive(false);
        page.m_itemSetPopup = itemSet;

        page.m_resultPopup = UnitStrengtheningLayout.AddResultPopup(holder);
        return page;
    }

    /// <summary>Held and needed counts side by side: "12" "/3".</summary>
    private static (Label Have, Label Use) CountLine(UiNode parent, Place place)
    {
        // The held count is aligned right in the left half and the needed count left in the right
        // half, so they meet in the middle whatever their number of digits. The slash belongs to
        // the text written into the second label.
        var line = parent.Box("Count", place, 300, 56);
        var have = line.Box("Have", Place.Left, 150, 56).Label("", TextSize.Strong, TextAlignment.MiddleRight);
        var use = line.Box("Use", Place.Right, 150, 56).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        return (have, use);
    }

    /// <summary>
    /// One tile of the promotion grid. The index starts at 0 and picks the caption, while the
    /// node's name counts from 1, so index 0 gives "Slot1" with the first stat.
    /// </summary>
    private static UnitDetailsRankPromoteSlot PromoteSlot(UiNode panel, int index, Place place)
    {
        var node = panel.Box("Slot" + (index + 1), place, 230, 250);
        node.Image(UIColor.PaperDim);
        var slot = node.Add<UnitDetailsRankPromoteSlot>();
        // The whole tile is the button. Its own background takes the tap, and the images laid over
        // it are created with raycast off so that they do not catch it first.
        node.Add<VornButton>().OnClick.AddBinding(new Binding(slot, nameof(UnitDetailsRankPromoteSlot.OnItemSetClick)));
        node.Box("Status", Place.Top.By(0, -6), 220, 44).Label(STAT_CAPTIONS[index], TextSize.Small);
        slot.m_materialImage = node.Box("Item", Place.Top.By(0, -50), 90, 90).Image(Color.White, raycast: false);
        (slot.m_haveValueText, slot.m_useValueText) = CountLine(node, Place.Top.By(0, -140));
        slot.m_addValueText = node.Box("AddValue", Place.Bottom.By(-50, 8), 120, 50).Label("", TextSize.Body);
        // Only looks like a button: it has no handler, and a tap on it counts as a tap on the
        // tile.
        var set = node.Box("SetButton", Place.Bottom.By(55, 8), 100, 50);
        set.Image(UIColor.Accent, raycast: false);
        set.Box("Text", Place.Center, 96, 46).Label(SET_TEXT, TextSize.Small).Color = UIColor.ButtonText;
        slot.m_setButtonGO = set.Object;
        // Has the same place and size as the set button and starts hidden; whoever shows one must
        // hide the other, or they are drawn over each other.
        var fix = node.Box("Fix", Place.Bottom.By(55, 8), 100, 50);
        fix.Image(UnitDetailsGrowth.BONUS_COLOR, raycast: false);
        fix.Box("Text", Place.Center, 96, 46).Label(SET_MARK_TEXT, TextSize.Small);
        slot.m_fixGO = fix.Hidden().Object;
        return slot;
    }

    // ---- rarity awakening ----

    /// <summary>A row of five stars; the row shows as many as its rarity.</summary>
    internal static UnitRare Stars(UiNode parent, string name, Place place)
    {
        // The width is exactly five stars of 44. More stars need a wider row as well as a longer
        // array.
        var row = parent.Box(name, place, 220, 48);
        var rare = row.Add<UnitRare>();
        var stars = new SceneObject[5];
        for (int i = 0; i < stars.Length; i++)
        {
            var star = row.Box("Star" + (i + 1), Place.Left.By(i * 44, 0), 44, 48).Label("★", TextSize.Strong);
            star.Color = UIColor.Accent;
            stars[i] = star.Owner;
        }
        // Ordered from left to right, index 0 being the first star, so that a rarity can be shown
        // as a filled run from the left.
        rare.m_rareGO = stars;
        return rare;
    }

    /// <summary>
    /// Builds the awakening page: stars before and after, stat rows, the piece requirement and two
    /// popups of its own, one to confirm and one for when pieces are short.
    /// </summary>
    private static UnitDetailsRareAwaken RareAwaken(UiNode parent)
    {
        var (page, pageNode, root, panel) = Page<UnitDetailsRareAwaken>(parent, "UnitDetailsRareAwaken", RareAwakenColor);
        page.m_rare = Stars(panel, "Rare", Place.Top.By(-180, -20));
        panel.Box("Arrow", Place.Top.By(0, -20), 60, 48).Label(ARROW, TextSize.Strong);
        page.m_afterRare = Stars(panel, "AfterRare", Place.Top.By(180, -20));
        // Rows of 52 at a step of 54: the seventh starts at 414 and ends at 466, clear of the
        // piece line at 500. An eighth would end at 520 and run into it.
        for (int i = 0; i < page.m_status.Length; i++)
            page.m_status[i] = GrowRow(panel, "Status" + i, STAT_CAPTIONS[i], Place.Top.By(0, -90 - i * 54), 720);
        var need = panel.Box("NeedInfo", Place.Top.By(0, -500), 720, 60);
        (page.m_havePieceText, page.m_needPieceText) = NeedLine(need, "Piece", PIECE_CAPTION, Place.Left);
        page.m_needInfoGO = need.Object;
        page.m_executeButtonGO = ExecuteButton(panel, page, nameof(UnitDetailsRareAwaken.OnExecuteClick));
        Ink(panel);

        var (area, cell) = BonusArea(root);
        // This cell is the template of the others, so the stars have to be added and the icon
        // hidden before the page makes its further cells.
        var firstCell = cell.GetComponent<UnitDetailsBonusCell>()!;
        // The stars stand in the title's place; their row is taller than the title, so it starts higher to stay off the description.
        firstCell.m_rare = Stars(UiNode.Of(firstCell.m_frameGO!), "Rare", Place.TopLeft.By(110, -2));
        // SetRareAwakenBonus never touches the image, so the icon stays hidden. A call to SetBonus
        // with a sprite would switch it on again.
        firstCell.m_image!.Owner.SetActive(false);
        (page.m_bonusGO, page.m_bonusCellGO) = (area, cell);

        var holder = PopupHolder(pageNode);
        page.m_popupGO = holder.Object;
        var (_, frame, confirm) = ConfirmPopup<UnitDetailsRareAwakenConfirmPopup>(holder, "RareAwakenConfirmPopup", 820,
            nameof(UnitDetailsRareAwakenConfirmPopup.OnExecuteClick));
        var message = frame.Box("Message", Place.Top.By(0, -140), 1100, 120).Label("", TextSize.Body);
        message.HorizontalOverflow = HorizontalOverflow.Wrap;
        confirm.m_messageText = message;
        confirm.m_rare = Stars(frame, "Rare", Place.Top.By(-200, -280));
        frame.Box("Arrow", Place.Top.By(0, -280), 80, 60).Label(ARROW, TextSize.Heading);
        confirm.m_nextRare = Stars(frame, "NextRare", Place.Top.By(200, -280));
        confirm.Bonus = BonusCell(frame, "Bonus", Place.Top.By(0, -360), 720);
        // Inside the cell's frame, so UpdateBonus recolours these stars along with the labels and
        // they lose the accent colour. SetRareAwakenBonus sets the rarity first, so that the stars
        // just switched on are recoloured as well.
        confirm.Bonus.m_rare = Stars(UiNode.Of(confirm.Bonus.m_frameGO!), "Rare", Place.TopLeft.By(110, -2));
        confirm.Bonus.m_image!.Owner.SetActive(false);
        (confirm.m_consumePieceText, confirm.m_havePieceText, confirm.m_afterPieceText) = CostLines(frame, -120);
        page.m_confirmPopup = confirm;

        // Built from the bare dialog frame and not through ConfirmPopup, because it offers three
        // ways out and sends no growth request. The steps that helper does must be done here:
        // reparenting, hiding the body and switching the root off.
        var (lackRoot, lackFrame, lackHead, lackBody) = PopupTemplates.DialogFrame("RareAwakenLackPopup", 1200, 760);
        lackRoot.Object.SetParent(holder.Object);
        lackHead.Text = LACK_HEAD_TEXT;
        lackBody.Owner.SetActive(false);
        var lack = lackRoot.Add<UnitDetailsRareAwakenLackPopup>();
        lack.m_nameText = lackFrame.Box("Name", Place.Top.By(-200, -150), 500, 64).Label("", TextSize.Heading, TextAlignment.MiddleLeft);
        lack.m_numText = lackFrame.Box("Num", Place.Top.By(250, -150), 400, 64).Label("", TextSize.Heading, TextAlignment.MiddleRight);
        var description = lackFrame.Box("Description", Place.Top.By(0, -240), 1100, 200).Label("", TextSize.Body, TextAlignment.UpperLeft);
        description.HorizontalOverflow = HorizontalOverflow.Wrap;
        lack.m_descriptionText = description;
        lackFrame.Box("MemberRecycleButton", Place.Bottom.By(-400, 40), UiSize.Button).Button(MEMBER_RECYCLE_TEXT, lack, nameof(UnitDetailsRareAwakenLackPopup.OnMemberRecycleClick));
        lackFrame.Box("PictureRecycleButton", Place.Bottom.By(0, 40), UiSize.Button).Button(PICTURE_RECYCLE_TEXT, lack, nameof(UnitDetailsRareAwakenLackPopup.OnPictureRecycleClick));
        // Closing is what the back key does here; the two recycling buttons must be pressed on
        // purpose.
        lackFrame.Box("CloseButton", Place.Bottom.By(400, 40), UiSize.Button).Button(CLOSE_TEXT, lack, nameof(UnitDetailsRareAwakenLackPopup.OnCloseClick))
            .Owner.AddComponent<BackKeyBehavior>();
        lackRoot.Object.SetActive(false);
        // The field m_luckPopup holds the popup for missing pieces built above.
        page.m_luckPopup = lack;

        page.m_resultPopup = UnitStrengtheningLayout.AddResultPopup(holder);
        return page;
    }

    // ---- stat reinforcement ----

    private static UnitDetailsActualize SpecActualize(UiNode parent)
    {
        var (page, pageNode, root, panel) = Page<UnitDetailsActualize>(parent, "UnitDetailsActualize", SpecActualizeColor);
        // Rows are 88 high at a step of 96, which leaves 8 between them. Row i and item i further
        // down share a caption index and so stand for the same stat.
        for (int i = 0; i < page.m_status.Length; i++)
            page.m_status[i] = SpecRow(panel, i, Place.Top.By(0, -20 - i * 96), page);
        page.m_resetButtonGO = panel.Box("ResetButton", Place.Bottom.By(-200, 24), UiSize.SmallButton)
            .Button(RESET_TEXT, page, nameof(UnitDetailsActualize.OnResetClick)).Owner;
        // Not made with ExecuteButton, which centres the button; here it moves 120 to the right to
        // leave room for the reset button.
        page.m_executeButtonGO = panel.Box("ExecuteButton", Place.Bottom.By(120, 24), UiSize.Button)
            .Button(EXECUTE_TEXT, page, nameof(UnitDetailsActualize.OnExecuteClick)).Owner;
        Ink(panel);

        // Takes the place where the other pages put their reward column, at half its height.
        var items = root.Box("Items", Place.TopRight.Inset(60, 400), 720, 240).Narrow(NarrowSide, UnitDetailsLayout.NARROW_SIDE_SCALE);
        items.Frame("well", raycast: false);
        for (int i = 0; i < page.m_item.Length; i++)
        {
            // Icons are 110 wide at a step of 118: the sixth starts at 602 and ends at 712 of 720,
            // so a seventh would not fit.
            var icon = items.Box("Item" + (i + 1), Place.Left.By(12 + i * 118, 0), 110, 200);
            icon.Panel();
            var item = icon.Add<UnitDetailsActualizeItem>();
            icon.Add<VornButtonHold>();
            icon.Box("Name", Place.Top.By(0, -30), 108, 80).Label(STAT_CAPTIONS[i], TextSize.Strong);
            item.m_useValueText = icon.Box("Use", Place.Bottom.By(0, 6), 108, 44).Label("", TextSize.Body);
            page.m_item[i] = item;
        }
        page.m_itemGO = items.Object;
        return page;
    }

    /// <summary>
    /// Builds one stat row with its stepper. The buttons call the row itself and not the page, so
    /// each press already belongs to one stat.
    /// </summary>
    private static UnitDetailsActualizeStatus SpecRow(UiNode panel, int index, Place place, UnitDetailsActualize page)
    {
        var node = panel.Box("Status" + index, place, 720, 88);
        var row = node.Add<UnitDetailsActualizeStatus>();
        // The three backgrounds fill the same rectangle and are all left active here; which one is
        // seen is settled through these three fields.
        row.m_bgGO = node.Fill("Bg").Image(UIColor.PaperDim, raycast: false).Owner;
        row.m_bgLimitGO = node.Fill("BgLimit").Image(UiStyle.Current.Color("rowLimit"), raycast: false).Owner;
        row.m_bgMaxLimitGO = node.Fill("BgMaxLimit").Image(UiStyle.Current.Color("rowMaxLimit"), raycast: false).Owner;
        node.Box("Caption", Place.Left.By(16, 0), 110, 60).Label(STAT_CAPTIONS[index], TextSize.Body, TextAlignment.MiddleLeft);
        row.m_valueText = node.Box("Value", Place.Left.By(120, 0), 110, 60).Label("", TextSize.Strong, TextAlignment.MiddleRight);
        row.m_addValueText = node.Box("AddValue", Place.Left.By(240, 0), 110, 60).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        // Like the plus and max buttons, kept as an object so that the row can show or hide it.
        // From here the columns are minus 350 to 420, count 425 to 495, plus 500 to 570 and max
        // 580 to 710, within the row's 720.
        row.m_minusButtonGO = node.Box("MinusButton", Place.Left.By(350, 0), 70, 70).Button("－", row, nameof(UnitDetailsActualizeStatus.OnMinusClick)).Owner;
        row.m_useValueText = node.Box("UseValue", Place.Left.By(425, 0), 70, 60).Label("", TextSize.Strong);
        row.m_plusButtonGO = node.Box("PlusButton", Place.Left.By(500, 0), 70, 70).Button("＋", row, nameof(UnitDetailsActualizeStatus.OnPlusClick)).Owner;
        row.m_maxButtonGO = node.Box("MaxButton", Place.Left.By(580, 0), 130, 70).Button(MAX_TEXT, row, nameof(UnitDetailsActualizeStatus.OnMaxClick)).Owner;
        return row;
    }
}

