using System.Numerics;

namespace Vorn.Engine;

/// <summary>
/// Something drawn in a UI rectangle: a colour (with alpha) and whether it takes ray casts. A control's state tint
/// (see <see cref="Selectable"/>) multiplies the colour without changing it.
/// </summary>
public abstract class Graphic : Behaviour, IColorTarget, IAlphaTarget
{
    private Color _color = Color.White;
    [NotCopied] private Color _stateTint = Color.White;

    /// <summary>The <see cref="DrawChanges.Frame"/> its own looks last changed in (see <see cref="DrawChanges.Repainted"/>).</summary>
    [NotCopied] internal long RepaintedAt;

    /// <summary>Where the log of the layer it was last drawn in most likely holds it (see <see cref="LayerSpans"/>): looked at first.</summary>
    [NotCopied] internal int LoggedAt;

    public Color Color
    {
        get => _color;
        set => DrawChanges.SetLook(this, ref _color, value);
    }

    private bool _raycastTarget = true;

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set
        {
            _raycastTarget = value;
            if (HasOwner) Owner.Recount();
            SceneChanges.Bump();
        }
    }

    /// <summary>The tint a control puts on its target graphic for its state (normal, highlighted, pressed, disabled).</summary>
    public Color StateTint
    {
        get => _stateTint;
        internal set => DrawChanges.SetLook(this, ref _stateTint, value);
    }

    /// <summary>The colour drawn: own colour times the state tint.</summary>
    public Color DrawColor => _color * _stateTint;

    public float Alpha
    {
        get => _color.A;
        set => Color = _color with { A = value };
    }

    /// <summary>The rectangle this graphic fills.</summary>
    public RectTransform Rect => RectTransform ?? throw new InvalidOperationException($"{GetType().Name} on {Name} needs a UI object");

    public Canvas? Canvas => Owner.GetComponentInParent<Canvas>();

    /// <summary>
    /// Whether a local point (in the rectangle's space) counts as a hit. A graphic may refine its hit area but never
    /// reaches past its rectangle: ray casts turn away points outside it before asking. A graphic that refines it
    /// calls <see cref="HitAreaChanged"/> whenever what it answers changes, since the hover keeps its last cast while
    /// nothing changes.
    /// </summary>
    public virtual bool HitsLocalPoint(Vector2 local, Rect rect) => rect.Contains(local);

    /// <summary>Tells the hover that <see cref="HitsLocalPoint"/> may answer otherwise now.</summary>
    protected static void HitAreaChanged() => SceneChanges.Bump();

    /// <summary>
    /// Tells the canvas above that this graphic may draw otherwise now. The engine's own settings call it; a graphic
    /// that draws from settings of its own calls it whenever one of them changes, since a canvas whose graphics stand
    /// still adds what it drew before without asking them again.
    /// </summary>
    protected void SetDrawDirty()
    {
        if (HasOwner) DrawChanges.Touched(Owner);
    }

    /// <summary>
    /// Tells the canvas above that this graphic's own looks changed, and nothing that decides where it is drawn or
    /// whether it shows: its layer may draw it alone again where it drew it (see <see cref="DrawChanges.Repainted"/>).
    /// </summary>
    protected void SetLooksDirty() => DrawChanges.Repainted(this);

    /// <summary>Asks the layout above to rebuild (size-affecting changes call it).</summary>
    protected internal void SetLayoutDirty()
    {
        if (HasOwner && RectTransform is { } rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    /// <summary>Adds this graphic's drawing for a rectangle; <paramref name="tint"/> is the final colour multiplier.</summary>
    protected internal abstract void Draw(DrawList list, Matrix3x2 transform, Rect rect, Color tint);

    /// <summary>The colour multiplier of a normal draw under a group opacity.</summary>
    protected internal virtual Color TintFor(float groupAlpha)
    {
        var c = DrawColor;
        return c with { A = c.A * groupAlpha };
    }

    protected internal override void OnEnable() => SetLayoutDirty();
    protected internal override void OnDisable() => SetLayoutDirty();
}

/// <summary>
/// Clips the subtree to this rectangle. With a graphic beside it, the graphic is drawn unless
/// <see cref="ShowMaskGraphic"/> is off; without one it clips as a plain rectangle.
/// </summary>
public sealed class Mask : Behaviour
{
    private bool _showMaskGraphic = true;

    public bool ShowMaskGraphic
    {
        get => _showMaskGraphic;
        set => DrawChanges.Set(this, ref _showMaskGraphic, value);
    }
}

/// <summary>Clips the subtree to this rectangle; draws nothing itself.</summary>
public sealed class RectMask : Behaviour
{
    private Vector4 _padding;

    /// <summary>Insets (left, bottom, right, top) from the rectangle, in its own units.</summary>
    public Vector4 Padding
    {
        get => _padding;
        set
        {
            SceneChanges.Bump();
            DrawChanges.Set(this, ref _padding, value);
        }
    }
}
