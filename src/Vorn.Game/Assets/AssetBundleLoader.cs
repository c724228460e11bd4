using System.Collections;
using Vorn.Engine;

/// <summary>
/// Loads asset bundles with their dependencies and counts the references to each; releases them at
/// scene changes, keeping the resident bundles, the bundle-manifest group and the two most recent scene
/// bundles. Lives on the file facade's persistent object.
/// </summary>
public sealed partial class AssetBundleLoader : Behaviour
{
    public const int KEEP_SCENE_COUNT = 2;

    /// <summary>One loaded (or loading) bundle and how many loads asked for it.</summary>
    public sealed class AssetBundleReference
    {
        public AssetBundle? m_assetBundle;
        public int m_referenceCount;

        /// <summary>The load failed: those waiting for it stop waiting and get none.</summary>
        public bool m_failed;
    }

    private static AssetBundleLoader? m_this;

    private BundleManifest? m_manifest;
    private bool m_isManifestDownloading;
    private Dictionary<string, AssetBundleReference> m_assetBundleReferenceDic = new(StringComparer.Ordinal);
    private readonly List<string> m_keepSceneAssetBundleList = [];

    static AssetBundleLoader() => EngineTestReset.Register(static () => m_this = null);

    public static AssetBundleLoader This()
    {
        if (m_this != null && !m_this.IsDestroyed)
            return m_this;
        m_this = Applet.FileSystem.This().Owner.GetOrAddComponent<AssetBundleLoader>();
        return m_this;
    }

    /// <summary>The engine's bundle manifest (hash and dependencies of every bundle); null until it is loaded.</summary>
    public BundleManifest? Manifest => m_manifest;

    /// <summary>Puts a bundle manifest in place without fetching one (unit tests).</summary>
    internal void UseManifest(BundleManifest? manifest) => m_manifest = manifest;

    public IReadOnlyDictionary<string, AssetBundleReference> References => m_assetBundleReferenceDic;

    public IReadOnlyList<string> KeptSceneBundles => m_keepSceneAssetBundleList;

    /// <summary>
    /// Loads the engine's bundle manifest once, from the first entry of download group 0. A fetch that keeps
    /// failing offers the retry dialog; "no" opens the title scene and calls <paramref name="declined"/>.
    /// </summary>
    public IEnumerator DownloadAssetBundleManifest(int retryCount, Action? declined)
    {
        while (m_isManifestDownloading)
            yield return null;
        if (m_manifest != null)
            yield break;
        var info = AssetLoader.This().Manifest?.GetKeyList(AssetDownloader.DLKey.Manifest).FirstOrDefault();
        if (info == null)
        {
            Log.Error("AssetBundleLoader: no manifest lists the bundle manifest");
            yield break;
        }
        m_isManifestDownloading = true;
        try
        {
            var url = AssetLoaderSettings.Combine(AssetLoaderSettings.AssetBundlePath, info.Name);
            BundleRequest? answer = null;
            yield return AssetDownloader.RequestWithRetry(() => AssetDownloader.AssetBundleRequest(url, info.Name).Send(),
                r => answer = (BundleRequest?)r);
            if (answer == null)
            {
                declined?.Invoke();
                yield break;
            }
            var bundle = answer.GetBundle();
            if (bundle == null)
            {
                Log.Error("AssetBundleLoader: the bundle manifest " + info.Name + " cannot be opened");
                yield break;
            }
            var op = bundle.LoadAssetAsync<BundleManifest>(BundleManifest.AssetPath);
            yield return op;
            m_manifest = op.Asset;
            // The manifest object outlives its bundle; the bundle itself is not needed again.
            bundle.Unload(false);
            if (m_manifest == null)
                Log.Error("AssetBundleLoader: the bundle " + info.Name + " holds no bundle manifest");
        }
        finally
        {
            m_isManifestDownloading = false;
        }
    }

    /// <summary>A routine that loads an asset from its bundle (with the bundles it depends on) and hands it, or null, to the callback.</summary>
    public IEnumerator LoadAsync<T>(string path, Action<T?>? callback) where T : class
    {
        if (m_manifest == null)
            yield return DownloadAssetBundleManifest(0, null);
        var info = AssetLoader.This().Manifest?.GetAssetInfoFromPath(path);
        T? asset = null;
        if (info != null)
        {
            yield return LoadAssetBundleAsync(info.Name);
            yield return LoadDependenciesAssetBundleAsync(info.Name);
            if (m_assetBundleReferenceDic.TryGetValue(info.Name, out var reference) && reference.m_assetBundle is { IsLoaded: true } bundle)
                asset = bundle.LoadAsset<T>(path);
        }
        callback?.Invoke(asset);
    }

