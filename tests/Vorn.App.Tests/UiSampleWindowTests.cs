namespace Vorn.App.Tests;

public sealed class UiSampleWindowTests
{
    /// <summary>
    /// The sample screen with every control, drawn in a real window on a virtual display: the screenshot must show
    /// text (rows with many antialiased shades where the title is), many colours, and no flat frame.
    /// </summary>
    [WindowFact]
    public void TheUiSampleDrawsEveryControlLegibly()
    {
        var dir = Directory.CreateTempSubdirectory("vorn-ui-sample");
        try
        {
            var (w, h, rows) = AppWindow.Screenshot(dir.FullName, 20, "--sample", "ui");
            Assert.Equal((1280, 720), (w, h));

            // the title band near the top holds Latin and Chinese glyphs: many antialiased shades on one row
            var titleShades = Enumerable.Range(40, 60).Max(y => rows[y].Distinct().Count());
            Assert.True(titleShades >= 20, $"the title rows have only {titleShades} distinct pixel values");

            // several colours: count colours quantised to 3 bits a channel over the whole frame
            var buckets = rows.SelectMany(r => r).Select(px => px & 0x00E0E0E0u).Distinct().Count();
            Assert.True(buckets >= 12, $"only {buckets} colour buckets");

            // no flat frame: no single colour covers most of the picture
            var top = rows.SelectMany(r => r).GroupBy(px => px).Max(g => g.Count());
            Assert.True(top < w * h * 0.6, $"one colour covers {top * 100 / (w * h)}% of the frame");
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
