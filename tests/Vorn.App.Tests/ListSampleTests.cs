using System.Text.Json;
using Vorn.Engine;

namespace Vorn.App.Tests;

/// <summary>The list sample: the headers show the fixture player's currencies and the simulated drag scrolls the long list.</summary>
[Collection("Window")]
public sealed class ListSampleTests
{
    [Fact]
    public void TheHeadersShowTheFixtureUserAndTheDragScrollsTheListByRecycling()
    {
        using var host = new HeadlessHost(width: 1280, height: 720);
        Applet.ScreenRegistry.Register(typeof(ListSample).Assembly);
        SceneManager.LoadScene(ListSample.ScenePath);
        var user = JsonDocument.Parse(ListSample.FixtureUserJson()!).RootElement;
        var gold = user.GetProperty("gold").GetInt32().ToString();
        Assert.True(host.RunUntilReal(() => host.FindByText(gold) != null, 20), "the currency header never showed the fixture gold");
        Assert.NotNull(host.FindByText(user.GetProperty("phantasm_point").GetProperty("points").GetInt32().ToString()));

        var view = host.Get("ListCanvas/List").GetComponent<TableViewController>()!;
        host.RunFrames(120);
        var shown = view.Rows.Where(r => r.Owner.ActiveSelf).Select(r => r.RowIndex).ToList();
        Assert.True(shown.Min() >= 20, $"the list did not scroll far: first row {shown.Min()}");
        Assert.InRange(view.Rows.Count, 8, 14);
        Assert.NotNull(host.FindByText($"角色 {shown.Min() * ListSample.COLUMNS + 1:00000}  Lv.{shown.Min() * ListSample.COLUMNS % 90 + 1}"));
    }

    /// <summary>In a real window the header's amber buttons and the list's cell panels are drawn.</summary>
    [WindowFact]
    public void TheListSampleDrawsHeadersAndCells()
    {
        var dir = Directory.CreateTempSubdirectory("vorn-list-sample");
        try
        {
            var (w, h, rows) = AppWindow.Screenshot(dir.FullName, 120, "--sample", "list");
            Assert.Equal((1280, 720), (w, h));
            static (int R, int G, int B) Rgb(uint px) => ((int)(px & 0xFF), (int)((px >> 8) & 0xFF), (int)((px >> 16) & 0xFF));
            // The home button, amber (#D9A441), at the top right.
            var amber = Enumerable.Range(15, 50).SelectMany(y => rows[y][1200..1265]).Select(Rgb)
                .Count(c => Math.Abs(c.R - 0xD9) < 14 && Math.Abs(c.G - 0xA4) < 14 && Math.Abs(c.B - 0x41) < 14);
            Assert.True(amber > 1000, $"only {amber} amber pixels where the home button is");
            // Cell text: many shades of antialiased glyphs inside the list.
            var shades = Enumerable.Range(220, 200).Max(y => rows[y][150..620].Distinct().Count());
            Assert.True(shades >= 10, $"the list rows have only {shades} distinct pixel values");
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
