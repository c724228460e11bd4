using System.Globalization;
using Applet;
using Vorn.Engine;

namespace Battle;

// Barriers, the status anomalies that ride on them, timed damage reductions and the turn upkeep.
public partial class Unit
{
    public const string BREAK_SE = "Assets/Vorn/Sounds/SE/Battle/1005.ogg";
    public const string STUN_MOTION = "damage1";

    /// <summary>Anomaly kinds (the subtype of a bad-barrier effect).</summary>
    public const int ANOMALY_IGNITION = 1;
    public const int ANOMALY_FREEZE = 2;
    public const int ANOMALY_CHARGE = 3;
    public const int ANOMALY_BELCH = 4;
    public const int ANOMALY_SMOKE = 5;

    /// <summary>The effect shown when an anomaly of a kind takes hold, by kind 1 to 5.</summary>
    public static readonly string[] ANOMALY_EFFECTS =
        ["", EnumPath.IgnitionEffect, EnumPath.FreezeEffect, EnumPath.ChargeEffect, EnumPath.BelchEffect, EnumPath.SmokeEffect];

    public const int BARRIER_SLOTS = 7;

    /// <summary>Adds intact barriers up to the slots, unless the unit has none, is fully broken or has no free slot.</summary>
    public void AddBarrier(int count)
    {
        if (barrierCount < 1 || barrierCount + purgeCount >= barrierMax)
            return;
        barrierCount = Math.Min(barrierCount + count, barrierMax);
    }

    /// <summary>
    /// The top intact barrier breaks, with its slot's anomaly. The last one leaves the unit fully broken: its
    /// ranks and reductions are gone and it cannot act until the end of the next combat turn.
    /// </summary>
    public bool BreakBarrier(BattleBehaviour? battle)
    {
        if (barrierCount <= 0)
            return false;
        barrierCount--;
        m_brstary[barrierCount].Clear();
        UpdateBarrierAbility();
        UpdateBarrierState(false, false, null);
        if (barrierCount <= 0)
        {
            barrierCount = -2;
            ClearBuffDebuff();
        }
        ShowBreak(battle?.battleBank);
        return true;
    }

    /// <summary>
    /// Every intact barrier carrying the anomaly breaks, top first, the states above each moving down a slot. A full
    /// break this way keeps the ranks and reductions. False when no barrier carried it.
    /// </summary>
    public bool BreakBarrier(BattleBehaviour? battle, int anomaly)
    {
        if (barrierCount <= 0)
            return false;
        bool broke = false;
        for (int slot = barrierCount - 1; slot >= 0; slot--)
        {
            if (m_brstary[slot].subType != anomaly)
                continue;
            broke = true;
            barrierCount--;
            for (int above = slot; above < BARRIER_SLOTS - 1; above++)
                m_brstary[above].DeepCopy(m_brstary[above + 1]);
            m_brstary[BARRIER_SLOTS - 1].Clear();
        }
        if (!broke)
            return false;
        UpdateBarrierAbility();
        UpdateBarrierState(false, false, null);
        if (barrierCount <= 0)
            barrierCount = -2;
        ShowBreak(battle?.battleBank);
        return true;
    }

    private void ShowBreak(BattleBank? bank)
    {
        bool full = barrierCount < 0;
        if (bank != null)
        {
            AnimeInfo.AddLabel(bank, full ? EnumPath.FullBreakLabel : EnumPath.BreakLabel, this);
            BattleEffect.Add(bank, full ? EnumPath.Effect009 : EnumPath.Effect004, UnitPosition);
        }
        SoundSystem.This().PlayTSE(BREAK_SE);
    }

    private System.Numerics.Vector3 UnitPosition => unitNode?.LocalPosition ?? System.Numerics.Vector3.Zero;

