using System.Collections;
using System.Globalization;
using System.Numerics;
using Applet;
using Vorn.Engine;

/// <summary>
/// The home screen: the hub after login and after every other screen. Its opening diverts to a login bonus or
/// the figure campaign when one is due, otherwise asks the server for the home state and builds the player
/// panel, the favourite unit with its voice, the badges, the errand countdown and the delivery days; its buttons
/// lead to every other screen.
/// </summary>
public sealed class HomeBehaviour : ScreenBehaviour
{
    public const int POPUP_TYPE_NONE = 0;
    public const int POPUP_TYPE_FACILLITY = 1;
    public const int ERRAND_RELEASE_EPISODE = 100200207;
    public const string UNIT_FACE_ICON_PATH_FORMAT = "Assets/Vorn/Units/{0:0000}/{1:00}/Thumbnail/IconFace.png";
    public const string EVENT_BUTTON_PATH_FORMAT = "Assets/Vorn/Graphics/Event/Button/{0}";
    public const string FACILITY_POPUP_PATH = "Assets/Vorn/Graphics/UI/Prefab/FacilityPopup.prefab";
    public const string MAIL_BOX_PATH = MailBoxBehaviour.PREFAB_PATH;
    public const string ERRAND_TIME_FORMAT = "{0:00}:{1:00}";
    public const string LEVEL_FORMAT = "Lv.{0}";
    public const int SECONDS_PER_MINUTE = 60;
    public const float EXP_BAR_WIDTH = 560;
    public const int HOME_BGM = 1002;
    public const float FADE_TIME = 0.5f;
    public const float HEADER_CHANGE_TIME = 0.2f;
    public const float VIEW_MOVE_TIME = 0.4f;
    public const string NEWS_TIME_KEY = "NewsTime";
    public const string NEWS_TIME_FORMAT = "yyyy-MM-dd HH:mm:ss";
    public const string FIGURE_CAMPAIGN_COMPLETE_KEY = "is_figure_campaign_complate";
    public const int LOGIN_BONUS_PROGRESS = 7;
    public const string MARKETING_HOME = "[Display]home";

    /// <summary>The delivery days' colour once they run low.</summary>
    public static readonly Color DELIVERY_WARNING_COLOR = new(0.9137255f, 0.07058824f, 0.2901961f, 1f);

    /// <summary>The popup to reopen when the home opens (the lecture and training rooms set it on their way back).</summary>
    public static int withShowPopupType;

    static HomeBehaviour() => EngineTestReset.Register(static () => withShowPopupType = POPUP_TYPE_NONE);

    public static HomeBehaviour? This => Current<HomeBehaviour>();

    // Scene references, set by the layout.
    public SceneObject m_nameHeader = null!, m_menuPanel = null!, m_footerPanel = null!, m_deliveryPanel = null!;
    public Label m_playerName = null!, m_playerLevel = null!;
    public UIImage m_playerIcon = null!;
    public RectTransform m_expBar = null!;
    public RectTransform m_uiPanel = null!;
    public Button m_newsButton = null!;
    public SceneObject m_newsBadge = null!, m_settingBadge = null!;
    public SceneObject m_mailBadge = null!;
    public Label m_mailCount = null!;
    public Transform m_unitNode = null!;
    public UnitPositionBehaviour m_unitPosition = null!;
    public UnitSpeechBehaviour m_unitSpeech = null!;
    public SceneObject m_viewPanel = null!;
    public SceneObject m_facilityBadge = null!;
    public SceneObject m_missionBadge = null!, m_missionBalloon = null!, m_missionClosePanel = null!;
    public Label m_missionBalloonText = null!;
    public SceneObject m_errandButton = null!, m_errandExButton = null!, m_errandBadge = null!, m_errandClosePanel = null!;
    public SceneObject m_errandCountdown = null!;
    public Label m_errandCountdownText = null!;
    public UIImage m_eventButton = null!, m_exchangeButton = null!;
    public Label m_deliveryDays = null!;
    public Transform m_popupParent = null!;
    public HomeBannerController m_bannerController = null!;

