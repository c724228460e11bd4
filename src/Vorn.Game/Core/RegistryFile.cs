using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

/// <summary>
/// The stored-settings file "vornreg.ini": one length-prefixed text (the UTF-8 byte count as a
/// 7-bit-group variable-length integer, lowest group first, then the bytes) holding the Base64
/// cipher text of a compact JSON object {"m_keys":[...],"m_values":[...]}.
/// </summary>
public static class RegistryFile
{
    public const string FILE_NAME = "vornreg.ini";

    private static readonly JsonWriterOptions s_writerOptions = new()
    {
        // Keys and values are written as they are (CJK too), as the settings file always held them.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    /// <summary>Encrypts <paramref name="text"/> and writes it as the file's one length-prefixed text.</summary>
    public static byte[] EncodeText(string text, string key) => LengthPrefixed(Applet.Cryptor.Encrypt(text, key));

    /// <summary>Reads the one length-prefixed text of a file's bytes and decrypts it.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a readable settings text under this key.</exception>
    public static string DecodeText(byte[] bytes, string key)
    {
        string base64;
        try
        {
            using var reader = new BinaryReader(new MemoryStream(bytes, writable: false), new UTF8Encoding(false, true));
            var length = reader.Read7BitEncodedInt();
            if (length < 0 || length > bytes.Length - reader.BaseStream.Position)
                throw new InvalidDataException($"the text claims {length} bytes but the file holds {bytes.Length - reader.BaseStream.Position}");
            base64 = Encoding.UTF8.GetString(reader.ReadBytes(length));
        }
        catch (Exception ex) when (ex is EndOfStreamException or FormatException)
        {
            throw new InvalidDataException("the length prefix is damaged: " + ex.Message, ex);
        }
        try
        {
            return Applet.Cryptor.Decrypt(base64, key);
        }
        catch (Exception ex) when (ex is FormatException or System.Security.Cryptography.CryptographicException or ArgumentException)
        {
            throw new InvalidDataException("the text does not decrypt: " + ex.Message, ex);
        }
    }

    /// <summary>The compact JSON of the two parallel lists, "m_keys" first.</summary>
    public static string ToJson(IReadOnlyList<string> keys, IReadOnlyList<string> values)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, s_writerOptions))
        {
            writer.WriteStartObject();
            WriteArray(writer, "m_keys", keys);
            WriteArray(writer, "m_values", values);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Reads the two lists back. A missing member reads as an empty list (a record reader keeps the
    /// buffer it had); entries that are not texts make the document unreadable.
    /// </summary>
    /// <exception cref="InvalidDataException">Not JSON, or not the shape of a settings text.</exception>
    public static (List<string> Keys, List<string> Values) FromJson(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("the settings text is not a JSON object");
            return (ReadArray(doc.RootElement, "m_keys"), ReadArray(doc.RootElement, "m_values"));
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException("the settings text is not JSON: " + ex.Message, ex);
        }
        catch (InvalidOperationException ex)
        {
            // A text escape that forms a lone surrogate parses but cannot be read as a string.
            throw new InvalidDataException("the settings text holds a text that cannot be read: " + ex.Message, ex);
        }
    }

    /// <summary>
    /// Pairs the lists in order. Lists of different lengths give no entry at all. A key that
    /// repeats (never written by the game) keeps its first value; later repeats are skipped.
    /// </summary>
    public static List<KeyValuePair<string, string>> Pair(IReadOnlyList<string> keys, IReadOnlyList<string> values)
    {
        var pairs = new List<KeyValuePair<string, string>>();
        if (keys.Count != values.Count)
            return pairs;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < keys.Count; i++)
            if (seen.Add(keys[i]))
                pairs.Add(new(keys[i], values[i]));
        return pairs;
    }

    private static byte[] LengthPrefixed(string text)
    {
        using var buffer = new MemoryStream();
        using (var writer = new BinaryWriter(buffer, new UTF8Encoding(false)))
            writer.Write(text); // BinaryWriter's string form is exactly the 7-bit-group length prefix + UTF-8 bytes
        return buffer.ToArray();
    }

    private static void WriteArray(Utf8JsonWriter writer, string name, IReadOnlyList<string> items)
    {
        writer.WriteStartArray(name);
        foreach (var item in items)
            writer.WriteStringValue(item);
        writer.WriteEndArray();
    }

    private static List<string> ReadArray(JsonElement root, string name)
    {
        var list = new List<string>();
        if (!root.TryGetProperty(name, out var array) || array.ValueKind == JsonValueKind.Null)
            return list;
        if (array.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException($"\"{name}\" is not an array");
        foreach (var item in array.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String)
                throw new InvalidDataException($"\"{name}\" holds a {item.ValueKind} where a text belongs");
            list.Add(item.GetString()!);
        }
        return list;
    }
}
