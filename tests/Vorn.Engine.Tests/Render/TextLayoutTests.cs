/*
 * Checks how TextLayout measures, wraps, truncates and aligns text. Expected widths are summed
 * from glyph advances by TestFonts and heights come from TextLayout.LineHeight, so the cases
 * follow the loaded fonts instead of fixed numbers. Lay builds a layout of a single white run with
 * the shared font library, and the test with several sizes calls Build with its own runs.
 */
namespace Vorn.Engine.Tests.Render;

public sealed class TextLayoutTests
{
    private static FontLibrary Fonts => TestFonts.Library;

    private static TextLayout Lay(string text, float size = 30, float? wrap = null, float spacing = 1f, float? maxHeight = null) =>
        TextLayout.Build(text, size, Color.White, wrap, spacing, maxHeight, Fonts);

    [Theory]
    [InlineData("Vorn 0.1.0")]
    [InlineData("載入中")]
    [InlineData("第3章 ひらがな Latin")]
    public void AnUnwrappedLineIsAsWideAsItsAdvancesAndOneLineHigh(string text)
    {
        var l = Lay(text, 30);
        Assert.Single(l.Lines);
        Assert.Equal(TestFonts.SumOfAdvances(text, 30), l.Width, 3);
        Assert.Equal(TextLayout.LineHeight(30, Fonts), l.Height, 3);
    }

    [Fact]
    public void MixedTextTakesEachCharactersWidthFromItsOwnFont()
    {
        // DejaVu's digits are narrower than Droid's full-width ideographs.
        float digit = Lay("0", 40).Width, ideograph = Lay("中", 40).Width;
        // The two widths must clearly differ, or the sum below could not tell whether each
        // character was measured with its own font.
        Assert.True(ideograph > digit * 1.2f);
        Assert.Equal(digit * 3 + ideograph * 2, Lay("0中0中0", 40).Width, 2);
    }

    [Fact]
    public void TrailingSpacesTakeNoWidthAndWidthScalesWithSize()
    {
        Assert.Equal(Lay("abc").Width, Lay("abc   ").Width, 3);
        // Doubling the size should about double the width; the range allows five percent either
        // way.
        Assert.InRange(Lay("Hello 世界", 60).Width / Lay("Hello 世界", 30).Width, 1.9f, 2.1f);
    }

    public static TheoryData<string, float, string[]> WrapCases()
    {
        float cjk = TestFonts.SumOfAdvances("中", 30);
        float hello = TestFonts.SumOfAdvances("hello", 30);
        // Halfway between the widths of "hello" and "hello world" there is room for the first word
        // but not for both.
        float helloWorld = TestFonts.SumOfAdvances("hello world", 30);
        // Widths of 3.5 or 3.2 ideographs hold three characters but not four. In "一二三。四" the
        // fourth is the full stop, so 三 has to leave the first line with it. The cases ending in +
        // 1 add a little slack, so that rounding cannot push out the last character meant to fit.
        return new()
        {
            // Latin breaks at the space; the space stays at the end of the first line.
            { "hello world", (hello + helloWorld) / 2, ["hello ", "world"] },
            // CJK breaks between any two characters.
            { "一二三四五六", cjk * 3.5f, ["一二三", "四五六"] },
            // A full stop may not start a line, so the character before it moves down with it.
            { "一二三。四", cjk * 3.2f, ["一二", "三。四"] },
            // An opening bracket may not end a line.
            { "一二「三」", cjk * 3.2f, ["一二", "「三」"] },
            // Latin runs next to CJK may break at the boundary.
            { "Level中文字", TestFonts.SumOfAdvances("Level中", 30) + 1, ["Level中", "文字"] },
            // A word longer than the width breaks between its letters.
            { "abcdefghij", TestFonts.SumOfAdvances("abcd", 30) + 1, ["abcd", "efgh", "ij"] },
            // Explicit line breaks always break, also without wrapping.
            { "a\nb\n\nc", 1000, ["a", "b", "", "c"] },
        };
    }

