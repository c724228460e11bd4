using System.Text.Json.Nodes;
using StandIn.Content;
using StandIn.State;
using StandIn.Wire;

namespace StandIn.Api;

/// <summary>What a handler sees of one call.</summary>
public sealed class ApiContext
{
    private readonly SessionTable _sessions;

    private PlayerBook? _book;

    private readonly Func<string, PlayerState>? _switchAccount;

    internal ApiContext(string api, JsonObject request, SendEnvelope envelope, Session? session, PlayerState player,
        ContentFolder content, string baseUrl, DateTime now, SessionTable sessions, MasterFixtures master, Func<string, PlayerState>? switchAccount = null)
    {
        _switchAccount = switchAccount;
        Master = master;
        Api = api;
        Request = request;
        Envelope = envelope;
        Session = session;
        Player = player;
        Content = content;
        BaseUrl = baseUrl;
        Now = now;
        _sessions = sessions;
    }

    public string Api { get; }

    /// <summary>The decrypted request record.</summary>
    public JsonObject Request { get; }

    public SendEnvelope Envelope { get; }

    /// <summary>The live session the request came under, or null before login.</summary>
    public Session? Session { get; private set; }

    public PlayerState Player { get; private set; }

    /// <summary>Holds the player of another publisher account in place of this one (a login only); this call then works on it.</summary>
    public PlayerState SwitchAccount(string publisherAccount)
    {
        if (_switchAccount is null || _book is not null)
        {
            throw new InvalidOperationException("An account is switched before the call reads the player.");
        }
        return Player = _switchAccount(publisherAccount);
    }

    public ContentFolder Content { get; }

    /// <summary>The fixture master tables.</summary>
    public MasterFixtures Master { get; }

    /// <summary>The bookkeeping of this call: the player's state and the delta the reply carries.</summary>
    public PlayerBook Book => _book ??= new PlayerBook(Player, Master, Now);

    /// <summary>The request read into its shape; a request that does not fit is refused with <see cref="StandInStatus.BadRequest"/>.</summary>
    public T Decode<T>() => Shapes.Decode<T>(Request);

    /// <summary>A successful reply of a shape (or none), with the call's user-data delta.</summary>
    public ApiReply Reply<T>(T shape) where T : notnull => ApiReply.Ok(Book.Finish(Shapes.Encode(shape)));

    /// <summary>A successful reply without fields of its own, with the call's user-data delta.</summary>
    public ApiReply Reply() => ApiReply.Ok(Book.Finish(new JsonObject()));

    /// <summary>The player's state does not allow the call; nothing was changed.</summary>
    public static ApiReply Refuse(string why) => ApiReply.Error(StandInStatus.Refused, why);

    /// <summary>The stand-in's own address, ending with a slash.</summary>
    public string BaseUrl { get; }

    /// <summary>The server's wall-clock time of this call (the reply's "now").</summary>
    public DateTime Now { get; }

    /// <summary>
    /// Starts a new session for the account; its id and key go out with this reply, and the next requests of
    /// the session must come under that key.
    /// </summary>
    public Session OpenSession(string deviceId)
    {
        Session = _sessions.Open(deviceId);
        KeyIssued = true;
        return Session;
    }

    internal bool KeyIssued { get; private set; }

    /// <summary>Reads an integer member of the request, or the fallback when it is missing or not a number.</summary>
    public int RequestInt(string name, int fallback = 0) =>
        Request[name] is JsonValue v && v.TryGetValue<int>(out var i) ? i : fallback;

    /// <summary>Reads a text member of the request, or "" when it is missing or not a text.</summary>
    public string RequestText(string name) =>
        Request[name] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";
}
