/*
 * Shows one confirmation for receiving the presents of many mails at once. Show blocks input,
 * loads the popup and hands it to the Setup coroutine, which totals the presents through Sum,
 * fills a cell for each total and waits for the thumbnails before adding the dialog. Input comes
 * back when that dialog reports in, or on whichever path gives up earlier. From then on
 * OnDecideClick sends the request through the mail box screen, and both it and OnBackClick end in
 * Close.
 */
using System.Collections;
using System.Globalization;
using Applet;
using Vorn.Engine;

/// <summary>
/// The receive-all confirmation: every present of the unreceived mails, summed by object, one cell each. It shows once
/// every thumbnail has come; deciding receives them all, back closes it with nothing sent.
/// </summary>
public sealed class MailBoxAllReceivePopup : Behaviour
{
    public const string PREFAB_PATH = "Assets/Vorn/Graphics/MailBox/UI/Prefab/MailBoxAllReceivePopup.prefab";
    /// <summary>
    /// Object type, then id. DisplayOrder looks ids up in a different table for each type, so the
    /// id alone would not tell objects apart; the underscore keeps type 1 with id 23 ("1_23") from
    /// meeting type 12 with id 3 ("12_3").
    /// </summary>
    public const string KEY_FORMAT = "{0}_{1}";

    /// <summary>One summed present.</summary>
    public sealed class PresentObject
    {
        public int object_type;
        public int object_id;
        public int object_value;
        /// <summary>
        /// The type's own place, the first sort key; 0 when the type has no master row, which puts
        /// it ahead of positive orders.
        /// </summary>
        public int object_display_order;
        /// <summary>
        /// The place among objects of one type, from DisplayOrder; it decides only between equal
        /// object_display_order values.
        /// </summary>
        public int display_order;
    }

    public SceneObject m_presentCellGO = null!;

    [NotCopied] private Dictionary<string, PresentObject> m_presentObjs = new(StringComparer.Ordinal);
    /// <summary>
    /// Thumbnail loads still out; Setup holds the dialog back until this is 0.
    /// </summary>
    [NotCopied] private int m_pending;
    /// <summary>
    /// Set from the moment the request goes out and cleared only by its failure callback, so after
    /// a success further taps during the closing animation send nothing.
    /// </summary>
    [NotCopied] private bool m_sent;

    /// <summary>The summed presents in showing order.</summary>
    public IReadOnlyList<PresentObject> Presents { get; private set; } = [];

    /// <summary>Opens the popup for the mails; input stays off until it has popped in.</summary>
    public static void Show(IReadOnlyList<MailBox.Mail> mails)
    {
        var popups = PopupSystem.This();
        var gate = PentopSystem.This();
        // Needs one EnableEvent on every way out: the two failure branches below call it
        // themselves, and past them Setup takes over the duty.
        gate.DisableEvent();
        FileSystem.This().LoadStart<SceneObject>(PREFAB_PATH, template =>
        {
            if (template == null || popups.dialogCanvas == null)
            {
                Log.Error("MailBoxAllReceivePopup: cannot load " + PREFAB_PATH);
                gate.EnableEvent();
                return;
            }
            var copy = SceneObject.Instantiate(template, popups.dialogCanvas.Owner);
            copy.SetActive(false);
            if (copy.GetComponent<MailBoxAllReceivePopup>() is not { } popup)
            {
                Log.Error("MailBoxAllReceivePopup: " + PREFAB_PATH + " has no popup");
                SceneObject.Destroy(copy);
                gate.EnableEvent();
                return;
            }
            // Run by the popup system, not by the copy, which is still inactive here.
            popups.StartRoutine(popup.Setup(mails));
        });
    }

    /// <summary>Sums the presents by object; a type of 0 or less is no present and makes no cell.</summary>
    public static List<PresentObject> Sum(IEnumerable<MailBox.Mail> mails)
    {
        var sums = new Dictionary<string, PresentObject>(StringComparer.Ordinal);
        var order = new List<PresentObject>();
        foreach (var mail in mails)
        {
            if (mail == null || mail.open_type > 0)
                continue;
            foreach (var present in mail.present_list ?? [])
            {
                if (present == null || present.object_type <= 0)
                    continue;
                var key = string.Format(CultureInfo.InvariantCulture, KEY_FORMAT, present.object_type, present.object_id);
                if (sums.TryGetValue(key, out var known))
                {
                    // Amounts add up on the first entry met: 100 and then 50 of the same type and
                    // id leave one entry of 150, in the first one's position.
                    known.object_value += present.object_value;
                    continue;
                }
                var entry = new PresentObject
                {
                    object_type = present.object_type,
                    object_id = present.object_id,
                    object_value = present.object_value,
                    object_display_order = MasterDB.This().Object?.Find(r => r.id == present.object_type)?.display_order ?? 0,
                    display_order = DisplayOrder(present.object_type, present.object_id),
                };
                sums[key] = entry;
                order.Add(entry);
            }
        }
        // Stable: entries that tie keep the order they were met in.
        return order.Select((p, i) => (p, i)).OrderBy(x => x.p.object_display_order).ThenBy(x => x.p.display_order).ThenBy(x => x.i).Select(x => x.p).ToList();
    }

