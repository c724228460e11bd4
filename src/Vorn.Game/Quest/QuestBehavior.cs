using System.Collections;
using Applet;
using Battle;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The quest scene's controller: the event, daily and main tabs, the depth of the list shown (chapters, then
/// sections or episodes, then a section's episodes), difficulty and extra mode, the scene unit beside the
/// lists, and the hand-over of a chosen quest to formation or the story scene. The player's place lives in
/// statics that outlive the scene, so that returning from a battle or a story reopens the list left.
/// The scene sends no request of its own.
/// </summary>
public sealed class QuestBehavior : ScreenBehaviour
{
    public const string SCENE_PATH = "Assets/Vorn/Scenes/QuestScene.halvex";
    public const string FORMATION_SCENE = "Assets/Vorn/Scenes/FormationScene.halvex";
    public const string TITLE_KEY = "QUEST_TITLE";

    /// <summary>The daily story scripts are one per wave count, below the comics folder.</summary>
    public const string DAILY_COMIC_FORMAT = "Daily/Wave{0}.asset";

    public const int TabNone = 0;
    public const int TabEvent = 1;
    public const int TabDaily = 2;
    public const int TabMain = 3;

    public static readonly string[] SubTutorialPages = ["Quest_1", "Quest_2"];
    public static readonly string[] DailySubTutorialPages = ["Quest_Daily_1"];
    public static readonly string[] ExtraSubTutorialPages = ["Quest_Extra_1"];
    public static readonly string[] EventExtraSubTutorialPages = ["Quest_Event_Extra_1"];

    // ---- the remembered place (reset at every login, except the chapter) ----

    /// <summary>1 event, 2 daily, 3 main; 0 the screen's own choice.</summary>
    public static int tabID;
    public static PlayData.Difficulty difficulty = PlayData.Difficulty.Normal;

    /// <summary>The quest chosen last: an episode on the main and event tabs, a daily quest (not a stage) on the daily tab.</summary>
    public static int episodeID;

    /// <summary>A main chapter to open on the next entry; cleared when used.</summary>
    public static int chapterID;

    /// <summary>0 the normal sections, 1 the extra sections.</summary>
    public static int extraMode;

    /// <summary>The chosen episode was already cleared at the chosen difficulty when it was chosen.</summary>
    public static bool retryMode;

    static QuestBehavior() => EngineTestReset.Register(static () =>
    {
        tabID = 0;
        difficulty = PlayData.Difficulty.Normal;
        episodeID = chapterID = extraMode = 0;
        retryMode = false;
    });

    /// <summary>The quest scene's controller while the scene is up.</summary>
    public static QuestBehavior? This => Current<QuestBehavior>();

    // ---- set in the scene ----

    public Toggle eventToggle = null!, dailyToggle = null!, mainToggle = null!;
    public QuestScrollView questScrollView = null!;
    public QuestTabPanel questTabPanel = null!;
    public QuestExtraPanel questExtraPanel = null!;
    public Transform unitNode = null!;
    public UnitPositionBehaviour unitPosition = null!;
    public UnitSpeechBehaviour unitSpeech = null!;
    public RectTransform headerPanel = null!;

    // ---- instance state ----

    [NotCopied] private int m_svback;
    [NotCopied] private List<ChapterRecord> m_mainchaprecs = new(16);
    [NotCopied] private List<ChapterRecord> m_evntchaprecs = new(8);
    [NotCopied] private List<DailyQuestRecord> m_dlyqstrecs = new();

    /// <summary>The main or event chapter whose contents are shown; null on a chapter list.</summary>
    [NotCopied] public ChapterRecord? chapterRecord;

    /// <summary>The depth shown: 0 a tab's chapter list, 1 a chapter's sections or episodes or a daily quest's stages, 2 a section's episodes.</summary>
    public int Depth => m_svback;

    public IReadOnlyList<ChapterRecord> MainChapters => m_mainchaprecs;
    public IReadOnlyList<ChapterRecord> EventChapters => m_evntchaprecs;
    public IReadOnlyList<DailyQuestRecord> DailyQuests => m_dlyqstrecs;

    protected override ScreenHeaders Headers => ScreenHeaders.Both;

    protected override string TitleKey => TITLE_KEY;

    protected override string[] HelpPages => SubTutorialPages;

