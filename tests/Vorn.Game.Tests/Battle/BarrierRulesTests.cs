/*
 * Exercises the barrier rules of Battle.Unit: breaking and restoring barriers, the anomalies that
 * occupy their slots, damage reductions, and what a turn's start and end do to them. Tests build a
 * unit with Shielded, change it through its own methods or fields, and read the result through
 * Slots, the rate fields and, where labels or effects matter, Shown. Those that end a turn take a
 * battle from Started, while several slot tests pass a null bank because only the unit's state is
 * checked. Chance is fixed by installing a scripted random source before the step that rolls.
 */
using Battle;
using Vorn.Engine;

namespace Vorn.Game.Tests.Battle;

using Unit = global::Battle.Unit;

/// <summary>Barriers, anomalies, reductions and turn upkeep, on the battle's own bank for the labels and effects they show.</summary>
[Collection("Engine")]
public sealed class BarrierRulesTests : BattleFixture
{
    /// <summary>
    /// xUnit builds a new instance for each case, so this replaces whatever random source an
    /// earlier test left; tests that need a certain roll install their own afterwards.
    /// </summary>
    public BarrierRulesTests()
        : base(held: false, master: true)
    {
        UniformRandom.Outcome.Use(new ScriptedRandomSource());
    }

    /// <summary>
    /// barrierMax stays 5 whatever count is asked for, so the difference is room for AddBarrier. HP
    /// must be above zero, because a unit with none takes no anomalies.
    /// </summary>
    private static Unit Shielded(int barriers = 5, int hp = 10000, AbilityRecord? ability = null)
    {
        var unit = new Unit { abilityRecord = ability };
        unit.maxHP = hp;
        unit.nowHP = hp;
        unit.barrierMax = 5;
        unit.barrierCount = barriers;
        return unit;
    }

    /// <summary>
    /// Lists the anomaly in each of the seven slots from the bottom up, with 0 for an empty one. In
    /// the expected arrays below 2 is freeze, 3 charge, 4 belch and 5 smoke.
    /// </summary>
    private static int[] Slots(Unit unit) => Enumerable.Range(0, 7).Select(i => unit.GetBarrierState(i).subType).ToArray();

    /// <summary>
    /// Joins label paths first and effect paths second, whatever order they were raised in;
    /// expected lists must follow that order.
    /// </summary>
    private static List<string> Shown(BattleBank bank) =>
        bank.infoList.Select(i => i.path).Concat(bank.effectList.Select(e => e.path)).ToList();

    /// <summary>
    /// Free slots are barrierMax 5 less the intact and set-aside ones. With 3 intact and none
    /// aside, adding 4 fills only 2 and stops at 5. A count of zero or below is left as it was.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 1, 3)] // every slot is intact or set aside: nothing changes
    [InlineData(3, 0, 4, 5)]
    [InlineData(3, 0, 1, 4)]
    [InlineData(0, 0, 2, 0)] // no barriers
    [InlineData(-2, 0, 2, -2)] // fully broken
    public void Barriers_are_added_up_to_the_free_slots(int intact, int aside, int add, int after)
    {
        var unit = Shielded(intact);
        unit.purgeCount = aside;
        unit.AddBarrier(add);
        Assert.Equal(after, unit.barrierCount);
    }

