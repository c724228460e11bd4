using System.Collections;
using System.Globalization;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using MessagePack;
using Pack.Master;
using Vorn.Engine;

namespace Vorn.Bench;

/// <summary>
/// A full-size master data set (100,000 records spread over every table that has classes, 106 once all
/// schemas are in) loaded by the real loader, against plain MessagePack deserialisation of the same
/// decrypted bytes into dictionaries. The loader's own decode of the plain bytes sits in between.
/// </summary>
[MemoryDiagnoser]
public class MasterLoadBench
{
    private const int TOTAL_RECORDS = 100_000;

    private string m_folder = "";
    private readonly List<(MasterTableInfo Info, Type Record, byte[] Plain)> m_tables = new();

    [GlobalSetup]
    public void Setup()
    {
        Log.Enabled = false;
        m_folder = Path.Combine(Path.GetTempPath(), "vorn-master-bench-" + Guid.NewGuid().ToString("N"));
        var writer = new MasterFileWriter();
        var infos = MasterCatalog.Tables.Where(t => MasterTableTypes.Of(t.Name) is not null).ToList();
        int perTable = TOTAL_RECORDS / infos.Count;
        for (int t = 0; t < infos.Count; t++)
        {
            MasterTableInfo info = infos[t];
            Type recordType = MasterTableTypes.Of(info.Name)!.BaseType!.GetGenericArguments()[1];
            int count = t == infos.Count - 1 ? TOTAL_RECORDS - perTable * (infos.Count - 1) : perTable;
            MasterFixture fixture = Generate(info, recordType, count);
            byte[] plain = MasterFileWriter.Plain(fixture);
            string path = MasterFileWriter.PathUnder(m_folder, info.Marker);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, writer.Encrypt(plain, info.Marker));
            m_tables.Add((info, recordType, plain));
        }
        MasterDB.This().BuiltInSource = new BuiltInMasterFileSource(m_folder);
        MasterMessagePack.Initialize();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(m_folder, recursive: true);

    /// <summary>Records whose every int field is the row number, so any key made of them is unique.</summary>
    private static MasterFixture Generate(MasterTableInfo info, Type recordType, int count)
    {
        FieldInfo[] fields = recordType.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken).ToArray();
        string[] key = info.KeyType == typeof(string)
            ? [fields.First(f => f.FieldType == typeof(string)).Name]
            : fields.Where(f => f.FieldType == typeof(int)).Take(info.KeyType == typeof(long) ? 2 : 1).Select(f => f.Name).ToArray();
        var records = new List<List<KeyValuePair<string, object?>>>(count);
        for (int i = 1; i <= count; i++)
        {
            var record = new List<KeyValuePair<string, object?>>(fields.Length);
            foreach (FieldInfo field in fields)
            {
                object? value = field.FieldType == typeof(int) ? (long)i
                    : field.FieldType == typeof(long) ? (long)i
                    : field.FieldType == typeof(float) ? new FixtureFloat(i * 0.25f)
                    : field.FieldType == typeof(string) ? $"名稱 {i.ToString(CultureInfo.InvariantCulture)}"
                    : null;
                record.Add(new(field.Name, value));
            }
            records.Add(record);
        }
        return new MasterFixture { Table = info.Name, Key = key, Records = records };
    }

    [Benchmark(Description = "loader: read, decrypt, decode on workers, publish")]
    public int RealLoader()
    {
        IEnumerator load = MasterDB.This().Load(MasterDB.LoadType.InBinary);
        while (load.MoveNext())
        {
            Thread.Yield();
        }
        return MasterDB.This().Unit!.RecordCount;
    }

    [Benchmark(Description = "loader decode of the plain bytes, one table after another")]
    public int LoaderDecodePlain()
    {
        int records = 0;
        foreach (var (info, record, plain) in m_tables)
        {
            records += DecodeOrdered(info.KeyType, record, plain);
        }
        return records;
    }

    [Benchmark(Baseline = true, Description = "MessagePack Deserialize<Dictionary> of the plain bytes")]
    public int PlainDeserialize()
    {
        int records = 0;
        foreach (var (info, record, plain) in m_tables)
        {
            Type dictionary = typeof(Dictionary<,>).MakeGenericType(info.KeyType, record);
            records += ((System.Collections.ICollection)MessagePackSerializer.Deserialize(dictionary, plain, MasterMessagePack.Context)!).Count;
        }
        return records;
    }

    private static readonly MethodInfo DecodeTable = typeof(MasterMessagePack).GetMethod(nameof(MasterMessagePack.DecodeTable))!;

    private static int DecodeOrdered(Type key, Type record, byte[] plain)
    {
        object entries = DecodeTable.MakeGenericMethod(key, record).Invoke(null, [new ReadOnlyMemory<byte>(plain)])!;
        return ((System.Collections.ICollection)entries).Count;
    }
}
