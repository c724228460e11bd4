using System.Globalization;
using System.Numerics;
using Battle;
using Vorn.Engine;

/// <summary>
/// The two shot choices of the command panel: names, shot levels, element icons, boost effects and the expected
/// damage against the commanded unit's target.
/// </summary>
public sealed class BattleShotPanel : BattleBulletElement
{
    public const int CP_MAX = 99999;

    public ShotRecord? m_shot1rec;
    public ShotRecord? m_shot2rec;
    public SpriteNumber? shotACP;
    public SceneObject?[] shotAEffects = [];
    public UIImage?[] shotAElemtns = [];
    public UIImage? shotAImage;
    public Label? shotALevelCount;
    public Label? shotAName;
    public Button? shotAButton;
    public SpriteNumber? shotBCP;
    public SceneObject?[] shotBEffects = [];
    public UIImage?[] shotBElemtns = [];
    public UIImage? shotBImage;
    public Label? shotBLevelCount;
    public Label? shotBName;
    public Button? shotBButton;
    [NotCopied] private MagazineCache m_shot1mgz;
    [NotCopied] private MagazineCache m_shot2mgz;
    [NotCopied] private ShownElements m_shot1elm;
    [NotCopied] private ShownElements m_shot2elm;

    public RectTransform? rectTransform => Owner.RectTransform;

    public Vector2 anchoredPosition
    {
        get => rectTransform?.AnchoredPosition ?? Vector2.Zero;
        set
        {
            if (rectTransform != null)
                rectTransform.AnchoredPosition = value;
        }
    }

    /// <summary>
    /// Loads the panel for the unit about to be commanded. The expected damage is left out when the caller is about
    /// to show the unit's boost level, which works it out again (see <see cref="BattleCommandPanel.ShowUnit"/>).
    /// </summary>
    public void UpdateShotUI(PlayerUnit unit, bool combatPoints = true)
    {
        if (shotAImage != null && unit.shotASprite != null)
            shotAImage.Sprite = unit.shotASprite;
        if (shotBImage != null && unit.shotBSprite != null)
            shotBImage.Sprite = unit.shotBSprite;
        var shots = MasterDB.This().Shot;
        m_shot1rec = unit.unitRecord is { } u ? shots?.Find(u.shot1_id) : null;
        m_shot2rec = unit.unitRecord is { } v ? shots?.Find(v.shot2_id) : null;
        // A unit whose data lacks a shot shows that choice greyed out rather than failing.
        Able(shotAButton, m_shot1rec);
        Able(shotBButton, m_shot2rec);
        if (shotAName != null)
            shotAName.Text = m_shot1rec?.name ?? "";
        if (shotBName != null)
            shotBName.Text = m_shot2rec?.name ?? "";
        var level = ((int)unit.nowSP + unit.boostLevel).ToString(CultureInfo.InvariantCulture);
        if (shotALevelCount != null)
            shotALevelCount.Text = level;
        if (shotBLevelCount != null)
            shotBLevelCount.Text = level;
        ShowElements(unit, 0);
        if (combatPoints)
            UpdateCombatPoint(unit);
    }

    private BarrageMagazine[] Shot1Magazines => m_shot1mgz.Of(m_shot1rec);

    private BarrageMagazine[] Shot2Magazines => m_shot2mgz.Of(m_shot2rec);

    private void ShowElements(PlayerUnit unit, int boostLevel)
    {
        var resist = unit.targetUnit?.resistRecord;
        UpdateBulletElement(Shot1Magazines, boostLevel, shotAElemtns, resist, ref m_shot1elm);
        UpdateBulletElement(Shot2Magazines, boostLevel, shotBElemtns, resist, ref m_shot2elm);
    }

    private static void Able(Button? button, object? record) => Applet.Button.Dyeing(button, record != null);

    /// <summary>The expected damage of both shots; the last one computed stays the unit's current shot.</summary>
    public void UpdateCombatPoint(PlayerUnit unit)
    {
        Show(shotACP, unit, m_shot1rec, Shot1Magazines);
        Show(shotBCP, unit, m_shot2rec, Shot2Magazines);
    }

    private static void Show(SpriteNumber? number, PlayerUnit unit, ShotRecord? record, BarrageMagazine[] magazines)
    {
        if (record == null)
        {
            number?.Owner.SetActive(false);
            return;
        }
        unit.CalcShotPowerRate(record);
        if (number == null)
            return;
        number.Owner.SetActive(true);
        number.Number = Math.Min(SumPower(unit, unit.targetUnit, magazines, unit.boostLevel, picture: false), CP_MAX);
    }

