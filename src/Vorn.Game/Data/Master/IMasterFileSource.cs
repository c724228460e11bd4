using Vorn.Engine;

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

/// <summary>The master files that ship with the app: a folder that holds the asset paths as files.</summary>
public sealed class BuiltInMasterFileSource : IMasterFileSource
{
    private readonly string? m_root;

    /// <summary>The engine's built-in resource folder, as it is when a file is looked for.</summary>
    public BuiltInMasterFileSource()
    {
    }

    public BuiltInMasterFileSource(string root)
    {
        m_root = root;
    }

    public string? Locate(string assetPath)
    {
        string path = Path.Combine(m_root ?? AppPaths.BuiltInFolder, assetPath);
        return File.Exists(path) ? path : null;
    }
}
