using System.Globalization;
using Applet;
using Vorn.Engine;

/// <summary>
/// The picture list's sort and filter panel: one of ten sort keys, ascending or descending, and filters by
/// picture type and rarity, stored per purpose of the list so that every caller keeps its own order.
/// </summary>
public sealed class PictureListSortFilter : Behaviour
{
    public enum PictureSortType
    {
        SpecActualize = 0,
        Rare = 1,
        PotentialLimitbreak = 2,
        GetTime = 3,
        LifePoint = 4,
        Speed = 5,
        YangAttack = 6,
        YangDefense = 7,
        YinAttack = 8,
        YinDefense = 9,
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
    public sealed class SaveInfo
    {
        public int orderBy;
        public int sortType;
        public int typeFilter;
        public int rareFilter;

        /// <summary>
        /// Reads a stored text; a missing member reads as 0. A text that is not such an object, or whose order
        /// is not 0 or 1, gives the defaults, so a damaged setting never breaks the list.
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
                Log.Warning("picture list: stored order does not read, using the defaults: " + ex.Message);
                return new SaveInfo();
            }
            if (info is null || info.orderBy is not (0 or 1))
            {
                Log.Warning("picture list: stored order out of range, using the defaults");
                return new SaveInfo();
            }
            return info;
        }
    }

    // The sort keys' toggles and labels by key (the label's text is what the list's sort button shows).
    public Toggle?[] m_sortTypeToggles = [];
    public Label?[] m_sortTypeTexts = [];
    /// <summary>Toggle 0 stands for every type, toggles 1..4 for types 1..4.</summary>
    public Toggle?[] m_typeFilterToggles = [];
    /// <summary>Toggle 0 stands for every rarity, toggles 1..5 for rarities 1..5.</summary>
    public Toggle?[] m_rareFilterToggles = [];
    public PictureList.ShowMode m_showMode;
    [NotCopied] public SaveInfo m_info = new();

    public static string KeyOf(PictureList.ShowMode mode) => string.Format(CultureInfo.InvariantCulture, SORT_FILTER_KEY_FORMAT, mode.ToString());

    public void LoadSortFilter() => m_info = SaveInfo.Parse(RegistrySystem.This().TryGetString(KeyOf(m_showMode), ""));

    public void SaveSortFilter()
    {
        var registry = RegistrySystem.This();
        registry.SetValue(KeyOf(m_showMode), RecordJson.ToJson(m_info));
        registry.Write();
    }

    public void Show()
    {
        for (int i = 0; i < m_sortTypeToggles.Length; i++)
            Applet.Toggle.IsOn(m_sortTypeToggles[i], i == m_info.sortType);
        DrawFilters();
        SortFilterPanels.ParentRaycastEnabled(Owner, false);
        Owner.SetActive(true);
    }

    public void Hide()
    {
        SortFilterPanels.ParentRaycastEnabled(Owner, true);
        Owner.SetActive(false);
    }

    private void DrawFilters()
    {
        SortFilterPanels.DrawMask(m_typeFilterToggles, m_info.typeFilter);
        SortFilterPanels.DrawMask(m_rareFilterToggles, m_info.rareFilter);
    }

    public void OnSortTypeClick(int type) => m_info.sortType = type;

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

    public void OnSortFilterDecideClick()
    {
        SaveSortFilter();
        PictureList.This?.ApplySortFilter();
        Hide();
    }

    public void OnSortFilterBackClick()
    {
        LoadSortFilter();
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
