using Battle;
using Vorn.Engine;

/// <summary>The small spell-card strip of the command panel.</summary>
public sealed class BattleSpecaMiniPanel : Behaviour
{
    public void UpdatePanel(PlayerUnit unit)
    {
    }
}
