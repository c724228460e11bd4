/*
 * Checks the typed lookups that master tables offer beyond a plain key search: the step of a
 * ladder that fits a value, the last step of a ladder, keys packed from several parts, and the
 * helpers on records that answer for roles and description texts. Table tests build a small file
 * from anonymous objects through MasterTestFiles.Table, which packs and decodes it, and then
 * question the decoded table. Rows often stand out of order, so that an answer resting on file
 * position alone fails. Tests that open a MasterTestScope start from a reset engine and an empty
 * MasterDB.
 */
namespace Vorn.Game.Tests.Master;

/// <summary>
/// xUnit does not run classes of one collection in parallel. The tests need that because
/// MasterTestScope resets static state that other test classes use too.
/// </summary>
[Collection("Engine")]
public class MasterLookupTests
{
    private static UnitTrustGrowthTable Trust(params (int Rank, int Limit)[] rows)
        => MasterTestFiles.Table<UnitTrustGrowthTable>(["trust_rank"],
            rows.Select(r => (object)new { id = r.Rank, trust_rank = r.Rank, trust_upper_limit = r.Limit }).ToArray());

    /// <summary>
    /// Against the limits 100, 500 and 1000, a trust of 100 still belongs to rank 1 because a limit
    /// includes its own value. 101 moves on to the limit 500 and rank 2, and 1001 lies above the
    /// highest limit, so there is no record.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(100, 1)]
    [InlineData(101, 2)]
    [InlineData(1000, 3)]
    [InlineData(1001, null)]
    public void TrustFindsTheLowestLimitNotBelowIt(int trust, int? rank)
    {
        // The limits are shuffled on purpose: a search that took the first row with a sufficient
        // limit would answer rank 3 for a trust of 0.
        UnitTrustGrowthTable table = Trust((3, 1000), (1, 100), (2, 500));

        Assert.Equal(rank, table.FindTrust(trust)?.trust_rank);
    }

    [Fact]
    public void EqualSortValuesBreakByFileOrder()
    {
        using var scope = new MasterTestScope();
        UnitTrustGrowthTable trust = Trust((1, 100), (2, 500), (3, 500));
        // Ranks 2 and 3 share the limit 500. The upward search stops at the earlier row, while
        // Last takes the later one, so the same tie resolves in opposite directions.
        Assert.Equal(2, trust.FindTrust(200)!.trust_rank);
        Assert.Equal(3, trust.Last()!.trust_rank);

        // Rank 4 stands before rank 2 at the shared limit 50, so the answer 4 for a value of 21
        // shows that file order, not the rank, breaks the tie.
        var motivation = MasterTestFiles.Table<UnitMotivationTable>(["motivation_rank"],
            new { id = 1, motivation_rank = 4, motivation_upper_limit = 50 },
            new { id = 2, motivation_rank = 2, motivation_upper_limit = 50 },
            new { id = 3, motivation_rank = 3, motivation_upper_limit = 20 });
        Assert.Equal(3, motivation.FindMotivation(20)!.motivation_rank);
        Assert.Equal(4, motivation.FindMotivation(21)!.motivation_rank);
        Assert.Null(motivation.FindMotivation(51));

        // The key uses id instead of level, which lets two rows of level 2 have distinct keys.
        // Last compares levels and returns the later row.
        var exp = MasterTestFiles.Table<SkillExpTable>(["exp_id", "id"],
            new { id = 1, exp_id = 1, level = 2, exp = 100 },
            new { id = 2, exp_id = 1, level = 2, exp = 150 });
        Assert.Equal(2, exp.Last(1)!.id);
    }

