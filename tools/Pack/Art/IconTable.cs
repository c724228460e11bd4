using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Pack.Art;

/// <summary>
/// The icon set, drawn from one parameter table (<c>icons/icons.json</c> below the art folder): every icon is a
/// glyph on a coloured plate, so the whole set shares one look and a colour changes in one place. A set names the
/// folders its icons land in (a folder ending in ".spriteatlas" makes one atlas, any other one picture per icon),
/// their pixel size and plate; each icon is [name, plate colour, glyph] with an optional corner badge.
/// </summary>
public static class IconTable
{
    public const string TablePath = "icons/icons.json";

    // The plates, in the 100 x 100 box every icon is drawn in.
    private static readonly Dictionary<string, string> Plates = new(StringComparer.Ordinal)
    {
        ["disc"] = "<circle cx='50' cy='50' r='46'/>",
        ["shield"] = "<path d='M50 3 L93 16 C93 56 78 82 50 97 C22 82 7 56 7 16 Z'/>",
        ["diamond"] = "<path d='M50 2 L98 50 L50 98 L2 50 Z'/>",
        ["hex"] = "<path d='M50 3 L91 26 V74 L50 97 L9 74 V26 Z'/>",
        ["tile"] = "<rect x='4' y='4' width='92' height='92' rx='16'/>",
    };

    private static readonly string[] Badges = ["up", "down", "plus", "yin", "resist"];

    /// <summary>The outputs the table asks for; none when the art folder has no table.</summary>
    public static IEnumerable<ArtOutput> Expand(string artFolder) => ArtPlan.Table(artFolder, TablePath, Read);

    /// <summary>The outputs of a table's text; a name, colour or glyph the table does not define is an error that names it.</summary>
    public static List<ArtOutput> Read(string json, string origin)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        var palette = Strings(root, "palette", origin);
        var glyphs = new Dictionary<string, (string Shape, string Line)>(StringComparer.Ordinal);
        if (root.TryGetProperty("glyphs", out var g))
            foreach (var p in g.EnumerateObject())
                glyphs[p.Name] = (p.Value.TryGetProperty("shape", out var s) ? s.GetString() ?? "" : "",
                    p.Value.TryGetProperty("line", out var l) ? l.GetString() ?? "" : "");
        foreach (var need in new[] { "ink", "inkDark" })
            if (!palette.ContainsKey(need))
                throw new InvalidDataException($"{origin}: the palette needs \"{need}\"");

