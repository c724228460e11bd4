/*
 * Checks how a UI rectangle gets its place and size from anchors, pivot, size delta and scale, and
 * how a root canvas is fitted to the screen. The tests that lay anything out open a HeadlessHost
 * of a given screen size, build a canvas and rectangles with the Ui helpers, change settings and
 * compare the result with numbers worked out by hand. Rectangle setters are read back at once,
 * while changes to the screen, a scaler or the canvas hierarchy are read after the host has run a
 * frame. Coordinates have their origin at the bottom left with y pointing up.
 */
using System.Numerics;

namespace Vorn.Engine.Tests.UI;

/// <summary>
/// xUnit runs test classes of the same collection one after another, so tests here do not overlap
/// with others marked "Engine".
/// </summary>
[Collection("Engine")]
public sealed class RectLayoutTests
{
    /// <summary>
    /// The size is the parent's size times the anchor span, plus sizeDelta, then times the scale;
    /// the pivot lands at the anchor point plus anchoredPosition. For "top band" the span is 1 by
    /// 0, so the size is 400 + 0 by 0 + 80. Its pivot is the top edge at 690 - 10 = 680, which puts
    /// the bottom at 600. For "pivot off centre" the pivot is the top-left corner at (965, 545), so
    /// y starts at 545 - 30 = 515.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, float, Rect> Cases() => new()
    {
        // name, anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition, scale, expected world rect
        // the parent is 400 x 300 in the middle of a 1920 x 1080 canvas: x 760..1160, y 390..690
        { "bottom-left corner", new(0, 0), new(0, 0), new(0, 0), new(100, 50), new(10, 20), 1, new Rect(770, 410, 100, 50) },
        { "top-right corner", new(1, 1), new(1, 1), new(1, 1), new(100, 50), new(-10, -20), 1, new Rect(1050, 620, 100, 50) },
        { "stretched with insets", new(0, 0), new(1, 1), new(0.5f, 0.5f), new(-20, -40), new(0, 0), 1, new Rect(770, 410, 380, 260) },
        { "top band", new(0, 1), new(1, 1), new(0.5f, 1), new(0, 80), new(0, -10), 1, new Rect(760, 600, 400, 80) },
        { "middle half", new(0.25f, 0.5f), new(0.75f, 0.5f), new(0.5f, 0.5f), new(0, 60), new(0, 0), 1, new Rect(860, 510, 200, 60) },
        { "scaled about its pivot", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(50, 50), new(0, 0), 2, new Rect(910, 490, 100, 100) },
        { "pivot off centre", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 1), new(40, 30), new(5, 5), 1, new Rect(965, 515, 40, 30) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnchorsAndPivotPlaceTheRectangle(string name, Vector2 amin, Vector2 amax, Vector2 pivot, Vector2 size, Vector2 pos, float scale, Rect expected)
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var parent = Ui.Rect(canvas, "Parent", 400, 300);
        // The zero size is a placeholder: the setters below replace anchors, pivot, size and
        // position with those of the case.
        var child = Ui.Rect(parent, name, 0, 0);
        var rt = child.RectTransform!;
        rt.AnchorMin = amin;
        rt.AnchorMax = amax;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        rt.LocalScale = new Vector3(scale, scale, 1);

        // No frame runs between the setters and this read, so the world rectangle has to be
        // current without a layout pass.
        var r = Ui.WorldRect(child);
        Assert.Equal(expected.X, r.X, 3);
        Assert.Equal(expected.Y, r.Y, 3);
        Assert.Equal(expected.Width, r.Width, 3);
        Assert.Equal(expected.Height, r.Height, 3);
        // Corner 0 is the bottom left and corner 2 the top right. They are compared without a
        // tolerance, so both ways of reading the rectangle must agree exactly.
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        Assert.Equal(new Vector2(r.XMin, r.YMin), new Vector2(corners[0].X, corners[0].Y));
        Assert.Equal(new Vector2(r.XMax, r.YMax), new Vector2(corners[2].X, corners[2].Y));
    }

