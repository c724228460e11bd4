/*
 * Loads a folder of master files into the MasterDB singleton and either counts the records of each
 * catalogue table or prints one record as JSON. Run splits the arguments and picks Stats or Dump;
 * both go through LoadFrom first and then read the tables from the same MasterDB. Results go to
 * standard output and complaints to standard error. Exit code 2 means a bad command line or an
 * unknown table name, and 1 means the lookup after loading found nothing.
 */
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Probe.Commands;

/// <summary>`Probe master ...`: loads a folder of master files through the game's own loader.</summary>
public static class MasterCommands
{
    public static int Run(string[] args)
    {
        string? dir = null;
        var positional = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            // A --dir with nothing after it fails this test and lands among the positional words,
            // so "stats --dir" leaves dir null and ends in the usage text.
            if (args[i] == "--dir" && i + 1 < args.Length)
            {
                // The increment steps over the folder so that it is not taken for a positional
                // word; a repeated --dir overrides the earlier one.
                dir = args[++i];
            }
            else
            {
                positional.Add(args[i]);
            }
        }
        if (dir is null || positional.Count == 0)
        {
            Console.Error.WriteLine("usage: Probe master stats --dir DIR | Probe master dump TABLE KEY --dir DIR");
            return 2;
        }
        // The counts include the verb itself, so dump needs exactly three words: the verb, the
        // table and the key.
        return positional[0] switch
        {
            "stats" when positional.Count == 1 => Stats(dir),
            "dump" when positional.Count == 3 => Dump(dir, positional[1], positional[2]),
            _ => Usage(),
        };
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: Probe master stats --dir DIR | Probe master dump TABLE KEY --dir DIR");
        return 2;
    }

    /// <summary>Runs a full built-in load from the folder, pumping the routine as a frame loop would.</summary>
    private static long LoadFrom(string dir)
    {
        MasterDB db = MasterDB.This();
        // The source has to be in place before Load starts, since the load reads from it.
        db.BuiltInSource = new BuiltInMasterFileSource(dir);
        var watch = Stopwatch.StartNew();
        IEnumerator load = db.Load(MasterDB.LoadType.InBinary);
        // Load only advances when MoveNext is called. The yielded values are ignored, and the
        // short sleep keeps the loop from spinning while the routine waits.
        while (load.MoveNext())
        {
            Thread.Sleep(1);
        }
        return watch.ElapsedMilliseconds;
    }

    private static int Stats(string dir)
    {
        long ms = LoadFrom(dir);
        MasterDB db = MasterDB.This();
        int total = 0;
        foreach (MasterTableInfo info in MasterCatalog.Tables)
        {
            MasterTable? table = db.Table(info.Name);
            // A dash marks a catalogue table that MasterDB has no table object for, which keeps it
            // apart from a loaded table with 0 records. Such a table adds nothing to the total.
            string count = table is null ? "-" : table.RecordCount.ToString(CultureInfo.InvariantCulture);
            total += table?.RecordCount ?? 0;
            Console.WriteLine($"{info.Name,-28} {count,8}");
        }
        Console.WriteLine($"{MasterCatalog.Tables.Count} tables, {total} records, loaded in {ms} ms");
        return 0;
    }

    private static int Dump(string dir, string tableName, string keyText)
    {
        // Checking the catalogue first lets a mistyped table name fail without waiting for the
        // full load.
        MasterTableInfo? info = MasterCatalog.Get(tableName);
        if (info is null)
        {
            Console.Error.WriteLine($"Probe master: no table named {tableName}");
            return 2;
        }
        LoadFrom(dir);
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
        Console.WriteLine(ToJson(record));
        return 0;
    }

    /// <summary>"a,b" and "a,b,c" name a packed key by its parts.</summary>
    private static string PackedKeyText(string keyText)
    {
        string[] parts = keyText.Split(',');
        // Only two or three parts that all parse as integers are packed. "5,7" becomes the decimal
        // text of MasterTupleKey.Two(5, 7), while "5", "5,x" and "1,2,3,4" are returned as typed
        // for FindByKeyText to interpret.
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
            // Reflection promises no order for GetFields, so sorting by metadata token is what
            // yields declaration order.
            foreach (FieldInfo field in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken))
            {
                writer.WritePropertyName(field.Name);
                switch (field.GetValue(record))
                {
                    case null: writer.WriteNullValue(); break;
                    case int i: writer.WriteNumberValue(i); break;
                    case long l: writer.WriteNumberValue(l); break;
                    case float f: writer.WriteNumberValue(f); break;
                    case double d: writer.WriteNumberValue(d); break;
                    case bool b: writer.WriteBooleanValue(b); break;
                    // Types without a case above are written as JSON strings: an enum by its name,
                    // an array only as its type name. A new numeric field type needs its own case
                    // to come out as a number.
                    case var other: writer.WriteStringValue(Convert.ToString(other, CultureInfo.InvariantCulture)); break;
                }
            }
            writer.WriteEndObject();
        }
        // The writer buffers its output, so the stream is read only after the using block has
        // disposed and flushed it.
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}
