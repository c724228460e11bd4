using System.Numerics;
using System.Text;

namespace Vorn.Engine;

/// <summary>A piece of text with one style. A label's rich text becomes a list of runs; tags take no width.</summary>
public readonly record struct TextRun(string Text, float Size, Color Color, bool Bold = false, bool Italic = false);

public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A character placed on a line: pen position from the line's start and advance, in UI units.</summary>
public readonly record struct LaidGlyph(int Codepoint, int Run, float X, float Advance);

/// <summary>A line of a layout. Offsets are from the top of the text block, downwards, in UI units.</summary>
public readonly record struct TextLine(int FirstGlyph, int GlyphCount, float Width, float Top, float Baseline, float Height);

/// <summary>
/// Text broken into lines and measured: the preferred width and height of a run list at its sizes,
/// optionally wrapped at a width. Latin breaks at spaces; CJK and kana break between any two
/// characters, except before closing and after opening punctuation. Backends draw from the same
/// layout, so measurement and drawing agree in every host.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextRun> _runs = [];
    private readonly List<LaidGlyph> _glyphs = [];
    private readonly List<TextLine> _lines = [];

    private TextLayout(FontLibrary fonts)
    {
        Fonts = fonts;
    }

    public IReadOnlyList<TextRun> Runs => _runs;

    /// <summary>Its glyph quads as last drawn (see <see cref="DrawGeometry.PlacedText"/>).</summary>
    internal PlacedGlyphs? Placed;

    /// <summary>Bumped each time the layout is laid out again in place with other runs.</summary>
    public int Version { get; private set; }
    public FontLibrary Fonts { get; private set; }
    public IReadOnlyList<LaidGlyph> Glyphs => _glyphs;
    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>Preferred width: the widest line, trailing spaces excluded.</summary>
    public float Width { get; private set; }

    /// <summary>Preferred height: all lines, the last one without its line spacing.</summary>
    public float Height { get; private set; }

    /// <summary>True when lines were dropped because they did not fit <c>maxHeight</c>.</summary>
    public bool Truncated { get; private set; }

    public Vector2 Size => new(Width, Height);

    /// <summary>The plain text of all runs, line breaks included.</summary>
    public string Text => string.Concat(Runs.Select(r => r.Text));

    public static TextLayout Build(string text, float size, Color color, float? wrapWidth = null, float lineSpacing = 1f,
        float? maxHeight = null, FontLibrary? fonts = null) =>
        Build([new TextRun(text, size, color)], wrapWidth, lineSpacing, maxHeight, fonts);

    /// <param name="wrapWidth">Break lines to fit this width; null never wraps (only at '\n').</param>
    /// <param name="lineSpacing">Multiplies the distance from one line to the next.</param>
    /// <param name="maxHeight">Drop the lines whose bottom would pass this height (a label's truncating overflow).</param>
    public static TextLayout Build(IReadOnlyList<TextRun> runs, float? wrapWidth = null, float lineSpacing = 1f,
        float? maxHeight = null, FontLibrary? fonts = null)
    {
        var layout = new TextLayout(fonts ?? FontLibrary.Shared);
        layout.Relay(runs, wrapWidth, lineSpacing, maxHeight, fonts);
        return layout;
    }

    /// <summary>
    /// Lays other runs out in this layout's own lists, which keep their room, so that an owner whose text changes
    /// every frame (a recycled list row) lays it out without allocating. Whoever holds this layout sees the new text.
    /// </summary>
    internal void Relay(IReadOnlyList<TextRun> runs, float? wrapWidth, float lineSpacing, float? maxHeight, FontLibrary? fonts = null)
    {
        Fonts = fonts ?? FontLibrary.Shared;
        Version++;
        _runs.Clear();
        for (int i = 0; i < runs.Count; i++)
            _runs.Add(runs[i]);
        _glyphs.Clear();
        _lines.Clear();
        Width = 0;
        Height = 0;
        Truncated = false;
        Lay(wrapWidth, lineSpacing, maxHeight);
    }

    /// <summary>
    /// How many hold this layout to show or hand out (a label's kept layouts, the labels' table of laid texts): one
    /// that another holds too is only read, and only the sole holder may lay it out again in place. Labels count them
    /// on the game's thread, as they do all their work.
    /// </summary>
    internal int Holders;

    /// <summary>Natural height of one line at a font size.</summary>
    public static float LineHeight(float size, FontLibrary? fonts = null) => size * (fonts ?? FontLibrary.Shared).LineHeightRatio;

    /// <summary>The pixel size a run is rasterised at for measuring.</summary>
    internal static int MeasurePixelSize(float size) => Math.Max(1, (int)MathF.Round(size));

    /// <summary>Where a line's pen starts and its baseline lies, in the rect's space (y up).</summary>
    public Vector2 LineOrigin(int line, Rect rect, TextAlignment alignment)
    {
        var l = _lines[line];
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float blockTop = row switch
        {
            0 => rect.YMax,
            1 => rect.Y + rect.Height / 2 + Height / 2,
            _ => rect.YMin + Height,
        };
        float x = col switch
        {
            0 => rect.XMin,
            1 => rect.X + rect.Width / 2 - l.Width / 2,
            _ => rect.XMax - l.Width,
        };
        return new Vector2(x, blockTop - l.Baseline);
    }

    private struct Item
    {
        public int Cp;
        public int Run;
        public float Advance;
    }

    // Working room of a lay-out, kept between them; layouts are made on the main thread and in measuring workers alike.
    [ThreadStatic] private static List<Item>? t_items;
    [ThreadStatic] private static float[]? t_prefix;

    private void Lay(float? wrapWidth, float lineSpacing, float? maxHeight)
    {
        var items = t_items ??= new List<Item>();
        items.Clear();
        for (int r = 0; r < Runs.Count; r++)
        {
            var run = Runs[r];
            if (string.IsNullOrEmpty(run.Text) || run.Size <= 0)
                continue;
            int px = MeasurePixelSize(run.Size);
            float scale = run.Size / px;
            foreach (var rune in run.Text.EnumerateRunes())
            {
                int cp = rune.Value;
                if (cp == '\r')
                    continue;
                float adv;
                if (cp == '\n')
                    adv = 0;
                else if (cp == '\t')
                    adv = Fonts.GetGlyph(' ', px).Advance * 4 * scale;
                else if (IsInvisible(cp))
                    adv = 0;
                else
                    adv = Fonts.GetGlyph(cp, px).Advance * scale;
                items.Add(new Item { Cp = cp == '\t' ? ' ' : cp, Run = r, Advance = adv });
            }
        }
        if (items.Count == 0)
            return;

        if (t_prefix == null || t_prefix.Length < items.Count + 1)
            t_prefix = new float[Math.Max(items.Count + 1, (t_prefix?.Length ?? 32) * 2)];
        var prefix = t_prefix;
        prefix[0] = 0;
        for (int i = 0; i < items.Count; i++)
            prefix[i + 1] = prefix[i] + items[i].Advance;

        float top = 0;
        int start = 0;
        int lastRun = items[0].Run;
        bool wrap = wrapWidth.HasValue;
        float limit = (wrapWidth ?? 0) + 0.001f;

        void EndLine(int end, int next)
        {
            int visibleEnd = end;
            while (visibleEnd > start && IsSpace(items[visibleEnd - 1].Cp))
                visibleEnd--;
            float maxSize = 0;
            for (int i = start; i < end; i++)
                maxSize = Math.Max(maxSize, Runs[items[i].Run].Size);
            if (maxSize == 0)
                maxSize = Runs[lastRun].Size;
            float height = maxSize * Fonts.LineHeightRatio;
            if (maxHeight.HasValue && top + height > maxHeight.Value + 0.001f && _lines.Count > 0)
            {
                Truncated = true;
                return;
            }
            int first = _glyphs.Count;
            for (int i = start; i < end; i++)
            {
                if (items[i].Cp == '\n')
                    continue;
                _glyphs.Add(new LaidGlyph(items[i].Cp, items[i].Run, prefix[i] - prefix[start], items[i].Advance));
            }
            float width = prefix[visibleEnd] - prefix[start];
            _lines.Add(new TextLine(first, _glyphs.Count - first, width, top, top + maxSize * Fonts.AscentRatio, height));
            Width = Math.Max(Width, width);
            Height = top + height;
            top += height * lineSpacing;
            if (end > start)
                lastRun = items[end - 1].Run;
            start = next;
        }

        int breakAt = -1;
        for (int i = 0; i < items.Count && !Truncated; i++)
        {
            int cp = items[i].Cp;
            if (cp == '\n')
            {
                EndLine(i + 1, i + 1);
                breakAt = -1;
                continue;
            }
            if (i > start && CanBreakBefore(items[i - 1].Cp, cp))
                breakAt = i;
            if (!wrap || IsSpace(cp))
                continue;
            while (!Truncated && prefix[i + 1] - prefix[start] > limit && i > start)
            {
                int cut = breakAt > start ? breakAt : i;
                EndLine(cut, cut);
                while (start < i && IsSpace(items[start].Cp))
                    start++;
                breakAt = -1;
                for (int k = start + 1; k <= i; k++)
                    if (CanBreakBefore(items[k - 1].Cp, items[k].Cp))
                        breakAt = k;
            }
        }
        if (!Truncated && (start < items.Count || items[^1].Cp == '\n'))
            EndLine(items.Count, items.Count);
    }

    private static bool IsSpace(int cp) => cp is ' ' or 0x3000 or 0xA0;

    private static bool IsInvisible(int cp) => cp < 0x20 || cp is 0x200B or 0x200C or 0x200D or 0xFEFF;

    private static bool CanBreakBefore(int prev, int cp)
    {
        if (prev == ' ' || prev == 0x3000 || prev == 0x200B)
            return !IsSpace(cp);
        if (IsSpace(cp))
            return false;
        bool prevWide = FontLibrary.IsWide(prev), wide = FontLibrary.IsWide(cp);
        if (!prevWide && !wide)
            return false;
        if (NoLineStart.Contains(cp) || NoLineEnd.Contains(prev))
            return false;
        return true;
    }

    // Punctuation that may not begin a line, and that may not end one.
    private static readonly HashSet<int> NoLineStart = ToSet("、。，．・：；？！ー）」』】〕〉》〙〗｝］…‥ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ,.:;?!)]}%");
    private static readonly HashSet<int> NoLineEnd = ToSet("（「『【〔〈《〘〖｛［([{");

    private static HashSet<int> ToSet(string s)
    {
        var set = new HashSet<int>();
        foreach (var r in s.EnumerateRunes())
            set.Add(r.Value);
        return set;
    }

    /// <summary>The characters of each line, as laid out (trailing spaces kept, line breaks dropped).</summary>
    public IReadOnlyList<string> LineTexts()
    {
        var result = new List<string>(_lines.Count);
        var sb = new StringBuilder();
        foreach (var line in _lines)
        {
            sb.Clear();
            for (int i = 0; i < line.GlyphCount; i++)
                sb.Append(char.ConvertFromUtf32(_glyphs[line.FirstGlyph + i].Codepoint));
            result.Add(sb.ToString());
        }
        return result;
    }
}