    [Fact]
    public void The_last_barrier_breaks_into_a_full_break_that_lasts_two_turn_ends()
    {
        var battle = Started();
        var bank = battle.battleBank;
        var unit = Shielded(barriers: 2);
        unit.unitObject = SceneObject.Spawn("Model", bank.unitNode!.Owner);
        unit.yangAttackPair.Set(3, 4);
        unit.elementDamageReduces[2].Add(new DamageReduce(1, 30, 3));

        Assert.True(unit.BreakBarrier(battle));
        Assert.Equal(1, unit.barrierCount);
        Assert.Equal([EnumPath.BreakLabel, EnumPath.Effect004], Shown(bank));
        Assert.Equal(3, unit.yangAttackPair.first);

        // Breaking the last barrier takes the count from 1 to -2 and not to 0. The negative value
        // counts the turn ends left, and this step also clears the ranks and the elemental
        // reductions that the first break left alone.
        Assert.True(unit.BreakBarrier(battle));
        Assert.Equal(-2, unit.barrierCount);
        Assert.True(unit.IsFullBreak);
        Assert.False(unit.IsCommandPlayable);
        Assert.Equal((0, 0), (unit.yangAttackPair.first, unit.yangAttackPair.second));
        Assert.Empty(unit.elementDamageReduces[2]);
        Assert.Contains(EnumPath.FullBreakLabel, Shown(bank));
        Assert.Contains(EnumPath.Effect009, Shown(bank));
        Assert.False(unit.BreakBarrier(battle)); // nothing left to break

        // The count climbs from -2 to -1, and the second turn end restores it to the full
        // barrierMax of 5 instead of stopping at 0.
        unit.OnEndCombat(battle);
        Assert.Equal(-1, unit.barrierCount);
        unit.OnEndCombat(battle);
        Assert.Equal(5, unit.barrierCount);
    }

    [Fact]
    public void Breaking_by_anomaly_breaks_every_barrier_carrying_it_and_moves_the_rest_down()
    {
        var battle = Started();
        var unit = Shielded(barriers: 3);
        unit.AddBarrierState(battle.battleBank, Unit.ANOMALY_FREEZE, 1, 3, null);
        unit.AddBarrierState(battle.battleBank, Unit.ANOMALY_CHARGE, 1, 3, null);
        unit.AddBarrierState(battle.battleBank, Unit.ANOMALY_FREEZE, 1, 3, null);
        Assert.Equal([2, 3, 2, 0, 0, 0, 0], Slots(unit));

        // Freeze sits in slots 0 and 2, so one call breaks two barriers and takes the count from 3
        // to 1. The charge in slot 1 drops to slot 0, keeping the anomalies within the barriers
        // that remain.
        Assert.True(unit.BreakBarrier(battle, Unit.ANOMALY_FREEZE));
        Assert.Equal(1, unit.barrierCount);
        Assert.Equal([3, 0, 0, 0, 0, 0, 0], Slots(unit));
        // No slot carries smoke, so nothing breaks and the result is false.
        Assert.False(unit.BreakBarrier(battle, Unit.ANOMALY_SMOKE));

        unit.speedPair.Set(2, 2);
        Assert.True(unit.BreakBarrier(battle, Unit.ANOMALY_CHARGE));
        Assert.Equal(-2, unit.barrierCount);
        Assert.Equal(2, unit.speedPair.first); // a full break by anomaly keeps the ranks
    }

    [Fact]
    public void Three_ignitions_burn_a_fixed_share_at_each_turn_end_and_weaken_yin_until_they_expire()
    {
        var battle = Started();
        var unit = Shielded(barriers: 5, hp: 10000);
        // Three ignitions lasting two turns: the first number is how many land and the second how
        // many turn ends they live through.
        unit.AddBarrierState(battle.battleBank, Unit.ANOMALY_IGNITION, 3, 2, null);
        Assert.Equal(0.67f, unit.ignitionRate);
        unit.OnEndCombat(battle);
        Assert.Equal(10000 - 429, unit.nowHP);
        unit.OnEndCombat(battle); // the last turn still burns
        // The second burn costs 429 again although HP had already fallen to 9571, so the share is
        // not taken from current HP.
        Assert.Equal(10000 - 858, unit.nowHP);
        Assert.All(Slots(unit), s => Assert.Equal(0, s));
        Assert.Equal(0.67f, unit.ignitionRate); // the count of that step took in the ones expiring in it
        // The rate is counted afresh when the turn begins, now with no ignitions left, and returns
        // to 1.
        unit.OnBeginCombat(battle.battleBank);
        Assert.Equal(1f, unit.ignitionRate);

        var weak = Shielded(barriers: 5, hp: 10000);
        // A full burn of 429 would take 100 HP far below zero; the loss stops at 1, so burning
        // alone does not kill.
        weak.nowHP = 100;
        weak.AddBarrierState(battle.battleBank, Unit.ANOMALY_IGNITION, 3, 5, null);
        weak.OnEndCombat(battle);
        Assert.Equal(1, weak.nowHP); // never below 1
    }

