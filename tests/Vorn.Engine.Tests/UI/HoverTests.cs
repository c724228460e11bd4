using System.Numerics;

namespace Vorn.Engine.Tests.UI;

/// <summary>
/// The hover under a pointer that stands still: it keeps its last ray cast only while nothing a cast reads has
/// changed, so every change under the pointer still moves the hover within the frame, as a fresh cast would.
/// </summary>
[Collection("Engine")]
public sealed class HoverTests : IDisposable
{
    private readonly HeadlessHost _host = new(width: 1280, height: 720);
    private readonly SceneObject _canvas;
    // Right of the screen's centre: inside the 200-unit plates there, outside anything half that size.
    private static readonly Vector2 Pointer = new(680, 360);

    public HoverTests()
    {
        _canvas = Ui.Canvas();
        Seen.Clear();
    }

    public void Dispose() => _host.Dispose();

    private static readonly List<string> Seen = new();

    private sealed class Hover : Behaviour, IPointerEnterHandler, IPointerExitHandler
    {
        public void OnPointerEnter(PointerEventData e) => Seen.Add("enter " + Name);
        public void OnPointerExit(PointerEventData e) => Seen.Add("exit " + Name);
    }

    /// <summary>A graphic whose hit area is its left half, or its right half once turned.</summary>
    private sealed class HalfPlate : UIImage
    {
        private bool _right;

        public bool Right
        {
            get => _right;
            set
            {
                _right = value;
                HitAreaChanged();
            }
        }

        public override bool HitsLocalPoint(Vector2 local, Rect rect) =>
            rect.Contains(local) && (local.X >= rect.Center.X) == _right;
    }

    private static UIImage Plate(SceneObject parent, string name, float w, float h, float x = 0, float y = 0)
    {
        var image = Ui.Image(parent, name, w, h, x, y);
        image.Owner.AddComponent<Hover>();
        return image;
    }

    /// <summary>The scene each case starts from: "Below" under the pointer, the others away from it or not hitting.</summary>
    private sealed class Scene
    {
        public required SceneObject Panel;
        public required UIImage Below;
        public required UIImage Off;
        public required UIImage Hidden;
        public required UIImage Ghost;
        public required Label Caption;
        public required HalfPlate Half;
    }

    private Scene Build()
    {
        var panel = Ui.Rect(_canvas, "Panel", 600, 600);
        var below = Plate(panel, "Below", 200, 200);
        var off = Plate(_canvas, "Off", 200, 200, -700, 300);
        var hidden = Plate(panel, "Hidden", 200, 200);
        hidden.Owner.SetActive(false);
        var ghost = Plate(panel, "Ghost", 200, 200);
        ghost.Enabled = false;
        // A caption left of the pointer that grows to the right with its text.
        var caption = Ui.Label(_canvas, "Caption", "ab", 10, 60, 30);
        var crt = caption.RectTransform!;
        crt.Pivot = new Vector2(0, 0.5f);
        crt.AnchoredPosition = new Vector2(-300, 0);
        caption.Owner.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        caption.Owner.AddComponent<Hover>();
        var half = Ui.Rect(_canvas, "Half", 200, 200, 400, 0).AddComponent<HalfPlate>();
        half.Owner.AddComponent<Hover>();
        return new Scene { Panel = panel, Below = below, Off = off, Hidden = hidden, Ghost = ghost, Caption = caption, Half = half };
    }

    private static readonly string[] ChangeNames =
    [
        "pointer moved", "parent moved", "parent scaled", "node moved under the pointer", "node reparented under the pointer",
        "node reparented away", "node switched on", "graphic switched on", "node made", "graphic added", "node destroyed",
        "text grew under the pointer", "ray cast target off", "group stops blocking", "group above the canvas switched on",
        "sibling order", "hit area changed", "canvas sorted above", "screen resized", "copy made",
        "moved while its parent was hidden, then shown", "ray cast target on", "graphic destroyed",
        "grandchild of a passed-by panel moved under the pointer", "parent grew, stretching its child under the pointer",
        "moved while its parent was hidden, after a cast passed it by", "nested canvas stops sorting apart",
        "mask grew from nothing", "parent turned, swinging its child under the pointer",
    ];

