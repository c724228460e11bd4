using System.Collections;
using System.Globalization;
using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The formation screen's controller: the six slots of the team shown, paging through the player's teams,
/// the support team a quest battle brings, naming, the unit picker, and leaving. In quest mode it also runs the
/// quest panel and the battle start. A team is saved only when what the slots show differs from the stored
/// team, and only before the picker opens, before a team switch, on back and before going home.
/// </summary>
public sealed partial class FormationBehaviour : ScreenBehaviour
{
    public const string SCENE_PATH = QuestBehavior.FORMATION_SCENE;
    public const string ACTIVE_TEAM_NUMBER_REGISTRY_KEY = "active_team_number";
    public const int UNIT_COUNT = 6;
    public const float UNIT_SCALE = 1.4f;
    public const string UNIT_PATH_FORMAT = "Assets/Vorn/Units/{0:0000}/{1:00}/BattleUnit";
    public const float PEDESTAL_OFFSET_Y = -1.2f;
    public const float QUEST_MODE_OFFSET_X = -280;
    public const int TEAM_NAME_CHARACTER_LIMIT = 10;
    public const string TITLE_KEY = Vorn.Lexis.FORMATION_TITLE;
    public const string HOME_SCENE = AppLogin.HOME_SCENE;
    public const string QUEST_SCENE = QuestBehavior.SCENE_PATH;
    public const string TEAM_UPDATE_EVENT = "[Display]team_update";
    public const string QUEST_START_EVENT = "[Display]quest_start";

    public static readonly string[] SubTutorialPages = ["Formation_1", "Formation_2", "Formation_3"];
    public static readonly string[] QuestSubTutorialPages = ["Formation_Quest_1", "Formation_Quest_2"];

    public enum UnitAnim
    {
        None = 0,
        Wait = 1,
        UnitIn = 2,
        UnitOut = 3,
    }

    /// <summary>The scene side of a slot.</summary>
    public sealed class FormationObj
    {
        public SpriteRenderer? pedestalTR;
        public RectTransform? offsetTR;
        public Transform? unitTR;
        public FormationUnitDragAndDrop? ddField;
        public SceneObject? joinButtonGO;
        public bool isNPC;
        public UnitAnim unitAnim;
        public Transform? detailsFrameTR;
        public SceneObject? detailsJoinButtonGO;
        public FormationUnitStatus? status;
        public FormationUnitDetails? details;
    }

    /// <summary>The unit in a slot; 0 and no model when the slot is empty.</summary>
    public sealed class UnitObj
    {
        public long user_unit_id;
        public int unit_id;
        public int equip_costume_id;
        public SceneObject? gameObject;
    }

    public static FormationBehaviour? This => Current<FormationBehaviour>();

    // ---- set in the scene ----

    public SceneObject m_rootGO = null!;
    public Camera m_camera = null!;
    public RectTransform m_touchLayer2D = null!;
    public Transform m_touchLayer3D = null!;
    public SceneObject m_teamArrowsGO = null!;
    public RectTransform m_paginationRT = null!;
    public SceneObject m_teamNameGO = null!;
    public SceneObject m_menuGO = null!;
    public Toggle m_formationToggle = null!;
    public Toggle m_detailsToggle = null!;
    public SceneObject m_detailsGO = null!;
    public SceneObject m_costGO = null!;
    public Transform m_unitParentTR = null!;
    public Label m_powerText = null!;
    public Label m_costText = null!;
    public Label m_teamNameText = null!;
    public SpriteRenderer m_pedestalFull = null!;
    public SpriteRenderer m_pedestalEmpty = null!;
    public RectTransform m_headerPanel = null!;
    public RectTransform m_uiPanel = null!;
    [OptionalHandle("the formation scene has no general background; the unit details use the panel instead")]
    public Transform? m_bgTR;
    public FormationQuest m_quest = null!;
    public FormationObj[] m_formations = NewSlots();

    // ---- state ----

    [NotCopied] private readonly UnitObj[] m_units = NewUnits();
    [NotCopied] private bool m_useNPC;
    [NotCopied] internal bool m_questEditing;
    [NotCopied] internal bool m_pedestalMoving;
    [NotCopied] private bool m_unitDragging;
    [NotCopied] private int m_activeTeamNumber;
    [NotCopied] private int m_dragUnitIndex = -1;
    [NotCopied] private float m_contentPosition;
    [NotCopied] private Vector2 m_placedScreen;

    /// <summary>
    /// Where the first slot's drag field lay on screen when the pedestals were placed: a new screen's shape reaches the
    /// slots' layout a frame after the screen, so the pedestals follow the field, not only the screen.
    /// </summary>
    [NotCopied] private Rect m_placedField;

    public int TotalPower { get; private set; }
    public int TotalCost { get; private set; }
    public int ActiveTeamNumber => m_activeTeamNumber;
    public bool UseNPC => m_useNPC;
    public bool IsUnitDragging => m_unitDragging;
    public int DragUnitIndex => m_dragUnitIndex;
    public Camera? Camera => m_camera;
    public IReadOnlyList<UnitObj> Units => m_units;

