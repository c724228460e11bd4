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
    public static readonly string[] TYPE_NAMES = ["全部", "梅", "蘭", "菊", "竹"];
    public static readonly string[] RARE_NAMES = ["全部", "☆1", "☆2", "☆3", "☆4", "☆5"];
    public static readonly string[] STAT_NAMES = ["體", "陽攻", "陽防", "陰攻", "陰防", "速"];
    public const string EQUIP_FILTER_CAPTION = "顯示裝備中";

    public static readonly Vector2 CellSize = new(310, 330);
    private static readonly Color Marker = Color.FromHex("#3FC1A5");

    [Template(PictureList.PREFAB_PATH)]
    private static SceneObject Build()
    {
        var owner = UiNode.Root("PictureList");
        var list = owner.Add<PictureList>();
        list.m_typeCaptions = TYPE_NAMES[1..];
        var root = owner.Fill("Root");
        list.m_rootGO = root.Object;

        var guard = root.Fill("TouchGuard");
        guard.Image(new Color(0, 0, 0, 0.35f));
        list.m_touchGuardGO = guard.Object;

        var view = TableViewLayout.Build<PictureListCell>(root, "TableView", new Vector2(1680, 740), CellSize, 14, 18);
        view.RectTransform.AnchoredPosition = new Vector2(0, -20);
        list.m_tableView = view;
        BuildCell(UiNode.Of(view.m_rowBase!.m_cellBase!.Owner), (PictureListCell)view.m_rowBase.m_cellBase);

        var bar = root.Box("TopBar", Place.Center.By(0, 380), 1680, 60);
        list.m_statusToggle = UnitListLayout.Toggle(bar, "StatusToggle", "能力表示", Place.Center.By(300, 0), 240, list, nameof(PictureList.OnStatusClick));
        list.m_orderToggle = UnitListLayout.Toggle(bar, "OrderToggle", "昇順", Place.Center.By(520, 0), 160, list, nameof(PictureList.OnSortOrderClick));
        var sort = bar.Box("SortButton", Place.Center.By(720, 0), 220, 56).Button("", list, nameof(PictureList.OnSortFilterClick));
        list.m_sortTypeText = sort.Owner.Find("Text")!.GetComponent<Label>();

        BuildFooter(root, list);
        list.m_sortFilter = BuildSortFilter(owner);
        return owner.Object;
    }

    private static void BuildFooter(UiNode root, PictureList list)
    {
        var footer = root.Box("Footer", Place.Bottom, 1920, 130);
        footer.Image(UIColor.Panel);
        list.m_footerGO = footer.Object;

        var scene = footer.Fill("PictureScene");
        list.m_pictureSceneGO = scene.Object;
        scene.Box("CountCaption", Place.Center.By(-820, 0), 140, 80).Label("所持", TextSize.Info);
        list.m_pictureCountText = scene.Box("PictureCount", Place.Center.By(-700, 0), 120, 80).Label("", TextSize.Strong, TextAlignment.MiddleRight);
        list.m_capacityText = scene.Box("Capacity", Place.Center.By(-570, 0), 140, 80).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        scene.Box("RecycleButton", Place.Center.By(760, 0), 260, 100).Button(CommonStrings.RECYCLE_TITLE, list, nameof(PictureList.OnRecycleClick));

        var select = footer.Fill("Select");
        list.m_selectGO = select.Object;
        select.Box("SelectCaption", Place.Center.By(-820, 0), 140, 80).Label("選擇", TextSize.Info);
        list.m_selectCountText = select.Box("SelectCount", Place.Center.By(-670, 0), 180, 80).Label("", TextSize.Strong);
        select.Box("CancelButton", Place.Center.By(480, 0), 240, 100).Button("取消", list, nameof(PictureList.OnSelectCencelClick));
        list.m_decideButtonGO = select.Box("DecideButton", Place.Center.By(760, 0), 240, 100)
            .Button("決定", list, nameof(PictureList.OnSelectDecideClick)).Owner;

        var recycle = footer.Box("Recycle", Place.Center.By(-90, 0), 1000, 110);
        list.m_recycleGO = recycle.Object;
        list.m_equipFilterToggle = UnitListLayout.Toggle(recycle, "EquipFilterToggle", EQUIP_FILTER_CAPTION, Place.Center.By(-360, 0), 250,
            list, nameof(PictureList.OnEquipFilterClick));
        list.m_goldText = Yield(recycle, "Gold", "金幣", -90);
        list.m_phantasmPointText = Yield(recycle, "PhantasmPoint", "幻力", 150);
        list.m_pieceText = Yield(recycle, "Piece", "碎片", 380);
    }

    private static Label Yield(UiNode parent, string name, string caption, float x)
    {
        parent.Box(name + "Caption", Place.Center.By(x - 70, 0), 100, 70).Label(caption, TextSize.Small);
        return parent.Box(name, Place.Center.By(x + 55, 0), 140, 70).Label("0", TextSize.Body, TextAlignment.MiddleLeft);
    }

    private static void BuildCell(UiNode node, PictureListCell cell)
    {
        node.Image(UIColor.Panel);
        node.Add<ItemButton>().OnClick.AddBinding(new Binding(cell, nameof(PictureListCell.OnClick)));

        cell.m_thumbnail = node.Box("Thumbnail", Place.Center.By(0, 45), 210, 210).Image(Color.White, raycast: false);

        var info = node.Fill("Info");
        cell.m_infoGO = info.Object;
        cell.m_nameText = info.Box("Name", Place.Bottom.By(30, 38), 230, 50).Label("", TextSize.Info, TextAlignment.MiddleLeft);
        cell.m_typeImage = info.Box("Type", Place.Bottom.By(-118, 38), 56, 56).Image(Color.White, raycast: false);

        var spec = info.Box("SpecActualize", Place.TopRight.Inset(8), 90, 48);
        spec.Image(new Color(0, 0, 0, 0.7f), raycast: false);
        cell.m_specActualizeText = spec.Box("Text", Place.Center, 90, 46).Label("", TextSize.Info);
        cell.m_specActualizeText.Color = UIColor.Accent;
        cell.m_specActualizeGO = spec.Object;

        var stars = info.Box("Limitbreak", Place.Bottom.By(0, 82), 200, 36);
        var rare = stars.Add<UnitRare>();
        var starObjects = new SceneObject[4];
        for (int i = 0; i < starObjects.Length; i++)
        {
            var star = stars.Box("Star" + (i + 1), Place.Center.By(-54 + i * 36, 0), 36, 36).Label("★", TextSize.Small);
            star.Color = UIColor.Accent;
            starObjects[i] = star.Owner;
        }
        rare.m_rareGO = starObjects;
        cell.m_limitbreakRare = rare;

        var equip = info.Box("EquipUnit", Place.TopLeft.Inset(8), 84, 84);
        equip.Image(new Color(0, 0, 0, 0.7f), raycast: false);
        cell.m_equipUnitIcon = equip.Box("Icon", Place.Center, 76, 76).Image(Color.White, raycast: false);
        cell.m_equipUnitGO = equip.Object;

        cell.m_newGO = UnitListLayout.Badge(info, "New", "NEW", Place.Center.By(-95, 50), Color.FromHex("#E9124A"));
        cell.m_locakedGO = UnitListLayout.Badge(info, "Lock", "保護", Place.Center.By(95, 50), Color.FromHex("#426579"));

        var status = info.Box("Status", Place.Center.By(0, 45), 250, 130);
        status.Image(new Color(0, 0, 0, 0.8f), raycast: false);
        for (int i = 0; i < STAT_NAMES.Length; i++)
        {
            float x = i % 2 == 0 ? -62 : 62;
            float y = 42 - i / 2 * 42;
            status.Box("Caption" + i, Place.Center.By(x - 38, y), 60, 38).Label(STAT_NAMES[i], TextSize.Caption - 4);
            cell.m_statusTexts[i] = status.Box("Stat" + i, Place.Center.By(x + 22, y), 80, 38).Label("", TextSize.Caption - 2, TextAlignment.MiddleLeft);
        }
        cell.m_statusGO = status.Object;

        var selected = node.Box("Selected", Place.Center.By(0, 45), 210, 56);
        selected.Image(Marker, raycast: false);
        selected.Box("Text", Place.Center, 210, 52).Label("選擇中", TextSize.Small).Color = UIColor.ButtonText;
        cell.m_selectedGO = selected.Object;
    }

    private static PictureListSortFilter BuildSortFilter(UiNode owner)
    {
        var filter = UnitListLayout.SortPanel<PictureListSortFilter>(owner, out var frame);
        (filter.m_sortTypeToggles, filter.m_sortTypeTexts) = UnitListLayout.SortKeys(frame, SORT_NAMES, filter, nameof(PictureListSortFilter.OnSortTypeClick));

        frame.Box("TypeCaption", Place.Center.By(-560, 80), 300, 60).Label("種類", TextSize.Strong);
        filter.m_typeFilterToggles = new Toggle?[TYPE_NAMES.Length];
        for (int i = 0; i < TYPE_NAMES.Length; i++)
            filter.m_typeFilterToggles[i] = UnitListLayout.Choice(frame, "Type" + i, TYPE_NAMES[i], Place.Center.By(-510 + i * 255, 0), 235,
                filter, nameof(PictureListSortFilter.OnTypeFilterClick), i);

        frame.Box("RareCaption", Place.Center.By(-560, -110), 300, 60).Label("稀有度", TextSize.Strong);
        filter.m_rareFilterToggles = new Toggle?[RARE_NAMES.Length];
        for (int i = 0; i < RARE_NAMES.Length; i++)
            filter.m_rareFilterToggles[i] = UnitListLayout.Choice(frame, "Rare" + i, RARE_NAMES[i], Place.Center.By(-560 + i * 224, -190), 204,
                filter, nameof(PictureListSortFilter.OnRareFilterClick), i);

        frame.Box("BackButton", Place.Center.By(-250, -350), 300, 100).Button("返回", filter, nameof(PictureListSortFilter.OnSortFilterBackClick));
        frame.Box("DecideButton", Place.Center.By(250, -350), 300, 100).Button("決定", filter, nameof(PictureListSortFilter.OnSortFilterDecideClick));
        UiNode.Of(filter.Owner).Hidden();
        return filter;
    }
}
