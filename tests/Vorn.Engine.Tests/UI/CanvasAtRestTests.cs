using System.Numerics;

namespace Vorn.Engine.Tests.UI;

[Collection("Engine")]
public sealed class CanvasAtRestTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly NullRenderBackend _backend = new(1920, 1080);

    public CanvasAtRestTests() => RenderPipeline.Attach(_backend);

    public void Dispose() => _host.Dispose();

    /// <summary>A drawn command with its text as it was laid out then (a label may lay a layout out again later).</summary>
    private sealed record Drawn(DrawCommand Command, LaidGlyph[] Glyphs, TextLine[] Lines, TextRun[] Runs, Vector2 TextSize, string? Missing)
    {
        public bool SameAs(Drawn o) =>
            Command.Equals(o.Command) && Glyphs.SequenceEqual(o.Glyphs) && Lines.SequenceEqual(o.Lines) && Runs.SequenceEqual(o.Runs)
            && TextSize == o.TextSize && Missing == o.Missing;
    }

    // Texts are compared by what they lay out, since a copy of a label lays its text out anew; placeholder boxes by
    // the path they stand for, since an engine reset makes the placeholder pictures anew.
    // What shows nothing (drawn out of view under a clip) counts as absent.
    private List<Drawn> Frame()
    {
        _host.RunFrame();
        return WhatShows.Of(_backend.LastCommands, new Rect(0, 0, 1920, 1080)).Select(c => new Drawn(c with { Text = null, Texture = c.Texture is { IsPlaceholder: true } ? null : c.Texture },
            c.Text?.Glyphs.ToArray() ?? [], c.Text?.Lines.ToArray() ?? [], c.Text?.Runs.ToArray() ?? [], c.Text?.Size ?? default,
            c.Texture?.MissingPath)).ToList();
    }

    private static bool SameDrawing(IReadOnlyList<Drawn> a, IReadOnlyList<Drawn> b) =>
        a.Count == b.Count && a.Zip(b).All(p => p.First.SameAs(p.Second));

    private static readonly Color Red = Color.FromHex("#FF0000");
    private static readonly Color Green = Color.FromHex("#00FF00");
    private static readonly Color Blue = Color.FromHex("#0000FF");
    private static readonly Texture RawTexture = Texture.FromPixels(2, 2, new byte[16], "raw");
    private static readonly Sprite Art = Sprite.Create(Texture.FromPixels(2, 2, new byte[16], "art"));

    /// <summary>A graphic drawing a stripe as wide as a plain field, which only a clip sets (by reflection).</summary>
    private sealed class Stripe : Graphic
    {
        public float Width = 10;

        protected internal override void Draw(DrawList list, Matrix3x2 transform, Rect rect, Color tint) =>
            list.AddRect(new Rect(rect.X, rect.Y, Width, rect.Height), tint, transform);
    }

    /// <summary>
    /// The screen under test: a plain object holding a root canvas (so that what lies above a layer can move), and in
    /// it a faded panel with a missing picture, a bar, a raw image, an outlined label, a masked view, a stripe driven
    /// by a clip, and a nested canvas drawn as a layer of its own inside a group.
    /// </summary>
    private sealed class Hud
    {
        public readonly SceneObject Holder = new("Holder");
        public readonly CanvasGroup HolderGroup;
        public readonly SceneObject Panel;
        public readonly SceneObject Side;
        public readonly CanvasGroup Group;
        public readonly UIImage Icon;
        public readonly UIImage Bar;
        public readonly RawImage Raw;
        public readonly Label Label;
        public readonly Outline Outline;
        public readonly UIImage View;
        public readonly Mask Mask;
        public readonly RectMask Clip;
        public readonly Stripe Stripe;
        public readonly ClipPlayer Player;
        public readonly CanvasGroup PopupGroup;
        public readonly Canvas Popup;
        public readonly UIImage PopupBack;

        public Hud()
        {
            HolderGroup = Holder.AddComponent<CanvasGroup>();
            SceneManager.ActiveScene.AddRoot(Holder);
            var canvas = Canvas.CreateRoot("Hud");
            canvas.SetParent(Holder);
            Panel = Ui.Rect(canvas, "Panel", 900, 500);
            Group = Panel.AddComponent<CanvasGroup>();
            Group.Alpha = 0.8f;
            Icon = Ui.Image(Panel, "Icon", 100, 80, -300, 100);
            Icon.Sprite = Sprite.Placeholder("UI/Icons/coin.png");
            Bar = Ui.Image(Panel, "Bar", 200, 20, 0, 100, Green);
            Bar.Owner.AddComponent<Button>();
            Raw = Ui.Rect(Panel, "Raw", 64, 64, 200, 100).AddComponent<RawImage>();
            Raw.Texture = RawTexture;
            Label = Ui.Label(Panel, "Label", "<color=#FF0000>第1章</color> the long road home", 300, 60, 30);
            Label.Color = Blue with { A = 0.5f };
            Outline = Label.Owner.AddComponent<Outline>();
            View = Ui.Image(Panel, "View", 200, 100, -200, -150, Red);
            Mask = View.Owner.AddComponent<Mask>();
            Ui.Image(View.Owner, "Inside", 300, 60, color: Blue);
            var clipped = Ui.Rect(Panel, "Clipped", 200, 100, 200, -150);
            Clip = clipped.AddComponent<RectMask>();
            Ui.Image(clipped, "Inside", 300, 60, color: Green);
            Stripe = Ui.Rect(Panel, "Stripe", 100, 30, 0, -220).AddComponent<Stripe>();
            Player = Stripe.Owner.AddComponent<ClipPlayer>();
            Player.Clock = AnimationClock.Manual;
            Player.AddClip(new AnimationClip("grow").AddField("", typeof(Stripe), nameof(Stripe.Width),
                new ClipKey(0, new Vector4(10, 0, 0, 0)), new ClipKey(1, new Vector4(90, 0, 0, 0))));
            var around = Ui.Rect(canvas, "Around", 400, 300, -600, 0);
            PopupGroup = around.AddComponent<CanvasGroup>();
            var popup = Ui.Rect(around, "Popup", 300, 200);
            Popup = popup.AddComponent<Canvas>();
            Popup.OverrideSorting = true;
            Popup.SortingOrder = 5;
            PopupBack = Ui.Image(popup, "Back", 300, 200, color: Blue);
            Side = Ui.Image(canvas, "Side", 300, 300, 600, 0, Red).Owner;
        }
    }

    [Fact]
    public void ACanvasAtRestDrawsWhatItIsNowAfterEachChange()
    {
        // A canvas whose graphics stand still adds again what it drew before. After each change the next frame must
        // show the change, exactly as a copy of the whole screen (which keeps nothing from earlier frames) draws it.
        var hud = new Hud();
        var texture = Texture.FromPixels(4, 4, new byte[64], "found");
        var steps = new (string What, Action Change)[]
        {
            ("an image's colour", () => hud.Bar.Color = Red),
            ("an alpha", () => hud.Icon.Alpha = 0.5f),
            ("a control's state tint", () => hud.Bar.Owner.GetComponent<Button>()!.Interactable = false),
            ("a sprite found", () => hud.Bar.Sprite = Sprite.Create(texture)),
            ("another missing sprite", () => hud.Icon.Sprite = Sprite.Placeholder("UI/Icons/gem.png")),
            ("a fill", () =>
            {
                hud.Bar.Type = ImageType.Filled;
                hud.Bar.FillAmount = 0.25f;
            }),
            ("a kept aspect", () => hud.Bar.PreserveAspect = true),
            ("a material", () => hud.Bar.Material = new Material("monotone")),
            ("a raw image's texture", () => hud.Raw.Texture = texture),
            ("a raw image's part", () => hud.Raw.UvRect = new Rect(0, 0, 0.5f, 0.5f)),
            ("a text", () => hud.Label.Text = "<color=#FF0000>第2章</color> the road goes ever on and on"),
            ("a label's colour", () => hud.Label.Color = Green),
            ("a font size", () => hud.Label.FontSize = 24),
            ("an alignment", () => hud.Label.Alignment = TextAlignment.MiddleRight),
            ("line spacing", () => hud.Label.LineSpacing = 1.5f),
            ("lines running over", () => hud.Label.VerticalOverflow = VerticalOverflow.Overflow),
            ("no wrapping", () => hud.Label.HorizontalOverflow = HorizontalOverflow.Overflow),
            ("wrapping again", () => hud.Label.HorizontalOverflow = HorizontalOverflow.Wrap),
            ("rich text off", () => hud.Label.RichText = false),
            ("best fit", () =>
            {
                hud.Label.MinSize = 8;
                hud.Label.MaxSize = 60;
                hud.Label.BestFit = true;
            }),
            ("a smaller best fit", () => hud.Label.MaxSize = 12),
            ("the label measured at other widths", () =>
            {
                // its layouts are laid out again in place, and the canvas may hold one of them
                hud.Label.GetPreferredHeight(50);
                hud.Label.GetPreferredHeight(70);
            }),
            ("an outline's colour", () => hud.Outline.EffectColor = Red),
            ("an outline's distance", () => hud.Outline.EffectDistance = new Vector2(3, -3)),
            ("an outline without the text's alpha", () => hud.Outline.UseGraphicAlpha = false),
            ("an outline switched off", () => hud.Outline.Enabled = false),
            ("a shadow added", () => hud.Icon.Owner.AddComponent<Shadow>()),
            ("a graphic switched off", () => hud.Bar.Enabled = false),
            ("a graphic switched on again", () => hud.Bar.Enabled = true),
            ("the group's alpha", () => hud.Group.Alpha = 0.4f),
            ("a group above the canvas", () => hud.HolderGroup.Alpha = 0.5f),
            ("a group ignoring those above", () => hud.Group.IgnoreParentGroups = true),
            ("a group above a nested layer", () => hud.PopupGroup.Alpha = 0.3f),
            ("a mask's graphic hidden", () => hud.Mask.ShowMaskGraphic = false),
            ("a mask's padding", () => hud.Clip.Padding = new Vector4(10, 10, 50, 10)),
            ("a clip setting a field", () =>
            {
                hud.Player.Play("grow");
                hud.Player.Step(0.5f);
            }),
            ("the panel moved", () => hud.Panel.RectTransform!.AnchoredPosition = new Vector2(30, -40)),
            ("a size", () => hud.Icon.RectTransform!.SizeDelta = new Vector2(160, 120)),
            ("a turn", () => hud.Icon.RectTransform!.LocalRotation = 30),
            ("a scale", () => hud.Panel.RectTransform!.LocalScale = new Vector3(0.5f, 0.5f, 1)),
            ("the object above the canvas moved", () => hud.Holder.Transform.LocalPosition = new Vector3(100, 50, 0)),
            ("a masked child moved out of its mask", () => hud.View.Owner.Find("Inside")!.RectTransform!.AnchoredPosition = new Vector2(0, 400)),
            ("a masked child moved back in", () => hud.View.Owner.Find("Inside")!.RectTransform!.AnchoredPosition = new Vector2(0, 20)),
            ("a panel moved off the screen", () => hud.Panel.RectTransform!.AnchoredPosition = new Vector2(3000, -40)),
            ("a panel off the screen changed", () => hud.Bar.Color = Blue),
            ("a panel moved back on the screen", () => hud.Panel.RectTransform!.AnchoredPosition = new Vector2(30, -40)),
            ("a parent made wider, its child off the screen", () =>
            {
                // the child's box was worked out in the old rectangle: anchored to the right, it moves in
                var side = hud.Side.RectTransform!;
                var child = Ui.Image(hud.Side, "Anchored", 40, 40, 0, 0, Green).Owner.RectTransform!;
                child.AnchorMin = child.AnchorMax = new Vector2(1, 0.5f);
                child.AnchoredPosition = new Vector2(1000, 0);
                Frame();
                side.SizeDelta = new Vector2(1300, 300);
            }),
            ("a parent given a negative width", () => hud.Side.RectTransform!.SizeDelta = new Vector2(-500, 300)),
            ("a child switched off", () => hud.Icon.Owner.SetActive(false)),
            ("a child switched on again", () => hud.Icon.Owner.SetActive(true)),
            ("siblings reordered", () => hud.Bar.Owner.SetSiblingIndex(0)),
            ("a child reparented", () => hud.Raw.Owner.SetParent(hud.Side)),
            ("a child taken out of the canvas", () => hud.Raw.Owner.SetParent(hud.Holder)),
            ("a new child", () => SceneObject.Instantiate(hud.Bar.Owner, hud.Side)),
            ("a child destroyed at once", () => SceneObject.DestroyImmediate(hud.View.Owner)),
            ("a child destroyed at the end of the frame", () =>
            {
                SceneObject.Destroy(hud.Side.Find("Bar"));
                _host.RunFrame();
            }),
            ("a nested layer drawn inline", () => hud.Popup.OverrideSorting = false),
            ("a nested layer of its own again", () => hud.Popup.OverrideSorting = true),
            ("a nested layer's graphic", () => hud.PopupBack.Color = Green),
            ("a nested layer's child moved off the screen", () => hud.PopupBack.RectTransform!.AnchoredPosition = new Vector2(0, 3000)),
            ("a nested layer's child moved back", () => hud.PopupBack.RectTransform!.AnchoredPosition = Vector2.Zero),
            ("a nested canvas switched off", () => hud.Popup.Enabled = false),
            ("a nested canvas switched on again", () => hud.Popup.Enabled = true),
            ("a nested layer's graphic and the layer drawn inline in one frame", () =>
            {
                hud.PopupBack.Color = Red;
                hud.Popup.OverrideSorting = false;
            }),
            ("a nested layer's graphic and the layer its own again in one frame", () =>
            {
                hud.PopupBack.Color = Blue;
                hud.Popup.OverrideSorting = true;
            }),
            ("a nested canvas destroyed", () => SceneObject.DestroyImmediate(hud.Popup)),
            ("the screen resized", () => _host.ScreenSize = new Vector2(1280, 1024)),
        };
        var before = Frame();
        Assert.True(SameDrawing(before, Frame()), "a frame at rest drew otherwise");
        foreach (var (what, change) in steps)
        {
            change();
            var drawn = Frame();
            // changes that show nowhere: the drawing stays as it was
            if (what is "the label measured at other widths" or "a panel off the screen changed")
                Assert.True(SameDrawing(before, drawn), $"{what} changed the drawing");
            else
                Assert.False(SameDrawing(before, drawn), $"nothing changed after {what}");
            Assert.True(SameDrawing(drawn, Frame()), $"the frame after {what} drew otherwise");
            // the copy drawn alone, then the screen itself again, so that the next change meets it at rest
            hud.Holder.SetActive(false);
            var copy = SceneObject.Instantiate(hud.Holder);
            copy.SetActive(true);
            SceneManager.ActiveScene.AddRoot(copy);
            Assert.True(SameDrawing(drawn, Frame()), $"after {what} the kept drawing is not what a copy draws");
            SceneObject.DestroyImmediate(copy);
            hud.Holder.SetActive(true);
            Assert.True(SameDrawing(drawn, Frame()), $"after {what} the screen drew otherwise once on again");
            Assert.True(SameDrawing(drawn, Frame()), $"after {what} the screen drew otherwise at rest again");
            before = drawn;
        }
    }

    [Fact]
    public void ACanvasChangingFrameAfterFrameDrawsEachChangeAndThenStandsStill()
    {
        // A layer keeps what it drew through three changes running, so the frame at rest after them adds it without a
        // walk; past that it stops keeping its drawing until a frame passes without a change, and walks once at rest
        // to keep it again. Every frame must still show the bar as it is then. (A layer that keeps no log of its
        // subtrees walks for a colour, a size or a switch; only a switch counts as a change.)
        var canvas = Ui.Canvas("Panel");
        var bar = Ui.Image(canvas, "Bar", 200, 20, color: Green);
        Ui.Label(canvas, "Caption", "第1章", 300, 60);
        var steps = new (string What, Action? Change, Color? Bar, float Width, int Walks)[]
        {
            ("a first colour", () => bar.Color = Red, Red, 200, 1),
            ("a second colour the frame after", () => bar.Color = Blue, Blue, 200, 1),
            ("a third", () => bar.Color = Green, Green, 200, 1),
            ("a frame at rest", null, Green, 200, 0),
            ("another at rest", null, Green, 200, 0),
            ("a size", () => bar.RectTransform!.SizeDelta = new Vector2(300, 40), Green, 300, 1),
            ("at rest again", null, Green, 300, 0),
            ("a colour and a size the frame after", () =>
            {
                bar.Color = Red;
                bar.RectTransform!.SizeDelta = new Vector2(100, 40);
            }, Red, 100, 1),
            ("at rest at last", null, Red, 100, 0),
            ("still", null, Red, 100, 0),
            ("the bar hidden", () => bar.Owner.SetActive(false), null, 100, 1),
            ("shown again the frame after", () => bar.Owner.SetActive(true), Red, 100, 1),
            ("at rest after two changes running", null, Red, 100, 0),
            ("hidden", () => bar.Owner.SetActive(false), null, 100, 1),
            ("shown", () => bar.Owner.SetActive(true), Red, 100, 1),
            ("hidden a third frame running", () => bar.Owner.SetActive(false), null, 100, 1),
            ("at rest after three", null, null, 100, 0),
            ("shown", () => bar.Owner.SetActive(true), Red, 100, 1),
            ("hidden", () => bar.Owner.SetActive(false), null, 100, 1),
            ("shown", () => bar.Owner.SetActive(true), Red, 100, 1),
            ("hidden a fourth frame running", () => bar.Owner.SetActive(false), null, 100, 1),
            ("at rest after four", null, null, 100, 1),
            ("at rest once more", null, null, 100, 0),
            ("shown at last", () => bar.Owner.SetActive(true), Red, 100, 1),
            ("and at rest", null, Red, 100, 0),
        };
        Frame();
        foreach (var (what, change, colour, width, walks) in steps)
        {
            change?.Invoke();
            var layers = DrawCounts.LayerWalks;
            var rects = Frame().Where(d => d.Command.Kind == DrawCommandKind.Rect).Select(d => d.Command).ToList();
            Assert.True(DrawCounts.LayerWalks - layers == walks, $"after {what} the layer walked {DrawCounts.LayerWalks - layers} times, not {walks}");
            if (colour == null)
            {
                Assert.True(rects.Count == 0, $"after {what} the hidden bar is drawn");
                continue;
            }
            var drawn = Assert.Single(rects);
            Assert.True(drawn.Color == colour && drawn.Rect.Width == width, $"after {what} the bar is {drawn.Color}, {drawn.Rect.Width} wide");
        }
        var last = Frame();
        var copy = SceneObject.Instantiate(canvas);
        SceneManager.ActiveScene.AddRoot(copy);
        Assert.True(SameDrawing(last, Frame()[last.Count..]), "at rest the drawing is not what a copy draws");
    }

    [Fact]
    public void ACanvasOfPanelsChangingOneAtATimeDrawsWhatAWalkAfreshDraws()
    {
        // One of two panels changes on a screen at rest, whose drawing is kept and whose panels' boxes are known (a
        // panel off the screen is passed by); each frame must draw what a walk of the whole screen afresh draws.
        var canvas = Ui.Canvas("Panels");
        canvas.GetComponent<Canvas>()!.KeepsStillSubtrees = true;
        SceneObject Panel(string name, float x)
        {
            var panel = Ui.Image(canvas, name, 300, 400, x, 0, Blue).Owner;
            Ui.Label(panel, "Title", name, 280, 60);
            var row = Ui.Rect(panel, "Row", 280, 100, 0, -50);
            Ui.Image(row, "Icon", 80, 80, -90, 0, Red);
            Ui.Label(row, "Count", "12", 100, 60);
            var view = Ui.Image(panel, "View", 280, 100, 0, -150, Green);
            view.Owner.AddComponent<RectMask>();
            Ui.Image(view.Owner, "Inside", 200, 60, 0, 0, Red);
            return panel;
        }
        var left = Panel("Left", -400);
        var right = Panel("Right", 400);
        var group = right.AddComponent<CanvasGroup>();
        Label Count(SceneObject panel) => panel.Find("Row/Count")!.GetComponent<Label>()!;
        var steps = new (string What, Action Change)[]
        {
            ("a text deep in one panel", () => Count(left).Text = "13"),
            ("a text deep in the other", () => Count(right).Text = "99"),
            ("one panel moved", () => left.RectTransform!.AnchoredPosition = new Vector2(-420, 30)),
            ("a row moved inside the other", () => right.Find("Row")!.RectTransform!.AnchoredPosition = new Vector2(10, -40)),
            ("the other panel's group faded", () => group.Alpha = 0.5f),
            ("an image switched off in one panel", () => left.Find("Row/Icon")!.SetActive(false)),
            ("and on again", () => left.Find("Row/Icon")!.SetActive(true)),
            ("a masked image moved half out of its mask", () => right.Find("View/Inside")!.RectTransform!.AnchoredPosition = new Vector2(0, 70)),
            ("a mask's padding", () => right.Find("View")!.GetComponent<RectMask>()!.Padding = new Vector4(20, 0, 20, 0)),
            ("a panel moved off the screen", () => left.RectTransform!.AnchoredPosition = new Vector2(-3000, 0)),
            ("its text changed off the screen and the panel brought back", () =>
            {
                Count(left).Text = "7";
                left.RectTransform!.AnchoredPosition = new Vector2(-400, 0);
            }),
            ("the canvas's screen resized", () => _host.ScreenSize = new Vector2(1280, 720)),
            ("a panel's graphic recoloured", () => right.GetComponent<UIImage>()!.Color = Red),
        };
        foreach (var (what, change) in steps)
        {
            // at rest: the canvas's drawing is kept again
            Frame();
            Frame();
            change();
            var drawn = Frame();
            Assert.True(SameDrawing(drawn, Frame()), $"the frame after {what} drew otherwise");
            DrawChanges.All();
            Assert.True(SameDrawing(drawn, Frame()), $"after {what} the kept drawing is not what a walk afresh draws");
        }
    }

    /// <summary>A graphic that counts how often a walk drew it.</summary>
    private sealed class Counted : Graphic
    {
        public int Draws;

        protected internal override void Draw(DrawList list, Matrix3x2 transform, Rect rect, Color tint)
        {
            Draws++;
            list.AddRect(rect, tint, transform);
        }
    }

    /// <summary>A graphic that draws nothing while it is clear: drawn again, it may take more commands or fewer than before.</summary>
    private sealed class Blink : Graphic
    {
        protected internal override void Draw(DrawList list, Matrix3x2 transform, Rect rect, Color tint)
        {
            if (tint.A > 0) list.AddRect(rect, tint, transform);
        }
    }

    // A moved drawing is placed by adding the offset to what it drew, a walk afresh by multiplying the matrices again:
    // the two may part in the last bits of a place.
    private static bool SamePlaces(IReadOnlyList<Drawn> a, IReadOnlyList<Drawn> b) =>
        a.Count == b.Count && a.Zip(b).All(p =>
        {
            var (x, y) = (p.First.Command, p.Second.Command);
            return MathF.Abs(x.Transform.M31 - y.Transform.M31) < 1e-3f && MathF.Abs(x.Transform.M32 - y.Transform.M32) < 1e-3f
                && p.First.SameAs(p.Second with { Command = y with { Transform = x.Transform } });
        });

    [Fact]
    public void SlidesThatAddUpOrEndOnTheScreensEdgeAreMendedAsAWalkCullsThem()
    {
        // A panel sliding inside one that slides in the same frame moves by both moves, one sliding inside a panel
        // whose drawing the last walk added again whole, or passed by off the screen, moves alone, and a graphic whose moved box ends on the screen's
        // edge (or a hair inside it) is culled as a walk culls it: the chip's right edge is at 980 plus the two panels'
        // places, the screen's left edge at 0.
        var canvas = Ui.Canvas("Hud");
        canvas.GetComponent<Canvas>()!.KeepsStillSubtrees = true;
        var plate = Ui.Image(canvas, "Outer", 400, 200, 0, 0, Blue);
        var outer = plate.Owner;
        var inner = Ui.Rect(outer, "Inner", 200, 100, 0, 0);
        Ui.Image(inner, "Chip", 40, 40, 0, 0, Red);
        Ui.Image(inner, "Plate", 100, 20, 0, 40, Green);
        var side = Ui.Rect(canvas, "Side", 100, 100, 0, 400);
        Ui.Image(side, "Mark", 50, 50, 0, 0, Green);
        // a panel waiting off the screen from the first, with one inside it
        var mid = Ui.Rect(Ui.Rect(canvas, "Far", 200, 100, 2000, 0), "Mid", 100, 50, 0, 0);
        Ui.Image(mid, "Dot", 20, 20, 0, 0, Blue);
        void By(SceneObject o, float x) => o.RectTransform!.AnchoredPosition += new Vector2(x, 0);
        bool ChipShows(List<Drawn> d) => d.Any(c => c.Command.Color == Red && c.Command.Rect.Width == 40);
        var steps = new (string What, Action Change, int Mends, bool Shows)[]
        {
            // the second walk passes the panel off the screen by, logging nothing inside it
            ("a panel slid inside one passed by off the screen", () =>
            {
                side.RectTransform!.SizeDelta = new Vector2(105, 100);
                Frame();
                By(mid, 30);
            }, 1, true),
            ("a panel slid out of one passed by into view", () =>
            {
                side.RectTransform!.SizeDelta = new Vector2(115, 100);
                Frame();
                By(mid, -2000);
            }, 1, true),
            // the second walk adds the outer panel's kept drawing again whole, logging nothing inside it
            ("the inner panel slid after walks that added the outer one again whole", () =>
            {
                side.RectTransform!.SizeDelta = new Vector2(110, 100);
                Frame();
                side.RectTransform.SizeDelta = new Vector2(120, 100);
                Frame();
                By(inner, 30);
                Frame();
                plate.Color = Red;
            }, 2, true),
            ("the outer panel parked off the screen, and the inner one slid in it after a walk", () =>
            {
                By(outer, 2000);
                Frame();
                side.RectTransform!.SizeDelta = new Vector2(130, 100);
                Frame();
                By(inner, 30);
            }, 2, false),
            ("the inner one slid back into view out of the parked one", () => By(inner, -2000), 1, true),
            ("both slid, the chip leaving the screen by their sum alone", () =>
            {
                By(outer, -600);
                By(inner, -500);
            }, 1, false),
            ("both slid back, the chip coming into view by their sum", () =>
            {
                By(inner, 300);
                By(outer, 300);
            }, 1, true),
            ("the chip slid onto the screen's edge", () => By(inner, -540), 1, false),
            ("a hair inside it", () => By(inner, 0.25f), 1, true),
            ("onto the edge again by both moves", () =>
            {
                By(outer, -0.125f);
                By(inner, -0.125f);
            }, 1, false),
            ("a hair inside it by the outer one", () => By(outer, 0.0625f), 1, true),
        };
        Frame();
        Frame();
        foreach (var (what, change, mends, shows) in steps)
        {
            var mended = DrawCounts.LayersMended;
            change();
            var drawn = Frame();
            Assert.True(DrawCounts.LayersMended - mended == mends, $"{what}: mended {DrawCounts.LayersMended - mended} frames, not {mends}");
            Assert.True(ChipShows(drawn) == shows, $"{what}: the chip {(shows ? "does not show" : "shows")}");
            DrawChanges.All();
            Assert.True(SamePlaces(drawn, Frame()), $"after {what} the mended drawing is not what a walk afresh draws");
            Frame();
        }
    }

    [Fact]
    public void AGroupFadedOnAStillLayerIsDrawnAgainAloneInItsPlaceUnlessItMovesOrSomethingSwitchesBesideIt()
    {
        // A bubble (a plate, a line, a graphic that draws nothing while clear and a group of its own) fades between two
        // graphics on a layer that keeps its subtrees' drawings: the layer takes out what it drew of the bubble and
        // draws the bubble alone again in its place, fewer commands or more, rather than walk; a fade beside a move or
        // a switch, or under a clip, walks. Each frame draws what a walk afresh draws, and so does a walk that follows.
        var canvas = Ui.Canvas("Hud");
        canvas.GetComponent<Canvas>()!.KeepsStillSubtrees = true;
        Ui.Image(canvas, "Before", 200, 100, -500, 0, Green);
        var bubble = Ui.Image(canvas, "Bubble", 400, 200, 0, 0, Blue).Owner;
        var fade = bubble.AddComponent<CanvasGroup>();
        var line = Ui.Label(bubble, "Line", "Onward", 300, 60);
        Ui.Rect(bubble, "Blink", 50, 50, 150, 60).AddComponent<Blink>().Color = Red;
        var inner = Ui.Rect(bubble, "Inner", 200, 50, 0, -60);
        var innerFade = inner.AddComponent<CanvasGroup>();
        Ui.Image(inner, "Dot", 20, 20, color: Red);
        var after = Ui.Image(canvas, "After", 200, 100, 500, 0, Green);
        var clipped = Ui.Rect(canvas, "Clipped", 300, 200, 0, -300);
        clipped.AddComponent<RectMask>();
        var clippedFade = Ui.Image(clipped, "Faded", 100, 100, color: Red).Owner.AddComponent<CanvasGroup>();
        var steps = new (string What, Action Change, int Mends)[]
        {
            ("the bubble half faded", () => fade.Alpha = 0.5f, 1),
            ("faded out", () => fade.Alpha = 0, 1),
            ("faded in from nothing", () => fade.Alpha = 0.75f, 1),
            ("the group inside it and the bubble in one frame", () =>
            {
                innerFade.Alpha = 0.5f;
                fade.Alpha = 1;
            }, 1),
            ("the group inside it alone", () => innerFade.Alpha = 0.25f, 1),
            ("faded as its line is recoloured", () =>
            {
                line.Color = Red;
                fade.Alpha = 0.6f;
            }, 1),
            ("faded as the graphic after it is recoloured", () =>
            {
                after.Color = Blue;
                fade.Alpha = 0.4f;
            }, 1),
            ("faded, then walked for a reorder beside it", () =>
            {
                fade.Alpha = 0.9f;
                Frame();
                after.Owner.SetSiblingIndex(0);
            }, 1),
            ("faded as it moves", () =>
            {
                fade.Alpha = 0.7f;
                bubble.RectTransform!.AnchoredPosition += new Vector2(10, 0);
            }, 0),
            ("faded as the graphic after it is switched off", () =>
            {
                fade.Alpha = 0.8f;
                after.Owner.SetActive(false);
            }, 0),
            ("faded as it is switched on again", () =>
            {
                after.Owner.SetActive(true);
                fade.Alpha = 0.3f;
            }, 0),
            ("a group under a clip faded", () => clippedFade.Alpha = 0.5f, 0),
        };
        foreach (var (what, change, mends) in steps)
        {
            // at rest: the layer keeps its drawing again
            var before = Frame();
            Frame();
            var mended = DrawCounts.LayersMended;
            change();
            var drawn = Frame();
            Assert.True(DrawCounts.LayersMended - mended == mends, $"{what}: mended {DrawCounts.LayersMended - mended} frames, not {mends}");
            Assert.False(SameDrawing(before, drawn), $"nothing changed after {what}");
            Assert.True(SameDrawing(drawn, Frame()), $"the frame after {what} drew otherwise");
            DrawChanges.All();
            Assert.True(SameDrawing(drawn, Frame()), $"after {what} the kept drawing is not what a walk afresh draws");
        }
    }

    [Fact]
    public void APanelPassedByOffTheScreenThatSlidesIntoViewIsDrawnAloneInItsPlaceUnlessAMaskOrClipLiesAbove()
    {
        // Each step starts from a walk that passed the panels waiting off the screen by, logging nothing inside them:
        // one sliding in is drawn alone between the graphics drawn before and after it, as a walk draws it, unless a
        // mask or clip lies above it or something switched on lies in it.
        var canvas = Ui.Canvas("Hud");
        canvas.GetComponent<Canvas>()!.KeepsStillSubtrees = true;
        var side = Ui.Rect(canvas, "Side", 100, 100, -700, 0);
        Ui.Image(side, "Mark", 50, 50, color: Green);
        Ui.Image(canvas, "Before", 100, 100, -400, 0, Green);
        var rise = Ui.Rect(canvas, "Rise", 300, 100, 2500, 0);
        Ui.Image(rise, "Back", 300, 100, color: Red);
        var inner = Ui.Rect(rise, "Inner", 100, 50, 0, 0);
        var dot = Ui.Image(inner, "Dot", 20, 20, color: Blue);
        var after = Ui.Image(canvas, "After", 100, 100, 400, 0, Green);
        var tray = Ui.Rect(canvas, "Tray", 300, 100, 2500, 300);
        var slot = Ui.Rect(tray, "Slot", 100, 100, 0, 0);
        Ui.Image(slot, "Card", 100, 100, color: Red);
        var masked = Ui.Image(canvas, "Masked", 400, 200, 0, -300, Blue).Owner;
        masked.AddComponent<Mask>();
        var hidden = Ui.Rect(masked, "Hidden", 100, 100, 2500, 0);
        Ui.Image(hidden, "Face", 100, 100, color: Red);
        var clipped = Ui.Rect(canvas, "Clipped", 400, 200, 0, 300);
        clipped.AddComponent<RectMask>();
        var tip = Ui.Rect(clipped, "Tip", 100, 100, 2500, 0);
        Ui.Image(tip, "Point", 100, 100, color: Red);
        void By(SceneObject o, float x) => o.RectTransform!.AnchoredPosition += new Vector2(x, 0);
        var steps = new (string What, Action Change, int Mends)[]
        {
            ("a panel slid into view between two drawn", () => By(rise, -2500), 1),
            ("one slid partway, still out of view, then on into it", () =>
            {
                By(rise, -1300);
                Frame();
                By(rise, -1200);
            }, 2),
            ("it and the panel inside it slid together", () =>
            {
                By(inner, 30);
                By(rise, -2500);
            }, 1),
            ("one given new looks out of view, then slid in", () =>
            {
                dot.Color = Green;
                Frame();
                By(rise, -2500);
            }, 2),
            ("one slid in as the graphic after it is switched on", () =>
            {
                after.Owner.SetActive(false);
                Frame();
                after.Owner.SetActive(true);
                By(rise, -2500);
            }, 2),
            ("one slid in as a panel inside it is switched on", () =>
            {
                inner.SetActive(false);
                Frame();
                inner.SetActive(true);
                By(rise, -2500);
            }, 1),
            ("a slot slid into view out of a tray passed by", () => By(slot, -2500), 1),
            ("a panel slid into view under a mask", () => By(hidden, -2500), 0),
            ("a panel slid into view under a clip", () => By(tip, -2500), 0),
        };
        foreach (var (what, change, mends) in steps)
        {
            foreach (var (o, x) in new[] { (rise, 2500f), (inner, 0f), (tray, 2500f), (slot, 0f), (hidden, 2500f), (tip, 2500f) })
                o.RectTransform!.AnchoredPosition = new Vector2(x, o.RectTransform.AnchoredPosition.Y);
            DrawChanges.All();
            Frame();
            // a walk for a change elsewhere passes by what the walk before kept a box of
            side.RectTransform!.SizeDelta += new Vector2(1, 0);
            Frame();
            // at rest, past the walks running, the layer keeps its drawing again
            Frame();
            Frame();
            var mended = DrawCounts.LayersMended;
            change();
            var drawn = Frame();
            Assert.True(DrawCounts.LayersMended - mended == mends, $"{what}: mended {DrawCounts.LayersMended - mended} frames, not {mends}");
            Assert.True(drawn.Any(c => c.Command.Color == Red && c.Command.Rect.Width is 100 or 300), $"{what}: the panel slid in does not show");
            // moved on from there, what was drawn alone is moved as a walk would have logged it
            By(rise, 10);
            By(slot, 10);
            var movedOn = Frame();
            DrawChanges.All();
            Assert.True(SamePlaces(movedOn, Frame()), $"after {what}, moved on, the mended drawing is not what a walk afresh draws");
            By(rise, -10);
            By(slot, -10);
            DrawChanges.All();
            Assert.True(SamePlaces(drawn, Frame()), $"after {what} the mended drawing is not what a walk afresh draws");
        }
    }

    [Fact]
    public void ARowSlidingOffTheScreenAndBackIsMendedEveryStepAsItsGraphicsCrossTheEdge()
    {
        // Forty chips in a row slide off the screen's left edge and back in runs of uneven steps, a frame each: each
        // step takes the commands of those that leave out of the layer's drawing and draws those that come in, frame
        // after frame, far past the commands it drew at first. Each frame draws the chips that show, and the last of
        // a run what a walk afresh draws.
        var canvas = Ui.Canvas("Hud");
        canvas.GetComponent<Canvas>()!.KeepsStillSubtrees = true;
        var row = Ui.Rect(canvas, "Row", 1600, 40, 0, 0);
        for (var i = 0; i < 40; i++) Ui.Image(row, "Chip" + i, 20, 20, -780 + 40 * i, 0, i % 2 == 0 ? Red : Green);
        // a chip's box on the screen runs from 960 + the row's place - 790 + 40 i, 20 wide
        int Showing(float at) => Enumerable.Range(0, 40).Count(i => 960 + at - 790 + 40 * i is var x && x + 20 > 0 && x < 1920);
        var runs = new[]
        {
            new[] { -230f, -410, -390, -300 },
            [560, 240, 330, -470, -450, 170],
            [1000, -600, 620, -1310, -95, -95, 400],
        };
        Frame();
        Frame();
        foreach (var run in runs)
        {
            List<Drawn> drawn = [];
            foreach (var by in run)
            {
                var mended = DrawCounts.LayersMended;
                row.RectTransform!.AnchoredPosition += new Vector2(by, 0);
                drawn = Frame();
                var at = row.RectTransform.AnchoredPosition.X;
                Assert.True(DrawCounts.LayersMended - mended == 1, $"the row slid to {at}: walked");
                Assert.True(drawn.Count == Showing(at), $"the row slid to {at}: {drawn.Count} chips drawn, not {Showing(at)}");
            }
            DrawChanges.All();
            Assert.True(SamePlaces(drawn, Frame()), $"the row slid to {row.RectTransform!.AnchoredPosition.X}: the mended drawing is not what a walk afresh draws");
            Frame();
        }
    }

    /// <summary>The content, 2000 high, of a masked list view 600 wide on a canvas that keeps its still subtrees.</summary>
    private static SceneObject ListContent(float viewHeight)
    {
        var canvas = Ui.Canvas("List");
        canvas.GetComponent<Canvas>()!.KeepsStillSubtrees = true;
        return Ui.VerticalScroll(canvas, 600, viewHeight, 2000, MovementType.Unrestricted).Content!.Owner;
    }

    [Fact]
    public void AListScrollingDrawsWhatAWalkAfreshDrawsWithoutWalkingItsStillCells()
    {
        // A masked list of cells, each with a counted badge, one cell with a mask of its own and one with a label,
        // scrolled by uneven steps so that cells come into the view and leave it, some halfway: each frame must draw
        // what a walk afresh draws, and a cell that only moved with the list is not walked again.
        var content = ListContent(400);
        var badges = new List<Counted>();
        SceneObject? masked = null;
        UIImage? inside = null;
        Label? label = null;
        for (var i = 0; i < 10; i++)
        {
            var cell = Ui.Image(content, $"Cell{i}", 560, 180, 0, 900 - 200 * i, i % 2 == 0 ? Blue : Green).Owner;
            var row = Ui.Rect(cell, "Row", 500, 100);
            badges.Add(Ui.Rect(row, "Badge", 80, 80, -200, 0).AddComponent<Counted>());
            Ui.Image(row, "Icon", 80, 80, 100, 40, Red);
            if (i == 2)
            {
                masked = Ui.Image(cell, "Window", 200, 60, 150, -50, Red).Owner;
                masked.AddComponent<RectMask>();
                inside = Ui.Image(masked, "Inside", 300, 40, 0, 0, Blue);
            }
            if (i == 3) label = Ui.Label(row, "Name", "cell three", 300, 60);
        }
        var steps = new (string What, Action Change)[]
        {
            // the first move walks the cells, which stood still since they were first drawn, and they keep their drawing
            ("a first step", () => content.RectTransform!.AnchoredPosition = new Vector2(0, 1.5f)),
            ("a small step", () => content.RectTransform!.AnchoredPosition = new Vector2(0, 3.25f)),
            ("another", () => content.RectTransform!.AnchoredPosition = new Vector2(0, 7.5f)),
            ("a cell halfway in", () => content.RectTransform!.AnchoredPosition = new Vector2(0, 290.75f)),
            ("the cell further in", () => content.RectTransform!.AnchoredPosition = new Vector2(0, 330.125f)),
            ("a label changed as the list moved", () =>
            {
                label!.Text = "three again";
                content.RectTransform!.AnchoredPosition = new Vector2(0, 351.5f);
            }),
            ("the next step", () => content.RectTransform!.AnchoredPosition = new Vector2(0, 372.5f)),
            ("a cell leaving at the top", () => content.RectTransform!.AnchoredPosition = new Vector2(0, 505.5f)),
            ("a cell's own mask moving with it", () => content.RectTransform!.AnchoredPosition = new Vector2(0, 530f)),
            ("a graphic in that mask tinted as another cell changes", () =>
            {
                inside!.Color = Green;
                badges[4].Owner.SetActive(false);
            }),
            ("a row near the top", () => content.RectTransform!.AnchoredPosition = new Vector2(0, 740f)),
            ("the row out at the top while its cell shows", () => content.RectTransform!.AnchoredPosition = new Vector2(0, 770.25f)),
            ("a far jump", () => content.RectTransform!.AnchoredPosition = new Vector2(0, 1400.5f)),
            ("back to the top", () => content.RectTransform!.AnchoredPosition = Vector2.Zero),
            ("the list sideways", () => content.RectTransform!.AnchoredPosition = new Vector2(40.5f, 0)),
        };
        Frame();
        Frame();
        var walked = false;
        foreach (var (what, change) in steps)
        {
            var before = badges.Select(b => b.Draws).ToList();
            change();
            var drawn = Frame();
            // the cells on screen before and after that only moved were not walked
            var redrawn = badges.Where((b, i) => b.Draws != before[i] && i != 3).Select(b => b.Owner.Parent!.Parent!.Name).ToList();
            if (what is "a small step" or "another" or "the next step")
                Assert.True(redrawn.Count == 0, $"{what}: walked {string.Join(", ", redrawn)} again");
            walked |= redrawn.Count > 0;
            DrawChanges.All();
            Assert.True(SamePlaces(drawn, Frame()), $"after {what} the moved drawing is not what a walk afresh draws");
        }
        Assert.True(walked, "no cell coming into view was walked");
    }

    [Fact]
    public void AGraphicComingIntoViewInACellThatOnlyMovedIsDrawnAloneAndTheCellIsNotWalkedAgain()
    {
        // A masked list of cells, each a stack of four counted bars, scrolled a little at a time both ways, so that
        // the bars of a cell come into the view one after another and leave it: each frame draws what a walk afresh
        // draws, and a bar is drawn anew only in the step it comes into view, never one that showed already.
        var content = ListContent(400);
        var view = content.Parent!.RectTransform!;
        var bars = new List<Counted>();
        for (var i = 0; i < 10; i++)
        {
            var cell = Ui.Rect(content, $"Cell{i}", 560, 180, 0, 900 - 200 * i);
            for (var k = 0; k < 4; k++) bars.Add(Ui.Rect(cell, $"Bar{k}", 520, 30, 0, 60 - 40 * k).AddComponent<Counted>());
        }
        bool Shows(Counted bar) => bar.RectTransform!.WorldRect.Overlaps(view.WorldRect);
        void ScrollTo(float y) => content.RectTransform!.AnchoredPosition = new Vector2(0, y);
        // every cell has been drawn and kept its drawing once
        Frame();
        for (var y = 0f; y <= 1700; y += 170)
        {
            ScrollTo(y);
            Frame();
            Frame();
        }
        ScrollTo(0);
        Frame();
        var comeIn = 0;
        foreach (var step in Enumerable.Repeat(13.25f, 40).Concat(Enumerable.Repeat(-11.5f, 30)))
        {
            var shown = bars.Where(Shows).ToHashSet();
            var draws = bars.Select(b => b.Draws).ToList();
            ScrollTo(content.RectTransform!.AnchoredPosition.Y + step);
            var drawn = Frame();
            var redrawn = bars.Where((b, i) => b.Draws != draws[i]).ToList();
            var entered = bars.Where(b => Shows(b) && !shown.Contains(b)).ToHashSet();
            Assert.True(redrawn.All(entered.Contains),
                $"at {content.RectTransform.AnchoredPosition.Y}: drawn anew {string.Join(", ", redrawn.Where(b => !entered.Contains(b)).Select(b => b.Owner.Parent!.Name + "/" + b.Name))}, which showed already");
            comeIn += redrawn.Count;
            DrawChanges.All();
            Assert.True(SamePlaces(drawn, Frame()), $"at {content.RectTransform.AnchoredPosition.Y} the moved drawing is not what a walk afresh draws");
        }
        Assert.True(comeIn > 10, $"only {comeIn} bars came into view");
    }

    [Fact]
    public void ACellRefilledAsItsListMovesIsWalkedOnceAndThenMovedWithTheList()
    {
        // A recycling list refills a cell that kept its drawing for its next entry (new text and colour, and a height
        // of its own) in a frame the list moves. The walk that draws it afresh keeps that drawing, so the steps after move
        // it with the list instead of walking it again, and each frame draws what a walk afresh draws.
        var content = ListContent(800);
        var cells = new List<(Counted Badge, UIImage Face, Label Name)>();
        for (var i = 0; i < 4; i++)
        {
            var face = Ui.Image(content, $"Cell{i}", 560, 180, 0, 900 - 200 * i, Blue);
            var badge = Ui.Rect(face.Owner, "Badge", 80, 80, -200, 0).AddComponent<Counted>();
            cells.Add((badge, face, Ui.Label(face.Owner, "Name", $"entry {i}", 300, 60)));
        }
        // the first move walks the cells, which stood still since they were first drawn, and they keep their drawing
        Frame();
        content.RectTransform!.AnchoredPosition = new Vector2(0, 2.5f);
        Frame();
        var steps = new (string What, Action? Refill)[]
        {
            ("the cell refilled as the list moves", () =>
            {
                cells[1].Name.Text = "entry 9";
                cells[1].Face.RectTransform!.SizeDelta = new Vector2(560, 170);
                cells[1].Face.Color = Red;
            }),
            ("the next step", null),
            ("another", null),
            ("the cell refilled once more", () =>
            {
                cells[1].Name.Text = "entry 10";
                cells[1].Face.RectTransform!.SizeDelta = new Vector2(560, 160);
            }),
            ("a step after that", null),
        };
        var y = 2.5f;
        List<Drawn> last = [];
        foreach (var (what, refill) in steps)
        {
            var before = cells.Select(c => c.Badge.Draws).ToList();
            var (written, kept) = (DrawCounts.CommandsWritten, DrawCounts.CommandsKept);
            refill?.Invoke();
            content.RectTransform!.AnchoredPosition = new Vector2(0, y += 7.5f);
            var drawn = Frame();
            var walked = cells.Where((c, i) => c.Badge.Draws != before[i]).Select(c => c.Face.Owner.Name).ToList();
            Assert.True(walked.SequenceEqual(refill != null ? ["Cell1"] : []), $"{what}: walked {string.Join(", ", walked)}");
            // the cells that only moved are added where they are kept, moved as the list is read: a step writes no
            // more than the view's clip (none when the layer moves what it drew) and copies nothing to keep
            var clips = drawn.Count(d => d.Command.Kind is DrawCommandKind.PushClip or DrawCommandKind.PopClip);
            if (refill == null)
                Assert.True(DrawCounts.CommandsWritten - written <= clips && DrawCounts.CommandsKept == kept,
                    $"{what}: wrote {DrawCounts.CommandsWritten - written} commands and kept {DrawCounts.CommandsKept - kept}");
            last = drawn;
        }
        DrawChanges.All();
        Assert.True(SamePlaces(last, Frame()), "the moved drawing is not what a walk afresh draws");
    }

    [Fact]
    public void ACellTakingAnotherPlaceAmongItsSiblingsIsAddedFromItsDrawingUnlessSomethingInItChanged()
    {
        // A list's cells, each with two counted bars, put in another order as a recycling column takes a cell for
        // another entry: the layer walks for the new order, and a cell that only took another place adds what it
        // drew, unless something in it changed in the same frame, before or after. Each frame draws what a walk
        // afresh draws.
        var content = ListContent(800);
        var cells = new List<SceneObject>();
        var bars = new List<Counted>();
        for (var i = 0; i < 4; i++)
        {
            var cell = Ui.Rect(content, $"Cell{i}", 560, 180, 0, 900 - 200 * i);
            cells.Add(cell);
            for (var k = 0; k < 2; k++) bars.Add(Ui.Rect(cell, $"Bar{k}", 520, 40, 0, 40 - 80 * k).AddComponent<Counted>());
        }
        void Resize(int bar) => bars[bar].RectTransform!.SizeDelta -= new Vector2(10, 0);
        var steps = new (string What, Action Change, string[] Walked)[]
        {
            ("a cell put last", () => cells[0].SetAsLastSibling(), []),
            ("a cell put first", () => cells[2].SetAsFirstSibling(), []),
            ("a cell put first and then a bar in it switched off", () =>
            {
                cells[3].SetAsFirstSibling();
                bars[7].Enabled = false;
            }, ["Cell3"]),
            ("a bar resized and then its cell put last", () =>
            {
                Resize(2);
                cells[1].SetAsLastSibling();
            }, ["Cell1"]),
            ("a cell put in the middle and a bar in it recoloured", () =>
            {
                cells[0].SetSiblingIndex(2);
                bars[1].Color = Green;
            }, []),
        };
        Frame();
        Frame();
        foreach (var (what, change, walked) in steps)
        {
            var draws = bars.Select(b => b.Draws).ToList();
            change();
            var drawn = Frame();
            // a cell walked draws its first bar, which no step recolours
            var walkedNow = cells.Where(c => bars.Where((b, i) => b.Owner.Parent == c && b.Name == "Bar0" && b.Draws != draws[i]).Any()).Select(c => c.Name);
            Assert.True(walkedNow.SequenceEqual(walked), $"{what}: walked {string.Join(", ", walkedNow)}");
            DrawChanges.All();
            Assert.True(SamePlaces(drawn, Frame()), $"{what}: the drawing is not what a walk afresh draws");
            Frame();
        }
    }

    [Fact]
    public void ACellRefilledAgainAndAgainAsItsListMovesDrawsOnlyItsNewLooksInEachWalk()
    {
        // A masked list moved frame after frame whose layer walks each time (a panel beside it fades as it moves): a
        // cell is refilled with new looks (some of its bars recoloured) in frame after frame, as a recycling list
        // refills a row for its next entry. Each walk adds the cell moved from its kept drawing and draws only the bars given new
        // looks since, keeping them with it, however often it is refilled; each frame draws what a walk afresh draws.
        var content = ListContent(400);
        var bars = new List<Counted>();
        for (var i = 0; i < 4; i++)
        {
            var cell = Ui.Rect(content, $"Cell{i}", 560, 190, 0, 900 - 200 * i);
            for (var k = 0; k < 6; k++) bars.Add(Ui.Rect(cell, $"Bar{k}", 520, 20, 0, 75 - 30 * k).AddComponent<Counted>());
        }
        var view = content.Parent!.RectTransform!;
        bool Shows(Counted bar) => bar.RectTransform!.WorldRect.Overlaps(view.WorldRect);
        var beside = Ui.Rect(content.Parent!.Parent!, "Beside", 200, 200, 700, 0);
        Ui.Image(beside, "Face", 200, 200, color: Red);
        var fade = beside.AddComponent<CanvasGroup>();
        var y = 0.5f;
        Frame();
        content.RectTransform!.AnchoredPosition = new Vector2(0, y);
        Frame();
        Frame();
        var steps = new (string What, int[] Recoloured)[]
        {
            ("two bars of the second cell refilled", [6, 7]),
            ("three bars of it refilled again", [6, 8, 9]),
            ("a step with nothing refilled", []),
            ("the same bars refilled once more", [6, 8, 9]),
            ("all its bars refilled", [6, 7, 8, 9, 10, 11]),
            ("two of them again, and one of the first cell", [7, 10, 2]),
            ("a step with nothing refilled", []),
            ("all of them again", [6, 7, 8, 9, 10, 11]),
        };
        List<Drawn> last = [];
        for (var step = 0; step < steps.Length; step++)
        {
            var (what, recoloured) = steps[step];
            var draws = bars.Select(b => b.Draws).ToList();
            var shown = bars.Where(Shows).ToList();
            // a colour no bar had before
            foreach (var b in recoloured) bars[b].Color = new Color(step / 10f, b / 30f, 0.5f);
            fade.Alpha -= 0.05f;
            content.RectTransform!.AnchoredPosition = new Vector2(0, y += 3.75f);
            var drawn = Frame();
            // and those that came into view
            var expected = bars.Select((b, i) => (b, i)).Where(p => recoloured.Contains(p.i) || Shows(p.b) && !shown.Contains(p.b)).Select(p => p.i);
            var redrawn = bars.Select((b, i) => (b, i)).Where(p => p.b.Draws != draws[p.i]).Select(p => p.i).ToList();
            Assert.True(redrawn.SequenceEqual(expected), $"{what}: drew bars {string.Join(", ", redrawn)} anew");
            // a walk afresh would forget what the cells kept: the bars drawn are compared with their looks now
            var looks = drawn.SkipWhile(d => d.Command.Kind != DrawCommandKind.PushClip).TakeWhile(d => d.Command.Kind != DrawCommandKind.PopClip)
                .Where(d => d.Command.Kind == DrawCommandKind.Rect).Select(d => d.Command.Color);
            Assert.True(looks.SequenceEqual(bars.Where(Shows).Select(b => b.Color)), $"{what}: a bar is drawn in looks it had before");
            last = drawn;
        }
        DrawChanges.All();
        Assert.True(SamePlaces(last, Frame()), "the moved drawing is not what a walk afresh draws");
    }

    [Fact]
    public void BarsCrossingTheViewsEdgeAsTheListMovesAreMendedInTheLayersDrawingAndKeptForTheWalkAfter()
    {
        // A masked list of cells, each a stack of thin counted bars, with a gap of three cells, over a panel beside it,
        // moved in small steps both ways so that bars come in across the view's edge and others leave it: the layer
        // mends what it drew (each bar drawn or taken out where it stands among the others, inside the view's clip)
        // and walks only when a bar would stand alone under that clip (the view showing the gap). A bar that leaves
        // stays drawn under the clip, which cuts all of it, so a fling past the whole view draws only the bars that
        // come in. Each frame draws what a walk afresh draws. A change beside the list then
        // walks the layer, and the content, added moved, adds the bars that came in since from what it kept: none is
        // drawn anew.
        var content = ListContent(400);
        var beside = Ui.Rect(content.Parent!.Parent!, "Beside", 200, 200, 500, 0);
        var besideFace = Ui.Image(beside, "Face", 200, 200, color: Red);
        var bars = new List<Counted>();
        foreach (var i in new[] { 0, 1, 2, 3, 7, 8, 9 })
        {
            var cell = Ui.Rect(content, $"Cell{i}", 560, 190, 0, 900 - 200 * i);
            for (var k = 0; k < 9; k++) bars.Add(Ui.Rect(cell, $"Bar{k}", 520, 10, 0, 80 - 20 * k).AddComponent<Counted>());
        }
        void ScrollTo(float y) => content.RectTransform!.AnchoredPosition = new Vector2(0, y);
        // the content moves once and keeps its drawing as one that moves
        Frame();
        ScrollTo(0.5f);
        Frame();
        Frame();
        var y = 0.5f;
        var steps = new (string What, float By, Action? Also, bool Mends)[]
        {
            ("bars in at the bottom", 12.25f, null, true),
            ("bars in at the bottom and out at the top", 23.5f, null, true),
            ("a bar that came in tinted as the list moves", 9.75f, () => bars[20].Color = Green, true),
            ("bars back in at the top", -31.5f, null, true),
            ("the next step down", 14.25f, null, true),
            // each bar's place after the first drawn or taken out in the move counts those before it
            ("three bars in at the bottom and three out at the top in one move", 61.5f, null, true),
            ("and back up", -61.5f, null, true),
            // the bars in view all leave and as many come in: only those are drawn
            ("a fling past every bar in view", 400f, null, true),
            ("and back", -400f, null, true),
            // the view shows content 900 to 1300 from its top, the gap, and then the first bar below it: the bar that
            // leaves stays drawn under the clip, which cuts all of it; after the walk afresh that drops it, the bar
            // below the gap would stand alone under the clip
            ("into the gap, the last bar above it leaving", 871.25f, null, true),
            ("one bar in below the gap, alone under the clip", 120.5f, null, false),
            ("the next bar in after it", 20f, null, true),
        };
        foreach (var (what, by, also, mends) in steps)
        {
            var mended = DrawCounts.LayersMended;
            also?.Invoke();
            ScrollTo(y += by);
            var drawn = Frame();
            Assert.True(DrawCounts.LayersMended - mended == (mends ? 1 : 0), $"{what}: mended {DrawCounts.LayersMended - mended} frames");
            DrawChanges.All();
            Assert.True(SamePlaces(drawn, Frame()), $"after {what} the mended drawing is not what a walk afresh draws");
            Frame();
        }
        ScrollTo(y = 0.5f);
        Frame();
        Frame();
        foreach (var by in new[] { 11.5f, 12.25f, 13.75f })
        {
            var mended = DrawCounts.LayersMended;
            ScrollTo(y += by);
            Frame();
            Assert.True(DrawCounts.LayersMended > mended, $"the step to {y} walked the layer");
        }
        var draws = bars.Select(b => b.Draws).ToList();
        besideFace.RectTransform!.SizeDelta = new Vector2(200, 150);
        beside.RectTransform!.SizeDelta = new Vector2(200, 150);
        var walked = Frame();
        var drawnAnew = bars.Where((b, i) => b.Draws != draws[i]).Select(b => b.Owner.Parent!.Name + "/" + b.Name).ToList();
        Assert.True(drawnAnew.Count == 0, $"the walk beside the list drew {string.Join(", ", drawnAnew)} anew");
        DrawChanges.All();
        Assert.True(SamePlaces(walked, Frame()), "the walk beside the list is not what a walk afresh draws");
    }

    /// <summary>A counted bar that may be made to draw past the bottom of its box.</summary>
    private sealed class Reaching : Graphic
    {
        public int Draws;
        private float _below;

        public float Below
        {
            set
            {
                _below = value;
                SetLooksDirty();
            }
        }

        protected internal override void Draw(DrawList list, Matrix3x2 transform, Rect rect, Color tint)
        {
            Draws++;
            list.AddRect(new Rect(rect.X, rect.Y - _below, rect.Width, rect.Height + _below), tint, transform);
        }
    }

    [Fact]
    public void BarsKeptDrawnAboveTheViewShowNothingAWalkAfreshWouldNotAndComeBackUndrawn()
    {
        // A masked list of cells of thin bars scrolled down in mended steps, so that the first cell's bars leave the
        // view at the top and stay drawn under its clip, which cuts all of them; then something changes while they are
        // out of view, and the list is scrolled back. Both right after the change and once back, the frame shows what a
        // walk afresh shows; with nothing changed, no bar that came back was drawn anew.
        var content = ListContent(400);
        var view = content.Parent!;
        var mask = view.GetComponent<Mask>()!;
        var cells = new List<SceneObject>();
        var bars = new List<Reaching>();
        for (var i = 0; i < 6; i++)
        {
            cells.Add(Ui.Rect(content, $"Cell{i}", 560, 190, 0, 900 - 200 * i));
            for (var k = 0; k < 9; k++) bars.Add(Ui.Rect(cells[i], $"Bar{k}", 520, 10, 0, 80 - 20 * k).AddComponent<Reaching>());
        }
        void ScrollTo(float y) => content.RectTransform!.AnchoredPosition = new Vector2(0, y);
        var steps = new[] { 12.25f, 23.5f, 31.75f, 40.5f, 52.25f, 61.5f };
        var cases = new (string What, Action Change, Action Undo)[]
        {
            ("nothing", () => { }, () => { }),
            ("a bar out of view tinted", () => bars[4].Color = Green, () => bars[4].Color = Color.White),
            ("a bar out of view reaching into the view", () => bars[8].Below = 150, () => bars[8].Below = 0),
            ("the view's mask switched off", () => mask.Enabled = false, () => mask.Enabled = true),
            ("the view moved", () => view.RectTransform!.AnchoredPosition = new Vector2(0, 30.5f), () => view.RectTransform!.AnchoredPosition = default),
            ("the cell of the bars out of view switched off", () => cells[0].SetActive(false), () => cells[0].SetActive(true)),
        };
        foreach (var (what, change, undo) in cases)
            foreach (var back in new[] { false, true })
            {
                // the content moves once and keeps its drawing as one that moves
                ScrollTo(0);
                Frame();
                ScrollTo(0.5f);
                Frame();
                Frame();
                var y = 0.5f;
                var mended = 0L;
                foreach (var by in steps)
                {
                    mended = DrawCounts.LayersMended;
                    ScrollTo(y += by);
                    Frame();
                }
                // (a cell just switched on again may walk the layer once on the way)
                Assert.True(DrawCounts.LayersMended > mended, $"{what}: the last step down walked the layer");
                change();
                var drawn = Frame();
                var draws = bars.Select(b => b.Draws).ToList();
                if (back)
                {
                    foreach (var by in steps.Reverse())
                    {
                        ScrollTo(y -= by);
                        drawn = Frame();
                    }
                    if (what == "nothing")
                    {
                        var drawnAnew = bars.Where((b, i) => b.Draws != draws[i]).Select(b => b.Owner.Parent!.Name + "/" + b.Name).ToList();
                        Assert.True(drawnAnew.Count == 0, $"scrolled back, {string.Join(", ", drawnAnew)} were drawn anew");
                    }
                }
                DrawChanges.All();
                Assert.True(SamePlaces(drawn, Frame()), $"{what}{(back ? ", scrolled back" : "")}: the frame is not what a walk afresh shows");
                undo();
            }
    }

    [Fact]
    public void AListMendedFrameAfterFrameDrawsWhatAWalkAfreshDrawsOnceItsDrawingIsJoinedAgain()
    {
        // A masked list of cells of thin bars scrolled slowly for many frames with no walk between: the bars coming in
        // and leaving at each step split the layer's kept drawing further, till it is copied whole into one run again,
        // and the steps after mend that run. After each run of frames, the last with a bar in view recoloured in one of
        // them, the drawing is what a walk afresh draws.
        var content = ListContent(400);
        var view = content.Parent!.RectTransform!;
        var bars = new List<Counted>();
        for (var i = 0; i < 10; i++)
        {
            var cell = Ui.Rect(content, $"Cell{i}", 560, 190, 0, 900 - 200 * i);
            for (var k = 0; k < 9; k++) bars.Add(Ui.Rect(cell, $"Bar{k}", 520, 10, 0, 80 - 20 * k).AddComponent<Counted>());
        }
        var y = 0.5f;
        void ScrollTo(float to) => content.RectTransform!.AnchoredPosition = new Vector2(0, y = to);
        // the content moves once and keeps its drawing as one that moves
        Frame();
        ScrollTo(y);
        Frame();
        Frame();
        var runs = new (string What, float By, int Frames, bool Recolour)[]
        {
            ("scrolled down", 9.25f, 40, false),
            ("scrolled up, a bar in view recoloured in the last frame", -8.5f, 40, true),
            ("scrolled down, a bar in view recoloured halfway", 7.75f, 60, true),
        };
        foreach (var (what, by, frames, recolour) in runs)
        {
            List<Drawn> drawn = [];
            for (var i = 0; i < frames; i++)
            {
                var mended = DrawCounts.LayersMended;
                if (recolour && i == (frames == 40 ? frames - 1 : frames / 2))
                    bars.Where(b => b.RectTransform!.WorldRect.Overlaps(view.WorldRect)).ElementAt(4).Color = Green;
                ScrollTo(y + by);
                drawn = Frame();
                Assert.True(DrawCounts.LayersMended == mended + 1, $"{what}: the step to {y} walked the layer");
            }
            DrawChanges.All();
            Assert.True(SamePlaces(drawn, Frame()), $"{what}: after {frames} mended frames the drawing is not what a walk afresh draws");
            Frame();
        }
    }

    [Theory]
    [InlineData(300f)]
    [InlineData(400f)]
    public void ARecyclingListFlungARowAndMoreAFrameMendsEachFrameDrawingOnlyTheBarsRefilledOrComingIn(float step)
    {
        // A recycling list flung by one and a half or two rows a frame: four rows of bars cover the view of two and the
        // rows around it, and each row that leaves at the top is moved below the last and refilled (every bar
        // recoloured), as the game's table view recycles its rows: eighteen bars a frame given new looks at two rows.
        // The layer mends every frame (the bars that leave stay drawn under the view's clip, the rows moved and
        // refilled out of view are drawn again where they stand), and draws anew only bars refilled or coming into
        // view; after the run, and halfway through it, it draws what a walk afresh draws.
        var content = ListContent(400);
        var view = content.Parent!.RectTransform!;
        var rows = new List<(RectTransform Row, List<Counted> Bars)>();
        for (var i = 0; i < 4; i++)
        {
            var row = Ui.Rect(content, $"Row{i}", 560, 190, 0, 900 - 200 * i);
            var bars = new List<Counted>();
            for (var k = 0; k < 9; k++) bars.Add(Ui.Rect(row, $"Bar{k}", 520, 10, 0, 80 - 20 * k).AddComponent<Counted>());
            rows.Add((row.RectTransform!, bars));
        }
        var all = rows.SelectMany(r => r.Bars).ToList();
        bool Shows(Counted bar) => bar.RectTransform!.WorldRect.Overlaps(view.WorldRect);
        var y = 0.5f;
        content.RectTransform!.AnchoredPosition = new Vector2(0, y);
        Frame();
        Frame();
        // the content's top lies at the view's top, less how far it scrolled; row i's top lies 200 i below it
        var (first, next) = (0, 4);
        for (var frame = 1; frame <= 24; frame++)
        {
            var draws = all.Select(b => b.Draws).ToList();
            var shown = all.Where(Shows).ToHashSet();
            y += step;
            content.RectTransform!.AnchoredPosition = new Vector2(0, y);
            var refilled = new HashSet<Counted>();
            while (200 * first + 190 < y)
            {
                var (row, bars) = rows[first % 4];
                row.AnchoredPosition = new Vector2(0, 900 - 200 * next++);
                foreach (var b in bars) b.Color = new Color(frame / 30f, next / 30f, 0.5f);
                refilled.UnionWith(bars);
                first++;
            }
            var mended = DrawCounts.LayersMended;
            var drawn = Frame();
            Assert.True(DrawCounts.LayersMended == mended + 1, $"frame {frame}: the layer walked");
            var anew = all.Where((b, i) => b.Draws != draws[i] && !refilled.Contains(b) && !(Shows(b) && !shown.Contains(b))).Select(b => b.Owner.Parent!.Name + "/" + b.Name);
            Assert.True(!anew.Any(), $"frame {frame}: drew {string.Join(", ", anew)} anew");
            if (frame % 12 != 0) continue;
            DrawChanges.All();
            Assert.True(SamePlaces(drawn, Frame()), $"frame {frame}: the mended drawing is not what a walk afresh draws");
            Frame();
        }
    }

    [Fact]
    public void AListScrolledSlowlyDrawsWhatAWalkAfreshDrawsAfterEachOtherMendBetweenItsMoves()
    {
        // A masked list of cells of thin bars scrolled slowly, a few pixels a frame, so that the few bars near the
        // view's edges are weighed at each move and the others are moved only once something reads them all: then, in
        // one frame among the moves, one other mend of the layer (a bar recoloured, one resized, a cell switched off, one
        // switched on again), and more moves. Each mend takes every bar where the moves took it: right after it, and
        // after the moves that follow, the frame is what a walk afresh draws, and no frame walks the layer but one
        // in which a cell under the view's clip is switched. So is the walk that a change beside the list brings, which
        // adds the cells from what they kept.
        var cases = new (string What, Func<List<SceneObject>, List<Counted>, Action> Change, bool Mends)[]
        {
            ("a bar in view recoloured", (_, bars) => () => bars[13].Color = Green, true),
            ("a bar in view resized", (_, bars) => () => bars[14].RectTransform!.SizeDelta = new Vector2(480, 10), true),
            ("a cell in view switched off", (cells, _) => () => cells[2].SetActive(false), false),
            ("a cell in view switched on", (cells, _) => () => cells[1].SetActive(true), false),
        };
        foreach (var (what, change, mends) in cases)
            foreach (var after in new[] { 0, 6 })
            {
                var content = ListContent(400);
                var beside = Ui.Image(content.Parent!.Parent!, "Beside", 200, 200, 500, 0, Red);
                var cells = new List<SceneObject>();
                var bars = new List<Counted>();
                for (var i = 0; i < 10; i++)
                {
                    cells.Add(Ui.Rect(content, $"Cell{i}", 560, 190, 0, 900 - 200 * i));
                    for (var k = 0; k < 9; k++) bars.Add(Ui.Rect(cells[i], $"Bar{k}", 520, 10, 0, 80 - 20 * k).AddComponent<Counted>());
                }
                var y = 0.5f;
                void ScrollTo(float to) => content.RectTransform!.AnchoredPosition = new Vector2(0, y = to);
                // switched off before the moves start, to be switched on among them
                if (what.EndsWith("switched on")) cells[1].SetActive(false);
                // the content moves once and keeps its drawing as one that moves
                Frame();
                ScrollTo(y);
                Frame();
                Frame();
                var mend = change(cells, bars);
                List<Drawn> drawn = [];
                for (var i = 0; i < 30 + after; i++)
                {
                    var mended = DrawCounts.LayersMended;
                    if (i == 30) mend();
                    ScrollTo(y + 3.25f);
                    drawn = Frame();
                    Assert.True(DrawCounts.LayersMended == mended + (i != 30 || mends ? 1 : 0), $"{what}: the step to {y} mended {DrawCounts.LayersMended - mended} frames");
                }
                DrawChanges.All();
                Assert.True(SamePlaces(drawn, Frame()), $"{what}, {after} moves after: the frame is not what a walk afresh draws");
                ScrollTo(y + 3.25f);
                Frame();
                beside.RectTransform!.SizeDelta = new Vector2(200, 150);
                var walked = Frame();
                DrawChanges.All();
                Assert.True(SamePlaces(walked, Frame()), $"{what}, {after} moves after: the walk beside the list is not what a walk afresh draws");
                SceneManager.ActiveScene.Roots.ToList().ForEach(SceneObject.DestroyImmediate);
                Frame();
            }
    }

    [Fact]
    public void AListFlungPastMoreCrossingsThanAWalkCostsKeepsNothingTillItSlowsAndThenMendsAgain()
    {
        // The bars' list flung frame after frame, some forty bars coming in across the view's edge in each (those that
        // leave stay drawn under the view's clip and cost next to nothing): every frame walks.
        // The first two keep their drawing (a slower frame after either mends), and while the fling goes on as fast (or
        // faster, either way) the layer keeps nothing it would let go unread. The first slower frame then walks once
        // more and keeps, and the frames after it mend; a fling that stops keeps at its first frame at rest. One move
        // refused for cells swapped far across the list as it moves slowly starts no fling: the next slow step mends;
        // one cell swapped far, out of view, mends, and its bars come in as the list brings them. What each frame
        // draws is what a walk afresh draws, checked as each run of frames ends.
        var content = ListContent(400);
        var cells = new List<SceneObject>();
        for (var i = 0; i < 10; i++)
        {
            cells.Add(Ui.Rect(content, $"Cell{i}", 560, 190, 0, 900 - 200 * i));
            for (var k = 0; k < 18; k++) Ui.Rect(cells[i], $"Bar{k}", 520, 5, 0, 85 - 10 * k).AddComponent<Counted>();
        }
        var layer = content.GetComponentInParent<Canvas>()!;
        void Swap(int a, int b)
        {
            var (ra, rb) = (cells[a].RectTransform!, cells[b].RectTransform!);
            (ra.AnchoredPosition, rb.AnchoredPosition) = (rb.AnchoredPosition, ra.AnchoredPosition);
        }
        // The view shows 400 of the content from its top, cell i from 10 + 200 i to 190 + 200 i: a move of 400 or more
        // takes out every bar in view and brings as many in.
        var slow = Enumerable.Repeat((12.25f, (Action?)null, true, true), 16).ToArray();
        var runs = new (string What, float From, (float By, Action? Also, bool Mends, bool Keeps)[] Steps)[]
        {
            ("one frame flung, then a slow one", 0.5f, [(400f, null, false, true), (12.25f, null, true, true)]),
            ("a fling going on as fast, then slowing", 0.5f,
                [(400f, null, false, true), (400f, null, false, true), (400f, null, false, false), (400f, null, false, false), (12.25f, null, false, true),
                 (12.25f, null, true, true)]),
            ("a fling that gathers speed, then turns back as fast", 1200.5f,
                [(-400f, null, false, true), (-420f, null, false, true), (420f, null, false, false), (-430f, null, false, false), (-12.5f, null, false, true)]),
            ("a fling that stops", 0.5f, [(410f, null, false, true), (410f, null, false, true), (410f, null, false, false), (0, null, false, true), (0, null, false, true),
                (11.75f, null, true, true)]),
            ("cells in view swapped with cells out of it as the list moves slowly", 0.5f,
                [(12.25f, null, true, true), (12.25f, () => { Swap(0, 6); Swap(1, 7); }, false, true), (12.25f, null, true, true)]),
            // after a long slow run, the far cell's bars are weighed where the swap put them, not where they stood
            ("a far cell swapped with the one below the view after a long slow run, then scrolled into view", 0.5f,
                [.. slow, (30f, () => Swap(3, 9), true, true), .. Enumerable.Repeat((30f, (Action?)null, true, true), 8)]),
        };
        foreach (var (what, from, steps) in runs)
        {
            var y = from;
            content.RectTransform!.AnchoredPosition = new Vector2(0, y);
            Frame();
            Frame();
            List<Drawn> drawn = [];
            foreach (var (i, (by, also, mends, keeps)) in steps.Index())
            {
                var mended = DrawCounts.LayersMended;
                also?.Invoke();
                content.RectTransform!.AnchoredPosition = new Vector2(0, y += by);
                drawn = Frame();
                Assert.True(DrawCounts.LayersMended - mended == (mends ? 1 : 0), $"{what}, frame {i}: mended {DrawCounts.LayersMended - mended} frames");
                Assert.True(layer.Drawn.Any == keeps, $"{what}, frame {i}: kept {layer.Drawn.Any}");
            }
            DrawChanges.All();
            Assert.True(SamePlaces(drawn, Frame()), $"{what}: the last frame is not what a walk afresh draws");
        }
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(60, false)]
    [InlineData(60, true)]
    public void AListsContentThatOnlyScrolledIsAddedMovedWithoutGoingToItsCells(int dots, bool viewIsLayer)
    {
        // A masked list whose content moves by uneven steps: while nothing in it changed but its place, the content's
        // kept drawing is added moved as a whole, nothing walked, cells half out at an edge clipped there as a walk
        // afresh clips them; a cell given new text as the list moves, in view or out of it, shows that text and never
        // the kept one. With dots in a row across each cell the content draws more than a small subtree keeps; a view
        // drawn as a layer of its own (as the game's lists are) is no subtree of the layer around it.
        var content = ListContent(400);
        if (viewIsLayer)
        {
            var layer = content.Parent!.AddComponent<Canvas>();
            (layer.OverrideSorting, layer.KeepsStillSubtrees) = (true, true);
        }
        var names = new List<Label>();
        var faces = new List<UIImage>();
        for (var i = 0; i < 8; i++)
        {
            faces.Add(Ui.Image(content, $"Cell{i}", 560, 180, 0, 900 - 200 * i, i % 2 == 0 ? Blue : Green));
            var cell = faces[^1].Owner;
            Ui.Rect(cell, "Badge", 80, 80, -200, 0).AddComponent<Counted>();
            names.Add(Ui.Label(cell, "Name", $"entry {i}", 300, 60));
            for (var k = 0; k < dots; k++) Ui.Image(cell, $"Dot{k}", 6, 6, -240 + 8 * k, -80 + 2.5f * k, Red);
        }
        void ScrollTo(float y) => content.RectTransform!.AnchoredPosition = new Vector2(0, y);
        // The view shows 400 of the content from its top; cell i spans 10 + 200 i to 190 + 200 i below the top.
        var steps = new (string What, Action Change, bool Walks, string? Shows, string? Hides)[]
        {
            // the first move may walk the content, which kept nothing if it drew much, and it keeps its drawing then
            ("a first step", () => ScrollTo(1.5f), true, "entry 1", null),
            ("a small step", () => ScrollTo(3.25f), false, "entry 1", null),
            ("cells half out at both edges", () => ScrollTo(112.5f), false, "entry 2", null),
            ("the next step", () => ScrollTo(131.75f), false, "entry 1", null),
            ("a cell half out renamed as the list moves", () =>
            {
                names[2].Text = "renamed";
                ScrollTo(150.5f);
            }, true, "renamed", "entry 2"),
            // a content changed from walk to walk keeps nothing, and keeps its drawing at the next walk
            ("a step after the rename", () => ScrollTo(171.25f), true, "renamed", "entry 2"),
            ("another step", () => ScrollTo(190.5f), false, "renamed", "entry 2"),
            ("the renamed cell whole, others half out", () => ScrollTo(300f), false, "renamed", "entry 2"),
            ("a cell renamed out of view", () =>
            {
                names[7].Text = "seventh";
                ScrollTo(402.5f);
            }, true, null, "seventh"),
            ("a step after that rename", () => ScrollTo(420.75f), true, null, "seventh"),
            ("the renamed cell coming into view", () => ScrollTo(1250.5f), false, "seventh", "entry 7"),
            ("back to the top", () => ScrollTo(0), false, "entry 0", "seventh"),
            ("the list sideways", () => content.RectTransform!.AnchoredPosition = new Vector2(40.5f, 20), false, "entry 1", null),
            ("a cell in view renamed as the list stands", () => names[1].Text = "first", true, "first", "entry 1"),
            ("the list moved after that rename", () => ScrollTo(30.5f), true, "first", "entry 1"),
        };
        Frame();
        Frame();
        foreach (var (what, change, walks, shows, hides) in steps)
        {
            change();
            var drawn = Frame();
            // the view above the content is walked to come to it, but not the content nor any cell in it
            var walked = content.Children.Prepend(content).Where(o => o.DrawWalkedAt == DrawChanges.Frame).Select(o => o.Name).ToList();
            Assert.True(walks || walked.Count == 0, $"{what}: walked {string.Join(", ", walked)}");
            var texts = drawn.SelectMany(d => d.Runs).Select(r => r.Text).ToList();
            if (shows != null) Assert.True(texts.Contains(shows), $"{what}: {shows} is not drawn");
            if (hides != null) Assert.True(!texts.Contains(hides), $"{what}: {hides} is drawn");
            DrawChanges.All();
            Assert.True(SamePlaces(drawn, Frame()), $"after {what} the moved drawing is not what a walk afresh draws");
        }
        // A move that brings graphics into view draws them anew, and the next, bringing none in and taking none out,
        // is mended in the layer's drawing: it moves what that walk drew, those graphics too, where a walk afresh
        // draws them (the content's own drawing still holds them as waiting).
        foreach (var (into, on) in new[] { (12f, 12.5f), (212f, 213.5f) })
        {
            DrawChanges.All();
            ScrollTo(0.25f);
            Frame();
            ScrollTo(into);
            Frame();
            var mended = DrawCounts.LayersMended;
            ScrollTo(on);
            var moved = Frame();
            Assert.True(DrawCounts.LayersMended > mended, $"the step from {into} to {on} walked the layer");
            DrawChanges.All();
            Assert.True(SamePlaces(moved, Frame()), $"the step from {into} to {on} is not what a walk afresh draws");
        }
        // Moves frame after frame with no walk afresh between, each adding what the content kept from the same walk.
        // The cells that come into view sideways are kept where the content was kept and moved with it after; and
        // back where it was kept, the content draws what shows there, not all it came to keep. A cell tinted (as the
        // pointer tints one) as the list moves is drawn again alone where it stands, the content not walked, in view
        // or out of it: one tinted out of view and then brought back in shows its new tint, never the kept one.
        var keptAt = new Vector2(-10.25f, 440.5f);
        void Tint(int cell, Color tint) => faces[cell].Color = tint;
        foreach (var moves in new (Vector2 To, Action? Also)[][]
                 {
                     [(new(0, 60.5f), null), (new(0, 75.25f), null), (new(0, 90f), null), (new(0, 130.5f), null), (new(0, 160.75f), null),
                      (new(0, 101.5f), null), (new(25.5f, 420.25f), null), (keptAt, null)],
                     [(new(0, 230.5f), null), (new(12.5f, 80.25f), null), (keptAt, null)],
                     [(Vector2.Zero, null)],
                     [(new(0, 40.5f), () => Tint(1, Red)), (new(0, 62.25f), null), (new(0, 300.5f), () => Tint(0, Green)), (new(0, 20.25f), null)],
                 })
        {
            List<Drawn> last = [];
            foreach (var (to, also) in moves)
            {
                also?.Invoke();
                content.RectTransform!.AnchoredPosition = to;
                last = Frame();
                Assert.True(also == null || content.DrawWalkedAt != DrawChanges.Frame, $"the content was walked again for a tint as it moved to {to}");
            }
            DrawChanges.All();
            Assert.True(SamePlaces(last, Frame()), $"after moves in a row to {moves[^1].To} the moved drawing is not what a walk afresh draws");
        }
    }

    [Fact]
    public void PanelsThatOnlySlideOrRecolourAreMendedInTheLayersDrawingAndEveryOtherChangeStillShows()
    {
        // A HUD's panels slide in and out, its marks blink and pulse and its numbers change while the rest of it
        // stands: a layer in which only panels moved, graphics took new looks (colour, text, sprite, fill) or objects
        // without children another shape mends what it drew (the panels' commands moved, the graphics drawn again in
        // place, one coming into view drawn among the others) without walking, and walks whenever that would draw
        // otherwise than a walk afresh (a graphic coming into view under a clip, a change beside them).
        var canvas = Ui.Canvas("Hud");
        canvas.GetComponent<Canvas>()!.KeepsStillSubtrees = true;
        var left = Ui.Image(canvas, "Left", 400, 200, -500, 0, Blue).Owner;
        var blink = Ui.Rect(left, "Blink", 30, 30, 150, 70).AddComponent<Blink>();
        var count = Ui.Label(left, "Count", "12", 200, 60);
        var row = Ui.Rect(left, "Row", 300, 60, 0, -60);
        var bar = Ui.Image(row, "Bar", 300, 20, 0, 0, Green);
        var edge = Ui.Image(left, "Edge", 40, 200, -180, 0, Red);
        var right = Ui.Image(canvas, "Right", 300, 100, 500, 300, Green).Owner;
        var badge = Ui.Rect(right, "Badge", 80, 80, 50, 0).AddComponent<Counted>();
        var dot = Ui.Image(right, "Dot", 20, 20, -100, 0, Blue);
        var title = Ui.Label(right, "Title", "R", 100, 40);
        // a masked window with a pane waiting beside it, outside its clip
        var window = Ui.Image(canvas, "Window", 200, 100, 0, 300, Blue).Owner;
        window.AddComponent<RectMask>();
        var track = Ui.Rect(window, "Track", 100, 100, 300, 0);
        Ui.Image(track, "Pane", 100, 100, 0, 0, Red);
        var still = Ui.Rect(Ui.Rect(canvas, "Still", 100, 100, 0, -300), "Mark", 50, 50).AddComponent<Counted>();
        // a card hidden off the screen in a band that draws nothing, to slide in when it shows
        var card = Ui.Image(Ui.Rect(canvas, "Band", 310, 100, -700, -300), "Card", 310, 100, -2000, 0, Red).Owner;
        Ui.Label(card, "Caption", "C", 100, 40);
        card.SetActive(false);
        void By(SceneObject o, float x, float y) => o.RectTransform!.AnchoredPosition += new Vector2(x, y);
        bool Drawn(List<Drawn> d, Color color, float width) => d.Any(c => c.Command.Color == color && c.Command.Rect.Width == width);
        bool Says(List<Drawn> d, string text) => d.Any(c => c.Runs.Any(r => r.Text == text));
        var steps = new (string What, Action Change, int Mends, Func<List<Drawn>, bool>? Shows)[]
        {
            ("a panel slid", () => By(left, 12.5f, 0), 1, null),
            ("a card switched on off the screen as it slid, and sliding into view in the next frame", () =>
            {
                card.SetActive(true);
                By(card, 10, 0);
                Frame();
                By(card, 1990, 0);
            }, 2, d => Drawn(d, Red, 310) && Says(d, "C")),
            ("two panels slid at once", () =>
            {
                By(left, 7.25f, -3);
                By(right, -20, 10.5f);
            }, 1, null),
            ("a panel slid by its local position", () => right.RectTransform!.LocalPosition += new Vector3(4.5f, 0, 0), 1, null),
            ("a panel slid twice in a frame", () =>
            {
                By(right, 30, 0);
                By(right, -10, 2);
            }, 1, null),
            ("a panel slid inside one that slid", () =>
            {
                By(left, 5, 0);
                By(row, 0, 8);
            }, 1, null),
            ("a label changed as its panel slid", () =>
            {
                count.Text = "345";
                By(left, 6, 0);
            }, 1, d => d.Any(c => c.Runs.Any(r => r.Text == "345"))),
            ("a graphic made clear, drawing nothing, and one after it recoloured", () =>
            {
                blink.Color = Color.Clear;
                bar.Color = Red;
            }, 1, d => !Drawn(d, Color.White, 30) && Drawn(d, Red, 300)),
            ("the graphic drawing again, and a panel after it slid in the next frame", () =>
            {
                blink.Color = Color.White;
                Frame();
                By(right, 5, 0);
            }, 2, d => Drawn(d, Color.White, 30)),
            ("a colour changed where panels had slid", () => bar.Color = Blue, 1, d => Drawn(d, Blue, 300)),
            ("a colour changed as its panel slid", () =>
            {
                dot.Color = Red;
                By(right, 3, 0);
            }, 1, d => Drawn(d, Red, 20)),
            // a switch undone before the layer draws leaves its drawing as it was; one that stands walks
            ("a label switched off and on again in one frame", () =>
            {
                title.Owner.SetActive(false);
                title.Owner.SetActive(true);
            }, 1, d => Says(d, "R")),
            ("a panel switched off and on again as a colour in it changed", () =>
            {
                right.SetActive(false);
                dot.Color = Green;
                right.SetActive(true);
            }, 1, d => Drawn(d, Green, 20) && Says(d, "R")),
            ("a label switched off, on and off again in one frame", () =>
            {
                title.Owner.SetActive(false);
                title.Owner.SetActive(true);
                title.Owner.SetActive(false);
            }, 1, d => !Says(d, "R")),
            ("the label switched on again", () => title.Owner.SetActive(true), 1, d => Says(d, "R")),
            ("the label switched off and on again", () =>
            {
                title.Owner.SetActive(false);
                title.Owner.SetActive(true);
            }, 1, d => Says(d, "R")),
            // what a switch takes out or draws, the graphics and panels after it and around it are found where they now stand
            ("a panel switched off", () => right.SetActive(false), 1, d => !Says(d, "R") && !Drawn(d, Green, 20)),
            ("a colour changed and a slide in the panel switched off", () =>
            {
                dot.Color = Blue;
                By(right, 5, 0);
            }, 1, d => !Drawn(d, Blue, 20)),
            ("the panel switched on again", () => right.SetActive(true), 1, d => Says(d, "R") && Drawn(d, Blue, 20)),
            ("the panel switched off once more", () => right.SetActive(false), 1, d => !Says(d, "R")),
            ("it switched on, and it and the one before it slid in the next frame", () =>
            {
                right.SetActive(true);
                Frame();
                By(left, -3, 0);
                By(right, 5, 0);
            }, 2, d => Says(d, "R")),
            ("a label switched on, and its panel slid and a graphic after it recoloured in the next frame", () =>
            {
                title.Owner.SetActive(false);
                Frame();
                title.Owner.SetActive(true);
                Frame();
                By(right, -5, 0);
                bar.Color = Green;
            }, 3, d => Says(d, "R") && Drawn(d, Green, 300)),
            ("a panel and a label in it switched off", () =>
            {
                right.SetActive(false);
                title.Owner.SetActive(false);
            }, 1, d => !Says(d, "R")),
            ("both switched on at once", () =>
            {
                title.Owner.SetActive(true);
                right.SetActive(true);
            }, 1, d => d.Count(c => c.Runs.Any(r => r.Text == "R")) == 1),
            ("a graphic switched off, and a graphic after it recoloured in the next frame", () =>
            {
                edge.Owner.SetActive(false);
                Frame();
                dot.Color = Green;
            }, 2, d => !Drawn(d, Red, 40) && Drawn(d, Green, 20)),
            ("a label switched off, and its panel and the one after slid in the next frame", () =>
            {
                count.Owner.SetActive(false);
                Frame();
                By(left, 3, 0);
                By(right, -5, 0);
            }, 2, d => !Says(d, "345") && Says(d, "R")),
            ("the label and the graphic switched on again, and the panel after them slid in the next frame", () =>
            {
                count.Owner.SetActive(true);
                edge.Owner.SetActive(true);
                Frame();
                By(right, 5, 0);
            }, 2, d => Says(d, "345") && Drawn(d, Red, 40)),
            ("a label's colour and two others changed", () =>
            {
                count.Color = Green;
                bar.Color = Red;
                dot.Color = Green;
            }, 1, d => d.Any(c => c.Runs.Any(r => r.Text == "345" && r.Color == Green)) && Drawn(d, Red, 300) && Drawn(d, Green, 20)),
            ("a graphic leaving the screen", () => By(left, -400, 0), 1, d => !Drawn(d, Red, 40)),
            ("a panel slid with one graphic out of view", () => By(left, -5, 0), 1, null),
            ("the colour of the graphic out of view changed", () => edge.Color = Green, 1, d => !Drawn(d, Green, 40)),
            ("the graphic coming back into view", () => By(left, 400, 0), 1, d => Drawn(d, Green, 40)),
            ("a panel slid wholly off the screen", () => By(right, 2000, 0), 1, null),
            ("a panel slid on off the screen", () => By(right, 50, 0), 1, null),
            ("a colour changed in the panel off the screen", () => dot.Color = Red, 1, d => !Drawn(d, Red, 20)),
            ("the panel back in view", () => By(right, -2050, 0), 1, d => d.Count(c => c.Command.Rect.Width == 80) == 1 && Drawn(d, Red, 20)),
            ("an image given a sprite", () => dot.Sprite = Art, 1, d => d.Any(c => c.Command.Texture == Art.Texture && c.Command.Rect.Width == 20)),
            ("a bar given a sprite and filled by half", () =>
            {
                bar.Sprite = Art;
                bar.Style = ImageStyle.Filled(FillMethod.Horizontal, 0.5f);
            }, 1, d => d.Any(c => c.Command.Texture == Art.Texture && c.Command.Style.FillAmount == 0.5f)),
            ("a label given new text in two frames in a row", () =>
            {
                count.Text = "6";
                Frame();
                count.Text = "78";
            }, 2, d => Says(d, "78") && !Says(d, "6")),
            ("a label given new text beside a row resized", () =>
            {
                count.Text = "90";
                row.RectTransform!.SizeDelta = new Vector2(300, 50);
            }, 0, d => Says(d, "90") && !Says(d, "78")),
            ("a graphic resized", () => edge.RectTransform!.SizeDelta = new Vector2(40, 150), 1, d => d.Any(c => c.Command.Color == Green && c.Command.Rect.Height == 150)),
            ("a graphic resized in two frames in a row", () =>
            {
                edge.RectTransform!.SizeDelta = new Vector2(40, 140);
                Frame();
                edge.RectTransform!.SizeDelta = new Vector2(40, 130);
            }, 2, d => d.Any(c => c.Command.Rect.Height == 130) && !d.Any(c => c.Command.Rect.Height == 140)),
            ("a graphic scaled, turned and slid alone", () =>
            {
                dot.RectTransform!.LocalScale = new Vector3(2, 2, 1);
                dot.RectTransform.LocalRotation = 30;
                By(dot.Owner, 5, 0);
            }, 1, d => d.Any(c => c.Command.Rect.Width == 20 && c.Command.Transform.M12 != 0)),
            ("a graphic slid alone out of view", () => By(edge.Owner, -2000, 0), 0, d => !d.Any(c => c.Command.Rect.Height == 130)),
            // one left out as unseen that takes another shape stays out while it lies off the screen, and is drawn in
            // its new shape when its panel brings it into view
            ("a graphic out of view resized", () => edge.RectTransform!.SizeDelta = new Vector2(40, 120), 1, d => !d.Any(c => c.Command.Rect.Height == 120)),
            ("a graphic out of view resized, and its panel slid to bring it into view in the next frame", () =>
            {
                edge.RectTransform!.SizeDelta = new Vector2(40, 110);
                Frame();
                By(left, 1800, 0);
            }, 2, d => d.Any(c => c.Command.Color == Green && c.Command.Rect.Height == 110)),
            ("the panel slid back, the graphic out of view again", () => By(left, -1800, 0), 1, d => !d.Any(c => c.Command.Rect.Height == 110)),
            ("a graphic out of view resized into view", () => edge.RectTransform!.SizeDelta = new Vector2(4000, 100), 0,
                d => d.Any(c => c.Command.Color == Green && c.Command.Rect.Width == 4000)),
            ("and out of it again", () => edge.RectTransform!.SizeDelta = new Vector2(40, 130), 0, d => !d.Any(c => c.Command.Rect.Width == 4000 || c.Command.Rect.Height == 130)),
            // the walk after the one that parked the panel passes it by
            ("a panel parked off the screen as a graphic beside it is resized, and that one resized again", () =>
            {
                By(right, 2000, 0);
                row.RectTransform!.SizeDelta = new Vector2(300, 40);
                Frame();
                row.RectTransform!.SizeDelta = new Vector2(300, 30);
            }, 0, d => !Says(d, "R")),
            ("new text, sprite and colour in the panel passed by off the screen", () =>
            {
                title.Text = "parked";
                dot.Sprite = null;
                dot.Color = Green;
            }, 1, d => !Says(d, "parked") && !Drawn(d, Green, 20)),
            ("a pane sliding into a masked window, to be clipped there", () => By(track, -250, 0), 0, d => Drawn(d, Red, 100)),
            ("the pane sliding on in the window", () => By(track, -20, 0), 1, d => Drawn(d, Red, 100)),
            ("that panel back in view", () => By(right, -2000, 0), 1, d => Says(d, "parked") && Drawn(d, Green, 20) && !Says(d, "R")),
            ("the pane switched off under the window's clip", () => track.SetActive(false), 0, d => !Drawn(d, Red, 100)),
            ("and on again", () => track.SetActive(true), 0, d => Drawn(d, Red, 100)),
            ("a group's opacity over a panel", () => right.AddComponent<CanvasGroup>().Alpha = 0.5f, 0, null),
            ("a label in it switched off", () => title.Owner.SetActive(false), 1, d => !Says(d, "parked")),
            ("and on again under the group's opacity", () => title.Owner.SetActive(true), 1, d => d.Any(c => c.Runs.Any(r => r.Text == "parked") && c.Command.Color.A < 1)),
            // a repaint is told to the layer it is drawn in, found anew once a canvas comes on the way up
            ("a panel made a layer of its own, and a label in it given new text in the next frame", () =>
            {
                left.AddComponent<Canvas>().OverrideSorting = true;
                Frame();
                count.Text = "own";
            }, 0, d => Says(d, "own") && !Says(d, "90")),
        };
        Frame();
        var rest = Frame();
        bool BadgeShows(List<Drawn> d) => d.Any(c => c.Command.Rect.Width == 80);
        foreach (var (what, change, mends, shows) in steps)
        {
            var (draws, stillDraws, mended) = (badge.Draws, still.Draws, DrawCounts.LayersMended);
            change();
            var drawn = Frame();
            Assert.True(DrawCounts.LayersMended - mended == mends, $"{what}: mended {DrawCounts.LayersMended - mended} frames, not {mends}");
            // a mended frame draws a graphic only as it comes into view
            var comesIn = !BadgeShows(rest) && BadgeShows(drawn) ? 1 : 0;
            if (mends > 0) Assert.True(badge.Draws - draws == comesIn && still.Draws == stillDraws, $"{what}: walked a graphic");
            Assert.True(shows?.Invoke(drawn) ?? true, $"{what}: the change does not show");
            DrawChanges.All();
            Assert.True(SamePlaces(drawn, Frame()), $"after {what} the mended drawing is not what a walk afresh draws");
            // a frame at rest keeps the layer's drawing for the step after
            rest = Frame();
        }
    }

    [Fact]
    public void AGraphicGivenNewLooksInAMendedFrameIsKeptWithThemForTheWalkAfter()
    {
        // A panel of three counted marks whose layer mends a recolour: the mark drawn again is kept with its new looks
        // in the panel's drawing (one recoloured out of view waits there to be drawn as it comes in), so that a walk
        // for a change beside the panel adds it without drawing it again, unless the drawing had no room left for it
        // or something else in the panel changed. Each frame draws what a walk afresh draws.
        var canvas = Ui.Canvas("Hud");
        canvas.GetComponent<Canvas>()!.KeepsStillSubtrees = true;
        var panel = Ui.Rect(canvas, "Panel", 400, 200, -300, 0);
        var badge = Ui.Rect(panel, "Badge", 80, 80, -100, 0).AddComponent<Counted>();
        var tag = Ui.Rect(panel, "Tag", 80, 80, 0, 0).AddComponent<Counted>();
        var mark = Ui.Rect(panel, "Mark", 80, 80, 100, 0).AddComponent<Counted>();
        var beside = Ui.Rect(canvas, "Beside", 200, 200, 400, 0);
        Ui.Image(beside, "Face", 200, 200, color: Red);
        var height = 200f;
        void WalkBeside() => beside.RectTransform!.SizeDelta = new Vector2(200, height -= 10);
        void By(float x) => panel.RectTransform!.AnchoredPosition += new Vector2(x, 0);
        var steps = new (string What, Action Change, int Mends, int BadgeDraws, int TagDraws)[]
        {
            ("a mark recoloured", () =>
            {
                badge.Color = Green;
                Frame();
            }, 1, 1, 0),
            // the panel's three commands are kept in room for four: the second mark's new looks find none left
            ("two marks recoloured in two frames", () =>
            {
                badge.Color = Blue;
                Frame();
                tag.Color = Green;
                Frame();
            }, 2, 1, 2),
            // the walk that drew the second mark anew kept the panel in room for as many again: both new looks are kept
            ("two marks recoloured at once, with room for both", () =>
            {
                badge.Color = Green;
                tag.Color = Blue;
                Frame();
            }, 1, 1, 1),
            // the panel's drawing is not taken as new when something in it was marked: the walk draws it afresh
            ("a mark recoloured as another is resized", () =>
            {
                badge.Color = Red;
                mark.RectTransform!.SizeDelta = new Vector2(80, 60);
                Frame();
            }, 1, 2, 1),
            ("a mark slid out of view, the others showing, recoloured there and back in view", () =>
            {
                By(-660);
                Frame();
                badge.Color = Green;
                Frame();
                By(660);
                Frame();
            }, 3, 1, 0),
        };
        Frame();
        Frame();
        foreach (var (what, change, mends, badgeDraws, tagDraws) in steps)
        {
            var (badgeBefore, tagBefore, mended) = (badge.Draws, tag.Draws, DrawCounts.LayersMended);
            change();
            WalkBeside();
            var drawn = Frame();
            Assert.True(DrawCounts.LayersMended - mended == mends, $"{what}: mended {DrawCounts.LayersMended - mended} frames, not {mends}");
            Assert.True(badge.Draws - badgeBefore == badgeDraws && tag.Draws - tagBefore == tagDraws,
                $"{what}: drew the marks {badge.Draws - badgeBefore} and {tag.Draws - tagBefore} times, not {badgeDraws} and {tagDraws}");
            DrawChanges.All();
            Assert.True(SamePlaces(drawn, Frame()), $"after {what} the drawing is not what a walk afresh draws");
            Frame();
        }
    }

    [Fact]
    public void ASubtreeKeepsItsFirstWalkButNothingWhileItChangesFromWalkToWalk()
    {
        // Two panels drawn for the first time; then one counts up frame after frame, the box around the number growing
        // with it, and stops. The other is not walked again after its first walk; the counting one copies nothing to keep while
        // it changes from walk to walk (the layer keeps its drawing through three changes running, and then nothing
        // either), keeps its drawing once it stood still, and at rest the frame draws what a walk afresh draws.
        var canvas = Ui.Canvas("Panels");
        canvas.GetComponent<Canvas>()!.KeepsStillSubtrees = true;
        var still = Ui.Image(canvas, "Still", 300, 300, -300, 0, Blue).Owner;
        var stillBadge = Ui.Rect(still, "Badge", 80, 80).AddComponent<Counted>();
        for (var i = 0; i < 4; i++)
            Ui.Image(still, $"Icon{i}", 40, 40, -100 + 60 * i, -100, Red);
        var ticking = Ui.Image(canvas, "Ticking", 300, 300, 300, 0, Green).Owner;
        var tickingBadge = Ui.Rect(ticking, "Badge", 80, 80, 0, 100).AddComponent<Counted>();
        var box = Ui.Rect(ticking, "Box", 200, 60);
        var count = Ui.Label(box, "Count", "0", 200, 60);
        Frame();
        for (var i = 1; i <= 5; i++)
        {
            var (stillDraws, kept, written) = (stillBadge.Draws, DrawCounts.CommandsKept, DrawCounts.CommandsWritten);
            count.Text = i.ToString();
            box.RectTransform!.SizeDelta = new Vector2(200 + 10 * i, 60);
            Frame();
            Assert.True(stillBadge.Draws == stillDraws, $"count {i}: the still panel was walked again");
            // from the fourth change running on nothing is copied to keep
            Assert.True(i <= 3 || DrawCounts.CommandsKept == kept, $"count {i}: {DrawCounts.CommandsKept - kept} commands kept");
        }
        var (tickingDraws, stillAt) = (tickingBadge.Draws, stillBadge.Draws);
        var (keptBefore, writtenBefore) = (DrawCounts.CommandsKept, DrawCounts.CommandsWritten);
        var rest = new List<List<Drawn>> { Frame() };
        // The first frame at rest keeps the counting panel's drawing and the layer's: the layer copies what it wrote
        // afresh and refers to the still panel's kept drawing where it is kept, so less is copied than the frame holds.
        var keptAtRest = DrawCounts.CommandsKept - keptBefore;
        Assert.True(DrawCounts.CommandsWritten > writtenBefore && keptAtRest <= rest[0].Count,
            $"at rest {keptAtRest} commands kept for a frame of {rest[0].Count}");
        rest.Add(Frame());
        rest.Add(Frame());
        // the counting panel, which kept nothing, is walked in the first frame at rest alone
        Assert.Equal((tickingDraws + 1, stillAt), (tickingBadge.Draws, stillBadge.Draws));
        DrawChanges.All();
        var afresh = Frame();
        Assert.True(rest.All(d => SameDrawing(d, afresh)), "at rest the frame does not draw what a walk afresh draws");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALabelGivenNewTextIsWalkedOnceAndThenKept(bool keepsSubtrees)
    {
        // A label whose text changed lays it out while the walk draws it (or, in a layer that keeps its subtrees, while
        // the layer draws it alone again where it drew it). That draws it as it is now, so it is no change for the next
        // frame to draw again: from then on the layer adds what it kept.
        var canvas = Ui.Canvas("Cells");
        canvas.GetComponent<Canvas>()!.KeepsStillSubtrees = keepsSubtrees;
        var cell = Ui.Rect(canvas, "Cell", 600, 200);
        var badge = Ui.Rect(cell, "Badge", 80, 80, -200, 0).AddComponent<Counted>();
        var label = Ui.Label(cell, "Name", "第1章", 300, 60);
        Ui.Rect(canvas, "Other", 100, 100, 0, 300).AddComponent<Counted>();
        for (var i = 0; i < 3; i++)
            Frame();
        label.Text = "第2章";
        var (before, mended) = (badge.Draws, DrawCounts.LayersMended);
        var drawn = Enumerable.Range(0, 4).Select(_ => Frame()).ToList();
        Assert.Equal((keepsSubtrees ? 0 : 1, keepsSubtrees ? 1 : 0), (badge.Draws - before, DrawCounts.LayersMended - mended));
        DrawChanges.All();
        var afresh = Frame();
        Assert.True(drawn.All(d => SameDrawing(d, afresh)), "a frame after the change does not draw what a walk afresh draws");
    }

    [Fact]
    public void AGraphicDrawnSeveralTimesInAFrameKeepsEachDrawing()
    {
        // An outline at no distance draws the image four times alike in its colour, each added again from what the
        // first one kept, then the image itself in its own: the frame's list holds those kept commands where they are
        // kept, so keeping the image's own drawing must not write over them.
        var canvas = Ui.Canvas("Panel");
        var image = Ui.Image(canvas, "Icon", 100, 80, color: Red);
        var outline = image.Owner.AddComponent<Outline>();
        outline.EffectDistance = Vector2.Zero;
        outline.EffectColor = Blue;
        outline.UseGraphicAlpha = false;
        var steps = new (string What, Action? Change, Color Image)[]
        {
            ("first drawn", null, Red),
            ("at rest", null, Red),
            ("a new colour", () => image.Color = Green, Green),
            ("the outline's colour the frame after", () => outline.EffectColor = Blue with { A = 0.5f }, Green),
            ("at rest again", null, Green),
        };
        foreach (var (what, change, colour) in steps)
        {
            change?.Invoke();
            var colours = Frame().Select(d => d.Command.Color).ToList();
            Assert.True(colours.SequenceEqual([outline.EffectColor, outline.EffectColor, outline.EffectColor, outline.EffectColor, colour]),
                $"{what}: drawn in {string.Join(", ", colours)}");
        }
    }

    [Fact]
    public void AScreenBuiltAgainAfterAnEngineResetDrawsAsTheFirstTime()
    {
        new Hud();
        var first = Frame();
        Assert.True(SameDrawing(first, Frame()));
        using (new HeadlessHost())
        {
            RenderPipeline.Attach(_backend);
            Assert.Empty(Frame());
            new Hud();
            Assert.True(SameDrawing(first, Frame()));
        }
    }

    /// <summary>Counts what the draw collection allocates: from a frame's start to its list being handed over.</summary>
    private sealed class CollectionAllocations : IRenderBackend
    {
        private readonly NullRenderBackend _inner = new(1920, 1080);
        private long _begun;
        public long Bytes;

        public Vector2 ScreenSize => _inner.ScreenSize;
        public IReadOnlyList<DrawCommand> LastCommands => _inner.LastCommands;
        public void BeginFrame() => _begun = GC.GetAllocatedBytesForCurrentThread();

        public void Execute(DrawList list)
        {
            Bytes += GC.GetAllocatedBytesForCurrentThread() - _begun;
            _inner.Execute(list);
        }

        public void EndFrame() => _inner.EndFrame();
        public void SaveScreenshot(string path) => _inner.SaveScreenshot(path);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PopUpsMadeAndDestroyedFrameAfterFrameDrawWithoutAllocatingOnceWarm(bool keepsSubtrees)
    {
        // A battle HUD pops digits up and throws them away while its bars change: each new drawer keeps its first
        // drawing in room a destroyed one gave back, so a steady frame allocates nothing in the draw collection; and
        // each frame draws every image where and as it is now (no two drawers share a room, none draws from one it
        // gave back).
        var meter = new CollectionAllocations();
        RenderPipeline.Attach(meter);
        var canvas = Ui.Canvas("Hud");
        canvas.GetComponent<Canvas>()!.KeepsStillSubtrees = keepsSubtrees;
        var panel = Ui.Rect(canvas, "Panel", 900, 300, 0, 300);
        for (var i = 0; i < 4; i++)
            Ui.Image(panel, $"Still{i}", 100, 40, -300 + i * 150, 0, Green);
        var bar = Ui.Image(panel, "Bar", 400, 20, 0, -100, Red).RectTransform!;
        // a pop-up: a back, and its digits in a subtree of their own
        var template = Ui.Rect(canvas, "Pop", 200, 80);
        Ui.Image(template, "Back", 200, 80, color: Blue);
        var digits = Ui.Rect(template, "Digits", 120, 60);
        Ui.Image(digits, "Tens", 40, 60, -30, 0, Red);
        Ui.Image(digits, "Units", 40, 60, 30, 0, Green);
        template.SetActive(false);
        SceneObject Pop(float x, float y, Color back)
        {
            var pop = SceneObject.Instantiate(template, canvas);
            pop.SetActive(true);
            pop.RectTransform!.AnchoredPosition = new Vector2(x, y);
            pop.Find("Back")!.GetComponent<UIImage>()!.Color = back;
            return pop;
        }
        // one pop-up lives a frame, another three
        SceneObject? brief = null, longer = null;
        for (var step = 1; step <= 90; step++)
        {
            SceneObject.DestroyImmediate(brief);
            brief = Pop(-400 + step % 8 * 100, -100, Red);
            if (step % 3 == 0)
            {
                SceneObject.DestroyImmediate(longer);
                longer = Pop(-400 + step % 5 * 150, -300, Blue with { A = 0.5f });
            }
            bar.SizeDelta = new Vector2(20 + step % 20 * 20, 20);
            if (step == 31) meter.Bytes = 0;
            _host.RunFrame();
            var drawn = meter.LastCommands.Select(c => (c.Color, Centre: Vector2.Transform(c.Rect.Center, c.Transform))).ToList();
            var shown = canvas.GetComponentsInChildren<UIImage>()
                .Select(img => (img.Color, Centre: Vector2.Transform(img.RectTransform!.Rect.Center, DrawList.To2D(img.Transform.WorldMatrix)))).ToList();
            Assert.True(drawn.Count == shown.Count && drawn.Zip(shown).All(p => p.First.Color == p.Second.Color
                    && Vector2.Distance(p.First.Centre, p.Second.Centre) < 0.01f),
                $"step {step} drew {string.Join(", ", drawn)} for {string.Join(", ", shown)}");
        }
        Assert.Equal(0, meter.Bytes);
    }
}
