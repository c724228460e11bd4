using System.Collections.Concurrent;
using System.Text.Json.Nodes;

namespace StandIn.State;

/// <summary>
/// The fixture master tables in their readable JSON form ("fixtures/master/{Table}.json": a "records" array),
/// read on first use. The stand-in takes prices, rewards and limits from them, as the real server would from
/// its own copy of the master data.
/// </summary>
public sealed class MasterFixtures
{
    private readonly string _folder;
    private readonly ConcurrentDictionary<string, IReadOnlyList<JsonObject>> _tables = new(StringComparer.Ordinal);

    public MasterFixtures(string folder) => _folder = folder;

    /// <summary>The records of a table in file order; none when the table has no file.</summary>
    public IReadOnlyList<JsonObject> Records(string table) => _tables.GetOrAdd(table, Load);

    /// <summary>The first record of a table whose field has the value.</summary>
    public JsonObject? Find(string table, string field, long value) =>
        Records(table).FirstOrDefault(r => Num(r, field) == value);

    public IEnumerable<JsonObject> FindAll(string table, string field, long value) =>
        Records(table).Where(r => Num(r, field) == value);

    /// <summary>A named value of the Setting table read as a whole number; null when it is missing or not a number.</summary>
    public long? SettingLong(string key) =>
        Records("Setting").FirstOrDefault(s => Text(s, "key") == key) is { } setting &&
        long.TryParse(Text(setting, "value"), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : null;

    public static long Num(JsonObject record, string field) => PlayerBook.Num(record[field]);

    public static int Int(JsonObject record, string field) => (int)Num(record, field);

    public static string Text(JsonObject record, string field) =>
        record[field] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    private IReadOnlyList<JsonObject> Load(string table)
    {
        // Table names come from the stand-in's own code, never from a request.
        var path = Path.Combine(_folder, table + ".json");
        if (!File.Exists(path))
        {
            return [];
        }
        var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject;
        return (root?["records"] as JsonArray)?.OfType<JsonObject>().ToList() ?? [];
    }
}