    /// <summary>True while the details view (the six cards) is shown instead of the models.</summary>
    public bool IsDetailsActive => m_detailsGO.ActiveSelf == true;

    private static FormationObj[] NewSlots()
    {
        var slots = new FormationObj[UNIT_COUNT];
        for (int i = 0; i < UNIT_COUNT; i++)
            slots[i] = new FormationObj();
        return slots;
    }

    private static UnitObj[] NewUnits()
    {
        var units = new UnitObj[UNIT_COUNT];
        for (int i = 0; i < UNIT_COUNT; i++)
            units[i] = new UnitObj();
        return units;
    }

    protected override ScreenHeaders Headers => ScreenHeaders.Both;

    protected override string TitleKey => TITLE_KEY;

    protected override Action Back => OnBackClick;

    private static int TeamMax => MasterDB.This().Setting?.TEAM_MAX ?? 5;

    private static bool IsQuestMode => FormationArgs.mode == FormationArgs.Mode.Quest;

    // ---- start ----

    protected override IEnumerator Open()
    {
        // Nothing on the screen takes a tap until the team is up.
        using var hold = PentopSystem.This().Hold();
        int stored = RegistrySystem.This().TryGetInt(ACTIVE_TEAM_NUMBER_REGISTRY_KEY, 1);
        FormationArgs.activeTeamNumber = stored;
        m_activeTeamNumber = stored;
        var panel = m_uiPanel ?? Owner.RectTransform!;
        if (m_bgTR != null)
            yield return GeneralPurposeBG.Load(m_bgTR, null);
        yield return UnitList.Load(panel, null);
        if (m_unitParentTR != null)
            yield return UnitDetails.Load(panel, m_unitParentTR, m_bgTR ?? panel);
        var header = m_headerPanel ?? panel;
        yield return LoadHeaders(header);
        ItemHeaderBehaviour.This()?.SetHomeHook(goHome => TeamUpdate(goHome));
        m_touchLayer2D.Owner.SetActive(true);
        m_touchLayer3D.Owner.SetActive(true);
        foreach (var slot in m_formations)
        {
            slot.isNPC = false;
            slot.unitAnim = UnitAnim.None;
        }
        yield return CreateNPC();

        CreatePagination();
        foreach (var slot in m_formations)
            slot.status?.Initialize();
        CreateUnitDetails();
        yield return CreateQuest();

        AdjustPedestalPosition();
        MenuFirstView();
        if (!IsQuestMode)
            m_menuGO.SetActive(true);
        yield return TeamLoadAsync(m_activeTeamNumber);

        UnitDrugging(false);
        RootVisible(true);
        yield return TutorialGuide.FormationStart();

        HeadersIn();
        if (m_rootGO != null)
            VornUI.Play(m_rootGO, "FormationIn");
        m_pedestalMoving = true;
        // The team's models come in with the team's entrance, whether or not its clip calls them.
        VornUI.Play(Owner, "FormationTeamIn", () =>
        {
            BringInWaitingUnits();
            TutorialGuide.FormationIn();
        });
        m_quest.Show();
        if (TitleHeaderBehaviour.This() is { } title)
        {
            if (IsQuestMode)
            {
                title.SetSubTutorialPages(QuestSubTutorialPages);
            }
            else
            {
                title.SetSubTutorialPages(SubTutorialPages);
                title.SubTutorialFirstShow("Formation");
            }
        }
        MarketingTrack();
    }

    // ---- the support team ----

    /// <summary>
    /// Builds the support team a quest battle names, unless the episode is already cleared at its difficulty.
    /// Stored team 0 gives up the slots and the characters the support units take, and is saved when that changed it.
    /// </summary>
    public IEnumerator CreateNPC()
    {
        m_useNPC = false;
        var user = User.This();
        user?.team?.InitializeNPC();
        if (!IsQuestMode || user is null)
            yield break;
        if (FormationArgs.episodeID > 0 &&
            PlayData.IsCleared(user.playdata.GetEpisodeInfo(FormationArgs.episodeID, (PlayData.Difficulty)FormationArgs.difficulty).state))
            yield break;
        user.team ??= new UserData.Team();
        var stored = user.team.Find(UserData.Team.NPC_TEAM_NUMBER);
        var battle = MasterDB.This().Battle?.Find(FormationArgs.battleID);
        if (battle is null)
            yield break;
        int[] npcIds = [battle.npc1_id, battle.npc2_id, battle.npc3_id, battle.npc4_id, battle.npc5_id, battle.npc6_id];
        var npcCharacters = new List<int>();
        for (int i = 0; i < UNIT_COUNT; i++)
        {
            if (user.team.AddNPC(i, npcIds[i]) is { } npc)
            {
                m_formations[i].isNPC = true;
                m_useNPC = true;
                npcCharacters.Add(npc.unit_id);
            }
        }
        if (!m_useNPC)
            yield break;
        m_activeTeamNumber = UserData.Team.NPC_TEAM_NUMBER;

        var list = CleanedTeamZero(stored?.user_unit_id_list, i => m_formations[i].isNPC, npcCharacters,
            id => user.unit?.Find(id)?.unit_id ?? 0, out bool changed);
        if (changed)
            yield return TeamUpdateAPIAsync(UserData.Team.NPC_TEAM_NUMBER, list, null);
        yield return AssetDownloader.DownloadNPC(FormationArgs.battleID);
    }

