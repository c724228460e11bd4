/*
 * Tests where vertical, horizontal and grid groups put their children, and how a size fitter and
 * labels feed sizes into them. Layout happens either in a frame run by the host or at once through
 * LayoutRebuilder or UISystem.EnsureLayout, so each test triggers one of these before it reads a
 * position. Positions are world rectangles with y growing upwards, on a canvas whose centre is at
 * (960, 540). Most expected values are worked out by hand from sizes, padding and spacing; the
 * last test instead compares a frame's layout with a forced rebuild.
 */
using System.Numerics;

namespace Vorn.Engine.Tests.UI;

[Collection("Engine")]
public sealed class LayoutGroupTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SceneObject _canvas;

    public LayoutGroupTests() => _canvas = Ui.Canvas();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The top is YMax because y grows upwards, so children further down a list have smaller
    /// values.
    /// </summary>
    private static (float Left, float Top) TopLeft(SceneObject o)
    {
        var r = Ui.WorldRect(o);
        return (r.XMin, r.YMax);
    }

    /// <summary>
    /// The children and their gaps take 100 + 50 + 50 + 2 * 5 = 210. From the top, A starts at 790
    /// - 20 = 770, B at 770 - 105 = 665 and C at 665 - 55 = 610. At the bottom the block's top is
    /// 290 + 20 + 210 = 520, and in the middle it is 540 + 105 = 645. Each child is aligned
    /// sideways by its own width: on the right, B starts at 1100 - 50 = 1050.
    /// </summary>
    public static TheoryData<TextAlignment, float[], float[]> VerticalCases() => new()
    {
        // parent 300 x 500 at the centre: x 810..1110, y 290..790; padding l10 r10 t20 b20, spacing 5
        { TextAlignment.UpperLeft, [820, 820, 820], [770, 665, 610] },
        { TextAlignment.UpperCenter, [910, 935, 920], [770, 665, 610] },
        { TextAlignment.LowerRight, [1000, 1050, 1020], [520, 415, 360] },
        { TextAlignment.MiddleCenter, [910, 935, 920], [645, 540, 485] },
    };

    [Theory]
    [MemberData(nameof(VerticalCases))]
    public void AVerticalGroupStacksItsChildrenWithPaddingSpacingAndAlignment(TextAlignment alignment, float[] lefts, float[] tops)
    {
        var parent = Ui.Rect(_canvas, "List", 300, 500);
        var g = parent.AddComponent<VerticalLayoutGroup>();
        g.Padding = new RectOffset(10, 10, 20, 20);
        g.Spacing = 5;
        g.ChildAlignment = alignment;
        // Three different widths, so that a group aligning the children as one block, and not each
        // by itself, would fail.
        var kids = new[] { Ui.Rect(parent, "A", 100, 100), Ui.Rect(parent, "B", 50, 50), Ui.Rect(parent, "C", 80, 50) };
        _host.RunFrame();
        for (var i = 0; i < kids.Length; i++)
        {
            var (l, t) = TopLeft(kids[i]);
            Assert.Equal(lefts[i], l, 2);
            Assert.Equal(tops[i], t, 2);
        }
    }

    [Fact]
    public void AHorizontalGroupThatControlsWidthsSharesTheRow()
    {
        var row = Ui.Rect(_canvas, "Row", 400, 100);
        var g = row.AddComponent<HorizontalLayoutGroup>();
        g.Spacing = 10;
        g.ChildControlWidth = true;
        g.ChildForceExpandWidth = true;
        var a = Ui.Rect(row, "A", 30, 100);
        var b = Ui.Rect(row, "B", 30, 100);
        _host.RunFrame();
        // The row's 400 less the gap of 10 is split in two, 195 each, replacing the 30 the
        // children were made with.
        Assert.Equal(195, a.RectTransform!.Width, 2);
        Assert.Equal(195, b.RectTransform!.Width, 2);
        // The row starts at 960 - 200 = 760, and B follows A's 195 and the gap of 10.
        Assert.Equal(760 + 205, Ui.WorldRect(b).XMin, 2);

        // preferred widths from a layout element, no expansion: packed from the left
        g.ChildForceExpandWidth = false;
        a.AddComponent<LayoutElement>().PreferredWidthValue = 120;
        b.AddComponent<LayoutElement>().PreferredWidthValue = 80;
        // The checks below come without another frame, so the new settings have to be laid out
        // here.
        LayoutRebuilder.ForceRebuildLayoutImmediate(row.RectTransform!);
        Assert.Equal(120, a.RectTransform.Width, 2);
        Assert.Equal(80, b.RectTransform.Width, 2);
        // A's preferred 120 and the gap of 10 come before B; the rest of the row stays empty.
        Assert.Equal(760 + 130, Ui.WorldRect(b).XMin, 2);
    }

    [Fact]
    public void AGridFillsRowsOfEqualCells()
    {
        var grid = Ui.Rect(_canvas, "Grid", 500, 400);
        var g = grid.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 100);
        g.Spacing = new Vector2(10, 10);
        // The cells are made 10 x 10, so finding them at 100 x 100 shows that the grid sets their
        // size.
        var cells = Enumerable.Range(0, 7).Select(i => Ui.Rect(grid, "Cell" + i, 10, 10)).ToList();
        _host.RunFrame();
        // four columns fit 500 units; the parent is x 710..1210, y 340..740
        Assert.Equal((710f + 110, 740f - 110), TopLeft(cells[5]));
        Assert.Equal(new Vector2(100, 100), cells[6].RectTransform!.Size);

        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = 3;
        LayoutRebuilder.ForceRebuildLayoutImmediate(grid.RectTransform!);
        // With four columns the sixth cell stood here, second in the second row. With three
        // columns it is the fifth.
        Assert.Equal((710f + 110, 740f - 110), TopLeft(cells[4]));
        // Seven cells in three columns need three rows, with two gaps between them.
        Assert.Equal(3 * 100 + 2 * 10, g.PreferredHeight, 2);

        g.ChildAlignment = TextAlignment.UpperCenter; // three columns take 320 of 500: 90 each side
        LayoutRebuilder.ForceRebuildLayoutImmediate(grid.RectTransform!);
        Assert.Equal(710f + 90, TopLeft(cells[0]).Left, 2);
    }

    [Fact]
    public void AFitterSizesAListToItsRowsAndTheLayoutFollowsChanges()
    {
        // The height of 10 is only a start, which the fitter replaces with the height the group
        // prefers: padding, rows and the gaps between them.
        var content = Ui.Rect(_canvas, "Content", 300, 10);
        var g = content.AddComponent<VerticalLayoutGroup>();
        g.Padding = new RectOffset(0, 0, 10, 10);
        g.Spacing = 4;
        var fitter = content.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 3; i++) Ui.Rect(content, "Row" + i, 300, 50);
        _host.RunFrame();
        Assert.Equal(10 + 3 * 50 + 2 * 4 + 10, content.RectTransform!.Height, 2);

        // a child added later is picked up by the next frame's layout pass
        var late = Ui.Rect(content, "Late", 300, 50);
        _host.RunFrame();
        Assert.Equal(10 + 4 * 50 + 3 * 4 + 10, content.RectTransform.Height, 2);
        // The new row comes last, so only the bottom padding of 10 lies beneath it.
        Assert.Equal(Ui.WorldRect(content).YMin + 10, Ui.WorldRect(late).YMin, 2);

        // A row switched off gives up its gap as well as its height, which brings the list back
        // from 232 to 178.
        late.SetActive(false);
        _host.RunFrame();
        Assert.Equal(10 + 3 * 50 + 2 * 4 + 10, content.RectTransform.Height, 2);
    }

    [Fact]
    public void LabelsReportTheirTextSizeToLayout()
    {
        var content = Ui.Rect(_canvas, "Content", 300, 10);
        var g = content.AddComponent<VerticalLayoutGroup>();
        // The group sets the label's height from its text, in place of the 10 it was made with,
        // and the fitter then sizes the content to the group.
        g.ChildControlHeight = true;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var label = Ui.Label(content, "Text", "一行", 300, 10, 30);
        _host.RunFrame();
        var one = TextLayout.LineHeight(30);
        Assert.Equal(one, label.RectTransform!.Height, 2);
        Assert.Equal(one, content.RectTransform!.Height, 2);

        // Only the text changes; the next frame has to carry the second line through the label and
        // the group to the fitter.
        label.Text = "一行\n兩行";
        _host.RunFrame();
        Assert.Equal(2 * one, content.RectTransform.Height, 2);
    }

    [Fact]
    public void AGroupIsRebuiltOnDemandWithoutAFrame()
    {
        var parent = Ui.Rect(_canvas, "List", 300, 500);
        var g = parent.AddComponent<VerticalLayoutGroup>();
        var a = Ui.Rect(parent, "A", 100, 100);
        var b = Ui.Rect(parent, "B", 100, 100);
        LayoutRebuilder.ForceRebuildLayoutImmediate(parent.RectTransform!);
        // The list's top is at 540 + 250 = 790, and with no spacing or padding B begins right
        // below A's 100.
        Assert.Equal(790 - 100, TopLeft(b).Top, 2);
        g.Spacing = 20;
        // EnsureLayout runs no frame, so the group is marked here for it to pick up the new
        // spacing.
        g.SetDirty();
        UISystem.EnsureLayout();
        Assert.Equal(790 - 120, TopLeft(b).Top, 2);
        Assert.Equal(790, TopLeft(a).Top, 2);
    }

    /// <summary>
    /// The names are matched by the switch in the test, and some also choose which list is built,
    /// so a new one needs a case there. Names starting with "a grid's" get a grid in place of a
    /// vertical list.
    /// </summary>
    public static TheoryData<string> UnmarkedChanges() =>
    [
        "row resized", "row switched off", "row switched on", "rows reordered", "row added", "row destroyed", "row moved to another list",
        "list resized", "spacing set", "padding set", "alignment set", "rows expanded", "list's parent grew",
        "preferred height set in a list that sizes its rows", "row resized under a hidden list, then shown",
        "a grid's cells resized", "a grid's spacing set", "a grid's columns fixed", "a grid's cells filled down first",
    ];

    /// <summary>
    /// Changes that mark no layout themselves (plain rows without graphics, settings set as fields), each after a
    /// frame at rest: the next frame lays the lists out as a rebuild afresh does.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnmarkedChanges))]
    public void AGroupFollowsEveryChangeOfItsRowsAndSettingsByTheNextFrame(string change)
    {
        var frame = Ui.Rect(_canvas, "Frame", 400, 600);
        SceneObject List(string name, bool sizesRows)
        {
            // The size of zero does not matter, as stretching makes the list fill the frame. That
            // is how a frame that grows reaches the list.
            var list = Ui.Rect(frame, name, 0, 0);
            list.RectTransform!.Stretch();
            var g = list.AddComponent<VerticalLayoutGroup>();
            g.Spacing = 4;
            // centred, so that where the rows stand follows the list's size
            g.ChildAlignment = TextAlignment.MiddleCenter;
            g.ChildControlHeight = sizesRows;
            // The preferred 50 equals the row's own height, so the rows start out the same whether
            // or not the list sizes them.
            for (var i = 0; i < 4; i++) Ui.Rect(list, $"{name}{i}", 300, 50).AddComponent<LayoutElement>().PreferredHeightValue = 50;
            return list;
        }
        SceneObject Grid()
        {
            // Cells of 100 with gaps of 4 fit three times into 400, giving rows of three and two.
            // Fixing two columns or filling downwards therefore moves cells.
            var grid = Ui.Rect(frame, "Grid", 400, 600);
            var g = grid.AddComponent<GridLayoutGroup>();
            (g.CellSize, g.Spacing) = (new Vector2(100, 50), new Vector2(4, 4));
            for (var i = 0; i < 5; i++) Ui.Rect(grid, $"Cell{i}", 10, 10);
            return grid;
        }
        var list = change.StartsWith("a grid's", StringComparison.Ordinal) ? Grid() : List("Row", change == "preferred height set in a list that sizes its rows");
        // A second list takes in the row that is moved, and in the other cases it must stay as a
        // rebuild would lay it out.
        var other = List("Other", false);
        other.RectTransform!.AnchoredPosition = new Vector2(500, 0);
        // Switched off from the start, so that one case can switch it on after the lists have come
        // to rest.
        var off = Ui.Rect(list, "Off", 300, 50);
        off.SetActive(false);
        // Lets the first layout settle, so that what the later frame does is due to the change
        // alone.
        _host.RunFrames(2);
        // A copy taken before the change, so the indices below keep meaning the same rows while
        // children are moved or removed.
        var rows = list.Children.ToList();
        // The list has just one of these two groups, so a case may use only the variable that fits
        // the list its name builds.
        var group = list.GetComponent<VerticalLayoutGroup>()!;
        var cells = list.GetComponent<GridLayoutGroup>()!;
        switch (change)
        {
            case "row resized": rows[1].RectTransform!.SizeDelta = new Vector2(300, 80); break;
            case "row switched off": rows[1].SetActive(false); break;
            case "row switched on": off.SetActive(true); break;
            case "rows reordered": rows[3].SetSiblingIndex(0); break;
            case "row added": Ui.Rect(list, "Added", 300, 70).SetSiblingIndex(1); break;
            case "row destroyed": SceneObject.DestroyImmediate(rows[0]); break;
            // Both lists change here, one losing a row and the other gaining it at the front,
            // which is why the check at the end goes through both.
            case "row moved to another list": rows[0].SetParent(other, 0); break;
            case "list resized": list.RectTransform!.SizeDelta = new Vector2(0, 200); break;
            case "spacing set": group.Spacing = 30; break;
            case "padding set": group.Padding = new RectOffset(0, 0, 40, 0); break;
            case "alignment set": group.ChildAlignment = TextAlignment.UpperLeft; break;
            case "rows expanded": group.ChildForceExpandHeight = true; break;
            case "a grid's cells resized": cells.CellSize = new Vector2(120, 60); break;
            case "a grid's spacing set": cells.Spacing = new Vector2(20, 4); break;
            case "a grid's columns fixed":
                cells.Constraint = GridConstraint.FixedColumnCount;
                cells.ConstraintCount = 2;
                break;
            case "a grid's cells filled down first": cells.StartAxis = GridAxis.Vertical; break;
            case "list's parent grew": frame.RectTransform!.SizeDelta = new Vector2(400, 900); break;
            case "preferred height set in a list that sizes its rows": rows[1].GetComponent<LayoutElement>()!.PreferredHeightValue = 90; break;
            // The frame run while the list is hidden, with the new size already set, must not use
            // up the change: the list has to take it in once shown.
            case "row resized under a hidden list, then shown":
                list.SetActive(false);
                _host.RunFrame();
                rows[1].RectTransform!.SizeDelta = new Vector2(300, 80);
                _host.RunFrame();
                list.SetActive(true);
                break;
            // A name without a case fails here; otherwise it would pass with nothing changed.
            default: throw new ArgumentException(change);
        }
        _host.RunFrame();
        foreach (var l in new[] { list, other })
        {
            // ToList reads the rectangles now. Left as a lazy query they would be read after the
            // rebuild, and the rebuild would be compared with itself.
            var laid = l.Children.Select(Ui.WorldRect).ToList();
            LayoutRebuilder.ForceRebuildLayoutImmediate(l.RectTransform!);
            // The rebuild supplies the expected positions, compared exactly and in child order.
            Assert.Equal(l.Children.Select(Ui.WorldRect).ToList(), laid);
        }
    }
}
