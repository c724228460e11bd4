using Applet;
using Vorn.Engine;

namespace Vorn.Game.Tests.Widgets;

/// <summary>The recycling column of cells of two heights: what it builds as its list scrolls, and the room it keeps for the rest.</summary>
[Collection("Engine")]
public sealed class CellColumnTests : HostedTest
{
    private const float ViewHeight = 600, Spacing = 10, PadTop = 16, PadBottom = 12;

    /// <summary>A cell that remembers the entry it shows.</summary>
    private sealed class EntryCell : Behaviour
    {
        public int Entry = -1;
    }

    [Fact]
    public void The_cells_built_are_the_entries_around_the_view_each_where_the_whole_list_would_put_it()
    {
        var canvas = Canvas.CreateRoot("Canvas");
        SceneManager.ActiveScene.AddRoot(canvas);
        var root = UiNode.Of(canvas);
        var view = root.Box("View", Place.Center, 400, ViewHeight);
        var scroll = view.Add<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        scroll.Viewport = view.Rect;
        var content = view.Strip("Content", 0);
        var layout = content.Add<VerticalLayoutGroup>();
        layout.Spacing = Spacing;
        layout.Padding = new RectOffset(0, 0, (int)PadTop, (int)PadBottom);
        layout.ChildAlignment = TextAlignment.UpperCenter;
        content.Add<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content.Rect;
        var templates = root.Box("Templates", Place.Center, 400, 100);
        var shortCell = templates.Box("Short", Place.Top, 400, 100).Add<EntryCell>();
        var tallCell = templates.Box("Tall", Place.Top, 400, 230).Add<EntryCell>();
        templates.Object.SetActive(false);

        // every third entry tall, so that an entry's place is not its number times one height
        const int entries = 1000;
        float HeightOf(int i) => i % 3 == 0 ? 230 : 100;
        var tops = new float[entries];
        for (var i = 1; i < entries; i++) tops[i] = tops[i - 1] + HeightOf(i - 1) + Spacing;
        var whole = PadTop + tops[^1] + HeightOf(entries - 1) + PadBottom;

        var column = new CellColumn(scroll, content.Rect).Begin();
        for (var i = 0; i < entries; i++)
        {
            var entry = i;
            column.Add(i % 3 == 0 ? tallCell : shortCell, c => c.Entry = entry);
        }
        column.End();
        Host.RunFrames(2);

        foreach (var position in new[] { 1f, 0.999f, 0.75f, 0.5f, 0.5001f, 0.25f, 0.01f, 0f, 0.6f, 1f })
        {
            scroll.VerticalNormalizedPosition = position;
            Host.RunFrames(2);
            // the content keeps the height of the whole list wherever it stands
            Assert.Equal(whole, content.Rect.Rect.Height, 1);
            var scrolled = content.Rect.AnchoredPosition.Y;
            var live = content.Object.Children.Where(c => c.ActiveSelf).ToList();
            var shown = live.Select(c => c.GetComponent<EntryCell>()!.Entry).ToList();
            // the entries that reach into the view and a quarter of a view above and below it, in order
            var expected = Enumerable.Range(0, entries)
                .Where(i => PadTop + tops[i] + HeightOf(i) >= scrolled - ViewHeight / 4 && PadTop + tops[i] <= scrolled + ViewHeight * 5 / 4)
                .ToList();
            Assert.True(expected.SequenceEqual(shown), $"at {position}: built {string.Join(",", shown)}, not {string.Join(",", expected)}");
            UISystem.EnsureLayout();
            var frame = content.Rect.WorldRect;
            var scale = frame.Height / content.Rect.Rect.Height;
            foreach (var cell in live)
            {
                var entry = cell.GetComponent<EntryCell>()!.Entry;
                Assert.Equal(PadTop + tops[entry], (frame.YMax - cell.RectTransform!.WorldRect.YMax) / scale, 1);
            }
        }
    }
}
