/*
 * Computes sizes and positions for UI rectangles from the minimum, preferred and flexible sizes
 * that components report. Changes put layout roots in a shared dirty set, either through direct
 * marks or through a check that compares each registered group's inputs with those of its last
 * build. A rebuild collects the connected controllers below a root, measures widths from the
 * children up, sets widths from the root down, then does the same for heights. Groups keep their
 * child list and measured totals between these steps, so the steps depend on running in that
 * order. Rows, columns and grids differ only in how they measure and place children, while a
 * fitter resizes its own rectangle before a group on the same object uses it.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Vorn.Engine;

/// <summary>Something with a minimum, preferred and flexible size that layout groups and fitters read.</summary>
public interface ILayoutElement
{
    /// <summary>
    /// Rebuilds call this on children before their parents, so an implementation that sums up its
    /// children finds their widths already measured.
    /// </summary>
    void CalculateLayoutInputHorizontal();
    /// <summary>
    /// Called once the widths of the rebuilt tree are set, so a height may be derived from the
    /// current width.
    /// </summary>
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    /// <summary>
    /// A share of the space left over, not a length: siblings with 1 and 3 split a surplus of 100
    /// into 25 and 75 in a row.
    /// </summary>
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    /// <summary>When several elements sit on one object, the highest priority that gives a value (0 or more) wins.</summary>
    int LayoutPriority { get; }
}

/// <summary>Sets rectangle sizes and positions; widths are set for the whole tree before heights.</summary>
public interface ILayoutController
{
    /// <summary>
    /// Runs on parents before children, so the width a parent gives this rectangle is in place when
    /// the rectangle divides it among its own children.
    /// </summary>
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller of its children's rectangles.</summary>
public interface ILayoutGroup : ILayoutController
{
}

/// <summary>A controller of its own rectangle (runs before the groups of the same object).</summary>
public interface ILayoutSelfController : ILayoutController
{
}

/// <summary>Insets from the four edges, in whole units.</summary>
public struct RectOffset : IEquatable<RectOffset>
{
    public int Left;
    public int Right;
    public int Top;
    public int Bottom;

    public RectOffset(int left, int right, int top, int bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public readonly int Horizontal => Left + Right;
    public readonly int Vertical => Top + Bottom;

    // Its own hash and equality: layout groups hash their padding every frame, and the inherited ones box it.
    public readonly bool Equals(RectOffset other) => Left == other.Left && Right == other.Right && Top == other.Top && Bottom == other.Bottom;
    public override readonly bool Equals(object? obj) => obj is RectOffset other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(Left, Right, Top, Bottom);
}

/// <summary>Reads the layout sizes of a rectangle from the elements on its object.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// Axis 0 is horizontal and any other value is vertical, a convention shared by all the axis
    /// parameters here.
    /// </summary>
    public static float GetMinSize(RectTransform rt, int axis) => axis == 0 ? GetMinWidth(rt) : GetMinHeight(rt);
    public static float GetPreferredSize(RectTransform rt, int axis) => axis == 0 ? GetPreferredWidth(rt) : GetPreferredHeight(rt);
    public static float GetFlexibleSize(RectTransform rt, int axis) => axis == 0 ? GetFlexibleWidth(rt) : GetFlexibleHeight(rt);

    public static float GetMinWidth(RectTransform rt) => Get(rt, e => e.MinWidth, 0);
    public static float GetMinHeight(RectTransform rt) => Get(rt, e => e.MinHeight, 0);
    /// <summary>
    /// Minimum and preferred are picked separately and may come from different components, so the
    /// larger is taken to keep preferred from falling below minimum.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rt) => MathF.Max(GetMinWidth(rt), Get(rt, e => e.PreferredWidth, 0));
    public static float GetPreferredHeight(RectTransform rt) => MathF.Max(GetMinHeight(rt), Get(rt, e => e.PreferredHeight, 0));
    public static float GetFlexibleWidth(RectTransform rt) => Get(rt, e => e.FlexibleWidth, 0);
    public static float GetFlexibleHeight(RectTransform rt) => Get(rt, e => e.FlexibleHeight, 0);

    /// <summary>
    /// Picks one value among the object's elements by priority, not by size. With a group at
    /// priority 0 preferring 120 and a LayoutElement at priority 1 preferring 80, the result is 80;
    /// if the LayoutElement holds -1 it is skipped and the result is 120. The fallback is returned
    /// when no element gives a value.
    /// </summary>
    private static float Get(RectTransform rt, Func<ILayoutElement, float> read, float fallback)
    {
        var best = fallback;
        var bestPriority = int.MinValue;
        foreach (var c in rt.Owner.Components)
        {
            // The role flags are tested first, as a cheap filter before the type checks. Disabled
            // and destroyed components give no size.
            if ((c.LayoutRoles & LayoutRoles.Element) == 0 || c is not ILayoutElement e || c is Behaviour { Enabled: false } || c.IsDestroyed) continue;
            var v = read(e);
            // Only negative values mean unset; a 0 is a real answer and can hide a larger value of
            // lower priority.
            if (v < 0) continue;
            if (e.LayoutPriority > bestPriority)
            {
                bestPriority = e.LayoutPriority;
                best = v;
            }
            else if (e.LayoutPriority == bestPriority && v > best)
            {
                // Equal priorities resolve to the larger value, so the order of the components
                // does not matter.
                best = v;
            }
        }
        return best;
    }

    /// <summary>
    /// A disabled LayoutElement does not take its object out of layout, even with IgnoreLayout set.
    /// </summary>
    internal static bool IgnoresLayout(SceneObject o) => o.GetComponent<LayoutElement>() is { Enabled: true, IgnoreLayout: true };
}

/// <summary>
/// Rebuilds layouts: rectangles are marked dirty by the changes that affect them (and found dirty by a per-frame check
/// of the groups' inputs); the late-frame pass rebuilds them, and <see cref="ForceRebuildLayoutImmediate"/> does it on demand.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>
    /// Holds layout roots rather than the rectangles that changed, so many changes under one root
    /// in a frame cost one rebuild.
    /// </summary>
    private static readonly HashSet<RectTransform> Dirty = new();
    /// <summary>
    /// Groups add themselves in OnEnable and remove themselves in OnDisable; DetectChanges walks
    /// this list.
    /// </summary>
    internal static readonly List<LayoutGroup> Groups = new();

    internal static void Reset()
    {
        Dirty.Clear();
        Groups.Clear();
    }

    public static bool HasDirty => Dirty.Count > 0;

    /// <summary>Marks the layout that contains a rectangle for rebuilding: the highest chain of groups above it.</summary>
    public static void MarkLayoutForRebuild(RectTransform rt)
    {
        // Starts with the rectangle itself only if it has an enabled controller. For a plain label
        // inside a row inside a column, the walk moves the root from null to the row and then to
        // the column. With no controller here and no group directly above, nothing is marked.
        RectTransform? root = HasController(rt.Owner) ? rt : null;
        for (var p = rt.Owner.Parent; p != null; p = p.Parent)
        {
            // The chain must be unbroken: the first parent without an enabled group ends it, since
            // sizes do not pass through such a parent. A parent with only a self controller ends
            // it too.
            if (p.Transform is not RectTransform prt || !HasGroup(p)) break;
            root = prt;
        }
        if (root != null) Dirty.Add(root);
    }

    internal static void OnHierarchyChanged(RectTransform rt)
    {
        if (rt.HasOwner) MarkLayoutForRebuild(rt);
    }

    /// <summary>Whether a component of the object plays a layout role, on or off: the calls to them are made on a copy of the list.</summary>
    private static bool Plays(SceneObject o, LayoutRoles role)
    {
        // Disabled components count here, so this is only a cheap test that spares a snapshot; the
        // callers check Enabled for each component afterwards.
        var components = o.ComponentList;
        for (var i = 0; i < components.Count; i++)
            if ((components[i].LayoutRoles & role) != 0) return true;
        return false;
    }

    private static bool HasGroup(SceneObject o)
    {
        foreach (var c in o.Components)
            if ((c.LayoutRoles & LayoutRoles.Group) != 0 && c is Behaviour { Enabled: true } && !c.IsDestroyed) return true;
        return false;
    }

    private static bool HasController(SceneObject o)
    {
        foreach (var c in o.Components)
            if ((c.LayoutRoles & LayoutRoles.Controller) != 0 && c is Behaviour { Enabled: true } && !c.IsDestroyed) return true;
        return false;
    }

    /// <summary>Marks groups whose inputs (children, sizes, settings) changed since their last build.</summary>
    internal static void DetectChanges()
    {
        foreach (var g in Groups)
        {
            // InputsStand compares a few kept values and spares the hash over all children when
            // they match.
            if (!g.IsActiveAndEnabled || g.InputsStand()) continue;
            var sig = g.ComputeSignature();
            // An unequal hash only marks; LastSignature is updated by the rebuild itself. An equal
            // hash refreshes the kept values, so that the cheap check can succeed on the next
            // frame.
            if (sig != g.LastSignature) MarkLayoutForRebuild(g.Rect);
            else g.KeepInputs();
        }
    }

    public static void RebuildDirty()
    {
        // Setting sizes can mark further layouts, so rounds repeat until none are left. The limit
        // of 8 stops layouts that keep marking each other from holding up the frame, and marks
        // still left after it are dropped.
        var guard = 0;
        while (Dirty.Count > 0 && guard++ < 8)
        {
            // The roots are copied and the set cleared before any rebuild, so marks made during
            // this round go to the next one and do not disturb the loop.
            using var roots = Snapshot<RectTransform>.Of(Dirty);
            Dirty.Clear();
            // An object may have been destroyed or deactivated since it was marked; its mark is
            // then discarded without a rebuild.
            foreach (var r in roots)
                if (r.HasOwner && !r.Owner.IsDestroyed && r.Owner.ActiveInHierarchy) Rebuild(r);
        }
        Dirty.Clear();
    }

    /// <summary>Lays out a rectangle and the layout components below it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rt)
    {
        // Takes this rectangle off the late pass, which would only repeat the work. Other marked
        // roots stay, including a group above this one, because the rebuild starts at the given
        // rectangle and does not climb.
        Dirty.Remove(rt);
        Rebuild(rt);
    }

    private static void Rebuild(RectTransform root)
    {
        // A layout step may lay out another tree at once, so each rebuild takes a list of its own from the pool.
        var nodes = NodeLists.Count > 0 ? NodeLists.Pop() : new List<SceneObject>();
        // The list goes back to the pool even if a layout step throws.
        try
        {
            RebuildNodes(root, nodes);
        }
        finally
        {
            // Cleared before it is returned, so that the next rebuild starts empty and the pool
            // keeps no scene objects alive.
            nodes.Clear();
            NodeLists.Push(nodes);
        }
    }

    /// <summary>
    /// Spare node lists, reused between rebuilds; more than one exists only after rebuilds have
    /// been nested.
    /// </summary>
    private static readonly Stack<List<SceneObject>> NodeLists = new();

    /// <summary>
    /// Collect lists parents before their children, so walking the list backwards measures children
    /// first and walking it forwards places parents first. Swapping any of the four passes would
    /// make a group read sizes that are not yet computed.
    /// </summary>
    private static void RebuildNodes(RectTransform root, List<SceneObject> nodes)
    {
        Collect(root.Owner, nodes);
        for (var i = nodes.Count - 1; i >= 0; i--) ForElements(nodes[i], e => e.CalculateLayoutInputHorizontal());
        foreach (var n in nodes) ForControllers(n, c => c.SetLayoutHorizontal());
        // Measuring heights has to wait for the widths: a grid, for example, counts its rows from
        // how many columns fit its new width.
        for (var i = nodes.Count - 1; i >= 0; i--) ForElements(nodes[i], e => e.CalculateLayoutInputVertical());
        foreach (var n in nodes) ForControllers(n, c => c.SetLayoutVertical());
        // Signatures are taken last, when all sizes in the tree are set. Taken earlier, they would
        // miss sizes set by later steps, and DetectChanges would mistake the rebuild's own results
        // for a new change.
        foreach (var n in nodes)
            foreach (var c in n.Components)
                if (c is LayoutGroup g)
                {
                    g.LastSignature = g.ComputeSignature();
                    g.KeepInputs();
                }
    }

    /// <summary>
    /// Descends only through active children that have an enabled controller. A plain leaf is not
    /// listed, though its group still reads its sizes through LayoutUtility. A group below a plain
    /// rectangle is not reached either and forms a root of its own.
    /// </summary>
    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var ch in o.Children)
            if (ch.ActiveSelf && !ch.IsDestroyed && ch.Transform is RectTransform && HasController(ch)) Collect(ch, into);
    }

    private static void ForElements(SceneObject o, Action<ILayoutElement> a)
    {
        if (!Plays(o, LayoutRoles.Element)) return;
        using var components = Snapshot<Component>.Of(o.ComponentList);
        foreach (var c in components)
            if (c is ILayoutElement e && c is Behaviour { Enabled: true } && !c.IsDestroyed) a(e);
    }

    private static void ForControllers(SceneObject o, Action<ILayoutController> a)
    {
        if (!Plays(o, LayoutRoles.Controller)) return;
        // Self controllers run first, so a group on the same object divides the size the fitter
        // has just set and not the old one.
        using (var components = Snapshot<Component>.Of(o.ComponentList))
            foreach (var c in components)
                if (c is ILayoutSelfController s && c is Behaviour { Enabled: true }) a(s);
        // A fresh snapshot, because the self controllers may have changed the component list.
        using var again = Snapshot<Component>.Of(o.ComponentList);
        foreach (var c in again)
            if (c is ILayoutController g and not ILayoutSelfController && c is Behaviour { Enabled: true }) a(g);
    }
}

/// <summary>Overrides the layout sizes of its object (values below 0 are unset), or takes it out of layout.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    /// <summary>
    /// Keeps the object out of a group's RectChildren, so it is neither measured nor placed and
    /// keeps its own rectangle.
    /// </summary>
    public bool IgnoreLayout;
    public float MinWidthValue = -1;
    public float MinHeightValue = -1;
    public float PreferredWidthValue = -1;
    public float PreferredHeightValue = -1;
    public float FlexibleWidthValue = -1;
    public float FlexibleHeightValue = -1;
    /// <summary>
    /// Above the fixed 0 of the layout groups, so values set here override those of a group on the
    /// same object.
    /// </summary>
    public int Priority = 1;

    /// <summary>
    /// Nothing to measure, as the sizes are plain fields that can be read at any time.
    /// </summary>
    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    public float MinWidth => MinWidthValue;
    public float PreferredWidth => PreferredWidthValue;
    public float FlexibleWidth => FlexibleWidthValue;
    public float MinHeight => MinHeightValue;
    public float PreferredHeight => PreferredHeightValue;
    public float FlexibleHeight => FlexibleHeightValue;
    public int LayoutPriority => Priority;
}

/// <summary>Base of the layout groups: padding, child alignment, the children it arranges and its own layout sizes.</summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutGroup
{
    public RectOffset Padding;
    /// <summary>
    /// AlignmentOnAxis relies on the numeric order of this enum, three columns to a row. Value 5
    /// gives 5 % 3 * 0.5 = 1 (right) and 5 / 3 * 0.5 = 0.5 (middle).
    /// </summary>
    public TextAlignment ChildAlignment = TextAlignment.UpperLeft;

    /// <summary>
    /// Totals hold the width in X and the height in Y, and minimum and preferred include the
    /// padding. The measuring steps write them; parents read them as this group's own sizes, and
    /// rows and columns read them again when placing children.
    /// </summary>
    [NotCopied] private Vector2 _totalMin;
    [NotCopied] private Vector2 _totalPreferred;
    [NotCopied] private Vector2 _totalFlexible;
    /// <summary>
    /// Refilled only by CalculateLayoutInputHorizontal; the three later steps of a rebuild use the
    /// same list, so that one has to run first.
    /// </summary>
    [NotCopied] protected readonly List<RectTransform> RectChildren = new();
    [NotCopied] internal int LastSignature;
    // What the signature was last found equal to LastSignature from: the count of its children's changes, its size and
    // its settings. While all three stand, a group that does not size its children (their preferred sizes tell no
    // change) would find the same signature, and is not hashed again: a list at rest or scrolling leaves its groups so.
    // The settings are kept as they were, compared value by value each frame rather than hashed.
    [NotCopied] private long _keptInputs = -1;
    [NotCopied] private Vector2 _keptSize;
    [NotCopied] private RectOffset _keptPadding;
    [NotCopied] private TextAlignment _keptAlignment;

    /// <summary>
    /// Throws when there is no UI rectangle. SetDirty reads the nullable RectTransform instead and
    /// does nothing in that case.
    /// </summary>
    public RectTransform Rect => RectTransform ?? throw new InvalidOperationException($"layout group on {Name} needs a UI object");

    public float MinWidth => _totalMin.X;
    public float PreferredWidth => _totalPreferred.X;
    public float FlexibleWidth => _totalFlexible.X;
    public float MinHeight => _totalMin.Y;
    public float PreferredHeight => _totalPreferred.Y;
    public float FlexibleHeight => _totalFlexible.Y;
    public int LayoutPriority => 0;

    /// <summary>
    /// Gathers the children to arrange, in sibling order. Overrides call this before they measure,
    /// or they would work on the list of the previous build.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        RectChildren.Clear();
        foreach (var ch in Owner.Children)
            if (ch.ActiveSelf && !ch.IsDestroyed && ch.Transform is RectTransform rt && !LayoutUtility.IgnoresLayout(ch))
                RectChildren.Add(rt);
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    /// <summary>Marks this group for rebuilding in the late-frame pass.</summary>
    public void SetDirty()
    {
        if (HasOwner && RectTransform is { } rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    protected internal override void OnEnable()
    {
        // Registers the group for the per-frame check; the mark then asks for a first build
        // without waiting for a detected change.
        LayoutRebuilder.Groups.Add(this);
        SetDirty();
    }

    protected internal override void OnDisable()
    {
        // Ends the per-frame check, while the mark lets the layout around this group adjust to its
        // absence.
        LayoutRebuilder.Groups.Remove(this);
        SetDirty();
    }

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0)
        {
            _totalMin.X = min;
            _totalPreferred.X = preferred;
            _totalFlexible.X = flexible;
        }
        else
        {
            _totalMin.Y = min;
            _totalPreferred.Y = preferred;
            _totalFlexible.Y = flexible;
        }
    }

    protected float TotalMin(int axis) => axis == 0 ? _totalMin.X : _totalMin.Y;
    protected float TotalPreferred(int axis) => axis == 0 ? _totalPreferred.X : _totalPreferred.Y;
    protected float TotalFlexible(int axis) => axis == 0 ? _totalFlexible.X : _totalFlexible.Y;

    protected float PaddingOf(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    protected static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>Where the children start along an axis when they need <paramref name="required"/> units (padding excluded).</summary>
    protected float GetStartOffset(int axis, float required)
    {
        // Example: width 200, left and right padding 10 and 100 required leave a surplus of 80, so
        // centred children start at 10 + 40 = 50. When 220 is required the surplus is -40 and the
        // start is -10, which spreads the overflow evenly over both sides.
        var available = Axis(Rect.Size, axis) - PaddingOf(axis);
        var surplus = available - required;
        return (axis == 0 ? Padding.Left : Padding.Top) + surplus * AlignmentOnAxis(axis);
    }

    /// <summary>0 at the start (left or top), 0.5 in the middle, 1 at the end.</summary>
    protected float AlignmentOnAxis(int axis) => axis == 0 ? (int)ChildAlignment % 3 * 0.5f : (int)ChildAlignment / 3 * 0.5f;

    /// <summary>Places a child <paramref name="pos"/> in from the left (x) or top (y) edge, optionally setting its size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float? size = null)
    {
        // Without a size the child keeps its current one; it is passed on regardless because inset
        // and size are set together.
        var s = size ?? Axis(child.Size, axis);
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, pos, s);
    }

    internal bool InputsStand() =>
        !ControlsChildSizes && _keptInputs == Owner.LayoutInputs && Rect.Size == _keptSize && ParamsStand();

    /// <summary>
    /// Call this only when LastSignature matches the present state. Otherwise InputsStand would
    /// report the changed state as already built, and the change would go unnoticed.
    /// </summary>
    internal void KeepInputs()
    {
        (_keptInputs, _keptSize) = (Owner.LayoutInputs, Rect.Size);
        KeepParams();
    }

    /// <summary>Whether the settings are those <see cref="KeepParams"/> kept (each as its hash in <see cref="ParamsHash"/> tells them apart).</summary>
    protected virtual bool ParamsStand() => Padding.Equals(_keptPadding) && ChildAlignment == _keptAlignment;

    /// <summary>
    /// ParamsHash, ParamsStand and this method must cover the same settings, and overrides must
    /// include the base. A setting missing from ParamsStand could change without the group being
    /// hashed again.
    /// </summary>
    protected virtual void KeepParams() => (_keptPadding, _keptAlignment) = (Padding, ChildAlignment);

    /// <summary>
    /// Hashes the children in order, so adding, removing, reordering or toggling one shows up.
    /// Positions are left out, so moving a child does not ask for a rebuild. HashCode is seeded per
    /// process, so the result must not be stored beyond the run.
    /// </summary>
    internal int ComputeSignature()
    {
        var h = new HashCode();
        h.Add(Rect.Size);
        h.Add(ParamsHash());
        foreach (var ch in Owner.Children)
        {
            h.Add(RuntimeHelpers.GetHashCode(ch));
            h.Add(ch.ActiveSelf);
            if (ch.Transform is RectTransform rt)
            {
                h.Add(rt.SizeDelta);
                // Preferred sizes affect the result only when the group sizes its children, and
                // reading them walks each child's components, so other groups skip this.
                if (ControlsChildSizes) h.Add(new Vector2(LayoutUtility.GetPreferredWidth(rt), LayoutUtility.GetPreferredHeight(rt)));
            }
        }
        return h.ToHashCode();
    }

    /// <summary>
    /// An override returning true makes InputsStand fail every time, so the group is hashed each
    /// frame.
    /// </summary>
    protected virtual bool ControlsChildSizes => false;

    protected virtual int ParamsHash() => HashCode.Combine(Padding, ChildAlignment);
}

/// <summary>Lays its children out in one row (horizontal) or one column (vertical).</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    /// <summary>
    /// Lies only between neighbours, not before the first child or after the last.
    /// </summary>
    public float Spacing;
    /// <summary>
    /// Gives each child a flexible share of at least 1. If the group does not control the width,
    /// the child gets a wider slot but keeps its own width and is aligned inside the slot.
    /// </summary>
    public bool ChildForceExpandWidth;
    public bool ChildForceExpandHeight;
    /// <summary>Whether the group sets the children's widths from their layout sizes (otherwise it keeps them).</summary>
    public bool ChildControlWidth;
    public bool ChildControlHeight;

    protected override bool ControlsChildSizes => ChildControlWidth || ChildControlHeight;

    /// <summary>A column (vertical) or a row.</summary>
    protected abstract bool IsVertical { get; }

    public override void CalculateLayoutInputHorizontal()
    {
        // Has to come first, because CalcAlongAxis loops over the list it fills.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, IsVertical);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, IsVertical);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, IsVertical);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, IsVertical);

    protected override int ParamsHash() =>
        HashCode.Combine(base.ParamsHash(), Spacing, ChildForceExpandWidth, ChildForceExpandHeight, ChildControlWidth, ChildControlHeight);

    [NotCopied] private float _keptSpacing;
    [NotCopied] private bool _keptExpandWidth, _keptExpandHeight, _keptControlWidth, _keptControlHeight;

    protected override bool ParamsStand() =>
        base.ParamsStand() && Spacing.Equals(_keptSpacing) && ChildForceExpandWidth == _keptExpandWidth && ChildForceExpandHeight == _keptExpandHeight
        && ChildControlWidth == _keptControlWidth && ChildControlHeight == _keptControlHeight;

    protected override void KeepParams()
    {
        base.KeepParams();
        (_keptSpacing, _keptExpandWidth, _keptExpandHeight, _keptControlWidth, _keptControlHeight) =
            (Spacing, ChildForceExpandWidth, ChildForceExpandHeight, ChildControlWidth, ChildControlHeight);
    }

    private void GetChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        if (!control)
        {
            // An uncontrolled child counts with its current size as both minimum and preferred, so
            // its slot never shrinks below that size.
            min = Axis(child.Size, axis);
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Raises only values below 1: a child with flexible 0 gets 1, one with 3 keeps its triple
        // share.
        if (expand) flexible = MathF.Max(flexible, 1);
    }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        var combinedPadding = PaddingOf(axis);
        var control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        var expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        var totalMin = (float)combinedPadding;
        var totalPreferred = (float)combinedPadding;
        var totalFlexible = 0f;
        // True when measuring across the direction of the children: for the width of a column or
        // the height of a row.
        var alongOtherAxis = isVertical ^ (axis == 1);
        foreach (var child in RectChildren)
        {
            GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
            if (alongOtherAxis)
            {
                // Across the direction, the largest child decides. The total starts at the
                // padding, so a group without children measures just that.
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + Spacing;
                totalPreferred += preferred + Spacing;
                totalFlexible += flexible;
            }
        }
        if (!alongOtherAxis && RectChildren.Count > 0)
        {
            // The loop adds a gap after every child, so the last is taken off: padding 10, spacing
            // 4 and three children of 20 give 10 + 3 * 24 - 4 = 78.
            totalMin -= Spacing;
            totalPreferred -= Spacing;
        }
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>
    /// Uses the totals CalcAlongAxis stored for the same axis, so that axis must have been measured
    /// first.
    /// </summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var size = Axis(Rect.Size, axis);
        var control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        var expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        var alignment = AlignmentOnAxis(axis);
        var alongOtherAxis = isVertical ^ (axis == 1);
        if (alongOtherAxis)
        {
            var inner = size - PaddingOf(axis);
            foreach (var child in RectChildren)
            {
                GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
                // A child fills the inner size only if it is flexible; otherwise its preferred
                // size is the cap. With an inner size of 180 and a preferred size of 120 it gets
                // 120, or 180 when flexible.
                var required = Math.Clamp(inner, min, flexible > 0 ? size : MathF.Max(min, preferred));
                var start = GetStartOffset(axis, required);
                // An uncontrolled child is only moved: in a slot of 180 starting at 10, a centred
                // child of 100 goes to 10 + 80 * 0.5 = 50.
                if (control) SetChildAlongAxis(child, axis, start, required);
                else SetChildAlongAxis(child, axis, start + (required - Axis(child.Size, axis)) * alignment);
            }
            return;
        }

        var pos = (float)(axis == 0 ? Padding.Left : Padding.Top);
        var flexMultiplier = 0f;
        // Both terms include the padding. With no surplus, the children start at the padding and
        // shrink from preferred towards minimum below.
        var surplus = size - TotalPreferred(axis);
        if (surplus > 0)
        {
            // With nothing flexible, the alignment shifts the whole block; the padding is
            // subtracted because GetStartOffset adds it itself. Otherwise the surplus is divided:
            // 100 over a flexible total of 4 gives 25 per unit.
            if (TotalFlexible(axis) == 0) pos = GetStartOffset(axis, TotalPreferred(axis) - PaddingOf(axis));
            else flexMultiplier = surplus / TotalFlexible(axis);
        }
        var lerp = 0f;
        // Tells how far the children get from minimum (0) to preferred (1): totals of 100 and 200
        // with a size of 150 give 0.5. Equal totals would divide by zero, and there 0 is enough
        // because each child's minimum is then its preferred size.
        if (TotalMin(axis) != TotalPreferred(axis))
            lerp = Math.Clamp((size - TotalMin(axis)) / (TotalPreferred(axis) - TotalMin(axis)), 0f, 1f);
        foreach (var child in RectChildren)
        {
            GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
            var childSize = min + (preferred - min) * lerp + flexible * flexMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else SetChildAlongAxis(child, axis, pos + (childSize - Axis(child.Size, axis)) * alignment);
            // Advances by the slot and not by the child's own size, so a smaller uncontrolled
            // child does not pull the next ones closer.
            pos += childSize + Spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}

/// <summary>
/// Flexible fits as many cells as the size allows; the fixed modes set one count and derive the
/// other from the number of children.
/// </summary>
public enum GridConstraint
{
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

public enum GridAxis
{
    /// <summary>Fill rows first (left to right, then down).</summary>
    Horizontal,
    /// <summary>Fill columns first (top to bottom, then right).</summary>
    Vertical,
}

/// <summary>Lays its children out in a grid of equal cells, from the upper-left corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// Every arranged child is given this size, so the children's own layout sizes are not
    /// consulted.
    /// </summary>
    public Vector2 CellSize = new(100, 100);
    public Vector2 Spacing;
    public GridAxis StartAxis = GridAxis.Horizontal;
    public GridConstraint Constraint = GridConstraint.Flexible;
    /// <summary>
    /// Read as at least 1, so 0 or a negative count acts as 1. Has no effect in Flexible mode.
    /// </summary>
    public int ConstraintCount = 2;

    protected override int ParamsHash() => HashCode.Combine(base.ParamsHash(), CellSize, Spacing, StartAxis, Constraint, ConstraintCount);

    [NotCopied] private Vector2 _keptCellSize, _keptSpacing;
    [NotCopied] private GridAxis _keptStartAxis;
    [NotCopied] private GridConstraint _keptConstraint;
    [NotCopied] private int _keptConstraintCount;

    protected override bool ParamsStand() =>
        base.ParamsStand() && CellSize.Equals(_keptCellSize) && Spacing.Equals(_keptSpacing) && StartAxis == _keptStartAxis
        && Constraint == _keptConstraint && ConstraintCount == _keptConstraintCount;

    protected override void KeepParams()
    {
        base.KeepParams();
        (_keptCellSize, _keptSpacing, _keptStartAxis, _keptConstraint, _keptConstraintCount) = (CellSize, Spacing, StartAxis, Constraint, ConstraintCount);
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        var n = RectChildren.Count;
        int minColumns, preferredColumns;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                minColumns = preferredColumns = Math.Max(1, ConstraintCount);
                break;
            case GridConstraint.FixedRowCount:
                // Rounds up so the last column may be partly filled: 7 children in 3 rows need 3
                // columns. The small subtraction keeps a rounding error in an exact division from
                // adding a column.
                minColumns = preferredColumns = (int)MathF.Ceiling(n / (float)Math.Max(1, ConstraintCount) - 0.001f);
                break;
            default:
                minColumns = 1;
                // Prefers a nearly square grid: 10 children give a root of about 3.16 and so 4
                // columns.
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n));
                break;
        }
        // Each column brings one gap and the surplus one is taken off: three columns of 100 with
        // spacing 10 make 320. The flexible size of -1 counts as unset for LayoutUtility.
        SetLayoutInputForAxis(Padding.Horizontal + (CellSize.X + Spacing.X) * minColumns - Spacing.X,
            Padding.Horizontal + (CellSize.X + Spacing.X) * preferredColumns - Spacing.X, -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        var n = RectChildren.Count;
        int rows;
        // A fixed row count holds even with too few children to fill it. Otherwise rows follow
        // from the columns at the current width: 7 children in 3 columns take 3 rows.
        if (Constraint == GridConstraint.FixedRowCount) rows = Math.Max(1, ConstraintCount);
        else rows = (int)MathF.Ceiling(n / (float)CountAlong(0, Rect.Size.X, n) - 0.001f);
        var h = Padding.Vertical + (CellSize.Y + Spacing.Y) * rows - Spacing.Y;
        SetLayoutInputForAxis(h, h, -1, 1);
    }

    /// <summary>Cells along an axis (0 columns, 1 rows): fixed by the constraint, implied by it, or as many as fit.</summary>
    private int CountAlong(int axis, float extent, int n)
    {
        var count = Math.Max(1, ConstraintCount);
        if (Constraint == (axis == 0 ? GridConstraint.FixedColumnCount : GridConstraint.FixedRowCount)) return count;
        // The other axis is the fixed one, so this count is whatever holds all the children.
        if (Constraint != GridConstraint.Flexible) return Math.Max(1, (int)MathF.Ceiling(n / (float)count - 0.001f));
        var step = Axis(CellSize, axis) + Axis(Spacing, axis);
        // Cells that do not advance would all fit, and the division below needs a positive step.
        // SetCells caps this result at the number of children.
        if (step <= 0) return int.MaxValue;
        // One spacing is added because the last cell has no gap after it: 320 wide with cells of
        // 100 and spacing 10 gives 330 / 110 = 3. At least 1 is returned even if no cell fits,
        // since callers divide by it.
        return Math.Max(1, (int)MathF.Floor((extent - PaddingOf(axis) + Axis(Spacing, axis) + 0.001f) / step));
    }

    public override void SetLayoutHorizontal() => SetCells(0);
    public override void SetLayoutVertical() => SetCells(1);

    /// <summary>
    /// Works out the whole grid on both passes but writes only the requested axis, leaving the
    /// other for its own pass.
    /// </summary>
    private void SetCells(int axis)
    {
        var n = RectChildren.Count;
        // Without children the capped count below would be 0 and then be divided by.
        if (n == 0) return;
        var size = Rect.Size;
        int cellsX, cellsY;
        if (StartAxis == GridAxis.Horizontal)
        {
            // Capped at the number of children, so that 3 children in room for 5 columns are
            // aligned as a block of 3.
            cellsX = Math.Min(CountAlong(0, size.X, n), n);
            cellsY = (int)MathF.Ceiling(n / (float)cellsX - 0.001f);
        }
        else
        {
            cellsY = Math.Min(CountAlong(1, size.Y, n), n);
            cellsX = (int)MathF.Ceiling(n / (float)cellsY - 0.001f);
        }
        var required = new Vector2(cellsX * CellSize.X + (cellsX - 1) * Spacing.X, cellsY * CellSize.Y + (cellsY - 1) * Spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (var i = 0; i < n; i++)
        {
            int px, py;
            if (StartAxis == GridAxis.Horizontal)
            {
                // Child 5 in a grid of 3 columns lands in column 2 and row 1, counting from 0.
                px = i % cellsX;
                py = i / cellsX;
            }
            else
            {
                // Filling columns first swaps the roles: with 3 rows, child 5 lands in column 1
                // and row 2.
                px = i / cellsY;
                py = i % cellsY;
            }
            if (axis == 0) SetChildAlongAxis(RectChildren[i], 0, start.X + (CellSize.X + Spacing.X) * px, CellSize.X);
            else SetChildAlongAxis(RectChildren[i], 1, start.Y + (CellSize.Y + Spacing.Y) * py, CellSize.Y);
        }
    }
}

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its own rectangle to its layout size (for example a list's content to the sum of its rows).</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    public FitMode HorizontalFit = FitMode.Unconstrained;
    public FitMode VerticalFit = FitMode.Unconstrained;

    public void SetLayoutHorizontal() => Fit(0, HorizontalFit);
    public void SetLayoutVertical() => Fit(1, VerticalFit);

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained || RectTransform is not { } rt) return;
        // Reads totals measured earlier in the same rebuild, including those of a group on this
        // object, so a column that measures 78 gets a height of 78.
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis == 0 ? RectAxis.Horizontal : RectAxis.Vertical, size);
    }

    protected internal override void OnEnable()
    {
        // Fitters are not in LayoutRebuilder.Groups, so the per-frame check does not read their
        // settings; this mark is what brings a newly enabled one into a rebuild.
        if (RectTransform is { } rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }
}
