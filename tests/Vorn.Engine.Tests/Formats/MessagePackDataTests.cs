/*
 * Checks how `MessagePackData` turns plain classes and ordered maps into MessagePack and back.
 * Records are written as maps keyed by field name, and maps keep the order of their entries.
 * Decoding can also run on a worker, whose handle offers the result or the error and can be
 * yielded from a routine. The last class needs a `HeadlessHost` to drive that routine; the others
 * call the serializer directly.
 */
using MessagePack;
using Vorn.Engine;

namespace Vorn.Engine.Tests.Formats;

public class MessagePackDataTests
{
    public class Record
    {
        public int id;
        public long stamp;
        public float rate;
        public string? name;
        public List<int> list = [];
        /// <summary>
        /// A computed property, here to show that it is not written: the names read back below do
        /// not include it.
        /// </summary>
        public int Doubled => id * 2;
    }

    [Fact]
    public void Records_are_maps_by_member_name_and_round_trip()
    {
        // 1L << 50 does not fit in an `int`, so a stamp cut to 32 bits would show, and the name
        // checks text outside ASCII.
        var bytes = MessagePackData.Serialize(new Record { id = 3, stamp = 1L << 50, rate = 0.25f, name = "名", list = [1, 2] });

        var reader = new MessagePackReader(bytes);
        int members = reader.ReadMapHeader();
        var names = new List<string?>();
        for (int i = 0; i < members; i++)
        {
            names.Add(reader.ReadString());
            // Each entry is a name followed by its value, so the value has to be skipped before
            // the next name can be read.
            reader.Skip();
        }
        Assert.Equal(["id", "stamp", "rate", "name", "list"], names); // fields only, in declaration order

        var copy = MessagePackData.Deserialize<Record>(bytes);
        Assert.Equal((3, 1L << 50, 0.25f, "名"), (copy.id, copy.stamp, copy.rate, copy.name));
        Assert.Equal([1, 2], copy.list);
    }

    [Fact]
    public void Maps_members_missing_or_unknown_to_the_record_are_tolerated()
    {
        // Written with the library's own serializer to get a map that no `Record` would produce:
        // one known name, one unknown, and the rest missing.
        var bytes = MessagePackSerializer.Serialize(new Dictionary<string, object> { ["name"] = "x", ["other"] = 5 });
        var record = MessagePackData.Deserialize<Record>(bytes);
        Assert.Equal("x", record.name);
        Assert.Equal(0, record.id);
    }

    [Fact]
    public void An_ordered_map_keeps_its_entries_in_file_order()
    {
        // The keys 5, 1, 3 run neither up nor down, so sorting in either direction would show.
        var source = new OrderedDictionary<int, Record> { [5] = new() { id = 5 }, [1] = new() { id = 1 }, [3] = new() { id = 3 } };
        var bytes = MessagePackData.Serialize(source);

        var map = MessagePackData.Deserialize<OrderedDictionary<int, Record>>(bytes);

        Assert.Equal([5, 1, 3], map.Keys);
        Assert.Equal([5, 1, 3], map.Values.Select(r => r.id));
    }

    [Fact]
    public void Text_keyed_maps_keep_their_order_too()
    {
        var bytes = MessagePackData.Serialize(new OrderedDictionary<string, int> { ["b"] = 1, ["a"] = 2 });
        Assert.Equal(["b", "a"], MessagePackData.Deserialize<OrderedDictionary<string, int>>(bytes).Keys);
    }

    [Fact]
    public async Task Worker_decode_hands_back_the_result_or_the_failure()
    {
        var map = new OrderedDictionary<long, Record>();
        // Filled from 1000 down to 1, so a decode that sorted the keys would not match.
        for (long i = 1000; i > 0; i--) map[i] = new Record { id = (int)i };
        var good = MessagePackData.DeserializeOnWorker<OrderedDictionary<long, Record>>(MessagePackData.Serialize(map));
        // The bytes announce a map with one entry and give the key 1, but end before its value.
        var bad = MessagePackData.DeserializeOnWorker<OrderedDictionary<long, Record>>([0x81, 0x01]);

        // The empty continuation completes even when the decode fails, so the await does not throw
        // before the assertions run.
        await Task.WhenAll(good.Task, bad.Task.ContinueWith(_ => { }));

        Assert.True(good.Succeeded);
        Assert.Equal(map.Keys, good.Result.Keys);
        Assert.True(bad.IsDone);
        Assert.False(bad.Succeeded);
        Assert.IsType<MessagePackSerializationException>(bad.Error);
        // Reading the result of a failed decode throws, so callers need to check `Succeeded`
        // first.
        Assert.Throws<InvalidOperationException>(() => bad.Result);
    }
}

[Collection("Engine")]
public sealed class WorkerDecodeRoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Host : Behaviour { }

    [Fact]
    public void A_routine_waits_on_a_worker_decode_and_reads_the_result_on_the_main_thread()
    {
        var bytes = MessagePackData.Serialize(new OrderedDictionary<string, int> { ["z"] = 1, ["a"] = 2 });
        var host = SceneObject.Spawn("H").AddComponent<Host>();
        List<string>? keys = null;
        int? thread = null;
        host.StartRoutine(Run());

        // The decode finishes on another thread, so the host keeps running until the routine has
        // stored the keys.
        Assert.True(_host.RunUntilReal(() => keys != null));
        Assert.Equal(["z", "a"], keys);
        // The test's own thread drives the host, so equal ids mean the routine resumed there and
        // not on the worker.
        Assert.Equal(Environment.CurrentManagedThreadId, thread);

        System.Collections.IEnumerator Run()
        {
            var work = MessagePackData.DeserializeOnWorker<OrderedDictionary<string, int>>(bytes);
            yield return work;
            thread = Environment.CurrentManagedThreadId;
            // Set last, because a non-null `keys` is what ends the wait above.
            keys = work.Result.Keys.ToList();
        }
    }
}
