using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace StandIn.Api;

/// <summary>
/// The stand-in's own record shapes of requests and replies: C# records whose members are written in
/// snake case. A request must match its shape exactly: every member present, none unknown, numbers that fit
/// their type; so a record the client builds wrongly is refused instead of being read half right.
/// </summary>
public static class Shapes
{
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectRequiredConstructorParameters = true,
        RespectNullableAnnotations = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Reads a request into its shape, or throws <see cref="RequestShapeException"/> saying what does not fit.</summary>
    public static T Decode<T>(JsonObject request)
    {
        try
        {
            return request.Deserialize<T>(Options) ?? throw new RequestShapeException($"{typeof(T).Name}: the request is null");
        }
        catch (JsonException e)
        {
            throw new RequestShapeException($"{typeof(T).Name}: {e.Message}");
        }
    }

    /// <summary>A reply shape as the JSON object that goes out.</summary>
    public static JsonObject Encode<T>(T reply) where T : notnull =>
        JsonSerializer.SerializeToNode(reply, Options) as JsonObject
        ?? throw new InvalidOperationException($"{typeof(T).Name} is not written as an object.");
}

/// <summary>A request that does not match its API's record; the server answers <see cref="StandInStatus.BadRequest"/>.</summary>
public sealed class RequestShapeException(string message) : Exception(message);

/// <summary>The statuses the stand-in's own rules answer with.</summary>
public static class StandInStatus
{
    /// <summary>The request does not match its API's record (the client shows its error dialog).</summary>
    public const int BadRequest = 990;

    /// <summary>The player's state does not allow the call (not owned, not enough, not running); reaches the caller.</summary>
    public const int Refused = 1099;
}
