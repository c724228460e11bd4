/*
 * Pins BodyCipher to AES-128-CBC ciphertexts made by openssl, so a change to its mode, padding or
 * text encoding shows even when encrypting and decrypting still agree with each other. The other
 * tests cover the refusals, which come back as false from TryDecrypt but as an exception from
 * Encrypt, and a round trip over generated texts and keys.
 */
using CsCheck;
using StandIn.Wire;

namespace Tools.Tests.StandIn;

public class BodyCipherTests
{
    // Typed in from `openssl enc -aes-128-cbc -K <hex of the key text> -iv 0 -base64`.
    [Theory]
    [InlineData("{\"platform_type\":1}", "vR7mK2pQ9xL4nT6w", "mnxZUmctJWxto1zC6ZQeEEgaAmlzAPTgJftP5pb6hbQ=")]
    [InlineData("", "vR7mK2pQ9xL4nT6w", "2ynW04iqUdq/SnnGLLjGOI==")]
    [InlineData("名前はテスト", "0123456789abcdef", "VjY5wnu2tPMrFeFxeuo8ZxGp89s/VLWHgqm1AlqvQer=")]
    [InlineData("0123456789abcdef", "0123456789abcdef", "cnJ+iB7c/QEApxhoeQm1ZbK1BDCaLhZGeh0WxMZ4WIA=")]
    public void Matches_known_answers(string plain, string key, string cipher)
    {
        // Padding adds at least one byte, so the plain text of exactly 16 bytes becomes two
        // blocks, 32 bytes.
        Assert.Equal(cipher, BodyCipher.Encrypt(plain, key));
        Assert.True(BodyCipher.TryDecrypt(cipher, key, out var back));
        Assert.Equal(plain, back);
    }

    [Theory]
    [InlineData("mnxZUmctJWxto1zC6ZQeEEgaAmlzAPTgJftP5pb6hbQ=", "0123456789abcdef")] // another key
    [InlineData("not base64!", "vR7mK2pQ9xL4nT6w")]
    [InlineData("AAAA", "vR7mK2pQ9xL4nT6w")] // three bytes: not whole blocks
    [InlineData("", "vR7mK2pQ9xL4nT6w")]
    public void Refuses_what_is_not_a_body_under_the_key(string cipher, string key)
    {
        // Undecodable input has to be an ordinary false result, not an exception.
        Assert.False(BodyCipher.TryDecrypt(cipher, key, out _));
    }

    [Theory]
    [InlineData("short")]
    [InlineData("0123456789abcdeé")] // 16 characters, 17 bytes
    public void Refuses_a_key_that_is_not_16_bytes(string key)
    {
        Assert.False(BodyCipher.IsValidKey(key));
        Assert.Throws<ArgumentException>(() => BodyCipher.Encrypt("x", key));
    }

    [Fact]
    public void Round_trips_any_text()
    {
        Gen.Select(Gen.String, Gen.String[Gen.Char.AlphaNumeric, 16, 16]).Sample((text, key) =>
        {
            // UTF-8 encoding would replace a lone surrogate, so the text could not come back
            // equal.
            if (text.Any(char.IsSurrogate))
            {
                return; // lone surrogates are not text that UTF-8 can carry
            }
            Assert.True(BodyCipher.TryDecrypt(BodyCipher.Encrypt(text, key), key, out var back));
            Assert.Equal(text, back);
        });
    }
}
