using Vorn.Engine;

/// <summary>The command skills of the unit choosing, used from the HUD.</summary>
public sealed class BattleSkillPanel : Behaviour
{
    public void UseSkill(BattleBank bank)
    {
    }
}
