using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;

namespace Vorn.Engine;

public enum HorizontalOverflow
{
    /// <summary>Lines break at the rectangle's width.</summary>
    Wrap,
    /// <summary>Lines run past the rectangle's edges.</summary>
    Overflow,
}

public enum VerticalOverflow
{
    /// <summary>Lines that do not fit the rectangle's height are dropped.</summary>
    Truncate,
    /// <summary>Lines run past the rectangle's top or bottom.</summary>
    Overflow,
}

/// <summary>
/// A text label. With rich text on, the tags &lt;color=#RRGGBB&gt; (also quoted, also with alpha), &lt;size=n&gt;
/// (also quoted), &lt;b&gt; and &lt;i&gt; style the text they enclose and take no width; a tag that does not parse
/// stays as text. Measurement is that of the render layer's text layout, the same in every host.
/// </summary>
public class Label : Graphic, ITextSource, ILayoutElement
{
    private string _text = "";
    private int _fontSize = 24;
    private TextAlignment _alignment = TextAlignment.UpperLeft;
    private HorizontalOverflow _horizontalOverflow = HorizontalOverflow.Wrap;
    private VerticalOverflow _verticalOverflow = VerticalOverflow.Truncate;
    private float _lineSpacing = 1f;
    private bool _richText = true;
    private bool _bestFit;
    private int _minSize = 10;
    private int _maxSize = 40;

    // two cached layouts: layout passes measure unwrapped while drawing wraps, and neither should evict the other
    [NotCopied] private TextLayout? _cachedA;
    [NotCopied] private LayoutKey _keyA;
    [NotCopied] private TextLayout? _cachedB;
    [NotCopied] private LayoutKey _keyB;

    // The text last shown and its hash: a label's key is compared at each drawing, and a recycled row's labels look
    // theirs up among the layouts laid out a moment ago (see LaidTexts), each time hashing a text that changes seldom.
    [NotCopied] private string? _hashedText;
    [NotCopied] private int _textHash;

