using Vorn.Engine;

/// <summary>
/// The merged manifests of bundles, master data and resources: the downloadable files with the asset
/// paths each provides, the resource files with an expiry, and the unit costumes and picture cards of
/// the initial download. <see cref="Initialize"/> builds the lookups; until then they are empty.
/// </summary>
[Serializable]
public class AssetLoaderManifest
{
    public List<AssetLoaderManifestAssetInfo> AssetInfos = [];
    public List<AssetLoaderManifestResourceInfo> ResourceInfos = [];
    public List<AssetLoaderManifestMasterInfo> Unit = [];
    public List<AssetLoaderManifestMasterInfo> Picture = [];

    private readonly Dictionary<AssetDownloader.DLKey, List<AssetLoaderManifestAssetInfo>> m_keyDic = [];
    private readonly Dictionary<string, AssetLoaderManifestAssetInfo> m_assetDic = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AssetLoaderManifestAssetInfo> m_assetPathDic = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_sameHashList = new(StringComparer.Ordinal);

    /// <summary>Parses a manifest text and appends its four lists; false (logged) when it is not a manifest.</summary>
    public bool AppendText(string text)
    {
        AssetLoaderManifest part;
        try
        {
            part = RecordJson.FromJson<AssetLoaderManifest>(text);
        }
        // A lone surrogate escape surfaces from the reader as InvalidOperationException.
        catch (Exception ex) when (ex is JsonFormatException or ArgumentException or InvalidOperationException)
        {
            Log.Error("AssetLoaderManifest: the manifest cannot be read: " + ex.Message);
            return false;
        }
        if (Malformed(part) is { } problem)
        {
            Log.Error("AssetLoaderManifest: the manifest is malformed: " + problem);
            return false;
        }
        AssetInfos.AddRange(part.AssetInfos);
        ResourceInfos.AddRange(part.ResourceInfos);
        Unit.AddRange(part.Unit);
        Picture.AddRange(part.Picture);
        return true;
    }

    // A list or a name the text gives as null is a damaged manifest, not an empty one. (A null entry inside a list
    // the record reader refuses itself.)
    private static string? Malformed(AssetLoaderManifest part)
    {
        if (part.AssetInfos == null || part.ResourceInfos == null || part.Unit == null || part.Picture == null)
            return "a list is null";
        foreach (var info in part.AssetInfos)
        {
            if (info.Name == null || info.AssetPaths == null)
                return $"the entry {info.Name ?? "(no name)"} has a null name or asset path list";
        }
        if (part.ResourceInfos.Any(r => r.Name == null))
            return "a resource entry has no name";
        return null;
    }

    public bool AppendFile(string path)
    {
        try
        {
            return AppendText(File.ReadAllText(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("AssetLoaderManifest: " + ex.Message);
            return false;
        }
    }

    /// <summary>
    /// Builds the lookups from the entries in list order, and, given the manifest as it was before, notes
    /// the names whose hash is unchanged. A name or asset path listed twice keeps its first entry (logged).
    /// </summary>
    public void Initialize(AssetLoaderManifest? previous)
    {
        BuildIndexes();
        m_sameHashList.Clear();
        if (previous == null)
            return;
        previous.BuildIndexes();
        foreach (var info in AssetInfos)
        {
            if (previous.m_assetDic.TryGetValue(info.Name, out var old) && string.Equals(old.Hash, info.Hash, StringComparison.Ordinal))
                m_sameHashList.Add(info.Name);
        }
    }

    private void BuildIndexes()
    {
        m_keyDic.Clear();
        m_assetDic.Clear();
        m_assetPathDic.Clear();
        foreach (var info in AssetInfos)
        {
            info.AssetPaths ??= [];
            info.Name ??= "";
            info.Hash ??= "";
            if (!m_assetDic.TryAdd(info.Name, info))
            {
                Log.Warning("AssetLoaderManifest: the name is listed twice: " + info.Name);
                continue;
            }
            if (!m_keyDic.TryGetValue(info.Key, out var group))
                m_keyDic[info.Key] = group = [];
            group.Add(info);
            foreach (var path in info.AssetPaths)
            {
                if (path != null && !m_assetPathDic.TryAdd(path, info))
                    Log.Warning("AssetLoaderManifest: the asset path is listed twice: " + path);
            }
        }
    }

    public AssetLoaderManifestAssetInfo? GetAssetInfo(string name) => m_assetDic.GetValueOrDefault(name);

    public AssetLoaderManifestAssetInfo? GetAssetInfoFromPath(string assetPath) => m_assetPathDic.GetValueOrDefault(assetPath);

    /// <summary>The entries of a download group in list order; empty when the group has none.</summary>
    public IReadOnlyList<AssetLoaderManifestAssetInfo> GetKeyList(AssetDownloader.DLKey key) =>
        m_keyDic.TryGetValue(key, out var list) ? list : [];

    public bool IsAssetExists(string assetPath) => m_assetPathDic.ContainsKey(assetPath);

    /// <summary>True when the entry's hash equals the one the previous local manifest had for it.</summary>
    public bool IsSameHash(string name) => m_sameHashList.Contains(name);
}

/// <summary>One downloadable file or bundle.</summary>
[Serializable]
public class AssetLoaderManifestAssetInfo
{
    public const string SCENE_PATH = "Assets/Vorn/Scenes";

    /// <summary>Bundles that survive the release at a scene change, below "Assets/Vorn/".</summary>
    public static readonly string[] ResidentPaths = ["Graphics/BG", "Graphics/UI", "Languages", "Sounds/BGM", "Sounds/SE"];

    public AssetDownloader.DLKey Key;
    public AssetDownloader.DLType Type;
    public string Name = "";
    public string Hash = "";
    public uint Crc;
    public long Size;
    public List<string> AssetPaths = [];

    public bool IsAssetBundle => Type == AssetDownloader.DLType.AssetBudnle;

    /// <summary>
    /// Where the downloaded file lies: the cache folder and the name. A bundle has none; so has a name that
    /// would lead out of the cache folder (the name comes from the server), which is refused and logged.
    /// </summary>
    public string TempPath =>
        IsAssetBundle || !SafeName.Check(Name, "cache file") ? "" : Path.Combine(Applet.FileSystem.GetCachePath(true), Name);

    /// <summary>The base path of the entry's type; empty for an unknown type.</summary>
    public string RemotePath => Type switch
    {
        AssetDownloader.DLType.AssetBudnle => AssetLoaderSettings.AssetBundlePath,
        AssetDownloader.DLType.Master => AssetLoaderSettings.MasterPath,
        AssetDownloader.DLType.Resource => AssetLoaderSettings.ResourcePath,
        _ => "",
    };

    /// <summary>The download address: the base path and the name.</summary>
    public string URL => AssetLoaderSettings.Combine(RemotePath, Name);

    public bool IsScene => AssetPaths.Count > 0 && AssetPaths[0].StartsWith(SCENE_PATH, StringComparison.Ordinal);

    public bool IsResident =>
        AssetPaths.Count > 0 && ResidentPaths.Any(p => AssetPaths[0].StartsWith(AssetLoader.ASSETS_VORN_PATH + p, StringComparison.Ordinal));
}

/// <summary>A resource file with an expiry (ticks of 100 ns since 0001-01-01; 0 or less means none).</summary>
[Serializable]
public class AssetLoaderManifestResourceInfo
{
    public long EndAt;
    public string Name = "";
}

/// <summary>A unit costume (unit id × 100 + costume file number) or picture card of the initial download, with an expiry.</summary>
[Serializable]
public class AssetLoaderManifestMasterInfo
{
    public long EndAt;
    public int Id;
}
