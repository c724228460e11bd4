using System.Collections;
using System.Globalization;
using Applet;
using Vorn.Engine;

/// <summary>
/// The one reusable list of the player's picture cards. The picture scene shows it as its main view and
/// switches it into the farewell; other screens load it beside their own and open it to choose a card. It
/// owns what is the same for every caller: which cards a purpose never offers, how many may be chosen,
/// greying, the Remove row, the stored order and filter of each purpose, and the farewell of cards.
/// </summary>
public sealed partial class PictureList : Behaviour
{
    public enum ShowMode
    {
        PictureScene = 0,
        PictureScene_Recycle = 1,
        Recycle = 2,
        Select_PicturePotentialLimitbreak = 3,
        Select_UnitEquipment = 4,
    }

    /// <summary>A judge's answer for one card.</summary>
    public enum DataState
    {
        Hide = 0,
        Normal = 1,
        Selected = 2,
        Invalid = 3,
    }

    public enum StatusView
    {
        Off = 0,
        Status = 1,
    }

    public const string PREFAB_PATH = "Assets/Vorn/Graphics/Picture/UI/Prefab/PictureList.prefab";
    public const string PICTURE_TYPE_SPRITE_ATLAS_PATH = "Assets/Vorn/Graphics/Icon/PictureType.spriteatlas";
    public static readonly string[] PICTURE_TYPE_IMAGE_NAME = ["icon_prunus", "icon_orchid", "icon_chrysanthemum", "icon_bamboo"];
    public const int WARNING_OVER_RARE = 4;
    public const int RECYCLE_SELECT_LIMIT = 10;
    public const string WARNING_JOIN_SEPARATOR = "\n\n";
    public const string CAPACITY_TEXT_FORMAT = "/{0}";
    public const string INFO_TEXT_FORMAT = "{0}/{1}";
    public static readonly string[] RecycleSubTutorialPages = ["Picture_Recycle_1"];
    public const string RECYCLE_SUB_TUTORIAL_KEY = "Picture_Recycle";
    public const string PICTURE_TITLE_KEY = "PICTURE_TITLE";

    private static PictureList? s_this;

    /// <summary>The next show switches the picture scene's list straight into its farewell; cleared at every login.</summary>
    public static bool openRecycleMode;

    static PictureList() => EngineTestReset.Register(static () =>
    {
        openRecycleMode = false;
        s_this = null;
    });

    /// <summary>The list of the scene; null before its template is loaded and after it is destroyed.</summary>
    public static PictureList? This => s_this is { IsDestroyed: false } ? s_this : null;

    // Bound in the template.
    public SceneObject? m_rootGO;
    public TableViewController? m_tableView;
    public SceneObject? m_touchGuardGO;
    public Toggle? m_statusToggle;
    public Toggle? m_orderToggle;
    public Label? m_sortTypeText;
    public SceneObject? m_footerGO;
    public SceneObject? m_pictureSceneGO;
    public Label? m_pictureCountText;
    public Label? m_capacityText;
    public SceneObject? m_selectGO;
    public Label? m_selectCountText;
    public SceneObject? m_recycleGO;
    public Toggle? m_equipFilterToggle;
    public Label? m_goldText;
    public Label? m_phantasmPointText;
    public Label? m_pieceText;
    public SceneObject? m_decideButtonGO;
    public PictureListSortFilter? m_sortFilter;
    /// <summary>What the type icons say while their art is missing, by type - 1.</summary>
    public string[] m_typeCaptions = [];

    private ShowMode m_showMode;
    private Func<PictureListItem, DataState>? m_judge;
    private Action<PictureListItem?>? m_callback;
    private Action<List<PictureListItem>?>? m_callbackMultiSelect;
    private SceneObject? m_recycleBgGO;
    private int m_capacity;
    private int m_selectCount;
    private int m_selectLimit = 1;
    private int m_recycleGold;
    private int m_recyclePhantasmPoint;
    private int m_recyclePiece;
    private List<PictureListItem> m_datas = new();
    private StatusView m_statusView = StatusView.Off;
    private bool m_equipFilter = true;

