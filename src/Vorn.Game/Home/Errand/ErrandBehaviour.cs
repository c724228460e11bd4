using System.Collections;
using System.Globalization;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The errand scene's controller: the daily and emergency pages of offered errands, their countdowns against the
/// server clock, starting, cancelling and claiming, the party selection's hand-over to the unit list, and the result
/// presentation after a claim (popup, result screen, reward dialog). One sprite cache serves every picture of the
/// scene, keyed by path, so each loads once a visit.
/// </summary>
public sealed class ErrandBehaviour : ScreenBehaviour
{
    public const string SCENE_PATH = HomeRoutes.ERRAND;
    public const string TITLE_KEY = "ERRAND_TITLE";
    public const string SUB_TUTORIAL_KEY = "Errand";
    public static readonly string[] SubTutorialPages = ["Errand_1"];
    public static readonly string[] PAGE_NAME = ["Daily", "Emergency"];
    public const int PAGE_COUNT = 2;
    public const string MARKETING_DISPATCH_END = "[Display]dispatch_end";

    public static readonly string[] DISPATCH_ICON_IMAGE_PATH =
    [
        "Assets/Vorn/Graphics/Errand/UI/Sprite/Errand_Icon_Lv1.png", "Assets/Vorn/Graphics/Errand/UI/Sprite/Errand_Icon_Lv2.png",
        "Assets/Vorn/Graphics/Errand/UI/Sprite/Errand_Icon_Lv3.png", "Assets/Vorn/Graphics/Errand/UI/Sprite/Errand_Icon_Limited.png",
    ];

    public static readonly string[] DISPATCH_STAMP_IMAGE_PATH =
    [
        "Assets/Vorn/Graphics/Errand/UI/Sprite/Errand_Stamp_1.png", "Assets/Vorn/Graphics/Errand/UI/Sprite/Errand_Stamp_2.png",
        "Assets/Vorn/Graphics/Errand/UI/Sprite/Errand_Stamp_3.png",
    ];

    public const string GROUP_ICON_PATH_FORMAT = "Assets/Vorn/Graphics/Thumbnail/GroupIcons/{0}.png";
    public const string EXP_UP_ICON_PATH = "Assets/Vorn/Graphics/Errand/UI/Sprite/Errand_ExpUp.png";
    public const string RESULT_SCREEN_PATH = Battle.ResultPhase.RESULT_MAIN_PATH;
    public const string DEPERTURE_COUNT_FORMAT = "{0}/{1}";
    public const string ROOT_IN = "ErrandIn", ROOT_OUT = "ErrandOut";

    public static ErrandBehaviour? This => Current<ErrandBehaviour>();

    /// <summary>One offered errand as the last list gave it.</summary>
    public sealed class DispatchInfo
    {
        public long user_dispatch_id;
        public DispatchRecord dispatch = null!;
        public DispatchGroupRecord? group;
        public RoleCombinationRecord? role_combination;
        public long end_time_ticks;
        public long appearance_finish_time_ticks;
        public ErrandCell? cell;
    }

    public Transform m_bgTR = null!;
    public RectTransform m_uiPanelRT = null!;
    public SceneObject m_rootGO = null!;
    public ClipPlayer m_rootAnimation = null!;
    public ErrandPage m_pageTemplate = null!;
    public Vorn.Engine.Toggle[] m_pageToggle = null!;
    public Label m_countText = null!;
    public SceneObject m_popupParent = null!;
    public ErrandResultPopup m_resultPopup = null!;
    public SceneObject m_resultParent = null!;

    [NotCopied] public ErrandPage[] m_page = [];
    [NotCopied] public ErrandPage? m_activePage;
    [NotCopied] public ErrandResultAnimation? m_resultAnimation;
    [NotCopied] public List<DispatchInfo> m_dispatchList = [];
    [NotCopied] public Sprite?[] DispatchIconSprites = new Sprite?[4];
    [NotCopied] public Sprite?[] DispatchStampSprites = new Sprite?[3];
    [NotCopied] public bool m_doUpdate;

    [NotCopied] private readonly SpriteCache m_sprites = new();

    protected override ScreenHeaders Headers => ScreenHeaders.Both;
    protected override string TitleKey => TITLE_KEY;
    protected override string[]? HelpPages => SubTutorialPages;
    protected override Action Back => OnBackClick;

