using System.Collections;
using Applet;
using StandIn;
using Vorn.Engine;

namespace Vorn.App.Tests;

/// <summary>The quest lists and the drop list in a real window, clicked as a user does, against the stand-in.</summary>
[Collection("Window")]
public sealed class QuestWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-quest");

    public void Dispose() => _session.Dispose();

    private static IEnumerable<T> Cells<T>() where T : Component =>
        SceneObject.FindAllOfType<T>().Where(c => c.Owner.IsAlive && c.Owner.ActiveInHierarchy);

    [WindowFact]
    public async Task The_chapter_list_the_episode_list_and_the_drop_list_are_drawn_legibly()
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
        var keep = Environment.GetEnvironmentVariable("VORN_KEEP_SCREENSHOT");
        if (!string.IsNullOrEmpty(keep))
        {
            foreach (var name in new[] { "chapters", "episodes", "drops" })
                if (File.Exists(Shot(name)))
                    File.Copy(Shot(name), Path.ChangeExtension(keep, "." + name + ".png"), overwrite: true);
        }
        Assert.True(drive.Failure.Length == 0, drive.Failure + "\n" + string.Join("\n", Log.Captured.TakeLast(15).Select(l => l.Message)));

        var (w, h, chapters) = WindowSmokeTests.ReadRows(Shot("chapters"));
        Assert.Equal((1280, 720), (w, h));
        // The chapter cell in the panel colour in the middle of the screen, with its title written on it.
        Assert.True(Enumerable.Range(130, 80).Any(y => WindowSmokeTests.Near(chapters[y][640], Vorn.UIColor.Panel)), "no chapter cell");
        Assert.True(Enumerable.Range(130, 80).Max(y => chapters[y][260..700].Distinct().Count()) >= 8, "no title on the chapter cell");
        var (_, _, episodes) = WindowSmokeTests.ReadRows(Shot("episodes"));
        Assert.True(Enumerable.Range(120, 60).Max(y => episodes[y][260..900].Distinct().Count()) >= 8, "no caption over the episode list");
        var (_, _, drops) = WindowSmokeTests.ReadRows(Shot("drops"));
        Assert.True(Enumerable.Range(250, 200).Max(y => drops[y][300..980].Distinct().Count()) >= 8, "no drop cells in the dialog");

        IEnumerator Drive()
        {
            yield return drive.ToHome();
            yield return drive.Until("home", () => HomeBehaviour.This is { IsReady: true } && WindowDrive.Ready());
            yield return new WaitSecondsRealtime(0.5f);

            yield return WindowPointer.Click(SceneObject.FindFromRoots("HomeCanvas/UIPanel/MenuPanel/Layout/QuestButton")!);
            yield return drive.Until("the chapter list", () => QuestBehavior.This is { IsReady: true } && Cells<global::Quest.MainChapterCell>().Any() && WindowDrive.Ready());
            yield return WindowDrive.Shoot(1.0f, Shot("chapters"));

            yield return WindowPointer.Click(Cells<global::Quest.MainChapterCell>().First().Owner);
            yield return drive.Until("the section list", () => Cells<global::Quest.MainSectionCell>().Any() && WindowDrive.Ready());
            var section = Cells<global::Quest.MainSectionCell>().First(c => c.m_sectrec?.id == 11);
            yield return WindowPointer.Click(section.Owner);
            yield return drive.Until("the episode list", () => Cells<global::Quest.BattleEpisodeCell>().Any() && WindowDrive.Ready());
            yield return WindowDrive.Shoot(1.0f, Shot("episodes"));

            var drop = Cells<global::Quest.BattleEpisodeCell>().First().questDropPanel!;
            yield return WindowPointer.Click(drop.Owner);
            yield return drive.Until("the drop list", () => WindowDrive.Live<global::Quest.DropInfoDialog>() is { } d && d.Cells.Count > 0 && WindowDrive.Ready());
            yield return WindowDrive.Shoot(1.0f, Shot("drops"));
            Application.Quit();
        }
    }
}
