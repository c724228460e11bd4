using Vorn.Engine;

namespace Battle;

/// <summary>What an effect does (skills, picture cards, characteristics and bullet extra effects share the numbers).</summary>
public static class EnumEffectType
{
    public const int Buff = 1;
    public const int Debuff = 2;
    public const int Heal = 3;
    public const int AddBarrier = 4;
    public const int AddSpirit = 5;
    public const int BadBarrier = 6;
    public const int InstantA = 7;
    public const int InstantB = 8;
    public const int GoodBarrier = 9;
    public const int Dispel = 10;
    public const int Guard = 11;
    public const int ShapeReduce = 12;
    public const int ElementReduce = 13;
    public const int RaceReduce = 14;
    public const int ShapeUp = 15;
    public const int ElementUp = 16;
    public const int SpiritRate = 17;
    public const int SetBuff = 18;
    public const int EventPoint = 19;
}

/// <summary>Whom a skill effect reaches.</summary>
public static class EnumSkillRange
{
    public const int Execute = 1;
    public const int ExecuteAll = 2;
    public const int Target = 3;
    public const int TargetAll = 4;
}

/// <summary>When a spell card's skill effect fires: as the spell card is set up, or when its action ends.</summary>
public static class EnumSpellCard
{
    public const int ForeTiming = 1;
    public const int BackTiming = 2;
}

/// <summary>The subtypes of the instant effects.</summary>
public static class EnumInstant
{
    public const int Fast = 1;
    public const int Slow = 2;
}

/// <summary>
/// One effect of a skill: its value at a fixed level or at the level the acting unit's boost gives, a bonus that
/// comes with a chance, whom it reaches and what it changes.
/// </summary>
public class SkillEffect
{
    /// <summary>The reduction kind skills grant: the strongest of the special kind counts.</summary>
    public const int SPECIAL_REDUCE = 1;

    public int addValue { get; set; }
    public int[] addValues { get; set; } = new int[10];
    public int fixValue { get; set; }
    public int[] fixValues { get; set; } = new int[10];
    /// <summary>1 to 10 for a fixed level; 0 when the level follows the acting unit's boost.</summary>
    public int level { get; set; }
    public int mainType { get; set; }
    /// <summary>Never makes its target speak (spell-card effects).</summary>
    public bool mute { get; set; }
    public int range { get; set; }
    /// <summary>The chance in percent that the bonus is added.</summary>
    public float rate { get; set; }
    public float[] rates { get; set; } = new float[10];
    public int subType { get; set; }
    public int timing { get; set; }
    public int turn { get; set; }
    public SkillEffectRecord? skillEffectRecord { get; set; }

    public void Setup(SkillEffectRecord record, int level, int timing)
    {
        skillEffectRecord = record;
        mainType = record.type;
        subType = record.subtype;
        range = record.range;
        turn = record.turn;
        this.level = level;
        this.timing = timing;
        if (level == 0)
        {
            for (int i = 0; i < 10; i++)
            {
                var (value, rate, add) = Columns(record, i + 1);
                fixValues[i] = value;
                rates[i] = rate;
                addValues[i] = add;
            }
        }
        else if (level is >= 1 and <= 10)
        {
            (fixValue, int r, addValue) = Columns(record, level);
            rate = r;
        }
    }

    private static (int Value, int Rate, int Add) Columns(SkillEffectRecord r, int level) => level switch
    {
        1 => (r.level1_value, r.level1_success_rate, r.level1_add_value),
        2 => (r.level2_value, r.level2_success_rate, r.level2_add_value),
        3 => (r.level3_value, r.level3_success_rate, r.level3_add_value),
        4 => (r.level4_value, r.level4_success_rate, r.level4_add_value),
        5 => (r.level5_value, r.level5_success_rate, r.level5_add_value),
        6 => (r.level6_value, r.level6_success_rate, r.level6_add_value),
        7 => (r.level7_value, r.level7_success_rate, r.level7_add_value),
        8 => (r.level8_value, r.level8_success_rate, r.level8_add_value),
        9 => (r.level9_value, r.level9_success_rate, r.level9_add_value),
        _ => (r.level10_value, r.level10_success_rate, r.level10_add_value),
    };

    /// <summary>The level the effect works at: its own, or 4, 7 or 10 for boost 1, 2 or 3 and 1 otherwise.</summary>
    public int GetLevel(Unit unit)
    {
        if (level != 0)
            return level;
        return unit.boostLevel is >= 1 and <= 3 ? 3 * unit.boostLevel + 1 : 1;
    }