    protected override Action Back => OnBackButton;

    protected override int Music => EnumBGM.Home;

    protected override void Prepare()
    {
        GameSystem.This();
        m_mainchaprecs = new List<ChapterRecord>(16);
        m_evntchaprecs = new List<ChapterRecord>(8);
        m_dlyqstrecs = new List<DailyQuestRecord>();
    }

    // ---- entry ----

    protected override IEnumerator Open()
    {
        var panel = headerPanel ?? Owner.RectTransform!;
        yield return LoadHeaders(panel);
        TitleHeaderBehaviour.SetTitleWithKey(TITLE_KEY);
        yield return TutorialGuide.QuestStart();

        BuildChapterLists();

        questScrollView.OnStart(this);
        questExtraPanel.OnStart(this);
        questTabPanel.OnStart(this, m_evntchaprecs.Count);

        yield return tabID switch
        {
            TabMain => StartMainTab(),
            TabDaily => StartDailyTab(),
            _ => StartEventTab(),
        };

        HeadersIn(TutorialGuide.ItemHeaderIn);
    }

    /// <summary>
    /// The event list holds the chapters of events held now whose Normal is open, once the tutorial has reached
    /// the event episode; the main list every other open chapter. Both show the highest number first, and the
    /// id breaks ties so that the order never depends on the table's.
    /// </summary>
    public void BuildChapterLists()
    {
        m_mainchaprecs.Clear();
        m_evntchaprecs.Clear();
        var db = MasterDB.This();
        var user = User.This();
        var playdata = user?.playdata;
        int progress = user?.progress_value ?? 0;
        foreach (var chapter in db.Chapter?.ToList() ?? [])
        {
            bool open = playdata?.IsDifficultyOpen(chapter.id, PlayData.Difficulty.Normal, SectionMaster.MODE_NORMAL) == true;
            if (chapter.event_id != 0)
            {
                if (db.Event?.IsBeginHeld(chapter.event_id) == true && open && progress >= TutorialUpdate.Episode051)
                    m_evntchaprecs.Add(chapter);
            }
            else if (open)
            {
                m_mainchaprecs.Add(chapter);
            }
        }
        SortChapters(m_mainchaprecs);
        SortChapters(m_evntchaprecs);
        m_dlyqstrecs.Clear();
        m_dlyqstrecs.AddRange(db.DailyQuest?.ToList() ?? []);
    }

    private static void SortChapters(List<ChapterRecord> chapters) =>
        chapters.Sort((a, b) => a.number != b.number ? b.number.CompareTo(a.number) : a.id.CompareTo(b.id));

    // ---- the three starts ----

    private IEnumerator StartMainTab()
    {
        Applet.Toggle.IsOn(mainToggle, true);
        yield return OnMainToggle();
        if (episodeID == 0)
            yield break;
        var db = MasterDB.This();
        var episode = db.Episode?.Find(episodeID);
        if (episode is null)
            yield break;
        var section = db.Section?.Find(episode.section_id);
        var chapter = db.Chapter?.Find(episode.chapter_id);
        if (section is null || chapter is null)
            yield break;
        if (!retryMode)
        {
            if (chapterID != 0)
            {
                var jump = db.Chapter?.Find(chapterID);
                chapterID = 0;
                if (jump is null)
                    yield break;
                RemoveSceneUnit();
                yield return MainChapter(jump);
                yield break;
            }
            if (!ExistEpisodeInSection(episode))
            {
                if (ExistEpisodeInChapter(episode))
                {
                    RemoveSceneUnit();
                    yield return MainChapter(chapter);
                }
                else if (IsChapterLastEpisode(episode))
                {
                    ShowUnlockToasts(episode);
                }
                yield break;
            }
        }
        extraMode = IsExtraEpisode(episode) ? SectionMaster.MODE_EXTRA : SectionMaster.MODE_NORMAL;
        if (!IsOpenEpisode(episode))
            yield break;
        chapterRecord = chapter;
        m_svback++;
        questExtraPanel.OnUpdateChapter(true);
        questTabPanel.OnUpdateChapter();
        RemoveSceneUnit();
        yield return MainSection(section);
    }

