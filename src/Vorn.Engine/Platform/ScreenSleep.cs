namespace Vorn.Engine;

/// <summary>
/// Whether the display may blank or sleep while the game runs. With <see cref="NeverSleep"/> the window host
/// keeps telling the display that it is in use, as often as <see cref="WakeIntervalSeconds"/>.
/// </summary>
public static class ScreenSleep
{
    public const double WakeIntervalSeconds = 30;

    static ScreenSleep() => EngineTestReset.Register(static () => NeverSleep = false);

    public static bool NeverSleep { get; set; }
}
