/*
 * Drives a ScrollRect through simulated pointer, wheel and code input, and checks where its
 * content ends up. Each test builds a view on the shared canvas, runs a frame so that it is laid
 * out, sends input through the host and reads the content's anchored position or the normalised
 * position. Vertically the normalised position is 1 at the top and 0 at the bottom, while the
 * anchored y grows from 0 as the content moves up. The distance between the ends is the content's
 * length less the viewport's.
 */
using System.Numerics;

namespace Vorn.Engine.Tests.UI;

/// <summary>
/// xUnit makes a new instance for each test and each theory row, so host, canvas and scroll state
/// do not carry over.
/// </summary>
[Collection("Engine")]
public sealed class ScrollRectTests : IDisposable
{
    // 1920 x 1080 keeps the canvas at scale 1: screen pixels are canvas units
    private readonly HeadlessHost _host = new();
    private readonly SceneObject _canvas;

    /// <summary>
    /// Field initialisers run before the constructor's body, so the host already exists when the
    /// canvas is made.
    /// </summary>
    public ScrollRectTests() => _canvas = Ui.Canvas();

    public void Dispose() => _host.Dispose();

    /// <summary>The viewport is 400 x 300 around the screen's centre: y 390..690.</summary>
    private ScrollRect Scroll(float contentHeight, MovementType movement) => Ui.VerticalScroll(_canvas, 400, 300, contentHeight, movement);

    /// <summary>
    /// The screen's centre, which lies inside the viewports built here, so a drag or wheel step
    /// sent there reaches the view.
    /// </summary>
    private static readonly Vector2 Middle = new(960, 540);

    /// <summary>
    /// Zero is the top of the content; a negative value means it has been pulled down below its
    /// upper stop.
    /// </summary>
    private static float Y(ScrollRect sr) => sr.Content!.AnchoredPosition.Y;

    [Fact]
    public void ClampedContentStopsAtBothEnds()
    {
        var sr = Scroll(1000, MovementType.Clamped);
        _host.RunFrame();
        Assert.Equal(1f, sr.VerticalNormalizedPosition, 3);

        _host.DragFrom(Middle, new Vector2(0, -200)); // pulling down at the top
        Assert.Equal(0f, Y(sr), 3);

        // The start, y 440, is still inside the viewport. The pull of 1100 is more than the 1000 -
        // 300 = 700 units there are to scroll.
        _host.DragFrom(Middle + new Vector2(0, -100), new Vector2(0, 1100), 20); // far past the bottom
        // A second of frames gives any speed left from the drag time to act, and the content must
        // still stand at its end.
        _host.RunSeconds(1);
        Assert.Equal(700f, Y(sr), 2);
        Assert.Equal(0f, sr.VerticalNormalizedPosition, 3);
    }

    public static TheoryData<string> PlacementChanges() =>
        ["content grew", "content moved", "viewport shrank", "content pivot moved", "content anchored lower", "content scaled",
            "a holder between viewport and content moved", "content moved under another holder", "a row in the content moved", "viewport moved"];

