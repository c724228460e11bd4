using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

namespace Vorn.App;

/// <summary>
/// A sample screen of the game's text and image widgets, reached with <c>--sample widgets</c>: wrapped
/// Traditional Chinese text, a cut name, a marquee, digit and rarity sprites, hue and dissolve
/// drivers, and a panel that pops in with its sound while input is gated. Digits use the placeholder
/// art; the panel is a template built here with its two clips.
/// </summary>
public static class WidgetsSample
{
    public const string ScenePath = "Samples/Widgets";
    public const string PanelTemplate = "Samples/Widgets/PopupPanel";

    private static readonly Color Ink = Color.FromHex("#F2F2F2");
    private static readonly Color Panel = Color.FromHex("#24324F");
    private static readonly Color Accent = Color.FromHex("#E0A030");

    [Scene(ScenePath)]
    public static void Build(Scene scene)
    {
        var canvasObj = Canvas.CreateRoot("WidgetsCanvas");
        canvasObj.AddComponent<ScaleArea>();
        var safe = UiSample.Rect(canvasObj, "SafeArea", 0, 0, 0, 0);
        safe.RectTransform!.Stretch();
        safe.AddComponent<SafeArea>();

        UiSample.Box(safe, "Background", 1880, 1040, 0, 0, Color.FromHex("#141B2B"));
        var title = Text<Label>(safe, "Title", "<b>文字與圖像元件</b> <color=#E0A030>Widgets</color>", 1600, 90, 0, 460, 56);
        title.Alignment = TextAlignment.MiddleCenter;

        // left: line-head wrapping, name cutting, marquee
        var wrapBox = UiSample.Box(safe, "WrapBox", 560, 420, -600, 150, Panel);
        var wrapped = Text<LineHeadWrapText>(wrapBox.Owner, "Wrapped",
            "「雲海鄉」是一個被群山環繞的地方，旅人與村民在這裡共同生活。今天的天氣很好，我們一起去神社參拜吧！你覺得怎麼樣？「好啊。」", 520, 380, 0, 0, 36);
        wrapped.LineSpacing = 1.15f;

        var nameBox = UiSample.Box(safe, "NameBox", 560, 80, -600, -130, Panel);
        var name = Text<VornNameText>(nameBox.Owner, "Name", "山頂神社的守護者與旅行畫師的冒險故事", 520, 60, 0, 0, 36);
        name.Alignment = TextAlignment.MiddleLeft;

        var marqueeFrame = UiSample.Box(safe, "MarqueeFrame", 560, 80, -600, -240, Panel);
        marqueeFrame.Owner.AddComponent<Mask>();
        var marquee = Text<Label>(marqueeFrame.Owner, "Marquee", "公告：本週活動「星祭之夜」開始，限定角色登場，快來參加吧！", 0, 60, 0, 0, 36);
        var mrt = marquee.RectTransform!;
        mrt.AnchorMin = mrt.AnchorMax = mrt.Pivot = new Vector2(0, 0.5f);
        marquee.HorizontalOverflow = HorizontalOverflow.Overflow;
        mrt.SizeDelta = new Vector2(marquee.GetPreferredWidth(), 60);
        marquee.Owner.AddComponent<TextScrollBehaviour>();

        // middle: digits and rarity
        var digitsRow = UiSample.Rect(safe, "Digits", 480, 100, 0, 250);
        var number = digitsRow.AddComponent<SpriteNumber>();
        var digits = new UIImage[6];
        for (var i = 0; i < digits.Length; i++)
            digits[i] = UiSample.Box(digitsRow, "Digit" + i, 64, 88, 200 - i * 72, 0, Color.White);
        number.m_ketaImages = digits;
        number.m_numberSprites = Enumerable.Range(0, 10).Select(d => Sprite.Placeholder("Graphics/UI/Number/" + d)).ToArray<Sprite?>();
        number.Number = 12580;
        Text<Label>(safe, "DigitsCaption", "SpriteNumber 12580", 480, 50, 0, 170, 30).Alignment = TextAlignment.MiddleCenter;

        var starRow = UiSample.Rect(safe, "Rare", 480, 90, 0, 60);
        var rare = starRow.AddComponent<UnitRare>();
        var star = Sprite.Create(StarTexture(64), "star");
        rare.m_rareGO = Enumerable.Range(0, 5).Select(i =>
        {
            var s = UiSample.Box(starRow, "Star" + i, 80, 80, -180 + i * 90, 0, Accent);
            s.Sprite = star;
            return s.Owner;
        }).ToArray();
        rare.SetRare(3);
        Text<Label>(safe, "RareCaption", "UnitRare 3 / 5", 480, 50, 0, -10, 30).Alignment = TextAlignment.MiddleCenter;

        var hueImage = UiSample.Box(safe, "Hue", 200, 200, -120, -200, Color.White);
        hueImage.Sprite = Sprite.Create(UiSample.GradientTexture(64), "gradient");
        var hue = hueImage.Owner.AddComponent<UIHueControl>();
        hue.range = 0.35f;
        var hueMaterial = new Material(ShaderNames.HueShift);
        hueMaterial.SetFloat(ShaderNames.HueParam, 0.35f);
        hueImage.Material = hue.mat = hueMaterial;

        var dissolveImage = UiSample.Box(safe, "Dissolve", 200, 200, 120, -200, Color.White);
        dissolveImage.Sprite = Sprite.Create(UiSample.GradientTexture(64), "gradient");
        var dissolve = dissolveImage.Owner.AddComponent<UIDisolveControl>();
        var dissolveMaterial = new Material(ShaderNames.Dissolve);
        dissolveMaterial.SetFloat(ShaderNames.ThresholdParam, 0.4f);
        dissolveImage.Material = dissolve.mat = dissolveMaterial;
        Text<Label>(safe, "MaterialCaption", "Hue 0.35   Dissolve 0.4", 480, 50, 0, -330, 30).Alignment = TextAlignment.MiddleCenter;

        // right: a popped-in panel
        if (Templates.TryGet(PanelTemplate, out var template))
        {
            var panel = SceneObject.Instantiate(template, safe);
            ((RectTransform)panel.Transform).AnchoredPosition = new Vector2(600, 0);
            scene.AddRoot(canvasObj);
            SoundSystem.This().PlayBGM(EnumBGM.Title);
            VornUI.PopupIn(panel, () => Log.Info("sample: the panel is in"));
            return;
        }
        scene.AddRoot(canvasObj);
    }

