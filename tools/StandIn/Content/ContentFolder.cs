using System.Text;
using System.Text.Json.Nodes;

namespace StandIn.Content;

/// <summary>
/// The content folder. Its "resource" sub-folder is served under "resource/"; files beside it (such as
/// "version.json") configure the server and are never served. In served JSON files and in the configuration,
/// the text "{self}" stands for the stand-in's own address (ending with a slash).
/// </summary>
public sealed class ContentFolder
{
    public const string SelfPlaceholder = "{self}";
    public const string ServedFolder = "resource";

    /// <summary>In the version answers of the configuration, the content version now served.</summary>
    public const string VersionPlaceholder = "{content}";

    private readonly string _servedRoot;

    public ContentFolder(string root, string baseUrl)
    {
        Root = Path.GetFullPath(root);
        _servedRoot = Path.Combine(Root, ServedFolder) + Path.DirectorySeparatorChar;
        BaseUrl = baseUrl;
    }

    public string Root { get; }

    public string BaseUrl { get; }

    /// <summary>The content version that <c>version_get</c> names; null for the configured one. Tests switch it.</summary>
    public int? Version { get; set; }

    /// <summary>
    /// Maps a path below "resource/" (as it came in the URL, '/' separated) to a file inside the served folder.
    /// Refuses, rather than cleans up, anything that could step outside: empty, "." or ".." segments,
    /// back slashes, drive or stream colons, control characters, and a rooted path.
    /// </summary>
    public bool TryResolve(string relativePath, out string fullPath)
    {
        fullPath = "";
        if (string.IsNullOrEmpty(relativePath) || relativePath.Length > 1024)
        {
            return false;
        }
        var segments = relativePath.Split('/');
        foreach (var segment in segments)
        {
            if (segment.Length == 0 || segment is "." or ".." ||
                segment.AsSpan().IndexOfAny("\\:%") >= 0 || segment.Any(char.IsControl))
            {
                return false;
            }
        }
        var candidate = Path.GetFullPath(Path.Combine(_servedRoot, Path.Combine(segments)));
        if (!candidate.StartsWith(_servedRoot, StringComparison.Ordinal) || !File.Exists(candidate))
        {
            return false;
        }
        fullPath = candidate;
        return true;
    }

    /// <summary>The bytes to serve for a resolved file: JSON files get "{self}" replaced, all others go out untouched.</summary>
    public byte[] ReadServed(string fullPath)
    {
        var bytes = File.ReadAllBytes(fullPath);
        return fullPath.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? Substitute(bytes) : bytes;
    }

    /// <summary>A configuration file beside the served folder as a JSON object, or null when it is missing or not an object.</summary>
    public JsonObject? ReadConfig(string fileName)
    {
        var path = Path.Combine(Root, fileName);
        if (!File.Exists(path))
        {
            return null;
        }
        try
        {
            return JsonNode.Parse(Substitute(File.ReadAllBytes(path))) as JsonObject;
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }

    private byte[] Substitute(byte[] utf8) =>
        Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(utf8).Replace(SelfPlaceholder, BaseUrl, StringComparison.Ordinal));
}
