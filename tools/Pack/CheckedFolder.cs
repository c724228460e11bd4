namespace Pack;

/// <summary>
/// What the commands share that check authored text files and lay them out below a folder of the built-in
/// resources: their "--in FOLDER --out FOLDER" arguments, and a build that checks every file before it writes any,
/// so that a refused file leaves what was built before as it was.
/// </summary>
internal static class CheckedFolder
{
    /// <summary>Runs such a command: 0 when built, 1 when a file is refused or a folder cannot be read, 2 for wrong arguments.</summary>
    public static int Run(string command, string usage, string[] args, string what, Func<string, string, int> build)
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
                    Console.Error.WriteLine($"{command}: unexpected argument {args[i]}\nusage: Pack {usage}");
                    return 2;
            }
        }
        if (input == null || output == null)
        {
            Console.Error.WriteLine("usage: Pack " + usage);
            return 2;
        }
        try
        {
            int count = build(input, output);
            Console.WriteLine($"checked and laid out {count} {what} into {output}");
            return 0;
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or IOException)
        {
            Console.Error.WriteLine($"{command}: {e.Message}");
            return 1;
        }
    }

    /// <summary>
    /// Checks every file of the pattern in <paramref name="input"/> (by its name and text), then writes them all below
    /// OUTPUT/FOLDER, replacing that folder; the count written.
    /// </summary>
    public static int LayOut(string input, string output, string folder, string pattern, Action<string, string> check)
    {
        if (!Directory.Exists(input)) throw new IOException($"no folder {input}");
        var files = Directory.EnumerateFiles(input, pattern).Order(StringComparer.Ordinal).ToList();
        foreach (var file in files)
            check(Path.GetFileName(file), File.ReadAllText(file));
        var target = Path.Combine(output, folder);
        if (Directory.Exists(target)) Directory.Delete(target, recursive: true);
        Directory.CreateDirectory(target);
        foreach (var file in files)
            File.Copy(file, Path.Combine(target, Path.GetFileName(file)));
        return files.Count;
    }
}
