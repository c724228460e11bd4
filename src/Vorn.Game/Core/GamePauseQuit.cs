using System.Collections;
using System.Globalization;
using Vorn.Engine;

/// <summary>
/// Saves the settings every 10 s with the current time under "ZV_QUIT_TIME", so that the next run
/// knows when this one was last alive. The file is written off the main thread; on quit it only waits
/// for a save still being written, so that the last one is in the file.
/// </summary>
public sealed class GamePauseQuit : Behaviour
{
    public const string QUIT_TIME_KEY = "ZV_QUIT_TIME";

    private static GamePauseQuit? m_this;

    private readonly WaitSeconds ZV_QUIT_SAVE_TIME = new(10f);

    static GamePauseQuit() => EngineTestReset.Register(static () => m_this = null);

    public static GamePauseQuit This() => PersistentObjects.Get(ref m_this, null, "GamePauseQuit");

    // The previous run's time is kept before this run's first save replaces it.
    protected override void Created() => ZvEvent.RememberPreviousQuitTime();

    protected override void Start() => StartRoutine(SaveQuitTime());

    protected override void OnApplicationQuit() => RegistrySystem.This().Flush();

    private IEnumerator SaveQuitTime()
    {
        while (true)
        {
            var registry = RegistrySystem.This();
            registry.SetValue(QUIT_TIME_KEY, ZqSDKMgr.GetEventTime().ToString(CultureInfo.InvariantCulture));
            registry.WriteInBackground();
            yield return ZV_QUIT_SAVE_TIME;
        }
    }
}
