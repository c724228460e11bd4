using System.Security.Cryptography;
using System.Text;

/// <summary>
/// Enciphers and deciphers a whole stream with AES-128-CBC and PKCS7 padding, the 16-byte
/// initialisation vector stored in front of the enciphered data. Stateless and safe to call
/// from several worker tasks at once, each with its own streams.
/// </summary>
public static class FileEncryptor
{
    public const int KEY_LENGTH = 16;
    public const int IV_LENGTH = 16;
    private const int BUFFER_SIZE = 1024;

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
        using Aes aes = CreateAes(GenerateBytes(key, KEY_LENGTH));
        byte[] iv = new byte[IV_LENGTH];
        int got = input.ReadAtLeast(iv, IV_LENGTH, throwOnEndOfStream: false);
        if (got < IV_LENGTH)
        {
            throw new CryptographicException($"The data is too short to hold its vector ({got} bytes).");
        }
        aes.IV = iv;
        using ICryptoTransform decryptor = aes.CreateDecryptor();
        using (var writer = new CryptoStream(output, decryptor, CryptoStreamMode.Write))
        {
            // Without even one block there is no padding to check: that is a damaged file, not an empty one.
            if (Pump(input, writer) == 0)
            {
                throw new CryptographicException("The data holds no cipher text after its vector.");
            }
        }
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
            Pump(input, writer);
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

    private static long Pump(Stream input, Stream writer)
    {
        byte[] buffer = new byte[BUFFER_SIZE];
        long total = 0;
        int read;
        while ((read = input.Read(buffer, 0, buffer.Length)) > 0)
        {
            writer.Write(buffer, 0, read);
            total += read;
        }
        return total;
    }
}
