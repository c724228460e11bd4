using System.Globalization;
using System.Numerics;
using Vorn.Engine;

/// <summary>
/// The battle HUD's art: the bullet, buff, anomaly, skill and effect icons come from the drawn icon atlases when
/// they hold the name, and the damage digits from their drawn atlas; any other name (or a digit not drawn) gets a
/// stand-in made in code that writes its label on itself, so a digit or an icon reads as what it is. Each control kind has a colour of its own.
/// </summary>
public static class HudArt
{
    private static Sprite?[]? s_digits;
    private static SpriteAtlas? s_icons;
    private static Sprite?[]? s_anomalies;
    private static SpriteAtlas? s_details;
    private static readonly Dictionary<string, Sprite> s_named = new();

    /// <summary>The built-in atlas of the drawn damage digits, one sprite per digit named by it.</summary>
    public const string DIGIT_ATLAS = "Graphics/Battle/Digits";

    /// <summary>
    /// The sprites of the digits 0 to 9, each named by its digit: the drawn ones, or for a digit the atlas lacks
    /// (or the whole atlas when it is missing) a coded stand-in that writes the digit on itself.
    /// </summary>
    public static Sprite?[] DigitSprites => s_digits ??= BuildDigits(BuiltInResources.LoadIfPresent<SpriteAtlas>(DIGIT_ATLAS));

    internal static Sprite?[] BuildDigits(SpriteAtlas? drawn) =>
        Enumerable.Range(0, 10).Select(d => d.ToString(CultureInfo.InvariantCulture))
            .Select(d => drawn?.Find(d) ?? Named(d, "Digit/" + d)).ToArray<Sprite?>();

    /// <summary>The digits as an atlas, looked up by the digit's text.</summary>
    public static SpriteAtlas DigitAtlas => new("BattleDigits", DigitSprites.OfType<Sprite>());

    /// <summary>The bullet element icons and the buff strip's icons.</summary>
    public static SpriteAtlas Icons => s_icons ??= BuildIcons();

    /// <summary>The barrier anomaly icons by subtype − 1.</summary>
    public static Sprite?[] Anomalies => s_anomalies ??= new[] { "Fire", "Ice", "Spark", "Poison", "Dark" }.Select(n => Named(n, "Anomaly/" + n)).ToArray<Sprite?>();

    /// <summary>The detail panels' icons: bullets, ranges, elements, yin and yang, barrier anomalies and boost markers.</summary>
    public static SpriteAtlas Details => s_details ??= BuildDetails();

    /// <summary>
    /// The sprite of that name in the atlas, or a stand-in that reads as the name (icons named by the master data,
    /// such as skill and effect icons, have no art yet); the stand-in is made once per name.
    /// </summary>
    public static Sprite Find(SpriteAtlas? atlas, string name)
    {
        if (atlas?.Find(name) is { } sprite)
            return sprite;
        if (!s_named.TryGetValue(name, out var stand))
            s_named[name] = stand = Icon(name, name);
        return stand;
    }

    public static Color Color(string kind) => Placeholder.ColorFor("BattleHud/" + kind);

