/*
 * Pins the master file format from both sides: what MasterFileWriter packs, MasterMessagePack and
 * the table classes must decode to the same keys, order and values. Key derivation and key packing
 * are checked on fixed numbers and against the tool's own functions. The table tests encipher
 * plain MessagePack maps and pass them to Initialize, which reports bad input through DecodeError
 * and an empty table instead of throwing. The Plain helper and its MessagePackWriterBox write the
 * malformed maps by hand.
 */
using System.Buffers;
using CsCheck;
using MessagePack;
using Pack.Master;

namespace Vorn.Game.Tests.Master;

public class MasterCodecTests
{
    [Theory]
    // Even positions take the mask, odd ones the mask shifted left by one bit (a 9-bit value).
    [InlineData("AB", 0x80, "\u00C1\u0142")]
    [InlineData("\u00FF\u00FF\u00FF", 0x01, "\u00FE\u00FD\u00FE")]
    [InlineData("", 0x55, "")]
    public void KeyTextXorsEvenAndOddPositionsApart(string baseText, int mask, string expected)
    {
        // For "AB" and mask 0x80: 0x41 ^ 0x80 is 0xC1, then 0x42 ^ 0x100 is 0x142. An empty base
        // text gives an empty key.
        Assert.Equal(expected, MasterMessagePack.GenerateEncryptionKey(baseText, mask));
    }

    [Fact]
    public void TheBuiltInKeyMatchesWhatThePackingToolEnciphersWith()
    {
        string client = MasterMessagePack.GenerateEncryptionKey(MasterMessagePack.SECRET_KEY, MasterMessagePack.XOR);
        string tool = MasterFileWriter.DeriveKeyText(MasterFileWriter.DEFAULT_SECRET, MasterFileWriter.DEFAULT_XOR);

        Assert.Equal(tool, client);
        // The derived key holds characters above 255: only its first 16 UTF-8 bytes reach the cipher.
        Assert.Contains(client, c => c > 0xFF);
        byte[] file = MasterTestFiles.File("Race", ["id"], new { id = 1, name = "x" });
        Assert.Equal("x", MasterMessagePack.UnpackTable<int, RaceRecord>(file).Single().Value.name);
    }

    /// <summary>
    /// Each part keeps its low 31 bits, the first from bit 0 and the second from bit 32, so the
    /// result is not negative. Thus -1 becomes 2147483647 rather than spilling into the other part.
    /// </summary>
    [Theory]
    [InlineData(3, 7, (7L << 32) + 3)]
    [InlineData(-1, 0, 2147483647L)]
    [InlineData(0, -1, 2147483647L << 32)]
    [InlineData(int.MaxValue, int.MaxValue, 0x7FFFFFFF7FFFFFFFL)]
    public void TwoPartKeys(int key1, int key2, long packed)
    {
        Assert.Equal(packed, MasterTupleKey.Two(key1, key2));
    }

    /// <summary>
    /// Each part keeps its low 15 bits, from bits 0, 16 and 32. So 32768 packs like 0, and -1 like
    /// 32767: only parts from 0 to 32767 keep distinct keys.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3, 1L + (2L << 16) + (3L << 32))]
    [InlineData(32768, 0, 0, 0L)]
    [InlineData(32767, 32767, 32767, 0x7FFF7FFF7FFFL)]
    [InlineData(-1, 0, 0, 0x7FFFL)]
    public void ThreePartKeys(int key1, int key2, int key3, long packed)
    {
        Assert.Equal(packed, MasterTupleKey.Three(key1, key2, key3));
    }

    [Fact]
    public void PackedKeysKeepEveryUnlistedBitZeroAndAgreeWithTheTool()
    {
        Gen.Select(Gen.Int, Gen.Int, Gen.Int).Sample((a, b, c) =>
        {
            long two = MasterTupleKey.Two(a, b);
            long three = MasterTupleKey.Three(a, b, c);
            // The masks pick bits 31 and 63 for two parts, and bits 15, 31 and 47 upward for
            // three; a set bit there would mean that a part spilled out of its place. Returning
            // false fails the sample.
            return (two & unchecked((long)0x8000000080000000UL)) == 0
                && (two & 0x7FFFFFFF) == (a & 0x7FFFFFFF)
                && (three & unchecked((long)0xFFFF800080008000UL)) == 0
                && two == MasterFileWriter.PackTwo(a, b)
                && three == MasterFileWriter.PackThree(a, b, c);
        });
    }

    [Fact]
    public void RecordsKeepTheFileOrderWhateverTheKeys()
    {
        var table = MasterTestFiles.Table<RaceTable>(["id"],
            new { id = 5, name = "five" }, new { id = 1, name = "one" }, new { id = 3, name = "three" });

        Assert.Equal([5, 1, 3], table.ToList().Select(r => r.id));
        Assert.Equal("one", table.Find(1)?.name);
        Assert.Null(table.DecodeError);
    }

