using Vorn.Engine;

namespace Applet;

/// <summary>
/// The persistent game root on the scene object "GameSystem": creates the system singletons once,
/// owns the server clock, controls the frame rate, and hosts the routines of plain-object systems
/// (<c>GameSystem.This().StartRoutine(...)</c>) so that they survive scene changes.
/// </summary>
public sealed partial class GameSystem : Behaviour
{
    private static GameSystem? m_this;

    /// <summary>The frame rate last given to <see cref="SetFPS"/>.</summary>
    public int m_fps;

    /// <summary>Boosts not yet matched by a throttle.</summary>
    public int m_thermal;

    /// <summary>The server clock.</summary>
    public GameTime Time { get; set; } = null!;

    /// <summary>The vertical-sync count the frame-rate control asks for; the window host applies it.</summary>
    public static int VSyncCount => Vorn.Engine.Time.VSyncCount;

    static GameSystem() => EngineTestReset.Register(static () => m_this = null);

    public static GameSystem This()
    {
        if (m_this != null && !m_this.IsDestroyed)
            return m_this;

        var obj = new SceneObject("GameSystem");
        Input.MultiTouchEnabled = false;
        m_this = obj.AddComponent<GameSystem>();
        m_this.Time = new GameTime();
        obj.MarkPersistent();

        GamePauseQuit.This();
        FileSystem.This();
        SceneSystem.This();
        SoundSystem.This();
        LanguageSystem.This();
        NetworkSystem.This();
        PentopSystem.This();
        PopupSystem.This();
        NotificationSystem.This();
        return m_this;
    }

    /// <summary>Full speed for heavy loading; nests, each matched by one <see cref="Throttle"/>.</summary>
    public void Boost()
    {
        m_thermal++;
        Vorn.Engine.Time.TargetFrameRate = 0;
        Vorn.Engine.Time.VSyncCount = 1;
    }

    /// <summary>Ends one boost; the last one re-applies the configured frame rate.</summary>
    public void Throttle()
    {
        m_thermal--;
        if (m_thermal <= 0)
        {
            m_thermal = 0;
            SetFPS(m_fps);
        }
    }

    // The server clock learns of the time spent in the background.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            Time.Pause();
        else
            Time.Resume();
    }

    public void SetFPS(int fps)
    {
        m_fps = fps;
        Vorn.Engine.Time.TargetFrameRate = fps;
        Vorn.Engine.Time.VSyncCount = fps == 60 ? 1 : 2;
    }
}
