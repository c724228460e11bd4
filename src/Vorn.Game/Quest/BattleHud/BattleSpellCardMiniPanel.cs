using Battle;
using Vorn.Engine;

/// <summary>The small spell-card row of the command panel: which cards the unit has and which it may still fire.</summary>
public sealed class BattleSpellCardMiniPanel : Behaviour
{
    public UIImage?[] spellCardImages = new UIImage?[BattleSpellCardPanel.SLOTS];
    public SceneObject?[] spellCardNodes = new SceneObject?[BattleSpellCardPanel.SLOTS];

    public void UpdatePanel(PlayerUnit unit)
    {
        int open = BattleSpellCardPanel.SpellCardCount(unit);
        for (int i = 2; i < spellCardNodes.Length; i++)
            spellCardNodes[i]?.SetActive(open > i);
        for (int i = 0; i < spellCardImages.Length; i++)
        {
            if (spellCardImages[i] is not { } image)
                continue;
            if (BattleSpellCardPanel.SlotSprite(unit, i) is { } sprite)
                image.Sprite = sprite;
            Applet.Node.Dyeing(image.Owner.Transform, unit.CheckSpellCard(i + EnumBarrage.SpellCard1));
        }
    }
}
