using System.Collections;
using Vorn.Engine;

namespace Battle;

/// <summary>
/// One step of a battle's flow. Only the phase at the head of the battle root's queue runs: its routine starts
/// on the frame after it became the head, and when the routine ends the phase leaves the queue for the pool.
/// Pooled phases keep their fields; each phase resets what it uses when it starts.
/// </summary>
public class Phase
{
    /// <summary>The running routine, or null while the phase does not run.</summary>
    public Routine? m_routine;

    public virtual void OnExit()
    {
    }

    /// <summary>The phase's work; the base waits one frame.</summary>
    public virtual IEnumerator OnUpdate(BattleBehaviour battle)
    {
        yield return null;
    }

    /// <summary>Starts the phase's routine on the battle root unless it already runs.</summary>
    public void Update(BattleBehaviour battle)
    {
        if (m_routine != null)
            return;
        var routine = battle.StartRoutine(Run(battle));
        // A phase whose work ends within its first step has already left the queue: it holds no routine.
        if (!routine.IsDone)
            m_routine = routine;
    }

    public void Exit(BattleBehaviour battle)
    {
        OnExit();
        if (m_routine != null)
        {
            var routine = m_routine;
            m_routine = null;
            battle.StopRoutine(routine);
        }
    }

    private IEnumerator Run(BattleBehaviour battle)
    {
        yield return OnUpdate(battle);
        m_routine = null;
        battle.AddBattlePhaseHash(this);
    }
}
