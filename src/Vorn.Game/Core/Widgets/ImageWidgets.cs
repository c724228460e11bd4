using Vorn.Engine;

/// <summary>A number drawn with digit sprites, the units digit on the first image; leading zeros are hidden.</summary>
public sealed class SpriteNumber : Behaviour
{
    /// <summary>The digit images, units digit first.</summary>
    public UIImage[] m_ketaImages = [];

    /// <summary>The sprites of the digits 0 to 9.</summary>
    public Sprite?[] m_numberSprites = new Sprite?[10];

    public int m_number;

    /// <summary>0 or more (a negative number shows 0); digits beyond the images are dropped.</summary>
    public int Number
    {
        get => m_number;
        set
        {
            m_number = Math.Max(0, value);
            Redraw();
        }
    }

    private void Redraw()
    {
        var rest = m_number;
        for (var i = 0; i < m_ketaImages.Length; i++)
        {
            var image = m_ketaImages[i];
            var shown = i == 0 || rest > 0;
            if (image != null)
            {
                if (shown)
                    image.Sprite = DigitSprite(rest % 10);
                image.Owner.SetActive(shown);
            }
            rest /= 10;
        }
    }

    private Sprite DigitSprite(int digit)
    {
        if (digit < m_numberSprites.Length && m_numberSprites[digit] is { } sprite)
            return sprite;
        Log.Warning($"SpriteNumber on {Name}: no sprite for the digit {digit}");
        return Sprite.Placeholder("Number/" + digit);
    }
}

/// <summary>Rarity stars: the first <c>rare</c> stars show.</summary>
public sealed class UnitRare : Behaviour
{
    public SceneObject[] m_rareGO = [];

    public void SetRare(int rare)
    {
        for (var i = 0; i < m_rareGO.Length; i++)
            m_rareGO[i]?.SetActive(i < rare);
    }

    public SceneObject? GetRareGO(int index) => index >= 0 && index < m_rareGO.Length ? m_rareGO[index] : null;
}

/// <summary>A unit's motivation icon from an atlas.</summary>
public sealed class VornImageAtlas : Behaviour
{
    public const string MOTIVATION_SPRITE = "Member_Icon_Condition_{0}";

    public UIImage? imageTarget;
    public SpriteAtlas? spriteAtlas;

    public void UpdateMotivation(int rank)
    {
        if (imageTarget == null)
            return;
        var name = string.Format(System.Globalization.CultureInfo.InvariantCulture, MOTIVATION_SPRITE, 4 - rank);
        if (spriteAtlas?.Find(name) is { } sprite)
        {
            imageTarget.Sprite = sprite;
        }
        else
        {
            Log.Warning($"VornImageAtlas on {Name}: no sprite {name}");
            imageTarget.Sprite = Sprite.Placeholder(name);
        }
        imageTarget.Enabled = true;
    }
}

/// <summary>Colours of the cracked name plate: main and blur images in pairs.</summary>
public sealed class UIColorControl : Behaviour
{
    public UIImage[] crackMain = [];
    public UIImage[] crackBlur = [];

    public void Apply(Color main, Color blur)
    {
        for (var i = 0; i < crackMain.Length; i++)
        {
            if (crackMain[i] != null)
                crackMain[i].Color = main;
            if (i < crackBlur.Length && crackBlur[i] != null)
                crackBlur[i].Color = blur;
        }
    }
}