    internal readonly Sprite?[] PictureTypeSprites = new Sprite?[PICTURE_TYPE_IMAGE_NAME.Length];

    public ShowMode Mode => m_showMode;
    public int SelectLimit => m_selectLimit;
    public int SelectCount => m_selectCount;
    public int Capacity => m_capacity;
    public bool EquipFilter => m_equipFilter;
    public StatusView GetStatusView() => m_statusView;
    public (int Gold, int PhantasmPoint, int Piece) RecycleYields => (m_recycleGold, m_recyclePhantasmPoint, m_recyclePiece);

    /// <summary>Every row of the last load, before the filters.</summary>
    public IReadOnlyList<PictureListItem> AllItems => m_datas;

    /// <summary>The shown rows in display order: the table view's data.</summary>
    public IEnumerable<PictureListItem> ShownItems => (m_tableView?.Data ?? []).OfType<PictureListItem>();

    protected override void Created() => s_this = this;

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
        PictureList? list = null;
        yield return VornHeader.LoadCopy(PREFAB_PATH, parent, copy => list = copy?.GetComponent<PictureList>());
        if (list == null)
        {
            Log.Error("PictureList.Load: no picture list in " + PREFAB_PATH);
            yield break;
        }
        s_this = list;
        yield return list.Initialize(recycleBgGO);
    }

    /// <summary>Loads the list on the file system's routine host, then calls back.</summary>
    public static void LoadStart(Transform parent, Action? callback) =>
        FileSystem.This().StartRoutine(LoadThen(parent, callback));

    private static IEnumerator LoadThen(Transform parent, Action? callback)
    {
        yield return Load(parent, null);
        callback?.Invoke();
    }

    /// <summary>Background hidden, list object on, table and root hidden, then the type icons.</summary>
    public IEnumerator Initialize(SceneObject? recycleBgGO)
    {
        m_recycleBgGO = recycleBgGO;
        recycleBgGO?.SetActive(false);
        Owner.SetActive(true);
        m_tableView?.Hide();
        m_rootGO?.SetActive(false);
        bool arrived = false;
        FileSystem.This().LoadStart<SpriteAtlas>(PICTURE_TYPE_SPRITE_ATLAS_PATH, atlas =>
        {
            // A missing atlas or icon draws as a placeholder with the type's name, so the list never waits on art.
            for (int i = 0; i < PictureTypeSprites.Length; i++)
            {
                var name = PICTURE_TYPE_IMAGE_NAME[i];
                PictureTypeSprites[i] = atlas?.Find(name) ?? Sprite.Placeholder(i < m_typeCaptions.Length ? m_typeCaptions[i] : name);
            }
            arrived = true;
        });
        while (!arrived)
            yield return null;
    }

    // ---- opening and closing ----

    /// <summary>Single choice: the callback gets the chosen row, or null when the list closes without one.</summary>
    public void Show(ShowMode mode, Func<PictureListItem, DataState>? judge, Action<PictureListItem?>? callback, bool doAnimationReset)
    {
        m_showMode = mode;
        m_judge = judge;
        m_callback = callback;
        m_callbackMultiSelect = null;
        m_selectLimit = 1;
        ShowImpl(doAnimationReset);
    }

    /// <summary>Several choices up to the limit: the callback gets the chosen rows, or null.</summary>
    public void ShowMultiSelect(ShowMode mode, int selectLimit, Func<PictureListItem, DataState>? judge,
        Action<List<PictureListItem>?>? callback, bool doAnimationReset)
    {
        m_showMode = mode;
        m_judge = judge;
        m_callback = null;
        m_callbackMultiSelect = callback;
        m_selectLimit = selectLimit;
        ShowImpl(doAnimationReset);
    }

    private void ShowImpl(bool doAnimationReset)
    {
        ReadSetting();
        m_equipFilter = true;
        LoadPicture();
        if (doAnimationReset)
            m_tableView?.AnimationReset();
        m_tableView?.Show(OnTableSelect);
        UpdateFooter();
        m_rootGO?.SetActive(true);
        if (m_showMode != ShowMode.PictureScene)
            ItemHeaderBehaviour.MoveOut();
        if (openRecycleMode)
        {
            openRecycleMode = false;
            ChangeToRecycle();
        }
    }

    // The panel holds the setting of the list's current purpose.
    private void ReadSetting()
    {
        if (m_sortFilter == null)
            return;
        m_sortFilter.m_showMode = m_showMode;
        m_sortFilter.LoadSortFilter();
    }

    /// <summary>Closes without a choice: the pending callback gets null.</summary>
    public void Hide()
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
        single?.Invoke(choice as PictureListItem ?? (choice as List<PictureListItem>)?.FirstOrDefault());
        multi?.Invoke(choice as List<PictureListItem> ?? (choice is PictureListItem one ? [one] : null));
        if (m_showMode != ShowMode.PictureScene)
            ItemHeaderBehaviour.MoveIn();
        m_rootGO?.SetActive(false);
    }

    public void SceneClose() => m_tableView?.AnimationOut();

    /// <summary>Reads the purpose's setting again and rebuilds the rows; choices do not survive it.</summary>
    public void UpdateList(bool doTopFocus)
    {
        // The rebuild starts the rows anew; a refresh that keeps its place comes back to where the player was.
        float position = GetContentPosition();
        ReadSetting();
        LoadPicture();
        m_tableView?.DoUpdate(doTopFocus);
        if (!doTopFocus)
            SetContentPosition(position);
        UpdateFooter();
    }

    // ---- queries ----

    public bool IsActive => m_rootGO?.ActiveSelf == true;

    public bool IsSelectMode => IsActive && m_showMode > ShowMode.PictureScene_Recycle;

    public bool IsRecycleMode => IsActive && m_showMode == ShowMode.PictureScene_Recycle;

    public float GetContentPosition() => m_tableView?.GetContentPosition() ?? 0;

    public void SetContentPosition(float contentPosition) => m_tableView?.SetContentPosition(contentPosition);

    public IEnumerator LoadSprite(string path, Action<Sprite?>? callback) =>
        m_tableView != null ? m_tableView.LoadSprite(path, callback) : Done(callback);

    private static IEnumerator Done(Action<Sprite?>? callback)
    {
        callback?.Invoke(null);
        yield break;
    }

    internal Sprite? TypeSprite(int type) => type >= 1 && type <= PictureTypeSprites.Length ? PictureTypeSprites[type - 1] : null;

    // ---- footer ----

    public void UpdateFooter()
    {
        m_footerGO?.SetActive(true);
        m_pictureSceneGO?.SetActive(m_showMode == ShowMode.PictureScene);
        m_selectGO?.SetActive(m_showMode != ShowMode.PictureScene);
        m_recycleGO?.SetActive(IsRecyclePurpose(m_showMode));
        m_touchGuardGO?.SetActive(m_showMode >= ShowMode.Recycle);
        m_sortFilter?.Hide();
        if (m_pictureCountText != null)
            m_pictureCountText.Text = (User.This()?.picture?.picture_list.Count ?? 0).ToString(CultureInfo.InvariantCulture);
        if (m_capacityText != null)
            m_capacityText.Text = string.Format(CultureInfo.InvariantCulture, CAPACITY_TEXT_FORMAT, m_capacity);
        UpdateFooterCount();
    }

    private void UpdateFooterCount()
    {
        if (m_selectCountText != null)
            m_selectCountText.Text = string.Format(CultureInfo.InvariantCulture, INFO_TEXT_FORMAT, m_selectCount, m_selectLimit);
        if (m_goldText != null)
            m_goldText.Text = m_recycleGold.ToString(CultureInfo.InvariantCulture);
        if (m_phantasmPointText != null)
            m_phantasmPointText.Text = m_recyclePhantasmPoint.ToString(CultureInfo.InvariantCulture);
        if (m_pieceText != null)
            m_pieceText.Text = m_recyclePiece.ToString(CultureInfo.InvariantCulture);
        if (m_decideButtonGO != null)
            VornUI.ButtonEnabled(m_decideButtonGO, m_showMode == ShowMode.PictureScene || m_selectCount > 0);
    }
}
