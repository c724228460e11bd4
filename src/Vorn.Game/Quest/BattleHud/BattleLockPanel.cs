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
    public SceneObject? changeLock;
    public SceneObject? skillLock;

    public void UpdatePanel(BattleBehaviour battle, BattleRecord? record)
    {
        int id = record?.id ?? 0;
        if (id < Battle.EnumID.Normal021 || id > Battle.EnumID.Normal043)
            return;
        barrageLock?.SetActive(id <= 100002);
        barrierLock?.SetActive(id <= 100002);
        boostLock?.SetActive(id == 100001);
        changeLock?.SetActive(id <= 100003);
        skillLock?.SetActive(id <= 100004);
        if (battle.autoToggle != null)
            battle.autoToggle.IsOn = false;
        if (battle.fullAutoToggle != null)
            battle.fullAutoToggle.IsOn = false;
    }
}