    /// <summary>
    /// Stored team 0 made fit to stand beside the support units: no unit in a support slot, none of a support
    /// unit's character. Without a stored team 0 the list is six empty slots and counts as changed.
    /// </summary>
    public static long[] CleanedTeamZero(IReadOnlyList<long>? stored, Func<int, bool> isSupportSlot, IReadOnlyCollection<int> supportCharacters,
        Func<long, int> characterOf, out bool changed)
    {
        var list = new long[UNIT_COUNT];
        if (stored is null)
        {
            changed = true;
            return list;
        }
        changed = false;
        for (int i = 0; i < UNIT_COUNT; i++)
        {
            long id = i < stored.Count ? stored[i] : 0;
            if (id > 0 && (isSupportSlot(i) || supportCharacters.Contains(characterOf(id))))
            {
                id = 0;
                changed = true;
            }
            list[i] = id;
        }
        return list;
    }

    // ---- teams ----

    private void CreatePagination()
    {
        if (m_paginationRT == null)
            return;
        var first = m_paginationRT.Owner.Children.FirstOrDefault();
        if (first == null)
            return;
        for (int n = 2; n <= TeamMax; n++)
        {
            var copy = SceneObject.Instantiate(first, m_paginationRT.Owner);
            copy.Name = "Page" + n.ToString(CultureInfo.InvariantCulture);
            if (copy.GetComponentInChildren<Label>() is { } label)
                label.Text = n.ToString(CultureInfo.InvariantCulture);
            if (copy.GetComponent<VornButton>() is { } button)
            {
                button.OnClick.Persistent.Clear();
                button.OnClick.AddBinding(new Binding(this, nameof(OnTeamPageClick), n));
            }
        }
        bool shown = !m_useNPC;
        m_teamArrowsGO.SetActive(shown);
        m_paginationRT.Owner.SetActive(shown);
        m_teamNameGO.SetActive(shown);
    }

    private void ShowPage(int number)
    {
        if (m_paginationRT == null || !m_paginationRT.Owner.ActiveSelf)
            return;
        int i = 0;
        foreach (var page in m_paginationRT.Owner.Children)
        {
            i++;
            if (page.GetComponent<UIImage>() is { } image)
                image.Color = i == number ? UIColor.Accent : UIColor.Panel;
        }
    }

    public static string DefaultTeamName(int number) =>
        string.Format(CultureInfo.InvariantCulture, CommonStrings.FORMATION_DEFAULT_TEAM_NAME_FORMAT, number);

    /// <summary>Empties the slots and fills them from a team; every model loads at once and the routine waits for all.</summary>
    public IEnumerator TeamLoadAsync(int number)
    {
        for (int i = 0; i < UNIT_COUNT; i++)
            RemoveUnit(i);
        SetText(m_teamNameText, "");
        SetText(m_powerText, "");
        SetText(m_costText, "");
        var team = User.This()?.team?.Find(number);
        if (team?.user_unit_id_list is { } list)
        {
            int count = Math.Min(list.Count, UNIT_COUNT);
            int outstanding = count;
            for (int i = 0; i < count; i++)
                StartRoutine(LoadUnit(i, list[i], () => outstanding--));
            while (outstanding > 0)
                yield return null;
        }
        SetText(m_teamNameText, string.IsNullOrEmpty(team?.name) ? DefaultTeamName(number) : team!.name);
        ShowPage(number);
        Idle();
    }

    private IEnumerator LoadUnit(int index, long user_unit_id, Action callback)
    {
        try
        {
            if (user_unit_id <= 0)
            {
                RemoveUnit(index);
                yield break;
            }
            var unit = User.This()?.unit?.Find(user_unit_id);
            var slot = m_units[index];
            if (unit is null)
            {
                // A team naming a unit the player no longer has shows the slot empty.
                Log.Warning("formation: no unit " + user_unit_id.ToString(CultureInfo.InvariantCulture) + " for slot " + index.ToString(CultureInfo.InvariantCulture));
                RemoveUnit(index);
                yield break;
            }
            slot.user_unit_id = user_unit_id;
            slot.unit_id = unit.unit_id;
            slot.equip_costume_id = unit.equip_costume_id;
            var path = string.Format(CultureInfo.InvariantCulture, UNIT_PATH_FORMAT, unit.unit_id, unit.costume_file_id);
            UnitModelTemplates.Ensure(path);
            SceneObject? template = null;
            yield return FileSystem.Load<SceneObject>(path, t => template = t);
            if (IsDestroyed || slot.user_unit_id != user_unit_id)
                yield break;
            var parent = m_formations[index].unitTR;
            if (template != null && parent != null)
            {
                var model = SceneObject.Instantiate(template, parent.Owner);
                model.Transform.LocalPosition = Vector3.Zero;
                model.Transform.LocalScale = new Vector3(UNIT_SCALE, UNIT_SCALE, 0);
                slot.gameObject = model;
                UnitObjectSync(index);
                UnitInWait(index);
            }
            else
            {
                // The slot keeps its unit without a model; its plate still shows it.
                Log.Error("formation: cannot load " + path);
                UnitObjectSync(index);
            }
        }
        finally
        {
            callback();
        }
    }

