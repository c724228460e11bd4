/*
 * Exercises three ways of turning a swipe into a page or a direction: the paging controller, the
 * snapping scroll rect and the flick controller. Gestures are played frame by frame, because the
 * outcome depends on how far the pointer moves in a frame as well as on the whole distance. The
 * first two run over a row of 600 by 400 pages from the Pages helper, and tests let time pass for
 * the glide before reading index and position. The flick test builds its own area, at two screen
 * sizes.
 */
using System.Numerics;
using Applet;
using Vorn.Engine;

namespace Vorn.Game.Tests.Widgets;

/// <summary>
/// Keeps these tests from running beside others of the collection, with which they share the static
/// scene and input.
/// </summary>
[Collection("Engine")]
public sealed class PagingTests : CanvasTest
{

    /// <summary>A scroll view of the size over a content holding the pages side by side.</summary>
    private (SceneObject view, RectTransform content) Pages<TScroll>(int pages, Vector2 size) where TScroll : ScrollRect, new()
    {
        var node = UiNode.Of(Canvas).Box("Pager", Place.Center, size);
        node.Image(Color.Black);
        var view = node.Object;
        var scroll = view.AddComponent<TScroll>();
        scroll.Vertical = false;
        scroll.MovementType = MovementType.Clamped;
        var content = SceneObject.CreateUI("Content");
        var crt = content.RectTransform!;
        // Anchored and pivoted at the left edge, so in a view of the page's width page p stands at
        // X = -600 * p.
        crt.AnchorMin = crt.AnchorMax = crt.Pivot = new Vector2(0, 0.5f);
        crt.SizeDelta = new Vector2(size.X * pages, size.Y);
        content.SetParent(view);
        scroll.Content = crt;
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(600, 400);
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 1;
        // The pages take no raycasts, which leaves the pointer to the image of the view itself.
        for (var i = 0; i < pages; i++)
            UiNode.Of(content).Box("Page" + i, Place.Center, 600, 400).Image(Color.White, raycast: false);
        return (view, crt);
    }

    /// <summary>A drag whose release frame moves by <paramref name="last"/> after the body of the drag.</summary>
    private void DragWithLastStep(SceneObject target, float body, float last)
    {
        // The body is spread over ten frames. With body -120 and last -4 the pointer moves -12 a
        // frame and then -4 in the frame of the release.
        var start = ScreenPoints.CenterOf(target)!.Value;
        Host.PointerDown(start);
        Host.RunFrame();
        for (var i = 1; i <= 10; i++)
        {
            Host.PointerMove(start + new Vector2(body * i / 10, 0));
            Host.RunFrame();
        }
        // No frame runs between this move and the release, so both are handled in one frame and
        // the last step is the speed at release.
        Host.PointerMove(start + new Vector2(body + last, 0));
        Host.PointerUp();
        Host.RunFrame();
    }

    /// <summary>
    /// Short drags stay nearest to their own page, so the release step decides: -3 springs back, -4
    /// moves on. At the first and last page a swipe outwards stays put. The -500 case has too slow
    /// a release for a swipe, but 501 is over half of 600, so the next page is the nearest.
    /// </summary>
    [Theory]
    [InlineData(0, -120, -3, 0)]
    [InlineData(0, -120, -4, 1)]
    [InlineData(0, 120, 4, 0)]
    [InlineData(2, 120, 4, 1)]
    [InlineData(4, -120, -6, 4)]
    [InlineData(1, -500, -1, 2)]
    public void A_pager_glides_to_the_nearest_page_or_the_neighbour_after_a_swipe(int from, float body, float last, int expected)
    {
        var (view, content) = Pages<ScrollRect>(5, new Vector2(600, 400));
        var pager = view.AddComponent<PagingScrollViewController>();
        var changes = 0;
        pager.m_onPageChanged.AddListener(() => changes++);
        Host.RunFrames(2);
        pager.MovePage(from);
        Host.RunSeconds(0.5f);
        Assert.Equal(from, pager.GetPageIndex());
        // MovePage has raised changes of its own, so the count starts again for the drag.
        changes = 0;

        DragWithLastStep(view, body, last);
        Assert.True(pager.IsAnimating);
        Host.RunSeconds(0.4f);
        Assert.False(pager.IsAnimating);
        // One change is raised even when the pager returns to the page it came from.
        Assert.Equal(1, changes);
        Assert.Equal(expected, pager.GetPageIndex());
        Assert.Equal(-600f * expected, content.AnchoredPosition.X, 2);
    }

