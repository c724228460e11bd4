using System.Collections;
using System.Numerics;
using Applet;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.Engine;
using Vorn.Road;

namespace Vorn.EndToEnd.Tests.Road;

/// <summary>The headless host's finger as the road's hand: each tap presses and lets go on the control's centre.</summary>
internal sealed class HeadlessHand(HeadlessHost host) : IHand
{
    public IEnumerator Tap(SceneObject control)
    {
        host.Tap(control);
        yield break;
    }

    public IEnumerator TapAt(Vector2 point)
    {
        host.TapAt(point);
        yield break;
    }

    public IEnumerator Type(string text)
    {
        host.Type(text);
        yield break;
    }

    public IEnumerator Backspace()
    {
        host.PressBackspace();
        yield break;
    }

    public IEnumerator Look(string screen)
    {
        yield break;
    }
}

/// <summary>A new account walks the main road with its guides, in the headless host against the stand-in.</summary>
[Collection("Engine")]
public sealed class MainRoadTests
{
    private static void Walk(BootRig rig, MainRoad road, IEnumerator steps)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            foreach (var _ in RoadSteps.Frames(steps))
            {
                rig.Host.RunFrame();
                // Each step waits with a limit of its own; a road that goes round in circles is stopped here.
                if (clock.Elapsed.TotalMinutes > 4)
                    throw new TimeoutException($"the road is still at {road.Step} after four minutes; its last steps: " +
                        string.Join(" / ", road.Timings.TakeLast(12).Select(t => t.Step)));
            }
        }
        catch (SoftLockException e)
        {
            throw new InvalidOperationException($"{road.Step}: {e.Message}\n{MainRoad.RecentLog()}", e);
        }
    }

    [Fact]
    public async Task A_new_account_walks_from_the_title_through_the_prologue_and_the_guides_first_draw_to_the_quests_and_logs_in_again()
    {
        var folder = Directory.CreateTempSubdirectory("vorn-road").FullName;
        try
        {
            await using var rig = await LoginRig.AtTitleAsync(downloads: true, tutorial: true, dataFolder: folder,
                options: o => o.PlayerFile = StandIn.StandInOptions.NewcomerFile);
            var road = new MainRoad(new HeadlessHand(rig.Host), rig.Server);

            Walk(rig, road, road.Walk());

            Assert.Equal("QuestScene", SceneManager.ActiveScene.Name);
            Assert.Equal(["01_demo_battle", "02_home_to_gacha", "03_gacha", "04_home_to_quest", "05_quest", "06_quest_from_episode",
                "07_home_to_quest", "08_formation", "09_battle_0_2_1"], TutorialGuide.playedList);
            // The first formation battle won is the tenth step of the tutorial, as the stand-in holds it.
            Assert.Equal(9, StandIn.State.PlayerBook.Int(rig.Server.Player.User["progress_value"]));
            var steps = rig.Server.Received.Where(c => c.Api == "tutorial_update")
                .Select(c => System.Text.Json.Nodes.JsonNode.Parse(c.BodyJson!)!["progress_value"]!.GetValue<int>());
            Assert.Equal([1, 4], steps);
            road.AssertAsTheServerHolds();

            // The same account, the game opened again.
            rig.Restart(tutorial: true);
            var again = new MainRoad(new HeadlessHand(rig.Host), rig.Server);
            Walk(rig, again, again.LogInAgain());
            var received = rig.Server.Received.ToList();
            Assert.DoesNotContain(received.Skip(received.FindLastIndex(c => c.Api == "game_init")), c => c.Api == "tutorial_update");
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
