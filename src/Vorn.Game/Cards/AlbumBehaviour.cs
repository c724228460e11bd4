using System.Collections;
using System.Globalization;
using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>What a story replay needs of the story runner: the story object, the script, its reading and the end.</summary>
public interface IStoryReplay
{
    /// <summary>Makes the story object in the host's scene; false (after a log line) when it cannot be had.</summary>
    IEnumerator Make(SceneObject host, Action<bool> made);

    IEnumerator Load(string path);

    /// <summary>Plays the script, unskipped, until it has ended.</summary>
    IEnumerator Play();

    void Destroy();
}

/// <summary>The replay on the game's story runner.</summary>
public sealed class ComicStoryReplay : IStoryReplay
{
    private ComicBehaviour? m_comic;

    public IEnumerator Make(SceneObject host, Action<bool> made)
    {
        yield return StoryBehaviour.LoadComicObject(host, runner => m_comic = runner);
        made(m_comic != null);
    }

    public IEnumerator Load(string path)
    {
        if (m_comic != null)
            yield return m_comic.Load(path);
    }

    public IEnumerator Play()
    {
        if (m_comic != null)
            yield return m_comic.Play(false);
    }

    public void Destroy()
    {
        if (m_comic != null && !m_comic.Owner.IsDestroyed)
            SceneObject.Destroy(m_comic.Owner);
        m_comic = null;
    }
}

/// <summary>
/// The album scene's controller: the unit, picture and story pages switched by their toggles, the detail panels
/// opened from the lists, the back action that closes the innermost open level, and the replay of a story.
/// The album sends no request and keeps the music that was playing.
/// </summary>
public sealed class AlbumBehaviour : ScreenBehaviour
{
    public enum AlbumPage { Null = -1, Unit = 0, Picture = 1, GrandStories = 2 }

    public const string SCENE_PATH = "Assets/Vorn/Scenes/AlbumScene.halvex";
    public const string TITLE_KEY = "ALBUM_TITLE";
    public const string PICTURE_TYPE_SPRITE_ATLAS_PATH = "Assets/Vorn/Graphics/Icon/PictureType.spriteatlas";
    public static readonly string[] PICTURE_TYPE_IMAGE_NAME = ["icon_prunus", "icon_orchid", "icon_chrysanthemum", "icon_bamboo"];
    public const string ROOT_IN_ANIMATION = "AlbumIn";
    public const AlbumPage FirstPage = AlbumPage.Unit;
    public const string BATTLE_BG_PATH_FORMAT = AssetDownloader.BATTLE_BG_PATH;
    public const float BATTLE_BG_SCALE_X = 1.589f;
    public const float BATTLE_BG_SCALE_Y = 1.542f;
    public const string COMIC_OBJECT_PATH = StoryBehaviour.COMIC_OBJECT_PATH;
    public const string COMIC_FILEPATH_FORMAT = ComicScriptFile.ROOT + "{0}";
    public const string TOP_EVENT = "[Display]album_top";
    public const string PLAY_STORY_EVENT = "[Display]play_story";
    public const string STORY_NAME_KEY = "story_name";

    /// <summary>The title keys of the pages, by page.</summary>
    public static readonly string[] PAGE_TITLE_KEYS = ["ALBUM_UNIT_TITLE", "ALBUM_PICTURE_TITLE", "ALBUM_GRAND_STORIES_TITLE"];

    /// <summary>The story runner a replay uses; tests put a fake in its place.</summary>
    public static IStoryReplay? StoryReplaySeam;

    static AlbumBehaviour() => EngineTestReset.Register(static () => StoryReplaySeam = null);

    public static AlbumBehaviour? This => Current<AlbumBehaviour>();

    public Transform m_bgTR = null!;
    /// <summary>Parent of a replayed story's battle background: a world node, where the general-purpose background is a UI one.</summary>
    public Transform m_battleBgTR = null!;
    public SceneObject m_uiGO = null!;
    public SceneObject m_rootGO = null!;
    public Transform m_unitParentTR = null!;
    public RectTransform m_uiPanelRT = null!;
    public Toggle[] m_pageToggle = [];
    public AlbumUnit m_unit = null!;
    public AlbumPicture m_picture = null!;
    public AlbumGrandStories m_grandStories = null!;

