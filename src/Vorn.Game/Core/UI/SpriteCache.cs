using System.Collections;
using Applet;
using Vorn.Engine;

/// <summary>
/// Sprites by asset path, each loaded once: callers asking for a path that is still loading wait for that load.
/// A load that yields nothing is remembered as such, so its waiters get null at once instead of waiting for ever.
/// </summary>
public sealed class SpriteCache
{
    private readonly HashSet<string> m_loading = new();
    private readonly Dictionary<string, Sprite?> m_sprites = new();

    /// <summary>Hands the cached sprite (null when its load failed) to the callback, loading it first when needed.</summary>
    public IEnumerator Load(string path, Action<Sprite?>? callback)
    {
        if (!m_sprites.ContainsKey(path) && m_loading.Add(path))
        {
            FileSystem.This().LoadStart<Sprite>(path, sprite =>
            {
                m_loading.Remove(path);
                if (sprite == null)
                    Log.Warning("SpriteCache: cannot load " + path);
                m_sprites[path] = sprite;
            });
        }
        while (m_loading.Contains(path))
            yield return null;
        m_sprites.TryGetValue(path, out var cached);
        callback?.Invoke(cached);
    }

    /// <summary>The cached sprite (null when its load failed), true once the path's load has ended.</summary>
    public bool TryGet(string path, out Sprite? sprite) => m_sprites.TryGetValue(path, out sprite);

    /// <summary>True once the path's load has ended, with or without a sprite.</summary>
    public bool IsSettled(string path) => m_sprites.ContainsKey(path);
}
