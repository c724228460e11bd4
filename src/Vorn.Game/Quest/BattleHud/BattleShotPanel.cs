using Battle;
using Vorn.Engine;

/// <summary>The shot choices of the command panel with their expected damage and boost display.</summary>
public sealed class BattleShotPanel : Behaviour
{
    public void UpdateShotUI(PlayerUnit unit)
    {
    }

    public void UpdateCombatPoint(PlayerUnit unit)
    {
    }

    public void UpdateBoost(PlayerUnit unit, int boostLevel)
    {
    }
}
