using Vorn.Engine;

/// <summary>Sits on the damage digit's template and shows one digit's sprite in a colour.</summary>
public sealed class BattleDigitInfo : Behaviour
{
    private static readonly string[] DigitNames = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    /// <summary>The digit sprites "0" to "9"; without it the digit draws as its written number.</summary>
    public SpriteAtlas? spriteAtlas;
    public SpriteRenderer? spriteRenderer;

    // The sprite each digit drew last, with the atlas it came from: a pooled digit shows digit after digit, hit after
    // hit, and looking a digit up again (a placeholder's under a lock) is most of what a hit's number costs.
    [NotCopied] private Sprite?[]? _sprites;
    [NotCopied] private SpriteAtlas? _spritesFrom;

    /// <summary>Shows the digit in the colour, fully opaque again after a fade.</summary>
    public void UpdateDigit(int digit, Color color)
    {
        if (spriteRenderer == null)
            return;
        if (_sprites == null || !ReferenceEquals(_spritesFrom, spriteAtlas))
            (_sprites, _spritesFrom) = (new Sprite?[DigitNames.Length], spriteAtlas);
        if ((uint)digit < (uint)DigitNames.Length)
            spriteRenderer.Sprite = _sprites[digit] ??= Find(DigitNames[digit]);
        else
            spriteRenderer.Sprite = Find(digit.ToString(System.Globalization.CultureInfo.InvariantCulture));
        spriteRenderer.Color = color;
    }

    private Sprite Find(string name) => spriteAtlas?.FindOrPlaceholder(name) ?? Sprite.Placeholder(name);
}