    /// <summary>Each change with the panel at rest, and with the panel drifting a unit up and down every frame.</summary>
    public static TheoryData<string, bool> Changes()
    {
        var data = new TheoryData<string, bool>();
        foreach (var drifting in new[] { false, true })
            foreach (var change in ChangeNames)
                data.Add(change, drifting);
        return data;
    }

    /// <summary>Moves its object a unit up, then down again, frame after frame.</summary>
    private sealed class Drift : Behaviour
    {
        private float _by = 1;

        protected internal override void Update()
        {
            RectTransform!.AnchoredPosition += new Vector2(0, _by);
            _by = -_by;
        }
    }

    /// <remarks>
    /// A drifting panel under the still pointer is cast every frame, and what lies below it is only moved with it: the
    /// cast adds the hits it met there before without walking it again, until a change below the panel.
    /// </remarks>
    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeUnderAStillPointerMovesTheHoverInThatFrame(string change, bool drifting)
    {
        var s = Build();
        if (drifting) s.Panel.AddComponent<Drift>();
        _host.PointerMove(Pointer);
        _host.RunFrames(3);
        Assert.Equal(["enter Below"], Seen);
        Seen.Clear();
        if (drifting)
        {
            var recalled = GraphicRaycaster.Recalled;
            _host.RunFrame();
            Assert.True(GraphicRaycaster.Recalled > recalled, "the drifting panel was walked again");
            Assert.Empty(Seen);
        }

        string?[] expected;
        switch (change)
        {
            case "pointer moved":
                _host.PointerMove(Pointer + new Vector2(300, 0));
                expected = ["exit Below"];
                break;
            case "parent moved":
                s.Panel.RectTransform!.AnchoredPosition = new Vector2(0, 500);
                expected = ["exit Below"];
                break;
            case "parent scaled":
                s.Panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
                expected = ["exit Below"];
                break;
            case "node moved under the pointer":
                s.Off.RectTransform!.AnchoredPosition = Vector2.Zero;
                expected = ["exit Below", "enter Off"];
                break;
            case "node reparented under the pointer":
                s.Off.Owner.SetParent(s.Panel);
                s.Off.RectTransform!.AnchoredPosition = Vector2.Zero;
                expected = ["exit Below", "enter Off"];
                break;
            case "node reparented away":
                s.Below.Owner.SetParent(s.Off.Owner);
                expected = ["exit Below"];
                break;
            case "node switched on":
                s.Hidden.Owner.SetActive(true);
                expected = ["exit Below", "enter Hidden"];
                break;
            case "graphic switched on":
                s.Ghost.Enabled = true;
                expected = ["exit Below", "enter Ghost"];
                break;
            case "node made":
            {
                // built apart, as a copy of a template is, then put in place
                var made = SceneObject.CreateUI("New");
                made.RectTransform!.SizeDelta = new Vector2(200, 200);
                made.AddComponent<UIImage>();
                made.AddComponent<Hover>();
                made.SetParent(s.Panel);
                expected = ["exit Below", "enter New"];
                break;
            }
            case "graphic added":
            {
                var bare = Ui.Rect(s.Panel, "Bare", 200, 200);
                bare.AddComponent<Hover>();
                _host.RunFrame();
                Assert.Empty(Seen);
                bare.AddComponent<UIImage>();
                expected = ["exit Below", "enter Bare"];
                break;
            }
            case "node destroyed":
                // A destroyed object hears no exit; the hover lets it go all the same.
                SceneObject.DestroyImmediate(s.Below.Owner);
                expected = [];
                break;
            case "text grew under the pointer":
                s.Caption.Text = new string('a', 60);
                expected = ["exit Below", "enter Caption"];
                break;
            case "ray cast target off":
                s.Below.RaycastTarget = false;
                expected = ["exit Below"];
                break;
            case "group stops blocking":
                s.Panel.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                expected = ["exit Below"];
                break;
            case "group above the canvas switched on":
            {
                var world = SceneObject.Spawn("World");
                var group = world.AddComponent<CanvasGroup>();
                group.BlocksRaycasts = false;
                group.Enabled = false;
                var raised = Ui.Canvas("Raised", order: 5);
                raised.SetParent(world);
                Plate(raised, "Top", 200, 200);
                _host.RunFrame();
                Assert.Equal(["exit Below", "enter Top"], Seen);
                Seen.Clear();
                group.Enabled = true;
                expected = ["exit Top", "enter Below"];
                break;
            }
            case "sibling order":
                Plate(s.Panel, "Under", 200, 200).Owner.SetAsFirstSibling();
                _host.RunFrame();
                Assert.Empty(Seen);
                s.Panel.Children.ToList().Find(c => c.Name == "Under")!.SetAsLastSibling();
                expected = ["exit Below", "enter Under"];
                break;
            case "hit area changed":
                // the left half of the plate 300 to 500 units right of the centre
                _host.PointerMove(new Vector2(640 + 350 * 1280f / 1920f, 360));
                _host.RunFrame();
                Assert.Equal(["exit Below", "enter Half"], Seen);
                Seen.Clear();
                s.Half.Right = true;
                expected = ["exit Half"];
                break;
            case "canvas sorted above":
            {
                var other = Ui.Canvas("Other", order: -1);
                Plate(other, "Behind", 300, 300);
                _host.RunFrame();
                Assert.Empty(Seen);
                other.GetComponent<Canvas>()!.SortingOrder = 3;
                expected = ["exit Below", "enter Behind"];
                break;
            }
            case "screen resized":
                // The panel's plate keeps its canvas size, so a much larger screen leaves the pointer beside it.
                _host.ScreenSize = new Vector2(1280 * 4, 720);
                expected = ["exit Below"];
                break;
            case "copy made":
            {
                // a dormant tree whose plate sits two levels down, copied as a template is
                var template = SceneObject.CreateUI("Template");
                template.RectTransform!.SizeDelta = new Vector2(200, 200);
                var inner = SceneObject.CreateUI("Inner");
                inner.RectTransform!.SizeDelta = new Vector2(200, 200);
                inner.SetParent(template);
                Plate(inner, "Copied", 200, 200);
                SceneObject.Instantiate(template, s.Panel);
                expected = ["exit Below", "enter Copied"];
                break;
            }
            case "moved while its parent was hidden, then shown":
            {
                var shelf = Ui.Rect(_canvas, "Shelf", 600, 600);
                var late = Plate(shelf, "Late", 200, 200, -700, 300);
                shelf.SetActive(false);
                _host.RunFrame();
                late.RectTransform!.AnchoredPosition = Vector2.Zero;
                late.Owner.SetActive(false);
                late.Owner.SetActive(true);
                _host.RunFrame();
                Assert.Empty(Seen);
                shelf.SetActive(true);
                expected = ["exit Below", "enter Late"];
                break;
            }
            case "ray cast target on":
            {
                var glass = Plate(s.Panel, "Glass", 200, 200);
                glass.RaycastTarget = false;
                _host.RunFrame();
                Assert.Empty(Seen);
                glass.RaycastTarget = true;
                expected = ["exit Below", "enter Glass"];
                break;
            }
            case "graphic destroyed":
            {
                var cover = Plate(s.Panel, "Cover", 200, 200);
                _host.RunFrame();
                Assert.Equal(["exit Below", "enter Cover"], Seen);
                Seen.Clear();
                SceneObject.DestroyImmediate(cover);
                expected = ["exit Cover", "enter Below"];
                break;
            }
            // The cases below start with a cast that passes their subtree by, far from the pointer, and keeps where
            // its hit targets lie; the change must still bring the hover to them.
            case "grandchild of a passed-by panel moved under the pointer":
            {
                var far = Ui.Rect(_canvas, "Far", 300, 300, -600, -200);
                var deep = Plate(Ui.Rect(far, "Inner", 300, 300), "Deep", 200, 200);
                _host.RunFrame();
                Assert.Empty(Seen);
                deep.RectTransform!.AnchoredPosition = new Vector2(600, 200);
                expected = ["exit Below", "enter Deep"];
                break;
            }
            case "parent grew, stretching its child under the pointer":
            {
                // only the frame's own rectangle changes: its child follows through its anchors
                var frame = Ui.Rect(_canvas, "Frame", 100, 100, -300, 0);
                Plate(frame, "Fill", 0, 0).RectTransform!.Stretch();
                _host.RunFrame();
                Assert.Empty(Seen);
                frame.RectTransform!.SizeDelta = new Vector2(800, 100);
                expected = ["exit Below", "enter Fill"];
                break;
            }
            case "moved while its parent was hidden, after a cast passed it by":
            {
                var shelf = Ui.Rect(_canvas, "Shelf", 600, 600);
                var late = Plate(shelf, "Late", 200, 200, -700, 300);
                _host.RunFrame();
                shelf.SetActive(false);
                _host.RunFrame();
                late.RectTransform!.AnchoredPosition = Vector2.Zero;
                _host.RunFrame();
                Assert.Empty(Seen);
                shelf.SetActive(true);
                expected = ["exit Below", "enter Late"];
                break;
            }
            case "nested canvas stops sorting apart":
            {
                // sorted apart below the screen's canvas, its plate loses to the one above it; back in the screen's
                // layer, it is drawn over it
                var nested = Ui.Rect(s.Panel, "Nested", 600, 600);
                var canvas = nested.AddComponent<Canvas>();
                nested.AddComponent<GraphicRaycaster>();
                canvas.OverrideSorting = true;
                canvas.SortingOrder = -5;
                Plate(nested, "Inside", 200, 200);
                _host.RunFrame();
                Assert.Empty(Seen);
                canvas.OverrideSorting = false;
                expected = ["exit Below", "enter Inside"];
                break;
            }
            case "mask grew from nothing":
            {
                var window = Ui.Rect(s.Panel, "Window", 0, 0);
                window.AddComponent<RectMask>();
                Plate(window, "Behind glass", 200, 200);
                _host.RunFrame();
                Assert.Empty(Seen);
                window.RectTransform!.SizeDelta = new Vector2(300, 300);
                expected = ["exit Below", "enter Behind glass"];
                break;
            }
            case "parent turned, swinging its child under the pointer":
            {
                // the pointer is 60 units right of the centre; a quarter turn brings the tip from above to there
                var arm = Ui.Rect(_canvas, "Arm", 10, 10);
                Plate(arm, "Tip", 100, 100, 0, 60);
                _host.RunFrame();
                Assert.Empty(Seen);
                arm.Transform.LocalRotation = -90;
                expected = ["exit Below", "enter Tip"];
                break;
            }
            default:
                throw new ArgumentException(change);
        }
        _host.RunFrame();
        Assert.Equal(expected, Seen);
        if (change == "node destroyed") Assert.Null(EventSystem.HoverTarget);
    }

