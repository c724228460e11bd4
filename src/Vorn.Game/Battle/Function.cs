using System.Collections;
using System.Numerics;

namespace Battle;

/// <summary>Unit-order helpers shared by the phases and the HUD.</summary>
public static class Function
{
    /// <summary>Steps a unit along x from where it stands over 0.3 s, back to its idle motion at the end.</summary>
    public static void AddMoveUnitOrder(BattleBehaviour battle, Unit unit, float offsetX)
    {
        var at = unit.unitNode?.LocalPosition ?? Vector3.Zero;
        var move = battle.battleBank.DequeOrder<MoveUnitOrder>();
        move.Set(at, at + new Vector3(offsetX, 0f, 0f), 0.3f);
        move.idle = true;
        move.OnStart(battle, unit);
        unit.orderList.Add(move);
    }

    /// <summary>Runs one frame of a unit's orders, returning the finished ones to the pool.</summary>
    public static void UpdateOrders(BattleBehaviour battle, Unit unit)
    {
        var list = unit.orderList;
        for (int i = 0; i < list.Count;)
        {
            var order = list[i];
            if (order.OnUpdate(battle, unit))
            {
                i++;
                continue;
            }
            list.RemoveAt(i);
            battle.battleBank.EnqueOrder(order);
        }
    }

    /// <summary>A routine that updates the unit's orders every frame until none is left.</summary>
    public static IEnumerator UpdateUnitOrder(BattleBehaviour battle, Unit unit)
    {
        while (unit.orderList.Count > 0)
        {
            UpdateOrders(battle, unit);
            if (unit.orderList.Count == 0)
                yield break;
            yield return null;
        }
    }
}
