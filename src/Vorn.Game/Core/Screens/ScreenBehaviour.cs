using System.Collections;
using Vorn.Engine;

namespace Applet;

/// <summary>
/// The base of a scene's controller. It owns the steps every screen shares: input stays off while the
/// screen fades in and comes on again when the fade is over, and the screen's own start (<see cref="Open"/>)
/// runs alongside the fade. A screen that runs its
/// own fades (the logo's splashes, the loading screen) says so with a <see cref="FadeInColor"/> of null.
/// </summary>
public abstract class ScreenBehaviour : Behaviour
{
    /// <summary>The colour the screen fades in from; null for a screen that runs its own fades.</summary>
    protected virtual Color? FadeInColor => Color.Black;

    /// <summary>True once the fade in is over and input is back on.</summary>
    public bool IsOpen { get; private set; }

    protected sealed override void Start()
    {
        TakeArgs();
        StartRoutine(Opening());
        StartRoutine(Open());
    }

    /// <summary>The screen's own start: music, requests, what it shows first. Runs while the screen fades in.</summary>
    protected virtual IEnumerator Open()
    {
        yield break;
    }

    private protected virtual void TakeArgs()
    {
    }

    private IEnumerator Opening()
    {
        if (FadeInColor is not { } colour)
        {
            IsOpen = true;
            yield break;
        }
        var scenes = SceneSystem.This();
        // Held, not switched: the scene change that brought the screen lets its own hold go when its load is
        // done, and input comes back only when this one goes too (also when the screen is left meanwhile).
        using (PentopSystem.This().Hold())
        {
            scenes.FadeIn(colour, null);
            // Another fade may take the fader over; the screen is open once it shows nothing.
            while (scenes.IsScreenOut())
                yield return null;
        }
        IsOpen = true;
    }
}

/// <summary>A screen opened with arguments: <see cref="Screens.Open(string, object?)"/> passes them, <see cref="Args"/> reads them.</summary>
public abstract class ScreenBehaviour<TArgs> : ScreenBehaviour where TArgs : class, new()
{
    private TArgs? m_args;

    /// <summary>What the screen was opened with; the defaults of <typeparamref name="TArgs"/> when it was opened without.</summary>
    public TArgs Args => m_args ??= ScreenArgs.Take<TArgs>() ?? new TArgs();

    private protected override void TakeArgs() => _ = Args;
}

/// <summary>The arguments on their way to the next screen: passed when it is opened, taken when it starts.</summary>
public static class ScreenArgs
{
    private static object? s_pending;

    static ScreenArgs() => EngineTestReset.Register(static () => s_pending = null);

    /// <summary>Leaves the arguments for the next screen; null takes back any that are waiting.</summary>
    public static void Pass(object? args) => s_pending = args;

    /// <summary>The waiting arguments when they are of the type asked for; none otherwise. Taking them clears them.</summary>
    public static T? Take<T>() where T : class
    {
        if (s_pending is not T args)
            return null;
        s_pending = null;
        return args;
    }
}

/// <summary>Opening screens.</summary>
public static class Screens
{
    /// <summary>
    /// Goes to the bundle scene at the path with its arguments. The scene change switches input off, and on
    /// again whatever becomes of the load; the new screen fades itself in.
    /// </summary>
    public static Routine Open(string path, object? args = null)
    {
        ScreenArgs.Pass(args);
        return SceneSystem.This().LoadScene(path, null);
    }

    /// <summary>Goes to the built-in scene of the build index with its arguments.</summary>
    public static Routine Open(int buildIndex, object? args = null)
    {
        ScreenArgs.Pass(args);
        return SceneSystem.This().LoadScene(buildIndex, null);
    }
}
