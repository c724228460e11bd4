using System.IO.Compression;

namespace Vorn.Engine;

/// <summary>
/// An opened asset bundle (see <see cref="AssetBundleFormat"/>). Data assets decode through
/// <see cref="AssetDecoders"/>; template declarations resolve to <see cref="Templates"/>; scene declarations
/// are loaded with <see cref="LoadSceneAsync"/> through the builders registered with
/// <see cref="SceneManager.RegisterBundleScene"/>. Only one bundle of a name is open at a time.
/// </summary>
public sealed class AssetBundle
{
    private static readonly List<AssetBundle> Open = new();
    // Assets of bundles unloaded with their objects kept: they live on until nothing uses them.
    private static readonly AssetCache Kept = new();
    private static long _keptCount;

    private readonly ZipArchive _zip;
    private readonly Dictionary<string, BundleAssetEntry> _entries = new(StringComparer.OrdinalIgnoreCase);
    private readonly AssetCache _loaded = new();

    static AssetBundle() => EngineTestReset.Register(ResetAll);

    private AssetBundle(BundleTable table, ZipArchive zip)
    {
        Name = table.Name;
        _zip = zip;
        foreach (var a in table.Assets) _entries[a.Path] = a;
        AssetPaths = table.Assets.Select(a => a.Path).ToArray();
        ScenePaths = table.Assets.Where(a => a.Kind == BundleAssetKind.Scene).Select(a => a.Path).ToArray();
    }

    public string Name { get; }
    public IReadOnlyList<string> AssetPaths { get; }
    public IReadOnlyList<string> ScenePaths { get; }
    public bool IsSceneBundle => ScenePaths.Count > 0;
    public bool IsLoaded { get; private set; } = true;

    public static IReadOnlyList<AssetBundle> AllLoaded
    {
        get { lock (Open) return Open.ToArray(); }
    }

    public static AssetBundle? Find(string name)
    {
        lock (Open) return Open.FirstOrDefault(b => b.Name == name);
    }

    /// <summary>Opens bundle bytes; null (and a log line) when they are not a bundle or a bundle of that name is already open.</summary>
    public static AssetBundle? LoadFromMemory(byte[] bytes)
    {
        ZipArchive zip;
        BundleTable table;
        try
        {
            zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            table = AssetBundleFormat.ReadTable(zip);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException)
        {
            Log.Error($"asset bundle could not be opened: {e.Message}");
            return null;
        }
        return Register(new AssetBundle(table, zip));
    }

    public static AssetBundle? LoadFromFile(string path)
    {
        if (!File.Exists(path))
        {
            Log.Error($"asset bundle file not found: {path}");
            return null;
        }
        return LoadFromMemory(File.ReadAllBytes(path));
    }

    /// <summary>Opens bundle bytes and finishes on the main thread at a later frame.</summary>
    public static BundleOpenOperation LoadFromMemoryAsync(byte[] bytes)
    {
        var op = new BundleOpenOperation();
        GameLoop.Post(() => op.Finish(LoadFromMemory(bytes)));
        return op;
    }

    public static BundleOpenOperation LoadFromFileAsync(string path)
    {
        var op = new BundleOpenOperation();
        GameLoop.Post(() => op.Finish(LoadFromFile(path)));
        return op;
    }

    private static AssetBundle? Register(AssetBundle bundle)
    {
        lock (Open)
        {
            if (Open.Any(b => b.Name == bundle.Name))
            {
                Log.Error($"asset bundle {bundle.Name} is already loaded");
                bundle._zip.Dispose();
                return null;
            }
            Open.Add(bundle);
        }
        return bundle;
    }

    public bool Contains(string path) => _entries.ContainsKey(path);

    public T? LoadAsset<T>(string path) where T : class => LoadAsset(path, typeof(T)) as T;