    private IEnumerator StartEventTab()
    {
        if (m_evntchaprecs.Count == 0)
        {
            episodeID = 0;
            yield return StartMainTab();
            yield break;
        }
        Applet.Toggle.IsOn(eventToggle, true);
        yield return OnEventToggle();
        if (episodeID == 0)
            yield break;
        var db = MasterDB.This();
        var episode = db.Episode?.Find(episodeID);
        var chapter = episode is null ? null : db.Chapter?.Find(episode.chapter_id);
        if (episode is null || chapter is null || !IsChapterHeld(chapter))
            yield break;
        // The chapter shown decides the extra panel and the unit, so it is set before either is refreshed.
        chapterRecord = chapter;
        if (retryMode)
            extraMode = IsExtraEpisode(episode) ? SectionMaster.MODE_EXTRA : SectionMaster.MODE_NORMAL;
        else if (IsChapterLastEpisode(episode))
            ShowUnlockToasts(episode);
        questExtraPanel.OnUpdateChapter(true);
        questTabPanel.OnUpdateTab();
        RemoveSceneUnit();
        yield return EventChapter(chapter);
    }

    private IEnumerator StartDailyTab()
    {
        Applet.Toggle.IsOn(dailyToggle, true);
        yield return OnDailyToggle();
        if (episodeID != 0 && MasterDB.This().DailyQuest?.Find(episodeID) is { } quest)
            yield return DailyChapter(quest);
    }

    /// <summary>The toasts that tell a player a harder difficulty (or the extra sections) has just opened.</summary>
    private void ShowUnlockToasts(EpisodeRecord episode)
    {
        var popups = PopupSystem.This();
        if (IsNewFirstEpisode(episode, PlayData.Difficulty.Hard))
        {
            popups.CreateMessage(CommonStrings.QUEST_CAN_SELECT_DIFFICULTY, true);
            if (ExistNewFirstExtraEpisode(episode))
                popups.CreateMessage(CommonStrings.QUEST_CAN_SELECT_EXTRA, true);
        }
        else if (IsNewFirstEpisode(episode, PlayData.Difficulty.Lunatic))
        {
            popups.CreateMessage(CommonStrings.QUEST_CAN_SELECT_LUNATIC, true);
        }
    }

    // ---- tabs ----

    /// <summary>A tab toggle switched on: a tab other than the one shown starts afresh at the top of its list.</summary>
    public void OnTabToggle(int tab)
    {
        if (tab == tabID)
            return;
        IEnumerator? routine = tab switch
        {
            TabMain => OnMainToggle(),
            TabDaily => OnDailyToggle(),
            TabEvent => OnEventToggle(),
            _ => null,
        };
        if (routine is null)
            return;
        episodeID = 0;
        QuestScrollView.episodeScrollPosition = 1f;
        StartRoutine(routine);
    }

    /// <summary>The toggles call this with their state; only switching on counts.</summary>
    public void OnEventToggleChanged(bool on)
    {
        if (on)
            OnTabToggle(TabEvent);
    }

    public void OnDailyToggleChanged(bool on)
    {
        if (on)
            OnTabToggle(TabDaily);
    }

    public void OnMainToggleChanged(bool on)
    {
        if (on)
            OnTabToggle(TabMain);
    }

    public IEnumerator OnMainToggle()
    {
        tabID = TabMain;
        questTabPanel.OnUpdateTab();
        yield return LoadTabUnit();
        questExtraPanel.OnUpdateChapter(false);
        yield return ShowChapterList(v => v.CreateMainChapterCells(m_mainchaprecs));
        SetSubTutorialPages(SubTutorialPages);
        TutorialGuide.QuestMain();
    }

    public IEnumerator OnEventToggle()
    {
        tabID = TabEvent;
        questTabPanel.OnUpdateTab();
        questExtraPanel.OnUpdateChapter(false);
        yield return LoadTabUnit();
        yield return ShowChapterList(v => v.CreateEventChapterCells(m_evntchaprecs));
        SetSubTutorialPages(SubTutorialPages);
    }

    public IEnumerator OnDailyToggle()
    {
        tabID = TabDaily;
        extraMode = SectionMaster.MODE_NORMAL;
        questTabPanel.OnUpdateTab();
        questExtraPanel.OnUpdateChapter(false);
        yield return LoadTabUnit();
        yield return ShowChapterList(v => v.CreateDailyChapterCells(m_dlyqstrecs));
        SetSubTutorialPages(DailySubTutorialPages);
        TitleHeaderBehaviour.This()?.SubTutorialFirstShow("Quest_Daily");
    }

