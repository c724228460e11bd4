namespace Vorn.Engine;

/// <summary>
/// A count that moves whenever anything a pointer ray cast reads may have changed: a transform, the hierarchy, an
/// active or enabled flag, a component added or destroyed, a graphic's hit settings, a canvas's sorting or layers, a
/// ray caster coming or going. While it stands still and the pointer does too, a cast would find what it found
/// before, so the hover need not cast again. Layout and screen size reach it through the rectangles they set.
/// </summary>
internal static class SceneChanges
{
    internal static long Version { get; private set; }

    internal static void Bump() => Version++;

    /// <summary>
    /// Something of an object changed (its transform, active flag, components, place among its siblings). It counts
    /// only when the object is live and part of a UI tree, itself a rectangle or below one: world objects (sprites,
    /// models, effects) move every frame but no ray cast walks them. What sits above a canvas and still matters to a
    /// cast is told otherwise: canvas groups always count, a canvas switched on or off counts, and the hover compares
    /// the matrices above each layer itself.
    /// </summary>
    internal static void Touched(SceneObject o)
    {
        // Whatever a cast reads, drawing reads too.
        DrawChanges.Touched(o);
        var ui = false;
        var root = o;
        for (var p = o; p != null; p = p.Parent)
        {
            ui |= p.Transform is RectTransform;
            root = p;
        }
        if (ui && root.RootScene != null && !o.IsDestroyed) Bump();
    }

    /// <summary>A component of an object changed (added, switched on or off, destroyed).</summary>
    internal static void Touched(Component c)
    {
        if (c is CanvasGroup or Canvas || !c.HasOwner)
        {
            Bump();
            DrawChanges.Touched(c);
        }
        else Touched(c.Owner);
    }
}
