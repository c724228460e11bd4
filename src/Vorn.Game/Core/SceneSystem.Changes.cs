using System.Collections;
using Vorn.Engine;

namespace Applet;

// Scene changes by bundle path and by build index.
public sealed partial class SceneSystem
{
    /// <summary>The fade to black of the scene change under way.</summary>
    private Routine? m_changeFade;

    /// <summary>
    /// Counts the scene changes asked for, so that a screen can tell whether one was asked for after it came in
    /// (it is being left, and must not fade itself in over the change).
    /// </summary>
    public int ChangeCount { get; private set; }

    /// <summary>
    /// Changes to the scene at the asset path: fades to black with input off, loads the scene (which
    /// replaces the current one as soon as it is ready), stops voice, releases the bundles and assets no
    /// longer used and switches input on before the callback. The new scene fades itself in.
    /// A scene that cannot be loaded is logged and the player stays on the current screen (or goes to the
    /// title when there is none), with the screen faded back in and input on; the callback still runs.
    /// </summary>
    public Routine LoadScene(string path, Action? callback)
    {
        ChangeCount++;
        m_changeFade = ScreenOut(null);
        FileSystem.This().LoadStop();
        return StartRoutine(LoadByPath(path, callback));
    }

    /// <summary>
    /// Changes to a built-in scene: the new scene is held back until the fade to black is complete, and
    /// the current and previous scene names are cleared. The input gate is left as it is, unless the
    /// load fails (then the player is left on a usable screen with input on).
    /// </summary>
    public Routine LoadScene(int buildIndex, Action? callback)
    {
        ChangeCount++;
        var fade = ScreenOut(null);
        m_changeFade = fade;
        FileSystem.This().LoadStop();
        return StartRoutine(LoadByIndex(buildIndex, fade, callback));
    }

    private IEnumerator LoadByPath(string path, Action? callback)
    {
        var hold = PentopSystem.This().Hold();
        var before = SceneManager.ActiveScene;
        bool loaded = false;
        // Cover the screen the moment the new scene is in place, before its own first frame can start a fade in.
        SceneManager.SceneLoaded += CoverNewScene;
        try
        {
            yield return AssetLoader.This().LoadSceneAsync(path, null);
            loaded = SceneManager.ActiveScene != before;
            if (loaded)
            {
                m_previousScene = m_currentScene;
                m_currentScene = path;
                ReleaseAfterChange(keepGuide: true);
            }
        }
        finally
        {
            SceneManager.SceneLoaded -= CoverNewScene;
            // Whatever became of the load, the screen must take touches again.
            hold.Dispose();
        }
        if (!loaded)
        {
            Log.Error("SceneSystem.LoadScene: cannot load the scene " + path);
            RecoverFromFailedLoad();
        }
        callback?.Invoke();
    }

    /// <summary>
    /// A scene loaded before the fade to black has finished is covered at once; the rest of that fade is moot.
    /// The old screen's tutorial guide and music title go now, before the new scene's first frame, so that a guide
    /// or a title the new screen starts as it opens is not taken for the old one's.
    /// </summary>
    private void CoverNewScene(Scene scene)
    {
        SceneManager.SceneLoaded -= CoverNewScene;
        TutorialGuideBehaviour.ReleaseObject();
        m_changeFade?.Stop();
        m_changeFade = null;
        if (FaderAlpha < 1f)
            ScreenColor(Color.Black);
        // The old screen's music title goes with it, as at the end of a fade to black.
        HiddenBGMPanel();
    }

    private IEnumerator LoadByIndex(int buildIndex, Routine fade, Action? callback)
    {
        var op = SceneManager.LoadSceneAsync(buildIndex);
        op.AllowActivation = false;
        if (op.Failed)
        {
            Log.Error("SceneSystem.LoadScene: no scene of build index " + buildIndex);
            RecoverFromFailedLoad();
            callback?.Invoke();
            yield break;
        }
        // The fade-out ends at exactly 1; should another fade take the fader meanwhile, cover the screen at once.
        while (FaderAlpha != 1f && !fade.IsDone)
            yield return null;
        if (FaderAlpha != 1f)
            ScreenColor(Color.Black);
        HiddenBGMPanel();
        ReleaseAfterChange(keepGuide: false);
        op.AllowActivation = true;
        m_currentScene = "";
        m_previousScene = "";
        while (!op.IsDone)
            yield return null;
        callback?.Invoke();
    }

    /// <summary>
    /// What every scene change drops: voice, ducking, the tutorial guide (unless the new scene is already running
    /// and its guide was released as it came in), unused bundles and assets.
    /// </summary>
    private static void ReleaseAfterChange(bool keepGuide)
    {
        var sound = SoundSystem.This();
        sound.StopVoice(0);
        sound.Ducking(false);
        if (!keepGuide)
            TutorialGuideBehaviour.ReleaseObject();
        FileSystem.This().ReleaseAssets(false);
        // Its own pair of collections is the scene change's one: another pair after it finds nothing more.
        Assets.UnloadUnused();
    }

    /// <summary>
    /// After a failed load: back to the current screen when there is one, otherwise to the title scene
    /// (unless the title itself is what failed), and input on.
    /// </summary>
    private void RecoverFromFailedLoad()
    {
        // The fade to black must not climb back over the fade in.
        m_changeFade?.Stop();
        m_changeFade = null;
        PentopSystem.This().EnableEvent();
        if (SceneManager.ActiveScene.Roots.Count > 0)
        {
            ScreenIn(null);
            return;
        }
        if (SceneManager.ActiveScene.BuildIndex != TITLE_SCENE && SceneManager.HasBuiltIn(TITLE_SCENE))
        {
            Log.Warning("SceneSystem: nothing left on screen; going to the title");
            m_currentScene = "";
            m_previousScene = "";
            var op = SceneManager.LoadSceneAsync(TITLE_SCENE);
            StartRoutine(FadeInWhenDone(op));
            return;
        }
        ScreenIn(null);
    }

    private IEnumerator FadeInWhenDone(SceneLoadOperation op)
    {
        yield return op;
        ScreenIn(null);
    }
}
