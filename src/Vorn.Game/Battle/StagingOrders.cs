using System.Numerics;

namespace Battle;

/// <summary>Opening of an action: places both sides in their formations, zooms on the first actor, plays the screen boost.</summary>
public class StartOrder : Order
{
    public int m_exeform;
    public int m_tagform;
    public float m_time;
    private float m_past;

    public override bool OnStart(BattleBehaviour battle, Unit unit)
    {
        m_past = 0f;
        return true;
    }

    public override bool OnUpdate(BattleBehaviour battle, Unit unit)
    {
        m_past += battle.gameTime;
        return m_past < m_time;
    }
}

/// <summary>Close of an action: after-effects, units back to their places, the fallen taken off the field.</summary>
public class EndOrder : Order
{
    public float m_time = 0.3f;

    public override bool OnStart(BattleBehaviour battle, Unit unit) => false;
}

/// <summary>A fallen unit: death effect and drops, hidden after one second.</summary>
public class DeadOrder : Order
{
    private float m_past;

    public override bool OnStart(BattleBehaviour battle, Unit unit)
    {
        m_past = 0f;
        return true;
    }

    public override bool OnUpdate(BattleBehaviour battle, Unit unit)
    {
        m_past += battle.gameTime;
        if (m_past < 1f)
            return true;
        unit.unitObject?.SetActive(false);
        return false;
    }
}

/// <summary>Moves a unit between two positions, absolute or relative to where it stands when the order starts.</summary>
public class MoveUnitOrder : Order
{
    public bool m_abs;
    public Vector3 m_bgnpos;
    public Vector3 m_endpos;
    public float m_time;
    private float m_past;

    public Vector3 beginPosition { get; private set; }
    public Vector3 endPosition { get; private set; }
    /// <summary>Plays the move motion when the order starts.</summary>
    public bool fore { get; set; }
    /// <summary>Returns to the idle motion when the order ends.</summary>
    public bool idle { get; set; }

    /// <summary>Sets an absolute move for a unit order.</summary>
    public void Set(Vector3 from, Vector3 to, float time)
    {
        m_abs = true;
        m_bgnpos = from;
        m_endpos = to;
        m_time = time;
    }

    public override bool OnStart(BattleBehaviour battle, Unit unit)
    {
        m_past = 0f;
        var at = m_abs ? Vector3.Zero : unit.unitNode?.LocalPosition ?? Vector3.Zero;
        beginPosition = m_bgnpos + at;
        endPosition = m_endpos + at;
        if (fore)
        {
            fore = false;
            unit.skeletalAnime?.SetAnimation(0, "move", true);
        }
        return true;
    }

    public override bool OnUpdate(BattleBehaviour battle, Unit unit)
    {
        if (m_time > 0f)
        {
            m_past += battle.gameTime;
            float t = m_past / m_time;
            if (t < 1f)
            {
                if (unit.unitNode != null)
                    unit.unitNode.LocalPosition = Vector3.Lerp(beginPosition, endPosition, t);
                return true;
            }
        }
        if (idle)
        {
            idle = false;
            unit.SetCombatIdleMotion();
        }
        if (unit.unitNode != null)
            unit.unitNode.LocalPosition = endPosition;
        return false;
    }
}

/// <summary>Turns a unit about the screen axis, in degrees.</summary>
public class RollUnitOrder : Order
{
    public bool m_abs;
    public float m_bgnrot;
    public float m_endrot;
    public float m_time;
    private float m_past;

    public float beginRotation { get; private set; }
    public float endRotation { get; private set; }

    public void Set(float from, float to, float time)
    {
        m_abs = true;
        m_bgnrot = from;
        m_endrot = to;
        m_time = time;
    }

    public override bool OnStart(BattleBehaviour battle, Unit unit)
    {
        m_past = 0f;
        float at = m_abs ? 0f : unit.unitNode?.LocalRotation ?? 0f;
        beginRotation = m_bgnrot + at;
        endRotation = m_endrot + at;
        return true;
    }

    public override bool OnUpdate(BattleBehaviour battle, Unit unit)
    {
        float t = 1f;
        if (m_time > 0f)
        {
            m_past += battle.gameTime;
            t = m_past / m_time;
        }
        if (unit.unitNode != null)
            unit.unitNode.LocalRotation = beginRotation + (endRotation - beginRotation) * MathF.Min(t, 1f);
        return t < 1f;
    }
}

/// <summary>Brings the acting unit, its target, or a whole side back to their starting height.</summary>
public class FallUnitOrder : Order
{
    public bool m_all;
    public bool m_side;
    public float m_time;

    public override bool OnStart(BattleBehaviour battle, Unit unit)
    {
        var subject = m_side ? unit.targetUnit : unit;
        if (subject == null)
            return false;
        var bank = battle.battleBank;
        if (m_all)
        {
            foreach (var u in bank.GetUnitList(subject.side))
                Fall(bank, battle, u);
        }
        else if (bank.GetUnitList(subject.side).Contains(subject))
        {
            Fall(bank, battle, subject);
        }
        return false;
    }

    private void Fall(BattleBank bank, BattleBehaviour battle, Unit u)
    {
        if (u.unitNode == null)
            return;
        var at = u.unitNode.LocalPosition;
        var move = bank.DequeOrder<MoveUnitOrder>();
        move.Set(at, new Vector3(at.X, u.startY, at.Z), m_time);
        move.OnStart(battle, u);
        u.orderList.Add(move);
    }
}

/// <summary>Changes the acting unit's drawing order.</summary>
public class PriorityUnitOrder : Order
{
    public int m_prio;

    public override bool OnStart(BattleBehaviour battle, Unit unit)
    {
        if (unit.skeletalAnime != null)
            unit.skeletalAnime.SortingOrder += m_prio;
        return false;
    }
}

/// <summary>A marker; the place a skipped timeline resumes is the script's skip index.</summary>
public class SkipOrder : Order
{
    public override bool OnStart(BattleBehaviour battle, Unit unit) => false;
}