    [Fact]
    public void APlateSeenThroughAMovingWindowIsLeftWhenTheWindowsEdgePassesThePointer()
    {
        // The plate behind the window's mask covers the pointer throughout; the window slides left under it, and once
        // its right edge passes the pointer nothing of the plate is hit there, though nothing below the slide changed.
        var slide = Ui.Rect(_canvas, "Slide", 10, 10, 40, 0);
        var window = Ui.Rect(slide, "Window", 100, 100);
        window.AddComponent<RectMask>();
        Plate(window, "Plate", 600, 600);
        _host.PointerMove(Pointer);
        _host.RunFrames(3);
        Assert.Equal(["enter Plate"], Seen);
        var recalled = GraphicRaycaster.Recalled;
        for (var x = 33; x >= -2; x -= 7)
        {
            slide.RectTransform!.AnchoredPosition = new Vector2(x, 0);
            _host.RunFrame();
            Assert.Equal(window.RectTransform!.ContainsScreenPoint(Pointer) ? "Plate" : null, EventSystem.HoverTarget?.Name);
        }
        Assert.Equal(["enter Plate", "exit Plate"], Seen);
        Assert.True(GraphicRaycaster.Recalled > recalled, "the slide was walked at every step");
    }

    public static TheoryData<string> TreeChanges() =>
    [
        "graphic added", "graphic destroyed", "ray cast target off and on", "reparented", "reparented out and back",
        "made dormant", "object destroyed", "child destroyed at the end of the frame", "copied", "copy of a dormant tree",
        "switched off",
    ];

