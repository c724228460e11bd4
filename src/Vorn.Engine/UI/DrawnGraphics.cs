using System.Numerics;

namespace Vorn.Engine;

/// <summary>
/// One UI graphic as this frame draws it: its place on the screen, the clip around it, the opacity of the canvas
/// groups above it, and its rank in the draw order (a higher rank is drawn over a lower one).
/// </summary>
public readonly record struct DrawnGraphic(Graphic Graphic, Matrix3x2 Transform, Rect LocalRect, Rect Bounds, Rect? Clip, float GroupAlpha, int Order);

/// <summary>What the UI draws, bottom first, for checks that read a screen as a player sees it (sizes, overlaps).</summary>
public static class DrawnGraphics
{
    /// <summary>Every graphic of every canvas layer that would be drawn now, in draw order.</summary>
    public static List<DrawnGraphic> All()
    {
        UISystem.EnsureLayout();
        var result = new List<DrawnGraphic>();
        foreach (var layer in UISystem.Layers())
        {
            if (layer is not Canvas { RectTransform: not null } canvas)
                continue;
            UISystem.LayerAbove(canvas, out var world, out var rect, out var alpha);
            var visitor = new Collector { Into = result };
            UISystem.Walk(canvas, in world, in rect, alpha, blocks: true, ref visitor);
        }
        return result;
    }

    private struct Collector : IUIVisitor
    {
        public List<DrawnGraphic> Into;

        public void Visit(ref UIVisit v)
        {
            if (v.Hidden || v.GroupAlpha <= 0)
                return;
            var m = DrawList.To2D(v.World);
            Into.Add(new DrawnGraphic(v.Graphic, m, v.LocalRect, DrawList.Bounds(v.LocalRect, m), v.HasClip ? v.Clip : null, v.GroupAlpha, Into.Count));
        }
    }
}

/// <summary>Where world figures are drawn on the screen, for the same checks.</summary>
public static class DrawnFigures
{
    /// <summary>
    /// The screen rectangle (y up) a model's figure takes: through the main camera, or, where no camera films the
    /// world, where its own transform puts it, as it is then drawn.
    /// </summary>
    public static Rect? ScreenBounds(SkeletalModel model)
    {
        var rect = new Rect(-model.Size.X * model.Pivot.X, -model.Size.Y * model.Pivot.Y, model.Size.X, model.Size.Y);
        var placed = model.Placement.Of(model.Transform);
        return DrawList.Bounds(rect, AnimationDrawing.WorldToScreen(Camera.Main) is { } view ? placed * view : placed);
    }
}
