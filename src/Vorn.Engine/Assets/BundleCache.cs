namespace Vorn.Engine;

/// <summary>
/// Downloaded bundles kept on disk by name and content hash (one file per version under
/// CacheFolder/bundles/NAME/HASH). Names and hashes come from a server, so each must be a plain file
/// name: anything else is refused and logged, and never touches the disk.
/// </summary>
public static class BundleCache
{
    public static string Folder => Path.Combine(AppPaths.CacheFolder, "bundles");

    /// <summary>True once the cache folder is there to use.</summary>
    public static bool IsReady
    {
        get
        {
            try
            {
                Directory.CreateDirectory(Folder);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"bundle cache unavailable: {e.Message}");
                return false;
            }
        }
    }

    public static bool Contains(string name, string hash) => PathOf(name, hash) is { } p && File.Exists(p);

    /// <summary>The cached bytes of a version, or null when it is not cached (or the name is refused).</summary>
    public static byte[]? Read(string name, string hash)
    {
        var path = PathOf(name, hash);
        if (path == null || !File.Exists(path)) return null;
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (IOException e)
        {
            Log.Error($"bundle cache read failed for {name}: {e.Message}");
            return null;
        }
    }

    public static bool Store(string name, string hash, byte[] bytes)
    {
        var path = PathOf(name, hash);
        if (path == null) return false;
        try
        {
            AtomicFile.WriteAllBytes(path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"bundle cache write failed for {name}: {e.Message}");
            return false;
        }
    }

    /// <summary>The cached versions (hashes) of a bundle.</summary>
    public static IReadOnlyList<string> Versions(string name)
    {
        if (!SafeName.Check(name, "bundle")) return Array.Empty<string>();
        var dir = Path.Combine(Folder, name);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.EnumerateFiles(dir)
            .Select(Path.GetFileName)
            .Where(f => f != null && !f.EndsWith(AtomicFile.TempSuffix, StringComparison.Ordinal))
            .Select(f => f!)
            .Order(StringComparer.Ordinal)
            .ToArray();
    }

    public static bool Remove(string name, string hash)
    {
        var path = PathOf(name, hash);
        if (path == null || !File.Exists(path)) return false;
        return TryDelete(path);
    }

    /// <summary>Removes every cached version of the bundle except <paramref name="keepHash"/>; returns how many went.</summary>
    public static int RemoveOtherVersions(string name, string keepHash)
    {
        int removed = 0;
        foreach (var hash in Versions(name))
            if (hash != keepHash && Remove(name, hash)) removed++;
        return removed;
    }

    /// <summary>Empties the cache; false when something could not be deleted.</summary>
    public static bool Clear()
    {
        if (!Directory.Exists(Folder)) return true;
        try
        {
            Directory.Delete(Folder, recursive: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"bundle cache could not be cleared: {e.Message}");
            return false;
        }
    }

    private static string? PathOf(string name, string hash)
    {
        if (!SafeName.Check(name, "bundle") || !SafeName.Check(hash, "bundle hash")) return null;
        return Path.Combine(Folder, name, hash);
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"bundle cache could not delete {path}: {e.Message}");
            return false;
        }
    }
}
