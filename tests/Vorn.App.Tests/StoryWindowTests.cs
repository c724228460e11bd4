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

    /// <summary>
    /// Looked up at each use and not kept, because it is null until the story's scene is up.
    /// </summary>
    private static ComicBehaviour? Runner => WindowDrive.Live<ComicBehaviour>();

    /// <summary>
    /// False while there is no runner, so it can be polled from before the scene has loaded; the
    /// condition itself never sees a null.
    /// </summary>
    private static bool Waiting(Func<ComicBehaviour, bool> what) => Runner is { } r && what(r) && WindowDrive.Ready();

    [WindowFact]
    public async Task A_talk_with_actors_its_log_and_its_choice_are_drawn_legibly()
    {
        await using var server = await _session.BootAsync(new StandInOptions { TutorialProgress = 8 }, guides: true);
        var drive = _session.Drive;

        _session.Run(Drive(), timeScale: WindowTestSession.QuickClock);

        var (w, h, talk) = _session.Read("talk");
        // The checks below use absolute pixel positions, which mean something only at this size.
        Assert.Equal((1280, 720), (w, h));
        // The message window along the bottom with the line written in it, and the speaker's plate above its left edge.
        Assert.True(Enumerable.Range(560, 120).Max(y => talk[y][100..1180].Distinct().Count()) >= 8, "no text in the message window");
        // Looks down column 200 from row 500 to 559; one pixel near the accent colour is enough
        // for the plate.
        Assert.True(Enumerable.Range(500, 60).Any(y => WindowSmokeTests.Near(talk[y][200], Vorn.UIColor.Accent)), "no name plate");
        // Both actors stand on the stage, left and right of the empty middle.
        Assert.NotEqual(talk[400][640], talk[400][440]);
        // Columns 440 and 840 lie 200 pixels to either side of the middle at 640, so each actor is
        // compared with the same empty spot.
        Assert.NotEqual(talk[400][640], talk[400][840]);
        // The two sides must differ from each other too, or one colour on both would pass for two
        // actors.
        Assert.NotEqual(talk[400][440], talk[400][840]);
        var (_, _, choice) = _session.Read("choice");
        Assert.True(Enumerable.Range(150, 150).Max(y => choice[y][440..840].Distinct().Count()) >= 8, "no choice buttons with their texts");
        var (_, _, log) = _session.Read("log");
        // Counts rows and does not take the best one: at least 40 of the 300 must have 4 colours
        // or more, so a single line or border is not enough to pass for a log.
        Assert.True(Enumerable.Range(110, 300).Count(y => log[y][80..900].Distinct().Count() >= 4) >= 40, "no log entries");

        IEnumerator Drive()
        {
            yield return drive.ToHome();
            yield return drive.Until("home", () => HomeBehaviour.This is { IsReady: true } && WindowDrive.Ready());
            yield return new WaitSecondsRealtime(0.5f);
            // No screen of the client leads to the talks; home hands them over as it would.
            TalkBehavior.talkIDList = [3];
            // The talk's list is static and has to be set before this call, which names only the
            // scene.
            SceneSystem.This().LoadScene(TalkBehavior.SCENE_PATH, null);

            // A line enters the log when it is tapped away, so the first is on show with 0 entries
            // and the second with 1.
            yield return drive.Until("the first line", () => Waiting(r => r.promptPanel!.IsShown && r.logPanel!.entries.Count == 0));
            yield return WindowDrive.Shoot(0.5f, _session.Shot("talk"));
            yield return WindowPointer.Click(Runner!.Owner.Find("UICanvas/TapArea")!);
            yield return drive.Until("the second line", () => Waiting(r => r.promptPanel!.IsShown && r.logPanel!.entries.Count == 1));
            yield return WindowPointer.Click(Runner!.Owner.Find("UICanvas/TapArea")!);
            yield return drive.Until("the choice", () => Waiting(r => r.selectPanel!.select2nd!.ActiveInHierarchy));
            yield return WindowDrive.Shoot(0.5f, _session.Shot("choice"));
            // The log is opened while the choice is still up, so no answer has to be picked for
            // it.
            yield return WindowPointer.Click(Runner!.Owner.Find("UICanvas/UIPanel/LogButton")!);
            yield return drive.Until("the log", () => Waiting(r => r.logPanel!.IsLogging()));
            yield return WindowDrive.Shoot(0.5f, _session.Shot("log"));
        }
    }

    /// <summary>
    /// Gives the splash now on the intro panel if it meets the condition, otherwise null. Missing
    /// pieces on the way also give null, so it can be polled before the story is up.
    /// </summary>
    private static ComicSplash? Splash(Func<ComicSplash, bool> which) =>
        Runner?.introPanel?.Owner.GetComponentInChildren<ComicSplash>() is { } s && which(s) ? s : null;

    [WindowFact]
    public async Task The_first_episode_opens_with_its_chapter_and_episode_splashes_and_introduces_its_speaker()
    {
        await using var server = await _session.BootAsync(new StandInOptions { TutorialProgress = 8 }, guides: true);
        var drive = _session.Drive;

        _session.Run(Drive(), timeScale: WindowTestSession.QuickClock);

        // The chapter's number and title on the band across the middle; the episode's title alone on its band.
        var (w, h, chapter) = _session.Read("chapter-splash");
        Assert.Equal((1280, 720), (w, h));
        Assert.True(Enumerable.Range(250, 50).Max(y => chapter[y][400..880].Distinct().Count()) >= 6, "no chapter number");
        // Rows 330 to 409 lie below those searched for the number, so neither text can stand in
        // for the other.
        Assert.True(Enumerable.Range(330, 80).Max(y => chapter[y][300..980].Distinct().Count()) >= 8, "no chapter title");
        var (_, _, episode) = _session.Read("episode-splash");
        Assert.True(Enumerable.Range(320, 80).Max(y => episode[y][400..880].Distinct().Count()) >= 8, "no episode title");
        // The introduction: the unit on the right, her name and title on the left, over stripes of three colours.
        var (_, _, intro) = _session.Read("introduction");
        Assert.True(Enumerable.Range(300, 120).Max(y => intro[y][150..470].Distinct().Count()) >= 8, "no unit name");
        Assert.True(Enumerable.Range(150, 400).Max(y => intro[y][760..1100].Distinct().Count()) >= 8, "no unit picture");
        // Two points that should fall on stripes of different colours; equal ones would mean a
        // plain background.
        Assert.NotEqual(intro[40][640], intro[360][80]);

        IEnumerator Drive()
        {
            yield return drive.ToHome();
            yield return drive.Until("home", () => HomeBehaviour.This is { IsReady: true } && WindowDrive.Ready());
            yield return new WaitSecondsRealtime(0.5f);
            // The quest screen's episode cell hands the episode over so.
            QuestBehavior.StartStoryEpisode(MasterDB.This().Episode!.Find(1101)!);

            // Both splashes are ComicSplash objects, and only the chapter's has a chapterTitle.
            // The animation's time must be past 1.2 so that the shot is not taken at its start.
            yield return drive.Until("the chapter's splash", () => Splash(s => s.chapterTitle != null && s.splashAnimation!.Time > 1.2f) != null);
            // Shot with no delay, because the splash plays on by itself and could be gone after a
            // pause.
            yield return WindowDrive.Shoot(0, _session.Shot("chapter-splash"));
            yield return drive.Until("the episode's splash", () => Splash(s => s.chapterTitle == null && s.splashAnimation!.Time > 0.4f) != null);
            yield return WindowDrive.Shoot(0, _session.Shot("episode-splash"));
            // Taps away two lines: round 0 waits for an empty log, round 1 for one entry, and the
            // introduction follows the second.
            for (int page = 0; page < 2; page++)
            {
                // A for loop has one variable for all its rounds, so the condition captures a copy
                // that keeps this round's value.
                int logged = page;
                yield return drive.Until("line " + (page + 1), () => Waiting(r => r.promptPanel!.IsShown && r.logPanel!.entries.Count == logged));
                yield return WindowPointer.Click(Runner!.Owner.Find("UICanvas/TapArea")!);
            }
            // Filled in by the wait's condition below, so the image that ended the wait is the one
            // clicked afterwards.
            ComicIntroImage? image = null;
            yield return drive.Until("the introduction", () => Waiting(r => r.introPanel is { isPlaying: false } p && p.Owner.ActiveInHierarchy &&
                (image = p.Owner.GetComponentInChildren<ComicIntroImage>()) != null));
            yield return WindowDrive.Shoot(0.2f, _session.Shot("introduction"));
            yield return WindowPointer.Click(image!.Owner);
            // The runner must still be there when the panel goes, so a story that simply ended
            // would not pass for a closed introduction.
            yield return drive.Until("the introduction to go", () => Runner is { } r && !r.introPanel!.Owner.ActiveInHierarchy);
        }
    }
}