    [NotCopied] public FacilityBehaviour? m_facility;
    [NotCopied] public MailBoxBehaviour? m_mailbox;
    [NotCopied] private bool m_viewflg;
    [NotCopied] private List<long>? m_dispatchTicks;
    [NotCopied] private Vector2 m_unitSpeechPos;
    [NotCopied] private bool m_isEventPlay;
    // What the load built for the fade in and after it: none when there was no user to show.
    [NotCopied] private bool m_built;
    [NotCopied] private bool m_doLogin;
    [NotCopied] private UserData.UserUnit? m_favourite;
    [NotCopied] private bool m_openNews;

    public bool IsViewMode => m_viewflg;

    public bool IsEventPlay => m_isEventPlay;

    protected override ScreenHeaders Headers => ScreenHeaders.Items;

    // In view mode back leaves it, as the view panel's button does; otherwise it asks whether to go to the title.
    protected override Action Back => () =>
    {
        if (m_viewflg)
            OnHomeClicked();
        else
            OnBackKeyButton();
    };

    protected override int Music => m_built ? HOME_BGM : KEEP_MUSIC;

    protected override float FadeTime => m_built ? FADE_TIME : 0f;

    private static DateTime Now => GameSystem.This().Time.Now;

    protected override void Prepare() => GameSystem.This();

    /// <summary>
    /// The hand-overs: <see cref="HomeArgs.DoLogin"/> (a login again is due), taken here; <see cref="withShowPopupType"/>
    /// (the popup to reopen) stays where the rooms left it, and is read when the home opens or the news closes.
    /// </summary>
    protected override void ReadArgs()
    {
        m_doLogin = HomeArgs.DoLogin;
        HomeArgs.DoLogin = false;
    }

    protected override void OnDestroyed() => withShowPopupType = POPUP_TYPE_NONE;

    // ---- the opening ----

    /// <summary>
    /// The login again when one is due, a diversion to a bonus screen, the home call and everything the screen shows;
    /// the screen stays black and takes no touches until then.
    /// </summary>
    protected override IEnumerator Load()
    {
        m_viewflg = false;

        if (m_doLogin)
        {
            NetworkSystem.This().ReLogin();
            yield return AppLogin.LoginAPI(null);
            User.This()?.playdata.Initialize();
        }

        if (User.This() is not { } user)
        {
            Log.Error("HomeBehaviour: no user to show");
            yield break;
        }

        if (Diversion(user) is { } diversion)
        {
            SceneSystem.This().LoadScene(diversion, null);
            yield break;
        }

        // A won battle whose report was never answered is sent again, and its drops are shown.
        yield return Battle.KeptBattleEnd.SendAgain();

        var request = new HomeRequest { update_dispatch_cache = IsUpdateDispatchCache() ? 1 : 0 };
        HomeResponse? reply = null;
        // A refused home shows what it showed last; its dialog leaves the home usable.
        yield return NetworkSystem.This().Call(request, response =>
        {
            reply = response;
            TalkBehavior.talkIDList = [.. response.unread_talk_id_list ?? []];
        });
        if (reply != null)
        {
            HomeArgs.LastReply = reply;
            HomeArgs.LastTransitionTime = Now;
        }
        var shown = reply ?? HomeArgs.LastReply ?? new HomeResponse();
        m_bannerController.Init();

        if (m_uiPanel != null)
            yield return LoadHeaders(m_uiPanel);

        var favourite = m_favourite = FavouriteUnit(user);
        if (m_unitNode != null)
            m_unitNode.LocalPosition = HomeScene.UnitNodePosition(NarrowPlace.IsNarrow(Owner));
        if (favourite != null && m_unitPosition != null && m_unitNode != null)
            m_unitPosition.LoadStart(m_unitNode, favourite.equip_costume_id, UnitPositionMaster.PLACE_HOME, null);

        yield return PlayerPanel(user, favourite);

        yield return LoadFacility(shown);
        yield return LoadMailBox();

        MailUpdate(shown.unread_mail_num);
        m_newsBadge.SetActive(false);
        m_settingBadge.SetActive(false);
        FacilityUpdate();
        m_missionBadge.SetActive(shown.put_mission_badge > 0);
        MissionBalloonUpdate(shown);
        m_errandBadge.SetActive(IsErrandFinished());
        m_errandButton.SetActive(shown.put_dispatch_popup <= 0);
        m_errandExButton.SetActive(shown.put_dispatch_popup > 0);
        m_dispatchTicks = null;
        ErrandUpdate();
        yield return LoadEventButton(user);

        DeliveryUpdate(user);
        ButtonStates();
        yield return TutorialGuide.HomeStart();

        HomeArgs.IsMissionComplete = m_missionBadge is { ActiveSelf: true };
        HomeArgs.IsMailBoxNotReceived = m_mailBadge is { ActiveSelf: true };
        HomeArgs.IsDispatchComplete = m_errandBadge is { ActiveSelf: true };

        m_openNews = false;
        if (TutorialGuide.IsPlaying)
            withShowPopupType = POPUP_TYPE_NONE;
        else
            m_openNews = IsNewsOpen(m_newsButton is { } news && news.IsInteractable(), RegistrySystem.This().TryGetString(NEWS_TIME_KEY, "00"),
                Now, HomeArgs.NewsTime);

        UpdatePlayerExpBar(user);
        HomeArgs.MakePlayVoiceList(TrustRank(favourite), Now);
        if (ItemHeaderBehaviour.This()?.homeButton is { } homeButton)
            homeButton.SetActive(false);
        DisplayPanels(true);
        m_built = true;
    }

