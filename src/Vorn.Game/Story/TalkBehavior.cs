using System.Collections;
using System.Globalization;
using Applet;
using Vorn.Engine;

/// <summary>
/// The unit talk scene: plays the unread unit talks one after the other, reports each as read with
/// read_unit_talk, and goes home. The home screen fills the list from its reply.
/// </summary>
public sealed class TalkBehavior : ScreenBehaviour
{
    public const string SCENE_PATH = "Assets/Vorn/Scenes/TalkScene.halvex";
    public const string TALK_PATH = "Assets/Vorn/Units/{0}/Talk/{1}.asset";
    public const float CHANGE_TIME = 0.5f;

    /// <summary>The talks still to play, first first; emptied as they are read.</summary>
    public static List<int> talkIDList = [];

    static TalkBehavior() => EngineTestReset.Register(static () => talkIDList = []);

    public static bool Exists => talkIDList is { Count: > 0 };

    /// <summary>The runner placed in the talk scene.</summary>
    [OptionalHandle("the story object, copied in when the talks start")]
    public ComicBehaviour? comicBehavior;

    protected override void Prepare() => GameSystem.This();

    // The hand-over, talkIDList, is no argument taken once: the home fills it, and the scene reads and empties it
    // as the talks play.

    /// <summary>The talks play on their own: the screen is ready while the player reads them.</summary>
    protected override IEnumerator Open()
    {
        StartRoutine(Play());
        yield break;
    }

    private IEnumerator Play()
    {
        if (Exists)
        {
            yield return StoryBehaviour.LoadComicObject(Owner, runner => comicBehavior = runner);
            while (Exists)
            {
                yield return PlayTalk(talkIDList[0]);
                talkIDList.RemoveAt(0);
            }
        }
        SceneSystem.This().SetChangeTime(CHANGE_TIME);
        SceneSystem.This().LoadScene(AppLogin.HOME_SCENE, null);
    }

    /// <summary>Plays one talk when it has a master row, then reports it as read either way.</summary>
    private IEnumerator PlayTalk(int talkId)
    {
        if (MasterDB.This().UnitTalk?.Find(talkId) is { } talk && comicBehavior != null)
        {
            yield return comicBehavior.Load(string.Format(CultureInfo.InvariantCulture, TALK_PATH, talk.unit_id, talk.talk_rank));
            yield return comicBehavior.Play(false);
        }
        else
        {
            Log.Warning($"TalkBehavior: talk {talkId} has no master row; it is reported as read unplayed");
        }
        // Nothing of the reply is read: a refusal counts as read too, so the list moves on.
        yield return NetworkSystem.This().CallQuietly(new ReadUnitTalkRequest(talkId), static _ => { });
    }
}

/// <summary>The talk scene: a camera for the stage; the controller copies the story object in.</summary>
public static class TalkScene
{
    [Scene(TalkBehavior.SCENE_PATH)]
    private static void Build(Scene scene)
    {
        StoryScene.AddCamera(scene);
        var root = new SceneObject("TalkObject");
        root.AddComponent<TalkBehavior>();
        scene.AddRoot(root);
    }
}