    [NotCopied] public Sprite?[] PictureTypeSprites = new Sprite?[4];
    [NotCopied] public AlbumPage m_activePage = AlbumPage.Null;
    [NotCopied] public SceneObject? m_bgGO;

    protected override ScreenHeaders Headers => ScreenHeaders.Both;

    protected override string TitleKey => TITLE_KEY;

    protected override Action Back => OnBackClick;

    protected override IEnumerator Load()
    {
        yield return GeneralPurposeBG.Load(m_bgTR, bg => m_bgGO = bg);
        SpriteAtlas? atlas = null;
        yield return FileSystem.Load<SpriteAtlas>(PICTURE_TYPE_SPRITE_ATLAS_PATH, a => atlas = a);
        if (atlas == null)
            Log.Warning("AlbumBehaviour: no picture type icons at " + PICTURE_TYPE_SPRITE_ATLAS_PATH);
        for (int i = 0; i < PICTURE_TYPE_IMAGE_NAME.Length; i++)
            PictureTypeSprites[i] = atlas?.Find(PICTURE_TYPE_IMAGE_NAME[i]);
        yield return m_unit.Initialize(m_uiPanelRT, m_unitParentTR);
        yield return m_picture.Initialize(m_uiPanelRT);
        yield return m_grandStories.Initialize();
        yield return LoadHeaders(m_uiPanelRT);
        ItemHeaderBehaviour.PanelVisible(false);
        Applet.Toggle.IsOn(m_pageToggle[(int)FirstPage], true);
        m_activePage = AlbumPage.Null;
        ChangePage(FirstPage);
        RootVisible(true);
        VornMarketing.Track(TOP_EVENT);
    }

    protected override IEnumerator Open()
    {
        HeadersIn();
        VornUI.Play(m_rootGO, ROOT_IN_ANIMATION);
        yield break;
    }

    // ---- pages ----

    /// <summary>A page toggle's change: the toggles show the page chosen, and it opens unless it is on show.</summary>
    public void OnPageChange(int page)
    {
        if (page < 0 || page > (int)AlbumPage.GrandStories)
            return;
        for (int i = 0; i < m_pageToggle.Length; i++)
            Applet.Toggle.IsOn(m_pageToggle[i], i == page);
        ChangePage((AlbumPage)page);
    }

    public void ChangePage(AlbumPage page)
    {
        if (page == m_activePage)
            return;
        if (m_activePage == AlbumPage.Null)
        {
            m_unit.Owner.SetActive(page == AlbumPage.Unit);
            m_picture.Owner.SetActive(page == AlbumPage.Picture);
            m_grandStories.Owner.SetActive(page == AlbumPage.GrandStories);
        }
        Switch(AlbumPage.Unit, page, m_unit.Owner, m_unit.Show, m_unit.Hide);
        Switch(AlbumPage.Picture, page, m_picture.Owner, m_picture.Show, m_picture.Hide);
        Switch(AlbumPage.GrandStories, page, m_grandStories.Owner, m_grandStories.Show, m_grandStories.Hide);
        m_activePage = page;
    }

    private void Switch(AlbumPage which, AlbumPage page, SceneObject pageGO, Action show, Action hide)
    {
        if (which == page)
        {
            TitleHeaderBehaviour.SetTitleWithKey(PAGE_TITLE_KEYS[(int)which]);
            pageGO.SetActive(true);
            show();
        }
        else if (which == m_activePage)
        {
            pageGO.SetActive(false);
            hide();
        }
    }

    public void RootVisible(bool isVisible) => m_rootGO.SetActive(isVisible);

