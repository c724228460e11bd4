/*
 * Builds in code the two object trees of the item screen: the scene under ItemBehaviour.SCENE_PATH
 * and the list template under ItemList.PREFAB_PATH. The builders share no state; they meet at run
 * time, when ItemBehaviour has a copy of the template loaded into the panel bound here. Both fill
 * public fields that the controller, the list and its cells read later, so a new field of that
 * kind needs its binding here too.
 */
using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>The item scene (background, the panel of the list and headers) and the item list's template.</summary>
public static class ItemScene
{
    private static readonly Vector2 ListSize = new(1680, 800);
    private static readonly Vector2 CellSize = new(320, 300);
    private static readonly Vector2 IconSize = new(160, 160);

    [Scene(ItemBehaviour.SCENE_PATH)]
    private static void Build(Scene scene)
    {
        // Narrow, the list stands below the headers, as tall as the screen leaves it, with the columns that fit.
        var root = UiNode.Canvas("ItemCanvas").NarrowForm();
        root.Fill("Back").Image(UIColor.Backdrop, raycast: false);
        var bg = root.Fill("BG");
        var panel = root.Fill("UIPanel");
        var item = root.Add<ItemBehaviour>();
        item.m_bgTR = bg.Object.Transform;
        item.m_uiPanelRT = panel.Rect;
        scene.AddRoot(root.Object);
    }

    [Template(ItemList.PREFAB_PATH)]
    private static SceneObject BuildList()
    {
        var owner = UiNode.Root("ItemList");
        var list = owner.Add<ItemList>();
        var root = owner.Fill("Root");
        list.m_root = root.Object;
        var view = TableViewLayout.Build<ItemListCell>(root, "TableView", ListSize, CellSize, 16, 16, screenList: true);
        view.RectTransform.AnchoredPosition = new Vector2(0, -60);
        // The place is raised by 40 and the height gives up 80 beyond the headers, which leaves 40
        // free below the list and 40 above it.
        UiNode.Of(view.Owner).Narrow(Place.Bottom.By(0, 40),
            UiNode.NarrowReference - new Vector2(40, HeaderTemplates.NARROW_HEADERS_HEIGHT + 80));
        list.m_tvc = view;

        // Rows are shown by copies of this cell, so the parts bound to it here are the ones the
        // copies start with.
        var cell = (ItemListCell)view.m_rowBase!.m_cellBase!;
        var node = UiNode.Of(cell.Owner);
        ListLayout.CellButton(node, cell);
        cell.m_button = node.Object.GetComponent<ItemButton>()!;
        cell.m_thumbnail = node.Box("Thumbnail", Place.Top.Inset(0, 16), IconSize).Image(Color.White, raycast: false);
        var count = node.Box("Num", Place.Top.Inset(0, 16).By(60, -130), 180, 50);
        count.Frame("badge");
        cell.m_num = count.Box("Text", Place.Center, 170, 50).Label("", TextSize.Info);
        cell.m_name = node.Box("Name", Place.Bottom.Inset(0, 12), CellSize.X - 20, 70).Label("", TextSize.Info);
        return owner.Object;
    }
}
