/*
 * Checks the unit stat calculator, UnitStatus, in two ways. The first class loads fixture master
 * data and compares full result rows with a tab-separated file of expected integers, using a new
 * calculator per row and then one kept per unit. The second publishes a few small master tables
 * through Tables, so that expected numbers can be worked out by hand, and tests one rule at a
 * time, ending with a unit's own Status after the unit, the master or the clock has changed.
 * MasterDB is shared static state: constructors prepare it, Dispose clears it, and tables must be
 * published before a calculator is updated.
 */
using System.Globalization;
using Vorn.Game.Tests.Master;

namespace Vorn.Game.Tests.UserModel;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because MasterDB
/// and the engine are reached through static state that parallel tests would overwrite.
/// </summary>
[Collection("Engine")]
public class UnitStatusGoldenTests : IDisposable
{
    public UnitStatusGoldenTests()
    {
        // The engine is reset before the fixture is loaded, so the goldens are worked out from the
        // fixture's tables and not from what an earlier test published.
        Vorn.Engine.EngineTestReset.ResetAll();
        FixtureMaster.Load();
    }

    public void Dispose() => MasterDB.Reset();

    /// <summary>
    /// Skips the header line and blank lines and reads the other lines as tab-separated integers.
    /// Columns 0 to 17 are inputs and columns 18 to 32 are the expected results; a cell that is not
    /// an int makes int.Parse throw, which fails the test.
    /// </summary>
    private static IEnumerable<int[]> Goldens()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "Data", "Stats", "unit-status-goldens.tsv");
        return File.ReadLines(path).Skip(1).Where(l => l.Length > 0)
            .Select(l => l.Split('\t').Select(t => int.Parse(t, CultureInfo.InvariantCulture)).ToArray());
    }

    /// <summary>
    /// The order of these 15 values is the order of the golden columns from 18 on. The comparison
    /// goes by position, so a getter moved here needs its column moved as well.
    /// </summary>
    private static int[] Results(UnitStatus s) =>
    [
        s.GetLifePoint(), s.GetYangAttack(), s.GetYangDefense(), s.GetYinAttack(), s.GetYinDefense(), s.GetSpeed(),
        s.GetPower(), s.GetCost(), s.GetLevelMax(),
        s.GetSpecActualizeLimitLifePoint(), s.GetSpecActualizeLimitYangAttack(), s.GetSpecActualizeLimitYangDefense(),
        s.GetSpecActualizeLimitYinAttack(), s.GetSpecActualizeLimitYinDefense(), s.GetSpecActualizeLimitSpeed(),
    ];

    /// <summary>
    /// Column 0 is the unit id and goes to the constructor; columns 1 to 17 go to Update in its
    /// parameter order: level, limitbreak, two more grades, trust, six stat bonuses, then six rank
    /// slots.
    /// </summary>
    private static void Feed(UnitStatus s, int[] g) =>
        s.Update(g[1], g[2], g[3], g[4], g[5], g[6], g[7], g[8], g[9], g[10], g[11], g[12], g[13], g[14], g[15], g[16], g[17]);

    [Fact]
    public void A_fresh_calculator_matches_the_independent_single_precision_goldens()
    {
        // Mismatches are gathered and asserted once at the end, so one run lists the inputs of all
        // failing rows instead of stopping at the first.
        var failures = new List<string>();
        foreach (var g in Goldens())
        {
            var status = new UnitStatus(g[0]);
            Feed(status, g);
            var expected = g[18..];
            var actual = Results(status);
            if (!expected.SequenceEqual(actual))
                failures.Add(string.Join(" ", g[..18]) + ": expected " + string.Join(" ", expected) + ", got " + string.Join(" ", actual));
        }
        Assert.Empty(failures);
    }

    // The calculator keeps its last inputs and recomputes only what changed; fed the cases one after
    // another it must still land on every golden.
    [Fact]
    public void One_calculator_per_unit_fed_the_cases_in_turn_matches_every_golden()
    {
        // Keyed by unit id, because the id is fixed when the calculator is constructed. A unit's
        // later rows therefore reach a calculator that still holds the inputs and results of its
        // previous row.
        var calculators = new Dictionary<int, UnitStatus>();
        foreach (var g in Goldens())
        {
            if (!calculators.TryGetValue(g[0], out var status))
                calculators[g[0]] = status = new UnitStatus(g[0]);
            Feed(status, g);
            // The results are read after each Feed, so a value left over from the previous row
            // shows up at the row where it goes stale.
            Assert.Equal(g[18..], Results(status));
        }
    }
}

