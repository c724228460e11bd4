using System.Numerics;
using Battle;
using Vorn.Engine;

/// <summary>The panel of the enemy in focus: face, resistances to the eight elements, barriers and special-action gauge.</summary>
public sealed class BattleEnemyPanel : HudSlidePanel
{
    public static readonly Vector2 OUT_POSITION = new(-1920, 0);

    public BattleEnemyFace? enemyFace;
    /// <summary>Elements 1 to 8 (Sunday to Saturday, then Star), each with children "UpImage" and "DownImage".</summary>
    public SceneObject?[] resistPanels = new SceneObject?[8];
    public Toggle?[] specialActionToggles = [];
    public BattleBarrierPanel? barrierPanel;

    public override Vector2 outPosition => OUT_POSITION;

    public void UpdateResistPanel(ResistRecord? resist)
    {
        for (int element = 1; element <= resistPanels.Length; element++)
            if (resistPanels[element - 1] is { } node)
                UpdateResistElement(node, BattleBulletElement.ResistOf(resist, element));
    }

    /// <summary>Normal hides the node; weak shows its up image, resisted its down image.</summary>
    public static void UpdateResistElement(SceneObject node, int resist)
    {
        bool weak = resist == ResistMaster.ELEMENT_RESISTANCE_WEAK;
        switch (resist)
        {
            case ResistMaster.ELEMENT_RESISTANCE_USUALLY:
                node.SetActive(false);
                return;
            case ResistMaster.ELEMENT_RESISTANCE_WEAK:
            case ResistMaster.ELEMENT_RESISTANCE_STRING:
                node.SetActive(true);
                node.Find("UpImage")?.SetActive(weak);
                node.Find("DownImage")?.SetActive(!weak);
                return;
        }
    }

    public void SetSpecialAction(Unit enemy)
    {
        int limit = (enemy as EnemyUnit)?.enemyRecord?.special_action_gauge_limit ?? 0;
        int count = (enemy as EnemyUnit)?.specialActionCount ?? 0;
        for (int i = 0; i < specialActionToggles.Length; i++)
        {
            if (specialActionToggles[i] is not { } toggle)
                continue;
            toggle.Owner.SetActive(i < limit);
            if (i < limit)
                toggle.SetIsOnWithoutNotify(i < count);
        }
    }
}
