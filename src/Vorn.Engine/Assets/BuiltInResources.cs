namespace Vorn.Engine;

/// <summary>
/// The resources shipped in <see cref="AppPaths.BuiltInFolder"/>, addressed by path without extension
/// ("Sounds/BGM/1001" is the file Sounds/BGM/1001.ogg). Templates are not files: a template path
/// resolves to the builder registered with <see cref="Templates"/> under the same path.
/// </summary>
public static class BuiltInResources
{
    private static readonly AssetCache Cache = new();

    static BuiltInResources() => EngineTestReset.Register(Cache.Clear);

    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public static object? Load(string path, Type type)
    {
        path = Normalize(path);
        if (Cache.TryGet(path, type, out var cached)) return cached;
        object? asset = type == typeof(SceneObject) ? LoadTemplate(path) : LoadFile(path, type);
        if (asset == null)
        {
            Log.Warning($"built-in resource not found: {path} ({type.Name})");
            return null;
        }
        Cache.Add(path, type, asset);
        return asset;
    }

    public static AssetLoadOperation<T> LoadAsync<T>(string path) where T : class =>
        AssetLoadOperation.Deferred(new AssetLoadOperation<T>(path), () => Load(path, typeof(T)));

    /// <summary>True when a file (of any type) or a template exists at the path.</summary>
    public static bool Exists(string path)
    {
        path = Normalize(path);
        return Templates.Has(path) || Candidates(path).Any();
    }

    internal static AssetCache LoadedAssets => Cache;

    private static SceneObject? LoadTemplate(string path) => Templates.TryGet(path, out var t) ? t : null;

    private static object? LoadFile(string path, Type type)
    {
        foreach (var file in Candidates(path))
        {
            string ext = Path.GetExtension(file).ToLowerInvariant();
            if (!AssetDecoders.Accepts(type, ext)) continue;
            var asset = AssetDecoders.Decode(type, new AssetData(path, ext, File.ReadAllBytes(file)));
            if (asset != null) return asset;
        }
        return null;
    }

    private static IEnumerable<string> Candidates(string path)
    {
        string root = Path.GetFullPath(AppPaths.BuiltInFolder);
        string full = Path.GetFullPath(Path.Combine(root, path));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) yield break;
        string? dir = Path.GetDirectoryName(full);
        if (dir == null || !Directory.Exists(dir)) yield break;
        string name = Path.GetFileName(full);
        foreach (var file in Directory.EnumerateFiles(dir).Order(StringComparer.Ordinal))
        {
            if (string.Equals(Path.GetFileNameWithoutExtension(file), name, StringComparison.Ordinal))
                yield return file;
        }
    }

    private static string Normalize(string path) => path.Replace('\\', '/').TrimStart('/');
}
