/*
 * Stages the start, movement and close of a battle action as orders that run on a unit. OnStart
 * captures the starting state; where there is lasting work, OnUpdate adds battle.gameTime each
 * frame and returns true while it still has time to run. StartOrder, EndOrder and FallUnitOrder do
 * their moving indirectly: they take a MoveUnitOrder from the bank, set it, start it and append it
 * to the moved unit's orderList. StartOrder also stores each placed unit's startY, which
 * FallUnitOrder later reads, so the opening has to come before any fall. EndOrder hands fallen
 * units to DeadOrder and sends living ones back to combatPosition.
 */
using System.Numerics;

namespace Battle;

/// <summary>Opening of an action: places both sides in their formations, zooms on the first actor, plays the screen boost.</summary>
public class StartOrder : Order
{
    /// <summary>
    /// Formation for the acting unit's side, while m_tagform is for the other side. Values 1 to 4
    /// pick a row of s_formations; any other value sends units to their own combatPosition.
    /// </summary>
    public int m_exeform;
    public int m_tagform;
    /// <summary>
    /// Seconds shared by the zoom, the formation moves and this order itself, so the opening lasts
    /// as long as the moves it starts.
    /// </summary>
    public float m_time;
    private float m_past;

    // Formations 1 to 4 at slots 0 to 2, on the enemies' side (x negated for the player's).
    private static readonly Vector3[,] s_formations =
    {
        { new(-3f, -2f, 0f), new(-5f, -3f, 0f), new(-7f, -4f, 0f) },
        { new(-18f, 1.3f, 0f), new(-18f, -1.7f, 0f), new(-18f, -4.7f, 0f) },
        { new(-4f, -1.7f, 0f), new(-6f, -1.7f, 0f), new(-8f, -1.7f, 0f) },
        { new(-18f, 1.3f, 0f), new(-18f, -1.7f, 0f), new(-18f, -4.7f, 0f) },
    };

    public override bool OnStart(BattleBehaviour battle, Unit unit)
    {
        // Orders come from a pool and may be started again, so the elapsed time has to be cleared
        // here.
        m_past = 0f;
        var bank = battle.battleBank;
        if (unit.triageFirst)
        {
            // The zoom's fields are filled before OnStart is called, and only then does it join
            // the unit's own list, where it runs beside this order.
            var zoom = bank.DequeOrder<ZoomCameraOrder>();
            zoom.m_time = m_time;
            zoom.m_zoom = 1.4f;
            zoom.OnStart(battle, unit);
            unit.orderList.Add(zoom);
        }
        // Both calls pass the acting unit, because formations 2 and 4 treat the actor or its
        // target differently from the rest of the side. Sides are 0 and 1, so 1 - side is the
        // opposing one.
        Place(battle, unit, unit.side, m_exeform);
        Place(battle, unit, 1 - unit.side, m_tagform);
        if (unit.boostLevel > 0 && bank.screenBoost != null)
            bank.screenBoost.PlayIn(unit.boostLevel);
        return true;
    }

    public override bool OnUpdate(BattleBehaviour battle, Unit unit)
    {
        // With m_time 0.5 and frames of 0.2 the sums are 0.2, 0.4 and 0.6, so the third update
        // ends the order. A time of zero ends it on the first update.
        m_past += battle.gameTime;
        return m_past < m_time;
    }

    /// <summary>The place a unit takes in a formation when <paramref name="actor"/> acts.</summary>
    public static Vector3 FormationPlace(Unit actor, Unit u, int formation)
    {
        // Formation 4 brings the actor's target to the front spot while the others on its side go
        // to x 18 or -18. The spot is mirrored by the actor's side, so a target of a side 1 actor
        // gets the negated x.
        if (formation == 4 && u == actor.targetUnit)
            return Mirrored(Position.CombatEnemy1, actor.side == 1);
        // Formation 2 is the counterpart for the actor itself, which is why the mirror test is on
        // side 0 here. Both special cases must come before the table lookup, or these units would
        // get an ordinary slot.
        if (formation == 2 && u == actor)
            return Mirrored(Position.CombatEnemy1, actor.side == 0);
        if (formation <= 0 || formation > s_formations.GetLength(0))
            return u.combatPosition;
        // Position indexes past the last slot share it: index 5 becomes slot 2. In formation 1, a
        // side 0 unit with index 1 reads (-5, -3, 0) and ends up at (5, -3, 0).
        int slot = Math.Clamp(u.positionIndex, 0, s_formations.GetLength(1) - 1);
        return Mirrored(s_formations[formation - 1, slot], u.side == 0);
    }

