using System.Collections;
using System.Globalization;
using Applet;
using Vorn.Engine;

/// <summary>One story the album can replay: an episode of a chapter or a unit's talk.</summary>
public sealed class AlbumGrandStoriesComicItem
{
    public int id;
    public int mode;
    public int section_number;
    public int number;
    public string title = "";
    public string comic_filepath = "";
    public bool is_complete;
}

/// <summary>One group of stories: a chapter of the main story or of an event, or one unit's talks.</summary>
public sealed class AlbumGrandStoriesItem
{
    public AlbumGrandStories.StoryType type;
    public int id;
    public int number;
    public string title = "";
    public int complete_count;
    public List<AlbumGrandStoriesComicItem> comics = [];
}

/// <summary>
/// The album's stories page: the groups the player can look back on with their completion counts, filtered by
/// kind; a group opens the list of its stories, and a story replays through the album scene.
/// </summary>
public sealed class AlbumGrandStories : Behaviour
{
    public enum StoryType { Main = 0, Event = 1, UnitTalk = 2 }

    public enum ShowMode { Root = 0, Comic = 1 }

    public const int FILTER_ALL = 7;
    public const string IGNORE_FILEPATH_PREFIX = "Daily/";
    public const string GRANDSTORIES_IN_ANIMATION = "AlbumGrandStoriesIn";
    public const string GRANDSTORIES_OUT_ANIMATION = "AlbumGrandStoriesOut";
    public const string ALBUM_SPRITE_PATH = "Assets/Vorn/Graphics/Album/UI/Sprite/";
    public const string EXTRA_START_FORMAT = "yyyy-MM-dd HH:mm:ss";

    /// <summary>The group thumbnails by kind.</summary>
    public static readonly string[] THUMBNAIL_IMAGE_PATH =
    [
        ALBUM_SPRITE_PATH + "picturebook_story_main.png",
        ALBUM_SPRITE_PATH + "picturebook_story_event.png",
        ALBUM_SPRITE_PATH + "picturebook_story_member.png",
    ];

    public SceneObject m_headerGO = null!;
    public SceneObject m_rootGO = null!;
    public TableViewController m_rootTvc = null!;
    public SceneObject m_comicGO = null!;
    public TableViewController m_comicTvc = null!;
    public Toggle m_firstFilterToggle = null!;
    /// <summary>The filter toggles and the masks they choose, index for index.</summary>
    public Toggle[] m_filterToggles = [];
    public int[] m_filterValues = [];

    [NotCopied] public Sprite?[] ThumbnailSprites = new Sprite?[3];
    [NotCopied] public List<AlbumGrandStoriesItem> m_datas = [];
    [NotCopied] public float m_contentPosition;
    [NotCopied] public float m_comicContentPosition;
    [NotCopied] public int m_filter;
    /// <summary>The kind of the group whose stories are listed.</summary>
    [NotCopied] public StoryType m_comicType;

    public bool IsActive => Owner.ActiveSelf;

    public bool IsComicsActive => IsActive && m_comicGO.ActiveSelf;

    // ---- the list builder ----

    /// <summary>Every group the player can look back on, chapters first, then units, from the live data.</summary>
    public static List<AlbumGrandStoriesItem> GetGrandStoriesList() =>
        GetGrandStoriesList(MasterDB.This(), User.This(), GameSystem.This().Time);