    [Fact]
    public void WidthAndHeightCanBeSetAloneAndOffsetsTrackTheEdges()
    {
        using var host = new HeadlessHost();
        var parent = Ui.Rect(Ui.Canvas(), "Parent", 400, 300);
        var rt = Ui.Rect(parent, "Child", 0, 0).RectTransform!;
        rt.Stretch();
        rt.Width = 100; // stretched anchors: the width is set through the size delta
        Assert.Equal(new Vector2(100, 300), rt.Size);
        // With stretched anchors the size delta is the difference from the parent's size: 100 -
        // 400 = -300 across, and 0 down because the height still fills the parent.
        Assert.Equal(new Vector2(-300, 0), rt.SizeDelta);
        rt.Height = 50;
        Assert.Equal(new Vector2(100, 50), rt.Size);

        rt.Stretch();
        // OffsetMin moves the lower-left corner from its anchor and OffsetMax the upper-right one.
        // From the parent's corner (760, 390) this gives (770, 410), and the size is 400 - 10 - 30
        // = 360 by 300 - 20 - 40 = 240.
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);
        Assert.Equal(new Rect(770, 410, 360, 240), Ui.WorldRect(rt.Owner));
    }

    [Fact]
    public void APointOnScreenConvertsIntoTheRectanglesLocalSpace()
    {
        using var host = new HeadlessHost(width: 1280, height: 720);
        var parent = Ui.Rect(Ui.Canvas(), "Parent", 400, 300, 100, 0);
        var rt = parent.RectTransform!;
        // canvas scale 2/3: the parent's centre sits at (1060, 540) x 2/3 = (706.67, 360)
        Assert.True(rt.ScreenPointToLocalPoint(new Vector2(706.6667f + 20, 360 - 10), out var local));
        // Local units are canvas units measured from the centre, so the screen offset is divided
        // by the scale: 20 / (2/3) = 30 and -10 / (2/3) = -15.
        Assert.Equal(30f, local.X, 2);
        Assert.Equal(-15f, local.Y, 2);
        Assert.True(rt.ContainsScreenPoint(new Vector2(706, 360)));
        // On screen the parent is 400 x 2/3 = 266.67 pixels wide, from x 573.33 to 840, so 200
        // lies to its left.
        Assert.False(rt.ContainsScreenPoint(new Vector2(200, 360)));
    }

    /// <summary>
    /// The scale comes from the ratios of screen to the 1920 x 1080 reference: "width" takes the
    /// width's ratio, "cover" the larger and "whole" the smaller. The canvas size is the screen
    /// divided by that scale. At 2400 x 1080 the ratios are 1.25 and 1, so "cover" gives 1920 x 864
    /// and "whole" gives 2400 x 1080.
    /// </summary>
    public static TheoryData<float, float, string, float, Vector2> ScalerCases() => new()
    {
        // screen, rule, expected scale and canvas size in reference units
        { 1280, 720, "width", 2f / 3f, new Vector2(1920, 1080) },
        { 1280, 720, "cover", 2f / 3f, new Vector2(1920, 1080) },
        { 1280, 720, "whole", 2f / 3f, new Vector2(1920, 1080) },
        { 2400, 1080, "cover", 1.25f, new Vector2(1920, 864) },
        { 1440, 1080, "cover", 1f, new Vector2(1440, 1080) },
        { 2400, 1080, "width", 1.25f, new Vector2(1920, 864) },
        { 1440, 1080, "width", 0.75f, new Vector2(1920, 1440) },
        // the whole reference fits: the longer side grows, nothing is cut
        { 2400, 1080, "whole", 1f, new Vector2(2400, 1080) },
        { 1440, 1080, "whole", 0.75f, new Vector2(1920, 1440) },
        { 1600, 600, "whole", 600f / 1080f, new Vector2(2880, 1080) },
        { 600, 1600, "whole", 600f / 1920f, new Vector2(1920, 5120) },
    };

    [Theory]
    [MemberData(nameof(ScalerCases))]
    public void TheScalerFitsTheReferenceToTheScreen(float w, float h, string rule, float scale, Vector2 canvasSize)
    {
        using var host = new HeadlessHost(width: w, height: h);
        var canvas = Ui.Canvas();
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        // The "width" rows change nothing else, so they also pin the scaler's default match to the
        // width. The settings must go in before the frame whose fit is read.
        scaler.KeepWhole = rule == "whole";
        if (rule == "cover") scaler.MatchToCover(new Vector2(w, h));
        host.RunFrame();
        Assert.Equal(scale, canvas.GetComponent<Canvas>()!.ScaleFactor, 4);
        Assert.Equal(canvasSize.X, canvas.RectTransform!.Size.X, 2);
        Assert.Equal(canvasSize.Y, canvas.RectTransform.Size.Y, 2);
        // a corner-anchored rectangle lands in the screen's corner whatever the scale
        var corner = Ui.Rect(canvas, "Corner", 100, 100);
        // With anchors and pivot all at (1, 1), the rectangle's top-right corner sits on the
        // canvas's own. Its edges then equal the screen size only if scale and canvas size fit
        // each other.
        corner.RectTransform!.AnchorMin = corner.RectTransform.AnchorMax = corner.RectTransform.Pivot = Vector2.One;
        var r = Ui.WorldRect(corner);
        Assert.Equal(w, r.XMax, 2);
        Assert.Equal(h, r.YMax, 2);
        Assert.Equal(100 * scale, r.Width, 2);
    }

    [Fact]
    public void AHalfwayMatchBlendsWidthAndHeightLogarithmically()
    {
        // The scaler stands alone here, with no host or canvas, because the scale is computed from
        // the size passed in.
        var scaler = new CanvasScaler { MatchWidthOrHeight = 0.5f, KeepWhole = false };
        // The ratios are 1.25 and 1. Halfway between their logarithms is the square root of 1.25,
        // about 1.1180, while a plain average would be 1.125; four decimals tell the two apart.
        Assert.Equal(MathF.Sqrt(1.25f), scaler.ComputeScaleFactor(new Vector2(2400, 1080)), 4);
    }

    [Fact]
    public void ACanvasFollowsAScreenResize()
    {
        using var host = new HeadlessHost(width: 1920, height: 1080);
        var canvas = Ui.Canvas();
        host.RunFrame();
        host.ScreenSize = new Vector2(960, 540);
        host.RunFrame();
        // Half the screen gives half the scale, 960 / 1920, and the size in reference units stays
        // as it was.
        Assert.Equal(0.5f, canvas.Transform.LocalScale.X, 4);
        Assert.Equal(new Vector2(1920, 1080), canvas.RectTransform!.Size);
    }

    /// <summary>
    /// Each name selects a branch of the switch in the test below; a name without a branch throws
    /// there.
    /// </summary>
    public static TheoryData<string> RefitCauses() =>
        ["match", "whole", "reference", "constant", "scaler off", "scaler removed", "scaler added", "moved by hand", "sized by hand", "anchored by hand"];

    /// <summary>A canvas at rest is fitted again as soon as anything a fit reads changes, though no screen size did.</summary>
    [Theory]
    [MemberData(nameof(RefitCauses))]
    public void ACanvasAtRestIsFittedAgainWhenItsScalerOrRectangleChanges(string cause)
    {
        using var host = new HeadlessHost(width: 2400, height: 1080);
        var canvas = Ui.Canvas();
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.KeepWhole = false;
        // Several frames bring the canvas to rest, so the refit checked later must come from the
        // change and not from the first fit.
        host.RunFrames(3);
        Assert.Equal(2400f / 1920f, canvas.Transform.LocalScale.X, 4);
        float expected;
        switch (cause)
        {
            case "match":
                // Matching the height alone gives 1080 / 1080 = 1.
                scaler.MatchWidthOrHeight = 1;
                expected = 1;
                break;
            case "whole":
                scaler.KeepWhole = true;
                expected = 1;
                break;
            case "reference":
                // Both ratios are 2 with this reference, 2400 / 1200 and 1080 / 540, so the match
                // setting plays no part.
                scaler.ReferenceResolution = new Vector2(1200, 540);
                expected = 2;
                break;
            case "constant":
                scaler.ConstantScaleFactor = 3;
                scaler.ScaleMode = CanvasScaleMode.ConstantPixelSize;
                expected = 3;
                break;
            case "scaler off":
                // Without an enabled scaler the canvas takes scale 1 and is measured in screen
                // pixels.
                scaler.Enabled = false;
                expected = 1;
                break;
            case "scaler removed":
                SceneObject.DestroyImmediate(scaler);
                expected = 1;
                break;
            case "scaler added":
            {
                // the first scaler is the one read: a second one counts once the first is gone
                var second = canvas.AddComponent<CanvasScaler>();
                second.ReferenceResolution = new Vector2(1200, 540);
                host.RunFrame();
                Assert.Equal(2400f / 1920f, canvas.Transform.LocalScale.X, 4);
                SceneObject.DestroyImmediate(scaler);
                expected = 2;
                break;
            }
            case "moved by hand":
                // Values written by hand on a root canvas do not last: the next frame's fit puts
                // the scale back to 1.25.
                canvas.Transform.LocalScale = new Vector3(7, 7, 1);
                expected = 2400f / 1920f;
                break;
            case "sized by hand":
                canvas.RectTransform!.SizeDelta = new Vector2(10, 10);
                expected = 2400f / 1920f;
                break;
            case "anchored by hand":
                canvas.RectTransform!.AnchoredPosition = new Vector2(30, 40);
                canvas.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
                expected = 2400f / 1920f;
                break;
            default:
                throw new ArgumentException(cause);
        }
        host.RunFrame();
        Assert.Equal(expected, canvas.Transform.LocalScale.X, 4);
        // Scale and size must change together: their product stays the screen's width, so at scale
        // 3 the canvas is 800 units wide.
        Assert.Equal(2400 / expected, canvas.RectTransform!.Size.X, 2);
        // The fit also writes position and pivot, which is what undoes the "anchored by hand"
        // case.
        Assert.Equal(Vector2.Zero, canvas.RectTransform.AnchoredPosition);
        Assert.Equal(Vector2.Zero, canvas.RectTransform.Pivot);
    }

    /// <summary>
    /// The first three changes turn the nested canvas into a root; the last does the reverse to a
    /// canvas that was one.
    /// </summary>
    public static TheoryData<string> RootChanges() =>
        ["canvas above switched off", "canvas above destroyed", "moved to the scene's root", "put under a canvas"];

    /// <summary>A canvas is fitted to the screen while no canvas is above it, and only then, whatever made it so.</summary>
    [Theory]
    [MemberData(nameof(RootChanges))]
    public void ACanvasIsFittedToTheScreenWhileNoCanvasIsAboveIt(string change)
    {
        using var host = new HeadlessHost(width: 2400, height: 1080);
        var outer = Ui.Canvas("Outer");
        var inner = Ui.Rect(outer, "Inner", 300, 200, 40, 30);
        inner.AddComponent<Canvas>();
        var loose = Ui.Canvas("Loose");
        host.RunFrames(2);
        // While nested, the inner canvas keeps its own size although it has a Canvas component.
        Assert.Equal(new Vector2(300, 200), inner.RectTransform!.Size);
        switch (change)
        {
            case "canvas above switched off":
                // The inner canvas stays a child of the outer object here, so a disabled canvas
                // above must not count as one.
                outer.GetComponent<Canvas>()!.Enabled = false;
                break;
            case "canvas above destroyed":
                SceneObject.DestroyImmediate(outer.GetComponent<Canvas>());
                break;
            case "moved to the scene's root":
                inner.SetParent(null);
                break;
            case "put under a canvas":
            {
                // nested now, it keeps the place and size it is given
                loose.SetParent(outer);
                var rt = loose.RectTransform!;
                // As a root the canvas had its rectangle written by the fit, so it gets new values
                // here. The frame that follows must leave them alone.
                rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
                rt.SizeDelta = new Vector2(300, 200);
                rt.AnchoredPosition = new Vector2(40, 30);
                host.RunFrame();
                Assert.Equal(new Vector2(300, 200), rt.Size);
                Assert.Equal(new Vector2(40, 30), rt.AnchoredPosition);
                // The checks after the switch are about the inner canvas becoming a root, which
                // this case does not do.
                return;
            }
            default:
                throw new ArgumentException(change);
        }
        host.RunFrame();
        // without a scaler of its own, a root canvas is the screen's size in pixels
        Assert.Equal(new Vector2(2400, 1080), inner.RectTransform.Size);
        // The inner canvas was placed at (40, 30); as a root it is moved back to the origin.
        Assert.Equal(Vector2.Zero, inner.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void SettingTheWorldPositionMovesTheAnchoredPosition()
    {
        using var host = new HeadlessHost(width: 1280, height: 720);
        var parent = Ui.Rect(Ui.Canvas(), "Parent", 400, 300, 100, 0);
        var child = Ui.Rect(parent, "Child", 50, 50).RectTransform!;
        child.Position = new Vector3(100, 200, 0); // screen pixels; the canvas is at 2/3 scale
        Assert.Equal(100f, child.Position.X, 3);
        Assert.Equal(200f, child.Position.Y, 3);
        // The move is stored in the anchored position, so the local position stays zero.
        Assert.Equal(Vector3.Zero, child.LocalPosition);
        // the parent's centre is at canvas (1060, 540): the child sits at canvas (150, 300)
        Assert.Equal(150f - 1060, child.AnchoredPosition.X, 2);
        Assert.Equal(300f - 540, child.AnchoredPosition.Y, 2);

        var root = Ui.Canvas("Second").RectTransform!;
        // A canvas at the root has no parent rectangle to measure from, yet a position set on it,
        // depth included, reads back unchanged.
        root.Position = new Vector3(0, 0, 5);
        Assert.Equal(new Vector3(0, 0, 5), root.Position);
    }
}
