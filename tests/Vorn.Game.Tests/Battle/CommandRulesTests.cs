using Battle;
using Vorn.Engine;

namespace Vorn.Game.Tests.Battle;

using Unit = global::Battle.Unit;

/// <summary>
/// The choices of the command and enemy phases as rules: the commanding order, the target rule, the start targets,
/// full auto's barrage, and each enemy's barrage, spell card and pre-turn skill, with a scripted random source.
/// </summary>
[Collection("Engine")]
public sealed class CommandRulesTests : BattleFixture
{
    public CommandRulesTests()
        : base(held: false, master: true)
    {
        UniformRandom.Outcome.Use(new ScriptedRandomSource());
    }

    private static void Script(params double[] values) => UniformRandom.Outcome.Use(new ScriptedRandomSource(values));

    private static int Remaining => ((ScriptedRandomSource)UniformRandom.Outcome.Source).Remaining;

    private static T Make<T>(T unit, int hp, int slot = 0, int hate = 100) where T : Unit
    {
        unit.maxHP = Math.Max(hp, 1);
        unit.nowHP = hp;
        unit.positionIndex = slot;
        unit.hate = hate;
        return unit;
    }

    // The commanding order and the target rule.

    [Fact]
    public void The_commanding_order_puts_the_units_that_can_act_first_by_slot_and_the_fallen_last()
    {
        var right = Make(new PlayerUnit(), 100, slot: 2);
        var fallen = Make(new PlayerUnit(), -1, slot: 1);
        var left = Make(new PlayerUnit(), 100, slot: 0);
        var broken = Make(new PlayerUnit(), 100, slot: 3);
        broken.barrierCount = 0;
        // two in one slot keep the team's order
        var twin = Make(new PlayerUnit(), 100, slot: 2);

        var order = CommandPhase.SortPlayerUnits([right, fallen, twin, left, broken]);

        Assert.Equal([left, right, twin], order.Take(3));
        Assert.Equal(new HashSet<Unit> { fallen, broken }, order.Skip(3).ToHashSet());
    }

    [Theory]
    // hates of three candidates, which stand, the scripted draw, the candidate chosen (-1 none)
    [InlineData(new[] { 100, 100, 100 }, new[] { true, true, true }, 100.0 / 300, 0)] // a draw equal to the hate picks it
    [InlineData(new[] { 100, 100, 100 }, new[] { true, true, true }, 101.0 / 300, 1)]
    [InlineData(new[] { 100, 100, 100 }, new[] { true, true, true }, 299.0 / 300, 2)]
    [InlineData(new[] { 100, 100, 100 }, new[] { false, true, true }, 0.0, 1)] // a fallen candidate is passed over
    [InlineData(new[] { 100, 800, 100 }, new[] { true, true, true }, 0.5, 1)] // the hated one draws most
    [InlineData(new[] { 0, 0, 0 }, new[] { true, true, true }, -1.0, 0)] // no hate: no draw, the first that stands
    [InlineData(new[] { 100, 100, 100 }, new[] { false, false, false }, -1.0, -1)] // nobody stands: no target
    public void The_target_rule_draws_a_standing_candidate_weighted_by_hate(int[] hates, bool[] standing, double draw, int chosen)
    {
        var candidates = hates.Select((h, i) => (Unit)Make(new PlayerUnit(), standing[i] ? 100 : -1, i, h)).ToList();
        var enemy = new EnemyUnit();
        if (draw >= 0)
            Script(draw);

        CommandPhase.UpdateTarget(enemy, candidates);

        Assert.Equal(chosen < 0 ? null : candidates[chosen], enemy.targetUnit);
        Assert.Equal(0, Remaining);
    }

    [Theory]
    [InlineData(100, true)]
    [InlineData(0, true)] // fallen in this action, not yet out of the battle
    [InlineData(-1, false)]
    public void A_target_that_is_not_out_of_the_battle_is_kept_without_a_draw(int targetHp, bool kept)
    {
        var old = Make(new PlayerUnit(), 100);
        old.nowHP = targetHp;
        var other = Make(new PlayerUnit(), 100, slot: 1);
        var enemy = new EnemyUnit { targetUnit = old };
        if (!kept)
            Script(0.5);

        CommandPhase.UpdateTarget(enemy, [old, other]);

        Assert.Equal(kept ? old : other, enemy.targetUnit);
        Assert.Equal(0, Remaining);
    }

