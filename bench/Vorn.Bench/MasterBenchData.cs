using System.Globalization;
using System.Reflection;
using Pack.Master;

namespace Vorn.Bench;

/// <summary>
/// Generated master tables whose keys look like the real ones: ids counting up for int keys, (group, level) pairs
/// for two-part keys, (kind, rank, step) triples for three-part keys, and names for text keys. The key fields are
/// the ones each record's own key is made of, found by asking a record.
/// </summary>
public static class MasterBenchData
{
    public const int LEVELS = 50;

    public static FieldInfo[] Fields(Type recordType) =>
        recordType.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken).ToArray();

    /// <summary>The fields a record's key is made of, in key order.</summary>
    public static string[] KeyFields(Type keyType, Type recordType)
    {
        FieldInfo[] fields = Fields(recordType);
        object record = Activator.CreateInstance(recordType)!;
        // Every field gets a value of its own, so the key tells which fields it was made of.
        for (int j = 0; j < fields.Length; j++)
        {
            if (fields[j].FieldType == typeof(int))
                fields[j].SetValue(record, j + 1);
            else if (fields[j].FieldType == typeof(string))
                fields[j].SetValue(record, "field" + j.ToString(CultureInfo.InvariantCulture));
        }
        object key = recordType.GetMethod("GetPrimaryKey")!.Invoke(record, null)!;
        string FieldOf(long value) => fields[(int)value - 1].Name;
        return key switch
        {
            string s => [fields[int.Parse(s["field".Length..], CultureInfo.InvariantCulture)].Name],
            int i => [FieldOf(i)],
            long l when (l & 0x7FFF0000) != 0 // a middle part: three parts of 15 bits
                => [FieldOf(l & 0x7FFF), FieldOf((l >> 16) & 0x7FFF), FieldOf(l >> 32)],
            long l when (l >> 32) == 0 => [FieldOf(l)], // a long key of one part
            long l => [FieldOf(l & 0x7FFFFFFF), FieldOf(l >> 32)],
            _ => throw new InvalidOperationException($"{recordType.Name}: a key of type {key.GetType().Name}"),
        };
    }

    /// <summary>A table of <paramref name="count"/> records with realistic keys; other fields vary as data does.</summary>
    public static MasterFixture Generate(string table, Type keyType, Type recordType, int count)
    {
        FieldInfo[] fields = Fields(recordType);
        string[] key = KeyFields(keyType, recordType);
        var records = new List<List<KeyValuePair<string, object?>>>(count);
        for (int i = 0; i < count; i++)
        {
            var record = new List<KeyValuePair<string, object?>>(fields.Length);
            for (int j = 0; j < fields.Length; j++)
            {
                FieldInfo field = fields[j];
                int part = Array.IndexOf(key, field.Name);
                object? value = field.FieldType == typeof(int) ? (long)IntValue(i, j, part, key.Length)
                    : field.FieldType == typeof(long) ? (long)i * 1000 + j
                    : field.FieldType == typeof(float) ? new FixtureFloat((i % 100) * 0.25f)
                    : field.FieldType == typeof(string) ? (part >= 0 ? $"key_{i.ToString(CultureInfo.InvariantCulture)}" : $"名稱 {(i % 500).ToString(CultureInfo.InvariantCulture)}")
                    : null;
                record.Add(new(field.Name, value));
            }
            records.Add(record);
        }
        return new MasterFixture { Table = table, Key = key, Records = records };
    }

    private static int IntValue(int i, int field, int part, int parts) => (parts, part) switch
    {
        (1, 0) => 100_001 + i,
        (2, 0) => i / LEVELS + 1,
        (2, 1) => i % LEVELS + 1,
        (3, 0) => i / (LEVELS * LEVELS) + 1,
        (3, 1) => i / LEVELS % LEVELS + 1,
        (3, 2) => i % LEVELS + 1,
        _ => (i + field) % 97,
    };
}
