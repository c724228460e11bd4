using Battle;
using Vorn.Engine;

/// <summary>The strip of a unit's buff, debuff and damage-reduction icons.</summary>
public sealed class BattleEnchantPanel : Behaviour
{
    public void StartEnchantIcon(Unit unit)
    {
    }
}