    /// <summary>
    /// Puts anomalies on the unit's barriers, each on top of the others, for some turns; one with no slot left is
    /// lost. The unit's ability decides what each one does when it lands.
    /// </summary>
    public void AddBarrierState(BattleBank? bank, int anomaly, int count, int turns, Unit? source)
    {
        if (barrierCount < 1 || !IsAlive)
            return;
        for (int n = 0; n < count; n++)
        {
            int slot = ShiftBarrierState();
            if (slot < 0)
                continue;
            var state = m_brstary[slot];
            state.subType = anomaly;
            state.turn = turns;
            state.rule = false;
            if (anomaly is < ANOMALY_IGNITION or > ANOMALY_SMOKE)
                continue;
            if (CheckBarrierAbility(bank, BarrierAbilityOf(anomaly), slot, source) && bank != null)
                BattleEffect.Add(bank, ANOMALY_EFFECTS[anomaly], UnitPosition);
        }
        UpdateBarrierAbility();
        UpdateBarrierState(false, false, null);
    }

    /// <summary>
    /// Frees the top used slot for a new anomaly: the anomalies above the highest free slot move down one slot.
    /// The top slot's index, or −1 when every used slot carries one.
    /// </summary>
    public int ShiftBarrierState()
    {
        int top = Math.Min(barrierCount + purgeCount, BARRIER_SLOTS) - 1;
        int free = -1;
        for (int slot = top; slot >= 0; slot--)
        {
            if (m_brstary[slot].subType == 0)
            {
                free = slot;
                break;
            }
        }
        if (free < 0)
            return -1;
        for (int slot = free; slot < top; slot++)
            m_brstary[slot].DeepCopy(m_brstary[slot + 1]);
        m_brstary[top].Clear();
        return top;
    }

    /// <summary>What the unit's ability does with the anomaly that just landed in the slot; true when it stays and shows.</summary>
    public bool CheckBarrierAbility(BattleBank? bank, int abilityType, int slot, Unit? source)
    {
        var state = m_brstary[slot];
        switch (abilityType)
        {
            case 1:
                state.Clear();
                return false;
            case 2:
                return true;
            case 3:
                // Passed on from the top barrier to whoever caused it; kept here, inactive.
                if (source != null && slot == barrierCount - 1)
                    source.AddBarrierState(bank, state.subType, 1, state.turn, null);
                return true;
            case 4:
                state.Clear();
                nowHP += (int)(maxHP * 0.05f);
                if (bank != null)
                    BattleEffect.Add(bank, EnumPath.RecoveryEffect, UnitPosition);
                return false;
            case 5:
                state.Clear();
                if (this is PlayerUnit player)
                    player.nowSP += 0.2f;
                return false;
            case 6:
            case 7:
            case 8:
                return true;
            default:
                state.rule = true;
                return true;
        }
    }

    /// <summary>The ability type of the unit's ability record for an anomaly kind 1 to 5; 0 (the anomaly works) without a record.</summary>
    public int BarrierAbilityOf(int anomaly)
    {
        if (abilityRecord is not { } a)
            return 0;
        return anomaly switch
        {
            ANOMALY_IGNITION => a.burning_barrier_type,
            ANOMALY_FREEZE => a.frozen_barrier_type,
            ANOMALY_CHARGE => a.electrified_barrier_type,
            ANOMALY_BELCH => a.poisoning_barrier_type,
            ANOMALY_SMOKE => a.blackout_barrier_type,
            _ => 0,
        };
    }

    /// <summary>Clears the first slots (from the bottom) that carry an anomaly; even a count of 0 or less clears one.</summary>
    public void RemoveBarrierState(int count)
    {
        int wanted = Math.Max(1, count), cleared = 0;
        for (int slot = 0; slot < BARRIER_SLOTS && cleared < wanted; slot++)
        {
            if (m_brstary[slot].subType == 0)
                continue;
            m_brstary[slot].Clear();
            cleared++;
        }
        if (cleared == 0)
            return;
        UpdateBarrierAbility();
        UpdateBarrierState(false, false, null);
    }

