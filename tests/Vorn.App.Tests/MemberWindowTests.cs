using System.Collections;
using Applet;
using StandIn;
using Vorn.Engine;

namespace Vorn.App.Tests;

/// <summary>The member list and a farewell of two units in a real window, clicked as a user does, against the stand-in.</summary>
[Collection("Window")]
public sealed class MemberWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-member");

    public void Dispose() => _session.Dispose();

    [WindowFact]
    public async Task The_member_list_the_farewell_preview_and_its_rewards_are_drawn_legibly()
    {
        await using var server = await StandInServer.StartAsync(new StandInOptions { TutorialProgress = 6 });
        AppPaths.DataFolder = _session.Dir.FullName;
        GameBoot.Prepare(server.BaseUrl);
        GameBoot.Start();
        string Shot(string name) => Path.Combine(_session.Dir.FullName, name + ".png");
        var script = new WindowScript();
        GameSystem.This().StartRoutine(Drive());

        using (var host = new WindowHost(new WindowHostOptions { Frames = 20000 }))
            Assert.Equal(0, host.Run());
        Assert.True(script.Failure.Length == 0, script.Failure + "\n" + string.Join("\n", Log.Captured.TakeLast(15).Select(l => l.Message)));

        var (w, h, list) = WindowSmokeTests.ReadRows(Shot("member-list"));
        Assert.Equal((1280, 720), (w, h));
        // Cells in the panel colour across the grid, with their names and levels written on them.
        Assert.True(WindowSmokeTests.Near(list[255][250], Vorn.UIColor.Panel), "no unit cell in the list's first column");
        Assert.True(Enumerable.Range(180, 40).Max(y => list[y][120..360].Distinct().Count()) >= 8, "no text on the first cell");
        var (_, _, preview) = WindowSmokeTests.ReadRows(Shot("farewell-preview"));
        Assert.True(Enumerable.Range(300, 120).Max(y => preview[y][400..880].Distinct().Count()) >= 8, "no reward cells in the preview");
        var (_, _, rewards) = WindowSmokeTests.ReadRows(Shot("farewell-rewards"));
        Assert.True(Enumerable.Range(175, 60).Max(y => rewards[y][200..1080].Distinct().Count()) >= 8, "no reward rows in the dialog");
        Assert.DoesNotContain(server.Player.User["unit"]!["unit_list"]!.AsArray(), u => (long)u!["user_unit_id"]! is 1008 or 1012);

        IEnumerator Drive()
        {
            yield return script.ToHome();

            SceneSystem.This().LoadScene(MemberBehaviour.SCENE_PATH, null);
            yield return script.Until("the member list", () => MemberBehaviour.This is { IsStarted: true } && UnitList.This is { IsActive: true } && WindowScript.Ready());
            yield return WindowScript.Shoot(1.5f, Shot("member-list"));

            var list = UnitList.This!;
            yield return WindowPointer.Click(list.m_memberSceneGO!.Find("RecycleButton")!);
            yield return script.Until("the farewell", () => list.IsRecycleMode && WindowScript.Ready());
            yield return new WaitSecondsRealtime(0.5f);
            foreach (var id in new long[] { 1008, 1012 })
            {
                var cell = SceneObject.FindAllOfType<UnitListCell>().First(c => c.Owner.ActiveInHierarchy && c.Item?.user_unit_id == id);
                yield return WindowPointer.Click(cell.Owner);
            }
            yield return script.Until("two chosen", () => list.SelectCount == 2);
            yield return WindowScript.Shoot(0.5f, Shot("farewell-choice"));
            yield return WindowPointer.Click(list.m_decideButtonGO!);
            yield return script.Until("the warning", () => WindowScript.Live<YesNoDialogBehaviour>() != null && WindowScript.Ready());
            yield return WindowScript.Shoot(0.5f, Shot("farewell-warning"));
            yield return WindowPointer.Click(WindowScript.Live<YesNoDialogBehaviour>()!.yesButton!.Owner);
            yield return script.Until("the preview", () => WindowScript.Live<RecycleReward>() != null && WindowScript.Ready());
            yield return WindowScript.Shoot(0.8f, Shot("farewell-preview"));
            yield return WindowPointer.Click(WindowScript.Live<RecycleReward>()!.Owner.Find("Frame")!.Find("DecideButton")!);
            yield return script.Until("the rewards", () => WindowScript.Live<RewardDialogBehaviour>() is { } d && d.Cells.Count() == 3 && d.Cells.All(c => c.IsShown) && WindowScript.Ready());
            yield return WindowScript.Shoot(0.8f, Shot("farewell-rewards"));
            yield return WindowPointer.Click(WindowScript.Live<RewardDialogBehaviour>()!.Owner.Find("TouchButton")!);
            yield return script.Until("the list again", () => WindowScript.Live<RewardDialogBehaviour>() == null && WindowScript.Ready());
            yield return WindowScript.Shoot(0.8f, Shot("farewell-after"));
            Application.Quit();
        }
    }
}