    /// <summary>
    /// Everything a layout is laid out from: its runs are made from the text, size, colour and rich-text switch. Two
    /// keys are equal when every part is (the text by its characters, the fonts by reference); the text's hash comes
    /// with it, worked out once for each text the label shows.
    /// </summary>
    private readonly struct LayoutKey(string text, int textHash, float size, float? wrap, float? maxHeight, float lineSpacing, bool rich, Color color,
        FontLibrary fonts) : IEquatable<LayoutKey>
    {
        public readonly string Text = text;
        private readonly int _textHash = textHash;
        private readonly float _size = size, _lineSpacing = lineSpacing;
        private readonly float? _wrap = wrap, _maxHeight = maxHeight;
        private readonly bool _rich = rich;
        private readonly Color _color = color;
        private readonly FontLibrary _fonts = fonts;

        public bool Equals(LayoutKey o) =>
            _textHash == o._textHash && _size.Equals(o._size) && Same(_wrap, o._wrap) && Same(_maxHeight, o._maxHeight)
            && _lineSpacing.Equals(o._lineSpacing) && _rich == o._rich && _color.Equals(o._color) && ReferenceEquals(_fonts, o._fonts)
            && string.Equals(Text, o.Text);

        public override bool Equals(object? obj) => obj is LayoutKey k && Equals(k);

        // as a float compares itself (unboxed)
        private static bool Same(float? a, float? b) => a.HasValue == b.HasValue && a.GetValueOrDefault().Equals(b.GetValueOrDefault());

        public override int GetHashCode() =>
            HashCode.Combine(_textHash, _size, _wrap, _maxHeight, _lineSpacing, _rich, _color, RuntimeHelpers.GetHashCode(_fonts));
    }

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value) return;
            _text = value;
            SetLayoutDirty();
            SetLooksDirty();
        }
    }

    public int FontSize
    {
        get => _fontSize;
        set
        {
            if (_fontSize == value) return;
            _fontSize = Math.Max(1, value);
            SetLayoutDirty();
            SetLooksDirty();
        }
    }

    public TextAlignment Alignment
    {
        get => _alignment;
        set => DrawChanges.SetLook(this, ref _alignment, value);
    }

    public HorizontalOverflow HorizontalOverflow
    {
        get => _horizontalOverflow;
        set
        {
            _horizontalOverflow = value;
            SetLayoutDirty();
            SetDrawDirty();
        }
    }

    public VerticalOverflow VerticalOverflow
    {
        get => _verticalOverflow;
        set => DrawChanges.Set(this, ref _verticalOverflow, value);
    }

    /// <summary>Multiplies the distance from one line to the next.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set
        {
            _lineSpacing = value;
            SetLayoutDirty();
            SetLooksDirty();
        }
    }

    public bool RichText
    {
        get => _richText;
        set
        {
            _richText = value;
            SetLayoutDirty();
            SetLooksDirty();
        }
    }

    /// <summary>Shrinks (or grows) the font between <see cref="MinSize"/> and <see cref="MaxSize"/> to fit the rectangle.</summary>
    public bool BestFit
    {
        get => _bestFit;
        set => DrawChanges.SetLook(this, ref _bestFit, value);
    }

    public int MinSize
    {
        get => _minSize;
        set => DrawChanges.SetLook(this, ref _minSize, Math.Max(1, value));
    }

    public int MaxSize
    {
        get => _maxSize;
        set => DrawChanges.SetLook(this, ref _maxSize, Math.Max(1, value));
    }

    /// <summary>The text without its rich-text tags.</summary>
    public string PlainText => _richText ? RichTextParser.Strip(_text) : _text;

    /// <summary>The text measured and drawn; a subclass may rewrite it (insert its own line breaks, cut it short).</summary>
    protected virtual string DisplayText => _text;

    // ---- measurement ----

    /// <summary>The runs of the text at a font size: tags parsed when rich text is on.</summary>
    public IReadOnlyList<TextRun> RunsAt(float size) =>
        _richText ? RichTextParser.Parse(DisplayText, size, Color) : [new TextRun(DisplayText, size, Color)];

    // The runs of the text being laid out; text without tags is one run, made without allocating.
    [NotCopied] private readonly List<TextRun> _runs = new();

    private List<TextRun> RunsInto(float size)
    {
        _runs.Clear();
        var text = DisplayText;
        if (_richText && text.Contains('<'))
            _runs.AddRange(RichTextParser.Parse(text, size, Color));
        else
            _runs.Add(new TextRun(text, size, Color));
        return _runs;
    }

    private TextLayout LayoutFor(float size, float? wrap, float? maxHeight)
    {
        var fonts = FontLibrary.Shared;
        var text = DisplayText;
        if (!ReferenceEquals(text, _hashedText)) (_hashedText, _textHash) = (text, text.GetHashCode());
        var key = new LayoutKey(text, _textHash, size, wrap, maxHeight, _lineSpacing, _richText, Color, fonts);
        if (_cachedA != null && key.Equals(_keyA)) return _cachedA;
        if (_cachedB != null && key.Equals(_keyB))
        {
            (_cachedA, _keyA, _cachedB, _keyB) = (_cachedB, _keyB, _cachedA, _keyA);
            return _cachedA!;
        }
        // The label's kept drawing holds its layouts, so the canvas is told that it changed, unless the canvas is
        // drawing the label now and so holds none of its drawings after.
        if (!DrawChanges.Drawing)
            SetLooksDirty();
        // A label shows the layout laid out for the same key a moment ago, by itself or another (see LaidTexts), and
        // so copies nothing; a layout that others hold is never changed, so a label changes only what it alone shows.
        // The one that falls out of the cache is let go, and laid out again in place if no one else holds it: a label
        // whose text changes every frame (a recycled list row) then allocates nothing.
        var spare = LaidTexts.Release(_cachedB);
        (_cachedB, _keyB) = (_cachedA, _keyA);
        TextLayout layout;
        if (LaidTexts.Find(key, out var slot) is { } laid)
        {
            layout = laid;
            LaidTexts.Free(spare);
        }
        else
        {
            if ((spare ?? LaidTexts.TakeFree()) is { } free)
            {
                free.Relay(RunsInto(size), wrap, _lineSpacing, maxHeight, fonts);
                layout = free;
            }
            else
            {
                layout = TextLayout.Build(RunsInto(size), wrap, _lineSpacing, maxHeight, fonts);
            }
            LaidTexts.Keep(slot, key, layout);
        }
        layout.Holders++;
        _cachedA = layout;
        _keyA = key;
        return layout;
    }

    /// <summary>
    /// Layouts that labels on this thread laid out a moment ago, shared with the labels that show them: a recycled
    /// list row is given texts other rows showed before (names, counts, levels), and showing the same layout is much
    /// cheaper than laying the text out again. A key has one slot, found by its hash, and a later key takes the slot
    /// over, so the room stays the same however long a list is; long texts are not kept, as rows seldom share them
    /// and each would hold its room. A layout that neither a slot nor a label holds any more waits to be laid out
    /// again for another key.
    /// </summary>
    private static class LaidTexts
    {
        private const int SLOT_BITS = 10;
        private const int SLOTS = 1 << SLOT_BITS;
        private const int LONGEST = 96;
        private const int MOST_FREE = 64;

        // A key and its layout side by side, so that a look-up reads one place.
        private struct Slot
        {
            public LayoutKey Key;
            public TextLayout? Laid;
        }

        [ThreadStatic] private static Slot[]? t_slots;
        [ThreadStatic] private static Stack<TextLayout>? t_free;

        /// <summary>The layout kept for the key, if any; <paramref name="slot"/> is the key's slot, -1 for a text not kept.</summary>
        public static TextLayout? Find(in LayoutKey key, out int slot)
        {
            if (key.Text.Length > LONGEST)
            {
                slot = -1;
                return null;
            }
            // The top bits of the hash times the golden ratio: sizes and widths are round floats whose low bits are
            // all zero, so the hash's low bits would put a text's sizes and widths in one slot.
            slot = (int)((uint)key.GetHashCode() * 2654435769u >> (32 - SLOT_BITS));
            if (t_slots is not { } slots)
                return null;
            ref var kept = ref slots[slot];
            return kept.Laid != null && kept.Key.Equals(key) ? kept.Laid : null;
        }

        /// <summary>Holds a layout just laid out for the key in the slot <see cref="Find"/> gave, letting go the one there.</summary>
        public static void Keep(int slot, in LayoutKey key, TextLayout layout)
        {
            if (slot < 0)
                return;
            ref var kept = ref (t_slots ??= new Slot[SLOTS])[slot];
            Free(Release(kept.Laid));
            layout.Holders++;
            kept.Laid = layout;
            kept.Key = key;
        }

        /// <summary>Lets a layout go: it is returned when no one holds it any more, and may then be laid out again.</summary>
        public static TextLayout? Release(TextLayout? layout) =>
            layout != null && --layout.Holders == 0 ? layout : null;

        public static void Free(TextLayout? layout)
        {
            if (layout == null)
                return;
            var free = t_free ??= new Stack<TextLayout>();
            if (free.Count < MOST_FREE)
                free.Push(layout);
        }

        public static TextLayout? TakeFree() => t_free is { Count: > 0 } free ? free.Pop() : null;
    }

    /// <summary>The width of the text on one line per line break (no wrapping).</summary>
    public float GetPreferredWidth() => LayoutFor(_fontSize, null, null).Width;

    /// <summary>The height of the text wrapped at a width (null: no wrapping).</summary>
    public float GetPreferredHeight(float? width) => LayoutFor(_fontSize, width, null).Height;

    // The last best fit: a label is drawn every frame, and its fit only changes with what it is measured from.
    private readonly record struct FitKey(string Text, float Width, float Height, int Min, int Max, HorizontalOverflow Overflow,
        float LineSpacing, bool Rich);

    [NotCopied] private FitKey _fitKey;
    [NotCopied] private float _fitSize = -1;

    /// <summary>The font size drawn: the set size, or the best fitting one.</summary>
    public float ResolvedFontSize(Rect rect)
    {
        if (!_bestFit) return _fontSize;
        var key = new FitKey(DisplayText, rect.Width, rect.Height, _minSize, _maxSize, _horizontalOverflow, _lineSpacing, _richText);
        if (_fitSize >= 0 && key == _fitKey) return _fitSize;
        _fitSize = BestFitSize(rect);
        _fitKey = key;
        return _fitSize;
    }

    private float BestFitSize(Rect rect)
    {
        int lo = Math.Min(_minSize, _maxSize), hi = Math.Max(_minSize, _maxSize);
        var best = lo;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            if (Fits(mid, rect))
            {
                best = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return best;
    }

    private bool Fits(float size, Rect rect)
    {
        var wrap = _horizontalOverflow == HorizontalOverflow.Wrap ? rect.Width : (float?)null;
        var layout = TextLayout.Build(RunsAt(size), wrap, _lineSpacing);
        return layout.Height <= rect.Height + 0.01f && layout.Width <= rect.Width + 0.01f;
    }

    /// <summary>The layout drawn in a rectangle, with wrapping, truncation and best fit applied.</summary>
    public TextLayout LayoutIn(Rect rect)
    {
        var size = ResolvedFontSize(rect);
        var wrap = _horizontalOverflow == HorizontalOverflow.Wrap ? rect.Width : (float?)null;
        var maxHeight = _verticalOverflow == VerticalOverflow.Truncate ? rect.Height : (float?)null;
        return LayoutFor(size, wrap, maxHeight);
    }

    // ---- layout element ----

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    public float MinWidth => 0;
    public virtual float PreferredWidth => GetPreferredWidth();
    public float FlexibleWidth => -1;
    public float MinHeight => 0;

    public virtual float PreferredHeight =>
        GetPreferredHeight(_horizontalOverflow == HorizontalOverflow.Wrap && HasOwner && RectTransform is { } rt ? rt.Size.X : null);

    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    /// <summary>The label's colour is in its runs (tags override it), so only the state tint and opacity remain.</summary>
    protected internal override Color TintFor(float groupAlpha) => StateTint with { A = StateTint.A * groupAlpha };

    protected internal override void Draw(DrawList list, Matrix3x2 transform, Rect rect, Color tint)
    {
        if (DisplayText.Length == 0) return;
        list.AddText(LayoutIn(rect), rect, _alignment, tint, transform);
    }
}

