using System.Collections;
using Applet;
using StandIn;
using Vorn.Engine;

namespace Vorn.App.Tests;

/// <summary>The home screen in a real window, clicked as a user does, against the stand-in: the home, the quest scene and back.</summary>
[Collection("Window")]
public sealed class HomeWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-home");

    public void Dispose() => _session.Dispose();

    private static T? Live<T>() where T : Component =>
        SceneObject.FindAllOfType<T>().FirstOrDefault(c => c.Owner.IsAlive && c.Owner.ActiveInHierarchy);

    [WindowFact]
    public async Task The_home_shows_its_panels_legibly_and_its_quest_button_leads_out_and_back()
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
        Assert.True(failure.Length == 0, failure + "\n" + string.Join("\n", Log.Captured.TakeLast(15).Select(l => l.Message)));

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
            yield return Until("the title", () => TitleBehaviour.This is { IsStarted: true } && Ready());
            yield return WindowPointer.Click(SceneObject.FindFromRoots("TitleCanvas/TapArea")!);
            yield return Until("the terms dialog", () => Live<TermOfServiceDialogController>() != null && Ready());
            var terms = Live<TermOfServiceDialogController>()!;
            yield return WindowPointer.Click(terms.m_checkBox!.Owner);
            yield return WindowPointer.Click(terms.m_okButton!.Owner);
            yield return Until("the download question", () => Live<YesNoDialogBehaviour>() != null && Ready());
            yield return WindowPointer.Click(Live<YesNoDialogBehaviour>()!.yesButton!.Owner);
            yield return Until("home", () => HomeBehaviour.This is { IsStarted: true } && Ready());
            yield return Shoot(1.5f, Shot("home"));

            yield return WindowPointer.Click(HomeBehaviour.This!.m_menuPanel!.Find("Layout")!.Find("QuestButton")!);
            yield return Until("the quest scene", () => SceneManager.ActiveScene.Name == "QuestScene" && Ready());
            yield return new WaitSecondsRealtime(1f);
            yield return Shoot(0.5f, Shot("quest"));
            yield return WindowPointer.Key("Escape");
            yield return Until("home again", () => SceneManager.ActiveScene.Name == "HomeScene" && HomeBehaviour.This is { IsStarted: true } && Ready());
            yield return Shoot(1.5f, Shot("home-again"));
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