    /// <summary>The groups of the masters for the user at the clock's now, in build order.</summary>
    public static List<AlbumGrandStoriesItem> GetGrandStoriesList(MasterDB db, User? user, GameTime time)
    {
        var result = new List<AlbumGrandStoriesItem>();
        var sections = db.Section?.ToList() ?? [];
        var episodes = db.Episode?.ToList() ?? [];
        foreach (var chapter in db.Chapter?.ToList() ?? [])
        {
            string extraStart = "";
            if (chapter.event_id > 0)
            {
                // An event the masters do not hold has no start: its chapter waits like one not yet started.
                var ev = db.Event?.Find(chapter.event_id);
                if (ev == null || !time.IsTimeOver(ev.start_at))
                    continue;
                extraStart = ev.GetEventExtraStartAt().ToString(EXTRA_START_FORMAT, CultureInfo.InvariantCulture);
            }
            var group = new AlbumGrandStoriesItem
            {
                type = chapter.event_id > 0 ? StoryType.Event : StoryType.Main,
                id = chapter.id,
                number = chapter.number,
                title = chapter.title ?? "",
            };
            foreach (var section in sections.Where(s => s.chapter_id == chapter.id))
            {
                if (section.mode == SectionMaster.MODE_EXTRA && !time.IsTimeOver(extraStart))
                    continue;
                foreach (var episode in episodes.Where(e => e.chapter_id == chapter.id && e.section_id == section.id))
                {
                    var path = episode.comic_filepath ?? "";
                    if (path.Length == 0 || path.StartsWith(IGNORE_FILEPATH_PREFIX, StringComparison.Ordinal))
                        continue;
                    var state = user?.playdata?.GetEpisodeInfo(episode.id, PlayData.Difficulty.Normal).state ?? PlayData.State.NotReleased;
                    bool complete = PlayData.IsCleared(state);
                    group.comics.Add(new AlbumGrandStoriesComicItem
                    {
                        id = episode.id,
                        mode = section.mode,
                        section_number = section.number,
                        number = episode.number,
                        title = episode.title ?? "",
                        comic_filepath = path,
                        is_complete = complete,
                    });
                    if (complete)
                        group.complete_count++;
                }
            }
            if (group.comics.Count > 0 && group.complete_count > 0)
                result.Add(group);
        }

        var talks = db.UnitTalk?.ToList() ?? [];
        foreach (var unit in db.Unit?.ToList() ?? [])
        {
            var group = new AlbumGrandStoriesItem { type = StoryType.UnitTalk, id = unit.id, number = unit.album_id, title = unit.name ?? "" };
            int rank = user?.album?.FindUnit(unit.id)?.talk_rank ?? 0;
            foreach (var talk in talks.Where(t => t.unit_id == unit.id))
            {
                if (string.IsNullOrEmpty(talk.comic_filepath))
                    continue;
                bool complete = rank >= talk.talk_rank;
                group.comics.Add(new AlbumGrandStoriesComicItem
                {
                    id = talk.id,
                    number = talk.talk_rank,
                    title = talk.title ?? "",
                    comic_filepath = talk.comic_filepath,
                    is_complete = complete,
                });
                if (complete)
                    group.complete_count++;
            }
            if (group.comics.Count > 0)
                result.Add(group);
        }
        return result;
    }

    /// <summary>The filter bit of a kind.</summary>
    public static int FilterBit(StoryType type) => 1 << (int)type;

    /// <summary>The groups the filter shows, by kind and then number.</summary>
    public static List<AlbumGrandStoriesItem> Filtered(IEnumerable<AlbumGrandStoriesItem> groups, int filter)
    {
        var shown = groups.Where(g => (filter & FilterBit(g.type)) != 0).ToList();
        shown.Sort((a, b) => a.type != b.type ? a.type.CompareTo(b.type) : a.number.CompareTo(b.number));
        return shown;
    }

    /// <summary>A group's stories: normal sections before extra ones, then by section, then by number.</summary>
    public static List<AlbumGrandStoriesComicItem> Ordered(IEnumerable<AlbumGrandStoriesComicItem> comics) =>
        comics.OrderBy(c => c.mode).ThenBy(c => c.section_number).ThenBy(c => c.number).ToList();

    // ---- the page ----

    /// <summary>Loads the three thumbnails one after another, then builds the groups.</summary>
    public IEnumerator Initialize()
    {
        ThumbnailSprites = new Sprite?[THUMBNAIL_IMAGE_PATH.Length];
        for (int i = 0; i < THUMBNAIL_IMAGE_PATH.Length; i++)
        {
            int slot = i;
            yield return FileSystem.Load<Sprite>(THUMBNAIL_IMAGE_PATH[i], s => ThumbnailSprites[slot] = s);
        }
        LoadGrandStories();
    }

    public void LoadGrandStories()
    {
        m_datas = GetGrandStoriesList();
        m_filter = FILTER_ALL;
        SyncFilterToggles();
        UpdateSortFilter();
    }

    public void UpdateSortFilter()
    {
        var data = m_rootTvc.Data;
        data.Clear();
        data.AddRange(Filtered(m_datas, m_filter));
    }

    /// <summary>A filter toggle's choice: the same filter again changes nothing.</summary>
    public void OnFilter(int filter)
    {
        if (filter != m_filter)
        {
            m_filter = filter;
            UpdateSortFilter();
            m_rootTvc.AnimationReset();
            m_rootTvc.Show(null);
            m_rootTvc.DoUpdate(true);
        }
        SyncFilterToggles();
    }

    /// <summary>The toggle binding: index into the filter values.</summary>
    public void OnFilterToggle(int index)
    {
        if (index >= 0 && index < m_filterValues.Length)
            OnFilter(m_filterValues[index]);
    }