    private static DateTime Now => GameSystem.This().Time.Now;

    protected override void Prepare() => m_doUpdate = false;

    protected override IEnumerator Load()
    {
        m_doUpdate = false;
        yield return GeneralPurposeBG.Load(m_bgTR, null);
        yield return UnitList.Load(m_uiPanelRT, null);
        yield return LoadHeaders(m_uiPanelRT);
        for (int i = 0; i < DISPATCH_ICON_IMAGE_PATH.Length; i++)
            yield return FileSystem.Load<Sprite>(DISPATCH_ICON_IMAGE_PATH[i], i, (at, s) => DispatchIconSprites[at] = s);
        for (int i = 0; i < DISPATCH_STAMP_IMAGE_PATH.Length; i++)
            yield return FileSystem.Load<Sprite>(DISPATCH_STAMP_IMAGE_PATH[i], i, (at, s) => DispatchStampSprites[at] = s);
        yield return TutorialGuide.ErrandStart();
        BuildPages();
        m_popupParent.SetActive(false);
        m_resultPopup.Initialize();
        m_resultParent.SetActive(false);
        yield return LoadResultScreen();
        yield return DispatchUpdateAsync(null);
    }

    protected override IEnumerator Open()
    {
        if (IsDispatchFinished())
            PopupSystem.This().CreateMessage(CommonStrings.ERRAND_FINISHED_MESSAGE, true);
        else
            TitleHeaderBehaviour.This()?.SubTutorialFirstShow(SUB_TUTORIAL_KEY);
        RootVisible(true);
        RootIn();
        yield break;
    }

    private void BuildPages()
    {
        var first = m_pageTemplate;
        var second = SceneObject.Instantiate(first.Owner, first.Owner.Parent).GetComponent<ErrandPage>()!;
        second.Owner.SetSiblingIndex(first.Owner.SiblingIndex + 1);
        m_page = [first, second];
        for (int i = 0; i < PAGE_COUNT; i++)
            m_page[i].Initialize(i, PAGE_NAME[i]);
        m_pageToggle[1].SetIsOnWithoutNotify(false);
        m_pageToggle[0].SetIsOnWithoutNotify(true);
        OnPageChange(0);
    }

    /// <summary>The shared result screen under the result parent, with the errand's animation on it; none when its template is missing.</summary>
    private IEnumerator LoadResultScreen()
    {
        SceneObject? template = null;
        yield return FileSystem.Load<SceneObject>(RESULT_SCREEN_PATH, t => template = t);
        if (template == null)
        {
            Log.Error("errand: no result screen at " + RESULT_SCREEN_PATH + "; a claim goes straight to the reward dialog");
            yield break;
        }
        var screen = SceneObject.Instantiate(template, m_resultParent.Find("Screen") ?? m_resultParent);
        m_resultAnimation = screen.AddComponent<ErrandResultAnimation>();
        m_resultAnimation.Initialize();
    }

    // ---- the list ----

    /// <summary>Reloads the list with the busy indicator.</summary>
    public void DispatchUpdate()
    {
        SceneSystem.This().IndicatorActive(true);
        StartRoutine(DispatchUpdateAsync(() => SceneSystem.This().IndicatorActive(false)));
    }

    /// <summary>Asks for the list, rebuilds both pages, runs the callback and starts the countdown.</summary>
    public IEnumerator DispatchUpdateAsync(Action? callback)
    {
        GetDispatchListResponse? reply = null;
        bool answered = false;
        yield return GetDispatchListAPIAsync(r =>
        {
            reply = r;
            answered = true;
        });
        // A refused list leaves the pages as they were; the countdown goes on over them.
        if (answered && reply != null)
        {
            m_dispatchList = reply.dispatch_list.Select(MakeInfo).Where(x => x != null).Select(x => x!).ToList();
            DisplayUpdate();
        }
        callback?.Invoke();
        m_doUpdate = true;
    }

