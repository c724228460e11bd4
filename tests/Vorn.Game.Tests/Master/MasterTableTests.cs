/*
 * Checks what the shared table lookups return and what they report. A key lookup that finds
 * nothing returns null and logs an error and a data log call, unless the key reads as zero, while
 * predicate scans miss silently. Race, Exp and Text each build a fresh one-row table, and
 * MasterTestScope supplies the captured error lines and data log calls to compare.
 */
namespace Vorn.Game.Tests.Master;

[Collection("Engine")]
public class MasterTableTests
{
    /// <summary>
    /// Compared with the logged line character for character, so it must match the reported wording
    /// exactly.
    /// </summary>
    private const string MISS = "Find Masetr Error.  Table:{0}, type:{1}, val:{2}";

    /// <summary>
    /// Lookups are wrapped in functions so that they run inside the test, after its scope has
    /// cleared the logs.
    /// </summary>
    public static TheoryData<string, Func<bool>, string?> Misses => new()
    {
        // An int key 0 is "none": silent. Any other missing key reports.
        { "int 0", () => Race().Find(0) is null, null },
        { "int 5", () => Race().Find(5) is null, string.Format(MISS, "RaceTable", "Int32", "5") },
        { "int -3", () => Race().Find(-3) is null, string.Format(MISS, "RaceTable", "Int32", "-3") },
        { "long 0", () => Exp().Find(0L) is null, null },
        // A long key beyond 32 bits does not read as an int, so it always reports.
        { "long 2^32", () => Exp().Find(4294967296L) is null, string.Format(MISS, "UnitExpTable", "Int64", "4294967296") },
        { "text 0", () => Text().Find("0") is null, null },
        { "text QUEST_TITLE", () => Text().Find("QUEST_TITLE") is null, string.Format(MISS, "CommonStringTable", "String", "QUEST_TITLE") },
        { "text blank-padded 0", () => Text().Find(" 0 ") is null, null },
        { "text 00", () => Text().Find("00") is null, null },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void AMissReportsUnlessTheKeyReadsAsZero(string what, Func<bool> miss, string? line)
    {
        using var scope = new MasterTestScope();

        Assert.True(miss(), what);

        if (line is null)
        {
            Assert.Empty(scope.ErrorLines);
            Assert.Empty(scope.DataLogCalls);
        }
        else
        {
            // Both lists are compared whole, so a miss must report once to each log, with the same
            // text.
            Assert.Equal([line], scope.ErrorLines);
            Assert.Equal([$"AppError({line}, 1004)"], scope.DataLogCalls);
        }
    }

    [Fact]
    public void HitsAndPredicateLookupsAreSilent()
    {
        using var scope = new MasterTestScope();
        RaceTable races = Race();

        Assert.Equal("one", races.Find(1)?.name);
        Assert.Null(races.Find(r => r.id == 99));
        Assert.Empty(races.FindAll(r => r.id == 99));
        Assert.Equal(0, races.FindCount(r => r.id == 99));
        Assert.Empty(scope.ErrorLines);
        Assert.Empty(scope.DataLogCalls);
    }

    [Fact]
    public void ScansRunInFileOrder()
    {
        // The ids 9, 2, 4 are not sorted: a scan in key order would find 4 before 9 for the name
        // "b".
        RaceTable races = MasterTestFiles.Table<RaceTable>(["id"],
            new { id = 9, name = "b" }, new { id = 2, name = "a" }, new { id = 4, name = "b" });

        Assert.Equal(9, races.Find(r => r.name == "b")!.id);
        Assert.Equal([9, 4], races.FindAll(r => r.name == "b").Select(r => r.id));
        Assert.Equal(2, races.FindCount(r => r.name == "b"));
        Assert.Equal(3, races.RecordCount);
        // ToList and FindAll hand out new lists: changing them leaves the table alone.
        races.ToList().Clear();
        Assert.Equal(3, races.ToList().Count);
    }

    [Fact]
    public void ADamagedTableIsEmptyAndMissesReport()
    {
        using var scope = new MasterTestScope();
        var races = new RaceTable();
        // Three bytes are no valid file. Loading them must not throw, and the load and the missed
        // lookup together may make just one data log call.
        races.Initialize([1, 2, 3]);

        Assert.Equal(0, races.RecordCount);
        Assert.Empty(races.ToList());
        Assert.Null(races.Find(1));
        Assert.Single(scope.DataLogCalls);
    }

    private static RaceTable Race() => MasterTestFiles.Table<RaceTable>(["id"], new { id = 1, name = "one" });

    /// <summary>
    /// Two key parts are packed into one long key, hence Int64 in the expected report.
    /// </summary>
    private static UnitExpTable Exp() => MasterTestFiles.Table<UnitExpTable>(["exp_id", "level"], new { id = 1, exp_id = 1, level = 1 });

    private static CommonStringTable Text() => MasterTestFiles.Table<CommonStringTable>(["text_key"], new { text_key = "HOME", japanese_value = "家" });
}
