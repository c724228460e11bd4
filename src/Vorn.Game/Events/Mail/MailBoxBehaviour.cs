using System.Collections;
using System.Globalization;
using Applet;
using Vorn.Engine;

/// <summary>
/// The home's mail box: the mails the server keeps for the player, newest first, one opened in the details pane,
/// whose presents are received one mail at a time or all at once; the read mails can be deleted. Every reply holds
/// the whole mail list, which replaces what shows; a refused call leaves the list as it was.
/// </summary>
public sealed class MailBoxBehaviour : Behaviour
{
    public const string PREFAB_PATH = "Assets/Vorn/Graphics/MailBox/UI/Prefab/MailBox.prefab";
    public const string DATE_FORMAT = "yyyy-MM-dd";
    public const string COUNT_FORMAT = "{0}/{1}";
    public const string VALUE_FORMAT = "×{0}";
    public const string OPEN_SE = "Assets/Vorn/Sounds/SE/System/12.ogg";
    public const string CLOSE_SE = "Assets/Vorn/Sounds/SE/System/13.ogg";
    public const string MARKETING_MAIL_RECEIVE = "[Display]mail_receive";

    private static readonly string[] SendDateFormats = ["yyyy-MM-dd HH:mm:ss", "yyyy/MM/dd HH:mm:ss", "yyyy-MM-ddTHH:mm:ss", "yyyy-MM-dd HH:mm", "yyyy-MM-dd"];

    [NotCopied] private static MailBoxBehaviour? s_this;

    public Label m_countLabel = null!;
    public TableViewController m_tvc = null!;
    public MailBoxDetails m_details = null!;

    [NotCopied] private List<MailBox.Mail> m_mails = [];
    [NotCopied] private bool m_canAllReceive;
    [NotCopied] private long m_selectedUserMailId;
    [NotCopied] private HomeBehaviour? m_home;

    /// <summary>The popup of the live home; none before the home has set it up or after its scene has gone.</summary>
    public static MailBoxBehaviour? This => s_this is { IsDestroyed: false } ? s_this : null;

    /// <summary>The home that set the popup up, whose badges follow each receive.</summary>
    public HomeBehaviour? Home => m_home;

    /// <summary>The mails of the last reply, in the server's order.</summary>
    public IReadOnlyList<MailBox.Mail> Mails => m_mails;

    public bool CanAllReceive => m_canAllReceive;

    public long SelectedUserMailId => m_selectedUserMailId;

    /// <summary>The rows as listed.</summary>
    public IEnumerable<MailBoxItem> Rows => m_tvc.Data.OfType<MailBoxItem>();

