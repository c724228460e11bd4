using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Xml.Linq;

namespace Pack.Art;

/// <summary>One picture to draw: its sprite name (the file stem) and its SVG text.</summary>
public sealed record ArtPicture(string Name, string Svg, string Origin)
{
    /// <summary>Pixel size from the root's width and height (or its view box), and the nine-slice border from its
    /// <c>data-border="left bottom right top"</c>; a picture that does not say its size cannot be drawn.</summary>
    public (int Width, int Height, float[]? Border) ReadFrame()
    {
        XElement root;
        try
        {
            root = XDocument.Parse(Svg).Root ?? throw new InvalidDataException($"{Origin}: no root element");
        }
        catch (System.Xml.XmlException e)
        {
            throw new InvalidDataException($"{Origin}: not well-formed SVG: {e.Message}");
        }
        float w = Length(root.Attribute("width")?.Value), h = Length(root.Attribute("height")?.Value);
        if ((w <= 0 || h <= 0) && root.Attribute("viewBox")?.Value is { } box)
        {
            var parts = box.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 4)
            {
                w = w > 0 ? w : Length(parts[2]);
                h = h > 0 ? h : Length(parts[3]);
            }
        }
        if (w < 1 || h < 1 || w > 4096 || h > 4096)
            throw new InvalidDataException($"{Origin}: the svg element needs a width and height of 1 to 4096 pixels");
        float[]? border = null;
        if (root.Attribute("data-border")?.Value is { } b)
        {
            var parts = b.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 4 || parts.Any(p => Length(p) < 0))
                throw new InvalidDataException($"{Origin}: data-border takes four pixel sizes: left bottom right top");
            border = parts.Select(Length).ToArray();
            if (border[0] + border[2] > w || border[1] + border[3] > h)
                throw new InvalidDataException($"{Origin}: data-border is wider than the picture");
        }
        return ((int)MathF.Ceiling(w), (int)MathF.Ceiling(h), border);
    }

    private static float Length(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return -1;
        text = text.Trim();
        if (text.EndsWith("px", StringComparison.Ordinal)) text = text[..^2];
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : -1;
    }
}

/// <summary>
/// One file the art command writes: a PNG (one picture) or a sprite atlas (several), under its key, the path
/// below the art folder with the written extension ("resources/Graphics/UI/Frame.png",
/// "assetbundle/1/ui/Assets/Vorn/Graphics/Icon/Role.spriteatlas").
/// </summary>
public sealed record ArtOutput(string Key, bool IsAtlas, IReadOnlyList<ArtPicture> Pictures)
{
    /// <summary>What the file is drawn from: the renderer's versions, every picture's name and text, and the fonts of
    /// pictures with text.</summary>
    public string Stamp(string renderer)
    {
        var text = new StringBuilder(renderer).Append('\n');
        foreach (var p in Pictures)
        {
            text.Append(p.Name).Append('\n').Append(p.Svg).Append('\n');
            // Text is drawn with the game's font files: other fonts draw it otherwise.
            if (ArtText.HasText(p.Svg))
                text.Append(ArtText.FontStamp).Append('\n');
        }
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())))[..16];
    }
}

/// <summary>
/// What the art folder asks to be drawn. Below it, "resources/PATH" lands in the game's built-in resources and
/// "assetbundle/N/BUNDLE/Assets/Vorn/PATH" in that bundle folder of content version N. A file NAME.svg becomes
/// NAME.png; a folder NAME.spriteatlas becomes one atlas file whose sprites are its SVG files, named by stem.
/// Other folders are plain folders; files that are not SVG are ignored (notes, templates, parameters).
/// </summary>
public static class ArtPlan
{
    public const string ResourcesRoot = "resources";
    public const string BundlesRoot = "assetbundle";
    public const string AtlasExtension = ".spriteatlas";

    public static List<ArtOutput> Collect(string artFolder)
    {
        var outputs = new List<ArtOutput>();
        foreach (var root in new[] { ResourcesRoot, BundlesRoot })
        {
            var dir = Path.Combine(artFolder, root);
            if (Directory.Exists(dir))
                Walk(artFolder, dir, outputs);
        }
        outputs.AddRange(ArtTemplates.Expand(artFolder));
        outputs.AddRange(IconTable.Expand(artFolder));
        outputs.AddRange(HelpPageTable.Expand(artFolder));
        var twice = outputs.GroupBy(o => o.Key, StringComparer.Ordinal).FirstOrDefault(g => g.Count() > 1);
        if (twice != null)
            throw new InvalidDataException($"{twice.Key} is drawn by more than one source");
        return outputs.OrderBy(o => o.Key, StringComparer.Ordinal).ToList();
    }

    private static void Walk(string artFolder, string dir, List<ArtOutput> outputs)
    {
        foreach (var file in Directory.EnumerateFiles(dir, "*.svg").Order(StringComparer.Ordinal))
            outputs.Add(new ArtOutput(Key(artFolder, Path.ChangeExtension(file, ".png")), false, [Read(artFolder, file)]));
        foreach (var sub in Directory.EnumerateDirectories(dir).Order(StringComparer.Ordinal))
        {
            if (!sub.EndsWith(AtlasExtension, StringComparison.Ordinal))
            {
                Walk(artFolder, sub, outputs);
                continue;
            }
            var pictures = Directory.EnumerateFiles(sub, "*.svg").Order(StringComparer.Ordinal).Select(f => Read(artFolder, f)).ToList();
            if (pictures.Count == 0)
                throw new InvalidDataException($"{Key(artFolder, sub)} holds no SVG file");
            outputs.Add(new ArtOutput(Key(artFolder, sub), true, pictures));
        }
    }

    /// <summary>The outputs of a parameter table below the art folder, read by its reader; none when it is absent.</summary>
    public static IEnumerable<ArtOutput> Table(string artFolder, string tablePath, Func<string, string, List<ArtOutput>> read)
    {
        var file = Path.Combine(artFolder, tablePath);
        return File.Exists(file) ? read(File.ReadAllText(file), tablePath) : [];
    }

    private static ArtPicture Read(string artFolder, string file) =>
        new(Path.GetFileNameWithoutExtension(file), File.ReadAllText(file), Key(artFolder, file));

    public static string Key(string artFolder, string path) => Path.GetRelativePath(artFolder, path).Replace('\\', '/');

    /// <summary>Where a key's file goes: below the built-in resources folder or the bundles' content folder.</summary>
    public static string Destination(string key, string resources, string bundles)
    {
        var slash = key.IndexOf('/');
        var (root, rest) = slash < 0 ? (key, "") : (key[..slash], key[(slash + 1)..]);
        return root switch
        {
            ResourcesRoot => Path.Combine(resources, rest),
            BundlesRoot => Path.Combine(bundles, rest),
            _ => throw new InvalidDataException($"{key}: art goes below {ResourcesRoot}/ or {BundlesRoot}/"),
        };
    }
}
