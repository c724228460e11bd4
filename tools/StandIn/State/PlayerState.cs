using System.Text.Json;
using System.Text.Json.Nodes;

namespace StandIn.State;

/// <summary>
/// The one player the stand-in serves, kept as the JSON of its fixture file: the account's ids, login data
/// and the "user" object in the form the client's user model reads. Handlers read and change it in place;
/// with a state file it is written back after every successful call.
/// </summary>
public sealed class PlayerState
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    public PlayerState(JsonObject root)
    {
        Root = root;
        if (Root["user"] is not JsonObject)
        {
            Root["user"] = new JsonObject();
        }
    }

    public JsonObject Root { get; }

    /// <summary>The account's device id: the credential that <c>login</c> must present.</summary>
    public string DeviceId
    {
        get => Text("device_id");
        set => Root["device_id"] = value;
    }

    /// <summary>The player's data as the client's user model has it.</summary>
    public JsonObject User => (JsonObject)Root["user"]!;

    public string Text(string name) => Root[name] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    public int Int(string name) => Root[name] is JsonValue v && v.TryGetValue<int>(out var i) ? i : 0;

    public static PlayerState Load(string path)
    {
        var node = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
            ?? throw new InvalidDataException($"The player file {path} does not hold a JSON object.");
        return new PlayerState(node);
    }

    /// <summary>Writes the state to a temporary file and renames it over the old one, so a crash never leaves half a file.</summary>
    public void Save(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = full + ".tmp";
        File.WriteAllText(temp, Root.ToJsonString(Indented));
        File.Move(temp, full, overwrite: true);
    }
}
