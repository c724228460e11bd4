using System.Text.Json.Nodes;

namespace StandIn.Api;

/// <summary>
/// What a handler answers: a status and, for status 0 only, the reply object. Any other status goes out
/// with an error message and no body.
/// </summary>
public sealed record ApiReply(int Status, JsonObject? Body, string ErrorMessage = "")
{
    public static ApiReply Ok(JsonObject body) => new(0, body);

    public static ApiReply Ok() => new(0, new JsonObject());

    public static ApiReply Error(int status, string errorMessage = "")
    {
        if (status == 0)
        {
            throw new ArgumentException("An error reply needs a status other than 0.", nameof(status));
        }
        return new ApiReply(status, null, errorMessage);
    }
}