    /// <summary>Set up once by the home: the popup hidden, the pane reset, the list ready.</summary>
    public void Initialize(HomeBehaviour? home)
    {
        s_this = this;
        m_home = home;
        Owner.SetActive(false);
        m_details.Initialize();
        m_tvc.Show(null);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(s_this, this))
            s_this = null;
    }

    /// <summary>Asks for the mails and, once they are there, pops the popup in over the home.</summary>
    public void Show()
    {
        m_details.Initialize();
        m_selectedUserMailId = 0;
        MailTopAPI(reply =>
        {
            UpdateMail(reply);
            PopupSystem.This().AddDialog(Owner);
        });
    }

    public void Hide() => VornUI.PopupOut(Owner, () => PopupSystem.This().RemoveDialog(Owner));

    public void OnBackClick() => Hide();

    // ---- the list ----

    /// <summary>Replaces the rows with the reply's mails, newest first, closes the pane and counts them.</summary>
    public void UpdateMail(MailBox.ResponsePacket reply)
    {
        m_mails = [.. (reply.mail ?? []).Where(m => m != null)];
        m_canAllReceive = false;
        var rows = new List<MailBoxItem>();
        foreach (var mail in m_mails)
        {
            rows.Add(MailBoxItem.From(mail));
            if (mail.open_type <= 0)
                m_canAllReceive = true;
        }
        // Stable: rows that tie on date and id keep the reply's order.
        var sorted = rows.Select((r, i) => (r, i)).OrderBy(x => x.r, Comparer<MailBoxItem>.Create(MailBoxItem.Compare)).ThenBy(x => x.i).Select(x => x.r);
        m_tvc.Data.Clear();
        m_tvc.Data.AddRange(sorted);
        m_tvc.DoUpdate(true);
        m_details.Close();
        m_countLabel.Text = string.Format(CultureInfo.InvariantCulture, COUNT_FORMAT, m_tvc.Data.Count, MasterDB.This().Setting?.MAIL_MAX ?? 1000);
    }

    /// <summary>A tapped row: a new mail fills the pane (opening it when closed); the shown one toggles the pane.</summary>
    public void SelectMail(MailBoxItem item)
    {
        foreach (var row in Rows)
            row.selected = false;
        if (item.mail.id != m_selectedUserMailId)
        {
            m_details.UpdateContents(item);
            m_selectedUserMailId = item.mail.id;
            if (m_details.IsOpen)
                UpdateSelect();
            else
                OpenDetails();
        }
        else if (m_details.IsOpen)
        {
            SoundSystem.This().PlaySE(CLOSE_SE);
            UpdateSelect();
            m_details.Close();
        }
        else
        {
            OpenDetails();
        }
    }

    private void OpenDetails()
    {
        SoundSystem.This().PlaySE(OPEN_SE);
        UpdateSelect();
        m_details.Open();
    }

    /// <summary>Each visible cell marks its row when it holds the remembered mail.</summary>
    public void UpdateSelect()
    {
        foreach (var cell in Owner.GetComponentsInChildren<MailBoxCell>())
            cell.UpdateSelect(m_selectedUserMailId);
    }

    // ---- thumbnails and dates ----

    /// <summary>The thumbnail of an object, loaded once for the list; null when the type has none or it failed.</summary>
    public void LoadSprite(int objectType, int objectId, Action<Sprite?> callback) => StartRoutine(m_tvc.LoadObjectIcon(objectType, objectId, callback));

    public static DateTime? ParseDate(string? text) =>
        DateTime.TryParseExact(text?.Trim(), SendDateFormats, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date) ? date : null;

    /// <summary>The date of a send-date text as "yyyy-MM-dd"; empty when it is no date.</summary>
    public static string FormatDate(string? text) => ParseDate(text)?.ToString(DATE_FORMAT, CultureInfo.InvariantCulture) ?? "";

    public static string ValueText(int objectType, int value) =>
        string.Format(CultureInfo.InvariantCulture, VALUE_FORMAT, Vorn.Item.GetClampValue(objectType, value));

    // ---- receiving and deleting ----

    /// <summary>
    /// Room for the units and cards among the unreceived presents: true unless a box already holds more than it may and
    /// a waiting present would add to it, in which case the box-full dialog is up.
    /// </summary>
    public static bool ExistBlankArea(IEnumerable<MailBox.Mail> mails)
    {
        var user = User.This();
        var db = MasterDB.This();
        var unitOver = IsOver(db.UnitExpansion?.Find(user?.unit?.expansion_rank ?? 0)?.unit_count, user?.unit?.unit_list?.Count ?? 0);
        var pictureOver = IsOver(db.PictureExpansion?.Find(user?.picture?.expansion_rank ?? 0)?.picture_count, user?.picture?.picture_list?.Count ?? 0);
        if (!unitOver && !pictureOver)
            return true;
        foreach (var mail in mails)
        {
            if (mail == null || mail.open_type > 0)
                continue;
            foreach (var present in mail.present_list ?? [])
            {
                if (present == null)
                    continue;
                if ((present.object_type == ObjectMaster.TYPE_UNIT && unitOver) || (present.object_type == ObjectMaster.TYPE_PICTURE && pictureOver))
                    return GachaBehavior.ExistBlankArea();
            }
        }
        return true;
    }

    // A rank the master data does not know gives no capacity: the box is not called full.
    private static bool IsOver(int? capacity, int owned) => capacity is { } c && owned > c;

    public void OnCollectiveReceiptClick()
    {
        if (!m_canAllReceive)
        {
            PopupSystem.This().CreateMessage(CommonStrings.MAIL_BOX_NOT_ALL_RECEIVE_MESSAGE, true);
            return;
        }
        if (!ExistBlankArea(m_mails))
            return;
        MailBoxAllReceivePopup.Show(m_mails);
    }

    /// <summary>Receives one mail's presents; the toast says what the server said, or that they came.</summary>
    public void ReceiveOne(MailBox.Mail mail)
    {
        if (!ExistBlankArea([mail]))
            return;
        MailReceiveAPI([mail.id], reply =>
        {
            PopupSystem.This().CreateMessage(string.IsNullOrEmpty(reply.not_receive_message) ? CommonStrings.MAIL_BOX_RECEIVE_MESSAGE : reply.not_receive_message, true);
            UpdateMail(reply);
        });
    }

    public void OnDeleteReadClick() =>
        PopupSystem.This().CreateYesNoDialog(CommonStrings.CONFIRM, CommonStrings.MAIL_BOX_DELETE_POPUP_MESSAGE,
            dialog =>
            {
                PopupSystem.This().DestroyDialog(dialog);
                MailDeleteAPI(UpdateMail);
            },
            dialog => PopupSystem.This().DestroyDialog(dialog));

    // ---- the calls ----

    // A refusal carries no mail list: its dialog says so and the list stays as it was.
    public void MailTopAPI(Action<MailBox.ResponsePacket> callback) => NetworkSystem.This().Call(new MailTopRequest(), callback);

    public void MailReceiveAPI(IReadOnlyList<long> ids, Action<MailReceiveResponse> callback, Action? refused = null) =>
        NetworkSystem.This().Call(new MailReceiveRequest { receive_id_list = [.. ids] }, reply =>
        {
            if (m_home != null)
            {
                m_home.MailUpdate(reply.unread_mail_num);
                m_home.FacilityUpdate();
            }
            VornMarketing.Track(MARKETING_MAIL_RECEIVE);
            callback(reply);
        }, _ => refused?.Invoke());

    /// <summary>Receives every unreceived mail of the list, in list order.</summary>
    public void MailAllReceiveAPI(Action<MailReceiveResponse> callback, Action? refused = null) =>
        MailReceiveAPI([.. m_mails.Where(m => m.open_type <= 0).Select(m => m.id)], callback, refused);

    public void MailDeleteAPI(Action<MailBox.ResponsePacket> callback) => NetworkSystem.This().Call(new MailDeleteRequest(), callback);
}

