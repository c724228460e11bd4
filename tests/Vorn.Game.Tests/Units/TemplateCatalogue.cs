/*
 * Stands in for the asset source in tests: it answers a load by the requested type and the path,
 * and notes the path. Tests fill Missing, Atlases and ClipLengths or set the frame counts before
 * the load, and read Loads afterwards. The loads are iterators, so nothing happens, not even the
 * noting of the path, until the caller steps them.
 */
using System.Collections;
using Applet;
using Vorn.Engine;

namespace Vorn.Game.Tests.Units;

/// <summary>Templates from their builders, after a set number of frames; silent clips of set lengths; atlases a test gives; no other art.</summary>
internal sealed class TemplateCatalogue : IAssetCatalogue
{
    /// <summary>
    /// Holds requested paths in order, including repeats and those that yield no asset.
    /// </summary>
    public readonly List<string> Loads = [];
    public readonly HashSet<string> Missing = new(StringComparer.Ordinal);
    public readonly Dictionary<string, SpriteAtlas> Atlases = new(StringComparer.Ordinal);
    public readonly Dictionary<string, float> ClipLengths = new(StringComparer.Ordinal);
    public int TemplateFrames;
    public int ClipFrames;

    public AssetLoaderManifest? Manifest => null;

    public IEnumerator LoadAsync<T>(string path, Action<T?>? callback) where T : class
    {
        Loads.Add(path);
        object? asset = null;
        int frames = 0;
        // Tested before the type, so a path listed here gives null at once even if a template or
        // atlas exists for it.
        if (Missing.Contains(path))
        {
        }
        else if (typeof(T) == typeof(SpriteAtlas))
        {
            asset = Atlases.GetValueOrDefault(path);
        }
        else if (typeof(T) == typeof(SceneObject))
        {
            frames = TemplateFrames;
            asset = Templates.TryGet(path, out var template) ? template : null;
        }
        else if (typeof(T) == typeof(AudioClip))
        {
            frames = ClipFrames;
            asset = AudioClip.Silent(Path.GetFileNameWithoutExtension(path), ClipLengths.GetValueOrDefault(path, 1f));
        }
        // With a count of 0 the callback runs within the first step; with 2 it runs on the third.
        for (int i = 0; i < frames; i++)
            yield return null;
        callback?.Invoke(asset as T);
    }

    public IEnumerator LoadSceneAsync(string path, Action? callback)
    {
        callback?.Invoke();
        yield break;
    }

    /// <summary>
    /// Also true for paths in Missing, so a caller that asks first still goes on to the failing
    /// load.
    /// </summary>
    public bool IsAssetExists(string path) => true;

    public void ReleaseTexture2D()
    {
    }

    public IEnumerator Initialize(Action? callback)
    {
        callback?.Invoke();
        yield break;
    }
}
