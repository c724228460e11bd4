/*
 * Checks the numbers that skills leave on units: health, spirit, ranks, barriers and cooldowns.
 * Record builds effect data with values that are easy to trace, Effect sets it up at a level, and
 * Make gives the units. Effects are then run by Apply, which picks the targets by range and rolls
 * a value for each, or by ApplyValue, which takes a finished value and a single target. Chance
 * comes from the shared UniformRandom.Outcome, so a test that rolls calls Script first and can
 * count with Remaining how many numbers were drawn.
 */
using Battle;
using Vorn.Engine;

namespace Vorn.Game.Tests.Battle;

using Unit = global::Battle.Unit;

/// <summary>Skill effects, command, spell-card and picture skills and the enemy's skill order, with the fixture master data.</summary>
[Collection("Engine")]
public sealed class SkillTests : BattleFixture
{
    /// <summary>
    /// A bank without a battle, enough for effects that reach only the actor or its target. Tests
    /// for whole sides fill a bank of their own.
    /// </summary>
    private readonly BattleBank _bank = new();

    /// <summary>
    /// Starts each test with no scripted numbers, so that none are left over from another test.
    /// </summary>
    public SkillTests()
        : base(held: false, master: true)
    {
        UniformRandom.Outcome.Use(new ScriptedRandomSource());
    }

    /// <summary>A unit that remembers what it was made to say.</summary>
    private sealed class Listening : Unit
    {
        public readonly List<int> said = new();

        /// <summary>
        /// Records the voice and does not call the base method, so no sound is needed.
        /// </summary>
        public override void PlayVoice(int voiceId, int bias) => said.Add(voiceId);
    }

    /// <summary>
    /// Gives a unit at full health. Side 0 is the player's and side 1 the enemy's; a test that
    /// heals lowers nowHP afterwards to leave room.
    /// </summary>
    private static T Make<T>(T unit, int hp, int side = 0) where T : Unit
    {
        unit.maxHP = hp;
        unit.nowHP = hp;
        unit.side = side;
        return unit;
    }

    /// <summary>
    /// Replaces the whole source, so numbers not drawn so far are dropped and Remaining counts from
    /// the new list.
    /// </summary>
    private static void Script(params double[] values) => UniformRandom.Outcome.Use(new ScriptedRandomSource(values));

    /// <summary>
    /// Works only while a scripted source is in use, as the constructor and Script see to; the cast
    /// would throw on another kind.
    /// </summary>
    private static int Remaining => ((ScriptedRandomSource)UniformRandom.Outcome.Source).Remaining;

    /// <summary>
    /// A value of 0 stands for "as the level says" and cannot be asked for as a real zero.
    /// </summary>
    private static SkillEffectRecord Record(int type, int subtype = 0, int range = EnumSkillRange.Execute, int turn = 2, int value = 0)
    {
        var r = new SkillEffectRecord { type = type, subtype = subtype, range = range, turn = turn };
        // Level n: value n (or the given value at every level), a bonus of 10 × n with a chance of 10 × n percent.
        foreach (var n in Enumerable.Range(1, 10))
        {
            // The levels are separate fields, so they are filled by name. Renaming one in the
            // record makes GetField return null and this line throw.
            typeof(SkillEffectRecord).GetField($"level{n}_value")!.SetValue(r, value != 0 ? value : n);
            typeof(SkillEffectRecord).GetField($"level{n}_success_rate")!.SetValue(r, 10 * n);
            typeof(SkillEffectRecord).GetField($"level{n}_add_value")!.SetValue(r, 10 * n);
        }
        return r;
    }

    /// <summary>
    /// Level 0 leaves the level to the caster's boost; any other level used here is fixed.
    /// </summary>
    private static SkillEffect Effect(SkillEffectRecord record, int level, int timing = 0, bool mute = false)
    {
        var effect = new SkillEffect { mute = mute };
        effect.Setup(record, level, timing);
        return effect;
    }

