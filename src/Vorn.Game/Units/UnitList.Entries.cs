using System.Globalization;
using Applet;
using Vorn.Engine;

// The rules of the list: which entries a purpose shows, how choosing works, and what decide passes on.
public sealed partial class UnitList
{
    /// <summary>Purposes that never offer protected units, the favourite, or units in a team, on an errand, in training or in class.</summary>
    public static bool ExcludesBusyUnits(ShowMode mode) =>
        mode is ShowMode.MemberScene_Recycle or ShowMode.Recycle or ShowMode.Select_UnitLevelLimitbreak;

    public static bool IsRecyclePurpose(ShowMode mode) => mode is ShowMode.MemberScene_Recycle or ShowMode.Recycle;

    /// <summary>True when the purpose excludes the unit: protected, the favourite, or labelled.</summary>
    public static bool IsExcludedFromRecycle(UserData.UserUnit unit, long favoriteUserUnitId, LabelType label) =>
        unit.is_protection != 0 || unit.user_unit_id == favoriteUserUnitId || label != LabelType.None;

    /// <summary>Builds every entry from the user model, then filters, orders and updates the selection.</summary>
    public void LoadUnit()
    {
        m_items = new List<UnitListItem>();
        m_selectCount = 0;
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
            var state = m_judge?.Invoke(item) ?? DataState.Normal;
            if (ExcludesBusyUnits(m_mode) && IsExcludedFromRecycle(unit, favorite, item.label_type))
                continue;
            if (!Keep(item, state, ref counted))
                continue;
            m_items.Add(item);
        }
        if (m_mode == ShowMode.Select_UnitLevelLimitbreak)
            AddPaperDolls(db, user, ref counted);
        if (counted > 0 && m_selectLimit == 1 && m_mode is not (ShowMode.Select_Profile or ShowMode.Select_CostumeShop))
            m_items.Add(new UnitListItem { type = UnitListItemType.Remove, path = REMOVE_IMAGE_PATH });
        UpdateSortFilter();
    }

    private static bool Keep(UnitListItem item, DataState state, ref int counted)
    {
        switch (state)
        {
            case DataState.Hide:
                return false;
            case DataState.Invalid:
                item.invalid = true;
                return true;
            case DataState.Selected:
                item.selected = true;
                counted++;
                return true;
            default:
                return true;
        }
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
            if (Keep(item, m_judge?.Invoke(item) ?? DataState.Normal, ref counted))
                m_items.Add(item);
        }
    }

    /// <summary>The role filter, then the order; the selection follows.</summary>
    public void UpdateSortFilter()
    {
        var data = m_tableView?.Data;
        if (m_tableView != null)
            m_tableView.Initialize();
        data?.Clear();
        int roles = m_sortFilter?.RoleFilter ?? 0;
        foreach (var item in m_items)
        {
            if (UnitListSortFilter.PassesFilter(item, roles))
                data?.Add(item);
        }
        if (m_sortTypeText != null)
            m_sortTypeText.Text = m_sortFilter?.GetSortName() ?? "";
        UpdateSortOrder();
        UpdateSelection();
    }

    public void UpdateSortOrder()
    {
        bool ascending = (m_sortFilter?.OrderBy ?? 0) != 0;
        var sortType = GetSortType();
        if (m_tableView != null)
        {
            var shown = ShownItems.ToList();
            shown.Sort((a, b) => UnitListSortFilter.Compare(a, b, sortType, ascending));
            m_tableView.Data.Clear();
            m_tableView.Data.AddRange(shown);
        }
        Applet.Toggle.IsOn(m_orderToggle, ascending);
    }

    /// <summary>Counts the choice, sums the farewell yields and greys what may no longer be chosen.</summary>
    public void UpdateSelection()
    {
        m_selectCount = 0;
        m_gold = m_phantasmPoint = m_piece = 0;
        var chosenCharacters = new HashSet<int>();
        var db = MasterDB.This();
        var shown = ShownItems.ToList();
        foreach (var item in shown.Where(x => x.selected))
        {
            m_selectCount++;
            chosenCharacters.Add(item.unit_id);
            if (IsRecyclePurpose(m_mode) && item.user_unit is { } unit && item.unit is { } record &&
                db.UnitRecycle?.Find(record.recycle_id, unit.rare, unit.level_limitbreak) is { } yields)
            {
                m_gold += yields.gold;
                m_phantasmPoint += yields.phantasm_point;
                m_piece += yields.piece;
            }
        }
        switch (m_mode)
        {
            case ShowMode.MemberScene_Recycle or ShowMode.Recycle or ShowMode.Select_UnitLevelLimitbreak:
                bool full = m_selectCount >= m_selectLimit;
                foreach (var item in shown.Where(x => x.type != UnitListItemType.Remove))
                    item.disable = !item.selected && full;
                break;
            case ShowMode.Select_Formation or ShowMode.Select_Profile or ShowMode.Select_CostumeShop:
                break;
            default:
                foreach (var item in shown.Where(x => x.type == UnitListItemType.Unit))
                    item.disable = !item.selected && chosenCharacters.Contains(item.unit_id);
                break;
        }
    }

    /// <summary>A tap on an entry.</summary>
    public void Select(UnitListItem item)
    {
        if (item.type == UnitListItemType.Remove)
        {
            m_tableView?.Hide(item);
            if (m_tableView == null)
                OnTableSelect(item);
            return;
        }
        if (item.disable || item.invalid)
            return;
        IsHold = false;
        if (m_mode == ShowMode.MemberScene)
        {
            PassOn(item);
            return;
        }
        if (!item.selected)
        {
            var shown = ShownItems.ToList();
            if (shown.Count(x => x.selected) >= m_selectLimit)
            {
                if (m_selectLimit > 1)
                    return;
                foreach (var other in shown)
                    other.selected = false;
            }
        }
        item.selected = !item.selected;
        UpdateSelection();
        RedrawCellStates();
        UpdateFooterCount();
    }

    /// <summary>A long press: in formation it opens the unit's details read-only through the callback.</summary>
    public void Hold(UnitListItem item)
    {
        if (item.type == UnitListItemType.Remove)
            return;
        IsHold = true;
        if (m_mode == ShowMode.Select_Formation)
        {
            PassOn(item);
            IsHold = false;
        }
    }

    private void PassOn(object? choice)
    {
        if (m_tableView != null)
            m_tableView.Hide(choice);
        else
            OnTableSelect(choice);
    }

    /// <summary>The decide button.</summary>
    public void OnSelectDecideClick()
    {
        var chosen = ShownItems.Where(x => x.selected).ToList();
        if (IsRecyclePurpose(m_mode))
        {
            RecycleConfirm(chosen);
            return;
        }
        if (chosen.Count == 0)
        {
            if (m_mode == ShowMode.Select_CostumeShop)
                PopupSystem.This().CreateMessage(CommonStrings.MEMBER_LIST_COSTUME_SHOP_NO_SELECT_MESSAGE, true);
            else
                Hide();
            return;
        }
        if (m_mode == ShowMode.Select_UnitLevelLimitbreak)
        {
            var warning = Warnings(chosen);
            if (warning.Length > 0)
            {
                PopupSystem.This().CreateYesNoDialog(CommonStrings.CONFIRM, warning + CommonStrings.MEMBER_LIST_LEVEL_LIMITBREAK_WARNING_MESSAGE,
                    dialog =>
                    {
                        PopupSystem.This().DestroyDialog(dialog);
                        PassChoice(chosen);
                    },
                    dialog => PopupSystem.This().DestroyDialog(dialog));
                return;
            }
        }
        PassChoice(chosen);
    }

    private void PassChoice(List<UnitListItem> chosen) => PassOn(m_selectLimit == 1 ? chosen[0] : chosen);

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

    public void OnSelectCencelClick()
    {
        if (m_mode == ShowMode.MemberScene_Recycle)
            ReturnFromRecycleToMemberScene();
        else
            Hide();
    }

    /// <summary>The table view's selection callback (and <see cref="Hide"/>): each callback runs at most once per opening.</summary>
    private void OnTableSelect(object? choice)
    {
        var single = m_callback;
        var multi = m_listCallback;
        m_callback = null;
        m_listCallback = null;
        single?.Invoke(choice as UnitListItem ?? (choice as List<UnitListItem>)?.FirstOrDefault());
        multi?.Invoke(choice as List<UnitListItem> ?? (choice is UnitListItem one ? [one] : null));
        if (m_mode != ShowMode.MemberScene)
            ItemHeaderBehaviour.MoveIn();
        m_rootGO?.SetActive(false);
    }

    public void ReleaseSelection()
    {
        foreach (var item in ShownItems)
            item.selected = false;
        UpdateSelection();
        RedrawCellStates();
        UpdateFooterCount();
    }

    public void DoUpdate() => m_tableView?.DoUpdate(true);

    public void AnimationReplay()
    {
        m_tableView?.AnimationReset();
        m_tableView?.DoInAnimation();
    }

    public void OnSortOrderClick()
    {
        m_sortFilter?.SwitchSortOrder();
        UpdateSortOrder();
        m_tableView?.DoUpdate(true);
    }

    public void OnSortFilterClick() => m_sortFilter?.Show();

    public void OnStatusClick()
    {
        m_statusView = m_statusView switch
        {
            StatusView.Off => StatusView.Status,
            StatusView.Status => StatusView.Skill,
            _ => StatusView.Off,
        };
        Applet.Toggle.IsOn(m_statusToggle, m_statusView != StatusView.Off);
        m_tableView?.DoUpdate(false);
    }

    private void RedrawCellStates()
    {
        if (m_tableView == null)
            return;
        foreach (var row in m_tableView.Rows)
        {
            foreach (var cell in row.Cells)
            {
                if (cell is UnitListCell unitCell && unitCell.Owner.ActiveSelf)
                    unitCell.UpdateState();
            }
        }
    }

    // ---- footer ----

    public void UpdateFooter()
    {
        m_footerGO?.SetActive(true);
        m_memberSceneGO?.SetActive(m_mode == ShowMode.MemberScene);
        m_selectGO?.SetActive(m_mode != ShowMode.MemberScene);
        m_recycleGO?.SetActive(IsRecyclePurpose(m_mode));
        m_touchGuardGO?.SetActive(m_mode is not (ShowMode.MemberScene or ShowMode.MemberScene_Recycle));
        m_sortFilter?.Hide();
        if (m_unitCountText != null)
            m_unitCountText.Text = (User.This()?.unit?.unit_list.Count ?? 0).ToString(CultureInfo.InvariantCulture);
        if (m_capacityText != null)
            m_capacityText.Text = string.Format(CultureInfo.InvariantCulture, CAPACITY_TEXT_FORMAT, m_capacity);
        UpdateFooterCount();
    }

    private void UpdateFooterCount()
    {
        if (m_selectCountText != null)
            m_selectCountText.Text = SelectCountText(m_selectCount, m_selectLimit);
        if (m_goldText != null)
            m_goldText.Text = m_gold.ToString(CultureInfo.InvariantCulture);
        if (m_phantasmPointText != null)
            m_phantasmPointText.Text = m_phantasmPoint.ToString(CultureInfo.InvariantCulture);
        if (m_pieceText != null)
            m_pieceText.Text = m_piece.ToString(CultureInfo.InvariantCulture);
        if (m_decideButtonGO != null)
            VornUI.ButtonEnabled(m_decideButtonGO, IsDecideEnabled(m_mode, m_selectCount));
    }

    /// <summary>A bare count for the open-ended limit, else "count/limit".</summary>
    public static string SelectCountText(int count, int limit) => limit > 9999
        ? count.ToString(CultureInfo.InvariantCulture)
        : string.Format(CultureInfo.InvariantCulture, INFO_TEXT_FORMAT, count, limit);

    /// <summary>Purposes that need a choice keep decide off until one is made.</summary>
    public static bool IsDecideEnabled(ShowMode mode, int selectCount) =>
        !(mode >= ShowMode.MemberScene_Recycle && mode <= ShowMode.Select_Errand && selectCount == 0);
}
