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
}

/// <summary>One request for a resource file, by its URL path (such as "resource/file/ServerConfig.json").</summary>
public sealed record ReceivedFile(string Path, string Method, string ContentType, DateTime At);
