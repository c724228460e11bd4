using System.Collections;
using Applet;
using StandIn;
using Vorn.Engine;
using static Vorn.App.Tests.WindowDrive;

namespace Vorn.App.Tests;

/// <summary>The home screen in a real window, clicked as a user does, against the stand-in: the home, the quest scene and back.</summary>
[Collection("Window")]
public sealed class HomeWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-home");

    public void Dispose() => _session.Dispose();

    [WindowFact]
    public async Task The_home_shows_its_panels_legibly_and_its_quest_button_leads_out_and_back()
    {
        await using var server = await _session.BootAsync(new StandInOptions { TutorialProgress = 6 });
        var drive = _session.Drive;

        // The quick clock speeds up game time; waits written as WaitSecondsRealtime still last
        // their real seconds.
        _session.Run(Drive(), timeScale: WindowTestSession.QuickClock);

        var (w, h, home) = _session.Read("home");
        Assert.Equal((1280, 720), (w, h));
        // The name header (top left), the menu panel (right) and the footer (bottom) are drawn with writing on them.
        Assert.True(WindowSmokeTests.Near(home[40][20], Vorn.UIColor.Panel), "no name header");
        // Looks for the row with the most different pixel values among rows 20 to 79. Antialiased
        // writing brings many shades into one row, while a plain panel stays far below eight.
        Assert.True(Enumerable.Range(20, 60).Max(y => home[y][130..480].Distinct().Count()) >= 8, "no name or level in the header");
        Assert.True(Enumerable.Range(140, 420).Max(y => home[y][1020..1260].Distinct().Count()) >= 8, "no menu buttons");
        Assert.True(Enumerable.Range(620, 90).Max(y => home[y][200..1100].Distinct().Count()) >= 8, "no footer buttons");
        var (_, _, back) = _session.Read("home-again");
        // The same region and threshold as the menu buttons in the first shot, so the returned
        // home is held to the same measure.
        Assert.True(Enumerable.Range(140, 420).Max(y => back[y][1020..1260].Distinct().Count()) >= 8, "the home did not come back");
        // One request belongs to the first arrival and one to the return. The exact count fails
        // both when the return asks for nothing and when a visit asks twice.
        Assert.Equal(2, server.Received.Count(c => c.Api == "home"));

        IEnumerator Drive()
        {
            yield return drive.ToHome();
            yield return drive.Until("the home opened", () => HomeBehaviour.This is { IsReady: true } && Ready());
            yield return Shoot(1.5f, _session.Shot("home"));

            yield return WindowPointer.Click(HomeBehaviour.This!.m_menuPanel!.Find("Layout")!.Find("QuestButton")!);
            yield return drive.Until("the quest scene", () => SceneManager.ActiveScene.Name == "QuestScene" && Ready());
            yield return new WaitSecondsRealtime(1f);
            yield return Shoot(0.5f, _session.Shot("quest"));
            yield return WindowPointer.Key("Escape");
            // The scene's name alone is not enough, since the picture needs the home behaviour to
            // be ready and input to be accepted too.
            yield return drive.Until("home again", () => SceneManager.ActiveScene.Name == "HomeScene" && HomeBehaviour.This is { IsReady: true } && Ready());
            yield return Shoot(1.5f, _session.Shot("home-again"));
        }

    }
}
