using System.Security.Cryptography;
using System.Text;

namespace Applet;

/// <summary>
/// Text cipher shared by the API envelope and the settings file: AES-128-CBC with PKCS7 padding
/// and a zero initialisation vector, carried as standard Base64.
/// </summary>
public static class Cryptor
{
    private static readonly byte[] m_aesiv = new byte[16];

    /// <summary>The built-in key: the build setting that also seeds the API body key.</summary>
    public static string m_aespw => BuildSettings.Current.InitialEncryptionKey;

    public static string Encrypt(string text) => Encrypt(text, m_aespw);

    public static string Decrypt(string text) => Decrypt(text, m_aespw);

    /// <summary>Encrypts the UTF-8 form of <paramref name="text"/> under the UTF-8 bytes of <paramref name="key"/>.</summary>
    /// <exception cref="CryptographicException">The key is not 16, 24 or 32 bytes long.</exception>
    public static string Encrypt(string text, string key)
    {
        using var aes = CreateAes(key);
        var cipher = aes.EncryptCbc(Encoding.UTF8.GetBytes(text), m_aesiv, PaddingMode.PKCS7);
        return Convert.ToBase64String(cipher);
    }

    /// <summary>
    /// The length of what <see cref="Encrypt(string, string)"/> makes of <paramref name="text"/>, without the
    /// cipher: the UTF-8 bytes padded up to the next whole block, in Base64.
    /// </summary>
    public static int EncryptedLength(string text)
    {
        var padded = (Encoding.UTF8.GetByteCount(text) / 16 + 1) * 16;
        return (padded + 2) / 3 * 4;
    }

    /// <summary>Inverse of <see cref="Encrypt(string, string)"/>.</summary>
    /// <exception cref="FormatException">The text is not Base64.</exception>
    /// <exception cref="CryptographicException">Wrong key, damaged cipher text or bad padding.</exception>
    public static string Decrypt(string text, string key)
    {
        using var aes = CreateAes(key);
        var plain = aes.DecryptCbc(Convert.FromBase64String(text), m_aesiv, PaddingMode.PKCS7);
        return Encoding.UTF8.GetString(plain);
    }

    private static Aes CreateAes(string key)
    {
        var aes = Aes.Create();
        try
        {
            // A key of another size than 16, 24 or 32 bytes throws CryptographicException here.
            aes.Key = Encoding.UTF8.GetBytes(key);
            return aes;
        }
        catch
        {
            aes.Dispose();
            throw;
        }
    }
}
