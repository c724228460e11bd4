/*
 * Builds a scene in code that shows the game's text, number, rarity and material widgets side by
 * side, with a panel that animates in. Build places three columns inside a safe area. It then
 * looks up the panel template, which BuildPanel supplies under the same key, makes an instance of
 * it and starts its entry animation. Labels and gradient textures come from UiSample, while the
 * star is computed here.
 */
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
    /// <summary>
    /// The key ties the Template attribute on BuildPanel to the lookup in Build; both use this
    /// constant.
    /// </summary>
    public const string PanelTemplate = "Samples/Widgets/PopupPanel";

    private static readonly Color Panel = Color.FromHex("#24324F");
    private static readonly Color Accent = Color.FromHex("#E0A030");

    [Scene(ScenePath)]
    public static void Build(Scene scene)
    {
        var canvas = UiNode.Canvas("WidgetsCanvas");
        canvas.Add<ScaleArea>();
        var safe = canvas.Fill("SafeArea");
        safe.Add<SafeArea>();

        safe.Box("Background", Place.Center, 1880, 1040).Image(Color.FromHex("#141B2B"));
        var title = UiSample.Text(safe.Box("Title", Place.Center.By(0, 460), 1600, 90), "<b>文字與圖像元件</b> <color=#E0A030>Widgets</color>", 56);
        title.Alignment = TextAlignment.MiddleCenter;

        // left: line-head wrapping, name cutting, marquee
        var wrapBox = safe.Box("WrapBox", Place.Center.By(-600, 120), 560, 420);
        wrapBox.Image(Panel);
        var wrapped = UiSample.Text<LineHeadWrapText>(wrapBox.Box("Wrapped", Place.Center, 520, 380),
            "「雲海鄉」是一個被群山環繞的地方，旅人與村民在這裡共同生活。今天的天氣很好，我們一起去神社參拜吧！你覺得怎麼樣？「好啊。」", 36);
        wrapped.LineSpacing = 1.15f;

        var nameBox = safe.Box("NameBox", Place.Center.By(-600, -130), 560, 80);
        nameBox.Image(Panel);
        var name = UiSample.Text<VornNameText>(nameBox.Box("Name", Place.Center, 520, 60), "山頂神社的守護者與旅行畫師的冒險故事", 36);
        name.Alignment = TextAlignment.MiddleLeft;

        var marqueeFrame = safe.Box("MarqueeFrame", Place.Center.By(-600, -240), 560, 80);
        marqueeFrame.Image(Panel);
        marqueeFrame.Add<Mask>();
        // The line starts at the frame's left edge and is as wide as its text.
        var marquee = UiSample.Text(marqueeFrame.Box("Marquee", Place.Left, 0, 60), "公告：本週活動「星祭之夜」開始，限定角色登場，快來參加吧！", 36);
        // The box is made with no width because the width can be measured only once the label has
        // its text. The frame's mask hides whatever runs past its 560 units.
        var mrt = marquee.RectTransform!;
        marquee.HorizontalOverflow = HorizontalOverflow.Overflow;
        mrt.SizeDelta = new Vector2(marquee.GetPreferredWidth(), 60);
        marquee.Owner.AddComponent<TextScrollBehaviour>();

        // middle: digits and rarity
        var digitsRow = safe.Box("Digits", Place.Center.By(0, 250), 480, 100);
        var number = digitsRow.Add<SpriteNumber>();
        var digits = new UIImage[6];
        // Slot 0 is the rightmost, at x = 200, and each further slot lies 72 to the left, down to
        // -160 for slot 5. The number below has five digits, so one of the six slots is spare.
        for (var i = 0; i < digits.Length; i++)
            digits[i] = digitsRow.Box("Digit" + i, Place.Center.By(200 - i * 72, 0), 64, 88).Image(Color.White);
        number.m_ketaImages = digits;
        // The array index is the digit itself, so the sprites must stay in order from 0 to 9.
        number.m_numberSprites = Enumerable.Range(0, 10).Select(d => Sprite.Placeholder("Graphics/UI/Number/" + d)).ToArray<Sprite?>();
        // Set after the images and sprites, so that both are in place when the number arrives.
        number.Number = 12580;
        Caption(safe, "DigitsCaption", "SpriteNumber 12580", 170);

        var starRow = safe.Box("Rare", Place.Center.By(0, 60), 480, 90);
        var rare = starRow.Add<UnitRare>();
        var star = Sprite.Create(StarTexture(64), "star");
        // ToArray runs the selection at once, creating each star a single time, left to right from
        // x = -180 to 180.
        rare.m_rareGO = Enumerable.Range(0, 5).Select(i =>
        {
            var s = starRow.Box("Star" + i, Place.Center.By(-180 + i * 90, 0), 80, 80).Image(Accent);
            s.Sprite = star;
            return s.Owner;
        }).ToArray();
        rare.SetRare(3);
        Caption(safe, "RareCaption", "UnitRare 3 / 5", -10);

        var hueImage = safe.Box("Hue", Place.Center.By(-120, -200), 200, 200).Image(Color.White);
        hueImage.Sprite = Sprite.Create(UiSample.GradientTexture(64), "gradient");
        var hue = hueImage.Owner.AddComponent<UIHueControl>();
        hue.range = 0.35f;
        var hueMaterial = new Material(ShaderNames.HueShift);
        hueMaterial.SetFloat(ShaderNames.HueParam, 0.35f);
        // The image and its driver share one material object, so a parameter the driver changes on
        // it shows on the image. Separate materials would break that link.
        hueImage.Material = hue.mat = hueMaterial;

        var dissolveImage = safe.Box("Dissolve", Place.Center.By(120, -200), 200, 200).Image(Color.White);
        dissolveImage.Sprite = Sprite.Create(UiSample.GradientTexture(64), "gradient");
        var dissolve = dissolveImage.Owner.AddComponent<UIDisolveControl>();
        // A material of its own keeps the threshold apart from the hue sample, though both images
        // use the same kind of gradient.
        var dissolveMaterial = new Material(ShaderNames.Dissolve);
        dissolveMaterial.SetFloat(ShaderNames.ThresholdParam, 0.4f);
        dissolveImage.Material = dissolve.mat = dissolveMaterial;
        Caption(safe, "MaterialCaption", "Hue 0.35   Dissolve 0.4", -330);

        // right: a popped-in panel
        if (Templates.TryGet(PanelTemplate, out var template))
        {
            var panel = SceneObject.Instantiate(template, safe.Object);
            ((RectTransform)panel.Transform).AnchoredPosition = new Vector2(600, 0);
            // The canvas joins the scene before the animation starts, so the panel is already part
            // of the scene when it pops in. The return below then keeps the canvas from being
            // added a second time.
            scene.AddRoot(canvas.Object);
            SoundSystem.This().PlayBGM(EnumBGM.Title);
            VornUI.PopupIn(panel, () => Log.Info("sample: the panel is in"));
            return;
        }
        // Reached only when no template is found: the screen still opens, without the panel and
        // without the music.
        scene.AddRoot(canvas.Object);
    }

    /// <summary>A centred caption line under a row of the middle column.</summary>
    private static void Caption(UiNode safe, string name, string text, float y) =>
        UiSample.Text(safe.Box(name, Place.Center.By(0, y), 480, 50), text, 30).Alignment = TextAlignment.MiddleCenter;

    /// <summary>A dialog panel with its "PopupIn" and "PopupOut" clips: a quick scale and fade.</summary>
    [Template(PanelTemplate)]
    private static SceneObject BuildPanel()
    {
        var node = UiNode.Root("PopupPanel", 560, 640);
        // The group lets a single alpha fade the back, the texts and the button together.
        node.Add<CanvasGroup>();
        var back = node.Box("Back", Place.Center, 560, 640);
        back.Image(Color.FromHex("#2E3D63"));
        back.Add<Outline>().EffectColor = Accent;
        UiSample.Text(node.Box("Title", Place.Center.By(0, 250), 500, 80), "獲得獎勵", 44).Alignment = TextAlignment.MiddleCenter;
        UiSample.Text<LineHeadWrapText>(node.Box("Body", Place.Center.By(0, 40), 480, 300), "恭喜！你獲得了「雪凜」的專屬卡片與賽錢。請到卡片一覽確認。", 34);
        var ok = node.Box("OkButton", Place.Center.By(0, -230), 300, 90);
        ok.Image(Accent);
        ok.Add<Button>();
        var okLabel = UiSample.Text(ok.Box("Label", Place.Center, 280, 80), "確定", 40);
        okLabel.Alignment = TextAlignment.MiddleCenter;
        okLabel.Color = Color.FromHex("#1A1A1A");

        var panel = node.Object;
        var player = panel.AddComponent<ClipPlayer>();
        // Enabling the panel must not start a clip by itself, since Build starts the entry through
        // VornUI.PopupIn.
        player.PlayOnEnable = false;
        // Growth from 0.6 to full size ends at 0.25 but the fade ends at 0.2, so the panel is
        // fully opaque just before it stops growing.
        player.AddClip(new AnimationClip(VornUI.POPUP_IN)
            .Add("", ClipProperty.Scale, ClipKey.Vector(0f, new Vector3(0.6f, 0.6f, 1)), ClipKey.Vector(0.25f, Vector3.One))
            .Add("", ClipProperty.Alpha, ClipKey.Number(0f, 0f), ClipKey.Number(0.2f, 1f)));
        // The exit runs the same values backwards, with scale and fade both ending at 0.2.
        player.AddClip(new AnimationClip(VornUI.POPUP_OUT)
            .Add("", ClipProperty.Scale, ClipKey.Vector(0f, Vector3.One), ClipKey.Vector(0.2f, new Vector3(0.6f, 0.6f, 1)))
            .Add("", ClipProperty.Alpha, ClipKey.Number(0f, 1f), ClipKey.Number(0.2f, 0f)));
        return panel;
    }

    /// <summary>A four-pointed star, the same upside down.</summary>
    private static Texture StarTexture(int size)
    {
        var px = new byte[size * size * 4];
        var c = size / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Distances from the centre are scaled so that 0 is the centre and 1 the edge;
                // taking the absolute value makes the four quarters alike.
                var dx = MathF.Abs(x + 0.5f - c) / c;
                var dy = MathF.Abs(y + 0.5f - c) / c;
                // The sum of square roots gives sides that curve inwards between four points. On
                // the diagonal the limit is 0.25 each way (0.5 + 0.5 = 1), while beside an axis it
                // reaches much further: at size 64, row 32 is filled up to column 56, where 0.875
                // + 0.125 = 1.
                var inside = MathF.Sqrt(dx) + MathF.Sqrt(dy) <= 1f;
                var i = (y * size + x) * 4;
                // White pixels leave the colour to the image, here the accent.
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = inside ? (byte)255 : (byte)0;
            }
        return Texture.FromPixels(size, size, px, "star");
    }

}
