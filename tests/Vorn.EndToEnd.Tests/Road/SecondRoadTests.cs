using Vorn.EndToEnd.Tests.Boot;
using Vorn.Engine;
using Vorn.Road;

namespace Vorn.EndToEnd.Tests.Road;

/// <summary>
/// A segment of the second road in the headless host against the stand-in: the game opened on a fresh data
/// folder, the seasoned player logged in with the guides and help pages as a player meets them, the segment
/// walked with the soft-lock watchdog on, stage by stage (the game closed and opened again between two), and home
/// again at the end; every screen looked at reads as at 1280 x 720 (on a 1920 x 1080 screen, or a taller than wide one).
/// </summary>
public abstract class SecondRoadSegmentTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private protected Xunit.Abstractions.ITestOutputHelper Output => output;

    /// <summary>Walks a segment; <paramref name="screen"/>, when given, is the screen's size all along.</summary>
    private protected async Task Walk(string segment, Action<BootRig, SecondRoad>? then = null, System.Numerics.Vector2? screen = null)
    {
        var folder = Directory.CreateTempSubdirectory("vorn-road2").FullName;
        try
        {
            var clock = new RoadClock(SecondRoad.StartOf(segment));
            using var notices = RoadNotices.For(segment, clock);
            await using var rig = await LoginRig.AtTitleAsync(downloads: true, tutorial: true, dataFolder: folder, options: o => o.Time = clock,
                before: () => notices?.Install());
            if (screen is { } size)
                rig.Host.ScreenSize = size;
            SecondRoad.Prepare(segment, rig.Server.Player);
            var hand = new HeadlessHand(rig);
            var road = new SecondRoad(hand, rig.Server, clock) { Notices = notices };
            foreach (var (stage, i) in road.Stages(segment).Select((s, i) => (s, i)))
            {
                // The game closed and opened again on the same data folder, as a player does.
                if (i > 0)
                {
                    rig.Restart(tutorial: true);
                    if (screen is { } again)
                        rig.Host.ScreenSize = again;
                }
                HeadlessRoad.Walk(rig, road, stage, output);
            }
            Assert.Equal("HomeScene", SceneManager.ActiveScene.Name);
            Assert.True(hand.LayoutFaults.Count == 0, string.Join("\n", hand.LayoutFaults));
            then?.Invoke(rig, road);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
