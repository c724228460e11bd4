using StandIn.Wire;

namespace StandIn;

/// <summary>
/// One API call as the stand-in received it: the raw envelope text, the parsed envelope (null when it was not
/// one) and the decrypted request JSON (null when the body did not decrypt under the key the session expects).
/// </summary>
public sealed record ReceivedApiCall(
    string Api,
    string ContentType,
    string RawEnvelope,
    SendEnvelope? Envelope,
    string? BodyJson,
    DateTime At)
{
    public string DeviceId => Envelope?.DeviceId ?? "";

    public string SessionId => Envelope?.SessionId ?? "";

    /// <summary>The call's repeat id header; empty when it carried none (or a malformed one).</summary>
    public string RepeatId { get; init; } = "";
}

/// <summary>One request for a resource file, by its URL path (such as "resource/file/ServerConfig.json").</summary>
public sealed record ReceivedFile(string Path, string Method, string ContentType, DateTime At);

/// <summary>
/// The most recent entries of a record that would otherwise grow for as long as the server runs: once
/// it holds <see cref="Capacity"/> entries, each new one pushes the oldest out. Safe across threads.
/// </summary>
public sealed class RecentWindow<T>(int capacity)
{
    private readonly Lock _gate = new();
    private readonly Queue<T> _entries = new();

    public int Capacity { get; } = capacity > 0 ? capacity : throw new ArgumentOutOfRangeException(nameof(capacity));

    /// <summary>How many entries were pushed out since the last clear.</summary>
    public long Dropped { get; private set; }

    public void Add(T entry)
    {
        lock (_gate)
        {
            if (_entries.Count == Capacity)
            {
                _entries.Dequeue();
                Dropped++;
            }
            _entries.Enqueue(entry);
        }
    }

    /// <summary>The entries held now, oldest first.</summary>
    public IReadOnlyList<T> Snapshot()
    {
        lock (_gate)
        {
            return _entries.ToList();
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _entries.Clear();
            Dropped = 0;
        }
    }
}
