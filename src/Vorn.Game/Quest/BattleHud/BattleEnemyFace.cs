/*
 * Shows one enemy's face, name and life: SetUI fills everything for a new unit, then hands over to
 * UpdateLifePoint, which can refresh life alone.
 */
using System.Numerics;
using Battle;
using Vorn.Engine;

/// <summary>The face, name and life of the enemy in focus.</summary>
public sealed class BattleEnemyFace : Behaviour
{
    public UIImage? faceImage;
    public RectTransform? lifeBar;
    public Label? lifeText;
    public Label? nameText;
    public BattleEnchantPanel? enchantPanel;
    [NotCopied] private LifeText m_lifetext;

    public void SetUI(Unit enemy)
    {
        // A unit without a face sprite leaves the previous picture in place.
        if (faceImage != null && enemy.faceSprite != null)
            faceImage.Sprite = enemy.faceSprite;
        if (nameText != null)
            nameText.Text = enemy.name;
        UpdateLifePoint(enemy);
    }

    public void UpdateLifePoint(Unit unit)
    {
        if (lifeText != null)
            lifeText.Text = m_lifetext.Of(unit.nowHP);
        // Life 150 of 200 scales x to 0.75; overflow stops at 1, and a maxHP of zero empties the
        // bar instead of dividing.
        if (lifeBar != null)
            lifeBar.LocalScale = new Vector3(unit.maxHP > 0 ? Math.Clamp((float)unit.nowHP / unit.maxHP, 0f, 1f) : 0f, 1, 1);
    }
}