    [Fact]
    public void What_the_ability_makes_of_a_landing_anomaly()
    {
        var battle = Started();
        var bank = battle.battleBank;
        // Ignition removed at once; freeze healing 5 %; charge passed to the source; belch granting attack.
        var ability = new AbilityRecord { burning_barrier_type = 1, frozen_barrier_type = 4, electrified_barrier_type = 3, poisoning_barrier_type = 6 };
        var unit = Shielded(barriers: 3, hp: 1000, ability: ability);
        unit.nowHP = 500;

        unit.AddBarrierState(bank, Unit.ANOMALY_IGNITION, 1, 3, null);
        Assert.All(Slots(unit), s => Assert.Equal(0, s)); // never occupies a slot
        Assert.Empty(Shown(bank)); // and shows nothing

        unit.AddBarrierState(bank, Unit.ANOMALY_FREEZE, 1, 3, null);
        // The 5 % is of maxHP 1000, which gives 50; a share of the current 500 would have given
        // only 25.
        Assert.Equal(550, unit.nowHP);
        Assert.Equal([EnumPath.RecoveryEffect], Shown(bank));

        // The last argument names the unit that inflicted the anomaly. The charge becomes active
        // on that unit, lowering its chargeRate to 0.8, while the bearer's copy holds its slot
        // without affecting its rate.
        var source = Shielded(barriers: 5);
        unit.AddBarrierState(bank, Unit.ANOMALY_CHARGE, 1, 3, source);
        Assert.Equal(Unit.ANOMALY_CHARGE, unit.GetBarrierState(2).subType);
        Assert.False(unit.GetBarrierState(2).rule); // kept, inactive
        Assert.Equal(Unit.ANOMALY_CHARGE, source.GetBarrierState(4).subType);
        Assert.True(source.GetBarrierState(4).rule);
        Assert.Equal(1f, unit.chargeRate);
        Assert.Equal(0.8f, source.chargeRate);

        // The ability turns belch into one attack rank, and the unit's belchRate stays at 1, so
        // the anomaly itself does no harm.
        unit.AddBarrierState(bank, Unit.ANOMALY_BELCH, 1, 3, null);
        Assert.Equal(1, unit.barrierAttackRank);
        Assert.Equal(1f, unit.belchRate);

        var player = new PlayerUnit { abilityRecord = new AbilityRecord { blackout_barrier_type = 5 }, nowSP = 1 };
        // HP has to be set by hand here, since a unit at zero HP would ignore the anomaly and the
        // SP gain could not be seen.
        player.maxHP = 100;
        player.nowHP = 100;
        player.AddBarrierState(bank, Unit.ANOMALY_SMOKE, 1, 3, null);
        Assert.Equal(1.2f, player.nowSP, 5);
        Assert.Equal(0, player.GetBarrierState(4).subType);
    }

    [Fact]
    public void New_anomalies_land_on_top_and_one_with_no_free_slot_is_lost()
    {
        var unit = Shielded(barriers: 2);
        // Two barriers can carry two anomalies, so the third smoke is dropped. The rate is 0.8
        // times 0.8, or 0.64, and not the 0.512 that three would give.
        unit.AddBarrierState(null, Unit.ANOMALY_SMOKE, 3, 2, null);
        Assert.Equal([5, 5, 0, 0, 0, 0, 0], Slots(unit));
        Assert.Equal(0.64f, unit.smokeRate);

        // The top usable slot follows barrierCount plus purgeCount, here 2 + 1, so the freeze
        // lands in slot 2 above the two smokes.
        unit.purgeCount = 1; // a set-aside barrier's slot takes one more
        unit.AddBarrierState(null, Unit.ANOMALY_FREEZE, 1, 2, null);
        Assert.Equal([5, 5, 2, 0, 0, 0, 0], Slots(unit));

        var dead = Shielded(barriers: 2);
        dead.nowHP = 0;
        dead.AddBarrierState(null, Unit.ANOMALY_SMOKE, 1, 2, null);
        Assert.All(Slots(dead), s => Assert.Equal(0, s));
    }

