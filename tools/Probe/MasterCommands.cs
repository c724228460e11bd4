/*
 * Loads master data into the MasterDB singleton, from a given folder or the built-in set, and
 * prints either record counts per table or one record as JSON. Stats and Dump both call LoadFrom
 * and then read the tables from MasterDB. The login command calls LoadFrom too, to have episode
 * data behind the user model. Results go to the writer passed in, while lookup failures go to
 * standard error with exit code 2 for an unknown table name and 1 for a missing table object or
 * record.
 */
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Probe;

/// <summary>`Probe master ...`: loads a folder of master files through the game's own loader.</summary>
public static class MasterCommands
{
    private const string Usage = "usage: Probe master stats [--dir DIR] | Probe master dump TABLE KEY [--dir DIR]";

    public static int Run(ProbeArgs args, TextWriter output)
    {
        string verb = args.Word(0, Usage);
        // Without --dir, the app's own built-in master set.
        string? dir = args.Options.GetValueOrDefault("dir");
        // TABLE and KEY are read inside the dump arm only, so stats does not ask for them.
        return verb switch
        {
            "stats" => Stats(dir, output),
            "dump" => Dump(dir, args.Word(1, Usage), args.Word(2, Usage), output),
            _ => throw new ProbeUsageException(Usage),
        };
    }

    /// <summary>
    /// Runs a full built-in load from the folder (the app's built-in set when none is given), pumping
    /// the routine as a frame loop would.
    /// </summary>
    internal static long LoadFrom(string? dir)
    {
        MasterDB db = MasterDB.This();
        // A null folder selects the source's parameterless constructor. The assignment must come
        // before Load, which reads from this source.
        db.BuiltInSource = dir is null ? new BuiltInMasterFileSource() : new BuiltInMasterFileSource(dir);
        var watch = Stopwatch.StartNew();
        IEnumerator load = db.Load(MasterDB.LoadType.InBinary);
        // Each MoveNext runs the load up to its next yield, and the loop ends when the routine
        // does. The sleep gives up the processor between steps, so its pauses are part of the time
        // returned.
        while (load.MoveNext())
        {
            Thread.Sleep(1);
        }
        return watch.ElapsedMilliseconds;
    }

    private static int Stats(string? dir, TextWriter output)
    {
        long ms = LoadFrom(dir);
        MasterDB db = MasterDB.This();
        int total = 0;
        foreach (MasterTableInfo info in MasterCatalog.Tables)
        {
            MasterTable? table = db.Table(info.Name);
            // A catalogue table without a table object shows a dash instead of 0 and leaves the
            // total unchanged.
            string count = table is null ? "-" : table.RecordCount.ToString(CultureInfo.InvariantCulture);
            total += table?.RecordCount ?? 0;
            output.WriteLine($"{info.Name,-28} {count,8}");
        }
        output.WriteLine($"{MasterCatalog.Tables.Count} tables, {total} records, loaded in {ms} ms");
        return 0;
    }

    private static int Dump(string? dir, string tableName, string keyText, TextWriter output)
    {
        // Looked up before the load, so an unknown name is answered at once.
        MasterTableInfo? info = MasterCatalog.Get(tableName);
        if (info is null)
        {
            Console.Error.WriteLine($"Probe master: no table named {tableName}");
            return 2;
        }
        LoadFrom(dir);
        // Uses the name held by the catalogue entry, not the typed text. A table can be in the
        // catalogue and still have no object here, hence the second check.
        MasterTable? table = MasterDB.This().Table(info.Name);
        if (table is null)
        {
            Console.Error.WriteLine($"Probe master: table {tableName} has no class in this build");
            return 1;
        }
        object? record = table.FindByKeyText(PackedKeyText(keyText));
        if (record is null)
        {
            Console.Error.WriteLine($"Probe master: {tableName} has no record {keyText}");
            return 1;
        }
        output.WriteLine(ToJson(record));
        return 0;
    }

    /// <summary>"a,b" and "a,b,c" name a packed key by its parts.</summary>
    private static string PackedKeyText(string keyText)
    {
        string[] parts = keyText.Split(',');
        // Every part must be an integer and there must be two or three of them. "3,1,2" turns into
        // the decimal text of MasterTupleKey.Three(3, 1, 2); a single number or a key with any
        // other text passes through unchanged.
        if (parts.Length is 2 or 3 && parts.All(p => int.TryParse(p, CultureInfo.InvariantCulture, out _)))
        {
            int[] n = parts.Select(p => int.Parse(p, CultureInfo.InvariantCulture)).ToArray();
            long key = n.Length == 2 ? MasterTupleKey.Two(n[0], n[1]) : MasterTupleKey.Three(n[0], n[1], n[2]);
            return key.ToString(CultureInfo.InvariantCulture);
        }
        return keyText;
    }

    /// <summary>A record's public fields in declaration order as an indented JSON object.</summary>
    public static string ToJson(object record)
    {
        var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions
        {
            Indented = true,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        }))
        {
            writer.WriteStartObject();
            // GetFields guarantees no order of its own; the metadata tokens supply the declaration
            // order.
            foreach (FieldInfo field in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken))
            {
                writer.WritePropertyName(field.Name);
                // The runtime type of the value picks the JSON form, and null has to be matched
                // before the final case. That case writes whatever is left as a string, so an enum
                // appears by name and a collection is not expanded into its elements.
                switch (field.GetValue(record))
                {
                    case null: writer.WriteNullValue(); break;
                    case int i: writer.WriteNumberValue(i); break;
                    case long l: writer.WriteNumberValue(l); break;
                    case float f: writer.WriteNumberValue(f); break;
                    case double d: writer.WriteNumberValue(d); break;
                    case bool b: writer.WriteBooleanValue(b); break;
                    case var other: writer.WriteStringValue(Convert.ToString(other, CultureInfo.InvariantCulture)); break;
                }
            }
            writer.WriteEndObject();
        }
        // Reading the stream after the using block matters, because disposing the writer flushes
        // the last buffered bytes into it.
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}
