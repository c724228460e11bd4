using System.Collections;
using System.Globalization;
using Applet;
using Vorn.Engine;

namespace Battle;

/// <summary>
/// The battle phase between the player's commands and the combat turn: every enemy that can act draws its target,
/// its barrage and boost (a spell card when its special-action gauge is full) and maybe a skill before the turn,
/// all from the weights of its enemy record. On the last wave, full auto also spends the player units' skills,
/// spirit points and spare barriers here. Then the ability buffs of boosts and purges apply and combat follows.
/// </summary>
public class CmdEnemyPhase : Phase
{
    /// <summary>The pause after a round of full-auto skills, so each round reads on its own.</summary>
    public const float SKILL_ROUND_WAIT = 1f;

    public override IEnumerator OnUpdate(BattleBehaviour battle)
    {
        var bank = battle.battleBank;
        var players = bank.playerUnitList;
        if (IsLastWave() && battle.fullAutoToggle is { IsOn: true })
        {
            yield return UsePlayerCommandSkill(battle, players);
            SpendForFullAuto(players);
        }

        foreach (var unit in bank.enemyUnitList.ToArray())
        {
            if (unit is not EnemyUnit enemy || !enemy.IsCommandPlayable)
                continue;
            enemy.targetUnit = null;
            CommandPhase.UpdateTarget(enemy, players);
            SetCommand(battle, enemy);
        }
        yield return null;

        while (!bank.QueryCombatObjects())
            yield return null;
        yield return UpdateUnits(battle, bank.enemyUnitList);

        SetAbilityBuff(bank, players);
        SetAbilityBuff(bank, bank.enemyUnitList);
        HideBoostEffect(bank);
        battle.AddBattlePhaseList<CombatPhase>();
    }

    private static bool IsLastWave() => BattleBehaviour.battleRecord is { } record && record.wave_count == BattleBehaviour.waveCount;

    /// <summary>
    /// Full auto's spending on the last wave: each playable unit boosts while it has a spirit point and is below
    /// level 3, then sets barriers aside as purge while it is below 3 and keeps at least one barrier.
    /// </summary>
    public static void SpendForFullAuto(List<Unit> players)
    {
        foreach (var unit in players)
        {
            if (unit is not PlayerUnit player || !player.IsCommandPlayable)
                continue;
            while (player.boostLevel <= 2 && player.nowSP >= 1f)
            {
                player.boostLevel++;
                player.nowSP -= 1f;
            }
            while (player.purgeCount <= 2 && player.barrierCount >= 2)
            {
                player.purgeCount++;
                player.barrierCount--;
            }
        }
    }

    // One enemy's command.

    /// <summary>The enemy's barrage and boost for this turn, then the skill it may use before the turn by its hit-point band.</summary>
    public static void SetCommand(BattleBehaviour battle, EnemyUnit enemy)
    {
        if (enemy.enemyRecord is not { } r)
            return;
        if (enemy.useBarrages[EnumBarrage.Duskrune])
            ResetSpellcard(enemy);
        enemy.boostLevel = 0;
        if (enemy.IsSpecialAction())
            SetSpellcard(enemy, r.special_action_spellcard1_weight, r.special_action_spellcard2_weight,
                r.special_action_spellcard3_weight, r.special_action_spellcard4_weight, r.special_action_spellcard5_weight);
        else
            SetShot(enemy);

        var (s1, s2, s3, n) = HitPointShare(enemy) switch
        {
            <= 9 => (r.condition_action_lessthan10_skill1_weight, r.condition_action_lessthan10_skill2_weight,
                r.condition_action_lessthan10_skill3_weight, r.condition_action_lessthan10_normal_weight),
            <= 24 => (r.condition_action_over10_skill1_weight, r.condition_action_over10_skill2_weight,
                r.condition_action_over10_skill3_weight, r.condition_action_over10_normal_weight),
            <= 49 => (r.condition_action_over25_skill1_weight, r.condition_action_over25_skill2_weight,
                r.condition_action_over25_skill3_weight, r.condition_action_over25_normal_weight),
            _ => (r.condition_action_over50_skill1_weight, r.condition_action_over50_skill2_weight,
                r.condition_action_over50_skill3_weight, r.condition_action_over50_normal_weight),
        };
        SetSkill(battle, enemy, s1, s2, s3, n);
    }

