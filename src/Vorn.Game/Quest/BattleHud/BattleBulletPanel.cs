using System.Globalization;
using Battle;
using Vorn.Engine;

/// <summary>
/// One magazine row of the magazine panel: the bullet's icon, count, name and range, and whether the current
/// target takes its element well or badly. A tap on a row with a bullet opens the bullet's details.
/// </summary>
public sealed class BattleBulletPanel : Behaviour
{
    public const string NONE_ICON = "Bullet_None";
    public const string RANGE_ONE_ICON = "Bullet_Icon_one";
    public const string RANGE_ALL_ICON = "Bullet_Icon_all";
    public const string WEAK_CLIP = "BulletIconOrangeEff";
    public const string RESISTED_CLIP = "BulletIconBlue3Eff";

    /// <summary>The number in a bullet icon's name, by element 1 to 9.</summary>
    private static readonly int[] ELEMENT_NUMBERS = [7, 1, 2, 3, 4, 5, 6, 8, 0];

    public BulletRecord? m_bltrec;
    public int m_power;
    public int m_range;
    public SpriteAtlas? bulletAtlas;
    public Label? bulletCount;
    public UIImage? bulletIcon;
    public Label? bulletName;
    public UIImage? bulletRange;
    public ClipPlayer? bulletResist;

    /// <summary>"Bullet_Type7_Yang" for a yang bullet of element 1; "Bullet_None" without a bullet or for an element outside 1 to 9.</summary>
    public static string GetBulletIconName(BulletRecord? bltrec)
    {
        if (bltrec == null || bltrec.element < EnumBulletElement.Sunday || bltrec.element > EnumBulletElement.Nil)
            return NONE_ICON;
        return "Bullet_Type" + ELEMENT_NUMBERS[bltrec.element - 1].ToString(CultureInfo.InvariantCulture)
            + (bltrec.type == EnumBulletType.Yin ? "_Yin" : "_Yang");
    }

    public static Sprite? GetBulletIconSprite(BulletRecord? bltrec, SpriteAtlas? sprat) => HudArt.Find(sprat, GetBulletIconName(bltrec));

    public static string RangeIconName(int range) => range == 1 ? RANGE_ONE_ICON : RANGE_ALL_ICON;

    public void UpdatePanel(BulletRecord? bltrec, int range, int count, int power, Unit? tarunit)
    {
        m_bltrec = bltrec;
        m_power = power;
        m_range = range;
        if (bulletIcon != null)
            bulletIcon.Sprite = GetBulletIconSprite(bltrec, bulletAtlas);
        bulletResist?.Owner.SetActive(false);
        if (bltrec != null)
        {
            if (bulletCount != null)
                bulletCount.Text = "x" + count.ToString(CultureInfo.InvariantCulture);
            if (bulletName != null)
                bulletName.Text = bltrec.name ?? "";
            if (bulletRange != null)
                bulletRange.Sprite = HudArt.Find(bulletAtlas, RangeIconName(range));
            if (tarunit?.resistRecord is { } resist)
                UpdateResistPanel(resist);
        }
        bulletCount?.Owner.SetActive(bltrec != null);
        bulletName?.Owner.SetActive(bltrec != null);
        bulletRange?.Owner.SetActive(bltrec != null);
    }

    /// <summary>The mark of the bullet's element against the record: orange when it is effective, blue when resisted.</summary>
    public void UpdateResistPanel(ResistRecord rstrec)
    {
        if (m_bltrec == null || bulletResist == null || m_bltrec.element < 1 || m_bltrec.element > 8)
            return;
        var clip = BattleBulletElement.ResistOf(rstrec, m_bltrec.element) switch
        {
            ResistMaster.ELEMENT_RESISTANCE_WEAK => WEAK_CLIP,
            ResistMaster.ELEMENT_RESISTANCE_STRING => RESISTED_CLIP,
            _ => null,
        };
        if (clip == null)
            return;
        bulletResist.DefaultClip = bulletResist.GetClip(clip) ?? bulletResist.DefaultClip;
        bulletResist.Owner.SetActive(true);
        bulletResist.Play(clip);
    }

    public void OnBulletButton()
    {
        if (m_bltrec != null)
            BattleBulletDetailDialog.Create(m_bltrec, m_range, m_power);
    }
}