    private void SyncFilterToggles()
    {
        for (int i = 0; i < m_filterToggles.Length && i < m_filterValues.Length; i++)
            Applet.Toggle.IsOn(m_filterToggles[i], m_filterValues[i] == m_filter);
    }

    public void Show()
    {
        m_rootTvc.AnimationReset();
        m_rootTvc.Show(null);
        m_rootTvc.DoUpdate(true);
        ChangeMode(ShowMode.Root);
        VornUI.Play(Owner, GRANDSTORIES_IN_ANIMATION);
    }

    public void Hide()
    {
        m_rootTvc.Hide();
        VornUI.Play(Owner, GRANDSTORIES_OUT_ANIMATION);
    }

    public void ChangeMode(ShowMode mode)
    {
        m_headerGO.SetActive(mode == ShowMode.Root);
        m_rootGO.SetActive(mode == ShowMode.Root);
        m_comicGO.SetActive(mode == ShowMode.Comic);
    }

    public void ShowComics(AlbumGrandStoriesItem group)
    {
        m_contentPosition = m_rootTvc.GetContentPosition();
        m_comicType = group.type;
        var data = m_comicTvc.Data;
        data.Clear();
        data.AddRange(Ordered(group.comics));
        m_comicTvc.AnimationReset();
        m_comicTvc.Show(null);
        m_comicTvc.DoUpdate(true);
        ChangeMode(ShowMode.Comic);
    }

    public void HideComics()
    {
        m_rootTvc.Show(null);
        m_rootTvc.SetContentPosition(m_contentPosition);
        ChangeMode(ShowMode.Root);
    }

    /// <summary>A story's tap: its replay runs on the album scene.</summary>
    public void PlayComic(AlbumGrandStoriesComicItem comic) =>
        AlbumBehaviour.This?.PlayComic(comic.id, comic.comic_filepath, m_comicType == StoryType.UnitTalk);

    public void PlayComicStart() => m_comicContentPosition = m_comicTvc.GetContentPosition();

    public void PlayComicEnd()
    {
        m_comicTvc.Show(null);
        m_comicTvc.SetContentPosition(m_comicContentPosition);
        if (Camera.Main is { } camera)
        {
            var position = camera.Owner.Transform.LocalPosition;
            camera.Owner.Transform.LocalPosition = new System.Numerics.Vector3(0, 0, position.Z);
        }
        PentopSystem.This().EnableEvent();
    }
}

/// <summary>A group's cell: its thumbnail, title and how many of its stories are complete.</summary>
public sealed class AlbumGrandStoriesCell : TableViewCell
{
    public const string TOTAL_COUNT_FORMAT = "/{0}";

    public AlbumGrandStories m_grandStories = null!;
    public UIImage m_thumbnail = null!;
    public Label m_title = null!;
    public Label m_complete_count = null!;
    public Label m_total_count = null!;

    public AlbumGrandStoriesItem? Item => m_tvc?.GetData<AlbumGrandStoriesItem>(Index);

    public override void UpdateContents()
    {
        if (Item is not { } item)
            return;
        m_title.Text = item.title;
        m_complete_count.Text = item.complete_count.ToString(CultureInfo.InvariantCulture);
        m_total_count.Text = string.Format(CultureInfo.InvariantCulture, TOTAL_COUNT_FORMAT, item.comics.Count);
        var sprites = m_grandStories.ThumbnailSprites;
        int kind = (int)item.type;
        m_thumbnail.Sprite = kind >= 0 && kind < sprites.Length ? sprites[kind] : null;
    }

    public void OnClick()
    {
        if (Item is { } item)
            m_grandStories.ShowComics(item);
    }
}

/// <summary>A story's cell: its title, open when complete; the closed look covers the cell and takes its taps.</summary>
public sealed class AlbumGrandStoriesComicCell : TableViewCell
{
    public AlbumGrandStories m_grandStories = null!;
    public SceneObject m_openGO = null!;
    public SceneObject m_closeGO = null!;
    public Label m_title = null!;

    public AlbumGrandStoriesComicItem? Item => m_tvc?.GetData<AlbumGrandStoriesComicItem>(Index);

    public override void UpdateContents()
    {
        if (Item is not { } item)
            return;
        m_title.Text = item.title;
        m_openGO.SetActive(item.is_complete);
        m_closeGO.SetActive(!item.is_complete);
    }

    public void OnClick()
    {
        if (Item is { } item)
            m_grandStories.PlayComic(item);
    }
}
