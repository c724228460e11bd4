/*
 * Holds the record classes, the table catalogue and the text lists in Data/MasterFields to each
 * other, so that changing one alone fails a test. TablesWithClasses feeds the theories the
 * catalogue names that have a table class, and reflection finds the record type from there. The
 * theories compare its fields with the list and with the names MessagePack writes; the facts check
 * the catalogue itself and look for lists without a class.
 */
using System.Buffers;
using System.Reflection;
using MessagePack;

namespace Vorn.Game.Tests.Master;

public class MasterSchemaTests
{
    private static readonly string FieldFolder = Path.Combine(AppContext.BaseDirectory, "Data", "MasterFields");

    /// <summary>
    /// A field of a type not named here is shown by its runtime type name, so a list entry must use
    /// that name to match.
    /// </summary>
    private static readonly Dictionary<Type, string> TypeNames = new()
    {
        [typeof(int)] = "int",
        [typeof(long)] = "long",
        [typeof(float)] = "float",
        [typeof(string)] = "text",
    };

    public static TheoryData<string> TablesWithClasses
    {
        get
        {
            var data = new TheoryData<string>();
            foreach (MasterTableInfo info in MasterCatalog.Tables.Where(t => MasterTableTypes.Of(t.Name) is not null))
            {
                data.Add(info.Name);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(TablesWithClasses))]
    public void RecordFieldsMatchTheTypedList(string table)
    {
        // The record is the second type argument of the direct base class, so a class placed
        // between a table and its generic base would break this.
        Type recordType = MasterTableTypes.Of(table)!.BaseType!.GetGenericArguments()[1];
        string listFile = Path.Combine(FieldFolder, table + ".txt");
        Assert.True(File.Exists(listFile), $"no field list for {table}");
        // Blank lines and lines starting with # are dropped and runs of spaces shrink to one, so
        // lists may be aligned in columns.
        string[] expected = File.ReadAllLines(listFile)
            .Select(l => l.Trim())
            .Where(l => l.Length > 0 && !l.StartsWith('#'))
            .Select(l => string.Join(' ', l.Split(' ', StringSplitOptions.RemoveEmptyEntries)))
            .ToArray();

        // Reflection promises no field order, so the metadata token restores the declared one. The
        // comparison is ordered: moving a field in the class means moving it in the list.
        string[] actual = recordType.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .OrderBy(f => f.MetadataToken)
            .Select(f => $"{f.Name} {TypeNames.GetValueOrDefault(f.FieldType, f.FieldType.Name)}")
            .ToArray();

        Assert.Equal(expected, actual);
        Assert.Equal(table + "Record", recordType.Name);
    }

    [Theory]
    [MemberData(nameof(TablesWithClasses))]
    public void ARecordCarriesOnlyItsFields(string table)
    {
        Type recordType = MasterTableTypes.Of(table)!.BaseType!.GetGenericArguments()[1];
        object record = Activator.CreateInstance(recordType)!;
        byte[] bytes = MessagePackSerializer.Serialize(recordType, record, MasterMessagePack.Context);
        var reader = new MessagePackReader(bytes);
        int count = reader.ReadMapHeader();
        var names = new List<string>();
        // The value after each name must be skipped, or the next read would start on a value
        // instead of a name.
        for (int i = 0; i < count; i++)
        {
            names.Add(reader.ReadString()!);
            reader.Skip();
        }

        string[] fields = recordType.GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name).ToArray();
        Assert.Equal(fields.Order(), names.Order());
    }

    [Fact]
    public void TheCatalogueHasEveryTableOnceWithItsMarker()
    {
        // Adding or removing a table means changing this count in both asserts.
        Assert.Equal(106, MasterCatalog.Tables.Count);
        Assert.Equal(106, MasterCatalog.Tables.Select(t => t.Name).Distinct().Count());
        Assembly game = typeof(MasterDB).Assembly;
        foreach (MasterTableInfo info in MasterCatalog.Tables)
        {
            Assert.NotNull(game.GetType(info.Marker));
            Assert.Equal($"Assets/Vorn/Master/{info.Name}Master.bytes", info.AssetPath);
            Type? tableType = MasterTableTypes.Of(info.Name);
            if (tableType is not null)
            {
                Assert.Equal(info.Name + "Table", tableType.Name);
                Assert.Equal(info.KeyType, ((MasterTable)Activator.CreateInstance(tableType)!).KeyType);
            }
        }
        Assert.Equal(["CommonString", "Setting"], MasterCatalog.Tables.Where(t => t.KeyType == typeof(string)).Select(t => t.Name));
        Assert.Equal(18, MasterCatalog.Tables.Count(t => t.KeyType == typeof(long)));
    }

    [Fact]
    public void EveryFieldListNamesATableWithClasses()
    {
        foreach (string file in Directory.GetFiles(FieldFolder, "*.txt"))
        {
            string table = Path.GetFileNameWithoutExtension(file);
            Assert.True(MasterTableTypes.Of(table) is not null, $"{table} has a field list but no table class");
        }
    }
}
