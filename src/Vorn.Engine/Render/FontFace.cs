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
    private readonly int _unitsPerEm;

    private FontFace(string path, byte[] data, int ascent, int descent, int lineGap, int unitsPerEm)
    {
        Path = path;
        _data = data;
        _ascent = ascent;
        _descent = descent;
        _lineGap = lineGap;
        _unitsPerEm = unitsPerEm;
    }

    public string Path { get; }

    /// <summary>Ascent in ems: the baseline's depth under the top of a line, per unit of font size.</summary>
    public float AscentPerEm => _ascent / (float)_unitsPerEm;

    /// <summary>Distance between lines in ems (ascent, descent and line gap).</summary>
    public float LineHeightPerEm => (_ascent - _descent + _lineGap) / (float)_unitsPerEm;

    /// <summary>
    /// The loader scales a font so that ascent to descent fills its size; a font size here is the
    /// em, as type is usually set, so each font is loaded at the size that gives it that em.
    /// </summary>
    private int LoaderSize(int emPixels) =>
        Math.Max(1, (int)MathF.Round(emPixels * (_ascent - _descent) / (float)_unitsPerEm));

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
        if (!TryReadHhea(data, out var ascent, out var descent, out var lineGap, out var unitsPerEm) || ascent - descent <= 0 || unitsPerEm <= 0)
        {
            error = "not a TrueType/OpenType font (no usable hhea and head tables)";
            return null;
        }
        return new FontFace(path, data, ascent, descent, lineGap, unitsPerEm);
    }

    /// <summary>Rasterises one code point with an em of <paramref name="emPixels"/>; null when the font has no glyph for it.</summary>
    public unsafe RasterGlyph? Rasterise(int codepoint, int emPixels)
    {
        int cp = codepoint;
        int pixelSize = LoaderSize(emPixels);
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

    private static bool TryReadHhea(byte[] data, out int ascent, out int descent, out int lineGap, out int unitsPerEm)
    {
        ascent = descent = lineGap = unitsPerEm = 0;
        if (data.Length < 12)
            return false;
        var span = data.AsSpan();
        int tables = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
        bool hhea = false, head = false;
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            if (rec + 16 > data.Length)
                return false;
            var tag = span.Slice(rec, 4);
            int off = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(rec + 8)..]);
            if (tag.SequenceEqual("hhea"u8))
            {
                if (off < 0 || off + 10 > data.Length)
                    return false;
                ascent = BinaryPrimitives.ReadInt16BigEndian(span[(off + 4)..]);
                descent = BinaryPrimitives.ReadInt16BigEndian(span[(off + 6)..]);
                lineGap = BinaryPrimitives.ReadInt16BigEndian(span[(off + 8)..]);
                hhea = true;
            }
            else if (tag.SequenceEqual("head"u8))
            {
                if (off < 0 || off + 20 > data.Length)
                    return false;
                unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(span[(off + 18)..]);
                head = true;
            }
        }
        return hhea && head;
    }
}
