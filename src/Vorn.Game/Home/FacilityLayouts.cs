/*
 * Builds the hidden object trees for the facility popup, the gold and phantasm box panels and the
 * phantasm point shop dialog. Each builder takes its frame from PopupTemplates.DialogFrame, adds
 * the controller to the root, then lays boxes in the frame and stores the labels, objects and bars
 * that change in the controller's fields. The controller has to exist before the buttons, because
 * each button is bound to an instance and a method name. FacilityPopup.Gather makes the gather
 * button for the popup and for both box panels, so a change there reaches all of them. The
 * builders fill in the fixed captions and leave the values empty.
 */
using System.Numerics;
using Vorn;
using Applet;
using Vorn.Engine;

/// <summary>
/// The facility popup's template: a box button and a gather button for each resource box, the two room buttons
/// with their close shades, and back.
/// </summary>
public static class FacilityPopup
{
    public const string HEAD_TEXT = "設施";
    public const string PHANTASM_BOX_TEXT = "神社建築";
    public const string GOLD_BOX_TEXT = "賽錢箱";
    public const string LECTURE_ROOM_TEXT = "寺子屋";
    public const string TRAINING_ROOM_TEXT = "道場";
    public const string GATHER_TEXT = "領取";
    public const string EXP_UP_TEXT = "EXP UP";
    public const string BACK_TEXT = "關閉";

    [Template(HomeBehaviour.FACILITY_POPUP_PATH)]
    private static SceneObject Build()
    {
        // Taller than a plain dialog: two rows of buttons, the gathers with their amounts under the first, stand apart
        // between the title's rule and the close button.
        var size = UiSize.Dialog + new Vector2(0, 160);
        var (root, frame, head, _) = PopupTemplates.DialogFrame("FacilityPopup", size.X, size.Y);
        head.Text = HEAD_TEXT;
        // The controller sits on the root while the buttons go under the frame; it is added here
        // because the Button calls below take it as their target.
        var popup = root.Add<FacilityBehaviour>();
        // A quarter of the width on either side of the centre puts each column in the middle of
        // its half: a dialog 1200 wide gives centres at -300 and 300.
        float column = size.X / 4;
        var button = UiSize.Button;

        var phantasm = frame.Box("PhantasmBoxButton", Place.Center.By(-column, 150), button);
        phantasm.Button(PHANTASM_BOX_TEXT, popup, nameof(FacilityBehaviour.OnPhantasmBoxClick));
        popup.m_phantasmBoxBadge = HomeScene.Badge(phantasm);
        // The gather's offset follows the box button's: 150, less the button's height, less 50. A
        // button 100 high would put it at 0. The room row stays at -110 whatever the height, so
        // taller buttons bring the gathers closer to the rooms. The gold column repeats the same
        // sum and has to change with this one.
        popup.m_phantasmGather = Gather<PhantasmBoxGatherBehaviour>(frame, "PhantasmGatherButton", Place.Center.By(-column, 150 - button.Y - 50),
            nameof(PhantasmBoxGatherBehaviour.OnGatherPhantasmPointClick));

        var gold = frame.Box("GoldBoxButton", Place.Center.By(column, 150), button);
        gold.Button(GOLD_BOX_TEXT, popup, nameof(FacilityBehaviour.OnGoldBoxClick));
        popup.m_goldBoxBadge = HomeScene.Badge(gold);
        popup.m_goldGather = Gather<GoldBoxGatherBehaviour>(frame, "GoldGatherButton", Place.Center.By(column, 150 - button.Y - 50),
            nameof(GoldBoxGatherBehaviour.OnGatherGoldClick));

        var lecture = frame.Box("LectureRoomButton", Place.Center.By(-column, -110), button);
        lecture.Button(LECTURE_ROOM_TEXT, popup, nameof(FacilityBehaviour.OnLectureRoomClick));
        // The room button's object is kept as well as its badge, so the controller can reach the
        // whole button; the box buttons above hand over their badges and gathers instead.
        popup.m_lectureRoomButton = lecture.Object;
        popup.m_lectureRoomBadge = HomeScene.Badge(lecture);
        // The strip is 40 high and starts 30 below the button's bottom edge, so it overlaps the
        // button by 10. It starts hidden and is reached through m_lectureRoomExpUp.
        var expUp = lecture.Box("ExpUp", Place.Bottom.By(0, -30), button.X, 40);
        expUp.Label(EXP_UP_TEXT, TextSize.Caption);
        popup.m_lectureRoomExpUp = expUp.Hidden().Object;
        popup.m_lectureRoomClosePanel = HomeScene.ClosePanel(lecture);

        var training = frame.Box("TrainingRoomButton", Place.Center.By(column, -110), button);
        training.Button(TRAINING_ROOM_TEXT, popup, nameof(FacilityBehaviour.OnTrainingRoomClick));
        popup.m_trainingRoomButton = training.Object;
        popup.m_trainingRoomBadge = HomeScene.Badge(training);
        popup.m_trainingRoomClosePanel = HomeScene.ClosePanel(training);

        var back = frame.Box("BackButton", Place.Bottom.By(0, 40), UiSize.Button);
        back.Button(BACK_TEXT, popup, nameof(FacilityBehaviour.OnBackClick), "secondary");
        back.Add<BackKeyBehavior>();
        return root.Hidden().Object;
    }

