using System.Text;
using System.Text.Json.Nodes;

namespace StandIn.Api;

/// <summary>
/// The publisher SDK's id token as a login carries it: three dot-separated base64url parts, the middle one a JSON
/// payload naming the publisher account. The stand-in reads the account and checks nothing more: it is a stand-in.
/// </summary>
public static class PublisherToken
{
    /// <summary>The payload's "accountId", or "" for a token that does not read as one.</summary>
    public static string AccountId(string? token)
    {
        var parts = (token ?? "").Split('.');
        if (parts.Length != 3 || parts[1].Length is 0 or > 4096)
        {
            return "";
        }
        try
        {
            var b64 = parts[1].Replace('-', '+').Replace('_', '/');
            b64 = b64.PadRight(b64.Length + (4 - b64.Length % 4) % 4, '=');
            var payload = JsonNode.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(b64))) as JsonObject;
            return payload?["accountId"] is JsonValue v && v.TryGetValue<string>(out var id) ? id : "";
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException)
        {
            return "";
        }
    }
}
