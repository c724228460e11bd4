using System.Collections;
using Applet;
using Vorn.Engine;

/// <summary>
/// The story scene: plays one episode's script on the story object, reports the episode with episode_end and
/// goes on by the player's progress (the second tutorial episode after the first, home after the second, else the
/// quest scene).
/// </summary>
public sealed class StoryBehaviour : ScreenBehaviour
{
    public const string COMIC_OBJECT_PATH = "Assets/Vorn/Graphics/Comic/UI/Prefab/ComicObject.prefab";
    public const int c_id_m0s1e1 = AppLogin.EPISODE1_ID;
    public const int c_id_m0s1e2 = AppLogin.EPISODE2_ID;

    /// <summary>Progress above which every episode returns to the quest scene.</summary>
    public const int TUTORIAL_STORY_PROGRESS = 6;

    public const float CHANGE_TIME = 0.5f;

    /// <summary>The script path, relative to "Assets/Vorn/Comics/uo/".</summary>
    public static string comicPath = "";

    /// <summary>The episode reported after the script.</summary>
    public static int episodeID;

    static StoryBehaviour() => EngineTestReset.Register(static () =>
    {
        comicPath = "";
        episodeID = 0;
    });

    /// <summary>The runner of the episode on show.</summary>
    public ComicBehaviour? Comic { get; private set; }

    protected override void Prepare() => GameSystem.This();

    // The episode handed over: its script and its id, read once as the scene starts.
    private string m_comicPath = "";
    private int m_episode;

    /// <summary>The hand-overs: <see cref="comicPath"/> and <see cref="episodeID"/>.</summary>
    protected override void ReadArgs()
    {
        m_comicPath = comicPath;
        m_episode = episodeID;
    }

    /// <summary>
    /// Copies the story object into the scene of <paramref name="host"/>, named "ComicObject" at the origin, and
    /// hands back its runner; none (after a log line) when the template cannot be had.
    /// </summary>
    public static IEnumerator LoadComicObject(SceneObject host, Action<ComicBehaviour?> done)
    {
        SceneObject? template = null;
        yield return FileSystem.Load<SceneObject>(COMIC_OBJECT_PATH, t => template = t);
        if (template == null)
        {
            Log.Error("no story object at " + COMIC_OBJECT_PATH);
            done(null);
            yield break;
        }
        var comicObject = SceneObject.Instantiate(template, null);
        comicObject.Name = "ComicObject";
        host.Scene?.AddRoot(comicObject);
        comicObject.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        comicObject.SetActive(true);
        done(comicObject.GetComponent<ComicBehaviour>());
    }

    /// <summary>The episode plays on its own: the screen is ready while the player reads it.</summary>
    protected override IEnumerator Open()
    {
        StartRoutine(Play());
        yield break;
    }

    private IEnumerator Play()
    {
        yield return LoadComicObject(Owner, runner => Comic = runner);
        // Without the story object nothing can play: the episode counts as read, and the player goes on.
        if (Comic != null)
        {
            yield return TutorialGuide.StoryStart();
            yield return Comic.Load(ComicScriptFile.ROOT + m_comicPath);
            yield return Comic.Play(false);
        }
        int episode = m_episode;
        // A refusal leaves the progress where it was, and the player goes on by it as after a success.
        yield return NetworkSystem.This().CallQuietly(new EpisodeEndRequest(episode), _ =>
        {
            SceneSystem.This().SetChangeTime(CHANGE_TIME);
            ZqEvent.Chapter(episode);
            SceneSystem.This().LoadScene(Route(episode, User.This()?.progress_value ?? 0), null);
        });
    }

    /// <summary>
    /// The scene that follows an episode at a progress: past the tutorial stories always the quest scene; the
    /// first tutorial episode chains into the second (its path and id become the next story's), the second goes home.
    /// </summary>
    public static string Route(int episode, int progress)
    {
        if (progress > TUTORIAL_STORY_PROGRESS)
            return QuestBehavior.SCENE_PATH;
        switch (episode)
        {
            case c_id_m0s1e1:
                comicPath = AppLogin.EPISODE2_PATH;
                episodeID = c_id_m0s1e2;
                return AppLogin.STORY_SCENE;
            case c_id_m0s1e2:
                return AppLogin.HOME_SCENE;
            default:
                return QuestBehavior.SCENE_PATH;
        }
    }
}
