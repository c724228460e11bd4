using System.Numerics;
using Vorn.Engine;

namespace Vorn.Road;

/// <summary>
/// Reads the texts of a screen as a player sees them and names what cannot be read: a text drawn under
/// <see cref="MIN_PIXELS"/> pixels on a 1280 x 720 screen (or a 720 x 1280 one: sizes are judged by the shorter side), two texts whose drawn rectangles overlap,
/// or a text that does not fit its box and loses the lines that pass its foot (a count of 50000 wrapped and shown as 5000). Only texts
/// actually seen count: on, opaque enough, inside their clip and the screen, and not under a graphic drawn over
/// them (a dialog's shade, a panel laid on top).
/// </summary>
public static class LayoutCheck
{
    /// <summary>The smallest readable text, in pixels on a 1280 x 720 screen.</summary>
    public const float MIN_PIXELS = 14f;

    /// <summary>The screen's shorter side the sizes are judged at.</summary>
    public const float JUDGED_HEIGHT = 720f;

    /// <summary>Judged pixels per screen pixel: a screen's shorter side is judged as 720 pixels.</summary>
    private static float ToJudged => JUDGED_HEIGHT / MathF.Min(Input.ScreenSize.X, Input.ScreenSize.Y);

    /// <summary>Overlaps thinner than this (pixels at 1280 x 720) are the edges of glyph boxes, not texts on texts.</summary>
    public const float OVERLAP_SLACK = 1f;

    /// <summary>A graphic at least this opaque hides what it is drawn over.</summary>
    public const float COVER_ALPHA = 0.3f;

    /// <summary>A text seen on the screen: its label, where its glyphs lie on screen and its smallest drawn size at 1280 x 720.</summary>
    public readonly record struct SeenText(Label Label, Rect Rect, float Pixels, int Order, string? Shown = null)
    {
        /// <summary>Whether the box drops some of the text's lines; <see cref="Shown"/> is then what is left of it.</summary>
        public bool Dropped => Shown != null;

        public string Path => Label.Owner.Path;
        public string Text => Label.PlainText.Replace('\n', ' ');
    }

    /// <summary>The texts seen now, bottom first.</summary>
    public static List<SeenText> Seen()
    {
        var drawn = DrawnGraphics.All();
        var screen = new Rect(0, 0, Input.ScreenSize.X, Input.ScreenSize.Y);
        float toJudged = ToJudged;
        var seen = new List<SeenText>();
        foreach (var d in drawn)
        {
            if (d.Graphic is not Label label || string.IsNullOrWhiteSpace(label.PlainText) || Alpha(d) < 0.05f)
                continue;
            var layout = label.LayoutIn(d.LocalRect);
            if (layout.Lines.Count == 0)
                continue;
            var rect = Clip(DrawList.Bounds(TextBox(layout, d.LocalRect, label.Alignment), d.Transform), d.Clip, screen);
            if (rect is not { } r || r.Width < 0.5f || r.Height < 0.5f)
                continue;
            // The height a glyph takes on the screen: the size the text is laid out at, scaled as its object is.
            float scale = new Vector2(d.Transform.M21, d.Transform.M22).Length();
            float size = layout.Runs.Where(run => !string.IsNullOrWhiteSpace(run.Text)).Select(run => run.Size).DefaultIfEmpty(label.FontSize).Min();
            seen.Add(new SeenText(label, r, size * scale * toJudged, d.Order, Dropped(layout)));
        }
        // A text that something opaque enough is drawn over is not seen.
        var covers = drawn.Where(d => d.Graphic is not Label && Alpha(d) >= COVER_ALPHA).ToList();
        return seen.Where(t => !covers.Any(c => c.Order > t.Order && !t.Label.Owner.IsDescendantOf(c.Graphic.Owner)
            && Clip(c.Bounds, c.Clip, screen) is { } over && Contains(over, t.Rect))).ToList();
    }

    /// <summary>What is wrong with the texts now, one line each, naming the screen and the labels' paths.</summary>
    public static List<string> Faults(string screen)
    {
        var seen = Seen();
        var faults = new List<string>();
        float toScreen = 1 / ToJudged;
        foreach (var t in seen)
        {
            if (t.Pixels < MIN_PIXELS - 0.01f)
                faults.Add(FormattableString.Invariant($"{screen}: {t.Path} \"{t.Text}\" is {t.Pixels:0.#} px at 1280 x 720"));
            if (t.Dropped)
                faults.Add($"{screen}: {t.Path} \"{t.Text}\" does not fit its box, which shows \"{t.Shown}\"");
        }
        for (int i = 0; i < seen.Count; i++)
        {
            for (int j = i + 1; j < seen.Count; j++)
            {
                var (a, b) = (seen[i], seen[j]);
                if (SameChain(a.Label, b.Label) && a.Text == b.Text)
                    continue; // a shadow or an outline drawn as a label of its own
                var overlap = a.Rect.Intersect(b.Rect);
                if (overlap.Width > OVERLAP_SLACK * toScreen && overlap.Height > OVERLAP_SLACK * toScreen)
                    faults.Add($"{screen}: {a.Path} \"{a.Text}\" overlaps {b.Path} \"{b.Text}\"");
            }
        }
        return faults;
    }

