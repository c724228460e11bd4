using Battle;
using Vorn.Engine;

/// <summary>The face, name and life of the enemy in focus.</summary>
public sealed class BattleEnemyFace : Behaviour
{
    public BattleEnchantPanel? enchantPanel;

    public void SetUI(Unit enemy)
    {
    }
}
