using Vorn;
using System.Numerics;
using Applet;
using Vorn.Engine;

/// <summary>
/// The unit list's template: the shared list frame with unit cells, the member scene's footer, and the sort
/// panel with its role filter.
/// </summary>
public static class UnitListLayout
{
    public static readonly string[] SORT_NAMES =
        ["等級", "稀有度", "界限突破", "入手順", "Rank", "Cost", "戰力", "體力", "速力", "陽攻", "陽防", "陰攻", "陰防"];
    public static readonly string[] ROLE_NAMES = ["全部", "攻擊", "防禦", "支援", "回復", "妨礙", "速攻", "萬能", "特殊"];

    public static readonly Vector2 CellSize = new(400, 210);

    private static readonly ListFrameLook Look = new("UnitList", CellSize, 12, 20, "MemberScene", "UnitCount",
        SelectCount: (-660, 200), Farewell: (-40, 900), Yields: [-300, 0, 300], YieldCaption: (-80, 110), YieldValue: (60, 170));

    [Template(UnitList.PREFAB_PATH)]
    private static SceneObject Build()
    {
        var owner = UiNode.Root(Look.Name);
        var list = owner.Add<UnitList>();
        // What the label, role and motivation icons say while their art is missing.
        list.m_labelCaptions = ["出擊", "派遣", "修行", "上課", "NEW"];
        list.m_roleCaptions = ROLE_NAMES[1..];
        list.m_motivationCaptions = FormationUnitStatus.MOTIVATION_NAMES;
        var frame = UnitList.BuildFrame<UnitListCell>(owner, list, Look);
        BuildCell(frame.CellNode, (UnitListCell)list.m_tableView!.m_rowBase!.m_cellBase!);
        list.m_memberSceneGO = frame.BrowsePart;
        list.m_unitCountText = frame.CountText;
        list.m_sortFilter = BuildSortFilter(owner);
        return owner.Object;
    }

    private static void BuildCell(UiNode node, UnitListCell cell)
    {
        ListLayout.CellButton(node, cell);

        cell.m_thumbnail = node.Box("Thumbnail", Place.Center.By(-115, 10), 150, 150).Image(Color.White, raycast: false);
        cell.m_nameText = node.Box("Name", Place.Center.By(75, 70), 230, 50).Label("", TextSize.Info, TextAlignment.MiddleLeft);

        var unitOnly = node.Fill("UnitOnly");
        cell.m_unitOnlyGO = unitOnly.Object;
        cell.m_levelText = unitOnly.Box("Level", Place.Center.By(40, 20), 150, 44).Label("", TextSize.Small, TextAlignment.MiddleLeft);
        cell.m_roleImage = unitOnly.Box("Role", Place.Center.By(160, 20), 56, 56).Image(Color.White, raycast: false);
        cell.m_motivationImage = unitOnly.Box("Motivation", Place.Center.By(160, -40), 56, 56).Image(Color.White, raycast: false);
        // The label shows at its art's size (96 square): placed by that size, it stays inside the cell, where the
        // list's top does not cut it off in the first row.
        cell.m_labelImage = unitOnly.Box("Label", Place.TopLeft.Inset(12, 4), 96, 96).Image(Color.White, raycast: false);

        cell.m_rare = ListLayout.Stars(unitOnly.Box("Rare", Place.Center.By(40, -30), 170, 40), 5, 34, 40);
        cell.m_sortStatusText = unitOnly.Box("SortStatus", Place.Center.By(60, -30), 200, 40).Label("", TextSize.Small);
        cell.m_sortStatusText.Color = UIColor.Accent;

        // The new and protected markers stand on the thumbnail's foot, one above the other, clear of the stars.
        (cell.m_newGO, cell.m_locakedGO) = ListLayout.Markers(unitOnly, Place.Center.By(-115, -20), Place.Center.By(-115, -62));

        cell.m_statusGO = ListLayout.StatGrid(unitOnly.Box("Status", Place.Center.By(70, -45), 240, 120), 0.75f, cell.m_statusTexts,
            60, 40, (-40, 36), 20);

        var skills = unitOnly.Box("Skill", Place.Center.By(70, -45), 240, 120);
        skills.Image(UIColor.Paper with { A = 0.9f }, raycast: false);
        for (int k = 0; k < cell.m_skillTexts.Length; k++)
            cell.m_skillTexts[k] = skills.Box("Skill" + (k + 1), Place.Center.By(0, 38 - k * 38), 240, 38).Box("Text", Place.Center, 230, 36)
                .Label("", TextSize.Caption - 2);
        cell.m_skillGO = skills.Object;

        cell.m_selectedGO = ListLayout.Selected(node, Place.Bottom, CellSize.X, 44);
    }

    private static UnitListSortFilter BuildSortFilter(UiNode owner)
    {
        var filter = ListLayout.SortPanel<UnitListSortFilter>(owner, SORT_NAMES, out var frame);
        frame.Box("RoleCaption", Place.Center.By(-560, 0), 300, 60).Label("類型", TextSize.Strong);
        filter.m_roleFilterToggles = new Toggle?[ROLE_NAMES.Length];
        for (int i = 0; i < ROLE_NAMES.Length; i++)
        {
            var place = Place.Center.By(-560 + i % 5 * 280, -80 - i / 5 * 90);
            filter.m_roleFilterToggles[i] = ListLayout.Choice(frame, "Role" + i, ROLE_NAMES[i], place, 250, filter, nameof(UnitListSortFilter.OnRoleFilterClick), i);
        }
        return ListLayout.EndSortPanel(frame, filter);
    }
}
