using Vorn.EndToEnd.Tests.Boot;
using Vorn.Engine;
using Vorn.Road;

namespace Vorn.EndToEnd.Tests.Road;

/// <summary>
/// A segment of the second road in the headless host against the stand-in: the game opened on a fresh data
/// folder, the seasoned player logged in with the guides and help pages as a player meets them, the segment
/// walked with the soft-lock watchdog on, and home again at the end; every screen looked at reads as at 1280 x 720.
/// </summary>
public abstract class SecondRoadSegmentTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private protected Xunit.Abstractions.ITestOutputHelper Output => output;

    private protected async Task Walk(string segment, Action<BootRig, SecondRoad>? then = null)
    {
        var folder = Directory.CreateTempSubdirectory("vorn-road2").FullName;
        try
        {
            var clock = new RoadClock(SecondRoad.START);
            await using var rig = await LoginRig.AtTitleAsync(downloads: true, tutorial: true, dataFolder: folder, options: o => o.Time = clock);
            var hand = new HeadlessHand(rig.Host);
            var road = new SecondRoad(hand, rig.Server, clock);
            HeadlessRoad.Walk(rig, road, road.Segment(segment), output);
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
