/*
 * Holds the player's quest progress as linked nodes and answers whether episodes, sections,
 * chapters and difficulties are open or cleared. Initialize builds the nodes from the master
 * tables, links them through Link and ends by calling Update, which copies the user's saved
 * progress into the nodes and then opens those reachable from each root. The queries combine these
 * same nodes with direct master table lookups, so until Initialize has run they find default
 * records for episodes. Update writes into the existing nodes without resetting them; a clean
 * start takes another Initialize.
 */
using Applet;
using Vorn.Engine;

/// <summary>
/// The quest progress graph: one node per episode and difficulty, grouped under one root per story
/// line and linked in the order in which the player unlocks them, each with its progress record.
/// </summary>
public class PlayData
{
    /// <summary>
    /// The values must stay consecutive and rising, because IsDifficultyOpen finds the difficulty
    /// below by subtracting 1.
    /// </summary>
    public enum Difficulty
    {
        Normal = 0,
        Hard = 1,
        Lunatic = 2,
    }

    /// <summary>
    /// The numbers matter, since code compares states by order: New and above counts as open, and
    /// the walk passes on from Cleared and above. Saved battle statuses from 1 up are cast straight
    /// to this type.
    /// </summary>
    public enum State
    {
        NotReleased = -2,
        /// <summary>
        /// Lies below New in the ordering, so order comparisons treat it as not open; IsCleared
        /// names it explicitly and counts it as cleared.
        /// </summary>
        Skip = -1,
        New = 0,
        NotCleared = 1,
        Cleared = 2,
        Complete = 3,
        /// <summary>
        /// GetChapterInfo gives this for an open chapter. Being above New, it passes the same open
        /// test as an episode's state.
        /// </summary>
        ChapterOpen = 100,
    }

    /// <summary>
    /// A chapter of this type is open unconditionally, and Initialize starts a root for it.
    /// </summary>
    public const int OPENTYPE_FREE = 0;
    /// <summary>
    /// A chapter of this type waits for the chapter before it in the same event; see
    /// GetChapterInfo.
    /// </summary>
    public const int OPENTYPE_CHAIN_NUMBER = 1;
    public const int BATTLE_CHALLENGE_COUNT = 3;

    /// <summary>
    /// Link and Update loop in this order, and Link depends on it: the Hard chain hangs from the
    /// Normal one, and Lunatic from Hard.
    /// </summary>
    private static readonly Difficulty[] Difficulties = [Difficulty.Normal, Difficulty.Hard, Difficulty.Lunatic];
    /// <summary>
    /// Normal must come first, because Link attaches the extra sections to a node it finds while
    /// going through the normal ones.
    /// </summary>
    private static readonly int[] Modes = [SectionMaster.MODE_NORMAL, SectionMaster.MODE_EXTRA];

    /// <summary>The progress record of one node.</summary>
    public class QuestInfo
    {
        /// <summary>
        /// Starts as not released, so a node that neither saved progress nor the walk touches stays
        /// closed.
        /// </summary>
        public State state = State.NotReleased;
        public int battle_challenge_max_count;
        public int battle_challenge_complete_count;
        public int drop_rate = 1;
    }

    public class QuestRoot
    {
        public List<ChapterNode> chapters = new();
        /// <summary>
        /// Where the walk starts: the node that Link found no predecessor for. Null when the story
        /// line has no linked nodes.
        /// </summary>
        public QuestNode? first;
    }

    public class ChapterNode
    {
        public ChapterRecord chapter = null!;
        /// <summary>
        /// Both modes get a list up front, so Initialize and Link can index by mode even when a
        /// chapter has no sections of it.
        /// </summary>
        public Dictionary<int, List<SectionNode>> sections = new()
        {
            [SectionMaster.MODE_NORMAL] = new(),
            [SectionMaster.MODE_EXTRA] = new(),
        };
    }

