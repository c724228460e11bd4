using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The mail box popup's template: the list of mails on the left, the details pane on the right, the mail count and
/// the delete, receive-all and close buttons below; and the receive-all popup's template.
/// </summary>
public static class MailBoxLayout
{
    public const string HEAD_TEXT = "信箱";
    public const string DELETE_TEXT = "刪除已讀";
    public const string RECEIVE_ALL_TEXT = "全部領取";
    public const string RECEIVE_TEXT = "領取";
    public const string CLOSE_TEXT = "關閉";
    public const string RECEIVED_TEXT = "已領取";
    public const string SENDER_TEXT = "寄件人";
    public const string ALL_RECEIVE_HEAD_TEXT = "領取以下物品";
    public const string DECIDE_TEXT = "全部領取";
    public const string CANCEL_TEXT = "取消";
    public const int PRESENT_SLOTS = 4;
    public const float WIDTH = 1800;
    public const float HEIGHT = 1000;
    public static readonly Vector2 CellSize = new(960, 170);
    public const float LIST_HEIGHT = 700;
    public static readonly Vector2 ThumbSize = new(110, 110);

    // On a screen taller than wide the frame stands as wide as the screen and taller: the list at its top, the details
    // pane below it, the count and the buttons at its foot, each at the size it has on a wide screen.
    private static readonly Vector2 NarrowSize = new(1040, 1840);
    private const float NARROW_LIST_TOP = 150;
    private const float NARROW_BUTTON_SCALE = 0.85f;

    /// <summary>The file of the mail box's clips: the details pane's opening and closing.</summary>
    private const string CLIPS = "MailBox";

    [Template(MailBoxBehaviour.PREFAB_PATH)]
    private static SceneObject Build()
    {
        var (root, frame, head, body) = PopupTemplates.DialogFrame("MailBox", WIDTH, HEIGHT);
        head.Text = HEAD_TEXT;
        body.Owner.SetActive(false);
        var box = root.Add<MailBoxBehaviour>();

        PopupTemplates.NarrowFrame(frame, head, NarrowSize);
        var view = TableViewLayout.Build<MailBoxCell>(frame, "TableView", new Vector2(CellSize.X + 20, LIST_HEIGHT), CellSize, 8);
        view.RectTransform.AnchoredPosition = new Vector2(-WIDTH / 2 + 40 + (CellSize.X + 20) / 2, 0);
        UiNode.Of(view.Owner).Narrow(Place.Top.By(0, -NARROW_LIST_TOP));
        view.m_padding = new RectOffset(10, 10, 10, 10);
        box.m_tvc = view;
        BuildCell(UiNode.Of(view.m_rowBase!.m_cellBase!.Owner), (MailBoxCell)view.m_rowBase.m_cellBase);

        BuildDetailsGround(frame);
        box.m_details = BuildDetails(frame);

        box.m_countLabel = frame.Box("Count", Place.BottomLeft.By(60, 50), 300, 80).Narrow(Place.BottomLeft.By(40, 60 + UiSize.Button.Y))
            .Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        // Narrow, the three buttons share the foot's row, a little smaller.
        float step = UiSize.Button.X * NARROW_BUTTON_SCALE + 20;
        frame.Box("DeleteReadButton", Place.Bottom.By(-460, 40), UiSize.Button).Narrow(Place.Bottom.By(-step, 40), NARROW_BUTTON_SCALE)
            .Button(DELETE_TEXT, box, nameof(MailBoxBehaviour.OnDeleteReadClick), "secondary");
        frame.Box("CollectiveReceiptButton", Place.Bottom.By(-60, 40), UiSize.Button).Narrow(Place.Bottom.By(0, 40), NARROW_BUTTON_SCALE)
            .Button(RECEIVE_ALL_TEXT, box, nameof(MailBoxBehaviour.OnCollectiveReceiptClick));
        var close = frame.Box("BackButton", Place.BottomRight.By(-60, 40), UiSize.Button).Narrow(Place.Bottom.By(step, 40), NARROW_BUTTON_SCALE);
        close.Button(CLOSE_TEXT, box, nameof(MailBoxBehaviour.OnBackClick), "secondary");
        close.Add<BackKeyBehavior>();
        return root.Hidden().Object;
    }

