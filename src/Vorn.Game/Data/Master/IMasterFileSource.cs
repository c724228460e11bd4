/// <summary>
/// Where the loader finds the master files of one mode: the built-in resources, or the asset
/// catalogue's downloaded files.
/// </summary>
public interface IMasterFileSource
{
    /// <summary>
    /// The full path of the file that holds the asset (for example "Assets/Vorn/Master/UnitMaster.bytes"),
    /// or null when the source does not have it. Called on the main thread; the file is read on a worker.
    /// </summary>
    string? Locate(string assetPath);

    /// <summary>The content hash the located file must match, or null when the source gives none.</summary>
    string? ExpectedHash(string assetPath) => null;
}

/// <summary>The master files that ship with the app: the built-in resources, or a folder laid out like them.</summary>
public sealed class BuiltInMasterFileSource : IMasterFileSource
{
    private readonly string? m_root;

    /// <summary>The app's built-in resources.</summary>
    public BuiltInMasterFileSource()
    {
    }

    /// <summary>A folder that holds the asset paths as files (developer tools, tests).</summary>
    public BuiltInMasterFileSource(string root)
    {
        m_root = root;
    }

    public string? Locate(string assetPath)
    {
        if (m_root is null)
        {
            return Vorn.Engine.BuiltInResources.FindFile(assetPath);
        }
        string path = Path.Combine(m_root, assetPath);
        return File.Exists(path) ? path : null;
    }
}

/// <summary>
/// The downloaded master files: the current asset manifest names each file, which lies in the
/// download cache folder under that name.
/// </summary>
public sealed class DownloadedMasterFileSource : IMasterFileSource
{
    public string? Locate(string assetPath)
    {
        // The name comes from the server: a name that would leave the cache folder gives no path.
        string? path = AssetLoader.This().Manifest?.GetAssetInfoFromPath(assetPath)?.TempPath;
        return !string.IsNullOrEmpty(path) && File.Exists(path) ? path : null;
    }

    public string? ExpectedHash(string assetPath) =>
        AssetLoader.This().Manifest?.GetAssetInfoFromPath(assetPath)?.Hash is { Length: > 0 } hash ? hash : null;
}
