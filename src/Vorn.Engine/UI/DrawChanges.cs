using System.Numerics;

namespace Vorn.Engine;

/// <summary>
/// Tells canvases that something they draw may look otherwise now. A canvas layer whose graphics all stand still
/// adds the commands it drew the frame before without walking them again (see <see cref="UIDrawSource"/>), so
/// whatever drawing reads marks every canvas above the object it changed: transforms and rectangles, active flags,
/// parents and sibling order, components added, switched or destroyed (through <see cref="SceneChanges"/>), and the
/// graphics' own looks (colour, state tint, sprite, style, material, text and its settings, shadows, masks, group
/// opacity, numbers set by clips). A move in the parent's plane, a graphic's new looks and a new shape of an object
/// without children tell the layer only that, so that it may mend what it drew rather than walk (see
/// <see cref="LayerSpans"/>). What lies above a layer (the matrix, rectangle and group opacity it starts from) and the
/// screen size are compared by the layer itself.
/// </summary>
internal static class DrawChanges
{
    // Stands for the frame being prepared: an object given a walk mark in it (see SceneObject.WalkMark) has had every
    // canvas above it marked since, so a mark stops there and a panel that changes a hundred things marks its canvas
    // once. A move or a new colour marks without telling the canvases that (see Slid, Repainted). It moves on when the
    // canvases have been looked at, since from then on their marks are cleared.
    private static long s_frame = 1;

    /// <summary>Moves on whenever every canvas must draw afresh (fonts replaced, engine reset).</summary>
    internal static long Epoch { get; private set; }