    private IEnumerator ShowChapterList(Action<QuestScrollView> build)
    {
        if (questScrollView is not { } view)
            yield break;
        yield return view.Change(() =>
        {
            m_svback = 0;
            build(view);
        }, view.chapterScrollView);
    }

    /// <summary>The scene unit of the tab: the main or event guide, or the guide of the game's weekday on the daily tab.</summary>
    public int TabSceneUnit() => tabID switch
    {
        TabMain => SceneUnitMaster.QUEST,
        TabEvent => SceneUnitMaster.EVENT_QUEST,
        _ => SceneUnitMaster.DAILY_QUEST + GameSystem.This().Time.GetGameDayOfWeek(),
    };

    /// <summary>Starts the tab's scene-unit load as a routine of its own.</summary>
    public Routine ChangeTabUnit() => StartRoutine(LoadTabUnit());

    private IEnumerator LoadTabUnit()
    {
        int sceneUnit = TabSceneUnit();
        if (unitPosition != null && unitNode != null)
            yield return unitPosition.Load(unitNode, sceneUnit);
        if (unitSpeech != null)
        {
            unitSpeech.SetSceneUnit(sceneUnit);
            unitSpeech.Show();
        }
    }

    private void RemoveSceneUnit()
    {
        unitPosition.RemoveUnit();
        unitSpeech.Hide();
    }

    // ---- opening a level ----

    public void OnMainChapter(ChapterRecord chapter) => StartRoutine(MainChapter(chapter));

    public void OnEventChapter(ChapterRecord chapter) => StartRoutine(EventChapter(chapter));

    public void OnMainSection(SectionRecord section) => StartRoutine(MainSection(section));

    public void OnDailyChapter(DailyQuestRecord quest) => StartRoutine(DailyChapter(quest));

    private IEnumerator MainChapter(ChapterRecord chapter)
    {
        yield return OpenChapter(chapter, (view, c) => view.CreateMainSectionCells(c));
        TutorialGuide.QuestMainChapter();
    }

    /// <summary>An event chapter is played only while its event is held; a main chapter always.</summary>
    public static bool IsChapterHeld(ChapterRecord chapter) =>
        chapter.event_id <= 0 || MasterDB.This().Event?.IsBeginHeld(chapter.event_id) == true;

    private IEnumerator EventChapter(ChapterRecord chapter)
    {
        // A list built before the event ended, or a return after it, must not lead into a closed event.
        if (!IsChapterHeld(chapter))
        {
            Log.Info("quest: the event of chapter " + chapter.id + " is over; the chapter stays closed");
            yield break;
        }
        yield return OpenChapter(chapter, (view, c) => view.CreateEventEpisodeCells(c));
    }

    /// <summary>A chapter's contents (a main chapter's sections, an event chapter's episodes) at its mode and difficulty.</summary>
    private IEnumerator OpenChapter(ChapterRecord chapter, Action<QuestScrollView, ChapterRecord> build)
    {
        chapterRecord = chapter;
        if (questScrollView is not { } view)
            yield break;
        yield return view.Change(() =>
        {
            CheckMode();
            ChangeUnitExtra();
            m_svback++;
            CheckDifficulty(chapter);
            questExtraPanel.OnUpdateChapter(true);
            build(view, chapter);
            questTabPanel.OnUpdateChapter();
        }, view.episodeScrollView);
    }

    private IEnumerator MainSection(SectionRecord section)
    {
        CheckMode();
        if (questScrollView is not { } view)
            yield break;
        yield return view.Change(() =>
        {
            ChangeUnit(section.costume_id, section.unit_speech_group_id);
            ChangeSubTutorial();
            m_svback++;
            view.CreateMainEpisodeCells(section);
        }, view.episodeScrollView);
        TutorialGuide.QuestMainSection();
    }

    private IEnumerator DailyChapter(DailyQuestRecord quest)
    {
        if (questScrollView is not { } view)
            yield break;
        yield return view.Change(() =>
        {
            m_svback++;
            view.CreateDailyEpisodeCells(quest);
            questTabPanel.OnUpdateChapter();
        }, view.episodeScrollView);
    }

