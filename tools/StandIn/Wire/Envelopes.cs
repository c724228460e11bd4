using System.Globalization;
using System.Text.Json;

namespace StandIn.Wire;

/// <summary>The envelope the client posts: device id, session id, its two versions and the encrypted body.</summary>
public sealed record SendEnvelope(string DeviceId, string SessionId, int ResourceVersion, int AppVersion, string Body)
{
    /// <summary>
    /// Reads an envelope. Members may come in any order; a missing text reads as empty and a missing number as 0.
    /// Returns null when the text is not a JSON object or a member has the wrong kind of value.
    /// </summary>
    public static SendEnvelope? TryParse(ReadOnlySpan<byte> utf8Json)
    {
        try
        {
            using var doc = JsonDocument.Parse(utf8Json.ToArray());
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return null;
            }
            return new SendEnvelope(
                Text(root, "device_id"),
                Text(root, "session_id"),
                Number(root, "resource_version"),
                Number(root, "app_version"),
                Text(root, "body"));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            return null;
        }
    }

    private static string Text(JsonElement root, string name) =>
        !root.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null
            ? ""
            : v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException(name);

    private static int Number(JsonElement root, string name) =>
        !root.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null
            ? 0
            : v.ValueKind == JsonValueKind.Number ? v.GetInt32() : throw new FormatException(name);
}

/// <summary>The envelope the server answers with, written in the member order the client expects.</summary>
public static class ReplyEnvelope
{
    public const string DateFormat = "yyyy-MM-dd HH:mm:ss";

    /// <summary>
    /// The reply envelope's JSON. <paramref name="body"/> is the Base64 cipher text of the reply, or empty:
    /// a reply whose status is not 0 carries no body.
    /// </summary>
    public static byte[] Write(int status, DateTime now, string errorMessage, string body)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("status", status);
            w.WriteString("now", now.ToString(DateFormat, CultureInfo.InvariantCulture));
            w.WriteString("error_message", errorMessage);
            w.WriteString("body", status == 0 ? body : "");
            w.WriteEndObject();
        }
        return stream.ToArray();
    }
}
