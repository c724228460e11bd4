using System.Collections;
using System.Numerics;
using Applet;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.Engine;
using Vorn.Road;

namespace Vorn.EndToEnd.Tests.Road;

/// <summary>
/// The headless host's finger as the road's hand: each tap presses and lets go on the control's centre; each look
/// reads the screen's texts with the layout check and keeps what it finds.
/// </summary>
internal sealed class HeadlessHand(HeadlessHost host) : IHand
{
    /// <summary>The texts too small or lying on one another, on the screens looked at.</summary>
    public List<string> LayoutFaults { get; } = [];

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

    public IEnumerator Look(string screen)
    {
        LayoutFaults.AddRange(LayoutCheck.Faults(screen));
        yield break;
    }
}

/// <summary>A new account walks the main road with its guides to its first ordinary battle, in the headless host against the stand-in.</summary>
[Collection("Engine")]
public sealed class MainRoadTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private void Walk(BootRig rig, MainRoad road, IEnumerator steps)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            foreach (var _ in RoadSteps.Frames(steps))
            {
                rig.Host.RunFrame();
                // Each step waits with a limit of its own; a road that goes round in circles is stopped here.
                if (clock.Elapsed.TotalMinutes > 10)
                    throw new TimeoutException($"the road is still at {road.Step} after ten minutes; its last steps: " +
                        string.Join(" / ", road.Timings.TakeLast(12).Select(t => t.Step)));
            }
        }
        catch (SoftLockException e)
        {
            throw new InvalidOperationException($"{road.Step}: {e.Message}\n{MainRoad.RecentLog()}", e);
        }
        finally
        {
            foreach (var (step, at, game) in road.Timings)
                output.WriteLine(FormattableString.Invariant($"{at,7:0.0} s {game,7:0.0} s  {step}"));
        }
    }

    [Fact]
    public async Task A_new_account_walks_through_the_prologue_the_guides_and_the_tutorial_chapter_to_an_ordinary_battle_on_full_auto_retries_it_and_logs_in_again()
    {
        var folder = Directory.CreateTempSubdirectory("vorn-road").FullName;
        try
        {
            await using var rig = await LoginRig.AtTitleAsync(downloads: true, tutorial: true, dataFolder: folder,
                options: o => o.PlayerFile = StandIn.StandInOptions.NewcomerFile);
            var hand = new HeadlessHand(rig.Host);
            var road = new MainRoad(hand, rig.Server);

            Walk(rig, road, road.Walk());

            Assert.Equal("QuestScene", SceneManager.ActiveScene.Name);
            Assert.Equal(["01_demo_battle", "02_home_to_gacha", "03_gacha", "04_home_to_quest", "05_quest", "06_quest_from_episode",
                "07_home_to_quest", "08_formation", "09_battle_0_2_1", "10_battle_0_2_2", "11_battle_0_2_3", "12_battle_0_3_1",
                "13_battle_0_3_2", "14_battle_0_3_3", "15_battle_0_4_1", "16_battle_0_4_2", "17_battle_0_4_3"], TutorialGuide.playedList);
            // The tutorial chapter's last story episode read is the nineteenth step of the tutorial, as the stand-in holds it.
            Assert.Equal(18, StandIn.State.PlayerBook.Int(rig.Server.Player.User["progress_value"]));
            var steps = rig.Server.Received.Where(c => c.Api == "tutorial_update")
                .Select(c => System.Text.Json.Nodes.JsonNode.Parse(c.BodyJson!)!["progress_value"]!.GetValue<int>());
            Assert.Equal([1, 4], steps);
            road.AssertAsTheServerHolds();
            // Every screen looked at can be read at 1280 x 720: no text under 14 px, none over another.
            Assert.True(hand.LayoutFaults.Count == 0, string.Join("\n", hand.LayoutFaults));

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
