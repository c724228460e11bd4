using System.Collections;
using System.Globalization;
using Applet;
using Vorn.Engine;

/// <summary>
/// The shared picker of the player's units, on the shared list core. A screen loads it once under its own panel
/// and then opens it for a purpose, with an optional judge of each entry and a callback for the choice. Beyond
/// the core it owns which units a purpose never offers, the greying of a second copy of one character, the
/// Remove entry's rule, the paper dolls, the long press, the status and skill views and the drawing of each cell.
/// </summary>
public sealed partial class UnitList : ChoiceList<UnitList, UnitListItem, UnitList.ShowMode>, IListTemplate
{
    public enum ShowMode
    {
        None = 0, MemberScene = 1, MemberScene_Recycle = 2, Recycle = 3, Select_Formation = 4, Select_UnitLevelLimitbreak = 5,
        Select_LectureRoom = 6, Select_TrainingRoom = 7, Select_Errand = 8, Select_Profile = 9, Select_CostumeShop = 10,
    }

    public enum StatusView { Off = 0, Status = 1, Skill = 2 }

    public enum LabelType { None = -1, Team = 0, Dispatch = 1, Training = 2, Lecture = 3, New = 4 }

    public const string PREFAB_PATH = "Assets/Vorn/Graphics/Member/UI/Prefab/UnitList";
    public static string TemplatePath => PREFAB_PATH;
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
    public const int WARNING_OVER_RARE = 2;
    public const int INIFINITY_SELECT_LIMIT = 10000;
    public static readonly string[] RecycleSubTutorialPages = ["Menber_Recycle_1"];
    public const string RECYCLE_SUB_TUTORIAL_KEY = "Member_Recycle";
    public const string MEMBER_TITLE_KEY = "MEMBER_TITLE";

    private static readonly ListModes<ShowMode> s_modes = new(ShowMode.MemberScene, ShowMode.MemberScene_Recycle, ShowMode.Recycle,
        ShowMode.Select_UnitLevelLimitbreak, MEMBER_TITLE_KEY, RecycleSubTutorialPages, RECYCLE_SUB_TUTORIAL_KEY);

    // Bound in the template.
    public SceneObject? m_memberSceneGO;
    public Label? m_unitCountText;
    public UnitListSortFilter? m_sortFilter;

    private StatusView m_statusView = StatusView.Off;

    /// <summary>Captions the icons show while their art is missing, by index.</summary>
    public string[] m_labelCaptions = [];
    public string[] m_roleCaptions = [];
    public string[] m_motivationCaptions = [];

    internal readonly Sprite?[] m_labelSprites = new Sprite?[UNIT_LABEL_IMAGE_NAME.Length];
    internal readonly Sprite?[] m_roleSprites = new Sprite?[UNIT_ROLE_COUNT];
    internal readonly Sprite?[] m_motivationSprites = new Sprite?[UNIT_MOTIVATION_IMAGE_NAME.Length];

    public bool IsHold { get; private set; }

    protected override ListModes<ShowMode> Modes => s_modes;

    protected override ISortPanel<ShowMode>? Panel => m_sortFilter;

    protected override (SceneObject? Part, Label? Count) BrowseFooter => (m_memberSceneGO, m_unitCountText);

    protected override int OwnedCount => User.This()?.unit?.unit_list.Count ?? 0;

    // ---- set-up ----

    /// <summary>The label, role and motivation sprites, all three before it ends.</summary>
    protected override IEnumerator LoadArt() => LoadSpriteTables(
        new SpriteTable(LIST_SPRITE_ATLAS_PATH, m_labelSprites, i => UNIT_LABEL_IMAGE_NAME[i], m_labelCaptions),
        new SpriteTable(ROLE_SPRITE_ATLAS_PATH, m_roleSprites,
            i => string.Format(CultureInfo.InvariantCulture, UNIT_ROLE_ICON_IMAGE_NAME_FORMAT, i + 1), m_roleCaptions),
        new SpriteTable(MOTIVATION_SPRITE_ATLAS_PATH, m_motivationSprites, i => UNIT_MOTIVATION_IMAGE_NAME[i], m_motivationCaptions));

    // ---- opening and closing ----

    public void ShowMultiSelect(ShowMode mode, Func<UnitListItem, DataState>? judge, Action<List<UnitListItem>?>? callback, bool doAnimationReset) =>
        ShowMultiSelect(mode, INIFINITY_SELECT_LIMIT, judge, callback, doAnimationReset);

    /// <summary>Rebuilds the entries for a purpose without showing anything (the member scene's reload).</summary>
    public void Load(ShowMode mode, Func<UnitListItem, DataState>? judge, Action<UnitListItem?>? callback)
    {
        Open(mode, 1, judge, callback, null);
        ReadSetting(mode);
        LoadItems();
    }

    /// <summary>Closes without a choice; the long press ends with it.</summary>
    public override void Hide()
    {
        IsHold = false;
        base.Hide();
    }

    // The farewell sub-mode keeps the setting the list was told at show time: it shares the member list's order.
    protected override bool SettingFollowsMode => false;

    // ---- queries ----

    public UnitListSortFilter.UnitSortType GetSortType() => m_sortFilter?.SortType ?? UnitListSortFilter.UnitSortType.Level;

    public StatusView GetStatusView() => m_statusView;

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
        if (m_showMode != ShowMode.MemberScene)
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
