/*
 * Runs an EventGachaJackpotItemIconScroll in a hosted engine and checks its page positions, view
 * recycling, drag snapping and hold on input. Carousel builds and initialises the object; a test
 * then starts a move or a drag, steps frames through Host, usually by way of Settle, and reads the
 * state that results. The fill callback writes to m_filled, which shows the page drawn, the frame
 * and the view used. The content's X is minus the page number times Width, so page 3 rests at
 * -1500.
 */
using System.Numerics;
using Applet;
using Vorn.Engine;
using VornEvent;
using static VornEvent.EventGachaJackpotItemIconScroll;

namespace Vorn.Game.Tests.Events;

/// <summary>
/// The paged carousel on a small layout of its own: a 500-wide scroll view with three page views, in step mode (the
/// event gacha's steps) and in loop mode (the home's banner strip).
/// </summary>
[Collection("Engine")]
public sealed class JackpotCarouselTests : HostedTest
{
    private const int Width = 500;

    /// <summary>
    /// Initialisation already adds one entry per view, so a test that looks at the fills of a
    /// single move has to clear the list first.
    /// </summary>
    private readonly List<(int Frame, int Page, ScrollContentItem View)> m_filled = [];

    private EventGachaJackpotItemIconScroll Carousel(bool loop, int pages, int start)
    {
        var root = UiNode.Canvas("CarouselTest");
        SceneManager.ActiveScene.AddRoot(root.Object);
        var view = root.Box("Scroll", Place.Center, Width, 200);
        view.Image(Color.White);
        view.Add<RectMask>();
        var scroll = view.Add<ScrollRect>();
        scroll.Vertical = false;
        // Without inertia the content does not coast after release, so the snap starts from the
        // place where the drag left it.
        scroll.Inertia = false;
        var content = view.Box("Content", Place.Left, Width, 200);
        scroll.Content = content.Rect;
        var carousel = view.Add<EventGachaJackpotItemIconScroll>();
        carousel.isLoop = loop;
        carousel.contentItems = Enumerable.Range(0, 3).Select(i =>
        {
            var page = content.Box("Page" + i, Place.Left, Width, 200);
            var icon = page.Box("IconBase", Place.Center, 80, 80).Image(Color.White);
            icon.Owner.SetActive(false);
            return new ScrollContentItem { root = page.Rect, iconBase = icon };
        }).ToArray();
        // The new objects get one engine frame before InitUIContent places the pages and makes the
        // first fills.
        Host.RunFrames(1);
        carousel.InitUIContent(pages, start, (page, item) => m_filled.Add((Time.FrameCount, page, item)), null);
        return carousel;
    }

    private static float X(EventGachaJackpotItemIconScroll c) => c.scroll!.Content!.AnchoredPosition.X;

    private static bool InputOn => PentopSystem.This().IsEnabled();

    /// <summary>
    /// The end of the move is not enough by itself, because views may still be recycled in later
    /// frames. The wait also needs the current page's view to be in place, and the assertion fails
    /// if that takes over three seconds.
    /// </summary>
    private void Settle(EventGachaJackpotItemIconScroll c) => Assert.True(Host.RunUntil(() => !c.IsScolling && RecycledAll(c), 3f));

    /// <summary>
    /// A view in its place cancels the content's offset: for page 3, 1500 + -1500 = 0. While no
    /// view carries the current page the lookup gives null, the result is false and the wait goes
    /// on.
    /// </summary>
    private static bool RecycledAll(EventGachaJackpotItemIconScroll c) => c.GetScrollContentItemByIndex(c.currentIndex) is { } v &&
        MathF.Abs(v.root.AnchoredPosition.X + X(c)) < 1;

    [Fact]
    public void The_views_start_on_the_pages_around_the_start_page_and_only_pages_in_range_show()
    {
        var c = Carousel(loop: false, pages: 5, start: 0);
        Assert.Equal([-1, 0, 1], c.contentItems.Select(v => v.Index));
        // The callback runs for page -1 too, although that view is transparent, so a fill callback
        // must cope with page numbers out of range.
        Assert.Equal([-1, 0, 1], m_filled.Select(f => f.Page));
        Assert.Equal([0f, 1f, 1f], c.contentItems.Select(v => v.CanvasGroup.Alpha));
        Assert.Equal((0f, 5f * Width), (X(c), c.scroll!.Content!.SizeDelta.X));
        Assert.Same(c.contentItems[1], c.GetScrollContentItemByIndex(0));
        Assert.Null(c.GetScrollContentItemByIndex(3));
    }

