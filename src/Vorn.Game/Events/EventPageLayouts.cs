/*
 * Builds the node trees of four event pages in code and wires them to their controllers. Each
 * public method fills a node, adds the page's controller, stores the labels, images and buttons it
 * makes in the controller's fields, then hides the node and returns the controller. Private
 * helpers build the dialogs, attach them hidden below their page or parent dialog and return them
 * as scene objects. Narrow gives a part a second placement for narrow screens, so a change to a
 * wide position often needs its narrow partner changed too.
 */
using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

namespace VornEvent;

/// <summary>
/// The event scene's pages of an event's front, its total points and its prize campaign, with their dialogs: each
/// fills the page area it is given and starts hidden.
/// </summary>
public static class EventPageLayouts
{
    public const string QUEST_TEXT = "活動關卡";
    public const string EXCHANGE_TEXT = "點數交換";
    public const string GACHA_TEXT = "轉蛋";
    public const string MISSION_TEXT = "課題";
    public const string MAIN_STORY_TEXT = "主線劇情";
    public const string POINT_TEXT = "持有點數";
    public const string PRE_TOP_TEXT = "活動即將開始";
    public const string TOTAL_TEXT = "累積點數";
    public const string STEP_CAPTION = "階段";
    public const string CLAIM_TEXT = "領取";
    public const string LADDER_TEXT = "獎勵一覽";
    public const string FINAL_TEXT = "全部領取完畢";
    public const string TAKEN_TEXT = "已領取";
    public const string CLOSE_TEXT = "關閉";
    public const string RECRUITING_TEXT = "招募中";
    public const string RECRUITMENT_END_TEXT = "招募已結束";
    public const string APPLIED_TEXT = "已報名";
    public const string APPLY_TEXT = "報名";
    public const string CHECK_ADDRESS_TEXT = "確認地址";
    public const string CLEAR_TIP_TEXT = "通過序章即可參加";
    public const string FORM_TITLE = "填寫收件資料";
    public const string CONFIRM_TITLE = "確認收件資料";
    public const string REGISTERED_CAPTION = "已登錄的收件資料";
    public const string CONFIRM_TIP = "確認無誤後請按「是」";
    public const string NAME_CAPTION = "姓名";
    public const string ZIP_CAPTION = "郵遞區號";
    public const string ADDRESS_CAPTION = "地址";
    public const string PHONE_CAPTION = "電話號碼";
    public const string OK_TEXT = "確定";
    public const string YES_TEXT = "是";
    public const string NO_TEXT = "否";
    public const string FIX_TEXT = "修改";
    public const string LAW_TEXT = "活動規則";
    public const string LAW_TITLE = "活動規則";
    public const string CLIPS = "Event";
    /// <summary>
    /// Used for the banner's box, for its layout height and for the spacing in LadderDialog. It
    /// must stay below BANNER_PITCH, or that spacing turns negative.
    /// </summary>
    public const float BANNER_HEIGHT = 203f;
    /// <summary>
    /// The full height, with the tip and the yes button showing. ConfirmDialog places its rows from
    /// the middle but its tip and buttons from the bottom edge, so a smaller height brings the two
    /// closer.
    /// </summary>
    public const float CONFIRM_HEIGHT = 640f;

    // Narrow, what stands side by side on the wide pages stands one below another across the width.
    private static float NarrowWidth => EventScene.NarrowPagesSize.X - 40;
    /// <summary>
    /// Three buttons in a column have two gaps. The outer ones hold to the ends of a box of three
    /// button heights plus 60, and the middle one is centred, which leaves 30 on either side of it.
    /// </summary>
    private const float NARROW_BUTTON_GAP = 30;

    private static VornButton Button(UiNode parent, string name, Place place, Vector2 size, string caption, string skin = "primary") =>
        VornButton.Build(parent.Box(name, place, size), caption, skin);