    /// <summary>Back closes the innermost open level: the unit viewer or pull-down, the unit panel, the card viewer or details, a story list; then home.</summary>
    public void OnBackClick()
    {
        if (m_unit.IsActive && m_unit.IsDetailsActive)
        {
            // The unit's viewer or its voice-set pull-down closes first, as their own taps do.
            if (AlbumUnitDetails.This?.Back() != true)
                m_unit.HideDetails();
            return;
        }
        // The viewer hides the details' root while it is up, so it is asked for first: back closes it, as its own tap does.
        if (m_picture.IsActive && AlbumPictureDetails.This is { } details && details.m_viewer.IsOpen)
        {
            details.m_viewer.OnClick();
            return;
        }
        if (m_picture.IsActive && m_picture.IsDetailsActive)
        {
            m_picture.HideDetails();
            return;
        }
        if (m_grandStories.IsComicsActive)
        {
            m_grandStories.HideComics();
            return;
        }
        HeadersOut();
        SceneSystem.This().LoadScene(AppLogin.HOME_SCENE, null);
    }

    // ---- the story replay ----

    /// <summary>Replays a story on this component; input is held from the tap, so a second tap starts nothing.</summary>
    public void PlayComic(int episode_id, string comic_filepath, bool isUnitTalk = false)
    {
        if (!PentopSystem.This().IsEnabled())
            return;
        StartRoutine(PlayComicAsync(episode_id, comic_filepath, isUnitTalk, PentopSystem.This().Hold()));
    }

    public IEnumerator PlayComicAsync(int episode_id, string comic_filepath) =>
        PlayComicAsync(episode_id, comic_filepath, false, PentopSystem.This().Hold());

    /// <summary>
    /// The replay: fade out, the album hidden, the episode's battle background, the story played to its end,
    /// then the album back where it was with the home music. A unit talk takes its title from its own row and
    /// plays without a battle background. Nothing is sent: the replay records no progress.
    /// </summary>
    public IEnumerator PlayComicAsync(int episode_id, string comic_filepath, bool isUnitTalk, InputHold hold)
    {
        var replay = StoryReplaySeam ?? new ComicStoryReplay();
        SceneObject? battleBG = null;
        string title = "";
        try
        {
            yield return SceneSystem.This().ScreenOut(null);
            m_uiGO.SetActive(false);
            ItemHeaderBehaviour.MoveOut();
            m_grandStories.PlayComicStart();
            m_bgGO?.SetActive(false);
            var db = MasterDB.This();
            var episode = isUnitTalk ? null : db.Episode?.Find(episode_id);
            title = isUnitTalk ? db.UnitTalk?.Find(episode_id)?.title ?? "" : episode?.title ?? "";
            if (episode is { normal_battle_id: > 0 } && db.Battle?.Find(episode.normal_battle_id) is { } battle)
                yield return Battle.LoadBGPhase.LoadBackground(battle.background ?? "", m_battleBgTR.Owner, bg => battleBG = bg);

            bool made = false;
            yield return replay.Make(Owner, ok => made = ok);
            if (made)
            {
                ComicBehaviour.episodeID = isUnitTalk ? 0 : episode_id;
                yield return replay.Load(string.Format(CultureInfo.InvariantCulture, COMIC_FILEPATH_FORMAT, comic_filepath));
                // The reader taps through the story. The fader takes every tap while it shows, so it clears as the
                // story starts: a script that does not fade itself in (a battle episode's) would wait behind it for ever.
                hold.Dispose();
                SceneSystem.This().ScreenIn(null);
                yield return replay.Play();
            }
        }
        finally
        {
            hold.Dispose();
        }

        replay.Destroy();
        SoundSystem.This().PlayBGM(EnumBGM.Home, true);
        if (battleBG != null)
            SceneObject.Destroy(battleBG);
        m_bgGO?.SetActive(true);
        m_grandStories.PlayComicEnd();
        VornMarketing.Track(PLAY_STORY_EVENT, STORY_NAME_KEY, title);
        m_uiGO.SetActive(true);
        ItemHeaderBehaviour.MoveIn();
        yield return SceneSystem.This().ScreenIn(null);
    }
}
