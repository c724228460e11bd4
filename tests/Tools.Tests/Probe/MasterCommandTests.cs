/*
 * Tests the probe's stats and dump commands on master tables. The constructor packs the JSON
 * fixtures into a folder of its own for each test, the Run helper points the command there with
 * --dir, and Dispose removes the folder. One test leaves --dir out to read the set built into the
 * app instead.
 */
using Pack.Master;
using Probe;
using Vorn.Engine;

namespace Tools.Tests.Probe;

/// <summary>
/// xUnit runs the tests of one collection one after another, so those sharing the Engine collection
/// do not overlap.
/// </summary>
[Collection("Engine")]
public sealed class MasterCommandTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time WriteAll
    /// packs the tables.
    /// </summary>
    private readonly HeadlessHost m_host = new();
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "vorn-probe-master-" + Guid.NewGuid().ToString("N"));

    public MasterCommandTests()
    {
        MasterCommand.WriteAll(new MasterFileWriter(), FixtureFolder(), [m_folder]);
    }

    public void Dispose()
    {
        m_host.Dispose();
        Directory.Delete(m_folder, recursive: true);
    }

    private static string FixtureFolder()
    {
        // The tests run from a build output folder, so the search climbs from there until a parent
        // holds fixtures/master, and throws at the root if none does.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "fixtures", "master");
            if (Directory.Exists(candidate))
                return candidate;
        }
        throw new DirectoryNotFoundException("fixtures/master");
    }

    private (int Code, string Output) Run(params string[] args)
    {
        var output = new StringWriter();
        int code = MasterCommands.Run(ProbeArgs.Parse([.. args, "--dir", m_folder]), output);
        return (code, output.ToString().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void Stats_lists_every_table_in_load_order_with_its_records()
    {
        var (code, text) = Run("stats");

        Assert.Equal(0, code);
        string[] lines = text.TrimEnd('\n').Split('\n');
        // That is 106 table lines and the closing summary, which lines[..106] leaves out below.
        Assert.Equal(107, lines.Length);
        Assert.Equal(MasterCatalog.Tables.Select(t => t.Name), lines[..106].Select(l => l.Split(' ')[0]));
        // A Unit line must end in 12, its record count in the fixtures.
        Assert.Contains(lines, l => l.StartsWith("Unit ", StringComparison.Ordinal) && l.EndsWith(" 12", StringComparison.Ordinal));
        Assert.StartsWith("106 tables, ", lines[106]);
    }

    [Fact]
    public void Stats_without_a_folder_reads_the_apps_built_in_set()
    {
        // The Run helper would add --dir, so this test calls the command directly.
        var output = new StringWriter();
        Assert.Equal(0, MasterCommands.Run(ProbeArgs.Parse(["stats"]), output));
        Assert.Contains("106 tables, ", output.ToString());
        Assert.DoesNotContain(" -\n", output.ToString().ReplaceLineEndings("\n"));
    }

    /// <summary>
    /// A key of several parts is one argument joined by commas, as in 2,3 for UnitExp.
    /// </summary>
    [Theory]
    [InlineData("Unit", "101", "\"name\": \"雪凜\"")]
    [InlineData("UnitExp", "2,3", "\"exp\": 450")]
    [InlineData("Setting", "TEAM_MAX", "\"value\": \"5\"")]
    public void Dump_prints_one_record_as_json(string table, string key, string fragment)
    {
        var (code, text) = Run("dump", table, key);

        Assert.Equal(0, code);
        Assert.Contains(fragment, text);
        Assert.StartsWith("{\n  \"", text);
    }

    [Theory]
    [InlineData("Unit", "999")]
    [InlineData("NoSuchTable", "1")]
    public void Dump_of_a_missing_record_or_table_fails(string table, string key)
    {
        Assert.NotEqual(0, Run("dump", table, key).Code);
    }
}
