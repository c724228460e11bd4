using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pack;

/// <summary>
/// Lays the authored story scripts out as the catalogue names them: IN/uo/A/B.json becomes
/// OUT/Assets/Vorn/Comics/uo/A/B.asset, so that a bundle folder built from OUT serves them where the client asks.
/// A file that is not a JSON object with an "orders" list stops the command; the client checks the orders
/// themselves when it loads a script.
/// </summary>
public static class ComicsCommand
{
    public const string Usage = "comics --in FOLDER --out FOLDER [--folder ASSET_FOLDER]   lay the story scripts out below Assets/Vorn/Comics (or the folder given)";
    public const string AssetFolder = "Assets/Vorn/Comics";
    public const string Extension = ".asset";

    public static int Run(string[] args)
    {
        string? input = null, output = null;
        string folder = AssetFolder;
        for (int i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--in": input = Next(); break;
                case "--out": output = Next(); break;
                case "--folder": folder = Next() ?? AssetFolder; break;
                default:
                    Console.Error.WriteLine($"comics: unexpected argument {args[i]}\nusage: Pack {Usage}");
                    return 2;
            }
        }
        if (input == null || output == null)
        {
            Console.Error.WriteLine("usage: Pack " + Usage);
            return 2;
        }
        try
        {
            int count = Build(input, output, folder);
            Console.WriteLine($"laid out {count} story scripts into {output}");
            return 0;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or JsonException)
        {
            Console.Error.WriteLine("comics: " + e.Message);
            return 1;
        }
    }

    /// <summary>Writes every script below <paramref name="output"/>, replacing the scripts folder there; the count written.</summary>
    public static int Build(string input, string output, string folder = AssetFolder)
    {
        if (!Directory.Exists(input)) throw new IOException($"no scripts folder {input}");
        var target = Path.Combine(output, folder);
        if (Directory.Exists(target)) Directory.Delete(target, recursive: true);
        int count = 0;
        foreach (var file in Directory.EnumerateFiles(input, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(input, file).Replace('\\', '/');
            var text = File.ReadAllText(file);
            if (JsonNode.Parse(text) is not JsonObject script || script["orders"] is not JsonArray)
                throw new InvalidDataException($"{relative}: a story script is an object with an \"orders\" list");
            var to = Path.Combine(target, Path.ChangeExtension(relative, Extension));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.WriteAllText(to, text);
            count++;
        }
        return count;
    }
}