    /// <summary>
    /// Every object's count of the hit targets below it, and of the controls and canvases, stays what a count from
    /// scratch gives, through every change of the tree; a count too low would hide a button from the pointer, or leave
    /// a moved control with the tint of its old place.
    /// </summary>
    [Theory]
    [MemberData(nameof(TreeChanges))]
    public void EveryObjectKnowsTheHitTargetsBelowIt(string change)
    {
        var s = Build();
        var shelf = Ui.Rect(_canvas, "Shelf", 100, 100);
        var art = Ui.Image(shelf, "Art", 50, 50);
        art.RaycastTarget = false;
        var box = Ui.Rect(shelf, "Box", 50, 50);
        Plate(box, "Deep", 20, 20).Owner.AddComponent<Button>();
        switch (change)
        {
            case "graphic added":
                box.AddComponent<UIImage>();
                break;
            case "graphic destroyed":
                SceneObject.DestroyImmediate(box.Children.ToList()[0].GetComponent<UIImage>());
                break;
            case "ray cast target off and on":
                s.Below.RaycastTarget = false;
                art.RaycastTarget = true;
                s.Below.RaycastTarget = false;
                break;
            case "reparented":
                box.SetParent(s.Panel);
                break;
            case "reparented out and back":
                s.Panel.SetParent(shelf);
                s.Panel.SetParent(_canvas, 0);
                break;
            case "made dormant":
                box.SetParent(null);
                box.SetParent(shelf);
                break;
            case "object destroyed":
                SceneObject.DestroyImmediate(box);
                break;
            case "child destroyed at the end of the frame":
                SceneObject.Destroy(s.Below.Owner);
                _host.RunFrame();
                break;
            case "copied":
                SceneObject.Instantiate(shelf, s.Panel);
                break;
            case "copy of a dormant tree":
            {
                var template = SceneObject.CreateUI("Template");
                Ui.Image(template, "Face", 10, 10);
                Ui.Image(template, "Shade", 10, 10).RaycastTarget = false;
                SceneObject.Instantiate(template, box);
                break;
            }
            case "switched off":
                // a count keeps what is off: switched on again, it is there to hit
                shelf.SetActive(false);
                s.Below.Enabled = false;
                break;
            default:
                throw new ArgumentException(change);
        }
        foreach (var root in _canvas.Scene!.RootList)
            Check(root);

        static (int, int) Check(SceneObject o)
        {
            var n = o.Components.Count(c => c is Graphic { RaycastTarget: true });
            var readers = o.Components.Count(c => c is Selectable or Canvas);
            foreach (var child in o.Children)
            {
                var (cn, cr) = Check(child);
                n += cn;
                readers += cr;
            }
            Assert.True(n == o.HitTargets, $"{o.Path} counts {o.HitTargets} hit targets, not {n}");
            Assert.True(readers == o.ChainReaders, $"{o.Path} counts {o.ChainReaders} controls and canvases, not {readers}");
            return (n, readers);
        }
    }