    public static EventTopPageController TopPage(UiNode pages)
    {
        var node = pages.Fill("EventTopPage");
        node.Panel(raycast: false);
        var page = node.Add<EventTopPageController>();
        // Across the 900 of the panel, the caption ends at 300, the image runs from 350 to 470 and
        // the count starts at 500, so a wider part soon meets its neighbour.
        var point = node.Box("PointPanel", Place.Top.By(0, -80), 900, 160);
        point.Frame("well", raycast: false);
        point.Box("Caption", Place.Left.By(40, 0), 260, 90).Label(POINT_TEXT, TextSize.Strong, TextAlignment.MiddleLeft);
        page.pointImage = point.Box("PointImage", Place.Center.By(-40, 0), 120, 120).Add<RawImage>();
        page.pointImage.RaycastTarget = false;
        page.pointCountLabel = point.Box("PointCount", Place.Right.By(-40, 0), 360, 110).Label("", TextSize.Large, TextAlignment.MiddleRight);
        // Narrow, the three buttons stand in a column.
        var buttons = node.Box("Buttons", Place.Bottom.By(0, 80), 1300, 200)
            .Narrow(Place.Bottom.By(0, 80), new Vector2(UiSize.Button.X, 3 * UiSize.Button.Y + 2 * NARROW_BUTTON_GAP));
        page.questButton = Button(buttons, "QuestButton", Place.Left, UiSize.Button, QUEST_TEXT);
        // The outer buttons move to the top and bottom of the column. The exchange button needs no
        // narrow place, as the centre serves both the row and the column.
        UiNode.Of(page.questButton.Owner).Narrow(Place.Top);
        page.pointChangeButton = Button(buttons, "PointChangeButton", Place.Center, UiSize.Button, EXCHANGE_TEXT);
        HomeScene.Badge(UiNode.Of(page.pointChangeButton.Owner));
        page.gachaButton = Button(buttons, "GachaButton", Place.Right, UiSize.Button, GACHA_TEXT);
        UiNode.Of(page.gachaButton.Owner).Narrow(Place.Bottom);
        node.Hidden();
        return page;
    }

    public static EventPreTopPageController PreTopPage(UiNode pages)
    {
        var node = pages.Fill("EventPreTopPage");
        node.Panel(raycast: false);
        var page = node.Add<EventPreTopPageController>();
        // At 1200 wide the caption has to shrink to the narrow width, while the 900 wide button
        // box below keeps one placement for both.
        node.Box("Caption", Place.Top.By(0, -120), 1200, 120).Narrow(Place.Top.By(0, -120), new Vector2(NarrowWidth, 120)).Label(PRE_TOP_TEXT, TextSize.Title);
        var buttons = node.Box("Buttons", Place.Bottom.By(0, 80), 900, 200);
        page.missionButton = Button(buttons, "MissionButton", Place.Left, UiSize.Button, MISSION_TEXT);
        page.questButton = Button(buttons, "QuestButton", Place.Right, UiSize.Button, MAIN_STORY_TEXT);
        node.Hidden();
        return page;
    }

