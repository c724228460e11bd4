using BenchmarkDotNet.Attributes;
using Pack.Master;
using Vorn.Engine;

namespace Vorn.Bench;

/// <summary>
/// One table keyed by two parts, loaded from its file: the baseline's keys are plain ids (the second part 0),
/// against them, (group, level) pairs of 50 levels a group, as experience curves are, and pairs of
/// equal parts. Equal ratios at each size
/// mean the pairs hash as well as ids; a mean ten times the smaller size's means the load stays linear.
/// </summary>
[MemoryDiagnoser]
public class MasterKeyBench
{
    [Params(100_000, 1_000_000)]
    public int Records;

    private byte[] m_ids = [];
    private byte[] m_pairs = [];
    private byte[] m_equal = [];

    [GlobalSetup]
    public void Setup()
    {
        Log.Enabled = false;
        var writer = new MasterFileWriter();
        MasterFixture pairs = MasterBenchData.Generate("SkillExp", typeof(long), typeof(SkillExpRecord), Records);
        m_pairs = writer.File(pairs);
        for (int n = 0; n < pairs.Records.Count; n++)
        {
            var record = pairs.Records[n];
            record[record.FindIndex(f => f.Key == "exp_id")] = new("exp_id", (long)n + 1);
            record[record.FindIndex(f => f.Key == "level")] = new("level", 0L);
        }
        m_ids = writer.File(pairs);
        for (int n = 0; n < pairs.Records.Count; n++)
        {
            var record = pairs.Records[n];
            record[record.FindIndex(f => f.Key == "level")] = new("level", (long)n + 1);
        }
        m_equal = writer.File(pairs);
    }

    private static int Load(byte[] file)
    {
        var table = new SkillExpTable();
        table.Initialize(file);
        return table.RecordCount;
    }

    [Benchmark(Baseline = true, Description = "keys (id, 0)")]
    public int IdKeys() => Load(m_ids);

    [Benchmark(Description = "keys (group, level)")]
    public int GroupLevelKeys() => Load(m_pairs);

    [Benchmark(Description = "keys (n, n)")]
    public int EqualPartKeys() => Load(m_equal);
}