[Collection("Engine")]
public class UnitStatusRuleTests : IDisposable
{
    public UnitStatusRuleTests()
    {
        Vorn.Engine.EngineTestReset.ResetAll();
        // Starts from an empty master, because these tests publish the tables they need through
        // Tables.
        MasterDB.Reset();
    }

    public void Dispose() => MasterDB.Reset();

    /// <summary>
    /// Builds a table from anonymous records, whose property names stand for the columns, and
    /// publishes it under the table's own name. The key lists the columns that identify a row.
    /// </summary>
    private static void Publish<T>(string[] key, params object[] records) where T : MasterTable, new()
    {
        var table = MasterTestFiles.Table<T>(key, records);
        MasterDB.This().Publish(table.TableName, table);
    }

    /// <summary>One unit with the given bases and a small set of growth tables whose rates are given.</summary>
    private static void Tables(int lifePoint, float levelRate, float levelMaxRate, float rankRate, float slotRate,
        (string Key, string Value)[]? settings = null, int speed = 300)
    {
        // Unit 2 grows on the same tables from other bases.
        Publish<UnitTable>(["id"], UnitRow(1, lifePoint, 2000, speed), UnitRow(2, 12000, 2500, speed));
        // Both levels share the growth rate but differ in the limit rate: 5 at level 1 and
        // levelMaxRate at level 2, the highest level here. A result built on 5 would show that the
        // limit was taken from the wrong row.
        Publish<UnitExpTable>(["exp_id", "level"],
            new { id = 1, exp_id = 1, level = 1, exp = 0, growth_rate = levelRate, spec_actualize_limit_rate = 5f },
            new { id = 2, exp_id = 1, level = 2, exp = 10, growth_rate = levelRate, spec_actualize_limit_rate = levelMaxRate });
        Publish<UnitRankPromoteGrowthTable>(["rank"],
            new { id = 1, rank = 1, level_lower_limit = 0, consume_gold = 0, characteristic_count_max = 0, skill_count_max = 0, growth_rate = rankRate, slot_set_add_growth_rate = slotRate });
        Publish<UnitLevelLimitbreakGrowthTable>(["level_limitbreak"],
            new { id = 1, level_limitbreak = 0, level_lower_limit = 0, consume_same_unit_count = 0, consume_gold = 0, level_max = 10, use_spellcard_count_max = 0, growth_rate = 0f });
        Publish<UnitRareAwakenGrowthTable>(["rare"], new { id = 1, rare = 1, consume_piece = 0, spellcard_level = 0, growth_rate = 0f });
        // Trust up to 100 belongs to rank 1, which adds nothing, and trust up to 1000 to rank 2,
        // which adds a rate of 10. Crossing 100 is thus visible in the stats.
        Publish<UnitTrustGrowthTable>(["trust_rank"],
            new { id = 1, trust_rank = 1, trust_upper_limit = 100, growth_rate = 0f, description = "" },
            new { id = 2, trust_rank = 2, trust_upper_limit = 1000, growth_rate = 10f, description = "" });
        Publish<UnitPhantasmCostTable>(["rare", "level_limitbreak"], new { id = 1, rare = 1, level_limitbreak = 0, phantasm_cost = 7 });
        // Without settings the table is still published, only with no rows, so the calculator has
        // to manage without the setting keys.
        var rows = (settings ?? []).Select(s => (object)new { key = s.Key, value = s.Value, description = "" }).ToArray();
        Publish<SettingTable>(["key"], rows);
    }

    /// <summary>
    /// Only the id, life point, yang attack and speed vary; the other stats are fixed. The exp_id
    /// of 1 must match the rows of the exp table in Tables, since that links a unit to its growth.
    /// </summary>
    private static object UnitRow(int id, int lifePoint, int yangAttack, int speed) => new
    {
        id, name = "u", alias_name = "", short_name = "", person_id = 0, album_id = 0, role = 0, exp_id = 1,
        life_point = lifePoint, yang_attack = yangAttack, yang_defense = 1800, yin_attack = 1600, yin_defense = 1400, speed,
        shot1_id = 0, shot2_id = 0, spellcard1_id = 0, spellcard2_id = 0, spellcard3_id = 0, spellcard4_id = 0, spellcard5_id = 0,
        skill1_id = 0, skill2_id = 0, skill3_id = 0, resist_id = 0, characteristic_id = 0, ability_id = 0, recycle_id = 0,
        default_costume_id = 0, drop_text = "",
    };

