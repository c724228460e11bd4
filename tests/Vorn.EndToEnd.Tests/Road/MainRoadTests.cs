using System.Collections;
using System.Numerics;
using Applet;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.Engine;
using Vorn.Road;

namespace Vorn.EndToEnd.Tests.Road;

/// <summary>
/// The headless host's finger as the road's hand: each tap presses and lets go on the control's centre; each look
/// reads the screen's texts with the layout check and keeps what it finds. It is the hand of whichever host the rig
/// runs, so it goes on after the game is closed and opened again.
/// </summary>
internal sealed class HeadlessHand(Func<HeadlessHost> current) : IHand
{
    public HeadlessHand(BootRig rig)
        : this(() => rig.Host)
    {
    }

    private HeadlessHost host => current();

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

    public IEnumerator Wheel(SceneObject control, int notches)
    {
        var at = ScreenPoints.CenterOf(control) ?? throw new InvalidOperationException($"{control.Path} has no place on screen");
        for (int i = 0; i < Math.Abs(notches); i++)
            host.Scroll(at, new Vector2(0, Math.Sign(notches)));
        yield break;
    }

    public IEnumerator Drag(SceneObject control, Vector2 delta)
    {
        host.Drag(control, delta, 12);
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

    // The headless host has no window to minimise: the game loop tells the game it went to the background, as the
    // window host does when its window is minimised.
    public IEnumerator Minimise()
    {
        GameLoop.NotifyPause(true);
        yield break;
    }

    public IEnumerator Restore()
    {
        GameLoop.NotifyPause(false);
        yield break;
    }
}

/// <summary>Plays road steps frame by frame in the headless host, printing when each step began.</summary>
internal static class HeadlessRoad
{
    public static void Walk(BootRig rig, RoadWalker road, IEnumerator steps, Xunit.Abstractions.ITestOutputHelper output)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int printed = road.Timings.Count;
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
            throw new InvalidOperationException($"{road.Step}: {e.Message}\n{RoadWalker.RecentLog()}", e);
        }
        finally
        {
            foreach (var (step, at, game) in road.Timings.Skip(printed))
                output.WriteLine(FormattableString.Invariant($"{at,7:0.0} s {game,7:0.0} s  {step}"));
        }
    }
}