    /// <summary>
    /// The columns are fixed level, boost, scripted roll and resulting value. Boost 2 means level
    /// 7: value 7, plus a bonus of 70 when the roll is below 0.70. So 0.69 gives 77, and 0.7 itself
    /// gives only 7.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0.5, 1)] // boost 0: level 1, whose 10 % bonus fails at 0.5
    [InlineData(0, 0, 0.05, 11)] // and succeeds below it
    [InlineData(0, 2, 0.69, 77)] // boost 2: level 7's value, 70 % chance and bonus
    [InlineData(0, 2, 0.7, 7)]
    [InlineData(0, 3, 0.99, 110)] // boost 3: level 10, whose 100 % always adds
    [InlineData(4, 3, 0.39, 44)] // a fixed level ignores the boost
    public void The_value_comes_from_the_level_or_the_boost_with_its_bonus_roll(int level, int boost, double u, int value)
    {
        // A heal of value percent of a caster with 100 max HP shows the value as hit points.
        var caster = Make(new Unit { boostLevel = boost }, 100);
        var target = Make(new Unit(), 10000);
        // One hit point leaves room for the largest heal, so the cap at the maximum cannot hide a
        // wrong value.
        target.nowHP = 1;
        caster.targetUnit = target;
        Script(u);
        Effect(Record(EnumEffectType.Heal, range: EnumSkillRange.Target), level).Apply(_bank, caster);
        Assert.Equal(1 + value, target.nowHP);
        // Boosts 1, 2 and 3 give levels 4, 7 and 10, and anything else gives level 1.
        Assert.Equal(level != 0 ? level : boost is >= 1 and <= 3 ? 3 * boost + 1 : 1, Effect(Record(1), level).GetLevel(caster));
    }

    [Fact]
    public void A_heal_is_a_share_of_the_casters_maximum_capped_at_the_targets()
    {
        var caster = Make(new Unit(), 5000);
        var ally = Make(new Unit(), 2000);
        ally.nowHP = 1500;
        Script(0.99);
        // 20 percent of the caster's 5000 is 1000, which would lift 1500 to 2500; the ally's own
        // maximum stops it at 2000. The roll of 0.99 keeps the bonus out.
        Effect(Record(EnumEffectType.Heal, value: 20), 1).Apply(_bank, ally, caster);
        Assert.Equal(2000, ally.nowHP);

        ally.nowHP = 500;
        // The first heal used up its number, so the second needs a new one.
        Script(0.99);
        Effect(Record(EnumEffectType.Heal, value: 20), 1).Apply(_bank, ally, caster);
        Assert.Equal(1500, ally.nowHP);
    }

    [Fact]
    public void Spirit_goes_to_player_units_only()
    {
        var effect = Effect(Record(EnumEffectType.AddSpirit, value: 3), 1);
        var caster = Make(new Unit(), 1000);
        var player = Make(new PlayerUnit { nowSP = 1f }, 1000);
        var enemy = Make(new EnemyUnit(), 1000, side: 1);
        effect.ApplyValue(_bank, player, 3, caster);
        effect.ApplyValue(_bank, enemy, 3, caster);
        // A point of spirit is worth 0.05, so 3 points raise 1 to 1.15.
        Assert.Equal(1.15f, player.nowSP, 5);
        Assert.Equal(0.15f, SkillEffect.SpiritGain(3), 6);
    }

    [Theory]
    [InlineData(true, 0, false, 0)] // on itself: silent
    [InlineData(false, 0, false, EnumVoice.Recovery)] // on an ally: it says so
    [InlineData(false, 0, true, 0)] // muted
    [InlineData(false, 1, false, 0)] // an enemy's effects never make anyone speak
    public void A_buff_makes_its_target_speak_only_from_another_player_unit(bool self, int casterSide, bool mute, int voice)
    {
        var caster = Make(new Listening(), 1000, casterSide);
        // Caster and target share a side, so the cases differ only in who is reached, which side
        // acts and whether the effect is muted.
        var target = self ? caster : Make(new Listening(), 1000, casterSide);
        Effect(Record(EnumEffectType.Buff, EnumEffectSubType.YangAttack), 1, mute: mute).ApplyValue(_bank, target, 1, caster);
        // The buff works in all four cases; silence concerns the voice alone.
        Assert.Equal(1, target.yangAttackPair.first);
        Assert.Equal(voice == 0 ? [] : [voice], target.said);
    }

