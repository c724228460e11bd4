using System.Numerics;
using System.Runtime.Intrinsics;

namespace Vorn.Engine;

/// <summary>Position, rotation about z (degrees) and scale relative to the parent.</summary>
public class Transform : Component
{
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set => Slide(ref _localPosition, value, new Vector2(value.X - _localPosition.X, value.Y - _localPosition.Y));
    }

    public float LocalRotation
    {
        get => _localRotation;
        set => Set(ref _localRotation, value);
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => Set(ref _localScale, value);
    }

    public SceneObject? Parent => Owner.Parent;

    /// <summary>
    /// How many times a placement value was stored with other bits, equal or not: while it stands, every value is the
    /// one last read, to the sign of a zero (see <see cref="Set"/>).
    /// </summary>
    [NotCopied] internal int Stores;

    /// <summary>Moves on whenever an object changes parent.</summary>
    internal static long ParentChanges { get; private set; }

    /// <summary>
    /// The placement values stored from a transform up to its root, rectangles included, added up. A rectangle's own
    /// rectangle and matrix follow from its values and its parent's rectangle, so every matrix and rectangle follows
    /// from values on the way up alone: while no object changed parent the same sum means that none of them was stored
    /// since, whatever was stored elsewhere.
    /// </summary>
    internal static long StoresToRoot(Transform transform)
    {
        long sum = 0;
        for (var o = transform.Owner; o != null; o = o.Parent) sum += (uint)o.Transform.Stores;
        return sum;
    }

    /// <summary>Stores a placement value and tells the hover when it changed.</summary>
    private protected void Set<T>(ref T field, T value) where T : unmanaged, IEquatable<T>
    {
        if (!Store(ref field, value)) return;
        // nothing below a UI object without children is placed by it: only what it draws itself takes its new shape
        if (Owner.ChildCount == 0 && Owner.UnderUI) SceneChanges.Reshaped(Owner);
        else SceneChanges.Touched(Owner);
    }

    /// <summary>Stores a value of a rectangle's shape (its anchors, pivot or size), as <see cref="Set"/> does.</summary>
    private protected void Reshape<T>(ref T field, T value) where T : unmanaged, IEquatable<T>
    {
        var placements = Placements;
        Set(ref field, value);
        if (Placements != placements) Shapes++;
    }

    /// <summary>
    /// Stores a value that only moves the object in its parent's plane, by <paramref name="by"/> there, and nothing in
    /// its own rectangle: drawing may then move what it drew of the object's subtree rather than draw it again.
    /// </summary>
    private protected void Slide<T>(ref T field, T value, Vector2 by) where T : unmanaged, IEquatable<T>
    {
        if (Store(ref field, value)) SceneChanges.Slid(Owner, by);
    }

    private bool Store<T>(ref T field, T value) where T : unmanaged, IEquatable<T>
    {
        // The very bits it holds change nothing, and keep every rectangle and matrix worked out from it: a layout
        // pass sets every child it places, most of them where they stood.
        if (DrawList.SameBits(field, value)) return false;
        // stored even when equal, so that a zero keeps the sign it was given
        var changed = !value.Equals(field);
        field = value;
        Stores++;
        Placements++;
        _localKnown = false;
        return changed && HasOwner;
    }

    // A plain transform's local matrix follows from its own three values alone, so it is made once per change rather
    // than at every read: world items make their world matrix every frame they are drawn, with a sine and a cosine for
    // each object on the way up. A rectangle's also depends on its parent's rectangle and is made each time.
    [NotCopied] private Matrix4x4 _local;
    [NotCopied] private bool _localKnown;
    // Whether the kept local matrix is the identity, to the bit: an object at rest at its parent's origin.
    [NotCopied] private bool _localIdentity;

    /// <summary>
    /// Scale, then the turn in degrees, then the translation, as one matrix. Unturned, the product of the three is the
    /// scale with the translation written in, to the bit, as long as no value is infinite, not a number or a negative
    /// zero (a zero term added to a negative zero makes it positive): such a matrix is written so, without the two
    /// products and the sine and cosine. A breathing figure makes its matrix again every frame.
    /// </summary>
    private static Matrix4x4 Compose(Vector3 scale, float rotation, Vector3 translation)
    {
        if (BitConverter.SingleToUInt32Bits(rotation) == 0 && Plain(scale) && Plain(translation))
        {
            var m = Matrix4x4.CreateScale(scale);
            m.Translation = translation;
            return m;
        }
        return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationZ(rotation * MathF.PI / 180f) * Matrix4x4.CreateTranslation(translation);
    }

    /// <summary>Whether every value is finite and none is a negative zero.</summary>
    private static bool Plain(Vector3 v) => Plain(v.AsVector128());

    private static bool Plain(Vector128<float> v)
    {
        var bits = v.AsUInt32();
        var exponent = Vector128.Create(0x7F800000u);
        return !Vector128.EqualsAny(bits & exponent, exponent) && !Vector128.EqualsAny(bits, Vector128.Create(0x80000000u));
    }

    /// <summary>Whether every entry of a matrix is finite and none is a negative zero: multiplied by the identity, it comes back to the bit.</summary>
    private static bool Plain(in Matrix4x4 m) =>
        Plain(Vector128.Create(m.M11, m.M12, m.M13, m.M14)) && Plain(Vector128.Create(m.M21, m.M22, m.M23, m.M24))
        && Plain(Vector128.Create(m.M31, m.M32, m.M33, m.M34)) && Plain(Vector128.Create(m.M41, m.M42, m.M43, m.M44));

    /// <summary>Whether this plain transform's local matrix is the identity, to the bit (a rectangle's never counts).</summary>
    private bool LocalIsIdentity()
    {
        if (this is Engine.RectTransform) return false;
        if (!_localKnown) _ = LocalMatrix;
        return _localIdentity;
    }

    /// <summary>
    /// Moves with every placement value stored anywhere and every change of parent: while it stands, every rectangle
    /// and matrix worked out from placements is the one last worked out. A rectangle follows its parents' rectangles
    /// and a world matrix every matrix above it, so each read would otherwise walk up to the root (and a rectangle's
    /// world matrix work every rectangle above out again at each step): the draw collection, the hover's cast and a
    /// scroll view read them many times between two changes.
    /// </summary>
    internal static long Placements { get; private set; } = 1;

    /// <summary>
    /// Moves with every store of a rectangle's anchors, pivot or size and every change of parent: while it stands,
    /// every rectangle is the one last worked out. A rectangle follows from those values of its own and of the
    /// rectangles above it alone, not from places, turns or scales, so a list's content moved each frame keeps every
    /// rectangle in the scene, its own and its rows' among them.
    /// </summary>
    internal static long Shapes { get; private set; } = 1;

    // The matrices as they were at a reading of Placements (0: never worked out). A store anywhere moves Placements, but
    // a rectangle's local matrix follows only its own values and its parent's rectangle, and a world matrix only the
    // values on the way up (see StoresToRoot): each is kept with what it followed and worked out again only when that
    // changed. A scrolled list's content moves every frame, and the scroll view reads its own and the content's world
    // matrix after the move; without this every rectangle above them made its matrix again, a sine and a cosine each.
    [NotCopied] private Matrix4x4 _placedLocal, _world;
    [NotCopied] private long _placedLocalAt, _worldAt;
    [NotCopied] private int _placedStores;
    [NotCopied] private Rect _placedParentRect;
    [NotCopied] private long _placedParents, _worldStores, _worldParents;

    public Matrix4x4 LocalMatrix
    {
        get
        {
            if (_localKnown) return _local;
            if (_placedLocalAt == Placements) return _placedLocal;
            if (this is RectTransform rt)
            {
                var parentRect = rt.ParentRect;
                if (_placedLocalAt != 0 && _placedStores == Stores && _placedParents == ParentChanges && DrawList.SameBits(parentRect, _placedParentRect))
                {
                    _placedLocalAt = Placements;
                    return _placedLocal;
                }
                (_placedStores, _placedParents, _placedParentRect) = (Stores, ParentChanges, parentRect);
            }
            var m = Compose(LocalScale, LocalRotation, LocalPositionForMatrix());
            if (this is not Engine.RectTransform)
            {
                _local = m;
                _localKnown = true;
                _localIdentity = DrawList.SameBits(m, Matrix4x4.Identity);
            }
            else (_placedLocal, _placedLocalAt) = (m, Placements);
            return m;
        }
    }

    /// <summary>The translation this transform contributes; rectangle transforms add their layout offset.</summary>
    protected virtual Vector3 LocalPositionForMatrix() => LocalPosition;

    /// <summary>Moves the translation by a local delta (setting <see cref="Position"/>); rectangles move their anchored position.</summary>
    protected virtual void MoveLocalTranslation(Vector3 delta) => LocalPosition += delta;

    public Matrix4x4 WorldMatrix => _worldAt == Placements ? _world : WorldMatrixWith(StoresToRoot(this));

    /// <summary>The world matrix, for a caller that has just added up <see cref="StoresToRoot"/> of this transform.</summary>
    internal Matrix4x4 WorldMatrixWith(long stores)
    {
        if (_worldAt == Placements) return _world;
        if (_worldAt != 0 && stores == _worldStores && _worldParents == ParentChanges)
        {
            _worldAt = Placements;
            return _world;
        }
        // Most objects above a world item stand at rest at their parents' origins: a product by the identity gives a
        // matrix back to the bit when it is plain (see Plain), so those products are passed by, and what the matrix
        // is folded from, the leaf up, stays the same.
        var m = LocalMatrix;
        bool? plain = null;
        for (var p = Owner.Parent; p != null; p = p.Parent)
        {
            var t = p.Transform;
            if (t.LocalIsIdentity() && (plain ??= Plain(in m))) continue;
            m *= t.LocalMatrix;
            plain = null;
        }
        (_world, _worldAt, _worldStores, _worldParents) = (m, Placements, stores, ParentChanges);
        return m;
    }

    public Vector3 Position
    {
        get => Vector3.Transform(Vector3.Zero, WorldMatrix);
        set
        {
            var local = value;
            if (Owner.Parent != null)
            {
                PlanarMatrix.TryInvert(Owner.Parent.Transform.WorldMatrix, out var inv);
                local = Vector3.Transform(value, inv);
            }
            MoveLocalTranslation(local - LocalPositionForMatrix());
        }
    }

    public float WorldRotation
    {
        get
        {
            var r = LocalRotation;
            for (var p = Owner.Parent; p != null; p = p.Parent) r += p.Transform.LocalRotation;
            return r;
        }
    }

    public Vector3 LossyScale
    {
        get
        {
            var s = LocalScale;
            for (var p = Owner.Parent; p != null; p = p.Parent) s *= p.Transform.LocalScale;
            return s;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        PlanarMatrix.TryInvert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>Called after the owner's parent changed.</summary>
    protected internal virtual void OnParentChanged()
    {
        Placements++;
        Shapes++;
        ParentChanges++;
    }
}

/// <summary>
/// A UI rectangle: anchors and pivot are fractions of the parent's rectangle; UI space is y-up.
/// The UI toolkit computes layout from these fields.
/// </summary>
public partial class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchoredPosition;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Reshape(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Reshape(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => Reshape(ref _pivot, value);
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Reshape(ref _sizeDelta, value);
    }

    /// <summary>Where the rectangle stands from its anchors: a change moves it in its parent and changes nothing in it.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Slide(ref _anchoredPosition, value, value - _anchoredPosition);
    }

}

