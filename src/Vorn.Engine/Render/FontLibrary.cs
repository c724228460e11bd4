using Raylib_cs;

namespace Vorn.Engine;

/// <summary>A glyph's metrics at one pixel size: which font drew it, advance and bitmap box (y down from the baseline).</summary>
public readonly record struct GlyphMetrics(int Codepoint, int FontIndex, int PixelSize, int Advance, int OffsetX, int Top, int Width, int Height);

/// <summary>
/// The fonts text is drawn with. Each character falls back across the configured files in order;
/// glyphs are rasterised on first use at each pixel size, and their bitmaps go into a growing
/// <see cref="GlyphAtlas"/> when a backend draws them. Measurement uses the same metrics whether or
/// not a window exists.
/// </summary>
public sealed class FontLibrary
{
    private static FontLibrary? _shared;

    private readonly List<FontFace> _faces = [];
    private readonly Dictionary<int, int> _fontForCodepoint = [];
    private readonly Dictionary<(int Cp, int Px), Entry> _glyphs = [];

    private sealed class Entry
    {
        public GlyphMetrics Metrics;
        public byte[]? Coverage;
        public GlyphSlot? Slot;
    }

    /// <summary>Loads the given files (names found on the search folders, or full paths); unreadable ones are logged and skipped.</summary>
    public FontLibrary(IEnumerable<string> files)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        foreach (var entry in files)
        {
            var path = FontSettings.Resolve(entry);
            if (path == null)
            {
                Log.Warning($"Font file not found: {entry}");
                continue;
            }
            var face = FontFace.Load(path, out var error);
            if (face == null)
            {
                Log.Warning($"Font file skipped: {path}: {error}");
                continue;
            }
            _faces.Add(face);
        }
        if (_faces.Count == 0)
            Log.Error("No font file could be loaded; text is measured with stand-in metrics and drawn as boxes. Run scripts/deps.sh to install the fonts.");
        var primary = _faces.Count > 0 ? _faces[0] : null;
        AscentRatio = primary?.AscentPerEm ?? 0.9f;
        LineHeightRatio = primary?.LineHeightPerEm ?? 1.2f;
    }

    /// <summary>The library built from <see cref="FontSettings.Files"/>, made on first use.</summary>
    public static FontLibrary Shared => _shared ??= new FontLibrary(FontSettings.Files);

    /// <summary>Forgets the shared library so the next use reloads <see cref="FontSettings.Files"/>.</summary>
    public static void ResetShared() => _shared = null;

    public IReadOnlyList<string> LoadedFiles => _faces.Select(f => f.Path).ToList();

    /// <summary>Baseline below the top of a line, as a share of the font size (the em; from the first font).</summary>
    public float AscentRatio { get; }

    /// <summary>Natural line height as a share of the font size (from the first font).</summary>
    public float LineHeightRatio { get; }

    public GlyphAtlas Atlas { get; } = new();

    /// <summary>Index of the first configured font that has a glyph for the character, or -1.</summary>
    public int FontIndexFor(int codepoint)
    {
        if (_fontForCodepoint.TryGetValue(codepoint, out var index))
            return index;
        index = -1;
        for (int i = 0; i < _faces.Count && index < 0; i++)
        {
            var probe = _faces[i].Rasterise(codepoint, 16);
            if (probe != null)
                index = i;
        }
        _fontForCodepoint[codepoint] = index;
        return index;
    }

    /// <summary>The file a character is drawn from, or null when no configured font has it.</summary>
    public string? FontFileFor(int codepoint)
    {
        int i = FontIndexFor(codepoint);
        return i < 0 ? null : _faces[i].Path;
    }

    /// <summary>Metrics of a character at a pixel size (of the em). A character no font has is shown as a replacement mark.</summary>
    public GlyphMetrics GetGlyph(int codepoint, int pixelSize) => GetEntry(codepoint, pixelSize).Metrics;

    /// <summary>The atlas slot of a character's bitmap at a pixel size, adding it to the atlas on first use.</summary>
    public GlyphSlot GetSlot(int codepoint, int pixelSize)
    {
        var e = GetEntry(codepoint, pixelSize);
        if (e.Slot is { } slot)
            return slot;
        if (e.Coverage == null)
        {
            // Metrics were cached without the bitmap; rasterise again for drawing.
            if (e.Metrics.FontIndex >= 0)
                e.Coverage = _faces[e.Metrics.FontIndex].Rasterise(e.Metrics.Codepoint, e.Metrics.PixelSize)?.Coverage;
        }
        var added = e.Coverage == null ? new GlyphSlot(0, 0, 0, 0, 0) : Atlas.Add(e.Metrics.Width, e.Metrics.Height, e.Coverage);
        e.Slot = added;
        e.Coverage = null;
        return added;
    }

    private Entry GetEntry(int codepoint, int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 1, 512);
        if (_glyphs.TryGetValue((codepoint, pixelSize), out var e))
            return e;
        e = new Entry { Metrics = Rasterise(codepoint, pixelSize, out var coverage) };
        // Small sizes are mostly measured, large ones mostly drawn; keeping bitmaps of both is cheap.
        e.Coverage = coverage;
        _glyphs[(codepoint, pixelSize)] = e;
        return e;
    }

    private GlyphMetrics Rasterise(int codepoint, int pixelSize, out byte[]? coverage)
    {
        if (codepoint == IdeographicSpace)
        {
            // CJK text uses the full-width space a lot. It is one empty em: fonts that lack it, or hand it over as
            // a box or without an advance, must not turn it into a mark.
            coverage = null;
            return new GlyphMetrics(codepoint, -1, pixelSize, pixelSize, 0, -(int)(pixelSize * AscentRatio), 0, 0);
        }
        foreach (var cp in new[] { codepoint, 0xFFFD, '?' })
        {
            int index = FontIndexFor(cp);
            if (index < 0)
                continue;
            var g = _faces[index].Rasterise(cp, pixelSize);
            if (g is not { } r)
                continue;
            coverage = r.Coverage;
            return new GlyphMetrics(cp, index, pixelSize, r.Advance, r.OffsetX, r.Top, r.Width, r.Height);
        }
        coverage = null;
        // No font at all: a stand-in box, wide for CJK and narrow otherwise, so layout still works.
        int advance = IsWide(codepoint) ? pixelSize : Math.Max(1, pixelSize / 2);
        return new GlyphMetrics(codepoint, -1, pixelSize, advance, 0, -(int)(pixelSize * AscentRatio), 0, 0);
    }

    private const int IdeographicSpace = 0x3000;

    internal static bool IsWide(int cp) =>
        cp is >= 0x1100 and <= 0x115F or >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7A3
            or >= 0xF900 and <= 0xFAFF or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFF60 or >= 0xFFE0 and <= 0xFFE6
            or >= 0x20000 and <= 0x3FFFD;
}
