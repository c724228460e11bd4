/*
 * Checks the file cipher for master data: a 16-byte vector first, then AES-128-CBC blocks, with
 * key and vector both made from text by GenerateBytes. The private helpers wrap byte arrays in
 * streams for FileEncryptor. Decrypt is given no vector, since it finds that at the head of the
 * file.
 */
using System.Security.Cryptography;
using System.Text;

namespace Vorn.Game.Tests.Master;

public class FileEncryptorTests
{
    private const string PLAIN = "hello master data";

    // Independent answers: AES-128-CBC with the key and vector bytes below, from another implementation.
    [Theory]
    [InlineData("short", "bbcae3a32d319f4d4f9bbb6e95f9ef635c737c7c488fe37e40695f1f7a202348")]
    [InlineData("ÀÁÂÃÄÅÆÇÈ", "795c9e3b073bf7bd291b71c909fa3138fb43741dde928f170484ae7a261d7ab1")]
    public void EnciphersAndDeciphersKnownAnswers(string key, string cipherHex)
    {
        byte[] file = Encrypt(Encoding.UTF8.GetBytes(PLAIN), key, "abc");

        Assert.Equal("61626300000000000000000000000000" + cipherHex, Convert.ToHexStringLower(file));
        Assert.Equal(PLAIN, Encoding.UTF8.GetString(Decrypt(file, key)));
    }

    [Fact]
    public void KeyBytesAreTheFirstSixteenUtf8BytesZeroFilled()
    {
        Assert.Equal(Convert.FromHexString("61626300000000000000000000000000"), FileEncryptor.GenerateBytes("abc", 16));
        // Nine two-byte characters: the ninth is cut in half, the key counts bytes, not characters.
        Assert.Equal(Convert.FromHexString("c380c381c382c383c384c385c386c387"), FileEncryptor.GenerateBytes("ÀÁÂÃÄÅÆÇÈ", 16));
        byte[] longer = Encrypt(Encoding.UTF8.GetBytes(PLAIN), "0123456789abcdefXYZ", "iv");
        Assert.Equal(PLAIN, Encoding.UTF8.GetString(Decrypt(longer, "0123456789abcdef")));
    }

    /// <summary>
    /// Padding is added even to whole blocks: 16 plain bytes give the 16-byte vector plus 32
    /// enciphered bytes, 48 in all, and 1500 round up to 1504 plus 16.
    /// </summary>
    [Theory]
    [InlineData(0, 32)]
    [InlineData(15, 32)]
    [InlineData(16, 48)]
    [InlineData(1500, 1520)]
    public void LengthIsVectorPlusPaddedBlocks(int plainLength, int fileLength)
    {
        byte[] plain = Enumerable.Range(0, plainLength).Select(i => (byte)i).ToArray();
        byte[] file = Encrypt(plain, "key", "vector");

        Assert.Equal(fileLength, file.Length);
        Assert.Equal(plain, Decrypt(file, "key"));
    }

    [Fact]
    public void AWrongKeyOrShortDataIsReportedNotReturned()
    {
        byte[] file = Encrypt(Encoding.UTF8.GetBytes(PLAIN), "right key", "abc");

        // A wrong key shows through bad padding after deciphering; the texts are fixed, so the
        // outcome is the same on each run.
        Assert.ThrowsAny<CryptographicException>(() => Decrypt(file, "wrong key"));
        // 43 of the 48 bytes remain, so the enciphered part is 27 bytes, not whole blocks.
        Assert.ThrowsAny<CryptographicException>(() => Decrypt(file[..^5], "right key"));
        // Ten bytes do not even fill the 16-byte vector.
        Assert.ThrowsAny<CryptographicException>(() => Decrypt(file[..10], "right key"));
    }

    private static byte[] Encrypt(byte[] plain, string key, string iv)
    {
        var output = new MemoryStream();
        FileEncryptor.Encrypt(new MemoryStream(plain), output, key, iv);
        return output.ToArray();
    }

    private static byte[] Decrypt(byte[] file, string key)
    {
        var output = new MemoryStream();
        FileEncryptor.Decrypt(new MemoryStream(file), output, key);
        return output.ToArray();
    }
}
