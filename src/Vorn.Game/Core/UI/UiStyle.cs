using System.Numerics;
using System.Text.Json;
using Vorn.Engine;

namespace Vorn;

/// <summary>A frame: the sliced picture of a panel, well, plate, badge or gauge, and the colour it draws in without one.</summary>
public sealed record FrameStyle(string Name, string? Sprite, Vector4 Border, Color Color);

/// <summary>A button's pictures for its normal, pressed, disabled and selected states, its colour without them and its caption's ink.</summary>
public sealed record ButtonStyle(string Name, string? Normal, string? Pressed, string? Disabled, string? Selected, Vector4 Border, Color Color, Color Text);

/// <summary>
/// The look the screens share, read from the style file carried inside the game: a palette, a type scale, the
/// shared sizes, the frames and the buttons. <see cref="UIColor"/>, <see cref="TextSize"/> and
/// <see cref="Applet.UiSize"/> read their values from it, and the layout builder its frames and buttons, so a
/// change of the file changes every screen. Pictures come from one sprite atlas among the built-in resources;
/// a picture that is not there is logged once and its frame draws as a plain shape of its colour.
/// </summary>
public sealed class UiStyle
{
    public const string RESOURCE_NAME = "Vorn.Style.json";

    private readonly Dictionary<string, Color> _palette;
    private readonly Dictionary<string, int> _text;
    private readonly Dictionary<string, Vector2> _sizes;
    private readonly Dictionary<string, FrameStyle> _frames;
    private readonly Dictionary<string, ButtonStyle> _buttons;

    private UiStyle(string atlas, Dictionary<string, Color> palette, Dictionary<string, int> text, Dictionary<string, Vector2> sizes,
        Dictionary<string, FrameStyle> frames, Dictionary<string, ButtonStyle> buttons)
    {
        Atlas = atlas;
        _palette = palette;
        _text = text;
        _sizes = sizes;
        _frames = frames;
        _buttons = buttons;
    }

    private static UiStyle? s_current;

    /// <summary>The game's style, read the first time it is asked for.</summary>
    public static UiStyle Current => s_current ??= Parse(ReadEmbedded());

    /// <summary>The built-in path of the atlas the pictures are in.</summary>
    public string Atlas { get; }

    public IReadOnlyDictionary<string, Color> Palette => _palette;
    public IReadOnlyDictionary<string, int> TextSizes => _text;
    public IReadOnlyDictionary<string, FrameStyle> Frames => _frames;
    public IReadOnlyDictionary<string, ButtonStyle> Buttons => _buttons;

    public Color Color(string name) => Get(_palette, name, "colour");

    public int TextSize(string name) => Get(_text, name, "text size");

    public Vector2 Size(string name) => Get(_sizes, name, "size");

    public FrameStyle Frame(string name) => Get(_frames, name, "frame");

    public ButtonStyle Button(string name) => Get(_buttons, name, "button");

    private static T Get<T>(Dictionary<string, T> table, string name, string kind) =>
        table.TryGetValue(name, out var value) ? value : throw new KeyNotFoundException($"the style has no {kind} \"{name}\"");

