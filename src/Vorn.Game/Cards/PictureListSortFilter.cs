using System.Globalization;
using Applet;
using Vorn.Engine;

/// <summary>
/// The picture list's sort and filter panel: one of ten sort keys, ascending or descending, and filters by
/// picture type and rarity, stored per purpose of the list so that every caller keeps its own order.
/// </summary>
public sealed class PictureListSortFilter : ListSortFilter<PictureList.ShowMode, PictureListSortFilter.SaveInfo>
{
    public enum PictureSortType
    {
        SpecActualize = 0, Rare = 1, PotentialLimitbreak = 2, GetTime = 3, LifePoint = 4, Speed = 5, YangAttack = 6,
        YangDefense = 7, YinAttack = 8, YinDefense = 9,
    }

    public const int SORT_TYPE_COUNT = 10;
    public const string SORT_FILTER_KEY_FORMAT = "PictureList_{0}";
    public const int PICTURE_TYPE_COUNT = 4;
    public const int RARE_COUNT = 5;
    public const int TYPE_ALL_MASK = 15;
    public const int RARE_ALL_MASK = 31;

    /// <summary>
    /// The stored choice: 0 descending or 1 ascending, the sort key, and the shown types and rarities (bit
    /// value - 1; 0 shows all).
    /// </summary>
    [Serializable]
    public sealed class SaveInfo : ListSortSetting
    {
        public int typeFilter;
        public int rareFilter;

        // An order that is not 0 or 1 gives the defaults.
        protected override bool IsUsable => orderBy is 0 or 1;

        public static SaveInfo Parse(string? text) => Parse<SaveInfo>(text, "picture list");
    }

    /// <summary>Toggle 0 stands for every type, toggles 1..4 for types 1..4.</summary>
    public Toggle?[] m_typeFilterToggles = [];
    /// <summary>Toggle 0 stands for every rarity, toggles 1..5 for rarities 1..5.</summary>
    public Toggle?[] m_rareFilterToggles = [];

    protected override string KeyFormat => SORT_FILTER_KEY_FORMAT;

    protected override int SortTypeCount => SORT_TYPE_COUNT;

    protected override SaveInfo Parse(string? text) => SaveInfo.Parse(text);

    public static string KeyOf(PictureList.ShowMode mode) => KeyOf(SORT_FILTER_KEY_FORMAT, mode);

    protected override void DrawFilters()
    {
        SortFilterPanels.DrawMask(m_typeFilterToggles, m_info.typeFilter);
        SortFilterPanels.DrawMask(m_rareFilterToggles, m_info.rareFilter);
    }

    public void OnTypeFilterClick(int type)
    {
        m_info.typeFilter = SortFilterPanels.ToggleMask(m_info.typeFilter, type, PICTURE_TYPE_COUNT, TYPE_ALL_MASK);
        DrawFilters();
    }

    public void OnRareFilterClick(int rare)
    {
        m_info.rareFilter = SortFilterPanels.ToggleMask(m_info.rareFilter, rare, RARE_COUNT, RARE_ALL_MASK);
        DrawFilters();
    }

    /// <summary>True when a card passes the type and rarity filters of its master row.</summary>
    public static bool PassesFilter(PictureListItem item, int typeFilter, int rareFilter) =>
        SortFilterPanels.Shows(typeFilter, item.picture?.type ?? 0, PICTURE_TYPE_COUNT) &&
        SortFilterPanels.Shows(rareFilter, item.picture?.rare ?? 0, RARE_COUNT);

    /// <summary>A card's value under a sort key; 0 for the time of getting and keys outside the ten, which the tie-breaks decide.</summary>
    public static int KeyOf(PictureListItem item, PictureSortType sortType)
    {
        var p = item.user_picture;
        if (p is null)
            return 0;
        return sortType switch
        {
            PictureSortType.SpecActualize => p.spec_actualize,
            PictureSortType.Rare => p.rare,
            PictureSortType.PotentialLimitbreak => p.potential_limitbreak,
            PictureSortType.LifePoint => p.life_point,
            PictureSortType.Speed => p.speed,
            PictureSortType.YangAttack => p.yang_attack,
            PictureSortType.YangDefense => p.yang_defense,
            PictureSortType.YinAttack => p.yin_attack,
            PictureSortType.YinDefense => p.yin_defense,
            _ => 0,
        };
    }
}
