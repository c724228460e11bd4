using BenchmarkDotNet.Attributes;
using MessagePack;
using Vorn.Engine;

namespace Vorn.Bench;

/// <summary>
/// Decoding one MessagePack map of 50,000 small records (key to record, records as maps by member name), every side
/// with the engine's options (the same resolver, data treated as untrusted). The baseline is the library's plain
/// Deserialize into a dictionary on the calling thread; against it, the engine's file-order map on the calling
/// thread, and the same on a worker task as the game runs it.
/// </summary>
[MemoryDiagnoser]
public class MessagePackDecodeBench
{
    public class SmallRecord
    {
        public int id;
        public int group_id;
        public string? name;
        public float rate;
        public long value;
    }

    private byte[] _bytes = [];

    [GlobalSetup]
    public void Setup()
    {
        var map = new OrderedDictionary<int, SmallRecord>();
        for (int i = 0; i < 50_000; i++)
        {
            int key = (i * 7919) % 50_000 + 1;
            map[key] = new SmallRecord { id = key, group_id = key % 17, name = "record " + key, rate = key * 0.5f, value = key * 1000L };
        }
        _bytes = MessagePackData.Serialize(map);
    }

    [Benchmark(Baseline = true, Description = "Deserialize<Dictionary>, calling thread")]
    public Dictionary<int, SmallRecord> PlainDeserialize() =>
        MessagePackSerializer.Deserialize<Dictionary<int, SmallRecord>>(_bytes, MessagePackData.Options);

    [Benchmark(Description = "file-order map, calling thread")]
    public OrderedDictionary<int, SmallRecord> OrderedMap() =>
        MessagePackData.Deserialize<OrderedDictionary<int, SmallRecord>>(_bytes);

    [Benchmark(Description = "file-order map, worker task")]
    public OrderedDictionary<int, SmallRecord> WorkerTaskOrderedMap()
    {
        var work = MessagePackData.DeserializeOnWorker<OrderedDictionary<int, SmallRecord>>(_bytes);
        // The main thread polls once a frame in the game; here it waits for the task itself.
        work.Task.Wait();
        return work.Result;
    }
}