    /// <summary>The rank bonuses of the anomalies on intact barriers that the unit's ability turns into strength.</summary>
    public void UpdateBarrierAbility()
    {
        barrierAttackRank = 0;
        barrierDefenseRank = 0;
        barrierSpeedRank = 0;
        for (int slot = 0; slot < Math.Min(barrierCount, BARRIER_SLOTS); slot++)
        {
            int anomaly = m_brstary[slot].subType;
            if (anomaly is < ANOMALY_IGNITION or > ANOMALY_SMOKE)
                continue;
            switch (BarrierAbilityOf(anomaly))
            {
                case 6:
                    barrierAttackRank++;
                    break;
                case 7:
                    barrierDefenseRank++;
                    break;
                case 8:
                    barrierSpeedRank++;
                    break;
            }
        }
    }

    /// <summary>
    /// Counts the active anomalies of each kind and sets their rates; at a turn's start freeze and charge may
    /// delay or stun the unit, at its end ignition and belch burn it and every anomaly loses a turn.
    /// </summary>
    public void UpdateBarrierState(bool begin, bool end, BattleBank? bank)
    {
        int ignition = 0, freeze = 0, charge = 0, belch = 0, smoke = 0;
        foreach (var state in m_brstary)
        {
            if (state.subType == 0)
                continue;
            if (state.rule)
            {
                switch (state.subType)
                {
                    case ANOMALY_IGNITION: ignition++; break;
                    case ANOMALY_FREEZE: freeze++; break;
                    case ANOMALY_CHARGE: charge++; break;
                    case ANOMALY_BELCH: belch++; break;
                    case ANOMALY_SMOKE: smoke++; break;
                }
            }
            if (end)
            {
                if (state.turn <= 1)
                    state.Clear();
                else
                    state.turn--;
            }
        }

        ignitionRate = ignition > 0 ? c_dwnary1[ignition - 1] : 1f;
        if (end && ignition > 0)
            CalcAliveHP(-(int)(c_dotary[ignition - 1] * maxHP));

        freezeRate = freeze > 0 ? c_dwnary1[freeze - 1] : 1f;
        if (begin && freeze > 0 && UniformRandom.Outcome.Range(0f, 1f) < c_dotary[freeze - 1] * 10f)
            instantDelay = true;

        chargeRate = charge > 0 ? c_dwnary2[charge - 1] : 1f;
        if (begin && charge > 0 && c_stnary[charge - 1] > UniformRandom.Outcome.Value * 100f)
        {
            instantStun = true;
            if (bank != null)
            {
                skeletalAnime?.SetAnimation(0, STUN_MOTION, false);
                AnimeInfo.AddLabel(bank, EnumPath.StunLabel, this);
                PlayVoice(EnumVoice.Damage, positionIndex);
            }
        }

        belchRate = belch > 0 ? c_dwnary1[belch - 1] : 1f;
        if (end && belch > 0)
            CalcAliveHP(-(int)(c_dotary[belch - 1] * maxHP));

        smokeRate = smoke > 0 ? c_dwnary2[smoke - 1] : 1f;
    }

    // Timed damage reductions.

    public void AddBulletShapeReduce(int type, int shape, int value, int turns) => AddReduce(shapeDamageReduces, "shape", type, shape, value, turns);

    public void AddBulletElementReduce(int type, int element, int value, int turns) => AddReduce(elementDamageReduces, "element", type, element, value, turns);

    public void AddBulletRaceReduce(int type, int race, int value, int turns) => AddReduce(raceDamageReduces, "race", type, race, value, turns);