    /// <summary>The asset at a full asset path as the type; null (logged) when the bundle lacks it or it does not decode.</summary>
    public object? LoadAsset(string path, Type type)
    {
        if (!IsLoaded)
        {
            Log.Error($"asset bundle {Name} is unloaded; cannot load {path}");
            return null;
        }
        if (!_entries.TryGetValue(path, out var entry))
        {
            Log.Warning($"asset bundle {Name} has no asset {path}");
            return null;
        }
        if (_loaded.TryGet(entry.Path, type, out var cached)) return cached;
        object? asset = entry.Kind switch
        {
            BundleAssetKind.Template when type.IsAssignableFrom(typeof(SceneObject)) =>
                Templates.TryGet(string.IsNullOrEmpty(entry.Builder) ? entry.Path : entry.Builder, out var t) ? t : null,
            BundleAssetKind.Data when ReadEntry(entry.Path) is { } bytes =>
                AssetDecoders.Decode(type, new AssetData(entry.Path, Path.GetExtension(entry.Path).ToLowerInvariant(), bytes)),
            _ => null,
        };
        if (asset == null)
        {
            Log.Warning($"asset {path} in bundle {Name} could not be loaded as {type.Name}");
            return null;
        }
        _loaded.Add(entry.Path, type, asset);
        return asset;
    }

    public AssetLoadOperation<T> LoadAssetAsync<T>(string path) where T : class =>
        AssetLoadOperation.Deferred(new AssetLoadOperation<T>(path), () => LoadAsset(path, typeof(T)));

    // The table can read while an entry's own bytes are damaged: that entry is then a missing asset.
    private byte[]? ReadEntry(string path)
    {
        try
        {
            return AssetBundleFormat.ReadZipEntry(_zip, path);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException)
        {
            Log.Error($"asset {path} in bundle {Name} is damaged: {e.Message}");
            return null;
        }
    }

    /// <summary>Closes the bundle. With <paramref name="unloadAllLoadedObjects"/> the assets taken from it are
    /// destroyed (disposed) too; otherwise they stay usable until nothing references them.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (!IsLoaded) return;
        IsLoaded = false;
        lock (Open) Open.Remove(this);
        foreach (var asset in _loaded.Alive())
        {
            if (asset is SceneObject) continue; // templates belong to the template registry
            if (unloadAllLoadedObjects) (asset as IDisposable)?.Dispose();
            else Kept.Add(Name + "#" + Interlocked.Increment(ref _keptCount), asset.GetType(), asset);
        }
        _loaded.Clear();
        _zip.Dispose();
    }

    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        foreach (var b in AllLoaded) b.Unload(unloadAllObjects);
    }

    /// <summary>Loads a scene that an open bundle declares; a path no open bundle declares fails at once (logged).</summary>
    public static SceneLoadOperation LoadSceneAsync(string scenePath)
    {
        if (!AllLoaded.Any(b => b.ScenePaths.Contains(scenePath, StringComparer.OrdinalIgnoreCase)))
        {
            Log.Error($"no loaded asset bundle declares the scene {scenePath}");
            var failed = new SceneLoadOperation(scenePath) { Failed = true, Progress = 1f };
            failed.Complete();
            return failed;
        }
        return SceneManager.LoadSceneAsync(scenePath);
    }

    internal static AssetCache KeptAssets => Kept;

    internal AssetCache LoadedAssets => _loaded;

    private static void ResetAll()
    {
        UnloadAllAssetBundles(false);
        Kept.Clear();
    }
}

/// <summary>A bundle opening that finishes on the main thread; <see cref="Bundle"/> is null when it failed.</summary>
public sealed class BundleOpenOperation : IAsyncOperation
{
    public bool IsDone { get; private set; }
    public AssetBundle? Bundle { get; private set; }

    internal void Finish(AssetBundle? bundle)
    {
        Bundle = bundle;
        IsDone = true;
    }
}

/// <summary>Memory of loaded assets across built-in resources and bundles.</summary>
public static class Assets
{
    /// <summary>Forgets every loaded asset that nothing references any more (built-in resources, open
    /// bundles and objects kept from unloaded bundles); returns how many went.</summary>
    public static int UnloadUnused()
    {
        var caches = new List<AssetCache> { BuiltInResources.LoadedAssets, AssetBundle.KeptAssets };
        caches.AddRange(AssetBundle.AllLoaded.Select(b => b.LoadedAssets));
        foreach (var c in caches) c.DropFirm();
        AssetCache.Collect();
        return caches.Sum(c => c.Sweep());
    }
}