    /// <summary>
    /// The contrast, from 1 to 21, of a seen text's colour against what is drawn under it: the graphics drawn before
    /// it that cover its whole box, laid over black in draw order, a picture by the pixel at its centre (the fill of
    /// a sliced frame). Ordinary body text wants at least 4.5.
    /// </summary>
    public static double Contrast(SeenText text)
    {
        var screen = new Rect(0, 0, Input.ScreenSize.X, Input.ScreenSize.Y);
        var under = new Color(0, 0, 0);
        foreach (var d in DrawnGraphics.All())
        {
            if (d.Order >= text.Order)
                break;
            if (d.Graphic is Label || Clip(d.Bounds, d.Clip, screen) is not { } r || !Contains(r, text.Rect))
                continue;
            float a = Alpha(d);
            var c = d.Graphic.Color;
            if (d.Graphic is UIImage { Sprite: { IsPlaceholder: false } sprite })
            {
                var p = CentrePixel(sprite);
                (c, a) = (new Color(c.R * p.R, c.G * p.G, c.B * p.B), a * p.A);
            }
            under = new Color(under.R + (c.R - under.R) * a, under.G + (c.G - under.G) * a, under.B + (c.B - under.B) * a);
        }
        double l1 = Luminance(text.Label.Color), l2 = Luminance(under);
        return (Math.Max(l1, l2) + 0.05) / (Math.Min(l1, l2) + 0.05);
    }

    /// <summary>How small a text may read on a tall screen against the same text on a wide one.</summary>
    public const float TALL_SHARE = 0.95f;

    /// <summary>
    /// The texts, by key, that read smaller on the tall screen than <see cref="TALL_SHARE"/> of their size on the wide one,
    /// or that one of the two does not show, one line each.
    /// </summary>
    public static List<string> SmallerOnTall(IReadOnlyDictionary<string, float> wide, IReadOnlyDictionary<string, float> tall)
    {
        var faults = wide.Keys.Except(tall.Keys).Select(k => $"{k} is not seen on the tall screen")
            .Concat(tall.Keys.Except(wide.Keys).Select(k => $"{k} is seen on the tall screen only")).ToList();
        foreach (var (key, pixels) in wide)
            if (tall.TryGetValue(key, out var onTall) && onTall < pixels * TALL_SHARE)
                faults.Add($"{key} reads {onTall:0.#} px on the tall screen, {pixels:0.#} on the wide one");
        return faults;
    }

    /// <summary>The labels among these whose text stands out from what is drawn under it by less than 4.5 to 1, one line each.</summary>
    public static List<string> FaintTexts(params Label[] labels)
    {
        var seen = Seen();
        return labels.Select(label => seen.Single(t => t.Label == label)).Select(t => (t, contrast: Contrast(t)))
            .Where(x => x.contrast < 4.5)
            .Select(x => FormattableString.Invariant($"{x.t.Path} \"{x.t.Text}\" in {x.t.Label.Color}: contrast {x.contrast:0.00}")).ToList();
    }

    /// <summary>The pixel at a sprite's centre; a sprite's rectangle counts its rows from the texture's foot.</summary>
    private static Color CentrePixel(Sprite sprite)
    {
        var t = sprite.Texture;
        int x = Math.Clamp((int)(sprite.Rect.X + sprite.Rect.Width / 2), 0, t.Width - 1);
        int y = Math.Clamp(t.Height - 1 - (int)(sprite.Rect.Y + sprite.Rect.Height / 2), 0, t.Height - 1);
        int i = (y * t.Width + x) * 4;
        return new Color(t.Pixels[i] / 255f, t.Pixels[i + 1] / 255f, t.Pixels[i + 2] / 255f, t.Pixels[i + 3] / 255f);
    }

    private static double Luminance(Color c)
    {
        static double Linear(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
    }

    /// <summary>What a layout that dropped lines still shows, or null when it lost nothing but spaces and line breaks.</summary>
    private static string? Dropped(TextLayout layout)
    {
        if (!layout.Truncated)
            return null;
        static string Letters(string text) => string.Concat(text.Where(c => !char.IsWhiteSpace(c)));
        var shown = layout.LineTexts();
        return Letters(string.Concat(shown)) == Letters(layout.Text) ? null : string.Join(" ", shown);
    }

    private static float Alpha(DrawnGraphic d) => d.GroupAlpha * d.Graphic.Color.A * d.Graphic.StateTint.A;

    private static bool SameChain(Label a, Label b) => a.Owner.IsDescendantOf(b.Owner) || b.Owner.IsDescendantOf(a.Owner);

    private static bool Contains(Rect outer, Rect inner) =>
        outer.XMin <= inner.XMin + 0.5f && outer.XMax >= inner.XMax - 0.5f && outer.YMin <= inner.YMin + 0.5f && outer.YMax >= inner.YMax - 0.5f;

    private static Rect? Clip(Rect rect, Rect? clip, Rect screen)
    {
        var r = rect.Intersect(screen);
        if (clip is { } c)
            r = r.Intersect(c);
        return r.Width > 0 && r.Height > 0 ? r : null;
    }

    /// <summary>The box the laid-out lines take in the label's own rectangle, placed by its alignment as drawing places them.</summary>
    private static Rect TextBox(TextLayout layout, Rect rect, TextAlignment alignment)
    {
        float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            if (line.Width <= 0)
                continue;
            var origin = layout.LineOrigin(i, rect, alignment);
            float top = origin.Y + line.Baseline - line.Top;
            x0 = MathF.Min(x0, origin.X);
            x1 = MathF.Max(x1, origin.X + line.Width);
            y1 = MathF.Max(y1, top);
            y0 = MathF.Min(y0, top - line.Height);
        }
        return x1 > x0 ? new Rect(x0, y0, x1 - x0, y1 - y0) : default;
    }
}
