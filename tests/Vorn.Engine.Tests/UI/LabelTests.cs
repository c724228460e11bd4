/*
 * Tests how a label measures, wraps, colours and truncates its text. Most expected sizes come from
 * TextLayout.Build called directly on the same text or runs, so they do not depend on the widths
 * the font happens to give. The later tests check layouts that labels may keep or share: Show
 * gives a label a Look, LayoutIn lays it out in the rectangle from RectOf, and LaidAfresh compares
 * the result with one built from the label's runs. Each test gets its own host and canvas, and
 * measures its labels without running a frame.
 */
namespace Vorn.Engine.Tests.UI;

[Collection("Engine")]
public sealed class LabelTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SceneObject _canvas;

    /// <summary>
    /// The host's field initialiser runs before this body, so the canvas is made with the host
    /// already in place.
    /// </summary>
    public LabelTests() => _canvas = Ui.Canvas();

    public void Dispose() => _host.Dispose();

    private Label Make(string text, int size = 30, float w = 400, float h = 300) => Ui.Label(_canvas, "L", text, w, h, size);

    /// <summary>
    /// The width on one unwrapped line at a single size. Tags that should take no room have to be
    /// stripped before the text is passed in.
    /// </summary>
    private static float Plain(string text, float size) => TextLayout.Build(text, size, Color.White).Width;

    /// <summary>
    /// The size tags ask for 30, the size Make gives by default, so the expected width is simply
    /// that of the plain text. The bold and italic case also requires that those styles leave the
    /// width as it is.
    /// </summary>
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
        // With rich text off the tags are drawn as characters. The extra 1 keeps a mere rounding
        // difference from passing as growth.
        label.RichText = false;
        Assert.True(label.GetPreferredWidth() > Plain(plain, 30) + 1);
    }

    /// <summary>
    /// A colour by name, a size that is no number, loose angle brackets and a closing tag with
    /// nothing open. In the first two the closing tag has to stay as well, since its opening tag
    /// was not taken as one.
    /// </summary>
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
        // Widths add up run by run, each at its own size: one character at 60 and one at 30.
        Assert.Equal(Plain("中", 60) + Plain("A", 30), label.GetPreferredWidth(), 2);
        var runs = label.RunsAt(30);
        Assert.Equal(60, runs[0].Size);
        Assert.Equal(30, runs[1].Size);
        // The line is as high as its largest run needs, 60 here, although the label's own size is
        // 30.
        Assert.Equal(TextLayout.LineHeight(60), label.GetPreferredHeight(null), 2);
    }

    [Fact]
    public void ColourTagsColourTheirRunsAndTheRestKeepsTheLabelColour()
    {
        var label = Make("a<color=#FF0000>b</color>c");
        // Set after the text, so the runs outside the tag must take the colour the label has when
        // they are asked for.
        label.Color = Color.FromHex("#0000FF");
        var runs = label.RunsAt(30);
        Assert.Equal([Color.FromHex("#0000FF"), Color.FromHex("#FF0000"), Color.FromHex("#0000FF")], runs.Select(r => r.Color));
    }

    /// <summary>
    /// Both texts read the same once stripped, and the size tag repeats the default 30, so the
    /// tagged one must wrap into as many lines as the plain one.
    /// </summary>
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

        // Two lines of this width hold at most 2 / 2.5 = 0.8 of the text, so at least three are
        // needed.
        var bound = unbounded / 2.5f;
        var wrapped = label.GetPreferredHeight(bound);
        var plainLayout = TextLayout.Build(RichTextParser.Strip(text), 30, Color.White, bound);
        Assert.True(plainLayout.Lines.Count >= 3);
        Assert.Equal(plainLayout.Height, wrapped, 2);
        Assert.Equal(plainLayout.Lines.Count * lh, wrapped, 1);
        // The 0.01 allows for float rounding in the summed widths.
        Assert.All(plainLayout.Lines, l => Assert.True(l.Width <= bound + 0.01f));
    }

    [Fact]
    public void TheLabelsOwnWidthWrapsItsPreferredHeight()
    {
        // Twenty characters at size 30 are far wider than 200, so the label has to wrap.
        // PreferredHeight takes the label's own width as the bound, where GetPreferredHeight is
        // handed one.
        var label = Make("一二三四五六七八九十一二三四五六七八九十", size: 30, w: 200);
        var lines = TextLayout.Build(label.Text, 30, Color.White, 200).Lines.Count;
        Assert.True(lines > 1);
        Assert.Equal(lines * TextLayout.LineHeight(30), label.PreferredHeight, 1);
        // Without wrapping the label's width no longer bounds the text, which goes back to a
        // single line.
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
        // Spacing stretches the step from one line to the next but not the last line: 1.5 + 1 =
        // 2.5 line heights for two lines, not 3.
        Assert.Equal(1.5f * lh + lh, label.GetPreferredHeight(null), 2);
    }

    [Fact]
    public void TruncationDropsLinesThatDoNotFitAndOverflowKeepsThem()
    {
        var lh = TextLayout.LineHeight(30);
        // One and a half line heights hold the first line whole, while the second would end at 2
        // and is dropped.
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
        // The upper end is 59, not the maximum of 60, so that the next size up, tried below, is
        // still one the label was allowed to pick.
        Assert.InRange(size, 10, 59);
        // The chosen size fits the height of 80 and the next one does not, which together show it
        // is the largest that fits.
        var fits = TextLayout.Build(label.Text, size, Color.White, 300);
        var tooBig = TextLayout.Build(label.Text, size + 1, Color.White, 300);
        Assert.True(fits.Height <= 80);
        Assert.True(tooBig.Height > 80);
    }

    /// <summary>What a label is shown with; the rectangle is the one it is laid out in.</summary>
    public sealed record Look(string Text, int Size = 30, float W = 200, float H = 200, float Spacing = 1f, bool Red = false, bool Rich = true,
        HorizontalOverflow Across = HorizontalOverflow.Wrap, VerticalOverflow Down = VerticalOverflow.Truncate);

    /// <summary>
    /// The second line gives the line spacing and the height of 40 something to act on. A near look
    /// has to change the layout, or the last check of ShownInTurnLayOutAsAfresh fails.
    /// </summary>
    private static readonly Look Base = new("Lv. 12\nx3");

    // Pairs that differ in one thing a layout is laid out from.
    public static TheoryData<string, Look, Look> NearLooks() => new()
    {
        { "a text of the same length", Base, Base with { Text = "Lv. 21\nx3" } },
        { "a font size", Base, Base with { Size = 28 } },
        { "a width that wraps", Base, Base with { W = 60 } },
        { "a height that truncates", Base, Base with { H = 40 } },
        { "line spacing", Base, Base with { Spacing = 1.5f } },
        { "a colour", Base, Base with { Red = true } },
        { "rich text off", Base with { Text = "<b>Lv</b> 12" }, Base with { Text = "<b>Lv</b> 12", Rich = false } },
        { "no wrapping", Base with { W = 60 }, Base with { W = 60, Across = HorizontalOverflow.Overflow } },
        { "lines running over", Base with { H = 40 }, Base with { H = 40, Down = VerticalOverflow.Overflow } },
    };

    [Theory]
    [MemberData(nameof(NearLooks))]
    public void ALabelShownWhatAnotherWasShownLaysItOutAsAfresh(string change, Look before, Look after) => ShownInTurnLayOutAsAfresh(change, before, after);

    /// <summary>
    /// A layout looked up by the text's hash alone would give one of these texts the other's
    /// glyphs.
    /// </summary>
    [Fact]
    public void TwoTextsOfTheSameHashAreEachLaidOutAsThemselves()
    {
        // a string's hash is seeded afresh in each run, so the pair is found here
        var seen = new Dictionary<int, string>();
        // The loop needs no bound: hashes are 32 bits wide, so a pair turns up after some 80,000
        // texts on average.
        for (var i = 0; ; i++)
        {
            var text = $"Lv. {i}";
            if (seen.TryGetValue(text.GetHashCode(), out var other))
            {
                ShownInTurnLayOutAsAfresh("a text of the same hash", Base with { Text = other }, Base with { Text = text });
                return;
            }
            seen.Add(text.GetHashCode(), text);
        }
    }

    /// <summary>
    /// Shows two near looks on two labels in the order before, after, before, after, switching
    /// labels so that each one shows both. It fails if a label gets a layout belonging to the other
    /// look.
    /// </summary>
    private void ShownInTurnLayOutAsAfresh(string change, Look before, Look after)
    {
        var first = Make("x");
        var second = Make("y");
        var seen = new List<string>();
        // Each label in turn is shown a look laid out a moment before, by itself or by the other, with the near look
        // between: all four must come out as laid out afresh.
        foreach (var (label, look) in new[] { (first, before), (second, after), (second, before), (first, after) })
        {
            Show(label, look);
            var runs = label.RunsAt(look.Size);
            var why = $"{change}: {look}";
            // The comparison is exact, as both sides should come from the same arithmetic on the
            // same runs. The width is the unwrapped one, even for a look that wraps.
            Assert.True(TextLayout.Build(runs, null, look.Spacing).Width == label.GetPreferredWidth(), why);
            // A width passed in wraps the text even when the look lets it overflow, and the look's
            // height limit plays no part here.
            Assert.True(TextLayout.Build(runs, look.W, look.Spacing).Height == label.GetPreferredHeight(look.W), why);
            var fresh = LaidAfresh(label, look, label.LayoutIn(RectOf(look)), why);
            seen.Add($"{string.Join(",", fresh.Runs)}|{string.Join(",", fresh.Glyphs)}|{string.Join(",", fresh.Lines)}|{fresh.Width}|{fresh.Height}");
        }
        // the near look is laid out otherwise, so a layout kept for the one and given for the other shows
        Assert.NotEqual(seen[0], seen[1]);
    }

    /// <summary>
    /// Sets every property a Look describes, so nothing is left over from the look shown before.
    /// Width and height are not set on the label; they reach it through RectOf.
    /// </summary>
    private static void Show(Label label, Look look)
    {
        label.Text = look.Text;
        label.FontSize = look.Size;
        label.LineSpacing = look.Spacing;
        label.Color = look.Red ? Color.Red : Color.White;
        label.RichText = look.Rich;
        label.HorizontalOverflow = look.Across;
        label.VerticalOverflow = look.Down;
    }

    private static Rect RectOf(Look look) => new(0, 0, look.W, look.H);

    /// <summary>Checks a label's layout against its look laid out from scratch, which it returns.</summary>
    private static TextLayout LaidAfresh(Label label, Look look, TextLayout laid, string why)
    {
        // A null width means no wrapping, just as a null height below means no truncation.
        var wrap = look.Across == HorizontalOverflow.Wrap ? look.W : (float?)null;
        // The runs are read from the label, so it must still be showing this look when the method
        // is called.
        var fresh = TextLayout.Build(label.RunsAt(look.Size), wrap, look.Spacing, look.Down == VerticalOverflow.Truncate ? look.H : null);
        Assert.True(fresh.Runs.SequenceEqual(laid.Runs), why);
        Assert.True(fresh.Glyphs.SequenceEqual(laid.Glyphs), why);
        Assert.True(fresh.Lines.SequenceEqual(laid.Lines), why);
        Assert.True((fresh.Width, fresh.Height, fresh.Truncated) == (laid.Width, laid.Height, laid.Truncated), why);
        return fresh;
    }

    /// <summary>
    /// Labels shown the same look share its layout; a label then shown other looks, and so letting that layout go from
    /// its own, changes only what it shows: the layout every other label was given still reads as its look laid out
    /// afresh, and a label later shown the look again is given it as laid out, not another look laid out in its place.
    /// </summary>
    [Fact]
    public void ALayoutSharedByLabelsShowingOneLookStaysTheirsWhenOneOfThemMovesOn()
    {
        var lv = Base with { Text = "Lv. 7" };
        // SharesWith is the index of the label whose layout must be the very same object. With -1
        // nothing is checked about sharing; it does not demand separate layouts.
        var steps = new (string Why, int Label, Look Look, int SharesWith)[]
        {
            ("the first shows a look", 0, lv, -1),
            ("the second shows the same look", 1, lv, 0),
            ("a third shows it in a narrower box", 2, lv with { W = 60 }, -1),
            ("the first moves on", 0, lv with { Text = "Lv. 8" }, -1),
            ("the first moves on again, letting the shared layout go", 0, lv with { Text = "Lv. 9" }, -1),
            ("the third takes the second's look", 2, lv, 1),
            ("the second moves on", 1, Base with { Text = "x4" }, -1),
            ("the second moves on again", 1, Base with { Text = "x5" }, -1),
            ("the third moves on, the last of the look's holders", 2, Base with { Text = "x6" }, -1),
            ("the third moves on again", 2, Base with { Text = "x7" }, -1),
            ("the first is laid out anew", 0, Base with { Text = "Lv. 10" }, -1),
            ("the first comes back to the look", 0, lv, -1),
            ("the second comes back to it too", 1, lv, 0),
        };
        var labels = new[] { Make("a"), Make("b"), Make("c") };
        // An entry stays null until its label is first shown. Later it holds the label's current
        // look and the layout handed out for it.
        var shown = new (Look Look, TextLayout Laid)?[labels.Length];
        foreach (var (why, index, look, sharesWith) in steps)
        {
            Show(labels[index], look);
            shown[index] = (look, labels[index].LayoutIn(RectOf(look)));
            // Equal contents would not do here: both labels must hold one instance, or the steps
            // that follow would not test a shared layout.
            if (sharesWith >= 0)
                Assert.True(ReferenceEquals(shown[index]!.Value.Laid, shown[sharesWith]!.Value.Laid), $"{why}: not shared");
            for (var i = 0; i < labels.Length; i++)
            {
                // The pattern does not match null, so labels that have not been shown yet are
                // skipped.
                if (shown[i] is not var (had, laid))
                    continue;
                // Reads the layout object handed out earlier, to catch it being overwritten after
                // another label moved on. The next check asks the label again, to catch a wrong
                // layout being given out now.
                LaidAfresh(labels[i], had, laid, $"{why}: label {i}'s layout as given");
                LaidAfresh(labels[i], had, labels[i].LayoutIn(RectOf(had)), $"{why}: label {i}'s layout now");
            }
        }
    }

    [Fact]
    public void TheHeadlessHostFindsAndReadsLabels()
    {
        var label = Make("確定");
        Assert.Same(label.Owner, _host.FindByText("確定"));
        Assert.Equal("確定", _host.LabelText(label.Owner));
        // No frame runs between the change and the search, so the lookup must go by the label's
        // current text.
        label.Text = "取消";
        Assert.Null(_host.FindByText("確定"));
    }
}