    public void RemoveUnit(int index)
    {
        var slot = m_units[index];
        slot.user_unit_id = 0;
        slot.unit_id = 0;
        slot.equip_costume_id = 0;
        if (slot.gameObject != null)
            SceneObject.Destroy(slot.gameObject);
        slot.gameObject = null;
        m_formations[index].unitAnim = UnitAnim.None;
        UnitObjectSync(index);
    }

    public void UnitObjectSync(int index)
    {
        var f = m_formations[index];
        var model = m_units[index].gameObject;
        if (f.pedestalTR != null)
        {
            var source = model != null ? m_pedestalFull : m_pedestalEmpty;
            if (source != null)
            {
                f.pedestalTR.Sprite = source.Sprite;
                f.pedestalTR.Color = source.Color;
            }
            if (model?.GetComponentInChildren<SkeletalModel>() is { } skeleton)
                skeleton.SortingOrder = f.pedestalTR.SortingOrder + 1;
        }
        f.status?.SetUnit(m_units[index].user_unit_id);
        f.details?.SetUnit(m_units[index].user_unit_id);
    }

    private void UnitInWait(int index)
    {
        m_formations[index].unitAnim = UnitAnim.Wait;
        if (m_units[index].gameObject is { } model)
        {
            model.SetActive(false);
            SetAlpha(model, 0);
        }
    }

    private void JoinUnit(int index, long user_unit_id) =>
        StartRoutine(LoadUnit(index, user_unit_id, () =>
        {
            OnUnitIn(index);
            Idle();
        }));

    public void OnUnitIn(int index)
    {
        m_formations[index].unitAnim = UnitAnim.UnitIn;
        if (m_formations[index].unitTR is { } tr)
            VornUI.Play(tr.Owner, "FormationUnitIn");
    }

    public void OnUnitOut(int index)
    {
        m_formations[index].unitAnim = UnitAnim.UnitOut;
        if (m_formations[index].unitTR is { } tr)
            VornUI.Play(tr.Owner, "FormationUnitOut");
    }

    private void BringInWaitingUnits()
    {
        for (int i = 0; i < UNIT_COUNT; i++)
        {
            if (m_formations[i].unitAnim == UnitAnim.Wait)
                OnUnitIn(i);
        }
    }

    /// <summary>A slot's entrance or exit is under way, or a loaded model waits to be brought in.</summary>
    public bool IsUnitAnimWait() => m_formations.Any(f => f.unitAnim != UnitAnim.None);

    public bool IsNPC(int index) => index >= 0 && index < UNIT_COUNT && m_formations[index].isNPC;

    private bool SlotsLive => !IsQuestMode || m_questEditing;

    /// <summary>Drag fields and join buttons by what the slots hold (while the slots may be edited), then power and cost.</summary>
    public void Idle()
    {
        if (SlotsLive)
        {
            for (int i = 0; i < UNIT_COUNT; i++)
            {
                bool has = m_units[i].gameObject != null || m_units[i].user_unit_id > 0;
                m_formations[i].ddField?.SetEnable(has);
                m_formations[i].joinButtonGO?.SetActive(!has);
                m_formations[i].detailsJoinButtonGO?.SetActive(!has);
            }
        }
        UpdateTeamInfo();
    }

    private void UpdateTeamInfo()
    {
        int power = 0, cost = 0;
        var units = User.This()?.unit;
        foreach (var slot in m_units)
        {
            if (slot.user_unit_id <= 0 || units?.Find(slot.user_unit_id) is not { } unit)
                continue;
            power += unit.power;
            cost += unit.cost;
        }
        TotalPower = power;
        TotalCost = cost;
        SetText(m_powerText, power.ToString(CultureInfo.InvariantCulture));
        SetText(m_costText, cost.ToString(CultureInfo.InvariantCulture));
    }

    public void JoinOff(bool dragEnabled)
    {
        foreach (var f in m_formations)
        {
            f.ddField?.SetEnable(dragEnabled);
            f.joinButtonGO?.SetActive(false);
            f.detailsJoinButtonGO?.SetActive(false);
        }
    }

    public void UnitDrugging(bool flag)
    {
        m_unitDragging = flag;
        if (m_formationToggle != null)
            m_formationToggle.Interactable = !flag;
        if (m_detailsToggle != null)
            m_detailsToggle.Interactable = !flag;
        if (!flag)
            m_dragUnitIndex = -1;
    }

    public SceneObject? GetDragUnit() => m_dragUnitIndex is >= 0 and < UNIT_COUNT ? m_units[m_dragUnitIndex].gameObject : null;

