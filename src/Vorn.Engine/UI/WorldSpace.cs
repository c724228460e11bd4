using System.Numerics;

namespace Vorn.Engine;

/// <summary>
/// An orthographic camera looking down the z axis at the world: <see cref="OrthographicSize"/> is half the visible
/// height in world units, the width follows the screen's aspect. Its object's position is the centre of the view.
/// </summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> Live = new();

    public float OrthographicSize = 5f;
    /// <summary>When several cameras are live, the one of lowest depth is the main camera.</summary>
    public float Depth;
    public Color BackgroundColor = Color.Black;

    /// <summary>Full-screen passes over what the camera drew (the world), in order, before the overlay UI draws.</summary>
    [NotCopied] public readonly List<Material> PostEffects = new();

    /// <summary>The live camera of lowest depth (first enabled on a tie), or null.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var c in Live)
                if (c.IsActiveAndEnabled && (best == null || c.Depth < best.Depth)) best = c;
            return best;
        }
    }

    internal static void Reset() => Live.Clear();

    protected internal override void OnEnable() => Live.Add(this);
    protected internal override void OnDisable() => Live.Remove(this);

    public Vector2 PixelSize => Input.ScreenSize;
    public float Aspect => PixelSize.Y > 0 ? PixelSize.X / PixelSize.Y : 16f / 9f;

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => OrthographicSize > 0 ? PixelSize.Y / (2 * OrthographicSize) : 0;

    public Vector2 Center => new(Transform.Position.X, Transform.Position.Y);

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var h = 2 * OrthographicSize;
        var w = h * Aspect;
        var c = Center;
        return new Vector3((world.X - c.X) / w + 0.5f, (world.Y - c.Y) / h + 0.5f, world.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var h = 2 * OrthographicSize;
        var w = h * Aspect;
        var c = Center;
        return new Vector3(c.X + (viewport.X - 0.5f) * w, c.Y + (viewport.Y - 0.5f) * h, viewport.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelSize.X, v.Y * PixelSize.Y, v.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / PixelSize.X, screen.Y / PixelSize.Y, screen.Z));

    public Vector3 ViewportToScreenPoint(Vector3 v) => new(v.X * PixelSize.X, v.Y * PixelSize.Y, v.Z);

    public Vector3 ScreenToViewportPoint(Vector3 s) => new(s.X / PixelSize.X, s.Y / PixelSize.Y, s.Z);

    /// <summary>The transform from world units to screen pixels (y up), for drawing.</summary>
    public Matrix3x2 WorldToScreenMatrix()
    {
        var ppu = PixelsPerUnit;
        var c = Center;
        return Matrix3x2.CreateTranslation(-c.X, -c.Y) * Matrix3x2.CreateScale(ppu) * Matrix3x2.CreateTranslation(PixelSize.X / 2, PixelSize.Y / 2);
    }
}

/// <summary>
/// A sprite in the world, drawn through the main camera at its sprite's size (pixels / pixels per unit), around
/// the sprite's pivot. World items and camera canvases are drawn by <see cref="SortingLayer"/>, then
/// <see cref="SortingOrder"/>, all under the overlay canvases.
/// </summary>
public sealed class SpriteRenderer : Behaviour, IWorldSortable, IColorTarget, IAlphaTarget, ISpriteTarget
{
    private int _sortingOrder;
    private string _sortingLayer = SortingLayers.Default;
    [NotCopied] private long _enableSeq;

    private Color _color = Color.White;
    private Sprite? _sprite;

    public Sprite? Sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    public float Alpha
    {
        get => _color.A;
        set => _color = _color with { A = value };
    }

    public bool FlipX;
    public bool FlipY;
    public Material? Material;

    public int SortingOrder
    {
        get => _sortingOrder;
        set => UISystem.SetWorldOrder(ref _sortingOrder, value);
    }

    public string SortingLayer
    {
        get => _sortingLayer;
        set => UISystem.SetWorldOrder(ref _sortingLayer, value);
    }

    public bool InWorld => true;
    long IWorldSortable.EnableSeq => _enableSeq;

    protected internal override void OnEnable()
    {
        _enableSeq = UISystem.NextSeq();
        UISystem.WorldItems.AddOnce(this);
    }

    protected internal override void OnDisable() => UISystem.WorldItems.Remove(this);

    /// <summary>The sprite's rectangle in local world units, around its pivot.</summary>
    public Rect LocalBounds
    {
        get
        {
            var sprite = Sprite;
            if (sprite == null) return default;
            // a sprite never changes once made: its rectangle is worked out again only for another
            if (ReferenceEquals(sprite, _boundsOf)) return _bounds;
            var size = sprite.Rect.Size / sprite.PixelsPerUnit;
            (_boundsOf, _bounds) = (sprite, new Rect(-sprite.Pivot.X * size.X, -sprite.Pivot.Y * size.Y, size.X, size.Y));
            return _bounds;
        }
    }

    [NotCopied] private Sprite? _boundsOf;
    [NotCopied] private Rect _bounds;

    // A sprite standing still adds what it drew before, and one that only moved (or whose camera moved) adds it moved.
    [NotCopied] private KeptImage _kept;
    [NotCopied] private KeptPlacement _placement;

    internal override void GiveBackDrawing() => _kept.GiveBack();
    private static readonly ImageStyle Simple = ImageStyle.Simple;

    /// <summary>Draws the sprite through the camera's world-to-screen view.</summary>
    internal void Draw(DrawList list, Matrix3x2 view)
    {
        if (Sprite == null || Color.A <= 0) return;
        if (_kept.Add(list, Sprite, LocalBounds, Color, in Simple, _placement.OnScreen(Transform, view, FlipX, FlipY), Material, movable: true))
            DrawCounts.WorldItemsDrawn++;
    }

    /// <summary>The screen point of the sprite's centre through the main camera.</summary>
    internal Vector2? ScreenCenter()
    {
        if (Camera.Main is not { } cam) return null;
        var b = LocalBounds;
        var world = Transform.TransformPoint(new Vector3(b.Center, 0));
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}
