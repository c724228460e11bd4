using System.Text.Json;
using System.Text.Json.Nodes;
using Vorn.Engine;

namespace Pack;

/// <summary>
/// Writes the material files the game loads built in from one authored table: IN is a JSON object from a
/// resource path ending in ".mat" to the material's body (see <see cref="MaterialFile"/>); each body is checked by
/// the engine's material reader before any file is written, so a refused material leaves the built ones as they were.
/// </summary>
public static class MaterialsCommand
{
    public const string Usage = "materials --in FILE --out FOLDER   check the material table and write its files";

    public static int Run(string[] args) => CheckedFolder.Run("materials", Usage, args, "materials", (input, output) =>
    {
        var files = Build(input);
        foreach (var (path, text) in files)
        {
            var target = Path.Combine(output, path);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllText(target, text);
        }
        return files.Count;
    });

    /// <summary>Every material file of the table, by resource path, checked.</summary>
    public static SortedDictionary<string, string> Build(string table)
    {
        if (!File.Exists(table)) throw new IOException($"no file {table}");
        var root = JsonNode.Parse(File.ReadAllText(table)) as JsonObject ?? throw new InvalidDataException($"{table} is not an object");
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (path, body) in root)
        {
            // A path is a place below the resources folder, never outside it.
            if (!path.EndsWith(MaterialFile.Extension, StringComparison.Ordinal) || path.StartsWith('/') || path.Split('/').Any(p => p is "" or "." or ".."))
                throw new InvalidDataException($"{table}: {path} is not a relative path of a {MaterialFile.Extension} file");
            var text = (body ?? throw new InvalidDataException($"{table}: {path} has no body")).ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
            try
            {
                MaterialFile.Parse(Path.GetFileNameWithoutExtension(path), text);
            }
            catch (Exception e) when (e is FormatException or JsonException)
            {
                throw new InvalidDataException($"{table}: {path}: {e.Message}");
            }
            files[path] = text;
        }
        return files;
    }
}
