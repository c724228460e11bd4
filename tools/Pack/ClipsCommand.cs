using Vorn.Engine;

namespace Pack;

/// <summary>
/// Checks the authored clip files and lays them out where the client reads them built in: IN/NAME.json becomes
/// OUT/Clips/NAME.json. A file the engine's clip reader refuses (an unknown property or ease, keys out of order, a
/// clip without length) stops the command, so a broken clip never ships.
/// </summary>
public static class ClipsCommand
{
    public const string Usage = "clips --in FOLDER --out FOLDER   check the clip files and lay them out below Clips";
    public const string Folder = "Clips";

    public static int Run(string[] args)
    {
        string? input = null, output = null;
        for (int i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--in": input = Next(); break;
                case "--out": output = Next(); break;
                default:
                    Console.Error.WriteLine($"clips: unexpected argument {args[i]}\nusage: Pack {Usage}");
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
            int count = Build(input, output);
            Console.WriteLine($"checked and laid out {count} clip files into {output}");
            return 0;
        }
        catch (Exception e) when (e is FormatException or IOException)
        {
            Console.Error.WriteLine("clips: " + e.Message);
            return 1;
        }
    }

    /// <summary>Checks every file and writes it below <paramref name="output"/>, replacing the folder there; the count written.</summary>
    public static int Build(string input, string output)
    {
        if (!Directory.Exists(input)) throw new IOException($"no clips folder {input}");
        var files = Directory.EnumerateFiles(input, "*.json").Order(StringComparer.Ordinal).ToList();
        foreach (var file in files)
            ClipFile.Parse(Path.GetFileNameWithoutExtension(file), File.ReadAllText(file));
        var target = Path.Combine(output, Folder);
        if (Directory.Exists(target)) Directory.Delete(target, recursive: true);
        Directory.CreateDirectory(target);
        foreach (var file in files)
            File.Copy(file, Path.Combine(target, Path.GetFileName(file)));
        return files.Count;
    }
}
