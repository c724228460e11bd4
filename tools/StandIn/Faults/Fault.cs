using System.Text.Json.Nodes;

namespace StandIn.Faults;

/// <summary>
/// How the stand-in misbehaves for the requests a switch matches. A fault first waits <see cref="Delay"/>; then it
/// drops the connection, or answers with <see cref="HttpStatus"/>, or (APIs only) with the envelope status
/// <see cref="Status"/>; with none of those set the request is then answered normally (a pure delay).
/// </summary>
public sealed record Fault
{
    public TimeSpan Delay { get; init; }

    /// <summary>Answer with this HTTP status code and an empty body.</summary>
    public int? HttpStatus { get; init; }

    /// <summary>Answer an API call with this envelope status and no body.</summary>
    public int? Status { get; init; }

    /// <summary>The envelope's error message that goes with <see cref="Status"/>.</summary>
    public string ErrorMessage { get; init; } = "";

    /// <summary>Close the connection without an answer.</summary>
    public bool Drop { get; init; }

    /// <summary>
    /// Answer normally, but with this <c>encryption_key</c> in the reply body although the server issued no key:
    /// a client that takes it can no longer be understood.
    /// </summary>
    public string? StrayKey { get; init; }

    /// <summary>
    /// Answer with HTTP 200 and these bytes: in place of a file (a damaged copy on the way), or as an API call's
    /// reply envelope (a malformed or hostile reply).
    /// </summary>
    public byte[]? Body { get; init; }

    /// <summary>
    /// Apply the call as usual, then close the connection without the reply (after <see cref="Delay"/>, which here
    /// holds the reply back rather than the call): a reply lost on its way back.
    /// </summary>
    public bool LoseReply { get; init; }

    /// <summary>
    /// Answer normally (the call is applied), but change the reply body with this edit before it is encrypted: a
    /// reply damaged on the server's side, such as a null element in one of its lists.
    /// </summary>
    public Action<JsonObject>? EditReply { get; init; }

    /// <summary>How many matching requests the fault still hits; null for every one.</summary>
    public int? Times { get; init; }

    public static Fault Delayed(TimeSpan delay) => new() { Delay = delay };

    public static Fault Http(int code) => new() { HttpStatus = code };

    public static Fault WithStatus(int status, string errorMessage = "") => new() { Status = status, ErrorMessage = errorMessage };

    public static Fault DropConnection() => new() { Drop = true };

    /// <summary>Applies the call, then loses its reply; with a delay, the reply is held back that long first.</summary>
    public static Fault ApplyThenLoseReply(TimeSpan? holdBack = null) => new() { LoseReply = true, Delay = holdBack ?? TimeSpan.Zero };

    public static Fault WithStrayKey(string key) => new() { StrayKey = key };

    public static Fault WithBody(byte[] body) => new() { Body = body };

    public static Fault WithEditedReply(Action<JsonObject> edit) => new() { EditReply = edit };

    /// <summary>A reply whose list at <paramref name="path"/> (member names from the body, "user.quest_playdata") gains a null element at its end.</summary>
    public static Fault WithNullElement(string path) => WithEditedReply(body =>
    {
        JsonNode? node = body;
        foreach (var name in path.Split('.'))
            node = node?[name];
        if (node is not JsonArray list)
            throw new InvalidOperationException("the reply has no list at " + path);
        list.Add(null);
    });

    /// <summary>The same fault for the first <paramref name="count"/> matching requests only; later ones are answered normally.</summary>
    public Fault FirstOnly(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        return this with { Times = count };
    }

    /// <summary>Whether the fault changes the answer, rather than only delaying it.</summary>
    internal bool Answers => LoseReply || Drop || HttpStatus is not null || Status is not null || Body is not null;
}
