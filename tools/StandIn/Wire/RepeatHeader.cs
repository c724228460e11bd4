using Microsoft.AspNetCore.Http;

namespace StandIn.Wire;

/// <summary>
/// The repeat id of a call, in the request header that payment interfaces use for it: a call that changes what the
/// player owns carries one, its retries carry the same, and a new call a new one. The envelope stays as it is, so a
/// server that does not know the header ignores it.
/// </summary>
public static class RepeatHeader
{
    public const string Name = "Idempotency-Key";

    public const int MaxLength = 64;

    /// <summary>The request's repeat id: null when it carries none, <paramref name="valid"/> false when it carries a malformed one.</summary>
    public static string? Read(HttpRequest request, out bool valid)
    {
        valid = true;
        if (!request.Headers.TryGetValue(Name, out var values) || values.Count == 0)
        {
            return null;
        }
        var id = values.Count == 1 ? values[0] ?? "" : "";
        valid = id.Length is > 0 and <= MaxLength && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
        return valid ? id : null;
    }
}
