using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vorn.Engine;

/// <summary>What a bundle entry is: plain data, or a declaration resolved to a registered C# builder.</summary>
public enum BundleAssetKind
{
    Data,
    Scene,
    Template,
}

/// <summary>One row of a bundle's table of contents.</summary>
public sealed class BundleAssetEntry
{
    public string Path { get; set; } = "";
    [JsonConverter(typeof(JsonStringEnumConverter<BundleAssetKind>))]
    public BundleAssetKind Kind { get; set; }
    /// <summary>For a template, the path its builder is registered under with <see cref="Templates"/> (the asset path when empty).</summary>
    public string? Builder { get; set; }
}

/// <summary>The table of contents stored in a bundle.</summary>
public sealed class BundleTable
{
    public int Format { get; set; } = AssetBundleFormat.Version;
    public string Name { get; set; } = "";
    public List<BundleAssetEntry> Assets { get; set; } = new();
}

/// <summary>
/// Our bundle format: a zip archive holding "bundle.json" (the table of contents: bundle name and every
/// asset path with its kind) and one entry per data asset, stored under its asset path. Scene and
/// template assets carry no bytes; their table rows name what to build.
/// </summary>
public static class AssetBundleFormat
{
    public const int Version = 1;
    public const string TableEntry = "bundle.json";

    internal static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        WriteIndented = true,
    };

    // A fixed time stamp keeps the archive bytes, and so the content hash, the same for the same content.
    private static readonly DateTimeOffset Stamp = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>Builds bundle bytes. <paramref name="data"/> maps asset paths to contents; declarations have no bytes.</summary>
    public static byte[] Write(string name, IReadOnlyDictionary<string, byte[]> data, IEnumerable<BundleAssetEntry> declarations)
    {
        var table = new BundleTable { Name = name };
        foreach (var path in data.Keys.Order(StringComparer.Ordinal))
            table.Assets.Add(new BundleAssetEntry { Path = path, Kind = BundleAssetKind.Data });
        foreach (var d in declarations.OrderBy(d => d.Path, StringComparer.Ordinal))
        {
            if (d.Kind == BundleAssetKind.Data) throw new ArgumentException($"{d.Path}: a declaration is a scene or a template");
            table.Assets.Add(d);
        }
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var a in table.Assets)
            if (!seen.Add(a.Path)) throw new ArgumentException($"asset path listed twice: {a.Path}");

        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            AddEntry(zip, TableEntry, JsonSerializer.SerializeToUtf8Bytes(table, Json));
            foreach (var path in data.Keys.Order(StringComparer.Ordinal)) AddEntry(zip, path, data[path]);
        }
        return memory.ToArray();
    }

    private static void AddEntry(ZipArchive zip, string name, byte[] bytes)
    {
        var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
        entry.LastWriteTime = Stamp;
        using var s = entry.Open();
        s.Write(bytes);
    }

    /// <summary>Reads the table of bundle bytes; throws <see cref="InvalidDataException"/> for anything that is not a bundle.</summary>
    public static BundleTable ReadTable(byte[] bytes)
    {
        try
        {
            using var zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            return ReadTable(zip);
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw new InvalidDataException("not an asset bundle: " + e.Message, e);
        }
    }

    internal static BundleTable ReadTable(ZipArchive zip)
    {
        var entry = zip.GetEntry(TableEntry) ?? throw new InvalidDataException("not an asset bundle: no table");
        using var s = entry.Open();
        BundleTable? table;
        try
        {
            table = JsonSerializer.Deserialize<BundleTable>(s, Json);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            throw new InvalidDataException("bundle table is not readable: " + e.Message, e);
        }
        if (table == null || string.IsNullOrEmpty(table.Name)) throw new InvalidDataException("bundle table has no name");
        if (table.Format != Version) throw new InvalidDataException($"bundle format {table.Format} is not {Version}");
        if (table.Assets == null || table.Assets.Any(a => a == null || string.IsNullOrEmpty(a.Path)))
            throw new InvalidDataException("bundle table has an asset without a path");
        foreach (var a in table.Assets)
            if (a.Kind == BundleAssetKind.Data && zip.GetEntry(a.Path) == null)
                throw new InvalidDataException($"bundle lists {a.Path} but does not hold it");
        return table;
    }

    /// <summary>
    /// The bytes of one data asset of bundle bytes, read without opening the bundle (so an open one of the
    /// same name is not disturbed); null, logged, when the bytes are no bundle or lack a readable entry.
    /// </summary>
    public static byte[]? ReadEntry(byte[] bundle, string assetPath)
    {
        try
        {
            using var zip = new ZipArchive(new MemoryStream(bundle, writable: false), ZipArchiveMode.Read);
            var table = ReadTable(zip);
            if (!table.Assets.Any(a => a.Kind == BundleAssetKind.Data && string.Equals(a.Path, assetPath, StringComparison.OrdinalIgnoreCase)))
                return null;
            return ReadZipEntry(zip, assetPath);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException)
        {
            Log.Error($"asset {assetPath} could not be read from its bundle: {e.Message}");
            return null;
        }
    }

    /// <summary>The bytes of one zip entry; throws <see cref="InvalidDataException"/> when it is gone or damaged.</summary>
    internal static byte[] ReadZipEntry(ZipArchive zip, string path)
    {
        var entry = zip.GetEntry(path) ?? throw new InvalidDataException("the entry is gone");
        using var s = entry.Open();
        using var memory = new MemoryStream();
        s.CopyTo(memory);
        return memory.ToArray();
    }

    /// <summary>The content hash of bundle bytes (and of every downloadable file): 32 hex digits.</summary>
    public static string ContentHash(ReadOnlySpan<byte> bytes) =>
        Convert.ToHexStringLower(SHA256.HashData(bytes))[..32];

    /// <summary>The content hash of a file's bytes, read as a stream.</summary>
    public static string ContentHashOfFile(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 81920);
        return Convert.ToHexStringLower(SHA256.HashData(stream))[..32];
    }

    /// <summary>Whether a file's bytes match a content hash; false when the file cannot be read.</summary>
    public static bool FileMatches(string path, string hash)
    {
        try
        {
            return string.Equals(ContentHashOfFile(path), hash, StringComparison.OrdinalIgnoreCase);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
