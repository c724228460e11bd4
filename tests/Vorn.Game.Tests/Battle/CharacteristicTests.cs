/*
 * Checks which characteristics fire, on whom and how strongly, by calling the unit and phase
 * methods directly on a battle object without a HUD. Chance is fixed through the shared
 * UniformRandom.Outcome source: Script sets the values to be drawn in order, and Remaining tells
 * how many were left, which proves how many rolls a method made. Player and Slots build the units
 * and records, and Pair links two units for the swap effects. Since values are handed out in call
 * order, a changed order of rolls in the code under test changes the results here.
 */
using Battle;
using Vorn.Engine;

namespace Vorn.Game.Tests.Battle;

using Unit = global::Battle.Unit;

/// <summary>The passive characteristics a unit's rank unlocks and the trust effects of a swap, with the fixture master data.</summary>
[Collection("Engine")]
public sealed class CharacteristicTests : BattleFixture
{
    private readonly BattleBehaviour _battle = new();

    public CharacteristicTests()
        : base(held: false, master: true)
    {
        // xUnit builds the class anew for each test, so each one starts with an empty script and
        // no values left by another.
        UniformRandom.Outcome.Use(new ScriptedRandomSource());
    }

    /// <summary>
    /// Replaces the whole source, so values left from an earlier script are dropped and Remaining
    /// counts only the new ones.
    /// </summary>
    private static void Script(params double[] values) => UniformRandom.Outcome.Use(new ScriptedRandomSource(values));

    /// <summary>
    /// The cast holds because the constructor and Script both install a ScriptedRandomSource.
    /// </summary>
    private static int Remaining => ((ScriptedRandomSource)UniformRandom.Outcome.Source).Remaining;

    /// <summary>A player unit of a person with a trust; persons 101 and 102 are related in the fixture data.</summary>
    private static PlayerUnit Player(int hp = 1000, int rank = 5, int trust = 0, int person = 101, CharacteristicRecord? record = null)
    {
        var unit = new PlayerUnit
        {
            unitRank = rank,
            characterRecord = record,
            unitRecord = new UnitRecord { person_id = person },
            unitData = new UnitData { userUnit = new UserData.UserUnit { trust = trust } },
        };
        // Units start at full hit points; tests that need a wounded or fallen unit lower nowHP
        // afterwards.
        unit.maxHP = hp;
        unit.nowHP = hp;
        return unit;
    }

