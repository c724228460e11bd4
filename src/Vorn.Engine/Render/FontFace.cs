using System.Buffers.Binary;
using Raylib_cs;

namespace Vorn.Engine;

/// <summary>A glyph rasterised at one pixel size. Offsets are in pixels, y down from the baseline.</summary>
internal readonly record struct RasterGlyph(int Advance, int OffsetX, int Top, int Width, int Height, byte[]? Coverage);

/// <summary>
/// One font file: its bytes and vertical metrics. Glyphs come from Raylib's LoadFontData, which
/// needs no window, so a headless run measures exactly as the window draws.
/// </summary>
internal sealed class FontFace
{
    private readonly byte[] _data;
    private readonly int _ascent;
    private readonly int _descent;
    private readonly int _lineGap;

    private FontFace(string path, byte[] data, int ascent, int descent, int lineGap)
    {
        Path = path;
        _data = data;
        _ascent = ascent;
        _descent = descent;
        _lineGap = lineGap;
    }

    public string Path { get; }

    /// <summary>Ascent as a share of the line box (ascent - descent), the box Raylib scales to the pixel size.</summary>
    public float AscentRatio => _ascent / (float)(_ascent - _descent);

    public float LineGapRatio => _lineGap / (float)(_ascent - _descent);

    public static FontFace? Load(string path, out string? error)
    {
        error = null;
        if (string.Equals(System.IO.Path.GetExtension(path), ".ttc", StringComparison.OrdinalIgnoreCase))
        {
            error = "font collections (.ttc) cannot be read; configure a .ttf or .otf file";
            return null;
        }
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
        if (!TryReadHhea(data, out var ascent, out var descent, out var lineGap) || ascent - descent <= 0)
        {
            error = "not a TrueType/OpenType font (no usable hhea table)";
            return null;
        }
        return new FontFace(path, data, ascent, descent, lineGap);
    }

    /// <summary>Rasterises one code point at a pixel size; null when the font has no glyph for it.</summary>
    public unsafe RasterGlyph? Rasterise(int codepoint, int pixelSize)
    {
        int cp = codepoint;
        GlyphInfo* glyphs;
        fixed (byte* bytes = _data)
            glyphs = Raylib.LoadFontData(bytes, _data.Length, pixelSize, &cp, 1, FontType.Default);
        if (glyphs == null)
            return null;
        try
        {
            var g = glyphs[0];
            if (g.Image.Data == null && g.AdvanceX == 0)
                return null;
            byte[]? coverage = null;
            int w = g.Image.Width, h = g.Image.Height;
            // Raylib hands the space a blank box the size of its advance; it draws nothing.
            if (codepoint == ' ' || g.Image.Data == null)
                w = h = 0;
            else if (w > 0 && h > 0)
            {
                coverage = new byte[w * h];
                new ReadOnlySpan<byte>(g.Image.Data, w * h).CopyTo(coverage);
            }
            return new RasterGlyph(g.AdvanceX, g.OffsetX, g.OffsetY - BaselineFromTop(pixelSize), w, h, coverage);
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, 1);
        }
    }

    /// <summary>Where the baseline sits below the line top, computed exactly as the loader offsets glyphs.</summary>
    private int BaselineFromTop(int pixelSize)
    {
        float scale = pixelSize / (float)(_ascent - _descent);
        return (int)(_ascent * scale);
    }

    private static bool TryReadHhea(byte[] data, out int ascent, out int descent, out int lineGap)
    {
        ascent = descent = lineGap = 0;
        if (data.Length < 12)
            return false;
        var span = data.AsSpan();
        int tables = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            if (rec + 16 > data.Length)
                return false;
            if (span[rec] == 'h' && span[rec + 1] == 'h' && span[rec + 2] == 'e' && span[rec + 3] == 'a')
            {
                int off = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(rec + 8)..]);
                if (off < 0 || off + 10 > data.Length)
                    return false;
                ascent = BinaryPrimitives.ReadInt16BigEndian(span[(off + 4)..]);
                descent = BinaryPrimitives.ReadInt16BigEndian(span[(off + 6)..]);
                lineGap = BinaryPrimitives.ReadInt16BigEndian(span[(off + 8)..]);
                return true;
            }
        }
        return false;
    }
}
