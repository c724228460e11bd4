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
        if (mails.Count == 0 || mails.Any(m => m is null || PlayerBook.Int(m["open_type"]) > 0))
        {
            return ApiContext.Refuse("the mails are not in the box, or already received");
        }
        foreach (var mail in mails)
        {
            foreach (var present in PlayerBook.Triples(mail!["present_list"]))
            {
                book.Grant(present);
            }
            mail["open_type"] = 1;
        }
        var unread = book.UnreadMailCount;
        return c.Reply(new MailReceiveResponse(MailList(book), unread, unread > 0 ? PlayerBook.Text(book.Server["mail_not_receive_message"]) : ""));
    }

    private static ApiReply MailDelete(ApiContext c)
    {
        c.Decode<NoFields>();
        var book = c.Book;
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
