using System.Buffers;
using System.Runtime.InteropServices;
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
    public static byte[] Decrypt(byte[] bytes)
    {
        using PlainBytes plain = DecryptPooled(bytes);
        return plain.Memory.ToArray();
    }

    /// <summary>
    /// The plain bytes of a file in a pooled buffer, deciphered in one pass: decoding copies what it keeps, so the
    /// buffer goes back to the pool as soon as the decode is done.
    /// </summary>
    private readonly struct PlainBytes(byte[] buffer, int length) : IDisposable
    {
        public ReadOnlyMemory<byte> Memory => new(buffer, 0, length);

        public void Dispose() => ArrayPool<byte>.Shared.Return(buffer);
    }

    private static PlainBytes DecryptPooled(ReadOnlySpan<byte> bytes)
    {
        string key = GenerateEncryptionKey(SecretKey, Xor);
        byte[] buffer = ArrayPool<byte>.Shared.Rent(Math.Max(1, bytes.Length - FileEncryptor.IV_LENGTH));
        try
        {
            return new PlainBytes(buffer, FileEncryptor.Decrypt(bytes, buffer, key));
        }
        catch
        {
            ArrayPool<byte>.Shared.Return(buffer);
            throw;
        }
    }

    /// <summary>Decrypts the file and decodes it as one MessagePack value of type T.</summary>
    public static T Unpack<T>(byte[]? bytes)
    {
        using PlainBytes plain = DecryptPooled(Require(bytes));
        var reader = new MessagePackReader(plain.Memory);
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
        using PlainBytes plain = DecryptPooled(Require(bytes));
        return DecodeTable<K, R>(plain.Memory);
    }

    /// <summary>
    /// Decrypts the file and decodes its key-to-record map straight into a table's lookup and its file order. A key
    /// that stands twice keeps its first place in the file order and its last record.
    /// </summary>
    public static void UnpackTableInto<K, R>(ReadOnlySpan<byte> file, Dictionary<K, R> table, List<R> order) where K : notnull where R : class
    {
        if (file.IsEmpty)
        {
            throw new InvalidDataException("No file bytes.");
        }
        using PlainBytes plain = DecryptPooled(file);
        var sink = new TableSink<K, R>(table, order);
        Decode<K, R, TableSink<K, R>>(plain.Memory, ref sink);
    }

    /// <summary>Decodes plain bytes holding a key-to-record map, in file order.</summary>
    public static List<KeyValuePair<K, R>> DecodeTable<K, R>(ReadOnlyMemory<byte> plain) where K : notnull
    {
        var sink = new ListSink<K, R>();
        Decode<K, R, ListSink<K, R>>(plain, ref sink);
        return sink.Entries;
    }

    private interface IEntrySink<K, R>
    {
        void Reserve(int count);

        void Add(K key, R record);
    }

    private struct ListSink<K, R> : IEntrySink<K, R>
    {
        public List<KeyValuePair<K, R>> Entries;

        public void Reserve(int count) => Entries = new List<KeyValuePair<K, R>>(count);

        public void Add(K key, R record) => Entries.Add(new KeyValuePair<K, R>(key, record));
    }

    private struct TableSink<K, R>(Dictionary<K, R> table, List<R> order) : IEntrySink<K, R> where K : notnull where R : class
    {
        // Where each record stands in the file order; made only once a key repeats, which a sound file never does.
        private Dictionary<R, int>? m_places;

        public void Reserve(int count)
        {
            table.EnsureCapacity(count);
            order.Capacity = Math.Max(order.Capacity, count);
        }

        public void Add(K key, R record)
        {
            ref R? slot = ref CollectionsMarshal.GetValueRefOrAddDefault(table, key, out bool exists);
            if (!exists)
            {
                slot = record;
                order.Add(record);
                m_places?.Add(record, order.Count - 1);
                return;
            }
            if (m_places is null)
            {
                m_places = new Dictionary<R, int>(order.Count, ReferenceEqualityComparer.Instance);
                for (int i = 0; i < order.Count; i++)
                {
                    m_places[order[i]] = i;
                }
            }
            int at = m_places[slot!];
            m_places.Remove(slot!);
            order[at] = record;
            m_places[record] = at;
            slot = record;
        }
    }

    private static void Decode<K, R, TSink>(ReadOnlyMemory<byte> plain, ref TSink sink) where K : notnull where TSink : struct, IEntrySink<K, R>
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
        // The count comes from the file: it sizes the room only as far as bytes of real records could hold that many.
        sink.Reserve(Math.Min(count, plain.Length / 16));
        for (int i = 0; i < count; i++)
        {
            K key = ReadKey<K>(ref reader);
            if (reader.NextMessagePackType != MessagePackType.Map)
            {
                throw new MessagePackSerializationException($"The record under key {key} is a {reader.NextMessagePackType}, not a map.");
            }
            R record = formatter.Deserialize(ref reader, options)
                ?? throw new MessagePackSerializationException($"The record under key {key} is nil.");
            sink.Add(key, record);
        }
        reader.Depth--;
        RequireEnd(ref reader);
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