    private static void BuildCell(UiNode cell, MailBoxCell c)
    {
        var frame = cell.Fill("Frame");
        frame.Frame("plate");
        frame.Add<Button>().OnClick.AddBinding(new Binding(c, nameof(MailBoxCell.OnSelect)));
        c.m_frame = frame.Object;
        var thumb = frame.Box("Thumbnail", Place.Left.By(20, 10), ThumbSize);
        c.m_thumbnail = thumb.Image(Color.White, raycast: false);
        c.m_value = frame.Box("Value", Place.BottomLeft.By(10, 4), 130, 36).Label("", TextSize.Caption);
        c.m_subject = frame.Box("Subject", Place.TopLeft.By(160, -10), 560, 50).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        c.m_presentName = frame.Box("PresentName", Place.Left.By(160, -2), 360, 40).Label("", TextSize.Info, TextAlignment.MiddleLeft);
        c.m_itemCount = frame.Box("ItemCount", Place.BottomLeft.By(160, 8), 420, 40).Label("", TextSize.Small, TextAlignment.MiddleLeft);
        c.m_date = frame.Box("Date", Place.TopRight.By(-24, -14), 220, 44).Label("", TextSize.Small, TextAlignment.MiddleRight);
        var deadline = frame.Box("Deadline", Place.BottomRight.By(-24, 10), 220, 76);
        c.m_deadline = deadline.Fill("Text").Label("", TextSize.Caption, TextAlignment.LowerRight);
        c.m_deadline.Color = UIColor.Alert;
        c.m_deadlineParent = deadline.Object;

        var stamp = cell.Box("ReceivedStamp", Place.Right.By(-270, 0), 170, 64);
        stamp.Frame("badge", raycast: false);
        stamp.Fill("Text").Label(RECEIVED_TEXT, TextSize.Small);
        c.m_receivedStamp = stamp.Hidden().Object;
        var marker = cell.Box("Selected", Place.Left.By(-4, 0), 12, CellSize.Y - 16);
        marker.Image(UIColor.Highlight, raycast: false);
        c.m_selected = marker.Hidden().Object;
    }

    /// <summary>The details pane's place, wide and narrow.</summary>
    private static UiNode DetailsBox(UiNode frame, string name) =>
        frame.Box(name, Place.Right.By(-40, 20), 720, 720).Narrow(Place.Top.By(0, -NARROW_LIST_TOP - LIST_HEIGHT - 20));

    /// <summary>
    /// Where the details open, a well with a sealed letter shows until a mail is chosen, so the popup's other half is
    /// not bare; the pane opens over it.
    /// </summary>
    private static void BuildDetailsGround(UiNode frame)
    {
        var ground = DetailsBox(frame, "DetailsGround");
        ground.Frame("well", raycast: false);
        if (UiStyle.Current.Picture("mail_closed", default) is { } letter)
            ground.Box("Letter", Place.Center, 240, 180).Image(Color.White, raycast: false).Sprite = letter;
    }

