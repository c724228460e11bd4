using System.Collections;
using Vorn.Engine;

/// <summary>
/// Runs a callback when the clip on its object has finished, then removes itself. It lives for one
/// wait only. A wait cut short (the object deactivated or destroyed, or a new clip started over it)
/// still runs its callback, so that whatever waits on a clip, such as the input gate of a pop-in,
/// is never left waiting.
/// </summary>
public sealed class AnimationWait : Behaviour
{
    [NotCopied] private Action? m_callback;
    [NotCopied] private Routine? m_routine;

    /// <summary>Waits while the object's clip player plays (tested now, then once a frame), then calls back.</summary>
    public void Play(Action? callback)
    {
        // A wait still running belongs to a clip that has just been replaced: its clip is over.
        if (m_callback != null || m_routine != null)
        {
            var earlier = m_callback;
            m_callback = null;
            m_routine?.Stop();
            m_routine = null;
            earlier?.Invoke();
            if (IsDestroyed)
                return;
        }

        if (!Owner.IsLive || !Owner.ActiveInHierarchy)
        {
            SceneObject.Destroy(this);
            callback?.Invoke();
            return;
        }
        m_callback = callback;
        var routine = StartRoutine(WaitForClip(Owner.GetComponent<ClipPlayer>()));
        if (!routine.IsDone)
            m_routine = routine;
    }

    private IEnumerator WaitForClip(ClipPlayer? player)
    {
        while (player != null && !player.IsDestroyed && player.IsPlaying)
            yield return null;
        m_routine = null;
        Finish(posted: false);
    }

    private void Finish(bool posted)
    {
        var callback = m_callback;
        m_callback = null;
        if (!IsDestroyed)
            SceneObject.Destroy(this);
        if (callback == null)
            return;
        if (posted)
            GameLoop.Post(callback);
        else
            callback();
    }

    // The routine ends with its host; the callback then runs at the start of the next frame.
    protected override void OnDisable()
    {
        if (m_callback != null)
            Finish(posted: true);
    }

    protected override void OnDestroyed()
    {
        if (m_callback != null)
            Finish(posted: true);
    }
}
