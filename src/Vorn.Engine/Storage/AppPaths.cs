namespace Vorn.Engine;

/// <summary>The app's folders: data (files that persist), cache, temporary, and built-in resources.</summary>
public static class AppPaths
{
    private static string? _data;
    private static string? _builtIn;

    public const string AppName = "Vorn";

    /// <summary>The app's data folder: set by the host (--data, tests), else the user's data folder for the app.</summary>
    public static string DataFolder
    {
        get => _data ??= DefaultDataFolder();
        set => _data = Path.GetFullPath(value);
    }

    public static string CacheFolder => Ensure(Path.Combine(DataFolder, "cache"));
    public static string TempFolder => Ensure(Path.Combine(DataFolder, "tmp"));

    /// <summary>The built-in resources shipped beside the executable.</summary>
    public static string BuiltInFolder
    {
        get => _builtIn ??= Path.Combine(AppContext.BaseDirectory, "Resources");
        set
        {
            _builtIn = Path.GetFullPath(value);
            BuiltInFolderSets++;
        }
    }

    /// <summary>How often the built-in folder was set: a setting, even to the same folder, says its content may have changed.</summary>
    internal static int BuiltInFolderSets { get; private set; }

    public static string DefaultDataFolder()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Path.GetTempPath(), "vorn-user");
        return Path.Combine(root, AppName);
    }

    public static string Ensure(string folder)
    {
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>The suffixes of files that a write in progress leaves behind: a download's and a safe write's.</summary>
    public static readonly string[] LeftoverSuffixes = [".part", AtomicFile.TempSuffix];

    /// <summary>
    /// Deletes what writes cut short by a crash or a kill left in the data folder (half downloads and
    /// half written files). Run once at start, before anything writes; returns how many files went.
    /// </summary>
    public static int RemoveLeftovers()
    {
        if (!Directory.Exists(DataFolder)) return 0;
        int removed = 0;
        IEnumerable<string> files;
        try
        {
            files = Directory.EnumerateFiles(DataFolder, "*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true })
                .Where(f => LeftoverSuffixes.Any(s => f.EndsWith(s, StringComparison.Ordinal)))
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"leftover files not swept: {e.Message}");
            return 0;
        }
        foreach (var file in files)
        {
            try
            {
                File.Delete(file);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"leftover file {Path.GetFileName(file)} not removed: {e.Message}");
            }
        }
        if (removed > 0) Log.Info($"removed {removed} leftover file(s) of writes cut short");
        return removed;
    }

    internal static void Reset()
    {
        _data = null;
        _builtIn = null;
    }
}

/// <summary>Writes that never leave half a file: the bytes go to a temporary file that is then renamed over the target.</summary>
public static class AtomicFile
{
    /// <summary>Tests set this to fail between writing the temporary file and renaming it, as a crash would.</summary>
    internal static Action<string>? BeforeRename;

    public const string TempSuffix = ".tmp";

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = path + TempSuffix;
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        BeforeRename?.Invoke(path);
        File.Move(tmp, path, overwrite: true);
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));
}
