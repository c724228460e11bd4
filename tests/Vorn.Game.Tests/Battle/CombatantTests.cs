/*
 * Checks the numbers and state changes of the player's and enemy's units: spirit points, barrage
 * power, damage reduction, partner swaps, turn ends, voices and reuse. Each test builds units by
 * hand, calls one or two of their methods directly and compares the result with a value worked out
 * from the inputs. No command or combat phase is run. Tests that need the bank, the field or the
 * HUD call Started() first, while pure calculations run on bare units. Pair() builds the front and
 * partner arrangement that the swap tests share, and the random outcome stream is scripted so that
 * rolls are known.
 */
using System.Numerics;
using Battle;
using Vorn.Engine;

namespace Vorn.Game.Tests.Battle;

using Unit = global::Battle.Unit;

/// <summary>The player's and the enemy's units on the battle's own bank, with the fixture master data.</summary>
[Collection("Engine")]
public sealed class CombatantTests : BattleFixture
{
    public CombatantTests()
        : base(held: false, master: true)
    {
        // xUnit builds a new instance for each test, so each one starts on this scripted stream. A
        // test that depends on a roll installs its own source over it.
        UniformRandom.Outcome.Use(new ScriptedRandomSource());
    }

    /// <summary>
    /// The unit has no scene object, partner or records, so a test that reads a position or a
    /// record has to supply it. The nowSP setter limits its value, so an sp above 5 would arrive as
    /// 5.
    /// </summary>
    private static PlayerUnit Player(int hp = 1000, float sp = 1f)
    {
        var unit = new PlayerUnit { nowSP = sp };
        unit.maxHP = hp;
        unit.nowHP = hp;
        return unit;
    }

