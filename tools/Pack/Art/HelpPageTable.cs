using System.Globalization;
using System.Security;
using System.Text;
using System.Text.Json;

namespace Pack.Art;

/// <summary>
/// The help pages, drawn from one table (<c>help/pages.json</c> below the art folder) so every page shares one look:
/// a heading, a simplified drawing of the screen it explains (its parts laid out where the screen has them, on the
/// 1920 x 1080 reference canvas, drawn at half size), numbered marks on the parts it points out, and beside the
/// drawing the numbered captions. A page is
/// <c>{ "title": "...", "screen": "...", "parts": [[x, y, w, h, kind, label?], ...], "notes": [[x, y, caption], ...],
/// "tip": "..." }</c> with x and y from the canvas's top left; "screen" draws the screen's two headers with its name.
/// </summary>
public static class HelpPageTable
{
    public const string TablePath = "help/pages.json";

    public const int Width = 1400, Height = 788;
    private const float ScreenX = 40, ScreenY = 120, Scale = 0.5f;
    private const float ReferenceW = 1920, ReferenceH = 1080;
    private const float ColumnX = 1030, ColumnRight = 1372, ColumnTop = 150, CaptionSize = 28, CaptionLine = 38, CaptionGap = 24;
    private const float TipY = 724, TipSize = 28;

    /// <summary>
    /// The size of every text a page draws but its heading: the captions, the parts' labels, the marks' numbers. The
    /// game shows a page at about two thirds of its size on a 1280 x 720 screen, where this is about 19 pixels.
    /// </summary>
    public const float TextSize = CaptionSize;

    // The shared style's colours (fixtures/style/style.json).
    private const string Backdrop = "#15121F", Screen = "#131A29", Ink = "#F4F1EA", Muted = "#B4AEC4", Panel = "#2A2438",
        Raised = "#3A3350", Accent = "#D9A441", Highlight = "#FFD86B", Alert = "#E9124A", Tab = "#3B4A66", Marker = "#3FC1A5",
        Gauge = "#5AD16B", Track = "#3B3450", Special = "#8E3FB0", Well = "#0D0A1A";

    public static readonly IReadOnlyList<string> Kinds =
        ["header", "panel", "raised", "button", "accent", "tab", "list", "grid", "figure", "icon", "gauge", "card", "text"];

    /// <summary>The outputs the table asks for; none when the art folder has no table.</summary>
    public static IEnumerable<ArtOutput> Expand(string artFolder) => ArtPlan.Table(artFolder, TablePath, Read);

