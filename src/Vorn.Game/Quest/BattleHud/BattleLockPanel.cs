using Applet;
using Vorn.Engine;

/// <summary>
/// The lock covers of the tutorial battles on the battle HUD: each of those battles shows the covers of the
/// controls it does not teach yet, and switches auto play off.
/// </summary>
public sealed class BattleLockPanel : Behaviour
{
    public SceneObject? barrageLock;
    public SceneObject? barrierLock;
    public SceneObject? boostLock;
    /// <summary>Over the swap buttons of player positions 0 to 2.</summary>
    public SceneObject?[] changeLocks = new SceneObject?[3];
    public SceneObject? skillLock;

    /// <summary>Which controls a tutorial battle locks: barrage, purge, boost, swap, skill.</summary>
    public static (bool barrage, bool barrier, bool boost, bool change, bool skill) LocksOf(int battleId) => battleId switch
    {
        100001 => (true, true, true, true, true),
        100002 => (true, true, false, true, true),
        100003 => (false, false, false, true, true),
        100004 => (false, false, false, false, true),
        _ => (false, false, false, false, false),
    };

    public void UpdatePanel(BattleBehaviour battle, BattleRecord? record)
    {
        int id = record?.id ?? 0;
        if (id < Battle.EnumID.Normal021 || id > Battle.EnumID.Normal043)
            return;
        var locks = LocksOf(id);
        barrageLock?.SetActive(locks.barrage);
        barrierLock?.SetActive(locks.barrier);
        boostLock?.SetActive(locks.boost);
        if (locks.change)
            UpdateChangeLocks();
        skillLock?.SetActive(locks.skill);
        if (battle.autoToggle != null)
            battle.autoToggle.IsOn = false;
        if (battle.fullAutoToggle != null)
            battle.fullAutoToggle.IsOn = false;
    }

    /// <summary>A swap lock over each front position whose slot and partner slot are both filled in the active team.</summary>
    private void UpdateChangeLocks()
    {
        var slots = User.IsValid() ? User.This()!.team?.Find(FormationArgs.activeTeamNumber)?.user_unit_id_list : null;
        for (int i = 0; i < changeLocks.Length; i++)
        {
            bool filled = slots != null && i + 3 < slots.Count && slots[i] != 0 && slots[i + 3] != 0;
            changeLocks[i]?.SetActive(filled);
        }
    }
}
