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

    protected override void Created() => GameSystem.This();

    protected override IEnumerator Open()
    {
        SceneObject? template = null;
        yield return FileSystem.Load<SceneObject>(COMIC_OBJECT_PATH, t => template = t);
        if (template != null)
        {
            var comicObject = SceneObject.Instantiate(template, null);
            comicObject.Name = "ComicObject";
            Owner.Scene?.AddRoot(comicObject);
            comicObject.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            comicObject.SetActive(true);
            Comic = comicObject.GetComponent<ComicBehaviour>();
        }
        if (Comic == null)
        {
            // Without the story object nothing can play: the episode counts as read, and the player goes on.
            Log.Error("StoryBehaviour: no story object at " + COMIC_OBJECT_PATH);
        }
        else
        {
            yield return TutorialGuide.StoryStart();
            yield return Comic.Load(ComicScriptFile.ROOT + comicPath);
            yield return Comic.Play(false);
        }
        int episode = episodeID;
        var gate = PentopSystem.This();
        gate.DisableEvent();
        yield return NetworkSystem.This().Transceive(new EpisodeEndRequest(episode), _ =>
        {
            gate.EnableEvent();
            var scenes = SceneSystem.This();
            scenes.SetChangeTime(CHANGE_TIME);
            ZqEvent.Chapter(episode);
            int progress = User.This()?.progress_value ?? 0;
            if (progress > TUTORIAL_STORY_PROGRESS)
            {
                scenes.LoadScene(QuestBehavior.SCENE_PATH, null);
            }
            else if (episode == c_id_m0s1e1)
            {
                comicPath = AppLogin.EPISODE2_PATH;
                episodeID = c_id_m0s1e2;
                scenes.LoadScene(AppLogin.STORY_SCENE, null);
            }
            else if (episode == c_id_m0s1e2)
            {
                scenes.LoadScene(AppLogin.HOME_SCENE, null);
            }
            else
            {
                scenes.LoadScene(QuestBehavior.SCENE_PATH, null);
            }
        });
    }
}
