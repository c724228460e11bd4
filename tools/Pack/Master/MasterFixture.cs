/*
 * Reads a table's JSON text into typed records that `MasterFileWriter` can turn into MessagePack.
 * `Parse` checks the outer shape (table name, key list, record objects) and passes each field to
 * `Value`, which picks the C# type. Whether a record really holds its key fields is not checked
 * here but in the writer, when it builds the key.
 */
using System.Globalization;
using System.Text.Json;

namespace Pack.Master;

/// <summary>A float value as the fixture wrote it (a number with a decimal point or an exponent).</summary>
public readonly record struct FixtureFloat(float Value);

/// <summary>
/// One master table as a fixture file holds it: its name, the fields that make its key, and its
/// records in file order, each an ordered list of field names and values (long, FixtureFloat,
/// string, bool or null).
/// </summary>
public sealed class MasterFixture
{
    public required string Table { get; init; }

    /// <summary>
    /// Order matters: when the writer packs several parts into one long, the first field takes the
    /// lowest bits.
    /// </summary>
    public required IReadOnlyList<string> Key { get; init; }

    public required List<List<KeyValuePair<string, object?>>> Records { get; init; }

    /// <summary>
    /// Serves as the output file name and as the source of the cipher vector, so renaming a table
    /// changes both. `Item` gives `ItemMaster`, 10 bytes, which the writer fills up to 16.
    /// </summary>
    public string Marker => Table + "Master";

    public static MasterFixture Parse(string json, string source)
    {
        using JsonDocument document = JsonDocument.Parse(json, new JsonDocumentOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        });
        JsonElement root = document.RootElement;
        string table = root.TryGetProperty("table", out JsonElement t) && t.ValueKind == JsonValueKind.String
            ? t.GetString()!
            : throw new InvalidDataException($"{source}: no \"table\" name");
        // The kind is tested first because `GetArrayLength` throws on anything but an array. The
        // limit of three matches the writer, which uses one part as it is and packs two or three.
        if (!root.TryGetProperty("key", out JsonElement k) || k.ValueKind != JsonValueKind.Array
            || k.GetArrayLength() is < 1 or > 3)
        {
            throw new InvalidDataException($"{source}: \"key\" must list one to three fields");
        }
        var key = k.EnumerateArray().Select(e => e.GetString() ?? "").ToList();
        if (!root.TryGetProperty("records", out JsonElement r) || r.ValueKind != JsonValueKind.Array)
        {
            throw new InvalidDataException($"{source}: no \"records\" array");
        }
        var records = new List<List<KeyValuePair<string, object?>>>();
        foreach (JsonElement record in r.EnumerateArray())
        {
            if (record.ValueKind != JsonValueKind.Object)
            {
                // The record is added only after its fields are read, so `records.Count` is its
                // zero-based index, as in the writer's messages.
                throw new InvalidDataException($"{source}: record {records.Count} is not an object");
            }
            var fields = new List<KeyValuePair<string, object?>>();
            foreach (JsonProperty field in record.EnumerateObject())
            {
                fields.Add(new(field.Name, Value(field.Value, $"{source}: record {records.Count} field {field.Name}")));
            }
            records.Add(fields);
        }
        return new MasterFixture { Table = table, Key = key, Records = records };
    }

    private static object? Value(JsonElement value, string where)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Null:
                return null;
            case JsonValueKind.String:
                return value.GetString();
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            case JsonValueKind.Number:
                string raw = value.GetRawText();
                // The spelling decides the type, so the raw text is needed: `5` becomes a long,
                // while `5.0` and `5e0` become a `FixtureFloat`. The writer encodes the two
                // differently, so a whole number in a float field must keep its decimal point.
                if (raw.IndexOfAny(['.', 'e', 'E']) >= 0)
                {
                    return new FixtureFloat(float.Parse(raw, NumberStyles.Float, CultureInfo.InvariantCulture));
                }
                // 9223372036854775807 is the largest value taken; one more is refused, not
                // rounded.
                return long.TryParse(raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out long l)
                    ? l
                    : throw new InvalidDataException($"{where}: {raw} is out of the 64-bit range");
            default:
                throw new InvalidDataException($"{where}: arrays and objects are not master values");
        }
    }
}
