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
    public static TableViewController Build<TCell>(SceneObject? parent, string name, Vector2 viewSize, Vector2 cellSize,
        float spacingHeight = 0, float cellSpacing = 0) where TCell : TableViewCell, new()
    {
        var view = UiParts.Rect(parent, name, viewSize.X, viewSize.Y);
        UiParts.Image(view, new Color(0, 0, 0, 0.25f));
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;

        var content = UiParts.TopStrip(view, "Content", 0);
        scroll.Content = content.RectTransform;
        var row = UiParts.TopStrip(content, "Row", cellSize.Y);
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = cellSpacing;
        layout.ChildAlignment = TextAlignment.UpperLeft;
        var rowView = row.AddComponent<TableViewRow>();

        var cell = UiParts.Rect(row, "Cell", cellSize.X, cellSize.Y);
        rowView.m_cellBase = cell.AddComponent<TCell>();
        row.SetActive(false);

        var controller = view.AddComponent<TableViewController>();
        controller.m_rowBase = rowView;
        controller.m_spacingHeight = spacingHeight;
        return controller;
    }
}
