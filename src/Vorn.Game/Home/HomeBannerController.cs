using System.Collections;
using System.Globalization;
using Applet;
using Vorn.Engine;
using VornEvent;

/// <summary>
/// The home's banner strip: one page per banner in its display period, in display order, a row of page toggles,
/// an advance every few seconds, and a jump to a screen, a quest, a shop tab, a gacha, a web page or an outside
/// link when a page is tapped. The home calls <see cref="Init"/> once its reply has arrived.
/// </summary>
public sealed class HomeBannerController : Behaviour
{
    public const string BANNER_PATH_FORMAT = "Assets/Vorn/Graphics/Home/Banner/{0}.png";
    public const string DEADLINE_LABEL_PATH = "TargetItmIConScroll/deadlineTime";
    public const string TIME_CONTROL_KEY = "HOME_BANNER_TIME_CONTROL";
    public const string DEADLINE_FORMAT = "{0}結束";
    /// <summary>The end time that stands for "no end": a banner ending then shows no deadline.</summary>
    public const string NO_DEADLINE_END = "2025-05-20 10:00:00";
    public const string CLICK_LOG_FORMAT = "ID：{0}已被點擊{1}>>{2}";
    public const string SHARE_DIALOG_PATH = "Graphics/UI/Prefab/ShareDialog";
    public const float AUTO_UPDATE_TIME = 3f;

    public const int TRAINING_RELEASE_EPISODE = 100200307;
    public const int LECTURE_RELEASE_EPISODE = 100200401;

    /// <summary>What a banner leads to.</summary>
    public enum JumpType
    {
        Event = 1,
        QuestTab = 2,
        Chapter = 3,
        Section = 4,
        Trade = 5,
        ShopTab = 6,
        Errand = 7,
        TrainingRoom = 8,
        Gacha = 9,
        Mission = 10,
        Browser = 11,
        LectureRoom = 12,
        ResourcePage = 13,
        OwnPage = 14,
    }

    // Scene references, set by the layout.
    public EventGachaJackpotItemIconScroll bannerScroll = null!;
    public Transform toggleRoot = null!;
    public Toggle bannerToggleBase = null!;

    public float autoUpdateTime = AUTO_UPDATE_TIME;

    [NotCopied] public List<HomeBannerRecord> dataList = new();
    [NotCopied] public List<Toggle> togList = new();
    [NotCopied] public int currentToggleIndex;
    [NotCopied] public bool isVaild;
    [NotCopied] public float updateTime;

    // ---- building ----

    /// <summary>The banners to show now, in table order: those in their period, less the event banners whose login bonus is done on a long event.</summary>
    public static List<HomeBannerRecord> Select(IEnumerable<HomeBannerRecord> banners, MasterDB db, User? user, GameTime time)
    {
        int hideDays = db.Setting?.EVENT_LOGINBONUS_COMPLETE_HIDE_DAYS_PERIOD ?? 0;
        var shown = new List<HomeBannerRecord>();
        foreach (var banner in banners)
        {
            if (banner.jump_type == (int)JumpType.Event && db.EventLoginbonus?.Find(banner.jump_id) is { } bonus)
            {
                if (db.Event?.Find(banner.jump_id) is not { } ev)
                    continue;
                int userDays = user?.event_loginbonus?.LastOrDefault(e => e?.event_id == banner.jump_id)?.day_count ?? 0;
                if (userDays >= bonus.day_count && EventDays(ev) >= hideDays)
                    continue;
            }
            if (time.IsActiveDate(banner.start_at, banner.end_at))
                shown.Add(banner);
        }
        return shown;
    }

    /// <summary>An event's length in days, fractional; 0 when a bound does not read.</summary>
    public static double EventDays(EventRecord ev) =>
        GameTime.TryParseDate(ev.start_at, out var start) && GameTime.TryParseDate(ev.end_at, out var end) ? (end - start).TotalDays : 0;

    /// <summary>The banner a page shows: its scroll index, which runs on without bound, wrapped into the banners.</summary>
    public static int ScrollIndexToBannerIndex(int scrollIndex, int count)
    {
        if (count <= 0)
            return 0;
        int index = scrollIndex % count;
        return index < 0 ? index + count : index;
    }

    /// <summary>The deadline under the strip: the end time followed by its word, or nothing for the end that means none.</summary>
    public static string DeadlineText(string? endAt) =>
        endAt == NO_DEADLINE_END ? "" : string.Format(CultureInfo.InvariantCulture, DEADLINE_FORMAT, endAt ?? "");

    /// <summary>Builds the strip from the banners in period; with none the strip stays hidden and takes nothing.</summary>
    public void Init()
    {
        var db = MasterDB.This();
        Build(Select(db.HomeBanner?.ToList() ?? [], db, User.This(), GameSystem.This().Time));
    }