    private static string ReadEmbedded()
    {
        using var stream = typeof(UiStyle).Assembly.GetManifestResourceStream(RESOURCE_NAME)
            ?? throw new InvalidOperationException($"the game carries no {RESOURCE_NAME}");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Reads a style file. A colour that does not parse, a reference to a palette entry that is not there, a size
    /// that is not two positive numbers or a text size under 1 is a <see cref="FormatException"/> that names it.
    /// </summary>
    public static UiStyle Parse(string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new FormatException("the style is not JSON: " + e.Message, e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            var atlas = root.TryGetProperty("atlas", out var a) && a.ValueKind == JsonValueKind.String ? a.GetString()! : "";
            var palette = new Dictionary<string, Color>(StringComparer.Ordinal);
            foreach (var (name, value) in Members(root, "palette"))
                palette[name] = Vorn.Engine.Color.TryParseHex(value.ValueKind == JsonValueKind.String ? value.GetString() : null, out var c)
                    ? c : throw new FormatException($"palette \"{name}\": not a colour: {value}");
            Color Paint(string where, JsonElement owner, string key)
            {
                if (!owner.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.String)
                    throw new FormatException($"{where}: no \"{key}\"");
                var text = v.GetString()!;
                if (palette.TryGetValue(text, out var named))
                    return named;
                return Vorn.Engine.Color.TryParseHex(text, out var c) ? c : throw new FormatException($"{where}: \"{text}\" is neither a palette entry nor a colour");
            }
            var sizes = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var (name, value) in Members(root, "text"))
                sizes[name] = value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n) && n >= 1
                    ? n : throw new FormatException($"text size \"{name}\": not a whole number of pixels: {value}");
            var boxes = new Dictionary<string, Vector2>(StringComparer.Ordinal);
            foreach (var (name, value) in Members(root, "sizes"))
                boxes[name] = Numbers(value, 2) is [var w, var h] && w > 0 && h > 0
                    ? new Vector2(w, h) : throw new FormatException($"size \"{name}\": not [width, height]: {value}");
            var frames = new Dictionary<string, FrameStyle>(StringComparer.Ordinal);
            foreach (var (name, value) in Members(root, "frames"))
                frames[name] = new FrameStyle(name, Text(value, "sprite"), Border($"frame \"{name}\"", value), Paint($"frame \"{name}\"", value, "color"));
            var buttons = new Dictionary<string, ButtonStyle>(StringComparer.Ordinal);
            foreach (var (name, value) in Members(root, "buttons"))
            {
                var where = $"button \"{name}\"";
                buttons[name] = new ButtonStyle(name, Text(value, "normal"), Text(value, "pressed"), Text(value, "disabled"), Text(value, "selected"),
                    Border(where, value), Paint(where, value, "color"), Paint(where, value, "text"));
            }
            return new UiStyle(atlas, palette, sizes, boxes, frames, buttons);
        }
    }

    private static IEnumerable<(string, JsonElement)> Members(JsonElement root, string section)
    {
        if (!root.TryGetProperty(section, out var table))
            yield break;
        if (table.ValueKind != JsonValueKind.Object)
            throw new FormatException($"\"{section}\" is not a table");
        foreach (var p in table.EnumerateObject())
            yield return (p.Name, p.Value);
    }

    private static string? Text(JsonElement owner, string key) =>
        owner.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s ? s : null;

    private static Vector4 Border(string where, JsonElement owner)
    {
        if (!owner.TryGetProperty("border", out var v))
            return Vector4.Zero;
        return Numbers(v, 4) is [var l, var b, var r, var t] && l >= 0 && b >= 0 && r >= 0 && t >= 0
            ? new Vector4(l, b, r, t) : throw new FormatException($"{where}: border is not [left, bottom, right, top]: {v}");
    }

    private static float[]? Numbers(JsonElement v, int count)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count)
            return null;
        var numbers = new float[count];
        for (int i = 0; i < count; i++)
        {
            if (v[i].ValueKind != JsonValueKind.Number)
                return null;
            numbers[i] = v[i].GetSingle();
        }
        return numbers;
    }

    // The pictures as sliced sprites, by name, made once per atlas load (the engine's reset forgets them with the atlas).
    private static readonly Dictionary<string, Sprite?> s_sprites = new(StringComparer.Ordinal);
    private static SpriteAtlas? s_atlas;
    private static bool s_atlasTried;

    static UiStyle() => EngineTestReset.Register(static () =>
    {
        s_sprites.Clear();
        s_atlas = null;
        s_atlasTried = false;
    });

    /// <summary>
    /// The picture of that name in the style's atlas, cut with the border given; null (logged once) when the atlas
    /// or the picture is not there, so what would show it draws its colour instead of a placeholder.
    /// </summary>
    public Sprite? Picture(string? name, Vector4 border)
    {
        if (name == null)
            return null;
        if (s_sprites.TryGetValue(name, out var made))
            return made;
        if (!s_atlasTried)
        {
            s_atlasTried = true;
            s_atlas = Atlas.Length > 0 && BuiltInResources.Exists(Atlas) ? BuiltInResources.Load<SpriteAtlas>(Atlas) : null;
            if (s_atlas == null)
                Log.Warning($"style: no atlas {Atlas}: frames and buttons draw in their colours");
        }
        var found = s_atlas?.Find(name);
        if (found == null && s_atlas != null)
            Log.Warning($"style: the atlas {Atlas} has no picture \"{name}\"");
        made = found == null ? null : new Sprite(found.Texture, found.Rect, found.Pivot, border == Vector4.Zero ? found.Border : border, found.Name, found.PixelsPerUnit);
        s_sprites[name] = made;
        return made;
    }
}
