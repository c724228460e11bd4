using System.Collections;
using Applet;
using StandIn;
using Vorn.Engine;

namespace Vorn.App.Tests;

/// <summary>The picture scene opened for a farewell, and a farewell of three cards, in a real window clicked as a user does.</summary>
[Collection("Window")]
public sealed class PictureWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-picture");

    public void Dispose() => _session.Dispose();

    private static T? Live<T>() where T : Component =>
        SceneObject.FindAllOfType<T>().FirstOrDefault(c => c.Owner.IsAlive && c.Owner.ActiveInHierarchy);

    [WindowFact]
    public async Task The_farewell_list_its_preview_and_its_rewards_are_drawn_legibly()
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

        var (w, h, list) = WindowSmokeTests.ReadRows(Shot("picture-farewell"));
        Assert.Equal((1280, 720), (w, h));
        // The first card's cell in the panel colour, with its placeholder art and name written on it.
        Assert.True(WindowSmokeTests.Near(list[340][90], Vorn.UIColor.Panel), "no card cell in the list's first column");
        Assert.True(Enumerable.Range(140, 200).Max(y => list[y][90..280].Distinct().Count()) >= 8, "nothing drawn on the first cell");
        var (_, _, preview) = WindowSmokeTests.ReadRows(Shot("picture-preview"));
        Assert.True(Enumerable.Range(300, 120).Max(y => preview[y][400..880].Distinct().Count()) >= 8, "no reward cells in the preview");
        var (_, _, rewards) = WindowSmokeTests.ReadRows(Shot("picture-rewards"));
        Assert.True(Enumerable.Range(175, 60).Max(y => rewards[y][200..1080].Distinct().Count()) >= 8, "no reward rows in the dialog");
        Assert.DoesNotContain(server.Player.User["picture"]!["picture_list"]!.AsArray(), p => (long)p!["user_picture_id"]! is 5005 or 5009 or 5011);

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
            yield return Until("home", () => SceneManager.ActiveScene.Name == "HomeScene" && Ready());

            // As a draw's box-full dialog does.
            PictureList.openRecycleMode = true;
            SceneSystem.This().LoadScene(PictureBehaviour.SCENE_PATH, null);
            yield return Until("the farewell list", () => PictureBehaviour.This is { IsStarted: true } && PictureList.This is { IsRecycleMode: true } && Ready());
            yield return Shoot(1.5f, Shot("picture-farewell"));

            var list = PictureList.This!;
            foreach (var id in new long[] { 5005, 5009, 5011 })
            {
                var cell = SceneObject.FindAllOfType<PictureListCell>().First(c => c.Owner.ActiveInHierarchy && c.Item?.user_picture_id == id);
                yield return WindowPointer.Click(cell.Owner);
            }
            yield return Until("three chosen", () => list.SelectCount == 3);
            yield return Shoot(0.5f, Shot("picture-choice"));
            yield return WindowPointer.Click(list.m_decideButtonGO!);
            yield return Until("the warning", () => Live<YesNoDialogBehaviour>() != null && Ready());
            yield return Shoot(0.5f, Shot("picture-warning"));
            yield return WindowPointer.Click(Live<YesNoDialogBehaviour>()!.yesButton!.Owner);
            yield return Until("the preview", () => Live<RecycleReward>() != null && Ready());
            yield return Shoot(0.8f, Shot("picture-preview"));
            yield return WindowPointer.Click(Live<RecycleReward>()!.Owner.Find("Frame")!.Find("DecideButton")!);
            yield return Until("the rewards", () => Live<RewardDialogBehaviour>() is { } d && d.Cells.Count() == 3 && d.Cells.All(c => c.IsShown) && Ready());
            yield return Shoot(0.8f, Shot("picture-rewards"));
            yield return WindowPointer.Click(Live<RewardDialogBehaviour>()!.Owner.Find("TouchButton")!);
            yield return Until("the list again", () => Live<RewardDialogBehaviour>() == null && Ready());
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
