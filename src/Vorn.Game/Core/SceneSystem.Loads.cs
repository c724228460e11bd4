using System.Collections;
using Vorn.Engine;

namespace Applet;

// Scene changes and the busy indicator, in their least form: no fader yet.
public sealed partial class SceneSystem
{
    private SceneObject? m_indGO;

    /// <summary>Whether the busy indicator is shown.</summary>
    public bool IsIndicatorActive { get; private set; }

    /// <summary>Shows or hides the busy indicator.</summary>
    public void IndicatorActive(bool show)
    {
        IsIndicatorActive = show;
        m_indGO ??= Owner.Find("IndicatorPanel");
        m_indGO?.SetActive(show);
    }

    /// <summary>Changes to a built-in scene by build index; the input gate is left as it is.</summary>
    public Routine LoadScene(int buildIndex, Action? callback) => StartRoutine(LoadByIndex(buildIndex, callback));

    /// <summary>Changes to a bundle scene by asset path with input off; input is on again before the callback.</summary>
    public Routine LoadScene(string path, Action? callback) => StartRoutine(LoadByPath(path, callback));

    private static IEnumerator LoadByIndex(int buildIndex, Action? callback)
    {
        var op = SceneManager.LoadSceneAsync(buildIndex);
        yield return op;
        if (op.Failed)
            Log.Error("SceneSystem.LoadScene: no scene of build index " + buildIndex);
        callback?.Invoke();
    }

    private static IEnumerator LoadByPath(string path, Action? callback)
    {
        var gate = PentopSystem.This();
        gate.DisableEvent();
        try
        {
            yield return AssetLoader.This().LoadSceneAsync(path, null);
        }
        finally
        {
            // Whatever became of the load, the new screen must take touches.
            gate.EnableEvent();
        }
        callback?.Invoke();
    }
}