    /// <summary>Builds the strip from the banners selected to show.</summary>
    public void Build(IReadOnlyList<HomeBannerRecord> selected)
    {
        bannerToggleBase.Owner.SetActive(false);
        if (selected.Count == 0)
        {
            isVaild = false;
            bannerScroll.Owner.SetActive(false);
            return;
        }
        isVaild = true;
        // Equal orders keep their table order.
        dataList = selected.OrderBy(b => b.display_order).ToList();
        foreach (var toggle in togList)
            if (toggle.Owner.IsAlive)
                SceneObject.Destroy(toggle.Owner);
        togList.Clear();
        for (int i = 0; i < dataList.Count; i++)
        {
            var copy = SceneObject.Instantiate(bannerToggleBase.Owner, toggleRoot.Owner);
            copy.Name = bannerToggleBase.Owner.Name + i.ToString(CultureInfo.InvariantCulture);
            copy.SetActive(true);
            var toggle = copy.GetComponent<Toggle>()!;
            togList.Add(toggle);
            int index = i;
            toggle.OnValueChanged.AddListener(on => OnToggleClick(index, on));
        }
        bannerScroll.Owner.SetActive(true);
        bannerScroll.InitUIContent(dataList.Count, 0, OnUpdateChild, OnBannerClick);
        currentToggleIndex = 0;
        togList[0].IsOn = true;
        bannerScroll.SetDragAction(() =>
        {
            updateTime = 0;
            isVaild = false;
        }, () => isVaild = true);
    }

    // ---- pages ----

    /// <summary>A page laid out at a scroll index: its banner's picture, then the current banner, its toggle and the deadline.</summary>
    private void OnUpdateChild(int scrollIndex, EventGachaJackpotItemIconScroll.ScrollContentItem page)
    {
        if (dataList.Count == 0)
            return;
        var banner = dataList[ScrollIndexToBannerIndex(scrollIndex, dataList.Count)];
        if (page.IconBase is { } image)
            StartRoutine(LoadBanner(image, page, scrollIndex, banner));
        currentToggleIndex = ScrollIndexToBannerIndex(bannerScroll.currentIndex, dataList.Count);
        togList[currentToggleIndex].IsOn = true;
        DeadlineUpdate();
    }

    private static IEnumerator LoadBanner(UIImage image, EventGachaJackpotItemIconScroll.ScrollContentItem page, int scrollIndex, HomeBannerRecord banner)
    {
        var path = string.Format(CultureInfo.InvariantCulture, BANNER_PATH_FORMAT, banner.banner_image);
        image.Sprite = null;
        Sprite? sprite = null;
        yield return FileSystem.Load<Sprite>(path, s => sprite = s);
        // The page may have moved on to another banner while its picture loaded.
        if (page.Index != scrollIndex || image.IsDestroyed)
            yield break;
        if (sprite == null)
            Log.Warning("HomeBannerController: no banner picture at " + path);
        image.Sprite = sprite;
    }

    private void DeadlineUpdate()
    {
        if (Owner.Find(DEADLINE_LABEL_PATH)?.GetComponent<Label>() is not { } label)
            return;
        if (MasterDB.This().CommonString?.Find(TIME_CONTROL_KEY) is { } control)
            label.Owner.SetActive(control.value == "1");
        label.Text = DeadlineText(dataList[currentToggleIndex].end_at);
    }

    // ---- advance, toggles, drags ----

    protected override void Update()
    {
        if (!isVaild)
            return;
        updateTime += Time.DeltaTime;
        if (updateTime >= autoUpdateTime)
        {
            updateTime = 0;
            bannerScroll.Move(1);
        }
    }

    public void OnToggleClick(int index, bool isOn)
    {
        if (!isVaild || bannerScroll.IsScolling || !isOn || index == currentToggleIndex)
            return;
        bannerScroll.Move(index - currentToggleIndex);
        currentToggleIndex = index;
        updateTime = 0;
    }

    // ---- taps ----

    public void OnBannerClick(int scrollIndex, EventGachaJackpotItemIconScroll.ScrollContentItem page)
    {
        if (!isVaild || bannerScroll.IsScolling || dataList.Count == 0)
            return;
        int index = ScrollIndexToBannerIndex(scrollIndex, dataList.Count);
        var banner = dataList[index];
        Log.Info(string.Format(CultureInfo.InvariantCulture, CLICK_LOG_FORMAT, index, banner.jump_type, banner.display_order));
        Jump(banner);
    }

