using System.Globalization;
using Battle;
using Vorn.Engine;

/// <summary>
/// The five spell-card choices of the command panel: which the unit may fire, their element icons, levels, boost
/// effects and expected damage against the commanded unit's target.
/// </summary>
public sealed class BattleSpellCardPanel : BattleBulletElement
{
    public const int SLOTS = 5;

    public SpellcardRecord?[] m_spcrecs = new SpellcardRecord?[SLOTS];
    /// <summary>Per slot, the effects by boost level.</summary>
    public SceneObject?[][] spellCardEffects = new SceneObject?[SLOTS][];
    /// <summary>Per slot, the six element images, one per magazine.</summary>
    public UIImage?[][] spellCardIcons = new UIImage?[SLOTS][];
    public UIImage?[] pictureImages = new UIImage?[SLOTS];
    public Button?[] spacaButtons = new Button?[SLOTS];
    public SpriteNumber?[] spellCardCPs = new SpriteNumber?[SLOTS];
    public Label?[] spellCardLevels = new Label?[SLOTS];
    [NotCopied] private readonly MagazineCache[] m_spcmgzs = new MagazineCache[SLOTS];
    [NotCopied] private readonly ShownElements[] m_spcelms = new ShownElements[SLOTS];

    public BattleSpellCardPanel()
    {
        for (int i = 0; i < SLOTS; i++)
        {
            spellCardEffects[i] = [];
            spellCardIcons[i] = [];
        }
    }

    /// <summary>How many spell cards the unit's limit break opens; slots 0 and 1 always show.</summary>
    public static int SpellCardCount(PlayerUnit unit) =>
        MasterDB.This().UnitLevelLimitbreakGrowth?.Find(unit.limitBreak)?.use_spellcard_count_max ?? 2;

    /// <summary>Button images by slot: A, B, A, B, C.</summary>
    public static Sprite? SlotSprite(PlayerUnit unit, int slot) => slot switch
    {
        0 or 2 => unit.spacaASprite,
        1 or 3 => unit.spacaBSprite,
        _ => unit.spacaCSprite,
    };

    /// <summary>Whether the slot's card may be chosen: the unit may fire it and its record is there.</summary>
    public bool IsSelectable(PlayerUnit unit, int slot) => m_spcrecs[slot] != null && unit.CheckSpellCard(slot + EnumBarrage.SpellCard1);

    /// <summary>Loads the panel for the unit about to be commanded; the expected damage as <see cref="BattleShotPanel.UpdateShotUI"/> says.</summary>
    public void UpdateSpellCardUI(PlayerUnit unit, bool combatPoints = true)
    {
        int open = SpellCardCount(unit);
        for (int i = 2; i < SLOTS; i++)
            spacaButtons[i]?.Owner.Parent?.SetActive(open > i);
        var cards = MasterDB.This().Spellcard;
        var record = unit.unitRecord;
        var resist = unit.targetUnit?.resistRecord;
        for (int i = 0; i < SLOTS; i++)
        {
            if (spacaButtons[i]?.Owner.GetComponent<UIImage>() is { } image && SlotSprite(unit, i) is { } sprite)
                image.Sprite = sprite;
            if (pictureImages[i] is { } picture)
            {
                var face = i < unit.pictureSprites.Length ? unit.pictureSprites[i] : null;
                picture.Owner.SetActive(face != null);
                if (face != null)
                    picture.Sprite = face;
            }
            m_spcrecs[i] = cards?.Find(SpellcardId(record, i));
            UpdateBulletElement(Magazines(i), 0, spellCardIcons[i], resist, ref m_spcelms[i]);
            // A card missing from the data shows greyed out, like one already fired.
            Applet.Button.Dyeing(spacaButtons[i], IsSelectable(unit, i));
        }
        if (combatPoints)
            UpdateCombatPoint(unit);
        var level = (unit.unitRAGRecord?.spellcard_level ?? 0).ToString(CultureInfo.InvariantCulture);
        foreach (var label in spellCardLevels)
            if (label != null)
                label.Text = level;
    }

    /// <summary>The unit's card of a slot; 0 (no card) without unit data.</summary>
    private static int SpellcardId(UnitRecord? record, int slot) => record == null ? 0 : slot switch
    {
        0 => record.spellcard1_id,
        1 => record.spellcard2_id,
        2 => record.spellcard3_id,
        3 => record.spellcard4_id,
        _ => record.spellcard5_id,
    };

    private BarrageMagazine[] Magazines(int slot) => m_spcmgzs[slot].Of(m_spcrecs[slot]);

    /// <summary>The expected damage of each card, shown only while its button may be pressed.</summary>
    public void UpdateCombatPoint(PlayerUnit unit)
    {
        for (int i = 0; i < SLOTS; i++)
        {
            if (m_spcrecs[i] is not { } record)
            {
                spellCardCPs[i]?.Owner.SetActive(false);
                continue;
            }
            unit.CalcSpellCardPowerRate(record);
            if (spellCardCPs[i] is not { } number)
                continue;
            number.Owner.SetActive(spacaButtons[i]?.Interactable ?? true);
            number.Number = Math.Min(BattleShotPanel.SumPower(unit, unit.targetUnit, Magazines(i), unit.boostLevel, picture: true), BattleShotPanel.CP_MAX);
        }
    }

    public void UpdateBoost(PlayerUnit unit, int boostLevel)
    {
        ShowBoost(unit, boostLevel);
        UpdateCombatPoint(unit);
    }

    /// <summary>The element icons and glows of the boost level; the expected damage is left to <see cref="UpdateCombatPoint"/>.</summary>
    public void ShowBoost(PlayerUnit unit, int boostLevel)
    {
        var resist = unit.targetUnit?.resistRecord;
        for (int i = 0; i < SLOTS; i++)
        {
            UpdateBulletElement(Magazines(i), boostLevel, spellCardIcons[i], resist, ref m_spcelms[i]);
            Dyeing(spellCardIcons[i], spacaButtons[i]?.Interactable ?? false);
        }
        foreach (var effects in spellCardEffects)
            BattleShotPanel.Effects(effects, boostLevel);
    }

    /// <summary>The expected damage of a spell card, with the unit's picture bonus.</summary>
    public static int CalcCombatPoint(PlayerUnit unit, Unit? target, SpellcardRecord? record, int boostLevel) =>
        BattleShotPanel.SumPower(unit, target, BarrageMagazine.Of(record), boostLevel, picture: true);

    public static int CalcBulletPower(PlayerUnit unit, Unit? target, int bulletId, int powerRate, int bulletCount) =>
        BattleShotPanel.BulletPower(unit, target, bulletId, powerRate, bulletCount, picture: true);
}