    /// <summary>The enemy's hit points as a whole percentage of its maximum (0 without a maximum).</summary>
    public static int HitPointShare(Unit unit) => unit.maxHP > 0 ? (int)((long)unit.nowHP * 100 / unit.maxHP) : 0;

    /// <summary>A normal action: the first shot with the chance its weight gives out of a hundred, else the second.</summary>
    public static void SetShot(EnemyUnit enemy)
    {
        if (enemy.enemyRecord is not { } r)
            return;
        enemy.barrageID = EnumBarrage.Shot2;
        enemy.boostLevel = r.shot2_boost_count;
        if (UniformRandom.Outcome.Range(0, 100) < r.normal_action_shot1_weight)
        {
            enemy.barrageID = EnumBarrage.Shot1;
            enemy.boostLevel = r.shot1_boost_count;
        }
    }

    /// <summary>
    /// A special action: a weighted draw among the spell cards not yet used in this battle (all of them again once
    /// every weight left is 0). A drawn card without a spell-card record falls back to a shot.
    /// </summary>
    public static void SetSpellcard(EnemyUnit enemy, int w1, int w2, int w3, int w4, int w5)
    {
        if (enemy.enemyRecord is not { } r)
            return;
        int[] weights = [w1, w2, w3, w4, w5];
        int sum = 0;
        for (int k = 0; k < weights.Length; k++)
        {
            if (enemy.useBarrages[EnumBarrage.SpellCard1 + k])
                weights[k] = 0;
            sum += weights[k];
        }
        if (sum == 0)
        {
            ResetSpellcard(enemy);
            weights = [w1, w2, w3, w4, w5];
            sum = weights.Sum();
        }
        int draw = UniformRandom.Outcome.Range(0, sum);
        int slot = weights.Length - 1;
        for (int k = 0, running = 0; k < weights.Length; k++)
        {
            running += weights[k];
            if (draw < running)
            {
                slot = k;
                break;
            }
        }
        var (id, level, boost) = slot switch
        {
            0 => (r.spellcard1_id, r.spellcard1_level, r.spellcard1_boost_count),
            1 => (r.spellcard2_id, r.spellcard2_level, r.spellcard2_boost_count),
            2 => (r.spellcard3_id, r.spellcard3_level, r.spellcard3_boost_count),
            3 => (r.spellcard4_id, r.spellcard4_level, r.spellcard4_boost_count),
            _ => (r.spellcard5_id, r.spellcard5_level, r.spellcard5_boost_count),
        };
        if (MasterDB.This().Spellcard?.Find(id) == null)
        {
            Log.Warning("enemy " + r.id.ToString(CultureInfo.InvariantCulture) + ": no spell card " + id.ToString(CultureInfo.InvariantCulture)
                + " for its special action; it fires a shot");
            SetShot(enemy);
            return;
        }
        enemy.barrageID = EnumBarrage.SpellCard1 + slot;
        enemy.boostLevel = boost;
        SetSpecaSkill(enemy, id, level, slot);
    }

    /// <summary>The effects of a spell-card slot, from the card's record at the card's level, muted.</summary>
    public static void SetSpecaSkill(Unit enemy, int spellcardId, int spellcardLevel, int slot) =>
        LoadPlayerUnit.SetSpellCardSkill(enemy.spellCardSkills[slot], spellcardId, spellcardLevel);