    /// <summary>
    /// Loads one bundle, or raises the count of one already loaded. Concurrent loads of a bundle send one
    /// request: the record is registered first and later callers wait on it. A failed load drops the
    /// record, so the next load asks again.
    /// </summary>
    public IEnumerator LoadAssetBundleAsync(string name)
    {
        // A bundle unloaded behind the loader's back (the download's retry unloads every bundle) is loaded afresh.
        if (m_assetBundleReferenceDic.TryGetValue(name, out var stale) && stale.m_assetBundle is { IsLoaded: false })
            m_assetBundleReferenceDic.Remove(name);
        if (m_assetBundleReferenceDic.TryGetValue(name, out var existing))
        {
            while (existing.m_assetBundle == null && !existing.m_failed)
                yield return null;
            if (!existing.m_failed)
                existing.m_referenceCount++;
            yield break;
        }
        var reference = new AssetBundleReference();
        m_assetBundleReferenceDic[name] = reference;
        var request = AssetDownloader.AssetBundleRequest(AssetLoaderSettings.Combine(AssetLoaderSettings.AssetBundlePath, name), name).Send();
        yield return request;
        var bundle = request.Succeeded ? request.GetBundle() ?? AssetBundle.Find(name) : null;
        if (bundle == null)
        {
            if (!request.Succeeded)
                AssetDownloader.HalvexWebRequestErrorDispose(request);
            else
                Log.Error("AssetBundleLoader: the bundle " + name + " cannot be opened");
            reference.m_failed = true;
            if (m_assetBundleReferenceDic.TryGetValue(name, out var now) && now == reference)
                m_assetBundleReferenceDic.Remove(name);
            yield break;
        }
        reference.m_assetBundle = bundle;
        reference.m_referenceCount = 1;
        if (AssetLoader.This().Manifest?.GetAssetInfo(name) is { IsScene: true })
        {
            m_keepSceneAssetBundleList.Remove(name);
            m_keepSceneAssetBundleList.Add(name);
            while (m_keepSceneAssetBundleList.Count > KEEP_SCENE_COUNT)
                m_keepSceneAssetBundleList.RemoveAt(0);
        }
    }

    /// <summary>Loads every bundle that a bundle depends on, one after the other, deepest first.</summary>
    public IEnumerator LoadDependenciesAssetBundleAsync(string name)
    {
        if (m_manifest == null)
            yield break;
        foreach (var dependency in m_manifest.GetAllDependencies(name).ToArray())
            yield return LoadAssetBundleAsync(dependency);
    }

    /// <summary>The full release: every bundle and every object taken from them, the references, the keep list and the bundle manifest.</summary>
    public void UnloadAll()
    {
        foreach (var reference in m_assetBundleReferenceDic.Values)
        {
            reference.m_assetBundle?.Unload(false);
            reference.m_referenceCount = 0;
        }
        AssetBundle.UnloadAllAssetBundles(true);
        m_assetBundleReferenceDic = new Dictionary<string, AssetBundleReference>(StringComparer.Ordinal);
        m_keepSceneAssetBundleList.Clear();
        m_manifest = null;
    }

    /// <summary>
    /// The release at a scene change: bundles that are neither resident, nor of the bundle-manifest group,
    /// nor among the kept scene bundles, nor still loading, are unloaded (objects taken from them stay).
    /// </summary>
    public void UnloadAllWithoutResident()
    {
        var manifest = AssetLoader.This().Manifest;
        var kept = new Dictionary<string, AssetBundleReference>(StringComparer.Ordinal);
        foreach (var (name, reference) in m_assetBundleReferenceDic)
        {
            var info = manifest?.GetAssetInfo(name);
            bool keep = reference.m_assetBundle == null
                || (info != null && (info.IsResident || info.Key == AssetDownloader.DLKey.Manifest))
                || m_keepSceneAssetBundleList.Contains(name);
            if (keep)
            {
                kept[name] = reference;
                continue;
            }
            reference.m_assetBundle!.Unload(false);
            reference.m_referenceCount = 0;
        }
        m_assetBundleReferenceDic = kept;
    }

    /// <summary>Without the bundle loader: unloads every engine bundle with the objects loaded from it.</summary>
    public static void UnloadAllEngineBundles() => AssetBundle.UnloadAllAssetBundles(true);
}
