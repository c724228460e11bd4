using System.Collections;
using Applet;
using Vorn.Engine;

/// <summary>
/// The asset catalogue: it loads the three manifests of downloadable content (bundles, master data,
/// resources), keeps local copies of them, and resolves every asset path to the built-in resources, an
/// asset bundle or a downloaded file. It lives on the file facade's persistent object.
/// </summary>
public sealed partial class AssetLoader : Behaviour
{
    public const string ASSETS_VORN_PATH = "Assets/Vorn/";
    public const string MANIFEST_FILE_NAME = "manifest.json";
    public const int DOWNLOAD_TIMEOUT = 180;

    // Local copies of the three manifests, in the cache folder.
    public const string ASSETBUNDLE_MANIFEST_FILE = "1cc18ced1a0b9d28c3b416b01c28be08";
    public const string MASTER_MANIFEST_FILE = "6d7c73da9f77e827b76d4bf384bb509b";
    public const string RESOURCE_MANIFEST_FILE = "9f2167e43b009c7023ae5c713301ab94";

    // Registry keys.
    public const string KEY_ASSETBUNDLE_PATH = "assetbundle_path";
    public const string KEY_MASTER_PATH = "master_path";
    public const string KEY_RESOURCE_PATH = "resource_path";
    public const string KEY_RESOURCE_VERSION = "resource_version";
    public const string KEY_TEMPORARY_CACHE_DELETE = "do_temporary_cache_delete";
    public const string KEY_CACHE_DELETE_FORMAT = "do_cache_delete_{0}";

    public enum ResultState
    {
        Success = 0,
        Failed = 1,
        Cancel = 2,
    }

    /// <summary>A manifest fetched in this run, written to its local copy only after a completed download.</summary>
    public sealed class UpdateManifestInfo
    {
        public string remotePath = "";
        public string manifestPath = "";
        public string manifestText = "";
    }

    private static AssetLoader? m_this;

    private AssetLoaderManifest? m_old_manifest;
    private AssetLoaderManifest? m_manifest;
    private string m_remotePath = "";
    private string m_manifestPath = "";
    private List<UpdateManifestInfo> m_updateManifestInfoList = [];
    private readonly Dictionary<string, Texture> m_texture2dRef = new(StringComparer.Ordinal);

    static AssetLoader() => EngineTestReset.Register(static () =>
    {
        m_this = null;
        Catalogue = null;
    });

    /// <summary>A stand-in that takes the catalogue's place (tests of screens and sound); null for the real catalogue.</summary>
    public static IAssetCatalogue? Catalogue { get; set; }

    public static AssetLoader This()
    {
        if (m_this != null && !m_this.IsDestroyed)
            return m_this;
        m_this = Applet.FileSystem.This().Owner.GetOrAddComponent<AssetLoader>();
        return m_this;
    }

    /// <summary>The merged current manifest; null before the first initialisation and after <see cref="Reset"/>.</summary>
    public AssetLoaderManifest? Manifest => Catalogue != null ? Catalogue.Manifest : m_manifest;

    /// <summary>Puts a manifest in place without loading one (unit tests).</summary>
    internal void UseManifest(AssetLoaderManifest? manifest) => m_manifest = manifest;

    /// <summary>The manifests fetched in this run.</summary>
    public IReadOnlyList<UpdateManifestInfo> UpdateManifestInfos => m_updateManifestInfoList;

    /// <summary>True when the current manifest lists the path.</summary>
    public bool IsAssetExists(string path) => Catalogue?.IsAssetExists(path) ?? m_manifest?.IsAssetExists(path) == true;

    /// <summary>True when the initial plan has bytes to fetch.</summary>
    public bool IsDownloadRequired() => AssetDownloader.This().GetDownloadSize() > 0;

    /// <summary>Drops the current manifest: every load comes from the built-in resources until the next initialisation.</summary>
    public void Reset()
    {
        m_manifest = null;
        AssetDownloader.This().IsCompleted = false;
    }

    /// <summary>
    /// Loads the manifests and plans the initial download. The callback runs when nothing needs
    /// downloading, or after the loading scene has downloaded it. When the player gives up on a failed
    /// manifest fetch, the title scene opens and the callback never runs.
    /// </summary>
    public Routine Initialize(Action? callback) => StartRoutine(Catalogue?.Initialize(callback) ?? InitializeRoutine(callback));

