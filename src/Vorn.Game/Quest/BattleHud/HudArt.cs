using System.Globalization;
using System.Numerics;
using Vorn.Engine;

/// <summary>
/// The battle HUD's stand-in art, made in code until the real atlases arrive: digit sprites named "0" to "9",
/// the bullet and buff icons under their own names, and a colour per kind of control. Each stand-in writes its
/// label on itself, so a digit or an icon reads as what it is.
/// </summary>
public static class HudArt
{
    private static Sprite?[]? s_digits;
    private static SpriteAtlas? s_icons;
    private static Sprite?[]? s_anomalies;

    /// <summary>The sprites of the digits 0 to 9, each named by its digit.</summary>
    public static Sprite?[] DigitSprites => s_digits ??= Enumerable.Range(0, 10).Select(d => Named(d.ToString(CultureInfo.InvariantCulture), "Digit/" + d)).ToArray<Sprite?>();

    /// <summary>The digits as an atlas, looked up by the digit's text.</summary>
    public static SpriteAtlas DigitAtlas => new("BattleDigits", DigitSprites.OfType<Sprite>());

    /// <summary>The bullet element icons and the buff strip's icons.</summary>
    public static SpriteAtlas Icons => s_icons ??= BuildIcons();

    /// <summary>The barrier anomaly icons by subtype − 1.</summary>
    public static Sprite?[] Anomalies => s_anomalies ??= new[] { "Fire", "Ice", "Spark", "Poison", "Dark" }.Select(n => Named(n, "Anomaly/" + n)).ToArray<Sprite?>();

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

    // Elements read by a short tag: the day's initial, S for the star, 0 for none.
    private static string ElementLabel(int element) => element switch
    {
        1 => "Su", 2 => "Mo", 3 => "Tu", 4 => "We", 5 => "Th", 6 => "Fr", 7 => "Sa", 8 => "St", _ => "0",
    };

    private static Sprite Icon(string name, string label) => Named(name, "Icon/" + label);

    private static Sprite Named(string name, string path)
    {
        var texture = Texture.Placeholder(path);
        return new Sprite(texture, new Rect(0, 0, Placeholder.DefaultSize, Placeholder.DefaultSize), new Vector2(0.5f, 0.5f), default, name);
    }
}
