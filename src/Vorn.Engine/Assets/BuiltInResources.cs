namespace Vorn.Engine;

/// <summary>
/// The resources shipped in <see cref="AppPaths.BuiltInFolder"/>, addressed by path with or without
/// extension ("Sounds/BGM/1001" is the file Sounds/BGM/1001.ogg). Templates are not files: a template path
/// resolves to the builder registered with <see cref="Templates"/> under the same path. Decoded assets
/// (pictures, sounds, atlases) are kept once loaded; texts, bytes and templates are read anew on every
/// call, so they are never older than their file or their builder. A path that names no file is remembered as
/// missing until the engine is reset or the built-in folder is set again: the folder does not change while the game
/// runs, and screens and battles ask for the same missing voice or picture again and again.
/// </summary>
public static class BuiltInResources
{
    private static readonly AssetCache Cache = new();

    // Decodes that a worker runs ahead of the load that will want them, by path and type; each leaves this table
    // when its asset is in the cache. A reset of the engine forgets them, and those still running keep their result.
    private static readonly Dictionary<(string, Type), Task<object?>> Pending = new();
    private static int s_generation;

    // The full file paths that hold no file of any extension, since the built-in folder was last set.
    private static readonly HashSet<string> Misses = new(StringComparer.Ordinal);
    private static int s_missesSince = -1;

    static BuiltInResources() => EngineTestReset.Register(static () =>
    {
        lock (Pending)
        {
            Pending.Clear();
            s_generation++;
        }
        lock (Misses)
            Misses.Clear();
        Cache.Clear();
    });

    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public static object? Load(string path, Type type)
    {
        path = Normalize(path);
        bool kept = Keeps(type);
        if (kept && Cache.TryGet(path, type, out var cached)) return cached;
        Task<object?>? ahead = null;
        if (kept)
            lock (Pending)
                Pending.TryGetValue((path, type), out ahead);
        bool knownMissing = type != typeof(SceneObject) && IsMissing(path);
        object? asset = ahead != null ? ahead.GetAwaiter().GetResult()
            : type == typeof(SceneObject) ? LoadTemplate(path) : knownMissing ? null : LoadFile(path, type);
        if (asset == null)
        {
            // A file already found missing was reported then.
            if (!knownMissing)
                Log.Warning($"built-in resource not found: {path} ({type.Name})");
            return null;
        }
        if (kept) Cache.Add(path, type, asset);
        return asset;
    }

    /// <summary>
    /// Starts decoding a kept resource (a picture, an atlas) on a worker, so that the load that wants it later
    /// finds it decoded instead of decoding it on the game's thread; that load waits for a decode still running.
    /// Nothing happens for a resource already loaded or on its way, nor for texts, bytes and templates. A resource
    /// that is not there is found missing by the load, as without this. The task ends when the decode has.
    /// </summary>
    public static Task Prefetch<T>(string path) where T : class
    {
        var type = typeof(T);
        path = Normalize(path);
        if (!Keeps(type) || Cache.TryGet(path, type, out _))
            return Task.CompletedTask;
        lock (Pending)
        {
            if (Pending.TryGetValue((path, type), out var running))
                return running;
            int generation = s_generation;
            return Pending[(path, type)] = Task.Run(() =>
            {
                var asset = LoadFile(path, type);
                lock (Pending)
                {
                    if (generation != s_generation)
                        return asset;
                    if (asset != null)
                        Cache.Add(path, type, asset);
                    Pending.Remove((path, type));
                }
                return asset;
            });
        }
    }

    // Decoded assets are kept; texts, bytes and templates are read anew.
    private static bool Keeps(Type type) => type != typeof(SceneObject) && type != typeof(string) && type != typeof(byte[]);

    /// <summary>
    /// The resource, or null without a warning when the built-in folder holds none: for optional art that a
    /// stand-in replaces where it is missing.
    /// </summary>
    public static T? LoadIfPresent<T>(string path) where T : class => Exists(path) ? Load<T>(path) : null;

    public static AssetLoadOperation<T> LoadAsync<T>(string path) where T : class =>
        AssetLoadOperation.Deferred(new AssetLoadOperation<T>(path), () => Load(path, typeof(T)));

    /// <summary>The file of a resource path, or null: the first of <see cref="Candidates"/>.</summary>
    public static string? FindFile(string path) => Files(Normalize(path)).FirstOrDefault();

    /// <summary>True when a file (of any type) or a template exists at the path.</summary>
    public static bool Exists(string path)
    {
        path = Normalize(path);
        return Templates.Has(path) || Files(path).Any();
    }

    internal static AssetCache LoadedAssets => Cache;

    private static SceneObject? LoadTemplate(string path) => Templates.TryGet(path, out var t) ? t : null;

    private static object? LoadFile(string path, Type type)
    {
        foreach (var file in Files(path))
        {
            string ext = Path.GetExtension(file).ToLowerInvariant();
            if (!AssetDecoders.Accepts(type, ext)) continue;
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"built-in resource {path}: {ex.Message}");
                return null;
            }
            var asset = AssetDecoders.Decode(type, new AssetData(path, ext, bytes));
            if (asset != null) return asset;
        }
        return null;
    }

    // The candidates of a path, or none without looking when the path is known to hold no file; a path found to hold
    // none is remembered.
    private static IEnumerable<string> Files(string path)
    {
        if (IsMissing(path))
            yield break;
        bool any = false;
        foreach (var file in Candidates(path))
        {
            any = true;
            yield return file;
        }
        if (!any && Resolve(path) is { } full)
            lock (Misses)
                CurrentMisses().Add(full);
    }

    private static bool IsMissing(string path)
    {
        if (Resolve(path) is not { } full)
            return false;
        lock (Misses)
            return CurrentMisses().Contains(full);
    }

    // The misses, forgotten once the built-in folder has been set again (a caller holds the lock).
    private static HashSet<string> CurrentMisses()
    {
        if (s_missesSince != AppPaths.BuiltInFolderSets)
        {
            Misses.Clear();
            s_missesSince = AppPaths.BuiltInFolderSets;
        }
        return Misses;
    }

    // The full path a resource path names inside the built-in folder, or null outside it.
    private static string? Resolve(string path)
    {
        string root = Path.GetFullPath(AppPaths.BuiltInFolder);
        string full = Path.GetFullPath(Path.Combine(root, path));
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>
    /// The files a resource path may name, inside the built-in folder only: the exact file first, then the
    /// files of that name with any extension, and for a path with an extension ("12.ogg") the files of its
    /// name with another ("12.wav"), each group in name order.
    /// </summary>
    private static IEnumerable<string> Candidates(string path)
    {
        if (Resolve(path) is not { } full) yield break;
        string? dir = Path.GetDirectoryName(full);
        if (dir == null || !Directory.Exists(dir)) yield break;
        if (File.Exists(full)) yield return full;
        string name = Path.GetFileName(full);
        var files = Directory.EnumerateFiles(dir).Order(StringComparer.Ordinal).ToArray();
        foreach (var file in files)
        {
            if (file != full && string.Equals(Path.GetFileNameWithoutExtension(file), name, StringComparison.Ordinal))
                yield return file;
        }
        if (!Path.HasExtension(name)) yield break;
        string stem = Path.GetFileNameWithoutExtension(name);
        foreach (var file in files)
        {
            if (file != full && string.Equals(Path.GetFileNameWithoutExtension(file), stem, StringComparison.Ordinal))
                yield return file;
        }
    }

    private static string Normalize(string path) => path.Replace('\\', '/').TrimStart('/');
}
