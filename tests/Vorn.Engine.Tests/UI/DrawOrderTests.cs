/*
 * Builds small scenes, runs frames headlessly and checks the draw commands that reach a recording
 * backend: their order, colours, clips, transforms and texts, and in places which object a tap or
 * the pointer reaches. Each test sets up canvases or world objects, calls Frame, and compares the
 * list, often through RectColors, which boils it down to one colour per drawn box. Tests of
 * drawing kept between frames run their steps through EachChangeDrawsAsACopy, which uses a fresh
 * copy of the same objects as the reference. The scene, the sorting layers and the render pipeline
 * are reached through static members, so each test gets its own host and attaches its backend
 * before the first frame.
 */
using System.Numerics;

namespace Vorn.Engine.Tests.UI;

/// <summary>
/// xUnit runs the tests of one collection one after another. That matters here because the tests
/// share static engine state such as the active scene, the sorting layers and the attached backend.
/// </summary>
[Collection("Engine")]
public sealed class DrawOrderTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly NullRenderBackend _backend = new(1920, 1080);

    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// backend is attached. The engine reset test keeps the same order when it makes a second host.
    /// </summary>
    public DrawOrderTests() => RenderPipeline.Attach(_backend);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Steps the engine once and hands back what that frame drew. Tests that hold one frame against
    /// a later one take a ToList copy first, so they do not depend on how the backend keeps its
    /// list.
    /// </summary>
    private IReadOnlyList<DrawCommand> Frame()
    {
        _host.RunFrame();
        return _backend.LastCommands;
    }

    /// <summary>
    /// A graphic without a texture arrives as Rect and one with a texture as Image, so both count;
    /// clip and text commands are dropped. The order of the commands is kept, which is what the
    /// callers compare.
    /// </summary>
    private static List<Color> RectColors(IEnumerable<DrawCommand> cmds) =>
        cmds.Where(c => c.Kind is DrawCommandKind.Rect or DrawCommandKind.Image).Select(c => c.Color).ToList();

    private static readonly Color Red = Color.FromHex("#FF0000");
    private static readonly Color Green = Color.FromHex("#00FF00");
    private static readonly Color Blue = Color.FromHex("#0000FF");
    private static readonly Color Grey = Color.FromHex("#808080");

    [Fact]
    public void CanvasesDrawBySortingOrderAndChildrenAfterParents()
    {
        // The canvas with the higher order is made first, so drawing in order of creation would
        // put Red first and fail.
        var top = Ui.Canvas("Top", order: 5);
        var bottom = Ui.Canvas("Bottom", order: 1);
        Ui.Image(top, "OnTop", 100, 100, color: Red);
        var parent = Ui.Image(bottom, "Parent", 300, 300, color: Green);
        // Child hangs below Parent and is made before Sibling. Depth first gives Green, Blue, Grey
        // for this canvas, and Red follows from the canvas of order 5.
        Ui.Image(parent.Owner, "Child", 100, 100, color: Blue);
        Ui.Image(bottom, "Sibling", 100, 100, 50, color: Grey);
        Assert.Equal([Green, Blue, Grey, Red], RectColors(Frame()));

        // ray casts follow the same order: the top canvas takes a tap where both overlap
        var under = parent.Owner.AddComponent<Button>();
        var over = top.Find("OnTop")!.AddComponent<Button>();
        var hits = new List<string>();
        under.OnClick.AddListener(() => hits.Add("under"));
        over.OnClick.AddListener(() => hits.Add("over"));
        _host.TapAt(new Vector2(960, 540));
        // OnTop and Child reach from 910 to 1010 across and Parent from 810 to 1110, so x = 840
        // lies on Parent alone and the tap goes to its button.
        _host.TapAt(new Vector2(960 - 120, 540));
        Assert.Equal(["over", "under"], hits);

        // Order 0 is below Bottom's 1, so the red canvas is now drawn first, and the tap that went
        // to "over" must go to "under".
        top.GetComponent<Canvas>()!.SortingOrder = 0;
        _host.PointerMove(new Vector2(5, 5)); // no hover tint on the buttons
        Assert.Equal([Red, Green, Blue, Grey], RectColors(Frame()));
        _host.TapAt(new Vector2(960, 540));
        // Only the last entry is read, as the list still holds the two taps from before the
        // reorder.
        Assert.Equal("under", hits[^1]);
    }

    [Fact]
    public void ANestedCanvasThatOverridesSortingIsALayerOfItsOwn()
    {
        var root = Ui.Canvas("Root", order: 0);
        var nested = Ui.Rect(root, "Nested", 400, 400);
        // Without OverrideSorting this canvas is no layer: what it holds is drawn where it stands
        // among its siblings, before "After".
        var nc = nested.AddComponent<Canvas>();
        nested.AddComponent<GraphicRaycaster>();
        Ui.Image(nested, "InNested", 100, 100, color: Red);
        Ui.Image(root, "After", 100, 100, color: Green);
        Assert.Equal([Red, Green], RectColors(Frame())); // inline, in child order

        nc.OverrideSorting = true;
        // The order counts now that sorting is overridden: 10 against the root's 0 moves the red
        // image behind "After" in the list, so it is drawn on top.
        nc.SortingOrder = 10;
        Assert.Equal([Green, Red], RectColors(Frame()));
    }

    [Fact]
    public void MasksClipTheirChildrenAndGroupsFadeThem()
    {
        var canvas = Ui.Canvas();
        var view = Ui.Image(canvas, "View", 200, 200, color: Grey);
        // The masked object draws its own graphic first, outside the clip it pushes; the clip then
        // encloses only its children.
        view.Owner.AddComponent<Mask>();
        var group = view.Owner.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var inside = Ui.Image(view.Owner, "Inside", 100, 100, color: Red with { A = 0.5f });
        // Centred 500 units right, this image spans 1435 to 1485 while the mask ends at 1060. It
        // must yield no command at all, which is why one Rect is expected between the clip
        // commands.
        Ui.Image(view.Owner, "Outside", 50, 50, 500, 0, color: Blue);
        Ui.Image(canvas, "Free", 50, 50, color: Green);

        var cmds = Frame();
        var kinds = cmds.Select(c => c.Kind).ToList();
        Assert.Equal([DrawCommandKind.Rect, DrawCommandKind.PushClip, DrawCommandKind.Rect, DrawCommandKind.PopClip, DrawCommandKind.Rect], kinds);
        // A 200 by 200 view centred on 960, 540 starts at 860, 440.
        Assert.Equal(new Rect(860, 440, 200, 200), cmds[1].Rect);
        Assert.Equal(0.25f, cmds[2].Color.A, 4); // its own half alpha times the group's
        Assert.Equal(0.5f, cmds[0].Color.A, 4);
        Assert.Equal(1f, cmds[4].Color.A, 4);

        // Hiding the mask's graphic removes the grey box alone; the child is still drawn with its
        // alpha of 0.25.
        view.Owner.GetComponent<Mask>()!.ShowMaskGraphic = false;
        Assert.Equal([Red with { A = 0.25f }, Green], RectColors(Frame()));

        // A group at alpha 0 leaves out its commands rather than sending transparent ones, so just
        // the image outside the group remains.
        group.Alpha = 0;
        Assert.Equal([Green], RectColors(Frame()));
        Assert.NotNull(inside);
    }

    [Fact]
    public void ARectMaskClipsToItsRectangleLessItsPadding()
    {
        var canvas = Ui.Canvas();
        var view = Ui.Rect(canvas, "View", 200, 100);
        // The four values are taken off left, bottom, right and top, in that order, with y running
        // upwards.
        view.AddComponent<RectMask>().Padding = new Vector4(10, 20, 30, 40);
        Ui.Image(view, "Inside", 300, 300, color: Red);
        var cmds = Frame();
        Assert.Equal([DrawCommandKind.PushClip, DrawCommandKind.Rect, DrawCommandKind.PopClip], cmds.Select(c => c.Kind));
        // The view covers 860 to 1060 by 490 to 590. Taking off 10 and 30 across leaves 870 and a
        // width of 160; taking off 20 and 40 upwards leaves 510 and a height of 40.
        Assert.Equal(new Rect(870, 510, 160, 40), cmds[0].Rect);
    }

    [Fact]
    public void ShadowsAndOutlinesDrawUnderTheGraphic()
    {
        var canvas = Ui.Canvas();
        var img = Ui.Image(canvas, "Shadowed", 100, 100, color: Red);
        var shadow = img.Owner.AddComponent<Shadow>();
        shadow.EffectColor = Color.Black;
        shadow.EffectDistance = new Vector2(4, -4);
        var cmds = Frame();
        Assert.Equal([Color.Black, Red], RectColors(cmds));
        // A command's Rect is in local units and its Transform places it, so the two corners are
        // compared after the transform. The shadow is cmds[0] because it is drawn before its
        // graphic.
        var s = Vector2.Transform(new Vector2(cmds[0].Rect.X, cmds[0].Rect.Y), cmds[0].Transform);
        var g = Vector2.Transform(new Vector2(cmds[1].Rect.X, cmds[1].Rect.Y), cmds[1].Transform);
        Assert.Equal(new Vector2(4, -4), s - g);

        // The shadow has to go first, or its black box would join the outline's in the next list.
        img.Owner.RemoveComponent(shadow);
        img.Owner.AddComponent<Outline>().EffectColor = Blue;
        // An outline draws the graphic four times in its own colour before the graphic itself, so
        // one image gives five boxes.
        Assert.Equal([Blue, Blue, Blue, Blue, Red], RectColors(Frame()));

        // a copy draws the outline it was given with the rest
        SceneObject.Instantiate(img.Owner, canvas);
        // The copy becomes the canvas's last child, so its five boxes follow the five of the
        // source.
        Assert.Equal([Blue, Blue, Blue, Blue, Red, Blue, Blue, Blue, Blue, Red], RectColors(Frame()));
    }

    [Fact]
    public void AMissingSpriteDrawsAsTheColourOfItsPathWithItsName()
    {
        var canvas = Ui.Canvas();
        var img = Ui.Image(canvas, "Icon", 10, 10);
        img.Sprite = Sprite.Placeholder("Assets/UI/Icons/coin.png");
        // The image was made 10 by 10; taking the native size of a placeholder sprite must bring
        // it to the default placeholder size on both axes.
        img.SetNativeSize();
        Assert.Equal(new Vector2(Placeholder.DefaultSize, Placeholder.DefaultSize), img.RectTransform!.Size);
        var cmds = Frame();
        Assert.Equal(Placeholder.ColorFor("Assets/UI/Icons/coin.png"), cmds[0].Color);
        // The text is the file name of the path, without its folders and extension.
        Assert.Equal(["coin"], _backend.LastTexts());
    }

    [Fact]
    public void AStillImageDrawsWhatItIsNowAfterEachChange()
    {
        // An image that stands still adds again what it drew before; after each change the next frame must show the
        // change, exactly as a copy of the panel (which keeps nothing from earlier frames) draws it.
        var canvas = Ui.Canvas();
        var panel = Ui.Rect(canvas, "Panel", 600, 300);
        var group = panel.AddComponent<CanvasGroup>();
        // The icon comes before the bar among the panel's children, so the last step, which moves
        // the bar to index 0, really swaps their drawing order.
        var icon = Ui.Image(panel, "Icon", 100, 80, -100, 0);
        icon.Sprite = Sprite.Placeholder("UI/Icons/coin.png");
        var bar = Ui.Image(panel, "Bar", 200, 20, 100, 0, color: Green);
        // 64 bytes are 4 by 4 pixels at four bytes each.
        var tex = Texture.FromPixels(4, 4, new byte[64], "t");
        // The changes add up: each step acts on the panel as the earlier ones left it. The icon's
        // alpha of 0.5 is still in force when the group goes to 0.4, for example, and the fill
        // acts on the sprite set just before it.
        var steps = new (string What, Action Change)[]
        {
            ("the parent moved", () => panel.RectTransform!.AnchoredPosition = new Vector2(30, -40)),
            ("a colour", () => bar.Color = Red),
            ("an alpha", () => icon.Alpha = 0.5f),
            ("the group's alpha", () => group.Alpha = 0.4f),
            ("a size", () => icon.RectTransform!.SizeDelta = new Vector2(160, 120)),
            ("another missing sprite", () => icon.Sprite = Sprite.Placeholder("UI/Icons/gem.png")),
            ("a sprite found", () => bar.Sprite = Sprite.Create(tex)),
            ("a fill", () =>
            {
                bar.Type = ImageType.Filled;
                bar.FillAmount = 0.25f;
            }),
            ("a material", () => bar.Material = new Material("monotone")),
            ("switched off", () => icon.Owner.SetActive(false)),
            ("switched on again", () => icon.Owner.SetActive(true)),
            ("siblings reordered", () => bar.Owner.SetSiblingIndex(0)),
        };
        // The copy goes under the same canvas as the panel and after it, so its commands come last
        // in the frame, where the helper looks for them.
        EachChangeDrawsAsACopy(steps, () => SceneObject.Instantiate(panel, canvas));
    }

    [Fact]
    public void AStillWorldSpriteDrawsWhatItIsNowAfterEachChange()
    {
        // A world sprite that stands still adds again what it drew before; after each change the next frame must
        // show it, exactly as a copy of the sprite's tree draws it.
        var camObj = SceneObject.Spawn("Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = 5.4f;
        // The camera stays outside this tree, so copying Top for the comparison does not bring a
        // second camera into the scene.
        var top = SceneObject.Spawn("Top");
        var holder = SceneObject.Spawn("Holder", top);
        var side = SceneObject.Spawn("Side", top);
        // By the time the sprite moves here, Holder stands at (1, 2). The different place of Side
        // makes the change of parent visible in the frame.
        side.Transform.LocalPosition = new Vector3(0, -2, 0);
        var sr = SceneObject.Spawn("Sprite", holder).AddComponent<SpriteRenderer>();
        sr.Sprite = Sprite.Placeholder("Units/fairy.png");
        var tex = Texture.FromPixels(4, 4, new byte[64], "t");
        // The steps cover the sprite, the parents above it, the screen and the camera, as each of
        // them alters where or how the sprite is drawn. They build on each other and must stay in
        // order.
        var steps = new (string What, Action Change)[]
        {
            ("the parent moved", () => holder.Transform.LocalPosition = new Vector3(1, 2, 0)),
            ("the object above the parent moved", () => top.Transform.LocalPosition = new Vector3(-1, 0, 0)),
            ("moved to another parent", () => sr.Owner.SetParent(side)),
            ("hidden", () => sr.Owner.SetActive(false)),
            ("shown again", () => sr.Owner.SetActive(true)),
            ("the screen resized", () => _host.ScreenSize = new Vector2(1280, 1024)),
            ("the sprite turned", () => sr.Transform.LocalRotation = 20),
            ("a colour", () => sr.Color = Red),
            ("flipped", () => sr.FlipX = true),
            ("its art found", () => sr.Sprite = Sprite.Create(tex)),
            ("a material", () => sr.Material = new Material("monotone")),
            ("the camera moved", () => camObj.Transform.LocalPosition = new Vector3(-1, 0, 0)),
            ("the camera zoomed", () => cam.OrthographicSize = 3),
        };
        // A sprite that only moved adds its kept drawing moved: the frames compare by what they place on the screen.
        EachChangeDrawsAsACopy(steps, () =>
        {
            var copy = SceneObject.Instantiate(top);
            // The copy is made without a parent and is added as a root of the active scene, as Top
            // is, so that it is drawn in the next frame.
            SceneManager.ActiveScene.AddRoot(copy);
            return copy;
        }, placed: true);
    }

    [Fact]
    public void AWorldBuiltAgainAfterAnEngineResetDrawsAsTheFirstTime()
    {
        // A local function, because the same world is built once before the reset and once after
        // it.
        void Build()
        {
            SceneObject.Spawn("Camera").AddComponent<Camera>().OrthographicSize = 5.4f;
            var holder = SceneObject.Spawn("Holder");
            holder.Transform.LocalPosition = new Vector3(1, 1, 0);
            var sr = SceneObject.Spawn("Sprite", holder).AddComponent<SpriteRenderer>();
            sr.Sprite = Sprite.Placeholder("Units/fairy.png");
            sr.SortingOrder = 2;
            var model = SceneObject.Spawn("Unit", holder).AddComponent<SkeletalModel>();
            model.Data = new SkeletonData { Name = "u", SpritePath = "Units/1001/01/GameUnit" };
            model.Size = new Vector2(1.6f, 2.4f);
        }
        // Texts by what they show: the placeholders lay theirs out anew after a reset; and their boxes by the path
        // they stand for, as a reset makes the placeholder pictures anew.
        List<(DrawCommand, string?, Vector2?)> Drawn() =>
            Frame().Select(c => (c with { Text = null, Texture = c.Texture is { IsPlaceholder: true } ? null : c.Texture },
                c.Text?.Text ?? c.Texture?.MissingPath, c.Text?.Size)).ToList();
        Build();
        var first = Drawn();
        // A second frame of the unchanged world must match the first, which shows that the
        // comparison holds before the reset comes into it.
        Assert.Equal(first, Drawn());
        // Making a second host resets the engine while _host is still alive. Frame goes on
        // stepping _host, and the empty frame below shows that nothing of the first world is left.
        using (new HeadlessHost())
        {
            // The same backend is attached again after the reset, so that Frame reads the commands
            // of the new world from it.
            RenderPipeline.Attach(_backend);
            Assert.Empty(Frame());
            Build();
            Assert.Equal(first, Drawn());
        }
    }

    /// <summary>
    /// After each change the next frame must differ from the one before and end as a copy made then (which keeps
    /// nothing from earlier frames and draws last) draws: command for command, or, <paramref name="placed"/>, by the
    /// geometry the commands place.
    /// </summary>
    private void EachChangeDrawsAsACopy((string What, Action Change)[] steps, Func<SceneObject> makeCopy, bool placed = false)
    {
        bool Same(List<DrawCommand> a, IEnumerable<DrawCommand> b, out string why)
        {
            // SequenceEqual gives no reason for a mismatch, so the out value starts empty and only
            // the geometry comparison fills it.
            why = "";
            return placed ? PlacedGeometry.Same(a, b, out why) : a.SequenceEqual(b);
        }
        var before = Frame().ToList();
        // Guards the starting point: with nothing changed, two frames in a row must be equal
        // before any step is judged.
        Assert.Equal(before, Frame());
        foreach (var (what, change) in steps)
        {
            change();
            var drawn = Frame().ToList();
            // Catches a step without a visible effect, which would otherwise pass even if the old
            // drawing were simply repeated.
            Assert.False(Same(before, drawn, out _), $"nothing changed after {what}");
            // Made only after the frame under test was recorded, so the copy cannot influence what
            // the kept drawing showed.
            var copy = makeCopy();
            var withCopy = Frame().ToList();
            // The copy must be gone before the next step, or its commands would mix into the next
            // frame. Both lists are copies already, so destroying it does not alter them.
            SceneObject.DestroyImmediate(copy);
            // The frame with the copy holds the source's commands first, so skipping as many as
            // the source drew leaves the copy's. When the object is switched off, both sides are
            // empty and count as the same.
            Assert.True(Same(drawn, withCopy.Skip(drawn.Count), out var why), $"after {what} the kept drawing is not what a copy draws: {why}");
            // The next step is held against the frame without the copy.
            before = drawn;
        }
    }

    [Fact]
    public void ImagesCarryTheirFillAndSlicingToTheDrawList()
    {
        var canvas = Ui.Canvas();
        var tex = Texture.FromPixels(4, 4, new byte[64], "t");
        var img = Ui.Image(canvas, "Gauge", 200, 20);
        img.Sprite = Sprite.Create(tex);
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillAmount = 0.3f;
        img.Color = Red with { A = 0.5f };
        // Single also checks that a filled image stays one command: the fill travels in its style
        // and is not cut into pieces here.
        var cmd = Frame().Single();
        Assert.Equal(DrawCommandKind.Image, cmd.Kind);
        Assert.Equal(ImageType.Filled, cmd.Style.Type);
        Assert.Equal(FillMethod.Radial360, cmd.Style.FillMethod);
        Assert.Equal(0.3f, cmd.Style.FillAmount);
        Assert.Equal(0.5f, cmd.Color.A);

        // The raw image is added after the gauge, so its command is the last one in the next
        // frame.
        var raw = Ui.Rect(canvas, "Raw", 64, 64).AddComponent<RawImage>();
        raw.Texture = tex;
        // The right half of the texture: from 0.5 across, half as wide, full height.
        raw.UvRect = new Rect(0.5f, 0, 0.5f, 1);
        Assert.Equal(new Rect(0.5f, 0, 0.5f, 1), Frame()[^1].Uv);
    }

    [Fact]
    public void LabelsDrawTheirTextAndLongListsCullWhatIsOffScreen()
    {
        var canvas = Ui.Canvas();
        var label = Ui.Label(canvas, "Title", "<color=#FF0000>第1章</color> Start", 400, 60);
        // Run for its effect on the backend, whose last texts are read next. The colour tags must
        // not show up in them.
        Frame();
        Assert.Equal(["第1章 Start"], _backend.LastTexts());
        // The label is 400 wide, so at 5000 right of the centre it starts at 5760, far beyond the
        // 1920-pixel screen, and must give no command.
        label.RectTransform!.AnchoredPosition = new Vector2(5000, 0);
        Assert.Empty(Frame());
    }

    [Fact]
    public void WorldSpritesDrawUnderOverlayCanvasesAndAmongCameraCanvasesBySortingOrder()
    {
        var camObj = new SceneObject("Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = 5.4f;
        SceneManager.ActiveScene.AddRoot(camObj);
        var tex = Texture.FromPixels(100, 100, new byte[100 * 100 * 4], "unit");
        SpriteRenderer Sprite(string name, int order, Color c)
        {
            var o = new SceneObject(name);
            var sr = o.AddComponent<SpriteRenderer>();
            // The full name is needed because the local function Sprite hides the type of the same
            // name.
            sr.Sprite = Vorn.Engine.Sprite.Create(tex);
            sr.SortingOrder = order;
            sr.Color = c;
            SceneManager.ActiveScene.AddRoot(o);
            return sr;
        }
        Sprite("Back", 5, Green);
        Sprite("Front", 20, Blue);
        // The lowest order of all, and still drawn last: an overlay canvas comes after the world
        // whatever its number.
        var overlay = Ui.Canvas("Overlay", order: -100);
        Ui.Image(overlay, "Hud", 10, 10, color: Grey);
        var cameraCanvas = Ui.Canvas("Board", order: 10);
        // In Camera mode the canvas sorts among the sprites, so its 10 falls between their 5 and
        // 20.
        cameraCanvas.GetComponent<Canvas>()!.RenderMode = CanvasRenderMode.Camera;
        Ui.Image(cameraCanvas, "Plate", 10, 10, color: Red);

        Assert.Equal([Green, Red, Blue, Grey], RectColors(Frame()));
    }

    [Fact]
    public void TheDrawOrderFollowsEachChangeOfTheItemsFromOneFrameToTheNext()
    {
        // The order is kept while nothing that sorts changes; each change must show in the very next frame.
        var camObj = new SceneObject("Camera");
        camObj.AddComponent<Camera>().OrthographicSize = 5.4f;
        SceneManager.ActiveScene.AddRoot(camObj);
        var tex = Texture.FromPixels(10, 10, new byte[10 * 10 * 4], "plate");
        SpriteRenderer Sprite(Color c, int order)
        {
            var sr = SceneObject.Spawn("Sprite").AddComponent<SpriteRenderer>();
            sr.Sprite = Vorn.Engine.Sprite.Create(tex);
            sr.Color = c;
            sr.SortingOrder = order;
            return sr;
        }
        var green = Sprite(Green, 1);
        var blue = Sprite(Blue, 2);
        // Set by steps further down and used by later ones, so these steps cannot be reordered or
        // run alone.
        SpriteRenderer? grey = null, yellow = null;
        var (Yellow, Cyan, Magenta) = (Color.FromHex("#FFFF00"), Color.FromHex("#00FFFF"), Color.FromHex("#FF00FF"));
        var board = Ui.Canvas("Board", order: 3);
        board.GetComponent<Canvas>()!.RenderMode = CanvasRenderMode.Camera;
        Ui.Image(board, "Plate", 10, 10, color: Red);
        Assert.Equal([Green, Blue, Red], RectColors(Frame()));
        // The second frame has no change before it and must repeat the order.
        Assert.Equal([Green, Blue, Red], RectColors(Frame()));

        // Each expected list assumes every step above it. From the step that makes the board an
        // overlay canvas, Red stays last whatever the sprites do.
        var steps = new (string What, Action Change, Color[] Drawn)[]
        {
            ("a sorting order", () => green.SortingOrder = 5, [Blue, Red, Green]),
            ("an item switched off", () => blue.Owner.SetActive(false), [Red, Green]),
            ("an item switched on again, last among equals", () =>
            {
                // Green has order 5 too, so the tie is settled by joining: blue, switched on
                // later, comes after it.
                blue.SortingOrder = 5;
                blue.Owner.SetActive(true);
            }, [Red, Green, Blue]),
            ("a canvas's sorting order", () => board.GetComponent<Canvas>()!.SortingOrder = 6, [Green, Blue, Red]),
            ("and back", () => board.GetComponent<Canvas>()!.SortingOrder = 3, [Red, Green, Blue]),
            ("a canvas taken out of the world", () => board.GetComponent<Canvas>()!.RenderMode = CanvasRenderMode.Overlay, [Green, Blue, Red]),
            ("a sorting layer", () =>
            {
                // A layer at -1 lies below the default one, so blue is drawn first although its
                // order of 5 equals green's.
                SortingLayers.Define("Back", -1);
                blue.SortingLayer = "Back";
            }, [Blue, Green, Red]),
            ("a layer moved", () => SortingLayers.Define("Back", 1), [Green, Blue, Red]),
            ("a layer defined", () => SortingLayers.Define("Under", -2), [Green, Blue, Red]),
            ("a sorting layer set alone", () => blue.SortingLayer = "Under", [Blue, Green, Red]),
            ("a new item", () => grey = Sprite(Grey, 0), [Blue, Grey, Green, Red]),
            ("an item destroyed", () => SceneObject.DestroyImmediate(green.Owner), [Blue, Grey, Red]),
            // Items joining and leaving are put in their places in the kept order, or taken out of it.
            ("two items joining, one among equals and one under them", () =>
            {
                // Yellow ties with grey at 0 and joins after it, while cyan at -3 goes below both.
                yellow = Sprite(Yellow, 0);
                Sprite(Cyan, -3);
            }, [Blue, Cyan, Grey, Yellow, Red]),
            ("one leaving as another joins", () =>
            {
                // One item leaves and one joins within a frame, so the number of items stays the
                // same and cannot reveal the change.
                grey!.Owner.SetActive(false);
                Sprite(Magenta, 0);
            }, [Blue, Cyan, Yellow, Magenta, Red]),
            ("the one that left back, last among its equals", () => grey!.Owner.SetActive(true), [Blue, Cyan, Yellow, Magenta, Grey, Red]),
            ("an item joining a sorting layer", () => Sprite(Green, 9).SortingLayer = "Under", [Blue, Green, Cyan, Yellow, Magenta, Grey, Red]),
            ("a sorting order set as an item joins", () =>
            {
                // Yellow drops from 0 to -5 as a new grey joins at -4, which puts both before cyan
                // at -3.
                yellow!.SortingOrder = -5;
                Sprite(Grey, -4);
            }, [Blue, Green, Yellow, Grey, Cyan, Magenta, Grey, Red]),
            ("a crowd joining at once", () =>
            {
                // Twelve at order 1 go above the other sprites of the default layer, whose orders
                // are 0 or less, and stay below the overlay canvas.
                for (var i = 0; i < 12; i++) Sprite(Green, 1);
            }, [Blue, Green, Yellow, Grey, Cyan, Magenta, Grey, .. Enumerable.Repeat(Green, 12), Red]),
        };
        foreach (var (what, change, drawn) in steps)
        {
            change();
            Assert.True(drawn.SequenceEqual(RectColors(Frame())), $"after {what}");
        }
    }

    [Fact]
    public void ACanvasSwitchedUnderAPointerThatHitsItIsDrawnAndHitAsItIsNow()
    {
        // The pointer's cast ranks the canvases it hits before the frame is drawn: the draw must still sort the
        // canvases as they are in that frame, not as they were at the last draw.
        var low = Ui.Canvas("Low", order: 1);
        Ui.Image(low, "Red", 400, 400, color: Red);
        var high = Ui.Canvas("High", order: 2);
        Ui.Image(high, "Blue", 400, 400, color: Blue);
        // Both plates cover this point, so the hovered one is the one drawn last in every step
        // below.
        _host.PointerMove(new Vector2(960, 540));
        Assert.Equal([Red, Blue], RectColors(Frame()));
        Assert.Equal("Blue", EventSystem.HoverTarget?.Name);

        var steps = new (string What, Action Change, Color[] Drawn, string Hovered)[]
        {
            ("the top canvas switched off", () => high.SetActive(false), [Red], "Red"),
            ("switched on again", () => high.SetActive(true), [Red, Blue], "Blue"),
            ("its canvas alone switched off", () => high.GetComponent<Canvas>()!.Enabled = false, [Red], "Red"),
            ("switched on again", () => high.GetComponent<Canvas>()!.Enabled = true, [Red, Blue], "Blue"),
            ("sorted below", () => high.GetComponent<Canvas>()!.SortingOrder = 0, [Blue, Red], "Red"),
            ("moved into the other, drawn there after what it holds", () => high.SetParent(low), [Red, Blue], "Blue"),
            ("moved out again", () => high.SetParent(null), [Blue, Red], "Red"),
        };
        foreach (var (what, change, drawn, hovered) in steps)
        {
            change();
            Assert.True(drawn.SequenceEqual(RectColors(Frame())), $"drawn after {what}");
            // Hover and drawing are checked for the same frame: the change has to reach both
            // without an extra frame between.
            Assert.True(hovered == EventSystem.HoverTarget?.Name, $"hovered after {what}: {EventSystem.HoverTarget?.Name}");
        }
    }

    [Fact]
    public void NamedSortingLayersOrderWorldObjectsBeforeTheirSortingOrders()
    {
        SortingLayers.Define("BG", -10);
        SortingLayers.Define("Unit", 10);
        SortingLayers.Define("Effect", 20);
        var camObj = new SceneObject("Camera");
        camObj.AddComponent<Camera>().OrthographicSize = 5.4f;
        SceneManager.ActiveScene.AddRoot(camObj);
        var tex = Texture.FromPixels(100, 100, new byte[100 * 100 * 4], "bg");
        var bg = SceneObject.Spawn("Background").AddComponent<SpriteRenderer>();
        bg.Sprite = Sprite.Create(tex);
        bg.Color = Green;
        bg.SortingLayer = "BG";
        bg.SortingOrder = 500; // a high order does not lift it out of its layer
        var unit = SceneObject.Spawn("Unit").AddComponent<SkeletalModel>();
        unit.Data = new SkeletonData { Name = "u", SpritePath = "Units/1001/01/GameUnit" };
        unit.Transform.LocalPosition = new Vector3(1, -2, 0);
        unit.Size = new Vector2(2, 3);
        unit.SortingLayer = "Unit";
        unit.SortingOrder = 20;
        var fx = SceneObject.Spawn("Burst").AddComponent<ParticleEmitter>();
        // One particle, no further emission and no speed, so it stays where it was born; equal
        // start and end colours keep it plain red.
        fx.Burst = 1;
        fx.Rate = 0;
        fx.Speed = 0;
        fx.StartColor = fx.EndColor = Red;
        fx.SortingLayer = "Effect";
        // Order -50 is below every other object here, yet the Effect layer at 20 still puts the
        // particle on top.
        fx.SortingOrder = -50;
        fx.Play();
        var front = SceneObject.Spawn("Front").AddComponent<SpriteRenderer>();
        front.Sprite = Sprite.Create(tex);
        front.Color = Blue;
        front.SortingLayer = "Unit";
        front.SortingOrder = 30;

        var cmds = Frame();
        var unitColor = Placeholder.ColorFor("Units/1001/01/GameUnit");
        // A missing model may draw more than its box, so only the four known colours are kept,
        // each where it first appears.
        Assert.Equal([Green, unitColor, Blue, Red], RectColors(cmds).Where(c => c == Green || c == unitColor || c == Blue || c == Red).Distinct());

        // models draw through the camera: 100 pixels a world unit at 1080 pixels for 10.8 units
        var body = cmds.First(c => c.Color == unitColor && c.Kind == DrawCommandKind.Rect);
        Assert.Equal(new Vector2(960 + 100, 540 - 200), body.Transform.Translation);

        // From 20 to -20 takes the layer below BG at -10, so red becomes the first box.
        SortingLayers.Define("Effect", -20); // moving a layer moves everything in it
        Assert.Equal(Red, RectColors(Frame())[0]);
    }

    [Fact]
    public void AMissingWorldSpriteSeenThroughTheCameraWritesItsNameAtAReadableScreenSize()
    {
        var camObj = new SceneObject("Camera");
        camObj.AddComponent<Camera>().OrthographicSize = 5.4f; // 100 pixels a world unit
        SceneManager.ActiveScene.AddRoot(camObj);
        var label = SceneObject.Spawn("Miss").AddComponent<SpriteRenderer>();
        label.Sprite = Sprite.Placeholder("MISS");
        // Stretched only across, so the box is three times as wide as high, and a name that took
        // on the same scale would be distorted.
        label.Owner.Transform.LocalScale = new Vector3(3, 1, 1);

        var cmds = Frame();
        var box = cmds.Single(c => c.Kind == DrawCommandKind.Rect);
        // Measured after the transform, in screen pixels: 64 high, and 3 times 64, or 192, wide.
        var screenBox = DrawList.Bounds(box.Rect, box.Transform);
        Assert.Equal(192, screenBox.Width, 1);
        Assert.Equal(64, screenBox.Height, 1);
        var text = cmds.Single(c => c.Kind == DrawCommandKind.Text);
        var textBox = DrawList.Bounds(new Rect(0, 0, text.Text!.Width, text.Text.Height), text.Transform);
        Assert.InRange(textBox.Height, 6, 40); // in screen pixels, inside the 64-pixel box
        Assert.InRange(textBox.Width, 1, 192);
        Assert.Equal(["MISS"], _backend.LastTexts());
    }

    [Fact]
    public void AnUndefinedSortingLayerDrawsInTheDefaultLayerWithOneWarning()
    {
        SortingLayers.Define("Top", 5);
        Ui.Canvas("Hud", order: 0);
        var camObj = new SceneObject("Camera");
        camObj.AddComponent<Camera>();
        SceneManager.ActiveScene.AddRoot(camObj);
        var tex = Texture.FromPixels(10, 10, new byte[400]);
        SpriteRenderer Sprite(string layer, int order, Color c)
        {
            var sr = SceneObject.Spawn(layer).AddComponent<SpriteRenderer>();
            sr.Sprite = Vorn.Engine.Sprite.Create(tex);
            sr.SortingLayer = layer;
            sr.SortingOrder = order;
            sr.Color = c;
            return sr;
        }
        Sprite("Top", 0, Blue);
        Sprite("Misspelt", 1, Red);
        // Made last but drawn first: the misspelt layer falls back to this one, where order 1 goes
        // above order 0, and Top at 5 covers both.
        Sprite(SortingLayers.Default, 0, Green);
        Assert.Equal([Green, Red, Blue], RectColors(Frame()));
        // A further frame with the same unknown layer, so that a warning given on every frame
        // would be counted twice below.
        Frame();
        Assert.Single(Log.Captured, e => e.Level == LogLevel.Warning && e.Message.Contains("Misspelt"));
    }

    [Fact]
    public void TheCameraConvertsBetweenWorldViewportAndScreen()
    {
        var camObj = new SceneObject("Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = 5;
        camObj.Transform.LocalPosition = new Vector3(2, 1, -10);
        SceneManager.ActiveScene.AddRoot(camObj);
        Assert.Same(cam, Camera.Main);

        // The orthographic size is half the height seen, so 5 units up correspond to 5 * 1920 /
        // 1080, about 8.89, to the side.
        var halfWidth = 5 * 1920f / 1080f;
        Assert.Equal(new Vector3(960, 540, 0), cam.WorldToScreenPoint(new Vector3(2, 1, 0)));
        // Half a view right of and above the camera at (2, 1) is the top right corner, as screen y
        // runs upwards here.
        var corner = cam.WorldToScreenPoint(new Vector3(2 + halfWidth, 6, 0));
        Assert.Equal(1920f, corner.X, 2);
        Assert.Equal(1080f, corner.Y, 2);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), cam.WorldToViewportPoint(new Vector3(2, 1, 0)));
        var back = cam.ScreenToWorldPoint(new Vector3(0, 0, 0));
        Assert.Equal(2 - halfWidth, back.X, 3);
        // Screen point 0, 0 is the bottom left corner: 1 - 5 = -4.
        Assert.Equal(-4f, back.Y, 3);
        Assert.True(Vector3.Distance(new Vector3(1, 1, 0), cam.ViewportToWorldPoint(cam.WorldToViewportPoint(new Vector3(1, 1, 0)))) < 1e-4f);

        // the headless host can tap a world sprite through the camera
        var unit = new SceneObject("Unit");
        // A quarter of the view's width right of the camera, so 960 + 480 = 1440 on the screen at
        // the camera's own height.
        unit.Transform.LocalPosition = new Vector3(2 + halfWidth / 2, 1, 0);
        unit.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(Texture.FromPixels(10, 10, new byte[400]));
        SceneManager.ActiveScene.AddRoot(unit);
        Assert.Equal(new Vector2(1440, 540), ScreenPoints.CenterOf(unit));
    }
}
