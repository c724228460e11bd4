namespace Vorn.Engine;

/// <summary>
/// Late binding of sprite atlases: a sprite that refers to an atlas by tag asks for it here; an atlas
/// already supplied is handed over at once, otherwise <see cref="AtlasRequested"/> is raised so the game can
/// load it (from a bundle, say) and supply it through the callback. When no handler is registered, or
/// the answer is null, the callback gets null and a log line, so the sprite can draw its placeholder.
/// </summary>
public static class SpriteAtlases
{
    private static readonly Dictionary<string, SpriteAtlas> Supplied = new(StringComparer.Ordinal);

    static SpriteAtlases() => EngineTestReset.Register(Reset);

    /// <summary>Raised with the tag and the callback that takes the atlas.</summary>
    public static event Action<string, Action<SpriteAtlas?>>? AtlasRequested;

    public static void Request(string tag, Action<SpriteAtlas?> onAtlas)
    {
        if (Supplied.TryGetValue(tag, out var atlas))
        {
            onAtlas(atlas);
            return;
        }
        var handler = AtlasRequested;
        if (handler == null)
        {
            Log.Warning($"sprite atlas {tag} requested but nothing supplies atlases");
            onAtlas(null);
            return;
        }
        bool answered = false;
        handler(tag, supplied =>
        {
            if (answered) return;
            answered = true;
            if (supplied == null) Log.Warning($"sprite atlas {tag} was not found");
            else Supplied[tag] = supplied;
            onAtlas(supplied);
        });
    }

    /// <summary>Supplies an atlas ahead of any request.</summary>
    public static void Supply(string tag, SpriteAtlas atlas) => Supplied[tag] = atlas;

    public static bool IsSupplied(string tag) => Supplied.ContainsKey(tag);

    /// <summary>Forgets supplied atlases (at a full asset release).</summary>
    public static void Clear() => Supplied.Clear();

    private static void Reset()
    {
        Supplied.Clear();
        AtlasRequested = null;
    }
}
