using Vorn.Engine;

/// <summary>
/// Sits on the stat icon's template and sets its icon and words for a stat subtype. Subtypes 1 to 7 and 12 use the
/// first label group, 8 to 11 (the critical stats, with longer words) the second; any other shows no label.
/// </summary>
public sealed class BattleBuffDeffInfo : Behaviour
{
    public SpriteRenderer? addRenderer;
    public SpriteRenderer? add5Renderer;
    public SpriteRenderer? iconRenderer;
    public SpriteRenderer? icon5Renderer;
    public SpriteAtlas? spriteAtlas;
    public SpriteRenderer? statRenderer;
    public SpriteRenderer? stat5Renderer;
    public SceneObject? word2Object;
    public SceneObject? word5Object;

    // Per subtype 1 to 12: the icon's and the text's sprite stems; "_up"/"_down" and "Up_"/"Down_" complete them.
    private static readonly (string Icon, string Text)[] s_stats =
    [
        ("yang_atk", "YangAtk"), ("yang_def", "YangDef"), ("yin_atk", "YinAtk"), ("yin_def", "YinDef"),
        ("speed", "Spd"), ("hit", "Hit"), ("dodge", "Dodge"), ("cri_atk", "CriAtk"), ("cri_def", "CriDef"),
        ("cri_hit", "CriHit"), ("cri_dodge", "CriDodge"), ("attract", "Attract"),
    ];

    private static readonly string[][] s_names = BuildNames();

    /// <summary>The icon and text sprite names of a subtype, rising or falling; null outside 1 to 12.</summary>
    public static (string Icon, string Text)? SpriteNames(int subType, bool up)
    {
        if (subType < 1 || subType > s_stats.Length)
            return null;
        var names = s_names[subType - 1];
        return up ? (names[0], names[1]) : (names[2], names[3]);
    }

    public void UpdateUpSprites(int subType) => UpdateSprites(subType, true);

    public void UpdateDownSprites(int subType) => UpdateSprites(subType, false);

    private void UpdateSprites(int subType, bool up)
    {
        word2Object?.SetActive(false);
        word5Object?.SetActive(false);
        if (SpriteNames(subType, up) is not { } names)
            return;
        bool wide = subType is >= 8 and <= 11;
        var icon = wide ? icon5Renderer : iconRenderer;
        var stat = wide ? stat5Renderer : statRenderer;
        var add = wide ? add5Renderer : addRenderer;
        (wide ? word5Object : word2Object)?.SetActive(true);
        if (icon != null)
            icon.Sprite = Find(names.Icon);
        var text = Find(names.Text);
        if (stat != null)
            stat.Sprite = text;
        if (add != null)
            add.Sprite = text;
    }

    private Sprite Find(string name) => spriteAtlas?.FindOrPlaceholder(name) ?? Sprite.Placeholder(name);

    private static string[][] BuildNames() => s_stats.Select(s => new[]
    {
        "condition_icon_" + s.Icon + "_up", "Battle_Status_Up_" + s.Text,
        "condition_icon_" + s.Icon + "_down", "Battle_Status_Down_" + s.Text,
    }).ToArray();
}