    [Fact]
    public void AWorldObjectMovingAboveACanvasMovesTheHoverThroughIt()
    {
        var world = SceneObject.Spawn("World");
        var raised = Ui.Canvas("Raised", order: 5);
        raised.SetParent(world);
        Plate(raised, "Top", 200, 200);
        _host.PointerMove(Pointer);
        _host.RunFrames(2);
        Assert.Equal(["enter Top"], Seen);
        Seen.Clear();

        // World objects do not move the change count; the matrix above the layer is compared instead.
        world.Transform.LocalPosition = new Vector3(500, 0, 0);
        _host.RunFrame();
        Assert.Equal(["exit Top"], Seen);
    }

    [Fact]
    public void AStillPointerOverAStillSceneHearsOneEnterAndNothingMore()
    {
        Build();
        var world = SceneObject.Spawn("Mover");
        _host.PointerMove(Pointer);
        for (var i = 0; i < 20; i++)
        {
            // a world object that moves every frame is nothing to the hover
            world.Transform.LocalPosition = new Vector3(i, 0, 0);
            _host.RunFrame();
        }
        Assert.Equal(["enter Below"], Seen);
        Assert.Equal("Below", EventSystem.HoverTarget?.Name);
    }

    public static TheoryData<string, long> StillPointerChanges() => new()
    {
        // art and text that no pointer hits change on every frame of a busy screen
        { "label text", 0 },
        { "label moved", 0 },
        // one change a cast can see, one cast for it, then none
        { "button moved", 1 },
        { "button switched off", 1 },
    };

