namespace Vorn.Engine.Tests.UI;

[Collection("Engine")]
public sealed class LabelTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SceneObject _canvas;

    public LabelTests() => _canvas = Ui.Canvas();

    public void Dispose() => _host.Dispose();

    private Label Make(string text, int size = 30, float w = 400, float h = 300) => Ui.Label(_canvas, "L", text, w, h, size);

    private static float Plain(string text, float size) => TextLayout.Build(text, size, Color.White).Width;

    [Theory]
    [InlineData("<color=#FF0000>中文</color>Latin 123", "中文Latin 123")]
    [InlineData("<color=\"#00FF00\">中文</color>Latin 123", "中文Latin 123")]
    [InlineData("<color=#00FF0080>半透明</color>", "半透明")]
    [InlineData("<b>粗體</b>與<i>斜體</i>", "粗體與斜體")]
    [InlineData("<size=30>大小</size>same", "大小same")]
    [InlineData("<size=\"30\">大小</size>same", "大小same")]
    [InlineData("<b><color=#112233>巢<i>狀</i></color></b>", "巢狀")]
    public void TagsTakeNoWidth(string rich, string plain)
    {
        var label = Make(rich);
        Assert.Equal(plain, label.PlainText);
        Assert.Equal(Plain(plain, 30), label.GetPreferredWidth(), 2);
        label.RichText = false;
        Assert.True(label.GetPreferredWidth() > Plain(plain, 30) + 1);
    }

    [Theory]
    [InlineData("<color=red>x</color>")]
    [InlineData("<size=big>x</size>")]
    [InlineData("a < b > c")]
    [InlineData("</b>x")]
    public void ATagThatDoesNotParseStaysAsText(string text)
    {
        var label = Make(text);
        Assert.Equal(text, label.PlainText);
        Assert.Equal(Plain(text, 30), label.GetPreferredWidth(), 2);
    }

    [Fact]
    public void ASizeTagChangesTheSizeOfWhatItEncloses()
    {
        var label = Make("<size=60>中</size>A");
        Assert.Equal(Plain("中", 60) + Plain("A", 30), label.GetPreferredWidth(), 2);
        var runs = label.RunsAt(30);
        Assert.Equal(60, runs[0].Size);
        Assert.Equal(30, runs[1].Size);
        Assert.Equal(TextLayout.LineHeight(60), label.GetPreferredHeight(null), 2);
    }

    [Fact]
    public void ColourTagsColourTheirRunsAndTheRestKeepsTheLabelColour()
    {
        var label = Make("a<color=#FF0000>b</color>c");
        label.Color = Color.FromHex("#0000FF");
        var runs = label.RunsAt(30);
        Assert.Equal([Color.FromHex("#0000FF"), Color.FromHex("#FF0000"), Color.FromHex("#0000FF")], runs.Select(r => r.Color));
    }

    public static TheoryData<string> MixedTexts() => new()
    {
        "第3章 ひらがなとカタカナ Latin words 中文字句還有更多",
        "<color=#FFCC00>第3章</color> ひらがなと<b>カタカナ</b> Latin <size=30>words</size> 中文字句還有更多",
    };

    [Theory]
    [MemberData(nameof(MixedTexts))]
    public void MixedCjkAndLatinWrapAtTheWidthBound(string text)
    {
        var label = Make(text);
        var unbounded = label.GetPreferredWidth();
        var plain = Plain(RichTextParser.Strip(text), 30);
        Assert.Equal(plain, unbounded, 2);
        var lh = TextLayout.LineHeight(30);
        Assert.Equal(lh, label.GetPreferredHeight(null), 2);

        var bound = unbounded / 2.5f;
        var wrapped = label.GetPreferredHeight(bound);
        var plainLayout = TextLayout.Build(RichTextParser.Strip(text), 30, Color.White, bound);
        Assert.True(plainLayout.Lines.Count >= 3);
        Assert.Equal(plainLayout.Height, wrapped, 2);
        Assert.Equal(plainLayout.Lines.Count * lh, wrapped, 1);
        Assert.All(plainLayout.Lines, l => Assert.True(l.Width <= bound + 0.01f));
    }

    [Fact]
    public void TheLabelsOwnWidthWrapsItsPreferredHeight()
    {
        var label = Make("一二三四五六七八九十一二三四五六七八九十", size: 30, w: 200);
        var lines = TextLayout.Build(label.Text, 30, Color.White, 200).Lines.Count;
        Assert.True(lines > 1);
        Assert.Equal(lines * TextLayout.LineHeight(30), label.PreferredHeight, 1);
        label.HorizontalOverflow = HorizontalOverflow.Overflow;
        Assert.Equal(TextLayout.LineHeight(30), label.PreferredHeight, 1);
    }

    [Fact]
    public void LineSpacingSpreadsTheLines()
    {
        var label = Make("上\n下");
        var lh = TextLayout.LineHeight(30);
        Assert.Equal(2 * lh, label.GetPreferredHeight(null), 2);
        label.LineSpacing = 1.5f;
        Assert.Equal(1.5f * lh + lh, label.GetPreferredHeight(null), 2);
    }

    [Fact]
    public void TruncationDropsLinesThatDoNotFitAndOverflowKeepsThem()
    {
        var lh = TextLayout.LineHeight(30);
        var label = Make("一\n二\n三", h: lh * 1.5f);
        Assert.Single(label.LayoutIn(label.RectTransform!.Rect).Lines);
        label.VerticalOverflow = VerticalOverflow.Overflow;
        Assert.Equal(3, label.LayoutIn(label.RectTransform.Rect).Lines.Count);
    }

    [Fact]
    public void BestFitPicksTheLargestSizeThatFits()
    {
        var label = Make("這是一段很長很長的文字，要縮小才放得進去", size: 40, w: 300, h: 80);
        label.BestFit = true;
        label.MinSize = 10;
        label.MaxSize = 60;
        var rect = label.RectTransform!.Rect;
        var size = label.ResolvedFontSize(rect);
        Assert.InRange(size, 10, 59);
        var fits = TextLayout.Build(label.Text, size, Color.White, 300);
        var tooBig = TextLayout.Build(label.Text, size + 1, Color.White, 300);
        Assert.True(fits.Height <= 80);
        Assert.True(tooBig.Height > 80);
    }

    [Fact]
    public void TheHeadlessHostFindsAndReadsLabels()
    {
        var label = Make("確定");
        Assert.Same(label.Owner, _host.FindByText("確定"));
        Assert.Equal("確定", _host.LabelText(label.Owner));
        label.Text = "取消";
        Assert.Null(_host.FindByText("確定"));
    }
}
