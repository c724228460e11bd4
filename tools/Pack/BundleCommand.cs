/*
 * Turns a folder tree into bundle files on disk. Run parses the options, hands the work to Build
 * and turns its result or failure into an exit code. For each subfolder Build has Collect sort the
 * files into raw data and declarations, encodes both with AssetBundleFormat, and has Write store
 * the bytes and return an index entry. The manifest needs the hash of every bundle, so it is made
 * after all of them; the index is written last because it lists the manifest bundle too.
 */
using System.Text.Json;
using Vorn.Engine;

namespace Pack;

/// <summary>
/// Builds asset bundles and the bundle manifest from a folder.
/// Input: one subfolder per bundle, named as the bundle; a file's path inside it is its asset path
/// (in/ui/Assets/Vorn/Graphics/UI/a.png is the asset Assets/Vorn/Graphics/UI/a.png of bundle "ui").
/// A file ending in ".decl.json" declares the asset named by its path without that ending: {"kind":"scene"}
/// or {"kind":"template","builder":"Graphics/UI/Prefab/X"}. An optional in/bundles.json names direct
/// dependencies: {"dependencies":{"home":["ui"]}}.
/// Output: one file per bundle, the manifest bundle holding the asset "AssetBundleManifest", and
/// bundles.index.json with each bundle's hash, CRC-32, size, asset paths and full dependencies.
/// </summary>
public static class BundleCommand
{
    public const string Usage = "bundle --in FOLDER --out FOLDER [--manifest NAME]   build asset bundles and their manifest";
    public const string DeclarationSuffix = ".decl.json";
    public const string IndexFile = "bundles.index.json";

    /// <summary>
    /// Write fills everything but Dependencies, which stays empty until Build has the manifest to
    /// compute it from.
    /// </summary>
    public sealed class IndexEntry
    {
        public string Name { get; set; } = "";
        public string Hash { get; set; } = "";
        public uint Crc { get; set; }
        public long Size { get; set; }
        public List<string> AssetPaths { get; set; } = new();
        public List<string> Dependencies { get; set; } = new();
    }

    /// <summary>
    /// A declaration without a kind keeps the empty string, which Collect then rejects with the
    /// file's path in the message.
    /// </summary>
    private sealed class Declaration
    {
        public string Kind { get; set; } = "";
        public string? Builder { get; set; }
    }

    private sealed class Settings
    {
        public Dictionary<string, List<string>> Dependencies { get; set; } = new();
    }

