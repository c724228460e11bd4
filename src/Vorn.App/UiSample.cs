using System.Numerics;
using Vorn.Engine;

namespace Vorn.App;

/// <summary>
/// A sample screen with one of every UI control, reached with <c>--sample ui</c>: for trying the toolkit with the
/// mouse and for the window test's screenshot. Its art is generated, and one icon is deliberately missing so the
/// placeholder shows.
/// </summary>
public static class UiSample
{
    public const string ScenePath = "Samples/UI";


    private static readonly Color Ink = Color.FromHex("#F2F2F2");
    private static readonly Color Panel = Color.FromHex("#24324F");
    private static readonly Color Accent = Color.FromHex("#E0A030");

    [Applet.Scene(ScenePath)]
    public static void Build(Scene scene)
    {
        // the world, under the UI: a camera and two sprites
        var camObj = new SceneObject("Camera");
        camObj.AddComponent<Camera>().OrthographicSize = 5.4f;
        scene.AddRoot(camObj);
        var disc = Sprite.Create(DiscTexture(64, Color.FromHex("#3A7BD5")), "disc");
        for (var i = 0; i < 2; i++)
        {
            var o = new SceneObject("WorldSprite" + i);
            o.Transform.LocalPosition = new Vector3(-7.5f + i * 15f, -3.5f, 0);
            o.Transform.LocalScale = new Vector3(2, 2, 1);
            var sr = o.AddComponent<SpriteRenderer>();
            sr.Sprite = disc;
            sr.SortingOrder = i;
            scene.AddRoot(o);
        }

        var canvasObj = Canvas.CreateRoot("SampleCanvas");
        canvasObj.GetComponent<CanvasScaler>()!.MatchToCover(Input.ScreenSize);
        var root = canvasObj.RectTransform!;

        var background = Box(canvasObj, "Background", 1800, 1000, 0, 0, Color.FromHex("#141B2B"));
        background.Color = background.Color with { A = 0.92f };

        var title = Text(canvasObj, "Title", "<b>UI 元件範例</b> <color=#E0A030>Controls</color> 第1章", 1600, 90, 0, 440, 56);
        title.Alignment = TextAlignment.MiddleCenter;
        title.Owner.AddComponent<Shadow>().EffectDistance = new Vector2(3, -3);

        // left column: buttons, toggles, slider, input field
        var ok = MakeButton(canvasObj, "OkButton", "確定 OK", -620, 300);
        ok.OnClick.AddListener(() => Log.Info("sample: OK"));
        var off = MakeButton(canvasObj, "DisabledButton", "無法使用", -620, 180);
        off.Interactable = false;

        var tabs = Rect(canvasObj, "Tabs", 540, 90, -620, 60);
        var group = tabs.AddComponent<ToggleGroup>();
        var hl = tabs.AddComponent<HorizontalLayoutGroup>();
        hl.Spacing = 12;
        hl.ChildControlWidth = true;
        hl.ChildForceExpandWidth = true;
        string[] names = ["全部", "角色", "道具"];
        for (var i = 0; i < names.Length; i++)
        {
            var t = Box(tabs, "Tab" + i, 160, 80, 0, 0, Panel);
            var toggle = t.Owner.AddComponent<Toggle>();
            var check = Box(t.Owner, "Check", 150, 8, 0, -30, Accent);
            toggle.Graphic = check;
            toggle.Group = group;
            toggle.SetIsOnWithoutNotify(i == 0);
            Text(t.Owner, "Label", names[i], 150, 70, 0, 0, 34).Alignment = TextAlignment.MiddleCenter;
        }

        var track = Box(canvasObj, "Slider", 500, 24, -620, -60, Color.FromHex("#3B4868"));
        var fill = Box(track.Owner, "Fill", 0, 0, 0, 0, Accent);
        fill.RectTransform!.Stretch();
        var handle = Box(track.Owner, "Handle", 36, 48, 0, 0, Ink);
        var slider = track.Owner.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.Value = 0.65f;

        var fieldBox = Box(canvasObj, "NameField", 500, 80, -620, -170, Color.FromHex("#0E1320"));
        fieldBox.Owner.AddComponent<Outline>().EffectColor = Accent;
        var field = fieldBox.Owner.AddComponent<InputField>();
        field.TextComponent = Text(fieldBox.Owner, "Text", "", 470, 60, 0, 0, 34);
        field.TextComponent.Alignment = TextAlignment.MiddleLeft;
        var placeholder = Text(fieldBox.Owner, "Placeholder", "請輸入名稱…", 470, 60, 0, 0, 34);
        placeholder.Color = Color.FromHex("#7F8AA3");
        placeholder.Alignment = TextAlignment.MiddleLeft;
        field.Placeholder = placeholder;
        field.CharacterLimit = 12;

        var wrapped = Text(canvasObj, "Wrapped",
            "長文字會自動換行，Latin words wrap at spaces 與中文混排。<size=24>小字</size><i>italic</i>", 500, 160, -620, -340, 30);
        wrapped.LineSpacing = 1.1f;

        // middle column: a masked scroll list of cells
        var list = Box(canvasObj, "List", 520, 700, 0, -40, Panel);
        list.Owner.AddComponent<Mask>();
        var scroll = list.Owner.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = SceneObject.CreateUI("Content");
        var crt = content.RectTransform!;
        crt.AnchorMin = new Vector2(0, 1);
        crt.AnchorMax = Vector2.One;
        crt.Pivot = new Vector2(0.5f, 1);
        content.SetParent(list.Owner);
        var vl = content.AddComponent<VerticalLayoutGroup>();
        vl.Padding = new RectOffset(12, 12, 12, 12);
        vl.Spacing = 8;
        vl.ChildControlWidth = true;
        vl.ChildForceExpandWidth = true;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = crt;
        for (var i = 0; i < 20; i++)
        {
            var cell = Box(content, "Cell" + i, 480, 90, 0, 0, i % 2 == 0 ? Color.FromHex("#33446A") : Color.FromHex("#2B3A5C"));
            cell.Owner.AddComponent<Button>();
            Text(cell.Owner, "Name", $"角色 {i + 1:00}  Lv.{10 + i * 3}", 440, 70, 0, 0, 32).Alignment = TextAlignment.MiddleLeft;
        }

        // right column: images
        var frame = Sprite.Create(FrameTexture(48, 12), "frame", new Vector4(12, 12, 12, 12));
        var sliced = Box(canvasObj, "Sliced", 460, 150, 600, 300, Color.White);
        sliced.Sprite = frame;
        sliced.Type = ImageType.Sliced;
        Text(sliced.Owner, "Caption", "九宮格 Sliced", 420, 60, 0, 0, 32).Alignment = TextAlignment.MiddleCenter;

        var gauge = Box(canvasObj, "HorizontalFill", 460, 36, 600, 170, Color.FromHex("#5CC46B"));
        gauge.Sprite = Sprite.Create(Texture.White);
        gauge.Type = ImageType.Filled;
        gauge.FillMethod = FillMethod.Horizontal;
        gauge.FillAmount = 0.7f;

        var vertical = Box(canvasObj, "VerticalFill", 60, 200, 420, 0, Color.FromHex("#D05A5A"));
        vertical.Sprite = Sprite.Create(Texture.White);
        vertical.Type = ImageType.Filled;
        vertical.FillMethod = FillMethod.Vertical;
        vertical.FillAmount = 0.45f;

        var radial = Box(canvasObj, "RadialFill", 200, 200, 590, 0, Accent);
        radial.Sprite = Sprite.Create(DiscTexture(64, Color.White), "white disc");
        radial.Type = ImageType.Filled;
        radial.FillMethod = FillMethod.Radial360;
        radial.FillOrigin = 2;
        radial.FillAmount = 0.62f;

        var raw = Rect(canvasObj, "RawImage", 160, 160, 770, 0).AddComponent<RawImage>();
        raw.Texture = GradientTexture(64);
        raw.UvRect = new Rect(0, 0, 1, 1);

        var missing = Box(canvasObj, "MissingIcon", 160, 160, 480, -220, Color.White);
        missing.Sprite = Sprite.Placeholder("Assets/Vorn/Graphics/UI/Icon/item_coin.png");
        var aspect = Box(canvasObj, "PreserveAspect", 260, 160, 700, -220, Color.White);
        aspect.Sprite = disc;
        aspect.PreserveAspect = true;

        var faded = Rect(canvasObj, "FadedGroup", 460, 90, 600, -380);
        faded.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Box(faded, "Back", 460, 90, 0, 0, Color.FromHex("#8E5CC4"));
        Text(faded, "Text", "半透明群組 Alpha 0.5", 440, 70, 0, 0, 32).Alignment = TextAlignment.MiddleCenter;

        scene.AddRoot(canvasObj);
    }