    private static int[] Stats(UnitStatus s) =>
        [s.GetLifePoint(), s.GetYangAttack(), s.GetYangDefense(), s.GetYinAttack(), s.GetYinDefense(), s.GetSpeed()];

    /// <summary>
    /// With 0, 1, 0 the level-1 base equals the master value, leaving no range between the two for
    /// growth rates to work on. The rates of 30, 20 and 5 and the six set slots therefore add
    /// nothing, and life is just 9000 + 1 = 9001, speed 300 + 6 = 306.
    /// </summary>
    [Fact]
    public void With_settings_0_1_0_the_level_one_base_is_the_master_value_and_stats_are_master_plus_bonus()
    {
        Tables(9000, 30f, 20f, 5f, 1f,
        [
            ("UNIT_LIFE_POINT_CALC_VALUE_1", "0"), ("UNIT_LIFE_POINT_CALC_VALUE_2", "1"), ("UNIT_LIFE_POINT_CALC_VALUE_3", "0"),
            ("UNIT_STATUS_CALC_VALUE_1", "0"), ("UNIT_STATUS_CALC_VALUE_2", "1"), ("UNIT_STATUS_CALC_VALUE_3", "0"),
        ]);
        var status = new UnitStatus(1);
        status.Update(2, 0, 1, 1, 0, 1, 2, 3, 4, 5, 6, 1, 1, 1, 1, 1, 1);
        Assert.Equal([9001, 2002, 1803, 1604, 1405, 306], Stats(status));
        // The cost of 7 and the level maximum of 10 come straight from the rows for limitbreak 0.
        Assert.Equal(7, status.GetCost());
        Assert.Equal(10, status.GetLevelMax());
    }

    [Fact]
    public void The_worked_life_point_example_holds()
    {
        // Base 10000; settings 1000, 9, 0 give the level-1 base ceil(9000 / 9) + 0 = 1000.
        Tables(10000, 20f, 10f, 20f, 0f,
        [
            ("UNIT_LIFE_POINT_CALC_VALUE_1", "1000"), ("UNIT_LIFE_POINT_CALC_VALUE_2", "9"), ("UNIT_LIFE_POINT_CALC_VALUE_3", "0"),
        ]);
        var status = new UnitStatus(1);
        // Level 1 rate 20 + rank 20 + level-max rate 10 = 50; range 9000: cap 900, grown 4500.
        status.Update(1, 0, 1, 1, 0, 7, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0);
        // The 900 is 10 percent of the 9000 range, with the 10 taken from the level 2 row although
        // the unit is level 1. It is subtracted while the same 10 also counts in the growth, so
        // the total is 4607 and the bonus of 7 fills part of the gap up to the cap.
        Assert.Equal(7 - 900 + 1000 + 4500, status.GetLifePoint());
    }

    [Fact]
    public void Raising_one_bonus_changes_that_stat_and_the_power_only()
    {
        Tables(9000, 30f, 20f, 5f, 1f);
        var status = new UnitStatus(1);
        status.Update(2, 0, 1, 1, 0);
        var before = Stats(status);
        int power = status.GetPower();
        int cap = status.GetSpecActualizeLimitYinAttack();
        // The ninth argument is the fourth bonus, yin attack, which is index 3 in Stats. The same
        // calculator is updated again, so this also covers a recomputation from kept inputs.
        status.Update(2, 0, 1, 1, 0, 0, 0, 0, 50, 0, 0, 0, 0, 0, 0, 0, 0);
        var after = Stats(status);
        Assert.Equal(before[3] + 50, after[3]);
        Assert.Equal(before.Where((_, i) => i != 3), after.Where((_, i) => i != 3));
        // Power moves by the same 50 as the stat, while the limit stays put because it depends on
        // the master and not on the bonus given.
        Assert.Equal(power + 50, status.GetPower());
        Assert.Equal(cap, status.GetSpecActualizeLimitYinAttack());
    }

    [Fact]
    public void Setting_rank_slot_3_adds_the_slot_rate_to_yang_defense_only()
    {
        Tables(9000, 30f, 20f, 5f, 10f);
        var plain = new UnitStatus(1);
        plain.Update(2, 0, 1, 1, 0);
        // Set on a status already worked out without it, as a unit's slot is set after its stats were read.
        var slotted = new UnitStatus(1);
        slotted.Update(2, 0, 1, 1, 0);
        // The fourteenth argument is the third of the six slots. Slots follow the order of the
        // stats, so slot 3 acts on yang defense, index 2, and the slot rate of 10 makes the change
        // large enough to see.
        slotted.Update(2, 0, 1, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0);
        var a = Stats(plain);
        var b = Stats(slotted);
        Assert.True(b[2] > a[2]);
        Assert.Equal(a.Where((_, i) => i != 2), b.Where((_, i) => i != 2));
    }

