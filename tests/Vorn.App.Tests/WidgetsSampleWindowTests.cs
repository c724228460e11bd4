namespace Vorn.App.Tests;

public sealed class WidgetsSampleWindowTests
{
    private static (int R, int G, int B) Rgb(uint px) => ((int)(px & 0xFF), (int)((px >> 8) & 0xFF), (int)((px >> 16) & 0xFF));

    /// <summary>
    /// The widgets sample in a real window: the wrapped Chinese text shows many antialiased shades, the panel
    /// has popped in fully (its amber button is drawn at full opacity where the panel ends up), and the digit
    /// sprites and rarity stars are drawn.
    /// </summary>
    [WindowFact]
    public void TheWidgetsSampleShowsWrappedTextAndAPoppedInPanel()
    {
        var dir = Directory.CreateTempSubdirectory("vorn-widgets-sample");
        try
        {
            Check(AppWindow.Screenshot(dir.FullName, 40, "--sample", "widgets"));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    private static void Check((int W, int H, uint[][] Rows) shot)
    {
        var (w, h, rows) = shot;
        Assert.Equal((1280, 720), (w, h));

        // the wrapped text box on the left, rows 140 to 290 from the top
        var shades = Enumerable.Range(140, 150).Max(y => rows[y][60..420].Distinct().Count());
        Assert.True(shades >= 20, $"the wrapped text rows have only {shades} distinct pixel values");

        // the panel's button: amber (#E0A030) around (990, 500) once the pop-in has ended
        var amber = Enumerable.Range(490, 20).SelectMany(y => rows[y][960..1000]).Select(Rgb)
            .Count(c => Math.Abs(c.R - 0xE0) < 12 && Math.Abs(c.G - 0xA0) < 12 && Math.Abs(c.B - 0x30) < 12);
        Assert.True(amber > 20 * 40 / 2, $"only {amber} amber pixels where the popped-in panel's button is");

        // the sprite number 12580: five digit tiles, each drawn (not the dark background) at its top edge
        var background = Rgb(rows[100][900]);
        foreach (var x in new[] { 570, 618, 666, 714, 762 })
            Assert.NotEqual(background, Rgb(rows[172][x]));
        // rarity 3 of 5: three amber stars, then two empty places
        static bool Amber((int R, int G, int B) c) => Math.Abs(c.R - 0xE0) < 12 && Math.Abs(c.G - 0xA0) < 12 && Math.Abs(c.B - 0x30) < 12;
        Assert.Equal([true, true, true, false, false], new[] { 520, 580, 640, 700, 760 }.Select(x => Amber(Rgb(rows[320][x]))));
    }
}
