namespace Vorn.Engine;

/// <summary>The raw form of an asset handed to a decoder: where it came from and its bytes.</summary>
public sealed class AssetData
{
    public AssetData(string path, string extension, byte[] bytes)
    {
        Path = path;
        Extension = extension;
        Bytes = bytes;
    }

    /// <summary>The path it was asked for (a built-in path without extension, or a bundle asset path).</summary>
    public string Path { get; }

    /// <summary>File extension with the dot, lower case ("" when none).</summary>
    public string Extension { get; }

    public byte[] Bytes { get; }

    public string Text => TextAsset.DecodeText(Bytes);
}

/// <summary>A text or binary file asset.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public string Name { get; }
    public byte[] Bytes { get; }
    public string Text => DecodeText(Bytes);

    /// <summary>UTF-8, with a byte-order mark dropped.</summary>
    public static string DecodeText(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) span = span[3..];
        return System.Text.Encoding.UTF8.GetString(span);
    }

    public override string ToString() => Name;
}

/// <summary>
/// Turns asset bytes into typed assets. Each asset type (text, bytes, sprite, texture, atlas, audio clip,
/// the game's data assets) registers one decoder, optionally limited to file extensions; loaders ask the
/// registry for the type the caller wants. A decoder returns null for bytes it cannot read.
/// </summary>
public static class AssetDecoders
{
    private sealed record Entry(Type Type, Func<AssetData, object?> Decode, string[] Extensions);

    private static readonly List<Entry> Entries = new();

    // Decoders are registered once per process by the systems that own the types, so an engine reset keeps them.
    static AssetDecoders() => RegisterDefaults();

    /// <summary>Registers (or replaces) the decoder of <typeparamref name="T"/>. Extensions ("" or ".png")
    /// limit which files it reads; none means any file.</summary>
    public static void Register<T>(Func<AssetData, T?> decode, params string[] extensions) where T : class
    {
        lock (Entries)
        {
            Entries.RemoveAll(e => e.Type == typeof(T));
            Entries.Add(new Entry(typeof(T), d => decode(d), extensions.Select(x => x.ToLowerInvariant()).ToArray()));
        }
    }

    public static bool CanDecode(Type type) => Find(type, null) != null;

    /// <summary>True when a decoder for the type accepts files with this extension.</summary>
    public static bool Accepts(Type type, string extension) => Find(type, extension.ToLowerInvariant()) != null;

    /// <summary>Decodes with the decoder of the type (or of a type assignable to it); null when none fits or it fails.</summary>
    public static object? Decode(Type type, AssetData data)
    {
        var entry = Find(type, data.Extension);
        if (entry == null) return null;
        try
        {
            return entry.Decode(data);
        }
        catch (Exception e)
        {
            Log.Error($"asset {data.Path} could not be read as {type.Name}: {e.Message}");
            return null;
        }
    }

    private static Entry? Find(Type type, string? extension)
    {
        lock (Entries)
        {
            Entry? fallback = null;
            foreach (var e in Entries)
            {
                if (extension != null && e.Extensions.Length > 0 && !e.Extensions.Contains(extension)) continue;
                if (e.Type == type) return e;
                if (fallback == null && type.IsAssignableFrom(e.Type) && type != typeof(object)) fallback = e;
            }
            return fallback;
        }
    }

    private static void RegisterDefaults()
    {
        Register(d => new TextAsset(System.IO.Path.GetFileName(d.Path), d.Bytes));
        Register(d => d.Bytes);
        Register(d => d.Text);
        Register(d => BundleManifest.FromJson(d.Text));
        Register(d => AudioClip.FromBytes(System.IO.Path.GetFileNameWithoutExtension(d.Path), d.Bytes, d.Extension), ".ogg", ".wav");
        Register(d => DecodeTexture(d), ".png", ".jpg", ".jpeg");
        Register(d => DecodeTexture(d) is { } t ? Sprite.Create(t, System.IO.Path.GetFileNameWithoutExtension(d.Path)) : null,
            ".png", ".jpg", ".jpeg");
        Register(DecodeAtlas, ".spriteatlas");
        Register(d => MaterialFile.Parse(System.IO.Path.GetFileNameWithoutExtension(d.Path), d.Text), MaterialFile.Extension);
    }

    /// <summary>
    /// A sprite atlas file is JSON: the sheet as a Base64 PNG under "texture", and "sprites", each with its "name",
    /// its rectangle "x", "y", "width", "height" in sheet pixels (origin bottom-left) and an optional nine-slice
    /// "border" [left, bottom, right, top]. One file carries the whole atlas, so bundles and the built-in folder
    /// treat it like any other asset.
    /// </summary>
    private static SpriteAtlas? DecodeAtlas(AssetData d)
    {
        using var json = System.Text.Json.JsonDocument.Parse(d.Bytes);
        var root = json.RootElement;
        var name = System.IO.Path.GetFileNameWithoutExtension(d.Path);
        var texture = Texture.FromPng(Convert.FromBase64String(root.GetProperty("texture").GetString() ?? ""), name);
        if (texture.IsPlaceholder)
            return null;
        var atlas = new SpriteAtlas(name);
        foreach (var e in root.GetProperty("sprites").EnumerateArray())
        {
            var spriteName = e.GetProperty("name").GetString() ?? "";
            var rect = new Rect(e.GetProperty("x").GetSingle(), e.GetProperty("y").GetSingle(),
                e.GetProperty("width").GetSingle(), e.GetProperty("height").GetSingle());
            if (rect.X < 0 || rect.Y < 0 || rect.Width <= 0 || rect.Height <= 0 || rect.X + rect.Width > texture.Width ||
                rect.Y + rect.Height > texture.Height)
                throw new FormatException($"sprite {spriteName} lies outside the sheet");
            var border = e.TryGetProperty("border", out var b) && b.GetArrayLength() == 4
                ? new System.Numerics.Vector4(b[0].GetSingle(), b[1].GetSingle(), b[2].GetSingle(), b[3].GetSingle())
                : default;
            atlas.Add(new Sprite(texture, rect, new System.Numerics.Vector2(0.5f, 0.5f), border, spriteName));
        }
        return atlas;
    }

    // A picture that does not decode is a missing asset to the loader (the caller decides on a placeholder).
    private static Texture? DecodeTexture(AssetData d)
    {
        var texture = Texture.FromPng(d.Bytes, System.IO.Path.GetFileNameWithoutExtension(d.Path));
        return texture.IsPlaceholder ? null : texture;
    }
}
