using System.Globalization;
using Vorn.Engine;

namespace Applet;

public sealed partial class NetworkSystem
{
    /// <summary>
    /// Answers API calls inside the process, for unit tests that need a refusal or an odd reply without a server:
    /// given the call, it returns the answer, or null to send that call over the wire as usual. The answer goes
    /// through the same steps as one from the server (statuses, dialogs, retry, reading the body, the user model).
    /// Off (null) in play.
    /// </summary>
    public static Func<SeamCall, SeamAnswer?>? ReplySeam { get; set; }
}

/// <summary>A call as the reply seam sees it: the API name, the request JSON as it would go out, and its repeat id (empty for none).</summary>
public sealed record SeamCall(string Api, string RequestJson, string RepeatId);

/// <summary>An answer the reply seam gives in place of the server.</summary>
public sealed class SeamAnswer
{
    private readonly Func<string, string> m_text;

    private SeamAnswer(HttpErrorKind errorKind, long responseCode, Func<string, string> text)
    {
        ErrorKind = errorKind;
        ResponseCode = responseCode;
        m_text = text;
    }

    internal HttpErrorKind ErrorKind { get; }

    internal long ResponseCode { get; }

    /// <summary>The answer's text, given the body key the call went out under.</summary>
    internal string Text(string key) => m_text(key);

    /// <summary>Status 0 with this body JSON, ciphered under the call's key; the server's clock is the game's own.</summary>
    public static SeamAnswer Reply(string bodyJson)
    {
        var now = GameSystem.This().Time.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        return new(HttpErrorKind.None, 200, key => Envelope(0, now, "", Cryptor.Encrypt(bodyJson, key)));
    }

    /// <summary>An envelope with this status and message and no body: a refusal from 1000 on, the transport's own cases below.</summary>
    public static SeamAnswer Status(int status, string errorMessage = "") =>
        new(HttpErrorKind.None, 200, _ => Envelope(status, "", errorMessage, ""));

    /// <summary>No answer at all, as when the reply is lost on the way or the call times out.</summary>
    public static SeamAnswer NoAnswer() => new(HttpErrorKind.Timeout, 0, _ => "");

    /// <summary>An HTTP answer with this code and no body.</summary>
    public static SeamAnswer Http(int code) => new(code is >= 200 and < 300 ? HttpErrorKind.None : HttpErrorKind.HttpStatus, code, _ => "");

    /// <summary>HTTP 200 with this text in place of the reply envelope.</summary>
    public static SeamAnswer Raw(string text) => new(HttpErrorKind.None, 200, _ => text);

    private static string Envelope(int status, string now, string errorMessage, string body) =>
        RecordJson.ToJson(new NetworkSystem.RecvPacket { status = status, now = now, error_message = errorMessage, body = body });
}
