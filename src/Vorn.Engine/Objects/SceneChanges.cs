using System.Numerics;

namespace Vorn.Engine;

/// <summary>
/// Counts that move whenever what the UI reads may have changed: a transform, the hierarchy, an active or enabled
/// flag, a component added or destroyed, a graphic's hit settings, a canvas's sorting or layers, a ray caster coming
/// or going. While <see cref="Version"/> stands still, canvases need no fitting and controls no new tint; while
/// <see cref="CastVersion"/> and the pointer stand still, a ray cast would find what it found before, so the hover
/// need not cast again. Layout and screen size reach them through the rectangles they set.
/// </summary>
internal static class SceneChanges
{
    internal static long Version { get; private set; }

    /// <summary>
    /// The part of <see cref="Version"/> a pointer ray cast can see. A cast passes by every subtree without a hit
    /// target (see <see cref="SceneObject.HitTargets"/>), so a change confined to one does not move it: most of what
    /// a busy screen switches and moves is art, text and digits that no pointer hits.
    /// </summary>
    internal static long CastVersion { get; private set; }

    // Where every change a cast can see since the count stood at s_scopeFrom lies: the nearest object whose subtree
    // holds them all, counting a slide as a change of the object's own subtree and any other change of an object as
    // one of its parent's (its sibling order or flag moves what lies beside it). Null with s_scopeFrom at the count
    // when nothing changed since; s_scopeFrom past every count when a change could not be placed so (a re-parent, a
    // canvas or hit setting, a root touched) or the changes span a whole tree.
    private static SceneObject? s_scope;
    private static long s_scopeFrom = long.MaxValue;

    /// <summary>
    /// The object whose subtree holds every change a cast can see since the cast count stood at
    /// <paramref name="since"/> (see <see cref="s_scope"/>), or null when nothing changed or a change lies elsewhere.
    /// </summary>
    internal static SceneObject? ChangedBelowSince(long since) => s_scopeFrom <= since ? s_scope : null;

    /// <summary>Starts the log of where changes lie afresh at the present count, once a cast has seen them all.</summary>
    internal static void CastSeenAll()
    {
        s_scope = null;
        s_scopeFrom = CastVersion;
    }

    private static void CastChanged(SceneObject? scope = null)
    {
        // Once the changes lie in no one subtree below a root, the log stays so until the hover casts anew: nothing
        // later can narrow them, and a busy screen's many changes in a frame are not placed one by one.
        if (s_scopeFrom != long.MaxValue)
        {
            s_scope = s_scope == null || scope == null ? scope : Holding(s_scope, scope);
            if (s_scope?.Parent == null) s_scopeFrom = long.MaxValue;
        }
        CastVersion++;
    }

    /// <summary>The nearest object whose subtree holds both (either itself included), or null in two trees.</summary>
    private static SceneObject? Holding(SceneObject a, SceneObject b)
    {
        for (var x = a; x != null; x = x.Parent)
            if (b == x || b.IsDescendantOf(x)) return x;
        return null;
    }

    /// <summary>
    /// The part of <see cref="Version"/> that is not an object's placement, active flag or sibling order: the parents
    /// of subtrees holding controls or canvases, canvas groups and the other settings told directly. A control's state
    /// reads only the groups above it, so a control at rest keeps its tint while this stands still.
    /// </summary>
    internal static long HierarchyVersion { get; private set; }

    /// <summary>
    /// Moves with every change that is not confined to one object's subtree (see <see cref="Bump"/>): the boxes a
    /// cast keeps (see <see cref="SceneObject.CastBounds"/>) hold only while it stands.
    /// </summary>
    internal static long BoundsEpoch { get; private set; }

    internal static void Bump()
    {
        BoundsEpoch++;
        Version++;
        CastChanged();
        HierarchyVersion++;
        World.SceneChanged();
    }

    /// <summary>
    /// Something of an object changed (its transform, active flag, components, place among its siblings). It counts
    /// only when the object is live and part of a UI tree, itself a rectangle or below one, and everything above it is
    /// switched on: world objects (sprites, models, effects) move every frame but no ray cast walks them, and what
    /// changes under a hidden parent shows only when that parent is switched on, which counts then. What sits above a
    /// canvas and still matters to a cast is told otherwise: canvas groups always count, a canvas switched on or off
    /// counts, and the hover compares the matrices above each layer itself.
    /// </summary>
    internal static void Touched(SceneObject o)
    {
        if (o.Parent is { } parent) parent.LayoutInputs++;
        // Whatever a cast reads, drawing reads too.
        DrawChanges.Touched(o);
        Counted(o, slid: false);
    }

    /// <summary>An object's own active flag changed, from <paramref name="wasActive"/>, as <see cref="Touched(SceneObject)"/> counts it.</summary>
    internal static void Switched(SceneObject o, bool wasActive)
    {
        if (o.Parent is { } parent) parent.LayoutInputs++;
        DrawChanges.Switched(o, wasActive);
        Counted(o, slid: false, keepsBox: true);
    }

    /// <summary>An object took another place among its siblings, as <see cref="Touched(SceneObject)"/> counts it.</summary>
    internal static void Reordered(SceneObject o)
    {
        if (o.Parent is { } parent) parent.LayoutInputs++;
        DrawChanges.Reordered(o);
        Counted(o, slid: false, keepsBox: true);
    }

    /// <summary>A UI object without children took another shape, as <see cref="Touched(SceneObject)"/> counts it.</summary>
    internal static void Reshaped(SceneObject o)
    {
        if (o.Parent is { } parent) parent.LayoutInputs++;
        DrawChanges.Reshaped(o);
        Counted(o, slid: false);
    }

    /// <summary>An object moved in its parent's plane by an offset there, as <see cref="Touched(SceneObject)"/> counts it.</summary>
    internal static void Slid(SceneObject o, Vector2 by)
    {
        DrawChanges.Slid(o, by);
        Counted(o, slid: float.IsFinite(by.X) && float.IsFinite(by.Y));
    }

    /// <param name="keepsBox">Whether the object's subtree and rectangle are as they were, so its own cast box holds.</param>
    private static void Counted(SceneObject o, bool slid, bool keepsBox = false)
    {
        // Before the checks below: a box kept under a hidden parent is read again once the parent is shown.
        if (o.HitTargets != 0)
        {
            if (slid || keepsBox) o.ForgetCastBoundsAbove();
            else o.ForgetCastBounds();
        }
        var shown = o.Parent == null || o.Parent.ActiveInHierarchy;
        if (!o.UnderUI || !shown || o.Scene == null || o.IsDestroyed) return;
        Version++;
        if (o.HitTargets != 0) CastChanged(slid ? o : o.Parent);
    }

    /// <summary>
    /// A component of an object changed (added, switched on or off, destroyed). Canvases and canvas groups count for
    /// what lies below them, and scalers for the fit of their canvas, which follows the hierarchy's count alone.
    /// </summary>
    internal static void Touched(Component c)
    {
        if (c is CanvasGroup or Canvas or CanvasScaler || !c.HasOwner)
        {
            Bump();
            DrawChanges.Touched(c);
        }
        else Touched(c.Owner);
    }

    /// <summary>
    /// A live object joined or left a parent: whatever lies above a canvas (groups, matrices) counts, so this counts
    /// for every object; a cast only sees it when the object holds a hit target, and what lies above matters to the
    /// controls and canvases it holds alone.
    /// </summary>
    internal static void Moved(SceneObject o)
    {
        Version++;
        if (o.ChainReaders != 0)
        {
            HierarchyVersion++;
            World.SceneChanged();
        }
        if (o.HitTargets != 0) CastChanged();
    }
}
