using System.Collections;
using Vorn.Engine;

namespace Battle;

/// <summary>
/// The battle phase that closes a wave's arrival: a boss's cut-in, the per-wave reset of every unit and the entry
/// moves run to their end, then the wave's story segment and its wave skills are queued.
/// </summary>
public class WaveEndPhase : WavePhase
{
    public const string BOSS_CUT_IN = "Assets/Vorn/Graphics/Battle/CutIn/Boss/BattleCutInBoss.prefab";

    /// <summary>The units whose orders this phase runs.</summary>
    public List<Unit> m_unitlist = new(6);

    public override IEnumerator OnUpdate(BattleBehaviour battle)
    {
        var bank = battle.battleBank;
        m_unitlist.Clear();
        ClipPlayer? boss = null;
        if (bank.enemyUnitList.Exists(e => e is EnemyUnit enemy && enemy.IsBoss()))
        {
            yield return WaveStartPhase.LoadCutIn(BOSS_CUT_IN, bank.infoNode, p => boss = p);
            if (boss != null)
            {
                boss.Owner.SetActive(true);
                boss.Play();
            }
        }

        foreach (var unit in bank.playerUnitList.Concat(bank.enemyUnitList))
        {
            if (!unit.IsAlive)
                continue;
            unit.OnWave();
            m_unitlist.Add(unit);
        }
        while (RunOrders(battle) > 0)
            yield return null;

        SetIdleMotion(m_unitlist);
        SetScrollSpeed(bank, c_normal_speed);
        while (boss != null && boss.IsPlaying)
            yield return null;
        if (boss != null)
            SceneObject.Destroy(boss.Owner);
        battle.AddBattlePhaseList<PlayComicPhase>();
        yield return null;
        battle.AddBattlePhaseList<WaveSkillPhase>();
    }

    /// <summary>One pass over the units' queued orders in order; finished orders go back to the bank. Answers the orders left.</summary>
    public int RunOrders(BattleBehaviour battle)
    {
        int left = 0;
        foreach (var unit in m_unitlist)
        {
            Function.UpdateOrders(battle, unit);
            left += unit.orderList.Count;
        }
        return left;
    }
}