    /// <summary>
    /// In the second row key 2 ends as d in first place and 7 as y in second, then 9 and 4 follow
    /// where they first appeared.
    /// </summary>
    public static TheoryData<(int Key, string Name)[], string[]> RepeatedKeys => new()
    {
        { [(2, "a"), (7, "b"), (2, "c")], ["c", "b"] },
        // Repeats after the first one, of the same key and of another.
        { [(2, "a"), (7, "b"), (2, "c"), (9, "x"), (7, "y"), (2, "d"), (4, "z")], ["d", "y", "x", "z"] },
    };

    [Theory]
    [MemberData(nameof(RepeatedKeys))]
    public void ARepeatedKeyKeepsItsFirstPlaceAndLastRecord((int Key, string Name)[] entries, string[] order)
    {
        // Written by hand so that one map can hold the same key twice; the header counts the
        // repeats too, 7 entries for the second row though 4 records remain.
        var writer = new ArrayBufferWriter<byte>();
        var w = new MessagePackWriter(writer);
        w.WriteMapHeader(entries.Length);
        foreach (var (key, name) in entries)
        {
            w.Write(key);
            w.WriteMapHeader(2);
            w.Write("id");
            w.Write(key);
            w.Write("name");
            w.Write(name);
        }
        w.Flush();
        var table = new RaceTable();
        table.Initialize(MasterTestFiles.Enciphered(writer.WrittenSpan.ToArray(), "RaceMaster"));

        Assert.Equal(order, table.ToList().Select(r => r.name));
        // Last throws when nothing matches, so a new row must contain key 2.
        Assert.Equal(entries.Last(e => e.Key == 2).Name, table.Find(2)?.name);
        Assert.Equal(order.Length, table.RecordCount);
    }

    public static TheoryData<string, long[]> AlikeKeys => new()
    {
        { "(group, level)", Enumerable.Range(1, 2000).SelectMany(g => Enumerable.Range(1, 100).Select(l => MasterTupleKey.Two(g, l))).ToArray() },
        { "equal parts", Enumerable.Range(0, 200_000).Select(n => MasterTupleKey.Two(n, n)).ToArray() },
        { "(kind, rank, step)", Enumerable.Range(1, 60).SelectMany(a => Enumerable.Range(1, 60).SelectMany(b => Enumerable.Range(1, 60).Select(c => MasterTupleKey.Three(a, b, c)))).ToArray() },
    };

    /// <summary>Packed keys whose parts are alike spread over hash values as distinct ids would, so big tables load in linear time.</summary>
    [Theory]
    [MemberData(nameof(AlikeKeys))]
    public void PackedKeysOfAlikePartsSpreadOverTheBuckets(string what, long[] keys)
    {
        // The default hash of a long XORs its two halves, so equal parts would all hash to 0 and
        // 200,000 keys would land in one bucket. This comparer has to spread them.
        IEqualityComparer<long> comparer = MasterTupleKey.Comparer<long>()!;
        // The fullest bucket of a table sized as a dictionary would size it.
        int buckets = 262_139;
        // The cast to uint keeps the remainder from going negative. With at most 216,000 keys the
        // mean load is below one, so 16 leaves room for chance.
        int fullest = keys.GroupBy(k => (uint)comparer.GetHashCode(k) % buckets).Max(g => g.Count());

        Assert.True(fullest <= 16, $"{what}: {fullest} keys share one bucket");
        Assert.True(comparer.Equals(keys[0], keys[0]) && !comparer.Equals(keys[0], keys[1]));
    }

    /// <summary>
    /// Each row is plain MessagePack that the test enciphers properly, so deciphering succeeds and
    /// the fault is met in decoding.
    /// </summary>
    public static TheoryData<string, byte[]> BadPlainBytes => new()
    {
        { "an array", Plain(w => { w.WriteArrayHeader(1); w.Write(1); }) },
        { "a record that is a number", Plain(w => { w.WriteMapHeader(1); w.Write(1); w.Write(5); }) },
        { "a nil record", Plain(w => { w.WriteMapHeader(1); w.Write(1); w.WriteNil(); }) },
        { "a text key on an int table", Plain(w => { w.WriteMapHeader(1); w.Write("1"); w.WriteMapHeader(0); }) },
        { "a key beyond 32 bits on an int table", Plain(w => { w.WriteMapHeader(1); w.Write(1L << 40); w.WriteMapHeader(0); }) },
        { "a text in an int field", Plain(w => { w.WriteMapHeader(1); w.Write(1); w.WriteMapHeader(1); w.Write("id"); w.Write("x"); }) },
        { "a map cut short", Plain(w => { w.WriteMapHeader(2); w.Write(1); w.WriteMapHeader(0); }) },
        { "data after the map", Plain(w => { w.WriteMapHeader(0); w.Write(1); }) },
        { "nothing", [] },
    };