    /// <summary>A gather button: the amount waiting with its loop, and the badge of a full box.</summary>
    internal static T Gather<T>(UiNode parent, string name, Place place, string method) where T : BoxGatherBehaviour, new()
    {
        var node = parent.Box(name, place, UiSize.SmallButton);
        // The gather behaviour lives on the button's own node and is the click target, so the
        // method name passed in has to be one of T's. It is a plain string, and the compiler does
        // not check that the two match.
        var gather = node.Add<T>();
        node.Button(GATHER_TEXT, gather, method, "secondary");
        node.Add<ClipPlayer>();
        // The amount stands above the button: its top is 44 over the button's top edge and it is
        // 40 high, which leaves a gap of 4.
        var amount = node.Box("Amount", Place.Top.By(0, 44), UiSize.SmallButton.X, 40);
        gather.m_amountText = amount.Label("", TextSize.Caption);
        // The text and its object are stored separately, so the amount can be written while it is
        // hidden, which is how it starts.
        gather.m_amountObject = amount.Hidden().Object;
        gather.m_badge = HomeScene.Badge(node);
        return gather;
    }
}

/// <summary>The two box panels' templates: the same layout, each with its own controller.</summary>
public static class ResourceBoxPanels
{
    public const string LEVEL_ROW_TEXT = "等級";
    public const string CAPACITY_TEXT = "容量";
    public const string YIELD_TEXT = "每小時";
    public const string TIME_TEXT = "時間";
    public const string COST_TEXT = "費用";
    public const string NEED_LEVEL_TEXT = "需要等級";
    public const string RENOVATION_TEXT = "改裝";
    public const string UNDER_RENOVATION_TEXT = "改裝中";
    public const string BACK_TEXT = "關閉";

    [Template(GoldBoxBehaviour.TEMPLATE_PATH)]
    private static SceneObject BuildGold() => Build<GoldBoxBehaviour, GoldBoxGatherBehaviour>("GoldBox", nameof(GoldBoxGatherBehaviour.OnGatherGoldClick));

    [Template(PhantasmBoxBehaviour.TEMPLATE_PATH)]
    private static SceneObject BuildPhantasm() =>
        Build<PhantasmBoxBehaviour, PhantasmBoxGatherBehaviour>("PhantasmBox", nameof(PhantasmBoxGatherBehaviour.OnGatherPhantasmPointClick));