    // Three slots of one kind, each with a chance of 100 %.
    private static CharacteristicRecord Slots(int kind, int type, int subtype, int value1, int value2, int value3) => new()
    {
        characteristic1_type = kind, characteristic1_effect_type = type, characteristic1_effect_subtype = subtype, characteristic1_rate = 100, characteristic1_effect_value = value1,
        characteristic2_type = kind, characteristic2_effect_type = type, characteristic2_effect_subtype = subtype, characteristic2_rate = 100, characteristic2_effect_value = value2,
        characteristic3_type = kind, characteristic3_effect_type = type, characteristic3_effect_subtype = subtype, characteristic3_rate = 100, characteristic3_effect_value = value3,
    };

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 10, 1)]
    [InlineData(2, 10, 1)] // slot 2 needs rank 3
    [InlineData(3, 30, 2)]
    [InlineData(4, 30, 2)] // slot 3 needs rank 5
    [InlineData(5, 70, 3)]
    public void The_rank_unlocks_the_slots_one_after_another(int rank, int healedPercent, int rolls)
    {
        // The slots heal 10, 20 and 40 percent, so each sum tells which ones fired: 30 can only be
        // the first two. At rank 3 the unit goes from 100 to 400.
        var unit = Player(hp: 1000, rank: rank, record: Slots(EnumCharacteristic.Supply, EnumEffectType.Heal, 0, 10, 20, 40));
        unit.nowHP = 100;
        // A roll of 0.99 still fires at a rate of 100. The fourth value is a spare, as there are
        // at most three rolls.
        Script(0.99, 0.99, 0.99, 0.5);
        unit.CheckSupplyCharacteristic(_battle);
        Assert.Equal(100 + healedPercent * 10, unit.nowHP);
        Assert.Equal(4 - rolls, Remaining);
    }

    [Fact]
    public void A_slot_fires_below_its_rate_and_only_at_its_own_moment()
    {
        var record = Slots(EnumCharacteristic.Supply, EnumEffectType.AddSpirit, 0, 3, 0, 0);
        // Only the first slot's rate is lowered, and rank 1 keeps the other two from rolling.
        record.characteristic1_rate = 40;
        var unit = Player(rank: 1, record: record);
        // A roll equal to the rate does not fire: 0.4 against 40 percent fails, and 0.39 below
        // passes.
        Script(0.4);
        unit.CheckSupplyCharacteristic(_battle);
        Assert.Equal(0f, unit.nowSP);
        Script(0.39);
        unit.CheckSupplyCharacteristic(_battle);
        // The effect value counts in steps of 0.05, so 3 gives 0.15.
        Assert.Equal(0.15f, unit.nowSP, 5);
        unit.CheckReboundCharacteristic(_battle.battleBank); // a supply slot is no rebound slot: no roll
    }

    [Fact]
    public void Iron_guard_needs_full_hit_points_and_guts_guard_a_quarter_or_less()
    {
        var iron = Player(hp: 1600, record: Slots(EnumCharacteristic.Quick, EnumEffectType.Guard, EnumGuard.IronReduce, 30, 0, 0));
        // The helper's default rank of 5 is lowered so that only the first slot is in play.
        iron.unitRank = 1;
        // One point below the maximum is already too little, although the roll of 0 would pass.
        iron.nowHP = 1599;
        Script(0);
        iron.CheckQuickCharacteristic(_battle);
        Assert.Equal(1f, iron.ironReduce);
        iron.nowHP = 1600;
        Script(0);
        iron.CheckQuickCharacteristic(_battle);
        // A value of 30 takes 30 percent off, which leaves a factor of 0.7; 1 means no reduction.
        Assert.Equal(0.7f, iron.ironReduce, 5);

        var guts = Player(hp: 1600, rank: 1, record: Slots(EnumCharacteristic.Quick, EnumEffectType.Guard, EnumGuard.GutsReduce, 40, 0, 0));
        // A quarter of 1600 is 400, so 401 lies just outside the range and 400 just inside.
        guts.nowHP = 401;
        Script(0);
        guts.CheckQuickCharacteristic(_battle);
        Assert.Equal(1f, guts.gutsReduce);
        guts.nowHP = 400;
        Script(0);
        guts.CheckQuickCharacteristic(_battle);
        Assert.Equal(0.6f, guts.gutsReduce, 5);
    }

    [Fact]
    public void Two_quick_reductions_do_not_multiply_and_last_until_the_next_check()
    {
        var record = Slots(EnumCharacteristic.Quick, EnumEffectType.Guard, EnumGuard.DamageReduce, 30, 20, 0);
        // The second slot guards against yang bullets only, so both reductions apply to the yang
        // bullet below.
        record.characteristic2_effect_subtype = EnumGuard.YangReduce;
        var unit = Player(rank: 3, record: record);
        Script(0, 0);
        unit.CheckQuickCharacteristic(_battle);
        var yang = new BulletRecord { type = EnumBulletType.Yang };
        // Multiplied, the factors would give 0.7 x 0.8 = 0.56. The expected 0.7 is the stronger
        // reduction alone.
        Assert.Equal(0.7f, unit.CalcDamageReduceRate(yang, null), 5);

        // A stunned unit keeps what its last check gave; the next check it passes starts afresh.
        unit.instantStun = true;
        unit.CheckQuickCharacteristic(_battle);
        Assert.Equal(0.7f, unit.damageReduce, 5);
        unit.instantStun = false;
        // Without a record no slot can fire, so this check shows only the reset of both factors to
        // 1.
        unit.characterRecord = null;
        unit.CheckQuickCharacteristic(_battle);
        Assert.Equal((1f, 1f), (unit.damageReduce, unit.yangReduce));
    }

    [Fact]
    public void Rapid_strikes_one_enemy_drawn_at_random_and_rebound_the_unit_itself()
    {
        var bank = _battle.battleBank;
        var e1 = new EnemyUnit();
        var e2 = new EnemyUnit();
        foreach (var e in new[] { e1, e2 })
        {
            e.maxHP = 1000;
            e.nowHP = 1000;
        }
        bank.enemyUnitList.AddRange([e1, e2]);
        var unit = Player(rank: 1, record: Slots(EnumCharacteristic.Rapid, EnumEffectType.Debuff, EnumEffectSubType.Speed, 2, 0, 0));
        Script(0.6, 0); // the second enemy, then the slot's roll
        unit.CheckRapidCharacteristic(bank);
        // The first number is the rank change, 2 downwards for the debuff, and the second is set
        // to 3 along with it. The enemy that was not drawn stays at 0.
        Assert.Equal((0, -2, 3), (e1.speedPair.first, e2.speedPair.first, e2.speedPair.second));

        var rebound = Player(rank: 1, record: Slots(EnumCharacteristic.Rebound, EnumEffectType.Buff, EnumEffectSubType.Evade, 1, 0, 0));
        // One value is enough, since a rebound effect goes to the unit itself and no target has to
        // be drawn.
        Script(0);
        rebound.CheckReboundCharacteristic(bank);
        Assert.Equal((1, 3), (rebound.evadePair.first, rebound.evadePair.second));
    }

    [Fact]
    public void At_a_waves_start_each_living_player_unit_checks_its_rapid_characteristics()
    {
        var bank = _battle.battleBank;
        var enemy = new EnemyUnit();
        enemy.maxHP = 1000;
        enemy.nowHP = 1000;
        bank.enemyUnitList.Add(enemy);
        var record = Slots(EnumCharacteristic.Rapid, EnumEffectType.Debuff, EnumEffectSubType.Speed, 1, 0, 0);
        var fallen = Player(rank: 1, record: record);
        // Put on the field with the others, so that only its missing hit points can keep it from
        // checking.
        fallen.nowHP = 0;
        bank.playerUnitList.AddRange([Player(rank: 1, record: record), fallen, Player(rank: 1, record: record)]);
        Script(0, 0, 0, 0); // for each living unit: the enemy, then the slot's roll
        PlayerUnit.CheckRapidCharacteristics(bank);
        // The two living units lower the speed by 1 each, and the changes add up on the same
        // enemy.
        Assert.Equal(-2, enemy.speedPair.first);
        // Four values for two units with two draws each: the fallen one took none.
        Assert.Equal(0, Remaining);
    }

    public static TheoryData<string, int, bool> Ranges => new()
    {
        // barrage, boost, reaches every opponent
        { "one", 3, false },
        { "all later", 1, false }, // magazine 2 has range All but needs boost 2
        { "all later", 2, true },
        { "all first", 0, true },
        { "card all", 0, true },
        { "none", 3, false },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void A_barrage_reaches_everyone_when_a_magazine_in_play_has_range_all(string barrage, int boost, bool all)
    {
        var unit = new EnemyUnit { boostLevel = boost };
        // The common base has range One in its first two magazines; the cases below change only
        // what they need.
        var shot = new ShotRecord { magazine0_bullet_range = EnumBulletRange.One, magazine1_bullet_range = EnumBulletRange.One, magazine1_boost_count = 1 };
        // "none" has no case here, so that unit has neither a shot nor a spell card and reaches
        // nobody.
        switch (barrage)
        {
            case "one": unit.shotRecord = shot; break;
            // The magazine counts from boost 2 on, so the same record gives false at boost 1 and
            // true at boost 2.
            case "all later": (shot.magazine2_bullet_range, shot.magazine2_boost_count, unit.shotRecord) = (EnumBulletRange.All, 2, shot); break;
            case "all first": (shot.magazine0_bullet_range, unit.shotRecord) = (EnumBulletRange.All, shot); break;
            case "card all": unit.spellcardRecord = new SpellcardRecord { magazine0_bullet_range = EnumBulletRange.All }; break;
        }
        Assert.Equal(all, CombatPhase.IsAllRangeBarrage(unit));
    }

    [Theory]
    [InlineData(EnumBulletRange.One, new[] { 0.7f, 1f })]
    [InlineData(EnumBulletRange.All, new[] { 0.7f, 0.7f })]
    public void Before_an_enemy_acts_its_target_or_every_player_unit_checks_its_quick_characteristics(int range, float[] reduces)
    {
        var bank = _battle.battleBank;
        var record = Slots(EnumCharacteristic.Quick, EnumEffectType.Guard, EnumGuard.DamageReduce, 30, 0, 0);
        var target = Player(rank: 1, record: record);
        var other = Player(rank: 1, record: record);
        bank.playerUnitList.AddRange([target, other]);
        var enemy = new EnemyUnit { targetUnit = target, shotRecord = new ShotRecord { magazine0_bullet_range = range } };
        // One roll for each unit that may check. With range One only the target rolls, and the
        // second value stays unused.
        Script(0, 0);
        CombatPhase.CheckQuickCharacteristics(_battle, enemy);
        Assert.Equal(reduces, new[] { target.damageReduce, other.damageReduce });

        // A player unit's action makes nobody check.
        target.damageReduce = other.damageReduce = 1f;
        CombatPhase.CheckQuickCharacteristics(_battle, new PlayerUnit { targetUnit = target, shotRecord = enemy.shotRecord });
        Assert.Equal((1f, 1f), (target.damageReduce, other.damageReduce));
    }

    [Theory]
    [InlineData(6000, 5000, 0.0, false)] // b = 0: never, and no roll
    [InlineData(7500, 7500, 0.5, true)] // 5000 of [0, 9999] is at most 5000
    [InlineData(7500, 7500, 0.5001, false)]
    [InlineData(10000, 12000, 0.9999, true)] // both at the cap always trust
    public void Trust_needs_both_above_5000_and_rolls_against_their_sum(int trustA, int trustB, double u, bool trusted)
    {
        // Each trust counts by what it has above 5000, up to 10000. Two of 7500 give 2500 + 2500 =
        // 5000 against a draw from 0 to 9999; 10000 and 12000 give the full 10000.
        var a = Player(trust: trustA, person: 101);
        var b = Player(trust: trustB, person: 102);
        Script(u);
        Assert.Equal(trusted, a.IsTrustPerson(b));
        // The single value must be used when both lie above 5000 and left when one does not, which
        // shows that the roll is skipped and not just lost.
        Assert.Equal(trustA > 5000 && trustB > 5000 ? 0 : 1, Remaining);
    }

    [Fact]
    public void Unrelated_persons_never_trust_each_other()
    {
        // Trust at the cap and a roll of 0 would pass for related persons, so only the missing
        // relation can cause the no. The value is still there afterwards: nothing was rolled.
        Script(0);
        Assert.False(Player(trust: 10000, person: 101).IsTrustPerson(Player(trust: 10000, person: 103)));
        Assert.Equal(1, Remaining);
    }

    /// <summary>
    /// The link runs both ways, because each side's effect finds the other through buddyUnit. Both
    /// have trust 0 unless a test raises it, so the effects come at their weaker strength without a
    /// roll.
    /// </summary>
    private static (PlayerUnit Leaving, PlayerUnit Arriving) Pair(CharacteristicRecord leaving, CharacteristicRecord arriving)
    {
        var u = Player(record: leaving, person: 101);
        var p = Player(record: arriving, person: 102);
        u.buddyUnit = p;
        p.buddyUnit = u;
        return (u, p);
    }

    [Fact]
    public void A_rear_defensive_effect_without_trust_raises_the_partners_four_defence_ranks_by_one()
    {
        // The arriving unit gets an empty record, so whatever changes must come from the leaving
        // unit's rear effect.
        var (u, p) = Pair(new CharacteristicRecord { trust_characteristic_rear_effect_type = EnumEffectType.SetBuff, trust_characteristic_rear_effect_subtype = EnumSetBuff.Defensive }, new());
        u.CheckTrustRearCharacteristic(_battle.battleBank);
        int[] raised = [p.yangDefensePair.first, p.yinDefensePair.first, p.critDefensePair.first, p.critEvadePair.first];
        Assert.Equal([1, 1, 1, 1], raised);
        Assert.Equal(3, p.critEvadePair.second);
        // The attack rank stays at 0, which shows that the defensive set is limited to its own
        // ranks.
        Assert.Equal(0, p.yangAttackPair.first);
    }

    [Theory]
    [InlineData(EnumEffectType.Heal, false, 300)] // 0.3 of the leaving unit's 1000
    [InlineData(EnumEffectType.Heal, true, 500)]
    public void A_rear_heal_gives_the_partner_a_share_of_the_leaving_units_maximum(int type, bool trust, int healed)
    {
        var (u, p) = Pair(new CharacteristicRecord { trust_characteristic_rear_effect_type = type }, new());
        // The two maximums differ on purpose: 0.3 of the partner's 5000 would be 1500 and not the
        // expected 300.
        p.maxHP = 5000;
        p.nowHP = 100;
        if (trust)
        {
            // Persons 101 and 102 are related, so with both trusts at the cap the roll of 0
            // succeeds and the share rises from 0.3 to 0.5.
            u.unitData.userUnit!.trust = 10000;
            p.unitData.userUnit!.trust = 10000;
            Script(0);
        }
        u.CheckTrustRearCharacteristic(_battle.battleBank);
        Assert.Equal(100 + healed, p.nowHP);
    }

    [Fact]
    public void A_fore_sonic_aid_raises_only_the_ranks_the_leaving_unit_has_above_zero()
    {
        var (u, p) = Pair(new(), new CharacteristicRecord { trust_characteristic_avent_effect_type = EnumEffectType.SetBuff, trust_characteristic_avent_effect_subtype = EnumSetBuff.SonicAid });
        // A rank of 2 still passes on only 1. The lowered evade rank and the untouched hit rank
        // pass on nothing.
        u.speedPair.Set(2, 3);
        u.evadePair.Set(-1, 3);
        // Called on the arriving unit, which reads the ranks of the leaving one through buddyUnit.
        p.CheckTrustForeCharacteristic(_battle.battleBank);
        Assert.Equal((1, 0, 0), (p.speedPair.first, p.hitPair.first, p.evadePair.first));
    }

    [Fact]
    public void A_fore_heal_treats_the_field_before_the_swap_the_leaving_unit_but_not_the_arriving_one()
    {
        var (u, p) = Pair(new(), new CharacteristicRecord { trust_characteristic_avent_effect_type = EnumEffectType.Heal });
        var other = Player(person: 103);
        var fallen = Player();
        fallen.nowHP = 0;
        foreach (var unit in new[] { u, other, p })
            unit.nowHP = 500;
        // The arriving unit is not in the list, as before the swap the leaving unit still holds
        // the place. That is why it gets no heal below.
        _battle.battleBank.playerUnitList.AddRange([u, other, fallen]);
        p.CheckTrustForeCharacteristic(_battle.battleBank);
        // The heal is 100, a tenth of the maximum of 1000 that all four units share. The fallen
        // unit stays at 0 and is not revived.
        Assert.Equal((600, 600, 0, 500), (u.nowHP, other.nowHP, fallen.nowHP, p.nowHP));
    }

    [Fact]
    public void A_chosen_swap_runs_the_rear_effect_then_the_fore_effect()
    {
        var (u, p) = Pair(
            new CharacteristicRecord { trust_characteristic_rear_effect_type = EnumEffectType.AddSpirit },
            new CharacteristicRecord { trust_characteristic_avent_effect_type = EnumEffectType.AddSpirit });
        u.nowSP = 0;
        p.nowSP = 0;
        _battle.battleBank.playerUnitList.Add(u);
        // The order can be seen in the result: had the units changed places before the fore
        // effect, its gain of 0.5 would have gone to the arriving unit.
        u.ChangeBuddy(_battle, fallen: false);
        Assert.Equal(1f, p.nowSP, 5); // the rear gain; the fore gain went to the unit that left
        Assert.Equal(0.5f, u.nowSP, 5);
        // The partner takes over the same index in the list, so the position on the field is kept.
        Assert.Same(p, _battle.battleBank.playerUnitList[0]);
    }
}
