using Battle;
using Vorn.Engine;

/// <summary>The barrier marks of the unit choosing its command.</summary>
public sealed class BattlePlayerBarrier : Behaviour
{
    public void OnUpdate(PlayerUnit unit)
    {
    }
}
