using System.Security.Cryptography;
using System.Text;

namespace StandIn.Wire;

/// <summary>
/// The cipher of the envelope body: AES-128 in CBC mode with a zero IV and PKCS7 padding, the key being
/// the UTF-8 bytes of a 16-character key text, carried as standard Base64 (with padding).
/// </summary>
public static class BodyCipher
{
    public const int KeyBytes = 16;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>True when the key text is usable: exactly 16 bytes in UTF-8.</summary>
    public static bool IsValidKey(string? key) => key is not null && StrictUtf8.GetByteCount(key) == KeyBytes;

    public static string Encrypt(string plainText, string key)
    {
        using var aes = Create(key);
        var cipher = aes.EncryptCbc(StrictUtf8.GetBytes(plainText), new byte[16], PaddingMode.PKCS7);
        return Convert.ToBase64String(cipher);
    }

    /// <summary>
    /// Decrypts a body. Returns false, without throwing, for anything that is not the Base64 of a cipher text
    /// under this key: bad Base64, a length that is not whole blocks, bad padding, or bytes that are not UTF-8.
    /// </summary>
    public static bool TryDecrypt(string? base64, string key, out string plainText)
    {
        plainText = "";
        if (string.IsNullOrEmpty(base64))
        {
            return false;
        }
        byte[] cipher;
        try
        {
            cipher = Convert.FromBase64String(base64);
        }
        catch (FormatException)
        {
            return false;
        }
        if (cipher.Length == 0 || cipher.Length % 16 != 0)
        {
            return false;
        }
        try
        {
            using var aes = Create(key);
            var plain = aes.DecryptCbc(cipher, new byte[16], PaddingMode.PKCS7);
            plainText = StrictUtf8.GetString(plain);
            return true;
        }
        catch (CryptographicException)
        {
            return false;
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
    }

    private static Aes Create(string key)
    {
        if (!IsValidKey(key))
        {
            throw new ArgumentException("A body key must be 16 bytes in UTF-8.", nameof(key));
        }
        var aes = Aes.Create();
        aes.Key = StrictUtf8.GetBytes(key);
        return aes;
    }
}
