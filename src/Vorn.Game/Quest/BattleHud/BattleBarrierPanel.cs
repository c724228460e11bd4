using Battle;
using Vorn.Engine;

/// <summary>The barrier row of a unit.</summary>
public sealed class BattleBarrierPanel : Behaviour
{
    public void UpdateBarrier(Unit unit)
    {
    }
}
