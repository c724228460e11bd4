using System.Collections;
using Applet;
using Vorn.Engine;

namespace Vorn.Game.Tests.Core;

/// <summary>
/// A catalogue of silent clips: every sound path gives a clip of a set length (1 s unless told),
/// except those marked missing; other assets are missing. Every load, of assets and of scenes, is counted.
/// </summary>
internal sealed class SilentClipCatalogue : IAssetCatalogue
{
    public readonly Dictionary<string, float> Lengths = new(StringComparer.Ordinal);
    public readonly HashSet<string> Missing = new(StringComparer.Ordinal);
    public readonly List<string> Loads = [];
    public readonly List<string> SceneLoads = [];

    public AssetLoaderManifest? Manifest => null;

    public IEnumerator LoadAsync<T>(string path, Action<T?>? callback) where T : class
    {
        Loads.Add(path);
        T? asset = null;
        if (typeof(T) == typeof(AudioClip) && !Missing.Contains(path))
            asset = (T)(object)AudioClip.Silent(Path.GetFileNameWithoutExtension(path), Lengths.GetValueOrDefault(path, 1f));
        callback?.Invoke(asset);
        yield break;
    }

    public IEnumerator LoadSceneAsync(string path, Action? callback)
    {
        SceneLoads.Add(path);
        callback?.Invoke();
        yield break;
    }

    public bool IsAssetExists(string path) => !Missing.Contains(path);

    public void ReleaseTexture2D()
    {
    }

    public IEnumerator Initialize(Action? callback)
    {
        callback?.Invoke();
        yield break;
    }
}

/// <summary>A fresh engine with the sound system on silent clips, running 0.1 s frames.</summary>
public abstract class SoundFixture : HostedTest
{
    internal SilentClipCatalogue Catalogue { get; } = new();

    protected SoundFixture()
    {
        AssetLoader.Catalogue = Catalogue;
        Host.FrameStep = 0.1f;
        Sound = SoundSystem.This();
        // The first frame runs the sound system's start, which reads the stored volumes.
        Host.RunFrame();
    }

    protected SoundSystem Sound { get; }

    protected AudioSource BgmA => Sound.bgmSources[0];
    protected AudioSource BgmB => Sound.bgmSources[1];
}
