using System.Collections;
using System.Text;
using System.Text.Json;

namespace Vorn.Engine;

/// <summary>
/// The general JSON reader and writer for free-form documents. Objects are read as <see cref="JsonMap"/>
/// (members in document order), arrays as <c>List&lt;object?&gt;</c>, integers as long, other numbers as
/// double, plus string, bool and null.
/// </summary>
public static class Json
{
    private static readonly JsonReaderOptions ReaderOptions = new() { MaxDepth = 256 };

    /// <summary>Parses a JSON text; throws <see cref="JsonFormatException"/> when it is malformed.</summary>
    public static object? Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Parse(Encoding.UTF8.GetBytes(text));
    }

    /// <summary>Parses UTF-8 JSON bytes; throws <see cref="JsonFormatException"/> when they are malformed.</summary>
    public static object? Parse(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Trim(" \t\r\n"u8).IsEmpty) throw new JsonFormatException("JSON text is empty");
        var reader = new Utf8JsonReader(utf8, ReaderOptions);
        try
        {
            if (!reader.Read()) throw new JsonFormatException("JSON text is empty");
            var value = ReadValue(ref reader);
            if (reader.Read()) throw new JsonFormatException("JSON text has content after its value");
            return value;
        }
        catch (JsonException e)
        {
            throw new JsonFormatException("Malformed JSON: " + e.Message, e);
        }
        catch (InvalidOperationException e)
        {
            // The reader's refusal of a text it cannot decode, such as an escape that forms a lone surrogate.
            throw new JsonFormatException("Malformed JSON: " + e.Message, e);
        }
    }

    /// <summary>Parses a JSON text; false (with the reason) when it is malformed.</summary>
    public static bool TryParse(string text, out object? value, out string? error)
    {
        try
        {
            value = Parse(text);
            error = null;
            return true;
        }
        catch (JsonFormatException e)
        {
            value = null;
            error = e.Message;
            return false;
        }
    }

    internal static object? ReadValue(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var map = new JsonMap();
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    string name = reader.GetString()!;
                    reader.Read();
                    map[name] = ReadValue(ref reader);
                }
                return map;
            }
            case JsonTokenType.StartArray:
            {
                var list = new List<object?>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    list.Add(ReadValue(ref reader));
                return list;
            }
            case JsonTokenType.String: return reader.GetString();
            case JsonTokenType.Number: return ReadNumber(ref reader);
            case JsonTokenType.True: return true;
            case JsonTokenType.False: return false;
            case JsonTokenType.Null: return null;
            default: throw new JsonFormatException("Unexpected JSON token " + reader.TokenType);
        }
    }

    private static object ReadNumber(ref Utf8JsonReader reader)
    {
        var raw = reader.ValueSpan;
        if (raw.IndexOfAny((byte)'.', (byte)'e', (byte)'E') < 0 && reader.TryGetInt64(out long l)) return l;
        return reader.GetDouble();
    }

    /// <summary>Writes a value as compact JSON: maps and dictionaries as objects (in their own order),
    /// other sequences as arrays, primitives as themselves.</summary>
    public static string Write(object? value)
    {
        var sb = new StringBuilder();
        Write(sb, value, 0);
        return sb.ToString();
    }

    private static void Write(StringBuilder sb, object? value, int depth)
    {
        if (depth > 256) throw new InvalidOperationException("JSON value nests too deeply (a cycle?)");
        if (JsonText.TryWritePrimitive(sb, value)) return;
        switch (value)
        {
            case IEnumerable<KeyValuePair<string, object?>> members:
                WriteMembers(sb, members.Select(m => (m.Key, m.Value)), depth);
                return;
            case IDictionary dict:
                WriteMembers(sb, dict.Keys.Cast<object>().Select(k => (Convert.ToString(k, System.Globalization.CultureInfo.InvariantCulture) ?? "", dict[k])), depth);
                return;
            case IEnumerable items:
                sb.Append('[');
                bool first = true;
                foreach (var item in items)
                {
                    if (!first) sb.Append(',');
                    first = false;
                    Write(sb, item, depth + 1);
                }
                sb.Append(']');
                return;
            default:
                throw new ArgumentException("Cannot write a value of type " + value!.GetType().Name + " as free-form JSON");
        }
    }

    private static void WriteMembers(StringBuilder sb, IEnumerable<(string Key, object? Value)> members, int depth)
    {
        sb.Append('{');
        bool first = true;
        foreach (var (key, item) in members)
        {
            if (!first) sb.Append(',');
            first = false;
            JsonText.WriteString(sb, key);
            sb.Append(':');
            Write(sb, item, depth + 1);
        }
        sb.Append('}');
    }
}
