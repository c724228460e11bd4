using Applet;
using StandIn;
using Vorn.Engine;
using Vorn.Road;

namespace Vorn.App.Tests;

/// <summary>
/// A segment of the second road in a real window, driven by the same steps as in the headless host: each tap a click
/// through the display's pointer, a screenshot at each screen it looks at, the soft-lock watchdog on throughout. The
/// game opens on a fresh data folder with the seasoned player, guides and help pages as a player meets them; each
/// segment runs in a test process of its own.
/// </summary>
public abstract class SecondRoadWindowSegment(string segment, Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    private readonly WindowTestSession _session = RoadWindow.Session("vorn-road2-" + segment);

    public void Dispose() => _session.Dispose();

    private protected async Task WalkSegment(Action<StandInServer, SecondRoad, WindowHand>? then = null)
    {
        var window = RoadWindow.Size;
        var clock = new RoadClock(SecondRoad.StartOf(segment));
        using var notices = RoadNotices.For(segment, clock);
        notices?.Install();
        await using var server = await _session.BootAsync(new StandInOptions { Time = clock }, guides: true);
        SecondRoad.Prepare(segment, server.Player);
        var hand = new WindowHand(_session.Dir.FullName, "second-" + segment);
        var road = new SecondRoad(hand, server, clock) { SoftLockSeconds = Vorn.Engine.HeadlessHost.DefaultSoftLockSeconds, Notices = notices };
        try
        {
            foreach (var (stage, i) in road.Stages(segment).Select((s, i) => (s, i)))
            {
                // The window closed when the stage before ended: the game opens again on the same data folder.
                if (i > 0)
                {
                    EngineTestReset.ResetAll();
                    AppPaths.DataFolder = _session.Dir.FullName;
                    GameBoot.Prepare(server.BaseUrl);
                    GameBoot.Start();
                }
                _session.Run(stage, width: window.W, height: window.H, timeScale: WindowTestSession.QuickClock);
            }
        }
        finally
        {
            WindowMinimise.Stop();
            foreach (var (step, at, game) in road.Timings)
                output.WriteLine(FormattableString.Invariant($"{at,7:0.0} s {game,7:0.0} s  {step}"));
            foreach (var (screen, path) in hand.Shots)
                output.WriteLine($"shot {screen}: {path}");
        }
        RoadWindow.AssertLooked(road, hand, output);
        then?.Invoke(server, road, hand);
    }
}
