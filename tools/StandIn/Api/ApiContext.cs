using System.Text.Json.Nodes;
using StandIn.Content;
using StandIn.State;
using StandIn.Wire;

namespace StandIn.Api;

/// <summary>What a handler sees of one call.</summary>
public sealed class ApiContext
{
    private readonly SessionTable _sessions;

    internal ApiContext(string api, JsonObject request, SendEnvelope envelope, Session? session, PlayerState player,
        ContentFolder content, string baseUrl, DateTime now, SessionTable sessions)
    {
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

    public PlayerState Player { get; }

    public ContentFolder Content { get; }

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