    [Theory]
    [InlineData(EnumEffectType.Buff)]
    [InlineData(EnumEffectType.Heal)]
    [InlineData(EnumEffectType.Debuff)]
    public void A_value_below_one_or_a_fallen_target_changes_nothing(int type)
    {
        var caster = Make(new Listening(), 1000);
        var target = Make(new Listening(), 1000);
        // Below the maximum, so that a heal wrongly applied would show.
        target.nowHP = 10;
        var effect = Effect(Record(type, EnumEffectSubType.Speed), 1);
        effect.ApplyValue(_bank, target, 0, caster);
        var fallen = Make(new Listening(), 1000);
        // A unit at zero is fallen: even a heal with a value of 5 does not bring it back.
        fallen.nowHP = 0;
        effect.ApplyValue(_bank, fallen, 5, caster);
        Assert.Equal((10, 0, 0), (target.nowHP, target.speedPair.first, target.said.Count));
        Assert.Equal((0, 0, 0), (fallen.nowHP, fallen.speedPair.first, fallen.said.Count));
    }

    [Fact]
    public void A_value_below_one_shows_no_label_on_the_battles_bank()
    {
        var battle = Started();
        var unit = Make(new Unit(), 1000);
        var effect = Effect(Record(EnumEffectType.Buff, EnumEffectSubType.Speed), 1);
        // Counted before the effect, because a started battle may already have entries in its
        // list.
        int shown = battle.battleBank.infoList.Count;
        effect.ApplyValue(battle.battleBank, unit, 0, unit);
        Assert.Equal(shown, battle.battleBank.infoList.Count);
        effect.ApplyValue(battle.battleBank, unit, 1, unit);
        Assert.Equal(shown + 1, battle.battleBank.infoList.Count);
    }

    [Fact]
    public void Ranges_reach_the_actor_its_side_its_target_or_the_targets_side()
    {
        var bank = new BattleBank();
        var p1 = Make(new Unit(), 1000);
        var p2 = Make(new Unit(), 1000);
        var e1 = Make(new Unit(), 1000, side: 1);
        var e2 = Make(new Unit(), 1000, side: 1);
        bank.playerUnitList.AddRange([p1, p2]);
        bank.enemyUnitList.AddRange([e1, e2]);
        p1.targetUnit = e2;
        // Reads the ranks of all four units at the moment of the call, in the order p1, p2, e1,
        // e2.
        int[] Ranks() => [p1.speedPair.first, p2.speedPair.first, e1.speedPair.first, e2.speedPair.first];

        // The units are not reset between rounds, so the expected ranks add up. After Execute
        // gives 1, 0, 0, 0, ExecuteAll adds one to both players and makes it 2, 1, 0, 0. Range 9
        // is unknown and reaches nobody. Changing the order of the rows changes the numbers
        // expected after them.
        foreach (var (range, expected, draws) in new[]
                 {
                     (EnumSkillRange.Execute, new[] { 1, 0, 0, 0 }, 1),
                     (EnumSkillRange.ExecuteAll, new[] { 2, 1, 0, 0 }, 2),
                     (EnumSkillRange.Target, new[] { 2, 1, 0, 1 }, 1),
                     (EnumSkillRange.TargetAll, new[] { 2, 1, 1, 2 }, 2),
                     (9, new[] { 2, 1, 1, 2 }, 0),
                 })
        {
            // Two numbers are enough for the widest range, and what is left over tells how many
            // units rolled.
            Script(0.99, 0.99);
            Effect(Record(EnumEffectType.Buff, EnumEffectSubType.Speed, range, value: 1), 1).Apply(bank, p1);
            Assert.Equal(expected, Ranks());
            Assert.Equal(2 - draws, Remaining); // one value roll per unit reached
        }

        // Without a target the effect is skipped: no roll, no change.
        p1.targetUnit = null;
        Script(0.99);
        Effect(Record(EnumEffectType.Buff, EnumEffectSubType.Speed, EnumSkillRange.Target, value: 1), 1).Apply(bank, p1);
        Effect(Record(EnumEffectType.Buff, EnumEffectSubType.Speed, EnumSkillRange.TargetAll, value: 1), 1).Apply(bank, p1);
        Assert.Equal(1, Remaining);
    }