    /// <summary>A dialog panel with its "PopupIn" and "PopupOut" clips: a quick scale and fade.</summary>
    [Template(PanelTemplate)]
    private static SceneObject BuildPanel()
    {
        var panel = SceneObject.CreateUI("PopupPanel");
        panel.RectTransform!.SizeDelta = new Vector2(560, 640);
        panel.AddComponent<CanvasGroup>();
        var back = UiSample.Box(panel, "Back", 560, 640, 0, 0, Color.FromHex("#2E3D63"));
        back.Owner.AddComponent<Outline>().EffectColor = Accent;
        Text<Label>(panel, "Title", "獲得獎勵", 500, 80, 0, 250, 44).Alignment = TextAlignment.MiddleCenter;
        Text<LineHeadWrapText>(panel, "Body", "恭喜！你獲得了「雪凜」的專屬卡片與金幣。請到卡片一覽確認。", 480, 300, 0, 40, 34);
        var ok = UiSample.Box(panel, "OkButton", 300, 90, 0, -230, Accent);
        ok.Owner.AddComponent<Button>();
        var okLabel = Text<Label>(ok.Owner, "Label", "確定", 280, 80, 0, 0, 40);
        okLabel.Alignment = TextAlignment.MiddleCenter;
        okLabel.Color = Color.FromHex("#1A1A1A");

        var player = panel.AddComponent<ClipPlayer>();
        player.PlayOnEnable = false;
        player.AddClip(new AnimationClip(VornUI.POPUP_IN)
            .Add("", ClipProperty.Scale, ClipKey.Vector(0f, new Vector3(0.6f, 0.6f, 1)), ClipKey.Vector(0.25f, Vector3.One))
            .Add("", ClipProperty.Alpha, ClipKey.Number(0f, 0f), ClipKey.Number(0.2f, 1f)));
        player.AddClip(new AnimationClip(VornUI.POPUP_OUT)
            .Add("", ClipProperty.Scale, ClipKey.Vector(0f, Vector3.One), ClipKey.Vector(0.2f, new Vector3(0.6f, 0.6f, 1)))
            .Add("", ClipProperty.Alpha, ClipKey.Number(0f, 1f), ClipKey.Number(0.2f, 0f)));
        return panel;
    }

    private static T Text<T>(SceneObject parent, string name, string text, float w, float h, float x, float y, int size) where T : Label, new()
    {
        var l = UiSample.Rect(parent, name, w, h, x, y).AddComponent<T>();
        l.Text = text;
        l.FontSize = size;
        l.Color = Ink;
        l.RaycastTarget = false;
        return l;
    }

    /// <summary>A four-pointed star, the same upside down.</summary>
    private static Texture StarTexture(int size)
    {
        var px = new byte[size * size * 4];
        var c = size / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = MathF.Abs(x + 0.5f - c) / c;
                var dy = MathF.Abs(y + 0.5f - c) / c;
                var inside = MathF.Sqrt(dx) + MathF.Sqrt(dy) <= 1f;
                var i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = inside ? (byte)255 : (byte)0;
            }
        return Texture.FromPixels(size, size, px, "star");
    }

}
