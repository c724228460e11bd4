using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Vorn.Engine;

/// <summary>
/// JSON for plain records: the public instance fields of a class or struct, base-class fields first and
/// each class's fields in declaration order, written compactly. Fields of bool, integer (8 to 64 bits,
/// signed or unsigned), float, double, decimal, string, enum (as its number), nested record, List&lt;T&gt; and
/// one-dimensional array types are carried; fields of other types are left out.
/// <para>Writing: an unset text is written as "", an unset nested record as its default instance, an unset
/// list or array as [].</para>
/// <para>Reading: the text must be an object. Members that name no field are ignored; fields without a
/// member keep their values; a nested record that already exists is filled in place; lists and arrays are
/// replaced; a null element of a list of records, texts or lists is refused (a null number or boolean reads as its
/// default). A value that does not fit its field throws <see cref="JsonFormatException"/>.</para>
/// </summary>
public static class RecordJson
{
    // An unset nested record is written as its default instance; a type that contains itself stops here.
    private const int DefaultInstanceDepth = 8;
    private const int MaxDepth = 128;
    private static readonly JsonReaderOptions ReaderOptions = new() { MaxDepth = MaxDepth };

    public static string ToJson(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var type = RecordType.Of(record.GetType());
        if (type.Kind != RecordKind.Record)
            throw new ArgumentException("Only a record (class or struct with public fields) can be written, not " + record.GetType().Name);
        var sb = new StringBuilder();
        WriteRecord(sb, record, type, 0, 0);
        return sb.ToString();
    }

    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T));

    public static object FromJson(string json, Type type)
    {
        var rt = RecordType.Of(type);
        if (rt.Kind != RecordKind.Record)
            throw new ArgumentException("Only a record (class or struct with public fields) can be read, not " + type.Name);
        var target = rt.Create();
        Overwrite(json, target, rt);
        return target;
    }

    /// <summary>Fills an existing record from the JSON text in place (a boxed struct is filled in its box).</summary>
    public static void FromJsonOverwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var rt = RecordType.Of(target.GetType());
        if (rt.Kind != RecordKind.Record)
            throw new ArgumentException("Only a record (class or struct with public fields) can be filled, not " + target.GetType().Name);
        Overwrite(json, target, rt);
    }

    private static void Overwrite(string json, object target, RecordType type)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (string.IsNullOrWhiteSpace(json)) throw new JsonFormatException("JSON text is empty");
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json), ReaderOptions);
        try
        {
            if (!reader.Read()) throw new JsonFormatException("JSON text is empty");
            if (reader.TokenType != JsonTokenType.StartObject)
                throw new JsonFormatException("JSON text must be an object to fill a record, not " + Describe(reader.TokenType));
            ReadRecordInto(ref reader, target, type);
            if (reader.Read()) throw new JsonFormatException("JSON text has content after its object");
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

    // ---- writing ----

    private static void WriteRecord(StringBuilder sb, object record, RecordType type, int depth, int defaultDepth)
    {
        if (depth > MaxDepth) throw new InvalidOperationException("Record nests too deeply (a cycle?) at " + type.Type.Name);
        sb.Append('{');
        bool first = true;
        foreach (var field in type.Layout.Fields)
        {
            if (!first) sb.Append(',');
            first = false;
            JsonText.WriteString(sb, field.Name);
            sb.Append(':');
            WriteValue(sb, field.Info.GetValue(record), field.Type, depth + 1, defaultDepth);
        }
        sb.Append('}');
    }

    private static void WriteValue(StringBuilder sb, object? value, RecordType type, int depth, int defaultDepth)
    {
        switch (type.Kind)
        {
            case RecordKind.String:
                JsonText.WriteString(sb, (string?)value ?? "");
                return;
            case RecordKind.Record:
                if (value == null)
                {
                    if (defaultDepth >= DefaultInstanceDepth) { sb.Append("{}"); return; }
                    WriteRecord(sb, type.Create(), type, depth, defaultDepth + 1);
                }
                else WriteRecord(sb, value, type, depth, defaultDepth);
                return;
            case RecordKind.List:
            case RecordKind.Array:
                sb.Append('[');
                if (value != null)
                {
                    bool first = true;
                    var element = type.ElementType;
                    foreach (var item in (IEnumerable)value)
                    {
                        if (!first) sb.Append(',');
                        first = false;
                        WriteValue(sb, item, element, depth + 1, defaultDepth);
                    }
                }
                sb.Append(']');
                return;
            case RecordKind.Enum:
                sb.Append(Convert.ToDecimal(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture));
                return;
            default:
                JsonText.TryWritePrimitive(sb, value);
                return;
        }
    }

    // ---- reading ----

    private static void ReadRecordInto(ref Utf8JsonReader reader, object target, RecordType type)
    {
        var layout = type.Layout;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var field = layout.Find(reader.GetString()!);
            reader.Read();
            if (field == null)
            {
                reader.Skip();
                continue;
            }
            try
            {
                var current = field.Info.GetValue(target);
                field.Info.SetValue(target, ReadValue(ref reader, field.Type, current));
            }
            catch (JsonFormatException e)
            {
                // Nested failures name the whole path: Member "team.name": ...
                const string prefix = "Member \"";
                string message = e.Message.StartsWith(prefix, StringComparison.Ordinal)
                    ? prefix + field.Name + "." + e.Message[prefix.Length..]
                    : prefix + field.Name + "\": " + e.Message;
                throw new JsonFormatException(message, e);
            }
        }
    }

    private static object? ReadValue(ref Utf8JsonReader reader, RecordType type, object? current)
    {
        var token = reader.TokenType;
        if (token == JsonTokenType.Null) return type.Type.IsValueType ? current : null;
        switch (type.Kind)
        {
            case RecordKind.Bool:
                if (token == JsonTokenType.True) return true;
                if (token == JsonTokenType.False) return false;
                throw Mismatch("a boolean", token);
            case RecordKind.String:
                if (token == JsonTokenType.String) return reader.GetString();
                if (token is JsonTokenType.Number or JsonTokenType.True or JsonTokenType.False)
                    return Encoding.UTF8.GetString(reader.ValueSpan);
                throw Mismatch("a text", token);
            case RecordKind.Single:
            case RecordKind.Double:
            case RecordKind.Decimal:
                return ReadReal(ref reader, type.Kind);
            case RecordKind.Enum:
                return Enum.ToObject(type.Type, ReadInteger(ref reader, RecordType.Of(Enum.GetUnderlyingType(type.Type)).Kind));
            case RecordKind.Record:
            {
                if (token != JsonTokenType.StartObject) throw Mismatch("an object", token);
                var target = current ?? type.Create();
                ReadRecordInto(ref reader, target, type);
                return target;
            }
            case RecordKind.List:
            case RecordKind.Array:
            {
                if (token != JsonTokenType.StartArray) throw Mismatch("an array", token);
                var element = type.ElementType;
                var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element.Type))!;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    // A null record, text or list inside a list is malformed: readers of the list may rely on every element being there.
                    if (reader.TokenType == JsonTokenType.Null && !element.Type.IsValueType)
                        throw new JsonFormatException("element " + list.Count.ToString(CultureInfo.InvariantCulture) + " of the list is null");
                    list.Add(ReadValue(ref reader, element, null) ?? (element.Type.IsValueType ? Activator.CreateInstance(element.Type) : null));
                }
                if (type.Kind == RecordKind.List) return list;
                var array = Array.CreateInstance(element.Type, list.Count);
                list.CopyTo(array, 0);
                return array;
            }
            default:
                return ReadInteger(ref reader, type.Kind);
        }
    }

    private static object ReadInteger(ref Utf8JsonReader reader, RecordKind kind)
    {
        if (reader.TokenType != JsonTokenType.Number) throw Mismatch("an integer", reader.TokenType);
        object? value = kind switch
        {
            RecordKind.SByte => reader.TryGetSByte(out var v) ? v : null,
            RecordKind.Byte => reader.TryGetByte(out var v) ? v : null,
            RecordKind.Int16 => reader.TryGetInt16(out var v) ? v : null,
            RecordKind.UInt16 => reader.TryGetUInt16(out var v) ? v : null,
            RecordKind.Int32 => reader.TryGetInt32(out var v) ? v : null,
            RecordKind.UInt32 => reader.TryGetUInt32(out var v) ? v : null,
            RecordKind.Int64 => reader.TryGetInt64(out var v) ? v : null,
            RecordKind.UInt64 => reader.TryGetUInt64(out var v) ? v : null,
            _ => null,
        };
        if (value != null) return value;
        // A whole number written with a fraction or exponent (3.0, 1e3) is still that number.
        if (reader.TryGetDecimal(out var d) && d == decimal.Truncate(d))
        {
            try
            {
                return kind switch
                {
                    RecordKind.SByte => (object)decimal.ToSByte(d),
                    RecordKind.Byte => decimal.ToByte(d),
                    RecordKind.Int16 => decimal.ToInt16(d),
                    RecordKind.UInt16 => decimal.ToUInt16(d),
                    RecordKind.Int32 => decimal.ToInt32(d),
                    RecordKind.UInt32 => decimal.ToUInt32(d),
                    RecordKind.Int64 => decimal.ToInt64(d),
                    _ => decimal.ToUInt64(d),
                };
            }
            catch (OverflowException) { }
        }
        throw new JsonFormatException("the number " + Encoding.UTF8.GetString(reader.ValueSpan) + " does not fit a field of " + kind);
    }

    private static object ReadReal(ref Utf8JsonReader reader, RecordKind kind)
    {
        if (reader.TokenType == JsonTokenType.String && kind != RecordKind.Decimal)
        {
            double named = reader.GetString() switch
            {
                "NaN" => double.NaN,
                "Infinity" => double.PositiveInfinity,
                "-Infinity" => double.NegativeInfinity,
                _ => throw Mismatch("a number", JsonTokenType.String),
            };
            return kind == RecordKind.Single ? (float)named : named;
        }
        if (reader.TokenType != JsonTokenType.Number) throw Mismatch("a number", reader.TokenType);
        return kind switch
        {
            RecordKind.Single => (float)reader.GetDouble(),
            RecordKind.Double => reader.GetDouble(),
            _ => reader.TryGetDecimal(out var m) ? m
                : throw new JsonFormatException("the number " + Encoding.UTF8.GetString(reader.ValueSpan) + " does not fit a decimal"),
        };
    }

    private static JsonFormatException Mismatch(string expected, JsonTokenType token) =>
        new("expected " + expected + ", found " + Describe(token));

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "a text",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        _ => token.ToString(),
    };
}
