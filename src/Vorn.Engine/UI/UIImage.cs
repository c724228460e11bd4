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
    private ImageStyle _style = new();
    private Material? _material;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (ReferenceEquals(_sprite, value)) return;
            _sprite = value;
            SetLayoutDirty();
            SetLooksDirty();
        }
    }

    public ImageStyle Style
    {
        get => _style;
        set => DrawChanges.SetLook(this, ref _style, value);
    }

    public ImageType Type
    {
        get => _style.Type;
        set => Style = _style with { Type = value };
    }

    public FillMethod FillMethod
    {
        get => _style.FillMethod;
        set => Style = _style with { FillMethod = value };
    }

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin
    {
        get => _style.FillOrigin;
        set => Style = _style with { FillOrigin = value };
    }

    public float FillAmount
    {
        get => _style.FillAmount;
        set => Style = _style with { FillAmount = Math.Clamp(value, 0f, 1f) };
    }

    public bool FillClockwise
    {
        get => _style.FillClockwise;
        set => Style = _style with { FillClockwise = value };
    }

    public bool FillCenter
    {
        get => _style.FillCenter;
        set => Style = _style with { FillCenter = value };
    }

    public bool PreserveAspect
    {
        get => _style.PreserveAspect;
        set => Style = _style with { PreserveAspect = value };
    }

    public Material? Material
    {
        get => _material;
        set => DrawChanges.SetLookReference(this, ref _material, value);
    }

    /// <summary>The sprite's size in pixels (one UI unit per pixel), or zero without a sprite.</summary>
    public Vector2 NativeSize => _sprite?.Rect.Size ?? Vector2.Zero;

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (_sprite == null || RectTransform is not { } rt) return;
        rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, _sprite.Rect.Width);
        rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, _sprite.Rect.Height);
    }

    // A still image adds what it drew before: it is drawn every frame its canvas changes.
    [NotCopied] private KeptImage _kept;

    protected internal override void Draw(DrawList list, Matrix3x2 transform, Rect rect, Color tint) =>
        _kept.Add(list, _sprite, rect, tint, in _style, transform, _material);

    internal override void GiveBackDrawing() => _kept.GiveBack();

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
    private Texture? _texture;
    private Rect _uvRect = new(0, 0, 1, 1);
    private Material? _material;

    public Texture? Texture
    {
        get => _texture;
        set => DrawChanges.SetLookReference(this, ref _texture, value);
    }

    public Rect UvRect
    {
        get => _uvRect;
        set => DrawChanges.SetLook(this, ref _uvRect, value);
    }

    public Material? Material
    {
        get => _material;
        set => DrawChanges.SetLookReference(this, ref _material, value);
    }

    protected internal override void Draw(DrawList list, Matrix3x2 transform, Rect rect, Color tint) =>
        list.AddTexture(_texture, rect, _uvRect, tint, transform, _material);
}

/// <summary>Draws the graphic beside it once more, offset and in the effect colour, underneath it.</summary>
public class Shadow : Behaviour
{
    private Color _effectColor = new(0, 0, 0, 0.5f);
    private Vector2 _effectDistance = new(1, -1);
    private bool _useGraphicAlpha = true;

    public Color EffectColor
    {
        get => _effectColor;
        set => DrawChanges.Set(this, ref _effectColor, value);
    }

    public Vector2 EffectDistance
    {
        get => _effectDistance;
        set => DrawChanges.Set(this, ref _effectDistance, value);
    }

    /// <summary>Multiplies the effect's opacity by the graphic's own.</summary>
    public bool UseGraphicAlpha
    {
        get => _useGraphicAlpha;
        set => DrawChanges.Set(this, ref _useGraphicAlpha, value);
    }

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
