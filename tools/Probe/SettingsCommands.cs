using Applet;
using Vorn.Engine;

namespace Probe;

/// <summary>settings dump --data DIR: every key and value of that data folder's settings file, in file order.</summary>
public static class SettingsCommands
{
    private const string Usage = "usage: Probe settings dump --data DIR";

    public static int Run(ProbeArgs args, TextWriter output)
    {
        if (args.Word(0, Usage) != "dump")
            throw new ProbeUsageException(Usage);
        var data = args.Option("data", Usage);
        if (!Directory.Exists(data))
        {
            Console.Error.WriteLine("settings dump: no folder " + data);
            return 1;
        }
        AppPaths.DataFolder = data;

        // Where the game reads it: the private files folder, else where an older version left it.
        var path = Path.Combine(FileSystem.GetSecureDataPath(), RegistryFile.FILE_NAME);
        if (!File.Exists(path))
            path = Path.Combine(AppPaths.DataFolder, RegistryFile.FILE_NAME);
        if (!File.Exists(path))
        {
            Console.Error.WriteLine("settings dump: no " + RegistryFile.FILE_NAME + " in " + data);
            return 1;
        }
        try
        {
            var (keys, values) = RegistryFile.FromJson(RegistryFile.DecodeText(File.ReadAllBytes(path), BuildSettings.Current.InitialEncryptionKey));
            if (keys.Count != values.Count)
                Console.Error.WriteLine($"settings dump: {keys.Count} keys but {values.Count} values; the game loads none of them");
            foreach (var (key, value) in RegistryFile.Pair(keys, values))
                output.WriteLine(Escape(key) + "\t" + Escape(value));
            return 0;
        }
        catch (InvalidDataException ex)
        {
            Console.Error.WriteLine($"settings dump: {path}: {ex.Message}");
            return 1;
        }
    }

    // One entry a line: tabs, line breaks and backslashes inside texts are written as escapes.
    private static string Escape(string text) =>
        text.Replace("\\", "\\\\").Replace("\t", "\\t").Replace("\r", "\\r").Replace("\n", "\\n");
}