    public static EventPointChangePageController PointChangePage(UiNode pages)
    {
        var node = pages.Fill("EventPointChangePage");
        node.Panel(raycast: false);
        var page = node.Add<EventPointChangePageController>();
        // Narrow, the head takes two rows: the step, then the total points.
        var head = node.Box("Head", Place.Top.By(0, -40), 1300, 130).Narrow(Place.Top.By(0, -40), new Vector2(NarrowWidth, 250));
        head.Frame("well", raycast: false);
        // Narrow, the head is 250 high: the step's row hangs from its top edge and the total's row
        // stands on its bottom edge.
        head.Box("StepCaption", Place.Left.By(40, 0), 160, 90).Narrow(Place.TopLeft.By(40, -20))
            .Label(STEP_CAPTION, TextSize.Strong, TextAlignment.MiddleLeft);
        // The narrow offsets differ because the heights do: 20 + 90 / 2 for the caption and 10 +
        // 110 / 2 here both put the middle 65 below the top edge.
        page.stepTotalLabel = head.Box("StepTotal", Place.Left.By(200, 0), 240, 110).Narrow(Place.TopLeft.By(200, -10))
            .Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        head.Box("TotalCaption", Place.Center.By(40, 0), 220, 90).Narrow(Place.BottomLeft.By(40, 20))
            .Label(TOTAL_TEXT, TextSize.Strong, TextAlignment.MiddleLeft);
        page.pointIconImage = head.Box("PointIcon", Place.Center.By(200, 0), 90, 90).Narrow(Place.BottomLeft.By(300, 20)).Add<RawImage>();
        page.pointIconImage.RaycastTarget = false;
        // The same holds for the lower row: 5 + 120 / 2 and the caption's 20 + 90 / 2 both come to
        // 65 above the bottom edge.
        page.nowStepPointLabel = head.Box("NowStepPoint", Place.Right.By(-40, 0), 400, 120).Narrow(Place.BottomRight.By(-40, 5))
            .Label("", TextSize.Strong, TextAlignment.MiddleRight);

        // The bar clears the head in both layouts. Wide, the head ends at 40 + 130 = 170 and the
        // bar starts at 220; narrow, the head ends at 290, the bar runs from 330 to 374 and the
        // reward plate starts at 420.
        var bar = node.Box("ProgressBar", Place.Top.By(0, -220), 1200, 44).Narrow(Place.Top.By(0, -330), new Vector2(NarrowWidth - 40, 44));
        bar.Frame("gaugeTrack", raycast: false);
        var fill = bar.Fill("Fill").Image(UIColor.Gauge, raycast: false);
        // A filled image shows progress by the fraction of it that is drawn, so the bar's
        // rectangle keeps its size. The fill method only has an effect with this type.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        page.progressBar = fill;

        var reward = node.Box("Reward", Place.Center.By(0, -60), 420, 420).Narrow(Place.Top.By(0, -420));
        reward.Frame("plate", raycast: false);
        // Built before the icon, and so drawn behind it, on the same centre. At rest its lower
        // edge is at 40 - 150 = -110 and the count's box starts at -130, so the clip can widen it
        // by 20 on that side before the two meet.
        var glow = reward.Box("Glow", Place.Center.By(0, 40), 300, 300);
        glow.Image(UIColor.Accent with { A = 0.35f }, raycast: false);
        page.rewardItemIconEffect = glow.Object;
        page.rewardItemIconAnimation = MotionClips.Attach(glow, CLIPS, EventPointChangePageController.GLOW_CLIP);
        page.rewardItemIcon = reward.Box("RewardIcon", Place.Center.By(0, 40), 220, 220).Image(Color.White, raycast: false);
        // The count stands under the glow at its widest, on the plate: over the gold glow its white digits would hardly read.
        page.rewardItemNum = reward.Box("RewardNum", Place.Center.By(0, -165), 300, 70).Label("", TextSize.Heading);
        // The offset of 30 lifts the badge over the plate's top edge: it spans 240 down to 170
        // from the plate's centre, clear of the icon, whose top is at 150.
        var final = reward.Box("FinalRewardIcon", Place.Top.By(0, 30), 320, 70);
        final.Badge(FINAL_TEXT);
        page.finalRewardIcon = final.Hidden().Object;

        var buttons = node.Box("Buttons", Place.Bottom.By(0, 50), 1000, 130);
        page.rewardItemButton = Button(buttons, "RewardItemButton", Place.Left, UiSize.Button, CLAIM_TEXT);
        page.rewardListButton = Button(buttons, "RewardListButton", Place.Right, UiSize.Button, LADDER_TEXT, "secondary");
        // Added after the page's other parts, so that the dialog is drawn over them.
        page.rewardListDialogBase = LadderDialog(node);
        node.Hidden();
        return page;
    }

    /// <summary>
    /// Builds the list of all steps on the common dialog frame and returns its root, hidden. The
    /// controller sits on the root and gets the scroll view, its content and one banner to use as
    /// the pattern for rows.
    /// </summary>
    private static SceneObject LadderDialog(UiNode page)
    {
        var (root, frame, head, body) = PopupTemplates.DialogFrame("EventPointRewardDialog", 1300, 900);
        head.Text = LADDER_TEXT;
        // The scroll view takes the place of the frame's own body text, so that text is switched
        // off.
        body.Owner.SetActive(false);
        var dialog = root.Add<EventPointRewardDialogController>();
        var total = frame.Box("Total", Place.Top.By(0, -120), 1100, 80);
        total.Box("Caption", Place.Left, 300, 80).Label(TOTAL_TEXT, TextSize.Strong, TextAlignment.MiddleLeft);
        dialog.totalPointNumLaebel = total.Box("TotalPoint", Place.Right, 600, 80).Label("", TextSize.Strong, TextAlignment.MiddleRight);
        // Two banners show at once, so the offset of the step before the current one is reachable up to the last step.
        var view = frame.Box("ScrollView", Place.Center.By(0, -30), 1200, 2 * EventPointRewardDialogController.BANNER_PITCH);
        // The view itself takes the pointer, since the banners' plates are built with raycast off;
        // without this a drag over the list would have nothing to hit.
        view.Image(UIColor.Dimmed(UIColor.Panel), raycast: true);
        var content = view.VerticalScroll();
        var rows = content.Add<VerticalLayoutGroup>();
        // Banner height plus spacing makes one pitch, so the banner at index n starts at n *
        // BANNER_PITCH. With the bottom padding, five banners are 5 pitches high; less the 2
        // pitches in view, the list scrolls up to 3, which is the top of the fourth banner.
        rows.Spacing = EventPointRewardDialogController.BANNER_PITCH - BANNER_HEIGHT;
        // The space under the last banner lets the last step's offset be reached too.
        rows.Padding = new RectOffset(0, 0, 0, (int)(EventPointRewardDialogController.BANNER_PITCH - BANNER_HEIGHT));
        rows.ChildAlignment = TextAlignment.UpperCenter;
        // VerticalScroll has to run first, as the ScrollRect is looked up on the view here.
        dialog.scroll = view.Object.GetComponent<ScrollRect>()!;
        dialog.bannerContent = content.Rect;
        dialog.bannerBase = Banner(content);
        var close = frame.Box("CloseButton", Place.Bottom.By(0, 30), UiSize.Button);
        dialog.closeButton = VornButton.Build(close, CLOSE_TEXT);
        close.Add<BackKeyBehavior>();
        // DialogFrame is given no parent, so the finished dialog is attached to the page here.
        root.Object.SetParent(page.Object);
        return root.Hidden().Object;
    }

