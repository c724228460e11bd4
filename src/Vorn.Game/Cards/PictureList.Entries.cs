using Applet;
using Vorn.Engine;

// The picture list's own rules: which rows a purpose shows, in what order, the worn cards of the farewell, and
// what decide passes on.
public sealed partial class PictureList
{
    /// <summary>Builds every row from the user model, then filters, orders and recounts the choice.</summary>
    public void LoadPicture() => LoadItems();

    protected override void AddItems()
    {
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
            // The purposes that use cards up never offer protected ones, whatever the judge says.
            var state = UsesUp(m_showMode) && card.is_protection != 0 ? DataState.Hide : Judge(item);
            if (Keep(item, state, ref preselected))
                m_datas.Add(item);
        }
        if (preselected > 0)
            m_datas.Add(new PictureListItem { type = PictureListItemType.Remove });
    }

    /// <summary>The type and rarity filters; in the farewell, while the equip filter is on, worn cards leave the list and the choice.</summary>
    protected override bool Passes(PictureListItem item)
    {
        if (item.type != PictureListItemType.Picture)
            return true;
        var info = m_sortFilter?.m_info ?? new PictureListSortFilter.SaveInfo();
        if (!PictureListSortFilter.PassesFilter(item, info.typeFilter, info.rareFilter))
            return false;
        if (IsRecyclePurpose(m_showMode) && m_equipFilter && item.user_picture?.equip_user_unit_id >= 1)
        {
            item.selected = false;
            return false;
        }
        return true;
    }

    protected override void DrawFilterSwitches() => Applet.Toggle.IsOn(m_equipFilterToggle, !m_equipFilter);

    protected override int SortValue(PictureListItem item, int sortType) => PictureListSortFilter.KeyOf(item, (PictureListSortFilter.PictureSortType)sortType);

    protected override int Compare(PictureListItem a, int aValue, PictureListItem b, int bValue, int sortType, bool ascending) =>
        SortCompare(a, aValue, b, bValue, (PictureListSortFilter.PictureSortType)sortType, ascending);

    /// <summary>
    /// The list order. The Remove row comes first in both orders; two cards compare by the key, then rarity,
    /// album order and the id rule, and the whole comparison turns with the order.
    /// </summary>
    public static int SortCompare(PictureListItem a, PictureListItem b, PictureListSortFilter.PictureSortType sortType, bool ascending) =>
        SortCompare(a, PictureListSortFilter.KeyOf(a, sortType), b, PictureListSortFilter.KeyOf(b, sortType), sortType, ascending);

    private static int SortCompare(PictureListItem a, int aKey, PictureListItem b, int bKey, PictureListSortFilter.PictureSortType sortType,
        bool ascending)
    {
        if (a.type == PictureListItemType.Remove || b.type == PictureListItemType.Remove)
            return ((int)a.type).CompareTo((int)b.type);
        int c = CompareCards(a, aKey, b, bKey, sortType);
        return ascending ? c : -c;
    }

    // Ascending: the key, then rarity, album order, and last the id rule, under which a later card (a larger
    // id) sorts first; the time of getting is the id rule alone. Equal ids compare equal, so a sort never meets
    // a comparison that disagrees with itself.
    private static int CompareCards(PictureListItem a, int aKey, PictureListItem b, int bKey, PictureListSortFilter.PictureSortType sortType)
    {
        if (sortType == PictureListSortFilter.PictureSortType.GetTime)
            return b.user_picture_id.CompareTo(a.user_picture_id);
        int c = aKey.CompareTo(bKey);
        if (c != 0)
            return c;
        c = (a.user_picture?.rare ?? 0).CompareTo(b.user_picture?.rare ?? 0);
        if (c != 0)
            return c;
        c = (a.picture?.album_id ?? 0).CompareTo(b.picture?.album_id ?? 0);
        return c != 0 ? c : b.user_picture_id.CompareTo(a.user_picture_id);
    }

    // ---- decide ----

    protected override string MaterialWarning => CommonStrings.PICTURE_POTENTIAL_LIMITBREAK_WARNING_MESSAGE;

    // The spell-card slot confirms its single choice before it goes through.
    protected override void SelectDecide(List<PictureListItem> chosen)
    {
        var first = chosen[0];
        if (m_selectLimit == 1 && m_showMode == ShowMode.Select_UnitEquipment)
            ConfirmEquipment(first.user_picture_id, () => PassOn(first));
        else
            base.SelectDecide(chosen);
    }

    // The slot's confirmation belongs to the unit details screen's equipment page; where there is none the
    // choice goes through at once, so the list never waits for a dialog that is not there.
    private static void ConfirmEquipment(long user_picture_id, Action confirm)
    {
        if ((UnitDetails.This?.Equipment as UnitDetailsEquipment)?.ConfirmPopup is { } popup)
        {
            popup.Show(user_picture_id, confirm);
            return;
        }
        Log.Info("picture list: no equipment confirmation here; card " + user_picture_id + " goes through");
        confirm();
    }

    protected override string WarningsOf(List<PictureListItem> chosen) => Warnings(chosen);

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
}