        var outputs = new List<ArtOutput>();
        if (!root.TryGetProperty("sets", out var sets))
            return outputs;
        foreach (var set in sets.EnumerateArray())
        {
            int size = set.TryGetProperty("size", out var sz) ? sz.GetInt32() : 96;
            var plate = set.TryGetProperty("plate", out var pl) ? pl.GetString() ?? "disc" : "disc";
            if (!Plates.ContainsKey(plate))
                throw new InvalidDataException($"{origin}: no plate \"{plate}\" (there are {string.Join(", ", Plates.Keys)})");
            var pictures = new List<ArtPicture>();
            foreach (var icon in set.GetProperty("icons").EnumerateArray())
            {
                var words = icon.EnumerateArray().Select(w => w.GetString() ?? "").ToArray();
                if (words.Length is < 3 or > 4)
                    throw new InvalidDataException($"{origin}: an icon is [name, colour, glyph] or [name, colour, glyph, badge]");
                var where = $"{origin}: icon {words[0]}";
                if (!palette.TryGetValue(words[1], out var fill))
                    throw new InvalidDataException($"{where}: the palette has no colour \"{words[1]}\"");
                if (!glyphs.TryGetValue(words[2], out var glyph))
                    throw new InvalidDataException($"{where}: no glyph \"{words[2]}\"");
                var badge = words.Length == 4 ? words[3] : null;
                if (badge != null && !Badges.Contains(badge))
                    throw new InvalidDataException($"{where}: no badge \"{badge}\" (there are {string.Join(", ", Badges)})");
                pictures.Add(new ArtPicture(words[0], Compose(size, Plates[plate], fill, glyph, badge, palette), where));
            }
            foreach (var to in set.GetProperty("to").EnumerateArray().Select(t => t.GetString() ?? ""))
            {
                if (to.EndsWith(ArtPlan.AtlasExtension, StringComparison.Ordinal))
                    outputs.Add(new ArtOutput(to, true, pictures));
                else
                    outputs.AddRange(pictures.Select(p => new ArtOutput(to + "/" + p.Name + ".png", false, [p])));
            }
        }
        return outputs;
    }

    /// <summary>
    /// One icon's SVG: the plate in its colour with a lighter top and a dark rim, the glyph outlined dark and
    /// filled light, its detail lines dark, and a badge in the lower right corner.
    /// </summary>
    public static string Compose(int size, string plate, string fill, (string Shape, string Line) glyph, string? badge,
        IReadOnlyDictionary<string, string> palette)
    {
        string ink = palette["ink"], dark = palette["inkDark"];
        // A yin icon is its element's plate darkened, so the two kinds of one element read apart at a glance.
        var baseColour = badge == "yin" ? Mix(fill, dark, 0.45) : fill;
        var svg = new StringBuilder();
        svg.Append(CultureInfo.InvariantCulture,
            $"<svg xmlns='http://www.w3.org/2000/svg' width='{size}' height='{size}' viewBox='0 0 100 100'>");
        svg.Append(CultureInfo.InvariantCulture,
            $"<defs><linearGradient id='p' x1='0' y1='0' x2='0' y2='1'><stop offset='0' stop-color='{Mix(baseColour, "#FFFFFF", 0.28)}'/><stop offset='1' stop-color='{Mix(baseColour, dark, 0.18)}'/></linearGradient></defs>");
        svg.Append(CultureInfo.InvariantCulture, $"<g fill='url(#p)' stroke='{dark}' stroke-width='5'>{plate}</g>");
        svg.Append(CultureInfo.InvariantCulture,
            $"<g fill='none' stroke='#FFFFFF' stroke-opacity='0.35' stroke-width='2.5' transform='translate(50 50) scale(0.84) translate(-50 -50)'>{plate}</g>");
        svg.Append("<g transform='translate(50 50) scale(0.8) translate(-50 -50)'>");
        svg.Append(CultureInfo.InvariantCulture,
            $"<g fill='{dark}' stroke='{dark}' stroke-width='9' stroke-linejoin='round' stroke-linecap='round'>{glyph.Shape}</g>");
        svg.Append(CultureInfo.InvariantCulture, $"<g fill='{ink}'>{glyph.Shape}</g>");
        if (glyph.Line.Length > 0)
            svg.Append(CultureInfo.InvariantCulture,
                $"<g fill='none' stroke='{dark}' stroke-width='4' stroke-linejoin='round' stroke-linecap='round'>{glyph.Line}</g>");
        svg.Append("</g>");
        svg.Append(Badge(badge, palette));
        svg.Append("</svg>");
        return svg.ToString();
    }

    private static string Badge(string? badge, IReadOnlyDictionary<string, string> palette)
    {
        string ink = palette["ink"], dark = palette["inkDark"];
        string Disc(string colour) => $"<circle cx='80' cy='80' r='17' fill='{colour}' stroke='{dark}' stroke-width='4'/>";
        return badge switch
        {
            "up" => Disc(palette.GetValueOrDefault("rise", "#3FA35B")) + $"<path d='M80 68 L91 82 H84 V92 H76 V82 H69 Z' fill='{ink}'/>",
            "down" => Disc(palette.GetValueOrDefault("fall", "#D0394F")) + $"<path d='M80 92 L91 78 H84 V68 H76 V78 H69 Z' fill='{ink}'/>",
            "plus" => Disc(palette.GetValueOrDefault("accent", "#D9A441")) + $"<path d='M76 68 H84 V76 H92 V84 H84 V92 H76 V84 H68 V76 H76 Z' fill='{ink}'/>",
            "resist" => Disc(palette.GetValueOrDefault("calm", "#426579")) +
                        $"<path d='M80 66 L92 71 C92 82 87 89 80 94 C73 89 68 82 68 71 Z' fill='{ink}'/>",
            "yin" => $"<circle cx='80' cy='80' r='13' fill='{dark}' stroke='{ink}' stroke-width='3'/><circle cx='80' cy='80' r='5' fill='{ink}'/>",
            _ => "",
        };
    }

    private static Dictionary<string, string> Strings(JsonElement root, string name, string origin)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!root.TryGetProperty(name, out var e))
            throw new InvalidDataException($"{origin}: no \"{name}\"");
        foreach (var p in e.EnumerateObject())
            map[p.Name] = p.Value.GetString() ?? "";
        return map;
    }

    /// <summary>A colour between two #RRGGBB colours: 0 is the first, 1 the second.</summary>
    public static string Mix(string a, string b, double t)
    {
        var (ar, ag, ab) = Rgb(a);
        var (br, bg, bb) = Rgb(b);
        int M(int x, int y) => (int)Math.Round(x + (y - x) * t);
        return string.Create(CultureInfo.InvariantCulture, $"#{M(ar, br):X2}{M(ag, bg):X2}{M(ab, bb):X2}");
    }

    private static (int R, int G, int B) Rgb(string hex)
    {
        var h = hex.TrimStart('#');
        if (h.Length < 6 || !int.TryParse(h[..6], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            throw new InvalidDataException($"not a #RRGGBB colour: {hex}");
        return ((v >> 16) & 255, (v >> 8) & 255, v & 255);
    }
}
