using System.Collections;
using Applet;
using StandIn;
using Vorn.Engine;

namespace Vorn.App.Tests;

/// <summary>A unit talk with two actors, its log and its choice in a real window, clicked as a user does, against the stand-in.</summary>
[Collection("Window")]
public sealed class StoryWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-story");

    public void Dispose() => _session.Dispose();

    private static ComicBehaviour? Runner => WindowDrive.Live<ComicBehaviour>();

    private static bool Waiting(Func<ComicBehaviour, bool> what) => Runner is { } r && what(r) && WindowDrive.Ready();

    [WindowFact]
    public async Task A_talk_with_actors_its_log_and_its_choice_are_drawn_legibly()
    {
        await using var server = await _session.BootAsync(new StandInOptions { TutorialProgress = 8 }, guides: true);
        var drive = _session.Drive;

        _session.Run(Drive(), timeScale: WindowTestSession.QuickClock);

        var (w, h, talk) = _session.Read("talk");
        Assert.Equal((1280, 720), (w, h));
        // The message window along the bottom with the line written in it, and the speaker's plate above its left edge.
        Assert.True(Enumerable.Range(560, 120).Max(y => talk[y][100..1180].Distinct().Count()) >= 8, "no text in the message window");
        Assert.True(Enumerable.Range(500, 60).Any(y => WindowSmokeTests.Near(talk[y][200], Vorn.UIColor.Accent)), "no name plate");
        // Both actors stand on the stage, left and right of the empty middle.
        Assert.NotEqual(talk[400][640], talk[400][440]);
        Assert.NotEqual(talk[400][640], talk[400][840]);
        Assert.NotEqual(talk[400][440], talk[400][840]);
        var (_, _, choice) = _session.Read("choice");
        Assert.True(Enumerable.Range(150, 150).Max(y => choice[y][440..840].Distinct().Count()) >= 8, "no choice buttons with their texts");
        var (_, _, log) = _session.Read("log");
        Assert.True(Enumerable.Range(110, 300).Count(y => log[y][80..900].Distinct().Count() >= 4) >= 40, "no log entries");

        IEnumerator Drive()
        {
            yield return drive.ToHome();
            yield return drive.Until("home", () => HomeBehaviour.This is { IsReady: true } && WindowDrive.Ready());
            yield return new WaitSecondsRealtime(0.5f);
            // No screen of the client leads to the talks; home hands them over as it would.
            TalkBehavior.talkIDList = [3];
            SceneSystem.This().LoadScene(TalkBehavior.SCENE_PATH, null);

            yield return drive.Until("the first line", () => Waiting(r => r.promptPanel!.IsShown && r.logPanel!.entries.Count == 0));
            yield return WindowDrive.Shoot(0.5f, _session.Shot("talk"));
            yield return WindowPointer.Click(Runner!.Owner.Find("UICanvas/TapArea")!);
            yield return drive.Until("the second line", () => Waiting(r => r.promptPanel!.IsShown && r.logPanel!.entries.Count == 1));
            yield return WindowPointer.Click(Runner!.Owner.Find("UICanvas/TapArea")!);
            yield return drive.Until("the choice", () => Waiting(r => r.selectPanel!.select2nd!.ActiveInHierarchy));
            yield return WindowDrive.Shoot(0.5f, _session.Shot("choice"));
            yield return WindowPointer.Click(Runner!.Owner.Find("UICanvas/UIPanel/LogButton")!);
            yield return drive.Until("the log", () => Waiting(r => r.logPanel!.IsLogging()));
            yield return WindowDrive.Shoot(0.5f, _session.Shot("log"));
        }
    }
}