    public class SectionNode
    {
        public SectionRecord section = null!;
        public Dictionary<Difficulty, List<QuestNode>> episodes = new()
        {
            [Difficulty.Normal] = new(),
            [Difficulty.Hard] = new(),
            [Difficulty.Lunatic] = new(),
        };
    }

    public class QuestNode
    {
        public ChapterRecord chapter = null!;
        public SectionRecord section = null!;
        public EpisodeRecord episode = null!;
        public Difficulty difficulty;
        public BattleRecord? battle;
        /// <summary>
        /// A node has at most one predecessor, while next may branch. The links therefore form a
        /// tree, and the walk needs no record of visited nodes.
        /// </summary>
        public QuestNode? prev;
        public List<QuestNode> next = new();
        public QuestInfo info = new();
    }

    /// <summary>
    /// Null with the parameterless constructor; Update then applies no saved progress and just
    /// opens the first node of each root.
    /// </summary>
    private readonly UserData.UserImpl? m_owner;
    private List<QuestRoot> m_roots = new();
    /// <summary>
    /// Finds nodes by section id for GetSectionInfo, without a search through the roots.
    /// </summary>
    private Dictionary<int, SectionNode> m_sections = new();
    /// <summary>
    /// Finds nodes by episode id and then difficulty. Its nodes are the same objects as those in
    /// the section lists, so progress written through it shows in both.
    /// </summary>
    private Dictionary<int, Dictionary<Difficulty, QuestNode>> m_episodes = new();
    // The walk's stack, kept: the graph is walked again after every reply that touches progress.
    private readonly Stack<QuestNode> m_walk = new();

    public PlayData()
    {
    }

    /// <summary>A graph that reads its progress from the given user.</summary>
    public PlayData(UserData.UserImpl owner) => m_owner = owner;

    public IReadOnlyList<QuestRoot> Roots => m_roots;

    // ---- building ----

    /// <summary>Rebuilds the whole graph from the master data, then applies the progress.</summary>
    public void Initialize()
    {
        // Replaced rather than cleared, so a list handed out earlier through Roots keeps its old
        // nodes and does not follow the rebuild.
        m_roots = new();
        m_sections = new();
        m_episodes = new();

        var db = MasterDB.This();
        var chapters = db.Chapter?.ToList() ?? [];
        // A lookup gives an empty sequence for a missing key, so chapters without sections and
        // sections without episodes need no check below.
        var sectionsByChapter = (db.Section?.ToList() ?? []).ToLookup(s => (s.chapter_id, s.mode));
        var episodesBySection = (db.Episode?.ToList() ?? []).ToLookup(e => e.section_id);

        foreach (var free in chapters.Where(c => c.open_type == OPENTYPE_FREE))
        {
            var root = new QuestRoot();
            m_roots.Add(root);
            // The root takes in the event's chapters of every open type, not just the free one
            // that started it. Their number order decides the chain that Link builds.
            foreach (var chapter in chapters.Where(c => c.event_id == free.event_id).OrderBy(c => c.number))
            {
                var chapterNode = new ChapterNode { chapter = chapter };
                root.chapters.Add(chapterNode);
                foreach (int mode in Modes)
                {
                    foreach (var section in sectionsByChapter[(chapter.id, mode)].OrderBy(s => s.number))
                    {
                        var sectionNode = new SectionNode { section = section };
                        chapterNode.sections[mode].Add(sectionNode);
                        m_sections[section.id] = sectionNode;
                        foreach (var episode in episodesBySection[section.id].OrderBy(e => e.number))
                            AddEpisode(chapter, section, episode, sectionNode);
                    }
                }
            }
            // Must wait until all the root's chapters are filled, since the chain runs across
            // them.
            Link(root);
        }
        Update();
    }

