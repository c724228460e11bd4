/*
 * Builds the object tree behind PictureList.PREFAB_PATH in code and stores its parts in the fields
 * that PictureList, PictureListCell and PictureListSortFilter work with. Build creates the root
 * and the list component, has BuildFrame make the shared frame, then adds the card cell, the
 * farewell's equip toggle and the filter panel. The frame has to come first, since the later steps
 * hang their nodes on it or reach the cell through the list's table view.
 */
using Vorn;
using System.Numerics;
using Applet;
using Vorn.Engine;

/// <summary>
/// The picture list's template: a grid of card cells over a footer that changes with the purpose, the sort,
/// order and status buttons, and the sort and filter panel on a canvas of its own (so it takes taps while the
/// list beneath does not).
/// </summary>
public static class PictureListLayout
{
    public static readonly string[] SORT_NAMES = ["強化", "稀有度", "界限突破", "入手順", "體力", "速力", "陽攻", "陽防", "陰攻", "陰防"];
    /// <summary>
    /// The index is the value passed to OnTypeFilterClick. Entry 0 is the choice for all types, so
    /// a card's type 1 to 4 matches its own index here.
    /// </summary>
    public static readonly string[] TYPE_NAMES = ["全部", "梅", "蘭", "菊", "竹"];
    public static readonly string[] RARE_NAMES = ["全部", "☆1", "☆2", "☆3", "☆4", "☆5"];
    /// <summary>
    /// The toggle reads the opposite way to m_equipFilter: it is on when the filter is off and worn
    /// cards are listed.
    /// </summary>
    public const string EQUIP_FILTER_CAPTION = "顯示裝備中";

    public static readonly Vector2 CellSize = new(310, 330);

    private static readonly ListFrameLook Look = new("PictureList", CellSize, 14, 18, "PictureScene", "PictureCount",
        SelectCount: (-670, 180), Farewell: (-90, 1000), Yields: [-90, 150, 380], YieldCaption: (-70, 100), YieldValue: (55, 140));

    [Template(PictureList.PREFAB_PATH)]
    private static SceneObject Build()
    {
        var owner = UiNode.Root(Look.Name);
        var list = owner.Add<PictureList>();
        // Dropping entry 0 makes the captions run by type - 1, as the type sprites do: type 1
        // finds 梅 at index 0.
        list.m_typeCaptions = TYPE_NAMES[1..];
        var frame = PictureList.BuildFrame<PictureListCell>(owner, list, Look);
        // The cast holds because BuildFrame was given PictureListCell as its cell type; change
        // both together.
        BuildCell(frame.CellNode, (PictureListCell)list.m_tableView!.m_rowBase!.m_cellBase!);
        list.m_pictureSceneGO = frame.BrowsePart;
        list.m_pictureCountText = frame.CountText;
        // Placed on the frame's farewell part, because the filter it switches is applied only for
        // the recycle purposes.
        list.m_equipFilterToggle = ListLayout.Toggle(frame.Farewell, "EquipFilterToggle", EQUIP_FILTER_CAPTION, Place.Center.By(-360, 0), 250,
            list, nameof(PictureList.OnEquipFilterClick));
        list.m_sortFilter = BuildSortFilter(owner);
        return owner.Object;
    }

    private static void BuildCell(UiNode node, PictureListCell cell)
    {
        ListLayout.CellButton(node, cell);

        cell.m_thumbnail = node.Box("Thumbnail", Place.Center.By(0, 45), 210, 210).Image(Color.White, raycast: false);

        // Everything that belongs to a card hangs under this node, so UpdateContents can hide it
        // at once for the Remove row. The thumbnail and the selection mark sit outside it because
        // that row needs them too.
        var info = node.Fill("Info");
        cell.m_infoGO = info.Object;
        cell.m_nameText = info.Box("Name", Place.Bottom.By(30, 38), 230, 50).Label("", TextSize.Info, TextAlignment.MiddleLeft);
        cell.m_typeImage = info.Box("Type", Place.Bottom.By(-118, 38), 56, 56).Image(Color.White, raycast: false);

        var spec = info.Box("SpecActualize", Place.TopRight.Inset(8), 90, 48);
        spec.Frame("plate", raycast: false);
        cell.m_specActualizeText = spec.Box("Text", Place.Center, 90, 46).Label("", TextSize.Info);
        cell.m_specActualizeText.Color = UIColor.Accent;
        cell.m_specActualizeGO = spec.Object;

        cell.m_limitbreakRare = ListLayout.Stars(info.Box("Limitbreak", Place.Bottom.By(0, 82), 200, 36), 4, 36, 36);

        var equip = info.Box("EquipUnit", Place.TopLeft.Inset(8), 84, 84);
        equip.Frame("plate", raycast: false);
        cell.m_equipUnitIcon = equip.Box("Icon", Place.Center, 76, 76).Image(Color.White, raycast: false);
        cell.m_equipUnitGO = equip.Object;

        (cell.m_newGO, cell.m_locakedGO) = ListLayout.Markers(info, Place.Center.By(-95, 50), Place.Center.By(95, 50));

        // Fills the cell's own m_statusTexts array, which DrawCard later writes to by position.
        cell.m_statusGO = ListLayout.StatGrid(info.Box("Status", Place.Center.By(0, 45), 250, 130), 0.8f, cell.m_statusTexts, 62, 42, (-38, 38), 22);

        // Same centre and width as the thumbnail, so move or resize the two together.
        cell.m_selectedGO = ListLayout.Selected(node, Place.Center.By(0, 45), 210, 56);
    }

    private static PictureListSortFilter BuildSortFilter(UiNode owner)
    {
        var filter = ListLayout.SortPanel<PictureListSortFilter>(owner, SORT_NAMES, out var frame);

        frame.Box("TypeCaption", Place.Center.By(-560, 80), 300, 60).Label("種類", TextSize.Strong);
        filter.m_typeFilterToggles = new Toggle?[TYPE_NAMES.Length];
        // Five choices 255 apart run from -510 to 510, centred on the panel; at 235 wide they
        // leave gaps of 20. Another type needs a new start and step.
        for (int i = 0; i < TYPE_NAMES.Length; i++)
            filter.m_typeFilterToggles[i] = ListLayout.Choice(frame, "Type" + i, TYPE_NAMES[i], Place.Center.By(-510 + i * 255, 0), 235,
                filter, nameof(PictureListSortFilter.OnTypeFilterClick), i);

        frame.Box("RareCaption", Place.Center.By(-560, -110), 300, 60).Label("稀有度", TextSize.Strong);
        filter.m_rareFilterToggles = new Toggle?[RARE_NAMES.Length];
        // Six choices 224 apart run from -560 to 560, again with gaps of 20. The index sent to the
        // handler equals the number of stars, with 0 for all.
        for (int i = 0; i < RARE_NAMES.Length; i++)
            filter.m_rareFilterToggles[i] = ListLayout.Choice(frame, "Rare" + i, RARE_NAMES[i], Place.Center.By(-560 + i * 224, -190), 204,
                filter, nameof(PictureListSortFilter.OnRareFilterClick), i);
        return ListLayout.EndSortPanel(frame, filter);
    }
}
