using System.Collections;
using Applet;
using StandIn;
using Vorn.Engine;
using static Vorn.App.Tests.WindowDrive;

namespace Vorn.App.Tests;

/// <summary>The member list and a farewell of two units in a real window, clicked as a user does, against the stand-in.</summary>
[Collection("Window")]
public sealed class MemberWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-member");

    /// <summary>
    /// xUnit makes a new instance of the class for a test and disposes it afterwards, pass or fail,
    /// so the session lives for one test.
    /// </summary>
    public void Dispose() => _session.Dispose();

    [WindowFact]
    public async Task The_member_list_the_farewell_preview_and_its_rewards_are_drawn_legibly()
    {
        await using var server = await _session.BootAsync(new StandInOptions { TutorialProgress = 6 });
        var drive = _session.Drive;

        _session.Run(Drive(), timeScale: WindowTestSession.QuickClock);

        var (w, h, list) = _session.Read("member-list");
        Assert.Equal((1280, 720), (w, h));
        // Cells in the panel colour across the grid, with their names and levels written on them.
        Assert.True(WindowSmokeTests.Near(list[255][250], Vorn.UIColor.Panel), "no unit cell in the list's first column");
        // Covers rows 180 to 219 and columns 120 to 359. One row with eight different colours is
        // enough; a row of plain panel has far fewer.
        Assert.True(Enumerable.Range(180, 40).Max(y => list[y][120..360].Distinct().Count()) >= 8, "no text on the first cell");
        var (_, _, preview) = _session.Read("farewell-preview");
        Assert.True(Enumerable.Range(300, 120).Max(y => preview[y][400..880].Distinct().Count()) >= 8, "no reward cells in the preview");
        var (_, _, rewards) = _session.Read("farewell-rewards");
        Assert.True(Enumerable.Range(175, 60).Max(y => rewards[y][200..1080].Distinct().Count()) >= 8, "no reward rows in the dialog");
        Assert.DoesNotContain(server.Player.User["unit"]!["unit_list"]!.AsArray(), u => (long)u!["user_unit_id"]! is 1008 or 1012);

        IEnumerator Drive()
        {
            yield return drive.ToHome();

            SceneSystem.This().LoadScene(MemberBehaviour.SCENE_PATH, null);
            // The scene, the list inside it and the general readiness must all hold, as the cells
            // are looked up right after the shot.
            yield return drive.Until("the member list", () => MemberBehaviour.This is { IsReady: true } && UnitList.This is { IsActive: true } && Ready());
            yield return Shoot(1.5f, _session.Shot("member-list"));
            // Every label shown lies inside its cell, so the list's top does not cut the first row's.
            var labelled = SceneObject.FindAllOfType<UnitListCell>().Where(c => c.m_labelImage?.Owner.ActiveInHierarchy == true).ToList();
            // With no labelled cell the loop below would check nothing and still pass.
            Assert.NotEmpty(labelled);
            foreach (var cell in labelled)
            {
                // Half a unit of overhang is let through for rounding: with the cell's left edge
                // at 100, a label starting at 99.6 passes and one at 99.4 fails.
                Rect outer = cell.Owner.RectTransform!.WorldRect, label = cell.m_labelImage!.Owner.RectTransform!.WorldRect;
                Assert.True(label.XMin >= outer.XMin - 0.5f && label.XMax <= outer.XMax + 0.5f && label.YMin >= outer.YMin - 0.5f
                    && label.YMax <= outer.YMax + 0.5f, $"{cell.Owner.Path}: label {label} outside its cell {outer}");
            }

            // Inside Drive this name is the unit list itself and hides the outer method's pixel
            // rows.
            var list = UnitList.This!;
            yield return WindowPointer.Click(list.m_memberSceneGO!.Find("RecycleButton")!);
            yield return drive.Until("the farewell", () => list.IsRecycleMode && Ready());
            yield return new WaitSecondsRealtime(0.5f);
            foreach (var id in new long[] { 1008, 1012 })
            {
                // The cell is looked up afresh for each id among the active ones, and First throws
                // if the unit has no cell on show.
                var cell = SceneObject.FindAllOfType<UnitListCell>().First(c => c.Owner.ActiveInHierarchy && c.Item?.user_unit_id == id);
                yield return WindowPointer.Click(cell.Owner);
            }
            yield return drive.Until("two chosen", () => list.SelectCount == 2);
            yield return Shoot(0.5f, _session.Shot("farewell-choice"));
            yield return WindowPointer.Click(list.m_decideButtonGO!);
            yield return drive.Until("the warning", () => Live<YesNoDialogBehaviour>() != null && Ready());
            yield return Shoot(0.5f, _session.Shot("farewell-warning"));
            yield return WindowPointer.Click(Live<YesNoDialogBehaviour>()!.yesButton!.Owner);
            yield return drive.Until("the preview", () => Live<RecycleReward>() != null && Ready());
            yield return Shoot(0.8f, _session.Shot("farewell-preview"));
            yield return WindowPointer.Click(Live<RecycleReward>()!.Owner.Find("Frame")!.Find("DecideButton")!);
            // The dialog alone is not enough: its three cells must all be shown, or the shot could
            // miss some reward rows.
            yield return drive.Until("the rewards", () => Live<RewardDialogBehaviour>() is { } d && d.Cells.Count() == 3 && d.Cells.All(c => c.IsShown) && Ready());
            yield return Shoot(0.8f, _session.Shot("farewell-rewards"));
            yield return WindowPointer.Click(Live<RewardDialogBehaviour>()!.Owner.Find("TouchButton")!);
            yield return drive.Until("the list again", () => Live<RewardDialogBehaviour>() == null && Ready());
            yield return Shoot(0.8f, _session.Shot("farewell-after"));
        }
    }
}
