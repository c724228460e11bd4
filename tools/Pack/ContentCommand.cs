using System.Text.Json;
using System.Text.Json.Nodes;
using Vorn.Engine;

namespace Pack;

/// <summary>
/// Builds the downloadable content the stand-in serves, in numbered versions, each below its own base path:
/// OUT/assetbundle/N (bundles, the bundle-manifest bundle and manifest.json), OUT/res/N (resource files and
/// manifest.json) and OUT/master/N (master files and manifest.json).
/// Input: IN/assetbundle/N and IN/res/N, where version N is version N-1 with the files of folder N laid
/// over it (bundle folders as the bundle command reads them; resource files by asset path); the master
/// files come from a folder laid out by asset path (Assets/Vorn/Master/*.bytes) and form one version.
/// Resource pictures are written with a scrambled head. An optional IN/content.json lists bundles that
/// belong to the expansion group: {"expansion":["name"]}.
/// </summary>
public static class ContentCommand
{
    public const string Usage = "content --in FOLDER --master FOLDER --out FOLDER [--master-version N]   build versioned manifests, bundles, master and resource files";
    public const string ManifestFile = "manifest.json";
    public const string BundleManifestName = "assetbundle";
    public const string MasterAssetFolder = "Assets/Vorn/Master";

    // Download groups and types, as the client's manifests number them.
    private const int KeyManifest = 0, KeyInitial = 1, KeyExpansion = 2;
    private const int TypeBundle = 0, TypeMaster = 1, TypeResource = 2;

    private sealed record Entry(int Key, int Type, string Name, string Hash, uint Crc, long Size, IReadOnlyList<string> AssetPaths);