    /// <summary>
    /// Shared by the two inputs and the index: the index gets camelCase names such as assetPaths,
    /// while hand-written input may use any casing.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = true,
        WriteIndented = true,
    };

    /// <summary>
    /// Returns 0 when built, 1 when the input or a file operation fails, 2 when the command line is
    /// wrong. Exception types outside the filter below pass through to the caller.
    /// </summary>
    public static int Run(string[] args)
    {
        string? input = null, output = null, manifestName = "bundles";
        for (int i = 0; i < args.Length; i++)
        {
            // Takes the option's value and moves the loop past it: in "--in a --out b" the value a
            // is read at index 1 and the loop goes on at 2. An option at the very end gets null,
            // which leads to the usage message below.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--in": input = Next(); break;
                case "--out": output = Next(); break;
                case "--manifest": manifestName = Next(); break;
                default:
                    Console.Error.WriteLine($"bundle: unknown option {args[i]}\nusage: Pack {Usage}");
                    return 2;
            }
        }
        if (input == null || output == null || string.IsNullOrEmpty(manifestName))
        {
            Console.Error.WriteLine("usage: Pack " + Usage);
            return 2;
        }
        try
        {
            var index = Build(input, output, manifestName);
            // The count includes the manifest bundle, so two subfolders print 3.
            Console.WriteLine($"built {index.Count} bundles into {output}");
            return 0;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or JsonException)
        {
            Console.Error.WriteLine("bundle: " + e.Message);
            return 1;
        }
    }

    /// <summary>Builds every bundle of <paramref name="input"/> into <paramref name="output"/>; returns the index (manifest bundle last).</summary>
    public static List<IndexEntry> Build(string input, string output, string manifestName)
    {
        if (!Directory.Exists(input)) throw new IOException($"no input folder {input}");
        if (!SafeName.IsSafe(manifestName)) throw new ArgumentException($"bad manifest name {manifestName}");
        var settings = File.Exists(Path.Combine(input, "bundles.json"))
            ? JsonSerializer.Deserialize<Settings>(File.ReadAllText(Path.Combine(input, "bundles.json")), Json) ?? new()
            : new Settings();
        // An existing output folder keeps its contents; only files with the same names are
        // replaced.
        Directory.CreateDirectory(output);

        var index = new List<IndexEntry>();
        // Ordinal order keeps the order of the index independent of the file system and the
        // culture.
        foreach (var dir in Directory.GetDirectories(input).Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileName(dir);
            if (!SafeName.IsSafe(name)) throw new ArgumentException($"bad bundle name {name}");
            // Both would be written to the same path in the output folder, the manifest over the
            // bundle.
            if (name == manifestName) throw new ArgumentException($"bundle {name} has the manifest's name");
            var (data, declarations) = Collect(dir);
            byte[] bytes = AssetBundleFormat.Write(name, data, declarations);
            index.Add(Write(output, name, bytes, data.Keys.Concat(declarations.Select(d => d.Path))));
        }

        // Taken before the manifest bundle joins the index, so a dependency on the manifest's own
        // name is refused as unknown.
        var known = index.Select(e => e.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var (bundle, deps) in settings.Dependencies)
        {
            if (!known.Contains(bundle)) throw new ArgumentException($"dependencies given for unknown bundle {bundle}");
            foreach (var d in deps)
                if (!known.Contains(d)) throw new ArgumentException($"bundle {bundle} depends on unknown bundle {d}");
        }
        // Gets only the direct dependencies; a bundle that the settings do not mention gets an
        // empty list.
        var manifest = BundleManifest.Build(index.Select(e =>
            (e.Name, e.Hash, (IEnumerable<string>)(settings.Dependencies.TryGetValue(e.Name, out var d) ? d : new List<string>()))));
        // Must run before the manifest bundle is added to the index, as the manifest has no entry
        // for itself. If home needs ui and ui needs fonts, home lists both here.
        foreach (var e in index) e.Dependencies = manifest.GetAllDependencies(e.Name).ToList();

        var manifestBytes = AssetBundleFormat.Write(manifestName,
            new Dictionary<string, byte[]> { [BundleManifest.AssetPath] = System.Text.Encoding.UTF8.GetBytes(manifest.ToJson()) },
            Array.Empty<BundleAssetEntry>());
        index.Add(Write(output, manifestName, manifestBytes, new[] { BundleManifest.AssetPath }));

        File.WriteAllText(Path.Combine(output, IndexFile), JsonSerializer.Serialize(index, Json));
        return index;
    }

    private static (Dictionary<string, byte[]> Data, List<BundleAssetEntry> Declarations) Collect(string dir)
    {
        var data = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var declarations = new List<BundleAssetEntry>();
        foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Asset paths use forward slashes on every platform, so a build on Windows names its
            // assets the same way.
            string path = Path.GetRelativePath(dir, file).Replace('\\', '/');
            if (!path.EndsWith(DeclarationSuffix, StringComparison.Ordinal))
            {
                data[path] = File.ReadAllBytes(file);
                continue;
            }
            // Assets/a.unity.decl.json declares Assets/a.unity; the declaration file itself is not
            // stored as data.
            string assetPath = path[..^DeclarationSuffix.Length];
            var decl = JsonSerializer.Deserialize<Declaration>(File.ReadAllText(file), Json)
                ?? throw new InvalidDataException($"{path}: empty declaration");
            // The kind's case does not matter, so "Scene" works too. Builder is passed on
            // unchecked and may be null.
            var kind = decl.Kind.ToLowerInvariant() switch
            {
                "scene" => BundleAssetKind.Scene,
                "template" => BundleAssetKind.Template,
                _ => throw new InvalidDataException($"{path}: kind must be \"scene\" or \"template\", not \"{decl.Kind}\""),
            };
            declarations.Add(new BundleAssetEntry { Path = assetPath, Kind = kind, Builder = decl.Builder });
        }
        return (data, declarations);
    }

    /// <summary>
    /// Hash, CRC and size are taken from the same bytes that go to disk, so the entry describes the
    /// finished file and not its separate assets.
    /// </summary>
    private static IndexEntry Write(string output, string name, byte[] bytes, IEnumerable<string> assetPaths)
    {
        File.WriteAllBytes(Path.Combine(output, name), bytes);
        return new IndexEntry
        {
            Name = name,
            Hash = AssetBundleFormat.ContentHash(bytes),
            Crc = Crc32.Compute(bytes),
            Size = bytes.Length,
            AssetPaths = assetPaths.Order(StringComparer.Ordinal).ToList(),
        };
    }
}
