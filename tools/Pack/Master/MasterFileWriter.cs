using System.Buffers;
using System.Security.Cryptography;
using System.Text;
using MessagePack;

namespace Pack.Master;

/// <summary>
/// Writes master files: one MessagePack map from primary key to record (each record a map from
/// field name to value), enciphered with AES-128-CBC under the master file key, the 16-byte
/// vector in front. Written from the file format alone, sharing no code with the client.
/// </summary>
public sealed class MasterFileWriter
{
    /// <summary>The base text and mask of the file key the client is built with.</summary>
    public const string DEFAULT_SECRET = "kT7#qLm9Wz2!rXe4";
    public const int DEFAULT_XOR = 0xA7;

    public string Secret { get; init; } = DEFAULT_SECRET;

    public int Xor { get; init; } = DEFAULT_XOR;

    /// <summary>The key text: even positions XORed with the mask, odd ones with the mask shifted left by one.</summary>
    public static string DeriveKeyText(string secret, int xor)
    {
        var sb = new StringBuilder(secret.Length);
        for (int i = 0; i < secret.Length; i++)
        {
            int mask = (i & 1) == 0 ? xor : xor << 1;
            sb.Append((char)((secret[i] & 0xFF) ^ mask));
        }
        return sb.ToString();
    }

    /// <summary>A text's UTF-8 bytes in 16 bytes: cut after 16, zero-filled when shorter.</summary>
    public static byte[] Block16(string text)
    {
        byte[] block = new byte[16];
        byte[] utf8 = Encoding.UTF8.GetBytes(text);
        Buffer.BlockCopy(utf8, 0, block, 0, Math.Min(16, utf8.Length));
        return block;
    }

    public static long PackTwo(long a, long b) => (a & 0x7FFFFFFFL) | ((b & 0x7FFFFFFFL) << 32);

    public static long PackThree(long a, long b, long c) => (a & 0x7FFFL) | ((b & 0x7FFFL) << 16) | ((c & 0x7FFFL) << 32);

    /// <summary>The plain MessagePack bytes of a table.</summary>
    public static byte[] Plain(MasterFixture fixture)
    {
        var buffer = new ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(buffer);
        writer.WriteMapHeader(fixture.Records.Count);
        var seen = new HashSet<object>(KeyComparer.Instance);
        for (int i = 0; i < fixture.Records.Count; i++)
        {
            List<KeyValuePair<string, object?>> record = fixture.Records[i];
            object key = Key(fixture, record, i);
            if (!seen.Add(key))
            {
                throw new InvalidDataException($"{fixture.Table}: record {i} repeats the key {key}");
            }
            if (key is string text)
            {
                writer.Write(text);
            }
            else
            {
                writer.Write((long)key);
            }
            writer.WriteMapHeader(record.Count);
            foreach (var (name, value) in record)
            {
                writer.Write(name);
                WriteValue(ref writer, value);
            }
        }
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Enciphers plain bytes; the vector is the file marker's UTF-8 bytes.</summary>
    public byte[] Encrypt(byte[] plain, string marker)
    {
        byte[] iv = Block16(marker);
        using Aes aes = Aes.Create();
        aes.Key = Block16(DeriveKeyText(Secret, Xor));
        byte[] cipher = aes.EncryptCbc(plain, iv, PaddingMode.PKCS7);
        byte[] file = new byte[iv.Length + cipher.Length];
        iv.CopyTo(file, 0);
        cipher.CopyTo(file, iv.Length);
        return file;
    }

    public byte[] File(MasterFixture fixture) => Encrypt(Plain(fixture), fixture.Marker);

    /// <summary>The path of a table's file under an output folder.</summary>
    public static string PathUnder(string outFolder, string marker)
        => Path.Combine(outFolder, "Assets", "Vorn", "Master", marker + ".bytes");

    private static object Key(MasterFixture fixture, List<KeyValuePair<string, object?>> record, int index)
    {
        object?[] parts = fixture.Key.Select(name =>
        {
            foreach (var (n, v) in record)
            {
                if (n == name)
                {
                    return v;
                }
            }
            throw new InvalidDataException($"{fixture.Table}: record {index} has no key field {name}");
        }).ToArray();
        if (parts.Length == 1)
        {
            return parts[0] switch
            {
                string s => s,
                long l => l,
                _ => throw new InvalidDataException($"{fixture.Table}: record {index} key {fixture.Key[0]} is neither an integer nor a text"),
            };
        }
        long[] numbers = parts.Select(p => p is long l
            ? l
            : throw new InvalidDataException($"{fixture.Table}: record {index} has a key part that is not an integer")).ToArray();
        return numbers.Length == 2 ? PackTwo(numbers[0], numbers[1]) : PackThree(numbers[0], numbers[1], numbers[2]);
    }

    private static void WriteValue(ref MessagePackWriter writer, object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteNil();
                break;
            case long l:
                writer.Write(l);
                break;
            case FixtureFloat f:
                writer.Write(f.Value);
                break;
            case string s:
                writer.Write(s);
                break;
            case bool b:
                writer.Write(b);
                break;
            default:
                throw new InvalidDataException($"unsupported value {value.GetType().Name}");
        }
    }

    /// <summary>
    /// Keys as equal as the values say, hashed so that packed keys spread: a boxed long's own hash folds its halves
    /// together, so keys of alike parts would fall on a few hash values and make a large table quadratic to write.
    /// </summary>
    private sealed class KeyComparer : IEqualityComparer<object>
    {
        public static readonly KeyComparer Instance = new();

        public new bool Equals(object? x, object? y) => object.Equals(x, y);

        public int GetHashCode(object key) => key is long l ? HashCode.Combine((int)l, (int)(l >> 32)) : key.GetHashCode();
    }
}
