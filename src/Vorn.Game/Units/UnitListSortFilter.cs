using System.Globalization;
using Applet;
using Vorn.Engine;

/// <summary>
/// The unit list's sort and filter panel: one of thirteen sort keys, ascending or descending, and a role
/// filter, stored per purpose of the list so that every caller keeps its own order.
/// </summary>
public sealed class UnitListSortFilter : Behaviour
{
    public enum UnitSortType
    {
        Level = 0,
        Rare = 1,
        LevelLimitbreak = 2,
        GetTime = 3,
        Rank = 4,
        Cost = 5,
        Power = 6,
        LifePoint = 7,
        Speed = 8,
        YangAttack = 9,
        YangDefense = 10,
        YinAttack = 11,
        YinDefense = 12,
    }

    public const int SORT_TYPE_COUNT = 13;
    public const string SORT_FILTER_KEY_FORMAT = "UnitList_{0}";
    public const int ROLE_ALL_MASK = 255;

    /// <summary>The stored choice: 0 descending or 1 ascending, the sort key, and the shown roles (bit role - 1; 0 shows all).</summary>
    [Serializable]
    public sealed class SaveInfo
    {
        public int orderBy;
        public int sortType;
        public int roleFilter;

        public SaveInfo Copy() => new() { orderBy = orderBy, sortType = sortType, roleFilter = roleFilter };

        /// <summary>The stored text: the three members in order, without white space.</summary>
        public string ToText() => string.Format(CultureInfo.InvariantCulture,
            "{{\"orderBy\":{0},\"sortType\":{1},\"roleFilter\":{2}}}", orderBy, sortType, roleFilter);

        /// <summary>
        /// Reads a stored text; a missing member reads as 0. A text that is not such an object, or that names
        /// a sort key outside the thirteen, gives the defaults, so a damaged setting never breaks the list.
        /// </summary>
        public static SaveInfo Parse(string? text)
        {
            if (string.IsNullOrWhiteSpace(text))
                return new SaveInfo();
            SaveInfo info;
            try
            {
                info = RecordJson.FromJson<SaveInfo>(text);
            }
            catch (Exception ex) when (ex is JsonFormatException or FormatException or InvalidCastException or OverflowException)
            {
                Log.Warning("unit list: stored order does not read, using the defaults: " + ex.Message);
                return new SaveInfo();
            }
            if (info is null || info.sortType < 0 || info.sortType >= SORT_TYPE_COUNT)
            {
                Log.Warning("unit list: stored sort key out of range, using the defaults");
                return new SaveInfo();
            }
            return info;
        }
    }

    // The sort keys' toggles and labels by key (the label's text is what the list's sort button shows). Two
    // arrays rather than pairs, so that a copy of the template refers to its own toggles and labels.
    public Toggle?[] m_sortTypeToggles = [];
    public Label?[] m_sortTypeTexts = [];
    /// <summary>Toggle 0 stands for every role, toggles 1..8 for roles 1..8.</summary>
    public Toggle?[] m_roleFilterToggles = [];
    public UnitList.ShowMode m_showMode;
    [NotCopied] public SaveInfo m_info = new();

    public int OrderBy => m_info.orderBy;
    public UnitSortType SortType => (UnitSortType)m_info.sortType;
    public int RoleFilter => m_info.roleFilter;

    public static string KeyOf(UnitList.ShowMode mode) => string.Format(CultureInfo.InvariantCulture, SORT_FILTER_KEY_FORMAT, mode.ToString());

    public void Initialize(UnitList.ShowMode showMode) => m_showMode = showMode;

    public void LoadSortFilter() => m_info = SaveInfo.Parse(RegistrySystem.This().TryGetString(KeyOf(m_showMode), ""));

    public void SaveSortFilter()
    {
        var registry = RegistrySystem.This();
        registry.SetValue(KeyOf(m_showMode), m_info.ToText());
        registry.Write();
    }

    public void Show()
    {
        for (int i = 0; i < m_sortTypeToggles.Length; i++)
            Applet.Toggle.IsOn(m_sortTypeToggles[i], i == m_info.sortType);
        UpdateRoleFilter();
        SortFilterPanels.ParentRaycastEnabled(Owner, false);
        Owner.SetActive(true);
    }

    public void Hide()
    {
        SortFilterPanels.ParentRaycastEnabled(Owner, true);
        Owner.SetActive(false);
    }

    public void OnSortTypeClick(int type)
    {
        if (type >= 0 && type < SORT_TYPE_COUNT)
            m_info.sortType = type;
    }

    public void OnRoleFilterClick(int type)
    {
        m_info.roleFilter = ToggleRole(m_info.roleFilter, type);
        UpdateRoleFilter();
    }

    /// <summary>0 shows every role; a role 1..8 flips its bit, and all eight on folds back to 0.</summary>
    public static int ToggleRole(int filter, int role) => SortFilterPanels.ToggleMask(filter, role, UnitList.UNIT_ROLE_COUNT, ROLE_ALL_MASK);

    private void UpdateRoleFilter() => SortFilterPanels.DrawMask(m_roleFilterToggles, m_info.roleFilter);

    public void OnSortFilterBackClick()
    {
        LoadSortFilter();
        Hide();
    }

    public void OnSortFilterDecideClick()
    {
        SaveSortFilter();
        if (UnitList.This is { } list)
        {
            list.UpdateSortFilter();
            list.ReleaseSelection();
            list.DoUpdate();
            list.AnimationReplay();
        }
        Hide();
    }

    public void SwitchSortOrder()
    {
        m_info.orderBy = (m_info.orderBy + 1) % 2;
        SaveSortFilter();
    }

    public string GetSortName()
    {
        int i = m_info.sortType;
        return i >= 0 && i < m_sortTypeTexts.Length ? m_sortTypeTexts[i]?.Text ?? "" : "";
    }

    /// <summary>True when the entry passes the role filter: every entry that is not a unit, and units of a shown role.</summary>
    public static bool PassesFilter(UnitListItem item, int roleFilter) =>
        item.type != UnitListItemType.Unit || SortFilterPanels.Shows(roleFilter, item.unit?.role ?? 0, UnitList.UNIT_ROLE_COUNT);

    /// <summary>
    /// The list order: Remove first, then units (team members before the others, then by the key), then paper
    /// dolls by index. Only the unit comparison turns with the direction.
    /// </summary>
    public static int Compare(UnitListItem a, UnitListItem b, UnitSortType sortType, bool ascending)
    {
        if (a.type == UnitListItemType.Unit && b.type == UnitListItemType.Unit)
        {
            bool aTeam = a.label_type == UnitList.LabelType.Team;
            bool bTeam = b.label_type == UnitList.LabelType.Team;
            if (aTeam != bTeam)
                return aTeam ? -1 : 1;
            int unit = CompareUnit(a, b, sortType);
            return ascending ? unit : -unit;
        }
        if (a.type == UnitListItemType.PaperDoll && b.type == UnitListItemType.PaperDoll)
            return a.index.CompareTo(b.index);
        return ((int)a.type).CompareTo((int)b.type);
    }

    /// <summary>Ascending unit comparison under a key, with the tie-breaks level, rarity, album order and then time of getting.</summary>
    public static int CompareUnit(UnitListItem a, UnitListItem b, UnitSortType sortType)
    {
        if (sortType == UnitSortType.GetTime)
            return CompareGetTime(a, b);
        int c = ValueOf(a, sortType).CompareTo(ValueOf(b, sortType));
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
