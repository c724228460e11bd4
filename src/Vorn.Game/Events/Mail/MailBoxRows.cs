using System.Globalization;
using Applet;
using Vorn.Engine;

/// <summary>One present of a mail row, with the keys it is ordered by.</summary>
public sealed class MailBoxPresentR : MailBox.Present
{
    public int rare;
    public int object_display_order;
    public int display_order;

    /// <summary>
    /// The present with its rarity and orders from the master rows of its type; a row the master data lacks gives 0,
    /// so the present sorts as the least.
    /// </summary>
    public static MailBoxPresentR From(MailBox.Present present)
    {
        var db = MasterDB.This();
        var type = present.object_type;
        var id = present.object_id;
        var kind = db.Object?.Find(r => r.id == type);
        var row = new MailBoxPresentR
        {
            object_type = type,
            object_id = id,
            object_value = present.object_value,
            rare = kind?.rare ?? 0,
            object_display_order = kind?.display_order ?? 0,
        };
        switch (type)
        {
            case ObjectMaster.TYPE_UNIT:
                row.rare = 5;
                row.display_order = db.Unit?.Find(u => u.id == id)?.album_id ?? 0;
                break;
            case ObjectMaster.TYPE_PICTURE:
                var picture = db.Picture?.Find(p => p.id == id);
                row.rare = picture?.rare ?? 0;
                row.display_order = picture?.album_id ?? 0;
                break;
            case ObjectMaster.TYPE_COSTUME:
                row.rare = 5;
                row.display_order = id;
                break;
            case ObjectMaster.TYPE_ITEM:
                var item = db.Item?.Find(i => i.id == id);
                row.rare = item?.rare ?? 0;
                row.display_order = item?.display_order ?? 0;
                break;
        }
        return row;
    }

    /// <summary>Higher rarity first, then the lower order of the type, then the lower order within it.</summary>
    public static int Compare(MailBoxPresentR a, MailBoxPresentR b)
    {
        if (a.rare != b.rare)
            return b.rare.CompareTo(a.rare);
        if (a.object_display_order != b.object_display_order)
            return a.object_display_order.CompareTo(b.object_display_order);
        return a.display_order.CompareTo(b.display_order);
    }
}

/// <summary>One row of the mail list: the mail, its parsed send date and its presents in showing order.</summary>
public sealed class MailBoxItem
{
    public MailBox.Mail mail = new();
    /// <summary>The send date; none when the server's text is not a date and time.</summary>
    public DateTime? send_at;
    public List<MailBoxPresentR> present_list = [];
    public bool selected;

    public static MailBoxItem From(MailBox.Mail mail)
    {
        var presents = (mail.present_list ?? []).Where(p => p != null).Select(MailBoxPresentR.From).ToList();
        // A stable sort: presents that tie keep the server's order.
        var sorted = presents.Select((p, i) => (p, i)).OrderBy(x => x.p, Comparer<MailBoxPresentR>.Create(MailBoxPresentR.Compare)).ThenBy(x => x.i)
            .Select(x => x.p).ToList();
        return new MailBoxItem { mail = mail, send_at = MailBoxBehaviour.ParseDate(mail.send_at), present_list = sorted };
    }

    /// <summary>
    /// A later send date first, the larger id first among equal dates; a mail whose date does not parse goes after
    /// every dated one.
    /// </summary>
    public static int Compare(MailBoxItem a, MailBoxItem b)
    {
        if (a.send_at != b.send_at)
        {
            if (a.send_at == null)
                return 1;
            if (b.send_at == null)
                return -1;
            return b.send_at.Value.CompareTo(a.send_at.Value);
        }
        return b.mail.id.CompareTo(a.mail.id);
    }

    public bool IsReceived => mail.open_type > 0;

    /// <summary>The last day to receive the mail as "yyyy-MM-dd": the send date plus grace − 1 days; none without a grace or a date.</summary>
    public static string? Deadline(int grace, DateTime? sendAt) =>
        grace > 0 && sendAt is { } sent ? sent.AddDays(grace - 1).ToString(MailBoxBehaviour.DATE_FORMAT, CultureInfo.InvariantCulture) : null;
}