    // Seeded damage to a real master file, before and after its encryption: decoding never throws, and a
    // file that does not decode leaves the table empty with the reason.
    [Fact]
    public void MutatedMasterFilesDecodeWholeOrLeaveAnEmptyTable()
    {
        var fixture = MasterFixture.Parse(File.ReadAllText(Path.Combine(MasterTestFiles.FixtureFolder, "Unit.json")), "Unit");
        var plain = MasterFileWriter.Plain(fixture);
        var enciphered = new MasterFileWriter().File(fixture);
        var plainMutator = new Vorn.Tests.Mutator(1201, "\u00c0", "\u00dc\u00ff\u00ff", "\u00df\u007f\u00ff\u00ff\u00ff");
        var bytesMutator = new Vorn.Tests.Mutator(1202);
        for (int round = 0; round < 400; round++)
        {
            // Even rounds damage the plain map and then encipher it, so the damage reaches the map
            // decoder; odd rounds damage the enciphered file itself.
            var bytes = round % 2 == 0
                ? new MasterFileWriter().Encrypt(plainMutator.Mutate(plain), fixture.Marker)
                : bytesMutator.Mutate(enciphered);
            var table = new UnitTable();
            table.Initialize(bytes);
            // Some damage can still decode, such as a changed digit inside a value, so the count
            // is checked only when a reason was set.
            if (table.DecodeError is not null)
                Assert.Equal(0, table.RecordCount);
        }
    }

    [Theory]
    [MemberData(nameof(BadPlainBytes))]
    public void AFileOfTheWrongShapeLeavesAnEmptyTableWithTheReason(string what, byte[] plain)
    {
        var table = new RaceTable();
        table.Initialize(MasterTestFiles.Enciphered(plain, "RaceMaster"));

        Assert.True(table.RecordCount == 0, what);
        Assert.Empty(table.ToList());
        Assert.StartsWith("Master Error Race : ", table.DecodeError);
    }

    [Fact]
    public void UnknownFieldsAreSkippedAndMissingOnesStayDefault()
    {
        var table = MasterTestFiles.Table<RaceTable>(["id"], new { id = 4, colour = "red", extra = 2.5f });

        RaceRecord race = Assert.Single(table.ToList());
        Assert.Equal(4, race.id);
        Assert.Null(race.name);
    }

    [Fact]
    public void IntegersReadIntoFloatFields()
    {
        // Keyed by trust_rank, not id. The anonymous object holds growth_rate as the int 3 while
        // the test expects a float, so the value has to be converted on the way.
        var table = MasterTestFiles.Table<UnitTrustGrowthTable>(["trust_rank"],
            new { id = 1, trust_rank = 1, trust_upper_limit = 10, growth_rate = 3 });

        Assert.Equal(3f, table.Find(1)!.growth_rate);
    }

    private static byte[] Plain(Action<MessagePackWriterBox> write)
    {
        var buffer = new ArrayBufferWriter<byte>();
        var box = new MessagePackWriterBox(buffer);
        write(box);
        return box.Finish();
    }

    /// <summary>A writer that can be captured by a lambda (the MessagePack writer is a ref struct).</summary>
    public sealed class MessagePackWriterBox(ArrayBufferWriter<byte> buffer)
    {
        private readonly List<MessagePackWriterAction> m_steps = new();

        /// <summary>
        /// The writer goes by ref because it is a struct that tracks its place in the buffer; a
        /// copy would lose the progress of each step. Action cannot pass its argument that way.
        /// </summary>
        public delegate void MessagePackWriterAction(ref MessagePackWriter writer);

        public void WriteMapHeader(int n) => m_steps.Add((ref MessagePackWriter w) => w.WriteMapHeader(n));
        public void WriteArrayHeader(int n) => m_steps.Add((ref MessagePackWriter w) => w.WriteArrayHeader(n));
        public void Write(int v) => m_steps.Add((ref MessagePackWriter w) => w.Write(v));
        public void Write(long v) => m_steps.Add((ref MessagePackWriter w) => w.Write(v));
        public void Write(string v) => m_steps.Add((ref MessagePackWriter w) => w.Write(v));
        public void WriteNil() => m_steps.Add((ref MessagePackWriter w) => w.WriteNil());

        /// <summary>
        /// Replays the steps in call order on one writer. Call it once per box: a second call would
        /// append the same steps to the shared buffer and return both runs.
        /// </summary>
        public byte[] Finish()
        {
            var writer = new MessagePackWriter(buffer);
            foreach (MessagePackWriterAction step in m_steps)
            {
                step(ref writer);
            }
            // Bytes may sit uncommitted in the writer until Flush, so WrittenSpan must be read
            // after it.
            writer.Flush();
            return buffer.WrittenSpan.ToArray();
        }
    }
}
