using System.Globalization;
using Applet;
using Vorn.Engine;

/// <summary>
/// The unit list's sort and filter panel: one of thirteen sort keys, ascending or descending, and a role
/// filter, stored per purpose of the list so that every caller keeps its own order.
/// </summary>
public sealed class UnitListSortFilter : ListSortFilter<UnitList.ShowMode, UnitListSortFilter.SaveInfo>
{
    public enum UnitSortType
    {
        Level = 0, Rare = 1, LevelLimitbreak = 2, GetTime = 3, Rank = 4, Cost = 5, Power = 6, LifePoint = 7, Speed = 8,
        YangAttack = 9, YangDefense = 10, YinAttack = 11, YinDefense = 12,
    }

    public const int SORT_TYPE_COUNT = 13;
    public const string SORT_FILTER_KEY_FORMAT = "UnitList_{0}";
    public const int ROLE_ALL_MASK = 255;

    /// <summary>The stored choice: 0 descending or 1 ascending, the sort key, and the shown roles (bit role - 1; 0 shows all).</summary>
    [Serializable]
    public sealed class SaveInfo : ListSortSetting
    {
        public int roleFilter;

        // A sort key outside the thirteen gives the defaults.
        protected override bool IsUsable => sortType >= 0 && sortType < SORT_TYPE_COUNT;

        public static SaveInfo Parse(string? text) => Parse<SaveInfo>(text, "unit list");
    }

    /// <summary>Toggle 0 stands for every role, toggles 1..8 for roles 1..8.</summary>
    public Toggle?[] m_roleFilterToggles = [];

    public UnitSortType SortType => (UnitSortType)m_info.sortType;
    public int RoleFilter => m_info.roleFilter;

    protected override string KeyFormat => SORT_FILTER_KEY_FORMAT;

    protected override int SortTypeCount => SORT_TYPE_COUNT;

    protected override SaveInfo Parse(string? text) => SaveInfo.Parse(text);

    public static string KeyOf(UnitList.ShowMode mode) => KeyOf(SORT_FILTER_KEY_FORMAT, mode);

    /// <summary>Only sets the mode; the list tells the panel its mode before each load.</summary>
    public void Initialize(UnitList.ShowMode showMode) => m_showMode = showMode;

    public void OnRoleFilterClick(int type)
    {
        m_info.roleFilter = ToggleRole(m_info.roleFilter, type);
        DrawFilters();
    }

    /// <summary>0 shows every role; a role 1..8 flips its bit, and all eight on folds back to 0.</summary>
    public static int ToggleRole(int filter, int role) => SortFilterPanels.ToggleMask(filter, role, UnitList.UNIT_ROLE_COUNT, ROLE_ALL_MASK);

    protected override void DrawFilters() => SortFilterPanels.DrawMask(m_roleFilterToggles, m_info.roleFilter);

    /// <summary>True when the entry passes the role filter: every entry that is not a unit, and units of a shown role.</summary>
    public static bool PassesFilter(UnitListItem item, int roleFilter) =>
        item.type != UnitListItemType.Unit || SortFilterPanels.Shows(roleFilter, item.unit?.role ?? 0, UnitList.UNIT_ROLE_COUNT);

    /// <summary>
    /// The list order: Remove first, then units (team members before the others, then by the key), then paper
    /// dolls by index. Only the unit comparison turns with the direction.
    /// </summary>
    public static int Compare(UnitListItem a, UnitListItem b, UnitSortType sortType, bool ascending) =>
        Compare(a, ValueOf(a, sortType), b, ValueOf(b, sortType), sortType, ascending);

    /// <summary>The same order with each entry's compared value worked out beforehand.</summary>
    public static int Compare(UnitListItem a, int aValue, UnitListItem b, int bValue, UnitSortType sortType, bool ascending)
    {
        if (a.type == UnitListItemType.Unit && b.type == UnitListItemType.Unit)
        {
            bool aTeam = a.label_type == UnitList.LabelType.Team;
            bool bTeam = b.label_type == UnitList.LabelType.Team;
            if (aTeam != bTeam)
                return aTeam ? -1 : 1;
            int unit = CompareUnit(a, aValue, b, bValue, sortType);
            return ascending ? unit : -unit;
        }
        if (a.type == UnitListItemType.PaperDoll && b.type == UnitListItemType.PaperDoll)
            return a.index.CompareTo(b.index);
        return ((int)a.type).CompareTo((int)b.type);
    }

    /// <summary>Ascending unit comparison under a key, with the tie-breaks level, rarity, album order and then time of getting.</summary>
    private static int CompareUnit(UnitListItem a, int aValue, UnitListItem b, int bValue, UnitSortType sortType)
    {
        if (sortType == UnitSortType.GetTime)
            return CompareGetTime(a, b);
        int c = aValue.CompareTo(bValue);
        if (c != 0)
            return c;
        var ua = a.user_unit;
        var ub = b.user_unit;
        c = (ua?.level ?? 0).CompareTo(ub?.level ?? 0);
        if (c != 0)
            return c;
        c = (ua?.rare ?? 0).CompareTo(ub?.rare ?? 0);
        if (c != 0)
            return c;
        c = (a.unit?.album_id ?? 0).CompareTo(b.unit?.album_id ?? 0);
        return c != 0 ? c : CompareGetTime(a, b);
    }

    // Later ids are newer units: ascending lists the newest first. Equal ids compare equal, so a sort never
    // meets a comparison that disagrees with itself.
    private static int CompareGetTime(UnitListItem a, UnitListItem b) => b.user_unit_id.CompareTo(a.user_unit_id);

    /// <summary>The compared value of a unit entry under a key (the cell prints it for the keys from cost on).</summary>
    public static int ValueOf(UnitListItem item, UnitSortType sortType)
    {
        var u = item.user_unit;
        if (u is null)
            return 0;
        return sortType switch
        {
            UnitSortType.Level => u.level,
            UnitSortType.Rare => u.rare,
            UnitSortType.LevelLimitbreak => u.level_limitbreak,
            UnitSortType.Rank => u.rank,
            UnitSortType.Cost => u.cost,
            UnitSortType.Power => u.power,
            UnitSortType.LifePoint => u.life_point,
            UnitSortType.Speed => u.speed,
            UnitSortType.YangAttack => u.yang_attack,
            UnitSortType.YangDefense => u.yang_defense,
            UnitSortType.YinAttack => u.yin_attack,
            UnitSortType.YinDefense => u.yin_defense,
            _ => 0,
        };
    }

    /// <summary>True for the keys whose value a unit cell prints in place of its stars.</summary>
    public static bool ShowsValue(UnitSortType sortType) => sortType >= UnitSortType.Cost && sortType <= UnitSortType.YinDefense;
}
