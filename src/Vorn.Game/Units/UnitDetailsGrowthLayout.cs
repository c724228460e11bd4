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
    public static readonly string[] STAT_CAPTIONS = ["體力", "陽攻", "陽防", "陰攻", "陰防", "速力", "Cost", "等級上限"];
    public static readonly Color LimitbreakColor = Color.FromHex("#5B3A6B");
    public const int MATERIAL_SLOTS = 5;

    /// <summary>Adds the growth pages to the details screen's template.</summary>
    public static void AddPages(UiNode root, UnitDetails details)
    {
        details.LevelLimitbreak = LevelLimitbreak(root);
    }

    private static ClipPlayer Clips(UiNode node, string prefix)
    {
        var player = node.Add<ClipPlayer>();
        player.PlayOnEnable = false;
        const float time = UnitDetailsLayout.FADE_TIME;
        player.AddClip(new AnimationClip(prefix + UnitDetailsPage.ANIMATION_IN_SUFFIX)
            .Add("Root", ClipProperty.Alpha, ClipKey.Number(0, 0), ClipKey.Number(time, 1)));
        player.AddClip(new AnimationClip(prefix + UnitDetailsPage.ANIMATION_OUT_SUFFIX)
            .Add("Root", ClipProperty.Alpha, ClipKey.Number(0, 1), ClipKey.Number(time, 0)));
        return player;
    }

    /// <summary>The page object (always active) and its root (shown while the page is).</summary>
    private static (UiNode Page, UiNode Root) PageFrame(UiNode parent, string name)
    {
        var page = parent.Fill(name);
        var root = page.Fill("Root");
        root.Add<CanvasGroup>();
        return (page, root);
    }

    private static UiNode Panel(UiNode root, string name, Place place, float width, float height)
    {
        var panel = root.Box(name, place, width, height);
        panel.Image(UIColor.Panel);
        return panel;
    }

    /// <summary>A before-and-after row: caption, value, arrow, value after.</summary>
    internal static UnitDetailsStatusGrow GrowRow(UiNode parent, string name, string caption, Place place, float width)
    {
        var row = parent.Box(name, place, width, 52);
        var grow = row.Add<UnitDetailsStatusGrow>();
        row.Box("Caption", Place.Left.By(20, 0), 200, 50).Label(caption, TextSize.Body, TextAlignment.MiddleLeft);
        grow.m_valueText = row.Box("Value", Place.Left.By(230, 0), 180, 50).Label("", TextSize.Body, TextAlignment.MiddleRight);
        row.Box("Arrow", Place.Left.By(420, 0), 60, 50).Label(ARROW, TextSize.Body);
        var after = row.Box("After", Place.Left.By(490, 0), 180, 50).Label("", TextSize.Body, TextAlignment.MiddleRight);
        after.Color = UnitDetailsGrowth.BONUS_COLOR;
        grow.m_afterValueText = after;
        return grow;
    }

    /// <summary>The stage rewards: a column of cells under the name plate, the first being the template of the others.</summary>
    internal static (SceneObject Area, SceneObject FirstCell) BonusArea(UiNode root)
    {
        var area = root.Box("BonusArea", Place.TopRight.Inset(60, 400), 720, 480);
        area.Image(new Color(0, 0, 0, 0.35f), raycast: false);
        var layout = area.Add<VerticalLayoutGroup>();
        layout.Spacing = 8;
        layout.Padding = new RectOffset(10, 10, 10, 10);
        layout.ChildAlignment = TextAlignment.UpperCenter;
        var cell = BonusCell(area, "BonusCell", Place.Top, 700);
        return (area.Object, cell.Owner);
    }

    internal static UnitDetailsBonusCell BonusCell(UiNode parent, string name, Place place, float width)
    {
        var node = parent.Box(name, place, width, 100);
        var cell = node.Add<UnitDetailsBonusCell>();
        var frame = node.Fill("Frame");
        frame.Image(Color.White, raycast: false);
        cell.m_frameGO = frame.Object;
        cell.m_image = frame.Box("Image", Place.Left.By(10, 0), 80, 80).Image(Color.White, raycast: false);
        cell.m_titleText = frame.Box("Title", Place.TopLeft.By(110, -6), 300, 44).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        cell.m_descriptionText = frame.Box("Description", Place.BottomLeft.By(110, 6), 420, 44).Label("", TextSize.Body, TextAlignment.MiddleLeft);
        cell.m_description2Text = frame.Box("Description2", Place.BottomLeft.By(440, 6), 240, 44).Label("", TextSize.Body, TextAlignment.MiddleLeft);
        var locked = node.Box("Locked", Place.Right.By(-14, 0), 120, 44);
        locked.Label(UnitDetailsLayout.LOCK_TEXT, TextSize.Small).Color = UnitDetails.LOCKED_TEXT_COLOR;
        cell.m_lockedGO = locked.Object;
        return cell;
    }

    /// <summary>A requirement line: caption, the value the player has (or the cost) and what is asked.</summary>
    private static (Label Now, Label Need) NeedLine(UiNode parent, string name, string caption, Place place)
    {
        var line = parent.Box(name, place, 380, 52);
        line.Box("Caption", Place.Left.By(10, 0), 110, 50).Label(caption, TextSize.Body, TextAlignment.MiddleLeft);
        var now = line.Box("Now", Place.Left.By(120, 0), 130, 50).Label("", TextSize.Strong, TextAlignment.MiddleRight);
        var need = line.Box("Need", Place.Left.By(250, 0), 130, 50).Label("", TextSize.Body, TextAlignment.MiddleLeft);
        return (now, need);
    }

    private static SceneObject ExecuteButton(UiNode panel, Component page, string method) =>
        panel.Box("ExecuteButton", Place.Bottom.By(0, 24), UiSize.Button).Button(EXECUTE_TEXT, page, method).Owner;

    /// <summary>The holder of a page's popups: hidden, so that each shows only on the dialog stack.</summary>
    private static UiNode PopupHolder(UiNode page) => page.Fill("Popups");

    /// <summary>A confirmation popup in a holder: frame, heading, decide and cancel.</summary>
    internal static (UiNode Root, UiNode Frame, T Popup) ConfirmPopup<T>(UiNode holder, string name, float height, string decideMethod)
        where T : UnitDetailsGrowthConfirmPopup, new()
    {
        var (root, frame, head, body) = PopupTemplates.DialogFrame(name, 1200, height);
        root.Object.SetParent(holder.Object);
        head.Text = CommonStrings.CONFIRM;
        body.Owner.SetActive(false);
        var popup = root.Add<T>();
        frame.Box("CancelButton", Place.Bottom.By(-230, 40), UiSize.Button).Button(CANCEL_TEXT, popup, nameof(UnitDetailsGrowthConfirmPopup.OnCancelClick))
            .Owner.AddComponent<BackKeyBehavior>();
        frame.Box("DecideButton", Place.Bottom.By(230, 40), UiSize.Button).Button(DECIDE_TEXT, popup, decideMethod);
        root.Object.SetActive(false);
        return (root, frame, popup);
    }

    /// <summary>Consumed, held and remaining gold (or pieces) in a confirmation.</summary>
    internal static (Label Consume, Label Have, Label After) CostLines(UiNode frame, float y)
    {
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
        var (pageNode, root) = PageFrame(parent, "UnitDetailsLevelLimitbreak");
        var page = pageNode.Add<UnitDetailsLevelLimitbreak>();
        page.m_bgColor = LimitbreakColor;
        page.m_rootGO = root.Object;
        Clips(pageNode, "UnitDetailsLevelLimitbreak");

        var panel = Panel(root, "Panel", Place.Left.Inset(60, 0).By(0, -40), 760, 800);
        for (int i = 0; i < page.m_status.Length; i++)
            page.m_status[i] = GrowRow(panel, "Status" + i, STAT_CAPTIONS[i], Place.Top.By(0, -20 - i * 54), 720);

        var need = panel.Box("NeedInfo", Place.Top.By(0, -470), 720, 60);
        (page.m_nowLevelText, page.m_needLevelText) = NeedLine(need, "Level", LEVEL_CAPTION, Place.Left);
        var (gold, _) = NeedLine(need, "Gold", GOLD_CAPTION, Place.Right);
        page.m_needGoldText = gold;
        page.m_needInfoGO = need.Object;

        var materials = panel.Box("Materials", Place.Top.By(0, -560), 720, 120);
        materials.Box("Caption", Place.Left, 100, 50).Label(MATERIAL_CAPTION, TextSize.Body, TextAlignment.MiddleLeft);
        page.MaterialImage = new UIImage?[MATERIAL_SLOTS];
        for (int i = 0; i < MATERIAL_SLOTS; i++)
        {
            var frame = materials.Box("Slot" + i, Place.Left.By(100 + i * 96, 0), 88, 88);
            frame.Image(new Color(0, 0, 0, 0.35f), raycast: false);
            page.MaterialImage[i] = frame.Box("Image", Place.Center, 80, 80).Image(Color.White, raycast: false);
        }
        page.m_materialButton = materials.Box("MaterialButton", Place.Right, 130, 80)
            .Button(MATERIAL_BUTTON_TEXT, page, nameof(UnitDetailsLevelLimitbreak.OnMaterialButtonClick));
        page.m_executeButtonGO = ExecuteButton(panel, page, nameof(UnitDetailsLevelLimitbreak.OnExecuteClick));

        (page.m_bonusGO, page.m_bonusCellGO) = BonusArea(root);

        var holder = PopupHolder(pageNode);
        page.m_popupGO = holder.Object;
        var (_, confirmFrame, confirm) = ConfirmPopup<UnitDetailsLevelLimitbreakConfirmPopup>(holder, "LevelLimitbreakConfirmPopup", 900,
            nameof(UnitDetailsLevelLimitbreakConfirmPopup.OnExecuteClick));
        confirm.m_page = page;
        confirm.m_messageText = confirmFrame.Box("Message", Place.Top.By(0, -140), 1100, 70).Label("", TextSize.Body);
        confirm.m_materialImage = new UIImage?[MATERIAL_SLOTS];
        for (int i = 0; i < MATERIAL_SLOTS; i++)
            confirm.m_materialImage[i] = confirmFrame.Box("Material" + i, Place.Top.By(-240 + i * 120, -230), 100, 100).Image(Color.White, raycast: false);
        confirm.LevelMax = GrowRow(confirmFrame, "LevelMax", STAT_CAPTIONS[UnitDetails.STATUS_LEVEL_MAX], Place.Top.By(0, -360), 720);
        confirm.Bonus = BonusCell(confirmFrame, "Bonus", Place.Top.By(0, -430), 720);
        (confirm.m_consumeGoldText, confirm.m_haveGoldText, confirm.m_afterGoldText) = CostLines(confirmFrame, -150);
        var caution = confirmFrame.Box("Caution", Place.Bottom.By(0, 150), 1000, 56);
        caution.Label(CAUTION_TEXT, TextSize.Body).Color = UnitDetails.NEED_SHORTAGE_COLOR;
        confirm.m_cautionGO = caution.Object;
        page.m_confirmPopup = confirm;
        page.m_resultPopup = UnitStrengtheningLayout.AddResultPopup(holder);
        return page;
    }
}
