using System.Collections;
using System.Globalization;
using System.Numerics;
using Applet;
using Vorn.Engine;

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

    /// <summary>The field model path of a unit and costume.</summary>
    public static string ModelPath(Unit unit) =>
        string.Format(CultureInfo.InvariantCulture, AssetDownloader.UNIT_BATTLE_UNIT_PATH, unit.unitID, unit.costumeID);

    /// <summary>
    /// Loads the unit's field model and gives the unit its places and draw order. The copy goes under the unit node
    /// at <paramref name="at"/>, larger and drawn later the further forward its slot is, mirrored for the enemy's
    /// side. Without a model the unit fights unseen.
    /// </summary>
    public static IEnumerator LoadModel(BattleBank bank, Unit unit, Vector3 commandPosition, Vector3 combatPosition, Vector3 at, bool mirrored)
    {
        var path = ModelPath(unit);
        UnitModelTemplates.Ensure(path);
        SceneObject? template = null;
        yield return FileSystem.Load<SceneObject>(path, t => template = t);
        int slot = unit.positionIndex;
        unit.commandPosition = commandPosition;
        unit.combatPosition = combatPosition;
        unit.sortingOrder = slot * 10;
        if (template == null || bank.unitNode == null || bank.unitNode.Owner.IsDestroyed)
        {
            Log.Warning("no battle model at " + path + "; the unit fights unseen");
            yield break;
        }
        var model = SceneObject.Instantiate(template, bank.unitNode.Owner);
        model.SetActive(true);
        float s = 1f + 0.1f * slot;
        model.Transform.LocalPosition = at;
        model.Transform.LocalScale = new Vector3(mirrored ? -s : s, s, 1f);
        unit.unitObject = model;
        unit.skeletalAnime = model.GetComponentInChildren<SkeletalModel>(true);
        if (unit.skeletalAnime != null)
            unit.skeletalAnime.SortingOrder = unit.sortingOrder;
    }
}