    // A value the master data should never hold is left out with a warning instead of ending the battle.
    private static void AddReduce(List<DamageReduce>[] lists, string kind, int type, int index, int value, int turns)
    {
        if (index < 0 || index >= lists.Length)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "damage reduction of unknown {0} {1} left out", kind, index));
            return;
        }
        lists[index].Add(new DamageReduce(type, value, turns));
    }

    /// <summary>The damage left by the strongest reduction of a kind in the list: (100 − its percent) × 0.01; 1 with none.</summary>
    public static float CountDamageReduceRate(int type, List<DamageReduce>? list)
    {
        int strongest = 0;
        if (list != null)
            foreach (var reduce in list)
                if (reduce.type == type && reduce.value > strongest)
                    strongest = reduce.value;
        return (100 - strongest) * 0.01f;
    }

    /// <summary>The strongest reduction of a kind against any race of the attacker.</summary>
    public float CountDamageReduceRate(int type, Unit? attacker)
    {
        float rate = 1f;
        if (attacker == null)
            return rate;
        foreach (var race in attacker.raceList)
            if (race.race_id >= 0 && race.race_id < raceDamageReduces.Length)
                rate = MathF.Min(rate, CountDamageReduceRate(type, raceDamageReduces[race.race_id]));
        return rate;
    }

    private static List<DamageReduce>? ListAt(List<DamageReduce>[] lists, int index) =>
        index >= 0 && index < lists.Length ? lists[index] : null;

    /// <summary>The strongest reduction of a kind against a bullet: its shape, its element and the attacker's races.</summary>
    protected float SmallestReduceRate(int type, BulletRecord? bullet, Unit? attacker)
    {
        float rate = CountDamageReduceRate(type, attacker);
        if (bullet != null)
        {
            rate = MathF.Min(rate, CountDamageReduceRate(type, ListAt(shapeDamageReduces, bullet.category)));
            rate = MathF.Min(rate, CountDamageReduceRate(type, ListAt(elementDamageReduces, bullet.element)));
        }
        return rate;
    }

    // Turn hooks.

    /// <summary>The start of a combat turn: broken and set-aside barriers lose their anomalies; the set-aside ones graze.</summary>
    public virtual void OnBeginCombat(BattleBank bank)
    {
        for (int slot = Math.Max(0, barrierCount); slot < Math.Min(barrierMax, BARRIER_SLOTS); slot++)
            m_brstary[slot].Clear();
        UpdateBarrierAbility();
        UpdateBarrierState(true, false, bank);
        grazeCount = purgeCount;
        purgeCount = 0;
    }

    /// <summary>
    /// The end of a combat turn: boost and grazes spent, ranks and anomalies a turn older, a full break a turn
    /// nearer its end (it lasts the rest of its turn and the whole next one), reductions a turn older.
    /// </summary>
    public virtual void OnEndCombat(BattleBehaviour battle)
    {
        boostLevel = 0;
        grazeCount = 0;
        ForEachPair(DecrementTurn);
        UpdateBarrierState(false, true, null);
        UpdateBarrierAbility();
        ClearInstants();
        if (barrierCount == -1)
            barrierCount = barrierMax;
        else if (barrierCount < 0)
            barrierCount++;
        AgeReduces(shapeDamageReduces, 11);
        AgeReduces(elementDamageReduces, 9);
        AgeReduces(raceDamageReduces, raceDamageReduces.Length - 1);
    }

    private static void AgeReduces(List<DamageReduce>[] lists, int last)
    {
        for (int i = 1; i <= Math.Min(last, lists.Length - 1); i++)
        {
            var list = lists[i];
            for (int k = list.Count - 1; k >= 0; k--)
            {
                if (list[k].turn <= 1)
                    list.RemoveAt(k);
                else
                    list[k].turn--;
            }
        }
    }

    protected void ClearInstants()
    {
        instantDelay = false;
        instantFast = false;
        instantSlow = false;
        instantStun = false;
    }

    /// <summary>A new wave: no target, no one-turn modifiers, no ranks or reductions.</summary>
    public virtual void OnWave()
    {
        targetUnit = null;
        ClearInstants();
        ClearBuffDebuff();
    }

    /// <summary>A pooled unit taken again: no anomalies, barrage, boost, ranks, reductions, grazes or barrier ranks.</summary>
    public virtual void Reset()
    {
        foreach (var state in m_brstary)
            state.Clear();
        barrageID = 0;
        boostLevel = 0;
        ClearBuffDebuff();
        grazeCount = 0;
        barrierAttackRank = 0;
        barrierDefenseRank = 0;
        barrierSpeedRank = 0;
    }
}