    [Theory]
    [MemberData(nameof(WrapCases))]
    public void WrappingBreaksWhereTheRulesAllow(string text, float width, string[] lines)
    {
        var l = Lay(text, 30, width);
        Assert.Equal(lines, l.LineTexts());
        // The 0.01 absorbs float error in the sums. A line of one glyph may be wider than the
        // limit, because it cannot be broken further.
        Assert.All(l.Lines.Take(l.Lines.Count), line => Assert.True(line.Width <= width + 0.01f || line.GlyphCount == 1));
    }

    [Fact]
    public void PreferredHeightCountsLineSpacingBetweenLinesOnly()
    {
        float lh = TextLayout.LineHeight(30, Fonts);
        // Two steps of 1.5 line heights and one plain last line: 2 * 1.5 + 1 = 4 line heights in
        // all.
        Assert.Equal(lh * 1.5f * 2 + lh, Lay("a\nb\nc", 30, spacing: 1.5f).Height, 3);
        // Ten ideographs at four to a line give lines of 4, 4 and 2. The width asserted below is
        // that of the widest line, not the wrap width.
        var wrapped = Lay("一二三四五六七八九十", 30, TestFonts.SumOfAdvances("一二三四", 30) + 1);
        Assert.Equal(3, wrapped.Lines.Count);
        Assert.Equal(lh * 3, wrapped.Height, 3);
        Assert.Equal(TestFonts.SumOfAdvances("一二三四", 30), wrapped.Width, 3);
    }

    [Fact]
    public void ALineIsAsHighAsItsLargestRun()
    {
        // The break opens the third run, so "small " and "大" share the first line, which takes its
        // height from size 50. The second line is back to size 20.
        var runs = new List<TextRun> { new("small ", 20, Color.White), new("大", 50, Color.White), new("\nnext", 20, Color.White) };
        var l = TextLayout.Build(runs, fonts: Fonts);
        Assert.Equal(2, l.Lines.Count);
        Assert.Equal(TextLayout.LineHeight(50, Fonts), l.Lines[0].Height, 3);
        Assert.Equal(TextLayout.LineHeight(20, Fonts), l.Lines[1].Height, 3);
        Assert.Equal(TestFonts.SumOfAdvances("small ", 20) + TestFonts.SumOfAdvances("大", 50), l.Lines[0].Width, 3);
    }

    [Fact]
    public void EmptyTextHasNoSize()
    {
        Assert.Equal(System.Numerics.Vector2.Zero, Lay("").Size);
        Assert.Empty(Lay("").Lines);
    }

    [Fact]
    public void LinesThatDoNotFitTheHeightAreDroppedButTheFirstIsKept()
    {
        float lh = TextLayout.LineHeight(30, Fonts);
        // Two lines fit into 2.5 line heights and a third would need 3, so "c" and "d" are
        // dropped.
        var l = Lay("a\nb\nc\nd", 30, maxHeight: lh * 2.5f);
        Assert.Equal(["a", "b"], l.LineTexts());
        Assert.True(l.Truncated);
        // A height of 1 is less than any line at size 30, yet one line remains.
        Assert.Single(Lay("a\nb", 30, maxHeight: 1).Lines);
    }

    /// <summary>
    /// fx is the share of the free width left of the block, and fy the share of the free height
    /// below it. Y grows upwards, so fy = 1 puts the block at the top of the rect.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0f, 1f)]
    [InlineData(TextAlignment.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAlignment.LowerRight, 1f, 0f)]
    public void AlignmentPlacesTheBlockInItsRect(TextAlignment alignment, float fx, float fy)
    {
        var l = Lay("一行", 30);
        var rect = new Rect(100, 200, 400, 300);
        var o = l.LineOrigin(0, rect, alignment);
        Assert.Equal(rect.X + (rect.Width - l.Width) * fx, o.X, 3);
        // The baseline sits one ascent under the block's top.
        float blockTop = rect.Y + l.Height + (rect.Height - l.Height) * fy;
        // For UpperLeft the block's height cancels out and its top is 200 + 300 = 500; for
        // LowerRight it is 200 plus the block's height. Baseline is measured down from the top,
        // hence the subtraction.
        Assert.Equal(blockTop - l.Lines[0].Baseline, o.Y, 3);
    }
}
