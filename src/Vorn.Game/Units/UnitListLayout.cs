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

    public const float CELL_WIDTH = 400;
    public const float CELL_HEIGHT = 210;
    private static readonly Color Dark = Color.FromHex("#1E1A26");
    private static readonly Color Marker = Color.FromHex("#3FC1A5");

    [Template(UnitList.PREFAB_PATH)]
    private static SceneObject Build()
    {
        var owner = UiParts.Stretched(null, "UnitList");
        var list = owner.AddComponent<UnitList>();
        var root = UiParts.Stretched(owner, "Root");
        list.m_rootGO = root;

        var guard = UiParts.Stretched(root, "TouchGuard");
        UiParts.Image(guard, new Color(0, 0, 0, 0.35f));
        list.m_touchGuardGO = guard;

        var view = TableViewLayout.Build<UnitListCell>(root, "TableView", new Vector2(1680, 740),
            new Vector2(CELL_WIDTH, CELL_HEIGHT), 12, 20);
        view.RectTransform.AnchoredPosition = new Vector2(0, -20);
        list.m_tableView = view;
        BuildCell(view.m_rowBase!.m_cellBase!.Owner, (UnitListCell)view.m_rowBase.m_cellBase);

        BuildTopBar(root, list);
        BuildFooter(root, list);
        list.m_sortFilter = BuildSortFilter(owner, list);
        return owner;
    }

    private static void BuildTopBar(SceneObject root, UnitList list)
    {
        var bar = UiParts.Rect(root, "TopBar", 1680, 80, 0, 395);
        var status = Toggle(bar, "StatusToggle", "能力表示", 240, 70, 300, 0, list, nameof(UnitList.OnStatusClick));
        list.m_statusToggle = status;
        var order = Toggle(bar, "OrderToggle", "昇順", 160, 70, 520, 0, list, nameof(UnitList.OnSortOrderClick));
        list.m_orderToggle = order;
        var sort = UiParts.TextButton(bar, "SortButton", "", 720, 0, list, nameof(UnitList.OnSortFilterClick), 220, 70);
        list.m_sortTypeText = sort.Owner.Find("Text")!.GetComponent<Label>();
    }

    private static Toggle Toggle(SceneObject parent, string name, string caption, float width, float height, float x, float y,
        Component target, string method)
    {
        var obj = UiParts.Rect(parent, name, width, height, x, y);
        var back = UiParts.Image(obj, UiParts.FramePanel);
        var on = UiParts.Stretched(obj, "On");
        var mark = UiParts.Image(on, UiParts.Accent, raycast: false);
        var toggle = obj.AddComponent<Toggle>();
        toggle.TargetGraphic = back;
        toggle.Graphic = mark;
        toggle.ValueChangedBindings.Add(new Binding(target, method));
        UiParts.Text(obj, "Text", caption, width - 10, height - 6, 0, 0, 32).Color = Color.FromHex("#F4F1EA");
        return toggle;
    }

    private static void BuildFooter(SceneObject root, UnitList list)
    {
        var footer = UiParts.Rect(root, "Footer", 1920, 130, 0, -475);
        UiParts.Image(footer, UiParts.FramePanel);
        list.m_footerGO = footer;

        var member = UiParts.Stretched(footer, "MemberScene");
        list.m_memberSceneGO = member;
        UiParts.Text(member, "CountCaption", "所持", 140, 80, -820, 0, 36);
        list.m_unitCountText = UiParts.Text(member, "UnitCount", "", 120, 80, -700, 0, 40, TextAlignment.MiddleRight);
        list.m_capacityText = UiParts.Text(member, "Capacity", "", 140, 80, -570, 0, 40, TextAlignment.MiddleLeft);
        UiParts.TextButton(member, "RecycleButton", CommonStrings.RECYCLE_TITLE, 760, 0, list, nameof(UnitList.OnRecycleClick), 260, 100);

        var select = UiParts.Stretched(footer, "Select");
        list.m_selectGO = select;
        UiParts.Text(select, "SelectCaption", "選擇", 140, 80, -820, 0, 36);
        list.m_selectCountText = UiParts.Text(select, "SelectCount", "", 200, 80, -660, 0, 40);
        UiParts.TextButton(select, "CancelButton", "取消", 480, 0, list, nameof(UnitList.OnSelectCencelClick), 240, 100);
        list.m_decideButtonGO = UiParts.TextButton(select, "DecideButton", "決定", 760, 0, list, nameof(UnitList.OnSelectDecideClick), 240, 100).Owner;

        var recycle = UiParts.Rect(footer, "Recycle", 900, 110, -40, 0);
        list.m_recycleGO = recycle;
        list.m_goldText = Yield(recycle, "Gold", "金幣", -300);
        list.m_phantasmPointText = Yield(recycle, "PhantasmPoint", "幻力", 0);
        list.m_pieceText = Yield(recycle, "Piece", "碎片", 300);
    }

    private static Label Yield(SceneObject parent, string name, string caption, float x)
    {
        UiParts.Text(parent, name + "Caption", caption, 110, 70, x - 80, 0, 32);
        return UiParts.Text(parent, name, "0", 170, 70, x + 60, 0, 38, TextAlignment.MiddleLeft);
    }

    private static void BuildCell(SceneObject obj, UnitListCell cell)
    {
        UiParts.Image(obj, UiParts.FramePanel);
        var button = obj.AddComponent<ItemButton>();
        button.OnClick.AddBinding(new Binding(cell, nameof(UnitListCell.OnClick)));

        var thumb = UiParts.Rect(obj, "Thumbnail", 150, 150, -115, 10);
        cell.m_thumbnail = UiParts.Image(thumb, Color.White, raycast: false);
        cell.m_nameText = UiParts.Text(obj, "Name", "", 230, 50, 75, 70, 36, TextAlignment.MiddleLeft);

        var unitOnly = UiParts.Stretched(obj, "UnitOnly");
        cell.m_unitOnlyGO = unitOnly;
        cell.m_levelText = UiParts.Text(unitOnly, "Level", "", 150, 44, 40, 20, 32, TextAlignment.MiddleLeft);
        cell.m_roleImage = UiParts.Image(UiParts.Rect(unitOnly, "Role", 56, 56, 160, 20), Color.White, raycast: false);
        cell.m_motivationImage = UiParts.Image(UiParts.Rect(unitOnly, "Motivation", 56, 56, 160, -40), Color.White, raycast: false);
        var label = UiParts.Rect(unitOnly, "Label", 110, 44, -140, 70);
        cell.m_labelImage = UiParts.Image(label, Color.White, raycast: false);

        var stars = UiParts.Rect(unitOnly, "Rare", 200, 40, 60, -30);
        var rare = stars.AddComponent<UnitRare>();
        var starObjects = new SceneObject[5];
        for (int i = 0; i < 5; i++)
        {
            var star = UiParts.Text(stars, "Star" + (i + 1), "★", 40, 40, -80 + i * 40, 0, 34);
            star.Color = UiParts.Accent;
            starObjects[i] = star.Owner;
        }
        rare.m_rareGO = starObjects;
        cell.m_rare = rare;
        cell.m_sortStatusText = UiParts.Text(unitOnly, "SortStatus", "", 200, 40, 60, -30, 34);
        cell.m_sortStatusText.Color = UiParts.Accent;

        var newMark = UiParts.Rect(unitOnly, "New", 90, 40, -150, -60);
        UiParts.Image(newMark, Color.FromHex("#E9124A"), raycast: false);
        UiParts.Text(newMark, "Text", "NEW", 90, 40, 0, 0, 28);
        cell.m_newGO = newMark;
        var lockMark = UiParts.Rect(unitOnly, "Lock", 90, 40, -60, -60);
        UiParts.Image(lockMark, Color.FromHex("#426579"), raycast: false);
        UiParts.Text(lockMark, "Text", "保護", 90, 40, 0, 0, 28);
        cell.m_locakedGO = lockMark;

        var status = UiParts.Rect(unitOnly, "Status", 240, 120, 70, -45);
        UiParts.Image(status, new Color(0, 0, 0, 0.75f), raycast: false);
        string[] statNames = ["體", "陽攻", "陽防", "陰攻", "陰防", "速"];
        for (int i = 0; i < 6; i++)
        {
            float x = i % 2 == 0 ? -60 : 60;
            float y = 40 - (i / 2) * 40;
            UiParts.Text(status, "Caption" + i, statNames[i], 60, 36, x - 40, y, 24);
            cell.m_statusTexts[i] = UiParts.Text(status, "Stat" + i, "", 80, 36, x + 20, y, 26, TextAlignment.MiddleLeft);
        }
        cell.m_statusGO = status;
        var skills = UiParts.Rect(unitOnly, "Skill", 240, 120, 70, -45);
        UiParts.Image(skills, new Color(1, 1, 1, 0.9f), raycast: false);
        for (int k = 0; k < 3; k++)
        {
            var line = UiParts.Rect(skills, "Skill" + (k + 1), 240, 38, 0, 38 - k * 38);
            cell.m_skillTexts[k] = UiParts.Text(line, "Text", "", 230, 36, 0, 0, 26);
        }
        cell.m_skillGO = skills;

        var selected = UiParts.Rect(obj, "Selected", CELL_WIDTH, 44, 0, -83);
        UiParts.Image(selected, Marker, raycast: false);
        UiParts.Text(selected, "Text", "選擇中", CELL_WIDTH, 40, 0, 0, 30).Color = Dark;
        cell.m_selectedGO = selected;
    }

    private static UnitListSortFilter BuildSortFilter(SceneObject owner, UnitList list)
    {
        var panel = UiParts.Stretched(owner, "SortFilter");
        var canvas = panel.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = 50;
        panel.AddComponent<GraphicRaycaster>();
        UiParts.Image(panel, new Color(0, 0, 0, 0.6f));
        var frame = UiParts.Rect(panel, "Frame", 1500, 860);
        UiParts.Image(frame, UiParts.FramePanel);
        var filter = panel.AddComponent<UnitListSortFilter>();

        UiParts.Text(frame, "SortCaption", "排序", 300, 60, -560, 370, 40);
        filter.m_sortTypes = new UnitListSortFilter.SortTypeInfo[SORT_NAMES.Length];
        var group = frame.AddComponent<ToggleGroup>();
        for (int i = 0; i < SORT_NAMES.Length; i++)
        {
            float x = -510 + (i % 5) * 255;
            float y = 290 - (i / 5) * 90;
            var toggle = Toggle(frame, "Sort" + i, SORT_NAMES[i], 235, 76, x, y, filter, nameof(UnitListSortFilter.OnSortTypeClick));
            toggle.ValueChangedBindings[0] = new Binding(filter, nameof(UnitListSortFilter.OnSortTypeClick), i);
            toggle.Group = group;
            filter.m_sortTypes[i] = new UnitListSortFilter.SortTypeInfo { toggle = toggle, text = toggle.Owner.Find("Text")!.GetComponent<Label>() };
        }

        UiParts.Text(frame, "RoleCaption", "類型", 300, 60, -560, 0, 40);
        filter.m_roleFilterToggles = new Toggle?[ROLE_NAMES.Length];
        for (int i = 0; i < ROLE_NAMES.Length; i++)
        {
            float x = -560 + (i % 5) * 280;
            float y = -80 - (i / 5) * 90;
            var toggle = Toggle(frame, "Role" + i, ROLE_NAMES[i], 250, 76, x, y, filter, nameof(UnitListSortFilter.OnRoleFilterClick));
            toggle.ValueChangedBindings[0] = new Binding(filter, nameof(UnitListSortFilter.OnRoleFilterClick), i);
            filter.m_roleFilterToggles[i] = toggle;
        }
        UiParts.TextButton(frame, "BackButton", "返回", -250, -350, filter, nameof(UnitListSortFilter.OnSortFilterBackClick), 300, 100);
        UiParts.TextButton(frame, "DecideButton", "決定", 250, -350, filter, nameof(UnitListSortFilter.OnSortFilterDecideClick), 300, 100);
        panel.SetActive(false);
        return filter;
    }
}
