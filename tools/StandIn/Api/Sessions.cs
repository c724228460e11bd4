using System.Security.Cryptography;

namespace StandIn.Api;

/// <summary>One logged-in session: its id, the body key it was given, and the account it belongs to.</summary>
public sealed record Session(string Id, string Key, string DeviceId);

/// <summary>
/// The live sessions. A request whose session id names a live session must be encrypted under that session's
/// key; any other request (no session id, or one that is no longer live) under the initial key.
/// </summary>
public sealed class SessionTable
{
    private const string KeyAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
    private readonly Lock _gate = new();
    private readonly Dictionary<string, Session> _live = new(StringComparer.Ordinal);

    public Session? Find(string sessionId)
    {
        if (string.IsNullOrEmpty(sessionId))
        {
            return null;
        }
        lock (_gate)
        {
            return _live.GetValueOrDefault(sessionId);
        }
    }

    /// <summary>
    /// Opens a new session for an account with a fresh id and key. The stand-in has one player, so the
    /// account's older sessions end: a second login takes over.
    /// </summary>
    public Session Open(string deviceId)
    {
        var session = new Session(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)),
            RandomNumberGenerator.GetString(KeyAlphabet, 16), deviceId);
        lock (_gate)
        {
            foreach (var old in _live.Values.Where(s => s.DeviceId == deviceId).ToList())
            {
                _live.Remove(old.Id);
            }
            _live[session.Id] = session;
        }
        return session;
    }

    public void Close(string sessionId)
    {
        lock (_gate)
        {
            _live.Remove(sessionId);
        }
    }

    public IReadOnlyList<Session> Live
    {
        get
        {
            lock (_gate)
            {
                return _live.Values.ToList();
            }
        }
    }
}
