/*
 * Checks `FileEncryptor.Decrypt` against stored vectors and against input it has to reject. A
 * vector row holds the key text, the plain text and the encrypted file in base64, in that order;
 * the failure tests expect a `CryptographicException` or a subclass of it.
 */
using System.Security.Cryptography;
using System.Text;

namespace Vorn.Game.Tests.Boot;

public class FileEncryptorTests
{
    public static TheoryData<string, string, string> Vectors() => TestData.Vectors("file-cipher-vectors.tsv");

    [Theory]
    [MemberData(nameof(Vectors))]
    public void Decrypts_files_with_short_exact_and_long_key_texts(string key, string plain, string base64)
    {
        var output = new MemoryStream();
        FileEncryptor.Decrypt(new MemoryStream(Convert.FromBase64String(base64)), output, key);
        Assert.Equal(plain, Encoding.UTF8.GetString(output.ToArray()));
    }

    [Theory]
    [InlineData("AAECAwQFBgcICQoLDA0ODw==")]            // the IV alone
    [InlineData("AAECAwQF")]                            // shorter than the IV
    [InlineData("AAECAwQFBgcICQoLDA0OD8raZQk73+3iT23122Cu")] // a cut block
    public void Short_or_cut_files_fail(string base64)
    {
        Assert.ThrowsAny<CryptographicException>(() =>
            FileEncryptor.Decrypt(new MemoryStream(Convert.FromBase64String(base64)), new MemoryStream(), "0123456789abcdef"));
    }

    [Fact]
    public void A_wrong_key_fails()
    {
        // The row is found by its plain text in column 1, and column 2 is its file; `First` throws
        // if the vector file loses that row. File and key are both fixed, so the outcome does not
        // vary between runs.
        var file = Convert.FromBase64String(TestData.Rows("file-cipher-vectors.tsv").First(r => r[1] == "master table bytes")[2]);
        Assert.ThrowsAny<CryptographicException>(() =>
            FileEncryptor.Decrypt(new MemoryStream(file), new MemoryStream(), "fedcba9876543210"));
    }
}