    /// <summary>Makes a slot the one being dragged from and gives its model.</summary>
    public SceneObject? DragUnit(int dragIndex)
    {
        m_dragUnitIndex = dragIndex;
        return GetDragUnit();
    }

    /// <summary>The carried unit swaps with the unit of the slot it enters, and that slot becomes the one carried from.</summary>
    public void DragMoveUnit(int moveIndex)
    {
        int from = m_dragUnitIndex;
        if (from is < 0 or >= UNIT_COUNT || moveIndex is < 0 or >= UNIT_COUNT || from == moveIndex)
            return;
        var carried = m_units[from].gameObject;
        if (carried == null || IsNPC(from) || IsNPC(moveIndex))
            return;
        var scale = new Vector3(UNIT_SCALE, UNIT_SCALE, 0);
        if (m_formations[moveIndex].unitTR is { } target)
        {
            carried.SetParent(target.Owner);
            carried.Transform.LocalScale = scale;
        }
        if (m_units[moveIndex].gameObject is { } other && m_formations[from].unitTR is { } back)
        {
            other.SetParent(back.Owner);
            other.Transform.LocalPosition = Vector3.Zero;
            other.Transform.LocalScale = scale;
        }
        (m_units[from], m_units[moveIndex]) = (m_units[moveIndex], m_units[from]);
        UnitObjectSync(from);
        UnitObjectSync(moveIndex);
        m_dragUnitIndex = moveIndex;
    }

    // ---- the unit picker ----

    public void OnJoinClick(int index)
    {
        RootVisible(false);
        TeamUpdate(() => ShowJoinUnitList(index, true));
    }

    public void OnChangeClick(int index)
    {
        if (IsNPC(index))
            return;
        RootVisible(false);
        TeamUpdate(() => ShowChangeUnitList(index, true));
    }

    private void ShowJoinUnitList(int index, bool doAnimationReset) =>
        UnitList.This?.Show(UnitList.ShowMode.Select_Formation, JoinJudge,
            item => OnUnitChosen(index, item, join: true), doAnimationReset);

    private void ShowChangeUnitList(int index, bool doAnimationReset) =>
        UnitList.This?.Show(UnitList.ShowMode.Select_Formation, item => ChangeJudge(index, item),
            item => OnUnitChosen(index, item, join: false), doAnimationReset);

    private long[] SlotIds() => m_units.Select(u => u.user_unit_id).ToArray();

    private int CharacterOf(long userUnitId) => userUnitId > 0 ? User.This()?.unit?.Find(userUnitId)?.unit_id ?? 0 : 0;

    public UnitList.DataState JoinJudge(UnitListItem item) => JoinState(SlotIds(), CharacterOf, item.user_unit_id, item.unit_id);

    public UnitList.DataState ChangeJudge(int index, UnitListItem item) => ChangeState(SlotIds(), CharacterOf, index, item.user_unit_id, item.unit_id);

    /// <summary>The join list: a unit in the team is not offered, one of a character already in it is greyed.</summary>
    public static UnitList.DataState JoinState(long[] slots, Func<long, int> characterOf, long userUnitId, int unitId)
    {
        if (slots.Contains(userUnitId))
            return UnitList.DataState.Hide;
        if (slots.Any(id => id > 0 && characterOf(id) == unitId))
            return UnitList.DataState.Invalid;
        return UnitList.DataState.Normal;
    }

    /// <summary>The change list: the slot's own unit is selected; a character of another slot is greyed, the slot's own stays choosable.</summary>
    public static UnitList.DataState ChangeState(long[] slots, Func<long, int> characterOf, int index, long userUnitId, int unitId)
    {
        if (slots[index] == userUnitId)
            return UnitList.DataState.Selected;
        if (slots.Contains(userUnitId))
            return UnitList.DataState.Hide;
        if (characterOf(slots[index]) != unitId && slots.Any(id => id > 0 && characterOf(id) == unitId))
            return UnitList.DataState.Invalid;
        return UnitList.DataState.Normal;
    }

    private void OnUnitChosen(int index, UnitListItem? item, bool join)
    {
        var list = UnitList.This;
        if (list is { IsHold: true })
        {
            // A long press only looks at the unit; the list comes back where it was.
            m_contentPosition = list.GetContentPosition();
            void Reopen()
            {
                if (join)
                    ShowJoinUnitList(index, false);
                else
                    ShowChangeUnitList(index, false);
                UnitList.This?.SetContentPosition(m_contentPosition);
            }
            if (item is not null && UnitDetails.This is { } details)
                details.ShowInformationOnly(item.user_unit_id, Reopen);
            else
                Reopen();
            return;
        }
        RootVisible(true);
        if (item is null)
            return;
        if (join)
        {
            JoinUnit(index, item.user_unit_id);
            return;
        }
        RemoveUnit(index);
        if (item.user_unit_id <= 0)
            Idle();
        else
            JoinUnit(index, item.user_unit_id);
    }

    // ---- saving ----