    // ---- back ----

    public void OnBackButton()
    {
        switch (m_svback)
        {
            case >= 2:
                m_svback = 1;
                StartRoutine(BackToSections());
                break;
            case 1:
                m_svback = 0;
                StartRoutine(BackToChapters());
                break;
            default:
                TitleHeaderBehaviour.MoveOut();
                ItemHeaderBehaviour.MoveOut();
                SceneSystem.This().LoadScene(AppLogin.HOME_SCENE, null);
                break;
        }
    }

    private IEnumerator BackToSections()
    {
        if (questScrollView is not { } view)
            yield break;
        yield return view.Change(() =>
        {
            if (chapterRecord != null)
                view.CreateMainSectionCells(chapterRecord);
        }, view.episodeScrollView);
        ChangeUnitExtra();
    }

    private IEnumerator BackToChapters()
    {
        if (questScrollView is not { } view)
            yield break;
        yield return view.Change(() =>
        {
            chapterRecord = null;
            questTabPanel.OnUpdateTab();
            questExtraPanel.OnUpdateChapter(false);
        }, view.chapterScrollView);
        yield return LoadTabUnit();
    }

    // ---- difficulty and mode ----

    /// <summary>Extra mode needs open extra sections in the chapter shown.</summary>
    public void CheckMode()
    {
        if (extraMode == SectionMaster.MODE_EXTRA &&
            (chapterRecord is null || User.This()?.playdata?.IsExtraOpen(chapterRecord.id) != true))
            extraMode = SectionMaster.MODE_NORMAL;
    }

    /// <summary>Lowers the difficulty to the highest one open for the chapter in the current mode; with none open it stays.</summary>
    public static void CheckDifficulty(ChapterRecord chapter)
    {
        var playdata = User.This()?.playdata;
        if (playdata is null)
            return;
        for (var d = difficulty; d >= PlayData.Difficulty.Normal; d--)
        {
            if (playdata.IsDifficultyOpen(chapter.id, d, extraMode))
            {
                difficulty = d;
                return;
            }
        }
    }

    public void ChangeDifficulty(PlayData.Difficulty to)
    {
        difficulty = to;
        if (questScrollView is not { } view)
            return;
        StartRoutine(view.Change(() =>
        {
            m_svback = 1;
            episodeID = 0;
            RebuildChapterContents(view);
        }, view.episodeScrollView));
    }

    public void ChangeMode()
    {
        difficulty = PlayData.Difficulty.Normal;
        extraMode = extraMode == SectionMaster.MODE_EXTRA ? SectionMaster.MODE_NORMAL : SectionMaster.MODE_EXTRA;
        if (questScrollView is not { } view)
            return;
        StartRoutine(view.Change(() =>
        {
            RebuildChapterContents(view);
            m_svback = 1;
            questTabPanel.OnUpdateChapter();
        }, view.episodeScrollView));
        ChangeUnitExtra();
    }

    private void RebuildChapterContents(QuestScrollView view)
    {
        if (chapterRecord is null)
            return;
        if (tabID == TabEvent)
            view.CreateEventEpisodeCells(chapterRecord);
        else if (tabID == TabMain)
            view.CreateMainSectionCells(chapterRecord);
    }

    // ---- unit and help pages ----

    /// <summary>
    /// Shows the costume's model at the quest place and its speech group; a costume without a record or a
    /// position there removes the model and leaves the bubble as it was.
    /// </summary>
    public void ChangeUnit(int costumeId, int speechGroupId)
    {
        var db = MasterDB.This();
        var costume = costumeId > 0 ? db.Costume?.Find(costumeId) : null;
        var position = costume is null ? null : db.UnitPosition?.Find(costumeId, UnitPositionMaster.PLACE_QUEST);
        if (costume is null || position is null)
        {
            unitPosition.RemoveUnit();
            return;
        }
        if (unitPosition != null && unitNode != null)
            unitPosition.LoadStart(unitNode, position, null);
        if (unitSpeech != null)
        {
            unitSpeech.SetSpeechGroup(costume.unit_id, speechGroupId);
            unitSpeech.Show();
        }
    }

