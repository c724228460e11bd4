using System.Runtime.CompilerServices;
using Battle;
using Vorn.Engine;

/// <summary>
/// The bullet element icons of the barrage panels: one image per magazine, the icon chosen by the bullet's element
/// and type, with a mark of how the target takes that element.
/// </summary>
public abstract class BattleBulletElement : Behaviour
{
    public const string WEAK_MARK_CLIP = "BulletIconElementOrangeEff";
    public const string STRONG_MARK_CLIP = "BulletIconelElmentBlue3Eff";

    /// <summary>Yang icons by element 1 to 9.</summary>
    public static readonly string[] YANG_ICONS =
        ["Type_Icon_7", "Type_Icon_1", "Type_Icon_2", "Type_Icon_3", "Type_Icon_4", "Type_Icon_5", "Type_Icon_6", "Type_Icon_8", "Type_Icon_0"];

    /// <summary>Yin icons by element 1 to 9.</summary>
    public static readonly string[] YIN_ICONS =
        ["Type_Icon_7yin", "Type_Icon_1yin", "Type_Icon_2yin", "Type_Icon_3yin", "Type_Icon_4yin", "Type_Icon_5yin", "Type_Icon_6yin", "Type_Icon_8yin", "Type_Icon_0yin"];

    public SpriteAtlas? iconAtlas;

    /// <summary>The icon name of a bullet of element 1 to 9; null for any other element.</summary>
    public static string? IconName(int element, int type)
    {
        if (element < EnumBulletElement.Sunday || element > EnumBulletElement.Nil)
            return null;
        return (type == EnumBulletType.Yin ? YIN_ICONS : YANG_ICONS)[element - 1];
    }

    /// <summary>
    /// Every magazine's icon: magazine 0 always fires; magazines 1 to 5 from their boost count on; the images past
    /// the magazines hide. Each icon is switched once, to how it ends: the boost updates them on every change of
    /// level and target, and an icon that stays need not be switched off and on again.
    /// <para>Icons set to the same in this frame (see <see cref="ShownElements"/>) are left as they are.</para>
    /// </summary>
    public void UpdateBulletElement(BarrageMagazine[] magazines, int boostLevel, UIImage?[] images, ResistRecord? resist, ref ShownElements shown)
    {
        if (!shown.Update(Time.FrameCount, magazines, boostLevel, resist))
            return;
        for (int k = 0; k < images.Length; k++)
        {
            if (images[k] is not { } image)
                continue;
            var bullet = k < magazines.Length ? FiredBullet(boostLevel, magazines[k].boostCount, magazines[k].bulletId) : null;
            image.Owner.SetActive(bullet != null);
            if (bullet != null)
                ShowIcon(bullet, image, resist);
        }
    }

    public void UpdateBulletElementIcon(int boostLevel, int boostCount, int bulletId, UIImage? image, ResistRecord? resist)
    {
        if (image == null || FiredBullet(boostLevel, boostCount, bulletId) is not { } bullet)
            return;
        image.Owner.SetActive(true);
        ShowIcon(bullet, image, resist);
    }

    /// <summary>The bullet a magazine fires at the boost level; null below its boost count or without its record.</summary>
    private static BulletRecord? FiredBullet(int boostLevel, int boostCount, int bulletId) =>
        boostLevel < boostCount ? null : MasterDB.This().Bullet?.Find(bulletId);

    private void ShowIcon(BulletRecord bullet, UIImage image, ResistRecord? resist)
    {
        if (IconName(bullet.element, bullet.type) is not { } name)
            return;
        image.Sprite = iconAtlas?.Find(name) ?? image.Sprite;
        int mark = bullet.element == EnumBulletElement.Nil ? ResistMaster.ELEMENT_RESISTANCE_USUALLY : ResistOf(resist, bullet.element);
        UpdateBulletElementResist(image.Owner, mark);
    }

    /// <summary>The effectiveness mark on the image's first child: orange when effective, blue when resisted.</summary>
    public static void UpdateBulletElementResist(SceneObject node, int resist)
    {
        if (node.ChildCount == 0)
            return;
        var mark = node.GetChild(0);
        var clip = resist switch
        {
            ResistMaster.ELEMENT_RESISTANCE_STRING => STRONG_MARK_CLIP,
            ResistMaster.ELEMENT_RESISTANCE_WEAK => WEAK_MARK_CLIP,
            _ => null,
        };
        // Played from its start whether the mark was showing or not. A mark already at the start of that clip (the
        // panels update twice in the frame a unit takes its command) is where a replay would put it.
        mark.SetActive(clip != null);
        if (clip != null && mark.GetComponent<ClipPlayer>() is { } player && !(player.IsPlayingClip(clip) && player.Time == 0))
            player.Play(clip);
    }

    public static int ResistOf(ResistRecord? r, int element) => r == null ? ResistMaster.ELEMENT_RESISTANCE_USUALLY : element switch
    {
        1 => r.element1_resistance,
        2 => r.element2_resistance,
        3 => r.element3_resistance,
        4 => r.element4_resistance,
        5 => r.element5_resistance,
        6 => r.element6_resistance,
        7 => r.element7_resistance,
        8 => r.element8_resistance,
        _ => ResistMaster.ELEMENT_RESISTANCE_USUALLY,
    };

