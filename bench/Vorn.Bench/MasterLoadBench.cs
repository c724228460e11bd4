using System.Collections;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using MessagePack;
using Pack.Master;
using Vorn.Engine;

namespace Vorn.Bench;

/// <summary>
/// A full-size master data set (100,000 records with realistic keys spread over every table that has classes) on
/// four cores, in a process with the game's own collector settings. The baseline is MessagePack-CSharp deserialising
/// each table's plain bytes into a dictionary, one table after another on one thread, with the store's own options
/// (the same resolver and security). Against it: the store's decrypt, decode and index of each table's file bytes on
/// one thread, and the real loader (files read, decrypted and decoded on workers, published on the main thread).
/// The baseline and the one-thread store drop each table as soon as it is decoded; the real loader keeps every table
/// of a load, as the game must, and each load replaces the one before it while that one is still in the store.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(FourCores))]
public class MasterLoadBench
{
    private const int TOTAL_RECORDS = 100_000;

    /// <summary>
    /// The process runs on four cores, so the parallel load has the machine it is judged on, and collects garbage as
    /// the game's executable does (its runtime settings, copied next to this one). Each iteration runs a set number of
    /// loads, after enough warm-up for the decoders the loader builds to reach their final code.
    /// </summary>
    private sealed class FourCores : ManualConfig
    {
        public FourCores()
        {
            GameRuntime game = GameRuntime.Read();
            AddJob(Job.Default.WithAffinity(new IntPtr(0xF)).WithGcServer(game.ServerGc).WithGcConcurrent(game.ConcurrentGc)
                .WithWarmupCount(10).WithIterationCount(8).WithInvocationCount(8).WithUnrollFactor(1).WithId("4 cores"));
        }
    }

    private string m_folder = "";
    private readonly List<(MasterTableInfo Info, Type Dictionary, byte[] Plain, byte[] File)> m_tables = new();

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
            MasterFixture fixture = MasterBenchData.Generate(info.Name, info.KeyType, recordType, count);
            byte[] plain = MasterFileWriter.Plain(fixture);
            byte[] file = writer.Encrypt(plain, info.Marker);
            string path = MasterFileWriter.PathUnder(m_folder, info.Marker);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, file);
            m_tables.Add((info, typeof(Dictionary<,>).MakeGenericType(info.KeyType, recordType), plain, file));
        }
        MasterDB.This().BuiltInSource = new BuiltInMasterFileSource(m_folder);
        MasterMessagePack.Initialize();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(m_folder, recursive: true);

    [Benchmark(Baseline = true, Description = "MessagePack Deserialize<Dictionary> of the plain bytes, one thread")]
    public int PlainDeserialize()
    {
        int records = 0;
        foreach (var (_, dictionary, plain, _) in m_tables)
            records += ((ICollection)MessagePackSerializer.Deserialize(dictionary, plain, MasterMessagePack.Context)!).Count;
        return records;
    }

    [Benchmark(Description = "store: decrypt, decode and index each file, one thread")]
    public int StoreLoadOneThread()
    {
        int records = 0;
        foreach (var (info, _, _, file) in m_tables)
        {
            MasterTable table = MasterTableTypes.Create(info.Name)!;
            table.Initialize(file);
            records += table.RecordCount;
        }
        return records;
    }

    [Benchmark(Description = "real loader: read, decrypt, decode on workers, publish")]
    public int RealLoader()
    {
        // Between polls the main thread sleeps, as the game's frame pacer sleeps to each frame's deadline, and leaves
        // the four cores to the workers. The game polls once a frame, so there a load ends on the frame after its last
        // table; a poll every millisecond measures the load itself.
        IEnumerator load = MasterDB.This().Load(MasterDB.LoadType.InBinary);
        while (load.MoveNext())
            Thread.Sleep(1);
        return MasterDB.This().Unit!.RecordCount;
    }
}
