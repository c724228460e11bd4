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
    [NotCopied] private CellWindow? m_chapterCells;
    [NotCopied] private CellWindow? m_episodeCells;

    private CellWindow ChapterCells => m_chapterCells ??= new CellWindow(chapterScrollView, chapterContent);
    private CellWindow EpisodeCells => m_episodeCells ??= new CellWindow(episodeScrollRect, episodeContent);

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
    /// changed starts at the top. The position applies one frame after the build, once the content has its size.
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
                if (episodeContent != null)
                    LayoutRebuilder.ForceRebuildLayoutImmediate(episodeContent);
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

    // ---- cells ----

    /// <summary>
    /// The cells of one list view, built only for the entries in view plus a quarter of a view above and below, in list
    /// order as the first children of the content. The layout's padding stands for the entries not built, so the
    /// content keeps the height of the whole list and scrolls as if every cell were there. A cell that leaves the band
    /// is switched off and kept, after the live ones, for the next entry of its template that enters the band: a
    /// cell's fill sets everything it shows, so a reused cell shows its new entry alone.
    /// </summary>
    private sealed class CellWindow(ScrollRect? view, RectTransform? content)
    {
        private readonly record struct Entry(Component Template, float Height, Action<SceneObject> Fill);

        private readonly List<Entry> m_entries = new();
        private readonly List<float> m_tops = new();
        private readonly List<SceneObject> m_live = new();
        private readonly Dictionary<Component, Stack<SceneObject>> m_spare = new();
        private int m_first, m_padTop = -1, m_padBottom;
        private float m_shownAt = float.NaN;
        private bool m_following;

        /// <summary>The entries of the list, built or not.</summary>
        public int Count => m_entries.Count;

        public CellWindow Begin()
        {
            if (content != null)
                Applet.Node.DeleteChildren(content);
            m_entries.Clear();
            m_tops.Clear();
            m_live.Clear();
            m_spare.Clear();
            m_first = 0;
            return this;
        }

        public void Add<T>(T? template, Action<T> fill) where T : Component
        {
            if (template == null || content == null)
                return;
            var height = template.Owner.RectTransform?.Rect.Height ?? 0;
            m_entries.Add(new Entry(template, height, o => { if (o.GetComponent<T>() is { } c) fill(c); }));
        }

        public void End()
        {
            if (content?.Owner.GetComponent<VerticalLayoutGroup>() is { } layout)
            {
                // The layout's own padding, before any entries stood in it.
                if (m_padTop < 0)
                {
                    m_padTop = layout.Padding.Top;
                    m_padBottom = layout.Padding.Bottom;
                }
                var top = (float)m_padTop;
                foreach (var e in m_entries)
                {
                    m_tops.Add(top);
                    top += e.Height + layout.Spacing;
                }
            }
            m_shownAt = float.NaN;
            // The band follows each move of the view as it happens, and each frame for a position set directly.
            if (!m_following && view != null)
            {
                view.OnValueChanged.AddListener(_ => Follow());
                m_following = true;
            }
            Follow();
        }

        /// <summary>Brings the built cells to the band around the view's present scroll position.</summary>
        public void Follow()
        {
            if (content == null || view == null || m_tops.Count != m_entries.Count ||
                content.Owner.GetComponent<VerticalLayoutGroup>() is not { } layout)
                return;
            var scrolled = content.AnchoredPosition.Y;
            if (scrolled == m_shownAt)
                return;
            m_shownAt = scrolled;
            var viewHeight = (view.Viewport ?? view.Owner.RectTransform)?.Rect.Height ?? 0;
            var from = scrolled - viewHeight / 4;
            var to = scrolled + viewHeight * 5 / 4;
            int first = 0, end = m_entries.Count;
            while (first < end && m_tops[first] + m_entries[first].Height < from)
                first++;
            while (end > first && m_tops[end - 1] > to)
                end--;
            Show(layout, first, end);
        }

        private void Show(VerticalLayoutGroup layout, int first, int end)
        {
            var oldEnd = m_first + m_live.Count;
            // Cells that left the band are put by; those still in it stay as they are.
            for (var i = m_live.Count - 1; i >= 0; i--)
            {
                var index = m_first + i;
                if (index >= first && index < end)
                    continue;
                var cell = m_live[i];
                cell.SetActive(false);
                cell.SetAsLastSibling();
                Spare(m_entries[index].Template).Push(cell);
                m_live.RemoveAt(i);
            }
            var keptFirst = Math.Max(first, m_first);
            var keptEnd = Math.Min(end, oldEnd);
            if (keptFirst >= keptEnd)
            {
                keptFirst = first;
                keptEnd = first;
            }
            for (var index = keptFirst - 1; index >= first; index--)
                m_live.Insert(0, Make(index, 0));
            for (var index = keptEnd; index < end; index++)
                m_live.Add(Make(index, m_live.Count));
            m_first = first;
            var padding = layout.Padding;
            var top = first < m_tops.Count ? m_tops[first]
                : m_tops.Count > 0 ? m_tops[^1] + m_entries[^1].Height + layout.Spacing : m_padTop;
            padding.Top = (int)MathF.Round(top);
            var bottom = (float)m_padBottom;
            for (var i = end; i < m_entries.Count; i++)
                bottom += layout.Spacing + m_entries[i].Height;
            padding.Bottom = (int)MathF.Round(bottom);
            if (!padding.Equals(layout.Padding))
            {
                layout.Padding = padding;
                layout.SetDirty();
            }
        }

        private Stack<SceneObject> Spare(Component template)
        {
            if (!m_spare.TryGetValue(template, out var spare))
                m_spare[template] = spare = new Stack<SceneObject>();
            return spare;
        }

        private SceneObject Make(int index, int sibling)
        {
            var entry = m_entries[index];
            if (!Spare(entry.Template).TryPop(out var cell))
            {
                cell = SceneObject.Instantiate(entry.Template.Owner, content!.Owner);
                foreach (var button in cell.GetComponentsInChildren<ItemButton>(includeInactive: true))
                    button.m_scrollRect = view;
            }
            cell.SetSiblingIndex(sibling);
            cell.SetActive(true);
            entry.Fill(cell);
            return cell;
        }
    }
}
