using System.Collections;
using System.Text.Json.Nodes;
using StandIn;
using Vorn.Engine;

namespace Vorn.App.Tests;

/// <summary>The mission screen in a real window: the list with its badges, a reward taken with a click.</summary>
[Collection("Window")]
public sealed class MissionWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-missions");

    public void Dispose() => _session.Dispose();

    [WindowFact]
    public async Task The_mission_list_with_its_badges_and_a_received_reward_are_drawn_legibly()
    {
        // The fixed clock keeps whatever the server works out from the time the same on any day.
        await using var server = await _session.BootAsync(new StandInOptions { TutorialProgress = 8, Time = new FixedClock(new DateTime(2027, 1, 10, 12, 0, 0)) });
        var world = JsonNode.Parse(File.ReadAllText(Path.Combine(BattleHudWindowTests.ResourcesFolder(), "..", "..", "..", "fixtures", "standin", "missions.json")))!;
        // A JsonNode can have just one parent, so assigning the fixture's node without cloning it
        // would throw.
        server.Player.Root["server"]!["missions"] = world["missions"]!.DeepClone();
        var drive = _session.Drive;

        _session.Run(Drive(), timeScale: WindowTestSession.QuickClock);

        var (w, h, list) = _session.Read("mission-list");
        Assert.Equal((1280, 720), (w, h));
        // The menu captions on the left, and the cells' titles, progress and buttons on the right.
        Assert.True(Enumerable.Range(100, 500).Max(y => list[y][30..260].Distinct().Count()) >= 6, "no menu captions");
        Assert.True(Enumerable.Range(120, 400).Max(y => list[y][400..1250].Distinct().Count()) >= 10, "no mission cells");
        // The first active cell, which Drive clicks, must therefore belong to mission 1 in the
        // fixture.
        Assert.Contains(1, server.Player.Root["server"]!["missions"]!["received"]!.AsArray().Select(n => (int)n!));

        IEnumerator Drive()
        {
            yield return drive.ToHome();
            yield return drive.Until("home", () => HomeBehaviour.This is { IsReady: true } && WindowDrive.Ready(), limitSeconds: 90);
            yield return new WaitSecondsRealtime(1f);
            yield return WindowPointer.Click(HomeBehaviour.This!.Owner.Find("MissionButton")!);
            yield return drive.Until("the missions", () => MissionBehavior.This is { IsReady: true } && MissionBehavior.loadCount == 0 && WindowDrive.Ready(), limitSeconds: 90);
            yield return WindowDrive.Shoot(1f, _session.Shot("mission-list"));
            // Inactive children are passed over, as they cannot be clicked; First throws if no
            // cell is active.
            var first = MissionBehavior.This!.missionContent.Owner.Children.First(c => c.ActiveSelf).GetComponent<MissionCellBehavior>()!;
            yield return WindowPointer.Click(first.cellButton.Owner);
            yield return drive.Until("the rewards", () => WindowDrive.Live<RewardDialogBehaviour>() != null && WindowDrive.Ready(), limitSeconds: 30);
            yield return WindowDrive.Shoot(1f, _session.Shot("mission-reward"));
        }
    }
}
