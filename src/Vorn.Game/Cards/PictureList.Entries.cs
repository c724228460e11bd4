using Applet;
using Vorn.Engine;

// The rules of the list: which rows a purpose shows, in what order, how choosing works, and what decide passes on.
public sealed partial class PictureList
{
    /// <summary>Purposes that use cards up and so never offer protected ones.</summary>
    public static bool ExcludesProtected(ShowMode mode) =>
        mode is ShowMode.PictureScene_Recycle or ShowMode.Recycle or ShowMode.Select_PicturePotentialLimitbreak;

    public static bool IsRecyclePurpose(ShowMode mode) => mode is ShowMode.PictureScene_Recycle or ShowMode.Recycle;

    /// <summary>Builds every row from the user model, then filters, orders and recounts the choice.</summary>
    public void LoadPicture()
    {
        m_datas = new List<PictureListItem>();
        var db = MasterDB.This();
        var user = User.This();
        m_capacity = user?.picture is { } box ? db.PictureExpansion?.Find(box.expansion_rank)?.picture_count ?? 0 : 0;
        int preselected = 0;
        foreach (var card in user?.picture?.picture_list ?? [])
        {
            var item = new PictureListItem
            {
                type = PictureListItemType.Picture,
                user_picture = card,
                picture = db.Picture?.Find(card.picture_id),
                user_picture_id = card.user_picture_id,
                picture_id = card.picture_id,
                equip_user_unit = card.equip_user_unit_id > 0 ? user?.unit?.Find(card.equip_user_unit_id) : null,
            };
            var state = ExcludesProtected(m_showMode) && card.is_protection != 0
                ? DataState.Hide
                : m_judge?.Invoke(item) ?? DataState.Normal;
            switch (state)
            {
                case DataState.Hide:
                    continue;
                case DataState.Invalid:
                    item.invalid = true;
                    break;
                case DataState.Selected:
                    item.selected = true;
                    preselected++;
                    break;
            }
            m_datas.Add(item);
        }
        if (preselected > 0)
            m_datas.Add(new PictureListItem { type = PictureListItemType.Remove });
        UpdateSortFilter();
    }

    /// <summary>The type, rarity and equip filters, then the order; the choice is recounted.</summary>
    public void UpdateSortFilter()
    {
        var data = m_tableView?.Data;
        m_tableView?.Initialize();
        data?.Clear();
        var info = m_sortFilter?.m_info ?? new PictureListSortFilter.SaveInfo();
        bool dropWorn = IsRecyclePurpose(m_showMode) && m_equipFilter;
        var shown = new List<PictureListItem>();
        foreach (var item in m_datas)
        {
            if (item.type == PictureListItemType.Picture)
            {
                if (!PictureListSortFilter.PassesFilter(item, info.typeFilter, info.rareFilter))
                    continue;
                if (dropWorn && item.user_picture?.equip_user_unit_id >= 1)
                {
                    item.selected = false;
                    continue;
                }
            }
            shown.Add(item);
        }
        if (m_sortTypeText != null)
            m_sortTypeText.Text = m_sortFilter?.GetSortName() ?? "";
        Applet.Toggle.IsOn(m_equipFilterToggle, !m_equipFilter);
        bool ascending = info.orderBy == 1;
        var sortType = (PictureListSortFilter.PictureSortType)info.sortType;
        shown.Sort((a, b) => SortCompare(a, b, sortType, ascending));
        data?.AddRange(shown);
        Applet.Toggle.IsOn(m_orderToggle, ascending);
        UpdateSelection();
    }

    /// <summary>
    /// The list order. The Remove row comes first in both orders; two cards compare by the key, then rarity,
    /// album order and the id rule, and the whole comparison turns with the order.
    /// </summary>
    public static int SortCompare(PictureListItem a, PictureListItem b, PictureListSortFilter.PictureSortType sortType, bool ascending)
    {
        if (a.type == PictureListItemType.Remove || b.type == PictureListItemType.Remove)
            return ((int)a.type).CompareTo((int)b.type);
        int c = CompareCards(a, b, sortType);
        return ascending ? c : -c;
    }

    // Ascending: the key, then rarity, album order, and last the id rule, under which a later card (a larger
    // id) sorts first; the time of getting is the id rule alone. Equal ids compare equal, so a sort never meets
    // a comparison that disagrees with itself.
    private static int CompareCards(PictureListItem a, PictureListItem b, PictureListSortFilter.PictureSortType sortType)
    {
        if (sortType == PictureListSortFilter.PictureSortType.GetTime)
            return b.user_picture_id.CompareTo(a.user_picture_id);
        int c = PictureListSortFilter.KeyOf(a, sortType).CompareTo(PictureListSortFilter.KeyOf(b, sortType));
        if (c != 0)
            return c;
        c = (a.user_picture?.rare ?? 0).CompareTo(b.user_picture?.rare ?? 0);
        if (c != 0)
            return c;
        c = (a.picture?.album_id ?? 0).CompareTo(b.picture?.album_id ?? 0);
        return c != 0 ? c : b.user_picture_id.CompareTo(a.user_picture_id);
    }

