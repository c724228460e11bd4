using Vorn.Engine;

namespace Battle;

/// <summary>The kinds of a unit's passive characteristics, by the moment each is checked.</summary>
public static class EnumCharacteristic
{
    public const int Rapid = 1;
    public const int Supply = 2;
    public const int Quick = 3;
    public const int Rebound = 4;
}

/// <summary>The quick guard subtypes of a characteristic.</summary>
public static class EnumGuard
{
    public const int DamageReduce = 1;
    public const int YangReduce = 2;
    public const int YinReduce = 3;
    public const int IronReduce = 4;
    public const int GutsReduce = 5;
}

/// <summary>The rank groups a trust effect raises: rear groups 1 to 3 help the partner, fore groups 4 to 6 the field.</summary>
public static class EnumSetBuff
{
    public const int Aggressive = 1;
    public const int Defensive = 2;
    public const int Sonic = 3;
    public const int AggressiveAid = 4;
    public const int DefensiveAid = 5;
    public const int SonicAid = 6;

    private static readonly int[] AggressiveRanks =
        [EnumEffectSubType.YangAttack, EnumEffectSubType.YinAttack, EnumEffectSubType.CritAttack, EnumEffectSubType.CritHit];
    private static readonly int[] DefensiveRanks =
        [EnumEffectSubType.YangDefense, EnumEffectSubType.YinDefense, EnumEffectSubType.CritDefense, EnumEffectSubType.CritEvade];
    private static readonly int[] SonicRanks = [EnumEffectSubType.Speed, EnumEffectSubType.Hit, EnumEffectSubType.Evade];

    /// <summary>The ranks of a group, in the order they are raised; none for any other value.</summary>
    public static int[] Ranks(int group) => group switch
    {
        Aggressive or AggressiveAid => AggressiveRanks,
        Defensive or DefensiveAid => DefensiveRanks,
        Sonic or SonicAid => SonicRanks,
        _ => [],
    };
}

// The passive characteristics a unit's rank unlocks, and the trust effects of a chosen swap.
public partial class PlayerUnit
{
    /// <summary>Turns a rapid or rebound characteristic's rank change lasts.</summary>
    public const int CHARACTERISTIC_TURNS = 3;

    private readonly record struct Slot(string Name, int Type, int EffectType, int SubType, int Rate, int Value);

    // The slots the unit's rank has unlocked: slot 1 from rank 1, slot 2 from rank 3, slot 3 from rank 5.
    private Slot? UnlockedSlot(int index)
    {
        if (characterRecord is not { } r)
            return null;
        return index switch
        {
            0 when unitRank >= 1 => new Slot(r.characteristic1_name ?? "", r.characteristic1_type, r.characteristic1_effect_type,
                r.characteristic1_effect_subtype, r.characteristic1_rate, r.characteristic1_effect_value),
            1 when unitRank >= 3 => new Slot(r.characteristic2_name ?? "", r.characteristic2_type, r.characteristic2_effect_type,
                r.characteristic2_effect_subtype, r.characteristic2_rate, r.characteristic2_effect_value),
            2 when unitRank >= 5 => new Slot(r.characteristic3_name ?? "", r.characteristic3_type, r.characteristic3_effect_type,
                r.characteristic3_effect_subtype, r.characteristic3_rate, r.characteristic3_effect_value),
            _ => null,
        };
    }

    // The slots of a kind that fire now, each by its own roll, in slot order. Every slot is rolled before any of
    // them acts, so what an effect draws comes after all the rolls. Checked several times a turn, so the (at most
    // three) slots are held in a value rather than a new list.
    private Firing FiringSlots(int kind)
    {
        var firing = new Firing();
        for (int i = 0; i < SLOTS; i++)
            if (UnlockedSlot(i) is { } slot && slot.Type == kind && UniformRandom.Outcome.Range(0f, 1f) * 100f < slot.Rate)
                firing.Add(slot);
        return firing;
    }

    private const int SLOTS = 3;

    private struct Firing
    {
        private Slot m_first, m_second, m_third;

        public int Count { get; private set; }

        public readonly Slot this[int index] => index switch { 0 => m_first, 1 => m_second, _ => m_third };

        public void Add(Slot slot)
        {
            switch (Count++)
            {
                case 0: m_first = slot; break;
                case 1: m_second = slot; break;
                default: m_third = slot; break;
            }
        }
    }

    private void ShowPlate(BattleBank bank, string name) => bank.battleBehavior?.effectPlatePanel?.PlayPlayer(this, name);

    /// <summary>At the start of a wave: one enemy drawn at random suffers each firing rapid characteristic.</summary>
    public void CheckRapidCharacteristic(BattleBank bank)
    {
        if (!IsAlive || unitRank <= 0)
            return;
        bank.ClearUnitInfoCount();
        var enemies = bank.enemyUnitList;
        if (enemies.Count == 0)
            return;
        var enemy = enemies[UniformRandom.Outcome.Range(0, enemies.Count)];
        var firing = FiringSlots(EnumCharacteristic.Rapid);
        for (int i = 0; i < firing.Count; i++)
        {
            var slot = firing[i];
            ShowPlate(bank, slot.Name);
            CalcRapidCharacteristic(bank, enemy, slot.EffectType, slot.SubType, slot.Value);
        }
    }