    [Fact]
    public void Effect_types_change_what_they_name()
    {
        var caster = Make(new Unit(), 1000);
        var unit = Make(new Unit(), 1000);
        unit.barrierMax = 5;
        unit.barrierCount = 2;
        // Goes through ApplyValue with the value given, so level and bonus play no part; the turn
        // of 3 turns up again in the checks.
        void Apply(int type, int subtype, int value) => Effect(Record(type, subtype, turn: 3), 1).ApplyValue(_bank, unit, value, caster);

        Apply(EnumEffectType.AddBarrier, 0, 2);
        // 2 + 2 stays below the maximum of 5.
        Assert.Equal(4, unit.barrierCount);
        Apply(EnumEffectType.BadBarrier, Unit.ANOMALY_FREEZE, 2);
        // Counts frozen places over all seven instead of naming them, so the test does not depend
        // on which ones are chosen.
        Assert.Equal(2, Enumerable.Range(0, 7).Count(i => unit.GetBarrierState(i).subType == Unit.ANOMALY_FREEZE));
        Apply(EnumEffectType.GoodBarrier, 0, 1);
        Assert.Equal(1, Enumerable.Range(0, 7).Count(i => unit.GetBarrierState(i).subType == Unit.ANOMALY_FREEZE));
        Apply(EnumEffectType.InstantB, EnumInstant.Slow, 1);
        Apply(EnumEffectType.InstantB, EnumInstant.Fast, 1);
        Assert.True(unit.instantSlow && unit.instantFast);
        Apply(EnumEffectType.Debuff, EnumEffectSubType.Hit, 2);
        // A debuff is kept as a negative rank in the same pair that a buff uses, with its turns
        // beside it.
        Assert.Equal((-2, 3), (unit.hitPair.first, unit.hitPair.second));
        // Provides a number for the dispel, which then takes the debuff on hit away.
        Script(0);
        Apply(EnumEffectType.Dispel, 0, 1);
        Assert.Equal(0, unit.hitPair.first);
        Apply(EnumEffectType.ShapeReduce, 2, 30);
        Apply(EnumEffectType.ElementReduce, 3, 20);
        Assert.Equal((SkillEffect.SPECIAL_REDUCE, 30, 3), Only(unit.shapeDamageReduces[2]));
        Assert.Equal((SkillEffect.SPECIAL_REDUCE, 20, 3), Only(unit.elementDamageReduces[3]));
        Apply(EnumEffectType.Guard, 1, 50); // not a skill effect: nothing
        Assert.Equal(1000, unit.nowHP);
    }

    /// <summary>
    /// Single throws unless the list holds exactly one entry, so this also checks that nothing was
    /// added twice.
    /// </summary>
    private static (int, int, int) Only(List<DamageReduce> list) => (list.Single().type, list.Single().value, list.Single().turn);

    [Fact]
    public void A_command_skill_with_cooldown_three_used_in_turn_one_is_ready_in_turn_four()
    {
        var unit = Make(new PlayerUnit(), 1000);
        var skill = new CommandSkill { coolTime = 3 };
        // The skill has to sit in the unit's slots, since the cooldown is counted down through the
        // unit's OnEndCombat.
        unit.commandSkills[0] = skill;
        skill.effects.Add(Effect(Record(EnumEffectType.Buff, EnumEffectSubType.Speed, value: 1), 1));
        Script(0.99);
        Assert.True(skill.Use(_bank, unit));
        Assert.Equal(1, unit.speedPair.first);
        // Each round is a turn of waiting. The skill is still closed during turns 1, 2 and 3, and
        // the third end of combat opens it for turn 4.
        for (int turn = 1; turn <= 3; turn++)
        {
            Assert.False(skill.IsAvailable());
            Assert.False(skill.Use(_bank, unit)); // refused: no effect, no roll
            Assert.Equal(0, Remaining);
            unit.OnEndCombat(new BattleBehaviour());
        }
        Assert.True(skill.IsAvailable());
    }