    /// <summary>
    /// Makes a node for each difficulty even where the episode has no battle there, so Update can
    /// index all three without a check. Link decides which of them join the chain.
    /// </summary>
    private void AddEpisode(ChapterRecord chapter, SectionRecord section, EpisodeRecord episode, SectionNode sectionNode)
    {
        var nodes = new Dictionary<Difficulty, QuestNode>();
        m_episodes[episode.id] = nodes;
        foreach (var difficulty in Difficulties)
        {
            // An id of 0 or less means no battle at this difficulty, and the node's battle stays
            // null.
            int battleId = BattleId(episode, difficulty);
            var node = new QuestNode
            {
                chapter = chapter,
                section = section,
                episode = episode,
                difficulty = difficulty,
                battle = battleId > 0 ? MasterDB.This().Battle?.Find(battleId) : null,
            };
            sectionNode.episodes[difficulty].Add(node);
            nodes[difficulty] = node;
        }
    }

    // Normal nodes of the normal sections form one chain across the chapters; each chapter's Hard and
    // then Lunatic chain follow its last normal Normal node, and its extra sections branch from there.
    private static void Link(QuestRoot root)
    {
        // The last Normal node of the normal sections so far. It passes from chapter to chapter,
        // so the next chapter depends on neither Hard, Lunatic nor extra nodes.
        QuestNode? carried = null;
        foreach (var chapterNode in root.chapters)
        {
            QuestNode? last = carried;
            QuestNode? chapterLast = null;
            foreach (int mode in Modes)
            {
                // Steps back from the end of the Lunatic chain to the chapter's last Normal node,
                // so the extra sections do not wait for Hard or Lunatic.
                if (mode == SectionMaster.MODE_EXTRA)
                    last = chapterLast;
                // Difficulty is the outer loop, so one difficulty runs through all the sections
                // before the next begins. Two battle episodes link as Normal 1, Normal 2, Hard 1,
                // Hard 2, Lunatic 1, Lunatic 2.
                foreach (var difficulty in Difficulties)
                {
                    foreach (var sectionNode in chapterNode.sections[mode])
                    {
                        foreach (var node in sectionNode.episodes[difficulty])
                        {
                            // Scenario episodes take part in the Normal chain alone; their Hard
                            // and Lunatic nodes stay unlinked, so the walk does not reach them.
                            if (difficulty != Difficulty.Normal && node.episode.type == EpisodeMaster.TYPE_SCENARIO)
                                continue;
                            node.prev = last;
                            if (last is not null)
                                last.next.Add(node);
                            else
                                root.first = node;
                            last = node;
                        }
                    }
                    // Noted before the Hard pass moves last onward. In a chapter without normal
                    // Normal nodes this is still the node carried in, so the chain bridges the
                    // gap.
                    if (mode == SectionMaster.MODE_NORMAL && difficulty == Difficulty.Normal)
                        chapterLast = last;
                }
            }
            carried = chapterLast;
        }
    }

    // ---- progress ----