    private static Vector3 Mirrored(Vector3 place, bool mirror) => mirror ? place with { X = -place.X } : place;

    private void Place(BattleBehaviour battle, Unit actor, int side, int formation)
    {
        var bank = battle.battleBank;
        foreach (var u in bank.GetUnitList(side))
        {
            // Units that are not alive or have no node get no move, and their startY keeps its
            // earlier value.
            if (!u.IsAlive || u.unitNode == null)
                continue;
            var place = FormationPlace(actor, u, formation);
            var move = bank.DequeOrder<MoveUnitOrder>();
            // The move starts from where the node stands now, not from combatPosition, so a unit
            // already displaced does not jump.
            move.Set(u.unitNode.LocalPosition, place, m_time);
            move.OnStart(battle, u);
            u.orderList.Add(move);
            // FallUnitOrder brings units back to this height, so it must be the formation's height
            // and not the one the move began at.
            u.startY = place.Y;
        }
        // Formation 2 shows the actor at full size facing by side: -1 in x for side 1. This drops
        // the size by position index that EndOrder gives the unit back.
        if (formation == 2 && actor.unitNode != null)
            actor.unitNode.LocalScale = new Vector3(actor.side == 1 ? -1f : 1f, 1f, 1f);
    }
}

/// <summary>Close of an action: after-effects, spirit settled, units back to their places, the fallen taken off the field.</summary>
public class EndOrder : Order
{
    /// <summary>
    /// Length of the walk back, with any roll taking half of it. A timeline that leaves the field
    /// out keeps this 0.3, since the reader sets just the fields it finds.
    /// </summary>
    public float m_time = 0.3f;

    public override bool OnStart(BattleBehaviour battle, Unit unit)
    {
        var bank = battle.battleBank;
        int barrage = unit.barrageID;
        // Barrage ids from 3 up are spell cards: id 3 uses spellCardSkills[0], id 4 uses
        // spellCardSkills[1]. The useBarrages array is indexed by the id itself, and each index
        // has its own length check.
        if (barrage > 2)
        {
            // The card's end-of-action effects fire before the boost is cleared below, since their level follows it.
            if (barrage - 3 < unit.spellCardSkills.Length)
                unit.spellCardSkills[barrage - 3].Use(bank, unit, EnumSpellCard.BackTiming);
            if (barrage < unit.useBarrages.Length)
                unit.useBarrages[barrage] = true;
            Applet.SoundSystem.This().StopEnv();
        }
        if (unit is PlayerUnit player)
        {
            // The spirit gathered during the action is an amount times a factor: 10 and 1.5 add
            // 15. Resetting to 0 and 1 keeps a later close from adding the same gain again.
            player.nowSP += player.tmpSP.first * player.tmpSP.second;
            player.tmpSP.Set(0f, 1f);
            player.ClearPictureBulletPower();
        }
        battle.ClearMagazines();
        unit.boostLevel = 0;
        unit.infoCount = 0;
        // Both sides are closed, not just the actor's, since StartOrder may have moved either of
        // them.
        foreach (var u in bank.playerUnitList)
            EndUnit(battle, u);
        foreach (var u in bank.enemyUnitList)
            EndUnit(battle, u);
        if (unit.unitNode != null)
        {
            // The resting size grows by a tenth per position index: index 2 gives 1.2, and side 1
            // negates x to face the other way.
            float s = 1f + 0.1f * unit.positionIndex;
            unit.unitNode.LocalScale = new Vector3(s * (unit.side == 1 ? -1f : 1f), s, 1f);
        }
        battle.totalPanel?.HidePanel();
        // The boost is played out only while its owner is active in the scene, so an action
        // without a visible boost skips it.
        if (bank.screenBoost is { } boost && boost.Owner.ActiveInHierarchy)
            boost.PlayOut();
        return false;
    }

