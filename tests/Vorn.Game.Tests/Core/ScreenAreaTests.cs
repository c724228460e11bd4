/*
 * Checks how the canvas, safe area and camera adapt to the screen's shape, along with helpers for
 * tinting, finding, deleting, pooling and shuffling. The layout tests set the host's screen size
 * and run frames so that the components can react, while the other tests call the helpers directly
 * and need no frame. The measure throughout is a 16:9 field whose full width stays visible to the
 * camera.
 */
using System.Numerics;
using Applet;
using Vorn.Engine;

namespace Vorn.Game.Tests.Core;

[Collection("Engine")]
public sealed class ScreenAreaTests : HostedTest
{
    /// <summary>
    /// The camera size is 5.4 × (16/9) ÷ (width/height). For 2400×1080 that is 5.4 × 1.778 ÷ 2.222
    /// = 4.32, and for 1440×1080 it is 7.2; the visible width, 2 × size × aspect, is 19.2 in both.
    /// The anchors of the wide case leave 67.5 pixels, a sixteenth of the height, free on each
    /// side. The match value is 1 for the screens narrower than 16:9 and 0 for the others.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0f, 1f, 0f, 5.4f)]
    [InlineData(2400, 1080, 67.5f / 2400f, 2332.5f / 2400f, 0f, 4.32f)]
    [InlineData(1440, 1080, 0f, 1f, 1f, 7.2f)]
    // a tall window sees the field's whole width, and more above and below it
    [InlineData(720, 1280, 0f, 1f, 1f, 5.4f * 1280f / 720f * 16f / 9f)]
    public void The_areas_follow_the_screen(float width, float height, float anchorMinX, float anchorMaxX, float match, float cameraSize)
    {
        Host.ScreenSize = new Vector2(width, height);
        var canvas = Canvas.CreateRoot("Canvas");
        SceneManager.ActiveScene.AddRoot(canvas);
        canvas.AddComponent<ScaleArea>();
        var safe = SceneObject.Spawn("Safe", canvas, ui: true);
        ((RectTransform)safe.Transform).Stretch();
        safe.AddComponent<SafeArea>();
        var cameraObject = SceneObject.Spawn("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        var area = cameraObject.AddComponent<CameraArea>();
        var child = SceneObject.Spawn("Board", cameraObject);
        // The components take their values from the screen size while frames run, so nothing is
        // read before this.
        Host.RunFrames(2);

        var rt = (RectTransform)safe.Transform;
        Assert.Equal(anchorMinX, rt.AnchorMin.X, 4);
        Assert.Equal(anchorMaxX, rt.AnchorMax.X, 4);
        Assert.Equal(0f, rt.AnchorMin.Y);
        Assert.Equal(1f, rt.AnchorMax.Y);
        Assert.Equal(match, canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
        Assert.Equal(cameraSize, area.cameraSize, 4);
        Assert.Equal(cameraSize, camera.OrthographicSize, 4);

        // Children follow a zoom of the camera.
        camera.OrthographicSize = cameraSize / 2;
        // The child's scale is the camera's size divided by the size fitted to the screen: 2.16 /
        // 4.32 = 0.5 in the wide case.
        Host.RunFrame();
        Assert.Equal(0.5f, child.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void A_window_resized_tall_sees_the_same_width_and_a_zoom_keeps_its_ratio()
    {
        // This is 16:9, so the fitted size is the base size, and half of it below is a zoom of
        // 0.5.
        Host.ScreenSize = new Vector2(1280, 720);
        var cameraObject = SceneObject.Spawn("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        var area = cameraObject.AddComponent<CameraArea>();
        Host.RunFrames(2);
        camera.OrthographicSize = CameraArea.BASE_SIZE / 2;
        Host.ScreenSize = new Vector2(720, 1280);
        Host.RunFrame();
        // The fitted size grows from 5.4 to about 17.07, and the zoomed camera must go from 2.7 to
        // about 8.53. Keeping 2.7 or jumping to the full size would lose the zoom.
        Assert.Equal(CameraArea.SizeFor(new Vector2(720, 1280)), area.cameraSize, 4);
        Assert.Equal(area.cameraSize / 2, camera.OrthographicSize, 4);
        // the visible width is still the 16:9 field's
        Assert.Equal(2 * CameraArea.BASE_SIZE * 16f / 9f, 2 * area.cameraSize * 720f / 1280f, 3);
    }

    [Fact]
    public void A_very_wide_screen_loses_at_most_a_sixteenth_of_its_height_on_each_side()
    {
        // The margin is 1080 / 16 = 67.5 on each side, which leaves 2400 - 135 = 2265.
        var area = SafeArea.Compute(new Vector2(2400, 1080), new Rect(0, 0, 2400, 1080));
        Assert.Equal((67.5f, 2265f), area);
        // Wider still: never narrower than 16:9.
        var ultra = SafeArea.Compute(new Vector2(4000, 1080), new Rect(0, 0, 4000, 1080))!.Value;
        // The margin depends on the height alone, so a 4000 wide screen still gives up only 135 in
        // total. In the notch case below, the device's inset of 80 replaces the margin of 67.5 and
        // is not added to it.
        Assert.Equal(4000f - 135f, ultra.Width);
        // A notch narrows the area to the device's safe area.
        Assert.Equal((80f, 2240f), SafeArea.Compute(new Vector2(2400, 1080), new Rect(80, 0, 2240, 1080)));
    }

    [Fact]
    public void Dyeing_greys_graphics_of_active_descendants_and_keeps_their_opacity()
    {
        var root = SceneObject.Spawn("Root", ui: true);
        var image = SceneObject.Spawn("Image", root, ui: true).AddComponent<UIImage>();
        image.Color = new Color(1, 0, 0, 0.5f);
        var hidden = SceneObject.Spawn("Hidden", root, ui: true);
        var hiddenImage = hidden.AddComponent<UIImage>();
        hidden.SetActive(false);

        // False sets red, green and blue to one half whatever they were, and true sets them to
        // one. The red is not remembered: only alpha 0.5 survives both calls. The image below the
        // inactive object keeps its white.
        Node.Dyeing(root.Transform, false);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), image.Color);
        Assert.Equal(Color.White, hiddenImage.Color);
        Node.Dyeing(root.Transform, true);
        Assert.Equal(new Color(1, 1, 1, 0.5f), image.Color);
    }

    [Fact]
    public void A_name_with_a_slash_resolves_only_that_path_below_the_parent()
    {
        // Builds Parent/A/B and Parent/Other/X/B, so the name B occurs twice at different depths.
        var parent = SceneObject.Spawn("Parent");
        var a = SceneObject.Spawn("A", parent);
        var deep = SceneObject.Spawn("X", SceneObject.Spawn("Other", parent));
        var b = SceneObject.Spawn("B", a);
        SceneObject.Spawn("B", deep);

        Assert.Same(b, CommonFunc.FindSceneObjectInChildrenByName("A/B", parent));
        // X exists but has no child C, and B lies below Other only by way of X. Each part of a
        // path must be a direct child of the one before, with no fallback to a search for the last
        // name.
        Assert.Null(CommonFunc.FindSceneObjectInChildrenByName("X/C", parent));
        Assert.Null(CommonFunc.FindSceneObjectInChildrenByName("Other/B", parent));
        Assert.Same(parent, CommonFunc.FindSceneObjectInChildrenByName("Parent", parent));
        // A plain name is searched at any depth and gives the B below A, the branch added first.
        // The parent itself also counts as a match, and a null parent gives null.
        Assert.Same(b, CommonFunc.FindSceneObjectInChildrenByName("B", parent));
        Assert.Null(CommonFunc.FindSceneObjectInChildrenByName("B", null));
    }

    [Fact]
    public void Deleting_children_empties_the_node_at_once()
    {
        var parent = SceneObject.Spawn("Parent");
        SceneObject.Spawn("A", parent);
        SceneObject.Spawn("B", parent);
        // No frame is run before the count, so the children must leave the parent inside the call.
        Node.DeleteChildren(parent.Transform);
        Assert.Equal(0, parent.ChildCount);
    }

    [Fact]
    public void A_pool_list_that_was_emptied_gives_nothing_and_leaves_the_output()
    {
        var hash = new Hash<string, int>();
        // Two values under one key come out in the order they went in, 1 and then 2. The third
        // removal fails and leaves the 2 in place, so callers must go by the returned flag and not
        // by the value.
        hash.Add("k", 1);
        hash.Add("k", 2);
        var value = -1;
        Assert.True(hash.TryRemoveValue("k", ref value));
        Assert.Equal(1, value);
        Assert.True(hash.TryRemoveValue("k", ref value));
        Assert.False(hash.TryRemoveValue("k", ref value));
        Assert.Equal(2, value);
        Assert.False(hash.TryRemoveValue("absent", ref value));
    }

    [Fact]
    public void A_random_sort_keeps_the_items_and_the_list()
    {
        var list = Enumerable.Range(0, 20).ToList();
        var sorted = CommonFunc.RandomSort(list);
        // The input list must keep its order, so the shuffle works on a copy. Sorting the result
        // shows that no item was lost or doubled; the shuffled order itself is not checked, since
        // chance may give any.
        Assert.Equal(Enumerable.Range(0, 20), list);
        Assert.Equal(list, sorted.Order());
    }
}