    [Fact]
    public void A_trust_change_within_its_rank_recomputes_nothing_and_a_new_rank_does()
    {
        Tables(9000, 30f, 20f, 5f, 1f);
        var status = new UnitStatus(1);
        status.Update(2, 0, 1, 1, 500);
        var rank2 = Stats(status);
        // 500 and 900 both lie between the limits 100 and 1000, so both are trust rank 2 and the
        // stats must be equal.
        status.Update(2, 0, 1, 1, 900);
        Assert.Equal(rank2, Stats(status));
        // 50 falls back into rank 1, whose rate is 0 instead of 10, so life must drop. This shows
        // that a lower trust is noticed as well as a higher one.
        status.Update(2, 0, 1, 1, 50);
        Assert.True(Stats(status)[0] < rank2[0]);
    }

    /// <summary>
    /// A fixed clock keeps the trust recovery case repeatable.
    /// </summary>
    private static readonly DateTime Now = new(2026, 6, 1, 12, 0, 0);

    private static readonly (string Key, string Value)[] TrustRecovery =
        [("TRUST_RECOVERY_TIME", "60"), ("TRUST_RECOVERY_VALUE", "2"), ("TRUST_RECOVERY_LIMIT", "1000")];

    /// <summary>Everything a unit's stats give, to compare a unit's read with a calculator made fresh for it.</summary>
    private static int[] All(UnitStatus s) =>
        [.. Stats(s), s.GetPower(), s.GetCost(), s.GetLevelMax(), s.GetSpecActualizeLimitLifePoint(), s.GetSpecActualizeLimitSpeed()];

    /// <summary>
    /// These names are matched literally by the switch in the theory below. A name added here
    /// without a case there changes nothing and fails at the NotEqual check.
    /// </summary>
    public static TheoryData<string> Changes() =>
        ["level", "rank promote slot set", "stat bonus", "reply rewrites the unit", "reply gives another unit id",
            "master reloaded", "favourite's trust recovers with time"];

    // A unit's stats are read again on every read, and the read answers from what it kept when the inputs look the
    // same: after each kind of change the read must give what a calculator made fresh for the changed unit gives.
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_units_stats_read_after_a_change_are_those_of_the_changed_unit(string change)
    {
        // The clock is set before the unit is built, and last_trust_at is the same moment, so no
        // recovery time has passed at the first read.
        Applet.GameSystem.This().Time.Reset(Now);
        Tables(9000, 30f, 20f, 5f, 10f, TrustRecovery);
        var unit = new UserData.UserUnit
        {
            user_unit_id = 5, unit_id = 1, level = 2, rank = 1, rare = 1, trust = 95,
            is_favorite = change.StartsWith("favourite", StringComparison.Ordinal) ? 1 : 0,
            last_trust_at = Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
        };
        // This first read matters: it fills what the unit keeps, so that the second read has
        // something stale to fall back on.
        var before = All(unit.Status);

        switch (change)
        {
            case "level": unit.level = 1; break;
            case "rank promote slot set": unit.is_set_rank_promote_slot4 = 1; break;
            case "stat bonus": unit.add_speed = 40; break;
            case "reply rewrites the unit": unit.Update(Vorn.Engine.Json.Parse("{\"level\":1,\"add_life_point\":30}")); break;
            case "reply gives another unit id": unit.Update(Vorn.Engine.Json.Parse("{\"unit_id\":2}")); break;
            // Publishing again replaces the tables while the unit's own fields stay the same, so
            // comparing only those fields would miss this change.
            case "master reloaded": Tables(12000, 30f, 20f, 5f, 10f, TrustRecovery); break;
            // 95 + 2 a minute passes 100, the end of the first trust rank, after three minutes.
            case "favourite's trust recovers with time": Applet.GameSystem.This().Time.Reset(Now.AddMinutes(3)); break;
        }

        var fresh = new UnitStatus(unit.unit_id);
        fresh.Update(unit);
        // Guards the test itself: if the change did not move any number, a stale read would pass
        // the comparison that follows.
        Assert.NotEqual(before, All(fresh));
        Assert.Equal(All(fresh), All(unit.Status));
    }
}
