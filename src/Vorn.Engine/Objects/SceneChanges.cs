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

    // The one object whose slides alone moved the cast count since the count stood at s_slidFrom (null when the last
    // change a cast can see was of another kind): a list's content scrolling under a still pointer.
    private static SceneObject? s_slid;
    private static long s_slidFrom;

    /// <summary>
    /// The object every change a cast can see since the cast count stood at <paramref name="since"/> was a slide of
    /// (see <see cref="Slid"/>), or null when any other change came in between.
    /// </summary>
    internal static SceneObject? SlidAloneSince(long since) => s_slid != null && s_slidFrom <= since ? s_slid : null;

    private static void CastChanged(SceneObject? slid = null)
    {
        if (slid == null || slid != s_slid) s_slidFrom = CastVersion;
        CastVersion++;
        s_slid = slid;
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
        Counted(o, slid: false);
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

    private static void Counted(SceneObject o, bool slid)
    {
        // Before the checks below: a box kept under a hidden parent is read again once the parent is shown.
        if (o.HitTargets != 0) o.ForgetCastBounds();
        var shown = o.Parent == null || o.Parent.ActiveInHierarchy;
        if (!o.UnderUI || !shown || o.Scene == null || o.IsDestroyed) return;
        Version++;
        if (o.HitTargets != 0) CastChanged(slid ? o : null);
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
