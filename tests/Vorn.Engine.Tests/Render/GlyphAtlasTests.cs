/*
 * Checks that glyph bitmaps stay where they were first put while the atlas grows. The first test
 * fills a GlyphAtlas directly until its first page reaches full height and a second opens; the
 * other goes through FontLibrary.GetSlot, which adds a bitmap only for a glyph it has not stored
 * yet.
 */
namespace Vorn.Engine.Tests.Render;

public sealed class GlyphAtlasTests
{
    private static byte[] Filled(int w, int h, byte value) => Enumerable.Repeat(value, w * h).ToArray();

    [Fact]
    public void APageDoublesInHeightThenANewPageOpensAndSlotsNeverMove()
    {
        var atlas = new GlyphAtlas();
        var slots = new List<GlyphSlot>();
        int[] heights = new int[220];
        for (int i = 0; i < 220; i++)
        {
            // Each bitmap is filled with its own value, 1 to 220, which fits a byte and is never
            // 0, so a lost or overwritten bitmap can be told from its neighbours.
            slots.Add(atlas.Add(100, 100, Filled(100, 100, (byte)(i + 1))));
            heights[i] = atlas.Pages[0].Height;
        }
        Assert.Equal(GlyphAtlas.InitialPageHeight, heights[0]);
        Assert.Contains(heights, h => h > GlyphAtlas.InitialPageHeight && h < GlyphAtlas.MaxPageHeight);
        Assert.Equal(GlyphAtlas.MaxPageHeight, atlas.Pages[0].Height);
        Assert.Equal(2, atlas.Pages.Count);

        // Every bitmap is still where its slot says, with its own value, after all the growth.
        for (int i = 0; i < slots.Count; i++)
        {
            var s = slots[i];
            var page = atlas.Pages[s.Page];
            // A page stores two bytes for each pixel and the value sits in the second, hence * 2 +
            // 1. This looks at the slot's first pixel and the next line at its last.
            Assert.Equal((byte)(i + 1), page.Pixels[(s.Y * page.Width + s.X) * 2 + 1]);
            Assert.Equal((byte)(i + 1), page.Pixels[((s.Y + s.Height - 1) * page.Width + s.X + s.Width - 1) * 2 + 1]);
        }
        // No two slots on a page overlap.
        foreach (var a in slots)
            foreach (var b in slots)
                if (a != b && a.Page == b.Page)
                    Assert.False(a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height, $"{a} overlaps {b}");
    }

    [Fact]
    public void NewCharactersGrowTheFontAtlasAndKnownOnesReuseTheirSlot()
    {
        var lib = new FontLibrary(FontSettings.DefaultFiles);
        Assert.Empty(lib.Atlas.Pages);
        var first = lib.GetSlot('中', 48);
        Assert.Single(lib.Atlas.Pages);
        int version = lib.Atlas.Pages[0].Version;
        // Asking again must return the same slot and leave the version alone, since nothing was
        // written to the page.
        Assert.Equal(first, lib.GetSlot('中', 48));
        Assert.Equal(version, lib.Atlas.Pages[0].Version);

        int height = lib.Atlas.Pages[0].Height;
        for (int cp = 0x4E00; cp < 0x4E00 + 200; cp++)
            lib.GetSlot(cp, 48);
        // Either kind of growth will do: a taller page or another page.
        Assert.True(lib.Atlas.Pages[0].Height > height || lib.Atlas.Pages.Count > 1);
        Assert.True(lib.Atlas.Pages[0].Version > version);
    }
}