    /// <summary>The news or the popup asked for, as the home fades in.</summary>
    protected override IEnumerator Open()
    {
        if (!m_built)
            yield break;
        if (m_openNews)
            OnNewsClicked();
        else if (withShowPopupType != POPUP_TYPE_NONE)
            ShowWithPopupType();
        VornMarketing.Track(MARKETING_HOME);
        VornMarketing.ShowInAppMessage();
    }

    protected override void Shown()
    {
        if (!m_built)
            return;
        VornHeader.SetChangeTime(HEADER_CHANGE_TIME);
        if (m_favourite != null && m_unitSpeech != null)
        {
            m_unitSpeech.SetHome(m_favourite.user_unit_id);
            m_unitSpeech.Show();
        }
    }

    /// <summary>The first of the login bonus, the event login bonuses and the figure campaign that is due; none otherwise.</summary>
    private static string? Diversion(User user)
    {
        if (user.progress_value >= LOGIN_BONUS_PROGRESS && !user.isGotLoginBouns)
        {
            user.isGotLoginBouns = true;
            if (user.loginbonus?.reward_list is { Length: > 0 })
                return HomeRoutes.LOGIN_BONUS;
        }
        if (user.progress_value >= LOGIN_BONUS_PROGRESS && user.event_loginbonus is { } bonuses && !user.isGotEventLoginBouns)
        {
            user.isGotEventLoginBouns = true;
            var due = bonuses.Where(b => b?.reward_list is { Length: > 0 }).ToArray();
            if (due.Length > 0)
            {
                VornEvent.EventLoginBonusManager.SetPresetData(due);
                return HomeRoutes.EVENT_LOGIN_BONUS;
            }
        }
        return IsFigureCampaignDisplay() ? HomeRoutes.FIGURE_CAMPAIGN : null;
    }

    /// <summary>
    /// The figure-present campaign shows once per login while its event is held, after a login that granted a
    /// daily bonus, until the present is due; when no days are left it is marked complete for good.
    /// </summary>
    public static bool IsFigureCampaignDisplay()
    {
        if (User.This() is not { } user)
            return false;
        var registry = RegistrySystem.This();
        if (user.progress_value < LOGIN_BONUS_PROGRESS || registry.TryGetBool(FIGURE_CAMPAIGN_COMPLETE_KEY, false) || user.isDisplayedFigureCampaign)
            return false;
        var db = MasterDB.This();
        if (SettingInt(db, "FIGURE_PRESENT_EVENT_ID") is not { } eventId || db.Event?.Find(eventId) is not { } campaign || !campaign.IsBeginHeld())
            return false;
        user.isDisplayedFigureCampaign = true;
        if (SettingInt(db, "FIGURE_PRESENT_LOGIN_COUNT") is not { } loginCount || user.loginbonus?.reward_list is not { Length: > 0 })
            return false;
        var present = user.figure_present;
        int restDays = present?.rest_days ?? 0;
        if (restDays >= loginCount || (present?.applied ?? 0) > 0)
            return false;
        if (restDays <= 0)
            registry.SetValue(FIGURE_CAMPAIGN_COMPLETE_KEY, true);
        return true;
    }

