/*
 * Checks a table view that shows long lists with a handful of recycled rows. Most tests build a
 * view with BuildView, call Show, let frames pass, scroll, and then let AssertConsistent compare
 * the live rows with the data. TextCell counts its refreshes, so tests can also tell how much work
 * a scroll caused. PictureCell and a catalogue that holds back its loads cover pictures that
 * arrive after their cell has been given another entry. The view takes its data and padding before
 * Show, and scroll position 1 is the top of the list and 0 its end.
 */
using Applet;
using System.Numerics;
using Vorn.Engine;
using Vorn.Game.Tests.Battle;
using Vorn.Game.Tests.Core;

namespace Vorn.Game.Tests.Widgets;

/// <summary>A cell that shows its item's text.</summary>
public sealed class TextCell : TableViewCell
{
    public Label? label;
    /// <summary>
    /// Counts refreshes, so that a test can sum them over the cells before and after a scroll.
    /// </summary>
    public int updates;

    public override void UpdateContents()
    {
        updates++;
        // Looked up at the first refresh and kept. Inactive objects are searched too, so a label
        // that is switched off is still found.
        label ??= Owner.GetComponentInChildren<Label>(includeInactive: true);
        label!.Text = m_tvc!.GetData<string>(Index) ?? "";
    }
}

/// <summary>A cell that shows its item's picture through the view's cache, and counts what it was shown.</summary>
public sealed class PictureCell : TableViewCell
{
    /// <summary>
    /// Null while the picture of the current entry is on its way, which is how tests see that the
    /// old one was dropped.
    /// </summary>
    public Sprite? shown;
    public int pictures;

    /// <summary>
    /// Tests use the same path to release a load and to look the sprite up in the view.
    /// </summary>
    public static string PathOf(string item) => "Icon/" + item;

    public override void UpdateContents() => ShowSprite(PathOf(m_tvc!.GetData<string>(Index)!));

    /// <summary>
    /// Clears the old picture as soon as a load starts, so a recycled cell does not keep the
    /// picture of its previous entry.
    /// </summary>
    protected override void SpriteLoading() => shown = null;

    protected override void SpriteShown(Sprite? sprite)
    {
        shown = sprite;
        pictures++;
    }
}

[Collection("Engine")]
public sealed class TableViewTests : HostedTest
{
    private const float RowHeight = 100;

    /// <summary>
    /// Builds a view 800 by 600 with rows of 100, so about six rows fill it, but does not show it:
    /// the caller calls Show, and can set the padding first.
    /// </summary>
    private TableViewController BuildView(int items, int columns = 2, float spacing = 0, bool clips = false)
    {
        var canvas = Canvas.CreateRoot("Canvas");
        SceneManager.ActiveScene.AddRoot(canvas);
        var view = TableViewLayout.Build<TextCell>(UiNode.Of(canvas), "List", new Vector2(800, 600), new Vector2(800f / columns, RowHeight), spacing);
        var cell = UiNode.Of(view.m_rowBase!.m_cellBase!.Owner);
        // The text box goes into the base cell before Show, and the cells of the live rows carry
        // it as well.
        cell.Box("Text", Place.Center, 300, 80).Label("", 30);
        if (clips)
        {
            // The part of the cell that stays hidden until the entrance clip lets its row in; its
            // canvas group carries the alpha.
            var animated = cell.Fill("Anim");
            animated.Add<CanvasGroup>();
            animated.Add<ClipPlayer>();
            var player = view.Owner.AddComponent<ClipPlayer>();
            var clip = new AnimationClip(TableViewController.TABLEVIEW_IN_ANIMATION);
            // The last argument is the row to let in, so row 0 enters at 0.05 and row 1 at 0.10.
            // Later rows have no event.
            clip.AddEvent(0.05f, nameof(TableViewController.OnAnimationEvent), 0);
            clip.AddEvent(0.10f, nameof(TableViewController.OnAnimationEvent), 1);
            player.AddClip(clip);
            // Keeps the clip from starting merely because the object is enabled, so the view
            // decides when it plays.
            player.PlayOnEnable = false;
        }
        for (var i = 0; i < items; i++)
            view.Data.Add("item " + i);
        return view;
    }

