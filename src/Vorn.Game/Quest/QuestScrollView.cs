using System.Collections;
using System.Globalization;
using System.Numerics;
using Applet;
using Vorn.Engine;

/// <summary>
/// The quest lists: the chapter list view and the episode list view (sections, episodes and daily stages),
/// which slide off to the right and back in when the level changes, the caption over the episode list, and
/// the scroll position of the episode list kept across a battle.
/// </summary>
public sealed class QuestScrollView : Behaviour
{
    /// <summary>Where a list view stands on screen, and where it waits off screen to the right.</summary>
    public static readonly Vector2 c_scv_lis = new(-78, 162);
    public static readonly Vector2 c_scv_los = new(1920, 162);
    public const float SLIDE_TIME = 0.2f;

    /// <summary>The episode list's scroll position when the scene was last left (1 is the top) and its cell count then.</summary>
    public static float episodeScrollPosition = 1.0f;
    public static int episodeCellCount;

    static QuestScrollView() => EngineTestReset.Register(static () =>
    {
        episodeScrollPosition = 1.0f;
        episodeCellCount = 0;
    });

    public ScrollRect? chapterScrollView;
    public RectTransform? chapterContent;
    public ScrollRect? episodeScrollView;
    public RectTransform? episodeContent;
    public ScrollRect? episodeScrollRect;
    /// <summary>The room the lists leave between their cells and around them.</summary>
    public float cellSpacing;
    public RectOffset cellPadding;

    public Quest.MainChapterCell? mainChapterCell;
    public Quest.EventChapterCell? eventChapterCell;
    public Quest.DailyChapterCell? dailyChapterCell;
    public Quest.MainSectionCell? mainSectionCell;
    public Quest.BattleEpisodeCell? battleEpisodeCell;
    public Quest.ComicEpisodeCell? comicEpisodeCell;
    public Quest.DailyEpisodeCell? dailyEpisodeCell;

    public Label? captionTitle;
    public Label? dailyCount;
    public UIImage? difficultyIcon;
    public Sprite?[] difficultySprites = new Sprite?[3];
    public SceneObject? extraIcon;

    [NotCopied] private QuestBehavior? m_qstbeh;
    [NotCopied] private ScrollRect? m_qstscrlview;
    [NotCopied] private Routine? m_restore;
    [NotCopied] private CellColumn? m_chapterCells;
    [NotCopied] private CellColumn? m_episodeCells;

    private CellColumn ChapterCells => m_chapterCells ??= new CellColumn(chapterScrollView, chapterContent, cellSpacing, cellPadding);
    private CellColumn EpisodeCells => m_episodeCells ??= new CellColumn(episodeScrollRect, episodeContent, cellSpacing, cellPadding);

    /// <summary>The list view on screen; none before the first slide-in.</summary>
    public ScrollRect? Current => m_qstscrlview;

    public void OnStart(QuestBehavior controller)
    {
        m_qstbeh = controller;
        Park(chapterScrollView);
        Park(episodeScrollView);
    }

    private static void Park(ScrollRect? view)
    {
        if (view?.Owner.RectTransform is { } rt)
            rt.AnchoredPosition = c_scv_los;
    }

    protected override void OnDestroyed()
    {
        if (episodeScrollRect != null)
            episodeScrollPosition = episodeScrollRect.VerticalNormalizedPosition;
        episodeCellCount = m_episodeCells?.Count ?? 0;
    }

    protected override void LateUpdate()
    {
        m_chapterCells?.Follow();
        m_episodeCells?.Follow();
    }

    // ---- slides ----

    /// <summary>Slides the list on screen out to the right, then runs the action; with none on screen, runs it and waits a frame.</summary>
    public IEnumerator MoveOut(Action? action)
    {
        if (m_qstscrlview?.Owner.RectTransform is { } rt)
        {
            yield return Applet.Tween.Move(rt, c_scv_los, SLIDE_TIME);
            action?.Invoke();
            yield break;
        }
        action?.Invoke();
        yield return null;
    }