    internal static SceneObject Rect(SceneObject parent, string name, float w, float h, float x, float y)
    {
        var o = SceneObject.CreateUI(name);
        o.RectTransform!.SizeDelta = new Vector2(w, h);
        o.RectTransform.AnchoredPosition = new Vector2(x, y);
        o.SetParent(parent);
        return o;
    }

    internal static UIImage Box(SceneObject parent, string name, float w, float h, float x, float y, Color color)
    {
        var img = Rect(parent, name, w, h, x, y).AddComponent<UIImage>();
        img.Color = color;
        return img;
    }

    private static Label Text(SceneObject parent, string name, string text, float w, float h, float x, float y, int size)
    {
        var l = Rect(parent, name, w, h, x, y).AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Color = Ink;
        l.RaycastTarget = false;
        return l;
    }

    private static Button MakeButton(SceneObject parent, string name, string text, float x, float y)
    {
        var img = Box(parent, name, 360, 96, x, y, Accent);
        var b = img.Owner.AddComponent<Button>();
        var label = Text(img.Owner, "Label", text, 340, 80, 0, 0, 40);
        label.Alignment = TextAlignment.MiddleCenter;
        label.Color = Color.FromHex("#1A1A1A");
        return b;
    }

    private static Texture DiscTexture(int size, Color c)
    {
        var px = new byte[size * size * 4];
        var (r, g, b, _) = c.ToBytes();
        var rad = size / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(rad, rad));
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
                var edge = x < border || y < border || x >= size - border || y >= size - border;
                var i = (y * size + x) * 4;
                px[i] = edge ? (byte)224 : (byte)40;
                px[i + 1] = edge ? (byte)160 : (byte)60;
                px[i + 2] = edge ? (byte)48 : (byte)96;
                px[i + 3] = 255;
            }
        return Texture.FromPixels(size, size, px, "frame");
    }

    internal static Texture GradientTexture(int size)
    {
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var i = (y * size + x) * 4;
                px[i] = (byte)(x * 255 / (size - 1));
                px[i + 1] = (byte)(y * 255 / (size - 1));
                px[i + 2] = 200;
                px[i + 3] = 255;
            }
        return Texture.FromPixels(size, size, px, "gradient");
    }
}
