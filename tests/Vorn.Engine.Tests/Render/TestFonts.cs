namespace Vorn.Engine.Tests.Render;

/// <summary>The default fonts, loaded once for the render tests.</summary>
internal static class TestFonts
{
    private static readonly Lazy<FontLibrary> Lazy = new(() =>
    {
        var lib = new FontLibrary(FontSettings.DefaultFiles);
        Assert.True(lib.LoadedFiles.Count == FontSettings.DefaultFiles.Count,
            "the default fonts are missing; run scripts/deps.sh (fonts-dejavu-core, fonts-droid-fallback)");
        return lib;
    });

    public static FontLibrary Library => Lazy.Value;

    public const int Latin = 0;
    public const int Cjk = 1;

    /// <summary>Width of a string at a size as the sum of its glyph advances (what a layout must give for one line).</summary>
    public static float SumOfAdvances(string s, float size)
    {
        int px = (int)MathF.Round(size);
        float w = 0;
        foreach (var r in s.EnumerateRunes())
            w += Library.GetGlyph(r.Value, px).Advance * size / px;
        return w;
    }
}