    /// <summary>The start of a wave: every living player unit on the field checks its rapid characteristics.</summary>
    public static void CheckRapidCharacteristics(BattleBank bank)
    {
        foreach (var unit in bank.playerUnitList.ToArray())
            if (unit is PlayerUnit { IsAlive: true } player)
                player.CheckRapidCharacteristic(bank);
    }

    public void CalcRapidCharacteristic(BattleBank bank, Unit enemy, int type, int subType, int value)
    {
        if (type == EnumEffectType.BadBarrier)
            enemy.AddBarrierState(bank, subType, value, CHARACTERISTIC_TURNS, this);
        else if (type == EnumEffectType.Debuff)
            CalcRankTurn(bank, enemy, subType, -value, CHARACTERISTIC_TURNS);
    }

    /// <summary>At the start of a combat turn: each firing supply characteristic heals or gives to the unit itself.</summary>
    public void CheckSupplyCharacteristic(BattleBehaviour battle)
    {
        if (!IsAlive || unitRank <= 0)
            return;
        var bank = battle.battleBank;
        bank.ClearUnitInfoCount();
        var firing = FiringSlots(EnumCharacteristic.Supply);
        for (int i = 0; i < firing.Count; i++)
        {
            var slot = firing[i];
            ShowPlate(bank, slot.Name);
            CalcSupplyCharacteristic(slot.EffectType, slot.Value);
        }
    }

    public void CalcSupplyCharacteristic(int type, int value)
    {
        switch (type)
        {
            case EnumEffectType.Heal:
                nowHP += value * maxHP / 100;
                break;
            case EnumEffectType.AddBarrier:
                AddBarrier(value);
                break;
            case EnumEffectType.AddSpirit:
                nowSP += SkillEffect.SpiritGain(value);
                break;
            case EnumEffectType.GoodBarrier:
                RemoveBarrierState(value);
                break;
            case EnumEffectType.Dispel:
                RemoveDebuff();
                break;
        }
    }

    /// <summary>
    /// Just before an enemy acts on the unit: the last quick reductions end, and each firing quick characteristic
    /// grants a new one. A unit that cannot act keeps the reductions of its last check.
    /// </summary>
    public void CheckQuickCharacteristic(BattleBehaviour battle)
    {
        if (!IsCombatPlayable)
            return;
        damageReduce = gutsReduce = yangReduce = yinReduce = ironReduce = 1f;
        if (unitRank <= 0)
            return;
        var bank = battle.battleBank;
        bank.ClearUnitInfoCount();
        var firing = FiringSlots(EnumCharacteristic.Quick);
        for (int i = 0; i < firing.Count; i++)
            CalcQuickCharacteristic(bank, firing[i].EffectType, firing[i].SubType, firing[i].Value, firing[i].Name);
    }

    /// <summary>Applies a quick effect, then shows the plate; an iron or guts guard whose condition fails shows nothing.</summary>
    public void CalcQuickCharacteristic(BattleBank bank, int type, int subType, int value, string name)
    {
        float x = (100 - value) * 0.01f;
        switch (type)
        {
            case EnumEffectType.Guard:
                switch (subType)
                {
                    case EnumGuard.DamageReduce:
                        damageReduce = x;
                        break;
                    case EnumGuard.YangReduce:
                        yangReduce = x;
                        break;
                    case EnumGuard.YinReduce:
                        yinReduce = x;
                        break;
                    case EnumGuard.IronReduce:
                        if (nowHP < maxHP)
                            return;
                        ironReduce = MathF.Min(x, ironReduce);
                        break;
                    case EnumGuard.GutsReduce:
                        if (nowHP * 4 > maxHP)
                            return;
                        gutsReduce = MathF.Min(x, gutsReduce);
                        break;
                }
                break;
            case EnumEffectType.ShapeReduce:
                AddBulletShapeReduce(0, subType, value, 1);
                break;
            case EnumEffectType.ElementReduce:
                AddBulletElementReduce(0, subType, value, 1);
                break;
            case EnumEffectType.RaceReduce:
                AddBulletRaceReduce(0, subType, value, 1);
                break;
        }
        ShowPlate(bank, name);
    }

    /// <summary>After an action that only hit the unit: each firing rebound characteristic changes its own rank.</summary>
    public override void CheckReboundCharacteristic(BattleBank bank)
    {
        if (!IsCombatPlayable || unitRank <= 0)
            return;
        bank.ClearUnitInfoCount();
        var firing = FiringSlots(EnumCharacteristic.Rebound);
        for (int i = 0; i < firing.Count; i++)
        {
            var slot = firing[i];
            ShowPlate(bank, slot.Name);
            CalcReboundCharacteristic(bank, slot.EffectType, slot.SubType, slot.Value);
        }
    }