    private static int? SettingInt(MasterDB db, string key) =>
        db.Setting?.Find(key)?.value is { } text && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : null;

    /// <summary>The home's dispatch-cache rule against the last visit and now.</summary>
    public static bool IsUpdateDispatchCache() =>
        IsUpdateDispatchCache(HomeArgs.LastTransitionTime, Now, MasterDB.This().DispatchGroup?.ToList() ?? []);

    /// <summary>
    /// True on the first visit of a login; otherwise when an emergency errand group opens or closes, on the day
    /// after the last visit, at an hour that has passed since that visit.
    /// </summary>
    public static bool IsUpdateDispatchCache(DateTime last, DateTime now, IEnumerable<DispatchGroupRecord> groups)
    {
        if (last.Ticks == 0)
            return true;
        var midnight = last.Date.AddDays(1);
        foreach (var group in groups)
        {
            if (group.type != DispatchGroupMaster.TYPE_EMERGENCY || group.open_start_hour == group.open_end_hour)
                continue;
            foreach (var hour in (int[])[group.open_start_hour, group.open_end_hour])
            {
                var at = midnight.AddHours(hour);
                if (at > last && at <= now)
                    return true;
            }
        }
        return false;
    }

    private static UserData.UserUnit? FavouriteUnit(User user)
    {
        long id = user.favorite?.user_unit_id ?? 0;
        var unit = user.unit?.Find(id);
        if (unit == null)
            Log.Warning("HomeBehaviour: the favourite unit " + id.ToString(CultureInfo.InvariantCulture) + " is not among the user's units");
        return unit;
    }

    private static int TrustRank(UserData.UserUnit? unit) =>
        unit == null ? 0 : MasterDB.This().UnitTrustGrowth?.FindTrust(unit.real_trust)?.trust_rank ?? 0;

    private IEnumerator PlayerPanel(User user, UserData.UserUnit? favourite)
    {
        if (m_playerName != null)
            m_playerName.Text = string.IsNullOrWhiteSpace(user.player_name) ? BuildSettings.Current.DefaultPlayerName : user.player_name;
        if (m_playerLevel != null)
            m_playerLevel.Text = string.Format(CultureInfo.InvariantCulture, LEVEL_FORMAT, user.level);
        m_playerIcon.Owner.SetActive(false);
        if (favourite == null)
            yield break;
        var path = string.Format(CultureInfo.InvariantCulture, UNIT_FACE_ICON_PATH_FORMAT, favourite.unit_id, favourite.costume_file_id);
        Sprite? icon = null;
        yield return FileSystem.Load<Sprite>(path, s => icon = s);
        if (icon == null)
        {
            Log.Warning("HomeBehaviour: no face icon at " + path);
            yield break;
        }
        if (m_playerIcon != null)
        {
            m_playerIcon.Sprite = icon;
            m_playerIcon.Owner.SetActive(true);
        }
    }

    private IEnumerator LoadFacility(HomeResponse reply)
    {
        var copy = (SceneObject?)null;
        if (m_popupParent != null)
            yield return VornHeader.LoadCopy(FACILITY_POPUP_PATH, m_popupParent, c => copy = c);
        m_facility = copy?.GetComponent<FacilityBehaviour>();
        if (m_facility == null)
        {
            Log.Error("HomeBehaviour: no facility popup at " + FACILITY_POPUP_PATH);
            yield break;
        }
        yield return m_facility.Initialize(this, reply);
    }