    /// <summary>The pages of a table's text; a page that does not fit or names an unknown kind is an error naming it.</summary>
    public static List<ArtOutput> Read(string json, string origin)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (!root.TryGetProperty("lands", out var lands) || lands.GetString() is not { Length: > 0 } folder)
            throw new InvalidDataException($"{origin}: \"lands\" names the folder the pages land in");
        var outputs = new List<ArtOutput>();
        if (!root.TryGetProperty("pages", out var pages))
            return outputs;
        foreach (var page in pages.EnumerateObject())
        {
            var where = $"{origin}: page {page.Name}";
            var svg = Page(page.Value, where);
            outputs.Add(new ArtOutput(folder.TrimEnd('/') + "/" + page.Name + ".png", false, [new ArtPicture(page.Name, svg, where)]));
        }
        return outputs;
    }

    private static string Page(JsonElement page, string where)
    {
        var title = page.TryGetProperty("title", out var t) ? t.GetString() ?? "" : "";
        if (title.Length == 0)
            throw new InvalidDataException($"{where}: a page needs a \"title\"");
        var svg = new StringBuilder();
        svg.Append(F($"<svg xmlns='http://www.w3.org/2000/svg' width='{Width}' height='{Height}'>"));
        svg.Append(F($"<rect x='0' y='0' width='{Width}' height='{Height}' rx='24' fill='{Backdrop}'/>"));
        svg.Append(F($"<rect x='3' y='3' width='{Width - 6}' height='{Height - 6}' rx='22' fill='none' stroke='{Accent}' stroke-width='4'/>"));
        svg.Append(F($"<path d='M40 98 H{Width - 40}' stroke='{Accent}' stroke-width='3' stroke-linecap='round'/>"));
        float sw = ReferenceW * Scale, sh = ReferenceH * Scale;
        svg.Append(F($"<rect x='{ScreenX}' y='{ScreenY}' width='{sw}' height='{sh}' rx='10' fill='{Screen}' stroke='{Muted}' stroke-width='3'/>"));

        var labels = new List<string>();
        var rects = new List<Placed>();
        // "screen" names the screen: its title header (back button, name, help button) and the resources header.
        if (page.TryGetProperty("screen", out var screen) && screen.GetString() is { Length: > 0 } name)
        {
            using var header = JsonDocument.Parse(JsonSerializer.Serialize(new object[]
            {
                new object[] { 0, 0, 760, 130, "header" }, new object[] { 20, 16, 120, 96, "button", "◀" },
                new object[] { 160, 16, 420, 96, "text", name }, new object[] { 640, 16, 100, 96, "button", "?" },
                new object[] { 800, 0, 1120, 130, "raised", "持有資源" },
            }));
            foreach (var part in header.RootElement.EnumerateArray())
                svg.Append(Part(part, where, labels, null));
        }
        if (page.TryGetProperty("parts", out var parts))
            foreach (var part in parts.EnumerateArray())
                svg.Append(Part(part, where, labels, rects));
        foreach (var label in labels) svg.Append(label);

        var notes = page.TryGetProperty("notes", out var n) ? n.EnumerateArray().ToList() : [];
        if (notes.Count == 0)
            throw new InvalidDataException($"{where}: a page points out at least one part in \"notes\"");
        var marks = new StringBuilder();
        var column = new StringBuilder();
        float y = ColumnTop;
        for (int i = 0; i < notes.Count; i++)
        {
            var note = notes[i];
            if (note.ValueKind != JsonValueKind.Array || note.GetArrayLength() != 3)
                throw new InvalidDataException($"{where}: note {i + 1} is [x, y, caption]");
            float x = note[0].GetSingle(), py = note[1].GetSingle();
            var caption = note[2].GetString() ?? "";
            if (x < 0 || x > ReferenceW || py < 0 || py > ReferenceH)
                throw new InvalidDataException($"{where}: note {i + 1} points outside the screen");
            var number = (i + 1).ToString(CultureInfo.InvariantCulture);
            // A mark sits in the top left corner of the smallest part it points at; where it would lie on the part's
            // label there (a small part), it sits on the corner itself, half outside the part.
            var under = rects.Where(r => x >= r.X && x <= r.X + r.W && py >= r.Y && py <= r.Y + r.H).OrderBy(r => r.W * r.H).ToList();
            if (under.Count > 0)
            {
                var r = under[0];
                (x, py) = (r.X + Math.Min(48, r.W / 2), r.Y + Math.Min(48, r.H / 2));
                if (r.Label is { } l && ScreenX + x * Scale + MarkRadius > l.Left && ScreenX + x * Scale - MarkRadius < l.Right
                    && ScreenY + py * Scale + MarkRadius > l.Top && ScreenY + py * Scale - MarkRadius < l.Bottom)
                    (x, py) = (r.X, r.Y);
            }
            marks.Append(Mark(ScreenX + x * Scale, ScreenY + py * Scale, number));
            column.Append(Mark(ColumnX + 22, y + 2, number));
            foreach (var line in Wrap(caption, ColumnRight - (ColumnX + 56), CaptionSize))
            {
                column.Append(Text(ColumnX + 56, y + 12, CaptionSize, Ink, "start", false, line));
                y += CaptionLine;
            }
            y += CaptionGap;
        }
        if (y - CaptionGap > TipY - TipSize)
            throw new InvalidDataException($"{where}: the captions are too long for the column");
        svg.Append(marks).Append(column);
        if (page.TryGetProperty("tip", out var tip) && tip.GetString() is { Length: > 0 } tipText)
        {
            var lines = Wrap(tipText, Width - 80, TipSize);
            if (lines.Count > 2)
                throw new InvalidDataException($"{where}: the tip takes two lines at most");
            for (int i = 0; i < lines.Count; i++)
                svg.Append(Text(ScreenX, TipY + i * CaptionLine, TipSize, Muted, "start", false, lines[i]));
        }
        svg.Append(Text(48, 72, 46, Highlight, "start", true, title));
        svg.Append("</svg>");
        return svg.ToString();
    }

    // A part as placed on the reference canvas, and where its label is drawn on the page, if it has one.
    private sealed record Placed(float X, float Y, float W, float H, (float Left, float Top, float Right, float Bottom)? Label);

    private const float MarkRadius = 22;

    private static string Part(JsonElement part, string where, List<string> labels, List<Placed>? rects)
    {
        if (part.ValueKind != JsonValueKind.Array || part.GetArrayLength() is < 5 or > 6)
            throw new InvalidDataException($"{where}: a part is [x, y, w, h, kind, label?]");
        float rx = part[0].GetSingle(), ry = part[1].GetSingle(), rw = part[2].GetSingle(), rh = part[3].GetSingle();
        var kind = part[4].GetString() ?? "";
        if (!Kinds.Contains(kind))
            throw new InvalidDataException($"{where}: no part kind \"{kind}\" (there are {string.Join(", ", Kinds)})");
        if (rw <= 0 || rh <= 0 || rx < 0 || ry < 0 || rx + rw > ReferenceW || ry + rh > ReferenceH)
            throw new InvalidDataException($"{where}: the {kind} at {rx}, {ry} does not lie on the screen");
        float x = ScreenX + rx * Scale, y = ScreenY + ry * Scale, w = rw * Scale, h = rh * Scale;
        var label = part.GetArrayLength() == 6 ? part[5].GetString() ?? "" : "";
        (float, float, float, float)? labelBox = null;
        if (label.Length > 0)
        {
            const float size = TextSize;
            if (Measure(label, size) > w - 16 || h < size + 6)
                throw new InvalidDataException($"{where}: the label \"{label}\" does not fit its {kind} at {rx}, {ry}");
            float ly = kind is "figure" or "card" ? y + h - 12 : y + h / 2 + size * 0.36f;
            float half = Measure(label, size) / 2;
            labelBox = (x + w / 2 - half, ly - size * 0.85f, x + w / 2 + half, ly + size * 0.15f);
            labels.Add(Text(x + w / 2, ly, size, kind is "button" ? Backdrop : kind == "text" ? Ink : Muted, "middle", kind is "button" or "text", label));
        }
        rects?.Add(new Placed(rx, ry, rw, rh, labelBox));
        return kind switch
        {
            "header" => F($"<rect x='{x}' y='{y}' width='{w}' height='{h}' fill='{Tab}'/><path d='M{x} {y + h} H{x + w}' stroke='{Accent}' stroke-width='2'/>"),
            "panel" => F($"<rect x='{x}' y='{y}' width='{w}' height='{h}' rx='8' fill='{Panel}' stroke='{Raised}' stroke-width='2'/>"),
            "raised" => F($"<rect x='{x}' y='{y}' width='{w}' height='{h}' rx='8' fill='{Raised}'/>"),
            "button" => F($"<rect x='{x}' y='{y}' width='{w}' height='{h}' rx='{Math.Min(12, h / 3)}' fill='{Accent}' stroke='{Highlight}' stroke-width='2'/>"),
            "accent" => F($"<rect x='{x}' y='{y}' width='{w}' height='{h}' rx='8' fill='{Special}'/>"),
            "tab" => F($"<rect x='{x}' y='{y}' width='{w}' height='{h}' rx='6' fill='{Tab}' stroke='{Muted}' stroke-width='1.5'/>"),
            "list" => List(x, y, w, h),
            "grid" => Grid(x, y, w, h),
            "figure" => Figure(x, y, w, h),
            "icon" => F($"<circle cx='{x + w / 2}' cy='{y + h / 2}' r='{Math.Min(w, h) / 2}' fill='{Marker}'/>"),
            "gauge" => F($"<rect x='{x}' y='{y}' width='{w}' height='{h}' rx='{h / 2}' fill='{Track}'/><rect x='{x}' y='{y}' width='{w * 0.6f}' height='{h}' rx='{h / 2}' fill='{Gauge}'/>"),
            "card" => F($"<rect x='{x}' y='{y}' width='{w}' height='{h}' rx='6' fill='#6B4FA8' stroke='{Accent}' stroke-width='2'/><circle cx='{x + w / 2}' cy='{y + h * 0.38f}' r='{Math.Min(w, h) * 0.22f}' fill='{Ink}' opacity='0.5'/>"),
            _ => "",
        };
    }

    // Rows of a list, each a raised strip with a thumbnail square.
    private static string List(float x, float y, float w, float h)
    {
        var s = new StringBuilder(F($"<rect x='{x}' y='{y}' width='{w}' height='{h}' rx='8' fill='{Well}'/>"));
        const float row = 56, gap = 8;
        for (float top = y + gap; top + row <= y + h - gap + 0.01f; top += row + gap)
            s.Append(F($"<rect x='{x + gap}' y='{top}' width='{w - 2 * gap}' height='{row}' rx='6' fill='{Raised}'/><rect x='{x + 2 * gap}' y='{top + 6}' width='{row - 12}' height='{row - 12}' rx='4' fill='{Tab}'/>"));
        return s.ToString();
    }

    // Cells of a grid of thumbnails.
    private static string Grid(float x, float y, float w, float h)
    {
        var s = new StringBuilder(F($"<rect x='{x}' y='{y}' width='{w}' height='{h}' rx='8' fill='{Well}'/>"));
        const float cell = 64, gap = 10;
        for (float top = y + gap; top + cell <= y + h - gap + 0.01f; top += cell + gap)
            for (float left = x + gap; left + cell <= x + w - gap + 0.01f; left += cell + gap)
                s.Append(F($"<rect x='{left}' y='{top}' width='{cell}' height='{cell}' rx='6' fill='{Raised}' stroke='{Tab}' stroke-width='2'/>"));
        return s.ToString();
    }

    // A standing figure's silhouette: a head over a robe.
    private static string Figure(float x, float y, float w, float h)
    {
        float cx = x + w / 2, r = Math.Min(w * 0.2f, h * 0.12f), head = y + r + 4;
        return F($"<circle cx='{cx}' cy='{head}' r='{r}' fill='{Muted}' opacity='0.7'/>") +
               F($"<path d='M{cx - w * 0.18f} {head + r + 4} L{cx + w * 0.18f} {head + r + 4} L{cx + w * 0.4f} {y + h} L{cx - w * 0.4f} {y + h} Z' fill='{Muted}' opacity='0.55'/>");
    }

    private static string Mark(float x, float y, string number) =>
        F($"<circle cx='{x}' cy='{y}' r='{MarkRadius}' fill='{Alert}' stroke='{Ink}' stroke-width='3'/>") + Text(x, y + 10, TextSize, Ink, "middle", true, number);

    private static string Text(float x, float y, float size, string fill, string anchor, bool bold, string text) =>
        F($"<text x='{x}' y='{y}' font-size='{size}' fill='{fill}' text-anchor='{anchor}'{(bold ? " font-weight='bold'" : "")}>{SecurityElement.Escape(text)}</text>");

    /// <summary>Lines of a caption no wider than the width: full-width characters take the font size, others about
    /// six tenths of it; a line feed breaks a line, and a line breaks after any character.</summary>
    public static List<string> Wrap(string text, float width, float size)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = new StringBuilder();
            float used = 0;
            foreach (var c in paragraph)
            {
                float cw = CharWidth(c, size);
                if (used + cw > width && line.Length > 0)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                    used = 0;
                }
                line.Append(c);
                used += cw;
            }
            lines.Add(line.ToString());
        }
        return lines;
    }

    private static float CharWidth(char c, float size) => c > 0x2E7F ? size : size * 0.6f;

    /// <summary>The width of a line of text: full-width characters the font size, others six tenths of it.</summary>
    private static float Measure(string text, float size) => text.Sum(c => CharWidth(c, size));

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