    /// <summary>The effect on every unit its range reaches, each with a value roll of its own, in list order.</summary>
    public void Apply(BattleBank bank, Unit unit)
    {
        foreach (var target in Reached(bank, unit))
            Apply(bank, target, unit);
    }

    private Unit[] Reached(BattleBank bank, Unit unit) => range switch
    {
        EnumSkillRange.Execute => [unit],
        EnumSkillRange.ExecuteAll => bank.GetUnitList(unit.side).ToArray(),
        // Without a target there is nobody to reach: the effect is skipped.
        EnumSkillRange.Target => unit.targetUnit is { } target ? [target] : [],
        EnumSkillRange.TargetAll => unit.targetUnit is { } target ? bank.GetUnitList(target.side).ToArray() : [],
        _ => [],
    };

    /// <summary>The effect's value for the acting unit's level, with the bonus on a successful roll, applied to one target.</summary>
    public void Apply(BattleBank bank, Unit target, Unit unit)
    {
        int value;
        if (level != 0)
        {
            value = fixValue;
            if (rate > UniformRandom.Outcome.Range(0f, 1f) * 100f)
                value += addValue;
        }
        else
        {
            int i = unit.boostLevel is >= 1 and <= 3 ? 3 * unit.boostLevel : 0;
            value = fixValues[i];
            if (rates[i] > UniformRandom.Outcome.Range(0f, 1f) * 100f)
                value += addValues[i];
        }
        ApplyValue(bank, target, value, unit);
    }

    public void ApplyValue(BattleBank bank, Unit target, int value, Unit unit)
    {
        if (value < 1 || target.nowHP <= 0)
            return;
        switch (mainType)
        {
            case EnumEffectType.Buff:
                Unit.CalcRankTurn(bank, target, subType, value, turn);
                PlayVoice(unit, target, EnumVoice.Recovery);
                break;
            case EnumEffectType.Debuff:
                Unit.CalcRankTurn(bank, target, subType, -value, turn);
                break;
            case EnumEffectType.Heal:
                // A share of the caster's maximum, not the target's; in double precision so that 20 % of 5000 is 1000.
                target.nowHP += (int)(value * 0.01 * unit.maxHP);
                PlayVoice(unit, target, EnumVoice.Recovery);
                BattleEffect.Add(bank, EnumPath.RecoveryEffect, PositionOf(target));
                break;
            case EnumEffectType.AddBarrier:
                target.AddBarrier(value);
                BattleBoard.AddBarrier(bank, EnumPath.BarrierBoard, target, value);
                PlayVoice(unit, target, EnumVoice.Recovery);
                break;
            case EnumEffectType.AddSpirit:
                if (target is not PlayerUnit player)
                    break;
                float gain = SpiritGain(value);
                player.nowSP += gain;
                BattleBoard.AddSpirit(bank, EnumPath.SpiritBoard, player, gain);
                PlayVoice(unit, target, EnumVoice.Recovery);
                break;
            case EnumEffectType.BadBarrier:
                target.AddBarrierState(bank, subType, value, turn, unit);
                break;
            case EnumEffectType.InstantB when subType == EnumInstant.Slow:
                target.instantSlow = true;
                break;
            case EnumEffectType.InstantB when subType == EnumInstant.Fast:
                target.instantFast = true;
                break;
            case EnumEffectType.GoodBarrier:
                target.RemoveBarrierState(value);
                break;
            case EnumEffectType.Dispel:
                target.RemoveDebuff();
                break;
            case EnumEffectType.ShapeReduce:
                target.AddBulletShapeReduce(SPECIAL_REDUCE, subType, value, turn);
                break;
            case EnumEffectType.ElementReduce:
                target.AddBulletElementReduce(SPECIAL_REDUCE, subType, value, turn);
                break;
            case EnumEffectType.RaceReduce:
                target.AddBulletRaceReduce(SPECIAL_REDUCE, subType, value, turn);
                break;
        }
    }

    /// <summary>Spirit points of an effect value: value × 5 to the nearest whole number (halves to even), in hundredths.</summary>
    public static float SpiritGain(int value) => MathF.Round(value * 5f, MidpointRounding.ToEven) * 0.01f;

    /// <summary>The target speaks only for an unmuted effect a player unit cast on another unit.</summary>
    public void PlayVoice(Unit unit, Unit target, int voiceId)
    {
        if (!ReferenceEquals(target, unit) && !mute && unit.side == 0)
            target.PlayVoice(voiceId, 0);
    }

    internal static System.Numerics.Vector3 PositionOf(Unit unit) => unit.unitNode?.LocalPosition ?? System.Numerics.Vector3.Zero;
}
