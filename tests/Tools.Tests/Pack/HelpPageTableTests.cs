/*
 * Tests how a JSON table of help pages becomes pictures: reading and validating it, wrapping
 * captions, placing the numbered marks and drawing the text. Most tests build a table with one
 * page, Room_1, through Table and hand it to HelpPageTable.Read. They then inspect either the
 * rendered pixels or the text runs that ArtText.Split takes out of the page's SVG. One test reads
 * the real table from the fixtures instead, so an edit to that table can fail here.
 */
using Pack.Art;
using SkiaSharp;

namespace Tools.Tests.Pack;

public sealed class HelpPageTableTests
{
    /// <summary>
    /// The argument is the inside of the page's JSON object, without its braces. "lands" plus the
    /// page name gives the output key, here ending in Pages/Room_1.png.
    /// </summary>
    private static string Table(string page) =>
        "{\"lands\": \"resources/Graphics/SubTutorial/Pages\", \"pages\": {\"Room_1\": {" + page + "}}}";

    /// <summary>
    /// A part is [x, y, width, height, kind] with an optional label, and a note is [x, y, caption].
    /// Positions are in the coordinates of the pictured screen, not of the finished page.
    /// </summary>
    private const string Good = """
        "title": "寺子屋：學習", "screen": "寺子屋",
        "parts": [[530, 140, 1340, 820, "panel"], [1060, 840, 360, 90, "button", "開始"]],
        "notes": [[1240, 885, "按下開始，成員便開始學習"], [600, 300, "Lv 10 的成員"]]
        """;

    private static SKBitmap Draw(ArtOutput output) => SKBitmap.Decode(ArtRenderer.Render(output));

    [Fact]
    public void A_page_lands_as_one_picture_of_the_page_size_with_its_heading_captions_and_marks_drawn()
    {
        var page = Assert.Single(HelpPageTable.Read(Table(Good), "pages.json"));
        Assert.Equal("resources/Graphics/SubTutorial/Pages/Room_1.png", page.Key);
        Assert.False(page.IsAtlas);
        using var bitmap = Draw(page);
        Assert.Equal((HelpPageTable.Width, HelpPageTable.Height), (bitmap.Width, bitmap.Height));

        // The heading (highlight ink), the caption column (light ink) and a mark (alert red) are drawn, in the game's
        // fonts: text that found no glyph would leave these areas plain.
        int Colours(int x0, int y0, int x1, int y1) =>
            Enumerable.Range(y0, y1 - y0).SelectMany(y => Enumerable.Range(x0, x1 - x0).Select(x => bitmap.GetPixel(x, y))).Distinct().Count();
        Assert.True(Colours(48, 30, 400, 80) > 20, "no heading");
        Assert.True(Colours(1086, 130, 1370, 200) > 20, "no first caption");
        Assert.True(Colours(1086, 230, 1370, 300) > 20, "no second caption, with its Latin letters and digits");
        // The sample is at x = 1038, 14 pixels left of 1052, so that it can hit the mark's red
        // beside its number.
        var mark = bitmap.GetPixel(1030 + 22 - 14, 152);
        Assert.True(mark.Red > 200 && mark.Green < 60, $"the first mark is not red but {mark}");
    }

    [Fact]
    public void A_caption_wraps_at_the_column_width_counting_full_width_characters_whole_and_others_by_six_tenths()
    {
        // At size 30 a full-width character takes 30, so three fill the 90 exactly. Others take
        // 0.6 x 30 = 18, so five fill 90 and the sixth wraps. A line break in the text forces a
        // new line even where there is room.
        Assert.Equal(["一二三", "四五"], HelpPageTable.Wrap("一二三四五", 90, 30));
        Assert.Equal(["abcde", "f"], HelpPageTable.Wrap("abcdef", 90, 30));
        Assert.Equal(["一", "二三"], HelpPageTable.Wrap("一\n二三", 90, 30));
    }

