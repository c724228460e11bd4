using System.Text.Json.Nodes;
using Battle;
using Pack;

namespace Tools.Tests.Pack;

public sealed class TimelineCommandTests
{
    private static string Root => MasterCheckTests.RepoRoot();

    private static SortedDictionary<string, string> BuildFixtures() =>
        TimelineCommand.Build(Path.Combine(Root, "fixtures", "timelines"), Path.Combine(Root, "fixtures", "master"));

    [Fact]
    public void Every_built_timeline_loads_fires_its_magazines_and_closes_with_EndOrder()
    {
        var files = BuildFixtures();
        var units = JsonNode.Parse(File.ReadAllText(Path.Combine(Root, "fixtures", "master", "Unit.json")))!["records"]!.AsArray();
        // Every unit has both shots, spell cards 1 and 2 and the last word, so each has all twenty.
        Assert.Equal(units.Count * 5 * 4, files.Count);
        foreach (var (path, text) in files)
        {
            var script = TimelineFile.Read(text); // a refusal throws with its reason
            Assert.IsType<EndOrder>(script.m_ordrlist[^1]);
            var boots = script.m_ordrlist.Select(o => o.m_boot).ToList();
            Assert.True(boots.SequenceEqual(boots.Order()), path + " is not in start order");
            var magazines = script.m_ordrlist.OfType<HitCheckOrder>().Select(h => h.m_mgznid).ToList();
            Assert.True(magazines.Count > 0 && magazines[0] == 0 && magazines.SequenceEqual(magazines.Distinct().Order()), path);
        }
    }

    /// <summary>
    /// What a built timeline does disagreeing with the barrage it plays, read from the master data: for each unit's
    /// timeline, the barrage its column names, the magazines the boost level fires (magazine 0 always, magazine k
    /// from its boost count on) each resolved by one hit check, at every opponent where the magazine's range is 2
    /// and at the one target otherwise. The bullets of a magazine are its check's to count, from the same record.
    /// </summary>
    private static List<string> Disagreements(IReadOnlyDictionary<string, string> files)
    {
        JsonArray Table(string name) => JsonNode.Parse(File.ReadAllText(Path.Combine(Root, "fixtures", "master", name + ".json")))!["records"]!.AsArray();
        var shots = Table("Shot").ToDictionary(r => (int)r!["id"]!);
        var cards = Table("Spellcard").ToDictionary(r => (int)r!["id"]!);
        var owners = Table("Unit").Select(u => ((int)u!["id"]!, u)).Concat(Table("Enemy").Select(e => ((int)e!["unit_id"]!, e))).ToList();
        var columns = new Dictionary<int, string> { [1] = "shot1_id", [2] = "shot2_id", [3] = "spellcard1_id", [4] = "spellcard2_id", [7] = "spellcard5_id" };
        int Field(JsonNode record, string name) => record[name] is JsonValue v ? (int)v : 0;
        var wrong = new List<string>();
        foreach (var (path, text) in files)
        {
            var match = System.Text.RegularExpressions.Regex.Match(path, @"Units/(\d{4})/Timeline/Barrage(\d)(\d)\.asset$");
            Assert.True(match.Success, path);
            int unit = int.Parse(match.Groups[1].Value), resource = int.Parse(match.Groups[2].Value), boost = int.Parse(match.Groups[3].Value);
            // A unit's timelines serve the enemies that act as it: the first record naming a barrage decides it.
            var barrageId = owners.Where(o => o.Item1 == unit).Select(o => Field(o.Item2!, columns[resource])).First(id => id != 0);
            var barrage = resource <= 2 ? shots[barrageId]! : cards[barrageId]!;
            var expected = Enumerable.Range(0, 6)
                .Where(m => m == 0 || Field(barrage, $"magazine{m}_bullet_id") != 0 && Field(barrage, $"magazine{m}_boost_count") <= boost)
                .Select(m => $"magazine {m} at {(Field(barrage, $"magazine{m}_bullet_range") == 2 ? "all" : "one")}");
            var played = TimelineFile.Read(text).m_ordrlist.OfType<HitCheckOrder>()
                .Select(h => $"magazine {h.m_mgznid} at {(h is HitCheckAllOrder ? "all" : "one")}");
            if (!played.SequenceEqual(expected))
                wrong.Add($"{path}: plays {string.Join(", ", played)}; its barrage {barrageId} fires {string.Join(", ", expected)}");
        }
        return wrong;
    }