    public void CalcReboundCharacteristic(BattleBank bank, int type, int subType, int value)
    {
        if (type == EnumEffectType.Buff)
            CalcRankTurn(bank, this, subType, value, CHARACTERISTIC_TURNS);
        else if (type == EnumEffectType.Debuff)
            CalcRankTurn(bank, this, subType, -value, CHARACTERISTIC_TURNS);
    }

    // Trust.

    /// <summary>
    /// Whether the two units trust each other this time: both need trust above 5000 and a relation between their
    /// persons; then the chance grows with the trust both have beyond 5000. Each call is a fresh roll.
    /// </summary>
    public bool IsTrustPerson(PlayerUnit other)
    {
        int a = Math.Min(unitData.userUnit?.trust ?? 0, 10000) - 5000;
        int b = Math.Min(other.unitData.userUnit?.trust ?? 0, 10000) - 5000;
        if (a < 1 || b < 1)
            return false;
        if (unitRecord == null || other.unitRecord == null
            || MasterDB.This().PersonRelation?.Find(unitRecord.person_id, other.unitRecord.person_id) == null)
            return false;
        return UniformRandom.Outcome.Range(0, 10000) <= a + b;
    }

    /// <summary>The leaving unit's rear trust effect on the partner arriving in its slot.</summary>
    public virtual void CheckTrustRearCharacteristic(BattleBank bank)
    {
        if (buddyUnit is not { } partner || characterRecord is not { } r)
            return;
        bank.ClearUnitInfoCount();
        bool trusted = IsTrustPerson(partner);
        switch (r.trust_characteristic_rear_effect_type)
        {
            case EnumEffectType.Heal:
                partner.nowHP += (int)((trusted ? 0.5 : 0.3) * maxHP);
                BattleEffect.Add(bank, EnumPath.RecoveryEffect, SkillEffect.PositionOf(partner));
                break;
            case EnumEffectType.AddBarrier:
                int barriers = trusted ? 2 : 1;
                partner.AddBarrier(barriers);
                BattleBoard.AddBarrier(bank, EnumPath.BarrierBoard, partner, barriers);
                break;
            case EnumEffectType.AddSpirit:
                float spirit = trusted ? 1.5f : 1f;
                partner.nowSP += spirit;
                BattleBoard.AddSpirit(bank, EnumPath.SpiritBoard, partner, spirit);
                break;
            case EnumEffectType.SetBuff:
                int group = r.trust_characteristic_rear_effect_subtype;
                if (group is >= EnumSetBuff.Aggressive and <= EnumSetBuff.Sonic)
                    foreach (var rank in EnumSetBuff.Ranks(group))
                        CalcRankTurn(bank, partner, rank, trusted ? 2 : 1, CHARACTERISTIC_TURNS);
                break;
        }
    }

    /// <summary>
    /// The arriving unit's fore trust effect on the units on the field before it takes its slot: the leaving
    /// partner and the other front units, not itself.
    /// </summary>
    public virtual void CheckTrustForeCharacteristic(BattleBank bank)
    {
        if (characterRecord is not { } r)
            return;
        bank.ClearUnitInfoCount();
        var field = bank.playerUnitList.OfType<PlayerUnit>().ToArray();
        switch (r.trust_characteristic_avent_effect_type)
        {
            case EnumEffectType.Heal:
                foreach (var unit in field)
                {
                    if (unit.nowHP <= 0)
                        continue;
                    unit.nowHP += (int)((IsTrustPerson(unit) ? 0.15 : 0.1) * maxHP);
                    BattleEffect.Add(bank, EnumPath.RecoveryEffect, SkillEffect.PositionOf(unit));
                }
                break;
            case EnumEffectType.AddSpirit:
                foreach (var unit in field)
                {
                    if (unit.nowHP <= 0)
                        continue;
                    float spirit = IsTrustPerson(unit) ? 0.75f : 0.5f;
                    unit.nowSP += spirit;
                    BattleBoard.AddSpirit(bank, EnumPath.SpiritBoard, unit, spirit);
                }
                break;
            case EnumEffectType.GoodBarrier:
                foreach (var unit in field)
                    unit.RemoveBarrierState(IsTrustPerson(unit) ? 2 : 1);
                break;
            case EnumEffectType.SetBuff:
                int group = r.trust_characteristic_avent_effect_subtype;
                if (group is < EnumSetBuff.AggressiveAid or > EnumSetBuff.SonicAid || buddyUnit is not { } leaving)
                    break;
                int by = IsTrustPerson(leaving) ? 2 : 1;
                foreach (var rank in EnumSetBuff.Ranks(group))
                    if (leaving.PairOf(rank)!.first > 0)
                        CalcRankTurn(bank, this, rank, by, CHARACTERISTIC_TURNS);
                break;
        }
    }
}