    public void ChangeUnitExtra()
    {
        if (chapterRecord is { } chapter)
        {
            if (extraMode == SectionMaster.MODE_EXTRA)
                ChangeUnit(chapter.extra_costume_id, chapter.extra_unit_speech_group_id);
            else
                ChangeUnit(chapter.costume_id, chapter.unit_speech_group_id);
        }
        ChangeSubTutorial();
    }

    public void ChangeSubTutorial()
    {
        if (extraMode == SectionMaster.MODE_EXTRA)
        {
            if (tabID == TabEvent)
            {
                SetSubTutorialPages(EventExtraSubTutorialPages);
                TitleHeaderBehaviour.This()?.SubTutorialFirstShow("Quest_Event_Extra");
            }
            else
            {
                SetSubTutorialPages(ExtraSubTutorialPages);
                TitleHeaderBehaviour.This()?.SubTutorialFirstShow("Quest_Extra");
            }
        }
        else
        {
            SetSubTutorialPages(SubTutorialPages);
        }
    }

    private static void SetSubTutorialPages(string[] pages) => TitleHeaderBehaviour.This()?.SetSubTutorialPages(pages);

    // ---- progress predicates (at the current difficulty unless one is named) ----

    private static PlayData.QuestInfo Info(EpisodeRecord episode, PlayData.Difficulty at) =>
        User.This()?.playdata?.GetEpisodeInfo(episode, at) ?? new PlayData.QuestInfo();

    public static bool IsClearEpisode(EpisodeRecord episode) => PlayData.IsCleared(Info(episode, difficulty).state);

    public static bool IsOpenEpisode(EpisodeRecord episode) => PlayData.IsQuestOpen(Info(episode, difficulty).state);

    public static bool IsExtraEpisode(EpisodeRecord episode) =>
        MasterDB.This().Section?.Find(episode.section_id)?.mode == SectionMaster.MODE_EXTRA;

    /// <summary>An uncleared episode is still to play when open; a cleared one when a later one follows in its section.</summary>
    public static bool ExistEpisodeInSection(EpisodeRecord episode)
    {
        if (!IsClearEpisode(episode))
            return IsOpenEpisode(episode);
        bool battlesOnly = difficulty != PlayData.Difficulty.Normal;
        return MasterDB.This().Episode?.Find(e => e.section_id == episode.section_id && e.number > episode.number &&
            (!battlesOnly || e.type == EpisodeMaster.TYPE_BATTLE)) != null;
    }

    /// <summary>An uncleared episode lies in a later section of the same chapter and mode.</summary>
    public static bool ExistEpisodeInChapter(EpisodeRecord episode)
    {
        var db = MasterDB.This();
        int mode = db.Section?.Find(episode.section_id)?.mode ?? SectionMaster.MODE_NORMAL;
        foreach (var other in db.Episode?.FindAll(e => e.chapter_id == episode.chapter_id && e.section_id > episode.section_id) ?? [])
        {
            if (db.Section?.Find(other.section_id)?.mode == mode && !IsClearEpisode(other))
                return true;
        }
        return false;
    }

    /// <summary>The episode is its section's last (its last battle on Hard and Lunatic).</summary>
    public static bool IsChapterLastEpisode(EpisodeRecord episode)
    {
        var episodes = (MasterDB.This().Episode?.FindAll(e => e.section_id == episode.section_id) ?? [])
            .OrderByDescending(e => e.number).ThenBy(e => e.id).ToList();
        if (episodes.Count == 0)
            return false;
        var last = episodes[0];
        if (difficulty != PlayData.Difficulty.Normal)
            last = episodes.FirstOrDefault(e => e.type == EpisodeMaster.TYPE_BATTLE) ?? last;
        return last.number == episode.number;
    }

    /// <summary>The first battle of the episode's chapter in the current mode is new at the difficulty.</summary>
    public static bool IsNewFirstEpisode(EpisodeRecord episode, PlayData.Difficulty at)
    {
        var first = PlayData.GetFirstBattleEpisodeInChapter(episode.chapter_id, extraMode, at);
        return first != null && Info(first, at).state == PlayData.State.New;
    }

