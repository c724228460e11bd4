using System.Security.Cryptography;
using System.Text;

/// <summary>
/// Enciphers and deciphers a whole stream with AES-128-CBC and PKCS7 padding, the 16-byte
/// initialisation vector stored in front of the enciphered data. Safe to call from several worker
/// tasks at once, each with its own streams and buffers.
/// </summary>
public static class FileEncryptor
{
    public const int KEY_LENGTH = 16;
    public const int IV_LENGTH = 16;

    /// <summary>The UTF-8 bytes of the text in an array of the given length: cut after it, or zero-filled.</summary>
    public static byte[] GenerateBytes(string text, int length)
    {
        byte[] utf8 = Encoding.UTF8.GetBytes(text);
        byte[] bytes = new byte[length];
        Array.Copy(utf8, bytes, Math.Min(utf8.Length, length));
        return bytes;
    }

    /// <summary>
    /// Reads the vector and the enciphered data from the input and writes the plain data to the output,
    /// then closes the output. A wrong key, a damaged or short input raises a <see cref="CryptographicException"/>;
    /// whatever reached the output by then must not be used.
    /// </summary>
    public static void Decrypt(Stream input, Stream output, string key)
    {
        try
        {
            using var file = new MemoryStream();
            input.CopyTo(file);
            ReadOnlySpan<byte> bytes = file.GetBuffer().AsSpan(0, (int)file.Length);
            byte[] plain = System.Buffers.ArrayPool<byte>.Shared.Rent(Math.Max(1, bytes.Length - IV_LENGTH));
            try
            {
                output.Write(plain, 0, Decrypt(bytes, plain, key));
            }
            finally
            {
                System.Buffers.ArrayPool<byte>.Shared.Return(plain);
            }
        }
        finally
        {
            output.Dispose();
        }
    }

    /// <summary>
    /// Deciphers a whole file held in memory (the vector, then the enciphered data) in one pass into a buffer of at
    /// least <c>file.Length - IV_LENGTH</c> bytes, and returns the length of the plain data. The same faults as
    /// the stream form raise the same <see cref="CryptographicException"/>.
    /// </summary>
    public static int Decrypt(ReadOnlySpan<byte> file, Span<byte> plain, string key)
    {
        if (file.Length < IV_LENGTH)
        {
            throw new CryptographicException($"The data is too short to hold its vector ({file.Length} bytes).");
        }
        if (file.Length == IV_LENGTH)
        {
            throw new CryptographicException("The data holds no cipher text after its vector.");
        }
        return ThreadCipher(key).DecryptCbc(file[IV_LENGTH..], file[..IV_LENGTH], plain, PaddingMode.PKCS7);
    }

    // One cipher per thread, made again only when the key changes: a load deciphers a hundred files on a few workers.
    [ThreadStatic] private static Aes? t_cipher;
    [ThreadStatic] private static string? t_cipherKey;

    private static Aes ThreadCipher(string key)
    {
        if (t_cipher is null || t_cipherKey != key)
        {
            t_cipher?.Dispose();
            t_cipher = CreateAes(GenerateBytes(key, KEY_LENGTH));
            t_cipherKey = key;
        }
        return t_cipher;
    }

    /// <summary>Writes the vector (from the vector text) and the enciphered input to the output, then closes the output.</summary>
    public static void Encrypt(Stream input, Stream output, string key, string iv)
    {
        byte[] ivBytes = GenerateBytes(iv, IV_LENGTH);
        using Aes aes = CreateAes(GenerateBytes(key, KEY_LENGTH));
        aes.IV = ivBytes;
        output.Write(ivBytes, 0, ivBytes.Length);
        using ICryptoTransform encryptor = aes.CreateEncryptor();
        using (var writer = new CryptoStream(output, encryptor, CryptoStreamMode.Write))
        {
            input.CopyTo(writer);
        }
    }

    private static Aes CreateAes(byte[] key)
    {
        Aes aes = Aes.Create();
        aes.BlockSize = 128;
        aes.KeySize = 128;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        aes.Key = key;
        return aes;
    }
}