    /// <summary>Every image white or grey, opacity included.</summary>
    public static void Dyeing(UIImage?[] images, bool able)
    {
        foreach (var image in images)
            if (image != null)
                image.Color = able ? Color.White : new Color(0.5f, 0.5f, 0.5f, 0.5f);
    }
}

/// <summary>
/// What a slot's element icons were last set to, and in which frame. A command loads its unit's barrages and shows
/// its boost level in the same frame: at the same level against the same target the second pass would set every
/// icon to what it shows already. In a later frame they are set again, so that each command starts the marks' clips
/// over.
/// </summary>
public struct ShownElements
{
    private int m_frame;
    private BarrageMagazine[]? m_magazines;
    private int m_level;
    private ResistRecord? m_resist;

    /// <summary>Notes what the icons are about to show; false when they were set to just that in this frame.</summary>
    public bool Update(int frame, BarrageMagazine[] magazines, int level, ResistRecord? resist)
    {
        if (frame == m_frame && ReferenceEquals(magazines, m_magazines) && level == m_level && ReferenceEquals(resist, m_resist))
            return false;
        (m_frame, m_magazines, m_level, m_resist) = (frame, magazines, level, resist);
        return true;
    }
}

/// <summary>
/// The magazines of the record a panel slot shows. The panels read them several times on each command and show
/// each unit's records in turn, so a record's magazines are made once and shared: master records do not change
/// once loaded, and a reloaded master brings new records, which get their own.
/// </summary>
public struct MagazineCache
{
    private static readonly ConditionalWeakTable<object, BarrageMagazine[]> s_made = new();
    private object? m_record;
    private BarrageMagazine[]? m_magazines;

    public BarrageMagazine[] Of(ShotRecord? record) =>
        Get(record) ?? Keep(record, record == null ? [] : s_made.GetValue(record, r => BarrageMagazine.Of((ShotRecord)r)));

    public BarrageMagazine[] Of(SpellcardRecord? record) =>
        Get(record) ?? Keep(record, record == null ? [] : s_made.GetValue(record, r => BarrageMagazine.Of((SpellcardRecord)r)));

    private readonly BarrageMagazine[]? Get(object? record) => m_magazines != null && ReferenceEquals(record, m_record) ? m_magazines : null;

    private BarrageMagazine[] Keep(object? record, BarrageMagazine[] magazines)
    {
        m_record = record;
        return m_magazines = magazines;
    }
}

/// <summary>One magazine of a shot or spell card: the boost level it fires from, its bullet, power rate, count and range (1 one target, else all).</summary>
public readonly record struct BarrageMagazine(int boostCount, int bulletId, int powerRate, int bulletCount, int range = 1)
{
    public static BarrageMagazine[] Of(ShotRecord? r) => r == null ? [] :
    [
        new(0, r.magazine0_bullet_id, r.magazine0_bullet_power_rate, r.magazine0_bullet_value, r.magazine0_bullet_range),
        new(r.magazine1_boost_count, r.magazine1_bullet_id, r.magazine1_bullet_power_rate, r.magazine1_bullet_value, r.magazine1_bullet_range),
        new(r.magazine2_boost_count, r.magazine2_bullet_id, r.magazine2_bullet_power_rate, r.magazine2_bullet_value, r.magazine2_bullet_range),
        new(r.magazine3_boost_count, r.magazine3_bullet_id, r.magazine3_bullet_power_rate, r.magazine3_bullet_value, r.magazine3_bullet_range),
        new(r.magazine4_boost_count, r.magazine4_bullet_id, r.magazine4_bullet_power_rate, r.magazine4_bullet_value, r.magazine4_bullet_range),
        new(r.magazine5_boost_count, r.magazine5_bullet_id, r.magazine5_bullet_power_rate, r.magazine5_bullet_value, r.magazine5_bullet_range),
    ];

    public static BarrageMagazine[] Of(SpellcardRecord? r) => r == null ? [] :
    [
        new(0, r.magazine0_bullet_id, r.magazine0_bullet_power_rate, r.magazine0_bullet_value, r.magazine0_bullet_range),
        new(r.magazine1_boost_count, r.magazine1_bullet_id, r.magazine1_bullet_power_rate, r.magazine1_bullet_value, r.magazine1_bullet_range),
        new(r.magazine2_boost_count, r.magazine2_bullet_id, r.magazine2_bullet_power_rate, r.magazine2_bullet_value, r.magazine2_bullet_range),
        new(r.magazine3_boost_count, r.magazine3_bullet_id, r.magazine3_bullet_power_rate, r.magazine3_bullet_value, r.magazine3_bullet_range),
        new(r.magazine4_boost_count, r.magazine4_bullet_id, r.magazine4_bullet_power_rate, r.magazine4_bullet_value, r.magazine4_bullet_range),
        new(r.magazine5_boost_count, r.magazine5_bullet_id, r.magazine5_bullet_power_rate, r.magazine5_bullet_value, r.magazine5_bullet_range),
    ];
}
