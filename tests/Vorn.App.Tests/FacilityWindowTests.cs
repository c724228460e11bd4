/*
 * Clicks through the facility popup, the gold box panel and the point shop, and checks a
 * screenshot of each. Drive opens the popup from home, starts a renovation, backs out of both
 * layers in turn and then reaches the shop through the item header. Settled is the shared test for
 * a dialog that has stopped animating, and it guards the shots and clicks that would otherwise hit
 * a moving dialog. After Run, the pictures are measured by colour count and the server's call log
 * is checked for a single renovation start.
 */
using System.Collections;
using Applet;
using StandIn;
using Vorn.Engine;
using static Vorn.App.Tests.WindowDrive;

namespace Vorn.App.Tests;

/// <summary>The facility popup in a real window, clicked as a user does: the popup with its badges, a box panel mid-renovation and the point shop.</summary>
[Collection("Window")]
public sealed class FacilityWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-facility");

    public void Dispose() => _session.Dispose();

    /// <summary>
    /// A dialog without a ClipPlayer counts as settled as soon as it is active, because the negated
    /// pattern also matches null.
    /// </summary>
    private static bool Settled(SceneObject dialog) =>
        dialog.ActiveInHierarchy && dialog.GetComponent<ClipPlayer>() is not { IsPlaying: true };

    [WindowFact]
    public async Task The_popup_a_renovating_box_and_the_point_shop_are_drawn_legibly()
    {
        await using var server = await _session.BootAsync(new StandInOptions { TutorialProgress = 6 });
        var drive = _session.Drive;

        _session.Run(Drive(), timeScale: WindowTestSession.QuickClock);

        // Takes the busiest row among rows 200 to 519, counting distinct colours in columns 300 to
        // 979. The same middle area serves all three dialogs, and a row of flat backdrop would
        // score 1.
        static int Busy(uint[][] shot) => Enumerable.Range(200, 320).Max(y => shot[y][300..980].Distinct().Count());
        var (_, _, popup) = _session.Read("facility");
        Assert.True(Busy(popup) >= 8, "the facility popup shows no buttons");
        var (_, _, box) = _session.Read("gold-box");
        Assert.True(Busy(box) >= 8, "the box panel shows no rows");
        var (_, _, shop) = _session.Read("point-shop");
        Assert.True(Busy(shop) >= 8, "the point shop shows no prices");
        Assert.Equal(1, server.Received.Count(c => c.Api == "gold_box_renovation_start"));

        IEnumerator Drive()
        {
            yield return drive.ToHome();
            yield return drive.Until("the home opened", () => HomeBehaviour.This is { IsReady: true } && Ready());
            yield return WindowPointer.Click(HomeBehaviour.This!.m_facilityBadge.Parent!);
            // The pattern binds f only when the popup exists, so the wait can be polled before it
            // has been created.
            yield return drive.Until("the facility popup", () => FacilityBehaviour.This is { } f && Settled(f.Owner) && Ready());
            yield return Shoot(0.5f, _session.Shot("facility"));

            var popup = FacilityBehaviour.This!;
            yield return WindowPointer.Click(popup.Owner.Find("Frame/GoldBoxButton")!);
            yield return drive.Until("the gold box panel", () => GoldBoxBehaviour.This is { IsShown: true } g && Settled(g.Owner) && Ready());
            yield return WindowPointer.Click(GoldBoxBehaviour.This!.m_renovationButton);
            // The shot waits for the panel's own sign of a renovation under way, not merely for
            // the click to be over.
            yield return drive.Until("the renovation running", () => GoldBoxBehaviour.This!.m_underRenovation.ActiveInHierarchy && Ready());
            yield return Shoot(0.5f, _session.Shot("gold-box"));

            yield return WindowPointer.Click(GoldBoxBehaviour.This!.Owner.Find("Frame/BackButton")!);
            // The panel must be gone and the popup at rest before its own back button is clicked,
            // since the two are closed one after the other.
            yield return drive.Until("the popup again", () => !GoldBoxBehaviour.This!.IsShown && Settled(popup.Owner) && Ready());
            yield return WindowPointer.Click(popup.Owner.Find("Frame/BackButton")!);
            yield return drive.Until("the popup closed", () => !popup.Owner.ActiveInHierarchy && Ready());

            yield return WindowPointer.Click(ItemHeaderBehaviour.This()!.spiritPanel!.Find("Button")!);
            // The shop is searched for among the live objects by type, and one settled instance is
            // enough.
            yield return drive.Until("the point shop", () =>
                SceneObject.FindAllOfType<PhantasmPointShopDialogBehaviour>().Any(d => Settled(d.Owner)) && Ready());
            yield return Shoot(0.5f, _session.Shot("point-shop"));
        }
    }
}