    /// <summary>Counts the choice, sums the farewell yield and greys what may no longer be chosen.</summary>
    public void UpdateSelection()
    {
        m_selectCount = 0;
        m_recycleGold = m_recyclePhantasmPoint = m_recyclePiece = 0;
        var db = MasterDB.This();
        var shown = ShownItems.ToList();
        foreach (var item in shown.Where(x => x.selected))
        {
            m_selectCount++;
            if (IsRecyclePurpose(m_showMode) && item.user_picture is { } card && item.picture is { } record &&
                db.PictureRecycle?.Find(record.recycle_id, card.spec_actualize, card.potential_limitbreak) is { } yields)
            {
                m_recycleGold += yields.gold;
                m_recyclePhantasmPoint += yields.phantasm_point;
                m_recyclePiece += yields.piece;
            }
        }
        if (m_showMode is ShowMode.PictureScene_Recycle or ShowMode.Recycle or ShowMode.Select_PicturePotentialLimitbreak)
        {
            bool full = m_selectCount >= m_selectLimit;
            foreach (var item in shown.Where(x => x.type == PictureListItemType.Picture))
                item.disable = !item.selected && full;
        }
    }

    /// <summary>A tap on a row.</summary>
    public void Select(PictureListItem item)
    {
        if (item.disable || item.invalid)
            return;
        if (m_showMode == ShowMode.PictureScene)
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
        if (IsRecyclePurpose(m_showMode))
        {
            Recycle(chosen);
            return;
        }
        if (chosen.Count == 0)
        {
            Hide();
            return;
        }
        if (m_showMode == ShowMode.Select_PicturePotentialLimitbreak)
        {
            PotentialLimitbreak(chosen);
            return;
        }
        SelectDecide(chosen);
    }

    private void PotentialLimitbreak(List<PictureListItem> chosen)
    {
        var warning = Warnings(chosen);
        if (warning.Length == 0)
        {
            SelectDecide(chosen);
            return;
        }
        PopupSystem.This().CreateYesNoDialog(CommonStrings.CONFIRM, warning + CommonStrings.PICTURE_POTENTIAL_LIMITBREAK_WARNING_MESSAGE,
            dialog =>
            {
                PopupSystem.This().DestroyDialog(dialog);
                SelectDecide(chosen);
            },
            dialog => PopupSystem.This().DestroyDialog(dialog));
    }

    private void SelectDecide(List<PictureListItem> chosen)
    {
        if (m_selectLimit != 1)
        {
            PassOn(chosen);
            return;
        }
        var first = chosen[0];
        if (m_showMode == ShowMode.Select_UnitEquipment)
            ConfirmEquipment(first.user_picture_id, () => PassOn(first));
        else
            PassOn(first);
    }

    // The slot's confirmation belongs to the unit details screen; where no such screen is open the choice goes
    // through at once, so the list never waits for a dialog that is not there.
    private static void ConfirmEquipment(long user_picture_id, Action confirm)
    {
        Log.Info("picture list: no equipment confirmation here; card " + user_picture_id + " goes through");
        confirm();
    }

    /// <summary>The warnings that apply to chosen cards, joined by an empty line; empty when none does.</summary>
    public static string Warnings(IEnumerable<PictureListItem> chosen)
    {
        var cards = chosen.Where(x => x.type == PictureListItemType.Picture && x.user_picture != null).ToList();
        var parts = new List<string>();
        if (cards.Any(x => (x.picture?.rare ?? 0) >= WARNING_OVER_RARE))
            parts.Add(CommonStrings.PICTURE_WARNING_OVER_RARE_MESSAGE);
        if (cards.Any(x => x.user_picture!.equip_user_unit_id >= 1))
            parts.Add(CommonStrings.PICTURE_WARNING_EQUIP_MESSAGE);
        if (cards.Any(x => x.user_picture!.is_strengthened))
            parts.Add(CommonStrings.PICTURE_WARNING_STRENGTHENED_MESSAGE);
        return string.Join(WARNING_JOIN_SEPARATOR, parts);
    }

    public void OnSelectCencelClick()
    {
        if (m_showMode == ShowMode.PictureScene_Recycle)
            ReturnFromRecycleToPictureScene();
        else
            Hide();
    }

    // ---- list handlers ----

    public void OnEquipFilterClick()
    {
        m_equipFilter = !m_equipFilter;
        UpdateSortFilter();
        UpdateFooterCount();
        m_tableView?.DoUpdate(true);
    }

    public void OnSortOrderClick()
    {
        m_sortFilter?.SwitchSortOrder();
        UpdateSortFilter();
        UpdateFooterCount();
        m_tableView?.DoUpdate(true);
    }

    public void OnSortFilterClick() => m_sortFilter?.Show();

    public void OnStatusClick()
    {
        m_statusView = (StatusView)(((int)m_statusView + 1) % 2);
        Applet.Toggle.IsOn(m_statusToggle, m_statusView == StatusView.Status);
        m_tableView?.DoUpdate(false);
    }

    /// <summary>The panel's decide: the new order and filters, every choice dropped, from the top with the in-animation.</summary>
    public void ApplySortFilter()
    {
        UpdateSortFilter();
        foreach (var item in ShownItems)
            item.selected = false;
        UpdateSelection();
        UpdateFooterCount();
        m_tableView?.DoUpdate(true);
        m_tableView?.AnimationReset();
        m_tableView?.DoInAnimation();
    }

    private void RedrawCellStates()
    {
        if (m_tableView == null)
            return;
        foreach (var row in m_tableView.Rows)
        {
            foreach (var cell in row.Cells)
            {
                if (cell is PictureListCell pictureCell && pictureCell.Owner.ActiveSelf)
                    pictureCell.UpdateState();
            }
        }
    }
}