    /// <summary>Slides the view in and makes it the one on screen, then runs the action.</summary>
    public IEnumerator MoveIn(ScrollRect? view, Action? action = null)
    {
        m_qstscrlview = view;
        if (view?.Owner.RectTransform is { } rt)
            yield return Applet.Tween.Move(rt, c_scv_lis, SLIDE_TIME);
        action?.Invoke();
    }

    /// <summary>
    /// One level change: the list on screen slides out, the steps run while nothing shows, and the view slides
    /// in. Input is off from the start of the slide-out to the end of the slide-in, and comes back however the
    /// change ends (the scene left, a step that fails).
    /// </summary>
    public IEnumerator Change(Action whenOut, ScrollRect? view)
    {
        using var hold = PentopSystem.This().Hold();
        yield return MoveOut(whenOut);
        yield return MoveIn(view);
    }

    // ---- chapter lists ----

    public void CreateMainChapterCells(IEnumerable<ChapterRecord> chapters)
    {
        var cells = ChapterCells.Begin();
        foreach (var chapter in chapters)
            cells.Add(mainChapterCell, c => c.UpdateRecord(m_qstbeh, chapter));
        cells.End();
    }

    public void CreateEventChapterCells(IEnumerable<ChapterRecord> chapters)
    {
        var cells = ChapterCells.Begin();
        foreach (var chapter in chapters)
            cells.Add(eventChapterCell, c => c.UpdateRecord(m_qstbeh, chapter));
        cells.End();
    }

    public void CreateDailyChapterCells(IEnumerable<DailyQuestRecord> quests)
    {
        var cells = ChapterCells.Begin();
        foreach (var quest in quests)
            cells.Add(dailyChapterCell, c => c.UpdateRecord(m_qstbeh, quest));
        cells.End();
    }

    // ---- episode lists ----

    /// <summary>The chapter's sections of the current mode that are open at the current difficulty, highest number first.</summary>
    public static List<SectionRecord> SectionsOf(ChapterRecord chapter)
    {
        var playdata = User.This()?.playdata;
        return (MasterDB.This().Section?.FindAll(s => s.chapter_id == chapter.id && s.mode == QuestBehavior.extraMode) ?? [])
            .Where(s => playdata != null && PlayData.IsQuestOpen(playdata.GetSectionInfo(s, QuestBehavior.difficulty).state))
            .OrderByDescending(s => s.number).ThenBy(s => s.id).ToList();
    }

    /// <summary>The episodes open at the current difficulty, highest number first.</summary>
    public static List<EpisodeRecord> OpenEpisodes(IEnumerable<EpisodeRecord> episodes)
    {
        var playdata = User.This()?.playdata;
        return episodes
            .Where(e => playdata != null && PlayData.IsQuestOpen(playdata.GetEpisodeInfo(e, QuestBehavior.difficulty).state))
            .OrderByDescending(e => e.number).ThenBy(e => e.id).ToList();
    }

    public static List<EpisodeRecord> EpisodesOf(SectionRecord section) =>
        OpenEpisodes(MasterDB.This().Episode?.FindAll(e => e.section_id == section.id) ?? []);

    /// <summary>The event chapter's episodes in sections of the current mode.</summary>
    public static List<EpisodeRecord> EpisodesOf(ChapterRecord chapter)
    {
        var sections = MasterDB.This().Section;
        return OpenEpisodes(MasterDB.This().Episode?.FindAll(e =>
            e.chapter_id == chapter.id && (sections?.Find(e.section_id)?.mode ?? SectionMaster.MODE_NORMAL) == QuestBehavior.extraMode) ?? []);
    }

    /// <summary>A daily quest's stages, lowest opening level first.</summary>
    public static List<DailyQuestStageRecord> StagesOf(DailyQuestRecord quest) =>
        (MasterDB.This().DailyQuestStage?.FindAll(s => s.daily_quest_id == quest.id) ?? [])
            .OrderBy(s => s.open_level).ThenBy(s => s.id).ToList();

