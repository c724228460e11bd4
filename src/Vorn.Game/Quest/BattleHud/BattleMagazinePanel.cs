using System.Numerics;
using Applet;
using Battle;
using Vorn.Engine;

/// <summary>
/// The six magazine rows of a shot or spell card, greyed from the first magazine the boost level does not reach,
/// with a bracket beside the rows that each boost level opens and a marker per level.
/// </summary>
public sealed class BattleMagazinePanel : Behaviour
{
    /// <summary>The height of one magazine row.</summary>
    public const float ROW_HEIGHT = 145f;
    public const float LOCKED_SCALE = 0.9f;

    public UIImage? boost1Image;
    public UIImage? boost2Image;
    public UIImage? boost3Image;
    public RectTransform? boost1Node;
    public RectTransform? boost2Node;
    public RectTransform? boost3Node;
    public Sprite? boost1Off;
    public Sprite? boost2Off;
    public Sprite? boost1On;
    public Sprite? boost2On;
    public Sprite? boost3On;
    public BattleBulletPanel?[] bulletPanels = new BattleBulletPanel?[6];

    public void UpdatePanel(ShotRecord shotrec, int bstlv, Unit? tarunit) => UpdatePanel(BarrageMagazine.Of(shotrec), bstlv, tarunit);

    public void UpdatePanel(SpellcardRecord spcrec, int bstlv, Unit? tarunit) => UpdatePanel(BarrageMagazine.Of(spcrec), bstlv, tarunit);

    private void UpdatePanel(BarrageMagazine[] magazines, int bstlv, Unit? tarunit)
    {
        UpdateBoostPanel(bstlv, magazines[1].boostCount, magazines[2].boostCount, magazines[3].boostCount, magazines[4].boostCount, magazines[5].boostCount);
        // A magazine fires only when every magazine before it does, so one out of reach greys all after it.
        bool unlocked = true;
        for (int k = 1; k < magazines.Length; k++)
        {
            unlocked = unlocked && bstlv >= magazines[k].boostCount;
            if (k >= bulletPanels.Length || bulletPanels[k] is not { } row)
                continue;
            if (row.bulletIcon != null)
                Node.Dyeing(row.bulletIcon.Owner.Transform, unlocked);
            float s = unlocked ? 1f : LOCKED_SCALE;
            row.Owner.Transform.LocalScale = new Vector3(s, s, 1f);
        }
        var bullets = MasterDB.This().Bullet;
        for (int k = 0; k < magazines.Length && k < bulletPanels.Length; k++)
        {
            var m = magazines[k];
            bulletPanels[k]?.UpdatePanel(m.bulletId == 0 ? null : bullets?.Find(m.bulletId), m.range, m.bulletCount, m.powerRate, tarunit);
        }
    }

    /// <summary>The brackets sized to the magazines of each boost level, and the level markers on or off.</summary>
    public void UpdateBoostPanel(int bstlv, int m1bc, int m2bc, int m3bc, int m4bc, int m5bc)
    {
        int c1 = CalcBoostLevelCount(1, m1bc, m2bc, m3bc, m4bc, m5bc);
        int c2 = CalcBoostLevelCount(2, m1bc, m2bc, m3bc, m4bc, m5bc);
        int c3 = CalcBoostLevelCount(3, m1bc, m2bc, m3bc, m4bc, m5bc);
        SetHeight(boost1Node, ROW_HEIGHT * c1, null);
        SetHeight(boost2Node, ROW_HEIGHT * c2, -ROW_HEIGHT * c1 - 144f);
        SetHeight(boost3Node, ROW_HEIGHT * c3, -ROW_HEIGHT * (c1 + c2) - 128f);
        if (boost1Image != null)
            boost1Image.Sprite = bstlv >= 1 ? boost1On : boost1Off;
        if (boost2Image != null)
            boost2Image.Sprite = bstlv >= 2 ? boost2On : boost2Off;
        // Level 3 has no off picture of its own: it borrows level 2's.
        if (boost3Image != null)
            boost3Image.Sprite = bstlv >= 3 ? boost3On : boost2Off;
    }

    private static void SetHeight(RectTransform? node, float height, float? y)
    {
        if (node == null)
            return;
        node.SizeDelta = new Vector2(node.SizeDelta.X, height);
        if (y is { } at)
            node.AnchoredPosition = new Vector2(node.AnchoredPosition.X, at);
    }

    /// <summary>How many of the five boost counts equal the level.</summary>
    public static int CalcBoostLevelCount(int lv, int m1bc, int m2bc, int m3bc, int m4bc, int m5bc) =>
        (m1bc == lv ? 1 : 0) + (m2bc == lv ? 1 : 0) + (m3bc == lv ? 1 : 0) + (m4bc == lv ? 1 : 0) + (m5bc == lv ? 1 : 0);
}