/// <summary>Reads the label tags: colour, size, bold and italic, nested; a tag that does not parse is kept as text.</summary>
public static class RichTextParser
{
    private enum Kind
    {
        Color,
        Size,
        Bold,
        Italic,
    }

    private readonly record struct Open(Kind Kind, Color Color, float Size);

    public static List<TextRun> Parse(string text, float size, Color color)
    {
        var runs = new List<TextRun>();
        var stack = new List<Open>();
        var sb = new StringBuilder();
        var style = new TextRun("", size, color);

        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(style with { Text = sb.ToString() });
            sb.Clear();
        }

        TextRun Current()
        {
            var r = new TextRun("", size, color);
            foreach (var o in stack)
            {
                r = o.Kind switch
                {
                    Kind.Color => r with { Color = o.Color },
                    Kind.Size => r with { Size = o.Size },
                    Kind.Bold => r with { Bold = true },
                    _ => r with { Italic = true },
                };
            }
            return r;
        }

        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryTag(text, i, size, color, out var length, out var open, out var closes))
            {
                if (closes is { } k)
                {
                    var idx = stack.FindLastIndex(o => o.Kind == k);
                    if (idx < 0)
                    {
                        sb.Append(text, i, length); // a closing tag with nothing open is plain text
                        i += length;
                        continue;
                    }
                    Flush();
                    stack.RemoveAt(idx);
                }
                else
                {
                    Flush();
                    stack.Add(open);
                }
                style = Current();
                i += length;
                continue;
            }
            sb.Append(text[i]);
            i++;
        }
        Flush();
        return runs;
    }

    /// <summary>The text with every tag that parses removed.</summary>
    public static string Strip(string text)
    {
        var sb = new StringBuilder();
        foreach (var r in Parse(text, 1, Color.White)) sb.Append(r.Text);
        return sb.ToString();
    }

    private static bool TryTag(string text, int at, float baseSize, Color baseColor, out int length, out Open open, out Kind? closes)
    {
        length = 0;
        open = default;
        closes = null;
        var end = text.IndexOf('>', at + 1);
        if (end < 0) return false;
        var body = text.Substring(at + 1, end - at - 1);
        length = end - at + 1;
        switch (body)
        {
            case "b":
                open = new Open(Kind.Bold, baseColor, baseSize);
                return true;
            case "i":
                open = new Open(Kind.Italic, baseColor, baseSize);
                return true;
            case "/b":
                closes = Kind.Bold;
                return true;
            case "/i":
                closes = Kind.Italic;
                return true;
            case "/color":
                closes = Kind.Color;
                return true;
            case "/size":
                closes = Kind.Size;
                return true;
        }
        if (body.StartsWith("color=", StringComparison.Ordinal))
        {
            var v = Unquote(body[6..]);
            if (!Color.TryParseHex(v, out var c) || !v.StartsWith('#')) return false;
            open = new Open(Kind.Color, c, baseSize);
            return true;
        }
        if (body.StartsWith("size=", StringComparison.Ordinal))
        {
            var v = Unquote(body[5..]);
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s <= 0) return false;
            open = new Open(Kind.Size, baseColor, s);
            return true;
        }
        return false;
    }

    private static string Unquote(string v) => v.Length >= 2 && v[0] == '"' && v[^1] == '"' ? v[1..^1] : v;
}