/// <summary>One row of the mail list: the first present, the subject, the count of presents, the dates and the marks.</summary>
public sealed class MailBoxCell : TableViewCell
{
    public const int ITEM_COUNT_ADD_FONTSIZE = 3;
    public static readonly Color RECEIVED_TINT = new(0.5f, 0.5f, 0.5f, 1);

    public UIImage m_thumbnail = null!;
    public Label m_value = null!, m_subject = null!, m_presentName = null!, m_itemCount = null!, m_date = null!, m_deadline = null!;
    public SceneObject m_deadlineParent = null!, m_frame = null!, m_receivedStamp = null!, m_selected = null!;

    // Which row the thumbnail's load was for, so a late sprite never lands on a recycled cell.
    [NotCopied] private MailBoxItem? m_item;

    public MailBoxItem? Item => m_tvc?.GetData<MailBoxItem>(Index);

    public override void UpdateContents()
    {
        if (Item is not { } item)
            return;
        m_item = item;
        var mail = item.mail;
        m_thumbnail.Owner.SetActive(false);
        m_subject.Text = mail.subject ?? "";
        m_presentName.Text = "";
        m_value.Text = "";
        m_itemCount.Text = string.Format(CultureInfo.InvariantCulture, CommonStrings.MAIL_BOX_ITEM_COUNT_FORMAT,
            m_itemCount.FontSize + ITEM_COUNT_ADD_FONTSIZE, item.present_list.Count);
        m_date.Text = MailBoxBehaviour.FormatDate(mail.send_at);
        m_receivedStamp.SetActive(item.IsReceived);
        m_selected.SetActive(item.selected);
        var deadline = MailBoxItem.Deadline(mail.receive_grace, item.send_at);
        m_deadlineParent.SetActive(deadline != null);
        if (deadline != null)
            m_deadline.Text = string.Format(CultureInfo.InvariantCulture, CommonStrings.MAIL_BOX_RECEIVE_GRACE_FORMAT, deadline);
        var tint = item.IsReceived ? RECEIVED_TINT : Color.White;
        foreach (var image in m_frame.GetComponentsInChildren<UIImage>(includeInactive: true))
            image.Color = tint;
        if (item.present_list.Count == 0)
            return;
        var first = item.present_list[0];
        m_presentName.Text = Vorn.Item.GetName(first.object_type, first.object_id);
        m_value.Text = MailBoxBehaviour.ValueText(first.object_type, first.object_value);
        MailBoxBehaviour.This?.LoadSprite(first.object_type, first.object_id, sprite =>
        {
            if (!ReferenceEquals(m_item, item) || IsDestroyed)
                return;
            m_thumbnail.Sprite = sprite;
            m_thumbnail.Owner.SetActive(sprite != null);
        });
    }