    /// <summary>Applies the user's quest progress and the running lottery event, then opens what is reachable.</summary>
    public void Update()
    {
        // Nothing to update before Initialize, or when the master data gave no episodes.
        if (m_episodes.Count == 0)
            return;
        var db = MasterDB.This();
        var lottery = db.Event?.FindEventType(EventMaster.EVENT_TYPE_LOTTERY_COUNT);
        var progress = m_owner?.quest_playdata;
        if (progress is not null)
        {
            foreach (var entry in progress)
            {
                var episode = db.Episode?.Find(entry.episode_id);
                // Saved progress may name an episode that the master data or the graph lacks; such
                // an entry is passed over.
                if (episode is null || !m_episodes.TryGetValue(episode.id, out var nodes))
                    continue;
                // A scenario has no battle records: one seen status completes its Normal node, and
                // the battle fields keep their values.
                if (episode.type == EpisodeMaster.TYPE_SCENARIO)
                {
                    if (entry.scenario_status >= 1)
                        nodes[Difficulty.Normal].info.state = State.Complete;
                    continue;
                }
                int baseRate = 1;
                if (lottery is not null)
                {
                    int sectionRate = lottery.GetSectionLotteryCountRate(episode.section_id);
                    int chapterRate = lottery.GetChapterLotteryCountRate(episode.chapter_id);
                    // A section rate of 1 or more wins over the chapter's, even when the chapter's
                    // is higher: section 1 with chapter 3 gives 1, while section 0 with chapter 3
                    // gives 3.
                    baseRate = sectionRate >= 1 ? sectionRate : chapterRate > 1 ? chapterRate : 1;
                }
                foreach (var difficulty in Difficulties)
                {
                    var info = nodes[difficulty].info;
                    var battle = difficulty switch
                    {
                        Difficulty.Normal => entry.normal,
                        Difficulty.Hard => entry.hard,
                        _ => entry.lunatic,
                    };
                    // Without a status of 1 or more the state is left alone, so the walk can still
                    // open the node as New.
                    if (battle is not null && battle.status >= 1)
                    {
                        info.state = (State)battle.status;
                        info.battle_challenge_complete_count = battle.battle_challenge?.Count ?? 0;
                    }
                    // Set for all three difficulties once the episode has a progress entry;
                    // without an entry it stays 0, which GetSectionInfo's sums reflect.
                    info.battle_challenge_max_count = BATTLE_CHALLENGE_COUNT;
                    // The section or chapter rate applies to Normal; Hard and Lunatic take a rate
                    // from their own battle below.
                    if (difficulty == Difficulty.Normal)
                        info.drop_rate = baseRate;
                    if (lottery is not null)
                    {
                        // Comes after the base rate because a battle's own rate overrides it: base
                        // 2 with battle rate 3 gives 3.
                        int battleRate = lottery.GetBattleLotteryCountRate(BattleId(episode, difficulty));
                        if (battleRate >= 1)
                            info.drop_rate = battleRate;
                    }
                }
            }
        }
        // Runs after all entries are applied, because the walk passes through nodes by their
        // cleared state.
        foreach (var root in m_roots)
        {
            if (root.first is not null)
                QuestNodeUpdate(root.first);
        }
    }