    /// <summary>The order within a type; a costume sorts by its unit's album place, then its file.</summary>
    public static int DisplayOrder(int type, int id)
    {
        var db = MasterDB.This();
        switch (type)
        {
            case ObjectMaster.TYPE_UNIT:
                return db.Unit?.Find(u => u.id == id)?.album_id ?? 0;
            case ObjectMaster.TYPE_PICTURE:
                return db.Picture?.Find(p => p.id == id)?.album_id ?? 0;
            case ObjectMaster.TYPE_COSTUME:
                var costume = db.Costume?.Find(c => c.id == id);
                if (costume == null)
                    return 0;
                // Album place 12 and file 3 give 1203, so a unit's costumes stay together as long
                // as file ids remain below 100. A costume whose unit is not found sorts by its
                // file alone.
                return costume.file_id + 100 * (db.Unit?.Find(u => u.id == costume.unit_id)?.album_id ?? 0);
            case ObjectMaster.TYPE_ITEM:
                return db.Item?.Find(i => i.id == id)?.display_order ?? 0;
            default:
                return 0;
        }
    }

    private IEnumerator Setup(IReadOnlyList<MailBox.Mail> mails)
    {
        var presents = Sum(mails);
        // Sum leaves one entry per key, which ToDictionary relies on: it throws on a duplicate.
        m_presentObjs = presents.ToDictionary(p => string.Format(CultureInfo.InvariantCulture, KEY_FORMAT, p.object_type, p.object_id), StringComparer.Ordinal);
        Presents = presents;
        m_presentCellGO.SetActive(false);
        var parent = m_presentCellGO.Parent!;
        foreach (var present in presents)
        {
            SceneObject cell;
            // The template itself serves as the first cell: it is inactive only until a present
            // has taken it, and later presents clone it. With no presents it stays hidden.
            if (!m_presentCellGO.ActiveSelf)
            {
                m_presentCellGO.SetActive(true);
                cell = m_presentCellGO;
            }
            else
            {
                cell = SceneObject.Instantiate(m_presentCellGO, parent);
                cell.SetActive(true);
            }
            var view = cell.GetComponent<MailBoxAllReceivePresentCell>()!;
            // Clones are made from a cell already filled in, so the picture is hidden and the
            // count rewritten for each one.
            view.m_image.Owner.SetActive(false);
            view.m_num.Text = present.object_value.ToString(CultureInfo.InvariantCulture);
            // Counted before the load starts, so a callback that runs at once still balances.
            m_pending++;
            var path = Vorn.Item.GetIconPath(present.object_type, present.object_id);
            if (string.IsNullOrEmpty(path))
            {
                // No icon path means no load to wait for; the cell stays, showing its count
                // without a picture.
                m_pending--;
                continue;
            }
            FileSystem.This().LoadStart<Sprite>(path, sprite =>
            {
                // Comes before the destroyed check, or a vanished cell would leave Setup waiting
                // forever.
                m_pending--;
                if (view.IsDestroyed)
                    return;
                view.m_image.Sprite = sprite;
                view.m_image.Owner.SetActive(sprite != null);
            });
        }
        while (m_pending > 0)
            yield return null;
        // The popup can be destroyed during the wait while this routine runs on; no dialog will
        // open then, so input is given back here.
        if (IsDestroyed)
        {
            PentopSystem.This().EnableEvent();
            yield break;
        }
        PopupSystem.This().AddDialog(Owner, () => PentopSystem.This().EnableEvent());
    }

    /// <summary>Receives every unreceived mail once; a refusal leaves the popup up for another try.</summary>
    public void OnDecideClick()
    {
        if (m_sent || MailBoxBehaviour.This is not { } box)
            return;
        m_sent = true;
        box.MailAllReceiveAPI(reply =>
        {
            // The server's own notice, when it sent one, replaces the standard message.
            PopupSystem.This().CreateMessage(string.IsNullOrEmpty(reply.not_receive_message) ? CommonStrings.MAIL_BOX_ALL_RECEIVE_MESSAGE : reply.not_receive_message, true);
            box.UpdateMail(reply);
            Close();
        }, () => m_sent = false);
    }

    public void OnBackClick() => Close();

    /// <summary>
    /// The dialog is destroyed only in the callback of the pop-out, which still needs the object to
    /// animate.
    /// </summary>
    private void Close() => VornUI.PopupOut(Owner, () => PopupSystem.This().DestroyDialog(Owner));
}

/// <summary>One cell of the receive-all popup: the present's thumbnail and its summed count.</summary>
public sealed class MailBoxAllReceivePresentCell : Behaviour
{
    public UIImage m_image = null!;
    public Label m_num = null!;
}