    /// <summary>
    /// Each pair of rolls brackets the limit closely: with seven charges it lies between 0.5216 and
    /// 0.5218, with four between 0.3938 and 0.3940. A roll below the limit stuns.
    /// </summary>
    [Theory]
    [InlineData(7, 0.5216, true)]
    [InlineData(7, 0.5218, false)]
    [InlineData(4, 0.3938, true)]
    [InlineData(4, 0.3940, false)]
    public void Charge_stuns_at_the_listed_chance_when_a_turn_begins(int charges, double roll, bool stunned)
    {
        var unit = Shielded(barriers: 7);
        // Shielded leaves the maximum at 5, so it is raised to match the seven barriers that carry
        // the charges.
        unit.barrierMax = 7;
        unit.AddBarrierState(null, Unit.ANOMALY_CHARGE, charges, 3, null);
        UniformRandom.Outcome.Use(new ScriptedRandomSource(roll));
        unit.UpdateBarrierState(true, false, null);
        Assert.Equal(stunned, unit.instantStun);
        Assert.Equal(stunned, !unit.IsCombatPlayable);
    }

    [Theory]
    [InlineData(1, 0.1429, true)] // freeze delays below ten times the damage-over-time share
    [InlineData(1, 0.1431, false)]
    public void Freeze_delays_at_its_chance_when_a_turn_begins(int freezes, double roll, bool delayed)
    {
        var unit = Shielded();
        unit.AddBarrierState(null, Unit.ANOMALY_FREEZE, freezes, 3, null);
        UniformRandom.Outcome.Use(new ScriptedRandomSource(roll));
        unit.UpdateBarrierState(true, false, null);
        Assert.Equal(delayed, unit.instantDelay);
        // The rate depends on the freeze being present and not on the roll, so it is 0.875 in both
        // cases.
        Assert.Equal(0.875f, unit.freezeRate);
    }

    [Fact]
    public void A_removal_clears_from_the_bottom_and_even_a_count_of_zero_clears_one()
    {
        var unit = Shielded(barriers: 4);
        // The belch first lands in the top slot, 3. Each smoke then takes the top and pushes what
        // was there down by one, which leaves the belch in slot 1.
        unit.AddBarrierState(null, Unit.ANOMALY_BELCH, 1, 3, null);
        unit.AddBarrierState(null, Unit.ANOMALY_SMOKE, 2, 3, null);
        Assert.Equal([0, 4, 5, 5, 0, 0, 0], Slots(unit));
        // Slot 0 is already empty, so the removal goes on to the lowest slot that carries
        // something, the belch. Its rate returns to 1 at once, without waiting for the next turn.
        unit.RemoveBarrierState(0);
        Assert.Equal([0, 0, 5, 5, 0, 0, 0], Slots(unit)); // not compacted
        Assert.Equal(1f, unit.belchRate);
        // A count larger than the two anomalies left simply clears them all.
        unit.RemoveBarrierState(5);
        Assert.All(Slots(unit), s => Assert.Equal(0, s));
    }

    [Fact]
    public void A_turn_start_strips_broken_and_set_aside_barriers_and_their_barriers_graze()
    {
        var unit = Shielded(barriers: 5);
        unit.AddBarrierState(null, Unit.ANOMALY_SMOKE, 5, 3, null);
        // The counts are set directly, without BreakBarrier, so all five smokes still sit in their
        // slots until the turn starts.
        unit.barrierCount = 3;
        unit.purgeCount = 2;
        unit.OnBeginCombat(null!);
        Assert.Equal([5, 5, 5, 0, 0, 0, 0], Slots(unit));
        // The two set-aside barriers become two grazes and their count is reset, so the next turn
        // start cannot grant them again.
        Assert.Equal((2, 0), (unit.grazeCount, unit.purgeCount));
        // Three smokes remain after the strip: 0.8 cubed is 0.512.
        Assert.Equal(0.512f, unit.smokeRate);
    }

