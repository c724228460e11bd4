using System.Numerics;

namespace Vorn.Engine;

/// <summary>
/// A part of a texture: a rectangle in texture pixels (origin at the bottom-left, y up), a pivot
/// (0..1 of the rectangle) and a nine-slice border in pixels (left, bottom, right, top).
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect rect, Vector2 pivot, Vector4 border = default, string name = "", float pixelsPerUnit = 100f)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        Border = border;
        Name = name;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f;
    }

    public string Name { get; }
    public Texture Texture { get; }
    public Rect Rect { get; }
    public Vector2 Pivot { get; }

    /// <summary>Left, bottom, right, top, in pixels.</summary>
    public Vector4 Border { get; }

    public float PixelsPerUnit { get; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>True when this stands in for a sprite that could not be found (or whose texture could not).</summary>
    public bool IsPlaceholder => Texture.IsPlaceholder;

    /// <summary>The path of what this stands in for; null for a real sprite.</summary>
    public string? MissingPath => Texture.MissingPath;

    /// <summary>The rectangle as texture coordinates, 0..1, y up.</summary>
    public Rect UvRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    /// <summary>A sprite over the whole texture, pivot in the centre.</summary>
    public static Sprite Create(Texture texture, string? name = null, Vector4 border = default) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), border, name ?? texture.Name);

    /// <summary>
    /// The stand-in for a sprite that cannot be found (see <see cref="Engine.Placeholder"/>). A sprite holds no state
    /// of its own, so one made for a path stands in for it everywhere: a damage digit asked for on every hit is not
    /// made again.
    /// </summary>
    public static Sprite Placeholder(string path)
    {
        var texture = Texture.Placeholder(path);
        lock (Placeholders)
        {
            // Keyed by the texture too: an engine reset makes new placeholder textures, and a sprite keeps its own.
            if (Placeholders.TryGetValue(path ?? "", out var made) && made.Texture == texture)
                return made;
            made = new Sprite(texture, new Rect(0, 0, Engine.Placeholder.DefaultSize, Engine.Placeholder.DefaultSize),
                new Vector2(0.5f, 0.5f), default, texture.Name);
            Placeholders[path ?? ""] = made;
            return made;
        }
    }

    private static readonly Dictionary<string, Sprite> Placeholders = new(StringComparer.Ordinal);
}