    private void EndUnit(BattleBehaviour battle, Unit u)
    {
        var bank = battle.battleBank;
        // Tested ahead of IsAlive, so a unit marked as dead gets its DeadOrder. The return keeps
        // the walk back and the idle motion from overriding the dying motion.
        if (u.IsDeath)
        {
            var dead = bank.DequeOrder<DeadOrder>();
            dead.OnStart(battle, u);
            u.orderList.Add(dead);
            return;
        }
        if (!u.IsAlive)
            return;
        if (u.unitNode != null)
        {
            var move = bank.DequeOrder<MoveUnitOrder>();
            move.Set(u.unitNode.LocalPosition, u.combatPosition, m_time);
            move.OnStart(battle, u);
            u.orderList.Add(move);
            // An upright unit needs no roll. Otherwise the turn ends at half of m_time, before the
            // unit reaches its place.
            if (u.unitNode.LocalRotation != 0f)
            {
                var roll = bank.DequeOrder<RollUnitOrder>();
                roll.Set(u.unitNode.LocalRotation, 0f, m_time * 0.5f);
                roll.OnStart(battle, u);
                u.orderList.Add(roll);
            }
        }
        u.SetCombatIdleMotion();
        u.grazeEffect = null;
        // Only a unit that was aimed at in this action spends a graze: a count of 2 drops to 1,
        // while a unit left alone keeps its 2. The rebound check needs the hit state, so aimed is
        // cleared last.
        if (u.aimed != Unit.c_aimed_none)
        {
            if (u.aimed == Unit.c_aimed_hit)
                u.CheckReboundCharacteristic(bank);
            if (u.grazeCount > 0)
                u.grazeCount--;
            u.aimed = Unit.c_aimed_none;
        }
    }
}

/// <summary>A fallen unit: taken off the field, death effect and drops, hidden after one second.</summary>
public class DeadOrder : Order
{
    public const string DEAD_EFFECT = "Assets/Vorn/Units/9001/Particle/EF_Dead.prefab";
    public const string DEAD_SE = "Assets/Vorn/Sounds/SE/Battle/1001.ogg";
    public const int DEAD_VOICE = 59;
    public const int DROP_BARRIER = 1;
    public const int DROP_SPELLCARD = 2;

    private float m_past;

    public override bool OnStart(BattleBehaviour battle, Unit unit)
    {
        m_past = 0f;
        var bank = battle.battleBank;
        // Health, aim and graze state are settled at once in OnStart; only hiding the model waits
        // for OnUpdate.
        unit.nowHP = -1;
        unit.aimed = Unit.c_aimed_none;
        unit.grazeCount = 0;
        // The uuids of fallen player units are collected on the battle; enemies are not recorded
        // there.
        if (unit is PlayerUnit player)
            battle.deadUnitList.Add(player.uuid);
        BattleEffect.Add(bank, DEAD_EFFECT, unit.unitNode?.LocalPosition ?? Vector3.Zero);
        unit.skeletalAnime?.SetAnimation(0, "dying", true);
        Applet.SoundSystem.This().PlayTSE(DEAD_SE);
        unit.PlayVoice(DEAD_VOICE, 0);
        if (unit is EnemyUnit enemy)
        {
            // An enemy without a record counts as item 0, which matches neither case and drops
            // nothing.
            switch (enemy.enemyRecord?.defeat_drop_resource_item ?? 0)
            {
                case DROP_BARRIER:
                    Reward<BarrierDrop>(bank, unit, EnumPath.BarrierDrop, static u => u.AddBarrier(1));
                    break;
                case DROP_SPELLCARD:
                    Reward<SpellCardDrop>(bank, unit, EnumPath.SpellCardDrop, static u => u.RecoverSpellCard(1));
                    break;
            }
        }
        return true;
    }

    public override bool OnUpdate(BattleBehaviour battle, Unit unit)
    {
        m_past += battle.gameTime;
        // The model stays for a full second so that the dying motion can be seen, then its object
        // is switched off.
        if (m_past < 1f)
            return true;
        unit.unitObject?.SetActive(false);
        return false;
    }

    // Each living front unit and each living partner gains one; only the front units show a drop.
    private static void Reward<T>(BattleBank bank, Unit fallen, string path, Action<Unit> gain) where T : Drop, new()
    {
        foreach (var u in bank.playerUnitList)
        {
            // The partner is handled before the front unit's own IsAlive test, so a living partner
            // still gains when the front unit has fallen.
            if (u is PlayerUnit { buddyUnit: { IsAlive: true } partner })
                gain(partner);
            if (!u.IsAlive)
                continue;
            var drop = bank.DequeInfo<T>(path);
            // The drop is just the visible part, starting at the fallen unit. When the bank
            // supplies none, the gain below is still given.
            if (drop != null)
            {
                drop.pivot = fallen.unitNode?.LocalPosition ?? Vector3.Zero;
                drop.playerUnit = u as PlayerUnit;
                drop.scale = 1f;
            }
            gain(u);
        }
    }
}