    [Fact]
    public void Every_built_timeline_fires_its_barrages_magazines_at_the_targets_their_ranges_name()
    {
        var files = BuildFixtures();
        Assert.Empty(Disagreements(files));
        // A spell card at every opponent and a shot at one are both among them.
        Assert.Contains(files.Values, t => t.Contains("HitCheckAllOrder"));
        Assert.Contains(files, f => f.Key.EndsWith("Barrage20.asset") && !f.Value.Contains("HitCheckAllOrder"));
    }

    [Fact]
    public void A_timeline_hitting_every_opponent_with_a_single_target_magazine_is_caught()
    {
        var files = new SortedDictionary<string, string>(BuildFixtures());
        var path = BattleScript.GetPath(101, 2, 0);
        Assert.DoesNotContain("HitCheckAllOrder", files[path]);
        files[path] = files[path].Replace("\"HitCheckOrder\"", "\"HitCheckAllOrder\"");
        var wrong = Assert.Single(Disagreements(files));
        Assert.StartsWith(path + ": plays magazine 0 at all", wrong);
    }

    [Fact]
    public void Each_unit_has_a_timeline_at_the_path_the_battle_loads()
    {
        var files = BuildFixtures();
        foreach (var resource in new[] { 1, 2, 3, 4, 7 })
        {
            for (int boost = 0; boost <= TimelineCommand.BOOST_MAX; boost++)
                Assert.True(files.ContainsKey(BattleScript.GetPath(101, resource, boost)), $"resource {resource} boost {boost}");
        }
    }

    // Shot 1001 of the fixtures: magazines 1 to 5 need boost 0, 1, 2, 3 and 3.
    [Theory]
    [InlineData(0, new[] { 0, 1 })]
    [InlineData(1, new[] { 0, 1, 2 })]
    [InlineData(2, new[] { 0, 1, 2, 3 })]
    [InlineData(3, new[] { 0, 1, 2, 3, 4, 5 })]
    public void A_boost_fires_the_magazines_whose_boost_count_it_reaches(int boost, int[] expected)
    {
        var script = TimelineFile.Read(BuildFixtures()[BattleScript.GetPath(101, 1, boost)]);
        Assert.Equal(expected, script.m_ordrlist.OfType<HitCheckOrder>().Select(h => h.m_mgznid));
    }

    [Fact]
    public void A_barrage_naming_no_record_is_refused()
    {
        var master = Directory.CreateTempSubdirectory("timelines-").FullName;
        try
        {
            foreach (var table in new[] { "Unit", "Enemy", "Shot", "Spellcard" })
                File.WriteAllText(Path.Combine(master, table + ".json"), table == "Unit"
                    ? """{"records":[{"id":7,"shot1_id":999}]}"""
                    : """{"records":[]}""");
            var ex = Assert.Throws<InvalidDataException>(() => TimelineCommand.Build(Path.Combine(Root, "fixtures", "timelines"), master));
            Assert.Contains("999", ex.Message);
        }
        finally
        {
            Directory.Delete(master, recursive: true);
        }
    }

    /// <summary>The timelines are committed built in and in the stand-in's bundle; scripts/pack-content.sh rewrites them.</summary>
    [Theory]
    [InlineData("src/Vorn.Game/Resources")]
    [InlineData("fixtures/content/assetbundle/1/timelines")]
    public void The_committed_timelines_are_what_the_shapes_build(string folder)
    {
        var files = BuildFixtures();
        var units = Path.Combine(Root, folder, "Assets", "Vorn", "Units");
        var committed = Directory.EnumerateFiles(units, "*.asset", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Path.Combine(Root, folder), f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal).ToList();
        Assert.True(committed.SequenceEqual(files.Keys), $"{folder}: the timelines differ: run scripts/pack-content.sh");
        foreach (var (path, text) in files)
            Assert.True(text == File.ReadAllText(Path.Combine(Root, folder, path)), $"{folder}/{path} is stale: run scripts/pack-content.sh");
    }
}
