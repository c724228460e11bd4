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
    /// <summary>The sorting order of a screen's list drawn as a layer of its own: just over the screen's canvas, under the popups.</summary>
    public const int SCREEN_LIST_ORDER = 1;

    /// <summary>
    /// With <paramref name="screenList"/>, the view is a layer of its own at <see cref="SCREEN_LIST_ORDER"/> (see
    /// <see cref="OwnLayer"/>): for a list that lies on a screen's canvas, never for one inside a popup, which the
    /// popups over it would then be drawn under.
    /// </summary>
    public static TableViewController Build<TCell>(UiNode parent, string name, Vector2 viewSize, Vector2 cellSize,
        float spacingHeight = 0, float cellSpacing = 0, bool screenList = false) where TCell : TableViewCell, new()
    {
        var view = parent.Box(name, Place.Center, viewSize);
        view.Frame("well");
        view.Add<RectMask>();
        if (screenList)
            OwnLayer(view, SCREEN_LIST_ORDER);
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

    /// <summary>
    /// Narrow, the view takes <paramref name="room"/> at <paramref name="place"/> with its columns filling the room's
    /// width: as many columns as fit, the view as wide as they are and drawn larger to fill the room, so that no strip
    /// is left empty beside the last column.
    /// </summary>
    public static void NarrowFitted(TableViewController view, Place place, Vector2 room)
    {
        var row = view.m_rowBase!;
        float cell = row.m_cellBase!.RectTransform.SizeDelta.X, spacing = row.Owner.GetComponent<HorizontalLayoutGroup>()?.Spacing ?? 0;
        int columns = Math.Max(1, (int)MathF.Floor((room.X + spacing) / (cell + spacing)));
        // A little room over the columns' width, so that the view's own count of what fits does not round down.
        float width = columns * (cell + spacing) - spacing + 1;
        float scale = room.X / width;
        UiNode.Of(view.Owner).Narrow(place, new Vector2(width, room.Y / scale), scale);
    }

    /// <summary>
    /// Makes a list's masked view a layer of its own at the sorting order, with its own ray casts: as the list
    /// scrolls, the screen around it stays as drawn, and its cells, which only move, are drawn again where they moved
    /// to rather than walked. What the screen draws over the view's rectangle on its own canvas is drawn under the list.
    /// </summary>
    public static void OwnLayer(UiNode view, int sortingOrder)
    {
        var layer = view.Add<Canvas>();
        layer.OverrideSorting = true;
        layer.SortingOrder = sortingOrder;
        layer.KeepsStillSubtrees = true;
        view.Add<GraphicRaycaster>();
    }
}