    private static MailBoxDetails BuildDetails(UiNode frame)
    {
        var pane = DetailsBox(frame, "Details");
        pane.Frame("well");
        pane.Add<CanvasGroup>();
        var details = pane.Add<MailBoxDetails>();
        details.m_subject = pane.Box("Subject", Place.TopLeft.By(30, -24), 420, 60).Label("", TextSize.Heading, TextAlignment.MiddleLeft);
        pane.Box("SenderCaption", Place.TopLeft.By(30, -92), 140, 44).Label(SENDER_TEXT, TextSize.Small, TextAlignment.MiddleLeft).Color = UIColor.InkMuted;
        details.m_sender = pane.Box("Sender", Place.TopLeft.By(170, -92), 300, 44).Label("", TextSize.Info, TextAlignment.MiddleLeft);

        var content = pane.Box("Message", Place.Top.By(0, -150), 660, 250).VerticalScroll();
        var layout = content.Add<VerticalLayoutGroup>();
        layout.ChildAlignment = TextAlignment.UpperLeft;
        var message = content.Strip("Text", 250).Label("", TextSize.Body, TextAlignment.UpperLeft);
        message.HorizontalOverflow = HorizontalOverflow.Wrap;
        message.Owner.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        details.m_message = message;
        details.m_messageLayout = layout;

        var deadline = pane.Box("Deadline", Place.TopRight.By(-30, -24), 220, 100);
        details.m_deadline = deadline.Fill("Text").Label("", TextSize.Small, TextAlignment.MiddleRight);
        details.m_deadline.Color = UIColor.Alert;
        details.m_deadlineParent = deadline.Object;

        var slots = new MailBoxDetails.PresentInfo[PRESENT_SLOTS];
        for (int i = 0; i < PRESENT_SLOTS; i++)
        {
            var slot = pane.Box("Present" + i, Place.TopLeft.By(40 + i * 165, -420), 140, 150);
            slot.Frame("plate", raycast: false);
            slots[i] = slot.Add<MailBoxDetails.PresentInfo>();
            slots[i].image = slot.Box("Image", Place.Top.By(0, -8), ThumbSize).Image(Color.White, raycast: false);
            slots[i].value = slot.Box("Value", Place.Bottom.By(0, 2), 140, 34).Label("", TextSize.Caption);
            slots[i].image.Owner.SetActive(false);
        }
        details.m_presents = slots;

        var receive = pane.Box("ReceiptButton", Place.Bottom.By(0, 24), UiSize.Button);
        details.m_receiveButton = receive.Button(RECEIVE_TEXT, details, nameof(MailBoxDetails.OnReceiptClick));
        MotionClips.Attach(pane, CLIPS, MailBoxDetails.OPEN_CLIP, MailBoxDetails.CLOSE_CLIP);
        pane.Hidden();
        return details;
    }

    /// <summary>A clipped view that scrolls up and down; its content, returned, grows with what it holds.</summary>
    [Template(MailBoxAllReceivePopup.PREFAB_PATH)]
    private static SceneObject BuildAllReceive()
    {
        var (root, frame, head, body) = PopupTemplates.DialogFrame("MailBoxAllReceivePopup", 1400, 860);
        head.Text = ALL_RECEIVE_HEAD_TEXT;
        body.Owner.SetActive(false);
        var popup = root.Add<MailBoxAllReceivePopup>();
        var view = frame.Box("ScrollView", Place.Center.By(0, 10), 1300, 520);
        view.Frame("well");
        var content = view.VerticalScroll();
        var grid = content.Add<GridLayoutGroup>();
        grid.CellSize = new Vector2(170, 190);
        grid.Spacing = new Vector2(16, 16);
        grid.Padding = new RectOffset(20, 20, 20, 20);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 7;
        var cell = content.Box("PresentCell", Place.TopLeft, 170, 190);
        cell.Frame("plate", raycast: false);
        var view2 = cell.Add<MailBoxAllReceivePresentCell>();
        view2.m_image = cell.Box("Image", Place.Top.By(0, -12), 130, 130).Image(Color.White, raycast: false);
        view2.m_num = cell.Box("Num", Place.Bottom.By(0, 4), 160, 40).Label("", TextSize.Info);
        popup.m_presentCellGO = cell.Hidden().Object;

        var (cancel, decide) = (frame.Box("BackButton", Place.Bottom.By(-220, 40), UiSize.Button), frame.Box("DecideButton", Place.Bottom.By(220, 40), UiSize.Button));
        cancel.Button(CANCEL_TEXT, popup, nameof(MailBoxAllReceivePopup.OnBackClick), "secondary");
        cancel.Add<BackKeyBehavior>();
        decide.Button(DECIDE_TEXT, popup, nameof(MailBoxAllReceivePopup.OnDecideClick));
        return root.Hidden().Object;
    }
}
