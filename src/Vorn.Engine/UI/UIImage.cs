using System.Numerics;

namespace Vorn.Engine;

/// <summary>
/// A sprite in a rectangle, tinted by its colour: simple, sliced by the sprite's border, or filled (horizontally,
/// vertically or radially) by <see cref="FillAmount"/>. Without a sprite it draws a plain rectangle of its colour;
/// a placeholder sprite draws as the placeholder of its path.
/// </summary>
public class UIImage : Graphic, ILayoutElement, ISpriteTarget
{
    private Sprite? _sprite;
    public ImageStyle Style = new();

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (ReferenceEquals(_sprite, value)) return;
            _sprite = value;
            SetLayoutDirty();
        }
    }

    public ImageType Type
    {
        get => Style.Type;
        set => Style.Type = value;
    }

    public FillMethod FillMethod
    {
        get => Style.FillMethod;
        set => Style.FillMethod = value;
    }

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin
    {
        get => Style.FillOrigin;
        set => Style.FillOrigin = value;
    }

    public float FillAmount
    {
        get => Style.FillAmount;
        set => Style.FillAmount = Math.Clamp(value, 0f, 1f);
    }

    public bool FillClockwise
    {
        get => Style.FillClockwise;
        set => Style.FillClockwise = value;
    }

    public bool FillCenter
    {
        get => Style.FillCenter;
        set => Style.FillCenter = value;
    }

    public bool PreserveAspect
    {
        get => Style.PreserveAspect;
        set => Style.PreserveAspect = value;
    }

    public Material? Material;

    /// <summary>The sprite's size in pixels (one UI unit per pixel), or zero without a sprite.</summary>
    public Vector2 NativeSize => _sprite?.Rect.Size ?? Vector2.Zero;

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (_sprite == null || RectTransform is not { } rt) return;
        rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, _sprite.Rect.Width);
        rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, _sprite.Rect.Height);
    }

    // What the image drew last and what it drew it from. A missing picture's colour and name are the dearest part
    // of drawing it; the same inputs give the same commands. A sprite never changes once made, so its reference
    // stands for it.
    [NotCopied] private KeptCommands _kept;
    [NotCopied] private Sprite? _keptSprite;
    [NotCopied] private Material? _keptMaterial;
    [NotCopied] private Matrix3x2 _keptTransform;
    [NotCopied] private Rect _keptRect;
    [NotCopied] private Color _keptTint;
    [NotCopied] private ImageStyle _keptStyle;

    protected internal override void Draw(DrawList list, Matrix3x2 transform, Rect rect, Color tint)
    {
        if (_kept.Any && ReferenceEquals(_keptSprite, _sprite) && ReferenceEquals(_keptMaterial, Material)
            && DrawList.SameBits(_keptTransform, transform) && DrawList.SameBits(_keptRect, rect)
            && DrawList.SameBits(_keptTint, tint) && DrawList.SameBits(_keptStyle, Style))
        {
            _kept.AddTo(list);
            return;
        }
        var start = list.Count;
        if (_sprite == null) list.AddRect(rect, tint, transform, Material);
        else list.AddImage(_sprite, rect, tint, Style, transform, Material);
        _kept.Keep(list, start);
        (_keptSprite, _keptMaterial, _keptTransform, _keptRect, _keptTint, _keptStyle) = (_sprite, Material, transform, rect, tint, Style);
    }

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    public float MinWidth => 0;
    public float PreferredWidth => NativeSize.X;
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    public float PreferredHeight => NativeSize.Y;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
}

/// <summary>A texture in a rectangle, showing the part of it that <see cref="UvRect"/> selects (0..1, y up).</summary>
public class RawImage : Graphic
{
    public Texture? Texture;
    public Rect UvRect = new(0, 0, 1, 1);
    public Material? Material;

    protected internal override void Draw(DrawList list, Matrix3x2 transform, Rect rect, Color tint) =>
        list.AddTexture(Texture, rect, UvRect, tint, transform, Material);
}

/// <summary>Draws the graphic beside it once more, offset and in the effect colour, underneath it.</summary>
public class Shadow : Behaviour
{
    public Color EffectColor = new(0, 0, 0, 0.5f);
    public Vector2 EffectDistance = new(1, -1);
    /// <summary>Multiplies the effect's opacity by the graphic's own.</summary>
    public bool UseGraphicAlpha = true;

    /// <summary>The offsets (in the rectangle's units) at which the copies are drawn.</summary>
    public virtual IEnumerable<Vector2> Offsets()
    {
        yield return EffectDistance;
    }
}

/// <summary>A shadow drawn at the four diagonal offsets, which outlines the graphic.</summary>
public class Outline : Shadow
{
    public override IEnumerable<Vector2> Offsets()
    {
        var d = EffectDistance;
        yield return new Vector2(d.X, d.Y);
        yield return new Vector2(d.X, -d.Y);
        yield return new Vector2(-d.X, d.Y);
        yield return new Vector2(-d.X, -d.Y);
    }
}
