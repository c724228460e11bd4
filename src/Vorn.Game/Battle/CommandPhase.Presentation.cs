using System.Collections;
using System.Numerics;
using Applet;
using Vorn.Engine;

namespace Battle;

/// <summary>
/// The motions between two units' commands: the unit being commanded steps forward, its face rises to the top row
/// at full size while the others take the rows below at half size, and the command and enemy panels slide out
/// and in. Stepping back plays the same in reverse. With the skip setting or an auto toggle on, everything is put
/// in place at once instead.
/// <para>The routines started side by side all take <see cref="c_move_time"/>, and each tween sets its end value
/// on its last step, so a long frame cannot make one of them finish in another's place.</para>
/// </summary>
public partial class CommandPhase
{
    private static readonly float[] FACE_ROWS = [c_face0_yps, c_face1_yps, c_face2_yps];

    /// <summary>
    /// Shows the unit's barrages (see <see cref="UpdateCommandPanel"/>) and puts the faces in their rows for it at
    /// once: it in focus at the top, the next ones below.
    /// </summary>
    public void SwapPlayerUI(BattleBehaviour battle, Unit unit, bool combatPoints = true)
    {
        if (unit is PlayerUnit player)
            UpdateCommandPanel(battle, player, combatPoints);
        int count = m_plyrunits.Count;
        for (int j = 0; j < count && j < FACE_ROWS.Length; j++)
        {
            var other = m_plyrunits[(j + m_cmdidx) % count];
            if (GetPlayerFaceBehavior(battle, other) is not { } face)
                continue;
            if (j == 0)
                face.SetFocus(other);
            else
                face.ClearFocus(other);
            face.anchoredPosition = face.anchoredPosition with { Y = FACE_ROWS[j] };
        }
    }

    /// <summary>Every unit of the order stands at its command place.</summary>
    public void ResetPlayerUnitsPosition()
    {
        foreach (var unit in m_plyrunits)
            if (unit.unitNode != null)
                unit.unitNode.LocalPosition = unit.commandPosition;
    }

    /// <summary>The opening slide of every panel; its end lets the first command begin.</summary>
    public IEnumerator MoveInCommands(BattleBehaviour battle)
    {
        yield return battle.MoveInUI(true);
        m_sldwait = null;
    }

    /// <summary>The unit steps one unit toward the enemies.</summary>
    public static IEnumerator PlayForeUnitNode(BattleBehaviour battle, Unit unit)
    {
        Function.AddMoveUnitOrder(battle, unit, -1f);
        yield return Function.UpdateUnitOrder(battle, unit);
    }

    /// <summary>A unit that stepped forward steps back; one that never did stays.</summary>
    public static IEnumerator PlayBackUnitNode(BattleBehaviour battle, Unit unit)
    {
        if (unit.unitNode == null || unit.unitNode.LocalPosition.X >= unit.commandPosition.X)
            yield break;
        Function.AddMoveUnitOrder(battle, unit, 1f);
        yield return Function.UpdateUnitOrder(battle, unit);
    }

    /// <summary>The unit's face leaves the panel.</summary>
    public static IEnumerator PlayBackUnitFace(BattleBehaviour battle, Unit unit)
    {
        if (GetPlayerFaceBehavior(battle, unit) is not { rectNode: { } node } face)
            yield break;
        yield return Applet.Tween.Move(node, face.outPosition, c_move_time);
    }

    /// <summary>After a unit's command: it steps back, its face leaves and the panels slide out. Input stays off for the next unit.</summary>
    public IEnumerator PlayBackUnit(BattleBehaviour battle, Unit unit)
    {
        PentopSystem.This().DisableEvent();
        battle.StartRoutine(PlayBackUnitNode(battle, unit));
        battle.StartRoutine(PlayBackUnitFace(battle, unit));
        yield return battle.MoveOutUI(false);
    }

    /// <summary>The next unit's turn: its panels, its target, its step forward and the faces' rows; input comes back at the end.</summary>
    public IEnumerator PlayForeUnit(BattleBehaviour battle, Unit unit)
    {
        if (unit is PlayerUnit player)
            UpdateCommandPanel(battle, player);
        if (unit.targetUnit != null)
            battle.SwapEnemyUI(unit.targetUnit);
        battle.StartRoutine(PlayForeUnitNode(battle, unit));
        battle.StartRoutine(PlayForeUnitFaces(battle, unit));
        yield return battle.MoveInUI(false);
        PentopSystem.This().EnableEvent();
    }

