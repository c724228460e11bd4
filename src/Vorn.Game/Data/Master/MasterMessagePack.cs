using System.Buffers;
using MessagePack;
using MessagePack.Formatters;
using MessagePack.Resolvers;

/// <summary>
/// The master file codec: a 16-byte vector, then AES-128-CBC over one MessagePack map from
/// primary key to record, each record a map from field name to value.
/// </summary>
public static class MasterMessagePack
{
    /// <summary>Built-in default of the file key's base text; the build settings may replace it.</summary>
    public const string SECRET_KEY = "kT7#qLm9Wz2!rXe4";

    /// <summary>Built-in default of the file key's one-byte mask; the build settings may replace it.</summary>
    public const int XOR = 0xA7;

    /// <summary>The base text of the file key in use: the build setting.</summary>
    public static string SecretKey => Applet.BuildSettings.Current.MasterSecretKey;

    /// <summary>The mask of the file key in use: the build setting.</summary>
    public static int Xor => Applet.BuildSettings.Current.MasterKeyMask;

    private static readonly object s_initLock = new();
    private static volatile MessagePackSerializerOptions? m_context;

    /// <summary>The shared serializer context; created on first use.</summary>
    public static MessagePackSerializerOptions Context
    {
        get
        {
            Initialize();
            return m_context!;
        }
    }

    /// <summary>Creates the shared serializer context once: records as maps by field name.</summary>
    public static void Initialize()
    {
        if (m_context is not null)
        {
            return;
        }
        lock (s_initLock)
        {
            if (m_context is not null)
            {
                return;
            }
            MessagePackSerializerOptions options = ContractlessStandardResolver.Options
                .WithSecurity(MessagePackSecurity.UntrustedData);
            // Read the build settings here, on the main thread, before workers derive the key from them.
            _ = SecretKey;
            // Prepare the scalar serializers before any worker decodes with the context.
            options.Resolver.GetFormatterWithVerify<int>();
            options.Resolver.GetFormatterWithVerify<long>();
            options.Resolver.GetFormatterWithVerify<float>();
            m_context = options;
        }
    }

    /// <summary>
    /// The key text: each character of the base text XORed with the mask at even positions and with
    /// the mask shifted left by one bit at odd positions.
    /// </summary>
    public static string GenerateEncryptionKey(string baseText, int mask)
    {
        var chars = new char[baseText.Length];
        for (int i = 0; i < baseText.Length; i++)
        {
            int value = baseText[i] & 0xFF;
            int m = (i % 2 == 0) ? mask : (mask << 1);
            chars[i] = (char)(value ^ m);
        }
        return new string(chars);
    }

    /// <summary>The plain bytes of a master file; a wrong key or damaged file throws.</summary>
    public static byte[] Decrypt(byte[] bytes) => DecryptToMemory(bytes).ToArray();

    /// <summary>The plain bytes in the decryptor's own buffer, sized once from the file (no copy).</summary>
    private static ReadOnlyMemory<byte> DecryptToMemory(byte[] bytes)
    {
        string key = GenerateEncryptionKey(SecretKey, Xor);
        var output = new MemoryStream(bytes.Length);
        using (var input = new MemoryStream(bytes, writable: false))
        {
            FileEncryptor.Decrypt(input, output, key);
        }
        return output.TryGetBuffer(out ArraySegment<byte> plain) ? plain : output.ToArray();
    }

    /// <summary>Decrypts the file and decodes it as one MessagePack value of type T.</summary>
    public static T Unpack<T>(byte[]? bytes)
    {
        var reader = new MessagePackReader(DecryptToMemory(Require(bytes)));
        T value = Context.Resolver.GetFormatterWithVerify<T>().Deserialize(ref reader, Context);
        RequireEnd(ref reader);
        return value;
    }

    /// <summary>
    /// Decrypts the file and decodes its key-to-record map, keeping the entries in the order in which
    /// they stand in the file.
    /// </summary>
    public static List<KeyValuePair<K, R>> UnpackTable<K, R>(byte[]? bytes) where K : notnull
    {
        return DecodeTable<K, R>(DecryptToMemory(Require(bytes)));
    }

    /// <summary>Decodes plain bytes holding a key-to-record map, in file order.</summary>
    public static List<KeyValuePair<K, R>> DecodeTable<K, R>(ReadOnlyMemory<byte> plain) where K : notnull
    {
        MessagePackSerializerOptions options = Context;
        IMessagePackFormatter<R> formatter = options.Resolver.GetFormatterWithVerify<R>();
        var reader = new MessagePackReader(plain);
        if (reader.NextMessagePackType != MessagePackType.Map)
        {
            throw new MessagePackSerializationException($"The file holds a {reader.NextMessagePackType}, not a map.");
        }
        int count = reader.ReadMapHeader();
        options.Security.DepthStep(ref reader);
        var entries = new List<KeyValuePair<K, R>>(Math.Min(count, 1 << 16));
        for (int i = 0; i < count; i++)
        {
            K key = ReadKey<K>(ref reader);
            if (reader.NextMessagePackType != MessagePackType.Map)
            {
                throw new MessagePackSerializationException($"The record under key {key} is a {reader.NextMessagePackType}, not a map.");
            }
            R record = formatter.Deserialize(ref reader, options)
                ?? throw new MessagePackSerializationException($"The record under key {key} is nil.");
            entries.Add(new KeyValuePair<K, R>(key, record));
        }
        reader.Depth--;
        RequireEnd(ref reader);
        return entries;
    }

    private static K ReadKey<K>(ref MessagePackReader reader)
    {
        if (typeof(K) == typeof(int))
        {
            int key = reader.ReadInt32();
            return (K)(object)key;
        }
        if (typeof(K) == typeof(long))
        {
            long key = reader.ReadInt64();
            return (K)(object)key;
        }
        if (typeof(K) == typeof(string))
        {
            string key = reader.ReadString() ?? throw new MessagePackSerializationException("A record key is nil.");
            return (K)(object)key;
        }
        throw new NotSupportedException($"Master tables are keyed by int, long or string, not {typeof(K).Name}.");
    }

    private static byte[] Require(byte[]? bytes)
        => bytes is { Length: > 0 } ? bytes : throw new InvalidDataException("No file bytes.");

    private static void RequireEnd(ref MessagePackReader reader)
    {
        if (!reader.End)
        {
            throw new MessagePackSerializationException("Data follows the file's value.");
        }
    }
}