    [Fact]
    public void A_page_past_the_end_is_the_last_and_a_resize_recentres_the_pages()
    {
        var (view, content) = Pages<ScrollRect>(3, new Vector2(800, 500));
        var pager = view.AddComponent<PagingScrollViewController>();
        Host.RunFrames(2);
        // The padding centres a page in the view: (800 - 600) / 2 = 100 and (500 - 400) / 2 = 50.
        Assert.Equal(100, pager.Grid.Padding.Left);
        Assert.Equal(50, pager.Grid.Padding.Top);
        pager.MovePage(99);
        Host.RunSeconds(0.1f);
        // A third of the way through the 0.3 second glide, the share of the 1200 units covered
        // must match the curve. Index 99 has been cut to page 2.
        Assert.Equal(PagingScrollViewController.Curve(0.1f / 0.3f), content.AnchoredPosition.X / (-600f * 2), 1);
        Host.RunSeconds(0.3f);
        Assert.Equal(2, pager.GetPageIndex());

        // No call follows the resize: the pager must see it by itself within a frame, giving (900
        // - 600) / 2 = 150.
        view.RectTransform!.SizeDelta = new Vector2(900, 500);
        Host.RunFrame();
        Assert.Equal(150, pager.Grid.Padding.Left);
    }

    [Theory]
    [InlineData(-60, 0)]
    [InlineData(-120, 1)]
    [InlineData(-1400, 1)]
    public void A_snap_view_moves_at_most_one_page_per_drag(float drag, int page)
    {
        var (view, _) = Pages<SnapScrollRect>(3, new Vector2(600, 400));
        var snap = view.GetComponent<SnapScrollRect>()!;
        snap.hPageNum = 3;
        snap.vPageNum = 1;
        Host.RunFrames(2);
        // The step between pages is 1 / (pages - 1), so three pages give 0.5. A single page has no
        // step and gives 0 rather than a division by zero.
        Assert.Equal(0.5f, snap.hPerPage);
        Assert.Equal(0f, snap.vPerPage);

        Host.Drag(view, new Vector2(drag, 0), 10);
        Host.RunSeconds(1.5f);
        Assert.Equal(page, snap.hIndex);
        Assert.Equal(page * 0.5f, snap.HorizontalNormalizedPosition, 3);

        // The limit of one page holds for drags only: from page 0 this call passes two.
        snap.ScrollTo(2, 0);
        Host.RunSeconds(1.5f);
        Assert.Equal(1f, snap.HorizontalNormalizedPosition, 3);
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum Motion
    {
        FastRight,
        FastLeft,
        Short,
        TurnsBack,
        Slow,
    }

    [Theory]
    [InlineData(Motion.FastRight, 1, 1f)]
    [InlineData(Motion.FastLeft, -1, 1f)]
    [InlineData(Motion.Short, 0, 1f)]
    [InlineData(Motion.TurnsBack, 0, 1f)]
    [InlineData(Motion.Slow, 0, 1f)]
    [InlineData(Motion.FastRight, 1, 0.5f)]
    [InlineData(Motion.Short, 0, 0.5f)]
    public void A_flick_is_fast_far_and_one_way(Motion motion, int direction, float screen)
    {
        // On a smaller screen the area and the gesture shrink alike: the same swipe, in screen pixels.
        Host.ScreenSize = new Vector2(1920, 1080) * screen;
        // Lets the canvas take the new screen size before the area is built and measured.
        Host.RunFrame();
        var node = UiNode.Of(Canvas).Box("Flick", Place.Center, 800, 600);
        node.Image(Color.Black);
        var flick = node.Add<FlickController>();
        var area = node.Object;
        var flicks = new List<int>();
        var clicks = 0;
        flick.m_onFlick.AddListener(flicks.Add);
        flick.m_onClick.AddListener(() => clicks++);
        Host.RunFrame();
        var start = ScreenPoints.CenterOf(area)!.Value - new Vector2(100, 0) * screen;
        switch (motion)
        {
            case Motion.FastRight:
                Host.DragFrom(start, new Vector2(400, 0) * screen, 10);
                break;
            case Motion.FastLeft:
                Host.DragFrom(start, new Vector2(-400, 0) * screen, 10);
                break;
            case Motion.Short:
                // As quick as a flick but too short, at 250 against the 400 that counts.
                Host.DragFrom(start, new Vector2(250, 0) * screen, 10);
                break;
            case Motion.TurnsBack:
                Host.PointerDown(start);
                Host.RunFrame();
                // Ends farther out than the fast swipe, but the step from 150 back to 140 breaks
                // the single direction.
                foreach (var x in new[] { 50f, 150f, 140f, 300f, 450f })
                {
                    Host.PointerMove(start + new Vector2(x, 0));
                    Host.RunFrame();
                }
                Host.PointerUp();
                Host.RunFrame();
                break;
            case Motion.Slow:
                // The same 400 as the fast swipe over 42 steps, about 9.5 a frame instead of 40,
                // so only the speed differs.
                Host.DragFrom(start, new Vector2(400, 0), 42);
                break;
        }
        Assert.Equal(direction == 0 ? [] : [direction], flicks);
        // A drag must not end as a click, whether or not it was a flick; the tap below shows that
        // clicks do arrive.
        Assert.Equal(0, clicks);

        Host.Tap(area);
        Assert.Equal(1, clicks);
    }
}
