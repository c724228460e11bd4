using System.Collections;
using Vorn.Engine;

namespace Applet;

/// <summary>
/// The file facade on the persistent object "FileSystem": asset loads through the asset
/// catalogue (which survive scene changes because the host is persistent), the app's private
/// data and cache folders, and the encrypted JSON files kept there.
/// </summary>
public sealed partial class FileSystem : Behaviour
{
    private static FileSystem? m_this;

    static FileSystem() => EngineTestReset.Register(static () => m_this = null);

    public static FileSystem This() => PersistentObjects.Get(ref m_this, null, "FileSystem");

    // While enabled, the facade answers the engine's late requests for sprite atlases: a sprite that names an
    // atlas not yet loaded gets it through the asset catalogue, or null when it cannot be had.
    protected override void OnEnable() => SpriteAtlases.AtlasRequested += OnAtlasRequested;

    protected override void OnDisable() => SpriteAtlases.AtlasRequested -= OnAtlasRequested;

    private void OnAtlasRequested(string path, Action<SpriteAtlas?> callback) => LoadStart(path, callback);

    // The facade comes up with the game root, before anything reads or writes the data folder.
    protected override void Created() => AppPaths.RemoveLeftovers();

    /// <summary>The app's private files folder.</summary>
    public static string GetSecureDataPath() => AndroidAccess.This().GetPersistentDataPath();

    public static string GetCachePath(bool makeDirectory)
    {
        var path = Path.Combine(GetSecureDataPath(), "cache");
        if (makeDirectory)
            Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>
    /// Reads and decrypts a file of the private files folder; false (and "none") when there is no
    /// such file. A file an older version left in the engine's data folder is moved in first.
    /// </summary>
    /// <exception cref="InvalidDataException">The file is there but cannot be read as an encrypted text.</exception>
    public static bool ReadJson(string fileName, out string text)
    {
        var oldPath = Path.Combine(AppPaths.DataFolder, fileName);
        var newPath = Path.Combine(GetSecureDataPath(), fileName);
        if (!string.Equals(Path.GetFullPath(oldPath), Path.GetFullPath(newPath), StringComparison.Ordinal) && File.Exists(oldPath))
        {
            try
            {
                File.Move(oldPath, newPath, overwrite: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error(string.Format("FileSystem.ReadJson {0}", ex.Message));
                ZvEvent.app_error("FileSystem.ReadJson " + ex.Message, ZvEvent.errorCode.DEF);
            }
        }

        text = "none";
        if (!File.Exists(newPath))
            return false;
        text = RegistryFile.DecodeText(File.ReadAllBytes(newPath), Cryptor.m_aespw);
        return true;
    }

    /// <summary>Encrypts the text into the file of that name; the previous file stays whole until the new one is complete.</summary>
    public static void WriteJson(string fileName, string text)
    {
        var (path, bytes) = EncodeJson(fileName, text);
        AtomicFile.WriteAllBytes(path, bytes);
    }

    /// <summary>Where <see cref="WriteJson"/> puts the file and the encrypted bytes it writes there.</summary>
    public static (string Path, byte[] Bytes) EncodeJson(string fileName, string text) =>
        (Path.Combine(GetSecureDataPath(), fileName), RegistryFile.EncodeText(text, Cryptor.m_aespw));

    /// <summary>Loads an asset through the catalogue and hands it (null when the load failed) to the callback.</summary>
    public static IEnumerator Load<T>(string path, Action<T?>? callback) where T : class
    {
        var loader = AssetLoader.This();
        // An asset at hand (a built-in one, a downloaded file) needs no inner routine.
        if (!loader.TryLoadNow(path, out T? asset))
            yield return loader.LoadAsync<T>(path, a => asset = a);
        callback?.Invoke(asset);
    }

    /// <summary>
    /// Loads an object template and makes a copy of it under the parent, handing the copy's component of the type to
    /// the callback; without the template or the component it logs, destroys what it made and hands none.
    /// </summary>
    public static IEnumerator LoadCopy<T>(string path, Transform parent, Action<T?> made) where T : Component
    {
        SceneObject? template = null;
        yield return Load<SceneObject>(path, t => template = t);
        if (template == null || parent.Owner.IsDestroyed)
        {
            Log.Error("FileSystem.LoadCopy: cannot load " + path);
            made(null);
            yield break;
        }
        var copy = SceneObject.Instantiate(template, parent.Owner);
        if (copy.GetComponent<T>() is not { } component)
        {
            Log.Error("FileSystem.LoadCopy: " + path + " has no " + typeof(T).Name);
            SceneObject.Destroy(copy);
            made(null);
            yield break;
        }
        made(component);
    }

    /// <summary>The same, handing back the caller's index so that one callback can serve many slots.</summary>
    public static IEnumerator Load<T>(string path, int index, Action<int, T?>? callback) where T : class
    {
        var loader = AssetLoader.This();
        if (!loader.TryLoadNow(path, out T? asset))
            yield return loader.LoadAsync<T>(path, a => asset = a);
        callback?.Invoke(index, asset);
    }

    public Routine LoadStart<T>(string path, Action<T?>? callback) where T : class => StartRoutine(Load(path, callback));

    /// <summary>
    /// The same for a caller that keeps no routine: an asset at hand goes to the callback at once, as the routine's
    /// first step would hand it, without making one (a list's cells refilled as it flings load their icons so).
    /// </summary>
    public void LoadSoon<T>(string path, Action<T?> callback) where T : class
    {
        if (AssetLoader.This().TryLoadNow(path, out T? asset)) callback(asset);
        else LoadStart(path, callback);
    }

    public Routine LoadStart<T>(string path, int index, Action<int, T?>? callback) where T : class =>
        StartRoutine(Load(path, index, callback));

    /// <summary>A load of music that streams.</summary>
    public Routine LoadStreaming<T>(string path, Action<T?>? callback) where T : class => LoadStart(path, callback);

    /// <summary>True when the catalogue knows the path.</summary>
    public bool Exists(string key) => AssetLoader.This().IsAssetExists(key);

    /// <summary>Releases the catalogue's textures, then unloads bundles (all, or all but the resident ones).</summary>
    public void ReleaseAssets(bool all)
    {
        AssetLoader.This().ReleaseTexture2D();
        var bundles = GetComponent<AssetBundleLoader>();
        if (bundles != null)
        {
            if (all)
                bundles.UnloadAll();
            else
                bundles.UnloadAllWithoutResident();
        }
        else
        {
            AssetBundleLoader.UnloadAllEngineBundles();
        }
    }

    /// <summary>Called before each scene change; loads in flight go on.</summary>
    public void LoadStop()
    {
    }
}