    /// <summary>
    /// The skill the enemy may use before the turn: a weighted draw over its three skills and using none. A drawn
    /// skill starts at once as an order of the enemy and its plate announces it.
    /// </summary>
    public static void SetSkill(BattleBehaviour battle, EnemyUnit enemy, int s1, int s2, int s3, int n)
    {
        if (enemy.enemyRecord is not { } r)
            return;
        var bank = battle.battleBank;
        var order = bank.DequeOrder<SkillUnitOrder>();
        int draw = UniformRandom.Outcome.Range(0, s1 + s2 + s3 + n);
        (int Id, int Level)? skill = draw < s1 ? (r.skill1_id, r.skill1_level)
            : draw < s1 + s2 ? (r.skill2_id, r.skill2_level)
            : draw < s1 + s2 + s3 ? (r.skill3_id, r.skill3_level)
            : null;
        if (skill is not { } chosen)
        {
            bank.EnqueOrder(order);
            return;
        }
        order.m_sklid = chosen.Id;
        order.m_skllv = chosen.Level;
        order.OnStart(battle, enemy);
        enemy.orderList.Add(order);
        battle.effectPlatePanel?.PlayEnemySkill(enemy, chosen.Id);
    }

    /// <summary>Every spell card of the unit may be used again.</summary>
    public static void ResetSpellcard(Unit enemy)
    {
        for (int barrage = EnumBarrage.SpellCard1; barrage <= EnumBarrage.Duskrune; barrage++)
            enemy.useBarrages[barrage] = false;
    }

    // Both sides.

    /// <summary>
    /// The buffs a unit's ability gives for its boost and its purge: the ability's rank subtype, raised by the boost
    /// level or the purge count for one turn, on the unit alone or on every unit of its side (standing or not).
    /// </summary>
    public static void SetAbilityBuff(BattleBank bank, List<Unit> units)
    {
        foreach (var unit in units.ToArray())
        {
            if (!unit.IsCombatPlayable || unit.abilityRecord is not { } ability)
                continue;
            if (ability.boost_power_divergence_type > 0 && unit.boostLevel > 0)
                foreach (var receiver in Receivers(units, unit, ability.boost_power_divergence_range))
                    Unit.CalcRankTurn(bank, receiver, ability.boost_power_divergence_type, unit.boostLevel, 1);
            if (ability.purge_barrier_diffusion_type > 0 && unit.purgeCount > 0)
                foreach (var receiver in Receivers(units, unit, ability.purge_barrier_diffusion_range))
                    Unit.CalcRankTurn(bank, receiver, ability.purge_barrier_diffusion_type, unit.purgeCount, 1);
        }
    }

    private static Unit[] Receivers(List<Unit> units, Unit unit, int range) => range != 0 ? units.ToArray() : [unit];

    /// <summary>Every player unit's boost aura goes back to the bank.</summary>
    public static void HideBoostEffect(BattleBank bank)
    {
        foreach (var unit in bank.playerUnitList)
        {
            if (unit is not PlayerUnit player)
                continue;
            bank.EnqueEffect(player.boostEffect);
            player.boostEffect = null;
        }
    }

    /// <summary>Runs the units' orders every frame, the first pass at once, until a pass finds none left.</summary>
    public static IEnumerator UpdateUnits(BattleBehaviour battle, List<Unit> units)
    {
        while (true)
        {
            bool any = units.Exists(u => u.orderList.Count > 0);
            foreach (var unit in units.ToArray())
                Function.UpdateOrders(battle, unit);
            if (!any)
                yield break;
            yield return null;
        }
    }

    /// <summary>
    /// Full auto's skills: for each of the three skill slots in turn, every playable unit whose rank opens that slot
    /// uses the skill when it is ready; a round in which any unit used one is followed by a pause.
    /// </summary>
    public static IEnumerator UsePlayerCommandSkill(BattleBehaviour battle, List<Unit> players)
    {
        var bank = battle.battleBank;
        var ranks = MasterDB.This().UnitRankPromoteGrowth;
        for (int slot = 0; slot < 3; slot++)
        {
            bool used = false;
            foreach (var unit in players.ToArray())
            {
                if (unit is not PlayerUnit player || !player.IsCommandPlayable)
                    continue;
                if (slot >= (ranks?.Find(player.unitRank)?.skill_count_max ?? 0) || slot >= player.commandSkills.Length)
                    continue;
                used |= player.commandSkills[slot].Use(bank, player);
            }
            if (!used)
                continue;
            float waited = 0;
            while (waited < SKILL_ROUND_WAIT)
            {
                yield return null;
                waited += battle.gameTime;
            }
        }
    }
}