    /// <summary>Every live row sits at its row number's place, shows its items, and the rows cover the visible band.</summary>
    private static void AssertConsistent(TableViewController view)
    {
        // Needs at least one active row, since Min and Max below throw on an empty sequence;
        // callers with an empty list skip it.
        var rows = view.Rows.ToList();
        var band = view.VisibleRect;
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            // The live rows must run on without gaps or repeats, in the order the view lists them.
            if (i > 0)
                Assert.Equal(rows[i - 1].RowIndex + 1, row.RowIndex);
            // Tops go downwards from zero: with a spacing of 12 and no padding, row 3 stands at
            // -(3 * 112) = -336.
            Assert.Equal(-(row.RowIndex * (view.RowHeight + view.m_spacingHeight)) - view.m_padding.Top, row.Top, 2);
            // A recycled row may hold a number before the first or after the last row of data; it
            // must then be switched off, and its cells are not looked at.
            var inData = row.RowIndex >= 0 && row.RowIndex < view.RowCount;
            Assert.Equal(inData, row.Owner.ActiveSelf);
            if (!inData)
                continue;
            for (var c = 0; c < view.ColumnCount; c++)
            {
                var cell = (TextCell)row.Cells[c];
                // Items fill a row from left to right. With 7 items in 3 columns row 2 holds
                // indices 6, 7 and 8, and only the first of them may be active.
                var index = row.RowIndex * view.ColumnCount + c;
                Assert.Equal(index < view.Data.Count, cell.Owner.ActiveSelf);
                if (index < view.Data.Count)
                    Assert.Equal("item " + index, cell.label!.Text);
            }
        }
        // Every row of the data that touches the band is live.
        var first = rows.Where(r => r.Owner.ActiveSelf).Min(r => r.RowIndex);
        var last = rows.Where(r => r.Owner.ActiveSelf).Max(r => r.RowIndex);
        var step = view.RowHeight + view.m_spacingHeight;
        // Goes through the data and not the live rows, so a row missing from the view is noticed.
        // Touching an edge counts: with the band from 0 to -600, row 6 with its top at -600 must
        // be live.
        for (var k = 0; k < view.RowCount; k++)
        {
            var top = -k * step - view.m_padding.Top;
            var bottom = top - view.RowHeight;
            if (bottom <= band.Y && top >= band.Y - band.Height)
                Assert.InRange(k, first, last);
        }
    }

    [Fact]
    public void A_list_of_ten_thousand_rows_keeps_a_screenful_of_cells_and_shows_the_right_items_everywhere()
    {
        // Two columns make 10,000 rows of the 20,000 items.
        var view = BuildView(20_000);
        view.Show(null);
        Host.RunFrames(2);
        Assert.Equal(10_000, view.RowCount);
        Assert.Equal(10_000 * RowHeight, view.ScrollRect.Content!.Rect.Height, 1);
        AssertConsistent(view);

        // The fixed seed gives the same positions in each run, so a failure can be repeated.
        var rng = new Random(5);
        var positions = Enumerable.Range(0, 40).Select(_ => (float)rng.NextDouble()).Concat([0f, 1f, 0.5f, 0.9999f]);
        foreach (var position in positions)
        {
            view.ScrollRect.VerticalNormalizedPosition = position;
            Host.RunFrame();
            AssertConsistent(view);
            // Six rows fill the view, and the few above that are the margin for rows partly in
            // view or waiting outside it.
            Assert.InRange(view.Rows.Count, 6, 10);
        }

        // Real drags, both ways, recycle as well.
        var list = Host.Get("Canvas/List");
        view.ScrollRect.VerticalNormalizedPosition = 0.5f;
        Host.RunFrame();
        for (var i = 0; i < 4; i++)
        {
            // Drags alternate between 450 and -300, so rows are recycled at both ends.
            Host.Drag(list, new Vector2(0, i % 2 == 0 ? 450 : -300), 12);
            Host.RunFrames(30);
            AssertConsistent(view);
        }
        Assert.InRange(view.Rows.Count, 6, 10);
        // Inactive cells are counted too. Ten rows of two cells make 20, which leaves room for two
        // more, but not for cells piling up as the list scrolls.
        Assert.InRange(list.GetComponentsInChildren<TextCell>(includeInactive: true).Count, 12, 22);
    }

    /// <summary>A jump from one end to the other refreshes the rows it lands on, not every row it passes.</summary>
    [Theory]
    [InlineData(0f, 2)]
    [InlineData(12f, 3)]
    public void A_far_jump_refreshes_only_the_rows_it_lands_on(float spacing, int columns)
    {
        var view = BuildView(100_000, columns, spacing);
        view.Show(null);
        Host.RunFrames(2);
        // Taken once, so the sums below rely on scrolling reusing these cells rather than making
        // new ones.
        var cells = Host.Get("Canvas/List").GetComponentsInChildren<TextCell>(includeInactive: true);
        foreach (var position in new[] { 0f, 1f, 0.5f, 0f, 1f })
        {
            var before = cells.Sum(c => c.updates);
            view.ScrollRect.VerticalNormalizedPosition = position;
            Host.RunFrame();
            AssertConsistent(view);
            // At least one refresh shows that the jump did something. The upper bound is three
            // times the live cells, while refreshing each row passed would cost tens of thousands.
            Assert.InRange(cells.Sum(c => c.updates) - before, 1, 3 * view.Rows.Count * columns);
            var shown = view.Rows.Where(r => r.Owner.ActiveSelf).Select(r => r.RowIndex).ToList();
            // The ends are checked apart, because there the last or the first row of the data
            // itself must be showing.
            if (position == 0)
                Assert.Equal(view.RowCount - 1, shown.Max());
            if (position == 1)
                Assert.Equal(0, shown.Min());
        }
    }

    /// <summary>
    /// A scroll of a fraction of a row a step, down and back up, shows each row once as it comes into the band: the rows
    /// cover the band and a row more, and a row outside it at one end stays there rather than going to the other end
    /// and back on every step.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.13f)]
    [InlineData(12f, 0.13f)]
    [InlineData(0f, 0.45f)]
    [InlineData(30f, 0.05f)]
    public void A_slow_scroll_shows_each_row_once_as_it_comes_in(float spacing, float rowsAStep)
    {
        const int columns = 2, passed = 30;
        var view = BuildView(1_000, columns, spacing);
        view.Show(null);
        Host.RunFrames(2);
        var cells = Host.Get("Canvas/List").GetComponentsInChildren<TextCell>(includeInactive: true);
        var content = view.ScrollRect.Content!;
        var pitch = RowHeight + spacing;
        // The distance the content can travel, so moving by one row changes the normalized
        // position by pitch / hidden.
        var hidden = content.Rect.Height - view.RectTransform.Rect.Height;
        // Begins 200 rows down, far from both ends. Without spacing the content is 50,000 high and
        // 49,400 of it hidden, so this is 1 - 20,000 / 49,400, about 0.595.
        var start = 1 - 200 * pitch / hidden;
        view.ScrollRect.VerticalNormalizedPosition = start;
        Host.RunFrame();
        // Read after the jump to the start, so that the refreshes of the jump are not counted.
        var before = cells.Sum(c => c.updates);
        // Enough steps to pass 30 rows: at 0.13 rows a step, 30 / 0.13 rounds up to 231.
        var steps = (int)MathF.Ceiling(passed / rowsAStep);
        foreach (var direction in new[] { 1, -1 })
            for (var i = 0; i < steps; i++)
            {
                var position = view.ScrollRect.VerticalNormalizedPosition - direction * rowsAStep * pitch / hidden;
                // On the way back the position is held at the start, so the rounding of many small
                // steps cannot carry it past.
                view.ScrollRect.VerticalNormalizedPosition = direction == 1 ? position : MathF.Min(position, start);
                Host.RunFrame();
                AssertConsistent(view);
            }
        // Each way passes about so many rows; a turn may show the rows just left once more.
        Assert.InRange(cells.Sum(c => c.updates) - before, 2 * (passed - view.Rows.Count) * columns, (2 * passed + 2 * view.Rows.Count) * columns);
    }

    /// <summary>
    /// Rows are the items divided by the columns, rounded up: 7 items in 3 columns need 3 rows, and
    /// no items need none.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 0)]
    [InlineData(7, 3, 3)]
    [InlineData(5, 1, 5)]
    public void Rows_and_content_follow_the_item_count(int items, int columns, int rows)
    {
        var view = BuildView(items, columns);
        view.m_padding = new RectOffset(0, 0, 10, 20);
        view.Show(null);
        Host.RunFrames(2);
        Assert.Equal(rows, view.RowCount);
        // The padding of 10 + 20 is there even without rows, so an empty list is still 30 high.
        Assert.Equal(rows * RowHeight + 30, view.ScrollRect.Content!.Rect.Height, 1);
        Assert.Equal(rows, view.Rows.Count);
        if (rows > 0)
            AssertConsistent(view);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(12f)]
    public void Reopening_at_a_stored_position_places_the_rows_as_scrolling_there_does(float spacing)
    {
        var view = BuildView(2_000, 2, spacing);
        view.Show(null);
        Host.RunFrames(2);
        view.ScrollRect.VerticalNormalizedPosition = 0.37f;
        Host.RunFrame();
        // The position and the rows it showed, kept to compare with the view after it is reopened.
        var stored = view.GetContentPosition();
        var expected = view.Rows.Where(r => r.Owner.ActiveSelf).Select(r => (r.RowIndex, r.Top)).ToList();

        view.Hide();
        Host.RunFrame();
        // Set while the view is hidden, so the Show that follows must open there and not at the
        // top.
        view.SetContentPosition(stored);
        view.Show(null);
        Host.RunFrames(2);
        Assert.Equal(stored, view.GetContentPosition(), 3);
        AssertConsistent(view);
        var visible = view.Rows.Where(r => r.Owner.ActiveSelf).Select(r => (r.RowIndex, r.Top)).ToList();
        // Rows waiting outside the band may differ between the two ways of getting here, so only
        // row numbers found in both are compared, and those must have equal tops.
        Assert.Subset(visible.ToHashSet(), expected.Where(e => visible.Any(v => v.RowIndex == e.RowIndex)).ToHashSet());
        // Without this the check above would also pass if the two lists had no row in common.
        Assert.Contains(expected[2], visible);

        // Back to the top by recycling.
        view.ScrollRect.VerticalNormalizedPosition = 1;
        Host.RunFrame();
        AssertConsistent(view);
        // Rows recycled past the start are hidden; the first shown one is row 0.
        Assert.Equal(0, view.Rows.First(r => r.Owner.ActiveSelf).RowIndex);
    }

    [Fact]
    public void A_refresh_without_scroll_to_top_keeps_the_place_and_a_show_rebuilds_from_the_top()
    {
        var view = BuildView(400);
        view.Show(null);
        Host.RunFrames(2);
        view.ScrollRect.VerticalNormalizedPosition = 0.5f;
        Host.RunFrame();
        var firstRow = view.Rows.First().RowIndex;
        // With two columns, twice the row number is the item in the row's first cell.
        view.Data[firstRow * 2] = "item changed";
        view.Show(null);
        // Show has just gone back to the top, and a refresh with false must leave it there, so the
        // position is 1 and not the 0.5 from before.
        view.DoUpdate(false);
        Host.RunFrames(2);
        Assert.Equal(1f, view.GetContentPosition(), 3);

        view.ScrollRect.VerticalNormalizedPosition = 0.5f;
        Host.RunFrame();
        // The same call in the middle of the list keeps 0.5 and still brings in the changed text.
        view.DoUpdate(false);
        Host.RunFrames(2);
        Assert.Equal(0.5f, view.GetContentPosition(), 3);
        Assert.Equal("item changed", ((TextCell)view.Rows.First(r => r.RowIndex == firstRow).Cells[0]).label!.Text);
    }

    [Fact]
    public void Cells_wait_for_the_entrance_clip_and_a_view_without_one_shows_them_at_once()
    {
        var plain = BuildView(10);
        plain.Show(null);
        Host.RunFrames(2);
        Assert.True(plain.IsAnimationPlayed);

        var animated = BuildView(10, clips: true);
        animated.Owner.Name = "Animated";
        animated.Show(null);
        // One frame is too short to reach the clip's first event, so the first cell must still be
        // hidden.
        Host.RunFrame();
        Assert.False(animated.IsAnimationPlayed);
        var firstCell = animated.Rows.First().Cells[0];
        Assert.False(firstCell.m_ani!.Owner.ActiveSelf);
        // Enough frames to carry the clip past its last event.
        Host.RunFrames(12);
        Assert.True(animated.IsAnimationPlayed);
        // Rows 0 and 1 came in through the clip's events; the rows have no clip, so their cells show at once.
        Assert.True(firstCell.m_ani.Owner.ActiveSelf);
        Assert.Equal(1f, firstCell.m_ani.Owner.GetComponent<CanvasGroup>()!.Alpha);
        // Row 3 has no event in this clip, so its cells stay hidden even though the view reports
        // the animation as played.
        Assert.False(animated.Rows.ElementAt(3).Cells[0].m_ani!.Owner.ActiveSelf);

        // Takes the view back to its state before the entrance: the flag is cleared and the rows
        // are switched off.
        animated.AnimationReset();
        Assert.False(animated.IsAnimationPlayed);
        Assert.False(animated.Rows.First().Owner.ActiveSelf);
    }

    [Fact]
    public void Cells_asking_for_one_icon_share_one_load_and_a_pick_runs_the_callback_once()
    {
        var catalogue = new SilentClipCatalogue();
        AssetLoader.Catalogue = catalogue;
        var view = BuildView(10);
        var picked = new List<object?>();
        view.Show(picked.Add);
        Host.RunFrames(2);
        Sprite? a = null, b = null;
        var calls = 0;
        // Both requests start before a frame runs, so the second finds the first still loading and
        // must join it. Both callbacks run, with null for the missing icon, from a single
        // catalogue load.
        view.StartRoutine(view.LoadSprite("Missing/Icon", s => { a = s; calls++; }));
        view.StartRoutine(view.LoadSprite("Missing/Icon", s => { b = s; calls++; }));
        Host.RunFrames(3);
        Assert.Equal(2, calls);
        Assert.Null(a);
        Assert.Null(b);
        Assert.Single(catalogue.Loads, c => c.Contains("Missing/Icon"));

        view.Hide("item 3");
        // The view is hidden already, so this second pick must not reach the callback.
        view.Hide("item 4");
        Assert.Equal(["item 3"], picked);
        Assert.False(view.Owner.ActiveSelf);
    }

    [Fact]
    public void A_cell_shows_its_own_picture_as_it_scrolls_in_and_never_one_that_came_late_for_its_last_entry()
    {
        // Holds each load until the test releases it, which lets the test choose the order in
        // which pictures arrive.
        var catalogue = new HeldCatalogue { GivesSprites = true };
        AssetLoader.Catalogue = catalogue;
        var canvas = Canvas.CreateRoot("Canvas");
        SceneManager.ActiveScene.AddRoot(canvas);
        // Sixty items in two columns make 30 rows. The tests below tell top, middle and end apart
        // by index: under 20, 20 to 39, and 40 or more.
        var view = TableViewLayout.Build<PictureCell>(UiNode.Of(canvas), "List", new Vector2(800, 600), new Vector2(400, RowHeight));
        for (var i = 0; i < 60; i++)
            view.Data.Add("item " + i);
        view.Show(null);
        Host.RunFrames(2);
        // Evaluated afresh at each call, because scrolling changes which cells are live and what
        // they stand for.
        List<PictureCell> Live() => view.Rows.Where(r => r.Owner.ActiveSelf).SelectMany(r => r.Cells).Cast<PictureCell>().Where(c => c.Owner.ActiveSelf).ToList();
        var top = Live().ToDictionary(c => c, c => c.Index);
        Assert.All(top.Keys, c => Assert.Null(c.shown));

        // While the top's pictures are on their way, the cells are taken to the end of the list and ask for its own.
        view.ScrollRect.VerticalNormalizedPosition = 0;
        Host.RunFrames(2);
        Assert.All(Live(), c => Assert.True(c.Index >= 40, $"cell at {c.Index}"));
        void ShowOwn()
        {
            foreach (var cell in Live())
            {
                // The view's cache must hold the entry's sprite and the cell must show that very
                // object, not just any sprite.
                Assert.True(view.TryGetSprite(PictureCell.PathOf("item " + cell.Index), out var own));
                Assert.NotNull(own);
                Assert.Same(own, cell.shown);
            }
        }
        // The end's pictures come first, then the top's, late: each cell keeps its own.
        foreach (var cell in Live())
            catalogue.Release(PictureCell.PathOf("item " + cell.Index));
        Host.RunFrames(3);
        ShowOwn();
        // Lets the top's pictures arrive late, for cells that now stand for entries at the end;
        // none of them may replace what is shown.
        catalogue.ReleaseAll();
        Host.RunFrames(3);
        ShowOwn();

        // Back at the top, whose pictures the view now holds, each cell shows its own as it comes in.
        view.ScrollRect.VerticalNormalizedPosition = 1;
        // No frame has run since the scroll, so a picture the view already holds must show in the
        // same call that brings the cell in.
        Assert.All(Live(), c =>
        {
            Assert.True(c.Index < 20, $"cell at {c.Index}");
            view.TryGetSprite(PictureCell.PathOf("item " + c.Index), out var own);
            Assert.NotNull(own);
            Assert.Same(own, c.shown);
        });

        // In the middle, whose pictures were never asked for, each cell shows none of those it showed before until its own loads.
        view.ScrollRect.VerticalNormalizedPosition = 0.5f;
        Assert.All(Live(), c =>
        {
            Assert.InRange(c.Index, 20, 39);
            // Null at once after the scroll: the picture from the top is dropped when the new load
            // starts, not when it ends.
            Assert.Null(c.shown);
        });
        catalogue.ReleaseAll();
        Host.RunFrames(3);
        ShowOwn();
    }
}
