/*
 * Pins the text cipher to known vectors in both directions, and checks its padding, its length
 * prediction and its failures. Cryptor takes a plain text and a key and gives Base64; without a
 * key argument it uses the one from the build settings.
 */
using System.Security.Cryptography;
using Applet;

namespace Vorn.Game.Tests.Data;

public class CryptorTests
{
    public static TheoryData<string, string, string> Vectors() => TestData.Vectors("cipher-vectors.tsv");

    [Theory]
    [MemberData(nameof(Vectors))]
    public void Encrypts_and_decrypts_the_typed_vectors(string key, string plain, string base64)
    {
        Assert.Equal(base64, Cryptor.Encrypt(plain, key));
        Assert.Equal(plain, Cryptor.Decrypt(base64, key));
    }

    [Fact]
    public void The_empty_text_is_one_block_of_padding()
    {
        // A text that fills whole blocks still gets a further block of padding, so even no text at
        // all yields 16 bytes.
        var cipher = Convert.FromBase64String(Cryptor.Encrypt("", "0123456789abcdef"));
        Assert.Equal(16, cipher.Length);
    }

    /// <summary>
    /// Fifteen and sixteen letters sit on either side of a block boundary: 16 cipher bytes make 24
    /// Base64 characters, 32 make 44. The Japanese row catches a length counted in characters
    /// instead of encoded bytes.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("abcdefghijklmno")]
    [InlineData("abcdefghijklmnop")]
    [InlineData("旅人の記録、三十二字まで")]
    [InlineData("{\"battle_id\":11031,\"battle_end\":{\"defeated_unit_id_list\":[7,9000000000],\"result\":1}}")]
    public void The_length_of_a_cipher_text_is_known_without_the_cipher(string text)
    {
        Assert.Equal(Cryptor.Encrypt(text, "0123456789abcdef").Length, Cryptor.EncryptedLength(text));
    }

    [Fact]
    public void Built_in_form_uses_the_build_setting_key()
    {
        var key = BuildSettings.Current.InitialEncryptionKey;
        Assert.Equal(Cryptor.Encrypt("abc", key), Cryptor.Encrypt("abc"));
        Assert.Equal("abc", Cryptor.Decrypt(Cryptor.Encrypt("abc")));
    }

    [Fact]
    public void Wrong_key_damaged_text_and_bad_key_size_fail_loudly()
    {
        // Encrypted under the built-in default key; the other key leaves bad padding.
        Assert.Throws<CryptographicException>(() => Cryptor.Decrypt("EhnSAezRrmpTCmIrX1nw248p8Zjm4XKfneST+O8zrKo=", "0123456789abcdef"));
        Assert.Throws<FormatException>(() => Cryptor.Decrypt("not base64!", "0123456789abcdef"));
        // "AAAA" is valid Base64 but decodes to three bytes, which is not a whole block, so the
        // cipher refuses it and not the decoder.
        Assert.Throws<CryptographicException>(() => Cryptor.Decrypt("AAAA", "0123456789abcdef"));
        Assert.Throws<CryptographicException>(() => Cryptor.Encrypt("abc", "short"));
    }
}
