using System.Collections;
using Applet;
using Vorn.Engine;

namespace Vorn.Game.Tests.Widgets;

/// <summary>The recycling column of cells of two heights: what it builds as its list scrolls, and the room it keeps for the rest.</summary>
[Collection("Engine")]
public sealed class CellColumnTests : HostedTest
{
    private const float ViewHeight = 600, Spacing = 10, PadTop = 16, PadBottom = 12;
    // unequal sides, so that a cell centred on the content alone stands off its place
    private const int PadLeft = 30, PadRight = 10;

    /// <summary>A cell that remembers the entry it shows.</summary>
    private sealed class EntryCell : Behaviour
    {
        public int Entry = -1;
    }

    /// <summary>The scroll view, its content and two cell templates, each cell with a button on its image.</summary>
    private (ScrollRect Scroll, UiNode Content, EntryCell Short, EntryCell Tall) View()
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
        scroll.Content = content.Rect;
        var templates = root.Box("Templates", Place.Center, 400, 100);
        EntryCell Template(string name, float height)
        {
            var cell = templates.Box(name, Place.Top, 300, height);
            cell.Add<UIImage>();
            cell.Add<Button>();
            return cell.Add<EntryCell>();
        }
        var cells = (Template("Short", 100), Template("Tall", 230));
        templates.Object.SetActive(false);
        return (scroll, content, cells.Item1, cells.Item2);
    }

    private static CellColumn Column(ScrollRect scroll, UiNode content) =>
        new CellColumn(scroll, content.Rect, Spacing, new RectOffset(PadLeft, PadRight, (int)PadTop, (int)PadBottom)).Begin();

    [Fact]
    public void The_cells_built_are_the_entries_around_the_view_each_where_the_whole_list_would_put_it()
    {
        var (scroll, content, shortCell, tallCell) = View();

        // every third entry tall, so that an entry's place is not its number times one height
        const int entries = 1000;
        float HeightOf(int i) => i % 3 == 0 ? 230 : 100;
        var tops = new float[entries];
        for (var i = 1; i < entries; i++) tops[i] = tops[i - 1] + HeightOf(i - 1) + Spacing;
        var whole = PadTop + tops[^1] + HeightOf(entries - 1) + PadBottom;

        var column = Column(scroll, content);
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
            UISystem.EnsureLayout();
            // top to bottom as they show
            var live = content.Object.Children.Where(c => c.ActiveSelf).OrderByDescending(c => c.RectTransform!.WorldRect.YMax).ToList();
            var shown = live.Select(c => c.GetComponent<EntryCell>()!.Entry).ToList();
            // the entries that reach into the view and a quarter of a view above and below it, in order
            var expected = Enumerable.Range(0, entries)
                .Where(i => PadTop + tops[i] + HeightOf(i) >= scrolled - ViewHeight / 4 && PadTop + tops[i] <= scrolled + ViewHeight * 5 / 4)
                .ToList();
            Assert.True(expected.SequenceEqual(shown), $"at {position}: built {string.Join(",", shown)}, not {string.Join(",", expected)}");
            var frame = content.Rect.WorldRect;
            var scale = frame.Height / content.Rect.Rect.Height;
            foreach (var cell in live)
            {
                var entry = cell.GetComponent<EntryCell>()!.Entry;
                Assert.Equal(PadTop + tops[entry], (frame.YMax - cell.RectTransform!.WorldRect.YMax) / scale, 1);
                // centred across the content within its side padding
                Assert.Equal(frame.Center.X + (PadLeft - PadRight) / 2f * scale, cell.RectTransform.WorldRect.Center.X, 1);
            }
        }

        // the list built again, shorter: the content takes the height of the new list
        column.Begin();
        column.Add(tallCell, _ => { });
        column.Add(shortCell, _ => { });
        column.End();
        Host.RunFrames(2);
        Assert.Equal(PadTop + 230 + Spacing + 100 + PadBottom, content.Rect.Rect.Height, 1);
    }
    [Fact]
    public void A_cell_put_by_and_taken_again_in_one_move_is_left_as_one_switched_off_and_on_and_the_cells_that_stay_as_they_were()
    {
        var (scroll, content, shortCell, _) = View();
        const int entries = 1000;
        var column = Column(scroll, content);
        for (var i = 0; i < entries; i++)
        {
            var entry = i;
            column.Add(shortCell, c => c.Entry = entry);
        }
        column.End();
        Host.RunFrames(2);
        static IEnumerator Forever()
        {
            while (true) yield return null;
        }

        // a cell and a half a move, so that cells leave at one end and are taken at the other in the same move
        var by = 1.5f * (100 + Spacing) / (content.Rect.Rect.Height - ViewHeight);
        var reusedInOneMove = 0;
        for (var step = 1; step <= 40; step++)
        {
            var before = content.Object.Children.Where(c => c.ActiveSelf)
                .ToDictionary(c => c, c => (Entry: c.GetComponent<EntryCell>()!.Entry, Routine: c.GetComponent<EntryCell>()!.StartRoutine(Forever())));
            foreach (var cell in before.Keys) cell.GetComponent<Button>()!.OnPointerDown(new PointerEventData());
            scroll.VerticalNormalizedPosition = 1 - step * by;
            Host.RunFrame();
            foreach (var cell in content.Object.Children.Where(c => c.ActiveSelf))
            {
                var shows = cell.GetComponent<EntryCell>()!.Entry;
                var pressed = cell.GetComponent<Button>()!.IsPointerDown;
                if (!before.TryGetValue(cell, out var was)) continue;
                if (was.Entry == shows)
                {
                    Assert.True(pressed && !was.Routine.IsDone, $"step {step}: the cell of entry {shows}, still in view, was switched");
                    continue;
                }
                reusedInOneMove++;
                Assert.False(pressed, $"step {step}: the cell taken for entry {shows} keeps the press it had for {was.Entry}");
                Assert.True(was.Routine.IsDone, $"step {step}: the cell taken for entry {shows} still runs a routine of {was.Entry}");
            }
            Assert.All(before.Keys.Where(c => !c.ActiveSelf), c => Assert.True(before[c].Routine.IsDone));
        }
        Assert.True(reusedInOneMove > 0, "no cell was taken again in the move that put it by");
    }
}
