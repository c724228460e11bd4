/*
 * Pins down the arithmetic and state rules of the battle unit: life and barriers, ranks and their
 * turns, hate, initiative, spell card recovery, barrage power and resistances. Most tests build a
 * unit with UnitWith, set a few fields, call one method and compare the result. Where chance is
 * involved, a scripted source is put into UniformRandom.Outcome before the call, so the expected
 * numbers can be worked out by hand. That source and the master tables are static, hence the
 * shared "Engine" collection and the reset in Dispose.
 */
using Applet;
using Battle;
using Vorn.Engine;

namespace Vorn.Game.Tests.Battle;

using Unit = global::Battle.Unit;

[Collection("Engine")]
public sealed class UnitRulesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case and disposes it afterwards, so this runs between
    /// cases. Without it, master tables loaded by one test could reach the next.
    /// </summary>
    public void Dispose()
    {
        MasterDB.Reset();
        EngineTestReset.ResetAll();
    }

    /// <summary>
    /// maxHP has to be set before nowHP, because writing nowHP caps it at the current maximum. The
    /// other way round, the unit would start with its life cut to the old maximum.
    /// </summary>
    private static Unit UnitWith(int hp = 1000, int speed = 100)
    {
        var unit = new Unit { speed = speed };
        unit.maxHP = hp;
        unit.nowHP = hp;
        return unit;
    }

    /// <summary>
    /// One matching race is enough: bullet 8 is critical against "1 5" although the same bullet can
    /// miss on other races. A unit without races is never struck critically.
    /// </summary>
    [Theory]
    [InlineData(8, "3", true)]
    [InlineData(8, "1 5", true)]
    [InlineData(8, "2", false)] // bullet 4 strikes race 2, bullet 8 does not
    [InlineData(4, "2 3", true)]
    [InlineData(9, "2 3 5", false)]
    [InlineData(8, "", false)]
    public void A_bullet_strikes_critically_when_the_table_pairs_it_with_one_of_the_units_races(int bullet, string races, bool critical)
    {
        UserModel.FixtureMaster.Load();
        var unit = UnitWith();
        foreach (var race in races.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            unit.raceList.Add(new UnitRaceRecord { race_id = int.Parse(race, System.Globalization.CultureInfo.InvariantCulture) });
        // Loading the tables may have logged something, so the capture is emptied here and the
        // check below sees messages of the race lookup alone.
        Log.ClearCapture();

        Assert.Equal(critical, unit.IsCriticalRace(bullet));
        // A no is an answer, not a missing record.
        Assert.Empty(Log.Captured);
    }

    /// <summary>
    /// The stored words differ from the values the properties return, so code that needs a value
    /// must go through the property. Even an untouched unit reads 0 while its stored word is not 0.
    /// </summary>
    [Fact]
    public void Masked_values_read_as_written_but_are_never_stored_as_they_read()
    {
        var fresh = new Unit();
        Assert.Equal(0, fresh.barrageID);
        Assert.Equal(0, fresh.boostLevel);
        Assert.NotEqual(0, fresh.StoredWords.Barrage); // a fresh word holds the mask itself

        var unit = UnitWith(hp: 300);
        unit.barrageID = EnumBarrage.SpellCard2;
        unit.boostLevel = 2;
        Assert.Equal((4, 2, 300), (unit.barrageID, unit.boostLevel, unit.nowHP));
        var stored = unit.StoredWords;
        Assert.NotEqual(4, stored.Barrage);
        Assert.NotEqual(2, stored.Boost);
        Assert.NotEqual(300, stored.NowHp);

        // Four different values make a mix-up between attack and defence, or between yang and yin,
        // show up in the comparison.
        unit.yangAttack = 11;
        unit.yangDefense = 12;
        unit.yinAttack = 13;
        unit.yinDefense = 14;
        Assert.Equal((11, 12, 13, 14), (unit.yangAttack, unit.yangDefense, unit.yinAttack, unit.yinDefense));
    }

    /// <summary>
    /// The cap applies on writing. A negative value must survive, since life below 0 is a state of
    /// its own, apart from exactly 0.
    /// </summary>
    [Theory]
    [InlineData(1500, 1000)] // capped at the maximum
    [InlineData(-1, -1)] // no lower bound: the death order marks a fallen unit so
    [InlineData(0, 0)]
    public void Hit_points_are_capped_at_the_maximum_only(int set, int expected)
    {
        var unit = UnitWith(hp: 1000);
        unit.nowHP = set;
        Assert.Equal(expected, unit.nowHP);
    }

    /// <summary>
    /// Life above 0 is alive, exactly 0 is death and below 0 is dead, so the three never overlap.
    /// To be playable a unit must be alive and, if it has barriers at all (barrierMax above 0),
    /// have at least one left: 5 with 2 left passes, 5 with 0 left does not.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, true, false, false, true, true)]
    [InlineData(0, 0, 0, false, true, false, false, false)]
    [InlineData(-1, 0, 0, false, false, true, false, false)]
    [InlineData(1, 5, 2, true, false, false, true, true)]
    [InlineData(1, 5, 0, true, false, false, false, false)] // barriers all broken this turn
    [InlineData(1, 5, -2, true, false, false, false, false)] // fully broken
    public void Hit_point_and_barrier_states(int hp, int barrierMax, int barrierCount,
        bool alive, bool death, bool dead, bool commandPlayable, bool combatPlayable)
    {
        var unit = UnitWith(hp: 10);
        unit.nowHP = hp;
        unit.barrierMax = barrierMax;
        unit.barrierCount = barrierCount;
        Assert.Equal(alive, unit.IsAlive);
        Assert.Equal(death, unit.IsDeath);
        Assert.Equal(dead, unit.IsDead);
        Assert.Equal(hp <= 0, unit.IsDeadOrDeath);
        Assert.Equal(commandPlayable, unit.IsCommandPlayable);
        Assert.Equal(combatPlayable, unit.IsCombatPlayable);
        // The stun is set after the other checks because it overrides them: even the cases that
        // were combat playable must now answer no.
        unit.instantStun = true;
        Assert.False(unit.IsCombatPlayable);
    }

    /// <summary>
    /// Worked from the formulas: rank 3 gives 100 + 3 * 30 = 190 percent, or 1.9, in the first
    /// table and 1.6 in the second. Rank -1 gives 100 / 1.3 = 76.92 percent, or 0.7692, and 100 /
    /// 1.2 = 83.33 percent.
    /// </summary>
    public static TheoryData<int, double, double> RateTable => new()
    {
        { -10, 0.25, 0.3333 }, { -9, 0.2703, 0.3571 }, { -8, 0.2941, 0.3846 }, { -7, 0.3226, 0.4167 },
        { -6, 0.3571, 0.4545 }, { -5, 0.40, 0.50 }, { -4, 0.4545, 0.5556 }, { -3, 0.5263, 0.625 },
        { -2, 0.625, 0.7143 }, { -1, 0.7692, 0.8333 }, { 0, 1.0, 1.0 }, { 1, 1.3, 1.2 }, { 2, 1.6, 1.4 },
        { 3, 1.9, 1.6 }, { 4, 2.2, 1.8 }, { 5, 2.5, 2.0 }, { 6, 2.8, 2.2 }, { 7, 3.1, 2.4 }, { 8, 3.4, 2.6 },
        { 9, 3.7, 2.8 }, { 10, 4.0, 3.0 },
        { -14, 0.25, 0.3333 }, { 12, 4.0, 3.0 }, // differences of ranks read the end entries
    };

    /// <summary>
    /// Each rate is checked twice, against the listed number and against the formula, so a typing
    /// slip in either one is noticed. The formula limits the rank to 10 either way, which is why
    /// -14 expects the same as -10.
    /// </summary>
    [Theory]
    [MemberData(nameof(RateTable))]
    public void Rank_rates_follow_both_tables_to_two_decimals_of_a_percent(int rank, double first, double second)
    {
        Assert.Equal(first, Unit.Get1stRankRate(rank), 4);
        Assert.Equal(second, Unit.Get2ndRankRate(rank), 4);
        // the tables are the formulas rounded to two decimals of a percentage
        var f = rank < 0 ? 100 / (1 + 0.3 * Math.Min(10, -rank)) : 100 + 30 * Math.Min(10, rank);
        var s = rank < 0 ? 100 / (1 + 0.2 * Math.Min(10, -rank)) : 100 + 20 * Math.Min(10, rank);
        Assert.Equal(Math.Round(f, 2) / 100, Unit.Get1stRankRate(rank), 4);
        Assert.Equal(Math.Round(s, 2) / 100, Unit.Get2ndRankRate(rank), 4);
    }

    /// <summary>
    /// When the old and new rank share a sign, the longer of the two turn counts is kept: 3 for 2
    /// turns plus 2 for 3 turns gives 5 for 3. From 3 down by 5 to -2 the sign flips and the new 3
    /// turns apply. From 9 up by 4 the rank stops at 10, and the old 2 turns outlast the new 1.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 2, 3, 5, 3)] // the sign holds: the longer turns
    [InlineData(3, 2, -5, 3, -2, 3)] // the sign flips: the new turns
    [InlineData(2, 4, -2, 3, 0, 0)] // back to 0: no turns
    [InlineData(9, 2, 4, 1, 10, 2)] // clamped after the turn rule
    [InlineData(0, 0, -3, 2, -3, 2)]
    [InlineData(-2, 5, -1, 1, -3, 5)]
    [InlineData(-9, 1, -5, 4, -10, 4)]
    public void A_rank_change_keeps_or_replaces_the_turns_by_the_sign(int rank, int turns, int change, int forTurns, int newRank, int newTurns)
    {
        var pair = new Pair<int, int>(rank, turns);
        Unit.CalcRankTurn(pair, change, forTurns);
        Assert.Equal((newRank, newTurns), (pair.first, pair.second));
    }

    /// <summary>
    /// A rank with 1 turn left, or already at 0, drops to 0 and its turns do not go negative. A
    /// rank of 0 is skipped altogether, so its 3 turns are not counted down.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 3, 1)]
    [InlineData(3, 1, 0, 0)]
    [InlineData(-4, 0, 0, 0)]
    [InlineData(0, 3, 0, 3)] // a rank of 0 keeps its turns
    public void A_turn_runs_down_and_the_rank_ends_with_its_last_turn(int rank, int turns, int newRank, int newTurns)
    {
        var pair = new Pair<int, int>(rank, turns);
        Unit.DecrementTurn(pair);
        Assert.Equal((newRank, newTurns), (pair.first, pair.second));
    }

    /// <summary>
    /// The static overload picks the pair from the subtype. Raising hate by one rank also refreshes
    /// the hate number to 219 at once, with no separate HateRoll call.
    /// </summary>
    [Fact]
    public void A_rank_change_of_a_subtype_goes_to_its_pair_only_on_a_living_unit()
    {
        var bank = new BattleBank();
        var unit = UnitWith();
        Unit.CalcRankTurn(bank, unit, EnumEffectSubType.Speed, 2, 3);
        Assert.Equal((2, 3), (unit.speedPair.first, unit.speedPair.second));
        Unit.CalcRankTurn(bank, unit, 13, 2, 3); // not a rank: nothing
        Unit.CalcRankTurn(bank, unit, EnumEffectSubType.Hate, 1, 2);
        Assert.Equal(219, unit.hate); // a hate change rolls the hate again

        // At 0 life the change is dropped, so the speed rank stays at 2 instead of rising to 7.
        unit.nowHP = 0;
        Unit.CalcRankTurn(bank, unit, EnumEffectSubType.Speed, 5, 5);
        Assert.Equal(2, unit.speedPair.first);
    }

    /// <summary>
    /// Hate is 100 times a power of the first rank rate, cut to a whole number: the cube for
    /// positive ranks and the power 1.5 for negative ones. Rank 10 gives 4 cubed = 64, so 6400;
    /// rank -10 gives 0.25 to the power 1.5 = 0.125, so 12.5 becomes 12.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(1, 219)] // single-precision 1.3 cubed is just under 2.197
    [InlineData(-1, 67)] // 0.7692 to the power 1.5
    [InlineData(10, 6400)]
    [InlineData(-10, 12)]
    public void Hate_follows_its_rank(int rank, int hate)
    {
        var unit = UnitWith();
        unit.hatePair.Set(rank, 2);
        unit.HateRoll();
        Assert.Equal(hate, unit.hate);
    }

    /// <summary>
    /// Triage is the rolled speed plus a bonus. Spell cards add 25000 and Duskrune 50000, and side
    /// 0 gets another 50000 on either. With speed 100 and a roll of 0, side 0 reaches 100 + 25000 +
    /// 50000 = 75100 with a spell card, above side 1's Duskrune at 50100.
    /// </summary>
    [Theory]
    [InlineData(0, EnumBarrage.Shot1, 0.0, 100)]
    [InlineData(0, EnumBarrage.Shot1, 0.5, 110)] // the roll of 1 to 1.2
    [InlineData(1, EnumBarrage.SpellCard1, 0.0, 25100)]
    [InlineData(0, EnumBarrage.SpellCard1, 0.0, 75100)] // the player's spell cards go before the enemy's
    [InlineData(1, EnumBarrage.Duskrune, 0.0, 50100)]
    [InlineData(0, EnumBarrage.Duskrune, 0.0, 100100)]
    public void Initiative_is_speed_rolled_and_spell_cards_go_first(int side, int barrage, double roll, int triage)
    {
        UniformRandom.Outcome.Use(new ScriptedRandomSource(roll));
        var unit = UnitWith(speed: 100);
        unit.side = side;
        unit.barrageID = barrage;
        unit.InitiativeRoll();
        Assert.Equal(triage, unit.triage);
    }

    /// <summary>
    /// The speed rank and the barrier speed rank add up to 2, and freezeRate then halves the
    /// result: 100 * 1.6 * 0.5. The instant flags shift the number by 10000 up or down, far more
    /// than the speed does here, and a triage below 0 is allowed.
    /// </summary>
    [Fact]
    public void Initiative_counts_speed_ranks_freeze_and_the_instant_flags_and_is_zero_for_a_unit_that_cannot_act()
    {
        UniformRandom.Outcome.Use(new ScriptedRandomSource(0, 0, 0, 0));
        var unit = UnitWith(speed: 100);
        unit.speedPair.Set(1, 2);
        unit.barrierSpeedRank = 1; // rank 2: 1.6, which single precision holds as 1.5999999
        unit.freezeRate = 0.5f;
        unit.InitiativeRoll();
        Assert.Equal(79, unit.triage); // 79.99999 truncated toward zero

        unit.instantFast = true;
        unit.InitiativeRoll();
        Assert.Equal(10079, unit.triage);
        unit.instantFast = false;
        unit.instantSlow = true;
        unit.InitiativeRoll();
        Assert.Equal(79 - 10000, unit.triage);

        unit.instantStun = true;
        // The barrage with the largest bonus is chosen so that a triage of 0 shows the stun
        // winning over the bonus too.
        unit.barrageID = EnumBarrage.Duskrune;
        unit.InitiativeRoll();
        Assert.Equal(0, unit.triage);
    }

    [Fact]
    public void Remove_debuff_lifts_one_negative_rank_at_random_and_never_hate()
    {
        var unit = UnitWith();
        unit.hatePair.Set(-3, 2);
        // The source has no numbers to give, because a unit with no rank to lift should not use up
        // a draw.
        UniformRandom.Outcome.Use(new ScriptedRandomSource());
        unit.RemoveDebuff(); // hate alone: nothing drawn, nothing lifted
        Assert.Equal(-3, unit.hatePair.first);

        unit.critHitPair.Set(-1, 2);
        unit.speedPair.Set(-2, 2);
        unit.yinDefensePair.Set(-4, 2);
        unit.evadePair.Set(2, 2);
        // Three ranks qualify, so a roll of 0.5 gives 0.5 * 3 = 1.5, cut to index 1, which is
        // speed. Its rank and turns both go to 0 at once, whatever the size of the rank, and the
        // positive evade rank is not among the candidates.
        UniformRandom.Outcome.Use(new ScriptedRandomSource(0.5)); // the second of crit hit, speed, yin defence
        unit.RemoveDebuff();
        Assert.Equal((0, 0), (unit.speedPair.first, unit.speedPair.second));
        Assert.Equal(-1, unit.critHitPair.first);
        Assert.Equal(-4, unit.yinDefensePair.first);
        Assert.Equal(2, unit.evadePair.first);
    }

    /// <summary>
    /// Entries are placed at index 0 and at higher indexes so that both sides of the rule show: the
    /// list at element 0 keeps its entry, while those at element 3 and shape 11 are emptied. Ranks
    /// are cleared whatever their sign, hate included.
    /// </summary>
    [Fact]
    public void Clear_buff_debuff_resets_every_rank_and_reduction_but_index_zero()
    {
        var unit = UnitWith();
        unit.yangAttackPair.Set(3, 2);
        unit.hatePair.Set(-2, 1);
        unit.elementDamageReduces[0].Add(new DamageReduce(0, 10, 2));
        unit.elementDamageReduces[3].Add(new DamageReduce(0, 10, 2));
        unit.shapeDamageReduces[11].Add(new DamageReduce(1, 20, 2));
        unit.ClearBuffDebuff();
        Assert.Equal((0, 0), (unit.yangAttackPair.first, unit.yangAttackPair.second));
        Assert.Equal(0, unit.hatePair.first);
        Assert.Single(unit.elementDamageReduces[0]);
        Assert.Empty(unit.elementDamageReduces[3]);
        Assert.Empty(unit.shapeDamageReduces[11]);
    }

    /// <summary>
    /// Damage stops at 1: 300 - 500 would be -200. Healing stops at the maximum: 300 + 900 gives
    /// 1000. A unit at 0 is passed over in both directions, so this method cannot revive one
    /// either.
    /// </summary>
    [Theory]
    [InlineData(300, -500, 1)] // damage over time cannot kill
    [InlineData(300, -100, 200)]
    [InlineData(300, 900, 1000)]
    [InlineData(0, -500, 0)] // a fallen unit is left alone
    [InlineData(0, 500, 0)]
    public void Alive_hit_point_changes_never_kill(int hp, int delta, int expected)
    {
        var unit = UnitWith(hp: 1000);
        unit.nowHP = hp;
        unit.CalcAliveHP(delta);
        Assert.Equal(expected, unit.nowHP);
    }

    /// <summary>
    /// A true entry in useBarrages marks a card as spent, and recovering sets it back to false. The
    /// first call may return one card, so Duskrune uses up the whole count and SpellCard2 stays
    /// spent.
    /// </summary>
    [Fact]
    public void Recovered_spell_cards_take_the_final_card_first_then_walk_from_a_random_slot()
    {
        var unit = UnitWith();
        unit.useBarrages[EnumBarrage.Duskrune] = true;
        unit.useBarrages[EnumBarrage.SpellCard2] = true;
        UniformRandom.Outcome.Use(new ScriptedRandomSource(0));
        unit.RecoverSpellCard(1);
        Assert.False(unit.useBarrages[EnumBarrage.Duskrune]);
        Assert.True(unit.useBarrages[EnumBarrage.SpellCard2]);

        unit.useBarrages[EnumBarrage.SpellCard1] = true;
        unit.useBarrages[EnumBarrage.SpellCard3] = true;
        unit.useBarrages[EnumBarrage.SpellCard4] = true;
        // With four slots, 0.75 * 4 = 3 starts the walk at SpellCard4 and wraps round to
        // SpellCard1. Duskrune is unspent by now and takes nothing from the count of 2, so both go
        // to the walk, which ends before SpellCard2 and SpellCard3.
        UniformRandom.Outcome.Use(new ScriptedRandomSource(0.75)); // start at slot 3: cards 6, then 3, 4, 5
        unit.RecoverSpellCard(2);
        Assert.False(unit.useBarrages[EnumBarrage.SpellCard4]);
        Assert.False(unit.useBarrages[EnumBarrage.SpellCard1]);
        Assert.True(unit.useBarrages[EnumBarrage.SpellCard2]);
        Assert.True(unit.useBarrages[EnumBarrage.SpellCard3]);
    }

    /// <summary>
    /// A negative barrier count means stun even at full life. Dying begins below a quarter of the
    /// maximum: 249 of 1000 qualifies, 250 does not. With a barrier count of 0 the unit stays idle
    /// even at 10 life.
    /// </summary>
    [Theory]
    [InlineData(-2, 1000, "stun")]
    [InlineData(0, 10, "idle")]
    [InlineData(3, 249, "dying")]
    [InlineData(3, 250, "idle")]
    public void The_idle_motion_follows_barriers_and_life(int barrierCount, int hp, string motion)
    {
        var unit = UnitWith(hp: 1000);
        unit.nowHP = hp;
        unit.barrierCount = barrierCount;
        Assert.Equal(motion, unit.GetIdleMotionName());
    }

    /// <summary>
    /// Without a shot record the rate is 1. A level above 5 reads the level 5 rate, so 9 gives 2.
    /// </summary>
    [Fact]
    public void Barrage_power_comes_from_the_record_of_the_current_barrage()
    {
        var unit = UnitWith();
        unit.CalcShotPowerRate(2);
        Assert.Equal(1f, unit.barragePowerRate);
        unit.shotRecord = new ShotRecord { shot_level2_power_ratef = 1.25f, shot_level5_power_ratef = 2f };
        unit.CalcShotPowerRate(2);
        Assert.Equal(1.25f, unit.barragePowerRate);
        unit.CalcShotPowerRate(9);
        Assert.Equal(2f, unit.barragePowerRate);

        unit.CalcSpellCardPowerRate(0); // no spell card record: unchanged
        Assert.Equal(2f, unit.barragePowerRate);
        // This spell card column holds a whole percentage, so 150 becomes 1.5, unlike the shot
        // columns above, which already hold the factor.
        unit.spellcardRecord = new SpellcardRecord { shot_level0_power_rate = 150 };
        unit.CalcSpellCardPowerRate(0);
        Assert.Equal(1.5f, unit.barragePowerRate, 5);
    }

    /// <summary>
    /// Normal is 1. It is the answer when no resist record is set, and for elements 0 and 9, which
    /// lie just outside the range of the columns.
    /// </summary>
    [Fact]
    public void Resistances_read_the_record_for_elements_one_to_eight_and_normal_otherwise()
    {
        var unit = UnitWith();
        Assert.Equal(1, unit.GetResistElement(3));
        unit.resistRecord = new ResistRecord { element1_resistance = 0, element8_resistance = 2 };
        Assert.Equal(0, unit.GetResistElement(1));
        Assert.Equal(2, unit.GetResistElement(8));
        Assert.Equal(1, unit.GetResistElement(9));
        Assert.Equal(1, unit.GetResistElement(0));
    }
}
