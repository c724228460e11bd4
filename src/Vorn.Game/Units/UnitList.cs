using System.Collections;
using System.Globalization;
using Applet;
using Vorn.Engine;

/// <summary>
/// The shared picker of the player's units. A screen loads it once under its own panel and then opens it for
/// a purpose, with an optional judge of each entry and a callback for the choice. The list owns what is the
/// same for every caller: which units a purpose never offers, how many may be chosen, greying, the Remove
/// entry, the long press, the drawing of each cell, and the member scene's farewell of units.
/// </summary>
public sealed partial class UnitList : Behaviour
{
    public enum ShowMode
    {
        None = 0,
        MemberScene = 1,
        MemberScene_Recycle = 2,
        Recycle = 3,
        Select_Formation = 4,
        Select_UnitLevelLimitbreak = 5,
        Select_LectureRoom = 6,
        Select_TrainingRoom = 7,
        Select_Errand = 8,
        Select_Profile = 9,
        Select_CostumeShop = 10,
    }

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
        Skill = 2,
    }

    public enum LabelType
    {
        None = -1,
        Team = 0,
        Dispatch = 1,
        Training = 2,
        Lecture = 3,
        New = 4,
    }

    public const string PREFAB_PATH = "Assets/Vorn/Graphics/Member/UI/Prefab/UnitList";
    public const string REMOVE_IMAGE_PATH = "Assets/Vorn/Graphics/List/UI/Sprite/Formation_btn_remove.png";
    public const string PAPER_DOLL_IMAGE_PATH = "Assets/Vorn/Graphics/List/UI/Sprite/item_thumbnail_substitute.png";
    public const string UNIT_THUMBNAIL_IMAGE_PATH_FORMAT = "Assets/Vorn/Units/{0:0000}/{1:00}/Thumbnail/Large.png";
    public const string LIST_SPRITE_ATLAS_PATH = "Assets/Vorn/Graphics/List/UI/SpriteAtlas";
    public const string ROLE_SPRITE_ATLAS_PATH = "Assets/Vorn/Graphics/Icon/Role";
    public const string MOTIVATION_SPRITE_ATLAS_PATH = "Assets/Vorn/Graphics/Icon/Motivation";
    public const int UNIT_ROLE_COUNT = 8;
    public const string UNIT_ROLE_ICON_IMAGE_NAME_FORMAT = "icon_chara_type_{0}";
    public static readonly string[] UNIT_MOTIVATION_IMAGE_NAME =
        ["Member_Icon_Condition_4", "Member_Icon_Condition_3", "Member_Icon_Condition_2", "Member_Icon_Condition_1"];
    public static readonly string[] UNIT_LABEL_IMAGE_NAME =
        ["Member_rabel_sortie", "Member_rabel_errand", "Member_rabel_trainning", "Member_rabel_inclass", "common_icon_new"];
    public const string CAPACITY_TEXT_FORMAT = "/{0}";
    public const string INFO_TEXT_FORMAT = "{0}/{1}";
    public const int WARNING_OVER_RARE = 2;
    public const string WARNING_JOIN_SEPARATOR = "\n\n";
    public const int RECYCLE_SELECT_LIMIT = 10;
    public const int INIFINITY_SELECT_LIMIT = 10000;
    public static readonly string[] RecycleSubTutorialPages = ["Menber_Recycle_1"];
    public const string RECYCLE_SUB_TUTORIAL_KEY = "Member_Recycle";
    public const string MEMBER_TITLE_KEY = "MEMBER_TITLE";

    private static UnitList? s_this;

    /// <summary>The next show switches the member scene's list straight into its farewell; cleared at every login.</summary>
    public static bool openRecycleMode;

    static UnitList() => EngineTestReset.Register(static () =>
    {
        openRecycleMode = false;
        s_this = null;
    });

    /// <summary>The list of the scene; null before its template is loaded and after it is destroyed.</summary>
    public static UnitList? This => s_this is { IsDestroyed: false } ? s_this : null;

    // Bound in the template.
    public SceneObject? m_rootGO;
    public TableViewController? m_tableView;
    public SceneObject? m_touchGuardGO;
    public Toggle? m_statusToggle;
    public Toggle? m_orderToggle;
    public Label? m_sortTypeText;
    public SceneObject? m_footerGO;
    public SceneObject? m_memberSceneGO;
    public Label? m_unitCountText;
    public Label? m_capacityText;
    public SceneObject? m_selectGO;
    public Label? m_selectCountText;
    public SceneObject? m_recycleGO;
    public Label? m_goldText;
    public Label? m_phantasmPointText;
    public Label? m_pieceText;
    public SceneObject? m_decideButtonGO;
    public UnitListSortFilter? m_sortFilter;

    private ShowMode m_mode;
    private Func<UnitListItem, DataState>? m_judge;
    private Action<UnitListItem?>? m_callback;
    private Action<List<UnitListItem>?>? m_listCallback;
    private int m_selectLimit = 1;
    private int m_selectCount;
    private int m_capacity;
    private int m_gold;
    private int m_phantasmPoint;
    private int m_piece;
    private List<UnitListItem> m_items = new();
    private StatusView m_statusView = StatusView.Off;
    private SceneObject? m_recycleBgGO;

    /// <summary>Captions the icons show while their art is missing, by index.</summary>
    public string[] m_labelCaptions = [];
    public string[] m_roleCaptions = [];
    public string[] m_motivationCaptions = [];

    internal readonly Sprite?[] m_labelSprites = new Sprite?[UNIT_LABEL_IMAGE_NAME.Length];
    internal readonly Sprite?[] m_roleSprites = new Sprite?[UNIT_ROLE_COUNT];
    internal readonly Sprite?[] m_motivationSprites = new Sprite?[UNIT_MOTIVATION_IMAGE_NAME.Length];

    public bool IsHold { get; private set; }
    public ShowMode Mode => m_mode;
    public int SelectLimit => m_selectLimit;
    public int SelectCount => m_selectCount;
    public int Capacity => m_capacity;
    public (int Gold, int PhantasmPoint, int Piece) RecycleYields => (m_gold, m_phantasmPoint, m_piece);

    /// <summary>Every entry of the last build, before the role filter.</summary>
    public IReadOnlyList<UnitListItem> AllItems => m_items;

    /// <summary>The shown entries in display order: the table view's data.</summary>
    public IEnumerable<UnitListItem> ShownItems => (m_tableView?.Data ?? []).OfType<UnitListItem>();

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
        SceneObject? template = null;
        yield return FileSystem.Load<SceneObject>(PREFAB_PATH, t => template = t);
        if (template == null)
        {
            Log.Error("UnitList.Load: cannot load " + PREFAB_PATH);
            yield break;
        }
        var list = SceneObject.Instantiate(template, parent.Owner).GetComponent<UnitList>();
        if (list == null)
        {
            Log.Error("UnitList.Load: the template has no unit list");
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

    /// <summary>Mode None, root and table hidden, then the label, role and motivation sprites, all three before it ends.</summary>
    public IEnumerator Initialize(SceneObject? recycleBgGO)
    {
        m_mode = ShowMode.None;
        m_recycleBgGO = recycleBgGO;
        recycleBgGO?.SetActive(false);
        Owner.SetActive(true);
        m_tableView?.Hide();
        m_rootGO?.SetActive(false);
        int pending = 3;
        FileSystem.This().LoadStart<SpriteAtlas>(LIST_SPRITE_ATLAS_PATH, atlas =>
        {
            Fill(m_labelSprites, atlas, i => UNIT_LABEL_IMAGE_NAME[i], m_labelCaptions);
            pending--;
        });
        FileSystem.This().LoadStart<SpriteAtlas>(ROLE_SPRITE_ATLAS_PATH, atlas =>
        {
            Fill(m_roleSprites, atlas, i => string.Format(CultureInfo.InvariantCulture, UNIT_ROLE_ICON_IMAGE_NAME_FORMAT, i + 1), m_roleCaptions);
            pending--;
        });
        FileSystem.This().LoadStart<SpriteAtlas>(MOTIVATION_SPRITE_ATLAS_PATH, atlas =>
        {
            Fill(m_motivationSprites, atlas, i => UNIT_MOTIVATION_IMAGE_NAME[i], m_motivationCaptions);
            pending--;
        });
        while (pending > 0)
            yield return null;
    }

    // A missing atlas or sprite draws as a placeholder with its caption (else its name), so the list never waits on art.
    private static void Fill(Sprite?[] sprites, SpriteAtlas? atlas, Func<int, string> nameOf, string[] captions)
    {
        for (int i = 0; i < sprites.Length; i++)
        {
            var name = nameOf(i);
            sprites[i] = atlas?.Find(name) ?? Sprite.Placeholder(i < captions.Length ? captions[i] : name);
        }
    }

    // ---- opening and closing ----

    public void Show(ShowMode mode, Func<UnitListItem, DataState>? judge, Action<UnitListItem?>? callback, bool doAnimationReset)
    {
        Open(mode, 1, judge, callback, null);
        ShowImpl(doAnimationReset);
    }

    public void ShowMultiSelect(ShowMode mode, int selectLimit, Func<UnitListItem, DataState>? judge,
        Action<List<UnitListItem>?>? callback, bool doAnimationReset)
    {
        Open(mode, selectLimit, judge, null, callback);
        ShowImpl(doAnimationReset);
    }

    // An opening sets exactly one of the two callbacks.
    private void Open(ShowMode mode, int selectLimit, Func<UnitListItem, DataState>? judge, Action<UnitListItem?>? single,
        Action<List<UnitListItem>?>? multi)
    {
        m_mode = mode;
        m_selectLimit = selectLimit;
        m_judge = judge;
        m_callback = single;
        m_listCallback = multi;
    }

    public void ShowMultiSelect(ShowMode mode, Func<UnitListItem, DataState>? judge, Action<List<UnitListItem>?>? callback, bool doAnimationReset) =>
        ShowMultiSelect(mode, INIFINITY_SELECT_LIMIT, judge, callback, doAnimationReset);

    /// <summary>Rebuilds the entries for a purpose without showing anything (the member scene's reload).</summary>
    public void Load(ShowMode mode, Func<UnitListItem, DataState>? judge, Action<UnitListItem?>? callback)
    {
        Open(mode, 1, judge, callback, null);
        TellSortFilter(mode);
        LoadUnit();
    }

    private void ShowImpl(bool doAnimationReset)
    {
        TellSortFilter(m_mode);
        LoadUnit();
        if (doAnimationReset)
            m_tableView?.AnimationReset();
        m_tableView?.Show(OnTableSelect);
        UpdateFooter();
        m_rootGO?.SetActive(true);
        if (m_mode != ShowMode.MemberScene)
            ItemHeaderBehaviour.MoveOut();
        if (openRecycleMode)
        {
            openRecycleMode = false;
            ChangeToRecycle();
        }
    }

    private void TellSortFilter(ShowMode mode)
    {
        if (m_sortFilter == null)
            return;
        m_sortFilter.m_showMode = mode;
        m_sortFilter.LoadSortFilter();
    }

    public void Hide()
    {
        IsHold = false;
        m_tableView?.Hide();
        OnTableSelect(null);
        m_rootGO?.SetActive(false);
    }

    public void SceneClose() => m_tableView?.AnimationOut();

    public void UpdateList(bool doTopFocus)
    {
        // The rebuild starts the rows anew; a refresh that keeps its place comes back to where the player was.
        float position = GetContentPosition();
        m_sortFilter?.LoadSortFilter();
        LoadUnit();
        m_tableView?.DoUpdate(doTopFocus);
        if (!doTopFocus)
            SetContentPosition(position);
        UpdateFooter();
    }

    // ---- queries ----

    public bool IsActive => m_rootGO?.ActiveSelf == true;

    public bool IsSelectMode => IsActive && m_mode is not (ShowMode.MemberScene or ShowMode.MemberScene_Recycle);

    public bool IsRecycleMode => IsActive && m_mode == ShowMode.MemberScene_Recycle;

    public UnitListSortFilter.UnitSortType GetSortType() => m_sortFilter?.SortType ?? UnitListSortFilter.UnitSortType.Level;

    public StatusView GetStatusView() => m_statusView;

    public float GetContentPosition() => m_tableView?.GetContentPosition() ?? 0;

    public void SetContentPosition(float contentPosition) => m_tableView?.SetContentPosition(contentPosition);

    public void ContentReset() => m_tableView?.ContentReset();

    public IEnumerator LoadSprite(string path, Action<Sprite?>? callback) =>
        m_tableView != null ? m_tableView.LoadSprite(path, callback) : Done(callback);

    private static IEnumerator Done(Action<Sprite?>? callback)
    {
        callback?.Invoke(null);
        yield break;
    }

    /// <summary>Team (a team other than 0 holds the unit), else errand, training, lecture, else none.</summary>
    public static LabelType GetLabelType(long user_unit_id)
    {
        var user = User.This();
        if (user is null)
            return LabelType.None;
        if (user.team?.team_list is { } teams && teams.Any(t => t.number != 0 && t.user_unit_id_list.Contains(user_unit_id)))
            return LabelType.Team;
        if (user.dispatch?.dispatch_list is { } errands && errands.Any(d => d.user_unit_id_list.Contains(user_unit_id)))
            return LabelType.Dispatch;
        if (user.training_room?.unit_list is { } training && training.Any(u => u.user_unit_id == user_unit_id))
            return LabelType.Training;
        if (user.lecture_room?.unit?.unit_list is { } lecture && lecture.Any(u => u.user_unit_id == user_unit_id))
            return LabelType.Lecture;
        return LabelType.None;
    }

    /// <summary>For the details flick: the neighbour of a unit among the shown entries, wrapping at both ends.</summary>
    public long GetNextUserUnitId(long now_user_unit_id, int direction)
    {
        if (m_mode != ShowMode.MemberScene)
            return now_user_unit_id;
        var shown = ShownItems.ToList();
        int c = shown.Count;
        if (c == 0)
            return now_user_unit_id;
        int i = shown.FindIndex(x => x.user_unit_id == now_user_unit_id);
        int at = ((c + i - direction) % c + c) % c;
        return shown[at].user_unit_id;
    }
}
