using System.Collections;
using Applet;
using StandIn;
using Vorn.Engine;

namespace Vorn.App.Tests;

/// <summary>The gacha list, a draw's confirmation and the ten-card grid in a real window, clicked as a user does, against the stand-in.</summary>
[Collection("Window")]
public sealed class GachaWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-gacha");

    public void Dispose() => _session.Dispose();

    [WindowFact]
    public async Task The_gacha_list_a_confirmation_and_the_card_grid_of_ten_draws_are_drawn_legibly()
    {
        await using var server = await _session.BootAsync(new StandInOptions { TutorialProgress = 8 });
        var drive = _session.Drive;

        _session.Run(Drive(), timeScale: WindowTestSession.QuickClock);

        var (w, h, list) = _session.Read("gacha-list");
        Assert.Equal((1280, 720), (w, h));
        // The banner's name and the draw buttons' captions and prices are written on them.
        Assert.True(Enumerable.Range(300, 80).Max(y => list[y][200..700].Distinct().Count()) >= 8, "no gacha name on the banner");
        // Rows 500 to 579 and columns 900 to 1239 are scanned, the area of the draw buttons; the
        // banner's name is looked for separately, higher and to the left.
        Assert.True(Enumerable.Range(500, 80).Max(y => list[y][900..1240].Distinct().Count()) >= 8, "no draw button text");
        var (_, _, confirm) = _session.Read("gacha-confirmation");
        Assert.True(Enumerable.Range(260, 200).Max(y => confirm[y][400..880].Distinct().Count()) >= 8, "no numbers in the confirmation");
        var (_, _, grid) = _session.Read("gacha-grid");
        // Ten faces, each in its own colour with its name, under the names of the cards.
        Assert.True(grid[240][60..1220].Distinct().Count() >= 6, "the card faces of the first row are not drawn");
        // The names are looked for over a band of 35 rows, 295 to 329, because text varies from
        // row to row, while the faces above are judged on one row.
        Assert.True(Enumerable.Range(295, 35).Max(y => grid[y][60..1220].Distinct().Count()) >= 8, "no card names in the grid");
        // Ten gold draws took their price of 10 of the 25 crystals.
        Assert.Equal("15", server.Player.User["crystal"]!.ToJsonString());

        IEnumerator Drive()
        {
            yield return drive.ToHome();
            yield return drive.Until("home", () => HomeBehaviour.This is { IsReady: true } && WindowDrive.Ready(), limitSeconds: 90);
            yield return new WaitSecondsRealtime(1f);

            yield return WindowPointer.Click(HomeBehaviour.This!.Owner.Find("GachaButton")!);
            yield return drive.Until("the gacha list", () => GachaBehavior.This is { IsReady: true } && WindowDrive.Ready(), limitSeconds: 90);
            var gacha = GachaBehavior.This!;
            var money = gacha.moneyPanel!;
            // The first footer toggle is chosen before the shot, so the picture and the button
            // clicked next belong to the same page.
            yield return WindowPointer.Click(money.footerPanel!.footerToggles[0]!.Owner);
            yield return WindowDrive.Shoot(1f, _session.Shot("gacha-list"));

            yield return WindowPointer.Click(money.gachaButtons[GachaMoneyPanel.SLOT_GOLD_MULTI]!.Find("GachaButton")!);
            yield return drive.Until("the confirmation", () => WindowDrive.Live<GachaGoldDialog>() != null && WindowDrive.Ready(), limitSeconds: 90);
            var dialog = WindowDrive.Live<GachaGoldDialog>()!;
            yield return WindowDrive.Shoot(0.8f, _session.Shot("gacha-confirmation"));
            yield return WindowPointer.Click(dialog.Owner.Find("Frame/YesButton")!);

            var result = gacha.Owner.Find("ResultPanel")!.GetComponent<GachaResultPanel>()!;
            var stage = gacha.Owner.Find("StageRoot")!.GetComponent<GachaAnimation>()!;
            // Waiting for the looping clip means the opening has reached the stage that repeats,
            // so the shot does not depend on exact timing.
            yield return drive.Until("the opening", () => stage.stageAnimation!.IsPlayingClip("Gacha01_loop"), limitSeconds: 90);
            yield return WindowDrive.Shoot(0.5f, _session.Shot("gacha-opening"));
            var centre = Input.ScreenSize / 2;
            // Clicks the middle every half second until the result panel shows. The counter adds
            // up the pauses only, so at most 60 clicks are made before the script moves on.
            for (var waited = 0f; !result.IsShowing && waited < 30; waited += 0.5f)
            {
                yield return WindowPointer.ClickAt(centre);
                yield return new WaitSecondsRealtime(0.5f);
            }
            // The first card's reveal, then the skip: the cards already owned open at once, each new one with its reveal.
            yield return drive.Until("the first reveal", () => result.dropChara is { IsWaiting: true } && WindowDrive.Ready(), limitSeconds: 90);
            yield return WindowDrive.Shoot(0.8f, _session.Shot("gacha-reveal"));
            yield return WindowPointer.Click(result.skipButton!);
            // Ends early once the panel waits for a touch and the first ten card panels are open;
            // otherwise it stops when the counted pauses reach 60 seconds.
            for (var waited = 0f; waited < 60 && !(result.IsWaitingForTouch && result.efudaPanels.Take(10).All(p => p!.IsOpen)); waited += 0.3f)
            {
                // The click is made only while a character or a card reveal is waiting. An
                // unconditional click could fall on the finished grid, where a click in the middle
                // closes it, and the grid would be gone before its shot.
                if (result.dropChara is { IsWaiting: true } || result.dropFuda is { IsWaiting: true })
                    yield return WindowPointer.ClickAt(centre);
                yield return new WaitSecondsRealtime(0.3f);
            }
            // The loop can also end by running out of rounds, so the same condition is waited for
            // again here, now together with Ready.
            yield return drive.Until("the grid", () => result.IsWaitingForTouch && result.efudaPanels.Take(10).All(p => p!.IsOpen) && WindowDrive.Ready(), limitSeconds: 90);
            yield return WindowDrive.Shoot(0.8f, _session.Shot("gacha-grid"));
            // This closing click comes after the shot, and the script ends only when the result
            // panel is hidden again.
            yield return WindowPointer.ClickAt(centre);
            yield return drive.Until("the list again", () => !result.IsShowing && WindowDrive.Ready(), limitSeconds: 90);
        }
    }
}