    /// <summary>
    /// A plain sprite of a kind's colour, darkened so white text reads on it. Buttons that are tinted white or
    /// grey to show whether they may be pressed carry their colour in such a sprite, not in their tint.
    /// </summary>
    public static Sprite Solid(string kind)
    {
        var c = Color(kind);
        byte r = (byte)(c.R * 160), g = (byte)(c.G * 160), b = (byte)(c.B * 160);
        var pixels = new byte[4 * 4 * 4];
        for (int i = 0; i < 16; i++)
            (pixels[i * 4], pixels[i * 4 + 1], pixels[i * 4 + 2], pixels[i * 4 + 3]) = (r, g, b, 255);
        return new Sprite(Texture.FromPixels(4, 4, pixels, "BattleHud/" + kind), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), default, kind, 4);
    }

    private static SpriteAtlas BuildIcons()
    {
        var atlas = new SpriteAtlas("BattleIcons");
        for (int element = 1; element <= 9; element++)
        {
            atlas.Add(Icon(BattleBulletElement.IconName(element, Battle.EnumBulletType.Yang)!, ElementLabel(element)));
            atlas.Add(Icon(BattleBulletElement.IconName(element, Battle.EnumBulletType.Yin)!, ElementLabel(element) + "-"));
        }
        foreach (var name in BattleEnchantPanel.ICON_NAMES)
            atlas.Add(Icon(name, BattleEnchantPanel.ShortLabel(name)));
        return atlas;
    }

    private static SpriteAtlas BuildDetails()
    {
        var atlas = new SpriteAtlas("BattleDetails");
        atlas.Add(Icon(BattleBulletPanel.NONE_ICON, "None"));
        for (int element = 1; element <= 9; element++)
        {
            foreach (int type in new[] { Battle.EnumBulletType.Yin, Battle.EnumBulletType.Yang })
            {
                var name = BattleBulletPanel.GetBulletIconName(new BulletRecord { element = element, type = type });
                atlas.Add(Icon(name, ElementLabel(element) + (type == Battle.EnumBulletType.Yin ? "-" : "+")));
            }
            var (icon, _) = BattleBulletDetailDialog.GetElementIconName(element);
            atlas.Add(Icon(icon, ElementLabel(element)));
        }
        atlas.Add(Icon(BattleBulletPanel.RANGE_ONE_ICON, "1"));
        atlas.Add(Icon(BattleBulletPanel.RANGE_ALL_ICON, "ALL"));
        atlas.Add(Icon(BattleBulletDetailDialog.YANG_ICON, "Yang"));
        atlas.Add(Icon(BattleBulletDetailDialog.YIN_ICON, "Yin"));
        var anomalies = new[] { "Fire", "Ice", "Spark", "Poison", "Dark" };
        for (int s = 1; s <= anomalies.Length; s++)
            atlas.Add(Icon(BattleUnitBarrierDetailCell.ANOMALY_ICON + s.ToString(CultureInfo.InvariantCulture), anomalies[s - 1]));
        for (int level = 1; level <= 3; level++)
        {
            atlas.Add(Drawn(BoostName(level, true)) ?? Named(BoostName(level, true), "Boost/B" + level.ToString(CultureInfo.InvariantCulture)));
            atlas.Add(Drawn(BoostName(level, false)) ?? Named(BoostName(level, false), "Boost/b" + level.ToString(CultureInfo.InvariantCulture)));
        }
        return atlas;
    }

    /// <summary>A boost level's marker, lit or not.</summary>
    public static Sprite Boost(int level, bool on) => Details.Find(BoostName(level, on))!;

    private static string BoostName(int level, bool on) => "boost" + level.ToString(CultureInfo.InvariantCulture) + (on ? "_on" : "_off");

    // Elements read by a short tag: the day's initial, S for the star, 0 for none.
    private static string ElementLabel(int element) => element switch
    {
        1 => "Su", 2 => "Mo", 3 => "Tu", 4 => "We", 5 => "Th", 6 => "Fr", 7 => "Sa", 8 => "St", _ => "0",
    };

    private static Sprite Icon(string name, string label) => Drawn(name) ?? Named(name, "Icon/" + label);

    /// <summary>The drawn icon atlases the HUD looks in, in order: the battle's own, then the skills' and their effects'.</summary>
    public static readonly string[] DRAWN_ATLASES =
        ["Graphics/Battle/UI/Icon", "Graphics/Icon/Skill", "Graphics/Icon/SkillEffect", "Graphics/Icon/SkillInfo"];

    private static SpriteAtlas?[]? s_drawn;

    private static Sprite? Drawn(string name)
    {
        s_drawn ??= DRAWN_ATLASES.Select(BuiltInResources.LoadIfPresent<SpriteAtlas>).ToArray();
        foreach (var atlas in s_drawn)
            if (atlas?.Find(name) is { } sprite)
                return sprite;
        return null;
    }

    private static Sprite Named(string name, string path)
    {
        var texture = Texture.Placeholder(path);
        return new Sprite(texture, new Rect(0, 0, Placeholder.DefaultSize, Placeholder.DefaultSize), new Vector2(0.5f, 0.5f), default, name);
    }
}
