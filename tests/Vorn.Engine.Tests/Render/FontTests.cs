/*
 * Checks which font of a FontLibrary supplies a character, how large its glyphs are, and what
 * happens when a character, a font file or every font is missing. Most tests share
 * TestFonts.Library; those about missing or refused files build their own library from a list of
 * paths.
 */
namespace Vorn.Engine.Tests.Render;

public sealed class FontTests
{
    /// <summary>
    /// The expected number is a position in FontSettings.DefaultFiles, where the earlier font wins,
    /// and -1 means no font has the character.
    /// </summary>
    [Theory]
    [InlineData("A", TestFonts.Latin)]
    [InlineData("7", TestFonts.Latin)]
    [InlineData("é", TestFonts.Latin)]
    [InlineData("…", TestFonts.Latin)]
    [InlineData("中", TestFonts.Cjk)]
    [InlineData("體", TestFonts.Cjk)]
    [InlineData("あ", TestFonts.Cjk)]
    [InlineData("カ", TestFonts.Cjk)]
    [InlineData("，", TestFonts.Cjk)]
    [InlineData("\U0010FFFD", -1)]
    public void EachCharacterComesFromTheFirstFontThatHasIt(string ch, int expected)
    {
        var lib = TestFonts.Library;
        Assert.Equal(expected, lib.FontIndexFor(char.ConvertToUtf32(ch, 0)));
        if (expected >= 0)
            Assert.EndsWith(FontSettings.DefaultFiles[expected], lib.FontFileFor(char.ConvertToUtf32(ch, 0)));
    }

    [Fact]
    public void ACharacterNoFontHasIsDrawnAsAReplacementMarkWithWidth()
    {
        // This code point is the one the test above finds in no font, so the glyph returned must
        // carry another code point and a real font index.
        var g = TestFonts.Library.GetGlyph(0x10FFFD, 32);
        Assert.NotEqual(0x10FFFD, g.Codepoint);
        Assert.True(g.FontIndex >= 0);
        Assert.True(g.Advance > 0);
    }

    [Fact]
    public void AFullWidthSpaceIsOneEmptyEmEvenWhenNoFontHasIt()
    {
        var g = TestFonts.Library.GetGlyph(0x3000, 32);
        Assert.Equal(32, g.Advance);
        Assert.Equal(0, g.Width);
        Assert.Equal(0, g.Height);
    }

    [Fact]
    public void GlyphsScaleWithThePixelSize()
    {
        var lib = TestFonts.Library;
        foreach (var cp in new[] { (int)'W', '中' })
        {
            var small = lib.GetGlyph(cp, 20);
            var large = lib.GetGlyph(cp, 40);
            // Advances may be off by up to two pixels from exact doubling: 19 at size 20 allows 36
            // to 40 at size 40.
            Assert.InRange(large.Advance, small.Advance * 2 - 2, small.Advance * 2 + 2);
            Assert.True(large.Height > small.Height);
        }
    }

    [Theory]
    [InlineData(20)]
    [InlineData(40)]
    [InlineData(72)]
    public void AFontSizeIsTheEmSoIdeographsAreAsWideAsTheSizeInEveryFont(int size)
    {
        // Full-width forms are one em wide; the two fonts have different line boxes per em.
        Assert.InRange(TestFonts.Library.GetGlyph('中', size).Advance, size - 1, size + 1);
        Assert.InRange(TestFonts.Library.GetGlyph('あ', size).Advance, size - 1, size + 1);
        Assert.InRange(TextLayout.LineHeight(size, TestFonts.Library), size * 1.1f, size * 1.25f);
    }

    [Theory]
    [InlineData("/nowhere/Missing.ttf")]
    [InlineData("NoSuchFontAnywhere.ttf")]
    public void MissingFontFilesAreSkippedAndTheRestStillWork(string missing)
    {
        var lib = new FontLibrary([missing, "DroidSansFallbackFull.ttf"]);
        Assert.Single(lib.LoadedFiles);
        // The skipped file takes no index, so the font that did load is number 0.
        Assert.Equal(0, lib.FontIndexFor('中'));
        Assert.Equal(-1, lib.FontIndexFor('A'));
    }

    [Fact]
    public void ACollectionFileIsRefusedRatherThanMisread()
    {
        var dir = Directory.CreateTempSubdirectory("vorn-font");
        try
        {
            var ttc = Path.Combine(dir.FullName, "Some.ttc");
            // A valid single font is copied under a collection's extension, so the refusal here
            // follows from the name and not from damaged content.
            File.Copy(FontSettings.Resolve("DejaVuSans.ttf")!, ttc);
            var lib = new FontLibrary([ttc]);
            Assert.Empty(lib.LoadedFiles);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void WithoutAnyFontTextStillMeasures()
    {
        var lib = new FontLibrary([]);
        var layout = TextLayout.Build("ab中", 20, Color.White, fonts: lib);
        // With no font to measure, each Latin letter counts as half the size and the ideograph as
        // the whole of it.
        Assert.Equal(10 + 10 + 20, layout.Width);
        Assert.True(layout.Height > 0);
    }
}
