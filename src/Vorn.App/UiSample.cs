/*
 * Builds a scene in code that shows the UI toolkit's controls over a small world of a camera and
 * two sprites. Build runs once for the scene: it adds the world objects, then fills one canvas in
 * three columns, and adds that canvas as a root at the end. The Text and MakeButton helpers give
 * labels and buttons a common look, and the texture helpers compute their pixels, so the shapes
 * need no image files. The widgets sample also uses Text and GradientTexture.
 */
using System.Numerics;
using Applet;
using Vorn.Engine;

namespace Vorn.App;

/// <summary>
/// A sample screen with one of every UI control, reached with <c>--sample ui</c>: for trying the toolkit with the
/// mouse and for the window test's screenshot. Its art is generated, and one icon is deliberately missing so the
/// placeholder shows.
/// </summary>
public static class UiSample
{
    /// <summary>
    /// The Scene attribute on Build and the choice of sample in Program both use this constant, so
    /// the path can change here alone.
    /// </summary>
    public const string ScenePath = "Samples/UI";

    private static readonly Color Ink = Color.FromHex("#F2F2F2");
    private static readonly Color Panel = Color.FromHex("#24324F");
    private static readonly Color Accent = Color.FromHex("#E0A030");

    [Scene(ScenePath)]
    public static void Build(Scene scene)
    {
        // the world, under the UI: a camera and two sprites
        var camObj = new SceneObject("Camera");
        camObj.AddComponent<Camera>().OrthographicSize = 5.4f;
        scene.AddRoot(camObj);
        // One disc sprite serves both world objects and the aspect sample further down.
        var disc = Sprite.Create(DiscTexture(64, Color.FromHex("#3A7BD5")), "disc");
        for (var i = 0; i < 2; i++)
        {
            var o = new SceneObject("WorldSprite" + i);
            // The two sprites stand mirrored about the centre: x is -7.5 for the first and 7.5 for
            // the second.
            o.Transform.LocalPosition = new Vector3(-7.5f + i * 15f, -3.5f, 0);
            o.Transform.LocalScale = new Vector3(2, 2, 1);
            var sr = o.AddComponent<SpriteRenderer>();
            sr.Sprite = disc;
            sr.SortingOrder = i;
            scene.AddRoot(o);
        }

        var canvas = UiNode.Canvas("SampleCanvas");
        canvas.Object.GetComponent<CanvasScaler>()!.MatchToCover(Input.ScreenSize);

        var background = canvas.Box("Background", Place.Center, 1800, 1000).Image(Color.FromHex("#141B2B"));
        // Only the alpha changes; at 0.92 the world sprites still show faintly through the
        // background.
        background.Color = background.Color with { A = 0.92f };

        var title = Text(canvas.Box("Title", Place.Center.By(0, 440), 1600, 90), "<b>UI 元件範例</b> <color=#E0A030>Controls</color> 第1章", 56);
        title.Alignment = TextAlignment.MiddleCenter;
        title.Owner.AddComponent<Shadow>().EffectDistance = new Vector2(3, -3);

        // left column: buttons, toggles, slider, input field
        var ok = MakeButton(canvas.Box("OkButton", Place.Center.By(-620, 300), 360, 96), "確定 OK");
        ok.OnClick.AddListener(() => Log.Info("sample: OK"));
        var off = MakeButton(canvas.Box("DisabledButton", Place.Center.By(-620, 180), 360, 96), "無法使用");
        off.Interactable = false;

        var tabs = canvas.Box("Tabs", Place.Center.By(-620, 60), 540, 90);
        var group = tabs.Add<ToggleGroup>();
        var hl = tabs.Add<HorizontalLayoutGroup>();
        hl.Spacing = 12;
        hl.ChildControlWidth = true;
        hl.ChildForceExpandWidth = true;
        string[] names = ["全部", "角色", "道具"];
        for (var i = 0; i < names.Length; i++)
        {
            var tab = tabs.Box("Tab" + i, Place.Center, 160, 80);
            tab.Image(Panel);
            var toggle = tab.Add<Toggle>();
            // The check mark is a thin bar near the tab's lower edge, not a tick; the toggle takes
            // it as the graphic for its state.
            toggle.Graphic = tab.Box("Check", Place.Center.By(0, -30), 150, 8).Image(Accent);
            toggle.Group = group;
            // Just the first tab starts on, which gives the group a single selection from the
            // beginning.
            toggle.SetIsOnWithoutNotify(i == 0);
            Text(tab.Box("Label", Place.Center, 150, 70), names[i], 34).Alignment = TextAlignment.MiddleCenter;
        }

        var track = canvas.Box("Slider", Place.Center.By(-620, -60), 500, 24);
        track.Image(Color.FromHex("#3B4868"));
        var fill = track.Fill("Fill");
        fill.Image(Accent);
        var handle = track.Box("Handle", Place.Center, 36, 48);
        handle.Image(Ink);
        var slider = track.Add<Slider>();
        // The fill and the handle are children of the track, and the slider gets both rects before
        // its value, so that the value has something to place.
        slider.FillRect = fill.Rect;
        slider.HandleRect = handle.Rect;
        slider.Value = 0.65f;

        var fieldBox = canvas.Box("NameField", Place.Center.By(-620, -170), 500, 80);
        fieldBox.Image(Color.FromHex("#0E1320"));
        fieldBox.Add<Outline>().EffectColor = Accent;
        var field = fieldBox.Add<InputField>();
        // The typed text and the hint are two labels of the same size and place, so the hint
        // stands exactly where typing will appear.
        field.TextComponent = Text(fieldBox.Box("Text", Place.Center, 470, 60), "", 34);
        field.TextComponent.Alignment = TextAlignment.MiddleLeft;
        var placeholder = Text(fieldBox.Box("Placeholder", Place.Center, 470, 60), "請輸入名稱…", 34);
        placeholder.Color = Color.FromHex("#7F8AA3");
        placeholder.Alignment = TextAlignment.MiddleLeft;
        field.Placeholder = placeholder;
        field.CharacterLimit = 12;

        var wrapped = Text(canvas.Box("Wrapped", Place.Center.By(-620, -340), 500, 160),
            "長文字會自動換行，Latin words wrap at spaces 與中文混排。<size=24>小字</size><i>italic</i>", 30);
        wrapped.LineSpacing = 1.1f;

        // middle column: a masked scroll list of cells
        var list = canvas.Box("List", Place.Center.By(0, -40), 520, 700);
        list.Image(Panel);
        // The mask cuts the cells at the list's edges; without it the rows beyond the 700-unit
        // window would run over the rest of the screen.
        list.Add<Mask>();
        var scroll = list.Add<ScrollRect>();
        scroll.Horizontal = false;
        // The strip starts with no height. The layout group stacks the cells and the fitter takes
        // the height from it, so adding cells needs no size set by hand. With 20 cells of 90, 19
        // gaps of 8 and 24 of padding it comes to 1,976, far more than the window, so there is
        // something to scroll.
        var content = list.Strip("Content", 0);
        var vl = content.Add<VerticalLayoutGroup>();
        vl.Padding = new RectOffset(12, 12, 12, 12);
        vl.Spacing = 8;
        vl.ChildControlWidth = true;
        vl.ChildForceExpandWidth = true;
        content.Add<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content.Rect;
        for (var i = 0; i < 20; i++)
        {
            var cell = content.Box("Cell" + i, Place.Center, 480, 90);
            cell.Image(i % 2 == 0 ? Color.FromHex("#33446A") : Color.FromHex("#2B3A5C"));
            cell.Add<Button>();
            // The rows count from 01 at level 10 to 20 at level 67 (10 + 19 * 3).
            Text(cell.Box("Name", Place.Center, 440, 70), $"角色 {i + 1:00}  Lv.{10 + i * 3}", 32).Alignment = TextAlignment.MiddleLeft;
        }

        // right column: images
        var frame = Sprite.Create(FrameTexture(48, 12), "frame", new Vector4(12, 12, 12, 12));
        var slicedBox = canvas.Box("Sliced", Place.Center.By(600, 300), 460, 150);
        var sliced = slicedBox.Image(Color.White);
        sliced.Sprite = frame;
        // The sprite's four borders of 12 match the border painted by FrameTexture. Change one
        // without the other and the slices no longer fall on the colour edge, so the frame would
        // stretch unevenly.
        sliced.Type = ImageType.Sliced;
        Text(slicedBox.Box("Caption", Place.Center, 420, 60), "九宮格 Sliced", 32).Alignment = TextAlignment.MiddleCenter;

        var gauge = canvas.Box("HorizontalFill", Place.Center.By(600, 170), 460, 36).Image(Color.FromHex("#5CC46B"));
        gauge.Sprite = Sprite.Create(Texture.White);
        gauge.Type = ImageType.Filled;
        gauge.FillMethod = FillMethod.Horizontal;
        // A plain white sprite leaves the colour to the image, and 0.7 of the 460-unit width fills
        // 322 units.
        gauge.FillAmount = 0.7f;

        var vertical = canvas.Box("VerticalFill", Place.Center.By(420, 0), 60, 200).Image(Color.FromHex("#D05A5A"));
        vertical.Sprite = Sprite.Create(Texture.White);
        vertical.Type = ImageType.Filled;
        vertical.FillMethod = FillMethod.Vertical;
        // This fills 90 of the 200 units of height.
        vertical.FillAmount = 0.45f;

        var radial = canvas.Box("RadialFill", Place.Center.By(590, 0), 200, 200).Image(Accent);
        // The disc is white so that the image's accent colour shows unchanged; the blue disc above
        // would tint it.
        radial.Sprite = Sprite.Create(DiscTexture(64, Color.White), "white disc");
        radial.Type = ImageType.Filled;
        radial.FillMethod = FillMethod.Radial360;
        radial.FillOrigin = 2;
        // The sweep covers 0.62 of the circle, about 223 degrees.
        radial.FillAmount = 0.62f;

        var raw = canvas.Box("RawImage", Place.Center.By(770, 0), 160, 160).Add<RawImage>();
        raw.Texture = GradientTexture(64);
        raw.UvRect = new Rect(0, 0, 1, 1);

        var missing = canvas.Box("MissingIcon", Place.Center.By(480, -220), 160, 160).Image(Color.White);
        missing.Sprite = Sprite.Placeholder("Assets/Vorn/Graphics/UI/Icon/item_coin.png");
        var aspect = canvas.Box("PreserveAspect", Place.Center.By(700, -220), 260, 160).Image(Color.White);
        aspect.Sprite = disc;
        // The disc texture is square, so in this 260 by 160 box it shows as a circle 160 across
        // instead of an ellipse.
        aspect.PreserveAspect = true;

        var faded = canvas.Box("FadedGroup", Place.Center.By(600, -380), 460, 90);
        // The group's alpha applies to the back and the text together; neither sets an alpha of
        // its own.
        faded.Add<CanvasGroup>().Alpha = 0.5f;
        faded.Box("Back", Place.Center, 460, 90).Image(Color.FromHex("#8E5CC4"));
        Text(faded.Box("Text", Place.Center, 440, 70), "半透明群組 Alpha 0.5", 32).Alignment = TextAlignment.MiddleCenter;

        scene.AddRoot(canvas.Object);
    }

