using Applet;

namespace Battle;

/// <summary>The shared base of the unit loading phases: what every combatant gets once its stats are in.</summary>
public class LoadUnit : Phase
{
    /// <summary>The unit's races, full hit points, an empty order list and no target.</summary>
    public static void SetData(Unit unit)
    {
        int unitId = unit.unitID;
        unit.raceList = MasterDB.This().UnitRace?.FindAll(r => r.unit_id == unitId) ?? new List<UnitRaceRecord>();
        unit.nowHP = unit.maxHP;
        unit.orderList = new List<Order>(16);
        unit.targetUnit = null;
    }
}