/// <summary>
/// Parts of the main road of a new account in the headless host against the stand-in, played one after another in
/// one run, the game opened on the account saved for the first one's start (see <see cref="RoadStates"/>): the parts
/// play with their guides, and at the start of each part after the first and at the end, the account is the one
/// saved for that part and for the part after the last, as the stand-in and the game hold it.
/// </summary>
public abstract class MainRoadPartsTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>The guides each part plays, in order: each plays once a login, where the road reaches it.</summary>
    private static readonly Dictionary<string, string[]> s_guides = new()
    {
        ["prologue"] = ["01_demo_battle"],
        ["first-battle"] = ["02_home_to_gacha", "03_gacha", "04_home_to_quest", "05_quest", "06_quest_from_episode", "08_formation", "09_battle_0_2_1"],
        ["tutorial-battles-1"] = ["10_battle_0_2_2", "11_battle_0_2_3"],
        ["tutorial-battles-2"] = ["12_battle_0_3_1", "13_battle_0_3_2"],
        ["tutorial-battles-3"] = ["14_battle_0_3_3", "15_battle_0_4_1"],
        ["tutorial-battles-4"] = ["16_battle_0_4_2", "17_battle_0_4_3"],
        ["chapter-end"] = [],
        ["retry"] = [],
    };

    private protected Xunit.Abstractions.ITestOutputHelper Output => output;

    /// <summary>Walks the parts one after another; <paramref name="screen"/>, when given, is the screen's size all along.</summary>
    private protected async Task WalkParts(string[] parts, Action<BootRig>? then = null, Vector2? screen = null)
    {
        var folder = Directory.CreateTempSubdirectory("vorn-road").FullName;
        try
        {
            RoadStates.SetUpDataFolder(parts[0], folder);
            await using var rig = await LoginRig.AtTitleAsync(downloads: true, tutorial: true, dataFolder: folder,
                options: o => o.PlayerFile = RoadStates.PlayerFile(parts[0]));
            if (screen is { } size)
                rig.Host.ScreenSize = size;
            var hand = new HeadlessHand(rig);
            var road = new MainRoad(hand, rig.Server);
            IEnumerator AtPart(string part)
            {
                RoadStates.AssertAtStart(part, rig.Server);
                yield break;
            }

            HeadlessRoad.Walk(rig, road, road.Walk(parts, AtPart), output);

            Assert.Equal(parts[^1] == MainRoad.PARTS[0] ? "HomeScene" : "QuestScene", SceneManager.ActiveScene.Name);
            Assert.Equal(parts.SelectMany(p => s_guides[p]), TutorialGuide.playedList ?? []);
            road.AssertAsTheServerHolds();
            // Every screen looked at can be read as at 1280 x 720: no text under 14 px, none over another.
            Assert.True(hand.LayoutFaults.Count == 0, string.Join("\n", hand.LayoutFaults));
            int next = Array.IndexOf(MainRoad.PARTS, parts[^1]) + 1;
            if (next < MainRoad.PARTS.Length)
                RoadStates.AssertAtStart(MainRoad.PARTS[next], rig.Server);
            then?.Invoke(rig);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}

[Collection("Engine")]
public sealed class MainRoadFromTheStartTests(Xunit.Abstractions.ITestOutputHelper output) : MainRoadPartsTests(output)
{
    [Fact]
    public Task A_new_account_walks_through_the_prologue_the_first_draw_and_story_and_the_first_tutorial_battles() =>
        WalkParts(["prologue", "first-battle", "tutorial-battles-1"], rig =>
        {
            // The prologue's first draw and its names are the tutorial's steps the client sends; the rest the server counts.
            var steps = rig.Server.Received.Where(c => c.Api == "tutorial_update")
                .Select(c => System.Text.Json.Nodes.JsonNode.Parse(c.BodyJson!)!["progress_value"]!.GetValue<int>());
            Assert.Equal([1, 4], steps);
        });
}

[Collection("Engine")]
public sealed class MainRoadTutorialBattlesTests(Xunit.Abstractions.ITestOutputHelper output) : MainRoadPartsTests(output)
{
    [Fact]
    public Task The_tutorial_chapter_s_later_battles_are_fought_each_with_its_guide() =>
        WalkParts(["tutorial-battles-2", "tutorial-battles-3", "tutorial-battles-4"]);
}

[Collection("Engine")]
public sealed class MainRoadChapterEndTests(Xunit.Abstractions.ITestOutputHelper output) : MainRoadPartsTests(output)
{
    [Fact]
    public Task The_chapter_ends_with_an_ordinary_battle_on_full_auto_its_retry_and_the_same_account_logging_in_again() =>
        WalkParts(["chapter-end", "retry"], rig =>
        {
            // The tutorial chapter's last story episode read is the nineteenth step of the tutorial, as the stand-in holds it.
            Assert.Equal(18, StandIn.State.PlayerBook.Int(rig.Server.Player.User["progress_value"]));
            rig.Restart(tutorial: true);
            var again = new MainRoad(new HeadlessHand(rig), rig.Server);
            HeadlessRoad.Walk(rig, again, again.LogInAgain(), Output);
            var received = rig.Server.Received.ToList();
            Assert.DoesNotContain(received.Skip(received.FindLastIndex(c => c.Api == "game_init")), c => c.Api == "tutorial_update");
        });
}

/// <summary>
/// The road's parts with the popups, the draw's reveal, the guided battles and the result on a screen taller than wide:
/// every screen looked at reads as it does at 1280 x 720.
/// </summary>
[Collection("Engine")]
public sealed class MainRoadOnATallScreenTests(Xunit.Abstractions.ITestOutputHelper output) : MainRoadPartsTests(output)
{
    [Fact]
    public Task The_prologue_and_the_first_draw_and_battle_read_as_well_on_a_tall_screen() =>
        WalkParts(["prologue", "first-battle"], screen: new Vector2(720, 1280));

    /// <summary>The guides' hands, placed beside what they point at, hide no word of the narrow battle screen.</summary>
    [Fact]
    public Task The_tutorial_chapter_s_later_battles_and_their_guides_read_as_well_on_a_tall_screen() =>
        WalkParts(["tutorial-battles-2", "tutorial-battles-3", "tutorial-battles-4"], screen: new Vector2(720, 1280));

    [Fact]
    public Task The_chapter_s_end_and_the_retry_read_as_well_on_a_tall_screen() =>
        WalkParts(["chapter-end", "retry"], screen: new Vector2(720, 1280));
}

/// <summary>
/// The whole road in one run from a new account, which writes the saved start of each part as the account stands
/// there; it runs only when <see cref="RoadStates.WriteVariable"/> names the folder to write them to.
/// </summary>
[Collection("Engine")]
public sealed class MainRoadStatesTests(Xunit.Abstractions.ITestOutputHelper output)
{
    public sealed class WritingFactAttribute : FactAttribute
    {
        public WritingFactAttribute()
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(RoadStates.WriteVariable)))
                Skip = $"writes the road's saved states only when {RoadStates.WriteVariable} names their folder";
        }
    }

    [WritingFact]
    public async Task The_whole_road_writes_the_account_each_part_starts_from()
    {
        var write = Environment.GetEnvironmentVariable(RoadStates.WriteVariable)!;
        var folder = Directory.CreateTempSubdirectory("vorn-road").FullName;
        try
        {
            await using var rig = await LoginRig.AtTitleAsync(downloads: true, tutorial: true, dataFolder: folder,
                options: o => o.PlayerFile = StandIn.StandInOptions.NewcomerFile);
            var road = new MainRoad(new HeadlessHand(rig), rig.Server);
            IEnumerator AtPart(string part)
            {
                RoadStates.Write(write, part, rig.Server, folder);
                yield break;
            }

            HeadlessRoad.Walk(rig, road, road.Walk(MainRoad.PARTS, AtPart), output);
            road.AssertAsTheServerHolds();
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