    private IEnumerator InitializeRoutine(Action? callback)
    {
        var scenes = SceneSystem.This();
        scenes.IndicatorActive(true);
        bool ready = false;
        try
        {
            yield return Prepare(ok => ready = ok);
        }
        finally
        {
            scenes.IndicatorActive(false);
        }
        if (!ready)
            yield break;
        if (IsDownloadRequired())
        {
            LoadingBehaviour.callback = callback;
            scenes.LoadScene(SceneSystem.LOADING_SCENE, null);
        }
        else
        {
            callback?.Invoke();
        }
    }

    private IEnumerator Prepare(Action<bool> done)
    {
        var game = GameSystem.This();
        game.Boost();
        try
        {
            while (!BundleCache.IsReady)
                yield return null;
            if (ClearBundleCacheWhenAsked())
            {
                while (!BundleCache.IsReady)
                    yield return null;
            }
            ClearTemporaryCacheOnce();

            m_old_manifest = new AssetLoaderManifest();
            m_manifest = new AssetLoaderManifest();
            m_updateManifestInfoList = [];
            foreach (var (remote, file, key) in new[]
            {
                (AssetLoaderSettings.AssetBundlePath, ASSETBUNDLE_MANIFEST_FILE, KEY_ASSETBUNDLE_PATH),
                (AssetLoaderSettings.MasterPath, MASTER_MANIFEST_FILE, KEY_MASTER_PATH),
                (AssetLoaderSettings.ResourcePath, RESOURCE_MANIFEST_FILE, KEY_RESOURCE_PATH),
            })
            {
                bool loaded = false;
                yield return LoadManifest(remote, file, key, ok => loaded = ok);
                if (!loaded)
                {
                    m_manifest = null;
                    done(false);
                    yield break;
                }
            }
            Log.Info(string.Format("Path===AssetBundlePath:{0}, MasterPath:{1}, ResourcePath:{2}  ",
                AssetLoaderSettings.AssetBundlePath, AssetLoaderSettings.MasterPath, AssetLoaderSettings.ResourcePath));
            m_manifest.Initialize(m_old_manifest);

            bool declined = false;
            yield return AssetBundleLoader.This().DownloadAssetBundleManifest(0, () => declined = true);
            if (declined)
            {
                m_manifest = null;
                done(false);
                yield break;
            }

            var downloader = AssetDownloader.This();
            downloader.Initialize(m_manifest);
            if (downloader.GetDownloadSize() == 0)
                yield return downloader.Complete(null);
            done(true);
        }
        finally
        {
            game.Throttle();
        }
    }

    /// <summary>
    /// The server can ask for the bundle cache to be cleared once per number it hands out; true when it
    /// was cleared now.
    /// </summary>
    private static bool ClearBundleCacheWhenAsked()
    {
        int number = User.IsValid() ? User.This()!.do_cache_delete : 0;
        if (number <= 0)
            return false;
        var key = string.Format(System.Globalization.CultureInfo.InvariantCulture, KEY_CACHE_DELETE_FORMAT, number);
        var registry = RegistrySystem.This();
        if (!registry.TryGetBool(key, true))
            return false;
        if (BundleCache.Clear())
        {
            registry.SetValue(key, false);
            registry.Write();
        }
        return true;
    }

