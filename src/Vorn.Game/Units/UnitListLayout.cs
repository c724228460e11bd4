using Vorn;
using System.Numerics;
using Applet;
using Vorn.Engine;

/// <summary>
/// The unit list's template: a grid of unit cells over a footer that changes with the purpose, the sort and
/// status buttons, and the sort and filter panel on a canvas of its own (so it takes taps while the list
/// beneath does not).
/// </summary>
public static class UnitListLayout
{
    public static readonly string[] SORT_NAMES =
        ["等級", "稀有度", "界限突破", "入手順", "Rank", "Cost", "戰力", "體力", "速力", "陽攻", "陽防", "陰攻", "陰防"];
    public static readonly string[] ROLE_NAMES = ["全部", "攻擊", "防禦", "支援", "回復", "妨礙", "速攻", "萬能", "特殊"];

    public static readonly Vector2 CellSize = new(400, 210);
    private static readonly Color Dark = UIColor.ButtonText;
    private static readonly Color Marker = Color.FromHex("#3FC1A5");

    [Template(UnitList.PREFAB_PATH)]
    private static SceneObject Build()
    {
        var owner = UiNode.Root("UnitList");
        var list = owner.Add<UnitList>();
        // What the label, role and motivation icons say while their art is missing.
        list.m_labelCaptions = ["出擊", "派遣", "修行", "上課", "NEW"];
        list.m_roleCaptions = ROLE_NAMES[1..];
        list.m_motivationCaptions = FormationUnitStatus.MOTIVATION_NAMES;
        var root = owner.Fill("Root");
        list.m_rootGO = root.Object;

        var guard = root.Fill("TouchGuard");
        guard.Image(new Color(0, 0, 0, 0.35f));
        list.m_touchGuardGO = guard.Object;

        var view = TableViewLayout.Build<UnitListCell>(root, "TableView", new Vector2(1680, 740), CellSize, 12, 20);
        view.RectTransform.AnchoredPosition = new Vector2(0, -20);
        list.m_tableView = view;
        BuildCell(UiNode.Of(view.m_rowBase!.m_cellBase!.Owner), (UnitListCell)view.m_rowBase.m_cellBase);

        BuildTopBar(root, list);
        BuildFooter(root, list);
        list.m_sortFilter = BuildSortFilter(owner);
        return owner.Object;
    }

    private static void BuildTopBar(UiNode root, UnitList list)
    {
        var bar = root.Box("TopBar", Place.Center.By(0, 380), 1680, 60);
        list.m_statusToggle = Toggle(bar, "StatusToggle", "能力表示", Place.Center.By(300, 0), 240, list, nameof(UnitList.OnStatusClick));
        list.m_orderToggle = Toggle(bar, "OrderToggle", "昇順", Place.Center.By(520, 0), 160, list, nameof(UnitList.OnSortOrderClick));
        var sort = bar.Box("SortButton", Place.Center.By(720, 0), 220, 56).Button("", list, nameof(UnitList.OnSortFilterClick));
        list.m_sortTypeText = sort.Owner.Find("Text")!.GetComponent<Label>();
    }

    /// <summary>A captioned toggle whose change calls the method; the lists' bars and panels share it.</summary>
    internal static Toggle Toggle(UiNode parent, string name, string caption, Place place, float width, Component target, string method)
    {
        var node = parent.Box(name, place, width, 56);
        var back = node.Image(UIColor.Panel);
        var mark = node.Fill("On").Image(UIColor.Accent, raycast: false);
        var toggle = node.Add<Toggle>();
        toggle.TargetGraphic = back;
        toggle.Graphic = mark;
        toggle.ValueChangedBindings.Add(new Binding(target, method));
        node.Box("Text", Place.Center, width - 10, 52).Label(caption, TextSize.Small);
        return toggle;
    }