    private static DispatchInfo? MakeInfo(GetDispatchListResponse.Dispatch d)
    {
        var db = MasterDB.This();
        if (db.Dispatch?.Find(d.dispatch_id) is not { } record)
        {
            Log.Warning("errand: no errand " + d.dispatch_id.ToString(CultureInfo.InvariantCulture) + " in the master data; not listed");
            return null;
        }
        return new DispatchInfo
        {
            user_dispatch_id = d.user_dispatch_id,
            dispatch = record,
            group = db.DispatchGroup?.Find(record.group_id),
            role_combination = record.need_role_combination_id > 0 ? db.RoleCombination?.Find(record.need_role_combination_id) : null,
            end_time_ticks = ErrandRules.Ticks(d.end_time),
            appearance_finish_time_ticks = ErrandRules.Ticks(d.appearance_finish_time),
        };
    }

    /// <summary>Input off, the list request; the callback gets the reply, or null when the server refused it.</summary>
    public IEnumerator GetDispatchListAPIAsync(Action<GetDispatchListResponse?> callback)
    {
        yield return NetworkSystem.This().CallQuietly(new GetDispatchListRequest(), result => callback(result.Reply));
    }

    /// <summary>Sorts the list and fills both pages; the started count follows.</summary>
    public void DisplayUpdate()
    {
        long now = Now.Ticks;
        m_dispatchList.Sort((a, b) => ErrandRules.Compare(now,
            a.end_time_ticks, a.group?.display_order ?? 0, a.dispatch.display_order, a.user_dispatch_id,
            b.end_time_ticks, b.group?.display_order ?? 0, b.dispatch.display_order, b.user_dispatch_id));
        foreach (var page in m_page)
            page.Clear();
        foreach (var info in m_dispatchList)
        {
            int type = info.group?.type ?? DispatchGroupMaster.TYPE_DAILY;
            if (type < 0 || type >= m_page.Length)
                continue;
            info.cell = m_page[type].Add(now, info);
        }
        DepertureCountUpdate();
    }

    /// <summary>"started/most": the player's started errands and what the departure rank allows.</summary>
    public void DepertureCountUpdate()
    {
        var (started, most) = DepertureCount();
        m_countText.Text = string.Format(CultureInfo.InvariantCulture, DEPERTURE_COUNT_FORMAT, started, most);
    }

    public static (int Started, int Most) DepertureCount()
    {
        var dispatch = User.This()?.dispatch;
        int started = dispatch?.dispatch_list?.Count ?? 0;
        int most = MasterDB.This().DispatchDeperture?.Find(dispatch?.deperture_rank ?? 0)?.deperture_max ?? 0;
        return (started, most);
    }

    public bool IsDispatchFinished()
    {
        long now = Now.Ticks;
        return m_dispatchList.Any(d => ErrandRules.IsEnded(d.end_time_ticks, now));
    }

    public void UpdateStart() => m_doUpdate = true;

    /// <summary>Only the active page counts down; a passed offer deadline reloads the list once.</summary>
    protected override void Update()
    {
        if (!m_doUpdate || m_activePage == null)
            return;
        if (m_activePage.TimeUpdate(Now.Ticks))
        {
            m_doUpdate = false;
            DispatchUpdate();
        }
    }

    // ---- pages ----

    public void OnDailyToggle(bool on)
    {
        if (on)
            OnPageChange(0);
    }

    public void OnEmergencyToggle(bool on)
    {
        if (on)
            OnPageChange(1);
    }

    public void OnPageChange(int index)
    {
        if (m_activePage is { } active && active.IsMoving())
        {
            m_pageToggle[active.Index].SetIsOnWithoutNotify(true);
            m_pageToggle[1 - active.Index].SetIsOnWithoutNotify(false);
            return;
        }
        for (int i = 0; i < m_page.Length; i++)
        {
            m_page[i].Owner.SetActive(i == index);
            m_page[i].CellCloseAll();
            m_page[i].ScrollLock(false);
        }
        m_activePage = index >= 0 && index < m_page.Length ? m_page[index] : null;
    }

    // ---- the list UI ----

    public void RootVisible(bool visible) => m_rootGO.SetActive(visible);

    public void RootIn()
    {
        HeadersIn();
        m_rootAnimation.Play(ROOT_IN);
    }

    public void RootOut()
    {
        HeadersOut();
        m_rootAnimation.Play(ROOT_OUT);
    }

    // ---- the sprite cache ----

    /// <summary>One load per path: a second request for a path that is loading waits for the first.</summary>
    public void LoadSprite(string path, Action<Sprite?> callback) => StartRoutine(LoadSpriteImpl(path, callback));

