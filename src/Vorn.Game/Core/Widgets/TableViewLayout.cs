using System.Numerics;
using Applet;
using Vorn.Engine;

/// <summary>
/// Builds the object tree a table view expects: the view (scroll view, mask and controller) over its content,
/// which holds the inactive row template, whose first child is the cell template of type <typeparamref name="TCell"/>.
/// List screens build their templates with it and then dress the cell template.
/// </summary>
public static class TableViewLayout
{
    public static TableViewController Build<TCell>(UiNode parent, string name, Vector2 viewSize, Vector2 cellSize,
        float spacingHeight = 0, float cellSpacing = 0) where TCell : TableViewCell, new()
    {
        var view = parent.Box(name, Place.Center, viewSize);
        view.Frame("well");
        view.Add<RectMask>();
        var scroll = view.Add<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;

        var content = view.Strip("Content", 0);
        scroll.Content = content.Rect;
        var row = content.Strip("Row", cellSize.Y);
        var layout = row.Add<HorizontalLayoutGroup>();
        layout.Spacing = cellSpacing;
        layout.ChildAlignment = TextAlignment.UpperLeft;
        var rowView = row.Add<TableViewRow>();

        rowView.m_cellBase = row.Box("Cell", Place.Center, cellSize).Add<TCell>();
        row.Hidden();

        var controller = view.Add<TableViewController>();
        controller.m_rowBase = rowView;
        controller.m_spacingHeight = spacingHeight;
        return controller;
    }
}