    [Fact]
    public void At_the_last_step_forward_does_nothing_and_back_moves_a_page_in_a_third_of_a_second_with_input_off()
    {
        var c = Carousel(loop: false, pages: 5, start: 4);
        c.MoveNext();
        Assert.False(c.IsScolling);
        Assert.True(InputOn);

        c.MoveBack();
        Assert.True(c.IsScolling);
        Assert.False(InputOn);
        var frames = 0;
        while (c.IsScolling)
        {
            // Checked before each step, so input has to stay off for every frame in which the move
            // is still running.
            Assert.False(InputOn, $"input on during the move, frame {frames}");
            Host.RunFrames(1);
            frames++;
        }
        // 1/3 s at 60 frames a second.
        Assert.InRange(frames, 19, 21);
        // Read before Settle, since input must be back as soon as IsScolling drops and not only
        // after the views are recycled.
        Assert.True(InputOn);
        Settle(c);
        Assert.Equal((3, -3f * Width), (c.currentIndex, X(c)));
        // Going from page 4 to page 3 changes the views' pages from 3, 4, 5 to 2, 3, 4. Page 2 is
        // the only new one, so it is the last fill.
        Assert.Equal([2, 3, 4], c.contentItems.Select(v => v.Index));
        Assert.Equal(2, m_filled.Last().Page);
    }

    [Fact]
    public void At_the_first_step_back_does_nothing_and_leaves_input_as_it_was()
    {
        var c = Carousel(loop: false, pages: 3, start: 0);
        // The hold has input off while the move is refused. Once it is released input must be on
        // again, which shows that the refused move left no hold of its own.
        using (PentopSystem.This().Hold())
        {
            c.MoveBack();
            Assert.False(c.IsScolling);
        }
        Assert.True(InputOn);
        c.MoveNext();
        Settle(c);
        c.MoveNext();
        Settle(c);
        Assert.Equal(2, c.currentIndex);
        // Two settled moves have reached page 2, the last of three, so this one must be refused.
        c.MoveNext();
        Assert.False(c.IsScolling);
    }

    /// <summary>
    /// Both offsets are in pages and run against the page numbers: -1.6 snaps to -2, which is page
    /// 2, and 1.4 in loop mode snaps to 1, which is page -1. Step mode keeps the result within the
    /// pages, so -4.2 with three pages ends at -2; loop mode has no such limit.
    /// </summary>
    [Theory]
    [InlineData(false, 5, -1.5f, -1f)]  // a tie goes to the page nearer 0
    [InlineData(false, 5, -1.6f, -2f)]
    [InlineData(false, 5, 0.7f, 0f)]    // pulled past the first page
    [InlineData(false, 3, -4.2f, -2f)]  // past the last
    [InlineData(true, 5, -2.5f, -2f)]   // a half goes to the even page
    [InlineData(true, 5, -3.5f, -4f)]
    [InlineData(true, 5, 1.4f, 1f)]     // loop mode runs on before page 0
    public void A_drag_snaps_to_the_nearest_page(bool loop, int pages, float endedAt, float snapsTo)
    {
        var c = Carousel(loop, pages, 0);
        c.OnBeginDrag(new PointerEventData());
        Assert.True(c.isDragging);
        // The content is placed by hand between the two handlers, so a release exactly on a tie
        // can be tested without rounding from pointer movement.
        c.scroll!.Content!.AnchoredPosition = new Vector2(endedAt * Width, 0);
        c.OnEndDrag(new PointerEventData());
        Assert.True(c.IsScolling);
        Settle(c);
        Assert.Equal(snapsTo * Width, X(c), 2);
        Assert.Equal(-(int)snapsTo, c.currentIndex);
        Assert.True(InputOn);
    }

    [Fact]
    public void A_drag_by_the_finger_tells_its_start_and_end_and_lands_on_the_next_page()
    {
        var c = Carousel(loop: false, pages: 5, start: 1);
        var told = new List<string>();
        c.SetDragAction(() => told.Add("start"), () => told.Add("end"));
        var view = c.Owner;
        // 0.7 of a page to the left, in screen pixels of the 1920-wide reference canvas.
        Host.Drag(view, new Vector2(-0.7f * Width * Host.ScreenSize.X / 1920f, 0), 12);
        // The content starts at -500 and is pulled to about -850, or 1.7 pages, so the nearest
        // rest is page 2 at -1000.
        Settle(c);
        Assert.Equal(["start", "end"], told);
        Assert.Equal(2, c.currentIndex);
        Assert.Equal(-2f * Width, X(c), 2);
    }