    [Theory]
    [MemberData(nameof(StillPointerChanges))]
    public void AStillPointerCastsOnlyForAChangeACastCanSee(string change, long casts)
    {
        var button = Ui.Button(_canvas, "Button", 200, 200);
        var label = Ui.Label(_canvas, "Label", "0", 200, 60);
        label.RaycastTarget = false;
        label.RectTransform!.AnchoredPosition = new Vector2(40, 0);
        _host.PointerMove(Pointer);
        _host.RunFrames(3);
        Assert.Same(button.Owner, EventSystem.HoverTarget);
        var before = GraphicRaycaster.CastCount;
        for (var i = 0; i < 5; i++)
        {
            switch (change)
            {
                case "label text": label.Text = i.ToString(System.Globalization.CultureInfo.InvariantCulture); break;
                case "label moved": label.RectTransform.AnchoredPosition = new Vector2(40 + i, 0); break;
                case "button moved" when i == 0: button.RectTransform!.AnchoredPosition = new Vector2(10, 0); break;
                case "button switched off" when i == 0: button.Owner.SetActive(false); break;
            }
            _host.RunFrame();
        }
        Assert.Equal(casts, GraphicRaycaster.CastCount - before);
    }

    [Fact]
    public void AListScrollingInALayerOfItsOwnCastsThatLayerAloneWhileTheHoverFollowsItsCells()
    {
        // A list drawn and hit as a layer of its own scrolls under a still pointer, beside a header on a canvas of its
        // own and over a plate of the screen's canvas it sits in: each step casts the list's layer alone, never the
        // screen's canvas or the header's, and the hover goes from cell to cell as they pass under the pointer, the
        // cells walked only when the pointer leaves one. A change in the header is still seen at once, and so is the
        // list's layer moved off the plate below it.
        var below = Plate(_canvas, "Below", 200, 200);
        var view = Ui.VerticalScroll(_canvas, 600, 800, 4000, MovementType.Unrestricted);
        var layer = view.Owner.AddComponent<Canvas>();
        layer.OverrideSorting = true;
        layer.SortingOrder = 1;
        view.Owner.AddComponent<GraphicRaycaster>();
        var cells = Enumerable.Range(0, 20).Select(i => Plate(view.Content!.Owner, $"Cell{i}", 560, 200, 0, 1950 - 200 * i)).ToList();
        var header = Ui.Canvas("Header", order: 2);
        var banner = Plate(header, "Banner", 200, 200, -700, 300);
        _host.PointerMove(Pointer);
        _host.RunFrames(3);
        Seen.Clear();
        string? Under() => cells.FirstOrDefault(c => c.RectTransform!.ContainsScreenPoint(Pointer))?.Owner.Name;
        var entered = new List<string?> { EventSystem.HoverTarget?.Name };
        for (var i = 1; i <= 12; i++)
        {
            view.Content!.AnchoredPosition = new Vector2(0, 60 * i);
            var before = GraphicRaycaster.CastCount;
            var met = GraphicRaycaster.GraphicsMet;
            _host.RunFrame();
            Assert.True(GraphicRaycaster.CastCount - before == 1, $"step {i} cast {GraphicRaycaster.CastCount - before} layers");
            Assert.Equal(Under(), EventSystem.HoverTarget?.Name);
            // The content alone moved: while the pointer stays inside one cell, the cast goes into the content
            // alone, meets no graphic and adds the cell it met before.
            if (EventSystem.HoverTarget?.Name == entered[^1])
                Assert.True(GraphicRaycaster.GraphicsMet - met == 0, $"step {i} met {GraphicRaycaster.GraphicsMet - met} graphics in the same cell");
            if (EventSystem.HoverTarget?.Name != entered[^1]) entered.Add(EventSystem.HoverTarget?.Name);
        }
        Assert.True(entered.Count >= 4, $"the hover went only over {string.Join(", ", entered)}");
        Assert.Equal(entered.Skip(1).SelectMany(c => new[] { "exit " + entered[entered.IndexOf(c) - 1], "enter " + c }), Seen);
        Seen.Clear();
        banner.RectTransform!.AnchoredPosition = new Vector2(60, 0);
        view.Content!.AnchoredPosition = new Vector2(0, 780);
        _host.RunFrame();
        Assert.Equal("Banner", EventSystem.HoverTarget?.Name);
        Assert.Equal(["exit " + entered[^1], "enter Banner"], Seen);
        Seen.Clear();
        banner.RectTransform!.AnchoredPosition = new Vector2(-700, 300);
        view.RectTransform!.AnchoredPosition = new Vector2(1500, 0);
        _host.RunFrame();
        Assert.Same(below.Owner, EventSystem.HoverTarget);
        Assert.Equal(["exit Banner", "enter Below"], Seen);
    }