    [Fact]
    public void Reductions_of_a_kind_do_not_add_up_and_age_at_each_turn_end()
    {
        var battle = Started();
        var unit = Shielded();
        // The arguments are kind, shape, percent and turns. Of the 30 % and 50 % reductions of
        // kind 1 only the stronger counts, giving 0.5 where a sum would give 0.2. The 80 % one is
        // of kind 0 and is counted apart.
        unit.AddBulletShapeReduce(1, 3, 30, 2);
        unit.AddBulletShapeReduce(1, 3, 50, 1);
        unit.AddBulletShapeReduce(0, 3, 80, 2);
        Assert.Equal(0.5f, Unit.CountDamageReduceRate(1, unit.shapeDamageReduces[3]));
        Assert.Equal(0.2f, Unit.CountDamageReduceRate(0, unit.shapeDamageReduces[3]), 5);
        Assert.Equal(1f, Unit.CountDamageReduceRate(1, unit.shapeDamageReduces[4]));

        unit.OnEndCombat(battle);
        Assert.Equal(0.7f, Unit.CountDamageReduceRate(1, unit.shapeDamageReduces[3]), 5); // the one-turn 50 % has gone
        unit.OnEndCombat(battle);
        // The list for a shape holds both kinds, so it is empty only once the two-turn entries of
        // kind 1 and kind 0 have both run out.
        Assert.Empty(unit.shapeDamageReduces[3]);

        var attacker = new Unit();
        attacker.raceList.Add(new UnitRaceRecord { race_id = 2 });
        unit.AddBulletRaceReduce(1, 2, 25, 3);
        // Race reductions are looked up through the attacker's raceList: race 2 matches, so 25 %
        // off leaves 0.75, while kind 0 has no entry and stays at 1.
        Assert.Equal(0.75f, unit.CountDamageReduceRate(1, attacker), 5);
        Assert.Equal(1f, unit.CountDamageReduceRate(0, attacker));
        unit.AddBulletShapeReduce(1, 99, 50, 3); // a shape the battle does not know is left out
        Assert.Contains(Log.Captured, e => e.Level == LogLevel.Warning && e.Message.Contains("shape 99"));
    }

    [Fact]
    public void A_turn_end_spends_the_boost_ages_ranks_and_anomalies_and_ends_the_one_turn_flags()
    {
        var battle = Started();
        var unit = Shielded();
        unit.boostLevel = 2;
        unit.grazeCount = 1;
        // In a rank pair the first number is the rank and the second the turns left. The rank is
        // kept whole until its turns run out: (2, 1) becomes (0, 0), while (-3, 2) becomes (-3,
        // 1).
        unit.hitPair.Set(2, 1);
        unit.critEvadePair.Set(-3, 2);
        unit.instantFast = unit.instantSlow = unit.instantStun = unit.instantDelay = true;
        unit.AddBarrierState(null, Unit.ANOMALY_SMOKE, 1, 1, null);
        unit.OnEndCombat(battle);
        Assert.Equal((0, 0), (unit.boostLevel, unit.grazeCount));
        Assert.Equal((0, 0), (unit.hitPair.first, unit.hitPair.second));
        Assert.Equal((-3, 1), (unit.critEvadePair.first, unit.critEvadePair.second));
        Assert.False(unit.instantFast || unit.instantSlow || unit.instantStun || unit.instantDelay);
        // With five barriers the smoke had landed in slot 4, the top one, and its single turn has
        // now run out.
        Assert.Equal(0, unit.GetBarrierState(4).subType);
    }
}
