using System.Text.Json;
using System.Text.Json.Nodes;
using Applet;
using Vorn.Engine;

namespace Probe;

/// <summary>
/// call NAME [JSON] --server URL [--device ID] [--timeout SECONDS]: logs in through the game's own transport,
/// then sends one API call, its request record filled from the JSON (members by field name; the others keep
/// their defaults), and prints the decrypted reply JSON (its session id, key and device id in short form). NAME is an API name or a request type name
/// (for the second form of user_info_update, "UserCommentUpdateRequest" and so on); "call list" lists them.
/// </summary>
public static class CallCommands
{
    private const string Usage = "usage: Probe call NAME [JSON] --server URL [--device ID] [--timeout SECONDS] | Probe call list";

    public static int Run(ProbeArgs args, TextWriter output)
    {
        var name = args.Word(0, Usage);
        // The catalogue makes one request of each kind to learn its API name, and some read the transport: the
        // engine is up first.
        using var host = new HeadlessHost();
        if (name == "list")
        {
            foreach (var form in ApiCatalogue.Forms)
                output.WriteLine(form.Api + "\t" + form.Form);
            return 0;
        }
        if (ApiCatalogue.Find(name) is not { } api)
        {
            output.WriteLine($"{name}: no such API (Probe call list names them)");
            return 2;
        }
        var fields = args.Words.Count > 1 ? args.Words[1] : "{}";
        var (server, device, timeout) = LoginCommands.ServerOptions(args, Usage);

        var request = api.Request();
        try
        {
            RecordJson.FromJsonOverwrite(fields, request);
        }
        catch (JsonFormatException e)
        {
            throw new ProbeUsageException($"{name}: the JSON does not fit {api.Form}: {e.Message}");
        }
        if (!LoginCommands.LogIn(host, server, device, timeout, output, out _))
            return 1;
        if (LoginCommands.CallAny(host, request, timeout, output) is not { } result)
            return 1;
        output.WriteLine(Redacted(result.Json));
        return 0;
    }

    /// <summary>Credentials in the reply (session id, body key, the account's device id) in their short form.</summary>
    private static readonly string[] Credentials = ["session_id", "encryption_key", "device_id"];

    internal static string Redacted(string json)
    {
        if (JsonNode.Parse(json) is not JsonObject reply)
            return json;
        foreach (var name in Credentials)
        {
            if (reply[name] is JsonValue value && value.TryGetValue<string>(out var text))
                reply[name] = Redact.Id(text);
        }
        return reply.ToJsonString(new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }
}
