using Vorn.Engine;

/// <summary>Sits on the damage digit's template and shows one digit's sprite in a colour.</summary>
public sealed class BattleDigitInfo : Behaviour
{
    /// <summary>The digit sprites "0" to "9"; without it the digit draws as its written number.</summary>
    public SpriteAtlas? spriteAtlas;
    public SpriteRenderer? spriteRenderer;

    /// <summary>Shows the digit in the colour, fully opaque again after a fade.</summary>
    public void UpdateDigit(int digit, Color color)
    {
        if (spriteRenderer == null)
            return;
        var name = digit.ToString(System.Globalization.CultureInfo.InvariantCulture);
        spriteRenderer.Sprite = spriteAtlas?.FindOrPlaceholder(name) ?? Sprite.Placeholder(name);
        spriteRenderer.Color = color;
    }
}