    /// <summary>Once per install: leftovers of the temporary cache folder go.</summary>
    private static void ClearTemporaryCacheOnce()
    {
        var registry = RegistrySystem.This();
        if (!registry.TryGetBool(KEY_TEMPORARY_CACHE_DELETE, true))
            return;
        try
        {
            var temp = AppPaths.TempFolder;
            foreach (var dir in new[] { "Master", "Graphics" })
            {
                var path = Path.Combine(temp, dir);
                if (Directory.Exists(path))
                    Directory.Delete(path, recursive: true);
            }
            foreach (var file in Directory.EnumerateFiles(temp, "*.json"))
                File.Delete(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("AssetLoader: the temporary cache could not be cleared: " + ex.Message);
        }
        registry.SetValue(KEY_TEMPORARY_CACHE_DELETE, false);
        registry.Write();
    }

    /// <summary>
    /// One manifest: the local copy serves when the registry says it came from the same base path;
    /// otherwise it is fetched, and the local copy only decides which cached files are still valid.
    /// </summary>
    private IEnumerator LoadManifest(string remotePath, string fileName, string registryKey, Action<bool> done)
    {
        m_remotePath = remotePath;
        m_manifestPath = Path.Combine(Applet.FileSystem.GetCachePath(true), fileName);
        if (File.Exists(m_manifestPath))
        {
            m_old_manifest!.AppendFile(m_manifestPath);
            if (RegistrySystem.This().TryGetString(registryKey, "") == m_remotePath)
            {
                if (m_manifest!.AppendFile(m_manifestPath))
                {
                    done(true);
                    yield break;
                }
                Log.Warning("AssetLoader: the local copy of " + fileName + " does not read; fetching the manifest again");
            }
        }
        var url = AssetLoaderSettings.Combine(m_remotePath, MANIFEST_FILE_NAME);
        HttpRequest? answer = null;
        // A manifest that arrives but does not read is fetched again like a failed one, so the game never
        // goes on with the entries it lacks.
        yield return AssetDownloader.RequestWithRetry(() =>
        {
            var request = HttpRequest.Get(url);
            request.TimeoutSeconds = DOWNLOAD_TIMEOUT;
            return request.Send();
        }, r => answer = (HttpRequest?)r, r => m_manifest!.AppendText(((HttpRequest)r).Text));
        if (answer == null)
        {
            done(false);
            yield break;
        }
        m_updateManifestInfoList.Add(new UpdateManifestInfo { remotePath = m_remotePath, manifestPath = m_manifestPath, manifestText = answer.Text });
        done(true);
    }

    /// <summary>Writes the manifests fetched in this run to their local copies, then the stored paths and version.</summary>
    public void ManifestUpdate()
    {
        foreach (var info in m_updateManifestInfoList)
            AtomicFile.WriteAllText(info.manifestPath, info.manifestText);
        UpdateVersion();
    }

    public static void UpdateVersion()
    {
        var registry = RegistrySystem.This();
        registry.SetValue(KEY_RESOURCE_VERSION, AssetLoaderSettings.ResouceVersion);
        registry.SetValue(KEY_ASSETBUNDLE_PATH, AssetLoaderSettings.AssetBundlePath);
        registry.SetValue(KEY_MASTER_PATH, AssetLoaderSettings.MasterPath);
        registry.SetValue(KEY_RESOURCE_PATH, AssetLoaderSettings.ResourcePath);
        registry.Write();
    }

    /// <summary>The built-in resource path of an asset path: without "Assets/Vorn/" and without the extension.</summary>
    public static string ResourcesPath(string assetPath) => s_resourcesPaths.GetOrAdd(assetPath, CutResourcesPath);

    // The same few asset paths are asked for again and again (a list's cell asks for its icons each time it is filled
    // for another entry), and the built-in path is text cut from each: it is cut once a path.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> s_resourcesPaths = new(StringComparer.Ordinal);

    private static string CutResourcesPath(string assetPath)
    {
        var path = assetPath.StartsWith(ASSETS_VORN_PATH, StringComparison.Ordinal) ? assetPath[ASSETS_VORN_PATH.Length..] : assetPath;
        var slash = path.LastIndexOf('/');
        var dot = path.LastIndexOf('.');
        return dot > slash + 1 ? path[..dot] : path;
    }

    /// <summary>A routine that loads one asset; the callback gets it, or null when it is missing (reported the first time).</summary>
    public IEnumerator LoadAsync<T>(string path, Action<T?>? callback) where T : class
    {
        if (Catalogue != null)
        {
            yield return Catalogue.LoadAsync(path, callback);
            yield break;
        }
        if (TryLoadNow(path, out T? asset))
        {
            callback?.Invoke(asset);
            yield break;
        }
        yield return AssetBundleLoader.This().LoadAsync<T>(path, a => asset = a);
        if (asset == null)
            ReportMissing(path);
        callback?.Invoke(asset);
    }

    /// <summary>
    /// The asset without a routine when its load needs none, which is the case unless it comes from a bundle or
    /// through a catalogue stand-in: then false, and <see cref="LoadAsync{T}"/> is the way. The asset is null when
    /// it is missing (reported the first time), exactly as the routine would hand it on.
    /// </summary>
    public bool TryLoadNow<T>(string path, out T? asset) where T : class
    {
        asset = null;
        if (Catalogue != null)
            return false;
        var info = m_manifest?.GetAssetInfoFromPath(path);
        if (info == null)
        {
            // Built-in resources are at hand: the asset is there in the same step, as callers of built-in templates
            // expect. Some built-in files and templates keep their full catalogue path; that is tried second (timelines,
            // for one, always miss under their short name first: the built-in resources remember a name without a file).
            asset = BuiltInResources.Load<T>(ResourcesPath(path)) ?? BuiltInResources.Load<T>(path);
        }
        else if (info.IsAssetBundle)
        {
            return false;
        }
        else
        {
            asset = LoadFile<T>(info.TempPath);
            if (asset == null)
                ReportMissing(info.TempPath);
        }
        if (asset == null)
            ReportMissing(path);
        return true;
    }

    /// <summary>
    /// Has a built-in asset decoded on a worker ahead of the load that will want it (see
    /// <see cref="BuiltInResources.Prefetch{T}"/>); assets of bundles and downloaded files are left to their load.
    /// </summary>
    public void Prefetch<T>(string path) where T : class
    {
        if (Catalogue == null && m_manifest?.GetAssetInfoFromPath(path) == null)
            BuiltInResources.Prefetch<T>(ResourcesPath(path));
    }

    // Each missing path is reported once a session: the same voice or effect asked for on every action would
    // otherwise post the same data-log event again and again.
    private void ReportMissing(string path)
    {
        if (!Log.FirstReport(path, nameof(AssetLoader)))
            return;
        var text = "ResNull!!!  path:" + path;
        ZvEvent.app_error(text, ZvEvent.errorCode.Resource);
        Log.Warning(text);
    }

    /// <summary>
    /// A downloaded file as a picture texture (the only type read this way), decoded once per path until
    /// <see cref="ReleaseTexture2D"/>. A scrambled head is restored first.
    /// </summary>
    public T? LoadFile<T>(string filePath) where T : class
    {
        if (typeof(T) != typeof(Texture) || filePath.Length == 0)
            return null;
        if (m_texture2dRef.TryGetValue(filePath, out var cached))
            return (T)(object)cached;
        if (!File.Exists(filePath))
            return null;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(filePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("AssetLoader.LoadFile: " + ex.Message);
            return null;
        }
        ScrambledHead.Restore(bytes);
        if (bytes.Length < 24)
            return null;
        int width = ReadBigEndian(bytes, 16), height = ReadBigEndian(bytes, 20);
        var texture = Texture.FromPng(bytes, Path.GetFileNameWithoutExtension(filePath));
        if (texture.IsPlaceholder || texture.Width != width || texture.Height != height)
            return null;
        m_texture2dRef[filePath] = texture;
        return (T)(object)texture;
    }

    private static int ReadBigEndian(byte[] bytes, int at) =>
        (bytes[at] << 24) | (bytes[at + 1] << 16) | (bytes[at + 2] << 8) | bytes[at + 3];

    /// <summary>A routine that loads a scene by asset path (its bundle first, when a manifest lists it), then runs the callback.</summary>
    public IEnumerator LoadSceneAsync(string path, Action? callback)
    {
        if (Catalogue != null)
        {
            yield return Catalogue.LoadSceneAsync(path, callback);
            yield break;
        }
        var info = m_manifest?.GetAssetInfoFromPath(path);
        SceneLoadOperation op;
        if (info != null && info.IsAssetBundle)
        {
            var bundles = AssetBundleLoader.This();
            yield return bundles.DownloadAssetBundleManifest(0, null);
            yield return bundles.LoadAssetBundleAsync(info.Name);
            yield return bundles.LoadDependenciesAssetBundleAsync(info.Name);
            op = AssetBundle.LoadSceneAsync(path);
        }
        else
        {
            op = SceneManager.LoadSceneAsync(path);
        }
        // A scene that cannot be found ends the load at once (logged), so the caller goes on.
        yield return op;
        callback?.Invoke();
    }

    /// <summary>Forgets every picture decoded from a downloaded file.</summary>
    public void ReleaseTexture2D()
    {
        Catalogue?.ReleaseTexture2D();
        m_texture2dRef.Clear();
    }
}

/// <summary>What the game asks of the asset catalogue; tests put a stand-in in its place through <see cref="AssetLoader.Catalogue"/>.</summary>
public interface IAssetCatalogue
{
    AssetLoaderManifest? Manifest { get; }
    IEnumerator LoadAsync<T>(string path, Action<T?>? callback) where T : class;
    IEnumerator LoadSceneAsync(string path, Action? callback);
    bool IsAssetExists(string path);
    void ReleaseTexture2D();
    IEnumerator Initialize(Action? callback);
}