    /// <summary>The normalised position read at once after a change of the content or the viewport is the one worked out afresh.</summary>
    [Theory]
    [MemberData(nameof(PlacementChanges))]
    public void TheNormalisedPositionFollowsEachChangeOfTheContentAndTheViewportAtOnce(string change)
    {
        // Unrestricted movement leaves the content where a case puts it, even outside the scroll
        // range.
        var sr = Scroll(1000, MovementType.Unrestricted);
        var content = sr.Content!;
        var view = sr.RectTransform!;
        // the content lies in a holder the size of the viewport, and holds a row; a second holder, placed lower with
        // as many stores, stands by
        SceneObject Holder(string name, float y)
        {
            var o = SceneObject.CreateUI(name);
            o.RectTransform!.Stretch();
            // Both holders go through the same setters and differ in name and height alone.
            // Swapping one for the other therefore cannot be noticed from the number of changes
            // made to them.
            o.RectTransform.AnchoredPosition = new Vector2(0, y);
            o.SetParent(view.Owner);
            return o;
        }
        var holder = Holder("Holder", 100);
        var lower = Holder("Lower", -200);
        content.Owner.SetParent(holder);
        var row = Ui.Image(content.Owner, "Row", 100, 50);
        _host.RunFrame();
        sr.VerticalNormalizedPosition = 0.5f;
        // This read makes the view work out its bounds before the change. If it held on to them
        // afterwards, it would go on answering 0.5.
        Assert.Equal(0.5f, sr.VerticalNormalizedPosition, 3);
        // There is no default branch: a name without a case would change nothing, and the check
        // below that the value has left 0.5 would fail.
        switch (change)
        {
            case "content grew": content.SizeDelta = new Vector2(0, 1700); break;
            case "content moved": content.AnchoredPosition = new Vector2(0, 600); break;
            case "viewport shrank": view.SizeDelta = new Vector2(400, 100); break;
            case "content pivot moved": content.Pivot = new Vector2(0.5f, 0.8f); break;
            case "content anchored lower": content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 0.9f); break;
            case "content scaled": content.Transform.LocalScale = new Vector3(1, 2, 1); break;
            case "a holder between viewport and content moved": holder.RectTransform!.AnchoredPosition = new Vector2(0, 300); break;
            case "content moved under another holder": content.Owner.SetParent(lower); break;
            case "a row in the content moved": row.Owner.RectTransform!.AnchoredPosition = new Vector2(0, -300); break;
            case "viewport moved": view.AnchoredPosition += new Vector2(0, 250); break;
        }
        // a scroll view made now has never worked its bounds out
        var fresh = SceneObject.CreateUI("Fresh").AddComponent<ScrollRect>();
        // The new view shares content and viewport with the old one, so its answer serves as the
        // expected value for whichever change was made.
        fresh.Content = content;
        fresh.Viewport = view;
        var expected = fresh.VerticalNormalizedPosition;
        // what lies in the content moves nothing of the bounds, nor does the viewport taking the content with it
        if (change is "a row in the content moved" or "viewport moved") Assert.Equal(0.5f, expected, 3);
        else Assert.NotEqual(0.5f, expected, 3);
        // No frame has run since the change, so the older view must notice it during this read.
        Assert.Equal(expected, sr.VerticalNormalizedPosition, 5);
    }

    [Fact]
    public void ElasticContentStretchesLessThanTheFingerAndSpringsBack()
    {
        var sr = Scroll(1000, MovementType.Elastic);
        _host.RunFrame();
        _host.PointerDown(Middle);
        _host.RunFrame();
        for (var i = 1; i <= 10; i++)
        {
            // Each position is counted from the start, not from the last step, so the pointer ends
            // 200 pixels below it.
            _host.PointerMove(Middle - new Vector2(0, 20 * i));
            _host.RunFrame();
        }
        var pulled = Y(sr);
        // The upper bound shows that the content did follow the finger, the lower one that it
        // lagged well behind.
        Assert.InRange(pulled, -150f, -20f); // the finger moved 190 past the drag threshold

        _host.PointerUp();
        _host.RunSeconds(1);
        Assert.Equal(0f, Y(sr), 1);
    }

    [Fact]
    public void InertiaKeepsTheContentGoingAndDeceleratesAtItsRate()
    {
        // With 19700 units to scroll, the flick does not run into the end, which would cut the
        // speed short.
        var sr = Scroll(20000, MovementType.Clamped);
        sr.DecelerationRate = 0.135f;
        _host.RunFrame();
        _host.DragFrom(Middle, new Vector2(0, 150), 3);
        var released = Y(sr);
        var v0 = sr.Velocity.Y;
        Assert.True(v0 > 100, $"velocity after a flick: {v0}");
        _host.RunSeconds(1);
        Assert.True(Y(sr) > released + 50);
        // The rate is the share of the speed left after one second, so after exactly that time the
        // ratio equals the rate itself.
        Assert.Equal(0.135f, sr.Velocity.Y / v0, 2);

        sr.StopMovement();
        var stopped = Y(sr);
        _host.RunFrames(10);
        // Compared without a tolerance: after StopMovement not even a small drift is allowed.
        Assert.Equal(stopped, Y(sr));
    }

    [Fact]
    public void WithoutInertiaTheContentStopsWithTheFinger()
    {
        var sr = Scroll(5000, MovementType.Clamped);
        // The same flick as in the inertia test, so the missing glide comes from this switch.
        sr.Inertia = false;
        _host.RunFrame();
        _host.DragFrom(Middle, new Vector2(0, 150), 3);
        var released = Y(sr);
        _host.RunFrames(10);
        Assert.Equal(released, Y(sr));
    }

    [Fact]
    public void ValueChangedIsRaisedForDragsAndForPositionsSetFromCode()
    {
        var sr = Scroll(1300, MovementType.Clamped); // 1000 units of travel
        var seen = new List<Vector2>();
        sr.OnValueChanged.AddListener(seen.Add);
        _host.RunFrame();
        // The listener is in place before the first frame, so this shows that laying the view out
        // raises no event.
        Assert.Empty(seen);

        sr.VerticalNormalizedPosition = 0;
        Assert.Single(seen);
        Assert.Equal(0f, seen[0].Y, 3);
        Assert.Equal(1000f, Y(sr), 2);

        sr.VerticalNormalizedPosition = 0.25f;
        // A quarter up from the bottom leaves three quarters of the 1000 units scrolled: 750.
        Assert.Equal(750f, Y(sr), 2);
        Assert.Equal(0.25f, seen[^1].Y, 3);

        seen.Clear();
        sr.VerticalNormalizedPosition = 0.25f; // no movement, no event
        _host.RunFrame();
        Assert.Empty(seen);

        _host.DragFrom(Middle, new Vector2(0, -300), 6);
        Assert.NotEmpty(seen);
        // Pulling down brings the content back towards the top, so the normalised value rises.
        Assert.True(seen[^1].Y > 0.25f);
    }

    [Fact]
    public void TheWheelScrollsTheViewUnderThePointer()
    {
        var sr = Scroll(1000, MovementType.Clamped);
        _host.RunFrame();
        _host.Scroll(Middle, new Vector2(0, -2)); // down two steps
        Assert.Equal(2 * sr.ScrollSensitivity, Y(sr), 2);
        // Ten steps up are more than the two taken down; the surplus is clamped away at the top.
        _host.Scroll(Middle, new Vector2(0, 10));
        Assert.Equal(0f, Y(sr), 2);
    }

    [Fact]
    public void ADragThatStartsOnAButtonScrollsTheViewAndDoesNotClick()
    {
        var sr = Scroll(1000, MovementType.Clamped);
        var content = sr.Content!.Owner;
        var button = Ui.Button(content, "Cell", 380, 100);
        var brt = button.RectTransform!;
        brt.AnchorMin = brt.AnchorMax = new Vector2(0.5f, 1);
        brt.Pivot = new Vector2(0.5f, 1);
        brt.AnchoredPosition = new Vector2(0, -10);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _host.RunFrame();

        _host.Drag(button.Owner, new Vector2(0, 60), 6);
        Assert.Equal(0, clicks);
        // The content trails the 60 pixels of the pull, because part of it is spent before the
        // drag begins.
        Assert.True(Y(sr) > 40, $"content moved {Y(sr)}");

        // Without this the speed left from the drag could carry the button along while it is being
        // tapped.
        sr.StopMovement();
        _host.Tap(button.Owner);
        // The tap proves that the listener works, so the zero above really is due to the drag.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void MaskedContentCannotBeHitOutsideTheViewport()
    {
        var sr = Scroll(1000, MovementType.Clamped);
        var below = Ui.Button(sr.Content!.Owner, "Below", 380, 100);
        var rt = below.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 1);
        rt.AnchoredPosition = new Vector2(0, -500); // under the viewport's bottom edge
        var clicks = 0;
        below.OnClick.AddListener(() => clicks++);
        _host.RunFrame();
        // The button lies 500 to 600 units below the content's top, so its centre is at screen y
        // 690 - 550 = 140. That is on the screen but below the viewport's edge at 390, so the mask
        // has to stop the tap.
        _host.TapAt(Ui.WorldRect(below.Owner).Center);
        Assert.Equal(0, clicks);

        // Halfway is 350 units down, which shows the stretch from 350 to 650 and so the whole
        // button.
        sr.VerticalNormalizedPosition = 0.5f;
        _host.Tap(below.Owner);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AHorizontalViewRunsFromZeroAtTheLeftToOneAtTheRight()
    {
        var view = Ui.Image(_canvas, "Strip", 400, 100).Owner;
        view.AddComponent<RectMask>();
        var sr = view.AddComponent<ScrollRect>();
        sr.Vertical = false;
        // Without inertia the content stays where the drag leaves it, so the exact distance can be
        // checked below.
        sr.Inertia = false;
        sr.MovementType = MovementType.Clamped;
        var content = Ui.Rect(view, "Content", 1000, 100).RectTransform!;
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 0.5f);
        sr.Content = content;
        _host.RunFrame();
        Assert.Equal(0f, sr.HorizontalNormalizedPosition, 3);
        sr.HorizontalNormalizedPosition = 1;
        // The content is 1000 wide in a view of 400, so the right end is reached 600 units to the
        // left.
        Assert.Equal(-600f, content.AnchoredPosition.X, 2);
        _host.DragFrom(Middle, new Vector2(-300, 0), 6); // already at the right end: clamped
        Assert.Equal(-600f, content.AnchoredPosition.X, 2);
        _host.DragFrom(Middle, new Vector2(210, 0), 6);
        Assert.Equal(-600f + 175, content.AnchoredPosition.X, 2); // the drag starts at the first 35-pixel step

        // Vertical scrolling is off, so the y must not have moved at all.
        Assert.Equal(0f, content.AnchoredPosition.Y);
    }
}