    public void UpdateSelect(long selectedId)
    {
        if (Item is not { } item || !Owner.ActiveInHierarchy)
            return;
        item.selected = item.mail.id == selectedId;
        m_selected.SetActive(item.selected);
    }

    public void OnSelect()
    {
        if (Item is { } item)
            MailBoxBehaviour.This?.SelectMail(item);
    }
}

/// <summary>The details pane of the mail box: sender, subject, message, deadline, the presents and the receive button.</summary>
public sealed class MailBoxDetails : Behaviour
{
    public const string OPEN_CLIP = "MailBoxDetailsOpen";
    public const string CLOSE_CLIP = "MailBoxDetailsClose";

    /// <summary>One present slot: its thumbnail and its value (a component, so that each copy of the pane has its own).</summary>
    public sealed class PresentInfo : Behaviour
    {
        public UIImage image = null!;
        public Label value = null!;
    }

    public Label m_sender = null!, m_subject = null!, m_message = null!, m_deadline = null!;
    public SceneObject m_deadlineParent = null!;
    public Button m_receiveButton = null!;
    public VerticalLayoutGroup m_messageLayout = null!;
    public PresentInfo[] m_presents = [];

    [NotCopied] private MailBoxItem? m_mail;
    [NotCopied] private bool m_doUpdate;
    [NotCopied] private bool m_closing;

    public MailBoxItem? Mail => m_mail;

    /// <summary>Shown and not on its way out.</summary>
    public bool IsOpen => Owner.ActiveSelf && !m_closing;

    /// <summary>Hidden at once, without its clip.</summary>
    public void Initialize()
    {
        m_doUpdate = false;
        m_closing = false;
        Owner.SetActive(false);
    }

    public void UpdateContents(MailBoxItem item)
    {
        m_mail = item;
        var mail = item.mail;
        m_sender.Text = mail.sender ?? "";
        m_subject.Text = mail.subject ?? "";
        m_message.Text = mail.message ?? "";
        for (int i = 0; i < m_presents.Length; i++)
        {
            var slot = m_presents[i];
            slot.image.Owner.SetActive(false);
            slot.value.Owner.SetActive(i < item.present_list.Count);
            if (i >= item.present_list.Count)
                continue;
            var present = item.present_list[i];
            slot.value.Text = MailBoxBehaviour.ValueText(present.object_type, present.object_value);
            MailBoxBehaviour.This?.LoadSprite(present.object_type, present.object_id, sprite =>
            {
                if (!ReferenceEquals(m_mail, item) || IsDestroyed)
                    return;
                slot.image.Sprite = sprite;
                slot.image.Owner.SetActive(sprite != null);
            });
        }
        var deadline = MailBoxItem.Deadline(mail.receive_grace, item.send_at);
        m_deadlineParent.SetActive(deadline != null);
        if (deadline != null)
            m_deadline.Text = string.Format(CultureInfo.InvariantCulture, CommonStrings.MAIL_BOX_RECEIVE_GRACE_FORMAT, deadline);
        VornUI.ButtonEnabled(m_receiveButton.Owner, !item.IsReceived);
    }

    public void Open()
    {
        if (IsOpen)
            return;
        m_closing = false;
        PentopSystem.This().DisableEvent();
        m_doUpdate = true;
        Owner.SetActive(true);
        VornUI.Play(Owner, OPEN_CLIP, () => PentopSystem.This().EnableEvent());
    }

    public void Close()
    {
        if (!IsOpen)
            return;
        m_closing = true;
        PentopSystem.This().DisableEvent();
        VornUI.Play(Owner, CLOSE_CLIP, () =>
        {
            m_closing = false;
            Owner.SetActive(false);
            PentopSystem.This().EnableEvent();
        });
    }

    protected override void Update()
    {
        if (!m_doUpdate)
            return;
        m_doUpdate = false;
        LayoutRebuilder.ForceRebuildLayoutImmediate(m_messageLayout.RectTransform!);
    }

    public void OnReceiptClick()
    {
        if (m_mail != null && !m_mail.IsReceived)
            MailBoxBehaviour.This?.ReceiveOne(m_mail.mail);
    }
}