    /// <summary>
    /// Something of an object that drawing reads changed. The mark stops at a nested canvas drawn as a layer of its
    /// own: the canvases above do not draw what lies in it, so a list scrolling in its own canvas leaves the screen
    /// around it as it was drawn. Such a canvas switched on or off, or made a layer or no longer one, marks the
    /// object it sits in itself (see <see cref="Canvas"/>), since the canvas above then draws its subtree or stops.
    /// </summary>
    internal static void Touched(SceneObject? o)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            if (p.WalkMark == s_frame) return;
            p.DrawMark = p.InnerMark = p.WalkMark = s_frame;
            if (MarkCanvases(p)) return;
        }
    }

    /// <summary>
    /// An object took another place among its siblings: what its subtree draws, taken in its own space, is the same,
    /// but its parent draws it in another order, so everything above it is marked as for any change and the object
    /// itself only as moved (a list's cell taken again for another entry keeps its drawing). One with a canvas on it,
    /// or with no parent, is marked as for any change.
    /// </summary>
    internal static void Reordered(SceneObject o)
    {
        if (o.Parent == null || HasCanvas(o))
        {
            Touched(o);
            return;
        }
        o.DrawMark = s_frame;
        Touched(o.Parent);
    }

    private static bool HasCanvas(SceneObject o)
    {
        var components = o.ComponentList;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Canvas)
                return true;
        return false;
    }

    /// <summary>Marks the canvases on an object; true when one of them is a layer of its own, where a mark stops.</summary>
    private static bool MarkCanvases(SceneObject p)
    {
        var components = p.ComponentList;
        var layer = false;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Canvas c)
            {
                c.DrawChanged = true;
                layer |= c.Enabled && c.OverrideSorting && p.Parent != null;
            }
        return layer;
    }

    /// <summary>
    /// An object moved in its parent's plane by an offset there, and nothing else of it changed (a panel sliding, a
    /// list's content scrolling). What it and its subtree draw is the same in its own space, so a drawing kept of it
    /// may be added moved (see <see cref="SubtreeDrawing"/>); everything above it is marked as for any change, but the
    /// canvas layer it is drawn in is only told of the move (see <see cref="Canvas.Slides"/>): a layer in which only
    /// subtrees moved may move what it drew of them instead of walking (see <see cref="UIDrawSource"/>). A layer told
    /// of a change it must walk for walks whatever moved.
    /// </summary>
    internal static void Slid(SceneObject o, Vector2 by)
    {
        if (!float.IsFinite(by.X) || !float.IsFinite(by.Y)) Touched(o);
        else if (ToldLayer(o, movedItself: true) is { } layer) layer.Slid(o, by);
    }

    /// <summary>
    /// A graphic's own looks changed (its colour or tint, sprite, text, fill, material), and nothing of its place, its
    /// rectangle, how it is culled or which graphic its object draws: the layer it is drawn in is only told of that
    /// (see <see cref="Canvas.Repaints"/>), and may draw that graphic alone again where it drew it. Nothing above it is
    /// marked: a subtree's kept drawing that holds it draws it alone again where it stands when it is next added (see
    /// <see cref="SubtreeDrawing.Repainted"/>), so that a list's cell tinted under the pointer does not have the
    /// list's content walked again.
    /// </summary>
    internal static void Repainted(Graphic g)
    {
        if (!g.HasOwner) return;
        g.RepaintedAt = LastRepaint = s_frame;
        if (ToldLayer(g.Owner, movedItself: false, marks: false) is { } layer) layer.Repainted(g);
    }

    /// <summary>The <see cref="Frame"/> a graphic's own looks last changed in, anywhere.</summary>
    internal static long LastRepaint { get; private set; }

    /// <summary>
    /// A UI object without children took another size, scale, turn or anchoring: what it draws itself is all that
    /// changed, so the layer it is drawn in is only told of that (see <see cref="Canvas.Reshapes"/>), and may draw its
    /// graphic alone again, placed anew, where it drew it.
    /// </summary>
    internal static void Reshaped(SceneObject o)
    {
        if (ToldLayer(o, movedItself: false) is { } layer) layer.Reshaped(o);
    }

    /// <summary>
    /// An object's own active flag changed, from <paramref name="wasActive"/>. What its components do as they are
    /// switched marks through their own changes; the walk reads only the flag, so the layer it is drawn in is only
    /// told of the switch (see <see cref="Canvas.Switches"/>): an object switched and back before the layer draws (a
    /// node shown and hidden at once, a digit hidden and shown again as its number is written anew) leaves what the
    /// layer draws as it was.
    /// </summary>
    internal static void Switched(SceneObject o, bool wasActive)
    {
        if (ToldLayer(o, movedItself: false) is { } layer) layer.Switched(o, wasActive);
    }

    /// <summary>
    /// A group's opacity changed, and nothing else: what its subtree draws is the same but for its tints, and what it
    /// takes hits on is the same. The layer it is drawn in is only told of that (see <see cref="Canvas.Regroups"/>), so
    /// that a bubble fading in and out over a still screen has the subtree drawn again alone rather than the layer
    /// walked; everything above it is marked as for any change. A group switched off draws nothing of its opacity.
    /// </summary>
    internal static void Regrouped(CanvasGroup g)
    {
        if (!g.HasOwner) return;
        if (!g.Enabled) Touched(g.Owner);
        else if (ToldLayer(g.Owner, movedItself: false) is { } layer) layer.Regrouped(g.Owner);
    }

    /// <summary>Stores a value of a graphic's own looks, telling its layer when its bits changed (see <see cref="Repainted"/>).</summary>
    internal static void SetLook<T>(Graphic g, ref T field, T value) where T : unmanaged
    {
        if (DrawList.SameBits(field, value)) return;
        field = value;
        Repainted(g);
    }

    /// <summary>Stores an object a graphic's looks are drawn from (a texture, material), telling its layer on another one.</summary>
    internal static void SetLookReference<T>(Graphic g, ref T field, T value) where T : class?
    {
        if (ReferenceEquals(field, value)) return;
        field = value;
        Repainted(g);
    }

    /// <summary>
    /// Marks an object and the objects above it up to the layer it is drawn in, as a change does (an object that only
    /// moved itself keeps what is inside it unmarked; a repaint marks none), and gives that layer when it has not been told of a change it
    /// must walk for; a canvas on the object itself, or one that is no layer (drawn inline in the one above), takes
    /// it as such a change. The marks go on up to the layer each time: an object marked this way has not told its
    /// canvases what a walk needs.
    /// </summary>
    private static Canvas? ToldLayer(SceneObject o, bool movedItself, bool marks = true)
    {
        Canvas? told = null;
        for (var p = o; p != null; p = p.Parent)
        {
            if (marks)
            {
                p.DrawMark = s_frame;
                if (p != o || !movedItself) p.InnerMark = s_frame;
            }
            // An object with no control or canvas of its own holds no canvas: a repaint, which marks nothing, passes
            // it by without looking through its components (a list's label is deep below its layer).
            else if (p.OwnChainReaders == 0)
                continue;
            var components = p.ComponentList;
            var layer = false;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Canvas c)
                {
                    if (p == o || !c.Enabled || !c.IsLayer) c.DrawChanged = true;
                    else if (!c.DrawChanged) told = c;
                    layer |= c.Enabled && c.OverrideSorting && p.Parent != null;
                }
            if (layer) break;
        }
        return told;
    }

    /// <summary>Something of a component that drawing reads changed.</summary>
    internal static void Touched(Component c)
    {
        if (c.HasOwner) Touched(c.Owner);
    }

    /// <summary>Stores a value a component draws from, and marks the canvases above when its bits changed.</summary>
    internal static void Set<T>(Component c, ref T field, T value) where T : unmanaged
    {
        if (DrawList.SameBits(field, value)) return;
        field = value;
        Touched(c);
    }

    /// <summary>Stores an object a component draws from (a sprite, texture, material), marking on another one.</summary>
    internal static void SetReference<T>(Component c, ref T field, T value) where T : class?
    {
        if (ReferenceEquals(field, value)) return;
        field = value;
        Touched(c);
    }

    /// <summary>An object joined a new parent: the marks it had were made under its old one.</summary>
    internal static void Moved(SceneObject o)
    {
        o.DrawMark = o.InnerMark = o.WalkMark = 0;
        Touched(o);
    }

    /// <summary>The frame being drawn or prepared: marks made from now on carry it or a later one.</summary>
    internal static long Frame => s_frame;

    /// <summary>
    /// Whether nothing from an object up to its root was marked since <paramref name="frame"/> (a <see cref="Frame"/>
    /// read when what it drew from was last worked out): its placement and the groups above it are as they were.
    /// </summary>
    internal static bool StillSince(SceneObject? o, long frame)
    {
        if (frame == 0) return false;
        for (var p = o; p != null; p = p.Parent)
            if (p.DrawMark >= frame) return false;
        return true;
    }

    /// <summary>
    /// While the canvases are drawn: a graphic that works out its look anew in the walk that draws it (a label laying
    /// out its text) draws it now, and every drawing kept of it lies in the subtrees and layer being walked, which the
    /// walk keeps again or drops. A mark then would only have the next frame walk them once more.
    /// </summary>
    internal static bool Drawing { get; set; }

    /// <summary>The canvases are about to be looked at: marks made from now on are for the next frame.</summary>
    internal static void NextFrame() => s_frame++;

    /// <summary>Makes every canvas draw afresh.</summary>
    internal static void All()
    {
        Epoch++;
        s_frame++;
    }
}
