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
            return BuiltInResources.FindFile(assetPath);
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
        AssetLoaderManifestAssetInfo? info = AssetLoader.This().Manifest?.GetAssetInfoFromPath(assetPath);
        if (info is null || !IsPlainFileName(info.Name))
        {
            return null;
        }
        string path = Path.Combine(Applet.FileSystem.GetCachePath(true), info.Name);
        return File.Exists(path) ? path : null;
    }

    /// <summary>The manifest comes from the server: its names must not lead out of the cache folder.</summary>
    private static bool IsPlainFileName(string name)
        => name.Length > 0 && name != "." && name != ".." && Path.GetFileName(name) == name
            && name.IndexOfAny(['/', '\\']) < 0 && !Path.IsPathRooted(name);
}