    /// <summary>
    /// The first two rows set a value out of range and the next two leave the range by a change:
    /// 0.4 - 1 is held at 0 and 4.5 + 1 at 5. The last row stays inside and must be a plain sum,
    /// compared to six decimals because 0.1 + 0.2 is not exact in floats.
    /// </summary>
    [Theory]
    [InlineData(5.3f, 0f, 5f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(0.4f, -1f, 0f)]
    [InlineData(4.5f, 1f, 5f)]
    [InlineData(0.1f, 0.2f, 0.3f)]
    public void Spirit_points_stay_within_zero_and_five(float set, float delta, float expected)
    {
        var unit = new PlayerUnit { nowSP = set };
        // A zero delta skips the call, so the first two rows prove that the setter limits the
        // value by itself.
        if (delta != 0)
            unit.CalcNowSP(delta);
        Assert.Equal(expected, unit.nowSP, 6);
    }

    [Fact]
    public void Gathered_spirit_points_come_from_hits_on_the_outcome_stream_and_a_drop_flies_from_the_hit_unit()
    {
        var bank = Started().battleBank;
        var unit = Player();
        var hit = new EnemyUnit();
        hit.unitObject = SceneObject.Spawn("Enemy", bank.unitNode!.Owner);
        // The place is away from the origin, so a drop that ignored the struck unit's position
        // would fail the pivot check below.
        hit.unitObject.Transform.LocalPosition = new Vector3(-6, 1, 0);
        UniformRandom.Outcome.Use(new ScriptedRandomSource(0.5)); // 5 of 3 to 7
        unit.CreateSpiritDrop(bank, hit, 2f);
        Assert.Equal(0.4f, unit.tmpSP.first, 5);
        // Single also demands that the hit put exactly one entry into the bank's list.
        var drop = (SpiritDrop)bank.infoList.Single();
        Assert.Equal(EnumPath.SpiritDrop, drop.path);
        Assert.Equal(new Vector3(-6, 1, 0), drop.pivot);
        Assert.Same(unit, drop.playerUnit);
        Assert.Equal(0.5f, drop.scale);
    }

    /// <summary>
    /// The fraction of the spirit points is dropped before adding: 3.9 counts as 3, and with boost
    /// 2 gives level 5. Boost 3 with 5 points makes 8, which is held at 5.
    /// </summary>
    [Theory]
    [InlineData(2, 3.9f, 5)]
    [InlineData(3, 5f, 5)] // above 5 reads the same field
    [InlineData(0, 1.5f, 1)]
    [InlineData(1, 0f, 1)]
    public void The_shot_level_is_the_boost_plus_the_whole_spirit_points(int boost, float sp, int level)
    {
        var unit = Player(sp: sp);
        unit.boostLevel = boost;
        // The rates rise by 0.1 per level, so the resulting rate tells which field was read, and
        // the expected value can be written as 1 + 0.1 * level.
        var shot = new ShotRecord
        {
            shot_level0_power_ratef = 1.0f, shot_level1_power_ratef = 1.1f, shot_level2_power_ratef = 1.2f,
            shot_level3_power_ratef = 1.3f, shot_level4_power_ratef = 1.4f, shot_level5_power_ratef = 1.5f,
        };
        unit.CalcShotPowerRate(shot);
        Assert.Equal(1f + 0.1f * level, unit.barragePowerRate, 5);
        Assert.Same(shot, unit.shotRecord);
    }

    /// <summary>
    /// Started() is not called here, so the defaults and both power calculations must work without
    /// a battle or a bank.
    /// </summary>
    [Fact]
    public void A_bare_unit_outside_battle_computes_its_barrage_power_from_its_records_alone()
    {
        var unit = new PlayerUnit { nowSP = 0, unitRAGRecord = new UnitRareAwakenGrowthRecord { spellcard_level = 2 } };
        unit.boostLevel = 3;
        Assert.Equal(5, unit.barrierCount);
        Assert.Equal(0, unit.side);
        // One entry more than there are races, so an index equal to the record count is still in
        // range.
        Assert.Equal(MasterDB.This().Race!.RecordCount + 1, unit.raceDamageReduces.Length);
        // The card's level comes from spellcard_level alone: level 2 reads 180 percent, which
        // becomes 1.8. Were the boost of 3 counted in, another field, left at zero here, would be
        // read.
        unit.CalcSpellCardPowerRate(new SpellcardRecord { shot_level2_power_rate = 180 });
        Assert.Equal(1.8f, unit.barragePowerRate, 5);
        // For a shot the boost does count: 3 plus no whole spirit points reads the level 3 rate,
        // which is already a factor and is not divided by 100.
        unit.CalcShotPowerRate(new ShotRecord { shot_level3_power_ratef = 1.7f });
        Assert.Equal(1.7f, unit.barragePowerRate, 5);
    }

    /// <summary>
    /// Barrages 3 and 4 are open from the start and each limit break opens one more, so the highest
    /// allowed is 4 plus the limit break: at limit break 1, card 5 passes and 6 does not. A card
    /// already used is refused, and once 7 has been used the lower ones are refused too.
    /// </summary>
    [Theory]
    [InlineData(3, 0, "", true)]
    [InlineData(4, 0, "", true)]
    [InlineData(5, 0, "", false)]
    [InlineData(5, 1, "", true)]
    [InlineData(6, 1, "", false)]
    [InlineData(6, 2, "", true)]
    [InlineData(7, 2, "", false)] // the final card needs limit break 3, fired or not
    [InlineData(7, 3, "", true)]
    [InlineData(2, 3, "", false)] // not a spell card
    [InlineData(4, 3, "4", false)] // used in this battle
    [InlineData(3, 3, "7", false)] // nothing follows the final card
    public void Spell_cards_follow_the_limit_breaks_and_are_fired_once(int barrage, int limitBreak, string used, bool allowed)
    {
        var unit = Player();
        unit.limitBreak = limitBreak;
        // Each digit of the string is one barrage number; subtracting '0' turns the character into
        // its index.
        foreach (var c in used)
            unit.useBarrages[c - '0'] = true;
        Assert.Equal(allowed, unit.CheckSpellCard(barrage));
    }

    [Fact]
    public void Picture_bonuses_add_up_and_are_cleared_after_the_action()
    {
        var unit = Player();
        unit.AddPictureBulletElement(3, 20);
        unit.AddPictureBulletShape(2, 10);
        // The percentages are summed before they are applied: 1 + (20 + 10) / 100 = 1.3.
        // Multiplying the two bonuses would give 1.32.
        Assert.Equal(1.3f, unit.CalcPictureBulletPower(3, 2), 5);
        unit.AddPictureBulletElement(3, 5);
        Assert.Equal(1.35f, unit.CalcPictureBulletPower(3, 2), 5);
        // Element 4 has no bonus, so only the 10 percent of the shape is left.
        Assert.Equal(1.1f, unit.CalcPictureBulletPower(4, 2), 5);
        unit.ClearPictureBulletPower();
        Assert.Equal(1f, unit.CalcPictureBulletPower(3, 2));
    }

    [Fact]
    public void The_strongest_quick_and_the_strongest_special_reduction_multiply()
    {
        var unit = Player();
        // These two rates are weaker than the ones added below. The product expected for the first
        // bullet contains neither, which shows that the strongest reduction wins instead of all
        // being multiplied.
        unit.yangReduce = 0.8f;
        unit.ironReduce = 0.9f;
        unit.AddBulletShapeReduce(0, 2, 40, 3); // quick: 0.6
        unit.AddBulletElementReduce(1, 5, 25, 3); // special: 0.75
        unit.AddBulletElementReduce(1, 5, 10, 3);
        var yang = new BulletRecord { type = 1, category = 2, element = 5 };
        // The bullet matches both the shape and the element entries. Quick gives 1 - 0.40 = 0.6;
        // special takes 25 over 10 and gives 0.75; together 0.45.
        Assert.Equal(0.6f * 0.75f, unit.CalcDamageReduceRate(yang, null), 5);
        var yin = new BulletRecord { type = 0, category = 1, element = 1 };
        Assert.Equal(0.9f, unit.CalcDamageReduceRate(yin, null), 5); // no list of the bullet: the iron skin alone

        var enemy = new EnemyUnit();
        enemy.AddBulletShapeReduce(0, 2, 40, 3);
        // The special reduction is deliberately the smaller one: 0.7 can come out only if the
        // quick 40 percent is ignored, not merely outbid.
        enemy.AddBulletShapeReduce(1, 2, 30, 3);
        Assert.Equal(0.7f, enemy.CalcDamageReduceRate(yang, null), 5); // quick reductions do not work on enemies
    }

    /// <summary>A front unit and its partner on the battle's field, the front one in the player list and the HUD.</summary>
    private (BattleBehaviour, PlayerUnit Front, PlayerUnit Partner, EnemyUnit Enemy) Pair()
    {
        var battle = Started();
        var bank = battle.battleBank;
        var front = Player();
        var partner = Player();
        front.buddyUnit = partner;
        partner.buddyUnit = front;
        // Both partners share one position and one list index, because they take turns in the same
        // slot. Only the front one is entered in the bank's list below.
        front.positionIndex = partner.positionIndex = 1;
        front.listIndex = partner.listIndex = 0;
        front.unitObject = SceneObject.Spawn("Front", bank.unitNode!.Owner);
        front.unitObject.Transform.LocalPosition = new Vector3(6, -1, 0);
        partner.unitObject = SceneObject.Spawn("Partner", bank.unitNode.Owner);
        partner.unitObject.Transform.LocalPosition = new Vector3(12, -1, 0);
        front.faceSprite = Sprite.Placeholder("front");
        partner.faceSprite = Sprite.Placeholder("partner");
        bank.playerUnitList.Add(front);
        var enemy = bank.DequeEnemyUnit();
        // The two target each other, so a swap has to redirect the enemy as well as pass the front
        // unit's target on.
        enemy.targetUnit = front;
        front.targetUnit = enemy;
        return (battle, front, partner, enemy);
    }

    [Fact]
    public void A_chosen_swap_settles_the_boost_and_the_set_aside_barriers_and_hands_the_slot_over()
    {
        var (battle, front, partner, enemy) = Pair();
        var bank = battle.battleBank;
        // The amounts are chosen to add up visibly: 3 barriers and 2 set aside return as 5, and 2
        // boost levels on 1 spirit point return as 3.
        front.barrierCount = 3;
        front.purgeCount = 2;
        front.barrierEffect = bank.DequeEffect(EnumPath.ShieldBlue, false);
        front.boostLevel = 2;
        front.boostEffect = bank.DequeEffect(EnumPath.BoostEffect2, false);
        front.speedPair.Set(2, 2);

        front.ChangeBuddy(battle, fallen: false);
        Assert.Equal((5, 0), (front.barrierCount, front.purgeCount));
        Assert.Equal((0, 3f), (front.boostLevel, front.nowSP));
        Assert.Null(front.boostEffect);
        Assert.Null(front.barrierEffect);
        Assert.Equal(0, front.speedPair.first);
        // The two trade places: the front unit goes to where the partner waited, and the partner
        // takes the front position.
        Assert.Equal(new Vector3(12, -1, 0), front.unitNode!.LocalPosition);
        Assert.Equal(new Vector3(6, -1, 0), partner.unitNode!.LocalPosition);
        Assert.Same(enemy, partner.targetUnit);
        Assert.Same(partner, battle.playerUnit);
        Assert.Equal(PlayerUnit.CHANGE_WAIT, partner.changeCount);
        Assert.Same(partner, bank.playerUnitList[0]);
        Assert.Same(partner, enemy.targetUnit);
        // The panel's face is found by the units' shared position index 1. Its first image shows
        // the unit now in front and its second the one waiting.
        var face = battle.playerPanel!.playerFaces[1];
        Assert.Same(partner.faceSprite, face.faceImages[0]!.Sprite);
        Assert.Same(front.faceSprite, face.faceImages[1]!.Sprite);
    }

    [Fact]
    public void A_fallen_unit_swapped_by_the_turn_keeps_its_unspent_boost_until_its_own_turn_end()
    {
        var (battle, front, partner, _) = Pair();
        front.boostLevel = 2;
        // With no hit points left, the swap takes the fallen path: only the fallen unit is moved,
        // and the partner still stands at its waiting place when the call returns.
        front.nowHP = 0;
        front.ChangeBuddy(battle, fallen: true);
        Assert.Equal(new Vector3(12, -1, 0), front.unitNode!.LocalPosition); // gone to where the partner waited
        Assert.Equal(new Vector3(12, -1, 0), partner.unitNode!.LocalPosition);
        Assert.Equal((2, 1f), (front.boostLevel, front.nowSP));
        Assert.Same(partner, battle.battleBank.playerUnitList[0]);
        // The fallen unit is no longer in the list, yet its own turn end must still be called,
        // since that is what turns the 2 boost levels back into spirit points: 1 + 2 = 3.
        front.OnEndCombat(battle);
        Assert.Equal((0, 3f), (front.boostLevel, front.nowSP));
    }

    [Fact]
    public void Turn_ends_and_waves_give_back_an_unspent_boost_and_count_the_waits_down()
    {
        var battle = Started();
        var unit = Player(sp: 1);
        unit.boostLevel = 1;
        unit.changeCount = 2;
        unit.commandSkills[0].coolPast = 1;
        // One turn end does three things: the boost level is paid back (1 + 1 = 2), the swap wait
        // drops from 2 to 1, and the skill's cooldown drops from 1 to 0, which makes the skill
        // available.
        unit.OnEndCombat(battle);
        Assert.Equal((0, 2f, 1, 0), (unit.boostLevel, unit.nowSP, unit.changeCount, unit.commandSkills[0].coolPast));
        Assert.True(unit.commandSkills[0].IsAvailable());

        unit.boostLevel = 3;
        unit.targetUnit = new EnemyUnit();
        // A new wave pays the boost back as well, 2 + 3 = 5, and drops the target, which belonged
        // to the old wave.
        unit.OnWave();
        Assert.Equal((0, 5f), (unit.boostLevel, unit.nowSP));
        Assert.Null(unit.targetUnit);
    }

    [Fact]
    public void A_voice_of_id_zero_or_of_a_unit_without_voices_plays_nothing()
    {
        Started();
        var unit = Player();
        unit.unitID = 101;
        // The first call has voice id zero and the second a unit without a voice set. Only the
        // third, after voiceID is given, may reach the loader.
        unit.PlayVoice(0, 0);
        unit.PlayVoice(EnumVoice.Shot, 0); // no voice set
        unit.voiceID = 1;
        unit.positionIndex = 2;
        unit.PlayVoice(EnumVoice.Shot, 1);
        Host.RunFrames(2);
        // One miss report per voice asked for (the built-in loader also says what it did not find).
        var voices = Log.Captured.Select(e => e.Message)
            .Where(m => m.StartsWith("ResNull", StringComparison.Ordinal) && m.Contains("Sounds/Voice/", StringComparison.Ordinal)).ToList();
        Assert.Contains("Voice/101/1/37", Assert.Single(voices)); // only the voice of a unit with voices was asked for
    }

    [Fact]
    public void A_voice_path_follows_the_unit_its_voice_set_and_the_line_whatever_was_asked_before()
    {
        // Asked in this order so that each answer comes after another key was kept.
        var asked = new[] { (101, 1, "37"), (101, 2, "37"), (102, 1, "37"), (101, 1, "54"), (101, 1, "37") };
        // The second key differs from the first only in the voice set, and the last from the one
        // before only in the line. A kept path compared on fewer parts than all three would be
        // returned wrongly here. ToList makes the calls happen in this order.
        var paths = asked.Select(k => BattleBank.VoicePath(k.Item1, k.Item2, k.Item3)).ToList();
        Assert.Equal(
            ["Assets/Vorn/Sounds/Voice/101/1/37.ogg", "Assets/Vorn/Sounds/Voice/101/2/37.ogg", "Assets/Vorn/Sounds/Voice/102/1/37.ogg",
             "Assets/Vorn/Sounds/Voice/101/1/54.ogg", "Assets/Vorn/Sounds/Voice/101/1/37.ogg"],
            paths);
    }

    [Fact]
    public void A_voice_tried_after_a_hit_is_asked_for_only_on_a_quiet_channel()
    {
        Started();
        // A ten second clip keeps channel 0 busy throughout. The unit's position index picks the
        // channel, so the unit at place 0 must stay silent while the one at place 1 is heard.
        Applet.SoundSystem.This().PlayVoice(0, AudioClip.Silent("speaking", 10f));
        foreach (var (id, place) in new[] { (101, 0), (102, 1) })
        {
            var unit = Player();
            (unit.unitID, unit.voiceID, unit.positionIndex) = (id, 1, place);
            unit.TryPlayVoice(EnumVoice.Damage);
        }
        Host.RunFrames(2);
        var voices = Log.Captured.Select(e => e.Message)
            .Where(m => m.StartsWith("ResNull", StringComparison.Ordinal) && m.Contains("Sounds/Voice/", StringComparison.Ordinal)).ToList();
        Assert.Contains("Voice/102/1/", Assert.Single(voices));
        // The line already being spoken must also survive the attempt, not only be spared a new
        // request.
        Assert.Equal("speaking", Applet.SoundSystem.This().voiceSources[0].Clip?.Name);
    }

    [Fact]
    public void The_special_action_gauge_wraps_after_its_limit_and_never_moves_without_one()
    {
        var battle = Started();
        var enemy = new EnemyUnit { enemyRecord = new EnemyRecord { special_action_gauge_limit = 3 } };
        var seen = new List<(int, bool)>();
        for (int turn = 0; turn < 5; turn++)
        {
            // The state is noted before the turn end advances it, so the list begins at 0. With a
            // limit of 3 the special action falls on count 3, and the next turn end returns to 0.
            seen.Add((enemy.specialActionCount, enemy.IsSpecialAction()));
            enemy.OnEndCombat(battle);
        }
        Assert.Equal([(0, false), (1, false), (2, false), (3, true), (0, false)], seen);

        // Here the limit is left at zero, which means no gauge: the count stays at 0, and a count
        // equal to the limit must not pass for a special action.
        var steady = new EnemyUnit { enemyRecord = new EnemyRecord() };
        for (int turn = 0; turn < 3; turn++)
            steady.OnEndCombat(battle);
        Assert.Equal(0, steady.specialActionCount);
        Assert.False(steady.IsSpecialAction());
        Assert.True(new EnemyUnit { enemyRecord = new EnemyRecord { type = 1 } }.IsBoss());
        Assert.Equal(1, steady.side);
    }

    /// <summary>
    /// The barrage chooses which level of the enemy's record applies: Shot1 uses level 1 and reads
    /// 1.1, Shot2 uses level 3 and reads 1.3. Unlike a player's unit, no boost or spirit points are
    /// involved.
    /// </summary>
    [Theory]
    [InlineData(EnumBarrage.Shot1, 1.1f)]
    [InlineData(EnumBarrage.Shot2, 1.3f)]
    public void An_enemy_shot_takes_the_level_of_its_shot(int barrage, float rate)
    {
        var enemy = new EnemyUnit
        {
            enemyRecord = new EnemyRecord { shot1_level = 1, shot2_level = 3 },
            shotRecord = new ShotRecord { shot_level1_power_ratef = 1.1f, shot_level3_power_ratef = 1.3f },
        };
        enemy.barrageID = barrage;
        enemy.CalcShotPowerRate();
        Assert.Equal(rate, enemy.barragePowerRate, 5);

        enemy.spellcardRecord = new SpellcardRecord { shot_level4_power_rate = 250 };
        // Duskrune takes its level from spellcard5_level; level 4 reads 250 percent, which becomes
        // 2.5.
        enemy.enemyRecord.spellcard5_level = 4;
        enemy.barrageID = EnumBarrage.Duskrune;
        enemy.CalcSpellCardPowerRate();
        Assert.Equal(2.5f, enemy.barragePowerRate, 5);
    }

    [Fact]
    public void A_reused_enemy_starts_its_wave_clean()
    {
        var bank = Started().battleBank;
        var enemy = bank.DequeEnemyUnit();
        enemy.maxHP = 100;
        enemy.nowHP = 100;
        enemy.barrierMax = enemy.barrierCount = 3;
        // From here on, state of several kinds is left on the unit, so that anything Reset misses
        // shows up after reuse.
        enemy.AddBarrierState(null, Unit.ANOMALY_SMOKE, 2, 3, null);
        enemy.AddBarrierState(null, Unit.ANOMALY_CHARGE, 1, 3, null);
        enemy.yinAttackPair.Set(-2, 3);
        enemy.AddBulletElementReduce(1, 4, 20, 3);
        enemy.barrageID = EnumBarrage.SpellCard1;
        enemy.specialActionCount = 2;
        enemy.instantStun = true;
        // Makes sure the smoke really changed the rate; otherwise the later comparison with 1
        // would prove nothing.
        Assert.NotEqual(1f, enemy.smokeRate);
        bank.EnqueEnemyUnits();

        var again = bank.DequeEnemyUnit();
        // The bank must hand out the very same object, or the checks below would pass on a fresh
        // unit.
        Assert.Same(enemy, again);
        // The clean state is checked after Reset, not after the dequeue alone.
        again.Reset();
        Assert.All(Enumerable.Range(0, 7), i => Assert.Equal(0, again.GetBarrierState(i).subType));
        Assert.Equal((1f, 1f, 1f, 1f, 1f), (again.smokeRate, again.chargeRate, again.ignitionRate, again.freezeRate, again.belchRate));
        Assert.Equal(0, again.yinAttackPair.first);
        Assert.Empty(again.elementDamageReduces[4]);
        Assert.Equal((0, 0, false), (again.barrageID, again.specialActionCount, again.instantStun));
    }
}