    /// <summary>
    /// Builds one hidden row of the ladder: step, points, item and a "taken" cover. The overload
    /// with a name and a text is unrelated and builds the countdown page's status banners.
    /// </summary>
    private static EventPointRewardDialogItemController Banner(UiNode content)
    {
        var node = content.Box("Banner", Place.Top, 1160, BANNER_HEIGHT);
        // Tells the layout group the row's height; the pitch the list scrolls by only holds while
        // this equals BANNER_HEIGHT.
        node.Add<LayoutElement>().PreferredHeightValue = BANNER_HEIGHT;
        node.Frame("plate", raycast: false);
        var banner = node.Add<EventPointRewardDialogItemController>();
        node.Box("StepCaption", Place.Left.By(30, 0), 120, 80).Label(STEP_CAPTION, TextSize.Body, TextAlignment.MiddleLeft);
        banner.stepLabel = node.Box("Step", Place.Left.By(150, 0), 100, 100).Label("", TextSize.Heading, TextAlignment.MiddleLeft);
        banner.pointLabel = node.Box("Point", Place.Left.By(280, 0), 300, 100).Label("", TextSize.Heading, TextAlignment.MiddleRight);
        banner.iconImage = node.Box("Icon", Place.Right.By(-360, 0), 160, 160).Image(Color.White, raycast: false);
        banner.itemNumLabel = node.Box("ItemNum", Place.Right.By(-200, 0), 150, 80).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        // The cover comes last so that it lies over the whole row, and at 0.6 alpha the row still
        // shows through. The stamp is its child, so showing or hiding the group does both.
        var taken = node.Fill("IsTakenGroup");
        taken.Image(UIColor.Dimmed(UIColor.Panel) with { A = 0.6f }, raycast: false);
        var stamp = taken.Box("IsTakenStamp", Place.Right.By(-30, 0), 180, 70);
        stamp.Badge(TAKEN_TEXT);
        banner.isTakenStamp = stamp.Object;
        banner.isTakenGroup = taken.Hidden().Object;
        node.Hidden();
        return banner;
    }

    /// <summary>
    /// The wide and narrow figures differ only in width; the height of 390 is the same.
    /// </summary>
    private static readonly Vector2 PrizeFigureSize = new(260, 390), NarrowPrizeFigureSize = new(280, 390);