    private IEnumerator LoadMailBox()
    {
        var copy = (SceneObject?)null;
        if (m_popupParent != null)
            yield return VornHeader.LoadCopy(MAIL_BOX_PATH, m_popupParent, c => copy = c);
        m_mailbox = copy?.GetComponent<MailBoxBehaviour>();
        if (m_mailbox == null)
            Log.Error("HomeBehaviour: no mail box at " + MAIL_BOX_PATH);
        m_mailbox?.Initialize(this);
    }

    // ---- badges, balloon, delivery, buttons ----

    /// <summary>The mail badge and its count; with nothing unread the mail-box voice leaves the playlist.</summary>
    public void MailUpdate(int unreadCount)
    {
        bool shown = unreadCount > 0;
        m_mailBadge.SetActive(shown);
        if (m_mailCount != null)
            m_mailCount.Text = unreadCount.ToString(CultureInfo.InvariantCulture);
        HomeArgs.MailUpdate(unreadCount);
        VornMarketing.MailUpdate(shown ? 1 : 0);
    }

    /// <summary><see cref="MailUpdate"/> on the live home; nothing when there is none.</summary>
    public static void MailUpdateStatic(int unreadCount) => This?.MailUpdate(unreadCount);

    public void FacilityUpdate() => m_facilityBadge.SetActive((FacilityBehaviour.FacilityBadge & FacilityBehaviour.FACILITY_BADGE_MASK) != 0);

    /// <summary>The daily missions still open, one balloon line each, without a separator.</summary>
    public void MissionBalloonUpdate(HomeResponse reply)
    {
        var ids = reply.put_mission_id_list ?? [];
        if (ids.Length > 0)
        {
            if (m_missionBalloonText != null)
                m_missionBalloonText.Text = MissionBalloonText(ids);
            m_missionBalloon.SetActive(true);
            HomeArgs.IsDailyMissionNotCleared = true;
        }
        else
        {
            m_missionBalloon.SetActive(false);
        }
        VornMarketing.MissionUpdate(m_missionBadge is { ActiveSelf: true } ? 1 : 0);
    }

    public static string MissionBalloonText(IEnumerable<int> missionIds)
    {
        var table = MasterDB.This().Mission;
        return string.Concat(missionIds.Select(id =>
        {
            var name = table?.Find(id)?.name;
            if (name == null)
                Log.Warning("HomeBehaviour: no mission " + id.ToString(CultureInfo.InvariantCulture));
            return string.Format(CultureInfo.InvariantCulture, CommonStrings.HOME_MISSION_BALLOON_TEXT_FORMAT, name ?? "");
        }));
    }

    private void DeliveryUpdate(User user)
    {
        int days = user.delivery_list?.Sum(d => d.rest_days) ?? 0;
        if (m_deliveryDays == null)
            return;
        var holder = m_deliveryDays.Owner.Parent ?? m_deliveryDays.Owner;
        if (days < 1)
        {
            holder.SetActive(false);
            return;
        }
        holder.SetActive(true);
        m_deliveryDays.Text = days.ToString(CultureInfo.InvariantCulture);
        if (days <= (MasterDB.This().Setting?.DELIVERY_WARNING_REST_DAYS ?? 0))
            m_deliveryDays.Color = DELIVERY_WARNING_COLOR;
    }

    /// <summary>Errands stay closed until their story episode is cleared: the button looks disabled but still takes a tap.</summary>
    private void ButtonStates()
    {
        m_isEventPlay = true;
        if (!ErrandReleased())
        {
            VornUI.ButtonEnabled(m_errandButton, false, interactable: true);
            m_errandBadge.SetActive(false);
            m_errandButton.SetActive(true);
            m_errandExButton.SetActive(false);
            m_errandClosePanel.SetActive(true);
        }
        else
        {
            m_errandClosePanel.SetActive(false);
        }
        m_missionClosePanel.SetActive(false);
    }

    private static bool ErrandReleased() =>
        User.This()?.playdata is { } play &&
        PlayData.IsCleared(play.GetEpisodeInfo(ERRAND_RELEASE_EPISODE, PlayData.Difficulty.Normal).state);

