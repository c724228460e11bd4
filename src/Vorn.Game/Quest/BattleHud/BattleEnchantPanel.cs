using System.Collections;
using Applet;
using Battle;
using Vorn.Engine;

/// <summary>
/// The strip of a unit's buff, debuff and damage-reduction icons. When there are more icons than slots it pages
/// through them, each page shown for two seconds of engine time.
/// </summary>
public sealed class BattleEnchantPanel : Behaviour
{
    public const float PAGE_TIME = 2f;
    public const string RESIST_BULLET = "condition_icon_resist_bullet";
    public const string RESIST_TRIBE = "condition_icon_resist_tribe";
    public const string RESIST_TYPE_FORMAT = "condition_icon_resist_type{0}";

    /// <summary>Rank pairs in the order they are collected: the up icon for a rank above 0, else the down icon.</summary>
    private static readonly (string up, string down)[] PAIR_ICONS =
    [
        ("condition_icon_cri_atk_up", "condition_icon_cri_atk_down"),
        ("condition_icon_cri_def_up", "condition_icon_cri_def_down"),
        ("condition_icon_cri_dodge_up", "condition_icon_cri_dodge_down"),
        ("condition_icon_cri_hit_up", "condition_icon_cri_hit_down"),
        ("condition_icon_dodge_up", "condition_icon_dodge_down"),
        ("condition_icon_attract_up", "condition_icon_attract_down"),
        ("condition_icon_hit_up", "condition_icon_hit_down"),
        ("condition_icon_speed_up", "condition_icon_speed_down"),
        ("condition_icon_yang_atk_up", "condition_icon_yang_atk_down"),
        ("condition_icon_yang_def_up", "condition_icon_yang_def_down"),
        ("condition_icon_yin_atk_up", "condition_icon_yin_atk_down"),
        ("condition_icon_yin_def_up", "condition_icon_yin_def_down"),
    ];

    /// <summary>The table rows by buff subtype 1 to 12.</summary>
    private static readonly int[] ROW_OF_SUBTYPE = [8, 9, 10, 11, 7, 6, 4, 0, 1, 3, 2, 5];

    public static IEnumerable<string> ICON_NAMES => PAIR_ICONS.SelectMany(p => new[] { p.up, p.down })
        .Append(RESIST_BULLET).Append(RESIST_TRIBE)
        .Concat(Enumerable.Range(1, 8).Select(GetElementIconName));

    private Routine? m_coro;
    private readonly List<Sprite> m_iconsprs = new(16);

    public SpriteAtlas? iconSpriteAtlas;
    public UIImage?[] iconImages = [];

    /// <summary>The icons of the strip, in the order they page.</summary>
    public IReadOnlyList<Sprite> icons => m_iconsprs;

    public bool IsRunning => m_coro != null;

    protected override void Start()
    {
        foreach (var image in iconImages)
            image?.Owner.SetActive(false);
    }

    /// <summary>A short tag for a stand-in icon: "cri_atk_up" reads "CA+".</summary>
    public static string ShortLabel(string name)
    {
        var n = name.Replace("condition_icon_", "");
        if (n.StartsWith("resist_type", StringComparison.Ordinal))
            return "R" + n["resist_type".Length..];
        if (n == "resist_bullet")
            return "RB";
        if (n == "resist_tribe")
            return "RR";
        var sign = n.EndsWith("_up", StringComparison.Ordinal) ? "+" : "-";
        var core = n[..n.LastIndexOf('_')].Replace("cri_", "c").Replace("atk", "A").Replace("def", "D").Replace("dodge", "E")
            .Replace("hit", "H").Replace("speed", "S").Replace("attract", "T").Replace("yang_", "Y").Replace("yin_", "N");
        return core + sign;
    }

    public void StartEnchantIcon(Unit unit)
    {
        StopEnchantIcon();
        m_iconsprs.Clear();
        for (int i = 0; i < PAIR_ICONS.Length; i++)
            if (PairOf(unit, i) is { second: > 0 } pair)
                AddIcon(pair.first > 0 ? PAIR_ICONS[i].up : PAIR_ICONS[i].down);
        if (Any(unit.shapeDamageReduces, 1, 11))
            AddIcon(RESIST_BULLET);
        for (int element = 1; element <= 8; element++)
            if (element < unit.elementDamageReduces.Length && unit.elementDamageReduces[element].Count > 0)
                AddIcon(GetElementIconName(element));
        if (Any(unit.raceDamageReduces, 1, MasterDB.This().Race?.RecordCount ?? 0))
            AddIcon(RESIST_TRIBE);
        // Most units have no icons: the strip shows none and has nothing to page.
        if (m_iconsprs.Count > 0 && iconImages.Length > 0)
            m_coro = StartRoutine(Page());
    }

    /// <summary>The unit's rank pairs in the order of <see cref="PAIR_ICONS"/>.</summary>
    private static Pair<int, int> PairOf(Unit unit, int row) => row switch
    {
        0 => unit.critAttackPair,
        1 => unit.critDefensePair,
        2 => unit.critEvadePair,
        3 => unit.critHitPair,
        4 => unit.evadePair,
        5 => unit.hatePair,
        6 => unit.hitPair,
        7 => unit.speedPair,
        8 => unit.yangAttackPair,
        9 => unit.yangDefensePair,
        10 => unit.yinAttackPair,
        _ => unit.yinDefensePair,
    };

    private static bool Any(List<DamageReduce>[] lists, int first, int last)
    {
        for (int i = first; i <= last && i < lists.Length; i++)
            if (lists[i].Count > 0)
                return true;
        return false;
    }

    private void AddIcon(string name)
    {
        if (iconSpriteAtlas?.Find(name) is { } sprite)
            m_iconsprs.Add(sprite);
    }

    private IEnumerator Page()
    {
        int n = m_iconsprs.Count, slots = iconImages.Length;
        int pages = (n + slots - 1) / slots, page = 0;
        float elapsed = PAGE_TIME;
        while (true)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            if (elapsed < PAGE_TIME)
                continue;
            for (int i = 0; i < slots; i++)
            {
                int index = page * slots + i;
                if (iconImages[i] is not { } image)
                    continue;
                image.Owner.SetActive(index < n);
                if (index < n)
                    image.Sprite = m_iconsprs[index];
            }
            // A strip of one page shows it once: paging again would show the same icons.
            if (pages == 1)
                yield break;
            elapsed = 0;
            page = (page + 1) % pages;
        }
    }

    public void StopEnchantIcon()
    {
        if (m_coro == null)
            return;
        foreach (var image in iconImages)
            image?.Owner.SetActive(false);
        m_coro.Stop();
        m_coro = null;
    }

    /// <summary>The icon of a buff subtype 1 to 12: down for a rank below 0, up otherwise.</summary>
    public static string GetIconName(int rank, int subType)
    {
        if (subType < EnumEffectSubType.YangAttack || subType > EnumEffectSubType.Hate)
            return PAIR_ICONS[5].up;
        var row = PAIR_ICONS[ROW_OF_SUBTYPE[subType - 1]];
        return rank < 0 ? row.down : row.up;
    }

    public static string GetElementIconName(int type) =>
        type is >= 1 and <= 8 ? string.Format(System.Globalization.CultureInfo.InvariantCulture, RESIST_TYPE_FORMAT, type) : "";
}
