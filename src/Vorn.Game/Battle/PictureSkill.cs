namespace Battle;

/// <summary>The skill of the picture card on one spell-card slot of a player unit.</summary>
public class PictureSkill
{
    public List<PictureEffect> effects { get; set; } = new();

    /// <summary>Every picture effect on the unit itself, in list order, when the spell card of the slot is set up.</summary>
    public virtual void Use(BattleBank bank, PlayerUnit unit)
    {
        foreach (var effect in effects)
            effect.Apply(bank, unit);
    }
}

/// <summary>One effect of a picture card: always on its own unit, with a fixed value and no roll.</summary>
public class PictureEffect
{
    public int mainType { get; set; }
    public int subType { get; set; }
    public int turn { get; set; }
    public int value { get; set; }

    public void Apply(BattleBank bank, PlayerUnit unit)
    {
        switch (mainType)
        {
            case EnumEffectType.Buff:
                Unit.CalcRankTurn(bank, unit, subType, value, turn);
                break;
            case EnumEffectType.Debuff:
                Unit.CalcRankTurn(bank, unit, subType, -value, turn);
                break;
            case EnumEffectType.Heal:
                unit.nowHP += value * unit.maxHP / 100;
                break;
            case EnumEffectType.AddBarrier:
                unit.AddBarrier(value);
                BattleBoard.AddBarrier(bank, EnumPath.BarrierBoard, unit, value);
                break;
            case EnumEffectType.AddSpirit:
                float gain = value * 0.05f;
                unit.nowSP += gain;
                BattleBoard.AddSpirit(bank, EnumPath.SpiritBoard, unit, gain);
                break;
            case EnumEffectType.ShapeReduce:
                unit.AddBulletShapeReduce(SkillEffect.SPECIAL_REDUCE, subType, value, turn);
                break;
            case EnumEffectType.ElementReduce:
                unit.AddBulletElementReduce(SkillEffect.SPECIAL_REDUCE, subType, value, turn);
                break;
            case EnumEffectType.RaceReduce:
                unit.AddBulletRaceReduce(SkillEffect.SPECIAL_REDUCE, subType, value, turn);
                break;
            case EnumEffectType.ShapeUp:
                unit.AddPictureBulletShape(subType, value);
                break;
            case EnumEffectType.ElementUp:
                unit.AddPictureBulletElement(subType, value);
                break;
            case EnumEffectType.SpiritRate:
                unit.tmpSP.second += value * 0.01f;
                break;
        }
    }
}