    /// <summary>
    /// The part at x 1900 with width 100 would end at 2000, beyond the screen's edge. The tab has a
    /// width of 400 for one character, so its height of 50 matters to the fit as well. The last
    /// case runs out of column with ten captions that are harmless one by one.
    /// </summary>
    [Theory]
    [InlineData("\"notes\": [[10, 10, \"a\"]]", "a page needs a \"title\"")]
    [InlineData("\"title\": \"t\"", "a page points out at least one part")]
    [InlineData("\"title\": \"t\", \"notes\": [[2000, 10, \"a\"]]", "note 1 points outside the screen")]
    [InlineData("\"title\": \"t\", \"notes\": [[10, 10]]", "note 1 is [x, y, caption]")]
    [InlineData("\"title\": \"t\", \"parts\": [[0, 0, 10, 10, \"cloud\"]], \"notes\": [[10, 10, \"a\"]]", "no part kind \"cloud\"")]
    [InlineData("\"title\": \"t\", \"parts\": [[1900, 0, 100, 10, \"panel\"]], \"notes\": [[10, 10, \"a\"]]", "does not lie on the screen")]
    [InlineData("\"title\": \"t\", \"parts\": [[0, 0, 200, 60, \"button\", \"一二三四\"]], \"notes\": [[10, 10, \"a\"]]", "the label \"一二三四\" does not fit its button")]
    [InlineData("\"title\": \"t\", \"parts\": [[0, 0, 400, 50, \"tab\", \"一\"]], \"notes\": [[10, 10, \"a\"]]", "the label \"一\" does not fit its tab")]
    [InlineData("\"title\": \"t\", \"notes\": [[10, 10, \"一二三四五六七八九十\"], [10, 10, \"一二三四五六七八九十\"], [10, 10, \"一二三四五六七八九十\"], [10, 10, \"一二三四五六七八九十\"], [10, 10, \"一二三四五六七八九十\"], [10, 10, \"一二三四五六七八九十\"], [10, 10, \"一二三四五六七八九十\"], [10, 10, \"一二三四五六七八九十\"], [10, 10, \"一二三四五六七八九十\"], [10, 10, \"一二三四五六七八九十\"]]", "the captions are too long")]
    public void A_page_that_does_not_fit_or_names_what_the_table_lacks_fails_naming_the_page(string page, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => HelpPageTable.Read(Table(page), "pages.json"));
        // The message has to name both the table file and the page, since one table holds many
        // pages.
        Assert.Contains("pages.json: page Room_1", e.Message);
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// The game shows a page at about two thirds of its size on a 1280 x 720 screen: what the drawing of the screen
    /// says (its parts' labels, the marks' numbers) is drawn as large as the captions beside it, so that it reads there.
    /// </summary>
    [Fact]
    public void Every_page_of_the_table_draws_its_labels_and_marks_as_large_as_its_captions()
    {
        var table = Path.Combine(MasterCheckTests.RepoRoot(), "fixtures", "art", HelpPageTable.TablePath);
        var pages = HelpPageTable.Read(File.ReadAllText(table), "pages.json");
        Assert.NotEmpty(pages);
        foreach (var picture in pages.SelectMany(p => p.Pictures))
        {
            // Split returns each text with its font size, so sizes can be compared without
            // rendering; every text smaller than the caption size is collected and reported
            // together.
            var (_, runs) = ArtText.Split(picture.Svg, picture.Origin);
            var small = runs.Where(r => r.Size < HelpPageTable.TextSize).Select(r => $"\"{r.Text}\" at {r.Size}").ToList();
            Assert.True(small.Count == 0, $"{picture.Name} draws {string.Join(", ", small)}");
        }
    }

    [Fact]
    public void A_mark_on_a_part_too_small_to_hold_it_beside_its_label_sits_on_the_parts_corner()
    {
        // The first note points into the small button and the second into the large panel. Their
        // marks are placed from the part that holds the point, not from the point itself.
        var page = Assert.Single(HelpPageTable.Read(Table("""
            "title": "t", "parts": [[400, 400, 300, 80, "button", "開始學習"], [400, 600, 800, 300, "panel", "面板"]],
            "notes": [[500, 440, "a"], [700, 700, "b"]]
            """), "pages.json"));
        var (_, runs) = ArtText.Split(page.Pictures[0].Svg, "p");
        // On the page the screen starts at (40, 120) and is drawn at half size.
        var one = runs.First(r => r.Text == "1");
        var two = runs.First(r => r.Text == "2");
        // The button's corner (400, 400) lands at (40 + 200, 120 + 200) = (240, 320). The extra 10
        // on y lowers the number's baseline, giving (240, 330).
        Assert.Equal((40 + 200f, 120 + 200f + 10), (one.X, one.Y));
        // The panel has room, so its mark sits 24 inside the corner on both axes: (40 + 200 + 24,
        // 120 + 300 + 24 + 10) = (264, 454).
        Assert.Equal((40 + 200f + 24, 120 + 300f + 24 + 10), (two.X, two.Y));
    }

    [Fact]
    public void Text_is_drawn_only_from_direct_children_of_the_root_and_is_taken_out_of_the_shapes()
    {
        // The text sits inside a group, where a transform or style of the group would be missed by
        // code that takes text from the root, so rendering refuses it.
        var nested = new ArtPicture("p", "<svg xmlns='http://www.w3.org/2000/svg' width='10' height='10'><g><text x='0' y='8'>a</text></g></svg>", "p.svg");
        var e = Assert.Throws<InvalidDataException>(() => ArtRenderer.RenderPng(nested));
        Assert.Contains("direct child", e.Message);

        var (shapes, runs) = ArtText.Split("<svg xmlns='http://www.w3.org/2000/svg' width='10' height='10'><text x='1' y='8' text-anchor='middle'>a</text></svg>", "p.svg");
        Assert.DoesNotContain("text", shapes);
        // The source gives neither size nor fill, so this also fixes the defaults: size 16 and
        // black.
        Assert.Equal(new ArtText.Run(1, 8, 16, SKColors.Black, "middle", false, "a"), Assert.Single(runs));
        // SVG knows the anchors start, middle and end; "left" must be refused rather than drawn in
        // some default place.
        var wrong = Assert.Throws<InvalidDataException>(() => ArtText.Split("<svg xmlns='http://www.w3.org/2000/svg'><text text-anchor='left'>a</text></svg>", "p.svg"));
        Assert.Contains("text-anchor", wrong.Message);
    }
}