    public static TheoryData<string> ScrollingScenes() =>
    [
        "cells and gaps over a backdrop", "a plate over the list", "a second list over the first, scrolling with it",
        "targets switched as the list moves", "the list in a layer of its own", "the screen on a world object that moves too",
        "the cell under the pointer switched off, then on again first", "a cell moved in over the one under the pointer, then put back below it",
        "a badge under the pointer switched and grown", "a plate beside the list switched under the pointer",
        "a cell holding a layer of its own", "the list moved by its local position beside its anchored one",
        "the last cell slid in over the one under the pointer, then back",
    ];

    /// <summary>
    /// A list's content scrolls under a still pointer, past cells with gaps between them and badges on every other
    /// one, among things the cast also meets: a backdrop below, a plate or a second list above, hit settings changed
    /// on the way, the list in a layer of its own. Cells enter, leave and are filled anew as a recycling list does it,
    /// under the pointer, and things change beside the list. At every step the hover is on what a cast from the top
    /// of the screen hits there.
    /// </summary>
    [Theory]
    [MemberData(nameof(ScrollingScenes))]
    public void AListScrollingUnderAStillPointerHoversWhatAFreshCastHits(string scene)
    {
        // world objects move the scene's change count no more than the matrix above the screen's layer
        var rig = scene == "the screen on a world object that moves too" ? SceneObject.Spawn("Rig") : null;
        _canvas.SetParent(rig);
        // the backdrop on a floor, so that the screen's layer hits more than one graphic there
        Plate(Plate(_canvas, "Floor", 300, 300).Owner, "Backdrop", 300, 300);
        ScrollRect List(string name, float width, float cell, float pitch)
        {
            var view = Ui.VerticalScroll(_canvas, width, 800, 4000, MovementType.Unrestricted);
            view.Owner.Name = name;
            // the view's own frame takes no hits, so that what lies below shows through the gaps
            view.Owner.GetComponent<UIImage>()!.RaycastTarget = false;
            for (var i = 0; i < 24; i++)
            {
                var c = Plate(view.Content!.Owner, $"{name}{i}", width - 40, cell, 0, 1950 - pitch * i);
                if (i % 2 == 1) Plate(c.Owner, $"{name}{i} badge", 100, cell / 3, 60, 0);
            }
            return view;
        }
        var list = List("Cell", 600, 160, 200);
        if (scene == "the list in a layer of its own")
        {
            var layer = list.Owner.AddComponent<Canvas>();
            layer.OverrideSorting = true;
            layer.SortingOrder = 1;
            list.Owner.AddComponent<GraphicRaycaster>();
        }
        if (scene == "a plate over the list") Plate(_canvas, "Overlay", 200, 200);
        var beside = scene == "a plate beside the list switched under the pointer" ? Plate(_canvas, "Beside", 200, 200) : null;
        UIImage? popped = null;
        SceneObject? movedIn = null;
        if (scene == "a cell holding a layer of its own")
        {
            // the fourth cell, under the pointer a few steps in, holds a layer hit by its own ray caster
            var pop = Ui.Rect(list.Content!.Owner.Children[3], "Pop", 200, 60, 0, 0);
            var layer = pop.AddComponent<Canvas>();
            layer.OverrideSorting = true;
            layer.SortingOrder = 3;
            pop.AddComponent<GraphicRaycaster>();
            popped = Plate(pop, "Popped", 200, 60);
        }
        var second = scene == "a second list over the first, scrolling with it" ? List("Row", 300, 90, 150) : null;
        var badges = list.Content!.Owner.GetComponentsInChildren<Hover>().Where(h => h.Name.EndsWith("badge", StringComparison.Ordinal))
            .Select(h => h.GetComponent<UIImage>()!).ToList();
        // Over the plate, the pointer starts in a gap between cells, so that the cells met later outnumber those met
        // at the start; elsewhere it starts over a cell.
        var from = scene == "a plate over the list" ? -50 : 0;
        list.Content!.AnchoredPosition = new Vector2(0, from);
        // The pointer comes to rest: its last cast finds the cells' boxes that the first one kept, and meets only
        // what lies under it.
        _host.PointerMove(Pointer + new Vector2(0, 1));
        _host.RunFrames(2);
        _host.PointerMove(Pointer);
        _host.RunFrame();
        var hovered = new HashSet<string?>();
        for (var step = 1; step <= 40; step++)
        {
            // a cell put back below another stands still with the list, so that its own move is all that changed
            if (scene == "the list moved by its local position beside its anchored one")
            {
                // each moves the content as far, the one every frame, the other every other frame
                list.Content!.Transform.LocalPosition = new Vector3(0, 23 * step, 0);
                if (step % 2 == 0) list.Content.AnchoredPosition = new Vector2(0, from + 23 * step);
            }
            else if (scene != "a cell moved in over the one under the pointer, then put back below it" || step % 4 != 3)
                list.Content!.AnchoredPosition = new Vector2(0, from + 23 * step);
            second?.Content!.AnchoredPosition = new Vector2(0, 37 * step);
            rig?.Transform.LocalPosition = new Vector3(5 * step, 0, 0);
            if (scene == "targets switched as the list moves" && step % 3 == 0)
                foreach (var b in badges) b.RaycastTarget = !b.RaycastTarget;
            var under = list.Content!.Owner.Children.LastOrDefault(c => c.ActiveSelf && c.RectTransform!.ContainsScreenPoint(Pointer));
            switch (scene)
            {
                case "the cell under the pointer switched off, then on again first" when step % 3 == 1 && under != null:
                    under.SetActive(false);
                    under.SetAsLastSibling();
                    break;
                case "the cell under the pointer switched off, then on again first" when step % 3 == 2:
                    var off = list.Content!.Owner.Children[^1];
                    off.SetSiblingIndex(0);
                    off.SetActive(true);
                    break;
                case "a cell moved in over the one under the pointer, then put back below it" when step % 4 == 1 && under != null:
                    // the first cell lands almost over it, after it among the siblings
                    movedIn = list.Content!.Owner.Children[0];
                    movedIn.RectTransform!.AnchoredPosition = under.RectTransform!.AnchoredPosition + new Vector2(0, 10);
                    movedIn.SetAsLastSibling();
                    break;
                case "a cell moved in over the one under the pointer, then put back below it" when step % 4 == 2:
                    // a badge elsewhere in the list joins its cell again, so that the next cast walks into every cell
                    var badged = list.Content!.Owner.Children.First(c => c.ChildCount > 0 && c != under && c != movedIn);
                    badged.Children[0].SetParent(badged);
                    break;
                case "a cell moved in over the one under the pointer, then put back below it" when step % 4 == 3 && movedIn != null:
                    movedIn.SetAsFirstSibling();
                    break;
                case "a badge under the pointer switched and grown" when under != null && under.ChildCount > 0:
                    var badge = under.Children[0];
                    if (step % 2 == 0) badge.SetActive(!badge.ActiveSelf);
                    else badge.RectTransform!.SizeDelta = badge.RectTransform.SizeDelta.X > 100 ? new Vector2(100, 53) : new Vector2(600, 400);
                    break;
                case "the last cell slid in over the one under the pointer, then back" when under != null:
                    // a slide alone, of a cell that casts passed by: it lands on top of the one under the pointer
                    var last = list.Content!.Owner.Children[^1].RectTransform!;
                    last.AnchoredPosition = step % 2 == 1 && last.Owner != under
                        ? under.RectTransform!.AnchoredPosition + new Vector2(0, 10) : new Vector2(0, 1950 - 200 * 23);
                    break;
                case "a plate beside the list switched under the pointer":
                    beside!.Owner.SetActive(step % 2 == 0);
                    break;
                case "a cell holding a layer of its own" when step % 2 == 0:
                    popped!.Owner.SetActive(!popped.Owner.ActiveSelf);
                    break;
            }
            _host.RunFrame();
            var fresh = EventSystem.RaycastTop(Pointer);
            Assert.True(fresh == EventSystem.HoverTarget, $"step {step}: the hover is on {EventSystem.HoverTarget?.Name}, a cast hits {fresh?.Name}");
            hovered.Add(fresh?.Name);
            if (scene == "the last cell slid in over the one under the pointer, then back")
            {
                // a cast passes by the boxes its walks kept, so it is checked against where the cells stand
                var top = list.Content!.Owner.Children.LastOrDefault(c => c.RectTransform!.ContainsScreenPoint(Pointer));
                Assert.True(top == null || fresh != null && (fresh == top || fresh.IsDescendantOf(top)), $"step {step}: a cast hits {fresh?.Name} over {top?.Name}");
            }
        }
        Assert.True(hovered.Count >= (scene == "a plate over the list" ? 1 : 4), $"the hover went only over {string.Join(", ", hovered)}");
    }
}