/// <summary>Moves a unit between two positions, absolute or relative to where it stands when the order starts.</summary>
public class MoveUnitOrder : Order
{
    /// <summary>
    /// When false, both positions are offsets added to the unit's place at the start. False is also
    /// the default for a timeline that omits the field.
    /// </summary>
    public bool m_abs;
    public Vector3 m_bgnpos;
    public Vector3 m_endpos;
    public float m_time;
    private float m_past;

    /// <summary>
    /// Resolved positions are kept apart from the m_ fields, so a restarted relative move is worked
    /// out again from the unit's new place.
    /// </summary>
    public Vector3 beginPosition { get; private set; }
    public Vector3 endPosition { get; private set; }
    /// <summary>Plays the move motion when the order starts.</summary>
    public bool fore { get; set; }
    /// <summary>Returns to the idle motion when the order ends.</summary>
    public bool idle { get; set; }

    /// <summary>Sets an absolute move for a unit order.</summary>
    public void Set(Vector3 from, Vector3 to, float time) => Set(true, from, to, time);

    /// <summary>Sets a move by offsets from where the unit stands when the order starts.</summary>
    public void SetRelative(Vector3 from, Vector3 to, float time) => Set(false, from, to, time);

    // A pooled order may carry the motion flags of its last use; a unit order set here wants neither.
    private void Set(bool absolute, Vector3 from, Vector3 to, float time)
    {
        m_abs = absolute;
        m_bgnpos = from;
        m_endpos = to;
        m_time = time;
        fore = false;
        idle = false;
    }

    public override bool OnStart(BattleBehaviour battle, Unit unit)
    {
        m_past = 0f;
        // A relative move with offsets (0, 0, 0) and (2, 0, 0) on a unit at (-3, -2, 0) runs from
        // there to (-1, -2, 0). Without a node the base is zero.
        var at = m_abs ? Vector3.Zero : unit.unitNode?.LocalPosition ?? Vector3.Zero;
        beginPosition = m_bgnpos + at;
        endPosition = m_endpos + at;
        if (fore)
        {
            // The flag is used up by one start, so the pooled order does not replay the motion on
            // its next use.
            fore = false;
            unit.skeletalAnime?.SetAnimation(0, "move", true);
        }
        return true;
    }

    public override bool OnUpdate(BattleBehaviour battle, Unit unit)
    {
        // A time of zero or less skips interpolation and goes straight to the end position on the
        // first update.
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
        // The last step sets the exact end. With m_time 0.5 and frames of 0.2, t is 0.4, 0.8 and
        // then 1.2, which would overshoot if it were interpolated.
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

    /// <summary>Sets an absolute turn for a unit order.</summary>
    public void Set(float from, float to, float time) => Set(true, from, to, time);

    /// <summary>Sets a turn by angles added to the unit's rotation when the order starts.</summary>
    public void SetRelative(float from, float to, float time) => Set(false, from, to, time);

    private void Set(bool absolute, float from, float to, float time)
    {
        m_abs = absolute;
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
        // Starting at 1 makes a turn without a length finish at once on its end angle.
        float t = 1f;
        if (m_time > 0f)
        {
            m_past += battle.gameTime;
            t = m_past / m_time;
        }
        // Angles are interpolated as plain numbers, not along the shorter way: 350 to 0 passes
        // through 175. The cap at 1 makes the last frame land on endRotation.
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
        // With m_side the target is the subject; without a target there is nothing to lower.
        // Together with m_all the subject only decides which side falls.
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
        // X and Z stay at their present values, so only the height changes, back to the startY
        // stored by StartOrder.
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
        // The value is added to the present order, so a raise of 5 lasts until another order adds
        // -5.
        if (unit.skeletalAnime != null)
            unit.skeletalAnime.SortingOrder += m_prio;
        return false;
    }
}

/// <summary>A marker; the place a skipped timeline resumes is the script's skip index.</summary>
public class SkipOrder : Order
{
    /// <summary>
    /// Nothing happens at run time, but the marker still takes up an index in the order list that
    /// the skip index counts over.
    /// </summary>
    public override bool OnStart(BattleBehaviour battle, Unit unit) => false;
}