    /// <summary>The six ids to save: what the slots show, support slots as 0; null when the stored team already holds them.</summary>
    public static long[]? ChangedTeam(long[] slots, Func<int, bool> isSupportSlot, IReadOnlyList<long>? stored)
    {
        var ids = new long[UNIT_COUNT];
        bool changed = false;
        for (int i = 0; i < UNIT_COUNT; i++)
        {
            if (isSupportSlot(i))
                continue;
            ids[i] = slots[i];
            long before = stored is not null && i < stored.Count ? stored[i] : 0;
            if (ids[i] != before)
                changed = true;
        }
        return changed ? ids : null;
    }

    public IEnumerator TeamUpdate()
    {
        var team = User.This()?.team?.Find(m_activeTeamNumber);
        var ids = ChangedTeam(SlotIds(), IsNPC, team?.user_unit_id_list);
        if (ids is null)
            yield break;
        yield return TeamUpdateAPIAsync(m_activeTeamNumber, ids, null);
    }

    public void TeamUpdate(Action? callback) => StartRoutine(TeamUpdateThen(callback));

    private IEnumerator TeamUpdateThen(Action? callback)
    {
        yield return TeamUpdate();
        callback?.Invoke();
    }

    public IEnumerator TeamUpdateAPIAsync(int number, long[] ids, Action? callback)
    {
        var request = new TeamUpdateRequest { number = number, user_unit_id_list = new long[UNIT_COUNT] };
        for (int i = 0; i < UNIT_COUNT && i < ids.Length; i++)
        {
            if (ids[i] < UserData.Unit.NPC_UNIT_ID_START)
                request.user_unit_id_list[i] = ids[i];
        }
        yield return NetworkSystem.This().CallQuietly(request, result =>
        {
            if (result.Reply is null)
                Log.Warning("formation: team " + number.ToString(CultureInfo.InvariantCulture) + " was not saved, status " + result.Status.ToString(CultureInfo.InvariantCulture));
            else if (number != UserData.Team.NPC_TEAM_NUMBER)
                VornMarketing.Track(TEAM_UPDATE_EVENT);
        });
        callback?.Invoke();
    }

    // ---- team switching ----

    public void OnTeamArrowClick(int direction)
    {
        if (IsUnitAnimWait() || m_unitDragging)
            return;
        StartRoutine(TeamChange(NextTeam(m_activeTeamNumber, direction, TeamMax)));
    }

    /// <summary>A team's page: that team, as the arrows would page to it; nothing for the team on show.</summary>
    public void OnTeamPageClick(int number)
    {
        if (IsUnitAnimWait() || m_unitDragging || number == m_activeTeamNumber || number < 1 || number > TeamMax)
            return;
        StartRoutine(TeamChange(number));
    }

    /// <summary>The team an arrow leads to: past the last comes the first, before the first the last.</summary>
    public static int NextTeam(int current, int direction, int teamMax)
    {
        int n = current + direction;
        if (n <= 0)
            n = teamMax;
        if (n > teamMax)
            n = 1;
        return n;
    }

    public IEnumerator TeamChange(int number)
    {
        using var hold = PentopSystem.This().Hold();
        yield return PlayAndWait(Owner, "FormationTeamOut");
        while (IsUnitAnimWait())
            yield return null;
        yield return TeamUpdate();
        m_activeTeamNumber = number;
        yield return TeamLoadAsync(number);
        bool done = false;
        VornUI.Play(Owner, "FormationTeamIn", () => done = true);
        while (!done)
            yield return null;
        BringInWaitingUnits();
        while (IsUnitAnimWait())
            yield return null;
    }

    private static IEnumerator PlayAndWait(SceneObject obj, string clip)
    {
        bool done = false;
        VornUI.Play(obj, clip, () => done = true);
        while (!done)
            yield return null;
    }

    // ---- the team name ----

    public void OnTeamNameEditClick()
    {
        if (m_unitDragging)
            return;
        InputDialogBehaviour.Show(CommonStrings.FORMATION_TEAM_NAME_EDIT_TITLE, OnTeamNameDecide,
            dialog =>
            {
                if (dialog != null)
                    PopupSystem.This().DestroyDialog(dialog);
            },
            m_teamNameText.Text ?? "", CommonStrings.FORMATION_TEAM_NAME_PLACEHOLDER, TEAM_NAME_CHARACTER_LIMIT, true, "");
    }

    private void OnTeamNameDecide(SceneObject dialog, string text)
    {
        var name = text.Length == 0 ? DefaultTeamName(m_activeTeamNumber) : text;
        TeamNameUpdateAPI(name, accepted =>
        {
            // The label shows the name the server took; a refused rename keeps the one shown before.
            if (accepted)
                SetText(m_teamNameText, name);
            PopupSystem.This().DestroyDialog(dialog);
        });
    }

    public void TeamNameUpdateAPI(string name, Action<bool> callback)
    {
        var request = new TeamNameUpdateRequest { number = m_activeTeamNumber, name = name };
        NetworkSystem.This().Call(request, _ => callback(true), _ => callback(false));
    }

