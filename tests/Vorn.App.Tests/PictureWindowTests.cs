using System.Collections;
using Applet;
using StandIn;
using Vorn.Engine;
using static Vorn.App.Tests.WindowDrive;

namespace Vorn.App.Tests;

/// <summary>The picture scene opened for a farewell, and a farewell of three cards, in a real window clicked as a user does.</summary>
[Collection("Window")]
public sealed class PictureWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-picture");

    public void Dispose() => _session.Dispose();

    [WindowFact]
    public async Task The_farewell_list_its_preview_and_its_rewards_are_drawn_legibly()
    {
        await using var server = await _session.BootAsync(new StandInOptions { TutorialProgress = 6 });
        var drive = _session.Drive;

        _session.Run(Drive(), timeScale: WindowTestSession.QuickClock);

        var (w, h, list) = _session.Read("picture-farewell");
        Assert.Equal((1280, 720), (w, h));
        // The first card's cell in the panel colour, with its placeholder art and name written on it.
        Assert.True(WindowSmokeTests.Near(list[340][90], Vorn.UIColor.Panel), "no card cell in the list's first column");
        // Range takes a start and a count, so this covers rows 140 to 339, and the most varied of
        // them decides.
        Assert.True(Enumerable.Range(140, 200).Max(y => list[y][90..280].Distinct().Count()) >= 8, "nothing drawn on the first cell");
        var (_, _, preview) = _session.Read("picture-preview");
        Assert.True(Enumerable.Range(300, 120).Max(y => preview[y][400..880].Distinct().Count()) >= 8, "no reward cells in the preview");
        var (_, _, rewards) = _session.Read("picture-rewards");
        Assert.True(Enumerable.Range(175, 60).Max(y => rewards[y][200..1080].Distinct().Count()) >= 8, "no reward rows in the dialog");
        // These ids must match the ones Drive clicks.
        Assert.DoesNotContain(server.Player.User["picture"]!["picture_list"]!.AsArray(), p => (long)p!["user_picture_id"]! is 5005 or 5009 or 5011);

        IEnumerator Drive()
        {
            yield return drive.ToHome();

            // As a draw's box-full dialog does.
            PictureList.openRecycleMode = true;
            // The static flag has to be set before this load, since the scene is expected to come
            // up already in farewell mode; the wait below checks that it did.
            SceneSystem.This().LoadScene(PictureBehaviour.SCENE_PATH, null);
            yield return drive.Until("the farewell list", () => PictureBehaviour.This is { IsReady: true } && PictureList.This is { IsRecycleMode: true } && Ready());
            yield return Shoot(1.5f, _session.Shot("picture-farewell"));

            var list = PictureList.This!;
            foreach (var id in new long[] { 5005, 5009, 5011 })
            {
                // Looked up again for each card, among active cells alone; a card without one
                // makes First throw.
                var cell = SceneObject.FindAllOfType<PictureListCell>().First(c => c.Owner.ActiveInHierarchy && c.Item?.user_picture_id == id);
                yield return WindowPointer.Click(cell.Owner);
            }
            // Makes sure all three clicks were counted before deciding, or fewer cards would go
            // into the farewell.
            yield return drive.Until("three chosen", () => list.SelectCount == 3);
            yield return Shoot(0.5f, _session.Shot("picture-choice"));
            yield return WindowPointer.Click(list.m_decideButtonGO!);
            yield return drive.Until("the warning", () => Live<YesNoDialogBehaviour>() != null && Ready());
            yield return Shoot(0.5f, _session.Shot("picture-warning"));
            yield return WindowPointer.Click(Live<YesNoDialogBehaviour>()!.yesButton!.Owner);
            yield return drive.Until("the preview", () => Live<RecycleReward>() != null && Ready());
            yield return Shoot(0.8f, _session.Shot("picture-preview"));
            yield return WindowPointer.Click(Live<RecycleReward>()!.Owner.Find("Frame")!.Find("DecideButton")!);
            // Waits for three shown cells, so that the shot does not catch the rewards while some
            // are still to appear.
            yield return drive.Until("the rewards", () => Live<RewardDialogBehaviour>() is { } d && d.Cells.Count() == 3 && d.Cells.All(c => c.IsShown) && Ready());
            yield return Shoot(0.8f, _session.Shot("picture-rewards"));
            yield return WindowPointer.Click(Live<RewardDialogBehaviour>()!.Owner.Find("TouchButton")!);
            // No live reward dialog means the touch closed it.
            yield return drive.Until("the list again", () => Live<RewardDialogBehaviour>() == null && Ready());
        }
    }
}
