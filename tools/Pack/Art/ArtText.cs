using System.Globalization;
using System.Text;
using System.Xml.Linq;
using SkiaSharp;
using Vorn.Engine;

namespace Pack.Art;

/// <summary>
/// Text in a picture: the <c>text</c> elements that are direct children of the root, drawn after the shapes with
/// the game's own font files (the first file with a glyph draws each character, as the game's labels do), so a
/// caption looks the same as the game's text and does not depend on the fonts of the machine that draws it.
/// A text element takes <c>x</c>, <c>y</c> (its baseline), <c>font-size</c>, <c>fill</c>, <c>text-anchor</c>
/// (start, middle or end) and <c>font-weight</c> (bold). Only pictures that explain a screen carry text; names
/// and digits the game shows stay its labels.
/// </summary>
public static class ArtText
{
    private static readonly XNamespace Svg = "http://www.w3.org/2000/svg";
    private static readonly Lazy<IReadOnlyList<(SKTypeface Face, SKFont Probe)>> Faces = new(LoadFaces);

    /// <summary>What the drawn text depends on besides the picture: the font files, by name and length.</summary>
    public static string FontStamp =>
        string.Join("; ", FontSettings.Files.Select(f => FontSettings.Resolve(f) is { } path
            ? Path.GetFileName(path) + " " + new FileInfo(path).Length.ToString(CultureInfo.InvariantCulture)
            : f + " missing"));

    public static bool HasText(string svg) => svg.Contains("<text", StringComparison.Ordinal);

    /// <summary>A run of text to draw: where, how big, in which colour and anchored how.</summary>
    public sealed record Run(float X, float Y, float Size, SKColor Color, string Anchor, bool Bold, string Text);

    /// <summary>The picture's text runs, and its SVG without them (the shapes Svg.Skia draws).</summary>
    public static (string Shapes, List<Run> Runs) Split(string svg, string origin)
    {
        var doc = XDocument.Parse(svg);
        var root = doc.Root!;
        var runs = new List<Run>();
        foreach (var text in root.Elements(Svg + "text").Concat(root.Elements("text")).ToList())
        {
            float Number(string name, float fallback) =>
                float.TryParse(text.Attribute(name)?.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : fallback;
            var fill = text.Attribute("fill")?.Value ?? "#000000";
            if (!SKColor.TryParse(fill, out var color))
                throw new InvalidDataException($"{origin}: a text's fill \"{fill}\" is not a colour");
            var anchor = text.Attribute("text-anchor")?.Value ?? "start";
            if (anchor is not ("start" or "middle" or "end"))
                throw new InvalidDataException($"{origin}: text-anchor is start, middle or end, not \"{anchor}\"");
            runs.Add(new Run(Number("x", 0), Number("y", 0), Number("font-size", 16), color, anchor,
                text.Attribute("font-weight")?.Value == "bold", text.Value));
            text.Remove();
        }
        if (root.Descendants().Any(e => e.Name.LocalName == "text"))
            throw new InvalidDataException($"{origin}: text is drawn only as a direct child of the svg element");
        return (doc.ToString(SaveOptions.DisableFormatting), runs);
    }

    /// <summary>Draws the runs on a canvas in the picture's own units.</summary>
    public static void Draw(SKCanvas canvas, IEnumerable<Run> runs, string origin)
    {
        var faces = Faces.Value;
        if (faces.Count == 0)
            throw new InvalidDataException($"{origin}: no font file to draw its text with ({string.Join(", ", FontSettings.Files)})");
        foreach (var run in runs)
        {
            using var paint = new SKPaint { Color = run.Color, IsAntialias = true };
            var pieces = Pieces(run.Text, faces).Select(p => (p.Text, Font: new SKFont(p.Face, run.Size) { Embolden = run.Bold, Subpixel = true })).ToList();
            try
            {
                float width = pieces.Sum(p => p.Font.MeasureText(p.Text));
                float x = run.Anchor switch { "middle" => run.X - width / 2, "end" => run.X - width, _ => run.X };
                foreach (var (text, font) in pieces)
                {
                    canvas.DrawText(text, x, run.Y, SKTextAlign.Left, font, paint);
                    x += font.MeasureText(text);
                }
            }
            finally
            {
                foreach (var p in pieces) p.Font.Dispose();
            }
        }
    }

    /// <summary>The text cut where the face that draws it changes.</summary>
    private static List<(string Text, SKTypeface Face)> Pieces(string text, IReadOnlyList<(SKTypeface Face, SKFont Probe)> faces)
    {
        var pieces = new List<(string, SKTypeface)>();
        var current = new StringBuilder();
        SKTypeface? face = null;
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext())
        {
            var element = (string)e.Current;
            int cp = char.ConvertToUtf32(element, 0);
            var chosen = faces.FirstOrDefault(f => f.Probe.ContainsGlyph(cp)).Face ?? faces[0].Face;
            if (face != null && chosen != face)
            {
                pieces.Add((current.ToString(), face));
                current.Clear();
            }
            face = chosen;
            current.Append(element);
        }
        if (face != null && current.Length > 0)
            pieces.Add((current.ToString(), face));
        return pieces;
    }

    private static IReadOnlyList<(SKTypeface, SKFont)> LoadFaces()
    {
        var faces = new List<(SKTypeface, SKFont)>();
        foreach (var entry in FontSettings.Files)
        {
            if (FontSettings.Resolve(entry) is not { } path)
                continue;
            var face = SKTypeface.FromFile(path);
            if (face != null)
                faces.Add((face, new SKFont(face)));
        }
        return faces;
    }
}