    // ---- views ----

    public void RootVisible(bool visible)
    {
        m_rootGO.SetActive(visible);
        m_touchLayer3D.Owner.SetActive(visible);
        if (visible && IsDetailsActive)
            DetailsActive(true);
    }

    /// <summary>The details view's cards, or the models on their pedestals with the team's cost and the arrows.</summary>
    public void DetailsActive(bool active)
    {
        m_touchLayer2D.Owner.SetActive(!active);
        m_touchLayer3D.Owner.SetActive(!active && m_rootGO.ActiveSelf != false);
        m_costGO.SetActive(!active);
        m_teamArrowsGO.SetActive(!active && !m_useNPC);
        m_detailsGO.SetActive(active);
    }

    public void OnDetails()
    {
        if (IsDetailsActive || m_unitDragging || m_detailsToggle is not { IsOn: true })
            return;
        StartRoutine(ShowView(details: true));
    }

    public void OnFormation()
    {
        if (!IsDetailsActive || m_unitDragging || m_formationToggle is not { IsOn: true })
            return;
        StartRoutine(ShowView(details: false));
    }

    private IEnumerator ShowView(bool details)
    {
        using var hold = PentopSystem.This().Hold();
        if (details)
        {
            DetailsActive(true);
            if (m_detailsGO != null)
                yield return PlayAndWait(m_detailsGO, "FormationDetailsIn");
        }
        else
        {
            // The cards stay while they play out.
            if (m_detailsGO != null)
                yield return PlayAndWait(m_detailsGO, "FormationDetailsOut");
            DetailsActive(false);
        }
    }

    /// <summary>The formation view is the one shown first.</summary>
    public void MenuFirstView()
    {
        m_formationToggle.SetIsOnWithoutNotify(true);
        m_detailsToggle.SetIsOnWithoutNotify(false);
    }

    /// <summary>The details view starts hidden; every card knows its slot.</summary>
    private void CreateUnitDetails()
    {
        m_detailsGO.SetActive(false);
        for (int i = 0; i < UNIT_COUNT; i++)
            m_formations[i].details?.Initialize(i);
    }

    /// <summary>Loads a thumbnail through the unit list's sprite cache; null when there is no list or no such art.</summary>
    public void LoadUnitThumbnail(string path, Action<Sprite?> callback)
    {
        if (UnitList.This is { } list)
            StartRoutine(list.LoadSprite(path, callback));
        else
            callback(null);
    }

    // ---- unit details from a slot ----

    public void OnUnitDetailsClick(int index) => UnitDetailsShow(index, UnitDetails.Page.Information);

    public void UnitDetailsShow(int index, UnitDetails.Page firstPage)
    {
        if (IsNPC(index) || index is < 0 or >= UNIT_COUNT || m_units[index].user_unit_id <= 0)
            return;
        if (UnitDetails.This is not { } details)
        {
            Log.Error("formation: no unit details in the scene");
            return;
        }
        long id = m_units[index].user_unit_id;
        RootVisible(false);
        details.Show(id, () => OnUnitDetailsClosed(index, id), firstPage, false);
    }

    /// <summary>
    /// Back from a unit's details: the slot shows what changed (level, rank, pictures); a new costume brings
    /// the unit in again, wearing it.
    /// </summary>
    private void OnUnitDetailsClosed(int index, long user_unit_id)
    {
        if (IsQuestMode)
            TitleHeaderBehaviour.SetTitle(CommonStrings.FORMATION_QUEST_TITLE_NAME);
        else
            TitleHeaderBehaviour.SetTitleWithKey(TITLE_KEY);
        if (m_units[index].user_unit_id != user_unit_id)
        {
            RootVisible(true);
            return;
        }
        var unit = User.This()?.unit?.Find(user_unit_id);
        if (unit is null || unit.equip_costume_id == m_units[index].equip_costume_id)
        {
            UnitObjectSync(index);
            Idle();
            RootVisible(true);
            return;
        }
        RemoveUnit(index);
        RootVisible(true);
        JoinUnit(index, user_unit_id);
    }


    // ---- the per-frame update ----

    protected override void Update()
    {
        for (int i = 0; i < UNIT_COUNT; i++)
        {
            var f = m_formations[i];
            if (f.unitAnim is not (UnitAnim.UnitIn or UnitAnim.UnitOut))
                continue;
            var model = m_units[i].gameObject;
            if (model == null)
            {
                f.unitAnim = UnitAnim.None;
                continue;
            }
            if (f.unitAnim == UnitAnim.UnitIn)
                model.SetActive(true);
            float t;
            // A clip on a hidden slot (the details view is up) does not run: the unit is simply there or gone.
            var player = f.unitTR?.Owner.GetComponent<ClipPlayer>();
            if (player is { IsPlaying: true } && player.Owner.ActiveInHierarchy && player.CurrentClip is { Length: > 0 } clip)
            {
                t = Math.Clamp(player.Time / clip.Length, 0, 1);
            }
            else
            {
                if (f.unitAnim == UnitAnim.UnitOut)
                    model.SetActive(false);
                SetAlpha(model, f.unitAnim == UnitAnim.UnitOut ? 0 : 1);
                f.unitAnim = UnitAnim.None;
                continue;
            }
            SetAlpha(model, f.unitAnim == UnitAnim.UnitOut ? 1 - t : t);
        }
        var screen = Input.ScreenSize;
        var field = m_formations[0].ddField?.Owner.RectTransform?.WorldRect ?? default;
        if (m_pedestalMoving || screen != m_placedScreen || field != m_placedField)
        {
            AdjustPedestalPosition();
            m_placedScreen = screen;
            m_placedField = field;
            if (m_rootGO.GetComponent<ClipPlayer>() is not { IsPlaying: true })
                m_pedestalMoving = false;
        }
    }