    public void CreateMainSectionCells(ChapterRecord chapter)
    {
        var cells = EpisodeCells.Begin();
        foreach (var section in SectionsOf(chapter))
            cells.Add(mainSectionCell, c => c.UpdateRecord(m_qstbeh, section));
        cells.End();
        OnUpdateStoryCaption(false);
    }

    public void CreateMainEpisodeCells(SectionRecord section)
    {
        CreateEpisodeCells(EpisodesOf(section));
        OnUpdateStoryCaption(QuestBehavior.extraMode == SectionMaster.MODE_EXTRA);
        RestoreScroll(true);
    }

    public void CreateEventEpisodeCells(ChapterRecord chapter)
    {
        CreateEpisodeCells(EpisodesOf(chapter));
        OnUpdateStoryCaption(false);
        RestoreScroll(true);
    }

    internal void CreateEpisodeCells(List<EpisodeRecord> episodes)
    {
        var cells = EpisodeCells.Begin();
        foreach (var episode in episodes)
        {
            if (episode.type == EpisodeMaster.TYPE_BATTLE)
                cells.Add(battleEpisodeCell, c => c.UpdateRecord(m_qstbeh, episode));
            else
                cells.Add(comicEpisodeCell, c => c.UpdateRecord(m_qstbeh, episode));
        }
        cells.End();
    }

    public void CreateDailyEpisodeCells(DailyQuestRecord quest)
    {
        var cells = EpisodeCells.Begin();
        foreach (var stage in StagesOf(quest))
            cells.Add(dailyEpisodeCell, c => c.UpdateRecord(quest, stage));
        cells.End();
        var (left, perDay) = GetDailyQuestCount(quest);
        if (dailyCount != null)
        {
            dailyCount.Text = string.Format(CultureInfo.InvariantCulture, CommonStrings.QUEST_REMAINING_FORMAT, left, perDay);
            dailyCount.Owner.SetActive(true);
        }
        difficultyIcon?.Owner.SetActive(false);
        extraIcon?.SetActive(false);
        if (captionTitle != null)
            captionTitle.Text = quest.name ?? "";
        RestoreScroll(false);
    }

    /// <summary>
    /// A list that still has the cells it had when the scene was left comes back where it was; a list that
    /// changed starts at the top. The position applies one frame after the build.
    /// </summary>
    private void RestoreScroll(bool compareCount)
    {
        if (compareCount && EpisodeCells.Count != episodeCellCount)
            episodeScrollPosition = 1f;
        m_restore?.Stop();
        m_restore = StartRoutine(Applet.Tween.Delay(1, () =>
        {
            if (episodeScrollRect != null)
            {
                episodeScrollRect.VerticalNormalizedPosition = episodeScrollPosition;
                m_episodeCells?.Follow();
            }
        }));
    }

    /// <summary>The caption of a chapter's lists: its title, its difficulty once Hard is open, the extra mark when asked.</summary>
    public void OnUpdateStoryCaption(bool showExtra)
    {
        var chapter = m_qstbeh?.chapterRecord;
        if (captionTitle != null)
            captionTitle.Text = chapter?.title ?? "";
        bool hard = chapter != null &&
            User.This()?.playdata?.IsDifficultyOpen(chapter.id, PlayData.Difficulty.Hard, QuestBehavior.extraMode) == true;
        if (difficultyIcon != null)
        {
            difficultyIcon.Owner.SetActive(hard);
            difficultyIcon.Sprite = difficultySprites.ElementAtOrDefault((int)QuestBehavior.difficulty);
        }
        dailyCount?.Owner.SetActive(false);
        extraIcon?.SetActive(showExtra);
    }

    /// <summary>Runs left today and runs allowed per day of a daily quest.</summary>
    public static (int left, int perDay) GetDailyQuestCount(DailyQuestRecord quest)
    {
        int used = User.This()?.FindDailyQuest(quest.id)?.count ?? 0;
        return (quest.count - used, quest.count);
    }
}
