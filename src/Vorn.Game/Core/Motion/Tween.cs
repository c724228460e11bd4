using System.Collections;
using System.Numerics;
using Vorn.Engine;

namespace Applet;

/// <summary>
/// Routines that wait: frame and time delays, linear moves and scalings of nodes (the engine's tweens,
/// stepped by the routine), and waits for clips and touches. The caller runs them on one of its
/// components (<c>StartRoutine</c>); stopping that component stops the routine without its action.
/// Moves and scalings overwrite their value every frame, starting in the frame the routine starts.
/// </summary>
public static class Tween
{
    // A routine waiting for the player's touch reads the touch raw, so the UI's input may stay off meanwhile: that
    // is the player's move, not a lock. The frame of the last look tells the headless soft-lock watchdog so; a
    // routine that stops looking (stopped, or its host gone) stops counting a frame later.
    private static int s_touchLookFrame = -2;

    static Tween() => SoftLockWatchdog.AddPendingSource("wait for a touch", static () => IsWaitingForTouch);

    /// <summary>True while a routine of these waits for a touch (it looked in this frame or the one before).</summary>
    public static bool IsWaitingForTouch => Time.FrameCount - s_touchLookFrame is 0 or 1;

    /// <summary>Waits <paramref name="delay"/> frames, then runs the action; 0 or less runs it at once.</summary>
    public static IEnumerator Delay(int delay, Action? action = null)
    {
        for (var i = 0; i < delay; i++)
            yield return null;
        action?.Invoke();
    }

    /// <summary>
    /// Sums the frame times, the start frame's included, until the sum exceeds the delay, waits one
    /// frame more, then runs the action; so even a delay of 0 waits one frame.
    /// </summary>
    public static IEnumerator Delay(float delay, Action? action = null)
    {
        var sum = 0f;
        while (true)
        {
            sum += Vorn.Engine.Time.DeltaTime;
            if (sum > delay)
                break;
            yield return null;
        }
        yield return null;
        action?.Invoke();
    }

    /// <summary>Moves a UI node's anchored position from where it is to the end.</summary>
    public static IEnumerator Move(RectTransform node, Vector2 end, float time, Action? action = null) =>
        Stepped(runner => Tweens.MoveAnchored(node, end, time, runner), action);

    public static IEnumerator Move(RectTransform node, Vector2 begin, Vector2 end, float time, Action? action = null)
    {
        node.AnchoredPosition = begin;
        return Move(node, end, time, action);
    }

    /// <summary>Moves a node's local position from where it is to the end.</summary>
    public static IEnumerator Move(Transform node, Vector3 end, float time, Action? action = null) =>
        Stepped(runner => Tweens.Move(node, end, time, runner), action);

    public static IEnumerator Move(Transform node, Vector3 begin, Vector3 end, float time, Action? action = null)
    {
        node.LocalPosition = begin;
        return Move(node, end, time, action);
    }

    /// <summary>Changes a node's local scale from what it is to the end.</summary>
    public static IEnumerator Scale(Transform node, Vector3 end, float time, Action? action = null) =>
        Stepped(runner => Tweens.Scale(node, end, time, runner), action);

    public static IEnumerator Scale(RectTransform node, Vector3 begin, Vector3 end, float time, Action? action = null)
    {
        node.LocalScale = begin;
        return Scale(node, end, time, action);
    }

    /// <summary>Waits while the player plays (tested now, then once a frame), then runs the action.</summary>
    public static IEnumerator WaitForAnimation(ClipPlayer animation, Action? action = null)
    {
        while (IsPlaying(animation))
            yield return null;
        action?.Invoke();
    }

    /// <summary>Plays the named clip and waits for it; a missing clip ends at once.</summary>
    public static IEnumerator WaitForAnimation(ClipPlayer animation, string clipName, Action? action = null)
    {
        animation.Play(clipName);
        return WaitForAnimation(animation, action);
    }

    /// <summary>Waits one frame (so the tap that led here does not count), then until a touch ends.</summary>
    public static IEnumerator WaitForTouch()
    {
        yield return null;
        while (!TouchEnded())
            yield return null;
    }

    /// <summary>Waits one frame, then until the clip has stopped or a touch ends; the clip goes on playing.</summary>
    public static IEnumerator WaitForTouch(ClipPlayer animation)
    {
        yield return null;
        while (IsPlaying(animation) && !TouchEnded())
            yield return null;
    }

    /// <summary>Plays the named clip and waits until it has stopped; a touch that ends meanwhile stops it.</summary>
    public static IEnumerator WaitForTouch(ClipPlayer animation, string clipName)
    {
        animation.Play(clipName);
        while (IsPlaying(animation))
        {
            if (TouchEnded())
            {
                animation.Stop();
                yield break;
            }
            yield return null;
        }
    }

    // Whether a touch has just ended; the look is counted as a wait for the player.
    private static bool TouchEnded()
    {
        s_touchLookFrame = Time.FrameCount;
        return PentopSystem.This().IsTouched();
    }

    private static bool IsPlaying(ClipPlayer animation) => !animation.IsDestroyed && animation.IsPlaying;

    // The engine's tween on a runner of its own, stepped by this routine from the frame it starts: the first
    // value shows at once, and the action runs on the frame after the end value. A tween whose node is lost
    // ends there, and the action still runs, so that whatever waits on it goes on.
    private static IEnumerator Stepped(Func<TweenRunner, Vorn.Engine.Tween> start, Action? action)
    {
        var runner = new TweenRunner();
        var tween = start(runner);
        do
        {
            runner.Step(Vorn.Engine.Time.DeltaTime);
            yield return null;
        }
        while (!tween.IsDone);
        action?.Invoke();
    }
}

/// <summary>Two vector helpers of the battle presentation.</summary>
public static class Vector
{
    /// <summary>Scratch space holding the last result of <see cref="OnUnitCircle"/>; not re-entrant.</summary>
    public static Vector2 m_vec;

    /// <summary>A random point on the circle of that radius around the origin.</summary>
    public static Vector2 OnUnitCircle(float radius)
    {
        var angle = UniformRandom.Presentation.Range(0f, 6.2831855f);
        m_vec = new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        return m_vec;
    }

    /// <summary>Sets the node's anchored x and keeps its y.</summary>
    public static void SetX(RectTransform node, float psx) =>
        node.AnchoredPosition = new Vector2(psx, node.AnchoredPosition.Y);
}