    [Fact]
    public void Player_units_aim_at_the_first_standing_boss_else_the_first_standing_enemy_and_keep_a_standing_target()
    {
        var db = MasterDB.This();
        EnemyUnit Enemy(int id, int hp, int slot)
        {
            var enemy = Make(new EnemyUnit(), hp, slot);
            enemy.enemyRecord = db.Enemy!.Find(id);
            return enemy;
        }
        var normal = Enemy(2001, 100, 0);
        var boss = Enemy(2006, 100, 1);
        var fallenBoss = Enemy(2006, -1, 2);
        var keeps = Make(new PlayerUnit(), 100, 0);
        keeps.targetUnit = normal;
        keeps.purgeCount = 2;
        keeps.hatePair.Set(1, 2);
        var fresh = Make(new PlayerUnit(), 100, 1);
        var stale = Make(new PlayerUnit(), 100, 2);
        stale.targetUnit = fallenBoss;

        CommandPhase.SetPlayerTargets([keeps, fresh, stale], [normal, fallenBoss, boss]);

        Assert.Same(normal, keeps.targetUnit);
        Assert.Same(boss, fresh.targetUnit);
        Assert.Same(boss, stale.targetUnit);
        Assert.Equal(0, keeps.purgeCount);
        Assert.Equal(219, keeps.hate); // 1.3³ × 100: the hate rolled from the rank

        var withoutBoss = Make(new PlayerUnit(), 100);
        CommandPhase.SetPlayerTargets([withoutBoss], [Enemy(2001, -1, 0), fallenBoss, normal]);
        Assert.Same(normal, withoutBoss.targetUnit);
    }

    // Full auto's barrage.

    [Theory]
    // spell-card slots, spell cards used, spirit points, last wave, barrage
    [InlineData(4, new int[0], 0f, false, EnumBarrage.SpellCard1)]
    [InlineData(4, new[] { 3, 4 }, 0f, false, EnumBarrage.SpellCard3)]
    [InlineData(4, new[] { 3, 4, 5 }, 0f, false, EnumBarrage.Shot1)] // the last card is kept for the final wave
    [InlineData(4, new[] { 3, 4, 5 }, 0f, true, EnumBarrage.SpellCard4)]
    [InlineData(4, new int[0], 0f, true, EnumBarrage.SpellCard4)] // the last wave opens with the highest card
    [InlineData(5, new int[0], 0f, true, EnumBarrage.Duskrune)]
    [InlineData(5, new[] { 7 }, 2f, true, EnumBarrage.Shot1)] // after the final spell card only shots
    [InlineData(2, new[] { 3, 4 }, 5f, true, EnumBarrage.Shot2)]
    [InlineData(2, new[] { 3, 4 }, 4.99f, true, EnumBarrage.Shot1)]
    public void Full_auto_fires_a_spell_card_by_the_wave_or_the_shot_its_spirit_points_allow(int slots, int[] used, float sp, bool lastWave, int expected)
    {
        var unit = new PlayerUnit { nowSP = sp };
        foreach (var barrage in used)
            unit.useBarrages[barrage] = true;

        Assert.Equal(expected, CommandPhase.FullAutoBarrage(unit, slots, lastWave));
    }

    // The enemies' choices.

    private EnemyRecord Record(Action<EnemyRecord>? change = null)
    {
        var record = new EnemyRecord
        {
            id = 9001, shot1_boost_count = 1, shot2_boost_count = 2, normal_action_shot1_weight = 50,
            spellcard1_id = 1001, spellcard2_id = 1002, spellcard3_id = 1003, spellcard4_id = 1004, spellcard5_id = 1005,
            spellcard1_level = 1, spellcard2_level = 2, spellcard3_level = 3, spellcard4_level = 4, spellcard5_level = 5,
            spellcard1_boost_count = 1, spellcard5_boost_count = 3,
            special_action_spellcard1_weight = 10, special_action_spellcard2_weight = 10, special_action_spellcard3_weight = 10,
            special_action_spellcard4_weight = 10, special_action_spellcard5_weight = 10,
            skill1_id = 101, skill1_level = 1, skill2_id = 104, skill2_level = 2, skill3_id = 107, skill3_level = 3,
            // Each hit-point band leads to one choice of its own: skills 1, 2, 3 and none from the top band down.
            condition_action_lessthan10_skill1_weight = 1,
            condition_action_over10_skill2_weight = 1,
            condition_action_over25_skill3_weight = 1,
            condition_action_over50_normal_weight = 1,
        };
        change?.Invoke(record);
        return record;
    }

    private static EnemyUnit Enemy(EnemyRecord record, int hp = 100, int maxHp = 100)
    {
        var enemy = new EnemyUnit { enemyRecord = record };
        enemy.maxHP = maxHp;
        enemy.nowHP = hp;
        return enemy;
    }

    private static int? SkillOf(EnemyUnit enemy) => enemy.orderList.OfType<SkillUnitOrder>().SingleOrDefault()?.m_sklid;

