using System.Collections;
using Applet;
using Vorn.Engine;

namespace Vorn.Game.Tests.Battle;

/// <summary>
/// A catalogue whose loads finish on command: each load waits until its path is released, then hands out the
/// registered template of the path (null when it has none or was released as missing), a silent clip, or with
/// <see cref="GivesSprites"/> a placeholder sprite of the path. Every load is recorded with its type and the frame it
/// was asked in.
/// </summary>
internal sealed class HeldCatalogue : IAssetCatalogue
{
    public readonly List<(string Path, Type Type, int Frame)> Loads = [];
    private readonly HashSet<string> m_released = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_missing = new(StringComparer.Ordinal);

    /// <summary>Sound loads finish at once unless this is off.</summary>
    public bool HoldSounds;

    /// <summary>A sprite load hands out the placeholder of its path rather than null.</summary>
    public bool GivesSprites;

    public List<string> TemplateLoads => Loads.Where(l => l.Type == typeof(SceneObject)).Select(l => l.Path).ToList();

    public void Release(string path) => m_released.Add(path);

    public void ReleaseMissing(string path)
    {
        m_missing.Add(path);
        m_released.Add(path);
    }

    public void ReleaseAll()
    {
        foreach (var load in Loads)
            m_released.Add(load.Path);
    }

    public AssetLoaderManifest? Manifest => null;

    public IEnumerator LoadAsync<T>(string path, Action<T?>? callback) where T : class
    {
        Loads.Add((path, typeof(T), Time.FrameCount));
        bool sound = typeof(T) == typeof(AudioClip);
        while (!(sound && !HoldSounds) && !m_released.Contains(path))
            yield return null;
        T? asset = null;
        if (sound && !m_missing.Contains(path))
            asset = (T)(object)AudioClip.Silent(Path.GetFileNameWithoutExtension(path), 0.5f);
        else if (typeof(T) == typeof(SceneObject) && !m_missing.Contains(path) && Templates.TryGet(path, out var template))
            asset = (T)(object)template;
        else if (GivesSprites && typeof(T) == typeof(Sprite) && !m_missing.Contains(path))
            asset = (T)(object)Sprite.Placeholder(path);
        callback?.Invoke(asset);
    }

    public IEnumerator LoadSceneAsync(string path, Action? callback)
    {
        callback?.Invoke();
        yield break;
    }

    public bool IsAssetExists(string path) => false;

    public void ReleaseTexture2D()
    {
    }

    public IEnumerator Initialize(Action? callback)
    {
        callback?.Invoke();
        yield break;
    }
}
