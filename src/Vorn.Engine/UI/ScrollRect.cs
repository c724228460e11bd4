using System.Numerics;

namespace Vorn.Engine;

public enum MovementType
{
    Unrestricted,
    /// <summary>The content can be pulled past its ends and springs back.</summary>
    Elastic,
    /// <summary>The content stops at its ends.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: drags move <see cref="Content"/> inside <see cref="Viewport"/> (its own rectangle when unset).
/// The normalised position runs from 0 to 1 on each axis; vertically 1 is the top. <see cref="OnValueChanged"/> is
/// raised with the normalised position whenever the content moves, also when the position is set from code.
/// The content is expected to be a direct child of the viewport.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? Content;
    public RectTransform? Viewport;
    public bool Horizontal = true;
    public bool Vertical = true;
    public MovementType MovementType = MovementType.Elastic;
    /// <summary>Seconds the elastic spring takes to bring pulled content back.</summary>
    public float Elasticity = 0.1f;
    public bool Inertia = true;
    /// <summary>The share of the velocity left after one second.</summary>
    public float DecelerationRate = 0.135f;
    /// <summary>Units moved per wheel step.</summary>
    public float ScrollSensitivity = 40f;
    public List<Binding> ValueChangedBindings = new();

    [NotCopied] private UIEvent<Vector2>? _onValueChanged;
    [NotCopied] private Vector2 _velocity;
    [NotCopied] private bool _dragging;
    [NotCopied] private Vector2 _pointerStartLocal;
    [NotCopied] private Vector2 _contentStartPosition;
    [NotCopied] private Vector2 _prevPosition;
    [NotCopied] private Rect _prevContentBounds;
    [NotCopied] private Rect _prevViewBounds;
    [NotCopied] private bool _hasPrev;
    [NotCopied] private Rect _viewBounds;
    [NotCopied] private Rect _contentBounds;

    public UIEvent<Vector2> OnValueChanged => _onValueChanged ??= new UIEvent<Vector2>(ValueChangedBindings);

    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    protected RectTransform? ViewRect => Viewport ?? RectTransform;

    /// <summary>Stops the inertia (and any spring movement already under way keeps going only while out of bounds).</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    // ---- bounds ----

    // The bounds follow from the placements of the view, the content and what lies above them alone, and a scroll
    // step reads them several times (its move, its event, the normalised position the event carries, the late pass):
    // they are worked out again only after a placement on the way up from the view or the content was stored or an
    // object changed parent (see Transform.StoresToRoot). The rows a moved content recycles, and what layout places
    // in them, change no bounds.
    [NotCopied] private long _boundsAt, _boundsStores, _boundsParents;
    [NotCopied] private RectTransform? _boundsView, _boundsContent;
    // The view's inverse world matrix, kept the same way on its own: a scroll moves the content, and the view stands.
    [NotCopied] private Matrix4x4 _viewInverse;
    [NotCopied] private bool _viewInvertible;
    [NotCopied] private long _inverseStores, _inverseParents;
    [NotCopied] private RectTransform? _inverseView;

    protected void UpdateBounds()
    {
        var view = ViewRect;
        if (view == null || Content == null) return;
        if (_boundsAt == Transform.Placements && _boundsView == view && _boundsContent == Content) return;
        var (viewStores, contentStores) = StoresToRoot(view, Content);
        var stores = viewStores + contentStores;
        if (_boundsAt != 0 && stores == _boundsStores && _boundsParents == Transform.ParentChanges && _boundsView == view && _boundsContent == Content)
        {
            _boundsAt = Transform.Placements;
            return;
        }
        _boundsAt = 0;
        _viewBounds = view.Rect;
        if (_inverseView != view || _inverseStores != viewStores || _inverseParents != Transform.ParentChanges)
        {
            _viewInvertible = PlanarMatrix.TryInvert(view.WorldMatrixWith(viewStores), out _viewInverse);
            (_inverseView, _inverseStores, _inverseParents) = (view, viewStores, Transform.ParentChanges);
        }
        if (!_viewInvertible) return;
        var toView = Content.WorldMatrixWith(contentStores) * _viewInverse;
        _contentBounds = DrawList.Bounds(Content.Rect, DrawList.To2D(toView));
        // content smaller than the view is treated as view-sized, placed by its pivot
        var min = _contentBounds.Min;
        var max = _contentBounds.Max;
        var excess = _viewBounds.Size - _contentBounds.Size;
        if (excess.X > 0)
        {
            min.X -= excess.X * Content.Pivot.X;
            max.X += excess.X * (1 - Content.Pivot.X);
        }
        if (excess.Y > 0)
        {
            min.Y -= excess.Y * Content.Pivot.Y;
            max.Y += excess.Y * (1 - Content.Pivot.Y);
        }
        _contentBounds = Rect.FromMinMax(min, max);
        (_boundsAt, _boundsView, _boundsContent) = (Transform.Placements, view, Content);
        (_boundsStores, _boundsParents) = (stores, Transform.ParentChanges);
    }

    /// <summary>
    /// <see cref="Transform.StoresToRoot"/> of the view and of the content in one walk up from the content, which
    /// mostly lies below the view.
    /// </summary>
    private static (long View, long Content) StoresToRoot(RectTransform view, RectTransform content)
    {
        long sum = 0, belowView = -1;
        for (var o = content.Owner; o != null; o = o.Parent)
        {
            if (o == view.Owner) belowView = sum;
            sum += (uint)o.Transform.Stores;
        }
        return (belowView < 0 ? Transform.StoresToRoot(view) : sum - belowView, sum);
    }

