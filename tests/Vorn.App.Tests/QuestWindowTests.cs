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

    private static T? Live<T>() where T : Component =>
        SceneObject.FindAllOfType<T>().FirstOrDefault(c => c.Owner.IsAlive && c.Owner.ActiveInHierarchy);

    private static IEnumerable<T> Cells<T>() where T : Component =>
        SceneObject.FindAllOfType<T>().Where(c => c.Owner.IsAlive && c.Owner.ActiveInHierarchy);

    [WindowFact]
    public async Task The_chapter_list_the_episode_list_and_the_drop_list_are_drawn_legibly()
    {
        await using var server = await StandInServer.StartAsync(new StandInOptions { TutorialProgress = 6 });
        AppPaths.DataFolder = _session.Dir.FullName;
        GameBoot.Prepare(server.BaseUrl);
        GameBoot.Start();
        string Shot(string name) => Path.Combine(_session.Dir.FullName, name + ".png");
        var failure = "";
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
        Assert.True(failure.Length == 0, failure + "\n" + string.Join("\n", Log.Captured.TakeLast(15).Select(l => l.Message)));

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
            yield return Until("the title", () => TitleBehaviour.This is { IsStarted: true } && Ready());
            yield return WindowPointer.Click(SceneObject.FindFromRoots("TitleCanvas/TapArea")!);
            yield return Until("the terms dialog", () => Live<TermOfServiceDialogController>() != null && Ready());
            var terms = Live<TermOfServiceDialogController>()!;
            yield return WindowPointer.Click(terms.m_checkBox!.Owner);
            yield return WindowPointer.Click(terms.m_okButton!.Owner);
            yield return Until("the download question", () => Live<YesNoDialogBehaviour>() != null && Ready());
            yield return WindowPointer.Click(Live<YesNoDialogBehaviour>()!.yesButton!.Owner);
            yield return Until("home", () => HomeBehaviour.This is { IsStarted: true } && Ready());
            yield return new WaitSecondsRealtime(0.5f);

            yield return WindowPointer.Click(SceneObject.FindFromRoots("HomeCanvas/UIPanel/MenuPanel/Layout/QuestButton")!);
            yield return Until("the chapter list", () => QuestBehavior.This is { IsStarted: true } && Cells<global::Quest.MainChapterCell>().Any() && Ready());
            yield return Shoot(1.0f, Shot("chapters"));

            yield return WindowPointer.Click(Cells<global::Quest.MainChapterCell>().First().Owner);
            yield return Until("the section list", () => Cells<global::Quest.MainSectionCell>().Any() && Ready());
            var section = Cells<global::Quest.MainSectionCell>().First(c => c.m_sectrec?.id == 11);
            yield return WindowPointer.Click(section.Owner);
            yield return Until("the episode list", () => Cells<global::Quest.BattleEpisodeCell>().Any() && Ready());
            yield return Shoot(1.0f, Shot("episodes"));

            var drop = Cells<global::Quest.BattleEpisodeCell>().First().questDropPanel!;
            yield return WindowPointer.Click(drop.Owner);
            yield return Until("the drop list", () => Live<global::Quest.DropInfoDialog>() is { } d && d.Cells.Count > 0 && Ready());
            yield return Shoot(1.0f, Shot("drops"));
            Application.Quit();
        }

        static bool Ready() => EventSystem.Enabled && !SceneSystem.This().IsScreenOut() && !SceneManager.IsLoading;

        IEnumerator Until(string what, Func<bool> ready)
        {
            for (var waited = 0f; !ready(); waited += Time.UnscaledDeltaTime)
            {
                if (waited >= 60 || failure.Length > 0)
                {
                    failure = failure.Length > 0 ? failure : "timed out waiting for " + what;
                    Application.Quit();
                    yield break;
                }
                yield return null;
            }
        }

        static IEnumerator Shoot(float settle, string path)
        {
            yield return new WaitSecondsRealtime(settle);
            RenderPipeline.Backend!.SaveScreenshot(path);
            yield return null;
            yield return null;
        }
    }
}
