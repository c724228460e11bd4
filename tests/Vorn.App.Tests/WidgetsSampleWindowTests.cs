namespace Vorn.App.Tests;

public sealed class WidgetsSampleWindowTests
{
    private static (int R, int G, int B) Rgb(uint px) => ((int)(px & 0xFF), (int)((px >> 8) & 0xFF), (int)((px >> 16) & 0xFF));

    /// <summary>
    /// The widgets sample in a real window: the wrapped Chinese text shows many antialiased shades, and the panel
    /// has popped in fully (its amber button is drawn at full opacity where the panel ends up).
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
    }
}
