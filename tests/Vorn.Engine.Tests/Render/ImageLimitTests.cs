/*
 * Checks that Texture.FromPng judges an image by the size its header declares and gives a
 * placeholder when that is too large. ImageHeader.TryReadSize is tested directly on whole, cut and
 * unknown headers, and a run of damaged files checks that the limits still hold.
 */
using Vorn.Tests;

namespace Vorn.Engine.Tests.Render;

[Collection("Engine")]
public sealed class ImageLimitTests
{
    [Fact]
    public void A_small_file_declaring_a_huge_image_is_refused_before_decoding()
    {
        var png = TestImages.BlankPng(16384, 16384);
        // Makes sure the file itself is under 1 MiB, although 16384 x 16384 pixels at four bytes
        // each would take 1 GiB once decoded.
        Assert.True(png.Length < 1 << 20, $"{png.Length} bytes");
        // Drops earlier messages, so the one found below was logged by this call.
        Log.ClearCapture();

        var texture = Texture.FromPng(png, "Cards/huge.png");

        Assert.True(texture.IsPlaceholder);
        Assert.True(Log.CapturedContains("Texture refused: Cards/huge.png declares 16384 x 16384"));
    }

    /// <summary>
    /// 4096 x 4096 and 8192 x 2048 both make 16,777,216 pixels and are accepted. One more column
    /// gives 4097 x 4096 and is refused by count, while 8193 x 1 is refused by its side alone.
    /// </summary>
    [Theory]
    [InlineData(4096, 4096, false)]
    [InlineData(8192, 2048, false)]
    [InlineData(8193, 1, true)]
    [InlineData(1, 8193, true)]
    [InlineData(4097, 4096, true)]
    public void The_limit_holds_each_side_and_the_pixel_count(int w, int h, bool refused)
    {
        var texture = Texture.FromPng(TestImages.BlankPng(w, h), "t.png");
        Assert.Equal(refused, texture.IsPlaceholder);
        if (!refused) Assert.Equal((w, h), (texture.Width, texture.Height));
    }

    /// <summary>
    /// A JPEG frame header gives height before width, so the bytes 01 02 03 04 read as 0x0102 high
    /// and 0x0304 wide.
    /// </summary>
    public static TheoryData<string, byte[], int, int> Headers() => new()
    {
        { "png", TestImages.BlankPng(3, 2), 3, 2 },
        { "png cut in its header", TestImages.BlankPng(3, 2)[..20], 0, 0 },
        { "jpeg after an app segment", [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x04, 0x00, 0x00, 0xFF, 0xC0, 0x00, 0x11, 0x08, 0x01, 0x02, 0x03, 0x04], 0x0304, 0x0102 },
        { "jpeg with no frame", [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x04, 0x00, 0x00], 0, 0 },
        { "jpeg with a zero length", [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x00, 0xFF, 0xC0], 0, 0 },
        { "gif", "GIF89a\u0010\u0000\u0010\u0000"u8.ToArray(), 0, 0 },
        { "nothing", [], 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Headers))]
    public void The_declared_size_is_read_from_the_header(string what, byte[] bytes, int w, int h)
    {
        Assert.Equal(w > 0, ImageHeader.TryReadSize(bytes, out int width, out int height));
        // When no size can be read, both values must come back as 0.
        Assert.Equal((w, h), (width, height));
        _ = what;
    }

    // Seeded damage to a real image: decoding never throws and never yields an image beyond the limits.
    [Fact]
    public void Mutated_images_decode_or_give_a_placeholder()
    {
        var original = TestImages.Png(8, 8, (x, y) => ((byte)(x * 30), (byte)(y * 30), 90, 255));
        var mutator = new Mutator(4001, "\u00ff\u00ff\u00ff\u00ff", "IHDR", "IDAT", "\u0000\u0000\u0040\u0000");
        for (int round = 0; round < 500; round++)
        {
            var texture = Texture.FromPng(mutator.Mutate(original), "m.png");
            Assert.True(texture.Width <= Texture.MaxSide && texture.Height <= Texture.MaxSide);
            // The cast comes before the multiplication, because two large sides could overflow an
            // int and slip under the limit.
            Assert.True((long)texture.Width * texture.Height <= Texture.MaxPixels);
        }
    }
}
