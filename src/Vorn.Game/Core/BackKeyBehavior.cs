using Applet;
using Vorn.Engine;

/// <summary>
/// Marks the button that the back key presses: the most recently enabled one wins, so the newest
/// dialog's button is pressed before the screen's own.
/// </summary>
public sealed class BackKeyBehavior : Behaviour
{
    private static readonly List<SceneObject> m_gmobjs = new(8);

    static BackKeyBehavior() => EngineTestReset.Register(static () => m_gmobjs.Clear());

    /// <summary>The objects of the enabled markers, in the order they were enabled.</summary>
    public static IReadOnlyList<SceneObject> Registered => m_gmobjs;

    protected override void OnEnable() => m_gmobjs.Add(Owner);

    protected override void OnDisable() => m_gmobjs.Remove(Owner);

    /// <summary>
    /// Presses the newest marked button. Nothing happens (false) while input is off, while the screen
    /// is faded, or when a running tutorial guide takes the key; otherwise the key counts as handled
    /// (true), also when no button is marked or the marked one is inert.
    /// </summary>
    public static bool OnBackKey()
    {
        if (!PentopSystem.This().IsEnabled())
            return false;
        if (SceneSystem.This().IsScreenOut())
            return false;
        if (TutorialGuide.IsPlaying && TutorialGuideBehaviour.This!.OnBackKey())
            return false;
        for (int i = m_gmobjs.Count - 1; i >= 0; i--)
        {
            var obj = m_gmobjs[i];
            if (!obj.IsAlive)
            {
                m_gmobjs.RemoveAt(i);
                continue;
            }
            var button = obj.GetComponent<Button>();
            if (button != null && button.IsInteractable())
                button.Press();
            return true;
        }
        return true;
    }
}
