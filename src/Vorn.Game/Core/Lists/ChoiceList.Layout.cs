using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

// The frame every list's template shares: a grid of cells over a footer that changes with the mode, the
// status, order and sort buttons above it.
public abstract partial class ChoiceList<TSelf, TItem, TMode>
{
    /// <summary>
    /// Builds the shared frame under the list's own object and binds it to the list; the list's layout then
    /// dresses the cell template, binds its browsing footer, fills the farewell part and adds its sort panel.
    /// </summary>
    public static ListFrame BuildFrame<TCell>(UiNode owner, TSelf list, ListFrameLook look) where TCell : ChoiceListCell<TItem>, new()
    {
        // Narrow, the frame draws a little smaller than on the wide canvas, in a space this much taller than wide: the
        // grid takes fewer columns and more rows, the bars above and below it keep their width.
        var narrowSpace = UiNode.NarrowReference / NARROW_SCALE;
        var root = owner.Fill("Root").Narrow(Place.Center, narrowSpace, NARROW_SCALE);
        list.m_rootGO = root.Object;

        var guard = root.Fill("TouchGuard");
        guard.Image(UIColor.Well);
        list.m_touchGuardGO = guard.Object;

        var view = TableViewLayout.Build<TCell>(root, "TableView", new Vector2(1680, 740), look.CellSize, look.RowSpacing, look.CellSpacing);
        view.RectTransform.AnchoredPosition = new Vector2(0, -20);
        float headers = HeaderTemplates.NARROW_HEADERS_HEIGHT / NARROW_SCALE;
        TableViewLayout.NarrowFitted(view, Place.Bottom.By(0, NARROW_FOOTER_HEIGHT + 20),
            new Vector2(narrowSpace.X - 40, narrowSpace.Y - headers - NARROW_FOOTER_HEIGHT - 120));
        list.m_tableView = view;
        var cell = UiNode.Of(view.m_rowBase!.m_cellBase!.Owner);

        var bar = root.Box("TopBar", Place.Center.By(0, 380), 1680, 60).Narrow(Place.Top.By(-150, -headers - 20));
        list.m_statusToggle = ListLayout.Toggle(bar, "StatusToggle", "能力表示", Place.Center.By(300, 0), 240, list, "OnStatusClick");
        list.m_orderToggle = ListLayout.Toggle(bar, "OrderToggle", "昇順", Place.Center.By(520, 0), 160, list, nameof(OnSortOrderClick));
        var sort = bar.Box("SortButton", Place.Center.By(720, 0), 220, 56).Button("", list, nameof(OnSortFilterClick));
        list.m_sortTypeText = sort.Owner.Find("Text")!.GetComponent<Label>();

        // Narrow, the footer's controls keep their row, shrunk to the width; its ground runs past the screen's edges.
        var footer = root.Box("Footer", Place.Bottom, 1920, NARROW_FOOTER_HEIGHT).Narrow(Place.Bottom, NARROW_FOOTER_SCALE);
        footer.Panel();
        list.m_footerGO = footer.Object;

        var browse = footer.Fill(look.BrowsePart);
        browse.Box("CountCaption", Place.Center.By(-820, 0), 140, 80).Label("所持", TextSize.Info);
        var count = browse.Box(look.CountName, Place.Center.By(-700, 0), 120, 80).Label("", TextSize.Strong, TextAlignment.MiddleRight);
        list.m_capacityText = browse.Box("Capacity", Place.Center.By(-570, 0), 140, 80).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        browse.Box("RecycleButton", Place.Center.By(760, 0), 260, 100).Button(CommonStrings.RECYCLE_TITLE, list, nameof(OnRecycleClick));

        var select = footer.Fill("Select");
        list.m_selectGO = select.Object;
        select.Box("SelectCaption", Place.Center.By(-820, 0), 140, 80).Label("選擇", TextSize.Info);
        list.m_selectCountText = select.Box("SelectCount", Place.Center.By(look.SelectCount.X, 0), look.SelectCount.Width, 80).Label("", TextSize.Strong);
        select.Box("CancelButton", Place.Center.By(480, 0), 240, 100).Button("取消", list, nameof(OnSelectCencelClick));
        list.m_decideButtonGO = select.Box("DecideButton", Place.Center.By(760, 0), 240, 100).Button("決定", list, nameof(OnSelectDecideClick)).Owner;

        var farewell = footer.Box("Recycle", Place.Center.By(look.Farewell.X, 0), look.Farewell.Width, 110);
        list.m_recycleGO = farewell.Object;
        list.m_goldText = Yield(farewell, "Gold", CommonStrings.GOLD, look.Yields[0], look);
        list.m_phantasmPointText = Yield(farewell, "PhantasmPoint", "靈P", look.Yields[1], look);
        list.m_pieceText = Yield(farewell, "Piece", "碎片", look.Yields[2], look);
        return new ListFrame(cell, browse.Object, count, farewell);
    }

    /// <summary>Narrow, the frame's scale against the canvas, and the footer's against the frame.</summary>
    public const float NARROW_SCALE = 0.75f;
    public const float NARROW_FOOTER_SCALE = 0.8f;
    private const float NARROW_FOOTER_HEIGHT = 130;

    /// <summary>
    /// Narrow, a farewell's yield stands in a column, its caption drawn larger above its value (the footer's scale
    /// would draw it too small to read), the value from near the column's left.
    /// </summary>
    private const float NARROW_YIELD_RISE = 30, NARROW_YIELD_CAPTION_SCALE = 1.2f, NARROW_YIELD_VALUE_LEFT = 70;

    private static Label Yield(UiNode parent, string name, string caption, float x, ListFrameLook look)
    {
        parent.Box(name + "Caption", Place.Center.By(x + look.YieldCaption.Dx, 0), look.YieldCaption.Width, 70)
            .Narrow(Place.Center.By(x, NARROW_YIELD_RISE), NARROW_YIELD_CAPTION_SCALE).Label(caption, TextSize.Small);
        return parent.Box(name, Place.Center.By(x + look.YieldValue.Dx, 0), look.YieldValue.Width, 70)
            .Narrow(Place.Center.By(x - NARROW_YIELD_VALUE_LEFT + look.YieldValue.Width / 2, -NARROW_YIELD_RISE))
            .Label("0", TextSize.Body, TextAlignment.MiddleLeft);
    }
}