/// <summary>Inverses of transform matrices that stay finite when an object is flattened in depth.</summary>
public static class PlanarMatrix
{
    /// <summary>
    /// Inverts a world matrix. Objects are drawn and hit in the plane, so a depth scale of 0 (models are scaled
    /// flat in depth) must not make the inverse fail: the depth axis is then taken as identity and the plane is
    /// inverted alone. False, with the identity, only when the plane itself collapses.
    /// </summary>
    public static bool TryInvert(Matrix4x4 m, out Matrix4x4 inverse)
    {
        if (Matrix4x4.Invert(m, out inverse) && IsFinite(inverse))
            return true;
        var flat = m;
        flat.M13 = 0; flat.M23 = 0; flat.M43 = 0;
        flat.M31 = 0; flat.M32 = 0; flat.M33 = 1; flat.M34 = 0;
        if (Matrix4x4.Invert(flat, out inverse) && IsFinite(inverse))
            return true;
        inverse = Matrix4x4.Identity;
        return false;
    }

    private static bool IsFinite(in Matrix4x4 m) =>
        float.IsFinite(m.M11) && float.IsFinite(m.M12) && float.IsFinite(m.M13) && float.IsFinite(m.M14) &&
        float.IsFinite(m.M21) && float.IsFinite(m.M22) && float.IsFinite(m.M23) && float.IsFinite(m.M24) &&
        float.IsFinite(m.M31) && float.IsFinite(m.M32) && float.IsFinite(m.M33) && float.IsFinite(m.M34) &&
        float.IsFinite(m.M41) && float.IsFinite(m.M42) && float.IsFinite(m.M43) && float.IsFinite(m.M44);
}
