using System.Numerics;

namespace Vorn.Engine;

public enum RectAxis
{
    Horizontal,
    Vertical,
}

public enum RectEdge
{
    Left,
    Right,
    Top,
    Bottom,
}

/// <summary>
/// Layout of a UI rectangle. The anchors mark two points of the parent's rectangle (as fractions); the
/// rectangle's size is the anchor span plus <see cref="RectTransform.SizeDelta"/>, and its pivot sits at
/// <see cref="RectTransform.AnchoredPosition"/> from the pivot-weighted anchor point. <see cref="Transform.LocalPosition"/>
/// adds a further offset (z is depth). A rectangle without a rectangle parent lays out against a zero rectangle at
/// its parent's origin, so its size is its size delta.
/// </summary>
public partial class RectTransform
{
    /// <summary>The rectangle in its own local space: its pivot is the origin.</summary>
    public Rect Rect
    {
        get
        {
            if (_rectAt == Shapes) return _rect;
            var s = ParentRect.Size * (AnchorMax - AnchorMin) + SizeDelta;
            (_rect, _rectAt) = (new Rect(-Pivot.X * s.X, -Pivot.Y * s.Y, s.X, s.Y), Shapes);
            return _rect;
        }
    }

    // The rectangle as it was at a reading of the shapes' count (0: never worked out).
    [NotCopied] private Rect _rect;
    [NotCopied] private long _rectAt;

    /// <summary>Width and height of the rectangle.</summary>
    public Vector2 Size => Rect.Size;

    public float Width
    {
        get => Size.X;
        set => SetSizeWithCurrentAnchors(RectAxis.Horizontal, value);
    }

    public float Height
    {
        get => Size.Y;
        set => SetSizeWithCurrentAnchors(RectAxis.Vertical, value);
    }

    /// <summary>The parent's rectangle in the parent's local space (a zero rectangle when the parent is not a UI rectangle).</summary>
    public Rect ParentRect => Owner.Parent?.Transform is RectTransform p ? p.Rect : default;

    public RectTransform? ParentRectTransform => Owner.Parent?.Transform as RectTransform;

    /// <summary>The lower-left corner of the rectangle relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var d = value - OffsetMin;
            SizeDelta -= d;
            AnchoredPosition += d * (Vector2.One - Pivot);
        }
    }

    /// <summary>The upper-right corner of the rectangle relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var d = value - OffsetMax;
            SizeDelta += d;
            AnchoredPosition += d * Pivot;
        }
    }

    /// <summary>Sets the size along one axis, keeping anchors and pivot.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parent = ParentRect.Size;
        var sd = SizeDelta;
        if (axis == RectAxis.Horizontal) sd.X = size - parent.X * (AnchorMax.X - AnchorMin.X);
        else sd.Y = size - parent.Y * (AnchorMax.Y - AnchorMin.Y);
        SizeDelta = sd;
    }

    /// <summary>Anchors the rectangle to one edge of its parent and places it <paramref name="inset"/> in from it.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        var horizontal = edge is RectEdge.Left or RectEdge.Right;
        var end = edge is RectEdge.Right or RectEdge.Top;
        var a = end ? 1f : 0f;
        var ai = horizontal ? 0 : 1;
        var amin = AnchorMin;
        var amax = AnchorMax;
        var sd = SizeDelta;
        var ap = AnchoredPosition;
        SetComponent(ref amin, ai, a);
        SetComponent(ref amax, ai, a);
        SetComponent(ref sd, ai, size);
        var pivot = ai == 0 ? Pivot.X : Pivot.Y;
        SetComponent(ref ap, ai, end ? -inset - size * (1 - pivot) : inset + size * pivot);
        AnchorMin = amin;
        AnchorMax = amax;
        SizeDelta = sd;
        AnchoredPosition = ap;
    }

    private static void SetComponent(ref Vector2 v, int i, float value)
    {
        if (i == 0) v.X = value;
        else v.Y = value;
    }

    /// <summary>Makes the rectangle fill its parent (anchors 0..1, no offsets).</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The point of the parent's local space that the anchored position is measured from.</summary>
    public Vector2 AnchorReference
    {
        get
        {
            var pr = ParentRect;
            var a = AnchorMin + (AnchorMax - AnchorMin) * Pivot;
            return pr.Min + pr.Size * a;
        }
    }

    /// <summary>The pivot's position in the parent's local space, with the depth of <see cref="Transform.LocalPosition"/>.</summary>
    public Vector3 LocalPlacement => LocalPositionForMatrix();

    /// <summary>The local matrix and own rectangle given the parent's rectangle (the draw pass walks down with it).</summary>
    internal Matrix4x4 LocalMatrixIn(Rect parentRect, out Rect ownRect)
    {
        var size = parentRect.Size * (AnchorMax - AnchorMin) + SizeDelta;
        ownRect = new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        var p = parentRect.Min + parentRect.Size * (AnchorMin + (AnchorMax - AnchorMin) * Pivot) + AnchoredPosition;
        var t = new Vector3(p.X + LocalPosition.X, p.Y + LocalPosition.Y, LocalPosition.Z);
        if (LocalRotation == 0)
        {
            // the usual case: scale and translation only, without two matrix products
            var m = Matrix4x4.CreateScale(LocalScale);
            m.Translation = t;
            return m;
        }
        return Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateRotationZ(LocalRotation * MathF.PI / 180f) * Matrix4x4.CreateTranslation(t);
    }

    protected override Vector3 LocalPositionForMatrix()
    {
        var p = AnchorReference + AnchoredPosition;
        return new Vector3(p.X + LocalPosition.X, p.Y + LocalPosition.Y, LocalPosition.Z);
    }

    /// <summary>Setting the world position moves the anchored position, so layout and anchored reads agree with it.</summary>
    protected override void MoveLocalTranslation(Vector3 delta)
    {
        AnchoredPosition += new Vector2(delta.X, delta.Y);
        LocalPosition = LocalPosition with { Z = LocalPosition.Z + delta.Z };
    }

    /// <summary>The four corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs room for four corners", nameof(corners));
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>The four corners in world space (screen pixels for screen canvases): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        var m = WorldMatrix;
        for (var i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>The axis-aligned world rectangle that holds the four world corners.</summary>
    public Rect WorldRect => DrawList.Bounds(Rect, DrawList.To2D(WorldMatrix));

    /// <summary>Whether a screen point falls inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        ScreenPointToLocalPoint(screenPoint, out var local) && Rect.Contains(local);

    /// <summary>Converts a screen point into this rectangle's local space; false when the transform cannot be inverted.</summary>
    public bool ScreenPointToLocalPoint(Vector2 screenPoint, out Vector2 local)
    {
        // UI canvases are laid out in screen pixels, so world space is screen space.
        if (!PlanarMatrix.TryInvert(WorldMatrix, out var inv))
        {
            local = default;
            return false;
        }
        var l = Vector3.Transform(new Vector3(screenPoint, 0), inv);
        local = new Vector2(l.X, l.Y);
        return true;
    }

    protected internal override void OnParentChanged()
    {
        base.OnParentChanged();
        LayoutRebuilder.OnHierarchyChanged(this);
    }
}
