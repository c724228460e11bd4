using System.Collections;
using System.Numerics;
using Applet;
using StandIn;
using Vorn.Engine;
using Vorn.Road;

namespace Vorn.App.Tests;

/// <summary>The window's pointer and keyboard as the road's hand; at each screen it looks at, a screenshot and the layout check.</summary>
internal sealed class WindowHand(string folder, string prefix) : IHand
{
    /// <summary>The screenshots taken, by screen, in order.</summary>
    public List<(string Screen, string Path)> Shots { get; } = [];

    /// <summary>The placeholder boxes each screen drew when its shot was taken, by screen, in order.</summary>
    public List<(string Screen, List<string> Paths)> Placeholders { get; } = [];

    /// <summary>The texts too small or lying on one another, on the screens looked at.</summary>
    public List<string> LayoutFaults { get; } = [];

    public IEnumerator Tap(SceneObject control) => WindowPointer.Click(control);

    public IEnumerator TapAt(Vector2 point) => WindowPointer.ClickAt(point);

    public IEnumerator Wheel(SceneObject control, int notches) => WindowPointer.Wheel(control, notches);

    public IEnumerator Drag(SceneObject control, Vector2 delta) => WindowPointer.Drag(control, delta, 12);

    public IEnumerator Type(string text) => WindowPointer.Type(text);

    public IEnumerator Look(string screen)
    {
        var path = Path.Combine(folder, $"road-{prefix}-{Shots.Count:00}-{screen}.png");
        Shots.Add((screen, path));
        yield return WindowDrive.Shoot(0.5f, path);
        Placeholders.Add((screen, RoadPlaceholders.OnScreen()));
        LayoutFaults.AddRange(LayoutCheck.Faults(screen));
    }

    public IEnumerator Minimise() => WindowMinimise.Minimise();

    public IEnumerator Restore() => WindowMinimise.Restore();
}

/// <summary>
/// The main road of a new account in a real window, driven by the same steps as the headless road, each tap a
/// click through the display's pointer and each name typed on its keyboard; every screen's shot shows text and art.
/// The road is played in parts, each in a test process of its own, each opening the game on the account saved for
/// its start (see <see cref="RoadStates"/>); together they walk the whole road once. The game's clock runs faster
/// than real time: the road's clicks and typing wait on nothing timed in real time.
/// </summary>
public abstract class MainRoadWindowPart(string part, Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    private readonly WindowTestSession _session = RoadWindow.Session("vorn-road-" + part);

    public void Dispose() => _session.Dispose();

    /// <summary>Opens the game in the window on the part's saved start and plays the part to its end; then what else the part does.</summary>
    private protected async Task WalkPart(Action<StandInServer, WindowHand>? then = null)
    {
        RoadStates.SetUpDataFolder(part, _session.Dir.FullName);
        await using var server = await _session.BootAsync(new StandInOptions { PlayerFile = RoadStates.PlayerFile(part) }, guides: true);
        var hand = new WindowHand(_session.Dir.FullName, part);
        var road = new MainRoad(hand, server);
        try
        {
            _session.Run(road.Part(part), width: RoadWindow.Size.W, height: RoadWindow.Size.H, timeScale: WindowTestSession.QuickClock);
        }
        finally
        {
            foreach (var (step, at, game) in road.Timings)
                output.WriteLine(FormattableString.Invariant($"{at,7:0.0} s {game,7:0.0} s  {step}"));
        }
        RoadWindow.AssertLooked(road, hand, output);
        then?.Invoke(server, hand);
    }

    /// <summary>The game opened again, in a full-HD window, on the same data folder: the same account, as the stand-in holds it.</summary>
    private protected void LogInAgain(StandInServer server, WindowHand hand)
    {
        EngineTestReset.ResetAll();
        AppPaths.DataFolder = _session.Dir.FullName;
        GameBoot.Prepare(server.BaseUrl);
        GameBoot.Start();
        var again = new MainRoad(hand, server);
        _session.Run(again.LogInAgain(), width: 1920, height: 1080, timeScale: WindowTestSession.QuickClock);
        var (home, homeShot) = hand.Shots[^1];
        Assert.Equal("again-home", home);
        RoadWindow.AssertShowsTextAndArt(home, homeShot, (1920, 1080));
        RoadWindow.AssertOnlyListedPlaceholders(hand, output);
        RoadWindow.AssertReadable(hand);
    }
}

/// <summary>A new account from the title through the prologue, its battle and the download, to home.</summary>
[Collection("Window")]
public sealed class MainRoadPrologueWindowTests(Xunit.Abstractions.ITestOutputHelper output) : MainRoadWindowPart("prologue", output)
{
    [WindowFact]
    public Task A_new_account_walks_the_prologue_in_the_window_to_home() => WalkPart();
}

/// <summary>From home through the guides' holes: the first draw, the third story episode, the first formation and its battle.</summary>
[Collection("Window")]
public sealed class MainRoadFirstBattleWindowTests(Xunit.Abstractions.ITestOutputHelper output) : MainRoadWindowPart("first-battle", output)
{
    [WindowFact]
    public Task The_guides_lead_the_new_account_through_the_first_draw_and_story_to_its_first_battle_in_the_window() => WalkPart();
}

/// <summary>The tutorial chapter's battles, two a part, each unit's first shot clicked every turn.</summary>
[Collection("Window")]
public sealed class MainRoadTutorialBattles1WindowTests(Xunit.Abstractions.ITestOutputHelper output) : MainRoadWindowPart("tutorial-battles-1", output)
{
    [WindowFact]
    public Task The_second_section_s_tutorial_battles_are_fought_by_clicks_in_the_window() => WalkPart();
}

[Collection("Window")]
public sealed class MainRoadTutorialBattles2WindowTests(Xunit.Abstractions.ITestOutputHelper output) : MainRoadWindowPart("tutorial-battles-2", output)
{
    [WindowFact]
    public Task The_third_section_s_first_tutorial_battles_are_fought_by_clicks_in_the_window() => WalkPart();
}

[Collection("Window")]
public sealed class MainRoadTutorialBattles3WindowTests(Xunit.Abstractions.ITestOutputHelper output) : MainRoadWindowPart("tutorial-battles-3", output)
{
    [WindowFact]
    public Task The_third_and_fourth_sections_tutorial_battles_are_fought_by_clicks_in_the_window() => WalkPart();
}

[Collection("Window")]
public sealed class MainRoadTutorialBattles4WindowTests(Xunit.Abstractions.ITestOutputHelper output) : MainRoadWindowPart("tutorial-battles-4", output)
{
    [WindowFact]
    public Task The_fourth_section_s_last_tutorial_battles_are_fought_by_clicks_in_the_window() => WalkPart();
}

/// <summary>The chapter's last story and the first ordinary battle, one unit changed, on full auto.</summary>
[Collection("Window")]
public sealed class MainRoadChapterEndWindowTests(Xunit.Abstractions.ITestOutputHelper output) : MainRoadWindowPart("chapter-end", output)
{
    [WindowFact]
    public Task The_chapter_ends_with_its_story_and_an_ordinary_battle_on_full_auto_in_the_window() => WalkPart();
}

/// <summary>The ordinary battle again on the kept full auto, its retry from the result, and the game opened again in full HD.</summary>
[Collection("Window")]
public sealed class MainRoadRetryWindowTests(Xunit.Abstractions.ITestOutputHelper output) : MainRoadWindowPart("retry", output)
{
    [WindowFact]
    public Task The_ordinary_battle_is_fought_again_and_retried_and_the_account_opens_again_in_full_HD() => WalkPart(LogInAgain);
}