    [Fact]
    public void A_loop_move_of_two_pages_recycles_on_two_frames_and_leaves_input_to_whoever_holds_it()
    {
        var c = Carousel(loop: true, pages: 4, start: 0);
        m_filled.Clear();
        using (PentopSystem.This().Hold())
        {
            c.Move(2);
            Assert.True(Host.RunUntil(() => !c.IsScolling, 2f));
            Host.RunFrames(3);
            // A move that did not switch input off does not switch it on.
            Assert.False(InputOn);
        }
        // The views go from pages -1, 0, 1 to 1, 2, 3. Page 1 keeps its view, and the two new
        // pages are filled one per frame, which spreads the cost of drawing them.
        Assert.Equal([2, 3], m_filled.Select(f => f.Page));
        Assert.NotEqual(m_filled[0].Frame, m_filled[1].Frame);
        Assert.Equal((2, -2f * Width), (c.currentIndex, X(c)));
        // Loop mode keeps every view visible and runs past the last page.
        c.Move(3);
        Settle(c);
        // The index is not wrapped: 2 + 3 gives 5 with four pages, so code that looks up data by
        // currentIndex in loop mode must reduce it itself.
        Assert.Equal(5, c.currentIndex);
        Assert.All(c.contentItems, v => Assert.Equal(1f, v.CanvasGroup.Alpha));
    }

    [Fact]
    public void IsScolling_holds_from_the_start_of_a_move_to_the_frame_that_ends_it_and_moves_wait_for_init()
    {
        var root = SceneObject.CreateUI("Loose");
        var loose = root.AddComponent<EventGachaJackpotItemIconScroll>();
        // This component never had InitUIContent called, so both moves must return without
        // starting anything.
        loose.MoveNext();
        loose.Move(1);
        Assert.False(loose.IsScolling || loose.isVaild);

        var c = Carousel(loop: false, pages: 3, start: 0);
        Assert.False(c.IsScolling);
        c.MoveNext();
        var seen = new List<bool>();
        // The 25 samples outlast a move of about 20 frames, so the list holds both the moving
        // stretch and the rest after it.
        for (int i = 0; i < 25; i++)
        {
            seen.Add(c.IsScolling);
            Host.RunFrames(1);
        }
        // The index counts from zero: a move seen in 20 samples gives 19. The two checks below
        // then rule out any gap or flicker in the flag.
        var last = seen.LastIndexOf(true);
        Assert.True(last is >= 18 and <= 21, $"moving for {last + 1} frames");
        Assert.All(seen.Take(last + 1), Assert.True);
        Assert.All(seen.Skip(last + 1), Assert.False);
    }

    [Fact]
    public void A_views_icons_are_made_once_and_reused_and_marked_when_drawn_out()
    {
        var c = Carousel(loop: false, pages: 2, start: 0);
        var view = c.GetScrollContentItemByIndex(0)!;
        UiNode.Of(view.iconBase.Owner).Box("GotIcon", Place.Top, 40, 20).Hidden();
        UiNode.Of(view.iconBase.Owner).Box("ItemNum", Place.Bottom, 40, 20).Label("", 20);
        // The first prize has 1 of 1 drawn and gets the mark; the second has 1 of 3 drawn and does
        // not.
        view.SetEventGachaJackpotData([Icon(1, 1, 1, 5), Icon(2, 3, 1, 1)]);
        Assert.Equal(2, view.viewIconList.Count);
        Assert.Equal([true, false], view.viewIconList.Select(v => v.Owner.Find("GotIcon")!.ActiveSelf));
        Assert.Equal(["5", "1"], view.viewIconList.Select(v => v.Owner.Find("ItemNum")!.GetComponent<Label>()!.Text));
        var first = view.viewIconList[0];

        view.Reset();
        Assert.All(view.viewIconList, v => Assert.False(v.Owner.ActiveSelf));
        // One prize now meets two existing icons: the first is used again and the second stays in
        // the list, hidden.
        view.SetEventGachaJackpotData([Icon(3, 2, 2, 7)]);
        Assert.Equal(2, view.viewIconList.Count);
        Assert.Same(first, view.iconDataList[0].image);
        Assert.Equal([true, false], view.viewIconList.Select(v => v.Owner.ActiveSelf));
    }

    private static EventGachaPageController.JackpotIconData Icon(int drop, int total, int got, int value) =>
        new() { dropId = drop, totalDropCount = total, gotDropCount = got, itemValue = value };
}
