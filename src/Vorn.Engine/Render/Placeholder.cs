using System.Text;

namespace Vorn.Engine;

/// <summary>
/// How missing art shows: a solid colour made from the asset's path, with the path's last name
/// written on it, so that a screen stays legible without its art.
/// </summary>
public static class Placeholder
{
    /// <summary>Pixel size of a placeholder sprite (what "native size" gives).</summary>
    public const int DefaultSize = 64;

    /// <summary>A stable, mid-bright colour from the path (FNV-1a hash of its UTF-8 bytes to a hue).</summary>
    public static Color ColorFor(string? path)
    {
        uint h = 2166136261;
        // Drawn every frame for every missing picture: the bytes are hashed without a new array.
        var text = path ?? "";
        var count = Encoding.UTF8.GetByteCount(text);
        byte[]? rented = count > 256 ? System.Buffers.ArrayPool<byte>.Shared.Rent(count) : null;
        Span<byte> bytes = rented != null ? rented.AsSpan(0, count) : stackalloc byte[count];
        Encoding.UTF8.GetBytes(text, bytes);
        foreach (var b in bytes)
        {
            h ^= b;
            h *= 16777619;
        }
        if (rented != null)
            System.Buffers.ArrayPool<byte>.Shared.Return(rented);
        float hue = (h % 360u) / 360f;
        float sat = 0.45f + ((h >> 9) % 20u) / 100f;
        float val = 0.70f + ((h >> 17) % 16u) / 100f;
        return FromHsv(hue, sat, val);
    }

    /// <summary>The path's last name without its extension: "UI/Icons/coin.png" gives "coin".</summary>
    public static string LabelFor(string? path)
    {
        if (string.IsNullOrEmpty(path))
            return "?";
        var trimmed = path.TrimEnd('/', '\\');
        int slash = trimmed.LastIndexOfAny(['/', '\\']);
        var last = slash >= 0 ? trimmed[(slash + 1)..] : trimmed;
        int dot = last.LastIndexOf('.');
        if (dot > 0)
            last = last[..dot];
        return last.Length == 0 ? "?" : last;
    }

    /// <summary>Black or white, whichever reads better on the colour.</summary>
    public static Color TextColorOn(Color background) =>
        0.299f * background.R + 0.587f * background.G + 0.114f * background.B > 0.55f ? Color.Black : Color.White;

    // Bumped on an engine reset: labels laid out before it may have used other fonts.
    private static int s_generation;

    static Placeholder() => EngineTestReset.Register(static () => s_generation++);

    /// <summary>
    /// What one missing asset draws as, worked out once: its colour, and its name laid out at the sizes it has been
    /// drawn at. Missing art is drawn every frame, mostly at the same few sizes.
    /// </summary>
    internal sealed class Look(string? path)
    {
        public readonly Color Color = ColorFor(path);
        private readonly string _label = LabelFor(path);
        // The name at its own width by size, and shrunk to fit by size and width: a name that fits is laid out the same
        // at every width it fits, and a box that grows or breathes under a clamped size keeps its name's layout.
        private readonly Dictionary<float, TextLayout> _labels = new();
        private readonly Dictionary<(float Size, float Width), TextLayout> _shrunk = new();
        private int _generation = s_generation;
        private const int LABELS_KEPT = 64;

        /// <summary>The name laid out at the size, shrunk to fit nine tenths of the width.</summary>
        public TextLayout LabelAt(float size, float width)
        {
            if (_generation != s_generation)
            {
                _labels.Clear();
                _shrunk.Clear();
                _generation = s_generation;
            }
            if (!_labels.TryGetValue(size, out var layout))
                layout = Kept(_labels, size, TextLayout.Build(_label, size, TextColorOn(Color)));
            if (!(layout.Width > width * 0.9f && layout.Width > 0))
                return layout;
            return _shrunk.TryGetValue((size, width), out var shrunk)
                ? shrunk
                : Kept(_shrunk, (size, width), TextLayout.Build(_label, Math.Max(6f, size * width * 0.9f / layout.Width), TextColorOn(Color), width));
        }

        private static TextLayout Kept<TKey>(Dictionary<TKey, TextLayout> labels, TKey key, TextLayout layout) where TKey : notnull
        {
            // Sizes that change every frame (a scaling tween) would grow the table without end.
            if (labels.Count >= LABELS_KEPT)
                labels.Clear();
            labels[key] = layout;
            return layout;
        }
    }

    private static Color FromHsv(float h, float s, float v)
    {
        float c = v * s, x = c * (1 - MathF.Abs(h * 6 % 2 - 1)), m = v - c;
        (float r, float g, float b) = (int)(h * 6) switch
        {
            0 => (c, x, 0f),
            1 => (x, c, 0f),
            2 => (0f, c, x),
            3 => (0f, x, c),
            4 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return new Color(r + m, g + m, b + m);
    }
}
