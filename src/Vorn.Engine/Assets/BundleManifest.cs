using System.Text.Json;

namespace Vorn.Engine;

/// <summary>
/// Every bundle's content hash and full dependency list (dependencies of dependencies included, deepest
/// first, so loading in list order never meets a bundle before what it needs). It travels as the asset
/// <see cref="AssetPath"/> of a bundle of its own.
/// </summary>
public sealed class BundleManifest
{
    public const string AssetPath = "AssetBundleManifest";

    public sealed class Entry
    {
        public string Hash { get; set; } = "";
        public List<string> Dependencies { get; set; } = new();
    }

    private sealed class FileForm
    {
        public Dictionary<string, Entry> Bundles { get; set; } = new();
    }

    private readonly Dictionary<string, Entry> _bundles;

    private BundleManifest(Dictionary<string, Entry> bundles) => _bundles = bundles;

    public IReadOnlyCollection<string> AllBundles => _bundles.Keys;

    public string? GetHash(string bundle) => _bundles.TryGetValue(bundle, out var e) ? e.Hash : null;

    /// <summary>True when the manifest lists the bundle with a hash.</summary>
    public bool HasValidHash(string bundle) => !string.IsNullOrEmpty(GetHash(bundle));

    public IReadOnlyList<string> GetAllDependencies(string bundle) =>
        _bundles.TryGetValue(bundle, out var e) ? e.Dependencies : Array.Empty<string>();

    /// <summary>Builds the manifest from each bundle's hash and direct dependencies.</summary>
    public static BundleManifest Build(IEnumerable<(string Name, string Hash, IEnumerable<string> Direct)> bundles)
    {
        var list = bundles.ToList();
        var direct = list.ToDictionary(b => b.Name, b => b.Direct.ToList(), StringComparer.Ordinal);
        var result = new Dictionary<string, Entry>(StringComparer.Ordinal);
        foreach (var (name, hash, _) in list)
        {
            var all = new List<string>();
            var seen = new HashSet<string>(StringComparer.Ordinal) { name };
            void Visit(string n)
            {
                if (!direct.TryGetValue(n, out var deps)) return;
                foreach (var d in deps)
                {
                    if (!seen.Add(d)) continue;
                    Visit(d);
                    all.Add(d);
                }
            }
            Visit(name);
            result[name] = new Entry { Hash = hash, Dependencies = all };
        }
        return new BundleManifest(result);
    }

    public string ToJson() => JsonSerializer.Serialize(new FileForm { Bundles = _bundles }, AssetBundleFormat.Json);

    /// <summary>Reads manifest text; throws <see cref="InvalidDataException"/> when it is not one.</summary>
    public static BundleManifest FromJson(string json)
    {
        try
        {
            var form = JsonSerializer.Deserialize<FileForm>(json, AssetBundleFormat.Json)
                ?? throw new InvalidDataException("empty bundle manifest");
            if (form.Bundles == null) throw new InvalidDataException("bundle manifest has no bundle list");
            foreach (var (name, entry) in form.Bundles)
            {
                if (entry == null) throw new InvalidDataException($"bundle manifest has no entry for {name}");
                if (entry.Hash == null) throw new InvalidDataException($"bundle manifest has no hash for {name}");
                if (entry.Dependencies == null || entry.Dependencies.Any(d => d == null))
                    throw new InvalidDataException($"bundle manifest has a broken dependency list for {name}");
            }
            return new BundleManifest(new Dictionary<string, Entry>(form.Bundles, StringComparer.Ordinal));
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            throw new InvalidDataException("bundle manifest is not readable: " + e.Message, e);
        }
    }
}