    [Theory]
    // hit points of 100, the skill used before the turn (none: null)
    [InlineData(100, null)]
    [InlineData(50, null)]
    [InlineData(49, 107)]
    [InlineData(25, 107)]
    [InlineData(24, 104)]
    [InlineData(10, 104)]
    [InlineData(9, 101)]
    [InlineData(1, 101)]
    public void The_skill_before_the_turn_comes_from_the_row_of_the_enemys_hit_point_band(int hp, int? skill)
    {
        var battle = Started();
        var enemy = Enemy(Record(), hp);
        Script(0.1, 0.0); // the shot, then the skill draw

        CmdEnemyPhase.SetCommand(battle, enemy);

        Assert.Equal(skill, SkillOf(enemy));
        Assert.Equal(0, Remaining);
    }

    [Fact]
    public void Without_a_maximum_the_hit_point_share_reads_0_and_takes_the_lowest_band()
    {
        Assert.Equal(0, CmdEnemyPhase.HitPointShare(new EnemyUnit()));
        Assert.Equal(33, CmdEnemyPhase.HitPointShare(Enemy(Record(), 1, 3)));
    }

    [Theory]
    // the first shot's weight, the draw out of a hundred, the barrage, its boost
    [InlineData(100, 0.99, EnumBarrage.Shot1, 1)]
    [InlineData(0, 0.0, EnumBarrage.Shot2, 2)]
    [InlineData(50, 0.49, EnumBarrage.Shot1, 1)]
    [InlineData(50, 0.50, EnumBarrage.Shot2, 2)]
    public void A_normal_action_fires_the_first_shot_by_its_weight_out_of_a_hundred_else_the_second(int weight, double draw, int barrage, int boost)
    {
        var enemy = Enemy(Record(r => r.normal_action_shot1_weight = weight));
        Script(draw);

        CmdEnemyPhase.SetShot(enemy);

        Assert.Equal((barrage, boost), (enemy.barrageID, enemy.boostLevel));
    }

    [Fact]
    public void An_enemy_without_a_special_action_gauge_never_casts_a_spell_card()
    {
        var battle = Started();
        var enemy = Enemy(Record(r => r.special_action_gauge_limit = 0));
        enemy.specialActionCount = 0;
        Script(0.9, 0.0);

        CmdEnemyPhase.SetCommand(battle, enemy);

        Assert.Equal(EnumBarrage.Shot2, enemy.barrageID);
    }

    [Theory]
    // spell cards used before, the draw over what is left, the spell card cast, whether all came back
    [InlineData(new int[0], 0.0, EnumBarrage.SpellCard1, false)]
    [InlineData(new int[0], 0.99, EnumBarrage.Duskrune, false)]
    [InlineData(new[] { 3, 4 }, 0.0, EnumBarrage.SpellCard3, false)] // used cards weigh nothing
    [InlineData(new[] { 3, 4, 5, 6 }, 0.0, EnumBarrage.Duskrune, false)]
    [InlineData(new[] { 3, 4, 5, 6, 7 }, 0.0, EnumBarrage.SpellCard1, true)] // all five used: all back, full weights
    public void A_special_action_draws_among_the_spell_cards_not_yet_used(int[] used, double draw, int barrage, bool reset)
    {
        var battle = Started();
        var enemy = Enemy(Record(r => r.special_action_gauge_limit = 3));
        enemy.specialActionCount = 3;
        foreach (var b in used.Where(b => b != EnumBarrage.Duskrune))
            enemy.useBarrages[b] = true;
        // The final spell card among them is the case of the next test; here it only zeroes its own weight.
        if (used.Contains(EnumBarrage.Duskrune))
            enemy.useBarrages[EnumBarrage.Duskrune] = true;
        Script(draw, 0.9);

        if (used.Contains(EnumBarrage.Duskrune))
            CmdEnemyPhase.SetSpellcard(enemy, 10, 10, 10, 10, 10);
        else
            CmdEnemyPhase.SetCommand(battle, enemy);

        Assert.Equal(barrage, enemy.barrageID);
        if (reset)
            Assert.All(Enumerable.Range(EnumBarrage.SpellCard1, 5), b => Assert.False(enemy.useBarrages[b]));
    }

    [Fact]
    public void An_enemy_that_cast_its_final_spell_card_has_all_its_spell_cards_back_at_its_next_command()
    {
        var battle = Started();
        var enemy = Enemy(Record(r => r.special_action_gauge_limit = 3));
        enemy.specialActionCount = 1;
        for (int b = EnumBarrage.SpellCard1; b <= EnumBarrage.Duskrune; b++)
            enemy.useBarrages[b] = b != EnumBarrage.SpellCard2;
        Script(0.1, 0.9);

        CmdEnemyPhase.SetCommand(battle, enemy);

        Assert.All(Enumerable.Range(EnumBarrage.SpellCard1, 5), b => Assert.False(enemy.useBarrages[b]));
        Assert.Equal(EnumBarrage.Shot1, enemy.barrageID);
    }

