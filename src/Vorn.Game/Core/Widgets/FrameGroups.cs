using Vorn.Engine;

/// <summary>
/// Switches a sprite by a frame number that a clip drives: whenever <see cref="spriteNum"/> changes
/// to a frame the array has, that sprite is shown. A number past the array is ignored.
/// </summary>
public abstract class SpriteFrameGroup : Behaviour
{
    public Sprite[] spr_tex = [];

    /// <summary>The frame asked for; clips drive it.</summary>
    public int spriteNum;

    /// <summary>The frame last shown (-1 before the first).</summary>
    public int tmpInt = -1;

    protected override void Update()
    {
        if (spriteNum == tmpInt || spriteNum < 0 || spriteNum >= spr_tex.Length)
            return;
        if (Show(spr_tex[spriteNum]))
            tmpInt = spriteNum;
    }

    /// <summary>Puts the sprite on the target; false when there is no target.</summary>
    protected abstract bool Show(Sprite sprite);
}

/// <summary>A frame group on a world sprite renderer, taken when the component is enabled.</summary>
public abstract class RendererFrameGroup : SpriteFrameGroup
{
    [NotCopied] public SpriteRenderer? mainSpriteRenderer;

    protected override void OnEnable() => mainSpriteRenderer = GetComponent<SpriteRenderer>();

    protected override bool Show(Sprite sprite)
    {
        if (mainSpriteRenderer == null)
            return false;
        mainSpriteRenderer.Sprite = sprite;
        return true;
    }
}

/// <summary>A frame group on a UI image, taken when the component starts.</summary>
public abstract class ImageFrameGroup : SpriteFrameGroup
{
    [NotCopied] public UIImage? mainImage;

    protected override void Start() => mainImage = GetComponent<UIImage>();

    protected override bool Show(Sprite sprite)
    {
        if (mainImage == null)
            return false;
        mainImage.Sprite = sprite;
        return true;
    }
}

public sealed class TextureGroup : RendererFrameGroup
{
}

public sealed class TextureGroupSpecialState : RendererFrameGroup
{
}

public sealed class TextureGroupStoryTransition : RendererFrameGroup
{
}

public sealed class TextureGroupBoostEff : ImageFrameGroup
{
}

public sealed class TextureGroupResultMain : ImageFrameGroup
{
}
