/// <summary>The merged asset manifest: the entry of every asset path that bundles, master data or resources list.</summary>
public partial class AssetLoaderManifest
{
    private readonly Dictionary<string, AssetLoaderManifestAssetInfo> m_assets = new(StringComparer.Ordinal);

    public void Add(string assetPath, AssetLoaderManifestAssetInfo info) => m_assets[assetPath] = info;

    /// <summary>The entry that lists the path, or null.</summary>
    public AssetLoaderManifestAssetInfo? GetAssetInfoFromPath(string assetPath) =>
        m_assets.TryGetValue(assetPath, out var info) ? info : null;
}

/// <summary>One manifest entry.</summary>
public partial class AssetLoaderManifestAssetInfo
{
    /// <summary>The file name; a downloaded file is stored under it in the download cache folder.</summary>
    public string Name = "";
}
