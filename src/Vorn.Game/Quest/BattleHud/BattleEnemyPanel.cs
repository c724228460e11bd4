using Battle;
using Vorn.Engine;

/// <summary>The panel of the enemy in focus: face, resistances, barriers and special-action gauge.</summary>
public sealed class BattleEnemyPanel : Behaviour
{
    public BattleEnemyFace? enemyFace;
    public BattleBarrierPanel? barrierPanel;

    public RectTransform? rectTransform => Owner.RectTransform;

    public void UpdateResistPanel(ResistRecord? resist)
    {
    }

    public void SetSpecialAction(Unit enemy)
    {
    }
}
