namespace Applet;

/// <summary>Base of every API request record; the subclass constructor names the API.</summary>
[Serializable]
public abstract class RequestPacket
{
    // Not public, so the record's JSON carries only the subclass's fields.
    protected string m_apiname = "";

    protected RequestPacket(string apiName) => m_apiname = apiName;

    public string GetAPIName() => m_apiname;

    /// <summary>Whether the transport may send this request; a request whose name comes from outside can refuse.</summary>
    public virtual bool IsSendable() => true;

    /// <summary>A new, empty record of the type this request's reply is read into.</summary>
    public abstract ResponsePacket NewReply();
}

/// <summary>
/// A request that names the record its reply is read into. Every request record derives from this, so a
/// call hands its callback the reply of the right type (see <see cref="NetworkSystem.Transceive{TReply}"/>).
/// </summary>
[Serializable]
public abstract class RequestPacket<TReply> : RequestPacket where TReply : ResponsePacket, new()
{
    protected RequestPacket(string apiName) : base(apiName)
    {
    }

    public sealed override ResponsePacket NewReply() => new TReply();
}

/// <summary>
/// A request that changes what the player owns (a draw, a purchase, an exchange, growth, a claim, a battle's or an
/// episode's end, a box or room action). The transport gives each call of it an id, sent as the
/// <see cref="NetworkSystem.REPEAT_ID_HEADER"/> header, that the call's retries reuse and a new call does not: a
/// server that knows the id applies the call once and answers a repeat with its first reply; one that does not
/// ignores the header.
/// </summary>
public interface IAppliedOnce
{
}

/// <summary>
/// How an API call ended for its caller: status 0 with the reply, or a refusal (a status of 1000 or more)
/// with the server's message and no reply. Calls that end in the transport's own dialogs do not call back.
/// </summary>
public sealed class ApiResult<TReply> where TReply : ResponsePacket
{
    public ApiResult(int status, TReply? reply, string errorMessage, string json)
    {
        Status = status;
        Reply = status == 0 ? reply : null;
        ErrorMessage = errorMessage ?? "";
        Json = status == 0 ? json ?? "" : "";
    }

    public int Status { get; }

    /// <summary>The reply, filled in: set only when <see cref="Status"/> is 0 (a refusal carries no body).</summary>
    public TReply? Reply { get; }

    /// <summary>The server's message for a refusal; may be empty.</summary>
    public string ErrorMessage { get; }

    /// <summary>The decrypted reply JSON on status 0, else empty.</summary>
    public string Json { get; }

    public bool IsSuccess => Status == 0 && Reply != null;
}

/// <summary>Base of every API reply record: the session id and body key every successful reply carries.</summary>
[Serializable]
public class ResponsePacket
{
    public string session_id = "";
    public string encryption_key = "";

    /// <summary>Whether this reply's <see cref="encryption_key"/> may replace the body key.</summary>
    public virtual bool IsEncryptionKeyUpdate() => true;

    /// <summary>A step that runs after the reply has been applied, before the caller's callback.</summary>
    public virtual void PostProcess()
    {
    }
}

/// <summary>The user model as the transport sees it: every successful reply is applied to it once it exists.</summary>
public interface IUserModelUpdate
{
    bool Exists { get; }

    /// <summary>Applies a reply's JSON (its user-data members) to the user model in place.</summary>
    void FromJsonOverwrite(ReplyJson reply);
}

/// <summary>Until the user model is built there is nothing to update.</summary>
public sealed class NoUserModel : IUserModelUpdate
{
    public bool Exists => false;

    public void FromJsonOverwrite(ReplyJson reply)
    {
    }
}

/// <summary>
/// A reply body's JSON with its general reading. The transport reads it where it decrypts the body, off the main
/// thread, so that the user model only walks the reading.
/// </summary>
public sealed class ReplyJson
{
    private ReplyJson(string text, object? value, string? error)
    {
        Text = text;
        Value = value;
        Error = error;
    }

    public string Text { get; }

    /// <summary>The reading (a <see cref="Vorn.Engine.JsonMap"/> for an object); null when the text does not parse.</summary>
    public object? Value { get; }

    /// <summary>Why the text does not parse; null when it does.</summary>
    public string? Error { get; }

    public static ReplyJson Parse(string text)
    {
        text ??= "";
        Vorn.Engine.Json.TryParse(text, out var value, out var error);
        return new ReplyJson(text, value, error);
    }
}