    [Fact]
    public void LastTakesTheHighestWhateverTheFileOrder()
    {
        using var scope = new MasterTestScope();
        // Level 9 belongs to exp_id 2. Last(1) must stay within its own group and answer 3, and a
        // group without rows gives null.
        var exp = MasterTestFiles.Table<UnitExpTable>(["exp_id", "level"],
            new { id = 1, exp_id = 1, level = 3, exp = 300 },
            new { id = 2, exp_id = 1, level = 1, exp = 0 },
            new { id = 3, exp_id = 1, level = 2, exp = 100 },
            new { id = 4, exp_id = 2, level = 9, exp = 900 });

        Assert.Equal(3, exp.Last(1)!.level);
        Assert.Null(exp.Last(5));
        Assert.Equal(100, exp.Find(1, 2)!.exp);

        // These ladders have no group part, so Last takes no argument and searches the whole
        // table; here the highest rank stands in the middle of the file.
        var ranks = MasterTestFiles.Table<UnitRankPromoteGrowthTable>(["rank"],
            new { id = 1, rank = 2 }, new { id = 2, rank = 5 }, new { id = 3, rank = 1 });
        Assert.Equal(5, ranks.Last()!.rank);
        var breaks = MasterTestFiles.Table<UnitLevelLimitbreakGrowthTable>(["level_limitbreak"],
            new { id = 1, level_limitbreak = 4 }, new { id = 2, level_limitbreak = 0 });
        Assert.Equal(4, breaks.Last()!.level_limitbreak);
        var rares = MasterTestFiles.Table<UnitRareAwakenGrowthTable>(["rare"], new { id = 1, rare = 3 }, new { id = 2, rare = 1 });
        Assert.Equal(3, rares.Last()!.rare);
        var storage = MasterTestFiles.Table<UnitExpansionTable>(["expansion_rank"],
            new { id = 1, expansion_rank = 1, unit_count = 100 }, new { id = 2, expansion_rank = 2, unit_count = 120 });
        Assert.Equal(120, storage.Last()!.unit_count);
    }

    [Fact]
    public void AnEmptyTableAnswersLaddersWithNone()
    {
        using var scope = new MasterTestScope();
        var trust = new UnitTrustGrowthTable();
        // Null data leaves a table that can still be queried: the ladder searches return null
        // instead of throwing.
        trust.Initialize(null);
        var motivation = new UnitMotivationTable();
        motivation.Initialize(null);
        var ranks = new UnitRankPromoteGrowthTable();
        ranks.Initialize(null);

        Assert.Null(trust.FindTrust(0));
        Assert.Null(trust.Last());
        Assert.Null(motivation.FindMotivation(0));
        Assert.Null(ranks.Last());
    }

    /// <summary>
    /// The level is that of the highest exp not above the given amount: 299 has passed 200 but not
    /// 300, so it gives level 2, and 50 is below the first step at 100. An amount far past the last
    /// step keeps the top level.
    /// </summary>
    [Theory]
    [InlineData(50, null)]
    [InlineData(100, 1)]
    [InlineData(299, 2)]
    [InlineData(300, 3)]
    [InlineData(long.MaxValue, 3)]
    public void SkillLevelIsTheHighestReachedByTheExperience(long experience, int? level)
    {
        using var scope = new MasterTestScope();
        // The row of exp_id 2 needs no experience, so it would turn up as level 7 for an amount of
        // 50 if the search ignored the group.
        var exp = MasterTestFiles.Table<SkillExpTable>(["exp_id", "level"],
            new { id = 1, exp_id = 1, level = 3, exp = 300 },
            new { id = 2, exp_id = 1, level = 1, exp = 100 },
            new { id = 3, exp_id = 1, level = 2, exp = 200 },
            new { id = 4, exp_id = 2, level = 7, exp = 0 });

        Assert.Equal(level, exp.FindLevel(1, experience)?.level);
    }

