/*
 * Serves the mail box from the player's book, where a mail's open_type decides what may happen to
 * it: 0 can be received, above 0 can be deleted. Receiving checks the whole request first, then
 * grants mail by mail and marks each one taken. Deleting clears out just the marked mails. Each
 * successful reply carries the full list rebuilt by MailList after the change, not a difference.
 */
using System.Text.Json.Nodes;
using StandIn.State;

namespace StandIn.Api;

/// <summary>The mail box: its mails, receiving their presents and deleting them.</summary>
public sealed class MailApis : IApiModule
{
    public void Register(ApiRegistry apis)
    {
        apis.Register("mail_top", MailTop);
        apis.Register("mail_receive", MailReceive);
        apis.Register("mail_delete", MailDelete);
    }

    private static Mail[] MailList(PlayerBook book) => book.Mails.OfType<JsonObject>().Select(m => new Mail(
        PlayerBook.Num(m["id"]), PlayerBook.Int(m["mail_id"]), PlayerBook.Text(m["subject"]), PlayerBook.Text(m["message"]), PlayerBook.Text(m["sender"]),
        PlayerBook.Int(m["receive_grace"]), PlayerBook.Int(m["open_type"]), PlayerBook.Text(m["send_at"]),
        PlayerBook.Triples(m["present_list"]).Select(p => new Present(p.ObjectType, p.ObjectId, p.ObjectValue)).ToArray())).ToArray();

    private static ApiReply MailTop(ApiContext c)
    {
        c.Decode<NoFields>();
        return c.Reply(new MailTopResponse(MailList(c.Book)));
    }

    private static ApiReply MailReceive(ApiContext c)
    {
        var r = c.Decode<MailReceiveRequest>();
        var book = c.Book;
        var mails = r.ReceiveIdList.Select(id => PlayerBook.FindIn(book.Mails, "id", id)).ToList();
        // One id that is unknown or already received refuses the whole request, before anything
        // has been granted.
        if (mails.Count == 0 || mails.Any(m => m is null || PlayerBook.Int(m["open_type"]) > 0))
        {
            return ApiContext.Refuse("the mails are not in the box, or already received");
        }
        // A box that already holds more than it may takes no more: a mail with a unit or a card for it stays
        // unreceived, and the reply says so.
        var kept = false;
        // BoxOver is asked again for each mail, so the grants of earlier mails in the same request
        // have already happened when a later one is judged.
        foreach (var mail in mails)
        {
            var presents = PlayerBook.Triples(mail!["present_list"]);
            // A mail is taken whole or not at all: if its unit is held back, the orbs in the same
            // mail wait with it.
            if (presents.Any(p => (p.ObjectType == PlayerBook.TypeUnit && BoxOver(book, "unit")) || (p.ObjectType == PlayerBook.TypePicture && BoxOver(book, "picture"))))
            {
                kept = true;
                continue;
            }
            foreach (var present in presents)
            {
                book.Grant(present);
            }
            // This mark is what makes a second receive refuse the mail and what lets MailDelete
            // remove it.
            mail["open_type"] = 1;
        }
        return c.Reply(new MailReceiveResponse(MailList(book), book.UnreadMailCount, kept ? PlayerBook.Text(book.Server["mail_not_receive_message"]) : ""));
    }

    /// <summary>Whether the unit or picture box holds more than its expansion rank allows.</summary>
    private static bool BoxOver(PlayerBook book, string box)
    {
        var (table, count, list) = box == "unit" ? ("UnitExpansion", "unit_count", book.Units) : ("PictureExpansion", "picture_count", book.Pictures);
        var rank = PlayerBook.Int(book.Container(box)["expansion_rank"]);
        // The comparison is strict: with a limit of 100, a box of 100 still accepts a mail, and at
        // 101 the next is held back. A rank without a master row sets no limit.
        return book.Master.Find(table, "expansion_rank", rank) is { } row && list.Count > MasterFixtures.Int(row, count);
    }

    private static ApiReply MailDelete(ApiContext c)
    {
        c.Decode<NoFields>();
        var book = c.Book;
        // The matches are copied to a list first, because removing from the array while
        // enumerating it would throw.
        foreach (var mail in book.Mails.OfType<JsonObject>().Where(m => PlayerBook.Int(m["open_type"]) > 0).ToList())
        {
            book.Mails.Remove(mail);
        }
        return c.Reply(new MailTopResponse(MailList(book)));
    }

    // ---- shapes ----

    private sealed record Present(int ObjectType, int ObjectId, int ObjectValue);
    private sealed record Mail(long Id, int MailId, string Subject, string Message, string Sender, int ReceiveGrace, int OpenType, string SendAt, Present[] PresentList);
    private sealed record MailTopResponse(Mail[] Mail);
    private sealed record MailReceiveRequest(long[] ReceiveIdList);
    private sealed record MailReceiveResponse(Mail[] Mail, int UnreadMailNum, string NotReceiveMessage);
}