    /// <summary>
    /// Opens the nodes reachable from a node: through cleared nodes, depth first in list order. An
    /// explicit stack keeps the visiting order of a recursive walk without its depth limit, since a
    /// story line's whole Normal chain is one path.
    /// </summary>
    public void QuestNodeUpdate(QuestNode start)
    {
        // Shared by all calls on this object, so a walk must finish before another starts.
        var stack = m_walk;
        stack.Clear();
        stack.Push(start);
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            // A cleared node keeps its state and lets the walk through. A NotCleared node matches
            // neither branch: it is already open, and it blocks what follows.
            if (node.info.state >= State.Cleared)
            {
                // Pushed from last to first, because the stack hands back the latest push: next
                // nodes A, B, C are visited as A, B, C.
                for (int i = node.next.Count - 1; i >= 0; i--)
                    stack.Push(node.next[i]);
            }
            else if (node.info.state <= State.New)
            {
                node.info.state = State.New;
            }
        }
    }

    // ---- queries ----

    public QuestInfo GetEpisodeInfo(int episode_id, Difficulty difficulty) =>
        GetEpisodeInfo(MasterDB.This().Episode?.Find(episode_id), difficulty);

    /// <summary>The node's own progress record, or a fresh default when the episode is not in the graph.</summary>
    public QuestInfo GetEpisodeInfo(EpisodeRecord? episode, Difficulty difficulty)
    {
        if (episode is null)
        {
            Log.Error("指定された話レコードはnullです");
            return new QuestInfo();
        }
        // The found record is the live one, so a change made by the caller changes the graph; the
        // default is detached.
        return m_episodes.TryGetValue(episode.id, out var nodes) && nodes.TryGetValue(difficulty, out var node)
            ? node.info
            : new QuestInfo();
    }

    /// <summary>A fresh record folded over the section's nodes of the difficulty.</summary>
    public QuestInfo GetSectionInfo(SectionRecord? section, Difficulty difficulty)
    {
        var result = new QuestInfo();
        if (section is null)
        {
            Log.Error("指定された節レコードはnullです");
            return result;
        }
        if (!m_sections.TryGetValue(section.id, out var sectionNode))
            return result;
        var s = State.NotReleased;
        foreach (var node in sectionNode.episodes[difficulty])
        {
            var n = node.info.state;
            // The first open node lifts the section to New, so a section with nothing open stays
            // NotReleased.
            if (s == State.NotReleased && n >= State.New)
                s = State.New;
            // The first node past New sets the state, and later ones can lower it but not below
            // NotCleared. Complete then Cleared gives min(3, 2) = Cleared; Cleared then New gives
            // max(1, min(2, 0)) = NotCleared.
            if (s <= State.New && n > State.New)
                s = n;
            else if (s > State.New)
                s = (State)Math.Max(1, Math.Min((int)s, (int)n));
            result.battle_challenge_complete_count += node.info.battle_challenge_complete_count;
            result.battle_challenge_max_count += node.info.battle_challenge_max_count;
        }
        result.state = s;
        return result;
    }

    public QuestInfo GetChapterInfo(int chapter_id, Difficulty difficulty) =>
        GetChapterInfo(MasterDB.This().Chapter?.Find(chapter_id), difficulty);

    /// <summary>A fresh record whose state is <see cref="State.ChapterOpen"/> or <see cref="State.NotReleased"/>.</summary>
    public QuestInfo GetChapterInfo(ChapterRecord? chapter, Difficulty difficulty)
    {
        var result = new QuestInfo();
        if (chapter is null)
        {
            const string message = "指定された章レコードはnullです";
            ZvEvent.app_error(message, ZvEvent.errorCode.DEF);
            Log.Error(message);
            return result;
        }
        // An open type other than the two below leaves the record NotReleased.
        switch (chapter.open_type)
        {
            case OPENTYPE_FREE:
                result.state = State.ChapterOpen;
                break;
            case OPENTYPE_CHAIN_NUMBER:
            {
                var db = MasterDB.This();
                ChapterRecord? previous = null;
                foreach (var c in db.Chapter?.FindAll(c => c.event_id == chapter.event_id && c.number < chapter.number) ?? [])
                {
                    // Keeps the highest number below this chapter's, whatever order the table has.
                    // With chapters 1, 2 and 4, the one before 4 is 2.
                    if (previous is null || c.number >= previous.number)
                        previous = c;
                }
                // The first chapter of its event has nothing to wait for.
                if (previous is null)
                {
                    result.state = State.ChapterOpen;
                    break;
                }
                var lastSection = db.Section?.ChapterLast(previous.id, SectionMaster.MODE_NORMAL);
                var lastEpisode = lastSection is null ? null : GetLastEpisodeInSection(lastSection.id, difficulty);
                // The previous chapter counts as cleared by its last normal section's last episode
                // at the asked difficulty. Where no such episode exists, this chapter stays closed
                // at that difficulty.
                if (lastEpisode is not null && IsCleared(GetEpisodeInfo(lastEpisode, difficulty).state))
                    result.state = State.ChapterOpen;
                break;
            }
        }
        return result;
    }

    public bool IsDifficultyOpen(int chapter_id, Difficulty difficulty, int mode)
    {
        // Normal follows the chapter's own opening, and the mode has no effect here.
        if (difficulty == Difficulty.Normal)
            return GetChapterInfo(chapter_id, Difficulty.Normal).state >= State.New;
        var section = MasterDB.This().Section?.ChapterLast(chapter_id, mode);
        if (section is null)
            return false;
        // Hard looks at Normal and Lunatic at Hard, each through the last valid episode of the
        // chapter's last section in the mode.
        var lower = difficulty - 1;
        var lastLower = GetLastEpisodeInSection(section.id, lower);
        if (lastLower is null || !IsCleared(GetEpisodeInfo(lastLower, lower).state))
            return false;
        // Clearing the lower difficulty is not enough: that last section must also have an episode
        // at this one.
        return GetFirstEpisodeInSection(section.id, difficulty) is not null;
    }

    /// <summary>The extra sections are open when Hard is; an event's only inside its extra window.</summary>
    public bool IsExtraOpen(int chapter_id)
    {
        var db = MasterDB.This();
        if (db.Section?.ChapterFirst(chapter_id, SectionMaster.MODE_EXTRA) is null)
            return false;
        var chapter = db.Chapter?.Find(chapter_id);
        if (chapter is null)
            return false;
        if (chapter.event_id > 0)
        {
            var ev = db.Event?.Find(chapter.event_id);
            if (ev is null || !ev.IsInEventExtraTime(GameSystem.This().Time.Now))
                return false;
        }
        // Asks about the normal sections, not the extra ones, so the last normal section must have
        // a Hard battle for the extras to open.
        return IsDifficultyOpen(chapter_id, Difficulty.Hard, SectionMaster.MODE_NORMAL);
    }

    public static bool IsQuestOpen(State state) => state >= State.New;

    public static bool IsCleared(State state) => state is State.Skip or State.Cleared or State.Complete;

    /// <summary>
    /// Normal accepts any episode of the section, scenarios included; Hard and Lunatic need a
    /// battle episode with a battle id of their own.
    /// </summary>
    public static bool IsValidEpisode(int section_id, Difficulty difficulty, EpisodeRecord episode) =>
        episode.section_id == section_id && difficulty switch
        {
            Difficulty.Hard => episode.type == EpisodeMaster.TYPE_BATTLE && episode.hard_battle_id > 0,
            Difficulty.Lunatic => episode.type == EpisodeMaster.TYPE_BATTLE && episode.lunatic_battle_id > 0,
            _ => true,
        };

    public static EpisodeRecord? GetFirstEpisodeInSection(int section_id, Difficulty difficulty) =>
        ValidEpisodes(section_id, difficulty).FirstOrDefault();

    public static EpisodeRecord? GetLastEpisodeInSection(int section_id, Difficulty difficulty) =>
        ValidEpisodes(section_id, difficulty).LastOrDefault();

    /// <summary>
    /// Filters the whole episode table and sorts on each call, so the first and last by number do
    /// not depend on table order.
    /// </summary>
    private static List<EpisodeRecord> ValidEpisodes(int section_id, Difficulty difficulty) =>
        (MasterDB.This().Episode?.FindAll(e => IsValidEpisode(section_id, difficulty, e)) ?? [])
            .OrderBy(e => e.number).ToList();

    public static EpisodeRecord? GetFirstBattleEpisodeInChapter(int chapter_id, int mode, Difficulty difficulty)
    {
        var db = MasterDB.This();
        var sections = (db.Section?.FindAll(s => s.chapter_id == chapter_id && s.mode == mode) ?? []).OrderBy(s => s.number);
        foreach (var section in sections)
        {
            var episodes = (db.Episode?.FindAll(e => e.section_id == section.id) ?? []).OrderBy(e => e.number);
            foreach (var episode in episodes)
            {
                // Goes by the battle id, so scenario episodes without one are passed over and the
                // search moves on to later sections.
                if (BattleId(episode, difficulty) > 0)
                    return episode;
            }
        }
        return null;
    }

    private static int BattleId(EpisodeRecord episode, Difficulty difficulty) => difficulty switch
    {
        Difficulty.Normal => episode.normal_battle_id,
        Difficulty.Hard => episode.hard_battle_id,
        _ => episode.lunatic_battle_id,
    };
}