    /// <summary>
    /// Key parts within a row differ, so swapped arguments miss instead of matching by luck. In the
    /// cut case, 32768 is 2 to the 15th, so 32770 keeps just its low bits, 2, and finds the same
    /// row.
    /// </summary>
    [Fact]
    public void PackedKeyLookupsUseTheirOwnArgumentOrder()
    {
        using var scope = new MasterTestScope();
        var recycle = MasterTestFiles.Table<UnitRecycleTable>(["recycle_id", "rare", "level_limitbreak"],
            new { id = 1, recycle_id = 1, rare = 2, level_limitbreak = 3, gold = 50 });
        var promote = MasterTestFiles.Table<UnitRankPromoteTable>(["unit_id", "rank"], new { id = 1, unit_id = 101, rank = 2 });
        var cost = MasterTestFiles.Table<UnitPhantasmCostTable>(["rare", "level_limitbreak"],
            new { id = 1, rare = 4, level_limitbreak = 1, phantasm_cost = 17 });
        var critical = MasterTestFiles.Table<BulletCriticalRaceTable>(["bullet_id", "race_id"], new { id = 1, bullet_id = 8, race_id = 3 });

        Assert.Equal(50, recycle.Find(1, 2, 3)!.gold);
        // A part above 15 bits is cut to its low 15 bits.
        Assert.Equal(50, recycle.Find(1, 2 + 32768, 3)!.gold);
        Assert.Equal(2, promote.Find(101, 2)!.rank);
        Assert.Equal(17, cost.Find(4, 1)!.phantasm_cost);
        Assert.Null(cost.Find(1, 4));
        Assert.NotNull(critical.Find(8, 3));
        Assert.Null(critical.Find(3, 8));
    }

    [Theory]
    [InlineData(3, 1, true)]
    [InlineData(3, 0, false)]
    [InlineData(3, -1, false)]
    public void ARoleCombinationAdmitsRolesWhoseFieldIsAboveZero(int role, int flag, bool admitted)
    {
        // role1 is set so that a lookup reading the wrong field would admit role 3 even when its
        // own flag is 0 or -1.
        var combination = new RoleCombinationRecord { role3 = flag, role1 = 1 };

        Assert.Equal(admitted, combination.Accepts(role));
        Assert.False(combination.Accepts(9));
    }

    /// <summary>
    /// Expected texts hold this no-break space wherever the pattern has a plain space.
    /// </summary>
    private const char NBSP = '\u00A0';

    /// <summary>
    /// The numbers after the pattern are type, value, rate and second. With a rate of 0 the text is
    /// cut from the bracket to its end, which is why "[{1}%] only" becomes empty. A placeholder
    /// with no argument, {3}, leaves the pattern unfilled and does not throw.
    /// </summary>
    public static TheoryData<string, int, int, int, int, string> Descriptions => new()
    {
        // The chance part and the blank before it go when the effect always lands.
        { "攻擊 {0} [{1}%]", 1, 15, 0, 0, $"攻擊{NBSP}15" },
        { "攻擊 {0} [{1}%]", 1, 15, 30, 0, $"攻擊{NBSP}15{NBSP}[30%]" },
        { "no bracket {0}", 1, 4, 0, 0, $"no{NBSP}bracket{NBSP}4" },
        { "value {0} and {2}", 3, -2, 50, 9, $"value{NBSP}-2{NBSP}and{NBSP}9" },
        // A spirit amount shows with two decimals, a twentieth of the value.
        { "spirit {0}", 5, 30, 50, 0, $"spirit{NBSP}1.50" },
        { "spirit {0}", 5, 10, 50, 0, $"spirit{NBSP}0.50" },
        { "[{1}%] only", 1, 1, 0, 0, "" },
        { "broken {3}", 1, 1, 50, 0, $"broken{NBSP}{{3}}" },
    };

    [Theory]
    [MemberData(nameof(Descriptions))]
    public void EffectDescriptionsFormatInvariantly(string pattern, int type, int value, int rate, int second, string shown)
    {
        var effect = new SkillEffectRecord { description = pattern, type = type };

        Assert.Equal(shown, effect.DescriptionFormat(value, rate, second));
    }

    [Fact]
    public void DescriptionsExistForLevelsOneToTen()
    {
        // The level selects which levelN fields fill {0}, {1} and {2}. Levels 1 and 10 carry
        // different numbers, so mixing them up shows, and the levels just outside the range, 0 and
        // 11, give an empty text.
        var effect = new SkillEffectRecord { description = "{0}/{1}/{2}", type = 1, level1_value = 1, level1_success_rate = 10, level1_add_value = 100, level10_value = 10, level10_success_rate = 100, level10_add_value = 1000 };

        Assert.Equal("", effect.GetDescription(0));
        Assert.Equal("", effect.GetDescription(11));
        Assert.Equal("1/10/100", effect.GetDescription(1));
        Assert.Equal("10/100/1000", effect.GetDescription(10));
    }
}