    /// <summary>How far the content (moved by <paramref name="delta"/>) must move back to sit inside its limits.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted) return offset;
        var min = _contentBounds.Min + delta;
        var max = _contentBounds.Max + delta;
        if (Horizontal)
        {
            if (min.X > _viewBounds.XMin) offset.X = _viewBounds.XMin - min.X;
            else if (max.X < _viewBounds.XMax) offset.X = _viewBounds.XMax - max.X;
        }
        if (Vertical)
        {
            if (max.Y < _viewBounds.YMax) offset.Y = _viewBounds.YMax - max.Y;
            else if (min.Y > _viewBounds.YMin) offset.Y = _viewBounds.YMin - min.Y;
        }
        return offset;
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    protected void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content == null) return;
        var current = Content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position == current) return;
        Content.AnchoredPosition = position;
        UpdateBounds();
    }

    // ---- normalised position ----

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            var moved = SetNormalized(value.X, 0, notify: false);
            moved |= SetNormalized(value.Y, 1, notify: false);
            if (moved) NotifyIfMoved(fromCode: true);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0, notify: true);
    }

    /// <summary>1 at the top of the content, 0 at the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1, notify: true);
    }

    private float GetNormalized(int axis)
    {
        UpdateBounds();
        var cMin = axis == 0 ? _contentBounds.XMin : _contentBounds.YMin;
        var vMin = axis == 0 ? _viewBounds.XMin : _viewBounds.YMin;
        var cSize = axis == 0 ? _contentBounds.Width : _contentBounds.Height;
        var vSize = axis == 0 ? _viewBounds.Width : _viewBounds.Height;
        if (cSize <= vSize + 0.001f) return vMin > cMin ? 1 : 0;
        return (vMin - cMin) / (cSize - vSize);
    }

    private bool SetNormalized(float value, int axis, bool notify)
    {
        if (Content == null) return false;
        UpdateBounds();
        var cMin = axis == 0 ? _contentBounds.XMin : _contentBounds.YMin;
        var vMin = axis == 0 ? _viewBounds.XMin : _viewBounds.YMin;
        var hidden = (axis == 0 ? _contentBounds.Width - _viewBounds.Width : _contentBounds.Height - _viewBounds.Height);
        var target = vMin - value * hidden;
        var pos = Content.AnchoredPosition;
        var delta = target - cMin;
        if (axis == 0) pos.X += delta;
        else pos.Y += delta;
        if (MathF.Abs(delta) <= 0.01f) return false;
        Content.AnchoredPosition = pos;
        if (axis == 0) _velocity.X = 0;
        else _velocity.Y = 0;
        UpdateBounds();
        if (notify) NotifyIfMoved(fromCode: true);
        return true;
    }

    /// <summary>Raises the value-changed event when the content or the bounds moved since the last report.</summary>
    private void NotifyIfMoved(bool fromCode)
    {
        if (Content == null) return;
        UpdateBounds();
        var pos = Content.AnchoredPosition;
        if (_hasPrev && pos == _prevPosition && _contentBounds == _prevContentBounds && _viewBounds == _prevViewBounds) return;
        var raise = _hasPrev || fromCode;
        _prevPosition = pos;
        _prevContentBounds = _contentBounds;
        _prevViewBounds = _viewBounds;
        _hasPrev = true;
        if (raise) OnValueChanged.Invoke(NormalizedPosition);
    }

    // ---- pointer ----

    public virtual void OnInitializePotentialDrag(PointerEventData e) => _velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled || ViewRect is not { } view || Content == null) return;
        UpdateBounds();
        if (!view.ScreenPointToLocalPoint(e.Position, out _pointerStartLocal)) return;
        _contentStartPosition = Content.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (!_dragging || !IsActiveAndEnabled || ViewRect is not { } view || Content == null) return;
        if (!view.ScreenPointToLocalPoint(e.Position, out var local)) return;
        UpdateBounds();
        var position = _contentStartPosition + (local - _pointerStartLocal);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData e) => _dragging = false;

    public virtual void OnScroll(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        UpdateBounds();
        var d = e.ScrollDelta;
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(d.X) > MathF.Abs(d.Y)) d.Y = d.X;
            d.X = 0;
        }
        else if (Horizontal && !Vertical)
        {
            if (MathF.Abs(d.Y) > MathF.Abs(d.X)) d.X = d.Y;
            d.Y = 0;
        }
        // a wheel turned up shows what lies above: the content moves down
        var position = Content.AnchoredPosition + new Vector2(d.X, -d.Y) * ScrollSensitivity;
        if (MovementType == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentAnchoredPosition(position);
    }

    // ---- per frame ----

    protected internal override void OnEnable() => _hasPrev = false;

    protected internal override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        if (Content == null) return;
        UISystem.EnsureLayout();
        UpdateBounds();
        var dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && dt > 0 && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? _velocity.X : _velocity.Y;
                var p = axis == 0 ? position.X : position.Y;
                if (MovementType == MovementType.Elastic && off != 0)
                {
                    p = SmoothDamp(p, p + off, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else
                {
                    v = 0;
                }
                if (axis == 0)
                {
                    _velocity.X = v;
                    position.X = p;
                }
                else
                {
                    _velocity.Y = v;
                    position.Y = p;
                }
            }
            if (MovementType == MovementType.Clamped)
            {
                var o = CalculateOffset(position - Content.AnchoredPosition);
                position += o;
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && Inertia && dt > 0)
        {
            var newVelocity = (Content.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1, dt * 10));
        }
        NotifyIfMoved(fromCode: false); // the first call records the starting place without an event
    }

    /// <summary>A critically damped spring toward a target that arrives in about <paramref name="smoothTime"/> seconds.</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // never overshoot the target
        if (target - current > 0 == result > target)
        {
            result = target;
            velocity = (result - target) / dt;
        }
        return result;
    }
}
