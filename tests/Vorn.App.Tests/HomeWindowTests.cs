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
        await using var server = await StandInServer.StartAsync(new StandInOptions { TutorialProgress = 6 });
        AppPaths.DataFolder = _session.Dir.FullName;
        GameBoot.Prepare(server.BaseUrl);
        WindowDrive.WithoutTutorial();
        GameBoot.Start();
        string Shot(string name) => Path.Combine(_session.Dir.FullName, name + ".png");
        var drive = new WindowDrive();
        GameSystem.This().StartRoutine(Drive());

        using (var host = new WindowHost(new WindowHostOptions { Frames = 20000 }))
            Assert.Equal(0, host.Run());
        Assert.True(drive.Failure.Length == 0, drive.Failure + "\n" + string.Join("\n", Log.Captured.TakeLast(15).Select(l => l.Message)));

        var (w, h, home) = WindowSmokeTests.ReadRows(Shot("home"));
        Assert.Equal((1280, 720), (w, h));
        // The name header (top left), the menu panel (right) and the footer (bottom) are drawn with writing on them.
        Assert.True(WindowSmokeTests.Near(home[40][20], Vorn.UIColor.Panel), "no name header");
        Assert.True(Enumerable.Range(20, 60).Max(y => home[y][130..480].Distinct().Count()) >= 8, "no name or level in the header");
        Assert.True(Enumerable.Range(140, 420).Max(y => home[y][1020..1260].Distinct().Count()) >= 8, "no menu buttons");
        Assert.True(Enumerable.Range(620, 90).Max(y => home[y][200..1100].Distinct().Count()) >= 8, "no footer buttons");
        var (_, _, back) = WindowSmokeTests.ReadRows(Shot("home-again"));
        Assert.True(Enumerable.Range(140, 420).Max(y => back[y][1020..1260].Distinct().Count()) >= 8, "the home did not come back");
        Assert.Equal(2, server.Received.Count(c => c.Api == "home"));

        IEnumerator Drive()
        {
            yield return drive.ToHome();
            yield return drive.Until("the home opened", () => HomeBehaviour.This is { IsReady: true } && Ready());
            yield return Shoot(1.5f, Shot("home"));

            yield return WindowPointer.Click(HomeBehaviour.This!.m_menuPanel!.Find("Layout")!.Find("QuestButton")!);
            yield return drive.Until("the quest scene", () => SceneManager.ActiveScene.Name == "QuestScene" && Ready());
            yield return new WaitSecondsRealtime(1f);
            yield return Shoot(0.5f, Shot("quest"));
            yield return WindowPointer.Key("Escape");
            yield return drive.Until("home again", () => SceneManager.ActiveScene.Name == "HomeScene" && HomeBehaviour.This is { IsReady: true } && Ready());
            yield return Shoot(1.5f, Shot("home-again"));
            Application.Quit();
        }

    }
}
