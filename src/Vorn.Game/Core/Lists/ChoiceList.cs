using System.Collections;
using System.Globalization;
using Applet;
using Vorn.Engine;

/// <summary>
/// The shared list of things the player owns, to browse them or to choose some for a caller. A screen loads
/// its template once under its own panel and opens it for a purpose (a mode), with an optional judge of each
/// entry and a callback for the choice. The list owns what is the same for every list: the recycling table
/// view under it, single and multiple choice with their limit, greying, the footer, the stored order and
/// filter of each mode, and the farewell sub-mode of the browsing screen. A list keeps only what differs: its
/// entry type, how it builds its entries, its cell's look, its sort keys and filters, and its mode names.
/// </summary>
/// <remarks>
/// Order of a showing: the mode's stored setting is read, the entries are built from the user model (the judge
/// decides each), filtered and sorted into the table view's data, the choice is counted and greyed, the footer
/// is drawn. A choice or <see cref="Hide"/> runs the callbacks once and hides the list.
/// </remarks>
public abstract partial class ChoiceList<TSelf, TItem, TMode> : Behaviour, IChoiceList<TItem>
    where TSelf : ChoiceList<TSelf, TItem, TMode>, IListTemplate
    where TItem : ChoiceListItem
    where TMode : struct, Enum
{
    /// <summary>A judge's answer for one entry.</summary>
    public enum DataState { Hide = 0, Normal = 1, Selected = 2, Invalid = 3 }

    public const string CAPACITY_TEXT_FORMAT = "/{0}";
    public const string INFO_TEXT_FORMAT = "{0}/{1}";
    public const string WARNING_JOIN_SEPARATOR = "\n\n";
    public const int RECYCLE_SELECT_LIMIT = 10;

    private static TSelf? s_this;

    /// <summary>The next show switches the browsing screen's list straight into its farewell; cleared at every login.</summary>
    public static bool openRecycleMode;

    static ChoiceList() => EngineTestReset.Register(static () =>
    {
        openRecycleMode = false;
        s_this = null;
    });

    /// <summary>The list of the scene; null before its template is loaded and after it is destroyed.</summary>
    public static TSelf? This => s_this is { IsDestroyed: false } ? s_this : null;

    // Bound in the template.
    public SceneObject? m_rootGO;
    public TableViewController? m_tableView;
    public SceneObject? m_touchGuardGO;
    public Toggle? m_statusToggle;
    public Toggle? m_orderToggle;
    public Label? m_sortTypeText;
    public SceneObject? m_footerGO;
    public Label? m_capacityText;
    public SceneObject? m_selectGO;
    public Label? m_selectCountText;
    public SceneObject? m_recycleGO;
    public Label? m_goldText;
    public Label? m_phantasmPointText;
    public Label? m_pieceText;
    public SceneObject? m_decideButtonGO;

    protected TMode m_showMode;
    protected Func<TItem, DataState>? m_judge;
    private Action<TItem?>? m_callback;
    private Action<List<TItem>?>? m_callbackMultiSelect;
    private SceneObject? m_recycleBgGO;
    protected int m_capacity;
    protected int m_selectCount;
    protected int m_selectLimit = 1;
    private int m_recycleGold;
    private int m_recyclePhantasmPoint;
    private int m_recyclePiece;
    protected List<TItem> m_datas = new();

    public TMode Mode => m_showMode;
    public int SelectLimit => m_selectLimit;
    public int SelectCount => m_selectCount;
    public int Capacity => m_capacity;
    public (int Gold, int PhantasmPoint, int Piece) RecycleYields => (m_recycleGold, m_recyclePhantasmPoint, m_recyclePiece);

    /// <summary>Every entry of the last build, before the filters.</summary>
    public IReadOnlyList<TItem> AllItems => m_datas;

    /// <summary>The shown entries in display order: the table view's data.</summary>
    public IEnumerable<TItem> ShownItems => (m_tableView?.Data ?? []).OfType<TItem>();

    // ---- what a list supplies ----

    /// <summary>The modes the shared rules single out, and the browsing screen's title and farewell help.</summary>
    protected abstract ListModes<TMode> Modes { get; }

    /// <summary>The sort and filter panel of the template.</summary>
    protected abstract ISortPanel<TMode>? Panel { get; }

    /// <summary>The browsing screen's part of the footer, and its label of how many the player owns.</summary>
    protected abstract (SceneObject? Part, Label? Count) BrowseFooter { get; }

    /// <summary>How many the player owns, for the browsing footer.</summary>
    protected abstract int OwnedCount { get; }

    /// <summary>The sprite tables every cell shares, loaded once at set-up.</summary>
    protected abstract IEnumerator LoadArt();

    /// <summary>Sets the capacity and adds every entry of the user model to <see cref="m_datas"/>, asking the judge.</summary>
    protected abstract void AddItems();

    /// <summary>The value an entry sorts by under a key; worked out once per entry and sort.</summary>
    protected abstract int SortValue(TItem item, int sortType);

    /// <summary>The order of two entries with their sort values: negative puts the first one earlier.</summary>
    protected abstract int Compare(TItem a, int aValue, TItem b, int bValue, int sortType, bool ascending);

    /// <summary>The farewell yield of a chosen entry; null when it has none.</summary>
    protected abstract (int Gold, int PhantasmPoint, int Piece)? YieldOf(TItem item);

    /// <summary>The id a farewell sends for a chosen entry; null for entries that cannot be sent.</summary>
    protected abstract long? RecycleIdOf(TItem item);

    /// <summary>The warnings that apply to chosen entries, joined; empty when none does.</summary>
    protected abstract string WarningsOf(List<TItem> chosen);

    /// <summary>The farewell preview of the chosen ids, and the request that says farewell.</summary>
    protected abstract void FillPreview(RecycleReward preview, long[] ids);

    protected abstract void SendRecycle(long[] ids);

    /// <summary>False for an entry the current filters leave out.</summary>
    protected virtual bool Passes(TItem item) => true;

    /// <summary>Draws the list's own filter switches after a filter change.</summary>
    protected virtual void DrawFilterSwitches()
    {
    }

    /// <summary>Greying in the modes that do not grey by the limit.</summary>
    protected virtual void GreyOthers(List<TItem> shown)
    {
    }

    /// <summary>True when a tap passes the entry on at once rather than choosing it.</summary>
    protected virtual bool PassesOnTap(TItem item) => IsBrowse;

    /// <summary>Decide with nothing chosen.</summary>
    protected virtual void OnNothingChosen() => Hide();

    /// <summary>Decide with a choice: the first entry for a single choice, else all of them.</summary>
    protected virtual void SelectDecide(List<TItem> chosen) => PassOn(m_selectLimit == 1 ? chosen[0] : chosen);

    protected virtual bool DecideEnabled => IsBrowse || m_selectCount > 0;

    protected virtual string SelectCountLabel => string.Format(CultureInfo.InvariantCulture, INFO_TEXT_FORMAT, m_selectCount, m_selectLimit);

    /// <summary>
    /// True when a refresh reads the stored setting of the current mode; false when it keeps the one read at
    /// show time (so the farewell sub-mode shares the browsing screen's order).
    /// </summary>
    protected virtual bool SettingFollowsMode => true;

    /// <summary>Resets what a list keeps per showing, before its entries are built.</summary>
    protected virtual void OnShowing()
    {
    }

    protected override void Created() => s_this = (TSelf)this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(s_this, this))
            s_this = null;
    }

    // ---- set-up ----

    /// <summary>Loads the list template under the parent once per scene and sets it up; nothing when one exists.</summary>
    public static IEnumerator Load(Transform parent, SceneObject? recycleBgGO)
    {
        if (This != null)
            yield break;
        TSelf? list = null;
        yield return VornHeader.LoadCopy(TSelf.TemplatePath, parent, copy => list = copy?.GetComponent<TSelf>());
        if (list == null)
        {
            Log.Error(typeof(TSelf).Name + ".Load: no list in " + TSelf.TemplatePath);
            yield break;
        }
        s_this = list;
        yield return list.Initialize(recycleBgGO);
    }

    /// <summary>Loads the list on the file system's routine host, then calls back.</summary>
    public static void LoadStart(Transform parent, Action? callback) => FileSystem.This().StartRoutine(LoadThen(parent, callback));

    private static IEnumerator LoadThen(Transform parent, Action? callback)
    {
        yield return Load(parent, null);
        callback?.Invoke();
    }

    /// <summary>The first mode, farewell background hidden, list object on, table and root hidden, then the shared art.</summary>
    public IEnumerator Initialize(SceneObject? recycleBgGO)
    {
        m_showMode = default;
        m_recycleBgGO = recycleBgGO;
        recycleBgGO?.SetActive(false);
        Owner.SetActive(true);
        m_tableView?.Hide();
        m_rootGO?.SetActive(false);
        yield return LoadArt();
    }

    /// <summary>One sprite table: the atlas, the names of its sprites by index, and what each says while its art is missing.</summary>
    protected readonly record struct SpriteTable(string AtlasPath, Sprite?[] Sprites, Func<int, string> NameOf, string[] Captions);

    /// <summary>Loads the atlases at once and waits for all of them; a missing atlas or sprite draws as a placeholder, so the list never waits on art.</summary>
    protected static IEnumerator LoadSpriteTables(params SpriteTable[] tables)
    {
        int pending = tables.Length;
        foreach (var table in tables)
        {
            FileSystem.This().LoadStart<SpriteAtlas>(table.AtlasPath, atlas =>
            {
                for (int i = 0; i < table.Sprites.Length; i++)
                {
                    var name = table.NameOf(i);
                    table.Sprites[i] = atlas?.Find(name) ?? Sprite.Placeholder(i < table.Captions.Length ? table.Captions[i] : name);
                }
                pending--;
            });
        }
        while (pending > 0)
            yield return null;
    }

    // ---- opening and closing ----

    /// <summary>Single choice: the callback gets the chosen entry, or null when the list closes without one.</summary>
    public void Show(TMode mode, Func<TItem, DataState>? judge, Action<TItem?>? callback, bool doAnimationReset)
    {
        Open(mode, 1, judge, callback, null);
        ShowImpl(doAnimationReset);
    }

    /// <summary>Several choices up to the limit: the callback gets the chosen entries, or null.</summary>
    public void ShowMultiSelect(TMode mode, int selectLimit, Func<TItem, DataState>? judge, Action<List<TItem>?>? callback,
        bool doAnimationReset)
    {
        Open(mode, selectLimit, judge, null, callback);
        ShowImpl(doAnimationReset);
    }

    // An opening sets exactly one of the two callbacks.
    protected void Open(TMode mode, int selectLimit, Func<TItem, DataState>? judge, Action<TItem?>? single, Action<List<TItem>?>? multi)
    {
        m_showMode = mode;
        m_selectLimit = selectLimit;
        m_judge = judge;
        m_callback = single;
        m_callbackMultiSelect = multi;
    }

    private void ShowImpl(bool doAnimationReset)
    {
        ReadSetting(m_showMode);
        OnShowing();
        LoadItems();
        if (doAnimationReset)
            m_tableView?.AnimationReset();
        m_tableView?.Show(OnTableSelect);
        UpdateFooter();
        m_rootGO?.SetActive(true);
        if (!IsBrowse)
            ItemHeaderBehaviour.MoveOut();
        if (openRecycleMode)
        {
            openRecycleMode = false;
            ChangeToRecycle();
        }
    }

    // The panel holds the setting of the mode it was told.
    protected void ReadSetting(TMode mode)
    {
        if (Panel is not { } panel)
            return;
        panel.SetMode(mode);
        panel.LoadSortFilter();
    }

    /// <summary>Closes without a choice: the pending callback gets null.</summary>
    public virtual void Hide()
    {
        m_tableView?.Hide();
        OnTableSelect(null);
        m_rootGO?.SetActive(false);
    }

    /// <summary>The table view's selection callback (and <see cref="Hide"/>): each callback runs at most once per opening.</summary>
    private void OnTableSelect(object? choice)
    {
        var single = m_callback;
        var multi = m_callbackMultiSelect;
        m_callback = null;
        m_callbackMultiSelect = null;
        single?.Invoke(choice as TItem ?? (choice as List<TItem>)?.FirstOrDefault());
        multi?.Invoke(choice as List<TItem> ?? (choice is TItem one ? [one] : null));
        if (!IsBrowse)
            ItemHeaderBehaviour.MoveIn();
        m_rootGO?.SetActive(false);
    }

    protected void PassOn(object? choice)
    {
        if (m_tableView != null)
            m_tableView.Hide(choice);
        else
            OnTableSelect(choice);
    }

    public void SceneClose() => m_tableView?.AnimationOut();

    /// <summary>Reads the stored setting again and rebuilds the entries; choices do not survive it.</summary>
    public void UpdateList(bool doTopFocus)
    {
        // The rebuild starts the rows anew; a refresh that keeps its place comes back to where the player was.
        float position = GetContentPosition();
        if (SettingFollowsMode)
            ReadSetting(m_showMode);
        else
            Panel?.LoadSortFilter();
        LoadItems();
        m_tableView?.DoUpdate(doTopFocus);
        if (!doTopFocus)
            SetContentPosition(position);
        UpdateFooter();
    }

    /// <summary>Builds every entry from the user model, then filters, orders and recounts the choice.</summary>
    protected void LoadItems()
    {
        m_datas = new List<TItem>();
        AddItems();
        UpdateSortFilter();
    }

    /// <summary>The judge's answer for an entry; no judge answers Normal.</summary>
    protected DataState Judge(TItem item) => m_judge?.Invoke(item) ?? DataState.Normal;

    /// <summary>Applies a judge's answer: false drops the entry; a preselected entry is counted.</summary>
    protected static bool Keep(TItem item, DataState state, ref int counted)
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

    // ---- queries ----

    public bool IsActive => m_rootGO?.ActiveSelf == true;

    public bool IsSelectMode => IsActive && !IsBrowse && !IsFarewell;

    public bool IsRecycleMode => IsActive && IsFarewell;

    protected bool IsBrowse => Is(Modes.Browse);

    protected bool IsFarewell => Is(Modes.Farewell);

    protected bool Is(TMode mode) => EqualityComparer<TMode>.Default.Equals(m_showMode, mode);

    /// <summary>The farewell modes: they sum the yield of the choice and decide with the farewell.</summary>
    public bool IsRecyclePurpose(TMode mode) =>
        EqualityComparer<TMode>.Default.Equals(mode, Modes.Farewell) || EqualityComparer<TMode>.Default.Equals(mode, Modes.Recycle);

    /// <summary>The modes that use the chosen entries up: they never offer what the player protects, and grey by the limit.</summary>
    public bool UsesUp(TMode mode) => IsRecyclePurpose(mode) || EqualityComparer<TMode>.Default.Equals(mode, Modes.Material);

    public float GetContentPosition() => m_tableView?.GetContentPosition() ?? 0;

    public void SetContentPosition(float contentPosition) => m_tableView?.SetContentPosition(contentPosition);

    public void ContentReset() => m_tableView?.ContentReset();

    /// <summary>Loads a sprite through the table view's cache; without a table view the callback gets null.</summary>
    public IEnumerator LoadSprite(string path, Action<Sprite?>? callback) =>
        m_tableView != null ? m_tableView.LoadSprite(path, callback) : Done(callback);

    private static IEnumerator Done(Action<Sprite?>? callback)
    {
        callback?.Invoke(null);
        yield break;
    }
}