    private static SceneObject Build<TPanel, TGather>(string name, string gatherMethod)
        where TPanel : ResourceBoxBehaviour, new() where TGather : BoxGatherBehaviour, new()
    {
        var size = UiSize.Dialog;
        var (root, frame, head, _) = PopupTemplates.DialogFrame(name, size.X, size.Y);
        var panel = root.Add<TPanel>();
        // No title is written here, since both panels share this layout; the head label is handed
        // to the panel as its caption.
        panel.m_caption = head;
        // Row i is centred at top - i * 56 and is 46 high, leaving 10 between rows. In a dialog
        // 800 high the first row is at 240 and the sixth, i = 5, at -40.
        float row = 56, top = size.Y / 2 - 160, w = size.X - 120;

        UiNode Row(int i, string text)
        {
            var r = frame.Box("Row" + i, Place.Center.By(0, top - i * row), w, row - 10);
            // The name takes the first 240 of the row; the values below start at 260 to clear it.
            r.Box("Name", Place.Left, 240, row - 10).Label(text, TextSize.Body, TextAlignment.MiddleLeft);
            return r;
        }

        var levels = Row(0, LEVEL_ROW_TEXT);
        panel.m_levelBefore = levels.Box("Before", Place.Left.By(260, 0), 160, row - 10).Label("", TextSize.Strong);
        // The arrow is kept as an object rather than a label, so it can be switched as a whole. It
        // spans 430 to 490, between the level before, which ends at 420, and the level after,
        // which starts at 500.
        panel.m_arrow = levels.Box("Arrow", Place.Left.By(430, 0), 60, row - 10).Object;
        UiNode.Of(panel.m_arrow).Label("▶", TextSize.Body);
        var after = levels.Box("After", Place.Left.By(500, 0), 160, row - 10);
        panel.m_levelAfter = after.Box("Text", Place.Center, 160, row - 10).Label("", TextSize.Strong);

        (Label Inc, Label Now, Label Top, RectTransform IncBar, RectTransform Bar) Meter(int i, string text)
        {
            var r = Row(i, text);
            var gauge = r.Box("Gauge", Place.Left.By(260, 0), 300, 24);
            var incBar = gauge.Gauge("IncreaseFill");
            incBar.Image(UIColor.Highlight, raycast: false);
            // The fill starts with no width, so the gauge is empty until the panel sizes it
            // through the returned rectangle.
            var bar = gauge.Box("Fill", Place.Left, 0, 24);
            bar.Frame("gaugeFill", raycast: false);
            // This label ends at 570 + 140 = 710, where the next begins. Right alignment here and
            // left alignment there make the two numbers meet at that line.
            var now = r.Box("Now", Place.Left.By(570, 0), 140, row - 10).Label("", TextSize.Body, TextAlignment.MiddleRight);
            var topLabel = r.Box("Top", Place.Left.By(710, 0), 150, row - 10).Label("", TextSize.Body, TextAlignment.MiddleLeft);
            var inc = r.Box("Increase", Place.Right, 140, row - 10).Label("", TextSize.Body, TextAlignment.MiddleRight);
            // With both anchors on the left middle point, SizeDelta is the bar's own size, and the
            // left pivot makes it grow to the right. A width of 150 therefore covers half of the
            // 300 wide gauge.
            incBar.Rect.AnchorMin = incBar.Rect.AnchorMax = new System.Numerics.Vector2(0, 0.5f);
            incBar.Rect.Pivot = new System.Numerics.Vector2(0, 0.5f);
            incBar.Rect.SizeDelta = new System.Numerics.Vector2(0, 24);
            // The callers unpack this tuple by position into the panel's fields. The three labels
            // share a type, as do the two rectangles, so a changed order would still compile and
            // fill the wrong fields.
            return (inc, now, topLabel, incBar.Rect, bar.Rect);
        }

        (panel.m_capacityIncrease, panel.m_capacityNow, panel.m_capacityTop, panel.m_capacityIncreaseBar, panel.m_capacityBar) = Meter(1, CAPACITY_TEXT);
        (panel.m_yieldIncrease, panel.m_yieldNow, panel.m_yieldTop, panel.m_yieldIncreaseBar, panel.m_yieldBar) = Meter(2, YIELD_TEXT);
        panel.m_time = Row(3, TIME_TEXT).Box("Value", Place.Left.By(260, 0), 400, row - 10).Label("", TextSize.Body, TextAlignment.MiddleLeft);
        panel.m_cost = Row(4, COST_TEXT).Box("Value", Place.Left.By(260, 0), 400, row - 10).Label("", TextSize.Body, TextAlignment.MiddleLeft);
        panel.m_needLevel = Row(5, NEED_LEVEL_TEXT).Box("Value", Place.Left.By(260, 0), 400, row - 10).Label("", TextSize.Body, TextAlignment.MiddleLeft);

        var renovation = frame.Box("RenovationButton", Place.Bottom.By(-size.X / 3, 40), UiSize.SmallButton);
        // The handler is named from the shared base class, so the one binding serves both panels.
        renovation.Button(RENOVATION_TEXT, panel, nameof(ResourceBoxBehaviour.OnRenovationClick));
        panel.m_renovationButton = renovation.Object;
        panel.m_renovationBadge = HomeScene.Badge(renovation);
        // This label takes the same place and size as the renovation button. It starts hidden and
        // the button does not, so whichever code shows one has to hide the other.
        var under = frame.Box("UnderRenovation", Place.Bottom.By(-size.X / 3, 40), UiSize.SmallButton);
        under.Label(UNDER_RENOVATION_TEXT, TextSize.Button);
        panel.m_underRenovation = under.Hidden().Object;

        var gather = FacilityPopup.Gather<TGather>(frame, "GatherButton", Place.Bottom.By(size.X / 3, 40), gatherMethod);
        panel.m_gather = gather;
        panel.m_gatherButton = gather.Owner;

        var back = frame.Box("BackButton", Place.Bottom.By(0, 40), UiSize.Button);
        back.Button(BACK_TEXT, panel, nameof(ResourceBoxBehaviour.OnBackClick), "secondary");
        back.Add<BackKeyBehavior>();
        return root.Hidden().Object;
    }
}