    public void UpdateBoost(PlayerUnit unit, int boostLevel)
    {
        ShowBoost(unit, boostLevel);
        UpdateCombatPoint(unit);
    }

    /// <summary>The element icons and glows of the boost level; the expected damage is left to <see cref="UpdateCombatPoint"/>.</summary>
    public void ShowBoost(PlayerUnit unit, int boostLevel)
    {
        ShowElements(unit, boostLevel);
        Effects(shotAEffects, boostLevel);
        Effects(shotBEffects, boostLevel);
    }

    /// <summary>Every effect hidden, then the one of the level shown (none for level 0).</summary>
    public static void Effects(SceneObject?[] effects, int level)
    {
        for (int i = 0; i < effects.Length; i++)
            effects[i]?.SetActive(i == level - 1);
    }

    /// <summary>The expected damage of a shot: magazine 0 and every magazine the boost level fires.</summary>
    public static int CalcCombatPoint(PlayerUnit unit, Unit? target, ShotRecord? record, int boostLevel) =>
        SumPower(unit, target, BarrageMagazine.Of(record), boostLevel, picture: false);

    public static int CalcBulletPower(PlayerUnit unit, Unit? target, int bulletId, int powerRate, int bulletCount) =>
        BulletPower(unit, target, bulletId, powerRate, bulletCount, picture: false);

    internal static int SumPower(PlayerUnit unit, Unit? target, BarrageMagazine[] magazines, int boostLevel, bool picture)
    {
        int sum = 0;
        for (int k = 0; k < magazines.Length; k++)
        {
            var m = magazines[k];
            if (k == 0 || m.boostCount <= boostLevel)
                sum += BulletPower(unit, target, m.bulletId, m.powerRate, m.bulletCount, picture);
        }
        return sum;
    }

    /// <summary>
    /// One magazine's expected damage in single precision: critical and hit rates, power, the picture bonus of a
    /// spell card, the barrage power rate, attack, element rate and the target's defence, truncated.
    /// </summary>
    internal static int BulletPower(PlayerUnit unit, Unit? target, int bulletId, int powerRate, int bulletCount, bool picture)
    {
        if (target == null || MasterDB.This().Bullet?.Find(bulletId) is not { } bullet)
            return 0;
        float crit = target.IsCriticalRace(bulletId) ? 2f : bullet.critical * 0.01f + 1f;
        float bse = (bullet.hit * 0.01f) * (((powerRate * 0.01f) * bullet.power) * bulletCount);
        float value = crit * bse;
        if (picture)
            value *= unit.CalcPictureBulletPower(bullet.element, bullet.category);
        value *= unit.barragePowerRate;
        value *= CalcAttackPower(unit, bullet);
        value *= CalcElementRate(unit, target, bullet);
        value /= CalcDefensePower(target, bullet);
        // A target without defence would give no finite estimate; it shows none rather than a wrapped number.
        if (!float.IsFinite(value) || value < 0)
            return 0;
        return value >= int.MaxValue ? int.MaxValue : (int)value;
    }

    public static float CalcAttackPower(Unit unit, BulletRecord bullet) => bullet.type == EnumBulletType.Yang
        ? unit.yangAttack * Unit.Get1stRankRate(unit.yangAttackPair.first + unit.barrierAttackRank)
        : unit.yinAttack * Unit.Get1stRankRate(unit.yinAttackPair.first + unit.barrierAttackRank);

    public static float CalcDefensePower(Unit unit, BulletRecord bullet) => bullet.type == EnumBulletType.Yang
        ? unit.yangDefense * Unit.Get1stRankRate(unit.yangDefensePair.first + unit.barrierDefenseRank)
        : unit.yinDefense * Unit.Get1stRankRate(unit.yinDefensePair.first + unit.barrierDefenseRank);

    public static float CalcElementRate(Unit attacker, Unit target, BulletRecord bullet)
    {
        if (bullet.element <= 0)
            return 1f;
        return target.GetResistElement(bullet.element) switch
        {
            ResistMaster.ELEMENT_RESISTANCE_WEAK =>
                (target.abilityRecord?.weak_element_take_damage_ratef ?? 1f) * 2f * (attacker.abilityRecord?.good_element_give_damage_ratef ?? 1f),
            ResistMaster.ELEMENT_RESISTANCE_STRING =>
                (target.abilityRecord?.good_element_take_damage_ratef ?? 1f) * 0.5f * (attacker.abilityRecord?.weak_element_give_damage_ratef ?? 1f),
            _ => 1f,
        };
    }
}
