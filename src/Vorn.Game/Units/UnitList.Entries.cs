using System.Globalization;
using Applet;
using Vorn.Engine;

// The unit list's own rules: which entries a purpose shows, their order, the greying of a second copy of one
// character, the Remove entry, the long press and the purposes' decide.
public sealed partial class UnitList
{
    /// <summary>True when the purpose excludes the unit: protected, the favourite, or labelled.</summary>
    public static bool IsExcludedFromRecycle(UserData.UserUnit unit, long favoriteUserUnitId, LabelType label) =>
        unit.is_protection != 0 || unit.user_unit_id == favoriteUserUnitId || label != LabelType.None;

    /// <summary>Builds every entry from the user model, then filters, orders and updates the selection.</summary>
    public void LoadUnit() => LoadItems();

    protected override void AddItems()
    {
        var db = MasterDB.This();
        var user = User.This();
        m_capacity = user?.unit is { } box ? db.UnitExpansion?.Find(box.expansion_rank)?.unit_count ?? 0 : 0;
        long favorite = user?.favorite?.user_unit_id ?? 0;
        int counted = 0;
        foreach (var unit in user?.unit?.unit_list ?? [])
        {
            if (unit.is_npc)
                continue;
            var item = MakeUnitItem(unit, db);
            var state = Judge(item);
            // The purposes that use units up never offer units that are protected, the favourite, or busy.
            if (UsesUp(m_showMode) && IsExcludedFromRecycle(unit, favorite, item.label_type))
                continue;
            if (Keep(item, state, ref counted))
                m_datas.Add(item);
        }
        if (m_showMode == ShowMode.Select_UnitLevelLimitbreak)
            AddPaperDolls(db, user, ref counted);
        if (counted > 0 && m_selectLimit == 1 && m_showMode is not (ShowMode.Select_Profile or ShowMode.Select_CostumeShop))
            m_datas.Add(new UnitListItem { type = UnitListItemType.Remove, path = REMOVE_IMAGE_PATH });
    }

    private static UnitListItem MakeUnitItem(UserData.UserUnit unit, MasterDB db)
    {
        var record = db.Unit?.Find(unit.unit_id);
        var motivation = db.UnitMotivation?.FindMotivation(unit.real_motivation);
        return new UnitListItem
        {
            type = UnitListItemType.Unit,
            user_unit = unit,
            unit = record,
            user_unit_id = unit.user_unit_id,
            unit_id = unit.unit_id,
            name = record?.name ?? "",
            path = string.Format(CultureInfo.InvariantCulture, UNIT_THUMBNAIL_IMAGE_PATH_FORMAT, unit.unit_id, unit.costume_file_id),
            motivation_rank = motivation?.motivation_rank ?? 0,
            label_type = GetLabelType(unit.user_unit_id),
            skill1 = record is null ? null : db.Skill?.Find(record.skill1_id),
            skill2 = record is null ? null : db.Skill?.Find(record.skill2_id),
            skill3 = record is null ? null : db.Skill?.Find(record.skill3_id),
            skill_count_max = db.UnitRankPromoteGrowth?.Find(unit.rank)?.skill_count_max ?? 0,
        };
    }

    private void AddPaperDolls(MasterDB db, User? user, ref int counted)
    {
        var doll = db.Item?.FindType(ItemMaster.TYPE_PAPER_DOLL, 0);
        if (doll is null)
            return;
        int owned = user?.item?.Num(doll.id) ?? 0;
        for (int i = 0; i < owned; i++)
        {
            var item = new UnitListItem { type = UnitListItemType.PaperDoll, index = i, name = doll.name ?? "", path = PAPER_DOLL_IMAGE_PATH };
            if (Keep(item, Judge(item), ref counted))
                m_datas.Add(item);
        }
    }

    // ---- order and greying ----

    protected override bool Passes(UnitListItem item) => UnitListSortFilter.PassesFilter(item, m_sortFilter?.RoleFilter ?? 0);

    protected override int SortValue(UnitListItem item, int sortType) => UnitListSortFilter.ValueOf(item, (UnitListSortFilter.UnitSortType)sortType);

