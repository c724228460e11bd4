using System.Runtime.CompilerServices;
using Vorn.Engine;

/// <summary>Sits on the damage digit's template and shows one digit's sprite in a colour.</summary>
public sealed class BattleDigitInfo : Behaviour
{
    private static readonly string[] DigitNames = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    /// <summary>The digit sprites "0" to "9"; without it the digit draws as its written number.</summary>
    public SpriteAtlas? spriteAtlas;
    public SpriteRenderer? spriteRenderer;

    // The ten digit sprites of each atlas as it was when they were found, shared by every digit: a battle keeps some
    // seventy digits spare, and each one looking the digits up for itself (a placeholder's under a lock) was most of
    // what a hit's number cost. A digit without an atlas shares the placeholders, made afresh after an engine reset.
    private sealed class Found(int version)
    {
        public readonly int Version = version;
        public readonly Sprite?[] Sprites = new Sprite?[DigitNames.Length];
    }

    private static readonly ConditionalWeakTable<SpriteAtlas, Found> s_byAtlas = new();
    private static Sprite?[] s_noAtlas = new Sprite?[DigitNames.Length];

    static BattleDigitInfo() => EngineTestReset.Register(static () => s_noAtlas = new Sprite?[DigitNames.Length]);

    /// <summary>Shows the digit in the colour, fully opaque again after a fade.</summary>
    public void UpdateDigit(int digit, Color color)
    {
        if (spriteRenderer == null)
            return;
        if ((uint)digit < (uint)DigitNames.Length)
        {
            var sprites = spriteAtlas == null ? s_noAtlas : Of(spriteAtlas);
            spriteRenderer.Sprite = sprites[digit] ??= Find(DigitNames[digit]);
        }
        else
            spriteRenderer.Sprite = Find(digit.ToString(System.Globalization.CultureInfo.InvariantCulture));
        spriteRenderer.Color = color;
    }

    private static Sprite?[] Of(SpriteAtlas atlas)
    {
        if (!s_byAtlas.TryGetValue(atlas, out var found) || found.Version != atlas.Version)
            s_byAtlas.AddOrUpdate(atlas, found = new Found(atlas.Version));
        return found.Sprites;
    }

    private Sprite Find(string name) => spriteAtlas?.FindOrPlaceholder(name) ?? Sprite.Placeholder(name);
}
