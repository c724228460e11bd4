/*
 * Feeds MasterFileWriter.Plain small SkillExp tables whose key has two parts, and expects either
 * non-empty output or an InvalidDataException whose message names the repeating record.
 */
using Pack.Master;

namespace Tools.Tests.Pack;

public class MasterFileWriterTests
{
    /// <summary>
    /// With two dollar signs only {{records}} is filled in; the JSON's own single braces stay
    /// literal.
    /// </summary>
    private static MasterFixture Table(string records)
        => MasterFixture.Parse($$"""{"table": "SkillExp", "key": ["exp_id", "level"], "records": [{{records}}]}""", "SkillExp");

    [Theory]
    // Parts that swap places or equal each other are other keys; only the same pair twice repeats.
    [InlineData("""{"exp_id": 1, "level": 2}, {"exp_id": 2, "level": 1}, {"exp_id": 3, "level": 3}, {"exp_id": 0, "level": 0}""", null)]
    [InlineData("""{"exp_id": 1, "level": 2}, {"exp_id": 2, "level": 1}, {"exp_id": 1, "level": 2}""", "record 2 repeats the key")]
    public void OnlyTheSamePackedKeyTwiceIsARepeat(string records, string? error)
    {
        var fixture = Table(records);
        // The message counts records from 0: in the second case the third record, (1, 2), repeats
        // the first.
        if (error is null)
            Assert.NotEmpty(MasterFileWriter.Plain(fixture));
        else
            Assert.Contains(error, Assert.Throws<InvalidDataException>(() => MasterFileWriter.Plain(fixture)).Message);
    }
}