    private static void SetAlpha(SceneObject model, float alpha)
    {
        if (model.GetComponentInChildren<SkeletalModel>() is { } skeleton)
            skeleton.Alpha = alpha;
    }

    /// <summary>
    /// Pedestals and models stand under their drag fields, wherever the layout put those on screen. On a narrow canvas
    /// the world, as wide as ever, is filmed smaller than the slots are drawn: there the figures and their pedestals grow
    /// to the width their slots have.
    /// </summary>
    public void AdjustPedestalPosition()
    {
        if (m_camera == null)
            return;
        float scale = FigureScale();
        m_touchLayer3D.LocalScale = new Vector3(scale, scale, 1);
        foreach (var f in m_formations)
        {
            if (f.ddField?.Owner.Transform is not RectTransform field)
                continue;
            var centre = field.WorldRect.Center;
            var world = m_camera.ScreenToWorldPoint(new Vector3(centre.X, centre.Y, 0));
            var place = new Vector3(world.X, world.Y + PEDESTAL_OFFSET_Y * scale, 0);
            if (f.pedestalTR != null)
                f.pedestalTR.Transform.Position = place;
            if (f.unitTR != null)
                f.unitTR.Position = place;
        }
    }

    /// <summary>
    /// How much larger than on the wide screen the figures stand: 1 there; on a narrow canvas the slots' width on screen
    /// in world units over their width on the wide one, where a world unit is a hundred reference pixels.
    /// </summary>
    private float FigureScale()
    {
        if (!NarrowPlace.IsNarrow(m_touchLayer2D.Owner) || m_formations[0].ddField?.Owner.Transform is not RectTransform field || Input.ScreenWidth <= 0)
            return 1;
        float pixelsPerUnit = Input.ScreenWidth / (2 * CameraArea.BASE_SIZE / CameraArea.WIDE_RATIO);
        float wide = FormationScene.SLOT_WIDTH * 2 * CameraArea.BASE_SIZE / CanvasScaler.DefaultReference.Y;
        return field.WorldRect.Width / pixelsPerUnit / wide;
    }

    // ---- leaving ----

    public void OnBackClick()
    {
        if (IsUnitAnimWait() || m_unitDragging)
            return;
        if (PictureList.This is { IsActive: true } pictures)
        {
            pictures.Hide();
            return;
        }
        if (UnitDetails.This?.Back() == true)
            return;
        if (UnitList.This is { IsActive: true } list)
        {
            list.Hide();
            RootVisible(true);
            return;
        }
        TeamUpdate(() =>
        {
            if (IsQuestMode && m_questEditing)
            {
                QuestFromEdit();
                return;
            }
            SceneOutAnimationPlay();
            SceneSystem.This().LoadScene(IsQuestMode ? QUEST_SCENE : HOME_SCENE, null);
        });
    }

    public void SceneOutAnimationPlay()
    {
        HeadersOut();
        if (m_rootGO != null)
            VornUI.Play(m_rootGO, "FormationOut");
        m_quest.Hide(true);
    }

    /// <summary>The quest-start event: the chapter of a story episode, or the daily quest of a stage.</summary>
    private static void MarketingTrack()
    {
        if (!IsQuestMode)
            return;
        VornMarketing.title = "";
        VornMarketing.is_main_quest = false;
        VornMarketing.is_daily_quest = false;
        VornMarketing.is_event_quest = false;
        var db = MasterDB.This();
        if (FormationArgs.episodeID > 0 && db.Episode?.Find(FormationArgs.episodeID) is { } episode &&
            db.Chapter?.Find(episode.chapter_id) is { } chapter)
        {
            VornMarketing.title = chapter.title ?? "";
            VornMarketing.is_main_quest = chapter.event_id <= 0;
            VornMarketing.is_event_quest = chapter.event_id > 0;
        }
        else if (FormationArgs.dailyQuestStageID > 0 && db.DailyQuestStage?.Find(FormationArgs.dailyQuestStageID) is { } stage &&
                 db.DailyQuest?.Find(stage.daily_quest_id) is { } daily)
        {
            VornMarketing.title = daily.name ?? "";
            VornMarketing.is_daily_quest = true;
        }
        VornMarketing.Track(QUEST_START_EVENT, "title", VornMarketing.title);
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null)
            label.Text = text;
    }
}