/// <summary>The phantasm point shop's dialog: the price, the points and orbs before and after, buy and back.</summary>
public static class PhantasmPointShopDialog
{
    public const string HEAD_TEXT = "靈P購買";
    public const string POINTS_TEXT = "靈P";
    public const string ORBS_TEXT = "神結晶";
    public const string PRICE_TEXT = "價格";
    public const string ARROW_TEXT = "→";
    public const string BUY_TEXT = "購買";
    public const string BACK_TEXT = "關閉";

    [Template(PhantasmPointShopDialogBehaviour.TEMPLATE_PATH)]
    private static SceneObject Build()
    {
        var size = UiSize.Dialog;
        var (root, frame, head, _) = PopupTemplates.DialogFrame("PhantasmPointShopDialog", size.X, size.Y);
        head.Text = HEAD_TEXT;
        var shop = root.Add<PhantasmPointShopDialogBehaviour>();
        var contents = frame.Box("Contents", Place.Center.By(0, 30), size.X - 120, size.Y - 330);
        // The description, both rows and the price hang under this one object, so they can be
        // switched together. The purchase count and the buttons belong to the frame and are not
        // affected.
        shop.m_contents = contents.Object;
        float h = 64, w = size.X - 120;
        shop.m_description = contents.Box("Description", Place.Top, w, h).Label("", TextSize.Body);
        (Label Now, Label After) Pair(int i, string name)
        {
            // The description fills the first 64, and the rows follow after a gap of 10: row 0
            // starts at -74 and row 1 at -138.
            var r = contents.Box("Row" + i, Place.Top.By(0, -(i + 1) * h - 10), w, h);
            r.Box("Name", Place.Left, 220, h).Label(name, TextSize.Body, TextAlignment.MiddleLeft);
            // Right alignment ends this number at 460, just before the arrow at 470, and the
            // number after it starts at 540, so both stay close to the arrow whatever their
            // length.
            var now = r.Box("Now", Place.Left.By(240, 0), 220, h).Label("", TextSize.Strong, TextAlignment.MiddleRight);
            r.Box("Arrow", Place.Left.By(470, 0), 60, h).Label(ARROW_TEXT, TextSize.Body);
            var after = r.Box("After", Place.Left.By(540, 0), 220, h).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
            return (now, after);
        }
        (shop.m_pointsNow, shop.m_pointsAfter) = Pair(0, POINTS_TEXT);
        (shop.m_orbsNow, shop.m_orbsAfter) = Pair(1, ORBS_TEXT);
        // The price takes the place a third pair would have, -3 * 64 - 10 = -202; another Pair row
        // needs this offset moved down.
        var price = contents.Box("PriceRow", Place.Top.By(0, -3 * h - 10), w, h);
        price.Box("Name", Place.Left, 220, h).Label(PRICE_TEXT, TextSize.Body, TextAlignment.MiddleLeft);
        shop.m_price = price.Box("Value", Place.Left.By(240, 0), 220, h).Label("", TextSize.Strong, TextAlignment.MiddleRight);
        shop.m_purchaseCount = frame.Box("PurchaseCount", Place.Bottom.By(0, 150), w, 50).Label("", TextSize.Info);

        var buy = frame.Box("BuyButton", Place.Bottom.By(size.X / 4, 40), UiSize.Button);
        buy.Button(BUY_TEXT, shop, nameof(PhantasmPointShopDialogBehaviour.OnBuyClick));
        shop.m_buyButton = buy.Object;
        var back = frame.Box("BackButton", Place.Bottom.By(-size.X / 4, 40), UiSize.Button);
        back.Button(BACK_TEXT, shop, nameof(PhantasmPointShopDialogBehaviour.OnBackClick), "secondary");
        back.Add<BackKeyBehavior>();
        return root.Hidden().Object;
    }
}