    public IEnumerator LoadSpriteImpl(string path, Action<Sprite?> callback) => m_sprites.Load(path, callback);

    // ---- the party ----

    /// <summary>Opens the unit list for the cell's party; every other cell's unsent party is emptied first.</summary>
    public void AddUnit(ErrandCell cell)
    {
        if (UnitList.This is not { } list)
        {
            Log.Error("errand: no unit list in the scene");
            return;
        }
        RootVisible(false);
        ClearUnit(cell);
        list.ShowMultiSelect(UnitList.ShowMode.Select_Errand, ErrandRules.PARTY_MAX, cell.AddUnitJudge, items =>
        {
            if (items != null)
                cell.AddUnitCallback(items);
            RootVisible(true);
        }, true);
    }

    /// <summary>Empties the parties of every cell but the spared one.</summary>
    public void ClearUnit(ErrandCell? keep)
    {
        foreach (var page in m_page)
            page.ClearUnit(keep);
    }

    // ---- requests ----

    public void DispatchStartAPI(long user_dispatch_id, long[] units, Action<ApiResult<DispatchStartResponse>> callback)
    {
        m_doUpdate = false;
        NetworkSystem.This().CallQuietly(new DispatchStartRequest { user_dispatch_id = user_dispatch_id, user_unit_id_list = units }, callback);
    }

    public void DispatchEndAPI(long user_dispatch_id, Action<ApiResult<DispatchEndResponse>> callback)
    {
        m_doUpdate = false;
        NetworkSystem.This().CallQuietly(new DispatchEndRequest { user_dispatch_id = user_dispatch_id }, callback);
    }

    public void DispatchCancelAPI(long user_dispatch_id, Action<ApiResult<DispatchCancelResponse>> callback)
    {
        m_doUpdate = false;
        NetworkSystem.This().CallQuietly(new DispatchCancelRequest { user_dispatch_id = user_dispatch_id }, callback);
    }

    // ---- claiming ----

    public void SetResultUnit(long user_dispatch_id) => m_resultAnimation?.SetUnit(user_dispatch_id);

    /// <summary>
    /// A claim: the party is taken before the request changes it; the reply opens the popup, the result screen and
    /// the reward dialog, then the list reloads. A refused claim carries no result: it toasts and reloads the list.
    /// </summary>
    public void Claim(DispatchInfo info)
    {
        SetResultUnit(info.user_dispatch_id);
        DispatchEndAPI(info.user_dispatch_id, result =>
        {
            VornMarketing.Track(MARKETING_DISPATCH_END);
            if (result.Reply is not { } reply)
            {
                PopupSystem.This().CreateMessage(RefusalDisplay.Message(result.Status, result.ErrorMessage), true);
                DispatchUpdate();
                return;
            }
            ShowResult(info.dispatch.name ?? "", reply);
        });
    }

    public void ShowResult(string name, DispatchEndResponse reply)
    {
        m_popupParent.SetActive(true);
        m_resultPopup.Show(name, reply, () => StartRoutine(PlayResult(reply)));
    }

    /// <summary>The result screen until the player taps it, then the reward dialog, then the list again.</summary>
    public IEnumerator PlayResult(DispatchEndResponse reply)
    {
        m_popupParent.SetActive(false);
        RootOut();
        if (m_resultAnimation != null)
        {
            bool done = false;
            m_resultParent.SetActive(true);
            yield return m_resultAnimation.Show(reply, () => done = true);
            while (!done && m_resultAnimation != null && !m_resultAnimation.IsDestroyed)
                yield return null;
        }
        m_resultParent.SetActive(false);
        RewardDialogBehaviour.Create(reply.reward, () =>
        {
            RootIn();
            DispatchUpdate();
        });
    }

    /// <summary>A tap on the result screen plays it out.</summary>
    public void OnResultClick()
    {
        if (m_resultAnimation is { IsShowing: true } animation)
            StartRoutine(animation.Hide());
    }

    // ---- back ----

    public void OnBackClick()
    {
        if (UnitList.This is { IsActive: true } list)
        {
            list.Hide();
            return;
        }
        m_doUpdate = false;
        RootOut();
        SceneSystem.This().LoadScene(AppLogin.HOME_SCENE, null);
    }
}
