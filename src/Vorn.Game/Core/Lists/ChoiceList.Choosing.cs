using System.Globalization;
using Applet;
using Vorn.Engine;

// The shared rules: filter and order, how choosing works, what decide passes on, the farewell and the footer.
public abstract partial class ChoiceList<TSelf, TItem, TMode>
{
    // ---- filter and order ----

    /// <summary>The filters, then the order; the choice is recounted.</summary>
    public void UpdateSortFilter()
    {
        var data = m_tableView?.Data;
        m_tableView?.Initialize();
        data?.Clear();
        foreach (var item in m_datas)
        {
            if (Passes(item))
                data?.Add(item);
        }
        if (m_sortTypeText != null)
            m_sortTypeText.Text = Panel?.GetSortName() ?? "";
        DrawFilterSwitches();
        UpdateSortOrder();
        UpdateSelection();
    }

    /// <summary>Sorts the shown entries by the stored key and direction; each entry's sort value is worked out once.</summary>
    public void UpdateSortOrder()
    {
        bool ascending = (Panel?.OrderBy ?? 0) != 0;
        int sortType = Panel?.SortTypeIndex ?? 0;
        if (m_tableView != null)
        {
            var sorted = SortByValue(ShownItems, item => SortValue(item, sortType),
                (a, aValue, b, bValue) => Compare(a, aValue, b, bValue, sortType, ascending));
            m_tableView.Data.Clear();
            foreach (var item in sorted)
                m_tableView.Data.Add(item);
        }
        Applet.Toggle.IsOn(m_orderToggle, ascending);
    }

    /// <summary>
    /// The entries in order, each entry's sort value worked out once before the sort (a value may be a stat worked
    /// out from the entry's levels and master records), and the comparisons given the values.
    /// </summary>
    internal static List<TItem> SortByValue(IEnumerable<TItem> items, Func<TItem, int> value, Func<TItem, int, TItem, int, int> compare)
    {
        var keyed = items.Select(item => (Item: item, Value: value(item))).ToList();
        keyed.Sort((a, b) => compare(a.Item, a.Value, b.Item, b.Value));
        var sorted = new List<TItem>(keyed.Count);
        foreach (var (item, _) in keyed)
            sorted.Add(item);
        return sorted;
    }

    // ---- choosing ----

    /// <summary>Counts the choice, sums the farewell yield and greys what may no longer be chosen.</summary>
    public void UpdateSelection()
    {
        m_selectCount = 0;
        m_recycleGold = m_recyclePhantasmPoint = m_recyclePiece = 0;
        bool farewell = IsRecyclePurpose(m_showMode);
        var shown = ShownItems.ToList();
        foreach (var item in shown.Where(x => x.selected))
        {
            m_selectCount++;
            if (farewell && YieldOf(item) is { } yields)
            {
                m_recycleGold += yields.Gold;
                m_recyclePhantasmPoint += yields.PhantasmPoint;
                m_recyclePiece += yields.Piece;
            }
        }
        if (!UsesUp(m_showMode))
        {
            GreyOthers(shown);
            return;
        }
        bool full = m_selectCount >= m_selectLimit;
        foreach (var item in shown.Where(x => !x.IsRemove))
            item.disable = !item.selected && full;
    }

