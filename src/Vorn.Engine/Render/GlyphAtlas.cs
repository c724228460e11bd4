namespace Vorn.Engine;

/// <summary>Where a glyph's bitmap lies in the atlas, in pixels from the page's top-left corner.</summary>
public readonly record struct GlyphSlot(int Page, int X, int Y, int Width, int Height);

/// <summary>
/// Glyph bitmaps packed on shelves into pages of grey-and-alpha pixels (white, alpha = coverage).
/// A page starts small and doubles in height as characters arrive, up to <see cref="MaxPageHeight"/>;
/// then a new page opens. Slots never move, so what was handed out stays valid. Backends upload a
/// page again when its <see cref="GlyphAtlasPage.Version"/> changes.
/// </summary>
public sealed class GlyphAtlas
{
    public const int PageWidth = 1024;
    public const int InitialPageHeight = 256;
    public const int MaxPageHeight = 2048;
    private const int Padding = 1;

    private readonly List<GlyphAtlasPage> _pages = [];

    public IReadOnlyList<GlyphAtlasPage> Pages => _pages;

    /// <summary>Copies a coverage bitmap (one byte a pixel, rows top-down) into the atlas.</summary>
    public GlyphSlot Add(int width, int height, ReadOnlySpan<byte> coverage)
    {
        if (width <= 0 || height <= 0)
            return new GlyphSlot(0, 0, 0, 0, 0);
        if (width + Padding * 2 > PageWidth)
            width = PageWidth - Padding * 2;
        if (height + Padding * 2 > MaxPageHeight)
            height = MaxPageHeight - Padding * 2;
        if (_pages.Count == 0 || !_pages[^1].TryPlace(width + Padding * 2, height + Padding * 2, out var x, out var y))
        {
            _pages.Add(new GlyphAtlasPage());
            _pages[^1].TryPlace(width + Padding * 2, height + Padding * 2, out x, out y);
        }
        var page = _pages[^1];
        page.Blit(x + Padding, y + Padding, width, height, coverage);
        return new GlyphSlot(_pages.Count - 1, x + Padding, y + Padding, width, height);
    }
}

public sealed class GlyphAtlasPage
{
    private const int SolidSize = 4;

    private readonly List<(int Y, int Height, int X)> _shelves = [];
    private int _usedHeight;

    /// <summary>
    /// Every page holds a small fully opaque block: a backend draws plain rectangles from it, with the page's own
    /// texture, so that text and the panels under it go to the screen in one batch.
    /// </summary>
    public GlyphAtlasPage()
    {
        TryPlace(SolidSize, SolidSize, out var x, out var y);
        Span<byte> solid = stackalloc byte[SolidSize * SolidSize];
        solid.Fill(255);
        Blit(x, y, SolidSize, SolidSize, solid);
        SolidPoint = (x + SolidSize / 2f, y + SolidSize / 2f);
    }

    /// <summary>The centre of the opaque block, in pixels from the page's top-left corner; every texel around it is opaque white.</summary>
    public (float X, float Y) SolidPoint { get; }

    public int Width => GlyphAtlas.PageWidth;
    public int Height { get; private set; } = GlyphAtlas.InitialPageHeight;

    /// <summary>Grey-and-alpha pixels, two bytes each, rows top-down.</summary>
    public byte[] Pixels { get; private set; } = NewPixels(GlyphAtlas.PageWidth, GlyphAtlas.InitialPageHeight);

    /// <summary>Bumped whenever pixels change or the page grows.</summary>
    public int Version { get; private set; }

    /// <summary>Rows changed since the last <see cref="TakeDirtyRows"/>: first row and row count (0 when none).</summary>
    private int _dirtyTop = int.MaxValue, _dirtyBottom = -1;

    /// <summary>The band of rows written since the last call, for a backend that uploads only what changed.</summary>
    public (int Top, int Count) TakeDirtyRows()
    {
        var band = _dirtyBottom < _dirtyTop ? (0, 0) : (_dirtyTop, _dirtyBottom - _dirtyTop + 1);
        _dirtyTop = int.MaxValue;
        _dirtyBottom = -1;
        return band;
    }

    internal bool TryPlace(int w, int h, out int x, out int y)
    {
        for (int i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            // A shelf takes glyphs up to its own height, and not much smaller ones, to keep waste low.
            if (h <= s.Height && h * 4 >= s.Height * 3 && s.X + w <= Width)
            {
                x = s.X;
                y = s.Y;
                _shelves[i] = (s.Y, s.Height, s.X + w);
                return true;
            }
        }
        while (_usedHeight + h > Height)
        {
            if (Height >= GlyphAtlas.MaxPageHeight)
            {
                x = y = 0;
                return false;
            }
            Grow();
        }
        _shelves.Add((_usedHeight, h, w));
        x = 0;
        y = _usedHeight;
        _usedHeight += h;
        return true;
    }

    internal void Blit(int x, int y, int w, int h, ReadOnlySpan<byte> coverage)
    {
        for (int row = 0; row < h; row++)
        {
            int src = row * w;
            int dst = ((y + row) * Width + x) * 2;
            for (int col = 0; col < w && src + col < coverage.Length; col++)
                Pixels[dst + col * 2 + 1] = coverage[src + col];
        }
        _dirtyTop = Math.Min(_dirtyTop, y);
        _dirtyBottom = Math.Max(_dirtyBottom, y + h - 1);
        Version++;
    }

    private void Grow()
    {
        int newHeight = Math.Min(Height * 2, GlyphAtlas.MaxPageHeight);
        var grown = NewPixels(Width, newHeight);
        Pixels.CopyTo(grown, 0);
        Pixels = grown;
        Height = newHeight;
        Version++;
    }

    private static byte[] NewPixels(int w, int h)
    {
        var p = new byte[w * h * 2];
        for (int i = 0; i < p.Length; i += 2)
            p[i] = 255;
        return p;
    }
}