    [Fact]
    public void A_cast_spell_card_sets_its_boost_and_fills_its_slots_effects_muted_at_the_cards_level()
    {
        var enemy = Enemy(Record());
        Script(0.0);

        CmdEnemyPhase.SetSpellcard(enemy, 10, 0, 0, 0, 0);

        Assert.Equal((EnumBarrage.SpellCard1, 1), (enemy.barrageID, enemy.boostLevel));
        var effect = Assert.Single(enemy.spellCardSkills[0].effects);
        Assert.True(effect.mute);
        // Spell card 1001's effect levels go with twice the card's level; the enemy's card 1 is level 1.
        Assert.Equal(2, effect.level);
        Assert.Equal(2, effect.timing);
    }

    [Fact]
    public void A_drawn_spell_card_without_a_record_falls_back_to_a_shot()
    {
        var enemy = Enemy(Record(r => r.spellcard2_id = 999999));
        Script(0.0, 0.2); // spell card 2, then the shot's draw

        CmdEnemyPhase.SetSpellcard(enemy, 0, 10, 0, 0, 0);

        Assert.Equal((EnumBarrage.Shot1, 1), (enemy.barrageID, enemy.boostLevel));
        Assert.Empty(enemy.spellCardSkills[1].effects);
        Assert.Contains(Log.Captured, e => e.Level == LogLevel.Warning && e.Message.Contains("999999", StringComparison.Ordinal));
    }

    [Fact]
    public void A_drawn_skill_starts_as_an_order_of_the_enemy_and_no_skill_returns_the_order_to_the_pool()
    {
        var battle = Started();
        var enemy = Enemy(Record());
        Script(0.0);
        CmdEnemyPhase.SetSkill(battle, enemy, 0, 0, 0, 0);
        Assert.Empty(enemy.orderList);

        Script(0.5);
        CmdEnemyPhase.SetSkill(battle, enemy, 0, 1, 1, 0);
        Assert.Equal(107, SkillOf(enemy));
        Assert.Equal(3, ((SkillUnitOrder)enemy.orderList[0]).m_skllv);
    }

    // Spending and buffs.

    [Theory]
    // spirit points, boost, barriers, purge before; boost, spirit points, purge, barriers after
    [InlineData(3.5f, 0, 5, 0, 3, 0.5f, 3, 2)]
    [InlineData(0.9f, 0, 2, 0, 0, 0.9f, 1, 1)]
    [InlineData(5f, 2, 1, 0, 3, 4f, 0, 1)] // one barrier always stays
    [InlineData(2f, 3, 4, 3, 3, 2f, 3, 4)] // boost and purge end at 3
    public void Full_auto_on_the_last_wave_spends_spirit_points_on_boosts_and_spare_barriers_on_purges(
        float sp, int boost, int barriers, int purge, int boostAfter, float spAfter, int purgeAfter, int barriersAfter)
    {
        var unit = Make(new PlayerUnit { nowSP = sp, barrierCount = barriers, purgeCount = purge }, 100);
        unit.boostLevel = boost;
        var fallen = Make(new PlayerUnit { nowSP = 5f }, -1);

        CmdEnemyPhase.SpendForFullAuto([unit, fallen]);

        Assert.Equal((boostAfter, spAfter, purgeAfter, barriersAfter), (unit.boostLevel, unit.nowSP, unit.purgeCount, unit.barrierCount));
        Assert.Equal((0, 5f), (fallen.boostLevel, fallen.nowSP));
    }

    [Theory]
    [InlineData(0, new[] { 2, 0 })] // the unit alone
    [InlineData(1, new[] { 2, 2 })] // its whole side
    public void A_boosted_units_ability_raises_the_rank_of_itself_or_its_side_for_one_turn(int range, int[] ranks)
    {
        var bank = Started().battleBank;
        var ability = new AbilityRecord { boost_power_divergence_type = EnumEffectSubType.YangAttack, boost_power_divergence_range = range,
            purge_barrier_diffusion_type = EnumEffectSubType.Evade };
        var booster = Make(new PlayerUnit { abilityRecord = ability }, 100);
        booster.boostLevel = 2;
        var other = Make(new PlayerUnit(), 100, 1);

        CmdEnemyPhase.SetAbilityBuff(bank, [booster, other]);

        Assert.Equal(ranks, new[] { booster.yangAttackPair.first, other.yangAttackPair.first });
        Assert.Equal(1, booster.yangAttackPair.second);
        Assert.Equal(0, booster.evadePair.first); // no purge, no purge buff
    }
}