/// <summary>The modes a list's shared rules single out, and the texts of its browsing screen's farewell.</summary>
/// <param name="Browse">The browsing screen: a tap passes the entry on at once; the first mode of a list.</param>
/// <param name="Farewell">The browsing screen's farewell sub-mode.</param>
/// <param name="Recycle">The farewell opened by another screen.</param>
/// <param name="Material">Choosing entries that a growth step uses up.</param>
/// <param name="BrowseTitleKey">The browsing screen's title, by its master key.</param>
/// <param name="FarewellHelpPages">The help pages of the farewell.</param>
/// <param name="FarewellHelpKey">The key of the farewell's first-visit help.</param>
public sealed record ListModes<TMode>(TMode Browse, TMode Farewell, TMode Recycle, TMode Material,
    string BrowseTitleKey, string[] FarewellHelpPages, string FarewellHelpKey) where TMode : struct, Enum;

/// <summary>An entry of a list: the choice and greying flags that the shared list keeps on it.</summary>
public abstract class ChoiceListItem
{
    public bool selected;
    /// <summary>Greyed by the selection rules.</summary>
    public bool disable;
    /// <summary>Greyed because the caller's judge said so.</summary>
    public bool invalid;

    /// <summary>True for the entry that takes the caller's current choice away.</summary>
    public abstract bool IsRemove { get; }
}

/// <summary>An entry of a list with what it stands for; the first member of the kind (0) is the Remove entry, so a new entry is one until its type is set.</summary>
public abstract class ChoiceListItem<TType> : ChoiceListItem where TType : struct, Enum
{
    public TType type;

    public override bool IsRemove => EqualityComparer<TType>.Default.Equals(type, default);
}

/// <summary>A list's object template, loaded once per scene.</summary>
public interface IListTemplate
{
    static abstract string TemplatePath { get; }
}

/// <summary>What a list's cells and sort panel call on their list.</summary>
public interface IChoiceList
{
    /// <summary>The panel's decide: the new order and filters, every choice dropped, from the top with the in-animation.</summary>
    void ApplySortFilter();
}

public interface IChoiceList<in TItem> : IChoiceList
{
    void Select(TItem item);

    IEnumerator LoadSprite(string path, Action<Sprite?>? callback);

    Routine StartRoutine(IEnumerator routine);
}
