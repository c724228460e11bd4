using System.Collections;
using Applet;
using Vorn.Engine;

namespace Vorn.Game.Tests.Story;

/// <summary>A catalogue that hands out script texts it was given and a placeholder for every sprite, recording each load.</summary>
internal sealed class StoryCatalogue : IAssetCatalogue
{
    public readonly Dictionary<string, string> Texts = new(StringComparer.Ordinal);
    public readonly List<string> Loads = [];

    /// <summary>Templates handed out by path (copied by the caller, as a template is).</summary>
    public readonly Dictionary<string, SceneObject> Templates = new(StringComparer.Ordinal);

    public AssetLoaderManifest? Manifest => null;

    public IEnumerator LoadAsync<T>(string path, Action<T?>? callback) where T : class
    {
        Loads.Add(path);
        yield return null;
        object? asset = null;
        if (typeof(T) == typeof(string) && Texts.TryGetValue(path, out var text))
            asset = text;
        else if (typeof(T) == typeof(SceneObject) && Templates.TryGetValue(path, out var template))
            asset = template;
        else if (typeof(T) == typeof(Sprite))
            asset = Sprite.Placeholder(path);
        callback?.Invoke(asset as T);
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