    public static EventCountDownApplicationPage CountdownPage(UiNode pages)
    {
        var node = pages.Fill("EventCountdownApplicationPage");
        node.Panel(raycast: false);
        var page = node.Add<EventCountDownApplicationPage>();
        // The figures the campaign gives stand either side of the page's middle, clear of the tip and the buttons.
        FigureCampaignScene.Figures(node, "PrizeFigure", new Vector2(540, -30), PrizeFigureSize, new Vector2(260, -215), NarrowPrizeFigureSize);
        // All three status banners stand at the same spot and start hidden, so no more than one
        // should be shown at a time.
        page.recruitmentPeriodGroup = Banner(node, "RecruitmentPeriodGroup", RECRUITING_TEXT, "badge");
        page.recruitmentEndGroup = Banner(node, "RecruitmentEndGroup", RECRUITMENT_END_TEXT, "badgeCalm");
        page.appliedGroup = Banner(node, "AppliedGroup", APPLIED_TEXT, "badge");
        page.countdownDayLabel = node.Box("CountdownDay", Place.Center.By(0, 60), 1000, 140).Narrow(Place.Center.By(0, 60), new Vector2(NarrowWidth, 140))
            .Label("", TextSize.Heading);
        // Narrow, the tip stands in the middle, below the banner.
        var tip = node.Box("ClearTip", Place.Center.By(420, 220), 440, 90).Narrow(Place.Center.By(0, 220));
        tip.Badge(CLEAR_TIP_TEXT, "badgeCalm");
        page.clearTip = tip.Rect;
        var bottom = node.Box("ButtomGroup", Place.Bottom.By(0, 60), 1000, 130);
        page.applicationButton = Button(bottom, "ApplicationButton", Place.Left, UiSize.Button, APPLY_TEXT);
        page.checkAddressButton = Button(bottom, "CheckAddressButton", Place.Right, UiSize.Button, CHECK_ADDRESS_TEXT, "secondary");
        // The group is handed over beside its two buttons, so that both can be shown or hidden in
        // one step.
        page.buttomGroup = bottom.Object;
        // Built before the form and the confirm dialog because both take it. One law dialog serves
        // them all, including the confirm dialog inside the form, so a change to its state is seen
        // from each.
        var law = LawDialog(node);
        page.setAdressDialogBase = AddressForm(node, law);
        // A second confirm dialog, separate from the one AddressForm makes for itself. This one
        // hangs on the page and can be shown while the form is hidden.
        page.checkAdressDialogBase = ConfirmDialog(node, "CheckAdressDialog", law);
        node.Hidden();
        return page;
    }

    /// <summary>
    /// The frame name picks the badge's look. The banner is returned hidden, and its text is set
    /// here once.
    /// </summary>
    private static SceneObject Banner(UiNode page, string name, string text, string frame)
    {
        // A banner across the page's top: its caption at a badge's small size read as a tag lost on it.
        var node = page.Box(name, Place.Top.By(0, -70), 520, 90);
        node.Badge(text, frame, TextSize.Strong);
        return node.Hidden().Object;
    }

    private static SceneObject LawDialog(UiNode page)
    {
        var (root, frame, head, web) = WebViewDialogLayout.Frame("FigureCampaignLawDialog", 1500, 960, narrow: true);
        head.Text = LAW_TITLE;
        WebViewDialogLayout.CloseButton(frame, web, Place.Bottom.By(0, 40));
        root.Object.SetParent(page.Object);
        return root.Hidden().Object;
    }

    /// <summary>
    /// Builds the form for the recipient's details, with its confirm dialog nested in it, and
    /// returns its root hidden.
    /// </summary>
    private static SceneObject AddressForm(UiNode page, SceneObject law)
    {
        var (root, frame, head, body) = PopupTemplates.DialogFrame("EventSetAdressDialog", 1300, 860);
        head.Text = FORM_TITLE;
        body.Owner.SetActive(false);
        var form = root.Add<EventSetAdressDialogController>();
        // The four fields stand 120 apart; at 96 high that leaves 24 between them. A fifth at -260
        // would reach down to -308, towards the buttons at the foot of the frame.
        form.userName = Field(frame, "UserName", NAME_CAPTION, 220);
        form.adressNumber = Field(frame, "AdressNumber", ZIP_CAPTION, 100);
        form.adress = Field(frame, "Adress", ADDRESS_CAPTION, -20);
        form.cellphoneNumber = Field(frame, "CellphoneNumber", PHONE_CAPTION, -140);
        form.lawButton = Button(frame, "LawButton", Place.TopRight.By(-40, -30), UiSize.SmallButton, LAW_TEXT, "secondary");
        form.noButton = Button(frame, "NoButton", Place.Bottom.By(-220, 40), UiSize.Button, NO_TEXT, "secondary");
        // The back key goes with the No button, not with OK, so that going back does not submit
        // the form.
        form.noButton.Owner.AddComponent<BackKeyBehavior>();
        form.OkButton = Button(frame, "OkButton", Place.Bottom.By(220, 40), UiSize.Button, OK_TEXT);
        form.lawDialog = law;
        // Parented to the form's root, not to the page, so it is only visible while the form is
        // active.
        form.confirmDialogBase = ConfirmDialog(root, "EventSetAdressConfirmDialog", law);
        root.Object.SetParent(page.Object);
        return root.Hidden().Object;
    }

