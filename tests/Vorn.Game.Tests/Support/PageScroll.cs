using System.Numerics;
using Vorn.Engine;

namespace Vorn.Tests;

/// <summary>Brings an entry of the information page into view by dragging its list, as a finger does.</summary>
internal static class PageScroll
{
    public static void Reveal(HeadlessHost host, UnitDetailsInformation page, SceneObject obj)
    {
        var view = page.m_scrollRect!.Owner;
        float reach = view.RectTransform!.Rect.Height / 2 - 60;
        for (int i = 0; i < 20; i++)
        {
            var gap = ScreenPoints.CenterOf(view)!.Value.Y - ScreenPoints.CenterOf(obj)!.Value.Y;
            if (Math.Abs(gap) < reach)
                return;
            // Short strokes: the list glides on after each, about twice as far.
            var margin = ScreenPoints.CenterOf(view)!.Value - new Vector2(view.RectTransform.Rect.Width / 2 - 10, 0);
            host.DragFrom(margin, new Vector2(0, Math.Clamp(gap / 3, -120, 120)), 12);
            host.RunFrames(40);
        }
        Assert.Fail(obj.Path + " did not come into view");
    }

    /// <summary>Taps an entry's click area once it is in view.</summary>
    public static void TapEntry(HeadlessHost host, UnitDetailsInformation page, Component item)
    {
        var area = item.Owner.Find("ClickArea")!;
        Reveal(host, page, area);
        host.Tap(area);
    }
}