    /// <summary>A tap on an entry.</summary>
    public void Select(TItem item)
    {
        if (item.disable || item.invalid)
            return;
        if (PassesOnTap(item))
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
            OnNothingChosen();
            return;
        }
        var warning = Is(Modes.Material) ? WarningsOf(chosen) : "";
        if (warning.Length == 0)
        {
            SelectDecide(chosen);
            return;
        }
        // Material is used up: the warnings and the material message ask first.
        PopupSystem.This().CreateYesNoDialog(CommonStrings.CONFIRM, warning + MaterialWarning,
            dialog =>
            {
                PopupSystem.This().DestroyDialog(dialog);
                SelectDecide(chosen);
            },
            dialog => PopupSystem.This().DestroyDialog(dialog));
    }

    /// <summary>What follows the warnings when the choice is material.</summary>
    protected abstract string MaterialWarning { get; }

    public void OnSelectCencelClick()
    {
        if (IsFarewell)
            ReturnFromRecycle();
        else
            Hide();
    }

    /// <summary>Every shown entry deselected, then the selection, the cells and the footer counts again.</summary>
    public void ReleaseSelection()
    {
        foreach (var item in ShownItems)
            item.selected = false;
        UpdateSelection();
        RedrawCellStates();
        UpdateFooterCount();
    }

    public void ApplySortFilter()
    {
        UpdateSortFilter();
        ReleaseSelection();
        DoUpdate();
        AnimationReplay();
    }

    public void DoUpdate() => m_tableView?.DoUpdate(true);

    public void AnimationReplay()
    {
        m_tableView?.AnimationReset();
        m_tableView?.DoInAnimation();
    }

    public void OnSortOrderClick()
    {
        Panel?.SwitchSortOrder();
        UpdateSortOrder();
        m_tableView?.DoUpdate(true);
    }

    public void OnSortFilterClick() => Panel?.Show();

    protected void RedrawCellStates()
    {
        if (m_tableView == null)
            return;
        foreach (var row in m_tableView.Rows)
        {
            foreach (var cell in row.Cells)
            {
                if (cell is ChoiceListCell<TItem> listCell && listCell.Owner.ActiveSelf)
                    listCell.UpdateState();
            }
        }
    }

    // ---- farewell ----

    /// <summary>Switches the browsing screen's list into the farewell; only from the browsing mode.</summary>
    public void ChangeToRecycle()
    {
        if (!IsBrowse)
            return;
        m_showMode = Modes.Farewell;
        m_selectLimit = RECYCLE_SELECT_LIMIT;
        m_recycleBgGO?.SetActive(true);
        TitleHeaderBehaviour.SetTitle(CommonStrings.RECYCLE_TITLE);
        if (TitleHeaderBehaviour.This() is { } header)
        {
            header.PushSubTutorialPages(Modes.FarewellHelpPages);
            header.SubTutorialFirstShow(Modes.FarewellHelpKey);
        }
        UpdateList(true);
    }

    /// <summary>Back from the farewell to the browsing list.</summary>
    protected void ReturnFromRecycle()
    {
        if (!IsFarewell)
            return;
        m_showMode = Modes.Browse;
        m_selectLimit = 1;
        m_recycleBgGO?.SetActive(false);
        TitleHeaderBehaviour.SetTitleWithKey(Modes.BrowseTitleKey);
        TitleHeaderBehaviour.This()?.PopSubTutorialPages();
        UpdateList(true);
    }

    public void OnRecycleClick() => ChangeToRecycle();

    /// <summary>
    /// The back key of the browsing screen while the list is open: the farewell goes back to the browsing
    /// list, a choosing list closes without a choice. False when the list had nothing to close.
    /// </summary>
    public bool Back()
    {
        if (IsRecycleMode)
            ReturnFromRecycle();
        else if (IsSelectMode)
            Hide();
        else
            return false;
        return true;
    }

    /// <summary>Decide in the farewell: the warnings when they apply, then the preview, the request and the rewards.</summary>
    private void Recycle(List<TItem> chosen)
    {
        var ids = chosen.Select(RecycleIdOf).OfType<long>().ToArray();
        // Nothing chosen asks the server for nothing.
        if (ids.Length == 0)
            return;
        RecycleReward.Confirm(WarningsOf(chosen), preview => FillPreview(preview, ids), () => SendRecycle(ids));
    }

    /// <summary>The farewell request; its rewards' dialog closes onto the list rebuilt where it was.</summary>
    protected void SendRecycle<TReply>(RequestPacket<TReply> request, Func<TReply, GainObject[]> gains)
        where TReply : ResponsePacket, new() =>
        RecycleReward.Send(request, gains, () => UpdateList(false));

    // ---- footer ----

    public void UpdateFooter()
    {
        var (browsePart, countText) = BrowseFooter;
        m_footerGO?.SetActive(true);
        browsePart?.SetActive(IsBrowse);
        m_selectGO?.SetActive(!IsBrowse);
        m_recycleGO?.SetActive(IsRecyclePurpose(m_showMode));
        m_touchGuardGO?.SetActive(!IsBrowse && !IsFarewell);
        Panel?.Hide();
        if (countText != null)
            countText.Text = OwnedCount.ToString(CultureInfo.InvariantCulture);
        if (m_capacityText != null)
            m_capacityText.Text = string.Format(CultureInfo.InvariantCulture, CAPACITY_TEXT_FORMAT, m_capacity);
        UpdateFooterCount();
    }

    protected void UpdateFooterCount()
    {
        if (m_selectCountText != null)
            m_selectCountText.Text = SelectCountLabel;
        if (m_goldText != null)
            m_goldText.Text = m_recycleGold.ToString(CultureInfo.InvariantCulture);
        if (m_phantasmPointText != null)
            m_phantasmPointText.Text = m_recyclePhantasmPoint.ToString(CultureInfo.InvariantCulture);
        if (m_pieceText != null)
            m_pieceText.Text = m_recyclePiece.ToString(CultureInfo.InvariantCulture);
        if (m_decideButtonGO != null)
            VornUI.ButtonEnabled(m_decideButtonGO, DecideEnabled);
    }
}