    /// <summary>A text in the sample's ink, aligned as a plain label is (upper left).</summary>
    internal static Label Text(UiNode box, string text, int size) => Text<Label>(box, text, size);

    /// <summary>
    /// The type parameter lets a caller get a Label subclass with the same look, as the widgets
    /// sample does for its wrapping and name texts. Callers that want another alignment or colour
    /// set it on the returned label.
    /// </summary>
    internal static T Text<T>(UiNode box, string text, int size) where T : Label, new()
    {
        var label = box.Label<T>(text, size, TextAlignment.UpperLeft);
        label.Color = Ink;
        return label;
    }

    private static Button MakeButton(UiNode box, string text)
    {
        box.Image(Accent);
        var b = box.Add<Button>();
        var label = Text(box.Box("Label", Place.Center, 340, 80), text, 40);
        label.Alignment = TextAlignment.MiddleCenter;
        // Replaces the light ink that Text has just set, which would be hard to read on the accent
        // colour.
        label.Color = Color.FromHex("#1A1A1A");
        return b;
    }

    /// <summary>
    /// Draws a filled circle touching the texture's edges, with transparent corners. Pixels are
    /// four bytes each, red, green, blue and alpha, row by row.
    /// </summary>
    private static Texture DiscTexture(int size, Color c)
    {
        var px = new byte[size * size * 4];
        // The colour's own alpha is dropped, because the circle's shape decides the alpha of each
        // pixel.
        var (r, g, b, _) = c.ToBytes();
        var rad = size / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Measured from the pixel's centre, hence the half added to both coordinates; this
                // keeps the disc symmetrical.
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(rad, rad));
                // Alpha falls from 1 to 0 over the last pixel before the radius, which smooths the
                // edge. At size 64 the pixel (0, 32) lies about 31.5 from the centre, so it gets
                // about 0.5 and is stored as 126, while the corner (0, 0) is 44.5 away and gets 0.
                var a = Math.Clamp(rad - d, 0f, 1f);
                var i = (y * size + x) * 4;
                px[i] = r;
                px[i + 1] = g;
                px[i + 2] = b;
                px[i + 3] = (byte)(a * 255);
            }
        return Texture.FromPixels(size, size, px, "disc");
    }

    private static Texture FrameTexture(int size, int border)
    {
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // With size 48 and border 12, columns and rows 0 to 11 and 36 to 47 are frame, and
                // 12 to 35 are the darker middle.
                var edge = x < border || y < border || x >= size - border || y >= size - border;
                var i = (y * size + x) * 4;
                px[i] = edge ? (byte)224 : (byte)40;
                px[i + 1] = edge ? (byte)160 : (byte)60;
                px[i + 2] = edge ? (byte)48 : (byte)96;
                px[i + 3] = 255;
            }
        return Texture.FromPixels(size, size, px, "frame");
    }

    /// <summary>
    /// Red grows with x and green with y while blue stays fixed, so a shift of hue or a flipped
    /// axis is easy to see. The size must be at least 2, since the steps divide by size - 1.
    /// </summary>
    internal static Texture GradientTexture(int size)
    {
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var i = (y * size + x) * 4;
                // Dividing by size - 1 lets the last column reach the full 255. At size 64, x = 0
                // gives 0, x = 32 gives 129 and x = 63 gives 255. The product is formed first, as
                // integer division would otherwise lose the fraction.
                px[i] = (byte)(x * 255 / (size - 1));
                px[i + 1] = (byte)(y * 255 / (size - 1));
                px[i + 2] = 200;
                px[i + 3] = 255;
            }
        return Texture.FromPixels(size, size, px, "gradient");
    }
}