    /// <summary>
    /// The commanded face rises to the top row at full size, the one after it takes the middle row, and the face of
    /// the unit just commanded comes back in on the lowest row that is free.
    /// </summary>
    public IEnumerator PlayForeUnitFaces(BattleBehaviour battle, Unit unit)
    {
        int count = m_plyrunits.Count;
        if (GetPlayerFaceBehavior(battle, unit) is { rectNode: { } node } face)
        {
            face.SetFocus(unit);
            battle.StartRoutine(Applet.Tween.Move(node, node.AnchoredPosition with { Y = c_face0_yps }, c_move_time));
            battle.StartRoutine(Applet.Tween.Scale(node, c_scale_half, Vector3.One, c_move_time));
        }
        float row = c_face1_yps;
        if (count == 3)
        {
            if (GetPlayerFaceBehavior(battle, m_plyrunits[(m_cmdidx + 1) % 3]) is { rectNode: { } next })
                battle.StartRoutine(Applet.Tween.Move(next, next.AnchoredPosition with { Y = c_face1_yps }, c_move_time));
            row = c_face2_yps;
        }
        if (m_cmdidx <= 0 || m_cmdidx > count)
            yield break;
        var previous = m_plyrunits[m_cmdidx - 1];
        if (GetPlayerFaceBehavior(battle, previous) is not { rectNode: { } back } before)
            yield break;
        before.ClearFocus(previous);
        back.AnchoredPosition = back.AnchoredPosition with { Y = row };
        yield return Applet.Tween.Move(back, new Vector2(before.inPosition.X, row), c_move_time);
    }

    /// <summary>
    /// Back to the previous unit: the unit being left steps back and the previous face leaves with the panels; then
    /// the previous unit's panels and target show, it steps forward and the faces take their rows again.
    /// </summary>
    public IEnumerator PlayRewindUnit(BattleBehaviour battle, Unit unit)
    {
        var gate = PentopSystem.This();
        gate.DisableEvent();
        var previous = m_plyrunits[m_cmdidx];
        battle.StartRoutine(PlayBackUnitNode(battle, unit));
        battle.StartRoutine(PlayBackUnitFace(battle, previous));
        yield return battle.MoveOutUI(false);

        if (previous is PlayerUnit player)
            UpdateCommandPanel(battle, player);
        if (previous.targetUnit != null)
            battle.SwapEnemyUI(previous.targetUnit);
        battle.StartRoutine(PlayForeUnitNode(battle, previous));
        battle.StartRoutine(PlayRewindUnitFaces(battle, unit));
        yield return battle.MoveInUI(false);
        gate.EnableEvent();
    }

    /// <summary>The face being left shrinks to the middle row, the one after it drops to the lowest, and the previous face comes back in on top.</summary>
    public IEnumerator PlayRewindUnitFaces(BattleBehaviour battle, Unit unit)
    {
        int count = m_plyrunits.Count;
        if (GetPlayerFaceBehavior(battle, unit) is { rectNode: { } node } face)
        {
            face.ClearFocus(unit);
            battle.StartRoutine(Applet.Tween.Move(node, node.AnchoredPosition with { Y = c_face1_yps }, c_move_time));
            battle.StartRoutine(Applet.Tween.Scale(node, Vector3.One, c_scale_half, c_move_time));
        }
        if (count == 3 && GetPlayerFaceBehavior(battle, m_plyrunits[(m_cmdidx + 2) % 3]) is { rectNode: { } last })
            battle.StartRoutine(Applet.Tween.Move(last, last.AnchoredPosition with { Y = c_face2_yps }, c_move_time));
        var previous = m_plyrunits[m_cmdidx];
        if (GetPlayerFaceBehavior(battle, previous) is not { rectNode: { } top } focus)
            yield break;
        focus.SetFocus(previous);
        top.AnchoredPosition = top.AnchoredPosition with { Y = c_face0_yps };
        yield return Applet.Tween.Move(top, new Vector2(focus.inPosition.X, c_face0_yps), c_move_time);
    }
}