    public static int Run(string[] args)
    {
        string? input = null, master = null, output = null;
        int masterVersion = 1;
        for (int i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--in": input = Next(); break;
                case "--master": master = Next(); break;
                case "--out": output = Next(); break;
                case "--master-version" when int.TryParse(Next(), out var v) && v > 0: masterVersion = v; break;
                default:
                    Console.Error.WriteLine($"content: unexpected argument {args[i]}\nusage: Pack {Usage}");
                    return 2;
            }
        }
        if (input == null || master == null || output == null)
        {
            Console.Error.WriteLine("usage: Pack " + Usage);
            return 2;
        }
        try
        {
            Build(input, master, output, masterVersion);
            Console.WriteLine($"built content into {output}");
            return 0;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or JsonException)
        {
            Console.Error.WriteLine("content: " + e.Message);
            return 1;
        }
    }

    /// <summary>Writes every version of every kind into <paramref name="output"/>, replacing what was there.</summary>
    public static void Build(string input, string master, string output, int masterVersion)
    {
        var expansion = ReadExpansion(Path.Combine(input, "content.json"));
        foreach (var kind in new[] { "assetbundle", "res", "master" })
        {
            var dir = Path.Combine(output, kind);
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
        foreach (var (version, staged) in Versions(Path.Combine(input, "assetbundle")))
        {
            using (staged)
                BuildBundles(staged.Path, Path.Combine(output, "assetbundle", version.ToString()), expansion);
        }
        foreach (var (version, staged) in Versions(Path.Combine(input, "res")))
        {
            using (staged)
                BuildResources(staged.Path, Path.Combine(output, "res", version.ToString()));
        }
        BuildMaster(Path.Combine(master, MasterAssetFolder), Path.Combine(output, "master", masterVersion.ToString()));
    }

    private static HashSet<string> ReadExpansion(string file)
    {
        if (!File.Exists(file)) return [];
        var node = JsonNode.Parse(File.ReadAllText(file))?["expansion"] as JsonArray ?? [];
        return node.Select(n => n?.GetValue<string>() ?? "").ToHashSet(StringComparer.Ordinal);
    }

    /// <summary>Each numbered folder, laid over the ones before it, staged in a temporary folder.</summary>
    private static IEnumerable<(int Version, TempFolder Staged)> Versions(string root)
    {
        if (!Directory.Exists(root)) yield break;
        var numbers = Directory.GetDirectories(root)
            .Select(d => int.TryParse(Path.GetFileName(d), out var n) ? n : throw new InvalidDataException($"{d}: a version folder is a number"))
            .Order()
            .ToList();
        for (int i = 0; i < numbers.Count; i++)
        {
            var staged = new TempFolder();
            foreach (var n in numbers.Take(i + 1))
                CopyOver(Path.Combine(root, n.ToString()), staged.Path);
            yield return (numbers[i], staged);
        }
    }

    private static void CopyOver(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    private static void BuildBundles(string input, string output, HashSet<string> expansion)
    {
        var index = BundleCommand.Build(input, output, BundleManifestName);
        File.Delete(Path.Combine(output, BundleCommand.IndexFile));
        var entries = new List<Entry>();
        foreach (var bundle in index)
        {
            if (bundle.Name == BundleManifestName)
            {
                // Fetched before the bundle manifest exists: no checksum and no hash, so it bypasses the bundle cache.
                entries.Insert(0, new Entry(KeyManifest, TypeBundle, bundle.Name, "", 0, bundle.Size, bundle.AssetPaths));
                continue;
            }
            var key = expansion.Contains(bundle.Name) ? KeyExpansion : KeyInitial;
            entries.Add(new Entry(key, TypeBundle, bundle.Name, bundle.Hash, bundle.Crc, bundle.Size, bundle.AssetPaths));
        }
        WriteManifest(output, entries);
    }

    private static void BuildResources(string input, string output)
    {
        Directory.CreateDirectory(output);
        var entries = new List<Entry>();
        foreach (var file in Directory.EnumerateFiles(input, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var assetPath = Path.GetRelativePath(input, file).Replace('\\', '/');
            var bytes = File.ReadAllBytes(file);
            if (assetPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                bytes = ScrambledHead.Scramble(bytes);
            entries.Add(WriteFile(output, TypeResource, assetPath, bytes));
        }
        WriteManifest(output, entries);
    }

    private static void BuildMaster(string input, string output)
    {
        if (!Directory.Exists(input)) throw new IOException($"no master folder {input}");
        Directory.CreateDirectory(output);
        var entries = Directory.EnumerateFiles(input, "*.bytes").Order(StringComparer.Ordinal)
            .Select(file => WriteFile(output, TypeMaster, MasterAssetFolder + "/" + Path.GetFileName(file), File.ReadAllBytes(file)))
            .ToList();
        WriteManifest(output, entries);
    }

    /// <summary>A downloadable file under a flat name made from its asset path (the client stores it under that name).</summary>
    private static Entry WriteFile(string output, int type, string assetPath, byte[] bytes)
    {
        var name = FileNameOf(assetPath);
        File.WriteAllBytes(Path.Combine(output, name), bytes);
        return new Entry(KeyInitial, type, name, AssetBundleFormat.ContentHash(bytes), 0, bytes.Length, [assetPath]);
    }

    public static string FileNameOf(string assetPath)
    {
        var relative = assetPath.StartsWith("Assets/Vorn/", StringComparison.Ordinal) ? assetPath["Assets/Vorn/".Length..] : assetPath;
        var name = relative.Replace('/', '_');
        if (!SafeName.IsSafe(name)) throw new ArgumentException($"{assetPath} gives no plain file name");
        return name;
    }

    private static void WriteManifest(string output, List<Entry> entries)
    {
        var infos = new JsonArray();
        foreach (var e in entries)
        {
            infos.Add(new JsonObject
            {
                ["Key"] = e.Key,
                ["Type"] = e.Type,
                ["Name"] = e.Name,
                ["Hash"] = e.Hash,
                ["Crc"] = e.Crc,
                ["Size"] = e.Size,
                ["AssetPaths"] = new JsonArray(e.AssetPaths.Select(p => (JsonNode)JsonValue.Create(p)!).ToArray()),
            });
        }
        var manifest = new JsonObject
        {
            ["AssetInfos"] = infos,
            ["ResourceInfos"] = new JsonArray(),
            ["Unit"] = new JsonArray(),
            ["Picture"] = new JsonArray(),
        };
        File.WriteAllText(Path.Combine(output, ManifestFile), manifest.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }

    private sealed class TempFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("pack-content-").FullName;

        public void Dispose()
        {
            try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
        }
    }
}
