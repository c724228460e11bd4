using System.Globalization;
using Vorn.Engine;

/// <summary>What a list asks of its sort and filter panel.</summary>
public interface ISortPanel<in TMode>
{
    /// <summary>0 descending, otherwise ascending.</summary>
    int OrderBy { get; }

    int SortTypeIndex { get; }

    /// <summary>The mode whose stored setting the panel holds.</summary>
    void SetMode(TMode mode);

    void LoadSortFilter();

    void SwitchSortOrder();

    string GetSortName();

    void Show();

    void Hide();
}

/// <summary>
/// A stored order of a list: the direction and the sort key, then the list's filters in the members of its
/// subclass. It is stored as the engine's JSON form of the record, base members first.
/// </summary>
[Serializable]
public abstract class ListSortSetting
{
    public int orderBy;
    public int sortType;

    /// <summary>False for a setting that must not be used; the defaults stand in for it.</summary>
    protected abstract bool IsUsable { get; }

    /// <summary>
    /// Reads a stored text; a missing member reads as 0. A text that is not such an object, or that is not usable,
    /// gives the defaults, so a damaged setting never breaks the list.
    /// </summary>
    protected static T Parse<T>(string? text, string list) where T : ListSortSetting, new()
    {
        if (string.IsNullOrWhiteSpace(text))
            return new T();
        T info;
        try
        {
            info = RecordJson.FromJson<T>(text);
        }
        catch (Exception ex) when (ex is JsonFormatException or FormatException or InvalidCastException or OverflowException)
        {
            Log.Warning(list + ": stored order does not read, using the defaults: " + ex.Message);
            return new T();
        }
        if (info is null || !info.IsUsable)
        {
            Log.Warning(list + ": stored order out of range, using the defaults");
            return new T();
        }
        return info;
    }
}

/// <summary>The sort keys of a sort panel, as the layout binds them.</summary>
public abstract class ListSortKeys : Behaviour
{
    // The sort keys' toggles and labels by key (the label's text is what the list's sort button shows). Two
    // arrays rather than pairs, so that a copy of the template refers to its own toggles and labels.
    public Toggle?[] m_sortTypeToggles = [];
    public Label?[] m_sortTypeTexts = [];
}

/// <summary>
/// A list's sort and filter panel: one of the list's sort keys, ascending or descending, and the list's filters,
/// stored per mode of the list so that every caller keeps its own order. The panel sits on a canvas of its own
/// inside the list's template; while it shows, the list beneath takes no touches.
/// </summary>
public abstract class ListSortFilter<TMode, TInfo> : ListSortKeys, ISortPanel<TMode>
    where TMode : struct, Enum
    where TInfo : ListSortSetting, new()
{
    public TMode m_showMode;
    [NotCopied] public TInfo m_info = new();

    /// <summary>The registry key format: "{0}" is the mode's member name.</summary>
    protected abstract string KeyFormat { get; }

    protected abstract int SortTypeCount { get; }

    protected abstract TInfo Parse(string? text);

    /// <summary>Draws the filter toggles from the setting.</summary>
    protected abstract void DrawFilters();

    public int OrderBy => m_info.orderBy;

    public int SortTypeIndex => m_info.sortType;

    protected static string KeyOf(string format, TMode mode) => string.Format(CultureInfo.InvariantCulture, format, mode.ToString());

    public void SetMode(TMode mode) => m_showMode = mode;

    public void LoadSortFilter() => m_info = Parse(RegistrySystem.This().TryGetString(KeyOf(KeyFormat, m_showMode), ""));

    public void SaveSortFilter()
    {
        var registry = RegistrySystem.This();
        registry.SetValue(KeyOf(KeyFormat, m_showMode), RecordJson.ToJson(m_info));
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

    /// <summary>A sort key's toggle: the key, not stored until decide.</summary>
    public void OnSortTypeClick(int type)
    {
        if (type >= 0 && type < SortTypeCount)
            m_info.sortType = type;
    }

    /// <summary>Back: the stored setting again, the edits dropped.</summary>
    public void OnSortFilterBackClick()
    {
        LoadSortFilter();
        Hide();
    }

    public void OnSortFilterDecideClick()
    {
        SaveSortFilter();
        GetComponentInParent<IChoiceList>()?.ApplySortFilter();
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
}