    /// <summary>Empty once errands are open, else the message that says when they open.</summary>
    public static string IsErrandRelease() => ErrandReleased() ? "" : CommonStrings.HOME_ERRAND_CLOSE_MESSAGE;

    /// <summary>Events are always open.</summary>
    public static string IsEventRelease() => "";

    // ---- errands ----

    public static bool IsErrandFinished()
    {
        var now = Now;
        return User.This()?.dispatch?.dispatch_list?.Any(d => GameTime.TryParseDate(d.end_time, out var end) && end <= now) ?? false;
    }

    /// <summary>
    /// The errand countdown's text: seconds below a minute, else hours and minutes, the hours counted in full so
    /// that an errand more than a day away does not read as a short one.
    /// </summary>
    public static string ErrandTimeText(TimeSpan left)
    {
        if (left.TotalSeconds < SECONDS_PER_MINUTE)
            return string.Format(CultureInfo.InvariantCulture, CommonStrings.HOME_ERRAND_TIME_UNDER_MINUTE_FORMAT, left.Seconds);
        return string.Format(CultureInfo.InvariantCulture, ERRAND_TIME_FORMAT, (int)left.TotalHours, left.Minutes);
    }

    protected override void Update() => ErrandUpdate();

    /// <summary>The nearest errand still running counts down; finished ones light the errand badge.</summary>
    private void ErrandUpdate()
    {
        if (!AppLogin.IsLoggedIn || User.This() is not { } user)
            return;
        var now = Now;
        m_dispatchTicks ??= (user.dispatch?.dispatch_list ?? [])
            .Select(d => GameTime.TryParseDate(d.end_time, out var end) ? end.Ticks : -1)
            .Where(t => t >= now.Ticks).OrderBy(t => t).ToList();
        bool passed = false;
        foreach (var ticks in m_dispatchTicks)
        {
            if (ticks > now.Ticks)
            {
                m_errandCountdown.SetActive(true);
                if (m_errandCountdownText != null)
                    m_errandCountdownText.Text = ErrandTimeText(TimeSpan.FromTicks(ticks - now.Ticks));
                if (passed && ErrandReleased())
                    m_errandBadge.SetActive(IsErrandFinished());
                return;
            }
            passed = true;
        }
        if (passed && ErrandReleased())
            m_errandBadge.SetActive(IsErrandFinished());
        m_errandCountdown.SetActive(false);
    }

    // ---- event buttons ----

    private IEnumerator LoadEventButton(User user)
    {
        m_eventButton.Owner.SetActive(false);
        m_exchangeButton.Owner.SetActive(false);
        m_eventButton.Owner.Find("Badge")?.SetActive(user.put_event_badge > 0);
        m_exchangeButton.Owner.Find("Badge")?.SetActive(user.put_exchange_badge > 0);
        var time = GameSystem.This().Time;
        var held = (MasterDB.This().Event?.ToList() ?? [])
            .Where(e => time.IsActiveDate(e.start_at, e.point_exchange_end_at))
            .OrderBy(e => e.priority).ToList();
        foreach (var record in held)
        {
            if (m_eventButton is { Owner.ActiveSelf: false } && !string.IsNullOrEmpty(record.event_button_image) &&
                time.IsActiveDate(record.start_at, record.point_exchange_end_at))
                yield return ShowEventButton(m_eventButton, record.event_button_image);
            if (m_exchangeButton is { Owner.ActiveSelf: false } && !string.IsNullOrWhiteSpace(record.exchange_button_image))
                yield return ShowEventButton(m_exchangeButton, record.exchange_button_image);
        }
    }

    /// <summary>The button shows once its picture has loaded; a missing picture leaves its caption on the plain button.</summary>
    private static IEnumerator ShowEventButton(UIImage button, string image)
    {
        var path = string.Format(CultureInfo.InvariantCulture, EVENT_BUTTON_PATH_FORMAT, image);
        Sprite? sprite = null;
        yield return FileSystem.Load<Sprite>(path, s => sprite = s);
        if (sprite != null)
            button.Sprite = sprite;
        else
            Log.Warning("HomeBehaviour: no event button picture at " + path);
        button.Owner.SetActive(true);
    }