    /// <summary>The chapter's first extra episode is new (for an event chapter only inside the event's extra window).</summary>
    public static bool ExistNewFirstExtraEpisode(EpisodeRecord episode)
    {
        var db = MasterDB.This();
        if (IsExtraEpisode(episode))
            return false;
        var first = (db.Episode?.FindAll(e => e.chapter_id == episode.chapter_id && IsExtraEpisode(e)) ?? [])
            .OrderBy(e => e.number).ThenBy(e => e.id).FirstOrDefault();
        if (first is null)
            return false;
        if (db.Chapter?.Find(episode.chapter_id) is { event_id: > 0 } chapter &&
            db.Event?.Find(chapter.event_id)?.IsInEventExtraTime(GameSystem.This().Time.Now) != true)
            return false;
        return Info(first, PlayData.Difficulty.Normal).state == PlayData.State.New;
    }

    /// <summary>True when the previous scene was the battle or the story scene.</summary>
    public static bool IsRelationalScene()
    {
        var previous = SceneSystem.This().previousScene;
        return previous == BattleScene.PATH || previous == AppLogin.STORY_SCENE;
    }

    // ---- hand-over of a chosen quest ----

    /// <summary>A battle episode: the battle of the current difficulty goes to formation with the story around it.</summary>
    public static void StartBattleEpisode(EpisodeRecord episode)
    {
        if (extraMode == SectionMaster.MODE_EXTRA && !Quest.BattleEpisodeCell.CheckExtraCount(episode))
        {
            PopupSystem.This().CreateMessage(CommonStrings.QUEST_TODAY_LIMIT, true);
            return;
        }
        int battleId = BattleIdOf(episode, difficulty);
        var normal = Info(episode, PlayData.Difficulty.Normal).state;
        BattleBehaviour.HandOver(episode, MasterDB.This().Battle?.Find(battleId), normal is PlayData.State.Cleared or PlayData.State.Complete);
        FormationArgs.ForEpisode(episode.id, (int)difficulty, battleId);
        episodeID = episode.id;
        OnRetryMode();
        SceneSystem.This().LoadScene(FORMATION_SCENE, null);
    }

    /// <summary>A daily stage: a closed one explains itself; an open one goes to formation with the daily story of its wave count.</summary>
    public static void StartDailyStage(DailyQuestRecord quest, DailyQuestStageRecord stage, bool open)
    {
        if (!open)
        {
            bool below = (User.This()?.level ?? 0) < stage.open_level;
            PopupSystem.This().CreateMessage(below ? CommonStrings.QUEST_STAGE_LOCK : CommonStrings.NOT_ENOUGH_REMAINING, true);
            return;
        }
        episodeID = stage.daily_quest_id;
        OnRetryMode();
        var battle = MasterDB.This().Battle?.Find(stage.battle_id);
        BattleBehaviour.episodeTitle = stage.title ?? "";
        BattleBehaviour.battleRecord = battle;
        BattleBehaviour.comicFilePath = string.Format(System.Globalization.CultureInfo.InvariantCulture, DAILY_COMIC_FORMAT, battle?.wave_count ?? 0);
        BattleBehaviour.comicSkip = false;
        FormationArgs.ForDailyStage(stage.id, stage.battle_id);
        SceneSystem.This().LoadScene(FORMATION_SCENE, null);
    }

    /// <summary>A story episode plays in the story scene, which reports its end to the server.</summary>
    public static void StartStoryEpisode(EpisodeRecord episode)
    {
        StoryBehaviour.comicPath = episode.comic_filepath ?? "";
        StoryBehaviour.episodeID = episode.id;
        episodeID = episode.id;
        OnRetryMode();
        SceneSystem.This().LoadScene(AppLogin.STORY_SCENE, null);
    }

    /// <summary>Retry mode: the chosen episode was already cleared at the chosen difficulty (never on the daily tab).</summary>
    public static void OnRetryMode()
    {
        retryMode = false;
        if (tabID == TabDaily)
            return;
        var playdata = User.This()?.playdata;
        if (playdata is null || episodeID == 0)
            return;
        retryMode = PlayData.IsCleared(playdata.GetEpisodeInfo(episodeID, difficulty).state);
    }

    public static int BattleIdOf(EpisodeRecord episode, PlayData.Difficulty at) => at switch
    {
        PlayData.Difficulty.Hard => episode.hard_battle_id,
        PlayData.Difficulty.Lunatic => episode.lunatic_battle_id,
        _ => episode.normal_battle_id,
    };
}
