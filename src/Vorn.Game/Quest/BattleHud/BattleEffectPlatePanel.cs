using Battle;
using Vorn.Engine;

/// <summary>The name plates of skills and characteristics shown over the field.</summary>
public sealed class BattleEffectPlatePanel : Behaviour
{
    public void PlayEnemySkill(Unit enemy, int skillId)
    {
    }

    public void PlayPlayer(Unit unit, string name)
    {
    }
}
