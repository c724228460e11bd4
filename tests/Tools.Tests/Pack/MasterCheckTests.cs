/*
 * Tests the check that references between master tables point at existing records. One test loads
 * the real fixture tables and expects no report; the others build tiny tables in memory through
 * Table and compare the exact report lines. RepoRoot is also used by other test classes to find
 * the fixtures.
 */
using Pack.Master;

namespace Tools.Tests.Pack;

public class MasterCheckTests
{
    /// <summary>
    /// key and records are pasted into the JSON as they are, so key names must come with their
    /// quotes and records as comma-separated objects.
    /// </summary>
    private static MasterFixture Table(string name, string key, string records)
        => MasterFixture.Parse($$"""{"table": "{{name}}", "key": [{{key}}], "records": [{{records}}]}""", name);

    /// <summary>
    /// Tables are keyed by name, so passing two with the same name throws before the check runs.
    /// </summary>
    private static List<string> Check(params MasterFixture[] tables)
        => MasterCheck.Check(tables.ToDictionary(t => t.Table));

    [Fact]
    public void TheFixtureWorldHasNoReferenceToAMissingRecord()
    {
        string folder = Path.Combine(RepoRoot(), "fixtures", "master");
        Dictionary<string, MasterFixture> tables = MasterCheck.Load(folder);

        // The exact count guards against an incomplete load that would pass with nothing to
        // report; adding or removing a fixture table means changing it.
        Assert.Equal(106, tables.Count);
        Assert.Empty(MasterCheck.Check(tables));
    }

    [Fact]
    public void EachKindOfReferenceToAMissingRecordIsReported()
    {
        // References that resolve sit next to ones that do not, to show that the former stay
        // silent. An event_id of 0, a jump_type of 2 with id 99 and a param that is a plain list
        // give no report either.
        var missing = Check(
            Table("Object", "\"id\"", """{"id": 0}, {"id": 12}"""),
            Table("Item", "\"id\"", """{"id": 5}"""),
            Table("Chapter", "\"id\"", """{"id": 1, "event_id": 0}"""),
            Table("Section", "\"id\"", """{"id": 11, "chapter_id": 1}, {"id": 12, "chapter_id": 2}"""),
            // An object triple: type 12 names an item.
            Table("BattleDrop", "\"id\"", """{"id": 1, "object_type": 12, "object_id": 5}, {"id": 2, "object_type": 12, "object_id": 6}, {"id": 3, "object_type": 40, "object_id": 1}"""),
            // A kind field that picks the table: jump type 4 names a section.
            Table("HomeBanner", "\"id\"", """{"id": 1, "jump_type": 4, "jump_id": 11}, {"id": 2, "jump_type": 4, "jump_id": 13}, {"id": 3, "jump_type": 2, "jump_id": 99}"""),
            // A parameter text whose member names name sections.
            Table("Event", "\"id\"", """{"id": 1, "param": "{\"section_list\": {\"11\": 2, \"14\": 3}}"}, {"id": 2, "param": "[1]"}"""));

        // Reports are ordered by table name, not by the order in which the tables were passed. For
        // BattleDrop 3 the unknown type 40 is reported, and its object_id gets no line of its own.
        Assert.Equal(
            [
                "BattleDrop[2].object_id = 6 (object_type 12): no Item with id 6",
                "BattleDrop[3].object_type = 40: no Object with id 40",
                "Event[1].param section_list 14: no Section with id 14",
                "HomeBanner[2].jump_id = 13 (jump_type 4): no Section with id 13",
                "Section[12].chapter_id = 2: no Chapter with id 2",
            ],
            missing);
    }

    [Fact]
    public void AnIdOfZeroOrLessIsNoReferenceAndAGroupNeedsOneMatchingRecord()
    {
        // Picture 1 finds a PictureActualize record with type 1 and rare 2, although that table's
        // key also has spec_actualize. Picture 2 needs (2, 2) and finds none. Both find rare 2 in
        // PicturePotentialLimitbreak, so one line remains.
        var missing = Check(
            Table("Battle", "\"id\"", """{"id": 1, "wave1_enemy1_id": 0, "wave1_enemy2_id": -1, "drop_group1_id": 0}"""),
            Table("PictureActualize", "\"picture_type\", \"rare\", \"spec_actualize\"",
                """{"id": 1, "picture_type": 1, "rare": 2, "spec_actualize": 1}"""),
            Table("PicturePotentialLimitbreak", "\"rare\", \"potential_limitbreak\"", """{"id": 1, "rare": 2, "potential_limitbreak": 0}"""),
            Table("Picture", "\"id\"", """{"id": 1, "type": 1, "rare": 2}, {"id": 2, "type": 2, "rare": 2}"""));

        Assert.Equal(["Picture[2].(type, rare) = (2, 2): no PictureActualize with (picture_type, rare) (2, 2)"], missing);
    }

    /// <summary>
    /// Climbs from the folder of the test binaries until a folder holds the solution file, so the
    /// tests do not depend on the working directory. Reaching the drive's root without finding it
    /// throws.
    /// </summary>
    internal static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vorn.sln")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("no Vorn.sln above the test folder");
    }
}