    /// <summary>
    /// Puts a caption and an empty input on one line at height y. The caption spans -560 to -280
    /// and the input -260 to 540, which leaves a gap of 20.
    /// </summary>
    private static InputField Field(UiNode frame, string name, string caption, float y)
    {
        frame.Box(name + "Caption", Place.Center.By(-420, y), 280, 90).Label(caption, TextSize.Body, TextAlignment.MiddleLeft);
        return frame.Box(name, Place.Center.By(140, y), 800, 96).TextField(UIColor.Field, UIColor.Ink, "", TextSize.Body);
    }

    /// <summary>
    /// Builds one dialog with two uses: confirming new details with No and Yes, or showing
    /// registered ones with the caption and the fix button. The parts of both are made here, and
    /// the controller gets references to switch between them.
    /// </summary>
    private static SceneObject ConfirmDialog(UiNode parent, string name, SceneObject law)
    {
        var (root, frame, head, body) = PopupTemplates.DialogFrame(name, 1300, CONFIRM_HEIGHT);
        head.Text = CONFIRM_TITLE;
        body.Owner.SetActive(false);
        var dialog = root.Add<EventSetAdressConfirmDialogController>();
        dialog.frame = frame.Rect;
        // The heading keeps to the top edge when the frame gets shorter.
        foreach (var (part, y) in new[] { ("HeadText", -66f), ("Rule", -120f) })
        {
            // Both parts are found by name in the frame DialogFrame made. If either is renamed
            // there, this fails as soon as the page is built.
            var rect = frame.Object.Find(part)!.RectTransform!;
            // Equal anchors at (0.5, 1) tie the part to the middle of the top edge. The position
            // counts from the anchors, so -66 means 66 below the top at whatever height the frame
            // has.
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
            rect.AnchoredPosition = new Vector2(0, y);
        }
        var caption = frame.Box("Caption", Place.Center.By(0, 70), 1100, 40);
        caption.Label(REGISTERED_CAPTION, TextSize.Strong);
        dialog.caption = caption.Object;
        // The rows sit round the middle, so that the shorter registered-address view keeps them between its caption and its buttons.
        dialog.userNameLabel = Row(frame, "UserName", NAME_CAPTION, -300, 25);
        dialog.adressNumberLabel = Row(frame, "AdressNumber", ZIP_CAPTION, 300, 25);
        // The address takes a full line of 1160, where the other rows share or use half of one.
        // Rows are 45 apart and 44 high, so a taller row would overlap the next.
        dialog.adressLabel = Row(frame, "Adress", ADDRESS_CAPTION, 0, -20, 1160);
        dialog.cellphoneLabel = Row(frame, "CellphoneNumber", PHONE_CAPTION, -300, -65);
        // Placed from the bottom edge like the buttons, so it moves with them when the frame's
        // height changes. The field takes the object rather than the label, which lets it be
        // switched off.
        dialog.tip = frame.Box("Tip", Place.Bottom.By(0, 140), 1100, 50).Label(CONFIRM_TIP, TextSize.Info).Owner;
        dialog.lawButton = Button(frame, "LawButton", Place.TopRight.By(-40, -30), UiSize.SmallButton, LAW_TEXT, "secondary");
        dialog.noButton = Button(frame, "NoButton", Place.Bottom.By(-220, 20), UiSize.Button, NO_TEXT, "secondary");
        dialog.noButton.Owner.AddComponent<BackKeyBehavior>();
        dialog.yesButton = Button(frame, "YesButton", Place.Bottom.By(220, 20), UiSize.Button, YES_TEXT);
        // Shares the yes button's exact place, so just one of the two may be active; this one
        // starts switched off.
        dialog.fixButton = Button(frame, "FixButton", Place.Bottom.By(220, 20), UiSize.Button, FIX_TEXT);
        dialog.fixButton.Owner.SetActive(false);
        dialog.lawDialog = law;
        root.Object.SetParent(parent.Object);
        return root.Hidden().Object;
    }

    /// <summary>A caption and its value on one line, centred at (x, y) of the frame.</summary>
    private static Label Row(UiNode frame, string name, string caption, float x, float y, float width = 560)
    {
        // A row spans width / 2 to either side of x: a caption of 180, a gap of 20, then the
        // value. For x = -300 and width 560 the caption runs from -580 to -400 and the value from
        // -380 to -20. The address row, at x = 0 and width 1160, starts at the same -580, so the
        // captions line up.
        frame.Box(name + "Caption", Place.Center.By(x - width / 2 + 90, y), 180, 44).Label(caption, TextSize.Info, TextAlignment.MiddleLeft);
        return frame.Box(name, Place.Center.By(x + 100, y), width - 200, 44).Label("", TextSize.Body, TextAlignment.MiddleLeft);
    }
}
