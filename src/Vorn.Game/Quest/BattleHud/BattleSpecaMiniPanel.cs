using Battle;
using Vorn.Engine;

/// <summary>The small spell-card row of the command panel: which cards the unit has and which it may still fire.</summary>
public sealed class BattleSpecaMiniPanel : Behaviour
{
    public UIImage?[] specaImages = new UIImage?[BattleSpecaPanel.SLOTS];
    public SceneObject?[] specaNodes = new SceneObject?[BattleSpecaPanel.SLOTS];

    public void UpdatePanel(PlayerUnit unit)
    {
        int open = BattleSpecaPanel.SpellCardCount(unit);
        for (int i = 2; i < specaNodes.Length; i++)
            specaNodes[i]?.SetActive(open > i);
        for (int i = 0; i < specaImages.Length; i++)
        {
            if (specaImages[i] is not { } image)
                continue;
            if (BattleSpecaPanel.SlotSprite(unit, i) is { } sprite)
                image.Sprite = sprite;
            Applet.Node.Dyeing(image.Owner.Transform, unit.CheckSpellCard(i + EnumBarrage.SpellCard1));
        }
    }
}
