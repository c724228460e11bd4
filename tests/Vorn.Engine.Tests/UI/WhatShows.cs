using System.Numerics;

namespace Vorn.Engine.Tests.UI;

/// <summary>
/// A frame's commands as they show: a graphic's command whose triangles or glyphs lie wholly outside the clip it is
/// drawn under (widened to whole pixels, as a backend's scissor is) or off the screen shows nothing and counts as
/// absent, and so does a clip with nothing left under it. A drawing that keeps a graphic drawn out of view under a
/// clip then compares equal to a walk that culls it, and unequal if any of it would show.
/// </summary>
internal static class WhatShows
{
    public static List<DrawCommand> Of(IReadOnlyList<DrawCommand> commands, Rect screen)
    {
        var shown = new List<DrawCommand>();
        var clips = new Stack<Rect>();
        var corners = new List<DrawVertex>();
        foreach (var c in commands)
        {
            switch (c.Kind)
            {
                case DrawCommandKind.PushClip:
                    clips.Push(clips.Count > 0 ? Meet(c.Rect, clips.Peek()) : c.Rect);
                    shown.Add(c);
                    continue;
                case DrawCommandKind.PopClip:
                    if (clips.Count > 0) clips.Pop();
                    // a clip that holds nothing that shows is no clip at all
                    if (shown.Count > 0 && shown[^1].Kind == DrawCommandKind.PushClip) shown.RemoveAt(shown.Count - 1);
                    else shown.Add(c);
                    continue;
                case DrawCommandKind.Rect or DrawCommandKind.Image or DrawCommandKind.Text:
                    var cut = clips.Count > 0 ? Meet(Widened(clips.Peek()), screen) : screen;
                    if (Reaches(c, cut, corners)) shown.Add(c);
                    continue;
                default:
                    shown.Add(c);
                    continue;
            }
        }
        // a clip given up and taken again at once, with nothing between, is one clip (as a walk draws it)
        for (var i = shown.Count - 2; i > 0; i--)
            if (shown[i].Kind == DrawCommandKind.PopClip && shown[i + 1].Kind == DrawCommandKind.PushClip && SameClipBefore(shown, i, shown[i + 1].Rect))
                shown.RemoveRange(i, 2);
        return shown;
    }

    private static bool SameClipBefore(List<DrawCommand> shown, int pop, Rect rect)
    {
        var depth = 0;
        for (var j = pop - 1; j >= 0; j--)
        {
            if (shown[j].Kind == DrawCommandKind.PopClip) depth++;
            else if (shown[j].Kind == DrawCommandKind.PushClip && depth-- == 0) return shown[j].Rect == rect;
        }
        return false;
    }

    private static bool Reaches(in DrawCommand c, Rect cut, List<DrawVertex> corners)
    {
        var (min, max) = (new Vector2(float.PositiveInfinity), new Vector2(float.NegativeInfinity));
        if (c.Kind == DrawCommandKind.Text)
        {
            foreach (var q in DrawGeometry.PlacedText(c))
                foreach (var p in (ReadOnlySpan<Vector2>)[q.P0, q.P1, q.P2, q.P3])
                {
                    var at = Vector2.Transform(p, c.Transform);
                    (min, max) = (Vector2.Min(min, at), Vector2.Max(max, at));
                }
        }
        else
        {
            corners.Clear();
            DrawGeometry.Build(c, corners);
            foreach (var v in corners) (min, max) = (Vector2.Min(min, v.Position), Vector2.Max(max, v.Position));
        }
        return min.X < cut.XMax && max.X > cut.XMin && min.Y < cut.YMax && max.Y > cut.YMin;
    }

    private static Rect Widened(Rect r) =>
        Rect.FromMinMax(new Vector2(MathF.Floor(r.XMin), MathF.Floor(r.YMin)), new Vector2(MathF.Ceiling(r.XMax), MathF.Ceiling(r.YMax)));

    private static Rect Meet(Rect a, Rect b) =>
        Rect.FromMinMax(Vector2.Max(a.Min, b.Min), Vector2.Max(Vector2.Max(a.Min, b.Min), Vector2.Min(a.Max, b.Max)));
}