    /// <summary>Acts on a banner's jump type; a closed facility answers with its toast and the home stays.</summary>
    public static void Jump(HomeBannerRecord banner)
    {
        switch ((JumpType)banner.jump_type)
        {
            case JumpType.Event:
                if (HomeBehaviour.IsEventRelease() is { Length: > 0 } eventClosed)
                {
                    Toast(eventClosed);
                    return;
                }
                EventBehaviour.StartEventID = banner.jump_id;
                Load(HomeRoutes.EVENT);
                break;
            case JumpType.QuestTab:
                QuestBehavior.tabID = banner.jump_id;
                Load(HomeRoutes.QUEST);
                break;
            case JumpType.Chapter:
                QuestSectionJump(banner.jump_id);
                break;
            case JumpType.Section:
                QuestEpisodeJump(banner.jump_id);
                break;
            case JumpType.Trade:
                Load(HomeRoutes.TRADE);
                break;
            case JumpType.ShopTab:
                ShopBehaviour.tabID = banner.jump_id;
                Load(HomeRoutes.SHOP);
                break;
            case JumpType.Errand:
                if (HomeBehaviour.IsErrandRelease() is { Length: > 0 } errandClosed)
                {
                    Toast(errandClosed);
                    return;
                }
                Load(HomeRoutes.ERRAND);
                break;
            case JumpType.TrainingRoom:
                if (!Cleared(TRAINING_RELEASE_EPISODE))
                {
                    Toast(CommonStrings.FACILITY_TRAINING_ROOM_CLOSE_MESSAGE);
                    return;
                }
                Load(HomeRoutes.TRAINING_ROOM);
                break;
            case JumpType.Gacha:
                GachaBehavior.gachaID = banner.jump_id;
                Load(HomeRoutes.GACHA);
                break;
            case JumpType.Mission:
                Load(HomeRoutes.MISSION);
                break;
            case JumpType.Browser:
                WebMessageReceiver.OpenURL(banner.url ?? "");
                break;
            case JumpType.LectureRoom:
                if (!Cleared(LECTURE_RELEASE_EPISODE))
                {
                    Toast(CommonStrings.FACILITY_LECTURE_ROOM_CLOSE_MESSAGE);
                    return;
                }
                Load(HomeRoutes.LECTURE_ROOM);
                break;
            case JumpType.ResourcePage:
            case JumpType.OwnPage:
                OpenPage(banner);
                break;
        }
    }

    /// <summary>
    /// A web banner's page in the share dialog, and the time of it kept as the last news seen. A page that is not
    /// an http or https address of one of the game's own hosts is not opened.
    /// </summary>
    private static void OpenPage(HomeBannerRecord banner)
    {
        if (WebPages.Banner(banner.jump_type, banner.url) is not { } url)
        {
            Log.Warning("HomeBannerController: banner " + banner.id.ToString(CultureInfo.InvariantCulture) + " names no page it may open: " + banner.url);
            return;
        }
        if (banner.jump_type == (int)JumpType.ResourcePage)
            SceneSystem.This().HiddenBGMPanel();
        PopupSystem.This().CreateDialog(SHARE_DIALOG_PATH, dialog =>
        {
            if (dialog?.GetComponent<WebViewBehaviour>() is { } web)
                web.Request(url);
            else
                Log.Error("HomeBannerController: no web view in " + SHARE_DIALOG_PATH);
            var registry = RegistrySystem.This();
            registry.SetValue(HomeBehaviour.NEWS_TIME_KEY, GameSystem.This().Time.Now.ToString(HomeBehaviour.NEWS_TIME_FORMAT, CultureInfo.InvariantCulture));
            registry.Write();
        }, delay: true);
    }

    /// <summary>The main story on the chapter's first episode when the chapter is open, else on the quest screen's own choice.</summary>
    public static void QuestSectionJump(int chapter_id)
    {
        QuestBehavior.tabID = QuestBehavior.TabMain;
        QuestBehavior.extraMode = 0;
        QuestBehavior.chapterID = 0;
        QuestBehavior.episodeID = 0;
        var db = MasterDB.This();
        if (User.This()?.playdata is { } play && PlayData.IsQuestOpen(play.GetChapterInfo(chapter_id, PlayData.Difficulty.Normal).state))
        {
            QuestBehavior.chapterID = chapter_id;
            var section = db.Section?.FindNumber(chapter_id, 0, 1);
            QuestBehavior.episodeID = section == null ? 0 : db.Episode?.FindNumber(section.id, 1)?.id ?? 0;
        }
        Load(HomeRoutes.QUEST);
    }

    /// <summary>The section's tab and mode, on its first episode when that is open.</summary>
    public static void QuestEpisodeJump(int section_id)
    {
        var db = MasterDB.This();
        var section = db.Section?.Find(section_id);
        var chapter = section == null ? null : db.Chapter?.Find(section.chapter_id);
        QuestBehavior.tabID = chapter is { event_id: > 0 } ? QuestBehavior.TabEvent : QuestBehavior.TabMain;
        QuestBehavior.extraMode = section?.mode ?? 0;
        QuestBehavior.chapterID = 0;
        QuestBehavior.episodeID = 0;
        if (db.Episode?.FindNumber(section_id, 1) is { } first && User.This()?.playdata is { } play &&
            PlayData.IsQuestOpen(play.GetEpisodeInfo(first.id, PlayData.Difficulty.Normal).state))
            QuestBehavior.episodeID = first.id;
        Load(HomeRoutes.QUEST);
    }

    private static bool Cleared(int episode) =>
        User.This()?.playdata is { } play && PlayData.IsCleared(play.GetEpisodeInfo(episode, PlayData.Difficulty.Normal).state);

    // Banner jumps leave without the home's panels sliding out.
    private static void Load(string path) => SceneSystem.This().LoadScene(path, null);

    private static void Toast(string text) => PopupSystem.This().CreateMessage(text, true);
}
