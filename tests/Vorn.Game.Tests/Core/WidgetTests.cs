/*
 * Tests the text and display widgets: line wrapping, name cutting, digit sprites, rarity stars,
 * the marquee, frame groups and material drivers. Wrapping and cutting are first tested as plain
 * functions with a measure that counts characters, which makes the expected breaks easy to work
 * out by hand, and then again on labels that measure with real fonts. The widget tests need the
 * hosted engine, because components do their work as frames run; they set fields, run frames and
 * read the result from the images, transforms or materials.
 */
using System.Numerics;
using CsCheck;
using Vorn.Engine;

namespace Vorn.Game.Tests.Core;

public sealed class LineHeadWrapTests
{
    /// <summary>
    /// A piece is the smallest unit that wrapping keeps together. A space goes with the word after
    /// it, as in " def". A line break joins a Latin word that follows, as in "\nabc", but stands
    /// alone before a kana.
    /// </summary>
    [Theory]
    [InlineData("「あい」", new[] { "「あ", "い」" })]
    [InlineData("あ、い", new[] { "あ、", "い" })]
    [InlineData("あ\nabc def", new[] { "あ", "\nabc", " def" })]
    [InlineData("我說：「好。」", new[] { "我", "說", "：", "「好。」" })]
    [InlineData("【「看", new[] { "【「看" })]
    [InlineData("「abc」", new[] { "「abc」" })]
    [InlineData("Level 10です", new[] { "Level", " 10", "で", "す" })]
    [InlineData("あ\nい", new[] { "あ", "\n", "い" })]
    public void Words_keep_closing_marks_with_what_precedes_and_opening_brackets_with_what_follows(string text, string[] words)
    {
        Assert.Equal(words, LineHeadWrapText.GetWordList(text));
    }

    /// <summary>
    /// Every character is one unit wide and a line break has no width, so a width of 5 means five
    /// characters.
    /// </summary>
    private static float OnePerChar(string s) => s.Replace("\n", "").Length;

    /// <summary>
    /// In the first row, four kana fill 4 of 5 units and "お、" would make 6, so it moves down whole.
    /// The next line reaches exactly 5, which still fits. A single piece wider than the line, like
    /// "abcdefgh" at 4, is left unsplit.
    /// </summary>
    [Theory]
    [InlineData("あいうえお、かきくけこ。", 5f, "あいうえ\nお、かきく\nけこ。")]
    [InlineData("あ\nいうえお", 3f, "あ\nいうえ\nお")]
    [InlineData("abcdefgh あい", 4f, "abcdefgh\n あい")]
    [InlineData("", 4f, "")]
    public void Lines_break_before_a_piece_that_would_pass_the_width(string text, float width, string wrapped)
    {
        Assert.Equal(wrapped, LineHeadWrapText.Wrap(text, width, OnePerChar, 0f));
    }

    private const string Ideographs = "我們今天去山上看花天氣很好風景美麗";

    [Fact]
    public void No_line_starts_with_a_closing_mark()
    {
        var chars = Gen.Char[Ideographs + LineHeadWrapText.HYP_FRONT.Replace(".", "").Replace(",", "")];
        Gen.Select(Gen.String[chars, 1, 40], Gen.Int[2, 12]).Sample((text, width) =>
        {
            var lines = LineHeadWrapText.Wrap(text, width, OnePerChar, 0f).Split('\n');
            // The first line is skipped because the random text may itself begin with a closing
            // mark. Indexing line[0] also fails the test if wrapping produces an empty line.
            foreach (var line in lines.Skip(1))
                Assert.DoesNotContain(line[0], LineHeadWrapText.HYP_FRONT);
            // The generated text contains no line breaks, so joining the lines must give it back
            // exactly: wrapping adds breaks and loses no character.
            Assert.Equal(text, string.Concat(lines));
        });
    }

    [Fact]
    public void No_line_ends_with_an_opening_bracket()
    {
        var chars = Gen.Char[Ideographs + "「『（【"];
        Gen.Select(Gen.String[chars, 1, 40], Gen.Int[2, 12]).Sample((text, width) =>
        {
            var lines = LineHeadWrapText.Wrap(text, width, OnePerChar, 0f).Split('\n');
            // The last line is exempt, since a text that ends in an opening bracket has nothing to
            // carry it down with.
            foreach (var line in lines.SkipLast(1))
                Assert.DoesNotContain(line[^1], LineHeadWrapText.HYP_BACK);
        });
    }
}

public sealed class NameCutTests
{
    private static float OnePerChar(string s) => s.Length;

    /// <summary>
    /// The dots count towards the width: at 6, "ABCDEFG" keeps three letters beside them. When no
    /// letter fits, the dots are shown alone, even at width 1, where they are too wide themselves.
    /// Length counts UTF-16 units, so each 𠀋 measures 2.
    /// </summary>
    [Theory]
    [InlineData("ABCDEF", 6f, "ABCDEF")]
    [InlineData("ABCDEFG", 6f, "ABC...")]
    [InlineData("ABCD", 4f, "ABCD")]
    [InlineData("ABCDE", 4f, "A...")]
    [InlineData("ABCDE", 3.5f, "...")]
    [InlineData("AB", 1f, "...")]
    [InlineData("", 0f, "")]
    [InlineData("晴音𠀋𠀋𠀋", 4f, "晴...")]
    public void A_name_too_wide_is_cut_and_ends_in_an_ellipsis(string name, float width, string shown)
    {
        Assert.Equal(shown, VornNameText.Cut(name, width, OnePerChar));
    }
}