    [Fact]
    public void A_spell_card_fires_only_the_effects_of_the_timing()
    {
        var unit = Make(new Unit(), 1000);
        var skill = new SpellCardSkill();
        for (int i = 0; i < 5; i++)
            skill.effects.Add(Effect(Record(EnumEffectType.Buff, EnumEffectSubType.Speed, value: 1), 1, EnumSpellCard.BackTiming, mute: true));
        // Called with nothing scripted: effects of the other timing are left out before there is a
        // roll.
        skill.Use(_bank, unit, EnumSpellCard.ForeTiming);
        Assert.Equal(0, unit.speedPair.first);
        // One number for each of the five effects, each 0.99 so that no bonus is added and every
        // effect gives one rank.
        Script(0.99, 0.99, 0.99, 0.99, 0.99);
        skill.Use(_bank, unit, EnumSpellCard.BackTiming);
        Assert.Equal(5, unit.speedPair.first);
    }

    [Fact]
    public void Picture_effects_work_on_their_own_unit_without_a_roll()
    {
        var unit = Make(new PlayerUnit { nowSP = 0f }, 1000);
        unit.nowHP = 100;
        var skill = new PictureSkill();
        // The values are percentages or points, traced below: 15 percent of 1000 heals 100 to 250,
        // 10 points of spirit at 0.05 give 0.5, a spirit rate of 50 gives a factor of 1.5, and 20
        // on shape 4 gives a bullet power of 1.2.
        skill.effects.AddRange(
        [
            new PictureEffect { mainType = EnumEffectType.Heal, value = 15 },
            new PictureEffect { mainType = EnumEffectType.AddSpirit, value = 10 },
            new PictureEffect { mainType = EnumEffectType.Buff, subType = EnumEffectSubType.CritHit, value = 2, turn = 3 },
            new PictureEffect { mainType = EnumEffectType.SpiritRate, value = 50 },
            new PictureEffect { mainType = EnumEffectType.ShapeUp, subType = 4, value = 20 },
            new PictureEffect { mainType = EnumEffectType.BadBarrier, subType = 1, value = 1 }, // not a picture effect
        ]);
        skill.Use(_bank, unit);
        Assert.Equal(250, unit.nowHP);
        Assert.Equal(0.5f, unit.nowSP, 5);
        Assert.Equal((2, 3), (unit.critHitPair.first, unit.critHitPair.second));
        Assert.Equal(1.5f, unit.tmpSP.second, 5);
        Assert.Equal(1.2f, unit.CalcPictureBulletPower(0, 4), 5);
        // The kind of effect that pictures do not support is ignored and leaves the first barrier
        // as it was.
        Assert.Equal(0, unit.GetBarrierState(0).subType);
    }

    [Fact]
    public void The_enemy_skill_order_applies_its_skills_effects_at_the_ordered_level()
    {
        // Skill 101: effect 2 raises the yang defence of every unit of the user's side, at the order's level.
        var battle = new BattleBehaviour();
        var enemy = Make(new EnemyUnit(), 1000, side: 1);
        var other = Make(new EnemyUnit(), 1000, side: 1);
        // Both enemies must be in the battle's bank, because the skill finds the user's side
        // there.
        battle.battleBank.enemyUnitList.AddRange([enemy, other]);
        var order = new SkillUnitOrder { m_sklid = 101, m_skllv = 3 };
        // One roll for each of the two units reached, both too high for the bonus, so the plain
        // value of level 3 remains.
        Script(0.99, 0.99);
        Assert.True(order.OnStart(battle, enemy));
        Assert.Equal(3, enemy.yangDefensePair.first);
        Assert.Equal(3, other.yangDefensePair.first);
        Assert.False(order.OnUpdate(battle, enemy)); // no model: nothing to wait for
    }
}