    private static void BuildFooter(UiNode root, UnitList list)
    {
        var footer = root.Box("Footer", Place.Bottom, 1920, 130);
        footer.Image(UIColor.Panel);
        list.m_footerGO = footer.Object;

        var member = footer.Fill("MemberScene");
        list.m_memberSceneGO = member.Object;
        member.Box("CountCaption", Place.Center.By(-820, 0), 140, 80).Label("所持", TextSize.Info);
        list.m_unitCountText = member.Box("UnitCount", Place.Center.By(-700, 0), 120, 80).Label("", TextSize.Strong, TextAlignment.MiddleRight);
        list.m_capacityText = member.Box("Capacity", Place.Center.By(-570, 0), 140, 80).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        member.Box("RecycleButton", Place.Center.By(760, 0), 260, 100).Button(CommonStrings.RECYCLE_TITLE, list, nameof(UnitList.OnRecycleClick));

        var select = footer.Fill("Select");
        list.m_selectGO = select.Object;
        select.Box("SelectCaption", Place.Center.By(-820, 0), 140, 80).Label("選擇", TextSize.Info);
        list.m_selectCountText = select.Box("SelectCount", Place.Center.By(-660, 0), 200, 80).Label("", TextSize.Strong);
        select.Box("CancelButton", Place.Center.By(480, 0), 240, 100).Button("取消", list, nameof(UnitList.OnSelectCencelClick));
        list.m_decideButtonGO = select.Box("DecideButton", Place.Center.By(760, 0), 240, 100)
            .Button("決定", list, nameof(UnitList.OnSelectDecideClick)).Owner;

        var recycle = footer.Box("Recycle", Place.Center.By(-40, 0), 900, 110);
        list.m_recycleGO = recycle.Object;
        list.m_goldText = Yield(recycle, "Gold", "金幣", -300);
        list.m_phantasmPointText = Yield(recycle, "PhantasmPoint", "幻力", 0);
        list.m_pieceText = Yield(recycle, "Piece", "碎片", 300);
    }

    private static Label Yield(UiNode parent, string name, string caption, float x)
    {
        parent.Box(name + "Caption", Place.Center.By(x - 80, 0), 110, 70).Label(caption, TextSize.Small);
        return parent.Box(name, Place.Center.By(x + 60, 0), 170, 70).Label("0", TextSize.Body, TextAlignment.MiddleLeft);
    }

    private static void BuildCell(UiNode node, UnitListCell cell)
    {
        node.Image(UIColor.Panel);
        node.Add<ItemButton>().OnClick.AddBinding(new Binding(cell, nameof(UnitListCell.OnClick)));

        cell.m_thumbnail = node.Box("Thumbnail", Place.Center.By(-115, 10), 150, 150).Image(Color.White, raycast: false);
        cell.m_nameText = node.Box("Name", Place.Center.By(75, 70), 230, 50).Label("", TextSize.Info, TextAlignment.MiddleLeft);

        var unitOnly = node.Fill("UnitOnly");
        cell.m_unitOnlyGO = unitOnly.Object;
        cell.m_levelText = unitOnly.Box("Level", Place.Center.By(40, 20), 150, 44).Label("", TextSize.Small, TextAlignment.MiddleLeft);
        cell.m_roleImage = unitOnly.Box("Role", Place.Center.By(160, 20), 56, 56).Image(Color.White, raycast: false);
        cell.m_motivationImage = unitOnly.Box("Motivation", Place.Center.By(160, -40), 56, 56).Image(Color.White, raycast: false);
        cell.m_labelImage = unitOnly.Box("Label", Place.Center.By(-140, 70), 110, 44).Image(Color.White, raycast: false);

        var stars = unitOnly.Box("Rare", Place.Center.By(40, -30), 170, 40);
        var rare = stars.Add<UnitRare>();
        var starObjects = new SceneObject[5];
        for (int i = 0; i < starObjects.Length; i++)
        {
            var star = stars.Box("Star" + (i + 1), Place.Center.By(-68 + i * 34, 0), 34, 40).Label("★", TextSize.Small);
            star.Color = UIColor.Accent;
            starObjects[i] = star.Owner;
        }
        rare.m_rareGO = starObjects;
        cell.m_rare = rare;
        cell.m_sortStatusText = unitOnly.Box("SortStatus", Place.Center.By(60, -30), 200, 40).Label("", TextSize.Small);
        cell.m_sortStatusText.Color = UIColor.Accent;

        cell.m_newGO = Badge(unitOnly, "New", "NEW", Place.Center.By(-150, -40), Color.FromHex("#E9124A"));
        cell.m_locakedGO = Badge(unitOnly, "Lock", "保護", Place.Center.By(-60, -40), Color.FromHex("#426579"));

        var status = unitOnly.Box("Status", Place.Center.By(70, -45), 240, 120);
        status.Image(new Color(0, 0, 0, 0.75f), raycast: false);
        string[] statNames = ["體", "陽攻", "陽防", "陰攻", "陰防", "速"];
        for (int i = 0; i < statNames.Length; i++)
        {
            float x = i % 2 == 0 ? -60 : 60;
            float y = 40 - i / 2 * 40;
            status.Box("Caption" + i, Place.Center.By(x - 40, y), 60, 36).Label(statNames[i], TextSize.Caption - 4);
            cell.m_statusTexts[i] = status.Box("Stat" + i, Place.Center.By(x + 20, y), 80, 36).Label("", TextSize.Caption - 2, TextAlignment.MiddleLeft);
        }
        cell.m_statusGO = status.Object;

        var skills = unitOnly.Box("Skill", Place.Center.By(70, -45), 240, 120);
        skills.Image(new Color(1, 1, 1, 0.9f), raycast: false);
        for (int k = 0; k < cell.m_skillTexts.Length; k++)
            cell.m_skillTexts[k] = skills.Box("Skill" + (k + 1), Place.Center.By(0, 38 - k * 38), 240, 38).Box("Text", Place.Center, 230, 36)
                .Label("", TextSize.Caption - 2);
        cell.m_skillGO = skills.Object;

        var selected = node.Box("Selected", Place.Bottom, CellSize.X, 44);
        selected.Image(Marker, raycast: false);
        selected.Box("Text", Place.Center, CellSize.X, 40).Label("選擇中", TextSize.Small).Color = Dark;
        cell.m_selectedGO = selected.Object;
    }