[Collection("Engine")]
public sealed class WidgetTests : HostedTest
{
    private static SceneObject CanvasRoot()
    {
        var canvas = Canvas.CreateRoot("Canvas");
        SceneManager.ActiveScene.AddRoot(canvas);
        return canvas;
    }

    /// <summary>
    /// Spawning with ui: true gives the object a RectTransform, which the cast relies on. The width
    /// set here is the limit that the label wraps or cuts to.
    /// </summary>
    private static T LabelOf<T>(SceneObject parent, string text, float width) where T : Label, new()
    {
        var obj = SceneObject.Spawn("Label", parent, ui: true);
        var rt = (RectTransform)obj.Transform;
        rt.SizeDelta = new Vector2(width, 200);
        var label = obj.AddComponent<T>();
        label.FontSize = 30;
        label.Text = text;
        return label;
    }

    /// <summary>
    /// DisplayText is not public, so it is read by reflection. Renaming the property would still
    /// compile, but the tests using this would fail when run.
    /// </summary>
    private static string Shown(Label label) =>
        (string)typeof(Label).GetProperty("DisplayText", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(label)!;

    [Fact]
    public void A_wrapping_label_with_the_real_fonts_breaks_Traditional_Chinese_at_line_heads_only()
    {
        var canvas = CanvasRoot();
        const string text = "今天的天氣很好，我們一起去山上看花吧。「雲海鄉」的風景，真是美麗極了！";
        var label = LabelOf<LineHeadWrapText>(canvas, text, 200);
        Host.RunFrame();

        var lines = Shown(label).Split('\n');
        Assert.True(lines.Length > 2);
        foreach (var line in lines.Skip(1))
            Assert.DoesNotContain(line[0], LineHeadWrapText.HYP_FRONT);
        // A line may pass the 200 units only when it is a single piece that cannot be broken.
        foreach (var line in lines)
            Assert.True(label.GetTextWidth(line) <= 200 || LineHeadWrapText.GetWordList(line).Count == 1);
        // The width of one full-width character serves as a low estimate of line height, so the
        // preferred height must grow with the number of wrapped lines.
        Assert.True(label.PreferredHeight > label.GetTextWidth("今") * (lines.Length - 1));
    }

    [Fact]
    public void A_name_label_cuts_with_the_real_fonts()
    {
        var canvas = CanvasRoot();
        var label = LabelOf<VornNameText>(canvas, "高原雪凜與天野緋月的冒險", 150);
        Host.RunFrame();
        var shown = Shown(label);
        Assert.EndsWith("...", shown);
        // Without its three dots, the shown text must be a prefix of Text, which itself keeps the
        // full name.
        Assert.StartsWith(shown[..^3], label.Text);
        Assert.True(label.PreferredWidth <= 150);
    }

    /// <summary>
    /// The order of the images matters: index 0 is the units digit. Sprite d stands for digit d, so
    /// the tests can compare sprites by reference.
    /// </summary>
    private static SpriteNumber Digits(int images, out UIImage[] keta, out Sprite[] sprites)
    {
        var obj = SceneObject.Spawn("Number", ui: true);
        var number = obj.AddComponent<SpriteNumber>();
        keta = Enumerable.Range(0, images).Select(i => SceneObject.Spawn("d" + i, obj, ui: true).AddComponent<UIImage>()).ToArray();
        sprites = Enumerable.Range(0, 10).Select(d => Sprite.Placeholder("Digits/" + d)).ToArray();
        number.m_ketaImages = keta;
        number.m_numberSprites = sprites;
        return number;
    }

    /// <summary>
    /// Images run from the units upwards, and -1 marks a hidden one. 105 gives 5, 0, 1. Zero still
    /// shows one digit, 12345 on three images keeps only its low digits 345, and -7 is shown as 0.
    /// </summary>
    [Theory]
    [InlineData(105, 3, new[] { 5, 0, 1 })]
    [InlineData(5, 3, new[] { 5, -1, -1 })]
    [InlineData(0, 3, new[] { 0, -1, -1 })]
    [InlineData(12345, 3, new[] { 5, 4, 3 })]
    [InlineData(-7, 2, new[] { 0, -1 })]
    [InlineData(10, 3, new[] { 0, 1, -1 })]
    public void Digit_sprites_show_the_number_from_the_units_digit_without_leading_zeros(int value, int images, int[] shown)
    {
        var number = Digits(images, out var keta, out var sprites);
        number.Number = value;
        for (var i = 0; i < images; i++)
        {
            Assert.Equal(shown[i] >= 0, keta[i].Owner.ActiveSelf);
            if (shown[i] >= 0)
                Assert.Same(sprites[shown[i]], keta[i].Sprite);
        }
    }

    [Fact]
    public void Rarity_shows_the_first_stars()
    {
        var rare = SceneObject.Spawn("Rare").AddComponent<UnitRare>();
        rare.m_rareGO = Enumerable.Range(0, 5).Select(i => SceneObject.Spawn("Star" + i, rare.Owner)).ToArray();
        rare.SetRare(3);
        Assert.Equal([true, true, true, false, false], rare.m_rareGO.Select(s => s.ActiveSelf));
        Assert.Same(rare.m_rareGO[4], rare.GetRareGO(4));
        // There are five stars, so index 5 is just past the end and gives null instead of
        // throwing.
        Assert.Null(rare.GetRareGO(5));
    }

    [Fact]
    public void A_marquee_waits_scrolls_until_the_end_shows_waits_and_jumps_back()
    {
        // At 16 units a second, a step of 0.125 s moves exactly 2 units, and the 0.5 s wait is
        // four frames.
        Host.FrameStep = 0.125f;
        var canvas = CanvasRoot();
        var frame = SceneObject.Spawn("Frame", canvas, ui: true);
        ((RectTransform)frame.Transform).SizeDelta = new Vector2(100, 40);
        var obj = SceneObject.Spawn("Text", frame, ui: true);
        var rt = (RectTransform)obj.Transform;
        // Anchoring and pivoting on the left edge makes X = 0 the start of the text. It is 104
        // wide in a frame of 100, so its end shows at -4.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0, 0.5f);
        rt.SizeDelta = new Vector2(104, 40);
        obj.AddComponent<Label>().Text = "long text";
        obj.AddComponent<TextScrollBehaviour>().m_scrollMovePixelPerSeconds = 16f;

        var xs = new List<float>();
        for (var i = 0; i < 12; i++)
        {
            Host.RunFrame();
            xs.Add(MathF.Round(rt.AnchoredPosition.X, 3));
        }
        // The text is seen in the first frame; 0.5 s of waiting; 2 units a frame until the end
        // shows at -4; 0.5 s; back to 0.
        Assert.Equal(new[] { 0f, 0, 0, 0, 0, -2, -4, -4, -4, -4, -4, 0 }, xs);

        obj.GetComponent<Label>()!.Text = "other";
        // Three frames are 0.375 s, still inside the wait, so the new text has not started to
        // move.
        Host.RunFrames(3);
        Assert.Equal(0f, rt.AnchoredPosition.X);

        rt.SizeDelta = new Vector2(80, 40);
        obj.GetComponent<Label>()!.Text = "short";
        // At 80 the text fits in the frame. Twenty frames are longer than the whole cycle above,
        // so any scrolling would have begun by then.
        Host.RunFrames(20);
        Assert.Equal(0f, rt.AnchoredPosition.X);
    }

    [Fact]
    public void A_frame_group_shows_the_frame_asked_for_and_ignores_one_past_its_sprites()
    {
        var obj = SceneObject.Spawn("Frames", ui: true);
        var image = obj.AddComponent<UIImage>();
        var group = obj.AddComponent<TextureGroupResultMain>();
        group.spr_tex = [Sprite.Placeholder("f0"), Sprite.Placeholder("f1")];
        Host.RunFrame();
        group.spriteNum = 1;
        Host.RunFrame();
        Assert.Same(group.spr_tex[1], image.Sprite);
        // Two sprites allow indexes 0 and 1. Asking for 2 keeps the last valid frame, both in the
        // image and in tmpInt.
        group.spriteNum = 2;
        Host.RunFrame();
        Assert.Same(group.spr_tex[1], image.Sprite);
        Assert.Equal(1, group.tmpInt);
    }

    [Fact]
    public void Material_drivers_set_the_shader_value_when_the_range_changes()
    {
        var obj = SceneObject.Spawn("Dissolve", ui: true);
        var image = obj.AddComponent<UIImage>();
        var dissolve = obj.AddComponent<UIDisolveControl>();
        // A range set before the first frame only counts as the starting value: the material gets
        // its shader, but the threshold is not written until the range changes to 0.75.
        dissolve.range = 0.25f;
        Host.RunFrame();
        Assert.Equal(ShaderNames.Dissolve, image.Material!.ShaderName);
        Assert.False(image.Material.HasProperty(ShaderNames.ThresholdParam));

        dissolve.range = 0.75f;
        Host.RunFrame();
        Assert.Equal(0.75f, image.Material.GetFloat(ShaderNames.ThresholdParam));

        var hue = SceneObject.Spawn("Hue", ui: true).AddComponent<UIHueControl>();
        hue.mat = new Material(ShaderNames.HueShift);
        // This frame lets the control take its starting range, so that 0.5 afterwards counts as a
        // change and is written to the material.
        Host.RunFrame();
        hue.range = 0.5f;
        Host.RunFrame();
        Assert.Equal(0.5f, hue.mat.GetFloat(ShaderNames.HueParam));
    }
}
