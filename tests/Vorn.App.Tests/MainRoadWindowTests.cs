using System.Collections;
using System.Numerics;
using Applet;
using StandIn;
using Vorn.Engine;
using Vorn.Road;

namespace Vorn.App.Tests;

/// <summary>The window's pointer and keyboard as the road's hand, and a screenshot at each screen it looks at.</summary>
internal sealed class WindowHand(string folder) : IHand
{
    /// <summary>The screenshots taken, by screen, in order.</summary>
    public List<(string Screen, string Path)> Shots { get; } = [];

    public IEnumerator Tap(SceneObject control) => WindowPointer.Click(control);

    public IEnumerator TapAt(Vector2 point) => WindowPointer.ClickAt(point);

    public IEnumerator Type(string text) => WindowPointer.Type(text);

    public IEnumerator Look(string screen)
    {
        var path = Path.Combine(folder, $"road-{Shots.Count:00}-{screen}.png");
        Shots.Add((screen, path));
        return WindowDrive.Shoot(0.5f, path);
    }
}

/// <summary>
/// The main road of a new account in a real window, driven by the same steps as the headless road, each tap a
/// click through the display's pointer and each name typed on its keyboard; every screen's shot shows text and art.
/// </summary>
[Collection("Window")]
public sealed class MainRoadWindowTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-road", 1920, 1080);

    public void Dispose() => _session.Dispose();

    /// <summary>Plays the road's frames as one routine; the first failure is kept and quits the app.</summary>
    private static IEnumerator Play(IEnumerator road, Action<string> failed)
    {
        using var frames = RoadSteps.Frames(road).GetEnumerator();
        while (true)
        {
            try
            {
                if (!frames.MoveNext())
                    break;
            }
            catch (Exception e)
            {
                failed(e.ToString());
                break;
            }
            yield return null;
        }
        Application.Quit();
    }

    /// <summary>Runs the road in a window of the given size until it ends; returns its failure, or "".</summary>
    private static string RunWindow(IEnumerator road, int width, int height)
    {
        string failure = "";
        GameSystem.This().StartRoutine(Play(road, f => failure = f));
        using (var host = new WindowHost(new WindowHostOptions { Width = width, Height = height, Frames = 300000 }))
            Assert.Equal(0, host.Run());
        return failure;
    }

    /// <summary>The colour check of a screen's shot: rows of text and art, not a blank or single-colour frame.</summary>
    private static void AssertShowsTextAndArt(string screen, string path, (int W, int H) size)
    {
        Assert.True(File.Exists(path), "no shot of " + screen);
        var (w, h, rows) = WindowSmokeTests.ReadRows(path);
        Assert.Equal(size, (w, h));
        // Antialiased writing gives a row many shades.
        int best = rows.Max(r => r.Distinct().Count());
        Assert.True(best >= 12, $"{screen}: its best row has only {best} colours");
    }

    [WindowFact]
    public async Task A_new_account_walks_the_main_road_in_the_window_through_the_guides_holes()
    {
        await using var server = await StandInServer.StartAsync(new StandInOptions { PlayerFile = StandInOptions.NewcomerFile });
        AppPaths.DataFolder = _session.Dir.FullName;
        GameBoot.Prepare(server.BaseUrl);
        GameBoot.Start();
        var hand = new WindowHand(_session.Dir.FullName);
        var road = new MainRoad(hand, server);

        string failure = RunWindow(road.Walk(), 1280, 720);
        foreach (var (step, at, game) in road.Timings)
            output.WriteLine(FormattableString.Invariant($"{at,7:0.0} s {game,7:0.0} s  {step}"));

        Assert.True(failure.Length == 0, failure + "\n" + MainRoad.RecentLog());
        Assert.Equal(road.Screens, hand.Shots.Select(s => s.Screen));
        foreach (var (screen, path) in hand.Shots)
            AssertShowsTextAndArt(screen, path, (1280, 720));

        // The game opened again, in a full-HD window, on the same data folder: the same account, as the stand-in holds it.
        EngineTestReset.ResetAll();
        AppPaths.DataFolder = _session.Dir.FullName;
        GameBoot.Prepare(server.BaseUrl);
        GameBoot.Start();
        var again = new MainRoad(hand, server);
        failure = RunWindow(again.LogInAgain(), 1920, 1080);
        Assert.True(failure.Length == 0, failure + "\n" + MainRoad.RecentLog());
        var (home, homeShot) = hand.Shots[^1];
        Assert.Equal("again-home", home);
        AssertShowsTextAndArt(home, homeShot, (1920, 1080));
    }
}
