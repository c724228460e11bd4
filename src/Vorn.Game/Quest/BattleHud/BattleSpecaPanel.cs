using Battle;
using Vorn.Engine;

/// <summary>The spell-card choices of the command panel with their expected damage and boost display.</summary>
public sealed class BattleSpecaPanel : Behaviour
{
    public void UpdateSpecaUI(PlayerUnit unit)
    {
    }

    public void UpdateCombatPoint(PlayerUnit unit)
    {
    }

    public void UpdateBoost(PlayerUnit unit, int boostLevel)
    {
    }
}