    internal static SceneObject Badge(UiNode parent, string name, string text, Place place, Color color)
    {
        var badge = parent.Box(name, place, 90, 40);
        badge.Image(color, raycast: false);
        badge.Box("Text", Place.Center, 90, 40).Label(text, TextSize.Caption);
        return badge.Object;
    }

    /// <summary>A sort and filter panel's shell: a canvas of its own above its list, a shade, and the frame it is built in.</summary>
    internal static T SortPanel<T>(UiNode owner, out UiNode frame) where T : Component, new()
    {
        var panel = owner.Fill("SortFilter");
        var canvas = panel.Add<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = 50;
        panel.Add<GraphicRaycaster>();
        panel.Image(new Color(0, 0, 0, 0.6f));
        frame = panel.Box("Frame", Place.Center, 1500, 860);
        frame.Image(UIColor.Panel);
        return panel.Add<T>();
    }

    /// <summary>The sort keys at the top of a panel: one toggle group, two rows of five, each calling the method with its key.</summary>
    internal static (Toggle?[] Toggles, Label?[] Texts) SortKeys(UiNode frame, string[] names, Component target, string method)
    {
        frame.Box("SortCaption", Place.Center.By(-560, 370), 300, 60).Label("排序", TextSize.Strong);
        var group = frame.Add<ToggleGroup>();
        var toggles = new Toggle?[names.Length];
        var texts = new Label?[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            var toggle = Choice(frame, "Sort" + i, names[i], Place.Center.By(-510 + i % 5 * 255, 290 - i / 5 * 90), 235, target, method, i);
            toggle.Group = group;
            toggles[i] = toggle;
            texts[i] = toggle.Owner.Find("Text")!.GetComponent<Label>();
        }
        return (toggles, texts);
    }

    /// <summary>A captioned toggle whose change calls the method with its own index.</summary>
    internal static Toggle Choice(UiNode parent, string name, string caption, Place place, float width, Component target, string method, int index)
    {
        var toggle = Toggle(parent, name, caption, place, width, target, method);
        toggle.ValueChangedBindings[0] = new Binding(target, method, index);
        return toggle;
    }

    private static UnitListSortFilter BuildSortFilter(UiNode owner)
    {
        var filter = SortPanel<UnitListSortFilter>(owner, out var frame);
        (filter.m_sortTypeToggles, filter.m_sortTypeTexts) = SortKeys(frame, SORT_NAMES, filter, nameof(UnitListSortFilter.OnSortTypeClick));

        frame.Box("RoleCaption", Place.Center.By(-560, 0), 300, 60).Label("類型", TextSize.Strong);
        filter.m_roleFilterToggles = new Toggle?[ROLE_NAMES.Length];
        for (int i = 0; i < ROLE_NAMES.Length; i++)
        {
            var place = Place.Center.By(-560 + i % 5 * 280, -80 - i / 5 * 90);
            filter.m_roleFilterToggles[i] = Choice(frame, "Role" + i, ROLE_NAMES[i], place, 250, filter, nameof(UnitListSortFilter.OnRoleFilterClick), i);
        }
        frame.Box("BackButton", Place.Center.By(-250, -350), 300, 100).Button("返回", filter, nameof(UnitListSortFilter.OnSortFilterBackClick));
        frame.Box("DecideButton", Place.Center.By(250, -350), 300, 100).Button("決定", filter, nameof(UnitListSortFilter.OnSortFilterDecideClick));
        UiNode.Of(filter.Owner).Hidden();
        return filter;
    }
}