    protected override int Compare(UnitListItem a, int aValue, UnitListItem b, int bValue, int sortType, bool ascending) =>
        UnitListSortFilter.Compare(a, aValue, b, bValue, (UnitListSortFilter.UnitSortType)sortType, ascending);

    /// <summary>Two copies of one character cannot both be chosen, except where the purpose does not grey.</summary>
    protected override void GreyOthers(List<UnitListItem> shown)
    {
        if (m_showMode is ShowMode.Select_Formation or ShowMode.Select_Profile or ShowMode.Select_CostumeShop)
            return;
        var chosenCharacters = shown.Where(x => x.selected).Select(x => x.unit_id).ToHashSet();
        foreach (var item in shown.Where(x => x.type == UnitListItemType.Unit))
            item.disable = !item.selected && chosenCharacters.Contains(item.unit_id);
    }

    // ---- taps and decide ----

    // The Remove entry passes at once; a tap that reaches the choice ends the long press.
    protected override bool PassesOnTap(UnitListItem item)
    {
        if (item.type == UnitListItemType.Remove)
            return true;
        IsHold = false;
        return m_showMode == ShowMode.MemberScene;
    }

    /// <summary>A long press: in formation it opens the unit's details read-only through the callback.</summary>
    public void Hold(UnitListItem item)
    {
        if (item.type == UnitListItemType.Remove)
            return;
        IsHold = true;
        if (m_showMode == ShowMode.Select_Formation)
        {
            PassOn(item);
            IsHold = false;
        }
    }

    protected override void OnNothingChosen()
    {
        if (m_showMode == ShowMode.Select_CostumeShop)
            PopupSystem.This().CreateMessage(CommonStrings.MEMBER_LIST_COSTUME_SHOP_NO_SELECT_MESSAGE, true);
        else
            Hide();
    }

    protected override string MaterialWarning => CommonStrings.MEMBER_LIST_LEVEL_LIMITBREAK_WARNING_MESSAGE;

    protected override string WarningsOf(List<UnitListItem> chosen) => Warnings(chosen);

    /// <summary>The warnings that apply to chosen units (paper dolls aside), joined by an empty line; empty when none does.</summary>
    public static string Warnings(IEnumerable<UnitListItem> chosen)
    {
        var units = chosen.Where(x => x.type == UnitListItemType.Unit && x.user_unit != null).Select(x => x.user_unit!).ToList();
        var parts = new List<string>();
        if (units.Any(u => u.rare >= WARNING_OVER_RARE))
            parts.Add(CommonStrings.MEMBER_LIST_WARNING_OVER_RARE_MESSAGE);
        if (units.Any(u => u.is_strengthened))
            parts.Add(CommonStrings.MEMBER_LIST_WARNING_STRENGTHENED_MESSAGE);
        return string.Join(WARNING_JOIN_SEPARATOR, parts);
    }

    /// <summary>Off -> status -> skills -> off; the cells redraw in place.</summary>
    public void OnStatusClick()
    {
        m_statusView = (StatusView)(((int)m_statusView + 1) % 3);
        Applet.Toggle.IsOn(m_statusToggle, m_statusView != StatusView.Off);
        m_tableView?.DoUpdate(false);
    }

    // ---- footer ----

    protected override string SelectCountLabel => SelectCountText(m_selectCount, m_selectLimit);

    protected override bool DecideEnabled => IsDecideEnabled(m_showMode, m_selectCount);

    /// <summary>A bare count for the open-ended limit, else "count/limit".</summary>
    public static string SelectCountText(int count, int limit) => limit > 9999
        ? count.ToString(CultureInfo.InvariantCulture)
        : string.Format(CultureInfo.InvariantCulture, INFO_TEXT_FORMAT, count, limit);

    /// <summary>Purposes that need a choice keep decide off until one is made.</summary>
    public static bool IsDecideEnabled(ShowMode mode, int selectCount) =>
        !(mode >= ShowMode.MemberScene_Recycle && mode <= ShowMode.Select_Errand && selectCount == 0);
}
