using System.Security.Cryptography;
using System.Text;

/// <summary>Decrypts files that carry their AES initialisation vector in their first 16 bytes.</summary>
public static class FileEncryptor
{
    private const int BUFFER_SIZE = 1024;

    /// <summary>
    /// Decrypts <paramref name="input"/> (16-byte IV, then AES-128-CBC with PKCS7) into
    /// <paramref name="output"/>. The key is the first 16 bytes of the key text's UTF-8 form, zero
    /// bytes appended when it is shorter.
    /// </summary>
    /// <exception cref="CryptographicException">A short input, a wrong key, damaged data or bad padding.</exception>
    public static void Decrypt(Stream input, Stream output, string key)
    {
        var iv = new byte[16];
        if (input.ReadAtLeast(iv, iv.Length, throwOnEndOfStream: false) < iv.Length)
            throw new CryptographicException("the file is shorter than its initialisation vector");

        var keyBytes = new byte[16];
        var utf8 = Encoding.UTF8.GetBytes(key);
        Array.Copy(utf8, keyBytes, Math.Min(utf8.Length, keyBytes.Length));

        using var aes = Aes.Create();
        aes.Key = keyBytes;
        aes.IV = iv;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        using var decryptor = aes.CreateDecryptor();
        using var crypto = new CryptoStream(output, decryptor, CryptoStreamMode.Write, leaveOpen: true);
        var buffer = new byte[BUFFER_SIZE];
        long total = 0;
        int read;
        while ((read = input.Read(buffer, 0, buffer.Length)) > 0)
        {
            crypto.Write(buffer, 0, read);
            total += read;
        }
        // Without even one block there is no padding to check: that is a damaged file, not an empty one.
        if (total == 0)
            throw new CryptographicException("the file holds no cipher text after its initialisation vector");
        crypto.FlushFinalBlock();
    }
}
