/*
 * Turns JSON fixtures into enciphered table files: `MasterFixture.Parse` reads each one,
 * `MasterFileWriter.File` packs and enciphers it, and `AtomicFile.WriteAllBytes` stores the
 * result. `Run` reads the options and leaves that loop to `WriteAll`. Exit code 0 means written, 1
 * a failure caught while reading or writing, 2 bad arguments.
 */
using Vorn.Engine;
using System.Globalization;

namespace Pack.Master;

/// <summary>`Pack master`: writes the encrypted master files of every fixture table into each output folder.</summary>
public static class MasterCommand
{
    public static int Run(string[] args)
    {
        // `--check` in any position hands the whole argument list to `MasterCheck`; the loop below
        // has no case for it.
        if (args.Contains("--check")) return MasterCheck.Run(args);
        string fixtures = Path.Combine("fixtures", "master");
        var outs = new List<string>();
        string secret = MasterFileWriter.DEFAULT_SECRET;
        int xor = MasterFileWriter.DEFAULT_XOR;
        for (int i = 0; i < args.Length; i++)
        {
            // Null at the last argument, so an option missing its value matches no case and ends
            // as an unexpected argument.
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--fixtures" when next is not null:
                    fixtures = next;
                    i++;
                    break;
                case "--out" when next is not null:
                    outs.Add(next);
                    i++;
                    break;
                case "--secret" when next is not null:
                    secret = next;
                    i++;
                    break;
                case "--xor" when next is not null:
                    // `HexNumber` does not accept the `0x` prefix, so it is cut off first: `0xA7`
                    // and `167` both give 167.
                    xor = next.StartsWith("0x", StringComparison.OrdinalIgnoreCase)
                        ? int.Parse(next[2..], NumberStyles.HexNumber, CultureInfo.InvariantCulture)
                        : int.Parse(next, CultureInfo.InvariantCulture);
                    i++;
                    break;
                default:
                    Console.Error.WriteLine($"Pack master: unexpected argument '{args[i]}'");
                    return 2;
            }
        }
        if (outs.Count == 0)
        {
            Console.Error.WriteLine("Pack master: give at least one --out folder");
            return 2;
        }
        try
        {
            var writer = new MasterFileWriter { Secret = secret, Xor = xor };
            int count = WriteAll(writer, fixtures, outs);
            Console.WriteLine($"Pack master: {count} tables into {string.Join(", ", outs)}");
            return 0;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or System.Text.Json.JsonException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Pack master: {e.Message}");
            return 1;
        }
    }

    /// <summary>Writes every fixtures/*.json table into every output folder; returns the number of tables.</summary>
    public static int WriteAll(MasterFileWriter writer, string fixtureFolder, IReadOnlyList<string> outFolders)
    {
        string[] files = Directory.GetFiles(fixtureFolder, "*.json");
        // `GetFiles` promises no order; sorting makes the same bad fixture fail first on each
        // machine.
        Array.Sort(files, StringComparer.Ordinal);
        foreach (string file in files)
        {
            MasterFixture fixture = MasterFixture.Parse(File.ReadAllText(file), file);
            // The output name comes from `Table`, so this case-sensitive match keeps two fixtures
            // from naming the same table.
            if (fixture.Table != Path.GetFileNameWithoutExtension(file))
            {
                throw new InvalidDataException($"{file}: names the table {fixture.Table}");
            }
            // Built before any folder is touched: a table that fails here is written nowhere, but
            // those sorted before it already are.
            byte[] bytes = writer.File(fixture);
            foreach (string outFolder in outFolders)
            {
                string path = MasterFileWriter.PathUnder(outFolder, fixture.Marker);
                AtomicFile.WriteAllBytes(path, bytes);
            }
        }
        // Counts tables, not files written: three fixtures and two folders give 3, though six
        // files are written.
        return files.Length;
    }
}