    // ---- experience bar ----

    /// <summary>The share of the way from this level to the next, as a width of the bar; empty at the top level.</summary>
    public static float ExpBarWidth(int level, long exp)
    {
        var table = MasterDB.This().PlayerExp;
        var current = table?.Find(level);
        var next = table?.Find(level + 1);
        if (current == null)
        {
            Log.Warning("HomeBehaviour: no player experience for level " + level.ToString(CultureInfo.InvariantCulture));
            return 0;
        }
        if (next == null || next.exp <= current.exp)
            return 0;
        long span = next.exp - current.exp;
        return UserData.ExpSpan.Fill(UserData.ExpSpan.Within(exp, current.exp, span, "the player"), span) * EXP_BAR_WIDTH;
    }

    private void UpdatePlayerExpBar(User user)
    {
        if (m_expBar != null)
            m_expBar.SizeDelta = new Vector2(ExpBarWidth(user.level, user.exp), m_expBar.SizeDelta.Y);
    }

    // ---- news ----

    /// <summary>
    /// The news opens by itself when its button can be pressed and the stored time of the last news reads as a
    /// date that is not today, or is today but before the server's last news update.
    /// </summary>
    public static bool IsNewsOpen(bool buttonInteractable, string storedNewsTime, DateTime now, DateTime serverNewsTime)
    {
        if (!buttonInteractable || !GameTime.TryParseDate(storedNewsTime, out var last))
            return false;
        return last.Date != now.Date || last < serverNewsTime;
    }

    public void OnNewsClicked()
    {
        SceneSystem.This().HiddenBGMPanel();
        PopupSystem.This().CreateDialog(TitleMenuPopup.NEWS_DIALOG_PATH, dialog =>
        {
            dialog?.GetComponent<WebViewBehaviour>()?.Request(WebPages.Information());
            var registry = RegistrySystem.This();
            registry.SetValue(NEWS_TIME_KEY, Now.ToString(NEWS_TIME_FORMAT, CultureInfo.InvariantCulture));
            registry.Write();
            if (withShowPopupType != POPUP_TYPE_NONE)
                ShowWithPopupType();
        }, delay: true);
    }

    public void ShowWithPopupType()
    {
        if (withShowPopupType == POPUP_TYPE_FACILLITY)
            OnFacilityClicked();
        withShowPopupType = POPUP_TYPE_NONE;
    }

    // ---- panels and view mode ----

    /// <summary>Plays the panels' in or out clips; a panel without the clip stays as it is.</summary>
    public void DisplayPanels(bool show)
    {
        void Play(SceneObject? panel, string name, Action? then = null)
        {
            if (panel == null)
                return;
            if (then == null)
                VornUI.Play(panel, name);
            else
                VornUI.Play(panel, name, then);
        }
        string suffix = show ? "In" : "Out";
        Play(m_nameHeader, "NameHeader" + suffix);
        Play(ItemHeaderRT?.Owner, "ItemHeader" + suffix);
        Play(m_menuPanel, "MenuPanel" + suffix, show ? TutorialGuide.HomeMenuPanelIn : null);
        Play(m_footerPanel, "FooterPanel" + suffix, show ? TutorialGuide.HomeFooterPanelIn : null);
        Play(m_deliveryPanel, "DeliveryPanel" + suffix);
    }

    private RectTransform? BubbleRect => m_unitSpeech.m_rootGO?.RectTransform;

    public void OnViewClicked()
    {
        if (m_viewflg)
            return;
        m_viewflg = true;
        if (BubbleRect is { } bubble)
        {
            m_unitSpeechPos = bubble.AnchoredPosition;
            StartRoutine(Applet.Tween.Move(bubble, new Vector2(0, m_unitSpeechPos.Y), VIEW_MOVE_TIME));
        }
        if (m_unitPosition.UnitGO is { IsAlive: true } model)
            StartRoutine(Applet.Tween.Move(model.Transform, m_unitPosition.UnitCenterPosition, VIEW_MOVE_TIME));
        DisplayPanels(false);
        m_viewPanel.SetActive(true);
        m_unitSpeech.Hide();
    }

