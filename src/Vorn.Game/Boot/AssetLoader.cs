using System.Collections;
using Vorn.Engine;

/// <summary>
/// The asset catalogue: the one source of every asset that is not built into the app. The
/// component lives on the file facade's persistent object; the work is done by <see cref="Catalogue"/>.
/// </summary>
public sealed partial class AssetLoader : Behaviour
{
    private static AssetLoader? m_this;

    /// <summary>The catalogue in use; until the downloaded catalogue is in place, the built-in resources.</summary>
    public static IAssetCatalogue Catalogue { get; set; } = new BuiltInAssetCatalogue();

    static AssetLoader() => EngineTestReset.Register(static () =>
    {
        m_this = null;
        Catalogue = new BuiltInAssetCatalogue();
    });

    public static AssetLoader This()
    {
        if (m_this != null && !m_this.IsDestroyed)
            return m_this;
        m_this = Applet.FileSystem.This().Owner.GetOrAddComponent<AssetLoader>();
        return m_this;
    }

    /// <summary>The merged manifest of bundles, master data and resources; null before it is loaded.</summary>
    public AssetLoaderManifest? Manifest => Catalogue.Manifest;

    /// <summary>A routine that loads one asset; the callback gets it, or null when the load failed (logged and reported).</summary>
    public IEnumerator LoadAsync<T>(string path, Action<T?>? callback) where T : class => Catalogue.LoadAsync(path, callback);

    /// <summary>A routine that loads a scene, which replaces the current one, then runs the callback.</summary>
    public IEnumerator LoadSceneAsync(string path, Action? callback) => Catalogue.LoadSceneAsync(path, callback);

    /// <summary>True when a loaded manifest lists the path.</summary>
    public bool IsAssetExists(string path) => Catalogue.IsAssetExists(path);

    /// <summary>Destroys the textures loaded from downloaded files.</summary>
    public void ReleaseTexture2D() => Catalogue.ReleaseTexture2D();

    /// <summary>A routine that loads the manifests and plans the downloads; the callback runs when nothing is missing.</summary>
    public IEnumerator Initialize(Action? callback) => Catalogue.Initialize(callback);
}

/// <summary>What the game asks of the asset catalogue.</summary>
public interface IAssetCatalogue
{
    AssetLoaderManifest? Manifest { get; }
    IEnumerator LoadAsync<T>(string path, Action<T?>? callback) where T : class;
    IEnumerator LoadSceneAsync(string path, Action? callback);
    bool IsAssetExists(string path);
    void ReleaseTexture2D();
    IEnumerator Initialize(Action? callback);
}

/// <summary>
/// The catalogue before any manifest exists: assets come from the app's built-in resources
/// (templates by path, files of the built-in folder as bytes or text) and scenes from the
/// registered scene builders. Each call is recorded.
/// </summary>
public sealed class BuiltInAssetCatalogue : CallRecorder, IAssetCatalogue
{
    public AssetLoaderManifest? Manifest => null;

    public IEnumerator LoadAsync<T>(string path, Action<T?>? callback) where T : class
    {
        Record(nameof(LoadAsync), typeof(T).Name, path);
        var asset = BuiltInResources.Load<T>(path);
        if (asset == null)
        {
            Log.Error("AssetLoader.LoadAsync: cannot load " + path);
            ZvEvent.app_error("AssetLoader.LoadAsync " + path, ZvEvent.errorCode.Resource);
        }
        callback?.Invoke(asset);
        yield break;
    }

    public IEnumerator LoadSceneAsync(string path, Action? callback)
    {
        Record(nameof(LoadSceneAsync), path);
        var op = SceneManager.LoadSceneAsync(path);
        // A scene that cannot be found ends the load at once (the engine logs it), so the caller goes on.
        yield return op;
        callback?.Invoke();
    }

    public bool IsAssetExists(string path) => false;

    public void ReleaseTexture2D() => Record(nameof(ReleaseTexture2D));

    public IEnumerator Initialize(Action? callback)
    {
        Record(nameof(Initialize));
        callback?.Invoke();
        yield break;
    }
}

/// <summary>The built-in resources: the folder shipped beside the executable, addressed by path with or without extension.</summary>
public static class BuiltInResources
{
    /// <summary>The file of a resource path, or null: an exact match first, else the one file of that name with any extension.</summary>
    public static string? FindFile(string path)
    {
        var full = Path.Combine(AppPaths.BuiltInFolder, path);
        if (File.Exists(full))
            return full;
        var dir = Path.GetDirectoryName(full);
        if (dir == null || !Directory.Exists(dir))
            return null;
        var found = Directory.EnumerateFiles(dir, Path.GetFileName(full) + ".*").Order(StringComparer.Ordinal).FirstOrDefault();
        // A catalogue path names its file type ("12.ogg"); the built-in stand-in may be of another ("12.wav").
        if (found == null && Path.HasExtension(full))
            found = Directory.EnumerateFiles(dir, Path.GetFileNameWithoutExtension(full) + ".*").Order(StringComparer.Ordinal).FirstOrDefault();
        return found;
    }

    /// <summary>A template (scene-object tree), the bytes of a file or its text; null when there is none.</summary>
    public static T? Load<T>(string path) where T : class
    {
        if (typeof(T) == typeof(SceneObject))
            return Templates.TryGet(path, out var template) ? (T)(object)template : null;
        var file = FindFile(path);
        if (file == null)
            return null;
        try
        {
            if (typeof(T) == typeof(byte[]))
                return (T)(object)File.ReadAllBytes(file);
            if (typeof(T) == typeof(string))
                return (T)(object)File.ReadAllText(file);
            // Sounds, pictures and the other decoded assets go through the engine's decoders.
            var extension = Path.GetExtension(file).ToLowerInvariant();
            if (!AssetDecoders.Accepts(typeof(T), extension))
                return null;
            return AssetDecoders.Decode(typeof(T), new AssetData(path, extension, File.ReadAllBytes(file))) as T;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"BuiltInResources: {path}: {ex.Message}");
            return null;
        }
    }
}
