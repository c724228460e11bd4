namespace Vorn.Engine;

/// <summary>
/// Which font files text is drawn with, in fallback order: a character is drawn with the first
/// file that has a glyph for it. Entries are file names (searched in <see cref="SearchFolders"/>)
/// or absolute paths. Only .ttf and .otf files are read; collections (.ttc) are not.
/// </summary>
public static class FontSettings
{
    /// <summary>Latin first (DejaVu Sans has no CJK), then CJK and kana (Droid Sans Fallback has no Latin).</summary>
    public static readonly IReadOnlyList<string> DefaultFiles = ["DejaVuSans.ttf", "DroidSansFallbackFull.ttf"];

    public static List<string> Files { get; } = [.. DefaultFiles];

    public static List<string> SearchFolders { get; } = DefaultSearchFolders();

    public static void Reset()
    {
        Files.Clear();
        Files.AddRange(DefaultFiles);
        SearchFolders.Clear();
        SearchFolders.AddRange(DefaultSearchFolders());
    }

    /// <summary>The full path of a configured entry, or null when it is nowhere to be found.</summary>
    public static string? Resolve(string nameOrPath)
    {
        if (Path.IsPathRooted(nameOrPath))
            return File.Exists(nameOrPath) ? nameOrPath : null;
        foreach (var folder in SearchFolders)
        {
            var direct = Path.Combine(folder, nameOrPath);
            if (File.Exists(direct))
                return direct;
        }
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 4 };
        foreach (var folder in SearchFolders)
        {
            if (!Directory.Exists(folder))
                continue;
            var found = Directory.EnumerateFiles(folder, nameOrPath, options).FirstOrDefault();
            if (found != null)
                return found;
        }
        return null;
    }

    private static List<string> DefaultSearchFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var list = new List<string> { Path.Combine(AppPaths.BuiltInFolder, "Fonts") };
        list.Add("/usr/share/fonts/truetype/dejavu");
        list.Add("/usr/share/fonts/truetype/droid");
        list.Add("/usr/share/fonts");
        list.Add("/usr/local/share/fonts");
        if (!string.IsNullOrEmpty(home))
        {
            list.Add(Path.Combine(home, ".local", "share", "fonts"));
            list.Add(Path.Combine(home, ".fonts"));
        }
        return list;
    }
}
