using System.Collections;
using System.Text.Json.Nodes;
using Applet;
using Vorn.Engine;
using static Vorn.App.Tests.WindowDrive;

namespace Vorn.App.Tests;

/// <summary>
/// The shop's costume tab in a real window, clicked as a user does: the list with its sale times and thumbnails,
/// a costume's preview, the confirmation, and the presentation the purchase flashes into.
/// </summary>
[Collection("Window")]
public sealed class CostumeShopWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-costume-shop");

    public void Dispose() => _session.Dispose();

    /// <summary>
    /// An object without a ClipPlayer counts as settled, since null does not match the pattern. The
    /// check keeps clicks and shots off a dialog whose clip is still playing.
    /// </summary>
    private static bool Settled(SceneObject dialog) =>
        dialog.ActiveInHierarchy && dialog.GetComponent<ClipPlayer>() is not { IsPlaying: true };

    /// <summary>
    /// Gives the highest number of distinct colours found in a single row of the region. A row of
    /// plain background gives 1, while one crossing text or a picture gives more; the right bound
    /// is exclusive.
    /// </summary>
    private static int Busy(uint[][] shot, int top, int rows, int left, int right) =>
        Enumerable.Range(top, rows).Max(y => shot[y][left..right].Distinct().Count());

    [WindowFact]
    public async Task The_costume_list_the_preview_and_the_presentation_of_a_purchase_are_drawn_legibly()
    {
        // A fixed noon keeps the costumes' sale times from depending on the day of the run.
        await using var server = await _session.BootAsync(new StandIn.StandInOptions
        {
            TutorialProgress = 8,
            Time = new FixedClock(new DateTime(2027, 1, 10, 12, 0, 0)),
        });
        server.Player.User["orb"] = new JsonObject { ["free"] = 5000, ["purchased"] = 0 };
        var drive = _session.Drive;

        _session.Run(Drive(), timeScale: WindowTestSession.QuickClock);

        var (w, h, list) = _session.Read("costume-tab");
        Assert.True(Busy(list, h / 4, h / 2, w / 3, w - 40) >= 8, "the costume cells show no names, prices or thumbnails");
        var (_, _, preview) = _session.Read("preview");
        Assert.True(Busy(preview, h / 4, h / 2, w / 6, w * 5 / 6) >= 8, "the preview shows no figure or text");
        var (_, _, presentation) = _session.Read("presentation");
        Assert.True(Busy(presentation, h / 4, h / 2, w / 3, w * 2 / 3) >= 4, "the presentation shows no model");
        // Counted on the server, so a purchase sent twice, or not at all, fails even if the frames
        // look right.
        Assert.Equal(1, server.Received.Count(c => c.Api == "exchange"));

        IEnumerator Drive()
        {
            yield return drive.ToShop();
            var shop = ShopBehaviour.This!;
            yield return WindowPointer.Click(shop.costumeToggle.Owner);
            // Cells alone are not enough: loadCount must be back at zero, or the shot could be
            // taken while loads are still pending.
            yield return drive.Until("the costume tab", () => shop.costumePanel.Cells.Any() && ShopBehaviour.loadCount == 0 && Ready());
            yield return Shoot(0.5f, _session.Shot("costume-tab"));

            var cell = shop.costumePanel.Cells.Single(c => c.m_cstmshprec!.costume_id == 10402);
            yield return WindowPointer.Click(cell.Owner);
            var preview = shop.costumePanel.costumeDialog;
            yield return drive.Until("the preview", () => Settled(preview.Owner) && preview.battleFigure.Owner.ActiveSelf && Ready());
            yield return Shoot(0.5f, _session.Shot("preview"));
            yield return WindowPointer.Click(preview.Owner.Find("Frame/YesButton")!);
            var confirm = preview.costumeExchangeDialog;
            yield return drive.Until("the confirmation", () => Settled(confirm.Owner) && Ready());
            yield return Shoot(0.5f, _session.Shot("confirmation"));
            yield return WindowPointer.Click(confirm.Owner.Find("Frame/YesButton")!);
            // The presentation can already be showing while the screen is still covered by the
            // flash, so both are checked.
            yield return drive.Until("the presentation", () => preview.wearDialog.IsShowing && !SceneSystem.This().IsScreenOut() && Ready(), limitSeconds: 30);
            yield return Shoot(1f, _session.Shot("presentation"));
            yield return WindowPointer.Click(preview.wearDialog.dragButton.Owner);
            yield return drive.Until("the offer to put it on", () => Settled(preview.wearDialog.equipDialog.Owner) && Ready());
            yield return Shoot(0.5f, _session.Shot("equip"));
        }
    }
}