    public void OnHomeClicked()
    {
        if (!m_viewflg)
            return;
        m_viewflg = false;
        if (BubbleRect is { } bubble)
            StartRoutine(Applet.Tween.Move(bubble, m_unitSpeechPos, VIEW_MOVE_TIME));
        if (m_unitPosition.UnitGO is { IsAlive: true } model)
            StartRoutine(Applet.Tween.Move(model.Transform, m_unitPosition.UnitPosition, VIEW_MOVE_TIME));
        DisplayPanels(true);
        StartRoutine(Applet.Tween.Delay(VIEW_MOVE_TIME, () =>
        {
            m_viewPanel.SetActive(false);
            m_unitSpeech.Show();
        }));
    }

    // ---- routing ----

    private void Leave(string path)
    {
        DisplayPanels(false);
        SceneSystem.This().LoadScene(path, null);
    }

    private static void Toast(string text) => PopupSystem.This().CreateMessage(text, true);

    public void OnQuestClicked() => Leave(HomeRoutes.QUEST);

    public void OnFormationClicked()
    {
        FormationArgs.ForEdit();
        Leave(HomeRoutes.FORMATION);
    }

    public void OnMemberClicked() => Leave(HomeRoutes.MEMBER);
    public void OnPictureClicked() => Leave(HomeRoutes.PICTURE);
    public void OnPictureBookClicked() => Leave(HomeRoutes.ALBUM);
    public void OnGachaClicked() => Leave(HomeRoutes.GACHA);
    public void OnShopClicked() => Leave(HomeRoutes.SHOP);

    public void OnDeliveryClicked()
    {
        ShopBehaviour.tabID = 2;
        Leave(HomeRoutes.SHOP);
    }

    public void OnTradeClick()
    {
        TradeScrollPanel.tabID = TradeScrollPanel.c_tab_event;
        Leave(HomeRoutes.TRADE);
    }

    public void OnItemClicked() => Leave(HomeRoutes.ITEM);
    public void OnMenuClicked() => Leave(HomeRoutes.MENU);
    public void OnProfileClicked() => Leave(HomeRoutes.PROFILE);

    public void OnMissionClicked()
    {
        if (m_missionClosePanel is { ActiveSelf: true })
        {
            Toast(CommonStrings.HOME_MISSION_CLOSE_MESSAGE);
            return;
        }
        Leave(HomeRoutes.MISSION);
    }

    public void OnErrandClicked()
    {
        if (m_errandClosePanel is { ActiveSelf: true })
        {
            Toast(CommonStrings.HOME_ERRAND_CLOSE_MESSAGE);
            return;
        }
        Leave(HomeRoutes.ERRAND);
    }

    public void OnEventClicked()
    {
        if (!m_isEventPlay)
        {
            Toast(CommonStrings.HOME_EVENT_PLAY_ERROR_MESSAGE);
            return;
        }
        Leave(HomeRoutes.EVENT);
    }

    public void OnFacilityClicked()
    {
        if (m_facility != null)
            m_facility.Show();
        else
            Log.Warning("HomeBehaviour: no facility popup to open");
    }

    public void OnMessageClicked()
    {
        if (m_mailbox != null)
            m_mailbox.Show();
        else
            Log.Warning("HomeBehaviour: no mail box to open");
    }

    /// <summary>The back key asks whether to go back to the title.</summary>
    public void OnBackKeyButton()
    {
        var popups = PopupSystem.This();
        popups.CreateYesNoDialog(CommonStrings.CONFIRM, CommonStrings.HOME_GOTO_TITLE_MESSAGE,
            _ =>
            {
                popups.DestroyDialogs();
                SceneSystem.This().LoadScene(SceneSystem.TITLE_SCENE, null);
            },
            dialog => popups.DestroyDialog(dialog));
    }
}
